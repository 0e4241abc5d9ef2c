/*
 * Draws street lights, plants, benches, cars and other small props as simple shapes, and holds the
 * colours that the road code shares. Each prop method turns the sink's Detail flag on, adds its
 * shapes relative to a foot or centre point at ground level, and puts the flag back. Some props
 * also register a solid box, and street lights add a lamp position. The plants take their
 * variation from the caller's random stream, so the number and order of draws here affect whatever
 * is built from that stream afterwards.
 */
namespace Zul.Content.World;

/// <summary>Low-poly street furniture and plants, drawn into a <see cref="GeometrySink"/>.</summary>
public static class CityProps
{
    public static Color C(float r, float g, float b) => new(r, g, b);

    public static readonly Color Asphalt = C(0.25f, 0.255f, 0.27f);
    public static readonly Color AsphaltLot = C(0.30f, 0.30f, 0.315f);
    public static readonly Color Pavement = C(0.66f, 0.65f, 0.62f);
    public static readonly Color PavementWarm = C(0.72f, 0.67f, 0.6f);
    public static readonly Color KerbStone = C(0.8f, 0.8f, 0.78f);
    public static readonly Color Concrete = C(0.56f, 0.56f, 0.55f);
    public static readonly Color PaintWhite = C(0.96f, 0.96f, 0.94f);
    public static readonly Color PaintYellow = C(0.98f, 0.78f, 0.16f);
    public static readonly Color MetalDark = C(0.26f, 0.28f, 0.30f);
    public static readonly Color Wood = C(0.55f, 0.38f, 0.24f);
    public static readonly Color Bark = C(0.42f, 0.30f, 0.20f);

    /// <summary>
    /// Pick turns a draw into an index by remainder, so adding, removing or reordering entries
    /// recolours the plants of an existing seed.
    /// </summary>
    public static readonly Color[] Greens =
    [
        C(0.30f, 0.55f, 0.22f), C(0.24f, 0.48f, 0.20f), C(0.38f, 0.62f, 0.25f), C(0.28f, 0.52f, 0.30f),
        C(0.45f, 0.64f, 0.24f), C(0.20f, 0.42f, 0.22f),
    ];

    public static readonly Color[] CarColours =
    [
        C(0.85f, 0.1f, 0.1f), C(0.95f, 0.95f, 0.95f), C(0.12f, 0.12f, 0.14f), C(0.2f, 0.35f, 0.7f), C(0.7f, 0.72f, 0.75f),
        C(0.95f, 0.75f, 0.1f), C(0.2f, 0.55f, 0.35f), C(0.5f, 0.15f, 0.2f), C(0.3f, 0.6f, 0.85f),
    ];

