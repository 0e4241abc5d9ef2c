/*
 * Turns a car id and skin number into a finished picture. FromKey parses and checks a texture key,
 * then calls Build, which asks SkinTable what the skin shows, seeds a random generator from the
 * two numbers and runs the matching design. Designs draw on a Canvas, which converts body
 * coordinates (fractions along and across a panel) to pixels and repeats side shapes on both
 * flanks. Canvas.Fill replaces every pixel, so it has to come first, with polygons, writing and
 * icons layered over it in call order.
 */
using Zul.Platform.Procedural;
using Region = Zul.Content.Catalogue.SkinUv.Region;

namespace Zul.Content.Catalogue;

/// <summary>
/// Paints the skin textures of <see cref="SkinTable"/> in the UV space of <see cref="SkinUv"/>: the
/// full colour of the body (the car shows "_CorVeiculo" white under a skin). Writing is drawn the right
/// way round on both sides; shapes with a direction (flames) point backwards on both.
/// </summary>
public static class SkinTextures
{
    /// <summary>
    /// Positions are fractions and follow this value, but text heights, radii and icon sizes are
    /// passed in pixels, so changing it alters the proportions of the designs.
    /// </summary>
    public const int Size = 512;

    /// <summary>The texture behind a skin key, or null for a key outside the table.</summary>
    public static object? FromKey(string key)
    {
        // A key reads as the prefix, the car id, "_Skin" and the skin number; anything that fails
        // a step below gives null instead of an exception.
        if (!key.StartsWith(CatalogueKeys.SkinPrefix, StringComparison.Ordinal)) return null;
        int us = key.IndexOf("_Skin", StringComparison.Ordinal);
        if (us < 0) return null;
        int id = CatalogueKeys.Index(key[..us], CatalogueKeys.SkinPrefix);
        // The prefix handed over here is everything up to the end of "_Skin" (5 characters), which
        // leaves the skin number as the rest of the key.
        int n = CatalogueKeys.Index(key, key[..(us + 5)]);
        // Kind answers Plain for a skin number out of range, so without this check a bad key would
        // yield a white texture rather than null.
        if (id < 0 || n < 0 || !SkinTable.IsKnown(id) || n >= SkinTable.Count(id)) return null;
        return Build(id, n);
    }

    /// <summary>
    /// Build picks from this list by index and also steps through it by five, so reordering, adding
    /// or removing entries recolours existing skins.
    /// </summary>
    static readonly Color[] Palette =
    [
        new(0.85f, 0.08f, 0.1f), new(0.05f, 0.25f, 0.75f), new(0.98f, 0.72f, 0.05f), new(0.1f, 0.6f, 0.25f),
        new(0.95f, 0.42f, 0.05f), new(0.45f, 0.12f, 0.7f), new(0.05f, 0.65f, 0.75f), new(0.95f, 0.3f, 0.6f),
        new(0.08f, 0.08f, 0.1f), new(0.92f, 0.92f, 0.94f), new(0.55f, 0.56f, 0.6f), new(0.35f, 0.2f, 0.1f),
        new(0.6f, 0.85f, 0.1f), new(0.1f, 0.12f, 0.35f), new(0.7f, 0.05f, 0.25f), new(0.85f, 0.75f, 0.55f),
    ];

    /// <summary>
    /// Inside this class the bare names White and Black mean these slightly softened tones; pure
    /// white has to be written Color.White, as the Plain skin does.
    /// </summary>
    static readonly Color White = new(0.96f, 0.96f, 0.97f);
    static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    static readonly Color PoliceBlue = new(0.05f, 0.2f, 0.6f);
    static readonly Color Yellow = new(0.98f, 0.8f, 0.08f);
    static readonly Color Red = new(0.85f, 0.07f, 0.08f);

