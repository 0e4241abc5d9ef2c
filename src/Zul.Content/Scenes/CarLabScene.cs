using Zul.Content.Cars;
using Zul.Platform.Procedural;

namespace Zul.Content.Scenes;

/// <summary>
/// The car lab: the city in daylight with a row of cars on the workshop's forecourt, each started from its
/// own saves (scripts/car-lab.txt sets them with pref commands, then loads this scene). The first car is
/// the drivable one (the kit's controls: arrows or WASD, space for the handbrake, C for the camera); the
/// police car's beacons and the tow truck's ramp are switched on. Keys 1–9 show close-ups, 0 drives.
/// </summary>
public static class CarLabScene
{
    public const string SceneName = "car-lab";

    /// <summary>The row, left to right: car ids (200 the tow truck).</summary>
    public static readonly int[] Row = [4, 8, 18, 29, 35, 11, 200];

    /// <summary>The police car whose beacons the lab switches on, and the drivable car.</summary>
    public const int PoliceCar = 29;
    public const int DrivableCar = 4;

    [SceneBuilder(SceneName)]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        var city = Zul.Content.World.MapaNovoBuilder.Build(ctx, Zul.Content.World.MapaNovoBuilder.DefaultSeed);
        while (city.MoveNext())
        {
            yield return city.Current;
            ctx.Progress *= 0.8f;
        }

        var save = new GameObject("SaveController").AddComponent<Zul.Game.Save.SaveController>();
        save.retrovisorRealista = RetrovisorCamera.Fallback;
        save.retrovisorFake = MirrorPicture();
        Zul.Content.Catalogue.CarCatalogue.AddWheelCatalogue(new GameObject("RodasController"));

        // The row on the workshop's forecourt, facing the avenue.
        var lot = Zul.Content.World.MapaNovoLayout.OficinaCarro;
        var cars = new List<Zul.Game.Vehicles.Carro>();
        for (int i = 0; i < Row.Length; i++)
        {
            int id = Row[i];
            float x = -13.5f + i * 4.2f + (id == CarCatalog.TowTruckId ? 1.8f : 0f);
            float z = id == CarCatalog.TowTruckId ? 12f : 8f;
            var go = Spawn(id, lot.World(x, 0.05f, z), lot.Yaw + 180f);
            if (go?.GetComponent<Zul.Game.Vehicles.Carro>() is { } car) cars.Add(car);
            ctx.Progress = 0.82f + 0.15f * (i + 1) / Row.Length;
            yield return null;
        }

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 900f;
        camGo.AddComponent<AudioListener>();
        var carCam = camGo.AddComponent<CarCamera>();
        carCam.Lens = cam;
        carCam.Enabled = false;

        var director = new GameObject("Car Lab").AddComponent<CarLabDirector>();
        director.cars = cars;
        director.view = cam;
        director.carCamera = carCam;
        ctx.Progress = 1f;
    }

    /// <summary>What the mirrors show while the working mirror is off: a blurred road under a sky.</summary>
    static Texture2D MirrorPicture() =>
        new TextureBuilder(64, 32, 9).LinearGradient(new Color(0.62f, 0.74f, 0.88f), new Color(0.42f, 0.43f, 0.45f), 90f)
            .Rect(0, 20, 64, 12, new Color(0.33f, 0.33f, 0.35f)).Grain(0.03f).ToTexture("retrovisor parado");

    /// <summary>A clear day: sun with soft shadows, sky, light haze.</summary>
    public static Light DayLighting()
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.004f;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        var sun = SceneLighting.Sun("Sun", 48f, -35f, 2.6f, new Color(1f, 0.96f, 0.88f));
        return sun;
    }

    /// <summary>A plain concrete plaza with grass round it, and a collider to drive on.</summary>
    public static GameObject Ground(float size)
    {
        var root = new GameObject("Ground") { Tag = "Environment" };
        var concrete = new TextureBuilder(256, 256, 22).Fill(new Color(0.6f, 0.6f, 0.58f))
            .Noise(new Color(0.53f, 0.53f, 0.51f), new Color(0.66f, 0.65f, 0.62f), 64f, 3, 0.6f).Grain(0.03f);
        for (int i = 0; i <= 4; i++)
        {
            concrete.Line(i * 64f, 0, i * 64f, 256, 2f, new Color(0.46f, 0.46f, 0.44f, 0.7f));
            concrete.Line(0, i * 64f, 256, i * 64f, 2f, new Color(0.46f, 0.46f, 0.44f, 0.7f));
        }
        var mat = CarRig.Standard("Concrete", Color.White, 0.15f);
        mat.MainTexture = concrete.ToTexture("concrete");
        mat.MainTextureScale = new Vector2(size / 8f, size / 8f);
        var mesh = CarRig.Make("plaza", b => Primitives.Plane(b, Vector3.Zero, new Vector2(size, size), 8, 8));
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [mat];
        var col = root.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, -0.5f, 0);
        col.Size = new Vector3(size, 1f, size);

        var grass = new TextureBuilder(256, 256, 21).Fill(new Color(0.3f, 0.42f, 0.2f))
            .Noise(new Color(0.24f, 0.36f, 0.15f), new Color(0.4f, 0.5f, 0.25f), 64f, 4, 0.8f).Grain(0.04f).ToTexture("grass");
        var gm = CarRig.Standard("Grass", Color.White, 0.05f);
        gm.MainTexture = grass;
        gm.MainTextureScale = new Vector2(60f, 60f);
        var g = CarRig.MeshObject(root.Transform, "Grass", CarRig.Make("grass", b => Primitives.Plane(b, new Vector3(0, -0.02f, 0), new Vector2(600f, 600f), 4, 4)), Vector3.Zero, gm);
        g.ReceiveShadows = true;
        return root;
    }

    /// <summary>Creates car <paramref name="id"/> (200: the tow truck) from the built-in resources, on the ground at <paramref name="pos"/> heading <paramref name="yaw"/> degrees.</summary>
    public static GameObject? Spawn(int id, Vector3 pos, float yaw)
    {
        var template = Resources.Load(CarCatalog.PathOf(id));
        if (template is null) return null;
        return EngineObject.Instantiate(template, pos, MathUtil.FromEuler(0, yaw, 0));
    }
}

