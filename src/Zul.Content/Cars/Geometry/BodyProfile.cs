namespace Zul.Content.Cars.Geometry;

/// <summary>What a strip of the body between two outline points is made of.</summary>
public enum Surface
{
    Paint,
    Glass,
    /// <summary>The underbody (dark).</summary>
    Under,
    /// <summary>An open pickup bed: only the rim is drawn, the bed itself is built apart.</summary>
    Bed,
    /// <summary>A thin dark shut line across the body.</summary>
    Seam,
    /// <summary>The cloth of a soft top.</summary>
    Fabric,
}

/// <summary>Which moving part a strip belongs to.</summary>
public enum Lid
{
    Body,
    Hood,
    Trunk,
    SoftTop,
}

/// <summary>
/// One point of the side outline. <see cref="P"/> is where the top of the body is (the middle of the
/// roof, hood or bumper face), <see cref="Q"/> where the flat side ends (P moved in by the edge
/// roundness). The strip to the next point takes this point's <see cref="Surface"/> and <see cref="Part"/>.
/// </summary>
public struct OutlinePoint
{
    public Vector2 P;
    public Vector2 Q;
    /// <summary>Bulge of the middle of the strip (plan-view curve of a face, crown of a roof).</summary>
    public float Crown;
    /// <summary>Width of the band next to the edge (a dark frame round glass, the shut line of a lid).</summary>
    public float Trim;
    /// <summary>The outline turns sharply here (no smoothing across).</summary>
    public bool Hard;
    public Surface Surface;
    public Lid Part;
    /// <summary>The middle of the strip is left open for the sunroof.</summary>
    public bool SunroofHole;

    public readonly float Round => Vector2.Distance(P, Q);
    public readonly Vector2 Inward => Round > 1e-6f ? (Q - P) / Round : Vector2.Zero;
}

/// <summary>
/// The side outline of one body (z along the car, y up; counter-clockwise: up the nose, over the roof,
/// down the tail, forward along the underbody) and the stations the rest of the car is placed from.
/// </summary>
public sealed class BodyProfile
{
    public readonly CarDesign Design;
    public readonly List<OutlinePoint> Points = new();

    // Stations (z along the car, y up).
    public float FrontZ, RearZ, CowlZ, CowlY, RoofFrontZ, RoofRearZ, RoofY, DeckFrontZ, DeckY, CabBackZ;
    public float NoseY, NoseZ, FaceTopY, FaceTopZ, BumperTopY, TailTopY, TailLidBottomY;
    public float HoodFrontZ, HoodRearZ, TrunkHingeZ, TrunkHingeY;
    public float Belt, Crease, Sill;
    public float FrontArchZ, RearArchZ, ArchR, WheelY, ArchHalf;
    public float DoorFrontZ, DoorMidZ, DoorRearZ;
    public float SunroofFrontZ, SunroofRearZ;
    public float BedFloorY;

    public BodyProfile(CarDesign design)
    {
        Design = design;
        Build();
        InsertCrossings();
    }

    /// <summary>Half-width of the flat side at height <paramref name="y"/> (lower tuck, shoulder, greenhouse lean).</summary>
    public float SideX(float y)
    {
        var s = Design;
        float hw = s.HalfWidth;
        float sillX = hw - 0.035f, shoulderX = hw - 0.028f;
        float roofX = shoulderX - s.Tumblehome;
        if (y <= Sill) return sillX;
        if (y <= Crease) return sillX + (hw - sillX) * (y - Sill) / MathF.Max(Crease - Sill, 1e-3f);
        if (y <= Belt) return hw + (shoulderX - hw) * (y - Crease) / MathF.Max(Belt - Crease, 1e-3f);
        float t = Math.Clamp((y - Belt) / MathF.Max(RoofY - Belt, 1e-3f), 0f, 1.2f);
        return shoulderX + (roofX - shoulderX) * t;
    }

    /// <summary>Lean of the side at a height: x changes by this per metre of height.</summary>
    public float SideSlope(float y)
    {
        const float h = 0.002f;
        if (y < Crease) return (SideX(MathF.Min(y + h, Crease)) - SideX(MathF.Min(y + h, Crease) - h)) / h;
        if (y < Belt) return (SideX(MathF.Min(y + h, Belt)) - SideX(MathF.Min(y + h, Belt) - h)) / h;
        return (SideX(y + h) - SideX(y)) / h;
    }

