namespace Zul.Game.Vehicles;

public sealed partial class Carro
{
    /// <summary>General configuration and body state.</summary>
    public sealed class CarroConfig
    {
        /// <summary>Car model id; every saved part is keyed by it.</summary>
        public int idCarro;

        /// <summary>Drive code: 1 front-wheel, 2 rear-wheel, 3 all-wheel. The value set on the car is the saved default.</summary>
        public int numTracao;
    }

    /// <summary>Wheels, tyres and suspension values.</summary>
    public sealed class Rodas
    {
        /// <summary>Tyre size index 0..12; the value set on the car is the saved default.</summary>
        public int tamanhoPneu;

        /// <summary>Default wheel model of this car.</summary>
        public int rodaPadrao;

        /// <summary>Default wheel offsets, front and rear.</summary>
        public float posRodaFrenteInit, posRodaTrasInit;
    }

    /// <summary>Engine sound.</summary>
    public sealed class Ronco
    {
        /// <summary>Default engine sound of this car.</summary>
        public int roncoInicial;
    }

    /// <summary>Skins and the extra items that come with them.</summary>
    public sealed class CarroSkin
    {
        /// <summary>Selected skin; 0 is the car's plain paint.</summary>
        public int numSkin;
    }
}
