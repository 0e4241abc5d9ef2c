using Zul.Content.World;

namespace Zul.Content.Scenes;

/// <summary>The gameplay map: the city, its beach, the dirt road and every named place and point.</summary>
public static class MapaNovoScene
{
    [SceneBuilder(MapaNovoLayout.SceneName)]
    public static IEnumerator Build(SceneBuildContext ctx) => MapaNovoBuilder.Build(ctx, MapaNovoBuilder.DefaultSeed);
}
