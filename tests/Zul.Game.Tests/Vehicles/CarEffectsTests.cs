/*
 * Puts a started car into small hand-built scenes and checks how it reacts to kit call-backs,
 * hits, timers and calls from other components. StartedCar is the usual entry: it builds the car,
 * runs its first frame and lets the deferred loads finish, so the materials and animators that the
 * assertions read already exist. RaiseKit then stands in for the kit by invoking static raisers on
 * VehicleRegistry through reflection, while other tests call the component directly.
 * Carro.Instance and the GameController hub are shared by the objects in a scene, so which car is
 * current, and whether a hub exists, decides several outcomes. Timed behaviour is checked on both
 * sides of its limit with Host.RunFor.
 */
using System.Reflection;
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Dirt, dents, beacons, flares, the horn, the kit's call-backs, the current car and the hand-over.</summary>
public sealed class CarEffectsTests : CarTest
{
    /// <summary>
    /// The configure action is passed on to BuildCar, so its flags are in place before the first
    /// frame runs. Without the Settle, textures and colours applied after that frame would still be
    /// missing when a test reads them.
    /// </summary>
    Carro StartedCar(int id = 5, Action<Carro>? configure = null)
    {
        var car = BuildCar(id, configure: configure);
        Host.Step(1);
        Settle();
        return car;
    }

