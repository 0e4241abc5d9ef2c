/*
 * Turns a game setting into one entry of the preferences store and back. A car or trailer call
 * passes a model id and a slot number; a Prefixo method maps the slot to a key prefix, often with
 * its default, and the id and, where needed, the current skin are appended. A slot outside the
 * method's family gives null, so the setter writes nothing and the getter returns a fixed neutral
 * value. Car entries and trailer colours need a current Carro or Carretinha to exist first,
 * because the skin number comes from it. Flags are stored as 0 or 1 and colours as Base64 text,
 * through the helpers at the end.
 */
using System.Buffers.Binary;
using System.Globalization;
using Zul.Game.Vehicles;

namespace Zul.Game.Save;

/// <summary>
/// The save store: every choice, unlock, car and trailer customisation and option goes through here
/// into the preferences store under composed keys. Nothing is cached; every read asks the store.
/// Car keys carry the current car's skin number, trailer colour keys the current trailer's.
/// </summary>
public sealed class SaveController : Behaviour
{
    /// <summary>
    /// Assigned only by the Instance getter. Being static it can outlast the scene object it points
    /// to, which is why the getter tests that it is alive before returning it.
    /// </summary>
    static SaveController? instance;

    // Rear-view mirror pictures from the scene: a still picture, and the mirror camera's render target.
    // Typed loosely until the renderer provides a texture type.
    public object? retrovisorFake;
    public object? retrovisorRealista;

    /// <summary>
    /// Callers name slots through these table objects, for example pecaCarro.neon. Their members
    /// are readonly instance fields rather than constants, so they cannot serve as case labels;
    /// that is why the lookups below compare with if and conditional chains.
    /// </summary>
    public Controles controles = new();
    public Acelerador acelerador = new();
    public Peca pecaCarro = new();
    public CoresPeca coresPeca = new();
    public CoresSom coresSom = new();
    public PecaCarretinha pecaCarretinha = new();
    public CoresPecaCarretinha coresPecaCarretinha = new();

    /// <summary>
    /// The colour and texture defaults are read at the moment of a Get call whose key is missing.
    /// They are not written to the store, so a changed default shows up at once for every setting
    /// the player has not saved.
    /// </summary>
    public Color corCarroPadrao = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Shared by car and trailer: GetCor and PrefixoCorCarretinha both fall back to it for the
    /// wheel slot, so changing it affects both. The same holds for corLedPadrao.
    /// </summary>
    public Color corRodaPadrao = new(0.5f, 0.5f, 0.5f, 1f);
    public Color corLedPadrao = new(1f, 0f, 0f, 1f);
    public Color corFarolCarroPadrao = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The four texture defaults apply to car speakers only; PrefixoTexturaSomCarretinha holds its
    /// own literal numbers for the trailer.
    /// </summary>
    public int texturaCaixaPadrao = 5;
    public int texturaCornetaPadrao = 4;
    public int texturaTwisterPadrao = 3;
    public int texturaAltoFalantePadrao = 0;
    public Color corCarretinhaPadrao = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The save store of the loaded scenes: the cached one while it lives, otherwise the first active
    /// one found (and cached again). Null only when no scene holds one.
    /// </summary>
    public static SaveController? Instance
    {
        get
        {
            // When the search finds nothing the field becomes null, so the next read searches
            // again, and a store that appears later is still picked up.
            if (!instance.IsAlive()) instance = FindFirstObjectByType<SaveController>();
            return instance;
        }
    }

    // ---- Slot tables -------------------------------------------------------------------------

    /// <summary>Car part slots.</summary>
    public sealed class Peca
    {
        /// <summary>
        /// One numbering covers three families: whole numbers (GetPeca), flags (GetPecaBool) and
        /// floats (GetPecaFloat). The method must match the slot: GetPeca with neon returns 0 and
        /// SetPeca with neon stores nothing. The slot number does not enter the key, only the
        /// prefix chosen for it does.
        /// </summary>
        public readonly int roda = 0;
        public readonly int somPortaMala = 1;
        public readonly int ronco = 2;
        public readonly int forroPortaFrente = 3;
        public readonly int neon = 4;
        public readonly int ledSom = 5;
        public readonly int tamanhoAro = 6;
        public readonly int offSetRoda_Dianteira = 7;
        public readonly int offSetRoda_Traseira = 8;
        public readonly int tamanhoRoda = 9;
        public readonly int suspensaoFrente = 10;
        public readonly int suspensaoTras = 11;
        public readonly int cambagemFrente = 12;
        public readonly int cambagemTras = 13;
        /// <summary>Same value as <see cref="roda"/>: only used with the float operations.</summary>
        public readonly int talaRoda = 0;
        /// <summary>
        /// Slot 14 stands apart from forroPortaFrente, slot 3, but both belong to the whole-number
        /// family and get separate keys.
        /// </summary>
        public readonly int forroPortaTras = 14;
        public readonly int tracao = 15;
        public readonly int turbo = 16;
        public readonly int interior = 17;
        public readonly int decalque = 18;
        public readonly int engate = 19;
        public readonly int bandeiraFr = 20;
        public readonly int bandeiraFl = 21;
        public readonly int numBandeira = 22;
    }

