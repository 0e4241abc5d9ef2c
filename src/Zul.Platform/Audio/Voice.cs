/*
 * Plays one source's sounds and adds them to the mix a block at a time. Render first drains the
 * command queue, then reads the main clip or generator and the one-shots into a private buffer,
 * runs the filters over it, records it in the ring and adds it to the mix with ramped gains. Clips
 * in memory are read directly by ReadInto, streamed ones through a StreamCursor whose worker
 * decodes ahead. Playback state belongs to the rendering side alone; the main thread reaches it
 * only through commands and volatile fields. Release closes the cursors once the voice has left
 * the mix.
 */
using System.Collections.Concurrent;

namespace Zul.Platform;

internal enum VoiceCommandKind { Play, Stop, Pause, UnPause, Seek, OneShot }

/// <summary>
/// Frame matters to Play and Seek, Scale to OneShot, Generation to Play. A Play without a clip
/// starts the generator instead.
/// </summary>
internal readonly record struct VoiceCommand(VoiceCommandKind Kind, int Generation, AudioClip? Clip, long Frame, float Scale, int Seq);

/// <summary>
/// The mixer's side of one <see cref="AudioSource"/>. The main thread writes the volatile settings
/// and queues commands; the mixer renders from them and reports position and endings back through
/// single fields. Nothing here calls game code.
/// </summary>
internal sealed class Voice
{
    public Voice(string name) => Name = name;

    public string Name;

    public readonly ConcurrentQueue<VoiceCommand> Commands = new();

    // Main thread → mixer.
    public volatile float Volume = 1f;
    public volatile float PanL = 1f, PanR = 1f;
    public volatile float Pitch = 1f;
    public volatile bool Loop;
    public volatile AudioMixerGroup? Group;
    public volatile FilterDsp[] Filters = [];
    public volatile AudioGenerator? Generator;

    // Mixer → main thread.
    long reportedFrame;
    /// <summary>
    /// C# has no volatile long, so this field goes through Volatile.Read and Volatile.Write.
    /// </summary>
    public long ReportedFrame => Volatile.Read(ref reportedFrame);
    /// <summary>
    /// Generation of the last main clip that finished or failed by itself; Stop and a replacing
    /// Play leave it alone. Comparing it with the current generation tells a fresh ending from an
    /// older one.
    /// </summary>
    public volatile int EndedGeneration = -1;
    /// <summary>
    /// Written after the position, so a reader that sees a command's Seq here also sees a position
    /// that takes it into account.
    /// </summary>
    public volatile int AppliedSeq;
    public volatile string? LastError;
    public readonly OutputRing Ring = new();

    // Mixer state.
    sealed class Playback
    {
        public AudioClip Clip = null!;
        public int Generation;
        public double Pos;          // clip frames (memory) or frames since the cursor's start (stream)
        public StreamCursor? Cursor;
        public long StreamStart;
        public float Scale = 1f;
    }

    Playback? main;
    readonly List<Playback> oneShots = new();
    bool paused;
    /// <summary>
    /// Never true while main is set: Play switches to one or the other and Stop clears both.
    /// </summary>
    bool generating;
    bool ringing;
    /// <summary>
    /// Gains reached at the end of the previous block, where the next ramp starts.
    /// </summary>
    float lastL, lastR;
    bool primed;
    float[] buf = new float[AudioSettings.BlockFrames * 2];

