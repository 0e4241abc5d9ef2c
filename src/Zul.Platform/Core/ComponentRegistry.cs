/*
 * Indexes components by their exact runtime type so that queries by class or interface visit only
 * the lists whose type fits. Each list is kept in ascending InstanceId order, which Remove uses
 * for its search and FindFirst for stopping early. Queries across several lists sort or compare by
 * id to restore creation order.
 */
namespace Zul.Platform;

/// <summary>Every live component by exact type, in creation order, for the Find queries.</summary>
internal sealed class ComponentRegistry
{
    readonly Dictionary<Type, List<Component>> byType = new();

    public void Add(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
        list.Add(c); // ids only grow, so each list stays in creation order
    }

    public void Remove(Component c)
    {
        if (!byType.TryGetValue(c.GetType(), out var list)) return;
        // The binary search relies on the ascending ids; the linear Remove below covers a
        // component it does not find.
        int i = list.BinarySearch(c, IdComparer.Instance);
        if (i >= 0) list.RemoveAt(i);
        else list.Remove(c);
    }

    static bool Visible(Component c, bool includeInactive)
    {
        // includeInactive lifts only the active check: destroyed or unattached components and
        // those in scenes that are not loaded stay hidden.
        if (c.IsDestroyed) return false;
        var go = c.Owner;
        if (go is null || go.IsDestroyed || !go.Scene.IsLoaded) return false;
        return includeInactive || go.ActiveInHierarchy;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        Component? best = null;
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
            {
                // Later entries of this list have higher ids, so none can beat best. With best at
                // 12, a list starting at 15 is left at once, while a visible 9 replaces it.
                if (best is not null && c.InstanceId >= best.InstanceId) break;
                if (Visible(c, includeInactive)) { best = c; break; }
            }
        }
        return best as T;
    }

    public T[] FindAll<T>(bool includeInactive) where T : class
    {
        var found = new List<Component>();
        foreach (var (type, list) in byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (Visible(c, includeInactive)) found.Add(c);
        }
        // Lists are visited by type, so ids 2, 9 and 5 must be sorted into 2, 5, 9.
        found.Sort(IdComparer.Instance);
        var result = new T[found.Count];
        for (int i = 0; i < found.Count; i++) result[i] = (T)(object)found[i];
        return result;
    }

    /// <summary>Every live component of any type (for pause/quit notifications).</summary>
    public List<Component> All()
    {
        // The result is a fresh list, so callers can run component code that adds or removes
        // components while they walk it. Inactive components are included.
        var all = new List<Component>();
        foreach (var list in byType.Values) all.AddRange(list);
        all.Sort(IdComparer.Instance);
        return all;
    }

    public void Clear() => byType.Clear();

    sealed class IdComparer : IComparer<Component>
    {
        public static readonly IdComparer Instance = new();
        public int Compare(Component? x, Component? y) => x!.InstanceId.CompareTo(y!.InstanceId);
    }
}
