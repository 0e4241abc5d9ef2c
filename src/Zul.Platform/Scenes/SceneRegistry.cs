namespace Zul.Platform;

/// <summary>Scene builders that every new engine registers (content adds them once per process).</summary>
public static class SceneRegistry
{
    public static readonly List<Action<SceneSet>> Installers = new();
}
