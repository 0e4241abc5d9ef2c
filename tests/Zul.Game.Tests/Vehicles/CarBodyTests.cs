/*
 * Drives a car's body functions on a headless host and checks the results in its animator
 * parameters, flags, colliders and saved parts. Most tests take a car from StartedCar, call one of
 * its methods and compare the state before and after. Anything the start-up reads, such as saved
 * preferences or a changed field, has to be in place before the first host step, so it is set
 * beforehand or through the configure callback. The model is 5, so saved keys contain "5_0".
 */
using Zul.Platform.UI;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Doors, windows, the toggles with their colliders, the trunk, change effects, linings, hitch and sound effects.</summary>
public sealed class CarBodyTests : CarTest
{
    /// <summary>
    /// Hands configure to BuildCar ahead of the first step, so start-up sees the changed fields.
    /// </summary>
    Carro StartedCar(Action<Carro>? configure = null)
    {
        var car = BuildCar(5, configure: configure);
        Host.Step(1);
        Settle();
        return car;
    }

    static readonly string[] Windows = ["vidroFL", "vidroFR", "vidroRL", "vidroRR"];

    [Theory]
    [InlineData(1, "vidroFL")]
    [InlineData(2, "vidroFR")]
    [InlineData(3, "vidroRL")]
    [InlineData(4, "vidroRR")]
    [InlineData(0, null)]
    [InlineData(5, null)]
    public void A_window_slider_moves_its_window_and_other_numbers_change_nothing(int vidro, string? parameter)
    {
        var car = StartedCar();
        car.RegularVidros(vidro, 0.8f);
        var anim = car.carro.animatorCarro!;
        // Checks all four windows each time: the chosen one must be at 0.8 and the rest at 0. For
        // 0 and 5 the parameter is null, so all four must stay at 0.
        foreach (var w in Windows) Assert.Equal(w == parameter ? 0.8f : 0f, anim.GetFloat(w));
        Assert.Empty(Problems);
    }

    /// <summary>
    /// The match is exact: the singular "roda" and the capitalised "Som" fire nothing.
    /// </summary>
    [Theory]
    [InlineData("rodas", "efeitoMudarRoda")]
    [InlineData("som", "efeitoMudarSom")]
    [InlineData("roda", null)]
    [InlineData("Som", null)]
    public void Only_rodas_and_som_fire_a_change_effect(string qual, string? trigger)
    {
        var car = StartedCar();
        car.EfeitoMudar(qual);
        var anim = car.carro.animatorCarro!;
        Assert.Equal(trigger == "efeitoMudarRoda", anim.IsTriggerSet("efeitoMudarRoda"));
        Assert.Equal(trigger == "efeitoMudarSom", anim.IsTriggerSet("efeitoMudarSom"));
    }

    [Fact]
    public void The_front_left_door_toggles_with_its_collider_and_blocks_the_enter_button_while_open()
    {
        // The button has to be registered with the GameController before the door is toggled, as
        // the door call switches it there.
        var hub = new GameObject("GameController").AddComponent<GameController>();
        var enter = new GameObject("bntEntrarCarro").AddComponent<Button>();
        hub.auxCarro.bntEntrarCarro = enter;
        var car = StartedCar();
        var anim = car.carro.animatorCarro!;

        car.AbrirFecharPortas(1);
        Assert.True(car.portas.portaFL);
        Assert.True(anim.GetBool("portaFL"));
        Assert.True(car.portas.colPortaFL!.ActiveSelf);
        Assert.False(enter.Interactable);

        car.AbrirFecharPortas(1);
        Assert.False(car.portas.portaFL);
        Assert.False(anim.GetBool("portaFL"));
        Assert.False(car.portas.colPortaFL.ActiveSelf);
        Assert.True(enter.Interactable);

        // Door 4 is the rear right one. Opening it leaves the enter button usable, unlike door 1.
        car.AbrirFecharPortas(4);
        Assert.True(anim.GetBool("portaRR"));
        Assert.True(car.portas.colPortaRR!.ActiveSelf);
        Assert.True(enter.Interactable);
        // 9 matches no door, so the two doors not used so far must still be closed.
        car.AbrirFecharPortas(9);
        Assert.False(anim.GetBool("portaFR") || anim.GetBool("portaRL"));
    }

