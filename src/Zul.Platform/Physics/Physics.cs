namespace Zul.Platform;

/// <summary>
/// Queries and settings of the physics of the running game: rays, sphere and capsule casts and
/// overlaps against every loaded scene, gravity and the 32-layer collision matrix.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static PhysicsSystem S => PhysicsSystem.Current;

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    /// <summary>Whether queries that do not say hit trigger colliders (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => S.QueriesHitTriggers;
        set => S.QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders on layer <paramref name="a"/> pass through layer <paramref name="b"/> (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => S.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && !S.LayersCollide(a, b);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        var key = PairKey.Of(a, b);
        if (ignore) S.IgnoredPairs.Add(key); else S.IgnoredPairs.Remove(key);
        a.Link.World?.MarkDirty(a);
        b.Link.World?.MarkDirty(b);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && S.IgnoredPairs.Contains(PairKey.Of(a, b));

    static bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => S.QueriesHitTriggers,
    };

    static bool Usable(Vector3 origin, ref Vector3 dir, ref float maxDistance)
    {
        if (!J.Finite(origin) || !J.Finite(dir) || float.IsNaN(maxDistance))
        {
            PhysicsLog.Reject(null, "query", $"physics query with origin {origin}, direction {dir}, distance {maxDistance} ignored");
            return false;
        }
        float len = dir.Length();
        if (len < 1e-9f || maxDistance < 0f) return false;
        dir /= len;
        if (!float.IsFinite(maxDistance) || maxDistance > 1e6f) maxDistance = 1e6f;
        return true;
    }

    /// <summary>The nearest collider along a ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastIgnoring(origin, direction, out hit, maxDistance, layerMask, queryTriggers, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>A ray that passes through the colliders of <paramref name="ignore"/> (a car's own wheels use it).</summary>
    internal static bool RaycastIgnoring(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggers, Rigidbody? ignore)
    {
        hit = default;
        if (!Usable(origin, ref direction, ref maxDistance)) return false;
        bool trig = Triggers(queryTriggers);
        bool any = false;
        foreach (var w in S.Worlds)
        {
            if (w.IsDisposed) continue;
            var skip = ignore?.Entry is { } e && e.World == w ? e : null;
            if (w.Raycast(origin, direction, maxDistance, layerMask, trig, skip, out var h) && (!any || h.Distance < hit.Distance))
            {
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Usable(origin, ref direction, ref maxDistance)) return [];
        var list = new List<RaycastHit>();
        bool trig = Triggers(queryTriggers);
        foreach (var w in S.Worlds)
            if (!w.IsDisposed) w.RaycastAll(origin, direction, maxDistance, layerMask, trig, list);
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list.ToArray();
    }

    /// <summary>Sweeps a sphere along a ray; colliders it starts inside are passed by.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCastIgnoring(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers, null);

    internal static bool SphereCastIgnoring(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggers, Rigidbody? ignore)
    {
        hit = default;
        if (!Usable(origin, ref direction, ref maxDistance)) return false;
        if (!float.IsFinite(radius) || radius <= 0f) return RaycastIgnoring(origin, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
        radius = Math.Min(radius, PhysicsLog.MaxLength);
        bool trig = Triggers(queryTriggers);
        bool any = false;
        foreach (var w in S.Worlds)
        {
            if (w.IsDisposed) continue;
            var skip = ignore?.Entry is { } e && e.World == w ? e : null;
            if (w.SphereCast(origin, radius, direction, maxDistance, layerMask, trig, skip, out var h) && (!any || h.Distance < hit.Distance))
            {
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Sweeps a capsule (the centres of its two caps and its radius) along a direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!J.Finite(point1) || !J.Finite(point2) || !Usable(point1, ref direction, ref maxDistance)) return false;
        if (!float.IsFinite(radius) || radius <= 0f) return false;
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        var rot = half > 1e-6f ? FromTo(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity;
        return CapsuleCastInternal((point1 + point2) * 0.5f, radius, half, rot, direction, out hit, maxDistance, layerMask,
            Triggers(queryTriggers), null, true);
    }

    internal static bool CapsuleCastInternal(Vector3 center, float radius, float halfLength, Quaternion rot, Vector3 dir, out RaycastHit hit,
        float maxDistance, int layerMask, bool triggersToo, BodyEntry? ignore, bool skipStartOverlaps, bool solidOnly = false)
    {
        hit = default;
        bool any = false;
        foreach (var w in S.Worlds)
        {
            if (w.IsDisposed) continue;
            var skip = ignore is not null && ignore.World == w ? ignore : null;
            if (w.CapsuleCast(center, radius, halfLength, rot, dir, maxDistance, layerMask, triggersToo, skip, skipStartOverlaps, out var h, solidOnly)
                && (!any || h.Distance < hit.Distance))
            {
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every collider that touches a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!J.Finite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            PhysicsLog.Reject(null, "overlap", $"overlap sphere at {center} with radius {radius} ignored");
            return 0;
        }
        radius = Math.Clamp(radius, 1e-4f, PhysicsLog.MaxLength);
        bool trig = Triggers(queryTriggers);
        foreach (var w in S.Worlds)
            if (!w.IsDisposed) w.OverlapSphere(center, radius, layerMask, trig, results);
        return results.Count;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(center, radius, new List<Collider>(), layerMask, queryTriggers) > 0;

    /// <summary>
    /// Joins two bodies at a world point with a ball-and-socket joint. They stop colliding with each
    /// other unless asked. With <paramref name="maxAngleDegrees"/> under 180 the two may turn apart by
    /// at most that much about the joint axis (default: from the anchor towards body B's centre).
    /// </summary>
    public static PhysicsJoint? ConnectBallSocket(Rigidbody a, Rigidbody b, Vector3 worldAnchor, bool collideConnected = false,
        float maxAngleDegrees = 180f, Vector3? worldAxis = null)
    {
        if (!a.IsAlive() || !b.IsAlive() || ReferenceEquals(a, b)) { Log.Warning("ball joint needs two different live bodies"); return null; }
        if (!PhysicsLog.Vector(a, "jointAnchor", worldAnchor)) return null;
        if (!float.IsFinite(maxAngleDegrees)) maxAngleDegrees = 180f;
        if (a.Entry is not { } ea || b.Entry is not { } eb || ea.World != eb.World)
        {
            Log.Warning($"ball joint between '{a.GameObject.Path}' and '{b.GameObject.Path}' needs both bodies enabled in the same scene");
            return null;
        }
        ea.World.Flush();
        var axis = worldAxis is { } given && J.Finite(given) && given.LengthSquared() > 1e-8f ? Vector3.Normalize(given)
            : MathUtil.NormalizedOrZero(b.WorldCenterOfMass - worldAnchor);
        if (axis == Vector3.Zero) axis = Vector3.UnitZ;
        var rec = ea.World.AddBallSocket(a, b, worldAnchor, collideConnected, maxAngleDegrees, axis);
        return new PhysicsJoint(ea.World, rec);
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}

/// <summary>A joint between two bodies; <see cref="Destroy"/> lets them go.</summary>
public sealed class PhysicsJoint
{
    readonly PhysicsWorld world;
    readonly JointRecord rec;

    internal PhysicsJoint(PhysicsWorld world, JointRecord rec)
    {
        this.world = world;
        this.rec = rec;
    }

    public Rigidbody BodyA => rec.A;
    public Rigidbody BodyB => rec.B;

    /// <summary>False once destroyed (a joint whose body is switched off waits and holds again when it returns).</summary>
    public bool IsAlive => !rec.Destroyed && !world.IsDisposed;

    /// <summary>The joint holds right now (both bodies are in the world).</summary>
    public bool IsConnected => IsAlive && rec.Socket is not null;

    /// <summary>The anchor point on body A, in world space.</summary>
    public Vector3 Anchor => world.JointAnchorWorld(rec);

    /// <summary>How far apart the two anchor points are (metres; near 0 while the joint holds).</summary>
    public float Error => world.JointError(rec);

    public void Destroy()
    {
        if (rec.Destroyed || world.IsDisposed) return;
        world.RemoveJoint(rec);
    }
}
