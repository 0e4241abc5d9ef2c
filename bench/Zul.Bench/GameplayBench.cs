/*
 * Times one headless frame of a small world built entirely in code. Run registers templates whose
 * builders are Personagem and Carro, gets the wired game controller from Hub, and hands both sides
 * to a SpawnController by name and spawn point. Hub and spawner are filled while inactive and then
 * switched on, hub first, so neither becomes active with empty references. Scripted axes then keep
 * the main character moving while single steps of the host are timed. Ponto, Child and Obj are the
 * small factories the builders share.
 */
using System.Numerics;
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Bench;

/// <summary>
/// Main-thread cost of one headless gameplay frame: the map's start through the spawner and the hub
/// (character, companion, car), then the main character walking and turning the camera with the
/// stick while the companion stands idle beside the car.
/// </summary>
public static class GameplayBench
{
    /// <summary>
    /// Changes process-wide state (the preferences store, the current engine, the scripted input),
    /// so the store is remembered first and put back in the finally block even when set-up or
    /// measuring throws.
    /// </summary>
    public static void Run(string[] args)
    {
        var previous = Preferences.Store;
        // The flag is off only while the host is constructed, and is on again before any scene
        // object exists.
        HostModules.Enabled = false;
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
        try
        {
            // Replaced before the first scene object is made, so the choices below start from an
            // empty store and stay out of the one that was there.
            Preferences.Store = new MemoryPreferencesStore();
            var floor = new GameObject("Chao");
            // The box is 1 high and centred at -0.5, so its top lies at height 0, level with the
            // spawn points.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

            // The last part of each key has to match a name given to the spawner below: "P0" and
            // "P1" in nomePlayers, "C0" in nomeCarros.
            Resources.Register("Player/P0", new Template("P0", () => Personagem("P0", 0)));
            Resources.Register("Player/P1", new Template("P1", () => Personagem("P1", 1)));
            Resources.Register("Carros/C0", new Template("C0", Carro));

            var save = new GameObject("SaveController").AddComponent<SaveController>();
            // The numbers follow the order of the spawner's lists and the ids set by the builders:
            // player 0 is P0, companion 1 is P1, car 0 is C0. They are chosen before the spawner
            // is activated.
            save.SetPlayerEscolhido(0);
            save.SetCompanheiroEscolhido(1);
            save.SetCarroEscolhido(0);

            var hub = Hub();
            var spawner = new GameObject("SpawnController");
            spawner.SetActive(false);
            var s = spawner.AddComponent<SpawnController>();
            s.nomePlayers.AddRange(["P0", "P1"]);
            s.nomeCarros.Add("C0");
            // The companion stands 2 units from the player and the car 12 units away, all on the
            // same line.
            s.SpawnPointPlayer = Ponto(Vector3.Zero);
            s.SpawnPointCompanheiro = Ponto(new Vector3(2f, 0f, 0f));
            s.SpawnPoint = Ponto(new Vector3(12f, 0f, 0f));
            hub.spawnController = s;
            hub.GameObject.SetActive(true);
            spawner.SetActive(true);

            var input = Engine.Current.GetSystem<InputSystem>().Scripted;
            // The axes are set once and not touched again, so warm-up and measured frames get the
            // same input.
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Horizontal", 0.5f);   // the view turns with the character: it walks in circles
            input.SetAxis("Mouse X", 0.4f);
            // At 1/60 s per frame this is 2 s of game time.
            host.Step(120);   // past the companion hand-back; walking at full speed

            var main = hub.playerComponentes.personagemControllerPrincipal!;
            var companion = hub.playerComponentes.personagemControllerCompanheiro;
            // 31 samples of 60 frames each, reported as the median, so a few slow samples do not
            // shift the figure.
            Measure.Report("headless gameplay frame: character, companion, car", Measure.MedianNs(31, 60, () => host.Step(1)));
            var motor = main.personagem.playerCharacter!;
            // Shows whether the measured scene was the intended one; a companion counts as idle
            // when its character component is disabled. The car's type is written in full because
            // plain Carro in an expression here means this class's method.
            Console.WriteLine($"  (walking at {motor.HorizontalVelocity.Length():0.0} m/s at {motor.Transform.Position}, grounded: {motor.IsGrounded}, " +
                              $"companion idle: {companion is not null && !companion.personagem.playerCharacter!.Enabled}, car: {Zul.Game.Vehicles.Carro.Instance is not null})");
        }
        finally
        {
            // Disposed before the old store returns, so anything written during shutdown still
            // lands in the memory store.
            host.Dispose();
            Preferences.Store = previous;
        }
    }

