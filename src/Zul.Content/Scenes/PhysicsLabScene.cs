/*
 * Assembles a driving and walking test area in code, then runs it through three behaviours. Build
 * makes the static scenery, the vehicles and the walker over several frames, then creates the
 * cameras and hands the references to LabDirector. Each frame LabDirector turns key presses into
 * changes of state and then passes itself to LabHud, which formats the readout. LabWalker moves
 * the capsule while its object is active, which is when the player is on foot. The starting state
 * is spread over several places that must agree: Driving is true, the walker is inactive, the car
 * camera is on and the camera brain is off.
 */
using System.Globalization;
using Zul.Platform.Procedural;
using Zul.Platform.UI;

namespace Zul.Content.Scenes;

/// <summary>
/// The physics and vehicle test ground: a test car built of boxes and cylinders on a tarmac square
/// with ramps, a slope, a dirt patch (ground type 2), walls, crates, a trailer to hitch and a capsule
/// character to walk. Keyboard, mouse and gamepad; an overlay shows speed, RPM, gear and fuel.
/// </summary>
public static class PhysicsLabScene
{
    public static readonly Vector3 CarStart = new(0f, 0.05f, 0f);
    public static readonly Vector3 TrailerStart = new(-7f, 0.05f, 4f);
    public static readonly Vector3 WalkerStart = new(-4f, 0.05f, -3f);
    /// <summary>
    /// Lies at ground level; Ground adds the small vertical offset of the slab itself.
    /// </summary>
    public static readonly Vector3 DirtCentre = new(-34f, 0f, 44f);

    [SceneBuilder("physics-lab")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // With squared exponential fog about 85% of an object's colour is left at 100 m
        // (exp(-0.4²)), and practically nothing at the cameras' 800 m far plane, so the clipping
        // edge is hidden.
        RenderSettings.FogDensity = 0.004f;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        var sun = SceneLighting.Sun("Sun", 48f, -32f, 2.6f, new Color(1f, 0.96f, 0.88f));

        // Parent of the fixed geometry, so that it can be batched in one call below. Whatever has
        // to move, such as the crates, the car and the trailer, is kept out of it.
        var scenery = new GameObject("Scenery");
        Ground(scenery.Transform);
        Features(scenery.Transform);
        ctx.Progress = 0.4f;
        yield return null;

        var car = Car();
        var trailer = Trailer();
        var walker = Walker();
        Crates();
        ctx.Progress = 0.7f;
        yield return null;

        // The component supplies the mesh; the renderer and the material that make it visible are
        // added here.
        var marks = SkidMarks.FindOrCreate();
        var markMat = Material.Create(ShaderLibrary.UnlitTransparent, "Skid Marks");
        markMat.Color = new Color(1f, 1f, 1f, 0.75f);
        var mr = marks.GameObject.AddComponent<MeshRenderer>();
        mr.Mesh = marks.Mesh;
        mr.SharedMaterials = [markMat];
        mr.CastShadows = false;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = CarStart + new Vector3(0, 3, -7);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.FarClipPlane = 800f;
        var carCam = camGo.AddComponent<CarCamera>();
        carCam.SetTarget(car);
        var brain = camGo.AddComponent<CameraBrain>();
        brain.BlendTime = 0.6f;
        // The brain shares the camera object with CarCamera, and the two take turns. The lab
        // starts in the car, so the brain begins disabled and ToggleDriving swaps them.
        brain.Enabled = false;

        // This is wired here and not in Walker() because the camera does not exist yet when the
        // walker is made.
        walker.GetComponent<LabWalker>()!.View = camGo.Transform;
        var orbitGo = new GameObject("Walker View");
        var orbit = orbitGo.AddComponent<OrbitCamera>();
        // Found by name, so the string must stay equal to the child's name in Walker().
        orbit.Follow = walker.Transform.Find("CameraTarget");
        orbit.Binding = OrbitBinding.World;
        orbit.HeadingAxis = "Mouse X";
        orbit.VerticalAxis = "Mouse Y";
        orbit.TopRig.Height = 5f;
        orbit.TopRig.Radius = 3f;
        orbit.MiddleRig.Height = 1.2f;
        orbit.MiddleRig.Radius = 5f;
        orbit.BottomRig.Height = -0.6f;
        orbit.BottomRig.Radius = 3f;
        orbit.SetDamping(0.25f, 0.25f);
        orbit.FieldOfView = 60f;
        orbit.FarClipPlane = 800f;

        // Must come after Ground and Features, as it works on what is under the scenery object at
        // this point.
        StaticBatching.Combine(scenery, 50f);

        var hud = new GameObject("Lab HUD").AddComponent<LabHud>();
        var touch = new GameObject("Car Touch Controls").AddComponent<CarTouchControls>();
        // Hidden at first, in step with LabDirector's touchStep of 0.
        touch.GameObject.SetActive(false);

        var director = new GameObject("Lab Director").AddComponent<LabDirector>();
        director.Car = car;
        director.Trailer = trailer;
        director.Walker = walker;
        director.CarCamera = carCam;
        director.Brain = brain;
        director.WalkerView = orbit;
        director.Hud = hud;
        director.TouchControls = touch;
        VehicleRegistry.RegisterPlayerVehicle(car, canControl: true);
        ctx.Progress = 1f;
    }

