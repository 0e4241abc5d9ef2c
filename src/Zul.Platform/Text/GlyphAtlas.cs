namespace Zul.Platform;

/// <summary>Where a rasterised glyph sits in the atlas (pixels), and its offset from the pen position.</summary>
public sealed class GlyphSlot
{
    public Texture2D? Texture;
    public int X, Y, Width, Height;
    public int OffsetX, OffsetY;
    /// <summary>The glyph has no pixels (a space).</summary>
    public bool Empty;
}

/// <summary>
/// Rasterised glyphs packed on shelves into RGBA pages (white, coverage in alpha), uploaded by the
/// window on first use and after each change. When the pages fill up everything is dropped and
/// rasterised again as it is drawn. Main thread only.
/// </summary>
public sealed class GlyphAtlas
{
    public static GlyphAtlas Shared { get; } = new();

    public const int PageSize = 1024;
    public const int MaxPages = 6;
    const int Pad = 1;

    readonly record struct Key(FontFace Face, int Glyph, int Px);

    sealed class Page
    {
        public required Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;
        public bool Dirty;
    }

    readonly Dictionary<Key, GlyphSlot> slots = new();
    readonly List<Page> pages = new();

    /// <summary>Increases whenever the atlas is cleared (cached slots of older generations are stale).</summary>
    public int Generation { get; private set; } = 1;

    public int GlyphCount => slots.Count;

    public IReadOnlyList<Texture2D> Pages => pages.Select(p => p.Texture).ToArray();

    /// <summary>Rasterising size for an em size: whole pixels, so one size shares one set of glyphs.</summary>
    public static int Quantise(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, 512);

    public GlyphSlot Get(FontFace face, int glyph, float pixelSize)
    {
        int px = Quantise(pixelSize);
        var key = new Key(face, glyph, px);
        if (slots.TryGetValue(key, out var slot)) return slot;
        slot = new GlyphSlot();
        if (face.Rasterise(glyph, px, out var bmp, out int w, out int h, out int ox, out int oy))
        {
            if (!Place(w, h, out var page, out int x, out int y))
            {
                Clear();
                Place(w, h, out page, out x, out y);
            }
            Blit(page!, bmp, w, h, x, y);
            slot.Texture = page!.Texture;
            slot.X = x;
            slot.Y = y;
            slot.Width = w;
            slot.Height = h;
            slot.OffsetX = ox;
            slot.OffsetY = oy;
        }
        else slot.Empty = true;
        slots[key] = slot;
        return slot;
    }

    bool Place(int w, int h, out Page? page, out int x, out int y)
    {
        page = null;
        x = y = 0;
        if (w + Pad * 2 > PageSize || h + Pad * 2 > PageSize) return false;
        foreach (var p in pages)
            if (TryShelf(p, w, h, out x, out y)) { page = p; return true; }
        if (pages.Count >= MaxPages) return false;
        var tex = new Texture2D(PageSize, PageSize, $"glyph atlas {pages.Count}") { MipMaps = false, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        // Transparent white, so bilinear edges fade to white rather than black.
        for (int i = 0; i < tex.Pixels.Length; i += 4) { tex.Pixels[i] = 255; tex.Pixels[i + 1] = 255; tex.Pixels[i + 2] = 255; }
        var np = new Page { Texture = tex };
        pages.Add(np);
        if (!TryShelf(np, w, h, out x, out y)) return false;
        page = np;
        return true;
    }

    static bool TryShelf(Page p, int w, int h, out int x, out int y)
    {
        int need = h + Pad * 2;
        if (p.CursorX + w + Pad * 2 > PageSize)
        {
            p.ShelfY += p.ShelfHeight;
            p.ShelfHeight = 0;
            p.CursorX = 0;
        }
        if (p.ShelfY + need > PageSize) { x = y = 0; return false; }
        // A much taller glyph opens a new shelf rather than wasting the current one.
        if (p.ShelfHeight > 0 && need > p.ShelfHeight * 1.6f && p.CursorX > 0)
        {
            p.ShelfY += p.ShelfHeight;
            p.ShelfHeight = 0;
            p.CursorX = 0;
            if (p.ShelfY + need > PageSize) { x = y = 0; return false; }
        }
        x = p.CursorX + Pad;
        y = p.ShelfY + Pad;
        p.CursorX += w + Pad * 2;
        p.ShelfHeight = Math.Max(p.ShelfHeight, need);
        return true;
    }

    static void Blit(Page page, byte[] bmp, int w, int h, int x, int y)
    {
        var px = page.Texture.Pixels;
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * PageSize + x) * 4 + 3;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4) px[dst] = bmp[src + col];
        }
        page.Dirty = true;
    }

    /// <summary>Marks changed pages for upload (once per frame, before drawing).</summary>
    public void ApplyPending()
    {
        foreach (var p in pages)
            if (p.Dirty) { p.Dirty = false; p.Texture.Apply(); }
    }

    public void Clear()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
        slots.Clear();
        Generation++;
    }
}

/// <summary>Recently built layouts by request; a hit costs one dictionary lookup.</summary>
public static class TextLayoutCache
{
    const int Capacity = 4096;

    sealed class Entry(TextLayout layout)
    {
        public readonly TextLayout Layout = layout;
        public long Used;
    }

    static readonly Dictionary<TextLayoutKey, Entry> cache = new();
    static long clock;

    public static int Count => cache.Count;

    public static TextLayout Get(in TextLayoutKey key)
    {
        if (cache.TryGetValue(key, out var hit))
        {
            hit.Used = ++clock;
            return hit.Layout;
        }
        var made = TextLayoutEngine.Build(key);
        if (cache.Count >= Capacity) Trim();
        cache[key] = new Entry(made) { Used = ++clock };
        return made;
    }

    static void Trim()
    {
        // Drop the older half.
        var order = cache.OrderBy(kv => kv.Value.Used).Take(cache.Count / 2).Select(kv => kv.Key).ToArray();
        foreach (var k in order) cache.Remove(k);
    }

    public static void Clear() => cache.Clear();
}