    /// <summary>Skin <paramref name="skin"/> of car model <paramref name="carId"/>.</summary>
    public static Texture2D Build(int carId, int skin)
    {
        var kind = SkinTable.Kind(carId, skin);
        // The same car and skin give the same seed, and so the same picture on each build; car 2
        // with skin 1 gives 262 + 17 + 7 = 286.
        int seed = carId * 131 + skin * 17 + 7;
        var rng = new Random(seed);
        Color Pick() => Palette[rng.Next(Palette.Length)];
        var c = new Canvas(Size, seed);
        // Both colours are drawn even for liveries that ignore them. Adding, removing or moving a
        // draw shifts the random sequence for the designs that use rng afterwards.
        var base1 = Pick();
        var base2 = Pick();
        // Replaces a second colour that would vanish against the first. Moving five entries on,
        // wrapping at the end, gives a clearly different colour for each palette entry: the
        // closest such pair is 8 and 13, whose channels differ by 0.31 in total.
        if (Near(base1, base2)) base2 = Palette[(Array.IndexOf(Palette, base1) + 5) % Palette.Length];
        var contrast = Luma(base1) > 0.5f ? Black : White;
        // Each SkinKind has its case and there is no default, so a new kind without one would come
        // out as a canvas nobody has painted.
        switch (kind)
        {
            case SkinKind.Plain:
                c.T.Fill(Color.White);
                break;
            case SkinKind.Stripes:
                // In these Fill callbacks a runs from the front (0) to the tail (1), while b is
                // the height fraction on sides, nose and tail but the position across the car on
                // the top. That is why Region.Top is usually tested first.
                c.Fill((r, a, b) => r == Region.Top ? base1 : Band(b, 0.62f, 0.69f) ? base2 : Band(b, 0.715f, 0.735f) ? contrast : base1);
                // The range from -0.07 to 1.07 carries the stripes beyond the top panel into the
                // nose and tail strips beside it.
                c.TopRect(-0.07f, 0.34f, 1.07f, 0.45f, base2);
                c.TopRect(-0.07f, 0.55f, 1.07f, 0.66f, base2);
                c.TopRect(-0.07f, 0.465f, 1.07f, 0.475f, contrast);
                c.TopRect(-0.07f, 0.525f, 1.07f, 0.535f, contrast);
                break;
            case SkinKind.Flames:
                // A light base gives way to near black and a darker one is mixed down, so that the
                // flames stand out.
                c.Fill((r, a, b) => Luma(base1) > 0.6f ? Black : Color.Lerp(Black, base1, 0.55f));
                Flames(c, rng);
                break;
            case SkinKind.Racing:
                // The number lies between 1 and 98, so it has at most two digits for the disc: car
                // 14 with skin 2 gives 100 % 98 + 1 = 3.
                Racing(c, rng, base1, base2, (carId * 7 + skin) % 98 + 1);
                break;
            case SkinKind.Tribal:
                c.Fill((_, _, _) => base1);
                Tribal(c, rng, Luma(base1) > 0.45f ? Black : new Color(0.9f, 0.9f, 0.92f));
                break;
            case SkinKind.Camo:
                Camo(c, seed, rng.Next(3));
                break;
            case SkinKind.Checker:
                c.Fill((r, a, b) =>
                {
                    if (r == Region.Top) return a is > 0.3f and < 0.72f ? Check(a * 30f, b * 8f) : base1;
                    // The band is 0.16 high, which at 40 per unit makes 6.4 rows of squares; the
                    // two contrast strips below frame its cut edges.
                    return b is > 0.7f and < 0.86f ? Check(a * 34f, (b - 0.7f) * 40f) : base1;
                });
                c.SideRect(0f, 0.685f, 1f, 0.7f, contrast);
                c.SideRect(0f, 0.86f, 1f, 0.875f, contrast);
                break;
            case SkinKind.Gradient:
                // The blend is driven by 0.7 of the height plus 0.3 of the length, so it runs
                // diagonally: a = 0.5 and b = 0.6 feed 0.57 into the smooth step.
                c.Fill((r, a, b) => r == Region.Top ? Color.Lerp(base1, base2, 0.15f) : Color.Lerp(base1, base2, MathUtil.SmoothStep(0.3f, 0.95f, b * 0.7f + a * 0.3f)));
                c.SideRect(0f, 0.58f, 1f, 0.595f, contrast);
                break;
            case SkinKind.Police:
            case SkinKind.PoliceTow:
                // Conditions are tried from left to right. The tow variant shares this layout and
                // puts its extra word at 0.86, inside the black area that starts at 0.74, hence
                // the white ink.
                c.Fill((r, a, b) => r == Region.Top ? White : b > 0.74f ? Black : Band(b, 0.6f, 0.67f) ? PoliceBlue : White);
                c.SideText("POLICIA", 0.5f, 0.5f, 30f, Black);
                c.SideText("190", 0.86f, 0.52f, 20f, PoliceBlue);
                c.TopText("POLICIA", 0.2f, 0.5f, 24f, Black);
                c.TopText("190", 0.55f, 0.5f, 44f, Black);
                if (kind == SkinKind.PoliceTow) c.SideText("GUINCHO", 0.5f, 0.86f, 20f, White);
                break;
            case SkinKind.PoliceHighway:
            case SkinKind.HighwayTow:
                c.Fill((r, a, b) => r == Region.Top ? (a is > 0.35f and < 0.7f ? PoliceBlue : White) : Band(b, 0.58f, 0.7f) ? PoliceBlue : Band(b, 0.71f, 0.735f) ? Yellow : White);
                c.SideText("POLICIA RODOVIARIA", 0.5f, 0.5f, 20f, PoliceBlue);
                c.SideText("191", 0.5f, 0.64f, 16f, White);
                c.TopText("RODOVIARIA", 0.52f, 0.5f, 22f, White);
                if (kind == SkinKind.HighwayTow) c.SideText("GUINCHO", 0.5f, 0.84f, 20f, PoliceBlue);
                break;
            case SkinKind.Ambulance:
                c.Fill((r, a, b) => r == Region.Top ? White : Band(b, 0.62f, 0.7f) ? Red : White);
                c.SideText("AMBULANCIA", 0.42f, 0.5f, 26f, Red);
                c.SideCross(0.8f, 0.48f, 34f, Red);
                c.SideText("192", 0.82f, 0.82f, 18f, Red);
                c.TopCross(0.5f, 0.5f, 70f, Red);
                break;
            case SkinKind.Taxi:
                // The band is 0.08 high, and 25 rows per unit give exactly two rows of squares,
                // with 60 columns along the side.
                c.Fill((r, a, b) => r == Region.Top ? Yellow : b is > 0.62f and < 0.7f ? Check(a * 60f, (b - 0.62f) * 25f) : Yellow);
                c.SideText("TAXI", 0.5f, 0.5f, 34f, Black);
                c.TopText("TAXI", 0.5f, 0.5f, 40f, Black);
                break;
            case SkinKind.Mail:
                c.Fill((r, a, b) => r == Region.Top ? Yellow : b > 0.72f ? PoliceBlue : Yellow);
                c.SideText("CORREIO", 0.42f, 0.52f, 28f, PoliceBlue);
                c.SideEnvelope(0.82f, 0.5f, 46f, PoliceBlue);
                c.TopText("CORREIO", 0.5f, 0.5f, 30f, PoliceBlue);
                break;
            case SkinKind.School:
                c.Fill((r, a, b) => r == Region.Top ? Yellow : Band(b, 0.5f, 0.52f) || Band(b, 0.76f, 0.8f) ? Black : Yellow);
                c.SideText("ESCOLAR", 0.5f, 0.64f, 30f, Black);
                c.TopText("ESCOLAR", 0.5f, 0.5f, 34f, Black);
                break;
            case SkinKind.TV:
            {
                var violet = new Color(0.35f, 0.1f, 0.6f);
                // The edge of the coloured part slants from 0.55 at the front to 0.8 at the tail,
                // while its colour moves from blue to violet.
                c.Fill((r, a, b) => r == Region.Top ? White : b > 0.55f + 0.25f * a ? Color.Lerp(PoliceBlue, violet, a) : White);
                c.SideText("TV ZUL", 0.32f, 0.45f, 32f, violet);
                c.SideLens(0.72f, 0.42f, 30f, violet);
                c.TopText("TV ZUL", 0.5f, 0.5f, 40f, violet);
                break;
            }
            case SkinKind.Firm:
            {
                var green = new Color(0.05f, 0.5f, 0.25f);
                // The sine moves the edge between 0.62 and 0.78, giving a wavy boundary.
                c.Fill((r, a, b) => r == Region.Top ? White : b > 0.7f + 0.08f * MathF.Sin(a * 9f) ? green : White);
                c.SideText("ZUL ENTREGAS", 0.45f, 0.5f, 24f, green);
                c.SideBoxIcon(0.85f, 0.5f, 30f, green);
                break;
            }
            case SkinKind.Halloween:
                Halloween(c, rng);
                break;
            case SkinKind.Gas:
                c.Fill((r, a, b) => r == Region.Top ? White : b > 0.68f ? PoliceBlue : White);
                c.SideText("GAS", 0.3f, 0.48f, 40f, PoliceBlue);
                for (int k = 0; k < 3; k++) c.SideBottle(0.58f + 0.1f * k, 0.48f, 36f, new Color(0.95f, 0.45f, 0.05f));
                break;
            case SkinKind.Rat:
                Rat(c, seed, base1);
                break;
            case SkinKind.EggSeller:
            {
                var brown = new Color(0.55f, 0.3f, 0.1f);
                c.Fill((r, a, b) => r == Region.Top ? White : Band(b, 0.7f, 0.78f) ? Yellow : b > 0.78f ? brown : White);
                c.SideText("OVOS", 0.35f, 0.5f, 38f, brown);
                // The lowest bit of k drops every second egg by 0.04, which staggers the row.
                for (int k = 0; k < 4; k++) c.SideEgg(0.62f + 0.08f * k, 0.5f + 0.04f * (k & 1), 15f, new Color(0.98f, 0.94f, 0.85f), brown);
                break;
            }
            case SkinKind.TowCompany:
                // Adding b * 8 to the column count shifts the stripes sideways as b grows, which
                // makes them diagonal; each is a fortieth of the length wide.
                c.Fill((r, a, b) => r == Region.Top ? Yellow : b > 0.72f ? (((int)MathF.Floor((a * 40f + b * 8f)) & 1) == 0 ? Black : Yellow) : Yellow);
                c.SideText("GUINCHO 24H", 0.5f, 0.5f, 28f, Black);
                c.TopText("GUINCHO", 0.5f, 0.5f, 30f, Black);
                break;
        }
        return c.T.ToTexture(CatalogueKeys.Skin(carId, skin));
    }

