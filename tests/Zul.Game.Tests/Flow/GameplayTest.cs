/*
 * Builds the small world that gameplay tests run in and gives them short ways to reach it. The
 * constructor lays the floor and registers a builder for each character and vehicle under its
 * resource path. StartMap then stores the player's choices, builds the hub and the spawner while
 * inactive, links them, wakes both and runs one frame. Hub, Spawner and Print are null until
 * StartMap has run, and Main, Car and PlayerT depend on it too. EventRecorder is a separate helper
 * that a test adds to the player to log animation events.
 */
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Tests.Vehicles;
using Zul.Game.Vehicles;
using Zul.Platform.UI;
using ZulCharacter;

namespace Zul.Game.Tests.Flow;

/// <summary>Records the animation events a clip sends to the character's object, in order.</summary>
public sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Grows for the whole test and is never cleared, so expected lists must include the calls from
    /// earlier stages.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Clip events find their method by name, so each of these must be spelled exactly like the
    /// event. nameof keeps the logged text in step with the method.
    /// </summary>
    public void AbrirPortaL() => Calls.Add(nameof(AbrirPortaL));
    public void FecharPortaL() => Calls.Add(nameof(FecharPortaL));
    public void SETENTER() => Calls.Add(nameof(SETENTER));
    public void Entrar() => Calls.Add(nameof(Entrar));
    public void SETEXIT() => Calls.Add(nameof(SETEXIT));
    public void Sair() => Calls.Add(nameof(Sair));
}

/// <summary>
/// A small gameplay map: a floor, a save store, character templates "Player/P0".."P6" (ids 0..6) and
/// the two easter-egg characters, car templates "Carros/Carro0" and "Carros/Carro5", the tow truck
/// "Caminhao/Guincho", the trailer "Carretinha/C0", a hub with every HUD object, camera and view it
/// uses, and a spawner whose lists and spawn points point at all of it.
/// </summary>
public abstract class GameplayTest : CarTest
{
    /// <summary>
    /// Parameters that PersonController declares. A transition or a GetBool call in a test relies
    /// on its name being listed here or in AnimatorBools.
    /// </summary>
    public static readonly string[] AnimatorFloats = ["HorizontalSpeed", "VerticalSpeed", "emotes", "emotesExclusivos", "emotesPodeAndar", "emotesExclusivosPodeAndar"];
    public static readonly string[] AnimatorBools = ["IsGrounded", "oculos", "EntrarCarro", "EntrarCarroCaronaDireita", "EntrarCarroCaronaEsquerda", "semCabecaCarro"];

    protected GameplayTest()
    {
        var floor = new GameObject("Chao");
        // The box is 1 unit high and centred at -0.5, so its top lies at y = 0, the height of
        // every spawn point. It reaches 200 units each way, well beyond the farthest point at x =
        // 40.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        for (int i = 0; i <= 6; i++)
        {
            // The copy matters because the lambda runs later and a for loop has one shared
            // variable. Without it every template would see the final value 7 and build "P7".
            int id = i;
            Resources.Register("Player/P" + id, new Template("P" + id, () => BuildCharacter("P" + id, id, npc: false)));
        }
        // The two extra characters continue the ids after 0 to 6 and are marked as npc.
        Resources.Register("Player/Orvando", new Template("Orvando", () => BuildCharacter("Orvando", 7, npc: true)));
        Resources.Register("Player/Tavu", new Template("Tavu", () => BuildCharacter("Tavu", 8, npc: true)));
        // Only ids 0 and 5 have a template, so a test that asks for another car must register it
        // first.
        Resources.Register("Carros/Carro0", new Template("Carro0", () => BuildSeatedCar(0).GameObject));
        Resources.Register("Carros/Carro5", new Template("Carro5", () => BuildSeatedCar(5).GameObject));
        Resources.Register("Caminhao/Guincho", new Template("Guincho", () => BuildSeatedCar(200, caminhao: true).GameObject));
        Resources.Register("Carretinha/C0", new Template("C0", () => new GameObject("C0").AddComponent<Carretinha>().GameObject));
    }

