/*
 * Keeps an engine's scenes and replaces them through queued loads; SceneManager is a static front
 * that forwards to the SceneSet of the current engine. LoadAsync puts a request in the queue, and
 * Process, called once per frame, takes one request at a time, steps its builder and finally
 * activates the new scene. While a builder step runs, the building field makes CreationTarget
 * point at the unfinished scene, so its new objects land there. Activation unloads the other
 * scenes except the one that holds persistent objects.
 */
namespace Zul.Platform;

/// <summary>Static access to the scenes of the running engine.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so calls follow Engine.Current when it changes. Event handlers,
    /// however, stay with the SceneSet they were added to.
    /// </summary>
    static SceneSet S => Engine.Current.Scenes;

    /// <summary>Makes a scene loadable by name.</summary>
    public static void Register(string name, SceneBuilder builder) => S.Register(name, builder);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    public static IReadOnlyCollection<string> RegisteredNames => S.RegisteredNames;

    /// <summary>Loads a scene in single mode: builds it over several frames, then unloads the others and activates it.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadAsync(name);

    /// <summary>Loads a scene in single mode, all at once at the end of this frame.</summary>
    public static SceneLoadOperation LoadScene(string name) => S.LoadAsync(name, immediate: true);

    public static Scene ActiveScene => S.Active;

    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);

    /// <summary>
    /// Searches loaded scenes, so a scene still being built gives null; with equal names the first
    /// one loaded wins.
    /// </summary>
    public static Scene? GetSceneByName(string name) => S.Loaded.FirstOrDefault(s => s.Name == name);

    public static IReadOnlyList<Scene> LoadedScenes => S.Loaded;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }
}

/// <summary>The scenes of one engine: registered builders, loaded scenes, the load in progress.</summary>
public sealed class SceneSet
{
    readonly Engine engine;
    readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly Queue<(SceneLoadOperation Op, bool Immediate)> queue = new();
    Scene active;
    /// <summary>
    /// Set just for the length of one builder step, and null between steps.
    /// </summary>
    Scene? building;
    /// <summary>
    /// Created by the first DontDestroyOnLoad call that gets a root object.
    /// </summary>
    Scene? dontDestroy;

    // The load in progress.
    SceneLoadOperation? op;
    Scene? opScene;
    SceneBuildContext? opContext;
    IEnumerator? opBuilder;
    Task? opWaitTask;
    bool opImmediate;
    /// <summary>
    /// True once the builder has ended; the load may then wait several frames for
    /// AllowSceneActivation.
    /// </summary>
    bool opBuilt;

    internal SceneSet(Engine engine)
    {
        this.engine = engine;
        // Starting with a loaded scene means there is an active scene, and a place for new
        // objects, before any load.
        active = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(active);
    }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Registering a name again replaces its builder.
    /// </summary>
    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    public Scene Active => active;

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>
    /// Turns false before the events of the last queued load are raised, because Activate clears op
    /// first.
    /// </summary>
    public bool IsLoading => op is not null || queue.Count > 0;

    /// <summary>Where a new object goes: the scene being built while its builder runs, else the active scene.</summary>
    internal Scene CreationTarget => building ?? active;

