namespace Zul.Content.World;

/// <summary>
/// The map's collision, made from the built city: the ground of every chunk as static triangle meshes
/// (roads, pavements with their kerbs, lots, sand, fields; tarmac, grass and sand, dirt each with its
/// own physics material and ground type), the solid boxes of buildings and props (tagged
/// "Environment", which the cars' damage triggers react to), and a trigger box on every zone.
/// </summary>
public static class MapaNovoColliders
{
    public const string EnvironmentTag = "Environment";

    public static readonly PhysicsMaterial Asfalto = new("Asfalto") { Friction = 0.8f, GroundType = 0, TyreGrip = 1f };
    public static readonly PhysicsMaterial Grama = new("Grama") { Friction = 0.6f, GroundType = 1, TyreGrip = 0.75f };
    public static readonly PhysicsMaterial Areia = new("Areia") { Friction = 0.5f, GroundType = 1, TyreGrip = 0.6f };
    public static readonly PhysicsMaterial Terra = new("Terra") { Friction = 0.6f, GroundType = GroundSurface.Dirt, TyreGrip = 0.8f };

    public static PhysicsMaterial MaterialFor(CityMat surface) => surface switch
    {
        CityMat.Grass => Grama,
        CityMat.Sand => Areia,
        CityMat.Dirt => Terra,
        _ => Asfalto,
    };

    /// <summary>Solid boxes added per step of the build (the physics world takes them in between).</summary>
    public const int BoxesPerStep = 2500;

    /// <summary>
    /// Adds the colliders over several steps (yield null between them); after each step the physics world
    /// takes the new shapes in, so the work shows on the loading bar instead of in the first frame.
    /// </summary>
    public static IEnumerator Add(GameObject root, CityData data, IReadOnlyDictionary<ChunkKey, Transform> owners, Action<float>? progress = null)
    {
        var colisores = new GameObject("Colisores");
        colisores.Transform.SetParent(root.Transform, false);

        // Ground: one mesh collider per piece and surface; a named object's ground goes on that object.
        foreach (var g in data.Ground)
        {
            GameObject go;
            if (g.Key.Owner is not null && owners.TryGetValue(g.Key, out var owner)) go = owner.GameObject;
            else
            {
                go = new GameObject($"Chao {g.Key} {g.Surface}");
                go.Transform.SetParent(colisores.Transform, false);
            }
            var mc = go.AddComponent<MeshCollider>();
            mc.Mesh = g.Mesh;
            mc.Material = MaterialFor(g.Surface);
            if (g.GroundType != 0 && go.GetComponent<GroundSurface>() is null) go.AddComponent<GroundSurface>().GroundType = g.GroundType;
        }
        TakeIn();
        progress?.Invoke(0f);
        yield return null;

        // Buildings and props: boxes, grouped per chunk.
        var byChunk = new Dictionary<ChunkKey, GameObject>();
        int n = 0;
        foreach (var box in data.Solids)
        {
            var c = box.Center;
            var key = ChunkKey.At(c.X, c.Z);
            if (!byChunk.TryGetValue(key, out var go))
            {
                go = new GameObject($"Solidos {key}") { Tag = EnvironmentTag };
                go.Transform.SetParent(colisores.Transform, false);
                byChunk[key] = go;
            }
            var bc = go.AddComponent<BoxCollider>();
            bc.Center = c;
            bc.Size = box.Size;
            if (++n % BoxesPerStep == 0)
            {
                TakeIn();
                progress?.Invoke(n / (float)data.Solids.Count);
                yield return null;
            }
        }
        TakeIn();
        progress?.Invoke(1f);
    }

    /// <summary>Has the physics world build the shapes of the colliders added so far (any query does).</summary>
    static void TakeIn() => Physics.Raycast(new Vector3(0f, -1000f, 0f), -Vector3.UnitY, 0.01f);

    /// <summary>A zone's trigger volume.</summary>
    public static void Zone(GameObject zone, Vector3 size)
    {
        var bc = zone.AddComponent<BoxCollider>();
        bc.Size = size;
        bc.IsTrigger = true;
    }

    /// <summary>A solid box on an object of its own (gate leaves), in its local space.</summary>
    public static void Solid(GameObject go, Vector3 min, Vector3 max)
    {
        var bc = go.AddComponent<BoxCollider>();
        bc.Center = (min + max) / 2f;
        bc.Size = max - min;
        go.Tag = EnvironmentTag;
    }
}