    // ------------------------------------------------------------------ look

    internal static Material Standard(string name, Color c, float gloss, float metal = 0f, Texture2D? tex = null)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        if (tex is not null) m.MainTexture = tex;
        return m;
    }

    /// <summary>
    /// Adds a renderer and no collider, so parts made this way change the look and not the physics.
    /// Without a local position the part stays at the parent's origin.
    /// </summary>
    static MeshRenderer Show(Transform parent, string name, Mesh mesh, Material mat, Vector3? local = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        if (local is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [mat];
        return r;
    }

    static Mesh BoxMesh(Vector3 size, float uv = 0f, string name = "box")
    {
        var b = new MeshBuilder();
        Primitives.Box(b, Vector3.Zero, size, uv);
        return b.ToMesh(name);
    }

    /// <summary>A box that is both seen and solid (static unless a body is added).</summary>
    static GameObject SolidBox(Transform? parent, string name, Vector3 position, Vector3 size, Material mat, Quaternion? rotation = null,
        PhysicsMaterial? surface = null, float uv = 2f)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Sets the pose in world space after parenting, so the position argument is a world
        // position whatever the parent.
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        // Collider and mesh get the same size around the same centre, which keeps what is seen and
        // what is hit identical.
        var col = go.AddComponent<BoxCollider>();
        col.Size = size;
        col.Material = surface;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = BoxMesh(size, uv, name);
        r.SharedMaterials = [mat];
        return go;
    }

    // ------------------------------------------------------------------ the ground and its features

    static void Ground(Transform parent)
    {
        var asphalt = new TextureBuilder(256, 256, 31).Fill(new Color(0.22f, 0.22f, 0.23f))
            .Noise(new Color(0.18f, 0.18f, 0.19f), new Color(0.28f, 0.28f, 0.29f), 48f, 4, 0.8f).Grain(0.05f);
        var tarmac = Standard("Tarmac", Color.White, 0.25f, 0f, asphalt.ToTexture("asphalt"));
        tarmac.MainTextureScale = new Vector2(60f, 60f);
        var go = new GameObject("Ground");
        go.Transform.SetParent(parent, false);
        // The object sits at -0.5 and the collider is 1 m thick, so its top is y = 0. The plane is
        // drawn at local +0.5 to land on that same height.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(400f, 1f, 400f);
        // The GroundType numbers given in this method (0 tarmac, 1 grass, 2 dirt) are the ones
        // LabHud.Show turns into names; a new type needs an entry there too.
        col.Material = new PhysicsMaterial("tarmac") { Friction = 0.9f, GroundType = 0 };
        var b = new MeshBuilder();
        Primitives.Plane(b, new Vector3(0, 0.5f, 0), new Vector2(400f, 400f), 10, 10);
        Show(go.Transform, "Tarmac", b.ToMesh("tarmac"), tarmac);

        // Lane markings on the square.
        var paint = Standard("Road Paint", new Color(0.92f, 0.9f, 0.8f), 0.3f);
        // Nine marks run from z = -2 (i = -4) to z = 62 (i = 4). Each is 3 m long on an 8 m step,
        // which leaves 5 m gaps.
        for (int i = -4; i <= 4; i++)
        {
            // The builder is shared and still holds the previous shape, so it must be emptied
            // before each mark.
            b.Clear();
            Primitives.Box(b, Vector3.Zero, new Vector3(0.15f, 0.01f, 3f));
            // At a centre height of 0.006 and a thickness of 0.01 the paint spans 0.001 to 0.011,
            // just clear of the tarmac, so the two surfaces do not flicker against each other.
            Show(parent, "Lane Mark", b.ToMesh("lane"), paint, new Vector3(0, 0.006f, i * 8f + 30f));
        }

        // The dirt patch: a thin slab on the tarmac whose surface is ground type 2.
        var dirtTex = new TextureBuilder(256, 256, 33).Fill(new Color(0.45f, 0.33f, 0.2f))
            .Noise(new Color(0.36f, 0.26f, 0.15f), new Color(0.55f, 0.42f, 0.27f), 40f, 4, 1f).Grain(0.08f);
        var dirtMat = Standard("Dirt", Color.White, 0.05f, 0f, dirtTex.ToTexture("dirt"));
        dirtMat.MainTextureScale = new Vector2(8f, 8f);
        var dirt = new PhysicsMaterial("dirt") { Friction = 0.6f, GroundType = 2, TyreGrip = 0.72f };
        // The 0.1 m slab centred at -0.04 has its top at 0.01. That 1 cm puts its surface above
        // the tarmac, so wheels touch the dirt material first, while the step stays too small to
        // matter. The grass patch uses the same heights.
        SolidBox(parent, "Dirt Patch", DirtCentre + new Vector3(0, -0.04f, 0), new Vector3(30f, 0.1f, 30f), dirtMat, surface: dirt, uv: 0f);

        var grassTex = new TextureBuilder(256, 256, 34).Fill(new Color(0.3f, 0.42f, 0.2f))
            .Noise(new Color(0.24f, 0.36f, 0.15f), new Color(0.4f, 0.5f, 0.25f), 64f, 4, 0.8f).ToTexture("grass");
        var grassMat = Standard("Grass", Color.White, 0.05f, 0f, grassTex);
        grassMat.MainTextureScale = new Vector2(6f, 6f);
        var grass = new PhysicsMaterial("grass") { Friction = 0.7f, GroundType = 1, TyreGrip = 0.8f };
        SolidBox(parent, "Grass Patch", new Vector3(36f, -0.04f, 44f), new Vector3(24f, 0.1f, 24f), grassMat, surface: grass, uv: 0f);
    }

    static void Features(Transform parent)
    {
        var concrete = Standard("Concrete", new Color(0.62f, 0.61f, 0.58f), 0.15f);
        var ramp = Standard("Ramp", new Color(0.85f, 0.55f, 0.15f), 0.3f);
        var stripe = Standard("Wall Stripe", new Color(0.8f, 0.15f, 0.12f), 0.3f);

        // Two ramps on the run-up north of the start.
        float rampDeg = 11f;
        // A negative turn about X lifts the +Z end, so both ramps climb northward. The centre
        // heights are chosen so that the low edge is sunk below the ground: here its top lies at
        // about -0.11 m, which leaves no lip for the wheels to hit, and the high edge reaches
        // about 1.6 m.
        SolidBox(parent, "Ramp A", new Vector3(10f, 0.55f, 62f), new Vector3(6f, 0.4f, 9f), ramp,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -rampDeg * MathUtil.Deg2Rad));
        SolidBox(parent, "Ramp B", new Vector3(-10f, 0.85f, 70f), new Vector3(6f, 0.4f, 12f), ramp,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14f * MathUtil.Deg2Rad));

        // The slope: up to a platform east of the start, steep enough to roll back without brakes.
        float slopeDeg = 13f;
        float len = 26f;
        // The slab's length is measured along the incline, so the height gained is its sine: sin
        // 13° × 26 m ≈ 5.85 m. Change the angle or the length and the platform below follows.
        float rise = MathF.Sin(slopeDeg * MathUtil.Deg2Rad) * len;
        SolidBox(parent, "Slope", new Vector3(44f, rise / 2f - 0.25f, -4f), new Vector3(10f, 0.5f, len), concrete,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDeg * MathUtil.Deg2Rad));
        // The platform's top is at rise - 0.02, about 1 cm under the slope's upper edge, so a car
        // going up meets a tiny drop and not a step. In z it starts where the slope ends: half the
        // length times the cosine, plus half of the platform's own 12 m.
        SolidBox(parent, "Platform", new Vector3(44f, rise - 0.25f - 0.02f, -4f + len / 2f * MathF.Cos(slopeDeg * MathUtil.Deg2Rad) + 6f),
            new Vector3(10f, 0.5f, 12f), concrete);

        // Walls round the west and north and a few blocks to weave through.
        SolidBox(parent, "West Wall", new Vector3(-62f, 1f, 20f), new Vector3(1f, 2f, 110f), concrete);
        SolidBox(parent, "North Wall", new Vector3(0f, 1f, 100f), new Vector3(126f, 2f, 1f), concrete);
        for (int i = 0; i < 5; i++)
        {
            // Centres are 9 m apart from x = -20 to x = 16 and the blocks are 2 m wide, so the
            // gaps to steer through are 7 m.
            var block = SolidBox(parent, "Block " + i, new Vector3(-20f + i * 9f, 0.6f, -26f), new Vector3(2f, 1.2f, 2f), i % 2 == 0 ? concrete : stripe);
            _ = block;
        }
    }

    static void Crates()
    {
        var wood = new TextureBuilder(128, 128, 35).Fill(new Color(0.62f, 0.45f, 0.27f))
            .Stripes(new Color(0.55f, 0.39f, 0.22f), new Color(0.66f, 0.49f, 0.3f), 6f, 90f).Grain(0.06f);
        for (int i = 0; i < 8; i++)
            wood.Rect(i == 0 ? 0 : 120, 0, 8, 128, new Color(0.4f, 0.28f, 0.16f)).Rect(0, i == 0 ? 0 : 120, 128, 8, new Color(0.4f, 0.28f, 0.16f));
        var mat = Standard("Crate", Color.White, 0.1f, 0f, wood.ToTexture("crate"));
        for (int i = 0; i < 6; i++)
        {
            // Two layers of three: i % 3 picks the column and the integer division i / 3 the
            // layer. Crate 4 lands at x = 19.1, y = 1.52. The spacing is slightly over the 1 m
            // crate size, so no two bodies overlap when the simulation starts.
            var pos = new Vector3(18f + (i % 3) * 1.1f, 0.5f + (i / 3) * 1.02f, 24f);
            var go = SolidBox(null, "Crate " + i, pos, Vector3.One, mat, uv: 0f);
            // The rigid body turns an otherwise static solid box into one that can be pushed.
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 40f;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    // ------------------------------------------------------------------ the car, the trailer, the walker

    /// <summary>The kit's test car with a body of boxes and wheels of cylinders.</summary>
    internal static CarController Car()
    {
        // The rig comes first because the rest of the method hangs its looks on what it provides:
        // the transform, the wheel mounts, the hitch point and the headlight list.
        var car = VehicleRigs.BuildCar("Test Car", CarStart);
        car.StartDelay = 0.6f;
        car.RunEngineOnStart = true;
        var t = car.Transform;
        // This one material instance covers the shell and the roof and is captured by the engine
        // handlers at the end, so a change there shows on both.
        var paint = Material.Create(ShaderLibrary.VehicleBody, "Car Paint");
        paint.SetColor("_CorVeiculo", new Color(0.85f, 0.12f, 0.1f));
        paint.SetFloat("_Brilho", 0.85f);
        paint.SetFloat("_Metalico", 0.4f);
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "Car Glass");
        var black = Standard("Trim", new Color(0.06f, 0.06f, 0.07f), 0.4f);
        var lamp = Standard("Headlamp", new Color(1f, 0.97f, 0.85f), 0.9f);
        lamp.SetColor("_EmissionColor", new Color(2.5f, 2.4f, 2.1f));
        var tail = Standard("Tail Lamp", new Color(0.8f, 0.05f, 0.05f), 0.9f);
        tail.SetColor("_EmissionColor", new Color(1.6f, 0.05f, 0.05f));

        Show(t, "Body Shell", BoxMesh(new Vector3(1.76f, 0.55f, 4.2f)), paint, new Vector3(0, 0.72f, 0));
        Show(t, "Cabin Glass", BoxMesh(new Vector3(1.5f, 0.48f, 2.1f)), glass, new Vector3(0, 1.22f, -0.25f));
        Show(t, "Roof", BoxMesh(new Vector3(1.46f, 0.06f, 1.7f)), paint, new Vector3(0, 1.48f, -0.35f));
        Show(t, "Front Bumper", BoxMesh(new Vector3(1.8f, 0.22f, 0.18f)), black, new Vector3(0, 0.52f, 2.12f));
        Show(t, "Rear Bumper", BoxMesh(new Vector3(1.8f, 0.22f, 0.18f)), black, new Vector3(0, 0.52f, -2.12f));
        Show(t, "Headlamp L", BoxMesh(new Vector3(0.34f, 0.12f, 0.06f)), lamp, new Vector3(-0.6f, 0.82f, 2.1f));
        Show(t, "Headlamp R", BoxMesh(new Vector3(0.34f, 0.12f, 0.06f)), lamp, new Vector3(0.6f, 0.82f, 2.1f));
        Show(t, "Tail Lamp L", BoxMesh(new Vector3(0.3f, 0.1f, 0.05f)), tail, new Vector3(-0.62f, 0.85f, -2.11f));
        Show(t, "Tail Lamp R", BoxMesh(new Vector3(0.3f, 0.1f, 0.05f)), tail, new Vector3(0.62f, 0.85f, -2.11f));
        var ball = new MeshBuilder();
        Primitives.Sphere(ball, Vector3.Zero, 0.06f, 12, 8);
        Primitives.Box(ball, new Vector3(0, -0.06f, 0.1f), new Vector3(0.08f, 0.06f, 0.2f));
        // Drawn at the same HitchPoint that ToggleHitch measures from, so the visible ball marks
        // the real coupling point.
        Show(t, "Tow Ball", ball.ToMesh("tow ball"), black, car.HitchPoint);

        // Low beams: two spots that come on with the headlights.
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var beam = new GameObject("Low Beam");
            beam.Transform.SetParent(t, false);
            // Shares x and height with the headlamp boxes and sits at z = 2.2, just ahead of their
            // front faces at 2.13, so the light starts outside the car's body.
            beam.Transform.LocalPosition = new Vector3(x, 0.82f, 2.2f);
            beam.Transform.LocalRotation = MathUtil.FromEuler(8f, 0f, 0f);
            var l = beam.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.SpotAngle = 55f;
            l.Range = 28f;
            l.Intensity = 3f;
            l.Color = car.HeadlightColor;
            beam.SetActive(false);
            // Being on this list is what ties the beam to the car's headlights; it is switched off
            // just above as the car starts with them unlit.
            car.HeadlightObjects.Add(beam);
        }
        // The lights took their colour once, at build time. Copying it again on each headlight
        // change lets a later change of HeadlightColor reach them; objects on the list without a
        // Light are passed over.
        car.HeadlightsChanged += c =>
        {
            foreach (var go in c.HeadlightObjects)
                if (go.GetComponent<Light>() is { } light) light.Color = c.HeadlightColor;
        };

        var tyre = Material.Create(ShaderLibrary.Wheel, "Tyre");
        tyre.SetColor("_CorRoda", new Color(0.08f, 0.08f, 0.08f));
        var rim = Material.Create(ShaderLibrary.Wheel, "Rim");
        rim.SetColor("_CorRoda", new Color(0.8f, 0.8f, 0.84f));
        rim.SetFloat("_Metalico", 0.9f);
        foreach (var w in car.Wheels) WheelLook(w.Mount!, w.Radius, 0.24f, tyre, rim, w.IsLeft);

        // The engine lights the body up (the car's shader), as the game's cars do.
        VehicleRegistry.EngineStarted += c => { if (c == car) paint.SetFloat("_LigarCarro", 1f); };
        // The registry's engine events are shared between vehicles and pass the one concerned, so
        // both handlers compare it with this car before touching its paint.
        VehicleRegistry.EngineKilled += c => { if (c == car) paint.SetFloat("_LigarCarro", 0f); };
        return car;
    }

    /// <summary>A tyre, a rim and a spoke bar (so the spin shows) under a wheel mount.</summary>
    static void WheelLook(Transform mount, float radius, float width, Material tyre, Material rim, bool left)
    {
        // A cylinder stands along Y, so it is turned 90° about Z to lie along X, the wheel's axle.
        var b = new MeshBuilder();
        using (b.With(Vector3.Zero, MathUtil.FromEuler(0, 0, 90f)))
            Primitives.Cylinder(b, Vector3.Zero, radius, width, 20);
        Show(mount, "Tyre", b.ToMesh("tyre"), tyre);
        b.Clear();
        // Puts the rim on the outer face, which is -X for a left wheel and +X for a right one.
        // With a width of 0.24 the offset is 0.12 + 0.005 = 0.125, and the 0.02 thick disc then
        // stands 1.5 cm proud of the tyre.
        float side = (left ? -1f : 1f) * (width * 0.5f + 0.005f);
        using (b.With(new Vector3(side, 0, 0), MathUtil.FromEuler(0, 0, 90f)))
        {
            Primitives.Cylinder(b, Vector3.Zero, radius * 0.62f, 0.02f, 16);
            // The bars are 1.1 radii long, shorter than the disc's 1.24 radii across, and 0.03
            // thick against its 0.02. They therefore stay within the rim and stick out 5 mm on
            // each side.
            Primitives.Box(b, Vector3.Zero, new Vector3(radius * 1.1f, 0.03f, 0.08f));
            Primitives.Box(b, Vector3.Zero, new Vector3(0.08f, 0.03f, radius * 1.1f));
        }
        Show(mount, "Rim", b.ToMesh("rim"), rim);
    }

    internal static TruckTrailer Trailer()
    {
        var trailer = VehicleRigs.BuildTrailer("Trailer", TrailerStart, Quaternion.Identity, wheels: 2);
        var t = trailer.Transform;
        var paint = Standard("Trailer Paint", new Color(0.15f, 0.35f, 0.75f), 0.5f, 0.2f);
        var black = Standard("Trailer Trim", new Color(0.06f, 0.06f, 0.07f), 0.4f);
        Show(t, "Box", BoxMesh(new Vector3(1.6f, 0.7f, 2.2f)), paint, new Vector3(0, 0.75f, 0));
        Show(t, "Lid", BoxMesh(new Vector3(1.64f, 0.06f, 2.24f)), black, new Vector3(0, 1.12f, 0));
        Show(t, "Tongue", BoxMesh(new Vector3(0.12f, 0.1f, 0.9f)), black, new Vector3(0, 0.5f, 1.55f));
        var tyre = Material.Create(ShaderLibrary.Wheel, "Trailer Tyre");
        tyre.SetColor("_CorRoda", new Color(0.08f, 0.08f, 0.08f));
        var rim = Material.Create(ShaderLibrary.Wheel, "Trailer Rim");
        // Uses the car's wheel look with a narrower tyre of 0.18, which brings the rim offset to
        // 0.095.
        foreach (var w in trailer.Wheels) WheelLook(w.Mount!, w.Radius, 0.18f, tyre, rim, w.IsLeft);
        return trailer;
    }

    internal static CharacterMover Walker()
    {
        var go = new GameObject("Walker");
        go.Transform.Position = WalkerStart;
        var mover = go.AddComponent<CharacterMover>();
        mover.Radius = 0.32f;
        mover.Height = 1.8f;
        var look = Standard("Walker", new Color(0.95f, 0.75f, 0.2f), 0.4f);
        var b = new MeshBuilder();
        // The drawn capsule matches the mover's radius of 0.32 and height of 1.8, with its origin
        // at the feet: the tube spans 0.32 to 1.48 and a sphere at each end completes 0 to 1.8.
        // The tube needs no caps because the spheres fill its ends.
        Primitives.Cylinder(b, new Vector3(0, 0.9f, 0), 0.32f, 1.16f, 16, caps: false);
        Primitives.Sphere(b, new Vector3(0, 0.32f, 0), 0.32f, 16, 8);
        Primitives.Sphere(b, new Vector3(0, 1.48f, 0), 0.32f, 16, 8);
        Show(go.Transform, "Body", b.ToMesh("capsule"), look);
        b.Clear();
        // Set at the +Z side so that the otherwise round body shows which way it faces.
        Primitives.Box(b, new Vector3(0, 1.55f, 0.26f), new Vector3(0.36f, 0.1f, 0.12f));
        Show(go.Transform, "Visor", b.ToMesh("visor"), Standard("Visor", new Color(0.1f, 0.1f, 0.12f), 0.9f));
        var target = new GameObject("CameraTarget");
        target.Transform.SetParent(go.Transform, false);
        target.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        go.AddComponent<LabWalker>().Mover = mover;
        go.SetActive(false); // starts in the car
        return mover;
    }
}

