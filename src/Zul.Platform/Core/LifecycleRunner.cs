/*
 * Turns changes in activity, enabling and lifetime into ordered calls on behaviours. A change
 * first updates flags, then Collect lists which behaviours must go down or come up, and Apply
 * makes the calls, downs first. During a build, or in a scene not yet loaded, the object is put in
 * a deferred list instead, which EndBuild or SceneActivated works off. A behaviour coming up for
 * the first time waits for RunPendingStarts, and only then enters the TickLists that supply the
 * per-frame passes. The awoken, live and started flags on each behaviour keep the steps from
 * repeating.
 */
namespace Zul.Platform;

/// <summary>
/// Brings components up and down as objects are created, activated, enabled and destroyed, and
/// keeps the per-phase lists of components that tick. Every call into a component is guarded.
/// </summary>
internal sealed class LifecycleRunner
{
    readonly Engine engine;
    /// <summary>
    /// Builds may nest; only the outermost EndBuild flushes.
    /// </summary>
    int buildDepth;
    /// <summary>
    /// The list keeps the order of arrival, the set keeps an object from being listed twice.
    /// </summary>
    readonly List<GameObject> deferred = new();
    readonly HashSet<GameObject> deferredSet = new();
    /// <summary>
    /// May hold duplicates, or behaviours that have since gone down; RunPendingStarts filters them.
    /// </summary>
    List<Behaviour> pendingStart = new();

    public readonly TickList FixedList = new(LifecycleMethods.FixedUpdate);
    public readonly TickList UpdateList = new(LifecycleMethods.Update);
    public readonly TickList LateList = new(LifecycleMethods.LateUpdate);

    public LifecycleRunner(Engine engine) => this.engine = engine;

    public bool Building => buildDepth > 0;

