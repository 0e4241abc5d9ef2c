/*
 * Checks the sound side of a car: trunk boxes with their LEDs and textures, the engine sound
 * objects, the neon light and the filter that muffles music. StartedCar builds and settles a car,
 * optionally recording the names of its operations in a trace list, and the tests then call
 * Carro's methods and read the objects these created or changed. Controllers a test needs, such as
 * the tarp button's hub, the workshop or the mixer, are created before the car. Effects driven by
 * time are tested by calling TrabalhoPorFrame with a chosen time, or by stepping the host frame by
 * frame.
 */
using Zul.Platform.UI;
using Zul.Game.Audio;
using Zul.Game.Flow;
using Zul.Game.Shops;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Sound boxes with their textures and LEDs, the tarp button, neon, engine sound and muffling.</summary>
public sealed class CarSoundTests : CarTest
{
    /// <summary>
    /// The trace hook is attached before the car comes alive, so the list also holds the operations
    /// of the start. Tests that look at a single action clear it first.
    /// </summary>
    Carro StartedCar(int id = 5, Action<Carro>? configure = null, List<string>? trace = null)
    {
        var car = BuildCar(id, configure: c =>
        {
            if (trace is not null) c.traceOperacao = trace.Add;
            configure?.Invoke(c);
        });
        Host.Step(1);
        Settle();
        return car;
    }

    /// <summary>
    /// The answer depends on model, box and sometimes the skin item: model 2 with box 17 enables
    /// the button, but not while the item of skin 2 is shown. Models 5 and 3 leave the button
    /// alone, which null stands for.
    /// </summary>
    public static TheoryData<int, int, bool, bool?> TarpTable => new()
    {
        // model, box, item of skin 2 shown, tarp button afterwards (null: left as it was)
        { 0, 11, false, true },
        { 0, 2, false, false },
        { 2, 17, false, true },
        { 2, 17, true, false },
        { 2, 1, false, false },
        { 8, 2, false, true },
        { 8, 3, false, false },
        { 10, 13, false, true },
        { 17, 8, false, true },
        { 21, 16, false, true },
        { 23, 13, false, true },
        { 25, 13, false, true },
        { 25, 14, false, false },
        { 5, 3, false, null },
        { 3, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(TarpTable))]
    public void The_tarp_button_works_only_with_a_box_that_fits_under_the_tarp(int model, int box, bool skin2Shown, bool? interactable)
    {
        var hub = new GameObject("GameController").AddComponent<GameController>();
        var button = new GameObject("bntLona").AddComponent<Button>();
        hub.bntsCarro.bntLona = button;
        var car = StartedCar(model);
        // Set after the start, because loading skin 0 hides the items.
        car.carroSkin.skin2Item!.SetActive(skin2Shown);

        // Both starting states are tried: a row with a fixed answer must reach it from either, and
        // a null row must keep whichever it began with.
        foreach (bool before in new[] { false, true })
        {
            button.Interactable = before;
            car.MudarSomPortaMala(box);
            Assert.Equal(interactable ?? before, button.Interactable);
        }
    }

    [Fact]
    public void The_menu_car_never_touches_the_tarp_button()
    {
        var hub = new GameObject("GameController").AddComponent<GameController>();
        hub.bntsCarro.bntLona = new GameObject("bntLona").AddComponent<Button>();
        hub.bntsCarro.bntLona.Interactable = false;
        // Model 2 with box 17 would enable the button on an ordinary car, so a button that stays
        // disabled proves the menu car left it alone.
        var car = StartedCar(2, c => c.carro.carroMenu = true);
        car.MudarSomPortaMala(17);
        Assert.False(hub.bntsCarro.bntLona.Interactable);
    }

