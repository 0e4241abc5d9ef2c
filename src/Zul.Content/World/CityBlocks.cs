/*
 * Builds the ground, buildings, yards, car parks and parks of a city block as geometry and
 * collision solids in a sink. Block is the entry point for one block: it lays the pavement, then
 * either hands the interior to Park or splits it into lots, sorts them into car parks, yards and
 * building plots, and draws each group. One random sequence, seeded from the city seed and the
 * block indices, is passed by ref through these steps, so an added, removed or reordered draw
 * changes what is generated after it in that block. DistrictOf steers lot size, ground, building
 * style and height. Parks computes the set of park blocks, while Block takes its park flag as a
 * parameter.
 */
using static Zul.Content.World.CityProps;

namespace Zul.Content.World;

/// <summary>The kind of town a block belongs to; it decides building heights, styles and yards.</summary>
public enum District { Downtown, Beachfront, Midtown, Suburb }

/// <summary>The blocks between the roads: buildings of varied shapes, heights and colours, parks, yards and car parks.</summary>
public static class CityBlocks
{
    /// <summary>
    /// Footprints are rounded down to multiples of this, and the same value goes to FacadeWalls, so
    /// walls hold whole bays. Changing it also moves the step-back of towers.
    /// </summary>
    const float Bay = 3f;
    const float Floor = 3.2f;
    /// <summary>
    /// The shop storey comes on top of the counted floors: 5 floors over a shop reach 4.2 + 5 * 3.2
    /// = 20.2 above the kerb.
    /// </summary>
    const float StoreFloor = 4.2f;

    static readonly Color[] Pastels =
    [
        C(0.95f, 0.90f, 0.78f), C(0.90f, 0.80f, 0.64f), C(0.86f, 0.54f, 0.42f), C(0.96f, 0.70f, 0.58f), C(0.66f, 0.80f, 0.90f),
        C(0.68f, 0.86f, 0.74f), C(0.98f, 0.87f, 0.54f), C(0.96f, 0.96f, 0.94f), C(0.80f, 0.74f, 0.88f), C(0.78f, 0.79f, 0.80f),
        C(0.99f, 0.78f, 0.45f), C(0.62f, 0.72f, 0.62f),
    ];

    static readonly Color[] GlassTints =
    [
        C(0.62f, 0.86f, 0.92f), C(0.66f, 0.76f, 0.96f), C(0.70f, 0.90f, 0.78f), C(0.95f, 0.84f, 0.66f), C(0.86f, 0.88f, 0.92f),
        C(0.55f, 0.70f, 0.85f),
    ];

    static readonly Color[] BrickTints = [C(1f, 1f, 1f), C(0.92f, 0.86f, 0.8f), C(1f, 0.9f, 0.86f), C(0.85f, 0.8f, 0.78f)];

    static readonly Color[] AwningColours =
    [
        C(0.85f, 0.2f, 0.2f), C(0.15f, 0.45f, 0.75f), C(0.15f, 0.6f, 0.35f), C(0.95f, 0.65f, 0.1f), C(0.55f, 0.25f, 0.55f), C(0.2f, 0.2f, 0.22f),
    ];

    static readonly Color[] RoofGreys = [C(0.52f, 0.52f, 0.5f), C(0.42f, 0.42f, 0.44f), C(0.6f, 0.58f, 0.55f), C(0.36f, 0.37f, 0.4f)];
    static readonly Color[] Tiles = [C(0.72f, 0.34f, 0.22f), C(0.62f, 0.3f, 0.22f), C(0.8f, 0.45f, 0.28f), C(0.45f, 0.3f, 0.26f)];

    public static District DistrictOf(int i, int j)
    {
        // The order of the tests matters: row 0 is beachfront even near the centre, and downtown
        // is tested before the outer columns and rows that count as suburb.
        if (j == 0) return District.Beachfront;
        var c = CityGrid.BlockInterior(i, j).Center;
        // Building measures tower heights from this same point and divides by the same 390, so the
        // values must change together.
        if (Vector2.Distance(c, new Vector2(0f, 240f)) < 390f) return District.Downtown;
        // Suburb covers the two outermost columns on each side and the last three rows.
        if (i <= 1 || i >= CityGrid.BlocksX - 2 || j >= CityGrid.BlocksZ - 3) return District.Suburb;
        return District.Midtown;
    }

