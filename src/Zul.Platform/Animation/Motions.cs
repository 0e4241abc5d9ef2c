namespace Zul.Platform;

/// <summary>What a state plays: a clip, a blend tree or a driver.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds one play takes for this animator (a blend tree depends on its parameter).</summary>
    internal abstract float DurationFor(Animator animator);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public enum Interpolation { Linear, Smooth, Step }

public enum TrackProperty { LocalPosition, LocalRotation, LocalScale, Active, Float }

/// <summary>
/// A call a clip makes at a fixed time: the public method <see cref="FunctionName"/> of the
/// components on the animator's object, with no argument or the one its parameter asks for (a
/// float, an int, a string, or this event).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }
}

/// <summary>Keyframed values of one property of one object under the animator (path "" is the animator's own object).</summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, TrackProperty property, Interpolation interpolation, float[] times, Vector4[] values, string? label,
        Func<Transform, Action<float>?>? floatBinder)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        Times = times;
        Values = values;
        Label = label;
        FloatBinder = floatBinder;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public Interpolation Interpolation { get; }
    internal float[] Times { get; }
    internal Vector4[] Values { get; }

    /// <summary>For float tracks: what the value drives (two tracks with the same path and label drive the same thing).</summary>
    public string? Label { get; }

    internal Func<Transform, Action<float>?>? FloatBinder { get; }

    public int KeyCount => Times.Length;

    /// <summary>The value at <paramref name="time"/> seconds (held before the first key and after the last).</summary>
    public Vector4 Sample(float time)
    {
        var t = Times;
        if (t.Length == 1 || time <= t[0]) return Values[0];
        int last = t.Length - 1;
        if (time >= t[last]) return Values[last];
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        float span = t[hi] - t[lo];
        float u = span <= 0f ? 1f : (time - t[lo]) / span;
        switch (Interpolation)
        {
            case Interpolation.Step: return Values[lo];
            case Interpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        var a = Values[lo];
        var b = Values[hi];
        if (Property == TrackProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, u);
    }
}

/// <summary>
/// A keyframed animation of the objects under an animator, with events at fixed times. Built by
/// content in code: <c>new AnimationClip("abrirPorta", 0.6f).Rotation("portaL", (0, closed), (0.6f, open)).Event(0.1f, "SomPorta")</c>.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly List<ClipTrack> tracks = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false) : base(name)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts zero seconds or more");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds one play takes.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>The clip's events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal override float DurationFor(Animator animator) => Length;

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Position(path, Interpolation.Linear, keys);

    public AnimationClip Position(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(path, TrackProperty.LocalPosition, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0))), null, null);

    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys) => Rotation(path, Interpolation.Linear, keys);

    public AnimationClip Rotation(string path, Interpolation interpolation, params (float Time, Quaternion Value)[] keys)
    {
        var list = new List<(float, Vector4)>();
        Quaternion prev = Quaternion.Identity;
        for (int i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            if (i > 0 && Quaternion.Dot(prev, q) < 0f) q = -q; // the short way round between keys
            list.Add((keys[i].Time, new Vector4(q.X, q.Y, q.Z, q.W)));
            prev = q;
        }
        return AddTrack(path, TrackProperty.LocalRotation, interpolation, list, null, null);
    }

    /// <summary>Rotation keys as Euler angles in degrees.</summary>
    public AnimationClip EulerRotation(string path, Interpolation interpolation, params (float Time, Vector3 Degrees)[] keys) =>
        Rotation(path, interpolation, keys.Select(k => (k.Time, MathUtil.FromEuler(k.Degrees))).ToArray());

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(path, TrackProperty.LocalScale, Interpolation.Linear, keys.Select(k => (k.Time, new Vector4(k.Value, 0))), null, null);

    /// <summary>Switches an object on and off at the key times.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        AddTrack(path, TrackProperty.Active, Interpolation.Step, keys.Select(k => (k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0))), null, null);

    /// <summary>
    /// A float that drives something of the object at <paramref name="path"/>: <paramref name="binder"/>
    /// is called once when an animator binds and returns the setter (null: nothing to drive there).
    /// </summary>
    public AnimationClip Float(string path, string label, Func<Transform, Action<float>?> binder, Interpolation interpolation,
        params (float Time, float Value)[] keys) =>
        AddTrack(path, TrackProperty.Float, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0, 0, 0))), label, binder);

    public AnimationClip Float(string path, string label, Func<Transform, Action<float>?> binder, params (float Time, float Value)[] keys) =>
        Float(path, label, binder, Interpolation.Linear, keys);

    public AnimationClip Event(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip Event(float time, string functionName, float argument) => AddEvent(new AnimationEvent(time, functionName) { FloatParameter = argument });

    public AnimationClip Event(float time, string functionName, int argument) => AddEvent(new AnimationEvent(time, functionName) { IntParameter = argument });

    public AnimationClip Event(float time, string functionName, string argument) => AddEvent(new AnimationEvent(time, functionName) { StringParameter = argument });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentException.ThrowIfNullOrEmpty(e.FunctionName);
        if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > Length + 1e-5f)
            throw new ArgumentOutOfRangeException(nameof(e), $"clip '{Name}': event '{e.FunctionName}' at {e.Time} s is outside the clip (0..{Length} s)");
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time) at--;
        events.Insert(at, e);
        return this;
    }

    AnimationClip AddTrack(string path, TrackProperty property, Interpolation interpolation, IEnumerable<(float Time, Vector4 Value)> keys,
        string? label, Func<Transform, Action<float>?>? binder)
    {
        var list = keys.ToList();
        if (list.Count == 0) throw new ArgumentException($"clip '{Name}': a track needs at least one key");
        for (int i = 0; i < list.Count; i++)
        {
            if (!float.IsFinite(list[i].Time) || (i > 0 && list[i].Time < list[i - 1].Time))
                throw new ArgumentException($"clip '{Name}': the keys of '{path}' must be in time order");
        }
        tracks.Add(new ClipTrack(path ?? "", property, interpolation, list.Select(k => k.Time).ToArray(), list.Select(k => k.Value).ToArray(), label, binder));
        return this;
    }
}

