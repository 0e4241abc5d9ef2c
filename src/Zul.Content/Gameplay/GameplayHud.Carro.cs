/*
 * Builds the driving canvas and runs the opening and closing of its panels. BuildCarro adds the
 * driving controls and then the dashboard, which goes on to build the car-function panel and,
 * through it, the side panels. Created widgets are stored in fields of Hub and Funcoes, and
 * callbacks look up the current car or panel at the moment of the click. Whether a side panel is
 * open is kept in two places: the hub's own are tracked by flags in slidesCarro and can be
 * switched just by its toggles, while the windows and music panels are known by their active flag.
 * The closing methods bring the two together so that the panels, which share one part of the
 * screen, do not pile up.
 */
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

// The in-car HUD: the dashboard (speed, gear, fuel, car name, exit buttons, the vehicle options),
// the driving controls of the four control schemes with pedals, handbrake, gears, horn and
// headlights, the car-function panel and the side panels (windows, suspension, camera distance,
// trunk lid, music).
public sealed partial class GameplayHud
{
    /// <summary>
    /// Looked up afresh at each use, so a button acts on the car present at the click and not on
    /// the one present when the HUD was built. It gives null when there is no car, no physics
    /// script, or a script that is no longer alive, and callers must allow for that.
    /// </summary>
    static CarController? KitAtual => Carro.Instance?.carro.physicsCarScript is { } k && k.IsAlive() ? k : null;

    /// <summary>Opens or closes the car-function panel.</summary>
    public void AlternarPainelCarro()
    {
        // The side panels are siblings of this panel and not its children, so hiding it would
        // leave them on the screen. They are therefore closed first whenever the panel closes;
        // opening leaves them alone.
        var p = this["painelCarro"];
        bool abrir = !p.ActiveSelf;
        if (!abrir) FecharLaterais();
        p.SetActive(abrir);
    }

    /// <summary>Opens or closes one of the side panels of the HUD's own (windows, music), closing the others first.</summary>
    public void AlternarLateral(string painel)
    {
        // The state has to be read before FecharLaterais, which hides this very panel too. Read
        // afterwards, an open panel would look closed and be opened again, so its button could
        // never close it.
        var p = this[painel];
        bool abrir = !p.ActiveSelf;
        FecharLaterais();
        p.SetActive(abrir);
    }

    /// <summary>Closes every side panel: the hub's (suspension, camera distance, trunk lid) through its own toggles, and the HUD's.</summary>
    public void FecharLaterais()
    {
        // The hub offers toggles and no plain close, so each is called just when its flag says the
        // panel is open. An unconditional call would open the closed ones.
        var s = Hub.slidesCarro;
        if (s.abrirSlideSuspensao) Hub.MostrarEscondeSlideSuspensaoCarro();
        if (s.abrirSlideFovCam) Hub.MostrarEscondeSlideFovCamera();
        if (s.abrirSlidePortaMala) Hub.MostrarEscondeSlidePortaMala();
        FecharMeusLaterais();
    }

    /// <summary>
    /// Needs no check, as hiding a hidden panel changes nothing. It is separate from FecharLaterais
    /// for the buttons that work a hub toggle, which must leave the hub's flags untouched
    /// beforehand. The names have to match those given in BuildLaterais.
    /// </summary>
    void FecharMeusLaterais()
    {
        this["painelVidros"].SetActive(false);
        this["painelMusica"].SetActive(false);
    }

