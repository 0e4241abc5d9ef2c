namespace Zul.Game.Vehicles;

public sealed partial class Carretinha
{
    /// <summary>General configuration of the trailer.</summary>
    public sealed class CarretinhaConfig
    {
        /// <summary>The display trailer of the main menu.</summary>
        public bool carretinhaMenu;
    }

    /// <summary>Wheels of the trailer.</summary>
    public sealed class Rodas
    {
        /// <summary>Tyre size index 0..8; the value set on the trailer is the saved default.</summary>
        public int tamanhoPneu;
    }

    /// <summary>Skins of the trailer.</summary>
    public sealed class CarretinhaSkin
    {
        /// <summary>Selected skin; 0 is the plain paint.</summary>
        public int numSkin;
    }
}
