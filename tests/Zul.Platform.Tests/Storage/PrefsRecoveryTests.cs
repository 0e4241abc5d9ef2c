/*
 * Puts SqlitePreferencesStore through damaged files, failing writes and folders it cannot use, and
 * checks what the player's values look like afterwards. MakeSoundFile leaves a closed, known file,
 * Inflict or a permission change spoils it, and a fresh Open is then judged by the values it
 * gives, by IsMemoryOnly, by the captured log lines and by what lies in the folder. Two outcomes
 * are kept apart: a damaged file is moved aside and replaced from a backup or by defaults, while
 * trouble with the disk leaves a sound file where it is and the store carries on in memory. The
 * order matters, since the store that wrote the file must be disposed before the file is spoiled.
 */
using Microsoft.Data.Sqlite;

namespace Zul.Platform.Tests.Storage;

public sealed class PrefsRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so neither the folder nor the
    /// captured lines carry over from one case to the next.
    /// </summary>
    readonly TempDir dir = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Runs after the test method has returned, when its "using" stores are already closed, so the
    /// folder can be deleted without files still open in it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// A sound file holding "saved" = 1. With a backup: the file is opened once more (which
    /// backs it up) and "later" = 2 is written after the backup.
    /// </summary>
    void MakeSoundFile(bool withBackup, int filler = 0)
    {
        // There is no file yet at this first open, so nothing is backed up; the count checked at
        // the end relies on that.
        var store = SqlitePreferencesStore.Open(dir.Path);
        store.SetInt("saved", 1);
        // Each filler value is over 200 characters, so 300 of them come to more than 60,000 and
        // spread the file over many pages.
        for (int i = 0; i < filler; i++) store.SetString("filler" + i, new string('q', 200) + i);
        store.Dispose();
        if (withBackup)
        {
            // The backup is taken inside this Open, when the file holds only "saved". A later
            // restore can therefore be told from the live file by the absence of "later".
            store = SqlitePreferencesStore.Open(dir.Path);
            store.SetInt("later", 2);
            store.Dispose();
        }
        // Checks the setup itself, so that a test of recovery cannot pass or fail because of a
        // wrong number of backups. A missing backup folder counts as zero.
        Assert.Equal(withBackup ? 1 : 0, Directory.Exists(dir.Backups) ? Directory.GetFiles(dir.Backups).Length : 0);
    }

    /// <summary>
    /// DamageCases picks up a new value by itself, but Inflict needs a case for it too: without one
    /// the switch does nothing and the file stays sound.
    /// </summary>
    public enum Damage
    {
        EmptyFile,
        RandomBytes,
        OverwrittenHeader,
        CutInHalf,
        StaleWalOfAnotherPreferencesFile,
        StaleWalOfAnotherProgramsDatabase,
        FolderInPlaceOfTheFile,
    }

    /// <summary>
    /// Pairs each kind of damage with and without a backup: 7 kinds give 14 cases.
    /// </summary>
    public static TheoryData<Damage, bool> DamageCases()
    {
        var data = new TheoryData<Damage, bool>();
        foreach (var damage in Enum.GetValues<Damage>())
        {
            data.Add(damage, true);
            data.Add(damage, false);
        }
        return data;
    }

    /// <summary>
    /// Needs a closed, sound file at dir.Prefs. The two -wal cases copy without overwriting, so
    /// they also rely on the clean close having removed the store's own log.
    /// </summary>
    void Inflict(Damage damage)
    {
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        var rng = new Random(1234);
        switch (damage)
        {
            // SQLite accepts a zero-length file as a new, empty database, so this damage raises no
            // SQLite error by itself; the test still expects it to be treated as damage.
            case Damage.EmptyFile:
                File.WriteAllBytes(dir.Prefs, []);
                break;
            case Damage.RandomBytes:
                // Keeps the old length, so the size of the file does not give the damage away.
                var bytes = new byte[new FileInfo(dir.Prefs).Length];
                rng.NextBytes(bytes);
                File.WriteAllBytes(dir.Prefs, bytes);
                break;
            case Damage.OverwrittenHeader:
                // FileMode.Open keeps the contents and starts at offset 0. The 100 bytes cover
                // exactly the SQLite database header and leave the pages after it as they were.
                using (var fs = new FileStream(dir.Prefs, FileMode.Open))
                {
                    var junk = new byte[100];
                    rng.NextBytes(junk);
                    fs.Write(junk);
                }
                break;
            case Damage.CutInHalf:
                // The header survives here and the tail is lost, the reverse of the overwritten
                // header.
                using (var fs = new FileStream(dir.Prefs, FileMode.Open))
                    fs.SetLength(fs.Length / 2);
                break;
            case Damage.StaleWalOfAnotherPreferencesFile:
            {
                // Another preferences file, killed with its log still there: a well-formed -wal
                // that SQLite would happily replay over ours (same table, same kind of keys).
                using var other = new TempDir();
                var foreign = SqlitePreferencesStore.Open(other.Path);
                foreign.SetInt("saved", 99);
                for (int i = 0; i < 60; i++) foreign.SetString("foreign" + i, new string('f', 300));
                // Puts the foreign rows into the -wal file. The copy has to come before Dispose,
                // because a clean close folds the log into its database and removes it.
                foreign.Flush();
                File.Copy(other.Prefs + "-wal", dir.Prefs + "-wal");
                foreign.Dispose();
                break;
            }
            case Damage.StaleWalOfAnotherProgramsDatabase:
            {
                using var other = new TempDir();
                string path = Path.Combine(other.Path, "other.db");
                using var conn = Db.Open(path);
                // WAL mode must be on before the table is made, otherwise the writes go straight
                // to the database and there is no -wal to copy. The connection stays open during
                // the copy for the same reason.
                Db.Scalar(conn, "PRAGMA journal_mode=WAL");
                Db.Scalar(conn, "CREATE TABLE scores(name TEXT, points INTEGER)");
                Db.Scalar(conn, "INSERT INTO scores VALUES ('a', 1), ('b', 2)");
                File.Copy(path + "-wal", dir.Prefs + "-wal");
                break;
            }
            // The note inside makes the folder non-empty, so it has to be moved as a whole and
            // cannot be dropped with a plain, non-recursive delete.
            case Damage.FolderInPlaceOfTheFile:
                File.Delete(dir.Prefs);
                Directory.CreateDirectory(dir.Prefs);
                File.WriteAllText(Path.Combine(dir.Prefs, "note.txt"), "not a database");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_moved_aside_and_the_last_backup_restored_or_defaults_used(Damage damage, bool withBackup)
    {
        // Only the cut needs a large file, so that half of it still holds pages of real data.
        MakeSoundFile(withBackup, filler: damage == Damage.CutInHalf ? 300 : 0);
        Inflict(damage);
        // Noted before Open, because the recovered store may create a log of its own under the
        // same name.
        bool hadWal = File.Exists(dir.Prefs + "-wal");

        var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.False(store.IsMemoryOnly);

        // One error line has to tell the whole story: which file, that it was damaged, and under
        // what name it now lies.
        var damaged = Assert.Single(log.Errors);
        Assert.Contains(dir.Prefs, damaged);
        Assert.Contains("damaged", damaged);
        string aside = Assert.Single(dir.CorruptEntries());
        Assert.Contains(Path.GetFileName(aside), damaged);
        // The suffix is eight digits, a T and nine digits. The $ anchors it at the end, so nothing
        // may follow the stamp.
        Assert.Matches(@"prefs\.sqlite\.corrupt-\d{8}T\d{9}$", aside);
        // A folder found in place of the file must still be a folder after the move, not be
        // emptied or rewritten.
        Assert.Equal(damage == Damage.FolderInPlaceOfTheFile, Directory.Exists(aside));
        if (hadWal) Assert.True(File.Exists(aside + "-wal"), "the stale log goes aside with its file");

        if (withBackup)
        {
            // 1 with no "later" can only be the backup's state; a replayed foreign log would have
            // given 99.
            Assert.Equal(1, store.GetInt("saved"));
            Assert.False(store.HasKey("later"), "the backup was taken before \"later\" was written");
            Assert.Contains(log.All, l => l.Contains("restored from backup prefs-"));
        }
        else
        {
            Assert.False(store.HasKey("saved"));
            Assert.Contains(log.All, l => l.Contains("starting with defaults"));
        }
        // Only the log of the other preferences file contains this key, so finding it would mean
        // that log had been replayed.
        Assert.False(store.HasKey("foreign0"));

        // What comes out is a working store on a sound file.
        store.SetInt("after", 3);
        // Dispose writes the pending "after". The next Open must then find a sound file, which is
        // why the counts of errors and of entries moved aside are still one below.
        store.Dispose();
        using (var again = SqlitePreferencesStore.Open(dir.Path))
        {
            Assert.Equal(3, again.GetInt("after"));
            Assert.Equal(withBackup ? 1 : 0, again.GetInt("saved"));
        }
        Assert.Single(log.Errors);
        Assert.Single(dir.CorruptEntries());
        Assert.Equal("ok", Db.IntegrityCheck(dir.Prefs));
    }

    [Fact]
    public void A_missing_file_is_a_first_run_not_damage_and_makes_no_backup()
    {
        using (var store = SqlitePreferencesStore.Open(dir.Path))
        {
            Assert.False(store.IsMemoryOnly);
            Assert.False(store.HasKey("saved"));
        }
        Assert.Empty(log.Errors);
        Assert.Empty(dir.CorruptEntries());
        // The backup folder itself may exist; only files in it would count as a backup.
        Assert.False(Directory.Exists(dir.Backups) && Directory.GetFiles(dir.Backups).Length > 0);
    }

    [Fact]
    public void Each_sound_start_backs_up_the_file_and_the_newest_three_are_kept()
    {
        for (int n = 0; n < 6; n++)
        {
            using var store = SqlitePreferencesStore.Open(dir.Path);
            // Each round reads what the round before it saved. In round 0 there is no key, and the
            // default -1 happens to equal n - 1, so the same check holds.
            Assert.Equal(n - 1, store.GetInt("n", -1));
            store.SetInt("n", n);
        }
        Directory.CreateDirectory(dir.Backups);
        // Plants a leftover of an interrupted backup. The next start has to clear it: the checks
        // below allow neither an extra file nor a name ending in .tmp.
        File.WriteAllText(Path.Combine(dir.Backups, "prefs-20000101T000000000.sqlite.tmp"), "half a backup");
        using (SqlitePreferencesStore.Open(dir.Path)) { }

        // The stamps in the names have a fixed width, so ordinal order is also order of time and
        // the newest comes last.
        var backups = Directory.GetFiles(dir.Backups).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(SqlitePreferencesStore.BackupsKept, backups.Length);
        Assert.All(backups, b => Assert.Matches(@"prefs-\d{8}T\d{9}\.sqlite$", b));

        // Opens 1..6 each backed up what the previous run left; the last three hold n = 3, 4, 5.
        var kept = backups.Select(b =>
        {
            Assert.Equal("ok", Db.IntegrityCheck(b));
            using var conn = Db.Open(b, readOnly: true);
            // In "delete" mode the backup is complete in one file and needs no -wal beside it to
            // be read or copied.
            Assert.Equal("delete", Db.Scalar(conn, "PRAGMA journal_mode"));
            return (long)Db.Scalar(conn, "SELECT ivalue FROM prefs WHERE key = 'n'")!;
        }).ToArray();
        Assert.Equal(new long[] { 3, 4, 5 }, kept);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_backup_that_is_itself_damaged_is_passed_over_for_an_older_sound_one()
    {
        // The first of the three opens finds no file, which is why only two backups exist
        // afterwards.
        for (int n = 0; n < 3; n++)
        {
            using var store = SqlitePreferencesStore.Open(dir.Path);
            store.SetInt("n", n);
        }
        var backups = Directory.GetFiles(dir.Backups).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, backups.Length); // holding n = 0 and n = 1
        // Spoils the newest backup as well as the live file, leaving backups[0] as the only sound
        // copy.
        File.WriteAllBytes(backups[1], new byte[4096]);
        File.WriteAllBytes(dir.Prefs, new byte[4096]);

        using var restored = SqlitePreferencesStore.Open(dir.Path);
        Assert.False(restored.IsMemoryOnly);
        // The default is -1, so a 0 here was really read from the older backup and does not stand
        // for a missing key.
        Assert.Equal(0, restored.GetInt("n", -1));
        Assert.Contains(log.All, l => l.Contains("restored from backup " + Path.GetFileName(backups[0])));
    }

    /// <summary>
    /// Throws on Windows, where Unix modes do not apply; its callers are NeedsPermissionsFact
    /// tests, which are skipped there.
    /// </summary>
    static void Chmod(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        File.SetUnixFileMode(path, mode);
    }

    public static TheoryData<string> WriteFailures => new() { "disk full", "i/o error" };

    /// <summary>
    /// Any name other than "disk full" gives the IOException, so a new entry in WriteFailures needs
    /// its own branch here.
    /// </summary>
    static Exception MakeFailure(string kind) => kind == "disk full"
        ? new SqliteException("SQLite Error 13: 'database or disk is full'.", 13)
        : new IOException("No space left on device");

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_disk_that_stops_taking_writes_is_logged_once_and_the_values_stay_in_memory(string kind)
    {
        var store = SqlitePreferencesStore.Open(dir.Path);
        store.SetInt("before", 1);
        store.SetString("name", "first");
        // This is the last good state, and the file must hold exactly it when reopened at the end.
        store.Flush();

        store.InjectedWriteFailure = MakeFailure(kind);
        store.SetInt("during", 2);
        store.SetString("name", "second");
        store.DeleteKey("before");
        store.Flush(); // must not throw
        Assert.True(store.IsMemoryOnly);
        // Changes that could not be written must not stay pending, or a caller that flushes
        // whenever something is pending would retry in every frame.
        Assert.False(store.HasPendingChanges);

        // Plays 100 frames of a running game after the failure. The last frame is 99, hence
        // "frame" = 99 and "speed" = 99 * 0.5 = 49.5.
        for (int frame = 0; frame < 100; frame++)
        {
            store.SetInt("frame", frame);
            store.SetFloat("speed", frame * 0.5f);
            if (store.HasPendingChanges) store.Flush();
        }
        Assert.Equal(99, store.GetInt("frame"));
        Assert.Equal(49.5f, store.GetFloat("speed"));
        Assert.Equal(2, store.GetInt("during"));
        Assert.Equal("second", store.GetString("name"));
        Assert.False(store.HasKey("before"));

        var error = Assert.Single(log.Errors);
        Assert.Contains(dir.Prefs, error);
        // Closing must not try the write again and log a second error.
        store.Dispose();
        Assert.Single(log.Errors);

        // The failed transaction left nothing half-written: the file holds the last good flush.
        using var reopened = SqlitePreferencesStore.Open(dir.Path);
        // "before" was deleted in memory only, so it is back once the file is read again.
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal("first", reopened.GetString("name"));
        Assert.False(reopened.HasKey("during"));
        Assert.False(reopened.HasKey("frame"));
        Assert.Equal("ok", Db.IntegrityCheck(dir.Prefs));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_runs_in_memory()
    {
        // A plain file where a folder is needed stops everyone, root included.
        string blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "");
        using var store = SqlitePreferencesStore.Open(Path.Combine(blocker, "zul"));
        Assert.True(store.IsMemoryOnly);
        store.SetInt("carro", 4);
        store.Flush();
        Assert.Equal(4, store.GetInt("carro"));
        // Flush settles the changes even though there is no file to write them to.
        Assert.False(store.HasPendingChanges);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_log_file_that_cannot_be_created_keeps_the_saved_values_readable_in_memory()
    {
        MakeSoundFile(withBackup: false);
        Directory.CreateDirectory(dir.Prefs + "-wal"); // SQLite cannot make its log beside the file

        using var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.True(store.IsMemoryOnly);
        // The value comes from the file, which is still readable although no log can be made for
        // writing.
        Assert.Equal(1, store.GetInt("saved"));
        for (int frame = 0; frame < 10; frame++)
        {
            store.SetInt("frame", frame);
            store.Flush();
        }
        Assert.Equal(9, store.GetInt("frame"));
        Assert.Single(log.Errors);
        Assert.Empty(dir.CorruptEntries()); // a sound file is never moved aside for a disk problem
    }

    [NeedsPermissionsFact]
    public void A_read_only_data_folder_keeps_earlier_keys_readable_and_logs_once()
    {
        MakeSoundFile(withBackup: true);
        // Read and execute let files be listed and opened, but nothing new can be created in the
        // folder, so SQLite cannot add its -wal and -shm files.
        Chmod(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        using var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.True(store.IsMemoryOnly);
        Assert.Equal(1, store.GetInt("saved"));
        // "later" is missing from the backup, so a 2 shows that the live file itself was read.
        Assert.Equal(2, store.GetInt("later"));
        for (int frame = 0; frame < 50; frame++)
        {
            store.SetInt("frame", frame);
            store.Flush();
        }
        Assert.Equal(49, store.GetInt("frame"));
        Assert.Single(log.Errors);
        Assert.Empty(dir.CorruptEntries());
    }

    [NeedsPermissionsFact]
    public void A_read_only_file_fails_at_the_first_flush_and_logs_once()
    {
        MakeSoundFile(withBackup: false);
        // Only the file is protected and the folder stays writable, so the test expects the
        // failure at a write; IsMemoryOnly is checked only after the flushes.
        Chmod(dir.Prefs, UnixFileMode.UserRead);

        using var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.Equal(1, store.GetInt("saved"));
        for (int frame = 0; frame < 50; frame++)
        {
            store.SetInt("frame", frame);
            store.Flush();
        }
        Assert.True(store.IsMemoryOnly);
        Assert.Equal(49, store.GetInt("frame"));
        Assert.Equal(1, store.GetInt("saved"));
        Assert.Single(log.Errors);
    }

    [NeedsPermissionsFact]
    public void A_damaged_file_in_a_read_only_folder_runs_in_memory_on_the_last_backup()
    {
        MakeSoundFile(withBackup: true);
        File.WriteAllBytes(dir.Prefs, new byte[4096]);
        // Moving the file aside means renaming it within this folder, which now fails. The backup
        // subfolder keeps its own mode and can still be read.
        Chmod(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        using var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.True(store.IsMemoryOnly);
        Assert.Equal(1, store.GetInt("saved"));
        Assert.Contains("cannot be moved aside", Assert.Single(log.Errors));
        Assert.Contains(log.All, l => l.Contains("taken from backup"));
    }
}
