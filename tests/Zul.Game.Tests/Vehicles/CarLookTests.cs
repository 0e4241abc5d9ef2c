/*
 * Checks that what is saved for a car and its skin ends up on its materials, items and asset
 * handles. A test writes preferences or calls the save store, brings a model to life through
 * StartedCar, changes it with Carro's own methods and lets Settle run out the short deferrals
 * before it reads the materials back. Preferences meant for the first load must be written before
 * StartedCar, under keys ending in model and skin, such as 5_0. Handles are taken before a change
 * so that the test can see afterwards whether the old asset was released.
 */
using Zul.Platform.UI;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Paint, skins and their items, glass, interior, linings, decals, flags and the lit bodies.</summary>
public sealed class CarLookTests : CarTest
{
    static readonly Color Verde = new(0f, 1f, 0f, 1f);
    static readonly Color Azul = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Runs one frame for the car's start, then 0.25 s for the deferred work and the loads behind
    /// it. Values set through configure are in place while the car is still inactive, so the first
    /// load already sees them.
    /// </summary>
    Carro StartedCar(int id = 5, Action<Carro>? configure = null)
    {
        var car = BuildCar(id, configure: configure);
        Host.Step(1);
        Settle();
        return car;
    }

    /// <summary>
    /// Writes the skin number to the car and to the save before Init, so that the two agree when
    /// Init loads the look; setting just one would leave them on different skins.
    /// </summary>
    void SwitchSkin(Carro car, int skin)
    {
        car.carroSkin.numSkin = skin;
        Save.SetSkinCarro(car.carro.idCarro, skin);
        car.Init();
        Settle();
    }

    static string? TextureName(Material m, string property) => m.GetTexture(property)?.Name;

