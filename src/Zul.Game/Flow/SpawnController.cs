using Zul.Game.Character;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Game.Flow;

/// <summary>
/// Creates the character, the car (or the tow truck) and the trailer chosen in the menu when the map
/// starts, and on request the companion, the two easter-egg characters and the dealership's cars.
/// Templates come from the resource store by folder and name; the spawner only chooses, creates and
/// places. Its start step runs before the gameplay hub's.
/// </summary>
[ExecutionOrder(-100)]
public sealed class SpawnController : Behaviour
{
    /// <summary>Car id of the tow truck.</summary>
    public const int IdCaminhao = 200;

    /// <summary>Companion id meaning "no companion".</summary>
    public const int SemCompanheiro = 900;

    /// <summary>Character names by id; companions use the same list.</summary>
    public List<string> nomePlayers = new();

    public string nomeNPC = "";
    public string nomeNPC2 = "";
    public GameObject? spawnCorvalim;
    public GameObject? spawnTavu;
    public GameObject? SpawnPointPlayer;
    public GameObject? SpawnPointCompanheiro;

    /// <summary>Where the car or the tow truck is placed.</summary>
    public GameObject? SpawnPoint;

    public GameObject? spawnPointCaminhao;

    /// <summary>Car names by car id.</summary>
    public List<string> nomeCarros = new();

    /// <summary>Element 0 names the tow truck.</summary>
    public List<string> nomeCaminhao = new();

    /// <summary>Trailer names by trailer id.</summary>
    public List<string> nomeCarretinha = new();

    public GameObject? SpawnPointCarretinha;

    public int index;
    public int indexCarretinha;
    public int indexPlayer;

    /// <summary>Chosen companion; 900 means none.</summary>
    public int indexCompanheiro;

    /// <summary>Resource path of the last dealership car created.</summary>
    public string localPrefab = "";

    public GameObject? SpawnPointMurtelVeiculos1;
    public GameObject? SpawnPointMurtelVeiculos2;
    public GameObject? SpawnPointMurtelVeiculos3;
    public GameObject? SpawnPointMurtelVeiculos4;

    public override void Start()
    {
        var s = SaveController.Instance;
        index = s?.GetCarroEscolhido() ?? 0;
        indexCarretinha = s?.GetCarretinhaEscolhida() ?? 0;
        indexPlayer = s?.GetPlayerEscolhido() ?? 0;
        indexCompanheiro = s?.GetCompanheiroEscolhido() ?? SemCompanheiro;

        if (PersonagemController.Instance is null) SpawnPlayer();
        if (Carro.Instance is null)
        {
            if (index == IdCaminhao) SpawnCaminhao();
            else SpawnNovo();
        }
        if (Carretinha.Instance is null) SpawnCarretinha();
    }

    // ---- Paths ----------------------------------------------------------------------------------

    static string? Nome(List<string> lista, int i) => i >= 0 && i < lista.Count && !string.IsNullOrEmpty(lista[i]) ? lista[i] : null;

    /// <summary>"Player/" + the character's name, or null when the id has no template.</summary>
    public string? CaminhoPlayer(int id) => Existe("Player/", Nome(nomePlayers, id));

    /// <summary>"Caminhao/" + the tow truck's name for car id 200, else "Carros/" + the car's name; null when there is no template.</summary>
    public string? CaminhoCarro(int id) =>
        id == IdCaminhao ? Existe("Caminhao/", Nome(nomeCaminhao, 0)) : Existe("Carros/", Nome(nomeCarros, id));

    public string? CaminhoCarretinha(int id) => Existe("Carretinha/", Nome(nomeCarretinha, id));

    static string? Existe(string pasta, string? nome)
    {
        if (string.IsNullOrEmpty(nome)) return null;
        string caminho = pasta + nome;
        return Resources.Load(caminho) is null ? null : caminho;
    }

    /// <summary>
    /// Creates the template of <paramref name="caminho"/> at <paramref name="ponto"/> (its heading only,
    /// or its full rotation). A saved id without a template (a hand-edited or damaged save) falls back
    /// to <paramref name="padrao"/> with one log line; the save is left as it is.
    /// </summary>
    static GameObject? Criar(string? caminho, string falta, string? padrao, GameObject? ponto, bool soDirecao)
    {
        if (caminho is null)
        {
            Log.Warning(falta);
            caminho = padrao;
        }
        if (caminho is null || Resources.Load(caminho) is not { } template) return null;
        if (!ponto.IsAlive()) return Instantiate(template);
        var t = ponto.Transform;
        return Instantiate(template, t.Position, soDirecao ? Direcao(t.Rotation) : t.Rotation);
    }

