using Zul.Game.Flow;
using Zul.Game.Shops;
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The gameplay HUDs, built into a map: the on-foot HUD, the in-car HUD with its driving controls and
/// car-function panel, the general HUD, the exit and out-of-fuel panels, the help overlay, the loading
/// cover and the fade. Every object the gameplay hub, the car-function panel and photo mode have a
/// field for is made here, named as the field (scripts click elements by name), and its events call
/// the operations the game binds to it. Laid out on the 1920×1080 reference (any 16:9 window shows
/// the same layout), with touch-sized controls, each also on a key or a pad button (<see cref="HudKeyMap"/>).
/// </summary>
public sealed partial class GameplayHud
{
    readonly Dictionary<string, GameObject> elements = new(StringComparer.Ordinal);

    GameplayHud(GameController hub, FuncaoCarroUI funcoes, CameraPrint print, GameObject root)
    {
        Hub = hub;
        Funcoes = funcoes;
        Print = print;
        Root = root;
    }

    public GameController Hub { get; }
    public FuncaoCarroUI Funcoes { get; }
    public CameraPrint Print { get; }

    /// <summary>The object every canvas of the HUD hangs under (it carries the key handler).</summary>
    public GameObject Root { get; }

    public Canvas canvasGeral { get; private set; } = null!;
    public Canvas canvasLocaisMapa { get; private set; } = null!;
    public Canvas canvasPlayer { get; private set; } = null!;
    public Canvas canvasCarro { get; private set; } = null!;
    public Canvas canvasPaineis { get; private set; } = null!;
    public Canvas canvasAjuda { get; private set; } = null!;

    /// <summary>The HUD's named objects: controls, groups and panels (not their inner parts).</summary>
    public IReadOnlyDictionary<string, GameObject> Elements => elements;

    /// <summary>The named HUD object <paramref name="name"/>.</summary>
    public GameObject this[string name] =>
        elements.TryGetValue(name, out var go) ? go : throw new KeyNotFoundException($"no HUD element '{name}'");

    public T Get<T>(string name) where T : Component =>
        this[name].GetComponent<T>() ?? throw new InvalidOperationException($"HUD element '{name}' has no {typeof(T).Name}");

    // Objects of the shop spawner's fields (it is wired by the map): the same objects under its names.
    public GameObject bntEntrarLojaRoupa => this["bntEntrarLojaRoupa"];
    public GameObject bntEntrarMurtelVeiculos => this["bntEntrarMurtelVeiculos"];
    public GameObject bntPrintPlayer => this["bntPrintPlayer"];
    public GameObject bntCamsPlayer => this["cams"];
    public GameObject joystick_0_Region => this["joystick_0_Region"];
    public GameObject jumpButton => this["bntJump"];
    public GameObject canvasControlesCarro => this["controllerButtons"];
    public GameObject bntEntrarOficinaCarro => this["bntEntrarOficina"];
    public GameObject bntEntrarOficinaCarretinha => this["bntEntrarOficinaCarretinha"];

    /// <summary>The trailer panel's opener (the trailer's sound panel shows it when a trailer is hitched).</summary>
    public GameObject bntAbrirPainelCarretinha => this["bntAbrirPainelCarretinha"];

    T Reg<T>(T c) where T : Component
    {
        Reg(c.GameObject);
        return c;
    }

    GameObject Reg(GameObject go)
    {
        if (!elements.TryAdd(go.Name, go)) throw new InvalidOperationException($"two HUD elements named '{go.Name}'");
        return go;
    }

    static void Hide(GameObject go) => go.SetActive(false);

    static void Hide(Component c) => c.GameObject.SetActive(false);

    /// <summary>
    /// Builds the HUD under a new root object and sets every HUD field of <paramref name="gc"/>,
    /// <paramref name="funcoes"/> and <paramref name="print"/>. The cameras, listener and music holder
    /// are the map rig's (<see cref="GameplayRig"/>); this sets the canvases, buttons, panels, sliders
    /// and gauges.
    /// </summary>
    public static GameplayHud Build(GameController gc, FuncaoCarroUI funcoes, CameraPrint print)
    {
        ArgumentNullException.ThrowIfNull(gc);
        ArgumentNullException.ThrowIfNull(funcoes);
        ArgumentNullException.ThrowIfNull(print);
        var root = new GameObject("GameplayHud");
        var hud = new GameplayHud(gc, funcoes, print, root);
        hud.BuildAll();
        return hud;
    }

