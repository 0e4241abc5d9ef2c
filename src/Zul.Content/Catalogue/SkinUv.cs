using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// The body's UV spaces that skins ("_Skin", first UV set) and decals ("_Decalque", second UV set)
/// are painted in. Car space: +Z forward, +X right, +Y up. With fz = 0 at the front bumper .. 1 at the
/// rear, fy = 0 at the roof .. 1 at the sills, fx = 0 at the right side .. 1 at the left side, every
/// painted triangle goes to one region by its face normal (vertices are split where regions meet):
/// <list type="bullet">
/// <item>left side (normal −X): u = fz, v = 0.4 × fy (texture rows 0..40 %, front at the left);</item>
/// <item>right side (normal +X): u = 1 − fz, v = 0.4 + 0.4 × fy (rows 40..80 %, front at the right, so
///   writing reads the right way round on both sides);</item>
/// <item>top (normal up: hood, roof, trunk lid): u = 0.06 + 0.88 × fz, v = 0.8 + 0.2 × fx (rows 80..100 %; writing
///   there reads from the car's right side);</item>
/// <item>nose and tail (normal ±Z): the top band's first and last 6 %, running down the face.</item>
/// </list>
/// Decals use the sides only: u2 = fz on both sides (front at the left of the decal picture, mirrored on
/// the right side, so decals carry no writing), v2 = (fy − 0.2) / 0.6; other faces sample outside the
/// picture (decal pictures keep a transparent border and clamp). Body helpers call <see cref="Apply"/>.
/// </summary>
public static class SkinUv
{
    public const float SideBand = 0.4f;
    public const float TopBand = 0.2f;
    public const float NoseShare = 0.06f;

    public enum Region { Left, Right, Top, Nose, Tail }

    /// <summary>Rectangle of a region in texture fractions (x, y, width, height; y from the top).</summary>
    public static (float X, float Y, float W, float H) Rect(Region r) => r switch
    {
        Region.Left => (0f, 0f, 1f, SideBand),
        Region.Right => (0f, SideBand, 1f, SideBand),
        Region.Top => (NoseShare, 2 * SideBand, 1f - 2 * NoseShare, TopBand),
        Region.Nose => (0f, 2 * SideBand, NoseShare, TopBand),
        _ => (1f - NoseShare, 2 * SideBand, NoseShare, TopBand),
    };

    /// <summary>The region a face with this normal (and centre) belongs to.</summary>
    public static Region Classify(Vector3 faceNormal, Vector3 centre, Vector3 carMin, Vector3 carMax)
    {
        var n = faceNormal;
        if (n.Y >= 0.6f) return Region.Top;
        if (MathF.Abs(n.Z) >= 0.6f && MathF.Abs(n.Z) >= MathF.Abs(n.X)) return n.Z > 0 ? Region.Nose : Region.Tail;
        float side = MathF.Abs(n.X) > 1e-3f ? n.X : centre.X - (carMin.X + carMax.X) * 0.5f;
        return side < 0 ? Region.Left : Region.Right;
    }

    /// <summary>Skin UV of a point of a face in <paramref name="region"/>.</summary>
    public static Vector2 SkinAt(Vector3 p, Region region, Vector3 carMin, Vector3 carMax)
    {
        var size = Vector3.Max(carMax - carMin, new Vector3(1e-4f));
        float fz = Math.Clamp((carMax.Z - p.Z) / size.Z, 0f, 1f);
        float fy = Math.Clamp((carMax.Y - p.Y) / size.Y, 0f, 1f);
        float fx = Math.Clamp((carMax.X - p.X) / size.X, 0f, 1f);
        float down = Math.Clamp((1f - fy) / 0.5f, 0f, 1f);
        return region switch
        {
            Region.Left => new Vector2(fz, SideBand * fy),
            Region.Right => new Vector2(1f - fz, SideBand + SideBand * fy),
            Region.Top => new Vector2(NoseShare + (1f - 2 * NoseShare) * fz, 2 * SideBand + TopBand * fx),
            Region.Nose => new Vector2(NoseShare * down, 2 * SideBand + TopBand * fx),
            _ => new Vector2(1f - NoseShare * down, 2 * SideBand + TopBand * fx),
        };
    }

