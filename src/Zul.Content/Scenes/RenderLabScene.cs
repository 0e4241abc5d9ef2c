/*
 * Builds one outdoor test scene in a day and a night version: two scene builders run the same
 * coroutine with a different flag. BuildLab sets sky, fog and sun, then calls a helper for each
 * part of the scene, yielding twice and reporting progress through the build context. Make and
 * Standard are the shared helpers that turn meshes and a few numbers into rendered objects. Order
 * matters in two places: the night lights search for car bodies that must already exist, and
 * static batching works on the scenery as it stands at the call.
 */
using Zul.Content.Gallery;
using Zul.Platform.Procedural;

namespace Zul.Content.Scenes;

/// <summary>
/// The renderer's test bench: a ground with buildings, the material row, a neon-lit garage, a pool,
/// a flag and a speaker box, a rear-view mirror on a stand, beacons with lens flares, rain, and the sun.
/// </summary>
public static class RenderLabScene
{
    [SceneBuilder("render-lab")]
    public static IEnumerator Build(SceneBuildContext ctx) => BuildLab(ctx, night: false);

    /// <summary>The same lab at night in the rain: moonlight, lit windows, headlights, street lamps and neon.</summary>
    [SceneBuilder("render-lab-night")]
    public static IEnumerator BuildNight(SceneBuildContext ctx) => BuildLab(ctx, night: true);

    /// <summary>
    /// As an iterator it does nothing until the caller first steps it, and the two yields hand
    /// control back between the heavier steps. Progress reaches 1 only after batching, as the last
    /// statement.
    /// </summary>
    static IEnumerator BuildLab(SceneBuildContext ctx, bool night)
    {
        var sky = Material.Create(ShaderLibrary.Sky, "Sky");
        sky.SetFloat("_Clima", night ? 1f : 0f);
        sky.SetFloat("_Nublado", night ? 0.45f : 0f);
        RenderSettings.Skybox = sky;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // With squared exponential fog the share of an object's own colour left at distance d is
        // exp(-(d * density)^2). At 100 units that is about 70% by day and 24% at night, so the
        // night density hides far scenery much sooner.
        RenderSettings.FogDensity = night ? 0.012f : 0.006f;
        RenderSettings.FogColor = night ? new Color(0.06f, 0.07f, 0.1f) : new Color(0.7f, 0.78f, 0.86f);

        // The call also stores the light as RenderSettings.Sun, so the moon takes over the sun's
        // role at night. It stands higher, 55 degrees against 42, and has roughly an eighth of the
        // strength, 0.35 against 2.7.
        var sun = SceneLighting.Sun(night ? "Moon" : "Sun", night ? 55f : 42f, -38f, night ? 0.35f : 2.7f, night ? new Color(0.6f, 0.7f, 1f) : new Color(1f, 0.95f, 0.86f));

        // Only the ground and the buildings go under this object, because it is what gets handed
        // to StaticBatching at the end. Anything that has to move or be changed on its own belongs
        // outside it.
        var scenery = new GameObject("Scenery");
        Ground(scenery.Transform);
        Buildings(scenery.Transform, night);
        yield return null;
        ctx.Progress = 0.3f;

        MaterialRow.Build(Vector3.Zero);
        ctx.Progress = 0.6f;
        yield return null;

        NeonGarage(new Vector3(-16f, 0f, 6f));
        Pool(new Vector3(15.5f, 0f, 3f));
        FlagAndSpeaker(new Vector3(14f, 0f, 10.5f));
        Beacons(new Vector3(-9.5f, 0f, -4.5f));

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // ZUL_LAB_VIEW="x,y,z,tx,ty,tz" puts the lab camera somewhere else, to look at one corner closely.
        var view = Environment.GetEnvironmentVariable("ZUL_LAB_VIEW")?.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Six numbers are needed: the first three are the position, the last three the point
        // looked at. An unset variable or any other count gives the default view, while an entry
        // that is not a number makes float.Parse throw and ends the build. Parsing is
        // culture-invariant, so the decimal sign is a point.
        camGo.Transform.Position = view is { Length: 6 } ? new Vector3(view[0], view[1], view[2]) : new Vector3(1.5f, 6.5f, -17f);
        camGo.Transform.LookAt(view is { Length: 6 } ? new Vector3(view[3], view[4], view[5]) : new Vector3(0f, 1.3f, 6f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 600f;

        Mirror(new Vector3(9.5f, 0f, -6.5f), new Vector3(-8f, 0f, -12f));
        // Parented to the camera, so the rain area goes wherever the view goes, also when the view
        // was moved by the environment variable. It falls in the day version too.
        Rain(camGo.Transform);
        // Has to follow MaterialRow.Build and NeonGarage, since it finds the cars by searching the
        // scene; a body created later would be missed.
        if (night) NightLights();

        // Scenery that never moves is merged per material and chunk.
        StaticBatching.Combine(scenery, 40f);
        ctx.Progress = 1f;
    }

    /// <summary>
    /// Without a parent the object stays at the scene root and the caller sets its world position.
    /// With one, the false argument keeps the local pose, so the object lands at the parent's
    /// origin even if the parent has been moved already. Returning the renderer lets callers place
    /// it or turn its shadows off.
    /// </summary>
    static MeshRenderer Make(Transform? parent, string name, Mesh mesh, params Material[] mats)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = mats;
        return r;
    }

    /// <summary>
    /// Creates a new material on each call, so a caller may change its result without touching
    /// other objects. Callers that pass a texture use white as the colour, which leaves the picture
    /// untinted, and glowing materials get their "_EmissionColor" set by the caller afterwards.
    /// </summary>
    static Material Standard(string name, Color c, float gloss, float metal = 0f, Texture2D? tex = null)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        if (tex is not null) m.MainTexture = tex;
        return m;
    }

