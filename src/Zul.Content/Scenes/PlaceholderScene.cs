namespace Zul.Content.Scenes;

/// <summary>An empty scene with a marker object; the window shows its placeholder view over it.</summary>
public static class PlaceholderScene
{
    [SceneBuilder("placeholder")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        _ = new GameObject("Placeholder");
        ctx.Progress = 1f;
        yield break;
    }
}
