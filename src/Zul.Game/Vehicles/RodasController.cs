namespace Zul.Game.Vehicles;

/// <summary>The wheel catalogue shared by every car and trailer of the scene: entry n is wheel model n.</summary>
public sealed class RodasController : Behaviour
{
    static RodasController? instance;

    public MeshSkinsRodas meshSkinsRodas = new();

    /// <summary>The remembered catalogue, or the first one found in the scene (then remembered).</summary>
    public static RodasController? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<RodasController>();
            return instance;
        }
    }

    /// <summary>Wheel meshes by wheel model.</summary>
    public sealed class MeshSkinsRodas
    {
        public List<AssetReference> rodas = new();
    }
}
