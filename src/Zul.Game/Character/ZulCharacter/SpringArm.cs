namespace ZulCharacter;

/// <summary>
/// A camera boom on the character's camera rig: it shortens when a sphere cast behind it hits the
/// scenery, and keeps the camera just clear of its own near plane.
/// </summary>
[ExecutionOrder(5000)]
public sealed class SpringArm : Behaviour
{
    /// <summary>Wanted boom length (m).</summary>
    public float TargetLength = 3f;

    /// <summary>Smoothing time of the boom length (s).</summary>
    public float SpeedDamp;

    /// <summary>Moved along the boom; the camera hangs under it.</summary>
    public Transform? CollisionSocket;

    /// <summary>Radius of the sphere cast; recomputed every frame when a camera is set.</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>Layers that shorten the boom.</summary>
    public int CollisionMask;

    public Camera? Camera;

    /// <summary>Scale of the near-plane extents used for the radius.</summary>
    public float CameraViewportExtentsMultipllier = 1f;

    public Vector3 _socketVelocity;

    public override void LateUpdate()
    {
        if (Camera.IsAlive())
        {
            float near = Camera.NearClipPlane;
            float h = MathF.Tan(Camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * near * CameraViewportExtentsMultipllier;
            float w = h * Camera.Aspect;
            CollisionRadius = MathF.Sqrt(h * h + w * w);
            Camera.Transform.LocalPosition = new Vector3(0f, 0f, -near);
        }

        float desejado = TargetLength;
        var t = Transform;
        if (Physics.SphereCast(t.Position, MathF.Max(CollisionRadius, 0.001f), -t.Forward, out var hit, TargetLength, CollisionMask))
            desejado = hit.Distance;

        if (CollisionSocket.IsAlive())
            CollisionSocket.LocalPosition = MathUtil.SmoothDamp(CollisionSocket.LocalPosition, new Vector3(0f, 0f, -desejado),
                ref _socketVelocity, SpeedDamp, Time.DeltaTime);
    }
}
