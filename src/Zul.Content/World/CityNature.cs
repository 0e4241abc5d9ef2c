/*
 * Builds the scenery that surrounds the road grid by appending shapes to a GeometrySink: beach
 * slices, field tiles, hills, the dirt road with its lookout, and the sea. Beach slices and field
 * tiles seed their own CityRandom from the world seed and their position, so what one holds does
 * not depend on which others were built before it. Random spots are tested against roads, beach
 * structures or the city before something is placed there, and a rejected spot is skipped, not
 * tried again. Hills yields plain numbers that have the same shape as the arguments of Hill, which
 * draws one mound. Where the sink's Detail flag is switched on for small parts, the earlier value
 * is put back afterwards.
 */
using static Zul.Content.World.CityProps;

namespace Zul.Content.World;

/// <summary>Everything outside the road grid: the beach and its pier, the fields, the dirt road and its lookout, the hills.</summary>
public static class CityNature
{
    /// <summary>How far the land and the beach reach east and west, and the land north.</summary>
    public const float WorldHalfWidth = 2640f;
    /// <summary>
    /// The northern counterpart of WorldHalfWidth; Sea reads only the half width, since water lies
    /// on the other side of BeachTop.
    /// </summary>
    public const float WorldNorth = 2640f;

    static readonly Color DrySand = C(0.93f, 0.9f, 0.84f);
    static readonly Color WetSand = C(0.80f, 0.74f, 0.62f);
    static readonly Color SeaBed = C(0.62f, 0.6f, 0.5f);

    /// <summary>One stretch of beach between two x positions: sand, wet sand, sea bed, and what stands on it.</summary>
    public static void BeachSlice(GeometrySink s, float x0, float x1, int seed)
    {
        // The rows below hold distances from this line towards the sea, and z falls in that
        // direction. A row from D0 to D1 therefore covers z from top - D1 up to top - D0.
        float top = MapaNovoLayout.BeachTop;
        (float D0, float D1, Color Col)[] rows =
        [
            (0f, MapaNovoLayout.BeachFlat, DrySand), (MapaNovoLayout.BeachFlat, 56f, DrySand), (56f, MapaNovoLayout.BeachToWater, WetSand),
            (MapaNovoLayout.BeachToWater, 160f, WetSand * 0.92f), (160f, 420f, SeaBed),
        ];
        // Sand is cut away here because the car park and the ramp lay their own surface in the
        // same place; without the cuts two surfaces would overlap. The pier is not cut out, since
        // its deck stands over the sand.
        var cuts = new[] { MapaNovoLayout.BeachParking, MapaNovoLayout.Ramp };
        foreach (var (d0, d1, col) in rows)
        {
            var row = new Rect(x0, top - d1, x1, top - d0);
            // Heights are taken at the piece's own z edges, not the row's, so a piece shortened by
            // a cut still meets its neighbours at the right level.
            foreach (var p in Rect.SubtractAll(row, cuts))
                SandQuad(s, p, p.MinZ, p.MaxZ, col, 0f);
        }

        var park = MapaNovoLayout.BeachParking;
        // An overlap in x is enough to draw the whole car park, ramp or pier, not just the part
        // inside this slice.
        if (park.MaxX > x0 && park.MinX < x1) BeachCarPark(s, park);
        var ramp = MapaNovoLayout.Ramp;
        if (ramp.MaxX > x0 && ramp.MinX < x1) Ramp(s, ramp);
        var pier = MapaNovoLayout.Pier;
        if (pier.MaxX > x0 && pier.MinX < x1) Pier(s, pier);

        // The west edge of the slice goes into the seed, so neighbouring slices get different
        // furniture while a rebuild of the same slice repeats its own.
        var rng = CityRandom.For(seed, 5000, (int)MathF.Floor(x0));
        bool city = x1 > CityGrid.Extent.MinX && x0 < CityGrid.Extent.MaxX;
        for (float x = x0 + 8f; x < x1 - 6f; x += rng.Range(11f, 19f))
        {
            float z = top - rng.Range(6f, 20f);
            // Beside the city each spot goes on to the next test; outside it about one in four
            // does. The test on city comes first, so city slices spend no random draw here, and
            // changing that order would shift the later draws.
            if (!city && !rng.Chance(0.25f)) continue;
            if (Busy(x, z, 6f)) continue;
            // Of the spots that get this far, 60% become umbrellas and 30% of the other 40%, so
            // 12%, become palms; the remaining 28% stay empty sand.
            if (rng.Chance(0.6f)) UmbrellaSpot(s, new Vector3(x, MapaNovoLayout.SandHeight(z), z), ref rng);
            else if (rng.Chance(0.3f)) Palm(s, new Vector3(x, 0, z), ref rng);
        }
        // A kiosk now and then, a lifeguard post further down the sand.
        for (float x = MathF.Ceiling(x0 / 300f) * 300f + 40f; x < x1; x += 300f)
        {
            // Kiosks sit on a world grid of 300 plus 40, not at a distance from the slice edge. A
            // slice starting at x0 = 100 rounds up to 300 and tries x = 340 first.
            if (Busy(x, top - 8f, 8f)) continue;
            Kiosk(s, new Vector3(x, 0f, top - 8f), ref rng);
        }
        for (float x = MathF.Ceiling(x0 / 420f) * 420f - 110f; x < x1; x += 420f)
        {
            float z = top - 40f;
            // The offset of -110 can put the first position before the slice: x0 = 400 rounds up
            // to 420 and gives 310. Skipping x < x0 leaves that post to the slice that contains
            // it, so adjoining slices do not both draw it.
            if (x < x0 || Busy(x, z, 6f)) continue;
            LifeguardPost(s, new Vector3(x, MapaNovoLayout.SandHeight(z), z));
        }
        // The range includes x0 and excludes x1, so of two slices meeting at -150 just the eastern
        // one draws the net.
        if (x0 <= -150f && x1 > -150f) VolleyNet(s, new Vector3(-150f, 0f, top - 16f));
    }

