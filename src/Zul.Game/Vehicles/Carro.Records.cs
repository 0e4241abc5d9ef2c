using Zul.Game.Save;

namespace Zul.Game.Vehicles;

/// <summary>Wheel names of the wheel catalogue.</summary>
public sealed class CatalogoRodas
{
    public List<string> nomeRodas = new();
}

/// <summary>Engine-sound names; entry n names engine sound n ("Roncos/" + name).</summary>
public sealed class CatalogoRoncos
{
    public List<string> nomeRoncos = new();
}

/// <summary>Sound-box textures: box body, horn and tweeter share one list; the speaker cones have their own.</summary>
public sealed class CatalogoTexturasCaixaSom
{
    public List<AssetReference> texturaReference = new();
    public List<AssetReference> altoFalanteReference = new();
}

public sealed partial class Carro
{
    /// <summary>Name and texture catalogues shared by all cars.</summary>
    public sealed class ScriptableObj
    {
        public CatalogoRodas rodasInstance = new();
        public CatalogoRoncos roncosInstance = new();
        public CatalogoTexturasCaixaSom texturasCaixaSom = new();
    }

    /// <summary>General configuration and body state.</summary>
    public sealed class CarroConfig
    {
        /// <summary>Value of the body property "_ControleSujoCarros".</summary>
        public float controlesujeira;

        /// <summary>Dirt level 0..1; every car starts clean.</summary>
        public float valorsujeira;

        /// <summary>Steering wheel; receives the interior texture.</summary>
        public Renderer? volante;

        public bool playerDentroCarro;
        public bool carroMenu;
        public bool carroDentroOficina;
        public int numeroCarro;

        /// <summary>Car model id; every saved part is keyed by it.</summary>
        public int idCarro;

        /// <summary>Drive code: 1 front-wheel, 2 rear-wheel, 3 all-wheel. The value set on the car is the saved default.</summary>
        public int numTracao;

        /// <summary>The car controller on the car's own object, taken at creation.</summary>
        public CarController? physicsCarScript;

        /// <summary>Body animator: doors, windows, hood, trunk, roof, spoiler, dents.</summary>
        public Animator? animatorCarro;

        /// <summary>The car's own object, taken at creation.</summary>
        public GameObject? carroGameObject;

        /// <summary>A closed trunk muffles the sound system.</summary>
        public bool portaMalaAbafaSom;

        public int qtdGasolinaAtual;

        /// <summary>Trunk-lid opening 0..1.</summary>
        public float portaMalaFloat;

        public Color corCarro;
        public Color corVidro;
        public Color corVidroTemp;
        public Vector3 vectorCorCarro;
        public Vector3 vectorCorVidro;
        public float alfaVidro;
        public float corCarro_Glossiness;
        public float corCarro_Metallic;

        /// <summary>The three body parts; on each, material 0 is the paint and material 1 the glass.</summary>
        public List<SkinnedMeshRenderer?> skinnedMeshRendererCarro = new();

        public int skineedNumMatCorCarro;
        public int skineedNumMatCorVidro;
        public bool portasAbertas;

        /// <summary>The trunk is open (opening 0.02 or more).</summary>
        public bool portaMalaAberto;

        /// <summary>Tow hitch installed.</summary>
        public bool engate;

        /// <summary>Tow-hitch object; absent on models without one.</summary>
        public Transform? engateTransform;

        public bool _abrirCapo;
        public bool _ligarParabrisa;
        public bool _abrirLona;
        public bool _abrirTetoSolar;
        public bool _abrirCapota;
        public bool _abrirAerofolio;

        /// <summary>The working rear-view mirror rig.</summary>
        public GameObject? retrovisor;

        public bool retrovisorRealista;

        /// <summary>The car's physics body, taken at start.</summary>
        public Rigidbody? rigidCarro;

        /// <summary>The body's mass at start (given back after a ride on a bed).</summary>
        public float massRigid;

        /// <summary>The car's collider objects (their layer changes on the tow truck's bed).</summary>
        public List<GameObject?> colisorCarro = new();

