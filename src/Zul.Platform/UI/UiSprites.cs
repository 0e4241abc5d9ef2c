/*
 * Builds sprites pixel by pixel on the CPU and keeps them by key, so a repeated request returns
 * the stored one. An icon property goes through Icon to Cached, which on a miss runs the factory;
 * FromDistance then turns each pixel's signed distance into alpha over white. Nine-sliced panels
 * take the same route but fill through FillRounded, which measures in pixels, and gradients write
 * their colours directly. Cached then tries to move the result into the shared atlas, so a
 * returned sprite may cover only part of its texture. Shapes are combined by taking the minimum or
 * maximum of distances, where negative means inside.
 */
namespace Zul.Platform.UI;

/// <summary>
/// The UI's shapes and icons, drawn by code from signed distance functions (so every edge is
/// anti-aliased): rounded rectangles for buttons and panels (nine-sliced), circles, soft shadows,
/// gradients and a set of white icons that an Image tints. Made once, on first use.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// Guarded by locking the dictionary itself; Cached is its only reader and writer.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>Icon pixel size.</summary>
    public const int IconSize = 128;

    /// <summary>
    /// The key must hold every parameter that changes the picture, or a caller gets a sprite made
    /// for other values. The factory runs inside the lock, so two threads can't build the same key
    /// twice.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            // A sprite whose texture has been disposed counts as missing; it is built again and
            // replaces the old entry.
            if (cache.TryGetValue(key, out var s) && !s.Texture.IsDisposed) return s;
            s = make();
            // Into the shared UI texture when it fits, so whole screens draw from one texture.
            var t = s.Texture;
            // A larger texture, or one for which AddSprite returns null, stays on its own.
            // RoundedRect(254) is 512 pixels wide and may be packed, while RoundedRect(256) is 516
            // and is not.
            if (t.Width <= 512 && t.Height <= 512 && UiAtlas.Shared.AddSprite(t.Pixels, t.Width, t.Height, s.Name) is { } packed)
            {
                // AddSprite gets only pixels, size and name, so the slice border has to be carried
                // over or corners would stretch. The standalone texture is disposed only after its
                // pixels have been handed on.
                packed.Border = s.Border;
                t.Dispose();
                s = packed;
            }
            cache[key] = s;
            return s;
        }
    }

    // Rasterising.

    /// <summary>Fills a texture from a distance field over [-1, 1]² (x right, y up); negative inside.</summary>
    public static Texture2D FromDistance(int width, int height, Func<Vector2, float> sdf, string name)
    {
        var tex = new Texture2D(width, height, name) { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        // The shorter side spans -1 to 1 and a longer side reaches further: at 256 by 128 the
        // scale is 64 and x runs from -2 to 2.
        float ppu = MathF.Min(width, height) / 2f; // pixels per unit
        var px = tex.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Samples at pixel centres and flips y, because row 0 is the top. At 128 by 128
                // the first pixel samples about (-0.992, 0.992).
                var p = new Vector2((x + 0.5f - width / 2f) / ppu, (height / 2f - (y + 0.5f)) / ppu);
                // Scaling by ppu gives the distance in pixels, so the edge fades over exactly one
                // pixel: half a pixel inside is 1, on the edge 0.5, half a pixel outside 0.
                float cov = MathUtil.Clamp01(0.5f - sdf(p) * ppu);
                int i = (y * width + x) * 4;
                // Colour stays white even where alpha is 0, so filtering at an edge blends in no
                // dark fringe and a tint shows unchanged.
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Adding 0.5 rounds instead of truncating: coverage 0.5 becomes 128.
                px[i + 3] = (byte)(cov * 255f + 0.5f);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The name is also the cache key, so it must be unique among icons; two icons sharing one
    /// would both show whichever was built first. The prefix keeps icons apart from keys such as
    /// "circle".
    /// </summary>
    static Sprite Icon(string name, Func<Vector2, float> sdf) =>
        Cached("icon:" + name, () => new Sprite(FromDistance(IconSize, IconSize, sdf, "icon " + name), name));

    // Distance functions (units of [-1, 1]).

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Here half is the distance from the centre to each side, not the full size.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        // The first term is the distance outside, the second the negative depth inside, and one of
        // them is always 0. With half (0.5, 0.5) around the origin, (0.8, 0.9) gives 0.5 and (0.4,
        // 0) gives -0.1.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and then grows it by r, which rounds the corners and keeps the outer
    /// size. Keep r within the smaller half extent, or the inner box gets a negative size.
    /// </summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r) => Box(p, c, half - new Vector2(r)) - r;

    /// <summary>
    /// A line with round ends; r is half its thickness.
    /// </summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Finds the nearest point along a to b, clamped so that points past an end measure to that
        // end. The lower bound on the divisor makes a zero-length segment a plain circle instead
        // of dividing by zero.
        float h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// The radius is the middle of the band: 0.8 with thickness 0.2 covers 0.7 to 0.9.
    /// </summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2f;

    /// <summary>
    /// Accepts corners in either winding order. They must be distinct, because each edge is divided
    /// by its squared length.
    /// </summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        // Each pq vector runs from the nearest point of one edge to p, clamped to the edge's ends
        // as in Segment.
        Vector2 pq0 = v0 - e0 * MathUtil.Clamp01(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0));
        Vector2 pq1 = v1 - e1 * MathUtil.Clamp01(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1));
        Vector2 pq2 = v2 - e2 * MathUtil.Clamp01(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2));
        // The sign of the winding; multiplying by it makes the side tests below positive inside
        // for both corner orders.
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(pq0.LengthSquared(), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(pq1.LengthSquared(), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(pq2.LengthSquared(), s * (v2.X * e2.Y - v2.Y * e2.X));
        // The minimum is taken per component: X becomes the smallest squared distance, and Y is
        // positive only if p lies on the inner side of all three edges. The return line then
        // negates the distance for points inside.
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>
    /// Turns the point clockwise with y up: (1, 0) by a quarter turn becomes (0, -1). Rotating the
    /// sample point this way turns the drawn shape counter-clockwise.
    /// </summary>
    static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(p.X * c + p.Y * s, -p.X * s + p.Y * c);
    }

    /// <summary>
    /// With negative as inside, the minimum is inside if either shape is. Away from an edge the
    /// combined value may not be the exact distance, which is harmless because only the last half
    /// pixel affects coverage.
    /// </summary>
    static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Removes b from a: inside only where a is inside and b is outside. Anything that must survive
    /// a cut has to be joined after it.
    /// </summary>
    static float Cut(float a, float b) => MathF.Max(a, -b);
    static float Inter(float a, float b) => MathF.Max(a, b);

    // Panels and buttons.

    /// <summary>A filled rounded rectangle, nine-sliced (radius in pixels = layout units at Image multiplier 1).</summary>
    public static Sprite RoundedRect(int radius) => Cached($"rr:{radius}", () =>
    {
        int r = Math.Clamp(radius, 1, 256);
        // The corners form a full circle with a margin of 2 pixels, so the soft edge is not cut
        // off by the texture. Radius 10 gives 24 pixels; borders of 11 leave the middle 2 to
        // stretch.
        int size = r * 2 + 4;
        var tex = new Texture2D(size, size, $"rounded {r}") { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        FillRounded(tex, r, 0, 0f);
        return new Sprite(tex, $"rounded {r}") { Border = new Vector4(r + 1, r + 1, r + 1, r + 1) };
    });

    /// <summary>A rounded outline of <paramref name="thickness"/> pixels, nine-sliced.</summary>
    public static Sprite RoundedOutline(int radius, int thickness) => Cached($"ro:{radius}:{thickness}", () =>
    {
        int r = Math.Clamp(radius, 1, 256);
        int size = r * 2 + 4;
        var tex = new Texture2D(size, size, $"outline {r}") { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        // The thickness is at least 1, because a ring of 0 tells FillRounded to fill the whole
        // shape.
        FillRounded(tex, r, Math.Max(1, thickness), 0f);
        return new Sprite(tex, $"outline {r}") { Border = new Vector4(r + 1, r + 1, r + 1, r + 1) };
    });

    /// <summary>A soft shadow of a rounded rectangle: <paramref name="blur"/> pixels of falloff, nine-sliced.</summary>
    public static Sprite Shadow(int radius, int blur) => Cached($"sh:{radius}:{blur}", () =>
    {
        int r = Math.Clamp(radius, 1, 128), b = Math.Clamp(blur, 1, 64);
        // Adds room for the blur on each side: radius 8 and blur 4 give 28 pixels, of which the
        // borders take 13 each and leave 2 to stretch.
        int size = (r + b) * 2 + 4;
        var tex = new Texture2D(size, size, $"shadow {r}") { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        // The inset pulls the shape in by the blur width, so the falloff ends before the texture
        // does.
        FillRounded(tex, r, 0, b, inset: b);
        int edge = r + b + 1;
        return new Sprite(tex, $"shadow {r}") { Border = new Vector4(edge, edge, edge, edge) };
    });

    /// <summary>The keyboard-focus ring (nine-sliced).</summary>
    public static Sprite FocusRing => RoundedOutline(22, 5);

    /// <summary>
    /// Works in pixels around the texture's centre. A positive ring draws an outline, a positive
    /// blur a soft edge, and 0 for both a solid shape. The rows need no flip because the shape is
    /// symmetric.
    /// </summary>
    static void FillRounded(Texture2D tex, int r, int ring, float blur, int inset = 0)
    {
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        var half = new Vector2(w / 2f - 2 - inset, h / 2f - 2 - inset);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f);
                float d = RoundBox(p, Vector2.Zero, half, r);
                // Keeps the band from the outer edge to ring pixels inside it, so an outline never
                // grows past the filled shape. With ring 5, distances 0 and -5 become edges and
                // -2.5 the middle.
                if (ring > 0) d = MathF.Abs(d + ring / 2f) - ring / 2f;
                // The falloff starts 0.35 of the blur inside the edge and ends 0.65 outside. With
                // blur 10, alpha is full at -3.5, half at 1.5 and gone at 6.5, within the inset.
                float cov = blur > 0 ? 1f - MathUtil.SmoothStep(0f, 1f, MathUtil.Clamp01((d + blur * 0.35f) / blur)) : MathUtil.Clamp01(0.5f - d);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(cov * 255f + 0.5f);
            }
        tex.Apply();
    }

    /// <summary>
    /// The radius stays below 1 to leave nearly 2 of the 64 pixels per unit as a margin for the
    /// soft edge.
    /// </summary>
    public static Sprite Circle() => Cached("circle", () => new Sprite(FromDistance(IconSize, IconSize, p => Circle(p, Vector2.Zero, 0.97f), "circle"), "circle"));

    /// <summary>
    /// The band's middle moves in by half the thickness, so the outer edge stays at 0.97 for every
    /// thickness. The key keeps three decimals, so thicknesses that differ less can share one
    /// sprite.
    /// </summary>
    public static Sprite CircleOutline(float thickness = 0.12f) => Cached($"ring:{thickness:0.###}", () =>
        new Sprite(FromDistance(IconSize, IconSize, p => Ring(p, Vector2.Zero, 0.97f - thickness / 2f, thickness), "ring"), "ring"));

    /// <summary>A vertical gradient (top colour to bottom colour), for backgrounds.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom) => Cached($"vg:{top}:{bottom}", () =>
    {
        // Four columns are enough because the colour changes only from row to row.
        const int h = 256;
        var tex = new Texture2D(4, h, "gradient") { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the first row exactly the top colour and the last exactly
            // the bottom one.
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, "gradient");
    });

    /// <summary>A horizontal gradient (left colour to right colour).</summary>
    public static Sprite HorizontalGradient(Color left, Color right) => Cached($"hg:{left}:{right}", () =>
    {
        const int w = 256;
        var tex = new Texture2D(w, 4, "gradient") { MipMaps = false, WrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < w; x++)
        {
            // Column 0 is exactly the left colour and column 255 exactly the right one.
            var c = Color.Lerp(left, right, x / (w - 1f));
            for (int y = 0; y < 4; y++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, "gradient");
    });

    // Icons (white; tint with the Image colour).

    public static Sprite Play => Icon("play", p => Triangle(p, new(-0.42f, -0.62f), new(-0.42f, 0.62f), new(0.62f, 0f)) - 0.06f);

    public static Sprite Pause => Icon("pause", p => Union(RoundBox(p, new(-0.3f, 0), new(0.17f, 0.6f), 0.07f), RoundBox(p, new(0.3f, 0), new(0.17f, 0.6f), 0.07f)));

    public static Sprite Stop => Icon("stop", p => RoundBox(p, Vector2.Zero, new(0.55f, 0.55f), 0.1f));

    /// <summary>
    /// Both strokes share the corner point, so their round ends merge without a notch.
    /// </summary>
    public static Sprite Check => Icon("check", p => Union(Segment(p, new(-0.58f, 0.02f), new(-0.16f, -0.42f), 0.13f), Segment(p, new(-0.16f, -0.42f), new(0.62f, 0.46f), 0.13f)));

    public static Sprite Close => Icon("close", p => Union(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.12f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.12f)));

    public static Sprite Plus => Icon("plus", p => Union(Segment(p, new(-0.55f, 0), new(0.55f, 0), 0.12f), Segment(p, new(0, -0.55f), new(0, 0.55f), 0.12f)));

    public static Sprite Minus => Icon("minus", p => Segment(p, new(-0.55f, 0), new(0.55f, 0), 0.12f));

    public static Sprite ArrowRight => Icon("arrow right", p => Union(Segment(p, new(-0.22f, 0.55f), new(0.3f, 0f), 0.13f), Segment(p, new(0.3f, 0f), new(-0.22f, -0.55f), 0.13f)));

    public static Sprite ArrowLeft => Icon("arrow left", p => Union(Segment(p, new(0.22f, 0.55f), new(-0.3f, 0f), 0.13f), Segment(p, new(-0.3f, 0f), new(0.22f, -0.55f), 0.13f)));

    public static Sprite ArrowUp => Icon("arrow up", p => Union(Segment(p, new(-0.55f, -0.22f), new(0f, 0.3f), 0.13f), Segment(p, new(0f, 0.3f), new(0.55f, -0.22f), 0.13f)));

    public static Sprite ArrowDown => Icon("arrow down", p => Union(Segment(p, new(-0.55f, 0.22f), new(0f, -0.3f), 0.13f), Segment(p, new(0f, -0.3f), new(0.55f, 0.22f), 0.13f)));

    /// <summary>Back: an arrow pointing left with a shaft.</summary>
    public static Sprite Back => Icon("back", p => Union(Segment(p, new(-0.55f, 0), new(0.6f, 0), 0.12f),
        Union(Segment(p, new(-0.55f, 0), new(-0.1f, 0.45f), 0.12f), Segment(p, new(-0.55f, 0), new(-0.1f, -0.45f), 0.12f))));

    public static Sprite Gear => Icon("gear", p =>
    {
        float d = Circle(p, Vector2.Zero, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            // One tooth is defined at the top and sampled through eight turns of 45 degrees.
            var q = Rotate(p, i * MathF.Tau / 8f);
            // The tooth spans 0.5 to 0.9 from the centre, overlapping the 0.6 disc so that no gap
            // shows between them.
            d = Union(d, RoundBox(q, new(0f, 0.7f), new(0.15f, 0.2f), 0.05f));
        }
        return Cut(d, Circle(p, Vector2.Zero, 0.26f));
    });

    public static Sprite Car => Icon("car", p =>
    {
        float body = RoundBox(p, new(0f, -0.12f), new(0.9f, 0.22f), 0.14f);
        float cabin = RoundBox(p, new(-0.08f, 0.2f), new(0.48f, 0.24f), 0.16f);
        // The windows reach down to 0.09 and the body up to 0.10, so they are cut from the joined
        // shape; cut from the cabin alone, the body would cover their lower edge.
        float shape = Union(body, cabin);
        // Windows.
        shape = Cut(shape, RoundBox(p, new(-0.3f, 0.22f), new(0.2f, 0.13f), 0.05f));
        shape = Cut(shape, RoundBox(p, new(0.16f, 0.22f), new(0.19f, 0.13f), 0.05f));
        // Wheel arches and wheels.
        var w1 = new Vector2(-0.52f, -0.34f);
        var w2 = new Vector2(0.52f, -0.34f);
        // Arches are cut before the wheels are added, or the cut would remove the wheels. The
        // radii 0.27 and 0.2 leave a gap of 0.07 around each wheel.
        shape = Cut(shape, Circle(p, w1, 0.27f));
        shape = Cut(shape, Circle(p, w2, 0.27f));
        shape = Union(shape, Circle(p, w1, 0.2f));
        shape = Union(shape, Circle(p, w2, 0.2f));
        return shape;
    });

    public static Sprite MusicNote => Icon("music", p =>
    {
        // Squeezing x before measuring widens the circles by 1 / 0.8, giving note heads 0.25 by
        // 0.2 in half size. Their centres are therefore in squeezed units: -0.36 lands at -0.45.
        var q = new Vector2(p.X * 0.8f, p.Y);
        float heads = Union(Circle(q, new(-0.36f, -0.48f), 0.2f), Circle(q, new(0.34f, -0.36f), 0.2f));
        float stems = Union(Segment(p, new(-0.3f, -0.48f), new(-0.3f, 0.5f), 0.07f), Segment(p, new(0.58f, -0.36f), new(0.58f, 0.62f), 0.07f));
        float beam = Segment(p, new(-0.3f, 0.5f), new(0.58f, 0.62f), 0.11f);
        return Union(heads, Union(stems, beam));
    });

    public static Sprite Lock => Icon("lock", p =>
    {
        float body = RoundBox(p, new(0f, -0.28f), new(0.55f, 0.42f), 0.12f);
        // The second term is negative above y 0.12, so only the upper part of the ring remains.
        // The two legs below have the ring's half thickness and run down into the body.
        float shackle = Inter(Ring(p, new(0f, 0.18f), 0.32f, 0.14f), -(p.Y - 0.12f));
        shackle = Union(shackle, Segment(p, new(-0.32f, 0.18f), new(-0.32f, -0.1f), 0.07f));
        shackle = Union(shackle, Segment(p, new(0.32f, 0.18f), new(0.32f, -0.1f), 0.07f));
        float hole = Union(Circle(p, new(0f, -0.2f), 0.11f), Segment(p, new(0f, -0.2f), new(0f, -0.45f), 0.05f));
        return Cut(Union(body, shackle), hole);
    });

    /// <summary>A video badge: a rounded screen with a play sign cut out (watch an ad).</summary>
    public static Sprite AdVideo => Icon("ad", p =>
    {
        float screen = RoundBox(p, new(0f, 0.02f), new(0.85f, 0.6f), 0.18f);
        // Subtracting a constant grows a shape by that much and rounds its corners.
        float play = Triangle(p, new(-0.22f, -0.32f), new(-0.22f, 0.36f), new(0.36f, 0.02f)) - 0.04f;
        return Cut(screen, play);
    });

    public static Sprite FuelPump => Icon("fuel", p =>
    {
        float body = RoundBox(p, new(-0.22f, -0.08f), new(0.38f, 0.66f), 0.1f);
        float window = RoundBox(p, new(-0.22f, 0.26f), new(0.24f, 0.18f), 0.05f);
        // The window is cut before the hose and base are joined, so it affects the body only.
        float pump = Cut(body, window);
        float hose = Union(Segment(p, new(0.16f, 0.32f), new(0.48f, 0.32f), 0.07f), Segment(p, new(0.48f, 0.32f), new(0.52f, -0.4f), 0.07f));
        hose = Union(hose, Segment(p, new(0.52f, -0.4f), new(0.3f, -0.56f), 0.07f));
        float nozzle = RoundBox(p, new(0.6f, 0.52f), new(0.1f, 0.22f), 0.04f);
        float baseBar = RoundBox(p, new(-0.22f, -0.8f), new(0.5f, 0.08f), 0.04f);
        return Union(Union(pump, hose), Union(nozzle, baseBar));
    });

    public static Sprite Camera => Icon("camera", p =>
    {
        float body = RoundBox(p, new(0f, -0.12f), new(0.85f, 0.52f), 0.14f);
        float top = RoundBox(p, new(-0.05f, 0.44f), new(0.3f, 0.14f), 0.06f);
        float lens = Union(Ring(p, new(0f, -0.12f), 0.32f, 0.1f), Circle(p, new(0f, -0.12f), 0.16f));
        // Opens a hole of radius 0.42 before the lens goes in. The lens ring ends at 0.37, leaving
        // a gap of 0.05 that separates it from the body.
        float shape = Cut(Union(body, top), Circle(p, new(0f, -0.12f), 0.42f));
        return Union(shape, lens);
    });

    public static Sprite Speaker => Icon("speaker", p =>
    {
        float box = RoundBox(p, new(-0.5f, 0f), new(0.16f, 0.24f), 0.04f);
        float cone = Triangle(p, new(-0.42f, 0f), new(0.05f, 0.58f), new(0.05f, -0.58f)) - 0.03f;
        // Keeps the part of the ring right of x 0.18, which turns it into a sound wave arc.
        float wave1 = Inter(Ring(p, new(0.02f, 0f), 0.32f, 0.1f), -(p.X - 0.18f));
        float wave2 = Inter(Ring(p, new(0.02f, 0f), 0.6f, 0.1f), -(p.X - 0.3f));
        return Union(Union(box, cone), Union(wave1, wave2));
    });

    public static Sprite Globe => Icon("globe", p =>
    {
        float outer = Ring(p, Vector2.Zero, 0.78f, 0.11f);
        // Dividing x by 0.45 makes the ring an ellipse about 0.35 wide and 0.78 high in radius.
        // The thickness is divided too and the result scaled back, so the line is 0.11 thick at
        // the sides.
        float meridian = Ring(new Vector2(p.X / 0.45f, p.Y), Vector2.Zero, 0.78f, 0.11f / 0.45f) * 0.45f;
        float vertical = Segment(p, new(0f, -0.78f), new(0f, 0.78f), 0.055f);
        float equator = Segment(p, new(-0.78f, 0f), new(0.78f, 0f), 0.055f);
        // Clipped to the disc because the round ends would otherwise reach 0.85 from the centre,
        // past the outer ring at 0.835.
        float lat1 = Inter(Segment(p, new(-0.7f, 0.38f), new(0.7f, 0.38f), 0.05f), Circle(p, Vector2.Zero, 0.78f));
        float lat2 = Inter(Segment(p, new(-0.7f, -0.38f), new(0.7f, -0.38f), 0.05f), Circle(p, Vector2.Zero, 0.78f));
        return Union(Union(outer, meridian), Union(Union(vertical, equator), Union(lat1, lat2)));
    });

    public static Sprite SteeringWheel => Icon("steering wheel", p =>
    {
        float rim = Ring(p, Vector2.Zero, 0.82f, 0.17f);
        float hub = Circle(p, new(0f, -0.05f), 0.22f);
        // The spokes end inside the rim's band, 0.735 to 0.905 from the centre, so they join it
        // without showing ends.
        float spokes = Union(Segment(p, new(0f, -0.05f), new(-0.78f, 0.08f), 0.09f), Segment(p, new(0f, -0.05f), new(0.78f, 0.08f), 0.09f));
        spokes = Union(spokes, Segment(p, new(0f, -0.05f), new(0f, -0.8f), 0.09f));
        return Union(rim, Union(hub, spokes));
    });

    /// <summary>A wheel rim with five spokes (the wheel shop).</summary>
    public static Sprite Rim => Icon("rim", p =>
    {
        float tyre = Ring(p, Vector2.Zero, 0.8f, 0.2f);
        float lip = Ring(p, Vector2.Zero, 0.58f, 0.06f);
        float hub = Circle(p, Vector2.Zero, 0.16f);
        float d = Union(tyre, Union(lip, hub));
        for (int i = 0; i < 5; i++)
        {
            // Sine for x and cosine for y start at the top and go clockwise in steps of 72
            // degrees. The end lies in the middle of the lip.
            var end = new Vector2(MathF.Sin(i * MathF.Tau / 5f), MathF.Cos(i * MathF.Tau / 5f)) * 0.58f;
            d = Union(d, Segment(p, Vector2.Zero, end, 0.07f));
        }
        return d;
    });

    public static Sprite Pedal => Icon("pedal", p =>
    {
        float plate = RoundBox(p, new(0f, 0f), new(0.42f, 0.8f), 0.16f);
        // Cuts five grooves, from y -0.54 to 0.54 in steps of 0.27.
        for (int i = -2; i <= 2; i++) plate = Cut(plate, RoundBox(p, new(0f, i * 0.27f), new(0.28f, 0.045f), 0.04f));
        return plate;
    });

    public static Sprite Star => Icon("star", p =>
    {
        // Five-pointed star from its ten corners.
        float best = float.MaxValue;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and places a corner every 36 degrees, alternating between tips at
            // 0.9 and notches at 0.38.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.9f : 0.38f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Joins ten triangles that fan out from the centre; the modulo closes the last one with
        // the first corner.
        for (int i = 0; i < 10; i++) best = MathF.Min(best, Triangle(p, Vector2.Zero, pts[i], pts[(i + 1) % 10]));
        // Besides rounding the tips, this fills the seams: the distance is 0 where two triangles
        // meet, which alone would draw half-transparent lines.
        return best - 0.03f;
    });

    public static Sprite Home => Icon("home", p =>
    {
        float roof = Triangle(p, new(-0.8f, 0.05f), new(0f, 0.8f), new(0.8f, 0.05f)) - 0.04f;
        float house = RoundBox(p, new(0f, -0.35f), new(0.55f, 0.45f), 0.06f);
        // The door reaches y -0.8, the same as the bottom of the wall, so it is open at the floor.
        float door = RoundBox(p, new(0f, -0.5f), new(0.14f, 0.3f), 0.04f);
        return Cut(Union(roof, house), door);
    });

    /// <summary>Every icon by name (for showcases and scripts).</summary>
    public static IReadOnlyList<(string Name, Sprite Sprite)> AllIcons() =>
    [
        ("play", Play), ("pause", Pause), ("stop", Stop), ("check", Check), ("close", Close), ("plus", Plus), ("minus", Minus),
        ("arrow left", ArrowLeft), ("arrow right", ArrowRight), ("arrow up", ArrowUp), ("arrow down", ArrowDown), ("back", Back),
        ("gear", Gear), ("car", Car), ("music", MusicNote), ("lock", Lock), ("ad", AdVideo), ("fuel", FuelPump), ("camera", Camera),
        ("speaker", Speaker), ("globe", Globe), ("steering wheel", SteeringWheel), ("rim", Rim), ("pedal", Pedal), ("star", Star), ("home", Home),
    ];
}