    /// <summary>Car colour slots.</summary>
    public sealed class CoresPeca
    {
        /// <summary>
        /// Roda and carro also select the finish in the metallic and smoothness methods; the
        /// remaining colour slots have no finish, so those methods return 0 for them.
        /// </summary>
        public readonly int roda = 0;
        public readonly int carro = 1;
        public readonly int vidro = 2;
        public readonly int farol = 3;
        public readonly int neon = 4;
        public readonly int ledSom = 5;
        public readonly int decalque = 6;
    }

    /// <summary>Speaker texture slots, shared by car and trailer.</summary>
    public sealed class CoresSom
    {
        /// <summary>
        /// Both texture lookups compare against this one table, but their key prefixes differ, so a
        /// car's and a trailer's choices stay apart.
        /// </summary>
        public readonly int corCaixa = 0;
        public readonly int corCorneta = 1;
        public readonly int corTwister = 2;
        public readonly int AltoFalante = 3;
    }

    /// <summary>Trailer part slots.</summary>
    public sealed class PecaCarretinha
    {
        /// <summary>
        /// Split by type like the car slots: roda, som and tamanhoRoda are whole numbers, ledSom is
        /// a flag, and tamanhoAro, talaRoda and suspencaoCarretinha are floats.
        /// </summary>
        public readonly int roda = 0;
        public readonly int som = 1;
        public readonly int ledSom = 2;
        public readonly int tamanhoAro = 3;
        public readonly int tamanhoRoda = 4;
        public readonly int talaRoda = 5;
        public readonly int suspencaoCarretinha = 6;
    }

    /// <summary>Trailer colour slots (1 is not used).</summary>
    public sealed class CoresPecaCarretinha
    {
        /// <summary>
        /// These numbers are separate from PecaCarretinha's. A colour call with slot 3 means
        /// carretinha, while a float part call with slot 3 means tamanhoAro.
        /// </summary>
        public readonly int roda = 0;
        public readonly int ledSom = 2;
        public readonly int carretinha = 3;
    }

    /// <summary>Control schemes, stored under "TipoControle".</summary>
    public sealed class Controles
    {
        /// <summary>
        /// Zero is also what GetControles returns when nothing is saved, so seta is the scheme of a
        /// fresh save.
        /// </summary>
        public readonly int seta = 0;
        public readonly int volante = 1;
        public readonly int acelerometro = 2;
        public readonly int joystick = 3;
    }

    /// <summary>Throttle styles, stored under "TipoAcelerador".</summary>
    public sealed class Acelerador
    {
        /// <summary>
        /// Zero is also GetAcelerador's default, so a fresh save uses the normal style.
        /// </summary>
        public readonly int aceleradorNormal = 0;
        public readonly int aceleradorSlide = 1;
    }

    /// <summary>Keys that other components read and write directly in the preferences store.</summary>
    public static class ChavesDiretas
    {
        /// <summary>
        /// No method of this class touches these entries. The strings are the stored key names, so
        /// changing one cuts readers off from values saved under the old name.
        /// </summary>
        public const string tipoAds = "tipoAds";
        public const string numPlayerMusica = "numPlayerMusica";
        public const string MusicMenu = "MusicMenu";
        public const string TurboInstagram = "TurboInstagram";
        public const string Resolucao_Largura = "Resolucao_Largura";
        public const string Resolucao_Altura = "Resolucao_Altura";
        public const string initResolucao = "initResolucao";
        public const string idioma = "idioma";
    }

    // ---- Choices -----------------------------------------------------------------------------

    public void SetCarroEscolhido(int idCarro) => Preferences.SetInt("carro", idCarro);
    /// <summary>
    /// Car 0 is the choice of a fresh save. It is also the model that counts as unlocked without an
    /// entry and the one SpawnController falls back to when an id has no template.
    /// </summary>
    public int GetCarroEscolhido() => Preferences.GetInt("carro", 0);

    public void SetPlayerEscolhido(int idPlayer) => Preferences.SetInt("Player", idPlayer);
    public int GetPlayerEscolhido() => Preferences.GetInt("Player", 0);

    /// <summary>900 means no companion.</summary>
    public void SetCompanheiroEscolhido(int idPlayer) => Preferences.SetInt("Companheiro", idPlayer);
    /// <summary>
    /// The default has to stay equal to SpawnController.SemCompanheiro, which that class uses when
    /// there is no save store at all; both stand for the same absent companion.
    /// </summary>
    public int GetCompanheiroEscolhido() => Preferences.GetInt("Companheiro", 900);

    public void SetCarretinhaEscolhida(int idCarretinha) => Preferences.SetInt("carretinhaEscolhida", idCarretinha);
    public int GetCarretinhaEscolhida() => Preferences.GetInt("carretinhaEscolhida", 0);

    /// <summary>
    /// Only records the choice for that model. Composed car keys take their skin from the live
    /// car's carroSkin.numSkin, so saving a new skin here does not by itself move other reads and
    /// writes to that skin's entries.
    /// </summary>
    public void SetSkinCarro(int idCarro, int nunSkin) => Preferences.SetInt("skinCarro" + Num(idCarro), nunSkin);
    public int GetSkinCarro(int idCarro) => Preferences.GetInt("skinCarro" + Num(idCarro), 0);