        public GameObject? adesivoEasterEgg;

        /// <summary>Hood camera used when the character is inside.</summary>
        public GameObject? hoodCamera;
    }

    /// <summary>Interior texture and decal.</summary>
    public sealed class TexturaCarro
    {
        /// <summary>The model accepts decals.</summary>
        public bool temDecalque;

        /// <summary>Interior texture index.</summary>
        public int numTexturaCarro;

        /// <summary>Decal index; 0 means no decal.</summary>
        public int numDecalqueCarro;

        /// <summary>Interior textures.</summary>
        public List<AssetReference> texturaCarroReference = new();

        /// <summary>Door-lining textures, same index as the interior.</summary>
        public List<AssetReference> texturaForroReference = new();

        /// <summary>Decal textures; index 0 is never loaded.</summary>
        public List<AssetReference> texturaDecalqueReference = new();

        public Color corDecalqueCarro;
        public Vector3 vectorCorDecalqueCarro;
    }

    /// <summary>Optional body extras: sunroof, tarp, soft top, spoiler.</summary>
    public sealed class ExtraCarro
    {
        public bool temTetoSolar;
        public bool temLona;
        public Animator? lonaAnimator;

        /// <summary>Collider that is active while the tarp is open.</summary>
        public GameObject? boxColiderLona;

        public bool temCapota;

        /// <summary>Collider of the closed soft top.</summary>
        public GameObject? colisorCapota;

        public bool temAerofolio;
    }

    /// <summary>Wheels, tyres and suspension values.</summary>
    public sealed class Rodas
    {
        /// <summary>Wheel mounts; under each, child 0 / child 0 is the wheel and child 0 / child 0 / child 0 its low-detail wheel.</summary>
        public GameObject? FL;
        public GameObject? FR;
        public GameObject? RL;
        public GameObject? RR;

        /// <summary>Tyre size index 0..12; the value set on the car is the saved default.</summary>
        public int tamanhoPneu;

        /// <summary>Drives rim size, tyre width and offsets ("aro", "tala", "fora_frente", "fora_tras").</summary>
        public Animator? rodasAnimator;

        public int rodaSelecionada;

        /// <summary>Default wheel model of this car.</summary>
        public int rodaPadrao;

        public Color corRoda;
        public float corRoda_Glossiness;
        public float corRoda_Metallic;
        public int qtdRodasCarro;
        public Vector3 vectorCorRoda;

        /// <summary>The four wheels FL, FR, RL, RR; filled at start.</summary>
        public List<SkinnedMeshRenderer?> skineedMeshRendererRodas = new() { null, null, null, null };

        /// <summary>The four low-detail wheels; filled at start.</summary>
        public List<Renderer?> meshRendererRodasLod = new() { null, null, null, null };

        public int meshRenderNumMatRodas;
        public float valorSuspensaoFrente;
        public float valorSupensaoTras;
        public float valorCambagemFrente;
        public float valorCambagemTras;

        /// <summary>Default wheel offsets, front and rear.</summary>
        public float posRodaFrenteInit;
        public float posRodaTrasInit;

        /// <summary>Current tyre scale and wheel-collider radius.</summary>
        public float tamanhoRoda;
        public float tamanhoRodaColl;

        public GameObject? FLroda;
        public GameObject? FRroda;
        public GameObject? RLroda;
        public GameObject? RRroda;
        public GameObject? objRigFL;
        public GameObject? objRigFR;
        public GameObject? objRigRL;
        public GameObject? objRigRR;
    }

