namespace Zul.Platform;

public enum AnimatorCullingMode
{
    /// <summary>Animates whether or not it is seen.</summary>
    AlwaysAnimate,
    /// <summary>Stops (time, events, poses) while <see cref="Animator.IsVisible"/> is false.</summary>
    CullCompletely,
}

/// <summary>
/// Plays a controller on its object: named parameters (bool, int, float, trigger) that game code
/// sets, layers of states that clips, blend trees and drivers pose, and clip events that call the
/// named public method of the object's components. The controller is bound to the object on the
/// first frame it animates (or by <see cref="Bind"/>): paths, events and drivers are resolved once,
/// then. A disabled animator costs nothing and keeps its state.
/// </summary>
public sealed class Animator : Behaviour
{
    struct LayerPlay
    {
        public AnimatorState? Current, Next;
        public double Time, NextTime;       // normalized
        public bool Fresh, NextFresh;       // just entered: events at the start time still to fire
        public float BlendElapsed, BlendDuration;
        public float Weight;
    }

    AnimatorController? controller;
    float[] values = [];
    LayerPlay[] layers = [];
    AnimatorBinding? binding;
    HashSet<string>? warnedLocal;
    internal int systemIndex = -1;
    int bindVersion;

    /// <summary>The controller content gives this animator; setting it starts from the defaults and binds again.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            binding?.Restore();
            binding = null;
            controller = value;
            value?.Freeze();
            ResetParametersAndStates();
        }
    }

    /// <summary>Playback speed of every layer (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Whether the animated object is on screen (set by the renderer's culling; true until told otherwise).</summary>
    public bool IsVisible { get; set; } = true;

    public bool IsBound => binding is not null;

    public int LayerCount => layers.Length;

    /// <summary>A stable id for a parameter name, to keep and pass instead of the name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // Parameters.

    public bool HasParameter(string name) => controller is not null && controller.IndexOf(name) >= 0;

    public void SetBool(string name, bool value) => Set(Find(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(FindHash(id), null, AnimatorParameterType.Bool, value ? 1f : 0f, id);
    public bool GetBool(string name) => Get(Find(name), name, AnimatorParameterType.Bool) >= 0.5f;
    public bool GetBool(int id) => Get(FindHash(id), null, AnimatorParameterType.Bool, id) >= 0.5f;

    public void SetFloat(string name, float value) => Set(Find(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(FindHash(id), null, AnimatorParameterType.Float, value, id);
    public float GetFloat(string name) => Get(Find(name), name, AnimatorParameterType.Float);
    public float GetFloat(int id) => Get(FindHash(id), null, AnimatorParameterType.Float, id);

    public void SetInteger(string name, int value) => Set(Find(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(FindHash(id), null, AnimatorParameterType.Int, value, id);
    public int GetInteger(string name) => (int)Get(Find(name), name, AnimatorParameterType.Int);
    public int GetInteger(int id) => (int)Get(FindHash(id), null, AnimatorParameterType.Int, id);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (which uses it up) or it is reset.</summary>
    public void SetTrigger(string name) => Set(Find(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(FindHash(id), null, AnimatorParameterType.Trigger, 1f, id);
    public void ResetTrigger(string name) => Set(Find(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(FindHash(id), null, AnimatorParameterType.Trigger, 0f, id);

    /// <summary>Whether a trigger is set now (not used up yet).</summary>
    public bool IsTriggerSet(string name) => Get(Find(name), name, AnimatorParameterType.Trigger) >= 0.5f;

    int Find(string name) => controller?.IndexOf(name) ?? -1;

    int FindHash(int id) => controller?.IndexOfHash(id) ?? -1;

    internal float RawValue(int index) => values[index];

    void Set(int index, string? name, AnimatorParameterType type, float value, int id = 0)
    {
        if (!Check(index, name, type, id)) return;
        if (!float.IsFinite(value)) value = 0f;
        values[index] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    float Get(int index, string? name, AnimatorParameterType type, int id = 0) => Check(index, name, type, id) ? values[index] : 0f;

    bool Check(int index, string? name, AnimatorParameterType type, int id)
    {
        if (index >= 0)
        {
            var p = controller!.Parameters[index];
            if (p.Type == type) return true;
            WarnOnce($"{p.Name}|{type}", $"Animator on '{SafePath}': parameter '{p.Name}' of '{controller.Name}' is a {p.Type}, not a {type}");
            return false;
        }
        string shown = name ?? $"#{id}";
        if (controller is null) WarnOnce(shown, $"Animator on '{SafePath}' has no controller; parameter '{shown}' ignored");
        else WarnOnce(shown, $"Animator on '{SafePath}': controller '{controller.Name}' has no parameter '{shown}'");
        return false;
    }

    void WarnOnce(string key, string message)
    {
        // Once per controller (shared by every animator using it), or per animator without one.
        var set = controller?.warned ?? (warnedLocal ??= new HashSet<string>(StringComparer.Ordinal));
        if (set.Add(key)) Log.Warning(message);
    }

    string SafePath => Owner?.Path ?? "?";

    // States.

    public string? GetCurrentStateName(int layer = 0) => (uint)layer < (uint)layers.Length ? layers[layer].Current?.Name : null;

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>How far the current state has played: 1 per full play (a looping state keeps counting).</summary>
    public float GetCurrentNormalizedTime(int layer = 0) => (uint)layer < (uint)layers.Length ? (float)layers[layer].Time : 0f;

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)layers.Length && layers[layer].Next is not null;

    public string? GetNextStateName(int layer = 0) => (uint)layer < (uint)layers.Length ? layers[layer].Next?.Name : null;

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layers.Length) layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    /// <summary>Jumps to a state at once (no blend); its events from <paramref name="normalizedTime"/> on fire as it plays.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= (uint)layers.Length || controller!.Layers[layer].FindState(stateName) is not { } state)
        {
            WarnOnce("state|" + stateName, $"Animator on '{SafePath}': no state '{stateName}' in layer {layer} of '{controller?.Name ?? "(no controller)"}'");
            return;
        }
        ref var l = ref layers[layer];
        l.Current = state;
        l.Time = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        l.Fresh = true;
        l.Next = null;
    }

    /// <summary>
    /// Back to the start: parameters to their defaults, every layer to its default state, the animated
    /// parts to the pose they had when bound. The controller binds again on the next frame.
    /// </summary>
    public void Rebind()
    {
        binding?.Restore();
        binding = null;
        ResetParametersAndStates();
    }

    /// <summary>Binds the controller to the object now. Throws when an event has no method behind it or a driver finds no part (the rest still binds).</summary>
    public void Bind()
    {
        if (controller is null) return;
        binding?.Restore();
        binding = new AnimatorBinding(this, controller);
        bindVersion++;
        if (binding.Problems.Count > 0)
            throw new AnimationBindingException($"controller '{controller.Name}' on '{SafePath}': {string.Join("; ", binding.Problems)}");
    }

    void ResetParametersAndStates()
    {
        var c = controller;
        if (c is null) { values = []; layers = []; return; }
        if (values.Length != c.Parameters.Count) values = new float[c.Parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = c.Parameters[i].Default;
        if (layers.Length != c.Layers.Count) layers = new LayerPlay[c.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerPlay { Current = c.Layers[i].DefaultState, Fresh = true, Weight = c.Layers[i].DefaultWeight };
    }

    public override void OnEnable() => Engine.Current.GetSystem<AnimationSystem>().Add(this);

    public override void OnDisable() => Engine.Current.TryGetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Advances by <paramref name="dt"/> seconds and poses the object now (the animation system does it every frame).</summary>
    public void Evaluate(float dt)
    {
        var c = controller;
        if (c is null || IsDestroyed) return;
        if (CullingMode == AnimatorCullingMode.CullCompletely && !IsVisible) return;
        if (binding is null)
        {
            try { Bind(); }
            catch (AnimationBindingException e) { Engine.Current.ReportException(this, "Animator bind", e); }
        }
        var b = binding!;
        int version = bindVersion;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float d = dt * Speed;

        b.BeginFrame();
        for (int li = 0; li < layers.Length; li++)
        {
            if (!StepLayer(li, d, b, version)) return; // an event rebound or destroyed the animator
            b.BeginLayer();
            ref var l = ref layers[li];
            float blend = l.Next is null ? 0f : l.BlendDuration <= 0f ? 1f : Math.Clamp(l.BlendElapsed / l.BlendDuration, 0f, 1f);
            if (l.Current is { } cur && blend < 1f) Sample(cur.Motion, l.Time, 1f - blend, dt, b);
            if (l.Next is { } next) Sample(next.Motion, l.NextTime, blend, dt, b);
            b.EndLayer(l.Weight);
            if (l.Next is not null && blend >= 1f)
            {
                l.Current = l.Next;
                l.Time = l.NextTime;
                l.Fresh = l.NextFresh;
                l.Next = null;
            }
        }
        b.Apply();
        foreach (var driver in b.ControllerDrivers) driver.Evaluate(dt, 1f);
    }

    /// <summary>Advances one layer: time, events, transitions. False when an event took the binding away.</summary>
    bool StepLayer(int li, float d, AnimatorBinding b, int version)
    {
        ref var l = ref layers[li];
        if (l.Current is null) return true;

        double from = l.Fresh ? l.Time - 1e-9 : l.Time;
        l.Time += Advance(l.Current, d);
        l.Fresh = false;
        if (!FireEvents(l.Current.Motion, from, l.Time, b, version)) return false;
        ref var l2 = ref layers[li];
        if (l2.Next is { } next)
        {
            double nfrom = l2.NextFresh ? l2.NextTime - 1e-9 : l2.NextTime;
            l2.NextTime += Advance(next, d);
            l2.NextFresh = false;
            l2.BlendElapsed += d;
            if (!FireEvents(next.Motion, nfrom, l2.NextTime, b, version)) return false;
            return true;
        }

        var layer = controller!.Layers[li];
        var taken = FindTransition(layer, l2.Current!, l2.Time);
        if (taken is null) return true;
        ref var l3 = ref layers[li];
        foreach (var cond in taken.conditions)
            if (controller.Parameters[cond.Index].Type == AnimatorParameterType.Trigger) values[cond.Index] = 0f;
        if (taken.Duration <= 0f)
        {
            l3.Current = taken.Destination;
            l3.Time = 0;
            l3.Fresh = true;
        }
        else
        {
            l3.Next = taken.Destination;
            l3.NextTime = 0;
            l3.NextFresh = true;
            l3.BlendElapsed = 0f;
            l3.BlendDuration = taken.Duration;
        }
        return true;
    }

    double Advance(AnimatorState state, float d)
    {
        float speed = state.Speed * (state.speedIndex >= 0 ? values[state.speedIndex] : 1f);
        float duration = state.Motion?.DurationFor(this) ?? 1f;
        if (duration <= 1e-6f) return d > 0f ? 1.0 : 0.0;
        return d * speed / duration;
    }

    AnimatorTransition? FindTransition(AnimatorLayer layer, AnimatorState current, double time)
    {
        foreach (var t in layer.anyState)
            if ((t.CanTransitionToSelf || !ReferenceEquals(t.Destination, current)) && Holds(t, time)) return t;
        foreach (var t in current.transitions)
            if (Holds(t, time)) return t;
        return null;
    }

    bool Holds(AnimatorTransition t, double time)
    {
        if (t.HasExitTime && time < t.ExitTime) return false;
        foreach (var c in t.conditions)
        {
            float v = values[c.Index];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v >= 0.5f,
                ConditionMode.IfNot => v < 0.5f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
                _ => MathF.Round(v) != MathF.Round(c.Threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    void Sample(Motion? motion, double time, float weight, float dt, AnimatorBinding b)
    {
        if (weight <= 1e-5f) return;
        switch (motion)
        {
            case AnimationClip clip:
                SampleClip(clip, time, weight, b);
                break;
            case BlendTree1D tree:
            {
                int n = tree.Children.Count;
                if (b.Scratch.Length < n) b.Scratch = new float[n];
                var w = b.Scratch.AsSpan(0, n);
                tree.ComputeWeights(tree.ParameterValue(this), w);
                for (int i = 0; i < n; i++)
                    if (w[i] > 1e-5f) SampleClip(tree.Children[i].Clip, time, weight * w[i], b);
                break;
            }
            case AnimationDriver driver:
                if (b.StateDrivers.TryGetValue(driver, out var inst)) inst.Evaluate(dt, weight);
                break;
        }
    }

    static void SampleClip(AnimationClip clip, double normalized, float weight, AnimatorBinding b)
    {
        if (!b.TrackChannels.TryGetValue(clip, out var map)) return;
        float t = LocalTime(clip, normalized);
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
            if (map[i] >= 0) b.Accumulate(map[i], tracks[i].Sample(t), weight);
    }

    static float LocalTime(AnimationClip clip, double normalized)
    {
        if (clip.Length <= 0f) return 0f;
        if (!clip.Loop) return (float)(Math.Clamp(normalized, 0, 1) * clip.Length);
        double frac = normalized - Math.Floor(normalized);
        return (float)(frac * clip.Length);
    }

    /// <summary>Calls the events of the clip (or the blend tree's strongest clip) that lie in (from, to], in order, across loops.</summary>
    bool FireEvents(Motion? motion, double from, double to, AnimatorBinding b, int version)
    {
        var clip = motion as AnimationClip;
        if (motion is BlendTree1D tree && tree.Children.Count > 0)
        {
            int n = tree.Children.Count;
            if (b.Scratch.Length < n) b.Scratch = new float[n];
            var w = b.Scratch.AsSpan(0, n);
            tree.ComputeWeights(tree.ParameterValue(this), w);
            int best = 0;
            for (int i = 1; i < n; i++) if (w[i] > w[best]) best = i;
            clip = tree.Children[best].Clip;
        }
        if (clip is null || clip.Events.Count == 0 || !(to > from)) return true;
        if (!b.EventCalls.TryGetValue(clip, out var calls)) return true;
        var events = clip.Events;
        double len = clip.Length;
        if (len <= 0)
        {
            // A clip of no length: its events fire once, when it starts.
            if (from < 0 && to >= 0)
                for (int i = 0; i < events.Count; i++)
                    if (!Fire(calls[i], events[i], clip, b, version)) return false;
            return true;
        }
        double s0 = from * len, s1 = to * len;
        if (!clip.Loop)
        {
            s1 = Math.Min(s1, len);
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if (t > s0 && t <= s1 && !Fire(calls[i], events[i], clip, b, version)) return false;
            }
            return true;
        }
        long k1 = (long)Math.Floor(s1 / len);
        long k0 = Math.Max(0, Math.Max((long)Math.Floor(s0 / len), k1 - 8)); // a huge step plays the last few passes only
        for (long k = k0; k <= k1; k++)
        {
            double start = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                double t = start + events[i].Time;
                if (t > s0 && t <= s1 && !Fire(calls[i], events[i], clip, b, version)) return false;
            }
        }
        return true;
    }

    bool Fire(Action? call, AnimationEvent e, AnimationClip clip, AnimatorBinding b, int version)
    {
        if (call is not null)
        {
            try { call(); }
            catch (Exception ex)
            {
                Engine.Current.ReportException(this, $"animation event {e.FunctionName} (clip '{clip.Name}')", ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
        return !IsDestroyed && ReferenceEquals(binding, b) && version == bindVersion;
    }
}
