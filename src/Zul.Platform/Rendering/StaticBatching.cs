/*
 * Combine sorts the submeshes under a root into buckets that can share one renderer, and disables
 * each renderer it took something from. Merge then turns a bucket into one or more meshes whose
 * vertices are already in the root's local space, and Build packs the gathered lists into a Mesh.
 * Merge is a lazy iterator that reuses its lists, so each mesh is finished and copied out before
 * the next one starts. The new renderers are flagged as static batches, which makes a later
 * Combine on the same root pass over them.
 */
namespace Zul.Platform;

/// <summary>What <see cref="StaticBatching.Combine"/> did.</summary>
public sealed record StaticBatchResult(int SourceRenderers, IReadOnlyList<MeshRenderer> Batches);

/// <summary>
/// Merges scenery that never moves: the mesh renderers under a root are combined per material, layer
/// and square chunk of ground into big meshes (each under 65,535 vertices), the originals are disabled,
/// and culling then works per chunk. The merged objects are children of the root, so they follow it.
/// </summary>
public static class StaticBatching
{
    public const int MaxVerticesPerBatch = GpuMesh.MaxVerticesPerPart;

    /// <summary>
    /// Holds what must match for submeshes to share a renderer. Record equality makes it usable as
    /// a dictionary key; a new per-renderer setting has to be added here and copied to the batch in
    /// Combine, or it gets lost in the merge.
    /// </summary>
    readonly record struct Key(Material Material, int Layer, bool Shadows, bool ShadowsOnly, int Cx, int Cz);

    sealed class Piece
    {
        public required Mesh Mesh;
        public required int SubMesh;
        /// <summary>
        /// Takes the mesh's own space to the root's local space.
        /// </summary>
        public required Matrix4x4 ToRoot;
    }

