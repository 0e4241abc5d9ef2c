namespace Zul.Game.Vehicles;

/// <summary>The air-suspension compressor sound played while the ride height changes.</summary>
public sealed class SuspensaoAr : Behaviour
{
    static SuspensaoAr? instance;

    /// <summary>Holds the compressor sound.</summary>
    public AudioSource? audiSource;

    /// <summary>The remembered one, or the first one found in the scene (then remembered).</summary>
    public static SuspensaoAr? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<SuspensaoAr>();
            return instance;
        }
    }

    public override void Start()
    {
        // The sliders set themselves up at scene start: stay silent through that.
        if (audiSource.IsAlive()) audiSource.Volume = 0f;
        ChamarDesligarSomSupensao();
    }

    /// <summary>Plays the compressor (bound to the ride-height sliders; the slider is not used).</summary>
    public void TocarSomSuspensao(object? slide)
    {
        if (audiSource.IsAlive()) audiSource.Play();
    }

    public void ChamarDesligarSomSupensao() => StartCoroutine(DesligarSomSuspensao());

    IEnumerator DesligarSomSuspensao()
    {
        yield return new WaitForSeconds(0.7f);
        if (audiSource.IsAlive()) audiSource.Volume = 0.216f;
    }
}