    /// <summary>Tyre sizes: scale of the wheel mounts and wheel-collider radius per index.</summary>
    public sealed class TamanhoRodas
    {
        public float tamPneu_0 = 0.8f;
        public float tamCollPneu_0 = 0.3212714f;
        public float tamPneu_1 = 0.85f;
        public float tamCollPneu_1 = 0.3413509f;
        public float tamPneu_2 = 0.9f;
        public float tamCollPneu_2 = 0.3614303f;
        public float tamPneu_3 = 0.95f;
        public float tamCollPneu_3 = 0.3815098f;
        public float tamPneu_4 = 1.0f;
        public float tamCollPneu_4 = 0.4015893f;
        public float tamPneu_5 = 1.05f;
        public float tamCollPneu_5 = 0.4216687f;
        public float tamPneu_6 = 1.1f;
        public float tamCollPneu_6 = 0.441f;
        public float tamPneu_7 = 1.15f;
        public float tamCollPneu_7 = 0.4614f;
        public float tamPneu_8 = 1.2f;
        public float tamCollPneu_8 = 0.4819072f;
        public float tamPneu_9 = 1.25f;
        public float tamCollPneu_9 = 0.501f;
        public float tamPneu_10 = 1.3f;
        public float tamCollPneu_10 = 0.5220661f;
        public float tamPneu_11 = 1.4f;
        public float tamCollPneu_11 = 0.563f;
        public float tamPneu_12 = 1.5f;
        public float tamCollPneu_12 = 0.604f;

        /// <summary>Scale and radius of size <paramref name="indice"/>; false outside 0..12.</summary>
        public bool Tamanho(int indice, out float pneu, out float coll)
        {
            (pneu, coll) = indice switch
            {
                0 => (tamPneu_0, tamCollPneu_0),
                1 => (tamPneu_1, tamCollPneu_1),
                2 => (tamPneu_2, tamCollPneu_2),
                3 => (tamPneu_3, tamCollPneu_3),
                4 => (tamPneu_4, tamCollPneu_4),
                5 => (tamPneu_5, tamCollPneu_5),
                6 => (tamPneu_6, tamCollPneu_6),
                7 => (tamPneu_7, tamCollPneu_7),
                8 => (tamPneu_8, tamCollPneu_8),
                9 => (tamPneu_9, tamCollPneu_9),
                10 => (tamPneu_10, tamCollPneu_10),
                11 => (tamPneu_11, tamCollPneu_11),
                12 => (tamPneu_12, tamCollPneu_12),
                _ => (0f, 0f),
            };
            return indice is >= 0 and <= 12;
        }
    }

    /// <summary>Trunk sound system and its LEDs.</summary>
    public sealed class Sons
    {
        /// <summary>Mount under which the sound box is created.</summary>
        public GameObject? sons;

        /// <summary>Sound-box names, copied at creation from the names of the <see cref="posSons"/> markers.</summary>
        public List<string> sonsReference = new();

        /// <summary>Selected sound box; 0 is the empty trunk.</summary>
        public int somSelecionado;

        /// <summary>Number of boxes minus one.</summary>
        public int qtdSons;

        public int abafarDesabafar;
        public Color corLedSom;
        public Vector3 vectorCorLed;
        public bool ledSomCarroInstalado;
        public bool ledSomCarroLigado;

        /// <summary>LED strip of the installed box, or none.</summary>
        public Renderer? ledsSomMeshRender;

        /// <summary>Point light of the installed box, or none.</summary>
        public Light? LedSom_PointLight;

        public int LedSom_PointLightAtiva;
        public int ledsSomMeshRenderAtivo;

        /// <summary>RGB colour cycling on.</summary>
        public bool rgbLedSom;

        public Gradient gradientRGBledSom = new();

        /// <summary>Cycle speed divisor.</summary>
        public float duracao = 2f;

        /// <summary>Body of the installed box, or none.</summary>
        public SkinnedMeshRenderer? caixaDeSom;

        public int skineedNumCaixaAtiva;
        public int numTexturaCorCaixa;
        public int numTexturaCorCorneta;
        public int numTexturaCorTwister;
        public int numTexturaAltoFalante;

        /// <summary>Texture changes pending, per box part.</summary>
        public bool corCaixa;
        public bool corCorneta;
        public bool corTwister;
        public bool corAltoFalante;

        /// <summary>One marker per box model: where that box sits in this car.</summary>
        public List<Transform?> posSons = new();

        /// <summary>The created box, or none.</summary>
        public GameObject? caixaSomObj;
    }

