using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace ZulCharacter;

/// <summary>
/// The on-foot motor. Each frame it asks its controller for input, turns it into a horizontal and a
/// vertical speed, moves the character mover, turns the body and updates the animator. It also
/// carries the hooks that the events of the enter and leave-car animations call.
/// </summary>
public sealed class Character : Behaviour
{
    /// <summary>Name of the spot beside a car where the character is put on leaving it.</summary>
    public const string PosPlayerFora = "Pos_Player_Fora";

    public MovementSettings MovementSettings = new();
    public GravitySettings GravitySettings = new();
    public RotationSettings RotationSettings = new();

    public CharacterMover? _characterController;
    public Controller? _controller;
    public CharacterAnimator? _characterAnimator;

    public float _targetHorizontalSpeed;
    public float _horizontalSpeed;
    public float _verticalSpeed;

    /// <summary>x = pitch, y = yaw (degrees).</summary>
    public Vector2 _controlRotation;

    public Vector3 _movementInput;
    public Vector3 _lastMovementInput;
    public bool _hasMovementInput;
    public bool _jumpInput;

    /// <summary>The on-screen dance button, taken from the hub at start.</summary>
    public GameObject? DanceButton;

    /// <summary>May walk: the per-frame motor runs only while true.</summary>
    public bool podeAndar;

    /// <summary>May jump: jump input is taken only while true.</summary>
    public bool podePular;

    /// <summary>The dance button may be shown.</summary>
    public bool ativarBntDance;

    /// <summary>The mover touched ground in the last move (cleared at take-off).</summary>
    public bool IsGrounded { get; private set; }

    public Vector3 Velocity => _characterController.IsAlive() ? _characterController.Velocity : Vector3.Zero;

    public Vector3 HorizontalVelocity => Util.SetY(Velocity, 0f);

    public Vector3 VerticalVelocity => new(0f, Velocity.Y, 0f);

    // ---- Lifecycle ------------------------------------------------------------------------------

    public override void Awake()
    {
        podeAndar = true;
        podePular = true;
        _characterController = GetComponent<CharacterMover>();
        _controller = GetComponent<Controller>();
        _characterAnimator = GetComponent<CharacterAnimator>();
    }

    public override void Start()
    {
        if (GameController.Instance is { } gc) DanceButton = gc.playerComponentes.DanceButton;
        ativarBntDance = true;
    }

    public override void Update()
    {
        if (podeAndar) Tick(Time.DeltaTime);
        bool chao = _characterController.IsAlive() && _characterController.IsGrounded;
        if (DanceButton.IsAlive()) DanceButton.SetActive(chao && ativarBntDance);
    }

    /// <summary>One frame of the motor (steps 1 to 8).</summary>
    internal void Tick(float dt)
    {
        var controller = _controller.IsAlive() ? _controller : null;
        controller?.OnInputUpdate();
        controller?.OnBeforeCharacterMoved();

        UpdateHorizontalSpeed(dt);
        UpdateVerticalSpeed(dt);

        var velocity = _horizontalSpeed * GetMovementDirection() + _verticalSpeed * Vector3.UnitY;
        if (_characterController.IsAlive()) _characterController.Move(velocity * dt);

        OrientToTargetRotation(Util.SetY(velocity, 0f), dt);
        IsGrounded = _characterController.IsAlive() && _characterController.IsGrounded;

        controller?.OnAfterCharacterMoved();
        if (_characterAnimator.IsAlive()) _characterAnimator.UpdateState();
    }