/// <summary>
/// Runs the car lab: once the cars have started it gives the first one to the player, lights the police
/// car's beacons, lowers the tow truck's ramp and opens the pickup's tarp; keys 1–9 frame the close-ups
/// (1 the whole row), 0 hands the view to the car camera.
/// </summary>
public sealed class CarLabDirector : Behaviour
{
    public List<Zul.Game.Vehicles.Carro> cars = new();
    public Camera? view;
    public CarCamera? carCamera;
    public int shown = 1;

    static readonly KeyCode[] Keys = [KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9];

    public override void Start()
    {
        Invoke(Ready, 0.6f);
        Show(1);
    }

    Zul.Game.Vehicles.Carro? Car(int id) => cars.FirstOrDefault(c => c.IsAlive() && c.carro.idCarro == id);

    void Ready()
    {
        // The start-up hands control back after 0.3 s; the lab's own car is driven from here.
        if (Car(CarLabScene.DrivableCar)?.GetComponent<CarController>() is { } kit)
        {
            VehicleRegistry.RegisterPlayerVehicle(kit, canControl: true);
            carCamera?.SetTarget(kit);
        }
        Car(CarLabScene.PoliceCar)?.LigarGiroFlex(2);
        Car(CarCatalog.TowTruckId)?.carro.animatorCarro?.SetBool("tetoSolar", true);
        if (Car(8) is { } pickup && !pickup.carro._abrirLona) pickup.AbrirFecharLona();
    }

    public override void Update()
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Input.GetKeyDown(Keys[i])) Show(i);
        if (shown > 0) Frame(shown);
    }

    /// <summary>View <paramref name="n"/>: 0 the car camera, 1 the row, 2.. a close-up of car n − 2 of the row.</summary>
    public void Show(int n)
    {
        shown = n;
        if (carCamera is not null) carCamera.Enabled = n == 0;
        if (n > 0) Frame(n);
    }

    void Frame(int n)
    {
        if (view is null || cars.Count == 0) return;
        var t = view.Transform;
        if (n == 1)
        {
            var a = cars[0].Transform.Position;
            var b = cars[^1].Transform.Position;
            var mid = (a + b) / 2f;
            var across = Vector3.Normalize(b - a);
            var front = cars[0].Transform.Forward;
            mid -= across * 1.2f;
            t.Position = mid + front * 12.5f + Vector3.UnitY * 3.4f;
            t.LookAt(mid + Vector3.UnitY * 0.9f);
            view.FieldOfView = 68f;
            return;
        }
        int k = Math.Min(n - 2, cars.Count - 1);
        var car = cars[k];
        var ct = car.Transform;
        bool truck = car.caminhao.caminhao;
        // Pickups are shown from behind, where their bed is.
        bool bed = car.extraCarro.temLona;
        var dir = truck ? new Vector3(-4.5f, 2.6f, -7.5f) : bed ? new Vector3(-3.2f, 2.4f, -5.4f) : new Vector3(3.4f, 1.45f, 4.6f);
        var target = truck ? new Vector3(0, 1.1f, -1.8f) : bed ? new Vector3(0, 0.85f, -1.1f) : new Vector3(0, 0.55f, 0.1f);
        t.Position = ct.TransformPoint(dir);
        t.LookAt(ct.TransformPoint(target));
        view.FieldOfView = truck ? 50f : 42f;
    }
}

/// <summary>Gives the gallery's cars varied paint without touching the saves (after their start has applied the saved paint).</summary>
public sealed class GalleryPaint : Behaviour
{
    static readonly Color[] Palette =
    [
        new(0.8f, 0.08f, 0.07f), new(0.95f, 0.95f, 0.96f), new(0.08f, 0.09f, 0.1f), new(0.1f, 0.3f, 0.75f),
        new(0.98f, 0.75f, 0.05f), new(0.55f, 0.56f, 0.58f), new(0.1f, 0.45f, 0.25f), new(0.95f, 0.4f, 0.05f),
        new(0.35f, 0.1f, 0.5f), new(0.05f, 0.55f, 0.6f), new(0.6f, 0.05f, 0.15f), new(0.75f, 0.7f, 0.6f),
    ];

    public Color paint;
    public float delay = 0.3f;

    public static void Paint(GameObject car, int index)
    {
        var p = car.AddComponent<GalleryPaint>();
        p.paint = Palette[index % Palette.Length];
        p.Apply();
    }

    public override void Start() => Invoke(Apply, delay);

    void Apply()
    {
        foreach (var r in GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            if (r.MaterialCount < 2 || r.GetSharedMaterial(0)?.Shader.Name != ShaderLibrary.VehicleBody) continue;
            r.Material?.SetColor("_CorVeiculo", paint);
        }
    }
}