    /// <summary>Blocks that are parks: the easter-egg square and a few more chosen by the seed.</summary>
    public static HashSet<(int, int)> Parks(int seed)
    {
        // The fixed square counts towards the total of 8, and it spaces out the random picks like
        // any other park.
        var parks = new HashSet<(int, int)> { MapaNovoLayout.PracaBlock };
        var rng = CityRandom.For(seed, 7001);
        int guard = 0;
        // The guard ends the search after 500 tries, so the set can hold fewer than 8 parks when
        // the spacing rule leaves little room.
        while (parks.Count < 8 && guard++ < 500)
        {
            // Rows start at 1, which keeps random parks off the beachfront row.
            int i = rng.Range(0, CityGrid.BlocksX), j = rng.Range(1, CityGrid.BlocksZ);
            if (HasPlace(i, j)) continue;
            // Parks must be at least 3 steps apart, counted along columns plus rows: (4,4) rules
            // out (5,5), 2 steps away, but allows (6,5). A repeated pick has distance 0 and is
            // rejected here too.
            if (parks.Any(p => Math.Abs(p.Item1 - i) + Math.Abs(p.Item2 - j) < 3)) continue;
            parks.Add((i, j));
        }
        return parks;
    }

    static bool HasPlace(int i, int j) => MapaNovoLayout.Places.Any(p => p.BlockI == i && p.BlockJ == j);

    /// <summary>Everything inside one block's pavement, and the pavement itself.</summary>
    public static void Block(GeometrySink s, int seed, int i, int j, bool park)
    {
        var rng = CityRandom.For(seed, i, j, 1);
        var district = DistrictOf(i, j);
        // The chance applies to all three districts, since the "or" pattern is matched as a whole
        // before the "&&". Downtown gets false without using a draw.
        bool streetTrees = district is District.Suburb or District.Midtown or District.Beachfront && rng.Chance(0.75f);
        CityRoads.BlockPavement(s, i, j, streetTrees, ref rng);

        var interior = CityGrid.BlockInterior(i, j);
        // These lots lie at road level, so they are cut out of the block's raised ground below.
        var flush = MapaNovoLayout.FlushLots.Where(l => l.Overlaps(interior)).ToList();
        // The negative inset grows each place's lot by 3, which keeps generated buildings a little
        // away from it.
        var reserved = MapaNovoLayout.Places.Where(p => p.BlockI == i && p.BlockJ == j).Select(p => p.Lot.Inset(-3f)).ToList();

        if (park)
        {
            Park(s, interior, ref rng, i, j);
            return;
        }

        float maxLot = district switch { District.Downtown => 44f, District.Beachfront => 40f, District.Midtown => 34f, _ => 22f };
        var lots = new List<Rect>();
        Subdivide(interior, maxLot, ref rng, lots);

        var parking = new List<Rect>();
        var yards = new List<Rect>();
        var build = new List<Rect>();
        foreach (var lot in lots)
        {
            // A lot touching a reserved area is dropped whole, not trimmed. Its ground is still
            // laid, because the subtraction below removes just flush lots and car parks.
            if (reserved.Any(r => r.Overlaps(lot))) continue;
            // Subdivide passes the outer sides on unchanged, so a lot on the block's rim matches
            // one of them. Lots without a street side are built on in downtown alone; elsewhere
            // they become car parks or yards.
            bool edge = lot.MinX - interior.MinX < 0.5f || interior.MaxX - lot.MaxX < 0.5f || lot.MinZ - interior.MinZ < 0.5f || interior.MaxZ - lot.MaxZ < 0.5f;
            if (!edge && district != District.Downtown)
            {
                // The chance is drawn before the size is checked, so the random sequence advances
                // equally for small and large lots.
                if (rng.Chance(0.4f) && lot.Width > 14f && lot.Depth > 14f) parking.Add(lot);
                else yards.Add(lot);
                continue;
            }
            if (district == District.Midtown && rng.Chance(0.06f) && lot.Width > 16f && lot.Depth > 16f) { parking.Add(lot); continue; }
            build.Add(lot);
        }

        // Ground of the block at pavement height, around the lots at road level and the car parks.
        var groundCol = district switch
        {
            District.Downtown => PavementWarm,
            District.Beachfront => C(0.86f, 0.82f, 0.74f),
            _ => C(0.86f, 0.88f, 0.78f),
        };
        var groundMat = district is District.Downtown or District.Beachfront ? CityMat.Street : CityMat.Grass;
        // Car parks are cut out because CarPark lays its own surface at the same height, and two
        // surfaces there would coincide.
        foreach (var g in Rect.SubtractAll(interior, flush.Concat(parking)))
        {
            s.Ground(groundMat, g.MinX, g.MinZ, g.MaxX, g.MaxZ, CityGrid.Kerb, groundCol, groundMat == CityMat.Grass ? 8f : 3f);
            // Each remaining piece gets its own skirt, so the sides around a cut-out are covered
            // as well as the outer rim.
            CityRoads.Skirt(s, g, CityGrid.Kerb, KerbStone);
        }

        foreach (var p in parking) CarPark(s, p, ref rng);
        foreach (var y in yards) Yard(s, y, ref rng);
        foreach (var lot in build) Building(s, lot, interior, district, ref rng);
    }

