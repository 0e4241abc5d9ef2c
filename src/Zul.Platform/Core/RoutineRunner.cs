/*
 * Advances iterator-based routines one step at a time and parks each on the value it last yielded.
 * Start adds an entry and steps it at once; after that the three Run passes test each entry's wait
 * and hand the ready ones to Step, which records the next wait. Finish takes an entry out when its
 * iterator ends, throws or is stopped, or when a pass finds its owner destroyed or inactive.
 * Routine code runs inside these passes and may start or stop routines, so a pass walks a copy of
 * the list and tests IsRunning again for each entry.
 */
namespace Zul.Platform;

/// <summary>Runs the waiting routines of every component on the engine clock.</summary>
internal sealed class RoutineRunner
{
    enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, FixedUpdate, Custom, Routine, Task }

    sealed class Routine
    {
        public required Coroutine Handle;
        /// <summary>
        /// The innermost iterator is on top. Yielding an IEnumerator pushes it, and the one below
        /// goes on when it ends.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        /// <summary>
        /// Compared with scaled time for Seconds and with unscaled time for Realtime; the other
        /// kinds leave an old value here.
        /// </summary>
        public double Until;
        public CustomYieldInstruction? Custom;
        public Coroutine? Other;
        public Task? Task;
        /// <summary>
        /// EndOfFrame and FixedUpdate waits ignore this, so they can resume in the same frame that
        /// yielded them.
        /// </summary>
        public long ResumableFrom;
    }

    readonly Engine engine;
    readonly List<Routine> routines = new();

    public RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    /// <summary>
    /// Returns null when the owner cannot run routines. A routine that ends without waiting gives
    /// back a handle whose IsRunning is already false.
    /// </summary>
    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' ({owner.GetType().Name}) is inactive or destroyed");
            return null;
        }
        var r = new Routine { Handle = new Coroutine(owner) };
        r.Stack.Push(routine);
        // Must precede the first step, so that a StopAll called from inside the routine finds it.
        routines.Add(r);
        Step(r); // the first step runs now, up to the first yield
        return r.Handle;
    }

    public void Stop(Coroutine? handle)
    {
        if (handle is null) return;
        var r = routines.Find(x => ReferenceEquals(x.Handle, handle));
        if (r is not null) Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        // Runs backwards because Finish removes the entry from the list being walked.
        for (int i = routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(routines[i].Handle.Owner, owner)) Finish(routines[i]);
    }

    void Finish(Routine r)
    {
        // The flag matters beyond the list: running passes skip the entry by it, and routines that
        // yielded this handle resume once it is false.
        r.Handle.IsRunning = false;
        routines.Remove(r);
    }

    /// <summary>The per-frame pass: resumes routines whose wait is over (not those started or resumed this frame).</summary>
    public void Run() => RunKinds(endOfFrame: false, fixedStep: false);

    public void RunEndOfFrame() => RunKinds(endOfFrame: true, fixedStep: false);

    public void RunAfterFixedStep() => RunKinds(endOfFrame: false, fixedStep: true);

    void RunKinds(bool endOfFrame, bool fixedStep)
    {
        if (routines.Count == 0) return;
        long frame = engine.Clock.FrameCount;
        foreach (var r in routines.ToArray())
        {
            if (!r.Handle.IsRunning) continue;
            var owner = r.Handle.Owner;
            // Tested before the wait, so whichever pass comes next ends the routine. It is not
            // paused, and reactivating the object does not bring it back.
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) { Finish(r); continue; }
            // The first two arms must stay above the guard, which rejects all other waits outside
            // the per-frame pass. WaitForSeconds(0.5) yielded at time 10 gives Until 10.5, and the
            // first later frame within the epsilon of that resumes it; zero or negative seconds
            // wait one frame. A faulted or cancelled task counts as completed.
            bool ready = r.Wait switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.FixedUpdate => fixedStep,
                _ when endOfFrame || fixedStep => false,
                WaitKind.NextFrame => frame >= r.ResumableFrom,
                WaitKind.Seconds => frame >= r.ResumableFrom && engine.Clock.Time + TimedCalls.TimeEpsilon >= r.Until,
                WaitKind.Realtime => frame >= r.ResumableFrom && engine.Clock.UnscaledTime + TimedCalls.TimeEpsilon >= r.Until,
                WaitKind.Custom => frame >= r.ResumableFrom && !SafeKeepWaiting(r),
                WaitKind.Routine => frame >= r.ResumableFrom && r.Other is not { IsRunning: true },
                WaitKind.Task => frame >= r.ResumableFrom && r.Task!.IsCompleted,
                _ => false,
            };
            if (ready) Step(r);
        }
    }

    /// <summary>
    /// A condition that throws ends the routine; the answer true then keeps RunKinds from stepping
    /// the finished entry.
    /// </summary>
    bool SafeKeepWaiting(Routine r)
    {
        try { return r.Custom!.KeepWaiting; }
        catch (Exception e)
        {
            engine.ReportException(r.Handle.Owner, "routine wait", e);
            Finish(r);
            return true;
        }
    }

    void Step(Routine r)
    {
        var owner = r.Handle.Owner;
        while (true)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole stack; the iterators below it
                // are not resumed and cannot catch it.
                engine.ReportException(owner, "routine " + top.GetType().Name, e);
                Finish(r);
                return;
            }
            if (!r.Handle.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                continue; // the routine that waited on it goes on at once
            }
            var y = top.Current;
            // A yield in frame 10 gives 11, so a second per-frame pass in frame 10 would not
            // resume it.
            r.ResumableFrom = engine.Clock.FrameCount + 1;
            r.Custom = null; r.Other = null; r.Task = null;
            switch (y)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.Seconds;
                    r.Until = engine.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.Realtime;
                    r.Until = engine.Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = WaitKind.FixedUpdate;
                    return;
                case CustomYieldInstruction c:
                    r.Wait = WaitKind.Custom;
                    r.Custom = c;
                    return;
                case Coroutine other:
                    r.Wait = WaitKind.Routine;
                    r.Other = other;
                    return;
                case IEnumerator nested:
                    // The loop steps the nested iterator at once, so nesting itself costs no
                    // frame.
                    r.Stack.Push(nested);
                    continue;
                case Task t:
                    r.Wait = WaitKind.Task;
                    r.Task = t;
                    return;
                default:
                    r.Wait = WaitKind.NextFrame; // anything else: one frame
                    return;
            }
        }
    }

    public void Clear() => routines.Clear();
}
