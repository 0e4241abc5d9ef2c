
namespace Zul.Platform.Tests.TextTests;

public sealed class ShapingTests
{
    static TextLayout Lay(string text, float size = 32, float width = 0, bool wrap = false, bool rich = false) =>
        TextLayoutEngine.Build(new TextLayoutKey(text, size, width, wrap, rich, false, TextAlign.Left, 1f));

    [Fact]
    public void ArabicWordIsJoinedAndRunsRightToLeft()
    {
        const string word = "سلام";
        var layout = Lay(word);
        var arabic = FontLibrary.Fonts.Regular.Single(f => f.Name.Contains("Arabic"));
        Assert.True(layout.RightToLeft);
        Assert.All(layout.Glyphs, g => Assert.Same(arabic, g.Face));
        // Visual order left to right is the word's last letter first.
        var byX = layout.Glyphs.OrderBy(g => g.X).ToArray();
        Assert.Equal(word.Length - 1, byX[0].CharIndex);
        Assert.Equal(0, byX[^1].CharIndex);
        // Joined letters use their contextual forms, not the isolated ones the character map gives.
        var seen = layout.Glyphs.OrderBy(g => g.CharIndex).ToArray();
        Assert.NotEqual(arabic.GlyphIndex(word[0]), seen[0].Glyph); // initial seen
        Assert.NotEqual(arabic.GlyphIndex(word[1]), seen[1].Glyph); // medial lam (or a lam-alef ligature)
    }

    [Fact]
    public void LatinInsideArabicKeepsItsOwnOrder()
    {
        // In a right-to-left line a Latin word and a number sit left of the Arabic, each read left to right.
        foreach (var (text, tail) in new[] { ("مرحبا Zul 2", "Zul2"), ("السرعة 120", "120") })
        {
            var layout = Lay(text);
            int first = text.IndexOf(' ') + 1;
            var latin = layout.Glyphs.Where(g => g.CharIndex >= first).OrderBy(g => g.X).Select(g => layout.Plain[g.CharIndex]);
            Assert.Equal(tail, new string(latin.Where(c => c != ' ').ToArray()));
            float arabicLeft = layout.Glyphs.Where(g => g.CharIndex < first - 1).Min(g => g.X);
            float latinRight = layout.Glyphs.Where(g => g.CharIndex >= first).Max(g => g.X + g.Advance);
            Assert.True(latinRight <= arabicLeft + 0.5f);
        }
    }

    [Fact]
    public void BracketsInArabicAreMirroredAroundTheirWords()
    {
        const string text = "فتح (شاهد إعلانًا)";
        var layout = Lay(text);
        int open = text.IndexOf('('), close = text.IndexOf(')');
        var o = layout.Glyphs.Single(g => g.CharIndex == open);
        var c = layout.Glyphs.Single(g => g.CharIndex == close);
        // Read right to left: the opening bracket is on the right of its words, the closing one on the left.
        Assert.True(o.X > c.X);
        var inside = layout.Glyphs.Where(g => g.CharIndex > open && g.CharIndex < close).ToArray();
        Assert.All(inside, g => Assert.InRange(g.X, c.X, o.X));
        // And each is drawn with its mirror image, so both still open towards the words.
        var face = o.Face!;
        Assert.Equal(face.GlyphIndex(')'), o.Glyph);
        Assert.Equal(face.GlyphIndex('('), c.Glyph);
    }

    [Fact]
    public void ThaiClusterKeepsItsMarksOnItsBase()
    {
        const string cluster = "ที่"; // tho thahan + sara ii + mai ek
        var layout = Lay(cluster);
        Assert.Equal(0, layout.MissingGlyphCount);
        Assert.Equal(3, layout.Glyphs.Length);
        Assert.All(layout.Glyphs, g => Assert.Equal(0, g.CharIndex)); // one cluster
        var baseGlyph = layout.Glyphs[0];
        foreach (var mark in layout.Glyphs.Skip(1))
        {
            Assert.Equal(0f, mark.Advance, 3);
            Assert.InRange(mark.X, baseGlyph.X - 1f, baseGlyph.X + baseGlyph.Advance);
        }
        // The width is the base's alone, and a narrow box never splits the cluster.
        Assert.Equal(Lay("ท").Width, layout.Width, 2);
        var narrow = Lay(cluster + cluster + cluster, width: 5, wrap: true);
        Assert.Equal(3, narrow.LineCount);
        Assert.All(narrow.Lines, l => Assert.Equal(3, l.End - l.Start));
    }

