/*
 * Finds by reflection which Behaviour methods a component type overrides and caches the answer per
 * type, so the runner can skip calls that would reach only the base method and can sort by
 * execution order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zul.Platform;

/// <summary>
/// Member names must match Behaviour's method names exactly, because the constructor compares them
/// as text.
/// </summary>
[Flags]
internal enum LifecycleMethods
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationQuit = 1 << 9,
    OnTriggerEnter = 1 << 10,
    OnTriggerStay = 1 << 11,
    OnTriggerExit = 1 << 12,
    OnCollisionEnter = 1 << 13,
    OnCollisionExit = 1 << 14,
}

/// <summary>Which lifecycle methods a component type overrides, and its execution order; worked out once per type.</summary>
internal sealed class LifecycleInfo
{
    static readonly ConcurrentDictionary<Type, LifecycleInfo> cache = new();

    public LifecycleMethods Methods { get; }
    public int Order { get; }

    LifecycleInfo(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        if (!typeof(Behaviour).IsAssignableFrom(type)) return;
        foreach (LifecycleMethods m in Enum.GetValues<LifecycleMethods>())
        {
            if (m == LifecycleMethods.None) continue;
            foreach (var mi in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                // The base definition must be Behaviour's, so an unrelated overload or a hiding
                // method of the same name does not count. An override inherited from an
                // intermediate class does.
                if (mi.Name != m.ToString() || mi.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
                if (mi.DeclaringType != typeof(Behaviour)) Methods |= m;
            }
        }
    }

    public bool Has(LifecycleMethods m) => (Methods & m) != 0;

    public static LifecycleInfo For(Type t) => cache.GetOrAdd(t, static t => new LifecycleInfo(t));
}