    // The roundness travels in Q.X until the outline's normals are known (SetInward).
    void Add(float z, float y, float round, Surface surface, Lid part = Lid.Body, bool hard = false, float crown = 0f, float trim = 0.012f, bool sunroof = false) =>
        Points.Add(new OutlinePoint
        {
            P = new Vector2(z, y),
            Q = new Vector2(MathF.Max(round, 0.01f), 0),
            Crown = crown,
            Trim = trim,
            Hard = hard,
            Surface = surface,
            Part = part,
            SunroofHole = sunroof,
        });

    void Build()
    {
        var s = Design;
        Sill = s.GroundClearance;
        FrontZ = s.FrontZ;
        RearZ = s.RearZ;
        RoofY = s.Height;
        Belt = s.BeltHeight;
        NoseY = s.NoseHeight;
        CowlY = s.CowlHeight;
        DeckY = s.Roof == RoofLine.PickupBed ? MathF.Min(s.DeckHeight, s.BeltHeight) : s.DeckHeight;
        WheelY = s.WheelRadius;
        ArchR = s.ArchRadius;
        FrontArchZ = s.FrontAxleZ;
        // A truck cab has no rear wheels under it.
        RearArchZ = s.IsCab ? -100f : s.RearAxleZ;
        float drop = WheelY - Sill;
        ArchHalf = drop < ArchR ? MathF.Sqrt(ArchR * ArchR - drop * drop) : 0.05f;
        float archTop = WheelY + ArchR;
        Crease = Math.Clamp(archTop + 0.045f, Sill + 0.15f, Belt - 0.07f);

        float corner = s.CornerRound, bevel = s.Bevel;
        float faceCrown = MathF.Min(0.075f, s.Width * 0.04f);
        float front = FrontZ - faceCrown;

        // Nose: lower lip, bumper face, face top, hood edge.
        BumperTopY = Sill + MathF.Max(0.26f, (NoseY - Sill) * 0.42f);
        float setback = s.NoseSlope * (NoseY - Sill);
        FaceTopY = NoseY - MathF.Min(0.07f, (NoseY - BumperTopY) * 0.3f);
        FaceTopZ = front - setback;
        NoseZ = FaceTopZ - 0.1f;
        CowlZ = FrontZ - s.HoodLength;
        Add(front - 0.09f, Sill + 0.07f, 0.03f, Surface.Paint, hard: true, crown: faceCrown * 0.6f);
        Add(front - 0.015f, Sill + 0.17f, corner * 0.7f, Surface.Paint, crown: faceCrown);
        Add(front, BumperTopY, corner, Surface.Paint, crown: faceCrown);
        Add(FaceTopZ, FaceTopY, corner, Surface.Paint, crown: faceCrown);
        Add(FaceTopZ - 0.045f, NoseY - 0.012f, (corner + bevel) * 0.5f, Surface.Paint, crown: faceCrown * 0.6f);
        HoodFrontZ = NoseZ;
        Add(NoseZ, NoseY, bevel * 1.2f, Surface.Seam, crown: 0.02f);
        // Hood, gently rising and crowned.
        HoodRearZ = CowlZ + 0.02f;
        float hoodLen = HoodFrontZ - 0.012f - HoodRearZ;
        Add(HoodFrontZ - 0.012f, NoseY + 0.002f, bevel, Surface.Paint, Lid.Hood, crown: 0.02f, trim: 0.01f);
        Add(HoodFrontZ - 0.012f - hoodLen * 0.45f, NoseY + (CowlY - NoseY) * 0.58f, bevel, Surface.Paint, Lid.Hood, crown: 0.03f, trim: 0.01f);
        Add(HoodRearZ, CowlY - 0.004f, bevel, Surface.Seam, crown: 0.03f, trim: 0.01f);

        // Windscreen with a dark frame.
        float rake = MathF.Tan(s.WindshieldRake * MathF.PI / 180f);
        RoofFrontZ = CowlZ - (RoofY - CowlY) * rake;
        var w0 = new Vector2(CowlZ, CowlY);
        var w1 = new Vector2(RoofFrontZ, RoofY - 0.025f);
        Add(w0.X, w0.Y, bevel, Surface.Paint, hard: true, crown: 0.03f, trim: 0.035f);
        Glass(w0, w1, bevel, 0.05f);
        Add(w1.X, w1.Y, bevel, Surface.Paint, hard: true, crown: 0.035f, trim: 0.035f);
        float roofStart = RoofFrontZ - 0.09f;

        switch (s.Roof)
        {
            case RoofLine.Sedan:
            case RoofLine.Fastback:
                RearSedan(roofStart);
                break;
            case RoofLine.PickupBed:
                RearPickup(roofStart);
                break;
            case RoofLine.Cab:
                RearCab(roofStart);
                break;
            default:
                RearTwoBox(roofStart);
                break;
        }

        // Underbody, forward, round the arches.
        float rearLip = s.IsCab ? RearZ + 0.1f : MathF.Min(RearZ + faceCrown * 0.8f + 0.11f, RearArchZ - ArchHalf - 0.03f);
        Add(rearLip, Sill + 0.05f, 0.03f, Surface.Under, hard: true);
        if (!s.IsCab)
        {
            if (RearArchZ - ArchHalf - 0.12f > rearLip + 0.03f) Add(RearArchZ - ArchHalf - 0.12f, Sill, 0.03f, Surface.Under);
            Arch(RearArchZ);
        }
        else Add(FrontArchZ - ArchHalf - 0.1f, Sill, 0.03f, Surface.Under);
        Arch(FrontArchZ);
        if (FrontArchZ + ArchHalf + 0.12f < FrontZ - 0.15f) Add(FrontArchZ + ArchHalf + 0.12f, Sill, 0.03f, Surface.Under);
        ClearArches();
        SetInward();
        Doors();
    }

