namespace Zul.Game.Vehicles;

/// <summary>A tappable car part that sounds the horn.</summary>
public sealed class Buzina : Behaviour
{
    public AudioSource? Source;
    public AudioClip? SomBuzina;

    public override void Start() => Source = GetComponent<AudioSource>();

    /// <summary>The part was tapped: one honk.</summary>
    public void OnMouseDown()
    {
        if (SomBuzina is not null && Source.IsAlive()) Source.PlayOneShot(SomBuzina);
    }
}