    /// <summary>Splits a rectangle into lots no longer than <paramref name="maxSide"/> on either side.</summary>
    public static void Subdivide(Rect r, float maxSide, ref CityRandom rng, List<Rect> lots)
    {
        // Recursion ends because a cut leaves at most 62% of the side. A cut side was longer than
        // maxSide, so the pieces keep more than 38% of maxSide: with 22, no cut makes a side
        // shorter than about 8.4.
        if (r.Width <= maxSide && r.Depth <= maxSide) { lots.Add(r); return; }
        // The longer side is cut, and a square is cut across X first. A 40 by 30 rectangle with
        // maxSide 22 is cut at 15.2 to 24.8 along its width, then its pieces are tested again.
        if (r.Width >= r.Depth)
        {
            float x = r.MinX + r.Width * rng.Range(0.38f, 0.62f);
            Subdivide(new Rect(r.MinX, r.MinZ, x, r.MaxZ), maxSide, ref rng, lots);
            Subdivide(new Rect(x, r.MinZ, r.MaxX, r.MaxZ), maxSide, ref rng, lots);
        }
        else
        {
            float z = r.MinZ + r.Depth * rng.Range(0.38f, 0.62f);
            Subdivide(new Rect(r.MinX, r.MinZ, r.MaxX, z), maxSide, ref rng, lots);
            Subdivide(new Rect(r.MinX, z, r.MaxX, r.MaxZ), maxSide, ref rng, lots);
        }
    }

    /// <summary>A footprint inside a lot, sides a whole number of window bays.</summary>
    static Rect Footprint(Rect lot, float margin)
    {
        // A lot 20 wide with margin 1.8 leaves 16.4, which is 5 whole bays, so the side is 15. The
        // floor of 2 bays keeps small lots from giving an empty or negative size.
        float w = MathF.Max(2 * Bay, MathF.Floor((lot.Width - 2 * margin) / Bay) * Bay);
        float d = MathF.Max(2 * Bay, MathF.Floor((lot.Depth - 2 * margin) / Bay) * Bay);
        // The cap stops the 2-bay minimum from spilling over the lot; a lot narrower than 6
        // therefore gets a side that is not a whole number of bays.
        return Rect.Around(lot.Center, MathF.Min(w, lot.Width), MathF.Min(d, lot.Depth));
    }

