namespace Zul.Game.Audio;

/// <summary>
/// The three music outputs of the car's sound system (playlist, radio, single file), each with its
/// low-pass and distortion filter: the closed trunk muffles all three, the bass and the volume
/// sliders act on all three, whichever is playing.
/// </summary>
public sealed class MixerControllerSOM : Behaviour
{
    /// <summary>The music mixer (scene); not read by code.</summary>
    public AudioMixer? mixer;

    /// <summary>0 playlist output, 1 radio output, 2 single-file output.</summary>
    public AudioSource?[] musicaAudioSources = new AudioSource?[3];

    public AudioLowPassFilter?[] audioLowPassFilters = new AudioLowPassFilter?[3];

    public AudioDistortionFilter?[] audioDistortionFilters = new AudioDistortionFilter?[3];

    static MixerControllerSOM? instance;

    /// <summary>The stored one, or the first in the scene (then stored).</summary>
    public static MixerControllerSOM? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<MixerControllerSOM>();
            return instance;
        }
    }

    /// <summary>Muffles (true) or clears (false) the three outputs together.</summary>
    public void Abafado(bool value)
    {
        foreach (var f in audioLowPassFilters)
            if (f.IsAlive()) f.Enabled = value;
    }

    /// <summary>Bass boost: the distortion level of the three outputs.</summary>
    public void Grave(float valor)
    {
        foreach (var d in audioDistortionFilters)
            if (d.IsAlive()) d.DistortionLevel = valor;
    }

    /// <summary>Volume of the three outputs.</summary>
    public void Volume(float valor)
    {
        foreach (var s in musicaAudioSources)
            if (s.IsAlive()) s.Volume = valor;
    }
}
