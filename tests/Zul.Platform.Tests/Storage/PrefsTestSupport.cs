/*
 * Gives the storage tests a private folder, a record of the log, a second view of the database and
 * a way to skip what permissions cannot test. A test class holds one TempDir and one LogCapture
 * per test, and disposes both at its end. Db opens connections apart from the store's, so it sees
 * only what has been committed to the file. TempDir and LogCapture both set the static
 * Log.ToStderr to false and leave it so.
 */
using Microsoft.Data.Sqlite;

namespace Zul.Platform.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed (writable again first) on dispose.</summary>
sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Log.ToStderr = false;
        // The GUID keeps tests that run side by side out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zul-prefs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Prefs => System.IO.Path.Combine(Path, SqlitePreferencesStore.FileName);
    public string Backups => System.IO.Path.Combine(Path, SqlitePreferencesStore.BackupFolderName);

    /// <summary>Files (or folders) moved aside, not counting the -wal and -shm that went with them.</summary>
    public string[] CorruptEntries() =>
        Directory.GetFileSystemEntries(Path, SqlitePreferencesStore.FileName + ".corrupt-*")
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal))
            .ToArray();

    public void Dispose()
    {
        // Cleaning up must not fail a test, so I/O and access errors are swallowed and the folder
        // may stay behind.
        try
        {
            // Tests may have taken write permission from a folder, which would stop the deletion
            // of its contents. The list is complete before the first mode changes. Files need no
            // change, since on Unix deleting depends on the folder.
            if (!OperatingSystem.IsWindows())
                foreach (string d in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The log lines written on this test's thread while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Log is shared by the whole process, so lines from tests on other threads are dropped. The
    /// price is that a line the store logged from another thread would not show up here either.
    /// </summary>
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<(LogLevel Level, string Text)> lines = new();

    public LogCapture()
    {
        Log.ToStderr = false;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Errors
    {
        // Copies the matches while holding the lock, so the caller can go through them while new
        // lines arrive.
        get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); }
    }

    public IReadOnlyList<string> All
    {
        get { lock (lines) return lines.Select(l => l.Text).ToArray(); }
    }

    void OnWritten(LogLevel level, string text)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, text));
    }

    /// <summary>
    /// The static event would otherwise keep this object alive and go on filling it after the test.
    /// </summary>
    public void Dispose() => Log.Written -= OnWritten;
}

static class Db
{
    /// <summary>A connection of its own to a preferences file, as another process would have.</summary>
    public static SqliteConnection Open(string path, bool readOnly = false)
    {
        // With pooling, a disposed connection could keep its file handle open, which would get in
        // the way of moving or deleting the file and of the last close that removes the log.
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        conn.Open();
        return conn;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row. The connection stays
    /// open and belongs to the caller.
    /// </summary>
    public static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// SQLite answers "ok" for a sound file and otherwise describes a problem; a file it cannot
    /// read at all throws.
    /// </summary>
    public static string IntegrityCheck(string path)
    {
        using var conn = Open(path);
        return (string)Scalar(conn, "PRAGMA integrity_check")!;
    }

    /// <summary>
    /// The condition is SQL text placed after WHERE. The default "1" is true for each row, so
    /// Count(path) counts the whole table.
    /// </summary>
    public static long Count(string path, string where = "1")
    {
        using var conn = Open(path);
        return (long)Scalar(conn, "SELECT count(*) FROM prefs WHERE " + where)!;
    }
}

/// <summary>
/// A fact that needs file permissions to bite. Running as root, chmod 0555 does not stop
/// writes, so the test is skipped with the reason (the injected write failure still runs).
/// </summary>
sealed class NeedsPermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor lets xUnit report the test as skipped, with the reason, and
    /// never run its body.
    /// </summary>
    public NeedsPermissionsFactAttribute()
    {
        if (!PermissionsBite())
            Skip = "chmod does not stop writes for this user (running as root?); the injected write-failure tests cover this path";
    }

    /// <summary>
    /// Tries the real thing instead of asking for the user's name: it takes write permission from a
    /// folder and attempts a write. Success means permissions do not bind this user; a refusal
    /// means they do.
    /// </summary>
    static bool PermissionsBite()
    {
        if (OperatingSystem.IsWindows()) return false;
        string dir = Path.Combine(Path.GetTempPath(), "zul-perm-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllText(Path.Combine(dir, "probe"), "x");
                return false;
            }
            catch (UnauthorizedAccessException) { return true; }
            catch (IOException) { return true; }
        }
        finally
        {
            // Runs after either return, and gives write permission back first so that the probe
            // folder can be removed.
            try
            {
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
