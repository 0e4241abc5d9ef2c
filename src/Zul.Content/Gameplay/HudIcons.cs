/*
 * Draws the HUD's icons from formulas instead of image files. An icon property passes Icon a
 * function that gives a point's signed distance to the shape, negative inside; the drawings lie
 * within about -1 to 1 on both axes, with y up. Basic shapes from UiSprites are combined with U,
 * Cut, Inter and Outline, and Arc, CarSide and Person add larger pieces. Icon has FromDistance
 * turn the function into a texture and keeps the sprite in a shared cache under its name.
 */
using Zul.Platform.UI;
using static Zul.Platform.UI.UiSprites;

namespace Zul.Content.Gameplay;

/// <summary>
/// The gameplay HUD's own white icons (the UI kit's set covers the menus), drawn from distance
/// fields like the kit's so they stay sharp at any size; an Image tints them. Made once, on first use.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Keyed by icon name alone, so two icons given the same name would share whichever was drawn
    /// first, even at different sizes. Read and written only under the lock in Icon.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static Sprite Icon(string name, Func<Vector2, float> sdf, int size = IconSize)
    {
        // Drawing happens inside the lock, so two threads asking for the same icon cannot both
        // make it. An entry whose texture has been disposed counts as missing and is drawn again
        // and replaced, so callers should ask the property again instead of keeping a sprite past
        // its texture's life.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && !s.Texture.IsDisposed) return s;
            s = new Sprite(FromDistance(size, size, sdf, "hud " + name), name);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// With negative meaning inside, the smaller distance gives the union of shapes. Cut keeps what
    /// is in a but not in b by flipping b's sign, and Inter takes the larger value to keep the
    /// common part.
    /// </summary>
    static float U(float a, float b) => MathF.Min(a, b);
    static float U(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));
    static float Cut(float a, float b) => MathF.Max(a, -b);
    static float Inter(float a, float b) => MathF.Max(a, b);
    static float Line(Vector2 p, Vector2 a, Vector2 b, float w = 0.09f) => Segment(p, a, b, w);
    /// <summary>
    /// Turns a filled shape into a band centred on its edge. The band reaches w to each side, so it
    /// is 2w thick and extends w beyond the shape.
    /// </summary>
    static float Outline(float d, float w = 0.085f) => MathF.Abs(d) - w;
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Part of a ring between two angles (degrees, 0 right, anticlockwise).</summary>
    static float Arc(Vector2 p, Vector2 c, float r, float w, float from, float to)
    {
        // Atan2 gives -180 to 180, while callers pass angles up to 340, so the difference from the
        // middle has to be wrapped. For an arc from 200 to 340 the middle is 270; a point straight
        // below has angle -90, a difference of -360, and wraps to 0, inside the arc. Adding 540
        // keeps the second remainder positive. The from angle must be below the to angle, or the
        // half span turns negative and only the end caps remain.
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float mid = (from + to) / 2f, half = (to - from) / 2f;
        float off = MathF.Abs(((a - mid) % 360f + 540f) % 360f - 180f);
        if (off <= half) return MathF.Abs(d.Length() - r) - w;
        float Rad(float deg) => deg * MathF.PI / 180f;
        // Past the ends, the distance to the nearer end point minus w gives round caps as thick as
        // the band.
        var e1 = c + r * V(MathF.Cos(Rad(from)), MathF.Sin(Rad(from)));
        var e2 = c + r * V(MathF.Cos(Rad(to)), MathF.Sin(Rad(to)));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - w;
    }

    // A car seen from the side, used by several icons: body, cabin, wheel arches cut out.
    static float CarSide(Vector2 p, float cabinTop = 0.18f)
    {
        // Boxes take a centre and half sizes, so cabinTop is the cabin's half height: 0.18 around
        // y 0.02 puts the roof at 0.20.
        float body = RoundBox(p, V(0f, -0.22f), V(0.86f, 0.2f), 0.1f);
        float cabin = RoundBox(p, V(0.02f, 0.02f), V(0.42f, cabinTop), 0.14f);
        float d = U(body, cabin);
        d = Cut(d, Circle(p, V(-0.48f, -0.44f), 0.24f));
        d = Cut(d, Circle(p, V(0.48f, -0.44f), 0.24f));
        // Wheels are added after the arches are cut, since the larger arch circles would otherwise
        // remove them. Radii 0.24 and 0.17 leave a clear ring of 0.07 around each wheel.
        return U(d, Circle(p, V(-0.48f, -0.44f), 0.17f), Circle(p, V(0.48f, -0.44f), 0.17f));
    }

    public static Sprite Porta => Icon("door", p =>
    {
        float door = RoundBox(p, V(0f, -0.05f), V(0.56f, 0.78f), 0.14f);
        float window = RoundBox(p, V(0.04f, 0.36f), V(0.4f, 0.26f), 0.08f);
        float handle = Line(p, V(0.12f, -0.12f), V(0.38f, -0.12f), 0.07f);
        // Window and handle are holes, not added shapes: in a one-colour icon they show only where
        // the door is missing.
        return Cut(Cut(door, window), handle);
    });

    public static Sprite Capo => Icon("hood", p =>
    {
        // The notch removes the bonnet's upper part, down to y -0.18, so the slanted line reads as
        // a lid lifted off the car. The line starts low at the nose, on the left, and rises
        // towards the cabin; the boot icon mirrors this at the tail.
        float car = Cut(CarSide(p), RoundBox(p, V(-0.6f, -0.06f), V(0.3f, 0.12f), 0.02f));
        return U(car, Line(p, V(-0.86f, -0.08f), V(-0.3f, 0.5f), 0.08f));
    });

    public static Sprite PortaMala => Icon("trunk", p =>
    {
        float car = Cut(CarSide(p), RoundBox(p, V(0.62f, -0.06f), V(0.26f, 0.12f), 0.02f));
        return U(car, Line(p, V(0.86f, -0.08f), V(0.34f, 0.52f), 0.08f));
    });

    public static Sprite TetoSolar => Icon("sunroof", p =>
    {
        float body = Outline(RoundBox(p, V(0f, 0f), V(0.5f, 0.88f), 0.32f), 0.08f);
        float glass = RoundBox(p, V(0f, 0.08f), V(0.26f, 0.3f), 0.06f);
        return U(body, glass, Line(p, V(-0.36f, -0.42f), V(0.36f, -0.42f), 0.06f));
    });

    public static Sprite Capota => Icon("soft top", p =>
    {
        // Has its own body, because CarSide comes with a fixed cabin. An arc from 10 to 170
        // degrees forms the soft roof, and two short lines suggest its frame.
        float body = RoundBox(p, V(0f, -0.3f), V(0.86f, 0.18f), 0.1f);
        body = Cut(body, Circle(p, V(-0.48f, -0.5f), 0.22f));
        body = Cut(body, Circle(p, V(0.48f, -0.5f), 0.22f));
        float top = Arc(p, V(0.02f, -0.14f), 0.52f, 0.09f, 10f, 170f);
        float bows = U(Line(p, V(-0.2f, -0.12f), V(-0.24f, 0.32f), 0.05f), Line(p, V(0.22f, -0.12f), V(0.26f, 0.32f), 0.05f));
        return U(U(body, top, bows), Circle(p, V(-0.48f, -0.5f), 0.15f), Circle(p, V(0.48f, -0.5f), 0.15f));
    });

    public static Sprite Aerofolio => Icon("spoiler", p =>
    {
        float wing = RoundBox(p, V(0f, 0.34f), V(0.82f, 0.12f), 0.08f);
        float struts = U(Line(p, V(-0.42f, 0.26f), V(-0.42f, -0.3f), 0.08f), Line(p, V(0.42f, 0.26f), V(0.42f, -0.3f), 0.08f));
        float deck = RoundBox(p, V(0f, -0.46f), V(0.86f, 0.14f), 0.06f);
        return U(wing, struts, deck);
    });

    public static Sprite Lona => Icon("tarp", p =>
    {
        float bed = Cut(RoundBox(p, V(0f, -0.36f), V(0.86f, 0.22f), 0.08f), Circle(p, V(0.48f, -0.6f), 0.22f));
        bed = Cut(bed, Circle(p, V(-0.48f, -0.6f), 0.22f));
        // Measures the gap to the sine curve straight up and down, which is cheap but makes steep
        // parts look thinner: at the steepest slope, 0.12 × 7.5 = 0.9, the band is about three
        // quarters of its full thickness. Beyond x ±0.84 the value 1 means far outside, so the
        // union ignores it.
        float wave = p.X is > -0.84f and < 0.84f ? MathF.Abs(p.Y - 0.1f - 0.12f * MathF.Sin(p.X * 7.5f)) - 0.09f : 1f;
        float ties = U(Line(p, V(-0.8f, 0.05f), V(-0.8f, -0.2f), 0.05f), Line(p, V(0.8f, 0.05f), V(0.8f, -0.2f), 0.05f));
        return U(U(bed, wave, ties), Circle(p, V(-0.48f, -0.6f), 0.15f), Circle(p, V(0.48f, -0.6f), 0.15f));
    });

    public static Sprite Limpador => Icon("wipers", p =>
    {
        // The arc's ends lie at x about ±1.0 (1.3 × cos 40°), above the ends of the bottom line,
        // so the two together outline the windscreen.
        float glass = Arc(p, V(0f, -0.78f), 1.3f, 0.07f, 40f, 140f);
        float glassLow = Line(p, V(-1f, -0.75f), V(1f, -0.75f), 0.07f);
        float arm = U(Line(p, V(-0.25f, -0.66f), V(-0.7f, 0.2f), 0.08f), Line(p, V(0.35f, -0.66f), V(-0.05f, 0.26f), 0.08f));
        return U(Inter(glass, -p.Y - 0.9f), glassLow, arm);
    });

    public static Sprite Vidro => Icon("window", p =>
    {
        float frame = Outline(RoundBox(p, V(0f, 0.12f), V(0.72f, 0.58f), 0.16f), 0.08f);
        float shaft = Line(p, V(0f, 0.42f), V(0f, -0.2f), 0.08f);
        float head = Triangle(p, V(-0.28f, -0.12f), V(0.28f, -0.12f), V(0f, -0.42f));
        float door = Line(p, V(-0.8f, -0.7f), V(0.8f, -0.7f), 0.09f);
        return U(U(frame, shaft, head), door);
    });

    public static Sprite Neon => Icon("neon", p =>
    {
        // Lowering the sample point by 0.22 raises the car by 0.22. Its wheels then end at y
        // -0.39, which leaves room for the two rows of dashes at -0.7 and -0.88.
        float car = CarSide(p + V(0f, -0.22f));
        float glow = 1f;
        for (int i = 0; i < 4; i++)
        {
            float x = -0.66f + i * 0.44f;
            glow = U(glow, Line(p, V(x - 0.12f, -0.7f), V(x + 0.12f, -0.7f), 0.06f));
            glow = U(glow, Line(p, V(x - 0.06f, -0.88f), V(x + 0.06f, -0.88f), 0.05f));
        }
        return U(car, glow);
    });

    public static Sprite Led => Icon("led", p =>
    {
        float bulb = Circle(p, V(0f, 0.1f), 0.36f);
        float cap = RoundBox(p, V(0f, -0.4f), V(0.2f, 0.14f), 0.05f);
        // Starts from 1, a value well outside any shape, so that the first union in the loop
        // simply takes the first ray. The loops in the other icons start the same way.
        float rays = 1f;
        for (int i = 0; i < 5; i++)
        {
            // Gives rays at 20, 55, 90, 125 and 160 degrees, even on both sides of straight up.
            float a = (20f + i * 35f) * MathF.PI / 180f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            rays = U(rays, Line(p, V(0f, 0.1f) + dir * 0.56f, V(0f, 0.1f) + dir * 0.82f, 0.06f));
        }
        return U(bulb, cap, rays);
    });

    /// <summary>
    /// Each circle is outlined before the union, so the lines stay visible where the circles
    /// overlap; outlining the joined shape would keep only the outer contour.
    /// </summary>
    public static Sprite Rgb => Icon("rgb", p =>
        U(Outline(Circle(p, V(0f, 0.28f), 0.38f), 0.07f),
          Outline(Circle(p, V(-0.3f, -0.22f), 0.38f), 0.07f),
          Outline(Circle(p, V(0.3f, -0.22f), 0.38f), 0.07f)));

    public static Sprite GiroFlex => Icon("beacon", p =>
    {
        // The second term is a half plane that keeps points above y -0.3, which leaves the upper
        // half of the circle standing on the bar.
        float dome = Inter(Circle(p, V(0f, -0.3f), 0.42f), -(p.Y + 0.3f));
        float baseBar = RoundBox(p, V(0f, -0.48f), V(0.56f, 0.12f), 0.05f);
        float rays = U(Line(p, V(0f, 0.3f), V(0f, 0.72f), 0.07f),
            U(Line(p, V(-0.5f, 0.12f), V(-0.78f, 0.4f), 0.07f), Line(p, V(0.5f, 0.12f), V(0.78f, 0.4f), 0.07f)));
        return U(dome, baseBar, rays);
    });

    public static Sprite Buzina => Icon("horn", p =>
    {
        // The bell is a four-sided shape made of two triangles that share the diagonal from
        // (-0.16, -0.14) to (0.72, 0.62); move those corners in both.
        float bell = Triangle(p, V(-0.16f, -0.14f), V(-0.16f, 0.14f), V(0.72f, 0.62f));
        float bell2 = Triangle(p, V(-0.16f, -0.14f), V(0.72f, 0.62f), V(0.72f, -0.62f));
        float pipe = RoundBox(p, V(-0.48f, 0f), V(0.34f, 0.13f), 0.05f);
        float waves = Arc(p, V(0.5f, 0f), 0.45f, 0.05f, -35f, 35f);
        return U(U(bell, bell2), pipe, waves);
    });

    public static Sprite Suspensao => Icon("suspension", p =>
    {
        float plates = U(RoundBox(p, V(0f, 0.78f), V(0.5f, 0.08f), 0.04f), RoundBox(p, V(0f, -0.78f), V(0.5f, 0.08f), 0.04f));
        float coil = 1f;
        const int turns = 5;
        for (int i = 0; i < turns; i++)
        {
            // Each turn is a stroke to the right and one back, and its end height equals the next
            // turn's start, so the zigzag is unbroken. The first turn goes from -0.66 through
            // -0.528 to -0.396, and the fifth ends at 0.66, just short of the upper plate.
            float y0 = -0.66f + i * 1.32f / turns, y1 = y0 + 0.66f / turns, y2 = y0 + 1.32f / turns;
            coil = U(coil, Line(p, V(-0.42f, y0), V(0.42f, y1), 0.07f));
            coil = U(coil, Line(p, V(0.42f, y1), V(-0.42f, y2), 0.07f));
        }
        return U(plates, coil);
    });

    public static Sprite Zoom => Icon("zoom", p =>
    {
        float lens = Outline(Circle(p, V(-0.16f, 0.16f), 0.46f), 0.1f);
        // Starts 0.48 from the lens centre, on the rim of radius 0.46, so the handle joins the
        // ring without entering the glass.
        float handle = Line(p, V(0.18f, -0.18f), V(0.66f, -0.66f), 0.13f);
        float plus = U(Line(p, V(-0.38f, 0.16f), V(0.06f, 0.16f), 0.07f), Line(p, V(-0.16f, -0.06f), V(-0.16f, 0.38f), 0.07f));
        return U(lens, handle, plus);
    });

    public static Sprite Oculos => Icon("glasses", p =>
    {
        float left = RoundBox(p, V(-0.44f, -0.06f), V(0.32f, 0.22f), 0.14f);
        float right = RoundBox(p, V(0.44f, -0.06f), V(0.32f, 0.22f), 0.14f);
        float bridge = Arc(p, V(0f, 0.02f), 0.15f, 0.05f, 20f, 160f);
        float temples = U(Line(p, V(-0.76f, 0.08f), V(-0.92f, 0.28f), 0.05f), Line(p, V(0.76f, 0.08f), V(0.92f, 0.28f), 0.05f));
        return U(U(left, right), bridge, temples);
    });

    static float Person(Vector2 p, Vector2 at, float s)
    {
        // Works in the figure's own scale and multiplies the result by s, so distances come back
        // in icon units and the edge is as sharp at any scale. The shoulders are the top half of a
        // circle, cut flat at y -0.64.
        var q = (p - at) / s;
        float head = Circle(q, V(0f, 0.36f), 0.28f);
        float body = Inter(Circle(q, V(0f, -0.64f), 0.6f), -(q.Y + 0.64f));
        return U(head, body) * s;
    }

    /// <summary>
    /// The front figure, enlarged to 1.18, is cut out of the one behind, which leaves a gap between
    /// them; without it two white shapes would merge into one.
    /// </summary>
    public static Sprite Companheiro => Icon("companion", p =>
        U(Person(p, V(-0.32f, 0.08f), 1f), Cut(Person(p, V(0.38f, -0.02f), 0.86f), Person(p, V(-0.32f, 0.08f), 1.18f))));

    public static Sprite Visao => Icon("view", p =>
    {
        // Two circles of radius 1.02, centred 0.62 above and below, overlap in a pointed eye 0.40
        // high and about 0.81 wide to each side of the centre.
        float eye = Inter(Circle(p, V(0f, -0.62f), 1.02f), Circle(p, V(0f, 0.62f), 1.02f));
        float outline = Outline(eye, 0.08f);
        return U(outline, Circle(p, V(0f, 0f), 0.22f));
    });

    public static Sprite Emote => Icon("emote", p =>
    {
        float face = Outline(Circle(p, Vector2.Zero, 0.8f), 0.08f);
        float eyes = U(Circle(p, V(-0.28f, 0.2f), 0.1f), Circle(p, V(0.28f, 0.2f), 0.1f));
        float smile = Arc(p, V(0f, 0.02f), 0.44f, 0.07f, 200f, 340f);
        return U(face, eyes, smile);
    });

    public static Sprite Danca => Icon("dance", p =>
    {
        float head = Circle(p, V(0.1f, 0.62f), 0.18f);
        float body = Line(p, V(0.06f, 0.38f), V(-0.08f, -0.18f), 0.1f);
        float armUp = Line(p, V(0.04f, 0.24f), V(0.56f, 0.62f), 0.08f);
        float armDown = Line(p, V(0.0f, 0.16f), V(-0.5f, 0.0f), 0.08f);
        float legA = Line(p, V(-0.08f, -0.18f), V(0.34f, -0.78f), 0.09f);
        float legB = Line(p, V(-0.08f, -0.18f), V(-0.46f, -0.5f), 0.09f);
        // Starts where the line before it ends, at the knee; move both points together.
        float legB2 = Line(p, V(-0.46f, -0.5f), V(-0.3f, -0.84f), 0.09f);
        return U(U(head, body, armUp), U(armDown, legA), U(legB, legB2));
    });

    public static Sprite Sair => Icon("get out", p =>
    {
        // Opens a doorway in the frame's right side. That side's band covers x 0.04 to 0.20 and
        // the cutting box 0.04 to 0.24, so the wall is removed completely for y within ±0.3 and
        // the arrow passes through. The arrow is joined afterwards, so the cut does not touch it.
        float frame = Cut(Outline(RoundBox(p, V(-0.3f, 0f), V(0.42f, 0.78f), 0.1f), 0.08f), RoundBox(p, V(0.14f, 0f), V(0.1f, 0.3f), 0f));
        float shaft = Line(p, V(-0.3f, 0f), V(0.58f, 0f), 0.09f);
        float head = Triangle(p, V(0.5f, 0.3f), V(0.5f, -0.3f), V(0.9f, 0f));
        return U(frame, shaft, head);
    });

    public static Sprite Entrar => Icon("get in", p =>
    {
        // The doorway is on the left here, and the arrow's tip stops inside the frame at x 0.34,
        // so it reads as going in.
        float frame = Cut(Outline(RoundBox(p, V(0.3f, 0f), V(0.42f, 0.78f), 0.1f), 0.08f), RoundBox(p, V(-0.14f, 0f), V(0.1f, 0.3f), 0f));
        float shaft = Line(p, V(-0.9f, 0f), V(0.0f, 0f), 0.09f);
        float head = Triangle(p, V(-0.06f, 0.3f), V(-0.06f, -0.3f), V(0.34f, 0f));
        return U(frame, shaft, head);
    });

    public static Sprite Farol => Icon("headlights", p =>
    {
        // Keeps the right half of the circle, which gives a lamp with a flat back at x -0.36.
        float lamp = Inter(Circle(p, V(-0.36f, 0f), 0.54f), -(p.X + 0.36f));
        float beams = 1f;
        for (int i = 0; i < 3; i++)
        {
            float y = 0.34f - i * 0.34f;
            beams = U(beams, Line(p, V(0.36f, y), V(0.84f, y - 0.14f), 0.07f));
        }
        return U(lamp, beams);
    });

    public static Sprite Carretinha => Icon("trailer", p =>
    {
        float box = RoundBox(p, V(0.16f, 0.08f), V(0.62f, 0.36f), 0.08f);
        float tongue = Line(p, V(-0.46f, -0.2f), V(-0.9f, -0.2f), 0.07f);
        float wheel = Outline(Circle(p, V(0.16f, -0.44f), 0.2f), 0.07f);
        // The box is cut with radius 0.3 and the wheel's ring reaches 0.27, so a thin gap of 0.03
        // separates them.
        return U(Cut(box, Circle(p, V(0.16f, -0.44f), 0.3f)), tongue, wheel);
    });

    public static Sprite Rampa => Icon("bed", p =>
    {
        float bed = Line(p, V(-0.86f, -0.62f), V(0.42f, 0.2f), 0.09f);
        float cab = RoundBox(p, V(0.66f, 0.0f), V(0.22f, 0.36f), 0.08f);
        float wheel = Circle(p, V(0.56f, -0.56f), 0.18f);
        float arrow = U(Line(p, V(-0.52f, 0.18f), V(-0.16f, 0.44f), 0.07f), Triangle(p, V(-0.24f, 0.58f), V(-0.04f, 0.3f), V(0.04f, 0.58f)));
        return U(U(bed, cab, wheel), arrow);
    });

    public static Sprite Radio => Icon("radio", p =>
    {
        float box = Outline(RoundBox(p, V(0f, -0.16f), V(0.8f, 0.5f), 0.12f), 0.08f);
        float dial = Circle(p, V(0.38f, -0.16f), 0.2f);
        float grille = U(Line(p, V(-0.58f, 0.04f), V(-0.06f, 0.04f), 0.05f), Line(p, V(-0.58f, -0.16f), V(-0.06f, -0.16f), 0.05f), Line(p, V(-0.58f, -0.36f), V(-0.06f, -0.36f), 0.05f));
        float antenna = Line(p, V(-0.4f, 0.34f), V(0.36f, 0.82f), 0.06f);
        return U(U(box, dial, grille), antenna);
    });

    public static Sprite Arquivo => Icon("file", p =>
    {
        // The corner is cut off before the outline is taken, so the page's border follows the
        // slanted edge as well.
        float page = Outline(Cut(RoundBox(p, V(0f, 0f), V(0.56f, 0.8f), 0.08f), Triangle(p, V(0.2f, 0.9f), V(0.7f, 0.9f), V(0.7f, 0.4f))), 0.08f);
        float fold = Line(p, V(0.16f, 0.8f), V(0.56f, 0.4f), 0.07f);
        float note = U(Circle(p, V(-0.12f, -0.36f), 0.16f), Line(p, V(0.02f, -0.36f), V(0.02f, 0.14f), 0.06f));
        return U(page, fold, note);
    });

    public static Sprite Loja => Icon("shop", p =>
    {
        float roof = Triangle(p, V(-0.9f, 0.2f), V(0.9f, 0.2f), V(0f, 0.84f));
        float walls = Outline(RoundBox(p, V(0f, -0.32f), V(0.68f, 0.5f), 0.04f), 0.08f);
        float door = RoundBox(p, V(0f, -0.5f), V(0.2f, 0.32f), 0.03f);
        return U(roof, walls, door);
    });

    public static Sprite Passageiro => Icon("passenger", p =>
    {
        float seatBack = RoundBox(p, V(-0.36f, 0.14f), V(0.16f, 0.6f), 0.1f);
        float seat = RoundBox(p, V(0.06f, -0.42f), V(0.5f, 0.14f), 0.08f);
        float head = Circle(p, V(0.12f, 0.6f), 0.2f);
        // Torso, leg and shin share end points at the hip and the knee, so the seated figure bends
        // without gaps.
        float torso = Line(p, V(0.02f, 0.32f), V(-0.06f, -0.22f), 0.12f);
        float leg = Line(p, V(-0.06f, -0.22f), V(0.56f, -0.22f), 0.11f);
        float shin = Line(p, V(0.56f, -0.22f), V(0.64f, -0.74f), 0.1f);
        return U(U(seatBack, seat), U(head, torso), U(leg, shin));
    });

    /// <summary>A speedometer face: a 270° scale with long ticks every 20 km/h and short ones between.</summary>
    public static Sprite Mostrador => Icon("dial", p =>
    {
        float ring = Arc(p, Vector2.Zero, 0.92f, 0.035f, -45f, 225f);
        float ticks = 1f;
        for (int i = 0; i <= 24; i++)
        {
            // Twenty-five ticks run clockwise from 225 to -45 degrees in steps of 11.25. With
            // HudDashboard's default maximum of 240 each step is 10 km/h, so tick 12 is 120 km/h,
            // straight up, where AnguloPonteiro gives 0. The 225 and 270 repeat Inicio and Arco
            // there, and changing the maximum rescales the needle but not these ticks.
            float a = (225f - i * 270f / 24f) * MathF.PI / 180f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            bool longTick = i % 2 == 0;
            ticks = U(ticks, Line(p, dir * (longTick ? 0.7f : 0.78f), dir * 0.9f, longTick ? 0.035f : 0.022f));
        }
        return U(ring, ticks);
    }, 256);

    /// <summary>A thin bar of the fuel gauge, nine-sliced like the kit's rounded rectangles.</summary>
    public static Sprite Barra => RoundedRect(14);

    /// <summary>
    /// Reading the properties draws each listed icon not yet in the cache, so the first call does
    /// all that work at once. The names repeat the cache keys by hand and must be kept equal to
    /// them; Barra is left out, as it comes from the kit and not from Icon.
    /// </summary>
    public static IReadOnlyList<(string Name, Sprite Sprite)> All() =>
    [
        ("door", Porta), ("hood", Capo), ("trunk", PortaMala), ("sunroof", TetoSolar), ("soft top", Capota), ("spoiler", Aerofolio),
        ("tarp", Lona), ("wipers", Limpador), ("window", Vidro), ("neon", Neon), ("led", Led), ("rgb", Rgb), ("beacon", GiroFlex),
        ("horn", Buzina), ("suspension", Suspensao), ("zoom", Zoom), ("glasses", Oculos), ("companion", Companheiro), ("view", Visao),
        ("emote", Emote), ("dance", Danca), ("get out", Sair), ("get in", Entrar), ("headlights", Farol), ("trailer", Carretinha),
        ("bed", Rampa), ("radio", Radio), ("file", Arquivo), ("shop", Loja), ("passenger", Passageiro), ("dial", Mostrador),
    ];
}
