namespace Zul.Platform;

/// <summary>
/// Triangle geometry on the CPU side: positions, normals, UVs, optional colours, and one index list
/// per sub-mesh (sub-mesh i is drawn with material i). The renderer uploads it lazily on the main
/// thread and again whenever <see cref="Version"/> changes, so providers may build meshes on worker threads.
/// </summary>
public sealed class Mesh : IDisposable
{
    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    /// <summary>Second UV set (decals and dirt masks), or empty.</summary>
    public Vector2[] UV2 { get; set; } = [];
    /// <summary>Per-vertex colours, or empty.</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Per-vertex bone index for rigidly skinned meshes, or empty.</summary>
    public int[] BoneIndices { get; set; } = [];

    /// <summary>
    /// Per bone, mesh space to the bone's own space at rest (row-vector convention). Empty: a skinned
    /// renderer takes the rest pose from its bones as they stand when they are assigned.
    /// </summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Triangle indices per sub-mesh.</summary>
    public List<int[]> SubMeshes { get; } = new();

    public int SubMeshCount => SubMeshes.Count;

    /// <summary>Local axis-aligned bounds (centre, half size).</summary>
    public Vector3 BoundsCenter { get; private set; }
    public Vector3 BoundsExtents { get; private set; }

    /// <summary>Increases on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    // Whether it is a closed outward surface, for the version it was worked out for (see MeshTopology).
    internal int closedVersion = -1;
    internal bool closedOutward;

    /// <summary>Renderer-owned GPU data (opaque here).</summary>
    public object? GpuData { get; set; }

    /// <summary>Raised once when the mesh is disposed (the renderer frees its GPU copy on the main thread).</summary>
    public event Action<Mesh>? Disposed;

    public int TriangleCount => SubMeshes.Sum(s => s.Length) / 3;

    public void SetTriangles(int subMesh, int[] indices)
    {
        while (SubMeshes.Count <= subMesh) SubMeshes.Add([]);
        SubMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Call after editing arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsCenter = BoundsExtents = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsCenter = (min + max) / 2f;
        BoundsExtents = (max - min) / 2f;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizedOrZero(n[i]);
        Normals = n;
        MarkChanged();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }
}
