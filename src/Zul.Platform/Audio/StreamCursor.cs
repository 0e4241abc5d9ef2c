namespace Zul.Platform;

/// <summary>
/// One playing source's reader of a streamed clip: a worker decodes ahead into a ring that the mixer
/// reads (one writer, one reader, no locks). Frames are numbered from where the reader started, and
/// keep counting across loops.
/// </summary>
internal sealed class StreamCursor : IDisposable
{
    const int CapacityFrames = 1 << 17;
    const int Mask = CapacityFrames - 1;
    const int ChunkFrames = 4096;

    readonly AudioClip clip;
    readonly float[] left = new float[CapacityFrames];
    readonly float[] right = new float[CapacityFrames];
    readonly Engine? trackOn;
    IAudioDecoder? decoder;
    long written;   // frames the worker has put in the ring (published with Volatile.Write)
    long consumed;  // frames the mixer no longer needs
    int refilling;
    volatile bool ended;
    volatile bool disposed;
    volatile string? error;
    Task? refill;

    /// <param name="startFrame">Clip frame the reader starts at.</param>
    /// <param name="trackOn">Headless engines track the worker, so a frame waits for it and runs stay the same.</param>
    public StreamCursor(AudioClip clip, long startFrame, Engine? trackOn)
    {
        this.clip = clip;
        StartFrame = Math.Max(0, startFrame);
        this.trackOn = trackOn;
    }

    public long StartFrame { get; }

    /// <summary>The worker decodes past the end from the start again.</summary>
    public volatile bool Loop;

    public bool Ended => ended;

    public string? Error => error;

    public long Written => Volatile.Read(ref written);

    public int Channels => clip.Channels;

    /// <summary>Sample of frame <paramref name="index"/> (from <see cref="Written"/> minus capacity up to Written).</summary>
    public float Left(long index) => left[index & Mask];

    public float Right(long index) => right[index & Mask];

    /// <summary>The mixer is done with frames before <paramref name="index"/>; asks for more decoding when there is room.</summary>
    public void Consume(long index)
    {
        if (index > consumed) Volatile.Write(ref consumed, index);
        Kick();
    }

    public void Kick()
    {
        if (ended || disposed || error is not null) return;
        long free = CapacityFrames - (Volatile.Read(ref written) - consumed);
        if (free < CapacityFrames / 2 && Volatile.Read(ref written) > 0) return;
        if (Interlocked.CompareExchange(ref refilling, 1, 0) != 0) return;
        refill = Task.Run(Refill);
        trackOn?.TrackBackground(refill);
    }

    /// <summary>Headless only: waits for the worker to bring frame <paramref name="index"/> (bounded).</summary>
    public void WaitFor(long index)
    {
        for (int tries = 0; tries < 8 && Volatile.Read(ref written) <= index && !ended && error is null && !disposed; tries++)
        {
            Kick();
            var t = refill;
            if (t is null) break;
            try { t.Wait(TimeSpan.FromSeconds(2)); }
            catch (AggregateException) { break; }
        }
    }

    void Refill()
    {
        try
        {
            if (disposed) return;
            if (decoder is null)
            {
                decoder = clip.OpenStream();
                if (StartFrame > 0) decoder.Seek(StartFrame);
            }
            int ch = decoder.Channels;
            var chunk = new float[ChunkFrames * ch];
            int emptyLoops = 0;
            while (!disposed)
            {
                long w = Volatile.Read(ref written);
                long free = CapacityFrames - (w - Volatile.Read(ref consumed));
                if (free < ChunkFrames) break;
                int n = decoder.Read(chunk);
                if (n <= 0)
                {
                    if (Loop && emptyLoops++ < 2) { decoder.Seek(0); continue; }
                    ended = true;
                    break;
                }
                emptyLoops = 0;
                for (int i = 0; i < n; i++)
                {
                    long at = (w + i) & Mask;
                    if (ch == 1) left[at] = right[at] = chunk[i];
                    else { left[at] = chunk[i * 2]; right[at] = chunk[i * 2 + 1]; }
                }
                Volatile.Write(ref written, w + n);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e is AudioFileException ? e.Message : $"'{clip.Name}' could not be read: {e.Message}";
        }
        finally
        {
            Volatile.Write(ref refilling, 0);
        }
        // More room may have opened while this pass finished.
        if (!ended && !disposed && error is null && CapacityFrames - (Volatile.Read(ref written) - Volatile.Read(ref consumed)) >= CapacityFrames / 2) Kick();
    }

    public void Dispose()
    {
        disposed = true;
        var t = refill;
        if (t is not null && !t.IsCompleted)
        {
            t.ContinueWith(_ => decoder?.Dispose(), TaskScheduler.Default);
            return;
        }
        decoder?.Dispose();
    }
}
