/*
 * Holds a picture in memory as an array of float colours, which drawing methods change in place
 * and return for chaining, so calls stack in the order they are made. Gradients, stripes, checkers
 * and noise run through Paint, which shades the whole picture; shapes run through Shape, which
 * visits only a bounding box and turns a signed distance into coverage. Both end in Over, the
 * single blending rule. Fill, Map and the indexer's setter overwrite instead of blending.
 * ToTexture rounds the floats to bytes at the end, while the static Lut builds its colour-grading
 * texture directly, without a builder.
 */
namespace Zul.Platform.Procedural;

/// <summary>
/// Paints a texture by code: fills, gradients, stripes, checkers, noise, rounded rectangles, circles,
/// rings, lines and polygons, each blended over what is there (alpha over) with soft, anti-aliased
/// edges. Pixel coordinates: x to the right, y down, (0, 0) the top-left corner. Deterministic; one
/// builder per thread.
/// </summary>
public sealed class TextureBuilder
{
    /// <summary>
    /// Row by row from the top, at index y * Width + x. Colours are not premultiplied by alpha, and
    /// channels may leave 0..1 until ToTexture clamps them.
    /// </summary>
    readonly Color[] px;

    public TextureBuilder(int width, int height, int seed = 0)
    {
        // The product is taken as long so that huge sizes cannot overflow int and slip past the
        // limit. 4096x4096 is exactly the largest area allowed.
        if (width <= 0 || height <= 0 || (long)width * height > 16L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not allowed");
        Width = width;
        Height = height;
        Seed = seed;
        px = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public int Seed { get; }

    /// <summary>
    /// Reads outside the picture return the nearest edge pixel, while writes outside are dropped.
    /// The uint casts turn negative coordinates into huge values, so one comparison checks both
    /// ends.
    /// </summary>
    public Color this[int x, int y]
    {
        get => px[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        set { if ((uint)x < (uint)Width && (uint)y < (uint)Height) px[y * Width + x] = value; }
    }

    /// <summary>
    /// Mixes by alpha weight, then divides by the resulting alpha to keep colours unpremultiplied.
    /// Source alpha 0.5 at coverage 0.5 over an opaque pixel gives a = 0.25 and outA = 1: a quarter
    /// source, three quarters old colour. Over a fully transparent pixel k is 0, so the source
    /// colour comes through unmixed and soft edges get no dark fringe.
    /// </summary>
    static Color Over(Color dst, Color src, float coverage)
    {
        float a = MathUtil.Clamp01(src.A * coverage);
        if (a <= 0f) return dst;
        float outA = a + dst.A * (1f - a);
        if (outA <= 1e-6f) return Color.Clear;
        float k = dst.A * (1f - a);
        return new Color((src.R * a + dst.R * k) / outA, (src.G * a + dst.G * k) / outA, (src.B * a + dst.B * k) / outA, outA);
    }

    /// <summary>Blends a colour from <paramref name="shade"/> (pixel centre → colour) over every pixel.</summary>
    public TextureBuilder Paint(Func<float, float, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                px[i] = Over(px[i], shade(x + 0.5f, y + 0.5f), 1f);
            }
        return this;
    }

    /// <summary>Changes every pixel with <paramref name="map"/> (x, y, colour → colour).</summary>
    public TextureBuilder Map(Func<int, int, Color, Color> map)
    {
        // The result replaces the pixel, alpha included. Pixels change in place, row by row, so a
        // callback that reads this builder's indexer sees earlier pixels already mapped.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                px[i] = map(x, y, px[i]);
            }
        return this;
    }

    public TextureBuilder Fill(Color c)
    {
        Array.Fill(px, c);
        return this;
    }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> along a direction (degrees, 0 = left to right, 90 = top to bottom).</summary>
    public TextureBuilder LinearGradient(Color a, Color b, float angleDegrees = 90f)
    {
        float ang = angleDegrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        // Projecting all four corners on the direction finds the range the picture spans, so the
        // gradient fits at any angle. At 90 degrees on a 64x32 picture the range is about 0..32,
        // and the top row, sampled at 0.5, gets about 0.016.
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var corner in new[] { Vector2.Zero, new Vector2(Width, 0), new Vector2(0, Height), new Vector2(Width, Height) })
        {
            float t = Vector2.Dot(corner, d);
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }
        return Paint((x, y) => Color.Lerp(a, b, (Vector2.Dot(new Vector2(x, y), d) - lo) / MathF.Max(hi - lo, 1e-6f)));
    }

    public TextureBuilder RadialGradient(Vector2 centre, float radius, Color inner, Color outer) =>
        Paint((x, y) => Color.Lerp(inner, outer, Vector2.Distance(new Vector2(x, y), centre) / MathF.Max(radius, 1e-6f)));

