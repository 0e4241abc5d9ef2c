/*
 * Turns a text request into positioned glyphs, lines and caret stops, using HarfBuzz for shaping.
 * Build strips rich-text tags, then lays out one newline-separated paragraph at a time: each is
 * decoded into code points, given scripts, bidi levels and font faces, grouped into runs, shaped,
 * and cut into lines. Shaping happens once per paragraph, so line breaking only slices glyphs that
 * are already shaped. Horizontal alignment comes last, because without a given width it depends on
 * the widest line. Positions in the text are UTF-16 indices into the plain text throughout, and
 * they tie glyphs, styles, lines and carets together.
 */
using HB = HarfBuzzSharp;

namespace Zul.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>What to lay out: the same request always gives the same layout (and hits the cache).</summary>
public readonly record struct TextLayoutKey(
    string Text, float PixelSize, float Width, bool Wrap, bool Rich, bool Bold, TextAlign Align, float LineSpacing);

/// <summary>One glyph placed on a line: its pen position on the baseline in pixels (y down from the layout's top).</summary>
public struct PlacedGlyph
{
    /// <summary>Null for a code point no font has: drawn as a replacement box.</summary>
    public FontFace? Face;
    public int Glyph;
    public float PixelSize;
    public float X, Y;
    /// <summary>Width of the glyph's advance (the box width for a missing one).</summary>
    public float Advance;
    /// <summary>Colour from rich text, or null for the component's colour.</summary>
    public Color? Color;
    /// <summary>Index in the plain text of the first character of the glyph's cluster.</summary>
    public int CharIndex;
    internal GlyphSlot? Slot;
    internal int SlotGeneration;
}

/// <summary>
/// Start and End are plain-text indices with End exclusive. Trailing spaces lie inside that range
/// but are not part of Width; the newline that ends a paragraph lies outside it. X is the alignment
/// offset, already added to the glyphs of the line.
/// </summary>
public readonly record struct TextLine(int Start, int End, float Top, float Baseline, float Height, float X, float Width, bool RightToLeft);

