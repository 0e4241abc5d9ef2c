using Zul.Game.Audio;
using Zul.Game.Character;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Game.Flow;

/// <summary>
/// The gameplay hub: the on-foot and in-car HUDs, the in-car buttons and sliders, the fuel gauge, the
/// exit panel and the fade covers; the references that tie the controlled character, its cameras and
/// the current car together; getting in and out of cars; handing control between characters; the
/// on-foot views, emotes and glasses. Everyone reaches it through <see cref="Instance"/>.
/// </summary>
public sealed partial class GameController : Behaviour
{
    static GameController? instance;

    /// <summary>The car may collect dirt (set by the dirt zone).</summary>
    public bool podeSujar;

    /// <summary>The trailer current at start.</summary>
    public Carretinha? carretinha;

    /// <summary>Exit confirmation panel.</summary>
    public GameObject? painelSairGame;

    /// <summary>Loading cover, shown until the character's mesh has loaded.</summary>
    public GameObject? loadingFake;

    /// <summary>Out-of-fuel panel offering a refuel for an advertisement.</summary>
    public GameObject? painelGasolinaADS;

    public SlideVidroCarro slideVidroCarro = new();
    public EmotesPlayer emotesPlayer = new();
    public BntsCarro bntsCarro = new();
    public SlidesCarro slidesCarro = new();

    /// <summary>The car camera (far clipping distance).</summary>
    public Camera? camCarro;

    /// <summary>Fade cover shown at start, hidden after 5 s.</summary>
    public GameObject? fade;

    /// <summary>In-car HUD.</summary>
    public GameObject? canvasCarro;

    /// <summary>Entry buttons of the car workshop, the fuel station and the trailer workshop (shown by their zones).</summary>
    public GameObject? bntEntrarOficina;
    public GameObject? bntEntrarPosto;
    public GameObject? bntEntrarOficinaCarretinha;

    /// <summary>The car camera rig.</summary>
    public GameObject? cameraCarro;

    /// <summary>Exit buttons for the driver and for a passenger.</summary>
    public GameObject? botaoSairCarro;
    public GameObject? botaoSairCarona;

    /// <summary>The vehicle kit's car camera (mode, minimum field of view).</summary>
    public CarCamera? physicsCam;

    /// <summary>The first and second on-foot views (orbit cameras).</summary>
    public OrbitCamera? playerCamVisao1;
    public OrbitCamera? playerCamVisao2;

    /// <summary>The first-person on-foot view.</summary>
    public VirtualCamera? playerCamVisao3;

    /// <summary>Fuel gauge (fill amount and colour).</summary>
    public Image? gasolinaUI;

    /// <summary>Holder of the music outputs; rides on the car the character gets into.</summary>
    public GameObject? musica;

    public PlayerComponentes playerComponentes = new();
    public IK ik = new();
    public AuxCarro auxCarro = new();
    public AuxCaminhao auxCaminhao = new();
    public Carona carona = new();
    public EasterEggs easterEggs = new();

    /// <summary>The current car's root (refreshed at start and at each driver door).</summary>
    public GameObject? carro;

    /// <summary>The current car's driver points outside and inside.</summary>
    public Transform? posPlayerFora;
    public Transform? posPlayerDentro;

    public bool dentroCarro;
    public bool entrando;
    public bool saindo;
    public bool entrandoCarona;
    public bool saindoCarona;

    /// <summary>Speed of the enter and exit glides (units per second).</summary>
    public float vel = 1.2f;

    /// <summary>Seconds gathered towards the next fuel-gauge refresh.</summary>
    public float count;

    /// <summary>Gate of the last gate zone entered.</summary>
    public Animator? animatorPortao;

    /// <summary>Beacon mode 0, 1 or 2.</summary>
    public int giroflexValor;

    /// <summary>Frame interval of the exit-button and fuel checks.</summary>
    public int interval = 25;