    /// <summary>
    /// The upper limit is excluded, so bands that share a limit neither overlap nor leave a gap.
    /// </summary>
    static bool Band(float v, float a, float b) => v >= a && v < b;

    /// <summary>
    /// Weighted brightness for choosing dark or light ink. The palette's (0.98, 0.72, 0.05) comes
    /// to about 0.72 and gets black, while (0.05, 0.25, 0.75) comes to about 0.25 and gets white.
    /// </summary>
    static float Luma(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;

    /// <summary>
    /// Sums the differences of the three channels. No two different Palette entries are below 0.3,
    /// so with the present list this is true only when the same entry was drawn twice.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.3f;

    /// <summary>
    /// Each unit of x and y is one square, and squares whose two indices add up to an even number
    /// are black; callers set the square size by scaling the coordinates.
    /// </summary>
    static Color Check(float x, float y) => (((int)MathF.Floor(x) + (int)MathF.Floor(y)) & 1) == 0 ? Black : White;

    // ---- Designs ----------------------------------------------------------------------------

    static void Flames(Canvas c, Random rng)
    {
        // Ordered from the outermost flame to the core: each later layer is smaller and is painted
        // over the one before, so the order must stay.
        Color[] layers = [new(0.85f, 0.1f, 0.05f), new(0.98f, 0.5f, 0.05f), new(1f, 0.88f, 0.2f)];
        int tongues = 6;
        for (int layer = 0; layer < 3; layer++)
        {
            // Gives each layer its own wobble, so the coloured outlines do not run exactly
            // parallel.
            var r2 = new Random(rng.Next());
            float shrink = 1f - layer * 0.22f;
            for (int k = 0; k < tongues; k++)
            {
                float yc = 0.5f + 0.4f * k / (tongues - 1);
                // Seeded by k alone, so tongue k has the same base length (0.32 to 0.6) in all
                // three layers and on every car, and the inner layers shrink with the outer one.
                // Using rng here would break that nesting.
                float len = (0.32f + 0.28f * (float)new Random(k * 31 + 5).NextDouble()) * shrink;
                var pts = Tongue(0f, yc, len, 0.085f * shrink, 0.04f * (float)r2.NextDouble());
                c.SidePoly(pts, layers[layer]);
                var top = Tongue(0f, 0.2f + 0.6f * k / (tongues - 1), len * 0.55f, 0.09f * shrink, 0.03f);
                c.TopPoly(top, layers[layer]);
            }
        }
    }

    /// <summary>A flame tongue from x0 (the front) pointing back, centred on y, of length len and half height h.</summary>
    static List<Vector2> Tongue(float x0, float y, float len, float h, float wobble)
    {
        var up = new List<Vector2>();
        var down = new List<Vector2>();
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            // The power term falls from 1 at the root to 0 at the tip, which closes the tongue to
            // a point; the sine swells and pinches it on the way.
            float half = h * MathF.Pow(1f - t, 0.7f) * (1f + 0.25f * MathF.Sin(t * 9f));
            float bend = -0.05f * t * t + wobble * MathF.Sin(t * 6f);
            up.Add(new Vector2(x0 + len * t, y + bend - half));
            down.Add(new Vector2(x0 + len * t, y + bend + half * 0.8f));
        }
        // The upper edge runs from root to tip, so the lower one is reversed to run back, and
        // together they form one closed outline.
        down.Reverse();
        up.AddRange(down);
        // These two points start the shape slightly ahead of the front edge, so that no strip of
        // base colour shows before the flames.
        up.Insert(0, new Vector2(-0.02f, y - h));
        up.Add(new Vector2(-0.02f, y + h));
        return up;
    }

