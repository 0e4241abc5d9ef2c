using Zul.Content.Audio;

namespace Zul.Content.Catalogue;

/// <summary>
/// The car's 16 engine sounds: entry n of <see cref="Names"/> (<c>roncosInstance.nomeRoncos</c>) names
/// the template "Roncos/" + name that <see cref="EngineSoundTemplates"/> registers for that voice (the
/// voice on the engine mixer, the car and slider feeders, the turbo whistle as first child).
/// </summary>
public static class EngineSoundCatalogue
{
    /// <summary>Engine-sound names in the car's order: from the small four to the truck diesel and the motorcycle.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "small-four", "sport-four", "three-turbo", "inline-five",
        "inline-six", "v6", "v8-muscle", "v8-big-block",
        "v8-flat-plane", "v10", "v12", "boxer-six",
        "diesel-four", "diesel-truck-six", "rotary", "moto-four",
    ];

    public const int Count = 16;

    public static EngineVoiceProfile Profile(int n) =>
        EngineVoiceProfiles.Find(Names[n]) ?? throw new InvalidOperationException($"no engine voice '{Names[n]}'");
}
