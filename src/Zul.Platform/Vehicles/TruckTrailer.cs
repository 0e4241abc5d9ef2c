namespace Zul.Platform;

/// <summary>
/// A trailer on two or four raycast wheels that hitches to a car with a ball-and-socket joint at the
/// car's hitch point. While hitched it rolls freely (braking with the car); unhitched its wheels hold.
/// </summary>
public sealed class TruckTrailer : Behaviour
{
    readonly List<WheelCollider> wheels = new();
    readonly RayBatch rays = new();
    readonly TyreContext tyres = new();
    Rigidbody? rb;
    PhysicsJoint? joint;
    CarController? car;
    readonly List<(Collider, Collider)> ignored = new();

    /// <summary>The trailer's wheels in the order added (front-left, front-right, then the rear pair).</summary>
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    /// <summary>Tip of the tongue, in the trailer's local space.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 0.5f, 2f);

    /// <summary>How far (degrees) the trailer may turn relative to the car round the ball.</summary>
    public float MaxSwingAngle { get; set; } = 75f;

    /// <summary>Farthest the two hitch points may be apart for <see cref="Attach"/> to pull them together.</summary>
    public float MaxAttachDistance { get; set; } = 2.5f;

    public int WheelLayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public TyreFriction Tyre { get; set; } = new() { PeakGrip = 1.0f };

    /// <summary>Hitched to a car.</summary>
    public bool IsAttached => joint is { IsAlive: true } && car.IsAlive();

    public CarController? AttachedCar => IsAttached ? car : null;

    public Rigidbody? Body => rb ??= GetComponent<Rigidbody>();

    public event Action<TruckTrailer>? Attached;
    public event Action<TruckTrailer>? Detached;

    /// <summary>Adds a wheel hanging from a visual mount (its position now is the top of its travel).</summary>
    public WheelCollider AddWheel(Transform mount)
    {
        var w = new WheelCollider(wheels.Count switch { 0 => "FL", 1 => "FR", 2 => "RL", 3 => "RR", _ => "W" + wheels.Count }, this)
        {
            IsLeft = wheels.Count % 2 == 0,
            IsFront = wheels.Count < 2,
            Mount = mount,
        };
        wheels.Add(w);
        return w;
    }

    /// <summary>Sets every wheel's suspension distance (0 or less becomes 0.05).</summary>
    public void SetSuspensionDistance(float distance)
    {
        foreach (var w in wheels) w.SuspensionDistance = distance;
    }

