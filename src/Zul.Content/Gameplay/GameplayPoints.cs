namespace Zul.Content.Gameplay;

/// <summary>
/// Where the spawner puts people and vehicles: the spawner's point names with a position and a
/// heading. A map hands over its own (its layout's named points); any name a map lacks falls back to
/// <see cref="Defaults"/> around the origin, so a bare test ground is playable too.
/// </summary>
public sealed class GameplayPoints
{
    /// <summary>The spawner's placement points, in its field order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "spawnCorvalim", "spawnTavu", "SpawnPointPlayer", "SpawnPointCompanheiro", "SpawnPoint", "spawnPointCaminhao",
        "SpawnPointCarretinha", "SpawnPointMurtelVeiculos1", "SpawnPointMurtelVeiculos2", "SpawnPointMurtelVeiculos3",
        "SpawnPointMurtelVeiculos4",
    ];

    readonly Dictionary<string, (Vector3 Position, float Yaw)> points = new(StringComparer.Ordinal);

    /// <summary>A small yard: the character beside the driver's door of the car, the trailer behind it, the rest in a row.</summary>
    public static GameplayPoints Defaults { get; } = new GameplayPoints()
        .Set("SpawnPoint", new Vector3(0f, 0.05f, 0f), 0f)
        .Set("SpawnPointCarretinha", new Vector3(0f, 0.05f, -6.5f), 0f)
        .Set("SpawnPointPlayer", new Vector3(-3.2f, 0.05f, 0.6f), 90f)
        .Set("SpawnPointCompanheiro", new Vector3(-3.6f, 0.05f, 2.2f), 90f)
        .Set("spawnPointCaminhao", new Vector3(12f, 0.05f, 0f), 0f)
        .Set("spawnCorvalim", new Vector3(-14f, 0.05f, 8f), 180f)
        .Set("spawnTavu", new Vector3(-18f, 0.05f, 8f), 180f)
        .Set("SpawnPointMurtelVeiculos1", new Vector3(20f, 0.05f, -10f), 0f)
        .Set("SpawnPointMurtelVeiculos2", new Vector3(24f, 0.05f, -10f), 0f)
        .Set("SpawnPointMurtelVeiculos3", new Vector3(28f, 0.05f, -10f), 0f)
        .Set("SpawnPointMurtelVeiculos4", new Vector3(32f, 0.05f, -10f), 0f);

    public GameplayPoints Set(string name, Vector3 position, float yaw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        points[name] = (position, yaw);
        return this;
    }

    /// <summary>Points from a map's list of named points (name, position, heading in degrees).</summary>
    public static GameplayPoints From(IEnumerable<(string Name, Vector3 Position, float Yaw)> named)
    {
        var p = new GameplayPoints();
        foreach (var (name, pos, yaw) in named) p.Set(name, pos, yaw);
        return p;
    }

    /// <summary>The city map's named points (the map also makes them as objects, which the rig prefers).</summary>
    public static GameplayPoints FromMapaNovo() =>
        From(World.MapaNovoLayout.Points.Select(p => (p.Name, p.Position, p.Yaw)));

    public bool TryGet(string name, out Vector3 position, out float yaw)
    {
        if (points.TryGetValue(name, out var v))
        {
            (position, yaw) = v;
            return true;
        }
        position = default;
        yaw = 0f;
        return false;
    }

    /// <summary>The point of <paramref name="name"/>: this set's, else the default one, else the origin.</summary>
    public (Vector3 Position, float Yaw) Resolve(string name)
    {
        if (TryGet(name, out var p, out var y)) return (p, y);
        if (Defaults.TryGet(name, out p, out y)) return (p, y);
        return (Vector3.Zero, 0f);
    }
}
