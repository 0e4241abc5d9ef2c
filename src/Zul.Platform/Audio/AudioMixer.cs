namespace Zul.Platform;

/// <summary>What an exposed mixer parameter drives.</summary>
public enum AudioMixerParameterKind
{
    /// <summary>The group's volume as a linear gain (0 silent, 1 unchanged).</summary>
    VolumeLinear,

    /// <summary>The group's volume in decibels (0 unchanged, -80 or lower silent).</summary>
    VolumeDecibels,
}

/// <summary>
/// A mixer: a tree of groups under <see cref="Master"/>, whose volumes multiply down to the sources
/// routed into them, and named parameters exposed for the game to set (the options' volume sliders).
/// Set from the main thread; the mixer thread reads the resulting gains.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, (AudioMixerGroup Group, AudioMixerParameterKind Kind, float Default)> exposed = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; set; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Where this mixer's master goes (another mixer's group), or null for the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => Master.RouteTo;
        set
        {
            for (var g = value; g is not null; g = g.Parent ?? g.AudioMixer.OutputAudioMixerGroup)
                if (ReferenceEquals(g.AudioMixer, this)) throw new InvalidOperationException("a mixer cannot feed itself");
            Master.RouteTo = value;
        }
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (!ReferenceEquals(parent.AudioMixer, this)) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>Groups whose path ("Master/Music/...") contains <paramref name="subPath"/>; "" or "Master" gives them all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => subPath.Length == 0 || g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Makes a group's volume settable by name.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerParameterKind kind = AudioMixerParameterKind.VolumeLinear)
    {
        if (!ReferenceEquals(group.AudioMixer, this)) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        float current = kind == AudioMixerParameterKind.VolumeDecibels ? ToDecibels(group.Volume) : group.Volume;
        exposed[name] = (group, kind, current);
    }

    public IReadOnlyCollection<string> ExposedParameters => exposed.Keys;

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name that is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var p) || !float.IsFinite(value)) return false;
        values[name] = value;
        Apply(p.Group, p.Kind, value);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!exposed.TryGetValue(name, out var p)) return false;
        value = values.TryGetValue(name, out var v) ? v : p.Default;
        return true;
    }

    /// <summary>Puts a parameter back to the value it had when exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (!exposed.TryGetValue(name, out var p)) return false;
        values.Remove(name);
        Apply(p.Group, p.Kind, p.Default);
        return true;
    }

    static void Apply(AudioMixerGroup g, AudioMixerParameterKind kind, float value) =>
        g.Volume = kind == AudioMixerParameterKind.VolumeDecibels ? FromDecibels(value) : Math.Max(0f, value);

    public static float FromDecibels(float db) => db <= -80f ? 0f : MathF.Pow(10f, Math.Min(db, 20f) / 20f);

    public static float ToDecibels(float gain) => gain <= 0.0001f ? -80f : 20f * MathF.Log10(gain);

    public override string ToString() => $"AudioMixer '{Name}'";
}

/// <summary>A group of a mixer: sources routed here are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    volatile float volume = 1f;
    volatile bool mute;
    volatile AudioMixerGroup? routeTo;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Linear gain of this group.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    internal AudioMixerGroup? RouteTo
    {
        get => routeTo;
        set => routeTo = value;
    }

    /// <summary>Gain from this group to the output: its volume times its parents' (and the mixers it feeds). Any thread.</summary>
    internal float ChainGain()
    {
        float g = 1f;
        var at = this;
        for (int depth = 0; at is not null && depth < 32; depth++)
        {
            if (at.mute) return 0f;
            g *= at.volume;
            at = at.Parent ?? at.routeTo;
        }
        return g;
    }

    public override string ToString() => $"AudioMixerGroup '{Path}' ({AudioMixer.Name})";
}