    /// <summary>
    /// These methods take the wanted state instead of flipping it, so repeating a call with the
    /// same value asks for the same state.
    /// </summary>
    [Fact]
    public void The_workshop_opens_door_pairs_and_the_character_single_doors()
    {
        var car = StartedCar();
        var anim = car.carro.animatorCarro!;
        car.AbrirFecharPortasFrenteOficina(true);
        Assert.True(anim.GetBool("portaFL") && anim.GetBool("portaFR"));
        Assert.False(anim.GetBool("portaRL") || anim.GetBool("portaRR"));
        car.AbrirFecharPortasTrasOficina(true);
        Assert.True(anim.GetBool("portaRL") && anim.GetBool("portaRR"));
        car.AbrirFecharPortaFR(false);
        Assert.False(anim.GetBool("portaFR"));
    }

    [Fact]
    public void The_toggles_flip_their_flags_and_the_soft_top_and_tarp_switch_their_colliders()
    {
        var car = StartedCar();
        var anim = car.carro.animatorCarro!;
        var c = car.carro;
        Assert.False(c._abrirCapo || c._ligarParabrisa || c._abrirTetoSolar || c._abrirCapota || c._abrirAerofolio || c._abrirLona);

        car.AbrirCapoCarro();
        car.LigarLimpadorVidro();
        car.AbrirTetoSolar();
        car.AbrirAerofolio();
        Assert.True(anim.GetBool("capo") && anim.GetBool("parabrisa") && anim.GetBool("tetoSolar") && anim.GetBool("asaTraseira"));
        car.AbrirCapoCarro();
        Assert.False(anim.GetBool("capo"));

        // The soft top's collider is the reverse of its flag: off while open, on again when
        // closed.
        car.AbrirCapota();
        Assert.True(anim.GetBool("capota"));
        Assert.False(car.extraCarro.colisorCapota!.ActiveSelf);
        car.AbrirCapota();
        Assert.True(car.extraCarro.colisorCapota.ActiveSelf);

        // The tarp works the other way round, with its collider on while abrirLona is true, and it
        // has its own animator.
        car.AbrirFecharLona();
        Assert.True(car.extraCarro.lonaAnimator!.GetBool("abrirLona"));
        Assert.True(car.extraCarro.boxColiderLona!.ActiveSelf);
        car.AbrirFecharLona();
        Assert.False(car.extraCarro.boxColiderLona.ActiveSelf);
    }

    public static TheoryData<float[], bool, int, int> TrunkMoves => new()
    {
        // slider values in turn, open afterwards, open sounds, close sounds
        { [0.02f], true, 1, 0 },
        { [0.0199f], false, 0, 0 },
        { [0.1f, 0.5f, 1f], true, 1, 0 },
        { [0.5f, 0.01f, 0f], false, 1, 1 },
        { [0.5f, 0f, 0.3f, 0f], false, 2, 2 },
    };

    /// <summary>
    /// The trunk counts as open at 0.02 or more. For 0.5, 0.01, 0 the first value opens it, the
    /// second closes it, and the third changes nothing, giving one sound of each kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrunkMoves))]
    public void The_trunk_is_open_from_002_and_its_sounds_play_once_per_crossing(float[] values, bool open, int opens, int closes)
    {
        var car = StartedCar();
        var fx = car.eventosCarroAnimacao!;
        var played = new List<AudioClip>();
        // Collects the played clips through the somTocado callback; two separate clips let
        // openings and closings be counted apart.
        fx.somTocado = played.Add;
        var clipOpen = AudioClip.Create("abrir", 10, 1, 44100, new float[10]);
        var clipClose = AudioClip.Create("fechar", 10, 1, 44100, new float[10]);
        fx.abrirPortaMalaCarro = clipOpen;
        fx.fecharPortaMalaCarro = clipClose;
        foreach (var v in values)
        {
            car.AbrirPortaMala(v);
            // The slider value is passed on unchanged even when the threshold isn't crossed.
            Assert.Equal(v, car.carro.animatorCarro!.GetFloat("mala"));
            Assert.Equal(v, car.carro.portaMalaFloat);
        }
        Assert.Equal(open, car.carro.portaMalaAberto);
        // Starting closed, openings and closings alternate, so there is one more opening exactly
        // when the trunk ends up open.
        Assert.Equal(opens > closes, car.fazerBarulho);
        Assert.Equal(opens, played.Count(c => c == clipOpen));
        Assert.Equal(closes, played.Count(c => c == clipClose));
    }