    /// <summary>
    /// As with cars, this stores the choice only; trailer colour keys follow the live trailer's
    /// carretinhaSkin.numSkin.
    /// </summary>
    public void SetSkinCarretinha(int idCarretinha, int nunSkin) => Preferences.SetInt("skinCarretinha" + Num(idCarretinha), nunSkin);
    public int GetSkinCarretinha(int idCarretinha) => Preferences.GetInt("skinCarretinha" + Num(idCarretinha), 0);

    public void SetSkinPersonagem(int idPlayer, int meshSkin) => Preferences.SetInt("SkinPersonagem_" + Num(idPlayer), meshSkin);
    public int GetSkinPersonagem(int idPlayer) => Preferences.GetInt("SkinPersonagem_" + Num(idPlayer), 0);

    // The two numbers are joined without a separator, as the save format has always done.
    public void SetRoupaPersonagem(int idPlayer, int meshSkin, int numRoupa) =>
        Preferences.SetInt("RoupaPersonagem_" + Num(idPlayer) + Num(meshSkin), numRoupa);
    /// <summary>
    /// Player 2 with mesh 1 reads "RoupaPersonagem_21"; outfit 0 is the answer when nothing was
    /// saved. The setter must build the key in the same order.
    /// </summary>
    public int GetRoupaPersonagem(int idPlayer, int meshSkin) =>
        Preferences.GetInt("RoupaPersonagem_" + Num(idPlayer) + Num(meshSkin), 0);

    // ---- Unlock state (0 = unlocked, anything else locked) -----------------------------------

    public void SetPrecoCarro(int idCarro, int valor) => Preferences.SetInt("carro_" + Num(idCarro), valor);
    /// <summary>
    /// Without an entry, model 0 reads as unlocked and the others as locked. Car 0 gives 0 and car
    /// 3 gives 1 until SetPrecoCarro(3, 0) is stored.
    /// </summary>
    public int GetPrecoCarro(int idCarro) => Preferences.GetInt("carro_" + Num(idCarro), idCarro == 0 ? 0 : 1);

    public void SetPrecoSkinCarro(int idCarro, int skin, int valor) =>
        Preferences.SetInt("carro_" + Num(idCarro) + "_Skin_" + Num(skin), valor);
    /// <summary>
    /// Skin 0 of a car starts unlocked whether or not the car itself is, as the two states live
    /// under separate keys: "carro_3" for the car, "carro_3_Skin_1" for its skin 1.
    /// </summary>
    public int GetPrecoSkinCarro(int idCarro, int skin) =>
        Preferences.GetInt("carro_" + Num(idCarro) + "_Skin_" + Num(skin), skin == 0 ? 0 : 1);

    public void SetPrecoPlayer(int idPlayer, int valor) => Preferences.SetInt("Player_" + Num(idPlayer), valor);
    /// <summary>
    /// Unlike cars and trailers, id 0 gets no exemption here: a character with no entry reads as
    /// locked whatever its id.
    /// </summary>
    public int GetPrecoPlayer(int idPlayer) => Preferences.GetInt("Player_" + Num(idPlayer), 1);

    public void SetPrecoCompanheiro(int idPlayer, int valor) => Preferences.SetInt("Companheiro_" + Num(idPlayer), valor);
    /// <summary>
    /// Kept apart from the player's own unlock, so a character unlocked as player is still locked
    /// as companion until its own entry is set to 0.
    /// </summary>
    public int GetPrecoCompanheiro(int idPlayer) => Preferences.GetInt("Companheiro_" + Num(idPlayer), 1);

    public void SetPrecoCarretinha(int idCarretinha, int valor) => Preferences.SetInt("carretinha_" + Num(idCarretinha), valor);
    /// <summary>
    /// Follows the car rule: trailer 0 is unlocked by default and other ids are locked until a 0 is
    /// stored.
    /// </summary>
    public int GetPrecoCarretinha(int idCarretinha) =>
        Preferences.GetInt("carretinha_" + Num(idCarretinha), idCarretinha == 0 ? 0 : 1);

    public void SetPrecoSkinCarretinha(int idCarretinha, int skin, int valor) =>
        Preferences.SetInt("carretinha_" + Num(idCarretinha) + "_Skin_" + Num(skin), valor);
    public int GetPrecoSkinCarretinha(int idCarretinha, int skin) =>
        Preferences.GetInt("carretinha_" + Num(idCarretinha) + "_Skin_" + Num(skin), skin == 0 ? 0 : 1);

    // Three numbers joined without separators, as the save format has always done.
    public void SetPrecoRoupaPersonagem(int idPlayer, int numMeshEscolhido, int numRoupa, int preco) =>
        Preferences.SetInt("PrecoRoupa_" + Num(idPlayer) + Num(numMeshEscolhido) + Num(numRoupa), preco);
    /// <summary>
    /// The default is 1 for every combination, outfit 0 included, so an outfit reads as unlocked
    /// only after a 0 has been stored for that character, mesh and outfit.
    /// </summary>
    public int GetPrecoRoupaPersonagem(int idPlayer, int numMeshEscolhido, int numRoupa) =>
        Preferences.GetInt("PrecoRoupa_" + Num(idPlayer) + Num(numMeshEscolhido) + Num(numRoupa), 1);

