namespace ZulCharacter;

/// <summary>The on-screen joystick, the camera-drag axes and the jump button.</summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>Per-axis dead zone of the joystick.</summary>
    public float MoveAxisDeadZone = 0.2f;

    /// <summary>Joystick after the dead zone (x right, y forward).</summary>
    public Vector2 MoveInput { get; private set; }

    /// <summary>The last non-zero <see cref="MoveInput"/>.</summary>
    public Vector2 LastMoveInput { get; private set; }

    /// <summary>Camera drag (x horizontal, y vertical).</summary>
    public Vector2 CameraInput { get; private set; }

    public bool JumpInput { get; private set; }

    public bool HasMoveInput { get; private set; }

    public void UpdateInput()
    {
        var move = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (MathF.Abs(move.X) < MoveAxisDeadZone) move.X = 0f;
        if (MathF.Abs(move.Y) < MoveAxisDeadZone) move.Y = 0f;
        bool has = move.X * move.X + move.Y * move.Y > 0f;
        if (HasMoveInput && !has) LastMoveInput = MoveInput;
        MoveInput = move;
        HasMoveInput = has;
        CameraInput = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        JumpInput = Input.GetButton("Jump");
    }
}
