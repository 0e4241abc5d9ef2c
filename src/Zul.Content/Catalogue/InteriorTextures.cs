using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Interior textures ("_Textura" of the body's interior surfaces and the steering wheel, tiling) and the
/// door linings that match them (same index, "_MainTex" of the lining renderers: the same material as a
/// door panel with a trim band and seams).
/// </summary>
public static class InteriorTextures
{
    public const int Count = 8;

    public const int Size = 256;

    /// <summary>Design names, by index.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["Tecido Cinza", "Couro Preto", "Couro Caramelo", "Fibra de Carbono", "Capitone Vermelho", "Xadrez", "Veludo Azul", "Oncinha"];

    public static Texture2D Interior(int n) => Material(n).ToTexture(CatalogueKeys.Interior(n));

    public static Texture2D Lining(int n)
    {
        var t = Material(n);
        var trim = Trim(n);
        // A door panel: a trim band with a chrome line, a pocket seam and stitched edges.
        t.Rect(0, 60, Size, 26, trim);
        t.Rect(0, 84, Size, 3, new Color(0.75f, 0.75f, 0.78f));
        t.Rect(0, 60, Size, 2, Color.Lerp(trim, Color.Black, 0.5f));
        t.RoundedRect(24, 176, Size - 48, 56, 10f, new Color(0f, 0f, 0f, 0.22f));
        t.RoundedRect(28, 180, Size - 56, 48, 8f, Color.Lerp(Base(n), Color.Black, 0.12f).WithAlpha(0.85f));
        for (int x = 6; x < Size; x += 10)
        {
            t.Line(x, 6, x + 5, 6, 1.4f, Stitch(n));
            t.Line(x, Size - 6, x + 5, Size - 6, 1.4f, Stitch(n));
        }
        return t.ToTexture(CatalogueKeys.Lining(n));
    }

    static Color Base(int n) => n switch
    {
        0 => new Color(0.42f, 0.42f, 0.44f),
        1 => new Color(0.07f, 0.07f, 0.075f),
        2 => new Color(0.62f, 0.38f, 0.18f),
        3 => new Color(0.09f, 0.09f, 0.1f),
        4 => new Color(0.62f, 0.06f, 0.07f),
        5 => new Color(0.9f, 0.9f, 0.9f),
        6 => new Color(0.08f, 0.14f, 0.48f),
        _ => new Color(0.85f, 0.65f, 0.32f),
    };

    static Color Trim(int n) => n is 1 or 3 ? new Color(0.6f, 0.05f, 0.06f) : n == 5 ? new Color(0.08f, 0.08f, 0.09f) : Color.Lerp(Base(n), Color.Black, 0.55f);

    static Color Stitch(int n) => n switch
    {
        1 => new Color(0.8f, 0.1f, 0.1f),
        3 => new Color(0.9f, 0.6f, 0.1f),
        5 => new Color(0.1f, 0.1f, 0.1f),
        _ => Color.Lerp(Base(n), Color.White, 0.5f),
    };

    /// <summary>The tiling material of interior n.</summary>
    static TextureBuilder Material(int n)
    {
        var b = Base(n);
        var t = new TextureBuilder(Size, Size, 100 + n).Fill(b);
        switch (n)
        {
            case 0:
                // Woven fabric: a fine basket weave with some noise.
                t.Map((x, y, c) =>
                {
                    bool warp = ((x / 4) + (y / 4)) % 2 == 0;
                    float k = warp ? (x % 4 == 0 ? 0.9f : 1.04f) : (y % 4 == 0 ? 0.9f : 1.0f);
                    return new Color(c.R * k, c.G * k, c.B * k, 1f);
                });
                t.Noise(b * 0.9f, b * 1.1f, 32f, 3, 0.4f);
                break;
            case 1:
            case 2:
                // Leather: soft grain, panels with a stitched seam.
                t.Noise(Color.Lerp(b, Color.Black, 0.25f), Color.Lerp(b, Color.White, 0.12f), 8f, 3, 0.6f);
                t.Grain(0.03f);
                for (int x = 0; x < Size; x += 64)
                {
                    t.Rect(x, 0, 3, Size, Color.Lerp(b, Color.Black, 0.5f));
                    for (int y = 4; y < Size; y += 9) t.Line(x + 7, y, x + 7, y + 4, 1.3f, Stitch(n));
                }
                break;
            case 3:
                // Carbon fibre: a 2 x 2 twill of tows with a sheen.
                const int cell = 16;
                t.Map((x, y, _) =>
                {
                    int cx = x / cell, cy = y / cell;
                    bool along = ((cx + cy) & 1) == 0;
                    float f = along ? (x % cell) / (float)cell : (y % cell) / (float)cell;
                    float sheen = 0.5f + 0.5f * MathF.Sin(f * MathF.PI);
                    float v = (along ? 0.07f : 0.12f) + 0.12f * sheen;
                    return new Color(v, v, v * 1.08f, 1f);
                });
                break;
            case 4:
                // Tuck and roll: rolls shaded round with stitched valleys.
                t.Map((x, y, c) =>
                {
                    float f = (x % 32) / 32f;
                    float k = 0.62f + 0.45f * MathF.Sin(f * MathF.PI);
                    return new Color(b.R * k, b.G * k, b.B * k, 1f);
                });
                for (int x = 0; x < Size; x += 32)
                    for (int y = 3; y < Size; y += 8) t.Line(x, y, x, y + 4, 1.2f, new Color(0.95f, 0.85f, 0.8f));
                break;
            case 5:
                t.Checker(new Color(0.06f, 0.06f, 0.07f), new Color(0.93f, 0.93f, 0.93f), 8, 8);
                t.Grain(0.03f);
                break;
            case 6:
                // Quilted velvet: diamonds with buttons.
                t.Noise(Color.Lerp(b, Color.Black, 0.2f), Color.Lerp(b, Color.White, 0.15f), 16f, 3, 0.7f);
                for (int k = -Size; k < 2 * Size; k += 43)
                {
                    t.Line(k, 0, k + Size, Size, 2f, Color.Lerp(b, Color.Black, 0.6f));
                    t.Line(k + Size, 0, k, Size, 2f, Color.Lerp(b, Color.Black, 0.6f));
                }
                // Buttons where the seams cross: x − y = a and x + y = b.
                for (int a = -Size; a < 2 * Size; a += 43)
                    for (int bb = 0; bb < 3 * Size; bb += 43)
                        t.Circle((a + bb) * 0.5f, (bb - a) * 0.5f, 3f, new Color(0.75f, 0.75f, 0.8f));
                break;
            default:
            {
                // Animal print: rosettes of dark rings round darker centres.
                var rng = new Random(7);
                var dark = new Color(0.12f, 0.08f, 0.05f);
                for (int i = 0; i < 70; i++)
                {
                    float x = rng.Next(Size), y = rng.Next(Size), r = 6 + rng.Next(7);
                    foreach (var (ox, oy) in new[] { (0, 0), (Size, 0), (-Size, 0), (0, Size), (0, -Size) })
                    {
                        t.Ring(x + ox, y + oy, r, 3.2f, dark);
                        t.Circle(x + ox, y + oy, r * 0.55f, Color.Lerp(b, new Color(0.55f, 0.3f, 0.1f), 0.6f));
                    }
                }
                break;
            }
        }
        return t;
    }
}
