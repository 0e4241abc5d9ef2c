/*
 * Fills polygons on a TextureBuilder with soft edges. Polygon clips the shape's bounding box to
 * the picture, sums for each row how much of every pixel is covered, then blends the touched
 * pixels through Over. Points are in pixels and may lie outside the picture. A pixel is blended at
 * most once per call, so a translucent colour does not build up within one shape.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>A quick polygon fill for large shapes (scanlines with four sub-rows and partly covered end pixels).</summary>
internal static class Raster
{
    const int Sub = 4;

    /// <summary>Fills a polygon (any winding, even-odd) with <paramref name="c"/> blended over the picture.</summary>
    public static void Polygon(TextureBuilder t, IReadOnlyList<Vector2> pts, Color c)
    {
        int n = pts.Count;
        if (n < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in pts)
        {
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(maxX));
        if (y0 > y1 || x0 > x1) return;
        var cov = new float[x1 - x0 + 2];
        var xs = new List<float>(16);
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(cov);
            bool any = false;
            for (int s = 0; s < Sub; s++)
            {
                float sy = y + (s + 0.5f) / Sub;
                xs.Clear();
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    var a = pts[j];
                    var b = pts[i];
                    // An edge counts only if its ends fall on different sides of sy, so an outline
                    // passing through a vertex is counted once there, and a horizontal edge never
                    // reaches the division below.
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                if (xs.Count < 2) continue;
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    float l = Math.Clamp(xs[k], x0, x1 + 1), r = Math.Clamp(xs[k + 1], x0, x1 + 1);
                    if (r <= l) continue;
                    any = true;
                    int il = (int)MathF.Floor(l), ir = (int)MathF.Floor(r);
                    if (il == ir) { cov[il - x0] += (r - l) / Sub; continue; }
                    // A span from 2.25 to 4.5 adds 0.1875 to pixel 2, 0.25 to pixel 3 and 0.125 to
                    // pixel 4.
                    cov[il - x0] += (il + 1 - l) / Sub;
                    for (int x = il + 1; x < ir; x++) cov[x - x0] += 1f / Sub;
                    // After clamping, r can be x1 + 1, one past the last pixel drawn.
                    if (ir <= x1) cov[ir - x0] += (r - ir) / Sub;
                }
            }
            if (!any) continue;
            for (int x = x0; x <= x1; x++)
            {
                float k = cov[x - x0];
                if (k <= 0.002f) continue;
                t[x, y] = Over(t[x, y], c, MathF.Min(1f, k));
            }
        }
    }

    static Color Over(Color dst, Color src, float coverage)
    {
        float a = Math.Clamp(src.A * coverage, 0f, 1f);
        float outA = a + dst.A * (1f - a);
        // Nothing visible on either side: leave before dividing by a zero alpha.
        if (outA <= 1e-6f) return Color.Clear;
        float k = dst.A * (1f - a);
        return new Color((src.R * a + dst.R * k) / outA, (src.G * a + dst.G * k) / outA, (src.B * a + dst.B * k) / outA, outA);
    }
}
