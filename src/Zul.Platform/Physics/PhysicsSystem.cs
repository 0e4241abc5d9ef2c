namespace Zul.Platform;

/// <summary>
/// Steps the physics of the loaded scenes at the fixed step (after the components' FixedUpdate) and
/// smooths interpolated bodies between steps. Holds the settings shared by all scenes: gravity, the
/// layer collision matrix, solver quality.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    readonly List<PhysicsWorld> worlds = new();
    readonly uint[] matrix = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    Vector3 gravity = new(0f, -9.81f, 0f);

    internal readonly HashSet<PairKey> IgnoredPairs = new();

    public override int Order => 100;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!J.Finite(value) || value.Length() > 1000f) { PhysicsLog.Reject(null, "gravity", $"gravity {value} is not usable; kept {gravity}"); return; }
            gravity = value;
        }
    }

    /// <summary>Sub-steps per fixed step (more is steadier, slower). Read when a scene's world is made.</summary>
    public int SubstepCount { get; set; } = 2;

    public int SolverIterations { get; set; } = 6;

    public int RelaxationIterations { get; set; } = 2;

    /// <summary>Whether queries hit triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal IReadOnlyList<PhysicsWorld> Worlds => worlds;

    public static PhysicsSystem Current => Engine.Current.GetSystem<PhysicsSystem>();

    /// <summary>
    /// The physics world a scene's objects live in: one world for every loaded scene, so objects kept
    /// across scene loads still touch the scene they are in. Null for a scene already unloaded.
    /// </summary>
    internal static PhysicsWorld? WorldFor(Scene scene)
    {
        if (scene.IsUnloaded) return null;
        var sys = Current;
        if (sys.worlds.Count == 0 || sys.worlds[0].IsDisposed)
        {
            sys.worlds.Clear();
            sys.worlds.Add(new PhysicsWorld(sys));
        }
        return sys.worlds[0];
    }

    public bool LayersCollide(int a, int b) => (matrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => unchecked((int)matrix[layer & 31]);

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) { PhysicsLog.Reject(null, "layers", $"layers {a} and {b} must be 0..31"); return; }
        if (ignore)
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
        else
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
    }

    public override void FixedStep(float dt)
    {
        foreach (var w in worlds.ToArray())
            if (!w.IsDisposed) w.Step(dt);
    }

    public override void Animate(float dt)
    {
        var c = Engine.Clock;
        float alpha = c.FixedDeltaTime > 0 ? (float)(c.fixedAccumulator / c.FixedDeltaTime) : 1f;
        foreach (var w in worlds)
            if (!w.IsDisposed) w.Interpolate(alpha);
    }

    public override void Dispose()
    {
        foreach (var w in worlds) w.Dispose();
        worlds.Clear();
    }
}
