namespace Zul.Platform;

/// <summary>
/// What a scene builder sees while it runs: the scene it fills and a progress it reports (0..1).
/// A builder is a routine: yield null to let a frame pass, or a Task to wait for work on another thread.
/// </summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    float progress;

    /// <summary>How far the build is, 0..1; the load operation reports it as 0..0.9.</summary>
    public float Progress
    {
        get => progress;
        set => progress = MathUtil.Clamp01(value);
    }
}

/// <summary>Builds a scene's objects; registered by name.</summary>
public delegate IEnumerator SceneBuilder(SceneBuildContext context);
