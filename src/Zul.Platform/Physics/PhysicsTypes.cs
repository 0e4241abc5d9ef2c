namespace Zul.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>m/s², spread over the next fixed step (mass does not matter).</summary>
    Acceleration,
    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>m/s, applied at once (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Whether the rendered pose of a body is smoothed between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Where a <see cref="CharacterMover"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Surface properties of a collider: friction, bounce and the ground type the tyres and skid marks read.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name = "material") => Name = name;

    public string Name { get; set; }

    /// <summary>Contact friction (0 ice .. 1 rubber on tarmac).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution 0..1.</summary>
    public float Bounciness { get; set; }

    /// <summary>Ground type index: 0 tarmac, 1 grass, 2 dirt ... (skid marks and dirt read it).</summary>
    public int GroundType { get; set; }

    /// <summary>How much grip a tyre has on this surface, relative to tarmac (1).</summary>
    public float TyreGrip { get; set; } = 1f;
}

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly PhysicsMaterial? Material => Collider?.Material;

    /// <summary>Ground type of the surface (its material's index, 0 when it has none).</summary>
    public readonly int GroundType => Collider?.Material?.GroundType ?? 0;

    public override readonly string ToString() => $"hit '{Collider?.Name}' at {Point} (distance {Distance:0.###}, normal {Normal})";
}

/// <summary>A set of physics layers (bit n = layer n), with optional names for layers.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string?[] names = new string?[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the given layer numbers (out-of-range numbers are skipped).</summary>
    public static int GetMask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers)
            if ((uint)l < 32) m |= 1 << l;
        return m;
    }

    /// <summary>The mask of the named layers (unknown names are skipped).</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] is { } n && string.Equals(n, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    /// <summary>Names a layer for <see cref="GetMask(string[])"/> and <see cref="NameToLayer"/>.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer < 32) names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
