/*
 * Builds a scene for judging wheel meshes by eye: a grid of rigs, a second row driven by
 * animators, and a camera placed to fit the grid. Build is a coroutine that does its set-up in one
 * go, starting a mesh load for each rig and keeping the handles in one list. Each mesh goes onto
 * its rig when its load completes, and the coroutine yields until the handles are done before it
 * reports full progress.
 */
using Zul.Content.Scenes;
using Zul.Platform.Procedural;

namespace Zul.Content.Catalogue;

/// <summary>
/// Every wheel design in a grid facing the camera, loaded from the catalogue, with a row below showing
/// wheel 0 at rim sizes 0, 0.5, 1 and tyre widths 0, 1 through the wheel animator. ZUL_WHEEL_GALLERY =
/// "first,count,columns" shows a part of the catalogue larger (for close looks).
/// </summary>
public static class WheelGalleryScene
{
    /// <summary>
    /// Picked by wheel id modulo the array length, so a wheel keeps its colour whichever part of
    /// the catalogue is shown.
    /// </summary>
    static readonly Color[] Colours =
    [
        new(0.82f, 0.82f, 0.84f), new(0.08f, 0.08f, 0.09f), new(0.85f, 0.68f, 0.25f), new(0.92f, 0.92f, 0.93f),
        new(0.75f, 0.08f, 0.1f), new(0.3f, 0.32f, 0.35f), new(0.1f, 0.3f, 0.75f),
    ];

    [SceneBuilder("wheel-gallery")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        var sun = SceneLighting.Sun("Sun", 35f, -30f, 2.6f, new Color(1f, 0.96f, 0.9f));

        int first = 0, count = CatalogueKeys.WheelCount, cols = 14;
        // Needs exactly three integers; with any other value the defaults above stand.
        if (Environment.GetEnvironmentVariable("ZUL_WHEEL_GALLERY")?.Split(',') is { Length: 3 } part
            && int.TryParse(part[0], out int f) && int.TryParse(part[1], out int c) && int.TryParse(part[2], out int k))
        {
            // first is clamped before count, whose upper limit is the number of wheels from first
            // to the end.
            first = Math.Clamp(f, 0, CatalogueKeys.WheelCount - 1);
            count = Math.Clamp(c, 1, CatalogueKeys.WheelCount - first);
            cols = Math.Max(1, k);
        }
        // Rounds up, so a part-filled row counts: 30 wheels in 14 columns give 43 / 14 = 3 rows.
        int rows = (count + cols - 1) / cols;
        const float step = 1.0f;

        var ground = new GameObject("Ground");
        var gb = new MeshBuilder();
        Primitives.Plane(gb, Vector3.Zero, new Vector2(80f, 80f));
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = gb.ToMesh("ground");
        var gm = Material.Create(ShaderLibrary.Standard, "Ground");
        gm.Color = new Color(0.32f, 0.33f, 0.35f);
        gm.SetFloat("_Glossiness", 0.2f);
        gr.SharedMaterial = gm;

        var material = WheelRig.CreateMaterial(new Color(0.85f, 0.85f, 0.87f));
        var loads = new List<LoadHandle<Mesh>>();
        float top = 1.9f + rows * step;
        for (int i = 0; i < count; i++)
        {
            int id = first + i;
            var mount = new GameObject("Mount " + id);
            // Centres the columns on x = 0 (14 columns run from -6.5 to 6.5) and fills the rows
            // downwards from top.
            mount.Transform.Position = new Vector3((i % cols - (cols - 1) * 0.5f) * step, top - (i / cols) * step, 0f);
            // The face (+X) looks at the camera (−Z).
            mount.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
            var rig = WheelRig.Build(mount.Transform, WheelPosition.FR, material: material);
            // A few wheel colours, so painted and polished parts tell apart.
            rig.Wheel!.Material!.SetColor("_CorRoda", Colours[id % Colours.Length]);
            var h = AssetCatalogue.LoadAssetAsync<Mesh>(CatalogueKeys.Wheel(id));
            // The load may end after the wheel is gone, hence the IsAlive test; a failed load
            // leaves the rig's mesh alone.
            h.Completed += done => { if (done.Status == LoadStatus.Succeeded && rig.Wheel.IsAlive()) rig.Wheel.SharedMesh = done.Result; };
            loads.Add(h);
            ctx.Progress = 0.8f * i / count;
        }

        // Rim size and tyre width through the wheel animator.
        (float aro, float tala)[] demo = [(0f, 0f), (0.5f, 0f), (1f, 0f), (0f, 1f), (1f, 1f)];
        for (int i = 0; i < demo.Length; i++)
        {
            var car = new GameObject("Demo " + i);
            car.Transform.Position = new Vector3((i - 2) * 1.3f, 0.7f, -0.5f);
            var mount = new GameObject("FR");
            mount.Transform.SetParent(car.Transform, false);
            mount.Transform.LocalRotation = MathUtil.FromEuler(0f, 70f, 0f);
            var rig = WheelRig.Build(mount.Transform, WheelPosition.FR, material: material);
            // Uses first, so this row shows wheel 0 only when the grid starts there.
            var h = AssetCatalogue.LoadAssetAsync<Mesh>(CatalogueKeys.Wheel(first));
            h.Completed += done => { if (done.Status == LoadStatus.Succeeded && rig.Wheel.IsAlive()) rig.Wheel.SharedMesh = done.Result; };
            loads.Add(h);
            var animator = WheelRig.AddAnimator(car);
            animator.SetFloat(WheelRig.Aro, demo[i].aro);
            animator.SetFloat(WheelRig.Tala, demo[i].tala);
        }

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        float width = cols * step, height = rows * step + 1.8f;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        // Takes the larger of the distances that fit the height and the width, with 20 as half the
        // field of view and a 16:9 picture, plus 1.5 to spare. A width of 14 needs 7 / (0.364 *
        // 1.78), about 10.8.
        float dist = MathF.Max(height * 0.5f / MathF.Tan(20f * MathUtil.Deg2Rad), width * 0.5f / (MathF.Tan(20f * MathUtil.Deg2Rad) * 16f / 9f)) + 1.5f;
        var centre = new Vector3(0f, (top + 0.5f * step + 0.1f) * 0.5f, 0f);
        camGo.Transform.Position = centre + new Vector3(0f, 0.6f, -dist);
        camGo.Transform.LookAt(centre);

        while (loads.Any(l => !l.IsDone)) yield return null;
        ctx.Progress = 1f;
    }
}