    // ---- Car parts ---------------------------------------------------------------------------

    public void SetPeca(int idCarro, int peca, int value)
    {
        // The slot is tested before CarroAtual is called, so a slot outside the family is ignored
        // quietly, while a valid one throws InvalidOperationException when there is no current
        // car.
        if (PrefixoPeca(peca) is { } prefixo) Preferences.SetInt(ChaveCarro(prefixo, idCarro, CarroAtual()), value);
    }

    public int GetPeca(int idCarro, int peca)
    {
        if (PrefixoPeca(peca) is not { } prefixo) return 0;
        // Taken once so that the key's skin number and the default below come from the same car.
        // Both describe the current car even when idCarro names another model.
        var carroAtual = CarroAtual();
        var p = pecaCarro;
        // Four slots default to the car's own factory values, so an unsaved car keeps the look and
        // behaviour it was built with; the rest of the family defaults to 0.
        int padrao =
            peca == p.roda ? carroAtual.rodas.rodaPadrao :
            peca == p.ronco ? carroAtual.ronco.roncoInicial :
            peca == p.tamanhoRoda ? carroAtual.rodas.tamanhoPneu :
            peca == p.tracao ? carroAtual.carro.numTracao :
            0;
        return Preferences.GetInt(ChaveCarro(prefixo, idCarro, carroAtual), padrao);
    }

    public void SetPecaBoll(int idCarro, int peca, bool value)
    {
        if (PrefixoPecaBool(peca) is { } prefixo) SetBool(ChaveCarro(prefixo, idCarro, CarroAtual()), value);
    }

    public bool GetPecaBool(int idCarro, int peca)
    {
        if (PrefixoPecaBool(peca) is not { } prefixo) return false;
        return GetBool(ChaveCarro(prefixo, idCarro, CarroAtual()), false);
    }

    public void SetPecaFloat(int idCarro, int peca, float value)
    {
        if (PrefixoPecaFloat(peca) is { } prefixo) Preferences.SetFloat(ChaveCarro(prefixo, idCarro, CarroAtual()), value);
    }

    public float GetPecaFloat(int idCarro, int peca)
    {
        if (PrefixoPecaFloat(peca) is not { } prefixo) return 0f;
        var carroAtual = CarroAtual();
        var p = pecaCarro;
        // Wheel offsets start from the positions recorded in the car's rodas, so an untouched car
        // is not shifted. Both suspension slots start at 0.4, and rim size, camber and talaRoda at
        // 0.
        float padrao =
            peca == p.offSetRoda_Dianteira ? carroAtual.rodas.posRodaFrenteInit :
            peca == p.offSetRoda_Traseira ? carroAtual.rodas.posRodaTrasInit :
            peca == p.suspensaoFrente || peca == p.suspensaoTras ? 0.4f :
            0f;
        return Preferences.GetFloat(ChaveCarro(prefixo, idCarro, carroAtual), padrao);
    }

    // ---- Car colours, finishes and glass -----------------------------------------------------

    public void SetCor(int idCarro, int peca, Color cor)
    {
        if (PrefixoCor(peca) is { } prefixo) SetColor(ChaveCarro(prefixo, idCarro, CarroAtual()), cor);
    }

    /// <summary>
    /// Three fallbacks differ: an unknown slot gives opaque white without asking the store, a
    /// missing key gives the slot's default, and an unreadable entry gives transparent black from
    /// DecodeColor.
    /// </summary>
    public Color GetCor(int idCarro, int peca)
    {
        if (PrefixoCor(peca) is not { } prefixo) return new Color(1f, 1f, 1f, 1f);
        string chave = ChaveCarro(prefixo, idCarro, CarroAtual());
        var c = coresPeca;
        // Glass has no default field; the overload without one returns transparent black when the
        // key is missing, so an untinted window has alpha 0 here.
        if (peca == c.vidro) return GetColor(chave);
        Color padrao =
            peca == c.roda ? corRodaPadrao :
            peca == c.carro ? corCarroPadrao :
            peca == c.farol ? corFarolCarroPadrao :
            peca == c.neon || peca == c.ledSom ? corLedPadrao :
            new Color(0f, 0f, 0f, 1f); // decalque
        return GetColor(chave, padrao);
    }

    /// <summary>
    /// Glass opacity has its own entry, "alfa_" plus id and skin. It is independent of the alpha
    /// inside the colour saved under "corVidro", so setting one leaves the other unchanged.
    /// </summary>
    public void SetAlfaVidro(int idCarro, float alfa) => Preferences.SetFloat(ChaveCarro("alfa_", idCarro, CarroAtual()), alfa);
    public float GetAlfaVidro(int idCarro) => Preferences.GetFloat(ChaveCarro("alfa_", idCarro, CarroAtual()), 0.5f);