/// <summary>Walks the lab's capsule with the movement axes, relative to where the camera looks; "Jump" jumps.</summary>
public sealed class LabWalker : Behaviour
{
    /// <summary>
    /// Vertical speed in metres per second, carried from frame to frame because gravity builds it
    /// up while airborne.
    /// </summary>
    float vy;

    public CharacterMover? Mover { get; set; }
    public float Speed { get; set; } = 5f;

    /// <summary>The view the walk is relative to.</summary>
    public Transform? View { get; set; }

    public override void Update()
    {
        if (Mover is null) return;
        float dt = Time.DeltaTime;
        var cam = View;
        // The view direction is flattened to the ground, so looking up or down does not slow the
        // walk. With no view the walk follows world +Z; with a view straight up or down the
        // direction becomes zero and the walker stands still.
        var fwd = cam is null ? Vector3.UnitZ : MathUtil.NormalizedOrZero(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        // The flat forward turned a quarter to the right: forward (0, 0, 1) gives right (1, 0, 0).
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var wish = right * Input.GetAxis("Horizontal") + fwd * Input.GetAxis("Vertical");
        // Two full axes add up to a length of about 1.41, which would make diagonals faster.
        // Shorter vectors are left alone, so a half-pushed stick still walks slowly.
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        if (Mover.IsGrounded)
        {
            // The steady downward push keeps the capsule pressed to the floor on slopes and small
            // steps. A jump replaces it with 7 m/s; against the 20 m/s² used below that rises
            // about 7² / 40 ≈ 1.2 m. In the air the fall speed stops growing at 40 m/s.
            vy = -5f;
            if (Input.GetButtonDown("Jump")) vy = 7f;
        }
        else vy = MathF.Max(vy - 20f * dt, -40f);
        Mover.Move((wish * Speed + Vector3.UnitY * vy) * dt);
        // The body turns towards the mover's reported velocity and not towards the input. Under
        // 0.2 m/s (0.04 squared) it keeps its facing, since so short a vector gives no steady
        // direction. The clamp keeps the blend at 1 or less in frames longer than 0.1 s.
        var flat = new Vector3(Mover.Velocity.X, 0, Mover.Velocity.Z);
        if (flat.LengthSquared() > 0.04f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(flat, Vector3.UnitY), MathUtil.Clamp01(dt * 10f));
    }
}

/// <summary>
/// Runs the lab: F gets out of the car and back in (near it), H hitches the trailer and lets it go,
/// R puts the car back on its wheels, T cycles the on-screen controls (off, buttons, tilt, wheel, joystick).
/// </summary>
public sealed class LabDirector : Behaviour
{
    public CarController? Car { get; set; }
    public TruckTrailer? Trailer { get; set; }
    public CharacterMover? Walker { get; set; }
    public CarCamera? CarCamera { get; set; }
    public CameraBrain? Brain { get; set; }
    public OrbitCamera? WalkerView { get; set; }
    public LabHud? Hud { get; set; }
    public CarTouchControls? TouchControls { get; set; }

