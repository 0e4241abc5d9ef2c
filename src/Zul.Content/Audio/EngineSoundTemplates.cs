namespace Zul.Content.Audio;

/// <summary>
/// The engine sounds in the built-in resource store, "Roncos/" + name, one per voice: a 3D source
/// routed to the engine mixer, the voice, its two feeders (the car's engine speed on, the workshop
/// slider off) and, as first child, the turbo whistle (hidden until the car has a turbo).
/// </summary>
public sealed class EngineSoundTemplates : IContentInstaller
{
    public const string Prefix = "Roncos/";

    /// <summary>The names in catalogue order (a car's engine-sound list refers to them).</summary>
    public static IReadOnlyList<string> Names => EngineVoiceProfiles.All.Select(p => p.Name).ToArray();

    public void InstallResources(ResourceStore resources)
    {
        foreach (var profile in EngineVoiceProfiles.All)
            resources.Register(Prefix + profile.Name, new Template(Prefix + profile.Name, () => Build(profile)));
    }

    static GameObject Build(EngineVoiceProfile profile)
    {
        var root = new GameObject("Ronco " + profile.Name);
        var turbo = new GameObject("Turbo");
        turbo.Transform.SetParent(root.Transform, false);
        turbo.SetActive(false);
        var whistleOut = turbo.AddComponent<AudioSource>();
        whistleOut.SpatialBlend = 1f;
        whistleOut.MinDistance = 2f;
        whistleOut.OutputAudioMixerGroup = GameAudioMixers.Current.Motor.Master;
        turbo.AddComponent<TurboWhistle>();

        var output = root.AddComponent<AudioSource>();
        output.SpatialBlend = 1f;
        output.MinDistance = 3f;
        output.MaxDistance = 150f;
        output.OutputAudioMixerGroup = GameAudioMixers.Current.Motor.Master;
        var engine = root.AddComponent<EngineSound>();
        engine.Profile = profile;
        root.AddComponent<EngineSpeedFromCar>();
        root.AddComponent<EngineSpeedFromSlider>().Enabled = false;
        return root;
    }
}