    /// <summary>Decal UV of a point of a face in <paramref name="region"/> (outside the picture off the sides).</summary>
    public static Vector2 DecalAt(Vector3 p, Region region, Vector3 carMin, Vector3 carMax)
    {
        if (region is not (Region.Left or Region.Right)) return new Vector2(-0.5f, -0.5f);
        var size = Vector3.Max(carMax - carMin, new Vector3(1e-4f));
        float fz = (carMax.Z - p.Z) / size.Z;
        float fy = (carMax.Y - p.Y) / size.Y;
        return new Vector2(fz, (fy - 0.2f) / 0.6f);
    }

    /// <summary>
    /// Writes skin UVs (first set) and decal UVs (second set) on the painted triangles of a body mesh
    /// given in car space, splitting vertices shared by faces of different regions. Triangles that are
    /// not paint (another surface kind in the vertex alpha) keep their UVs. The car's bounds cover all its body parts.
    /// </summary>
    public static void Apply(Mesh mesh, Vector3 carMin, Vector3 carMax)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = new List<Vector3>(mesh.Vertices);
        int n0 = v.Count;
        var nrm = Fit(mesh.Normals, n0, Vector3.UnitY);
        var uv = Fit(mesh.UV, n0, Vector2.Zero);
        var uv2 = Fit(mesh.UV2, n0, Vector2.Zero);
        var col = mesh.Colors.Length == n0 ? new List<Color>(mesh.Colors) : null;
        var bones = mesh.BoneIndices.Length == n0 ? new List<int>(mesh.BoneIndices) : null;
        var region = new int[n0];
        Array.Fill(region, -1);
        var copies = new Dictionary<(int, int), int>();
        var subs = new List<int[]>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = (int[])mesh.SubMeshes[s].Clone();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (col is not null && !(IsPaint(col[a]) && IsPaint(col[b]) && IsPaint(col[c]))) continue;
                var fn = MathUtil.NormalizedOrZero(Vector3.Cross(v[b] - v[a], v[c] - v[a]));
                if (fn == Vector3.Zero) fn = MathUtil.NormalizedOrZero(nrm[a] + nrm[b] + nrm[c]);
                int r = (int)Classify(fn, (v[a] + v[b] + v[c]) / 3f, carMin, carMax);
                for (int k = 0; k < 3; k++)
                {
                    int i = tris[t + k];
                    if (region[i] == -1) region[i] = r;
                    else if (region[i] != r)
                    {
                        if (!copies.TryGetValue((i, r), out int copy))
                        {
                            copy = v.Count;
                            v.Add(v[i]); nrm.Add(nrm[i]); uv.Add(uv[i]); uv2.Add(uv2[i]);
                            col?.Add(col[i]);
                            bones?.Add(bones[i]);
                            copies[(i, r)] = copy;
                        }
                        tris[t + k] = copy;
                    }
                }
                for (int k = 0; k < 3; k++)
                {
                    int i = tris[t + k];
                    uv[i] = SkinAt(v[i], (Region)r, carMin, carMax);
                    uv2[i] = DecalAt(v[i], (Region)r, carMin, carMax);
                }
            }
            subs.Add(tris);
        }
        mesh.Vertices = v.ToArray();
        mesh.Normals = nrm.ToArray();
        mesh.UV = uv.ToArray();
        mesh.UV2 = uv2.ToArray();
        if (col is not null) mesh.Colors = col.ToArray();
        if (bones is not null) mesh.BoneIndices = bones.ToArray();
        for (int s = 0; s < subs.Count; s++) mesh.SetTriangles(s, subs[s]);
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    static bool IsPaint(Color c) => c.A > 0.9375f;

    static List<T> Fit<T>(T[] values, int n, T fallback)
    {
        var list = new List<T>(n + n / 4);
        for (int i = 0; i < n; i++) list.Add(i < values.Length ? values[i] : fallback);
        return list;
    }
}