    static GameObject Ponto(Vector3 p)
    {
        var go = new GameObject("Ponto");
        go.Transform.Position = p;
        return go;
    }

    /// <summary>
    /// The active state is set before the caller adds components, so those of an inactive child are
    /// added while it is already off.
    /// </summary>
    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Like Child but without a parent: the object is a scene root, and the hub being inactive does
    /// not switch it off.
    /// </summary>
    static GameObject Obj(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Builds one character: the body under "Player", its controller, the IK targets and the camera
    /// rig as siblings under the root. References between them are assigned by hand.
    /// </summary>
    static GameObject Personagem(string name, int id)
    {
        var root = new GameObject(name);
        var player = Child(root, "Player");
        player.Tag = "Player";
        // Only parameters are declared, with no states or clips, so the timing includes no clip
        // playback.
        var c = new AnimatorController("Personagem");
        foreach (var f in new[] { "HorizontalSpeed", "VerticalSpeed", "emotes", "emotesExclusivos", "emotesPodeAndar", "emotesExclusivosPodeAndar" }) c.AddFloat(f);
        foreach (var b in new[] { "IsGrounded", "oculos", "EntrarCarro", "EntrarCarroCaronaDireita", "EntrarCarroCaronaEsquerda", "semCabecaCarro" }) c.AddBool(b);
        var anim = player.AddComponent<Animator>();
        anim.Controller = c;
        var mover = player.AddComponent<CharacterMover>();
        var motor = player.AddComponent<ZulCharacter.Character>();
        player.AddComponent<ZulCharacter.PlayerInput>();
        var controller = player.AddComponent<ZulCharacter.PlayerController>();
        player.AddComponent<ZulCharacter.CharacterAnimator>();
        var box = player.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var corpo = Child(player, "Corpo").AddComponent<SkinnedMeshRenderer>();
        corpo.SharedMaterials = [Material.Create("Zul/Standard", "Personagem")];

        var pcObj = Child(root, "Personagem");
        var pc = pcObj.AddComponent<PersonagemController>();
        pc.idPlayer = id;
        // False for P0 (id 0), true for P1 (id 1).
        pc.npcJogavel = id != 0;
        pc.chapeu = Child(player, "Chapeu");
        pc.rigDoCaralho = pcObj.AddComponent<RigWeight>();
        (pc.personagem.player, pc.personagem.playerAnimator, pc.personagem.playerCharacterController, pc.personagem.playerCharacter,
            pc.personagem.personagemSkined, pc.personagem.boxColliderPlayer) = (player, anim, mover, motor, corpo, box);
        // Eight bare transforms fill the hand and leg targets and poles; none is moved from its
        // parent's origin.
        var iks = Child(root, "IKs");
        pc.playerIKs = iks;
        var k = pc.ik;
        (k.HandIKL, k.HandPoleL, k.HandIKR, k.HandPoleR, k.LegIKL, k.LegPoleL, k.LegIKR, k.LegPoleR) =
            (Child(iks, "a").Transform, Child(iks, "b").Transform, Child(iks, "c").Transform, Child(iks, "d").Transform,
             Child(iks, "e").Transform, Child(iks, "f").Transform, Child(iks, "g").Transform, Child(iks, "h").Transform);
        var aux = pc.cameraAux;
        aux.seguir01 = Child(player, "seguir01").Transform;
        aux.focus01 = Child(player, "focus01").Transform;
        aux.seguir02 = Child(player, "seguir02").Transform;
        aux.focus02 = Child(player, "focus02").Transform;
        aux.camPrimeiraPessoa = Child(player, "camPrimeiraPessoa").Transform;

        // The rig hangs from the root, not from "Player", so the body's own movement does not
        // carry it along.
        var rig = Child(root, "CameraRig");
        var cam = rig.AddComponent<ZulCharacter.PlayerCamera>();
        cam.Rig = rig.Transform;
        cam.Pivot = Child(rig, "Pivot").Transform;
        controller.PlayerCamera = cam;
        return root;
    }

    /// <summary>
    /// Adds the game's car component to a drivable rig and fills its references with empty
    /// children; the driver's inside and outside positions therefore coincide at the car's origin.
    /// </summary>
    static GameObject Carro()
    {
        var kit = VehicleRigs.BuildCar("C0", Vector3.Zero);
        kit.RunEngineOnStart = true;
        var root = kit.GameObject;
        var car = root.AddComponent<Carro>();
        car.carro.idCarro = 0;
        car.carro.numTracao = 2;
        car.chassiCarro = Child(root, "Chassi");
        car.player.posPlayerMotoristaFora = Child(root, "Pos_Player_Fora").Transform;
        car.player.posPlayerMotoristaDentro = Child(root, "Dentro").Transform;
        car.sonsCarro.sons = Child(root, "Sons");
        car.ronco.roncos = Child(root, "Roncos");
        car.carro.hoodCamera = Child(root, "HoodCamera", active: false);
        return root;
    }

    /// <summary>
    /// Returns the controller still inactive: Run has to assign spawnController and then activate
    /// it.
    /// </summary>
    static GameController Hub()
    {
        var go = new GameObject("GameController");
        go.SetActive(false);
        var gc = go.AddComponent<GameController>();
        gc.loadingFake = Obj("loadingFake");
        gc.fade = Obj("fade");
        gc.canvasCarro = Obj("canvasCarro");
        gc.botaoSairCarro = Obj("botaoSairCarro", false);
        gc.botaoSairCarona = Obj("botaoSairCarona", false);
        gc.painelGasolinaADS = Obj("painelGasolinaADS", false);
        gc.gasolinaUI = Obj("gasolinaUI").AddComponent<Image>();
        gc.camCarro = Obj("camCarro").AddComponent<Camera>();
        gc.physicsCam = Obj("physicsCam").AddComponent<CarCamera>();
        gc.musica = Obj("musica");
        var pc = gc.playerComponentes;
        pc.bntOculos = Obj("bntOculos").AddComponent<Button>();
        pc.audioListner = Obj("audioListner");
        pc.audioListner.AddComponent<AudioListener>();
        pc.canvasPlayer = Obj("canvasPlayer");
        pc.gamePadPlayer = Obj("gamePadPlayer");
        pc.cameraPersonagem = Obj("cameraPersonagem");
        var brain = pc.cameraPersonagem.AddComponent<CameraBrain>();
        // With no blend time, a change of view takes effect at once.
        brain.BlendTime = 0f;
        pc.cameraPersonagem.AddComponent<Camera>();
        // Only the first of the three views starts active.
        pc.VisaoCam01 = Obj("VisaoCam01");
        pc.VisaoCam02 = Obj("VisaoCam02", false);
        pc.VisaoCam03 = Obj("VisaoCam03", false);
        gc.playerCamVisao1 = pc.VisaoCam01.AddComponent<OrbitCamera>();
        gc.playerCamVisao2 = pc.VisaoCam02.AddComponent<OrbitCamera>();
        gc.playerCamVisao3 = pc.VisaoCam03.AddComponent<VirtualCamera>();
        pc.DanceButton = Obj("DanceButton");
        pc.DanceButton.AddComponent<Image>();
        pc.joystickPlayer = Obj("joystickPlayer");
        pc.bntJump = Obj("bntJump");
        pc.bntCompanheiro = Obj("bntCompanheiro");
        gc.cameraCarro = Child(pc.cameraPersonagem, "cameraCarro", active: false);
        gc.auxCarro.bntEntrarCarro = Obj("bntEntrarCarro").AddComponent<Button>();
        gc.auxCarro.bntEntrarCarroCarona = Obj("bntEntrarCarroCarona").AddComponent<Button>();
        gc.auxCarro.infoCarro = Obj("infoCarro");
        return gc;
    }
}