    static void Building(GeometrySink s, Rect lot, Rect interior, District district, ref CityRandom rng)
    {
        float y0 = CityGrid.Kerb;
        var centre = lot.Center;
        float dc = Vector2.Distance(centre, new Vector2(0f, 240f));
        // One roll decides both house or block and, further down, the style, so the style
        // thresholds act on what the house test left over.
        float roll = rng.Next();

        // In suburb 80% of the plots become houses, and the rest fall to the default case as low
        // plaster blocks.
        if (district == District.Suburb && roll < 0.8f || district == District.Midtown && roll < 0.08f)
        {
            House(s, lot, ref rng);
            return;
        }

        CityMat style;
        Color wall;
        int floors;
        bool store;
        switch (district)
        {
            case District.Downtown:
            {
                // The tallest floor count falls with distance from the centre: 34 at 0, 23 at 195
                // and 12 at 390. With 23, glass draws from Range(11, 24) and plaster from Range(6,
                // 15); the Math.Max calls keep the lower bounds under the upper ones near the rim.
                int top = (int)MathUtil.Lerp(34f, 12f, dc / 390f);
                if (roll < 0.55f) { style = CityMat.FacadeGlass; wall = rng.Pick(GlassTints); floors = rng.Range(Math.Max(8, top / 2), top + 1); }
                else if (roll < 0.85f) { style = CityMat.FacadePlaster; wall = rng.Pick(Pastels); floors = rng.Range(6, Math.Max(8, top * 2 / 3)); }
                else { style = CityMat.FacadeBrick; wall = rng.Pick(BrickTints); floors = rng.Range(4, 9); }
                store = rng.Chance(0.75f);
                break;
            }
            case District.Beachfront:
                if (roll < 0.22f) { style = CityMat.FacadeGlass; wall = rng.Pick(GlassTints); }
                else { style = CityMat.FacadePlaster; wall = rng.Pick(Pastels); }
                floors = rng.Range(9, 21);
                store = rng.Chance(0.5f);
                break;
            case District.Midtown:
                // Rolls under 0.08 have already become houses, so brick takes 0.08 to 0.3, or 22%
                // of midtown plots.
                if (roll < 0.3f) { style = CityMat.FacadeBrick; wall = rng.Pick(BrickTints); floors = rng.Range(3, 7); }
                else if (roll < 0.4f) { style = CityMat.FacadeGlass; wall = rng.Pick(GlassTints); floors = rng.Range(5, 12); }
                else { style = CityMat.FacadePlaster; wall = rng.Pick(Pastels); floors = rng.Range(3, 10); }
                store = rng.Chance(0.6f);
                break;
            default:
                style = CityMat.FacadePlaster; wall = rng.Pick(Pastels); floors = rng.Range(2, 4); store = rng.Chance(0.3f);
                break;
        }

        float margin = district == District.Beachfront ? 3.5f : district == District.Downtown ? 1.6f : 1.8f;
        var fp = Footprint(lot, margin);
        float baseTop = y0 + (store ? StoreFloor : 0f);
        float height = floors * Floor;

        if (store)
        {
            var min = new Vector3(fp.MinX, y0, fp.MinZ);
            var max = new Vector3(fp.MaxX, baseTop, fp.MaxZ);
            s.FacadeWalls(CityMat.FacadeStore, min, max, rng.Pick(Pastels) * 1.02f, Bay, StoreFloor, y0);
            Awnings(s, fp, interior, baseTop, ref rng);
        }

        // Tall buildings often step back: a podium, then a slimmer tower, sometimes a crown.
        var tiers = new List<(Rect R, float Top)>();
        // Five bays per side leave the upper tier at least three after it loses one bay all round.
        // The floor test comes first, so lower buildings use no draw here.
        if (floors >= 14 && rng.Chance(0.45f) && fp.Width >= 5 * Bay && fp.Depth >= 5 * Bay)
        {
            // With 20 floors and a ratio of 0.5, the podium ends 10 floors above baseTop and the
            // tower at 20, since the total height includes the podium.
            int low = Math.Max(3, (int)(floors * rng.Range(0.35f, 0.6f)));
            tiers.Add((fp, baseTop + low * Floor));
            var upper = Rect.Around(fp.Center, fp.Width - 2 * Bay, fp.Depth - 2 * Bay);
            tiers.Add((upper, baseTop + height));
        }
        else tiers.Add((fp, baseTop + height));

        float bottom = baseTop;
        var roofCol = rng.Pick(RoofGreys);
        var trim = style == CityMat.FacadeGlass ? C(0.82f, 0.84f, 0.86f) : wall * 0.86f;
        // Each tier starts where the one below ended. The podium gets a full roof too, which shows
        // as a terrace around the slimmer tower.
        foreach (var (r, top) in tiers)
        {
            s.FacadeWalls(style, new Vector3(r.MinX, bottom, r.MinZ), new Vector3(r.MaxX, top, r.MaxZ), wall, Bay, Floor, baseTop);
            Roof(s, r, top, roofCol, trim);
            bottom = top;
        }
        // The first solid starts at the kerb, not at baseTop, so it takes in the shop storey
        // together with the lowest tier.
        s.AddSolid(new Vector3(fp.MinX, y0, fp.MinZ), new Vector3(fp.MaxX, tiers[0].Top, fp.MaxZ));
        for (int k = 1; k < tiers.Count; k++)
            s.AddSolid(new Vector3(tiers[k].R.MinX, tiers[k - 1].Top, tiers[k].R.MinZ), new Vector3(tiers[k].R.MaxX, tiers[k].Top, tiers[k].R.MaxZ));

        var roof = tiers[^1];
        // The added 0.15 is the height of the roof surface above the wall top in Roof; the two
        // must stay equal or the clutter floats or sinks.
        RoofClutter(s, roof.R, roof.Top + 0.15f, floors, style == CityMat.FacadeGlass, ref rng);
    }

