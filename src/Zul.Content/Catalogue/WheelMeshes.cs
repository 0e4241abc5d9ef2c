/*
 * Turns a wheel design into one mesh, made from profiles turned about the X axis and a face cut
 * out of a polar grid. Build makes a Gen, calls Tyre and then Rim, and converts the shared
 * MeshBuilder to a mesh before setting its skinning data. Revolve makes the round parts; Face
 * samples a signed shape function, negative where there is metal, and builds front, back and cut
 * walls. Front gives the face's x at a radius, which keeps face, hub and rivets in line. Colour
 * and bone are current settings of the builder, so set them before adding vertices.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Builds the wheel meshes from their designs: rim (face, lip, barrel, hub, brake) and tyre, about the
/// X axis with the face towards +X, sized for tyre size 1 (radius 0.4016 m). The mesh is rigidly
/// skinned on the five bones of <see cref="BoneNames"/>: the rim and the tyre's beads on "aro", three
/// sidewall rings, the tread on "banda"; <see cref="WheelRig"/> scales them from the wheel animator's
/// "aro" (rim radius) and "tala" (width). The low-detail mesh is a plain mesh with the same outline.
/// Deterministic; any thread.
/// </summary>
public static class WheelMeshes
{
    public const float TyreRadius = 0.4016f;
    /// <summary>
    /// The rim's flanges and the tyre's edges meet around this radius; the face ends further in, at
    /// FaceRadius, and Lip and Barrel bridge the 21 mm between.
    /// </summary>
    public const float BeadRadius = 0.235f;
    public const float FaceRadius = 0.214f;
    public const float HubRadius = 0.05f;
    public const float TyreHalfWidth = 0.105f;
    /// <summary>
    /// Smaller than TyreHalfWidth, so the sidewall bulges 11 mm past the rim on each side.
    /// </summary>
    public const float RimHalfWidth = 0.094f;
    const float FaceThickness = 0.02f;

    /// <summary>Where the sidewall rings sit between bead (0) and tread (1).</summary>
    public static readonly float[] SidewallFractions = [0.3f, 0.6f, 0.85f];

    /// <summary>
    /// Bone numbers are indices into BoneNames. Tyre also writes 1, 2 and 3 as literals for the
    /// sidewall rings, so a change of order must be made in all three places.
    /// </summary>
    public const int RimBone = 0;
    public const int TreadBone = 4;
    public static readonly string[] BoneNames = ["aro", "flanco1", "flanco2", "flanco3", "banda"];

    /// <summary>
    /// The fourth component of these colours carries a SurfaceKind, not an opacity.
    /// </summary>
    static readonly Color Rubber = new(0.055f, 0.055f, 0.06f, SurfaceKind.Rubber);
    static readonly Color WhiteWall = new(0.92f, 0.92f, 0.9f, SurfaceKind.Rubber);
    static readonly Color PaintC = new(1f, 1f, 1f, SurfaceKind.Paint);
    static readonly Color ChromeC = new(1f, 1f, 1f, SurfaceKind.Chrome);
    static readonly Color GoldC = new(1f, 0.78f, 0.32f, SurfaceKind.Chrome);
    static readonly Color MachinedC = new(0.74f, 0.75f, 0.77f, SurfaceKind.Trim);
    static readonly Color BlackC = new(0.035f, 0.035f, 0.04f, SurfaceKind.Trim);
    static readonly Color BarrelC = new(0.5f, 0.5f, 0.52f, SurfaceKind.Trim);
    static readonly Color BrakeC = new(0.34f, 0.34f, 0.35f, SurfaceKind.Trim);
    static readonly Color BackingC = new(0.05f, 0.05f, 0.055f, SurfaceKind.Trim);

    public static string MeshName(int id, bool lod) => "Roda" + id + (lod ? CatalogueKeys.LodSuffix : "");

    public static Mesh Build(int id, bool lod = false) => Build(WheelDesigns.Get(id), lod);

    /// <summary>The wheel mesh of a design (or its low-detail mesh).</summary>
    public static Mesh Build(WheelDesign d, bool lod = false)
    {
        var g = new Gen(d, lod);
        g.Tyre();
        g.Rim();
        var mesh = g.B.ToMesh(MeshName(d.Id, lod));
        // Revolve writes bones at both detail levels; emptying the list is what makes the
        // low-detail mesh a plain one.
        if (lod) mesh.BoneIndices = [];
        else
        {
            // If the bone list does not match the vertices, the new array is all zeros, which ties
            // the whole mesh to RimBone.
            if (mesh.BoneIndices.Length != mesh.Vertices.Length) mesh.BoneIndices = new int[mesh.Vertices.Length];
            // Identity bind poses mean the vertices are stored in the wheel's own space, so bones
            // at identity leave the shape as built.
            mesh.BindPoses = Enumerable.Repeat(Matrix4x4.Identity, BoneNames.Length).ToArray();
        }
        return mesh;
    }

    /// <summary>
    /// A profile point: X along the axle, R the distance from it, and the bone that moves it.
    /// </summary>
    readonly record struct P(float X, float R, int Bone);

    /// <summary>One wheel being built.</summary>
    sealed class Gen(WheelDesign d, bool lod)
    {
        public readonly MeshBuilder B = new();
        /// <summary>
        /// Steps around the circle for tyre, lip and barrel; smaller parts choose their own counts.
        /// </summary>
        readonly int seg = lod ? 20 : 40;
        readonly float xLip = RimHalfWidth;
        /// <summary>
        /// The face's x at its outer edge, set back from the lip by Dish: a dish of 0.03 gives
        /// 0.064.
        /// </summary>
        float XFace => RimHalfWidth - d.Dish;
        /// <summary>
        /// Inner radius of the face grid. T, Front, Rings and Hub all measure from it, so wire
        /// wheels get a wider hub opening throughout.
        /// </summary>
        float R0 => d.Family == WheelFamily.Wire ? 0.06f : HubRadius;
        float R1 => FaceRadius;

        Color FaceFront => d.Finish switch
        {
            WheelFinish.Machined => MachinedC,
            WheelFinish.Chrome => ChromeC,
            _ => PaintC,
        };

        /// <summary>
        /// Colour of the cut walls and the hub's side. A machined face falls through to paint here,
        /// so its front is bare metal while its cuts are painted.
        /// </summary>
        Color FaceWall => d.Finish switch
        {
            WheelFinish.Chrome => ChromeC,
            WheelFinish.TwoTone => BlackC,
            _ => PaintC,
        };

        /// <summary>
        /// The lip style decides first; the finish only matters for the styles not named here.
        /// </summary>
        Color LipC => d.Lip switch
        {
            LipStyle.Step or LipStyle.Deep => ChromeC,
            LipStyle.PaintedDeep => PaintC,
            _ => d.Finish == WheelFinish.PaintChromeLip ? ChromeC : FaceFront,
        };

        /// <summary>
        /// The face's x at radius r: XFace at the rim, sinking by Concave at the hub. Halfway
        /// between, 0.5^1.5 = 0.35, so about a third of the sink remains. The clamp keeps the
        /// power's base from going negative and lets callers ask for radii beyond the face.
        /// </summary>
        float Front(float r)
        {
            float t = Math.Clamp((r - R0) / (R1 - R0), 0f, 1f);
            return XFace - d.Concave * MathF.Pow(1f - t, 1.5f);
        }

        // ---- Tyre -----------------------------------------------------------------------------

        public void Tyre()
        {
            float hw = TyreHalfWidth, R = TyreRadius, rb = BeadRadius, h = R - rb;
            float[] f = SidewallFractions;
            // Half a cross-section, from the inner bead up to the edge of the tread. The sidewall
            // radii come from SidewallFractions: 0.3 gives 0.235 + 0.3 * 0.1666 = 0.285. The
            // section is widest at the second ring.
            var inner = new List<P>
            {
                new(-hw * 0.84f, rb - 0.004f, RimBone),
                new(-hw * 0.93f, rb + f[0] * h, 1),
                new(-hw * 1.0f, rb + f[1] * h, 2),
                new(-hw * 0.96f, rb + f[2] * h, 3),
                new(-hw * 0.86f, R - 0.007f, TreadBone),
                new(-hw * 0.68f, R, TreadBone),
            };
            // The groove points must run in rising X between the two tread edges at ±0.68 of the
            // half width; they reach ±0.49. Without them the tread is a single flat segment.
            var tread = new List<P>();
            if (!lod)
                foreach (float gx in new[] { -0.42f, 0.42f })
                {
                    // A circumferential groove.
                    tread.Add(new(hw * (gx - 0.07f), R, TreadBone));
                    tread.Add(new(hw * (gx - 0.05f), R - 0.008f, TreadBone));
                    tread.Add(new(hw * (gx + 0.05f), R - 0.008f, TreadBone));
                    tread.Add(new(hw * (gx + 0.07f), R, TreadBone));
                }
            var pts = new List<P>(inner);
            pts.AddRange(tread);
            // Mirrors the half section in reverse order, so the travel goes on from the tread down
            // to the outer bead and the surface keeps facing outwards.
            for (int i = inner.Count - 1; i >= 0; i--) pts.Add(inner[i] with { X = -inner[i].X });
            var cols = new Color[pts.Count - 1];
            Array.Fill(cols, Rubber);
            if (d.Whitewall)
            {
                // A white band on the outer sidewall.
                cols[^2] = WhiteWall;
            }
            Revolve(pts, cols, seg, 38f);
        }

        // ---- Rim ------------------------------------------------------------------------------

        public void Rim()
        {
            // Face, walls, wires, nuts and rivets add vertices without naming a bone, so they take
            // this one. Revolve restores it after each profile.
            B.Bone = RimBone;
            Lip();
            Barrel();
            if (!lod) Brake();
            FaceCentre();
            Hub();
            if (!lod && d.Rivets) Rivets();
        }

        /// <summary>
        /// Runs from the outer bead over the flange, then turns in along the inside of the lip to
        /// the edge of the face. That last stretch travels towards -X, so its surface faces the
        /// axle.
        /// </summary>
        void Lip()
        {
            float rb = BeadRadius, rf = R1, xf = XFace;
            var pts = new List<P>
            {
                new(xLip - 0.012f, rb - 0.002f, RimBone),
                new(xLip - 0.010f, rb + 0.011f, RimBone),
                new(xLip - 0.002f, rb + 0.012f, RimBone),
                new(xLip, rb + 0.006f, RimBone),
                new(xLip, rf + 0.006f, RimBone),
                new(xLip - 0.006f, rf, RimBone),
            };
            // The difference equals Dish - 0.006, so the step appears only for a dish deeper than
            // 0.026; a shallower lip has no room for it. The added points form a ridge 5 mm high
            // halfway down.
            if (d.Lip == LipStyle.Step && xLip - 0.006f - xf > 0.02f)
            {
                float xm = (xLip - 0.006f + xf) * 0.5f;
                pts.Add(new(xm + 0.003f, rf, RimBone));
                pts.Add(new(xm, rf - 0.005f, RimBone));
                pts.Add(new(xm - 0.003f, rf, RimBone));
            }
            pts.Add(new(xf, rf, RimBone));
            var cols = new Color[pts.Count - 1];
            Array.Fill(cols, LipC);
            // The first segment lies against the tyre's bead, so it takes the barrel colour and
            // not the lip's.
            cols[0] = BarrelC;
            Revolve(pts, cols, seg, 40f);
        }

        /// <summary>
        /// Starts at the back of the face's outer edge, runs inwards along the wheel and ends round
        /// the inner flange at the other bead. The start follows FaceBack, so a deeper dish
        /// shortens the barrel.
        /// </summary>
        void Barrel()
        {
            float rf = R1, rb = BeadRadius, xb = -RimHalfWidth;
            var pts = new List<P>
            {
                new(FaceBack(rf), rf - 0.001f, RimBone),
                new(xb + 0.008f, rf - 0.001f, RimBone),
                new(xb, rf + 0.008f, RimBone),
                new(xb, rb + 0.01f, RimBone),
                new(xb + 0.01f, rb + 0.011f, RimBone),
                new(xb + 0.012f, rb - 0.002f, RimBone),
            };
            var cols = new Color[pts.Count - 1];
            Array.Fill(cols, BarrelC);
            Revolve(pts, cols, seg, 40f);
        }

        /// <summary>
        /// The thickness is a fixed offset along X, so front and back have the same slope at each
        /// radius.
        /// </summary>
        float FaceBack(float r) => Front(r) - FaceThickness;

        /// <summary>
        /// Front moves in one direction from hub to rim whatever the sign of Concave, so comparing
        /// the two ends is enough.
        /// </summary>
        float DeepestBack => MathF.Min(FaceBack(R0), FaceBack(R1));

        void Brake()
        {
            // Keeps the disc at least 8 mm behind the face. With Dish 0.08 and no concavity the
            // back is at -0.006, so the disc moves to -0.014; shallow wheels stay at -0.006.
            float x = MathF.Min(-0.006f, DeepestBack - 0.008f);
            // The dark backing sits 35 mm behind the disc, but stops 12 mm short of the inner rim
            // edge. It closes the view through the openings.
            float back = MathF.Max(x - 0.035f, -RimHalfWidth + 0.012f);
            Revolve([new(x - 0.026f, 0.168f, RimBone), new(x, 0.168f, RimBone), new(x, 0.075f, RimBone), new(x + 0.01f, 0.06f, RimBone), new(x + 0.01f, 0f, RimBone)],
                [BrakeC, BrakeC, BrakeC, BrakeC], 40, 30f);
            Revolve([new(back, 0.19f, RimBone), new(back, 0f, RimBone)], [BackingC], 32, 30f);
        }

        // ---- The face: a polar grid cut by the design's shape (negative inside) ----------------

        void FaceCentre()
        {
            // Each function returns a value below zero where the face is solid. MathF.Min joins
            // shapes; a minus sign turns a hole's distance into solid metal around the hole. Wire
            // passes the constant 1, so only its two rings remain and Wires fills the space
            // between. HubWidth and RimWidth change meaning with the family: for Steelie and
            // Rally, HubWidth is a hole radius.
            Func<float, float, float> sdf = d.Family switch
            {
                WheelFamily.Spokes or WheelFamily.Turbofan or WheelFamily.Blades => (r, a) => Rings(r, Spokes(r, a, d.Count, d.HubWidth, d.RimWidth, d.Twist, 0f)),
                WheelFamily.SplitSpokes => (r, a) => Rings(r, Spokes(r, a, d.Count, d.HubWidth, d.RimWidth, d.Twist, d.Extra)),
                WheelFamily.YSpokes => (r, a) => Rings(r, YSpokes(r, a)),
                WheelFamily.Star => (r, a) => Rings(r, Star(r, a)),
                WheelFamily.Mesh => (r, a) => Rings(r, MathF.Min(Spokes(r, a, d.Count, d.HubWidth, d.HubWidth, 0f, 0f),
                    MathF.Min(Spokes(r, a, d.Count * 2, d.RimWidth, d.RimWidth, d.Twist, 0f), Spokes(r, a, d.Count * 2, d.RimWidth, d.RimWidth, -d.Twist, 0f)))),
                WheelFamily.Dish => DishShape,
                WheelFamily.Steelie => (r, a) => -Holes(r, a, d.Count, 0.148f, d.HubWidth),
                WheelFamily.Rally => (r, a) => -Holes(r, a, d.Count, 0.128f, d.HubWidth),
                WheelFamily.Slots => (r, a) => -Slot(r, a, d.Count, 0.085f, 0.182f, d.RimWidth * 0.5f, d.HubWidth * 0.5f, 0f),
                WheelFamily.Wire => (r, a) => Rings(r, 1f, outer: 0.01f, hub: 0.004f),
                _ => (r, a) => -1f,
            };
            // Rows from hub to rim and columns around. Openings narrower than a cell can fall
            // between samples and vanish, so the grid limits how fine a design can be.
            int nr = lod ? 4 : 16, na = lod ? 40 : 120;
            if (d.Family == WheelFamily.Turbofan && !lod) na = 160;
            Face(sdf, nr, na);
            // A second pass adds a ring from radius 0.122 to 0.138, raised 4 mm so that it stands
            // clear of the blades' surface.
            if (d.Family == WheelFamily.Turbofan) Face((r, a) => MathF.Abs(r - 0.13f) - 0.008f, 8, lod ? 40 : 120, 0.004f);
            if (d.Family == WheelFamily.Wire && !lod) Wires();
        }

        float DishShape(float r, float a)
        {
            // A count of zero means a plain disc, and leaves before the division by Count below.
            if (d.Count == 0) return -1f;
            if (d.Extra >= 2f)
            {
                float h1 = Holes(r, a, d.Count, 0.17f, 0.008f);
                // Turned by half a step, so the inner row of holes sits between those of the outer
                // row.
                float h2 = Holes(r, a + MathF.PI / d.Count, d.Count, 0.145f, 0.007f);
                return -MathF.Min(h1, h2);
            }
            float twist = d.Extra >= 1f ? 30f : 0f;
            return -Slot(r, a, d.Count, 0.165f, 0.19f, 0.006f, 0.007f, twist);
        }

        /// <summary>The outer ring and the hub ring joined to a shape.</summary>
        float Rings(float r, float shape, float outer = 0.012f, float hub = 0.012f)
        {
            // Below zero for r beyond R1 - outer, as ringHub is for r under R0 + hub. With the
            // default widths and a hub of 0.05, metal is kept beyond 0.202 and within 0.062.
            float ringOuter = (R1 - outer) - r;
            float ringHub = r - (R0 + hub);
            return MathF.Min(shape, MathF.Min(ringOuter, ringHub));
        }

        /// <summary>
        /// Position between hub (0) and rim (1), used to blend widths and twist.
        /// </summary>
        float T(float r) => Math.Clamp((r - R0) / (R1 - R0), 0f, 1f);

        /// <summary>Lateral distance (m) to the nearest of n spokes, after twisting by twist degrees from hub to rim.</summary>
        float Lateral(float r, float a, int n, float twistDeg, float offsetAngle = 0f)
        {
            float step = MathF.Tau / Math.Max(1, n);
            float th = a - twistDeg * MathUtil.Deg2Rad * T(r) - offsetAngle;
            // Folds the angle to the nearest spoke, within half a step either way. With five
            // spokes a step is 72 degrees, so 80 becomes 8; at radius 0.2 that is 0.028 m to the
            // side. The result keeps its sign, which callers remove with Abs.
            float delta = th - MathF.Round(th / step) * step;
            return r * MathF.Sin(delta);
        }

        float Spokes(float r, float a, int n, float wHub, float wRim, float twistDeg, float gap)
        {
            float v = Lateral(r, a, n, twistDeg);
            float half = MathUtil.Lerp(wHub, wRim, T(r)) * 0.5f;
            if (gap <= 0f) return MathF.Abs(v) - half;
            // With a gap the spoke becomes two bars, each of full width, centred at ±e. For half =
            // 0.01 and gap = 0.012, e is 0.016, so metal lies from 0.006 to 0.026 on each side and
            // the space between is exactly the gap.
            float e = gap * 0.5f + half;
            return MathF.Min(MathF.Abs(v - e), MathF.Abs(v + e)) - half;
        }

        float YSpokes(float r, float a)
        {
            float v = Lateral(r, a, d.Count, d.Twist);
            float t = T(r);
            float half = MathUtil.Lerp(d.HubWidth, d.RimWidth, t) * 0.5f;
            // Zero up to 42% of the way out, so both arms coincide as one stem; from there they
            // part smoothly to Extra / 2 each side at the rim.
            float fork = MathUtil.SmoothStep(0.42f, 1f, t) * d.Extra * 0.5f;
            return MathF.Min(MathF.Abs(v - fork), MathF.Abs(v + fork)) - half;
        }

        float Star(float r, float a)
        {
            float step = MathF.Tau / Math.Max(1, d.Count);
            float delta = MathF.Abs(a - MathF.Round(a / step) * step);
            // Half the point's width as an angle, since it is compared with delta.
            float tipHalf = d.RimWidth * 0.5f / R1;
            float valley = d.HubWidth;
            // The star's outline as a radius: just past the rim across each point, then falling in
            // a straight blend to the valley midway between points. HubWidth is that valley radius
            // here.
            float edge = delta <= tipHalf ? R1 + 0.01f : MathUtil.Lerp(R1 + 0.01f, valley, (delta - tipHalf) / (step * 0.5f - tipHalf));
            // Not a true distance, but the outline depends only on where the value crosses zero,
            // which the factor does not move.
            return (r - edge) * 0.8f;
        }

        /// <summary>Distance (negative inside) to the nearest of n round holes at radius rc.</summary>
        static float Holes(float r, float a, int n, float rc, float radius)
        {
            float step = MathF.Tau / Math.Max(1, n);
            float delta = a - MathF.Round(a / step) * step;
            // Measured in the frame of the nearest hole, whose centre lies at (rc, 0) after the
            // angle is folded.
            float x = r * MathF.Cos(delta) - rc, y = r * MathF.Sin(delta);
            return MathF.Sqrt(x * x + y * y) - radius;
        }

        /// <summary>Distance (negative inside) to the nearest of n tapered slots from ra to rb.</summary>
        float Slot(float r, float a, int n, float ra, float rb, float wa, float wb, float twistDeg)
        {
            float step = MathF.Tau / Math.Max(1, n);
            // Undoes the twist before folding, so the slot can be measured as a straight one. The
            // twist grows from none at ra to its full angle at rb.
            float th = a - twistDeg * MathUtil.Deg2Rad * Math.Clamp((r - ra) / (rb - ra), 0f, 1f);
            float delta = th - MathF.Round(th / step) * step;
            float x = r * MathF.Cos(delta), y = r * MathF.Sin(delta);
            // Finds the nearest point on the slot's centre line; the clamp stops at its ends,
            // which makes them round. The half width is blended from wa to wb at that point.
            float t = Math.Clamp((x - ra) / (rb - ra), 0f, 1f);
            float w = MathUtil.Lerp(wa, wb, t);
            float cx = ra + t * (rb - ra);
            return MathF.Sqrt((x - cx) * (x - cx) + y * y) - w;
        }

        /// <summary>
        /// Angle zero points along +Y and grows towards +Z; Revolve uses the same convention, so
        /// the parts line up.
        /// </summary>
        static Vector3 At(float x, float r, float a) => new(x, r * MathF.Cos(a), r * MathF.Sin(a));

        Vector3 FrontNormal(float r, float a)
        {
            const float e = 0.002f;
            // Slope of the profile taken over 4 mm. The normal in the (x, r) plane is then (1,
            // -slope), turned round to angle a.
            float slope = (Front(r + e) - Front(r - e)) / (2 * e);
            var n = Vector2.Normalize(new Vector2(1f, -slope));
            return new Vector3(n.X, n.Y * MathF.Cos(a), n.Y * MathF.Sin(a));
        }

        /// <summary>
        /// Two-tone wheels get a black band over the outer 16 mm of the face, beyond radius 0.198.
        /// </summary>
        Color FrontColor(float r) => d.Finish == WheelFinish.TwoTone && r > R1 - 0.016f ? BlackC : FaceFront;

        /// <summary>Marching squares over a polar grid: front and back faces of the solid cells, walls along the cut.</summary>
        void Face(Func<float, float, float> sdf, int nr, int na, float raise = 0f)
        {
            float r0 = R0, r1 = R1;
            // One more row and column than cells. The last column repeats the first at a full
            // turn, so seam vertices get a texture coordinate of 1 there and 0 at the start.
            var val = new float[nr + 1, na + 1];
            for (int i = 0; i <= nr; i++)
                for (int j = 0; j <= na; j++)
                    val[i, j] = sdf(r0 + (r1 - r0) * i / nr, MathF.Tau * j / na);
            // Vertices already made for grid corners, -1 meaning none yet, so neighbouring cells
            // share them and shade smoothly.
            var frontIdx = new int[nr + 1, na + 1];
            var backIdx = new int[nr + 1, na + 1];
            for (int i = 0; i <= nr; i++)
                for (int j = 0; j <= na; j++) frontIdx[i, j] = backIdx[i, j] = -1;

            // The solid part of one cell. Each of its four sides adds at most a corner and a
            // crossing, so 8 is enough. Kind is 0 for a corner, 1 where the walk leaves the metal
            // and 2 where it enters.
            var poly = new (float R, float A, int Ci, int Cj, int Kind)[8];
            var fv = new int[8];
            var bv = new int[8];
            (int di, int dj)[] corner = [(0, 0), (1, 0), (1, 1), (0, 1)];
            for (int i = 0; i < nr; i++)
                for (int j = 0; j < na; j++)
                {
                    int count = 0;
                    bool any = false, all = true;
                    for (int e = 0; e < 4; e++)
                    {
                        var (ai, aj) = corner[e];
                        bool ins = val[i + ai, j + aj] < 0;
                        any |= ins;
                        all &= ins;
                    }
                    if (!any) continue;
                    for (int e = 0; e < 4; e++)
                    {
                        var (ai, aj) = corner[e];
                        var (bi, bj) = corner[(e + 1) & 3];
                        float va = val[i + ai, j + aj], vb = val[i + bi, j + bj];
                        bool ia = va < 0, ib = vb < 0;
                        float ra = r0 + (r1 - r0) * (i + ai) / nr, aa = MathF.Tau * (j + aj) / na;
                        float rb = r0 + (r1 - r0) * (i + bi) / nr, ab = MathF.Tau * (j + bj) / na;
                        if (ia) poly[count++] = (ra, aa, i + ai, j + aj, 0);
                        if (ia != ib)
                        {
                            // Straight-line estimate of the zero crossing: va = -0.002 and vb =
                            // 0.006 give t = 0.25. The signs differ here, so the divisor cannot be
                            // zero.
                            float t = va / (va - vb);
                            poly[count++] = (ra + (rb - ra) * t, aa + (ab - aa) * t, -1, -1, ia ? 1 : 2);
                        }
                    }
                    if (count < 3) continue;
                    for (int k = 0; k < count; k++)
                    {
                        var p = poly[k];
                        if (p.Kind == 0)
                        {
                            ref int f = ref frontIdx[p.Ci, p.Cj];
                            if (f < 0) f = FrontVertex(p.R, p.A, raise);
                            fv[k] = f;
                            ref int bk = ref backIdx[p.Ci, p.Cj];
                            if (bk < 0) bk = BackVertex(p.R, p.A, raise);
                            bv[k] = bk;
                        }
                        else
                        {
                            // Crossings have no grid index, so each cell makes its own.
                            fv[k] = FrontVertex(p.R, p.A, raise);
                            bv[k] = BackVertex(p.R, p.A, raise);
                        }
                    }
                    // Fans out from the first point. Front and back use the same order though they
                    // face opposite ways, so the winding is left to AddTriangleFacing.
                    for (int k = 1; k + 1 < count; k++)
                    {
                        B.AddTriangleFacing(fv[0], fv[k], fv[k + 1]);
                        B.AddTriangleFacing(bv[0], bv[k], bv[k + 1]);
                    }
                    // A fully solid cell has no cut. The grid's own inner and outer edges get no
                    // wall either; the hub and the rim profiles meet the face there.
                    if (all) continue;
                    for (int k = 0; k < count; k++)
                    {
                        var p = poly[k];
                        var q = poly[(k + 1) % count];
                        // A cut runs from a leaving point to the entering point after it, and the
                        // modulo covers a cut that ends at poly[0]. A cell with only two opposite
                        // corners solid gives two such pairs, so two walls.
                        if (p.Kind == 1 && q.Kind == 2) Wall(sdf, p.R, p.A, q.R, q.A, raise);
                    }
                }
        }

        int FrontVertex(float r, float a, float raise)
        {
            // AddVertex takes the builder's current colour, so it is set for each vertex.
            B.Color = FrontColor(r);
            return B.AddVertex(At(Front(r) + raise, r, a), FrontNormal(r, a), new Vector2(a / MathF.Tau, r));
        }

        int BackVertex(float r, float a, float raise)
        {
            B.Color = d.Finish == WheelFinish.TwoTone ? BlackC : FaceWall;
            return B.AddVertex(At(FaceBack(r) + raise, r, a), -FrontNormal(r, a), new Vector2(a / MathF.Tau, r));
        }

        void Wall(Func<float, float, float> sdf, float ra, float aa, float rb, float ab, float raise)
        {
            float rm = (ra + rb) * 0.5f, am = (aa + ab) * 0.5f;
            const float e = 0.0015f;
            // The shape's value rises from metal to opening, so its gradient at the middle of the
            // cut points out of the metal. Dividing e by rm turns the arc length into an angle, so
            // both parts are slopes per metre.
            float gr = (sdf(rm + e, am) - sdf(rm - e, am)) / (2 * e);
            float ga = (sdf(rm, am + e / rm) - sdf(rm, am - e / rm)) / (2 * e);
            var er = new Vector3(0, MathF.Cos(am), MathF.Sin(am));
            var ea = new Vector3(0, -MathF.Sin(am), MathF.Cos(am));
            var n = MathUtil.NormalizedOrZero(er * gr + ea * ga);
            // The gradient can vanish where the samples cancel; the radial direction then stands
            // in, so the normal is never zero.
            if (n == Vector3.Zero) n = er;
            B.Color = FaceWall;
            int a0 = B.AddVertex(At(Front(ra) + raise, ra, aa), n, new Vector2(0, 0));
            int a1 = B.AddVertex(At(FaceBack(ra) + raise, ra, aa), n, new Vector2(0, 1));
            int b1 = B.AddVertex(At(FaceBack(rb) + raise, rb, ab), n, new Vector2(1, 1));
            int b0 = B.AddVertex(At(Front(rb) + raise, rb, ab), n, new Vector2(1, 0));
            B.AddQuadFacing(a0, a1, b1, b0);
        }

        // ---- Hub, caps, lugs, rivets, wires ---------------------------------------------------

        void Hub()
        {
            float r0 = R0, x = Front(r0);
            bool lugs = d.Cap == CapStyle.Lugs;
            var hubTop = lugs ? BlackC : d.Finish == WheelFinish.Chrome ? PaintC : FaceFront;
            // A collar 3 mm wider than the opening R0, starting 1 cm behind the face's back, so it
            // overlaps the inner edge of the grid. It ends in a flat disc at top, where the caps
            // begin.
            Revolve([new(FaceBack(r0) - 0.01f, r0 + 0.003f, RimBone), new(x + 0.004f, r0 + 0.003f, RimBone), new(x + 0.006f, r0 - 0.004f, RimBone), new(x + 0.006f, 0f, RimBone)],
                [FaceWall, FaceWall, hubTop], lod ? 16 : 40, 35f);
            float top = x + 0.006f;
            int cs = lod ? 12 : 32;
            switch (d.Cap)
            {
                case CapStyle.Flat:
                    Revolve([new(top, 0.044f, RimBone), new(top + 0.006f, 0.043f, RimBone), new(top + 0.008f, 0.036f, RimBone), new(top + 0.011f, 0.02f, RimBone), new(top + 0.012f, 0f, RimBone)],
                        [ChromeC, ChromeC, PaintC, PaintC], cs, 30f);
                    break;
                case CapStyle.Dome:
                    Revolve([new(top, 0.046f, RimBone), new(top + 0.01f, 0.042f, RimBone), new(top + 0.018f, 0.03f, RimBone), new(top + 0.023f, 0.015f, RimBone), new(top + 0.024f, 0f, RimBone)],
                        [ChromeC, ChromeC, ChromeC, ChromeC], cs, 50f);
                    break;
                case CapStyle.Lugs:
                    Revolve([new(top, 0.024f, RimBone), new(top + 0.008f, 0.022f, RimBone), new(top + 0.01f, 0f, RimBone)], [ChromeC, ChromeC], cs, 40f);
                    if (!lod) LugNuts(top);
                    break;
                case CapStyle.Spinner:
                    Spinner(top);
                    break;
                case CapStyle.Hubcap:
                    // The hubcap reaches out to radius 0.128, so it is placed from the face's x
                    // near there and not from top.
                    float xc = Front(0.13f) + 0.002f;
                    Revolve([new(xc - 0.004f, 0.128f, RimBone), new(xc + 0.006f, 0.124f, RimBone), new(xc + 0.022f, 0.1f, RimBone), new(xc + 0.036f, 0.06f, RimBone),
                        new(xc + 0.042f, 0.03f, RimBone), new(xc + 0.043f, 0f, RimBone)], [ChromeC, ChromeC, ChromeC, ChromeC, ChromeC], lod ? 16 : 48, 25f);
                    break;
            }
        }

        void LugNuts(float top)
        {
            int n = Math.Max(3, d.Lugs);
            for (int k = 0; k < n; k++)
            {
                float a = MathF.Tau * k / n + 0.3f;
                B.Color = ChromeC;
                var c = At(top + 0.008f, 0.038f, a);
                // Turns +Y to +X so that the nut stands along the axle, then moves it into place;
                // with these row-vector matrices the left one acts first.
                using (B.With(Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(c)))
                    Primitives.Cylinder(B, Vector3.Zero, 0.0085f, 0.016f, 6);
            }
        }

        void Spinner(float top)
        {
            // Extra picks the variant: below 1 two chrome ears, from 1 three chrome ears, from 2
            // three gold ears.
            bool gold = d.Extra >= 2f;
            var c = gold ? GoldC : ChromeC;
            Revolve([new(top - 0.03f, 0.058f, RimBone), new(top + 0.012f, 0.056f, RimBone), new(top + 0.02f, 0.04f, RimBone), new(top + 0.03f, 0.03f, RimBone), new(top + 0.032f, 0f, RimBone)],
                [c, c, c, c], lod ? 12 : 32, 40f);
            if (lod) return;
            int ears = d.Extra >= 1f ? 3 : 2;
            B.Color = c;
            for (int k = 0; k < ears; k++)
            {
                float a = MathF.Tau * k / ears;
                var rot = Matrix4x4.CreateRotationX(a);
                // The box is offset along Y before the turn about X, so each ear points outwards
                // at its own angle.
                using (B.With(rot * Matrix4x4.CreateTranslation(top + 0.024f, 0, 0)))
                    Primitives.Box(B, new Vector3(0, 0.05f, 0), new Vector3(0.012f, 0.06f, 0.02f));
            }
        }

        void Rivets()
        {
            int n = d.Lip == LipStyle.Deep ? 36 : 28;
            float r = R1 - 0.007f;
            B.Color = ChromeC;
            for (int k = 0; k < n; k++)
            {
                // The half step puts the rivets between the angles k / n. Front(r) seats them on
                // the face's surface even when it is concave.
                float a = MathF.Tau * (k + 0.5f) / n;
                var c = At(Front(r) + 0.001f, r, a);
                using (B.With(Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(c)))
                    Primitives.Cylinder(B, new Vector3(0, 0.002f, 0), 0.0035f, 0.004f, 6);
            }
        }

        void Wires()
        {
            int n = Math.Max(12, d.Count);
            float x = XFace;
            float rimR = R1 - 0.008f, hubR = 0.05f;
            var c = d.Extra >= 3f ? GoldC : ChromeC;
            B.Color = c;
            for (int k = 0; k < n; k++)
            {
                float a = MathF.Tau * k / n;
                // Spokes are dealt in turn to two sets, or three from 48 spokes up; 48 gives 16 in
                // each. Each set leaves the hub at its own x.
                int set = k % (n >= 48 ? 3 : 2);
                float xh = set == 0 ? x + 0.008f : set == 1 ? x - 0.035f : x - 0.012f;
                // Set 1 leans back by 0.6 radians while sets 0 and 2 lean forward by 0.5 and 0.7,
                // so the wires cross on their way to the rim.
                float lean = (set == 1 ? -1f : 1f) * (0.5f + 0.1f * set);
                var p = At(xh, hubR, a);
                var q = At(x - 0.012f, rimR, a + lean);
                Beam(p, q, d.HubWidth);
            }
            // The wire hub: a long polished barrel.
            Revolve([new(x - 0.05f, 0.05f, RimBone), new(x + 0.012f, 0.05f, RimBone), new(x + 0.014f, 0.045f, RimBone), new(x + 0.014f, 0f, RimBone)], [c, c, c], 32, 40f);
        }

        void Beam(Vector3 p, Vector3 q, float thickness)
        {
            var dir = Vector3.Normalize(q - p);
            // A cross product with a nearly parallel axis is close to zero and cannot be
            // normalised, so wires almost along X use Y instead. The two ends must differ, or dir
            // itself has no direction.
            var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var w = Vector3.Cross(dir, u);
            float h = thickness * 0.5f;
            Vector3[] o = [(u + w) * h, (w - u) * h, (-u - w) * h, (u - w) * h];
            // Four sides with a flat normal each, taken as the mean of two corner offsets. The
            // ends stay open, inside or against the hub and rim.
            for (int k = 0; k < 4; k++)
            {
                var oa = o[k];
                var ob = o[(k + 1) & 3];
                var n = Vector3.Normalize(oa + ob);
                int i0 = B.AddVertex(p + oa, n, Vector2.Zero), i1 = B.AddVertex(p + ob, n, Vector2.Zero);
                int i2 = B.AddVertex(q + ob, n, Vector2.One), i3 = B.AddVertex(q + oa, n, Vector2.One);
                B.AddQuadFacing(i0, i1, i2, i3);
            }
        }

        // ---- A profile turned about the X axis --------------------------------------------------

        /// <summary>
        /// Turns (x, radius) points about X. The outside of the surface is to the left of the travel
        /// from point to point in the (x, r) plane; each point carries its bone, each segment its colour.
        /// </summary>
        void Revolve(IReadOnlyList<P> pts, IReadOnlyList<Color> colors, int segments, float hardAngle)
        {
            int ns = pts.Count - 1;
            if (ns < 1) return;
            // Neighbouring segments that turn by no more than hardAngle share an averaged normal
            // and look smooth; a sharper turn keeps a hard edge.
            float cosHard = MathF.Cos(hardAngle * MathUtil.Deg2Rad);
            var segN = new Vector2[ns];
            for (int i = 0; i < ns; i++)
            {
                var dd = new Vector2(pts[i + 1].X - pts[i].X, pts[i + 1].R - pts[i].R);
                // The left-hand normal: travel towards +X gives one pointing away from the axle,
                // and travel towards the axle gives one facing +X. Reversing a profile therefore
                // turns its surface inside out.
                var n = new Vector2(-dd.Y, dd.X);
                segN[i] = n.LengthSquared() > 1e-14f ? Vector2.Normalize(n) : Vector2.UnitY;
            }
            int keepBone = B.Bone;
            for (int i = 0; i < ns; i++)
            {
                var pa = pts[i];
                var pb = pts[i + 1];
                if (MathF.Abs(pa.X - pb.X) + MathF.Abs(pa.R - pb.R) < 1e-6f) continue;
                // A segment lying on the axle has no area. One with only a single end there is
                // kept, and closes a disc.
                if (pa.R <= 1e-6f && pb.R <= 1e-6f) continue;
                var nA = segN[i];
                if (i > 0 && Vector2.Dot(segN[i - 1], segN[i]) >= cosHard) nA = Vector2.Normalize(segN[i - 1] + segN[i]);
                var nB = segN[i];
                if (i + 1 < ns && Vector2.Dot(segN[i + 1], segN[i]) >= cosHard) nB = Vector2.Normalize(segN[i + 1] + segN[i]);
                // A colour list that is too short repeats its last entry.
                B.Color = colors[Math.Min(i, colors.Count - 1)];
                int start = B.VertexCount;
                // Each segment makes its own vertices, which lets colour and normal change sharply
                // between segments. The extra step closes the circle with a texture coordinate of
                // 1.
                for (int s = 0; s <= segments; s++)
                {
                    float a = MathF.Tau * s / segments;
                    float c = MathF.Cos(a), sn = MathF.Sin(a);
                    B.Bone = pa.Bone;
                    B.AddVertex(new Vector3(pa.X, pa.R * c, pa.R * sn), new Vector3(nA.X, nA.Y * c, nA.Y * sn), new Vector2(s / (float)segments, 0));
                    B.Bone = pb.Bone;
                    B.AddVertex(new Vector3(pb.X, pb.R * c, pb.R * sn), new Vector3(nB.X, nB.Y * c, nB.Y * sn), new Vector2(s / (float)segments, 1));
                }
                for (int s = 0; s < segments; s++)
                {
                    // Vertices come in pairs, pa then pb, so the next step round starts two
                    // further on.
                    int v = start + s * 2;
                    B.AddQuadFacing(v, v + 1, v + 3, v + 2);
                }
            }
            B.Bone = keepBone;
        }
    }
}
