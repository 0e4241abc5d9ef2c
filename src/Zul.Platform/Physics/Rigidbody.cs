namespace Zul.Platform;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on children that have no body
/// of their own. Dynamic bodies are moved by the physics world, which writes their pose to the
/// transform after each fixed step (smoothed between steps with interpolation on); kinematic bodies
/// follow their transform (or <see cref="MovePosition"/>) and push dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public const float MaxMass = 1e7f;
    public const float MaxSpeed = 500f;

    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    bool detectCollisions = true;
    RigidbodyInterpolation interpolation;
    float drag;
    float angularDrag = 0.05f;
    Vector3 centerOfMass;
    bool automaticCenterOfMass = true;
    float maxAngularVelocity = 50f;
    float sleepThreshold = 0.3f;
    Vector3 pendingVelocity, pendingAngular;

    internal BodyEntry? Entry;

    /// <summary>Mass in kg; 0, negative and non-finite values are refused, more than 1e7 is clamped.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                PhysicsLog.Reject(this, "mass", $"mass {value} is not a positive finite number; kept {mass}");
                return;
            }
            if (value > MaxMass) { PhysicsLog.Reject(this, "mass", $"mass {value} is too large; clamped to {MaxMass}"); value = MaxMass; }
            if (mass == value) return;
            mass = value;
            Entry?.World.ApplyMass(Entry);
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts; it follows its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Entry?.World.ApplyMotionType(Entry);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Entry is { } e) e.J.AffectedByGravity = value; }
    }

    /// <summary>When false the body's colliders pass through everything (queries and triggers still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set { if (detectCollisions == value) return; detectCollisions = value; Entry?.World.RefreshContacts(Entry); }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set { interpolation = value; Entry?.World.ResetInterpolation(Entry); }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { PhysicsLog.Reject(this, "drag", $"drag {value} is not valid; kept {drag}"); return; }
            drag = Math.Min(value, 1000f);
            Entry?.World.ApplyDamping(Entry);
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { PhysicsLog.Reject(this, "angularDrag", $"angular drag {value} is not valid; kept {angularDrag}"); return; }
            angularDrag = Math.Min(value, 1000f);
            Entry?.World.ApplyDamping(Entry);
        }
    }

    /// <summary>Below this speed (m/s, and rad/s for turning) for a second, the body may fall asleep until something touches it.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            if (!float.IsFinite(value) || value < 0f) return;
            sleepThreshold = Math.Min(value, 10f);
            Entry?.World.ApplySleepThreshold(Entry);
        }
    }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (float.IsFinite(value) && value > 0) maxAngularVelocity = Math.Min(value, 1000f); }
    }

    /// <summary>Centre of mass in the object's local space. Setting it stops the automatic centre (the shapes' centroid).</summary>
    public Vector3 CenterOfMass
    {
        get => automaticCenterOfMass && Entry is { } e ? e.Com : centerOfMass;
        set
        {
            if (!PhysicsLog.Vector(this, "centerOfMass", value)) return;
            centerOfMass = value;
            automaticCenterOfMass = false;
            Entry?.World.MarkBodyDirty(Entry);
        }
    }

    internal bool AutomaticCenterOfMass => automaticCenterOfMass;
    internal Vector3 UserCenterOfMass => centerOfMass;

    /// <summary>Back to the centroid of the body's shapes.</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        Entry?.World.MarkBodyDirty(Entry);
    }

    public Vector3 WorldCenterOfMass => Entry is { } e ? e.World.GetComPosition(e) : Transform.TransformPoint(centerOfMass);

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? J.V(e.J.Velocity) : pendingVelocity;
        set
        {
            if (!PhysicsLog.Vector(this, "velocity", value)) return;
            value = ClampSpeed(value, MaxSpeed);
            if (Entry is { } e) e.World.SetVelocity(e, value);
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? J.V(e.J.AngularVelocity) : pendingAngular;
        set
        {
            if (!PhysicsLog.Vector(this, "angularVelocity", value)) return;
            value = ClampSpeed(value, maxAngularVelocity);
            if (Entry is { } e) e.World.SetAngularVelocity(e, value);
            else pendingAngular = value;
        }
    }

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var r = (pendingVelocity, pendingAngular);
        pendingVelocity = pendingAngular = Vector3.Zero;
        return r;
    }

    /// <summary>Pose of the body's object as the simulation has it (the transform may be smoothed).</summary>
    public Vector3 Position
    {
        get => Entry is { } e ? e.World.GetOriginPosition(e) : Transform.Position;
        set
        {
            if (!PhysicsLog.Vector(this, "position", value)) return;
            if (Entry is { } e) e.World.Teleport(e, value, e.World.GetOriginRotation(e));
            else Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Entry is { } e ? e.World.GetOriginRotation(e) : Transform.Rotation;
        set
        {
            if (!J.Finite(value)) { PhysicsLog.Reject(this, "rotation", $"rotation {value} is not valid; ignored"); return; }
            value = Quaternion.Normalize(value);
            if (Entry is { } e) e.World.Teleport(e, e.World.GetOriginPosition(e), value);
            else Transform.Rotation = value;
        }
    }

    /// <summary>Moves a kinematic body to the position during the next step (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsLog.Vector(this, "movePosition", position)) return;
        if (Entry is not { } e) { Transform.Position = position; return; }
        e.World.MoveKinematic(e, position, null);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!J.Finite(rotation)) { PhysicsLog.Reject(this, "moveRotation", $"rotation {rotation} is not valid; ignored"); return; }
        if (Entry is not { } e) { Transform.Rotation = rotation; return; }
        e.World.MoveKinematic(e, null, Quaternion.Normalize(rotation));
    }

    /// <summary>Pushes the body through its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Entry is not { } e || !CheckForce(force, "force")) return;
        e.World.AddForce(e, force, null, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Pushes the body at a world point (which also turns it).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Entry is not { } e || !CheckForce(force, "force") || !PhysicsLog.Vector(this, "forcePosition", position)) return;
        e.World.AddForce(e, force, position, mode);
    }

    /// <summary>Turns the body (torque in N·m about world axes, or the matching impulse / velocity modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Entry is not { } e || !CheckForce(torque, "torque")) return;
        e.World.AddTorque(e, torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Entry is not { } e) return Vector3.Zero;
        return e.World.PointVelocity(e, worldPoint);
    }

    /// <summary>How heavy the body feels to a push at a world point along a direction (its turning included), in kg.</summary>
    public float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Entry is not { } e || IsKinematic) return float.PositiveInfinity;
        return e.World.EffectiveMass(e, worldPoint, direction);
    }

    /// <summary>The body's state for one step of work that reads it many times (a vehicle's wheels).</summary>
    internal bool TrySnapshot(out BodySnapshot snap)
    {
        snap = default;
        if (Entry is not { Removed: false } e) return false;
        snap = e.World.Snapshot(e);
        return true;
    }

    /// <summary>Adds a force through the centre of mass and a torque, gathered over one step (force mode).</summary>
    internal void AddForceAndTorque(Vector3 force, Vector3 torque)
    {
        if (Entry is not { } e || !J.Finite(force) || !J.Finite(torque)) return;
        e.World.AddForceAndTorque(e, force, torque);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public bool IsSleeping => Entry is { } e && !e.J.IsActive;

    public void WakeUp() => Entry?.J.SetActivationState(true);

    public void Sleep() => Entry?.J.SetActivationState(false);

    bool CheckForce(Vector3 v, string what)
    {
        if (J.Finite(v) && v.LengthSquared() < 1e24f) return true;
        PhysicsLog.Reject(this, what, $"{what} {v} is not finite or absurdly large; ignored");
        return false;
    }

    static Vector3 ClampSpeed(Vector3 v, float max)
    {
        float l = v.Length();
        return l > max ? v * (max / l) : v;
    }

    public override void OnEnable()
    {
        PhysicsSystem.WorldFor(GameObject.Scene)?.RigidbodyUp(this);
    }

    public override void OnDisable()
    {
        Entry?.World.RigidbodyDown(this);
    }
}