    /// <summary>The heading of a rotation: its x and z components set to 0, y and w kept (normalised).</summary>
    public static Quaternion Direcao(Quaternion q)
    {
        var h = new Quaternion(0f, q.Y, 0f, q.W);
        return h.LengthSquared() > 1e-12f ? Quaternion.Normalize(h) : Quaternion.Identity;
    }

    /// <summary>The appearance controller of a created character (on the root's child 1).</summary>
    static PersonagemController? Aparencia(GameObject? root)
    {
        if (root is null) return null;
        var t = root.Transform;
        return t.ChildCount > 1 ? t.GetChild(1).GameObject.GetComponent<PersonagemController>() : null;
    }

    static GameController.PlayerComponentes? Componentes => GameController.Instance?.playerComponentes;

    // ---- Start-up spawns ------------------------------------------------------------------------

    /// <summary>Creates the chosen character at its spawn point.</summary>
    public void SpawnPlayer()
    {
        var obj = Criar(CaminhoPlayer(indexPlayer), $"SEM MODELO PARA O PERSONAGEM {indexPlayer}: USANDO O PERSONAGEM 0",
            CaminhoPlayer(0), SpawnPointPlayer, soDirecao: false);
        if (obj is not null && Componentes is { } pc) pc.personagemControllerPrincipal = Aparencia(obj);
    }

    /// <summary>Creates the chosen companion; a companion id without a template creates none.</summary>
    public void SpawnCompanheiro()
    {
        var obj = Criar(CaminhoPlayer(indexCompanheiro), $"SEM MODELO PARA O COMPANHEIRO {indexCompanheiro}: SEM COMPANHEIRO",
            null, SpawnPointCompanheiro, soDirecao: false);
        if (obj is not null && Componentes is { } pc) pc.personagemControllerCompanheiro = Aparencia(obj);
    }

    /// <summary>Creates the chosen car, standing level with the spawn point's heading.</summary>
    public void SpawnNovo() =>
        Criar(CaminhoCarro(index), $"SEM MODELO PARA O CARRO {index}: USANDO O CARRO 0", CaminhoCarro(0), SpawnPoint, soDirecao: true);

    /// <summary>Creates the tow truck at the car's spawn point.</summary>
    public void SpawnCaminhao() =>
        Criar(CaminhoCarro(IdCaminhao), $"SEM MODELO PARA O CARRO {IdCaminhao}: USANDO O CARRO 0", CaminhoCarro(0), SpawnPoint, soDirecao: true);

    /// <summary>Creates the chosen trailer with the full rotation of its spawn point.</summary>
    public void SpawnCarretinha() =>
        Criar(CaminhoCarretinha(indexCarretinha), $"SEM MODELO PARA A CARRETINHA {indexCarretinha}: USANDO A CARRETINHA 0",
            CaminhoCarretinha(0), SpawnPointCarretinha, soDirecao: false);

    // ---- Easter eggs ----------------------------------------------------------------------------

    /// <summary>Creates the first easter-egg character and hands control to it.</summary>
    public void SpawmOrvando()
    {
        if (Criar(Existe("Player/", nomeNPC), $"SEM MODELO PARA O PERSONAGEM {nomeNPC}", null, spawnCorvalim, soDirecao: false) is null) return;
        if (GameController.Instance is not { } gc) return;
        // The new character made itself current when it was created.
        gc.playerComponentes.orvandoController = PersonagemController.Instance;
        gc.UsarOrvando();
        gc.easterEggs.corvalimNasceu = true;
    }

    /// <summary>Creates the second easter-egg character and hands control to it.</summary>
    public void SpawmTavu()
    {
        if (Criar(Existe("Player/", nomeNPC2), $"SEM MODELO PARA O PERSONAGEM {nomeNPC2}", null, spawnTavu, soDirecao: false) is null) return;
        if (GameController.Instance is not { } gc) return;
        gc.playerComponentes.tavuController = PersonagemController.Instance;
        gc.UsarTavu();
        gc.easterEggs.tavuNasceu = true;
    }

    // ---- Dealership -----------------------------------------------------------------------------

    /// <summary>Creates car <paramref name="numCarro"/> (200: the tow truck) at delivery point <paramref name="slot"/> 1..4, level with its heading.</summary>
    public void SpawnMurtelVeiculos(int slot, int numCarro)
    {
        var ponto = slot switch
        {
            1 => SpawnPointMurtelVeiculos1,
            2 => SpawnPointMurtelVeiculos2,
            3 => SpawnPointMurtelVeiculos3,
            4 => SpawnPointMurtelVeiculos4,
            _ => null,
        };
        if (!ponto.IsAlive()) return;
        var caminho = CaminhoCarro(numCarro);
        if (caminho is not null) localPrefab = caminho;
        Criar(caminho, $"SEM MODELO PARA O CARRO {numCarro}", null, ponto, soDirecao: true);
    }
}
