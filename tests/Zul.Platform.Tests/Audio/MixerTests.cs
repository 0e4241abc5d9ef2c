/*
 * Plays generated tones through a headless host and judges the mix by tone amplitude and loudness.
 * The constructor builds the host and fetches its AudioSystem; Tone and Source then make a clip
 * and a game object to play it, and Listen captures the left channel while game time runs. Tests
 * that change a setting during play mostly step the host twice before listening, so that the
 * change is in the mix being measured. Game objects belong to the current engine, so a host must
 * exist before Source is called.
 */
using static Zul.Platform.Tests.Audio.AudioTestKit;

namespace Zul.Platform.Tests.Audio;

/// <summary>The mixer run headless on the game clock: what the sources send out, measured from the mix.</summary>
public sealed class MixerTests : IDisposable
{
    const int Rate = AudioSettings.OutputSampleRate;
    readonly HeadlessHost host;
    readonly AudioSystem audio;

    public MixerTests()
    {
        Log.ToStderr = false;
        // Set before the host is built, so the engine starts with empty in-memory preferences
        // rather than saved ones.
        Preferences.Store = new MemoryPreferencesStore();
        // The flag is static, so it is off only while this host is built and is turned on again
        // for hosts made later.
        HostModules.Enabled = false;
        // At 50 frames a second, 0.5 s of game time is 25 frames and a Step(2) lasts 0.04 s.
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 50f });
        HostModules.Enabled = true;
        audio = host.Engine.GetSystem<AudioSystem>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each frequency gets the full amplitude, so two at 0.3 can peak near 0.6; keep the sum below
    /// 1. A loop joins smoothly when seconds times frequency is whole, as with 0.3 s of 440 Hz,
    /// which is 132 cycles.
    /// </summary>
    static AudioClip Tone(float amplitude, float seconds, params float[] freqs)
    {
        int frames = (int)(seconds * Rate);
        var x = new float[frames];
        for (int i = 0; i < frames; i++)
            foreach (var f in freqs) x[i] += amplitude * MathF.Sin(2 * MathF.PI * f * i / Rate);
        return AudioClip.Create("tone", frames, 1, Rate, x);
    }

    static AudioSource Source(AudioClip clip, bool loop = true, string name = "src")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        // Playback then starts only when the test calls Play, after it has finished its setup.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time and returns the left channel mixed meanwhile.</summary>
    float[] Listen(float seconds)
    {
        // Asks for a second more than will be run, so the capture has room for the whole stretch.
        using var cap = audio.StartCapture(seconds + 1);
        host.RunFor(seconds);
        return cap.Channel(0);
    }

    [Fact]
    public void Low_pass_takes_the_highs_away_while_enabled_and_gives_them_back()
    {
        // The two tones lie on either side of the 800 Hz cut-off, so one capture shows both what
        // is removed and what is kept.
        var s = Source(Tone(0.3f, 1f, 200f, 6000f));
        var lp = s.GameObject.AddComponent<AudioLowPassFilter>();
        lp.CutoffFrequency = 800f;
        // The filter is attached but off for the first capture, which serves as the reference for
        // the other two.
        lp.Enabled = false;
        s.Play();

        var open = Listen(0.5f);
        lp.Enabled = true;
        host.Step(2); // let the change reach the mixer
        var muffled = Listen(0.5f);
        lp.Enabled = false;
        host.Step(2);
        var again = Listen(0.5f);

        double highOpen = Amplitude(open, Rate, 6000), highMuffled = Amplitude(muffled, Rate, 6000), highAgain = Amplitude(again, Rate, 6000);
        Assert.InRange(highOpen, 0.25, 0.35);
        // A first-order filter would bring 6 kHz down only to about 1/7.6, so the bound of 1/20
        // calls for a steeper slope.
        Assert.True(highMuffled < highOpen / 20, $"6 kHz through the low-pass: {highMuffled} against {highOpen}");
        Assert.InRange(Amplitude(muffled, Rate, 200), 0.25, 0.35); // the bass stays
        Assert.InRange(highAgain, 0.25, 0.35);
    }

    [Fact]
    public void Volume_zero_silences_without_stopping()
    {
        var s = Source(Tone(0.5f, 0.5f, 440f));
        s.Play();
        host.RunFor(0.2f);
        s.Volume = 0f;
        host.Step(2);
        var quiet = Listen(0.3f);
        Assert.True(Rms(quiet) < 1e-6);
        Assert.True(s.IsPlaying);
        s.Volume = 1f;
        host.Step(2);
        // A sine of amplitude 0.5 has an RMS of 0.354. Hearing it again at once shows that the
        // source kept running while silent.
        Assert.InRange(Rms(Listen(0.3f)), 0.3, 0.4);
    }

    [Fact]
    public void Distortion_raises_the_harmonics()
    {
        var s = Source(Tone(0.6f, 1f, 250f));
        var dist = s.GameObject.AddComponent<AudioDistortionFilter>();
        dist.DistortionLevel = 0.8f;
        dist.Enabled = false;
        s.Play();
        var clean = Listen(0.5f);
        dist.Enabled = true;
        host.Step(2);
        var driven = Listen(0.5f);
        // 750 Hz is three times the tone. Symmetric clipping adds odd harmonics, so the third is
        // the first to appear.
        Assert.True(Amplitude(clean, Rate, 750) < 0.005);
        Assert.True(Amplitude(driven, Rate, 750) > 0.05, $"third harmonic {Amplitude(driven, Rate, 750)}");
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(8192)]
    public void A_100_Hz_tone_peaks_in_its_bin(int n)
    {
        var s = Source(Tone(0.5f, 1f, 100f));
        s.Play();
        host.RunFor(0.5f);
        var spectrum = new float[n];
        s.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
        int peak = Array.IndexOf(spectrum, spectrum.Max());
        // The n bins span zero to half the rate. At 48000 Hz, 100 Hz falls at 4.27 of 1024 bins,
        // so bin 4 is expected, give or take one.
        int expected = (int)Math.Round(100.0 * n / (Rate / 2.0));
        Assert.InRange(peak, expected - 1, expected + 1);
        // The tone may lie between two bins and share its energy, so the peak can read well below
        // 0.5.
        Assert.InRange(spectrum[peak], 0.2f, 0.55f);
        // Both sizes under test are powers of two; a length of 100 must be refused.
        Assert.Throws<ArgumentException>(() => s.GetSpectrumData(new float[100], 0, FFTWindow.Rectangular));
    }

    [Theory]
    [InlineData(FFTWindow.Rectangular)]
    [InlineData(FFTWindow.Triangle)]
    [InlineData(FFTWindow.Hamming)]
    [InlineData(FFTWindow.Hanning)]
    [InlineData(FFTWindow.Blackman)]
    [InlineData(FFTWindow.BlackmanHarris)]
    public void A_sine_on_a_bin_reads_its_amplitude_in_every_window(FFTWindow window)
    {
        const int n = 1024;
        float hz = 40 * (Rate / 2f) / n; // exactly bin 40
        var s = Source(Tone(0.5f, 1f, hz));
        s.Play();
        host.RunFor(0.5f);
        var spectrum = new float[n];
        s.GetSpectrumData(spectrum, 0, window);
        // Windows lower the level by different amounts, Hanning by half, so each needs its own
        // scaling to read 0.5 here.
        Assert.InRange(spectrum[40], 0.45f, 0.55f);
        Assert.True(spectrum[n - 40] < 0.01f, "no mirror image");
        Assert.True(spectrum[400] < 0.02f);
        Assert.Equal(40, Array.IndexOf(spectrum, spectrum.Max()));
    }

    [Fact]
    public void Exposed_group_volume_scales_its_sources()
    {
        var mixer = new AudioMixer("motor");
        var group = mixer.AddGroup("Roncos");
        mixer.ExposeParameter("volumeRonco", group);
        var fx = mixer.AddGroup("Efeitos");
        mixer.ExposeParameter("volumeEfeitosSonoros", fx, AudioMixerParameterKind.VolumeDecibels);
        var s = Source(Tone(0.5f, 0.5f, 300f));
        s.OutputAudioMixerGroup = group;
        s.Play();
        host.RunFor(0.2f);
        Assert.True(mixer.SetFloat("volumeRonco", 0.5f));
        host.Step(2);
        Assert.InRange(Amplitude(Listen(0.3f), Rate, 300), 0.22, 0.28);
        // -6.0206 dB is a gain of 0.5, the same as the linear 0.5 set on the other group, so both
        // measure about 0.25.
        Assert.True(mixer.SetFloat("volumeEfeitosSonoros", -6.0206f));
        s.OutputAudioMixerGroup = fx;
        host.Step(2);
        Assert.InRange(Amplitude(Listen(0.3f), Rate, 300), 0.22, 0.28);
        // An unknown name is reported by the return value, not by an exception.
        Assert.False(mixer.SetFloat("nope", 1f));
        Assert.True(mixer.GetFloat("volumeRonco", out var v) && v == 0.5f);
    }

    [Fact]
    public void A_clip_ends_a_loop_goes_on_and_time_follows()
    {
        var once = Source(Tone(0.5f, 0.3f, 440f), loop: false, "once");
        var looped = Source(Tone(0.5f, 0.3f, 440f), loop: true, "looped");
        once.Play();
        looped.Play();
        Assert.True(once.IsPlaying);
        host.RunFor(0.2f);
        Assert.True(once.IsPlaying);
        // The reported time may trail the 0.2 s that ran by up to 0.08 s, four frames, to allow
        // for buffering.
        Assert.InRange(once.Time, 0.12f, 0.22f);
        // Now 0.5 s have run, more than the 0.3 s clip: one source has ended and the other has
        // wrapped round.
        host.RunFor(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.3f);
        looped.Time = 0.25f;
        // The new position must read back at once, before the host takes a step.
        Assert.Equal(0.25f, looped.Time, 2);
        looped.Pause();
        Assert.False(looped.IsPlaying);
        float t = looped.Time;
        host.RunFor(0.2f);
        Assert.Equal(t, looped.Time, 3);
        looped.UnPause();
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Pitch_two_doubles_the_frequency()
    {
        var s = Source(Tone(0.5f, 1f, 300f));
        s.Pitch = 2f;
        s.Play();
        host.RunFor(0.1f);
        // Reading the clip twice as fast moves 300 Hz to 600 Hz, and nothing may be left at 300.
        var x = Listen(0.3f);
        Assert.True(Amplitude(x, Rate, 600) > 0.4);
        Assert.True(Amplitude(x, Rate, 300) < 0.02);
    }

    [Fact]
    public void A_source_on_the_right_of_the_listener_is_louder_on_the_right_and_fades_with_distance()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Tone(0.5f, 1f, 300f));
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(2, 0, 0);
        s.Play();
        host.RunFor(0.1f);
        using (var cap = audio.StartCapture(1))
        {
            host.RunFor(0.3f);
            Assert.True(Rms(cap.Channel(1)) > 5 * Rms(cap.Channel(0)), "right louder than left");
        }
        // Half a turn about the vertical axis puts the unmoved source on the listener's left.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turn round
        host.Step(2);
        using (var cap = audio.StartCapture(1))
        {
            host.RunFor(0.3f);
            Assert.True(Rms(cap.Channel(0)) > 5 * Rms(cap.Channel(1)), "left louder once turned");
        }
        s.Transform.Position = new Vector3(0, 0, 20);
        host.Step(2);
        var far = Listen(0.3f);
        // Loudness falls as one over distance: 0.5 / 20 = 0.025. The range of 0.0125 to 0.03
        // leaves room for what centre panning takes off.
        Assert.InRange(Amplitude(far, Rate, 300), 0.5 / 20 * 0.5, 0.5 / 20 * 1.2);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_goes_silent()
    {
        var s = Source(Tone(0.3f, 1f, 300f));
        s.Play();
        s.PlayOneShot(Tone(0.3f, 0.2f, 1000f));
        // One frame plus the 0.15 s capture is 0.17 s, so the 0.2 s one-shot sounds throughout the
        // measurement.
        host.Step(1);
        var both = Listen(0.15f);
        Assert.True(Amplitude(both, Rate, 1000) > 0.2);
        Assert.True(Amplitude(both, Rate, 300) > 0.2);
        s.Stop();
        host.Step(2);
        Assert.True(Rms(Listen(0.2f)) < 1e-6);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_streamed_file_plays_like_the_decoded_one()
    {
        var path = Path.Combine(TempDir(), "long.wav");
        var src = Sines(Rate * 3, Rate, 0.5f, 500f);
        File.WriteAllBytes(path, Wav(src, Rate, Pcm.S16));
        var clip = AudioClip.Load(path, AudioClipLoadType.Streaming);
        Assert.True(clip.IsStreaming);
        Assert.Equal(3f, clip.Length, 3);
        var s = Source(clip, loop: false);
        s.Play();
        var x = Listen(1f);
        // Leaves out the first 4800 samples, so the start of the stream doesn't weigh on the
        // result.
        Assert.InRange(Amplitude(x.AsSpan(4800), Rate, 500), 0.45, 0.55);
        // Only 0.1 s remains after this seek, so the source must end within the 0.3 s run.
        // LastError being null shows it ended without a reported error.
        s.Time = 2.9f;
        host.RunFor(0.3f);
        Assert.False(s.IsPlaying);
        Assert.Null(s.LastError);
    }

    [Fact]
    public void The_wav_file_lasts_as_long_as_the_game_ran()
    {
        var path = Path.Combine(TempDir(), "mix.wav");
        // The newest host holds the current engine, so Source below lands in h and not in the
        // field's host. Leaving the block disposes h, and the file is read only after that.
        using (var h = new HeadlessHost(new HostOptions { AudioOut = path, HeadlessFrameTime = 1f / 60f }))
        {
            var s = Source(Tone(0.5f, 1f, 440f));
            s.Play();
            h.Step(150); // 2.5 s
        }
        var d = AudioFiles.DecodeAll(path);
        Assert.Equal(2, d.Channels);
        Assert.Equal(Rate, d.SampleRate);
        // 150 frames of 1/60 s make 2.5 s, compared to two decimals.
        Assert.Equal(2.5, d.Seconds, 2);
        Assert.InRange(Amplitude(Channel(d.Samples, 2, 0).AsSpan(4800, 48000), Rate, 440), 0.45, 0.55);
    }
}
