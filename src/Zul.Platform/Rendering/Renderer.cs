namespace Zul.Platform;

/// <summary>
/// Draws a mesh with a list of materials (sub-mesh i with material i). <see cref="SharedMaterials"/>
/// are the materials as assigned; <see cref="Material"/> and <see cref="Materials"/> hand out copies
/// owned by this renderer, made once and named after the original with " (Instance)".
/// </summary>
public abstract class Renderer : Behaviour
{
    public const string InstanceSuffix = " (Instance)";

    Material?[] materials = [];
    bool[] owned = [];

    // Bookkeeping of the render system.
    internal RenderSystem? system;
    internal int systemIndex = -1;
    internal long visibleFrame = -1;
    internal Aabb worldBounds;
    int boundsTransformVersion = -1, boundsMeshVersion = -1;
    Mesh? boundsMesh;
    Transform? boundsTransform;

    // Shadow bookkeeping: an id for the cached map's key, and since which frame this renderer has stood still.
    static int lastUid;
    internal readonly int uid = Interlocked.Increment(ref lastUid);
    internal Matrix4x4 shadowPose;
    internal Mesh? shadowMesh;
    internal int shadowPoseVersion = -1, shadowMeshVersion = -1;
    internal long stillSince;

    /// <summary>The mesh drawn (null draws nothing).</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The materials as assigned (a copy of the list).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    public int MaterialCount => materials.Length;

    /// <summary>The first assigned material.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    public void SetSharedMaterial(int index, Material? m)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= materials.Length)
        {
            Array.Resize(ref materials, index + 1);
            Array.Resize(ref owned, index + 1);
        }
        materials[index] = m;
        owned[index] = false;
    }

    /// <summary>
    /// This renderer's own copy of its first material (made on first use, named "X (Instance)");
    /// changing it leaves the shared material and other renderers alone. Setting it assigns as is.
    /// </summary>
    public Material? Material
    {
        get => materials.Length > 0 ? Own(0) : null;
        set
        {
            SetSharedMaterial(0, value);
            if (value is not null) owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every material (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var r = new Material?[materials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = Own(i);
            return r;
        }
        set
        {
            materials = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
            for (int i = 0; i < owned.Length; i++) owned[i] = materials[i] is not null;
        }
    }

    Material? Own(int i)
    {
        var m = materials[i];
        if (m is null || owned[i]) return m;
        var copy = new Material(m) { Name = m.Name + InstanceSuffix };
        materials[i] = copy;
        owned[i] = true;
        return copy;
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Drawn only into the sun's shadow map (when it casts), never by a camera: a cheap stand-in that
    /// casts the shadow of a detailed mesh which itself does not.
    /// </summary>
    public bool ShadowsOnly { get; set; }

    /// <summary>True when some camera drew this renderer in the last rendered frame.</summary>
    public bool IsVisible => system is not null && visibleFrame >= 0 && visibleFrame == system.LastFrameNumber;

    /// <summary>World-space bounds (centre, half size), from the mesh bounds and the transform.</summary>
    public (Vector3 Center, Vector3 Extents) Bounds
    {
        get
        {
            var b = WorldBounds();
            return (b.Center, b.Extents);
        }
    }

    internal Aabb WorldBounds()
    {
        var mesh = DrawnMesh;
        var t = Transform;
        var m = t.LocalToWorldMatrix; // refreshes the version
        if (!ReferenceEquals(mesh, boundsMesh) || mesh is not null && mesh.Version != boundsMeshVersion ||
            t.WorldVersion != boundsTransformVersion || !ReferenceEquals(t, boundsTransform) || AlwaysRecomputeBounds)
        {
            worldBounds = ComputeWorldBounds(mesh, m);
            boundsMesh = mesh;
            boundsMeshVersion = mesh?.Version ?? -1;
            boundsTransformVersion = t.WorldVersion;
            boundsTransform = t;
        }
        return worldBounds;
    }

    private protected virtual bool AlwaysRecomputeBounds => false;

    private protected virtual Aabb ComputeWorldBounds(Mesh? mesh, in Matrix4x4 localToWorld)
    {
        if (mesh is null) return new Aabb(localToWorld.Translation, Vector3.Zero);
        EnsureMeshBounds(mesh);
        return new Aabb(mesh.BoundsCenter, mesh.BoundsExtents).Transformed(localToWorld);
    }

    /// <summary>A mesh built without calling RecalculateBounds still culls right.</summary>
    internal static void EnsureMeshBounds(Mesh mesh)
    {
        if (mesh.Vertices.Length > 0 && mesh.BoundsExtents == Vector3.Zero && mesh.BoundsCenter == Vector3.Zero) mesh.RecalculateBounds();
    }

    public override void OnEnable()
    {
        var sys = GameObject.Engine.GetSystem<RenderSystem>();
        sys.Add(this);
    }

    public override void OnDisable() => system?.Remove(this);
}