    /// <summary>
    /// Set by StartMap. The null! only quiets the compiler: using the hub earlier throws.
    /// </summary>
    protected GameController Hub { get; private set; } = null!;
    protected SpawnController Spawner { get; private set; } = null!;
    /// <summary>
    /// Filled in by BuildHub as a side effect, since that method returns the hub.
    /// </summary>
    protected CameraPrint Print { get; private set; } = null!;

    /// <summary>
    /// Without a parent the object stays at the top level. The active flag is applied last, after
    /// the parent is set.
    /// </summary>
    protected static GameObject Obj(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Returns a new controller on each call, so a test may add states without touching another
    /// character. It has no states itself, so no clip plays and no event fires until a test adds
    /// some.
    /// </summary>
    protected static AnimatorController PersonController()
    {
        var c = new AnimatorController("Personagem");
        foreach (var f in AnimatorFloats) c.AddFloat(f);
        foreach (var b in AnimatorBools) c.AddBool(b);
        return c;
    }

    /// <summary>
    /// A character in the shape the game expects: root → child 0 "Player" (tag "Player": animator,
    /// mover, motor, player controller and input, animator writer, box collider, body renderer,
    /// camera anchors, hat) and child 1 "Personagem" (the appearance controller), child 2 "IKs" (the
    /// eight hand and foot targets), child 3 the camera rig.
    /// </summary>
    protected static GameObject BuildCharacter(string name, int id, bool npc)
    {
        // The children get their index from the order in which they are created with root as
        // parent. Moving one of those Obj calls, or adding one in between, shifts the indices the
        // game relies on.
        var root = new GameObject(name);
        var player = Obj("Player", root);
        player.Tag = "Player";
        var anim = player.AddComponent<Animator>();
        anim.Controller = PersonController();
        var mover = player.AddComponent<CharacterMover>();
        var motor = player.AddComponent<ZulCharacter.Character>();
        var input = player.AddComponent<PlayerInput>();
        var controller = player.AddComponent<PlayerController>();
        player.AddComponent<CharacterAnimator>();
        var box = player.AddComponent<BoxCollider>();
        // As a trigger the box reports overlaps but blocks nothing.
        box.IsTrigger = true;
        var corpo = Obj("Corpo", player).AddComponent<SkinnedMeshRenderer>();
        corpo.SharedMaterials = [Material.Create("Zul/Standard", "Personagem")];
        var chapeu = Obj("Chapeu", player);

        var pcObj = Obj("Personagem", root);
        var pc = pcObj.AddComponent<PersonagemController>();
        pc.idPlayer = id;
        pc.npcJogavel = npc;
        pc.chapeu = chapeu;
        pc.rigDoCaralho = pcObj.AddComponent<RigWeight>();
        // These references tie the appearance controller to components on its sibling "Player".
        // The tests reach the motor, mover and body through them.
        var p = pc.personagem;
        p.player = player;
        p.playerAnimator = anim;
        p.playerCharacterController = mover;
        p.playerCharacter = motor;
        p.personagemSkined = corpo;
        p.boxColliderPlayer = box;

        var iks = Obj("IKs", root);
        pc.playerIKs = iks;
        // The targets are assigned by position in two tuples of the same type. Swapping two
        // entries on one side still compiles and would silently give a hand the target of a foot.
        var k = pc.ik;
        (k.HandIKL, k.HandPoleL, k.HandIKR, k.HandPoleR, k.LegIKL, k.LegPoleL, k.LegIKR, k.LegPoleR) =
            (Obj("HandIKL", iks).Transform, Obj("HandPoleL", iks).Transform, Obj("HandIKR", iks).Transform, Obj("HandPoleR", iks).Transform,
             Obj("LegIKL", iks).Transform, Obj("LegPoleL", iks).Transform, Obj("LegIKR", iks).Transform, Obj("LegPoleR", iks).Transform);
        var a = pc.cameraAux;
        a.seguir01 = Obj("seguir01", player).Transform;
        a.focus01 = Obj("focus01", player).Transform;
        a.seguir02 = Obj("seguir02", player).Transform;
        a.focus02 = Obj("focus02", player).Transform;
        a.camPrimeiraPessoa = Obj("camPrimeiraPessoa", player).Transform;

        var rig = Obj("CameraRig", root);
        var cam = rig.AddComponent<PlayerCamera>();
        cam.Rig = rig.Transform;
        cam.Pivot = Obj("Pivot", rig).Transform;
        // Linked only now, because the camera rig is built after the controller that uses it.
        controller.PlayerCamera = cam;
        _ = input;
        return root;
    }

    /// <summary>A fixture car with a chassis, the driver's and three passenger seats (outside and inside points) and the eight IK anchors.</summary>
    protected Carro BuildSeatedCar(int id, bool caminhao = false) => BuildCar(id, caminhao, car =>
    {
        // This callback fills in a car that BuildCar has already made. It relies on the driver's
        // two points and the hood camera being there, and adds the chassis, passenger seats and
        // anchors.
        var root = car.GameObject;
        car.chassiCarro = Obj("Chassi", root);
        var pl = car.player;
        // The name comes from the motor's own constant, so renaming it there can't leave this
        // point behind.
        pl.posPlayerMotoristaFora!.GameObject.Name = ZulCharacter.Character.PosPlayerFora;
        pl.posPlayerMotoristaFora.LocalPosition = new Vector3(-1.2f, 0f, 0.3f);
        pl.posPlayerMotoristaFora.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        // From the outside point this is 0.8 units sideways and 0.3 up, a glide of about 0.85
        // units.
        pl.posPlayerMotoristaDentro!.LocalPosition = new Vector3(-0.4f, 0.3f, 0.3f);
        pl.posPlayerMotoristaDentro.LocalRotation = MathUtil.FromEuler(0f, 10f, 0f);
        for (int seat = 1; seat <= 3; seat++)
        {
            // Seat 2 is the only passenger seat on the left, and seat 1 the only one in front.
            // Seat 1 is outside at (1.2, 0, 0.3), seat 2 at (-1.2, 0, -0.8) and seat 3 at (1.2, 0,
            // -0.8).
            float x = seat == 2 ? -1.2f : 1.2f;
            float z = seat == 1 ? 0.3f : -0.8f;
            var fora = Obj("CaronaFora" + seat, root).Transform;
            fora.LocalPosition = new Vector3(x, 0f, z);
            // Each seat gets its own angle, outside and inside, so a test that compares rotations
            // notices when the wrong point was used.
            fora.LocalRotation = MathUtil.FromEuler(0f, -90f * seat, 0f);
            var dentro = Obj("CaronaDentro" + seat, root).Transform;
            // The inside point keeps the side and moves toward the middle: 1.2 * 0.35 = 0.42 for
            // the right seats and -0.42 for the left one.
            dentro.LocalPosition = new Vector3(x * 0.35f, 0.3f, z);
            dentro.LocalRotation = MathUtil.FromEuler(0f, 20f * seat, 0f);
            // The car has separate fields for each seat and no array, so the loop has to pick the
            // pair by number.
            switch (seat)
            {
                case 1: (pl.posPlayerCaronaFora1, pl.posPlayerCaronaDentro1) = (fora, dentro); break;
                case 2: (pl.posPlayerCaronaFora2, pl.posPlayerCaronaDentro2) = (fora, dentro); break;
                case 3: (pl.posPlayerCaronaFora3, pl.posPlayerCaronaDentro3) = (fora, dentro); break;
            }
        }
        // Same order on both sides, as for the character's targets, but these fields hold game
        // objects and not transforms. They hang from the car's root, so targets parented to them
        // travel with the car.
        var ik = car.ik;
        (ik.HandIKL, ik.HandPoleL, ik.HandIKR, ik.HandPoleR, ik.LegIKL, ik.LegPoleL, ik.LegIKR, ik.LegPoleR) =
            (Obj("aHandIKL", root), Obj("aHandPoleL", root), Obj("aHandIKR", root), Obj("aHandPoleR", root),
             Obj("aLegIKL", root), Obj("aLegPoleL", root), Obj("aLegIKR", root), Obj("aLegPoleR", root));
        // Starts off, so that a test can see getting in switch it on.
        car.carro.hoodCamera!.SetActive(false);
    });

    /// <summary>A door zone of <paramref name="car"/> for seat <paramref name="seat"/> (0 driver).</summary>
    protected static EntrarSairCarro DoorZone(Carro car, int seat)
    {
        // Adds no collider, so tests call the zone's trigger callbacks themselves. Repeated calls
        // create further zones and don't reuse an earlier one.
        var zona = Obj("Porta" + seat, car.GameObject).AddComponent<EntrarSairCarro>();
        // Seat 0 gives a driver's zone; 1 to 3 give a passenger's zone with that number.
        zona.bancoCarona = seat != 0;
        zona.numCarona = seat;
        return zona;
    }

    static Button NewButton(string name) => Obj(name).AddComponent<Button>();

    static Slider NewSlider(string name) => Obj(name).AddComponent<Slider>();

    /// <summary>The hub with every HUD object, camera and view it uses (set before it comes alive).</summary>
    protected GameController BuildHub()
    {
        var go = new GameObject("GameController");
        // Keeps the component asleep while its fields are filled. It is still inactive on return,
        // so the caller has to activate it, as StartMap does.
        go.SetActive(false);
        var gc = go.AddComponent<GameController>();
        // Objects that the game is meant to bring up start inactive, because a test could not
        // otherwise tell that they were shown.
        gc.painelSairGame = Obj("painelSairGame", active: false);
        gc.loadingFake = Obj("loadingFake", active: false);
        gc.painelGasolinaADS = Obj("painelGasolinaADS", active: false);
        // Tuples match by position, here and in the groups below, so the left and right lists must
        // be edited together.
        var v = gc.slideVidroCarro;
        (v.VidroSliderFL, v.VidroSliderFR, v.VidroSliderRL, v.VidroSliderRR) = (NewSlider("VidroFL"), NewSlider("VidroFR"), NewSlider("VidroRL"), NewSlider("VidroRR"));
        var e = gc.emotesPlayer;
        (e.emoteLeo, e.emoteLeticia, e.emoteEnzo, e.emotePatricia, e.emoteWilson, e.emoteSarah, e.emoteCleiton) =
            (Obj("emoteLeo"), Obj("emoteLeticia"), Obj("emoteEnzo"), Obj("emotePatricia"), Obj("emoteWilson"), Obj("emoteSarah"), Obj("emoteCleiton"));
        (e.emoteExLeo, e.emoteExLeticia, e.emoteExEnzo, e.emoteExPatricia, e.emoteExWilson, e.emoteExSarah, e.emoteExCleiton) =
            (NewButton("exLeo"), NewButton("exLeticia"), NewButton("exEnzo"), NewButton("exPatricia"), NewButton("exWilson"), NewButton("exSarah"), NewButton("exCleiton"));
        var b = gc.bntsCarro;
        (b.bntLona, b.bntTetoSolar, b.bntCapota, b.bntAerofolio) = (NewButton("bntLona"), NewButton("bntTetoSolar"), NewButton("bntCapota"), NewButton("bntAerofolio"));
        var s = gc.slidesCarro;
        s.slidesSuspensao = Obj("slidesSuspensao", active: false);
        s.slideFovCam = Obj("slideFovCam", active: false);
        s.slideAbrirPortaMala = NewSlider("slideAbrirPortaMala");
        // NewSlider has no active flag, so these objects are switched off afterwards.
        s.slideAbrirPortaMala.GameObject.SetActive(false);
        s.slideAbrirPortaMalaCarretinha = NewSlider("slideAbrirPortaMalaCarretinha");
        s.slideAbrirPortaMalaCarretinha.GameObject.SetActive(false);
        s.bntPortaMala = NewButton("bntPortaMala");

        gc.camCarro = Obj("camCarro").AddComponent<Camera>();
        gc.fade = Obj("fade", active: false);
        gc.canvasCarro = Obj("canvasCarro");
        gc.bntEntrarOficina = Obj("bntEntrarOficina");
        gc.bntEntrarPosto = Obj("bntEntrarPosto");
        gc.bntEntrarOficinaCarretinha = Obj("bntEntrarOficinaCarretinha");
        // Both exit buttons start hidden, so one that is found showing was put there by the game.
        gc.botaoSairCarro = Obj("botaoSairCarro", active: false);
        gc.botaoSairCarona = Obj("botaoSairCarona", active: false);
        gc.physicsCam = Obj("physicsCam").AddComponent<CarCamera>();
        gc.gasolinaUI = Obj("gasolinaUI").AddComponent<Image>();
        gc.musica = Obj("musica");

        var pc = gc.playerComponentes;
        pc.bntOculos = NewButton("bntOculos");
        pc.audioListner = Obj("audioListner");
        pc.audioListner.AddComponent<AudioListener>();
        pc.canvasPlayer = Obj("canvasPlayer");
        pc.gamePadPlayer = Obj("gamePadPlayer");
        pc.cameraPersonagem = Obj("cameraPersonagem");
        pc.cameraPersonagem.AddComponent<Camera>();
        pc.VisaoCam01 = Obj("VisaoCam01");
        // Only the first view is active, in line with a character that starts in view 1. The third
        // uses a VirtualCamera, while the other two are orbit cameras.
        pc.VisaoCam02 = Obj("VisaoCam02", active: false);
        pc.VisaoCam03 = Obj("VisaoCam03", active: false);
        gc.playerCamVisao1 = pc.VisaoCam01.AddComponent<OrbitCamera>();
        gc.playerCamVisao2 = pc.VisaoCam02.AddComponent<OrbitCamera>();
        gc.playerCamVisao3 = pc.VisaoCam03.AddComponent<VirtualCamera>();
        pc.DanceButton = Obj("DanceButton");
        pc.DanceButton.AddComponent<Image>();
        pc.joystickPlayer = Obj("joystickPlayer");
        pc.bntJump = Obj("bntJump");
        pc.bntCompanheiro = Obj("bntCompanheiro");

        // Has to come after cameraPersonagem is created: a null parent is accepted and would leave
        // the camera at the top level. Getting in reverses this parentage and getting out restores
        // it.
        gc.cameraCarro = Obj("cameraCarro", pc.cameraPersonagem, active: false);

        var aux = gc.auxCarro;
        aux.bntEntrarCarro = NewButton("bntEntrarCarro");
        // Hidden until the player stands in a door zone, which then shows the one button that fits
        // the seat.
        aux.bntEntrarCarro.GameObject.SetActive(false);
        aux.bntEntrarCarroCarona = NewButton("bntEntrarCarroCarona");
        aux.bntEntrarCarroCarona.GameObject.SetActive(false);
        aux.infoCarro = Obj("infoCarro");
        gc.auxCaminhao.bntUsarReboque = Obj("bntUsarReboque");
        gc.auxCaminhao.buttonUsarReboque = gc.auxCaminhao.bntUsarReboque.AddComponent<Button>();
        gc.easterEggs.orvando = Obj("orvandoEstatico");
        gc.easterEggs.tavu = Obj("tavuEstatico");
        gc.easterEggs.fadeEasterEgg = Obj("fadeEasterEgg", active: false);

        // Lives on its own active object and not under the hub, so it does not wait for the hub to
        // be activated.
        var print = Obj("CameraPrint").AddComponent<CameraPrint>();
        var c = print.carro;
        (c.dashboard, c.controllerButtons, c.bntPrint, c.bntLogo, c.canvasGeral, c.canvasLocaisMapa, c.abrir_OpVeiculo) =
            (Obj("dashboard"), Obj("controllerButtons"), Obj("bntPrintCarro"), Obj("bntLogoCarro", active: false), Obj("canvasGeralCarro"), Obj("canvasLocaisCarro"), Obj("abrir_OpVeiculo"));
        Print = print;
        return gc;
    }

    /// <summary>The spawner, with every name list and spawn point.</summary>
    protected static SpawnController BuildSpawner()
    {
        var go = new GameObject("SpawnController");
        // Inactive for the same reason as the hub: the name lists and spawn points must be
        // complete before the spawner wakes.
        go.SetActive(false);
        var s = go.AddComponent<SpawnController>();
        // Each name is the last part of a path registered in the constructor, such as "P3" for
        // "Player/P3". A name added here needs a template there as well.
        for (int i = 0; i <= 6; i++) s.nomePlayers.Add("P" + i);
        s.nomeNPC = "Orvando";
        s.nomeNPC2 = "Tavu";
        // The blank entries keep Carro5 at index 5, the number StartMap uses as its default car.
        s.nomeCarros.AddRange(["Carro0", "", "", "", "", "Carro5"]);
        s.nomeCaminhao.Add("Guincho");
        s.nomeCarretinha.Add("C0");
        s.SpawnPointPlayer = Ponto("SpawnPointPlayer", Vector3.Zero, Quaternion.Identity);
        s.SpawnPointCompanheiro = Ponto("SpawnPointCompanheiro", new Vector3(2f, 0f, -2f), Quaternion.Identity);
        // The car stands 10 units from the player's start, so its left doors, at about x = 8.8,
        // are well out of reach and no zone is entered by accident.
        s.SpawnPoint = Ponto("SpawnPoint", new Vector3(10f, 0f, 0f), Quaternion.Identity);
        s.SpawnPointCarretinha = Ponto("SpawnPointCarretinha", new Vector3(10f, 0f, -6f), Quaternion.Identity);
        s.spawnCorvalim = Ponto("spawnCorvalim", new Vector3(-20f, 0f, 0f), Quaternion.Identity);
        s.spawnTavu = Ponto("spawnTavu", new Vector3(-30f, 0f, 0f), Quaternion.Identity);
        // Four places in a row, 6 units apart along z, so that vehicles spawned on them do not
        // overlap.
        s.SpawnPointMurtelVeiculos1 = Ponto("Murtel1", new Vector3(40f, 0f, 0f), Quaternion.Identity);
        s.SpawnPointMurtelVeiculos2 = Ponto("Murtel2", new Vector3(40f, 0f, 6f), Quaternion.Identity);
        s.SpawnPointMurtelVeiculos3 = Ponto("Murtel3", new Vector3(40f, 0f, 12f), Quaternion.Identity);
        s.SpawnPointMurtelVeiculos4 = Ponto("Murtel4", new Vector3(40f, 0f, 18f), Quaternion.Identity);
        return s;
    }

    protected static GameObject Ponto(string name, Vector3 pos, Quaternion rot)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(pos, rot);
        return go;
    }