    [Fact]
    public void Each_skin_keeps_its_own_parts_and_a_skin_never_customised_shows_the_models_defaults()
    {
        var car = StartedCar();
        // Customise skin 0 as the workshop would.
        Save.SetCor(5, Save.coresPeca.carro, Verde);
        // These setters save as they go, under skin 0, the skin worn at this moment. The return to
        // skin 0 further down relies on that.
        car.MudarRodaCarro(7);
        car.MudarTamanhoRoda(11);
        car.MudarSomPortaMala(2);
        // Suspension goes to the save and not to the car, so the wheel can show 0.25 later just by
        // loading it again.
        Save.SetPecaFloat(5, Save.pecaCarro.suspensaoFrente, 0.25f);
        Settle();

        SwitchSkin(car, 3);
        car.MudarRodaCarro(12);
        Save.SetCor(5, Save.coresPeca.carro, Azul);
        Settle();

        // Nothing is set again after this switch, so wheel 7, size 11 and box 2 have to come back
        // from the save.
        SwitchSkin(car, 0);
        Assert.Equal(Verde, car.carro.corCarro);
        Assert.Equal(Verde, BodyMat(car, 2).GetColor("_CorVeiculo"));
        Assert.Equal("roda/7", car.rodas.skineedMeshRendererRodas[3]!.SharedMesh!.Name);
        Assert.Equal(11, car.rodas.tamanhoPneu);
        Assert.Equal("Caixa2", car.sonsCarro.caixaSomObj!.Name);
        Assert.Equal(0.25f, car.GetComponent<CarController>()!.WheelFL.SuspensionDistance);

        SwitchSkin(car, 3);
        Assert.Equal(Azul, car.carro.corCarro);
        // While a skin is worn the material is painted white, even though corCarro holds the saved
        // blue.
        Assert.Equal(Color.White, BodyMat(car, 0).GetColor("_CorVeiculo"));
        Assert.Equal("skin/3", TextureName(BodyMat(car, 1), "_Skin"));
        Assert.Equal("roda/12", car.rodas.skineedMeshRendererRodas[0]!.SharedMesh!.Name);

        // Skin 4 was never customised: the store's defaults, taken from the model's own values.
        SwitchSkin(car, 4);
        Assert.Equal(Save.corCarroPadrao, car.carro.corCarro);
        // Wheel 3 and tyre size 4 are what BuildCar gives the model; at that size the wheel mount
        // keeps scale 1.
        Assert.Equal(3, car.rodas.rodaSelecionada);
        Assert.Equal("roda/3", car.rodas.skineedMeshRendererRodas[0]!.SharedMesh!.Name);
        Assert.Equal(4, car.rodas.tamanhoPneu);
        Assert.Equal(1f, car.rodas.FL!.Transform.LocalScale.X, 5);
        Assert.Equal(0, car.sonsCarro.somSelecionado);
        Assert.Equal(0.4f, car.GetComponent<CarController>()!.WheelFL.SuspensionDistance);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Item and flag are decided separately: skin 2 on an ambulance-only model shows item 2 but
    /// raises no flag, and skin 4 raises none even when the model is both. Skin 7 keeps item 6 from
    /// the test's preset yet still clears the police flag.
    /// </summary>
    public static TheoryData<int, bool, bool, int, bool, bool> SkinItems => new()
    {
        // skin, model is police, model is ambulance, item shown (-1 none, 7 left as it was), police on, ambulance on
        { 0, true, true, -1, false, false },
        { 1, true, true, -1, false, false },
        { 2, true, false, 2, true, false },
        { 2, false, true, 2, false, false },
        { 3, true, false, 3, true, false },
        { 4, true, true, 4, false, false },
        { 5, false, true, 5, false, true },
        { 5, true, false, 5, false, false },
        { 6, true, true, 6, false, false },
        { 7, true, true, 7, false, false },
    };

    [Theory]
    [MemberData(nameof(SkinItems))]
    public void A_skin_shows_its_item_and_sets_the_police_or_ambulance_flag(int skin, bool policia, bool ambulancia, int shown, bool policiaAtiva, bool ambulanciaAtiva)
    {
        var car = StartedCar(configure: c =>
        {
            c.carroSkin.policia = policia;
            c.carroSkin.ambulancia = ambulancia;
        });
        // What the previous skin left: item 6 shown, the police flag on.
        car.carroSkin.skin6Item!.SetActive(true);
        car.carroSkin.policiaAtiva = true;

        SwitchSkin(car, skin);

        var k = car.carroSkin;
        GameObject[] items = [k.skin2Item!, k.skin3Item!, k.skin4Item!, k.skin5Item!, k.skin6Item!];
        // Code 7 becomes item 6, the one shown before the switch. With -1 no i matches, so all
        // five items must be hidden; the array starts at skin 2, hence i - 2.
        int expectedItem = shown == 7 ? 6 : shown;
        for (int i = 2; i <= 6; i++) Assert.True(items[i - 2].ActiveSelf == (i == expectedItem), $"item {i}");
        Assert.Equal(policiaAtiva, k.policiaAtiva);
        Assert.Equal(ambulanciaAtiva, k.ambulanciaAtiva);

        for (int part = 0; part < 3; part++)
        {
            var m = BodyMat(car, part);
            Assert.Equal(skin == 0 ? null : "skin/" + skin, TextureName(m, "_Skin"));
            // Skin 0 shows the car's paint and other skins show white, but gloss and metallic
            // follow the car's values in both cases.
            Assert.Equal(skin == 0 ? car.carro.corCarro : Color.White, m.GetColor("_CorVeiculo"));
            Assert.Equal(car.carro.corCarro_Glossiness, m.GetFloat("_Brilho"));
            Assert.Equal(car.carro.corCarro_Metallic, m.GetFloat("_Metalico"));
        }
    }

    [Fact]
    public void Back_to_skin_0_releases_the_skin_texture_and_shows_the_saved_paint()
    {
        var car = StartedCar();
        SwitchSkin(car, 5);
        // Kept in a local because the test needs this very handle after the car has let go of it.
        var skinHandle = car.OperationHandleSkin!;
        Assert.True(skinHandle.IsValid());
        Assert.True(Log.Contains("CARREGADA TEXTURA"));

        Save.SetSkinCarro(5, 0);
        car.carroSkin.numSkin = 0;
        // The paint is set on the fields and applied through MudarCorCarro without Init, so
        // releasing the texture and hiding item 5 must follow from that call.
        car.carro.corCarro = Verde;
        car.carro.corCarro_Glossiness = 0.25f;
        car.carro.corCarro_Metallic = 0.75f;
        car.MudarCorCarro();
        Settle();

        Assert.False(skinHandle.IsValid());
        Assert.True(Log.Contains("DESCARREGOU A TEXTURA DA SKIN QUANDO TIROU A SKIN DO CARRO"));
        var m = BodyMat(car, 1);
        Assert.Null(m.GetTexture("_Skin"));
        Assert.Equal(Verde, m.GetColor("_CorVeiculo"));
        Assert.Equal(0.25f, m.GetFloat("_Brilho"));
        Assert.Equal(0.75f, m.GetFloat("_Metalico"));
        // The vector holds red, green and blue; alpha has no place in it.
        Assert.Equal(new Vector3(0, 1, 0), car.carro.vectorCorCarro);
        Assert.False(car.carroSkin.skin5Item!.ActiveSelf);
    }

    [Fact]
    public void Paint_waits_a_tenth_of_a_second()
    {
        var car = StartedCar();
        car.carro.corCarro = Azul;
        car.MudarCorCarro();
        // Setting corCarro alone changes no material. At 0.05 s the 0.1 s delay is still running;
        // after the next step 0.15 s have passed and the paint is on.
        Host.RunFor(0.05f);
        Assert.NotEqual(Azul, BodyMat(car, 0).GetColor("_CorVeiculo"));
        Host.RunFor(0.1f);
        Assert.Equal(Azul, BodyMat(car, 0).GetColor("_CorVeiculo"));
    }

    [Fact]
    public void Glass_gets_the_saved_colour_with_the_saved_tint_and_the_tint_slider_keeps_the_colour()
    {
        // The colour is saved with alpha 1 and the tint under a key of its own. The expected glass
        // has alpha 0.6, so the tint replaces the colour's alpha.
        Preferences.Store.SetString("corVidro5_0", Encode(new Color(0.2f, 0.3f, 0.4f, 1f)));
        Preferences.Store.SetFloat("alfa_5_0", 0.6f);
        var car = StartedCar();
        var glass = new Color(0.2f, 0.3f, 0.4f, 0.6f);
        Assert.Equal(glass, car.carro.corVidro);
        Assert.Equal(0.6f, car.carro.alfaVidro);
        for (int part = 0; part < 3; part++) Assert.Equal(glass, BodyMat(car, part, 1).Color);

        var slider = new GameObject("Vidros").AddComponent<Slider>();
        var tint = slider.GameObject.AddComponent<IntensidadeCorVidros>();
        tint.slider = slider;
        // This frame lets the tint component start, when it sets the slider to the car's saved 0.6
        // and becomes the Instance.
        Host.Step(1);
        Assert.Equal(0.6f, slider.Value);
        Assert.Same(tint, IntensidadeCorVidros.Instance);

        slider.Value = 0.9f;
        tint.AtualizarValor();
        var tinted = new Color(0.2f, 0.3f, 0.4f, 0.9f);
        Assert.Equal(tinted, BodyMat(car, 2, 1).Color);
        // The new alpha is saved twice, inside the colour and as the tint value, and both must
        // agree for the next load.
        Assert.Equal(tinted, Save.GetCor(5, Save.coresPeca.vidro));
        Assert.Equal(0.9f, Save.GetAlfaVidro(5));
        Assert.Equal(0.9f, tint.valor);
    }

    /// <summary>
    /// Builds the text form in which the store keeps a colour: byte 0 stays zero and four 4-byte
    /// floats follow at offsets 1, 5, 9 and 13, which makes 17 bytes before the Base64 step.
    /// </summary>
    static string Encode(Color c)
    {
        var b = new byte[17];
        BitConverter.TryWriteBytes(b.AsSpan(1), c.R);
        BitConverter.TryWriteBytes(b.AsSpan(5), c.G);
        BitConverter.TryWriteBytes(b.AsSpan(9), c.B);
        BitConverter.TryWriteBytes(b.AsSpan(13), c.A);
        return Convert.ToBase64String(b);
    }

    [Fact]
    public void The_interior_texture_goes_to_body_and_steering_wheel_and_the_lining_to_the_first_lining_of_each_door()
    {
        // One saved index picks both textures: 3 gives interior/3 for body and wheel and forro/3
        // for the doors.
        Preferences.SetInt("InteriorCarro5_0", 3);
        var car = StartedCar();
        for (int part = 0; part < 3; part++) Assert.Equal("interior/3", TextureName(BodyMat(car, part), "_Textura"));
        Assert.Equal("interior/3", TextureName(car.carro.volante!.GetSharedMaterial(0)!, "_Textura"));
        foreach (var group in new[] { car.portas.forrosL, car.portas.forrosR, car.portas.forrosL02, car.portas.forrosR02 })
        {
            var first = group!.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!.GetSharedMaterial(0)!;
            Assert.Equal("forro/3", TextureName(first, Material.MainTextureName));
        }

        // The old handle is held here to show that a change of interior releases it while the new
        // one stays valid.
        var before = car.OperationHandleObjectTextureCarro!;
        car.ColocarTexturaCarro(1);
        Settle();
        Assert.Equal("interior/1", TextureName(BodyMat(car, 0), "_Textura"));
        Assert.False(before.IsValid());
        Assert.True(car.OperationHandleObjectTextureCarro!.IsValid());
    }

    [Fact]
    public void Decal_0_switches_decals_off_and_a_decal_switches_them_on_only_once_loaded_with_its_colour()
    {
        var car = StartedCar();
        for (int part = 0; part < 3; part++) Assert.Equal(0f, BodyMat(car, part).GetFloat("_DecalquesOn"));

        // Only decal keys get the 1 s latency. Settle runs 0.25 s, so the first check falls while
        // the texture is still loading.
        Assets.Latency = key => key.StartsWith("decal/", StringComparison.Ordinal) ? 1f : 0f;
        car.texturaCarro.corDecalqueCarro = Verde;
        car.ColocarDecalqueCarro(4);
        Settle();
        Assert.Equal(0f, BodyMat(car, 0).GetFloat("_DecalquesOn"));
        // By now 1.25 s have passed since the call, enough for the delay and the load together.
        Host.RunFor(1f);
        for (int part = 0; part < 3; part++)
        {
            Assert.Equal(1f, BodyMat(car, part).GetFloat("_DecalquesOn"));
            Assert.Equal("decal/4", TextureName(BodyMat(car, part), "_Decalque"));
            Assert.Equal(Verde, BodyMat(car, part).GetColor("_CorDecalque01"));
        }
        var decal = car.OperationHandleObjectDecalquesCarros!;

        car.ColocarDecalqueCarro(0);
        Settle();
        Assert.False(decal.IsValid());
        Assert.Equal(0f, BodyMat(car, 1).GetFloat("_DecalquesOn"));
        Assert.Null(BodyMat(car, 1).GetTexture("_Decalque"));
    }

    [Fact]
    public void Flags_are_shown_as_installed_with_their_design_number()
    {
        // Only the left flag is saved as installed, so the right one must start hidden.
        Preferences.SetInt("BandeiraCarroFl5_0", 1);
        Preferences.SetInt("NumBandeiraCarro5_0", 6);
        var car = StartedCar();
        Assert.True(car.portas.bandeiraFl!.ActiveSelf);
        Assert.False(car.portas.bandeiraFr!.ActiveSelf);
        Assert.Equal(6f, car.portas.bandeiraFlSkinned!.GetSharedMaterial(0)!.GetFloat("_Bandeiras"));
        // Installing a flag and changing its design act at once; no frame is run before the
        // checks.
        car.InstalarBandeiraFr(true);
        car.NumBandeira(2);
        Assert.True(car.portas.bandeiraFr.ActiveSelf);
        Assert.Equal(2f, car.portas.bandeiraFrSkinned!.GetSharedMaterial(0)!.GetFloat("_Bandeiras"));
    }

    [Theory]
    [InlineData(35, true)]
    [InlineData(37, true)]
    [InlineData(39, true)]
    [InlineData(36, false)]
    [InlineData(5, false)]
    public void Only_models_35_37_and_39_light_their_body_while_the_engine_runs(int model, bool lit)
    {
        // Built directly, not through StartedCar, because the engine has to be set to run from the
        // start.
        var car = BuildCar(model, runEngine: true);
        Host.Step(1);
        Settle(0.5f);
        var kit = car.GetComponent<CarController>()!;
        for (int part = 0; part < 3; part++)
        {
            // On other models the property must not be written at all, not even as 0, which is why
            // IsSet is checked before any value.
            Assert.Equal(lit, BodyMat(car, part).IsSet("_LigarCarro"));
            if (lit) Assert.Equal(1f, BodyMat(car, part).GetFloat("_LigarCarro"));
        }
        // Stopping and starting the engine reaches the material within the call, without a frame
        // in between.
        kit.KillEngine();
        if (lit) Assert.Equal(0f, BodyMat(car, 0).GetFloat("_LigarCarro"));
        kit.StartEngine();
        if (lit) Assert.Equal(1f, BodyMat(car, 2).GetFloat("_LigarCarro"));
        else Assert.False(BodyMat(car, 2).IsSet("_LigarCarro"));
    }

    [Fact]
    public void The_mirror_shows_the_mirror_camera_only_while_the_working_mirror_is_on()
    {
        var car = StartedCar();
        Assert.False(car.carro.retrovisor!.ActiveSelf);
        // Both textures are the instances given to the save controller by the base class, so
        // identity shows which of the two is in use.
        Assert.Same(Save.retrovisorFake, BodyMat(car, 0).GetTexture("_RetrovisorTextura"));
        car.Retrovisor(true);
        Assert.True(car.carro.retrovisor.ActiveSelf);
        Assert.Same(Save.retrovisorRealista, BodyMat(car, 0).GetTexture("_RetrovisorTextura"));
    }
}
