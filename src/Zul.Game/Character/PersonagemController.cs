using Zul.Game.Flow;
using Zul.Game.Save;

namespace Zul.Game.Character;

/// <summary>
/// The look of a person (body style and outfit, loaded on demand and remembered per person), its
/// emotes, its motor and colliders while it sits in a car, and the rig weight of its hand and foot
/// IK. It also holds what the gameplay hub needs about the person it controls. The last person
/// created is the controlled one until the hub hands control over with <see cref="SetInstance"/>.
/// </summary>
public sealed class PersonagemController : Behaviour
{
    const string FalhaCarregar = "SPRITE NAO CARREGADA";
    const string MeshCarregado = "CARREGADO O MESH DO PERSONAGEM COM SUCESSO";
    const string TexturaCarregada = "SKIN TEXTURA DO PERSONAGEM CARREGADA";

    static PersonagemController? instance;

    /// <summary>Handle of the loaded body mesh.</summary>
    public LoadHandle<Mesh>? OperationHandleMeshPlayer;

    /// <summary>Handle of the loaded outfit texture.</summary>
    public LoadHandle<Texture>? OperationHandleTexturePlayer;

    /// <summary>The hat (hidden in the first-person view).</summary>
    public GameObject? chapeu;

    /// <summary>A playable non-player person (companion or easter-egg character): its look is not read from the save store at start.</summary>
    public bool npcJogavel;

    /// <summary>Weight of the hand and foot IK rig: 1 while seated in a car, 0 on foot.</summary>
    public RigWeight? rigDoCaralho;

    /// <summary>Which character this is; key of its saved look.</summary>
    public int idPlayer;

    /// <summary>The copy shown in the main menu.</summary>
    public bool personagemMenu;

    /// <summary>Where the hand and foot targets live while on foot.</summary>
    public GameObject? playerIKs;

    /// <summary>The object that carries the IK rig.</summary>
    public GameObject? rigBuilder;

    public bool setouIK;
    public bool podeAndarEmote;

    public IK ik = new();
    public IKRig ikRig = new();
    public CameraAux cameraAux = new();
    public Personagem personagem = new();
    public MeshSkins meshSkins = new();
    public TexturaSkin texturaSkin = new();

    public int valorCharacter;
    public int valorSetParent;

    /// <summary>Apply the rig weight on the next frame.</summary>
    public bool setRig;

    /// <summary>Last enabled state given to the motor.</summary>
    public bool result_AtiDesatiCharacter;

    public bool bancoMotorista;
    public bool bancoPassageiro;

    /// <summary>The person the player controls now (the last created, unless handed over).</summary>
    public static PersonagemController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Makes <paramref name="value"/> the controlled person.</summary>
    public void SetInstance(PersonagemController? value) => instance = value;

    // ---- Records --------------------------------------------------------------------------------

    /// <summary>Hand and foot targets and their hints; the hub copies them.</summary>
    public sealed class IK
    {
        public Transform? HandIKL;
        public Transform? HandPoleL;
        public Transform? HandIKR;
        public Transform? HandPoleR;
        public Transform? LegIKL;
        public Transform? LegPoleL;
        public Transform? LegIKR;
        public Transform? LegPoleR;
    }

    /// <summary>The four limb constraints of the rig.</summary>
    public sealed class IKRig
    {
        public PositionConstraint? HandIKL;
        public PositionConstraint? HandIKR;
        public PositionConstraint? LegIKL;
        public PositionConstraint? LegIKR;
    }

    /// <summary>Follow and look-at targets of the two orbit views, and the first-person anchor.</summary>
    public sealed class CameraAux
    {
        public Transform? seguir01;
        public Transform? focus01;
        public Transform? seguir02;
        public Transform? focus02;
        public Transform? camPrimeiraPessoa;
    }

    /// <summary>The person's parts.</summary>
    public sealed class Personagem
    {
        /// <summary>The person's root object: it carries the animator, the mover and the motor.</summary>
        public GameObject? player;

