/*
 * Checks who owns the asset handles a car holds, one for each of nine slots such as wheel, skin,
 * decal or sound box texture. FullyLoadedCar fills the slots from saved choices, and the tests
 * then release them, overlap two loads, or change one slot with loading allowed or made to fail.
 * Slot and Change are a pair keyed by the same slot name: one reads a slot's handle and look, the
 * other requests something different for it. The rule throughout is that a slot gives up its old
 * handle only once a replacement has loaded, so a failed load or a bad saved index leaves the look
 * as it was.
 */
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>Load handles per slot: replacement, failures, release at scene change and quit, and saved indices out of range.</summary>
public sealed class CarLoadTests : CarTest
{
    /// <summary>A car with something loaded in every slot: skin 2, decal 3, box 4, interior 1, wheel 6.</summary>
    Carro FullyLoadedCar()
    {
        // The choices must be saved before BuildCar, since start-up reads them, and the part keys
        // end in 5_2 because the saved skin is 2. Under another suffix they would not be found.
        Preferences.SetInt("skinCarro5", 2);
        Preferences.SetInt("DecalqueCarro5_2", 3);
        Preferences.SetInt("som_carro5_2", 4);
        Preferences.SetInt("InteriorCarro5_2", 1);
        Preferences.SetInt("roda_carro5_2", 6);
        var car = BuildCar(5);
        Host.Step(1);
        Settle(0.5f);
        return car;
    }

    /// <summary>
    /// The car must be fully loaded, as empty slots are not checked for here. The wheel handle has
    /// to stay last: the quit test takes the first eight by position.
    /// </summary>
    static LoadHandle[] Handles(Carro c) =>
    [
        c.OperationHandleSkin!, c.OperationHandleTexturaCorCaixa!, c.OperationHandleTexturaCorCorneta!,
        c.OperationHandleTexturaCorTwister!, c.OperationHandleTexturaAltoFalante!, c.OperationHandleObjectTextureCarro!,
        c.OperationHandleObjectForroCarro!, c.OperationHandleObjectDecalquesCarros!, c.OperationHandleRoda!,
    ];