    public void SetMetalic(int idCarro, int peca, float value)
    {
        // The setter needs only the prefix and discards the default; sharing one lookup with the
        // getter keeps both on the same key.
        if (PrefixoMetalic(peca, out _) is { } prefixo) Preferences.SetFloat(ChaveCarro(prefixo, idCarro, CarroAtual()), value);
    }

    public float GetMetalic(int idCarro, int peca)
    {
        // The default arrives through the out parameter in the same call as the prefix, so a new
        // slot needs just one entry in the lookup. An unsaved body gives 0.3, an unsaved wheel 0.
        if (PrefixoMetalic(peca, out float padrao) is not { } prefixo) return 0f;
        return Preferences.GetFloat(ChaveCarro(prefixo, idCarro, CarroAtual()), padrao);
    }

    public void SetSmoothnes(int idCarro, int peca, float value)
    {
        if (PrefixoSmoothnes(peca, out _) is { } prefixo) Preferences.SetFloat(ChaveCarro(prefixo, idCarro, CarroAtual()), value);
    }

    public float GetSmoothnes(int idCarro, int peca)
    {
        if (PrefixoSmoothnes(peca, out float padrao) is not { } prefixo) return 0f;
        return Preferences.GetFloat(ChaveCarro(prefixo, idCarro, CarroAtual()), padrao);
    }

    // ---- Car speaker textures ----------------------------------------------------------------

    public void SetTexturaSom(int idCarro, int matSom, int numTextura)
    {
        if (PrefixoTexturaSom(matSom, out _) is { } prefixo) Preferences.SetInt(ChaveCarro(prefixo, idCarro, CarroAtual()), numTextura);
    }

    public int GetTexturaSom(int idCarro, int matSom)
    {
        // The result is a texture number, not checked against any list. An unknown slot gives 0,
        // which is also a value a valid slot may return.
        if (PrefixoTexturaSom(matSom, out int padrao) is not { } prefixo) return 0;
        return Preferences.GetInt(ChaveCarro(prefixo, idCarro, CarroAtual()), padrao);
    }

    // ---- Trailer parts (keyed by trailer model only) -----------------------------------------

    public void SetPecaCarretinha(int idCarretinha, int peca, int value)
    {
        // The key has no skin part, so a trailer keeps the same parts across its skins, and
        // writing needs no current trailer: roda for trailer 2 is "roda_carretinha2".
        if (PrefixoPecaCarretinha(peca) is { } prefixo) Preferences.SetInt(prefixo + Num(idCarretinha), value);
    }

    public int GetPecaCarretinha(int idCarretinha, int peca)
    {
        if (PrefixoPecaCarretinha(peca) is not { } prefixo) return 0;
        // The current trailer is consulted for tamanhoRoda alone. That slot throws without one
        // even if a value is saved, because the default is worked out before the store is read;
        // other slots work with no trailer.
        int padrao = peca == pecaCarretinha.tamanhoRoda ? CarretinhaAtual().rodas.tamanhoPneu : 0;
        return Preferences.GetInt(prefixo + Num(idCarretinha), padrao);
    }

    public void SetPecaCarretinhaBoll(int idCarretinha, int peca, bool value)
    {
        // The trailer has a single flag slot, so it is compared directly instead of going through
        // a lookup; the getter must use the same literal prefix.
        if (peca == pecaCarretinha.ledSom) SetBool("LedSomCarretinha" + Num(idCarretinha), value);
    }

    public bool GetPecaCarretinhaBoll(int idCarretinha, int peca)
    {
        if (peca != pecaCarretinha.ledSom) return false;
        return GetBool("LedSomCarretinha" + Num(idCarretinha), false);
    }

    public void SetPecaCarretinhaFloat(int idCarretinha, int peca, float value)
    {
        if (PrefixoPecaCarretinhaFloat(peca, out _) is { } prefixo) Preferences.SetFloat(prefixo + Num(idCarretinha), value);
    }

    public float GetPecaCarretinhaFloat(int idCarretinha, int peca)
    {
        if (PrefixoPecaCarretinhaFloat(peca, out float padrao) is not { } prefixo) return 0f;
        return Preferences.GetFloat(prefixo + Num(idCarretinha), padrao);
    }

    public void SetMetalicCarretinha(int idCarretinha, int peca, float value)
    {
        if (PrefixoMetalicCarretinha(peca, out _) is { } prefixo) Preferences.SetFloat(prefixo + Num(idCarretinha), value);
    }

    public float GetMetalicCarretinha(int idCarretinha, int peca)
    {
        // Unsaved trailer wheels give 0.5 here, whereas the car's wheel slot gives 0; the two
        // lookups hold separate defaults.
        if (PrefixoMetalicCarretinha(peca, out float padrao) is not { } prefixo) return 0f;
        return Preferences.GetFloat(prefixo + Num(idCarretinha), padrao);
    }

    public void SetSmoothnesCarretinha(int idCarretinha, int peca, float value)
    {
        if (PrefixoSmoothnesCarretinha(peca, out _) is { } prefixo) Preferences.SetFloat(prefixo + Num(idCarretinha), value);
    }

