/*
 * Plays the car's sounds on one audio source, with a public method per effect. Start looks the
 * source up and mutes it when the current car or trailer is flagged as a menu one. Every effect
 * then goes through Tocar, which does nothing without a clip and a live source.
 */
namespace Zul.Game.Vehicles;

/// <summary>The car's sound effects: doors, trunk, crashes and the workshop's change effects.</summary>
public sealed class EventosCarroAnimacao : Behaviour
{
    static readonly Random sorteio = new();

    /// <summary>Test hook: told each clip as it is played.</summary>
    internal Action<AudioClip>? somTocado;

    public AudioSource? audioSource;
    public AudioClip? somBatidaFraco;
    public AudioClip? somBatidaForte;
    public AudioClip? abrirPortaCarro;
    public AudioClip? fecharPortaCarro;
    public AudioClip? abrirPortaMalaCarro;
    public AudioClip? fecharPortaMalaCarro;

    /// <summary>Wheel-change clips (at least 3).</summary>
    public List<AudioClip?> somMudarRoda = new();

    /// <summary>Box-change clips (at least 4).</summary>
    public List<AudioClip?> somMudarCaixaSom = new();

    public override void Start()
    {
        // Replaces whatever the field held, so it must run before the mute below.
        audioSource = GetComponent<AudioSource>();
        Invoke(Active, 0.5f);
        bool menu = Carro.Instance is { carro.carroMenu: true } || Carretinha.Instance is { carretinha.carretinhaMenu: true };
        if (menu && audioSource.IsAlive()) audioSource.Mute = true;
    }

    public void Active()
    {
        if (audioSource.IsAlive()) audioSource.Enabled = true;
    }

    public void AbrirPortaCarro() => Tocar(abrirPortaCarro);
    public void FecharPortaCarro() => Tocar(fecharPortaCarro);
    public void AbrirPortaMalaCarro() => Tocar(abrirPortaMalaCarro);
    public void FecharPortaMalaCarro() => Tocar(fecharPortaMalaCarro);
    public void SomBatidaFracoCarro() => Tocar(somBatidaFraco);
    public void SomBatidaForteCarro() => Tocar(somBatidaForte);

    public void SomEfeitoRodas() => Tocar(Sortear(somMudarRoda, 3));

    public void SomEfeitoSom() => Tocar(Sortear(somMudarCaixaSom, 4));

    /// <summary>
    /// Draws from the first quantos entries, or from the whole list when it is shorter: 2 clips
    /// with quantos 3 give n = 2, so index 0 or 1. An empty list gives null, which Tocar ignores.
    /// </summary>
    static AudioClip? Sortear(List<AudioClip?> clips, int quantos)
    {
        int n = Math.Min(quantos, clips.Count);
        return n == 0 ? null : clips[sorteio.Next(n)];
    }

    void Tocar(AudioClip? clip)
    {
        if (clip is null || !audioSource.IsAlive()) return;
        // Called after the guard, so a missing clip or source is not reported.
        somTocado?.Invoke(clip);
        audioSource.PlayOneShot(clip);
    }
}