    /// <summary>
    /// Changed by ToggleDriving alone, together with the cameras, the walker and the car's
    /// CanControl; these must move as one.
    /// </summary>
    public bool Driving { get; private set; } = true;

    /// <summary>Farthest a parked trailer is fetched from when H is pressed (the lab's tow service).</summary>
    public float FetchDistance { get; set; } = 150f;

    /// <summary>
    /// Position in the touch cycle, 0 to 4, where 0 means hidden.
    /// </summary>
    int touchStep;

    public override void Awake() => VehicleRegistry.CameraModeChanged += OnCameraMode;

    /// <summary>
    /// The registry's event outlives the scene, so the handler has to be taken off again; otherwise
    /// each rebuilt lab would add another log line per camera change.
    /// </summary>
    public override void OnDestroy() => VehicleRegistry.CameraModeChanged -= OnCameraMode;

    static void OnCameraMode(int mode) => Log.Info($"lab: camera mode {mode}");

    public override void Update()
    {
        if (Car is null) return;
        if (Input.GetKeyDown(KeyCode.F) || Input.GetGamepadButtonDown(GamepadButton.East)) ToggleDriving();
        // Tested after the getting in or out above, so it sees the Driving value of this very
        // frame.
        if (Driving && (Input.GetKeyDown(KeyCode.H) || Input.GetGamepadButtonDown(GamepadButton.DpadDown))) ToggleHitch();
        if (Input.GetKeyDown(KeyCode.R) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) Recover();
        if (Input.GetKeyDown(KeyCode.T)) CycleTouch();
        // Runs last, so the overlay shows what this frame's keys have changed.
        Hud?.Show(this);
    }

