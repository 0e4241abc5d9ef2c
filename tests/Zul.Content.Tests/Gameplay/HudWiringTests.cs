/*
 * Taps HUD controls with a simulated pointer and checks what changes behind them: hub and car
 * state, animator parameters, preferences, save values. Two theories take a case name and run the
 * matching branch of a switch, one on foot and one after getting into a car as the driver. Most
 * branches go through Tap, which finds the control by name, checks that it is shown and uncovered,
 * and only then clicks it. Controls that depend on a situation are brought up first, by walking to
 * the car, setting a flag or calling Show. Two further tests cover dragging to look around and
 * count the listeners of buttons and sliders.
 */
using Zul.Content.Gameplay;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gameplay;

/// <summary>Tapping a HUD control through the event system runs the game's operation bound to it.</summary>
public sealed class HudWiringTests : GameplaySceneTest
{
    /// <summary>
    /// Looked up again at each use, as Kit is through it, so after UsarCarro both follow whatever
    /// Carro.Instance is then. A copy kept in a local would not.
    /// </summary>
    Carro Car => Carro.Instance!;
    CarController Kit => Car.carro.physicsCarScript!;
    Animator PersonAnim => Hub.playerComponentes.AnimPlayer!;

    GameObject El(string name) => Hud[name];

    /// <summary>
    /// Finds a descendant by name under one root only, so an equal name elsewhere in the HUD can't
    /// be picked. Inactive objects are searched too, and First throws when nothing matches.
    /// </summary>
    static GameObject Filho(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).Select(r => r.GameObject).First(g => g.Name == name);

    /// <summary>
    /// Forces a control on when the case does not set up the situation that would show it. The step
    /// gives the UI a frame before the tap that follows.
    /// </summary>
    void Show(string name)
    {
        El(name).SetActive(true);
        Step();
    }

    /// <summary>A tap on a slider near its right end (the value jumps there).</summary>
    void TapSliderEnd(string name)
    {
        var r = El(name).Rt().ScreenRect;
        // Four pixels inside the right edge, at mid height, so the pointer still lands on the
        // slider. The value therefore ends slightly below the maximum, which is why callers
        // compare with a threshold or a tolerance.
        var at = new Vector2(r.Right - 4f, r.Y + r.Height / 2f);
        // Move, press and release each get their own frame, so the UI sees three separate pointer
        // states instead of only the last one.
        In.MoveMouse(at);
        Step();
        In.HoldMouse(0);
        Step();
        In.ReleaseMouse(0);
        Step();
    }

    /// <summary>
    /// Clicks a control as a player could: it must be active in the hierarchy and be what a raycast
    /// at its centre hits. A hidden or covered control fails here with its name, before any
    /// operation is checked.
    /// </summary>
    void Tap(string name)
    {
        var go = El(name);
        Assert.True(go.ActiveInHierarchy, name + " is not on screen");
        // What a finger at its centre lands on is this control (nothing covers it).
        var hit = Engine.Current.GetSystem<UiSystem>().Raycast(Centre(go.Rt().ScreenRect));
        // A hit on a child, such as a label or icon, counts as the control itself. No hit at all
        // fails as well, hence the null-tolerant access in the message.
        Assert.True(hit is { IsValid: true } h && (h.GameObject == go || h.GameObject.Transform.IsChildOf(go.Transform)),
            $"{name} is covered by {hit?.GameObject?.Name}");
        Click(go);
    }

    /// <summary>
    /// Goes before taps on the car's function buttons, because Tap refuses a control whose parent
    /// panel is closed.
    /// </summary>
    void OpenCarPanel()
    {
        Tap("bntPainelCarro");
        Assert.True(El("painelCarro").ActiveSelf);
    }

