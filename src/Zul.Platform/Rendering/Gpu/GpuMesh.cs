/*
 * Builds the vertex and index buffers a Mesh needs on the GPU and draws from them. Upload and
 * Reupload both end in Fill, which copies a small mesh whole and cuts a larger one into parts;
 * Create interleaves the vertices of each part and records their layout in a vertex array. Fill
 * notes the mesh's version, so the renderer can tell when Reupload is due. Draw walks the parts,
 * and the owner must call Free to give the GL objects back.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zul.Platform;

/// <summary>
/// A mesh's copy on the GPU: interleaved vertices and 16-bit indices, split into parts of at most
/// 65,535 vertices; sub-mesh i is a range of each part's index buffer. Main thread only.
/// </summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// Twelve 4-byte slots per vertex: position at byte 0, normal 12, UV 24, second UV 32, packed
    /// colour 40, bone index 44. Create writes data[] by these slots and declares the same offsets
    /// to GL, so a change must be made in both places.
    /// </summary>
    internal const int Stride = 48;
    internal const int MaxVerticesPerPart = 65535;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    internal sealed class Part
    {
        public uint Vao, Vbo, Ebo;
        /// <summary>
        /// Start and length of each sub-mesh's range in this part's index buffer, counted in
        /// indices and not bytes. Each part has an entry for every sub-mesh; a count of 0 means it
        /// holds none of it.
        /// </summary>
        public int[] SubOffset = [];
        public int[] SubCount = [];
        public int IndexCount;
    }

    public Part[] Parts = [];
    public int Version = -1;
    public long LastUsedFrame;
    public int VertexCount;
    public int SubMeshCount;

    public static GpuMesh Upload(Mesh mesh, Action<string> warn)
    {
        var g = new GpuMesh();
        g.Fill(mesh, warn);
        return g;
    }

    public void Reupload(Mesh mesh, Action<string> warn)
    {
        // The old buffers go first, because Fill replaces Parts and their handles would be lost.
        Free();
        Fill(mesh, warn);
    }

    void Fill(Mesh mesh, Action<string> warn)
    {
        Version = mesh.Version;
        var verts = mesh.Vertices;
        int n = verts.Length;
        VertexCount = n;
        SubMeshCount = mesh.SubMeshCount;
        // Normals are usable only with one per vertex; any other length gets them computed from
        // the triangles.
        var normals = mesh.Normals.Length == n ? mesh.Normals : FallbackNormals(mesh);
        var subs = mesh.SubMeshes;
        bool bad = false;

        if (n <= MaxVerticesPerPart)
        {
            var part = new Part { SubOffset = new int[subs.Count], SubCount = new int[subs.Count] };
            var idx = new List<ushort>(mesh.TriangleCount * 3);
            for (int s = 0; s < subs.Count; s++)
            {
                part.SubOffset[s] = idx.Count;
                var tris = subs[s];
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                    // Cast to uint, a negative index becomes huge, so one comparison catches both
                    // ends of the range. A dropped triangle only sets bad, and the mesh gets a
                    // single warning at the end.
                    if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { bad = true; continue; }
                    idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
                }
                part.SubCount[s] = idx.Count - part.SubOffset[s];
            }
            part.IndexCount = idx.Count;
            var all = new int[n];
            for (int i = 0; i < n; i++) all[i] = i;
            Create(part, mesh, normals, all, CollectionsMarshal.AsSpan(idx));
            Parts = [part];
        }
        else
        {
            // Split: triangles in order, a new part whenever the next one would pass the limit.
            var parts = new List<Part>();
            // Gives a mesh vertex its place in the part being built, or -1 when it has none yet;
            // used lists the same vertices in part order and becomes Create's vertexIds.
            var map = new int[n];
            Array.Fill(map, -1);
            var used = new List<int>();
            var idx = new List<ushort>();
            var offsets = new int[subs.Count];
            var counts = new int[subs.Count];
            void Flush()
            {
                if (idx.Count == 0) return;
                var part = new Part { SubOffset = (int[])offsets.Clone(), SubCount = (int[])counts.Clone(), IndexCount = idx.Count };
                Create(part, mesh, normals, used.ToArray(), CollectionsMarshal.AsSpan(idx));
                parts.Add(part);
                foreach (var u in used) map[u] = -1;
                used.Clear();
                idx.Clear();
                Array.Clear(offsets);
                Array.Clear(counts);
            }
            for (int s = 0; s < subs.Count; s++)
            {
                offsets[s] = idx.Count;
                var tris = subs[s];
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                    if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { bad = true; continue; }
                    // Counts the corners new to this part. With 65,533 vertices used and three new
                    // corners the total would be 65,536, so the part is flushed first; with 65,532
                    // it lands on 65,535 and still fits.
                    int fresh = (map[a] < 0 ? 1 : 0) + (map[b] < 0 ? 1 : 0) + (map[c] < 0 ? 1 : 0);
                    if (used.Count + fresh > MaxVerticesPerPart)
                    {
                        // The current sub-mesh is cut here: its range so far goes out with this
                        // part, and it starts again at index 0 of the next.
                        counts[s] = idx.Count - offsets[s];
                        Flush();
                        offsets[s] = 0;
                    }
                    idx.Add(Map(a)); idx.Add(Map(b)); idx.Add(Map(c));
                }
                counts[s] = idx.Count - offsets[s];
            }
            Flush();
            Parts = parts.ToArray();

            ushort Map(int v)
            {
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                return (ushort)map[v];
            }
        }
        if (bad) warn($"mesh '{mesh.Name}' has indices outside its {n} vertices; those triangles are skipped");
    }

    static Vector3[] FallbackNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = new Vector3[v.Length];
        foreach (var tris in mesh.SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                // The cross product's length is twice the triangle's area, so larger faces weigh
                // more in the sum.
                var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        // Vertices with no face, or whose faces cancel out, would give a zero vector that cannot
        // be normalized; they point up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    static unsafe void Create(Part part, Mesh mesh, Vector3[] normals, int[] vertexIds, ReadOnlySpan<ushort> indices)
    {
        int count = vertexIds.Length;
        var data = new float[count * (Stride / 4)];
        var verts = mesh.Vertices;
        var uv = mesh.UV;
        var uv2 = mesh.UV2;
        var colors = mesh.Colors;
        var bones = mesh.BoneIndices;
        var packed = MemoryMarshal.Cast<float, uint>(data.AsSpan());
        for (int k = 0; k < count; k++)
        {
            int i = vertexIds[k];
            int o = k * 12;
            var p = verts[i];
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            var nn = normals[i];
            data[o + 3] = nn.X; data[o + 4] = nn.Y; data[o + 5] = nn.Z;
            if (i < uv.Length) { data[o + 6] = uv[i].X; data[o + 7] = uv[i].Y; }
            // Without a second UV set the first is repeated; with neither, the slots stay 0.
            if (i < uv2.Length) { data[o + 8] = uv2[i].X; data[o + 9] = uv2[i].Y; }
            else if (i < uv.Length) { data[o + 8] = uv[i].X; data[o + 9] = uv[i].Y; }
            uint rgba = 0xFFFFFFFFu;
            if (i < colors.Length)
            {
                var c = colors[i];
                // Red goes in the lowest byte, so opaque red is 0xFF0000FF, which little-endian
                // memory holds as the bytes R, G, B, A that attribute 3 reads.
                rgba = (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
            }
            packed[o + 10] = rgba;
            data[o + 11] = i < bones.Length ? Math.Clamp(bones[i], 0, GlslCommon.MaxBones - 1) : 0f;
        }

        part.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part.Vao);
        fixed (float* pd = data)
            part.Vbo = Rlgl.LoadVertexBuffer(pd, data.Length * 4, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(5, 2, GlFloat, false, Stride, 32);
        Rlgl.EnableVertexAttribute(5);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 40);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(6, 1, GlFloat, false, Stride, 44);
        Rlgl.EnableVertexAttribute(6);
        // The element buffer must be loaded while the vertex array is enabled, since the array
        // remembers it for Draw. A part without indices keeps Ebo 0.
        if (indices.Length > 0)
            fixed (ushort* pi = indices)
                part.Ebo = Rlgl.LoadVertexBufferElement(pi, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Free()
    {
        foreach (var p in Parts)
        {
            if (p.Vao != 0) Rlgl.UnloadVertexArray(p.Vao);
            if (p.Vbo != 0) Rlgl.UnloadVertexBuffer(p.Vbo);
            if (p.Ebo != 0) Rlgl.UnloadVertexBuffer(p.Ebo);
        }
        Parts = [];
    }

    /// <summary>Draws one sub-mesh (or every sub-mesh when <paramref name="subMesh"/> is -1); returns the draw calls made.</summary>
    public unsafe int Draw(int subMesh, int instances = 1)
    {
        int calls = 0;
        foreach (var p in Parts)
        {
            int off, cnt;
            if (subMesh < 0) { off = 0; cnt = p.IndexCount; }
            else
            {
                if ((uint)subMesh >= (uint)p.SubCount.Length) continue;
                off = p.SubOffset[subMesh];
                cnt = p.SubCount[subMesh];
            }
            if (cnt <= 0) continue;
            Rlgl.EnableVertexArray(p.Vao);
            // The offset is in bytes: ushort indices take two each, so a range starting at index
            // 300 begins at byte 600.
            if (instances > 1) Rlgl.DrawVertexArrayElementsInstanced(0, cnt, (void*)((nint)off * 2), instances);
            else Rlgl.DrawVertexArrayElements(0, cnt, (void*)((nint)off * 2));
            calls++;
        }
        return calls;
    }
}
