namespace Zul.Content.Catalogue;

/// <summary>
/// The 16 engine sounds, templates at "Roncos/" + <see cref="Names"/>[n]: a root with the engine voice
/// (<see cref="EngineSound"/>) fed by the car's controller (<see cref="EngineSpeedFromCar"/>, on) or by
/// the workshop's rev slider (<see cref="EngineSpeedFromSlider"/>, off), and as its first child the turbo
/// whistle, inactive until the car finds the turbo installed.
/// </summary>
public static class EngineSoundCatalogue
{
    /// <summary>Engine-sound names, entry n engine sound n (<c>roncosInstance.nomeRoncos</c>).</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "QuatroCilindros", "QuatroEsportivo", "TresTurbo", "CincoCilindros",
        "SeisEmLinha", "V6", "V8Muscle", "V8BigBlock",
        "V8Virabrequim", "V10", "V12", "BoxerSeis",
        "Diesel", "Caminhao", "Rotativo", "Moto",
    ];

    /// <summary>The engine-voice profile of each engine sound (names of <see cref="EngineVoiceProfiles.All"/>).</summary>
    public static readonly IReadOnlyList<string> Profiles =
    [
        "small-four", "sport-four", "three-turbo", "inline-five",
        "inline-six", "v6", "v8-muscle", "v8-big-block",
        "v8-flat-plane", "v10", "v12", "boxer-six",
        "diesel-four", "diesel-truck-six", "rotary", "moto-four",
    ];

    public const int Count = 16;

    public const string TurboName = "Turbo";

    public static EngineVoiceProfile Profile(int n) =>
        EngineVoiceProfiles.Find(Profiles[n]) ?? throw new InvalidOperationException($"no engine voice '{Profiles[n]}'");

    /// <summary>Registers the 16 templates.</summary>
    public static void Register(ResourceStore resources)
    {
        for (int i = 0; i < Count; i++)
        {
            int n = i;
            resources.Register(CatalogueKeys.EngineSoundPath + Names[n], new Template("Ronco " + Names[n], () => Build(n)));
        }
    }

    /// <summary>Engine sound n.</summary>
    public static GameObject Build(int n)
    {
        var root = new GameObject(Names[n]);
        var source = root.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 60f;
        var sound = root.AddComponent<EngineSound>();
        sound.Profile = Profile(n);
        sound.Volume = 0.8f;

        // First child: the turbo whistle, off until the car has the turbo installed.
        var turbo = new GameObject(TurboName);
        turbo.Transform.SetParent(root.Transform, false);
        var ts = turbo.AddComponent<AudioSource>();
        ts.PlayOnAwake = false;
        ts.Loop = true;
        ts.SpatialBlend = 1f;
        ts.MinDistance = 3f;
        ts.MaxDistance = 50f;
        var whistle = turbo.AddComponent<TurboWhistle>();
        // Small engines spool quicker and whistle louder than the big ones.
        var p = sound.Profile;
        whistle.SpoolUpSeconds = 0.6f + 0.05f * p.Cylinders;
        whistle.Volume = p.Cylinders <= 4 ? 0.55f : 0.4f;
        turbo.SetActive(false);

        root.AddComponent<EngineSpeedFromCar>();
        var slider = root.AddComponent<EngineSpeedFromSlider>();
        slider.Enabled = false;
        return root;
    }
}