    /// <summary>
    /// Some entries are control names and others only labels for a scenario. Each must have a
    /// branch in the switch below: there is no default, so an unmatched name would check nothing
    /// but Problems.
    /// </summary>
    public static TheoryData<string> OnFootCases => new()
    {
        "bntMudarCamera", "bntOculos", "emotes", "exclusive", "dance", "photo", "help", "towBed", "trailer", "bntEntrarCarro", "bntEntrarCarroCarona",
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a branch must set up what it
    /// needs and can't build on an earlier one.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnFootCases))]
    public void On_foot_controls_call_their_operations(string c)
    {
        var pc = Hub.playerComponentes;
        switch (c)
        {
            case "bntMudarCamera":
                Tap("bntMudarCamera");
                Assert.Equal(2, pc.numCamera);
                Assert.True(pc.VisaoCam02!.ActiveSelf);
                break;
            case "bntOculos":
                Tap("bntOculos");
                Assert.True(pc.oculos);
                Assert.True(PersonAnim.GetBool("oculos"));
                Assert.False(pc.bntOculos!.Interactable); // it rests for 2 s
                break;
            case "emotes":
                Tap("bntEmotes");
                Assert.True(El("caixaEmotes").ActiveSelf);
                Assert.True(Hub.emotesPlayer.emoteLeo!.ActiveSelf);
                Assert.False(Hub.emotesPlayer.emoteLeticia!.ActiveSelf);
                // Click is used directly here, so Tap's checks for visible and uncovered do not
                // apply to the entries inside the box.
                Click(Filho(Hub.emotesPlayer.emoteLeo, "emote2"));
                Assert.Equal(2f, PersonAnim.GetFloat("emotes"));
                Click(Filho(Hub.emotesPlayer.emoteLeo, "emote10"));
                // The number in a button's name is not always the value it sets: emote2 sets
                // emotes to 2, while emote10 sets emotesPodeAndar to 2.
                Assert.Equal(2f, PersonAnim.GetFloat("emotesPodeAndar"));
                Click(Filho(Hub.emotesPlayer.emoteLeo, "bntFecharEmotes"));
                Assert.False(El("caixaEmotes").ActiveSelf);
                break;
            case "exclusive":
                // The exclusive emote works in body style 2 only.
                SaveController.Instance!.SetSkinPersonagem(0, 2);
                Tap("bntEmotes");
                Tap("emoteExLeo");
                Assert.Equal(1f, PersonAnim.GetFloat("emotesExclusivos"));
                Tap("emoteExAndarLeo");
                Assert.Equal(1f, PersonAnim.GetFloat("emotesExclusivosPodeAndar"));
                break;
            case "dance":
                // An emote is started first, so that the 0 checked below has to come from the
                // button and not from a value that was there already.
                Hub.MudarEmotes(3f);
                Show("DanceButton");
                Tap("DanceButton");
                Assert.Equal(0f, PersonAnim.GetFloat("emotes"));
                break;
            case "photo":
                Tap("bntPrintPlayer");
                Assert.True(Print.esconderUI);
                Assert.False(El("cams").ActiveSelf);
                Assert.False(El("joystick_0_Region").ActiveSelf);
                // Photo mode has hidden the other controls, so the way back is the logo, and Tap
                // also proves that it is showing.
                Tap("bntLogoPlayer");
                Assert.False(Print.esconderUI);
                Assert.True(El("cams").ActiveSelf);
                break;
            case "help":
                Tap("bntAjuda");
                Assert.True(Hud.AjudaAberta);
                Tap("bntFecharAjuda");
                Assert.False(Hud.AjudaAberta);
                break;
            case "towBed":
                Show("bntUsarReboque");
                Tap("bntUsarReboque");
                Assert.False(Hub.auxCaminhao.buttonUsarReboque!.Interactable); // rests for 8.5 s
                break;
            case "trailer":
                Show("bntAbrirPainelCarretinha");
                Tap("bntAbrirPainelCarretinha");
                Assert.True(El("painelCarretinha").ActiveSelf);
                Tap("bntPortaMalaCarretinha");
                Assert.True(Hub.slidesCarro.abrirSlidePortaMalaCarretinha);
                Assert.True(El("slideAbrirPortaMalaCarretinha").ActiveSelf);
                // The trailer's ramp and LEDs come with the trailer's own parts; their buttons call the hub already.
                foreach (var n in new[] { "bntReboque", "bntOnOffLed", "bntOnOffRGB" })
                    Assert.Equal(1, El(n).GetComponent<Button>()!.OnClick.ListenerCount);
                // Exactly one listener: none would leave the slider dead, and two would run the
                // operation twice for each change.
                Assert.Equal(1, El("slideAbrirPortaMalaCarretinha").GetComponent<Slider>()!.OnValueChanged.ListenerCount);
                Tap("bntFecharCarretinha");
                Assert.False(El("painelCarretinha").ActiveSelf);
                break;
            case "bntEntrarCarro":
                // There is no Show call in this case: the entry button must be up by the end of
                // the walk, or Tap fails.
                WalkToDriverDoor();
                Tap("bntEntrarCarro");
                Assert.True(Hub.canvasCarro!.ActiveSelf);
                Assert.True(PersonAnim.GetBool("EntrarCarro"));
                // The car canvas and the animator flag change with the tap, but dentroCarro
                // follows later. Control of the car is checked only after that wait.
                Host.StepUntil(() => Hub.dentroCarro, 600);
                Assert.True(Kit.CanControl);
                break;
            case "bntEntrarCarroCarona":
                WalkToDriverDoor();
                // Picks the passenger seat by hand: number 1, with its outside and inside
                // positions copied from the car. They must be in place before the tap, which
                // starts the boarding.
                Hub.carona.numCarona = 1;
                Hub.carona.posPlayerCaronaFora1 = Car.player.posPlayerCaronaFora1;
                Hub.carona.posPlayerCaronaDentro1 = Car.player.posPlayerCaronaDentro1;
                // The driver's entry goes off so that only the passenger's is offered at the door.
                Hub.auxCarro.bntEntrarCarro!.GameObject.SetActive(false);
                Show("bntEntrarCarroCarona");
                Tap("bntEntrarCarroCarona");
                Assert.True(PersonAnim.GetBool("EntrarCarroCaronaDireita"));
                // Waits for both the seated flag and the dashboard, since the checks below compare
                // the finished passenger HUD and not one halfway through boarding.
                Host.StepUntil(() => Car.carro.playerDentroCarro && El("dashboard").ActiveSelf, 600);
                Assert.False(Kit.CanControl);
                Assert.False(El("controllerButtons").ActiveSelf); // a passenger cannot drive
                Assert.False(El("abrir_OpVeiculo").ActiveSelf);
                break;
        }
        // Runs after each branch, so a control that does its job but leaves an entry in Problems
        // still fails the case.
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Labels for the branches below, not control names. As on foot, a label without a branch would
    /// pass with hardly anything checked.
    /// </summary>
    public static TheoryData<string> InCarCases => new()
    {
        "doors", "hood", "tarp", "sunroof", "softTop", "spoiler", "wipers", "trunk", "windows", "neon", "leds", "beacon", "suspension", "cameraDistance", "music",
        "lights", "carCamera", "gears", "photo", "getOut", "getOutPassenger", "outOfFuel", "exitPanel",
    };

    [Theory]
    [MemberData(nameof(InCarCases))]
    public void In_car_controls_call_their_operations(string c)
    {
        // Car 0 is a two-door pickup with a tarp; the other body parts need a car that has them.
        int? carro = c switch
        {
            "doors" or "windows" or "sunroof" => 4,
            "softTop" => 15,
            "spoiler" => 7,
            _ => null,
        };
        // The swap comes before getting in, so the player is seated in the chosen car. "doors"
        // gives 4 and swaps, while "hood" gives null and keeps the car that is there.
        if (carro is { } id) UsarCarro(id);
        GetInAsDriver();
        // Read after the swap, because this local would go on pointing at the previous car's
        // animator.
        var anim = Car.carro.animatorCarro!;
        switch (c)
        {
            case "doors":
                OpenCarPanel();
                // Taps porta1 to porta4 and then expects all four door flags together, so a door
                // that shuts another is caught too.
                for (int i = 1; i <= 4; i++) Tap("porta" + i);
                var p = Car.portas;
                Assert.True(p.portaFL && p.portaFR && p.portaRL && p.portaRR);
                Assert.True(anim.GetBool("portaRR"));
                break;
            case "hood":
                OpenCarPanel();
                Tap("bntCapo");
                Assert.True(anim.GetBool("capo"));
                break;
            case "tarp" or "sunroof" or "softTop" or "spoiler":
                OpenCarPanel();
                var (parte, param) = c switch
                {
                    "tarp" => ("bntLona", ""),
                    "sunroof" => ("bntTetoSolar", "tetoSolar"),
                    "softTop" => ("bntCapota", "capota"),
                    _ => ("bntAerofolio", "asaTraseira"),
                };
                // Only the part this car has shows a button.
                foreach (var other in new[] { "bntLona", "bntTetoSolar", "bntCapota", "bntAerofolio" })
                    Assert.Equal(other == parte, El(other).ActiveSelf);
                Tap(parte);
                // The tarp is checked through the car's own flag, the other three parts through
                // the animator parameter paired with their button above.
                if (c == "tarp") Assert.True(Car.carro._abrirLona);
                else Assert.True(anim.GetBool(param), parte);
                Assert.False(El(parte).GetComponent<Button>()!.Interactable, parte + " rests"); // no second tap while it moves
                break;
            case "wipers":
                OpenCarPanel();
                Tap("bntLimpador");
                Assert.True(anim.GetBool("parabrisa"));
                break;
            case "trunk":
                OpenCarPanel();
                Tap("bntAbrirPortaMala");
                Assert.True(Hub.slidesCarro.abrirSlidePortaMala);
                // The button only brings up the slider; it is the slider's value that opens the
                // trunk. The tap stops just short of the end, so the value is compared with 0.9
                // and not with 1.
                TapSliderEnd("slideAbrirPortaMala");
                Assert.True(Car.carro.portaMalaFloat > 0.9f);
                Assert.True(Car.carro.portaMalaAberto);
                break;
            case "windows":
                OpenCarPanel();
                Tap("bntVidros");
                Assert.True(El("painelVidros").ActiveSelf);
                string[] w = ["FL", "FR", "RL", "RR"];
                foreach (var s in w) TapSliderEnd("VidroSlider" + s);
                // Checked in a second loop, after all four taps, so a slider that moves another
                // window back is noticed.
                foreach (var s in w) Assert.True(anim.GetFloat("vidro" + s) > 0.9f, s);
                break;
            case "neon":
                // The flag is set before AtivarOpDisponiveis, so that the call already finds the
                // neon installed when it updates the options.
                Car.neonCarro.neonCarroInstalado = true;
                Funcoes.AtivarOpDisponiveis();
                OpenCarPanel();
                // The starting state is read, not assumed, because the button toggles: the check
                // is only that the tap reversed it.
                bool before = Car.neonCarro.neonCarroLigado;
                Tap("bntLigarNeon");
                Assert.NotEqual(before, Car.neonCarro.neonCarroLigado);
                Step();
                Tap("bntNeonOSC");
                Assert.True(Car.neonCarro.oscNeonCarro);
                break;
            case "leds":
                Assert.False(El("bntLigarLed").GetComponent<Button>()!.Interactable); // no LEDs installed
                Car.sonsCarro.ledSomCarroInstalado = true;
                Funcoes.AtivarOpDisponiveis();
                OpenCarPanel();
                bool ligado = Car.sonsCarro.ledSomCarroLigado;
                Tap("bntLigarLed");
                Assert.NotEqual(ligado, Car.sonsCarro.ledSomCarroLigado);
                Tap("bntLigarRGB");
                Assert.True(Car.sonsCarro.rgbLedSom);
                break;
            case "beacon":
                Assert.False(El("bntSirene").ActiveSelf); // not a police or ambulance skin
                Car.carroSkin.policiaAtiva = true;
                // Makes the options follow the flag just set; the button was hidden a moment ago,
                // and Tap needs it shown.
                Funcoes.AtivarOpDisponiveis();
                OpenCarPanel();
                Tap("bntSirene");
                Assert.Equal(1, Hub.giroflexValor);
                break;
            case "suspension":
                OpenCarPanel();
                Tap("bntSuspensao");
                Assert.True(Hub.slidesCarro.abrirSlideSuspensao);
                TapSliderEnd("suspFrente");
                TapSliderEnd("suspTras");
                var save = SaveController.Instance!;
                // One wheel stands for each axle: FL follows the front slider and RR the rear one.
                // The tolerance of 0.02 covers the few pixels by which the tap misses the end.
                Assert.Equal(0.6f, Kit.WheelFL.SuspensionDistance, 0.02f);
                Assert.Equal(0.6f, Kit.WheelRR.SuspensionDistance, 0.02f);
                // The front value must also reach the save, under index 0 because this case does
                // not swap the car.
                Assert.Equal(0.6f, save.GetPecaFloat(0, save.pecaCarro.suspensaoFrente), 0.02f);
                // Another side panel closes it.
                Tap("bntFovCam");
                Assert.False(Hub.slidesCarro.abrirSlideSuspensao);
                break;
            case "cameraDistance":
                OpenCarPanel();
                Tap("bntFovCam");
                Assert.True(Hub.slidesCarro.abrirSlideFovCam);
                TapSliderEnd("sliderFovCam");
                // One slider drives two cameras, so both must arrive at 80, give or take 1 for the
                // tap near the end.
                Assert.Equal(80f, Hub.physicsCam!.MinimumFieldOfView, 1f);
                Assert.Equal(80f, Hub.playerCamVisao1!.FieldOfView, 1f);
                break;
            case "music":
                OpenCarPanel();
                Tap("bntMusic");
                Assert.True(El("painelMusica").ActiveSelf);
                // Each expected number differs from the one before and from the default 0, so a
                // button that stores nothing can't pass on a leftover value.
                foreach (var (n, v) in new[] { ("bntArquivo", 3), ("bntRadio", 2), ("bntPlaylist", 1) })
                {
                    Tap(n);
                    Assert.Equal(v, Preferences.GetInt("numPlayerMusica", 0));
                }
                Tap("bntFecharPainelCarro");
                Assert.False(El("painelCarro").ActiveSelf);
                Assert.False(El("painelMusica").ActiveSelf); // the side panels close with it
                break;
            case "lights":
                bool farol = Kit.Headlights;
                Tap("bntFarol");
                Assert.NotEqual(farol, Kit.Headlights);
                // The horn is checked by its binding alone and is not tapped.
                Assert.Equal(1, El("bntBuzina").GetComponent<Button>()!.OnClick.ListenerCount);
                break;
            case "carCamera":
                Tap("bntCameraCarro");
                Assert.Equal(1, Hub.physicsCam!.CameraMode);
                break;
            case "gears":
                Assert.False(El("marchaUp").ActiveSelf); // automatic gearbox
                VehicleSettings.AutomaticGearbox = false;
                Step(2);
                // Gears are compared with the one engaged at the start: from 1, the taps must give
                // 2 and then 1 again.
                int gear = Kit.CurrentGear;
                Tap("marchaUp");
                Assert.Equal(gear + 1, Kit.CurrentGear);
                Host.RunFor(0.5f);
                Tap("marchaDown");
                Assert.Equal(gear, Kit.CurrentGear);
                break;
            case "photo":
                Tap("bntPrint");
                Assert.True(Print.esconderUI);
                foreach (var n in new[] { "dashboard", "controllerButtons", "bntPrint" }) Assert.False(El(n).ActiveSelf, n);
                // The photo button has hidden itself along with the dashboard, so the logo is what
                // brings the HUD back.
                Tap("bntLogo");
                Assert.True(El("dashboard").ActiveSelf);
                break;
            case "getOut":
                // The exit button is not up at once after getting in, so the tap waits for it.
                Host.StepUntil(() => El("botaoSairCarro").ActiveInHierarchy, 120);
                Tap("botaoSairCarro");
                Assert.False(Hub.dentroCarro);
                Assert.False(Hub.canvasCarro!.ActiveSelf);
                Host.StepUntil(() => Hub.playerComponentes.canvasPlayer!.ActiveSelf, 600);
                break;
            case "getOutPassenger":
                // The player got in as the driver; setting a passenger seat number makes the HUD
                // offer the passenger's exit in place of the driver's, as the checks below
                // confirm.
                Hub.carona.numCarona = 1;
                Hub.carona.posPlayerCaronaDentro1 = Car.player.posPlayerCaronaDentro1;
                Hub.carona.posPlayerCaronaFora1 = Car.player.posPlayerCaronaFora1;
                Host.StepUntil(() => El("botaoSairCarona").ActiveInHierarchy, 120);
                Assert.False(El("botaoSairCarro").ActiveSelf);
                Tap("botaoSairCarona");
                Assert.False(Hub.canvasCarro!.ActiveSelf);
                break;
            case "outOfFuel":
                // A quarter of the capacity should fill a quarter of the gauge and turn it red.
                // The gauge is refreshed by hand after each change to the tank.
                Kit.FuelTank = 0.25f * Kit.FuelCapacity;
                Hub.AtualizarGasolinaCarroUI();
                Assert.Equal(new Color(1f, 0f, 0f, 1f), Hub.gasolinaUI!.Color);
                Assert.Equal(0.25f, Hub.gasolinaUI.FillAmount, 0.01f);
                Kit.FuelTank = 0f;
                Hub.AtualizarGasolinaCarroUI();
                Step();
                Assert.True(Hub.painelGasolinaADS!.ActiveSelf);
                Tap("bntAbastecerAds");
                // The tank was empty, so the 20 it holds now is exactly what the button added.
                Assert.Equal(20f, Kit.FuelTank, 0.01f);
                Assert.Equal("gasolina", Preferences.GetString("tipoAds", ""));
                Assert.False(Hub.painelGasolinaADS.ActiveSelf);
                // With fuel in the tank again, the panel is put up by hand to reach its close
                // button.
                Hub.painelGasolinaADS.SetActive(true);
                Step();
                Tap("bntFecharGasolina");
                Assert.False(Hub.painelGasolinaADS.ActiveSelf);
                break;
            case "exitPanel":
                In.Press(KeyCode.Escape);
                Step(2);
                Assert.True(Hub.painelSairGame!.ActiveSelf);
                Assert.Equal(1, El("bntSairSim").GetComponent<Button>()!.OnClick.ListenerCount); // quits the game
                Tap("bntSairNao");
                Assert.False(Hub.painelSairGame.ActiveSelf);
                break;
        }
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Checks both sides of the rule: a drag that starts on empty screen turns the view, on foot
    /// and in the car, while one that starts on a pedal leaves the camera alone.
    /// </summary>
    [Fact]
    public void Dragging_the_empty_screen_looks_around_but_a_finger_on_a_pedal_does_not()
    {
        // On foot the drag turns the look axes for the frame that reads it.
        var mid = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.35f);
        // The start point is half across and 35% of the height, so (640, 252) on a 1280×720
        // screen.
        In.MoveMouse(mid);
        Step();
        In.HoldMouse(0);
        Step();
        In.MoveMouse(mid + new Vector2(60f, 0f));
        Step();
        Assert.True(VirtualInput.GetAxis("Mouse X") > 0f);
        // The pointer is still held but no longer moves, so the axis must fall back to 0: it
        // reports movement, not distance from the press.
        Step(2);
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));
        In.ReleaseMouse(0);
        Step();

        GetInAsDriver();
        var cam = Hub.physicsCam!;
        Assert.False(cam.ReadPointerDrag);
        var gas = El("bntAceleradorNormal").Rt().ScreenRect;
        In.MoveMouse(Centre(gas));
        Step();
        In.HoldMouse(0);
        Step();
        // Slides 80 pixels away with the button still down. The finger belongs to the control it
        // pressed first, so the yaw must stay exactly 0.
        In.MoveMouse(Centre(gas) + new Vector2(-80f, 0f));
        Step(2);
        In.ReleaseMouse(0);
        Step();
        Assert.Equal(0f, cam.OrbitYaw);
        // A drag of the same length from empty screen must turn the camera, which shows that the
        // zero above came from the pedal and not from drags being ignored.
        In.MoveMouse(mid);
        Step();
        In.HoldMouse(0);
        Step();
        In.MoveMouse(mid + new Vector2(80f, 0f));
        Step();
        Assert.NotEqual(0f, cam.OrbitYaw);
        In.ReleaseMouse(0);
        Step();
    }

    /// <summary>Every button and slider of the HUD has its operation bound, but the place entries the shop spawner binds.</summary>
    [Fact]
    public void Every_button_and_slider_is_bound()
    {
        string[] boundByShops = ["bntEntrarOficina", "bntEntrarPosto", "bntEntrarOficinaCarretinha", "bntEntrarLojaRoupa", "bntEntrarMurtelVeiculos"];
        var unbound = new List<string>();
        // Inactive objects are included, so buttons in closed panels count too. Names are gathered
        // first, and one failure lists them all.
        foreach (var b in Hud.Root.GetComponentsInChildren<Button>(true))
            if (b.OnClick.ListenerCount == 0 && !boundByShops.Contains(b.GameObject.Name)) unbound.Add(b.GameObject.Name);
        foreach (var s in Hud.Root.GetComponentsInChildren<Slider>(true))
            if (s.OnValueChanged.ListenerCount == 0) unbound.Add(s.GameObject.Name);
        Assert.True(unbound.Count == 0, "unbound: " + string.Join(", ", unbound));
        // The exempt entries have to be hidden, so that none is offered to the player before it
        // has an operation.
        foreach (var n in boundByShops) Assert.False(El(n).ActiveSelf);
    }
}