    /// <summary>Doors, door linings and flags.</summary>
    public sealed class Portas
    {
        /// <summary>2 or 4.</summary>
        public int qtdPortas;

        public int qtdVidros;
        public GameObject? bandeiraFr;
        public GameObject? bandeiraFl;
        public bool bandeiraFrInstalada;
        public bool bandeiraFlInstalada;
        public int numBandeira;
        public SkinnedMeshRenderer? bandeiraFrSkinned;
        public SkinnedMeshRenderer? bandeiraFlSkinned;

        /// <summary>Door leaves, front and rear.</summary>
        public GameObject? portaL;
        public GameObject? portaR;
        public GameObject? portaL02;
        public GameObject? portaR02;

        /// <summary>Door-lining groups: one child per lining model.</summary>
        public GameObject? forrosL;
        public GameObject? forrosR;
        public GameObject? forrosL02;
        public GameObject? forrosR02;

        public int forroFrenteSelecionado;
        public int forroTrasSelecionado;
        public int qtdForros;

        /// <summary>Door open.</summary>
        public bool portaFL;
        public bool portaFR;
        public bool portaRL;
        public bool portaRR;

        /// <summary>Colliders of the open doors.</summary>
        public GameObject? colPortaFL;
        public GameObject? colPortaFR;
        public GameObject? colPortaRL;
        public GameObject? colPortaRR;
    }

    /// <summary>Under-body neon light.</summary>
    public sealed class Neon
    {
        public Light? neon;
        public Color corNeon;
        public Vector3 vectorCorNeon;
        public bool neonCarroInstalado;
        public bool neonCarroLigado;

        /// <summary>Pulsing.</summary>
        public bool oscNeonCarro;
    }

    /// <summary>Headlight colour.</summary>
    public sealed class Sinalizadores
    {
        public Color corFarolCarro;
        public Vector3 vectorCorFarol;
    }

    /// <summary>Seat positions and the driver's animator.</summary>
    public sealed class Player
    {
        /// <summary>Animator of the character driving this car.</summary>
        public Animator? playerAnimator;

        public int qtdPortas;
        public Transform? posPlayerMotoristaFora;
        public Transform? posPlayerCaronaFora1;
        public Transform? posPlayerCaronaFora2;
        public Transform? posPlayerCaronaFora3;
        public Transform? posPlayerMotoristaDentro;
        public Transform? posPlayerCaronaDentro1;
        public Transform? posPlayerCaronaDentro2;
        public Transform? posPlayerCaronaDentro3;
    }

    /// <summary>Hand and foot targets of the seated character.</summary>
    public sealed class IK
    {
        public GameObject? HandIKL;
        public GameObject? HandPoleL;
        public GameObject? HandIKR;
        public GameObject? HandPoleR;
        public GameObject? LegIKL;
        public GameObject? LegPoleL;
        public GameObject? LegIKR;
        public GameObject? LegPoleR;
    }

    /// <summary>Engine sound.</summary>
    public sealed class Ronco
    {
        /// <summary>Mount of the engine-sound object.</summary>
        public GameObject? roncos;

        public int roncoSelecionado;

        /// <summary>Number of engine sounds minus one.</summary>
        public int qtdRoncos;

        /// <summary>Default engine sound of this car.</summary>
        public int roncoInicial;

        /// <summary>The created engine sound.</summary>
        public GameObject? roncoObj;
    }

    /// <summary>Skins and the extra items that come with them.</summary>
    public sealed class CarroSkin
    {
        public bool skinAtiva;

        /// <summary>Selected skin; 0 is the car's plain paint.</summary>
        public int numSkin;

        /// <summary>Skin textures by skin number.</summary>
        public List<AssetReference> skinsTextura = new();

        /// <summary>Extra items shown with skins 2 to 6; each may be absent.</summary>
        public GameObject? skin2Item;
        public GameObject? skin3Item;
        public GameObject? skin4Item;
        public GameObject? skin5Item;
        public GameObject? skin6Item;
        public Animator? animatorSkin2Item;
        public Animator? animatorSkin3Item;
        public Animator? animatorSkin4Item;
        public Animator? animatorSkin5Item;
        public Animator? animatorSkin6Item;