/// <summary>
/// Clips blended by one float parameter (idle / walk / run by speed; emotes by index): the two
/// children whose thresholds surround the value share the weight linearly; below the first and
/// above the last, that child alone. Children play in step (same normalized time).
/// </summary>
public sealed class BlendTree1D : Motion
{
    readonly List<(AnimationClip Clip, float Threshold)> children = new();
    float[] thresholds = [];

    public BlendTree1D(string name, string parameter) : base(name) => Parameter = parameter;

    public string Parameter { get; }

    public IReadOnlyList<(AnimationClip Clip, float Threshold)> Children => children;

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold));
        int at = children.Count;
        while (at > 0 && children[at - 1].Threshold > threshold) at--;
        children.Insert(at, (clip, threshold));
        thresholds = children.Select(c => c.Threshold).ToArray();
        return this;
    }

    /// <summary>The weight of each child (in threshold order) for <paramref name="value"/>; they add up to 1.</summary>
    public void ComputeWeights(float value, Span<float> weights) => Weights(thresholds, value, weights);

    public static void Weights(ReadOnlySpan<float> thresholds, float value, Span<float> weights)
    {
        int n = thresholds.Length;
        weights[..n].Clear();
        if (n == 0) return;
        if (!float.IsFinite(value) || value <= thresholds[0]) { weights[0] = 1f; return; }
        if (value >= thresholds[n - 1]) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = thresholds[i], b = thresholds[i + 1];
            if (value >= a && value <= b)
            {
                float u = b - a <= 0f ? 1f : (value - a) / (b - a);
                weights[i] = 1f - u;
                weights[i + 1] += u;
                return;
            }
        }
    }

    internal float ParameterValue(Animator animator)
    {
        var c = animator.Controller;
        if (c is null || !c.treeParameters.TryGetValue(this, out int index) || index < 0) return 0f;
        return animator.RawValue(index);
    }

    internal override float DurationFor(Animator animator)
    {
        int n = children.Count;
        if (n == 0) return 0f;
        Span<float> w = n <= 32 ? stackalloc float[n] : new float[n];
        ComputeWeights(ParameterValue(animator), w);
        float d = 0f;
        for (int i = 0; i < n; i++) d += w[i] * children[i].Clip.Length;
        return d;
    }
}