    /// <summary>A street light on the pavement at <paramref name="foot"/>, its arm reaching over the road along <paramref name="toRoad"/>.</summary>
    public static void StreetLight(GeometrySink s, Vector3 foot, Vector3 toRoad, float height = 7.2f)
    {
        // The caller may already be drawing with Detail on or off, so its value is kept here and
        // restored after the last shape.
        bool was = s.Detail;
        s.Detail = true;
        s.Prism(CityMat.Painted, foot, 0.2f, 0.5f, 4, MetalDark, cap: true);
        s.Prism(CityMat.Painted, foot + new Vector3(0, 0.5f, 0), 0.09f, height - 0.5f, 5, C(0.36f, 0.38f, 0.40f), cap: false, topRadius: 0.07f);
        var top = foot + new Vector3(0, height, 0);
        var armEnd = top + toRoad * 1.7f;
        var side = new Vector3(toRoad.Z, 0, -toRoad.X);
        // Box is given a low and a high corner, but toRoad may point in a negative direction, so
        // the corners are sorted per component. With toRoad (0, 0, -1), side is (-1, 0, 0) and the
        // arm runs from z - 1.7 to z, 0.1 wide. This only fits axis directions; a diagonal one
        // would give a box around the whole slanted arm.
        var a0 = Vector3.Min(top - side * 0.05f, armEnd + side * 0.05f) + new Vector3(0, -0.05f, 0);
        var a1 = Vector3.Max(top - side * 0.05f, armEnd + side * 0.05f) + new Vector3(0, 0.05f, 0);
        s.Box(CityMat.Painted, a0, a1, C(0.36f, 0.38f, 0.40f));
        var head = armEnd + toRoad * 0.2f;
        var h0 = head - toRoad * 0.45f - side * 0.22f + new Vector3(0, -0.12f, 0);
        var h1 = head + toRoad * 0.45f + side * 0.22f + new Vector3(0, 0.08f, 0);
        var hmin = Vector3.Min(h0, h1); var hmax = Vector3.Max(h0, h1);
        s.Box(CityMat.Painted, hmin, hmax, MetalDark);
        // The bulb panel under the head (it glows at night).
        float y = hmin.Y - 0.01f;
        s.Quad(CityMat.LampGlow, new Vector3(hmin.X + 0.05f, y, hmin.Z + 0.05f), new Vector3(hmax.X - 0.05f, y, hmin.Z + 0.05f),
            new Vector3(hmax.X - 0.05f, y, hmax.Z - 0.05f), new Vector3(hmin.X + 0.05f, y, hmax.Z - 0.05f), Color.White);
        s.Detail = was;
        // Only the pole blocks; the arm and head have no solid of their own.
        s.AddSolid(foot + new Vector3(-0.2f, 0, -0.2f), foot + new Vector3(0.2f, height, 0.2f));
        // Shapes are passed in the sink's own coordinates, but lamp positions are stored in world
        // space, hence ToWorld. The point hangs 0.25 below the bulb panel.
        s.Lamps.Add(s.ToWorld(new Vector3(head.X, y - 0.25f, head.Z)));
    }

    public static void Tree(GeometrySink s, Vector3 foot, ref CityRandom rng, float scale = 1f, bool solid = true)
    {
        bool was = s.Detail;
        s.Detail = true;
        // CityRandom is a struct, so it is passed by ref: a copy would leave the caller's stream
        // where it was, and the next tree would come out the same.
        float h = rng.Range(2.2f, 3.2f) * scale;
        // The trunk is drawn 0.6 longer than h so that it ends inside the crown instead of
        // stopping at its lower edge.
        s.Prism(CityMat.Painted, foot, 0.17f * scale, h + 0.6f, 5, Bark, cap: false, topRadius: 0.12f * scale);
        var g = rng.Pick(Greens);
        float r = rng.Range(1.7f, 2.5f) * scale;
        int seed = rng.Range(0, 1 << 20);
        s.Crown(CityMat.Painted, foot + new Vector3(0, h + r * 0.7f, 0), new Vector3(r, r * rng.Range(0.8f, 1.05f), r), g, 0.35f, seed);
        // About one tree in four gets a second, smaller crown. Its three extra draws happen only
        // then, so trees do not all advance the stream equally. Using seed + 1 varies its shape
        // without another draw.
        if (rng.Chance(0.25f))
        {
            var off = new Vector3(rng.Range(-0.8f, 0.8f), r * rng.Range(0.8f, 1.2f), rng.Range(-0.8f, 0.8f)) * scale;
            s.Crown(CityMat.Painted, foot + new Vector3(0, h + r * 0.7f, 0) + off, new Vector3(r, r, r) * 0.62f, g * 1.1f, 0.3f, seed + 1);
        }
        s.Detail = was;
        if (solid) s.AddSolid(foot + new Vector3(-0.2f, 0, -0.2f) * scale, foot + new Vector3(0.2f * scale, h, 0.2f * scale));
    }

    /// <summary>A conifer: stacked cones, for the countryside and the hills.</summary>
    public static void Pine(GeometrySink s, Vector3 foot, ref CityRandom rng, float scale = 1f)
    {
        bool was = s.Detail;
        s.Detail = true;
        float h = rng.Range(6f, 9f) * scale;
        s.Prism(CityMat.Painted, foot, 0.2f * scale, h * 0.3f, 4, Bark, cap: false);
        var g = rng.Pick(Greens) * 0.8f;
        for (int k = 0; k < 2; k++)
        {
            // The cones overlap so that no gap shows. For h = 8 and scale 1 the lower one spans
            // 1.76 to 5.76 and the upper one 4.16 to 7.76, while the trunk ends at 2.4, inside the
            // lower cone.
            float y0 = h * (0.22f + k * 0.3f);
            float r = (2.3f - k * 0.7f) * scale;
            s.Cone(CityMat.Painted, foot + new Vector3(0, y0, 0), r, h * (0.5f - k * 0.05f), 6, g * (1f + k * 0.08f));
        }
        s.Detail = was;
    }