    /// <summary>
    /// Tells whether a spot must stay empty. The margin widens the car park, ramp and pier, and the
    /// promenade cuts get 4 more so the way down to the sand stays open; the road test at the end
    /// uses its own default clearance, not this margin.
    /// </summary>
    static bool Busy(float x, float z, float margin)
    {
        if (MapaNovoLayout.BeachParking.Contains(x, z, margin) || MapaNovoLayout.Ramp.Contains(x, z, margin) ||
            MapaNovoLayout.Pier.Contains(x, z, margin)) return true;
        foreach (var c in MapaNovoLayout.PromenadeCuts) if (c.Contains(x, z, margin + 4f)) return true;
        return CityRoads.KeepClear(x, z);
    }

    /// <summary>
    /// Lays one sloped quad whose height is sampled at zLow and zHigh alone, so it is straight in
    /// between. A bend of SandHeight inside the strip would be lost, which is why callers split
    /// their strips at the distances where the beach profile changes.
    /// </summary>
    static void SandQuad(GeometrySink s, Rect p, float zLow, float zHigh, Color col, float lift)
    {
        float hl = MapaNovoLayout.SandHeight(zLow) + lift, hh = MapaNovoLayout.SandHeight(zHigh) + lift;
        s.GroundSloped(CityMat.Sand, new Vector3(p.MinX, hl, zLow), new Vector3(p.MinX, hh, zHigh), new Vector3(p.MaxX, hh, zHigh), new Vector3(p.MaxX, hl, zLow), col, 5f);
    }