    /// <summary>While building, objects are put together without lifecycle calls; they come up together at the end.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--buildDepth > 0) return;
        FlushDeferred();
    }

    /// <summary>Objects created while the scene under construction is not yet loaded wait for its activation.</summary>
    void FlushDeferred()
    {
        if (deferred.Count == 0) return;
        // Copied and cleared first, because KeepDeferred puts objects of unloaded scenes back into
        // the same list during the loop.
        var roots = deferred.ToArray();
        deferred.Clear();
        deferredSet.Clear();
        var batch = new List<Behaviour>();
        var downs = new List<Behaviour>();
        foreach (var go in roots)
        {
            if (go.IsDestroyed || !go.Scene.IsLoaded) { KeepDeferred(go); continue; }
            Collect(go, batch, downs);
        }
        // A parent and its child can both be deferred, and Collect on the parent already reaches
        // the child, so duplicates are dropped.
        Apply(downs.Distinct().ToList(), batch.Distinct().ToList());
    }

    void KeepDeferred(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (deferredSet.Add(go)) deferred.Add(go);
    }

    internal void SceneActivated(Scene scene)
    {
        // Objects of a scene that just loaded come up together, sorted by execution order.
        var batch = new List<Behaviour>();
        var downs = new List<Behaviour>();
        // The walk from the roots below covers these objects, so they leave the deferred list;
        // otherwise a later flush would visit them again.
        foreach (var go in deferred.ToArray())
        {
            if (go.Scene == scene) { deferred.Remove(go); deferredSet.Remove(go); }
        }
        foreach (var root in scene.Roots.ToArray()) Collect(root, batch, downs);
        Apply(downs, batch);
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour) return;
        var go = c.GameObject;
        if (buildDepth > 0 || !go.Scene.IsLoaded) { KeepDeferred(go); return; }
        // On an inactive object even Awake waits; Collect picks the behaviour up when the object
        // is activated.
        if (!go.ActiveInHierarchy) return;
        var batch = new List<Behaviour>(1) { (Behaviour)c };
        Apply(null, batch);
    }

    /// <summary>After SetActive or SetParent: recompute activity below <paramref name="go"/> and run the calls it implies.</summary>
    public void RefreshActivation(GameObject go)
    {
        // A root has no parent to switch it off, so it counts as having an active one.
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool deactivated = UpdateActiveFlags(go, parentActive);
        if (deactivated) StopRoutinesBelow(go);
        // The root is deferred rather than this object, so the later flush walks the whole tree.
        if (buildDepth > 0 || !go.Scene.IsLoaded) { KeepDeferred(go.Transform.Root.GameObject); return; }
        var ups = new List<Behaviour>();
        var downs = new List<Behaviour>();
        Collect(go, ups, downs);
        Apply(downs, ups);
    }

    /// <summary>
    /// Disabling a behaviour takes it down but leaves its routines running; those stop when its
    /// object goes inactive or it is destroyed.
    /// </summary>
    public void RefreshEnabled(Behaviour b)
    {
        var go = b.GameObject;
        if (buildDepth > 0 || !go.Scene.IsLoaded) { KeepDeferred(go.Transform.Root.GameObject); return; }
        bool want = WantsLive(b);
        if (b.live && !want) Apply(new List<Behaviour> { b }, null);
        else if (!b.live && want) Apply(null, new List<Behaviour> { b });
    }

    /// <summary>
    /// Returns true if any object in the subtree went from active to inactive. With the parent off,
    /// a child whose own flag is on still becomes inactive.
    /// </summary>
    static bool UpdateActiveFlags(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf;
        bool deactivated = go.activeInHierarchy && !now;
        go.activeInHierarchy = now;
        // The |= operator does not short-circuit, so each child is updated even once the result is
        // true.
        foreach (var child in go.Transform.children)
            deactivated |= UpdateActiveFlags(child.GameObject, now);
        return deactivated;
    }

    void StopRoutinesBelow(GameObject go)
    {
        if (!go.ActiveInHierarchy)
            foreach (var c in go.components)
                if (c is Behaviour b) engine.Routines.StopAll(b);
        foreach (var child in go.Transform.children) StopRoutinesBelow(child.GameObject);
    }

    static bool WantsLive(Behaviour b) => b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Only gathers and makes no lifecycle calls, so user code cannot change the tree during the
    /// walk.
    /// </summary>
    static void Collect(GameObject go, List<Behaviour> ups, List<Behaviour> downs)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.components)
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            bool want = WantsLive(b);
            // A disabled behaviour on an active object still goes up for its Awake, but gets no
            // OnEnable until it is enabled.
            if (b.live && !want) downs.Add(b);
            else if ((!b.awoken && go.ActiveInHierarchy) || (!b.live && want)) ups.Add(b);
        }
        foreach (var child in go.Transform.children.ToArray()) Collect(child.GameObject, ups, downs);
    }

    void Apply(List<Behaviour>? downs, List<Behaviour>? ups)
    {
        if (downs is not null)
            foreach (var b in downs) BringDown(b);
        if (ups is null || ups.Count == 0) return;
        if (ups.Count > 1) SortByOrder(ups);
        // Each behaviour gets Awake and then OnEnable before the next one's Awake. State is
        // checked again at each step, since an earlier call may have destroyed, disabled or
        // deactivated a later behaviour.
        foreach (var b in ups)
        {
            if (b.IsDestroyed) continue;
            var go = b.GameObject;
            if (!b.awoken && go.ActiveInHierarchy)
            {
                // Set before the call, so a nested activation from inside Awake does not run it
                // again.
                b.awoken = true;
                if (Info(b).Has(LifecycleMethods.Awake)) engine.Guard(b, "Awake", static x => x.Awake());
            }
            if (!b.live && WantsLive(b)) BringUp(b);
        }
    }

    void BringUp(Behaviour b)
    {
        b.live = true;
        var info = Info(b);
        if (info.Has(LifecycleMethods.OnEnable)) engine.Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.live) return; // disabled itself in OnEnable
        // The first time up, ticking waits until Start has run; after that, enabling again
        // registers the ticks at once.
        if (!b.started) pendingStart.Add(b);
        else RegisterTicks(b, info);
    }

    void BringDown(Behaviour b)
    {
        if (!b.live) return;
        // Cleared before OnDisable runs, so a nested request to bring it down returns early.
        b.live = false;
        UnregisterTicks(b);
        if (Info(b).Has(LifecycleMethods.OnDisable)) engine.Guard(b, "OnDisable", static x => x.OnDisable());
    }

    void RegisterTicks(Behaviour b, LifecycleInfo info)
    {
        if (info.Has(LifecycleMethods.FixedUpdate)) FixedList.Add(b, info.Order);
        if (info.Has(LifecycleMethods.Update)) UpdateList.Add(b, info.Order);
        if (info.Has(LifecycleMethods.LateUpdate)) LateList.Add(b, info.Order);
    }

    void UnregisterTicks(Behaviour b)
    {
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
    }

    /// <summary>Start for every component that became live since the last call, in execution order, before any of them ticks.</summary>
    public void RunPendingStarts()
    {
        int guard = 0;
        // A Start may bring up more behaviours, which get their Start in a further round of this
        // call. After 64 rounds the rest wait for the next call, so endless spawning cannot hang
        // the frame.
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = pendingStart;
            pendingStart = new List<Behaviour>();
            if (batch.Count > 1) SortByOrder(batch);
            foreach (var b in batch)
            {
                // Disabling and enabling before Start queues a behaviour twice; the started flag
                // drops the second entry. One that is not live is dropped too, and BringUp queues
                // it again later.
                if (b.IsDestroyed || b.started || !b.live) continue;
                b.started = true;
                var info = Info(b);
                if (info.Has(LifecycleMethods.Start)) engine.Guard(b, "Start", static x => x.Start());
                if (b.live && !b.IsDestroyed) RegisterTicks(b, info);
            }
        }
    }

    /// <summary>Tears an object down now: OnDisable for everything live below it, then OnDestroy for everything awake.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = new List<GameObject>();
        Gather(go, all);
        // All OnDisable calls in the tree finish before the first OnDestroy. The objects are
        // marked destroyed only after both passes, so handlers still see them as existing.
        foreach (var g in all)
            foreach (var c in g.components)
                if (c is Behaviour b) BringDown(b);
        foreach (var g in all)
            foreach (var c in g.components.ToArray())
                FinishComponent(c);
        foreach (var g in all)
        {
            g.IsDestroyed = true;
            g.activeInHierarchy = false;
            engine.NoteDestroyed(g);
        }
        // Only the top object is unlinked; its descendants stay attached to it.
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else go.Scene.RemoveRoot(go);

        static void Gather(GameObject g, List<GameObject> into)
        {
            into.Add(g);
            foreach (var child in g.Transform.children) Gather(child.GameObject, into);
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("a transform goes only with its object");
        if (c is Behaviour b) BringDown(b);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyHandled) return;
        // Set before OnDestroy, so destroying the component again from inside that call does
        // nothing.
        c.destroyHandled = true;
        if (c is Behaviour b)
        {
            // A behaviour that never had Awake gets no OnDestroy. Routines are stopped afterwards,
            // which also catches those started in OnDestroy.
            if (b.awoken && Info(b).Has(LifecycleMethods.OnDestroy)) engine.Guard(b, "OnDestroy", static x => x.OnDestroy());
            engine.Routines.StopAll(b);
            engine.TimedCalls.Cancel(b, null);
        }
        c.IsDestroyed = true;
        engine.Registry.Remove(c);
        engine.NoteComponentDestroyed(c);
    }

    static LifecycleInfo Info(Behaviour b) => LifecycleInfo.For(b.GetType());

    static void SortByOrder(List<Behaviour> list)
    {
        // Stable: execution order first, then creation order.
        var keyed = list.Select(b => (b, Info(b).Order)).ToList();
        // List.Sort is not stable, so the sequence number breaks ties. Orders 0, -10, 0 with
        // sequences 7, 9, 3 come out as sequences 9, 3, 7.
        keyed.Sort((x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.b.EngineSequence.CompareTo(y.b.EngineSequence));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].b;
    }
}

