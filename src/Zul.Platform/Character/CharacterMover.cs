namespace Zul.Platform;

/// <summary>
/// An upright capsule moved by a displacement: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and reports whether it touched
/// ground during its last move. It is solid to the bodies of the world (cars bump into it) and
/// triggers see it. The capsule stays upright whatever the object's rotation.
/// <see cref="DetectCollisions"/> off lets bodies and other movers pass through it while its own moves
/// still slide along walls and stand on the ground; <see cref="Passthrough"/> turns collision off altogether.
/// </summary>
public sealed class CharacterMover : Collider
{
    const int MaxSlides = 4;

    float radius = 0.3f;
    float height = 1.8f;
    float stepOffset = 0.3f;
    float slopeLimit = 45f;
    float skinWidth = 0.02f;
    bool detectCollisions = true;
    bool passthrough;

    public CharacterMover()
    {
        Center = new Vector3(0f, 0.9f, 0f);
    }

    public float Radius
    {
        get => radius;
        set { var v = PhysicsLog.Length(this, "radius", value, radius); if (v != radius) { radius = v; ShapeChanged(); } }
    }

    /// <summary>Total height over the caps.</summary>
    public float Height
    {
        get => height;
        set { var v = PhysicsLog.Length(this, "height", value, height); if (v != height) { height = v; ShapeChanged(); } }
    }

    /// <summary>Highest ledge climbed without jumping (m).</summary>
    public float StepOffset
    {
        get => stepOffset;
        set { if (float.IsFinite(value) && value >= 0f) stepOffset = Math.Min(value, 2f); else PhysicsLog.Reject(this, "stepOffset", $"step offset {value} ignored"); }
    }