    static void BeachCarPark(GeometrySink s, Rect r)
    {
        s.Ground(CityMat.Street, r.MinX, r.MinZ, r.MaxX, r.MaxZ, 0f, AsphaltLot, 3f);
        // The caller's setting is kept and put back after the lines, so cars and whatever follows
        // are built under the same flag as before.
        bool was = s.Detail;
        s.Detail = true;
        for (float x = r.MinX + 2f; x <= r.MaxX - 2f; x += 2.7f)
        {
            // The paint floats 0.012 above the asphalt to avoid flicker between two surfaces at
            // one height, and has no collider because the asphalt below carries one.
            s.Ground(CityMat.Street, x, r.MinZ + 1f, x + 0.12f, r.MinZ + 6f, 0.012f, PaintWhite, 3f, collide: false);
        }
        s.Detail = was;
        // Fixed numbers seed the parked cars, so they stay the same whatever the world seed is.
        var rng = CityRandom.For(17, 5100);
        // Bay lines start at MinX + 2 and repeat every 2.7, so starting at 3.35, half a bay
        // further on, centres the cars between them. Change both loops together.
        for (float x = r.MinX + 3.35f; x < r.MaxX - 3f; x += 2.7f)
            if (rng.Chance(0.3f) && !CityRoads.KeepClear(x, r.MinZ + 3.5f, 1.5f))
                ParkedCar(s, new Vector3(x, 0f, r.MinZ + 3.5f), new Vector3(0, 0, 1), rng.Pick(CarColours));
    }

    static void Ramp(GeometrySink s, Rect r)
    {
        float top = MapaNovoLayout.BeachTop;
        // Distances from the beach top towards the sea, cut at the same profile bends as the sand.
        // They must rise in order, so the ramp has to reach beyond BeachToWater or the last
        // rectangle would turn inside out.
        float[] d = [0f, MapaNovoLayout.BeachFlat, MapaNovoLayout.BeachToWater, top - r.MinZ];
        for (int k = 0; k + 1 < d.Length; k++)
        {
            var p = new Rect(r.MinX, top - d[k + 1], r.MaxX, top - d[k]);
            // The lift of 0.04 keeps the concrete slightly proud of the sand along its edges while
            // following the same slope.
            SandQuad(s, p, p.MinZ, p.MaxZ, Concrete, 0.04f);
        }
    }

    static void Pier(GeometrySink s, Rect r)
    {
        float y = MapaNovoLayout.PierHeight;
        var deck = C(0.62f, 0.46f, 0.3f);
        s.Ground(CityMat.Painted, r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, deck);
        // The skirt covers the sea end and both sides, 0.35 deep. The land end at MaxZ gets no
        // wall, and further down no rail, so people can walk onto the deck there.
        s.Wall(CityMat.Painted, new Vector2(r.MinX, r.MinZ), new Vector2(r.MaxX, r.MinZ), y - 0.35f, y, deck * 0.8f);
        s.Wall(CityMat.Painted, new Vector2(r.MaxX, r.MinZ), new Vector2(r.MaxX, r.MaxZ), y - 0.35f, y, deck * 0.8f);
        s.Wall(CityMat.Painted, new Vector2(r.MinX, r.MaxZ), new Vector2(r.MinX, r.MinZ), y - 0.35f, y, deck * 0.8f);
        // Planks: thin darker lines across the deck.
        bool was = s.Detail;
        s.Detail = true;
        for (float z = r.MinZ + 0.6f; z < r.MaxZ; z += 1.2f)
            s.Ground(CityMat.Painted, r.MinX, z, r.MaxX, z + 0.05f, y + 0.005f, deck * 0.75f, collide: false);
        // Posts into the sand and rails along both sides.
        foreach (float x in new[] { r.MinX + 0.15f, r.MaxX - 0.15f })
        {
            for (float z = r.MaxZ - 3f; z > r.MinZ; z -= 6f)
            {
                float ground = MapaNovoLayout.SandHeight(z);
                // The post starts on the sand below and ends at the bottom of the skirt, so its
                // length grows as the beach drops: a deck at 1.5 over sand at -1 needs 1.5 - 0.35
                // + 1 = 2.15.
                s.Prism(CityMat.Painted, new Vector3(x, ground, z), 0.16f, y - 0.35f - ground, 6, deck * 0.7f, cap: false);
                s.Prism(CityMat.Painted, new Vector3(x, y, z), 0.06f, 1.05f, 4, PaintWhite);
                s.AddSolid(new Vector3(x - 0.08f, y, z - 0.08f), new Vector3(x + 0.08f, y + 1.05f, z + 0.08f));
            }
            s.Box(CityMat.Painted, new Vector3(x - 0.05f, y + 1f, r.MinZ), new Vector3(x + 0.05f, y + 1.1f, r.MaxZ), PaintWhite);
            // One collider runs from the deck to the top of the rail over the full length, closing
            // the gaps between the thin posts as well.
            s.AddSolid(new Vector3(x - 0.05f, y, r.MinZ), new Vector3(x + 0.05f, y + 1.1f, r.MaxZ));
        }
        s.Box(CityMat.Painted, new Vector3(r.MinX, y + 1f, r.MinZ - 0.05f), new Vector3(r.MaxX, y + 1.1f, r.MinZ + 0.05f), PaintWhite);
        s.Detail = was;
        s.AddSolid(new Vector3(r.MinX, y, r.MinZ - 0.05f), new Vector3(r.MaxX, y + 1.1f, r.MinZ + 0.05f));
    }

