namespace Zul.Platform;

/// <summary>The kind of value stored under a preference key. A read of another kind yields its default.</summary>
public enum PreferenceKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// The engine's key-value preferences store: the game's save format.
/// Reads come from memory; writes are kept until <see cref="Flush"/>.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>True when a write or delete has not been flushed yet.</summary>
    bool HasPendingChanges { get; }

    /// <summary>Writes every pending change in one transaction. Never throws.</summary>
    void Flush();
}
