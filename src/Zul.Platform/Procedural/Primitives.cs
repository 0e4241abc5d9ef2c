/*
 * Appends the vertices and triangles of parametric shapes to the caller's MeshBuilder. A shape
 * that builds its own indices first notes b.VertexCount, since the builder may already hold other
 * geometry and new indices must start from there. Sphere, Torus, Plane and Tube lay out rows of
 * vertices and let Grid join them; Cylinder closes itself with Disc, Cone is a Lathe profile, and
 * Extrude fills its ends through Triangulate. Positions where the normal or UV must jump, such as
 * seams, rims and hard edges, get separate vertices.
 */
namespace Zul.Platform.Procedural;

/// <summary>
/// Shapes added to a <see cref="MeshBuilder"/> (through its current transform, colour and sub-mesh):
/// boxes, rounded boxes, cylinders, cones, spheres, tori, planes, extrusions, lathes and tubes.
/// Closed shapes are closed; all face outwards. Y is up; round shapes turn about Y unless stated.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// N and Up must be perpendicular unit axes: Box and RoundedBox take their cross product as the
    /// face's right direction and use their absolute values to pick a half size.
    /// </summary>
    static readonly (Vector3 N, Vector3 Up)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
    ];

    /// <summary>A box with flat faces; UVs fill each face, or repeat every <paramref name="uvMetres"/> when above 0.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, float uvMetres = 0f)
    {
        var h = size * 0.5f;
        foreach (var (n, up) in Faces)
        {
            var right = Vector3.Cross(n, up);
            // The dot product with an absolute axis picks one half size: with h = (1, 2, 3) and n
            // = -X, hn is 1, hr is 3 and hu is 2.
            float hn = Vector3.Dot(Vector3.Abs(n), h), hr = Vector3.Dot(Vector3.Abs(right), h), hu = Vector3.Dot(Vector3.Abs(up), h);
            var c = center + n * hn;
            // The corners run pa, pb, pc, pd so that (pb - pa) × (pc - pa) points along n, out of
            // the box. Another order would turn the face inwards.
            var pa = c - right * hr - up * hu;
            var pb = c - right * hr + up * hu;
            var pc = c + right * hr + up * hu;
            var pd = c + right * hr - up * hu;
            if (uvMetres > 0f)
            {
                // The number of repeats across the face: a side 2 long with uvMetres 0.5 gives w =
                // 4.
                float w = 2f * hr / uvMetres, t = 2f * hu / uvMetres;
                b.AddQuad(pa, pb, pc, pd, new Vector2(0, t), Vector2.Zero, new Vector2(w, 0), new Vector2(w, t));
            }
            else b.AddQuad(pa, pb, pc, pd);
        }
    }

    /// <summary>A box with edges and corners rounded by <paramref name="radius"/> (smooth normals).</summary>
    public static void RoundedBox(MeshBuilder b, Vector3 center, Vector3 size, float radius, int segments = 3)
    {
        var h = size * 0.5f;
        // The radius may not pass half the shortest side, or inner would go negative: size (2, 1,
        // 1) with radius 0.8 is cut to 0.5, leaving inner (0.5, 0, 0). Sizes must not be negative,
        // because Math.Clamp throws when its upper limit is below its lower one.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) { Box(b, center, size); return; }
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        foreach (var (n, up) in Faces)
        {
            var right = Vector3.Cross(n, up);
            float hn = Vector3.Dot(Vector3.Abs(n), h);
            float ir = Vector3.Dot(Vector3.Abs(right), inner), iu = Vector3.Dot(Vector3.Abs(up), inner);
            var rs = Steps(ir, radius, segments);
            var us = Steps(iu, radius, segments);
            int start = b.VertexCount;
            float wr = ir + radius, wu = iu + radius;
            foreach (var su in us)
                foreach (var sr in rs)
                {
                    var p = n * hn + right * sr + up * su;
                    // q is the nearest point of the inner box, so p - q is the smooth normal and
                    // stepping radius along it lands on the rounded surface. On the flat part only
                    // the n component differs, which gives the plain face normal. At the border of
                    // the face p exceeds inner equally on two axes, so the normal is at 45° and
                    // the neighbouring face reaches the same position.
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var nn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var pos = q + nn * radius;
                    var uv = new Vector2(0.5f + sr / (2f * wr), 0.5f - su / (2f * wu));
                    b.AddVertex(center + pos, nn, uv);
                }
            int cols = rs.Count;
            for (int y = 0; y + 1 < us.Count; y++)
                for (int x = 0; x + 1 < cols; x++)
                {
                    // Rows follow us and columns follow rs, so adding cols moves one step along up
                    // and adding 1 moves one step along right.
                    int i0 = start + y * cols + x;
                    b.AddQuadFacing(i0, i0 + cols, i0 + cols + 1, i0 + 1);
                }
        }
    }

    // Face coordinates: dense where the face bends round its edges.
    static List<float> Steps(float inner, float radius, int segments)
    {
        // The tangent makes the bend turn by equal angles: with 3 segments the angles are 15°, 30°
        // and 45°, at offsets of about 0.27, 0.58 and 1 times radius. The values rise from -(inner
        // + radius) to inner + radius.
        var s = new List<float>();
        for (int k = segments; k >= 1; k--) s.Add(-(inner + radius * MathF.Tan(k / (float)segments * MathF.PI / 4f)));
        s.Add(-inner);
        // With no flat part, -inner and inner are the same place, and a second entry would only
        // add a strip of zero width.
        if (inner > 1e-5f) s.Add(inner);
        for (int k = 1; k <= segments; k++) s.Add(inner + radius * MathF.Tan(k / (float)segments * MathF.PI / 4f));
        return s;
    }

    /// <summary>A cylinder about Y centred on <paramref name="center"/>; smooth sides, flat caps.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 center, float radius, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = b.VertexCount;
        // The loop runs to segments inclusive: the last pair lies on the first, but carries u = 1
        // instead of 0, so the texture does not run backwards across the last side.
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float u = i / (float)segments;
            b.AddVertex(center + dir * radius - Vector3.UnitY * h, dir, new Vector2(u, 1));
            b.AddVertex(center + dir * radius + Vector3.UnitY * h, dir, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step added a bottom vertex and then a top one, so a0 and a0 + 1 are one edge of
            // the side and a0 + 2 and a0 + 3 the next.
            int a0 = start + i * 2;
            b.AddQuadFacing(a0, a0 + 1, a0 + 3, a0 + 2);
        }
        if (!caps) return;
        // The caps bring their own rim vertices, since the side's rim normals point outwards and
        // would shade a flat cap as if it were round.
        Disc(b, center + Vector3.UnitY * h, radius, segments, Vector3.UnitY);
        Disc(b, center - Vector3.UnitY * h, radius, segments, -Vector3.UnitY);
    }

    /// <summary>A flat disc about Y facing <paramref name="normal"/> (+Y or −Y).</summary>
    public static void Disc(MeshBuilder b, Vector3 center, float radius, int segments, Vector3 normal)
    {
        segments = Math.Max(3, segments);
        int c = b.VertexCount;
        b.AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            b.AddVertex(center + new Vector3(x, 0, z) * radius, normal, new Vector2(0.5f + 0.5f * x, 0.5f - 0.5f * z));
        }
        // A fan round the centre c. The index order is the same for both normals, so the winding
        // depends on AddTriangleFacing. The repeated last rim vertex closes the fan without a
        // modulo.
        for (int i = 0; i < segments; i++) b.AddTriangleFacing(c, c + 1 + i, c + 2 + i);
    }

    /// <summary>A cone about Y: base disc at <paramref name="baseCenter"/>, tip <paramref name="height"/> above.</summary>
    public static void Cone(MeshBuilder b, Vector3 baseCenter, float radius, float height, int segments = 16)
    {
        // Lathe turns about the Y axis through the origin, so baseCenter comes in as a translation
        // held for this block. For a positive radius and height the base and side normals are over
        // 90° apart, so the rim stays hard.
        using (b.With(Matrix4x4.CreateTranslation(baseCenter)))
            Lathe(b, [new Vector2(0, 0), new Vector2(radius, 0), new Vector2(0, height)], segments, 20f);
    }

    /// <summary>A UV sphere.</summary>
    public static void Sphere(MeshBuilder b, Vector3 center, float radius, int longitude = 24, int latitude = 12)
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        int start = b.VertexCount;
        for (int y = 0; y <= latitude; y++)
        {
            // phi runs from the +Y pole (0) to the -Y pole (π), so v = 0 is the top. The rows at
            // the poles shrink to one point but keep longitude + 1 vertices, each with its own u.
            float phi = y / (float)latitude * MathF.PI;
            for (int x = 0; x <= longitude; x++)
            {
                float th = x / (float)longitude * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(center + n * radius, n, new Vector2(x / (float)longitude, y / (float)latitude));
            }
        }
        Grid(b, start, longitude + 1, latitude + 1);
    }

    /// <summary>A torus about Y: ring radius <paramref name="major"/>, tube radius <paramref name="minor"/>.</summary>
    public static void Torus(MeshBuilder b, Vector3 center, float major, float minor, int ringSegments = 24, int tubeSegments = 12)
    {
        ringSegments = Math.Max(3, ringSegments);
        tubeSegments = Math.Max(3, tubeSegments);
        int start = b.VertexCount;
        for (int j = 0; j <= tubeSegments; j++)
        {
            float ph = j / (float)tubeSegments * MathF.Tau;
            for (int i = 0; i <= ringSegments; i++)
            {
                float th = i / (float)ringSegments * MathF.Tau;
                var radial = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                // ph = 0 is the outermost circle and ph = 180° the innermost: major 2 with minor
                // 0.5 gives radii 2.5 and 1.5.
                var n = radial * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.AddVertex(center + radial * major + n * minor, n, new Vector2(i / (float)ringSegments, j / (float)tubeSegments));
            }
        }
        Grid(b, start, ringSegments + 1, tubeSegments + 1);
    }

    /// <summary>A flat grid facing +Y of <paramref name="size"/> (x, z) split into cells; UVs repeat every <paramref name="uvMetres"/> (0: fill).</summary>
    public static void Plane(MeshBuilder b, Vector3 center, Vector2 size, int cellsX = 1, int cellsZ = 1, float uvMetres = 0f)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = b.VertexCount;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = x / (float)cellsX, fz = z / (float)cellsZ;
                var p = center + new Vector3((fx - 0.5f) * size.X, 0, (fz - 0.5f) * size.Y);
                // size.Y is the extent along z, and v falls as z grows. With size.X = 4 and
                // uvMetres = 2, u runs from 0 to 2.
                var uv = uvMetres > 0f ? new Vector2(fx * size.X / uvMetres, (1f - fz) * size.Y / uvMetres) : new Vector2(fx, 1f - fz);
                b.AddVertex(p, Vector3.UnitY, uv);
            }
        Grid(b, start, cellsX + 1, cellsZ + 1);
    }

    /// <summary>
    /// Needs the vertices stored row by row from start without gaps; cols and rows count vertices,
    /// not cells, with seam copies included. With start 10 and cols 5, the cell x = 2, y = 1 has i0
    /// = 17 and joins 17, 22, 23 and 18.
    /// </summary>
    static void Grid(MeshBuilder b, int start, int cols, int rows)
    {
        for (int y = 0; y + 1 < rows; y++)
            for (int x = 0; x + 1 < cols; x++)
            {
                int i0 = start + y * cols + x;
                b.AddQuadFacing(i0, i0 + cols, i0 + cols + 1, i0 + 1);
            }
    }

    /// <summary>
    /// Turns a profile about Y. Profile points are (radius, height), in order with the outside on the
    /// right (a closed solid goes bottom centre → rim → side → top rim → top centre). Bends sharper than
    /// <paramref name="hardAngle"/> degrees get a hard edge. Used for wheels, tyres, bottles, horns.
    /// </summary>
    public static void Lathe(MeshBuilder b, IReadOnlyList<Vector2> profile, int segments = 24, float hardAngle = 35f, float startAngle = 0f, float sweepAngle = 360f)
    {
        if (profile.Count < 2) return;
        segments = Math.Max(3, segments);
        float cosHard = MathF.Cos(hardAngle * MathUtil.Deg2Rad);
        // Segment normals in the (r, y) plane: right of the travel direction.
        int ns = profile.Count - 1;
        var segN = new Vector2[ns];
        for (int i = 0; i < ns; i++)
        {
            var d = profile[i + 1] - profile[i];
            // An upward step (0, 1) gives the normal (1, 0), away from the axis, which is why the
            // profile must run bottom to top along its outside. Running it the other way flips the
            // normals inwards.
            var n = new Vector2(d.Y, -d.X);
            // Repeated points have no direction; the fallback avoids normalizing a zero vector
            // into NaN.
            segN[i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        float total = 0f;
        var along = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++) { total += Vector2.Distance(profile[i], profile[i - 1]); along[i] = total; }
        // If the profile points all coincide there is no surface, and v below would divide by
        // zero.
        if (total <= 0f) return;
        // A sweep under 360° leaves the two cut sides open, as no faces are made there.
        float a0 = startAngle * MathUtil.Deg2Rad, sweep = sweepAngle * MathUtil.Deg2Rad;
        for (int i = 0; i < ns; i++)
        {
            // Normals at this segment's two ends: smooth with the neighbour unless the bend is hard.
            var nA = segN[i];
            // A larger dot product means a gentler bend: at 35° the limit is about 0.82, so a 30°
            // bend (0.87) shares an averaged normal while a 90° one (0) keeps its own. Each
            // segment adds its own vertices, so both cases can meet at one profile point.
            if (i > 0 && Vector2.Dot(segN[i - 1], segN[i]) >= cosHard) nA = Vector2.Normalize(segN[i - 1] + segN[i]);
            var nB = segN[i];
            if (i + 1 < ns && Vector2.Dot(segN[i + 1], segN[i]) >= cosHard) nB = Vector2.Normalize(segN[i + 1] + segN[i]);
            var pA = profile[i];
            var pB = profile[i + 1];
            // A segment lying on the axis sweeps out no area. Its length still counts in along, so
            // v leaves a gap for it.
            if (pA.X <= 1e-6f && pB.X <= 1e-6f) continue;
            int start = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float ang = a0 + s / (float)segments * sweep;
                float c = MathF.Cos(ang), sn = MathF.Sin(ang);
                float u = s / (float)segments;
                b.AddVertex(new Vector3(pA.X * c, pA.Y, pA.X * sn), new Vector3(nA.X * c, nA.Y, nA.X * sn), new Vector2(u, along[i] / total));
                b.AddVertex(new Vector3(pB.X * c, pB.Y, pB.X * sn), new Vector3(nB.X * c, nB.Y, nB.X * sn), new Vector2(u, along[i + 1] / total));
            }
            for (int s = 0; s < segments; s++)
            {
                int v = start + s * 2;
                b.AddQuadFacing(v, v + 1, v + 3, v + 2);
            }
        }
    }

    /// <summary>
    /// A prism from a 2D outline in the XY plane (any winding, simple polygon), from z = −depth/2 to
    /// +depth/2, with flat side faces and capped ends.
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> outline, float depth, bool caps = true)
    {
        int n = outline.Count;
        if (n < 3) return;
        var pts = outline.ToList();
        // The side normals below point outwards only for a counter-clockwise outline. The reversal
        // works on a copy, so the caller's list keeps its order.
        if (SignedArea(pts) < 0f) pts.Reverse();
        float hz = depth * 0.5f;
        float perimeter = 0f;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]);
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            var d = q - p;
            float len = d.Length();
            // Skips repeated points, whose normal would divide by zero. If the points all
            // coincide, this also keeps the zero perimeter from being used as a divisor.
            if (len < 1e-7f) continue;
            var n2 = new Vector2(d.Y, -d.X) / len; // outward for counter-clockwise outlines
            var nn = new Vector3(n2, 0f);
            float u0 = run / perimeter, u1 = (run + len) / perimeter;
            run += len;
            // Each side gets four vertices of its own, so its corners stay sharp rather than
            // sharing a normal with the next side.
            int s = b.VertexCount;
            b.AddVertex(new Vector3(p, -hz), nn, new Vector2(u0, 1));
            b.AddVertex(new Vector3(p, hz), nn, new Vector2(u0, 0));
            b.AddVertex(new Vector3(q, hz), nn, new Vector2(u1, 0));
            b.AddVertex(new Vector3(q, -hz), nn, new Vector2(u1, 1));
            b.AddQuadFacing(s, s + 1, s + 2, s + 3);
        }
        if (!caps) return;
        // The indices refer to pts, so one triangulation serves both ends, each shifted by its own
        // s.
        var tris = Triangulate(pts);
        var min = new Vector2(pts.Min(v => v.X), pts.Min(v => v.Y));
        var max = new Vector2(pts.Max(v => v.X), pts.Max(v => v.Y));
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        foreach (float z in new[] { -hz, hz })
        {
            // At depth 0 the sign is 0 and would give a zero normal, so +Z is used instead.
            var nn = new Vector3(0, 0, MathF.Sign(z) == 0 ? 1 : MathF.Sign(z));
            int s = b.VertexCount;
            foreach (var p in pts)
            {
                var uv = (p - min) / span;
                b.AddVertex(new Vector3(p, z), nn, new Vector2(uv.X, 1f - uv.Y));
            }
            for (int t = 0; t < tris.Count; t += 3) b.AddTriangleFacing(s + tris[t], s + tris[t + 1], s + tris[t + 2]);
        }
    }

    /// <summary>A tube of <paramref name="radius"/> along a path (pipes, handles, cables), with open or closed ends.</summary>
    public static void Tube(MeshBuilder b, IReadOnlyList<Vector3> path, float radius, int sides = 8, bool caps = true)
    {
        if (path.Count < 2) return;
        sides = Math.Max(3, sides);
        // The first two points must differ: a zero step normalizes to NaN, and later points fall
        // back on this direction.
        var t0 = Vector3.Normalize(path[1] - path[0]);
        // A path starting nearly along Y would have an almost zero cross product with UnitY, so
        // UnitX takes its place.
        var side = Vector3.Normalize(Vector3.Cross(t0, MathF.Abs(t0.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
        var prevT = t0;
        int start = b.VertexCount;
        float length = 0f;
        var firstRing = new List<Vector3>();
        var lastRing = new List<Vector3>();
        for (int i = 0; i < path.Count; i++)
        {
            if (i > 0) length += Vector3.Distance(path[i], path[i - 1]);
            // Inner points take the direction between their two neighbours, so a ring sits halfway
            // through the bend: from +X into an equal step along +Y, the middle ring faces (0.71,
            // 0.71, 0).
            var t = i == 0 ? t0 : i == path.Count - 1 ? Vector3.Normalize(path[i] - path[i - 1]) : Vector3.Normalize(path[i + 1] - path[i - 1]);
            // Happens when the two points used coincide, as when the path doubles back; the last
            // usable direction is kept.
            if (float.IsNaN(t.X)) t = prevT;
            // Carry the frame along without twisting.
            var axis = Vector3.Cross(prevT, t);
            if (axis.LengthSquared() > 1e-10f)
            {
                // Rounding can push the dot product slightly past 1, where Acos gives NaN. Turning
                // side by the same rotation that takes prevT to t keeps it perpendicular to the
                // path, so the rings line up without twist.
                float ang = MathF.Acos(Math.Clamp(Vector3.Dot(prevT, t), -1f, 1f));
                side = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), ang));
            }
            prevT = t;
            var up = Vector3.Cross(t, side);
            if (i == path.Count - 1) lastRing.Clear();
            for (int s = 0; s <= sides; s++)
            {
                float a = s / (float)sides * MathF.Tau;
                var n = side * MathF.Cos(a) + up * MathF.Sin(a);
                var pos = path[i] + n * radius;
                // v is the distance along the path, not 0..1: a path of length 3 ends at v = 3, so
                // the texture keeps its scale on longer tubes.
                b.AddVertex(pos, n, new Vector2(s / (float)sides, length));
                if (i == 0) firstRing.Add(pos);
                if (i == path.Count - 1) lastRing.Add(pos);
            }
        }
        Grid(b, start, sides + 1, path.Count);
        if (!caps) return;
        Cap(b, path[0], -t0, firstRing);
        // After the loop prevT holds the direction at the last point, which faces out of the far
        // end; the near end needs -t0.
        Cap(b, path[^1], prevT, lastRing);
    }

    /// <summary>
    /// ring must end with a copy of its first point, as Tube builds it, or the fan would miss its
    /// last triangle. The points are added again because the tube's own vertices have sideways
    /// normals.
    /// </summary>
    static void Cap(MeshBuilder b, Vector3 centre, Vector3 normal, List<Vector3> ring)
    {
        int c = b.VertexCount;
        b.AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        foreach (var p in ring) b.AddVertex(p, normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s + 1 < ring.Count; s++) b.AddTriangleFacing(c, c + 1 + s, c + 2 + s);
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon (indices into it).</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        var idx = Enumerable.Range(0, poly.Count).ToList();
        // A clockwise polygon is walked backwards, so the corner test below holds for it too. The
        // indices still refer to poly as it was given.
        if (SignedArea(poly) < 0f) idx.Reverse();
        int guard = 0;
        // Each pass cuts off one corner or stops, so n corners give n - 2 triangles: an L shape
        // with 6 corners gives 4, or 12 indices.
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var bb = poly[ib]; var c = poly[ic];
                if (Cross(bb - a, c - bb) <= 1e-12f) continue; // reflex or flat
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                // The scan starts again from the first corner, because idx has changed and corners
                // that were blocked may now be free.
                break;
            }
            if (!clipped) break; // not simple: give up on what is left
        }
        // Also handles an input of exactly three points. Fewer give an empty list, and a polygon
        // given up on above keeps only the triangles cut so far.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>
    /// Positive when b turns left from a: (1, 0) and (0, 1) give 1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Needs a, b, c counter-clockwise. Points on the border count as inside, so a corner that
    /// merely touches another point is not cut.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    /// <summary>
    /// Positive for counter-clockwise outlines, which Extrude and Triangulate use to pick the
    /// direction: the unit square from (0, 0) through (1, 0) sums to 2 and gives 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float s = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s * 0.5f;
    }

    /// <summary>A rounded rectangle outline (for extrusions), counter-clockwise.</summary>
    public static List<Vector2> RoundedRectOutline(Vector2 size, float radius, int cornerSegments = 4)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, h.Y));
        var pts = new List<Vector2>();
        // Listed counter-clockwise from the +X +Y corner, to match the quarter turn that each c
        // starts at below.
        Vector2[] centres = [new(h.X - radius, h.Y - radius), new(-h.X + radius, h.Y - radius), new(-h.X + radius, -h.Y + radius), new(h.X - radius, -h.Y + radius)];
        for (int c = 0; c < 4; c++)
        {
            for (int s = 0; s <= cornerSegments; s++)
            {
                // Corner c covers c * 90° to (c + 1) * 90°: c = 1, s = 2 of 4 gives 135°.
                float a = (c * 90f + s * 90f / Math.Max(1, cornerSegments)) * MathUtil.Deg2Rad;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                // Without a radius the points of a corner would all coincide, so one is enough and
                // the outline has 4 points instead of 4 * (cornerSegments + 1).
                if (radius <= 0f) break;
            }
        }
        return pts;
    }
}
