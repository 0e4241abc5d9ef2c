namespace Zul.Platform;

/// <summary>What a collision message carries: the other collider and the speed at which they met.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 ContactPoint { get; init; }
    public Vector3 ContactNormal { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
