namespace Zul.Platform;

/// <summary>
/// Whether a mesh is a closed surface wound to face out (boxes, car bodies, merged buildings). For such a
/// mesh the side turned to the sun is all the shadow map needs: along every sun ray the first surface met
/// is one facing the sun, so the faces turned away can be skipped without changing a texel.
/// </summary>
internal static class MeshTopology
{
    /// <summary>True when every edge is shared by faces wound against each other and the enclosed volume is positive.</summary>
    public static bool IsClosedOutward(Mesh mesh)
    {
        if (mesh.closedVersion == mesh.Version) return mesh.closedOutward;
        mesh.closedOutward = Compute(mesh);
        mesh.closedVersion = mesh.Version;
        return mesh.closedOutward;
    }

    static bool Compute(Mesh mesh)
    {
        var verts = mesh.Vertices;
        int n = verts.Length;
        if (n < 4 || mesh.SubMeshCount == 0) return false;
        // Corners split for normals or UVs are one point here, and so are seams a rounding error apart.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var span = max - min;
        if (!float.IsFinite(span.X + span.Y + span.Z)) return false;
        float cell = MathF.Max(MathF.Max(span.X, MathF.Max(span.Y, span.Z)) * 1e-5f, 1e-6f);
        var weld = new Dictionary<(int, int, int), int>(n);
        var id = new int[n];
        for (int i = 0; i < n; i++)
        {
            var q = (verts[i] - min) / cell;
            var key = ((int)MathF.Round(q.X), (int)MathF.Round(q.Y), (int)MathF.Round(q.Z));
            if (!weld.TryGetValue(key, out int w)) weld[key] = w = weld.Count;
            id[i] = w;
        }
        // Each edge a-b counts +1 one way and -1 the other: closed and consistently wound leaves every sum at 0.
        var edges = new Dictionary<long, int>(mesh.TriangleCount * 2);
        double volume = 0;
        int faces = 0;
        foreach (var tris in mesh.SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) return false;
                int wa = id[a], wb = id[b], wc = id[c];
                if (wa == wb || wb == wc || wc == wa) continue; // no area, no edges of its own
                Edge(edges, wa, wb);
                Edge(edges, wb, wc);
                Edge(edges, wc, wa);
                Vector3 pa = verts[a], pb = verts[b], pc = verts[c];
                volume += Vector3.Dot(pa, Vector3.Cross(pb, pc));
                faces++;
            }
        if (faces < 4) return false;
        foreach (var sum in edges.Values)
            if (sum != 0) return false;
        return volume > 1e-9;
    }

    static void Edge(Dictionary<long, int> edges, int from, int to)
    {
        long key = from < to ? (long)from << 32 | (uint)to : (long)to << 32 | (uint)from;
        ref int sum = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(edges, key, out _);
        sum += from < to ? 1 : -1;
    }
}
