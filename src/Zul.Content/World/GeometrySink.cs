namespace Zul.Content.World;

/// <summary>The city's materials; every piece of static geometry is drawn with one of these.</summary>
public enum CityMat
{
    /// <summary>Tarmac, road paint, pavements and kerbs: the material that gets wet in the rain.</summary>
    Street,
    Grass,
    Sand,
    Dirt,
    /// <summary>Plain surfaces coloured per vertex: roofs, props, trees, trims.</summary>
    Painted,
    Glass,
    FacadePlaster,
    FacadeGlass,
    FacadeBrick,
    FacadeHouse,
    FacadeStore,
    LampGlow,
    Water,
}

/// <summary>Which part of the map a piece of geometry is merged into: a square chunk, or a named object of its own.</summary>
public readonly record struct ChunkKey(int X, int Z, string? Owner = null, bool Far = false)
{
    public const float Size = 240f;
    public const float FarSize = 480f;
    public const float Origin = -960f;

    public static ChunkKey At(float x, float z) =>
        new((int)MathF.Floor((x - Origin) / Size), (int)MathF.Floor((z - Origin) / Size));

    /// <summary>The coarser chunks of the country around the city.</summary>
    public static ChunkKey FarAt(float x, float z) =>
        new((int)MathF.Floor((x - Origin) / FarSize), (int)MathF.Floor((z - Origin) / FarSize), null, true);

    public override string ToString() => Owner ?? (Far ? $"campo {X},{Z}" : $"{X},{Z}");
}

/// <summary>An axis-aligned box in world space (collision of buildings and props).</summary>
public readonly record struct SolidBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin &&
        p.Z > Min.Z - margin && p.Z < Max.Z + margin;

    public bool Overlaps(SolidBox o) =>
        Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y && Min.Z < o.Max.Z && Max.Z > o.Min.Z;
}

/// <summary>A growing triangle list of one material (kept under the renderer's vertex limit).</summary>
public sealed class MeshPart
{
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = Positions.ToArray(),
            Normals = Normals.ToArray(),
            UV = UVs.ToArray(),
            Colors = Colors.ToArray(),
        };
        m.SetTriangles(0, Indices.ToArray());
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>
/// Collects the geometry of one chunk (or one named object): triangles per material and level of
/// detail, the ground's collision triangles, the solid boxes of buildings and props, and the street
/// lights. Shapes are given in local coordinates and placed by <see cref="Frame"/> (a yaw in steps of
/// 90 degrees keeps boxes axis-aligned). Triangles are wound clockwise seen from the front.
/// </summary>
public sealed class GeometrySink
{
    readonly Dictionary<(CityMat, bool), List<MeshPart>> parts = new();
    readonly List<(CityMat Mat, bool Detail)> order = new();
    Matrix4x4 frame = Matrix4x4.Identity;
    Matrix4x4 normalFrame = Matrix4x4.Identity;
    bool identity = true;

    public GeometrySink(ChunkKey key) => Key = key;

    public ChunkKey Key { get; }

    /// <summary>Ground triangles for the colliders (positions and indices only), by the surface they show.</summary>
    public readonly Dictionary<CityMat, MeshPart> GroundColliders = new();

    /// <summary>The surfaces in the order they first got ground triangles.</summary>
    public readonly List<CityMat> GroundOrder = new();

    public readonly List<SolidBox> Solids = new();

    /// <summary>Where street lights hang (world positions of the lamp heads).</summary>
    public readonly List<Vector3> Lamps = new();

    /// <summary>When set, pieces added from now on go into the detail level (hidden far away).</summary>
    public bool Detail { get; set; }

    /// <summary>When set, ground rectangles and kerb faces also go into the ground colliders.</summary>
    public bool CollectGround { get; set; }

    /// <summary>Local-to-world placement of the shapes added from now on.</summary>
    public Matrix4x4 Frame
    {
        get => frame;
        set
        {
            frame = value;
            identity = value.IsIdentity;
            Matrix4x4.Invert(value, out var inv);
            normalFrame = Matrix4x4.Transpose(inv);
        }
    }

    public void SetFrame(Vector3 origin, float yawDegrees) =>
        Frame = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(origin);

    public void ResetFrame() => Frame = Matrix4x4.Identity;

    public Vector3 ToWorld(Vector3 local) => identity ? local : Vector3.Transform(local, frame);

    Vector3 Dir(Vector3 n) => identity ? n : Vector3.Normalize(Vector3.TransformNormal(n, normalFrame));

