namespace Zul.Platform;

/// <summary>The per-animator part of a driver, made when the controller is bound to an object.</summary>
public interface IDriverInstance
{
    /// <summary>Poses the driven parts for this frame (<paramref name="weight"/>: the state's weight when the driver plays in a state, else 1).</summary>
    void Evaluate(float dt, float weight);

    /// <summary>Puts the driven parts back as they were when bound.</summary>
    void Restore();
}

/// <summary>
/// Code that poses transforms from an animator's parameters every frame (a door bool eases a hinge,
/// a window float slides the glass). Drivers can sit on the controller (always running) or be what a
/// state plays.
/// </summary>
public abstract class AnimationDriver : Motion
{
    protected AnimationDriver(string name) : base(name)
    {
    }

    /// <summary>Finds what it drives under <paramref name="animator"/>; called once per bind. Throw for a content mistake.</summary>
    public abstract IDriverInstance Bind(Animator animator);

    internal override float DurationFor(Animator animator) => 1f;

    /// <summary>The parameter index for a driver: a bool or a float of the controller, or a loud failure.</summary>
    protected static int ParameterIndex(Animator animator, string parameter, string driver)
    {
        var c = animator.Controller ?? throw new InvalidOperationException($"{driver}: the animator has no controller");
        int i = c.IndexOf(parameter);
        if (i < 0 || c.Parameters[i].Type == AnimatorParameterType.Trigger)
            throw new AnimationBindingException($"{driver} on '{animator.GameObject.Path}': controller '{c.Name}' has no bool, int or float parameter '{parameter}'");
        return i;
    }

    protected static Transform FindPart(Animator animator, string path, string driver) =>
        (path.Length == 0 ? animator.Transform : animator.Transform.Find(path))
        ?? throw new AnimationBindingException($"{driver} on '{animator.GameObject.Path}': no object at '{path}'");
}

/// <summary>
/// Eases a part between its bound pose and a pose "open" by a fraction 0..1 read from a parameter
/// (a bool: 0 or 1; a float: clamped), at <see cref="Speed"/> of the full travel per second, so a
/// part always reaches its target exactly. Writes nothing while the part is at rest.
/// </summary>
public abstract class EasedPartDriver : AnimationDriver
{
    protected EasedPartDriver(string name, string path, string parameter, float speed, bool smooth) : base(name)
    {
        Path = path;
        Parameter = parameter;
        Speed = speed;
        Smooth = smooth;
    }

    public string Path { get; }
    public string Parameter { get; }

    /// <summary>Fraction of the full travel per second (0 or less: jumps to the target).</summary>
    public float Speed { get; }

    /// <summary>Eases in and out instead of moving at a constant rate.</summary>
    public bool Smooth { get; }

    /// <summary>Poses <paramref name="part"/> at <paramref name="amount"/> (0 rest .. 1 fully open) from its bound pose.</summary>
    protected abstract void Pose(Transform part, Vector3 boundPosition, Quaternion boundRotation, float amount);

    public override IDriverInstance Bind(Animator animator)
    {
        string what = $"{GetType().Name} '{Name}'";
        var part = FindPart(animator, Path, what);
        int index = ParameterIndex(animator, Parameter, what);
        return new Instance(this, animator, part, index);
    }

    sealed class Instance(EasedPartDriver driver, Animator animator, Transform part, int index) : IDriverInstance
    {
        readonly Vector3 boundPosition = part.LocalPosition;
        readonly Quaternion boundRotation = part.LocalRotation;
        float amount = float.NaN; // first evaluation snaps to the parameter

        public void Evaluate(float dt, float weight)
        {
            float target = Math.Clamp(animator.RawValue(index), 0f, 1f);
            if (amount == target) return;
            if (float.IsNaN(amount) || driver.Speed <= 0f) amount = target;
            else amount = MathUtil.MoveTowards(amount, target, driver.Speed * dt);
            float eased = driver.Smooth ? amount * amount * (3f - 2f * amount) : amount;
            driver.Pose(part, boundPosition, boundRotation, eased);
        }

        public void Restore()
        {
            if (part.IsDestroyed) return;
            part.SetLocalPositionAndRotation(boundPosition, boundRotation);
            amount = float.NaN;
        }
    }
}

/// <summary>A door, hood or lid: turns a part about a local axis by up to <see cref="OpenAngle"/> degrees.</summary>
public sealed class HingeDriver : EasedPartDriver
{
    public HingeDriver(string path, Vector3 axis, float openAngle, string parameter, float speed = 2f, bool smooth = true)
        : base($"hinge {path}", path, parameter, speed, smooth)
    {
        Axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        OpenAngle = openAngle;
    }

    public Vector3 Axis { get; }

    public float OpenAngle { get; }

    protected override void Pose(Transform part, Vector3 boundPosition, Quaternion boundRotation, float amount) =>
        part.LocalRotation = boundRotation * Quaternion.CreateFromAxisAngle(Axis, OpenAngle * amount * (MathF.PI / 180f));
}

/// <summary>A window glass or a ramp: moves a part by up to <see cref="Offset"/> (local units of its parent).</summary>
public sealed class SlideDriver : EasedPartDriver
{
    public SlideDriver(string path, Vector3 offset, string parameter, float speed = 1f, bool smooth = false)
        : base($"slide {path}", path, parameter, speed, smooth) => Offset = offset;

    public Vector3 Offset { get; }

    protected override void Pose(Transform part, Vector3 boundPosition, Quaternion boundRotation, float amount) =>
        part.LocalPosition = boundPosition + Offset * amount;
}

/// <summary>A driver written as code: <paramref name="bind"/> runs once per bind and returns the per-frame work (dt, weight).</summary>
public sealed class DelegateDriver(string name, Func<Animator, Action<float, float>> bind, Action<Animator>? restore = null) : AnimationDriver(name)
{
    public override IDriverInstance Bind(Animator animator) => new Instance(bind(animator), animator, restore);

    sealed class Instance(Action<float, float> work, Animator animator, Action<Animator>? restore) : IDriverInstance
    {
        public void Evaluate(float dt, float weight) => work(dt, weight);
        public void Restore() => restore?.Invoke(animator);
    }
}

/// <summary>A controller that does not fit the object it is bound to: an event with no method behind it, a driver with no part.</summary>
public sealed class AnimationBindingException(string message) : Exception(message);
