namespace ZulCharacter;

/// <summary>How fast the character speeds up, slows down and jumps.</summary>
public sealed class MovementSettings
{
    /// <summary>Change of horizontal speed per second with movement input (m/s²).</summary>
    public float Acceleration = 25f;

    /// <summary>Change of horizontal speed per second without input (m/s²).</summary>
    public float Decceleration = 25f;

    /// <summary>Horizontal speed at full stick (m/s).</summary>
    public float MaxHorizontalSpeed = 8f;

    /// <summary>Upward speed at take-off (m/s).</summary>
    public float JumpSpeed = 10f;

    /// <summary>Extra braking of the upward speed once jump is released (m/s²).</summary>
    public float JumpAbortSpeed = 10f;
}

/// <summary>Falling.</summary>
public sealed class GravitySettings
{
    /// <summary>Downward acceleration in the air (m/s²).</summary>
    public float Gravity = 20f;

    /// <summary>Constant downward speed on the ground, to keep contact (m/s).</summary>
    public float GroundedGravity = 5f;

    /// <summary>Terminal falling speed (m/s).</summary>
    public float MaxFallSpeed = 40f;
}

/// <summary>Camera pitch limits and how the body turns.</summary>
public sealed class RotationSettings
{
    /// <summary>Lower limit of the camera pitch (degrees).</summary>
    public float MinPitchAngle = -45f;

    /// <summary>Upper limit of the camera pitch (degrees).</summary>
    public float MaxPitchAngle = 75f;

    public bool _useControlRotation;
    public bool _orientRotationToMovement = true;

    /// <summary>Turn rate at full speed (degrees/s).</summary>
    public float MinRotationSpeed = 600f;

    /// <summary>Turn rate from rest (degrees/s).</summary>
    public float MaxRotationSpeed = 1200f;

    /// <summary>Body yaw follows the camera yaw (and stops turning toward the movement).</summary>
    public bool UseControlRotation
    {
        get => _useControlRotation;
        set => SetUseControlRotation(value);
    }

    /// <summary>Body turns toward the direction of travel (and stops following the camera yaw).</summary>
    public bool OrientRotationToMovement
    {
        get => _orientRotationToMovement;
        set => SetOrientRotationToMovement(value);
    }

    public void SetUseControlRotation(bool useControlRotation)
    {
        _useControlRotation = useControlRotation;
        _orientRotationToMovement = !useControlRotation;
    }

    public void SetOrientRotationToMovement(bool orientRotationToMovement)
    {
        _orientRotationToMovement = orientRotationToMovement;
        _useControlRotation = !orientRotationToMovement;
    }
}
