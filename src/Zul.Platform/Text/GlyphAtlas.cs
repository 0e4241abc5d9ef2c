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
/// The UI's texture: RGBA pages of 2048x2048 (white, shape in alpha) that hold every code-drawn
/// sprite and every rasterised glyph, so a screen draws from one texture with few draw calls. The
/// top half of the first page keeps sprites for good; glyphs fill the rest and further pages, and
/// when those fill up the glyphs are dropped and rasterised again as they are drawn. Changed
/// regions are uploaded on their own. Main thread for glyphs; sprites may be made on any thread.
/// </summary>
public sealed class UiAtlas
{
    public static UiAtlas Shared { get; } = new();

    public const int PageSize = 2048;
    public const int SpriteRows = 1024;
    public const int MaxPages = 4;
    const int GlyphPad = 1;
    const int SpritePad = 2;

    sealed class Shelves(int top, int bottom)
    {
        public readonly int Top = top, Bottom = bottom;
        public int ShelfY = top, ShelfHeight, CursorX;
        public void Reset() { ShelfY = Top; ShelfHeight = 0; CursorX = 0; }
    }

    sealed class Page
    {
        public required Texture2D Texture;
        public required Shelves Glyphs;
        public Shelves? Sprites;
        public int DirtyX0 = int.MaxValue, DirtyY0 = int.MaxValue, DirtyX1, DirtyY1;
        public bool Dirty => DirtyX1 > DirtyX0;
        public bool Uploaded;

        public void MarkDirty(int x, int y, int w, int h)
        {
            DirtyX0 = Math.Min(DirtyX0, x); DirtyY0 = Math.Min(DirtyY0, y);
            DirtyX1 = Math.Max(DirtyX1, x + w); DirtyY1 = Math.Max(DirtyY1, y + h);
        }

        public void Clean() { DirtyX0 = DirtyY0 = int.MaxValue; DirtyX1 = DirtyY1 = 0; }
    }

    readonly object gate = new();
    readonly List<Page> pages = new();
    Vector2 whiteUv;

    UiAtlas() { }

    /// <summary>Increases whenever the glyphs are dropped (cached glyph slots of older generations are stale).</summary>
    public int Generation { get; private set; } = 1;

    public IReadOnlyList<Texture2D> Pages
    {
        get { lock (gate) return pages.Select(p => p.Texture).ToArray(); }
    }

    Page First
    {
        get
        {
            if (pages.Count == 0) AddPage(withSprites: true);
            return pages[0];
        }
    }

    Page AddPage(bool withSprites)
    {
        var tex = new Texture2D(PageSize, PageSize, $"ui atlas {pages.Count}") { MipMaps = false, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var px = tex.Pixels;
        // Transparent white, so bilinear edges fade to white rather than black.
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; }
        var page = new Page { Texture = tex, Glyphs = new Shelves(withSprites ? SpriteRows : 0, PageSize), Sprites = withSprites ? new Shelves(0, SpriteRows) : null };
        pages.Add(page);
        if (withSprites)
        {
            // A white block that plain-colour quads sample from, so they share the texture too.
            Place(page.Sprites!, 8, 8, SpritePad, out int x, out int y);
            for (int yy = y - 2; yy < y + 10; yy++)
                for (int xx = x - 2; xx < x + 10; xx++) px[(yy * PageSize + xx) * 4 + 3] = 255;
            whiteUv = new Vector2((x + 4f) / PageSize, (y + 4f) / PageSize);
            page.MarkDirty(x - 2, y - 2, 12, 12);
        }
        return page;
    }

    /// <summary>The page and the texel centre that plain-colour quads use.</summary>
    public (Texture2D Texture, Vector2 Uv) White
    {
        get
        {
            lock (gate)
            {
                var p = First;
                return (p.Texture, whiteUv);
            }
        }
    }

    static bool Place(Shelves s, int w, int h, int pad, out int x, out int y)
    {
        x = y = 0;
        int needW = w + pad * 2, needH = h + pad * 2;
        if (needW > PageSize || needH > s.Bottom - s.Top) return false;
        if (s.CursorX + needW > PageSize || (s.ShelfHeight > 0 && needH > s.ShelfHeight * 1.6f && s.CursorX > 0))
        {
            s.ShelfY += s.ShelfHeight;
            s.ShelfHeight = 0;
            s.CursorX = 0;
        }
        if (s.ShelfY + needH > s.Bottom) return false;
        x = s.CursorX + pad;
        y = s.ShelfY + pad;
        s.CursorX += needW;
        s.ShelfHeight = Math.Max(s.ShelfHeight, needH);
        return true;
    }

    /// <summary>
    /// Copies an RGBA picture into the sprite area (its edge pixels repeated around it so filtering
    /// never reads a neighbour) and returns a sprite of it; null when it does not fit.
    /// </summary>
    public Sprite? AddSprite(byte[] rgba, int w, int h, string name)
    {
        lock (gate)
        {
            var page = First;
            if (!Place(page.Sprites!, w, h, SpritePad, out int x, out int y)) return null;
            var px = page.Texture.Pixels;
            for (int yy = -SpritePad; yy < h + SpritePad; yy++)
            {
                int sy = Math.Clamp(yy, 0, h - 1);
                for (int xx = -SpritePad; xx < w + SpritePad; xx++)
                {
                    int sx = Math.Clamp(xx, 0, w - 1);
                    int src = (sy * w + sx) * 4, dst = ((y + yy) * PageSize + x + xx) * 4;
                    px[dst] = rgba[src]; px[dst + 1] = rgba[src + 1]; px[dst + 2] = rgba[src + 2]; px[dst + 3] = rgba[src + 3];
                }
            }
            page.MarkDirty(x - SpritePad, y - SpritePad, w + 2 * SpritePad, h + 2 * SpritePad);
            return new Sprite(page.Texture, new System.Drawing.RectangleF(x, y, w, h), name);
        }
    }

