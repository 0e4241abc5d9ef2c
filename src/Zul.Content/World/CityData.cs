namespace Zul.Content.World;

/// <summary>One merged static mesh of the city: a chunk (or a named object), a material, base or detail level.</summary>
public sealed record CityMesh(ChunkKey Key, CityMat Material, bool Detail, Mesh Mesh);

/// <summary>The ground collider of one chunk or named object (positions and triangles) for one kind of surface.</summary>
public sealed record CityGround(ChunkKey Key, Mesh Mesh, CityMat Surface)
{
    /// <summary>The ground type the tyres and skid marks read: 0 tarmac, 1 grass and sand, 2 dirt.</summary>
    public int GroundType => Surface switch { CityMat.Grass or CityMat.Sand => 1, CityMat.Dirt => GroundSurface.Dirt, _ => 0 };
}

/// <summary>
/// The built city before it becomes scene objects: merged meshes per chunk and material, the ground
/// colliders, the solid boxes of buildings and props, the street lamps, textures and the road graph.
/// Made on worker threads by <see cref="Generate"/>; the same seed always gives the same city.
/// </summary>
public sealed class CityData
{
    public required int Seed { get; init; }
    public required CityTextures Textures { get; init; }
    public required IReadOnlyList<CityMesh> Meshes { get; init; }
    public required IReadOnlyList<CityGround> Ground { get; init; }
    public required IReadOnlyList<SolidBox> Solids { get; init; }
    public required IReadOnlyList<Vector3> Lamps { get; init; }
    public required RoadGraph Roads { get; init; }
    /// <summary>A hash of every vertex, colour, UV and index of the meshes, in order.</summary>
    public required ulong GeometryHash { get; init; }

    public int VertexCount => Meshes.Sum(m => m.Mesh.Vertices.Length);
    public int TriangleCount => Meshes.Sum(m => m.Mesh.TriangleCount);

    /// <summary>Builds the whole city at once (all batches, side by side).</summary>
    public static CityData Generate(int seed)
    {
        var build = new CityBuild(seed);
        for (int b = 0; b < build.BatchCount; b++) build.RunBatch(b);
        return build.Finish();
    }

    /// <summary>Every piece of the city and the chunk it goes into.</summary>
    internal static List<(ChunkKey, Action<GeometrySink>)> Plan(int seed)
    {
        var items = new List<(ChunkKey, Action<GeometrySink>)>();
        var parks = CityBlocks.Parks(seed);

        for (int i = 0; i < CityGrid.LinesX; i++)
            for (int j = 0; j < CityGrid.LinesZ; j++)
            {
                int ci = i, cj = j;
                items.Add((ChunkKey.At(CityGrid.LineX(i), CityGrid.LineZ(j)), s => CityRoads.Junction(s, ci, cj)));
            }
        for (int i = 0; i < CityGrid.BlocksX; i++)
            for (int j = 0; j < CityGrid.BlocksZ; j++)
            {
                int ci = i, cj = j;
                var c = CityGrid.BlockInterior(i, j).Center;
                bool park = parks.Contains((i, j));
                items.Add((ChunkKey.At(c.X, c.Y), s => CityBlocks.Block(s, seed, ci, cj, park)));
            }
        foreach (var (piece, side) in CityRoads.OuterPavements())
        {
            var c = piece.Center;
            var p = piece; var sd = side;
            items.Add((ChunkKey.At(c.X, c.Y), s =>
            {
                var rng = CityRandom.For(seed, 4000, (int)p.MinX, (int)p.MinZ);
                CityRoads.OuterPavement(s, p, sd, ref rng);
            }));
        }
        foreach (var place in MapaNovoLayout.Places)
        {
            var c = place.Lot.Center;
            var pl = place;
            items.Add((ChunkKey.At(c.X, c.Y), s => CityPlaces.Build(s, pl, seed)));
        }
        items.Add((new ChunkKey(0, 0, "CanteiroDeObras"), CityPlaces.CanteiroGround));

        float beachZ = MapaNovoLayout.BeachTop - 100f;
        for (float x = -CityNature.WorldHalfWidth; x < CityNature.WorldHalfWidth - 1f; x += ChunkKey.Size)
        {
            float x0 = x;
            items.Add((ChunkKey.At(x + ChunkKey.Size / 2f, beachZ), s => CityNature.BeachSlice(s, x0, x0 + ChunkKey.Size, seed)));
        }
        for (float x = -CityNature.WorldHalfWidth; x < CityNature.WorldHalfWidth - 1f; x += ChunkKey.Size)
            for (float z = ChunkKey.Origin; z < CityNature.WorldNorth - 1f; z += ChunkKey.Size)
            {
                var tile = new Rect(x, z, x + ChunkKey.Size, z + ChunkKey.Size);
                if (tile.MaxZ <= MapaNovoLayout.BeachTop) continue;
                if (CityGrid.Extent.Contains(tile.MinX, tile.MinZ) && CityGrid.Extent.Contains(tile.MaxX, tile.MaxZ)) continue;
                var c = tile.Center;
                items.Add((ChunkKey.FarAt(c.X, c.Y), s => CityNature.CountryTile(s, tile, seed)));
            }
        foreach (var (foot, radius, height, sides) in CityNature.Hills(seed))
        {
            var f = foot; float r = radius, h = height; int n = sides;
            items.Add((ChunkKey.FarAt(f.X, f.Z), s => CityNature.Hill(s, f, r, h, n)));
        }
        items.Add((new ChunkKey(0, 0, "EstradaDeTerra"), CityNature.DirtRoad));
        var m = MapaNovoLayout.Mirante;
        items.Add((ChunkKey.At(m.X, m.Z), CityNature.Mirante));
        items.Add((new ChunkKey(0, 0, "AguaPraia"), CityNature.Sea));
        return items;
    }

