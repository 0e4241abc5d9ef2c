/*
 * Pins down the sequence of work a car does when it starts, by recording its operations and its
 * save accesses in one shared list and comparing that list entry by entry. FirstFrame builds the
 * car, records a single frame and returns the log; one test uses it for an ordinary car and one
 * for the tow truck. Because the comparison is exact, an added, dropped or moved step fails, so a
 * deliberate change to the start-up has to be made in the expected list as well. The last two
 * tests cover what lies around that frame: the deferred loads after it, and the state that
 * creation leaves before it.
 */
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>The start-up reads, saves and calls in their fixed order, for a car and for the tow truck.</summary>
public sealed class CarInitOrderTests : CarTest
{
    /// <summary>Every operation the car starts and every key it reads or writes during its first frame.</summary>
    List<string> FirstFrame(int id, bool caminhao)
    {
        // The car's operations and the store's "get" and "set" lines go to the same list, which is
        // what makes their order relative to each other visible.
        var log = new List<string>();
        var car = BuildCar(id, caminhao, c => c.traceOperacao = log.Add);
        // Store logging is switched on only after BuildCar, so reads made during creation are not
        // recorded, and off again before the assertions.
        Store.Log = log;
        Host.Step(1);
        Store.Log = null;
        Assert.Same(car, Carro.Instance);
        return log;
    }

    [Fact]
    public void A_car_reads_its_saved_skin_first_then_every_part_under_that_skin_in_order()
    {
        // Skin 2 turns the key suffix into 5_2. The skin must be read first because its number is
        // part of the other keys: read later, the paint would come from corCarro5_0 instead of
        // corCarro5_2.
        Preferences.SetInt("skinCarro5", 2);
        Preferences.SetInt("som_carro5_2", 3);
        Preferences.SetInt("LedSomcarro5_2", 1);
        const string s = "5_2";
        // Most saved values are read first and applied afterwards. Where a part is also written,
        // as with the wheel, the "set" stands between the change and its Aplicar step, so start-up
        // saves the value back before showing it. Keys are compared letter for letter, including
        // CorCarro_Glossines beside CorRoda_Glossiness, so respelling one breaks the match.
        string[] expected =
        [
            "Init",
            "get skinCarro5", "get InteriorCarro" + s, "ColocarTexturaCarro",
            "get FrontSuspensionsDistance_" + s, "get RearSuspensionsDistance_" + s, "get FrontCamber_" + s, "get RearCamber_" + s,
            "get corCarro" + s, "get CorCarro_Glossines" + s, "get CorCarro_Metallic" + s,
            "get corRoda" + s, "get CorRoda_Glossiness" + s, "get CorRoda_Metallic" + s,
            "get roda_carro" + s, "get TamanhoRoda" + s,
            "get corVidro" + s, "get alfa_" + s, "get corFarol" + s,
            "get DecalqueCarro" + s, "get CorDecalqueCarro" + s,
            "get som_carro" + s, "get TexturaCaixaSomCarro" + s, "get TexturaCornetaSomCarro" + s, "get TexturaTwisterSomCarro" + s, "get TexturaAltoFalanteCarro" + s,
            "get RoncoCarro" + s,
            "get Neoncarro" + s, "get CorNeonCarro" + s,
            "get LedSomcarro" + s, "get CorLedSomCarro" + s,
            "get somPortaFrente_carro" + s, "get somPortaTras_carro" + s,
            "NeonCarro", "NeonCarroAplicar",
            "get TracaoCarro" + s,
            "LigarDesligarShaderCarro",
            "ColocarDecalqueCarro",
            "get EngateCarro" + s,
            "get BandeiraCarroFl" + s, "get BandeiraCarroFr" + s, "get NumBandeiraCarro" + s,
            "InstalarBandeiraFl", "InstalarBandeiraFlAplicar", "InstalarBandeiraFr", "InstalarBandeiraFrAplicar", "NumBandeiraAplicar",
            "MudarCorCarro", "MudarCorVidroAplicar", "ControleSujeiraCarro",
            "MudarRodaCarro", "set roda_carro" + s, "MudarRodaCarroAplicar",
            "InstanciarRoncoCarro", "get TurboCarro" + s,
            "MudarSomPortaMala", "set som_carro" + s, "InstanciarCaixaDeSom",
            "VerificarLonaSomCarro", "AtivarMeshRenderLedSom", "LedSomCarroAplicar",
            "MudarTexturaSomCarro", "set TexturaCaixaSomCarro" + s,
            "MudarTexturaSomCarro", "set TexturaCornetaSomCarro" + s,
            "MudarTexturaSomCarro", "set TexturaTwisterSomCarro" + s,
            "MudarTexturaSomCarro", "set TexturaAltoFalanteCarro" + s,
            "MudarForroPortaFrente", "set somPortaFrente_carro" + s, "MudarForroPortaFrenteAplicar",
            "MudarForroPortaTras", "set somPortaTras_carro" + s, "MudarForroPortaTrasAplicar",
            "RetrovisorAplicar",
            "MudarTracao", "set TracaoCarro" + s, "MudarTracaoAplicar",
            "EngateCarro", "EngateCarroAplicar",
        ];
        Assert.Equal(expected, FirstFrame(5, caminhao: false));
    }

