using Zul.Content.Scenes;
using Zul.Game.Flow;
using Zul.Game.Save;
using Zul.Game.Shops;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// Everything a map needs to be played besides its geometry: the save store, the wheel catalogue, the spawner with its
/// name lists and placement points, the gameplay hub with the HUD and its keys, photo mode and the
/// car-function panel, the cameras (the on-foot camera with its three views, the car camera with
/// the vehicle kit's car camera), the audio listener, the music holder, and a sun and sky when the
/// map brings none. Built at the end of a map's scene builder; the map then starts as the game
/// does: the spawner creates the saved character, car and trailer, the hub binds to them, the
/// loading cover lifts when the character's body has loaded and the fade clears.
/// </summary>
public sealed class GameplayRig
{
    GameplayRig() { }

    public SaveController Save { get; private set; } = null!;
    public RodasController Rodas { get; private set; } = null!;
    public SpawnController Spawner { get; private set; } = null!;
    public GameController Hub { get; private set; } = null!;
    public CameraPrint Print { get; private set; } = null!;
    public FuncaoCarroUI Funcoes { get; private set; } = null!;
    public GameplayHud Hud { get; private set; } = null!;
    public HudKeys Keys { get; private set; } = null!;

    /// <summary>The on-foot camera rig (real camera and camera brain).</summary>
    public GameObject CameraPersonagem { get; private set; } = null!;

    /// <summary>The car camera rig (real camera posed by the vehicle kit's car camera).</summary>
    public GameObject CameraCarro { get; private set; } = null!;

    /// <summary>The placement points the spawner uses, by name (the map's own objects where it has them).</summary>
    public IReadOnlyDictionary<string, GameObject> Points { get; private set; } = null!;

    /// <summary>Builds the rig into the scene being built. <paramref name="points"/> are the map's named points; missing ones use the defaults.</summary>
    public static GameplayRig Build(SceneBuildContext ctx, GameplayPoints? points = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var rig = new GameplayRig();
        rig.BuildAll(ctx.Scene, points ?? GameplayPoints.Defaults);
        return rig;
    }

    void BuildAll(Scene scene, GameplayPoints points)
    {
        var existentes = Index(scene);

        Save = Find<SaveController>(scene) ?? new GameObject("SaveController").AddComponent<SaveController>();
        Save.retrovisorFake ??= MirrorPicture();
        // The wheel catalogue every car loads its wheel mesh from (at start and in the workshop).
        Rodas = Find<RodasController>(scene) ?? Catalogue.CarCatalogue.AddWheelCatalogue(new GameObject("RodasController"));

        // The spawner: name lists from the catalogues, points from the map.
        var spawnGo = new GameObject("SpawnController");
        Spawner = spawnGo.AddComponent<SpawnController>();
        GameplayNames.FillSpawner(Spawner);
        var pontos = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        GameObject? grupo = null;
        foreach (var name in GameplayPoints.Names)
        {
            if (!existentes.TryGetValue(name, out var go))
            {
                grupo ??= new GameObject("PontosGameplay");
                go = new GameObject(name);
                go.Transform.SetParent(grupo.Transform, false);
                var (pos, yaw) = points.Resolve(name);
                go.Transform.SetPositionAndRotation(pos, MathUtil.FromEuler(0f, yaw, 0f));
            }
            pontos[name] = go;
        }
        Points = pontos;
        Spawner.spawnCorvalim = pontos["spawnCorvalim"];
        Spawner.spawnTavu = pontos["spawnTavu"];
        Spawner.SpawnPointPlayer = pontos["SpawnPointPlayer"];
        Spawner.SpawnPointCompanheiro = pontos["SpawnPointCompanheiro"];
        Spawner.SpawnPoint = pontos["SpawnPoint"];
        Spawner.spawnPointCaminhao = pontos["spawnPointCaminhao"];
        Spawner.SpawnPointCarretinha = pontos["SpawnPointCarretinha"];
        Spawner.SpawnPointMurtelVeiculos1 = pontos["SpawnPointMurtelVeiculos1"];
        Spawner.SpawnPointMurtelVeiculos2 = pontos["SpawnPointMurtelVeiculos2"];
        Spawner.SpawnPointMurtelVeiculos3 = pontos["SpawnPointMurtelVeiculos3"];
        Spawner.SpawnPointMurtelVeiculos4 = pontos["SpawnPointMurtelVeiculos4"];

        // The hub, photo mode and the car-function panel.
        var hubGo = new GameObject("GameController");
        Hub = hubGo.AddComponent<GameController>();
        Print = hubGo.AddComponent<CameraPrint>();
        Funcoes = hubGo.AddComponent<FuncaoCarroUI>();
        Hub.spawnController = Spawner;
        Hub.easterEggs.spawnController = Spawner;
        if (existentes.TryGetValue("orvando", out var orvando)) Hub.easterEggs.orvando = orvando;
        if (existentes.TryGetValue("tavu", out var tavu)) Hub.easterEggs.tavu = tavu;

        Hud = GameplayHud.Build(Hub, Funcoes, Print);
        Keys = Hud.Root.AddComponent<HudKeys>();
        Keys.Bind(Hud);

        BuildCameras(points);

        var pc = Hub.playerComponentes;
        pc.audioListner = new GameObject("audioListner");
        pc.audioListner.AddComponent<AudioListener>();
        Hub.musica = new GameObject("musica");

        if (!HasSun(scene)) SunAndSky();
    }

