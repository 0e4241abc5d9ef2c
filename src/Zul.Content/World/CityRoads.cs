using static Zul.Content.World.CityProps;

namespace Zul.Content.World;

/// <summary>Roads, junctions, road markings, pavements with kerbs, and the street lights along them.</summary>
public static class CityRoads
{
    const float MarkY = 0.012f;
    const float KerbBand = 0.3f;
    const float LampSpacing = 36f;

    /// <summary>Where the ground can change height along a straight edge: road edges and the edges of lowered areas.</summary>
    static readonly float[] BreaksX = Breaks(true);
    static readonly float[] BreaksZ = Breaks(false);

    static float[] Breaks(bool x)
    {
        var set = new SortedSet<float>();
        if (x) for (int i = 0; i < CityGrid.LinesX; i++) { set.Add(CityGrid.LineX(i) - CityGrid.HalfWidthX(i)); set.Add(CityGrid.LineX(i) + CityGrid.HalfWidthX(i)); }
        else for (int j = 0; j < CityGrid.LinesZ; j++) { set.Add(CityGrid.LineZ(j) - CityGrid.HalfWidthZ(j)); set.Add(CityGrid.LineZ(j) + CityGrid.HalfWidthZ(j)); }
        foreach (var r in MapaNovoLayout.Driveways.Concat(MapaNovoLayout.FlushLots).Append(CityGrid.Extent).Append(MapaNovoLayout.BeachParking))
        {
            set.Add(x ? r.MinX : r.MinZ);
            set.Add(x ? r.MaxX : r.MaxZ);
        }
        return set.ToArray();
    }

    /// <summary>
    /// Vertical faces around a raised rectangle wherever the ground beside it is lower (kerbs towards the
    /// road, steps down to lots, driveways, sand and fields). They are part of the ground collider.
    /// </summary>
    public static void Skirt(GeometrySink s, Rect r, float top, Color col)
    {
        Edge(s, new(r.MinX, r.MinZ), new(r.MaxX, r.MinZ), new(0, -1), top, col);
        Edge(s, new(r.MaxX, r.MinZ), new(r.MaxX, r.MaxZ), new(1, 0), top, col);
        Edge(s, new(r.MaxX, r.MaxZ), new(r.MinX, r.MaxZ), new(0, 1), top, col);
        Edge(s, new(r.MinX, r.MaxZ), new(r.MinX, r.MinZ), new(-1, 0), top, col);
    }

    static void Edge(GeometrySink s, Vector2 a, Vector2 b, Vector2 outward, float top, Color col)
    {
        bool alongX = MathF.Abs(a.Y - b.Y) < 1e-4f;
        float ua = alongX ? a.X : a.Y, ub = alongX ? b.X : b.Y;
        float lo = MathF.Min(ua, ub), hi = MathF.Max(ua, ub);
        var cuts = new List<float> { lo };
        foreach (var v in alongX ? BreaksX : BreaksZ) if (v > lo + 1e-3f && v < hi - 1e-3f) cuts.Add(v);
        cuts.Add(hi);
        if (ua > ub) cuts.Reverse();
        for (int k = 0; k + 1 < cuts.Count; k++)
        {
            float u0 = cuts[k], u1 = cuts[k + 1], um = (u0 + u1) / 2f;
            var mid = alongX ? new Vector2(um, a.Y) : new Vector2(a.X, um);
            var probe = mid + outward * 0.05f;
            MapaNovoLayout.SurfaceAt(probe.X, probe.Y, out float h);
            if (h >= top - 0.02f) continue;
            var from = alongX ? new Vector2(u0, a.Y) : new Vector2(a.X, u0);
            var to = alongX ? new Vector2(u1, a.Y) : new Vector2(a.X, u1);
            s.Wall(CityMat.Street, from, to, h, top, col, collide: true);
        }
    }

