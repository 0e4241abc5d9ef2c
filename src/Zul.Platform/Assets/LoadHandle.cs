namespace Zul.Platform;

public enum LoadStatus { None, Succeeded, Failed }

/// <summary>
/// The handle of one asynchronous load. Completion is raised on the main thread, in completion order.
/// A handle holds a reference on its asset until <see cref="Release"/>.
/// </summary>
public abstract class LoadHandle : CustomYieldInstruction
{
    internal LoadHandle(AssetCatalogueCore owner, string key)
    {
        Owner = owner;
        Key = key;
    }

    internal AssetCatalogueCore Owner { get; }

    public string Key { get; }

    public LoadStatus Status { get; internal set; } = LoadStatus.None;

    public bool IsDone { get; internal set; }

    /// <summary>Why a load failed, or null.</summary>
    public string? Error { get; internal set; }

    internal bool released;

    /// <summary>False once released (and for a handle that was never made).</summary>
    public bool IsValid() => !released;

    public override bool KeepWaiting => !IsDone && !released;

    public float PercentComplete => IsDone ? 1f : 0f;

    /// <summary>Gives the asset back; the handle is no longer valid. Releasing twice is a no-op.</summary>
    public void Release() => Owner.Release(this);

    internal abstract object? ResultObject { get; }

    internal abstract void Complete(LoadStatus status, object? result, string? error);
}

public sealed class LoadHandle<T> : LoadHandle where T : class
{
    Action<LoadHandle<T>>? completed;

    internal LoadHandle(AssetCatalogueCore owner, string key) : base(owner, key) { }

    public T? Result { get; private set; }

    internal override object? ResultObject => Result;

    /// <summary>Raised once, on the main thread, when the load finishes. Subscribing to a finished handle calls at once.</summary>
    public event Action<LoadHandle<T>> Completed
    {
        add
        {
            if (IsDone) { Engine.Current.Guard(null, $"load completed '{Key}'", () => value(this)); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    internal override void Complete(LoadStatus status, object? result, string? error)
    {
        Status = status;
        Result = result as T;
        if (status == LoadStatus.Succeeded && Result is null && result is not null)
        {
            Status = LoadStatus.Failed;
            Error = $"asset '{Key}' is a {result.GetType().Name}, not a {typeof(T).Name}";
        }
        else Error = error;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (Action<LoadHandle<T>> h in handlers.GetInvocationList())
            Engine.Current.Guard(null, $"load completed '{Key}'", () => h(this));
    }
}
