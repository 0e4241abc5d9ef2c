using Zul.Content.World;

namespace Zul.Content.Tests.World;

/// <summary>The city built once (it takes a moment) and shared by the map tests.</summary>
public sealed class CityFixture
{
    public CityData Data { get; } = CityData.Generate(MapaNovoBuilder.DefaultSeed);

    /// <summary>
    /// Height of the ground colliders under a point (a vertical ray against the triangles), or null
    /// when there is no ground there.
    /// </summary>
    public float? GroundHeight(float x, float z)
    {
        float? best = null;
        foreach (var g in Data.Ground)
        {
            var m = g.Mesh;
            var (c, e) = (m.BoundsCenter, m.BoundsExtents);
            if (x < c.X - e.X - 0.01f || x > c.X + e.X + 0.01f || z < c.Z - e.Z - 0.01f || z > c.Z + e.Z + 0.01f) continue;
            var v = m.Vertices;
            var tris = m.SubMeshes[0];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (HeightInTriangle(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], x, z) is { } h && (best is null || h > best)) best = h;
            }
        }
        return best;
    }

    static float? HeightInTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return null; // vertical (a kerb face)
        float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        const float eps = -1e-4f;
        if (l1 < eps || l2 < eps || l3 < eps) return null;
        return l1 * a.Y + l2 * b.Y + l3 * c.Y;
    }
}

[CollectionDefinition("city")]
public sealed class CityCollection : ICollectionFixture<CityFixture>;