    /// <summary>The ring between two nested rectangles, as four rectangles.</summary>
    public static IEnumerable<Rect> Ring(Rect outer, Rect inner)
    {
        yield return new Rect(outer.MinX, outer.MinZ, outer.MaxX, inner.MinZ);
        yield return new Rect(outer.MinX, inner.MaxZ, outer.MaxX, outer.MaxZ);
        yield return new Rect(outer.MinX, inner.MinZ, inner.MinX, inner.MaxZ);
        yield return new Rect(inner.MaxX, inner.MinZ, outer.MaxX, inner.MaxZ);
    }

    /// <summary>A raised paved area (pavement) minus the lowered driveways, with kerb faces, plus the lowered parts.</summary>
    public static void Paving(GeometrySink s, Rect area, Color col, bool drawDriveways = true)
    {
        var cuts = MapaNovoLayout.Driveways.Where(d => d.Overlaps(area)).ToList();
        foreach (var p in Rect.SubtractAll(area, cuts))
        {
            s.Ground(CityMat.Street, p.MinX, p.MinZ, p.MaxX, p.MaxZ, CityGrid.Kerb, col, 3f);
            Skirt(s, p, CityGrid.Kerb, KerbStone);
        }
        if (!drawDriveways) return;
        foreach (var c in cuts)
        {
            if (c == MapaNovoLayout.DirtRoadCut) continue; // the dirt road itself runs over it
            var d = c.Intersect(area);
            if (d.IsEmpty) continue;
            s.Ground(CityMat.Street, d.MinX, d.MinZ, d.MaxX, d.MaxZ, 0f, Concrete, 3f);
        }
    }

    /// <summary>One junction of the grid with the road north of it and the road east of it.</summary>
    public static void Junction(GeometrySink s, int i, int j)
    {
        float x = CityGrid.LineX(i), z = CityGrid.LineZ(j);
        float hx = CityGrid.HalfWidthX(i), hz = CityGrid.HalfWidthZ(j);
        s.Ground(CityMat.Street, x - hx, z - hz, x + hx, z + hz, 0f, Asphalt);

        if (j + 1 < CityGrid.LinesZ)
        {
            float z0 = z + hz, z1 = CityGrid.LineZ(j + 1) - CityGrid.HalfWidthZ(j + 1);
            s.Ground(CityMat.Street, x - hx, z0, x + hx, z1, 0f, Asphalt);
            RoadMarkings(s, alongZ: true, x, z0, z1, hx, CityGrid.IsAvenueX(i));
        }
        if (i + 1 < CityGrid.LinesX)
        {
            float x0 = x + hx, x1 = CityGrid.LineX(i + 1) - CityGrid.HalfWidthX(i + 1);
            s.Ground(CityMat.Street, x0, z - hz, x1, z + hz, 0f, Asphalt);
            RoadMarkings(s, alongZ: false, z, x0, x1, hz, CityGrid.IsAvenueZ(j));
        }
    }

