/*
 * Provides colour arithmetic, HSV conversion and keyed gradients on four unclamped floats. Color
 * is a small mutable struct whose operations return new values, so most calls leave their inputs
 * alone. Gradient keeps its keys in a public list that callers may edit at any time, and Evaluate
 * puts them in time order before blending the two around the asked time through Color.Lerp.
 * Blending is linear per channel, alpha included.
 */
namespace Zul.Platform;

/// <summary>A colour as four floats (red, green, blue, alpha), normally in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color Cyan => new(0, 1, 1, 1);
    public static Color Magenta => new(1, 0, 1, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>The red, green and blue as a vector (the game keeps such copies beside its colours).</summary>
    public readonly Vector3 Rgb => new(R, G, B);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Dividing by 255 maps 0 to 0 and 255 to exactly 1, so 51 becomes 0.2.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between a and b: a t of 1.5 gives b, with no extrapolation.
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is scaled with the other channels and nothing is clamped: White * 0.5 is half
    /// transparent, White * 2 holds 2s. Use WithAlpha to put the alpha back.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Hue, saturation and value in 0..1 to a colour.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        // The hue wraps and is stretched to six sectors: i picks the sector, f is the position in
        // it. For h = 0.5, s = v = 1, h becomes 3, so i = 3, f = 0, p = 0, q = 1 and the result is
        // (0, 1, 1), cyan.
        h = MathUtil.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        v = max;
        float d = max - min;
        // Black has a max of 0, so the test avoids 0 / 0 and reports no saturation.
        s = max <= 0 ? 0 : d / max;
        // Equal channels have no hue; returning 0 here also avoids dividing by d = 0 below.
        if (d <= 0) { h = 0; return; }
        // The largest channel picks the third of the wheel, and adding 6 keeps reds that lean to
        // blue positive. Magenta (1, 0, 1) gives (0 - 1) / 1 + 6 = 5, then 5 / 6.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6 : 0);
        else if (max == c.G) h = (c.B - c.R) / d + 2;
        else h = (c.R - c.G) / d + 4;
        h /= 6f;
    }

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, which keeps equality in step with
    /// GetHashCode.
    /// </summary>
    public readonly bool Equals(Color o) => R.Equals(o.R) && G.Equals(o.G) && B.Equals(o.B) && A.Equals(o.A);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>A colour gradient over 0..1 (colour keys with linear blending).</summary>
public sealed class Gradient
{
    public List<(float Time, Color Color)> Keys { get; } = new();

    public Gradient() { }

    public Gradient(params (float Time, Color Color)[] keys) => Keys.AddRange(keys);

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        t = MathUtil.Clamp01(t);
        // The sort works on a copy at each call, so keys may be added in any order and Keys itself
        // is not reordered. Keys with equal times keep their list order.
        var sorted = Keys.OrderBy(k => k.Time).ToList();
        if (t <= sorted[0].Time) return sorted[0].Color;
        for (int i = 1; i < sorted.Count; i++)
        {
            if (t <= sorted[i].Time)
            {
                var (t0, c0) = sorted[i - 1];
                var (t1, c1) = sorted[i];
                // With Rainbow and t = 0.25, the keys at 1/6 and 2/6 surround t, the fraction is
                // 0.5 and the result is (0.5, 1, 0). Two keys at one time make a hard step: that
                // exact time gives the first, later times blend from the second.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 0f);
            }
        }
        // Past the last key its colour holds, as the first key's does before it.
        return sorted[^1].Color;
    }

    /// <summary>The hue wheel, red to red, as the RGB light cycles use.</summary>
    public static Gradient Rainbow() => new(
        (0f, new Color(1, 0, 0)), (1 / 6f, new Color(1, 1, 0)), (2 / 6f, new Color(0, 1, 0)),
        (3 / 6f, new Color(0, 1, 1)), (4 / 6f, new Color(0, 0, 1)), (5 / 6f, new Color(1, 0, 1)), (1f, new Color(1, 0, 0)));
}