    static void Racing(Canvas c, Random rng, Color base1, Color base2, int number)
    {
        var contrast = Luma(base1) > 0.5f ? Black : White;
        c.Fill((r, a, b) => r == Region.Top ? (Band(b, 0.4f, 0.6f) ? base2 : base1) : b > 0.8f ? base2 : base1);
        c.SideRect(0f, 0.78f, 1f, 0.8f, contrast);
        c.SideCircleAt(0.5f, 0.56f, 44f, White);
        // The ring goes over the white disc of the same radius, and the number over both; another
        // order would hide one of them.
        c.SideCircleAt(0.5f, 0.56f, 44f, Black, ring: 3f);
        c.SideText(number.ToString(), 0.5f, 0.56f, 46f, Black, 1.4f);
        string[] sponsors = ["ZUL", "TURBO", "NITRO", "RACING", "GRIP", "VOLT"];
        // The two badges are drawn independently and may show the same word, but each one is
        // identical on both flanks.
        c.SideBadge(sponsors[rng.Next(sponsors.Length)], 0.2f, 0.68f, 16f, contrast, base2);
        c.SideBadge(sponsors[rng.Next(sponsors.Length)], 0.8f, 0.66f, 16f, contrast, base2);
        c.TopCircle(0.2f, 0.5f, 34f, White);
        c.TopText(number.ToString(), 0.2f, 0.5f, 36f, Black, 1.3f);
    }

