/*
 * Holds typed values in one dictionary that reads query directly, so a write is visible at once,
 * before any flush. The three setters wrap their argument in a PreferenceValue and pass it to one
 * private method, which stores it and raises the pending flag. Flushing only lowers that flag; the
 * values stay.
 */
namespace Zul.Platform;

/// <summary>Preferences kept only in memory: the store used by tests and by a disk that refuses writes.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public bool HasPendingChanges { get; private set; }

    /// <summary>Every key and value held now (for tests and tools).</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Values => values;

    /// <summary>
    /// No conversion between kinds: after SetFloat("a", 1f), GetInt("a", 7) returns 7, though
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    /// <summary>
    /// Null becomes "" here, which is what lets GetString use v.String without a null check.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Removing an absent key changes nothing, so the flag keeps its earlier state.
        if (values.Remove(key)) HasPendingChanges = true;
    }

    public void DeleteAll()
    {
        // Unlike DeleteKey, this raises the flag even when the store was already empty.
        values.Clear();
        HasPendingChanges = true;
    }

    public void Flush() => HasPendingChanges = false;

    public void Dispose() { }

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        HasPendingChanges = true;
    }
}

/// <summary>One stored value with its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    /// <summary>
    /// Unused payload fields get fixed values, so record equality depends only on the kind and its
    /// own payload.
    /// </summary>
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}