    static void Roof(GeometrySink s, Rect r, float top, Color roof, Color trim)
    {
        // The box forms the overhanging trim and leaves out its top face, because the roof surface
        // below is laid at exactly that height.
        s.Box(CityMat.Painted, new Vector3(r.MinX - 0.2f, top - 0.45f, r.MinZ - 0.2f), new Vector3(r.MaxX + 0.2f, top + 0.15f, r.MaxZ + 0.2f), trim, top: false);
        s.Ground(CityMat.Painted, r.MinX - 0.2f, r.MinZ - 0.2f, r.MaxX + 0.2f, r.MaxZ + 0.2f, top + 0.15f, roof, 4f, collide: false);
    }

    static void RoofClutter(GeometrySink s, Rect r, float y, int floors, bool glass, ref CityRandom rng)
    {
        // The sink's Detail flag is saved and put back at the end, so the caller's setting
        // survives. Awnings and CarPark do the same.
        bool was = s.Detail;
        s.Detail = true;
        var c = r.Center;
        if (!glass && rng.Chance(0.7f))
            WaterTank(s, new Vector3(c.X + rng.Range(-r.Width, r.Width) * 0.25f, y, c.Y + rng.Range(-r.Depth, r.Depth) * 0.25f));
        int units = rng.Range(1, 4);
        for (int k = 0; k < units; k++)
        {
            // Units stay within 32% of the width from the centre: on a roof 12 wide that is 3.84,
            // and with the half-width of 0.8 they end at 4.64, inside the edge at 6.
            float x = c.X + rng.Range(-r.Width, r.Width) * 0.32f, z = c.Y + rng.Range(-r.Depth, r.Depth) * 0.32f;
            s.Box(CityMat.Painted, new Vector3(x - 0.8f, y, z - 0.6f), new Vector3(x + 0.8f, y + 1.1f, z + 0.6f), C(0.78f, 0.79f, 0.8f));
        }
        if (floors > 8)
        {
            // Stair and lift housing.
            float w = MathF.Min(6f, r.Width * 0.35f), d = MathF.Min(5f, r.Depth * 0.35f);
            s.Box(CityMat.Painted, new Vector3(c.X - w / 2, y, c.Y - d / 2), new Vector3(c.X + w / 2, y + 3f, c.Y + d / 2), C(0.72f, 0.72f, 0.7f));
        }
        // The mast stands on the stair housing, whose top is at y + 3. More than 18 floors implies
        // the housing exists, as that needs more than 8.
        if (glass && floors > 18 && rng.Chance(0.5f))
            s.Prism(CityMat.Painted, new Vector3(c.X, y + 3f, c.Y), 0.15f, rng.Range(8f, 16f), 4, C(0.8f, 0.82f, 0.85f), cap: true, topRadius: 0.05f);
        s.Detail = was;
    }

    /// <summary>Striped awnings over the shop fronts that face a street.</summary>
    static void Awnings(GeometrySink s, Rect fp, Rect interior, float y, ref CityRandom rng)
    {
        bool was = s.Detail;
        s.Detail = true;
        var col = rng.Pick(AwningColours);
        float y0 = y - 1.1f, y1 = y - 0.95f;
        // A side faces a street if it lies within 5 of the interior's edge. The widest margin is
        // 3.5 and rounding to bays adds less than 1.5 per side, so rim buildings of normal size
        // pass; a wider margin in Building would lose awnings.
        if (fp.MinZ - interior.MinZ < 5f) s.Box(CityMat.Painted, new Vector3(fp.MinX + 0.5f, y0, fp.MinZ - 1.3f), new Vector3(fp.MaxX - 0.5f, y1, fp.MinZ), col);
        if (interior.MaxZ - fp.MaxZ < 5f) s.Box(CityMat.Painted, new Vector3(fp.MinX + 0.5f, y0, fp.MaxZ), new Vector3(fp.MaxX - 0.5f, y1, fp.MaxZ + 1.3f), col);
        if (fp.MinX - interior.MinX < 5f) s.Box(CityMat.Painted, new Vector3(fp.MinX - 1.3f, y0, fp.MinZ + 0.5f), new Vector3(fp.MinX, y1, fp.MaxZ - 0.5f), col);
        if (interior.MaxX - fp.MaxX < 5f) s.Box(CityMat.Painted, new Vector3(fp.MaxX, y0, fp.MinZ + 0.5f), new Vector3(fp.MaxX + 1.3f, y1, fp.MaxZ - 0.5f), col);
        s.Detail = was;
    }

