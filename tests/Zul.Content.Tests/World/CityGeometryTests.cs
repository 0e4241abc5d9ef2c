/*
 * Checks the generated city as plain data, without loading a scene. The tests read the one
 * CityFixture city that the "city" collection shares, so they must not change it; the determinism
 * test generates further cities to compare with it. Ground checks go through the fixture's
 * GroundHeight, which returns the highest ground triangle under a point, or null where there is
 * none. The last two tests leave the city aside and feed a few shapes into a GeometrySink of their
 * own, where the winding and the splitting into parts can be checked exactly.
 */
using Zul.Content.World;

namespace Zul.Content.Tests.World;

/// <summary>The merged geometry of the city: deterministic, within the renderer's limits, well formed.</summary>
[Collection("city")]
public sealed class CityGeometryTests(CityFixture city)
{
    [Fact]
    public void TheSameSeedBuildsTheSameCityAndAnotherSeedAnotherOne()
    {
        // Generated afresh, so the hash, the vertex count and the lamps of two separate runs are
        // compared. Anything in the generator that depends on more than the seed shows up here.
        var again = CityData.Generate(MapaNovoBuilder.DefaultSeed);
        Assert.Equal(city.Data.GeometryHash, again.GeometryHash);
        Assert.Equal(city.Data.VertexCount, again.VertexCount);
        Assert.Equal(city.Data.Lamps, again.Lamps);
        var other = CityData.Generate(MapaNovoBuilder.DefaultSeed + 1);
        Assert.NotEqual(city.Data.GeometryHash, other.GeometryHash);
        // The seed varies the buildings, not the roads.
        Assert.Equal(city.Data.Roads.NodeCount, other.Roads.NodeCount);
    }