    /// <summary>
    /// Draws one umbrella with loungers and towels around it. The generator comes by reference, so
    /// the draws made here move the beach's own sequence on.
    /// </summary>
    static void UmbrellaSpot(GeometrySink s, Vector3 foot, ref CityRandom rng)
    {
        Color[] umbrellas = [C(0.95f, 0.3f, 0.25f), C(0.2f, 0.55f, 0.9f), C(0.98f, 0.8f, 0.2f), C(0.25f, 0.75f, 0.45f), C(0.95f, 0.95f, 0.95f), C(0.9f, 0.45f, 0.7f)];
        Umbrella(s, foot, rng.Pick(umbrellas));
        bool was = s.Detail;
        s.Detail = true;
        int n = rng.Range(1, 3);
        for (int k = 0; k < n; k++)
        {
            // The first lounger goes left and a later one right; with two sides there is room for
            // two, and a third would land on the second.
            float dx = k == 0 ? -1.1f : 1.1f;
            var c = foot + new Vector3(dx, 0, -0.4f);
            s.Box(CityMat.Painted, c + new Vector3(-0.35f, 0.01f, -0.95f), c + new Vector3(0.35f, 0.32f, 0.95f), PaintWhite);
            s.Ground(CityMat.Painted, c.X - 0.4f, c.Z - 2.6f, c.X + 0.4f, c.Z - 1.2f, foot.Y + 0.02f, rng.Pick(umbrellas), collide: false);
        }
        s.Detail = was;
    }

    /// <summary>
    /// Sizes are offsets from one ground point, so the hut, its counter and the tables 5 units
    /// towards the sea share a single height and need level sand under them.
    /// </summary>
    static void Kiosk(GeometrySink s, Vector3 c, ref CityRandom rng)
    {
        s.Prism(CityMat.Painted, c, 2.6f, 2.6f, 6, C(0.95f, 0.93f, 0.88f), cap: false);
        s.Prism(CityMat.Painted, c + new Vector3(0, 2.6f, 0), 3.8f, 1.6f, 6, C(0.75f, 0.62f, 0.38f), cap: false, topRadius: 0.2f);
        s.Box(CityMat.Painted, c + new Vector3(-2.2f, 0.9f, -2.7f), c + new Vector3(2.2f, 1.05f, -2.2f), Wood);
        // A square collider approximates the six-sided hut; the roof's wider overhang stays out of
        // it.
        s.AddSolid(c - new Vector3(2.5f, 0, 2.5f), c + new Vector3(2.5f, 2.6f, 2.5f));
        for (int k = 0; k < 3; k++)
        {
            var p = c + new Vector3(-2f + 2f * k, 0, -5f);
            Umbrella(s, p, k == 1 ? C(0.2f, 0.55f, 0.9f) : C(0.95f, 0.95f, 0.95f));
            s.Prism(CityMat.Painted, p + new Vector3(0.8f, 0, 0), 0.4f, 0.7f, 6, PaintWhite);
        }
        _ = rng.Next();
    }