    [Fact]
    public void A_scene_change_releases_all_nine_handles_and_a_second_release_skips_them()
    {
        var car = FullyLoadedCar();
        var handles = Handles(car);
        Assert.All(handles, h => Assert.True(h.IsValid()));
        // Other handles may be alive as well, so the test compares the difference, 9, and not the
        // total.
        int live = AssetCatalogue.LiveHandles;

        car.LimparOperationHadlesDaMemoria();
        Assert.All(handles, h => Assert.False(h.IsValid()));
        Assert.Equal(live - 9, AssetCatalogue.LiveHandles);

        // The handles are already invalid, so the count must stay at live - 9; releasing them
        // again would lower it further or show up in Problems.
        car.LimparOperationHadlesDaMemoria();
        Assert.Equal(live - 9, AssetCatalogue.LiveHandles);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Quitting_releases_eight_handles_and_keeps_the_wheel_mesh()
    {
        var car = FullyLoadedCar();
        var handles = Handles(car);
        car.OnApplicationQuit();
        // The range covers indices 0 to 7, leaving out the wheel at index 8, which is checked
        // separately.
        Assert.All(handles[..8], h => Assert.False(h.IsValid()));
        Assert.True(car.OperationHandleRoda!.IsValid());
    }

    [Fact]
    public void Of_two_overlapping_wheel_loads_the_one_completing_last_is_shown_and_the_other_released()
    {
        var car = BuildCar(5);
        Host.Step(1);
        Settle();
        var first = car.OperationHandleRoda!;
        Assert.Equal("roda/3", first.Result!.Name);

        // The wheel asked for first is the slow one: 10 takes 1 s and 11 takes 0.2 s, so they
        // complete in the opposite order to the calls.
        Assets.Latency = key => key switch { "roda/10" => 1f, "roda/11" => 0.2f, _ => 0f };
        car.MudarRodaCarro(10);
        car.MudarRodaCarro(11);
        // At 0.5 s only wheel 11 has arrived, and it has replaced and released the starting wheel,
        // roda/3.
        Host.RunFor(0.5f);
        var eleven = car.OperationHandleRoda!;
        Assert.Equal("roda/11", eleven.Result!.Name);
        Assert.False(first.IsValid());

        // At 1.5 s wheel 10 has arrived too and takes the slot from 11. Completion order decides
        // the mesh, and whichever handle is displaced is released, so neither load leaks.
        Host.RunFor(1f);
        Assert.Equal("roda/10", car.OperationHandleRoda!.Result!.Name);
        Assert.False(eleven.IsValid());
        Assert.All(car.rodas.skineedMeshRendererRodas, r => Assert.Equal("roda/10", r!.SharedMesh!.Name));
        // The last choice is what was saved, whatever arrived last.
        Assert.Equal(11, Save.GetPeca(5, Save.pecaCarro.roda));
    }

    /// <summary>
    /// A new name needs a branch in both Slot and Change. Their default branches treat an unknown
    /// name as "falante", so a forgotten one would test that slot twice without failing.
    /// </summary>
    public static TheoryData<string> Slots => new() { "roda", "skin", "interior", "forro", "decal", "caixa", "corneta", "twister", "falante" };

    /// <summary>The handle held by a slot and the look it shows.</summary>
    static (LoadHandle? handle, object? look) Slot(Carro c, string slot) => slot switch
    {
        "roda" => (c.OperationHandleRoda, c.rodas.skineedMeshRendererRodas[0]!.SharedMesh),
        "skin" => (c.OperationHandleSkin, BodyMat(c, 0).GetTexture("_Skin")),
        "interior" => (c.OperationHandleObjectTextureCarro, BodyMat(c, 0).GetTexture("_Textura")),
        "forro" => (c.OperationHandleObjectForroCarro, c.portas.forrosL!.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!.GetSharedMaterial(0)!.GetTexture(Material.MainTextureName)),
        "decal" => (c.OperationHandleObjectDecalquesCarros, BodyMat(c, 0).GetTexture("_Decalque")),
        "caixa" => (c.OperationHandleTexturaCorCaixa, c.sonsCarro.caixaDeSom!.GetSharedMaterial(0)!.GetTexture("_CorCaixa")),
        "corneta" => (c.OperationHandleTexturaCorCorneta, c.sonsCarro.caixaDeSom!.GetSharedMaterial(0)!.GetTexture("_CorCorneta")),
        "twister" => (c.OperationHandleTexturaCorTwister, c.sonsCarro.caixaDeSom!.GetSharedMaterial(0)!.GetTexture("_CorTwister")),
        _ => (c.OperationHandleTexturaAltoFalante, c.sonsCarro.caixaDeSom!.GetSharedMaterial(0)!.GetTexture("_AltoFalante")),
    };

    /// <summary>
    /// The new values must differ from those in FullyLoadedCar, for example wheel 8 against 6, skin
    /// 5 against 2 and decal 5 against 3, or the success test could not see the look change.
    /// </summary>
    static void Change(Carro c, string slot)
    {
        switch (slot)
        {
            case "roda": c.MudarRodaCarro(8); break;
            case "skin": c.carroSkin.numSkin = 5; c.MudarCorCarro(); break;
            // One call loads both the interior texture and the door lining, so these two slots
            // share it and differ only in what Slot reads back.
            case "interior":
            case "forro": c.ColocarTexturaCarro(4); break;
            case "decal": c.ColocarDecalqueCarro(5); break;
            case "caixa": c.MudarTexturaSomCarro(7, "CorCaixa"); break;
            case "corneta": c.MudarTexturaSomCarro(7, "CorCorneta"); break;
            case "twister": c.MudarTexturaSomCarro(7, "CorTwister"); break;
            default: c.MudarTexturaSomCarro(2, "AltoFalante"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_failed_load_logs_and_keeps_the_slots_handle_and_look(string slot)
    {
        var car = FullyLoadedCar();
        var (handle, look) = Slot(car, slot);
        // With an empty look the final comparison would be null against null and prove nothing.
        Assert.NotNull(look);
        Log.ClearRecent();
        // Failures start only after the car has loaded, so there is a good handle to keep, and the
        // cleared log means the message found below belongs to this change.
        Assets.FailWhen = _ => true;

        Change(car, slot);
        Settle(0.5f);

        Assert.True(Log.Contains("SPRITE NAO CARREGADA"));
        var (after, lookAfter) = Slot(car, slot);
        Assert.Same(handle, after);
        Assert.True(after!.IsValid());
        Assert.Same(look, lookAfter);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_successful_load_releases_the_slots_previous_handle(string slot)
    {
        var car = FullyLoadedCar();
        var (handle, look) = Slot(car, slot);
        Change(car, slot);
        Settle(0.5f);
        var (after, lookAfter) = Slot(car, slot);
        // Three things must hold together: the slot has a new handle, the old one is released and
        // the new one is still valid. Releasing the wrong one of the two would pass the first
        // check alone.
        Assert.NotSame(handle, after);
        Assert.False(handle!.IsValid());
        Assert.True(after!.IsValid());
        Assert.NotSame(look, lookAfter);
    }

    /// <summary>
    /// Covers indices past the end and below zero, for parts that load an asset and for parts that
    /// pick an object already on the car, such as the linings.
    /// </summary>
    public static TheoryData<string, string, int> BadSaves => new()
    {
        // case, key (skin 0 of car 5), saved value
        { "wheel", "roda_carro5_0", 500 },
        { "negative wheel", "roda_carro5_0", -1 },
        { "skin", "skinCarro5", 99 },
        { "box", "som_carro5_0", 77 },
        { "interior", "InteriorCarro5_0", 5 },
        { "decal", "DecalqueCarro5_0", 40 },
        { "front lining", "somPortaFrente_carro5_0", 9 },
        { "rear lining", "somPortaTras_carro5_0", -3 },
        { "engine sound", "RoncoCarro5_0", 30 },
        { "box texture", "TexturaCaixaSomCarro5_0", 50 },
        { "cone texture", "TexturaAltoFalanteCarro5_0", 5 },
    };

    /// <summary>Everything a bad index could spoil (the box and the engine sound are rebuilt by every start, so by name).</summary>
    static object?[] Look(Carro c) =>
    [
        c.rodas.skineedMeshRendererRodas[0]!.SharedMesh,
        BodyMat(c, 0).GetTexture("_Skin"), BodyMat(c, 0).GetColor("_CorVeiculo"),
        BodyMat(c, 0).GetTexture("_Textura"), BodyMat(c, 0).GetTexture("_Decalque"), BodyMat(c, 0).GetFloat("_DecalquesOn"),
        c.sonsCarro.caixaSomObj?.Name, c.OperationHandleTexturaCorCaixa?.Result, c.OperationHandleTexturaAltoFalante?.Result,
        c.ronco.roncoObj?.Name,
        string.Join(",", c.portas.forrosL!.Transform.Children.Select(t => t.GameObject.ActiveSelf)),
        string.Join(",", c.portas.forrosR02!.Transform.Children.Select(t => t.GameObject.ActiveSelf)),
    ];

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_saved_index_outside_its_list_counts_as_a_failed_load_and_keeps_the_look_and_the_save(string what, string key, int value)
    {
        // Gives the box and both linings valid choices first, so there is a definite look to fall
        // back on when the bad value arrives.
        Preferences.SetInt("som_carro5_0", 3);
        Preferences.SetInt("somPortaFrente_carro5_0", 1);
        Preferences.SetInt("somPortaTras_carro5_0", 2);
        var car = BuildCar(5);
        Host.Step(1);
        Settle();
        var before = Look(car);
        Log.ClearRecent();

        // The bad value goes straight into the store after a good start, and Init then reads it as
        // a new start would.
        Preferences.SetInt(key, value);
        // With skin 99 the box is looked up under som_carro5_99, so its value 3 is copied there
        // from som_carro5_0. Otherwise the box and linings would change for lack of a save and
        // blur the result.
        if (key.StartsWith("skinCarro", StringComparison.Ordinal))
        {
            // The skin number picks the key set: keep the other parts' keys in view.
            foreach (var k in new[] { "som_carro5_", "somPortaFrente_carro5_", "somPortaTras_carro5_" })
                Preferences.SetInt(k + value, Preferences.GetInt(k + "0"));
        }
        car.Init();
        Settle(0.5f);

        Assert.True(Log.Contains("SPRITE NAO CARREGADA"), what);
        // For the wheel case this means roda/3 stays on the car while the save still says 500.
        // Start-up writes some values back, so the next check also catches an index that was
        // clamped or reset on the way.
        Assert.Equal(before, Look(car));
        Assert.Equal(value, Preferences.GetInt(key));
        Assert.Empty(Problems);
    }
}