    /// <summary>Steepest slope walked on, in degrees; steeper ones act as walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set { if (float.IsFinite(value)) slopeLimit = Math.Clamp(value, 0f, 90f); }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set { if (float.IsFinite(value) && value > 0f) skinWidth = Math.Clamp(value, 1e-4f, 0.2f); }
    }

    /// <summary>
    /// Off: other bodies and movers no longer collide with this capsule and pass through it. Its own
    /// <see cref="Move"/> still collides (slides along walls, stands on the ground), and triggers still see it.
    /// </summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set { if (detectCollisions == value) return; detectCollisions = value; ShapeChanged(); }
    }

    /// <summary>
    /// On: no collision at all. Its own moves go straight through everything (never grounded), and bodies
    /// and other movers pass through it; triggers still see it.
    /// </summary>
    public bool Passthrough
    {
        get => passthrough;
        set { if (passthrough == value) return; passthrough = value; ShapeChanged(); }
    }

    /// <summary>The mover touched walkable ground during its last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: the distance actually covered over that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Normal of the ground touched in the last move (up when none).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>What the mover stood on after its last move, or null.</summary>
    public Collider? GroundCollider { get; private set; }

    internal override bool OwnsKinematicBody => true;

    internal override bool CollidesWithBodies => detectCollisions && !passthrough;

    internal override ShapeDesc GetShape(Vector3 s)
    {
        var (r, h) = Dimensions(s);
        return new ShapeDesc { Kind = ShapeKind.Capsule, Radius = r, Height = h, Axis = 1, Scale = s };
    }

    (float Radius, float Height) Dimensions(Vector3 s)
    {
        float across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float r = PhysicsLog.ClampLength(radius * across);
        float h = MathF.Max(height * MathF.Abs(s.Y), 2f * r);
        return (r, h);
    }

    /// <summary>Moves by <paramref name="motion"/> (world metres), sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        if (!J.Finite(motion))
        {
            PhysicsLog.Reject(this, "motion", $"move by {motion} ignored");
            return CollisionFlags.None;
        }
        if (motion.Length() > 1000f) motion = Vector3.Normalize(motion) * 1000f;
        float dt = Time.DeltaTime;
        var t = Transform;
        var start = t.Position;
        var world = Link.World;
        if (passthrough || world is null || world.IsDisposed)
        {
            t.Position = start + motion;
            Finish(start, dt, CollisionFlags.None, false, Vector3.UnitY, null);
            return CollisionFlags;
        }

        world.Flush();
        var scale = t.LossyScale;
        var (r, h) = Dimensions(scale);
        float half = MathF.Max(h * 0.5f - r, 0f);
        var offset = Center * scale;
        var pos = start + offset;
        int mask = PhysicsSystem.Current.CollisionMask(GameObject.Layer);
        var self = Link.Body;
        float cosSlope = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        CollisionFlags flags;
        bool grounded;
        Vector3 groundNormal;
        Collider? ground;

        // Out of anything that moved into the capsule since the last move.
        for (int i = 0; i < 4; i++)
        {
            if (!world.CapsulePenetration(pos, r, half, mask, self, out var push)) break;
            pos += push + (push.LengthSquared() > 1e-12f ? Vector3.Normalize(push) * skinWidth * 0.5f : Vector3.Zero);
        }

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var from = pos;
        var ctx = new MoveContext(world, r, half, mask, self, cosSlope);
        var result = Step(ctx, from, horizontal, motion.Y, horizontal.LengthSquared() > 1e-12f ? stepOffset : 0f);
        // A step that lands on a face too steep to stand on is not taken: walk without stepping instead.
        if (result.Stepped && !result.LandedWalkable) result = Step(ctx, from, horizontal, motion.Y, 0f);
        pos = result.Pos;
        flags = result.Flags;
        grounded = result.Grounded;
        groundNormal = result.GroundNormal;
        ground = result.Ground;

        t.Position = pos - offset;
        Finish(start, dt, flags, grounded, groundNormal, ground);
        return flags;
    }

    readonly record struct MoveContext(PhysicsWorld World, float R, float Half, int Mask, BodyEntry? Self, float CosSlope);

    struct MoveResult
    {
        public Vector3 Pos;
        public CollisionFlags Flags;
        public bool Grounded;
        public Vector3 GroundNormal;
        public Collider? Ground;
        public bool Stepped;
        public bool LandedWalkable;
    }

    /// <summary>Up (with room to step over a ledge), across with sliding, then back down.</summary>
    MoveResult Step(in MoveContext c, Vector3 pos, Vector3 horizontal, float vertical, float step)
    {
        var res = new MoveResult { GroundNormal = Vector3.UnitY };
        float up = MathF.Max(vertical, 0f);
        float down = MathF.Max(-vertical, 0f);

        float climbed = 0f;
        if (up + step > 0f)
        {
            float want = up + step;
            climbed = Sweep(c.World, ref pos, Vector3.UnitY, want, c.R, c.Half, c.Mask, c.Self, out var hit);
            if (hit is not null && climbed < up) res.Flags |= CollisionFlags.Above;
        }
        float stepped = MathF.Max(climbed - up, 0f);
        res.Stepped = stepped > 1e-4f;

        var remaining = horizontal;
        for (int i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-10f; i++)
        {
            float len = remaining.Length();
            var dir = remaining / len;
            float got = Sweep(c.World, ref pos, dir, len, c.R, c.Half, c.Mask, c.Self, out var hit);
            if (hit is not { } hh) break;
            remaining = dir * (len - got);
            var n = hh.Normal;
            if (n.Y >= c.CosSlope)
            {
                res.Grounded = true;
                res.GroundNormal = n;
                res.Ground = hh.Collider;
                res.Flags |= CollisionFlags.Below;
            }
            else
            {
                res.Flags |= n.Y < -0.3f ? CollisionFlags.Above : CollisionFlags.Sides;
                // A steep face is a wall: push along it, never up it.
                n = new Vector3(n.X, 0f, n.Z);
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (n.Y < c.CosSlope) remaining.Y = 0f;
        }

        float drop = stepped + down;
        res.LandedWalkable = true;
        if (drop > 0f)
        {
            // Ground within a skin below the end of the drop counts as touched.
            float got = Sweep(c.World, ref pos, -Vector3.UnitY, drop, c.R, c.Half, c.Mask, c.Self, out var hit, 2f * skinWidth);
            if (hit is { } hh)
            {
                // Resting on an edge gives a tilted contact normal; the face under the centre decides.
                if (hh.Normal.Y < c.CosSlope && c.World.Raycast(pos, -Vector3.UnitY, c.Half + c.R + 4f * skinWidth + 0.05f, c.Mask, false, c.Self, out var under)
                    && under.Normal.Y >= c.CosSlope)
                    hh = under;
                if (hh.Normal.Y >= c.CosSlope)
                {
                    res.Grounded = true;
                    res.GroundNormal = hh.Normal;
                    res.Ground = hh.Collider;
                    res.Flags |= CollisionFlags.Below;
                }
                else
                {
                    // On a steep face: slide down it.
                    res.LandedWalkable = false;
                    res.Flags |= CollisionFlags.Sides;
                    var n = hh.Normal;
                    var slide = -Vector3.UnitY * (drop - got);
                    slide -= n * Vector3.Dot(slide, n);
                    if (slide.LengthSquared() > 1e-12f)
                        Sweep(c.World, ref pos, Vector3.Normalize(slide), slide.Length(), c.R, c.Half, c.Mask, c.Self, out _);
                }
            }
        }
        res.Pos = pos;
        return res;
    }

    void Finish(Vector3 start, float dt, CollisionFlags flags, bool grounded, Vector3 normal, Collider? ground)
    {
        CollisionFlags = flags;
        IsGrounded = grounded;
        GroundNormal = normal;
        GroundCollider = ground;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
    }

    /// <summary>Moves the capsule centre along <paramref name="dir"/> up to <paramref name="distance"/>, stopping a skin short of a hit.</summary>
    float Sweep(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float distance, float r, float half, int mask, BodyEntry? self,
        out RaycastHit? hit, float reach = 0f)
    {
        hit = null;
        if (distance <= 0f) return 0f;
        float done = 0f;
        for (int tries = 0; tries < 3; tries++)
        {
            float left = distance - done;
            if (!world.CapsuleCast(pos, r, half, Quaternion.Identity, dir, left + skinWidth + reach, mask, false, self, true, out var h, solidOnly: true))
            {
                pos += dir * left;
                return distance;
            }
            float go = Math.Clamp(h.Distance - skinWidth, 0f, left);
            pos += dir * go;
            done += go;
            // Grazing a face parallel to the motion (a wall while stepping down): ease off it and carry on.
            if (MathF.Abs(Vector3.Dot(h.Normal, dir)) < 0.2f && done < distance - 1e-5f)
            {
                pos += h.Normal * (skinWidth * 0.5f);
                continue;
            }
            hit = h;
            return done;
        }
        return done;
    }
}
