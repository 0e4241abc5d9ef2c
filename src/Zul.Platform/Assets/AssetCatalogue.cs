/*
 * Shares one load per key among callers and hands each of them a handle that must be released. A
 * request attaches its handle to the key's entry. The first one starts the provider, and later
 * ones join the running load or reuse its result. Finished loads go into a ready queue, and the
 * per-frame Pump completes the handles from there, so a handle does not complete inside the call
 * that created it. Releasing handles lowers the entry's count, and at zero the asset is dropped.
 * The collections have no locks: a worker runs only the provider and posts its result to the
 * engine's main queue.
 */
namespace Zul.Platform;

/// <summary>
/// Static access to the asset catalogue: assets loaded asynchronously by reference (wheel meshes,
/// textures, shop interiors). Providers run on worker threads; completions come back on the main
/// thread, in the order the loads finished.
/// </summary>
public static class AssetCatalogue
{
    /// <summary>
    /// Looked up on every call, so the static methods follow whichever engine is current.
    /// </summary>
    static AssetCatalogueCore C => Engine.Current.Assets;

    public static LoadHandle<T> LoadAssetAsync<T>(AssetReference reference) where T : class => C.LoadAsync<T>(reference.Key);

    public static LoadHandle<T> LoadAssetAsync<T>(string key) where T : class => C.LoadAsync<T>(key);

    /// <summary>Loads a template and builds it under <paramref name="parent"/>; releasing the handle destroys the copy.</summary>
    public static LoadHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool inWorldSpace = false) =>
        C.InstantiateAsync(reference.Key, parent, inWorldSpace);

    public static void Release(LoadHandle? handle) => handle?.Release();

    /// <summary>Handles made and not yet released (tests prove nothing leaks across scene changes).</summary>
    public static int LiveHandles => C.LiveHandles;

    public static bool Exists(string key) => C.Exists(key);
}

/// <summary>The asset catalogue of one engine.</summary>
public sealed class AssetCatalogueCore
{
    /// <summary>Content registers its providers here once per process; every new engine gets them.</summary>
    public static readonly List<Action<AssetCatalogueCore>> Installers = new();

    sealed class Entry
    {
        public required string Key;
        /// <summary>
        /// Counts attached handles that are not yet released, including the inner template handles
        /// of InstantiateAsync.
        /// </summary>
        public int Refs;
        public LoadStatus Status;
        public object? Asset;
        public string? Error;
        /// <summary>
        /// True while a provider runs. Status stays None during that time, so this flag is what
        /// stops a second request from starting the provider again.
        /// </summary>
        public bool Loading;
        public readonly List<LoadHandle> Waiting = new();
    }

    sealed class Pending
    {
        public required LoadHandle Handle;
        public required Entry Entry;
        /// <summary>
        /// Game time from which Pump may deliver this completion.
        /// </summary>
        public double Due;
        public long Seq;
    }

    readonly Engine engine;
    readonly Dictionary<string, Func<object?>> exact = new(StringComparer.Ordinal);
    readonly List<(string Prefix, Func<string, object?> Load)> prefixes = new();
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<Pending> ready = new();
    /// <summary>
    /// Handles given to callers. The inner handle of an instantiate is left out, so one
    /// InstantiateAsync counts as one.
    /// </summary>
    readonly HashSet<LoadHandle> live = new();
    /// <summary>
    /// Ties an instantiate handle to the template handle it holds and to the built copy, which is
    /// null until the template has arrived.
    /// </summary>
    readonly Dictionary<LoadHandle, (LoadHandle<Template> Inner, GameObject? Instance)> instances = new();
    long seq;

    internal AssetCatalogueCore(Engine engine)
    {
        this.engine = engine;
        // Iterates over a copy, so an installer that adds to the list does not break the loop.
        foreach (var install in Installers.ToArray()) install(this);
    }

    // Test controls.

    /// <summary>Extra game-time seconds before a load's completion is delivered (per key).</summary>
    public Func<string, float>? Latency { get; set; }

    /// <summary>Keys for which a load fails as if the asset were broken.</summary>
    public Func<string, bool>? FailWhen { get; set; }

    /// <summary>Run providers on the calling thread (completion still comes at the next frame).</summary>
    public bool InlineProviders { get; set; }

