namespace Zul.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller and the value an animator starts with (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>
/// What an animator does, built by content: parameters with defaults, layers of states joined by
/// transitions, and drivers that pose parts from parameters every frame. A controller is shared by
/// every animator that uses it; once one has used it, it can no longer be changed.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> byHash = new();
    readonly List<AnimatorLayer> layers = new();
    readonly List<AnimationDriver> drivers = new();
    internal readonly HashSet<string> warned = new(StringComparer.Ordinal);
    internal readonly Dictionary<BlendTree1D, int> treeParameters = new(ReferenceEqualityComparer.Instance);

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>Drivers that run every frame whatever state the layers are in (doors, windows, hood...).</summary>
    public IReadOnlyList<AnimationDriver> Drivers => drivers;

    /// <summary>The first layer (made on first use).</summary>
    public AnimatorLayer BaseLayer => layers.Count > 0 ? layers[0] : AddLayer("Base Layer");

    /// <summary>True once an animator has used it.</summary>
    public bool IsFrozen { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    AnimatorController Add(string name, AnimatorParameterType type, float value)
    {
        CheckOpen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorParameter(name, type, value);
        if (byHash.ContainsKey(p.Hash)) throw new ArgumentException($"controller '{Name}': parameter '{name}' has the same hash as another", nameof(name));
        byName[name] = parameters.Count;
        byHash[p.Hash] = parameters.Count;
        parameters.Add(p);
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        CheckOpen();
        var layer = new AnimatorLayer(this, name, layers.Count == 0 ? 1f : weight);
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddDriver(AnimationDriver driver)
    {
        CheckOpen();
        drivers.Add(driver ?? throw new ArgumentNullException(nameof(driver)));
        return this;
    }

    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;

    public int IndexOfHash(int hash) => byHash.TryGetValue(hash, out var i) ? i : -1;

    internal void CheckOpen()
    {
        if (IsFrozen) throw new InvalidOperationException($"controller '{Name}' is in use by an animator and can no longer change");
    }

    /// <summary>Checks the names transitions and motions refer to, once, before the first animator uses it.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        var problems = new List<string>();
        foreach (var layer in layers)
        {
            foreach (var s in layer.states)
            {
                if (s.SpeedParameter is { } sp)
                {
                    s.speedIndex = IndexOf(sp);
                    if (s.speedIndex < 0 || parameters[s.speedIndex].Type != AnimatorParameterType.Float)
                        problems.Add($"state '{s.Name}' takes its speed from '{sp}', which is not a float parameter");
                }
                if (s.Motion is BlendTree1D tree)
                {
                    int index = IndexOf(tree.Parameter);
                    if (index < 0 || parameters[index].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
                        problems.Add($"blend tree '{tree.Name}' blends by '{tree.Parameter}', which is not a float parameter");
                    treeParameters[tree] = index;
                }
                foreach (var t in s.transitions) ResolveConditions(t, $"transition '{s.Name}' → '{t.Destination.Name}'", problems);
            }
            foreach (var t in layer.anyState) ResolveConditions(t, $"transition any state → '{t.Destination.Name}'", problems);
        }
        if (problems.Count > 0) throw new InvalidOperationException($"controller '{Name}': {string.Join("; ", problems)}");
        IsFrozen = true;
    }

    void ResolveConditions(AnimatorTransition t, string what, List<string> problems)
    {
        foreach (var c in t.conditions)
        {
            c.Index = IndexOf(c.Parameter);
            if (c.Index < 0) { problems.Add($"{what} tests '{c.Parameter}', which is not a parameter"); continue; }
            var type = parameters[c.Index].Type;
            bool fits = c.Mode switch
            {
                ConditionMode.If or ConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type is AnimatorParameterType.Int,
            };
            if (!fits) problems.Add($"{what} tests {type} parameter '{c.Parameter}' with {c.Mode}");
        }
    }
}

/// <summary>A layer: one state playing at a time (or two while a transition blends them), weighted over the layers below.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    readonly AnimatorController controller;
    AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, float weight)
    {
        this.controller = controller;
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }

    /// <summary>Weight the layer starts with (the first layer is always 1).</summary>
    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Where the layer starts (the first state added unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set { controller.CheckOpen(); defaultState = value; }
    }

    /// <summary>Adds a state playing <paramref name="motion"/> (a clip, a blend tree, a driver, or nothing).</summary>
    public AnimatorState AddState(string name, Motion? motion = null)
    {
        controller.CheckOpen();
        if (FindState(name) is not null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(controller, name, motion);
        states.Add(s);
        return s;
    }

    /// <summary>A transition that can leave whatever state the layer is in.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        controller.CheckOpen();
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();
    readonly AnimatorController controller;
    internal int speedIndex = -1;

    internal AnimatorState(AnimatorController controller, string name, Motion? motion)
    {
        this.controller = controller;
        Name = name;
        Motion = motion;
    }

    public string Name { get; }

    public Motion? Motion { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        controller.CheckOpen();
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition(string parameter, ConditionMode mode, float threshold)
{
    public string Parameter { get; } = parameter;
    public ConditionMode Mode { get; } = mode;
    public float Threshold { get; } = threshold;
    internal int Index = -1;
}

/// <summary>
/// A way out of a state: taken when every condition holds (and, with an exit time, once the state has
/// played that far, in normalized time); the two states then blend over <see cref="Duration"/> seconds.
/// Triggers a transition tests are used up when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one full play) after which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend time in seconds (0: the switch is immediate).</summary>
    public float Duration { get; set; }

    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool is true, or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float value) => When(parameter, ConditionMode.Greater, value);
    public AnimatorTransition Less(string parameter, float value) => When(parameter, ConditionMode.Less, value);
    public AnimatorTransition IsEqual(string parameter, int value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition BlendFor(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