    /// <summary>
    /// Refuses unloaded scenes and the persistent one. Choosing the scene that is already active
    /// succeeds without raising the event.
    /// </summary>
    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene == dontDestroy) return false;
        if (scene == active) return true;
        var old = active;
        active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null) return;
        if (go.Transform.Parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects: '{go.Name}'");
            return;
        }
        dontDestroy ??= NewLoadedScene("DontDestroyOnLoad");
        if (go.Scene == dontDestroy) return;
        // Unload destroys whatever is in a scene's root list, so leaving the old list is what lets
        // the object survive.
        go.Scene.RemoveRoot(go);
        dontDestroy.AddRoot(go);
        go.Transform.MoveRootToScene(dontDestroy);
    }

    Scene NewLoadedScene(string name)
    {
        var s = new Scene(name) { IsLoaded = true };
        loaded.Add(s);
        return s;
    }

    /// <summary>
    /// An unknown name gives an operation that is already done, with progress 0 and no Completed
    /// event, so a routine that yields it does not hang.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name, bool immediate = false)
    {
        var o = new SceneLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not known; known scenes: {string.Join(", ", builders.Keys)}");
            o.IsDone = true;
            o.Progress = 0;
            return o;
        }
        queue.Enqueue((o, immediate));
        return o;
    }

    /// <summary>Advances the load in progress; called once per frame, after rendering.</summary>
    internal void Process()
    {
        if (op is null)
        {
            if (queue.Count == 0) return;
            var (next, immediate) = queue.Dequeue();
            op = next;
            opImmediate = immediate;
            opScene = new Scene(next.SceneName);
            opContext = new SceneBuildContext(opScene);
            // For a builder written as an iterator, this call runs none of its body; that starts
            // with the first MoveNext.
            opBuilder = builders[next.SceneName](opContext);
            opBuilt = false;
            opWaitTask = null;
        }

        // A load can start, build and activate within one call, which is how an immediate load
        // finishes in a single frame.
        if (!opBuilt) StepBuilder();
        if (!opBuilt) return;
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return;
        Activate();
    }

    void StepBuilder()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (opWaitTask is not null)
            {
                if (!opWaitTask.IsCompleted)
                {
                    if (!opImmediate) return;
                    // Wait rethrows the task's failure; it is swallowed here because the IsFaulted
                    // check below logs it for both kinds of load.
                    try { opWaitTask.Wait(); } catch (AggregateException) { }
                }
                if (opWaitTask.IsFaulted) Log.Error($"Scene '{op!.SceneName}' build task failed: {opWaitTask.Exception?.GetBaseException()}");
                opWaitTask = null;
            }
            bool more;
            building = opScene;
            engine.Lifecycle.BeginBuild();
            try { more = opBuilder!.MoveNext(); }
            catch (Exception e)
            {
                // A failed builder counts as finished, so the scene still comes up with the
                // objects made so far.
                Log.Error($"Scene '{op!.SceneName}' failed to build at frame {engine.Clock.FrameCount}: {e}");
                more = false;
            }
            finally
            {
                engine.Lifecycle.EndBuild();
                building = null;
            }
            // Scaled so that activation owns the last tenth: a builder at 0.5 is reported as 0.45.
            op!.Progress = 0.9f * opContext!.Progress;
            if (!more) { opBuilt = true; return; }
            // The builder is not resumed until the task completes. A normal load looks again next
            // frame, an immediate one loops back and blocks on it.
            if (opBuilder!.Current is Task t) { opWaitTask = t; engine.TrackBackground(t); if (!opImmediate) return; }
            // A few steps per frame while there is time; the progress bar still moves.
            if (!opImmediate && sw.Elapsed.TotalMilliseconds > 12) return;
        }
    }

    void Activate()
    {
        var newScene = opScene!;
        var finished = op!;
        // Cleared before any handler runs, so a load requested from a handler is queued and begins
        // in a later Process call.
        op = null; opScene = null; opBuilder = null; opContext = null;

        // Works on a copy, since Unload removes entries from the list.
        foreach (var old in loaded.ToArray())
        {
            if (old == dontDestroy) continue;
            Unload(old);
        }
        newScene.IsLoaded = true;
        loaded.Add(newScene);
        var previous = active;
        active = newScene;
        engine.Lifecycle.SceneActivated(newScene);
        finished.Progress = 1f;
        finished.IsDone = true;
        // Raised after the operation is marked done. The previous scene has been unloaded by now,
        // so handlers must not expect its objects.
        ActiveSceneChanged?.Invoke(previous, newScene);
        SceneLoaded?.Invoke(newScene);
        finished.RaiseCompleted();
    }

    /// <summary>
    /// Roots are destroyed while the scene still counts as loaded, and its data is cleared last, so
    /// SceneUnloaded handlers can still read it.
    /// </summary>
    void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) engine.Lifecycle.DestroyObject(root);
        scene.IsLoaded = false;
        scene.IsUnloaded = true;
        loaded.Remove(scene);
        engine.NoteSceneUnloaded(scene);
        SceneUnloaded?.Invoke(scene);
        scene.ClearData();
    }

    /// <summary>Tears every scene down (engine shutdown).</summary>
    internal void UnloadAll()
    {
        // Unlike Activate, this also takes the persistent scene, hence the reset below.
        foreach (var s in loaded.ToArray()) Unload(s);
        dontDestroy = null;
    }
}