    /// <summary>
    /// Swaps between car and walker. The walker, the car and both camera components are required,
    /// and without them nothing changes; WalkerView is optional and just skips the alignment of the
    /// view.
    /// </summary>
    public void ToggleDriving()
    {
        if (Car is null || Walker is null || CarCamera is null || Brain is null) return;
        if (Driving)
        {
            // Out by the driver's door.
            Car.CanControl = false;
            // The point is in car space, 1.6 m to the left, so it follows the car's heading. The
            // body reaches 0.9 m out, which leaves room for the walker's 0.32 m radius.
            var door = Car.Transform.TransformPoint(new Vector3(-1.6f, 0.05f, 0.3f));
            Walker.Transform.Position = door;
            Walker.Transform.Rotation = Car.Transform.Rotation;
            Walker.GameObject.SetActive(true);
            if (WalkerView is not null)
            {
                var f = Car.Transform.Forward;
                // Heading is an angle in degrees from +Z towards +X: a car facing +X gives 90. The
                // walker's view thus starts out looking the way the car points.
                WalkerView.Heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
                WalkerView.Snap();
            }
            CarCamera.Enabled = false;
            Brain.Enabled = true;
            Driving = false;
            Log.Info("lab: on foot");
        }
        else
        {
            // Measured from the car's origin, not from its door. Returning here, before any
            // change, leaves the player fully on foot.
            if (Vector3.Distance(Walker.Transform.Position, Car.Transform.Position) > 5f)
            {
                Log.Info("lab: too far from the car to get in");
                return;
            }
            Walker.GameObject.SetActive(false);
            Brain.Enabled = false;
            CarCamera.Enabled = true;
            CarCamera.SetTarget(Car);
            Car.CanControl = true;
            Driving = true;
            Log.Info("lab: driving");
        }
    }