    static void Ground(Transform parent)
    {
        var grass = new TextureBuilder(256, 256, 21).Fill(new Color(0.3f, 0.42f, 0.2f))
            .Noise(new Color(0.24f, 0.36f, 0.15f), new Color(0.4f, 0.5f, 0.25f), 64f, 4, 0.8f)
            .Grain(0.04f).ToTexture("grass");
        var concrete = new TextureBuilder(256, 256, 22).Fill(new Color(0.58f, 0.57f, 0.55f))
            .Noise(new Color(0.5f, 0.5f, 0.48f), new Color(0.64f, 0.63f, 0.6f), 64f, 3, 0.6f)
            .Grain(0.03f);
        // Five lines each way, at 0, 64, 128, 192 and 256, cut the picture into 4 by 4 slabs.
        // Drawing both borders puts a joint on the edges too, so the slabs stay separated where
        // the texture repeats.
        for (int i = 0; i <= 4; i++)
        {
            concrete.Line(i * 64f, 0, i * 64f, 256, 2f, new Color(0.45f, 0.45f, 0.43f, 0.7f));
            concrete.Line(0, i * 64f, 256, i * 64f, 2f, new Color(0.45f, 0.45f, 0.43f, 0.7f));
        }
        var grassMat = Standard("Grass", Color.White, 0.05f, 0f, grass);
        grassMat.MainTextureScale = new Vector2(40f, 40f);
        var b = new MeshBuilder();
        Primitives.Plane(b, Vector3.Zero, new Vector2(400f, 400f), 8, 8);
        Make(parent, "Grass", b.ToMesh("grass"), grassMat);

        var plaza = Standard("Concrete", Color.White, 0.15f, 0f, concrete.ToTexture("concrete"));
        b.Clear();
        // The box is 0.02 high and centred on y = 0, so its top lies at 0.01, just above the grass
        // plane at 0. At equal height the two surfaces would flicker through each other.
        Primitives.Box(b, new Vector3(0, 0.0f, 7f), new Vector3(50f, 0.02f, 30f), 4f);
        Make(parent, "Plaza", b.ToMesh("plaza"), plaza);
    }

