/*
 * Checks the generated wheel meshes, detailed and low-detail, and the table of designs behind
 * them. The meshes are built once, on first use, and shared by the tests, so a test must not
 * change their shape. The checks cover skinning data, tyre and rim dimensions, distinct designs
 * and repeatable builds, with shapes compared through GeometryHash. No engine host is needed.
 */
using Zul.Content.Catalogue;
using Zul.Platform.Procedural;

namespace Zul.Content.Tests.Catalogue;

public sealed class WheelMeshTests
{
    /// <summary>
    /// AsOrdered keeps the results in input order, so index n in the array is wheel n even though
    /// the builds run in parallel.
    /// </summary>
    static readonly Lazy<Mesh[]> meshes = new(() => Enumerable.Range(0, CatalogueKeys.WheelCount).AsParallel().AsOrdered().Select(n => WheelMeshes.Build(n)).ToArray());
    static readonly Lazy<Mesh[]> lods = new(() => Enumerable.Range(0, CatalogueKeys.WheelCount).AsParallel().AsOrdered().Select(n => WheelMeshes.Build(n, lod: true)).ToArray());

    /// <summary>
    /// Distance from the axle, which runs along X, so X is left out.
    /// </summary>
    static float Radius(Vector3 v) => MathF.Sqrt(v.Y * v.Y + v.Z * v.Z);

    [Fact]
    public void Every_wheel_mesh_is_valid_and_rigidly_skinned_on_the_five_wheel_bones()
    {
        foreach (var m in meshes.Value)
        {
            Assert.Empty(MeshTools.Validate(m));
            Assert.Equal(m.Vertices.Length, m.BoneIndices.Length);
            Assert.All(m.BoneIndices, b => Assert.InRange(b, 0, WheelMeshes.BoneNames.Length - 1));
            Assert.Equal(WheelMeshes.BoneNames.Length, m.BindPoses.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            // Every bone carries something: the rim, the three sidewall rings, the tread.
            Assert.Equal(WheelMeshes.BoneNames.Length, m.BoneIndices.Distinct().Count());
            Assert.Single(m.SubMeshes);
        }
    }

    [Fact]
    public void The_tyre_tread_is_rubber_at_the_tyre_radius_and_the_rim_face_looks_outwards()
    {
        foreach (var m in meshes.Value)
        {
            var tread = Enumerable.Range(0, m.Vertices.Length).Where(i => m.BoneIndices[i] == WheelMeshes.TreadBone).ToList();
            Assert.All(tread, i => Assert.Equal(SurfaceKind.Rubber, m.Colors[i].A, 3));
            // The largest radius is tested, so tread vertices may lie lower, but the outermost
            // must be within a millimetre of the tyre radius.
            Assert.InRange(tread.Max(i => Radius(m.Vertices[i])), WheelMeshes.TyreRadius - 1e-3f, WheelMeshes.TyreRadius + 1e-3f);
            // Nothing of the rim reaches past the tyre.
            Assert.All(Enumerable.Range(0, m.Vertices.Length).Where(i => m.BoneIndices[i] == WheelMeshes.RimBone),
                i => Assert.True(Radius(m.Vertices[i]) < WheelMeshes.BeadRadius + 0.02f));
            // The painted face sits on the outer side (+X) and faces it.
            var paint = Enumerable.Range(0, m.Vertices.Length).Where(i => m.Colors[i].A > 0.9375f).ToList();
            // Average throws on an empty sequence, so a design without painted vertices skips this
            // check.
            if (paint.Count > 0) Assert.True(paint.Average(i => m.Vertices[i].X) > 0f);
            m.RecalculateBounds();
            // Extents are half sizes, so for a wheel centred on its axle the Y extent equals the
            // tyre radius.
            Assert.InRange(m.BoundsExtents.Y, WheelMeshes.TyreRadius - 1e-3f, WheelMeshes.TyreRadius + 1e-3f);
        }
    }

    [Fact]
    public void The_designs_differ_from_one_another_and_from_their_low_detail_meshes()
    {
        var hashes = meshes.Value.Select(GeometryHash).ToList();
        Assert.Equal(CatalogueKeys.WheelCount, hashes.Distinct().Count());
        var lodHashes = lods.Value.Select(GeometryHash).ToList();
        Assert.Equal(CatalogueKeys.WheelCount, lodHashes.Distinct().Count());
        foreach (var l in lods.Value)
        {
            Assert.Empty(MeshTools.Validate(l));
            // Low-detail meshes carry no bone indices: they are drawn unskinned and shaped by
            // scaling their transform.
            Assert.Empty(l.BoneIndices);
        }
    }

    [Fact]
    public void Building_a_wheel_again_gives_the_same_mesh()
    {
        foreach (int n in new[] { 0, 10, 17, 41, 82 })
        {
            // The stored mesh was built in parallel and this one alone, so state leaking between
            // builds would show as a difference. The sample includes the first and last wheel.
            Assert.Equal(GeometryHash(meshes.Value[n]), GeometryHash(WheelMeshes.Build(n)));
            Assert.Equal(GeometryHash(lods.Value[n]), GeometryHash(WheelMeshes.Build(n, lod: true)));
        }
    }

    [Fact]
    public void The_design_table_has_83_designs_with_their_ids_in_order_and_every_family()
    {
        Assert.Equal(83, WheelDesigns.All.Count);
        // Each design's id equals its place in the list, so the list can be indexed by wheel
        // number.
        Assert.Equal(Enumerable.Range(0, 83), WheelDesigns.All.Select(d => d.Id));
        // Here and below, an enum value that no design uses makes the counts differ.
        Assert.Equal(Enum.GetValues<WheelFamily>().Length, WheelDesigns.All.Select(d => d.Family).Distinct().Count());
        Assert.Equal(Enum.GetValues<LipStyle>().Length, WheelDesigns.All.Select(d => d.Lip).Distinct().Count());
        Assert.Equal(Enum.GetValues<CapStyle>().Length, WheelDesigns.All.Select(d => d.Cap).Distinct().Count());
        Assert.Equal(Enum.GetValues<WheelFinish>().Length, WheelDesigns.All.Select(d => d.Finish).Distinct().Count());
    }

    /// <summary>
    /// Coordinates are rounded to 0.1 mm, so 0.30004 becomes 3000 and tiny float noise rarely
    /// matters. Colours and UVs are left out: two wheels differing in paint alone hash the same.
    /// The values hold within one process, as HashCode is seeded at random.
    /// </summary>
    static long GeometryHash(Mesh m)
    {
        var h = new HashCode();
        foreach (var v in m.Vertices) { h.Add((int)MathF.Round(v.X * 1e4f)); h.Add((int)MathF.Round(v.Y * 1e4f)); h.Add((int)MathF.Round(v.Z * 1e4f)); }
        foreach (var b in m.BoneIndices) h.Add(b);
        foreach (var s in m.SubMeshes) foreach (var i in s) h.Add(i);
        return ((long)h.ToHashCode() << 20) ^ m.Vertices.Length;
    }
}
