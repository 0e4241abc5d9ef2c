/*
 * Renders engine voices through a headless host and measures the captured samples, and checks the
 * components that feed speed to the sound. Most audio tests build a sound with Engine, drive it at
 * a steady speed with Hold and compare levels or the strength of single frequencies. The feeder
 * tests make no recording: they switch components on and off and read Enabled, Rpm and Throttle.
 * Each test gets a fresh host from the constructor, which Dispose takes down again.
 */
using Zul.Platform.Tests.Audio;
using static Zul.Platform.Tests.Audio.AudioTestKit;

namespace Zul.Platform.Tests.EngineSound;

/// <summary>
/// Stands in for a vehicle with fixed readings; the feeder test expects these very defaults (3000
/// rpm, throttle 0.5, maximum 6000) to arrive at the sound.
/// </summary>
sealed class FakeCar : Behaviour, IEngineSpeedSource
{
    public float EngineRpm { get; set; } = 3000;
    public float IdleRpm { get; set; } = 800;
    public float MaxRpm { get; set; } = 6000;
    public float Throttle { get; set; } = 0.5f;
    public bool EngineRunning { get; set; } = true;
}

public sealed class EngineSoundTests : IDisposable
{
    const int Rate = AudioSettings.OutputSampleRate;
    readonly HeadlessHost host;
    readonly AudioSystem audio;

