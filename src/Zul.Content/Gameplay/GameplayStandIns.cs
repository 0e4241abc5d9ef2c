/*
 * Builds a simple person and a simple car in code and makes them loadable by name. Register stores
 * the two builder methods as templates and the body mesh as an engine asset, and has to run before
 * those names are loaded. BuildPessoa and BuildCarro each grow a tree of objects under one root,
 * then point the fields of the game's components at parts of that tree. The two meet when the
 * person gets in: the person's animator clips raise the events, and the car supplies the door
 * zones and the standing and sitting places.
 */
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;
using ZulCharacter;

namespace Zul.Content.Gameplay;

/// <summary>
/// A plain person and a plain car in the shapes the game expects, for the gameplay test scene while
/// the real characters and cars are not there: the person walks, gets in and out (its enter and
/// leave clips send the hub's events) and lifts the loading cover when its body loads; the car
/// drives, has four doors with zones for the driver and three passengers, and every extra.
/// Registered under names of their own ("Player/StandInPessoa", "Carros/StandInCarro").
/// </summary>
public static class GameplayStandIns
{
    /// <summary>
    /// Serves as template name, root object name and last part of the resource path, so a change
    /// here reaches all three.
    /// </summary>
    public const string Pessoa = "StandInPessoa";
    public const string CarroNome = "StandInCarro";
    /// <summary>
    /// Asset key that ties Register to the skin slots filled in BuildPessoa; both must use it, or
    /// the body has no mesh to load.
    /// </summary>
    public const string MeshPessoa = "standin/pessoa";

    /// <summary>Registers the two templates and the person's body mesh in the running engine.</summary>
    public static void Register()
    {
        // Needs a running engine, because the mesh goes into Engine.Current. The builders are
        // handed over as methods and the mesh as a lambda, under the same constants the builders
        // use for their own names.
        Resources.Register("Player/" + Pessoa, new Template(Pessoa, BuildPessoa));
        Resources.Register("Carros/" + CarroNome, new Template(CarroNome, BuildCarro));
        Engine.Current.Assets.Register(MeshPessoa, () => CorpoMesh());
    }

