using Zul.Game.Flow;

namespace ZulCharacter;

/// <summary>
/// The character's camera rig: the rig turns in yaw and stands at the character, its pivot turns
/// in pitch. Eased by <see cref="RotationSpeed"/>, or snapped when it is 0.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    /// <summary>Fraction per second of the way to the target rotation; 0 snaps.</summary>
    public float RotationSpeed;

    /// <summary>Turned in yaw, placed at the character.</summary>
    public Transform? Rig;

    /// <summary>Child of the rig, turned in pitch.</summary>
    public Transform? Pivot;

    /// <summary>The character camera (from the hub's on-foot camera rig at start); movement is relative to it.</summary>
    public Camera? Camera;

    public Quaternion _pivotTargetLocalRotation = Quaternion.Identity;
    public Quaternion _rigTargetLocalRotation = Quaternion.Identity;

    public override void Start()
    {
        if (GameController.Instance?.playerComponentes.cameraPersonagem is { } rig && rig.IsAlive())
            Camera = rig.GetComponent<Camera>() ?? rig.GetComponentInChildren<Camera>(true);
    }

    /// <summary>Places the rig.</summary>
    public void SetPosition(Vector3 position)
    {
        if (Rig.IsAlive()) Rig.Position = position;
    }

    /// <summary>Yaw (y) about world up on the rig, pitch (x) about the pivot's local x axis.</summary>
    public void SetControlRotation(Vector2 controlRotation)
    {
        _rigTargetLocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, controlRotation.Y * MathUtil.Deg2Rad);
        _pivotTargetLocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, controlRotation.X * MathUtil.Deg2Rad);
        if (RotationSpeed > 0f)
        {
            float t = RotationSpeed * Time.DeltaTime;
            if (Pivot.IsAlive()) Pivot.LocalRotation = MathUtil.Slerp(Pivot.LocalRotation, _pivotTargetLocalRotation, t);
            if (Rig.IsAlive()) Rig.LocalRotation = MathUtil.Slerp(Rig.LocalRotation, _rigTargetLocalRotation, t);
        }
        else
        {
            if (Pivot.IsAlive()) Pivot.LocalRotation = _pivotTargetLocalRotation;
            if (Rig.IsAlive()) Rig.LocalRotation = _rigTargetLocalRotation;
        }
    }
}
