namespace Zul.Platform;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip (or a generator's sound) into the mix: volume, pitch, loop, mute, play on awake,
/// 2D balance or 3D position heard from the <see cref="AudioListener"/>, a mixer group, and the
/// filters on the same object in component order. Main thread only; the mixer sees a copy of the
/// settings and the commands.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal readonly Voice voice = new("AudioSource");
    AudioSystem? system;
    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f, panStereo;
    bool mute, loop;
    int generation;
    int seq;
    bool playing, paused;
    long pendingFrame;
    int pendingSeq = -1;
    AudioGenerator? generator;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing) Stop();
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); PushGain(); }
    }

    /// <summary>Playback speed (and pitch), 0..3.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f); voice.Pitch = pitch; }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; voice.Loop = value; }
    }

    /// <summary>Silent but still playing.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; PushGain(); }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: heard the same everywhere (2D); 1: placed in the world and heard from the listener (3D).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0.01f, float.IsFinite(value) ? value : 1f);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0.02f, float.IsFinite(value) ? value : 500f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>2D balance, -1 left .. 1 right.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => voice.Group;
        set => voice.Group = value;
    }

    /// <summary>Sound made on the audio thread instead of a clip; it plays from <see cref="Play"/> until <see cref="Stop"/>.</summary>
    public AudioGenerator? Generator
    {
        get => generator;
        set
        {
            if (ReferenceEquals(generator, value)) return;
            if (playing && clip is null) Stop();
            generator = value;
            voice.Generator = value;
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (playing && voice.EndedGeneration == generation) playing = false;
            return playing && !paused;
        }
    }

    public bool IsPaused => playing && paused;

    /// <summary>Position in the clip in frames of the clip's rate.</summary>
    public long TimeSamples
    {
        get
        {
            if (clip is null) return 0;
            if (pendingSeq >= 0 && voice.AppliedSeq < pendingSeq) return pendingFrame;
            pendingSeq = -1;
            return IsPlaying || paused ? voice.ReportedFrame : 0;
        }
        set
        {
            if (clip is null) return;
            long f = Math.Clamp(value, 0, Math.Max(0, clip.Samples - 1));
            pendingFrame = f;
            if (playing) Send(VoiceCommandKind.Seek, null, f, 1f);
            else pendingSeq = int.MaxValue; // applied at the next Play
        }
    }

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => clip is null || clip.Frequency == 0 ? 0f : (float)(TimeSamples / (double)clip.Frequency);
        set
        {
            if (clip is null || !float.IsFinite(value)) return;
            TimeSamples = (long)(Math.Max(0f, value) * (double)clip.Frequency);
        }
    }

    /// <summary>Why the last streamed clip stopped early, or null.</summary>
    public string? LastError => voice.LastError;

    public override void Awake()
    {
        system = Engine.Current.GetSystem<AudioSystem>();
        voice.Name = GameObject.Name;
        voice.Pitch = pitch;
        voice.Loop = loop;
        RefreshFilters();
        PushGain();
        system.Register(this);
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && (clip is not null || generator is not null)) Play();
    }

    public override void OnDisable()
    {
        if (playing) Stop();
    }

    public override void OnDestroy()
    {
        system?.Unregister(this);
    }

    /// <summary>Starts the clip (or the generator) from the start, or from a position set while stopped.</summary>
    public void Play()
    {
        if (system is null || !IsActiveAndEnabled)
        {
            Log.Warning($"audio: '{(Owner?.Name ?? "?")}' cannot play while its object or source is disabled");
            return;
        }
        if (clip is null && generator is null) return;
        generation++;
        long from = pendingSeq == int.MaxValue ? pendingFrame : 0;
        playing = true;
        paused = false;
        voice.LastError = null;
        pendingFrame = from;
        Send(VoiceCommandKind.Play, clip, from, 1f);
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        pendingSeq = -1;
        Send(VoiceCommandKind.Stop, null, 0, 1f);
    }

    public void Pause()
    {
        if (!playing) return;
        paused = true;
        Send(VoiceCommandKind.Pause, null, 0, 1f);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Send(VoiceCommandKind.UnPause, null, 0, 1f);
    }

    /// <summary>Plays a clip once over whatever the source plays, with the source's settings scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || system is null || !IsActiveAndEnabled) return;
        Send(VoiceCommandKind.OneShot, oneShot, 0, Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 1f, 0f, 4f));
    }

    void Send(VoiceCommandKind kind, AudioClip? c, long frame, float scale)
    {
        seq++;
        if (kind is VoiceCommandKind.Play or VoiceCommandKind.Seek) pendingSeq = seq;
        voice.Commands.Enqueue(new VoiceCommand(kind, generation, c, frame, scale, seq));
    }

    /// <summary>
    /// The newest spectrum of what this source sent out (after its filters and volume): N bins from
    /// 0 Hz to half the output rate, N a power of two from 64 to 8192.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window) => Spectrum.Fill(voice.Ring, samples, channel, window);

    /// <summary>Frames this source has sent out so far: while it stays the same, so does its spectrum.</summary>
    public long OutputFrames => voice.Ring.Written;

    /// <summary>The newest samples this source sent out, oldest first.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length > OutputRing.Capacity) throw new ArgumentException($"at most {OutputRing.Capacity} samples", nameof(samples));
        voice.Ring.CopyLatest(samples, Math.Clamp(channel, 0, 1));
    }

    void PushGain() => voice.Volume = mute ? 0f : volume;

    /// <summary>Reads the filter components of this object again (their order is the processing order).</summary>
    internal void RefreshFilters()
    {
        if (Owner is null) return;
        voice.Filters = GameObject.GetComponents<AudioFilter>().Where(f => !f.IsDestroyed && !f.IsDestroyPending).Select(f => f.Dsp).ToArray();
    }

    /// <summary>Once a frame: where the source sits against the listener becomes its left and right gains.</summary>
    internal void Spatialise(AudioListener? listener)
    {
        float p = panStereo;
        float l2 = p > 0 ? 1 - p : 1, r2 = p < 0 ? 1 + p : 1;
        float l = l2, r = r2;
        if (spatialBlend > 0f && listener is not null && listener.IsActiveAndEnabled)
        {
            var lt = listener.Transform;
            var rel = Transform.Position - lt.Position;
            float d = rel.Length();
            float att = RolloffMode == AudioRolloffMode.Linear
                ? Math.Clamp(1f - (d - minDistance) / Math.Max(0.001f, maxDistance - minDistance), 0f, 1f)
                : minDistance / Math.Clamp(d, minDistance, Math.Max(minDistance, maxDistance));
            float pan = 0f;
            if (d > 1e-4f)
            {
                var local = lt.InverseTransformDirection(rel);
                pan = Math.Clamp(local.X / d, -1f, 1f);
            }
            float theta = (pan + 1f) * MathF.PI / 4f;
            float l3 = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(theta)) * att;
            float r3 = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(theta)) * att;
            l = l2 + (l3 - l2) * spatialBlend;
            r = r2 + (r3 - r2) * spatialBlend;
        }
        voice.PanL = l;
        voice.PanR = r;
    }
}
