/*
 * Keeps a list of delayed operations and fires the due ones each time Run is called. Add turns a
 * delay into an absolute due time on the scaled clock; Run drops one-shot calls and moves
 * repeating ones forward before invoking them. Operations may add or cancel calls while Run walks
 * its copy, so the Cancelled flag tells that copy what has left the list.
 */
namespace Zul.Platform;

/// <summary>Calls of a component's operation after a delay (and optionally repeating), on scaled game time.</summary>
internal sealed class TimedCalls
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Operation;
        public double Due;
        public float Repeat;
        public bool Cancelled;
        public long QueuedInFrame;
    }

    /// <summary>Frame times are floats; a call due within this of now is due.</summary>
    internal const double TimeEpsilon = 1e-5;

    readonly Engine engine;
    readonly List<Entry> entries = new();

    public TimedCalls(Engine engine) => this.engine = engine;

    public int Count => entries.Count;

    public void Add(Behaviour owner, Action operation, float delay, float repeat)
    {
        // A null operation throws, a destroyed owner is ignored silently, and a negative delay
        // counts as zero.
        ArgumentNullException.ThrowIfNull(operation);
        if (owner.IsDestroyed) return;
        if (!float.IsFinite(delay)) { Log.Warning($"Invoke on {owner.GetType().Name} with a delay of {delay} ignored"); return; }
        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Due = engine.Clock.Time + Math.Max(0f, delay),
            Repeat = repeat,
            QueuedInFrame = engine.Clock.FrameCount,
        });
    }

    /// <summary>
    /// A null operation cancels all calls of the owner. Delegates compare by target and method, so
    /// a newly made delegate for the same method matches.
    /// </summary>
    public void Cancel(Behaviour owner, Action? operation)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Owner, owner) && (operation is null || e.Operation.Equals(operation)))
            {
                e.Cancelled = true;
                entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Behaviour owner, Action? operation)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (operation is null || e.Operation.Equals(operation))) return true;
        return false;
    }

    /// <summary>Fires the calls that are due; only calls queued before this pass began are looked at.</summary>
    public void Run()
    {
        if (entries.Count == 0) return;
        double now = engine.Clock.Time;
        var batch = entries.ToArray();
        foreach (var e in batch)
        {
            if (e.Cancelled || e.Due > now + TimeEpsilon) continue;
            if (e.Owner.IsDestroyed) { Drop(e); continue; }
            // Due advances from its old value, not from now, so the rhythm does not drift: due 1.0
            // with repeat 0.5, fired at 1.1, gives 1.5. A late entry fires once per pass until it
            // has caught up.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else Drop(e);
            // Comes after the list is updated, so the operation can cancel its own repeat or queue
            // itself again.
            engine.Guard(e.Owner, "Invoke " + e.Operation.Method.Name, e.Operation);
        }
    }

    void Drop(Entry e)
    {
        e.Cancelled = true;
        entries.Remove(e);
    }

    public void Clear() => entries.Clear();
}
