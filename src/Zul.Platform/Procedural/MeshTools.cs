namespace Zul.Platform.Procedural;

/// <summary>Normal and UV helpers and checks for meshes made by code. Each returns a new mesh or edits only the mesh given.</summary>
public static class MeshTools
{
    /// <summary>Gives every triangle its own vertices and face normal (the faceted low-poly look).</summary>
    public static Mesh FlatShaded(Mesh mesh)
    {
        var b = new MeshBuilder();
        var v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            b.SubMesh = s;
            var tris = mesh.SubMeshes[s];
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
                var n = MathUtil.NormalizedOrZero(Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]));
                int first = b.VertexCount;
                foreach (int i in new[] { ia, ib, ic })
                {
                    b.Color = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
                    b.Bone = i < mesh.BoneIndices.Length ? mesh.BoneIndices[i] : 0;
                    var uv = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
                    b.AddVertex(v[i], n, uv, i < mesh.UV2.Length ? mesh.UV2[i] : uv);
                }
                b.AddTriangle(first, first + 1, first + 2);
            }
        }
        return b.ToMesh(mesh.Name);
    }

    /// <summary>UVs from a box projection (each vertex by its main normal axis), repeating every <paramref name="metres"/>.</summary>
    public static void BoxProjectUV(Mesh mesh, float metres = 1f, bool secondSet = false)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = new Vector2[v.Length];
        float k = 1f / MathF.Max(metres, 1e-4f);
        for (int i = 0; i < v.Length; i++)
        {
            var a = i < n.Length ? Vector3.Abs(n[i]) : Vector3.UnitY;
            var p = v[i] * k;
            uv[i] = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, -p.Y) : a.Y >= a.Z ? new Vector2(p.X, -p.Z) : new Vector2(p.X, -p.Y);
        }
        if (secondSet) mesh.UV2 = uv; else mesh.UV = uv;
        mesh.MarkChanged();
    }

    /// <summary>UVs from a projection along one axis (0 x, 1 y, 2 z) over the mesh bounds (0..1).</summary>
    public static void PlanarUV(Mesh mesh, int axis, bool secondSet = false)
    {
        mesh.RecalculateBounds();
        var min = mesh.BoundsCenter - mesh.BoundsExtents;
        var size = Vector3.Max(mesh.BoundsExtents * 2f, new Vector3(1e-6f));
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var f = (v[i] - min) / size;
            uv[i] = axis switch
            {
                0 => new Vector2(f.Z, 1f - f.Y),
                1 => new Vector2(f.X, 1f - f.Z),
                _ => new Vector2(f.X, 1f - f.Y),
            };
        }
        if (secondSet) mesh.UV2 = uv; else mesh.UV = uv;
        mesh.MarkChanged();
    }

    /// <summary>Sets every vertex colour (alpha: surface kind) of the mesh.</summary>
    public static void SetColor(Mesh mesh, Color c)
    {
        var cols = new Color[mesh.Vertices.Length];
        Array.Fill(cols, c);
        mesh.Colors = cols;
        mesh.MarkChanged();
    }

    /// <summary>A copy moved by <paramref name="m"/> (normals kept unit; winding kept facing out under a mirror).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 m)
    {
        var b = new MeshBuilder { Transform = m };
        b.Add(mesh);
        return b.ToMesh(mesh.Name);
    }

    /// <summary>Problems that would make a mesh draw wrongly: indices out of range, normals not unit, NaN positions, array lengths.</summary>
    public static List<string> Validate(Mesh mesh)
    {
        var errors = new List<string>();
        int n = mesh.Vertices.Length;
        if (mesh.Normals.Length != 0 && mesh.Normals.Length != n) errors.Add($"{mesh.Normals.Length} normals for {n} vertices");
        if (mesh.UV.Length != 0 && mesh.UV.Length != n) errors.Add($"{mesh.UV.Length} UVs for {n} vertices");
        if (mesh.Colors.Length != 0 && mesh.Colors.Length != n) errors.Add($"{mesh.Colors.Length} colours for {n} vertices");
        for (int i = 0; i < n; i++)
            if (!float.IsFinite(mesh.Vertices[i].X + mesh.Vertices[i].Y + mesh.Vertices[i].Z)) { errors.Add($"vertex {i} is not finite"); break; }
        for (int i = 0; i < mesh.Normals.Length; i++)
            if (MathF.Abs(mesh.Normals[i].Length() - 1f) > 1e-3f) { errors.Add($"normal {i} has length {mesh.Normals[i].Length()}"); break; }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.SubMeshes[s];
            if (t.Length % 3 != 0) errors.Add($"sub-mesh {s} has {t.Length} indices (not whole triangles)");
            foreach (var i in t) if ((uint)i >= (uint)n) { errors.Add($"sub-mesh {s} index {i} is outside {n} vertices"); break; }
        }
        return errors;
    }

    /// <summary>
    /// Volume enclosed by the triangles (positive when they face outwards). For a closed mesh it is
    /// the solid's volume; a wrong winding shows as a negative value.
    /// </summary>
    public static float SignedVolume(Mesh mesh)
    {
        double vol = 0;
        var v = mesh.Vertices;
        foreach (var tris in mesh.SubMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
                vol += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]]));
        return (float)(vol / 6.0);
    }

    /// <summary>
    /// Edges used by exactly one triangle, matching vertices by position (so seams of split vertices
    /// count as joined). A closed (watertight) mesh has none.
    /// </summary>
    public static int OpenEdges(Mesh mesh, float weld = 1e-4f)
    {
        var v = mesh.Vertices;
        var ids = new Dictionary<(long, long, long), int>();
        var canon = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((long)MathF.Round(v[i].X / weld), (long)MathF.Round(v[i].Y / weld), (long)MathF.Round(v[i].Z / weld));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            canon[i] = id;
        }
        var edges = new Dictionary<(int, int), int>();
        foreach (var tris in mesh.SubMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = canon[tris[t]], b = canon[tris[t + 1]], c = canon[tris[t + 2]];
                if (a == b || b == c || a == c) continue;
                Count(a, b); Count(b, c); Count(c, a);
            }
        return edges.Values.Count(x => x == 1);

        void Count(int a, int b)
        {
            var k = a < b ? (a, b) : (b, a);
            edges[k] = edges.TryGetValue(k, out int c) ? c + 1 : 1;
        }
    }
}
