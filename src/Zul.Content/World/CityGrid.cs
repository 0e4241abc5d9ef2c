namespace Zul.Content.World;

/// <summary>An axis-aligned rectangle on the ground (x, z).</summary>
public readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) / 2f, (MinZ + MaxZ) / 2f);
    public bool IsEmpty => Width <= 1e-4f || Depth <= 1e-4f;

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    public bool Overlaps(Rect o) => MinX < o.MaxX && MaxX > o.MinX && MinZ < o.MaxZ && MaxZ > o.MinZ;

    public Rect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    public Rect Intersect(Rect o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinZ, o.MinZ), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxZ, o.MaxZ));

    public static Rect Around(Vector2 centre, float width, float depth) =>
        new(centre.X - width / 2f, centre.Y - depth / 2f, centre.X + width / 2f, centre.Y + depth / 2f);

    /// <summary>This rectangle minus another: up to four pieces that do not overlap.</summary>
    public IEnumerable<Rect> Subtract(Rect cut)
    {
        if (!Overlaps(cut)) { yield return this; yield break; }
        var c = Intersect(cut);
        if (c.MinZ > MinZ) yield return new Rect(MinX, MinZ, MaxX, c.MinZ);
        if (c.MaxZ < MaxZ) yield return new Rect(MinX, c.MaxZ, MaxX, MaxZ);
        if (c.MinX > MinX) yield return new Rect(MinX, c.MinZ, c.MinX, c.MaxZ);
        if (c.MaxX < MaxX) yield return new Rect(c.MaxX, c.MinZ, MaxX, c.MaxZ);
    }

    public static List<Rect> SubtractAll(Rect r, IEnumerable<Rect> cuts)
    {
        var pieces = new List<Rect> { r };
        foreach (var c in cuts)
        {
            var next = new List<Rect>();
            foreach (var p in pieces) next.AddRange(p.Subtract(c).Where(q => !q.IsEmpty));
            pieces = next;
        }
        return pieces;
    }
}

/// <summary>The four sides of a block, named by the direction of the road they face.</summary>
public enum Side { West, East, South, North }

/// <summary>
/// The road grid of the city: straight roads along x (at <see cref="LineZ"/>) and z (at
/// <see cref="LineX"/>) every 120 m, four-lane avenues every fourth line, two-lane streets between;
/// pavements with kerbs around every block; the beach boulevard is the southernmost avenue.
/// Road surfaces are at height 0, pavements and blocks at <see cref="Kerb"/>.
/// </summary>
public static class CityGrid
{
    public const int LinesX = 17;
    public const int LinesZ = 16;
    public const int BlocksX = LinesX - 1;
    public const int BlocksZ = LinesZ - 1;
    public const float Pitch = 120f;
    public const float X0 = -960f;
    public const float Z0 = -840f;
    public const float Sidewalk = 4f;
    /// <summary>The seafront promenade south of the beach boulevard.</summary>
    public const float Promenade = 8f;
    public const float Kerb = 0.15f;
    public const float LaneWidth = 3.5f;

    public static float LineX(int i) => X0 + Pitch * i;
    public static float LineZ(int j) => Z0 + Pitch * j;

    public static bool IsAvenueX(int i) => i % 4 == 0;
    public static bool IsAvenueZ(int j) => j % 4 == 0;

    /// <summary>Half the width of the road along line i (x = LineX(i)).</summary>
    public static float HalfWidthX(int i) => IsAvenueX(i) ? 7.5f : 4.5f;
    public static float HalfWidthZ(int j) => IsAvenueZ(j) ? 7.5f : 4.5f;

    public static int LanesX(int i) => IsAvenueX(i) ? 4 : 2;
    public static int LanesZ(int j) => IsAvenueZ(j) ? 4 : 2;

    /// <summary>A block between its four road edges (pavement included).</summary>
    public static Rect BlockOuter(int i, int j) =>
        new(LineX(i) + HalfWidthX(i), LineZ(j) + HalfWidthZ(j), LineX(i + 1) - HalfWidthX(i + 1), LineZ(j + 1) - HalfWidthZ(j + 1));

    /// <summary>A block inside its pavements.</summary>
    public static Rect BlockInterior(int i, int j) => BlockOuter(i, j).Inset(Sidewalk);

    /// <summary>The whole grid out to the far edge of the outer pavements (the promenade in the south).</summary>
    public static Rect Extent => new(
        LineX(0) - HalfWidthX(0) - Sidewalk, LineZ(0) - HalfWidthZ(0) - Promenade,
        LineX(LinesX - 1) + HalfWidthX(LinesX - 1) + Sidewalk, LineZ(LinesZ - 1) + HalfWidthZ(LinesZ - 1) + Sidewalk);

    /// <summary>Where the sand begins (the south edge of the promenade).</summary>
    public static float BeachTop => Extent.MinZ;

    /// <summary>The block containing a ground point, if any (pavement included).</summary>
    public static bool BlockAt(float x, float z, out int i, out int j)
    {
        i = (int)MathF.Floor((x - X0) / Pitch);
        j = (int)MathF.Floor((z - Z0) / Pitch);
        if (i < 0 || j < 0 || i >= BlocksX || j >= BlocksZ) return false;
        return BlockOuter(i, j).Contains(x, z);
    }
}
