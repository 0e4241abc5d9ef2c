namespace Zul.Game.Flow;

/// <summary>
/// Photo mode: the photo button hides the HUD (car or on-foot) and shows the game's logo in its
/// place; pressing the logo brings everything back. It also switches the car HUD's groups when the
/// character gets in as driver or as passenger.
/// </summary>
public sealed class CameraPrint : Behaviour
{
    static CameraPrint? instance;

    /// <summary>The HUD is hidden (shared by both variants).</summary>
    public bool esconderUI;

    public Carro carro = new();
    public Player player = new();

    /// <summary>The cached photo mode, or the first active one in the loaded scenes (cached again).</summary>
    public static CameraPrint? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<CameraPrint>();
            return instance;
        }
    }

    /// <summary>Groups of the car HUD.</summary>
    public sealed class Carro
    {
        public GameObject? dashboard;
        public GameObject? controllerButtons;
        public GameObject? bntPrint;
        public GameObject? bntLogo;
        public GameObject? canvasGeral;
        public GameObject? canvasLocaisMapa;

        /// <summary>The button that opens the vehicle options.</summary>
        public GameObject? abrir_OpVeiculo;
    }

    /// <summary>Groups of the on-foot HUD.</summary>
    public sealed class Player
    {
        public GameObject? canvasGeral;
        public GameObject? canvasLocaisMapa;
        public GameObject? bntPrint;
        public GameObject? bntLogo;
        public GameObject? cams;
        public GameObject? jumpButtom;
        public GameObject? joystickRegion;
    }

    /// <summary>The car HUD's photo button (and its logo): hide or bring back the HUD.</summary>
    public void EsconderMostrarUI()
    {
        bool mostrar = esconderUI;
        esconderUI = !esconderUI;
        var c = carro;
        foreach (var g in (ReadOnlySpan<GameObject?>)[c.dashboard, c.controllerButtons, c.bntPrint, c.canvasGeral, c.canvasLocaisMapa])
            Ativar(g, mostrar);
        Ativar(c.bntLogo, !mostrar);
    }

    /// <summary>The on-foot HUD's photo button (and its logo).</summary>
    public void EsconderMostrarUIPlayer()
    {
        bool mostrar = esconderUI;
        esconderUI = !esconderUI;
        var p = player;
        foreach (var g in (ReadOnlySpan<GameObject?>)[p.canvasGeral, p.canvasLocaisMapa, p.bntPrint, p.cams, p.jumpButtom, p.joystickRegion])
            Ativar(g, mostrar);
        Ativar(p.bntLogo, !mostrar);
    }

    /// <summary>Getting in: the car HUD's groups wait until the character is seated.</summary>
    public void DesativarBotoesAoEntrarNoCarro()
    {
        var c = carro;
        foreach (var g in (ReadOnlySpan<GameObject?>)[c.dashboard, c.controllerButtons, c.bntPrint, c.canvasGeral, c.canvasLocaisMapa])
            Ativar(g, false);
    }

    /// <summary>Seated as driver: the whole car HUD.</summary>
    public void AtivarBotoesAoEntrar()
    {
        var c = carro;
        foreach (var g in (ReadOnlySpan<GameObject?>)[c.dashboard, c.controllerButtons, c.bntPrint, c.canvasGeral, c.canvasLocaisMapa, c.abrir_OpVeiculo])
            Ativar(g, true);
    }

    /// <summary>Seated as passenger: no driving controls and no vehicle options.</summary>
    public void AtivarBotoesAoEntrarCarona()
    {
        var c = carro;
        foreach (var g in (ReadOnlySpan<GameObject?>)[c.dashboard, c.bntPrint, c.canvasGeral, c.canvasLocaisMapa])
            Ativar(g, true);
        Ativar(c.controllerButtons, false);
        Ativar(c.abrir_OpVeiculo, false);
    }

    static void Ativar(GameObject? obj, bool ativo)
    {
        if (obj.IsAlive()) obj.SetActive(ativo);
    }
}
