/*
 * Bridges the engine and Jitter2: J copies vectors and quaternions component by component, and the
 * shape classes add an owning Collider to the library's shapes. Code that holds a library shape
 * can cast it to IColliderShape to get back to its collider.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zul.Platform;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The squared length must exceed 1e-12 (length 1e-6), because a near-zero quaternion has no
    /// usable direction to normalise. Unit length is not required.
    /// </summary>
    public static bool Finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}

/// <summary>A physics shape that knows which collider it was made for.</summary>
internal interface IColliderShape
{
    /// <summary>
    /// An interface because the implementing shapes derive from different library classes.
    /// </summary>
    Collider Owner { get; }
}

internal sealed class ColliderBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The library's length excludes the caps, unlike ShapeDesc.Height: height 2 with radius 0.5 means
/// length 1.
/// </summary>
internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Covers the single triangle at index, so a mesh collider needs one per triangle, sharing an
/// owner.
/// </summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A shape placed off the body's centre of mass or turned relative to it.</summary>
internal sealed class ColliderOffset(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    /// <summary>
    /// Held on the wrapper itself, so finding the collider needs no look at the inner shape.
    /// </summary>
    public Collider Owner { get; } = owner;
}
