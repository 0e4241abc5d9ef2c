namespace Zul.Platform;

/// <summary>
/// One raycast wheel of a car or trailer: a suspension that pushes the body up from the ground and a
/// tyre that grips it. The wheel hangs from <see cref="Anchor"/> (the top of its travel, in the
/// vehicle's local space) and can drop <see cref="SuspensionDistance"/> below it. Its owner updates it
/// at each fixed step and poses the visual wheel (<see cref="Mount"/>) every frame.
/// </summary>
public sealed class WheelCollider
{
    public const float MinSuspension = 0.05f;
    public const float MaxSuspension = 2f;
    public const float MinRadius = 0.05f;
    public const float MaxRadius = 3f;

    float radius = 0.4015893f;
    float suspensionDistance = 0.2f;
    float camber;
    float spring = 35000f;
    float damper = 4000f;
    float targetPosition = 0.5f;
    Transform? mount;
    Vector3 anchor;

    internal readonly EngineObject? Owner;

    public WheelCollider(string name, EngineObject? owner = null)
    {
        Name = name;
        Owner = owner;
    }

    public string Name { get; }

    /// <summary>The visual wheel, posed every frame (its scale is left alone: the tyre size is the game's).</summary>
    public Transform? Mount
    {
        get => mount;
        set { mount = value; HasAnchor = false; }
    }

    /// <summary>Top of the suspension travel in the vehicle's local space (taken from the mount at start unless set).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (!PhysicsLog.Vector(Owner, Name + ".anchor", value)) return;
            anchor = value;
            HasAnchor = true;
        }
    }

    internal bool HasAnchor { get; private set; }

    /// <summary>Physics radius in metres (0.05..3).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { PhysicsLog.Reject(Owner, Name + ".radius", $"wheel radius {value} ignored; kept {radius}"); return; }
            float v = Math.Clamp(value, MinRadius, MaxRadius);
            if (v != value) PhysicsLog.Reject(Owner, Name + ".radius", $"wheel radius {value} clamped to {v}");
            radius = v;
        }
    }

    /// <summary>How far the wheel can drop below its anchor; 0 or less becomes 0.05, more than 2 is clamped.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set
        {
            if (!float.IsFinite(value)) { PhysicsLog.Reject(Owner, Name + ".suspension", $"suspension distance {value} ignored; kept {suspensionDistance}"); return; }
            if (value <= 0f) { suspensionDistance = MinSuspension; return; }
            float v = Math.Clamp(value, MinSuspension, MaxSuspension);
            if (v != value) PhysicsLog.Reject(Owner, Name + ".suspension", $"suspension distance {value} clamped to {v}");
            suspensionDistance = v;
        }
    }

    /// <summary>Spring rate around the rest position (N/m).</summary>
    public float Spring
    {
        get => spring;
        set { if (float.IsFinite(value) && value >= 0f) spring = Math.Min(value, 1e7f); else PhysicsLog.Reject(Owner, Name + ".spring", $"spring {value} ignored"); }
    }

    /// <summary>Damper rate (N·s/m).</summary>
    public float Damper
    {
        get => damper;
        set { if (float.IsFinite(value) && value >= 0f) damper = Math.Min(value, 1e6f); else PhysicsLog.Reject(Owner, Name + ".damper", $"damper {value} ignored"); }
    }

    /// <summary>Where the wheel rests in its travel under the car's weight: 0 at the anchor, 1 fully dropped.</summary>
    public float TargetPosition
    {
        get => targetPosition;
        set { if (float.IsFinite(value)) targetPosition = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Camber in degrees: positive tilts the top of the wheel outwards (clamped to ±30).</summary>
    public float Camber
    {
        get => camber;
        set
        {
            if (!float.IsFinite(value)) { PhysicsLog.Reject(Owner, Name + ".camber", $"camber {value} ignored"); return; }
            camber = Math.Clamp(value, -30f, 30f);
        }
    }

    /// <summary>Grip multipliers along and across the tyre.</summary>
    public float ForwardGrip { get; set; } = 1f;
    public float SidewaysGrip { get; set; } = 1f;

    public bool IsFront { get; internal set; }
    public bool IsLeft { get; internal set; }
    public bool IsDriven { get; internal set; }

    // What the wheel did in the last step.

    public bool IsGrounded { get; internal set; }
    public RaycastHit GroundHit { get; internal set; }
    public int GroundType => IsGrounded ? GroundHit.GroundType : 0;

    /// <summary>How far the wheel centre hangs below the anchor (0..SuspensionDistance).</summary>
    public float Travel { get; internal set; }

    /// <summary>0 fully dropped .. 1 fully compressed.</summary>
    public float Compression { get; internal set; }

    /// <summary>Force pushing the body up (N).</summary>
    public float Load { get; internal set; }

    public float SteerAngle { get; internal set; }

    /// <summary>Wheel speed in revolutions per minute (signed: positive rolls forwards).</summary>
    public float Rpm { get; internal set; }

    /// <summary>Slip speed of the tyre along and across its heading (m/s).</summary>
    public float ForwardSlip { get; internal set; }
    public float SidewaysSlip { get; internal set; }

    /// <summary>Sliding or spinning enough to mark the road.</summary>
    public bool IsSkidding { get; internal set; }

    /// <summary>World pose of the wheel centre after the last step.</summary>
    public Vector3 Position => BodyPosition + Vector3.Transform(anchor - Vector3.UnitY * Travel, BodyRotation);
    public Quaternion Rotation => Quaternion.Normalize(BodyRotation * LocalPose().Rotation);

    /// <summary>The vehicle's pose at the last step (the wheel's world pose is worked out from it on request).</summary>
    internal Vector3 BodyPosition;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal bool Tracking;

    /// <summary>Spin angle in radians, for the visual wheel.</summary>
    internal float SpinAngle;
    internal float AngularVelocity;
    internal float DriveTorque;
    internal float BrakeTorque;
    internal float PreloadShare;

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Position;
        rotation = Rotation;
    }

    /// <summary>Local pose of the visual wheel (the mount's parent is the vehicle).</summary>
    internal (Vector3 Position, Quaternion Rotation) LocalPose()
    {
        var p = anchor - Vector3.UnitY * Travel;
        float roll = camber * (IsLeft ? 1f : -1f) * MathUtil.Deg2Rad;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        return (p, Quaternion.Normalize(q));
    }
}

