namespace Zul.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) in the object's rectangle: stretched, nine-sliced by the
/// sprite's borders, or filled part way (horizontal, vertical, or radial around the centre).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;
    float ppuMultiplier = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? MathUtil.Clamp01(value) : fillAmount;
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from the origin (else anticlockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced borders are the sprite's border pixels divided by this (2: a sprite drawn at double resolution).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => ppuMultiplier;
        set => ppuMultiplier = float.IsFinite(value) && value > 0.01f ? value : 1f;
    }

    /// <summary>Sliced images draw their middle (false: only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>A soft drop shadow drawn under the image (alpha 0: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in layout units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);
    /// <summary>Corner radius and blur of the shadow, in layout units.</summary>
    public int ShadowRadius { get; set; } = 24;
    public int ShadowBlur { get; set; } = 18;

    /// <summary>The sprite's pixel size (100x100 without one).</summary>
    public override Vector2 GetPreferredSize(float availableWidth) =>
        Sprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) / ppuMultiplier : RectTransform.Rect.Size;

    Rect Fitted(in Rect r)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    (Vector2 Uv0, Vector2 Uv1) SpriteUv() => Sprite is { } s ? UvOf(s) : (Vector2.Zero, Vector2.One);

    /// <summary>Texture coordinates of a sprite's rectangle (top-left, bottom-right).</summary>
    internal static (Vector2 Uv0, Vector2 Uv1) UvOf(Sprite s)
    {
        float tw = s.Texture.Width, th = s.Texture.Height;
        return (new Vector2(s.Rect.X / tw, s.Rect.Y / th), new Vector2(s.Rect.Right / tw, s.Rect.Bottom / th));
    }

    internal override void Draw(UiDrawContext ctx, in Rect rect, in Matrix3x2 m)
    {
        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0.001f) return;
        if (ShadowColor.A > 0.001f)
        {
            var sh = UiSprites.Shadow(ShadowRadius, ShadowBlur);
            float grow = ShadowBlur;
            var sr = new Rect(rect.X - grow + ShadowOffset.X, rect.Y - grow + ShadowOffset.Y, rect.Width + 2 * grow, rect.Height + 2 * grow);
            var shColor = ShadowColor;
            shColor.A *= ctx.Alpha;
            // Under an opaque image the shadow's middle is never seen: leave it out (less to fill).
            bool hidden = color.A >= 0.99f && Type != ImageType.Filled && MathF.Abs(ShadowOffset.X) < grow && MathF.Abs(ShadowOffset.Y) < grow;
            var (su0, su1) = UvOf(sh);
            DrawSliced(ctx, sh, sr, m, su0, su1, shColor, 1f, fillCenter: !hidden);
        }
        var tex = Sprite?.Texture;
        var r = Fitted(rect);
        var (uv0, uv1) = SpriteUv();
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } s && s.Border != Vector4.Zero:
                DrawSliced(ctx, s, r, m, uv0, uv1, color, ppuMultiplier, FillCenter);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, tex, r, m, uv0, uv1, color);
                break;
            default:
                ctx.RectQuad(tex, r, m, uv0, uv1, color);
                break;
        }
    }

    void DrawSliced(UiDrawContext ctx, Sprite s, in Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, Color color, float ppu, bool fillCenter)
    {
        // Border: left, top, right, bottom (sprite pixels, top-left origin).
        var b = s.Border;
        float l = b.X / ppu, t = b.Y / ppu, rr = b.Z / ppu, bt = b.W / ppu;
        // Too small for its borders: shrink them in proportion.
        if (l + rr > r.Width && l + rr > 0) { float k = r.Width / (l + rr); l *= k; rr *= k; }
        if (t + bt > r.Height && t + bt > 0) { float k = r.Height / (t + bt); t *= k; bt *= k; }
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - t, r.YMin + bt, r.YMin]; // top to bottom
        Span<float> us = [uv0.X, (s.Rect.X + b.X) / tw, (s.Rect.Right - b.Z) / tw, uv1.X];
        Span<float> vs = [uv0.Y, (s.Rect.Y + b.Y) / th, (s.Rect.Bottom - b.W) / th, uv1.Y];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float x0 = xs[col], x1 = xs[col + 1], yTop = ys[row], yBot = ys[row + 1];
                if (x1 - x0 <= 0.001f || yTop - yBot <= 0.001f) continue;
                ctx.RectQuad(s.Texture, new Rect(x0, yBot, x1 - x0, yTop - yBot), m,
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
    }

    void DrawFilled(UiDrawContext ctx, Texture2D? tex, in Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, Color color)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                float du = (uv1.X - uv0.X) * f;
                if (FillOrigin == 1)
                    ctx.RectQuad(tex, new Rect(r.XMax - w, r.Y, w, r.Height), m, new Vector2(uv1.X - du, uv0.Y), uv1, color);
                else
                    ctx.RectQuad(tex, new Rect(r.X, r.Y, w, r.Height), m, uv0, new Vector2(uv0.X + du, uv1.Y), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                float dv = (uv1.Y - uv0.Y) * f;
                if (FillOrigin == 1) // from the top
                    ctx.RectQuad(tex, new Rect(r.X, r.YMax - h, r.Width, h), m, uv0, new Vector2(uv1.X, uv0.Y + dv), color);
                else
                    ctx.RectQuad(tex, new Rect(r.X, r.Y, r.Width, h), m, new Vector2(uv0.X, uv1.Y - dv), uv1, color);
                break;
            }
            default:
                DrawRadial(ctx, tex, r, m, uv0, uv1, color, f);
                break;
        }
    }

    /// <summary>A pie of the rectangle from the origin side, as a fan of triangles that follows the edges.</summary>
    void DrawRadial(UiDrawContext ctx, Texture2D? tex, in Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, Color color, float f)
    {
        if (f >= 0.9999f) { ctx.RectQuad(tex, r, m, uv0, uv1, color); return; }
        var c = r.Center;
        // Start angle (radians, counter-clockwise from +x, y up): bottom, right, top, left.
        float start = (FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = f * MathF.Tau * (FillClockwise ? -1f : 1f);
        var rect = r;
        Vector2 Uv(Vector2 p)
        {
            float u = rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0;
            float v = rect.Height > 0 ? (rect.YMax - p.Y) / rect.Height : 0;
            return new Vector2(uv0.X + (uv1.X - uv0.X) * u, uv0.Y + (uv1.Y - uv0.Y) * v);
        }
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float hx = rect.Width / 2f, hy = rect.Height / 2f;
            float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }
        // Corner angles lie on the edges' turns; include the ones inside the sweep.
        Span<float> corners = stackalloc float[4];
        float ca = MathF.Atan2(r.Height / 2f, r.Width / 2f);
        corners[0] = ca; corners[1] = MathF.PI - ca; corners[2] = MathF.PI + ca; corners[3] = MathF.Tau - ca;
        var angles = new List<float>(8) { start };
        float end = start + sweep;
        var inside = new List<float>();
        foreach (var baseA in corners)
            for (int k = -2; k <= 2; k++)
            {
                float a = baseA + k * MathF.Tau;
                if (sweep < 0 ? a < start && a > end : a > start && a < end) inside.Add(a);
            }
        inside.Sort();
        if (sweep < 0) inside.Reverse();
        angles.AddRange(inside);
        angles.Add(end);
        var centreUv = Uv(c);
        var sc = Vector2.Transform(c, m);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(angles[i]);
            var p1 = Edge(angles[i + 1]);
            ctx.Triangle(tex, sc, Vector2.Transform(p0, m), Vector2.Transform(p1, m), centreUv, Uv(p0), Uv(p1), color);
        }
    }
}
