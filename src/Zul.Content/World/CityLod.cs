namespace Zul.Content.World;

/// <summary>
/// Level of detail by distance: the detail renderers of each chunk (trees, lamps, road paint, rooftop
/// clutter, parked cars) are switched off when the main camera is farther than <see cref="DetailDistance"/>
/// (scaled by the quality level's LOD bias). Checked every few frames.
/// </summary>
public sealed class CityLod : Behaviour
{
    public float DetailDistance = 320f;
    public int Interval = 6;

    readonly List<(MeshRenderer Renderer, Vector3 Min, Vector3 Max)> detail = new();

    public int DetailCount => detail.Count;

    public int VisibleDetailCount { get; private set; }

    public void Add(MeshRenderer r)
    {
        var b = r.Bounds;
        detail.Add((r, b.Center - b.Extents, b.Center + b.Extents));
    }

    public override void Update()
    {
        if (Time.FrameCount % Math.Max(1, Interval) != 0) return;
        Refresh();
    }

    /// <summary>Switches every detail renderer on or off for where the main camera is now.</summary>
    public void Refresh()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var p = cam.Transform.Position;
        float limit = DetailDistance * MathF.Max(0.25f, QualitySettings.Current.LodBias);
        float limit2 = limit * limit;
        int on = 0;
        foreach (var (r, min, max) in detail)
        {
            if (r.IsDestroyed) continue;
            var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
            bool near = d.LengthSquared() < limit2;
            if (r.Enabled != near) r.Enabled = near;
            if (near) on++;
        }
        VisibleDetailCount = on;
    }
}
