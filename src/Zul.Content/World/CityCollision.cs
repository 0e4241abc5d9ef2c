using static Zul.Content.World.CityProps;

namespace Zul.Content.World;

/// <summary>
/// The ground the cars drive on, as few triangles as will do: each road a single long strip, each block
/// one raised slab with its kerb faces (cut round driveways and lots at road level), the lots, the beach
/// in rows, the fields in four pieces, the dirt road and the building site. Built from the layout's
/// ground, so it agrees with <see cref="MapaNovoLayout.SurfaceAt"/> wherever cars and people go.
/// </summary>
public static class CityCollision
{
    public static List<CityGround> Ground()
    {
        var sinks = new List<GeometrySink>();
        GeometrySink Sink(ChunkKey key)
        {
            var s = new GeometrySink(key) { CollectGround = true };
            sinks.Add(s);
            return s;
        }

        // Roads: one strip per grid line, end to end.
        var roads = Sink(new ChunkKey(0, 0, "Ruas"));
        var area = CityRoads.RoadArea;
        for (int i = 0; i < CityGrid.LinesX; i++)
        {
            float x = CityGrid.LineX(i), h = CityGrid.HalfWidthX(i);
            roads.Ground(CityMat.Street, x - h, area.MinZ, x + h, area.MaxZ, 0f, Asphalt);
        }
        for (int j = 0; j < CityGrid.LinesZ; j++)
        {
            float z = CityGrid.LineZ(j), h = CityGrid.HalfWidthZ(j);
            roads.Ground(CityMat.Street, area.MinX, z - h, area.MaxX, z + h, 0f, Asphalt);
        }
        // Lowered pavements, lots at road level, the beach car park.
        foreach (var d in MapaNovoLayout.Driveways) roads.Ground(CityMat.Street, d.MinX, d.MinZ, d.MaxX, d.MaxZ, 0f, Asphalt);
        foreach (var p in MapaNovoLayout.Places.Where(p => p.Flush && p != MapaNovoLayout.Construcao))
        {
            var l = p.Lot;
            roads.Ground(CityMat.Street, l.MinX, l.MinZ, l.MaxX, l.MaxZ, 0f, Asphalt);
        }
        var bp = MapaNovoLayout.BeachParking;
        roads.Ground(CityMat.Street, bp.MinX, bp.MinZ, bp.MaxX, bp.MaxZ, 0f, Asphalt);

        // Blocks and the outer pavements: raised slabs with their kerbs, per chunk.
        var raised = new Dictionary<ChunkKey, GeometrySink>();
        void Raise(Rect r)
        {
            var c = r.Center;
            var key = ChunkKey.At(c.X, c.Y);
            if (!raised.TryGetValue(key, out var s)) raised[key] = s = Sink(new ChunkKey(key.X, key.Z, "Quadras " + key));
            var cuts = MapaNovoLayout.Driveways.Concat(MapaNovoLayout.FlushLots).Where(d => d.Overlaps(r));
            foreach (var p in Rect.SubtractAll(r, cuts))
            {
                s.Ground(CityMat.Street, p.MinX, p.MinZ, p.MaxX, p.MaxZ, CityGrid.Kerb, Pavement);
                CityRoads.Skirt(s, p, CityGrid.Kerb, KerbStone);
            }
        }
        for (int i = 0; i < CityGrid.BlocksX; i++)
            for (int j = 0; j < CityGrid.BlocksZ; j++)
                Raise(CityGrid.BlockOuter(i, j));
        foreach (var (piece, _) in CityRoads.OuterPavements()) Raise(piece);

        // The pier's deck and the boat ramp.
        var sea = Sink(new ChunkKey(0, 0, "Praia"));
        var pier = MapaNovoLayout.Pier;
        sea.Ground(CityMat.Street, pier.MinX, pier.MinZ, pier.MaxX, pier.MaxZ, MapaNovoLayout.PierHeight, Asphalt);
        // Sand in rows along the whole coast (its height changes only between the rows).
        float top = MapaNovoLayout.BeachTop, w = CityNature.WorldHalfWidth;
        float[] rows = [0f, MapaNovoLayout.BeachFlat, MapaNovoLayout.BeachToWater, 160f, 420f];
        var sand = Sink(new ChunkKey(0, 0, "Areia"));
        var ramp = MapaNovoLayout.Ramp;
        for (int k = 0; k + 1 < rows.Length; k++)
        {
            var row = new Rect(-w, top - rows[k + 1], w, top - rows[k]);
            foreach (var p in Rect.SubtractAll(row, [bp, ramp])) Sloped(sand, CityMat.Sand, p, 0f);
            var r = row.Intersect(ramp);
            if (!r.IsEmpty) Sloped(sea, CityMat.Street, r, 0.04f);
        }
        // The fields around the city.
        var fields = Sink(new ChunkKey(0, 0, "Campo"));
        foreach (var p in Rect.SubtractAll(new Rect(-w, top, w, CityNature.WorldNorth), [CityGrid.Extent]))
            fields.Ground(CityMat.Grass, p.MinX, p.MinZ, p.MaxX, p.MaxZ, 0f, Color.White);

        // Dirt, on the objects that show it.
        var dirt = Sink(new ChunkKey(0, 0, "EstradaDeTerra"));
        CityNature.DirtRoad(dirt);
        var site = Sink(new ChunkKey(0, 0, "CanteiroDeObras"));
        CityPlaces.CanteiroGround(site);

        var result = new List<CityGround>();
        foreach (var s in sinks)
            foreach (var surface in s.GroundOrder)
            {
                var part = s.GroundColliders[surface];
                var m = new Mesh($"{s.Key} {surface} ground") { Vertices = part.Positions.ToArray() };
                m.SetTriangles(0, part.Indices.ToArray());
                m.RecalculateBounds();
                result.Add(new CityGround(s.Key, m, surface));
            }
        return result;
    }

    static void Sloped(GeometrySink s, CityMat mat, Rect p, float lift)
    {
        float hl = MapaNovoLayout.SandHeight(p.MinZ) + lift, hh = MapaNovoLayout.SandHeight(p.MaxZ) + lift;
        s.GroundSloped(mat, new Vector3(p.MinX, hl, p.MinZ), new Vector3(p.MinX, hh, p.MaxZ), new Vector3(p.MaxX, hh, p.MaxZ), new Vector3(p.MaxX, hl, p.MinZ), Color.White);
    }
}
