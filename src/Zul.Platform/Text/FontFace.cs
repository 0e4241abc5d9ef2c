using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;
using HB = HarfBuzzSharp;

namespace Zul.Platform;

/// <summary>A font file could not be used: missing, unreadable or not a TrueType/OpenType font.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string message) : base(message) { }
    public FontLoadException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// One TrueType face: the shaper's view (HarfBuzz, in font units) and the rasteriser's (stb_truetype).
/// The file bytes are kept pinned for the life of the face. Main thread only.
/// </summary>
public sealed class FontFace : IDisposable
{
    readonly byte[] data;
    GCHandle pin;
    readonly stbtt_fontinfo info;
    readonly HB.Blob blob;
    readonly HB.Face hbFace;
    bool disposed;

    FontFace(string name, string path, byte[] data, bool bold, bool fakeBold)
    {
        Name = name;
        FilePath = path;
        Bold = bold;
        FakeBold = fakeBold;
        this.data = data;
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            var ptr = pin.AddrOfPinnedObject();
            unsafe
            {
                info = new stbtt_fontinfo();
                if (stbtt_InitFont(info, (byte*)ptr, 0) == 0)
                    throw new FontLoadException($"font file '{path}' is not a valid TrueType/OpenType font (its tables could not be read)");
                int asc, desc, gap;
                stbtt_GetFontVMetrics(info, &asc, &desc, &gap);
                Ascent = asc;
                Descent = desc;
                LineGap = gap;
            }
            blob = new HB.Blob(ptr, data.Length, HB.MemoryMode.ReadOnly);
            hbFace = new HB.Face(blob, 0);
            UnitsPerEm = hbFace.UnitsPerEm;
            if (UnitsPerEm <= 0 || hbFace.GlyphCount <= 1)
                throw new FontLoadException($"font file '{path}' has no usable glyphs");
            HbFont = new HB.Font(hbFace);
            HbFont.SetScale(UnitsPerEm, UnitsPerEm);
            if (Ascent <= 0) Ascent = (int)(UnitsPerEm * 0.8f);
            if (Descent >= 0) Descent = -(int)(UnitsPerEm * 0.2f);
        }
        catch
        {
            if (pin.IsAllocated) pin.Free();
            throw;
        }
    }

    /// <summary>Loads a face from a file; a missing, empty or corrupt file throws <see cref="FontLoadException"/> with the reason.</summary>
    public static FontFace Load(string path, string name, bool bold = false, bool fakeBold = false)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (FileNotFoundException) { throw new FontLoadException($"font file '{path}' is missing"); }
        catch (DirectoryNotFoundException) { throw new FontLoadException($"font file '{path}' is missing (no such folder)"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FontLoadException($"font file '{path}' could not be read: {e.Message}", e); }
        return FromBytes(bytes, path, name, bold, fakeBold);
    }

    public static FontFace FromBytes(byte[] bytes, string path, string name, bool bold = false, bool fakeBold = false)
    {
        if (bytes.Length < 64) throw new FontLoadException($"font file '{path}' is empty or truncated ({bytes.Length} bytes)");
        uint tag = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        bool known = tag is 0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */;
        if (!known) throw new FontLoadException($"font file '{path}' is not a TrueType/OpenType font (bad header)");
        CheckTables(bytes, path);
        return new FontFace(name, path, bytes, bold, fakeBold);
    }

    /// <summary>
    /// The rasteriser trusts the table directory, so a cut-off or damaged file is refused here: every
    /// table must lie inside the file and the tables it reads must be present.
    /// </summary>
    static void CheckTables(byte[] b, string path)
    {
        static int U16(byte[] d, int o) => d[o] << 8 | d[o + 1];
        static long U32(byte[] d, int o) => (long)d[o] << 24 | (long)d[o + 1] << 16 | (long)d[o + 2] << 8 | d[o + 3];
        int count = U16(b, 4);
        if (count <= 0 || 12 + count * 16 > b.Length) throw new FontLoadException($"font file '{path}' is truncated (its table directory is cut off)");
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(b, rec, 4);
            long offset = U32(b, rec + 8), length = U32(b, rec + 12);
            if (offset + length > b.Length) throw new FontLoadException($"font file '{path}' is truncated or damaged (table '{tag.Trim()}' runs past the end of the file)");
            tags.Add(tag);
        }
        foreach (var need in (string[])["cmap", "head", "hhea", "hmtx", "maxp"])
            if (!tags.Contains(need)) throw new FontLoadException($"font file '{path}' is damaged (it has no '{need}' table)");
        if (!tags.Contains("glyf") && !tags.Contains("CFF ")) throw new FontLoadException($"font file '{path}' is damaged (it has no glyph outlines)");
        if (tags.Contains("glyf") && !tags.Contains("loca")) throw new FontLoadException($"font file '{path}' is damaged (it has no 'loca' table)");
    }

    /// <summary>The same face drawn thickened, for bold text where no bold cut exists (shares the file bytes).</summary>
    public static FontFace Thickened(FontFace regular) =>
        new(regular.Name + " (thickened)", regular.FilePath, regular.data, bold: true, fakeBold: true);

    public string Name { get; }
    public string FilePath { get; }
    /// <summary>The face was drawn bold (a real bold face).</summary>
    public bool Bold { get; }
    /// <summary>Bold is wanted but this face has no bold cut: glyphs are thickened when rasterised.</summary>
    public bool FakeBold { get; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascent, descent (negative) and line gap in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    internal HB.Font HbFont { get; } = null!;

    public bool HasGlyph(int codepoint) => !disposed && stbtt_FindGlyphIndex(info, codepoint) != 0;

    public int GlyphIndex(int codepoint) => disposed ? 0 : stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Pixel scale for an em of <paramref name="pixelSize"/> pixels.</summary>
    public float Scale(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>
    /// Rasterises a glyph at an em size in pixels into an 8-bit coverage bitmap. Returns false for an
    /// empty glyph (a space). The box is relative to the pen position on the baseline, y down.
    /// </summary>
    public unsafe bool Rasterise(int glyph, float pixelSize, out byte[] bitmap, out int width, out int height, out int offsetX, out int offsetY)
    {
        bitmap = [];
        width = height = offsetX = offsetY = 0;
        if (disposed) return false;
        float s = Scale(pixelSize);
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, s, s, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w > 1024 || h > 1024) return false;
        int extra = FakeBold ? Math.Max(1, (int)MathF.Round(pixelSize / 24f)) : 0;
        var buf = new byte[w * h];
        fixed (byte* p = buf) stbtt_MakeGlyphBitmap(info, p, w, h, w, s, s, glyph);
        if (extra > 0)
        {
            // Thicken by smearing coverage to the right.
            int nw = w + extra;
            var thick = new byte[nw * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < nw; x++)
                {
                    int best = 0;
                    for (int k = 0; k <= extra; k++)
                    {
                        int sx = x - k;
                        if ((uint)sx < (uint)w) best = Math.Max(best, buf[y * w + sx]);
                    }
                    thick[y * nw + x] = (byte)best;
                }
            buf = thick;
            w = nw;
        }
        bitmap = buf;
        width = w;
        height = h;
        offsetX = x0;
        offsetY = y0;
        return true;
    }

    public override string ToString() => $"FontFace '{Name}'";

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        HbFont?.Dispose();
        hbFace?.Dispose();
        blob?.Dispose();
        info?.Dispose();
        if (pin.IsAllocated) pin.Free();
        GC.KeepAlive(data);
    }
}