    /// <summary>Stripes of <paramref name="width"/> pixels each, at an angle (degrees).</summary>
    public TextureBuilder Stripes(Color a, Color b, float width, float angleDegrees = 0f, float softness = 1f)
    {
        // The angle is the direction across the stripes: at 0 the colour changes along x, so the
        // stripes stand upright.
        float ang = angleDegrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        float w = MathF.Max(width, 1e-3f);
        return Paint((x, y) =>
        {
            float t = Vector2.Dot(new Vector2(x, y), d) / w;
            float f = t - MathF.Floor(t);
            float dist = MathF.Min(MathF.Abs(f - 0.5f), 0.5f - MathF.Abs(f - 0.5f)) * w;
            // Even stripes take a, odd ones b. Floor keeps this alternating below zero, which
            // rotated directions reach: -1 % 2 is -1, hence odd, and -2 counts as even.
            float m = MathF.Floor(t) % 2 == 0 ? 1f : 0f;
            float edge = MathUtil.Clamp01(dist / MathF.Max(softness, 1e-3f) + 0.5f);
            float k = m * edge + (1f - m) * (1f - edge);
            return Color.Lerp(b, a, MathUtil.Clamp01(k));
        });
    }

    public TextureBuilder Checker(Color a, Color b, int cellsX, int cellsY)
    {
        // Cell sizes may be fractional, so cells can differ by a pixel: 10 pixels in 4 cells come
        // out 2, 3, 2 and 3 wide. Counts below 1 act as 1.
        float cw = Width / (float)Math.Max(1, cellsX), ch = Height / (float)Math.Max(1, cellsY);
        return Paint((x, y) => (((int)(x / cw) + (int)(y / ch)) & 1) == 0 ? a : b);
    }

    /// <summary>Blends <paramref name="a"/>..<paramref name="b"/> by fractal noise of <paramref name="scale"/> pixels per feature, tiling when the size divides.</summary>
    public TextureBuilder Noise(Color a, Color b, float scale, int octaves = 4, float amount = 1f, int? seed = null)
    {
        int s = seed ?? Seed;
        float k = 1f / MathF.Max(scale, 1e-3f);
        // Tiling needs a whole number of features across the width. Width 256 at scale 32 gives 8
        // and tiles; scale 30 gives 8.53, so plain noise is used.
        int period = Math.Max(1, (int)MathF.Round(Width * k));
        bool tile = MathF.Abs(Width * k - period) < 1e-3f;
        return Paint((x, y) =>
        {
            // The type name is qualified because plain Noise means this method here.
            float n = tile ? Procedural.Noise.TileableFbm(x * k, y * k, period, octaves, s) : Procedural.Noise.Fbm(x * k, y * k, octaves, s);
            var c = Color.Lerp(a, b, n);
            // Scaling alpha makes amount the strength of the layer over what is already painted.
            return c.WithAlpha(c.A * amount);
        });
    }

    /// <summary>Fine random grain (asphalt, concrete): each pixel moves by up to ±<paramref name="amount"/> in brightness.</summary>
    public TextureBuilder Grain(float amount, int? seed = null)
    {
        int s = seed ?? Seed;
        return Map((x, y, c) =>
        {
            // One offset serves all three channels, so the grain shifts brightness without adding
            // coloured specks. Alpha stays as it was.
            float d = (Procedural.Noise.Hash(x, y, s) * 2f - 1f) * amount;
            return new Color(c.R + d, c.G + d, c.B + d, c.A);
        });
    }

    // Shapes by signed distance (negative inside), anti-aliased over about one pixel.