    /// <summary>Room for a glyph bitmap: the page and its top-left; false when every page is full.</summary>
    internal bool AllocateGlyph(int w, int h, out Texture2D? texture, out int x, out int y)
    {
        lock (gate)
        {
            texture = null;
            x = y = 0;
            if (pages.Count == 0) _ = First;
            foreach (var p in pages)
                if (Place(p.Glyphs, w, h, GlyphPad, out x, out y)) { texture = p.Texture; return true; }
            if (pages.Count >= MaxPages) return false;
            var np = AddPage(withSprites: false);
            if (!Place(np.Glyphs, w, h, GlyphPad, out x, out y)) return false;
            texture = np.Texture;
            return true;
        }
    }

    internal void WriteCoverage(Texture2D page, byte[] bmp, int w, int h, int x, int y)
    {
        lock (gate)
        {
            var px = page.Pixels;
            for (int row = 0; row < h; row++)
            {
                int dst = ((y + row) * PageSize + x) * 4 + 3;
                int src = row * w;
                for (int col = 0; col < w; col++, dst += 4) px[dst] = bmp[src + col];
            }
            pages.First(p => p.Texture == page).MarkDirty(x, y, w, h);
        }
    }

    /// <summary>Drops every glyph (the sprites stay).</summary>
    internal void ClearGlyphs()
    {
        lock (gate)
        {
            foreach (var p in pages)
            {
                var px = p.Texture.Pixels;
                for (int i = p.Glyphs.Top * PageSize * 4 + 3; i < px.Length; i += 4) px[i] = 0;
                p.Glyphs.Reset();
                p.MarkDirty(0, p.Glyphs.Top, PageSize, PageSize - p.Glyphs.Top);
            }
            Generation++;
        }
    }

    /// <summary>Sends what changed to the window's copies (once per frame, before drawing); nothing without a window.</summary>
    public unsafe void Upload()
    {
        if (!GpuTextures.Available) return;
        lock (gate)
        {
            foreach (var p in pages)
            {
                // The first use uploads the whole page; later only the changed rectangle goes.
                bool fresh = !p.Uploaded;
                var gpu = GpuTextures.Get(p.Texture);
                if (gpu is not { } g) continue;
                p.Uploaded = true;
                if (fresh || !p.Dirty) { p.Clean(); continue; }
                int w = p.DirtyX1 - p.DirtyX0, h = p.DirtyY1 - p.DirtyY0;
                var buf = new byte[w * h * 4];
                for (int row = 0; row < h; row++)
                    Buffer.BlockCopy(p.Texture.Pixels, ((p.DirtyY0 + row) * PageSize + p.DirtyX0) * 4, buf, row * w * 4, w * 4);
                fixed (byte* ptr = buf)
                    Raylib_cs.Raylib.UpdateTextureRec(g, new Raylib_cs.Rectangle(p.DirtyX0, p.DirtyY0, w, h), ptr);
                p.Clean();
            }
        }
    }

    /// <summary>The window closed: its copies are gone and will be made again in full.</summary>
    internal void ForgetUploads()
    {
        lock (gate) foreach (var p in pages) p.Uploaded = false;
    }
}

/// <summary>Rasterised glyphs in the UI atlas, by face, glyph and whole-pixel size. Main thread only.</summary>
public sealed class GlyphAtlas
{
    public static GlyphAtlas Shared { get; } = new();

    readonly record struct Key(FontFace Face, int Glyph, int Px);

    readonly Dictionary<Key, GlyphSlot> slots = new();
    int generation = -1;

    /// <summary>Cached glyph slots of other generations are stale.</summary>
    public int Generation => UiAtlas.Shared.Generation;

    public int GlyphCount => slots.Count;

    /// <summary>Rasterising size for an em size: whole pixels, so one size shares one set of glyphs.</summary>
    public static int Quantise(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, 512);

    public GlyphSlot Get(FontFace face, int glyph, float pixelSize)
    {
        var atlas = UiAtlas.Shared;
        if (generation != atlas.Generation) { slots.Clear(); generation = atlas.Generation; }
        int px = Quantise(pixelSize);
        var key = new Key(face, glyph, px);
        if (slots.TryGetValue(key, out var slot)) return slot;
        slot = new GlyphSlot();
        if (face.Rasterise(glyph, px, out var bmp, out int w, out int h, out int ox, out int oy))
        {
            if (!atlas.AllocateGlyph(w, h, out var tex, out int x, out int y))
            {
                // Full: start again with only what is being drawn now.
                atlas.ClearGlyphs();
                slots.Clear();
                generation = atlas.Generation;
                atlas.AllocateGlyph(w, h, out tex, out x, out y);
            }
            if (tex is not null)
            {
                atlas.WriteCoverage(tex, bmp, w, h, x, y);
                slot.Texture = tex;
                slot.X = x;
                slot.Y = y;
                slot.Width = w;
                slot.Height = h;
                slot.OffsetX = ox;
                slot.OffsetY = oy;
            }
            else slot.Empty = true;
        }
        else slot.Empty = true;
        slots[key] = slot;
        return slot;
    }

    /// <summary>Drops every glyph.</summary>
    public void Clear()
    {
        UiAtlas.Shared.ClearGlyphs();
        slots.Clear();
    }

    /// <summary>Sends new glyphs (and sprites) to the window before drawing.</summary>
    public void ApplyPending() => UiAtlas.Shared.Upload();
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
