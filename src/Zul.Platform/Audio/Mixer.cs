namespace Zul.Platform;

/// <summary>
/// Sums the voices into one stereo block. Runs on the mixer thread (or, headless, on the main
/// thread at the game clock); the voice list is swapped whole by the main thread.
/// </summary>
internal sealed class Mixer
{
    Voice[] voices = [];
    readonly System.Collections.Concurrent.ConcurrentQueue<Voice> released = new();

    public readonly OutputRing MasterRing = new();
    public volatile float MasterVolume = 1f;
    public volatile bool Paused;

    /// <summary>Set when the mix runs on the main thread: streamed clips are then waited for, so runs repeat exactly.</summary>
    public Engine? Sync;

    public int SampleRate => AudioSettings.OutputSampleRate;

    long framesRendered;
    public long FramesRendered => Volatile.Read(ref framesRendered);

    public IReadOnlyList<Voice> Voices => Volatile.Read(ref voices);

    /// <summary>Main thread.</summary>
    public void Add(Voice v)
    {
        var now = Volatile.Read(ref voices);
        if (Array.IndexOf(now, v) >= 0) return;
        Volatile.Write(ref voices, [.. now, v]);
    }

    /// <summary>Main thread; the voice's readers are closed on the mixer's side.</summary>
    public void Remove(Voice v)
    {
        var now = Volatile.Read(ref voices);
        if (Array.IndexOf(now, v) < 0) return;
        Volatile.Write(ref voices, now.Where(x => x != v).ToArray());
        released.Enqueue(v);
    }

    public void Render(Span<float> output, int frames)
    {
        output[..(frames * 2)].Clear();
        while (released.TryDequeue(out var r)) r.Release();
        if (!Paused)
        {
            int rate = SampleRate;
            foreach (var v in Volatile.Read(ref voices)) v.Render(output, frames, rate, Sync);
            float mv = MasterVolume;
            if (mv != 1f)
                for (int i = 0; i < frames * 2; i++) output[i] *= mv;
        }
        MasterRing.Write(output, frames, 1f);
        Volatile.Write(ref framesRendered, framesRendered + frames);
    }
}
