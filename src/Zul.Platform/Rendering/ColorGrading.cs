namespace Zul.Platform;

/// <summary>
/// Colour grading by a look-up texture: a strip of N slices of N x N (width N*N, height N). Pixel (x, y)
/// holds the graded colour of red = (x mod N)/(N-1), green = y/(N-1) (row 0 at the top), blue = (x div N)/(N-1).
/// No texture, or intensity 0, leaves the picture as it is.
/// </summary>
public sealed class ColorGrading : PostEffect
{
    public Texture2D? LookupTexture { get; set; }

    /// <summary>Blend between the picture (0) and the graded picture (1).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The slice size N of a strip texture, or 0 when it is not a strip.</summary>
    public static int StripSize(Texture2D t) => t.Width == t.Height * t.Height && t.Height >= 2 ? t.Height : 0;

    /// <summary>What the effect makes of one colour (the same sampling as on the GPU).</summary>
    public Color Apply(Color c)
    {
        var lut = LookupTexture;
        if (lut is null || Intensity <= 0f) return c;
        int n = StripSize(lut);
        if (n == 0) return c;
        float r = MathUtil.Clamp01(c.R), g = MathUtil.Clamp01(c.G), b = MathUtil.Clamp01(c.B) * (n - 1);
        int b0 = (int)MathF.Floor(b), b1 = Math.Min(b0 + 1, n - 1);
        float fb = b - b0;
        var g0 = SampleSlice(lut, n, b0, r, g);
        var g1 = SampleSlice(lut, n, b1, r, g);
        var graded = Color.Lerp(g0, g1, fb);
        return Color.Lerp(c, new Color(graded.R, graded.G, graded.B, c.A), MathUtil.Clamp01(Intensity));
    }

    static Color SampleSlice(Texture2D lut, int n, int slice, float r, float g)
    {
        float x = r * (n - 1), y = g * (n - 1);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = Math.Min(x0 + 1, n - 1), y1 = Math.Min(y0 + 1, n - 1);
        float fx = x - x0, fy = y - y0;
        int ox = slice * n;
        var a = Color.Lerp(lut.GetPixel(ox + x0, y0), lut.GetPixel(ox + x1, y0), fx);
        var b = Color.Lerp(lut.GetPixel(ox + x0, y1), lut.GetPixel(ox + x1, y1), fx);
        return Color.Lerp(a, b, fy);
    }
}
