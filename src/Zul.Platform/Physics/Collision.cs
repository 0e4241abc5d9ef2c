namespace Zul.Platform;

/// <summary>What a collision message carries: the other collider and the speed at which they met.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }

    /// <summary>Velocity of the receiving body relative to the other, at the contact, just before they met.</summary>
    public Vector3 RelativeVelocity { get; init; }

    public Vector3 ContactPoint { get; init; }

    /// <summary>Contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 ContactNormal { get; init; }

    public float RelativeSpeed => RelativeVelocity.Length();

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
