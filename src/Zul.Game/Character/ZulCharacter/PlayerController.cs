using Zul.Game.Character;

namespace ZulCharacter;

/// <summary>The player's intent: joystick relative to the character camera, camera drag, jump.</summary>
public sealed class PlayerController : Controller
{
    /// <summary>The camera rig this controller turns and moves.</summary>
    public PlayerCamera? PlayerCamera;

    /// <summary>Degrees of control rotation per unit of camera-axis input.</summary>
    public float ControlRotationSensitivity = 3f;

    public PlayerInput? _playerInput;
    public PersonagemController? personagemController;

    public override void Init()
    {
        base.Init();
        _playerInput = GetComponent<PlayerInput>();
        // The appearance controller sits beside the person's object in the character's template.
        personagemController = GetComponent<PersonagemController>()
                               ?? Transform.Root.GameObject.GetComponentInChildren<PersonagemController>(true);
    }

    public override void OnInputUpdate() => _playerInput?.UpdateInput();

    public override void OnBeforeCharacterMoved()
    {
        if (!_character.IsAlive()) return;
        UpdateControlRotation();
        if (PlayerCamera.IsAlive()) PlayerCamera.SetControlRotation(_character.GetControlRotation());
        _character.SetMovementInput(GetMovementInput());
        if (_playerInput.IsAlive()) _character.SetJumpInput(_playerInput.JumpInput);
    }

    public override void OnAfterCharacterMoved()
    {
        if (_character.IsAlive() && PlayerCamera.IsAlive()) PlayerCamera.SetPosition(_character.Transform.Position);
    }

    /// <summary>The joystick in world space along the character camera's flattened axes, at most length 1.</summary>
    public Vector3 GetMovementInput()
    {
        var move = _playerInput.IsAlive() ? _playerInput.MoveInput : Vector2.Zero;
        var cam = PlayerCamera.IsAlive() && PlayerCamera.Camera.IsAlive() ? PlayerCamera.Camera.Transform : null;
        var forward = cam?.Forward ?? Vector3.UnitZ;
        var right = cam?.Right ?? Vector3.UnitX;
        forward = Util.Normalizado(Util.SetY(forward, 0f));
        right = Util.Normalizado(Util.SetY(right, 0f));
        return Util.LimitarA1(right * move.X + forward * move.Y);
    }

    /// <summary>Pitch down and yaw right with the camera drag.</summary>
    public void UpdateControlRotation()
    {
        if (!_character.IsAlive()) return;
        var camera = _playerInput.IsAlive() ? _playerInput.CameraInput : Vector2.Zero;
        var cr = _character.GetControlRotation();
        _character.SetControlRotation(new Vector2(
            cr.X - camera.Y * ControlRotationSensitivity,
            cr.Y + camera.X * ControlRotationSensitivity));
    }
}