    /// <summary>Renders one block and adds it into <paramref name="mix"/> (interleaved stereo).</summary>
    public void Render(Span<float> mix, int frames, int rate, Engine? sync)
    {
        // Drained even while paused, otherwise an UnPause would never be seen.
        DrainCommands(sync);
        if (buf.Length < frames * 2) buf = new float[frames * 2];
        var b = buf.AsSpan(0, frames * 2);
        b.Clear();
        bool sound = false;
        if (!paused)
        {
            if (generating && Generator is { } g)
            {
                g.Render(b, frames, rate);
                sound = true;
            }
            if (main is { } m)
            {
                sound = true;
                // True means finished. The cursor is closed here because nothing refers to it once
                // main is cleared.
                if (ReadInto(m, b, frames, rate, 1f, sync))
                {
                    EndedGeneration = m.Generation;
                    m.Cursor?.Dispose();
                    main = null;
                }
                else Volatile.Write(ref reportedFrame, Position(m));
            }
            // Backwards, so that RemoveAt doesn't shift entries still to be visited.
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                sound = true;
                if (ReadInto(oneShots[i], b, frames, rate, oneShots[i].Scale, sync))
                {
                    oneShots[i].Cursor?.Dispose();
                    oneShots.RemoveAt(i);
                }
            }
        }
        // Filters keep ringing for a block after the sound stops.
        bool tail = ringing;
        if (sound || tail)
        {
            foreach (var f in Filters)
                if (f.Enabled) f.Process(b, frames, rate);
        }
        ringing = sound;
        float vol = Volume;
        // Written before pan and group gain, and also for silent blocks, so the ring keeps pace
        // with time and old sound moves out of its newest samples.
        Ring.Write(b, frames, vol);
        float gain = vol * (Group?.ChainGain() ?? 1f);
        float tl = gain * PanL, tr = gain * PanR;
        // The first block takes its gains at once instead of ramping up from zero.
        if (!primed) { lastL = tl; lastR = tr; primed = true; }
        // With nothing audible there is no step to hide, so the gains jump and the next sound
        // starts at the current settings.
        if (!sound && !tail) { lastL = tl; lastR = tr; return; }
        // Spreads a gain change over the block to avoid clicks: from 0 to 1 over four frames the
        // gains are 0.25, 0.5, 0.75 and 1.
        float dl = (tl - lastL) / frames, dr = (tr - lastR) / frames;
        float gl = lastL, gr = lastR;
        for (int i = 0; i < frames; i++)
        {
            gl += dl; gr += dr;
            mix[i * 2] += b[i * 2] * gl;
            mix[i * 2 + 1] += b[i * 2 + 1] * gr;
        }
        lastL = tl; lastR = tr;
    }

    void DrainCommands(Engine? sync)
    {
        int seq = -1;
        while (Commands.TryDequeue(out var c))
        {
            seq = c.Seq;
            switch (c.Kind)
            {
                case VoiceCommandKind.Play:
                    // The old cursor must be disposed before it is dropped, or its decoder would
                    // stay open. One-shots play on through a new Play; only Stop ends them.
                    main?.Cursor?.Dispose();
                    main = null;
                    paused = false;
                    if (c.Clip is null)
                    {
                        generating = true;
                        Generator?.Restart();
                    }
                    else
                    {
                        generating = false;
                        main = new Playback { Clip = c.Clip, Generation = c.Generation };
                        StartAt(main, c.Frame, sync);
                    }
                    break;
                case VoiceCommandKind.Stop:
                    main?.Cursor?.Dispose();
                    main = null;
                    generating = false;
                    foreach (var o in oneShots) o.Cursor?.Dispose();
                    oneShots.Clear();
                    paused = false;
                    break;
                case VoiceCommandKind.Pause: paused = true; break;
                case VoiceCommandKind.UnPause: paused = false; break;
                case VoiceCommandKind.Seek:
                    // Without a main clip the seek does nothing, yet its Seq is still acknowledged
                    // below.
                    if (main is { } m) StartAt(m, c.Frame, sync);
                    break;
                case VoiceCommandKind.OneShot:
                    // At most 32 one-shots sound together; further ones are dropped, not queued.
                    if (c.Clip is not null && oneShots.Count < 32)
                    {
                        var o = new Playback { Clip = c.Clip, Scale = c.Scale };
                        StartAt(o, 0, sync);
                        oneShots.Add(o);
                    }
                    break;
            }
        }
        // No command this block leaves seq at -1, and the reported values stay as they are.
        if (seq >= 0)
        {
            if (main is { } mm) Volatile.Write(ref reportedFrame, Position(mm));
            AppliedSeq = seq;
        }
    }

    static void StartAt(Playback p, long frame, Engine? sync)
    {
        p.Cursor?.Dispose();
        p.Cursor = null;
        // A cursor only runs forward from its start frame, so each start or seek in a streamed
        // clip gets a new one. Pos then counts from that start, and Kick begins decoding before
        // the first read.
        if (p.Clip.IsStreaming)
        {
            p.StreamStart = Math.Max(0, frame);
            p.Pos = 0;
            p.Cursor = new StreamCursor(p.Clip, p.StreamStart, sync);
            p.Cursor.Kick();
        }
        else p.Pos = Math.Max(0, frame);
    }

    static long Position(Playback p)
    {
        long len = p.Clip.Samples;
        long at = p.Cursor is null ? (long)p.Pos : p.StreamStart + (long)p.Pos;
        // Streamed positions keep counting across loops: start 900 plus 250 frames in a clip of
        // 1000 is reported as 150.
        return len > 0 ? at % len : at;
    }

    /// <summary>Adds a clip's frames resampled to the output rate; true when the clip is finished.</summary>
    bool ReadInto(Playback p, Span<float> b, int frames, int rate, float scale, Engine? sync)
    {
        var clip = p.Clip;
        var state = clip.LoadState;
        // A failed clip counts as finished, while one still loading stays silent and holds its
        // position.
        if (state == AudioClipLoadState.Failed) return true;
        if (state != AudioClipLoadState.Loaded) return false;
        // Clip frames per output frame: 44100 Hz played at 48000 Hz with pitch 1 steps 0.91875.
        // Negative pitch counts as 0, which holds the position.
        double step = Math.Max(0f, Pitch) * clip.Frequency / (double)rate;
        if (p.Cursor is { } cursor) return ReadStream(p, cursor, b, frames, step, scale, sync);
        var data = clip.Data;
        if (data is null) return true;
        long len = clip.Samples;
        // Loop applies to the main clip only; one-shots play once.
        bool loop = Loop && ReferenceEquals(p, main);
        double pos = p.Pos;
        bool done = false;
        if (clip.Channels == 1)
        {
            for (int i = 0; i < frames; i++)
            {
                if (pos >= len)
                {
                    if (!loop) { done = true; break; }
                    // The remainder keeps the fraction, so 1000.5 in a clip of 1000 frames goes on
                    // at 0.5 without a timing jump.
                    pos %= len;
                }
                long i0 = (long)pos;
                // The last frame blends into frame 0 when looping and into itself otherwise, so
                // the read never passes the end.
                long i1 = i0 + 1 < len ? i0 + 1 : loop ? 0 : i0;
                // Linear interpolation: position 10.25 takes three quarters of frame 10 and one
                // quarter of frame 11.
                float f = (float)(pos - i0);
                float s = (data[i0] + (data[i1] - data[i0]) * f) * scale;
                b[i * 2] += s;
                b[i * 2 + 1] += s;
                pos += step;
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                if (pos >= len)
                {
                    if (!loop) { done = true; break; }
                    pos %= len;
                }
                long i0 = (long)pos;
                long i1 = i0 + 1 < len ? i0 + 1 : loop ? 0 : i0;
                float f = (float)(pos - i0);
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                b[i * 2] += (l0 + (data[i1 * 2] - l0) * f) * scale;
                b[i * 2 + 1] += (r0 + (data[i1 * 2 + 1] - r0) * f) * scale;
                pos += step;
            }
        }
        p.Pos = pos;
        return done;
    }

    bool ReadStream(Playback p, StreamCursor c, Span<float> b, int frames, double step, float scale, Engine? sync)
    {
        // Passed on every block, so a changed Loop setting reaches the worker while it plays.
        c.Loop = Loop && ReferenceEquals(p, main);
        double pos = p.Pos;
        bool done = false;
        for (int i = 0; i < frames; i++)
        {
            long i0 = (long)pos;
            long w = c.Written;
            // Interpolation needs the following frame too, unless the stream has ended and none
            // will come.
            if (i0 + 1 >= w && !c.Ended)
            {
                if (sync is not null) { c.WaitFor(i0 + 1); w = c.Written; }
                // Leaves pos where it is and done false, so playback resumes at the same frame and
                // nothing is skipped.
                if (i0 + 1 >= w && !c.Ended) break; // the reader is behind: silence until it catches up
            }
            if (i0 >= w) { done = true; break; }
            long i1 = i0 + 1 < w ? i0 + 1 : i0;
            float f = (float)(pos - i0);
            float l0 = c.Left(i0), r0 = c.Right(i0);
            b[i * 2] += (l0 + (c.Left(i1) - l0) * f) * scale;
            b[i * 2 + 1] += (r0 + (c.Right(i1) - r0) * f) * scale;
            pos += step;
        }
        p.Pos = pos;
        // Keeps one frame behind the position and frees the rest for the worker to overwrite; the
        // call also asks for more decoding.
        c.Consume(Math.Max(0, (long)pos - 1));
        if (c.Error is { } e)
        {
            // Set before the ending is reported, so the reason is in place when the main thread
            // sees EndedGeneration change.
            LastError = e;
            return true;
        }
        return done;
    }

    /// <summary>Mixer thread, when the voice leaves the mix.</summary>
    public void Release()
    {
        // The mixer calls this at the start of a block, after the voice was taken off its list, so
        // it doesn't overlap with Render. EndedGeneration is not touched.
        main?.Cursor?.Dispose();
        main = null;
        foreach (var o in oneShots) o.Cursor?.Dispose();
        oneShots.Clear();
    }
}
