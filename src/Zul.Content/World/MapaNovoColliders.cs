namespace Zul.Content.World;

/// <summary>
/// The map's collision: the ground of every chunk as a triangle mesh (roads, pavements with their kerbs,
/// lots, sand, fields; the dirt road and the construction site as ground type 2) and the solid boxes of
/// buildings and props. Kept on the map root as data; the physics colliders are made from it.
/// </summary>
public sealed class CityColliders : Component
{
    public IReadOnlyList<CityGround> Ground = [];
    public IReadOnlyList<SolidBox> Solids = [];
}

/// <summary>The step of the map build that adds the collision.</summary>
public static class MapaNovoColliders
{
    public static void Add(GameObject root, CityData data)
    {
        var c = root.AddComponent<CityColliders>();
        c.Ground = data.Ground;
        c.Solids = data.Solids;
    }
}
