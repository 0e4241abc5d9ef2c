namespace Zul.Platform;

/// <summary>A filter on the sound of the <see cref="AudioSource"/> on the same object (in component order).</summary>
public abstract class AudioFilter : Behaviour
{
    internal abstract FilterDsp Dsp { get; }

    public override void Awake()
    {
        Dsp.Enabled = false;
        GetComponent<AudioSource>()?.RefreshFilters();
    }

    public override void OnEnable() => Dsp.Enabled = true;

    public override void OnDisable() => Dsp.Enabled = false;

    public override void OnDestroy()
    {
        Dsp.Enabled = false;
        if (Owner is { IsDestroyed: false } && GetComponent<AudioSource>() is { } s) s.RefreshFilters();
    }
}

/// <summary>Lets through what is below the cut-off: the sound of music behind a closed trunk.</summary>
public sealed class AudioLowPassFilter : AudioFilter
{
    readonly LowPassDsp dsp = new();

    internal override FilterDsp Dsp => dsp;

    /// <summary>Hz, 10..22000 (default 5000).</summary>
    public float CutoffFrequency
    {
        get => dsp.Cutoff;
        set => dsp.Cutoff = Math.Clamp(float.IsFinite(value) ? value : 5000f, 10f, 22000f);
    }

    /// <summary>Resonance at the cut-off, 1..10 (default 1).</summary>
    public float LowpassResonanceQ
    {
        get => dsp.Resonance;
        set => dsp.Resonance = Math.Clamp(float.IsFinite(value) ? value : 1f, 1f, 10f);
    }
}

/// <summary>Drives the sound into a soft clip: more level, more harmonics (the bass boost of the car's sound system).</summary>
public sealed class AudioDistortionFilter : AudioFilter
{
    readonly DistortionDsp dsp = new();

    internal override FilterDsp Dsp => dsp;

    /// <summary>0..1 (default 0.5).</summary>
    public float DistortionLevel
    {
        get => dsp.Level;
        set => dsp.Level = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f);
    }
}