    void BuildAll()
    {
        var t = Root.Transform;
        canvasLocaisMapa = Reg(HudWidgets.Canvas(t, "canvasLocaisMapa", 5));
        canvasPlayer = Reg(HudWidgets.Canvas(t, "canvasPlayer", 10));
        canvasCarro = Reg(HudWidgets.Canvas(t, "canvasCarro", 10));
        canvasGeral = Reg(HudWidgets.Canvas(t, "canvasGeral", 20));
        canvasPaineis = Reg(HudWidgets.Canvas(t, "canvasPaineis", 40));
        canvasAjuda = Reg(HudWidgets.Canvas(t, "canvasAjuda", 50));

        BuildGeral();
        BuildAPe();
        BuildCarro();
        BuildPaineis();
        BuildAjuda();
        BuildCapas(t);

        // Photo mode's groups.
        var pp = Print.player;
        pp.canvasGeral = canvasGeral.GameObject;
        pp.canvasLocaisMapa = canvasLocaisMapa.GameObject;
        pp.bntPrint = this["bntPrintPlayer"];
        pp.bntLogo = this["bntLogoPlayer"];
        pp.cams = this["cams"];
        pp.jumpButtom = this["bntJump"];
        pp.joystickRegion = this["joystick_0_Region"];
        var pc = Print.carro;
        pc.dashboard = this["dashboard"];
        pc.controllerButtons = this["controllerButtons"];
        pc.bntPrint = this["bntPrint"];
        pc.bntLogo = this["bntLogo"];
        pc.canvasGeral = canvasGeral.GameObject;
        pc.canvasLocaisMapa = canvasLocaisMapa.GameObject;
        pc.abrir_OpVeiculo = this["abrir_OpVeiculo"];

        // Start on foot: the hub's start step hides the car HUD too.
        Hide(canvasCarro);
        Hide(canvasAjuda);
    }

    // ---- General HUD --------------------------------------------------------------------------

    void BuildGeral()
    {
        var g = canvasGeral.Transform;
        var ajuda = Reg(HudWidgets.TextRoundButton(g, "bntAjuda", "?", "", AlternarAjuda, ButtonStyle.Dark, 96f));
        ajuda.Rt().At(new Vector2(1f, 1f), new Vector2(-550f, -100f), new Vector2(96f, 96f));
        HudWidgets.KeyHint(ajuda, HudKeyMap.Hint("help"));

        // Entry buttons of the places, shown by their zones: the car's (workshop, fuel station,
        // trailer workshop) and the person's (clothing store, dealership). One place at a time.
        var entrada = new Vector2(0.5f, 1f);
        var pos = new Vector2(0f, -100f);
        var size = new Vector2(420f, 112f);
        Button Entrada(string name, Sprite icon, string label)
        {
            var b = Reg(HudWidgets.PillButton(g, name, icon, label, null, size, ButtonStyle.Success));
            b.Rt().At(entrada, pos, size);
            HudWidgets.KeyHint(b, HudKeyMap.Hint("enterPlace"));
            Hide(b);
            return b;
        }
        Hub.bntEntrarOficina = Entrada("bntEntrarOficina", HudIcons.Loja, "Workshop").GameObject;
        Hub.bntEntrarPosto = Entrada("bntEntrarPosto", UiSprites.FuelPump, "Fuel station").GameObject;
        Hub.bntEntrarOficinaCarretinha = Entrada("bntEntrarOficinaCarretinha", HudIcons.Carretinha, "Trailer workshop").GameObject;
        Entrada("bntEntrarLojaRoupa", HudIcons.Loja, "Clothing store");
        Entrada("bntEntrarMurtelVeiculos", UiSprites.Car, "Dealership");
    }

    // ---- Help overlay -------------------------------------------------------------------------

    /// <summary>Shows or hides the key map.</summary>
    public void AlternarAjuda() => canvasAjuda.GameObject.SetActive(!canvasAjuda.GameObject.ActiveSelf);

    public bool AjudaAberta => canvasAjuda.GameObject.ActiveSelf;

