/*
 * Owns the state of one world and advances it a frame at a time. The host calls RunFrame, which
 * updates the clock, runs fixed steps, component updates, timed calls, routines and rendering, and
 * only then carries out queued destroys and scene changes. Component and system calls go through
 * guards that report exceptions and let the frame go on. Systems are made on demand or added by
 * the host and run in their Order. Dispose quits first, while the systems still work, then shuts
 * them down; after it RunFrame throws.
 */
using System.Diagnostics;

namespace Zul.Platform;

/// <summary>
/// One running game world: scenes, objects, the clock and the frame. A host owns it and drives
/// <see cref="RunFrame"/>. Static facades (Time, SceneManager, Resources...) reach the current engine.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? current;

    /// <summary>The engine static facades use; a bare one is made when none exists yet.</summary>
    public static Engine Current
    {
        get => current ??= new Engine();
        private set => current = value;
    }

    public static bool HasCurrent => current is not null;

    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemByType = new();
    /// <summary>
    /// AddSystem replaces this array and never edits it, so a loop already running over it is
    /// undisturbed; a system added meanwhile joins from the next loop.
    /// </summary>
    EngineSystem[] systemSnapshot = [];
    readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due is in Clock.Time seconds, which are scaled, so a delay does not run down while TimeScale
    /// is 0.
    /// </summary>
    readonly List<(EngineObject Obj, double Due)> delayedDestroys = new();
    int mainThreadId;
    bool disposed;

    public Engine()
    {
        Clock = new EngineClock();
        Registry = new ComponentRegistry();
        Lifecycle = new LifecycleRunner(this);
        TimedCalls = new TimedCalls(this);
        Routines = new RoutineRunner(this);
        MainQueue = new MainThreadQueue();
        Scenes = new SceneSet(this);
        // Installers run before current is set at the end of the constructor, so they must work on
        // the argument they get and not through Engine.Current.
        foreach (var install in SceneRegistry.Installers.ToArray()) install(Scenes);
        Resources = new ResourceStore();
        foreach (var install in ResourceStore.Installers.ToArray()) install(Resources);
        Assets = new AssetCatalogueCore(this);
        mainThreadId = Environment.CurrentManagedThreadId;
        current = this;
    }

    public EngineClock Clock { get; }
    internal ComponentRegistry Registry { get; }
    internal LifecycleRunner Lifecycle { get; }
    internal TimedCalls TimedCalls { get; }
    internal RoutineRunner Routines { get; }
    internal MainThreadQueue MainQueue { get; }
    public SceneSet Scenes { get; }
    public ResourceStore Resources { get; }
    public AssetCatalogueCore Assets { get; }

    /// <summary>True when the host has no window (systems then record and draw nothing).</summary>
    public bool Headless { get; set; } = true;

    /// <summary>Around the systems' Render phase: the window host opens and closes the frame's drawing here.</summary>
    public event Action? RenderBegin;
    public event Action? RenderEnd;

    /// <summary>Raised when a frame's component call throws (after it is logged).</summary>
    public event Action<Exception>? ExceptionLogged;

    /// <summary>How many component calls have thrown since start.</summary>
    public int ExceptionCount { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Makes this engine the current one (hosts do it; tests with several engines too).</summary>
    public void MakeCurrent()
    {
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    // Systems.

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // The lookup is by exact type: a system registered as a subclass is not found under its
        // base type.
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Engine = this };
        AddSystem(made);
        return made;
    }

    public T? TryGetSystem<T>() where T : EngineSystem => systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        if (systemByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already part of the engine");
        system.Engine = this;
        systems.Add(system);
        systemByType[system.GetType()] = system;
        // The sort is stable, so systems with equal Order run in the order they were added. Order
        // is read only here; changing it later has no effect until another system is added.
        systemSnapshot = systems.OrderBy(x => x.Order).ToArray();
    }

    public IReadOnlyList<EngineSystem> Systems => systemSnapshot;

    // Work on other threads that the frame will hear about (asset providers, scene build tasks).

    readonly List<Task> background = new();

    internal void TrackBackground(Task t)
    {
        lock (background)
        {
            // Dropping finished tasks at each addition keeps the list from growing over a long
            // run.
            background.RemoveAll(x => x.IsCompleted);
            background.Add(t);
        }
    }

    /// <summary>Blocks until the background work started so far has finished (headless hosts, for frames that are deterministic).</summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        Task[] pending;
        lock (background)
        {
            background.RemoveAll(x => x.IsCompleted);
            // The wait runs on a copy outside the lock, so other threads can still track tasks
            // meanwhile; those are not waited for.
            pending = background.ToArray();
        }
        if (pending.Length == 0) return true;
        // False means the timeout passed. A failed or cancelled task makes WaitAll throw once all
        // have ended, and that still counts as finished, so true does not mean success.
        try { return Task.WaitAll(pending, timeout); }
        catch (AggregateException) { return true; }
    }

    // Objects.

    internal void NoteCreated(GameObject go) { }

    internal void NoteDestroyed(GameObject go) { }

    internal void NoteComponentDestroyed(Component c)
    {
        // Each system is guarded by itself, so one that throws does not keep the others from
        // dropping the component.
        foreach (var s in systemSnapshot)
        {
            try { s.ComponentDestroyed(c); }
            catch (Exception e) { ReportException(null, s.GetType().Name + ".ComponentDestroyed", e); }
        }
    }

    internal void NoteSceneUnloaded(Scene scene)
    {
        foreach (var s in systemSnapshot)
        {
            try { s.SceneUnloaded(scene); }
            catch (Exception e) { ReportException(null, s.GetType().Name + ".SceneUnloaded", e); }
        }
        // Scene data is disposed after the systems were told, so they can still use it in
        // SceneUnloaded.
        foreach (var d in scene.AllData)
            if (d is IDisposable disposable) disposable.Dispose();
    }

    public GameObject Instantiate(Template template, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject root;
        // Lifecycle calls are held back until EndBuild, so Awake finds the object already parented
        // and placed. The finally block keeps begin and end paired even when the template throws.
        Lifecycle.BeginBuild();
        try
        {
            root = template.Build();
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
            // The pose is set after parenting, so SetParent cannot alter it.
            if (position is not null) root.Transform.Position = position.Value;
            if (rotation is not null) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
        return root;
    }

    /// <summary>Builds objects without lifecycle calls; everything made inside comes up together when it is disposed.</summary>
    public IDisposable Building()
    {
        Lifecycle.BeginBuild();
        return new BuildScope(Lifecycle);
    }

    sealed class BuildScope(LifecycleRunner lifecycle) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            // A second Dispose must not call EndBuild again, as that would unbalance the count of
            // begins and ends.
            if (done) return;
            done = true;
            lifecycle.EndBuild();
        }
    }

    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0f && float.IsFinite(delay))
        {
            // A delayed object is not marked as pending until its time comes. It may be listed
            // several times: the earliest entry destroys it and the others are dropped later.
            delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }
        // The flag keeps an object from entering the queue twice in one frame.
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    public void DestroyNow(EngineObject? obj)
    {
        // Tears down at once, without the queue; null and objects of other kinds are ignored.
        switch (obj)
        {
            case null: return;
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
        }
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Walking backwards lets RemoveAt shift only entries that were already visited.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroys[i];
                if (obj.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
                // The epsilon lets an entry go this frame when rounding leaves the clock a hair
                // short of its due time.
                if (Clock.Time + TimedCalls.TimeEpsilon >= due)
                {
                    delayedDestroys.RemoveAt(i);
                    // Without a delay this moves the object to destroyQueue, which is emptied just
                    // below in the same call.
                    Destroy(obj);
                }
            }
        }
        // OnDestroy code may queue more objects, so the queue is copied, cleared and run again, up
        // to 16 rounds. Whatever is left stays queued for the next frame, so a chain that keeps
        // destroying cannot hang this one.
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    // The frame.

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of the host's clock.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Engine));
        // Static facades used by code in this frame must reach this engine, even if another ran
        // last.
        current = this;
        var c = Clock;
        // A NaN, infinite or negative delta counts as 0; the frame still runs and is counted.
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        // A capture delta replaces the host's time; otherwise long frames are cut to the maximum.
        // Only game time is cut: with a maximum of 0.1 and TimeScale 0.5, a 2 second frame adds 2
        // to UnscaledTime but 0.05 to Time.
        float dt = c.CaptureDeltaTime > 0f ? c.CaptureDeltaTime : MathF.Min(unscaledDelta, c.MaximumDeltaTime);
        c.FrameCount++;
        c.UnscaledDeltaTime = unscaledDelta;
        c.UnscaledTime += unscaledDelta;
        c.frameDeltaTime = dt * c.TimeScale;
        c.DeltaTime = c.frameDeltaTime;
        c.Time += c.frameDeltaTime;

        foreach (var s in systemSnapshot) GuardSystem(s, "FrameBegin", static x => x.FrameBegin());
        MainQueue.Drain(this);
        Assets.Pump();

        // Fixed steps.
        c.fixedAccumulator += c.frameDeltaTime;
        int steps = 0;
        // Time left over carries to later frames: with a step of 0.02, a frame of 0.05 runs two
        // steps and keeps 0.01. The 1e-9 tolerance stops rounding from delaying a step that is
        // due.
        while (c.fixedAccumulator >= c.FixedDeltaTime - 1e-9)
        {
            // At the cap the backlog is dropped, so a slow frame does not leave ever more steps to
            // catch up on.
            if (steps >= c.MaxFixedStepsPerFrame) { c.fixedAccumulator = 0; break; }
            c.fixedAccumulator -= c.FixedDeltaTime;
            steps++;
            c.InFixedStep = true;
            // Code that reads DeltaTime inside a fixed step gets the step length; the frame's
            // value is restored after each step.
            c.DeltaTime = c.FixedDeltaTime;
            c.FixedTime += c.FixedDeltaTime;
            // Start must come before a component's first FixedUpdate; the same call before Update
            // picks up components that became active since.
            Lifecycle.RunPendingStarts();
            // The loop runs on a snapshot because callbacks may add or remove components, so each
            // entry is checked again in case an earlier call disabled or destroyed it.
            foreach (var b in Lifecycle.FixedList.Snapshot())
                if (b.live && !b.IsDestroyed) Guard(b, "FixedUpdate", static x => x.FixedUpdate());
            float fdt = c.FixedDeltaTime;
            // Systems step after FixedUpdate, so they see what components set in this same step.
            foreach (var s in systemSnapshot) GuardSystem(s, "FixedStep", x => x.FixedStep(fdt));
            Routines.RunAfterFixedStep();
            c.InFixedStep = false;
            c.DeltaTime = c.frameDeltaTime;
        }

        foreach (var s in systemSnapshot) GuardSystem(s, "PreUpdate", static x => x.PreUpdate());
        Lifecycle.RunPendingStarts();
        foreach (var b in Lifecycle.UpdateList.Snapshot())
            if (b.live && !b.IsDestroyed) Guard(b, "Update", static x => x.Update());
        TimedCalls.Run();
        Routines.Run();
        float adt = c.DeltaTime;
        foreach (var s in systemSnapshot) GuardSystem(s, "Animate", x => x.Animate(adt));
        // LateUpdate follows the Animate phase and so sees this frame's animated state.
        foreach (var b in Lifecycle.LateList.Snapshot())
            if (b.live && !b.IsDestroyed) Guard(b, "LateUpdate", static x => x.LateUpdate());
        RenderBegin?.Invoke();
        foreach (var s in systemSnapshot) GuardSystem(s, "Render", static x => x.Render());
        RenderEnd?.Invoke();
        // End-of-frame routines run before the destroys, so objects destroyed during this frame
        // are still there for them.
        Routines.RunEndOfFrame();
        ProcessDestroys();
        // Scene work comes after the destroys and outside the component loops, so it does not
        // change scenes under a running Update.
        Scenes.Process();
        foreach (var s in systemSnapshot) GuardSystem(s, "FrameEnd", static x => x.FrameEnd());
        if (Preferences.Store.HasPendingChanges) Preferences.Store.Flush();
    }

    /// <summary>Tells every live component the app was paused or resumed; preferences are flushed on pause.</summary>
    public void Pause(bool paused)
    {
        foreach (var comp in Registry.All())
            if (comp is Behaviour b && b.live && LifecycleInfo.For(b.GetType()).Has(LifecycleMethods.OnApplicationPause))
                Guard(b, "OnApplicationPause", x => x.OnApplicationPause(paused));
        if (paused) Preferences.Store.Flush();
    }

    /// <summary>Quit: OnApplicationQuit to every live component, then every scene is torn down and preferences flushed.</summary>
    public void Quit()
    {
        // Dispose also calls Quit, so this keeps a later Quit on a disposed engine from doing
        // anything.
        if (disposed) return;
        current = this;
        foreach (var comp in Registry.All())
            if (comp is Behaviour b && b.live && LifecycleInfo.For(b.GetType()).Has(LifecycleMethods.OnApplicationQuit))
                Guard(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
        // Scenes are unloaded after the quit calls, which therefore find them intact. The flush
        // comes last, to save preferences written during teardown as well.
        Scenes.UnloadAll();
        Preferences.Store.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        Quit();
        // Systems shut down in reverse Order, so later ones go before those that ran ahead of
        // them.
        foreach (var s in systemSnapshot.Reverse())
        {
            try { s.Dispose(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        Assets.Shutdown();
        TimedCalls.Clear();
        Routines.Clear();
        Registry.Clear();
        // Set only now because Quit above returns at once when the flag is set.
        disposed = true;
        // Code run during shutdown may have made another engine current; that one is left in
        // place.
        if (ReferenceEquals(current, this)) current = null;
    }

    // Guarded calls: one broken component never stops the frame.

    internal void Guard<T>(T target, string what, Action<T> call) where T : Behaviour
    {
        // Passing the target as an argument lets callers use static lambdas, which need no closure
        // for each component and frame.
        try { call(target); }
        catch (Exception e) { ReportException(target, what, e); }
    }

    /// <summary>
    /// This overload suits calls that capture their own state or have no owner.
    /// </summary>
    internal void Guard(Behaviour? owner, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportException(owner, what, e); }
    }

    void GuardSystem(EngineSystem s, string what, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { ReportException(null, s.GetType().Name + "." + what, e); }
    }

    /// <summary>Logs an exception from game code with the object, component and frame.</summary>
    public void ReportException(Component? owner, string what, Exception e)
    {
        // The count rises before logging and the event, so a listener already sees the new total.
        ExceptionCount++;
        string where = owner is null ? "" : $" on '{SafePath(owner)}' ({owner.GetType().Name})";
        Log.Error($"Exception in {what}{where} at frame {Clock.FrameCount}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        ExceptionLogged?.Invoke(e);
    }

    static string SafePath(Component c)
    {
        // A path may be unavailable for an object being torn down; "?" keeps the report itself
        // from failing.
        try { return c.Owner?.Path ?? "?"; }
        catch (Exception) { return "?"; }
    }

    /// <summary>
    /// Calls to this are left out unless the calling code is built with DEBUG defined, so its
    /// argument checks cost nothing in release builds.
    /// </summary>
    [Conditional("DEBUG")]
    internal void AssertMainThread()
    {
        Debug.Assert(IsMainThread, "engine state touched from another thread");
    }
}