    public void SetSuspensionDistance(int wheel, float distance)
    {
        if ((uint)wheel < (uint)wheels.Count) wheels[wheel].SuspensionDistance = distance;
    }

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is null) Log.Warning($"TruckTrailer on '{GameObject.Path}' needs a Rigidbody on the same object");
        else rb.SleepThreshold = 0.05f;
        CaptureAnchors();
    }

    void CaptureAnchors()
    {
        foreach (var w in wheels)
        {
            if (w.HasAnchor || w.Mount is not { } m) continue;
            if (PhysicsWorld.RelativePose(m, Transform, Vector3.Zero, out var p, out _)) w.Anchor = p;
            else w.Anchor = Transform.InverseTransformPoint(m.Position);
        }
    }

    /// <summary>
    /// Hitches to <paramref name="towing"/>: the trailer is pulled onto the car's hitch point (when the two
    /// are within <see cref="MaxAttachDistance"/>) and joined there. False when it cannot be done.
    /// </summary>
    public bool Attach(CarController towing)
    {
        if (!towing.IsAlive() || towing.GetComponent<Rigidbody>() is not { } carBody || Body is not { } body)
        {
            Log.Warning($"trailer '{GameObject.Name}' cannot hitch: the car or the trailer has no body");
            return false;
        }
        if (IsAttached)
        {
            if (ReferenceEquals(car, towing)) return true;
            Detach();
        }
        CaptureAnchors();
        var carHitch = carBody.Position + Vector3.Transform(towing.HitchPoint, carBody.Rotation);
        var ownHitch = body.Position + Vector3.Transform(HitchPoint, body.Rotation);
        var gap = carHitch - ownHitch;
        if (gap.Length() > MaxAttachDistance)
        {
            Log.Warning($"trailer '{GameObject.Name}' is {gap.Length():0.0} m from the hitch of '{towing.GameObject.Name}'; too far to hitch");
            return false;
        }
        if (gap.LengthSquared() > 1e-6f)
        {
            // Line the trailer up behind the car, tongue on the ball.
            var carFwd = Vector3.Transform(Vector3.UnitZ, carBody.Rotation);
            var trailerFwd = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            var rot = body.Rotation;
            if (Vector3.Dot(Flat(carFwd), Flat(trailerFwd)) < 0.5f) rot = carBody.Rotation;
            var pos = carHitch - Vector3.Transform(HitchPoint, rot);
            body.Position = pos;
            body.Rotation = rot;
            body.Velocity = carBody.Velocity;
            body.AngularVelocity = Vector3.Zero;
        }
        // The trailer may swing round the ball up to MaxSwingAngle; beyond, it would fold into the car.
        joint = Physics.ConnectBallSocket(carBody, body, carHitch, collideConnected: true, MaxSwingAngle,
            Vector3.Transform(-Vector3.UnitZ, carBody.Rotation));
        if (joint is null) return false;
        car = towing;
        towing.Trailer = this;
        IgnoreCar(towing, true);
        Attached?.Invoke(this);
        return true;
    }

    static Vector3 Flat(Vector3 v) => MathUtil.NormalizedOrZero(new Vector3(v.X, 0, v.Z));

    /// <summary>Unhitches; the trailer stays where it is with its wheels holding.</summary>
    public void Detach()
    {
        bool was = joint is not null;
        joint?.Destroy();
        joint = null;
        // The tongue still sits in the bumper: collisions come back once the two are apart.
        separating = ignored.Count > 0;
        if (car is not null && ReferenceEquals(car.Trailer, this)) car.Trailer = null;
        car = null;
        if (was) Detached?.Invoke(this);
    }

    bool separating;

    void RestoreCollisionsWhenApart()
    {
        if (!separating) return;
        foreach (var (a, b) in ignored)
        {
            if (!a.IsAlive() || !b.IsAlive()) continue;
            if (Near(a, b, 0.05f)) return;
        }
        separating = false;
        IgnoreCar(null, false);
    }

    void IgnoreCar(CarController? towing, bool ignore)
    {
        if (ignore && towing is not null)
        {
            if (separating) { IgnoreCar(null, false); separating = false; }
            // Only parts that sit in each other at the hitch (the tongue in the bumper) pass through;
            // the rest still collide, so a trailer that swings round meets the car.
            foreach (var a in GetComponentsInChildren<Collider>(true))
                foreach (var b in towing.GetComponentsInChildren<Collider>(true))
                {
                    if (!Near(a, b, 0.15f)) continue;
                    Physics.IgnoreCollision(a, b, true);
                    ignored.Add((a, b));
                }
        }
        else
        {
            foreach (var (a, b) in ignored) Physics.IgnoreCollision(a, b, false);
            ignored.Clear();
        }
    }

    static bool Near(Collider a, Collider b, float margin)
    {
        if (!a.GetWorldBounds(out var amin, out var amax) || !b.GetWorldBounds(out var bmin, out var bmax)) return false;
        return amin.X <= bmax.X + margin && amax.X >= bmin.X - margin && amin.Y <= bmax.Y + margin && amax.Y >= bmin.Y - margin
               && amin.Z <= bmax.Z + margin && amax.Z >= bmin.Z - margin;
    }

    public override void FixedUpdate()
    {
        RestoreCollisionsWhenApart();
        if (Body is not { } body || !body.IsActiveAndEnabled || body.IsKinematic || wheels.Count == 0) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        bool hitched = IsAttached;
        if (body.IsSleeping && !hitched) return;
        if (!body.TrySnapshot(out var state)) return;
        var pos = state.Origin;
        var rot = state.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        WheelPhysics.BeginProbes(rays, wheels, body, pos, rot, WheelLayerMask, state.Velocity.Length());
        foreach (var w in wheels) WheelPhysics.Probe(w, rays, pos, rot);

        // The wheels carry most of the weight; the hitch takes the rest while towed.
        float share = hitched ? 0.85f : 1f;
        float perWheel = body.Mass * WheelPhysics.Gravity * share / wheels.Count;
        float brake = hitched ? (car?.BrakeInput ?? 0f) : 1f;
        int grounded = 0;
        foreach (var w in wheels) if (w.IsGrounded) grounded++;
        tyres.Begin(state, rot, Physics.Gravity, Tyre, 0.01f, 0.3f, dt, grounded);
        foreach (var w in wheels)
        {
            w.PreloadShare = perWheel;
            w.DriveTorque = 0f;
            w.BrakeTorque = brake * 900f;
            float load = WheelPhysics.SuspensionForce(w, state, pos, rot, 0f, dt);
            w.Load = load;
            if (load > 0f) tyres.Forces.AddAt(up * load, pos + Vector3.Transform(w.Anchor, rot), state.Com);
        }
        foreach (var w in wheels)
        {
            WheelPhysics.TyreForces(w, tyres, perWheel / WheelPhysics.Gravity, 1f, abs: true, tc: false, handLocked: !hitched);
            WheelPhysics.Spin(w, dt);
            w.BodyPosition = pos;
            w.BodyRotation = rot;
        }
        body.AddForceAndTorque(tyres.Forces.Force, tyres.Forces.Torque);
    }

    public override void LateUpdate()
    {
        foreach (var w in wheels)
        {
            if (w.Mount is not { } m || !m.IsAlive() || !w.HasAnchor) continue;
            var (p, q) = w.LocalPose();
            if (ReferenceEquals(m.Parent, Transform)) m.SetLocalPositionAndRotation(p, q);
            else
            {
                m.Position = Transform.TransformPoint(p);
                m.Rotation = Transform.Rotation * q;
            }
        }
    }

    public override void OnDestroy()
    {
        Detach();
        if (ignored.Count > 0) IgnoreCar(null, false);
    }
}