    [Fact]
    public void DevanagariConjunctsAndVowelSignsAreShaped()
    {
        var conjunct = Lay("क्ष"); // ka + virama + ssa: one conjunct glyph
        Assert.True(conjunct.Glyphs.Length < 3);
        Assert.Equal(0, conjunct.MissingGlyphCount);
        var ki = Lay("कि"); // the i sign is drawn before the consonant it follows
        int kaGlyph = FontLibrary.Fonts.Regular.Single(f => f.Name.Contains("Devanagari")).GlyphIndex('क');
        Assert.Equal(2, ki.Glyphs.Length);
        var ka = ki.Glyphs.Single(g => g.Glyph == kaGlyph);
        var sign = ki.Glyphs.Single(g => g.Glyph != kaGlyph);
        Assert.True(sign.X < ka.X);
    }

    [Fact]
    public void JapaneseWrapsBetweenCharactersButNotBeforeClosingMarks()
    {
        var text = "ガレージで車をカスタマイズしよう。";
        var one = Lay(text);
        Assert.Equal(0, one.MissingGlyphCount);
        var wrapped = Lay(text, width: one.Width * 0.55f, wrap: true);
        Assert.Equal(2, wrapped.LineCount);
        Assert.All(wrapped.Lines.Skip(1), l => Assert.NotEqual('。', text[l.Start]));
    }

    [Fact]
    public void EveryLanguageScriptFindsAFace()
    {
        foreach (var sample in new[] { "Привіт, ґанок їжак", "Ściśle łódź", "Çağrı ışık", "Știință țară", "Größe Straße", "こんにちは世界", "สวัสดีครับ", "नमस्ते दुनिया", "مرحبا بالعالم" })
            Assert.Equal(0, Lay(sample).MissingGlyphCount);
    }

    [Fact]
    public void GlyphsNoFontHasBecomeBoxesAndTheScriptIsLoggedOnce()
    {
        Log.ToStderr = false;
        TextLayoutEngine.ForgetLoggedMissing();
        Log.ClearRecent();
        var layout = Lay("A\U00010330B\U00010331"); // Gothic letters: no font has them
        Assert.Equal(2, layout.MissingGlyphCount);
        Assert.Equal(4, layout.Glyphs.Length);
        Assert.All(layout.Glyphs.Where(g => g.Face is null), g => Assert.True(g.Advance > 0));
        Lay("\U00010332 again");
        Assert.Single(Log.Recent, l => l.Contains("script Goth", StringComparison.Ordinal));
    }

    [Fact]
    public void WrapsAtSpacesWithinTheWidth()
    {
        var full = Lay("Tune your car and hit the streets");
        var wrapped = Lay("Tune your car and hit the streets", width: full.Width / 2.5f, wrap: true);
        Assert.True(wrapped.LineCount >= 3);
        foreach (var line in wrapped.Lines)
        {
            Assert.True(line.Width <= full.Width / 2.5f + 0.5f);
            Assert.NotEqual(' ', wrapped.Plain[line.Start]);
        }
        // A word longer than the box is broken rather than overflowing forever.
        var longWord = Lay("Supercalifragilistic", width: 60, wrap: true);
        Assert.True(longWord.LineCount > 1);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 0.5f)]
    [InlineData(TextAlign.Right, 1f)]
    public void AlignsLinesInTheBox(TextAlign align, float share)
    {
        var layout = TextLayoutEngine.Build(new TextLayoutKey("Play", 30, 400, true, false, false, align, 1f));
        var line = layout.Lines[0];
        Assert.Equal((400 - line.Width) * share, line.X, 2);
        Assert.Equal(line.X, layout.Glyphs.Min(g => g.X), 1);
    }

    [Fact]
    public void RichTextColoursAndSizesReachTheGlyphs()
    {
        var layout = Lay("a<color=#ff0000>b</color><size=64>c</size>", size: 32, rich: true);
        Assert.Equal("abc", layout.Plain);
        Assert.Null(layout.Glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 1), layout.Glyphs[1].Color);
        Assert.Equal(64f, layout.Glyphs[2].PixelSize);
        Assert.True(layout.Lines[0].Height > Lay("abc", size: 32).Lines[0].Height);
    }
}
