/*
 * Paints the car decals in code on a 1024 × 256 pixel canvas. Build picks a design by number,
 * draws it with shapes from TextureBuilder, Raster and StrokeFont, clears the border and returns a
 * clamped texture named after its catalogue key. Tongue supplies the flame outlines. Random
 * details come from a seed tied to the number, so a decal looks the same whenever it is built.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Decals ("_Decalque", second UV set, see <see cref="SkinUv"/>): white vector art tinted by
/// "_CorDecalque01", front of the car at the left of the picture, shown on both sides (so no writing).
/// A transparent border keeps clamped samples off the picture clear. Decal 0 is no decal.
/// </summary>
public static class DecalTextures
{
    /// <summary>
    /// Must match the length of Names and the cases in Build: CatalogueInstaller refuses numbers
    /// from Count up, and DecalReferences lists this many keys.
    /// </summary>
    public const int Count = 13;
    public const int Width = 1024, Height = 256;
    /// <summary>
    /// Pixels cleared along all four edges after drawing, so a design may run over the edge, as the
    /// full-width stripes of decal 1 do.
    /// </summary>
    const int Border = 4;

    public static readonly IReadOnlyList<string> Names =
        ["Nenhum", "Faixa Dupla", "Chamas", "Tribal", "Raio", "Estrelas", "Quadriculado", "Respingos", "Asas", "Taco", "Logo", "Velocidade", "Oitos"];

    static readonly Color Ink = Color.White;
    static readonly Color Shade = new(0.55f, 0.55f, 0.55f, 1f);

    public static Texture2D Build(int n)
    {
        var t = new TextureBuilder(Width, Height, 300 + n);
        // Shapes depend on the order of the draws: adding or removing a NextDouble call changes
        // what follows it in that design.
        var rng = new Random(300 + n);
        switch (n)
        {
            case 0: break;
            case 1:
                t.Rect(0, 118, Width, 22, Ink);
                t.Rect(0, 150, Width, 9, Ink);
                break;
            case 2:
                for (int k = 0; k < 6; k++)
                {
                    float y = 110 + k * 24, len = 380 + (float)rng.NextDouble() * 260;
                    Raster.Polygon(t, Tongue(y, len, 30), Ink);
                    // Drawn second so it lies on top; being shorter and half as high, it leaves a
                    // white rim around the grey core.
                    Raster.Polygon(t, Tongue(y, len * 0.72f, 15), Shade);
                }
                break;
            case 3:
            {
                var pts = new List<Vector2> { new(60, 160) };
                for (int i = 0; i < 7; i++)
                {
                    float x = 90 + i * 125;
                    pts.Add(new(x, 148));
                    pts.Add(new(x + 150, 92 + (i & 1) * 18));
                    pts.Add(new(x + 105, 145));
                }
                pts.Add(new(1000, 162));
                // Walks back from right to left, so the upper and lower spikes form one closed
                // outline that doesn't cross itself.
                for (int i = 6; i >= 0; i--)
                {
                    float x = 90 + i * 125;
                    pts.Add(new(x + 110, 176));
                    pts.Add(new(x + 20, 230 - (i & 1) * 14));
                    pts.Add(new(x + 40, 178));
                }
                Raster.Polygon(t, pts, Ink);
                break;
            }
            case 4:
                Raster.Polygon(t, [new(40, 120), new(420, 108), new(380, 140), new(720, 128), new(680, 160), new(1000, 150), new(640, 190), new(690, 160),
                    new(330, 176), new(375, 148), new(40, 150)], Ink);
                break;
            case 5:
                for (int i = 0; i < 14; i++)
                {
                    float x = 120 + i * 62 + (float)rng.NextDouble() * 20;
                    float r = 34 - i * 2f;
                    float y = 115 + (float)rng.NextDouble() * 80;
                    t.Star(x, y, r, r * 0.45f, 5, Ink);
                }
                break;
            case 6:
                for (int col = 0; col < 40; col++)
                {
                    float x = 40 + col * 24;
                    float keep = 1f - col / 40f;
                    for (int row = 0; row < 4; row++)
                    {
                        if (((col + row) & 1) == 1) continue;
                        // Thins the checks towards the rear. Up to column 5 the limit is above 1,
                        // so nothing is dropped; at column 39 keep is 0.025 and a square survives
                        // with a chance of about 0.175. Size shrinks too, from 20 down to 6
                        // pixels.
                        if (rng.NextDouble() > keep + 0.15f) continue;
                        float s = 20 * MathF.Max(0.3f, keep);
                        t.Rect(x + (20 - s) / 2, 118 + row * 20 + (20 - s) / 2, s, s, Ink);
                    }
                }
                break;
            case 7:
                for (int i = 0; i < 60; i++)
                {
                    float x = 200 + (float)(rng.NextDouble() * 650), y = 100 + (float)(rng.NextDouble() * 120);
                    // Multiplying two random numbers favours small drops: the radius runs from 3
                    // to just under 29, with few large ones. Those above 12 also get a tail.
                    float r = 3 + (float)(rng.NextDouble() * rng.NextDouble() * 26);
                    t.Circle(x, y, r, Ink);
                    if (r > 12) t.Line(x, y, x + (float)(rng.NextDouble() - 0.5) * 80, y + (float)(rng.NextDouble() - 0.3) * 50, r * 0.35f, Ink);
                }
                break;
            case 8:
                for (int f = 0; f < 7; f++)
                {
                    float y = 100 + f * 17, x0 = 600 + f * 18, len = 360 - f * 34;
                    Raster.Polygon(t, [new(x0, y), new(x0 + len, y + 6 - f * 2), new(x0 + len - 30, y + 16), new(x0, y + 14)], f % 2 == 0 ? Ink : Shade);
                }
                break;
            case 9:
                Raster.Polygon(t, [new(30, 196), new(700, 196), new(820, 110), new(1000, 110), new(1000, 128), new(830, 128), new(712, 214), new(30, 214)], Ink);
                break;
            case 10:
                foreach (var (x, y, r) in new[] { (480f, 150f, 58f), (170f, 170f, 30f), (820f, 172f, 30f) })
                {
                    t.Ring(x, y, r, r * 0.16f, Ink);
                    t.Star(x, y, r * 0.7f, r * 0.28f, 5, Ink);
                    t.Rect(x - r * 1.9f, y - r * 0.08f, r * 0.8f, r * 0.16f, Ink);
                    t.Rect(x + r * 1.1f, y - r * 0.08f, r * 0.8f, r * 0.16f, Ink);
                }
                break;
            case 11:
                for (int i = 0; i < 7; i++)
                {
                    // Staggers the ends without random numbers: x0 cycles through 60, 120 and 180,
                    // and x1 is 900, 863, 826 and so on.
                    float y = 110 + i * 16, x0 = 60 + (i % 3) * 60, x1 = 900 - (i * 37) % 200;
                    Raster.Polygon(t, [new(x0, y), new(x1, y + 3), new(x1, y + 5), new(x0, y + 9)], Ink);
                }
                break;
            // Decal 12, and also whatever other number a direct caller passes, since Build doesn't
            // check its range.
            default:
                t.Circle(500, 150, 72, Ink);
                t.Ring(500, 150, 80, 6, Ink);
                StrokeFont.Draw(t, "88", 500, 150, 82, new Color(0.05f, 0.05f, 0.06f, 1f), 1.5f);
                break;
        }
        // Keep the edges clear: clamped samples outside the picture read the border.
        t.Map((x, y, c) => x < Border || y < Border || x >= Width - Border || y >= Height - Border ? Color.Clear : c);
        return t.ToTexture(CatalogueKeys.Decal(n), wrap: TextureWrapMode.Clamp);
    }

    /// <summary>
    /// Outlines one flame from its root at x = 20 to its tip at x = 20 + len. The half height
    /// starts at h and reaches 0 at t = 1, where both edges meet; the sines add ripple and sway,
    /// and the lower edge gets 0.7 of the height.
    /// </summary>
    static List<Vector2> Tongue(float y, float len, float h)
    {
        var up = new List<Vector2>();
        var down = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float half = h * MathF.Pow(1f - t, 0.75f) * (1f + 0.3f * MathF.Sin(t * 10f));
            float bend = -18f * t * t + 6f * MathF.Sin(t * 7f);
            up.Add(new Vector2(20 + len * t, y + bend - half));
            down.Add(new Vector2(20 + len * t, y + bend + half * 0.7f));
        }
        // Reversing the lower edge makes the 34 points run out along the top and back below;
        // otherwise the polygon would cross itself.
        down.Reverse();
        up.AddRange(down);
        return up;
    }
}