    static void LifeguardPost(GeometrySink s, Vector3 c)
    {
        var red = C(0.9f, 0.15f, 0.12f);
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                s.Prism(CityMat.Painted, c + new Vector3(x, 0, z), 0.08f, 3f, 4, PaintWhite, cap: false);
        s.Box(CityMat.Painted, c + new Vector3(-1.3f, 3f, -1.3f), c + new Vector3(1.3f, 4.6f, 1.3f), red);
        s.Box(CityMat.Painted, c + new Vector3(-1.5f, 4.6f, -1.5f), c + new Vector3(1.5f, 4.9f, 1.5f), PaintWhite);
        s.Prism(CityMat.Painted, c + new Vector3(1.3f, 4.9f, 1.3f), 0.04f, 2.5f, 4, PaintWhite);
        // The flag is made of two quads with the corners in opposite order, so that it shows from
        // both sides.
        s.Quad(CityMat.Painted, c + new Vector3(1.3f, 7.3f, 1.3f), c + new Vector3(1.3f, 7.3f, 2.5f), c + new Vector3(1.3f, 6.6f, 2.5f), c + new Vector3(1.3f, 6.6f, 1.3f), red);
        s.Quad(CityMat.Painted, c + new Vector3(1.3f, 6.6f, 1.3f), c + new Vector3(1.3f, 6.6f, 2.5f), c + new Vector3(1.3f, 7.3f, 2.5f), c + new Vector3(1.3f, 7.3f, 1.3f), red);
        // The collider fills the tower from the sand to the roof, including the space between the
        // stilts, so nobody can walk under the hut.
        s.AddSolid(c - new Vector3(1.3f, 0, 1.3f), c + new Vector3(1.3f, 4.9f, 1.3f));
    }

    static void VolleyNet(GeometrySink s, Vector3 c)
    {
        bool was = s.Detail;
        s.Detail = true;
        foreach (float x in new[] { -4.5f, 4.5f }) s.Prism(CityMat.Painted, c + new Vector3(x, 0, 0), 0.06f, 2.5f, 4, PaintWhite);
        var net = C(0.15f, 0.15f, 0.15f);
        // As with the flag, a second quad in reverse order makes the net visible from both ends of
        // the court. No collider is added.
        s.Quad(CityMat.Painted, c + new Vector3(-4.5f, 1.5f, 0), c + new Vector3(-4.5f, 2.45f, 0), c + new Vector3(4.5f, 2.45f, 0), c + new Vector3(4.5f, 1.5f, 0), net);
        s.Quad(CityMat.Painted, c + new Vector3(4.5f, 1.5f, 0), c + new Vector3(4.5f, 2.45f, 0), c + new Vector3(-4.5f, 2.45f, 0), c + new Vector3(-4.5f, 1.5f, 0), net);
        s.Detail = was;
    }

