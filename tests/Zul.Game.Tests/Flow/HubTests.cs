/*
 * Checks the hub's calls against the widgets, cameras, car and saved choices they change. A test
 * starts a map with StartMap, calls hub, zone or panel methods directly, and reads the resulting
 * state back through Hub, Car, Main, Print, Save or Preferences. Where an effect is delayed, the
 * test moves simulated time on, with Host.Step for frames and Host.RunFor for seconds, so StartMap
 * has to come before those objects are used and the time steps before the assertions that depend
 * on them. Scene objects that a case needs of its own, such as zones, sliders and the door panel,
 * are built inside the test.
 */
using Zul.Game.Flow;
using Zul.Game.Shops;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Game.Tests.Flow;

/// <summary>The hub's gauges, clipping, in-car buttons and panels, the place zones and photo mode.</summary>
public sealed class HubTests : GameplayTest
{
    /// <summary>
    /// The fill is litres over a 62 litre tank: 18.6 / 62 is 0.3, which still counts as red, while
    /// 19 / 62 is about 0.30645 and stays green. Red alone does not raise the panel; of these rows
    /// only the one with 0 litres does.
    /// </summary>
    [Theory]
    [InlineData(62f, 1f, false, false)]
    [InlineData(18.6f, 0.3f, true, false)]      // exactly 0.3: red
    [InlineData(19f, 0.30645f, false, false)]
    [InlineData(0f, 0f, true, true)]            // empty: red and the refuel panel
    public void The_fuel_gauge_shows_the_share_red_at_0_3_or_less_and_the_panel_when_empty(float litres, float fill, bool red, bool panel)
    {
        StartMap();
        Car.carro.physicsCarScript!.FuelTank = litres;
        // Starting from a value other than zero gives the last assertion its meaning: the refresh
        // itself has to put the counter back to 0.
        Hub.count = 0.5f;
        Hub.AtualizarGasolinaCarroUI();
        var g = Hub.gasolinaUI!;
        Assert.Equal(fill, g.FillAmount, 4);
        Assert.Equal(red ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f), g.Color);
        Assert.Equal(panel, Active(Hub.painelGasolinaADS));
        Assert.Equal(0f, Hub.count);
    }

    /// <summary>
    /// The reward has two halves: AbastecerPorAds only records the reward kind under "tipoAds", and
    /// AbastecerPorAdsDpsDoAds then adds the fuel, redraws the gauge at 20 / 62 (about 0.3226) and
    /// closes the panel.
    /// </summary>
    [Fact]
    public void The_fuel_reward_fills_20_litres_and_closes_the_panel_and_the_gauge_refreshes_by_itself()
    {
        StartMap();
        var kit = Car.carro.physicsCarScript!;
        kit.FuelTank = 0f;
        Hub.AtualizarGasolinaCarroUI();
        Assert.True(Active(Hub.painelGasolinaADS));
        Hub.AbastecerPorAds();
        Assert.Equal("gasolina", Preferences.GetString("tipoAds", ""));
        Hub.AbastecerPorAdsDpsDoAds();
        Assert.Equal(20f, kit.FuelTank);
        Assert.Equal(20f / 62f, Hub.gasolinaUI!.FillAmount, 4);
        Assert.False(Active(Hub.painelGasolinaADS));

        // Only one frame in 25 adds its time: the refresh comes after about 42 sampled frames.
        kit.FuelTank = 31f;
        // Zeroing the counter makes the wait measurable. After 1000 frames only 40 have been
        // sampled and the gauge still shows the old 20 / 62; 75 more frames make 43 samples, past
        // the threshold, and 31 / 62 = 0.5 appears without a direct call.
        Hub.count = 0f;
        Host.Step(25 * 40);
        Assert.Equal(20f / 62f, Hub.gasolinaUI.FillAmount, 4);
        Host.Step(25 * 3);
        Assert.Equal(0.5f, Hub.gasolinaUI.FillAmount, 4);
    }

    /// <summary>
    /// A null distance marks a quality with no clipping value of its own, on either side of the
    /// range 0 to 3; the cameras must then keep the planes they had.
    /// </summary>
    [Theory]
    [InlineData(0, 500f)]
    [InlineData(1, 800f)]
    [InlineData(2, 1200f)]
    [InlineData(3, 1400f)]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void Far_clipping_follows_the_quality(int quality, float? far)
    {
        StartMap();
        // Four different starting planes let the null rows check every camera against its own
        // number, so a value copied from one camera to another would show.
        Hub.camCarro!.FarClipPlane = 123f;
        Hub.playerCamVisao1!.FarClipPlane = 124f;
        Hub.playerCamVisao2!.FarClipPlane = 125f;
        Hub.playerCamVisao3!.FarClipPlane = 126f;
        Save.SetQualidade(quality);
        Hub.FarClipCameras();
        Assert.Equal(far ?? 123f, Hub.camCarro.FarClipPlane);
        Assert.Equal(far ?? 124f, Hub.playerCamVisao1.FarClipPlane);
        Assert.Equal(far ?? 125f, Hub.playerCamVisao2.FarClipPlane);
        Assert.Equal(far ?? 126f, Hub.playerCamVisao3.FarClipPlane);
    }

    [Fact]
    public void The_quality_s_far_plane_outlasts_the_car_camera_which_writes_its_own_every_frame()
    {
        StartMap();
        // The car camera rig only competes for the far plane when it has this lens and a target to
        // follow. With both set, the three frames below give it the chance to overwrite the 500
        // chosen by quality 0.
        Hub.physicsCam!.Lens = Hub.camCarro;
        Hub.physicsCam.SetTarget(Car.carro.physicsCarScript);
        Save.SetQualidade(0);
        Hub.FarClipCameras();
        Host.Step(3);
        Assert.Equal(500f, Hub.camCarro!.FarClipPlane);
    }

    /// <summary>
    /// With nothing saved the quality reads as 3, and the map's start applies that quality's 1400
    /// without a call from the test.
    /// </summary>
    [Fact]
    public void The_default_quality_gives_1400_at_start()
    {
        StartMap();
        Assert.Equal(1400f, Hub.camCarro!.FarClipPlane);
        Assert.Equal(1400f, Hub.playerCamVisao3!.FarClipPlane);
    }

    /// <summary>
    /// The delay is the number of seconds before the button can be pressed again; it differs by
    /// part, so a change to one wait affects only its own row.
    /// </summary>
    [Theory]
    [InlineData("aerofolio", 2f)]
    [InlineData("lona", 3f)]
    [InlineData("capota", 4f)]
    [InlineData("tetoSolar", 3f)]
    public void A_body_part_button_has_no_second_effect_until_it_is_re_enabled(string part, float delay)
    {
        StartMap();
        var car = Car;
        var b = Hub.bntsCarro;
        (Button button, Action op, Func<bool> state) = part switch
        {
            "aerofolio" => (b.bntAerofolio!, (Action)Hub.AbrirAerofolio, (Func<bool>)(() => car.carro._abrirAerofolio)),
            "lona" => (b.bntLona!, Hub.AbrirLona, () => car.carro._abrirLona),
            "capota" => (b.bntCapota!, Hub.AbrirCapota, () => car.carro._abrirCapota),
            _ => (b.bntTetoSolar!, Hub.AbrirTetoSolar, () => car.carro._abrirTetoSolar),
        };
        // The operation is attached as a listener so that it runs through the button's own press
        // handling. Calling the hub method directly would bypass the Interactable check that this
        // test is about.
        button.OnClick.AddListener(op);
        button.Press();
        // The part's flag toggles, so a second press that got through would set it back to false
        // and the next assertion would fail.
        button.Press();
        Assert.True(state());
        // The two runs bracket the delay: for the spoiler row the button is still locked at 1.9 s
        // and free at 2.05 s. The press after that toggles the part back.
        Host.RunFor(delay - 0.1f);
        Assert.False(button.Interactable);
        Host.RunFor(0.15f);
        Assert.True(button.Interactable);
        button.Press();
        Assert.False(state());
    }

    [Fact]
    public void The_beacon_button_cycles_0_1_2_and_back_to_0()
    {
        StartMap();
        Hub.GiroFlex();
        Hub.GiroFlex();
        Assert.Equal(2, Hub.giroflexValor);
        Hub.GiroFlex();
        Assert.Equal(0, Hub.giroflexValor);
    }

    /// <summary>
    /// Suspension, camera view and car trunk form one exclusive group, where opening one closes the
    /// others. The trailer's trunk slider is outside it and stays open through all the later
    /// switches.
    /// </summary>
    [Fact]
    public void The_car_panels_close_each_other_but_the_trailer_trunk_slider_stands_alone()
    {
        StartMap();
        var s = Hub.slidesCarro;
        Hub.MostrarEscondeSlideSuspensaoCarro();
        Assert.True(Active(s.slidesSuspensao));
        Hub.MostrarEscondeSlideFovCamera();
        Assert.False(Active(s.slidesSuspensao));
        Assert.True(Active(s.slideFovCam));
        Hub.MostrarEscondeSlidePortaMalaCarretinha();
        Hub.MostrarEscondeSlidePortaMala();
        Assert.False(Active(s.slideFovCam));
        Assert.True(Active(s.slideAbrirPortaMala!.GameObject));
        Assert.True(Active(s.slideAbrirPortaMalaCarretinha!.GameObject));
        Hub.MostrarEscondeSlideSuspensaoCarro();
        Assert.False(Active(s.slideAbrirPortaMala.GameObject));
        Assert.True(Active(s.slideAbrirPortaMalaCarretinha.GameObject));
        // The suspension panel has just closed the trunk slider, so the first call must reopen it
        // and the second close it. If closing from outside left abrirSlidePortaMala true, these
        // two calls would end with the slider open.
        Hub.MostrarEscondeSlidePortaMala();
        Hub.MostrarEscondeSlidePortaMala();
        Assert.False(Active(s.slideAbrirPortaMala.GameObject));
        Assert.False(s.abrirSlidePortaMala);
    }

    [Fact]
    public void Sliders_drive_the_windows_suspension_camera_and_trunk()
    {
        StartMap();
        var car = Car;
        var body = car.carro.animatorCarro!;
        // Window 3 is the RL one: the call copies that slider's value into the animator parameter
        // vidroRL.
        Hub.slideVidroCarro.VidroSliderRL!.Value = 0.4f;
        Hub.RegularVidrosCarro(3);
        Assert.Equal(0.4f, body.GetFloat("vidroRL"));
        // Index 7 matches no window here; the test only requires that the call returns without an
        // exception.
        Hub.RegularVidrosCarro(7);

        var slider = Obj("slider").AddComponent<Slider>();
        // The same slider object serves both axles, and the value lands under car 5, the car the
        // map starts with, in separate slots for front and rear.
        slider.Value = 0.15f;
        Hub.SetFrontSuspension(slider);
        Assert.Equal(0.15f, Save.GetPecaFloat(5, Save.pecaCarro.suspensaoFrente));
        Hub.SetRearSuspension(slider);
        Assert.Equal(0.15f, Save.GetPecaFloat(5, Save.pecaCarro.suspensaoTras));

        // The maximum is raised before the value so that 62 lies within the slider's range when it
        // is assigned.
        slider.MaxValue = 100f;
        slider.Value = 62f;
        Hub.RegularDistanciaCamera(slider);
        Assert.Equal(62f, Hub.physicsCam!.MinimumFieldOfView);
        Assert.Equal(62f, Hub.playerCamVisao1!.FieldOfView);

        Hub.slidesCarro.slideAbrirPortaMala!.Value = 0.5f;
        Hub.AbrirPortaMala();
        Assert.Equal(0.5f, car.carro.portaMalaFloat);
    }

    [Fact]
    public void Choosing_a_music_output_saves_it_and_restarts_the_car_s_sound_box()
    {
        StartMap();
        // The fallback passed here is 0, so reading 1 shows that a value was already stored by the
        // time the map had started.
        Assert.Equal(1, Preferences.GetInt("numPlayerMusica", 0));
        var box = Car.sonsCarro.sons!.Transform.GetChild(0).GameObject;   // the installed sound box
        var seen = box.AddComponent<EnableCounter>();
        // Attaching the counter to an active object can itself count as an enable, so it is
        // cleared first. One enable afterwards proves the box was switched off and on; its final
        // active state alone could not show that.
        seen.Enables = 0;
        Hub.SetSomCarro(2);
        Assert.Equal(2, Preferences.GetInt("numPlayerMusica", 0));
        Assert.Equal(1, seen.Enables);
        Assert.True(box.ActiveSelf);
    }

    [Fact]
    public void The_gate_zone_opens_the_gate_and_switches_its_animator_off_a_second_after_the_last_one_leaves()
    {
        StartMap();
        var gate = Obj("Portao");
        var animator = gate.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Portao").AddTrigger("AbrirFechar");
        // The animator starts disabled so that only the zone's enter handling can account for it
        // being enabled later. The zone is a child of the gate, and entering also hands this
        // animator to the hub, which AbrirPortaoCasa needs.
        animator.Enabled = false;
        var zone = Obj("Zona", gate).AddComponent<EventosCenaCarro>();
        zone.portaoConstrucao = true;
        int enters = 0;
        zone.CarEnterEvent.AddListener(() => enters++);
        var player = (Collider)Main.personagem.playerCharacterController!;
        var carBody = Obj("ColisorCarro").AddComponent<BoxCollider>();
        carBody.GameObject.Tag = "ColisorCarro";

        zone.OnTriggerEnter(player);
        zone.OnTriggerEnter(carBody);
        Assert.Equal(2, enters);
        Assert.Same(animator, Hub.animatorPortao);
        Assert.True(animator.Enabled);
        Hub.AbrirPortaoCasa();
        Assert.True(animator.IsTriggerSet("AbrirFechar"));

        zone.OnTriggerExit(carBody);
        Host.RunFor(1.1f);
        Assert.True(animator.Enabled);     // the character is still inside
        zone.OnTriggerExit(player);
        // The wait counts from the last exit: at 0.9 s the animator is still on, at 1.1 s it is
        // off.
        Host.RunFor(0.9f);
        Assert.True(animator.Enabled);
        Host.RunFor(0.2f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Workshop_and_fuel_zones_react_only_to_the_car_with_the_character_inside()
    {
        StartMap();
        var zone = Obj("Posto").AddComponent<EventosCenaCarro>();
        zone.postoCombustivel = true;
        int enters = 0, exits = 0;
        zone.CarEnterEvent.AddListener(() => enters++);
        zone.CarExitEvent.AddListener(() => exits++);
        var carBody = Obj("ColisorCarro").AddComponent<BoxCollider>();
        carBody.GameObject.Tag = "ColisorCarro";
        // This first contact comes while playerDentroCarro is false and is ignored. Once it is
        // true the car's collider counts, but the character's own collider still does not, so the
        // totals end at one enter and one exit.
        zone.OnTriggerEnter(carBody);
        Assert.Equal(0, enters);
        Car.carro.playerDentroCarro = true;
        zone.OnTriggerEnter(carBody);
        zone.OnTriggerEnter(Main.personagem.playerCharacterController!);
        zone.OnTriggerExit(carBody);
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);

        Car.carro.physicsCarScript!.FuelTank = 3f;
        Hub.physicsCam!.SetTarget(Car.carro.physicsCarScript);
        zone.Abastecer();
        Assert.Equal(62f, Car.carro.physicsCarScript.FuelTank);
    }

    [Fact]
    public void Photo_mode_hides_the_car_hud_and_two_taps_restore_it()
    {
        StartMap();
        var c = Print.carro;
        // The same call works in both directions: the first hides the dashboard and the print
        // button and shows the logo, the second reverses it.
        Print.EsconderMostrarUI();
        Assert.True(Print.esconderUI);
        Assert.False(Active(c.dashboard));
        Assert.False(Active(c.bntPrint));
        Assert.True(Active(c.bntLogo));
        Print.EsconderMostrarUI();
        Assert.True(Active(c.dashboard));
        Assert.True(Active(c.canvasLocaisMapa));
        Assert.False(Active(c.bntLogo));
    }

    /// <summary>
    /// Three doors is the case to watch: the panel then offers porta4 but not porta3. Four doors
    /// show both, two show neither.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, true, true)]
    [InlineData(2, false, false)]
    public void The_car_panel_offers_the_doors_the_car_has(int doors, bool door3, bool door4)
    {
        StartMap();
        var ui = Obj("FuncaoCarroUI").AddComponent<FuncaoCarroUI>();
        (ui.porta3, ui.porta4, ui.vidro3, ui.vidro4) = (Obj("porta3"), Obj("porta4"), Obj("vidro3"), Obj("vidro4"));
        ui.bntTetoSolar = Obj("bntTetoSolar");
        ui.bntAbrirPortaMala = Obj("bntAbrirPortaMala").AddComponent<Button>();
        ui.bntPainelCarro = Obj("bntPainelCarro").AddComponent<Button>();
        ui.bntLigarNeon = Obj("bntLigarNeon").AddComponent<Button>();
        var car = Car;
        car.portas.qtdPortas = doors;
        car.portas.qtdVidros = doors == 4 ? 4 : 2;
        car.extraCarro.temTetoSolar = true;
        car.emCimaReboque = true;
        ui.AtivarOpDisponiveis();
        Assert.Equal(door3, Active(ui.porta3));
        Assert.Equal(door4, Active(ui.porta4));
        Assert.Equal(doors == 4, Active(ui.vidro4));
        Assert.True(Active(ui.bntTetoSolar));
        Assert.True(ui.bntAbrirPortaMala.Interactable);
        Assert.False(ui.bntLigarNeon.Interactable);
        Assert.False(ui.bntPainelCarro.Interactable);   // a car on the tow truck's bed
    }

    [Fact]
    public void The_tow_truck_gets_no_trunk_and_no_sunroof_button()
    {
        StartMap(car: 200);
        var ui = Obj("FuncaoCarroUI").AddComponent<FuncaoCarroUI>();
        ui.bntTetoSolar = Obj("bntTetoSolar");
        ui.bntAbrirPortaMala = Obj("bntAbrirPortaMala").AddComponent<Button>();
        // The sunroof flag is set on purpose, so the hidden button can only come from the vehicle
        // being the tow truck.
        Car.extraCarro.temTetoSolar = true;
        ui.AtivarOpDisponiveis();
        Assert.False(Active(ui.bntTetoSolar));
        Assert.False(ui.bntAbrirPortaMala.Interactable);
    }

    [Fact]
    public void The_loading_cover_shows_at_creation_and_goes_when_the_character_s_mesh_has_loaded()
    {
        // Any key starting with "corpo/" now loads as a mesh named after the key, which lets the
        // skin load succeed and lets the test recognise the mesh by name.
        Assets.RegisterPrefix("corpo/", key => new Mesh(key));
        StartMap(configure: (_, _) => { });
        Assert.True(Active(Hub.loadingFake));
        Main.meshSkins.skin[1] = "corpo/1";
        // The number is an index into meshSkins.skin, whose entry is the asset key to load. The
        // load finishes over the following frames, hence the two steps before the cover, mesh and
        // save are checked.
        Main.TrocarSkinPersonagem(1);
        Host.Step(2);
        Assert.False(Active(Hub.loadingFake));
        Assert.Equal("corpo/1", Main.personagem.personagemSkined!.Mesh!.Name);
        Assert.Equal(1, Save.GetSkinPersonagem(0));
        Assert.Contains("CARREGADO O MESH DO PERSONAGEM COM SUCESSO", Log.Recent);
    }
}

/// <summary>Counts how often its object is switched on.</summary>
public sealed class EnableCounter : Behaviour
{
    /// <summary>
    /// Writable from outside so that a test can clear it after attaching the component.
    /// </summary>
    public int Enables;

    public override void OnEnable() => Enables++;
}
