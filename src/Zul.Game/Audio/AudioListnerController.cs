namespace Zul.Game.Audio;

/// <summary>A findable handle on the object that carries the audio listener.</summary>
public sealed class AudioListnerController : Behaviour
{
    static AudioListnerController? instance;

    /// <summary>The stored one, or the first in the scene (then stored).</summary>
    public static AudioListnerController? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<AudioListnerController>();
            return instance;
        }
    }
}