    static void House(GeometrySink s, Rect lot, ref CityRandom rng)
    {
        float y0 = CityGrid.Kerb;
        // The margin is 18% of the shorter side, held between 1.5 and 4. A 20 by 16 lot gets 2.88,
        // which gives a footprint of 12 by 9.
        var fp = Footprint(lot, MathF.Min(4f, MathF.Max(1.5f, MathF.Min(lot.Width, lot.Depth) * 0.18f)));
        // The limit of 15 is five bays, so a shortened house still has whole bays, and it stays
        // centred on the lot.
        if (fp.Width > 15f) fp = Rect.Around(fp.Center, 15f, fp.Depth);
        if (fp.Depth > 15f) fp = Rect.Around(fp.Center, fp.Width, 15f);
        int floors = rng.Chance(0.45f) ? 2 : 1;
        float top = y0 + floors * 3f;
        var wall = rng.Pick(Pastels);
        s.FacadeWalls(CityMat.FacadeHouse, new Vector3(fp.MinX, y0, fp.MinZ), new Vector3(fp.MaxX, top, fp.MaxZ), wall, Bay, 3f, y0);
        bool alongX = fp.Width >= fp.Depth;
        var tile = rng.Pick(Tiles);
        // Eaves overhang the walls a little.
        var rmin = new Vector3(fp.MinX - 0.45f, top, fp.MinZ - 0.45f);
        var rmax = new Vector3(fp.MaxX + 0.45f, top, fp.MaxZ + 0.45f);
        // The ridge follows the longer side and the rise is 0.3 of the shorter one: a 12 by 9
        // house gets a roof 2.7 high.
        float rise = (alongX ? fp.Depth : fp.Width) * 0.3f;
        s.GableRoof(CityMat.Painted, rmin, rmax, rise, alongX, tile, wall * 0.95f);
        // Closes the roof from below at wall height, so the overhanging eaves have an underside.
        s.Quad(CityMat.Painted, new Vector3(rmin.X, top, rmin.Z), new Vector3(rmax.X, top, rmin.Z), new Vector3(rmax.X, top, rmax.Z), new Vector3(rmin.X, top, rmax.Z), wall * 0.7f);
        // The solid is a plain box up to the ridge, so collision does not follow the roof slopes.
        s.AddSolid(new Vector3(fp.MinX, y0, fp.MinZ), new Vector3(fp.MaxX, top + rise, fp.MaxZ));
        // A tree or bushes in the yard.
        var yard = lot.Inset(0.8f);
        if (rng.Chance(0.6f))
        {
            var corner = new Vector2(rng.Chance(0.5f) ? yard.MinX + 1.5f : yard.MaxX - 1.5f, rng.Chance(0.5f) ? yard.MinZ + 1.5f : yard.MaxZ - 1.5f);
            // The tree is dropped, not moved, when its corner is too near the house or must stay
            // clear.
            if (!fp.Contains(corner.X, corner.Y, 2.5f) && !CityRoads.KeepClear(corner.X, corner.Y))
                Tree(s, new Vector3(corner.X, y0, corner.Y), ref rng, rng.Range(0.7f, 0.95f));
        }
        if (rng.Chance(0.3f))
        {
            // The bush stands 1 beyond the house's +X wall. The yard is inset by 0.8, so the gap
            // beside the house must be about 1.8 or more for it to appear.
            var b = new Vector2(fp.Center.X + fp.Width * 0.5f + 1f, fp.MinZ);
            if (yard.Contains(b.X, b.Y) && !fp.Contains(b.X, b.Y, 0.8f)) Bush(s, new Vector3(b.X, y0, b.Y), ref rng, 0.8f);
        }
    }

    static void Yard(GeometrySink s, Rect r, ref CityRandom rng)
    {
        // Counts tries, not trees: one per 240 of area and at least one, so 25 by 20 gives 2. A
        // try may yield a bush, or nothing where the spot must stay clear.
        int trees = Math.Max(1, (int)(r.Width * r.Depth / 240f));
        for (int k = 0; k < trees; k++)
        {
            // The inset of 2 needs a yard more than 4 long on both sides, or the range turns over.
            float x = rng.Range(r.MinX + 2f, r.MaxX - 2f), z = rng.Range(r.MinZ + 2f, r.MaxZ - 2f);
            if (CityRoads.KeepClear(x, z)) continue;
            if (rng.Chance(0.8f)) Tree(s, new Vector3(x, CityGrid.Kerb, z), ref rng, rng.Range(0.8f, 1.1f));
            else Bush(s, new Vector3(x, CityGrid.Kerb, z), ref rng, rng.Range(0.8f, 1.4f));
        }
        if (r.Width > 10f && rng.Chance(0.2f))
            Bench(s, new Vector3(r.Center.X, CityGrid.Kerb, r.Center.Y), new Vector3(0, 0, 1));
    }

