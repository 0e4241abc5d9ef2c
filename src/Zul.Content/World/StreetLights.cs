namespace Zul.Content.World;

/// <summary>
/// The street lights of the map, under one object (inactive by day). When the group is switched on, only
/// the lamps nearest the main camera light up (a handful of point lights is what a frame can take);
/// the bulbs of all the others still glow through their material.
/// </summary>
public sealed class StreetLights : Behaviour
{
    public int MaxLit = 32;
    public float Range = 220f;
    public int Interval = 10;

    readonly List<Light> lights = new();
    readonly List<(float D, Light L)> scratch = new();

    public IReadOnlyList<Light> Lights => lights;

    public void Add(Light l) => lights.Add(l);

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (Time.FrameCount % Math.Max(1, Interval) == 0) Refresh();
    }

    public void Refresh()
    {
        var cam = Camera.Main;
        var p = cam?.Transform.Position ?? Vector3.Zero;
        scratch.Clear();
        float r2 = Range * Range;
        foreach (var l in lights)
        {
            if (l.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, p);
            if (d < r2) scratch.Add((d, l));
            else if (l.Enabled) l.Enabled = false;
        }
        scratch.Sort((a, b) => a.D.CompareTo(b.D));
        for (int k = 0; k < scratch.Count; k++)
        {
            bool on = k < MaxLit;
            if (scratch[k].L.Enabled != on) scratch[k].L.Enabled = on;
        }
    }
}
