using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zul.Platform;

/// <summary>
/// The preferences on disk: <c>prefs.sqlite</c> in the data folder. Every read comes from an
/// in-memory map loaded at open; writes are kept in memory and a pending set until
/// <see cref="Flush"/>, which writes them all in one transaction. A damaged file is moved aside
/// and the newest sound backup restored; a disk that refuses writes is logged once and the store
/// carries on in memory.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.sqlite";
    public const string BackupFolderName = "backups";
    public const int BackupsKept = 3;

    /// <summary>"ZulP" in the file header, so a foreign database is never taken for ours.</summary>
    internal const int ApplicationId = 0x5A756C50;

    const string TimeFormat = "yyyyMMdd'T'HHmmssfff";
    const string BackupPrefix = "prefs-";
    const string BackupSuffix = ".sqlite";

    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    // Key -> new value, or null for a deletion. Applied in one transaction by Flush.
    readonly Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    bool pendingDeleteAll;

    SqliteConnection? connection;
    SqliteCommand? upsert, delete, deleteAll;
    SqliteParameter? pKey, pKind, pInt, pFloat, pString, pDeleteKey;
    bool disposed;

    SqlitePreferencesStore(string dataDir)
    {
        DataDir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
    }

    /// <summary>The folder that holds the file and its backups.</summary>
    public string DataDir { get; }

    /// <summary>Full path of <c>prefs.sqlite</c>.</summary>
    public string FilePath { get; }

    /// <summary>True once the disk has been given up on (or never opened): values live in memory only.</summary>
    public bool IsMemoryOnly => connection is null;

    public bool HasPendingChanges => pendingDeleteAll || pending.Count > 0;

    /// <summary>
    /// For tests: when set, the next flushes fail with this exception after their writes and before
    /// the commit, the way a full disk fails (SQLITE_FULL) or an I/O error surfaces.
    /// </summary>
    internal Exception? InjectedWriteFailure { get; set; }

    /// <summary>For tests: the long-lived connection, null when in memory only.</summary>
    internal SqliteConnection? Connection => connection;

    // ---------------------------------------------------------------- reads and writes

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) pending[key] = null;
    }

    public void DeleteAll()
    {
        values.Clear();
        pending.Clear();
        pendingDeleteAll = true;
    }

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        pending[key] = value;
    }

    /// <summary>Writes every pending change in one transaction. Never throws.</summary>
    public void Flush()
    {
        if (!HasPendingChanges) return;
        if (connection is null)
        {
            ClearPending();
            return;
        }

        SqliteTransaction? tx = null;
        try
        {
            tx = connection.BeginTransaction();
            upsert!.Transaction = tx;
            delete!.Transaction = tx;
            deleteAll!.Transaction = tx;

            if (pendingDeleteAll) deleteAll.ExecuteNonQuery();
            foreach (var (key, change) in pending)
            {
                if (change is { } v)
                {
                    pKey!.Value = key;
                    pKind!.Value = (int)v.Kind;
                    switch (v.Kind)
                    {
                        case PreferenceKind.Int:
                            pInt!.Value = v.Int;
                            pFloat!.Value = DBNull.Value;
                            pString!.Value = DBNull.Value;
                            break;
                        case PreferenceKind.Float:
                            // The bits are what is read back (REAL turns NaN into NULL); the REAL
                            // copy is there for anyone looking at the file with a tool.
                            pInt!.Value = BitConverter.SingleToInt32Bits(v.Float);
                            pFloat!.Value = float.IsNaN(v.Float) ? DBNull.Value : (double)v.Float;
                            pString!.Value = DBNull.Value;
                            break;
                        default:
                            pInt!.Value = DBNull.Value;
                            pFloat!.Value = DBNull.Value;
                            pString!.Value = v.String ?? "";
                            break;
                    }
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    pDeleteKey!.Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            if (InjectedWriteFailure is { } failure) throw failure;
            tx.Commit();
            ClearPending();
        }
        catch (Exception e)
        {
            try { tx?.Rollback(); }
            catch (Exception) { /* the connection is being given up anyway */ }
            GiveUpDisk($"preferences could not be saved to {FilePath} ({Describe(e)}); keeping them in memory from now on");
        }
        finally
        {
            tx?.Dispose();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        CloseConnection();
    }

    void ClearPending()
    {
        pending.Clear();
        pendingDeleteAll = false;
    }

    /// <summary>One error for the whole run; after it the values stay in memory and nothing more is written.</summary>
    void GiveUpDisk(string message)
    {
        Log.Error(message);
        CloseConnection();
        ClearPending();
    }

    void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        try { connection?.Dispose(); }
        catch (Exception) { /* closing a connection to a failing disk may fail too; it is gone either way */ }
        connection = null;
    }

    // ---------------------------------------------------------------- opening and recovery

    /// <summary>
    /// Opens the preferences in <paramref name="dataDir"/>, repairing what it finds there.
    /// Never throws: at worst the store starts empty, in memory only, and says so in the log.
    /// </summary>
    public static SqlitePreferencesStore Open(string dataDir)
    {
        SqlitePreferencesStore store;
        try
        {
            store = new SqlitePreferencesStore(Path.GetFullPath(dataDir));
        }
        catch (Exception e)
        {
            Log.Error($"preferences folder \"{dataDir}\" is not usable ({Describe(e)}); keeping preferences in memory only");
            return new SqlitePreferencesStore(dataDir ?? "");
        }

        try
        {
            store.OpenOrRecover();
        }
        catch (Exception e)
        {
            store.CloseConnection();
            store.values.Clear();
            Log.Error($"preferences could not be opened in {store.DataDir} ({Describe(e)}); keeping them in memory only");
        }
        return store;
    }

    enum Verdict { Sound, Damaged, Unusable }

    readonly record struct Probe(Verdict Verdict, string Reason);

    void OpenOrRecover()
    {
        try
        {
            Directory.CreateDirectory(DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences folder {DataDir} cannot be created ({e.Message}); keeping preferences in memory only");
            return;
        }

        if (Directory.Exists(FilePath))
        {
            // A folder where the file belongs: move it out of the way like any damaged file.
            RecoverDamaged("it is a folder, not a file");
            return;
        }

        bool existed = File.Exists(FilePath);
        var probe = existed && new FileInfo(FilePath).Length == 0
            // A new file is renamed into place complete, so a zero-length one has lost its
            // contents: a backup beats defaults.
            ? new Probe(Verdict.Damaged, "the file is empty")
            : TryOpenConnection();

        switch (probe.Verdict)
        {
            case Verdict.Sound:
                if (existed) KeepBackup();
                return;
            case Verdict.Damaged:
                RecoverDamaged(probe.Reason);
                return;
            default:
                Log.Error($"preferences file {FilePath} cannot be written ({probe.Reason}); keeping preferences in memory only");
                if (existed) TryLoadSnapshot(FilePath, values);
                return;
        }
    }

    /// <summary>Opens the file, checks it and loads every value. On failure nothing stays open.</summary>
    Probe TryOpenConnection()
    {
        SqliteConnection? conn = null;
        try
        {
            if (!File.Exists(FilePath)) CreateFile();

            int? fileIdentity = ReadIdentityFromFile(FilePath);
            conn = OpenRaw(FilePath, readOnly: false);
            // Until the file has passed its checks, closing must not fold the -wal into it: a
            // file that goes aside goes as it was found, log included.
            CheckpointOnClose(conn, false);

            if (Unsoundness(conn, fileIdentity) is { } why) return Fail(new Probe(Verdict.Damaged, why));
            if (!HasPrefsTable(conn))
                Execute(conn, "CREATE TABLE prefs(" + Columns + ") WITHOUT ROWID");

            // synchronous=NORMAL: in WAL mode a commit is complete once its frames are in the log
            // file, so a killed process (the crash that matters for a game) never loses a flushed
            // frame and never corrupts the file. Only a power cut or OS crash can roll back to the
            // last checkpoint, still consistent. FULL would add an fsync to every frame's flush on
            // the main thread, which costs milliseconds on ordinary disks.
            string mode = Scalar(conn, "PRAGMA journal_mode=WAL")?.ToString() ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                return Fail(new Probe(Verdict.Unusable, $"the journal cannot be kept (mode \"{mode}\")"));
            Execute(conn, "PRAGMA synchronous=NORMAL");
            CheckpointOnClose(conn, true);

            values.Clear();
            LoadValues(conn, values);
            connection = conn;
            PrepareCommands();
            return new Probe(Verdict.Sound, "");
        }
        catch (Exception e)
        {
            values.Clear();
            return Fail(new Probe(IsDamage(e) ? Verdict.Damaged : Verdict.Unusable, Describe(e)));
        }

        Probe Fail(Probe p)
        {
            if (connection is not null) CloseConnection();
            else conn?.Dispose();
            return p;
        }
    }

    const string Columns = "key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT";

    /// <summary>
    /// Makes a new, empty preferences file. It is built under another name and renamed into
    /// place, so prefs.sqlite never exists half made; its identity and table are written before
    /// it switches to WAL, so they sit in the file itself and not only in its log.
    /// </summary>
    void CreateFile()
    {
        // Logs without their file belong to nothing we could read; left there, SQLite would replay them into the new one.
        string temp = FilePath + ".new";
        foreach (string path in new[] { FilePath, temp })
            foreach (string leftover in new[] { path + "-journal", path + "-wal", path + "-shm" })
                DeleteFileQuietly(leftover);
        DeleteFileQuietly(temp);
        using (var conn = OpenRaw(temp, readOnly: false))
        {
            Execute(conn,
                "BEGIN; " +
                $"PRAGMA application_id={ApplicationId}; " +
                $"PRAGMA user_version={Random.Shared.Next(1, int.MaxValue)}; " +
                "CREATE TABLE prefs(" + Columns + ") WITHOUT ROWID; " +
                "COMMIT;");
            Execute(conn, "PRAGMA journal_mode=WAL");
        }
        File.Move(temp, FilePath);
    }

    /// <summary>Why an open database is not a sound preferences file of ours; null when it is.</summary>
    static string? Unsoundness(SqliteConnection conn, int? fileIdentity)
    {
        string check = QuickCheck(conn);
        if (check != "ok") return "quick_check: " + check;
        if (!LooksLikeOurs(conn, out string why)) return why;

        // The identity is never changed after creation, so the file's header and what SQLite
        // reads through the -wal agree, unless the -wal is another database's (SQLite replays
        // any well-formed log it finds beside the file).
        int identity = Convert.ToInt32(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (fileIdentity is { } raw && raw != identity) return "its -wal belongs to another database";
        return null;
    }

    /// <summary>The user_version field of the file's own header (not through the log); null when there is no readable header.</summary>
    static int? ReadIdentityFromFile(string path)
    {
        if (!File.Exists(path)) return null;
        Span<byte> header = stackalloc byte[100];
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (fs.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        }
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8)) return null;
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.Slice(60, 4));
    }

    void PrepareCommands()
    {
        var conn = connection!;
        upsert = conn.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ($key, $kind, $i, $f, $s) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, " +
            "fvalue = excluded.fvalue, svalue = excluded.svalue";
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pFloat = upsert.Parameters.Add("$f", SqliteType.Real);
        pString = upsert.Parameters.Add("$s", SqliteType.Text);
        pKey.Value = ""; pKind.Value = 0; pInt.Value = 0; pFloat.Value = 0.0; pString.Value = "";
        upsert.Prepare();

        delete = conn.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        pDeleteKey.Value = "";
        delete.Prepare();

        deleteAll = conn.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
        deleteAll.Prepare();
    }

    /// <summary>Moves the damaged file (and its log files) aside, then restores the newest sound backup.</summary>
    void RecoverDamaged(string reason)
    {
        string aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception e)
        {
            Log.Error($"preferences file {FilePath} is damaged ({reason}) and cannot be moved aside ({Describe(e)}); keeping preferences in memory only");
            string? backup = NewestSoundBackup(values);
            Log.Warning(backup is null
                ? $"no sound preferences backup in {DataDir}; starting with defaults"
                : $"preferences in {DataDir} taken from backup {backup} (in memory only)");
            return;
        }

        Log.Error($"preferences file {FilePath} is damaged ({reason}); moved aside to {Path.GetFileName(aside)}");

        string? restored = RestoreNewestBackup();
        var probe = TryOpenConnection();
        if (probe.Verdict != Verdict.Sound)
        {
            Log.Error($"preferences file {FilePath} cannot be reopened ({probe.Reason}); keeping preferences in memory only");
            return;
        }
        Log.Warning(restored is null
            ? $"no sound preferences backup in {DataDir}; starting with defaults"
            : $"preferences in {DataDir} restored from backup {restored}");
    }

    /// <summary>Renames the file or folder to prefs.sqlite.corrupt-&lt;UTC time&gt;, with its -wal and -shm beside it.</summary>
    string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString(TimeFormat, CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";

        if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
        else File.Move(FilePath, aside);

        // The log files go with it: a stale log left beside a fresh file would be replayed into it.
        foreach (string ext in new[] { "-wal", "-shm", "-journal" })
        {
            string side = FilePath + ext;
            if (File.Exists(side)) File.Move(side, aside + ext);
            else if (Directory.Exists(side)) Directory.Move(side, aside + ext);
        }
        return aside;
    }

    /// <summary>Copies the newest backup that passes quick_check into place; null when there is none.</summary>
    string? RestoreNewestBackup()
    {
        string temp = FilePath + ".restoring";
        foreach (string backup in ListBackups())
        {
            try
            {
                DeleteFileQuietly(temp);
                File.Copy(backup, temp);
                if (!IsSound(temp)) continue;
                File.Move(temp, FilePath);
                return Path.GetFileName(backup);
            }
            catch (Exception e)
            {
                Log.Warning($"preferences backup {Path.GetFileName(backup)} cannot be restored ({Describe(e)})");
            }
            finally
            {
                DeleteFileQuietly(temp);
            }
        }
        return null;
    }

    /// <summary>Loads the newest sound backup into <paramref name="into"/> without touching the data folder.</summary>
    string? NewestSoundBackup(Dictionary<string, PreferenceValue> into)
    {
        foreach (string backup in ListBackups())
            if (TryLoadSnapshot(backup, into)) return Path.GetFileName(backup);
        return null;
    }

    /// <summary>
    /// Reads a database that may sit in a folder we cannot write, by copying it (and its log)
    /// to a temporary folder first. Leaves <paramref name="into"/> empty when it cannot.
    /// </summary>
    static bool TryLoadSnapshot(string path, Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        string temp = Path.Combine(Path.GetTempPath(), "zul-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            string copy = Path.Combine(temp, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            int? identity = ReadIdentityFromFile(copy);
            using var conn = OpenRaw(copy, readOnly: false);
            if (Unsoundness(conn, identity) is not null) return false;
            if (HasPrefsTable(conn)) LoadValues(conn, into);
            return true;
        }
        catch (Exception)
        {
            into.Clear();
            return false;
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); }
            catch (Exception) { /* a temp folder left behind is harmless */ }
        }
    }

    /// <summary>Backs up the sound file into backups/, keeping the newest three.</summary>
    void KeepBackup()
    {
        string dir = Path.Combine(DataDir, BackupFolderName);
        try
        {
            Directory.CreateDirectory(dir);
            foreach (string stale in Directory.GetFiles(dir, BackupPrefix + "*" + BackupSuffix + ".tmp*"))
                DeleteFileQuietly(stale);

            // Never older than the newest one there, so the new backup is the one kept even if the clock went back.
            var time = DateTime.UtcNow;
            var existing = ListBackups();
            if (existing.Count > 0 && TryParseBackupTime(existing[0], out var newest) && newest >= time)
                time = newest.AddMilliseconds(1);
            string target;
            while (File.Exists(target = Path.Combine(dir, BackupPrefix + time.ToString(TimeFormat, CultureInfo.InvariantCulture) + BackupSuffix)))
                time = time.AddMilliseconds(1);

            // Written under a temporary name and renamed when complete, so a kill mid-copy leaves no half backup.
            string temp = target + ".tmp";
            using (var dest = OpenRaw(temp, readOnly: false))
            {
                connection!.BackupDatabase(dest);
                Execute(dest, "PRAGMA journal_mode=DELETE");
            }
            File.Move(temp, target);

            var all = ListBackups();
            for (int i = BackupsKept; i < all.Count; i++) File.Delete(all[i]);
        }
        catch (Exception e)
        {
            Log.Warning($"preferences backup in {dir} failed ({Describe(e)})");
        }
    }

    /// <summary>The backups on disk, newest first.</summary>
    internal List<string> ListBackups()
    {
        string dir = Path.Combine(DataDir, BackupFolderName);
        var found = new List<(DateTime Time, string Path)>();
        try
        {
            if (!Directory.Exists(dir)) return new List<string>();
            foreach (string file in Directory.GetFiles(dir, BackupPrefix + "*" + BackupSuffix))
                if (TryParseBackupTime(file, out var t)) found.Add((t, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
        found.Sort((a, b) => b.Time.CompareTo(a.Time));
        return found.ConvertAll(f => f.Path);
    }

    static bool TryParseBackupTime(string path, out DateTime time)
    {
        string name = Path.GetFileName(path);
        time = default;
        if (!name.StartsWith(BackupPrefix, StringComparison.Ordinal) || !name.EndsWith(BackupSuffix, StringComparison.Ordinal))
            return false;
        string stamp = name[BackupPrefix.Length..^BackupSuffix.Length];
        return DateTime.TryParseExact(stamp, TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);
    }

    // ---------------------------------------------------------------- SQLite helpers

    static SqliteConnection OpenRaw(string path, bool readOnly)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        var conn = new SqliteConnection(cs.ToString());
        try
        {
            conn.Open();
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    static void CheckpointOnClose(SqliteConnection conn, bool on)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(conn.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException($"sqlite3_db_config failed ({rc})", rc);
    }

    static bool IsSound(string path)
    {
        try
        {
            int? identity = ReadIdentityFromFile(path);
            using var conn = OpenRaw(path, readOnly: false);
            return Unsoundness(conn, identity) is null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static string QuickCheck(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? reader.GetString(0) : "no answer";
    }

    /// <summary>
    /// Sound but not ours (another program's database, or a stale log of one replayed over ours)
    /// counts as damaged: an empty file or our one table, nothing else.
    /// </summary>
    static bool LooksLikeOurs(SqliteConnection conn, out string why)
    {
        long appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (appId != 0 && appId != ApplicationId)
        {
            why = $"another program's database (application_id {appId})";
            return false;
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE name NOT LIKE 'sqlite_%'";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                if (name != "prefs")
                {
                    why = $"unexpected table \"{name}\"";
                    return false;
                }
            }
        }
        if (HasPrefsTable(conn))
        {
            var columns = new List<string>();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
            if (string.Join(",", columns) != "key,kind,ivalue,fvalue,svalue")
            {
                why = "unexpected columns in table prefs";
                return false;
            }
        }
        why = "";
        return true;
    }

    static bool HasPrefsTable(SqliteConnection conn) =>
        Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'"),
            CultureInfo.InvariantCulture) > 0;

    static void LoadValues(SqliteConnection conn, Dictionary<string, PreferenceValue> into)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch ((PreferenceKind)reader.GetInt64(1))
            {
                case PreferenceKind.Int when !reader.IsDBNull(2):
                    into[key] = PreferenceValue.Of(unchecked((int)reader.GetInt64(2)));
                    break;
                case PreferenceKind.Float when !reader.IsDBNull(2):
                    into[key] = PreferenceValue.Of(BitConverter.Int32BitsToSingle(unchecked((int)reader.GetInt64(2))));
                    break;
                case PreferenceKind.Float when !reader.IsDBNull(3):
                    into[key] = PreferenceValue.Of((float)reader.GetDouble(3));
                    break;
                case PreferenceKind.String:
                    into[key] = PreferenceValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4));
                    break;
            }
        }
    }

    static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    /// <summary>Errors that say the bytes are wrong, as opposed to the disk or the folder refusing us.</summary>
    static bool IsDamage(Exception e) =>
        e is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB };

    static string Describe(Exception e) => e is SqliteException
        ? e.Message
        : $"{e.GetType().Name}: {e.Message}";

    static void DeleteFileQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* left for the next start */ }
    }
}
