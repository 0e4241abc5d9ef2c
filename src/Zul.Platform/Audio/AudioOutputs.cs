/*
 * Sends finished stereo mix blocks to two kinds of sink: a 16-bit WAV file and the sound card.
 * Both take interleaved float frames, left then right, and limit samples to -1..1 on the way out.
 * The WAV writer lays down a header first, appends PCM after it and rewrites the header as the
 * length grows, so it must be disposed to record the final length. The device sink is obtained
 * only through its factory, which gives null when the game has to run silent; after that, the
 * caller polls for room and then submits a block. The host module at the end asks the audio system
 * for a WAV recording when the host options name a path.
 */
using Raylib_cs;

namespace Zul.Platform;

/// <summary>Writes the mix to a 16-bit stereo WAV file; the header is kept up to date as it goes.</summary>
internal sealed class WavWriter : IDisposable
{
    readonly FileStream file;
    /// <summary>
    /// Reused conversion buffer: one block at 4 bytes per frame (two channels of 16 bits).
    /// </summary>
    readonly byte[] pcm = new byte[AudioSettings.BlockFrames * 4];
    readonly int rate;
    long framesSincePatch;
    bool disposed;

    public WavWriter(string path, int rate)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.rate = rate;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        WriteHeader(0);
    }

    public string Path { get; }

    public long FramesWritten { get; private set; }

    /// <summary>
    /// Rewrites all 44 header bytes at the start of the file, then returns to where appending left
    /// off. On the first call the position is 0, so the Math.Max moves it to 44, where the samples
    /// begin.
    /// </summary>
    void WriteHeader(long frames)
    {
        // The cap keeps 36 + dataBytes within the unsigned 32-bit size field.
        long dataBytes = Math.Min(frames * 4, uint.MaxValue - 44);
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * 4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        long at = file.Position;
        file.Position = 0;
        file.Write(h);
        file.Position = Math.Max(at, 44);
    }

    public void Write(ReadOnlySpan<float> stereo, int frames)
    {
        if (disposed) return;
        try
        {
            var p = frames * 4 <= pcm.Length ? pcm : new byte[frames * 4];
            for (int i = 0; i < frames * 2; i++)
            {
                float v = stereo[i];
                // Non-finite samples become silence. Scaling by 32767 keeps both ends in 16-bit
                // range: 0.5 gives 16383.5, rounded to 16384 (0x4000), stored low byte first as 00
                // 40.
                int s = float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f) : 0;
                p[i * 2] = (byte)s;
                p[i * 2 + 1] = (byte)(s >> 8);
            }
            file.Write(p, 0, frames * 4);
            FramesWritten += frames;
            framesSincePatch += frames;
            // Patches the header after about each second of sound, so a recording cut short still
            // has a header covering all but its last part.
            if (framesSincePatch >= rate)
            {
                framesSincePatch = 0;
                WriteHeader(FramesWritten);
                file.Flush();
            }
        }
        catch (IOException e)
        {
            Log.Error($"audio: writing {Path} failed: {e.Message}");
            // Stops further writes after a failure; the file handle stays open until Dispose.
            disposed = true;
        }
    }

    public void Dispose()
    {
        // Reached after a failed write or a repeated Dispose: closes the file without touching the
        // header again.
        if (disposed) { file.Dispose(); return; }
        disposed = true;
        try
        {
            WriteHeader(FramesWritten);
            file.Flush();
        }
        catch (IOException e) { Log.Error($"audio: finishing {Path} failed: {e.Message}"); }
        file.Dispose();
    }
}

/// <summary>The sound card through Raylib's audio stream (32-bit float stereo at the mixer's rate).</summary>
internal sealed unsafe class DeviceOutput : IDisposable
{
    static bool reportedMissing;
    AudioStream stream;

    DeviceOutput(AudioStream s) => stream = s;

    /// <summary>Opens the device, or returns null (logged once) when there is none.</summary>
    public static DeviceOutput? TryOpen()
    {
        if (Environment.GetEnvironmentVariable("ZUL_NO_SOUND") is { Length: > 0 })
        {
            Log.Info("audio: ZUL_NO_SOUND is set; the game runs silent");
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                if (!reportedMissing) Log.Warning("audio: no sound device could be opened; the game runs silent");
                reportedMissing = true;
                return null;
            }
            // Must come before LoadAudioStream, which takes its buffer size from this default.
            Raylib.SetAudioStreamBufferSizeDefault(AudioSettings.BlockFrames);
            var s = Raylib.LoadAudioStream((uint)AudioSettings.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                // No DeviceOutput will exist to close the device later, so it is closed here.
                Raylib.CloseAudioDevice();
                Log.Warning("audio: the sound device refused the stream; the game runs silent");
                return null;
            }
            Raylib.PlayAudioStream(s);
            Log.Info($"audio: sound device open, {AudioSettings.OutputSampleRate} Hz stereo");
            return new DeviceOutput(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: the sound library is missing ({e.Message}); the game runs silent");
            return null;
        }
    }

    public bool NeedsData() => Raylib.IsAudioStreamProcessed(stream);

    /// <summary>
    /// Clamps the caller's array in place, so the block is changed afterwards; it must hold at
    /// least frames * 2 floats.
    /// </summary>
    public void Submit(float[] block, int frames)
    {
        for (int i = 0; i < frames * 2; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
        fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, frames);
    }

    public void Dispose()
    {
        // Released in reverse order of opening: the stream goes before the device it plays on.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Joins every host: --audio-out starts the WAV file of the mix.</summary>
public sealed class AudioOutModule : IHostModule
{
    public int Order => 10;

    public void Attach(IHost host)
    {
        if (host.Options.AudioOut is { Length: > 0 } path) host.Engine.GetSystem<AudioSystem>().WriteWav(path);
    }
}
