using System.Diagnostics;

namespace Zul.Platform;

/// <summary>
/// The engine's sound: keeps the mixer fed with the sources' settings once a frame, and runs the
/// mix. In a window the mix runs on its own thread in real time and goes to the sound device (when
/// one opens) and to the WAV file of --audio-out. Headless, the mix runs on the main thread at the
/// game clock, so the WAV lasts exactly as long as the game ran and every run sounds the same.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    internal readonly Mixer Mixer = new();
    readonly List<AudioSource> sources = new();
    bool started;
    Thread? thread;
    volatile bool running;
    volatile WavWriter? wav;
    volatile AudioCapture[] captures = [];
    DeviceOutput? device;
    readonly float[] block = new float[AudioSettings.BlockFrames * 2];

    public override int Order => 900;

    /// <summary>True when the mix reaches a sound device.</summary>
    public bool DeviceOpen => device is not null;

    /// <summary>The file the mix is written to, or null.</summary>
    public string? WavPath => wav?.Path;

    /// <summary>Frames of sound mixed so far.</summary>
    public long FramesMixed => Mixer.FramesRendered;

    /// <summary>True when the mix runs on the main thread with the game clock (headless hosts).</summary>
    public bool FollowsGameClock => Engine.Headless;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Writes everything mixed from now on to a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path)
    {
        var old = wav;
        try { wav = new WavWriter(path, AudioSettings.OutputSampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"audio: the sound file {path} could not be written: {e.Message}");
            return;
        }
        old?.Dispose();
        Log.Info($"audio: writing the mix to {Path.GetFullPath(path)}");
        EnsureStarted();
    }

    /// <summary>Keeps the mixed output in memory from now on (tests and measurements); at most <paramref name="maxSeconds"/>.</summary>
    public AudioCapture StartCapture(float maxSeconds = 120f)
    {
        var c = new AudioCapture(this, (int)(Math.Clamp(maxSeconds, 0.1f, 3600f) * AudioSettings.OutputSampleRate));
        captures = [.. captures, c];
        EnsureStarted();
        return c;
    }

    internal void StopCapture(AudioCapture c) => captures = captures.Where(x => x != c).ToArray();

    internal void Register(AudioSource s)
    {
        if (sources.Contains(s)) return;
        sources.Add(s);
        Mixer.Add(s.voice);
        EnsureStarted();
    }

    internal void Unregister(AudioSource s)
    {
        if (!sources.Remove(s)) return;
        Mixer.Remove(s.voice);
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        if (Engine.Headless)
        {
            Mixer.Sync = Engine;
            headlessStart = Engine.Clock.UnscaledTime;
            return;
        }
        device = DeviceOutput.TryOpen();
        running = true;
        thread = new Thread(ThreadLoop) { Name = "Zul mixer", IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    double headlessStart;

    public override void FrameEnd()
    {
        if (!started) return;
        var listener = AudioListener.Current;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.IsDestroyed) { sources.RemoveAt(i); Mixer.Remove(s.voice); continue; }
            s.Spatialise(listener);
        }
        if (Engine.Headless) RenderDue();
    }

    /// <summary>Headless: mixes whole blocks up to the game clock.</summary>
    void RenderDue()
    {
        long due = (long)((Engine.Clock.UnscaledTime - headlessStart) * AudioSettings.OutputSampleRate);
        while (Mixer.FramesRendered + AudioSettings.BlockFrames <= due) RenderBlock(AudioSettings.BlockFrames);
    }

    void RenderBlock(int frames)
    {
        var span = block.AsSpan(0, frames * 2);
        Mixer.Render(span, frames);
        wav?.Write(span, frames);
        foreach (var c in captures) c.Add(span, frames);
    }

    void ThreadLoop()
    {
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        int rate = AudioSettings.OutputSampleRate;
        while (running)
        {
            try
            {
                if (device is { } d)
                {
                    // The device sets the pace, but never faster than the clock (a sink that swallows
                    // everything at once would run the game's sound ahead of the game).
                    long due = (long)(clock.Elapsed.TotalSeconds * rate) + rate / 10;
                    int guard = 0;
                    while (running && rendered + AudioSettings.BlockFrames <= due && d.NeedsData() && guard++ < 4)
                    {
                        RenderBlock(AudioSettings.BlockFrames);
                        d.Submit(block, AudioSettings.BlockFrames);
                        rendered += AudioSettings.BlockFrames;
                    }
                    if (due - rendered > rate) rendered = due - rate / 10; // after a stall
                    Thread.Sleep(2);
                }
                else
                {
                    long due = (long)(clock.Elapsed.TotalSeconds * rate);
                    // After a long stall, skip ahead instead of racing to catch up.
                    if (due - rendered > rate) rendered = due - AudioSettings.BlockFrames;
                    while (running && rendered + AudioSettings.BlockFrames <= due)
                    {
                        RenderBlock(AudioSettings.BlockFrames);
                        rendered += AudioSettings.BlockFrames;
                    }
                    Thread.Sleep(5);
                }
            }
            catch (Exception e)
            {
                // The mix must go on; a fault here is ours, never the game's.
                Log.Error($"audio: the mixer failed: {e.GetType().Name}: {e.Message}");
                Thread.Sleep(50);
            }
        }
    }

    public override void Dispose()
    {
        if (thread is not null)
        {
            running = false;
            thread.Join(TimeSpan.FromSeconds(2));
            thread = null;
        }
        else if (started && Engine.Headless)
        {
            // The last part of a block, so the file is as long as the game ran.
            long due = (long)((Engine.Clock.UnscaledTime - headlessStart) * AudioSettings.OutputSampleRate);
            int rest = (int)Math.Clamp(due - Mixer.FramesRendered, 0, AudioSettings.BlockFrames);
            if (rest > 0) RenderBlock(rest);
        }
        device?.Dispose();
        device = null;
        var w = wav;
        wav = null;
        if (w is not null)
        {
            w.Dispose();
            Log.Info($"audio: wrote {w.FramesWritten / (double)AudioSettings.OutputSampleRate:0.00} s of sound to {w.Path}");
        }
        foreach (var v in Mixer.Voices) v.Release();
    }
}

/// <summary>The mixed output kept in memory (interleaved stereo), for tests and measurements.</summary>
public sealed class AudioCapture : IDisposable
{
    readonly AudioSystem owner;
    readonly float[] data;
    int frames;

    internal AudioCapture(AudioSystem owner, int maxFrames)
    {
        this.owner = owner;
        data = new float[maxFrames * 2];
    }

    /// <summary>Frames captured so far.</summary>
    public int Frames => Volatile.Read(ref frames);

    internal void Add(ReadOnlySpan<float> stereo, int n)
    {
        int room = data.Length / 2 - frames;
        int k = Math.Min(room, n);
        if (k <= 0) return;
        stereo[..(k * 2)].CopyTo(data.AsSpan(frames * 2));
        Volatile.Write(ref frames, frames + k);
    }

    /// <summary>One channel of the captured frames [start, start+count).</summary>
    public float[] Channel(int channel, int start = 0, int count = -1)
    {
        int f = Frames;
        start = Math.Clamp(start, 0, f);
        if (count < 0 || start + count > f) count = f - start;
        var o = new float[count];
        for (int i = 0; i < count; i++) o[i] = data[(start + i) * 2 + (channel == 1 ? 1 : 0)];
        return o;
    }

    /// <summary>Interleaved copy of everything captured.</summary>
    public float[] ToArray() => data.AsSpan(0, Frames * 2).ToArray();

    public void Dispose() => owner.StopCapture(this);
}
