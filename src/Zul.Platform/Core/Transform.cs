/*
 * Stores a local pose and derives the world pose from the parent chain only when it is read.
 * Changes to the local values or the parent call MarkDirty, which flags the whole subtree; world
 * getters call Refresh, which brings the ancestors up to date first and then caches the matrix and
 * rotation. World setters convert their value into the parent's space and go through the local
 * setters. SetParent also keeps the child lists, the scene's root list and the scene references in
 * step.
 */
namespace Zul.Platform;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy.
/// The world is left-handed in the usual engine way: +X right, +Y up, +Z forward; angles are degrees,
/// Euler angles apply Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// When this is set, it is set on all descendants too. MarkDirty relies on that to stop early,
    /// and Refresh keeps it by cleaning the parent before the child.
    /// </summary>
    bool dirty = true;

    /// <summary>Increases whenever this transform's world pose is recomputed after a change.</summary>
    public int WorldVersion { get; private set; }

    /// <summary>Raised after the parent changes (old parent, new parent).</summary>
    internal event Action<Transform, Transform?, Transform?>? ParentChanged;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {children.Count} children, asked for child {index}");
        return children[index];
    }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>A child by name, or a path of names separated by '/'. Null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "a//b" equals "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first match in sibling order is taken with no backtracking; a later sibling of
            // the same name is not searched.
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parent is null ? GameObject.Scene.RootIndexOf(GameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are; only children can be reordered here.
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped after the removal, so the index is the final place: moving A to 1 in A, B, C
        // gives B, A, C, and int.MaxValue appends.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, which is how SetParent also refuses to parent an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene).
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent.Name}'");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Has to be read before unlinking, while the world pose still follows from the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var old = parent;
        var go = GameObject;
        // A transform is listed either in its parent's children or among its scene's roots, so it
        // leaves one list before it joins the other.
        if (old is not null) old.children.Remove(this);
        else go.Scene.RemoveRoot(go);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // The subtree takes the new parent's scene. Unparenting keeps the current scene.
            if (!ReferenceEquals(go.Scene, newParent.GameObject.Scene)) MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            go.Scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            // Writes the fields directly, so the subtree is marked once below, after all three
            // values are set.
            localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            if (newParent is null) localScale = ws;
            else
            {
                var ps = newParent.LossyScale;
                // World scale 2 under a parent of world scale 4 gives local scale 0.5. Div keeps
                // the world value on an axis where the parent's scale is practically zero.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        // Raised once the links, scene and local pose are in place, but before activation is
        // refreshed.
        ParentChanged?.Invoke(this, old, newParent);
        go.Engine.Lifecycle.RefreshActivation(go);

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    /// <summary>
    /// Changes only the scene references of the subtree; the scenes' root lists are up to the
    /// caller.
    /// </summary>
    void MoveToScene(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene) => MoveToScene(scene);

    // Local pose.

    public Vector3 LocalPosition
    {
        get => localPosition;
        // An equal value leaves the caches valid. NaN is unequal to everything, so it still
        // reaches the check, which throws before anything is stored.
        set { if (localPosition != value) { CheckFinite(value); localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(CheckFinite(value)); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { CheckFinite(value); localScale = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    // World pose.

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            CheckFinite(value);
            // The parent's inverse matrix takes out its translation, rotation and scale: world x
            // 10 under an unrotated parent at x 4 with scale 2 gives local x 3.
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            CheckFinite(value);
            // Undoes the parent's rotation: world = parent * local, so local = inverse(parent) *
            // world.
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order does not affect the result, since a transform's own rotation does not move its
        // world position.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        CheckFinite(position);
        localPosition = position;
        localRotation = Quaternion.Normalize(CheckFinite(rotation));
        MarkDirty();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A matrix with no inverse, as when an axis is scaled to zero, yields the identity,
            // and InverseTransformPoint then returns its input unchanged.
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation alone, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // The right-hand quaternion applies first. Putting q on the left turns about world axes;
        // on the right, as below, about the object's own.
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    void MarkDirty()
    {
        // Stopping here makes repeated changes between reads cheap, as the descendants are already
        // marked.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            // Row vectors put the local matrix first, while the quaternion product below has the
            // parent first; both apply local, then parent.
            world = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        // Counts recomputations, not changes: several edits before one read add 1, and an edit
        // shows here only after a world value has been read.
        WorldVersion++;
    }

    static Vector3 CheckFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"non-finite vector {v}");
        return v;
    }

    static Quaternion CheckFinite(Quaternion q)
    {
        // The length test rejects an all-zero quaternion, such as a default value, which could not
        // be normalised.
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-20f)
            throw new ArgumentException($"invalid rotation {q}");
        return q;
    }
}
