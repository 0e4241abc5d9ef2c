using Zul.Platform.Procedural;

namespace Zul.Content.Cars.Geometry;

/// <summary>The three body renderers of a car.</summary>
public enum BodyPart
{
    /// <summary>Shell: panels, hood, trunk lid, roof, fixed glass, mirrors.</summary>
    Shell = 0,
    /// <summary>Door leaves with their windows, handles and seams.</summary>
    Doors = 1,
    /// <summary>Bumpers, lamps, grille, trim, interior, engine bay, spoilers, wipers.</summary>
    Details = 2,
}

/// <summary>
/// Collects the geometry of the three body meshes. Each mesh has sub-mesh 0 for everything drawn by
/// the paint material (the surface kind rides in the vertex alpha) and sub-mesh 1 for glass. Vertices
/// follow bones rigidly; a bone is a named object under the car's root ("" is the renderer itself).
/// Faces can be written with a darker copy behind them, so panels have an inside.
/// </summary>
public sealed class PartWriter
{
    public const float InsideOffset = 0.012f;

    static readonly Color InsideColor = new(0.09f, 0.09f, 0.1f);

    readonly MeshBuilder[] builders = [new(), new(), new()];
    readonly List<string>[] bones = [[""], [""], [""]];

    public MeshBuilder this[BodyPart p] => builders[(int)p];

    /// <summary>Bone paths of a part's mesh, index = bone index ("" the renderer itself).</summary>
    public IReadOnlyList<string> Bones(BodyPart p) => bones[(int)p];

    /// <summary>The bone index for <paramref name="path"/> in a part (added when new).</summary>
    public int Bone(BodyPart p, string path)
    {
        var list = bones[(int)p];
        int i = list.IndexOf(path);
        if (i >= 0) return i;
        list.Add(path);
        return list.Count - 1;
    }

    /// <summary>Sets where the next faces of a part go: bone, colour and surface kind, paint or glass sub-mesh.</summary>
    public MeshBuilder Use(BodyPart p, string bone, Color color, float kind, bool glass = false)
    {
        var b = builders[(int)p];
        b.Bone = Bone(p, bone);
        b.Paint(color, kind);
        b.SubMesh = glass ? 1 : 0;
        return b;
    }

    /// <summary>A flat convex or concave polygon (3D points in order), facing <paramref name="normal"/>; with an inside copy when asked.</summary>
    public static void Polygon(MeshBuilder b, IReadOnlyList<Vector3> pts, Vector3 normal, bool inside = false)
    {
        if (pts.Count < 3) return;
        normal = MathUtil.NormalizedOrZero(normal);
        if (normal == Vector3.Zero) return;
        // Project on the plane for triangulation.
        var u = MathF.Abs(normal.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)) : Vector3.UnitX;
        var v = Vector3.Cross(normal, u);
        var flat = new List<Vector2>(pts.Count);
        foreach (var p in pts) flat.Add(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)));
        bool ccw = Primitives.SignedArea(flat) > 0f;
        var order = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) order.Add(ccw ? i : pts.Count - 1 - i);
        var poly = order.Select(i => flat[i]).ToList();
        List<int> tris = pts.Count == 3 ? [0, 1, 2] : Primitives.Triangulate(poly);
        int first = b.VertexCount;
        foreach (int i in order) b.AddVertex(pts[i], normal, Vector2.Zero);
        for (int t = 0; t + 2 < tris.Count; t += 3) b.AddTriangleFacing(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
        if (!inside) return;
        var keep = b.Color;
        b.Color = new Color(InsideColor.R, InsideColor.G, InsideColor.B, SurfaceKind.Trim);
        int back = b.VertexCount;
        foreach (int i in order) b.AddVertex(pts[i] - normal * InsideOffset, -normal, Vector2.Zero);
        for (int t = 0; t + 2 < tris.Count; t += 3) b.AddTriangleFacing(back + tris[t], back + tris[t + 1], back + tris[t + 2]);
        b.Color = keep;
    }

    /// <summary>A quad a-b-c-d with per-corner normals, facing its normals; optionally with an inside copy.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, bool inside = false)
    {
        int i0 = b.AddVertex(a, na, Vector2.Zero), i1 = b.AddVertex(bb, nb, Vector2.Zero), i2 = b.AddVertex(c, nc, Vector2.Zero), i3 = b.AddVertex(d, nd, Vector2.Zero);
        b.AddQuadFacing(i0, i1, i2, i3);
        if (!inside) return;
        var keep = b.Color;
        b.Color = new Color(InsideColor.R, InsideColor.G, InsideColor.B, SurfaceKind.Trim);
        int j0 = b.AddVertex(a - na * InsideOffset, -na, Vector2.Zero), j1 = b.AddVertex(bb - nb * InsideOffset, -nb, Vector2.Zero);
        int j2 = b.AddVertex(c - nc * InsideOffset, -nc, Vector2.Zero), j3 = b.AddVertex(d - nd * InsideOffset, -nd, Vector2.Zero);
        b.AddQuadFacing(j0, j1, j2, j3);
        b.Color = keep;
    }

    /// <summary>The three meshes, with skin and decal UVs on their paint written by <paramref name="uv"/>.</summary>
    public Mesh[] ToMeshes(string name, Action<Mesh>? uv)
    {
        var meshes = new Mesh[3];
        for (int i = 0; i < 3; i++)
        {
            var b = builders[i];
            // Every body mesh has the paint and the glass sub-mesh, even when one is empty.
            b.SubMesh = 1;
            var mesh = b.ToMesh($"{name} {(BodyPart)i}");
            while (mesh.SubMeshCount < 2) mesh.SetTriangles(mesh.SubMeshCount, []);
            if (mesh.Colors.Length != mesh.Vertices.Length)
            {
                var cols = new Color[mesh.Vertices.Length];
                Array.Fill(cols, Color.White);
                mesh.Colors = cols;
            }
            if (mesh.BoneIndices.Length != mesh.Vertices.Length) mesh.BoneIndices = new int[mesh.Vertices.Length];
            uv?.Invoke(mesh);
            meshes[i] = mesh;
        }
        return meshes;
    }
}
