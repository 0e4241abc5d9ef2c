/*
 * Gives rendering tests a fresh camera, simple box renderers and access to the last frame. A test
 * places its objects, calls Host.Step, and only then reads Frame or the lists in System.
 */
using Zul.Platform.Procedural;

namespace Zul.Platform.Tests.Rendering;

/// <summary>A headless engine with a camera at the origin looking down +Z, and helpers for renderers.</summary>
public abstract class RenderTest : Core.EngineTest
{
    protected readonly Camera Cam;

    protected RenderTest()
    {
        // Quality settings are static and outlive the engine, so they are reset here and again in
        // Dispose to keep one test from affecting the next.
        QualitySettings.Reset();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Cam = go.AddComponent<Camera>();
        Cam.FarClipPlane = 500f;
    }

    protected RenderSystem System => Engine.Current.GetSystem<RenderSystem>();

    protected RenderFrame Frame => System.LastFrame;

    protected static Mesh BoxMesh(int subMeshes = 1)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < subMeshes; s++)
        {
            b.SubMesh = s;
            Primitives.Box(b, new Vector3(0, s, 0), Vector3.One);
        }
        return b.ToMesh("box");
    }

    protected static MeshRenderer Box(string name, Vector3 pos, params Material[] mats)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        // The mesh gets one sub-mesh per material, and at least one, so the default material made
        // below has something to draw.
        r.Mesh = BoxMesh(Math.Max(1, mats.Length));
        r.SharedMaterials = mats.Length > 0 ? mats : [Material.Create(ShaderLibrary.Standard, name)];
        return r;
    }

    public override void Dispose()
    {
        base.Dispose();
        QualitySettings.Reset();
    }
}
