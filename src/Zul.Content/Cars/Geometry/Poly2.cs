using Zul.Platform.Procedural;

namespace Zul.Content.Cars.Geometry;

/// <summary>Plane polygon helpers for the side views of bodies (x = z along the car, y up).</summary>
public static class Poly2
{
    /// <summary>Keeps the part of <paramref name="poly"/> where a·p ≤ d (Sutherland–Hodgman; fine for one connected result).</summary>
    public static List<Vector2> ClipHalf(IReadOnlyList<Vector2> poly, Vector2 a, float d)
    {
        var result = new List<Vector2>(poly.Count + 4);
        int n = poly.Count;
        if (n == 0) return result;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            float fp = Vector2.Dot(a, p) - d, fq = Vector2.Dot(a, q) - d;
            bool pin = fp <= 1e-6f, qin = fq <= 1e-6f;
            if (pin) result.Add(p);
            if (pin != qin)
            {
                float t = fp / (fp - fq);
                result.Add(Vector2.Lerp(p, q, t));
            }
        }
        return Clean(result);
    }

    /// <summary>The part between two values of one axis (0: x, 1: y).</summary>
    public static List<Vector2> ClipRange(IReadOnlyList<Vector2> poly, int axis, float min, float max)
    {
        var dir = axis == 0 ? Vector2.UnitX : Vector2.UnitY;
        var r = ClipHalf(poly, dir, max);
        return ClipHalf(r, -dir, -min);
    }

    /// <summary>Drops repeated points and points on a straight line.</summary>
    public static List<Vector2> Clean(List<Vector2> poly, float eps = 1e-4f)
    {
        var r = new List<Vector2>(poly.Count);
        foreach (var p in poly)
            if (r.Count == 0 || Vector2.DistanceSquared(r[^1], p) > eps * eps) r.Add(p);
        while (r.Count > 1 && Vector2.DistanceSquared(r[0], r[^1]) <= eps * eps) r.RemoveAt(r.Count - 1);
        bool changed = true;
        while (changed && r.Count > 3)
        {
            changed = false;
            for (int i = 0; i < r.Count && r.Count > 3; i++)
            {
                var a = r[(i + r.Count - 1) % r.Count];
                var b = r[i];
                var c = r[(i + 1) % r.Count];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (MathF.Abs(cross) < 1e-7f)
                {
                    r.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
        return r;
    }

    public static float Area(IReadOnlyList<Vector2> poly) => poly.Count < 3 ? 0f : Primitives.SignedArea(poly);

    public static Vector2 Centroid(IReadOnlyList<Vector2> poly)
    {
        var s = Vector2.Zero;
        foreach (var p in poly) s += p;
        return poly.Count > 0 ? s / poly.Count : Vector2.Zero;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<Vector2> poly)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    /// <summary>Counter-clockwise copy.</summary>
    public static List<Vector2> Ccw(IReadOnlyList<Vector2> poly)
    {
        var r = poly.ToList();
        if (Area(r) < 0) r.Reverse();
        return r;
    }

    /// <summary>
    /// Moves every edge of a convex counter-clockwise polygon inwards by the distance <paramref name="inset"/>
    /// gives for its outward normal: the intersection of the moved edges' half-planes (empty when it vanishes).
    /// </summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> source, Func<Vector2, float> inset)
    {
        var poly = Straighten(source, 2f);
        var result = poly.ToList();
        int n = poly.Count;
        if (n < 3) return new List<Vector2>();
        for (int i = 0; i < n && result.Count >= 3; i++)
        {
            var a = poly[i];
            var d = poly[(i + 1) % n] - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var outward = Vector2.Normalize(new Vector2(d.Y, -d.X));
            result = ClipHalf(result, outward, Vector2.Dot(outward, a) - inset(outward));
        }
        return result.Count >= 3 && Area(result) > 1e-5f ? result : new List<Vector2>();
    }

    /// <summary>Drops points where the outline turns by less than <paramref name="degrees"/>.</summary>
    public static List<Vector2> Straighten(IReadOnlyList<Vector2> poly, float degrees)
    {
        var r = poly.ToList();
        float limit = MathF.Sin(degrees * MathF.PI / 180f);
        bool changed = true;
        while (changed && r.Count > 3)
        {
            changed = false;
            for (int i = 0; i < r.Count && r.Count > 3; i++)
            {
                var a = r[(i + r.Count - 1) % r.Count];
                var b = r[i];
                var c = r[(i + 1) % r.Count];
                var d0 = b - a;
                var d1 = c - b;
                float l0 = d0.Length(), l1 = d1.Length();
                // Tiny edges (and the little back-steps they make) go too.
                if (l0 < 0.015f || l1 < 0.015f) { r.RemoveAt(i); changed = true; i--; continue; }
                float cross = (d0.X * d1.Y - d0.Y * d1.X) / (l0 * l1);
                float dot = Vector2.Dot(d0, d1);
                if (MathF.Abs(cross) < limit && dot > 0f) { r.RemoveAt(i); changed = true; i--; }
            }
        }
        return r;
    }

    public static bool Intersect(Vector2 p, Vector2 r, Vector2 q, Vector2 s, out Vector2 hit)
    {
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-8f) { hit = default; return false; }
        var qp = q - p;
        float t = (qp.X * s.Y - qp.Y * s.X) / den;
        hit = p + r * t;
        return true;
    }

    /// <summary>Point of a polyline (given as a function of a parameter) — linear interpolation of samples.</summary>
    public static float Interp(IReadOnlyList<Vector2> pts, float x)
    {
        if (pts.Count == 0) return 0;
        if (x <= pts[0].X) return pts[0].Y;
        for (int i = 0; i + 1 < pts.Count; i++)
            if (x <= pts[i + 1].X)
            {
                float t = (x - pts[i].X) / MathF.Max(pts[i + 1].X - pts[i].X, 1e-6f);
                return pts[i].Y + (pts[i + 1].Y - pts[i].Y) * t;
            }
        return pts[^1].Y;
    }
}