    void Glass(Vector2 a, Vector2 b, float round, float crown)
    {
        // Dark band, glass, dark band; the glass sits between the two frame lines.
        var d = b - a;
        float len = d.Length();
        float f = MathF.Min(0.035f / MathF.Max(len, 0.01f), 0.2f);
        Add(a.X + d.X * f, a.Y + d.Y * f, round, Surface.Glass, crown: crown, trim: 0.035f);
        Add(a.X + d.X * (1 - f), a.Y + d.Y * (1 - f), round, Surface.Paint, crown: crown, trim: 0.035f);
    }

    void Roof(float fromZ, float toZ)
    {
        var s = Design;
        bool sun = s.Sunroof;
        float len = fromZ - toZ;
        SunroofFrontZ = fromZ - len * 0.18f;
        SunroofRearZ = SunroofFrontZ - MathF.Min(0.62f, len * 0.5f);
        var part = s.SoftTop ? Lid.SoftTop : Lid.Body;
        var surf = s.SoftTop ? Surface.Fabric : Surface.Paint;
        Add(fromZ, RoofY, s.Bevel, surf, part, crown: 0.035f);
        if (sun && !s.SoftTop)
        {
            Add(SunroofFrontZ, RoofY + 0.004f, s.Bevel, Surface.Paint, crown: 0.035f, sunroof: true);
            Add(SunroofRearZ, RoofY + 0.002f, s.Bevel, Surface.Paint, crown: 0.035f);
        }
        else Add(fromZ - len * 0.5f, RoofY + 0.006f, s.Bevel, surf, part, crown: 0.04f);
    }