    public float GetSmoothnesCarretinha(int idCarretinha, int peca)
    {
        if (PrefixoSmoothnesCarretinha(peca, out float padrao) is not { } prefixo) return 0f;
        return Preferences.GetFloat(prefixo + Num(idCarretinha), padrao);
    }

    public void SetTexturaSomCarretinha(int idCarretinha, int matSom, int numTextura)
    {
        if (PrefixoTexturaSomCarretinha(matSom, out _) is { } prefixo) Preferences.SetInt(prefixo + Num(idCarretinha), numTextura);
    }

    public int GetTexturaSomCarretinha(int idCarretinha, int matSom)
    {
        if (PrefixoTexturaSomCarretinha(matSom, out int padrao) is not { } prefixo) return 0;
        return Preferences.GetInt(prefixo + Num(idCarretinha), padrao);
    }

    // ---- Trailer colours (keyed by trailer model and the current trailer's skin) -------------

    public void SetCorCarretinha(int idCarretinha, int peca, Color cor)
    {
        // Colours, unlike trailer parts, are kept per skin. Trailer 2 wearing skin 1 stores its
        // body colour under "corCarretinha2_1", so a valid slot needs a current trailer even for
        // writing.
        if (PrefixoCorCarretinha(peca, out _) is { } prefixo) SetColor(ChaveCorCarretinha(prefixo, idCarretinha), cor);
    }

    public Color GetCorCarretinha(int idCarretinha, int peca)
    {
        if (PrefixoCorCarretinha(peca, out Color padrao) is not { } prefixo) return new Color(1f, 1f, 1f, 1f);
        return GetColor(ChaveCorCarretinha(prefixo, idCarretinha), padrao);
    }

    // ---- Options -----------------------------------------------------------------------------

    public void SetQualidade(int qualidade) => Preferences.SetInt("Qualidade", qualidade);
    public int GetQualidade() => Preferences.GetInt("Qualidade", 3);

    /// <summary>
    /// A single number under its own key, separate from the Resolucao_Largura and Resolucao_Altura
    /// entries listed in ChavesDiretas; setting it does not update them.
    /// </summary>
    public void SetResolucao(int resolucao) => Preferences.SetInt("Resolucao", resolucao);
    public int GetResolucao() => Preferences.GetInt("Resolucao", 3);

    public void SetControles(int controle) => Preferences.SetInt("TipoControle", controle);
    public int GetControles() => Preferences.GetInt("TipoControle", 0);

    public void SetAcelerador(int acelerador) => Preferences.SetInt("TipoAcelerador", acelerador);
    public int GetAcelerador() => Preferences.GetInt("TipoAcelerador", 0);

    public void SetCambioManual(bool value) => SetBool("CambioManual", value);
    public bool GetCambioManual() => GetBool("CambioManual", false);

    public void SetShowFPS(bool value) => SetBool("fpsShow", value);
    public bool GetFPSShow() => GetBool("fpsShow", false);

    /// <summary>
    /// The key is "SomRealista", which shares little with the method name; search for the key when
    /// tracing the saved value.
    /// </summary>
    public void SetAltoFalanteRealista(bool value) => SetBool("SomRealista", value);
    public bool GetAltoFalanteRealista() => GetBool("SomRealista", false);

    public void SetRetrovisoresRealistas(bool value) => SetBool("RetrovisoresRealista", value);
    public bool GetRetrovisoresRealistas() => GetBool("RetrovisoresRealista", false);

    /// <summary>
    /// Stored exactly as given, with no clamping, so the caller decides the range.
    /// </summary>
    public void SetVolumeRoncoCarro(float value) => Preferences.SetFloat("VolumeRoncoCarro", value);
    public float GetVolumeRoncoCarro() => Preferences.GetFloat("VolumeRoncoCarro", 0.405f);

    public void SetVolumeEfeitosSonoros(float value) => Preferences.SetFloat("VolumeEfeitoSonoro", value);
    public float GetVolumeEfeitosSonoros() => Preferences.GetFloat("VolumeEfeitoSonoro", 0f);

    // ---- Slot families: prefix (and default) of a slot, or null outside the family -----------

    string? PrefixoPeca(int peca)
    {
        // The returned strings are the save format. Renaming one makes values saved under the old
        // prefix unreachable, and the getter then answers with the default.
        var p = pecaCarro;
        if (peca == p.roda) return "roda_carro";
        if (peca == p.somPortaMala) return "som_carro";
        if (peca == p.forroPortaFrente) return "somPortaFrente_carro";
        if (peca == p.forroPortaTras) return "somPortaTras_carro";
        if (peca == p.ronco) return "RoncoCarro";
        if (peca == p.tamanhoRoda) return "TamanhoRoda";
        if (peca == p.tracao) return "TracaoCarro";
        if (peca == p.interior) return "InteriorCarro";
        if (peca == p.decalque) return "DecalqueCarro";
        if (peca == p.numBandeira) return "NumBandeiraCarro";
        return null;
    }

