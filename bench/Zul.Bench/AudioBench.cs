/*
 * Run puts preferences in a memory store and switches host modules off, then calls the three
 * measurements one after another. MixerBlock and SpeakerAnalysis each build a small headless scene
 * and call the mixer directly instead of waiting for playback to ask for blocks. SpeakerAnalysis
 * alternates an untimed render with a timed cone update. Decoding needs no scene, only fixture
 * files found on disk. Each measurement repeats its work untimed, pauses, and only then takes the
 * samples behind its median.
 */
using System.Diagnostics;
using System.Numerics;
using Zul.Game.Audio;

namespace Zul.Bench;

/// <summary>
/// Audio costs: one mixer block of 16 playing sources with filters (against the block's real-time
/// length), the speaker-cone spectrum analysis per frame, and MP3 / Ogg decoding speed. Medians.
/// </summary>
public static class AudioBench
{
    const int Rate = AudioSettings.OutputSampleRate;

    public static void Run(string[] args)
    {
        // Replaced before any scene exists, because SpeakerAnalysis writes a preference through
        // this store.
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        MixerBlock();
        SpeakerAnalysis(1024);
        SpeakerAnalysis(8192);
        Decoding();
    }

    static AudioClip Tone(float hz, float seconds, int channels)
    {
        // The product is truncated to whole frames: 2 seconds give 88,200 frames, which is 176,400
        // floats when stereo.
        int frames = (int)(seconds * 44100);
        var x = new float[frames * channels];
        // Samples are interleaved by channel, and channel c carries (c + 1) times the base pitch.
        // A 60 Hz stereo tone therefore has 60 Hz on the first channel and 120 Hz on the second,
        // so the two channels differ.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) x[i * channels + c] = 0.2f * MathF.Sin(2 * MathF.PI * hz * (c + 1) * i / 44100f);
        return AudioClip.Create("tone", frames, channels, 44100, x);
    }

    static void MixerBlock()
    {
        foreach (var engines in new[] { false, true })
        {
            using var host = new HeadlessHost();
            new GameObject("ears").AddComponent<AudioListener>();
            for (int i = 0; i < 16; i++)
            {
                var go = new GameObject("s" + i);
                go.Transform.Position = new Vector3(i - 8, 0, 3 + i);
                AudioSource s;
                if (engines)
                {
                    var es = go.AddComponent<EngineSound>();
                    es.ProfileIndex = i;
                    es.Feed(es.IdleRpm + 300 * i, 0.6f, true);
                    s = es.Source!;
                }
                else
                {
                    s = go.AddComponent<AudioSource>();
                    s.PlayOnAwake = false;
                    // Clips alternate between mono (even i) and stereo (odd i), with pitches from
                    // 110 to 665 Hz, so the block mixes both layouts and no two sources are alike.
                    s.Clip = Tone(110 + 37 * i, 2f, 1 + i % 2);
                    s.Loop = true;
                    s.Pitch = 0.8f + 0.03f * i;
                    s.Play();
                }
                // Odd sources get a blend of 1 and even ones 0, in both passes. In the clip pass
                // the odd ones are also the stereo clips.
                s.SpatialBlend = i % 2;
                go.AddComponent<AudioLowPassFilter>().CutoffFrequency = 1500 + 200 * i;
                go.AddComponent<AudioDistortionFilter>().DistortionLevel = 0.4f;
            }
            host.Step(3);
            var audio = host.Engine.GetSystem<AudioSystem>();
            var block = new float[AudioSettings.BlockFrames * 2];
            for (int i = 0; i < 400; i++) audio.Mixer.Render(block, AudioSettings.BlockFrames);
            // The pause gives the runtime's background JIT time to finish; the next 100 renders
            // then run before timing starts.
            Thread.Sleep(300);
            for (int i = 0; i < 100; i++) audio.Mixer.Render(block, AudioSettings.BlockFrames);
            double ns = Measure.MedianNs(31, 50, () => audio.Mixer.Render(block, AudioSettings.BlockFrames));
            // The block's playing time in nanoseconds. If a block lasted 10 ms, a render of
            // 500,000 ns would print as 5%.
            double budget = AudioSettings.BlockSeconds * 1e9;
            Measure.Report($"mixer block, 16 {(engines ? "engine voices" : "clip sources")} + low-pass + distortion", ns);
            Console.WriteLine($"  {"",-58} = {ns / budget:P2} of the block's {AudioSettings.BlockSeconds * 1000:0.00} ms");
        }
    }

