namespace Zul.Content.World;

/// <summary>
/// A trigger volume of the map: a box of <see cref="Size"/> centred on its object, and what it is for.
/// The zone components of the game (shop, fuel, gate, water, easter-egg zones) go on the same object.
/// </summary>
public sealed class MapZone : Component
{
    public Vector3 Size = Vector3.One;
    public MapZoneRole Role;

    /// <summary>True when a world point lies inside the box (the zone turns with its object).</summary>
    public bool Contains(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var h = Size / 2f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
