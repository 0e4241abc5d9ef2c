using Zul.Content.Cars;
using Zul.Platform.Procedural;

namespace Zul.Content.Scenes;

/// <summary>
/// The car lab: a row of cars on a plaza in daylight, each started from its own saves (a script sets
/// the keys with its pref commands before loading the scene), one of them drivable with the kit's controls.
/// </summary>
public static class CarLabScene
{
    /// <summary>A clear day: sun with soft shadows, sky, light haze.</summary>
    public static Light DayLighting()
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.004f;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        var sunGo = new GameObject("Sun");
        sunGo.Transform.Rotation = MathUtil.FromEuler(48f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 2.6f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Shadows = LightShadows.Soft;
        RenderSettings.Sun = sun;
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