    string? PrefixoPecaBool(int peca)
    {
        // Holds the slots stored as 0 or 1. A slot listed here must not be read through GetPeca,
        // which finds no prefix for it.
        var p = pecaCarro;
        if (peca == p.neon) return "Neoncarro";
        if (peca == p.ledSom) return "LedSomcarro";
        if (peca == p.turbo) return "TurboCarro";
        if (peca == p.engate) return "EngateCarro";
        if (peca == p.bandeiraFr) return "BandeiraCarroFr";
        if (peca == p.bandeiraFl) return "BandeiraCarroFl";
        return null;
    }

    string? PrefixoPecaFloat(int peca)
    {
        var p = pecaCarro;
        if (peca == p.tamanhoAro) return "TamanhoAroRodaCarro";
        if (peca == p.offSetRoda_Dianteira) return "OffsetRodaDianteira";
        if (peca == p.offSetRoda_Traseira) return "OffsetRodaTraseira";
        if (peca == p.suspensaoFrente) return "FrontSuspensionsDistance_";
        if (peca == p.suspensaoTras) return "RearSuspensionsDistance_";
        if (peca == p.cambagemFrente) return "FrontCamber_";
        if (peca == p.cambagemTras) return "RearCamber_";
        // Slot 0 means talaRoda in this family and roda in PrefixoPeca; the clash is harmless
        // because roda is not listed here and the prefixes differ.
        if (peca == p.talaRoda) return "TalaRoda_";
        return null;
    }

    string? PrefixoCor(int peca)
    {
        var c = coresPeca;
        if (peca == c.carro) return "corCarro";
        if (peca == c.roda) return "corRoda";
        if (peca == c.vidro) return "corVidro";
        if (peca == c.farol) return "corFarol";
        if (peca == c.ledSom) return "CorLedSomCarro";
        if (peca == c.neon) return "CorNeonCarro";
        if (peca == c.decalque) return "CorDecalqueCarro";
        return null;
    }

    string? PrefixoMetalic(int peca, out float padrao)
    {
        if (peca == coresPeca.carro) { padrao = 0.3f; return "CorCarro_Metallic"; }
        if (peca == coresPeca.roda) { padrao = 0f; return "CorRoda_Metallic"; }
        padrao = 0f;
        return null;
    }

    string? PrefixoSmoothnes(int peca, out float padrao)
    {
        // The two prefixes end differently, "Glossines" for the body and "Glossiness" for the
        // wheels. Both spellings are part of the stored keys and have to be kept.
        if (peca == coresPeca.carro) { padrao = 1f; return "CorCarro_Glossines"; }
        if (peca == coresPeca.roda) { padrao = 0f; return "CorRoda_Glossiness"; }
        padrao = 0f;
        return null;
    }

    string? PrefixoTexturaSom(int matSom, out int padrao)
    {
        var s = coresSom;
        if (matSom == s.corCaixa) { padrao = texturaCaixaPadrao; return "TexturaCaixaSomCarro"; }
        if (matSom == s.corCorneta) { padrao = texturaCornetaPadrao; return "TexturaCornetaSomCarro"; }
        if (matSom == s.corTwister) { padrao = texturaTwisterPadrao; return "TexturaTwisterSomCarro"; }
        if (matSom == s.AltoFalante) { padrao = texturaAltoFalantePadrao; return "TexturaAltoFalanteCarro"; }
        padrao = 0;
        return null;
    }

    string? PrefixoPecaCarretinha(int peca)
    {
        var p = pecaCarretinha;
        if (peca == p.roda) return "roda_carretinha";
        if (peca == p.som) return "som_carretinha";
        if (peca == p.tamanhoRoda) return "TamanhoRodaCarretinha_";
        return null;
    }

    string? PrefixoPecaCarretinhaFloat(int peca, out float padrao)
    {
        var p = pecaCarretinha;
        if (peca == p.tamanhoAro) { padrao = 0f; return "TamanhoAroRodaCarretinha"; }
        // The prefix matches the car's, but the rest of the key tells them apart: trailer 3 uses
        // "TalaRoda_3", car 3 with skin 0 uses "TalaRoda_3_0".
        if (peca == p.talaRoda) { padrao = 0f; return "TalaRoda_"; }
        if (peca == p.suspencaoCarretinha) { padrao = 0.3f; return "SuspencaoCarretinha_"; }
        padrao = 0f;
        return null;
    }

    string? PrefixoMetalicCarretinha(int peca, out float padrao)
    {
        var c = coresPecaCarretinha;
        if (peca == c.roda) { padrao = 0.5f; return "CorRoda_Metallic_Carretinha"; }
        if (peca == c.carretinha) { padrao = 0.3f; return "CorCarretinha_Metallic_Carretinha"; }
        padrao = 0f;
        return null;
    }

    string? PrefixoSmoothnesCarretinha(int peca, out float padrao)
    {
        var c = coresPecaCarretinha;
        if (peca == c.roda) { padrao = 0.5f; return "CorRoda_Glossiness_Carretinha"; }
        if (peca == c.carretinha) { padrao = 1f; return "CorCarretinha_Glossiness_Carretinha"; }
        padrao = 0f;
        return null;
    }