    /// <summary>Raises one of the kit's call-backs as its skid marks and camera do.</summary>
    static void RaiseKit(string name, int value) =>
        typeof(VehicleRegistry).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [value]);

    /// <summary>
    /// Yields 14 materials: two material slots on each of three body parts, plus a wheel and its
    /// LOD version at four corners. A dirt change that misses one of them leaves that panel or
    /// wheel visibly clean.
    /// </summary>
    IEnumerable<Material> DirtMaterials(Carro car)
    {
        for (int p = 0; p < 3; p++)
        {
            yield return BodyMat(car, p, 0);
            yield return BodyMat(car, p, 1);
        }
        for (int i = 0; i < 4; i++)
        {
            yield return WheelMat(car, i);
            yield return LodMat(car, i);
        }
    }

    [Fact]
    public void A_thousand_skid_marks_on_dirt_make_a_clean_car_fully_dirty()
    {
        var hub = new GameObject("GameController").AddComponent<GameController>();
        hub.podeSujar = true;
        var car = StartedCar();
        Assert.Equal(0f, car.carro.valorsujeira);
        // A clean car already carries 0.7 in _ControleSujoCarros on slot 0 of its body renderers,
        // a separate property from _Sujar, which follows the amount of dirt.
        Assert.All(car.carro.skinnedMeshRendererCarro, r => Assert.Equal(0.7f, r!.GetSharedMaterial(0)!.GetFloat("_ControleSujoCarros")));

        // Ground type 2 is the one that dirties. Each mark adds 0.001, so 500 marks give 0.5,
        // compared to five decimals because repeated float addition drifts.
        for (int i = 0; i < 500; i++) RaiseKit("RaiseSkidMarkLaid", 2);
        Assert.Equal(0.5f, car.carro.valorsujeira, 5);
        for (int i = 0; i < 500; i++) RaiseKit("RaiseSkidMarkLaid", 2);
        // This comparison is exact, unlike the one at halfway, so a total that stops a rounding
        // error short of 1 fails.
        Assert.Equal(1f, car.carro.valorsujeira);
        Assert.All(DirtMaterials(car), m => Assert.Equal(1f, m.GetFloat("_Sujar")));

        // Mark 1001 must leave the value at 1, which is the top of the range.
        RaiseKit("RaiseSkidMarkLaid", 2);
        Assert.Equal(1f, car.carro.valorsujeira);
    }

    /// <summary>
    /// Each case breaks just one condition: the first has dirt ground but no permission, the other
    /// two have permission but ground type 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 0)]
    public void No_dirt_without_the_hubs_permission_or_off_dirt_ground(bool podeSujar, int groundType)
    {
        new GameObject("GameController").AddComponent<GameController>().podeSujar = podeSujar;
        var car = StartedCar();
        for (int i = 0; i < 10; i++) RaiseKit("RaiseSkidMarkLaid", groundType);
        Assert.Equal(0f, car.carro.valorsujeira);
        // IsSet is stricter than comparing with 0: the property must not have been written to the
        // material in the first place.
        Assert.False(BodyMat(car, 0).IsSet("_Sujar"));
    }

    [Fact]
    public void Only_the_current_car_collects_dirt()
    {
        new GameObject("GameController").AddComponent<GameController>().podeSujar = true;
        var first = StartedCar(5);
        var second = StartedCar(6);
        // Both cars listen to the same static call-back, so the current one is chosen explicitly
        // here instead of relying on which car the start-up left in Instance.
        second.SetInstance(second);
        RaiseKit("RaiseSkidMarkLaid", 2);
        Assert.Equal(0f, first.carro.valorsujeira);
        Assert.Equal(0.001f, second.carro.valorsujeira);
    }

    /// <summary>
    /// The rows sit on the limits: 29 does nothing and 30 dents, while 80 adds cracked glass, head
    /// impact and the heavy sound, but at the front only, as the "esquerda" row at 80 shows. A hit
    /// counts for the tags Environment and ColisaoBaterCarro; Untagged does nothing even at 90.
    /// </summary>
    public static TheoryData<string, float, string, bool, string[], bool, int, int> Hits => new()
    {
        // trigger side, speed, tag of what was hit, glass cracked, bools set, head impact, light sounds, heavy sounds
        { "frente", 29f, "Environment", false, [], false, 0, 0 },
        { "frente", 30f, "Environment", false, ["fd"], false, 1, 0 },
        { "frente", 50f, "ColisaoBaterCarro", false, ["fd"], false, 1, 0 },
        { "frente", 80f, "Environment", true, ["fd", "Impacto"], true, 1, 1 },
        { "frente", 90f, "Untagged", false, [], false, 0, 0 },
        { "tras", 50f, "Environment", false, ["bd"], false, 1, 0 },
        { "tras", 29f, "Environment", false, [], false, 0, 0 },
        { "esquerda", 80f, "Environment", false, ["ld"], false, 1, 0 },
        { "direita", 31f, "ColisaoBaterCarro", false, ["rd"], false, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_dents_the_covered_side_from_speed_30_and_cracks_the_glass_at_80_in_front(
        string side, float speed, string tag, bool cracked, string[] bools, bool impact, int light, int heavy)
    {
        var car = StartedCar();
        var fx = car.eventosCarroAnimacao!;
        // Two separate clip objects let the counts below tell the light sound from the heavy one
        // by reference, with somTocado recording each clip as it is played.
        fx.somBatidaFraco = AudioClip.Create("fraco", 10, 1, 44100, new float[10]);
        fx.somBatidaForte = AudioClip.Create("forte", 10, 1, 44100, new float[10]);
        var played = new List<AudioClip>();
        fx.somTocado = played.Add;
        // The trigger is wired by hand and Bater is called directly, so no physics contact is
        // needed. Just one of the four side flags is true, and it selects the dent.
        var trigger = new GameObject("Dano").AddComponent<PrototipoDano>();
        trigger.frente = side == "frente";
        trigger.tras = side == "tras";
        trigger.esquerda = side == "esquerda";
        trigger.direita = side == "direita";
        trigger.carro = car;
        trigger.animatorCarro = car.carro.animatorCarro;
        trigger.physicsCarScript = car.carro.physicsCarScript;
        trigger.eventosCarroAnimacao = fx;

        trigger.Bater(speed, tag);

        // The speed is stored even for a hit that is otherwise ignored, such as 29 or an Untagged
        // object.
        Assert.Equal(speed, trigger.velocidade);
        var anim = car.carro.animatorCarro!;
        // Checks the sides that were not hit too, so a dent that spreads to another side fails.
        foreach (var b in new[] { "fd", "bd", "ld", "rd" }) Assert.Equal(bools.Contains(b), anim.GetBool(b));
        Assert.Equal(impact, anim.GetBool("Impacto"));
        // The crack is _Dano on material slot 1 of the three body parts; it is either 0 or 1, with
        // nothing in between.
        for (int p = 0; p < 3; p++) Assert.Equal(cracked ? 1f : 0f, BodyMat(car, p, 1).GetFloat("_Dano"));
        Assert.Equal(light, played.Count(c => c == fx.somBatidaFraco));
        Assert.Equal(heavy, played.Count(c => c == fx.somBatidaForte));
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void The_beacons_light_up_from_1_and_the_siren_sounds_at_2(int value, bool lit, bool siren)
    {
        var car = StartedCar(configure: c => c.carroSkin.policia = true);
        // The saved skin and numSkin must agree before Init runs again, since Init reads the skin
        // from the save and that choice makes skin3Item visible.
        Save.SetSkinCarro(5, 3);
        car.carroSkin.numSkin = 3;
        car.Init();
        Settle();
        Assert.True(car.carroSkin.skin3Item!.ActiveSelf);
        // Starts from fully on, so the cases 1 and 0 have to switch something off; from a dark
        // beacon the case 0 would pass even if the call did nothing.
        car.LigarGiroFlex(2);

        car.LigarGiroFlex(value);
        Assert.Equal(lit, car.carroSkin.animatorSkin3Item!.GetBool("giroflex"));
        Assert.Equal(siren, car.carroSkin.giroFlexAudio!.IsPlaying);
        // Hidden items are left alone.
        Assert.False(car.carroSkin.animatorSkin2Item!.GetBool("giroflex"));

        // A value outside 0 to 2 changes nothing: after case 0 the beacon stays dark, after 1 or 2
        // it stays lit.
        car.LigarGiroFlex(7);
        Assert.Equal(lit, car.carroSkin.animatorSkin3Item.GetBool("giroflex"));
    }

    [Fact]
    public void The_flare_brightness_halves_when_the_camera_distance_doubles()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var beacon = new GameObject("Giroflex");
        var flares = beacon.AddComponent<LensFlareGiroFlex>();
        flares.lensFlare1 = new GameObject("f1").AddComponent<LensFlare>();
        flares.lensFlare2 = new GameObject("f2").AddComponent<LensFlare>();
        Host.Step(1);

        // The beacon stands at the origin, so the camera's z is the distance. At 4 the expected
        // brightness is 1.5 * 0.99 / 3 = 0.495, and at 8 it is 0.2475.
        camera.Transform.Position = new Vector3(0, 0, 4);
        flares.AtualizarBrilho();
        float near = flares.finalFlareBrightness;
        Assert.Equal(4f / 4f * 1.5f * 0.99f / 3f, near, 5);
        Assert.Equal(near, flares.lensFlare1.Brightness);

        camera.Transform.Position = new Vector3(0, 0, 8);
        flares.AtualizarBrilho();
        Assert.Equal(near / 2f, flares.finalFlareBrightness, 5);
        Assert.Equal(near / 2f, flares.lensFlare2.Brightness, 5);
    }

    [Fact]
    public void The_camera_going_first_person_hides_the_drivers_head_and_any_other_mode_shows_it()
    {
        // The character and its animator must exist before the car starts, because the car picks
        // the animator up during its start; the controller has to declare the bool for it to be
        // set and read.
        var person = new GameObject("Personagem").AddComponent<PersonagemController>();
        var controller = new AnimatorController("Player").AddBool("semCabecaCarro");
        person.personagem.playerAnimator = person.GameObject.AddComponent<Animator>();
        person.personagem.playerAnimator.Controller = controller;
        var car = StartedCar();
        Assert.Same(person.personagem.playerAnimator, car.player.playerAnimator);

        var camera = new GameObject("CarCamera").AddComponent<CarCamera>();
        // Three routes must reach the car: assigning CameraMode, ChangeCamera stepping from 0 to
        // 1, and the raw call-back. Mode 2 proves that the head is hidden for 1 alone, not for any
        // non-zero mode.
        camera.CameraMode = 1;
        Assert.True(car.player.playerAnimator!.GetBool("semCabecaCarro"));
        camera.CameraMode = 0;
        Assert.False(car.player.playerAnimator.GetBool("semCabecaCarro"));
        camera.ChangeCamera();
        Assert.True(car.player.playerAnimator.GetBool("semCabecaCarro"));
        RaiseKit("RaiseCameraModeChanged", 2);
        Assert.False(car.player.playerAnimator.GetBool("semCabecaCarro"));
    }

    [Fact]
    public void A_destroyed_car_hears_no_more_of_the_kit()
    {
        new GameObject("GameController").AddComponent<GameController>().podeSujar = true;
        var car = StartedCar();
        var trace = new List<string>();
        // Tracing begins after start-up, so the list can only hold operations begun from here on.
        // The call-backs are static and outlive the car, which is why a destroyed car has to stop
        // listening.
        car.traceOperacao = trace.Add;
        EngineObject.Destroy(car.GameObject);
        Host.Step(1);
        RaiseKit("RaiseSkidMarkLaid", 2);
        RaiseKit("RaiseCameraModeChanged", 1);
        Assert.Empty(trace);
    }

    [Fact]
    public void A_new_car_is_current_at_once_and_03_s_after_start_hands_over_to_the_first_registered_car()
    {
        var first = StartedCar(5);
        Host.RunFor(0.5f);
        Assert.Same(first, Carro.Instance);

        // BuildCar alone makes the car current, before any frame has run. The limit is then
        // bracketed: one frame plus 0.25 s is still below 0.3 s, and a further 0.1 s passes it,
        // which also takes control away from the second car.
        var second = BuildCar(6);
        Assert.Same(second, Carro.Instance);
        var kit = second.GetComponent<CarController>()!;
        Assert.True(kit.CanControl);
        Host.Step(1);
        Host.RunFor(0.25f);
        Assert.Same(second, Carro.Instance);
        Host.RunFor(0.1f);
        Assert.Same(first, Carro.Instance);
        Assert.False(kit.CanControl);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_easter_egg_car_and_the_workshop_car_are_not_handed_over(bool easterEgg, bool inWorkshop)
    {
        var first = StartedCar(5);
        Host.RunFor(0.5f);
        // The flags are set while the car is being built, ahead of the delayed hand-over. One full
        // second is far beyond the 0.3 s limit, so a car that is still current was really exempt.
        var second = BuildCar(6, configure: c =>
        {
            c.easterEgg = easterEgg;
            c.carro.carroDentroOficina = inWorkshop;
        });
        Host.Step(1);
        Host.RunFor(1f);
        Assert.Same(second, Carro.Instance);
        Assert.True(second.GetComponent<CarController>()!.CanControl);
        Assert.Equal(easterEgg, second.easterEgg);
        Assert.NotSame(first, Carro.Instance);
    }

    [Fact]
    public void SetInstance_in_the_gameplay_map_gives_the_car_the_characters_animator()
    {
        var first = StartedCar(5);
        var second = StartedCar(6);
        // The character is added after both cars have started, so neither has its animator yet.
        var person = new GameObject("Personagem").AddComponent<PersonagemController>();
        person.personagem.playerAnimator = person.GameObject.AddComponent<Animator>();

        // The argument becomes the current car, while the animator goes to the car the method is
        // called on. Without a hub only the first half happens; the same call after the hub is
        // created does both.
        first.SetInstance(second);
        Assert.Same(second, Carro.Instance);
        Assert.Null(first.player.playerAnimator);

        new GameObject("GameController").AddComponent<GameController>();
        first.SetInstance(second);
        Assert.Same(person.personagem.playerAnimator, first.player.playerAnimator);
    }

    [Fact]
    public void The_car_camera_follows_the_car_it_is_given()
    {
        var hub = new GameObject("GameController").AddComponent<GameController>();
        hub.physicsCam = new GameObject("CarCamera").AddComponent<CarCamera>();
        var car = StartedCar();
        car.SetTargetCamera();
        Assert.Same(car.carro.physicsCarScript, hub.physicsCam.Target);
        Assert.Same(car.GameObject, hub.physicsCam.Target!.GameObject);
    }

    [Fact]
    public void The_compressor_is_silent_for_07_s_then_plays_at_0216()
    {
        var air = new GameObject("SuspensaoAr").AddComponent<SuspensaoAr>();
        air.audiSource = air.GameObject.AddComponent<AudioSource>();
        air.audiSource.PlayOnAwake = false;
        // A volume of 1 beforehand shows that the start itself mutes the source. The checks then
        // fall at about 0.6 s and 0.75 s, either side of the 0.7 s limit.
        air.audiSource.Volume = 1f;
        Host.Step(1);
        Assert.Same(air, SuspensaoAr.Instance);
        Assert.Equal(0f, air.audiSource.Volume);
        Host.RunFor(0.6f);
        Assert.Equal(0f, air.audiSource.Volume);
        Host.RunFor(0.15f);
        Assert.Equal(0.216f, air.audiSource.Volume);
    }

    [Fact]
    public void A_box_switches_its_collider_on_5_s_after_it_is_placed()
    {
        // The box number must be saved before the car is built, because start-up reads it to place
        // the box. The key ends in 5_0 as no skin is saved.
        Preferences.SetInt("som_carro5_0", 2);
        var car = StartedCar();
        var collider = car.sonsCarro.caixaSomObj!.GetComponent<ComponenteSom>()!.colisorSom!;
        Assert.False(collider.ActiveSelf);
        Host.RunFor(5f);
        Assert.True(collider.ActiveSelf);
    }
}