    [Fact]
    public void A_box_is_placed_by_its_marker_with_lit_leds_and_its_four_textures_loaded_in_one_batch()
    {
        Preferences.SetInt("LedSomcarro5_0", 1);
        Preferences.SetInt("TexturaCaixaSomCarro5_0", 1);
        var trace = new List<string>();
        var car = StartedCar(trace: trace);
        // Drops the entries of the start, so that the counts below belong to box 6 alone.
        trace.Clear();
        car.sonsCarro.corLedSom = new Color(0f, 1f, 0f, 1f);
        car.MudarSomPortaMala(6);
        Settle();

        var s = car.sonsCarro;
        var box = s.caixaSomObj!;
        Assert.Equal("Caixa6", box.Name);
        Assert.Same(s.sons!.Transform, box.Transform.Parent);
        // Position and scale are copied from the marker with the box's number, so the order of
        // posSons has to match the box numbers.
        Assert.Equal(s.posSons[6]!.LocalPosition, box.Transform.LocalPosition);
        Assert.Equal(s.posSons[6]!.LocalScale, box.Transform.LocalScale);
        Assert.Equal(6, Save.GetPeca(5, Save.pecaCarro.somPortaMala));

        Assert.True(s.ledSomCarroLigado);
        Assert.True(s.ledsSomMeshRender!.Enabled);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), s.ledsSomMeshRender.GetSharedMaterial(0)!.Color);
        Assert.True(s.LedSom_PointLight!.Enabled);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), s.LedSom_PointLight.Color);

        var m = s.caixaDeSom!.GetSharedMaterial(0)!;
        // Texture 1 is the index saved above. Nothing was saved for horn, twister and speaker, so
        // 4, 3 and 0 are their defaults.
        Assert.Equal("caixa/1", m.GetTexture("_CorCaixa")!.Name);
        Assert.Equal("caixa/4", m.GetTexture("_CorCorneta")!.Name);
        Assert.Equal("caixa/3", m.GetTexture("_CorTwister")!.Name);
        Assert.Equal("falante/0", m.GetTexture("_AltoFalante")!.Name);
        // Single fails on none and on more than one, so each of the four loads must finish exactly
        // once for one change of box.
        foreach (var done in new[] { "ObjectTextureCorCaixaLoadDone", "ObjectTextureCorCornetaLoadDone", "ObjectTextureCorTwisterLoadDone", "ObjectTextureAltoFalanteLoadDone" })
            Assert.Single(trace, done);
    }

    [Fact]
    public void Without_leds_installed_the_box_stays_dark()
    {
        // A colour is set although no LEDs are saved as installed; material and light must still
        // be black and switched off.
        var car = StartedCar(configure: c => c.sonsCarro.corLedSom = Color.Red);
        car.MudarSomPortaMala(3);
        var s = car.sonsCarro;
        Assert.False(s.ledSomCarroLigado);
        Assert.False(s.ledsSomMeshRender!.Enabled);
        Assert.Equal(Color.Black, s.ledsSomMeshRender.GetSharedMaterial(0)!.Color);
        Assert.False(s.LedSom_PointLight!.Enabled);
        Assert.Equal(Color.Black, s.LedSom_PointLight.Color);
    }

    [Fact]
    public void The_empty_trunk_has_no_box_body_no_leds_and_loads_no_texture()
    {
        // Box 3 is saved so that the start loads box textures; there is then a handle to compare
        // after the trunk has been emptied.
        Preferences.SetInt("LedSomcarro5_0", 1);
        Preferences.SetInt("som_carro5_0", 3);
        var trace = new List<string>();
        var car = StartedCar(trace: trace);
        var held = car.OperationHandleTexturaCorCaixa;
        trace.Clear();

        car.MudarSomPortaMala(0);
        Settle();
        var s = car.sonsCarro;
        Assert.Equal("Caixa0", s.caixaSomObj!.Name);
        // Box 0 consists of a root with no body, LED or light, so references left over from box 3
        // must be cleared.
        Assert.Null(s.caixaDeSom);
        Assert.Null(s.ledsSomMeshRender);
        Assert.Null(s.LedSom_PointLight);
        Assert.DoesNotContain("MudarTexturaSomCarro", trace);
        // The same handle object as before shows that emptying the trunk started no new texture
        // load.
        Assert.Same(held, car.OperationHandleTexturaCorCaixa);
        Assert.Empty(Problems);
    }

    [Fact]
    public void An_unknown_box_part_records_nothing()
    {
        var car = StartedCar();
        // Recording starts after the car has settled, so an empty list means that the call itself
        // neither read nor wrote a preference.
        Store.Log = new List<string>();
        car.MudarTexturaSomCarro(2, "Outro");
        Settle();
        Assert.Empty(Store.Log);
        Assert.False(car.sonsCarro.corCaixa || car.sonsCarro.corCorneta || car.sonsCarro.corTwister || car.sonsCarro.corAltoFalante);
    }

    [Fact]
    public void The_rgb_cycle_runs_the_gradient_and_switching_it_off_leaves_the_last_colour_until_the_next_led_apply()
    {
        Preferences.SetInt("LedSomcarro5_0", 1);
        Preferences.SetInt("som_carro5_0", 3);
        var car = StartedCar();
        var s = car.sonsCarro;
        var led = s.ledsSomMeshRender!.GetSharedMaterial(0)!;

        car.LedRGBOnOff();
        Assert.True(s.rgbLedSom);
        // The argument is the time to show: 0 gives the gradient's red end, duracao the blue end,
        // and half of it the even mix of 0.5 red and 0.5 blue.
        car.TrabalhoPorFrame(0f);
        Assert.Equal(new Color(1, 0, 0), led.Color);
        car.TrabalhoPorFrame(s.duracao);
        Assert.Equal(new Color(0, 0, 1), led.Color);
        Assert.Equal(new Color(0, 0, 1), s.LedSom_PointLight!.Color);
        car.TrabalhoPorFrame(s.duracao / 2f);
        var cycled = led.Color;
        Assert.Equal(new Color(0.5f, 0, 0.5f), cycled);

        car.LedRGBOnOff();
        Assert.False(s.rgbLedSom);
        // Switching off resets the stored colour to the default but does not repaint. The LED
        // keeps the mixed colour through the next frame's work until LedSomCarro applies the
        // stored one.
        Assert.Equal(Save.corLedPadrao, s.corLedSom);
        car.TrabalhoPorFrame(0f);
        Assert.Equal(cycled, led.Color);

        car.LedSomCarro(true);
        Assert.Equal(Save.corLedPadrao, led.Color);
        car.LedSomCarro(false);
        Assert.Equal(Color.Black, led.Color);
    }

    /// <summary>
    /// The pulse rises by 80 in one second and falls back in the next. At 4.25 s two full cycles
    /// are over and 0.25 s remain, giving 20 + 0.25 * 80 = 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 100f)]
    [InlineData(1.5f, 60f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 100f)]
    [InlineData(4.25f, 40f)]
    public void The_neon_pulses_from_20_to_100_and_back_every_two_seconds(float t, float intensity)
    {
        // The formula is checked by itself first, then through the light, so a failure tells which
        // of the two broke.
        Assert.Equal(intensity, Carro.IntensidadeNeon(t), 3);
        var car = StartedCar();
        car.OscilarNeonCarro();
        car.TrabalhoPorFrame(t);
        Assert.Equal(intensity, car.neonCarro.neon!.Intensity, 3);
    }

    [Fact]
    public void The_per_frame_work_runs_on_every_intervalth_frame_only()
    {
        var car = StartedCar();
        car.OscilarNeonCarro();
        var neon = car.neonCarro.neon!;
        var ran = new List<long>();
        for (int i = 0; i < 12; i++)
        {
            // An intensity of -1 lies outside the pulse's 20 to 100, so any other value after the
            // frame means that the work ran.
            neon.Intensity = -1f;
            Host.Step(1);
            if (neon.Intensity != -1f) ran.Add(Time.FrameCount);
        }
        // Six runs in twelve frames mean an interval of 2; the pairs of neighbours then check that
        // the runs are evenly spaced.
        Assert.Equal(6, ran.Count);
        Assert.All(ran.Zip(ran.Skip(1)), p => Assert.Equal(2, p.Second - p.First));

        car.interval = 3;
        ran.Clear();
        for (int i = 0; i < 12; i++)
        {
            neon.Intensity = -1f;
            Host.Step(1);
            if (neon.Intensity != -1f) ran.Add(Time.FrameCount);
        }
        // Twelve is a multiple of 3, so the count is 4 whichever frame the cycle begins on.
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void The_neon_is_on_exactly_when_installed_and_shows_its_colour()
    {
        Preferences.SetInt("Neoncarro5_0", 1);
        var car = StartedCar();
        var neon = car.neonCarro.neon!;
        Assert.True(neon.Enabled);
        Assert.Equal(Save.corLedPadrao, neon.Color);
        car.ChangerColorNeonCarro(Color.Blue);
        Assert.Equal(Color.Blue, neon.Color);
        Assert.Equal(new Vector3(0, 0, 1), car.neonCarro.vectorCorNeon);
        car.NeonCarro(false);
        Assert.False(neon.Enabled);

        // No neon is saved for model 6, so its light must be off; the key of model 5 must not leak
        // over.
        var plain = BuildCar(6);
        Host.Step(1);
        Assert.False(plain.neonCarro.neon!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_turbo_whistle_follows_the_saved_turbo_after_every_engine_sound_change(bool turbo)
    {
        Preferences.SetInt("TurboCarro5_0", turbo ? 1 : 0);
        var car = StartedCar();
        Assert.Equal("Ronco1", car.ronco.roncoObj!.Name);
        // The first child of an engine sound is its turbo object, which the template builds
        // inactive, so the car has to switch it on.
        Assert.Equal(turbo, car.ronco.roncoObj.Transform.GetChild(0).GameObject.ActiveSelf);
        var old = car.ronco.roncoObj;
        car.MudarRonco(3);
        // The old sound object must be gone after this frame, and the new one must have picked up
        // the saved turbo state again.
        Host.Step(1);
        Assert.False(old.IsAlive());
        Assert.Equal("Ronco3", car.ronco.roncoObj!.Name);
        Assert.Same(car.ronco.roncos!.Transform, car.ronco.roncoObj.Transform.Parent);
        Assert.Equal(turbo, car.ronco.roncoObj.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void In_the_workshop_the_rev_slider_drives_the_engine_sound(bool inWorkshop, bool workshopExists)
    {
        // The workshop has to exist before the car starts, as the choice between the two engine
        // drivers is checked right after the start.
        if (workshopExists) new GameObject("Oficina").AddComponent<Oficina>();
        var car = StartedCar(configure: c => c.carro.carroDentroOficina = inWorkshop);
        var sound = car.ronco.roncoObj!;
        // Both conditions are needed. If either is missing, the sound keeps following the car and
        // the engine stays off, as BuildCar leaves it.
        bool slider = inWorkshop && workshopExists;
        Assert.Equal(!slider, sound.GetComponent<EngineSpeedFromCar>()!.Enabled);
        Assert.Equal(slider, sound.GetComponent<EngineSpeedFromSlider>()!.Enabled);
        Assert.Equal(slider, car.GetComponent<CarController>()!.EngineRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closed_trunk_muffles_the_music_where_the_model_says_so(bool abafa)
    {
        var mixer = new GameObject("Mixer").AddComponent<MixerControllerSOM>();
        var output = new GameObject("Saida");
        output.AddComponent<AudioSource>().PlayOnAwake = false;
        var filter = output.AddComponent<AudioLowPassFilter>();
        mixer.audioLowPassFilters[0] = filter;
        var car = StartedCar(configure: c => c.carro.portaMalaAbafaSom = abafa);
        // The car starts with its trunk closed, so a muffling model has the filter on before
        // anything is touched.
        Assert.Equal(abafa, filter.Enabled);
        // Any opening used here, even half, lifts the filter; closing to 0 brings it back on a
        // muffling model.
        car.AbrirPortaMala(0.5f);
        Assert.False(filter.Enabled);
        car.AbrirPortaMala(0f);
        Assert.Equal(abafa, filter.Enabled);
        // Lifts the muffling although the trunk is still closed.
        car.DesabafarSom();
        Assert.False(filter.Enabled);
    }
}