    /// <summary>
    /// Fills a street from x = -34 to 34 with boxes of random size. The generator has a fixed seed,
    /// so the skyline is the same on each run, but adding, removing or reordering a NextDouble call
    /// changes the buildings that follow. Only the window glow depends on the night flag.
    /// </summary>
    static void Buildings(Transform parent, bool night)
    {
        var mats = new[] { (new Color(0.86f, 0.82f, 0.74f), "Cream"), (new Color(0.55f, 0.62f, 0.72f), "Blue"), (new Color(0.78f, 0.45f, 0.36f), "Brick") }
            .Select((w, i) =>
            {
                var (albedo, lit) = FacadeTexture(w.Item1, 5 + i);
                var m = Standard("Facade " + w.Item2, Color.White, 0.2f, 0f, albedo);
                m.SetTexture("_EmissionMap", lit);
                // Lit windows glow at night.
                m.SetColor("_EmissionColor", night ? new Color(1.3f, 1.05f, 0.7f) : Color.Black);
                return m;
            }).ToArray();
        var roof = Standard("Roof", new Color(0.3f, 0.3f, 0.32f), 0.2f);
        var rng = new Random(4);
        float x = -34f;
        int k = 0;
        // Widths of 8 to 14 plus gaps of 1.5 to 3.5 move x by 9.5 to 17.5 a turn, which gives four
        // to eight buildings. The test looks at the left edge only, so the last one may reach
        // beyond 34.
        while (x < 34f)
        {
            float w = 8f + (float)rng.NextDouble() * 6f, d = 10f + (float)rng.NextDouble() * 6f, h = 8f + (float)rng.NextDouble() * 18f;
            var b = new MeshBuilder();
            Primitives.Box(b, new Vector3(0, h / 2f, 0), new Vector3(w, h, d), 4f);
            var body = b.ToMesh("building");
            b.Clear();
            // The slab runs from h to h + 0.6 and overhangs the walls by 0.2 on each side. The
            // small box starts at h + 0.5, sunk 0.1 into the slab so no gap shows beneath it.
            Primitives.Box(b, new Vector3(0, h + 0.3f, 0), new Vector3(w + 0.4f, 0.6f, d + 0.4f));
            Primitives.Box(b, new Vector3(w * 0.2f, h + 1.2f, -d * 0.1f), new Vector3(2.2f, 1.4f, 2.2f));
            var top = b.ToMesh("roof");
            var go = Make(parent, "Building " + k, body, mats[k % mats.Length]).GameObject;
            // Depth is at most 16 and the centre is at z = 32 or more, so the nearest front wall
            // is at z = 24, clear of the plaza's back edge at 22.
            go.Transform.Position = new Vector3(x + w / 2f, 0, 32f + (float)rng.NextDouble() * 8f);
            Make(go.Transform, "Roof", top, roof);
            x += w + 1.5f + (float)rng.NextDouble() * 2f;
            k++;
        }
    }

    /// <summary>A floor of two by two windows: the wall picture, and the lit windows alone (for the night glow).</summary>
    static (Texture2D Albedo, Texture2D Lit) FacadeTexture(Color wall, int seed)
    {
        var t = new TextureBuilder(128, 128, seed).Fill(wall).Noise(wall * 0.92f, wall * 1.04f, 32f, 3, 0.5f);
        var e = new TextureBuilder(128, 128, seed).Fill(Color.Black);
        var rng = new Random(seed);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
            {
                // One draw per window decides both pictures, so the bright pane in the albedo and
                // the patch in the glow map always coincide. About four windows in ten are lit;
                // the rest stay black in the glow map and emit nothing.
                bool lit = rng.NextDouble() < 0.4;
                var glass = lit ? new Color(0.95f, 0.85f, 0.55f) : new Color(0.2f, 0.28f, 0.38f);
                // Painted back to front: a 40 by 38 frame, a 34 by 32 pane that leaves 3 pixels of
                // frame all round, then a 2 pixel bar down the middle. Another order would cover
                // the pane or the bar.
                t.Rect(x * 64 + 12, y * 64 + 14, 40, 38, new Color(0.25f, 0.24f, 0.23f));
                t.RoundedRect(x * 64 + 15, y * 64 + 17, 34, 32, 2f, glass);
                t.Rect(x * 64 + 31, y * 64 + 17, 2, 32, new Color(0.25f, 0.24f, 0.23f));
                if (lit) e.RoundedRect(x * 64 + 15, y * 64 + 17, 34, 32, 2f, new Color(1f, 0.8f, 0.45f));
            }
        return (t.ToTexture("facade " + seed), e.ToTexture("facade lights " + seed));
    }