    /// <summary>
    /// Paint on a road segment between two junctions: centre line (dashed on streets, double yellow on
    /// avenues), lane lines, stop lines and zebra crossings at both ends. <paramref name="c"/> is the road's
    /// centre across it, <paramref name="a0"/>..<paramref name="a1"/> its length.
    /// </summary>
    static void RoadMarkings(GeometrySink s, bool alongZ, float c, float a0, float a1, float half, bool avenue)
    {
        bool was = s.Detail;
        s.Detail = true;
        void Paint(float across0, float across1, float along0, float along1, Color col)
        {
            if (alongZ) s.Ground(CityMat.Street, c + across0, along0, c + across1, along1, MarkY, col, 3f, collide: false);
            else s.Ground(CityMat.Street, along0, c + across0, along1, c + across1, MarkY, col, 3f, collide: false);
        }
        const float zebra0 = 1.2f, zebra1 = 4.2f, stop = 5f;
        float m0 = a0 + stop + 0.6f, m1 = a1 - stop - 0.6f;
        if (avenue)
        {
            Paint(-0.28f, -0.14f, m0, m1, PaintYellow);
            Paint(0.14f, 0.28f, m0, m1, PaintYellow);
            foreach (float lane in new[] { -CityGrid.LaneWidth - 0.1f, CityGrid.LaneWidth + 0.1f })
                for (float d = m0; d + 3f <= m1; d += 9f) Paint(lane - 0.07f, lane + 0.07f, d, d + 3f, PaintWhite);
        }
        else
        {
            for (float d = m0; d + 3f <= m1; d += 8f) Paint(-0.07f, 0.07f, d, d + 3f, PaintWhite);
        }
        // Edge lines keep the lanes off the kerb.
        Paint(-half + 0.35f, -half + 0.47f, m0, m1, PaintWhite);
        Paint(half - 0.47f, half - 0.35f, m0, m1, PaintWhite);
        // Zebra crossings and stop lines at both ends; traffic keeps to the right.
        for (float k = -half + 0.6f; k + 0.55f <= half - 0.4f; k += 1.1f)
        {
            Paint(k, k + 0.55f, a0 + zebra0, a0 + zebra1, PaintWhite);
            Paint(k, k + 0.55f, a1 - zebra1, a1 - zebra0, PaintWhite);
        }
        // Heading towards +along, the lanes on the +across side (right) stop before the far end.
        float sign = alongZ ? 1f : -1f;
        Paint(sign > 0 ? 0.3f : -half + 0.3f, sign > 0 ? half - 0.3f : -0.3f, a1 - stop - 0.4f, a1 - stop, PaintWhite);
        Paint(sign > 0 ? -half + 0.3f : 0.3f, sign > 0 ? -0.3f : half - 0.3f, a0 + stop, a0 + stop + 0.4f, PaintWhite);
        s.Detail = was;
    }