    void RearSedan(float roofStart)
    {
        var s = Design;
        float rake = MathF.Tan(s.RearRake * MathF.PI / 180f);
        float tailRound = 0.11f;
        DeckFrontZ = RearZ + s.DeckLength + tailRound + Crown0();
        // A roof too short for the rear window's lean gets a steeper window, never a folded tail.
        RoofRearZ = MathF.Min(DeckFrontZ + (RoofY - DeckY) * rake, roofStart - 0.45f);
        RoofRearZ = MathF.Max(RoofRearZ, DeckFrontZ + 0.12f);
        var part = s.SoftTop ? Lid.SoftTop : Lid.Body;
        var surf = s.SoftTop ? Surface.Fabric : Surface.Paint;
        Roof(roofStart, RoofRearZ + 0.09f);
        Add(RoofRearZ + 0.09f, RoofY - 0.004f, s.Bevel, surf, part, crown: 0.035f);
        var r0 = new Vector2(RoofRearZ, RoofY - 0.03f);
        var r1 = new Vector2(DeckFrontZ, DeckY + 0.02f);
        Add(r0.X, r0.Y, s.Bevel, surf, part, hard: true, crown: 0.035f, trim: 0.035f);
        GlassPart(r0, r1, s.Bevel, 0.04f, part, surf);
        Add(r1.X, r1.Y, s.Bevel, Surface.Seam, hard: true, crown: 0.03f, trim: 0.035f);
        TrunkHingeZ = r1.X - 0.02f;
        TrunkHingeY = DeckY + 0.01f;
        // Trunk lid: deck, tail edge and the top of the tail face.
        TailTopY = DeckY - 0.09f;
        TailLidBottomY = MathF.Max(BumperTopY + 0.05f, DeckY - 0.32f);
        Add(r1.X - 0.012f, DeckY + 0.012f, s.Bevel, Surface.Paint, Lid.Trunk, crown: 0.03f, trim: 0.01f);
        Add(RearZ + tailRound + Crown0(), DeckY, s.CornerRound * 0.9f, Surface.Paint, Lid.Trunk, crown: 0.04f, trim: 0.01f);
        float rear = RearZ + Crown0();
        Add(rear + 0.015f, TailTopY, s.CornerRound, Surface.Paint, Lid.Trunk, crown: 0.055f, trim: 0.01f);
        Add(rear + 0.02f, TailLidBottomY, s.CornerRound, Surface.Seam, crown: 0.055f, trim: 0.01f);
        Add(rear + 0.022f, TailLidBottomY - 0.012f, s.CornerRound, Surface.Paint, crown: 0.055f);
        TailFace(rear);
    }

    float Crown0() => MathF.Min(0.075f, Design.Width * 0.04f) * 0.8f;

    void GlassPart(Vector2 a, Vector2 b, float round, float crown, Lid part, Surface frame)
    {
        var d = b - a;
        float len = d.Length();
        float f = MathF.Min(0.035f / MathF.Max(len, 0.01f), 0.2f);
        Add(a.X + d.X * f, a.Y + d.Y * f, round, Surface.Glass, part, crown: crown, trim: 0.035f);
        Add(a.X + d.X * (1 - f), a.Y + d.Y * (1 - f), round, frame == Surface.Fabric ? Surface.Fabric : Surface.Paint, part, crown: crown, trim: 0.035f);
    }

    void TailFace(float rear)
    {
        // Tail face down to the bumper and the lower lip.
        var s = Design;
        Add(rear + 0.01f, Sill + 0.24f, s.CornerRound, Surface.Paint, crown: 0.055f);
        Add(rear + 0.05f, Sill + 0.12f, s.CornerRound * 0.6f, Surface.Paint, crown: 0.04f);
    }

    void RearTwoBox(float roofStart)
    {
        var s = Design;
        float rear = RearZ + Crown0();
        float rake = MathF.Tan(s.RearRake * MathF.PI / 180f);
        // Top of the tail face, where the tailgate window ends.
        float tailTop = s.Roof == RoofLine.VanBox ? MathF.Max(DeckY, Belt) : DeckY;
        TailTopY = tailTop;
        DeckFrontZ = rear + 0.07f;
        RoofRearZ = DeckFrontZ + (RoofY - 0.06f - tailTop) * rake;
        if (RoofRearZ > roofStart - 0.4f) RoofRearZ = roofStart - 0.4f;
        Roof(roofStart, RoofRearZ + 0.1f);
        // Shut line at the top of the tailgate.
        Add(RoofRearZ + 0.1f, RoofY - 0.005f, s.Bevel, Surface.Seam, crown: 0.035f);
        TrunkHingeZ = RoofRearZ + 0.085f;
        TrunkHingeY = RoofY - 0.01f;
        Add(RoofRearZ + 0.088f, RoofY - 0.006f, s.Bevel, Surface.Paint, Lid.Trunk, crown: 0.035f, trim: 0.01f);
        var r0 = new Vector2(RoofRearZ, RoofY - 0.05f);
        var r1 = new Vector2(DeckFrontZ, tailTop + 0.02f);
        Add(r0.X, r0.Y, s.Bevel, Surface.Paint, Lid.Trunk, hard: true, crown: 0.035f, trim: 0.035f);
        GlassPart(r0, r1, s.Bevel, 0.04f, Lid.Trunk, Surface.Paint);
        Add(r1.X, r1.Y, s.CornerRound * 0.8f, Surface.Paint, Lid.Trunk, hard: true, crown: 0.05f, trim: 0.01f);
        TailLidBottomY = MathF.Max(BumperTopY + 0.04f, Sill + 0.3f);
        Add(rear + 0.005f, tailTop - 0.06f, s.CornerRound, Surface.Paint, Lid.Trunk, crown: 0.055f, trim: 0.01f);
        Add(rear + 0.01f, TailLidBottomY, s.CornerRound, Surface.Seam, crown: 0.055f, trim: 0.01f);
        Add(rear + 0.012f, TailLidBottomY - 0.012f, s.CornerRound, Surface.Paint, crown: 0.055f);
        TailFace(rear);
    }