    // Leaving the spot beside the car shows the dance button again.
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == PosPlayerFora) ativarBntDance = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == PosPlayerFora) ativarBntDance = true;
    }

    // ---- Input ----------------------------------------------------------------------------------

    /// <summary>Stores a world-space movement wish; a wish that stops keeps the one before as the last direction.</summary>
    public void SetMovementInput(Vector3 movementInput)
    {
        bool has = movementInput.LengthSquared() > 0f;
        if (!has && _hasMovementInput) _lastMovementInput = _movementInput;
        _movementInput = movementInput;
        _hasMovementInput = has;
    }

    /// <summary>Jump held this frame; ignored while jumping is not allowed.</summary>
    public void SetJumpInput(bool jumpInput)
    {
        if (podePular) _jumpInput = jumpInput;
    }

    public Vector2 GetControlRotation() => _controlRotation;

    /// <summary>Both angles taken modulo 360 (keeping their sign), the pitch clamped to its limits.</summary>
    public void SetControlRotation(Vector2 controlRotation)
    {
        float pitch = controlRotation.X % 360f;
        float yaw = controlRotation.Y % 360f;
        var r = RotationSettings;
        pitch = Math.Clamp(pitch, r.MinPitchAngle, r.MaxPitchAngle);
        _controlRotation = new Vector2(pitch, yaw);
    }

    /// <summary>Walking on (true) or frozen (false), for the emotes.</summary>
    public void SetDance(bool value) => podeAndar = value;

    // ---- Motion ---------------------------------------------------------------------------------

    void UpdateHorizontalSpeed(float dt)
    {
        var m = MovementSettings;
        var wish = Util.LimitarA1(_movementInput);
        _targetHorizontalSpeed = wish.Length() * m.MaxHorizontalSpeed;
        float rate = _hasMovementInput ? m.Acceleration : m.Decceleration;
        _horizontalSpeed = MathUtil.MoveTowards(_horizontalSpeed, _targetHorizontalSpeed, rate * dt);
    }

    void UpdateVerticalSpeed(float dt)
    {
        var g = GravitySettings;
        if (IsGrounded)
        {
            _verticalSpeed = -g.GroundedGravity;
            if (_jumpInput)
            {
                _verticalSpeed = MovementSettings.JumpSpeed;
                IsGrounded = false;
            }
            return;
        }
        // A released jump is cut short.
        if (!_jumpInput && _verticalSpeed > 0f)
            _verticalSpeed = MathUtil.MoveTowards(_verticalSpeed, -g.MaxFallSpeed, MovementSettings.JumpAbortSpeed * dt);
        _verticalSpeed = MathUtil.MoveTowards(_verticalSpeed, -g.MaxFallSpeed, g.Gravity * dt);
    }

    /// <summary>The wish, or after the stick is released the last wish, at most length 1.</summary>
    Vector3 GetMovementDirection() => Util.LimitarA1(_hasMovementInput ? _movementInput : _lastMovementInput);

    void OrientToTargetRotation(Vector3 horizontalVelocity, float dt)
    {
        var r = RotationSettings;
        var t = Transform;
        if (r._orientRotationToMovement && horizontalVelocity.LengthSquared() > 0f)
        {
            var target = MathUtil.LookRotation(horizontalVelocity, Vector3.UnitY);
            float ratio = _targetHorizontalSpeed > 0f ? Math.Clamp(_horizontalSpeed / _targetHorizontalSpeed, 0f, 1f) : 1f;
            float rate = r.MaxRotationSpeed + (r.MinRotationSpeed - r.MaxRotationSpeed) * ratio;
            var current = t.Rotation;
            float dot = MathF.Abs(Quaternion.Dot(current, target));
            float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathUtil.Rad2Deg;
            t.Rotation = angle == 0f ? target : Quaternion.Slerp(current, target, MathF.Min(1f, rate * dt / angle));
        }
        else if (r._useControlRotation)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _controlRotation.Y * MathUtil.Deg2Rad);
        }
    }

    // ---- Animation-event hooks of the enter and leave-car animations --------------------------------

    public void AbrirPortaL() => Carro.Instance?.AbrirFecharPortaFL(true);

    public void FecharPortaL() => Carro.Instance?.AbrirFecharPortaFL(false);

    /// <summary>Rear-left door, for seat 2 only.</summary>
    public void AbrirPortaCaronaL() => PortaCaronaL(true);

    public void FecharPortaCaronaL() => PortaCaronaL(false);

    /// <summary>Rear-right door for seat 3, front-right for seat 1.</summary>
    public void AbrirPortaCaronaR() => PortaCaronaR(true);

    public void FecharPortaCaronaR() => PortaCaronaR(false);

    static void PortaCaronaL(bool abrir)
    {
        if (GameController.Instance is { carona.numCarona: 2 }) Carro.Instance?.AbrirFecharPortaRL(abrir);
    }

    static void PortaCaronaR(bool abrir)
    {
        switch (GameController.Instance?.carona.numCarona)
        {
            case 3: Carro.Instance?.AbrirFecharPortaRR(abrir); break;
            case 1: Carro.Instance?.AbrirFecharPortaFR(abrir); break;
        }
    }

    public void Entrar() => GameController.Instance?.DentroCarro();

    public void Sair() => GameController.Instance?.ForaCarro();

    public void EntrarCarona() => GameController.Instance?.DentroCarroCarona();

    public void SairCarona() => GameController.Instance?.ForaCarroCarona();

    public void SETENTER() => GameController.Instance?.SetEntrar();

    public void SETEXIT() => GameController.Instance?.SetSair();

    public void SETENTERCARONA() => GameController.Instance?.SetEntrarCarona();

    public void SETEXITCARONA() => GameController.Instance?.SetSairCarona();
}
