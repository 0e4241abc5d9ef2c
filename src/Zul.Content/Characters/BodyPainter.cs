using Zul.Platform.Procedural;

namespace Zul.Content.Characters;

/// <summary>A cross-section of a loft: height along the axis, half width (x), half depth (z) and centre offset.</summary>
public readonly record struct Ring(float Y, float A, float B, float Z = 0f, float X = 0f)
{
    public Ring Inflated(float k, float add) => this with { A = A * k + add, B = B * k + add };

    public static Ring Lerp(Ring a, Ring b, float t) =>
        new(a.Y + (b.Y - a.Y) * t, a.A + (b.A - a.A) * t, a.B + (b.B - a.B) * t, a.Z + (b.Z - a.Z) * t, a.X + (b.X - a.X) * t);
}

/// <summary>
/// Adds the parts of a character to one mesh: every vertex takes the current bone and the UV of the
/// current colour slot, so the mesh is coloured entirely by its outfit texture. Lofts (stacks of
/// rounded cross-sections) make the body; the engine's primitives make the small parts.
/// </summary>
public sealed class BodyPainter
{
    readonly MeshBuilder scratch = new();
    Vector2 uv = Outfits.Uv(Slot.Skin);

    public MeshBuilder Builder { get; } = new();

    public Slot Slot
    {
        set => uv = Outfits.Uv(value);
    }

    public int Bone
    {
        get => Builder.Bone;
        set => Builder.Bone = value;
    }

    public IDisposable With(Matrix4x4 m) => Builder.With(m);

    public IDisposable With(Vector3 position, Quaternion rotation, Vector3? scale = null) => Builder.With(position, rotation, scale);

    /// <summary>A primitive shape coloured by the current slot.</summary>
    public void Shape(Action<MeshBuilder> add)
    {
        scratch.Clear();
        add(scratch);
        var mesh = scratch.ToMesh();
        var uvs = new Vector2[mesh.Vertices.Length];
        Array.Fill(uvs, uv);
        mesh.UV = uvs;
        mesh.UV2 = uvs;
        Builder.Add(mesh);
    }

    public void Ellipsoid(Vector3 center, Vector3 radii, Quaternion? rotation = null, int lon = 10, int lat = 6)
    {
        using (Builder.With(center, rotation ?? Quaternion.Identity, radii))
            Shape(m => Primitives.Sphere(m, Vector3.Zero, 1f, lon, lat));
    }

    public void Box(Vector3 center, Vector3 size, float radius, Quaternion? rotation = null, int segments = 1)
    {
        using (Builder.With(center, rotation ?? Quaternion.Identity))
            Shape(m => Primitives.RoundedBox(m, Vector3.Zero, size, radius, segments));
    }

    public void Tube(IReadOnlyList<Vector3> path, float radius, int sides = 6) => Shape(m => Primitives.Tube(m, path, radius, sides));

    public void Cone(Vector3 baseCenter, float radius, float height, Quaternion rotation, int segments = 7)
    {
        using (Builder.With(baseCenter, rotation))
            Shape(m => Primitives.Cone(m, Vector3.Zero, radius, height, segments));
    }

    /// <summary>The point of a superellipse cross-section at angle <paramref name="angle"/> (0 = front, +Z).</summary>
    public static Vector3 RingPoint(in Ring r, float angle, float exponent)
    {
        float c = MathF.Sin(angle), s = MathF.Cos(angle);
        float e = 2f / exponent;
        float x = MathF.CopySign(MathF.Pow(MathF.Abs(c), e), c);
        float z = MathF.CopySign(MathF.Pow(MathF.Abs(s), e), s);
        return new Vector3(r.X + r.A * x, r.Y, r.Z + r.B * z);
    }