    /// <summary>
    /// Parenting with false keeps the local pose, so the child starts on the parent's origin,
    /// unrotated. A given local position is then an offset in the parent's axes; null leaves the
    /// child at that origin.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3? local = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        if (local is { } p) go.Transform.LocalPosition = p;
        return go;
    }

    /// <summary>
    /// Colour comes from one of two places: the car's body and cabin have white meshes and take
    /// their colour here, while the person, hat and tyres carry it in the mesh and pass white, so
    /// that it is not tinted twice.
    /// </summary>
    static Material Standard(string name, Color c, float gloss = 0.3f)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    // ---- Person -------------------------------------------------------------------------------

    static Mesh CorpoMesh()
    {
        // The builder's colour applies to the shapes added after it is set, so each colour must
        // come before its shape. Heights stack up from the feet at 0: legs to 1.1, torso from
        // 0.925 to 1.475 so that it overlaps them, and a head centred on 1.66 with radius 0.15,
        // whose top at 1.81 meets the hat at 1.82.
        var b = new MeshBuilder();
        b.Color = new Color(0.95f, 0.55f, 0.2f);
        Primitives.Cylinder(b, new Vector3(0f, 0.55f, 0f), 0.16f, 1.1f, 14);
        b.Color = new Color(0.2f, 0.45f, 0.85f);
        Primitives.RoundedBox(b, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.55f, 0.28f), 0.1f);
        b.Color = new Color(0.9f, 0.72f, 0.58f);
        Primitives.Sphere(b, new Vector3(0f, 1.66f, 0f), 0.15f, 16, 10);
        return b.ToMesh("corpo stand-in");
    }

    /// <summary>
    /// A small state machine with two loops out of Andar, one for the driver and one for
    /// passengers. Only the three EntrarCarro flags drive transitions; the other parameters are
    /// declared so that code setting them finds them. Andar and the two seated states have no clip,
    /// so the body holds its pose there.
    /// </summary>
    static AnimatorController PessoaController()
    {
        var c = new AnimatorController("StandInPessoa");
        foreach (var f in new[] { "HorizontalSpeed", "VerticalSpeed", "emotes", "emotesExclusivos", "emotesPodeAndar", "emotesExclusivosPodeAndar" }) c.AddFloat(f);
        foreach (var b in new[] { "IsGrounded", "oculos", "EntrarCarro", "EntrarCarroCaronaDireita", "EntrarCarroCaronaEsquerda", "semCabecaCarro" }) c.AddBool(b);
        var l = c.BaseLayer;
        var andar = l.AddState("Andar");
        // Event times are seconds into the clip and their order is the sequence the hub sees: door
        // open, enter begun, door closed, seated. The last comes at 1.05 of 1.1 seconds, before
        // the exit at the end of the clip, so a shorter clip must move its events too.
        var entrar = l.AddState("Entrar", new AnimationClip("Entrar", 1.1f).Event(0.05f, "AbrirPortaL").Event(0.15f, "SETENTER").Event(1.0f, "FecharPortaL").Event(1.05f, "Entrar"));
        var dentro = l.AddState("Dentro");
        var sair = l.AddState("Sair", new AnimationClip("Sair", 0.9f).Event(0.05f, "AbrirPortaL").Event(0.1f, "SETEXIT").Event(0.8f, "FecharPortaL").Event(0.85f, "Sair"));
        // The passenger clips keep the same lengths but raise no door events, only the start and
        // the end of the move.
        var entrarCarona = l.AddState("EntrarCarona", new AnimationClip("EntrarCarona", 1.1f).Event(0.15f, "SETENTERCARONA").Event(1.05f, "EntrarCarona"));
        var dentroCarona = l.AddState("DentroCarona");
        var sairCarona = l.AddState("SairCarona", new AnimationClip("SairCarona", 0.9f).Event(0.1f, "SETEXITCARONA").Event(0.85f, "SairCarona"));
        andar.AddTransition(entrar).If("EntrarCarro");
        entrar.AddTransition(dentro).AfterExitTime(1f);
        dentro.AddTransition(sair).IfNot("EntrarCarro");
        sair.AddTransition(andar).AfterExitTime(1f);
        // Either side's flag starts the same clip, since each has its own transition. Leaving is
        // one transition with two conditions, so both flags must be false: clearing the right one
        // while the left is still set keeps the passenger seated.
        andar.AddTransition(entrarCarona).If("EntrarCarroCaronaDireita");
        andar.AddTransition(entrarCarona).If("EntrarCarroCaronaEsquerda");
        entrarCarona.AddTransition(dentroCarona).AfterExitTime(1f);
        dentroCarona.AddTransition(sairCarona).IfNot("EntrarCarroCaronaDireita").IfNot("EntrarCarroCaronaEsquerda");
        sairCarona.AddTransition(andar).AfterExitTime(1f);
        return c;
    }

    /// <summary>Root → "Player" (tag "Player": animator, mover, motor, input), "Personagem" (appearance), "IKs", "CameraRig".</summary>
    static GameObject BuildPessoa()
    {
        var root = new GameObject(Pessoa);
        var player = Child(root, "Player");
        player.Tag = "Player";
        var anim = player.AddComponent<Animator>();
        anim.Controller = PessoaController();
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        var motor = player.AddComponent<Character>();
        player.AddComponent<PlayerInput>();
        var controller = player.AddComponent<PlayerController>();
        player.AddComponent<CharacterAnimator>();
        // The trigger box matches the mover: 0.6 wide is twice the radius of 0.3, and a height of
        // 1.8 centred on 0.9 reaches from the feet to the top. Change the two together.
        var box = player.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Only the material is set on the renderer. The mesh is named in the skin slots below,
        // which is what lets the body arrive by loading, as a real character's does.
        var corpo = Child(player, "Corpo").AddComponent<SkinnedMeshRenderer>();
        corpo.SharedMaterials = [Standard("Personagem", Color.White, 0.25f)];
        var chapeu = Child(player, "Chapeu", new Vector3(0f, 1.82f, 0f));
        var bone = new MeshBuilder();
        bone.Color = new Color(0.85f, 0.15f, 0.2f);
        Primitives.Cylinder(bone, Vector3.Zero, 0.16f, 0.08f, 14);
        var chapeuR = chapeu.AddComponent<MeshRenderer>();
        chapeuR.Mesh = bone.ToMesh("bone");
        chapeuR.SharedMaterials = [Standard("Chapeu", Color.White)];

        var pcObj = Child(root, "Personagem");
        var pc = pcObj.AddComponent<PersonagemController>();
        pc.idPlayer = 0;
        pc.chapeu = chapeu;
        pc.rigDoCaralho = pcObj.AddComponent<RigWeight>();
        // Fills every skin slot with the same asset, so whichever index the saved character
        // selects leads to this body.
        for (int i = 0; i < pc.meshSkins.skin.Length; i++) pc.meshSkins.skin[i] = MeshPessoa;
        var p = pc.personagem;
        (p.player, p.playerAnimator, p.playerCharacterController, p.playerCharacter, p.personagemSkined, p.boxColliderPlayer) =
            (player, anim, mover, motor, corpo, box);

        var iks = Child(root, "IKs");
        pc.playerIKs = iks;
        var k = pc.ik;
        (k.HandIKL, k.HandPoleL, k.HandIKR, k.HandPoleR, k.LegIKL, k.LegPoleL, k.LegIKR, k.LegPoleR) =
            (Child(iks, "HandIKL").Transform, Child(iks, "HandPoleL").Transform, Child(iks, "HandIKR").Transform, Child(iks, "HandPoleR").Transform,
             Child(iks, "LegIKL").Transform, Child(iks, "LegPoleL").Transform, Child(iks, "LegIKR").Transform, Child(iks, "LegPoleR").Transform);
        // Camera targets hang under Player, not under the root, so they move with the walking
        // body. Heights are above the feet; the first-person point sits at eye level, 1.68, and
        // 0.12 forward of the head's centre.
        var a = pc.cameraAux;
        a.seguir01 = Child(player, "seguir01", new Vector3(0f, 1.3f, 0f)).Transform;
        a.focus01 = Child(player, "focus01", new Vector3(0f, 1.45f, 0f)).Transform;
        a.seguir02 = Child(player, "seguir02", new Vector3(0f, 1.2f, 0f)).Transform;
        a.focus02 = Child(player, "focus02", new Vector3(0f, 1.1f, 0f)).Transform;
        a.camPrimeiraPessoa = Child(player, "camPrimeiraPessoa", new Vector3(0f, 1.68f, 0.12f)).Transform;

        var rig = Child(root, "CameraRig");
        var cam = rig.AddComponent<PlayerCamera>();
        cam.Rig = rig.Transform;
        cam.Pivot = Child(rig, "Pivot").Transform;
        controller.PlayerCamera = cam;
        return root;
    }

    // ---- Car ----------------------------------------------------------------------------------

    static GameObject BuildCarro()
    {
        var kit = VehicleRigs.BuildCar(CarroNome, Vector3.Zero);
        var root = kit.GameObject;
        kit.RunEngineOnStart = true;
        // The engine runs from the start but the car ignores driving input until something sets
        // CanControl.
        kit.CanControl = false;

        // The body spans heights 0.44 to 1.00 and the cabin 0.97 to 1.47, so they overlap by 0.03
        // and leave no gap between them.
        var corpo = new MeshBuilder();
        corpo.Color = Color.White;
        Primitives.RoundedBox(corpo, new Vector3(0f, 0.72f, 0f), new Vector3(1.8f, 0.56f, 4.2f), 0.14f);
        var cabine = new MeshBuilder();
        cabine.Color = Color.White;
        Primitives.RoundedBox(cabine, new Vector3(0f, 1.22f, -0.25f), new Vector3(1.52f, 0.5f, 2.1f), 0.16f);
        var body = Child(root, "Carroceria").AddComponent<MeshRenderer>();
        body.Mesh = corpo.ToMesh("carroceria stand-in");
        body.SharedMaterials = [Standard("Pintura", new Color(0.85f, 0.12f, 0.16f), 0.8f)];
        var vidros = Child(root, "Cabine").AddComponent<MeshRenderer>();
        vidros.Mesh = cabine.ToMesh("cabine stand-in");
        vidros.SharedMaterials = [Standard("Vidro", new Color(0.12f, 0.16f, 0.22f), 0.95f)];
        foreach (var w in kit.Wheels)
        {
            var roda = new MeshBuilder();
            roda.Color = new Color(0.08f, 0.08f, 0.09f);
            Primitives.Cylinder(roda, Vector3.Zero, VehicleRigs.CarWheelRadius, 0.24f, 18);
            var go = new GameObject("Pneu");
            go.Transform.SetParent(w.Mount!, false);
            // The cylinder is built standing along y, as the person's legs are, so a quarter turn
            // about z lays it along the axle. The turn is on a child object, which leaves the
            // wheel mount's own rotation to the vehicle kit.
            go.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = roda.ToMesh("pneu");
            r.SharedMaterials = [Standard("Pneu", Color.White, 0.1f)];
        }

        var car = root.AddComponent<Carro>();
        var c = car.carro;
        c.idCarro = 0;
        // Parameters only, with no states: the doors, roof and windows accept the values the game
        // sets, but nothing on this car moves for them. Switches are bools, while the windows and
        // the boot are floats.
        var corpoAnim = new AnimatorController("StandInCarro");
        foreach (var p in new[] { "portaFL", "portaFR", "portaRL", "portaRR", "capo", "parabrisa", "tetoSolar", "capota", "asaTraseira" }) corpoAnim.AddBool(p);
        foreach (var p in new[] { "vidroFL", "vidroFR", "vidroRL", "vidroRR", "mala" }) corpoAnim.AddFloat(p);
        c.animatorCarro = root.AddComponent<Animator>();
        c.animatorCarro.Controller = corpoAnim;
        c.numTracao = 2;
        c.hoodCamera = kit.HoodCameraAnchor?.GameObject;
        car.chassiCarro = Child(root, "Chassi");
        var pl = car.player;
        // Takes its name from Character's constant instead of a literal, so the two stay equal.
        // The quarter turn makes a person on the left side face the car.
        pl.posPlayerMotoristaFora = Child(root, Character.PosPlayerFora, new Vector3(-1.45f, 0.05f, 0.3f)).Transform;
        pl.posPlayerMotoristaFora.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        pl.posPlayerMotoristaDentro = Child(root, "MotoristaDentro", new Vector3(-0.4f, -0.25f, 0.1f)).Transform;
        // Seat 1 is front right, 2 rear left and 3 rear right. Seat 2, for example, gets x -1.45
        // and z -0.9, faces the car with yaw 90, and sits inside at x -0.406 (-1.45 × 0.28) and z
        // -1.1. The factor 0.28 puts passengers as far from the centre line as the driver's -0.4.
        for (int seat = 1; seat <= 3; seat++)
        {
            float x = seat == 2 ? -1.45f : 1.45f;
            float z = seat == 1 ? 0.3f : -0.9f;
            var fora = Child(root, "CaronaFora" + seat, new Vector3(x, 0.05f, z)).Transform;
            fora.LocalRotation = MathUtil.FromEuler(0f, x < 0f ? 90f : -90f, 0f);
            var dentro = Child(root, "CaronaDentro" + seat, new Vector3(x * 0.28f, -0.25f, z - 0.2f)).Transform;
            switch (seat)
            {
                case 1: (pl.posPlayerCaronaFora1, pl.posPlayerCaronaDentro1) = (fora, dentro); break;
                case 2: (pl.posPlayerCaronaFora2, pl.posPlayerCaronaDentro2) = (fora, dentro); break;
                case 3: (pl.posPlayerCaronaFora3, pl.posPlayerCaronaDentro3) = (fora, dentro); break;
            }
        }
        var ik = car.ik;
        (ik.HandIKL, ik.HandPoleL, ik.HandIKR, ik.HandPoleR, ik.LegIKL, ik.LegPoleL, ik.LegIKR, ik.LegPoleR) =
            (Child(root, "aHandIKL"), Child(root, "aHandPoleL"), Child(root, "aHandIKR"), Child(root, "aHandPoleR"),
             Child(root, "aLegIKL"), Child(root, "aLegPoleL"), Child(root, "aLegIKR"), Child(root, "aLegPoleR"));

        var portas = car.portas;
        portas.qtdPortas = 4;
        portas.qtdVidros = 4;
        portas.colPortaFL = Child(root, "ColPortaFL");
        portas.colPortaFR = Child(root, "ColPortaFR");
        portas.colPortaRL = Child(root, "ColPortaRL");
        portas.colPortaRR = Child(root, "ColPortaRR");
        // The door colliders start inactive, to match doors that start closed.
        foreach (var col in new[] { portas.colPortaFL, portas.colPortaFR, portas.colPortaRL, portas.colPortaRR }) col.SetActive(false);
        var extra = car.extraCarro;
        (extra.temTetoSolar, extra.temCapota, extra.temAerofolio, extra.temLona) = (true, true, true, true);
        car.neonCarro.neon = Child(root, "Neon", new Vector3(0f, 0.2f, 0f)).AddComponent<Light>();
        car.neonCarro.neon.Type = LightType.Point;
        car.neonCarro.neon.Enabled = false;
        car.ronco.roncos = Child(root, "Roncos");
        car.sonsCarro.sons = Child(root, "Sons");
        Child(root, "Buzina").AddComponent<Buzina>();

        // Door zones: the driver's and the three passengers'.
        (int Seat, Vector3 Pos)[] zonas = [(0, new Vector3(-1.4f, 0.9f, 0.3f)), (1, new Vector3(1.4f, 0.9f, 0.3f)), (2, new Vector3(-1.4f, 0.9f, -0.95f)), (3, new Vector3(1.4f, 0.9f, -0.95f))];
        // Each trigger stands on the ground, 1.8 high, and covers x from 0.85 to 1.95 on its side,
        // so it contains the outside standing place at 1.45. Front zones span z -0.2 to 0.8 and
        // rear ones -1.45 to -0.45; the gap of 0.25 keeps a point from lying in two zones at once.
        foreach (var (seat, pos) in zonas)
        {
            var z = Child(root, "PortaZona" + seat, pos);
            var col = z.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = new Vector3(1.1f, 1.8f, 1.0f);
            var zona = z.AddComponent<EntrarSairCarro>();
            zona.bancoCarona = seat != 0;
            // Zero means the driver; 1 to 3 must match the numbering of the passenger positions
            // set above.
            zona.numCarona = seat;
        }
        return root;
    }
}
