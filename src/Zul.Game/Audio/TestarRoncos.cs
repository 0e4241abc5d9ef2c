namespace Zul.Game.Audio;

/// <summary>Marks the engine-sound test bench of a scene; it has no behaviour of its own.</summary>
public sealed class TestarRoncos : Behaviour
{
}
