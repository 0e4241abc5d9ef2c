/*
 * Adds the fitted parts to a car body and records named positions for whatever is placed on it
 * later. Build runs the steps in order: Anchors comes first because Interior reads the seat
 * positions from the shared dictionary, and later steps add or replace entries. Each step asks
 * PartWriter for a mesh builder by part, bone, colour and surface, then writes small shapes into
 * it. FaceAt and FaceZ turn the side outline into nose and tail surfaces, so lamps, grille and
 * bumpers land on the real bodywork. In car space x runs left (negative) to right, y is up and z
 * points forward.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Cars.Geometry;

/// <summary>
/// The parts fitted on a body: bumpers, grille, lamps, plates, mirrors, handles, trim, wipers,
/// spoilers, the interior and the engine bay; and the anchors of everything the template places.
/// </summary>
public sealed class CarDetails
{
    /// <summary>
    /// These three colours come from BodyMesher, so the fitted parts match the tones used on the
    /// body itself.
    /// </summary>
    static readonly Color Black = BodyMesher.Black;
    static readonly Color Dark = BodyMesher.Dark;
    static readonly Color Chrome = BodyMesher.Chrome;
    static readonly Color HeadLens = new(1f, 0.98f, 0.92f);
    static readonly Color Amber = new(1f, 0.55f, 0.05f);
    static readonly Color TailRed = new(0.85f, 0.03f, 0.03f);
    static readonly Color PlateWhite = new(0.92f, 0.92f, 0.9f);

    readonly BodyProfile pr;
    readonly CarDesign s;
    readonly PartWriter w;
    /// <summary>
    /// Positions in car space by name. The dictionary belongs to the caller and is filled in place,
    /// so writing an existing key replaces the earlier position.
    /// </summary>
    readonly Dictionary<string, Vector3> anchors;

    /// <summary>
    /// The design is taken from the profile and not passed separately, so that measurements and
    /// style choices come from the same car.
    /// </summary>
    public CarDetails(BodyProfile profile, PartWriter writer, Dictionary<string, Vector3> anchors)
    {
        pr = profile;
        s = profile.Design;
        w = writer;
        this.anchors = anchors;
    }

    public void Build()
    {
        // Must stay first: Interior looks up "seatFL", "seatFR" and "seatRL" by key, and a missing
        // key would throw.
        Anchors();
        FrontEnd();
        // A cab has no tail of its own. Skipping RearEnd also skips the rear bumper, rear plate
        // and exhaust, which are built from inside it; Anchors supplies the tail lamp positions
        // instead.
        if (!s.IsCab) RearEnd();
        Mirrors();
        Handles();
        SideTrim();
        Scrapes();
        Interior();
        EngineBay();
        Wipers();
        Spoiler();
        Roof();
    }

    // ---- Surfaces of the body ------------------------------------------------------------------

    /// <summary>The outline points of the nose (from the lower lip to the hood edge).</summary>
    IEnumerable<OutlinePoint> NosePoints => pr.Points.Where(p => p.P.X > pr.FrontZ - 0.4f && p.P.Y > pr.Sill && p.P.Y < pr.NoseY + 0.01f);

    /// <summary>
    /// In an outline point, P.X holds the car's z and P.Y the height. This keeps the points within
    /// 0.35 of the rear end, from just above the sill to 0.12 above the tail top. The filter is
    /// lazy and runs again at each FaceAt call.
    /// </summary>
    IEnumerable<OutlinePoint> TailPoints => pr.Points.Where(p => p.P.X < pr.RearZ + 0.35f && p.P.Y > pr.Sill + 0.03f && p.P.Y <= pr.TailTopY + 0.12f);

    /// <summary>The nose or tail at height <paramref name="y"/>: middle z of its strip, crown, edge roundness and half-width of its flat part.</summary>
    (float Z, float Crown, float Round, float Top) FaceAt(bool front, float y)
    {
        // The outline runs round the body, so its points are sorted by height before the strip
        // containing y is looked for.
        var list = (front ? NosePoints : TailPoints).OrderBy(p => p.P.Y).ToList();
        // With no outline point in range the face becomes a flat upright plane at the car's end,
        // with a 0.05 corner, so callers still get usable numbers.
        if (list.Count == 0) return (front ? pr.FrontZ : pr.RearZ, 0f, 0.05f, s.HalfWidth - 0.05f);
        OutlinePoint a = list[0], b = list[^1];
        // Outside the covered heights the nearest end point is used unchanged. Setting both ends
        // to the same point makes t zero below, so nothing is extrapolated.
        if (y <= a.P.Y) b = a;
        else if (y >= b.P.Y) a = b;
        else
            for (int i = 0; i + 1 < list.Count; i++)
                if (y >= list[i].P.Y && y <= list[i + 1].P.Y) { a = list[i]; b = list[i + 1]; break; }
        // Position between the two points, 0 to 1. Points at practically the same height would
        // divide by zero, so they give 0 and the lower one wins. Heights 0.50 and 0.70 with y 0.55
        // give t = 0.25.
        float t = b.P.Y - a.P.Y > 1e-5f ? Math.Clamp((y - a.P.Y) / (b.P.Y - a.P.Y), 0f, 1f) : 0f;
        float z = a.P.X + (b.P.X - a.P.X) * t;
        float crown = a.Crown + (b.Crown - a.Crown) * t;
        float c = a.Round + (b.Round - a.Round) * t;
        float qy = a.Q.Y + (b.Q.Y - a.Q.Y) * t;
        // The flat part ends where the corner begins: half-width of the side at this height less
        // the corner radius. The floor of 0.1 keeps the divisions by this value in FaceZ and
        // PlanCurve away from zero.
        return (z, crown, c, MathF.Max(pr.SideX(qy) - c, 0.1f));
    }

    /// <summary>Surface z of the nose or tail at lateral <paramref name="x"/> and height <paramref name="y"/> (on the flat part or round the corner).</summary>
    float FaceZ(bool front, float x, float y)
    {
        var (z, crown, c, top) = FaceAt(front, y);
        float sign = front ? 1f : -1f;
        float ax = MathF.Abs(x);
        // The crown is a parabola, full at the centre and gone where the corner starts. With a
        // crown of 0.04, a point halfway out stands 0.03 beyond z. At the edge it gives exactly z,
        // which is where the corner arc takes over.
        if (ax <= top) return z + sign * crown * (1f - (ax / top) * (ax / top));
        // Round the corner the surface drops back along a quarter circle. With c = 0.1 and a point
        // 0.06 past the flat part, it lies 0.1 - 0.08 = 0.02 behind z. Points beyond the corner
        // are held at its end, a full c behind z.
        float u = MathF.Min(ax - top, c);
        return z - sign * (c - MathF.Sqrt(MathF.Max(c * c - u * u, 0f)));
    }

    float FrontZ(float x, float y) => FaceZ(true, x, y);
    float RearZ(float x, float y) => FaceZ(false, x, y);

    (float Z, float Top) Face(IEnumerable<OutlinePoint> pts, float x, float y, bool front)
    {
        var (_, _, _, top) = FaceAt(front, y);
        return (FaceZ(front, x, y), top);
    }

    /// <summary>
    /// The plan-view curve of the nose or tail at height <paramref name="y"/>, from the left side round the
    /// face to the right side, <paramref name="wrap"/> metres along each side: points (x, z) and outward normals.
    /// </summary>
    List<(Vector2 P, Vector2 N)> PlanCurve(bool front, float y, float wrap)
    {
        var (z, crown, c, top) = FaceAt(front, y);
        float sign = front ? 1f : -1f;
        // Only the right half is computed, from the centre outwards: seven points on the flat
        // part, then four on the corner at 22.5 degree steps. In these vectors X is lateral and Y
        // is the car's z.
        var half = new List<(Vector2, Vector2)>();
        const int flat = 6, arc = 4;
        for (int i = 0; i <= flat; i++)
        {
            float x = top * i / flat;
            float zz = z + sign * crown * (1f - (x / top) * (x / top));
            float slope = -sign * crown * 2f * x / (top * top);
            half.Add((new Vector2(x, zz), Vector2.Normalize(new Vector2(-slope, sign))));
        }
        // Starts at 1 because the last flat point is already the first point of the arc; a
        // duplicate would give a strip of zero width in Band.
        for (int i = 1; i <= arc; i++)
        {
            float ph = MathF.PI / 2f * i / arc;
            half.Add((new Vector2(top + c * MathF.Sin(ph), z - sign * c * (1f - MathF.Cos(ph))), new Vector2(MathF.Sin(ph), sign * MathF.Cos(ph))));
        }
        // One more point carries the curve straight back along the side. A wrap of 0.01 or less is
        // dropped, and the curve then ends at the corner.
        if (wrap > 0.01f) half.Add((new Vector2(top + c, z - sign * (c + wrap)), new Vector2(1, 0)));
        var full = new List<(Vector2 P, Vector2 N)>();
        // Mirrors the right half from its outer end inwards and stops before index 0, so the
        // centre point occurs once. With a wrap the half has 12 points and the whole curve 23.
        for (int i = half.Count - 1; i >= 1; i--) full.Add((new Vector2(-half[i].Item1.X, half[i].Item1.Y), new Vector2(-half[i].Item2.X, half[i].Item2.Y)));
        full.AddRange(half);
        return full;
    }

    /// <summary>A band hugging the nose or tail between two heights, standing out by <paramref name="proud"/>, wrapping <paramref name="wrap"/> round the sides.</summary>
    void Band(MeshBuilder b, bool front, float y0, float y1, float proud, float wrap, float round = 0.015f)
    {
        // The curve is taken at the middle height and used for the whole band, so the band stands
        // upright even where the face leans. Tall bands on a sloping nose therefore follow it only
        // at mid-height.
        var curve = PlanCurve(front, (y0 + y1) / 2f, wrap);
        // The corner cut may not exceed 90% of the depth or of half the height, otherwise the
        // section's points would cross. A 0.09 high band standing out 0.06 allows 0.0405, so a
        // requested 0.03 is kept.
        float r = MathF.Min(round, MathF.Min(proud, (y1 - y0) / 2f) * 0.9f);
        // Section: from the body at the top, out and down, back to the body at the bottom.
        (float Out, float Y)[] sec = [(0f, y1), (proud - r, y1), (proud, y1 - r), (proud, y0 + r), (proud - r, y0), (0f, y0)];
        var rows = new Vector3[curve.Count][];
        for (int i = 0; i < curve.Count; i++)
        {
            var (p, n) = curve[i];
            // Places the section at this curve point: Out moves along the plan normal, while the
            // height is the same all the way round.
            rows[i] = sec.Select(q => new Vector3(p.X + n.X * q.Out, q.Y, p.Y + n.Y * q.Out)).ToArray();
        }
        for (int i = 0; i + 1 < curve.Count; i++)
            for (int j = 0; j + 1 < sec.Length; j++)
            {
                var a = rows[i][j]; var bb = rows[i][j + 1]; var c = rows[i + 1][j + 1]; var d = rows[i + 1][j];
                // The cross product of the two diagonals gives a face normal even when the four
                // corners are not quite in one plane. Its sign depends on corner order and is
                // settled by the hint below.
                var fn = MathUtil.NormalizedOrZero(Vector3.Cross(c - a, d - bb));
                // Rough outward direction for choosing the sign: the plan normal, tilted up for
                // the top face (j = 0) and down for the bottom one (j = 4). Without the tilt those
                // two, being horizontal, would have nothing to be compared with.
                var hint = new Vector3(curve[i].N.X, j == 0 ? 1f : j >= sec.Length - 2 ? -1f : 0f, curve[i].N.Y);
                if (Vector3.Dot(fn, hint) < 0) fn = -fn;
                PartWriter.Quad(b, a, bb, c, d, fn, fn, fn, fn);
            }
    }

    /// <summary>
    /// The angle comes from how far the face top lies behind the nose tip, less an allowance of 4%
    /// of the width up to 0.075, over the face height. A remaining setback of 0.05 over a height of
    /// 0.3 gives about 9.5 degrees. The tail counts as upright.
    /// </summary>
    float FaceLean(bool front)
    {
        // Lean of the face between the bumper top and the face top, degrees back from upright.
        if (front) return MathF.Atan2(pr.FrontZ - MathF.Min(0.075f, s.Width * 0.04f) - pr.FaceTopZ, pr.FaceTopY - pr.BumperTopY) * 180f / MathF.PI;
        return 0f;
    }

    // ---- Anchors -----------------------------------------------------------------------------

    void Anchors()
    {
        // Door positions lie on the body side 0.15 below the belt line and at the front edge of
        // each door.
        float doorX = pr.SideX(pr.Belt - 0.15f);
        anchors["portaL"] = new(-doorX, pr.Belt - 0.15f, pr.DoorFrontZ);
        anchors["portaR"] = new(doorX, pr.Belt - 0.15f, pr.DoorFrontZ);
        if (s.Doors == 4)
        {
            anchors["portaL02"] = new(-doorX, pr.Belt - 0.15f, pr.DoorMidZ);
            anchors["portaR02"] = new(doorX, pr.Belt - 0.15f, pr.DoorMidZ);
        }
        anchors["capo"] = new(0, pr.CowlY, pr.HoodRearZ);
        anchors["mala"] = new(0, pr.TrunkHingeY, pr.TrunkHingeZ);
        // Takes whichever is further back: 0.1 ahead of the deck's front edge, or 0.15 behind the
        // rear edge of the front door. It therefore never comes forward into the front door
        // opening.
        anchors["capota"] = new(0, pr.Belt + 0.05f, MathF.Min(pr.DeckFrontZ + 0.1f, pr.DoorMidZ - 0.15f));
        anchors["tetoSolar"] = new(0, pr.RoofY, pr.SunroofFrontZ);

        // Seats: hip points.
        float seatY = pr.Sill + (s.Category is CarCategory.SUV or CarCategory.Van || s.IsPickup ? 0.36f : 0.29f);
        // Distances are counted back from the cowl. With the cowl at 0.70, the front hips of an
        // ordinary car sit at -0.08; a van box body seats people 0.23 further forward.
        float frontSeatZ = pr.CowlZ - (s.Roof == RoofLine.VanBox ? 0.55f : 0.78f);
        float rearSeatZ = frontSeatZ - (s.Doors == 4 ? 0.86f : 0.74f);
        // A two-door pickup or cab has no second row. The rear seat keys still exist, at the front
        // row's z, so lookups by name keep working; Interior leaves out the bench in the same
        // case.
        if ((s.IsPickup || s.IsCab) && s.Doors == 2) rearSeatZ = frontSeatZ;
        // Keeps the second row inside the cabin. In a four-door pickup it stays 0.35 ahead of the
        // cab's back wall but not ahead of the front seats: with front -0.08, rear -0.94 and wall
        // -1.10 it moves to -0.75. Other cars stop it just ahead of the rear arch centre.
        rearSeatZ = MathF.Max(rearSeatZ, s.IsPickup || s.IsCab ? MathF.Min(frontSeatZ, pr.CabBackZ + 0.35f) : pr.RearArchZ + 0.05f);
        // Seats spread with the body up to 0.37 from the centre: a half-width of 0.85 gives 0.357.
        float seatX = MathF.Min(0.37f, s.HalfWidth * 0.42f);
        anchors["seatFL"] = new(-seatX, seatY, frontSeatZ);
        anchors["seatFR"] = new(seatX, seatY, frontSeatZ);
        anchors["seatRL"] = new(-seatX, seatY + 0.02f, rearSeatZ);
        anchors["seatRR"] = new(seatX, seatY + 0.02f, rearSeatZ);
        anchors["volante"] = new(-seatX, seatY + 0.4f, frontSeatZ + 0.52f);
        anchors["pedais"] = new(-seatX, pr.Sill + 0.1f, frontSeatZ + 0.85f);

        // Outside the doors.
        float outX = s.HalfWidth + 0.55f;
        anchors["foraFL"] = new(-outX, 0, pr.DoorFrontZ - 0.45f);
        anchors["foraFR"] = new(outX, 0, pr.DoorFrontZ - 0.45f);
        // With two doors there is no rear door to stand beside, so the rear point lies 0.2 behind
        // the front one.
        float rearDoor = s.Doors == 4 ? pr.DoorMidZ - 0.4f : pr.DoorFrontZ - 0.65f;
        anchors["foraRL"] = new(-outX, 0, rearDoor);
        anchors["foraRR"] = new(outX, 0, rearDoor);

        // Lamps, mirrors, camera, neon, engine, sound, hitch, roof.
        anchors["hoodCamera"] = new(0, pr.RoofY - 0.12f, pr.CowlZ - 0.35f);
        anchors["neon"] = new(0, pr.Sill * 0.5f, 0);
        anchors["ronco"] = new(0, pr.NoseY - 0.1f, (pr.FrontZ + pr.CowlZ) / 2f);
        anchors["roofTop"] = new(0, pr.RoofY + 0.01f, (pr.RoofFrontZ + pr.RoofRearZ) / 2f);
        anchors["retrovisor"] = new(0, pr.RoofY - 0.1f, pr.RoofFrontZ - 0.15f);
        float trunkFloor = s.IsPickup ? pr.BedFloorY : pr.Sill + 0.2f;
        // Pickups use the middle of the bed, sedans and fastbacks the middle of the deck. Other
        // bodies go 0.55 behind the rear seats, held at least 0.45 ahead of the tail so that a
        // short car keeps the point inside.
        float trunkZ = s.IsPickup ? (pr.CabBackZ + pr.RearZ) / 2f
            : s.Roof is RoofLine.Sedan or RoofLine.Fastback ? (pr.DeckFrontZ + pr.RearZ) / 2f + 0.05f
            : MathF.Max(rearSeatZ - 0.55f, pr.RearZ + 0.45f);
        anchors["sons"] = new(0, trunkFloor, trunkZ);
        anchors["engate"] = new(0, pr.Sill + 0.08f, pr.RearZ - 0.08f);
        if (s.IsCab)
        {
            // The truck's rear end is its chassis, behind the cab.
            float rz = TowTruckTemplate.ChassisRearZ;
            // Replaces the position set a few lines above, which was measured from the cab's own
            // rear. The lamp positions are written here because RearEnd, which sets them for other
            // cars, does not run for a cab.
            anchors["engate"] = new(0, 0.5f, rz - 0.1f);
            anchors["lanternaL"] = new(-0.82f, 0.62f, rz - 0.15f);
            anchors["lanternaR"] = new(0.82f, 0.62f, rz - 0.15f);
        }
        anchors["hitch"] = new(0, 0.45f, pr.RearZ - 0.2f);
        anchors["bandeiraFl"] = new(-(pr.SideX(pr.Belt) + 0.01f), pr.Belt + 0.02f, pr.DoorFrontZ - 0.1f);
        anchors["bandeiraFr"] = new(pr.SideX(pr.Belt) + 0.01f, pr.Belt + 0.02f, pr.DoorFrontZ - 0.1f);
    }

    // ---- Nose ------------------------------------------------------------------------------------

    void FrontEnd()
    {
        float lean = FaceLean(true);
        float faceH = pr.FaceTopY - pr.BumperTopY;
        // Lamp height and size follow the face between bumper top and face top. A face 0.3 high
        // puts the lamp centre 0.18 above the bumper and makes it 0.174 high, within the limits of
        // 0.1 and 0.24.
        float lampY = pr.BumperTopY + faceH * 0.6f;
        float lampH = Math.Clamp(faceH * 0.58f, 0.1f, 0.24f);
        var (_, top) = Face(NosePoints, 0, lampY, true);
        // Round, twin and square lamps take their width from their height, so they keep their
        // proportions; the slim and swept shapes take it from the width of the nose.
        float lampW = s.Headlights switch
        {
            LampShape.Round => lampH * 1.05f,
            LampShape.TwinRound => lampH * 2.15f,
            LampShape.Square => MathF.Max(lampH * 2.1f, 0.3f),
            LampShape.Slim => top * 0.62f,
            _ => top * 0.58f,
        };
        // However tall the face, one lamp may cover at most 66% of the half nose, which leaves
        // room for the grille.
        lampW = MathF.Min(lampW, top * 0.66f);
        // The lamps sit out at the corners, just inside the round.
        float lampX = top - lampW / 2f + (s.Headlights is LampShape.Swept or LampShape.Slim ? 0.04f : -0.005f);
        if (s.Headlights == LampShape.Slim) lampH *= 0.55f;
        var frontBone = "DanoFrente";

        // Grille between the lamps.
        float gW = MathF.Max(lampX - lampW / 2f - 0.025f, 0.2f);
        float gY = pr.BumperTopY + faceH * 0.5f;
        float gH = MathF.Max(faceH * (s.Grille == GrilleStyle.Slot ? 0.35f : 0.72f), 0.08f);
        // Leans the flat plates back with the nose; a plate left upright would sink in at one edge
        // and stand off at the other.
        var rot = MathUtil.FromEuler(-lean, 0, 0);
        if (s.Grille != GrilleStyle.Closed)
        {
            float gz = FrontZ(0, gY);
            // A frame round the grille: chrome on the chromed cars, dark grey on the others.
            var frame = w.Use(BodyPart.Details, "", s.ChromeTrim ? Chrome : new Color(0.2f, 0.2f, 0.21f), s.ChromeTrim ? SurfaceKind.Chrome : SurfaceKind.Trim);
            // The backing is 0.05 larger than the grille and set 4 mm deeper, so a 0.025 rim shows
            // all round. Slot and split grilles go without it.
            if (s.Grille is GrilleStyle.Bars or GrilleStyle.Vertical or GrilleStyle.Honeycomb)
                Slab(frame, new Vector3(0, gY, gz - 0.004f), new Vector2(gW * 2f + 0.05f, gH + 0.05f), 0.03f, rot, 0.03f);
            var g = w.Use(BodyPart.Details, "", Black, SurfaceKind.Trim);
            switch (s.Grille)
            {
                case GrilleStyle.Split:
                    foreach (int sx in new[] { -1, 1 })
                        Slab(g, new Vector3(sx * gW * 0.27f, gY, gz), new Vector2(gW * 0.44f, gH), 0.03f, rot, 0.03f);
                    break;
                case GrilleStyle.Honeycomb:
                    // Narrower at the bottom (1.6 against 2 half-widths), taller than the normal
                    // panel and set slightly lower.
                    Trapezoid(g, new Vector3(0, gY - gH * 0.1f, gz), gW * 2f, gW * 1.6f, gH * 1.2f, 0.03f, rot);
                    break;
                default:
                    Slab(g, new Vector3(0, gY, gz), new Vector2(gW * 2f, gH), 0.03f, rot, 0.02f);
                    break;
            }
            // Bars.
            var bars = w.Use(BodyPart.Details, "", s.ChromeTrim ? Chrome : new Color(0.16f, 0.16f, 0.17f), s.ChromeTrim ? SurfaceKind.Chrome : SurfaceKind.Trim);
            // Bars stand 18 to 20 mm ahead of the nose, measured at their own position so that
            // they follow its curve. The loops over x end just past the last bar (0.86 against
            // 0.85), so rounding in the running sum does not lose it; the vertical style gets 11
            // bars.
            if (s.Grille is GrilleStyle.Bars or GrilleStyle.Slot)
                for (int k = 0; k < 3; k++)
                {
                    float y = gY - gH * 0.3f + gH * 0.3f * k;
                    Slab(bars, new Vector3(0, y, FrontZ(0, y) + 0.018f), new Vector2(gW * 1.9f, 0.016f), 0.012f, rot, 0.004f);
                }
            else if (s.Grille == GrilleStyle.Vertical)
                for (float x = -gW * 0.85f; x <= gW * 0.86f; x += gW * 0.17f)
                    Slab(bars, new Vector3(x, gY, FrontZ(x, gY) + 0.018f), new Vector2(0.016f, gH * 0.9f), 0.012f, rot, 0.004f);
            else if (s.Grille == GrilleStyle.Honeycomb)
                for (int r = 0; r < 3; r++)
                    for (float x = -gW * 0.8f; x <= gW * 0.81f; x += 0.09f)
                    {
                        float y = gY - gH * 0.35f + r * gH * 0.33f;
                        // The middle row is shifted by 0.045, half the 0.09 spacing, which gives
                        // the staggered cell pattern.
                        Slab(bars, new Vector3(x + (r % 2) * 0.045f, y, FrontZ(x, y) + 0.02f), new Vector2(0.045f, 0.03f), 0.01f, rot, 0.008f);
                    }
            // Badge.
            var badge = w.Use(BodyPart.Details, "", Chrome, SurfaceKind.Chrome);
            // The cylinder's axis is vertical by default. The quarter turn points it forward, and
            // the lean is applied after that turn.
            using (badge.With(new Vector3(0, gY, FrontZ(0, gY) + 0.03f), rot * MathUtil.FromEuler(90, 0, 0)))
                Primitives.Cylinder(badge, Vector3.Zero, 0.04f, 0.012f, 14);
        }
        else
        {
            // A light strip across a smooth nose.
            var strip = w.Use(BodyPart.Details, "", s.LitWhenRunning ? s.Accent : HeadLens, SurfaceKind.Lamp);
            float y = lampY + lampH * 0.2f;
            Slab(strip, new Vector3(0, y, FrontZ(0, y) + 0.008f), new Vector2(lampX * 2f, 0.022f), 0.012f, rot, 0.006f);
        }

        // Headlamps.
        foreach (int sx in new[] { -1, 1 })
        {
            float cx = sx * lampX;
            float z = FrontZ(cx, lampY);
            var bezel = w.Use(BodyPart.Details, frontBone, Black, SurfaceKind.Trim);
            var lens = w.Use(BodyPart.Details, frontBone, HeadLens, SurfaceKind.Lamp);
            // Kept 0.05 ahead of the nose surface, in front of the bezel and lens layers, so that
            // what is placed here is not buried in the lamp.
            anchors[sx < 0 ? "farolL" : "farolR"] = new Vector3(cx, lampY, z + 0.05f);
            switch (s.Headlights)
            {
                case LampShape.Round:
                    Disc(bezel, new Vector3(cx, lampY, z + 0.005f), lampH * 0.56f, 0.03f, rot, 18);
                    // Lamp layers are stacked forward: bezel at 5 mm, lens at 22 mm, reflector at
                    // 34 mm. The lens is 20 mm thick, so its back reaches into the bezel and
                    // leaves no gap. Equal depths would make the surfaces flicker.
                    Disc(lens, new Vector3(cx, lampY, z + 0.022f), lampH * 0.46f, 0.02f, rot, 18);
                    Disc(w.Use(BodyPart.Details, frontBone, Chrome, SurfaceKind.Chrome), new Vector3(cx, lampY, z + 0.034f), lampH * 0.16f, 0.012f, rot, 12);
                    break;
                case LampShape.TwinRound:
                    Slab(bezel, new Vector3(cx, lampY, z + 0.005f), new Vector2(lampW, lampH * 1.05f), 0.03f, rot, 0.03f);
                    foreach (float o in new[] { -0.25f, 0.25f })
                        Disc(lens, new Vector3(cx + sx * o * lampW, lampY, z + 0.024f), lampH * 0.4f, 0.02f, rot, 16);
                    break;
                case LampShape.Square:
                    Slab(bezel, new Vector3(cx, lampY, z + 0.005f), new Vector2(lampW + 0.02f, lampH + 0.02f), 0.03f, rot, 0.015f);
                    Slab(lens, new Vector3(cx, lampY, z + 0.022f), new Vector2(lampW * 0.96f, lampH * 0.9f), 0.02f, rot, 0.01f);
                    // Reflectors: a chrome bar across the lens, a bright bulb each side of it.
                    Slab(w.Use(BodyPart.Details, frontBone, Chrome, SurfaceKind.Chrome), new Vector3(cx, lampY, z + 0.034f), new Vector2(lampW * 0.9f, 0.012f), 0.006f, rot, 0.003f);
                    foreach (float f in new[] { -0.25f, 0.25f })
                        Disc(w.Use(BodyPart.Details, frontBone, new Color(0.85f, 0.92f, 1f), SurfaceKind.Lamp), new Vector3(cx + f * lampW, lampY - lampH * 0.2f, z + 0.036f), lampH * 0.16f, 0.006f, rot, 12);
                    // The turn signal sits outboard of the lens, starting 0.01 past its edge. Its
                    // depth is sampled at its own x because the nose already falls away there.
                    Slab(w.Use(BodyPart.Details, frontBone, Amber, SurfaceKind.Lamp), new Vector3(cx + sx * (lampW / 2f + 0.035f), lampY, FrontZ(cx + sx * (lampW / 2f + 0.035f), lampY) + 0.01f),
                        new Vector2(0.05f, lampH * 0.8f), 0.02f, rot, 0.01f);
                    break;
                default:
                {
                    // Swept or slim: a wedge rising to the outer corner.
                    var outline = new List<Vector2>
                    {
                        new(-lampW / 2f, -lampH * 0.45f), new(lampW / 2f, -lampH * 0.2f), new(lampW / 2f + 0.02f, lampH * 0.5f), new(-lampW / 2f, lampH * 0.25f),
                    };
                    // Mirroring in x reverses the direction in which the points run round the
                    // shape. Reverse restores it, so both lamps hand Extrude an outline with the
                    // same winding.
                    if (sx > 0) outline = outline.Select(p => new Vector2(p.X, p.Y)).ToList();
                    else outline = outline.Select(p => new Vector2(-p.X, p.Y)).Reverse().ToList();
                    // The same outline is grown 8% for the bezel and shrunk 8% for the lens about
                    // its centroid, which leaves an even dark rim.
                    Shape(bezel, outline, new Vector3(cx, lampY, z + 0.004f), 0.03f, rot, 1.08f);
                    Shape(lens, outline, new Vector3(cx, lampY, z + 0.02f), 0.02f, rot, 0.92f);
                    // Two projectors in chrome cups behind the lens line.
                    var cup = w.Use(BodyPart.Details, frontBone, Chrome, SurfaceKind.Chrome);
                    var eye = w.Use(BodyPart.Details, frontBone, new Color(0.85f, 0.92f, 1f), SurfaceKind.Lamp);
                    for (int k = 0; k < 2; k++)
                    {
                        // The inner projector sits low and the outer one higher, following the
                        // rise of the wedge; sx mirrors them for the left lamp.
                        float px = cx + sx * (k == 0 ? -0.22f : 0.12f) * lampW;
                        float py = lampY + (k == 0 ? -0.05f : 0.08f) * lampH;
                        // Radii follow the lamp height up to a cap. At a height of 0.174 the cup
                        // would be 0.052 and is held to 0.045.
                        Disc(cup, new Vector3(px, py, FrontZ(px, py) + 0.03f), MathF.Min(lampH * 0.3f, 0.045f), 0.012f, rot, 14);
                        Disc(eye, new Vector3(px, py, FrontZ(px, py) + 0.038f), MathF.Min(lampH * 0.17f, 0.028f), 0.008f, rot, 12);
                    }
                    // Turn signal at the outer end.
                    Slab(w.Use(BodyPart.Details, frontBone, Amber, SurfaceKind.Lamp), new Vector3(cx + sx * lampW * 0.42f, lampY + lampH * 0.15f, FrontZ(cx + sx * lampW * 0.42f, lampY) + 0.028f),
                        new Vector2(lampW * 0.13f, lampH * 0.32f), 0.008f, rot, 0.005f);
                    // Daytime light strip.
                    var drl = w.Use(BodyPart.Details, frontBone, s.LitWhenRunning ? s.Accent : HeadLens, SurfaceKind.Lamp);
                    // The 6 degree roll takes the sign of the side, so the strip rises towards the
                    // outer corner on both lamps.
                    Slab(drl, new Vector3(cx + sx * 0.01f, lampY - lampH * 0.28f, FrontZ(cx, lampY) + 0.034f), new Vector2(lampW * 0.8f, 0.012f), 0.006f, rot * MathUtil.FromEuler(0, 0, sx * 6f), 0.004f);
                    break;
                }
            }
        }

        Bumper(true);
    }

    /// <summary>
    /// Builds the bumper, its attachments and the number plate for one end of the car. FrontEnd and
    /// RearEnd each call it once, and the style switch decides how far the later pieces must stand
    /// out.
    /// </summary>
    void Bumper(bool front)
    {
        float yTop = pr.BumperTopY + 0.02f, yBot = pr.Sill + 0.05f;
        float h = yTop - yBot, yMid = (yTop + yBot) / 2f;
        string bone = front ? "DanoFrente" : "DanoTras";
        float zFace = front ? FrontZ(0, yMid) : RearZ(0, yMid);
        float dir = front ? 1f : -1f;
        // Length of the bumper along the side: the distance from the car's end to the wheel arch
        // centre, less the arch radius and 0.2, at most 0.35. With 0.8 to the arch centre and a
        // radius of 0.34 it is 0.26.
        float wrap = MathF.Min(0.35f, (front ? pr.FrontZ - pr.FrontArchZ : pr.RearArchZ - pr.RearZ) - pr.ArchR - 0.2f);
        // A short overhang can make the result negative, so a small positive length is kept.
        wrap = MathF.Max(wrap, 0.02f);
        switch (s.Bumper)
        {
            case BumperStyle.Chrome:
            {
                var c = w.Use(BodyPart.Details, bone, Chrome, SurfaceKind.Chrome);
                // The blade is at most 0.09 high and sits halfway up the bumper zone, with the
                // bodywork showing above and below.
                float bh = MathF.Min(0.09f, h * 0.4f), by = yBot + h * 0.5f;
                Band(c, front, by - bh / 2f, by + bh / 2f, 0.06f, wrap * 0.6f, 0.03f);
                var rub = w.Use(BodyPart.Details, bone, Black, SurfaceKind.Rubber);
                // The rubber strip stands 6 mm further out than the chrome and wraps less far
                // round, so its ends stay on the blade.
                Band(rub, front, by - bh * 0.12f, by + bh * 0.12f, 0.066f, wrap * 0.5f, 0.005f);
                break;
            }
            case BumperStyle.Black:
            case BumperStyle.OffRoad:
            {
                bool steel = s.Bumper == BumperStyle.OffRoad;
                var c = w.Use(BodyPart.Details, bone, steel ? new Color(0.22f, 0.22f, 0.23f) : Dark, steel ? SurfaceKind.Chrome : SurfaceKind.Trim);
                Band(c, front, yBot, yTop, steel ? 0.09f : 0.045f, wrap, 0.03f);
                var lip = w.Use(BodyPart.Details, bone, Black, SurfaceKind.Rubber);
                // The strip stands 10 mm beyond the bumper face in both styles; its depths must
                // change together with those of the band above.
                Band(lip, front, yTop - 0.035f, yTop - 0.015f, steel ? 0.1f : 0.055f, wrap * 0.8f, 0.008f);
                if (steel && front && s.BullBar)
                {
                    var bar = w.Use(BodyPart.Details, bone, new Color(0.14f, 0.14f, 0.15f), SurfaceKind.Chrome);
                    // The bar clears the steel bumper and its strip, which stand out 0.09 and 0.1.
                    float bz = zFace + 0.16f;
                    Primitives.Tube(bar, [new(-0.5f, yBot + 0.1f, bz), new(-0.5f, yTop + 0.28f, bz - 0.02f), new(0.5f, yTop + 0.28f, bz - 0.02f), new(0.5f, yBot + 0.1f, bz)], 0.03f, 8);
                    Primitives.Tube(bar, [new(-0.5f, yTop + 0.06f, bz), new(0.5f, yTop + 0.06f, bz)], 0.022f, 8);
                }
                break;
            }
            default:
            {
                // Painted: the body's own nose, with a crease line and a dark lower lip.
                var crease = w.Use(BodyPart.Details, bone, Color.White, SurfaceKind.Paint);
                Band(crease, front, yTop - 0.03f, yTop, 0.02f, wrap, 0.01f);
                var lip = w.Use(BodyPart.Details, bone, Black, SurfaceKind.Trim);
                Band(lip, front, yBot - 0.01f, yBot + 0.05f, 0.025f, wrap * 0.7f, 0.012f);
                break;
            }
        }
        // Depth of the full-height bumper band. It must match the depth given to Band above,
        // because the intake, fog lamps, reflectors and front plate are moved out by it and would
        // otherwise disappear inside the bumper.
        float proud = s.Bumper switch { BumperStyle.OffRoad => 0.09f, BumperStyle.Black => 0.045f, BumperStyle.Chrome => 0.0f, _ => 0f };
        var trim = w.Use(BodyPart.Details, bone, Black, SurfaceKind.Trim);
        if (front)
        {
            // Lower intake with fog lamps at its ends.
            float iw = s.Grille == GrilleStyle.Honeycomb ? s.Width * 0.5f : s.Width * 0.4f;
            float iy = yBot + h * 0.34f;
            float iz = FrontZ(0, iy) + proud;
            Slab(trim, new Vector3(0, iy, iz + 0.006f), new Vector2(iw, h * 0.26f), 0.03f, Quaternion.Identity, 0.02f);
            var fog = w.Use(BodyPart.Details, bone, HeadLens, SurfaceKind.Lamp);
            foreach (int sx in new[] { -1, 1 })
            {
                float fx = sx * (iw / 2f + 0.1f);
                // Sampled at the fog lamp's own x, because the crowned nose is further back there
                // than at the centre.
                float fz = FrontZ(fx, iy) + proud;
                Disc(trim, new Vector3(fx, iy, fz + 0.004f), 0.045f, 0.02f, Quaternion.Identity, 12);
                Disc(fog, new Vector3(fx, iy, fz + 0.014f), 0.032f, 0.01f, Quaternion.Identity, 12);
            }
        }
        else
        {
            var refl = w.Use(BodyPart.Details, bone, TailRed, SurfaceKind.Lamp);
            var (_, _, _, topR) = FaceAt(false, yBot + h * 0.45f);
            foreach (int sx in new[] { -1, 1 })
            {
                // The reflector is 0.12 wide and centred 0.1 inside the corner, so its outer edge
                // stays 0.04 short of the rounding and lies on the flat part.
                float rx = sx * (topR - 0.1f);
                Slab(refl, new Vector3(rx, yBot + h * 0.45f, RearZ(rx, yBot + h * 0.45f) - proud - 0.005f), new Vector2(0.12f, 0.025f), 0.01f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 0.005f);
            }
        }

        // Plate.
        float py = front ? yBot + h * 0.62f : pr.TailLidBottomY + 0.1f;
        float pz = front ? FrontZ(0, py) + proud + 0.008f : RearZ(0, py) - 0.012f;
        if (s.Bumper == BumperStyle.Chrome && front) py = yBot + h * 0.25f;
        // The rear plate is tied to the "mala" bone and moves with the lid, while the front plate
        // moves with the bumper's bone.
        var plateBone = front ? bone : "mala";
        var plate = w.Use(BodyPart.Details, plateBone, PlateWhite, SurfaceKind.Trim);
        // Plates are drawn facing forward, so the rear one is turned half round to face backwards.
        var face = front ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Slab(plate, new Vector3(0, py, pz), new Vector2(0.4f, 0.13f), 0.01f, face, 0.008f);
        var band = w.Use(BodyPart.Details, plateBone, new Color(0.1f, 0.25f, 0.65f), SurfaceKind.Trim);
        Slab(band, new Vector3(0, py + 0.05f, pz + dir * 0.0055f), new Vector2(0.4f, 0.03f), 0.002f, face, 0.001f);
        var ink = w.Use(BodyPart.Details, plateBone, new Color(0.1f, 0.1f, 0.1f), SurfaceKind.Trim);
        // Seven marks 0.05 apart run from -0.15 to 0.15. Each is 0.03 wide, so the row covers 0.33
        // of the 0.4 plate.
        for (int k = 0; k < 7; k++)
            Slab(ink, new Vector3(-0.15f + k * 0.05f, py - 0.012f, pz + dir * 0.0055f), new Vector2(0.03f, 0.055f), 0.002f, face, 0.001f);
    }

    // ---- Tail --------------------------------------------------------------------------------------

    void RearEnd()
    {
        float yLo = pr.TailLidBottomY, yHi = pr.TailTopY;
        // On a pickup the lamps belong beside the tailgate, so the usable face ends just under the
        // top of the bed side.
        if (s.IsPickup) { yLo = pr.TailLidBottomY + 0.05f; yHi = pr.DeckY - 0.04f; }
        float faceH = MathF.Max(yHi - yLo, 0.12f);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var (_, top) = Face(TailPoints, 0, (yLo + yHi) / 2f, false);
        // Lamps on the lid for two-box bodies, on the body otherwise.
        bool lidLamps = s.Roof is RoofLine.Hatch or RoofLine.Wagon;
        foreach (int sx in new[] { -1, 1 })
        {
            string bone = "DanoTras";
            switch (s.Taillights)
            {
                case TailShape.Vertical:
                {
                    float lw = 0.11f, lh = MathF.Min(faceH * 0.95f, 0.5f);
                    float cx = sx * (top - lw / 2f + 0.02f), cy = yLo + faceH * 0.5f + (s.IsPickup ? 0 : faceH * 0.02f);
                    // On van and wagon bodies the column starts 0.05 above the bumper instead of
                    // being centred on the face, and is at most 0.42 high.
                    if (s.Roof is RoofLine.VanBox or RoofLine.Wagon) { lh = MathF.Min(lh, 0.42f); cy = pr.BumperTopY + 0.05f + lh / 2f; }
                    float z = RearZ(cx, cy) - 0.004f;
                    Slab(w.Use(BodyPart.Details, bone, Black, SurfaceKind.Trim), new Vector3(cx, cy, z), new Vector2(lw + 0.02f, lh + 0.02f), 0.03f, back, 0.02f);
                    // The three lenses share one column without overlapping. Measured from its
                    // centre in parts of lh, red covers -0.18 to 0.48, amber -0.38 to -0.22 and
                    // white -0.49 to -0.39.
                    Slab(w.Use(BodyPart.Details, bone, TailRed, SurfaceKind.Lamp), new Vector3(cx, cy + lh * 0.15f, z - 0.02f), new Vector2(lw, lh * 0.66f), 0.02f, back, 0.012f);
                    Slab(w.Use(BodyPart.Details, bone, Amber, SurfaceKind.Lamp), new Vector3(cx, cy - lh * 0.3f, z - 0.02f), new Vector2(lw, lh * 0.16f), 0.02f, back, 0.008f);
                    Slab(w.Use(BodyPart.Details, bone, new Color(0.95f, 0.95f, 0.95f), SurfaceKind.Lamp), new Vector3(cx, cy - lh * 0.44f, z - 0.02f), new Vector2(lw, lh * 0.1f), 0.02f, back, 0.006f);
                    anchors[sx < 0 ? "lanternaL" : "lanternaR"] = new Vector3(cx, cy, z - 0.05f);
                    break;
                }
                case TailShape.Round:
                {
                    float r = MathF.Min(faceH * 0.32f, 0.075f), cy = yLo + faceH * 0.55f;
                    for (int k = 0; k < 2; k++)
                    {
                        // Lamps are counted from the outside in. Centres are 2.3 radii apart,
                        // which leaves 0.3 of a radius between the lenses: with r = 0.075 and top
                        // = 0.7 they lie at 0.595 and 0.4225.
                        float cx = sx * (top - r - 0.03f - k * (2.3f * r));
                        float z = RearZ(cx, cy);
                        Disc(w.Use(BodyPart.Details, lidLamps ? "mala" : bone, Chrome, SurfaceKind.Chrome), new Vector3(cx, cy, z), r + 0.012f, 0.02f, back, 16);
                        Disc(w.Use(BodyPart.Details, lidLamps ? "mala" : bone, k == 0 ? TailRed : Amber, SurfaceKind.Lamp), new Vector3(cx, cy, z - 0.012f), r, 0.015f, back, 16);
                        // One position per side is recorded, at the outer (red) lamp.
                        if (k == 0) anchors[sx < 0 ? "lanternaL" : "lanternaR"] = new Vector3(cx, cy, z - 0.05f);
                    }
                    break;
                }
                default:
                {
                    float lw = s.Taillights == TailShape.Bar ? top * 0.55f : top * 0.42f;
                    float lh = MathF.Min(faceH * (s.Taillights == TailShape.Bar ? 0.28f : 0.5f), 0.15f);
                    float cy = yLo + faceH * 0.62f;
                    float cx = sx * (top - lw / 2f + 0.01f);
                    float z = RearZ(cx, cy) - 0.003f;
                    string lb = lidLamps ? "mala" : bone;
                    Slab(w.Use(BodyPart.Details, lb, Black, SurfaceKind.Trim), new Vector3(cx, cy, z), new Vector2(lw + 0.02f, lh + 0.02f), 0.025f, back, 0.015f);
                    Slab(w.Use(BodyPart.Details, lb, TailRed, SurfaceKind.Lamp), new Vector3(cx, cy + lh * 0.12f, z - 0.018f), new Vector2(lw, lh * 0.7f), 0.015f, back, 0.01f);
                    // The white lens goes to the inner half of the lamp; subtracting sx moves it
                    // towards the centre line on both sides.
                    Slab(w.Use(BodyPart.Details, lb, new Color(0.95f, 0.95f, 0.95f), SurfaceKind.Lamp), new Vector3(cx - sx * lw * 0.25f, cy - lh * 0.34f, z - 0.018f), new Vector2(lw * 0.45f, lh * 0.2f), 0.015f, back, 0.006f);
                    anchors[sx < 0 ? "lanternaL" : "lanternaR"] = new Vector3(cx, cy, z - 0.05f);
                    break;
                }
            }
        }
        if (s.Taillights == TailShape.Bar)
        {
            float cy = yLo + faceH * 0.62f;
            // Joins the two lamps. Its half-length of 0.45 top is just where their black backing
            // begins, since a bar lamp is 0.55 top wide and the 0.01 offset and 0.01 rim cancel
            // out.
            Slab(w.Use(BodyPart.Details, lidLamps ? "mala" : "DanoTras", s.LitWhenRunning ? s.Accent : TailRed, SurfaceKind.Lamp), new Vector3(0, cy + 0.02f, RearZ(0, cy) - 0.012f), new Vector2(top * 0.9f, 0.02f), 0.012f, back, 0.006f);
        }
        Bumper(false);
        // Exhaust.
        var ex = w.Use(BodyPart.Details, "DanoTras", Chrome, SurfaceKind.Chrome);
        // Premium cars get a pipe on each side, other cars a single one on the left.
        int pipes = s.Category == CarCategory.Premium ? 2 : 1;
        for (int k = 0; k < pipes; k++)
        {
            float x = pipes == 2 ? (k == 0 ? -0.45f : 0.45f) : -0.5f;
            using (ex.With(new Vector3(x, pr.Sill + 0.06f, RearZ(x, pr.Sill + 0.1f) - 0.02f), MathUtil.FromEuler(90, 0, 0)))
                Primitives.Cylinder(ex, Vector3.Zero, 0.038f, 0.16f, 12);
            var hole = w.Use(BodyPart.Details, "DanoTras", Black, SurfaceKind.Rubber);
            // The dark disc sits at the pipe's rear end: the pipe centre is 0.02 behind the body
            // and half its length is 0.08, together 0.1.
            using (hole.With(new Vector3(x, pr.Sill + 0.06f, RearZ(x, pr.Sill + 0.1f) - 0.1f), MathUtil.FromEuler(90, 0, 0)))
                Primitives.Cylinder(hole, Vector3.Zero, 0.028f, 0.004f, 12);
        }
    }

    // ---- Side --------------------------------------------------------------------------------------

    void Mirrors()
    {
        foreach (int sx in new[] { -1, 1 })
        {
            float y = pr.Belt + 0.08f;
            float z = pr.DoorFrontZ - 0.09f;
            float x = sx * (pr.SideX(pr.Belt) + 0.1f);
            string bone = sx < 0 ? "espelhoL" : "espelhoR";
            var housing = w.Use(BodyPart.Shell, bone, Color.White, SurfaceKind.Paint);
            Primitives.RoundedBox(housing, new Vector3(x, y, z), new Vector3(0.17f, 0.11f, 0.09f), 0.035f, 2);
            var arm = w.Use(BodyPart.Shell, bone, Black, SurfaceKind.Trim);
            Primitives.Box(arm, new Vector3(sx * (pr.SideX(pr.Belt) + 0.03f), y - 0.03f, z + 0.01f), new Vector3(0.08f, 0.04f, 0.06f));
            var glass = w.Use(BodyPart.Shell, bone, Color.White, SurfaceKind.Mirror);
            // The housing is 0.09 deep, so its rear face is 0.045 behind the centre; the glass
            // lies 1 mm beyond it to stay visible.
            var q = new List<Vector3> { new(x - 0.07f, y - 0.042f, z - 0.046f), new(x + 0.07f, y - 0.042f, z - 0.046f), new(x + 0.07f, y + 0.042f, z - 0.046f), new(x - 0.07f, y + 0.042f, z - 0.046f) };
            // The builder may already hold vertices, so the quad must be indexed from the current
            // count and not from zero.
            int first = glass.VertexCount;
            var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
            for (int k = 0; k < 4; k++) glass.AddVertex(q[k], -Vector3.UnitZ, uvs[k]);
            glass.AddQuadFacing(first, first + 1, first + 2, first + 3);
            // Set at the foot of the arm, on the body side, rather than at the housing's centre.
            anchors[bone] = new Vector3(sx * (pr.SideX(pr.Belt) + 0.01f), y - 0.03f, z);
        }
    }

    void Handles()
    {
        // Each z lies 0.14 ahead of the door's rear edge. The star marks where the side letter
        // goes when it is not at the end.
        var doors = new List<(string Bone, float Z)> { ("porta", pr.DoorMidZ + 0.14f) };
        if (s.Doors == 4) doors.Add(("porta*02", pr.DoorRearZ + 0.14f));
        foreach (var (name, z) in doors)
            foreach (int sx in new[] { -1, 1 })
            {
                string side = sx < 0 ? "L" : "R";
                // "porta" becomes "portaL", and "porta*02" becomes "portaL02". The results must
                // equal the door keys written in Anchors.
                string bone = name.Contains('*') ? name.Replace("*", side) : name + side;
                float y = pr.Belt - 0.09f;
                var h = w.Use(BodyPart.Doors, bone, s.ChromeTrim ? Chrome : Color.White, s.ChromeTrim ? SurfaceKind.Chrome : SurfaceKind.Paint);
                Primitives.RoundedBox(h, new Vector3(sx * (pr.SideX(y) + 0.012f), y, z), new Vector3(0.03f, 0.03f, 0.15f), 0.012f, 1);
                var recess = w.Use(BodyPart.Doors, bone, Black, SurfaceKind.Trim);
                // A quarter turn about the vertical axis, signed by side, makes the plate face
                // outwards. It sits 1 mm off the door, behind the handle.
                Slab(recess, new Vector3(sx * (pr.SideX(y) + 0.001f), y, z), new Vector2(0.17f, 0.05f), 0.002f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sx * MathF.PI / 2f), 0.01f);
            }
    }

    void SideTrim()
    {
        // Arch lips or plastic flares.
        // Plastic flares on the cars that have them.
        foreach (float zc in !s.FenderFlares ? [] : s.IsCab ? new[] { pr.FrontArchZ } : new[] { pr.FrontArchZ, pr.RearArchZ })
            foreach (int sx in new[] { -1, 1 })
            {
                bool flare = s.FenderFlares;
                var b = w.Use(BodyPart.Details, "", flare ? Dark : Color.White, flare ? SurfaceKind.Trim : SurfaceKind.Paint);
                float r0 = pr.ArchR - 0.005f, r1 = pr.ArchR + (flare ? 0.075f : 0.03f);
                float depth = flare ? 0.06f : 0.025f;
                var ring = new List<Vector2>();
                // Angle at which the outer arc meets the sill's height, so the flare ends level
                // with it. With the sill 0.07 below the wheel centre and r1 = 0.415 it is about
                // -9.7 degrees, and the arc runs to 189.7. The clamp keeps Asin from returning
                // NaN.
                float a0 = MathF.Asin(Math.Clamp((pr.Sill - pr.WheelY) / r1, -1f, 1f));
                const int n = 12;
                for (int i = 0; i <= n; i++)
                {
                    float a = a0 + (MathF.PI - 2 * a0) * i / n;
                    ring.Add(new Vector2(MathF.Cos(a) * r1, MathF.Sin(a) * r1));
                }
                // The inner arc has a smaller radius and so needs its own end angle to finish at
                // the same height. It is walked backwards, which closes the two arcs into one
                // ring.
                float ai = MathF.Asin(Math.Clamp((pr.Sill - pr.WheelY) / r0, -1f, 1f));
                for (int i = n; i >= 0; i--)
                {
                    float a = ai + (MathF.PI - 2 * ai) * i / n;
                    ring.Add(new Vector2(MathF.Cos(a) * r0, MathF.Sin(a) * r0));
                }
                // Centres the flare so that its inner face is 12 mm inside the body side, measured
                // at 70% of the arch height. A flush fit would show a gap where the side curves.
                float x = sx * (pr.SideX(pr.WheelY + pr.ArchR * 0.7f) + depth / 2f - 0.012f);
                // Outline is in (z, y): extrude along x.
                var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
                // The axis swap has to come before the translation: it turns the outline's x into
                // the car's z and the extrusion direction into x, and only then is the result
                // moved to the wheel.
                using (b.With(swap * Matrix4x4.CreateTranslation(x, pr.WheelY, zc)))
                    Primitives.Extrude(b, ring, depth);
            }
        // Sills.
        var sill = w.Use(BodyPart.Details, "", s.SideSkirts ? Color.White : Dark, s.SideSkirts ? SurfaceKind.Paint : SurfaceKind.Trim);
        // A cab has no rear arch to stop at, so its sill runs almost to the cab's rear.
        float sillRear = s.IsCab ? pr.RearZ + 0.08f : pr.RearArchZ + pr.ArchHalf;
        // Shortened by 0.04 about the midpoint, which leaves 0.02 free at each arch.
        float len = (pr.FrontArchZ - pr.ArchHalf) - sillRear - 0.04f;
        float mid = ((pr.FrontArchZ - pr.ArchHalf) + sillRear) / 2f;
        foreach (int sx in new[] { -1, 1 })
            Primitives.RoundedBox(sill, new Vector3(sx * (pr.SideX(pr.Sill) + (s.SideSkirts ? 0.02f : 0.005f)), pr.Sill + 0.045f, mid), new Vector3(s.SideSkirts ? 0.07f : 0.04f, 0.09f, len), 0.02f, 1);
        if (s.SideStrip)
        {
            foreach (int sx in new[] { -1, 1 })
            {
                float y = pr.Crease - 0.12f;
                foreach (var (z0, z1) in StripSpans())
                {
                    // The middle of the span decides which part and bone it belongs to, so a piece
                    // of strip on a door moves with that door.
                    var (part, bone) = new BodyMesher(pr, w).DoorAt((z0 + z1) / 2f, sx < 0);
                    var b = w.Use(part, bone, Black, SurfaceKind.Rubber);
                    // Spans run from front to rear, so z0 is the larger value. Taking off 0.012
                    // leaves a gap between neighbouring pieces, and the doors can open without
                    // sharing a strip.
                    Primitives.RoundedBox(b, new Vector3(sx * (pr.SideX(y) + 0.008f), y, (z0 + z1) / 2f), new Vector3(0.02f, 0.05f, z0 - z1 - 0.012f), 0.008f, 1);
                }
            }
        }
    }

    /// <summary>Scraped paint and creases on each side, shown by the side dents (their bones grow from nothing).</summary>
    void Scrapes()
    {
        var primer = new Color(0.45f, 0.45f, 0.44f);
        var crease = new Color(0.12f, 0.12f, 0.12f);
        foreach (int sx in new[] { -1, 1 })
        {
            string bone = sx < 0 ? "DanoEsquerda" : "DanoDireita";
            // The two sides are shifted 0.15 in opposite directions, so the damage does not look
            // mirrored.
            float z = (pr.DoorFrontZ + pr.DoorMidZ) / 2f + sx * 0.15f;
            float y = (pr.Crease + pr.Sill) / 2f + 0.1f;
            // The damage bone's position lies on the body surface, at the centre of the scrape
            // drawn around it.
            anchors[bone] = new Vector3(sx * pr.SideX(y), y, z);
            var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sx * MathF.PI / 2f);
            var p = w.Use(BodyPart.Details, bone, primer, SurfaceKind.Trim);
            var outline = new List<Vector2> { new(-0.42f, -0.06f), new(-0.1f, -0.14f), new(0.35f, -0.08f), new(0.46f, 0.05f), new(0.05f, 0.12f), new(-0.3f, 0.08f) };
            Shape(p, outline, new Vector3(sx * (pr.SideX(y) + 0.004f), y, z), 0.004f, face, 1f);
            var c = w.Use(BodyPart.Details, bone, crease, SurfaceKind.Rubber);
            // Three creases, each higher and shorter than the last (0.55, 0.43, 0.31) and rolled
            // by 4, 1 and -2 degrees. They lie 3 mm outside the primer patch.
            for (int k = 0; k < 3; k++)
                Slab(c, new Vector3(sx * (pr.SideX(y) + 0.007f), y - 0.05f + k * 0.045f, z + 0.02f * k), new Vector2(0.55f - k * 0.12f, 0.008f), 0.004f, face * MathUtil.FromEuler(0, 0, 4f - k * 3f), 0.002f);
        }
    }

    /// <summary>
    /// Splits the side between the wheel arches at the door edges, from front to rear, so that no
    /// piece of strip crosses a door gap.
    /// </summary>
    IEnumerable<(float, float)> StripSpans()
    {
        var cuts = new List<float> { pr.FrontArchZ - pr.ArchR - 0.05f, pr.DoorFrontZ, pr.DoorMidZ };
        if (s.Doors == 4) cuts.Add(pr.DoorRearZ);
        cuts.Add(s.IsCab ? pr.RearZ + 0.1f : pr.RearArchZ + pr.ArchR + 0.05f);
        // Spans of 0.1 or less are dropped, including negative ones where a door edge lies beyond
        // the arch limit. Cuts at 0.91 and 0.85 give no piece.
        for (int i = 0; i + 1 < cuts.Count; i++)
            if (cuts[i] - cuts[i + 1] > 0.1f) yield return (cuts[i], cuts[i + 1]);
    }

    // ---- Interior and engine bay ----------------------------------------------------------------

    void Interior()
    {
        var fl = anchors["seatFL"];
        float floorY = pr.Sill + 0.06f;
        float cabinFront = pr.CowlZ - 0.05f;
        // Pickups and cabs end at the back wall. Other bodies run to 0.3 behind the deck's front
        // edge, but stay 0.25 ahead of the tail.
        float cabinRear = s.IsPickup || s.IsCab ? pr.CabBackZ + 0.02f : MathF.Max(pr.RearZ + 0.25f, pr.DeckFrontZ - 0.3f);
        float ix = pr.SideX(pr.Belt) - 0.08f;
        var floor = w.Use(BodyPart.Details, "", new Color(0.1f, 0.1f, 0.11f), SurfaceKind.Rubber);
        PartWriter.Polygon(floor, [new(-ix, floorY, cabinFront), new(ix, floorY, cabinFront), new(ix, floorY, cabinRear), new(-ix, floorY, cabinRear)], Vector3.UnitY);
        // Inner sides of the cabin, where no door covers them.
        var inner = w.Use(BodyPart.Details, "", new Color(0.16f, 0.16f, 0.17f), SurfaceKind.Trim);
        foreach (int sx in new[] { -1, 1 })
        {
            float x = sx * (pr.SideX(pr.Belt) - 0.05f);
            float doorEnd = s.Doors == 4 ? pr.DoorRearZ : pr.DoorMidZ;
            // Behind the last door the body has no inner skin of its own, so a panel is added from
            // floor to belt. Where 0.05 or less remains it is left out.
            if (doorEnd - cabinRear > 0.05f)
                PartWriter.Polygon(inner, [new(x, floorY, doorEnd), new(x, pr.Belt, doorEnd), new(x, pr.Belt, cabinRear), new(x, floorY, cabinRear)], new Vector3(-sx, 0, 0));
        }
        // Dashboard.
        var dash = w.Use(BodyPart.Details, "", new Color(0.13f, 0.13f, 0.14f), SurfaceKind.Trim);
        // The lower of the two limits wins, so the dashboard does not rise into the view through
        // the windscreen on cars with a low cowl.
        float dashTop = MathF.Min(pr.Belt + 0.03f, pr.CowlY + 0.035f);
        float dashFront = pr.CowlZ - 0.09f, dashBack = dashFront - 0.4f;
        float dashZ = (dashFront + dashBack) / 2f;
        Primitives.RoundedBox(dash, new Vector3(0, dashTop - 0.11f, dashZ), new Vector3(ix * 2f, 0.22f, dashFront - dashBack), 0.05f, 2);
        // Centre console under the dashboard. The two terms place its foot on the floor and its
        // top 0.2 below the dash top, 0.02 inside the dash box, so there is no gap. The minimum
        // height covers very low cabins.
        Primitives.Box(dash, new Vector3(0, (dashTop + floorY) / 2f - 0.1f, dashBack + 0.12f), new Vector3(0.3f, MathF.Max(dashTop - floorY - 0.2f, 0.05f), 0.3f));
        var screen = w.Use(BodyPart.Details, "", new Color(0.2f, 0.45f, 0.7f), SurfaceKind.Lamp);
        Primitives.Box(screen, new Vector3(0, dashTop - 0.06f, dashBack - 0.003f), new Vector3(0.2f, 0.09f, 0.01f));
        var gauges = w.Use(BodyPart.Details, "", new Color(0.9f, 0.9f, 0.95f), SurfaceKind.Trim);
        // Placed at the front left seat's x, so the gauges stay in front of that seat when the
        // seat spacing changes with body width.
        Primitives.Box(gauges, new Vector3(fl.X, dashTop - 0.05f, dashBack - 0.003f), new Vector3(0.28f, 0.08f, 0.01f));
        // Seats.
        var seat = w.Use(BodyPart.Details, "", Color.White, SurfaceKind.Interior);
        foreach (var key in new[] { "seatFL", "seatFR" }) Seat(seat, anchors[key], 0.5f);
        // Same condition as in Anchors, where the rear seat positions fall on the front row; a
        // bench here would run through the front seats.
        if (!((s.IsPickup || s.IsCab) && s.Doors == 2))
        {
            var rl = anchors["seatRL"];
            float benchW = ix * 2f - 0.1f;
            Primitives.RoundedBox(seat, new Vector3(0, rl.Y - 0.06f, rl.Z), new Vector3(benchW, 0.16f, 0.5f), 0.06f, 2);
            using (seat.With(new Vector3(0, rl.Y + 0.28f, rl.Z - 0.27f), MathUtil.FromEuler(-14f, 0, 0)))
                Primitives.RoundedBox(seat, Vector3.Zero, new Vector3(benchW, 0.6f, 0.14f), 0.06f, 2);
        }
        // Rear shelf / bulkhead behind the seats.
        if (s.Roof is RoofLine.Sedan or RoofLine.Fastback)
        {
            var shelf = w.Use(BodyPart.Details, "", new Color(0.12f, 0.12f, 0.13f), SurfaceKind.Trim);
            Primitives.Box(shelf, new Vector3(0, pr.Belt - 0.02f, pr.DeckFrontZ + 0.12f), new Vector3(ix * 2f, 0.03f, 0.38f));
        }
        // Gear lever.
        var lever = w.Use(BodyPart.Details, "", new Color(0.1f, 0.1f, 0.1f), SurfaceKind.Trim);
        Primitives.Box(lever, new Vector3(0, floorY + 0.12f, fl.Z + 0.25f), new Vector3(0.2f, 0.24f, 0.45f));
        Primitives.Sphere(lever, new Vector3(0, floorY + 0.34f, fl.Z + 0.32f), 0.035f, 10, 6);
    }

    /// <summary>
    /// Builds a seat around its hip point: the cushion's top is 0.01 above it and the backrest
    /// rises behind.
    /// </summary>
    static void Seat(MeshBuilder b, Vector3 hip, float width)
    {
        Primitives.RoundedBox(b, new Vector3(hip.X, hip.Y - 0.06f, hip.Z + 0.06f), new Vector3(width, 0.14f, 0.52f), 0.06f, 2);
        using (b.With(new Vector3(hip.X, hip.Y + 0.3f, hip.Z - 0.22f), MathUtil.FromEuler(-14f, 0, 0)))
        {
            Primitives.RoundedBox(b, Vector3.Zero, new Vector3(width, 0.62f, 0.14f), 0.06f, 2);
            // Drawn inside the backrest's tilted frame, so the headrest leans with it and follows
            // if the angle changes.
            Primitives.RoundedBox(b, new Vector3(0, 0.4f, 0), new Vector3(width * 0.55f, 0.17f, 0.12f), 0.05f, 2);
        }
    }

    void EngineBay()
    {
        float ix = pr.SideX(pr.NoseY) - 0.12f;
        float z0 = pr.HoodFrontZ - 0.05f, z1 = pr.HoodRearZ + 0.03f;
        // A bonnet opening shorter than 0.2 has no room for an engine, so the bay is left empty.
        if (z0 - z1 < 0.2f) return;
        var bay = w.Use(BodyPart.Details, "", new Color(0.08f, 0.08f, 0.085f), SurfaceKind.Rubber);
        float y0 = pr.Sill + 0.2f, yTop = pr.NoseY - 0.03f;
        PartWriter.Polygon(bay, [new(-ix, y0, z0), new(ix, y0, z0), new(ix, y0, z1), new(-ix, y0, z1)], Vector3.UnitY);
        var block = w.Use(BodyPart.Details, "", new Color(0.3f, 0.3f, 0.32f), SurfaceKind.Chrome);
        // Leaves 0.08 above the block for the cover. With a bay floor at 0.45 and a top limit of
        // 0.75 the block is 0.22 high and the cover ends at 0.71. The minimum keeps a flat block
        // on very low noses.
        float bh = MathF.Max(yTop - y0 - 0.08f, 0.1f);
        Primitives.RoundedBox(block, new Vector3(0, y0 + bh / 2f, (z0 + z1) / 2f), new Vector3(ix * 1.0f, bh, (z0 - z1) * 0.6f), 0.04f, 2);
        var cover = w.Use(BodyPart.Details, "", new Color(0.15f, 0.15f, 0.16f), SurfaceKind.Trim);
        Primitives.RoundedBox(cover, new Vector3(0, y0 + bh + 0.02f, (z0 + z1) / 2f), new Vector3(ix * 0.8f, 0.04f, (z0 - z1) * 0.45f), 0.02f, 1);
        var tank = w.Use(BodyPart.Details, "", new Color(0.8f, 0.75f, 0.3f), SurfaceKind.Trim);
        Primitives.Cylinder(tank, new Vector3(ix * 0.75f, y0 + bh * 0.7f, z1 + 0.15f), 0.06f, 0.12f, 10);
    }

    void Wipers()
    {
        // Two arms at the foot of the windscreen, each on its own bone.
        float y = pr.CowlY + 0.02f;
        float rake = s.WindshieldRake * MathF.PI / 180f;
        // Unit vector up the windscreen, with the rake measured back from upright: 60 degrees
        // gives (0, 0.5, -0.87).
        var along = Vector3.Normalize(new Vector3(0, MathF.Cos(rake), -MathF.Sin(rake)));
        foreach (int sx in new[] { -1, 1 })
        {
            // Gives -0.40 and 0.04. The positions are not mirrored, because both arms point the
            // same way, towards positive x.
            float x = sx * 0.22f - 0.18f;
            string bone = sx < 0 ? "limpadorL" : "limpadorR";
            var pivot = new Vector3(x, y, pr.CowlZ - 0.03f);
            // The recorded position is also the point where arm and cap are drawn, so a turn about
            // it keeps the wiper's foot in place.
            anchors[bone] = pivot;
            var b = w.Use(BodyPart.Details, bone, new Color(0.05f, 0.05f, 0.05f), SurfaceKind.Trim);
            float len = MathF.Min(0.55f, s.HalfWidth * 0.6f);
            var side = new Vector3(1, 0, 0);
            var tip = pivot + Vector3.Normalize(side * 0.95f + along * 0.3f) * len;
            Primitives.Tube(b, [pivot, tip], 0.011f, 5);
            // The blade is centred 55% of the way along the arm and raised 0.01 up the glass.
            Primitives.Box(b, tip - Vector3.Normalize(side * 0.95f + along * 0.3f) * len * 0.45f + along * 0.01f, new Vector3(len * 0.85f, 0.012f, 0.02f));
            Primitives.Cylinder(b, pivot, 0.022f, 0.03f, 8);
        }
    }

    void Spoiler()
    {
        if (s.Spoiler == SpoilerStyle.None) return;
        // Bodies with a separate deck carry the spoiler near the tail on the lid; the others carry
        // it at the rear edge of the roof. The height below must use the same choice.
        float deckZ = s.Roof is RoofLine.Sedan or RoofLine.Fastback ? pr.RearZ + 0.2f : pr.RoofRearZ + 0.05f;
        float deckY = s.Roof is RoofLine.Sedan or RoofLine.Fastback ? pr.DeckY : pr.RoofY;
        string bone = s.Spoiler == SpoilerStyle.Moving ? "mala/aerofolio" : "mala";
        var b = w.Use(BodyPart.Details, bone, Color.White, SurfaceKind.Paint);
        float span = s.Width * 0.86f;
        if (s.Spoiler == SpoilerStyle.Lip)
        {
            var prof = new List<Vector2> { new(0.06f, 0), new(-0.1f, 0), new(-0.12f, 0.05f), new(0.02f, 0.02f) };
            var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
            using (b.With(swap * Matrix4x4.CreateTranslation(0, deckY, deckZ)))
                Primitives.Extrude(b, prof.Select(p => new Vector2(p.X, p.Y)).ToList(), span);
            // A lip ends here, so it has no posts and no "aerofolio" position.
            return;
        }
        bool roofWing = s.Roof is not (RoofLine.Sedan or RoofLine.Fastback);
        // Wings that move or sit on the roof stay 0.05 above the surface; a fixed wing on the deck
        // stands 0.17 high. The posts below use the same height to reach it.
        float height = s.Spoiler == SpoilerStyle.Moving || roofWing ? 0.05f : 0.17f;
        var wing = new List<Vector2> { new(0.1f, 0), new(-0.16f, 0.03f), new(-0.18f, 0.06f), new(0.08f, 0.035f) };
        var sw = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
        using (b.With(sw * Matrix4x4.CreateTranslation(0, deckY + height, deckZ)))
            Primitives.Extrude(b, wing, span);
        var posts = w.Use(BodyPart.Details, bone, Black, SurfaceKind.Trim);
        foreach (int sx in new[] { -1, 1 })
            Primitives.Box(posts, new Vector3(sx * span * 0.36f, deckY + height / 2f, deckZ - 0.03f), new Vector3(0.03f, height, 0.08f));
        // Recorded at the surface under the wing, not at the wing itself, and for fixed wings as
        // well as moving ones.
        anchors["aerofolio"] = new Vector3(0, deckY, deckZ);
    }

    void Roof()
    {
        if (s.RoofRails)
        {
            var b = w.Use(BodyPart.Details, "", new Color(0.08f, 0.08f, 0.09f), SurfaceKind.Trim);
            // Rails stand inside the rounded roof edge: the bevel and a further 0.05 are taken off
            // the half-width.
            float x = pr.SideX(pr.RoofY) - s.Bevel - 0.05f;
            float z0 = pr.RoofFrontZ - 0.15f, z1 = pr.RoofRearZ + 0.1f;
            foreach (int sx in new[] { -1, 1 })
            {
                // Each rail starts and ends on the roof and climbs to 0.06 over the first and last
                // 0.1 of its length.
                Primitives.Tube(b, [new(sx * x, pr.RoofY, z0), new(sx * x, pr.RoofY + 0.06f, z0 - 0.1f), new(sx * x, pr.RoofY + 0.06f, z1 + 0.1f), new(sx * x, pr.RoofY, z1)], 0.018f, 6);
            }
        }
        if (s.Roof == RoofLine.Sedan || s.Roof == RoofLine.Fastback || s.Roof == RoofLine.Hatch)
        {
            // Aerial.
            var a = w.Use(BodyPart.Details, "", Black, SurfaceKind.Trim);
            Primitives.Cone(a, new Vector3(0, pr.RoofY + 0.03f, pr.RoofRearZ + 0.18f), 0.025f, 0.07f, 8);
        }
    }

    // ---- Small shapes --------------------------------------------------------------------------------

    /// <summary>A rounded rectangle plate of <paramref name="size"/> facing +Z (before <paramref name="rot"/>), <paramref name="depth"/> thick, behind its front face at <paramref name="center"/>.</summary>
    static void Slab(MeshBuilder b, Vector3 center, Vector2 size, float depth, Quaternion rot, float radius)
    {
        // The radius is held to 45% of the shorter side so that opposite corners cannot meet: a
        // strip 0.02 high allows 0.009. Radii up to 5 mm ask for less corner detail, since it
        // would not be seen.
        var outline = Primitives.RoundedRectOutline(size, MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.45f), radius > 0.005f ? 3 : 1);
        using (b.With(center, rot))
        using (b.With(Matrix4x4.CreateTranslation(0, 0, -depth / 2f)))
            Primitives.Extrude(b, outline, depth);
    }

    static void Shape(MeshBuilder b, List<Vector2> outline, Vector3 center, float depth, Quaternion rot, float scale)
    {
        // Scaling about the centroid keeps enlarged and reduced copies of an outline centred on
        // each other, as the bezel and lens need.
        var c = Poly2.Centroid(outline);
        var pts = outline.Select(p => c + (p - c) * scale).ToList();
        using (b.With(center, rot))
        using (b.With(Matrix4x4.CreateTranslation(0, 0, -depth / 2f)))
            Primitives.Extrude(b, pts, depth);
    }

    static void Trapezoid(MeshBuilder b, Vector3 center, float topW, float botW, float h, float depth, Quaternion rot)
    {
        // Points run anticlockwise from the lower left, centred on the given position; topW and
        // botW are full widths.
        var pts = new List<Vector2> { new(-botW / 2f, -h / 2f), new(botW / 2f, -h / 2f), new(topW / 2f, h / 2f), new(-topW / 2f, h / 2f) };
        Shape(b, pts, center, depth, rot, 1f);
    }

    static void Disc(MeshBuilder b, Vector3 center, float radius, float depth, Quaternion rot, int segments)
    {
        // The quarter turn brings the cylinder's upright axis to face forward before rot is
        // applied. The shift of half the depth is made in the cylinder's own frame, so it follows
        // whatever way the disc faces.
        using (b.With(center, rot * MathUtil.FromEuler(90, 0, 0)))
            Primitives.Cylinder(b, new Vector3(0, -depth / 2f, 0), radius, depth, segments);
    }
}
