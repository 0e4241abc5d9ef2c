namespace Zul.Platform;

/// <summary>The live virtual cameras of an engine, in the order they were switched on.</summary>
public sealed class CameraRigSystem : EngineSystem
{
    internal readonly List<VirtualCameraBase> Live = new();
    internal long Counter;

    internal void Up(VirtualCameraBase v)
    {
        v.ActivationOrder = ++Counter;
        if (!Live.Contains(v)) Live.Add(v);
    }

    internal void Down(VirtualCameraBase v) => Live.Remove(v);

    /// <summary>The camera that wins: highest priority, then the one switched on last.</summary>
    public VirtualCameraBase? Active()
    {
        VirtualCameraBase? best = null;
        foreach (var v in Live)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationOrder > best.ActivationOrder)) best = v;
        }
        return best;
    }
}

/// <summary>
/// A camera position that the <see cref="CameraBrain"/> can fly the real camera to: it follows a
/// target, aims at another, and has a lens. The one with the highest priority among those switched
/// on is live.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    LensSettings lens = LensSettings.Default;
    internal long ActivationOrder;
    internal bool HasState;

    public int Priority { get; set; } = 10;

    /// <summary>What the camera moves with.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the camera aims at (none: it takes the follow target's turn, or keeps its own).</summary>
    public Transform? LookAt { get; set; }

    public LensSettings Lens
    {
        get => lens;
        set => lens = value.Sanitised();
    }

    /// <summary>The lens's field of view (degrees).</summary>
    public float FieldOfView
    {
        get => lens.FieldOfView;
        set => Lens = lens with { FieldOfView = value };
    }

    public float FarClipPlane
    {
        get => lens.FarClipPlane;
        set => Lens = lens with { FarClipPlane = value };
    }

    /// <summary>Where the camera was put last (valid after its first update).</summary>
    public CameraState State { get; protected set; }

    public bool IsLive => Engine.Current.TryGetSystem<CameraRigSystem>()?.Active() == this;

    /// <summary>Works out this frame's pose; the brain calls it for the cameras it shows.</summary>
    internal void UpdateState(float dt)
    {
        State = Compute(dt, HasState);
        HasState = true;
    }

    /// <summary>Next time, place the camera at once rather than easing it there.</summary>
    public void Snap() => HasState = false;

    protected abstract CameraState Compute(float dt, bool hasPrevious);

    public override void OnEnable()
    {
        Engine.Current.GetSystem<CameraRigSystem>().Up(this);
        HasState = false;
    }

    public override void OnDisable()
    {
        Engine.Current.TryGetSystem<CameraRigSystem>()?.Down(this);
    }
}

/// <summary>
/// A virtual camera that rides on its follow target at an offset in the target's axes (no offset:
/// exactly at it, as a first-person view), eased by <see cref="Damping"/>, aiming at the look-at target
/// or turning with the follow target.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    Vector3 position;

    /// <summary>Offset from the follow target, in its local axes.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Seconds to close most of the gap when the target moves (0: locked to it).</summary>
    public float Damping { get; set; }

    protected override CameraState Compute(float dt, bool hasPrevious)
    {
        var t = Transform;
        Vector3 want;
        Quaternion rot;
        if (Follow is { } f && f.IsAlive())
        {
            want = f.Position + Vector3.Transform(FollowOffset, f.Rotation);
            rot = f.Rotation;
        }
        else
        {
            want = t.Position;
            rot = t.Rotation;
        }
        if (!hasPrevious || Damping <= 0f) position = want;
        else position += (want - position) * CameraMath.Damp(1f, Damping, dt);
        if (LookAt is { } l && l.IsAlive()) rot = CameraMath.Look(position, l.Position, rot);
        t.SetPositionAndRotation(position, rot);
        return new CameraState(position, rot, Lens);
    }
}

/// <summary>One of the three orbits of an <see cref="OrbitCamera"/>.</summary>
public sealed class OrbitRig
{
    public OrbitRig(float height, float radius)
    {
        Height = height;
        Radius = radius;
    }

    /// <summary>Height above the follow target.</summary>
    public float Height { get; set; }

    /// <summary>Horizontal distance from the follow target.</summary>
    public float Radius { get; set; }

    /// <summary>Seconds to catch up with the target's vertical moves (0: at once).</summary>
    public float VerticalDamping { get; set; } = 1f;

    /// <summary>Seconds to catch up when the target moves towards or away from the camera (0: at once).</summary>
    public float DepthDamping { get; set; } = 1f;
}

/// <summary>How an orbit camera's heading is measured.</summary>
public enum OrbitBinding
{
    /// <summary>Behind the follow target, turning with it (the orbit value adds to its heading).</summary>
    LockToTarget,
    /// <summary>The orbit value is a world heading.</summary>
    World,
}

/// <summary>
/// A free-look orbit camera with three rigs (top, middle, bottom), each with a height, a radius and its
/// own vertical and depth damping. <see cref="VerticalValue"/> moves between the rigs (0 bottom, 0.5 middle,
/// 1 top); <see cref="Heading"/> turns around the target.
/// </summary>
public sealed class OrbitCamera : VirtualCameraBase
{
    Vector3 position;

    public OrbitCamera()
    {
        Rigs = [new OrbitRig(4.5f, 1.75f), new OrbitRig(2.5f, 3f), new OrbitRig(0.4f, 1.3f)];
    }

    /// <summary>Top, middle and bottom rigs.</summary>
    public OrbitRig[] Rigs { get; }

    public OrbitRig TopRig => Rigs[0];
    public OrbitRig MiddleRig => Rigs[1];
    public OrbitRig BottomRig => Rigs[2];