    /// <summary>A car park at block level: tarmac, painted bays, a few parked cars.</summary>
    public static void CarPark(GeometrySink s, Rect r, ref CityRandom rng)
    {
        float y = CityGrid.Kerb;
        s.Ground(CityMat.Street, r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, AsphaltLot, 3f);
        bool was = s.Detail;
        s.Detail = true;
        // From here "a" runs along the rows and "c" across them, so one loop serves both
        // orientations.
        bool rowsAlongX = r.Width >= r.Depth;
        float len = rowsAlongX ? r.Width : r.Depth;
        float across = rowsAlongX ? r.Depth : r.Width;
        float a0 = rowsAlongX ? r.MinX : r.MinZ;
        float c0 = rowsAlongX ? r.MinZ : r.MinX;
        // Two rows of bays facing each other across an aisle.
        foreach (var (row0, row1, facing) in new[] { (c0 + 0.5f, c0 + 5.5f, 1f), (c0 + across - 5.5f, c0 + across - 0.5f, -1f) })
        {
            // Two rows with their margins take 11, so a depth of 14 leaves an aisle of at least 3.
            // Narrower car parks keep the first row alone; break is enough because the second row
            // comes last.
            if (across < 14f && facing < 0) break;
            // Bays are 2.6 wide with 1 free at both ends: a length of 20 gives starts at 1, 3.6,
            // 6.2, 8.8, 11.4 and 14, so six bays.
            for (float a = a0 + 1f; a + 2.6f <= a0 + len - 1f; a += 2.6f)
            {
                // The line is raised by 0.012 so it does not coincide with the tarmac.
                if (rowsAlongX) s.Ground(CityMat.Street, a, row0, a + 0.12f, row1, y + 0.012f, PaintWhite, 3f, collide: false);
                else s.Ground(CityMat.Street, row0, a, row1, a + 0.12f, y + 0.012f, PaintWhite, 3f, collide: false);
                if (!rng.Chance(0.22f)) continue;
                float mid = a + 1.3f;
                var centre = rowsAlongX ? new Vector3(mid, y, (row0 + row1) / 2f) : new Vector3((row0 + row1) / 2f, y, mid);
                // Leaves the last bay empty if it ends within 0.12 of the limit. At length 15.1
                // the last bay ends at 14, and 14.12 exceeds 14.1, so no car is placed.
                if (a + 2.6f + 0.12f > a0 + len - 1f) continue;
                if (CityRoads.KeepClear(centre.X, centre.Z)) continue;
                // The sign of facing turns the cars of both rows towards the aisle.
                var along = rowsAlongX ? new Vector3(0, 0, facing) : new Vector3(facing, 0, 0);
                ParkedCar(s, centre, along, rng.Pick(CarColours));
            }
        }
        s.Detail = was;
    }

