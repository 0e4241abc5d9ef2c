namespace Zul.Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world: perspective (vertical field of view in degrees) or orthographic, near and far
/// planes, drawn to the screen or into a <see cref="RenderTexture"/>, with an optional post effect.
/// Cameras draw in order of <see cref="Depth"/>; cameras with a target texture draw before the screen.
/// </summary>
public sealed class Camera : Behaviour, ICameraLens
{
    public const string MainCameraTag = "MainCamera";

    internal RenderSystem? system;
    internal int registration;
    PostEffect? postEffect;
    bool postEffectSet;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Part of the target drawn into, in 0..1 (x, y from the bottom left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>A sky material for this camera only (null: the scene's sky).</summary>
    public Material? Skybox { get; set; }
    /// <summary>Whether this camera draws lens flares (mirror cameras can skip them).</summary>
    public bool DrawFlares { get; set; } = true;

    /// <summary>The effect applied to what this camera draws: the one set, else an enabled one on the same object.</summary>
    public PostEffect? PostEffect
    {
        get
        {
            if (postEffectSet) return postEffect is { IsDestroyed: false } ? postEffect : null;
            var p = GetComponent<PostEffect>();
            return p is { IsActiveAndEnabled: true } ? p : null;
        }
        set { postEffect = value; postEffectSet = value is not null; }
    }

    /// <summary>Size in pixels of what this camera draws.</summary>
    public int PixelWidth => Math.Max(1, (int)(TargetWidth * Rect.Z));
    public int PixelHeight => Math.Max(1, (int)(TargetHeight * Rect.W));
    public float Aspect => (float)PixelWidth / PixelHeight;

    int TargetWidth => TargetTexture?.Width ?? Screen.Width;
    int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The main camera: the first enabled one tagged "MainCamera", else the first enabled one drawing to the screen.</summary>
    public static Camera? Main => Engine.Current.TryGetSystem<RenderSystem>()?.MainCamera;

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static Camera[] AllCameras => Engine.Current.TryGetSystem<RenderSystem>()?.CamerasInOrder() ?? [];

    public static int AllCamerasCount => Engine.Current.TryGetSystem<RenderSystem>()?.CameraCount ?? 0;

    public override void OnEnable() => GameObject.Engine.GetSystem<RenderSystem>().Add(this);

    public override void OnDisable() => system?.Remove(this);

    // Matrices (row-vector convention: clip = world * ViewMatrix * ProjectionMatrix).

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to GL clip space (z forward maps to depth -1..1).</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect, false);

    internal Matrix4x4 Projection(float aspect, bool flipY)
    {
        float n = MathF.Max(NearClipPlane, 1e-3f), f = MathF.Max(FarClipPlane, n + 1e-3f);
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-4f), w = h * aspect;
            m.M11 = 1f / w;
            m.M22 = 1f / h;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float fy = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
            m.M11 = fy / aspect;
            m.M22 = fy;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
        }
        if (flipY) m.M22 = -m.M22;
        return m;
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // Points and rays. Screen: pixels from the bottom left; viewport: 0..1 from the bottom left; z is the distance in front.

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(Rect.X * TargetWidth + v.X * PixelWidth, Rect.Y * TargetHeight + v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (o, d) = ViewportPointToRay(viewport);
        var fwd = Transform.Forward;
        float along = Vector3.Dot(d, fwd);
        return Orthographic ? o + fwd * viewport.Z : o + d * (viewport.Z / MathF.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector3 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            var origin = t.Position + t.Right * (x * w) + t.Up * (y * h) + t.Forward * NearClipPlane;
            return (origin, t.Forward);
        }
        float ty = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(t.Forward + t.Right * (x * ty * Aspect) + t.Up * (y * ty));
        return (t.Position, dir);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    Vector3 ScreenToViewport(Vector3 s) =>
        new((s.X - Rect.X * TargetWidth) / PixelWidth, (s.Y - Rect.Y * TargetHeight) / PixelHeight, s.Z);
}
