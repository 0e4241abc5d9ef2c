/*
 * Gives each vertex the motion of a single bone by multiplying a bind pose (mesh space to bone
 * space) by the bone's current world matrix. Assigning the mesh or the bones settles the bind
 * poses: the mesh's own if it has enough, otherwise the pose at that moment. World bounds use the
 * same matrices on one box per bone, cached until the mesh or its version changes.
 */
namespace Zul.Platform;

/// <summary>
/// A mesh whose vertices follow bones rigidly: vertex i moves with <c>Bones[Mesh.BoneIndices[i]]</c>
/// (car bodies with doors, flags, characters made of parts). Without bones it draws like a mesh renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const int MaxBones = GlslCommon.MaxBones;

    Mesh? mesh;
    Transform[] bones = [];
    Matrix4x4[] bindPoses = [];
    internal Matrix4x4[] boneMatrices = [];
    /// <summary>
    /// Indexed by bone up to the highest one used; negative extents mark a bone without vertices.
    /// </summary>
    Aabb[] boneBounds = [];
    int boneBoundsVersion = -1;
    Mesh? boneBoundsMesh;
    bool warned;

    public Mesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; CaptureBindPoseIfNeeded(); }
    }

    /// <summary>Same as <see cref="SharedMesh"/>.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => SharedMesh = value;
    }

    /// <summary>The bone transforms, indexed by the mesh's bone indices (at most 32).</summary>
    public Transform[] Bones
    {
        // Returns a copy, so editing an element does nothing until the array is assigned back,
        // which also renews the rest pose.
        get => (Transform[])bones.Clone();
        set
        {
            bones = value is null ? [] : (Transform[])value.Clone();
            if (bones.Length > MaxBones && !warned)
            {
                warned = true;
                Log.Warning($"'{GameObject.Path}' has {bones.Length} bones; only {MaxBones} are drawn");
            }
            bindPoses = [];
            CaptureBindPoseIfNeeded();
        }
    }

    public Transform? RootBone { get; set; }

    internal override Mesh? DrawnMesh => mesh;

    internal bool HasBones => bones.Length > 0;

    /// <summary>Takes the bones' current pose, relative to this renderer, as the rest pose of the mesh.</summary>
    public void CaptureBindPose()
    {
        var n = Math.Min(bones.Length, MaxBones);
        bindPoses = new Matrix4x4[n];
        var rendererToWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            // Row-vector order: mesh to world, then world to bone. A missing bone keeps an
            // identity entry so later indices do not shift.
            bindPoses[i] = b is null || b.IsDestroyed ? Matrix4x4.Identity : rendererToWorld * b.WorldToLocalMatrix;
        }
    }

    void CaptureBindPoseIfNeeded()
    {
        if (bones.Length == 0) return;
        // The mesh's own poses win, and captured ones are dropped so they cannot be mixed in.
        if (mesh is not null && mesh.BindPoses.Length >= Math.Min(bones.Length, MaxBones)) { bindPoses = []; return; }
        // Without an owner there is no transform to measure against, so nothing is captured yet.
        if (Owner is not null) CaptureBindPose();
    }

    /// <summary>Mesh space to world per bone, for this frame.</summary>
    internal Matrix4x4[] ComputeBoneMatrices()
    {
        if (mesh is not null) EnsureBoneBounds(mesh);
        // Covers bones the mesh uses beyond the assigned array: with 2 bones and indices up to 4,
        // n is 5 and entries 2 to 4 follow the renderer itself.
        int n = Math.Min(Math.Max(bones.Length, boneBounds.Length), MaxBones);
        if (boneMatrices.Length != n) boneMatrices = new Matrix4x4[n];
        var meshPoses = mesh?.BindPoses ?? [];
        var self = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var b = i < bones.Length ? bones[i] : null;
            if (b is null || b.IsDestroyed) { boneMatrices[i] = self; continue; }
            var bind = i < meshPoses.Length ? meshPoses[i] : i < bindPoses.Length ? bindPoses[i] : Matrix4x4.Identity;
            boneMatrices[i] = bind * b.LocalToWorldMatrix;
        }
        return boneMatrices;
    }

    /// <summary>
    /// Bones can move while the renderer's own transform stays still, so cached bounds would go
    /// stale.
    /// </summary>
    private protected override bool AlwaysRecomputeBounds => bones.Length > 0;

    private protected override Aabb ComputeWorldBounds(Mesh? m, in Matrix4x4 localToWorld)
    {
        if (m is null || bones.Length == 0) return base.ComputeWorldBounds(m, localToWorld);
        EnsureBoneBounds(m);
        var mats = ComputeBoneMatrices();
        bool any = false;
        Aabb total = default;
        for (int i = 0; i < boneBounds.Length; i++)
        {
            // Skips unused bones, whose boxes would stretch the union toward their origin.
            if (boneBounds[i].Extents.X < 0) continue;
            var mat = i < mats.Length ? mats[i] : localToWorld;
            var b = boneBounds[i].Transformed(mat);
            total = any ? Aabb.Union(total, b) : b;
            any = true;
        }
        return any ? total : base.ComputeWorldBounds(m, localToWorld);
    }

    void EnsureBoneBounds(Mesh m)
    {
        // The version catches edits made to the same mesh object.
        if (ReferenceEquals(m, boneBoundsMesh) && m.Version == boneBoundsVersion) return;
        int n = MaxBones;
        var min = new Vector3[n];
        var max = new Vector3[n];
        var used = new bool[n];
        var verts = m.Vertices;
        var idx = m.BoneIndices;
        for (int v = 0; v < verts.Length; v++)
        {
            // A vertex without an index follows bone 0, and out-of-range indices are clamped to 0
            // to 31.
            int b = v < idx.Length ? Math.Clamp(idx[v], 0, n - 1) : 0;
            if (!used[b]) { used[b] = true; min[b] = max[b] = verts[v]; }
            else { min[b] = Vector3.Min(min[b], verts[v]); max[b] = Vector3.Max(max[b], verts[v]); }
        }
        int last = -1;
        for (int i = 0; i < n; i++) if (used[i]) last = i;
        boneBounds = new Aabb[last + 1];
        for (int i = 0; i <= last; i++)
            boneBounds[i] = used[i] ? Aabb.FromMinMax(min[i], max[i]) : new Aabb(Vector3.Zero, new Vector3(-1));
        boneBoundsMesh = m;
        boneBoundsVersion = m.Version;
    }
}
