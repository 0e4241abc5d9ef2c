namespace Zul.Content.World;

/// <summary>
/// Sits on the map's root object: what later parts of the game need of the built city. The road graph
/// for the road navigator, the materials the weather changes (roads "_Chuva"/"_Molhar", beach water,
/// sky, lamp bulbs), the street-light group, and the named points and zones by name.
/// </summary>
public sealed class MapaNovoMap : Component
{
    readonly Dictionary<string, GameObject> named = new(StringComparer.Ordinal);

    public int Seed;
    public RoadGraph Roads = new();
    public CityMaterials? Materials;
    public GameObject? StreetLights;
    public GameObject? Interacoes;
    /// <summary>The wet-road dressing, shown only while the roads are wet or drying.</summary>
    public GameObject? Molhado;
    public Light? Sun;
    public ulong GeometryHash;

    /// <summary>The roads' material with the wetness properties (what the weather calls `matMolhado`).</summary>
    public Material? MatMolhado => Materials?.Roads;

    /// <summary>The beach water material (`matAguaPraia`).</summary>
    public Material? MatAguaPraia => Materials?.Water;

    public Material? Sky => Materials?.Sky;

    public static MapaNovoMap? Current => EngineObject.FindFirstObjectByType<MapaNovoMap>();

    internal void Register(string name, GameObject go) => named[name] = go;

    /// <summary>A named point, zone or place of the layout, or null.</summary>
    public GameObject? Find(string name) => named.TryGetValue(name, out var go) && go.IsAlive() ? go : null;

    public IReadOnlyDictionary<string, GameObject> Named => named;

    /// <summary>The GPS destinations in the order of the destination buttons.</summary>
    public IEnumerable<Transform> GpsTargets =>
        MapaNovoLayout.GpsDestinations.Select(n => Find(n)?.Transform).OfType<Transform>();

    /// <summary>Street lights on (night) or off (day): the light group, and the bulbs' glow.</summary>
    public void SetStreetLights(bool on)
    {
        StreetLights?.SetActive(on);
        Materials?.LampGlow.SetColor("_EmissionColor", on ? CityMaterials.LampGlowNight : Color.Black);
    }
}
