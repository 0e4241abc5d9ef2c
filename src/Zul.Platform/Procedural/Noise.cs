/*
 * Turns coordinates and a seed into repeatable noise with no stored state, so equal arguments give
 * equal results. Hash gives each whole-number grid point its number. Value and TileValue blend the
 * four corner numbers of a cell, while Perlin blends slopes that Grad makes from the same hash.
 * Fbm and TileableFbm add octaves of Value and TileValue, then divide by the summed weights to
 * stay in range.
 */
namespace Zul.Platform.Procedural;

/// <summary>Deterministic 2D noise for textures made by code: value noise, Perlin noise and fractal sums. Pure functions, any thread.</summary>
public static class Noise
{
    /// <summary>A hash of integer coordinates and a seed to 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            // Only the low 24 bits are kept: a float holds them exactly, so the largest result is
            // 0xFFFFFF / 0x1000000, just under 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, so neighbouring cells meet without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        // Floor, not a plain cast, keeps negatives in the right cell: x = -0.25 gives cell -1 and
        // fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Perlin gradient noise, roughly in −1..1.</summary>
    public static float Perlin(float x, float y, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float dx = x - x0, dy = y - y0;
        float g00 = Grad(x0, y0, dx, dy, seed);
        float g10 = Grad(x0 + 1, y0, dx - 1, dy, seed);
        float g01 = Grad(x0, y0 + 1, dx, dy - 1, seed);
        float g11 = Grad(x0 + 1, y0 + 1, dx - 1, dy - 1, seed);
        float u = Fade(dx), v = Fade(dy);
        float a = g00 + (g10 - g00) * u, b = g01 + (g11 - g01) * u;
        // Unit slopes blended this way peak near 0.707, so the factor √2 stretches the range to
        // about 1.
        return (a + (b - a) * v) * 1.41421356f;
    }

    static float Grad(int ix, int iy, float dx, float dy, int seed)
    {
        float ang = Hash(ix, iy, seed ^ 0x5f3759df) * MathF.Tau;
        return MathF.Cos(ang) * dx + MathF.Sin(ang) * dy;
    }

    /// <summary>Fractal sum of value noise in 0..1.</summary>
    public static float Fbm(float x, float y, int octaves = 4, int seed = 0, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += Value(x, y, seed + o * 1013) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity;
            y *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Noise that tiles every <paramref name="period"/> units (seamless textures).</summary>
    public static float TileableFbm(float x, float y, int period, int octaves = 4, int seed = 0)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int p = Math.Max(1, period);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += TileValue(x, y, p, seed + o * 1013) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2f;
            y *= 2f;
            // The period doubles with the coordinates: period 4 at x = 4 becomes 8 at x = 8, so
            // the octaves repeat together.
            p *= 2;
        }
        return sum / norm;
    }

    static float TileValue(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        // In C# % keeps the sign, so -1 with period 4 needs the added period to become 3.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
