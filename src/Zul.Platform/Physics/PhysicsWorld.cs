/*
 * Runs the rigid-body simulation for the loaded scenes on top of a Jitter world and keeps
 * Unity-like transforms, colliders and bodies in step with it. Colliders and rigidbodies register
 * with PhysicsWorld, which queues changes and applies them in Flush, so a step or a query has to
 * flush before it reads shapes. Step then pulls moved transforms in, runs the solver, writes poses
 * back and sends trigger and contact reports. BodyEntry and ColliderLink hold the state that ties
 * engine objects to Jitter objects, and queries share one set of filter fields and one scratch
 * list. RayBatch caches nearby shapes and watches ShapeGeneration to know when they are stale.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zul.Platform;

/// <summary>A body's motion at one moment, for work that reads it many times in a step.</summary>
internal readonly record struct BodySnapshot(Vector3 Com, Vector3 Velocity, Vector3 AngularVelocity, float Mass,
    Vector3 InvInertiaDiagonal, Vector3 InvInertiaOff, bool Dynamic, Quaternion Rotation, Vector3 Origin, Vector3 LocalCom, bool Sleeping)
{
    /// <summary>
    /// The turning part grows with the distance from the centre of mass: spinning at (0,1,0) rad/s,
    /// a point one metre along +X of Com gains (0,0,-1) m/s.
    /// </summary>
    public Vector3 PointVelocity(Vector3 p) => Velocity + Vector3.Cross(AngularVelocity, p - Com);

    /// <summary>World inverse inertia times a vector (M12, M13, M23 off the diagonal).</summary>
    public Vector3 InvInertia(Vector3 v) => new(
        InvInertiaDiagonal.X * v.X + InvInertiaOff.X * v.Y + InvInertiaOff.Y * v.Z,
        InvInertiaOff.X * v.X + InvInertiaDiagonal.Y * v.Y + InvInertiaOff.Z * v.Z,
        InvInertiaOff.Y * v.X + InvInertiaOff.Z * v.Y + InvInertiaDiagonal.Z * v.Z);

    /// <summary>How heavy the body feels to a push at a point along a direction (its turning included).</summary>
    public float EffectiveMass(Vector3 p, Vector3 dir)
    {
        // A static or kinematic body does not yield to a push, so it counts as infinitely heavy.
        if (!Dynamic) return float.PositiveInfinity;
        // The direction has to be unit length: the turning term below grows with its square, while
        // 1 / Mass does not.
        var rn = Vector3.Cross(p - Com, dir);
        // A 1000 kg body pushed through its centre has rn = 0, so inv is 0.001 and the result
        // 1000. If the turning term adds another 0.001, the same body feels like 500 kg.
        float inv = 1f / Mass + Vector3.Dot(rn, InvInertia(rn));
        // The threshold keeps a vanishing or negative sum from turning into a huge or negative
        // mass.
        return inv > 1e-12f ? 1f / inv : float.PositiveInfinity;
    }
}

/// <summary>Forces gathered over a step and handed to the body in one go.</summary>
internal struct ForceSum
{
    /// <summary>
    /// World-space sums. Torque is taken about the centre of mass, the form AddForceAndTorque
    /// expects.
    /// </summary>
    public Vector3 Force;
    public Vector3 Torque;

    /// <summary>
    /// Use the same com for every force in one sum, or the torques refer to different points. A
    /// force (0,10,0) applied 2 m along +X of com adds a torque of (0,0,20).
    /// </summary>
    public void AddAt(Vector3 force, Vector3 point, Vector3 com)
    {
        Force += force;
        Torque += Vector3.Cross(point - com, force);
    }
}

/// <summary>A collider's place in the physics world: the body it is on and the shapes made for it.</summary>
internal sealed class ColliderLink
{
    /// <summary>
    /// Null while the collider is not registered. ColliderUp sets it, and code here compares it
    /// with this world before touching the collider.
    /// </summary>
    public PhysicsWorld? World;
    /// <summary>
    /// Stays null after registration until Flush has picked or made the owning body.
    /// </summary>
    public BodyEntry? Body;
    /// <summary>
    /// One shape for a box, sphere or capsule, one per triangle for a mesh. The entries also stand
    /// in shapesById, so the two have to change together.
    /// </summary>
    public readonly List<RigidBodyShape> Shapes = new(1);
    /// <summary>
    /// True exactly while the collider waits in the dirty list, which keeps it from being queued
    /// twice.
    /// </summary>
    public bool Dirty;
    /// <summary>
    /// Mirrors membership of the triggers list. It can lag behind the collider's IsTrigger until
    /// the next Rebuild brings them together.
    /// </summary>
    public bool IsTriggerListed;
    /// <summary>Pose of the shape in the body frame when it was built (compound bodies re-check it every step).</summary>
    public Vector3 RelPos;
    public Quaternion RelRot = Quaternion.Identity;
    /// <summary>
    /// World scale used when the shapes were made. Sizes are baked into the shapes, so a different
    /// scale means making them again.
    /// </summary>
    public Vector3 RelScale;
    /// <summary>Static holders: the transform version and scale the body was placed with.</summary>
    public int PlacedVersion = -1;
    /// <summary>
    /// Keeps the mesh-under-a-Rigidbody warning to one per collider, since the owner may be
    /// resolved many times.
    /// </summary>
    public bool WarnedMeshOnBody;
}

/// <summary>One body of the physics world: a Rigidbody, a static collider, or a character mover's capsule.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, RigidBody j, Transform frame)
    {
        World = world;
        J = j;
        Frame = frame;
    }

    public readonly PhysicsWorld World;
    public readonly RigidBody J;
    /// <summary>
    /// The transform that is the body's origin. The Jitter position differs from it by the turned
    /// Com.
    /// </summary>
    public readonly Transform Frame;
    /// <summary>
    /// Set for a body made from a Rigidbody; otherwise Solo is set. An entry has one or the other,
    /// and much of the code branches on that.
    /// </summary>
    public Rigidbody? Rb;
    /// <summary>The single collider of a static holder or a mover body.</summary>
    public Collider? Solo;
    public readonly List<Collider> Colliders = new(2);
    /// <summary>Centre of mass in the frame's unscaled local axes.</summary>
    public Vector3 Com;
    /// <summary>
    /// Transform pose as it was last synchronised. If the transform differs from it later, game
    /// code has moved the object.
    /// </summary>
    public Vector3 WrittenPos;
    public Quaternion WrittenRot = Quaternion.Identity;
    public bool HasWritten;
    /// <summary>
    /// Origin poses (not centre-of-mass poses) of the last two steps, which Interpolate blends
    /// between.
    /// </summary>
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    /// <summary>
    /// False after a teleport or reset, so the next step does not smooth across the jump.
    /// </summary>
    public bool HasPrev;
    /// <summary>
    /// Velocities from just before the solver ran. Contact reports use them, because afterwards the
    /// velocity already includes the bounce.
    /// </summary>
    public Vector3 PreVel, PreAngVel;
    /// <summary>
    /// Where MoveKinematic asked the body to go. The next step drives towards it, and WriteBack
    /// clears it on arrival.
    /// </summary>
    public Vector3? MoveTargetPos;
    /// <summary>
    /// Force and torque about the centre of mass gathered for the coming step, in N and N·m. Step
    /// clears them afterwards, so a lasting force has to be added again for each step.
    /// </summary>
    public Vector3 AccForce, AccTorque;
    public Quaternion? MoveTargetRot;
    /// <summary>
    /// True while the entry waits in dirtyBodies, so many changes before a flush cost one rebuild.
    /// </summary>
    public bool NeedsRebuild;
    /// <summary>
    /// Remembers until the end of the step that the shapes were re-made, so that UpdateContacts
    /// does not take the lost contacts for a parting.
    /// </summary>
    public bool RebuiltThisStep;
    /// <summary>
    /// Once set, the Jitter body is gone from the world; pose getters fall back to the transform.
    /// </summary>
    public bool Removed;
    /// <summary>A kinematic body carried by an ancestor body does not collide with it.</summary>
    public BodyEntry? Carrier;
    public long Sequence;

    public bool IsRigidbody => Rb is not null;
    public bool IsDynamic => Rb is { IsKinematic: false };
    /// <summary>Bodies that take part in trigger reports (anything but static scenery).</summary>
    public bool IsMoving => Rb is not null || Solo is { OwnsKinematicBody: true };
    /// <summary>
    /// Such a body still takes part in trigger reports; Filter and solid-only queries are what
    /// check this.
    /// </summary>
    public bool NoContacts => Rb is { DetectCollisions: false } || Solo is { CollidesWithBodies: false };
}

/// <summary>
/// An unordered pair of colliders put in a fixed order, so both ways round give the same set or
/// dictionary key.
/// </summary>
internal readonly record struct PairKey(Collider A, Collider B)
{
    /// <summary>
    /// The smaller instance id goes first: colliders 12 and 7 give A = 7, B = 12 whichever way they
    /// are passed.
    /// </summary>
    public static PairKey Of(Collider x, Collider y) => x.InstanceId < y.InstanceId ? new(x, y) : new(y, x);
    public bool Has(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
}

/// <summary>
/// Describes a joint in terms of the two rigidbodies' local spaces, so its Jitter constraints can
/// be dropped and made again as the bodies leave and enter the world.
/// </summary>
internal sealed class JointRecord
{
    public required Rigidbody A;
    public required Rigidbody B;
    /// <summary>
    /// Anchor relative to the body's origin in its unscaled axes; the same world point as
    /// LocalAnchorB when the joint was made.
    /// </summary>
    public Vector3 LocalAnchorA;
    public Vector3 LocalAnchorB;
    public bool CollideConnected;
    /// <summary>
    /// Null while the joint is not connected, for example because one of its bodies is out of the
    /// world.
    /// </summary>
    public BallSocket? Socket;
    /// <summary>Largest angle (degrees) between the two bodies' joint axes; 180 or more: free.</summary>
    public float MaxAngle = 180f;
    /// <summary>
    /// One world axis as seen from each body at creation. The angle between the two, turned back to
    /// world space, is what the cone limits.
    /// </summary>
    public Vector3 LocalAxisA, LocalAxisB;
    public ConeLimit? Cone;
    /// <summary>
    /// The entries the constraints were made on. Disconnect needs these, as a rigidbody's current
    /// Entry may have changed since.
    /// </summary>
    public BodyEntry? EntryA, EntryB;
    /// <summary>
    /// Stops Connect from bringing back a joint that has been removed.
    /// </summary>
    public bool Destroyed;
}

/// <summary>
/// The physics of the running game: a Jitter world with the bodies of the loaded scenes' colliders
/// (objects kept across scene loads included), stepped at the fixed step; poses written back to
/// transforms; trigger and contact reports after each step.
/// </summary>
internal sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    readonly PhysicsSystem system;
    readonly World world;
    /// <summary>
    /// Rigidbodies and movers, which are driven in each step.
    /// </summary>
    readonly List<BodyEntry> bodies = new();
    /// <summary>
    /// Static holders, one collider each. They are kept apart so the force, write-back and
    /// interpolation loops do not walk the scenery.
    /// </summary>
    readonly List<BodyEntry> statics = new();
    /// <summary>
    /// Colliders whose owning body has to be worked out again; Flush empties it.
    /// </summary>
    readonly List<Collider> dirty = new();
    /// <summary>
    /// Bodies whose shapes have to be made again. Flush handles these after the colliders, since
    /// attaching a collider adds to this list.
    /// </summary>
    readonly List<BodyEntry> dirtyBodies = new();
    readonly List<Collider> triggers = new();
    /// <summary>
    /// Turns the shape ids in Jitter's contact data back into shapes. An id that is missing here
    /// makes UpdateContacts skip the contact.
    /// </summary>
    readonly Dictionary<ulong, IColliderShape> shapesById = new();
    readonly List<JointRecord> joints = new();
    /// <summary>
    /// Stored in (A, B) order of the joint, so a lookup has to try both orders.
    /// </summary>
    readonly HashSet<(BodyEntry, BodyEntry)> jointPairs = new();
    /// <summary>
    /// Scratch list shared by the queries and UpdateTriggers. Nothing may start another query while
    /// looping over it.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryHits = new();
    long sequence;
    /// <summary>
    /// Makes a nested Step return at once instead of entering the solver again.
    /// </summary>
    bool stepping;

    // Trigger and contact reports: the pairs of the last step, in the order they were found.
    List<PairKey> triggerList = new();
    HashSet<PairKey> triggerSet = new();
    List<PairKey> triggerNextList = new();
    HashSet<PairKey> triggerNextSet = new();
    /// <summary>
    /// Pairs that were told Enter and not yet Exit. Removing the pair before sending Exit keeps the
    /// two reports matched.
    /// </summary>
    readonly HashSet<PairKey> entered = new();
    List<PairKey> contactList = new();
    HashSet<PairKey> contactSet = new();
    List<PairKey> contactNextList = new();
    HashSet<PairKey> contactNextSet = new();
    /// <summary>
    /// The same bookkeeping for contacts: Enter goes out when a pair is added, Exit when it is
    /// removed.
    /// </summary>
    readonly HashSet<PairKey> contactEntered = new();

    // Query state read by the cached filter delegates (the world runs on the main thread only).
    int qMask;
    bool qTriggers;
    BodyEntry? qIgnore;
    Collider? qOnly;
    /// <summary>
    /// Leaves out bodies with NoContacts, so a mover is not blocked by something it cannot touch.
    /// </summary>
    bool qSolidOnly;
    /// <summary>
    /// Made once in the constructor, so a cast does not allocate delegates. They read the q fields,
    /// which therefore have to be set before the cast.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    /// <summary>
    /// The sub-step and iteration counts are copied here, so later changes to the system's settings
    /// do not reach this world. Gravity is read again in each step.
    /// </summary>
    public PhysicsWorld(PhysicsSystem system)
    {
        this.system = system;
        world = new World
        {
            SubstepCount = system.SubstepCount,
            SolverIterations = (system.SolverIterations, system.RelaxationIterations),
            Gravity = J.V(system.Gravity),
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = this;
        // Works earlier than the broad-phase filter above: a pair refused here does not enter the
        // tree's pair list.
        world.DynamicTree.Filter = TreePairFilter;
        // Gathered forces are fed in through this event, a share per sub-step.
        world.PreSubStep += OnPreSubStep;
        rayPre = proxy => proxy is IColliderShape s && Accept(s.Owner);
        // A ray that starts inside a collider does not see it.
        rayPost = r => r.Lambda > 0f && r.Normal.LengthSquared() > 0.5f;
        sweepPre = proxy => proxy is IColliderShape s && Accept(s.Owner);
        // A cast that starts inside a collider ignores it, as the familiar engines do.
        sweepPost = r => r.Lambda > 0f;
    }

    public bool IsDisposed { get; private set; }

    internal World Jitter => world;

    public int BodyCount => bodies.Count + statics.Count;

    // ---------------------------------------------------------------- registration

    public void ColliderUp(Collider c)
    {
        if (IsDisposed) return;
        var link = c.Link;
        // A collider coming from another world is taken down there first, so that world's lists
        // and event handlers let go of it.
        if (link.World is not null && link.World != this) link.World.ColliderDown(c);
        link.World = this;
        // ColliderDown removes these two handlers. Registering twice without it would subscribe
        // them twice.
        c.GameObject.LayerChanged += OnLayerChanged;
        c.Transform.ParentChanged += OnColliderParentChanged;
        // No body or shape is made yet. The next Flush does that, so enabling many colliders at
        // once costs one batch.
        MarkDirty(c);
    }

    public void ColliderDown(Collider c)
    {
        var link = c.Link;
        if (link.World != this) return;
        c.GameObject.LayerChanged -= OnLayerChanged;
        c.Transform.ParentChanged -= OnColliderParentChanged;
        // Keeps the flag and the list in step; a flag left set would block the collider from being
        // queued after it comes back.
        if (link.Dirty) { dirty.Remove(c); link.Dirty = false; }
        // Exits go out before Detach, because Deliver finds the rigidbody's object through
        // Link.Body, which Detach clears.
        SendExitsFor(c);
        Detach(c);
        link.World = null;
    }

    public void RigidbodyUp(Rigidbody rb)
    {
        // A rigidbody that already has an entry is left alone, so a repeated call makes no second
        // body.
        if (IsDisposed || rb.Entry is not null) return;
        var t = rb.Transform;
        var j = world.CreateRigidBody();
        var e = new BodyEntry(this, j, t) { Rb = rb, Sequence = ++sequence };
        // Lets contact code get from a Jitter body back to its entry.
        j.Tag = e;
        // Com is still zero, so the body starts at the transform's origin. Rebuild shifts it to
        // the centre of mass once the colliders are known.
        j.Position = J.V(t.Position);
        j.Orientation = J.Q(t.Rotation);
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        j.Friction = 0.6f;
        // Has to be set before the joints are reconnected and before the next Flush, both of which
        // find the body through it.
        rb.Entry = e;
        bodies.Add(e);
        ApplyDamping(e);
        ApplySleepThreshold(e);
        ApplyMassInertia(e);
        // Velocities that were set on the rigidbody before it had a body to hold them.
        var (lin, ang) = rb.TakePendingVelocity();
        if (lin != Vector3.Zero) SetVelocity(e, lin);
        if (ang != Vector3.Zero) SetAngularVelocity(e, ang);
        StoreWritten(e);
        // Both interpolation poses start at the current pose, so nothing slides in from the
        // world's origin.
        e.CurPos = e.PrevPos = e.WrittenPos;
        e.CurRot = e.PrevRot = e.WrittenRot;
        t.ParentChanged += OnBodyParentChanged;
        // Colliders below that now belong to this body.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.Link.World == this) MarkDirty(c);
        MarkBodyDirty(e);
        // A joint may have been waiting for this body; Connect ignores those that are connected or
        // still lack a side.
        ReconnectJoints();
    }

    public void RigidbodyDown(Rigidbody rb)
    {
        if (rb.Entry is not { } e || e.World != this) return;
        rb.Transform.ParentChanged -= OnBodyParentChanged;
        // Iterates over a copy, because Detach removes from the list.
        foreach (var c in e.Colliders.ToArray())
        {
            Detach(c);
            // Colliders that stay active are queued again: at the next Flush they join a body
            // higher up or become static scenery.
            if (c.Link.World == this && c.IsActiveAndEnabled) MarkDirty(c);
        }
        // The constraints go while both Jitter bodies still exist, and before the entry is marked
        // Removed.
        DisconnectJoints(e);
        RemoveBody(e);
        rb.Entry = null;
    }

    void RemoveBody(BodyEntry e)
    {
        // Makes a second removal harmless, since Detach and RigidbodyDown can both lead here.
        if (e.Removed) return;
        // Tells RayBatch that its stored shapes may be gone.
        ShapeGeneration++;
        e.Removed = true;
        foreach (var s in e.J.Shapes) shapesById.Remove(s.ShapeId);
        if (!IsDisposed) world.Remove(e.J);
        // The same test decided which list the entry was added to, so the two have to stay alike.
        if (e.Rb is not null || e.Solo is { OwnsKinematicBody: true }) bodies.Remove(e);
        else statics.Remove(e);
    }

    public void MarkDirty(Collider c)
    {
        var link = c.Link;
        // Colliders of another world, or already queued, are ignored, so callers need not check.
        if (link.World != this || link.Dirty) return;
        link.Dirty = true;
        dirty.Add(c);
    }

    public void MarkBodyDirty(BodyEntry e)
    {
        // A removed entry must not be queued: its Jitter body is no longer in the world.
        if (e.NeedsRebuild || e.Removed) return;
        e.NeedsRebuild = true;
        dirtyBodies.Add(e);
    }

    void OnLayerChanged(GameObject go, int oldLayer)
    {
        // Re-making the shapes drops contacts made under the old layer; triggers re-check next step.
        foreach (var c in go.GetComponents<Collider>())
            if (c.Link.World == this && c.Link.Body is { } b) MarkBodyDirty(b);
    }

    void OnColliderParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        // The new parent may bring a different owning body, so the owner is looked up again, not
        // just the shapes re-made.
        foreach (var c in t.GameObject.GetComponents<Collider>())
            if (c.Link.World == this) MarkDirty(c);
    }

    void OnBodyParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        // Stops the body from being smoothed from its pose under the old parent to the one under
        // the new.
        if (t.GameObject.GetComponent<Rigidbody>() is { Entry: { } e } && e.World == this) ResetInterpolation(e);
    }

    /// <summary>Brings pending registrations and shape changes into the world (before a step or a query).</summary>
    public void Flush()
    {
        if (IsDisposed) return;
        // One round is the usual case, as bodies are handled after colliders. Rebuild can queue
        // colliders again, though, and the limit of 8 rounds keeps one that does not settle from
        // hanging the game; the rest waits for the next flush.
        int guard = 0;
        while ((dirty.Count > 0 || dirtyBodies.Count > 0) && guard++ < 8)
        {
            if (dirty.Count > 0)
            {
                // Copied and cleared first, so what is queued while the batch is handled goes into
                // the next round instead of changing the list being walked.
                var batch = dirty.ToArray();
                dirty.Clear();
                // The cache holds for one batch: between batches transforms may get new parents
                // and bodies may come and go.
                ownerCache.Clear();
                foreach (var c in batch)
                {
                    // Cleared before the work, so the collider can be queued again while it is
                    // handled.
                    c.Link.Dirty = false;
                    if (c.Link.World != this) continue;
                    // A collider switched off since it was queued loses its body and shapes here.
                    if (c.IsDestroyed || !c.IsActiveAndEnabled) { Detach(c); continue; }
                    var owner = ResolveOwner(c);
                    // A new owner means moving the collider over, and Attach queues the rebuild.
                    // With the same owner its shapes are just made again.
                    if (c.Link.Body != owner)
                    {
                        Detach(c);
                        Attach(c, owner);
                    }
                    else MarkBodyDirty(owner);
                }
                ownerCache.Clear();
            }
            if (dirtyBodies.Count > 0)
            {
                var batch = dirtyBodies.ToArray();
                dirtyBodies.Clear();
                foreach (var e in batch)
                {
                    e.NeedsRebuild = false;
                    // The entry may have been removed after it was queued, for example when its
                    // solo collider was detached.
                    if (!e.Removed) Rebuild(e);
                }
            }
        }
    }

    /// <summary>
    /// Movers and meshes get a body of their own even under a Rigidbody. Other colliders join the
    /// nearest body at or above them, and one with none above gets a static holder.
    /// </summary>
    BodyEntry ResolveOwner(Collider c)
    {
        if (c.OwnsKinematicBody || c is MeshCollider)
        {
            if (c is MeshCollider && !c.Link.WarnedMeshOnBody && c.GetComponentInParent<Rigidbody>() is not null)
            {
                c.Link.WarnedMeshOnBody = true;
                Log.Warning($"MeshCollider on '{c.GameObject.Path}' is under a Rigidbody; mesh colliders are static scenery and stay where they are");
            }
            // Keeps the solo body the collider already has, so a change of size or offset does not
            // create a new body.
            return c.Link.Body is { Solo: var s } b && ReferenceEquals(s, c) && !b.Removed ? b : CreateSoloBody(c);
        }
        if (BodyAbove(c.Transform) is { } e) return e;
        return c.Link.Body is { Solo: var solo } sb && ReferenceEquals(solo, c) && !sb.Removed ? sb : CreateSoloBody(c);
    }

    // Nearest body at or above a transform, for one batch of colliders: a map's scenery puts hundreds of
    // colliders on one object, and looking for a Rigidbody among its components for each is slow.
    readonly Dictionary<Transform, BodyEntry?> ownerCache = new();

    /// <summary>
    /// Climbs by recursion and stores the answer for each transform passed on the way, so siblings
    /// and children of a known transform stop early.
    /// </summary>
    BodyEntry? BodyAbove(Transform t)
    {
        // A stored null is an answer too: no body above.
        if (ownerCache.TryGetValue(t, out var known)) return known;
        BodyEntry? found = null;
        if (t.GameObject.GetComponent<Rigidbody>() is { Entry: { } e } && e.World == this && !e.Removed) found = e;
        else if (t.Parent is { } p) found = BodyAbove(p);
        // Storing null as well is what saves time for scenery, which has no body to find.
        ownerCache[t] = found;
        return found;
    }

    /// <summary>
    /// Makes the body without shapes. Attach queues it, and Rebuild in the same Flush gives it its
    /// shapes and final pose.
    /// </summary>
    BodyEntry CreateSoloBody(Collider c)
    {
        var t = c.Transform;
        var j = world.CreateRigidBody();
        var e = new BodyEntry(this, j, t) { Solo = c, Sequence = ++sequence };
        j.Tag = e;
        j.Position = J.V(t.Position);
        j.Orientation = J.Q(t.Rotation);
        if (c.OwnsKinematicBody)
        {
            j.MotionType = MotionType.Kinematic;
            // A mover is driven by the velocity DriveKinematic sets, so gravity must not add to
            // it.
            j.AffectedByGravity = false;
            bodies.Add(e);
        }
        else
        {
            j.MotionType = MotionType.Static;
            statics.Add(e);
        }
        StoreWritten(e);
        return e;
    }

    /// <summary>
    /// The collider has to be detached from any earlier body first, as Flush does, or it would
    /// stand in two lists.
    /// </summary>
    void Attach(Collider c, BodyEntry e)
    {
        c.Link.Body = e;
        e.Colliders.Add(c);
        if (c.IsTrigger && !c.Link.IsTriggerListed) { triggers.Add(c); c.Link.IsTriggerListed = true; }
        MarkBodyDirty(e);
    }

    void Detach(Collider c)
    {
        // Counted up even when there is no body, which at worst makes RayBatch gather its shapes
        // once more.
        ShapeGeneration++;
        var link = c.Link;
        if (link.IsTriggerListed) { triggers.Remove(c); link.IsTriggerListed = false; }
        if (link.Body is not { } e) return;
        link.Body = null;
        e.Colliders.Remove(c);
        foreach (var s in link.Shapes)
        {
            shapesById.Remove(s.ShapeId);
            // Preserve skips working out mass and inertia for each shape removed; Rebuild does it
            // once at the end.
            if (!e.Removed && !IsDisposed) e.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        link.Shapes.Clear();
        // A solo body exists for its one collider and goes with it. A shared body is rebuilt,
        // since its centre of mass may shift.
        if (ReferenceEquals(e.Solo, c)) RemoveBody(e);
        else MarkBodyDirty(e);
    }

    /// <summary>Re-makes every shape of a body (centre of mass, sizes and offsets follow the colliders).</summary>
    /// <summary>Changes whenever shapes are made or taken away (cached shape lists check it).</summary>
    public long ShapeGeneration { get; private set; }

    /// <summary>
    /// First takes off the old shapes, then works out the centre of mass, then adds shapes placed
    /// relative to it. The order matters because each shape's offset depends on the final Com.
    /// </summary>
    void Rebuild(BodyEntry e)
    {
        ShapeGeneration++;
        e.RebuiltThisStep = true;
        var j = e.J;
        foreach (var c in e.Colliders)
        {
            foreach (var s in c.Link.Shapes)
            {
                shapesById.Remove(s.ShapeId);
                j.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.Link.Shapes.Clear();
            // IsTrigger may have been switched since the last build, so the triggers list is
            // corrected here.
            if (c.IsTrigger != c.Link.IsTriggerListed)
            {
                if (c.IsTrigger) triggers.Add(c); else triggers.Remove(c);
                c.Link.IsTriggerListed = c.IsTrigger;
            }
        }

        if (e.Rb is { } rb)
        {
            // The body frame is the rigidbody's transform; the simulated position is its centre of mass.
            var originPos = GetOriginPosition(e);
            // Read, like the position above, before e.Com changes: the origin is worked out from
            // the old centre of mass.
            var originRot = GetOriginRotation(e);
            var scale = e.Frame.LossyScale;
            // Centre of mass as the volume-weighted mean of the shapes' centres: volume 1 at x = 0
            // and volume 3 at x = 4 give (0 + 12) / 4 = 3.
            Vector3 centroid = Vector3.Zero;
            float volume = 0f;
            foreach (var c in e.Colliders)
            {
                if (!RelativePose(c.Transform, e.Frame, c.Center, out var p, out var r)) continue;
                // Recorded for triggers too, as SyncBodies compares these values for each collider
                // to notice one that moved.
                c.Link.RelPos = p;
                c.Link.RelRot = r;
                c.Link.RelScale = c.Transform.LossyScale;
                // A trigger gets a shape but adds no weight to the centre of mass.
                if (c.IsTrigger) continue;
                float v = Volume(c.GetShape(c.Link.RelScale));
                centroid += p * v;
                volume += v;
            }
            // With no solid volume the centre of mass falls back to the origin. A user-set centre
            // is in local units, hence the scale.
            e.Com = rb.AutomaticCenterOfMass ? (volume > 0 ? centroid / volume : Vector3.Zero) : rb.UserCenterOfMass * scale;
            foreach (var c in e.Colliders)
            {
                // The collider is no longer below the body's transform, so it is queued to find
                // its new owner.
                if (!RelativePose(c.Transform, e.Frame, c.Center, out var p, out var r)) { MarkDirty(c); continue; }
                // The Jitter body sits at the centre of mass, so Com is taken off: a shape at
                // (0,1,0) with Com (0,0.4,0) is placed at (0,0.6,0).
                AddShapes(e, c, c.GetShape(c.Transform.LossyScale), p - e.Com, r);
            }
            // Moves the simulated position along with Com, so the origin, and with it the visible
            // object, stays where it was.
            j.Position = J.V(originPos + Vector3.Transform(e.Com, originRot));
            j.Orientation = J.Q(originRot);
            // After the shapes are in place, because the inertia is worked out from them.
            ApplyMassInertia(e);
            ApplyFriction(e);
        }
        else if (e.Solo is { } c)
        {
            var t = e.Frame;
            var scale = t.LossyScale;
            bool mover = c.OwnsKinematicBody;
            // A mover's body sits at its capsule's centre; scenery sits at its transform with the shape offset.
            j.Position = J.V(mover ? MoverCenter(c) : t.Position);
            j.Orientation = J.Q(mover ? Quaternion.Identity : t.Rotation);
            c.Link.RelScale = scale;
            // Notes the transform version just used, so SyncBodies does not take this placement
            // for a later move.
            c.Link.PlacedVersion = t.WorldVersion;
            // A mover's body is already at the capsule's centre, so its shape needs no offset.
            AddShapes(e, c, c.GetShape(scale), mover ? Vector3.Zero : c.Center * scale, Quaternion.Identity);
            ApplyFriction(e);
            StoreWritten(e);
            if (!mover) PutToSleep(e);
        }
    }

    /// <summary>
    /// Scenery never moves by itself: its body goes to sleep at once, so its shapes stay out of the tree's
    /// per-step update. (A new body starts awake and would stay so for a second; a city's worth of awake
    /// scenery costs tens of milliseconds a step.)
    /// </summary>
    void PutToSleep(BodyEntry e)
    {
        // Static bodies never join another body's island, so this puts nothing else to sleep.
        if (e.J.Island is { } island && island.Bodies.Count == 1) world.ForceSleepIsland(island);
        else e.J.SetActivationState(false);
    }

    /// <summary>
    /// Which shapes the tree pairs up at all: not two of one body, and never two pieces of static scenery.
    /// They cannot collide, and a map full of touching boxes and ground triangles would fill the pair list
    /// with tens of thousands of them, each looked at every step.
    /// </summary>
    static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Proxies that are not body shapes are let through; Filter judges them later.
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        if (ba is null || bb is null) return true;
        return ba.Data.MotionType != MotionType.Static || bb.Data.MotionType != MotionType.Static;
    }

    /// <summary>
    /// Weights for the centre of mass. 4.18879 is 4π/3. A capsule is a cylinder plus a sphere:
    /// radius 0.5 and height 2 give 0.785 + 0.524 = 1.309. A mesh counts as 0.
    /// </summary>
    static float Volume(in ShapeDesc s) => s.Kind switch
    {
        ShapeKind.Box => s.Size.X * s.Size.Y * s.Size.Z,
        ShapeKind.Sphere => 4.18879f * s.Radius * s.Radius * s.Radius,
        ShapeKind.Capsule => MathF.PI * s.Radius * s.Radius * (s.Height - 2f * s.Radius) + 4.18879f * s.Radius * s.Radius * s.Radius,
        _ => 0f,
    };

    void AddShapes(BodyEntry e, Collider c, in ShapeDesc desc, Vector3 offset, Quaternion rot)
    {
        var link = c.Link;
        if (desc.Kind == ShapeKind.Mesh)
        {
            // Without three vertices there is no triangle, and the collider is left without
            // shapes.
            if (desc.Mesh is not { } mesh || mesh.Vertices.Length < 3) return;
            // Scale and offset are baked into the vertices. The rotation argument plays no part
            // for a mesh; Rebuild passes the identity for solo bodies.
            var tm = BuildMesh(c, mesh, desc.Scale, offset);
            if (tm is null) return;
            // Each triangle becomes a shape of its own with the same owner, so several shapes can
            // report the same collider.
            for (int i = 0; i < tm.Indices.Length; i++)
            {
                var tri = new ColliderTriangle(c, tm, i);
                e.J.AddShape(tri, MassInertiaUpdateMode.Preserve);
                link.Shapes.Add(tri);
                shapesById[tri.ShapeId] = tri;
            }
            return;
        }
        // The capsule takes the length of its straight part: height 2 and radius 0.5 leave 1. A
        // height below the diameter is held at 0, which gives a sphere.
        RigidBodyShape inner = desc.Kind switch
        {
            ShapeKind.Box => new ColliderBox(c, J.V(desc.Size)),
            ShapeKind.Sphere => new ColliderSphere(c, desc.Radius),
            _ => new ColliderCapsule(c, desc.Radius, MathF.Max(desc.Height - 2f * desc.Radius, 0f)),
        };
        // The capsule shape stands along Y. A quarter turn about Z lays it along X (axis 0), and
        // one about X lays it along Z.
        var axisRot = desc.Kind == ShapeKind.Capsule && desc.Axis != 1
            ? Quaternion.CreateFromAxisAngle(desc.Axis == 0 ? Vector3.UnitZ : Vector3.UnitX, MathF.PI / 2f)
            : Quaternion.Identity;
        // The axis turn applies first, in the shape's own space, then the collider's rotation
        // relative to the body.
        var total = Quaternion.Normalize(rot * axisRot);
        RigidBodyShape shape = inner;
        // W is the cosine of half the angle, and its sign does not matter because q and -q are the
        // same turn. Turns below about 0.16 degrees are dropped, which saves the wrapper shape.
        bool turned = MathF.Abs(total.W) < 0.999999f;
        if (offset.LengthSquared() > 1e-12f || turned)
        {
            // Only the offset shape goes into the world; the inner one just describes it.
            shape = new ColliderOffset(c, inner, J.V(offset), JMatrix.CreateFromQuaternion(J.Q(total)));
        }
        e.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        link.Shapes.Add(shape);
        // The shape that was added to the body is registered, since its id is the one contact data
        // carries.
        shapesById[shape.ShapeId] = (IColliderShape)shape;
    }

    static TriangleMesh? BuildMesh(Collider c, Mesh mesh, Vector3 scale, Vector3 offset)
    {
        var verts = new Vector3[mesh.Vertices.Length];
        // Scaled into a new array, so the shared mesh is not changed.
        for (int i = 0; i < verts.Length; i++) verts[i] = mesh.Vertices[i] * scale + offset;
        var indices = new List<int>();
        foreach (var sub in mesh.SubMeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], d = sub[i + 2];
                // The cast to uint turns a negative index into a huge one, so one comparison
                // catches both ends. The bad triangle is skipped and the rest kept.
                if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)d >= verts.Length) continue;
                indices.Add(a); indices.Add(b); indices.Add(d);
            }
        // Null tells AddShapes to leave the collider without shapes.
        if (indices.Count < 3) return null;
        try
        {
            return TriangleMesh.Create<Vector3>(verts, indices.ToArray(), true);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            PhysicsLog.Reject(c, "mesh", $"mesh '{mesh.Name}' cannot be used for collision: {ex.Message}");
            return null;
        }
    }

    /// <summary>Pose of a point of <paramref name="t"/>'s space in <paramref name="frame"/>'s unscaled axes, from local values only.</summary>
    internal static bool RelativePose(Transform t, Transform frame, Vector3 localPoint, out Vector3 pos, out Quaternion rot)
    {
        pos = localPoint;
        rot = Quaternion.Identity;
        var cur = t;
        while (!ReferenceEquals(cur, frame))
        {
            // The top was reached without meeting the frame, so t is not below it. The out values
            // are then only partly worked out and must not be used.
            if (cur is null) return false;
            // One level up: scale, turn, then shift. Point (1,0,0) under local scale 2 and local
            // position (0,1,0), unturned, becomes (2,1,0).
            pos = cur.LocalPosition + Vector3.Transform(cur.LocalScale * pos, cur.LocalRotation);
            rot = cur.LocalRotation * rot;
            cur = cur.Parent;
        }
        // The frame's own scale comes last, so the result is in world lengths along the frame's
        // axes, as the unscaled Jitter body needs.
        pos *= frame.LossyScale;
        rot = Quaternion.Normalize(rot);
        return true;
    }

    public void ApplyMass(BodyEntry e) => ApplyMassInertia(e);

    void ApplyMassInertia(BodyEntry e)
    {
        if (e.Rb is not { } rb) return;
        // Jitter works out the inertia from the shapes on the body for this mass, so this has to
        // run again when either changes.
        try { e.J.SetMassInertia(rb.Mass); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Degenerate shapes: a solid sphere of the same mass keeps the body usable.
            var inertia = JSymmetricMatrix.Identity;
            // The inertia set here is the identity matrix whatever the mass.
            e.J.SetMassInertia(in inertia, rb.Mass, false);
            PhysicsLog.Reject(rb, "inertia", $"the shapes gave no usable inertia ({ex.Message}); using a plain one");
        }
    }

    /// <summary>
    /// Averages over the colliders that have a material; the others are not counted, and triggers
    /// are. Frictions of 0.2 and 1.0 give 0.6 for the whole body, because Jitter keeps these values
    /// per body.
    /// </summary>
    void ApplyFriction(BodyEntry e)
    {
        float f = 0f, b = 0f;
        int n = 0;
        foreach (var c in e.Colliders)
        {
            if (c.Material is not { } m) continue;
            f += m.Friction;
            b += m.Bounciness;
            n++;
        }
        e.J.Friction = n > 0 ? Math.Clamp(f / n, 0f, 10f) : 0.6f;
        e.J.Restitution = n > 0 ? Math.Clamp(b / n, 0f, 1f) : 0f;
    }

    public void ApplyMotionType(BodyEntry e)
    {
        if (e.Rb is not { } rb) return;
        // Read before the motion type changes and put back afterwards, so the switch cannot lose
        // them.
        var v = e.J.Velocity;
        var w = e.J.AngularVelocity;
        e.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            // A body let go keeps moving with what carried it.
            e.J.Velocity = v;
            e.J.AngularVelocity = w;
            ApplyMassInertia(e);
            e.J.SetActivationState(true);
        }
        // A move asked for under the old motion type must not be carried out under the new one.
        e.MoveTargetPos = null;
        e.MoveTargetRot = null;
        ResetInterpolation(e);
    }

    public void ApplySleepThreshold(BodyEntry e)
    {
        if (e.Rb is not { } rb) return;
        float v = rb.SleepThreshold;
        e.J.DeactivationThreshold = (v, v);
    }

    public void ApplyDamping(BodyEntry e)
    {
        if (e.Rb is not { } rb) return;
        float dt = Engine.Current.Clock.FixedDeltaTime;
        // Turns a drag rate into the share of speed lost per fixed step: drag 1 at a step of 0.02
        // s gives 1 - e^-0.02, about 0.0198. It depends on the step length, so it has to be
        // applied again if that changes.
        float lin = Math.Clamp(1f - MathF.Exp(-rb.Drag * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-rb.AngularDrag * dt), 0f, 1f);
        e.J.Damping = (lin, ang);
    }

    /// <summary>
    /// Making the shapes again drops the present contacts, so the pairs go through Filter anew.
    /// </summary>
    public void RefreshContacts(BodyEntry e) => MarkBodyDirty(e);

    public void ResetInterpolation(BodyEntry e)
    {
        // With no previous pose, Advance sets both poses alike after the next step and nothing is
        // smoothed across the gap.
        e.HasPrev = false;
        StoreWritten(e);
        e.PrevPos = e.CurPos = e.WrittenPos;
        e.PrevRot = e.CurRot = e.WrittenRot;
    }

    static void StoreWritten(BodyEntry e)
    {
        // Reads the pose back from the transform instead of keeping the values written to it.
        // Later checks compare exactly, and rounding inside the transform would otherwise look
        // like a move by game code.
        e.WrittenPos = e.Frame.Position;
        e.WrittenRot = e.Frame.Rotation;
        e.HasWritten = true;
    }

    // ---------------------------------------------------------------- body state

    public Vector3 GetOriginPosition(BodyEntry e)
    {
        if (e.Removed) return e.Frame.Position;
        var rot = J.Q(e.J.Orientation);
        // Undoes the shift made in Rebuild: a body at (0,2,0) with Com (0,0.5,0) and no turn has
        // its origin at (0,1.5,0).
        return J.V(e.J.Position) - Vector3.Transform(e.Com, rot);
    }

    public Quaternion GetOriginRotation(BodyEntry e) => e.Removed ? e.Frame.Rotation : Quaternion.Normalize(J.Q(e.J.Orientation));

    public Vector3 GetComPosition(BodyEntry e) => e.Removed ? e.Frame.Position : J.V(e.J.Position);

    /// <summary>
    /// Moves body and transform together and drops pending move targets. The velocity is left as it
    /// was.
    /// </summary>
    public void Teleport(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        e.J.Position = J.V(pos + Vector3.Transform(e.Com, rot));
        e.J.Orientation = J.Q(rot);
        e.MoveTargetPos = null;
        e.MoveTargetRot = null;
        // Has to come before ResetInterpolation, which reads the pose from the transform.
        e.Frame.SetPositionAndRotation(pos, rot);
        ResetInterpolation(e);
    }

    public void MoveKinematic(BodyEntry e, Vector3? pos, Quaternion? rot)
    {
        // A dynamic body has no target to be driven to, so it is placed at once; a part that was
        // not given keeps its present value.
        if (e.Rb is { IsKinematic: false })
        {
            Teleport(e, pos ?? GetOriginPosition(e), rot ?? GetOriginRotation(e));
            return;
        }
        // Stored for the next step. A later call replaces the part it gives and leaves the other
        // part standing.
        if (pos is not null) e.MoveTargetPos = pos;
        if (rot is not null) e.MoveTargetRot = rot;
    }

    public void SetVelocity(BodyEntry e, Vector3 v)
    {
        if (e.J.MotionType == MotionType.Static) return;
        e.J.Velocity = J.V(v);
        // A zero velocity does not wake the body, so stopping a sleeping one leaves it asleep.
        if (v != Vector3.Zero) e.J.SetActivationState(true);
    }

    public void SetAngularVelocity(BodyEntry e, Vector3 w)
    {
        if (e.J.MotionType == MotionType.Static) return;
        e.J.AngularVelocity = J.V(w);
        if (w != Vector3.Zero) e.J.SetActivationState(true);
    }

    public Vector3 PointVelocity(BodyEntry e, Vector3 worldPoint)
    {
        var v = J.V(e.J.Velocity);
        var w = J.V(e.J.AngularVelocity);
        return v + Vector3.Cross(w, worldPoint - J.V(e.J.Position));
    }

    public BodySnapshot Snapshot(BodyEntry e)
    {
        ref var d = ref e.J.Data;
        var inv = d.InverseInertiaWorld;
        var rot = Quaternion.Normalize(J.Q(d.Orientation));
        var com = J.V(d.Position);
        // A body without a Rigidbody is given mass 1, so readers should check Dynamic before using
        // it.
        return new BodySnapshot(com, J.V(d.Velocity), J.V(d.AngularVelocity), e.Rb?.Mass ?? 1f,
            new Vector3(inv.M11, inv.M22, inv.M33), new Vector3(inv.M12, inv.M13, inv.M23),
            d.MotionType == MotionType.Dynamic, rot, com - Vector3.Transform(e.Com, rot), e.Com, !d.IsActive);
    }

    /// <summary>
    /// The torque is taken about the centre of mass. Both are added to the sums for the coming
    /// step, so several calls in one step add up.
    /// </summary>
    public void AddForceAndTorque(BodyEntry e, Vector3 force, Vector3 torque)
    {
        if (e.J.MotionType != MotionType.Dynamic) return;
        e.AccForce += force;
        e.AccTorque += torque;
        if (!e.J.IsActive) e.J.SetActivationState(true);
    }

    public float EffectiveMass(BodyEntry e, Vector3 worldPoint, Vector3 dir)
    {
        // Scenery and movers have no Rigidbody to give a mass and count as immovable.
        if (e.Rb is not { } rb) return float.PositiveInfinity;
        var r = worldPoint - J.V(e.J.Position);
        var rn = J.V(Vector3.Cross(r, dir));
        var invI = e.J.Data.InverseInertiaWorld;
        var t = J.V(JVector.Transform(rn, invI));
        float inv = 1f / rb.Mass + Vector3.Dot(J.V(rn), t);
        return inv > 1e-12f ? 1f / inv : float.PositiveInfinity;
    }

    public void AddForce(BodyEntry e, Vector3 f, Vector3? at, ForceMode mode)
    {
        if (e.J.MotionType != MotionType.Dynamic || e.Rb is not { } rb) return;
        // The mass is divided out again later, so multiplying by it here makes it cancel: 5 m/s²
        // on a 2 kg body becomes 10 N and speeds it up by 5 m/s² again.
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) f *= rb.Mass;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            // Forces act over the coming step (applied as a velocity change just before it).
            e.AccForce += f;
            // A force away from the centre of mass also turns the body. Without a point, it acts
            // at the centre.
            if (at is { } p) e.AccTorque += Vector3.Cross(p - J.V(e.J.Position), f);
            // Wake a sleeping body, but do not keep resetting the sleep clock of an awake one.
            if (!e.J.IsActive) e.J.SetActivationState(true);
            return;
        }
        // Impulses change the velocity at once and do not go through the per-step sums.
        var jf = J.V(f);
        if (at is { } q) { var jq = J.V(q); e.J.ApplyImpulse(jf, jq); }
        else e.J.ApplyImpulse(jf);
    }

    public void AddTorque(BodyEntry e, Vector3 torque, ForceMode mode)
    {
        if (e.J.MotionType != MotionType.Dynamic) return;
        var t = J.V(torque);
        var invI = e.J.Data.InverseInertiaWorld;
        switch (mode)
        {
            case ForceMode.Force:
                e.AccTorque += torque;
                break;
            case ForceMode.Acceleration:
                // Turned into the torque that gives this angular acceleration, so it can join the
                // same sum as plain torques.
                e.AccTorque += ApplyInertia(invI, t, inverse: false);
                break;
            case ForceMode.Impulse:
                e.J.AngularVelocity += J.V(ApplyInertia(invI, t, inverse: true));
                break;
            case ForceMode.VelocityChange:
                e.J.AngularVelocity += t;
                break;
        }
        if (!e.J.IsActive) e.J.SetActivationState(true);
    }

    /// <summary>
    /// Turns the forces gathered since the last step into velocity changes, a share at each sub-step
    /// (the same way gravity is applied, so a force that balances gravity holds a body still).
    /// </summary>
    void ApplyAccumulated(BodyEntry e, float dt)
    {
        if (e.AccForce == Vector3.Zero && e.AccTorque == Vector3.Zero) return;
        // The body may have become kinematic since the force was added; the sum is then dropped at
        // the end of the step.
        if (e.Rb is not { IsKinematic: false } rb || e.J.MotionType != MotionType.Dynamic) return;
        // With a sub-step of 0.01 s, 10 N on 2 kg add 0.05 m/s per sub-step, so 0.1 m/s over a
        // step of two.
        e.J.Velocity += J.V(e.AccForce * (dt / rb.Mass));
        if (e.AccTorque != Vector3.Zero)
        {
            // Read in each sub-step, because the world-space inertia changes as the body turns.
            var invI = e.J.Data.InverseInertiaWorld;
            e.J.AngularVelocity += J.V(ApplyInertia(invI, J.V(e.AccTorque * dt), inverse: true));
        }
    }

    /// <summary>
    /// Length of one sub-step. Step sets it before the solver raises the sub-step event that uses
    /// it.
    /// </summary>
    float subDt;

    void OnPreSubStep(TimeStep _)
    {
        // The sums are not cleared here, as the following sub-steps need them too; Step does that
        // at the end.
        foreach (var e in bodies) ApplyAccumulated(e, subDt);
    }

    static Vector3 ApplyInertia(in JSymmetricMatrix invI, JVector v, bool inverse)
    {
        if (inverse) return J.V(JVector.Transform(v, invI));
        // Torque for an angular acceleration: the inertia is the inverse of the stored inverse inertia.
        var m = new Matrix4x4(invI.M11, invI.M12, invI.M13, 0, invI.M12, invI.M22, invI.M23, 0, invI.M13, invI.M23, invI.M33, 0, 0, 0, 0, 1);
        // A matrix that cannot be inverted yields no torque. The 1 in the corner fills out the 4x4
        // form without affecting this.
        if (!Matrix4x4.Invert(m, out var inertia)) return Vector3.Zero;
        return Vector3.TransformNormal(J.V(v), inertia);
    }

    // ---------------------------------------------------------------- the step

    public void Step(float dt)
    {
        if (IsDisposed || stepping) return;
        stepping = true;
        try
        {
            // Needed twice: this flush brings in what is registered, SyncBodies then notices moved
            // or rescaled colliders, and the second flush applies those before the solver runs.
            Flush();
            SyncBodies(dt);
            Flush();
            world.Gravity = J.V(system.Gravity);
            // A 0.02 s step with two sub-steps gives 0.01. The lower limit of 1 avoids a division
            // by zero.
            subDt = dt / Math.Max(world.SubstepCount, 1);
            // Taken before the solver changes the velocities, so a contact report can say how fast
            // the bodies met.
            foreach (var e in bodies)
            {
                e.PreVel = J.V(e.J.Velocity);
                e.PreAngVel = J.V(e.J.AngularVelocity);
            }
            try
            {
                // False keeps the solver on this thread, and with it the filter and sub-step
                // callbacks, which read engine objects.
                world.Step(dt, false);
            }
            catch (Exception ex)
            {
                // The exception type is part of the key, so each kind of failure is logged once.
                // The rest of the step still runs.
                PhysicsLog.Reject(null, "step:" + ex.GetType().Name, $"physics step failed: {ex.Message}");
            }
            // Also reached after a failed step, so old forces do not pile up into the next one.
            foreach (var e in bodies) { e.AccForce = Vector3.Zero; e.AccTorque = Vector3.Zero; }
            WriteBack(dt);
        }
        finally
        {
            stepping = false;
        }
        // Reports follow the write-back, so handlers see the final poses of this step.
        UpdateTriggers();
        UpdateContacts();
        // Cleared last, since UpdateContacts needs the flag.
        foreach (var e in bodies) e.RebuiltThisStep = false;
        foreach (var e in statics) e.RebuiltThisStep = false;
    }

    void SyncBodies(float dt)
    {
        // Static scenery moved by game code.
        foreach (var e in statics)
        {
            var t = e.Frame;
            _ = t.Position; // brings the world version up to date
            // The version check lets unmoved scenery through at little cost, which matters with a
            // map full of it.
            if (t.WorldVersion == e.Solo!.Link.PlacedVersion) continue;
            e.Solo.Link.PlacedVersion = t.WorldVersion;
            // A new scale needs new shapes, and a Rigidbody that now stands above takes the
            // collider over. Both go through the dirty list; a plain move just sets the pose
            // below.
            if (t.LossyScale != e.Solo.Link.RelScale || (e.Solo is not MeshCollider && t.GameObject.GetComponentInParent<Rigidbody>() is { Entry: not null }))
            {
                MarkDirty(e.Solo);
                continue;
            }
            e.J.Position = J.V(t.Position);
            e.J.Orientation = J.Q(t.Rotation);
            // Moving it wakes what rests on it; the scenery itself goes back to sleep.
            PutToSleep(e);
        }

        foreach (var e in bodies)
        {
            var t = e.Frame;
            if (e.Rb is { } rb)
            {
                // Compound shapes that moved relative to the body (opened doors, a lowered ramp).
                foreach (var c in e.Colliders)
                {
                    if (!RelativePose(c.Transform, t, c.Center, out var p, out var r)) { MarkDirty(c); continue; }
                    // Compared exactly with the values of the last build. One difference is
                    // enough, as the rebuild covers all of the body's colliders.
                    if (p != c.Link.RelPos || r != c.Link.RelRot || c.Transform.LossyScale != c.Link.RelScale) { MarkBodyDirty(e); break; }
                }
                if (rb.IsKinematic)
                {
                    var carrier = FindCarrier(t);
                    if (!ReferenceEquals(carrier, e.Carrier))
                    {
                        // Contacts made before it was carried would hold the carrier back.
                        e.Carrier = carrier;
                        MarkBodyDirty(e);
                    }
                    // Without a MoveKinematic target the transform itself is the goal, so a
                    // kinematic body follows what game code or a parent does to it.
                    var targetPos = e.MoveTargetPos ?? t.Position;
                    var targetRot = e.MoveTargetRot ?? t.Rotation;
                    DriveKinematic(e, targetPos, targetRot, dt);
                }
                else
                {
                    // A body that has become dynamic is no longer carried and has to collide with
                    // its former carrier again.
                    if (e.Carrier is not null) { e.Carrier = null; MarkBodyDirty(e); }
                    var p = t.Position;
                    var r = t.Rotation;
                    // Interpolate and Advance both record what they write, so a difference here
                    // comes from elsewhere.
                    if (p != e.WrittenPos || r != e.WrittenRot)
                    {
                        // Placed by game code: the body goes there, keeping its velocity.
                        e.J.Position = J.V(p + Vector3.Transform(e.Com, r));
                        e.J.Orientation = J.Q(r);
                        ResetInterpolation(e);
                    }
                }
            }
            else if (e.Solo is { } mover)
            {
                // The centre is already the body's position, so no Com shift must be added.
                DriveKinematic(e, MoverCenter(mover), Quaternion.Identity, dt, comIsPosition: true);
            }
        }
    }

    /// <summary>A mover's capsule stands upright at its centre whatever its object's turn.</summary>
    internal static Vector3 MoverCenter(Collider c) => c.Transform.Position + c.Center * c.Transform.LossyScale;

    BodyEntry? FindCarrier(Transform t)
    {
        // Starts at the parent, so a body does not find itself.
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>() is { Entry: { } e } && e.World == this) return e;
        return null;
    }

    /// <summary>
    /// Gives the body the velocity that brings it to the target within the step instead of placing
    /// it there, so the solver sees it move and can push what is in the way.
    /// </summary>
    void DriveKinematic(BodyEntry e, Vector3 targetPos, Quaternion targetRot, float dt, bool comIsPosition = false)
    {
        var target = comIsPosition ? targetPos : targetPos + Vector3.Transform(e.Com, targetRot);
        var cur = J.V(e.J.Position);
        var curRot = J.Q(e.J.Orientation);
        var delta = target - cur;
        // The length is squared, so this means more than 10 m. Such a jump is placed directly with
        // no velocity, or it would hit things at enormous speed. The dt check avoids dividing by
        // zero.
        if (delta.LengthSquared() > 100f || dt <= 0f)
        {
            e.J.Position = J.V(target);
            e.J.Orientation = J.Q(targetRot);
            e.J.Velocity = JVector.Zero;
            e.J.AngularVelocity = JVector.Zero;
            return;
        }
        // 0.1 m in a 0.02 s step makes 5 m/s.
        e.J.Velocity = J.V(delta / dt);
        var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
        // q and -q are the same turn. Picking W >= 0 takes the short way round: 10 degrees one way
        // and not 350 the other.
        if (dq.W < 0) dq = -dq;
        // Rounding can push W slightly past 1, where Acos gives NaN; the clamp prevents that.
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        Vector3 w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            if (len > 1e-9f) w = axis / len * (angle / dt);
        }
        e.J.AngularVelocity = J.V(w);
        // A body already at its target is not woken, so it can fall asleep.
        if (delta != Vector3.Zero || w != Vector3.Zero) e.J.SetActivationState(true);
    }

    void WriteBack(float dt)
    {
        foreach (var e in bodies)
        {
            // Movers are skipped: their collider's object sets the pose, and the body just follows
            // it.
            if (e.Rb is not { } rb) continue;
            var t = e.Frame;
            if (rb.IsKinematic)
            {
                // Land exactly on the target so the transform and the body agree.
                if (e.MoveTargetPos is not null || e.MoveTargetRot is not null)
                {
                    // A part without a target keeps the transform's present value.
                    var p = e.MoveTargetPos ?? t.Position;
                    var r = e.MoveTargetRot ?? t.Rotation;
                    e.MoveTargetPos = null;
                    e.MoveTargetRot = null;
                    Advance(e, p, r, rb.Interpolation == RigidbodyInterpolation.Interpolate);
                }
                continue;
            }
            var jp = J.V(e.J.Position);
            var jr = J.Q(e.J.Orientation);
            var v = J.V(e.J.Velocity);
            var w = J.V(e.J.AngularVelocity);
            if (!J.Finite(jp) || !J.Finite(jr) || !J.Finite(v) || !J.Finite(w))
            {
                PhysicsLog.Reject(rb, "exploded", "the body left the world (non-finite pose); put back where it was and stopped");
                // CurPos and CurRot hold the pose of the last good step. The transform still has
                // it, so nothing is written there.
                e.J.Position = J.V(e.CurPos + Vector3.Transform(e.Com, e.CurRot));
                e.J.Orientation = J.Q(e.CurRot);
                e.J.Velocity = JVector.Zero;
                e.J.AngularVelocity = JVector.Zero;
                continue;
            }
            float speed = v.Length();
            // Scales the whole vector, so the direction stays and just the speed is cut.
            if (speed > Rigidbody.MaxSpeed) e.J.Velocity = J.V(v * (Rigidbody.MaxSpeed / speed));
            float spin = w.Length();
            if (spin > rb.MaxAngularVelocity) e.J.AngularVelocity = J.V(w * (rb.MaxAngularVelocity / spin));
            jr = Quaternion.Normalize(jr);
            // Back from the centre of mass to the transform's origin, the reverse of the shift in
            // SyncBodies.
            var origin = jp - Vector3.Transform(e.Com, jr);
            Advance(e, origin, jr, rb.Interpolation == RigidbodyInterpolation.Interpolate);
        }
        // Bodies carried by a body that just moved are put where their transform went with it.
        foreach (var e in bodies)
        {
            // Needs a second pass, as a carrier can stand after its passenger in the list and its
            // transform is final only once the first pass is done.
            if (e.Carrier is null || e.Rb is not { IsKinematic: true }) continue;
            var t = e.Frame;
            var r = t.Rotation;
            e.J.Position = J.V(t.Position + Vector3.Transform(e.Com, r));
            e.J.Orientation = J.Q(r);
        }
    }

    void Advance(BodyEntry e, Vector3 pos, Quaternion rot, bool interpolate)
    {
        // Without interpolation, or with no earlier pose, both poses are the same and blending has
        // no effect.
        if (interpolate && e.HasPrev) { e.PrevPos = e.CurPos; e.PrevRot = e.CurRot; }
        else { e.PrevPos = pos; e.PrevRot = rot; }
        e.CurPos = pos;
        e.CurRot = rot;
        e.HasPrev = true;
        var t = e.Frame;
        t.SetPositionAndRotation(pos, rot);
        // Records the new pose as ours, so the next SyncBodies does not put the body there again.
        StoreWritten(e);
    }

    /// <summary>Poses interpolated bodies between the last two steps (alpha 0 = previous step, 1 = last step).</summary>
    public void Interpolate(float alpha)
    {
        if (IsDisposed) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var e in bodies)
        {
            if (e.Rb is not { Interpolation: RigidbodyInterpolation.Interpolate } || !e.HasPrev) continue;
            var t = e.Frame;
            // Moved by game code since the step: leave it, the next step takes it over.
            if (t.Position != e.WrittenPos || t.Rotation != e.WrittenRot) continue;
            // The shown pose trails the simulation by up to one step: from x = 0 to x = 1 at alpha
            // 0.25 it is 0.25. The Jitter body itself is not touched.
            var p = Vector3.Lerp(e.PrevPos, e.CurPos, alpha);
            var r = Quaternion.Slerp(e.PrevRot, e.CurRot, alpha);
            t.SetPositionAndRotation(p, r);
            // Without this the next step would take the smoothed pose for a move by game code and
            // pull the body back to it.
            StoreWritten(e);
        }
    }

    // ---------------------------------------------------------------- filters

    /// <summary>Which shape pairs may touch: triggers never do, then layers, switched-off bodies, carried bodies and joints.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        // What the physics library turns down right after this filter, checked first as it is the
        // cheapest: two sleeping bodies, or two that are not dynamic.
        if (proxyA is RigidBodyShape { RigidBody: { } ja } && proxyB is RigidBodyShape { RigidBody: { } jb })
        {
            ref var da = ref ja.Data;
            ref var db = ref jb.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
        }
        var ca = sa.Owner;
        var cb = sb.Owner;
        // Triggers have no contacts; UpdateTriggers finds their overlaps by itself.
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!system.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        var ba = ca.Link.Body;
        var bb = cb.Link.Body;
        if (ba is null || bb is null) return false;
        if (ba.NoContacts || bb.NoContacts) return false;
        // A passenger inside its carrier would otherwise be pushed against it in each step.
        if (ReferenceEquals(ba.Carrier, bb) || ReferenceEquals(bb.Carrier, ba)) return false;
        if (jointPairs.Count > 0 && (jointPairs.Contains((ba, bb)) || jointPairs.Contains((bb, ba)))) return false;
        if (system.IgnoredPairs.Count > 0 && system.IgnoredPairs.Contains(PairKey.Of(ca, cb))) return false;
        return true;
    }

    bool Accept(Collider c)
    {
        // When a single collider is asked for, the mask and the other conditions do not apply.
        if (qOnly is not null) return ReferenceEquals(c, qOnly);
        if ((qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !qTriggers) return false;
        if (qIgnore is not null && ReferenceEquals(c.Link.Body, qIgnore)) return false;
        if (qSolidOnly && c.Link.Body is { NoContacts: true }) return false;
        return true;
    }

    void SetQuery(int mask, bool triggersToo, BodyEntry? ignore, Collider? only = null, bool solidOnly = false)
    {
        // Sets every field, with defaults where the caller gives none, so nothing is left over
        // from the query before.
        qSolidOnly = solidOnly;
        qMask = mask;
        qTriggers = triggersToo;
        qIgnore = ignore;
        qOnly = only;
    }

    // ---------------------------------------------------------------- queries

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggersToo, BodyEntry? ignore, out RaycastHit hit)
    {
        hit = default;
        Flush();
        SetQuery(mask, triggersToo, ignore);
        // The direction should be unit length: lambda counts multiples of it and is passed on as
        // the distance in metres.
        bool found = world.DynamicTree.RayCast(J.V(origin), J.V(dir), maxDistance, rayPre, rayPost, out var proxy, out var n, out float lambda);
        qIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>
    /// Adds hits in the order the tree gives them, unsorted and without clearing the list. A mesh
    /// can appear several times, once per triangle hit.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggersToo, List<RaycastHit> into)
    {
        Flush();
        SetQuery(mask, triggersToo, null);
        queryHits.Clear();
        var jo = J.V(origin);
        var jd = J.V(dir);
        // Gathers shapes whose bounding boxes the ray meets; the exact test follows in the loop.
        world.DynamicTree.Query(queryHits, jo, jd);
        foreach (var proxy in queryHits)
        {
            if (proxy is not IColliderShape s || proxy is not Shape shape || !Accept(s.Owner)) continue;
            // A hit at distance 0 or without a proper normal means the ray starts inside, and is
            // skipped as in the single ray cast.
            if (!shape.RayCast(jo, jd, out var n, out float lambda) || lambda > maxDistance || lambda <= 0f || n.LengthSquared() < 0.5f) continue;
            into.Add(new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = s.Owner });
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, bool triggersToo, BodyEntry? ignore, out RaycastHit hit)
    {
        hit = default;
        Flush();
        SetQuery(mask, triggersToo, ignore);
        var jo = J.V(origin);
        var jd = J.V(dir);
        bool found = world.DynamicTree.SweepCastSphere(radius, jo, jd, maxDistance, sweepPre, sweepPost,
            out var proxy, out _, out var pB, out var n, out float lambda);
        qIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > maxDistance) return false;
        // The sweep's normal points into the surface that was hit, so it is turned round to face
        // the caster.
        hit = new RaycastHit { Point = J.V(pB), Normal = -Vector3.Normalize(J.V(n)), Distance = lambda, Collider = s.Owner };
        return true;
    }

    public bool CapsuleCast(Vector3 center, float radius, float halfLength, Quaternion rot, Vector3 dir, float maxDistance, int mask,
        bool triggersToo, BodyEntry? ignore, bool skipStartOverlaps, out RaycastHit hit, bool solidOnly = false)
    {
        hit = default;
        Flush();
        SetQuery(mask, triggersToo, ignore, null, solidOnly);
        var jo = J.V(center);
        var jd = J.V(dir);
        var jr = J.Q(rot);
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, jr, jo, jd, maxDistance, sweepPre,
            skipStartOverlaps ? sweepPost : null, out var proxy, out _, out var pB, out var n, out float lambda);
        qIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > maxDistance) return false;
        var nn = J.V(n);
        // A cast that starts in an overlap may come back without a usable normal; the reversed
        // direction then stands in for it.
        hit = new RaycastHit
        {
            Point = J.V(pB),
            Normal = nn.LengthSquared() > 1e-12f ? -Vector3.Normalize(nn) : -dir,
            Distance = lambda,
            Collider = s.Owner,
        };
        return true;
    }

    public void OverlapSphere(Vector3 center, float radius, int mask, bool triggersToo, List<Collider> into)
    {
        Flush();
        SetQuery(mask, triggersToo, null);
        // The box around the sphere is a cheap first choice; its corners reach outside the sphere,
        // so an exact test follows.
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var sp = J.V(center);
        var sr = JQuaternion.Identity;
        foreach (var proxy in queryHits)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape || !Accept(s.Owner)) continue;
            // A collider with several shapes is listed once. One the caller already had in the
            // list is not added again either.
            if (into.Contains(s.Owner)) continue;
            var body = shape.RigidBody;
            var bp = body.Data.Position;
            var br = body.Data.Orientation;
            if (NarrowPhase.Overlap(in sphere, in shape, in sr, in br, in sp, in bp)) into.Add(s.Owner);
        }
    }

    /// <summary>Deepest penetration of an upright capsule with the scenery (for the character mover).</summary>
    public bool CapsulePenetration(Vector3 center, float radius, float halfLength, int mask, BodyEntry? ignore, out Vector3 push)
    {
        push = Vector3.Zero;
        Flush();
        SetQuery(mask, false, ignore, null, solidOnly: true);
        // halfLength covers the straight part alone, so the capsule reaches radius + halfLength up
        // and down: 0.5 + 0.4 = 0.9 m.
        var ext = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(J.V(center - ext), J.V(center + ext));
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var cp = J.V(center);
        var cr = JQuaternion.Identity;
        float best = 0f;
        foreach (var proxy in queryHits)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape || !Accept(s.Owner)) continue;
            var body = shape.RigidBody;
            var bp = body.Data.Position;
            var br = body.Data.Orientation;
            if (!NarrowPhase.MprEpa(in capsule, in shape, in cr, in br, in cp, in bp, out _, out _, out var n, out float depth, 1e-5f))
                continue;
            // Very shallow touches do not count, so a capsule resting on the ground is not pushed
            // about.
            if (depth <= 1e-5f || depth < best) continue;
            best = depth;
            var dirOut = -J.V(n);
            if (dirOut.LengthSquared() < 1e-12f) continue;
            // The push frees the capsule from the deepest shape alone; with several overlaps,
            // others can remain.
            push = Vector3.Normalize(dirOut) * depth;
        }
        qIgnore = null;
        return best > 0f;
    }

    internal static bool GetBounds(Collider c, out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        var link = c.Link;
        // A collider enabled just now has no shapes until the flush makes them.
        link.World?.Flush();
        if (link.Shapes.Count == 0) return false;
        var bb = link.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < link.Shapes.Count; i++)
        {
            var o = link.Shapes[i].WorldBoundingBox;
            // A mesh or other multi-shape collider gets the box around all its shapes.
            bb = JBoundingBox.CreateMerged(bb, o);
        }
        min = J.V(bb.Min);
        max = J.V(bb.Max);
        return true;
    }

    /// <summary>
    /// Tests the collider's own shapes directly, so layers, triggers and the tree's filters play no
    /// part.
    /// </summary>
    internal static bool RaycastCollider(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!J.Finite(origin) || !J.Finite(dir) || dir.LengthSquared() < 1e-12f) return false;
        dir = Vector3.Normalize(dir);
        // Written with the negation so that NaN is refused as well.
        if (!(maxDistance > 0)) return false;
        // An infinite distance is cut to a large finite one for the comparison below.
        maxDistance = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        var link = c.Link;
        if (link.World is not { } w) return false;
        w.Flush();
        float best = float.MaxValue;
        var jo = J.V(origin);
        var jd = J.V(dir);
        foreach (var s in link.Shapes)
        {
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda > maxDistance || lambda >= best || lambda <= 0f || n.LengthSquared() < 0.5f) continue;
            best = lambda;
            hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = c };
        }
        return best < float.MaxValue;
    }

    // ---------------------------------------------------------------- joints

    public JointRecord AddBallSocket(Rigidbody a, Rigidbody b, Vector3 worldAnchor, bool collide, float maxAngle, Vector3 worldAxis)
    {
        var rec = new JointRecord
        {
            A = a,
            B = b,
            LocalAnchorA = Vector3.Transform(worldAnchor - a.Position, Quaternion.Inverse(a.Rotation)),
            LocalAnchorB = Vector3.Transform(worldAnchor - b.Position, Quaternion.Inverse(b.Rotation)),
            CollideConnected = collide,
            MaxAngle = maxAngle,
            LocalAxisA = Vector3.Transform(worldAxis, Quaternion.Inverse(a.Rotation)),
            LocalAxisB = Vector3.Transform(worldAxis, Quaternion.Inverse(b.Rotation)),
        };
        // Kept even if Connect can do nothing yet; RigidbodyUp tries again when a missing body
        // arrives.
        joints.Add(rec);
        Connect(rec);
        return rec;
    }

    public void RemoveJoint(JointRecord rec)
    {
        // Set first, so nothing can connect the record again.
        rec.Destroyed = true;
        Disconnect(rec);
        joints.Remove(rec);
    }

    void Connect(JointRecord rec)
    {
        if (rec.Destroyed || rec.Socket is not null) return;
        // Both bodies have to be in the world. Otherwise the record waits unconnected, which is no
        // error.
        if (rec.A.Entry is not { Removed: false } ea || rec.B.Entry is not { Removed: false } eb) return;
        if (ea.World != this || eb.World != this) return;
        // Taken from body A alone and from the present poses, so a reconnected joint holds the
        // bodies as they now stand to each other.
        var anchor = GetOriginPosition(ea) + Vector3.Transform(rec.LocalAnchorA, GetOriginRotation(ea));
        var socket = world.CreateConstraint<BallSocket>(ea.J, eb.J);
        socket.Initialize(J.V(anchor));
        rec.Socket = socket;
        // 180 degrees or more means free turning, so no cone is made.
        if (rec.MaxAngle < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(ea.J, eb.J);
            var axA = Vector3.Transform(rec.LocalAxisA, GetOriginRotation(ea));
            var axB = Vector3.Transform(rec.LocalAxisB, GetOriginRotation(eb));
            cone.Initialize(J.V(axA), J.V(axB), AngularLimit.FromDegree(0f, Math.Clamp(rec.MaxAngle, 1f, 179f)));
            // A firm stop: pulled back quickly when pushed past it.
            cone.Softness = 0.0001f;
            cone.Bias = 0.4f;
            rec.Cone = cone;
        }
        rec.EntryA = ea;
        rec.EntryB = eb;
        // Makes Filter refuse contacts between the two bodies, which usually overlap near the
        // joint.
        if (!rec.CollideConnected) jointPairs.Add((ea, eb));
        // Sleeping bodies would not feel the new joint until something else woke them.
        ea.J.SetActivationState(true);
        eb.J.SetActivationState(true);
    }

    void Disconnect(JointRecord rec)
    {
        if (rec.Socket is { } s)
        {
            // The constraint may already be gone from the Jitter world, so it is checked before it
            // is removed.
            if (!IsDisposed && s.IsValid) world.Remove(s);
            rec.Socket = null;
        }
        if (rec.Cone is { } cone)
        {
            if (!IsDisposed && cone.IsValid) world.Remove(cone);
            rec.Cone = null;
        }
        if (rec.EntryA is { } ea && rec.EntryB is { } eb)
        {
            jointPairs.Remove((ea, eb));
            // A body that hung from the joint has to wake to fall.
            if (!ea.Removed) ea.J.SetActivationState(true);
            if (!eb.Removed) eb.J.SetActivationState(true);
        }
        // With these and the constraints cleared, Connect can make the joint anew.
        rec.EntryA = rec.EntryB = null;
    }

    void DisconnectJoints(BodyEntry e)
    {
        foreach (var rec in joints)
            if (ReferenceEquals(rec.EntryA, e) || ReferenceEquals(rec.EntryB, e)) Disconnect(rec);
    }

    void ReconnectJoints()
    {
        foreach (var rec in joints) Connect(rec);
    }

    public Vector3 JointAnchorWorld(JointRecord rec) =>
        rec.A.Entry is { } ea ? GetOriginPosition(ea) + Vector3.Transform(rec.LocalAnchorA, GetOriginRotation(ea)) : Vector3.Zero;

    /// <summary>Distance between the joint's two anchor points (0 when it holds).</summary>
    public float JointError(JointRecord rec)
    {
        // A joint missing a body reports no error, so it does not look overstretched.
        if (rec.A.Entry is not { } ea || rec.B.Entry is not { } eb) return 0f;
        var pa = GetOriginPosition(ea) + Vector3.Transform(rec.LocalAnchorA, GetOriginRotation(ea));
        var pb = GetOriginPosition(eb) + Vector3.Transform(rec.LocalAnchorB, GetOriginRotation(eb));
        return Vector3.Distance(pa, pb);
    }

    // ---------------------------------------------------------------- triggers

    void UpdateTriggers()
    {
        triggerNextList.Clear();
        triggerNextSet.Clear();
        // Counted just when there are triggers to test; it decides below between testing directly
        // and asking the tree.
        int movingShapes = 0;
        if (triggers.Count > 0)
            foreach (var mb in bodies)
                foreach (var c in mb.Colliders) movingShapes += c.Link.Shapes.Count;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            if (t.Link.Body is not { } tb || t.Link.Shapes.Count == 0) continue;
            // A trigger that is scenery only ever meets moving bodies: while they are few, test their
            // shapes instead of asking the tree, which would hand back all the scenery around it.
            bool fewMovers = !tb.IsMoving && movingShapes <= DirectTriggerShapes;
            foreach (var tshape in t.Link.Shapes)
            {
                var box = tshape.WorldBoundingBox;
                if (fewMovers)
                {
                    foreach (var mb in bodies)
                    {
                        if (mb.Removed) continue;
                        foreach (var c in mb.Colliders)
                            foreach (var other in c.Link.Shapes)
                            {
                                var ob = other.WorldBoundingBox;
                                if (!JBoundingBox.Disjoint(in box, in ob)) TriggerCandidate(t, tb, tshape, other);
                            }
                    }
                    continue;
                }
                queryHits.Clear();
                world.DynamicTree.Query(queryHits, box);
                foreach (var proxy in queryHits)
                    if (proxy is RigidBodyShape other) TriggerCandidate(t, tb, tshape, other);
            }
        }

        (triggerList, triggerNextList) = (triggerNextList, triggerList);
        (triggerSet, triggerNextSet) = (triggerNextSet, triggerSet);
        // triggerNext* now hold the previous step's pairs.
        foreach (var key in triggerNextList)
        {
            // A pair gets Exit just once, and not at all without an earlier Enter.
            if (triggerSet.Contains(key) || !entered.Remove(key)) continue;
            SendTrigger(key, LifecycleMethods.OnTriggerExit);
        }
        // Works on a copy, as a handler may disable a collider and so change the list. A pair
        // overlapping for two steps and then parting gets Enter, Stay, Exit.
        foreach (var key in triggerList.ToArray())
        {
            if (!triggerSet.Contains(key)) continue; // a handler took it away
            if (entered.Add(key)) SendTrigger(key, LifecycleMethods.OnTriggerEnter);
            else SendTrigger(key, LifecycleMethods.OnTriggerStay);
        }
    }

    /// <summary>Moving bodies' shapes up to which scenery triggers test them one by one.</summary>
    const int DirectTriggerShapes = 512;

    void TriggerCandidate(Collider t, BodyEntry tb, RigidBodyShape tshape, RigidBodyShape other)
    {
        if (other is not IColliderShape s) return;
        var c = s.Owner;
        if (ReferenceEquals(c, t) || c.Link.Body is not { } cb || ReferenceEquals(cb, tb)) return;
        // Two pieces of scenery do not report each other.
        if (!tb.IsMoving && !cb.IsMoving) return;
        // Of the contact rules just the layer matrix counts here; joints, ignored pairs and
        // NoContacts do not stop a trigger.
        if (!system.LayersCollide(t.GameObject.Layer, c.GameObject.Layer)) return;
        var key = PairKey.Of(t, c);
        // Checked before the overlap test, so a pair already found through other shapes skips the
        // costly part.
        if (triggerNextSet.Contains(key)) return;
        var ts = tshape;
        ref var ta = ref tshape.RigidBody.Data;
        ref var oa = ref other.RigidBody.Data;
        var tpos = ta.Position; var trot = ta.Orientation;
        var opos = oa.Position; var orot = oa.Orientation;
        if (!NarrowPhase.Overlap(in ts, in other, in trot, in orot, in tpos, in opos)) return;
        triggerNextSet.Add(key);
        triggerNextList.Add(key);
    }

    void SendTrigger(PairKey key, LifecycleMethods which)
    {
        Deliver(key.A, key.B, which, null);
        // The first handler may have taken a collider out of the world, which already sent the
        // exits; an Enter or Stay after that would be out of order. An Exit goes to both sides
        // regardless.
        if (!triggerSet.Contains(key) && which != LifecycleMethods.OnTriggerExit) return;
        Deliver(key.B, key.A, which, null);
    }

    /// <summary>Exit reports for a collider leaving the world (disabled, deactivated or destroyed).</summary>
    void SendExitsFor(Collider c)
    {
        if (triggerSet.Count > 0)
        {
            foreach (var key in triggerList.ToArray())
            {
                // Taken out of the set before the report, so a handler that disables the collider
                // again does not cause a second Exit.
                if (!key.Has(c) || !triggerSet.Remove(key)) continue;
                if (entered.Remove(key)) SendTrigger(key, LifecycleMethods.OnTriggerExit);
            }
            triggerList.RemoveAll(k => k.Has(c));
        }
        if (contactSet.Count > 0)
        {
            foreach (var key in contactList.ToArray())
            {
                if (!key.Has(c) || !contactSet.Remove(key)) continue;
                // Exits carry no contact details; point, normal and velocity are zero.
                if (contactEntered.Remove(key)) SendCollision(key, LifecycleMethods.OnCollisionExit, default);
            }
            contactList.RemoveAll(k => k.Has(c));
        }
    }

    // ---------------------------------------------------------------- contacts

    readonly Dictionary<PairKey, (Vector3 Point, Vector3 Normal, Vector3 RelVel)> contactInfo = new();

    void UpdateContacts()
    {
        contactNextList.Clear();
        contactNextSet.Clear();
        contactInfo.Clear();
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The slot has no live contact point, so the shapes are near but not touching.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Owner;
            var c2 = s2.Owner;
            if (ReferenceEquals(c1, c2)) continue;
            var key = PairKey.Of(c1, c2);
            // A pair can have many contacts, for example with several triangles of one mesh. The
            // first one found supplies the details.
            if (contactNextSet.Contains(key)) continue;
            contactNextSet.Add(key);
            contactNextList.Add(key);
            // Details are needed for Enter reports alone, so lasting touches skip the work.
            if (contactSet.Contains(key)) continue;
            // A new touch: where and how hard.
            ref var ct = ref (cd.UsageMask & ContactData.MaskContact0) != 0 ? ref cd.Contact0
                : ref (cd.UsageMask & ContactData.MaskContact1) != 0 ? ref cd.Contact1
                : ref (cd.UsageMask & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            var b1 = ((RigidBodyShape)s1).RigidBody;
            var b2 = ((RigidBodyShape)s2).RigidBody;
            // Jitter keeps the contact point relative to the body's centre.
            var point = J.V(b1.Position) + J.V(ct.RelativePosition1);
            var n12 = J.V(ct.Normal);
            var v1 = PreStepPointVelocity(b1, point);
            var v2 = PreStepPointVelocity(b2, point);
            // Stored from the point of view of key.A: normal towards A, velocity of A relative to B.
            bool aIs1 = ReferenceEquals(key.A, c1);
            // If A is shape 1 and falls at 5 m/s on still ground, n12 is (0,-1,0). Stored are the
            // normal (0,1,0), towards A, and the velocity (0,-5,0).
            contactInfo[key] = aIs1 ? (point, -n12, v1 - v2) : (point, n12, v2 - v1);
        }

        (contactList, contactNextList) = (contactNextList, contactList);
        (contactSet, contactNextSet) = (contactNextSet, contactSet);
        foreach (var key in contactNextList)
        {
            if (contactSet.Contains(key)) continue;
            // Shapes re-made this step lose their contacts for a step; that is not a parting.
            if (key.A.Link.Body is { RebuiltThisStep: true } || key.B.Link.Body is { RebuiltThisStep: true })
            {
                // Carried over just while both colliders are still registered here and active;
                // otherwise it is a real parting.
                if (key.A.Link.World == this && key.B.Link.World == this && key.A.IsActiveAndEnabled && key.B.IsActiveAndEnabled)
                {
                    contactSet.Add(key);
                    contactList.Add(key);
                    continue;
                }
            }
            if (contactEntered.Remove(key)) SendCollision(key, LifecycleMethods.OnCollisionExit, default);
        }
        foreach (var key in contactList.ToArray())
        {
            // A touch that was already reported sends nothing more: there is no Stay for contacts.
            if (!contactSet.Contains(key) || contactEntered.Contains(key)) continue;
            // Added before sending, so a handler that disables a collider also brings about the
            // matching Exit.
            contactEntered.Add(key);
            contactInfo.TryGetValue(key, out var info);
            SendCollision(key, LifecycleMethods.OnCollisionEnter, info);
        }
    }

    static Vector3 PreStepPointVelocity(RigidBody b, Vector3 point)
    {
        // A mover has no saved velocities, so its present linear velocity serves; scenery stands
        // still.
        if (b.Tag is not BodyEntry e || e.Rb is null) return b.MotionType == MotionType.Static ? Vector3.Zero : J.V(b.Velocity);
        return e.PreVel + Vector3.Cross(e.PreAngVel, point - J.V(b.Position));
    }

    void SendCollision(PairKey key, LifecycleMethods which, (Vector3 Point, Vector3 Normal, Vector3 RelVel) info)
    {
        var forA = new Collision { Collider = key.B, ContactPoint = info.Point, ContactNormal = info.Normal, RelativeVelocity = info.RelVel };
        // The same touch seen from the other side: normal and velocity change sign, the point
        // stays.
        var forB = new Collision { Collider = key.A, ContactPoint = info.Point, ContactNormal = -info.Normal, RelativeVelocity = -info.RelVel };
        Deliver(key.A, key.B, which, forA);
        Deliver(key.B, key.A, which, forB);
    }

    // ---------------------------------------------------------------- delivery

    static readonly List<GameObject> targets = new(2);

    /// <summary>
    /// Calls the report on the behaviours of <paramref name="receiver"/>'s object and, when different, of its
    /// body's object. Behaviours switched off by their flag still hear it; ones being torn down do not.
    /// </summary>
    void Deliver(Collider receiver, Collider other, LifecycleMethods which, Collision? collision)
    {
        if (receiver.Owner is not { } go || go.IsDestroyed) return;
        targets.Clear();
        targets.Add(go);
        // For a collider on a child object the body's object hears the report too, as scripts
        // often sit there.
        var rbGo = receiver.Link.Body?.Rb?.Owner;
        if (rbGo is not null && !ReferenceEquals(rbGo, go)) targets.Add(rbGo);
        // The shared list is refilled by reports sent from inside a handler, so this call keeps
        // its own copy.
        var list = targets.ToArray();
        var engine = Engine.Current;
        foreach (var target in list)
        {
            if (target.IsDestroyed || !target.ActiveInHierarchy) continue;
            // A handler may add or remove components while the loop runs, hence the copy.
            foreach (var comp in target.components.ToArray())
            {
                if (comp is not Behaviour b || b.IsDestroyed || !b.awoken) continue;
                // Enabled but no longer live means being torn down. One switched off by its flag
                // passes.
                if (!b.live && b.Enabled) continue;
                // Behaviours that do not handle this report are skipped before a closure is made.
                if (!LifecycleInfo.For(b.GetType()).Has(which)) continue;
                switch (which)
                {
                    case LifecycleMethods.OnTriggerEnter: engine.Guard(b, "OnTriggerEnter", () => b.OnTriggerEnter(other)); break;
                    case LifecycleMethods.OnTriggerStay: engine.Guard(b, "OnTriggerStay", () => b.OnTriggerStay(other)); break;
                    case LifecycleMethods.OnTriggerExit: engine.Guard(b, "OnTriggerExit", () => b.OnTriggerExit(other)); break;
                    case LifecycleMethods.OnCollisionEnter: engine.Guard(b, "OnCollisionEnter", () => b.OnCollisionEnter(collision!)); break;
                    case LifecycleMethods.OnCollisionExit: engine.Guard(b, "OnCollisionExit", () => b.OnCollisionExit(collision!)); break;
                }
            }
        }
    }

    // ---------------------------------------------------------------- teardown

    public void Dispose()
    {
        if (IsDisposed) return;
        // Cuts the links from engine objects first, so colliders and rigidbodies do not point at a
        // dead world. No exit reports are sent.
        foreach (var e in bodies.Concat(statics).ToArray())
        {
            foreach (var c in e.Colliders)
            {
                c.Link.Body = null;
                c.Link.Shapes.Clear();
                c.Link.World = null;
                c.Link.IsTriggerListed = false;
            }
            if (e.Rb is { } rb) rb.Entry = null;
            // Makes later pose reads through an old entry fall back to the transform.
            e.Removed = true;
        }
        IsDisposed = true;
        bodies.Clear();
        statics.Clear();
        triggers.Clear();
        shapesById.Clear();
        joints.Clear();
        world.Dispose();
    }
}

/// <summary>
/// Rays cast many times in a small region (a vehicle's wheels): one tree query gathers what is near,
/// then each ray tests only those shapes.
/// </summary>
internal sealed class RayBatch
{
    /// <summary>
    /// How many further Begin calls may use one gathered set, as long as the box stays inside it.
    /// </summary>
    const int ReuseSteps = 8;
    const float Margin = 0.4f;

    readonly List<IDynamicTreeProxy> found = new();
    readonly List<RigidBodyShape> shapes = new();
    /// <summary>
    /// Null when there is no usable owner body; Cast then finds nothing.
    /// </summary>
    PhysicsWorld? world;
    Vector3 cachedMin, cachedMax;
    int cachedMask;
    /// <summary>
    /// Generations start at 0, so -1 cannot match and the first Begin gathers.
    /// </summary>
    long cachedGeneration = -1;
    int uses;

    /// <summary>
    /// Gathers the solid, non-trigger shapes on the mask inside a box, leaving out the owner's body. The
    /// gathered set (taken with a margin) serves the next few steps while the box stays inside it.
    /// </summary>
    public void Begin(Rigidbody? owner, Vector3 min, Vector3 max, int mask, float speed = 0f)
    {
        var w = owner?.Entry is { Removed: false } e ? e.World : null;
        if (w is null || w.IsDisposed) { world = null; shapes.Clear(); return; }
        // Pending changes go in before the generation is compared, or a stale set could pass the
        // check.
        w.Flush();
        if (ReferenceEquals(w, world) && cachedGeneration == w.ShapeGeneration && cachedMask == mask && uses < ReuseSteps
            && min.X >= cachedMin.X && min.Y >= cachedMin.Y && min.Z >= cachedMin.Z
            && max.X <= cachedMax.X && max.Y <= cachedMax.Y && max.Z <= cachedMax.Z)
        {
            uses++;
            return;
        }
        world = w;
        uses = 0;
        cachedMask = mask;
        cachedGeneration = w.ShapeGeneration;
        // Room for the next few steps at this speed.
        float margin = Margin + MathF.Min(speed, 60f) * Engine.Current.Clock.FixedDeltaTime * ReuseSteps;
        // At 30 m/s and a 0.02 s step the margin is 0.4 + 30 * 0.02 * 8 = 5.2 m. Speed counts up
        // to 60 m/s, which keeps the box from growing without limit.
        cachedMin = min - new Vector3(margin);
        cachedMax = max + new Vector3(margin);
        shapes.Clear();
        found.Clear();
        var box = new JBoundingBox(J.V(cachedMin), J.V(cachedMax));
        w.Jitter.DynamicTree.Query(found, box);
        var ignore = owner!.Entry;
        foreach (var proxy in found)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape) continue;
            var c = s.Owner;
            // Filtering here once saves each ray from doing it. The owner's own body is left out
            // so wheel rays do not hit the vehicle.
            if (c.IsTrigger || (mask & (1 << c.GameObject.Layer)) == 0 || ReferenceEquals(c.Link.Body, ignore)) continue;
            shapes.Add(shape);
        }
    }

    /// <summary>
    /// Begin has to run first with a box that covers the ray, since shapes outside it are not
    /// tested. The direction should be unit length, as lambda is returned as the distance.
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (world is null || shapes.Count == 0) return false;
        var jo = J.V(origin);
        var jd = J.V(dir);
        float best = float.MaxValue;
        foreach (var s in shapes)
        {
            // Keeps the nearest hit. A lambda of 0 means the ray starts inside the shape, which is
            // ignored as in Raycast.
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda <= 0f || lambda > maxDistance || lambda >= best) continue;
            if (n.LengthSquared() < 0.5f) continue;
            best = lambda;
            hit = new RaycastHit { Point = origin + dir * lambda, Normal = J.V(n), Distance = lambda, Collider = ((IColliderShape)s).Owner };
        }
        return best < float.MaxValue;
    }
}