/// <summary>The components that receive one per-frame call, kept in execution order.</summary>
internal sealed class TickList
{
    readonly LifecycleMethods phase;
    /// <summary>
    /// The set treats entries that compare equal as one, so behaviours of equal order need
    /// different sequence numbers.
    /// </summary>
    readonly SortedSet<(int Order, long Seq, Behaviour B)> set = new(Comparer<(int Order, long Seq, Behaviour B)>.Create(
        static (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Seq.CompareTo(y.Seq)));
    /// <summary>
    /// Remembers the order used on adding, so Remove can rebuild the exact key.
    /// </summary>
    readonly Dictionary<Behaviour, int> orderOf = new(ReferenceEqualityComparer.Instance);
    Behaviour[] snapshot = [];
    bool dirty;

    public TickList(LifecycleMethods phase) => this.phase = phase;

    public int Count => set.Count;

    public void Add(Behaviour b, int order)
    {
        // Adding twice is harmless, which matters when a behaviour disables and enables itself
        // inside Start and is registered by both paths.
        if (orderOf.ContainsKey(b)) return;
        orderOf[b] = order;
        set.Add((order, b.EngineSequence, b));
        dirty = true;
    }

    public void Remove(Behaviour b)
    {
        if (!orderOf.Remove(b, out int order)) return;
        set.Remove((order, b.EngineSequence, b));
        dirty = true;
    }

    public bool Contains(Behaviour b) => orderOf.ContainsKey(b);

    /// <summary>The members at the start of a pass; a member removed during the pass is skipped by the caller.</summary>
    public Behaviour[] Snapshot()
    {
        if (dirty)
        {
            // A new array is built rather than the old one refilled, so a pass still looping over
            // the earlier snapshot is not disturbed. Without changes the same array is returned,
            // so callers must not write to it.
            snapshot = new Behaviour[set.Count];
            int i = 0;
            foreach (var e in set) snapshot[i++] = e.B;
            dirty = false;
        }
        return snapshot;
    }
}
