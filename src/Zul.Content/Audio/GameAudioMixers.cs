using System.Runtime.CompilerServices;

namespace Zul.Content.Audio;

/// <summary>
/// The game's mixers, one set per engine: the engine sounds ("volumeRonco"), the sound effects
/// ("volumeEfeitosSonoros") and the music. The two volumes are exposed in decibels, so the saved
/// defaults (0.405 and 0) both mean full volume.
/// </summary>
public sealed class GameAudioMixers
{
    static readonly ConditionalWeakTable<Engine, GameAudioMixers> PerEngine = new();

    GameAudioMixers()
    {
        Motor = new AudioMixer("Motor");
        Motor.ExposeParameter("volumeRonco", Motor.Master, AudioMixerParameterKind.VolumeDecibels);
        Efeitos = new AudioMixer("EfeitosSonoros");
        Efeitos.ExposeParameter("volumeEfeitosSonoros", Efeitos.Master, AudioMixerParameterKind.VolumeDecibels);
        Musica = new AudioMixer("Musica");
    }

    /// <summary>The mixers of the running engine.</summary>
    public static GameAudioMixers Current => PerEngine.GetValue(Engine.Current, _ => new GameAudioMixers());

    public AudioMixer Motor { get; }
    public AudioMixer Efeitos { get; }
    public AudioMixer Musica { get; }
}