    /// <summary>True when a spot must stay clear of lamps and trees (named points, zones, driveways).</summary>
    public static bool KeepClear(float x, float z, float margin = 3f)
    {
        foreach (var d in MapaNovoLayout.Driveways) if (d.Contains(x, z, margin)) return true;
        foreach (var p in MapaNovoLayout.Points)
        {
            if (p.Kind == MapPointKind.Zone)
            {
                if (p.Size.X > 200f) continue; // the sea
                var r = Rect.Around(new Vector2(p.Position.X, p.Position.Z), p.Size.X, p.Size.Z);
                if (r.Contains(x, z, 1.5f)) return true;
            }
            else if (Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(x, z)) < margin + 2f) return true;
        }
        return false;
    }

    /// <summary>
    /// Street lights along one side of a pavement: <paramref name="kerbFrom"/>..<paramref name="kerbTo"/> is
    /// the kerb line, <paramref name="toRoad"/> points over the road. Returns the spots used (trees avoid them).
    /// </summary>
    public static List<Vector2> LampsAlong(GeometrySink s, Vector2 kerbFrom, Vector2 kerbTo, Vector2 toRoad, float endGap = 10f)
    {
        var used = new List<Vector2>();
        float len = Vector2.Distance(kerbFrom, kerbTo);
        if (len < endGap * 2f) return used;
        var dir = (kerbTo - kerbFrom) / len;
        int n = Math.Max(1, (int)MathF.Floor((len - endGap * 2f) / LampSpacing) + 1);
        float step = n > 1 ? (len - endGap * 2f) / (n - 1) : 0f;
        for (int k = 0; k < n; k++)
        {
            float d = n > 1 ? endGap + step * k : len / 2f;
            var p = kerbFrom + dir * d - toRoad * 0.6f;
            if (KeepClear(p.X, p.Y)) continue;
            StreetLight(s, new Vector3(p.X, CityGrid.Kerb, p.Y), new Vector3(toRoad.X, 0, toRoad.Y));
            used.Add(p);
        }
        return used;
    }

    /// <summary>Trees in pits along a pavement, between the lamps.</summary>
    public static void TreesAlong(GeometrySink s, Vector2 kerbFrom, Vector2 kerbTo, Vector2 toRoad, List<Vector2> lamps, ref CityRandom rng, float spacing = 18f)
    {
        float len = Vector2.Distance(kerbFrom, kerbTo);
        if (len < 20f) return;
        var dir = (kerbTo - kerbFrom) / len;
        for (float d = 9f; d < len - 9f; d += spacing)
        {
            var p = kerbFrom + dir * d - toRoad * 1.2f;
            bool nearLamp = false;
            foreach (var l in lamps) if (Vector2.Distance(l, p) < 4f) { nearLamp = true; break; }
            if (nearLamp || KeepClear(p.X, p.Y)) continue;
            // A square pit of soil around the trunk.
            bool was = s.Detail;
            s.Detail = true;
            s.Ground(CityMat.Dirt, p.X - 0.6f, p.Y - 0.6f, p.X + 0.6f, p.Y + 0.6f, CityGrid.Kerb + 0.01f, Color.White, 2f, collide: false);
            s.Detail = was;
            Tree(s, new Vector3(p.X, CityGrid.Kerb, p.Y), ref rng, rng.Range(0.8f, 1.05f));
        }
    }

    /// <summary>The pavement ring of a block (kerb stones at the road edge), its lamps and street trees.</summary>
    public static void BlockPavement(GeometrySink s, int i, int j, bool streetTrees, ref CityRandom rng)
    {
        var outer = CityGrid.BlockOuter(i, j);
        var inner = CityGrid.BlockInterior(i, j);
        var band = outer.Inset(KerbBand);
        foreach (var r in Ring(outer, band)) Paving(s, r, KerbStone);
        var col = CityGrid.IsAvenueX(i) || CityGrid.IsAvenueZ(j) ? PavementWarm : Pavement;
        foreach (var r in Ring(band, inner)) Paving(s, r, col, drawDriveways: false);

        // Lamps: both sides of avenues; streets get them from the block on their north or east side only.
        (Vector2 A, Vector2 B, Vector2 ToRoad, bool Avenue, bool LampSide)[] sides =
        [
            (new(outer.MinX, outer.MinZ), new(outer.MaxX, outer.MinZ), new(0, -1), CityGrid.IsAvenueZ(j), true),
            (new(outer.MaxX, outer.MaxZ), new(outer.MinX, outer.MaxZ), new(0, 1), CityGrid.IsAvenueZ(j + 1), false),
            (new(outer.MinX, outer.MaxZ), new(outer.MinX, outer.MinZ), new(-1, 0), CityGrid.IsAvenueX(i), true),
            (new(outer.MaxX, outer.MinZ), new(outer.MaxX, outer.MaxZ), new(1, 0), CityGrid.IsAvenueX(i + 1), false),
        ];
        foreach (var (a, b, toRoad, avenue, lampSide) in sides)
        {
            var lamps = avenue || lampSide ? LampsAlong(s, a, b, toRoad) : new List<Vector2>();
            if (streetTrees && rng.Chance(0.6f)) TreesAlong(s, a, b, toRoad, lamps, ref rng);
        }
    }

    /// <summary>The road grid's outer edge: from the grid's tarmac out to the far edge of the pavements.</summary>
    public static Rect RoadArea => new(
        CityGrid.LineX(0) - CityGrid.HalfWidthX(0), CityGrid.LineZ(0) - CityGrid.HalfWidthZ(0),
        CityGrid.LineX(CityGrid.LinesX - 1) + CityGrid.HalfWidthX(CityGrid.LinesX - 1), CityGrid.LineZ(CityGrid.LinesZ - 1) + CityGrid.HalfWidthZ(CityGrid.LinesZ - 1));

    /// <summary>The outer pavements (the promenade in the south), cut into pieces of about a chunk.</summary>
    public static IEnumerable<(Rect Piece, Side RoadSide)> OuterPavements()
    {
        var e = CityGrid.Extent;
        var r = RoadArea;
        IEnumerable<(Rect, Side)> Cut(Rect strip, Side roadSide)
        {
            bool alongX = strip.Width >= strip.Depth;
            float lo = alongX ? strip.MinX : strip.MinZ, hi = alongX ? strip.MaxX : strip.MaxZ;
            float a = lo;
            while (a < hi - 1e-3f)
            {
                float next = MathF.Min(hi, ChunkKey.Origin + ChunkKey.Size * (MathF.Floor((a - ChunkKey.Origin) / ChunkKey.Size) + 1f));
                yield return (alongX ? new Rect(a, strip.MinZ, next, strip.MaxZ) : new Rect(strip.MinX, a, strip.MaxX, next), roadSide);
                a = next;
            }
        }
        foreach (var p in Cut(new Rect(e.MinX, e.MinZ, e.MaxX, r.MinZ), Side.North)) yield return p;
        foreach (var p in Cut(new Rect(e.MinX, r.MaxZ, e.MaxX, e.MaxZ), Side.South)) yield return p;
        foreach (var p in Cut(new Rect(e.MinX, r.MinZ, r.MinX, r.MaxZ), Side.East)) yield return p;
        foreach (var p in Cut(new Rect(r.MaxX, r.MinZ, e.MaxX, r.MaxZ), Side.West)) yield return p;
    }

    /// <summary>One piece of the outer pavement: kerb band on the road side, lamps along avenues, palms on the promenade.</summary>
    public static void OuterPavement(GeometrySink s, Rect piece, Side roadSide, ref CityRandom rng)
    {
        var band = roadSide switch
        {
            Side.North => new Rect(piece.MinX, piece.MaxZ - KerbBand, piece.MaxX, piece.MaxZ),
            Side.South => new Rect(piece.MinX, piece.MinZ, piece.MaxX, piece.MinZ + KerbBand),
            Side.East => new Rect(piece.MaxX - KerbBand, piece.MinZ, piece.MaxX, piece.MaxZ),
            _ => new Rect(piece.MinX, piece.MinZ, piece.MinX + KerbBand, piece.MaxZ),
        };
        bool promenade = roadSide == Side.North;
        Paving(s, band, KerbStone);
        foreach (var rest in piece.Subtract(band))
            Paving(s, rest, promenade ? C(0.9f, 0.86f, 0.78f) : Pavement);

        Vector2 a, b, toRoad;
        switch (roadSide)
        {
            case Side.North: a = new(piece.MaxX, piece.MaxZ); b = new(piece.MinX, piece.MaxZ); toRoad = new(0, 1); break;
            case Side.South: a = new(piece.MinX, piece.MinZ); b = new(piece.MaxX, piece.MinZ); toRoad = new(0, -1); break;
            case Side.East: a = new(piece.MaxX, piece.MinZ); b = new(piece.MaxX, piece.MaxZ); toRoad = new(1, 0); break;
            default: a = new(piece.MinX, piece.MaxZ); b = new(piece.MinX, piece.MinZ); toRoad = new(-1, 0); break;
        }
        // The outer roads are lit from this side (the blocks light the streets only from their south and west sides).
        var lamps = LampsAlong(s, a, b, toRoad, 6f);
        if (!promenade) return;
        // Palms in a row on the sea side of the promenade, benches facing the sea between them.
        for (float x = piece.MinX + 6f; x < piece.MaxX - 3f; x += 18f)
        {
            float z = piece.MinZ + 1.6f;
            if (KeepClear(x, z)) continue;
            bool near = false;
            foreach (var l in lamps) if (MathF.Abs(l.X - x) < 3f) near = true;
            if (near) continue;
            Palm(s, new Vector3(x, CityGrid.Kerb, z), ref rng);
            if (!KeepClear(x + 9f, z)) Bench(s, new Vector3(x + 9f, CityGrid.Kerb, z + 0.4f), new Vector3(0, 0, -1));
        }
    }
}