    public EngineSoundTests()
    {
        Log.ToStderr = false;
        // Store is static, so it is replaced before the host is built, and preferences then live
        // in memory only.
        Preferences.Store = new MemoryPreferencesStore();
        // A static switch, off only while the host is being constructed; it must be turned on
        // again straight after for code that runs later.
        HostModules.Enabled = false;
        // Hold turns seconds into frames with a factor of 50, so this frame time and that factor
        // must change together.
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 50f });
        HostModules.Enabled = true;
        audio = host.Engine.GetSystem<AudioSystem>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The Platform prefix is needed because the plain name EngineSound means the enclosing test
    /// namespace here.
    /// </summary>
    Platform.EngineSound Engine(EngineVoiceProfile p)
    {
        var es = new GameObject("ronco").AddComponent<Platform.EngineSound>();
        es.Profile = p;
        return es;
    }

    /// <summary>
    /// Feeds the same values before each step and returns the first channel of the recording. Ten
    /// unrecorded frames (0.2 s) come first, so the change from the previous speed is mostly over
    /// when the capture starts. The capture is given a second more than the recording needs.
    /// </summary>
    float[] Hold(Platform.EngineSound es, float rpm, float throttle, float seconds, bool running = true)
    {
        for (int i = 0; i < 10; i++) { es.Feed(rpm, throttle, running); host.Step(1); }
        using var cap = audio.StartCapture(seconds + 1);
        int frames = (int)(seconds * 50);
        for (int i = 0; i < frames; i++) { es.Feed(rpm, throttle, running); host.Step(1); }
        return cap.Channel(0);
    }

    /// <summary>
    /// Firings per second. A cylinder fires on every second revolution unless the profile says
    /// every one: four cylinders at 1800 rpm give 30 * 4 * 0.5 = 60 Hz.
    /// </summary>
    static double Firing(EngineVoiceProfile p, float rpm) => rpm / 60.0 * p.Cylinders * (p.FiresEveryRevolution ? 1 : 0.5);

    /// <summary>
    /// Hands out names and not profiles, so each voice shows up as a readable test case; the test
    /// looks the profile up again with Find.
    /// </summary>
    public static TheoryData<string> Profiles() => new(EngineVoiceProfiles.All.Select(p => p.Name));

    [Fact]
    public void There_are_at_least_sixteen_distinct_voices()
    {
        var all = EngineVoiceProfiles.All;
        Assert.True(all.Count >= 16);
        Assert.Equal(all.Count, all.Select(p => p.Name).Distinct().Count());
        // Different names could still hide copies of one voice, so the values that shape the sound
        // must differ as a group too. Reading Formants[0] requires at least one formant in each
        // profile.
        var shapes = all.Select(p => (p.Cylinders, p.FiresEveryRevolution, p.PulseMs, p.Formants[0].Hz, p.IdleRpm, p.MaxRpm)).Distinct().Count();
        Assert.Equal(all.Count, shapes);
        Assert.Contains(all, p => p.Cylinders == 8);
        Assert.Contains(all, p => p.Name.Contains("diesel"));
        Assert.Contains(all, p => p.Name == "rotary");
        Assert.Contains(all, p => p.Name.StartsWith("moto", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Each_voice_is_harmonic_and_broadband_at_the_firing_rate(string name)
    {
        var p = EngineVoiceProfiles.Find(name)!;
        // A working speed 40% of the way from idle to maximum, which keeps every voice clear of
        // its idle and its limiter.
        float rpm = p.IdleRpm + (p.MaxRpm - p.IdleRpm) * 0.4f;
        var x = Hold(Engine(p), rpm, 0.7f, 1f);
        double f0 = Firing(p, rpm);
        Assert.InRange(Rms(x), 0.02, 0.7);
        // The firing frequency and several of its harmonics are there...
        double noiseFloor = Amplitude(x, Rate, f0 * 1.5 + 3);
        // Tries the first six multiples of the firing rate. Three are enough, because a voice's
        // resonances may leave some of them weak.
        int harmonics = Enumerable.Range(1, 6).Count(k => Amplitude(x, Rate, f0 * k) > 0.004);
        Assert.True(harmonics >= 3, $"{name}: {harmonics} harmonics of {f0:0} Hz above the floor ({noiseFloor:0.0000})");
        // ...and it is not a tone: energy well above the first harmonics (hiss, resonances).
        double high = Rms(HighPass(x, 2000));
        Assert.True(high > Rms(x) * 0.02, $"{name}: above 2 kHz only {high / Rms(x):P1}");
    }

    /// <summary>
    /// Returns what lies above roughly hz. It filters a copy, because callers still need the level
    /// of the unfiltered samples for comparison.
    /// </summary>
    static float[] HighPass(float[] x, float hz)
    {
        // Plain one-pole twice: enough to tell hiss from the low harmonics.
        var y = (float[])x.Clone();
        // Share of the old average kept per sample; the higher the cutoff, the smaller it is. For
        // 2000 Hz at 48000 samples per second it is exp(-0.262), about 0.77.
        float a = MathF.Exp(-2 * MathF.PI * hz / Rate);
        for (int pass = 0; pass < 4; pass++)
        {
            float lp = 0;
            // lp follows the slow part of the signal, and subtracting it leaves the fast part.
            // Each pass works on the previous result, so the low harmonics are cut more steeply
            // every time.
            for (int i = 0; i < y.Length; i++) { lp = a * lp + (1 - a) * y[i]; y[i] -= lp; }
        }
        return y;
    }

    [Fact]
    public void The_pitch_follows_engine_speed()
    {
        var p = EngineVoiceProfiles.Find("small-four")!;
        var es = Engine(p);
        // 1800 rpm fires at 60 Hz, 4200 rpm at 140 Hz: combs that share no line (nor the cycle's half-orders).
        var low = Hold(es, 1800, 0.5f, 0.8f);
        var high = Hold(es, 4200, 0.5f, 0.8f);
        double Slow(float[] x) => new[] { 60, 120, 180, 240 }.Sum(f => Amplitude(x, Rate, f));
        double Fast(float[] x) => new[] { 140, 280 }.Sum(f => Amplitude(x, Rate, f));
        // Each comb is compared with itself in the other recording, so the result does not hang on
        // how loud the voice is overall.
        Assert.True(Slow(low) > 3 * Slow(high), $"60 Hz comb: {Slow(low):0.0000} at 1800 rpm, {Slow(high):0.0000} at 4200");
        Assert.True(Fast(high) > 3 * Fast(low), $"140 Hz comb: {Fast(high):0.0000} at 4200 rpm, {Fast(low):0.0000} at 1800");
    }

    [Fact]
    public void The_limiter_cuts_in_bursts_and_a_stopped_engine_is_silent()
    {
        var p = EngineVoiceProfiles.Find("sport-four")!;
        var es = Engine(p);
        // Full throttle at 5% above the maximum speed, so that the limiter has to act.
        var limiter = Hold(es, p.MaxRpm * 1.05f, 1f, 1f);
        // Level in 5 ms windows swings between cut and firing.
        var windows = Enumerable.Range(0, limiter.Length / 240).Select(i => Rms(limiter.AsSpan(i * 240, 240))).ToArray();
        Assert.True(windows.Max() > 4 * windows.Min(), $"limiter: {windows.Min():0.0000}..{windows.Max():0.0000}");
        var off = Hold(es, 0, 0, 1f, running: false);
        // Only the second half counts, which leaves the sound half a second to die away after the
        // engine stops.
        Assert.True(Rms(off.AsSpan(off.Length / 2)) < 1e-3);
        // Silence must come from the voice itself: the source goes on playing, ready for the
        // engine to start again.
        Assert.True(es.Source!.IsPlaying);
    }

    [Fact]
    public void Exactly_one_feeder_is_enabled_and_the_car_feeds_its_speed()
    {
        var car = new GameObject("car").AddComponent<FakeCar>();
        var ronco = new GameObject("ronco");
        // The car is the parent of the sound object, and nothing else in the test links the feeder
        // to it.
        ronco.Transform.SetParent(car.Transform, false);
        var es = ronco.AddComponent<Platform.EngineSound>();
        var fromCar = ronco.AddComponent<EngineSpeedFromCar>();
        var fromSlider = ronco.AddComponent<EngineSpeedFromSlider>();
        Assert.False(fromCar.Enabled); // the last enabled wins
        Assert.True(fromSlider.Enabled);

        fromCar.Enabled = true;
        Assert.False(fromSlider.Enabled);
        host.Step(2);
        Assert.Equal(3000, es.Rpm);
        Assert.Equal(0.5f, es.Throttle);
        Assert.Equal(6000, es.MaxRpm);

        // The workshop's rev test: car off, slider on (and back).
        fromCar.Enabled = false;
        // Switching one feeder off must bring the other on, so the sound is not left without a
        // source of speed.
        Assert.True(fromSlider.Enabled);
        // It is on already at this point; setting it again must not upset the pair.
        fromSlider.Enabled = true;
        Assert.False(fromCar.Enabled);
        fromSlider.SetValue(1f);
        // The speed glides to the slider's value, so it gets 1.5 s to come close to 6000, and
        // later as long to fall back near 800.
        host.RunFor(1.5f);
        Assert.InRange(es.Rpm, 5900, 6000);
        fromSlider.SetValue(0f);
        host.RunFor(1.5f);
        Assert.InRange(es.Rpm, 800, 900);
        fromSlider.Enabled = false;
        Assert.True(fromCar.Enabled);

        // Hiding the object is not switching a feeder off.
        ronco.SetActive(false);
        ronco.SetActive(true);
        Assert.True(fromCar.Enabled);
        Assert.False(fromSlider.Enabled);
    }

    [Fact]
    public void An_object_built_with_both_feeders_keeps_the_last_one()
    {
        Platform.EngineSound es;
        EngineSpeedFromCar fromCar;
        EngineSpeedFromSlider fromSlider;
        // Adds all components inside a build scope, where no feeder is switched by hand. The
        // checks follow the end of the scope, when the pair must have settled and the source must
        // exist.
        using (host.Engine.Building())
        {
            var ronco = new GameObject("ronco");
            es = ronco.AddComponent<Platform.EngineSound>();
            fromCar = ronco.AddComponent<EngineSpeedFromCar>();
            fromSlider = ronco.AddComponent<EngineSpeedFromSlider>();
        }
        Assert.False(fromCar.Enabled);
        Assert.True(fromSlider.Enabled);
        Assert.NotNull(es.Source);
    }

    [Fact]
    public void The_turbo_builds_boost_whistles_and_blows_off()
    {
        var p = EngineVoiceProfiles.Find("three-turbo")!;
        var es = Engine(p);
        var child = new GameObject("turbo");
        child.Transform.SetParent(es.Transform, false);
        var turbo = child.AddComponent<TurboWhistle>();
        // Idle without throttle gives the reference for both checks: no boost, and the level above
        // 4 kHz that the whistle must later exceed.
        var quiet = Hold(es, p.IdleRpm, 0f, 0.5f);
        Assert.Equal(0f, turbo.Boost, 3);
        // Boost needs time under load to build, hence 1.5 s at full throttle; the level check
        // below uses only the second half.
        var boosted = Hold(es, p.MaxRpm * 0.9f, 1f, 1.5f);
        Assert.True(turbo.Boost > 0.6f, $"boost {turbo.Boost}");
        int before = turbo.BlowOffs;
        // Throttle drops from 1 to 0 in a single frame at unchanged speed, which must count as
        // exactly one blow-off.
        es.Feed(p.MaxRpm * 0.9f, 0f, true);
        host.Step(1);
        Assert.Equal(before + 1, turbo.BlowOffs);
        Assert.True(Rms(HighPass(boosted.AsSpan(boosted.Length / 2).ToArray(), 4000)) > 2 * Rms(HighPass(quiet, 4000)));
        child.SetActive(false);
        // Only the turbo's child object was hidden, so it is the whistle's own source that must
        // stop.
        Assert.False(turbo.GetComponent<AudioSource>()!.IsPlaying);
    }
}