    void RearPickup(float roofStart)
    {
        var s = Design;
        float rear = RearZ + Crown0();
        CabBackZ = MathF.Min(RoofFrontZ - MathF.Max(s.CabLength, 0.7f), roofStart - 0.35f);
        RoofRearZ = CabBackZ + 0.05f;
        Roof(roofStart, RoofRearZ + 0.06f);
        Add(RoofRearZ + 0.06f, RoofY - 0.004f, s.Bevel, Surface.Paint, crown: 0.035f);
        // Back wall of the cab with its small window.
        Add(CabBackZ, RoofY - 0.05f, s.Bevel, Surface.Paint, hard: true, crown: 0.02f, trim: 0.035f);
        var g0 = new Vector2(CabBackZ, RoofY - 0.09f);
        var g1 = new Vector2(CabBackZ, MathF.Max(Belt + 0.03f, DeckY + 0.05f));
        Add(g0.X, g0.Y, s.Bevel, Surface.Glass, crown: 0.02f, trim: 0.09f);
        Add(g1.X, g1.Y, s.Bevel, Surface.Paint, crown: 0.02f, trim: 0.035f);
        // The bed: rim only, the inside is built apart.
        Add(CabBackZ, DeckY + 0.002f, s.Bevel * 0.5f, Surface.Bed, hard: true, trim: 0.06f);
        DeckFrontZ = CabBackZ - 0.06f;
        BedFloorY = MathF.Max(Sill + 0.33f, WheelY + ArchR - 0.14f);
        // Tailgate: top edge, then its face down to the bumper.
        float tg = 0.06f;
        TrunkHingeZ = rear + 0.03f;
        TailTopY = DeckY;
        TailLidBottomY = MathF.Max(BumperTopY + 0.03f, Sill + 0.28f);
        TrunkHingeY = TailLidBottomY;
        Add(rear + tg, DeckY, s.Bevel * 0.5f, Surface.Seam, hard: true, trim: 0.01f);
        Add(rear + tg - 0.01f, DeckY, s.Bevel * 0.5f, Surface.Paint, Lid.Trunk, trim: 0.01f);
        Add(rear, DeckY - 0.02f, s.CornerRound * 0.7f, Surface.Paint, Lid.Trunk, hard: true, crown: 0.03f, trim: 0.01f);
        Add(rear + 0.005f, TailLidBottomY, s.CornerRound * 0.7f, Surface.Seam, crown: 0.03f, trim: 0.01f);
        Add(rear + 0.006f, TailLidBottomY - 0.012f, s.CornerRound * 0.7f, Surface.Paint, crown: 0.03f);
        TailFace(rear);
    }

    void RearCab(float roofStart)
    {
        var s = Design;
        float rear = RearZ + 0.02f;
        RoofRearZ = rear + 0.06f;
        CabBackZ = rear;
        DeckFrontZ = rear;
        Roof(roofStart, RoofRearZ + 0.05f);
        Add(RoofRearZ + 0.05f, RoofY - 0.004f, s.Bevel, Surface.Paint, crown: 0.035f);
        // Flat back wall with a small window.
        Add(rear, RoofY - 0.06f, s.Bevel, Surface.Paint, hard: true, crown: 0.015f, trim: 0.035f);
        Add(rear, RoofY - 0.16f, s.Bevel, Surface.Glass, crown: 0.015f, trim: 0.2f);
        Add(rear, Belt + 0.05f, s.Bevel, Surface.Paint, crown: 0.015f, trim: 0.035f);
        TailTopY = Belt;
        TailLidBottomY = Sill + 0.2f;
        TrunkHingeZ = rear;
        TrunkHingeY = Belt;
        Add(rear + 0.005f, Sill + 0.12f, s.CornerRound * 0.5f, Surface.Paint, hard: true, crown: 0.015f);
    }

