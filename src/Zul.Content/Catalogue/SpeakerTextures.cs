/*
 * Paints the two texture sets of a speaker in code, one for boxes and one for cones, as square
 * bitmaps of Size pixels. Colour and Cone both start a TextureBuilder, draw on it in layers where
 * later calls cover earlier ones, and hand it to ToTexture with a key from CatalogueKeys. Colour
 * has a separate recipe for each pattern, chosen by a switch. Cone picks a base colour and a
 * surface by index, then puts the same shading, ribs and dust cap over all of them. The methods
 * share no changing state, so they can be called in any order.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Speaker-box colour textures 0..25 (box covering, horn speakers and tweeters share them: carpets,
/// gloss paints, metals and patterns) and speaker-cone textures 0..12 (discs seen from the front:
/// the cone, its ribs and the dust cap, centred).
/// </summary>
public static class SpeakerTextures
{
    /// <summary>
    /// Several patterns use literal coordinates that fit 128 only, such as the right tip at 128 in
    /// case 21 and the 32-pixel columns of case 20, so changing this means reworking them.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The position is the index passed to Colour, so a name inserted in the middle would shift all
    /// later names away from their patterns.
    /// </summary>
    public static readonly IReadOnlyList<string> ColourNames =
    [
        "Carpete Preto", "Carpete Cinza", "Carpete Vermelho", "Carpete Azul", "Branco", "Preto Brilhante", "Vermelho", "Azul",
        "Amarelo", "Verde", "Laranja", "Roxo", "Rosa", "Aluminio Escovado", "Fibra de Carbono", "Madeira", "Xadrez", "Zebra",
        "Oncinha", "Camuflado", "Chamas", "Tribal", "Listras", "Galaxia", "Neon", "Arco-iris",
    ];

    public static readonly IReadOnlyList<string> ConeNames =
        ["Papel Preto", "Cinza", "Branco", "Vermelho", "Azul", "Kevlar", "Carbono", "Aluminio", "Colmeia", "Laranja", "Verde", "Roxo", "Arco-iris"];

    /// <summary>
    /// The index should be 0..25. A negative one falls into the first case and throws on the array
    /// access, while one above 25 ends in the default rainbow.
    /// </summary>
    public static Texture2D Colour(int n)
    {
        var t = new TextureBuilder(Size, Size, 400 + n);
        // The cases are tested as ranges from the top: 0..3 take the carpets, so the second case
        // sees only 4..12.
        switch (n)
        {
            case <= 3:
            {
                Color[] carpet = [new(0.08f, 0.08f, 0.09f), new(0.38f, 0.38f, 0.4f), new(0.55f, 0.05f, 0.06f), new(0.06f, 0.14f, 0.45f)];
                var c = carpet[n];
                t.Fill(c).Noise(Color.Lerp(c, Color.Black, 0.3f), Color.Lerp(c, Color.White, 0.15f), 4f, 2, 0.9f).Grain(0.07f);
                break;
            }
            case <= 12:
            {
                Color[] paint =
                [
                    new(0.94f, 0.94f, 0.95f), new(0.03f, 0.03f, 0.035f), new(0.85f, 0.05f, 0.07f), new(0.05f, 0.2f, 0.8f), new(0.98f, 0.8f, 0.05f),
                    new(0.05f, 0.62f, 0.2f), new(0.98f, 0.42f, 0.03f), new(0.42f, 0.1f, 0.72f), new(0.96f, 0.35f, 0.65f),
                ];
                // Index 4 maps to paint[0] and index 12 to paint[8], the last of the nine paints.
                var c = paint[n - 4];
                t.Fill(c).LinearGradient(Color.Lerp(c, Color.White, 0.18f).WithAlpha(0.5f), Color.Lerp(c, Color.Black, 0.2f).WithAlpha(0.5f), 70f);
                break;
            }
            case 13:
                t.Fill(new Color(0.7f, 0.71f, 0.73f)).Stripes(new Color(0.78f, 0.79f, 0.81f, 0.6f), new Color(0.62f, 0.63f, 0.66f, 0.6f), 1.5f, 0f, 0.8f).Grain(0.04f);
                break;
            case 14:
                t.Map((x, y, _) =>
                {
                    // Cells of 8 pixels alternate like a chessboard, shaded across x in one kind
                    // and across y in the other, which reads as over-and-under weave. The sine is
                    // 0 at a cell's edge and 1 in its middle: pixel (4, 0) gives 0.06 + 0.12 =
                    // 0.18, and (12, 4) gives 0.11 + 0.12 = 0.23. The 16 cells per side are an
                    // even number, so the alternation carries on when the texture repeats.
                    const int cell = 8;
                    bool along = ((x / cell + y / cell) & 1) == 0;
                    float f = along ? (x % cell) / (float)cell : (y % cell) / (float)cell;
                    float v = (along ? 0.06f : 0.11f) + 0.12f * MathF.Sin(f * MathF.PI);
                    return new Color(v, v, v * 1.1f, 1f);
                });
                break;
            case 15:
                t.Paint((x, y) =>
                {
                    // The sine alone would give straight bands about 18 pixels apart in y; the
                    // noise added to its phase bends them into grain.
                    float grain = MathF.Sin(y * 0.35f + Noise.Fbm(x * 0.04f, y * 0.08f, 3, 15) * 9f);
                    float k = 0.5f + 0.5f * grain;
                    return Color.Lerp(new Color(0.36f, 0.18f, 0.07f), new Color(0.6f, 0.36f, 0.16f), k);
                });
                break;
            case 16:
                t.Checker(new Color(0.04f, 0.04f, 0.05f), new Color(0.95f, 0.95f, 0.95f), 8, 8);
                break;
            case 17:
                t.Paint((x, y) =>
                {
                    // The inner sine sways the stripes sideways as y grows and the noise makes
                    // them uneven. The threshold of 0.25 leaves the dark part a little under half
                    // of each wave.
                    float s = MathF.Sin(x * 0.18f + 4f * MathF.Sin(y * 0.05f) + 2f * Noise.Fbm(x * 0.03f, y * 0.03f, 2, 17));
                    return s > 0.25f ? new Color(0.03f, 0.03f, 0.04f) : new Color(0.95f, 0.95f, 0.94f);
                });
                break;
            case 18:
            {
                t.Fill(new Color(0.85f, 0.64f, 0.3f));
                // The fixed seed gives the same spots at each build. The draws are taken in the
                // order x, y, radius, so adding or reordering one changes the whole pattern.
                var rng = new Random(18);
                for (int i = 0; i < 40; i++)
                {
                    float x = rng.Next(Size), y = rng.Next(Size), r = 4 + rng.Next(5);
                    // Each spot is repeated one texture size away on four sides, so one cut by an
                    // edge continues on the opposite edge: a spot at x = 126 also appears at x =
                    // -2.
                    foreach (var (ox, oy) in new[] { (0, 0), (Size, 0), (-Size, 0), (0, Size), (0, -Size) })
                    {
                        t.Ring(x + ox, y + oy, r, 2.2f, new Color(0.1f, 0.07f, 0.04f));
                        t.Circle(x + ox, y + oy, r * 0.5f, new Color(0.6f, 0.38f, 0.15f));
                    }
                }
                break;
            }
            case 19:
                t.Paint((x, y) =>
                {
                    // Dividing by 32 spreads x and y over 0..4, matching the period of 4 passed to
                    // the noise. The offset of 9 and the different last argument keep the second
                    // field from following the first.
                    float a = Noise.TileableFbm(x / 32f, y / 32f, 4, 3, 19), b = Noise.TileableFbm(x / 32f + 9, y / 32f, 4, 3, 20);
                    // The dark patches are tested first and so win over the others. With b = 0.3
                    // and a = 0.5 the pixel gets the mid green.
                    return b > 0.6f ? new Color(0.1f, 0.1f, 0.08f) : a > 0.55f ? new Color(0.42f, 0.36f, 0.22f) : a > 0.42f ? new Color(0.3f, 0.36f, 0.2f) : new Color(0.22f, 0.27f, 0.15f);
                });
                break;
            case 20:
            {
                t.Fill(new Color(0.03f, 0.03f, 0.04f));
                Color[] layers = [new(0.85f, 0.1f, 0.05f), new(0.98f, 0.5f, 0.05f), new(1f, 0.88f, 0.2f)];
                // Layers go from the tallest and widest to the smallest; in reverse order the red
                // would cover the others.
                for (int l = 0; l < 3; l++)
                    for (int k = 0; k < 4; k++)
                    {
                        // Flames are centred at x = 16, 48, 80 and 112, and their heights are 100,
                        // 74 and 48 for the three layers.
                        float cx = 16 + k * 32, h = (100 - l * 26);
                        Raster.Polygon(t, [new(cx - 14 + l * 4, Size), new(cx - 6, Size - h * 0.6f), new(cx + 2, Size - h), new(cx + 6, Size - h * 0.55f), new(cx + 14 - l * 4, Size)], layers[l]);
                    }
                break;
            }
            case 21:
                t.Fill(new Color(0.9f, 0.9f, 0.92f));
                for (int k = 0; k < 4; k++)
                {
                    // Each band reaches 14 pixels above and below y, leaving 4 pixels between
                    // rows. Both tips sit at the same y, so bands meet when the texture repeats
                    // sideways.
                    float y = 16 + k * 32;
                    Raster.Polygon(t, [new(0, y), new(40, y - 14), new(64, y - 2), new(88, y - 14), new(128, y), new(88, y + 8), new(64, y + 14), new(40, y + 8)], new Color(0.05f, 0.05f, 0.06f));
                }
                break;
            case 22:
                t.Stripes(new Color(0.05f, 0.5f, 0.2f), new Color(0.98f, 0.82f, 0.06f), 16f, 90f, 1f);
                break;
            case 23:
            {
                t.RadialGradient(new Vector2(40, 50), 140, new Color(0.45f, 0.15f, 0.6f), new Color(0.02f, 0.02f, 0.08f));
                var rng = new Random(23);
                for (int i = 0; i < 90; i++) t.Circle(rng.Next(Size), rng.Next(Size), 0.5f + (float)rng.NextDouble(), new Color(1f, 1f, 1f, 0.8f));
                break;
            }
            case 24:
                t.Fill(new Color(0.02f, 0.02f, 0.04f));
                // The end value is included so that the far edges get a line too, matching the one
                // at 0.
                for (int k = 0; k <= Size; k += 16)
                {
                    t.Line(k, 0, k, Size, 2f, new Color(1f, 0.1f, 0.8f));
                    t.Line(0, k, Size, k, 2f, new Color(0.1f, 0.9f, 1f));
                }
                break;
            default:
                t.Paint((x, y) =>
                {
                    // The value runs from 0 to almost 1 along the diagonal, one full colour cycle.
                    // Each channel is the same cosine shifted by about a third, so red peaks at 0,
                    // green at 0.33 and blue at 0.67.
                    float h = (x + y) / (2f * Size);
                    return new Color(0.5f + 0.5f * MathF.Cos(MathF.Tau * h), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 0.33f)), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 0.67f)));
                });
                break;
        }
        return t.ToTexture(CatalogueKeys.SpeakerColour(n));
    }

    /// <summary>
    /// Unlike Colour there is no fallback: an index outside 0..12 throws when the base colour is
    /// read.
    /// </summary>
    public static Texture2D Cone(int n)
    {
        Color[] cone =
        [
            new(0.06f, 0.06f, 0.065f), new(0.4f, 0.4f, 0.42f), new(0.92f, 0.92f, 0.9f), new(0.75f, 0.06f, 0.06f), new(0.06f, 0.2f, 0.7f),
            new(0.85f, 0.68f, 0.2f), new(0.1f, 0.1f, 0.11f), new(0.7f, 0.71f, 0.74f), new(0.12f, 0.12f, 0.13f), new(0.95f, 0.45f, 0.05f),
            new(0.1f, 0.6f, 0.2f), new(0.45f, 0.12f, 0.7f), new(0.5f, 0.5f, 0.5f),
        ];
        var c = cone[n];
        var t = new TextureBuilder(Size, Size, 500 + n).Fill(c);
        float mid = Size / 2f;
        if (n == 5 || n == 6)
        {
            // Woven cones.
            t.Map((x, y, col) =>
            {
                bool along = ((x / 6 + y / 6) & 1) == 0;
                float f = along ? (x % 6) / 6f : (y % 6) / 6f;
                // The factor runs from 0.8 at a strand's edge to 1.15 in its middle; the brightest
                // channel here, 0.85, then reaches about 0.98 and stays below 1.
                float k = 0.8f + 0.35f * MathF.Sin(f * MathF.PI);
                return new Color(col.R * k, col.G * k, col.B * k, 1f);
            });
        }
        else if (n == 8)
        {
            // Odd rows are shifted by 5, half the column step, to interlock the cells. Both loops
            // run past Size so that the far edges are filled as well.
            for (int y = 0; y < Size + 10; y += 9)
                for (int x = 0; x < Size + 10; x += 10)
                    t.Star(x + ((y / 9) % 2) * 5, y, 5.2f, 0f, 6, new Color(0.22f, 0.22f, 0.24f), 0f);
        }
        else if (n == 12)
        {
            t.Paint((x, y) =>
            {
                // The distance is 0 at the centre and 1 where the disc touches the sides, so the
                // colours make one full cycle and return to red at the rim.
                float r = Vector2.Distance(new Vector2(x, y), new Vector2(mid, mid)) / mid;
                return new Color(0.5f + 0.5f * MathF.Cos(MathF.Tau * r), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (r - 0.33f)), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (r - 0.67f)));
            });
        }
        else t.Noise(Color.Lerp(c, Color.Black, 0.15f), Color.Lerp(c, Color.White, 0.1f), 10f, 3, 0.6f);
        // Ribs, shading towards the centre, the dust cap and its ring.
        t.RadialGradient(new Vector2(mid, mid), mid, new Color(0f, 0f, 0f, 0.35f), new Color(0f, 0f, 0f, 0f));
        // The radii are 0.6, 0.75 and 0.9 of the half size, all outside the cap at 0.36, which is
        // drawn next and would hide smaller ones.
        for (int k = 1; k <= 3; k++) t.Ring(mid, mid, mid * (0.45f + 0.15f * k), 1.4f, new Color(0f, 0f, 0f, 0.35f));
        // The cap is a darker shade of the base colour, except for index 7, where it is lighter.
        t.Circle(mid, mid, mid * 0.36f, Color.Lerp(c, n == 7 ? Color.White : Color.Black, 0.25f));
        t.Ring(mid, mid, mid * 0.36f, 2f, new Color(0.75f, 0.75f, 0.78f));
        // The highlight comes last, and its offset and radius keep it wholly within the cap.
        t.Circle(mid - mid * 0.1f, mid - mid * 0.12f, mid * 0.1f, new Color(1f, 1f, 1f, 0.25f));
        return t.ToTexture(CatalogueKeys.Cone(n));
    }
}
