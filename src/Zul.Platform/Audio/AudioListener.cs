namespace Zul.Platform;

/// <summary>
/// The ears of the scene: 3D sources are attenuated and panned from this object's position and
/// facing. The one enabled last is the one heard from.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static AudioListener? current;

    /// <summary>The listener in use, or null.</summary>
    public static AudioListener? Current => current is { IsActiveAndEnabled: true } ? current : FindFirstObjectByType<AudioListener>();

    /// <summary>Volume of the whole mix, 0..1.</summary>
    public static float Volume
    {
        get => Engine.Current.GetSystem<AudioSystem>().Mixer.MasterVolume;
        set => Engine.Current.GetSystem<AudioSystem>().Mixer.MasterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Everything holds still (and silent) while true.</summary>
    public static bool Pause
    {
        get => Engine.Current.GetSystem<AudioSystem>().Mixer.Paused;
        set => Engine.Current.GetSystem<AudioSystem>().Mixer.Paused = value;
    }

    public override void OnEnable() => current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>The newest samples of the whole mix, oldest first.</summary>
    public static void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length > OutputRing.Capacity) throw new ArgumentException($"at most {OutputRing.Capacity} samples", nameof(samples));
        Engine.Current.GetSystem<AudioSystem>().Mixer.MasterRing.CopyLatest(samples, Math.Clamp(channel, 0, 1));
    }

    /// <summary>The newest spectrum of the whole mix (see <see cref="AudioSource.GetSpectrumData"/>).</summary>
    public static void GetSpectrumData(float[] samples, int channel, FFTWindow window) =>
        Spectrum.Fill(Engine.Current.GetSystem<AudioSystem>().Mixer.MasterRing, samples, channel, window);
}
