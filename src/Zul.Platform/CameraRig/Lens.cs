namespace Zul.Platform;

/// <summary>
/// What the camera rig and the car camera set on a real camera: field of view and clipping planes.
/// The renderer's camera implements it; the rig finds it on the object it poses.
/// </summary>
public interface ICameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    float FieldOfView { get; set; }

    float NearClipPlane { get; set; }

    float FarClipPlane { get; set; }
}

/// <summary>Lens values of a virtual camera.</summary>
public struct LensSettings : IEquatable<LensSettings>
{
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    public LensSettings(float fieldOfView, float near = 0.1f, float far = 1000f)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = near;
        FarClipPlane = far;
    }

    public static LensSettings Default => new(60f, 0.1f, 1000f);

    /// <summary>The same lens with values a camera can use (finite, field of view 1..179, far beyond near).</summary>
    public readonly LensSettings Sanitised()
    {
        float fov = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;
        float near = float.IsFinite(NearClipPlane) ? Math.Clamp(NearClipPlane, 0.001f, 100f) : 0.1f;
        float far = float.IsFinite(FarClipPlane) ? Math.Clamp(FarClipPlane, near + 0.01f, 1e6f) : 1000f;
        return new LensSettings(fov, near, far);
    }

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new LensSettings(
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
            a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
            a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t);
    }

    /// <summary>Writes the lens to a real camera.</summary>
    public readonly void ApplyTo(ICameraLens? camera)
    {
        if (camera is null) return;
        var s = Sanitised();
        camera.FieldOfView = s.FieldOfView;
        camera.NearClipPlane = s.NearClipPlane;
        camera.FarClipPlane = s.FarClipPlane;
    }

    public readonly bool Equals(LensSettings o) => FieldOfView == o.FieldOfView && NearClipPlane == o.NearClipPlane && FarClipPlane == o.FarClipPlane;
    public override readonly bool Equals(object? obj) => obj is LensSettings l && Equals(l);
    public override readonly int GetHashCode() => HashCode.Combine(FieldOfView, NearClipPlane, FarClipPlane);
    public static bool operator ==(LensSettings a, LensSettings b) => a.Equals(b);
    public static bool operator !=(LensSettings a, LensSettings b) => !a.Equals(b);
}

/// <summary>Where a camera is, where it looks and with what lens.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, LensSettings Lens)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, MathUtil.Clamp01(t)),
        Quaternion.Slerp(a.Rotation, b.Rotation, MathUtil.Clamp01(t)),
        LensSettings.Lerp(a.Lens, b.Lens, t));
}

internal static class CameraMath
{
    /// <summary>The part of <paramref name="amount"/> covered this frame when a gap closes to 1 % in <paramref name="time"/> seconds.</summary>
    public static float Damp(float amount, float time, float dt)
    {
        if (time <= 1e-4f || dt <= 0f) return amount;
        return amount * (1f - MathF.Exp(-4.6051702f / time * dt));
    }

    /// <summary>Finds the lens on a camera object (or one of its children).</summary>
    public static ICameraLens? FindLens(Transform t) =>
        t.GameObject.GetComponent<ICameraLens>() ?? t.GameObject.GetComponentInChildren<ICameraLens>(true);

    public static Quaternion Look(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-10f ? fallback : MathUtil.LookRotation(d, Vector3.UnitY);
    }
}