    [Fact]
    public void Linings_show_only_the_selected_model_in_both_groups_and_are_saved()
    {
        var car = StartedCar();
        // The number is the child index: 2 shows the third lining on both front doors, 1 the
        // second on both rear doors.
        car.MudarForroPortaFrente(2);
        car.MudarForroPortaTras(1);
        foreach (var g in new[] { car.portas.forrosL!, car.portas.forrosR! })
            Assert.Equal(new[] { false, false, true }, g.Transform.Children.Select(t => t.GameObject.ActiveSelf));
        foreach (var g in new[] { car.portas.forrosL02!, car.portas.forrosR02! })
            Assert.Equal(new[] { false, true, false }, g.Transform.Children.Select(t => t.GameObject.ActiveSelf));
        Assert.Equal(2, Save.GetPeca(5, Save.pecaCarro.forroPortaFrente));
        Assert.Equal(1, Save.GetPeca(5, Save.pecaCarro.forroPortaTras));

        // The linings ride with the doors.
        car.portas.portaL!.Transform.LocalPosition += new Vector3(0, 0, 0.5f);
        Assert.Same(car.portas.portaL.Transform, car.portas.forrosL!.Transform.Parent);
    }

    /// <summary>
    /// With qtdPortas at 2, start-up neither attaches the rear linings to a door, nor picks one
    /// model out of them, nor saves a choice.
    /// </summary>
    [Fact]
    public void A_two_door_car_leaves_its_rear_linings_alone()
    {
        var car = StartedCar(c => c.portas.qtdPortas = 2);
        Assert.NotSame(car.portas.portaL02!.Transform, car.portas.forrosL02!.Transform.Parent);
        Assert.All(car.portas.forrosL02.Transform.Children, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.False(Store.Values.ContainsKey("somPortaTras_carro5_0"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hitch_follows_the_saved_install(bool installed)
    {
        // Saved before the car is built, because start-up takes the hitch state from this key.
        Preferences.SetInt("EngateCarro5_0", installed ? 1 : 0);
        var car = StartedCar();
        Assert.Equal(installed, car.carro.engate);
        Assert.Equal(installed, car.carro.engateTransform!.GameObject.ActiveSelf);
        car.EngateCarro(!installed);
        Assert.Equal(!installed, car.carro.engateTransform.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_model_without_a_hitch_object_starts_without_one()
    {
        Preferences.SetInt("EngateCarro5_0", 1);
        var car = StartedCar(c => c.carro.engateTransform = null);
        // The flag still follows the save; only the missing object is skipped, without a reported
        // problem.
        Assert.True(car.carro.engate);
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Car_sound_effects_are_muted_on_the_menu_car_and_enabled_half_a_second_after_start(bool menu, bool muted)
    {
        var car = BuildCar(5, configure: c =>
        {
            c.carro.carroMenu = menu;
            c.eventosCarroAnimacao!.GetComponent<AudioSource>()!.Enabled = false;
        });
        // Takes one step only, because the source must still be seen disabled before the delay has
        // passed.
        Host.Step(1);
        var source = car.eventosCarroAnimacao!.audioSource!;
        Assert.Equal(muted, source.Mute);
        Assert.False(source.Enabled);
        // 0.6 seconds gets past the half-second delay. The menu car's source is enabled as well;
        // it is silent only through Mute.
        Host.RunFor(0.6f);
        Assert.True(source.Enabled);
    }
}
