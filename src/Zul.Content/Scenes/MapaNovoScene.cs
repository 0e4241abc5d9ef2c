using Zul.Content.Gameplay;
using Zul.Content.World;

namespace Zul.Content.Scenes;

/// <summary>The gameplay map: the city, its beach, the dirt road and every named place and point, then the game on it.</summary>
public static class MapaNovoScene
{
    [SceneBuilder(MapaNovoLayout.SceneName)]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        var city = MapaNovoBuilder.Build(ctx, MapaNovoBuilder.DefaultSeed);
        while (city.MoveNext()) yield return city.Current;
        GameplayRig.Build(ctx);
    }

    /// <summary>The same city without the game on it (for looking at the map and testing it alone).</summary>
    public const string CityOnlySceneName = "MapaNovo-cidade";

    [SceneBuilder(CityOnlySceneName)]
    public static IEnumerator BuildCityOnly(SceneBuildContext ctx) => MapaNovoBuilder.Build(ctx, MapaNovoBuilder.DefaultSeed);
}
