using Zul.Platform.UI;

namespace Zul.Game.Flow;

/// <summary>
/// The gameplay hub. Only what the car touches is here for now (dirt permission, tarp and enter-car
/// buttons, the car camera); the HUD, the enter and leave flow and the rest come with the gameplay work.
/// </summary>
public sealed class GameController : Behaviour
{
    static GameController? instance;

    /// <summary>The car may collect dirt (set by the dirt zone).</summary>
    public bool podeSujar;

    public BntsCarro bntsCarro = new();

    /// <summary>The vehicle kit's car camera.</summary>
    public CarCamera? physicsCam;

    public AuxCarro auxCarro = new();

    /// <summary>The cached hub, or the first active one in the loaded scenes (cached again); null outside the gameplay map.</summary>
    public static GameController? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<GameController>();
            return instance;
        }
    }

    /// <summary>Body-part buttons of the car HUD.</summary>
    public sealed class BntsCarro
    {
        public Button? bntLona;
        public Button? bntTetoSolar;
        public Button? bntCapota;
        public Button? bntAerofolio;
    }

    /// <summary>Enter buttons and the car info panel.</summary>
    public sealed class AuxCarro
    {
        public Button? bntEntrarCarro;
        public Button? bntEntrarCarroCarona;
        public GameObject? infoCarro;
    }
}
