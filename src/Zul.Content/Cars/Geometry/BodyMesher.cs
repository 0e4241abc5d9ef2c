/*
 * Builds the mesh of a car body from a finished BodyProfile and hands it piece by piece to a
 * PartWriter, each piece under a body part and a bone name. Build is the way in: Loft sweeps a
 * cross-section along the closed outline, Sides fills the flat flanks up to the beltline,
 * Greenhouse does what lies above it, and the wheel wells and pickup bed come last. Flat pieces
 * are worked out as polygons in (z, y), cut at the door stations, and only then given an x by
 * SidePoint, once for each flank. Greenhouse fills Windows, so read that list after Build.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Cars.Geometry;

/// <summary>A window of a door or of the body, as built (for the glass bones and the window drivers).</summary>
public sealed record WindowInfo(string Bone, float Height, Vector3 Center);

/// <summary>
/// Turns a <see cref="BodyProfile"/> into panels: strips along the outline across the car (nose, hood,
/// windscreen, roof, rear window, tail, underbody) with rounded edges, the two flat sides cut into
/// bands and door pieces, and the greenhouse sides with pillars, frames and glass.
/// </summary>
public sealed class BodyMesher
{
    /// <summary>
    /// Quads in each rounded edge. Cols, Section and Style all derive their column numbers from it,
    /// so it can change without touching them; at 3 the arc has points at 0, 30, 60 and 90 degrees.
    /// </summary>
    public const int BevelSteps = 3;

    public static readonly Color PaintColor = Color.White;
    public static readonly Color Black = new(0.035f, 0.035f, 0.04f);
    public static readonly Color Dark = new(0.06f, 0.06f, 0.065f);
    public static readonly Color Fabric = new(0.11f, 0.11f, 0.12f);
    public static readonly Color Chrome = new(0.86f, 0.86f, 0.88f);

    readonly BodyProfile pr;
    readonly CarDesign s;
    readonly PartWriter w;

    /// <summary>
    /// Holds only glass that rides a door, one entry per flank; fixed panes are not listed.
    /// </summary>
    public readonly List<WindowInfo> Windows = new();

    public BodyMesher(BodyProfile profile, PartWriter writer)
    {
        pr = profile;
        s = profile.Design;
        w = writer;
    }

    /// <summary>Bone of a door by z (or "" for the body), with its renderer.</summary>
    public (BodyPart Part, string Bone) DoorAt(float z, bool left)
    {
        string side = left ? "L" : "R";
        if (z <= pr.DoorFrontZ + 1e-4f && z >= pr.DoorMidZ - 1e-4f) return (BodyPart.Doors, "porta" + side);
        if (s.Doors == 4 && z < pr.DoorMidZ && z >= pr.DoorRearZ - 1e-4f) return (BodyPart.Doors, "porta" + side + "02");
        return (BodyPart.Shell, "");
    }

    public static string LidBone(Lid lid) => lid switch
    {
        Lid.Hood => "capo",
        Lid.Trunk => "mala",
        Lid.SoftTop => "capota",
        _ => "",
    };

    /// <summary>
    /// Call it once per mesher: Windows is never cleared, so a second run would list each door
    /// window again. Bed runs for pickups only, because only their profile sets BedFloorY.
    /// </summary>
    public void Build()
    {
        Loft();
        Sides();
        Greenhouse();
        ArchLiners();
        if (s.IsPickup) Bed();
    }

    // ---- Strips along the outline ------------------------------------------------------------------

    Vector3[][] grid = [];

    /// <summary>
    /// Points across the car: BevelSteps + 3 on each side plus one on the centre line, so 13 points
    /// and 12 quad columns at 3 steps.
    /// </summary>
    int Cols => 2 * (BevelSteps + 3) + 1;

    void Loft()
    {
        var pts = pr.Points;
        int n = pts.Count, m = Cols;
        grid = new Vector3[n][];
        for (int i = 0; i < n; i++) grid[i] = Section(pts[i]);

        // Face normals, outward.
        var face = new Vector3[n, m - 1];
        for (int i = 0; i < n; i++)
        {
            // The outline is closed, so the last strip joins back to the first point.
            int i1 = (i + 1) % n;
            for (int q = 0; q < m - 1; q++)
            {
                var a = grid[i][q]; var b = grid[i][q + 1]; var c = grid[i1][q + 1]; var d = grid[i1][q];
                // The cross product of the diagonals gives a fair normal even when the quad is
                // bent or one edge has shrunk to nothing. If the diagonals are parallel or zero,
                // two edges are tried instead.
                var fn = Vector3.Cross(c - a, d - b);
                if (fn.LengthSquared() < 1e-12f) fn = Vector3.Cross(b - a, d - a);
                fn = MathUtil.NormalizedOrZero(fn);
                var refDir = OutwardHint(pts[i], pts[i1], q, m);
                // The cross product's sign depends on which way the outline runs here, so the
                // normal is flipped to agree with the outward hint.
                if (Vector3.Dot(fn, refDir) < 0) fn = -fn;
                face[i, q] = fn;
            }
        }

        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var pt = pts[i];
            for (int q = 0; q < m - 1; q++)
            {
                // A strip takes its look from the point it starts at. Columns that Style refuses
                // stay open, yet their face normals still count in the smoothing of their
                // neighbours.
                if (!Style(pt, q, m, out var part, out string bone, out var color, out float kind, out bool glass, out bool inside)) continue;
                var b = w.Use(part, bone, color, kind, glass);
                PartWriter.Quad(b, grid[i][q], grid[i][q + 1], grid[i1][q + 1], grid[i1][q],
                    VertexNormal(face, i, q, true, q), VertexNormal(face, i, q + 1, true, q),
                    VertexNormal(face, i1, q + 1, false, q), VertexNormal(face, i1, q, false, q), inside);
            }
        }
    }

    /// <summary>Normal of point (i, column j) as seen from segment (i or i−1) and quad column <paramref name="q"/>.</summary>
    Vector3 VertexNormal(Vector3[,] face, int i, int j, bool segmentStartsHere, int q)
    {
        var pts = pr.Points;
        int n = pts.Count, m = Cols;
        int seg = segmentStartsHere ? i : (i + n - 1) % n;
        int other = segmentStartsHere ? (i + n - 1) % n : i;
        // At a hard point, or where glass, underbody and the rest meet, each strip keeps its own
        // normals, so the edge shows as a crease instead of a soft gradient.
        bool smooth = !pts[i].Hard && SameFamily(pts[seg].Surface, pts[other].Surface);
        var sum = Vector3.Zero;
        foreach (int sg in smooth ? new[] { seg, other } : new[] { seg })
        {
            if (j - 1 >= 0) sum += face[sg, j - 1];
            if (j < m - 1) sum += face[sg, j];
        }
        var r = MathUtil.NormalizedOrZero(sum);
        return r == Vector3.Zero ? face[seg, q] : r;
    }

    static bool SameFamily(Surface a, Surface b)
    {
        static int F(Surface x) => x switch { Surface.Glass => 1, Surface.Under => 2, _ => 0 };
        return F(a) == F(b);
    }

    /// <summary>
    /// A rough outward direction, good only for choosing a sign. It reverses the inward directions
    /// of both outline points, which are stored as (z, y), and adds a sideways pull in the bevel
    /// columns, where the surface turns towards the flank.
    /// </summary>
    Vector3 OutwardHint(OutlinePoint a, OutlinePoint b, int q, int m)
    {
        var inward = a.Inward + b.Inward;
        var out3 = new Vector3(0, -inward.Y, -inward.X);
        int half = BevelSteps + 3;
        if (q < BevelSteps) out3 += new Vector3(-1, 0, 0);
        else if (q >= m - 1 - BevelSteps) out3 += new Vector3(1, 0, 0);
        _ = half;
        return out3;
    }

    /// <summary>The section across the car at one outline point, from the left side to the right side.</summary>
    Vector3[] Section(OutlinePoint o)
    {
        int m = Cols, K = BevelSteps;
        var sec = new Vector3[m];
        float c = o.Round;
        var nrm = o.Inward;
        float side = pr.SideX(o.Q.Y);
        // The top's half-width is what the two bevels leave. The lower limits here and below keep
        // the trim and inner columns at a positive x on a narrow or very rounded section. With
        // side 0.9, roundness 0.05 and trim 0.012, top is 0.85, trimX 0.838 and innerX 0.36.
        float top = MathF.Max(side - c, 0.05f);
        float trimX = MathF.Max(top - o.Trim, top * 0.6f);
        float innerX = Math.Clamp(0.36f, 0.05f, MathF.Max(trimX - 0.03f, 0.06f));
        // A parabola that is full at the centre line and zero at the bevel, so the crowned top
        // meets the rounded edge without a step. It is passed to At as a negative depth, which
        // moves the point outward.
        float Crown(float x) => o.Crown * (1f - (x / top) * (x / top));
        Vector3 At(float x, float depth)
        {
            var p2 = o.P + nrm * depth;
            return new Vector3(x, p2.Y, p2.X);
        }
        for (int k = 0; k <= K; k++)
        {
            // A quarter circle from the flank (k = 0, full depth, the height of Q) to the top (k =
            // K, depth zero, the level of P). With roundness 0.06, k = 1 lies 0.008 in from the
            // flank and 0.03 deep. Starting at Q is what makes the strip meet the flat side
            // polygon.
            float phi = k * (MathF.PI / 2f) / K;
            float u = c * (1f - MathF.Cos(phi)), wd = c * (1f - MathF.Sin(phi));
            sec[k] = At(-(side - u), wd);
        }
        sec[K + 1] = At(-trimX, -Crown(trimX));
        sec[K + 2] = At(-innerX, -Crown(innerX));
        sec[K + 3] = At(0f, -o.Crown);
        for (int j = 0; j < K + 3; j++)
        {
            // The right half mirrors the left, so columns 0 to 5 fill 12 to 7 and the centre
            // column 6 stays as it is.
            var l = sec[j];
            sec[m - 1 - j] = new Vector3(-l.X, l.Y, l.Z);
        }
        return sec;
    }

    /// <summary>What quad column <paramref name="q"/> of the strip starting at <paramref name="o"/> is; false to leave it open.</summary>
    bool Style(OutlinePoint o, int q, int m, out BodyPart part, out string bone, out Color color, out float kind, out bool glass, out bool inside)
    {
        int K = BevelSteps;
        // Folds the right half onto the left so both sides get the same style: with 13 points,
        // columns 6 to 11 become 5 to 0.
        int mq = q <= (m - 2) / 2 ? q : m - 2 - q;
        // 0..K-1 bevel, K trim band, K+1 outer top, K+2 inner top.
        bool bevel = mq < K, trim = mq == K, inner = mq == K + 2;
        part = BodyPart.Shell;
        bone = "";
        color = PaintColor;
        kind = SurfaceKind.Paint;
        glass = false;
        inside = true;
        string lidBone = LidBone(o.Part);
        switch (o.Surface)
        {
            case Surface.Under:
                color = Dark;
                kind = SurfaceKind.Rubber;
                inside = false;
                return true;
            case Surface.Seam:
                // The shut line is dark only across the top; its rounded edges stay painted, and
                // all of it stays on the body.
                if (!bevel) { color = Black; kind = SurfaceKind.Trim; }
                return true;
            case Surface.Fabric:
                color = Fabric;
                kind = SurfaceKind.Rubber;
                bone = lidBone;
                return true;
            case Surface.Bed:
                // Keeps the bevel and the trim band as the rim and leaves both top columns open,
                // where Bed builds the walls and floor.
                return !(mq > K);
            case Surface.Glass:
                if (bevel) return true;
                bone = lidBone;
                if (trim) { color = Black; kind = SurfaceKind.Trim; return true; }
                glass = true;
                inside = false;
                return true;
            default:
                if (bevel)
                {
                    // Only the soft top takes its rounded edge along. The bevels beside the hood
                    // and trunk stay on the body when the lid opens.
                    if (o.Part == Lid.SoftTop) bone = lidBone;
                    return true;
                }
                // Drops the two columns beside the centre line, which opens the roof out to innerX
                // on both sides, at most 0.72 wide.
                if (inner && o.SunroofHole) return false;
                bone = lidBone;
                // The "or" belongs to the pattern, so the dark band needs the trim column for the
                // hood and the trunk alike.
                if (trim && o.Part is Lid.Hood or Lid.Trunk) { color = Black; kind = SurfaceKind.Trim; }
                return true;
        }
    }

    // ---- The flat sides ---------------------------------------------------------------------------

    List<Vector2> CapPolygon() => Poly2.Ccw(pr.Points.Select(p => p.Q).ToList());

    /// <summary>
    /// Turns an outline point (z, y) into a place on the flank, with x taken from the height. A
    /// positive inset sinks it towards the car's middle; a negative one raises it off the panel.
    /// </summary>
    Vector3 SidePoint(Vector2 p, bool left, float inset = 0f)
    {
        float x = pr.SideX(p.Y) - inset;
        return new Vector3(left ? -x : x, p.Y, p.X);
    }

    /// <summary>
    /// Perpendicular to the side's lean. A greenhouse that narrows by 0.3 per metre has slope -0.3
    /// and a normal near (0.96, 0.29, 0), tilted a little upward.
    /// </summary>
    Vector3 SideNormal(float y, bool left)
    {
        float slope = pr.SideSlope(y);
        var n = Vector3.Normalize(new Vector3(1f, -slope, 0f));
        return left ? new Vector3(-n.X, n.Y, n.Z) : n;
    }

    void Sides()
    {
        var cap = CapPolygon();
        // The bands part at the crease because the side changes its lean there, and each piece
        // gets a single normal. The profile has outline points at the crease, beltline and door
        // cuts, so the band corners fall on strip corners and leave no cracks.
        var bands = new (float Min, float Max)[] { (-10f, pr.Crease), (pr.Crease, pr.Belt) };
        foreach (var (lo, hi) in bands)
        {
            var band = Poly2.ClipRange(cap, 1, lo, hi);
            if (band.Count < 3) continue;
            // The lower band's open limit of -10 is replaced by the sill. With a crease at 0.7 the
            // plain middle would be -4.65, where the side has no lean, and the shading would be
            // wrong.
            float midY = (MathF.Max(lo, pr.Sill) + hi) / 2f;
            foreach (var (piece, z0, z1) in SplitByDoors(band))
            {
                foreach (bool left in new[] { true, false })
                {
                    var (part, bone) = DoorAt((z0 + z1) / 2f, left);
                    if (part == BodyPart.Doors) bone = bone.Length > 0 ? bone : "";
                    EmitSide(piece, left, part, DoorBone(bone, left), PaintColor, SurfaceKind.Paint, midY, true);
                }
            }
        }
        DoorSeams();
    }

    static string DoorBone(string bone, bool left) => bone;

    /// <summary>
    /// Slices a polygon from front to back at the door cuts. The z range returned is the piece's
    /// own extent, not the cut limits of 100 and -100, so its middle lies within the piece and can
    /// be given to DoorAt. Empty slices and slivers are dropped.
    /// </summary>
    IEnumerable<(List<Vector2> Piece, float Z0, float Z1)> SplitByDoors(List<Vector2> poly)
    {
        var cuts = new List<float> { 100f, pr.DoorFrontZ, pr.DoorMidZ };
        if (s.Doors == 4) cuts.Add(pr.DoorRearZ);
        cuts.Add(-100f);
        for (int k = 0; k + 1 < cuts.Count; k++)
        {
            float hi = cuts[k], lo = cuts[k + 1];
            if (hi - lo < 1e-4f) continue;
            var piece = Poly2.ClipRange(poly, 0, lo, hi);
            if (piece.Count < 3 || MathF.Abs(Poly2.Area(piece)) < 1e-5f) continue;
            var (mn, mx) = Poly2.Bounds(piece);
            yield return (piece, mn.X, mx.X);
        }
    }

    /// <summary>
    /// refY is the height at which the normal is taken, for the whole piece. Pieces that should
    /// shade as one surface must therefore be given the same refY.
    /// </summary>
    void EmitSide(List<Vector2> piece, bool left, BodyPart part, string bone, Color color, float kind, float refY, bool inside, float inset = 0f, bool glass = false)
    {
        var b = w.Use(part, bone, color, kind, glass);
        var pts = piece.Select(p => SidePoint(p, left, inset)).ToList();
        var n = SideNormal(refY, left);
        PartWriter.Polygon(b, pts, n, inside);
    }

    void DoorSeams()
    {
        var cuts = new List<float> { pr.DoorFrontZ, pr.DoorMidZ };
        if (s.Doors == 4) cuts.Add(pr.DoorRearZ);
        var cap = CapPolygon();
        foreach (float z in cuts)
        {
            // The seam runs from the sill to the top of the side at this cut.
            var strip = Poly2.ClipRange(cap, 0, z - 0.004f, z + 0.004f);
            if (strip.Count < 3) continue;
            var (mn, mx) = Poly2.Bounds(strip);
            float top = MathF.Min(mx.Y, pr.Belt);
            foreach (bool left in new[] { true, false })
            {
                // Looks just ahead of the cut to choose the owner. The seam at DoorFrontZ so falls
                // on the body and stays put, while the seams at the rear edges of the doors move
                // with the door in front of them.
                var (part, bone) = DoorAt(z + 0.002f, left);
                var b = w.Use(part, bone, Black, SurfaceKind.Trim);
                var q = new List<Vector2> { new(z - 0.004f, mn.Y + 0.01f), new(z + 0.004f, mn.Y + 0.01f), new(z + 0.004f, top), new(z - 0.004f, top) };
                // Raised 2 mm off the panel, so the line does not flicker against the paint behind
                // it.
                PartWriter.Polygon(b, q.Select(p => SidePoint(p, left, -0.002f)).ToList(), SideNormal((mn.Y + top) / 2f, left));
            }
        }
    }

    // ---- Greenhouse sides: pillars, frames, glass ------------------------------------------------

    void Greenhouse()
    {
        var cap = CapPolygon();
        var top = Poly2.ClipRange(cap, 1, pr.Belt, 100f);
        // The greenhouse is the cabin's part; a trunk or bed that reaches above the beltline is plain side.
        float greenRear = s.IsPickup ? pr.CabBackZ : s.Roof is RoofLine.Sedan or RoofLine.Fastback ? pr.DeckFrontZ + 0.01f : -100f;
        var g = Poly2.ClipRange(top, 0, greenRear, 100f);
        var rest = Poly2.ClipRange(top, 0, -100f, greenRear);
        if (rest.Count >= 3 && MathF.Abs(Poly2.Area(rest)) > 1e-5f) EmitGreen(rest, null, PaintColor, SurfaceKind.Paint, false);
        g = Poly2.Ccw(Poly2.Clean(g));
        if (g.Count < 3) return;
        float pillarA = 0.055f, roofEdge = 0.045f, beltEdge = 0.012f;
        float cpillar = s.IsPickup ? 0.07f : s.CPillar;
        // The width taken off each edge follows its outward normal: down is the beltline, up the
        // roof, forward the front pillar, and whatever is left the rear pillar. An edge counts as
        // roof or belt once the normal's y passes 0.7, about 45 degrees.
        var inner = Poly2.Inset(g, nrm =>
            nrm.Y < -0.7f ? beltEdge : nrm.Y > 0.7f ? roofEdge : nrm.X > 0 ? pillarA : cpillar);
        if (inner.Count < 3) { EmitGreenhouseFill(g); return; }

        // Frame: everything of the greenhouse outside the daylight opening.
        foreach (var piece in Outside(g, inner)) EmitGreen(piece, SoftTopOrBody(), PaintColor, SurfaceKind.Paint, false);

        // Openings, split by the door cuts and pillars.
        bool modern = !s.ChromeTrim;
        float bw = 0.065f, dv = 0.03f, qw = 0.035f;
        // The spans meet end to end, so the opening is covered without gaps. With DoorFrontZ at
        // 0.5 and DoorMidZ at -0.5, the front bar covers 0.485 to 0.515, the front window -0.4675
        // to 0.485 and the pillar -0.5325 to -0.4675.
        var spans = new List<(float Lo, float Hi, string Kind)>();
        float front = 100f;
        float vent = pr.DoorFrontZ;
        spans.Add((vent + dv / 2f, front, "vent"));
        spans.Add((vent - dv / 2f, vent + dv / 2f, "bar"));
        if (s.Doors == 4)
        {
            spans.Add((pr.DoorMidZ + bw / 2f, vent - dv / 2f, "FL"));
            spans.Add((pr.DoorMidZ - bw / 2f, pr.DoorMidZ + bw / 2f, "pillar"));
            spans.Add((pr.DoorRearZ + qw / 2f, pr.DoorMidZ - bw / 2f, "RL"));
            spans.Add((pr.DoorRearZ - qw / 2f, pr.DoorRearZ + qw / 2f, "bar"));
            spans.Add((-100f, pr.DoorRearZ - qw / 2f, "quarter"));
        }
        else
        {
            spans.Add((pr.DoorMidZ + bw / 2f, vent - dv / 2f, "FL"));
            spans.Add((pr.DoorMidZ - bw / 2f, pr.DoorMidZ + bw / 2f, "pillar"));
            spans.Add((-100f, pr.DoorMidZ - bw / 2f, "quarter"));
        }
        foreach (var (lo, hi, kind) in spans)
        {
            var piece = Poly2.ClipRange(inner, 0, lo, hi);
            if (piece.Count < 3 || MathF.Abs(Poly2.Area(piece)) < 1e-4f) continue;
            var (mn, mx) = Poly2.Bounds(piece);
            float len = mx.X - mn.X;
            switch (kind)
            {
                case "bar":
                case "pillar":
                    // A bar or pillar sits astride a door cut, so it is halved there and each half
                    // goes with the door or body on its own side.
                    foreach (var (half, z0, z1) in SplitAt(piece, kind == "pillar" ? pr.DoorMidZ : (lo + hi) / 2f))
                        EmitGreen(half, null, modern || kind == "bar" ? Black : PaintColor, modern || kind == "bar" ? SurfaceKind.Trim : SurfaceKind.Paint, false);
                    break;
                case "vent":
                case "quarter":
                    // An opening under 14 cm long is too small for a framed pane and is closed
                    // with paint; so is the rear quarter of a soft top, on the roof's bone.
                    if (len < 0.14f || (kind == "quarter" && s.SoftTop)) EmitGreen(piece, SoftTopOrBody(), PaintColor, SurfaceKind.Paint, false);
                    else Window(piece, null, kind == "quarter" ? SoftTopOrBody() : null);
                    break;
                default:
                    Window(piece, kind, null);
                    break;
            }
        }
    }

    string? SoftTopOrBody() => s.SoftTop ? "capota" : null;

    void EmitGreenhouseFill(List<Vector2> g)
    {
        foreach (var (piece, z0, z1) in SplitByDoors(g)) EmitGreen(piece, null, PaintColor, SurfaceKind.Paint, false);
    }

    static IEnumerable<(List<Vector2>, float, float)> SplitAt(List<Vector2> poly, float z)
    {
        var a = Poly2.ClipRange(poly, 0, z, 100f);
        var b = Poly2.ClipRange(poly, 0, -100f, z);
        if (a.Count >= 3) yield return (a, z, 100f);
        if (b.Count >= 3) yield return (b, -100f, z);
    }

    /// <summary>The parts of convex <paramref name="outer"/> outside convex <paramref name="hole"/>, as convex pieces.</summary>
    static IEnumerable<List<Vector2>> Outside(List<Vector2> outer, List<Vector2> hole)
    {
        var rest = outer;
        int n = hole.Count;
        for (int i = 0; i < n && rest.Count >= 3; i++)
        {
            var a = hole[i];
            var b = hole[(i + 1) % n];
            var d = b - a;
            if (d.LengthSquared() < 1e-10f) continue;
            var outward = Vector2.Normalize(new Vector2(d.Y, -d.X));
            float off = Vector2.Dot(outward, a);
            // Outside this edge.
            var piece = Poly2.ClipHalf(rest, -outward, -off);
            if (piece.Count >= 3 && MathF.Abs(Poly2.Area(piece)) > 1e-6f) yield return piece;
            rest = Poly2.ClipHalf(rest, outward, off);
        }
    }

    /// <summary>A greenhouse piece, split at the door cuts, on the door or body (or the named bone).</summary>
    void EmitGreen(List<Vector2> poly, string? bodyBone, Color color, float kind, bool glass)
    {
        foreach (var (piece, z0, z1) in SplitByDoors(poly))
            foreach (bool left in new[] { true, false })
            {
                var (part, bone) = DoorAt((z0 + z1) / 2f, left);
                // The named bone replaces only the body's; a piece that falls on a door keeps the
                // door's bone and opens with it.
                if (part == BodyPart.Shell && bodyBone is not null) bone = bodyBone;
                // All greenhouse pieces share one reference height, so frames, pillars and glass
                // shade as one plane. Glass is sunk 14 mm behind the frame.
                EmitSide(piece, left, part, bone, color, kind, pr.Belt + 0.1f, !glass, glass ? 0.014f : 0f, glass);
            }
    }

    void Window(List<Vector2> opening, string? doorWindow, string? bodyBone)
    {
        // Dark frame round the glass.
        var glassPoly = Poly2.Inset(Poly2.Ccw(opening), _ => 0.022f);
        // An opening that the 22 mm frame would use up gets no glass and becomes solid trim.
        if (glassPoly.Count < 3) { EmitGreen(opening, bodyBone, Black, SurfaceKind.Trim, false); return; }
        var frameColor = s.ChromeTrim ? Chrome : Black;
        float frameKind = s.ChromeTrim ? SurfaceKind.Chrome : SurfaceKind.Trim;
        foreach (var piece in Outside(Poly2.Ccw(opening), glassPoly)) EmitGreen(piece, bodyBone, frameColor, frameKind, false);
        var (mn, mx) = Poly2.Bounds(glassPoly);
        if (doorWindow is null)
        {
            EmitGreen(glassPoly, bodyBone, Color.White, SurfaceKind.Paint, true);
            return;
        }
        // Door glass rides its own bone under the door, so it can roll down.
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "L" : "R";
            string door = doorWindow == "FL" ? "porta" + side : "porta" + side + "02";
            string pos = (doorWindow == "FL" ? "F" : "R") + side;
            // The path names the door first and the pane second: portaL/vidroFL for the front
            // left, portaR02/vidroRR for the rear right.
            string bone = door + "/vidro" + pos;
            EmitSide(glassPoly, left, BodyPart.Doors, bone, Color.White, SurfaceKind.Paint, pr.Belt + 0.1f, false, 0.014f, true);
            var c = Poly2.Centroid(glassPoly);
            // The height is that of the glass plus 2 cm, and the centre uses the same 14 mm inset
            // as the pane, so it lies on the glass.
            Windows.Add(new WindowInfo(bone, mx.Y - mn.Y + 0.02f, SidePoint(c, left, 0.014f)));
        }
    }

    // ---- Wheel wells and the pickup bed ----------------------------------------------------------

    void ArchLiners()
    {
        // A cab has its rear arch station at -100, which would put a liner far behind the car.
        foreach (float zc in s.IsCab ? new[] { pr.FrontArchZ } : new[] { pr.FrontArchZ, pr.RearArchZ })
        {
            var poly = new List<Vector2>();
            float r = pr.ArchR;
            for (int i = 0; i <= 12; i++)
            {
                float a = MathF.PI * i / 12f;
                // A half circle in 12 steps with its flat edge at the wheel centre. The sill limit
                // acts only when the sill is higher than that.
                poly.Add(new Vector2(zc + r * MathF.Cos(a), MathF.Max(pr.WheelY + r * MathF.Sin(a), pr.Sill)));
            }
            poly = Poly2.Ccw(Poly2.Clean(poly));
            foreach (bool left in new[] { true, false })
            {
                // A flat wall 30 cm in from the flank, facing outward, closes the view through the
                // wheel opening.
                float x = pr.SideX(pr.WheelY) - 0.3f;
                var pts = poly.Select(p => new Vector3(left ? -x : x, p.Y, p.X)).ToList();
                var b = w.Use(BodyPart.Shell, "", Dark, SurfaceKind.Rubber);
                PartWriter.Polygon(b, pts, new Vector3(left ? -1 : 1, 0, 0));
            }
        }
    }

    void Bed()
    {
        // Subtracts the edge roundness and the 6 cm trim band given to the bed's outline points,
        // so the walls hang from the inner edge of the rim that Loft leaves.
        float rimX = pr.SideX(pr.DeckY) - s.Bevel * 0.5f - 0.06f;
        float front = pr.CabBackZ - 0.06f;
        float rear = pr.RearZ + 0.08f + 0.06f;
        float top = pr.DeckY, floor = pr.BedFloorY;
        var b = w.Use(BodyPart.Shell, "", PaintColor, SurfaceKind.Paint);
        // Inner side walls.
        foreach (int sx in new[] { -1, 1 })
        {
            var a = new Vector3(sx * rimX, floor, front);
            var c = new Vector3(sx * rimX, top, rear);
            var n = new Vector3(-sx, 0, 0);
            PartWriter.Polygon(b, [a, new Vector3(sx * rimX, top, front), c, new Vector3(sx * rimX, floor, rear)], n);
        }
        // Front wall.
        PartWriter.Polygon(b, [new(-rimX, floor, front), new(-rimX, top, front), new(rimX, top, front), new(rimX, floor, front)], -Vector3.UnitZ);
        // Floor with ribs.
        var f = w.Use(BodyPart.Shell, "", Dark, SurfaceKind.Rubber);
        PartWriter.Polygon(f, [new(-rimX, floor, front), new(rimX, floor, front), new(rimX, floor, rear), new(-rimX, floor, rear)], Vector3.UnitY);
        // Ribs every 24 cm, starting 18 cm from the left wall and stopping 10 cm short of the
        // right one: with rimX 0.8 there are six, from -0.62 to 0.58. They sink slightly into the
        // floor, so no gap shows beneath.
        for (float x = -rimX + 0.18f; x < rimX - 0.1f; x += 0.24f)
            Primitives.Box(f, new Vector3(x, floor + 0.012f, (front + rear) / 2f), new Vector3(0.05f, 0.025f, front - rear - 0.04f));
        // Wheel humps.
        var hb = w.Use(BodyPart.Shell, "", PaintColor, SurfaceKind.Paint);
        foreach (int sx in new[] { -1, 1 })
        {
            float hx = sx * (rimX - 0.13f);
            // The box stands on the floor, touches the side wall and ends 4 cm above the arch.
            // Where the arch sets the floor height, that makes it 18 cm tall.
            Primitives.Box(hb, new Vector3(hx, floor + (pr.WheelY + pr.ArchR + 0.04f - floor) / 2f, pr.RearArchZ),
                new Vector3(0.26f, pr.WheelY + pr.ArchR + 0.04f - floor, pr.ArchR * 2f + 0.06f));
        }
        // Inside of the tailgate, on its bone.
        var t = w.Use(BodyPart.Shell, "mala", PaintColor, SurfaceKind.Paint);
        PartWriter.Polygon(t, [new(-rimX, pr.TailLidBottomY + 0.02f, rear), new(rimX, pr.TailLidBottomY + 0.02f, rear), new(rimX, top, rear), new(-rimX, top, rear)], Vector3.UnitZ);
    }
}
