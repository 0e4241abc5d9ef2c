namespace Zul.Platform;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed object stays
/// a valid C# reference; <see cref="EngineObjectExtensions.IsAlive"/> is how callers test it.
/// </summary>
public abstract class EngineObject
{
    static long nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique, increasing with creation; used to order queries by creation.</summary>
    public long InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been torn down at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";

    // The familiar static helpers, reachable from any component or object.

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Engine.Current.Destroy(obj, delay);

    /// <summary>Destroys at once, with OnDisable/OnDestroy called now. For engine and test use.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);

    /// <summary>Builds a copy of a template, as a root of the active scene or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(template, parent, worldPositionStays);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Engine.Current.Instantiate(template, parent, worldPositionStays: true, position, rotation);
        return go;
    }

    /// <summary>Keeps a root object (and its hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Engine.Current.Scenes.DontDestroyOnLoad(obj);

    /// <summary>First component of type T, in creation order, on an object active in a loaded scene.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Registry.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T on active objects of the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Registry.FindAll<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: the test every cached scene reference goes through.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