    /// <summary>Dealership purchase state: all four delivery points used, and each one.</summary>
    public bool carroComprado;
    public bool slot1;
    public bool slot2;
    public bool slot3;
    public bool slot4;

    /// <summary>The scene's spawner.</summary>
    public SpawnController? spawnController;

    /// <summary>Set by a person's start-up: its load handles are to be released before a scene change.</summary>
    public bool apagarMemoria;

    /// <summary>The cached hub, or the first active one in the loaded scenes (cached again); null outside the gameplay map.</summary>
    public static GameController? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirstObjectByType<GameController>();
            return instance;
        }
    }

    // ---- Records --------------------------------------------------------------------------------

    /// <summary>The four window sliders.</summary>
    public sealed class SlideVidroCarro
    {
        public Slider? VidroSliderFL;
        public Slider? VidroSliderFR;
        public Slider? VidroSliderRL;
        public Slider? VidroSliderRR;
    }

    /// <summary>Body-part buttons of the car HUD.</summary>
    public sealed class BntsCarro
    {
        public Button? bntLona;
        public Button? bntTetoSolar;
        public Button? bntCapota;
        public Button? bntAerofolio;
    }

    /// <summary>Slider panels of the car HUD.</summary>
    public sealed class SlidesCarro
    {
        /// <summary>Suspension slider panel.</summary>
        public GameObject? slidesSuspensao;

        /// <summary>Camera-distance slider panel.</summary>
        public GameObject? slideFovCam;

        public bool abrirSlidePortaMala;
        public bool abrirSlidePortaMalaCarretinha;
        public bool abrirSlideFovCam;
        public bool abrirSlideSuspensao;

        /// <summary>Car trunk-lid slider (shown and hidden as a whole).</summary>
        public Slider? slideAbrirPortaMala;

        /// <summary>Trailer trunk-lid slider.</summary>
        public Slider? slideAbrirPortaMalaCarretinha;

        public Button? bntPortaMala;
    }

    /// <summary>Enter buttons and the car info panel.</summary>
    public sealed class AuxCarro
    {
        public Button? bntEntrarCarro;
        public Button? bntEntrarCarroCarona;

        /// <summary>Panel shown while inside a car.</summary>
        public GameObject? infoCarro;
    }

    /// <summary>The tow truck's ramp button.</summary>
    public sealed class AuxCaminhao
    {
        public GameObject? bntUsarReboque;
        public Button? buttonUsarReboque;
    }

    /// <summary>Passenger seat in use and its points, copied from the car by the door zones.</summary>
    public sealed class Carona
    {
        /// <summary>0 driver, 1 front right, 2 rear left, 3 rear right.</summary>
        public int numCarona;

        public Transform? posPlayerMotoristaFora;
        public Transform? posPlayerMotoristaDentro;
        public Transform? posPlayerCaronaFora1;
        public Transform? posPlayerCaronaDentro1;
        public Transform? posPlayerCaronaFora2;
        public Transform? posPlayerCaronaDentro2;
        public Transform? posPlayerCaronaFora3;
        public Transform? posPlayerCaronaDentro3;

        /// <summary>Outside point of seat 1..3, or null.</summary>
        public Transform? Fora(int seat) => seat switch
        {
            1 => posPlayerCaronaFora1,
            2 => posPlayerCaronaFora2,
            3 => posPlayerCaronaFora3,
            _ => null,
        };

        /// <summary>Inside point of seat 1..3, or null.</summary>
        public Transform? Dentro(int seat) => seat switch
        {
            1 => posPlayerCaronaDentro1,
            2 => posPlayerCaronaDentro2,
            3 => posPlayerCaronaDentro3,
            _ => null,
        };
    }

    /// <summary>The controlled character and its HUD.</summary>
    public sealed class PlayerComponentes
    {
        /// <summary>Glasses button (hidden for a character in body style 2).</summary>
        public Button? bntOculos;

        /// <summary>The scene's audio listener; rides on the controlled character.</summary>
        public GameObject? audioListner;

        /// <summary>On-foot HUD.</summary>
        public GameObject? canvasPlayer;

        /// <summary>On-foot touch controls.</summary>
        public GameObject? gamePadPlayer;

        /// <summary>On-foot camera rig; its camera is the character camera.</summary>
        public GameObject? cameraPersonagem;

        /// <summary>The three on-foot views: orbit 1, orbit 2, first person.</summary>
        public GameObject? VisaoCam01;
        public GameObject? VisaoCam02;
        public GameObject? VisaoCam03;

        /// <summary>Active view 1..3.</summary>
        public int numCamera = 1;

        public GameObject? DanceButton;
        public GameObject? joystickPlayer;

        /// <summary>Jump button (hidden by the door zones).</summary>
        public GameObject? bntJump;

        /// <summary>Companion button (shown only when a companion exists).</summary>
        public GameObject? bntCompanheiro;

        /// <summary>The companion is the controlled character.</summary>
        public bool companheiroAtivo;

        /// <summary>Root of the controlled character.</summary>
        public GameObject? player;

        public CharacterMover? playerCharacterController;
        public ZulCharacter.Character? playerCharacter;
        public Animator? AnimPlayer;

        /// <summary>Glasses on.</summary>
        public bool oculos;

        /// <summary>The main character, taken at start.</summary>
        public PersonagemController? playerPrincipalController;

        /// <summary>The two easter-egg characters, stored by the spawner when created.</summary>
        public PersonagemController? orvandoController;
        public PersonagemController? tavuController;

        /// <summary>The main character and the companion, stored by the spawner.</summary>
        public PersonagemController? personagemControllerPrincipal;
        public PersonagemController? personagemControllerCompanheiro;
    }

    /// <summary>The controlled character's hand and foot targets and their hints.</summary>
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

    /// <summary>Emote box of each playable character (ids 0..6 in this order) and each one's exclusive emote button.</summary>
    public sealed class EmotesPlayer
    {
        public GameObject? emoteLeo;
        public GameObject? emoteLeticia;
        public GameObject? emoteEnzo;
        public GameObject? emotePatricia;
        public GameObject? emoteWilson;
        public GameObject? emoteSarah;
        public GameObject? emoteCleiton;
        public Button? emoteExLeo;
        public Button? emoteExLeticia;
        public Button? emoteExEnzo;
        public Button? emoteExPatricia;
        public Button? emoteExWilson;
        public Button? emoteExSarah;
        public Button? emoteExCleiton;
    }

    /// <summary>Easter-egg state (the zones read and write it).</summary>
    public sealed class EasterEggs
    {
        /// <summary>The first easter-egg character has been created.</summary>
        public bool corvalimNasceu;

        public SpawnController? spawnController;

        /// <summary>The first easter-egg character's idle figure in the world.</summary>
        public GameObject? orvando;

        /// <summary>Fade cover shown by the zones.</summary>
        public GameObject? fadeEasterEgg;

        public bool tavuNasceu;

        /// <summary>The second easter-egg character's idle figure.</summary>
        public GameObject? tavu;
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    public override void Awake()
    {
        Ativar(loadingFake, true);
        // The app-open advert may show again once the ad network is in the game.
    }

    public override void Start()
    {
        Ativar(fade, true);                                                     // 1
        Invoke(DesativarFade, 5f);

        entrando = false;                                                       // 2
        saindo = false;
        Ativar(canvasCarro, false);

        var car = Carro.Instance;                                               // 3
        carro = car?.GameObject;
        posPlayerFora = car?.player.posPlayerMotoristaFora;
        posPlayerDentro = car?.player.posPlayerMotoristaDentro;

        var atual = PersonagemController.Instance;                              // 4
        VincularPersonagem(atual);
        playerComponentes.playerPrincipalController = atual;

        var save = SaveController.Instance;
        if (atual is not null && save is not null && save.GetSkinPersonagem(atual.idPlayer) == 2)   // 5
            Ativar(playerComponentes.bntOculos, false);

        FarClipCameras();                                                       // 6

        if (car is not null && Vivo(slidesCarro.slideAbrirPortaMala) is { } mala)                   // 7
            mala.Value = car.carro.portaMalaFloat;

        AtualizarGasolinaCarroUI();                                             // 8

        if (EspectroAltoFalante.Instance is { } espectro) espectro.som = 1;      // 9
        Preferences.SetInt("numPlayerMusica", 1);

        Ativar(auxCarro.infoCarro, false);                                      // 10

        playerComponentes.personagemControllerPrincipal = atual;                // 11

        bool comCompanheiro = false;                                            // 12
        if ((save?.GetCompanheiroEscolhido() ?? SpawnController.SemCompanheiro) != SpawnController.SemCompanheiro
            && Vivo(spawnController) is { } spawner)
        {
            playerComponentes.personagemControllerCompanheiro = null;
            spawner.SpawnCompanheiro();
            // A companion id with no template creates nobody: play on without one.
            comCompanheiro = playerComponentes.personagemControllerCompanheiro.IsAlive();
            if (comCompanheiro) Invoke(InitCompanheiro, 1f);
        }
        Ativar(playerComponentes.bntCompanheiro, comCompanheiro);

        carretinha = Carretinha.Instance;                                       // 13
    }

    public override void Update()
    {
        if (Input.GetKey(KeyCode.Escape)) Ativar(painelSairGame, true);

        int passo = interval > 0 ? interval : 1;
        if (Time.FrameCount % passo == 0)
        {
            VerificarBotoesSair();
            count += Time.DeltaTime;
            if (count > 0.7f) AtualizarGasolinaCarroUI();
        }

        Deslizar(Time.DeltaTime);
    }

    /// <summary>The exit button for the seat in use while the car is nearly still and its driver's door closed; none otherwise.</summary>
    void VerificarBotoesSair()
    {
        var car = Carro.Instance;
        var kit = Vivo(car?.carro.physicsCarScript);
        if (car is not null && kit is not null && kit.SpeedKmh < 0.1f && !car.portas.portaFL)
        {
            bool passageiro = carona.numCarona != 0;
            Ativar(botaoSairCarona, passageiro);
            Ativar(botaoSairCarro, !passageiro);
        }
        else
        {
            Ativar(botaoSairCarro, false);
            Ativar(botaoSairCarona, false);
        }
    }

    // ---- In-car controls ------------------------------------------------------------------------

    static Carro? Car => Carro.Instance;

    public void AbrirAerofolio()
    {
        Car?.AbrirAerofolio();
        Interagir(bntsCarro.bntAerofolio, false);
        Invoke(TimeHabilitarBntAerofolio, 2f);
    }

    public void TimeHabilitarBntAerofolio() => Interagir(bntsCarro.bntAerofolio, true);

    public void AbrirLona()
    {
        Car?.AbrirFecharLona();
        Interagir(bntsCarro.bntLona, false);
        Invoke(TimeHabilitarBntLona, 3f);
    }

    public void TimeHabilitarBntLona() => Interagir(bntsCarro.bntLona, true);

    public void AbrirCapota()
    {
        Car?.AbrirCapota();
        Interagir(bntsCarro.bntCapota, false);
        Invoke(TimeHabilitarBntCapota, 4f);
    }

    public void TimeHabilitarBntCapota() => Interagir(bntsCarro.bntCapota, true);

    public void AbrirTetoSolar()
    {
        Car?.AbrirTetoSolar();
        Interagir(bntsCarro.bntTetoSolar, false);
        Invoke(TimeHabilitarBntTetoSolar, 3f);
    }

    public void TimeHabilitarBntTetoSolar() => Interagir(bntsCarro.bntTetoSolar, true);

    /// <summary>The car's trunk lid to the trunk slider's value.</summary>
    public void AbrirPortaMala()
    {
        if (Vivo(slidesCarro.slideAbrirPortaMala) is { } s) Car?.AbrirPortaMala(s.Value);
    }

    /// <summary>The trailer's trunk lid to its slider's value (the trailer's trunk comes with the trailer's own parts).</summary>
    public void AbrirPortaMalaCarretinha() { }

    /// <summary>Closes the suspension and camera-distance panels; toggles the car trunk slider.</summary>
    public void MostrarEscondeSlidePortaMala()
    {
        var s = slidesCarro;
        FecharSuspensao();
        FecharFovCam();
        s.abrirSlidePortaMala = !s.abrirSlidePortaMala;
        Ativar(s.slideAbrirPortaMala, s.abrirSlidePortaMala);
    }

    /// <summary>Toggles the trailer trunk slider; other panels stay as they are.</summary>
    public void MostrarEscondeSlidePortaMalaCarretinha()
    {
        var s = slidesCarro;
        s.abrirSlidePortaMalaCarretinha = !s.abrirSlidePortaMalaCarretinha;
        Ativar(s.slideAbrirPortaMalaCarretinha, s.abrirSlidePortaMalaCarretinha);
    }

    /// <summary>Closes the suspension panel and the car trunk slider; toggles the camera-distance panel.</summary>
    public void MostrarEscondeSlideFovCamera()
    {
        var s = slidesCarro;
        FecharSuspensao();
        FecharPortaMala();
        s.abrirSlideFovCam = !s.abrirSlideFovCam;
        Ativar(s.slideFovCam, s.abrirSlideFovCam);
    }

    /// <summary>Toggles the suspension panel; closes the camera-distance panel and the car trunk slider.</summary>
    public void MostrarEscondeSlideSuspensaoCarro()
    {
        var s = slidesCarro;
        s.abrirSlideSuspensao = !s.abrirSlideSuspensao;
        Ativar(s.slidesSuspensao, s.abrirSlideSuspensao);
        FecharFovCam();
        FecharPortaMala();
    }

    void FecharSuspensao()
    {
        slidesCarro.abrirSlideSuspensao = false;
        Ativar(slidesCarro.slidesSuspensao, false);
    }

    void FecharFovCam()
    {
        slidesCarro.abrirSlideFovCam = false;
        Ativar(slidesCarro.slideFovCam, false);
    }

    void FecharPortaMala()
    {
        slidesCarro.abrirSlidePortaMala = false;
        Ativar(slidesCarro.slideAbrirPortaMala, false);
    }

    /// <summary>The car camera's third-person minimum field of view and view 1's lens follow the slider.</summary>
    public void RegularDistanciaCamera(Slider slider)
    {
        if (!slider.IsAlive()) return;
        float v = slider.Value;
        if (Vivo(physicsCam) is { } cam) cam.MinimumFieldOfView = v;
        if (Vivo(playerCamVisao1) is { } visao) visao.FieldOfView = v;
    }

    /// <summary>Front ride height from the slider, saved for the current car.</summary>
    public void SetFrontSuspension(Slider slider)
    {
        if (!slider.IsAlive() || Car is not { } car) return;
        float v = slider.Value;
        Vivo(car.carro.physicsCarScript)?.SetFrontSuspensionDistance(v);
        if (SaveController.Instance is { } s) s.SetPecaFloat(car.carro.idCarro, s.pecaCarro.suspensaoFrente, v);
    }

    /// <summary>Rear ride height from the slider, saved for the current car.</summary>
    public void SetRearSuspension(Slider slider)
    {
        if (!slider.IsAlive() || Car is not { } car) return;
        float v = slider.Value;
        Vivo(car.carro.physicsCarScript)?.SetRearSuspensionDistance(v);
        if (SaveController.Instance is { } s) s.SetPecaFloat(car.carro.idCarro, s.pecaCarro.suspensaoTras, v);
    }

    /// <summary>The trailer's ride height, saved for the current trailer.</summary>
    public void MudarSuspCarretinha(float value)
    {
        if (Carretinha.Instance is not { } trailer) return;
        Vivo(trailer.GetComponent<TruckTrailer>())?.SetSuspensionDistance(value);
        if (SaveController.Instance is { } s) s.SetPecaCarretinhaFloat(trailer.idCarretinha, s.pecaCarretinha.suspencaoCarretinha, value);
    }

    public void SettSuspensionCarretinha(Slider slider)
    {
        if (slider.IsAlive()) MudarSuspCarretinha(slider.Value);
    }

    /// <summary>The car-carrier trailer's ramp (the ramp comes with the trailer's own parts).</summary>
    public void UsarReboque() { }

    /// <summary>The tow truck's bed; the button rests for 8.5 s.</summary>
    public void UsarReboqueCaminhao()
    {
        Interagir(auxCaminhao.buttonUsarReboque, false);
        Invoke(AtivarDesativarBntReboque, 8.5f);
        // The bed itself moves with the tow truck's own parts.
    }

    public void AtivarDesativarBntReboque() => Interagir(auxCaminhao.buttonUsarReboque, true);

    public void LigarDesligarNeonCarro()
    {
        if (Car is not { } car) return;
        car.NeonCarro(!car.neonCarro.neonCarroLigado);
        car.neonCarro.oscNeonCarro = false;
    }

    public void LigarDesligarNeonOSC() => Car?.OscilarNeonCarro();

    public void LigarDesligarLedSomCarro()
    {
        if (Car is not { } car) return;
        car.LedSomCarro(!car.sonsCarro.ledSomCarroLigado);
        car.sonsCarro.rgbLedSom = false;
    }

    public void LigarDesligarRGBLedSom() => Car?.LedRGBOnOff();

    /// <summary>The trailer's sound LEDs (they come with the trailer's sound system).</summary>
    public void LigarDesligarLedSomCarretinha() { }

    public void LigarDesligarRGBLedSomCarretinha() { }

    /// <summary>Door 1..4 of the current car.</summary>
    public void AbrirPortasCarro(int porta) => Car?.AbrirFecharPortas(porta);

    /// <summary>Window 1..4 (front-left, front-right, rear-left, rear-right) to its slider's value; other values do nothing.</summary>
    public void RegularVidrosCarro(int vidro)
    {
        var s = slideVidroCarro;
        var slider = vidro switch
        {
            1 => s.VidroSliderFL,
            2 => s.VidroSliderFR,
            3 => s.VidroSliderRL,
            4 => s.VidroSliderRR,
            _ => null,
        };
        if (Vivo(slider) is { } sl) Car?.RegularVidros(vidro, sl.Value);
    }

    public void LigarLimpadorVidro() => Car?.LigarLimpadorVidro();

    public void AbrirCapoCarro() => Car?.AbrirCapoCarro();

    /// <summary>Beacon mode 0, 1, 2, 0, ...</summary>
    public void GiroFlex()
    {
        giroflexValor = (giroflexValor + 1) % 3;
        Car?.LigarGiroFlex(giroflexValor);
    }

    public void AbrirPortaoCasa()
    {
        if (Vivo(animatorPortao) is { } a) a.SetTrigger("AbrirFechar");
    }

    /// <summary>In the car's first-person view the music is heard unmuffled.</summary>
    public void DesabafarSomDentroCarro()
    {
        if (Vivo(physicsCam) is { CameraMode: 1 }) MixerControllerSOM.Instance?.Abafado(false);
    }

    /// <summary>Selects music output <paramref name="value"/> for the speaker cones, saves it, and restarts the car's sound system.</summary>
    public void SetSomCarro(int value)
    {
        if (EspectroAltoFalante.Instance is { } espectro) espectro.som = value;
        Preferences.SetInt("numPlayerMusica", value);
        if (Car?.sonsCarro.sons is { } sons && sons.IsAlive() && sons.Transform.ChildCount > 0)
        {
            var caixa = sons.Transform.GetChild(0).GameObject;
            caixa.SetActive(false);
            caixa.SetActive(true);
        }
    }

    /// <summary>Tags the reward "gasolina" and asks for a rewarded advert.</summary>
    public void AbastecerPorAds()
    {
        Preferences.SetString("tipoAds", "gasolina");
    }

    /// <summary>Asks for a rewarded interstitial (the ad facade grants the fuel).</summary>
    public void AbastecerAdsIntersticialAD() { }

    /// <summary>The "gasolina" reward: 20 litres, gauge refreshed, panel closed.</summary>
    public void AbastecerPorAdsDpsDoAds()
    {
        if (Vivo(Car?.carro.physicsCarScript) is { } kit) kit.FuelTank = 20f;
        AtualizarGasolinaCarroUI();
        Ativar(painelGasolinaADS, false);
    }

    /// <summary>Fuel gauge: fill = tank / capacity, red at 0.3 or less, green above; an empty tank opens the refuel panel.</summary>
    public void AtualizarGasolinaCarroUI()
    {
        if (Vivo(Car?.carro.physicsCarScript) is { } kit)
        {
            float fill = kit.FuelCapacity > 0f ? kit.FuelTank / kit.FuelCapacity : 0f;
            if (Vivo(gasolinaUI) is { } g)
            {
                g.FillAmount = fill;
                g.Color = fill <= 0.3f ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f);
            }
            if (fill == 0f) Ativar(painelGasolinaADS, true);
        }
        count = 0f;
    }

    /// <summary>Far clipping of the car and on-foot cameras by quality: 0 → 500, 1 → 800, 2 → 1200, 3 → 1400; other values change nothing.</summary>
    public void FarClipCameras()
    {
        int qualidade = SaveController.Instance?.GetQualidade() ?? 3;
        if (DistanciaPorQualidade(qualidade) is not { } far) return;
        if (Vivo(camCarro) is { } cam) cam.FarClipPlane = far;
        // The kit's car camera writes its own far plane to the lens every frame.
        if (Vivo(physicsCam) is { } kitCam) kitCam.FarClipPlane = far;
        if (Vivo(playerCamVisao1) is { } v1) v1.FarClipPlane = far;
        if (Vivo(playerCamVisao2) is { } v2) v2.FarClipPlane = far;
        if (Vivo(playerCamVisao3) is { } v3) v3.FarClipPlane = far;
    }

    /// <summary>Far clipping distance of a quality level, or null for an unknown level.</summary>
    public static float? DistanciaPorQualidade(int qualidade) => qualidade switch
    {
        0 => 500f,
        1 => 800f,
        2 => 1200f,
        3 => 1400f,
        _ => null,
    };

    /// <summary>Banner on (true) or off.</summary>
    public void ShowHideBanner(bool value) { }

    public void MostrarBannerExit() { }

    public void EsconderBannerExit() { }

    /// <summary>Whether the app-open advert may show.</summary>
    public void MostrarOpenApp(bool value) { }

    public void Sair() => Application.Quit();

    public void DesativarFade() => Ativar(fade, false);

    // ---- Small helpers --------------------------------------------------------------------------

    static T? Vivo<T>(T? obj) where T : EngineObject => obj.IsAlive() ? obj : null;

    static void Ativar(GameObject? obj, bool ativo)
    {
        if (obj.IsAlive()) obj.SetActive(ativo);
    }

    static void Ativar(Component? c, bool ativo)
    {
        if (c.IsAlive()) c.GameObject.SetActive(ativo);
    }

    static void Interagir(Selectable? b, bool valor)
    {
        if (b.IsAlive()) b.Interactable = valor;
    }

    /// <summary>Puts <paramref name="filho"/> under <paramref name="pai"/> at zero local position and rotation.</summary>
    static void Pendurar(GameObject? filho, Transform? pai)
    {
        if (!filho.IsAlive() || !pai.IsAlive()) return;
        filho.Transform.SetParent(pai, false);
        filho.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