    public int LiveHandles => live.Count;

    public int LoadedAssets => entries.Count(e => e.Value.Status == LoadStatus.Succeeded);

    // Providers.

    public void Register(string key, Func<object?> load) => exact[key] = load;

    public void Register(string key, object asset) => exact[key] = () => asset;

    public void RegisterTemplate(string key, Template template) => exact[key] = () => template;

    /// <summary>A provider for every key that starts with <paramref name="prefix"/>; it gets the whole key.</summary>
    public void RegisterPrefix(string prefix, Func<string, object?> load) => prefixes.Add((prefix, load));

    /// <summary>
    /// Checks registration only and runs no provider, so a key that exists can still fail to load.
    /// </summary>
    public bool Exists(string key) => key is not null && (exact.ContainsKey(key) || prefixes.Any(p => key.StartsWith(p.Prefix, StringComparison.Ordinal)));

    /// <summary>
    /// An exact key wins over any prefix, and among prefixes the latest registered wins: with "a/"
    /// and then "a/b/" registered, "a/b/c" goes to "a/b/".
    /// </summary>
    Func<object?>? ProviderFor(string key)
    {
        if (exact.TryGetValue(key, out var p)) return p;
        for (int i = prefixes.Count - 1; i >= 0; i--)
        {
            var (prefix, load) = prefixes[i];
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return () => load(key);
        }
        return null;
    }

    // Loads.

    public LoadHandle<T> LoadAsync<T>(string key) where T : class
    {
        key ??= "";
        var h = new LoadHandle<T>(this, key);
        live.Add(h);
        Attach(h, key);
        return h;
    }

    void Attach(LoadHandle h, string key)
    {
        if (!entries.TryGetValue(key, out var e)) entries[key] = e = new Entry { Key = key };
        e.Refs++;
        // A result is already there, so no provider runs, but delivery still goes through the
        // queue and its latency.
        if (e.Status != LoadStatus.None) { Enqueue(h, e); return; }
        e.Waiting.Add(h);
        if (e.Loading) return;
        e.Loading = true;
        var provider = ProviderFor(key);
        bool fail = FailWhen?.Invoke(key) ?? false;
        if (provider is null || fail)
        {
            string why = provider is null ? $"no asset is registered under '{key}'" : $"load of '{key}' failed (injected)";
            // Fails without running a provider, yet the handle still learns of it from Pump.
            Finished(e, null, why);
            return;
        }
        if (InlineProviders) { RunProvider(e, provider); return; }
        var eng = engine;
        var work = Task.Run(() =>
        {
            object? result = null;
            string? error = null;
            try { result = provider(); if (result is null) error = $"asset '{key}' loaded as nothing"; }
            catch (Exception ex) { error = $"asset '{key}' failed to load: {ex.GetType().Name}: {ex.Message}"; }
            // Entry state changes only once the main queue runs this, not on the worker.
            eng.MainQueue.Post(() => Finished(e, result, error));
        });
        engine.TrackBackground(work);
    }

    void RunProvider(Entry e, Func<object?> provider)
    {
        object? result = null;
        string? error = null;
        try { result = provider(); if (result is null) error = $"asset '{e.Key}' loaded as nothing"; }
        catch (Exception ex) { error = $"asset '{e.Key}' failed to load: {ex.GetType().Name}: {ex.Message}"; }
        Finished(e, result, error);
    }

    void Finished(Entry e, object? result, string? error)
    {
        e.Loading = false;
        if (error is null && result is not null) { e.Status = LoadStatus.Succeeded; e.Asset = result; }
        else { e.Status = LoadStatus.Failed; e.Error = error; }
        var waiting = e.Waiting.ToArray();
        e.Waiting.Clear();
        foreach (var h in waiting) Enqueue(h, e);
        // Every handle was released during the load. Release leaves a loading entry in place, so
        // the drop happens here.
        if (e.Refs <= 0) Drop(e);
    }

    void Enqueue(LoadHandle h, Entry e)
    {
        // Latency counts from the moment of queueing, and negative values count as 0: at time 10
        // with latency 0.5, the completion is due at 10.5.
        double due = engine.Clock.Time + Math.Max(0f, Latency?.Invoke(e.Key) ?? 0f);
        ready.Add(new Pending { Handle = h, Entry = e, Due = due, Seq = ++seq });
    }