    /// <summary>Headlights on the front cars, street lamps round the plaza.</summary>
    static void NightLights()
    {
        foreach (var body in EngineObject.FindObjectsByType<SkinnedMeshRenderer>())
        {
            // Relies on slot 0 holding the car's paint, which is the order NeonGarage uses for its
            // own car.
            body.Materials[0]!.SetFloat("_LigarCarro", 1f);
            // The garage car stands at about z = 6.6 in world space, so it is skipped here and
            // gets no spot lights.
            if (body.Transform.Position.Z > 1f) continue; // the front row only
            foreach (var x in new[] { -0.62f, 0.62f })
            {
                var go = new GameObject("Headlight");
                go.Transform.SetParent(body.Transform, false);
                go.Transform.LocalPosition = new Vector3(x, 0.72f, 2.2f);
                go.Transform.LocalEulerAngles = new Vector3(12f, 0, 0);
                var l = go.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.Color = new Color(1f, 0.95f, 0.8f);
                l.Intensity = 6f;
                l.Range = 14f;
                l.SpotAngle = 50f;
            }
        }
        var pole = Standard("Lamp Post", new Color(0.2f, 0.2f, 0.22f), 0.5f, 1f);
        var bulb = Standard("Lamp Bulb", new Color(1f, 0.85f, 0.6f), 0.5f);
        bulb.SetColor("_EmissionColor", new Color(3f, 2.4f, 1.5f));
        var b = new MeshBuilder();
        Primitives.Cylinder(b, new Vector3(0, 2.5f, 0), 0.07f, 5f, 8);
        Primitives.Box(b, new Vector3(0.4f, 5f, 0), new Vector3(0.9f, 0.08f, 0.12f));
        var poleMesh = b.ToMesh("lamp post");
        b.Clear();
        // The bulb spans y 4.88 to 4.96 and so hangs directly under the arm, whose lower side is
        // at 4.96. The lamp's light sits lower still, at 4.6, and the bulb casts no shadow that
        // could block it.
        Primitives.Box(b, new Vector3(0.75f, 4.92f, 0), new Vector3(0.3f, 0.08f, 0.2f));
        var bulbMesh = b.ToMesh("lamp bulb");
        foreach (var p in new[] { new Vector3(-6f, 0, -5f), new Vector3(6f, 0, -5f), new Vector3(-6f, 0, 11f), new Vector3(6f, 0, 11f) })
        {
            Make(null, "Lamp Post", poleMesh, pole).Transform.Position = p;
            var lamp = Make(null, "Lamp", bulbMesh, bulb);
            lamp.Transform.Position = p;
            lamp.CastShadows = false;
            var lg = new GameObject("Lamp Light");
            lg.Transform.Position = p + new Vector3(0.75f, 4.6f, 0);
            var l = lg.AddComponent<Light>();
            l.Color = new Color(1f, 0.8f, 0.55f);
            l.Intensity = 4f;
            l.Range = 12f;
        }
    }