    void Arch(float zc)
    {
        // From behind the wheel, over the top, to in front of it.
        float drop = WheelY - Sill;
        float a0 = MathF.PI + MathF.Asin(Math.Clamp(drop / ArchR, -1f, 1f));
        float a1 = -MathF.Asin(Math.Clamp(drop / ArchR, -1f, 1f));
        const int n = 10;
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            float z = zc + ArchR * MathF.Cos(a), y = WheelY + ArchR * MathF.Sin(a);
            Add(z, MathF.Max(y, Sill), 0.025f, i == n ? Surface.Under : Surface.Under, hard: i == 0 || i == n);
        }
    }

    /// <summary>
    /// The body's top stays above the wheel arches: where a low nose or deck would dip under an arch,
    /// the outline is lifted over it (fenders that rise above the hood cannot be drawn from one profile).
    /// </summary>
    void ClearArches()
    {
        // Points every 12 cm over the arches first, so the lift makes a smooth hump.
        for (int i = 0; i < Points.Count; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Count];
            if (a.Surface == Surface.Under || a.P.Y < WheelY || b.P.Y < WheelY) continue;
            bool over = false;
            foreach (float zc in new[] { FrontArchZ, RearArchZ })
                over |= MathF.Min(a.P.X, b.P.X) < zc + ArchR + 0.15f && MathF.Max(a.P.X, b.P.X) > zc - ArchR - 0.15f;
            if (!over || Vector2.Distance(a.P, b.P) < 0.14f) continue;
            var m = a;
            m.P = Vector2.Lerp(a.P, b.P, 0.5f);
            m.Q = new Vector2((a.Q.X + b.Q.X) / 2f, 0);
            m.Crown = (a.Crown + b.Crown) / 2f;
            m.Trim = (a.Trim + b.Trim) / 2f;
            m.Hard = false;
            Points.Insert(i + 1, m);
            i--;
        }
        for (int i = 0; i < Points.Count; i++)
        {
            var p = Points[i];
            if (p.Surface == Surface.Under || p.P.Y < WheelY) continue;
            // Only the top runs over an arch: steep faces (nose, tail) stay where they are.
            var before = Points[(i + Points.Count - 1) % Points.Count].P;
            var after = Points[(i + 1) % Points.Count].P;
            if (MathF.Abs(after.Y - before.Y) > MathF.Abs(after.X - before.X)) continue;
            // Q.X still holds the roundness: the flat side's edge must clear the arch too.
            float clear = WheelY + ArchR + 0.075f + p.Q.X;
            foreach (float zc in new[] { FrontArchZ, RearArchZ })
            {
                float dz = MathF.Abs(p.P.X - zc);
                float reach = ArchR + 0.12f;
                if (dz >= reach) continue;
                float need = clear - (dz > ArchR ? (dz - ArchR) / 0.12f * 0.08f : 0f);
                if (p.P.Y < need)
                {
                    // The fenders rise over the wheel; the middle of the hood stays low between them.
                    float lift = need - p.P.Y;
                    p.P.Y = need;
                    p.Crown = MathF.Min(p.Crown, -lift * 0.85f);
                }
            }
            Points[i] = p;
        }
    }

    /// <summary>The nearest outline point at least <paramref name="min"/> away, walking in <paramref name="step"/> direction.</summary>
    Vector2 Neighbour(OutlinePoint[] pts, int i, int step, float min)
    {
        int n = pts.Length;
        var cur = pts[i].P;
        for (int k = 1; k < n; k++)
        {
            var q = pts[((i + step * k) % n + n) % n].P;
            if (Vector2.Distance(q, cur) >= min || pts[((i + step * k) % n + n) % n].Hard) return q;
        }
        return pts[((i + step) % n + n) % n].P;
    }

    void SetInward()
    {
        // Q = P moved inwards (left of the counter-clockwise outline) by the roundness kept in Q.X. The
        // directions come from neighbours a few centimetres away, so the short shut-line steps cannot turn them.
        int n = Points.Count;
        var pts = Points.ToArray();
        for (int i = 0; i < n; i++)
        {
            var prev = pts[i].Hard ? pts[(i + n - 1) % n].P : Neighbour(pts, i, -1, 0.05f);
            var next = pts[i].Hard ? pts[(i + 1) % n].P : Neighbour(pts, i, 1, 0.05f);
            var cur = pts[i].P;
            var d0 = Vector2.Normalize(cur - prev + new Vector2(1e-7f, 0));
            var d1 = Vector2.Normalize(next - cur + new Vector2(1e-7f, 0));
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            var bis = n0 + n1;
            bis = bis.LengthSquared() < 1e-6f ? n1 : Vector2.Normalize(bis);
            float cos = MathF.Max(Vector2.Dot(bis, n1), 0.45f);
            float round = pts[i].Q.X;
            // The flat side must not reach into a wheel arch: low on the nose and the tail the corners get
            // tighter as the arch comes near (smoothly, so neighbours agree).
            if (cur.Y < WheelY + ArchR + 0.12f && pts[i].Surface != Surface.Under)
            {
                if (cur.X > FrontArchZ) round = MathF.Min(round, MathF.Max(cur.X - (FrontArchZ + ArchR + 0.05f), 0.012f));
                else if (cur.X < RearArchZ) round = MathF.Min(round, MathF.Max((RearArchZ - ArchR - 0.05f) - cur.X, 0.012f));
            }
            var p = pts[i];
            p.Q = cur + bis * (round / cos);
            Points[i] = p;
        }
    }



    void Doors()
    {
        var s = Design;
        if (s.IsCab)
        {
            // Over the front wheel: the door's foot is cut round the arch.
            DoorFrontZ = MathF.Min(FrontArchZ + ArchR * 0.35f, CowlZ - 0.05f);
            DoorMidZ = MathF.Max(DoorFrontZ - 1.05f, RearZ + 0.2f);
            DoorRearZ = DoorMidZ;
            return;
        }
        // Front door: behind the front wheel, starting near the windscreen's foot.
        DoorFrontZ = MathF.Min(FrontArchZ - ArchHalf - 0.05f, CowlZ + 0.08f);
        float cabinRear = s.Roof == RoofLine.PickupBed ? CabBackZ : RoofRearZ;
        if (s.Doors == 4)
        {
            float span = DoorFrontZ - MathF.Max(cabinRear, RearArchZ - 0.1f);
            float front = Math.Clamp(span * 0.53f, 0.8f, 1.15f);
            DoorMidZ = DoorFrontZ - front;
            float rearLen = Math.Clamp(span - front - 0.05f, 0.6f, 1.0f);
            DoorRearZ = s.Roof == RoofLine.PickupBed ? MathF.Max(DoorMidZ - rearLen, CabBackZ + 0.1f) : DoorMidZ - rearLen;
        }
        else
        {
            float len = Math.Clamp((DoorFrontZ - cabinRear) * 0.72f, 0.95f, 1.3f);
            if (s.Roof == RoofLine.PickupBed) len = MathF.Min(len, DoorFrontZ - CabBackZ - 0.12f);
            DoorMidZ = DoorFrontZ - len;
            DoorRearZ = DoorMidZ;
        }
    }

    /// <summary>Adds outline points where the flat side's edge crosses the crease, the beltline and the door cuts, so every piece meets the strips exactly.</summary>
    void InsertCrossings()
    {
        var ys = new[] { Crease, Belt };
        var zs = Design.Doors == 4 ? new[] { DoorFrontZ, DoorMidZ, DoorRearZ } : new[] { DoorFrontZ, DoorMidZ };
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Points.Count; i++)
            {
                var a = Points[i];
                var b = Points[(i + 1) % Points.Count];
                float best = 2f;
                foreach (var level in pass == 0 ? ys : zs)
                {
                    float va = pass == 0 ? a.Q.Y : a.Q.X, vb = pass == 0 ? b.Q.Y : b.Q.X;
                    if ((va - level) * (vb - level) >= 0f) continue;
                    float t = (level - va) / (vb - va);
                    if (t > 1e-3f && t < 1f - 1e-3f && t < best) best = t;
                }
                if (best > 1f) continue;
                var m = a;
                m.P = Vector2.Lerp(a.P, b.P, best);
                m.Q = Vector2.Lerp(a.Q, b.Q, best);
                m.Crown = a.Crown + (b.Crown - a.Crown) * best;
                m.Trim = a.Trim + (b.Trim - a.Trim) * best;
                m.Hard = false;
                if (pass == 0) m.Q.Y = MathF.Abs(m.Q.Y - Crease) < MathF.Abs(m.Q.Y - Belt) ? Crease : Belt;
                else
                {
                    float z = m.Q.X;
                    foreach (var level in zs) if (MathF.Abs(z - level) < 1e-3f) m.Q.X = level;
                }
                Points.Insert(i + 1, m);
            }
        }
    }
}
