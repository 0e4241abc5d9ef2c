using Zul.Content.Scenes;
using Zul.Platform.Procedural;

namespace Zul.Content.Audio;

/// <summary>
/// What the audio lab shows in 3D: a lit floor, a speaker box whose big cone is the moving part (a
/// child whose local y points out of the box, as the speaker-cone motion expects) and the camera.
/// </summary>
public static class AudioLabStage
{
    static Material Standard(string name, Color c, float gloss, float metal = 0f)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Metallic", metal);
        return m;
    }

    static MeshRenderer Make(Transform? parent, string name, Mesh mesh, Material mat)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [mat];
        return r;
    }

    /// <summary>Builds the stage; returns the cone object (rest position in front of the box).</summary>
    public static GameObject Build()
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        var sun = SceneLighting.Sun("Sun", 40f, -30f, 2.4f);

        var b = new MeshBuilder();
        Primitives.Plane(b, Vector3.Zero, new Vector2(40f, 40f), 4, 4);
        Make(null, "Floor", b.ToMesh("floor"), Standard("Floor", new Color(0.42f, 0.44f, 0.47f), 0.25f));

        // The box: carpet body, horn ring and tweeter; the cone itself is a separate object.
        var boxGo = new GameObject("CaixaSom");
        boxGo.Transform.Position = new Vector3(0f, 0f, 0f);
        b.Clear();
        Primitives.RoundedBox(b, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 0.9f), 0.06f, 2);
        Make(boxGo.Transform, "Corpo", b.ToMesh("box"), Standard("Carpete", new Color(0.12f, 0.12f, 0.14f), 0.1f));
        b.Clear();
        using (b.With(new Vector3(0, 0.6f, -0.46f), MathUtil.FromEuler(-90f, 0, 0)))
            Primitives.Torus(b, Vector3.Zero, 0.42f, 0.04f, 32, 10);
        Make(boxGo.Transform, "Corneta", b.ToMesh("ring"), Standard("Cromado", new Color(0.8f, 0.8f, 0.85f), 0.9f, 1f));
        b.Clear();
        Primitives.Sphere(b, new Vector3(0.7f, 1.05f, -0.46f), 0.07f, 12, 6);
        Make(boxGo.Transform, "Twister", b.ToMesh("tweeter"), Standard("Twister", new Color(0.9f, 0.75f, 0.2f), 0.7f));

        // The cone: local y out of the box (towards the camera), so the cone pumps forward and back.
        var cone = new GameObject("AltoFalante");
        cone.Transform.SetParent(boxGo.Transform, false);
        cone.Transform.LocalPosition = new Vector3(0, 0.6f, -0.44f);
        cone.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0, 0);
        b.Clear();
        Primitives.Lathe(b, [new(0.4f, 0.0f), new(0.36f, 0.02f), new(0.12f, -0.06f), new(0.06f, -0.05f), new(0f, -0.03f)], 32, 50f);
        Make(cone.Transform, "Cone", b.ToMesh("cone"), Standard("Cone", new Color(0.07f, 0.07f, 0.08f), 0.35f));

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0.4f, 2.5f, -6f);
        camGo.Transform.LookAt(new Vector3(0f, 2.15f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        return cone;
    }
}