    void BuildAjuda()
    {
        var a = canvasAjuda.Transform;
        HudWidgets.Cover(a, "Escurecer", new Color(0.02f, 0.04f, 0.09f, 0.62f), blocks: true);
        var card = HudWidgets.Card(a, "painelAjuda");
        card.Rt().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1800f, 960f));
        HudWidgets.CardTitle(card.Transform, "Controls", size: 40f);
        var legenda = UiBuilder.Label(card.Transform, "Legenda", "key  ·  what it does  ·  gamepad", 22f, new Color(0.62f, 0.78f, 1f), TextAnchor.MiddleLeft);
        legenda.Rt().Place(new Vector2(0f, 1f), new Vector2(700f, 40f), new Vector2(260f, -20f), new Vector2(0f, 1f));
        legenda.Wrap = false;
        var fechar = Reg(HudWidgets.RoundButton(card.Transform, "bntFecharAjuda", UiSprites.Close, "", AlternarAjuda, ButtonStyle.Danger, 96f));
        fechar.Rt().At(new Vector2(1f, 1f), new Vector2(-70f, -62f), new Vector2(96f, 96f));

        (HudKeyContext[] Contexts, float X)[] columns =
        [
            ([HudKeyContext.Anywhere, HudKeyContext.Panels], 40f),
            ([HudKeyContext.OnFoot], 470f),
            ([HudKeyContext.Driving], 900f),
            ([HudKeyContext.CarFunctions], 1330f),
        ];
        const float lineH = 31f, colW = 420f, keyW = 128f, padW = 96f;
        var muted = new Color(0.62f, 0.78f, 1f);
        foreach (var (contexts, x) in columns)
        {
            float y = -128f;
            foreach (var ctx in contexts)
            {
                var head = UiBuilder.Label(card.Transform, "Secao", HudKeyMap.ContextName(ctx), 27f, UiTheme.Primary, TextAnchor.MiddleLeft, FontStyle.Bold);
                head.Rt().Place(new Vector2(0f, 1f), new Vector2(colW, 38f), new Vector2(x, y), new Vector2(0f, 1f));
                head.Wrap = false;
                y -= 42f;
                foreach (var row in HudKeyMap.Rows.Where(r => r.Context == ctx))
                {
                    Text Cell(string name, string text, float left, float width, Color color, FontStyle style)
                    {
                        var t = UiBuilder.Label(card.Transform, name, text, 20f, color, TextAnchor.MiddleLeft, style);
                        t.Rt().Place(new Vector2(0f, 1f), new Vector2(width, lineH), new Vector2(x + left, y), new Vector2(0f, 1f));
                        t.Wrap = false;
                        t.AutoShrink = true;
                        t.MinFontSize = 15;
                        return t;
                    }
                    Cell("Tecla", row.Keys, 0f, keyW - 6f, new Color(1f, 0.86f, 0.55f), FontStyle.Bold);
                    Cell("Acao", row.Action, keyW, colW - keyW - (row.Pad.Length > 0 ? padW : 0f) - 6f, Color.White, FontStyle.Normal);
                    if (row.Pad.Length > 0) Cell("Pad", row.Pad, colW - padW, padW, muted, FontStyle.Bold);
                    y -= lineH;
                }
                y -= 16f;
            }
        }
    }

    // ---- Covers -------------------------------------------------------------------------------

    void BuildCapas(Transform t)
    {
        // The fade of the easter-egg zones (they show it while the character is handed over).
        var ee = HudWidgets.Canvas(t, "fadeEasterEgg", 95);
        HudWidgets.Cover(ee.Transform, "Cor", new Color(0f, 0f, 0f, 1f), blocks: true);
        Hide(ee);
        Hub.easterEggs.fadeEasterEgg = Reg(ee).GameObject;

        // The loading cover: over everything until the character's body has loaded.
        var loading = HudWidgets.Canvas(t, "loadingFake", 100);
        var fundo = UiBuilder.Image(loading.Transform, "Fundo", UiSprites.VerticalGradient(new Color(0.1f, 0.34f, 0.72f), new Color(0.04f, 0.1f, 0.24f)), Color.White);
        fundo.Rt().Stretch();
        fundo.RaycastTarget = true;
        var marca = UiBuilder.Label(loading.Transform, "Marca", "ZUL", 150f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        marca.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 200f));
        marca.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        marca.ShadowOffset = new Vector2(0, -6);
        var spinner = UiBuilder.Image(loading.Transform, "Girando", UiSprites.CircleOutline(0.14f), UiTheme.Primary);
        spinner.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(110f, 110f));
        var gap = UiBuilder.Image(spinner.Transform, "Falha", UiSprites.Circle(), new Color(0.06f, 0.17f, 0.4f));
        gap.Rt().Place(new Vector2(0.5f, 1f), new Vector2(34f, 34f), new Vector2(0f, -6f), new Vector2(0.5f, 0.5f));
        var texto = UiBuilder.LocalisedLabel(loading.Transform, "Texto", "menu.loading", 40f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        texto.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(900f, 60f));
        loading.GameObject.AddComponent<HudLoading>().Spinner = spinner.Transform;
        Hub.loadingFake = Reg(loading).GameObject;

        // The fade: black, clearing once the loading cover is gone; the hub hides it after 5 s.
        var fade = HudWidgets.Canvas(t, "fade", 90);
        var cor = HudWidgets.Cover(fade.Transform, "Cor", new Color(0f, 0f, 0f, 1f), blocks: false);
        var f = fade.GameObject.AddComponent<HudFade>();
        f.Cover = cor;
        f.Loading = loading.GameObject;
        Hub.fade = Reg(fade).GameObject;
    }
}