/// <summary>A laid-out text: placed glyphs, its lines and size in pixels. Immutable once built (glyph atlas slots are filled in lazily).</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Keeps the arrays it is given without copying them, so the caller must not change them
    /// afterwards.
    /// </summary>
    internal TextLayout(string plain, PlacedGlyph[] glyphs, TextLine[] lines, float width, float height, float[] caretStops)
    {
        Plain = plain;
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
        CaretStops = caretStops;
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string Plain { get; }
    /// <summary>
    /// Ordered line by line and, within a line, from left to right as drawn. In right-to-left text
    /// CharIndex therefore falls as the array index rises.
    /// </summary>
    public PlacedGlyph[] Glyphs { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Width of the widest line (without trailing spaces).</summary>
    public float Width { get; }
    public float Height { get; }
    public int LineCount => Lines.Count;
    /// <summary>x of the caret before each character (and after the last), for single-line fields.</summary>
    public float[] CaretStops { get; }

    /// <summary>True when the first paragraph reads right to left.</summary>
    public bool RightToLeft => Lines.Count > 0 && Lines[0].RightToLeft;

    public int MissingGlyphCount
    {
        get
        {
            int n = 0;
            foreach (var g in Glyphs) if (g.Face is null) n++;
            return n;
        }
    }
}

/// <summary>
/// Lays out text: rich-text styles, scripts and bidirectional runs, shaping of each run with
/// HarfBuzz, line breaking by width at spaces (and between clusters for Thai and Japanese), and
/// alignment. Right-to-left runs (Arabic) are shaped right to left and placed in visual order.
/// </summary>
public static class TextLayoutEngine
{
    static readonly HashSet<string> loggedMissingScripts = new(StringComparer.Ordinal);
    static readonly HB.UnicodeFunctions Uni = HB.UnicodeFunctions.Default;

    /// <summary>Scripts already reported as having no font (each is logged once).</summary>
    public static IReadOnlyCollection<string> MissingScriptsLogged => loggedMissingScripts;

    internal static void ForgetLoggedMissing() => loggedMissingScripts.Clear();

    // Per code point working data of one paragraph.
    struct Cp
    {
        public int Index;      // in the plain text (UTF-16)
        public int Length;     // 1 or 2
        public int Code;
        public uint Script;
        public sbyte Bidi;     // 0 L, 1 R, 2 EN (numbers), 3 neutral, 4 mark
        /// <summary>
        /// Even levels read left to right and odd ones right to left; ResolveBidi assigns 0, 1 or
        /// 2.
        /// </summary>
        public byte Level;
        public FontFace? Face;
        public bool Missing;
        public float Size;
        /// <summary>
        /// Index into the rich text's Runs, copied here so that AssignFaces can find the bold flag.
        /// </summary>
        public int StyleIndex;
    }

    /// <summary>
    /// A stretch of text shaped in one call, with one face, size and level. It may span several
    /// lines, in which case EmitLine picks out the glyphs of each line by cluster. A code point
    /// without a font gets a run of its own.
    /// </summary>
    sealed class Run
    {
        public int Start, End;     // plain text indices
        public byte Level;
        public FontFace? Face;
        public float Size;
        public uint Script;
        public bool Missing;
        public ShapedGlyph[] Glyphs = [];   // visual order for this run
    }

    /// <summary>
    /// Advance and offsets are already in pixels. Cluster is an index in the whole plain text, not
    /// in the run.
    /// </summary>
    struct ShapedGlyph
    {
        public int Glyph, Cluster;
        public float Advance, OffX, OffY;
    }

    public static TextLayout Build(in TextLayoutKey key) => Build(key, FontLibrary.Fonts);

    /// <summary>
    /// The local functions below share this method's state: LayoutParagraph and EmitLine append to
    /// glyphs, lines and lineGlyphs, fill caret, and move y down, so paragraphs must be processed
    /// in text order.
    /// </summary>
    public static TextLayout Build(TextLayoutKey key, FontSet fonts)
    {
        // Zero, negative, NaN and infinite sizes fall back to 16.
        float baseSize = key.PixelSize > 0 && float.IsFinite(key.PixelSize) ? key.PixelSize : 16f;
        string source = key.Text ?? "";
        RichTextResult rich = key.Rich ? RichText.Parse(source) : new RichTextResult(source, [new StyleRun(0, source.Length, TextStyle.Plain)]);
        // Each replacement is one character for one, so the indices in the style runs still fit.
        // The carriage return of a CR LF pair becomes a trailing space, which is neither drawn nor
        // measured.
        string plain = rich.Plain.Replace('\t', ' ').Replace('\r', ' ');
        // Maps each character to its style run. Characters that no run covers keep 0 and so take
        // the first run's style.
        var styleOf = new int[plain.Length];
        for (int r = 0; r < rich.Runs.Count; r++)
            for (int k = rich.Runs[r].Start; k < rich.Runs[r].End && k < styleOf.Length; k++) styleOf[k] = r;

        var glyphs = new List<PlacedGlyph>(plain.Length);
        var lines = new List<TextLine>();
        // Half-open glyph range of each line, parallel to lines: whatever adds to one must add to
        // the other, or alignment shifts the wrong glyphs.
        var lineGlyphs = new List<(int From, int To)>();
        var caret = new float[plain.Length + 1];
        float width = key.Width > 0 && float.IsFinite(key.Width) ? key.Width : 0f;
        bool wrap = key.Wrap && width > 0;
        float lineSpacing = key.LineSpacing > 0 ? key.LineSpacing : 1f;
        var primary = fonts.Primary;
        float y = 0f;
        float maxWidth = 0f;

        // The loop runs while ps <= Length so that empty text still gives one line and a final
        // newline opens an empty one: "a\n" has length 2 and yields the paragraphs 0..1 and 2..2.
        int ps = 0;
        while (ps <= plain.Length)
        {
            int pe = plain.IndexOf('\n', ps);
            if (pe < 0) pe = plain.Length;
            LayoutParagraph(ps, pe);
            ps = pe + 1;
        }

        // Alignment once the widest line is known (when no width was given).
        float alignWidth = width > 0 ? width : maxWidth;
        // PlacedGlyph is a struct, so X can be adjusted in place in an array but not through the
        // list's indexer.
        var placed = glyphs.ToArray();
        var finalLines = new TextLine[lines.Count];
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // With an alignment width of 100 and a line of 60, Center shifts by 20 and Right by
            // 40. A line wider than the alignment width gets a negative shift and sticks out on
            // the left.
            float dx = key.Align switch
            {
                TextAlign.Center => (alignWidth - line.Width) / 2f,
                TextAlign.Right => alignWidth - line.Width,
                _ => 0f,
            };
            finalLines[l] = line with { X = dx };
            var (g0, g1) = lineGlyphs[l];
            for (int g = g0; g < g1; g++) placed[g].X += dx;
            for (int c = line.Start; c <= line.End && c < caret.Length; c++) caret[c] += dx;
        }
        return new TextLayout(plain, placed, finalLines, maxWidth, y, caret);

        // Lays out the characters from start up to, but not including, end, which is the newline
        // or the end of the text.
        void LayoutParagraph(int start, int end)
        {
            var cps = Decode(plain, start, end);
            float lineAscent = primary.Ascent * primary.Scale(baseSize);
            // Descent is negative for parts below the baseline, so subtracting it adds to the
            // height. An empty paragraph has no runs to measure and takes its height from the
            // primary font at the base size.
            float lineHeightEmpty = (primary.Ascent - primary.Descent + primary.LineGap) * primary.Scale(baseSize) * lineSpacing;
            if (cps.Length == 0)
            {
                lines.Add(new TextLine(start, end, y, y + lineAscent, lineHeightEmpty, 0, 0, false));
                lineGlyphs.Add((glyphs.Count, glyphs.Count));
                caret[start] = 0;
                y += lineHeightEmpty;
                return;
            }
            for (int i = 0; i < cps.Length; i++)
            {
                var st = rich.Runs[styleOf[cps[i].Index]].Style;
                cps[i].StyleIndex = styleOf[cps[i].Index];
                cps[i].Size = MathF.Max(1f, st.SizeFor(baseSize));
            }
            // The order matters: faces are chosen by script and by the mark class set in
            // ResolveBidi, and runs are cut by face, level, size and script, so all of these must
            // be settled before MakeRuns and Shape.
            ResolveScripts(cps);
            bool rtl = ResolveBidi(cps);
            AssignFaces(cps, fonts, rich, key.Bold);
            var runs = MakeRuns(cps);
            foreach (var run in runs) Shape(run, plain, fonts);

            // Advance of each character (the whole cluster's advance sits on its first character).
            var adv = new float[end - start + 1];
            // Marks the characters at which a glyph cluster begins. Like adv, it is indexed
            // relative to the paragraph's start.
            var clusterStart = new bool[end - start + 1];
            foreach (var run in runs)
                foreach (var g in run.Glyphs)
                {
                    int c = Math.Clamp(g.Cluster, start, end) - start;
                    // Adds up because a cluster can have several glyphs, such as a letter and a
                    // separate accent. The other characters of a cluster keep 0: for an "fi"
                    // ligature the whole width sits on the "f".
                    adv[c] += g.Advance;
                    clusterStart[c] = true;
                }
            var breakBefore = BreakOpportunities(plain, cps, start, clusterStart);

            // Greedy lines over the logical order.
            int lineStart = start;
            // Each pass must end past lineStart or the loop would not finish; the choices of
            // lineEnd below all guarantee that.
            while (lineStart < end)
            {
                int lineEnd = end;
                if (wrap)
                {
                    float x = 0f;
                    // The latest allowed break and the latest cluster start seen on this line, -1
                    // while there is none.
                    int lastBreak = -1;
                    int lastCluster = -1;
                    for (int c = lineStart; c < end; c++)
                    {
                        int rel = c - start;
                        if (c > lineStart && breakBefore[rel]) lastBreak = c;
                        if (c > lineStart && clusterStart[rel] && !IsMarkAt(plain, c)) lastCluster = c;
                        x += adv[rel];
                        // The small tolerance absorbs rounding in the summed advances. Spaces may
                        // run over the edge, as they hang there. With width 50 and 10 per
                        // character, "abc def" overflows at "e" (60), and the break before "d"
                        // makes the lines "abc " and "def".
                        if (x > width + 0.01f && !IsSpace(plain[c]))
                        {
                            // Prefers a proper break, then splits a long word before the cluster
                            // that overflows, and if not even the first cluster fits, gives that
                            // cluster a line to itself.
                            if (lastBreak > lineStart) lineEnd = lastBreak;
                            else if (lastCluster > lineStart) lineEnd = lastCluster;
                            else lineEnd = NextClusterAfter(c, start, end, clusterStart);
                            break;
                        }
                    }
                }
                EmitLine(lineStart, lineEnd, runs, rtl, start, adv);
                lineStart = lineEnd;
            }
        }

        void EmitLine(int ls, int le, List<Run> runs, bool rtl, int paraStart, float[] adv)
        {
            // Trailing spaces hang past the edge: not counted, not drawn.
            int visibleEnd = le;
            while (visibleEnd > ls && IsSpace(plain[visibleEnd - 1])) visibleEnd--;
            // The parts of the runs that fall on this line, in logical order until the reversal
            // below.
            var segs = new List<(Run Run, int S, int E)>();
            foreach (var run in runs)
            {
                int s = Math.Max(run.Start, ls), e = Math.Min(run.End, visibleEnd);
                if (s < e) segs.Add((run, s, e));
            }
            // Visual order of the segments (reverse runs from the highest level down to the lowest odd one).
            if (segs.Count > 1)
            {
                int maxLevel = segs.Max(s => s.Run.Level);
                // Without an odd level the default is int.MaxValue, so the loop below does not run
                // and the order stays as it is; Min on an empty sequence would throw.
                int minOdd = segs.Where(s => (s.Run.Level & 1) == 1).Select(s => (int)s.Run.Level).DefaultIfEmpty(int.MaxValue).Min();
                // For runs A0 B1 C2 D1, level 2 reverses only C, then level 1 reverses B C D,
                // giving A D C B. Runs of level 2 that stand together are reversed twice and so
                // keep their left-to-right order.
                for (int lvl = maxLevel; lvl >= minOdd && lvl >= 1; lvl--)
                {
                    int i = 0;
                    while (i < segs.Count)
                    {
                        if (segs[i].Run.Level < lvl) { i++; continue; }
                        int j = i;
                        while (j < segs.Count && segs[j].Run.Level >= lvl) j++;
                        segs.Reverse(i, j - i);
                        i = j;
                    }
                }
            }
            // The metrics come from the primary font at each run's size, so a fallback face does
            // not change the line height, while larger rich text does.
            float ascent = 0f, descent = 0f, gap = 0f;
            foreach (var (run, s, e) in segs)
            {
                float sc = primary.Scale(run.Size);
                ascent = MathF.Max(ascent, primary.Ascent * sc);
                descent = MathF.Min(descent, primary.Descent * sc);
                gap = MathF.Max(gap, primary.LineGap * sc);
            }
            // A line of nothing but spaces has no segments and takes the height of the base size.
            if (segs.Count == 0)
            {
                float sc = primary.Scale(baseSize);
                ascent = primary.Ascent * sc;
                descent = primary.Descent * sc;
                gap = primary.LineGap * sc;
            }
            float height = (ascent - descent + gap) * lineSpacing;
            // The extra height from line spacing is split evenly above and below. With ascent 12,
            // descent -3, gap 1 and spacing 1.5, the natural height 16 grows to 24, and the
            // baseline lies at y + 12 + 4 + 0.5.
            float baseline = y + ascent + (height - (ascent - descent + gap)) / 2f + gap / 2f;
            float pen = 0f;
            int firstGlyph = glyphs.Count;
            var stops = new Dictionary<int, float>();
            foreach (var (run, s, e) in segs)
            {
                bool runRtl = (run.Level & 1) == 1;
                foreach (var g in run.Glyphs)
                {
                    // The run may continue on other lines or end in hanging spaces; only clusters
                    // inside this segment are placed.
                    if (g.Cluster < s || g.Cluster >= e) continue;
                    // The caret before a right-to-left character stands at its right edge: later
                    // glyphs of the cluster overwrite the stop until the rightmost wins. Left to
                    // right, TryAdd keeps the first glyph's left edge. A glyph at pen 20 with
                    // advance 8 gives 28 or 20.
                    if (runRtl) stops[g.Cluster] = pen + g.Advance;
                    else stops.TryAdd(g.Cluster, pen);
                    // Colour is looked up per cluster, not per run, so a change of colour alone
                    // does not interrupt shaping. A ligature across such a change takes the colour
                    // of its first character.
                    var st = rich.Runs[styleOf[Math.Clamp(g.Cluster, 0, styleOf.Length - 1)]].Style;
                    // HarfBuzz offsets point up while y runs down here, hence the subtraction from
                    // the baseline.
                    glyphs.Add(new PlacedGlyph
                    {
                        Face = run.Missing ? null : run.Face,
                        Glyph = g.Glyph,
                        PixelSize = run.Size,
                        X = pen + g.OffX,
                        Y = baseline - g.OffY,
                        Advance = g.Advance,
                        Color = st.Color,
                        CharIndex = g.Cluster,
                    });
                    pen += g.Advance;
                }
            }
            // Caret stops: characters inside a cluster share its stop.
            float last = 0f;
            for (int c = ls; c <= le && c < caret.Length; c++)
            {
                // Trailing spaces have no placed glyph, so their stops are estimated: with pen 20
                // and base size 10, the stops from the first hanging space on are 20, 22.6, 25.2.
                if (stops.TryGetValue(c, out var sx)) last = sx;
                else if (c >= visibleEnd) last = c == ls ? 0 : pen + (c - visibleEnd) * SpaceWidth(baseSize);
                caret[c] = last;
            }
            lines.Add(new TextLine(ls, le, y, baseline, height, 0f, pen, rtl));
            lineGlyphs.Add((firstGlyph, glyphs.Count));
            maxWidth = MathF.Max(maxWidth, pen);
            y += height;
        }

        // A fixed share of the size instead of a font's own space advance; used only for caret
        // stops in trailing spaces.
        float SpaceWidth(float size) => size * 0.26f;
    }

    /// <summary>
    /// Returns the first cluster start after c, or end when there is none. The result is greater
    /// than c, which keeps the line loop moving.
    /// </summary>
    static int NextClusterAfter(int c, int start, int end, bool[] clusterStart)
    {
        for (int k = c + 1; k < end; k++)
            if (clusterStart[k - start]) return k;
        return end;
    }

    /// <summary>
    /// Joins surrogate pairs into one entry but keeps UTF-16 indices: a letter, a pair and a letter
    /// get the indices 0, 1 and 3. A lone surrogate becomes U+FFFD with length 1.
    /// </summary>
    static Cp[] Decode(string s, int start, int end)
    {
        var list = new List<Cp>(end - start);
        for (int i = start; i < end;)
        {
            int code;
            int len = 1;
            if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
            {
                code = char.ConvertToUtf32(s[i], s[i + 1]);
                len = 2;
            }
            else code = char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
            list.Add(new Cp { Index = i, Length = len, Code = code });
            i += len;
        }
        return list.ToArray();
    }

    static readonly uint Common = HB.Script.Common, Inherited = HB.Script.Inherited, Unknown = (uint)HB.Script.Parse("Zzzz");
    static readonly uint Arabic = HB.Script.Arabic, Hebrew = HB.Script.Parse("Hebr"), Thai = HB.Script.Thai;
    static readonly uint Han = HB.Script.Han, Hiragana = HB.Script.Hiragana, Katakana = HB.Script.Katakana;

    /// <summary>
    /// Gives spaces, digits and punctuation the script of their surroundings, so they do not split
    /// runs or ask for another font.
    /// </summary>
    static void ResolveScripts(Cp[] cps)
    {
        for (int i = 0; i < cps.Length; i++) cps[i].Script = Uni.GetScript(cps[i].Code);
        // Common and inherited characters take the script before them (at the start, the one after).
        uint prev = 0;
        // Zero means that no real script has been seen yet; such leading characters are left for
        // the backward pass.
        for (int i = 0; i < cps.Length; i++)
        {
            uint s = cps[i].Script;
            if (s == Common || s == Inherited || s == Unknown)
            {
                if (prev != 0) cps[i].Script = prev;
            }
            else prev = s;
        }
        // Only leading characters still need this pass: in "1. abc" the digit, dot and space
        // become Latin. A paragraph without any real script, such as "123", stays Common.
        uint next = 0;
        for (int i = cps.Length - 1; i >= 0; i--)
        {
            uint s = cps[i].Script;
            if (s == Common || s == Inherited || s == Unknown)
            {
                if (next != 0) cps[i].Script = next;
            }
            else next = s;
        }
    }

    static bool IsMarkCategory(HB.UnicodeGeneralCategory cat) =>
        cat is HB.UnicodeGeneralCategory.NonSpacingMark or HB.UnicodeGeneralCategory.SpacingMark or HB.UnicodeGeneralCategory.EnclosingMark;

    /// <summary>
    /// The two zero-width joining controls count as marks, so a line is not split in front of them.
    /// </summary>
    static bool IsMarkAt(string s, int i) => IsMarkCategory(Uni.GetGeneralCategory((int)s[i])) || s[i] is '\u200D' or '\u200C';

    /// <summary>
    /// The no-break space is left out on purpose of the rule: it neither opens a break after itself
    /// nor hangs at the line's end.
    /// </summary>
    static bool IsSpace(char c) => c is ' ' or '\u3000' or '\u2009' or '\u200A' or '\u2002' or '\u2003';

    /// <summary>Works out each character's embedding level; returns true for a right-to-left paragraph.</summary>
    static bool ResolveBidi(Cp[] cps)
    {
        for (int i = 0; i < cps.Length; i++)
        {
            int c = cps[i].Code;
            var cat = Uni.GetGeneralCategory(c);
            // Asks for the script again because ResolveScripts has overwritten cps[i].Script; with
            // that value a space after Arabic would count as strongly right to left.
            uint raw = Uni.GetScript(c);
            sbyte b;
            // The order of tests matters: Arabic marks and digits can carry the Arabic script
            // themselves and would be classed as strong right-to-left letters if the script were
            // tested first.
            if (IsMarkCategory(cat) || c is 0x200D or 0x200C) b = 4;
            else if (c is >= '0' and <= '9' || c is >= 0x0660 and <= 0x0669 || c is >= 0x06F0 and <= 0x06F9) b = 2;
            else if (raw == Arabic || raw == Hebrew || c is 0x200F) b = 1;
            else if (IsLetterCategory(cat) || c is 0x200E) b = 0;
            else b = 3;
            cps[i].Bidi = b;
        }
        // The first strong character sets the paragraph's direction; digits, marks and punctuation
        // before it do not count. Without a strong character the paragraph is left to right.
        int firstStrong = Array.FindIndex(cps, x => x.Bidi is 0 or 1);
        bool rtl = firstStrong >= 0 && cps[firstStrong].Bidi == 1;
        byte paraLevel = rtl ? (byte)1 : (byte)0;
        // Direction of each character: strong as is; numbers left to right; marks like what they sit on;
        // neutrals like both neighbours when they agree, else the paragraph's.
        var dir = new sbyte[cps.Length]; // 0 LTR, 1 RTL, -1 unresolved
        for (int i = 0; i < cps.Length; i++)
        {
            switch (cps[i].Bidi)
            {
                case 0: dir[i] = 0; break;
                case 1: dir[i] = 1; break;
                case 2: dir[i] = 0; break;
                // A mark on a neutral copies its -1 and is resolved together with it in the next
                // pass.
                case 4: dir[i] = i > 0 ? dir[i - 1] : paraLevel == 1 ? (sbyte)1 : (sbyte)0; break;
                default: dir[i] = -1; break;
            }
        }
        for (int i = 0; i < cps.Length; i++)
        {
            if (dir[i] != -1) continue;
            int j = i;
            while (j < cps.Length && dir[j] == -1) j++;
            // At the paragraph's edges its own direction stands in for the missing neighbour. In a
            // right-to-left paragraph, a space between two Latin words becomes left to right, one
            // between Latin and Arabic right to left.
            sbyte before = i > 0 ? dir[i - 1] : (sbyte)paraLevel;
            sbyte after = j < cps.Length ? dir[j] : (sbyte)paraLevel;
            sbyte d = before == after ? before : (sbyte)paraLevel;
            for (int k = i; k < j; k++) dir[k] = d;
            i = j - 1;
        }
        for (int i = 0; i < cps.Length; i++)
        {
            byte level;
            // In a left-to-right paragraph, digits directly attached to an Arabic word get level 2
            // beside its level 1, so they are reordered with the word and drawn to its left, with
            // their own digits in reading order.
            if (!rtl)
            {
                level = dir[i] == 1 ? (byte)1 : (byte)0;
                // Numbers right after right-to-left text read left to right inside it.
                if (cps[i].Bidi == 2 && PrevStrong(cps, i) == 1) level = 2;
            }
            else level = dir[i] == 1 ? (byte)1 : (byte)2;
            cps[i].Level = level;
        }
        return rtl;
    }

    /// <summary>
    /// Skips digits, neutrals and marks on the way back; -1 means there is no strong character
    /// before i.
    /// </summary>
    static sbyte PrevStrong(Cp[] cps, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (cps[k].Bidi is 0 or 1) return cps[k].Bidi;
        return -1;
    }

    static bool IsLetterCategory(HB.UnicodeGeneralCategory cat) => cat is HB.UnicodeGeneralCategory.LowercaseLetter
        or HB.UnicodeGeneralCategory.UppercaseLetter or HB.UnicodeGeneralCategory.TitlecaseLetter
        or HB.UnicodeGeneralCategory.ModifierLetter or HB.UnicodeGeneralCategory.OtherLetter;

    static bool IsDefaultIgnorable(int c) => c is 0x00AD or 0x034F or 0x061C or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E)
        or (>= 0x2060 and <= 0x206F) or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    /// <summary>
    /// Must go forward through the text, since each code point may inherit the face just given to
    /// the one before it.
    /// </summary>
    static void AssignFaces(Cp[] cps, FontSet fonts, RichTextResult rich, bool baseBold)
    {
        for (int i = 0; i < cps.Length; i++)
        {
            bool bold = baseBold || rich.Runs[cps[i].StyleIndex].Style.Bold;
            string script = ScriptTag(cps[i].Script);
            int c = cps[i].Code;
            var prevFace = i > 0 ? cps[i - 1].Face : null;
            // Invisible characters such as joiners and variation selectors follow the preceding
            // face, so they neither split a run nor count as missing.
            if (IsDefaultIgnorable(c))
            {
                cps[i].Face = prevFace ?? fonts.PreferredFace(script, bold);
                continue;
            }
            // A mark stays with its base's face when that face has it (keeps the cluster in one run).
            if (cps[i].Bidi == 4 && prevFace is not null && prevFace.Bold == bold && prevFace.HasGlyph(c))
            {
                cps[i].Face = prevFace;
                continue;
            }
            var face = fonts.FaceFor(c, script, bold);
            // A space that no font offers for this script still needs an advance, not a
            // replacement box.
            if (face is null && c is ' ' or '\u00A0') face = fonts.Primary;
            if (face is null)
            {
                cps[i].Missing = true;
                cps[i].Face = null;
                NoteMissing(script, c);
            }
            else cps[i].Face = face;
        }
    }

    /// <summary>
    /// Add returns false for a script already in the set, which limits the warning to the first
    /// code point of each script.
    /// </summary>
    static void NoteMissing(string script, int code)
    {
        lock (loggedMissingScripts)
        {
            if (!loggedMissingScripts.Add(script)) return;
        }
        string name = script == "Zyyy" ? "symbols (Zyyy)" : script;
        Log.Warning($"text: no font has glyphs for script {name} (first seen U+{code:X4}); drawn as replacement boxes");
    }

    /// <summary>
    /// HarfBuzz packs the four letters of a script tag into one number, first letter in the top
    /// byte: 0x4C61746E gives "Latn".
    /// </summary>
    static string ScriptTag(uint script)
    {
        Span<char> t = stackalloc char[4];
        t[0] = (char)((script >> 24) & 0xFF);
        t[1] = (char)((script >> 16) & 0xFF);
        t[2] = (char)((script >> 8) & 0xFF);
        t[3] = (char)(script & 0xFF);
        return TagCache(t);
    }

    /// <summary>
    /// One shared string per tag, so that looking up a tag for each code point does not create a
    /// new string each time; guarded by its own lock.
    /// </summary>
    static readonly Dictionary<int, string> tagStrings = new();

    static string TagCache(ReadOnlySpan<char> t)
    {
        int k = t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3];
        lock (tagStrings)
        {
            if (!tagStrings.TryGetValue(k, out var s)) tagStrings[k] = s = new string(t);
            return s;
        }
    }

    static List<Run> MakeRuns(Cp[] cps)
    {
        var runs = new List<Run>();
        Run? cur = null;
        foreach (var cp in cps)
        {
            // Digits, neutrals and marks may join a run of another script. Style is not compared,
            // only the size and face that result from it: a recoloured letter stays in the run, an
            // enlarged one starts a new one.
            bool same = cur is not null && !cp.Missing && !cur.Missing && cur.Face == cp.Face && cur.Level == cp.Level
                        && cur.Size == cp.Size && (cur.Script == cp.Script || cp.Bidi is 2 or 3 or 4);
            if (same) { cur!.End = cp.Index + cp.Length; continue; }
            cur = new Run { Start = cp.Index, End = cp.Index + cp.Length, Level = cp.Level, Face = cp.Face, Size = cp.Size, Script = cp.Script, Missing = cp.Missing };
            runs.Add(cur);
        }
        return runs;
    }

    /// <summary>
    /// One reusable buffer per thread, created on first use in Shape, because an initializer on a
    /// thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic] static HB.Buffer? buffer;

    static void Shape(Run run, string text, FontSet fonts)
    {
        if (run.Missing || run.Face is null)
        {
            // One box per code point.
            var boxes = new List<ShapedGlyph>();
            for (int i = run.Start; i < run.End; i++)
            {
                // The second half of a surrogate pair gets no box of its own.
                if (char.IsLowSurrogate(text[i]) && i > run.Start) continue;
                boxes.Add(new ShapedGlyph { Glyph = 0, Cluster = i, Advance = run.Size * 0.62f });
            }
            // Matches the left-to-right visual order in which HarfBuzz returns the glyphs of
            // right-to-left runs.
            if ((run.Level & 1) == 1) boxes.Reverse();
            run.Glyphs = boxes.ToArray();
            return;
        }
        var face = run.Face;
        var buf = buffer ??= new HB.Buffer();
        buf.ClearContents();
        // Passes the whole text with a range, so HarfBuzz sees the neighbouring characters, which
        // matters for Arabic joining, and reports clusters as plain-text indices, as EmitLine
        // expects.
        buf.AddUtf16(text, run.Start, run.End - run.Start);
        buf.Direction = (run.Level & 1) == 1 ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
        buf.Script = run.Script == Common || run.Script == Inherited ? HB.Script.Latin : run.Script;
        buf.Language = LanguageFor(run.Script);
        // Keeps a base and its marks in one cluster and the cluster values in steady order, which
        // line breaking and caret stops build on.
        buf.ClusterLevel = HB.ClusterLevel.MonotoneGraphemes;
        face.HbFont.Shape(buf);
        var infos = buf.GetGlyphInfoSpan();
        var pos = buf.GetGlyphPositionSpan();
        float sc = face.Scale(run.Size);
        var outp = new ShapedGlyph[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            // After shaping, Codepoint holds the glyph's index in the font, no longer a character.
            // The values are copied because the buffer is reused by the next run.
            outp[i] = new ShapedGlyph
            {
                Glyph = (int)infos[i].Codepoint,
                Cluster = (int)infos[i].Cluster,
                Advance = pos[i].XAdvance * sc,
                OffX = pos[i].XOffset * sc,
                OffY = pos[i].YOffset * sc,
            };
        }
        run.Glyphs = outp;
        _ = fonts;
    }

    static readonly Dictionary<uint, HB.Language> languages = new();

    /// <summary>
    /// The language can select regional glyph forms: Han characters are shaped with Japanese ones.
    /// Scripts not listed use "en".
    /// </summary>
    static HB.Language LanguageFor(uint script)
    {
        lock (languages)
        {
            if (languages.TryGetValue(script, out var l)) return l;
            string code = script == Arabic ? "ar" : script == Thai ? "th" : script == HB.Script.Devanagari ? "hi"
                : script == Han || script == Hiragana || script == Katakana ? "ja" : script == HB.Script.Cyrillic ? "ru" : "en";
            l = new HB.Language(code);
            languages[script] = l;
            return l;
        }
    }

    /// <summary>
    /// Hangul syllables, which start at U+AC00, lie outside these ranges, so Korean words are not
    /// split here.
    /// </summary>
    static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    // Characters that must not start a line (closing marks, small kana) or end one (opening marks).
    const string NoLineStart = "、。，．・：；？！ー）」』】〕｝〉》ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥!),.:;?]}%";
    const string NoLineEnd = "（「『【〔｛〈《([{";

    /// <summary>
    /// A true entry means a line may begin at that character, counted from the paragraph's start.
    /// The first rule that applies decides, and the first character is not considered.
    /// </summary>
    static bool[] BreakOpportunities(string text, Cp[] cps, int start, bool[] clusterStart)
    {
        var br = new bool[clusterStart.Length];
        for (int k = 1; k < cps.Length; k++)
        {
            int i = cps[k].Index;
            int rel = i - start;
            if (!clusterStart[rel]) continue;
            int prev = cps[k - 1].Code, cur = cps[k].Code;
            if (cps[k].Bidi == 4) continue;
            bool prevSpace = prev < 0x10000 && IsSpace((char)prev);
            bool curSpace = cur < 0x10000 && IsSpace((char)cur);
            // The break comes after the last space of a group, so the spaces stay on the upper
            // line, where they hang.
            if (prevSpace && !curSpace) { br[rel] = true; continue; }
            if (curSpace) continue;
            // Needs a letter before the hyphen: "well-known" may break before "known", but "3-4"
            // and "-5" stay whole.
            if (prev == '-' && k >= 2 && char.IsLetter(text[cps[k - 2].Index])) { br[rel] = true; continue; }
            if (IsCjk(prev) || IsCjk(cur))
            {
                // In "「あ」" neither inner position allows a break: the opening bracket may not end
                // a line, and the closing one may not start one.
                if (cur < 0x10000 && NoLineStart.Contains((char)cur)) continue;
                if (prev < 0x10000 && NoLineEnd.Contains((char)prev)) continue;
                br[rel] = true;
                continue;
            }
            // Compares resolved scripts, so a digit or punctuation mark that follows Thai counts
            // as Thai too.
            if (cps[k].Script == Thai && cps[k - 1].Script == Thai)
            {
                // Between Thai clusters: not before a following vowel, not after a leading vowel.
                if (cur is 0x0E30 or 0x0E32 or 0x0E33 or 0x0E45) continue;
                if (prev is >= 0x0E40 and <= 0x0E44) continue;
                br[rel] = true;
            }
        }
        return br;
    }
}
