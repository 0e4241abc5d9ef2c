namespace Zul.Platform;

/// <summary>One draw of a sub-mesh of a renderer by a camera.</summary>
public readonly record struct DrawRecord(Camera Camera, Renderer Renderer, int SubMesh, Material Material, int Lights);

/// <summary>
/// What the last rendered frame drew (headless runs record it the same way, without drawing):
/// cameras, visible renderers, draws in order, lights, shadow casters, particles and flares.
/// </summary>
public sealed class RenderFrame
{
    internal readonly List<DrawRecord> draws = new();
    internal readonly Dictionary<Material, Dictionary<string, object>> recorded = new(ReferenceEqualityComparer.Instance);

    public long Frame { get; internal set; } = -1;
    public int Cameras { get; internal set; }
    /// <summary>Renderers drawn by at least one camera (counted once per camera).</summary>
    public int VisibleRenderers { get; internal set; }
    public int CulledRenderers { get; internal set; }
    /// <summary>Sub-mesh draws in the camera passes.</summary>
    public int DrawCalls => draws.Count;
    public int ShadowCasters { get; internal set; }
    /// <summary>GL draw calls made in the window (0 headless).</summary>
    public int GpuDrawCalls { get; internal set; }
    public int PointLights { get; internal set; }
    public int Particles { get; internal set; }
    public int Flares { get; internal set; }
    public bool ShadowsDrawn { get; internal set; }

    public IReadOnlyList<DrawRecord> Draws => draws;

    public bool WasDrawn(Renderer r)
    {
        foreach (var d in draws) if (ReferenceEquals(d.Renderer, r)) return true;
        return false;
    }

    public int DrawsOf(Renderer r) => draws.Count(d => ReferenceEquals(d.Renderer, r));

    /// <summary>
    /// The uniform values <paramref name="m"/> sends its shader, by property name: floats as float, colours
    /// and vectors as Vector4, textures as the texture sampled (a default one for an empty slot). Recorded at
    /// draw time when the render system records uniforms, else worked out now through the same path.
    /// </summary>
    public IReadOnlyDictionary<string, object> UniformsFor(Material m) =>
        recorded.TryGetValue(m, out var r) ? r : MaterialBinder.Record(m);

    public object? Uniform(Material m, string name) => UniformsFor(m).TryGetValue(name, out var v) ? v : null;

    internal void Reset(long frame)
    {
        Frame = frame;
        draws.Clear();
        recorded.Clear();
        Cameras = VisibleRenderers = CulledRenderers = ShadowCasters = GpuDrawCalls = PointLights = Particles = Flares = 0;
        ShadowsDrawn = false;
    }
}
