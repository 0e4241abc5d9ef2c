/*
 * Assembles a scene of cars, road strips, glass panes and screens from meshes and textures
 * generated in code. Build makes the root, then calls Car, Road, Board and ScreenBoard, which
 * parent their objects to it and place them in its local space. The mesh and texture methods feed
 * those helpers; SpeakerBox stands apart and hands its mesh and material back to the caller.
 * Paint, glass and wheel base materials sit in static fields shared by the cars, and Build sets
 * the per-car values through each renderer afterwards.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Gallery;

/// <summary>
/// A row of material previews for looking at the renderer: paint from matte to glossy metallic on small
/// cars (one with a skin and a decal), dirt 0..1, glass tints and a cracked pane, a wet road, the night sky
/// and colour-grading filters shown on screens. <see cref="Build"/> puts it at an origin, facing −Z.
/// </summary>
public static class MaterialRow
{
    /// <summary>Paints shown on the front cars: colour, gloss ("_Brilho"), metallic ("_Metalico").</summary>
    public static readonly (string Name, Color Color, float Gloss, float Metal)[] Paints =
    [
        ("Matte White", new Color(0.86f, 0.86f, 0.84f), 0f, 0f),
        ("Satin Blue", new Color(0.12f, 0.3f, 0.75f), 0.45f, 0f),
        ("Glossy Red Metallic", new Color(0.78f, 0.04f, 0.05f), 1f, 0.85f),
        ("Piano Black", new Color(0.03f, 0.03f, 0.035f), 1f, 0.1f),
        ("Metallic Lime", new Color(0.45f, 0.8f, 0.12f), 0.9f, 1f),
    ];

    /// <summary>
    /// Each call creates a fresh tree with new meshes, textures and road, pane and screen
    /// materials; only the three static base materials carry over from an earlier call. The caller
    /// gets the root, which is the handle for moving the whole row.
    /// </summary>
    public static GameObject Build(Vector3 origin)
    {
        var root = new GameObject("Material Row");
        // Positioned before any child exists, because ScreenBoard turns its look-at points into
        // world space through this transform while building.
        root.Transform.Position = origin;
        var t = root.Transform;

        // One body mesh, one wheel mesh and one seat texture serve all the cars, so changing any
        // of them after this point would show on every car in both rows.
        var carMesh = CarBodyMesh();
        var wheelMesh = WheelMesh();
        var interior = SeatTexture();

        // Front: paint on cars, on a road that is dry, wet, and wet in the rain.
        var road = Road(t, new Vector3(0, 0, 0), new Vector2(22f, 7f));
        // X runs -8.8, -4.4, 0, 4.4, 8.8, which centres exactly five paints on the origin; adding
        // a sixth would put a car at 13.2, past the road edge at 11. With strips 7.33 wide, the
        // first two cars stand on the dry strip, the third on the wet one and the last two on the
        // rain one.
        for (int i = 0; i < Paints.Length; i++)
        {
            var (name, color, gloss, metal) = Paints[i];
            // A yaw of 152 degrees turns the car's +Z nose mostly toward -Z, so the front row
            // shows its front at an angle. The second row uses 20 degrees and so shows its tail.
            var car = Car(t, name, carMesh, wheelMesh, new Vector3(-8.8f + i * 4.4f, 0f, 0f), 152f);
            // Slot 0 is the paint because Car lists paint before glass, in the same order as the
            // sub-meshes of CarBodyMesh. Values are set through Materials, not through the
            // SharedMaterials list that all cars are given.
            var paint = car.GetComponent<SkinnedMeshRenderer>()!.Materials[0]!;
            paint.SetColor("_CorVeiculo", color);
            paint.SetFloat("_Brilho", gloss);
            paint.SetFloat("_Metalico", metal);
            paint.SetTexture("_Textura", interior);
        }
        // Road is called for the strips it parents to the root; the object it returns is only the
        // first of them, and nothing here needs it.
        _ = road;

        // Second row: dirt 0, 0.5, 1 and a skin with a decal; glass tints and a crack.
        for (int i = 0; i < 3; i++)
        {
            var car = Car(t, "Dirt " + i, carMesh, wheelMesh, new Vector3(-9f + i * 4.2f, 0f, 7f), 20f);
            var mats = car.GetComponent<SkinnedMeshRenderer>()!.Materials;
            mats[0]!.SetColor("_CorVeiculo", new Color(0.92f, 0.9f, 0.86f));
            mats[0]!.SetFloat("_Brilho", 0.85f);
            mats[0]!.SetFloat("_Metalico", 0.2f);
            mats[0]!.SetTexture("_Textura", interior);
            // Dirt goes on both body slots, paint and glass, and then on the four wheels, so the
            // whole car matches. The steps are 0 * 0.5 = 0, 1 * 0.5 = 0.5 and 2 * 0.5 = 1.
            foreach (var m in mats) m!.SetFloat("_Sujar", i * 0.5f);
            foreach (var w in car.GetComponentsInChildren<MeshRenderer>()) w.Material!.SetFloat("_Sujar", i * 0.5f);
        }
        {
            var car = Car(t, "Skin", carMesh, wheelMesh, new Vector3(4f, 0f, 7f), 20f);
            var paint = car.GetComponent<SkinnedMeshRenderer>()!.Materials[0]!;
            // White base colour here, unlike the other cars, with the stripes coming from the skin
            // texture.
            paint.SetColor("_CorVeiculo", Color.White);
            paint.SetTexture("_Skin", SkinTexture());
            paint.SetFloat("_Brilho", 0.95f);
            paint.SetFloat("_Metalico", 0.3f);
            paint.SetTexture("_Decalque", DecalTexture());
            // The decal is set up in three parts: its texture, this on switch, and the tint in
            // "_CorDecalque01". The texture itself is drawn in white, which leaves the colour to
            // the tint.
            paint.SetFloat("_DecalquesOn", 1f);
            paint.SetColor("_CorDecalque01", new Color(1f, 0.85f, 0.1f));
            paint.SetTexture("_Textura", interior);
            foreach (var w in car.GetComponentsInChildren<MeshRenderer>())
            {
                w.Material!.SetColor("_CorRoda", new Color(0.95f, 0.75f, 0.2f));
                w.Material!.SetFloat("_Metalico", 1f);
                w.Material!.SetFloat("_Brilho", 1f);
            }
        }
        // Built once and shared: every pane's backing gets its own Unlit material over this same
        // texture, so the panes differ only in their glass.
        var backing = Stripes();
        (string, Color, float)[] panes =
        [
            ("Clear Glass", new Color(0.85f, 0.9f, 0.95f, 0.15f), 0f),
            ("Dark Tint", new Color(0.05f, 0.06f, 0.07f, 0.8f), 0f),
            ("Green Tint", new Color(0.2f, 0.7f, 0.4f, 0.45f), 0f),
            ("Cracked", new Color(0.7f, 0.8f, 0.9f, 0.25f), 1f),
        ];
        for (int i = 0; i < panes.Length; i++)
        {
            var (name, color, crack) = panes[i];
            // Panes are 1.3 wide and backings 1.4 wide on a 1.7 pitch (8.5, 10.2, 11.9, 13.6),
            // which leaves a 0.3 gap between backings. The glass stands at z 8.0 and its backing
            // at 8.6, so from the -Z side the stripes are seen through the pane.
            var x = 8.5f + i * 1.7f;
            Board(t, name + " Backing", new Vector3(x, 1.1f, 8.6f), new Vector2(1.4f, 1.8f), Unlit(backing));
            var glass = Material.Create(ShaderLibrary.VehicleGlass, name);
            glass.Color = color;
            glass.SetFloat("_Dano", crack);
            Board(t, name, new Vector3(x, 1.1f, 8.0f), new Vector2(1.3f, 1.6f), glass);
        }

        // Screens at the back: the night sky and colour filters, each a camera drawing into a texture.
        var nightSky = Material.Create(ShaderLibrary.Sky, "Night Sky");
        nightSky.SetFloat("_Clima", 1f);
        // This camera sits 8 above the origin and aims 22 up over 40 forward, about 29 degrees
        // above level, so the sky fills much of the view. The overcast screen uses the same view,
        // which makes the two skies comparable.
        ScreenBoard(t, "Night Sky Screen", new Vector3(-9f, 2.6f, 15f), nightSky, null, new Vector3(0, 8f, 0), new Vector3(0, 30f, 40f));
        var cloudy = Material.Create(ShaderLibrary.Sky, "Overcast Sky");
        cloudy.SetFloat("_Nublado", 1f);
        ScreenBoard(t, "Overcast Screen", new Vector3(-5.4f, 2.6f, 15f), cloudy, null, new Vector3(0, 8f, 0), new Vector3(0, 30f, 40f));
        // Filters builds all of its lookup tables on every call, so the result is kept for the
        // loop. The loop takes the first three by position; reordering that array changes which
        // filters appear. The screens land at x -1.8, 1.8 and 5.4, continuing the 3.6 spacing of
        // the two sky screens.
        var filters = Filters();
        for (int i = 0; i < 3; i++)
            ScreenBoard(t, filters[i].name + " Screen", new Vector3(-1.8f + i * 3.6f, 2.6f, 15f), null, filters[i].lut, new Vector3(2f, 4f, -12f), new Vector3(0, 1f, 3f));
        return root;
    }

    // Pieces.

    static GameObject Car(Transform parent, string name, Mesh body, Mesh wheel, Vector3 pos, float yaw)
    {
        // The body hangs on this object as a SkinnedMeshRenderer and the wheels on children as
        // MeshRenderers. Build depends on that split: it fetches the body with GetComponent and
        // the wheels with GetComponentsInChildren<MeshRenderer>.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = body;
        // The order must follow the sub-meshes of CarBodyMesh: 0 is the body, 1 is the glass.
        r.SharedMaterials = [SharedPaint, SharedGlass];
        // These offsets must agree with the arches in CarBodyMesh, which use the same z of 1.3 and
        // -1.3; moving one without the other leaves the wheels outside their arches.
        foreach (var (wx, wz) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(wx, 0.34f, wz);
            // WheelMesh puts spokes and hub on its +X side. Wheels at negative x are turned half
            // round so that this side still faces away from the car.
            if (wx < 0) w.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = wheel;
            wr.SharedMaterial = SharedWheel;
        }
        return go;
    }

    /// <summary>
    /// Filled on first use by the properties below and then kept, so later cars and later Build
    /// calls start from the same three materials.
    /// </summary>
    static Material? sharedPaint, sharedGlass, sharedWheel;
    static Material SharedPaint => sharedPaint ??= Material.Create(ShaderLibrary.VehicleBody, "CorCarro");
    static Material SharedGlass => sharedGlass ??= Glass();
    static Material SharedWheel => sharedWheel ??= Material.Create(ShaderLibrary.Wheel, "Roda");

    static Material Glass()
    {
        var g = Material.Create(ShaderLibrary.VehicleGlass, "Vidro");
        g.Color = new Color(0.08f, 0.1f, 0.12f, 0.55f);
        return g;
    }

    /// <summary>A small low-poly car: sub-mesh 0 body (paint, trim, lamps, mirrors, interior), sub-mesh 1 glass. Z forward, on the ground.</summary>
    public static Mesh CarBodyMesh()
    {
        // Order matters in this method: SubMesh and Paint are builder state that applies to the
        // shapes added after them, so moving a shape across one of those calls changes its
        // material slot or surface kind.
        var b = new MeshBuilder();
        b.SubMesh = 0;
        b.Paint(Color.White, SurfaceKind.Paint);
        Primitives.RoundedBox(b, new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.6f, 4.2f), 0.2f, 3);
        // Roof and pillars.
        Primitives.RoundedBox(b, new Vector3(0, 1.4f, -0.25f), new Vector3(1.46f, 0.08f, 1.7f), 0.04f, 2);
        // The front pair leans its top backward and the rear pair forward, following the slopes of
        // the glass below. A 0.55 pillar leaning 30 degrees is about 0.48 high, so around y 1.13
        // it reaches from roughly 0.89, inside the body top at 0.92, to 1.37, inside the roof
        // slab.
        foreach (var x in new[] { -0.7f, 0.7f })
            foreach (var (z, lean) in new[] { (0.62f, -30f), (-1.1f, 22f) })
                using (b.With(new Vector3(x, 1.13f, z), MathUtil.FromEuler(lean, 0, 0)))
                    Primitives.Box(b, Vector3.Zero, new Vector3(0.07f, 0.55f, 0.09f));
        // Bumpers, sills and grille.
        b.Paint(new Color(0.06f, 0.06f, 0.07f), SurfaceKind.Trim);
        Primitives.RoundedBox(b, new Vector3(0, 0.42f, 2.08f), new Vector3(1.84f, 0.24f, 0.18f), 0.08f, 2);
        Primitives.RoundedBox(b, new Vector3(0, 0.42f, -2.08f), new Vector3(1.84f, 0.24f, 0.18f), 0.08f, 2);
        Primitives.Box(b, new Vector3(0, 0.33f, 0), new Vector3(1.86f, 0.1f, 2.2f));
        Primitives.Box(b, new Vector3(0, 0.66f, 2.1f), new Vector3(0.8f, 0.16f, 0.04f));
        // Wheel arches darkened.
        foreach (var (x, z) in new[] { (-0.86f, 1.3f), (0.86f, 1.3f), (-0.86f, -1.3f), (0.86f, -1.3f) })
            using (b.With(new Vector3(x, 0.42f, z), MathUtil.FromEuler(0, 0, 90f)))
                Primitives.Cylinder(b, Vector3.Zero, 0.42f, 0.12f, 16);
        // Lamps and chrome.
        b.Paint(new Color(1f, 0.97f, 0.85f), SurfaceKind.Lamp);
        Primitives.RoundedBox(b, new Vector3(-0.62f, 0.72f, 2.1f), new Vector3(0.42f, 0.14f, 0.06f), 0.03f, 1);
        Primitives.RoundedBox(b, new Vector3(0.62f, 0.72f, 2.1f), new Vector3(0.42f, 0.14f, 0.06f), 0.03f, 1);
        b.Paint(new Color(0.9f, 0.05f, 0.05f), SurfaceKind.Lamp);
        Primitives.RoundedBox(b, new Vector3(-0.64f, 0.76f, -2.1f), new Vector3(0.38f, 0.12f, 0.06f), 0.03f, 1);
        Primitives.RoundedBox(b, new Vector3(0.64f, 0.76f, -2.1f), new Vector3(0.38f, 0.12f, 0.06f), 0.03f, 1);
        b.Paint(new Color(0.8f, 0.8f, 0.82f), SurfaceKind.Chrome);
        Primitives.Box(b, new Vector3(0, 0.46f, 2.18f), new Vector3(0.5f, 0.05f, 0.03f));
        // Mirrors: housing painted, glass showing the mirror texture.
        foreach (var s in new[] { -1f, 1f })
        {
            // The mirror glass at z 0.72 is 0.01 thick and the housing's rear face is at 0.73, so
            // the glass stands 0.005 clear behind it and faces the tail. Paint is set again on
            // each pass because the previous pass ended on the mirror kind.
            b.Paint(Color.White, SurfaceKind.Paint);
            Primitives.RoundedBox(b, new Vector3(s * 0.98f, 1.0f, 0.78f), new Vector3(0.18f, 0.12f, 0.1f), 0.03f, 1);
            b.Paint(Color.White, SurfaceKind.Mirror);
            Primitives.Box(b, new Vector3(s * 0.98f, 1.0f, 0.72f), new Vector3(0.15f, 0.09f, 0.01f));
        }
        // Seats seen through the glass.
        b.Paint(Color.White, SurfaceKind.Interior);
        Primitives.Box(b, new Vector3(0, 0.95f, -0.25f), new Vector3(1.4f, 0.12f, 1.6f));
        foreach (var x in new[] { -0.38f, 0.38f })
            using (b.With(new Vector3(x, 1.12f, -0.55f), MathUtil.FromEuler(-12f, 0, 0)))
                Primitives.RoundedBox(b, Vector3.Zero, new Vector3(0.5f, 0.55f, 0.14f), 0.05f, 1);
        // Glass: the cabin as a tapered prism.
        b.SubMesh = 1;
        b.Paint(Color.White, SurfaceKind.Paint);
        // Each point is (z, y) of the cabin seen from the side. The bottom at 0.92 meets the top
        // of the body box (0.62 + 0.3), and the top at 1.38 ends inside the roof slab, which spans
        // 1.36 to 1.44.
        var side = new List<Vector2> { new(1.0f, 0.92f), new(0.5f, 1.38f), new(-1.05f, 1.38f), new(-1.45f, 0.92f) };
        // Exchanges X and Z, so the profile's first coordinate runs along the car and the
        // extrusion runs across it. Swapping two axes is a mirroring (determinant -1), so face
        // winding has to be checked if this matrix or the point order changes.
        var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
        using (b.With(swap))
            Primitives.Extrude(b, side, 1.44f);
        var mesh = b.ToMesh("show car");
        MeshTools.PlanarUV(mesh, 0, secondSet: true);
        return mesh;
    }

    /// <summary>A wheel about the X axis: rubber tyre, painted rim with spokes (paint kind is "_CorRoda").</summary>
    public static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        // Lathe and Cylinder profiles are written around Y; this turn carries +Y to +X, the axle.
        // A positive height in the profiles below therefore ends up on the wheel's outer side.
        var toX = MathUtil.FromEuler(0, 0, -90f);
        using (b.With(Vector3.Zero, toX))
        {
            b.Paint(new Color(0.07f, 0.07f, 0.075f), SurfaceKind.Rubber);
            Primitives.Lathe(b, [new(0.21f, -0.11f), new(0.3f, -0.115f), new(0.34f, -0.09f), new(0.345f, 0f), new(0.34f, 0.09f), new(0.3f, 0.115f), new(0.21f, 0.11f)], 28, 40f);
            b.Paint(Color.White, SurfaceKind.Paint);
            // The rim reaches radius 0.22 while the tyre starts at 0.21, so the two overlap with
            // no gap. The profile steps back from 0.09 at the lip to 0.07, forming the recess in
            // which the spokes sit.
            Primitives.Lathe(b, [new(0f, -0.08f), new(0.22f, -0.08f), new(0.22f, 0.09f), new(0.19f, 0.07f), new(0f, 0.07f)], 28, 40f);
            // Five spokes at 72 degree steps. This inner With holds only the spoke's own turn and
            // its 0.095 offset along the axle, so it relies on being nested in the toX one.
            for (int k = 0; k < 5; k++)
                using (b.With(new Vector3(0, 0.095f, 0), MathUtil.FromEuler(0, k * 72f, 0)))
                    Primitives.Box(b, new Vector3(0.1f, 0, 0), new Vector3(0.19f, 0.03f, 0.05f));
            b.Paint(new Color(0.85f, 0.85f, 0.87f), SurfaceKind.Chrome);
            Primitives.Cylinder(b, new Vector3(0, 0.1f, 0), 0.045f, 0.04f, 12);
        }
        return b.ToMesh("show wheel");
    }

    static GameObject Road(Transform parent, Vector3 pos, Vector2 size)
    {
        var asphalt = AsphaltTexture();
        string[] names = ["Dry Road", "Wet Road", "Rain Road"];
        // Three equal strips centred on pos: a width of 22 gives w = 7.33 and centres at -7.33, 0
        // and 7.33.
        float w = size.X / 3f;
        GameObject? first = null;
        for (int i = 0; i < 3; i++)
        {
            var m = Material.Create(ShaderLibrary.WetRoad, names[i]);
            m.MainTexture = asphalt;
            // The texture scale follows the strip's size, so it is nearly even in both directions:
            // 7.33 / 4 = 1.83 by 7 / 4 = 1.75.
            m.MainTextureScale = new Vector2(w / 4f, size.Y / 4f);
            // Wetness is on for strips 1 and 2 and rain only for strip 2, so the last strip
            // differs from the middle one by rain alone.
            m.SetFloat("_Molhar", i == 0 ? 0f : 1f);
            m.SetFloat("_Chuva", i == 2 ? 1f : 0f);
            var b = new MeshBuilder();
            Primitives.Plane(b, Vector3.Zero, new Vector2(w, size.Y), 4, 4);
            var go = new GameObject(names[i]);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos + new Vector3(-size.X / 2f + w * (i + 0.5f), 0.04f, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh("road");
            r.SharedMaterial = m;
            first ??= go;
        }
        // Cannot be null, since the loop has a fixed count of three and the first pass sets it.
        return first!;
    }

    static GameObject Board(Transform parent, string name, Vector3 pos, Vector2 size, Material mat)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        // Corners are centred on pos and run clockwise with X to the right and Y up; reversing
        // them would turn the quad's front the other way.
        b.AddQuad(new Vector3(-h.X, -h.Y, 0), new Vector3(-h.X, h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(h.X, -h.Y, 0));
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name);
        r.SharedMaterial = mat;
        return go;
    }

    /// <summary>A screen on a post showing what a camera sees (its own sky, or a colour filter).</summary>
    static void ScreenBoard(Transform parent, string name, Vector3 pos, Material? sky, Texture2D? lut, Vector3 camPos, Vector3 lookAt)
    {
        // 320 by 200 has the same 1.6 ratio as the 3.2 by 2 board, so the picture is not
        // stretched; change both together. The texture links the two halves of this method: the
        // board's material reads it and the camera below draws into it.
        var rt = new RenderTexture(320, 200, 24, name);
        var screenMat = Material.Create(ShaderLibrary.Unlit, name);
        screenMat.MainTexture = rt;
        Board(parent, name, pos, new Vector2(3.2f, 2f), screenMat);
        var frame = Material.Create(ShaderLibrary.Standard, "Screen Frame");
        frame.Color = new Color(0.12f, 0.12f, 0.13f);
        frame.SetFloat("_Glossiness", 0.6f);
        var b = new MeshBuilder();
        // The frame's front face is at z 0.01, just behind the board at 0, so it shows as a 0.1
        // border without covering the picture. The post spans -2.8 to -1.0 from pos; at a height
        // of 2.6 it starts 0.2 below ground and ends inside the frame.
        Primitives.RoundedBox(b, new Vector3(0, 0, 0.06f), new Vector3(3.4f, 2.2f, 0.1f), 0.04f, 1);
        Primitives.Box(b, new Vector3(0, -1.9f, 0.1f), new Vector3(0.14f, 1.8f, 0.14f));
        var fr = new GameObject(name + " Frame");
        fr.Transform.SetParent(parent, false);
        fr.Transform.LocalPosition = pos;
        var frr = fr.AddComponent<MeshRenderer>();
        frr.Mesh = b.ToMesh("screen frame");
        frr.SharedMaterial = frame;

        var camGo = new GameObject(name + " Camera");
        camGo.Transform.SetParent(parent, false);
        camGo.Transform.LocalPosition = camPos;
        // The look-at point is given in the parent's space like camPos, but LookAt needs a world
        // position, hence the conversion. The camera must already be parented and placed, or the
        // direction would be taken from the wrong spot.
        camGo.Transform.LookAt(parent.TransformPoint(lookAt));
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 300f;
        cam.Skybox = sky;
        cam.DrawFlares = false;
        if (lut is not null)
        {
            var g = camGo.AddComponent<ColorGrading>();
            g.LookupTexture = lut;
        }
    }

    static Material Unlit(Texture2D tex)
    {
        var m = Material.Create(ShaderLibrary.Unlit, tex.Name);
        m.MainTexture = tex;
        return m;
    }

    /// <summary>A speaker box: carpeted box, two horns with cones and a tweeter, with its "Zul/SpeakerBox" material.</summary>
    public static (Mesh Mesh, Material Material) SpeakerBox()
    {
        var box = new MeshBuilder();
        box.Paint(Color.White, SurfaceKind.Box);
        Primitives.RoundedBox(box, new Vector3(0, 0.5f, 0), new Vector3(1.6f, 1f, 0.8f), 0.06f, 2);
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            // The turn carries the profile's +Y to -Z, so positive heights stand out from the box
            // front at z -0.4. Horns of radius 0.33 at x -0.4 and 0.4 leave 0.14 between them and
            // 0.07 to each side.
            using (box.With(new Vector3(x, 0.5f, -0.41f), MathUtil.FromEuler(-90f, 0, 0)))
            {
                box.Paint(Color.White, SurfaceKind.Horn);
                Primitives.Lathe(box, [new(0.33f, 0f), new(0.3f, 0.03f), new(0.12f, 0.02f)], 24, 50f);
                box.Paint(Color.White, SurfaceKind.Cone);
                Primitives.Lathe(box, [new(0.3f, 0.03f), new(0.1f, -0.05f), new(0f, -0.04f)], 24, 50f);
            }
        }
        using (box.With(new Vector3(0, 0.85f, -0.41f), MathUtil.FromEuler(-90f, 0, 0)))
        {
            box.Paint(Color.White, SurfaceKind.Tweeter);
            Primitives.Sphere(box, Vector3.Zero, 0.07f, 12, 6);
        }
        var speaker = Material.Create(ShaderLibrary.SpeakerBox, "Caixa");
        // Colours come from textures set on the material, while the mesh stays white and marks its
        // parts by surface kind. Mesh and material are built anew on each call, so a caller
        // placing several boxes should keep the pair.
        speaker.SetTexture("_CorCaixa", new TextureBuilder(64, 64, 41).Fill(new Color(0.15f, 0.15f, 0.17f)).Grain(0.06f).ToTexture("carpet"));
        speaker.SetTexture("_CorCorneta", Texture2D.Solid(new Color(0.85f, 0.1f, 0.1f)));
        speaker.SetTexture("_CorTwister", Texture2D.Solid(new Color(0.9f, 0.75f, 0.2f)));
        speaker.SetTexture("_AltoFalante", new TextureBuilder(64, 64, 42).Fill(new Color(0.08f, 0.08f, 0.09f)).Ring(32, 32, 18, 3, new Color(0.4f, 0.4f, 0.42f)).ToTexture("cone"));
        return (box.ToMesh("speaker box"), speaker);
    }

    // Textures.

    public static (string name, Texture2D lut)[] Filters() =>
    [
        ("Warm", TextureBuilder.Lut(16, c => new Color(MathF.Pow(c.R, 0.85f) * 1.05f, c.G * 0.98f, MathF.Pow(c.B, 1.2f) * 0.8f), "lut warm")),
        ("Noir", TextureBuilder.Lut(16, c => { float l = MathF.Pow(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f, 1.15f); return new Color(l, l, l * 1.04f); }, "lut noir")),
        ("Neon Night", TextureBuilder.Lut(16, c => new Color(c.R * 0.7f + c.B * 0.25f, c.G * 0.75f, MathF.Min(1f, c.B * 1.2f + 0.08f)), "lut neon")),
        ("Vivid", TextureBuilder.Lut(16, c => { float l = (c.R + c.G + c.B) / 3f; return new Color(l + (c.R - l) * 1.5f, l + (c.G - l) * 1.5f, l + (c.B - l) * 1.5f); }, "lut vivid")),
    ];

    internal static Texture2D SeatTexture() =>
        new TextureBuilder(64, 64, 3).Fill(new Color(0.16f, 0.15f, 0.15f)).Stripes(new Color(0.22f, 0.2f, 0.2f), new Color(0.12f, 0.11f, 0.11f), 4f, 0f).ToTexture("seats");

    internal static Texture2D SkinTexture()
    {
        var t = new TextureBuilder(256, 256, 7).Fill(new Color(0.96f, 0.96f, 0.97f));
        // Both bands span the full 256 width, so they run unbroken from edge to edge. The blue one
        // covers rows 100 to 127 and the red one 136 to 145, with eight base-coloured rows
        // between.
        t.Rect(0, 100, 256, 28, new Color(0.1f, 0.25f, 0.8f));
        t.Rect(0, 136, 256, 10, new Color(0.9f, 0.1f, 0.1f));
        return t.ToTexture("skin stripes");
    }

    internal static Texture2D DecalTexture()
    {
        var t = new TextureBuilder(256, 128, 9);
        t.Star(128, 60, 40, 17, 5, Color.White);
        // Shares the star's centre, and its radius of 50 leaves room around the star's 40.
        t.Ring(128, 60, 50, 6, Color.White);
        // Clamp keeps the star from repeating where texture coordinates leave the 0 to 1 range.
        return t.ToTexture("decal star", wrap: TextureWrapMode.Clamp);
    }

    internal static Texture2D Stripes() =>
        new TextureBuilder(64, 64).Fill(Color.White).Stripes(new Color(0.95f, 0.6f, 0.1f), new Color(0.1f, 0.12f, 0.2f), 8f, 45f).ToTexture("backing");

    public static Texture2D AsphaltTexture()
    {
        var t = new TextureBuilder(256, 256, 11).Fill(new Color(0.2f, 0.2f, 0.21f));
        // The steps build on each other in this order: noise over the flat fill, then grain over
        // both.
        t.Noise(new Color(0.16f, 0.16f, 0.17f, 1f), new Color(0.27f, 0.27f, 0.28f, 1f), 32f, 4, 0.7f);
        t.Grain(0.05f);
        return t.ToTexture("asphalt");
    }
}