/// <summary>Grip of a tyre against its slip, with a peak and a lower sliding value.</summary>
public sealed class TyreFriction
{
    /// <summary>Friction coefficient at the peak.</summary>
    public float PeakGrip { get; set; } = 1.1f;

    /// <summary>Slip angle (degrees) where the sideways grip peaks.</summary>
    public float PeakSlipAngle { get; set; } = 8f;

    /// <summary>Share of the peak left when fully sliding.</summary>
    public float SlideFactor { get; set; } = 0.75f;

    /// <summary>Slip angle (degrees) from which the tyre slides at <see cref="SlideFactor"/>.</summary>
    public float SlideSlipAngle { get; set; } = 30f;

    internal float Sideways(float slipAngleDeg)
    {
        float a = MathF.Abs(slipAngleDeg);
        float peak = MathF.Max(PeakSlipAngle, 0.5f);
        if (a <= peak) return a / peak;
        float slide = MathF.Max(SlideSlipAngle, peak + 0.5f);
        return 1f - (1f - SlideFactor) * MathUtil.Clamp01((a - peak) / (slide - peak));
    }
}

/// <summary>The force work shared by car and trailer wheels.</summary>
internal static class WheelPhysics
{
    public const float Gravity = 9.81f;

    /// <summary>Gathers what lies under a vehicle's wheels, for <see cref="Probe"/>.</summary>
    public static void BeginProbes(RayBatch batch, IReadOnlyList<WheelCollider> wheels, Rigidbody rb, Vector3 bodyPos, Quaternion bodyRot, int mask, float speed)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        foreach (var w in wheels)
        {
            var top = bodyPos + Vector3.Transform(w.Anchor, bodyRot);
            var bottom = top - up * (w.SuspensionDistance + w.Radius);
            min = Vector3.Min(min, Vector3.Min(top, bottom));
            max = Vector3.Max(max, Vector3.Max(top, bottom));
        }
        batch.Begin(rb, min - new Vector3(0.05f), max + new Vector3(0.05f), mask, speed);
    }

    /// <summary>Casts the wheel's ray and fills travel, compression and the ground hit.</summary>
    public static void Probe(WheelCollider w, RayBatch batch, Vector3 bodyPos, Quaternion bodyRot)
    {
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var top = bodyPos + Vector3.Transform(w.Anchor, bodyRot);
        float reach = w.SuspensionDistance + w.Radius;
        if (batch.Cast(top, -up, reach, out var hit))
        {
            w.IsGrounded = true;
            w.GroundHit = hit;
            float travel = hit.Distance - w.Radius;
            w.Travel = Math.Clamp(travel, 0f, w.SuspensionDistance);
            w.Compression = 1f - w.Travel / w.SuspensionDistance;
        }
        else
        {
            w.IsGrounded = false;
            w.GroundHit = default;
            w.Travel = w.SuspensionDistance;
            w.Compression = 0f;
        }
    }

    /// <summary>
    /// Suspension force for a probed wheel: the static share of the weight, a spring about the rest
    /// position, the damper and a hard stop when the body bottoms out.
    /// </summary>
    public static float SuspensionForce(WheelCollider w, in BodySnapshot body, Vector3 bodyPos, Quaternion bodyRot, float extra, float dt)
    {
        if (!w.IsGrounded) return 0f;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var top = bodyPos + Vector3.Transform(w.Anchor, bodyRot);
        float d = w.SuspensionDistance;
        float hang = w.GroundHit.Distance - w.Radius; // below the anchor; negative when bottomed
        float c = MathF.Min(d - hang, d); // the spring ends at full compression; the stop takes over
        float rest = d * (1f - w.TargetPosition);
        var groundVel = w.GroundHit.Rigidbody is { } g ? g.GetPointVelocity(w.GroundHit.Point) : Vector3.Zero;
        float closing = -Vector3.Dot(body.PointVelocity(top) - groundVel, up);
        // The corner's share of the body: springs and dampers stiffer than one step can follow are softened.
        float mass = MathF.Max(w.PreloadShare / Gravity, 1f);
        float k = MathF.Min(w.Spring, mass * (0.6f / dt) * (0.6f / dt));
        // Fully compressed, the spring holds at most three times the corner's weight (long travel is soft travel).
        k = MathF.Min(k, 2f * w.PreloadShare / MathF.Max(d * w.TargetPosition, 0.01f));
        float b = MathF.Min(w.Damper, mass * 0.6f / dt);
        // However stiff the settings, the spring and damper together never push more than a few times the corner's weight.
        float f = Math.Clamp(w.PreloadShare + k * (c - rest) + b * closing, 0f, w.PreloadShare * 8f) + extra;
        if (hang < 0f)
        {
            // Bottomed out: stop the closing speed and ease the body back up over a few steps.
            // Separate at up to 2 m/s: push only while the body comes apart slower than that.
            float lift = MathF.Min(-hang * 0.3f / dt, 2f);
            f += mass * MathF.Max(lift + closing, 0f) / dt;
        }
        return MathF.Max(f, 0f);
    }

    public static void Spin(WheelCollider w, float dt)
    {
        w.SpinAngle += w.AngularVelocity * dt;
        if (w.SpinAngle > MathF.PI * 2f || w.SpinAngle < -MathF.PI * 2f) w.SpinAngle %= MathF.PI * 2f;
        w.Rpm = w.AngularVelocity * 60f / (2f * MathF.PI);
    }

    /// <summary>Grip of one grounded tyre: drive, brakes and the sideways slip, limited by the load and the friction circle.</summary>
    public static void TyreForces(WheelCollider w, TyreContext c, float massShare, float gripFactor, bool abs, bool tc, bool handLocked)
    {
        ref readonly var body = ref c.State;
        var rot = c.Rotation;
        var up = c.Up;
        var comWorld = c.ComWorld;
        var gravity = c.Gravity;
        var Tyre = c.Tyre;
        float dt = c.Dt;
        w.ForwardSlip = 0f;
        w.SidewaysSlip = 0f;
        w.IsSkidding = false;
        if (!w.IsGrounded || w.Load <= 0f)
        {
            // In the air the wheel spins up under power and stops under the brakes.
            float free = w.DriveTorque / 1.2f * dt;
            w.AngularVelocity += free;
            if (w.BrakeTorque > 0f) w.AngularVelocity = MathUtil.MoveTowards(w.AngularVelocity, 0f, w.BrakeTorque / 1.2f * dt);
            w.AngularVelocity *= 0.99f;
            return;
        }
        var hit = w.GroundHit;
        var n = hit.Normal;
        if (!(n.LengthSquared() > 0.5f)) return;
        float steerRad = w.SteerAngle * MathUtil.Deg2Rad;
        var heading = c.Forward * MathF.Cos(steerRad) + c.Right * MathF.Sin(steerRad);
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) return;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var groundVel = hit.Rigidbody is { } g ? g.GetPointVelocity(hit.Point) : Vector3.Zero;
        var v = body.PointVelocity(hit.Point) - groundVel;
        float vl = Vector3.Dot(v, fwd);
        float vs = Vector3.Dot(v, side);
        float surface = hit.Material?.TyreGrip ?? 1f;
        float mu = Tyre.PeakGrip * surface;
        float camberGrip = MathF.Cos(w.Camber * MathUtil.Deg2Rad);
        float fMaxL = mu * w.Load * w.ForwardGrip;
        float fMaxS = mu * w.Load * w.SidewaysGrip * gripFactor * camberGrip;
        // Gravity pulls along the slope during the coming step; holding forces account for it.
        float gl = Vector3.Dot(gravity, fwd), gs = Vector3.Dot(gravity, side);

        // Along the tyre: drive, brakes, rolling resistance.
        float drive = w.DriveTorque / w.Radius;
        if (tc && MathF.Abs(drive) > fMaxL) drive = MathF.Sign(drive) * fMaxL;
        float brakeCap = w.BrakeTorque / w.Radius;
        if (abs && !handLocked) brakeCap = MathF.Min(brakeCap, fMaxL * 0.95f);
        float fl = drive;
        if (brakeCap > 0f)
        {
            // Brakes stop the wheel's share of the car and hold it against the slope, never push it back.
            // The speed part uses what the body weighs at this point along this line (turning included), shared by the
            // grounded wheels; the slope part uses the plain share of the weight.
            float mEff = body.EffectiveMass(hit.Point, fwd) / MathF.Max(c.Grounded, 1);
            float stop = (vl * MathF.Min(mEff, massShare) + gl * dt * massShare) / dt + drive;
            fl -= Math.Clamp(stop, -brakeCap, brakeCap);
        }
        fl -= c.RollingResistance * w.Load * Math.Clamp(vl / 0.5f, -1f, 1f);

        bool lockedUp = brakeCap > fMaxL && MathF.Abs(vl) > 0.5f;
        bool spinning = MathF.Abs(drive) > fMaxL * 1.02f;
        bool slidingL = MathF.Abs(fl) > fMaxL;
        if (slidingL) fl = MathF.Sign(fl) * fMaxL * 0.85f;

        // Across the tyre: the slip-angle curve, never more than stops the sideways slide this step.
        float alpha = MathF.Atan2(vs, MathF.Max(MathF.Abs(vl), 2f)) * MathUtil.Rad2Deg;
        float fs = -MathF.Sign(vs) * fMaxS * Tyre.Sideways(alpha);
        float mEffS = body.EffectiveMass(hit.Point, side) / MathF.Max(c.Grounded, 1);
        float cancel = -(vs * MathF.Min(mEffS, massShare) + gs * dt * massShare) / dt;
        if (MathF.Abs(fs) > MathF.Abs(cancel)) fs = cancel;
        if (MathF.Abs(fs) > fMaxS) fs = MathF.Sign(fs) * fMaxS;

        // Friction circle: a tyre sliding along its heading has little left sideways.
        float usedL = fMaxL > 0f ? MathF.Abs(fl) / fMaxL : 0f;
        float sideLeft = fMaxS * MathF.Sqrt(MathF.Max(0f, 1f - usedL * usedL));
        if (slidingL || lockedUp) sideLeft = MathF.Max(sideLeft, fMaxS * 0.35f);
        if (MathF.Abs(fs) > sideLeft) fs = MathF.Sign(fs) * sideLeft;

        var at = hit.Point + up * (Vector3.Dot(comWorld - hit.Point, up) * c.ForceHeight);
        c.Forces.AddAt(fwd * fl + side * fs, at, body.Com);

        // Slip for the wheel speed and the skid marks.
        float roll = vl / w.Radius;
        if (lockedUp || (handLocked && MathF.Abs(vl) > 0.5f)) w.AngularVelocity = 0f;
        else if (spinning) w.AngularVelocity = roll + MathF.Sign(drive) * MathF.Min((MathF.Abs(drive) - fMaxL) / MathF.Max(fMaxL, 1f) * 25f, 120f);
        else w.AngularVelocity = roll;
        w.ForwardSlip = w.AngularVelocity * w.Radius - vl;
        float slideSide = MathF.Abs(alpha) > Tyre.PeakSlipAngle ? MathF.Abs(vs) : 0f;
        w.SidewaysSlip = vs;
        w.IsSkidding = MathF.Abs(w.ForwardSlip) > 2.5f || (slideSide > 1.5f && v.Length() > 2f);
    }
}

/// <summary>What a tyre needs to know about its vehicle for one step.</summary>
internal sealed class TyreContext
{
    public BodySnapshot State;
    public Quaternion Rotation;
    public Vector3 Up, Forward, Right, ComWorld, Gravity;
    public TyreFriction Tyre = new();
    public float RollingResistance, ForceHeight, Dt;
    public int Grounded;
    /// <summary>What the tyres push with this step, handed to the body once.</summary>
    public ForceSum Forces;

    public void Begin(in BodySnapshot state, Quaternion rotation, Vector3 gravity, TyreFriction tyre, float rolling, float forceHeight, float dt, int grounded)
    {
        State = state;
        Rotation = rotation;
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        ComWorld = state.Com;
        Gravity = gravity;
        Tyre = tyre;
        RollingResistance = rolling;
        ForceHeight = forceHeight;
        Dt = dt;
        Grounded = grounded;
        Forces = default;
    }
}