        public Animator? playerAnimator;
        public CharacterMover? playerCharacterController;
        public ZulCharacter.Character? playerCharacter;

        /// <summary>Shows body and outfit; "_MainTex" of its first material is the outfit.</summary>
        public SkinnedMeshRenderer? personagemSkined;

        public BoxCollider? boxColliderPlayer;

        /// <summary>Current body style 0..4.</summary>
        public int numMeshSkinEscolhido;

        /// <summary>Current outfit 0..10.</summary>
        public int numRoupaEscolhida;

        public GameObject? charPlayer;
    }

    /// <summary>Body meshes, one per body style 0..4.</summary>
    public sealed class MeshSkins
    {
        public AssetReference[] skin = new AssetReference[5];
    }

    /// <summary>Outfit textures per body style; index = outfit.</summary>
    public sealed class TexturaSkin
    {
        public AssetReference[] skin0 = [];
        public AssetReference[] skin1 = [];
        public AssetReference[] skin2 = [];
        public AssetReference[] skin3 = [];
        public AssetReference[] skin4 = [];

        /// <summary>The outfit list of body style <paramref name="style"/>, or null outside 0..4.</summary>
        public AssetReference[]? DoEstilo(int style) => style switch
        {
            0 => skin0,
            1 => skin1,
            2 => skin2,
            3 => skin3,
            4 => skin4,
            _ => null,
        };
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (!npcJogavel && SaveController.Instance is { } s)
        {
            personagem.numMeshSkinEscolhido = s.GetSkinPersonagem(idPlayer);
            TrocarSkinPersonagem(personagem.numMeshSkinEscolhido);
        }
        if (!personagemMenu)
        {
            if (rigDoCaralho.IsAlive()) rigDoCaralho.Weight = 0f;
            if (personagem.playerCharacterController.IsAlive()) personagem.playerCharacterController.DetectCollisions = false;
        }
        if (GameController.Instance is { } gc) gc.apagarMemoria = true;
    }

    public override void Update()
    {
        if (setRig) SetValueRig();
    }

    public override void OnApplicationQuit()
    {
        Liberar(OperationHandleTexturePlayer);
        Liberar(OperationHandleMeshPlayer);
    }

    // ---- Look -----------------------------------------------------------------------------------

    /// <summary>Saves and applies body style <paramref name="numSkin"/> with the outfit last saved for that body.</summary>
    public void TrocarSkinPersonagem(int numSkin)
    {
        var s = SaveController.Instance;
        s?.SetSkinPersonagem(idPlayer, numSkin);
        personagem.numMeshSkinEscolhido = numSkin;
        personagem.numRoupaEscolhida = s?.GetRoupaPersonagem(idPlayer, numSkin) ?? 0;
        if (numSkin is < 0 or > 4 || numSkin >= meshSkins.skin.Length) return;
        var referencia = meshSkins.skin[numSkin];
        if (!referencia.RuntimeKeyIsValid) return;
        AssetCatalogue.LoadAssetAsync<Mesh>(referencia).Completed += MeshCarregou;
    }

    void MeshCarregou(LoadHandle<Mesh> handle)
    {
        if (IsDestroyed) { Liberar(handle); return; }
        if (handle.Status != LoadStatus.Succeeded || handle.Result is null)
        {
            Log.Info(FalhaCarregar);
            Liberar(handle);
            return;
        }
        if (OperationHandleMeshPlayer is { } antigo && !ReferenceEquals(antigo, handle)) Liberar(antigo);
        if (personagem.personagemSkined.IsAlive()) personagem.personagemSkined.Mesh = handle.Result;
        OperationHandleMeshPlayer = handle;
        TrocarRoupaPersonagem(personagem.numRoupaEscolhida);
        if (GameController.Instance is { } gc && gc.loadingFake.IsAlive()) gc.loadingFake.SetActive(false);
        Log.Info(MeshCarregado);
    }