    static void Tribal(Canvas c, Random rng, Color ink)
    {
        // A long blade with hooks above and below, from the front wheel to the tail.
        var side = new List<Vector2>();
        // Gives 6, 7 or 8 hooks, spread over the length from 0.08 to 0.94.
        int spikes = 6 + rng.Next(3);
        side.Add(new Vector2(0.05f, 0.72f));
        for (int i = 0; i < spikes; i++)
        {
            float a = 0.08f + 0.86f * i / spikes, b = 0.08f + 0.86f * (i + 1) / spikes;
            side.Add(new Vector2(a + (b - a) * 0.2f, 0.66f));
            // The tip lies 0.45 of a segment beyond the segment's end, so the hook leans
            // backwards; i & 1 alternates its height between 0.46 and 0.54.
            side.Add(new Vector2(b + (b - a) * 0.45f, 0.46f + 0.08f * (i & 1)));
            side.Add(new Vector2(b, 0.64f));
        }
        side.Add(new Vector2(1.02f, 0.7f));
        // Walks back from the tail to the front along the lower edge, so the points continue the
        // upper edge as a single outline.
        for (int i = spikes - 1; i >= 0; i--)
        {
            float a = 0.08f + 0.86f * i / spikes, b = 0.08f + 0.86f * (i + 1) / spikes;
            side.Add(new Vector2(b, 0.78f));
            side.Add(new Vector2(a + (b - a) * 0.1f, 0.93f - 0.05f * (i & 1)));
            side.Add(new Vector2(a + (b - a) * 0.3f, 0.8f));
        }
        c.SidePoly(side, ink);
        // Draws the top design twice, with s mirroring it about the centre line at 0.5.
        for (int s = -1; s <= 1; s += 2)
        {
            var top = new List<Vector2> { new(0f, 0.5f) };
            for (int i = 0; i < 4; i++)
            {
                float a = 0.04f + 0.1f * i;
                top.Add(new Vector2(a + 0.08f, 0.5f + s * (0.1f + 0.06f * i)));
                top.Add(new Vector2(a + 0.05f, 0.5f + s * 0.05f));
            }
            top.Add(new Vector2(0.5f, 0.5f));
            c.TopPoly(top, ink);
        }
    }

    static void Camo(Canvas c, int seed, int style)
    {
        Color[] colors = style switch
        {
            0 => [new(0.28f, 0.33f, 0.2f), new(0.4f, 0.42f, 0.26f), new(0.22f, 0.18f, 0.12f), new(0.08f, 0.09f, 0.07f)],
            1 => [new(0.62f, 0.62f, 0.64f), new(0.42f, 0.43f, 0.46f), new(0.85f, 0.85f, 0.87f), new(0.15f, 0.15f, 0.17f)],
            _ => [new(0.78f, 0.68f, 0.5f), new(0.62f, 0.5f, 0.34f), new(0.45f, 0.35f, 0.22f), new(0.88f, 0.8f, 0.62f)],
        };
        c.Fill((r, a, b) =>
        {
            // The offset of 7 makes the top sample another part of the noise field than the sides,
            // so the patches there are not a copy.
            float x = a * 9f, y = r == Region.Top ? b * 2.6f + 7f : b * 3.4f;
            float n1 = Noise.Fbm(x, y, 3, seed), n2 = Noise.Fbm(x + 13f, y + 5f, 3, seed + 1);
            // The second noise field is tested first, so its patches lie over the three tones that
            // n1 separates at 0.45 and 0.58.
            if (n2 > 0.62f) return colors[3];
            if (n1 > 0.58f) return colors[2];
            if (n1 > 0.45f) return colors[1];
            return colors[0];
        }, step: 2);
    }

    static void Halloween(Canvas c, Random rng)
    {
        var orange = new Color(0.95f, 0.45f, 0.05f);
        var purple = new Color(0.3f, 0.05f, 0.45f);
        c.Fill((r, a, b) => r == Region.Top ? Color.Lerp(purple, Black, 0.4f) : Color.Lerp(orange, purple, MathUtil.SmoothStep(0.35f, 1f, b)));
        for (int k = 0; k < 5; k++)
        {
            float x = 0.12f + 0.19f * k, y = 0.42f + 0.12f * (k % 2);
            // The bat's size varies from 22 to 28 pixels; the draw happens once per bat, so both
            // flanks match.
            c.SideBat(x, y, 22f + 6f * (float)rng.NextDouble(), Black);
        }
        c.SidePumpkin(0.5f, 0.78f, 26f, orange, Black);
        c.SideText("BOO", 0.82f, 0.8f, 22f, Black);
        c.TopWeb(0.15f, 0.5f, 60f, new Color(0.92f, 0.92f, 0.92f));
        c.TopPumpkin(0.55f, 0.5f, 34f, orange, Black);
    }

    static void Rat(Canvas c, int seed, Color faded)
    {
        var paint = Color.Lerp(faded, new Color(0.6f, 0.6f, 0.58f), 0.45f);
        var primer = new Color(0.52f, 0.53f, 0.52f);
        var rust = new Color(0.45f, 0.22f, 0.08f);
        c.Fill((r, a, b) =>
        {
            float x = a * 12f, y = r == Region.Top ? b * 3f + 20f : b * 4f;
            float n = Noise.Fbm(x, y, 4, seed);
            float m = Noise.Fbm(x * 2.5f + 4f, y * 2.5f, 3, seed + 3);
            // Rust appears where m exceeds 0.66, and already from 0.5 where b is above 0.85 off
            // the top, so it gathers along that edge. It is tested before primer and therefore
            // covers it, and it darkens as m rises.
            if (m > 0.66f || (b > 0.85f && m > 0.5f && r != Region.Top)) return Color.Lerp(rust, Black, (m - 0.5f) * 0.8f);
            if (n > 0.6f) return primer;
            return paint;
        }, step: 2);
    }

