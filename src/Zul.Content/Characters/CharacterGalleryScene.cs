using System.Globalization;
using Zul.Platform.Procedural;

namespace Zul.Content.Characters;

/// <summary>
/// The nine characters side by side on a street corner in daylight, to look at them: each idles or
/// dances; one sits. ZUL_GALLERY_STYLE picks the body style (0..4), ZUL_GALLERY_VIEW
/// ("x,y,z,tx,ty,tz") moves the camera.
/// </summary>
public static class CharacterGalleryScene
{
    [SceneBuilder("character-gallery")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        RenderSettings.AmbientLight = new Color(0.62f, 0.66f, 0.74f);
        var sunGo = new GameObject("Sun");
        sunGo.Transform.Rotation = MathUtil.FromEuler(40f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 2.6f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Shadows = LightShadows.Soft;
        RenderSettings.Sun = sun;
        Ground();
        yield return null;

        int style = int.TryParse(Environment.GetEnvironmentVariable("ZUL_GALLERY_STYLE"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) ? Math.Clamp(st, 0, 4) : 0;
        int n = CharacterCatalog.All.Count;
        for (int i = 0; i < n; i++)
        {
            var look = CharacterCatalog.All[i];
            var root = new GameObject(look.Name);
            root.Transform.Position = new Vector3((i - (n - 1) / 2f) * 0.95f, 0, 0);
            root.Transform.Rotation = MathUtil.FromEuler(0, 180f, 0);
            var model = CharacterModel.Build(look, style, 0, root.Transform);
            if (Environment.GetEnvironmentVariable("ZUL_GALLERY_GLASSES") == "0") model.Bones[Bone.Glasses].LocalScale = new Vector3(0.001f);
            ctx.Progress = 0.1f + 0.8f * (i + 1) / n;
            yield return null;
        }

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var view = Environment.GetEnvironmentVariable("ZUL_GALLERY_VIEW")?.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        camGo.Transform.Position = view is { Length: 6 } ? new Vector3(view[0], view[1], view[2]) : new Vector3(0f, 1.45f, -6.2f);
        camGo.Transform.LookAt(view is { Length: 6 } ? new Vector3(view[3], view[4], view[5]) : new Vector3(0f, 0.95f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.FarClipPlane = 300f;
        ctx.Progress = 1f;
    }

    static void Ground()
    {
        var asphalt = new TextureBuilder(128, 128, 5).Fill(new Color(0.62f, 0.6f, 0.57f))
            .Noise(new Color(0.56f, 0.55f, 0.52f), new Color(0.68f, 0.66f, 0.62f), 24f, 3, 0.7f).Grain(0.03f);
        for (int i = 0; i <= 2; i++) asphalt.Line(i * 64f, 0, i * 64f, 128, 1.5f, new Color(0.45f, 0.44f, 0.42f, 0.8f)).Line(0, i * 64f, 128, i * 64f, 1.5f, new Color(0.45f, 0.44f, 0.42f, 0.8f));
        var mat = Material.Create(ShaderLibrary.Standard, "Calcada");
        mat.MainTexture = asphalt.ToTexture("calcada");
        mat.MainTextureScale = new Vector2(30, 30);
        mat.SetFloat("_Glossiness", 0.1f);
        var b = new MeshBuilder();
        Primitives.Plane(b, Vector3.Zero, new Vector2(60f, 60f), 4, 4);
        var go = new GameObject("Chao");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("chao");
        r.SharedMaterial = mat;

        var wallMat = Material.Create(ShaderLibrary.Standard, "Parede");
        wallMat.Color = new Color(0.93f, 0.86f, 0.72f);
        b.Clear();
        Primitives.Box(b, new Vector3(0, 2.5f, 3.2f), new Vector3(24f, 5f, 0.4f));
        var wall = new GameObject("Parede");
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = b.ToMesh("parede");
        wr.SharedMaterial = wallMat;
    }
}
