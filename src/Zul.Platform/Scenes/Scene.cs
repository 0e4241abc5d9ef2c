namespace Zul.Platform;

/// <summary>A loaded (or loading) scene: its root objects and per-scene data of the engine's systems.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    readonly Dictionary<Type, object> data = new();
    static int nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>True from activation until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public int RootCount => roots.Count;

    internal IReadOnlyList<GameObject> Roots => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>Per-scene state of an engine system (its physics world, say), created on first use.</summary>
    public T GetData<T>(Func<Scene, T> create) where T : class
    {
        if (data.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        data[typeof(T)] = made;
        return made;
    }

    public T? TryGetData<T>() where T : class => data.TryGetValue(typeof(T), out var d) ? (T)d : null;

    internal IEnumerable<object> AllData => data.Values;

    internal void ClearData() => data.Clear();

    public override string ToString() => $"Scene '{Name}'";
}
