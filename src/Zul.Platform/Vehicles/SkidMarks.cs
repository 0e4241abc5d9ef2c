namespace Zul.Platform;

/// <summary>
/// The skid marks of a scene: sliding and spinning tyres lay strips of quads on the ground, coloured
/// by the ground type (the surface material's index). Each strip piece raises
/// <see cref="VehicleRegistry.SkidMarkLaid"/> with its ground type. The marks live in one world-space
/// <see cref="Mesh"/> (a ring of the latest <see cref="MaxMarks"/> pieces) for the renderer to draw.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    readonly Dictionary<(long, int), Strip> tracks = new();
    Vector3[] verts = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    int next;
    int count;
    bool changed;
    int maxMarks = 1024;

    sealed class Strip
    {
        public Vector3 Last;
        public Vector3 LastLeft, LastRight;
        public bool HasLast;
        public bool Active;
        public float Travelled;
    }

    /// <summary>Pieces kept before the oldest ones are reused.</summary>
    public int MaxMarks
    {
        get => maxMarks;
        set
        {
            if (value < 16 || value > 100000 || value == maxMarks) return;
            maxMarks = value;
            Allocate();
        }
    }

    /// <summary>Length of one piece of a strip (m).</summary>
    public float SegmentLength { get; set; } = 0.3f;

    /// <summary>Colour of the marks by ground type (the last entry is used for higher types).</summary>
    public List<Color> GroundColors { get; } =
    [
        new Color(0.08f, 0.08f, 0.08f, 0.8f), // tarmac
        new Color(0.18f, 0.22f, 0.12f, 0.7f), // grass
        new Color(0.33f, 0.24f, 0.15f, 0.85f), // dirt
        new Color(0.45f, 0.42f, 0.35f, 0.6f),
    ];

    /// <summary>The marks as triangles in world space; its version changes when marks are added.</summary>
    public Mesh Mesh { get; } = new("skid marks");

    /// <summary>How many pieces were laid on each ground type since start.</summary>
    public IReadOnlyDictionary<int, int> LaidByGroundType => laid;

    readonly Dictionary<int, int> laid = new();

    public int TotalLaid { get; private set; }

    public static SkidMarks? Find() => FindFirstObjectByType<SkidMarks>();

    public static SkidMarks FindOrCreate()
    {
        var found = Find();
        if (found is not null) return found;
        var go = new GameObject("SkidMarks");
        return go.AddComponent<SkidMarks>();
    }

    public override void Awake() => Allocate();

    void Allocate()
    {
        verts = new Vector3[maxMarks * 4];
        normals = new Vector3[maxMarks * 4];
        uvs = new Vector2[maxMarks * 4];
        colors = new Color[maxMarks * 4];
        var tris = new int[maxMarks * 6];
        for (int i = 0; i < maxMarks; i++)
        {
            int v = i * 4, t = i * 6;
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 1; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        next = 0;
        count = 0;
        Mesh.Vertices = verts;
        Mesh.Normals = normals;
        Mesh.UV = uvs;
        Mesh.Colors = colors;
        Mesh.SetTriangles(0, tris);
    }

    /// <summary>Continues the strip of one wheel of one vehicle at a ground point.</summary>
    public void Track(EngineObject owner, int wheel, Vector3 point, Vector3 normal, float width, float intensity, int groundType)
    {
        if (!J.Finite(point) || !J.Finite(normal) || !float.IsFinite(width) || !float.IsFinite(intensity)) return;
        if (verts.Length == 0) Allocate();
        var key = (owner.InstanceId, wheel);
        if (!tracks.TryGetValue(key, out var tr)) tracks[key] = tr = new Strip();
        if (!tr.Active || !tr.HasLast)
        {
            tr.Active = true;
            tr.HasLast = true;
            tr.Last = point;
            tr.Travelled = 0f;
            SetEdges(tr, point, normal, Vector3.UnitZ, width);
            return;
        }
        var step = point - tr.Last;
        float dist = step.Length();
        if (dist < SegmentLength) return;
        if (dist > 5f)
        {
            // Jumped (teleported or flew): start a new strip here.
            tr.Last = point;
            SetEdges(tr, point, normal, step / dist, width);
            return;
        }
        var dir = step / dist;
        var oldLeft = tr.LastLeft;
        var oldRight = tr.LastRight;
        SetEdges(tr, point, normal, dir, width);
        var c = ColorFor(groundType);
        c.A *= Math.Clamp(intensity, 0.15f, 1f);
        int v = next * 4;
        verts[v] = oldLeft; verts[v + 1] = oldRight; verts[v + 2] = tr.LastLeft; verts[v + 3] = tr.LastRight;
        for (int i = 0; i < 4; i++) { normals[v + i] = normal; colors[v + i] = c; }
        float u0 = tr.Travelled, u1 = tr.Travelled + dist;
        uvs[v] = new Vector2(0, u0); uvs[v + 1] = new Vector2(1, u0); uvs[v + 2] = new Vector2(0, u1); uvs[v + 3] = new Vector2(1, u1);
        tr.Travelled = u1;
        tr.Last = point;
        next = (next + 1) % maxMarks;
        count = Math.Min(count + 1, maxMarks);
        changed = true;
        TotalLaid++;
        laid[groundType] = laid.TryGetValue(groundType, out var n) ? n + 1 : 1;
        VehicleRegistry.RaiseSkidMarkLaid(groundType);
    }

    static void SetEdges(Strip tr, Vector3 point, Vector3 normal, Vector3 dir, float width)
    {
        var across = Vector3.Cross(normal, dir);
        if (across.LengthSquared() < 1e-8f) across = Vector3.UnitX;
        across = Vector3.Normalize(across) * (width * 0.5f);
        tr.LastLeft = point - across;
        tr.LastRight = point + across;
    }

    Color ColorFor(int groundType)
    {
        if (GroundColors.Count == 0) return new Color(0, 0, 0, 0.8f);
        return GroundColors[Math.Clamp(groundType, 0, GroundColors.Count - 1)];
    }

    /// <summary>The wheel stopped skidding: its next mark starts a new strip.</summary>
    public void EndTrack(EngineObject owner, int wheel)
    {
        if (tracks.TryGetValue((owner.InstanceId, wheel), out var tr)) tr.Active = false;
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Array.Clear(verts);
        Array.Clear(colors);
        tracks.Clear();
        next = count = 0;
        changed = true;
    }

    public int MarkCount => count;

    public override void LateUpdate()
    {
        if (!changed) return;
        changed = false;
        Mesh.MarkChanged();
        Mesh.RecalculateBounds();
    }
}