    internal static ulong Hash(IEnumerable<CityMesh> meshes)
    {
        ulong h = 14695981039346656037UL;
        void Add(uint v)
        {
            for (int b = 0; b < 4; b++) { h ^= (v >> (8 * b)) & 0xFF; h *= 1099511628211UL; }
        }
        void F(float f) => Add(BitConverter.SingleToUInt32Bits(f));
        foreach (var cm in meshes)
        {
            foreach (var ch in cm.Key.ToString()) Add(ch);
            Add((uint)cm.Material);
            Add(cm.Detail ? 1u : 0u);
            var m = cm.Mesh;
            foreach (var v in m.Vertices) { F(v.X); F(v.Y); F(v.Z); }
            foreach (var c in m.Colors) { F(c.R); F(c.G); F(c.B); }
            foreach (var uv in m.UV) { F(uv.X); F(uv.Y); }
            foreach (var sub in m.SubMeshes) foreach (var i in sub) Add((uint)i);
        }
        return h;
    }
}

/// <summary>
/// The city built in stages, so that a scene load can report progress between them: the plan, a few
/// batches of chunks (each built on several threads), then the finish. The result does not depend on
/// how the batches are run.
/// </summary>
public sealed class CityBuild
{
    public const int Batches = 6;

    readonly int seed;
    readonly Task<CityTextures> textures;
    readonly List<ChunkKey> keys = new();
    readonly Dictionary<ChunkKey, List<Action<GeometrySink>>> groups = new();
    readonly GeometrySink?[] sinks;
    readonly List<CityMesh>?[] meshes;

    public CityBuild(int seed)
    {
        this.seed = seed;
        textures = Task.Run(() => CityTextures.Make(seed));
        foreach (var (key, build) in CityData.Plan(seed))
        {
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<Action<GeometrySink>>();
                keys.Add(key);
            }
            list.Add(build);
        }
        sinks = new GeometrySink?[keys.Count];
        meshes = new List<CityMesh>?[keys.Count];
    }

    public int BatchCount => Batches;

    /// <summary>Builds one batch of chunks (every <see cref="Batches"/>-th chunk, so the batches weigh alike).</summary>
    public void RunBatch(int batch)
    {
        var mine = Enumerable.Range(0, keys.Count).Where(k => k % Batches == batch).ToArray();
        Parallel.ForEach(mine, k =>
        {
            var sink = new GeometrySink(keys[k]);
            foreach (var build in groups[keys[k]]) build(sink);
            var made = new List<CityMesh>();
            foreach (var (mat, detail, parts) in sink.Parts())
                for (int p = 0; p < parts.Count; p++)
                    made.Add(new CityMesh(sink.Key, mat, detail, parts[p].ToMesh($"{sink.Key} {mat}{(detail ? " detail" : "")}{(p > 0 ? " " + p : "")}")));
            sinks[k] = sink;
            meshes[k] = made;
        });
    }

    public CityData Finish()
    {
        for (int k = 0; k < keys.Count; k++)
            if (sinks[k] is null) throw new InvalidOperationException($"chunk {keys[k]} was not built");
        var all = sinks.Select(s => s!).ToArray();
        var allMeshes = meshes.SelectMany(m => m!).ToList();
        var ground = CityCollision.Ground();
        return new CityData
        {
            Seed = seed,
            Textures = textures.Result,
            Meshes = allMeshes,
            Ground = ground,
            Solids = all.SelectMany(s => s.Solids).ToList(),
            Lamps = all.SelectMany(s => s.Lamps).ToList(),
            Roads = MapaNovoLayout.BuildRoadGraph(),
            GeometryHash = CityData.Hash(allMeshes),
        };
    }
}