    /// <summary>
    /// A loft along +Y through <paramref name="rings"/> with smooth normals; <paramref name="keep"/>
    /// (band index, segment index) can leave quads out (hairlines, open fronts). Caps are flat.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, int segments, float exponent = 2f, bool capBottom = true, bool capTop = true,
        Func<int, int, bool>? keep = null)
    {
        int n = rings.Count;
        if (n < 2) return;
        var b = Builder;
        var grid = new Vector3[n, segments];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < segments; j++)
                grid[i, j] = RingPoint(rings[i], j / (float)segments * MathF.Tau, exponent);
        var idx = new int[n, segments + 1];
        for (int i = 0; i < n; i++)
        {
            var c = new Vector3(rings[i].X, rings[i].Y, rings[i].Z);
            for (int j = 0; j <= segments; j++)
            {
                int jj = j % segments;
                var p = grid[i, jj];
                var around = grid[i, (jj + 1) % segments] - grid[i, (jj + segments - 1) % segments];
                var along = grid[Math.Min(i + 1, n - 1), jj] - grid[Math.Max(i - 1, 0), jj];
                var nrm = Vector3.Cross(along, around);
                var outward = p - c;
                if (nrm.LengthSquared() < 1e-14f) nrm = outward.LengthSquared() > 1e-12f ? outward : (i == 0 ? -Vector3.UnitY : Vector3.UnitY);
                if (Vector3.Dot(nrm, outward) < 0f) nrm = -nrm;
                idx[i, j] = b.AddVertex(p, Vector3.Normalize(nrm), uv);
            }
        }
        for (int i = 0; i + 1 < n; i++)
            for (int j = 0; j < segments; j++)
            {
                if (keep is not null && !keep(i, j)) continue;
                b.AddQuadFacing(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
            }
        if (capBottom) Cap(grid, 0, segments, -Vector3.UnitY, rings[0]);
        if (capTop) Cap(grid, n - 1, segments, Vector3.UnitY, rings[n - 1]);
    }

    /// <summary>
    /// A patch of a loft's surface (rings bottom to top, angles in radians, 0 = front) mapped onto a
    /// rectangle of the texture: prints that follow the body they sit on.
    /// </summary>
    public void Patch(IReadOnlyList<Ring> rings, float exponent, float angleFrom, float angleTo, int columns, (float U0, float V0, float U1, float V1) rect)
    {
        var b = Builder;
        int n = rings.Count;
        var idx = new int[n, columns + 1];
        const float eps = 0.01f;
        for (int i = 0; i < n; i++)
            for (int j = 0; j <= columns; j++)
            {
                float a = angleFrom + (angleTo - angleFrom) * j / columns;
                var pt = RingPoint(rings[i], a, exponent);
                var around = RingPoint(rings[i], a + eps, exponent) - RingPoint(rings[i], a - eps, exponent);
                var along = RingPoint(rings[Math.Min(i + 1, n - 1)], a, exponent) - RingPoint(rings[Math.Max(i - 1, 0)], a, exponent);
                var nrm = Vector3.Cross(along, around);
                if (Vector3.Dot(nrm, pt - new Vector3(rings[i].X, rings[i].Y, rings[i].Z)) < 0f) nrm = -nrm;
                // Angles run towards the body's right (+X), which is the left of the print as one faces it.
                var tex = new Vector2(rect.U1 + (rect.U0 - rect.U1) * j / columns, rect.V1 + (rect.V0 - rect.V1) * i / (n - 1));
                idx[i, j] = b.AddVertex(pt, Vector3.Normalize(nrm), tex);
            }
        for (int i = 0; i + 1 < n; i++)
            for (int j = 0; j < columns; j++)
                b.AddQuadFacing(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
    }

    void Cap(Vector3[,] grid, int i, int segments, Vector3 normal, in Ring r)
    {
        var b = Builder;
        int centre = b.AddVertex(new Vector3(r.X, r.Y, r.Z), normal, uv);
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++) b.AddVertex(grid[i, j], normal, uv);
        for (int j = 0; j < segments; j++) b.AddTriangleFacing(centre, first + j, first + (j + 1) % segments);
    }

    /// <summary>
    /// A limb between two points (top to bottom along its length) with radii per station (0 = top,
    /// 1 = bottom) and rounded ends. <paramref name="depthRatio"/> flattens it front to back.
    /// </summary>
    public void Limb(Vector3 top, Vector3 bottom, IReadOnlyList<(float T, float Radius)> stations, float depthRatio = 1f,
        bool roundTop = true, bool roundBottom = true, int segments = 8)
    {
        var axis = bottom - top;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var dir = axis / len;
        // Build along −Y (down), then turn −Y onto the limb's direction.
        var rot = FromTo(-Vector3.UnitY, dir);
        var rings = new List<Ring>();
        if (roundBottom)
        {
            float r = stations[^1].Radius;
            rings.Add(new Ring(-len - r * 0.75f, r * 0.18f, r * 0.18f * depthRatio));
            rings.Add(new Ring(-len - r * 0.55f, r * 0.7f, r * 0.7f * depthRatio));
        }
        for (int k = stations.Count - 1; k >= 0; k--)
        {
            var (t, r) = stations[k];
            rings.Add(new Ring(-len * t, r, r * depthRatio));
        }
        if (roundTop)
        {
            float r = stations[0].Radius;
            rings.Add(new Ring(r * 0.55f, r * 0.7f, r * 0.7f * depthRatio));
            rings.Add(new Ring(r * 0.75f, r * 0.18f, r * 0.18f * depthRatio));
        }
        using (Builder.With(top, rot))
            Loft(rings, segments);
    }

    /// <summary>An open tube over part of a limb (a sleeve, a trouser leg), with a turned-in edge at the open end.</summary>
    public void Sleeve(Vector3 top, Vector3 bottom, IReadOnlyList<(float T, float Radius)> stations, float depthRatio = 1f,
        bool closedTop = true, int segments = 8)
    {
        var axis = bottom - top;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var rot = FromTo(-Vector3.UnitY, axis / len);
        var rings = new List<Ring>();
        float rb = stations[^1].Radius;
        rings.Add(new Ring(-len + rb * 0.25f, rb * 0.86f, rb * 0.86f * depthRatio));
        for (int k = stations.Count - 1; k >= 0; k--)
        {
            var (t, r) = stations[k];
            rings.Add(new Ring(-len * t, r, r * depthRatio));
        }
        if (closedTop)
        {
            float r = stations[0].Radius;
            rings.Add(new Ring(r * 0.55f, r * 0.72f, r * 0.72f * depthRatio));
            rings.Add(new Ring(r * 0.78f, r * 0.2f, r * 0.2f * depthRatio));
        }
        using (Builder.With(top, rot))
            Loft(rings, segments, 2f, capBottom: false, capTop: closedTop);
    }

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var ortho = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, ortho)), MathF.PI);
        }
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