    /// <summary>
    /// The order matters for touches: the look area covers the screen and blocks what lies behind
    /// it, so it comes first and the controls and dashboard are added in front of it.
    /// </summary>
    void BuildCarro()
    {
        var c = canvasCarro.Transform;
        Hub.canvasCarro = canvasCarro.GameObject;

        var olhar = HudWidgets.Cover(c, "areaOlharCarro", Color.Clear, blocks: true);
        Reg(olhar.GameObject.AddComponent<HudLookArea>());

        BuildControles(c);

        // This button and the logo are children of the canvas, outside the controls and dashboard
        // groups, so hiding either group does not take away the way back.
        var print = Reg(HudWidgets.RoundButton(c, "bntPrint", UiSprites.Camera, "Photo", Print.EsconderMostrarUI));
        print.Rt().At(new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(print, HudKeyMap.Hint("photo"));
        var logo = Reg(Logo(c, "bntLogo", Print.EsconderMostrarUI));
        Hide(logo);

        BuildDashboard(c);
    }

    // ---- Driving controls ---------------------------------------------------------------------

    void BuildControles(Transform c)
    {
        // The four schemes are sibling groups under this node, and ControlesCarroHud receives a
        // reference to each so that it can choose between them. Handbrake, gears, horn and lights
        // sit beside the groups and do not depend on the scheme.
        var grupo = Reg(HudWidgets.Group(c, "controllerButtons"));
        var g = grupo.Transform;
        var controles = grupo.AddComponent<ControlesCarroHud>();
        // Steering is placed from the bottom-left corner and the pedals from the bottom-right, so
        // both stay under the thumbs on wide and narrow screens.
        var bl = Vector2.Zero;
        var br = new Vector2(1f, 0f);
        var dark = new Color(0.11f, 0.15f, 0.25f, 0.8f);

        // Scheme 0: arrows.
        var setas = Reg(HudWidgets.Group(g, "controlesSetas"));
        // Hold buttons get an input name in place of a callback: the car reads the input for as
        // long as the button is held, whereas a click would fire once.
        var esq = Reg(HudWidgets.HoldButton(setas.Transform, "bntEsquerda", CarInputNames.Left, UiSprites.ArrowLeft, dark, new Vector2(190f, 190f)));
        esq.Rt().At(bl, new Vector2(150f, 170f), new Vector2(190f, 190f));
        HudWidgets.KeyHint(esq, "A");
        var dir = Reg(HudWidgets.HoldButton(setas.Transform, "bntDireita", CarInputNames.Right, UiSprites.ArrowRight, dark, new Vector2(190f, 190f)));
        dir.Rt().At(bl, new Vector2(390f, 170f), new Vector2(190f, 190f));
        HudWidgets.KeyHint(dir, "D");

        // Scheme 1: the steering wheel.
        var grupoVolante = Reg(HudWidgets.Group(g, "controlesVolante"));
        var volante = UiBuilder.Image(grupoVolante.Transform, "volante", UiSprites.SteeringWheel, new Color(1f, 1f, 1f, 0.92f));
        volante.Rt().At(bl, new Vector2(260f, 230f), new Vector2(360f, 360f));
        // The image itself has to catch the finger, as there is no separate touch area around the
        // wheel. Its shadow radius of 180 is half the width of 360, which keeps the shadow round.
        volante.RaycastTarget = true;
        volante.PreserveAspect = true;
        volante.ShadowColor = UiTheme.Shadow.WithAlpha(0.3f);
        volante.ShadowRadius = 180;
        volante.ShadowBlur = 14;
        var roda = volante.GameObject.AddComponent<SteeringWheel>();
        roda.AxisName = CarInputNames.SteeringWheel;
        Reg(volante.GameObject);

        // Scheme 2: tilt; the keys and the stick steer on the desktop.
        var grupoTilt = Reg(HudWidgets.Group(g, "controlesAcelerometro"));
        var dica = HudWidgets.Card(grupoTilt.Transform, "dicaInclinacao", UiTheme.RadiusMedium);
        // The card is just a reminder, so it lets touches through to the look area behind it.
        dica.RaycastTarget = false;
        dica.Rt().At(bl, new Vector2(270f, 150f), new Vector2(420f, 150f));
        var dicaIcone = UiBuilder.Image(dica.Transform, "Icone", UiSprites.Car, Color.White);
        dicaIcone.PreserveAspect = true;
        dicaIcone.Rt().At(new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(90f, 90f));
        var dicaTexto = UiBuilder.LocalisedLabel(dica.Transform, "Texto", "opt.tilt", 34f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        dicaTexto.Rt().Stretch(136f, 70f, 16f, 16f);
        var dicaTeclas = UiBuilder.Label(dica.Transform, "Teclas", "A / D · ← →", 26f, new Color(1f, 0.86f, 0.55f), TextAnchor.MiddleLeft, FontStyle.Bold);
        dicaTeclas.Rt().Stretch(136f, 18f, 16f, 80f);

        // Scheme 3: a joystick for steering and the pedals.
        var grupoJoy = Reg(HudWidgets.Group(g, "controlesJoystick"));
        var regiao = UiBuilder.Node(grupoJoy.Transform, "regiaoJoystickCarro");
        regiao.Rt().At(bl, new Vector2(250f, 240f), new Vector2(440f, 440f));
        // Keeps the default axes, "Horizontal" and "Vertical", so this one stick covers both
        // steering and pedals.
        BuildJoystick(regiao.Transform, "joystickCarro", 300f);

        // Pedals: brake and reverse, throttle (normal: full at once; precision: builds up while held).
        var pedais = Reg(HudWidgets.Group(g, "pedais"));
        var freio = Reg(HudWidgets.HoldButton(pedais.Transform, "bntFreio", CarInputNames.Brake, UiSprites.Pedal, UiTheme.Danger, new Vector2(150f, 230f), round: false));
        freio.Rt().At(br, new Vector2(-400f, 155f), new Vector2(150f, 230f));
        HudWidgets.KeyHint(freio, "S");
        // The normal and the precision throttle have the same place, size and key hint, so they
        // must not be active together. A change to the position of one has to be made to the
        // other.
        var gas = Reg(HudWidgets.HoldButton(pedais.Transform, "bntAceleradorNormal", CarInputNames.Gas, UiSprites.Pedal, UiTheme.Success, new Vector2(170f, 270f), round: false));
        gas.Rt().At(br, new Vector2(-190f, 175f), new Vector2(170f, 270f));
        HudWidgets.KeyHint(gas, "W");
        var precisao = Reg(PrecisionPedal(pedais.Transform, "bntAceleradorPrecisao", new Vector2(170f, 270f)));
        precisao.Rt().At(br, new Vector2(-190f, 175f), new Vector2(170f, 270f));
        HudWidgets.KeyHint(precisao, "W");

        // A child of the controls node and not of the pedals group, so it stays when the pedals
        // are hidden.
        var freioMao = Reg(HudWidgets.HoldButton(g, "bntFreioMao", CarInputNames.Handbrake, UiSprites.Stop, new Color(0.55f, 0.16f, 0.2f, 0.9f), new Vector2(130f, 130f), caption: "Handbrake"));
        freioMao.Rt().At(br, new Vector2(-590f, 110f), new Vector2(130f, 130f));
        HudWidgets.KeyHint(freioMao, "Space");

        // Does nothing without a current car, as KitAtual is then null; the same holds for the
        // button that shifts down.
        var up = Reg(HudWidgets.TextRoundButton(g, "marchaUp", "+", "", () => KitAtual?.GearUp()));
        up.Rt().At(br, new Vector2(-590f, 420f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(up, "E");
        var down = Reg(HudWidgets.TextRoundButton(g, "marchaDown", "−", "", () => KitAtual?.GearDown()));
        down.Rt().At(br, new Vector2(-590f, 270f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(down, "Q");

        var buzina = Reg(HudWidgets.RoundButton(g, "bntBuzina", HudIcons.Buzina, "Horn", Buzinar));
        buzina.Rt().At(br, new Vector2(-400f, 420f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(buzina, HudKeyMap.Hint("horn"));
        // The pattern keeps the car in k, so the state is read from and written to the same car
        // even though KitAtual is looked up anew on each use.
        var farol = Reg(HudWidgets.RoundButton(g, "bntFarol", HudIcons.Farol, "Lights", () => { if (KitAtual is { } k) k.Headlights = !k.Headlights; }));
        farol.Rt().At(br, new Vector2(-190f, 420f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(farol, HudKeyMap.Hint("headlights"));

        // All references must be set before Mostrar is called below, since it works on these
        // fields.
        controles.setas = setas;
        controles.volante = grupoVolante;
        controles.acelerometro = grupoTilt;
        controles.joystick = grupoJoy;
        controles.pedais = pedais;
        controles.bntAceleradorNormal = gas.GameObject;
        controles.bntAceleradorPrecisao = precisao.GameObject;
        controles.marchaUp = up.GameObject;
        controles.marchaDown = down.GameObject;
        // Applies the control type in the settings straight away, so the HUD does not start with
        // all four schemes visible.
        controles.Mostrar(VehicleSettings.MobileControlType);
        // Comes after Mostrar, so the precision pedal starts hidden whatever that call did with
        // it.
        Hide(precisao);
    }

    /// <summary>The precision throttle: held, it opens the throttle gradually (full after a second and a half).</summary>
    static TouchAxisButton PrecisionPedal(Transform parent, string name, Vector2 size)
    {
        var go = UiBuilder.Node(parent, name);
        // The caller sets the same size again when it positions the pedal.
        go.Rt().SizeDelta = size;
        var bg = go.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect(UiTheme.RadiusLarge);
        bg.Type = ImageType.Sliced;
        bg.Color = new Color(0.1f, 0.62f, 0.45f, 1f);
        var ic = UiBuilder.Image(go.Transform, "Icon", UiSprites.Pedal, Color.White);
        ic.PreserveAspect = true;
        // The insets are shares of the pedal: 24 % at either side, 30 % at the bottom and 18 % at
        // the top. The larger one at the bottom leaves room for the "%" mark that tells this pedal
        // from the normal one.
        ic.Rt().Stretch(size.X * 0.24f, size.Y * 0.3f, size.X * 0.24f, size.Y * 0.18f);
        var marca = UiBuilder.Label(go.Transform, "Marca", "%", 30f, Color.White, TextAnchor.LowerCenter, FontStyle.Bold);
        marca.Rt().Stretch(0, 10, 0, 0);
        var b = go.AddComponent<TouchAxisButton>();
        // Feeds the axis the joystick uses by default, while the normal pedal names its input
        // through CarInputNames.Gas. Value is where the ramp ends and RampTime how many seconds it
        // takes.
        b.AxisName = "Vertical";
        b.Value = 1f;
        b.RampTime = 1.5f;
        // The background is the graphic that takes the pressed and normal tints; the icon and the
        // mark keep their white.
        b.TargetGraphic = bg;
        b.Colors = UiTheme.ButtonColors;
        b.PressedScale = 0.94f;
        return b;
    }

    /// <summary>One honk of the current car's horn.</summary>
    static void Buzinar()
    {
        // Calls the horn's own mouse handler, so the button and a click on the horn take the same
        // path. Passing true includes inactive children, and without a car or a horn nothing
        // happens.
        if (Carro.Instance is { } car && car.GetComponentInChildren<Buzina>(true) is { } buzina) buzina.OnMouseDown();
    }

    // ---- Dashboard ----------------------------------------------------------------------------

    void BuildDashboard(Transform c)
    {
        var painel = Reg(HudWidgets.Group(c, "dashboard"));
        var d = painel.Transform;
        // Sits on the dashboard group and is given the needle, the labels and the car name as they
        // are built. The texts set here are merely what shows until it writes its own.
        var painelDash = painel.AddComponent<HudDashboard>();

        // Speedometer.
        var mostrador = UiBuilder.Image(d, "velocimetro", UiSprites.Circle(), new Color(0.07f, 0.1f, 0.18f, 0.86f));
        mostrador.Rt().At(new Vector2(0.5f, 0f), new Vector2(0f, 152f), new Vector2(280f, 280f));
        mostrador.ShadowColor = UiTheme.Shadow.WithAlpha(0.4f);
        mostrador.ShadowRadius = 140;
        mostrador.ShadowBlur = 18;
        Reg(mostrador.GameObject);
        var escala = UiBuilder.Image(mostrador.Transform, "Escala", HudIcons.Mostrador, new Color(1f, 1f, 1f, 0.85f));
        escala.Rt().Stretch(14, 14, 14, 14);
        var ponteiro = UiBuilder.Image(mostrador.Transform, "Ponteiro", UiSprites.RoundedRect(6), UiTheme.Primary);
        // The pivot lies 8 % up the needle and is placed at the centre of the dial, so turning it
        // swings the tip around that centre. Of the 112 units about 9 stick out behind the hub and
        // about 103 reach towards the scale.
        ponteiro.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(12f, 112f), Vector2.Zero, new Vector2(0.5f, 0.08f));
        var cubo = UiBuilder.Image(mostrador.Transform, "Cubo", UiSprites.Circle(), UiTheme.Primary);
        cubo.Rt().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var vel = UiBuilder.Label(mostrador.Transform, "Velocidade", "0", 60f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        vel.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -58f), new Vector2(200f, 70f));
        vel.Wrap = false;
        var unidade = UiBuilder.Label(mostrador.Transform, "Unidade", "km/h", 22f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter);
        unidade.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(160f, 30f));
        var marcha = UiBuilder.Label(mostrador.Transform, "Marcha", "N", 34f, new Color(1f, 0.86f, 0.55f), TextAnchor.MiddleCenter, FontStyle.Bold);
        marcha.Rt().At(new Vector2(0.5f, 0.5f), new Vector2(0f, 62f), new Vector2(80f, 44f));
        painelDash.Ponteiro = ponteiro.Rt();
        painelDash.Velocidade = vel;
        painelDash.Marcha = marcha;

        // Fuel gauge: the hub fills it and turns it red at 30 % and below.
        var tanque = HudWidgets.Card(d, "gasolina", UiTheme.RadiusMedium);
        // Not a touch target, so dragging across the gauge still looks around.
        tanque.RaycastTarget = false;
        tanque.Rt().At(new Vector2(0.5f, 0f), new Vector2(-290f, 76f), new Vector2(230f, 64f));
        Reg(tanque.GameObject);
        var bomba = UiBuilder.Image(tanque.Transform, "Icone", UiSprites.FuelPump, Color.White);
        bomba.PreserveAspect = true;
        bomba.Rt().At(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f));
        var trilho = UiBuilder.Image(tanque.Transform, "Trilho", UiSprites.RoundedRect(10), new Color(1f, 1f, 1f, 0.2f));
        trilho.Rt().Stretch(66f, 20f, 16f, 20f);
        var nivel = UiBuilder.Image(trilho.Transform, "gasolinaUI", UiSprites.RoundedRect(10), new Color(0f, 1f, 0f, 1f));
        nivel.Rt().Stretch();
        // The bar is cropped by FillAmount and not resized: 1 shows the whole track, 0.3 its first
        // 30 %. The type must stay Filled for the hub's changes to that amount to have an effect.
        nivel.Type = ImageType.Filled;
        nivel.FillMethod = FillMethod.Horizontal;
        nivel.FillAmount = 1f;
        Hub.gasolinaUI = nivel;

        // The car's name while seated.
        var info = HudWidgets.Card(d, "infoCarro", UiTheme.RadiusMedium);
        info.RaycastTarget = false;
        info.Rt().At(new Vector2(0f, 1f), new Vector2(480f, -92f), new Vector2(360f, 84f));
        var infoIcone = UiBuilder.Image(info.Transform, "Icone", UiSprites.Car, Color.White);
        infoIcone.PreserveAspect = true;
        infoIcone.Rt().At(new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(54f, 54f));
        var nome = UiBuilder.Label(info.Transform, "Nome", "", 30f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        nome.Rt().Stretch(90f, 8f, 18f, 8f);
        nome.Wrap = false;
        // With wrapping off, a long name shrinks to stay on one line inside the card.
        nome.AutoShrink = true;
        painelDash.NomeCarro = nome;
        // The card's object goes to the hub and its label to the dashboard component, so showing
        // the card and writing the name are separate jobs.
        Hub.auxCarro.infoCarro = Reg(info.GameObject);

        // Getting out, as driver or passenger (the hub shows the one for the seat when the car is still).
        var sairSize = new Vector2(270f, 112f);
        var sair = Reg(HudWidgets.PillButton(d, "botaoSairCarro", HudIcons.Sair, "game.leave_car", Hub.SairCarro, sairSize, ButtonStyle.Danger, localised: true));
        sair.Rt().At(new Vector2(0f, 1f), new Vector2(160f, -92f), sairSize);
        HudWidgets.KeyHint(sair, HudKeyMap.Hint("exitCar"));
        var sairCarona = Reg(HudWidgets.PillButton(d, "botaoSairCarona", HudIcons.Sair, "game.leave_car", Hub.SairCarroCarona, sairSize, ButtonStyle.Danger, localised: true));
        // Lies exactly over the driver's button, so the two must not be active together. They look
        // alike but call different hub methods, and both start hidden.
        sairCarona.Rt().At(new Vector2(0f, 1f), new Vector2(160f, -92f), sairSize);
        HudWidgets.KeyHint(sairCarona, HudKeyMap.Hint("exitCar"));
        Hub.botaoSairCarro = sair.GameObject;
        Hub.botaoSairCarona = sairCarona.GameObject;
        Hide(sair);
        Hide(sairCarona);

        // The camera is read from the hub at the click, so it may be missing now or change later;
        // with none set, the button does nothing.
        var camera = Reg(HudWidgets.RoundButton(d, "bntCameraCarro", HudIcons.Visao, "Camera", () => Hub.physicsCam?.ChangeCamera()));
        camera.Rt().At(new Vector2(1f, 1f), new Vector2(-250f, -100f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(camera, HudKeyMap.Hint("carCamera"));

        BuildOpcoesVeiculo(d);
    }

    // ---- Vehicle options: the car-function panel and the side panels ---------------------------

    void BuildOpcoesVeiculo(Transform d)
    {
        // Everything here goes into one group, the opener, the function panel and the side panels
        // alike, so hiding that group hides all the vehicle options at once.
        var f = Funcoes;
        var opcoes = Reg(HudWidgets.Group(d, "abrir_OpVeiculo"));
        var o = opcoes.Transform;

        var abrir = Reg(HudWidgets.RoundButton(o, "bntPainelCarro", UiSprites.Gear, "Car", AlternarPainelCarro));
        abrir.Rt().At(new Vector2(1f, 1f), new Vector2(-400f, -100f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(abrir, HudKeyMap.Hint("carPanel"));
        // Stored as a Button and not as an object, so other code can alter its look or state as
        // well as its visibility.
        f.bntPainelCarro = abrir;

        var painel = HudWidgets.Card(o, "painelCarro");
        painel.Rt().At(new Vector2(1f, 0f), new Vector2(-680f, 686f), new Vector2(1330f, 392f));
        Reg(painel.GameObject);
        HudWidgets.CardTitle(painel.Transform, "Car functions");
        var fechar = Reg(HudWidgets.RoundButton(painel.Transform, "bntFecharPainelCarro", UiSprites.Close, "", AlternarPainelCarro, ButtonStyle.Danger, 88f));
        fechar.Rt().At(new Vector2(1f, 1f), new Vector2(-60f, -52f), new Vector2(88f, 88f));

        const float cell = 124f;
        // Lays the buttons on a grid with columns 124 apart and rows 142 apart. The last column,
        // 9, is centred at 78 + 9 × 124 = 1194 in a panel 1330 wide, so ten columns is the limit
        // at this width.
        Button Botao(string name, Sprite icon, string caption, Action onClick, int col, int row, string key, ButtonStyle style = ButtonStyle.Dark)
        {
            var b = Reg(HudWidgets.RoundButton(painel.Transform, name, icon, caption, onClick, style, HudWidgets.SmallRound));
            b.Rt().At(new Vector2(0f, 1f), new Vector2(78f + col * cell, -150f - row * 142f), new Vector2(HudWidgets.SmallRound, HudWidgets.SmallRound));
            HudWidgets.KeyHint(b, key);
            return b;
        }
        // The order carries meaning: position plus one is the door number given to the hub and
        // shown as the key, so "Door RL" is door 3.
        string[] portas = ["Door FL", "Door FR", "Door RL", "Door RR"];
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass is needed because the loop variable is shared by all the
            // callbacks; capturing i itself would make each button ask for door 5, its value after
            // the loop being 4.
            int porta = i + 1;
            var b = Botao("porta" + porta, HudIcons.Porta, portas[i], () => Hub.AbrirPortasCarro(porta), i, 0,
                porta.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Just the rear doors are kept in fields, so they can be shown or hidden apart from
            // the front ones.
            if (porta == 3) f.porta3 = b.GameObject;
            if (porta == 4) f.porta4 = b.GameObject;
        }
        Botao("bntCapo", HudIcons.Capo, "Hood", Hub.AbrirCapoCarro, 4, 0, HudKeyMap.Hint("hood"));
        // Closes the HUD's own side panels and not all of them. FecharLaterais would also close an
        // open trunk slider through the hub's toggle, and the toggle that follows would open it
        // again, so the button could not close it.
        var mala = Botao("bntAbrirPortaMala", HudIcons.PortaMala, "Trunk", () => { FecharMeusLaterais(); Hub.MostrarEscondeSlidePortaMala(); }, 5, 0, HudKeyMap.Hint("trunk"));
        // The same button is kept in two holders, so a replacement has to be stored in both.
        f.bntAbrirPortaMala = mala;
        Hub.slidesCarro.bntPortaMala = mala;
        var teto = Botao("bntTetoSolar", HudIcons.TetoSolar, "Sunroof", Hub.AbrirTetoSolar, 6, 0, HudKeyMap.Hint("sunroof"));
        var capota = Botao("bntCapota", HudIcons.Capota, "Soft top", Hub.AbrirCapota, 7, 0, HudKeyMap.Hint("softTop"));
        var aerofolio = Botao("bntAerofolio", HudIcons.Aerofolio, "Spoiler", Hub.AbrirAerofolio, 8, 0, HudKeyMap.Hint("spoiler"));
        var lona = Botao("bntLona", HudIcons.Lona, "Tarp", Hub.AbrirLona, 9, 0, HudKeyMap.Hint("tarp"));
        (f.bntTetoSolar, f.bntCapota, f.bntAerofolio, f.bntLona) = (teto.GameObject, capota.GameObject, aerofolio.GameObject, lona.GameObject);
        // The four extras are stored twice, as objects in Funcoes and as Buttons here, and the two
        // sets must refer to the same widgets.
        var bc = Hub.bntsCarro;
        (bc.bntTetoSolar, bc.bntCapota, bc.bntAerofolio, bc.bntLona) = (teto, capota, aerofolio, lona);

        Botao("bntLimpador", HudIcons.Limpador, "Wipers", Hub.LigarLimpadorVidro, 0, 1, HudKeyMap.Hint("wipers"));
        // The panel is looked up by name at the click, so it does not matter that BuildLaterais
        // creates it later than this button.
        Botao("bntVidros", HudIcons.Vidro, "Windows", () => AlternarLateral("painelVidros"), 1, 1, HudKeyMap.Hint("windowsPanel"));
        var neon = Botao("bntLigarNeon", HudIcons.Neon, "Neon", Hub.LigarDesligarNeonCarro, 2, 1, HudKeyMap.Hint("neon"), ButtonStyle.Secondary);
        var pulso = Botao("bntNeonOSC", HudIcons.Neon, "Pulse", Hub.LigarDesligarNeonOSC, 3, 1, HudKeyMap.Hint("neonPulse"), ButtonStyle.Secondary);
        // Links the pulse button to the neon button. Only the neon button gets a field in Funcoes,
        // so a change made there has to reach this one through the link.
        pulso.GameObject.AddComponent<HudMesmoEstado>().Fonte = neon;
        var led = Botao("bntLigarLed", HudIcons.Led, "LEDs", Hub.LigarDesligarLedSomCarro, 4, 1, HudKeyMap.Hint("leds"), ButtonStyle.Secondary);
        var rgb = Botao("bntLigarRGB", HudIcons.Rgb, "Colours", Hub.LigarDesligarRGBLedSom, 5, 1, HudKeyMap.Hint("ledColours"), ButtonStyle.Secondary);
        (f.bntLigarNeon, f.bntLigarLed, f.bntLigarRGB) = (neon, led, rgb);
        var sirene = Botao("bntSirene", HudIcons.GiroFlex, "Beacon", Hub.GiroFlex, 6, 1, HudKeyMap.Hint("beacon"), ButtonStyle.Danger);
        f.bntSirene = sirene.GameObject;
        // The sliders are updated before the toggle, so the panel does not appear with old values.
        // As with the trunk button, just the HUD's own panels are closed first, which leaves the
        // hub's toggle free to close what it opened.
        Botao("bntSuspensao", HudIcons.Suspensao, "Suspension", () =>
        {
            FecharMeusLaterais();
            Funcoes.AtualizarSlideSuspensao();
            Hub.MostrarEscondeSlideSuspensaoCarro();
        }, 7, 1, HudKeyMap.Hint("suspensionPanel"));
        Botao("bntFovCam", HudIcons.Zoom, "Distance", () => { FecharMeusLaterais(); Hub.MostrarEscondeSlideFovCamera(); }, 8, 1, HudKeyMap.Hint("cameraPanel"));
        var musica = Botao("bntMusic", UiSprites.MusicNote, "Music", () => AlternarLateral("painelMusica"), 9, 1, HudKeyMap.Hint("musicPanel"));
        f.bntMusic = musica.GameObject;
        // Extras only some cars have start hidden; the panel's check shows them for the car approached.
        foreach (var b in (Button[])[teto, capota, aerofolio, lona, sirene]) Hide(b);
        // The panel starts closed, in step with AlternarPainelCarro, which reads the active flag
        // to decide what the first click does.
        Hide(painel);

        // Passes the group and not the panel, so the side panels stand beside it; that is why
        // closing the panel has to close them explicitly.
        BuildLaterais(o);
    }

    /// <summary>
    /// Builds the five side panels at the left, all centred at x = 290 with overlapping heights, so
    /// they are meant to be seen one at a time. Each is stored in the field its owner uses and then
    /// hidden.
    /// </summary>
    void BuildLaterais(Transform o)
    {
        var s = Hub.slidesCarro;
        var anchor = Vector2.Zero;
        var centro = new Vector2(290f, 695f);
        var tamanho = new Vector2(520f, 450f);
        var track = new Vector2(440f, 88f);

        // Windows: one slider per window (rear ones only on four-window cars).
        var vidros = HudWidgets.Card(o, "painelVidros");
        vidros.Rt().At(anchor, centro, tamanho);
        Reg(vidros.GameObject);
        HudWidgets.CardTitle(vidros.Transform, "Windows");
        var v = Hub.slideVidroCarro;
        string[] nomes = ["Front left", "Front right", "Rear left", "Rear right"];
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass, as with the doors, so that each slider reports its own window.
            int vidro = i + 1;
            var linha = Reg(UiBuilder.Node(vidros.Transform, "vidro" + vidro));
            // Rows hang from the top edge 90 apart: the first starts 72 down, the fourth 342 down
            // and ends at 430, inside the panel's 450. A fifth would not fit.
            linha.Rt().Place(new Vector2(0.5f, 1f), new Vector2(460f, 88f), new Vector2(0f, -72f - i * 90f), new Vector2(0.5f, 1f));
            var rotulo = UiBuilder.Label(linha.Transform, "Nome", nomes[i], 22f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
            rotulo.Rt().Place(new Vector2(0f, 0.5f), new Vector2(130f, 40f), Vector2.Zero, new Vector2(0f, 0.5f));
            rotulo.AutoShrink = true;
            rotulo.Wrap = false;
            var sl = HudWidgets.CardSlider(linha.Transform, "VidroSlider" + new[] { "FL", "FR", "RL", "RR" }[i], "", 0f, 1f, 0f, new Vector2(310f, 88f), cardPadding: -1f);
            sl.Rt().Place(new Vector2(1f, 0.5f), new Vector2(310f, 88f), Vector2.Zero, new Vector2(1f, 0.5f));
            // Sends the window number and not the new value, so the hub has to get the position
            // from the slider fields filled below. It is attached after the starting value is set,
            // so building the panel moves no window.
            sl.OnValueChanged.AddListener(_ => Hub.RegularVidrosCarro(vidro));
            // Windows take the keys after the four doors: window 1 shows 5 and window 4 shows 8.
            HudWidgets.KeyHint(sl, (vidro + 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Reg(sl);
            switch (vidro)
            {
                case 1: v.VidroSliderFL = sl; break;
                case 2: v.VidroSliderFR = sl; break;
                // For the rear windows the whole row is stored too, so that the label disappears
                // together with its slider.
                case 3: v.VidroSliderRL = sl; Funcoes.vidro3 = linha; break;
                case 4: v.VidroSliderRR = sl; Funcoes.vidro4 = linha; break;
            }
        }
        Hide(vidros);

        // Suspension: front and rear ride height.
        var susp = HudWidgets.Card(o, "slidesSuspensao");
        susp.Rt().At(anchor, centro, tamanho);
        Reg(susp.GameObject);
        HudWidgets.CardTitle(susp.Transform, "shop.suspension", localised: true);
        // The sound source lives on the panel's own object and plays once per start, not in a
        // loop.
        var som = susp.GameObject.AddComponent<AudioSource>();
        som.Loop = false;
        Funcoes.suspencao.audioSourceSuspensaoAr = som;
        var frente = Reg(HudWidgets.CardSlider(susp.Transform, "suspFrente", "Front", 0.05f, 0.6f, 0.4f, track, cardPadding: -1f, titleHeight: 38f));
        frente.Rt().Place(new Vector2(0.5f, 1f), track, new Vector2(0f, -130f), new Vector2(0.5f, 1f));
        // Hands over the slider itself, so the hub method reads the value from it and must be
        // given the right one of the pair.
        frente.OnValueChanged.AddListener(_ => Hub.SetFrontSuspension(frente));
        HudWidgets.KeyHint(frente, HudKeyMap.Hint("sliderStep"));
        var tras = Reg(HudWidgets.CardSlider(susp.Transform, "suspTras", "Rear", 0.05f, 0.6f, 0.4f, track, cardPadding: -1f, titleHeight: 38f));
        tras.Rt().Place(new Vector2(0.5f, 1f), track, new Vector2(0f, -290f), new Vector2(0.5f, 1f));
        tras.OnValueChanged.AddListener(_ => Hub.SetRearSuspension(tras));
        // Both sliders are visible together, so the rear one has a different key hint from the
        // front one, which shares the general slider step.
        HudWidgets.KeyHint(tras, HudKeyMap.Hint("rearStep"));
        Funcoes.suspencao.suspFrente = frente;
        Funcoes.suspencao.suspTras = tras;
        // The hub shows and hides this object through its toggle and flag; setting it active
        // directly would leave abrirSlideSuspensao wrong and mislead FecharLaterais.
        s.slidesSuspensao = susp.GameObject;
        Hide(susp);

        // Camera distance: the car camera's resting field of view (and the first on-foot view's lens).
        var fov = HudWidgets.Card(o, "slideFovCam");
        fov.Rt().At(anchor, new Vector2(290f, 580f), new Vector2(520f, 220f));
        Reg(fov.GameObject);
        HudWidgets.CardTitle(fov.Transform, "Camera distance");
        // The range is a field of view from 35 to 80, starting at 55. A larger value takes in more
        // of the scene, so the car looks farther away.
        var fovSlider = Reg(HudWidgets.CardSlider(fov.Transform, "sliderFovCam", "", 35f, 80f, 55f, track, cardPadding: -1f));
        fovSlider.Rt().Place(new Vector2(0.5f, 0f), track, new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        fovSlider.OnValueChanged.AddListener(_ => Hub.RegularDistanciaCamera(fovSlider));
        HudWidgets.KeyHint(fovSlider, HudKeyMap.Hint("sliderStep"));
        // Stored for the hub's toggle, which keeps the matching flag abrirSlideFovCam.
        s.slideFovCam = fov.GameObject;
        Hide(fov);

        // Trunk lid: the slider itself is what the hub shows and hides.
        var mala = Reg(HudWidgets.CardSlider(o, "slideAbrirPortaMala", "Trunk lid", 0f, 1f, 0f, track, cardPadding: 40f, titleHeight: 50f));
        mala.Rt().At(anchor, new Vector2(290f, 560f), track);
        // The value is dropped here as well; the hub method takes no argument and depends on the
        // slider field set below.
        mala.OnValueChanged.AddListener(_ => Hub.AbrirPortaMala());
        HudWidgets.KeyHint(mala, HudKeyMap.Hint("sliderStep"));
        s.slideAbrirPortaMala = mala;
        Hide(mala);

        // Music: which of the three sources the trunk's sound system plays.
        var musica = HudWidgets.Card(o, "painelMusica");
        musica.Rt().At(anchor, new Vector2(290f, 600f), new Vector2(520f, 260f));
        Reg(musica.GameObject);
        HudWidgets.CardTitle(musica.Transform, "Music");
        (string Name, Sprite Icon, string Caption, int Som, string Key)[] fontes =
        [
            ("bntPlaylist", UiSprites.MusicNote, "Playlist", 1, ","),
            ("bntRadio", HudIcons.Radio, "Radio", 2, "."),
            ("bntArquivo", HudIcons.Arquivo, "File", 3, "/"),
        ];
        for (int i = 0; i < fontes.Length; i++)
        {
            // These locals are new in each pass, so each callback keeps its own source number, 1,
            // 2 or 3, which need not follow the position in the list.
            var (name, icon, caption, valor, key) = fontes[i];
            var b = Reg(HudWidgets.RoundButton(musica.Transform, name, icon, caption, () => Hub.SetSomCarro(valor), ButtonStyle.Secondary));
            // Centres the row of three: offsets of -150, 0 and 150. The 1 subtracted is the middle
            // index, so a fourth source would need a new formula.
            b.Rt().At(new Vector2(0.5f, 0f), new Vector2((i - 1) * 150f, 104f), new Vector2(HudWidgets.Round, HudWidgets.Round));
            HudWidgets.KeyHint(b, key);
        }
        Hide(musica);
    }
}
