namespace Zul.Content.Gameplay;

/// <summary>
/// The spawner's name lists: characters (by character id, also used for companions), the two
/// easter-egg characters, cars (by car id), the tow truck and trailers (by trailer id), as the
/// content catalogues give them. Read when a map's gameplay rig is built.
/// </summary>
public static class GameplayNames
{
    static readonly List<string> players = new();
    static readonly List<string> carros = new();
    static readonly List<string> caminhao = new();
    static readonly List<string> carretinhas = new();

    static GameplayNames() => Reset();

    /// <summary>Back to the catalogues' lists: characters and cars (trailers once their catalogue is in).</summary>
    public static void Reset()
    {
        Clear();
        SetPlayers(Characters.CharacterCatalog.NomePlayers);
        NomeNPC = Characters.CharacterCatalog.NomeNPC;
        NomeNPC2 = Characters.CharacterCatalog.NomeNPC2;
        SetCarros(Cars.CarCatalog.nomeCarros);
        SetCaminhao(Cars.CarCatalog.nomeCaminhao);
    }

    /// <summary>Resource names under "Player/", by character id.</summary>
    public static IReadOnlyList<string> NomePlayers => players;

    /// <summary>Resource names of the two easter-egg characters under "Player/".</summary>
    public static string NomeNPC { get; set; } = "";
    public static string NomeNPC2 { get; set; } = "";

    /// <summary>Resource names under "Carros/", by car id.</summary>
    public static IReadOnlyList<string> NomeCarros => carros;

    /// <summary>Element 0: the tow truck's resource name under "Caminhao/".</summary>
    public static IReadOnlyList<string> NomeCaminhao => caminhao;

    /// <summary>Resource names under "Carretinha/", by trailer id.</summary>
    public static IReadOnlyList<string> NomeCarretinha => carretinhas;

    public static void SetPlayers(IEnumerable<string> names) => Set(players, names);

    public static void SetCarros(IEnumerable<string> names) => Set(carros, names);

    public static void SetCaminhao(IEnumerable<string> names) => Set(caminhao, names);

    public static void SetCarretinhas(IEnumerable<string> names) => Set(carretinhas, names);

    /// <summary>Empties every list.</summary>
    public static void Clear()
    {
        players.Clear();
        carros.Clear();
        caminhao.Clear();
        carretinhas.Clear();
        NomeNPC = "";
        NomeNPC2 = "";
    }

    static void Set(List<string> list, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        list.Clear();
        foreach (var n in names) list.Add(n ?? "");
    }

    /// <summary>Copies the lists into a spawner.</summary>
    public static void FillSpawner(Zul.Game.Flow.SpawnController s)
    {
        s.nomePlayers.Clear();
        s.nomePlayers.AddRange(players);
        s.nomeNPC = NomeNPC;
        s.nomeNPC2 = NomeNPC2;
        s.nomeCarros.Clear();
        s.nomeCarros.AddRange(carros);
        s.nomeCaminhao.Clear();
        s.nomeCaminhao.AddRange(caminhao);
        s.nomeCarretinha.Clear();
        s.nomeCarretinha.AddRange(carretinhas);
    }
}
