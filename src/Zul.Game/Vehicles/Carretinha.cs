namespace Zul.Game.Vehicles;

/// <summary>
/// A trailer that can be hitched behind the current car. The last trailer created is the current
/// one until another takes over through <see cref="SetInstance(Carretinha)"/>.
/// </summary>
public sealed partial class Carretinha : Behaviour
{
    static Carretinha? instance;

    /// <summary>The current trailer, or null when there is none (or it went with its scene).</summary>
    public static Carretinha? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Trailer model id; key of every saved trailer part.</summary>
    public int idCarretinha;

    /// <summary>The car loaded on a car-carrier trailer, or none.</summary>
    public Carro? carroEmCimaReboque;

    public CarretinhaConfig carretinha = new();
    public Rodas rodas = new();
    public CarretinhaSkin carretinhaSkin = new();

    public override void Awake()
    {
        instance = this;
    }

    /// <summary>Makes <paramref name="value"/> the current trailer.</summary>
    public void SetInstance(Carretinha value)
    {
        instance = value;
    }

    /// <summary>Makes this trailer the current trailer.</summary>
    public void SetInstance() => SetInstance(this);
}
