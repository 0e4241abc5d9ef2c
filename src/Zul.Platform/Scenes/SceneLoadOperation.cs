namespace Zul.Platform;

/// <summary>An asynchronous scene load: progress 0..0.9 while building, 1 when the scene is active.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 and waits; set it true to let the scene come up.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void RaiseCompleted()
    {
        var handlers = Completed;
        if (handlers is null) return;
        foreach (Action<SceneLoadOperation> h in handlers.GetInvocationList())
            Engine.Current.Guard(null, "scene load completed", () => h(this));
    }
}
