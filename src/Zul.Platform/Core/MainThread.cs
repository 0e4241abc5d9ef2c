using System.Collections.Concurrent;

namespace Zul.Platform;

/// <summary>
/// The one way for another thread (asset loads, downloads, ad callbacks, the file picker) to touch
/// the game: post an action; the engine runs it on the main loop at the start of the next frame.
/// </summary>
public static class MainThread
{
    public static void Post(Action action) => Engine.Current.MainQueue.Post(action);

    /// <summary>True on the thread that runs the engine's frames.</summary>
    public static bool IsMainThread => Engine.Current.IsMainThread;
}

internal sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call began.</summary>
    public void Drain(Engine engine)
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++) engine.Guard(null, "posted action", a);
    }
}