    /// <summary>A park: lawns, crossing paths, a plaza with a fountain, trees, bushes and benches.</summary>
    static void Park(GeometrySink s, Rect interior, ref CityRandom rng, int i, int j)
    {
        float y = CityGrid.Kerb;
        var c = interior.Center;
        var pathX = new Rect(interior.MinX, c.Y - 2f, interior.MaxX, c.Y + 2f);
        var pathZ = new Rect(c.X - 2f, interior.MinZ, c.X + 2f, interior.MaxZ);
        var plaza = Rect.Around(c, 26f, 26f);
        var paving = C(0.86f, 0.80f, 0.70f);
        foreach (var g in Rect.SubtractAll(interior, [plaza, pathX, pathZ]))
            s.Ground(CityMat.Grass, g.MinX, g.MinZ, g.MaxX, g.MaxZ, y, C(0.86f, 0.9f, 0.8f), 8f);
        // The paths are cut around the plaza and each other, so the paving is laid once where they
        // cross.
        foreach (var p in Rect.SubtractAll(pathX, [plaza]).Concat(Rect.SubtractAll(pathZ, [plaza, pathX])).Append(plaza))
            s.Ground(CityMat.Street, p.MinX, p.MinZ, p.MaxX, p.MaxZ, y, paving, 3f);
        Skirt(s, interior);

        // Fountain: a round basin of water with a column in the middle.
        var fc = new Vector3(c.X, y, c.Y);
        s.Prism(CityMat.Painted, fc, 5.2f, 0.6f, 16, C(0.82f, 0.8f, 0.76f), cap: false);
        // The rim disc lies at 0.6 and the water 0.05 above it with a smaller radius, which leaves
        // a ring of rim 0.3 wide in view.
        s.GroundDisc(CityMat.Painted, fc + new Vector3(0, 0.6f, 0), 5.2f, 16, C(0.85f, 0.83f, 0.8f), collide: false);
        s.GroundDisc(CityMat.Water, fc + new Vector3(0, 0.65f, 0), 4.9f, 16, Color.White, collide: false);
        s.Prism(CityMat.Painted, fc, 0.6f, 2.6f, 8, C(0.85f, 0.83f, 0.8f), cap: true, topRadius: 0.35f);
        s.AddSolid(fc - new Vector3(5.2f, 0, 5.2f), fc + new Vector3(5.2f, 0.6f, 5.2f));

        // The square of the easter egg has a bandstand in one corner.
        if ((i, j) == MapaNovoLayout.PracaBlock)
        {
            // The tree loop below repeats this centre in its distance test; move both together or
            // trees grow into the bandstand.
            var bc = new Vector3(interior.MinX + 14f, y, interior.MaxZ - 14f);
            s.Prism(CityMat.Painted, bc, 5f, 0.3f, 8, C(0.9f, 0.88f, 0.84f), cap: true);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                var p = bc + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4.5f;
                s.Prism(CityMat.Painted, p + new Vector3(0, 0.3f, 0), 0.12f, 3f, 6, PaintWhite);
                // Each post has its own small solid, so the openings between the posts stay
                // passable.
                s.AddSolid(p - new Vector3(0.15f, 0, 0.15f), p + new Vector3(0.15f, 3.3f, 0.15f));
            }
            s.Prism(CityMat.Painted, bc + new Vector3(0, 3.3f, 0), 5.6f, 1.8f, 8, C(0.3f, 0.55f, 0.45f), cap: false, topRadius: 0.2f);
        }

        // Again a number of tries: 100 by 80 gives 47, and those landing near paving, the
        // bandstand or a clear zone are skipped without a retry.
        int trees = (int)(interior.Width * interior.Depth / 170f);
        for (int k = 0; k < trees; k++)
        {
            float x = rng.Range(interior.MinX + 2.5f, interior.MaxX - 2.5f), z = rng.Range(interior.MinZ + 2.5f, interior.MaxZ - 2.5f);
            if (plaza.Contains(x, z, 3f) || pathX.Contains(x, z, 2.5f) || pathZ.Contains(x, z, 2.5f) || CityRoads.KeepClear(x, z, 4f)) continue;
            if ((i, j) == MapaNovoLayout.PracaBlock && Vector2.Distance(new(x, z), new(interior.MinX + 14f, interior.MaxZ - 14f)) < 9f) continue;
            if (rng.Chance(0.8f)) Tree(s, new Vector3(x, y, z), ref rng, rng.Range(0.9f, 1.3f));
            else Bush(s, new Vector3(x, y, z), ref rng, rng.Range(1f, 1.6f));
        }
        // Benches along the paths, facing them.
        for (float d = 16f; d < interior.Width / 2f - 4f; d += 16f)
            foreach (float sx in new[] { -1f, 1f })
            {
                float x = c.X + sx * d;
                // The path is 2 wide on each side of its centre line, so 2.8 puts the bench on the
                // lawn beside it. Trees keep 2.5 from the path's edge, which leaves the bench
                // free.
                if (!CityRoads.KeepClear(x, c.Y - 2.8f)) Bench(s, new Vector3(x, y, c.Y - 2.8f), new Vector3(0, 0, 1));
                if (!CityRoads.KeepClear(x, c.Y + 2.8f)) Bench(s, new Vector3(x, y, c.Y + 2.8f), new Vector3(0, 0, -1));
            }
    }

    static void Skirt(GeometrySink s, Rect r) => CityRoads.Skirt(s, r, CityGrid.Kerb, KerbStone);
}