    public void ToggleHitch()
    {
        if (Car is null || Trailer is null) return;
        // An attached trailer is let go without further checks; distances matter for hitching
        // alone.
        if (Trailer.IsAttached)
        {
            Trailer.Detach();
            Log.Info("lab: trailer detached");
            return;
        }
        var hitch = Car.Transform.TransformPoint(Car.HitchPoint);
        var tongue = Trailer.Transform.TransformPoint(Trailer.HitchPoint);
        // The gap decides between three cases: within MaxAttachDistance the trailer is hitched
        // where it stands, up to FetchDistance it is moved first, and beyond that the request is
        // refused.
        float gap = Vector3.Distance(hitch, tongue);
        if (gap > Trailer.MaxAttachDistance)
        {
            if (gap > FetchDistance) { Log.Info($"lab: the trailer is {gap:0} m away, too far to fetch"); return; }
            // The lab's tow service: the trailer is brought behind the car, then hitched.
            var rot = Car.Transform.Rotation;
            // Solves for the trailer position that puts its tongue on the car's hitch once it has
            // the car's rotation. With no rotation, a hitch at z = -2 and a tongue offset of z = 2
            // place it at z = -4. The extra 5 cm keeps the wheels from starting in the ground.
            Trailer.Body!.Position = hitch - Vector3.Transform(Trailer.HitchPoint, rot) + new Vector3(0, 0.05f, 0);
            Trailer.Body.Rotation = rot;
            // Matching the car's speed avoids a jerk at the coupling when the trailer is fetched
            // on the move.
            Trailer.Body.Velocity = Car.Body!.Velocity;
        }
        Log.Info(Trailer.Attach(Car) ? "lab: trailer hitched" : "lab: the trailer could not be hitched");
    }