    void BuildCameras(GameplayPoints points)
    {
        var pc = Hub.playerComponentes;
        float far = GameController.DistanciaPorQualidade(3) ?? 1400f;

        CameraPersonagem = new GameObject("cameraPersonagem") { Tag = Camera.MainCameraTag };
        var cam = CameraPersonagem.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = far;
        var brain = CameraPersonagem.AddComponent<CameraBrain>();
        brain.BlendTime = 0.4f;
        pc.cameraPersonagem = CameraPersonagem;

        // A character camera for people that bring none: walking follows the view.
        var rigPessoa = new GameObject("CameraDoPersonagem");
        var playerCam = rigPessoa.AddComponent<ZulCharacter.PlayerCamera>();
        playerCam.Rig = rigPessoa.Transform;
        playerCam.Pivot = new GameObject("Pivo").Transform;
        playerCam.Pivot.SetParent(rigPessoa.Transform, false);
        playerCam.Camera = cam;
        rigPessoa.AddComponent<CameraDoPersonagem>().Camera = playerCam;

        // The three on-foot views: close orbit, far orbit, first person.
        var (start, yaw) = points.Resolve("SpawnPointPlayer");
        var v1 = new GameObject("VisaoCam01");
        var o1 = v1.AddComponent<OrbitCamera>();
        Orbita(o1, yaw, 1f, new LensSettings(55f, 0.1f, far));
        var v2 = new GameObject("VisaoCam02");
        var o2 = v2.AddComponent<OrbitCamera>();
        Orbita(o2, yaw, 1.8f, new LensSettings(60f, 0.1f, far));
        o2.SetDamping(0.5f, 0.5f);
        var v3 = new GameObject("VisaoCam03");
        var fp = v3.AddComponent<VirtualCamera>();
        fp.Lens = new LensSettings(70f, 0.05f, far);
        foreach (var v in new[] { v1, v2, v3 }) v.Transform.Position = start + new Vector3(0f, 2f, -4f);
        v2.SetActive(false);
        v3.SetActive(false);
        (pc.VisaoCam01, pc.VisaoCam02, pc.VisaoCam03) = (v1, v2, v3);
        (Hub.playerCamVisao1, Hub.playerCamVisao2, Hub.playerCamVisao3) = (o1, o2, fp);

        // The car camera rig rides under the on-foot rig until the character gets in.
        CameraCarro = new GameObject("cameraCarro") { Tag = Camera.MainCameraTag };
        var camCarro = CameraCarro.AddComponent<Camera>();
        camCarro.FieldOfView = 55f;
        camCarro.NearClipPlane = 0.1f;
        camCarro.FarClipPlane = far;
        var kitCam = CameraCarro.AddComponent<CarCamera>();
        kitCam.Lens = camCarro;
        kitCam.FarClipPlane = far;
        // Drags on the empty screen orbit it; a finger on a pedal or the wheel does not.
        kitCam.ReadPointerDrag = false;
        CameraCarro.Transform.SetParent(CameraPersonagem.Transform, false);
        CameraCarro.SetActive(false);
        Hub.cameraCarro = CameraCarro;
        Hub.camCarro = camCarro;
        Hub.physicsCam = kitCam;
        Hud.Get<HudLookArea>("areaOlharCarro").CarCamera = kitCam;
    }

    static void Orbita(OrbitCamera o, float heading, float scale, LensSettings lens)
    {
        o.Binding = OrbitBinding.World;
        o.Heading = heading;
        o.HeadingAxis = "Mouse X";
        o.VerticalAxis = "Mouse Y";
        o.HeadingSpeed = 3f;
        o.VerticalSpeed = 0.015f;
        o.TopRig.Height = 4.2f * scale;
        o.TopRig.Radius = 2.4f * scale;
        o.MiddleRig.Height = 1.9f * scale;
        o.MiddleRig.Radius = 4.2f * scale;
        o.BottomRig.Height = 0.5f * scale;
        o.BottomRig.Radius = 2.6f * scale;
        o.VerticalValue = 0.55f;
        o.Lens = lens;
    }

    /// <summary>The mirrors' still picture: a soft sky over a grey road.</summary>
    static Texture2D MirrorPicture()
    {
        var tex = new Texture2D(16, 16, "retrovisorFake");
        var px = tex.Pixels;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                bool sky = y < 9;
                float k = y / 15f;
                px[i] = (byte)(sky ? 150 + 60 * k : 90);
                px[i + 1] = (byte)(sky ? 190 + 40 * k : 92);
                px[i + 2] = (byte)(sky ? 235 : 98);
                px[i + 3] = 255;
            }
        tex.Apply();
        return tex;
    }

    static Dictionary<string, GameObject> Index(Scene scene)
    {
        var d = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var stack = new Stack<Transform>();
        foreach (var r in scene.GetRootGameObjects()) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            d.TryAdd(t.GameObject.Name, t.GameObject);
            foreach (var c in t.Children) stack.Push(c);
        }
        return d;
    }

    static T? Find<T>(Scene scene) where T : Component
    {
        foreach (var r in scene.GetRootGameObjects())
            if (r.GetComponentInChildren<T>(true) is { } c) return c;
        return null;
    }

    static bool HasSun(Scene scene)
    {
        foreach (var r in scene.GetRootGameObjects())
            foreach (var l in r.GetComponentsInChildren<Light>(true))
                if (l.Type == LightType.Directional) return true;
        return false;
    }

    static void SunAndSky()
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Ceu");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.0015f;
        RenderSettings.FogColor = new Color(0.74f, 0.82f, 0.9f);
        var sun = SceneLighting.Sun("Sol", 48f, 30f, 2.7f, new Color(1f, 0.95f, 0.86f));
    }
}