    TextureBuilder Shape(float x0, float y0, float x1, float y1, Color c, float softness, Func<float, float, float> sdf)
    {
        int ax = Math.Max(0, (int)MathF.Floor(x0 - softness - 1)), ay = Math.Max(0, (int)MathF.Floor(y0 - softness - 1));
        int bx = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + softness + 1)), by = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + softness + 1));
        float soft = MathF.Max(softness, 0.5f);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // Coverage is one half on the outline and fades over a band soft pixels wide. With
                // soft = 1, d = -0.5 gives 1 and d = 0.5 gives 0.
                float cover = MathUtil.Clamp01(0.5f - d / soft);
                if (cover <= 0f) continue;
                int i = y * Width + x;
                px[i] = Over(px[i], c, cover);
            }
        return this;
    }

    public TextureBuilder Rect(float x, float y, float w, float h, Color c) => RoundedRect(x, y, w, h, 0f, c);

    public TextureBuilder RoundedRect(float x, float y, float w, float h, float radius, Color c, float softness = 1f)
    {
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        var half = new Vector2(w / 2f, h / 2f);
        // A radius over half the shorter side is cut to it, giving a capsule or circle. Negative w
        // or h makes Math.Clamp throw.
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Shape(x, y, x + w, y + h, c, softness, (px, py) =>
        {
            // Abs folds the four corners into one, and q is measured from that corner's arc
            // centre. For a 10x6 box with r = 2, the point 5 right of centre has q = (2, -1) and
            // distance 0; the centre has q = (-3, -1) and distance -3.
            var q = Vector2.Abs(new Vector2(px, py) - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    public TextureBuilder Circle(float cx, float cy, float radius, Color c, float softness = 1f) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, c, softness, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius);

    /// <summary>
    /// The radius runs to the middle of the band: radius 10 with thickness 4 covers 8 to 12.
    /// </summary>
    public TextureBuilder Ring(float cx, float cy, float radius, float thickness, Color c, float softness = 1f) =>
        Shape(cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness, c, softness,
            (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius) - thickness / 2f);

    public TextureBuilder Line(float x0, float y0, float x1, float y1, float width, Color c, float softness = 1f)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        return Shape(MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Max(x0, x1) + width, MathF.Max(y0, y1) + width, c, softness, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Clamping t to the segment gives round ends reaching width / 2 past each endpoint.
            // The floor on len2 lets a zero-length line draw as a dot.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width / 2f;
        });
    }

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public TextureBuilder Polygon(IReadOnlyList<Vector2> points, Color c, float softness = 1f)
    {
        if (points.Count < 3) return this;
        float x0 = points.Min(p => p.X), y0 = points.Min(p => p.Y), x1 = points.Max(p => p.X), y1 = points.Max(p => p.Y);
        return Shape(x0, y0, x1, y1, c, softness, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            // Each edge runs from j to i, with j starting at the last point to close the outline.
            // The nearest edge gives the distance, and an even-odd crossing count gives its sign,
            // so self-overlapping areas can become holes.
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var e = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(p, a + e * t));
                // Comparing both ends with the same strict test counts a shared vertex once and
                // skips horizontal edges, so the division never meets zero.
                if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>A regular star or polygon of <paramref name="points"/> tips (inner radius 0 or equal gives a polygon).</summary>
    public TextureBuilder Star(float cx, float cy, float outer, float inner, int points, Color c, float rotationDegrees = -90f)
    {
        var pts = new List<Vector2>();
        int n = Math.Max(3, points);
        // Any inner radius outside that open range gives a plain polygon. A five-tip star has 10
        // vertices 36 degrees apart, alternating outer and inner; at -90 degrees the first points
        // up, as y runs down.
        bool star = inner > 0f && inner < outer;
        int count = star ? n * 2 : n;
        for (int i = 0; i < count; i++)
        {
            float r = star && (i & 1) == 1 ? inner : outer;
            float a = (rotationDegrees + i * 360f / count) * MathUtil.Deg2Rad;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return Polygon(pts, c);
    }

    /// <summary>Copies the picture into a texture (ready for upload).</summary>
    public Texture2D ToTexture(string name = "texture", bool mipMaps = true, FilterMode filter = FilterMode.Trilinear, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        var t = new Texture2D(Width, Height, name) { MipMaps = mipMaps, FilterMode = filter, WrapMode = wrap };
        var bytes = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            bytes[i * 4] = B(c.R);
            bytes[i * 4 + 1] = B(c.G);
            bytes[i * 4 + 2] = B(c.B);
            bytes[i * 4 + 3] = B(c.A);
        }
        // Apply comes after the pixel array is filled, so it must stay behind the loop.
        t.Apply();
        return t;
    }

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A colour-grading strip (see <see cref="ColorGrading"/>) of slice size <paramref name="size"/>, grading each colour by <paramref name="grade"/>.</summary>
    public static Texture2D Lut(int size, Func<Color, Color> grade, string name = "lut")
    {
        // At least 2 keeps the division by size - 1 valid; 64 already makes a 4096x64 strip.
        size = Math.Clamp(size, 2, 64);
        // Mip maps would average neighbouring blue slices together at their borders.
        var t = new Texture2D(size * size, size, name) { MipMaps = false, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        float k = 1f / (size - 1);
        for (int b = 0; b < size; b++)
            for (int g = 0; g < size; g++)
                for (int r = 0; r < size; r++)
                {
                    var c = grade(new Color(r * k, g * k, b * k));
                    // Blue picks the slice, red the column in it, green the row. At size 16, steps
                    // r = 5, g = 7, b = 2 land on pixel (37, 7).
                    t.SetPixel(b * size + r, g, new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), 1f));
                }
        t.Apply();
        return t;
    }

    public static Texture2D NeutralLut(int size = 16) => Lut(size, c => c, "lut neutral");
}