    string? PrefixoTexturaSomCarretinha(int matSom, out int padrao)
    {
        var s = coresSom;
        // These defaults are literals, so changing the texturaCaixaPadrao group of fields leaves
        // trailers as they are.
        if (matSom == s.corCaixa) { padrao = 5; return "TexturaCaixaSomCarretinha"; }
        if (matSom == s.corCorneta) { padrao = 4; return "TexturaCornetaSomCarretinha"; }
        if (matSom == s.corTwister) { padrao = 3; return "TexturaTwisterSomCarretinha"; }
        if (matSom == s.AltoFalante) { padrao = 0; return "TexturaAltoFalanteSomCarretinha"; }
        padrao = 0;
        return null;
    }

    string? PrefixoCorCarretinha(int peca, out Color padrao)
    {
        var c = coresPecaCarretinha;
        if (peca == c.carretinha) { padrao = corCarretinhaPadrao; return "corCarretinha"; }
        if (peca == c.roda) { padrao = corRodaPadrao; return "corRodaCarretinha"; }
        if (peca == c.ledSom) { padrao = corLedPadrao; return "CorLedSomCarretinha"; }
        // Only satisfies the out parameter; GetCorCarretinha returns opaque white for a null
        // prefix and does not use this value.
        padrao = default;
        return null;
    }

    // ---- Key composition ---------------------------------------------------------------------

    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Prefix "corCarro", car 2 and skin 1 give "corCarro2_1". The underscore keeps id and skin
    /// apart: car 1 skin 12 is "1_12" and car 11 skin 2 is "11_2".
    /// </summary>
    static string ChaveCarro(string prefixo, int idCarro, Carro carroAtual) =>
        prefixo + Num(idCarro) + "_" + Num(carroAtual.carroSkin.numSkin);

    static string ChaveCorCarretinha(string prefixo, int idCarretinha) =>
        prefixo + Num(idCarretinha) + "_" + Num(CarretinhaAtual().carretinhaSkin.numSkin);

    // Car keys cannot be composed without a current car; say so plainly rather than fail deep inside.
    static Carro CarroAtual() =>
        Carro.Instance ?? throw new InvalidOperationException("no current car: car keys carry its skin number");

    static Carretinha CarretinhaAtual() =>
        Carretinha.Instance ?? throw new InvalidOperationException("no current trailer: trailer keys need its values");

    // ---- Encodings ---------------------------------------------------------------------------

    static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Only a stored 1 counts as true; 0 or any other number reads as false.
    /// </summary>
    static bool GetBool(string key, bool padrao) => Preferences.GetInt(key, padrao ? 1 : 0) == 1;

    const int FloatArrayTag = 0;
    /// <summary>
    /// One tag byte plus four 4-byte singles makes 17 bytes, which become 24 Base64 characters.
    /// </summary>
    const int ColorBlockLength = 1 + 4 * sizeof(float);

    // A colour is the Base64 text of a float-array block: tag byte 0, then R, G, B, A as
    // little-endian singles.
    static void SetColor(string key, Color cor)
    {
        Span<byte> block = stackalloc byte[ColorBlockLength];
        block[0] = FloatArrayTag;
        // The explicit byte order gives the same text on every platform. The offsets 1, 5, 9 and
        // 13 follow the tag byte and must match the order DecodeColor reads.
        BinaryPrimitives.WriteSingleLittleEndian(block[1..], cor.R);
        BinaryPrimitives.WriteSingleLittleEndian(block[5..], cor.G);
        BinaryPrimitives.WriteSingleLittleEndian(block[9..], cor.B);
        BinaryPrimitives.WriteSingleLittleEndian(block[13..], cor.A);
        Preferences.SetString(key, Convert.ToBase64String(block));
    }

    static Color GetColor(string key) => GetColor(key, new Color(0f, 0f, 0f, 0f));

    static Color GetColor(string key, Color padrao)
    {
        // Tests for the key first so that the default is used only when nothing was saved; an
        // entry that exists but cannot be decoded gives transparent black instead.
        if (!Preferences.HasKey(key)) return padrao;
        return DecodeColor(key, Preferences.GetString(key, ""));
    }

    static Color DecodeColor(string key, string text)
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        // A hand-edited or damaged save must not bring the game down: text that is not Base64
        // counts as a corrupt block.
        byte[] block = new byte[(text.Length + 3) / 4 * 3];
        // The length must be the tag plus whole singles: 17 passes, since 16 divides by 4. Empty
        // text decodes to 0 bytes and -1 % 4 is -1, so it is rejected here, which guarantees that
        // block[0] below exists.
        if (!Convert.TryFromBase64String(text, block, out int length) || (length - 1) % 4 != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return clear;
        }
        if (block[0] != FloatArrayTag)
        {
            Log.Error(key + " is not a " + "Float" + " array");
            return clear;
        }
        // A block with fewer than four singles is well formed but not a colour, so it gives
        // transparent black without a log line. Further singles after the fourth are ignored.
        if ((length - 1) / 4 < 4) return clear;
        // Skips the tag, so the channels sit at 0, 4, 8 and 12 here, against 1, 5, 9 and 13 in
        // SetColor.
        var span = block.AsSpan(1);
        return new Color(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
    }
}
