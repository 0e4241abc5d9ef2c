/*
 * Ties a controller's motions to the live objects under one animator, so that playing them comes
 * down to index lookups and delegate calls. Construction walks the states' motions, maps clip
 * tracks to shared channels, turns clip events into delegates and binds drivers, putting messages
 * in Problems for events and drivers that fail to bind. A frame then runs as BeginFrame, for each
 * layer BeginLayer, Accumulate calls and EndLayer, and finally Apply. Channels hold state between
 * these calls, and stamps compared with the binding's counters tell which are stale. Restore
 * writes the bound pose back.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zul.Platform;

/// <summary>
/// A controller bound to one animator's object: the animated properties found under it (with the
/// pose they had when bound), the event calls resolved to methods, the drivers' instances.
/// </summary>
internal sealed class AnimatorBinding
{
    /// <summary>
    /// One property of one target, shared by the clips that animate it. Acc and AccWeight gather
    /// the current layer's weighted sum; Value carries the frame's result from layer to layer until
    /// Apply writes it.
    /// </summary>
    internal sealed class Channel
    {
        public required Transform Target;
        public required TrackProperty Property;
        public string? Label;
        public Action<float>? Setter;
        public Vector4 Bound;
        public Vector4 Value, Acc;
        public float AccWeight;
        /// <summary>
        /// These start at -1 while the binding's counters start at 0, so a new channel counts as
        /// stale and is reset on first use.
        /// </summary>
        public int FrameStamp = -1, LayerStamp = -1;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> methodCache = new();

    public readonly List<Channel> Channels = new();
    /// <summary>
    /// Entry i belongs to track i of the clip. An entry of -1 means the track has no channel and
    /// must be skipped, because Accumulate indexes Channels directly.
    /// </summary>
    public readonly Dictionary<AnimationClip, int[]> TrackChannels = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Parallel to the clip's Events; a null entry is an event that found no receiver.
    /// </summary>
    public readonly Dictionary<AnimationClip, Action?[]> EventCalls = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<AnimationDriver, IDriverInstance> StateDrivers = new(ReferenceEqualityComparer.Instance);
    public readonly List<IDriverInstance> ControllerDrivers = new();
    public readonly List<string> Problems = new();
    public readonly List<int> FrameTouched = new();
    public readonly List<int> LayerTouched = new();
    public float[] Scratch = new float[8];
    public int FrameStamp, LayerStamp;

    public AnimatorBinding(Animator animator, AnimatorController controller)
    {
        var root = animator.Transform;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
                BindMotion(animator, root, state.Motion);
        foreach (var d in controller.Drivers)
        {
            // A driver that fails to bind is left out, so positions in ControllerDrivers need not
            // match those in controller.Drivers.
            try { ControllerDrivers.Add(d.Bind(animator)); }
            catch (Exception e) when (e is AnimationBindingException or InvalidOperationException) { Problems.Add(e.Message); }
        }
    }

    void BindMotion(Animator animator, Transform root, Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip: BindClip(animator, root, clip); break;
            case BlendTree1D tree:
                foreach (var (child, _) in tree.Children) BindClip(animator, root, child);
                break;
            // States can share a driver, and the guard keeps it to one instance. A driver that
            // failed has no entry here, so a lookup has to allow for a miss.
            case AnimationDriver driver when !StateDrivers.ContainsKey(driver):
                try { StateDrivers[driver] = driver.Bind(animator); }
                catch (Exception e) when (e is AnimationBindingException or InvalidOperationException) { Problems.Add(e.Message); }
                break;
        }
    }

    void BindClip(Animator animator, Transform root, AnimationClip clip)
    {
        // Several states or blend trees may reach the same clip. EventCalls is filled together
        // with TrackChannels, so this one test covers both.
        if (TrackChannels.ContainsKey(clip)) return;
        var map = new int[clip.Tracks.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target is null)
            {
                map[i] = -1;
                // Once per controller: every car of a model would say the same.
                if (animator.Controller!.warned.Add($"path|{clip.Name}|{track.Path}"))
                    Log.Warning($"Animator on '{animator.GameObject.Path}': clip '{clip.Name}' animates '{track.Path}', which is not there");
                continue;
            }
            map[i] = ChannelFor(target, track);
        }
        TrackChannels[clip] = map;
        EventCalls[clip] = ResolveEvents(animator, clip);
    }

    /// <summary>
    /// Finds the channel with the same target, property and label, or adds one. Sharing it is what
    /// lets two clips that move the same part blend instead of overwriting each other. Returns -1
    /// for a float track without a setter.
    /// </summary>
    int ChannelFor(Transform target, ClipTrack track)
    {
        for (int i = 0; i < Channels.Count; i++)
        {
            var c = Channels[i];
            if (ReferenceEquals(c.Target, target) && c.Property == track.Property && c.Label == track.Label) return i;
        }
        var ch = new Channel { Target = target, Property = track.Property, Label = track.Label };
        // Bound is read from the live object here, so binding has to happen before animation has
        // changed the pose, or Restore would return to a changed one.
        switch (track.Property)
        {
            case TrackProperty.LocalPosition: ch.Bound = new Vector4(target.LocalPosition, 0); break;
            case TrackProperty.LocalScale: ch.Bound = new Vector4(target.LocalScale, 0); break;
            case TrackProperty.LocalRotation:
                var q = target.LocalRotation;
                ch.Bound = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            case TrackProperty.Active: ch.Bound = new Vector4(target.GameObject.ActiveSelf ? 1 : 0, 0, 0, 0); break;
            case TrackProperty.Float:
                ch.Setter = track.FloatBinder?.Invoke(target);
                if (ch.Setter is null) return -1;
                // A float is reachable only through its setter, so the track's first value serves
                // as the base that layers blend from.
                ch.Bound = track.Values[0];
                break;
        }
        Channels.Add(ch);
        return Channels.Count - 1;
    }

    /// <summary>
    /// Joins the matching methods of all the components into one delegate per event, called in
    /// component order. Components are looked up only now, at binding.
    /// </summary>
    Action?[] ResolveEvents(Animator animator, AnimationClip clip)
    {
        var calls = new Action?[clip.Events.Count];
        var components = animator.GameObject.Components;
        for (int i = 0; i < calls.Length; i++)
        {
            var e = clip.Events[i];
            Action? all = null;
            foreach (var comp in components)
            {
                var method = Choose(Methods(comp.GetType(), e.FunctionName), e);
                if (method is null) continue;
                var call = MakeCall(comp, method, e);
                all = all is null ? call : all + call;
            }
            if (all is null)
                Problems.Add($"clip '{clip.Name}', event '{e.FunctionName}' at {e.Time:0.###} s: no component on '{animator.GameObject.Path}' has a public method {e.FunctionName}()");
            calls[i] = all;
        }
        return calls;
    }

    /// <summary>
    /// The parameter count is tested before Accepts, which looks only at the first parameter.
    /// Results, empty ones included, are cached per type and name across bindings.
    /// </summary>
    static MethodInfo[] Methods(Type type, string name) => methodCache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1 && Accepts(m))
            .ToArray());

    static bool Accepts(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        var t = ps[0].ParameterType;
        return t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(AnimationEvent);
    }

    /// <summary>
    /// Picks an overload by the parameter the event carries: a string first, then a non-zero float,
    /// then a non-zero int. With "step" and 2.0 both set, Play(string) wins over Play(float).
    /// Failing a match, the parameterless overload is taken, then the first candidate.
    /// </summary>
    static MethodInfo? Choose(MethodInfo[] candidates, AnimationEvent e)
    {
        if (candidates.Length <= 1) return candidates.Length == 1 ? candidates[0] : null;
        Type? wanted = e.StringParameter is not null ? typeof(string) : e.FloatParameter != 0f ? typeof(float) : e.IntParameter != 0 ? typeof(int) : null;
        if (wanted is not null)
            foreach (var m in candidates)
                if (m.GetParameters() is [var p] && p.ParameterType == wanted) return m;
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0) return m;
        return candidates[0];
    }

    static Action MakeCall(Component target, MethodInfo m, AnimationEvent e)
    {
        var ps = m.GetParameters();
        // An Action delegate cannot be made from a method that returns a value, so this goes
        // through reflection and drops the result.
        if (m.ReturnType != typeof(void))
        {
            object?[] args = ps.Length == 0 ? [] : [Argument(ps[0].ParameterType, e)];
            return () => { if (!target.IsDestroyed) m.Invoke(target, args); };
        }
        if (ps.Length == 0)
        {
            // The delegate is made once, at binding; IsDestroyed is tested at each call because
            // the component may go away later.
            var a = m.CreateDelegate<Action>(target);
            return () => { if (!target.IsDestroyed) a(); };
        }
        var type = ps[0].ParameterType;
        if (type == typeof(float)) { var a = m.CreateDelegate<Action<float>>(target); float v = e.FloatParameter; return () => { if (!target.IsDestroyed) a(v); }; }
        if (type == typeof(int)) { var a = m.CreateDelegate<Action<int>>(target); int v = e.IntParameter; return () => { if (!target.IsDestroyed) a(v); }; }
        if (type == typeof(string)) { var a = m.CreateDelegate<Action<string>>(target); string v = e.StringParameter ?? ""; return () => { if (!target.IsDestroyed) a(v); }; }
        { var a = m.CreateDelegate<Action<AnimationEvent>>(target); return () => { if (!target.IsDestroyed) a(e); }; }
    }

    static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(float) ? e.FloatParameter : t == typeof(int) ? e.IntParameter : t == typeof(string) ? e.StringParameter ?? "" : e;

    // Pose accumulation: each layer adds the weighted values of what it plays, then blends over the layers below.

    public void BeginFrame()
    {
        FrameStamp++;
        FrameTouched.Clear();
    }

    public void BeginLayer()
    {
        LayerStamp++;
        LayerTouched.Clear();
    }

    /// <summary>
    /// Adds to the layer's weighted sum, clearing it on the channel's first use in this layer.
    /// Values 10 at weight 0.25 and 20 at 0.75 give Acc 17.5 and AccWeight 1.
    /// </summary>
    public void Accumulate(int channel, Vector4 value, float weight)
    {
        var ch = Channels[channel];
        if (ch.LayerStamp != LayerStamp)
        {
            ch.LayerStamp = LayerStamp;
            ch.Acc = Vector4.Zero;
            ch.AccWeight = 0f;
            LayerTouched.Add(channel);
        }
        // A quaternion and its negative are the same rotation; without the flip, two near-equal
        // poses could cancel out in the sum.
        if (ch.Property == TrackProperty.LocalRotation && ch.AccWeight > 0f && Vector4.Dot(ch.Acc, value) < 0f) value = -value;
        ch.Acc += value * weight;
        ch.AccWeight += weight;
    }

    public void EndLayer(float layerWeight)
    {
        foreach (int i in LayerTouched)
        {
            var ch = Channels[i];
            // The first layer to touch a channel in a frame blends over the bound pose, not over
            // last frame's result.
            if (ch.FrameStamp != FrameStamp)
            {
                ch.FrameStamp = FrameStamp;
                ch.Value = ch.Bound;
                FrameTouched.Add(i);
            }
            // Avoids dividing by almost zero; the channel keeps the value from the layers below.
            if (ch.AccWeight <= 1e-6f) continue;
            var v = ch.Acc / ch.AccWeight;
            if (ch.Property == TrackProperty.LocalRotation) v = Vector4.Normalize(v);
            // Weights summing to less than 1 let the lower layers show through, before the layer's
            // own weight applies. With 0 below, a clip value of 10 at weight 0.5 gives 5, and a
            // layer weight of 0.5 then gives 2.5.
            if (ch.AccWeight < 0.9999f) v = Blend(ch.Property, ch.Value, v, ch.AccWeight);
            ch.Value = layerWeight >= 0.9999f ? v : Blend(ch.Property, ch.Value, v, layerWeight);
        }
    }

    static Vector4 Blend(TrackProperty p, Vector4 a, Vector4 b, float t)
    {
        if (p != TrackProperty.LocalRotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>
    /// Writes to the objects only after the last EndLayer, so they receive the final blend and no
    /// in-between layer results.
    /// </summary>
    public void Apply()
    {
        foreach (int i in FrameTouched) Write(Channels[i], Channels[i].Value);
    }

    /// <summary>Puts every animated property back as it was when bound (floats have no bound value and stay).</summary>
    public void Restore()
    {
        foreach (var ch in Channels)
            if (ch.Property != TrackProperty.Float) Write(ch, ch.Bound);
        foreach (var d in ControllerDrivers) d.Restore();
        foreach (var d in StateDrivers.Values) d.Restore();
    }

    static void Write(Channel ch, Vector4 v)
    {
        var t = ch.Target;
        if (t.IsDestroyed) return;
        switch (ch.Property)
        {
            case TrackProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.LocalRotation:
                var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                if (t.LocalRotation != q) t.LocalRotation = q;
                break;
            // A blended on/off value switches at one half: 0.4 turns the object off, 0.5 on.
            case TrackProperty.Active: t.GameObject.SetActive(v.X >= 0.5f); break;
            // Setter is not null here, since ChannelFor adds no float channel without one.
            case TrackProperty.Float: ch.Setter!(v.X); break;
        }
    }
}
