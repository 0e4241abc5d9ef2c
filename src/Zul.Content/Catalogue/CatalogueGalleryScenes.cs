/*
 * Builds three preview scenes for checking catalogue art by eye. A scene method sets the lights,
 * creates its objects and starts texture loads whose Completed callbacks put the result on the
 * materials, so objects exist before their pictures. After placing the camera it yields until the
 * collected handles are done, then sets ctx.Progress to 1. Textures shows flat quads, SkinCar
 * dresses the mesh from StandInBody, and SoundBoxes colours instantiated box templates.
 */
using Zul.Content.Scenes;
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Look-at scenes for the catalogue's textures and boxes. "texture-gallery" lays textures out flat;
/// ZUL_TEXTURES picks the set: "skins:ID" (the skins of a model), "interiors", "linings", "decals",
/// "speakers", "cones", "flags". "skin-car" shows a stand-in body from both sides and above with the
/// skin and decal of ZUL_SKIN = "id,skin[,decal]". "sound-boxes" shows the 19 boxes with LEDs lit.
/// </summary>
public static class CatalogueGalleryScenes
{
    static void Lights()
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        var sun = SceneLighting.Sun("Sun", 40f, -35f, 2.6f, new Color(1f, 0.96f, 0.9f));
    }

    static Camera MakeCamera(Vector3 pos, Vector3 look, float fov = 40f)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = pos;
        camGo.Transform.LookAt(look);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [SceneBuilder("texture-gallery")]
    public static IEnumerator Textures(SceneBuildContext ctx)
    {
        Lights();
        string set = Environment.GetEnvironmentVariable("ZUL_TEXTURES") ?? "skins:11";
        var keys = new List<string>();
        // Width over height of a quad, matched to the picture: 1024 × 256 decals give 4, and the
        // 512 × 160 flag atlas gives 3.2.
        float aspect = 1f;
        // set[6..] drops "skins:", so "skins:11" gives id 11. A tail that is not a number matches
        // none of the later names either, which leaves keys empty and shows the bare backdrop.
        if (set.StartsWith("skins:", StringComparison.Ordinal) && int.TryParse(set[6..], out int id))
            keys.AddRange(CatalogueKeys.SkinReferences(id).Select(r => r.Key));
        else if (set == "interiors") keys.AddRange(CatalogueKeys.InteriorReferences().Select(r => r.Key));
        else if (set == "linings") keys.AddRange(CatalogueKeys.LiningReferences().Select(r => r.Key));
        else if (set == "decals") { keys.AddRange(CatalogueKeys.DecalReferences().Select(r => r.Key)); aspect = 4f; }
        else if (set == "speakers") keys.AddRange(CatalogueKeys.SpeakerColourReferences().Select(r => r.Key));
        else if (set == "cones") keys.AddRange(CatalogueKeys.ConeReferences().Select(r => r.Key));
        else if (set == "flags") { keys.Add(CatalogueKeys.Flags); aspect = 512f / 160f; }

        // Wide pictures go in two columns, square ones in a grid wider than tall: 26 speaker
        // colours give ceil(sqrt(41.6)) = 7 columns and 4 rows. Max gives one column when keys is
        // empty, so the row division can't divide by zero.
        int cols = aspect > 2f ? 2 : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(keys.Count * 1.6f)));
        int rows = Math.Max(1, (keys.Count + cols - 1) / cols);
        float cw = aspect, ch = 1f, gap = 0.08f;
        var loads = new List<LoadHandle<Texture>>();
        for (int i = 0; i < keys.Count; i++)
        {
            var mat = Material.Create(ShaderLibrary.UnlitTransparent, keys[i]);
            var b = new MeshBuilder();
            b.AddQuad(new Vector3(-cw / 2, -ch / 2, 0), new Vector3(-cw / 2, ch / 2, 0), new Vector3(cw / 2, ch / 2, 0), new Vector3(cw / 2, -ch / 2, 0));
            var go = new GameObject(keys[i]);
            // Centres the grid on the origin with key 0 in the top row; i / cols is integer
            // division.
            go.Transform.Position = new Vector3((i % cols - (cols - 1) * 0.5f) * (cw + gap), ((rows - 1) * 0.5f - i / cols) * (ch + gap), 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh("quad");
            r.SharedMaterial = mat;
            var h = AssetCatalogue.LoadAssetAsync<Texture>(keys[i]);
            // mat is declared inside the loop, so a late callback still reaches its own quad. A
            // failed load leaves that quad without its texture.
            h.Completed += done => { if (done.Status == LoadStatus.Succeeded) mat.MainTexture = done.Result; };
            loads.Add(h);
        }
        // A grey backdrop so transparent decals show.
        var back = new GameObject("Backdrop");
        var bb = new MeshBuilder();
        float bw = cols * (cw + gap) + 1, bh = rows * (ch + gap) + 1;
        bb.AddQuad(new Vector3(-bw / 2, -bh / 2, 0.05f), new Vector3(-bw / 2, bh / 2, 0.05f), new Vector3(bw / 2, bh / 2, 0.05f), new Vector3(bw / 2, -bh / 2, 0.05f));
        var br = back.AddComponent<MeshRenderer>();
        br.Mesh = bb.ToMesh("backdrop");
        var bm = Material.Create(ShaderLibrary.Unlit, "Backdrop");
        bm.Color = new Color(0.35f, 0.38f, 0.42f);
        br.SharedMaterial = bm;

        // Takes the larger of the distances that fit the backdrop's height and its width in a 16:9
        // view. The 20 degrees are half of MakeCamera's default 40, so the two must change
        // together. With 26 speaker colours the height needs about 7.3 and the width 6.6, so 7.3
        // wins.
        float dist = MathF.Max(bh * 0.5f / MathF.Tan(20f * MathUtil.Deg2Rad), bw * 0.5f / (MathF.Tan(20f * MathUtil.Deg2Rad) * 16f / 9f));
        // The camera looks along +Z at the quads' fronts (they face −Z).
        MakeCamera(new Vector3(0, 0, -dist), Vector3.Zero);
        while (loads.Any(l => !l.IsDone)) yield return null;
        ctx.Progress = 1f;
    }

    /// <summary>A plain car-shaped body (lower body, cabin) in car space, all paint, with skin and decal UVs.</summary>
    public static Mesh StandInBody()
    {
        var b = new MeshBuilder();
        b.Paint(Color.White, SurfaceKind.Paint);
        // This box spans y 0.26 to 0.98 and the cabin 0.94 to 1.5, so they overlap and leave no
        // gap.
        Primitives.RoundedBox(b, new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.72f, 4.2f), 0.12f, 2);
        Primitives.RoundedBox(b, new Vector3(0, 1.22f, -0.25f), new Vector3(1.6f, 0.56f, 2.2f), 0.14f, 2);
        b.Paint(new Color(0.05f, 0.05f, 0.06f), SurfaceKind.Rubber);
        // Centre height equals the radius, 0.34, so the wheels touch y = 0. The quarter turn about
        // Z lays the cylinder's axis across the car.
        foreach (var (x, z) in new[] { (-0.86f, 1.35f), (0.86f, 1.35f), (-0.86f, -1.35f), (0.86f, -1.35f) })
            using (b.With(new Vector3(x, 0.34f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)))
                Primitives.Cylinder(b, Vector3.Zero, 0.34f, 0.24f, 20);
        var mesh = b.ToMesh("stand-in body");
        // The bounds are those of the two boxes, without the wheels that reach below 0.26. Change
        // them together with the box sizes, or skins and decals shift on the body.
        SkinUv.Apply(mesh, new Vector3(-0.9f, 0.26f, -2.1f), new Vector3(0.9f, 1.5f, 2.1f));
        return mesh;
    }

    [SceneBuilder("skin-car")]
    public static IEnumerator SkinCar(SceneBuildContext ctx)
    {
        Lights();
        var parts = (Environment.GetEnvironmentVariable("ZUL_SKIN") ?? "1,2").Split(',');
        // Missing fields fall back to skin 1 and no decal: "5" means car 5, skin 1. Unlike
        // ZUL_TEXTURES, text that is not a number throws here.
        int id = int.Parse(parts[0]), skin = parts.Length > 1 ? int.Parse(parts[1]) : 1, decal = parts.Length > 2 ? int.Parse(parts[2]) : 0;
        var ground = new GameObject("Ground");
        var gb = new MeshBuilder();
        Primitives.Plane(gb, Vector3.Zero, new Vector2(60f, 60f));
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = gb.ToMesh("ground");
        var gm = Material.Create(ShaderLibrary.Standard, "Ground");
        gm.Color = new Color(0.4f, 0.41f, 0.43f);
        gr.SharedMaterial = gm;

        var body = StandInBody();
        // The three cars share this material and the body mesh, so one callback dresses them all.
        var paint = Material.Create(ShaderLibrary.VehicleBody, "Paint");
        paint.SetColor("_CorVeiculo", Color.White);
        paint.SetFloat("_Brilho", 0.8f);
        paint.SetColor("_CorDecalque01", new Color(0.1f, 0.9f, 1f));
        var loads = new List<LoadHandle<Texture>>();
        var hs = AssetCatalogue.LoadAssetAsync<Texture>(CatalogueKeys.Skin(id, skin));
        hs.Completed += h => { if (h.Status == LoadStatus.Succeeded) paint.SetTexture("_Skin", h.Result); };
        loads.Add(hs);
        if (decal > 0)
        {
            var hd = AssetCatalogue.LoadAssetAsync<Texture>(CatalogueKeys.Decal(decal));
            // The decal is switched on together with its texture, so a failed load leaves the car
            // without one.
            hd.Completed += h => { if (h.Status == LoadStatus.Succeeded) { paint.SetTexture("_Decalque", h.Result); paint.SetFloat("_DecalquesOn", 1f); } };
            loads.Add(hd);
        }
        // Left side towards the camera, right side turned away, one seen from above.
        (Vector3 pos, float yaw)[] cars = [(new Vector3(-2.6f, 0, 0), 90f), (new Vector3(2.6f, 0, 0), -90f), (new Vector3(0, 0, 6f), 0f)];
        foreach (var (pos, yaw) in cars)
        {
            var go = new GameObject("Car");
            go.Transform.Position = pos;
            go.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = body;
            r.SharedMaterial = paint;
        }
        MakeCamera(new Vector3(0, 5.5f, -9.5f), new Vector3(0, 0.6f, 1.8f), 45f);
        while (loads.Any(l => !l.IsDone)) yield return null;
        ctx.Progress = 1f;
    }

    [SceneBuilder("sound-boxes")]
    public static IEnumerator SoundBoxes(SceneBuildContext ctx)
    {
        Lights();
        var ground = new GameObject("Ground");
        var gb = new MeshBuilder();
        Primitives.Plane(gb, Vector3.Zero, new Vector2(60f, 60f));
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = gb.ToMesh("ground");
        var gm = Material.Create(ShaderLibrary.Standard, "Ground");
        gm.Color = new Color(0.3f, 0.31f, 0.33f);
        gr.SharedMaterial = gm;
        var loads = new List<LoadHandle<Texture>>();
        var rng = new Random(3);
        // Box 0 is left out; i = n - 1 lets box 1 take the first grid slot.
        for (int n = 1; n < SoundBoxCatalogue.Count; n++)
        {
            var box = EngineObject.Instantiate(Resources.Load(CatalogueKeys.SoundBox(n))!, null);
            int i = n - 1;
            // Six boxes to a row, centred on x = 0: box 8 has i = 7, so it stands at x = -2.4, z =
            // 1.6.
            box.Transform.Position = new Vector3((i % 6 - 2.5f) * 1.6f, 0f, (i / 6) * 1.6f);
            box.Transform.Rotation = MathUtil.FromEuler(0, 0, 0);
            var comp = box.GetComponent<Zul.Game.Vehicles.ComponenteSom>()!;
            // Blue stays at 0.5 or above, so no LED comes out dark. The fixed seed repeats the
            // colours on each run.
            var led = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), 1f - (float)rng.NextDouble() * 0.5f);
            comp.meshRenderer!.Material!.Color = led;
            comp.pointLight!.Enabled = true;
            comp.pointLight.Color = led;
            var mat = comp.skinnedMesh!.Material!;
            // The remainders keep indices inside the 26 colours and 13 cones, and the different
            // multipliers vary the mix from box to box. For i = 7 they give body 7, horn 15,
            // tweeter 8 and cone 7.
            foreach (var (prop, key) in new[] { ("_CorCaixa", CatalogueKeys.SpeakerColour(i % 26)), ("_CorCorneta", CatalogueKeys.SpeakerColour((i * 5 + 6) % 26)),
                ("_CorTwister", CatalogueKeys.SpeakerColour((i * 3 + 13) % 26)), ("_AltoFalante", CatalogueKeys.Cone(i % 13)) })
            {
                var h = AssetCatalogue.LoadAssetAsync<Texture>(key);
                h.Completed += d => { if (d.Status == LoadStatus.Succeeded) mat.SetTexture(prop, d.Result); };
                loads.Add(h);
            }
        }
        MakeCamera(new Vector3(0, 3.2f, -6.5f), new Vector3(0, 0.3f, 1.6f), 50f);
        while (loads.Any(l => !l.IsDone)) yield return null;
        ctx.Progress = 1f;
    }
}
