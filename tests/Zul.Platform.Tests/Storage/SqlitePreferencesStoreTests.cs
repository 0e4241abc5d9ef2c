/*
 * Checks the store in normal use: typed reads, what survives a reopen, when changes reach the file
 * and what kind of file it is. Setters and deletes show at once in the store's own reads, but wait
 * in memory until Flush or Dispose commits them. The tests therefore look from two sides, through
 * the store and through a separate Db connection to the same file. Reopen joins two lives of a
 * store and closes the old one before the new one reads.
 */
using SQLitePCL;

namespace Zul.Platform.Tests.Storage;

public sealed class SqlitePreferencesStoreTests : IDisposable
{
    readonly TempDir dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Disposing first writes what is pending and releases the file, so the new store reads the
    /// finished state. The old store must not be used afterwards.
    /// </summary>
    SqlitePreferencesStore Reopen(SqlitePreferencesStore? old = null)
    {
        old?.Dispose();
        return SqlitePreferencesStore.Open(dir.Path);
    }

    [Fact]
    public void Typed_reads_give_the_default_for_absent_keys_and_for_another_kind()
    {
        using var store = SqlitePreferencesStore.Open(dir.Path);
        Assert.False(store.IsMemoryOnly);
        store.SetInt("carro", 3);
        store.SetFloat("VolumeRoncoCarro", 0.405f);
        store.SetString("tipoAds", "skin");

        Assert.Equal(3, store.GetInt("carro"));
        Assert.Equal(0.405f, store.GetFloat("VolumeRoncoCarro"));
        Assert.Equal("skin", store.GetString("tipoAds"));

        // "carro" holds the int 3, yet reading it as a float gives the default -7 and not 3: kinds
        // are not converted into one another.
        Assert.Equal(-7, store.GetFloat("carro", -7f));
        Assert.Equal("d", store.GetString("carro", "d"));
        Assert.Equal(9, store.GetInt("VolumeRoncoCarro", 9));
        Assert.Equal(9, store.GetInt("tipoAds", 9));
        Assert.Equal(900, store.GetInt("Companheiro", 900));
        Assert.Equal("", store.GetString("absent"));

        // A key changes kind when written with another one.
        store.SetString("carro", "x");
        // The string replaced the int under the same key, so no int is left to read and the
        // default 5 comes back.
        Assert.Equal(5, store.GetInt("carro", 5));
        Assert.Equal("x", store.GetString("carro"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Values that a detour through text or a careless comparison would spoil: the sign of zero,
    /// subnormals, infinities and the payload of a NaN. 16777217 has no exact float, so that
    /// literal is already 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1f / 3f, -123.456f, float.Epsilon, -float.Epsilon, 1.17549421E-38f /* subnormal */,
        float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
        float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC12345)) /* NaN with a payload */,
        16777217f, 0.405f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_exact_after_reopen(float value)
    {
        var store = SqlitePreferencesStore.Open(dir.Path);
        store.SetFloat("f", value);
        store.Flush();
        store = Reopen(store);
        // Compares bits, because 0f == -0f would hide a lost sign and NaN payloads would not be
        // told apart. The default 42 is not among the cases, so a missing key cannot pass.
        using (store)
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f", 42f)));
    }

    [Fact]
    public void Values_keys_and_deletions_survive_reopen()
    {
        string longText = string.Concat(Enumerable.Repeat("AAAAAAAAAAAAAAAAAAAAAz0=", 4000)); // overflow pages
        var store = SqlitePreferencesStore.Open(dir.Path);
        store.SetInt("int.max", int.MaxValue);
        store.SetInt("int.min", int.MinValue);
        store.SetString("corCarro3_0", "AAAAgD8AAAAAAAAAAAAAgD8=");
        store.SetString("long", longText);
        // The é is followed by a separate combining accent, so the text comes back equal only if
        // nothing normalises it on the way.
        store.SetString("unicode", "ção 🚗 \u00e9\u0301");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.SetFloat("gone-before-flush", 1f);
        store.Flush();

        // The row is already in the file, so the deletion has to reach the file as well as memory.
        store.DeleteKey("gone");
        // The name misleads: the flush above has already saved this key as 1. Here it is set and
        // deleted within one batch, and the later step must win.
        store.SetFloat("gone-before-flush", 2f);
        store.DeleteKey("gone-before-flush");
        store.DeleteKey("never-there");
        store = Reopen(store); // Dispose flushes

        Assert.Equal(int.MaxValue, store.GetInt("int.max"));
        Assert.Equal(int.MinValue, store.GetInt("int.min"));
        Assert.Equal("AAAAgD8AAAAAAAAAAAAAgD8=", store.GetString("corCarro3_0"));
        Assert.Equal(longText, store.GetString("long"));
        Assert.Equal("ção 🚗 \u00e9\u0301", store.GetString("unicode"));
        Assert.True(store.HasKey("empty"));
        // A stored empty string is a value, so the default is not used.
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.False(store.HasKey("gone"));
        Assert.False(store.HasKey("gone-before-flush"));
        Assert.Equal(7, store.GetInt("gone", 7));

        // Both steps wait in the same batch and must be applied in this order; the other way round
        // the new key would be lost too.
        store.DeleteAll();
        store.SetInt("after-delete-all", 5);
        Assert.False(store.HasKey("int.max"));
        store = Reopen(store);
        using (store)
        {
            Assert.False(store.HasKey("int.max"));
            Assert.False(store.HasKey("long"));
            Assert.Equal(5, store.GetInt("after-delete-all"));
        }
        // Counts rows in the file once the store is closed: only "after-delete-all" may remain.
        Assert.Equal(1, Db.Count(dir.Prefs));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Nothing_reaches_the_file_before_Flush_and_a_second_connection_sees_it_after()
    {
        using var store = SqlitePreferencesStore.Open(dir.Path);
        for (int i = 0; i < 100; i++) store.SetInt("k" + i, i);
        // Clears changes that were never written, so the values set next must be the only ones to
        // arrive.
        store.DeleteAll();
        for (int i = 0; i < 100; i++) store.SetInt("k" + i, i * 2);
        Assert.True(store.HasPendingChanges);
        // The store already answers for 100 keys while the other connection still sees an empty
        // table.
        Assert.Equal(0, Db.Count(dir.Prefs));

        store.Flush();
        Assert.False(store.HasPendingChanges);
        Assert.Equal(100, Db.Count(dir.Prefs));
        // k7 was last set to 7 * 2 = 14, and ints are saved with kind 1 in the ivalue column.
        Assert.Equal(1, Db.Count(dir.Prefs, "key = 'k7' AND kind = 1 AND ivalue = 14"));

        store.SetInt("k7", 70);
        store.DeleteKey("k8");
        // Until the next flush the file keeps the old 14 and the deleted k8.
        Assert.Equal(1, Db.Count(dir.Prefs, "key = 'k7' AND ivalue = 14"));
        Assert.Equal(1, Db.Count(dir.Prefs, "key = 'k8'"));
        store.Flush();
        Assert.Equal(1, Db.Count(dir.Prefs, "key = 'k7' AND ivalue = 70"));
        Assert.Equal(0, Db.Count(dir.Prefs, "key = 'k8'"));
    }

    [Fact]
    public void Flush_commits_every_change_of_the_frame_in_one_transaction()
    {
        using var store = SqlitePreferencesStore.Open(dir.Path);
        int commits = 0;
        // SQLite calls the hook at each commit on the store's own connection. Returning 0 lets the
        // commit go ahead; any other value would turn it into a rollback.
        raw.sqlite3_commit_hook(store.Connection!.Handle, _ => { commits++; return 0; }, null);

        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, commits);

        commits = 0;
        // 300 values and one deletion follow, and together they must cost a single commit.
        for (int i = 0; i < 100; i++)
        {
            store.SetInt("i" + i, i);
            store.SetFloat("f" + i, i / 10f);
            store.SetString("s" + i, new string('x', i));
        }
        store.DeleteKey("a");
        store.Flush();
        Assert.Equal(1, commits);

        commits = 0;
        store.Flush(); // nothing pending: no transaction at all
        Assert.Equal(0, commits);
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void The_file_is_a_wal_database_marked_as_ours()
    {
        using (var store = SqlitePreferencesStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            store.Flush();
            // Declared after the store and so closed before it. The store's connection is then the
            // last one, and it is the last close that removes the log.
            using var other = Db.Open(dir.Prefs);
            Assert.Equal("wal", Db.Scalar(other, "PRAGMA journal_mode"));
            // SQLite integers arrive as long, and the boxed value equals the constant only if that
            // is a long too.
            Assert.Equal((long)SqlitePreferencesStore.ApplicationId, Db.Scalar(other, "PRAGMA application_id"));
        }
        // Closing cleanly folds the log back into the file.
        Assert.False(File.Exists(dir.Prefs + "-wal"));
    }
}