    /// <summary>Back on the wheels where the car is, facing the same way.</summary>
    public void Recover()
    {
        if (Car?.Body is not { } body) return;
        var f = Car.Transform.Forward;
        // Keeps just the heading and drops pitch and roll, so a car on its roof comes back upright
        // with the same bearing. The angle stays in radians here, as the quaternion call expects.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
        // The lift makes room for the upright body to turn over without starting inside the
        // ground.
        body.Position = body.Position + new Vector3(0, 1.2f, 0);
        body.Rotation = yaw;
        // Both speeds are cleared, or the tumble that upset the car would go on after it is
        // righted.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    void CycleTouch()
    {
        if (TouchControls is null) return;
        // Goes 0, 1, 2, 3, 4 and back to 0. Steps 1 to 4 select control types 0 to 3; step 0 hides
        // the controls and leaves the last type set.
        touchStep = (touchStep + 1) % 5;
        TouchControls.GameObject.SetActive(touchStep > 0);
        if (touchStep > 0) VehicleSettings.MobileControlType = touchStep - 1;
    }
}

/// <summary>The lab's overlay: speed, RPM, gear, fuel, trailer, ground and the keys.</summary>
public sealed class LabHud : Behaviour
{
    /// <summary>
    /// Both labels are null until Awake has built them, which is why Readout falls back to an empty
    /// string and Show returns early.
    /// </summary>
    Text? readout;
    Text? keys;