    /// <summary>Saves and applies outfit <paramref name="numRoupa"/> of the current body style.</summary>
    public void TrocarRoupaPersonagem(int numRoupa)
    {
        personagem.numRoupaEscolhida = numRoupa;
        int estilo = personagem.numMeshSkinEscolhido;
        SaveController.Instance?.SetRoupaPersonagem(idPlayer, estilo, numRoupa);
        if (numRoupa is < 0 or > 10) return;
        var lista = texturaSkin.DoEstilo(estilo);
        if (lista is null || numRoupa >= lista.Length || !lista[numRoupa].RuntimeKeyIsValid) return;
        AssetCatalogue.LoadAssetAsync<Texture>(lista[numRoupa]).Completed += TexturaCarregou;
    }

    void TexturaCarregou(LoadHandle<Texture> handle)
    {
        if (IsDestroyed) { Liberar(handle); return; }
        if (handle.Status != LoadStatus.Succeeded || handle.Result is null)
        {
            Log.Info(FalhaCarregar);
            Liberar(handle);
            return;
        }
        if (OperationHandleTexturePlayer is { } antigo && !ReferenceEquals(antigo, handle)) Liberar(antigo);
        if (personagem.personagemSkined.IsAlive()) personagem.personagemSkined.Material?.SetTexture("_MainTex", handle.Result);
        OperationHandleTexturePlayer = handle;
        Log.Info(TexturaCarregada);
    }

    // ---- Emotes and glasses ---------------------------------------------------------------------

    Animator? Anim => personagem.playerAnimator.IsAlive() ? personagem.playerAnimator : null;

    /// <summary>Stops the walking blend and every emote.</summary>
    public void PlayerEntrarSairEmotes()
    {
        if (Anim is not { } a) return;
        a.SetFloat("HorizontalSpeed", 0f);
        a.SetFloat("VerticalSpeed", 0f);
        a.SetFloat("emotes", 0f);
        a.SetFloat("emotesExclusivos", 0f);
        a.SetFloat("emotesPodeAndar", 0f);
        a.SetFloat("emotesExclusivosPodeAndar", 0f);
    }

    public void MudarEmotes(float index) => Anim?.SetFloat("emotes", index);

    public void MudarEmotesExclusivo(float index) => Anim?.SetFloat("emotesExclusivos", index);

    public void MudarEmotesPodeAndar(float index) => Anim?.SetFloat("emotesPodeAndar", index);

    public void MudarEmotesExclusivoPodeAndar(float index) => Anim?.SetFloat("emotesExclusivosPodeAndar", index);

    /// <summary>Sunglasses on or off.</summary>
    public void BotarTirarOculos(bool value) => Anim?.SetBool("oculos", value);

    // ---- Motor, handles, rig --------------------------------------------------------------------

    /// <summary>True: box collider off, then motor and mover off (seated in a car). False: the reverse.</summary>
    public void DesativarAtivarCharacter(bool valorCharacter)
    {
        var p = personagem;
        bool ligar = !valorCharacter;
        if (p.boxColliderPlayer.IsAlive()) p.boxColliderPlayer.Enabled = ligar;
        if (p.playerCharacter.IsAlive()) p.playerCharacter.Enabled = ligar;
        if (p.playerCharacterController.IsAlive()) p.playerCharacterController.Enabled = ligar;
        result_AtiDesatiCharacter = ligar;
    }

    /// <summary>Releases the outfit texture, then the body mesh (before a scene change).</summary>
    public void LimparOperationHadlesDaMemoria()
    {
        Liberar(OperationHandleTexturePlayer);
        Liberar(OperationHandleMeshPlayer);
    }

    /// <summary>Rig weight 1 while the hub says the person is in a car, else 0.</summary>
    public void SetValueRig()
    {
        bool dentro = GameController.Instance is { dentroCarro: true };
        if (rigDoCaralho.IsAlive()) rigDoCaralho.Weight = dentro ? 1f : 0f;
        setRig = false;
    }

    /// <summary>No effect.</summary>
    public void RemoverParent() { }

    static void Liberar(LoadHandle? handle)
    {
        if (handle is not null && handle.IsValid()) handle.Release();
    }
}
