/*
 * Holds a scene object's state and answers component lookups on it and on the tree around it. The
 * constructors make the object a root of the scene that receives new objects, and AddComponent
 * attaches, lists and registers a component before LifecycleRunner may call into it. Changing the
 * active flag also goes through that runner, which recomputes the cached activity of the subtree
 * and writes it back here. Lookups read the component list directly and pass over components
 * already marked destroyed.
 */
namespace Zul.Platform;

/// <summary>A scene object: a name, tag, physics layer, activation state, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    bool activeSelf = true;
    /// <summary>
    /// Cached: true when this object's own flag and those of its ancestors are on. The runner
    /// rewrites it after SetActive, so an object switched on under an inactive parent stays false
    /// here.
    /// </summary>
    internal bool activeInHierarchy;
    int layer;
    string tag = "Untagged";

    /// <summary>Creates an object as a root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        var engine = Engine.Current;
        Engine = engine;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform does not pass through AddComponentInstance, so it is listed and registered
        // by hand; it comes first in the list.
        components.Add(Transform);
        Scene = engine.Scenes.CreationTarget;
        Scene.AddRoot(this);
        // A new object is a root, so its own flag alone decides its activity.
        activeInHierarchy = activeSelf;
        engine.Registry.Add(Transform);
        engine.NoteCreated(this);
    }

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal Engine Engine { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (roots and children alike).</summary>
    public Scene Scene { get; internal set; }

    public string Tag
    {
        get => tag;
        set => tag = value ?? "Untagged";
    }

    /// <summary>
    /// Case-sensitive; null gives false, since the tag itself is never null.
    /// </summary>
    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (layer == value) return;
            int old = layer;
            layer = value;
            // The field has already changed, so a handler reads the new layer from the object and
            // gets the old one as the argument.
            LayerChanged?.Invoke(this, old);
        }
    }

    /// <summary>Raised after <see cref="Layer"/> changes (the physics world re-filters the body).</summary>
    internal event Action<GameObject, int>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// This is the live list, not a copy: adding or removing a component while enumerating it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("an object has exactly one transform");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The lifecycle step comes last because it may run Awake and OnEnable at once, and those can
    /// already look the component up. During a build, or in a scene not yet loaded, these calls
    /// wait.
    /// </summary>
    Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this);
        components.Add(c);
        Engine.Registry.Add(c);
        Engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Takes the first match in the order of adding; T may be an interface. Destroyed components
    /// are skipped because they stay listed while their object is torn down.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first: this object first, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes its whole subtree inactive, so the search can stop here without
        // looking at the children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // The search begins at this object. An inactive one is passed over rather than ending the
        // walk, since its ancestors may still be active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Path from the root, for log lines ("Car/Wheels/FL").</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Add(t.GameObject.Name);
            // Names were gathered leaf first (FL, Wheels, Car), so the list is turned round before
            // joining.
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    /// <summary>
    /// Only unlists the component; the runner's DestroyComponent has done the teardown before
    /// calling this.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);
}