    /// <summary>The fields around the city in one tile: grass and scattered trees, kept off the dirt road and the beach.</summary>
    public static void CountryTile(GeometrySink s, Rect tile, int seed)
    {
        // The tile is clipped to the land side of BeachTop; a tile wholly on the beach or in the
        // sea comes out empty and adds nothing.
        var land = tile.Intersect(new Rect(tile.MinX, MapaNovoLayout.BeachTop, tile.MaxX, tile.MaxZ));
        if (land.IsEmpty) return;
        // The city's rectangle is cut out of the grass, so a tile that straddles its edge does not
        // cover the streets.
        foreach (var p in Rect.SubtractAll(land, [CityGrid.Extent]))
            s.Ground(CityMat.Grass, p.MinX, p.MinZ, p.MaxX, p.MaxZ, 0f, C(0.78f, 0.8f, 0.66f), 8f);

        var rng = CityRandom.For(seed, 6000, (int)tile.MinX, (int)tile.MinZ);
        var ext = CityGrid.Extent;
        // The distance is the larger of the gaps in x and to the north, and zero where the tile
        // overlaps the city. A tile 300 to the east and 700 to the north counts as 700.
        float dist = MathF.Max(0f, MathF.Max(ext.MinX - land.MaxX, land.MinX - ext.MaxX));
        dist = MathF.Max(dist, land.MinZ - ext.MaxZ);
        // Woods thin out away from the city; far off the hills and the fog do the work.
        int n = dist > 1100f ? 0 : (int)(rng.Range(3f, 9f) * (dist < 500f ? 1f : 0.5f));
        // Added after the distance rule, so clumps still line the dirt road beyond 1100, where the
        // count would otherwise be zero.
        if (MapaNovoLayout.DistanceToDirtRoad(land.Center.X, land.Center.Y) < 260f) n += 4;
        for (int k = 0; k < n; k++)
        {
            // Trees gather in clumps.
            float cx = rng.Range(land.MinX, land.MaxX), cz = rng.Range(land.MinZ, land.MaxZ);
            int clump = rng.Range(2, 7);
            for (int q = 0; q < clump; q++)
            {
                float x = cx + rng.Range(-9f, 9f), z = cz + rng.Range(-9f, 9f);
                // Trees outside the clipped tile are dropped, so one tile never plants in another;
                // a clump near an edge simply ends up smaller. City and beach keep a strip free as
                // well.
                if (!land.Contains(x, z) || ext.Contains(x, z, 10f) || z < MapaNovoLayout.BeachTop + 14f) continue;
                if (MapaNovoLayout.DistanceToDirtRoad(x, z) < 10f) continue;
                if (Vector2.Distance(new(x, z), new(MapaNovoLayout.Mirante.X, MapaNovoLayout.Mirante.Z)) < MapaNovoLayout.MiranteRadius + 8f) continue;
                var foot = new Vector3(x, 0f, z);
                if (rng.Chance(0.55f)) Pine(s, foot, ref rng, rng.Range(0.9f, 1.4f));
                // Out in the fields the trees are scenery only (no collider), which keeps the physics light.
                else Tree(s, foot, ref rng, rng.Range(1f, 1.5f), solid: false);
            }
        }
        // Roughly three tiles in ten try for one rock; if the spot is too near the city, the dirt
        // road or the beach, the tile goes without.
        if (rng.Chance(0.3f))
        {
            float x = rng.Range(land.MinX, land.MaxX), z = rng.Range(land.MinZ, land.MaxZ);
            if (!ext.Contains(x, z, 10f) && MapaNovoLayout.DistanceToDirtRoad(x, z) > 10f && z > MapaNovoLayout.BeachTop + 14f)
                s.Crown(CityMat.Painted, new Vector3(x, 0, z), new Vector3(2.5f, 1.4f, 2f), C(0.55f, 0.55f, 0.52f), 0.4f, rng.Range(0, 999));
        }
    }

    /// <summary>Hills on the horizon, around the land side of the city.</summary>
    public static IEnumerable<(Vector3 Foot, float Radius, float Height, int Sides)> Hills(int seed)
    {
        // The generator is created inside the iterator, so nothing runs until it is enumerated,
        // and a second enumeration with the same seed yields the same hills.
        var rng = CityRandom.For(seed, 6500);
        int count = 16;
        for (int k = 0; k < count; k++)
        {
            // Sixteen hills spread over 230 degrees stand about 15.3 degrees apart, and the jitter
            // of 0.05 radians, under 3 degrees, cannot swap their order. Ninety degrees points
            // north, so the gap in the ring faces the sea.
            float a = MathUtil.Lerp(-25f, 205f, k / (float)(count - 1)) * MathUtil.Deg2Rad + rng.Range(-0.05f, 0.05f);
            float r = rng.Range(1950f, 2300f);
            // The ring is stretched by 1.15 in x and its centre moved 300 north. At -25 degrees
            // and r = 2000 the foot lands near x = 2085, z = -545.
            var foot = new Vector3(MathF.Cos(a) * r * 1.15f, 0f, 300f + MathF.Sin(a) * r);
            yield return (foot, rng.Range(300f, 460f), rng.Range(120f, 260f), rng.Range(9, 13));
        }
    }

    public static void Hill(GeometrySink s, Vector3 foot, float radius, float height, int sides)
    {
        // A broad low-poly mound with a rounded top.
        var green = C(0.3f, 0.44f, 0.3f);
        // Three tapering rings take 45%, 35% and 20% of the height, and each starts with the
        // radius the one below ended on, so no step shows. A hill of 200 has its joints at 90 and
        // 160. Only the top ring needs a cap.
        s.Prism(CityMat.Painted, foot, radius, height * 0.45f, sides, green, cap: false, topRadius: radius * 0.72f);
        s.Prism(CityMat.Painted, foot + new Vector3(0, height * 0.45f, 0), radius * 0.72f, height * 0.35f, sides, green * 0.95f, cap: false, topRadius: radius * 0.38f);
        s.Prism(CityMat.Painted, foot + new Vector3(0, height * 0.8f, 0), radius * 0.38f, height * 0.2f, sides, green * 0.9f, cap: true, topRadius: radius * 0.1f);
    }