    // ---- The canvas of the skin layout ------------------------------------------------------

    sealed class Canvas(int size, int seed)
    {
        /// <summary>
        /// Public so that Build can fill it directly for the plain skin and turn it into the
        /// texture at the end.
        /// </summary>
        public readonly TextureBuilder T = new(size, size, seed);
        readonly float w = size, h = size;
        float SideH => SkinUv.SideBand * h;

        /// <summary>Every pixel: region and (fz, fy) on the sides, nose and tail, (fz, fx) on the top.</summary>
        public void Fill(Func<Region, float, float, Color> f, int step = 1)
        {
            // With step 2 and a size of 512 the callback runs 65,536 times instead of 262,144,
            // which matters for the layered noise of Camo and Rat.
            if (step > 1)
            {
                // Worked out on a coarser grid (noise patterns) and repeated over each block.
                var coarse = new Color[(size / step) * (size / step)];
                int cw = size / step;
                for (int by = 0; by < cw; by++)
                    for (int bx = 0; bx < cw; bx++) coarse[by * cw + bx] = At(f, bx * step + step * 0.5f, by * step + step * 0.5f);
                // The Math.Min calls keep the last pixels within the grid when the size is not a
                // multiple of step.
                T.Map((x, y, _) => coarse[Math.Min(y / step, cw - 1) * cw + Math.Min(x / step, cw - 1)]);
                return;
            }
            // Half a pixel is added to sample at pixel centres.
            T.Map((x, y, _) => At(f, x + 0.5f, y + 0.5f));
        }

        Color At(Func<Region, float, float, Color> f, float px, float py)
        {
            {
                // Rows run from the left side through the right side to the top band, whose two
                // ends hold the nose and the tail.
                float u = px / w, v = py / h;
                if (v < SkinUv.SideBand) return f(Region.Left, u, v / SkinUv.SideBand);
                // The right side is stored mirrored: u = 0.25 means fz 0.25 on the left but 0.75
                // here, so one callback puts a feature at the same place on both flanks.
                if (v < 2 * SkinUv.SideBand) return f(Region.Right, 1f - u, (v - SkinUv.SideBand) / SkinUv.SideBand);
                float fx = (v - 2 * SkinUv.SideBand) / SkinUv.TopBand;
                // Height runs from 1 at the picture's edge to 0.5 where the strip meets the top,
                // and the length is fixed at 0. A pattern below 0.5 therefore never shows on the
                // nose, and the tail works the same way from the other edge.
                if (u < SkinUv.NoseShare) return f(Region.Nose, 0f, 1f - 0.5f * u / SkinUv.NoseShare);
                if (u > 1f - SkinUv.NoseShare) return f(Region.Tail, 1f, 1f - 0.5f * (1f - u) / SkinUv.NoseShare);
                return f(Region.Top, (u - SkinUv.NoseShare) / (1f - 2 * SkinUv.NoseShare), fx);
            }
        }

        /// <summary>
        /// The inverse of what At does for the sides. fy is clamped, so polygon points cannot spill
        /// into the neighbouring band; fz is left free, and points beyond 0 or 1 leave the picture,
        /// where Raster clips them.
        /// </summary>
        Vector2 Side(bool right, float fz, float fy) =>
            new((right ? 1f - fz : fz) * w, (right ? SideH : 0f) + Math.Clamp(fy, 0f, 1f) * SideH);

        /// <summary>
        /// Here fz is unclamped as well, but values beyond 0 or 1 land in the nose and tail strips,
        /// which the long stripes rely on.
        /// </summary>
        Vector2 Top(float fz, float fx) =>
            new((SkinUv.NoseShare + (1f - 2 * SkinUv.NoseShare) * fz) * w, (2 * SkinUv.SideBand + SkinUv.TopBand * Math.Clamp(fx, 0f, 1f)) * h);

        public void SidePoly(IReadOnlyList<Vector2> pts, Color c)
        {
            // Every point is converted for each side, so the shape itself is mirrored on the right
            // and keeps pointing the same way along the car. The reversed winding does no harm
            // under the even-odd fill.
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
                Raster.Polygon(T, pts.Select(p => Side(right, p.X, p.Y)).ToList(), c);
        }

        public void TopPoly(IReadOnlyList<Vector2> pts, Color c) => Raster.Polygon(T, pts.Select(p => Top(p.X, p.Y)).ToList(), c);

        public void SideRect(float fz0, float fy0, float fz1, float fy1, Color c) =>
            SidePoly([new(fz0, fy0), new(fz1, fy0), new(fz1, fy1), new(fz0, fy1)], c);

        public void TopRect(float fz0, float fx0, float fz1, float fx1, Color c) =>
            TopPoly([new(fz0, fx0), new(fz1, fx0), new(fz1, fx1), new(fz0, fx1)], c);

