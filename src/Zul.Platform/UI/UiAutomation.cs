namespace Zul.Platform.UI;

/// <summary>
/// Finds UI elements by object name for scripts: where to click, and which names exist.
/// </summary>
public static class UiAutomation
{
    /// <summary>
    /// The screen rectangle (pixels, origin top-left) of the first active, interactable UI element
    /// whose object has this name, drawn topmost first; null when there is none.
    /// </summary>
    public static System.Drawing.RectangleF? Locate(string elementName)
    {
        if (string.IsNullOrEmpty(elementName) || !Engine.HasCurrent) return null;
        GameObject? fallback = null;
        foreach (var go in Elements())
        {
            if (!string.Equals(go.Name, elementName, StringComparison.Ordinal)) continue;
            if (!IsInteractable(go)) continue;
            if (go.GetComponent<Selectable>() is not null) return go.Rt().ScreenRect;
            fallback ??= go;
        }
        return fallback?.Rt().ScreenRect;
    }

    /// <summary>Names of the active, interactable UI elements, topmost canvas first, without repeats.</summary>
    public static IReadOnlyList<string> ElementNames()
    {
        if (!Engine.HasCurrent) return [];
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in Elements())
            if (IsInteractable(go) && seen.Add(go.Name)) names.Add(go.Name);
        return names;
    }

    static bool IsInteractable(GameObject go)
    {
        if (!go.ActiveInHierarchy || !CanvasGroup.AllowsInteraction(go) || BlockedByGroup(go)) return false;
        var sel = go.GetComponent<Selectable>();
        if (sel is not null) return sel.IsActiveAndEnabled && sel.IsInteractable();
        // Other elements count when something on them takes pointer events (on-screen sticks, drag areas).
        foreach (var c in go.Components)
            if (c is IEventSystemHandler && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    static bool BlockedByGroup(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g && (!g.BlocksRaycasts || g.Alpha <= 0.001f)) return true;
        return false;
    }

    /// <summary>UI objects of the drawn canvases, topmost canvas first, each in drawing order reversed (what is on top first).</summary>
    static IEnumerable<GameObject> Elements()
    {
        var ui = Engine.Current.TryGetSystem<UiSystem>();
        if (ui is null) yield break;
        var canvases = ui.Canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas)
            .Select((c, i) => (c, i)).OrderByDescending(x => x.c.SortOrder).ThenByDescending(x => x.i).Select(x => x.c).ToArray();
        foreach (var c in canvases)
        {
            var list = new List<GameObject>();
            Collect(c.GameObject, list);
            for (int i = list.Count - 1; i >= 0; i--) yield return list[i];
        }
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<RectTransform>() is not null) into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }
}
