namespace Zul.Platform.UI;

/// <summary>
/// Axes and buttons written by the on-screen controls (stick, buttons, wheel, pedals) and read by the
/// named inputs. Several controls may write one axis: each keeps its own share and the axis is their
/// sum, limited to -1..1. Main thread only.
/// </summary>
public static class VirtualInput
{
    static readonly Dictionary<string, float> plain = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Dictionary<object, float>> shares = new(StringComparer.Ordinal);
    static readonly Dictionary<string, HashSet<object>> buttons = new(StringComparer.Ordinal);
    static readonly object Anonymous = new();

    /// <summary>Sets an axis (-1..1). With a <paramref name="source"/>, sets that control's share of it.</summary>
    public static void SetAxis(string name, float value, object? source = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(value)) value = 0f;
        value = Math.Clamp(value, -1f, 1f);
        if (source is null) { plain[name] = value; return; }
        if (!shares.TryGetValue(name, out var s)) shares[name] = s = new Dictionary<object, float>(ReferenceEqualityComparer.Instance);
        if (value == 0f) s.Remove(source); else s[source] = value;
    }

    public static float GetAxis(string name)
    {
        float v = plain.TryGetValue(name, out var p) ? p : 0f;
        if (shares.TryGetValue(name, out var s))
            foreach (var x in s.Values) v += x;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Holds or releases a button. With a <paramref name="source"/>, the button is held while any source holds it.</summary>
    public static void SetButton(string name, bool held, object? source = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        source ??= Anonymous;
        if (!buttons.TryGetValue(name, out var set)) buttons[name] = set = new HashSet<object>(ReferenceEqualityComparer.Instance);
        if (held) set.Add(source); else set.Remove(source);
    }

    public static bool GetButton(string name) => buttons.TryGetValue(name, out var set) && set.Count > 0;

    /// <summary>Names that have been written (the input module maps them onto the named axes).</summary>
    public static IEnumerable<string> AxisNames => plain.Keys.Concat(shares.Keys).Distinct();
    public static IEnumerable<string> ButtonNames => buttons.Keys;

    /// <summary>Releases everything (a scene change, a pause).</summary>
    public static void Clear()
    {
        plain.Clear();
        shares.Clear();
        buttons.Clear();
    }

    /// <summary>Forgets what one control wrote (it was disabled or destroyed).</summary>
    public static void Release(object source)
    {
        foreach (var s in shares.Values) s.Remove(source);
        foreach (var b in buttons.Values) b.Remove(source);
    }
}