    public string Readout => readout?.Value ?? "";

    public override void Awake()
    {
        var canvas = UiBuilder.Canvas("Lab Overlay", 5);
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.Transform.SetParent(Transform, false);
        var panel = UiBuilder.Panel(canvas.Transform, "Lab Readout Panel", new Color(0.05f, 0.07f, 0.1f, 0.72f), 12, shadow: false);
        // The panel is display only, so it must not catch clicks or touches meant for what lies
        // behind it.
        panel.RaycastTarget = false;
        // Anchored and pivoted at the top left corner, where y grows upward, so the -16 moves the
        // panel down from the edge.
        panel.Rt().Place(new Vector2(0, 1), new Vector2(310, 196), new Vector2(16, -16), new Vector2(0, 1));
        readout = UiBuilder.Label(panel.Transform, "Lab Readout", "", 20, new Color(0.95f, 0.97f, 1f), TextAnchor.UpperLeft);
        readout.Rt().Stretch(14, 12, 10, 12);
        keys = UiBuilder.Label(canvas.Transform, "Lab Keys",
            "W/S drive · A/D steer · Space handbrake · H hitch · F out/in · C camera · L lights · R recover · T touch",
            15, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter);
        keys.Rt().Place(new Vector2(0.5f, 1), new Vector2(1000, 28), new Vector2(0, -10), new Vector2(0.5f, 1));
    }

    public void Show(LabDirector lab)
    {
        if (readout is null || lab.Car is not { } car) return;
        var inv = CultureInfo.InvariantCulture;
        // The first grounded wheel in the list names the surface, so a car with that wheel on dirt
        // and the rest on tarmac reads "dirt". The dash stays when no wheel touches anything.
        string ground = "—";
        foreach (var w in car.Wheels)
            if (w.IsGrounded) { ground = w.GroundType switch { 0 => "tarmac", 1 => "grass", 2 => "dirt", _ => "type " + w.GroundType }; break; }
        // The pattern also covers a missing trailer, which reads as parked.
        string trailer = lab.Trailer is { IsAttached: true } ? "hitched" : "parked";
        // The invariant culture keeps a decimal point in the fuel figure on any system. Speed and
        // RPM are padded to four places, so 72.4 km/h prints as "  72" and the units do not shift.
        readout.Value = string.Format(inv,
            "SPEED  {0,4:0} km/h\nRPM    {1,4:0}\nGEAR   {2}{3}\nFUEL   {4:0.0} / {5:0} L\nTRAILER {6}\nGROUND {7}",
            car.SpeedKmh, car.EngineRpm, car.GearLabel, car.EngineRunning ? "" : car.EngineStarting ? "  (starting)" : "  (engine off)",
            car.FuelTank, car.FuelCapacity, trailer, lab.Driving ? ground : ground + "  · on foot");
    }
}