    /// <summary>The dirt road and the lookout's dirt circle (ground type 2).</summary>
    public static void DirtRoad(GeometrySink s)
    {
        s.Strip(CityMat.Dirt, MapaNovoLayout.DirtRoad, MapaNovoLayout.DirtHalfWidth * 2f, Color.White, 6f);
        s.GroundDisc(CityMat.Dirt, MapaNovoLayout.Mirante, MapaNovoLayout.MiranteRadius, 24, Color.White, 6f);
    }

    /// <summary>The lookout at the end of the dirt road: a wooden deck, a railing, benches.</summary>
    public static void Mirante(GeometrySink s)
    {
        var c = MapaNovoLayout.Mirante;
        var wood = Wood;
        // The near left corner of the deck, which spans x from -8 to 8 and z from 12 to 18 around
        // the lookout's centre; the other deck parts are measured from here.
        var deck0 = c + new Vector3(-8f, 0, 12f);
        s.Box(CityMat.Painted, deck0, deck0 + new Vector3(16f, 0.5f, 6f), wood, solid: true);
        for (float x = 0; x <= 16.01f; x += 2f)
            s.Box(CityMat.Painted, deck0 + new Vector3(x - 0.06f, 0.5f, 5.85f), deck0 + new Vector3(x + 0.06f, 1.55f, 6f), wood * 0.85f);
        // The rail carries the collider for the whole railing; the nine posts under it are drawn
        // without asking for one.
        s.Box(CityMat.Painted, deck0 + new Vector3(0, 1.45f, 5.8f), deck0 + new Vector3(16f, 1.6f, 6f), wood * 0.85f, solid: true);
        Bench(s, c + new Vector3(-4f, MapaNovoLayout.DirtHeight, 9f), new Vector3(0, 0, 1));
        Bench(s, c + new Vector3(4f, MapaNovoLayout.DirtHeight, 9f), new Vector3(0, 0, 1));
        s.Prism(CityMat.Painted, deck0 + new Vector3(8f, 0.5f, 4.5f), 0.08f, 1.2f, 6, MetalDark);
        s.Box(CityMat.Painted, deck0 + new Vector3(7.8f, 1.6f, 4.2f), deck0 + new Vector3(8.2f, 1.85f, 5f), MetalDark);
        var rng = CityRandom.For(3, 6600);
        for (int k = 0; k < 8; k++)
        {
            // Eight pines stand 45 degrees apart, turned by 0.3 radians, between 5 and 11 units
            // outside the dirt circle. CountryTile keeps its own trees 8 units clear of that
            // circle.
            float a = k / 8f * MathF.Tau + 0.3f;
            var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (MapaNovoLayout.MiranteRadius + 5f + rng.Range(0f, 6f));
            Pine(s, new Vector3(p.X, 0, p.Z), ref rng, rng.Range(0.9f, 1.3f));
        }
    }

    /// <summary>The sea: a wide water surface (its own object, with the beach water material).</summary>
    public static void Sea(GeometrySink s)
    {
        float y = MapaNovoLayout.WaterLevel;
        // The water begins 40 from the beach top, under sand that still lies higher, so the
        // shoreline forms where the sloping beach dips below it and no gap can open.
        float z0 = MapaNovoLayout.BeachTop - 40f, z1 = MapaNovoLayout.BeachTop - 1500f;
        // Tiles of 240 by 60 cover x from -3240 to 3240 in 27 columns. The depth of 1460 is no
        // multiple of 60, so the last row runs on to 1540 from the beach top.
        for (float x = -WorldHalfWidth - 600f; x < WorldHalfWidth + 600f; x += 240f)
            for (float z = z0; z > z1; z -= 60f)
                s.Ground(CityMat.Water, x, z - 60f, x + 240f, z, y, Color.White, 10f, collide: false);
    }
}