    /// <summary>Saves the choices, builds hub and spawner (the hub first, so only the execution order puts the spawner first) and runs the first frame.</summary>
    protected void StartMap(int player = 0, int companion = 900, int car = 5, int trailer = 0, Action<GameController, SpawnController>? configure = null)
    {
        // The choices are stored before anything is activated, so they are already there when the
        // hub and the spawner start up.
        Save.SetPlayerEscolhido(player);
        Save.SetCompanheiroEscolhido(companion);
        Save.SetCarroEscolhido(car);
        Save.SetCarretinhaEscolhida(trailer);
        Hub = BuildHub();
        Spawner = BuildSpawner();
        // The hub and its easter egg part each hold their own link to the spawner, and both must
        // be set.
        Hub.spawnController = Spawner;
        Hub.easterEggs.spawnController = Spawner;
        // Runs last while both objects are still inactive, so a test can replace or clear any
        // field before the game code first reads it.
        configure?.Invoke(Hub, Spawner);
        Hub.GameObject.SetActive(true);
        Spawner.GameObject.SetActive(true);
        // After this one frame the player and the car exist, and Main, Car and PlayerT can be
        // used.
        Host.Step(1);
    }

    /// <summary>
    /// Read from the hub on each use, so it follows a change of main character. Keep a local copy
    /// to go on checking the earlier one.
    /// </summary>
    protected PersonagemController Main => Hub.playerComponentes.personagemControllerPrincipal!;

    /// <summary>
    /// The current car and not a fixed one: spawning another vehicle or entering its door zone
    /// changes the result.
    /// </summary>
    protected Carro Car => Carro.Instance!;

    protected Transform PlayerT => Hub.playerComponentes.player!.Transform;

    /// <summary>
    /// Looks at the object's own flag and ignores its parents, so a child of an inactive object can
    /// still count as active. Null counts as inactive, so Assert.False also passes for a reference
    /// that was never set.
    /// </summary>
    protected static bool Active(GameObject? go) => go is not null && go.ActiveSelf;

    /// <summary>Steps until the frame count is the next multiple of <paramref name="n"/> (that frame included).</summary>
    protected void StepToMultipleOf(int n)
    {
        // Steps before testing, so at least one frame always runs: with n = 25, frame 50 goes on
        // to 75 and so does frame 74. n must not be zero.
        do Host.Step(1); while (Time.FrameCount % n != 0);
    }
}