    /// <summary>Combines the enabled mesh renderers under <paramref name="root"/> (active objects only; its own chunks excepted).</summary>
    public static StaticBatchResult Combine(GameObject root, float chunkSize = 64f)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The negated comparison also catches NaN, which a plain "chunkSize <= 0" would let
        // through.
        if (!(chunkSize > 0f) || !float.IsFinite(chunkSize)) chunkSize = 64f;
        var rootW2L = root.Transform.WorldToLocalMatrix;
        var buckets = new Dictionary<Key, List<Piece>>();
        var order = new List<Key>();
        int sources = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.IsStaticBatch || r.Mesh is not { } mesh || mesh.Vertices.Length == 0) continue;
            Renderer.EnsureMeshBounds(mesh);
            // Vectors are rows here, so the left matrix applies first: mesh to world, then world
            // to root.
            var toRoot = r.Transform.LocalToWorldMatrix * rootW2L;
            var centre = Vector3.Transform(mesh.BoundsCenter, toRoot);
            // Floor keeps cells equal in size on both sides of zero: with a chunk of 64, a centre
            // at X = -10 falls in cell -1 and one at 10 in cell 0, while a bare cast would put
            // both in 0.
            int cx = (int)MathF.Floor(centre.X / chunkSize), cz = (int)MathF.Floor(centre.Z / chunkSize);
            bool any = false;
            for (int s = 0; s < mesh.SubMeshCount && s < r.MaterialCount; s++)
            {
                var m = r.GetSharedMaterial(s);
                if (m is null || mesh.SubMeshes[s].Length < 3) continue;
                var key = new Key(m, r.GameObject.Layer, r.CastShadows, r.ShadowsOnly, cx, cz);
                if (!buckets.TryGetValue(key, out var list))
                {
                    buckets[key] = list = new List<Piece>();
                    // Remembers the order in which keys first appear, because a Dictionary does
                    // not promise one for its own enumeration.
                    order.Add(key);
                }
                list.Add(new Piece { Mesh = mesh, SubMesh = s, ToRoot = toRoot });
                any = true;
            }
            // A renderer that gave no submesh stays enabled and is not counted as a source.
            if (!any) continue;
            r.Enabled = false;
            sources++;
        }

        var made = new List<MeshRenderer>();
        foreach (var key in order)
        {
            int part = 0;
            foreach (var mesh in Merge(buckets[key], $"{key.Material.Name} {key.Cx},{key.Cz}"))
            {
                var go = new GameObject($"Static Batch {key.Material.Name} ({key.Cx}, {key.Cz}){(part > 0 ? " " + part : "")}");
                go.Layer = key.Layer;
                go.Transform.SetParent(root.Transform, false);
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.SharedMaterial = key.Material;
                mr.CastShadows = key.Shadows;
                mr.ShadowsOnly = key.ShadowsOnly;
                mr.IsStaticBatch = true;
                made.Add(mr);
                part++;
            }
        }
        return new StaticBatchResult(sources, made);
    }

    static IEnumerable<Mesh> Merge(List<Piece> pieces, string name)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        bool anyUv2 = false, anyCol = false;
        // Maps a vertex index of the current piece to its index in the output lists; it must be
        // emptied between pieces, since the same index means another vertex there.
        var map = new Dictionary<int, int>();
        foreach (var p in pieces)
        {
            var m = p.Mesh;
            var tris = m.SubMeshes[p.SubMesh];
            // Count this piece's vertices first so a piece never straddles two batches.
            map.Clear();
            foreach (var i in tris) map.TryAdd(i, 0);
            // After the loop above, map.Count is the number of distinct vertices the piece refers
            // to. The test on pos.Count stops an empty batch from being emitted when the first
            // piece is large.
            if (pos.Count > 0 && pos.Count + map.Count > MaxVerticesPerBatch)
            {
                yield return Build(name, pos, nor, uv, uv2, col, idx, anyUv2, anyCol);
                pos.Clear(); nor.Clear(); uv.Clear(); uv2.Clear(); col.Clear(); idx.Clear();
                anyUv2 = anyCol = false;
            }
            map.Clear();
            Matrix4x4.Invert(p.ToRoot, out var inv);
            // Normals need the inverse transpose to stay perpendicular to their surface when the
            // scale differs per axis.
            var nm = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors, which reverses the winding;
            // swapping two corners of each triangle turns the faces outward again.
            bool flip = p.ToRoot.GetDeterminant() < 0f;
            var v = m.Vertices;
            var n = m.Normals.Length == v.Length ? m.Normals : null;
            // One piece with this channel switches it on for the whole batch; the other pieces
            // then supply the fallback values from Vert.
            anyUv2 |= m.UV2.Length == v.Length;
            anyCol |= m.Colors.Length == v.Length;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // The unsigned cast rejects negative and too large indices in one comparison. It
                // runs before Vert, so a dropped triangle leaves no vertices behind.
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                int ia = Vert(a), ib = Vert(b), ic = Vert(c);
                if (flip) { idx.Add(ia); idx.Add(ic); idx.Add(ib); }
                else { idx.Add(ia); idx.Add(ib); idx.Add(ic); }
            }

            // Returns the output index of a source vertex and appends it on first use, so corners
            // that share a vertex keep sharing it. Each append must touch all five lists, or their
            // indices drift apart.
            int Vert(int i)
            {
                if (map.TryGetValue(i, out int j)) return j;
                j = pos.Count;
                map[i] = j;
                pos.Add(Vector3.Transform(v[i], p.ToRoot));
                nor.Add(n is null ? Vector3.UnitY : MathUtil.NormalizedOrZero(Vector3.TransformNormal(n[i], nm)));
                uv.Add(i < m.UV.Length ? m.UV[i] : Vector2.Zero);
                uv2.Add(i < m.UV2.Length ? m.UV2[i] : i < m.UV.Length ? m.UV[i] : Vector2.Zero);
                col.Add(i < m.Colors.Length ? m.Colors[i] : Color.White);
                return j;
            }
        }
        if (pos.Count > 0) yield return Build(name, pos, nor, uv, uv2, col, idx, anyUv2, anyCol);
    }

    /// <summary>
    /// ToArray copies matter here, because Merge clears the lists after the mesh has been handed
    /// over. A channel that no piece had becomes an empty array.
    /// </summary>
    static Mesh Build(string name, List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<Vector2> uv2, List<Color> col,
        List<int> idx, bool anyUv2, bool anyCol)
    {
        var mesh = new Mesh("batch " + name)
        {
            Vertices = pos.ToArray(),
            Normals = nor.ToArray(),
            UV = uv.ToArray(),
            UV2 = anyUv2 ? uv2.ToArray() : [],
            Colors = anyCol ? col.ToArray() : [],
        };
        mesh.SetTriangles(0, idx.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
