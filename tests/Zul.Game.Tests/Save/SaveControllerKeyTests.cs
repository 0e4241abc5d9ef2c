/*
 * Runs the save store's setters and getters from a table of cases and checks the exact key, kind
 * and value that a setter leaves in the in-memory store. Cases holds a setter, its getter and the
 * expected entry under a readable name; the two name lists feed the theories, which look the case
 * up again. One theory checks the write and the read back, the other repeats the car cases under a
 * second skin. The model number is passed as an argument, but the skin comes from the current car
 * or trailer, so tests change numSkin to move between keys. The remaining facts cover keys that
 * look alike or coincide.
 */
using Zul.Game.Save;

namespace Zul.Game.Tests.Save;

/// <summary>Which key each operation writes, with which kind and value, and that the get reads it back.</summary>
public sealed class SaveControllerKeyTests : SaveStoreTest
{
    /// <summary>One set operation (car 3 skin 0, trailer 2 skin 1), the key and value it must write, and the matching get.</summary>
    public sealed record KeyCase(Action<SaveController> Set, Func<SaveController, object> Get, string Key, PreferenceValue Stored, object Read)
    {
        /// <summary>The key carries the current car's skin number.</summary>
        public bool CarKey { get; init; }
    }

    /// <summary>
    /// Must stay above Cases. Static fields are initialised in textual order, and Colour copies
    /// Paint into each case while Cases is being built; further down, the cases would expect a
    /// zeroed colour. The four channels differ from one another, so a swapped pair would show up.
    /// </summary>
    static readonly Color Paint = new(0.5f, 0.25f, 0f, 1f);

    // (0.5, 0.25, 0, 1): tag 00 | 00 00 00 3F | 00 00 80 3E | 00 00 00 00 | 00 00 80 3F
    const string PaintText = "AAAAAD8AAIA+AAAAAAAAgD8=";

    /// <summary>
    /// For ints the stored value and the value read back are the same number, so one argument fills
    /// both Stored and Read.
    /// </summary>
    static KeyCase Int(Action<SaveController> set, Func<SaveController, object> get, string key, int value) =>
        new(set, get, key, PreferenceValue.Of(value), value);

    /// <summary>
    /// Same shape as Int, but PreferenceValue.Of receives a float, so the expected entry is of the
    /// float kind. A setter that stored a rounded or converted int would not match.
    /// </summary>
    static KeyCase Float(Action<SaveController> set, Func<SaveController, object> get, string key, float value) =>
        new(set, get, key, PreferenceValue.Of(value), value);

    /// <summary>
    /// Stored and Read differ here: true is kept as the int 1 and must come back as a bool. The
    /// setter lambda therefore has to pass true; writing false is covered in the encoding tests.
    /// </summary>
    static KeyCase Bool(Action<SaveController> set, Func<SaveController, object> get, string key) =>
        new(set, get, key, PreferenceValue.Of(1), true);

    /// <summary>
    /// Expects the Base64 text in the store and the Color from the getter. It takes no colour
    /// argument, so the setter lambda has to write Paint itself, or both expectations fail.
    /// </summary>
    static KeyCase Colour(Action<SaveController> set, Func<SaveController, object> get, string key) =>
        new(set, get, key, PreferenceValue.Of(PaintText), Paint);

