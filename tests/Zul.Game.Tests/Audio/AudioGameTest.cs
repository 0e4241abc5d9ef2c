/*
 * Sets up a headless engine for audio tests, with a memory-backed preference store, a save
 * controller and a mixer holding three looping sources. Derived tests put generated tones on an
 * output with PlayOn, advance time through Host, and measure the mix with Listen and Amplitude.
 * The preference store and the log are static state, so the constructor resets them before the
 * host is built and Dispose swaps in an empty store.
 */
using Zul.Game.Audio;
using Zul.Game.Save;

namespace Zul.Game.Tests.Audio;

/// <summary>A headless engine with a save store and the three music outputs of the sound system, each with its two filters.</summary>
public abstract class AudioGameTest : IDisposable
{
    protected const int Rate = AudioSettings.OutputSampleRate;

    protected AudioGameTest()
    {
        Log.ToStderr = false;
        Log.ClearRecent();
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
        Audio = Host.Engine.GetSystem<AudioSystem>();
        Save = new GameObject("SaveController").AddComponent<SaveController>();
        var som = new GameObject("Som");
        Mixer = som.AddComponent<MixerControllerSOM>();
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject("Saida" + i);
            o.Transform.SetParent(som.Transform, false);
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Loop = true;
            var lp = o.AddComponent<AudioLowPassFilter>();
            lp.CutoffFrequency = 700f;
            lp.Enabled = false;
            var d = o.AddComponent<AudioDistortionFilter>();
            d.DistortionLevel = 0f;
            Mixer.musicaAudioSources[i] = s;
            Mixer.audioLowPassFilters[i] = lp;
            Mixer.audioDistortionFilters[i] = d;
        }
        // One frame lets the new components start before the test body runs.
        Host.Step(1);
    }

    protected HeadlessHost Host { get; }
    protected AudioSystem Audio { get; }
    protected SaveController Save { get; }
    protected MixerControllerSOM Mixer { get; }

    /// <summary>
    /// Sums one sine per frequency at the same amplitude, so the peak can exceed it: two tones at
    /// 0.4 may reach 0.8.
    /// </summary>
    protected static AudioClip Tone(float amplitude, float seconds, params float[] freqs)
    {
        int frames = (int)(seconds * Rate);
        var x = new float[frames];
        for (int i = 0; i < frames; i++)
            foreach (var f in freqs) x[i] += amplitude * MathF.Sin(2 * MathF.PI * f * i / Rate);
        return AudioClip.Create("tone", frames, 1, Rate, x);
    }

    protected void PlayOn(int output, AudioClip clip)
    {
        var s = Mixer.musicaAudioSources[output]!;
        s.Clip = clip;
        s.Play();
    }

    /// <summary>Left channel of the mix over the coming seconds.</summary>
    protected float[] Listen(float seconds)
    {
        // Records for one second more than it runs, so the capture does not fill up first.
        using var cap = Audio.StartCapture(seconds + 1);
        Host.RunFor(seconds);
        return cap.Channel(0);
    }

    /// <summary>
    /// Goertzel filter over a Hann window, giving the strength of one frequency. A sine of
    /// amplitude 0.5 over 48000 samples yields a magnitude near 6000, and 4/n scales it back to
    /// 0.5. Needs at least two samples, since the window divides by n - 1.
    /// </summary>
    protected static double Amplitude(ReadOnlySpan<float> x, double freq)
    {
        double w = 2 * Math.PI * freq / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        int n = x.Length;
        for (int i = 0; i < n; i++)
        {
            double s0 = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1))) + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        double re = s1 - s2 * Math.Cos(w), im = s2 * Math.Sin(w);
        return Math.Sqrt(re * re + im * im) * 4 / n;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Preferences.Store = new MemoryPreferencesStore();
        GC.SuppressFinalize(this);
    }
}