    public IEnumerable<(CityMat Mat, bool Detail, IReadOnlyList<MeshPart> Parts)> Parts()
    {
        foreach (var k in order) yield return (k.Mat, k.Detail, parts[k]);
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var list in parts.Values) foreach (var p in list) n += p.VertexCount;
            return n;
        }
    }

    MeshPart Room(CityMat mat, int vertices)
    {
        var key = (mat, Detail);
        if (!parts.TryGetValue(key, out var list))
        {
            parts[key] = list = new List<MeshPart>();
            order.Add(key);
        }
        if (list.Count == 0 || list[^1].VertexCount + vertices > MeshPart.MaxVertices) list.Add(new MeshPart());
        return list[^1];
    }

    // Core shapes.

    /// <summary>A flat quad a-b-c-d (clockwise from the front) with its own UVs.</summary>
    public void Quad(CityMat mat, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var p = Room(mat, 4);
        var wa = ToWorld(a); var wb = ToWorld(b); var wc = ToWorld(c); var wd = ToWorld(d);
        var n = MathUtil.NormalizedOrZero(Vector3.Cross(wb - wa, wc - wa));
        if (n == Vector3.Zero) n = MathUtil.NormalizedOrZero(Vector3.Cross(wc - wa, wd - wa));
        int i = p.VertexCount;
        p.Positions.Add(wa); p.Positions.Add(wb); p.Positions.Add(wc); p.Positions.Add(wd);
        for (int k = 0; k < 4; k++) { p.Normals.Add(n); p.Colors.Add(col); }
        p.UVs.Add(ua); p.UVs.Add(ub); p.UVs.Add(uc); p.UVs.Add(ud);
        p.Indices.Add(i); p.Indices.Add(i + 1); p.Indices.Add(i + 2);
        p.Indices.Add(i); p.Indices.Add(i + 2); p.Indices.Add(i + 3);
    }

    public void Quad(CityMat mat, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) =>
        Quad(mat, a, b, c, d, col, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));

    public void Triangle(CityMat mat, Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        var p = Room(mat, 3);
        var wa = ToWorld(a); var wb = ToWorld(b); var wc = ToWorld(c);
        var n = MathUtil.NormalizedOrZero(Vector3.Cross(wb - wa, wc - wa));
        int i = p.VertexCount;
        p.Positions.Add(wa); p.Positions.Add(wb); p.Positions.Add(wc);
        for (int k = 0; k < 3; k++) { p.Normals.Add(n); p.Colors.Add(col); p.UVs.Add(Vector2.Zero); }
        p.Indices.Add(i); p.Indices.Add(i + 1); p.Indices.Add(i + 2);
    }

    void GroundQuad(CityMat mat, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (!CollectGround) return;
        if (!GroundColliders.TryGetValue(mat, out var g))
        {
            GroundColliders[mat] = g = new MeshPart();
            GroundOrder.Add(mat);
        }
        int i = g.VertexCount;
        g.Positions.Add(ToWorld(a)); g.Positions.Add(ToWorld(b)); g.Positions.Add(ToWorld(c)); g.Positions.Add(ToWorld(d));
        g.Indices.Add(i); g.Indices.Add(i + 1); g.Indices.Add(i + 2);
        g.Indices.Add(i); g.Indices.Add(i + 2); g.Indices.Add(i + 3);
    }

    /// <summary>
    /// A horizontal rectangle facing up at height <paramref name="y"/>, with world-planar UVs (one texture
    /// tile per <paramref name="tile"/> metres); it is also walkable ground.
    /// </summary>
    public void Ground(CityMat mat, float minX, float minZ, float maxX, float maxZ, float y, Color col, float tile = 4f, bool collide = true)
    {
        if (maxX - minX < 1e-3f || maxZ - minZ < 1e-3f) return;
        var a = new Vector3(minX, y, minZ); var b = new Vector3(minX, y, maxZ);
        var c = new Vector3(maxX, y, maxZ); var d = new Vector3(maxX, y, minZ);
        Vector2 Uv(Vector3 v) { var w = ToWorld(v); return new Vector2(w.X / tile, w.Z / tile); }
        Quad(mat, a, b, c, d, col, Uv(a), Uv(b), Uv(c), Uv(d));
        if (collide) GroundQuad(mat, a, b, c, d);
    }

    /// <summary>A horizontal quad with four heights (sloped ground), world-planar UVs.</summary>
    public void GroundSloped(CityMat mat, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, float tile = 4f, bool collide = true)
    {
        Vector2 Uv(Vector3 v) { var w = ToWorld(v); return new Vector2(w.X / tile, w.Z / tile); }
        Quad(mat, a, b, c, d, col, Uv(a), Uv(b), Uv(c), Uv(d));
        if (collide) GroundQuad(mat, a, b, c, d);
    }

    /// <summary>
    /// A vertical face from <paramref name="from"/> to <paramref name="to"/> (ground points) between two heights;
    /// it faces to the right of the direction from→to seen from above (x right, z ahead), so an outline
    /// walked counter-clockwise faces outward.
    /// </summary>
    public void Wall(CityMat mat, Vector2 from, Vector2 to, float y0, float y1, Color col, float uTile = 0f, float vTile = 0f, float vStart = 0f, bool collide = false)
    {
        var a = new Vector3(from.X, y0, from.Y); var b = new Vector3(from.X, y1, from.Y);
        var c = new Vector3(to.X, y1, to.Y); var d = new Vector3(to.X, y0, to.Y);
        float len = Vector2.Distance(from, to);
        if (len < 1e-4f || y1 - y0 < 1e-4f) return;
        if (uTile > 0f && vTile > 0f)
        {
            float u1 = len / uTile;
            float v0 = -(y0 - vStart) / vTile, v1 = -(y1 - vStart) / vTile;
            Quad(mat, a, b, c, d, col, new Vector2(0, v0), new Vector2(0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
        }
        else Quad(mat, a, b, c, d, col, new Vector2(0, y0), new Vector2(0, y1), new Vector2(len, y1), new Vector2(len, y0));
        if (collide) GroundQuad(mat, a, b, c, d);
    }

    /// <summary>A closed box with flat colour; <paramref name="solid"/> also records it as a collision box.</summary>
    public void Box(CityMat mat, Vector3 min, Vector3 max, Color col, bool solid = false, bool bottom = false, bool top = true)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        // Sides, each facing out.
        Wall(mat, new(x0, z0), new(x1, z0), y0, y1, col); // -Z
        Wall(mat, new(x1, z0), new(x1, z1), y0, y1, col); // +X
        Wall(mat, new(x1, z1), new(x0, z1), y0, y1, col); // +Z
        Wall(mat, new(x0, z1), new(x0, z0), y0, y1, col); // -X
        if (top) Quad(mat, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), col);
        if (bottom) Quad(mat, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), col);
        if (solid) AddSolid(min, max);
    }

    /// <summary>Records a collision box given in local coordinates.</summary>
    public void AddSolid(Vector3 min, Vector3 max)
    {
        var a = ToWorld(min); var b = ToWorld(max);
        Solids.Add(new SolidBox(Vector3.Min(a, b), Vector3.Max(a, b)));
    }

    /// <summary>The four walls of a box with facade UVs: one texture tile per bay and floor, floors counted from <paramref name="vStart"/>.</summary>
    public void FacadeWalls(CityMat mat, Vector3 min, Vector3 max, Color col, float bay, float floor, float vStart)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Wall(mat, new(x0, z0), new(x1, z0), y0, y1, col, bay, floor, vStart);
        Wall(mat, new(x1, z0), new(x1, z1), y0, y1, col, bay, floor, vStart);
        Wall(mat, new(x1, z1), new(x0, z1), y0, y1, col, bay, floor, vStart);
        Wall(mat, new(x0, z1), new(x0, z0), y0, y1, col, bay, floor, vStart);
    }

    /// <summary>An upright prism (poles, trunks, tanks) standing on <paramref name="baseCentre"/>.</summary>
    public void Prism(CityMat mat, Vector3 baseCentre, float radius, float height, int sides, Color col, bool cap = true, float topRadius = -1f)
    {
        if (topRadius < 0f) topRadius = radius;
        float step = MathF.Tau / sides;
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * step, a1 = (s + 1) * step;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = baseCentre + d0 * radius; var p1 = baseCentre + d1 * radius;
            var q0 = baseCentre + d0 * topRadius + new Vector3(0, height, 0);
            var q1 = baseCentre + d1 * topRadius + new Vector3(0, height, 0);
            Quad(mat, p0, q0, q1, p1, col);
        }
        if (cap && topRadius > 0f)
        {
            var top = baseCentre + new Vector3(0, height, 0);
            for (int s = 0; s < sides; s++)
            {
                float a0 = s * step, a1 = (s + 1) * step;
                Triangle(mat, top, top + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * topRadius,
                    top + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * topRadius, col);
            }
        }
    }

    /// <summary>An upright cone of triangles (pine tiers, roofs of kiosks).</summary>
    public void Cone(CityMat mat, Vector3 baseCentre, float radius, float height, int sides, Color col)
    {
        float step = MathF.Tau / sides;
        var tip = baseCentre + new Vector3(0, height, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * step, a1 = (k + 1) * step;
            Triangle(mat, baseCentre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, tip,
                baseCentre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, col);
        }
    }

    /// <summary>A low-poly ball (tree crowns, bushes): an icosahedron stretched to the given radii.</summary>
    public void Crown(CityMat mat, Vector3 centre, Vector3 radii, Color col, float jitter = 0f, int seed = 0)
    {
        var v = Ico.Vertices;
        Span<Vector3> p = stackalloc Vector3[12];
        for (int i = 0; i < 12; i++)
        {
            float k = 1f;
            if (jitter > 0f)
            {
                uint h = (uint)(seed * 374761393 + i * 668265263);
                h = (h ^ (h >> 13)) * 1274126177u;
                k = 1f + jitter * (((h >> 8) & 0xFFFF) / 65535f - 0.5f);
            }
            p[i] = centre + v[i] * radii * k;
        }
        var f = Ico.Faces;
        for (int i = 0; i < f.Length; i += 3)
        {
            // Faces a little darker towards the bottom, as if lit from above and inside.
            var c = col;
            float y = (v[f[i]].Y + v[f[i + 1]].Y + v[f[i + 2]].Y) / 3f;
            if (y < -0.2f) c = new Color(col.R * 0.82f, col.G * 0.82f, col.B * 0.82f, col.A);
            Triangle(mat, p[f[i]], p[f[i + 1]], p[f[i + 2]], c);
        }
    }

    /// <summary>A pitched roof over a rectangle, ridge along X or Z, gables closed.</summary>
    public void GableRoof(CityMat mat, Vector3 min, Vector3 max, float rise, bool ridgeAlongX, Color roof, Color gable)
    {
        float y = min.Y, x0 = min.X, x1 = max.X, z0 = min.Z, z1 = max.Z;
        if (ridgeAlongX)
        {
            float zm = (z0 + z1) / 2f, yr = y + rise;
            Quad(mat, new(x0, y, z0), new(x0, yr, zm), new(x1, yr, zm), new(x1, y, z0), roof);
            Quad(mat, new(x1, y, z1), new(x1, yr, zm), new(x0, yr, zm), new(x0, y, z1), roof);
            Triangle(mat, new(x0, y, z1), new(x0, yr, zm), new(x0, y, z0), gable);
            Triangle(mat, new(x1, y, z0), new(x1, yr, zm), new(x1, y, z1), gable);
        }
        else
        {
            float xm = (x0 + x1) / 2f, yr = y + rise;
            Quad(mat, new(x0, y, z1), new(xm, yr, z1), new(xm, yr, z0), new(x0, y, z0), roof);
            Quad(mat, new(x1, y, z0), new(xm, yr, z0), new(xm, yr, z1), new(x1, y, z1), roof);
            Triangle(mat, new(x0, y, z0), new(xm, yr, z0), new(x1, y, z0), gable);
            Triangle(mat, new(x1, y, z1), new(xm, yr, z1), new(x0, y, z1), gable);
        }
    }

    /// <summary>A flat many-sided disc facing up (round plazas, the lookout), world-planar UVs; walkable ground.</summary>
    public void GroundDisc(CityMat mat, Vector3 centre, float radius, int sides, Color col, float tile = 4f, bool collide = true)
    {
        float step = MathF.Tau / sides;
        for (int k = 0; k < sides; k += 2)
        {
            // Two wedges per quad keep the triangle count low and the UVs planar.
            var a = centre;
            var b = centre + new Vector3(MathF.Cos(-(k + 0) * step), 0, MathF.Sin(-(k + 0) * step)) * radius;
            var c = centre + new Vector3(MathF.Cos(-(k + 1) * step), 0, MathF.Sin(-(k + 1) * step)) * radius;
            var d = centre + new Vector3(MathF.Cos(-(k + 2) * step), 0, MathF.Sin(-(k + 2) * step)) * radius;
            GroundSloped(mat, a, b, c, d, col, tile, collide);
        }
    }

    /// <summary>A flat strip along a ground polyline (dirt road, paths), following the given heights.</summary>
    public void Strip(CityMat mat, IReadOnlyList<Vector3> line, float width, Color col, float tile = 4f, bool collide = true)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i]; var b = line[i + 1];
            var na = Side(line, i) * (width / 2f);
            var nb = Side(line, i + 1) * (width / 2f);
            GroundSloped(mat, a + na, b + nb, b - nb, a - na, col, tile, collide);
        }
    }

    static Vector3 Side(IReadOnlyList<Vector3> line, int i)
    {
        var prev = line[Math.Max(0, i - 1)];
        var next = line[Math.Min(line.Count - 1, i + 1)];
        var d = next - prev;
        d.Y = 0;
        d = MathUtil.NormalizedOrZero(d);
        // Left of the direction, seen from above (x right, z up the page).
        return new Vector3(-d.Z, 0, d.X);
    }

    static class Ico
    {
        public static readonly Vector3[] Vertices = Make();
        public static readonly int[] Faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];

        static Vector3[] Make()
        {
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var v = new Vector3[]
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
            return v;
        }
    }
}