    /// <summary>Delivers finished loads whose time has come, in the order they finished. Called every frame.</summary>
    internal void Pump()
    {
        if (ready.Count == 0) return;
        double now = engine.Clock.Time;
        // Sequence breaks ties between equal due times. The list is a snapshot, so loads that a
        // completion handler requests wait for a later Pump.
        var due = ready.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
        if (due.Count == 0) return;
        foreach (var p in due) ready.Remove(p);
        foreach (var p in due)
        {
            // A handler earlier in this batch may have released this handle, and its entry may
            // already be dropped.
            if (p.Handle.released) continue;
            var e = p.Entry;
            if (e.Status == LoadStatus.Failed) Log.Warning($"Asset load failed: {e.Error}");
            p.Handle.Complete(e.Status, e.Asset, e.Error);
            // A failure is not kept: the next request tries again.
            if (e.Status == LoadStatus.Failed && e.Waiting.Count == 0 && !ready.Any(r => r.Entry == e))
            {
                e.Status = LoadStatus.None;
                e.Error = null;
            }
        }
    }

    public LoadHandle<GameObject> InstantiateAsync(string key, Transform? parent, bool inWorldSpace)
    {
        var gh = new LoadHandle<GameObject>(this, key ?? "");
        live.Add(gh);
        var inner = new LoadHandle<Template>(this, key ?? "");
        instances[gh] = (inner, null);
        Attach(inner, key ?? "");
        // Subscribing after Attach misses nothing, because even a cached template completes only
        // from Pump.
        inner.Completed += th =>
        {
            if (gh.released) { th.Release(); return; }
            if (th.Status != LoadStatus.Succeeded || th.Result is null)
            {
                // The instances record stays, so the template reference is held until the caller
                // releases the failed handle.
                gh.Complete(LoadStatus.Failed, null, th.Error ?? $"'{key}' is not a template");
                return;
            }
            GameObject go;
            try
            {
                // The parent may have been destroyed while the template loaded; the copy is then
                // built without one.
                var p = parent.IsAlive() ? parent : null;
                go = engine.Instantiate(th.Result, p, inWorldSpace);
            }
            catch (Exception ex)
            {
                engine.ReportException(null, $"instantiate '{key}'", ex);
                gh.Complete(LoadStatus.Failed, null, ex.Message);
                return;
            }
            // Recorded before completing, so a handler that releases the handle at once also
            // destroys the copy.
            instances[gh] = (th, go);
            gh.Complete(LoadStatus.Succeeded, go, null);
        };
        return gh;
    }

    internal void Release(LoadHandle h)
    {
        if (h.released) return;
        // Set before any cleanup, so a repeated or nested release returns early and the count
        // drops once per handle.
        h.released = true;
        live.Remove(h);
        if (instances.Remove(h, out var inst))
        {
            if (inst.Instance.IsAlive()) engine.Destroy(inst.Instance);
            // Gives back the template reference after the copy is destroyed; the inner handle then
            // takes the ordinary path below.
            Release(inst.Inner);
            return;
        }
        if (!entries.TryGetValue(h.Key, out var e)) return;
        e.Waiting.Remove(h);
        e.Refs--;
        // With a provider still running, the entry stays so that a new request can join it;
        // Finished drops it if none does.
        if (e.Refs <= 0 && !e.Loading) Drop(e);
    }

    void Drop(Entry e)
    {
        entries.Remove(e.Key);
        // Disposable assets are disposed with their entry, except templates.
        if (e.Asset is IDisposable d && e.Asset is not Template)
        {
            try { d.Dispose(); } catch (Exception ex) { Log.Warning($"asset '{e.Key}' failed to unload: {ex.Message}"); }
        }
        e.Asset = null;
    }

    /// <summary>
    /// Releases copies and references first. Entries still loading survive that, so the second loop
    /// drops them. Both loops walk copies because the calls change the collections.
    /// </summary>
    internal void Shutdown()
    {
        foreach (var h in live.ToArray()) Release(h);
        foreach (var e in entries.Values.ToArray()) Drop(e);
        ready.Clear();
    }
}