    public OrbitBinding Binding { get; set; } = OrbitBinding.LockToTarget;

    /// <summary>Degrees around the target (added to its heading when locked to it).</summary>
    public float Heading { get; set; }

    float vertical = 0.5f;

    /// <summary>0 bottom rig, 0.5 middle, 1 top.</summary>
    public float VerticalValue
    {
        get => vertical;
        set { if (float.IsFinite(value)) vertical = MathUtil.Clamp01(value); }
    }

    /// <summary>Seconds to follow sideways moves of the target (0: at once).</summary>
    public float HorizontalDamping { get; set; }

    /// <summary>Input axes that turn the orbit (degrees per unit) and move between rigs (per unit); empty names read nothing.</summary>
    public string HeadingAxis { get; set; } = "";
    public string VerticalAxis { get; set; } = "";
    public float HeadingSpeed { get; set; } = 3f;
    public float VerticalSpeed { get; set; } = 0.02f;

    /// <summary>Sets the vertical and depth damping of all three rigs (0 makes the camera snap to the target).</summary>
    public void SetDamping(float vertical, float depth)
    {
        foreach (var r in Rigs)
        {
            r.VerticalDamping = vertical;
            r.DepthDamping = depth;
        }
    }

    (float Height, float Radius, float Vertical, float Depth) Blend()
    {
        var top = Rigs[0];
        var mid = Rigs[1];
        var bottom = Rigs[2];
        float v = vertical;
        OrbitRig a, b;
        float t;
        if (v >= 0.5f) { a = mid; b = top; t = (v - 0.5f) * 2f; }
        else { a = bottom; b = mid; t = v * 2f; }
        return (a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t,
            a.VerticalDamping + (b.VerticalDamping - a.VerticalDamping) * t, a.DepthDamping + (b.DepthDamping - a.DepthDamping) * t);
    }

    protected override CameraState Compute(float dt, bool hasPrevious)
    {
        if (HeadingAxis.Length > 0) Heading += Input.GetAxis(HeadingAxis) * HeadingSpeed;
        if (VerticalAxis.Length > 0) VerticalValue -= Input.GetAxis(VerticalAxis) * VerticalSpeed;
        var t = Transform;
        if (Follow is not { } f || !f.IsAlive())
        {
            position = t.Position;
            return new CameraState(t.Position, t.Rotation, Lens);
        }
        var (height, radius, vDamp, dDamp) = Blend();
        float heading = Heading;
        if (Binding == OrbitBinding.LockToTarget)
        {
            var fwd = f.Forward;
            if (new Vector2(fwd.X, fwd.Z).LengthSquared() > 1e-8f) heading += MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
        }
        var frame = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
        var target = f.Position;
        var want = target + Vector3.Transform(new Vector3(0f, height, -radius), frame);
        if (!hasPrevious) position = want;
        else
        {
            // Damp the gap in the orbit's own axes: sideways, up and along the view.
            var gap = Vector3.Transform(want - position, Quaternion.Inverse(frame));
            gap = new Vector3(
                CameraMath.Damp(gap.X, HorizontalDamping, dt),
                CameraMath.Damp(gap.Y, vDamp, dt),
                CameraMath.Damp(gap.Z, dDamp, dt));
            position += Vector3.Transform(gap, frame);
        }
        var aim = LookAt is { } l && l.IsAlive() ? l.Position : target;
        var rot = CameraMath.Look(position, aim, frame);
        t.SetPositionAndRotation(position, rot);
        return new CameraState(position, rot, Lens);
    }
}

public enum CameraBlendStyle { Cut, EaseInOut, Linear }

/// <summary>
/// Sits on the real camera and poses it from the live virtual camera every frame, easing from the
/// previous one over <see cref="BlendTime"/> when the live camera changes. The lens goes to the
/// <see cref="ICameraLens"/> on the same object (or <see cref="LensTarget"/>).
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    VirtualCameraBase? current;
    CameraState from;
    float blendT = 1f;

    public CameraBlendStyle BlendStyle { get; set; } = CameraBlendStyle.EaseInOut;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The camera the lens is written to (default: the one on this object).</summary>
    public ICameraLens? LensTarget { get; set; }

    public VirtualCameraBase? ActiveCamera => current;

    public bool IsBlending => blendT < 1f;

    /// <summary>What the real camera shows this frame.</summary>
    public CameraState Output { get; private set; }

    public event Action<VirtualCameraBase?, VirtualCameraBase?>? ActiveCameraChanged;

    public override void LateUpdate() => Tick(Time.DeltaTime);

    internal void Tick(float dt)
    {
        var sys = Engine.Current.GetSystem<CameraRigSystem>();
        var next = sys.Active();
        if (!ReferenceEquals(next, current))
        {
            var old = current;
            if (old is not null && BlendStyle != CameraBlendStyle.Cut && BlendTime > 0f && next is not null)
            {
                from = Output;
                blendT = 0f;
                next.Snap();
            }
            else blendT = 1f;
            current = next;
            ActiveCameraChanged?.Invoke(old, next);
        }
        if (current is null) return;
        current.UpdateState(dt);
        var state = current.State;
        if (blendT < 1f)
        {
            blendT = BlendTime > 0f ? MathUtil.Clamp01(blendT + dt / BlendTime) : 1f;
            float k = BlendStyle == CameraBlendStyle.EaseInOut ? blendT * blendT * (3f - 2f * blendT) : blendT;
            state = CameraState.Lerp(from, state, k);
        }
        Output = state;
        Transform.SetPositionAndRotation(state.Position, Quaternion.Normalize(state.Rotation));
        state.Lens.ApplyTo(LensTarget ?? CameraMath.FindLens(Transform));
    }
}