        public void SideText(string text, float fz, float fy, float px, Color c, float weight = 1f)
        {
            // Only the anchor point is mirrored, not the letters, so the writing stays readable on
            // both flanks. The icon helpers below work the same way, with their sizes in pixels.
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                StrokeFont.Draw(T, text, p.X, p.Y, px, c, weight);
            }
        }

        public void TopText(string text, float fz, float fx, float px, Color c, float weight = 1f)
        {
            var p = Top(fz, fx);
            StrokeFont.Draw(T, text, p.X, p.Y, px, c, weight);
        }

        public void SideCircleAt(float fz, float fy, float radius, Color c, float ring = 0f)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                // A positive ring value is the line thickness of an outline; zero, the default,
                // means a filled disc.
                if (ring > 0f) T.Ring(p.X, p.Y, radius, ring, c);
                else T.Circle(p.X, p.Y, radius, c);
            }
        }

        public void TopCircle(float fz, float fx, float radius, Color c)
        {
            var p = Top(fz, fx);
            T.Circle(p.X, p.Y, radius, c);
        }

        public void SideBadge(string text, float fz, float fy, float px, Color ink, Color back)
        {
            // The extra px leaves room beside the word. At px 16 the plate is 27.2 high and
            // reaches 13.6 above and below the anchor.
            float width = StrokeFont.Width(text, px) + px;
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                T.RoundedRect(p.X - width * 0.5f, p.Y - px * 0.85f, width, px * 1.7f, px * 0.4f, back);
                StrokeFont.Draw(T, text, p.X, p.Y, px, ink);
            }
        }

        public void SideCross(float fz, float fy, float s, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                // Two bars of length s and thickness 0.34 s, each centred on the anchor, form the
                // cross.
                T.Rect(p.X - s * 0.5f, p.Y - s * 0.17f, s, s * 0.34f, c);
                T.Rect(p.X - s * 0.17f, p.Y - s * 0.5f, s * 0.34f, s, c);
            }
        }

        public void TopCross(float fz, float fx, float s, Color c)
        {
            var p = Top(fz, fx);
            T.Rect(p.X - s * 0.5f, p.Y - s * 0.17f, s, s * 0.34f, c);
            T.Rect(p.X - s * 0.17f, p.Y - s * 0.5f, s * 0.34f, s, c);
        }

        public void SideEnvelope(float fz, float fy, float s, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                float hw = s * 0.5f, hh = s * 0.32f;
                T.Rect(p.X - hw, p.Y - hh, s, hh * 2, c);
                // Leaves a border of 3 pixels. The inset is fixed, so s must stay above about 9.4
                // for the inner height, 0.64 s - 6, to be positive.
                T.Rect(p.X - hw + 3, p.Y - hh + 3, s - 6, hh * 2 - 6, White);
                T.Line(p.X - hw + 3, p.Y - hh + 3, p.X, p.Y + 2, 3f, c);
                T.Line(p.X + hw - 3, p.Y - hh + 3, p.X, p.Y + 2, 3f, c);
            }
        }

        public void SideLens(float fz, float fy, float r, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                T.Ring(p.X, p.Y, r, r * 0.22f, c);
                T.Circle(p.X, p.Y, r * 0.45f, c);
                // The highlight has the same pixel offset on both flanks, so it is not mirrored.
                T.Circle(p.X - r * 0.15f, p.Y - r * 0.15f, r * 0.12f, White);
            }
        }

        public void SideBoxIcon(float fz, float fy, float s, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                // The points are already pixels, so they go straight to Raster; SidePoly would
                // convert them a second time.
                Raster.Polygon(T, [new(p.X - s * 0.5f, p.Y - s * 0.2f), new(p.X, p.Y - s * 0.45f), new(p.X + s * 0.5f, p.Y - s * 0.2f),
                    new(p.X + s * 0.5f, p.Y + s * 0.35f), new(p.X - s * 0.5f, p.Y + s * 0.35f)], c);
                T.Line(p.X - s * 0.5f, p.Y - s * 0.2f, p.X + s * 0.5f, p.Y - s * 0.2f, 2f, White);
                T.Line(p.X, p.Y - s * 0.2f, p.X, p.Y + s * 0.35f, 2f, White);
            }
        }

        public void SideBottle(float fz, float fy, float s, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                T.RoundedRect(p.X - s * 0.3f, p.Y - s * 0.35f, s * 0.6f, s * 0.8f, s * 0.25f, c);
                // The neck ends at 0.32 s above the anchor while the body starts at 0.35 s, and
                // this small overlap avoids a gap.
                T.Rect(p.X - s * 0.1f, p.Y - s * 0.5f, s * 0.2f, s * 0.18f, c);
                T.Rect(p.X - s * 0.3f, p.Y, s * 0.6f, s * 0.06f, White);
            }
        }

        public void SideEgg(float fz, float fy, float s, Color fill, Color edge)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                // The edge shape is painted first and the smaller fill on top leaves an outline of
                // 0.2 s, or 3 pixels for s = 15.
                Raster.Polygon(T, Ellipse(p, s * 1.05f, s * 1.35f, 0.12f), edge);
                Raster.Polygon(T, Ellipse(p, s * 0.85f, s * 1.15f, 0.12f), fill);
            }
        }

        public void SideBat(float fz, float fy, float s, Color c)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                var p = Side(right, fz, fy);
                // The outline is symmetric about the anchor and 2 s wide, so it looks alike on
                // both flanks without mirroring.
                Raster.Polygon(T, 
                [
                    new(p.X, p.Y - s * 0.15f), new(p.X + s * 0.25f, p.Y - s * 0.35f), new(p.X + s * 0.5f, p.Y - s * 0.45f), new(p.X + s, p.Y - s * 0.1f),
                    new(p.X + s * 0.75f, p.Y + s * 0.05f), new(p.X + s * 0.55f, p.Y - s * 0.05f), new(p.X + s * 0.35f, p.Y + s * 0.15f), new(p.X + s * 0.15f, p.Y + s * 0.05f),
                    new(p.X, p.Y + s * 0.25f),
                    new(p.X - s * 0.15f, p.Y + s * 0.05f), new(p.X - s * 0.35f, p.Y + s * 0.15f), new(p.X - s * 0.55f, p.Y - s * 0.05f), new(p.X - s * 0.75f, p.Y + s * 0.05f),
                    new(p.X - s, p.Y - s * 0.1f), new(p.X - s * 0.5f, p.Y - s * 0.45f), new(p.X - s * 0.25f, p.Y - s * 0.35f),
                ], c);
            }
        }

        public void SidePumpkin(float fz, float fy, float r, Color fill, Color ink)
        {
            foreach (bool right in (ReadOnlySpan<bool>)[false, true]) Pumpkin(Side(right, fz, fy), r, fill, ink);
        }

        public void TopPumpkin(float fz, float fx, float r, Color fill, Color ink) => Pumpkin(Top(fz, fx), r, fill, ink);

        void Pumpkin(Vector2 p, float r, Color fill, Color ink)
        {
            // The dark, larger ellipse has to come first: what the second one leaves uncovered
            // becomes the rim, and the stem, eyes and mouth then go over both.
            Raster.Polygon(T, Ellipse(p, r * 1.25f, r, 0f), Color.Lerp(fill, Black, 0.35f));
            Raster.Polygon(T, Ellipse(p, r * 1.1f, r * 0.92f, 0f), fill);
            T.Rect(p.X - r * 0.1f, p.Y - r * 1.25f, r * 0.2f, r * 0.4f, new Color(0.2f, 0.35f, 0.1f));
            Raster.Polygon(T, [new(p.X - r * 0.55f, p.Y - r * 0.1f), new(p.X - r * 0.35f, p.Y - r * 0.45f), new(p.X - r * 0.15f, p.Y - r * 0.1f)], ink);
            Raster.Polygon(T, [new(p.X + r * 0.15f, p.Y - r * 0.1f), new(p.X + r * 0.35f, p.Y - r * 0.45f), new(p.X + r * 0.55f, p.Y - r * 0.1f)], ink);
            Raster.Polygon(T, [new(p.X - r * 0.6f, p.Y + r * 0.2f), new(p.X - r * 0.3f, p.Y + r * 0.35f), new(p.X, p.Y + r * 0.2f), new(p.X + r * 0.3f, p.Y + r * 0.35f),
                new(p.X + r * 0.6f, p.Y + r * 0.2f), new(p.X + r * 0.3f, p.Y + r * 0.6f), new(p.X - r * 0.3f, p.Y + r * 0.6f)], ink);
        }

        public void TopWeb(float fz, float fx, float r, Color c)
        {
            var p = Top(fz, fx);
            for (int k = 0; k < 8; k++)
            {
                // Eight spokes, 45 degrees apart.
                float a = k * MathF.PI / 4f;
                T.Line(p.X, p.Y, p.X + MathF.Cos(a) * r, p.Y + MathF.Sin(a) * r, 1.5f, c);
            }
            for (int ring = 1; ring <= 3; ring++)
                for (int k = 0; k < 8; k++)
                {
                    // Dividing by 3.4 rather than 3 keeps the outer ring inside the spoke ends:
                    // for r = 60 the rings lie at about 17.6, 35.3 and 52.9.
                    float a0 = k * MathF.PI / 4f, a1 = (k + 1) * MathF.PI / 4f, rr = r * ring / 3.4f;
                    T.Line(p.X + MathF.Cos(a0) * rr, p.Y + MathF.Sin(a0) * rr, p.X + MathF.Cos(a1) * rr, p.Y + MathF.Sin(a1) * rr, 1.2f, c);
                }
        }

        static List<Vector2> Ellipse(Vector2 c, float rx, float ry, float egg)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < 28; i++)
            {
                float a = MathF.Tau * i / 28;
                float y = MathF.Sin(a);
                // A positive egg value widens the half with larger y and narrows the other, giving
                // an egg shape; with 0 it is a plain ellipse.
                pts.Add(new Vector2(c.X + MathF.Cos(a) * rx * (1f + egg * y), c.Y + y * ry));
            }
            return pts;
        }
    }
}