        /// <summary>Siren.</summary>
        public AudioSource? giroFlexAudio;

        public int barulhoSirene;

        /// <summary>Skins 2 and 3 of this model are police cars; skin 5 is an ambulance.</summary>
        public bool policia;
        public bool ambulancia;

        /// <summary>The workshop refuses a trunk sound box.</summary>
        public bool blockInstalarSomPortaMala;

        /// <summary>The applied skin is a police car / an ambulance.</summary>
        public bool policiaAtiva;
        public bool ambulanciaAtiva;
    }

    /// <summary>Tow-truck data.</summary>
    public sealed class Caminhao
    {
        /// <summary>This car is the tow truck.</summary>
        public bool caminhao;

        /// <summary>The bed ramp is down.</summary>
        public bool abrirReboque;

        /// <summary>The bed; a carried car is parented to it.</summary>
        public GameObject? tetoSolar;

        /// <summary>Trigger zone of the bed.</summary>
        public GameObject? collCarroEmCimaReboque;

        /// <summary>Ramp collider.</summary>
        public GameObject? colisorPrancha;

        public Transform? posCarroEmCimaReboque;

        /// <summary>The car on the bed, or none.</summary>
        public Carro? carroEmCimaReboque;
    }

    // ---- The car's fields, in order ----------------------------------------------------------

    public ScriptableObj scriptableObj = new();

    public LoadHandle<Texture>? OperationHandleSkin;
    public LoadHandle<Mesh>? OperationHandleRoda;
    public LoadHandle<Texture>? OperationHandleTexturaCorCaixa;
    public LoadHandle<Texture>? OperationHandleTexturaCorCorneta;
    public LoadHandle<Texture>? OperationHandleTexturaCorTwister;
    public LoadHandle<Texture>? OperationHandleTexturaAltoFalante;
    public LoadHandle<Texture>? OperationHandleObjectTextureCarro;
    public LoadHandle<Texture>? OperationHandleObjectForroCarro;
    public LoadHandle<Texture>? OperationHandleObjectDecalquesCarros;

    /// <summary>The car's sound-effect component.</summary>
    public EventosCarroAnimacao? eventosCarroAnimacao;

    /// <summary>The save store, taken at creation.</summary>
    public SaveController? saveController;

    public CarroConfig carro = new();
    public TexturaCarro texturaCarro = new();
    public ExtraCarro extraCarro = new();
    public Rodas rodas = new();
    public TamanhoRodas tamanhoRodas = new();
    public Sons sonsCarro = new();
    public Portas portas = new();
    public Neon neonCarro = new();
    public Sinalizadores sinalizadores = new();

    /// <summary>The chassis object (used while the character is inside).</summary>
    public GameObject? chassiCarro;

    public Player player = new();
    public IK ik = new();
    public Ronco ronco = new();
    public CarroSkin carroSkin = new();

    /// <summary>A trailer is hitched to this car.</summary>
    public bool carretinhaEngatada;

    /// <summary>The hitched trailer, or none.</summary>
    public Carretinha? carretinha;

    /// <summary>This car rides on the tow truck's bed.</summary>
    public bool emCimaReboque;

    public Caminhao caminhao = new();

    public float tpsDistanceCam;
    public float tpsHeightCam;
    public float tpsPitchAngle = 14f;

    /// <summary>Camera settings of the car camera (not read by the car).</summary>
    public CarCamera? physicsCamera;

    /// <summary>The trunk-open sound has played and the close sound is due.</summary>
    public bool fazerBarulho;

    /// <summary>Per-frame work runs on frames whose number is a multiple of this.</summary>
    public int interval = 2;

    public string nomeMatNoMeshRender_Retrovisor = "";
    public string nomeMatProcurado_Retrovisor = "MaterialVeiculos (Instance)";
    public bool result_Retrovisor;

    /// <summary>Set by the spawner for the easter-egg cars: no hand-over after the first start.</summary>
    public bool easterEgg;
}