    public static void Palm(GeometrySink s, Vector3 foot, ref CityRandom rng)
    {
        bool was = s.Detail;
        s.Detail = true;
        float h = rng.Range(6.5f, 9f);
        var lean = new Vector3(rng.Range(-0.6f, 0.6f), 0, rng.Range(-0.6f, 0.6f));
        var p = foot;
        var trunk = C(0.58f, 0.48f, 0.36f);
        for (int k = 0; k < 4; k++)
        {
            // The lean grows with the square of the height, which bends the trunk. A lean of 0.6
            // shifts the four segment tops by 0.0375, 0.15, 0.3375 and 0.6.
            var next = foot + new Vector3(0, h * (k + 1) / 4f, 0) + lean * MathF.Pow((k + 1) / 4f, 2f);
            // Each segment's top radius is the next one's bottom radius, from 0.24 down to 0.12,
            // so the trunk tapers without steps.
            float r0 = 0.24f - k * 0.03f, r1 = r0 - 0.03f;
            // Segments are short prisms placed along the lean.
            s.Prism(CityMat.Painted, p, r0, next.Y - p.Y, 6, trunk * (k % 2 == 0 ? 1f : 0.9f), cap: false, topRadius: r1);
            p = new Vector3(next.X, next.Y, next.Z);
        }
        var top = p;
        var leaf = C(0.28f, 0.55f, 0.22f);
        int fronds = 7;
        float a0 = rng.Range(0f, MathF.Tau);
        for (int f = 0; f < fronds; f++)
        {
            float a = a0 + f * MathF.Tau / fronds;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X) * 0.45f;
            // One draw per frond; with height, lean and start angle, a palm always takes 11 draws.
            float len = rng.Range(3.2f, 4.2f);
            var mid = top + dir * (len * 0.5f) + new Vector3(0, 0.35f, 0);
            var tip = top + dir * len + new Vector3(0, -1.3f, 0);
            // Both faces, so the fronds read from above and below.
            s.Triangle(CityMat.Painted, top, mid + side, mid - side, leaf);
            s.Triangle(CityMat.Painted, top, mid - side, mid + side, leaf * 0.85f);
            s.Triangle(CityMat.Painted, mid - side, mid + side, tip, leaf * 0.95f);
            s.Triangle(CityMat.Painted, mid + side, mid - side, tip, leaf * 0.8f);
        }
        s.Crown(CityMat.Painted, top + new Vector3(0, -0.25f, 0), new Vector3(0.45f, 0.35f, 0.45f), C(0.45f, 0.35f, 0.15f));
        s.Detail = was;
        s.AddSolid(foot + new Vector3(-0.25f, 0, -0.25f), foot + new Vector3(0.25f, 3f, 0.25f));
    }

    public static void Bush(GeometrySink s, Vector3 foot, ref CityRandom rng, float size = 1f)
    {
        bool was = s.Detail;
        s.Detail = true;
        var g = rng.Pick(Greens);
        // The centre is at 0.45 and the half height 0.65, both times size, so the bush's base
        // sinks into the ground.
        s.Crown(CityMat.Painted, foot + new Vector3(0, 0.45f * size, 0), new Vector3(1f, 0.65f, 1f) * size, g, 0.3f, rng.Range(0, 1 << 20));
        s.Detail = was;
    }

    /// <summary>A bench facing along <paramref name="facing"/> (an axis direction).</summary>
    public static void Bench(GeometrySink s, Vector3 foot, Vector3 facing)
    {
        bool was = s.Detail;
        s.Detail = true;
        var side = new Vector3(facing.Z, 0, -facing.X);
        Vector3 Lo(Vector3 a, Vector3 b) => Vector3.Min(a, b);
        Vector3 Hi(Vector3 a, Vector3 b) => Vector3.Max(a, b);
        // The seat, sorted into low and high corners because facing may be negative. For facing
        // (0, 0, -1), side is (-1, 0, 0), so a has the larger x and z and b the smaller.
        var a = foot - side * 0.9f - facing * 0.25f + new Vector3(0, 0.42f, 0);
        var b = foot + side * 0.9f + facing * 0.25f + new Vector3(0, 0.5f, 0);
        s.Box(CityMat.Painted, Lo(a, b), Hi(a, b), Wood);
        // The backrest stands on the seat's height, on the side away from facing.
        var c = foot - side * 0.9f - facing * 0.3f + new Vector3(0, 0.5f, 0);
        var d = foot + side * 0.9f - facing * 0.22f + new Vector3(0, 0.95f, 0);
        s.Box(CityMat.Painted, Lo(c, d), Hi(c, d), Wood);
        var e = foot - side * 0.7f - facing * 0.2f;
        var f = foot + side * 0.7f + facing * 0.2f + new Vector3(0, 0.42f, 0);
        // The seat lies directly on this base at 0.42, so its top face is left out.
        s.Box(CityMat.Painted, Lo(e, f), Hi(e, f), MetalDark, top: false);
        s.Detail = was;
    }

    /// <summary>A parked car along <paramref name="along"/> (an axis direction).</summary>
    public static void ParkedCar(GeometrySink s, Vector3 centre, Vector3 along, Color colour)
    {
        bool was = s.Detail;
        s.Detail = true;
        var side = new Vector3(along.Z, 0, -along.X);
        Vector3 Lo(Vector3 a, Vector3 b) => Vector3.Min(a, b);
        Vector3 Hi(Vector3 a, Vector3 b) => Vector3.Max(a, b);
        var a = centre - along * 2.1f - side * 0.88f + new Vector3(0, 0.3f, 0);
        var b = centre + along * 2.1f + side * 0.88f + new Vector3(0, 0.95f, 0);
        s.Box(CityMat.Painted, Lo(a, b), Hi(a, b), colour);
        // The cabin starts at the body's roof, 0.95, and reaches from 1.1 behind the centre to 0.9
        // ahead, so it sits slightly towards the back.
        var c = centre - along * 1.1f - side * 0.78f + new Vector3(0, 0.95f, 0);
        var d = centre + along * 0.9f + side * 0.78f + new Vector3(0, 1.48f, 0);
        s.Box(CityMat.Glass, Lo(c, d), Hi(c, d), Color.White);
        // One dark box per axle reads as the wheels under the body.
        foreach (float f in new[] { -1.35f, 1.35f })
        {
            // Each axle box is 0.94 to either side against the body's 0.88, so the wheels show
            // 0.06 beyond it. Its top at 0.62 is hidden inside the body, which begins at 0.3.
            var w0 = centre + along * (f - 0.33f) - side * 0.94f;
            var w1 = centre + along * (f + 0.33f) + side * 0.94f + new Vector3(0, 0.62f, 0);
            s.Box(CityMat.Painted, Lo(w0, w1), Hi(w0, w1), C(0.08f, 0.08f, 0.09f), top: false);
        }
        s.Detail = was;
        s.AddSolid(Lo(a, b) - new Vector3(0, 0.3f, 0), Hi(c, d));
    }

    public static void Umbrella(GeometrySink s, Vector3 foot, Color colour)
    {
        bool was = s.Detail;
        s.Detail = true;
        s.Prism(CityMat.Painted, foot, 0.04f, 2.2f, 4, PaintWhite, cap: false);
        // A top radius of 0 turns the prism into a cone from 1.9 to 2.4. The pole ends at 2.2, so
        // its uncapped top stays hidden under the canopy.
        s.Prism(CityMat.Painted, foot + new Vector3(0, 1.9f, 0), 1.3f, 0.5f, 8, colour, cap: false, topRadius: 0f);
        s.Detail = was;
    }

    public static void WaterTank(GeometrySink s, Vector3 foot)
    {
        bool was = s.Detail;
        s.Detail = true;
        // Capped, since the tank's top can be seen from above, unlike the umbrella's pole.
        s.Prism(CityMat.Painted, foot, 0.9f, 1.3f, 6, C(0.22f, 0.42f, 0.7f), cap: true, topRadius: 0.8f);
        s.Detail = was;
    }
}
