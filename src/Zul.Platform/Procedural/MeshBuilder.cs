namespace Zul.Platform.Procedural;

/// <summary>
/// Vertex-colour alpha values that tell the multi-part shaders what a surface is. Vehicle body:
/// paint, interior ("_Textura"), mirror ("_RetrovisorTextura"), lamp (lit by "_LigarCarro"), chrome,
/// rubber, trim. Wheel: paint is the rim ("_CorRoda"). Speaker box: box ("_CorCaixa"), horn
/// ("_CorCorneta"), tweeter ("_CorTwister"), cone ("_AltoFalante"). Other shaders ignore it.
/// </summary>
public static class SurfaceKind
{
    public const float Paint = 1f;
    public const float Interior = 0.875f;
    public const float Mirror = 0.75f;
    public const float Lamp = 0.625f;
    public const float Chrome = 0.5f;
    public const float Rubber = 0.25f;
    public const float Trim = 0f;

    public const float Box = 1f;
    public const float Horn = 0.875f;
    public const float Tweeter = 0.75f;
    public const float Cone = 0.625f;
}

/// <summary>
/// Builds meshes from triangles and quads: positions, normals, UVs (v from the top), vertex colours,
/// bone indices, several sub-meshes, and a current transform applied to what is added. Front faces are
/// the ones whose normal is cross(b − a, c − a) (clockwise as seen from the front, like the engine's meshes).
/// Not shared between threads; each worker uses its own builder.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Vector2> uv2s = new();
    readonly List<Color> colors = new();
    readonly List<int> bones = new();
    readonly List<List<int>> subMeshes = [new()];
    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalTransform = Matrix4x4.Identity;
    bool mirrored;
    int subMesh;

    public int VertexCount => positions.Count;
    public int TriangleCount => subMeshes.Sum(s => s.Count) / 3;
    public int SubMeshCount => subMeshes.Count;

    /// <summary>Sub-mesh that new triangles go to (created when first used).</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count <= value) subMeshes.Add(new List<int>());
            subMesh = value;
        }
    }

    /// <summary>Colour of new vertices (alpha: the <see cref="SurfaceKind"/>).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bone index of new vertices.</summary>
    public int Bone { get; set; }

    /// <summary>Sets the colour keeping a surface kind in its alpha.</summary>
    public MeshBuilder Paint(Color rgb, float kind)
    {
        Color = new Color(rgb.R, rgb.G, rgb.B, kind);
        return this;
    }

    /// <summary>Applied to every position and normal added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            Matrix4x4.Invert(value, out var inv);
            normalTransform = Matrix4x4.Transpose(inv);
            mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Sets <see cref="Transform"/> until the returned scope is disposed.</summary>
    public IDisposable With(Matrix4x4 local)
    {
        var saved = transform;
        Transform = local * transform;
        return new Restore(this, saved);
    }

    public IDisposable With(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        With(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    sealed class Restore(MeshBuilder b, Matrix4x4 saved) : IDisposable
    {
        public void Dispose() => b.Transform = saved;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, uv);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector2 uv2)
    {
        positions.Add(Vector3.Transform(position, transform));
        normals.Add(MathUtil.NormalizedOrZero(Vector3.TransformNormal(normal, normalTransform)));
        uvs.Add(uv);
        uv2s.Add(uv2);
        colors.Add(Color);
        bones.Add(Bone);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices; a mirroring transform keeps it facing out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[subMesh];
        if (mirrored) { list.Add(a); list.Add(c); list.Add(b); }
        else { list.Add(a); list.Add(b); list.Add(c); }
    }

    /// <summary>A triangle of existing vertices wound so that it faces the way its vertex normals point.</summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var n = normals[a] + normals[b] + normals[c];
        var list = subMeshes[subMesh];
        if (Vector3.Dot(cross, n) < 0f) { list.Add(a); list.Add(c); list.Add(b); }
        else { list.Add(a); list.Add(b); list.Add(c); }
    }

    /// <summary>Two triangles a-b-c, a-c-d facing their vertex normals; degenerate halves are skipped.</summary>
    public void AddQuadFacing(int a, int b, int c, int d)
    {
        if (!Degenerate(a, b, c)) AddTriangleFacing(a, b, c);
        if (!Degenerate(a, c, d)) AddTriangleFacing(a, c, d);
    }

    bool Degenerate(int a, int b, int c)
    {
        var pa = positions[a];
        return Vector3.Cross(positions[b] - pa, positions[c] - pa).LengthSquared() < 1e-14f;
    }

    /// <summary>A flat triangle with its own vertices.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = MathUtil.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        int ia = AddVertex(a, n, uvA), ib = AddVertex(b, n, uvB), ic = AddVertex(c, n, uvC);
        AddTriangle(ia, ib, ic);
    }

    /// <summary>A flat quad a-b-c-d (a bottom left, b top left, c top right, d bottom right as seen from its front), UVs filling 0..1.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        AddQuad(a, b, c, d, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = MathUtil.NormalizedOrZero(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        int ia = AddVertex(a, n, uvA), ib = AddVertex(b, n, uvB), ic = AddVertex(c, n, uvC), id = AddVertex(d, n, uvD);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>Adds a whole mesh (its sub-meshes go to this builder's sub-meshes from <paramref name="firstSubMesh"/>), through the current transform.</summary>
    public void Add(Mesh mesh, Matrix4x4? local = null, int firstSubMesh = 0, bool keepColors = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        IDisposable? scope = local is { } l ? With(l) : null;
        try
        {
            int baseIndex = positions.Count;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                var saved = Color;
                if (keepColors && i < mesh.Colors.Length) Color = mesh.Colors[i];
                int bone = Bone;
                if (i < mesh.BoneIndices.Length) Bone = mesh.BoneIndices[i];
                AddVertex(v[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
                    i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero,
                    i < mesh.UV2.Length ? mesh.UV2[i] : i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
                Color = saved;
                Bone = bone;
            }
            int keep = subMesh;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                SubMesh = firstSubMesh + s;
                var tris = mesh.SubMeshes[s];
                for (int t = 0; t + 2 < tris.Length; t += 3)
                    AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
            }
            SubMesh = keep;
        }
        finally
        {
            scope?.Dispose();
        }
    }

    /// <summary>The mesh so far (bounds computed; colours and bones kept when any differ from the defaults).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            UV2 = uv2s.ToArray(),
            Colors = colors.Any(c => c != Color.White) ? colors.ToArray() : [],
            BoneIndices = bones.Any(b => b != 0) ? bones.ToArray() : [],
        };
        int last = subMeshes.Count - 1;
        while (last > 0 && subMeshes[last].Count == 0) last--;
        for (int s = 0; s <= last; s++) mesh.SetTriangles(s, subMeshes[s].ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); uv2s.Clear(); colors.Clear(); bones.Clear();
        subMeshes.Clear();
        subMeshes.Add(new List<int>());
        subMesh = 0;
        Transform = Matrix4x4.Identity;
    }
}
