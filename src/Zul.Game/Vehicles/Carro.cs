namespace Zul.Game.Vehicles;

/// <summary>
/// A drivable car: owns its customisable parts and their saved state. The last car created is the
/// current one until another takes over through <see cref="SetInstance(Carro)"/>.
/// </summary>
public sealed partial class Carro : Behaviour
{
    static Carro? instance;

    /// <summary>The current car, or null when there is none (or it went with its scene).</summary>
    public static Carro? Instance => instance.IsAlive() ? instance : null;

    public CarroConfig carro = new();
    public Rodas rodas = new();
    public Ronco ronco = new();
    public CarroSkin carroSkin = new();

    public override void Awake()
    {
        instance = this;
    }

    /// <summary>Makes <paramref name="value"/> the current car.</summary>
    public void SetInstance(Carro value)
    {
        instance = value;
    }

    /// <summary>Makes this car the current car.</summary>
    public void SetInstance() => SetInstance(this);
}
