using Zul.Game.Audio;
using Zul.Platform.UI;

namespace Zul.Content.Audio;

/// <summary>
/// The audio lab's timeline, repeated every 12 s of game time: music on from the start, engine
/// revved by its slider between 1.5 and 3.5 s, trunk closed (music muffled) from 5 to 7.5 s.
/// </summary>
[ExecutionOrder(1000)] // after the panel has subscribed to the player
public sealed class AudioLabDirector : Behaviour
{
    public AudioFilePlayer? player;
    public EngineSpeedFromSlider? slider;
    public MixerControllerSOM? mixer;
    public EspectroAltoFalante? espectro;
    public AudioMixer? motor;
    public string track = "";

    /// <summary>The screen's rev slider and trunk switch, kept in step with the timeline.</summary>
    public Slider? revSlider;
    public Toggle? trunkSwitch;

    /// <summary>Seconds the timeline lasts before it starts over.</summary>
    public float period = 12f;

    /// <summary>When false the director leaves the controls to the person (the panel and the slider).</summary>
    public bool automatic = true;

    bool muffled;

    public override void Start()
    {
        motor?.SetFloat("volumeRonco", 1f);
        if (espectro is not null)
        {
            espectro.som = 3;
            espectro.altoFalanteRealista = true;
        }
        if (player is not null)
        {
            player.Record = new AudioRecord(track);
            player.Play();
        }
    }

    /// <summary>Slider value at time t of the timeline: idle, a rise, a hold, back to idle.</summary>
    public static float SliderAt(float t) => t switch
    {
        < 1.5f => 0f,
        < 3f => (t - 1.5f) / 1.5f,
        < 3.5f => 1f,
        _ => 0f,
    };

    public static bool MuffledAt(float t) => t >= 5f && t < 7.5f;

    public override void Update()
    {
        if (!automatic) return;
        float t = Time.TimeSinceStart % period;
        slider?.SetValue(SliderAt(t));
        revSlider?.SetValueWithoutNotify(SliderAt(t));
        bool m = MuffledAt(t);
        if (m != muffled)
        {
            muffled = m;
            mixer?.Abafado(m);
            trunkSwitch?.SetIsOnWithoutNotify(m);
            Log.Info(m ? "audio-lab: trunk closed (muffled)" : "audio-lab: trunk open");
        }
        if (player is { IsAudioPlaying: false } p && !p.IsPaused && t > 0.5f && p.Record is not null && p.Record.Error is null && !loading)
        {
            // The track ended or was stopped: start it again.
            loading = true;
            p.Play();
        }
        if (player is { IsAudioPlaying: true }) loading = false;
    }

    bool loading;
}