    static void NeonGarage(Vector3 pos)
    {
        // Children are placed in the garage's own space, so moving or turning this root carries
        // walls, tubes, lights and car along. There is no wall on the -Z side, which leaves the
        // garage open there.
        var root = new GameObject("Neon Garage");
        root.Transform.Position = pos;
        root.Transform.EulerAngles = new Vector3(0, -38f, 0);
        var t = root.Transform;
        var wall = Standard("Garage Wall", new Color(0.2f, 0.2f, 0.23f), 0.3f);
        var floor = Standard("Garage Floor", new Color(0.12f, 0.12f, 0.13f), 0.7f);
        var b = new MeshBuilder();
        Primitives.Box(b, new Vector3(0, 2.2f, 4f), new Vector3(10f, 4.4f, 0.3f));
        Primitives.Box(b, new Vector3(-5f, 2.2f, 0.5f), new Vector3(0.3f, 4.4f, 7.3f));
        Primitives.Box(b, new Vector3(5f, 2.2f, 0.5f), new Vector3(0.3f, 4.4f, 7.3f));
        Primitives.Box(b, new Vector3(0, 4.5f, 0.5f), new Vector3(10.4f, 0.3f, 7.6f));
        Make(t, "Walls", b.ToMesh("garage"), wall);
        b.Clear();
        Primitives.Box(b, new Vector3(0, 0.03f, 0.5f), new Vector3(9.7f, 0.06f, 7f));
        Make(t, "Floor", b.ToMesh("garage floor"), floor);

        (Color c, Vector3 p, float len, bool vertical)[] tubes =
        [
            (new Color(1f, 0.1f, 0.7f), new Vector3(-3f, 3.6f, 3.8f), 3.5f, false),
            (new Color(0.1f, 0.8f, 1f), new Vector3(2.5f, 3.6f, 3.8f), 3.5f, false),
            (new Color(0.3f, 1f, 0.3f), new Vector3(-4.8f, 2f, 1.5f), 3f, true),
            (new Color(1f, 0.55f, 0.05f), new Vector3(4.8f, 2f, 1.5f), 3f, true),
            (new Color(0.6f, 0.2f, 1f), new Vector3(0f, 1.2f, 3.8f), 6f, false),
        ];
        foreach (var (c, p, len, vertical) in tubes)
        {
            var glow = Standard("Neon", c, 0.8f);
            glow.SetColor("_EmissionColor", c * 4f);
            b.Clear();
            // The cylinder is built along Y. The "vertical" tubes are turned onto Z and so run
            // level along the side walls, while the others are turned onto X and run along the
            // back wall.
            using (b.With(Vector3.Zero, vertical ? MathUtil.FromEuler(90f, 0, 0) : MathUtil.FromEuler(0, 0, 90f)))
                Primitives.Cylinder(b, Vector3.Zero, 0.05f, len, 8);
            var tube = Make(t, "Neon Tube", b.ToMesh("neon tube"), glow);
            tube.Transform.LocalPosition = p;
            tube.CastShadows = false;
            for (int k = 0; k < 2; k++)
            {
                var lg = new GameObject("Neon Light");
                lg.Transform.SetParent(t, false);
                // Two lights stand in for one long tube, a quarter of its length to each side of
                // the middle: for a length of 6 that is -1.5 and +1.5. The further -0.6 on Z moves
                // those of the back wall out into the room.
                var along = vertical ? new Vector3(0, 0, len * (k - 0.5f) * 0.5f) : new Vector3(len * (k - 0.5f) * 0.5f, 0, 0);
                lg.Transform.LocalPosition = p + along + new Vector3(0, 0, -0.6f);
                var l = lg.AddComponent<Light>();
                l.Color = c;
                l.Intensity = 3.5f;
                l.Range = 6f;
            }
        }
        // A car under the neons.
        var car = new GameObject("Garage Car");
        car.Transform.SetParent(t, false);
        car.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        car.Transform.LocalEulerAngles = new Vector3(0, 200f, 0);
        var body = car.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = MaterialRow.CarBodyMesh();
        var paint = Material.Create(ShaderLibrary.VehicleBody, "Neon Car");
        paint.SetColor("_CorVeiculo", new Color(0.9f, 0.9f, 0.95f));
        paint.SetFloat("_Brilho", 1f);
        paint.SetFloat("_Metalico", 0.6f);
        paint.SetFloat("_LigarCarro", 1f);
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "Neon Car Glass");
        glass.Color = new Color(0.05f, 0.05f, 0.08f, 0.7f);
        // Slot order matters: paint first, glass second, matching the sub-meshes of the body, and
        // NightLights writes to slot 0.
        body.SharedMaterials = [paint, glass];
        var wheel = MaterialRow.WheelMesh();
        var wheelMat = Material.Create(ShaderLibrary.Wheel, "Neon Car Wheel");
        wheelMat.SetColor("_CorRoda", new Color(0.1f, 0.1f, 0.1f));
        foreach (var (wx, wz) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(wx, 0.34f, wz);
            // Half a turn on the left side makes the same face of the one shared wheel mesh point
            // outwards on both sides of the car.
            if (wx < 0) w.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = wheel;
            wr.SharedMaterial = wheelMat;
        }
    }

    static void Beacons(Vector3 pos)
    {
        var pole = Standard("Pole", new Color(0.3f, 0.3f, 0.32f), 0.6f, 1f);
        var b = new MeshBuilder();
        Primitives.Cylinder(b, new Vector3(0, 2f, 0), 0.08f, 4f, 10);
        Primitives.Box(b, new Vector3(0, 4f, 0), new Vector3(1.6f, 0.12f, 0.2f));
        Make(null, "Beacon Pole", b.ToMesh("pole"), pole).Transform.Position = pos;
        foreach (var (side, c) in new[] { (-0.6f, new Color(0.15f, 0.35f, 1f)), (0.6f, new Color(1f, 0.12f, 0.1f)) })
        {
            var lamp = Standard("Beacon", c, 0.9f);
            lamp.SetColor("_EmissionColor", c * 5f);
            b.Clear();
            Primitives.Sphere(b, Vector3.Zero, 0.16f, 12, 8);
            var go = Make(null, "Beacon Lamp", b.ToMesh("beacon"), lamp).GameObject;
            go.Transform.Position = pos + new Vector3(side, 4.2f, 0);
            var flare = go.AddComponent<LensFlare>();
            flare.Color = c;
            flare.Brightness = 1.2f;
            var l = go.AddComponent<Light>();
            l.Color = c;
            l.Intensity = 3f;
            l.Range = 7f;
        }
    }

    static void Pool(Vector3 pos)
    {
        var stone = Standard("Pool Stone", new Color(0.8f, 0.78f, 0.72f), 0.25f);
        var tiles = new TextureBuilder(64, 64, 31).Fill(new Color(0.3f, 0.65f, 0.75f)).Checker(new Color(0.28f, 0.6f, 0.72f, 0.6f), new Color(0.35f, 0.72f, 0.82f, 0.6f), 4, 4).ToTexture("pool tiles");
        var bottom = Standard("Pool Tiles", Color.White, 0.4f, 0f, tiles);
        bottom.MainTextureScale = new Vector2(3, 3);
        var b = new MeshBuilder();
        Primitives.Box(b, new Vector3(0, 0.2f, -3.2f), new Vector3(7f, 0.4f, 0.6f));
        Primitives.Box(b, new Vector3(0, 0.2f, 3.2f), new Vector3(7f, 0.4f, 0.6f));
        // The side stones are 5.8 long and fit exactly between the other two, whose inner faces
        // are at z = -2.9 and 2.9, so no faces overlap at the corners. The floor and water planes
        // use the same 5.8 and have to change with it.
        Primitives.Box(b, new Vector3(-3.2f, 0.2f, 0), new Vector3(0.6f, 0.4f, 5.8f));
        Primitives.Box(b, new Vector3(3.2f, 0.2f, 0), new Vector3(0.6f, 0.4f, 5.8f));
        Make(null, "Pool Rim", b.ToMesh("pool rim"), stone).Transform.Position = pos;
        b.Clear();
        Primitives.Plane(b, new Vector3(0, 0.03f, 0), new Vector2(5.8f, 5.8f));
        Make(null, "Pool Bottom", b.ToMesh("pool bottom"), bottom).Transform.Position = pos;
        var water = Material.Create(ShaderLibrary.Water, "Water");
        water.Color = new Color(0.05f, 0.4f, 0.5f, 0.65f);
        b.Clear();
        Primitives.Plane(b, new Vector3(0, 0.3f, 0), new Vector2(5.8f, 5.8f), 12, 12);
        Make(null, "Pool Water", b.ToMesh("water"), water).Transform.Position = pos;
    }

    static void FlagAndSpeaker(Vector3 pos)
    {
        var pole = Standard("Flag Pole", new Color(0.85f, 0.85f, 0.87f), 0.8f, 1f);
        var b = new MeshBuilder();
        Primitives.Cylinder(b, new Vector3(0, 2.5f, 0), 0.05f, 5f, 10);
        Make(null, "Flag Pole", b.ToMesh("flag pole"), pole).Transform.Position = pos;
        for (int i = 0; i < 2; i++)
        {
            var flag = Material.Create(ShaderLibrary.Flag, "Flag " + i);
            flag.SetFloat("_Bandeiras", i == 0 ? 1f : 5f);
            b.Clear();
            Primitives.Plane(b, Vector3.Zero, new Vector2(1.8f, 1.1f), 12, 4);
            // The rotation stands the flat plane upright and the shift of 0.9, half its width,
            // puts its left edge at x = 0. The flag therefore turns about the pole and not about
            // its own middle.
            var go = Make(null, "Flag", MeshTools.Transformed(b.ToMesh("flag"), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.9f, 0, 0)), flag).GameObject;
            go.Transform.Position = pos + new Vector3(0.05f, 4.3f - i * 1.3f, 0);
            go.Transform.EulerAngles = new Vector3(0, -20f - i * 15f, 0);
        }

        var (boxMesh, speaker) = MaterialRow.SpeakerBox();
        var sp = Make(null, "Speaker Box", boxMesh, speaker);
        sp.Transform.Position = pos + new Vector3(2.2f, 0, -1f);
        sp.Transform.EulerAngles = new Vector3(0, -15f, 0);
    }

    static void Mirror(Vector3 pos, Vector3 lookAt)
    {
        var rt = new RenderTexture(256, 160, 24, "mirror");
        var glass = Material.Create(ShaderLibrary.Unlit, "Mirror Glass");
        glass.MainTexture = rt;
        var frame = Standard("Mirror Frame", new Color(0.1f, 0.1f, 0.1f), 0.7f);
        var root = new GameObject("Mirror");
        root.Transform.Position = pos;
        var toCam = lookAt - pos;
        // Forward points away from lookAt, so the mirror's -Z side, which carries the glass, faces
        // it. Y is dropped to keep the stand upright, which means lookAt must differ from pos in X
        // or Z to give a direction.
        root.Transform.Rotation = MathUtil.LookRotation(new Vector3(-toCam.X, 0, -toCam.Z), Vector3.UnitY);
        var b = new MeshBuilder();
        Primitives.RoundedBox(b, new Vector3(0, 2.4f, 0.05f), new Vector3(2.7f, 1.8f, 0.1f), 0.3f, 3);
        Primitives.Cylinder(b, new Vector3(0, 0.8f, 0.1f), 0.07f, 1.6f, 8);
        Make(root.Transform, "Mirror Frame", b.ToMesh("mirror frame"), frame);
        b.Clear();
        // The picture is mirrored left to right, as a mirror is.
        b.AddQuad(new Vector3(-1.2f, 1.65f, -0.01f), new Vector3(-1.2f, 3.15f, -0.01f), new Vector3(1.2f, 3.15f, -0.01f), new Vector3(1.2f, 1.65f, -0.01f),
            new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1));
        Make(root.Transform, "Mirror Glass", b.ToMesh("mirror glass"), glass);
        var camGo = new GameObject("Mirror Camera");
        camGo.Transform.SetParent(root.Transform, false);
        // The camera sits 0.2 in front of the frame and is turned half round to look out from the
        // glass, which keeps the mirror itself out of its own picture.
        camGo.Transform.LocalPosition = new Vector3(0, 2.4f, -0.2f);
        camGo.Transform.LocalRotation = MathUtil.FromEuler(8f, 180f, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.FieldOfView = 55f;
        cam.DrawFlares = false;
        cam.FarClipPlane = 200f;
    }

    static void Rain(Transform follow)
    {
        var go = new GameObject("Rain");
        go.Transform.SetParent(follow, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.BoxSize = new Vector3(40f, 0f, 40f);
        ps.BoxOffset = new Vector3(0f, 8f, 20f);
        // At 3000 drops a second living 1.1 seconds about 3300 are alive at once, well under the
        // limit of 6000. Raising the rate or lifetime beyond that product would run into
        // MaxParticles. Each drop falls about 19.8 units in its life.
        ps.EmissionRate = 3000f;
        ps.MaxParticles = 6000;
        ps.Lifetime = 1.1f;
        ps.Velocity = new Vector3(1.5f, -18f, 0.5f);
        ps.StreakLength = 0.55f;
        ps.StartSize = 0.03f;
        ps.StartColor = new Color(0.8f, 0.85f, 0.95f, 0.35f);
    }
}