    /// <summary>
    /// To add an operation, add one entry here and both theories pick it up. Names must be unique:
    /// the indexer form overwrites an earlier entry of the same name without an error, and that
    /// case would silently stop running. Car cases must use model 3, have a key ending in "_0" and
    /// set CarKey, because the skin theory cuts those last two characters off. Key spellings are
    /// irregular (Neoncarro, RoncoCarro, FrontCamber_) and have to be matched literally, since a
    /// changed spelling would leave existing saves unread.
    /// </summary>
    static readonly Dictionary<string, KeyCase> Cases = new()
    {
        // Choices
        ["carro escolhido"] = Int(s => s.SetCarroEscolhido(5), s => s.GetCarroEscolhido(), "carro", 5),
        ["player escolhido"] = Int(s => s.SetPlayerEscolhido(2), s => s.GetPlayerEscolhido(), "Player", 2),
        ["companheiro escolhido"] = Int(s => s.SetCompanheiroEscolhido(3), s => s.GetCompanheiroEscolhido(), "Companheiro", 3),
        ["carretinha escolhida"] = Int(s => s.SetCarretinhaEscolhida(1), s => s.GetCarretinhaEscolhida(), "carretinhaEscolhida", 1),
        ["skin carro"] = Int(s => s.SetSkinCarro(12, 4), s => s.GetSkinCarro(12), "skinCarro12", 4),
        ["skin carretinha"] = Int(s => s.SetSkinCarretinha(2, 3), s => s.GetSkinCarretinha(2), "skinCarretinha2", 3),
        ["skin personagem"] = Int(s => s.SetSkinPersonagem(4, 1), s => s.GetSkinPersonagem(4), "SkinPersonagem_4", 1),
        ["roupa personagem"] = Int(s => s.SetRoupaPersonagem(1, 23, 7), s => s.GetRoupaPersonagem(1, 23), "RoupaPersonagem_123", 7),

        // Unlock state
        ["preco carro"] = Int(s => s.SetPrecoCarro(7, 0), s => s.GetPrecoCarro(7), "carro_7", 0),
        ["preco skin carro"] = Int(s => s.SetPrecoSkinCarro(7, 2, 0), s => s.GetPrecoSkinCarro(7, 2), "carro_7_Skin_2", 0),
        ["preco player"] = Int(s => s.SetPrecoPlayer(3, 0), s => s.GetPrecoPlayer(3), "Player_3", 0),
        ["preco companheiro"] = Int(s => s.SetPrecoCompanheiro(3, 0), s => s.GetPrecoCompanheiro(3), "Companheiro_3", 0),
        ["preco carretinha"] = Int(s => s.SetPrecoCarretinha(2, 0), s => s.GetPrecoCarretinha(2), "carretinha_2", 0),
        ["preco skin carretinha"] = Int(s => s.SetPrecoSkinCarretinha(2, 1, 0), s => s.GetPrecoSkinCarretinha(2, 1), "carretinha_2_Skin_1", 0),
        ["preco roupa"] = Int(s => s.SetPrecoRoupaPersonagem(1, 2, 3, 0), s => s.GetPrecoRoupaPersonagem(1, 2, 3), "PrecoRoupa_123", 0),

        // Car parts, int
        ["peca roda"] = Int(s => s.SetPeca(3, s.pecaCarro.roda, 11), s => s.GetPeca(3, s.pecaCarro.roda), "roda_carro3_0", 11) with { CarKey = true },
        ["peca somPortaMala"] = Int(s => s.SetPeca(3, s.pecaCarro.somPortaMala, 2), s => s.GetPeca(3, s.pecaCarro.somPortaMala), "som_carro3_0", 2) with { CarKey = true },
        ["peca forroPortaFrente"] = Int(s => s.SetPeca(3, s.pecaCarro.forroPortaFrente, 2), s => s.GetPeca(3, s.pecaCarro.forroPortaFrente), "somPortaFrente_carro3_0", 2) with { CarKey = true },
        ["peca forroPortaTras"] = Int(s => s.SetPeca(3, s.pecaCarro.forroPortaTras, 2), s => s.GetPeca(3, s.pecaCarro.forroPortaTras), "somPortaTras_carro3_0", 2) with { CarKey = true },
        ["peca ronco"] = Int(s => s.SetPeca(3, s.pecaCarro.ronco, 9), s => s.GetPeca(3, s.pecaCarro.ronco), "RoncoCarro3_0", 9) with { CarKey = true },
        ["peca tamanhoRoda"] = Int(s => s.SetPeca(3, s.pecaCarro.tamanhoRoda, 10), s => s.GetPeca(3, s.pecaCarro.tamanhoRoda), "TamanhoRoda3_0", 10) with { CarKey = true },
        ["peca tracao"] = Int(s => s.SetPeca(3, s.pecaCarro.tracao, 3), s => s.GetPeca(3, s.pecaCarro.tracao), "TracaoCarro3_0", 3) with { CarKey = true },
        ["peca interior"] = Int(s => s.SetPeca(3, s.pecaCarro.interior, 5), s => s.GetPeca(3, s.pecaCarro.interior), "InteriorCarro3_0", 5) with { CarKey = true },
        ["peca decalque"] = Int(s => s.SetPeca(3, s.pecaCarro.decalque, 5), s => s.GetPeca(3, s.pecaCarro.decalque), "DecalqueCarro3_0", 5) with { CarKey = true },
        ["peca numBandeira"] = Int(s => s.SetPeca(3, s.pecaCarro.numBandeira, 5), s => s.GetPeca(3, s.pecaCarro.numBandeira), "NumBandeiraCarro3_0", 5) with { CarKey = true },

        // Car parts, boolean
        ["bool neon"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.neon, true), s => s.GetPecaBool(3, s.pecaCarro.neon), "Neoncarro3_0") with { CarKey = true },
        ["bool ledSom"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.ledSom, true), s => s.GetPecaBool(3, s.pecaCarro.ledSom), "LedSomcarro3_0") with { CarKey = true },
        ["bool turbo"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.turbo, true), s => s.GetPecaBool(3, s.pecaCarro.turbo), "TurboCarro3_0") with { CarKey = true },
        ["bool engate"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.engate, true), s => s.GetPecaBool(3, s.pecaCarro.engate), "EngateCarro3_0") with { CarKey = true },
        ["bool bandeiraFr"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.bandeiraFr, true), s => s.GetPecaBool(3, s.pecaCarro.bandeiraFr), "BandeiraCarroFr3_0") with { CarKey = true },
        ["bool bandeiraFl"] = Bool(s => s.SetPecaBoll(3, s.pecaCarro.bandeiraFl, true), s => s.GetPecaBool(3, s.pecaCarro.bandeiraFl), "BandeiraCarroFl3_0") with { CarKey = true },

        // Car parts, float
        ["float tamanhoAro"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.tamanhoAro, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.tamanhoAro), "TamanhoAroRodaCarro3_0", 0.7f) with { CarKey = true },
        ["float offSetRoda_Dianteira"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.offSetRoda_Dianteira, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.offSetRoda_Dianteira), "OffsetRodaDianteira3_0", 0.7f) with { CarKey = true },
        ["float offSetRoda_Traseira"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.offSetRoda_Traseira, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.offSetRoda_Traseira), "OffsetRodaTraseira3_0", 0.7f) with { CarKey = true },
        ["float suspensaoFrente"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.suspensaoFrente, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.suspensaoFrente), "FrontSuspensionsDistance_3_0", 0.7f) with { CarKey = true },
        ["float suspensaoTras"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.suspensaoTras, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.suspensaoTras), "RearSuspensionsDistance_3_0", 0.7f) with { CarKey = true },
        ["float cambagemFrente"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.cambagemFrente, -2.5f), s => s.GetPecaFloat(3, s.pecaCarro.cambagemFrente), "FrontCamber_3_0", -2.5f) with { CarKey = true },
        ["float cambagemTras"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.cambagemTras, -2.5f), s => s.GetPecaFloat(3, s.pecaCarro.cambagemTras), "RearCamber_3_0", -2.5f) with { CarKey = true },
        ["float talaRoda"] = Float(s => s.SetPecaFloat(3, s.pecaCarro.talaRoda, 0.7f), s => s.GetPecaFloat(3, s.pecaCarro.talaRoda), "TalaRoda_3_0", 0.7f) with { CarKey = true },

        // Car colours
        ["cor carro"] = Colour(s => s.SetCor(3, s.coresPeca.carro, Paint), s => s.GetCor(3, s.coresPeca.carro), "corCarro3_0") with { CarKey = true },
        ["cor roda"] = Colour(s => s.SetCor(3, s.coresPeca.roda, Paint), s => s.GetCor(3, s.coresPeca.roda), "corRoda3_0") with { CarKey = true },
        ["cor vidro"] = Colour(s => s.SetCor(3, s.coresPeca.vidro, Paint), s => s.GetCor(3, s.coresPeca.vidro), "corVidro3_0") with { CarKey = true },
        ["cor farol"] = Colour(s => s.SetCor(3, s.coresPeca.farol, Paint), s => s.GetCor(3, s.coresPeca.farol), "corFarol3_0") with { CarKey = true },
        ["cor ledSom"] = Colour(s => s.SetCor(3, s.coresPeca.ledSom, Paint), s => s.GetCor(3, s.coresPeca.ledSom), "CorLedSomCarro3_0") with { CarKey = true },
        ["cor neon"] = Colour(s => s.SetCor(3, s.coresPeca.neon, Paint), s => s.GetCor(3, s.coresPeca.neon), "CorNeonCarro3_0") with { CarKey = true },
        ["cor decalque"] = Colour(s => s.SetCor(3, s.coresPeca.decalque, Paint), s => s.GetCor(3, s.coresPeca.decalque), "CorDecalqueCarro3_0") with { CarKey = true },

        // Car finishes and glass
        ["alfa vidro"] = Float(s => s.SetAlfaVidro(3, 0.2f), s => s.GetAlfaVidro(3), "alfa_3_0", 0.2f) with { CarKey = true },
        ["metalic carro"] = Float(s => s.SetMetalic(3, s.coresPeca.carro, 0.9f), s => s.GetMetalic(3, s.coresPeca.carro), "CorCarro_Metallic3_0", 0.9f) with { CarKey = true },
        ["metalic roda"] = Float(s => s.SetMetalic(3, s.coresPeca.roda, 0.9f), s => s.GetMetalic(3, s.coresPeca.roda), "CorRoda_Metallic3_0", 0.9f) with { CarKey = true },
        ["smoothnes carro"] = Float(s => s.SetSmoothnes(3, s.coresPeca.carro, 0.6f), s => s.GetSmoothnes(3, s.coresPeca.carro), "CorCarro_Glossines3_0", 0.6f) with { CarKey = true },
        ["smoothnes roda"] = Float(s => s.SetSmoothnes(3, s.coresPeca.roda, 0.6f), s => s.GetSmoothnes(3, s.coresPeca.roda), "CorRoda_Glossiness3_0", 0.6f) with { CarKey = true },

        // Car speaker textures
        ["textura caixa"] = Int(s => s.SetTexturaSom(3, s.coresSom.corCaixa, 8), s => s.GetTexturaSom(3, s.coresSom.corCaixa), "TexturaCaixaSomCarro3_0", 8) with { CarKey = true },
        ["textura corneta"] = Int(s => s.SetTexturaSom(3, s.coresSom.corCorneta, 8), s => s.GetTexturaSom(3, s.coresSom.corCorneta), "TexturaCornetaSomCarro3_0", 8) with { CarKey = true },
        ["textura twister"] = Int(s => s.SetTexturaSom(3, s.coresSom.corTwister, 8), s => s.GetTexturaSom(3, s.coresSom.corTwister), "TexturaTwisterSomCarro3_0", 8) with { CarKey = true },
        ["textura altoFalante"] = Int(s => s.SetTexturaSom(3, s.coresSom.AltoFalante, 8), s => s.GetTexturaSom(3, s.coresSom.AltoFalante), "TexturaAltoFalanteCarro3_0", 8) with { CarKey = true },

        // Trailer parts (no skin in the key)
        ["carretinha roda"] = Int(s => s.SetPecaCarretinha(2, s.pecaCarretinha.roda, 6), s => s.GetPecaCarretinha(2, s.pecaCarretinha.roda), "roda_carretinha2", 6),
        ["carretinha som"] = Int(s => s.SetPecaCarretinha(2, s.pecaCarretinha.som, 6), s => s.GetPecaCarretinha(2, s.pecaCarretinha.som), "som_carretinha2", 6),
        ["carretinha tamanhoRoda"] = Int(s => s.SetPecaCarretinha(2, s.pecaCarretinha.tamanhoRoda, 8), s => s.GetPecaCarretinha(2, s.pecaCarretinha.tamanhoRoda), "TamanhoRodaCarretinha_2", 8),
        ["carretinha ledSom"] = Bool(s => s.SetPecaCarretinhaBoll(2, s.pecaCarretinha.ledSom, true), s => s.GetPecaCarretinhaBoll(2, s.pecaCarretinha.ledSom), "LedSomCarretinha2"),
        ["carretinha tamanhoAro"] = Float(s => s.SetPecaCarretinhaFloat(2, s.pecaCarretinha.tamanhoAro, 0.4f), s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.tamanhoAro), "TamanhoAroRodaCarretinha2", 0.4f),
        ["carretinha talaRoda"] = Float(s => s.SetPecaCarretinhaFloat(2, s.pecaCarretinha.talaRoda, 0.4f), s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.talaRoda), "TalaRoda_2", 0.4f),
        ["carretinha suspencao"] = Float(s => s.SetPecaCarretinhaFloat(2, s.pecaCarretinha.suspencaoCarretinha, 0.1f), s => s.GetPecaCarretinhaFloat(2, s.pecaCarretinha.suspencaoCarretinha), "SuspencaoCarretinha_2", 0.1f),
        ["carretinha metalic roda"] = Float(s => s.SetMetalicCarretinha(2, s.coresPecaCarretinha.roda, 0.9f), s => s.GetMetalicCarretinha(2, s.coresPecaCarretinha.roda), "CorRoda_Metallic_Carretinha2", 0.9f),
        ["carretinha metalic carretinha"] = Float(s => s.SetMetalicCarretinha(2, s.coresPecaCarretinha.carretinha, 0.9f), s => s.GetMetalicCarretinha(2, s.coresPecaCarretinha.carretinha), "CorCarretinha_Metallic_Carretinha2", 0.9f),
        ["carretinha smoothnes roda"] = Float(s => s.SetSmoothnesCarretinha(2, s.coresPecaCarretinha.roda, 0.2f), s => s.GetSmoothnesCarretinha(2, s.coresPecaCarretinha.roda), "CorRoda_Glossiness_Carretinha2", 0.2f),
        ["carretinha smoothnes carretinha"] = Float(s => s.SetSmoothnesCarretinha(2, s.coresPecaCarretinha.carretinha, 0.2f), s => s.GetSmoothnesCarretinha(2, s.coresPecaCarretinha.carretinha), "CorCarretinha_Glossiness_Carretinha2", 0.2f),
        ["carretinha textura caixa"] = Int(s => s.SetTexturaSomCarretinha(2, s.coresSom.corCaixa, 9), s => s.GetTexturaSomCarretinha(2, s.coresSom.corCaixa), "TexturaCaixaSomCarretinha2", 9),
        ["carretinha textura corneta"] = Int(s => s.SetTexturaSomCarretinha(2, s.coresSom.corCorneta, 9), s => s.GetTexturaSomCarretinha(2, s.coresSom.corCorneta), "TexturaCornetaSomCarretinha2", 9),
        ["carretinha textura twister"] = Int(s => s.SetTexturaSomCarretinha(2, s.coresSom.corTwister, 9), s => s.GetTexturaSomCarretinha(2, s.coresSom.corTwister), "TexturaTwisterSomCarretinha2", 9),
        ["carretinha textura altoFalante"] = Int(s => s.SetTexturaSomCarretinha(2, s.coresSom.AltoFalante, 9), s => s.GetTexturaSomCarretinha(2, s.coresSom.AltoFalante), "TexturaAltoFalanteSomCarretinha2", 9),

        // Trailer colours: the current trailer's skin (1) after the model
        ["carretinha cor carretinha"] = Colour(s => s.SetCorCarretinha(2, s.coresPecaCarretinha.carretinha, Paint), s => s.GetCorCarretinha(2, s.coresPecaCarretinha.carretinha), "corCarretinha2_1"),
        ["carretinha cor roda"] = Colour(s => s.SetCorCarretinha(2, s.coresPecaCarretinha.roda, Paint), s => s.GetCorCarretinha(2, s.coresPecaCarretinha.roda), "corRodaCarretinha2_1"),
        ["carretinha cor ledSom"] = Colour(s => s.SetCorCarretinha(2, s.coresPecaCarretinha.ledSom, Paint), s => s.GetCorCarretinha(2, s.coresPecaCarretinha.ledSom), "CorLedSomCarretinha2_1"),

        // Options
        ["qualidade"] = Int(s => s.SetQualidade(1), s => s.GetQualidade(), "Qualidade", 1),
        ["resolucao"] = Int(s => s.SetResolucao(1), s => s.GetResolucao(), "Resolucao", 1),
        ["controles"] = Int(s => s.SetControles(s.controles.joystick), s => s.GetControles(), "TipoControle", 3),
        ["acelerador"] = Int(s => s.SetAcelerador(s.acelerador.aceleradorSlide), s => s.GetAcelerador(), "TipoAcelerador", 1),
        ["cambio manual"] = Bool(s => s.SetCambioManual(true), s => s.GetCambioManual(), "CambioManual"),
        ["fps"] = Bool(s => s.SetShowFPS(true), s => s.GetFPSShow(), "fpsShow"),
        ["alto-falante realista"] = Bool(s => s.SetAltoFalanteRealista(true), s => s.GetAltoFalanteRealista(), "SomRealista"),
        ["retrovisores realistas"] = Bool(s => s.SetRetrovisoresRealistas(true), s => s.GetRetrovisoresRealistas(), "RetrovisoresRealista"),
        ["volume ronco"] = Float(s => s.SetVolumeRoncoCarro(0.8f), s => s.GetVolumeRoncoCarro(), "VolumeRoncoCarro", 0.8f),
        ["volume efeitos"] = Float(s => s.SetVolumeEfeitosSonoros(0.8f), s => s.GetVolumeEfeitosSonoros(), "VolumeEfeitoSonoro", 0.8f),
    };

    /// <summary>
    /// Passes names rather than the cases themselves: a KeyCase holds delegates, which xUnit can't
    /// serialise, while strings let each case appear as its own test. Being a property, it is
    /// evaluated on access, after Cases has been filled.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Keeps only the cases flagged CarKey. Trailer colours also depend on a skin, but on the
    /// trailer's, so they are left out here and have their own test at the end of the class.
    /// </summary>
    public static TheoryData<string> CarCaseNames => new(Cases.Where(c => c.Value.CarKey).Select(c => c.Key));

    /// <summary>
    /// Starts from the empty store built by the base class for each case, so whatever is in it
    /// afterwards was written by this one setter.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_operation_writes_its_one_key_with_its_kind_and_reads_it_back(string name)
    {
        var c = Cases[name];
        c.Set(Save);

        // Fails if the setter wrote nothing or touched a second key, which comparing the expected
        // key alone would not reveal.
        var (key, stored) = OnlyEntry();
        Assert.Equal(c.Key, key);
        // Compares against a PreferenceValue built from an int, a float or a string, so the way a
        // value is saved is pinned down and not just what the getter makes of it.
        Assert.Equal(c.Stored, stored);
        // Runs last, after the raw entry has been checked, so a failure here points to the getter
        // and not to the write.
        Assert.Equal(c.Read, c.Get(Save));
    }

    /// <summary>
    /// The set and get delegates pass model 3 throughout; only numSkin on the current car changes,
    /// so any difference in keys comes from the skin.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarCaseNames))]
    public void A_car_key_follows_the_current_cars_skin_and_the_new_skin_starts_from_defaults(string name)
    {
        var c = Cases[name];
        // Read before anything is stored, so this is the default for the case. It has to come
        // before the first Set.
        var fresh = c.Get(Save);
        c.Set(Save);

        // A two-digit skin shows that the whole number goes into the key and not just one digit.
        Car.carroSkin.numSkin = 12;
        // Skin 0 now has a saved value, but skin 12 has none, so the getter must give the default
        // again and not fall back to the other skin.
        Assert.Equal(fresh, c.Get(Save));
        c.Set(Save);

        // Dropping the last two characters removes "_0": "roda_carro3_0" becomes "roda_carro3" and
        // then "roda_carro3_12". Both sides are sorted because the order of the store's keys is
        // not part of the check.
        Assert.Equal(new[] { c.Key, c.Key[..^2] + "_12" }.Order(StringComparer.Ordinal), Store.Values.Keys.Order(StringComparer.Ordinal));
        // Going back to skin 0 must find the first value again, which shows that the write under
        // skin 12 left it alone.
        Car.carroSkin.numSkin = 0;
        Assert.Equal(c.Read, c.Get(Save));
    }

    /// <summary>
    /// Part numbers are only meaningful together with the method they are passed to. The int and
    /// float methods map the same number to different keys, so using the wrong one reaches another
    /// part without an error.
    /// </summary>
    [Fact]
    public void Car_tyre_width_and_wheel_share_a_slot_value_and_the_trailer_shares_the_tyre_width_prefix()
    {
        // States the coincidence the test depends on. If the two numbers were ever made different,
        // the rest would still pass but prove much less.
        Assert.Equal(Save.pecaCarro.roda, Save.pecaCarro.talaRoda);
        Save.SetPecaFloat(3, Save.pecaCarro.talaRoda, 0.7f);
        Save.SetPeca(3, Save.pecaCarro.roda, 11);
        // Uses trailer 3, although the current trailer is model 2, so that its number equals the
        // car's. The keys then differ only in the skin suffix: "TalaRoda_3" for the trailer and
        // "TalaRoda_3_0" for the car.
        Save.SetPecaCarretinhaFloat(3, Save.pecaCarretinha.talaRoda, 0.2f);

        // The expected list is not sorted by the code, so it must be written in ordinal order:
        // capitals before small letters, and a shorter key before a longer one that starts with
        // it.
        Assert.Equal(new[] { "TalaRoda_3", "TalaRoda_3_0", "roda_carro3_0" }, Store.Values.Keys.Order(StringComparer.Ordinal));
        // All three values are read after all three writes, so an overwrite between any of them
        // would show.
        Assert.Equal(0.7f, Save.GetPecaFloat(3, Save.pecaCarro.talaRoda));
        Assert.Equal(11, Save.GetPeca(3, Save.pecaCarro.roda));
        Assert.Equal(0.2f, Save.GetPecaCarretinhaFloat(3, Save.pecaCarretinha.talaRoda));
    }

    /// <summary>
    /// Pins down existing behaviour that callers must allow for: clothing numbers have to be chosen
    /// so that their joined digits stay distinct. Adding a separator would change the keys and
    /// orphan values already saved.
    /// </summary>
    [Fact]
    public void Clothing_numbers_are_joined_without_separators_so_different_triples_meet_on_one_key()
    {
        // 1, 23 and 4 join to "1234", and so do 12, 3 and 4, so the second triple reads the 0
        // saved for the first.
        Save.SetPrecoRoupaPersonagem(1, 23, 4, 0);
        Assert.Equal("PrecoRoupa_1234", OnlyEntry().Key);
        Assert.Equal(0, Save.GetPrecoRoupaPersonagem(12, 3, 4));
        // 1, 2 and 3 join to "123", which has not been written, so this reads the default price of
        // 1. It also shows that the 0 above came from the shared key and not from a default.
        Assert.Equal(1, Save.GetPrecoRoupaPersonagem(1, 2, 3));

        // Clears the price entry, because OnlyEntry below accepts exactly one key in the store.
        Store.DeleteAll();
        // The same effect with two numbers: 1 and 23 give "123", as do 12 and 3.
        Save.SetRoupaPersonagem(1, 23, 5);
        Assert.Equal("RoupaPersonagem_123", OnlyEntry().Key);
        Assert.Equal(5, Save.GetRoupaPersonagem(12, 3));
    }

    /// <summary>
    /// Changing a trailer's skin therefore changes its saved colours, while its wheels and other
    /// parts stay as they were.
    /// </summary>
    [Fact]
    public void Trailer_colour_keys_follow_the_current_trailers_skin_while_its_other_keys_do_not()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        // Written under the skin the base class gives the trailer, 1, hence the key
        // "corCarretinha2_1".
        Save.SetCorCarretinha(2, Save.coresPecaCarretinha.carretinha, red);
        Save.SetPecaCarretinha(2, Save.pecaCarretinha.roda, 6);

        // Changes the current trailer in place. The store reads numSkin at the time of each call,
        // so the next colour call already uses skin 4.
        Trailer.carretinhaSkin.numSkin = 4;
        // Nothing is saved for skin 4 yet, so the getter returns the store's default trailer
        // colour and not the red saved for skin 1.
        Assert.Equal(Save.corCarretinhaPadrao, Save.GetCorCarretinha(2, Save.coresPecaCarretinha.carretinha));
        Assert.Equal(6, Save.GetPecaCarretinha(2, Save.pecaCarretinha.roda));
        Save.SetCorCarretinha(2, Save.coresPecaCarretinha.carretinha, red);

        // Two colour entries, one per skin, but a single wheel entry without a skin. The expected
        // keys are listed in ordinal order to match the sorted side.
        Assert.Equal(new[] { "corCarretinha2_1", "corCarretinha2_4", "roda_carretinha2" }, Store.Values.Keys.Order(StringComparer.Ordinal));
    }
}
