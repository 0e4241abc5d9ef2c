/*
 * Dresses a character by painting a small colour atlas that the mesh samples through fixed UVs.
 * Texture is the way in: it asks Palette for the outfit's colours, paints one cell per Slot
 * through SlotColor, then draws the chest print over an area that no slot uses. Uv and Texture
 * both derive a cell from the slot's number, so mesh and texture agree only while they share the
 * same enum order and grid. Palette depends on nothing but its arguments, so asking twice for the
 * same outfit gives the same colours.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Characters;

/// <summary>
/// The colour cells of a character's texture. The body mesh maps every part to the centre of one
/// cell, so an outfit is just a different texture: same skin, hair and face, other clothes.
/// </summary>
public enum Slot
{
    /// <summary>
    /// The position in this list is the cell number, read in rows of eight: Skin is cell 0, Top is
    /// cell 10 and Stubble is cell 23. Inserting a name in the middle moves the cells after it, and
    /// numbers from 54 up would start to run into the print square.
    /// </summary>
    Skin, SkinShade, Hair, HairShade, Brow, EyeWhite, Iris, Highlight, Lips, Blush,
    Top, TopAccent, TopTrim, Bottom, BottomAccent, Shoes, ShoeAccent, Sole, Socks,
    Frame, Lens, Metal, Mouth, Stubble,
}

public enum PrintKind { None, Stripes, Star, Number, Heart, Bolt, Ring, Chevron, Split, Dots }

/// <summary>The colours of one outfit.</summary>
public sealed record OutfitPalette(
    Color Top, Color TopAccent, Color TopTrim, Color Bottom, Color BottomAccent,
    Color Shoes, Color ShoeAccent, Color Sole, Color Socks, Color Frame, Color Lens, PrintKind Print, int Number);

/// <summary>Outfit colours and the texture that carries them.</summary>
public static class Outfits
{
    public const int TextureSize = 128;
    const int Cell = 16;
    /// <summary>
    /// 128 / 16 gives 8 cells a side, 64 in all.
    /// </summary>
    const int Grid = TextureSize / Cell;

    /// <summary>The print square on the chest: the bottom-right 2x2 cells.</summary>
    public static readonly (float U0, float V0, float U1, float V1) PrintArea = (0.75f + 0.01f, 0.75f + 0.01f, 1f - 0.01f, 1f - 0.01f);

    /// <summary>UV of the centre of a slot's cell (v from the top, like the textures).</summary>
    public static Vector2 Uv(Slot slot)
    {
        // Top is number 10, so column 2 and row 1, giving (2.5 / 8, 1.5 / 8) = (0.3125, 0.1875).
        // Aiming at the centre leaves half a cell, 8 pixels, before bilinear filtering could pick
        // up a neighbour's colour.
        int i = (int)slot;
        return new Vector2((i % Grid + 0.5f) / Grid, (i / Grid + 0.5f) / Grid);
    }

    /// <summary>
    /// A factor below 1 darkens; alpha is left as it was.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Each cast keeps the low 8 bits after the shift, so 0x2D6BD1 becomes 45, 107, 209.
    /// </summary>
    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    // Coherent street colourways: main, accent, bottom, shoes.
    static readonly (uint Top, uint Accent, uint Bottom, uint Shoes)[] Colourways =
    [
        (0xF4F4F4, 0x1B1B1B, 0x3F5F8F, 0xF4F4F4),
        (0x1C1C1E, 0xE84545, 0x2B2B2E, 0xE84545),
        (0x2D6BD1, 0xF7D038, 0x22324F, 0xF4F4F4),
        (0xF7D038, 0x1C1C1E, 0x3A3A3A, 0x1C1C1E),
        (0x3E8E5E, 0xF4F4F4, 0xC8B88A, 0x6B4F34),
        (0xF28DB2, 0xFFFFFF, 0x8FB3DE, 0xFFFFFF),
        (0xFF7A2F, 0x203040, 0x2F3B48, 0xFF7A2F),
        (0x7E57C2, 0xB2EBF2, 0x262238, 0xB2EBF2),
        (0x9E2B3E, 0xF2D7A0, 0x2A2A2A, 0x9E2B3E),
        (0x8E9AA6, 0xFF5A36, 0x1F2630, 0xFF5A36),
        (0x20B2AA, 0xFFF3D6, 0xEDE6D6, 0x20B2AA),
        (0xC9B79C, 0x5C4033, 0x4A5A3A, 0x5C4033),
        (0x111827, 0x38BDF8, 0x111827, 0x38BDF8),
        (0xE9C46A, 0x264653, 0x264653, 0xF4F4F4),
    ];

    /// <summary>
    /// Palette steps through these seven pairs three at a time, and as 3 and 7 share no factor,
    /// seven outfits in a row get seven different pairs.
    /// </summary>
    static readonly (uint Frame, uint Lens)[] GlassesColours =
    [
        (0x151515, 0x1E2630), (0xC9A227, 0x3A2A18), (0xF4F4F4, 0x2B4A7A), (0xD7263D, 0x202020),
        (0x151515, 0x6B2E5F), (0x2D6BD1, 0x10202E), (0x7A4A22, 0x4A3420),
    ];

    /// <summary>
    /// Used for outfits other than 0; the order decides which print an outfit gets, so reordering
    /// changes existing looks.
    /// </summary>
    static readonly PrintKind[] Prints =
        [PrintKind.Star, PrintKind.Stripes, PrintKind.Number, PrintKind.Heart, PrintKind.Bolt, PrintKind.Ring, PrintKind.Chevron, PrintKind.Split, PrintKind.Dots, PrintKind.None];

    /// <summary>The colours of outfit <paramref name="outfit"/> of a style; outfit 0 is the character's signature look.</summary>
    public static OutfitPalette Palette(CharacterLook look, int style, int outfit)
    {
        // Seeding from the character, style and outfit keeps the random picks below repeatable.
        // The order of the draws matters too: a suit other than outfit 0 uses one draw for its
        // trousers before the shirt number is drawn.
        var rng = new Random(look.Seed + style * 131 + outfit * 17);
        Color top, accent, bottom, shoes;
        if (outfit == 0)
        {
            top = look.Signature;
            accent = look.SignatureAccent;
            // Only the trousers depend on style here; style 2 takes the character's accent, and
            // styles outside 0 to 3 share the last colour.
            bottom = style switch
            {
                0 => Hex(0x3F5F8F),
                1 => Hex(0x2B2B2E),
                2 => look.SignatureAccent,
                3 => Hex(0x23252B),
                _ => Hex(0xD8C9A8),
            };
            shoes = style == 3 ? Hex(0x3A2518) : Hex(0xF4F4F4);
        }
        else
        {
            // Character 2 in style 1, outfit 1, gives 6 + 5 + 0 = 11, the twelfth colourway. The
            // sum must not be negative, because % would keep the sign and the index would throw.
            var cw = Colourways[(look.Id * 3 + style * 5 + outfit - 1) % Colourways.Length];
            top = Hex(cw.Top);
            accent = Hex(cw.Accent);
            bottom = Hex(cw.Bottom);
            shoes = Hex(cw.Shoes);
            // Next(3) gives 0, 1 or 2, so two suits in three get the dark trousers and the rest
            // keep the colourway's.
            if (style == 3 && rng.Next(3) > 0) bottom = Hex(0x23252B);
        }
        // A suit: the jacket in the outfit's colour over a light shirt.
        if (style == 3)
        {
            uint[] shirts = [0xF7F7F4, 0xDCE8F5, 0xF6E1E6, 0xF3EBDC, 0xE4F1E4];
            // This replaces the accent chosen above, so it must come before trim, shoe accent and
            // trouser accent, which are mixed from it.
            accent = Hex(shirts[outfit % shirts.Length]);
        }
        // The sport kit wears its colours the other way round every other outfit.
        if (style == 2 && outfit % 2 == 1) (top, accent) = (accent, top);
        var glasses = GlassesColours[(look.Id + outfit * 3 + style) % GlassesColours.Length];
        // Character 1 in style 1, outfit 2, gives 1 + 2 + 2 = 5, which is Ring. The next line
        // overrides the choice for style 2, even for outfit 0.
        var print = outfit == 0 ? SignaturePrint(look) : Prints[(look.Id + style * 2 + outfit) % Prints.Length];
        if (style == 2) print = PrintKind.Number;
        // Suits cycle through three fixed colours by outfit; other styles use three parts accent
        // to one part top. For style 2 both have already been swapped on odd outfits.
        var trim = style == 3 ? (outfit % 3 == 0 ? Hex(0xB3202A) : outfit % 3 == 1 ? Hex(0x1B2A4A) : Hex(0x1B1B1B)) : Color.Lerp(accent, top, 0.25f);
        var socks = style == 2 ? accent : Hex(0xF4F4F4);
        var sole = style == 3 ? Hex(0x1A1A1A) : Hex(0xF2F2F2);
        // The amount is the share of shoe colour: 80% on a suit, so the accent nearly disappears,
        // and 15% elsewhere, so it stands out.
        var shoeAccent = Color.Lerp(accent, shoes, style == 3 ? 0.8f : 0.15f);
        // Outfit 0 has a fixed number per character, repeating after nine; others draw 1 to 23. It
        // is filled in for every print kind but drawn only for PrintKind.Number.
        int number = outfit == 0 ? new[] { 10, 7, 9, 11, 5, 8, 17, 3, 21 }[look.Id % 9] : 1 + rng.Next(23);
        return new OutfitPalette(top, accent, trim, bottom, Color.Lerp(bottom, accent, 0.6f), shoes, shoeAccent, sole, socks,
            Hex(glasses.Frame), Hex(glasses.Lens), print, number);
    }

    /// <summary>
    /// Ids from 7 up get a plain chest.
    /// </summary>
    static PrintKind SignaturePrint(CharacterLook look) => look.Id switch
    {
        0 => PrintKind.Bolt,
        1 => PrintKind.Heart,
        2 => PrintKind.Star,
        3 => PrintKind.Dots,
        4 => PrintKind.Stripes,
        5 => PrintKind.Ring,
        6 => PrintKind.Chevron,
        _ => PrintKind.None,
    };

    /// <summary>The colour of every slot for an outfit (the character's own colours and the outfit's).</summary>
    public static Color SlotColor(CharacterLook look, OutfitPalette p, Slot slot) => slot switch
    {
        Slot.Skin => look.Skin,
        Slot.SkinShade => Shade(look.Skin, 0.9f),
        Slot.Hair => look.Hair,
        Slot.HairShade => Shade(look.Hair, 0.75f),
        Slot.Brow => Color.Lerp(look.Hair, new Color(0.1f, 0.07f, 0.05f), look.Hair.Rgb.Length() > 1.2f ? 0.3f : 0.5f),
        Slot.EyeWhite => new Color(0.97f, 0.96f, 0.94f),
        Slot.Iris => look.Eyes,
        Slot.Highlight => Color.White,
        Slot.Lips => look.Gender == Gender.Female ? look.Lips : Color.Lerp(look.Skin, look.Lips, 0.45f),
        Slot.Blush => Color.Lerp(look.Skin, new Color(0.95f, 0.45f, 0.45f), 0.35f),
        Slot.Mouth => new Color(0.35f, 0.1f, 0.12f),
        Slot.Stubble => Color.Lerp(look.Skin, look.Hair, 0.22f),
        Slot.Top => p.Top,
        Slot.TopAccent => p.TopAccent,
        Slot.TopTrim => p.TopTrim,
        Slot.Bottom => p.Bottom,
        Slot.BottomAccent => p.BottomAccent,
        Slot.Shoes => p.Shoes,
        Slot.ShoeAccent => p.ShoeAccent,
        Slot.Sole => p.Sole,
        Slot.Socks => p.Socks,
        Slot.Frame => p.Frame,
        Slot.Lens => p.Lens,
        Slot.Metal => new Color(0.83f, 0.74f, 0.45f),
        _ => Color.Grey,
    };

    /// <summary>The texture of one outfit: a cell per slot and the chest print.</summary>
    public static Texture2D Texture(CharacterLook look, int style, int outfit)
    {
        var p = Palette(look, style, outfit);
        var tb = new TextureBuilder(TextureSize, TextureSize, look.Seed + outfit);
        // Cells without a slot stay black.
        tb.Fill(Color.Black);
        foreach (var slot in Enum.GetValues<Slot>())
        {
            int i = (int)slot;
            tb.Rect(i % Grid * Cell, i / Grid * Cell, Cell, Cell, SlotColor(look, p, slot));
        }
        // The square starts at 0.75 * 128 = 96 and is two 16-pixel cells wide. These pixels are
        // fixed, so they must change along with TextureSize, Cell or PrintArea.
        Print(tb, p, 96, 96, 32);
        // Mipmaps would average neighbouring cells together and bleed skin into clothes at a
        // distance, so there are none.
        return tb.ToTexture($"roupa {look.Name} {style}-{outfit}", mipMaps: false, filter: FilterMode.Bilinear, wrap: TextureWrapMode.Clamp);
    }

    static void Print(TextureBuilder tb, OutfitPalette p, float x, float y, float size)
    {
        var bg = p.Top;
        var fg = p.TopAccent;
        // The square is filled with the top's colour first, so the print seems to sit on the
        // cloth, and PrintKind.None, which has no case below, leaves it plain.
        tb.Rect(x, y, size, size, bg);
        float c = size / 2f, cx = x + c, cy = y + c;
        switch (p.Print)
        {
            case PrintKind.Stripes:
                // Stripes start 3, 11, 19 and 27 pixels down; the last ends at 30.5, inside the
                // 32-pixel square.
                for (int i = 0; i < 4; i++) tb.Rect(x, y + 3 + i * 8, size, 3.5f, fg);
                break;
            case PrintKind.Star:
                tb.Star(cx, cy, 11f, 4.6f, 5, fg);
                break;
            case PrintKind.Number:
                Digits(tb, p.Number, cx, cy, fg);
                break;
            case PrintKind.Heart:
                tb.Circle(cx - 4.5f, cy - 2.5f, 5.5f, fg).Circle(cx + 4.5f, cy - 2.5f, 5.5f, fg);
                // Y grows downwards, so this triangle closes the two circles into a point at the
                // bottom.
                tb.Polygon([new(cx - 10f, cy - 0.5f), new(cx + 10f, cy - 0.5f), new(cx, cy + 10f)], fg);
                break;
            case PrintKind.Bolt:
                tb.Polygon([new(cx + 3, cy - 12), new(cx - 7, cy + 2), new(cx - 1, cy + 2), new(cx - 4, cy + 12), new(cx + 7, cy - 3), new(cx + 1, cy - 3)], fg);
                break;
            case PrintKind.Ring:
                tb.Ring(cx, cy, 8.5f, 3f, fg).Circle(cx, cy, 2.5f, fg);
                break;
            case PrintKind.Chevron:
                for (int i = 0; i < 2; i++)
                {
                    // The two chevrons start 7 above and 1 below the centre, each dipping 6 pixels
                    // in the middle.
                    float oy = cy - 7 + i * 8;
                    tb.Line(cx - 10, oy, cx, oy + 6, 3.2f, fg).Line(cx, oy + 6, cx + 10, oy, 3.2f, fg);
                }
                break;
            case PrintKind.Split:
                tb.Rect(x, y, c, size, fg);
                break;
            case PrintKind.Dots:
                // Centres fall at 6, 16 and 26 pixels, leaving the same 6-pixel margin on both
                // sides.
                for (int j = 0; j < 3; j++)
                    for (int i = 0; i < 3; i++) tb.Circle(x + 6 + i * 10, y + 6 + j * 10, 2.6f, fg);
                break;
        }
    }

    // Seven-segment digits: readable at any size and made of rectangles.
    static readonly int[] Segments = [0b1111110, 0b0110000, 0b1101101, 0b1111001, 0b0110011, 0b1011011, 0b1011111, 0b1110000, 0b1111111, 0b1111011];

    static void Digits(TextureBuilder tb, int number, float cx, float cy, Color c)
    {
        // The clamp also keeps out a minus sign, which would index Segments below zero.
        var text = Math.Clamp(number, 0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = 8f, h = 16f, gap = 3f, t = 2.4f;
        // For 17 the width is 2 * 8 + 3 = 19, so the digits start 9.5 left and 1.5 right of the
        // centre.
        float total = text.Length * w + (text.Length - 1) * gap;
        float x0 = cx - total / 2f, y0 = cy - h / 2f;
        for (int k = 0; k < text.Length; k++)
        {
            // Bits from high to low are top, upper right, lower right, bottom, lower left, upper
            // left and middle. A 7 is 0b1110000: the top bar and both right-hand strokes.
            int seg = Segments[text[k] - '0'];
            float x = x0 + k * (w + gap);
            if ((seg & 0b1000000) != 0) tb.Rect(x, y0, w, t, c);
            if ((seg & 0b0100000) != 0) tb.Rect(x + w - t, y0, t, h / 2f, c);
            if ((seg & 0b0010000) != 0) tb.Rect(x + w - t, y0 + h / 2f, t, h / 2f, c);
            if ((seg & 0b0001000) != 0) tb.Rect(x, y0 + h - t, w, t, c);
            if ((seg & 0b0000100) != 0) tb.Rect(x, y0 + h / 2f, t, h / 2f, c);
            if ((seg & 0b0000010) != 0) tb.Rect(x, y0, t, h / 2f, c);
            // Half the thickness is taken off so that the bar is centred on the digit's middle.
            if ((seg & 0b0000001) != 0) tb.Rect(x, y0 + h / 2f - t / 2f, w, t, c);
        }
    }
}
