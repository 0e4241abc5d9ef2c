
namespace Zul.Platform.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// A label in its rectangle: any of the game's languages (shaped, right to left where needed),
/// wrapped at the width, aligned, with the rich-text subset (&lt;b&gt;, &lt;color&gt;, &lt;size&gt;).
/// Glyphs are rasterised at the size they appear on screen.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    float fontSize = 32f;
    float minFontSize = 12f;
    float lineSpacing = 1f;

    /// <summary>The text shown (with rich-text tags when <see cref="RichText"/> is on).</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Em size in layout units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) ? Math.Clamp(value, 1f, 500f) : fontSize;
    }

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wrap at the rectangle's width (else one line per paragraph).</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) && value > 0.1f ? value : 1f;
    }

    /// <summary>Shrink the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle; long translations stay inside their buttons.</summary>
    public bool AutoShrink { get; set; }

    public float MinFontSize
    {
        get => minFontSize;
        set => minFontSize = float.IsFinite(value) ? Math.Clamp(value, 1f, 500f) : minFontSize;
    }

    /// <summary>A drop shadow under the glyphs (alpha 0: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in layout units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -2);

    /// <summary>Text alignment that follows the reading direction: left-aligned right-to-left text is drawn from the right.</summary>
    public bool MirrorForRightToLeft { get; set; }

    TextLayout? lastLayout;
    float lastPixelScale = 1f;

    /// <summary>The layout drawn last (or made for the current size), in screen pixels.</summary>
    public TextLayout? LastLayout => lastLayout;

    /// <summary>The effective size after shrinking, in layout units.</summary>
    public float ShownFontSize { get; private set; }

    float PixelScaleOf(in Matrix3x2 toScreen)
    {
        // Length of the local x axis on screen (uniform scales and rotations).
        float s = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        return s > 1e-4f && float.IsFinite(s) ? s : 1f;
    }

    TextAlign HAlign(bool rtl)
    {
        int col = (int)Alignment % 3;
        var a = col == 0 ? TextAlign.Left : col == 1 ? TextAlign.Center : TextAlign.Right;
        if (MirrorForRightToLeft && rtl) a = a == TextAlign.Left ? TextAlign.Right : a == TextAlign.Right ? TextAlign.Left : a;
        return a;
    }

    /// <summary>Lays the text out for a rectangle at a screen scale (cached).</summary>
    public TextLayout LayoutFor(in Rect rect, float pixelScale)
    {
        float size = fontSize;
        float widthPx = rect.Width * pixelScale;
        TextLayout lay = Make(size);
        if (MirrorForRightToLeft && lay.RightToLeft) lay = Make(size, rtl: true);
        if (AutoShrink)
        {
            float heightPx = rect.Height * pixelScale;
            while (size > minFontSize && (lay.Height > heightPx + 0.5f || (!Wrap && lay.Width > widthPx + 0.5f)))
            {
                size = MathF.Max(minFontSize, size - MathF.Max(1f, size * 0.08f));
                lay = Make(size, MirrorForRightToLeft && lay.RightToLeft);
            }
        }
        ShownFontSize = size;
        lastLayout = lay;
        lastPixelScale = pixelScale;
        return lay;

        TextLayout Make(float sz, bool rtl = false)
        {
            float px = MathF.Max(4f, MathF.Round(sz * pixelScale));
            var key = new TextLayoutKey(value, px, MathF.Round(widthPx), Wrap, RichText, FontStyle == FontStyle.Bold, HAlign(rtl), lineSpacing);
            return TextLayoutCache.Get(key);
        }
    }

    /// <summary>The size the text needs at a given width (no width: its natural one-line width), in layout units.</summary>
    public override Vector2 GetPreferredSize(float availableWidth)
    {
        float scale = RectTransform.RootCanvas?.ScaleFactor ?? 1f;
        float w = availableWidth > 0 && float.IsFinite(availableWidth) ? availableWidth : 0f;
        float px = MathF.Max(4f, MathF.Round(fontSize * scale));
        var key = new TextLayoutKey(value, px, MathF.Round(w * scale), Wrap && w > 0, RichText, FontStyle == FontStyle.Bold, TextAlign.Left, lineSpacing);
        var lay = TextLayoutCache.Get(key);
        return new Vector2(MathF.Ceiling(lay.Width / scale), MathF.Ceiling(lay.Height / scale));
    }

    public float PreferredWidth => GetPreferredSize(0).X;
    public float PreferredHeight => GetPreferredSize(RectTransform.Rect.Width).Y;

    internal override void Prepare(UiDrawContext ctx, in Rect rect, in Matrix3x2 toScreen)
    {
        if (value.Length == 0) { lastLayout = null; return; }
        var lay = LayoutFor(rect, PixelScaleOf(toScreen));
        if (!ctx.Drawing) return;
        var atlas = GlyphAtlas.Shared;
        var glyphs = lay.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (g.Face is null) continue;
            if (g.Slot is null || g.SlotGeneration != atlas.Generation)
            {
                g.Slot = atlas.Get(g.Face, g.Glyph, g.PixelSize);
                g.SlotGeneration = atlas.Generation;
            }
        }
    }

    internal override void Draw(UiDrawContext ctx, in Rect rect, in Matrix3x2 toScreen)
    {
        if (value.Length == 0 || lastLayout is not { } lay) return;
        var baseColor = FinalColor(ctx.Alpha);
        if (baseColor.A <= 0.001f) return;
        float s = lastPixelScale;
        int row = (int)Alignment / 3;
        float boxH = rect.Height * s;
        float dy = row == 0 ? 0f : row == 1 ? (boxH - lay.Height) / 2f : boxH - lay.Height;
        if (ShadowColor.A > 0.001f)
        {
            var sh = ShadowColor;
            sh.A *= baseColor.A;
            var off = ShadowOffset;
            DrawGlyphs(ctx, lay, rect, toScreen, s, dy, sh, new Vector2(off.X, -off.Y) * s, true);
        }
        DrawGlyphs(ctx, lay, rect, toScreen, s, dy, baseColor, Vector2.Zero, false);
    }

    static void DrawGlyphs(UiDrawContext ctx, TextLayout lay, Rect rect, Matrix3x2 m, float s, float dy, Color baseColor, Vector2 shift, bool shadow)
    {
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0;
        // Top-left of the text box on screen.
        var origin = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        if (axisAligned) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y + dy));
        var glyphs = lay.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            var color = shadow ? baseColor : g.Color is { } gc ? new Color(gc.R, gc.G, gc.B, gc.A * baseColor.A) : baseColor;
            if (g.Face is null)
            {
                DrawBox(ctx, g, origin, rect, m, s, dy, axisAligned, color, shift);
                continue;
            }
            var slot = g.Slot;
            if (slot is null || slot.Empty || slot.Texture is null) continue;
            float tw = slot.Texture.Width, th = slot.Texture.Height;
            var uv0 = new Vector2(slot.X / tw, slot.Y / th);
            var uv1 = new Vector2((slot.X + slot.Width) / tw, (slot.Y + slot.Height) / th);
            float gx = g.X + slot.OffsetX + shift.X, gy = g.Y + slot.OffsetY + shift.Y;
            if (axisAligned)
            {
                float x = origin.X + MathF.Round(gx), y = origin.Y + MathF.Round(gy);
                ctx.ScreenRect(slot.Texture, x, y, slot.Width, slot.Height, uv0, uv1, color);
            }
            else
            {
                // Through the object's transform (rotated or skewed labels).
                Vector2 P(float px, float py) => Vector2.Transform(new Vector2(rect.XMin + px / s, rect.YMax - (py + dy) / s), m);
                ctx.Quad(slot.Texture, P(gx, gy), P(gx + slot.Width, gy), P(gx + slot.Width, gy + slot.Height), P(gx, gy + slot.Height),
                    uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y), color);
            }
        }
    }

    /// <summary>The replacement box for a character no font has: a hollow rectangle the size of a capital.</summary>
    static void DrawBox(UiDrawContext ctx, in PlacedGlyph g, Vector2 origin, Rect rect, Matrix3x2 m, float s, float dy, bool axisAligned, Color color, Vector2 shift)
    {
        float em = g.PixelSize;
        float w = g.Advance * 0.8f, h = em * 0.72f, t = MathF.Max(1f, MathF.Round(em / 14f));
        float x = g.X + g.Advance * 0.1f + shift.X, y = g.Y - h + shift.Y;
        Span<(float X, float Y, float W, float H)> bars = [(x, y, w, t), (x, y + h - t, w, t), (x, y, t, h), (x + w - t, y, t, h)];
        foreach (var (bx, by, bw, bh) in bars)
        {
            if (axisAligned) ctx.ScreenRect(null, origin.X + MathF.Round(bx), origin.Y + MathF.Round(by), bw, bh, Vector2.Zero, Vector2.One, color);
            else
            {
                Vector2 P(float px, float py) => Vector2.Transform(new Vector2(rect.XMin + px / s, rect.YMax - (py + dy) / s), m);
                ctx.Quad(null, P(bx, by), P(bx + bw, by), P(bx + bw, by + bh), P(bx, by + bh), Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color);
            }
        }
    }
}
