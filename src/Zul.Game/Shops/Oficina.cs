namespace Zul.Game.Shops;

/// <summary>
/// The car workshop's controller. Only its presence is used by the car for now (the engine sound is
/// then driven by the workshop's rev slider); the panels and operations come with the workshop work.
/// </summary>
public sealed class Oficina : Behaviour
{
    static Oficina? instance;

    /// <summary>The cached workshop, or the first active one in the loaded scenes (cached again).</summary>
    public static Oficina? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<Oficina>();
            return instance;
        }
    }
}
