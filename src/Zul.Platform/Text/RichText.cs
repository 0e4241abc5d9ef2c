using System.Globalization;

namespace Zul.Platform;

/// <summary>The style of a stretch of text: colour (null: the component's), bold, size (null: the component's).</summary>
public readonly record struct TextStyle(Color? Color, bool Bold, float? Size, bool SizeIsPercent)
{
    public static readonly TextStyle Plain = new(null, false, null, false);

    /// <summary>The em size for a text whose base size is <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => Size is not { } s ? baseSize : SizeIsPercent ? baseSize * s / 100f : s;
}

/// <summary>A stretch [Start, Start + Length) of the plain text with one style.</summary>
public readonly record struct StyleRun(int Start, int Length, TextStyle Style)
{
    public int End => Start + Length;
}

public sealed record RichTextResult(string Plain, IReadOnlyList<StyleRun> Runs);

/// <summary>
/// The rich-text subset of the UI: &lt;b&gt;, &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt; and
/// &lt;size=N|N%&gt;, each closed by its end tag and nestable. A tag that is not one of these, a
/// malformed value or an end tag with nothing open stays in the text as written; a tag left open runs
/// to the end.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1f, 0.23f, 0.19f),
        ["green"] = new(0.2f, 0.78f, 0.35f), ["blue"] = new(0.16f, 0.47f, 1f), ["yellow"] = new(1f, 0.84f, 0.04f),
        ["orange"] = new(1f, 0.55f, 0.1f), ["cyan"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["purple"] = new(0.6f, 0.3f, 0.9f), ["brown"] = new(0.6f, 0.4f, 0.2f),
        ["lime"] = new(0.6f, 1f, 0.2f), ["navy"] = new(0f, 0f, 0.5f), ["teal"] = new(0f, 0.5f, 0.5f), ["silver"] = new(0.75f, 0.75f, 0.75f),
    };

    public static RichTextResult Parse(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var plain = new System.Text.StringBuilder(source.Length);
        var runs = new List<StyleRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<(float Size, bool Percent)>();
        int bold = 0;
        int runStart = 0;
        TextStyle current = TextStyle.Plain;

        void Restyle()
        {
            var next = new TextStyle(colors.Count > 0 ? colors.Peek() : null, bold > 0,
                sizes.Count > 0 ? sizes.Peek().Size : null, sizes.Count > 0 && sizes.Peek().Percent);
            if (next == current) return;
            if (plain.Length > runStart) runs.Add(new StyleRun(runStart, plain.Length - runStart, current));
            runStart = plain.Length;
            current = next;
        }

        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(c);
            i++;
        }
        if (plain.Length > runStart || runs.Count == 0) runs.Add(new StyleRun(runStart, plain.Length - runStart, current));
        return new RichTextResult(plain.ToString(), runs);

        bool TryTag(ReadOnlySpan<char> tag)
        {
            // A tag is written tight: "<b>", "</color>", "<size=40>" ("a < b > c" is text).
            if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
            if (tag[0] == '/')
            {
                var name = tag[1..].Trim();
                if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { if (bold == 0) return false; bold--; Restyle(); return true; }
                if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count == 0) return false; colors.Pop(); Restyle(); return true; }
                if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count == 0) return false; sizes.Pop(); Restyle(); return true; }
                return false;
            }
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; Restyle(); return true; }
            int eq = tag.IndexOf('=');
            if (eq <= 0) return false;
            var key = tag[..eq].Trim();
            var value = Unquote(tag[(eq + 1)..].Trim());
            if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseColor(value, out var col)) return false;
                colors.Push(col);
                Restyle();
                return true;
            }
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                bool percent = value.EndsWith("%");
                var num = percent ? value[..^1] : value;
                if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out float sz) || !float.IsFinite(sz) || sz <= 0 || sz > 1000)
                    return false;
                sizes.Push((sz, percent));
                Restyle();
                return true;
            }
            return false;
        }
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 1 && text[0] == '#')
        {
            var hex = text[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (int k = 0; k < hex.Length; k++) wide[2 * k] = wide[2 * k + 1] = hex[k];
                return TryHex(wide, out color);
            }
            return hex.Length is 6 or 8 && TryHex(hex, out color);
        }
        if (Named.TryGetValue(text.ToString(), out var named)) { color = named; return true; }
        return false;
    }

    static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The text with every recognised tag removed (what a search or a length check should see).</summary>
    public static string Strip(string source) => Parse(source).Plain;
}
