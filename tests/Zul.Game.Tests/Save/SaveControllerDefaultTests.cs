/*
 * Checks how the save store answers when a value is missing and how it treats slot numbers that do
 * not belong to the method called. Two tables of named cases hold the accessors as delegates, and
 * the theories look a case up by name and run it against Save, with Store.Values showing what was
 * really written. Two further tests change the current car or trailer and show that their fields
 * supply defaults at the time of the read, and that the current car's skin is part of the key.
 * Expected defaults therefore depend on the fixture car and trailer as well as on the store.
 */
using Zul.Game.Save;

namespace Zul.Game.Tests.Save;

/// <summary>What the store reads with nothing saved, where those defaults come from, and slots outside a family.</summary>
public sealed class SaveControllerDefaultTests : SaveStoreTest
{
    /// <summary>
    /// Expected for the glass colour, a valid slot that has no default. It differs from the white
    /// returned for slots that are not colours, so the two cases cannot be confused.
    /// </summary>
    static readonly Color Clear = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Serves both as the real default of the headlights and as the neutral answer for a colour
    /// slot that does not exist.
    /// </summary>
    static readonly Color White = new(1f, 1f, 1f, 1f);

    // The fixture car has rodaPadrao 7, tamanhoPneu 6, roncoInicial 4, numTracao 2, offsets 0.125 / -0.0625;
    // the fixture trailer has tamanhoPneu 5.
    static readonly Dictionary<string, (Func<SaveController, object> Get, object Expected)> FreshInstall = new()
    {
        ["carro escolhido"] = (s => s.GetCarroEscolhido(), 0),
        ["player escolhido"] = (s => s.GetPlayerEscolhido(), 0),
        ["sem companheiro"] = (s => s.GetCompanheiroEscolhido(), 900),
        ["carretinha escolhida"] = (s => s.GetCarretinhaEscolhida(), 0),
        ["skin carro"] = (s => s.GetSkinCarro(5), 0),
        ["skin carretinha"] = (s => s.GetSkinCarretinha(1), 0),
        ["skin personagem"] = (s => s.GetSkinPersonagem(2), 0),
        ["roupa personagem"] = (s => s.GetRoupaPersonagem(2, 1), 0),

        ["carro 0 aberto"] = (s => s.GetPrecoCarro(0), 0),
        ["carro 1 fechado"] = (s => s.GetPrecoCarro(1), 1),
        ["carro 200 fechado"] = (s => s.GetPrecoCarro(200), 1),
        ["skin 0 aberta"] = (s => s.GetPrecoSkinCarro(5, 0), 0),
        ["skin 3 fechada"] = (s => s.GetPrecoSkinCarro(5, 3), 1),
        ["skin 1 do carro 0 fechada"] = (s => s.GetPrecoSkinCarro(0, 1), 1),
        ["player 0 fechado"] = (s => s.GetPrecoPlayer(0), 1),
        ["companheiro 0 fechado"] = (s => s.GetPrecoCompanheiro(0), 1),
        ["carretinha 0 aberta"] = (s => s.GetPrecoCarretinha(0), 0),
        ["carretinha 1 fechada"] = (s => s.GetPrecoCarretinha(1), 1),
        ["skin 0 da carretinha aberta"] = (s => s.GetPrecoSkinCarretinha(1, 0), 0),
        ["skin 2 da carretinha fechada"] = (s => s.GetPrecoSkinCarretinha(1, 2), 1),
        ["roupa fechada"] = (s => s.GetPrecoRoupaPersonagem(0, 0, 0), 1),

        ["roda do carro"] = (s => s.GetPeca(3, s.pecaCarro.roda), 7),
        ["ronco do carro"] = (s => s.GetPeca(3, s.pecaCarro.ronco), 4),
        ["pneu do carro"] = (s => s.GetPeca(3, s.pecaCarro.tamanhoRoda), 6),
        ["tracao do carro"] = (s => s.GetPeca(3, s.pecaCarro.tracao), 2),
        ["sem som"] = (s => s.GetPeca(3, s.pecaCarro.somPortaMala), 0),
        ["sem decalque"] = (s => s.GetPeca(3, s.pecaCarro.decalque), 0),
        ["sem neon"] = (s => s.GetPecaBool(3, s.pecaCarro.neon), false),
        ["sem turbo"] = (s => s.GetPecaBool(3, s.pecaCarro.turbo), false),
        ["aro"] = (s => s.GetPecaFloat(3, s.pecaCarro.tamanhoAro), 0f),
        ["offset dianteiro do carro"] = (s => s.GetPecaFloat(3, s.pecaCarro.offSetRoda_Dianteira), 0.125f),
        ["offset traseiro do carro"] = (s => s.GetPecaFloat(3, s.pecaCarro.offSetRoda_Traseira), -0.0625f),
        ["suspensao frente"] = (s => s.GetPecaFloat(3, s.pecaCarro.suspensaoFrente), 0.4f),
        ["suspensao tras"] = (s => s.GetPecaFloat(3, s.pecaCarro.suspensaoTras), 0.4f),
        ["cambagem"] = (s => s.GetPecaFloat(3, s.pecaCarro.cambagemFrente), 0f),
        ["tala"] = (s => s.GetPecaFloat(3, s.pecaCarro.talaRoda), 0f),

        ["cor carro vermelha"] = (s => s.GetCor(3, s.coresPeca.carro), new Color(1f, 0f, 0f, 1f)),
        ["cor roda cinza"] = (s => s.GetCor(3, s.coresPeca.roda), new Color(0.5f, 0.5f, 0.5f, 1f)),
        ["vidro sem padrao"] = (s => s.GetCor(3, s.coresPeca.vidro), Clear),
        ["farol branco"] = (s => s.GetCor(3, s.coresPeca.farol), White),
        ["led vermelho"] = (s => s.GetCor(3, s.coresPeca.ledSom), new Color(1f, 0f, 0f, 1f)),
        ["neon vermelho"] = (s => s.GetCor(3, s.coresPeca.neon), new Color(1f, 0f, 0f, 1f)),
        ["decalque preto"] = (s => s.GetCor(3, s.coresPeca.decalque), new Color(0f, 0f, 0f, 1f)),
        ["alfa vidro"] = (s => s.GetAlfaVidro(3), 0.5f),
        ["metalic carro"] = (s => s.GetMetalic(3, s.coresPeca.carro), 0.3f),
        ["metalic roda"] = (s => s.GetMetalic(3, s.coresPeca.roda), 0f),
        ["brilho carro"] = (s => s.GetSmoothnes(3, s.coresPeca.carro), 1f),
        ["brilho roda"] = (s => s.GetSmoothnes(3, s.coresPeca.roda), 0f),
        ["textura caixa"] = (s => s.GetTexturaSom(3, s.coresSom.corCaixa), 5),
        ["textura corneta"] = (s => s.GetTexturaSom(3, s.coresSom.corCorneta), 4),
        ["textura twister"] = (s => s.GetTexturaSom(3, s.coresSom.corTwister), 3),
        ["textura alto-falante"] = (s => s.GetTexturaSom(3, s.coresSom.AltoFalante), 0),

        ["carretinha roda"] = (s => s.GetPecaCarretinha(2, s.pecaCarretinha.roda), 0),
        ["carretinha pneu da carretinha"] = (s => s.GetPecaCarretinha(2, s.pecaCarretinha.tamanhoRoda), 5),
        ["carretinha led"] = (s => s.GetPecaCarretinhaBoll(2, s.pecaCarretinha.ledSom), false),
        ["carretinha suspencao"] = (s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.suspencaoCarretinha), 0.3f),
        ["carretinha tala"] = (s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.talaRoda), 0f),
        ["carretinha metalic roda"] = (s => s.GetMetalicCarretinha(2, s.coresPecaCarretinha.roda), 0.5f),
        ["carretinha metalic"] = (s => s.GetMetalicCarretinha(2, s.coresPecaCarretinha.carretinha), 0.3f),
        ["carretinha brilho roda"] = (s => s.GetSmoothnesCarretinha(2, s.coresPecaCarretinha.roda), 0.5f),
        ["carretinha brilho"] = (s => s.GetSmoothnesCarretinha(2, s.coresPecaCarretinha.carretinha), 1f),
        ["carretinha textura caixa"] = (s => s.GetTexturaSomCarretinha(2, s.coresSom.corCaixa), 5),
        ["carretinha textura corneta"] = (s => s.GetTexturaSomCarretinha(2, s.coresSom.corCorneta), 4),
        ["carretinha textura twister"] = (s => s.GetTexturaSomCarretinha(2, s.coresSom.corTwister), 3),
        ["carretinha textura alto-falante"] = (s => s.GetTexturaSomCarretinha(2, s.coresSom.AltoFalante), 0),
        ["carretinha cor"] = (s => s.GetCorCarretinha(2, s.coresPecaCarretinha.carretinha), new Color(0.5f, 0.5f, 0.5f, 1f)),
        ["carretinha cor roda"] = (s => s.GetCorCarretinha(2, s.coresPecaCarretinha.roda), new Color(0.5f, 0.5f, 0.5f, 1f)),
        ["carretinha cor led"] = (s => s.GetCorCarretinha(2, s.coresPecaCarretinha.ledSom), new Color(1f, 0f, 0f, 1f)),

        ["qualidade"] = (s => s.GetQualidade(), 3),
        ["resolucao"] = (s => s.GetResolucao(), 3),
        ["controles"] = (s => s.GetControles(), 0),
        ["acelerador"] = (s => s.GetAcelerador(), 0),
        ["cambio manual"] = (s => s.GetCambioManual(), false),
        ["fps"] = (s => s.GetFPSShow(), false),
        ["alto-falante realista"] = (s => s.GetAltoFalanteRealista(), false),
        ["retrovisores realistas"] = (s => s.GetRetrovisoresRealistas(), false),
        ["volume ronco"] = (s => s.GetVolumeRoncoCarro(), 0.405f),
        ["volume efeitos"] = (s => s.GetVolumeEfeitosSonoros(), 0f),
    };

    /// <summary>
    /// Only the names go to xUnit, because delegates cannot be serialised as test data; each name
    /// then shows up as its own case. MemberData needs a public member, while the table itself can
    /// stay private. Names must be unique: the table is filled through the indexer, so a repeated
    /// name would silently replace the earlier row and drop its check.
    /// </summary>
    public static TheoryData<string> FreshInstallNames => new(FreshInstall.Keys);

    /// <summary>
    /// In the GetPreco rows 0 means open and 1 means closed. Car 0, trailer 0 and skin 0 start
    /// open, whereas character 0 and companion 0 start closed, so index 0 is not free in every
    /// family.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreshInstallNames))]
    public void A_fresh_install_reads_the_documented_default_and_writes_nothing(string name)
    {
        var (get, expected) = FreshInstall[name];
        // Both sides are boxed, so a row's expected value must have the getter's exact type: 0 for
        // an int, 0f for a float, false for a bool. Floats are compared without tolerance, which
        // works because the defaults are returned as they are and not calculated.
        Assert.Equal(expected, get(Save));
        // A read must not store the default it returns. If it did, wheel 7 would be fixed for car
        // 3 on first sight, and a later change of the car's own default would no longer be seen.
        Assert.Empty(Store.Values);
    }

    /// <summary>
    /// The id passed in selects the saved entry, but the fallback comes from whichever car or
    /// trailer is current, not from the one with that id.
    /// </summary>
    [Fact]
    public void Defaults_taken_from_the_current_car_and_trailer_are_read_at_the_moment_of_the_call()
    {
        var p = Save.pecaCarro;
        // This read before the changes matters: a store that cached its first answer would keep
        // returning 7 below.
        Assert.Equal(7, Save.GetPeca(3, p.roda));
        // Each field gets a value other than the fixture's, for example wheel 7 to 9, tyre 6 to 12
        // and front offset 0.125 to 0.5, so an old default cannot pass for a new one.
        Car.rodas.rodaPadrao = 9;
        Car.ronco.roncoInicial = 1;
        Car.rodas.tamanhoPneu = 12;
        Car.carro.numTracao = 3;
        Car.rodas.posRodaFrenteInit = 0.5f;
        Car.rodas.posRodaTrasInit = 0.25f;
        Trailer.rodas.tamanhoPneu = 8;

        Assert.Equal(9, Save.GetPeca(3, p.roda));
        Assert.Equal(1, Save.GetPeca(3, p.ronco));
        Assert.Equal(12, Save.GetPeca(3, p.tamanhoRoda));
        Assert.Equal(3, Save.GetPeca(3, p.tracao));
        Assert.Equal(0.5f, Save.GetPecaFloat(3, p.offSetRoda_Dianteira));
        Assert.Equal(0.25f, Save.GetPecaFloat(3, p.offSetRoda_Traseira));
        // The trailer's tyre size follows the trailer's field, now 8, and not the car's, now 12.
        Assert.Equal(8, Save.GetPecaCarretinha(2, Save.pecaCarretinha.tamanhoRoda));

        // A stored value wins over the car's default.
        Save.SetPeca(3, p.roda, 0);
        // The stored value is 0 on purpose: a store that took 0 for "nothing saved" would return
        // the new default 4 here.
        Car.rodas.rodaPadrao = 4;
        Assert.Equal(0, Save.GetPeca(3, p.roda));
    }

    /// <summary>
    /// Shows that saved parts belong to a car id and a skin together, with the skin taken from the
    /// current car and not from an argument.
    /// </summary>
    [Fact]
    public void A_newly_created_car_becomes_current_and_its_skin_and_defaults_are_used()
    {
        // Written while the fixture car is current, so 11 is filed under that car's skin.
        Save.SetPeca(3, Save.pecaCarro.roda, 11);
        // Creating the car is enough to make it current; no SetInstance call is needed. Its id is
        // 3, the same as in the calls around it, so only the skin can separate the two sets of
        // entries.
        var other = NewCar(idCarro: 3, numSkin: 2);
        other.rodas.rodaPadrao = 14;

        // Nothing is saved for skin 2 yet, so the answer is the new car's default 14 and not the
        // 11 saved before.
        Assert.Equal(14, Save.GetPeca(3, Save.pecaCarro.roda));
        Save.SetPeca(3, Save.pecaCarro.roda, 15);
        // The key is built from the part, the car id and the skin: wheel, car 3, skin 2. Changing
        // this format would make existing saves unreadable, as values would be looked up under
        // other names.
        Assert.True(Store.Values.ContainsKey("roda_carro3_2"));

        // Makes the fixture car current again. Its entry still holds 11, which shows that the 15
        // went to a separate key.
        Car.SetInstance();
        Assert.Equal(11, Save.GetPeca(3, Save.pecaCarro.roda));
    }

    /// <summary>
    /// A case has a setter, the matching getter and the value that getter must return for a slot it
    /// does not handle. The value set always differs from the neutral one (5 against 0, true
    /// against false, red against white), so a write that got through would also show in the read.
    /// The neutral value is no part default: tracao read as a float gives 0, although the same slot
    /// read as an int gives the car's 2.
    /// </summary>
    static readonly Dictionary<string, (Action<SaveController> Set, Func<SaveController, object> Get, object Neutral)> OutsideFamily = new()
    {
        // neon is a boolean slot, tracao an int slot, farol and vidro have no finish, 7 and 1 are no colour slot
        ["peca int com slot bool"] = (s => s.SetPeca(3, s.pecaCarro.neon, 5), s => s.GetPeca(3, s.pecaCarro.neon), 0),
        ["peca int com slot float"] = (s => s.SetPeca(3, s.pecaCarro.cambagemFrente, 5), s => s.GetPeca(3, s.pecaCarro.cambagemFrente), 0),
        ["peca bool com slot int"] = (s => s.SetPecaBoll(3, s.pecaCarro.roda, true), s => s.GetPecaBool(3, s.pecaCarro.roda), false),
        ["peca float com slot int"] = (s => s.SetPecaFloat(3, s.pecaCarro.tracao, 5f), s => s.GetPecaFloat(3, s.pecaCarro.tracao), 0f),
        ["peca float com slot 99"] = (s => s.SetPecaFloat(3, 99, 5f), s => s.GetPecaFloat(3, 99), 0f),
        ["cor slot 7"] = (s => s.SetCor(3, 7, Color.Red), s => s.GetCor(3, 7), White),
        ["cor slot negativo"] = (s => s.SetCor(3, -1, Color.Red), s => s.GetCor(3, -1), White),
        ["metalic vidro"] = (s => s.SetMetalic(3, s.coresPeca.vidro, 1f), s => s.GetMetalic(3, s.coresPeca.vidro), 0f),
        ["brilho farol"] = (s => s.SetSmoothnes(3, s.coresPeca.farol, 1f), s => s.GetSmoothnes(3, s.coresPeca.farol), 0f),
        ["textura 4"] = (s => s.SetTexturaSom(3, 4, 2), s => s.GetTexturaSom(3, 4), 0),
        ["carretinha int com slot led"] = (s => s.SetPecaCarretinha(2, s.pecaCarretinha.ledSom, 5), s => s.GetPecaCarretinha(2, s.pecaCarretinha.ledSom), 0),
        ["carretinha bool com slot roda"] = (s => s.SetPecaCarretinhaBoll(2, s.pecaCarretinha.roda, true), s => s.GetPecaCarretinhaBoll(2, s.pecaCarretinha.roda), false),
        ["carretinha float com slot roda"] = (s => s.SetPecaCarretinhaFloat(2, s.pecaCarretinha.roda, 5f), s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.roda), 0f),
        ["carretinha metalic led"] = (s => s.SetMetalicCarretinha(2, s.coresPecaCarretinha.ledSom, 1f), s => s.GetMetalicCarretinha(2, s.coresPecaCarretinha.ledSom), 0f),
        ["carretinha brilho slot 1"] = (s => s.SetSmoothnesCarretinha(2, 1, 1f), s => s.GetSmoothnesCarretinha(2, 1), 0f),
        ["carretinha textura 4"] = (s => s.SetTexturaSomCarretinha(2, 4, 2), s => s.GetTexturaSomCarretinha(2, 4), 0),
        ["carretinha cor slot 1"] = (s => s.SetCorCarretinha(2, 1, Color.Red), s => s.GetCorCarretinha(2, 1), White),
    };

    /// <summary>
    /// As with the other table, the names are the test data and the delegates are looked up inside
    /// the theory, so a new row needs a name not yet used.
    /// </summary>
    public static TheoryData<string> OutsideFamilyNames => new(OutsideFamily.Keys);

    /// <summary>
    /// Both calls must also return normally: an exception for a foreign slot number fails the case
    /// just as a stored value would.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutsideFamilyNames))]
    public void A_slot_outside_the_family_writes_nothing_and_reads_the_neutral_value(string name)
    {
        var (set, get, neutral) = OutsideFamily[name];
        set(Save);
        // Checked before the read, so that anything found in the store can only have come from the
        // setter.
        Assert.Empty(Store.Values);
        // Compared as boxed values again, so a float case needs 0f and an int case 0.
        Assert.Equal(neutral, get(Save));
    }
}
