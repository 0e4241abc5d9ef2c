namespace Zul.Platform;

/// <summary>
/// Base of every collider shape. A collider under a <see cref="Rigidbody"/> (on its object or a child)
/// is part of that body; one without is static scenery. A trigger collider never blocks anything:
/// it reports what enters, stays in and leaves it.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    Vector3 center;
    PhysicsMaterial? material;

    internal readonly ColliderLink Link = new();

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!J.Finite(value)) { PhysicsLog.Reject(this, "center", $"centre {value} is not a finite vector; kept {center}"); return; }
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface friction, bounce and ground type; null is plain tarmac (ground type 0).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { if (ReferenceEquals(material, value)) return; material = value; ShapeChanged(); }
    }

    /// <summary>The body this collider belongs to, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Link.Body is { } b) return b.Rb;
            if (!IsActiveAndEnabled || OwnsKinematicBody) return null;
            // Not registered yet (or disabled): the body it would join.
            for (var t = Owner?.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody>() is { } r && r.IsActiveAndEnabled) return r;
            return null;
        }
    }

    /// <summary>World-space bounding box of the collider as the physics world holds it (false when it is not in the world).</summary>
    public bool GetWorldBounds(out Vector3 min, out Vector3 max) => PhysicsWorld.GetBounds(this, out min, out max);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        PhysicsWorld.RaycastCollider(this, origin, direction, maxDistance, out hit);

    public override void OnEnable()
    {
        PhysicsSystem.WorldFor(GameObject.Scene)?.ColliderUp(this);
    }

    public override void OnDisable()
    {
        Link.World?.ColliderDown(this);
    }

    /// <summary>Shape parameters changed: the world rebuilds the shape before the next step or query.</summary>
    protected void ShapeChanged() => Link.World?.MarkDirty(this);

    /// <summary>The shape in the collider's own space, with the object's world scale applied.</summary>
    internal abstract ShapeDesc GetShape(Vector3 lossyScale);

    /// <summary>A collider that moves itself (the character mover) has a kinematic body of its own.</summary>
    internal virtual bool OwnsKinematicBody => false;

    /// <summary>False to keep the collider out of contacts (it still reports triggers and is hit by queries).</summary>
    internal virtual bool CollidesWithBodies => true;
}

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>A collider's shape in plain numbers: sizes already scaled, centre in the object's unscaled local space times scale.</summary>
internal readonly struct ShapeDesc
{
    public ShapeKind Kind { get; init; }
    /// <summary>Full box size.</summary>
    public Vector3 Size { get; init; }
    public float Radius { get; init; }
    /// <summary>Capsule: total height including the caps.</summary>
    public float Height { get; init; }
    /// <summary>Capsule axis: 0 X, 1 Y, 2 Z.</summary>
    public int Axis { get; init; }
    public Mesh? Mesh { get; init; }
    public Vector3 Scale { get; init; }
}
