namespace Zul.Platform;

/// <summary>An axis-aligned box as centre and half size.</summary>
internal struct Aabb
{
    public Vector3 Center;
    public Vector3 Extents;

    public Aabb(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Aabb FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The box around this box moved by <paramref name="m"/> (row-vector convention).</summary>
    public readonly Aabb Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Aabb(c, e);
    }

    public static Aabb Union(in Aabb a, in Aabb b) => FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Squared distance from a point to the box (0 inside).</summary>
    public readonly float DistanceSquared(Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - Center) - Extents, Vector3.Zero);
        return d.LengthSquared();
    }
}

/// <summary>The six planes of a view volume, from a view-projection matrix (clip = world * M, GL depth -w..w).</summary>
internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c4 + c1);
        p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2);
        p3 = Norm(c4 - c2);
        p4 = Norm(c4 + c3);
        p5 = Norm(c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    public readonly bool Intersects(in Aabb b) =>
        Test(p0, b) && Test(p1, b) && Test(p2, b) && Test(p3, b) && Test(p4, b) && Test(p5, b);

    /// <summary>
    /// Whether the box, dragged along <paramref name="sweep"/>, can reach inside (conservative, plane by plane):
    /// a sun shadow caster matters only when what it shades could be in view.
    /// </summary>
    public readonly bool IntersectsSwept(in Aabb b, Vector3 sweep)
    {
        var e = new Aabb(b.Center + sweep, b.Extents);
        return (Test(p0, b) || Test(p0, e)) && (Test(p1, b) || Test(p1, e)) && (Test(p2, b) || Test(p2, e)) &&
               (Test(p3, b) || Test(p3, e)) && (Test(p4, b) || Test(p4, e)) && (Test(p5, b) || Test(p5, e));
    }

    public readonly bool Contains(Vector3 point, float radius = 0f) =>
        Dist(p0, point) >= -radius && Dist(p1, point) >= -radius && Dist(p2, point) >= -radius &&
        Dist(p3, point) >= -radius && Dist(p4, point) >= -radius && Dist(p5, point) >= -radius;

    static float Dist(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    static bool Test(Vector4 p, in Aabb b)
    {
        float d = p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W;
        float r = MathF.Abs(p.X) * b.Extents.X + MathF.Abs(p.Y) * b.Extents.Y + MathF.Abs(p.Z) * b.Extents.Z;
        return d + r >= 0f;
    }
}
