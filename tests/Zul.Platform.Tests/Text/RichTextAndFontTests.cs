/*
 * Tests text from markup to pixels: parsing rich text, working out sizes, refusing bad font files,
 * reusing layouts and packing glyphs. The parser tests compare plain strings, with Describe
 * turning each style into a short code. The font, layout and atlas tests work on the real files in
 * FontLibrary.Directory and on the shared TextLayoutCache and GlyphAtlas, so they may meet entries
 * left by other tests and do not assume an empty cache.
 */
namespace Zul.Platform.Tests.TextTests;

public sealed class RichTextAndFontTests
{
    static readonly Color Orange = Color.FromBytes(0xFF, 0x7A, 0x1A);

    /// <summary>
    /// Tags that are understood vanish from the plain text, while unknown or malformed ones stay in
    /// it letter for letter, closing tag included. An inner closing tag returns to the outer style,
    /// so "c" in the nested case is bold only. A tag left open lasts to the end. Short hex doubles
    /// its digits, f00 becoming FF0000, and a fourth pair is alpha, shown after a slash.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // source, plain text, runs as "text:style" where style is b (bold), c=#hex, s=size
        { "plain", "plain", "plain:" },
        { "<b>Bold</b> text", "Bold text", "Bold:b| text:" },
        { "<color=#FF7A1A>hot</color>", "hot", "hot:c=FF7A1A" },
        { "<color=\"#ff7a1a\">q</color>", "q", "q:c=FF7A1A" },
        { "<color=#f00>r</color>", "r", "r:c=FF0000" },
        { "<color=#00ff0080>g</color>", "g", "g:c=00FF00/80" },
        { "<color=red>x</color>", "x", "x:c=FF3B30" },
        { "<size=40>big</size>", "big", "big:s=40" },
        { "<size=150%>big</size>", "big", "big:s=150%" },
        { "<b>a<color=#FF7A1A>b</color>c</b>", "abc", "a:b|b:b,c=FF7A1A|c:b" },
        { "<b>left open", "left open", "left open:b" },
        { "stray </b> end", "stray </b> end", "stray </b> end:" },
        { "<i>not ours</i>", "<i>not ours</i>", "<i>not ours</i>:" },
        { "<color=#zzz>bad</color>", "<color=#zzz>bad</color>", "<color=#zzz>bad</color>:" },
        { "<size=-3>neg</size>", "<size=-3>neg</size>", "<size=-3>neg</size>:" },
        { "a < b > c", "a < b > c", "a < b > c:" },
        { "<B>caps</B>", "caps", "caps:b" },
    };

    /// <summary>
    /// The parts come in the fixed order b, c, s, which the expected strings must follow. A style
    /// with nothing set gives an empty string, hence "plain:".
    /// </summary>
    static string Describe(TextStyle s)
    {
        var parts = new List<string>();
        if (s.Bold) parts.Add("b");
        if (s.Color is { } c)
        {
            // Channels run from 0 to 1, so they are scaled by 255 and rounded to get back the
            // byte: 0x7A is 122, stored as about 0.478, and 0.478 * 255 rounds to 122.
            string hex = $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
            // Alpha is shown only when not opaque; the small margin allows for float error. 0x80
            // is about 0.502 and prints as /80.
            if (c.A < 0.999f) hex += $"/{(int)MathF.Round(c.A * 255):X2}";
            parts.Add("c=" + hex);
        }
        if (s.Size is { } z) parts.Add("s=" + z + (s.SizeIsPercent ? "%" : ""));
        return string.Join(",", parts);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTheRichTextSubset(string source, string plain, string runs)
    {
        // Start and Length count in the plain text, not in the source. For "<b>Bold</b> text" the
        // second run starts at 4 and takes the 5 characters of " text".
        var r = RichText.Parse(source);
        Assert.Equal(plain, r.Plain);
        Assert.Equal(runs, string.Join("|", r.Runs.Select(x => r.Plain.Substring(x.Start, x.Length) + ":" + Describe(x.Style))));
    }

    [Fact]
    public void SizesAreAbsoluteOrPercentOfTheBase()
    {
        // 40 is absolute and ignores the base of 20, 150 percent of 20 is 30, and a style without
        // a size keeps the base.
        Assert.Equal(40f, new TextStyle(null, false, 40, false).SizeFor(20));
        Assert.Equal(30f, new TextStyle(null, false, 150, true).SizeFor(20));
        Assert.Equal(20f, TextStyle.Plain.SizeFor(20));
        _ = Orange;
    }

    [Fact]
    public void MissingTruncatedOrFakeFontFilesAreRefusedWithTheReason()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zul-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var real = Path.Combine(FontLibrary.Directory, "NotoSans-Regular.ttf");
            var bytes = File.ReadAllBytes(real);
            var e1 = Assert.Throws<FontLoadException>(() => FontFace.Load(Path.Combine(dir, "none.ttf"), "x"));
            Assert.Contains("missing", e1.Message);

            // The first third keeps a true font header, so the loader gets past the type check and
            // must notice that the data ends too early.
            File.WriteAllBytes(Path.Combine(dir, "cut.ttf"), bytes.AsSpan(0, bytes.Length / 3).ToArray());
            var e2 = Assert.Throws<FontLoadException>(() => FontFace.Load(Path.Combine(dir, "cut.ttf"), "x"));
            Assert.Contains("truncated", e2.Message);

            File.WriteAllText(Path.Combine(dir, "text.ttf"), new string('x', 500));
            Assert.Contains("not a TrueType", Assert.Throws<FontLoadException>(() => FontFace.Load(Path.Combine(dir, "text.ttf"), "x")).Message);

            var header = bytes.AsSpan(0, 12).ToArray(); // a directory that promises tables the file does not have
            File.WriteAllBytes(Path.Combine(dir, "empty.ttf"), header.Concat(new byte[100]).ToArray());
            Assert.Throws<FontLoadException>(() => FontFace.Load(Path.Combine(dir, "empty.ttf"), "x"));

            // A whole set with one face missing: the check names it for the message at start.
            foreach (var f in Directory.GetFiles(FontLibrary.Directory, "*.ttf")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
            // The broken files made above are still in this folder. The message must name the face
            // deleted here, so the missing name has to be what is reported.
            File.Delete(Path.Combine(dir, "NotoSansThaiUI-Regular.ttf"));
            var e3 = Assert.Throws<FontLoadException>(() => FontSet.Load(dir));
            Assert.Contains("NotoSansThaiUI-Regular.ttf", e3.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void CachedLayoutsAreReusedAndBoldUsesTheBoldFaces()
    {
        var key = new TextLayoutKey("Garagem", 30, 0, false, false, false, TextAlign.Left, 1f);
        var a = TextLayoutCache.Get(key);
        // Builds an equal string that is a different object, so the same layout comes back only if
        // keys are compared by content.
        var b = TextLayoutCache.Get(key with { Text = new string("Garagem".ToCharArray()) });
        Assert.Same(a, b);
        // Bold is part of the key, so this is a separate layout and not the regular one returned
        // again.
        var bold = TextLayoutCache.Get(key with { Bold = true });
        Assert.All(bold.Glyphs, g => Assert.True(g.Face!.Bold));
        var jp = TextLayoutCache.Get(key with { Text = "ガレージ", Bold = true });
        Assert.All(jp.Glyphs, g => Assert.True(g.Face!.FakeBold)); // no bold Japanese cut: thickened
    }

    [Fact]
    public void GlyphsArePackedIntoTheAtlasOnce()
    {
        var atlas = GlyphAtlas.Shared;
        var face = FontLibrary.Fonts.Primary;
        int g = face.GlyphIndex('Z');
        // 40.2 and 39.8 both round to 40, and one slot must serve both; otherwise small changes of
        // scale would fill the atlas with near copies.
        var s1 = atlas.Get(face, g, 40.2f);
        var s2 = atlas.Get(face, g, 39.8f); // same whole-pixel size
        Assert.Same(s1, s2);
        Assert.False(s1.Empty);
        Assert.InRange(s1.Height, 20, 40);
        // A space has no ink, so it is marked empty and has no coverage to look for.
        Assert.True(atlas.Get(face, face.GlyphIndex(' '), 40).Empty);
        // The coverage landed in the alpha channel of the page.
        var px = s1.Texture!.Pixels;
        int covered = 0;
        for (int y = s1.Y; y < s1.Y + s1.Height; y++)
            for (int x = s1.X; x < s1.X + s1.Width; x++)
                if (px[(y * UiAtlas.PageSize + x) * 4 + 3] > 128) covered++;
        // More than a fifth of the box must be over half opaque; a box of 20 by 30 would need more
        // than 120 such pixels. A blank or misplaced copy fails this.
        Assert.True(covered > s1.Width * s1.Height / 5);
    }
}