    [Fact]
    public void The_tow_truck_skips_wheels_sound_engine_sound_neon_decal_and_linings()
    {
        // Nothing is saved for this id, so the skin falls back to 0 and the suffix is 200_0.
        const string s = "200_0";
        // This is not just the car's list with entries removed: the mirrors come before the paint,
        // and the flag keys are read after the paint instead of before it. The traction is the
        // only value written back.
        string[] expected =
        [
            "Init",
            "get skinCarro200", "get InteriorCarro" + s, "ColocarTexturaCarro",
            "get FrontSuspensionsDistance_" + s, "get RearSuspensionsDistance_" + s, "get FrontCamber_" + s, "get RearCamber_" + s,
            "get corCarro" + s, "get CorCarro_Glossines" + s, "get CorCarro_Metallic" + s,
            "get corVidro" + s, "get alfa_" + s, "get corFarol" + s,
            "get TracaoCarro" + s,
            "RetrovisorAplicar",
            "MudarCorCarro", "MudarCorVidroAplicar", "ControleSujeiraCarro",
            "get BandeiraCarroFl" + s, "get BandeiraCarroFr" + s, "get NumBandeiraCarro" + s,
            "InstalarBandeiraFl", "InstalarBandeiraFlAplicar", "InstalarBandeiraFr", "InstalarBandeiraFrAplicar", "NumBandeiraAplicar",
            "MudarTracao", "set TracaoCarro" + s, "MudarTracaoAplicar",
        ];
        Assert.Equal(expected, FirstFrame(200, caminhao: true));
    }

    [Fact]
    public void The_deferred_work_follows_a_tenth_of_a_second_later_and_the_tow_truck_loads_no_lining()
    {
        var log = new List<string>();
        var truck = BuildCar(200, caminhao: true, c => c.traceOperacao = log.Add);
        Host.Step(1);
        // Drops the first frame's entries, so what follows can only come from the deferred work.
        log.Clear();
        Settle();
        Assert.Contains("ColocarTexturaCarroAplicar", log);
        Assert.Contains("ObjectTextureCarro", log);
        Assert.DoesNotContain("ObjectTextureForro", log);
        Assert.Contains("MudarCorCarroAplicar", log);
        Assert.DoesNotContain("ColocarDecalqueCarroAplicar", log);
        Assert.NotNull(truck.OperationHandleObjectTextureCarro);
        // The empty handle and objects show that the skipped parts were really not loaded or
        // built, not merely left out of the trace.
        Assert.Null(truck.OperationHandleObjectForroCarro);
        Assert.Null(truck.ronco.roncoObj);
        Assert.Null(truck.sonsCarro.caixaSomObj);
        Assert.Same(truck.carro.rigidCarro, truck.GetComponent<Rigidbody>());
        Assert.Equal(1200f, truck.carro.massRigid);
    }

    [Fact]
    public void Creation_takes_its_parts_hides_the_mounts_and_names_the_boxes_after_their_markers()
    {
        Carro? seen = null;
        // The planted entry proves that creation empties the list before filling it; the result
        // must be exactly Caixa0, Caixa1 and so on, in marker order.
        var car = BuildCar(5, configure: c => c.sonsCarro.sonsReference.Add("stale"));
        seen = car;
        Assert.Same(Save, car.saveController);
        Assert.Same(car.GameObject, car.carro.carroGameObject);
        Assert.Same(car.GetComponent<CarController>(), car.carro.physicsCarScript);
        Assert.Equal(Enumerable.Range(0, Caixas).Select(i => "Caixa" + i), car.sonsCarro.sonsReference);
        // No frame has run yet, so this is the state left by creation alone: the mounts are hidden
        // until the start shows them.
        Assert.False(car.ronco.roncos!.ActiveSelf);
        Assert.False(car.player.posPlayerMotoristaDentro!.GameObject.ActiveSelf);
        Host.Step(1);
        // The wheel animators are still due to be switched off: the call is scheduled during the
        // first frame but has not run yet.
        Assert.True(car.IsInvoking(car.DesativarAnimatorRodas));
        // The start shows them again (not the menu car).
        Assert.True(car.ronco.roncos.ActiveSelf);
        Assert.True(car.player.posPlayerMotoristaFora!.GameObject.ActiveSelf);
        // qtdSons and qtdRoncos hold the highest valid index, one less than the number of entries,
        // so a loop over them has to include the value itself.
        Assert.Equal(Caixas - 1, car.sonsCarro.qtdSons);
        Assert.Equal(RoncosCount - 1, car.ronco.qtdRoncos);
        Assert.Equal(2, car.portas.qtdForros);
        // Each lining is moved under its door, so it swings along when the door opens.
        Assert.Same(car.portas.portaL!.Transform, car.portas.forrosL!.Transform.Parent);
        Assert.Same(car.portas.portaR02!.Transform, car.portas.forrosR02!.Transform.Parent);
        Assert.Same(seen, Carro.Instance);
        // A full second lets the delayed work run, so that errors raised there reach Problems as
        // well.
        Settle(1f);
        Assert.Empty(Problems);
    }
}
