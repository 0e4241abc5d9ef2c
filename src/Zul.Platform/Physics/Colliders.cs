/*
 * Keeps the unscaled parameters of the concrete collider shapes and turns them into a ShapeDesc
 * when asked. A size setter passes the new value through PhysicsLog, returns early if the result
 * equals the stored one, and otherwise stores it before ShapeChanged marks the collider dirty in
 * its world. GetShape combines the stored numbers with the world scale it is given and never
 * writes back, so repeated calls do not compound the scale.
 */
namespace Zul.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            var v = PhysicsLog.Size(this, "size", value, size);
            if (v == size) return;
            size = v;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Absolute scale keeps a mirrored object's box positive: size (1, 2, 3) at scale (-2, 1, 1)
    /// becomes (2, 2, 3) before clamping. Scale itself keeps its signs.
    /// </summary>
    internal override ShapeDesc GetShape(Vector3 s) => new()
    {
        Kind = ShapeKind.Box,
        Size = PhysicsLog.ClampSize(new Vector3(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y), size.Z * MathF.Abs(s.Z))),
        Scale = s,
    };
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            var v = PhysicsLog.Length(this, "radius", value, radius);
            if (v == radius) return;
            radius = v;
            ShapeChanged();
        }
    }

    internal override ShapeDesc GetShape(Vector3 s)
    {
        // A sphere cannot stretch, so the largest absolute axis wins: radius 0.5 at scale (1, -3,
        // 2) gives 1.5.
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new() { Kind = ShapeKind.Sphere, Radius = PhysicsLog.ClampLength(radius * k), Scale = s };
    }
}

/// <summary>A capsule along an axis (0 X, 1 Y, 2 Z) with <see cref="Height"/> measured over the caps.</summary>
public class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            var v = PhysicsLog.Length(this, "radius", value, radius);
            if (v == radius) return;
            radius = v;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            var v = PhysicsLog.Length(this, "height", value, height);
            if (v == height) return;
            height = v;
            ShapeChanged();
        }
    }

    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            // Rejecting other values here lets the default arms in GetShape stand for Y alone.
            if (value is < 0 or > 2) { PhysicsLog.Reject(this, "direction", $"capsule direction {value} is not 0, 1 or 2; kept {direction}"); return; }
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    internal override ShapeDesc GetShape(Vector3 s)
    {
        s = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = PhysicsLog.ClampLength(radius * across);
        // The height may not drop below the two caps. With the defaults and scale (3, 1, 1), r is
        // 1.5, so height 2 is raised to 3 and the capsule becomes a sphere.
        float h = MathF.Max(height * along, 2f * r);
        return new() { Kind = ShapeKind.Capsule, Radius = r, Height = h, Axis = direction, Scale = s };
    }
}

/// <summary>Static triangle-mesh scenery. It never moves with a body: under a Rigidbody it stays static.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    int meshVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            // The same mesh counts as a change once its Version has moved on, so assign it again
            // after editing it in place.
            if (ReferenceEquals(mesh, value) && (value is null || value.Version == meshVersion)) return;
            mesh = value;
            meshVersion = value?.Version ?? -1;
            ShapeChanged();
        }
    }

    internal override ShapeDesc GetShape(Vector3 s) => new() { Kind = ShapeKind.Mesh, Mesh = mesh, Scale = s };
}
