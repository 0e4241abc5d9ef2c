namespace Zul.Platform;

public enum AudioClipLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>How a file becomes a clip: decoded whole into memory, or read while it plays.</summary>
public enum AudioClipLoadType { Auto, DecompressOnLoad, Streaming }

/// <summary>
/// Sound to play: PCM frames in memory (interleaved floats, 1 or 2 channels, at the clip's own rate),
/// or a file read while it plays (<see cref="IsStreaming"/>), each playing source with its own reader.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Files whose decoded sound would pass this size are streamed when the load type is Auto.</summary>
    public const long StreamAboveBytes = 48L << 20;

    float[]? data;
    volatile AudioClipLoadState state;

    AudioClip(string name, int channels, int frequency, long frames)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = frames;
    }

    public string Name { get; set; }

    /// <summary>1 or 2.</summary>
    public int Channels { get; private set; }

    /// <summary>Frames per second of the clip's own data.</summary>
    public int Frequency { get; private set; }

    /// <summary>Frames in the clip (-1 while a stream's length is unknown).</summary>
    public long Samples { get; private set; }

    public float Length => Samples > 0 && Frequency > 0 ? (float)(Samples / (double)Frequency) : 0f;

    public AudioClipLoadState LoadState => state;

    /// <summary>Why loading failed, or null.</summary>
    public string? Error { get; private set; }

    public bool IsStreaming => StreamPath is not null;

    /// <summary>The file a streamed clip reads.</summary>
    public string? StreamPath { get; private set; }

    public AudioTags Tags { get; private set; } = new();

    public AudioFileFormat Format { get; private set; }

    internal float[]? Data => data;

    /// <summary>A clip of <paramref name="frames"/> frames of silence, or of the given interleaved samples.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, float[]? samples = null)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips have 1 or 2 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        var clip = new AudioClip(name, channels, frequency, frames) { data = new float[(long)frames * channels] };
        if (samples is not null) clip.SetData(samples, 0);
        clip.state = AudioClipLoadState.Loaded;
        return clip;
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetFrames"/>.</summary>
    public bool SetData(float[] samples, int offsetFrames)
    {
        if (data is null || offsetFrames < 0) return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(samples.Length, data.Length - start);
        if (n <= 0) return false;
        samples.AsSpan(0, n).CopyTo(data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetFrames"/>.</summary>
    public bool GetData(float[] samples, int offsetFrames)
    {
        if (data is null || offsetFrames < 0) return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(samples.Length, data.Length - start);
        if (n <= 0) return false;
        data.AsSpan(start, n).CopyTo(samples);
        return true;
    }

    public static AudioClip FromDecoded(string name, DecodedAudio audio)
    {
        var clip = new AudioClip(name, audio.Channels, audio.SampleRate, audio.Frames)
        {
            data = audio.Samples,
            Tags = audio.Tags,
            Format = audio.Format,
        };
        clip.state = AudioClipLoadState.Loaded;
        return clip;
    }

    /// <summary>
    /// Reads a file now, on the calling thread (never the main thread's job: use <see cref="LoadAsync"/>
    /// there). Throws <see cref="AudioFileException"/> when the file cannot be used.
    /// </summary>
    public static AudioClip Load(string path, AudioClipLoadType type = AudioClipLoadType.Auto, Action<float>? progress = null, CancellationToken cancel = default)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var decoder = AudioFiles.Open(path);
        try
        {
            bool stream = type == AudioClipLoadType.Streaming ||
                          (type == AudioClipLoadType.Auto && (decoder.TotalFrames < 0 ? new FileInfo(path).Length > StreamAboveBytes / 8 : decoder.TotalFrames * decoder.Channels * 4 > StreamAboveBytes));
            if (stream)
            {
                var clip = new AudioClip(name, decoder.Channels, decoder.SampleRate, decoder.TotalFrames)
                {
                    StreamPath = Path.GetFullPath(path),
                    Tags = decoder.Tags,
                    Format = decoder.Format,
                };
                // Check that sound comes out before promising it.
                var probe = new float[1024 * decoder.Channels];
                try
                {
                    if (decoder.Read(probe) <= 0) throw new AudioFileException($"'{Path.GetFileName(path)}' holds no sound");
                }
                catch (AudioFileException) { throw; }
                catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{Path.GetFileName(path)}' is damaged: {e.Message}", e); }
                progress?.Invoke(1f);
                clip.state = AudioClipLoadState.Loaded;
                return clip;
            }
            return FromDecoded(name, AudioFiles.DecodeAll(decoder, Path.GetFileName(path), progress, cancel: cancel));
        }
        finally
        {
            decoder.Dispose();
        }
    }

    /// <summary>
    /// Loads a file on a worker thread. The handle's progress and completion are seen on the main
    /// thread; a file that cannot be used completes with <see cref="AudioClipLoad.Error"/> set.
    /// </summary>
    public static AudioClipLoad LoadAsync(string path, AudioClipLoadType type = AudioClipLoadType.Auto)
    {
        var engine = Engine.Current;
        var handle = new AudioClipLoad(path);
        var work = Task.Run(() =>
        {
            AudioClip? clip = null;
            string? error = null;
            try { clip = Load(path, type, p => handle.progress = p, handle.Cancellation.Token); }
            catch (AudioFileException e) { error = e.Message; }
            catch (OperationCanceledException) { error = "loading was cancelled"; }
            catch (OutOfMemoryException) { error = $"'{Path.GetFileName(path)}' is too large to load"; }
            catch (Exception e) { error = $"'{Path.GetFileName(path)}' could not be read: {e.Message}"; }
            engine.MainQueue.Post(() => handle.Finish(clip, error));
        });
        engine.TrackBackground(work);
        return handle;
    }

    /// <summary>Opens a reader for a streamed clip (worker thread).</summary>
    internal IAudioDecoder OpenStream() => AudioFiles.Open(StreamPath ?? throw new InvalidOperationException($"clip {Name} is not streamed"));

    public override string ToString() => $"AudioClip '{Name}' ({Channels} ch, {Frequency} Hz, {Length:0.00} s{(IsStreaming ? ", streamed" : "")})";
}

/// <summary>An audio file loading on a worker thread; a routine can wait on it.</summary>
public sealed class AudioClipLoad : CustomYieldInstruction
{
    internal volatile float progress;
    Action<AudioClipLoad>? completed;

    internal AudioClipLoad(string path) => Path = path;

    public string Path { get; }

    public bool IsDone { get; private set; }

    public AudioClip? Clip { get; private set; }

    public string? Error { get; private set; }

    /// <summary>0..1 while decoding (read from the main thread; it only grows).</summary>
    public float Progress => IsDone ? 1f : progress;

    internal CancellationTokenSource Cancellation { get; } = new();

    public void Cancel() => Cancellation.Cancel();

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread; subscribing after completion calls at once.</summary>
    public event Action<AudioClipLoad> Completed
    {
        add
        {
            if (IsDone) { value(this); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(AudioClip? clip, string? error)
    {
        Clip = clip;
        Error = error;
        IsDone = true;
        var c = completed;
        completed = null;
        if (c is null) return;
        foreach (Action<AudioClipLoad> a in c.GetInvocationList()) Engine.Current.Guard(null, "audio load completed", () => a(this));
    }
}
