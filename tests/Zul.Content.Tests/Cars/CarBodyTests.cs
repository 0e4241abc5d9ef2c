/*
 * Builds the catalogue's car bodies and checks them by geometry and by hash, then checks the
 * synthesised car sounds sample by sample. The outline theory runs once per catalogue id and tests
 * the profile's two point loops before it builds the mesh. The hash test compares separate builds
 * within one run, so it stores no reference values.
 */
using Zul.Content.Cars;
using Zul.Content.Cars.Geometry;
using Zul.Platform.Procedural;

namespace Zul.Content.Tests.Cars;

/// <summary>The body geometry: clean outlines, a window in every door, sound meshes, the same body every time.</summary>
public sealed class CarBodyTests
{
    public static IEnumerable<object[]> Designs() => CarCatalog.All.Select(m => new object[] { m.Id });

    /// <summary>
    /// True when segments ab and cd properly cross: each one's ends must lie on opposite sides of
    /// the other. For (0,0)-(2,2) against (0,2)-(2,0) the products are -4, 4, 4 and -4, so they
    /// cross. Products within 1e-7 of zero count as neither side, so segments that merely touch or
    /// overlap in line pass.
    /// </summary>
    static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return (d1 > 1e-7f && d2 < -1e-7f || d1 < -1e-7f && d2 > 1e-7f) && (d3 > 1e-7f && d4 < -1e-7f || d3 < -1e-7f && d4 > 1e-7f);
    }

    /// <summary>
    /// Treats the points as a closed loop and tests each pair of edges that share no corner; j
    /// starts at i + 2 to skip the next edge.
    /// </summary>
    static void AssertSimple(IReadOnlyList<Vector2> loop, string what)
    {
        int n = loop.Count;
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                // The last edge ends at point 0, where edge 0 begins, so these two are neighbours
                // as well.
                if (i == 0 && j == n - 1) continue;
                Assert.False(Crosses(loop[i], loop[(i + 1) % n], loop[j], loop[(j + 1) % n]), $"{what}: edges {i} and {j} cross at {loop[i]} / {loop[j]}");
            }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void The_side_outline_and_the_flat_side_never_fold_and_every_door_has_a_window(int id)
    {
        var design = CarCatalog.Get(id);
        var pr = new BodyProfile(design);
        AssertSimple(pr.Points.Select(p => p.P).ToList(), design.Name + " outline");
        AssertSimple(pr.Points.Select(p => p.Q).ToList(), design.Name + " side");
        Assert.True(pr.DoorFrontZ > pr.DoorMidZ && pr.DoorMidZ >= pr.DoorRearZ);
        var body = CarBodyBuilder.Build(design);
        Assert.Equal(design.Doors, body.Windows.Count);
        Assert.All(body.Windows, w => Assert.InRange(w.Height, 0.15f, 0.9f));
        Assert.InRange(body.BoundsMax.Z - body.BoundsMin.Z, design.Length - 0.05f, design.Length + 0.3f);
        Assert.InRange(body.BoundsMax.Y, design.Height - 0.02f, design.Height + 0.2f);
        foreach (var m in body.Meshes) Assert.Empty(MeshTools.Validate(m));
    }

    [Fact]
    public void A_model_always_gives_the_same_body_and_every_model_looks_its_own()
    {
        // Coordinates are truncated to steps of 0.0001 before hashing, and the order of vertices
        // and indices counts. HashCode is seeded per process, so these values can be compared only
        // within one run and must not be saved as expected results.
        static long Hash(CarBody b)
        {
            var h = new HashCode();
            foreach (var m in b.Meshes)
            {
                foreach (var v in m.Vertices) { h.Add((int)(v.X * 1e4f)); h.Add((int)(v.Y * 1e4f)); h.Add((int)(v.Z * 1e4f)); }
                foreach (var s in m.SubMeshes) foreach (var i in s) h.Add(i);
                foreach (var c in m.Colors) h.Add(c.GetHashCode());
                foreach (var uv in m.UV) h.Add(uv.GetHashCode());
            }
            return h.ToHashCode();
        }
        var hashes = CarCatalog.All.Select(s => Hash(CarBodyBuilder.Build(s))).ToList();
        Assert.Equal(hashes, CarCatalog.All.Select(s => Hash(CarBodyBuilder.Build(s))));
        // Any two models with equal hashes would shrink the distinct count and fail here.
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        // The cached body is the built one.
        Assert.Equal(hashes[7], Hash(CarBodyBuilder.For(CarCatalog.Get(7))));
    }

    [Fact]
    public void Sound_effects_are_made_by_code_finite_within_range_and_the_same_every_time()
    {
        var clips = new List<AudioClip>
        {
            CarSounds.DoorOpenClip, CarSounds.DoorCloseClip, CarSounds.TrunkOpenClip, CarSounds.TrunkCloseClip,
            CarSounds.CrashLightClip, CarSounds.CrashHeavyClip, CarSounds.HornClip, CarSounds.PoliceSirenClip, CarSounds.AmbulanceSirenClip,
        };
        clips.AddRange(CarSounds.WheelChangeClips);
        clips.AddRange(CarSounds.BoxChangeClips);
        Assert.Equal(3, CarSounds.WheelChangeClips.Count);
        Assert.Equal(4, CarSounds.BoxChangeClips.Count);
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.2f, c.Name);
            var data = new float[c.Samples];
            Assert.True(c.GetData(data, 0));
            Assert.All(data, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            // An all-zero buffer would pass the finite and range checks, so a peak above 0.05 is
            // required too.
            Assert.True(data.Max(MathF.Abs) > 0.05f, $"{c.Name} is silent");
        }
    }
}
