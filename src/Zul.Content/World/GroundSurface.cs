namespace Zul.Content.World;

/// <summary>
/// Marks ground whose surface is not tarmac: the ground type the skid marks read (0 tarmac, 1 grass,
/// 2 dirt). The dirt road and the construction site carry type 2; their colliders use it too.
/// </summary>
public sealed class GroundSurface : Component
{
    public const int Dirt = 2;

    public int GroundType;
}