    [Fact]
    public void EveryMergedMeshFitsTheRendererAndIsWellFormed()
    {
        Assert.NotEmpty(city.Data.Meshes);
        foreach (var cm in city.Data.Meshes)
        {
            var m = cm.Mesh;
            int n = m.Vertices.Length;
            // Both ends are allowed: three vertices make the smallest triangle, and MaxVertices
            // itself still fits.
            Assert.InRange(n, 3, MeshPart.MaxVertices);
            Assert.Equal(n, m.Normals.Length);
            Assert.Equal(n, m.UV.Length);
            Assert.Equal(n, m.Colors.Length);
            Assert.Single(m.SubMeshes);
            var idx = m.SubMeshes[0];
            // Indices come in threes, one triangle each, so a remainder would mean a broken
            // triangle; an empty list would be a mesh that draws nothing.
            Assert.True(idx.Length % 3 == 0 && idx.Length > 0, m.Name);
            // With n vertices the valid indices are 0 to n - 1, so a three-vertex mesh may use 0,
            // 1 and 2.
            Assert.All(idx, i => Assert.InRange(i, 0, n - 1));
            Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), m.Name));
        }
        // Chunks stay chunk sized (culling works per chunk); the sea, the dirt road and the country are the exceptions.
        foreach (var cm in city.Data.Meshes.Where(c => c.Key.Owner is null && !c.Key.Far))
            Assert.True(cm.Mesh.BoundsExtents.X < ChunkKey.Size && cm.Mesh.BoundsExtents.Z < ChunkKey.Size * 1.5f, $"{cm.Mesh.Name} is {cm.Mesh.BoundsExtents * 2}");
    }

    [Fact]
    public void ThereAreStreetLightsAlongTheRoadsAndDetailToHideFarAway()
    {
        Assert.True(city.Data.Lamps.Count > 500, $"{city.Data.Lamps.Count} lamps");
        foreach (var l in city.Data.Lamps)
        {
            // Each lamp hangs over a road (its arm reaches out over the kerb) at about 7 m.
            Assert.InRange(l.Y, 6f, 8f);
        }
        Assert.Contains(city.Data.Meshes, m => m.Detail);
        Assert.Contains(city.Data.Meshes, m => m.Material == CityMat.LampGlow);
        Assert.Contains(city.Data.Meshes, m => m.Material == CityMat.Water && m.Key.Owner == "AguaPraia");
    }

    [Fact]
    public void TheDirtRoadAndTheBuildingSiteAreDirtGround()
    {
        var dirt = city.Data.Ground.Where(g => g.GroundType == GroundSurface.Dirt).ToList();
        Assert.Contains(dirt, g => g.Key.Owner == "EstradaDeTerra");
        Assert.Contains(dirt, g => g.Key.Owner == "CanteiroDeObras");
        // Everywhere along the dirt road there is dirt ground, at the dirt road's height.
        var road = MapaNovoLayout.DirtRoad;
        var owner = dirt.First(g => g.Key.Owner == "EstradaDeTerra").Mesh;
        // Takes the middle of each segment from point 1 onwards: with five points these are 1-2,
        // 2-3 and 3-4. The segment from point 0 to point 1 is not checked.
        for (int i = 1; i + 1 < road.Count; i++)
        {
            var p = (road[i] + road[i + 1]) / 2f;
            Assert.True(owner.BoundsCenter.X - owner.BoundsExtents.X <= p.X && p.X <= owner.BoundsCenter.X + owner.BoundsExtents.X);
            // GroundHeight returns the highest ground at the point, so another collider lying over
            // the dirt road would fail this too. A hole in the ground gives null, and Value then
            // throws.
            Assert.Equal(MapaNovoLayout.DirtHeight, city.GroundHeight(p.X, p.Z)!.Value, 2);
        }
        // Ground without an owner belongs to the ordinary chunks, and none of it may be dirt; dirt
        // has to come from a named piece such as the two above.
        Assert.All(city.Data.Ground.Where(g => g.Key.Owner is null), g => Assert.NotEqual(GroundSurface.Dirt, g.GroundType));
    }

    [Fact]
    public void KerbsRiseFromTheRoadToThePavement()
    {
        // A line across a street: tarmac at 0, then the pavement at kerb height, with the kerb face between.
        float x = CityGrid.LineX(5);
        // The street's centre line is at x, so x + half is the kerb edge and one metre more is on
        // the pavement.
        float half = CityGrid.HalfWidthX(5);
        Assert.Equal(0f, city.GroundHeight(x, 60f)!.Value, 3);
        Assert.Equal(CityGrid.Kerb, city.GroundHeight(x + half + 1f, 60f)!.Value, 3);
        // GroundHeight skips vertical triangles, so the kerb face has to be searched for in the
        // raw triangles. The query is lazy and runs when the assertion below enumerates it.
        var kerbFaces = city.Data.Ground.SelectMany(g =>
        {
            var v = g.Mesh.Vertices;
            var t = g.Mesh.SubMeshes[0];
            var found = new List<Vector3>();
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                // Equal X on all three corners means the triangle lies in a plane across the X
                // axis, which is how the kerb of a street running along Z stands.
                bool vertical = MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(b.X - c.X) < 1e-3f;
                float z0 = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), z1 = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
                float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                // The triangle must stand at the kerb edge, span z = 60 and reach exactly from the
                // tarmac to kerb height; a face that stops short would leave a gap.
                if (vertical && MathF.Abs(a.X - (x + half)) < 1e-3f && z0 < 60f && z1 > 60f && y0 == 0f && y1 == CityGrid.Kerb) found.Add(a);
            }
            return found;
        });
        Assert.NotEmpty(kerbFaces);
    }

    [Fact]
    public void ClosedShapesFaceOutward()
    {
        var s = new GeometrySink(new ChunkKey(0, 0, "test"));
        var centre = new Vector3(5, 2, -3);
        // Each shape gets its own material, so the sink keeps them in separate parts and a failure
        // message tells which shape is wrong. The box, prism, crown and cone are placed around the
        // same centre.
        s.Box(CityMat.Painted, centre - new Vector3(1, 2, 3), centre + new Vector3(1, 2, 3), Color.White, bottom: true);
        s.Prism(CityMat.Glass, centre - new Vector3(0, 2, 0), 1.5f, 4f, 7, Color.White);
        s.Crown(CityMat.Grass, centre, new Vector3(2, 1.5f, 2), Color.White);
        s.Cone(CityMat.Sand, centre - new Vector3(0, 2, 0), 1.5f, 4f, 6, Color.White);
        s.SetFrame(new Vector3(100, 0, 0), 90f);
        s.Box(CityMat.Dirt, new Vector3(-1, 0, -1), new Vector3(1, 4, 1), Color.White);
        // The box's local middle is (0, 2, 0); the frame moves it by 100 along X, and the quarter
        // turn leaves a point on the vertical axis where it is.
        var turned = new Vector3(100, 2, 0);
        foreach (var (mat, _, parts) in s.Parts())
        {
            var mid = mat == CityMat.Dirt ? turned : centre;
            foreach (var p in parts)
                for (int i = 0; i + 2 < p.Indices.Count; i += 3)
                {
                    var a = p.Positions[p.Indices[i]]; var b = p.Positions[p.Indices[i + 1]]; var c = p.Positions[p.Indices[i + 2]];
                    var n = Vector3.Cross(b - a, c - a);
                    var faceMid = (a + b + c) / 3f;
                    // The cross product follows the winding. For a convex shape, a normal pointing
                    // the same way as the line from the middle to the face looks outward.
                    Assert.True(Vector3.Dot(n, faceMid - mid) > 0f, $"{mat} face at {faceMid} looks inward");
                    // A dot product of 0.99 allows about 8 degrees between the stored normal and
                    // the face. The normal of the triangle's first corner is the one compared.
                    Assert.True(Vector3.Dot(Vector3.Normalize(n), p.Normals[p.Indices[i]]) > 0.99f, $"{mat} normal disagrees with the winding");
                }
        }
    }

    [Fact]
    public void ASinkStartsANewPartBeforeTheVertexLimit()
    {
        var s = new GeometrySink(new ChunkKey(0, 0, "big"));
        // A box without a bottom has five faces of four vertices, 20 in all. Fifty boxes beyond
        // the rounded-down quotient pass the limit by 981 to 1000 vertices, enough for a second
        // part but not a third.
        int boxes = MeshPart.MaxVertices / 20 + 50;
        for (int k = 0; k < boxes; k++) s.Box(CityMat.Painted, new Vector3(k, 0, 0), new Vector3(k + 0.5f, 1, 1), Color.White);
        var parts = s.Parts().Single().Parts;
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 1, MeshPart.MaxVertices));
        // No vertex may be lost or doubled where one part ends and the next begins.
        Assert.Equal(boxes * 20, parts.Sum(p => p.VertexCount));
    }
}
