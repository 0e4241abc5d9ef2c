namespace Zul.Platform;

/// <summary>
/// An engine-sound object: a synthesised engine voice played through an <see cref="AudioSource"/> on
/// the same object, fed with engine speed by exactly one of its feeders (the car's controller or a
/// UI slider). Its first child may carry the <see cref="TurboWhistle"/>.
/// </summary>
public sealed class EngineSound : Behaviour
{
    EngineVoiceProfile profile = EngineVoiceProfiles.All[0];
    EngineVoice? voice;
    AudioSource? source;
    float rpm, throttle, idle = -1, max = -1;
    bool running;

    /// <summary>The voice: one of <see cref="EngineVoiceProfiles.All"/> or one made by content.</summary>
    public EngineVoiceProfile Profile
    {
        get => profile;
        set
        {
            profile = value ?? EngineVoiceProfiles.All[0];
            if (voice is not null) voice.Profile = profile;
        }
    }

    /// <summary>Chooses a profile by its index in <see cref="EngineVoiceProfiles.All"/> (wrapped into range).</summary>
    public int ProfileIndex
    {
        get => Math.Max(0, EngineVoiceProfiles.All.ToList().IndexOf(profile));
        set
        {
            int n = EngineVoiceProfiles.All.Count;
            Profile = EngineVoiceProfiles.All[((value % n) + n) % n];
        }
    }

    /// <summary>Level of the voice, 0..1 (the mixer group's volume comes on top).</summary>
    public float Volume { get; set; } = 0.8f;

    /// <summary>Speed the engine turns at, as the feeder last said.</summary>
    public float Rpm => rpm;

    public float Throttle => throttle;

    public bool Running => running;

    /// <summary>Idle speed: the feeder's, or else the profile's.</summary>
    public float IdleRpm => idle > 0 ? idle : profile.IdleRpm;

    /// <summary>Limiter speed: the feeder's, or else the profile's.</summary>
    public float MaxRpm => max > 0 ? max : profile.MaxRpm;

    /// <summary>The source the voice plays through (made when the object has none).</summary>
    public AudioSource? Source => source;

    /// <summary>The synthesiser, for meters and tests.</summary>
    public EngineVoice? Voice => voice;

    public override void Awake()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        voice = new EngineVoice(profile);
        source.Generator = voice;
        Push();
    }

    public override void OnEnable()
    {
        if (source is { IsActiveAndEnabled: true } s && !s.IsPlaying) s.Play();
    }

    public override void OnDisable()
    {
        if (source is { IsPlaying: true } s) s.Stop();
    }

    /// <summary>What the feeder says about the engine this frame.</summary>
    public void Feed(float engineRpm, float throttle01, bool engineRunning, float idleRpm = -1, float maxRpm = -1)
    {
        rpm = float.IsFinite(engineRpm) ? Math.Max(0f, engineRpm) : 0f;
        throttle = float.IsFinite(throttle01) ? Math.Clamp(throttle01, 0f, 1f) : 0f;
        running = engineRunning;
        if (idleRpm > 0 && float.IsFinite(idleRpm)) idle = idleRpm;
        if (maxRpm > 0 && float.IsFinite(maxRpm)) max = maxRpm;
        Push();
    }

    public override void Update()
    {
        if (source is { } s && IsActiveAndEnabled && !s.IsPlaying && s.IsActiveAndEnabled) s.Play();
        Push();
    }

    void Push()
    {
        if (voice is null) return;
        voice.MaxRpm = MaxRpm;
        voice.TargetRpm = Math.Min(rpm, MaxRpm * 1.02f);
        voice.Load = throttle;
        voice.Running = running;
        voice.Volume = Math.Clamp(Volume, 0f, 1f);
    }

    /// <summary>The feeders on this object and its children.</summary>
    internal EngineSpeedFeeder[] Feeders => GetComponentsInChildren<EngineSpeedFeeder>(true);
}

/// <summary>
/// The turbo's whistle, on the first child of an engine-sound object: boost builds with revs and
/// throttle (with lag) and blows off when the throttle shuts under boost. Shown or hidden with its object.
/// </summary>
public sealed class TurboWhistle : Behaviour
{
    readonly TurboVoice voice = new();
    AudioSource? source;
    EngineSound? engine;
    float boost;
    float lastThrottle;

    /// <summary>Revs (share of the limiter speed) where boost starts to build.</summary>
    public float SpoolFrom { get; set; } = 0.3f;

    /// <summary>Seconds to build full boost, and to lose it.</summary>
    public float SpoolUpSeconds { get; set; } = 0.9f;
    public float SpoolDownSeconds { get; set; } = 0.35f;

    public float Volume
    {
        get => voice.Volume;
        set => voice.Volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Boost now, 0..1.</summary>
    public float Boost => boost;

    /// <summary>Blow-offs heard since creation.</summary>
    public int BlowOffs => voice.BlowOffs;

    public override void Awake()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Generator = voice;
    }

    public override void OnEnable()
    {
        engine = GetComponentInParent<EngineSound>();
        if (source is { IsActiveAndEnabled: true } s) s.Play();
    }

    public override void OnDisable()
    {
        boost = 0;
        voice.Boost = 0;
        if (source is { IsPlaying: true } s) s.Stop();
    }

    public override void Update()
    {
        engine ??= GetComponentInParent<EngineSound>();
        if (engine is null) return;
        if (source is { } s && !s.IsPlaying && s.IsActiveAndEnabled) s.Play();
        float revs = engine.Running ? engine.Rpm / Math.Max(1f, engine.MaxRpm) : 0f;
        float target = Math.Clamp((revs - SpoolFrom) / Math.Max(0.05f, 1f - SpoolFrom), 0f, 1f) * engine.Throttle;
        float dt = Time.DeltaTime;
        float rate = target > boost ? dt / Math.Max(0.01f, SpoolUpSeconds) : dt / Math.Max(0.01f, SpoolDownSeconds);
        boost += Math.Clamp(target - boost, -rate, rate);
        if (lastThrottle > 0.5f && engine.Throttle < 0.2f && boost > 0.35f) voice.BlowOffs = voice.BlowOffs + 1;
        lastThrottle = engine.Throttle;
        voice.Boost = boost;
    }
}
