namespace Zul.Content.World;

/// <summary>
/// A place of the map built on part of a block: its lot starts at the inner edge of the pavement on
/// the <see cref="Facing"/> side. Local coordinates: x along the street (to the right when looking
/// into the block), z into the block (0 at the pavement's inner edge; the pavement is z -4..0).
/// A <see cref="Flush"/> lot lies at road level and the pavement in front of it is lowered, so cars drive in.
/// </summary>
public sealed record MapPlace(string Name, int BlockI, int BlockJ, Side Facing, float LotWidth, float LotDepth, bool Flush, float Offset = 0f, float DrivewayWidth = 0f)
{
    /// <summary>World yaw (degrees) of the local frame: local +z points into the block.</summary>
    public float Yaw => Facing switch { Side.West => 90f, Side.East => 270f, Side.South => 0f, _ => 180f };

    /// <summary>World position of the local origin (ground height of the lot).</summary>
    public Vector3 Origin
    {
        get
        {
            var r = CityGrid.BlockInterior(BlockI, BlockJ);
            var c = r.Center;
            float y = Flush ? 0f : CityGrid.Kerb;
            return Facing switch
            {
                Side.West => new Vector3(r.MinX, y, c.Y),
                Side.East => new Vector3(r.MaxX, y, c.Y),
                Side.South => new Vector3(c.X, y, r.MinZ),
                _ => new Vector3(c.X, y, r.MaxZ),
            };
        }
    }

    public Matrix4x4 Frame => Matrix4x4.CreateRotationY(Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(Origin);

    /// <summary>A local point in world space; <paramref name="y"/> is the height above the lot.</summary>
    public Vector3 World(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), Frame);

    /// <summary>A local rectangle in world space.</summary>
    public Rect WorldRect(float minX, float minZ, float maxX, float maxZ)
    {
        var a = World(minX, 0, minZ);
        var b = World(maxX, 0, maxZ);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
    }

    /// <summary>The lot in world space.</summary>
    public Rect Lot => WorldRect(Offset - LotWidth / 2f, 0f, Offset + LotWidth / 2f, LotDepth);

    /// <summary>The lowered stretch of pavement in front of a flush lot (world), else empty.</summary>
    public Rect Driveway
    {
        get
        {
            if (!Flush) return default;
            float w = DrivewayWidth > 0f ? DrivewayWidth : LotWidth;
            return WorldRect(Offset - w / 2f, -CityGrid.Sidewalk, Offset + w / 2f, 0f);
        }
    }
}