    static void SpeakerAnalysis(int n)
    {
        using var host = new HeadlessHost();
        var mixerGo = new GameObject("Som");
        var mixer = mixerGo.AddComponent<MixerControllerSOM>();
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject("out" + i).AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            mixer.musicaAudioSources[i] = s;
        }
        var music = mixer.musicaAudioSources[2]!;
        music.Clip = Tone(60, 4f, 2);
        music.Loop = true;
        music.Play();
        Preferences.SetInt("numPlayerMusica", 3);
        var cone = new GameObject("cone").AddComponent<EspectroAltoFalante>();
        cone.nSamples = n;
        host.Step(2);
        // Set after the two start-up frames, so these values replace whatever start-up left in the
        // fields.
        cone.altoFalanteRealista = true;
        cone.interval = 1;
        var audio = host.Engine.GetSystem<AudioSystem>();
        var block = new float[AudioSettings.BlockFrames * 2];
        // An odd count, so the middle element after sorting (index 150) is a true median.
        var samples = new double[301];
        // Long enough a warm-up for the JIT to settle on its optimised code.
        for (int r = 0; r < 4000; r++) { audio.Mixer.Render(block, AudioSettings.BlockFrames); cone.Update(); }
        Thread.Sleep(300);
        for (int r = 0; r < samples.Length + 30; r++)
        {
            // New sound arrives between frames, as in the game: every analysis makes a fresh spectrum.
            audio.Mixer.Render(block, AudioSettings.BlockFrames);
            var sw = Stopwatch.StartNew();
            cone.Update();
            sw.Stop();
            // The first 30 rounds after the pause are dropped; round 30 fills samples[0] and round
            // 330 fills samples[300].
            if (r >= 30) samples[r - 30] = sw.Elapsed.TotalNanoseconds;
        }
        Array.Sort(samples);
        Measure.Report($"speaker-cone analysis, 100 bands, {n} bins (one fresh FFT)", samples[samples.Length / 2]);
    }

    static void Decoding()
    {
        foreach (var file in new[] { "tone440-880-stereo.mp3", "tone440-880-stereo.ogg" })
        {
            string? path = FindFixture(file);
            if (path is null) { Console.WriteLine($"  {file}: fixture not found (run from the repository)"); continue; }
            // This decode supplies the clip's length for the speed factor and is also the first
            // warm-up pass.
            var once = AudioFiles.DecodeAll(path);
            for (int i = 0; i < 100; i++) AudioFiles.DecodeAll(path);
            Thread.Sleep(300);
            double seconds = once.Seconds;
            const int reps = 40;
            double ns = Measure.MedianNs(9, 1, () =>
            {
                for (int i = 0; i < reps; i++) AudioFiles.DecodeAll(path);
            });
            // Sound decoded divided by time spent: 40 decodes of a 2 s file in 0.4 s give 200x.
            double factor = seconds * reps / (ns / 1e9);
            Measure.Report($"decode {file} ({seconds:0.00} s of sound, opening included)", ns / reps);
            Console.WriteLine($"  {"",-58} = {factor:0}x real time");
        }
    }

    static string? FindFixture(string name)
    {
        // Climbs from the program's folder to the drive root and takes the first match, so it
        // works from a nested build folder. The current directory is tried last, and null tells
        // Decoding to skip the file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var p = Path.Combine(dir.FullName, "tests", "Zul.Platform.Tests", "Audio", "Fixtures", name);
            if (File.Exists(p)) return p;
            dir = dir.Parent;
        }
        var cwd = Path.Combine(Directory.GetCurrentDirectory(), "tests", "Zul.Platform.Tests", "Audio", "Fixtures", name);
        return File.Exists(cwd) ? cwd : null;
    }
}
