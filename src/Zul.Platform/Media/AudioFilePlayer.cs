namespace Zul.Platform;

/// <summary>What a music panel needs from a player of sound files (the kit's player, or a stand-in).</summary>
public interface IAudioFilePlayer
{
    bool IsAudioPlaying { get; }

    /// <summary>0..1.</summary>
    float Position { get; }

    /// <summary>Seconds.</summary>
    float Duration { get; }

    /// <summary>Seconds.</summary>
    float Elapsed { get; }

    AudioRecord? Record { get; set; }

    void Play();
    void Stop();
    void Pause();

    event Action? PlaybackStart;
    event Action? PlaybackEnd;
    event Action? AudioStart;
    event Action<float>? BufferingProgress;
    event Action<string>? ErrorInfo;
}

/// <summary>
/// Plays a record (a sound file chosen by the player) into a music output <see cref="AudioSource"/>.
/// Loading and decoding happen on worker threads; every event is raised on the main thread:
/// playback start (play was asked), buffering progress 0..1, audio start (sound is coming out),
/// playback end (stopped, finished or failed) and error info (a readable text).
/// </summary>
public sealed class AudioFilePlayer : Behaviour, IAudioFilePlayer
{
    /// <summary>The state text shown when nothing plays.</summary>
    public const string StateStopped = "stopped";

    /// <summary>The prefix of the buffering state text.</summary>
    public const string StateBuffer = "Buffer: ";

    AudioRecord? record;
    AudioClipLoad? loading;
    AudioClip? clip;
    bool active;      // between playback start and playback end
    bool audible;     // audio start was raised
    float lastProgress = -1;
    int recordVersion;

    /// <summary>The music output; the source on this object (made if missing) when not set.</summary>
    public AudioSource? Output { get; set; }

    public event Action? PlaybackStart;
    public event Action? PlaybackEnd;
    public event Action? AudioStart;
    public event Action<float>? BufferingProgress;
    public event Action<string>? ErrorInfo;

    /// <summary>The track to play. A new record stops the one playing; its duration and tags are read in the background.</summary>
    public AudioRecord? Record
    {
        get => record;
        set
        {
            if (ReferenceEquals(record, value)) return;
            if (active) Stop();
            record = value;
            clip = null;
            ++recordVersion;
            if (value is not null) ReadInfoAsync(value);
        }
    }

    /// <summary>Sound is coming out (not while buffering or paused).</summary>
    public bool IsAudioPlaying => audible && Output is { IsPlaying: true };

    public bool IsPaused => audible && Output is { IsPaused: true };

    /// <summary>Seconds of the current record (0 until known).</summary>
    public float Duration => record?.Duration ?? 0f;

    /// <summary>Seconds played.</summary>
    public float Elapsed => audible && Output is { } o ? Math.Min(o.Time, Duration > 0 ? Duration : float.MaxValue) : 0f;

    /// <summary>Where playback is, 0..1; setting it seeks.</summary>
    public float Position
    {
        get => Duration > 0 ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 0f;
        set => Seek(value);
    }

    public void Seek(float fraction)
    {
        if (!audible || Output is null || Duration <= 0 || !float.IsFinite(fraction)) return;
        Output.Time = Math.Clamp(fraction, 0f, 1f) * Duration;
    }

    public override void Awake()
    {
        Output ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Output.PlayOnAwake = false;
    }

    /// <summary>Plays the record from the start (or goes on after a pause).</summary>
    public void Play()
    {
        if (IsPaused) { Resume(); return; }
        if (active) return;
        if (record is null) { Fail("no audio file selected"); return; }
        if (Output is null) { Fail("the player has no output"); return; }
        if (!AudioFiles.Validate(record.FilePath, out var why)) { active = true; PlaybackStart?.Invoke(); Fail(why); return; }
        active = true;
        audible = false;
        lastProgress = -1;
        PlaybackStart?.Invoke();
        if (clip is not null && clip.LoadState == AudioClipLoadState.Loaded && !clip.IsStreaming)
        {
            StartSound();
            return;
        }
        var load = AudioClip.LoadAsync(record.FilePath);
        loading = load;
        int version = recordVersion;
        load.Completed += l =>
        {
            if (!ReferenceEquals(loading, l) || version != recordVersion) return;
            loading = null;
            if (l.Clip is null) { Fail(l.Error ?? "the file could not be read"); return; }
            clip = l.Clip;
            StartSound();
        };
    }

    void StartSound()
    {
        if (record is null || clip is null || Output is null) return;
        Report(1f);
        record.Duration = clip.Length;
        if (!clip.Tags.IsEmpty || !record.InfoLoaded) record.Tags = clip.Tags;
        record.InfoLoaded = true;
        Output.Clip = clip;
        Output.Loop = false;
        Output.Play();
        audible = true;
        AudioStart?.Invoke();
    }

    public void Stop()
    {
        loading?.Cancel();
        loading = null;
        if (Output is { } o && (o.IsPlaying || o.IsPaused)) o.Stop();
        audible = false;
        if (!active) return;
        active = false;
        PlaybackEnd?.Invoke();
    }

    /// <summary>Pauses, or goes on when paused.</summary>
    public void Pause()
    {
        if (IsPaused) { Resume(); return; }
        if (IsAudioPlaying) Output!.Pause();
    }

    public void Resume()
    {
        if (IsPaused) Output!.UnPause();
    }

    public override void Update()
    {
        if (!active) return;
        if (loading is { } l) Report(l.Progress);
        if (audible && Output is { } o && !o.IsPlaying && !o.IsPaused)
        {
            // The track came to its end, or its stream broke.
            if (o.LastError is { } e) Fail(e);
            else Stop();
        }
    }

    public override void OnDisable()
    {
        if (active) Stop();
    }

    void Report(float p)
    {
        if (p == lastProgress) return;
        lastProgress = p;
        BufferingProgress?.Invoke(Math.Clamp(p, 0f, 1f));
    }

    void Fail(string message)
    {
        Log.Warning($"audio player: {message}");
        if (record is not null) record.Error = message;
        ErrorInfo?.Invoke(message);
        if (Output is { } o && (o.IsPlaying || o.IsPaused)) o.Stop();
        audible = false;
        if (active)
        {
            active = false;
            PlaybackEnd?.Invoke();
        }
    }

    void ReadInfoAsync(AudioRecord r)
    {
        var engine = Engine.Current;
        var work = Task.Run(() =>
        {
            var info = r.ReadInfo();
            MainThread.Post(() =>
            {
                if (r.InfoLoaded) return;
                r.Duration = info.Duration;
                r.Tags = info.Tags;
                r.Error = info.Error;
                r.InfoLoaded = info.Error is null;
            });
        });
        engine.TrackBackground(work);
    }

    /// <summary>Seconds as "m:ss", or "h:mm:ss" from an hour up.</summary>
    public static string FormatSecondsToHumanReadable(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        long s = (long)seconds;
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        return h > 0 ? $"{h}:{m:00}:{sec:00}" : $"{m}:{sec:00}";
    }

    /// <summary>The path checks the player makes: exists, regular file, readable, a type the player knows.</summary>
    public static bool ValidatePath(string? path, out string error) => AudioFiles.Validate(path, out error);

    public static bool ValidatePath(string? path) => AudioFiles.Validate(path, out _);
}
