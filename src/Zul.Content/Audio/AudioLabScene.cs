using Zul.Game.Audio;

namespace Zul.Content.Audio;

/// <summary>
/// A bench for the sound: the three music outputs with their filters and the mixer controller, the
/// single-file player playing a generated track on the third output, a speaker box whose cone moves with it,
/// and an engine voice revved by a slider. A director runs a fixed timeline so a run can be
/// measured: revs up at 1.5–3.5 s, the trunk closes (muffled) at 5 s and opens at 7.5 s.
/// </summary>
public static class AudioLabScene
{
    public static string TrackPath => Path.Combine(Path.GetTempPath(), "zul-audio-lab", "lab-track.wav");

    [SceneBuilder("audio-lab")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        string track = TrackPath;
        if (!File.Exists(track)) yield return Task.Run(() => LabMusic.WriteWav(track, 30f));
        ctx.Progress = 0.5f;

        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<AudioListnerController>();

        var musicMixer = new AudioMixer("Musica");
        var motorMixer = new AudioMixer("Motor");
        var roncos = motorMixer.AddGroup("Roncos");
        motorMixer.ExposeParameter("volumeRonco", roncos);
        var fxMixer = new AudioMixer("Efeitos");
        fxMixer.ExposeParameter("volumeEfeitosSonoros", fxMixer.Master);

        var som = new GameObject("Som");
        var mixer = som.AddComponent<MixerControllerSOM>();
        mixer.mixer = musicMixer;
        string[] names = ["SaidaPlaylist", "SaidaRadio", "SaidaArquivo"];
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject(names[i]);
            o.Transform.SetParent(som.Transform, false);
            var src = o.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.OutputAudioMixerGroup = musicMixer.Master;
            var lp = o.AddComponent<AudioLowPassFilter>();
            lp.CutoffFrequency = 600f;
            lp.LowpassResonanceQ = 1.2f;
            lp.Enabled = false;
            var d = o.AddComponent<AudioDistortionFilter>();
            d.DistortionLevel = 0.1f;
            mixer.musicaAudioSources[i] = src;
            mixer.audioLowPassFilters[i] = lp;
            mixer.audioDistortionFilters[i] = d;
        }
        var player = mixer.musicaAudioSources[2]!.GameObject.AddComponent<AudioFilePlayer>();
        player.Output = mixer.musicaAudioSources[2];

        var cone = AudioLabStage.Build();
        var espectro = cone.AddComponent<EspectroAltoFalante>();
        espectro.excursion = 0.25f;

        var ronco = new GameObject("Ronco");
        ronco.Transform.LocalPosition = new Vector3(1.5f, 0, 3f);
        var engineOut = ronco.AddComponent<AudioSource>();
        engineOut.OutputAudioMixerGroup = roncos;
        engineOut.SpatialBlend = 0.3f;
        var engine = ronco.AddComponent<EngineSound>();
        engine.Profile = EngineVoiceProfiles.Find("v8-muscle")!;
        engine.Volume = 1f;
        ronco.AddComponent<EngineSpeedFromCar>().Enabled = false; // the lab revs it with the slider
        var slider = ronco.AddComponent<EngineSpeedFromSlider>();
        var turbo = new GameObject("Turbo");
        turbo.Transform.SetParent(ronco.Transform, false);
        turbo.AddComponent<TurboWhistle>();
        turbo.SetActive(false);

        var director = new GameObject("AudioLab").AddComponent<AudioLabDirector>();
        director.player = player;
        director.slider = slider;
        director.mixer = mixer;
        director.espectro = espectro;
        director.track = track;
        director.motor = motorMixer;
        AudioLabPanel.Build(player, mixer, engine, slider, turbo, director);
        ctx.Progress = 1f;
    }
}
