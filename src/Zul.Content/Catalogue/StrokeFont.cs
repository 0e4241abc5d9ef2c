/*
 * Writes short texts onto a TextureBuilder as thick line segments instead of using a font file.
 * Glyph strings are parsed once, when the class is first used, into arrays of points that Draw
 * scales and strokes. Draw calls Width to find the left edge of the centred text, so both must
 * advance by the same amount per character.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>A small stroke font (capital letters, digits, hyphen) for the writing on skins and decals.</summary>
public static class StrokeFont
{
    // Polylines on a 4 x 6 grid (y down), separated by '/'.
    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,6 0,2 2,0 4,2 4,6/0,4 4,4",
        ['B'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3/0,0 3,0 4,1 4,2 3,3",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2,6 4,4 4,2 2,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6/0,3 3,3",
        ['F'] = "4,0 0,0 0,6/0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3 2,3",
        ['H'] = "0,0 0,6/4,0 4,6/0,3 4,3",
        ['I'] = "1,0 3,0/2,0 2,6/1,6 3,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6/4,0 0,4/1,3 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0/2,4 4,6",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3/2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0/2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,3 3,6 4,0",
        ['X'] = "0,0 4,6/4,0 0,6",
        ['Y'] = "0,0 2,3 4,0/2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['1'] = "1,1 2,0 2,6/1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 1,3/3,3 4,4 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6",
        ['6'] = "3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1,6",
        ['8'] = "1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 1,6",
        ['-'] = "1,3 3,3",
    };

    /// <summary>
    /// This must stay below Glyphs, since static fields are initialised in textual order and Glyphs
    /// would still be null. Points are split on single spaces, so a doubled space or a malformed
    /// number makes the class fail on first use.
    /// </summary>
    static readonly Dictionary<char, Vector2[][]> Parsed = Glyphs.ToDictionary(
        g => g.Key,
        g => g.Value.Split('/').Select(line => line.Split(' ').Select(p =>
        {
            var xy = p.Split(',');
            return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray()).ToArray());

    /// <summary>
    /// In grid units: a glyph is 4 wide and followed by a gap of 2.
    /// </summary>
    const float Advance = 6f, SpaceAdvance = 4f;

    /// <summary>Width in pixels of <paramref name="text"/> written <paramref name="height"/> pixels tall.</summary>
    public static float Width(string text, float height)
    {
        float s = height / 6f, w = 0;
        foreach (char c in text) w += (c == ' ' ? SpaceAdvance : Advance) * s;
        // The gap after the last character is taken off. For "AB" at height 12 the scale is 2, so
        // 24 - 4 = 20 pixels. Empty text would give a negative width and is clamped to 0.
        return MathF.Max(0, w - 2f * s);
    }

    /// <summary>Writes <paramref name="text"/> centred on (cx, cy), <paramref name="height"/> pixels tall.</summary>
    public static void Draw(TextureBuilder t, string text, float cx, float cy, float height, Color c, float weight = 1f)
    {
        float s = height / 6f;
        float x = cx - Width(text, height) * 0.5f, y = cy - height * 0.5f;
        // Small text keeps a stroke of at least 1.2 pixels: height 12 at weight 1 gives 1.9, while
        // height 6 would give 0.95 and is raised.
        float stroke = MathF.Max(1.2f, s * 0.95f * weight);
        foreach (char ch in text.ToUpperInvariant())
        {
            // A character without a glyph draws nothing but still takes a full advance, as Width
            // also counts it.
            if (Parsed.TryGetValue(ch, out var lines))
                foreach (var line in lines)
                    for (int i = 0; i + 1 < line.Length; i++)
                    {
                        t.Line(x + line[i].X * s, y + line[i].Y * s, x + line[i + 1].X * s, y + line[i + 1].Y * s, stroke, c);
                        // Discs as wide as the stroke round off the ends and fill the notches
                        // where two segments meet at an angle.
                        t.Circle(x + line[i].X * s, y + line[i].Y * s, stroke * 0.5f, c);
                        t.Circle(x + line[i + 1].X * s, y + line[i + 1].Y * s, stroke * 0.5f, c);
                    }
            x += (ch == ' ' ? SpaceAdvance : Advance) * s;
        }
    }
}
