/*
 * Exercises the SQLite settings store against real files: typed round trips, atomic batches,
 * damaged and locked files, refused writes and the choice of data folder. The file tests work in a
 * temporary folder, write through one store, dispose it and open another on the same path, so that
 * the second read must come from disk. OpenRaw and Exec stand in for another program, taking locks
 * or changing the schema behind the store's back, and MakeDamaged prepares the unreadable or
 * foreign files. A LogCapture has to exist before the store call whose message is checked.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrel.Tests.Storage;

public class SqliteSettingsStoreTests
{
    /// <summary>
    /// Defaults handed to the getters. None of them occurs among the values under test, so getting
    /// one back means that the getter found nothing of its own type.
    /// </summary>
    const int NoInt = -424242;
    const float NoFloat = -4242.5f;
    const string NoString = "<none>";

    // Each value is written under its key; it must read back only through the getter of its own type
    // (the others give their default), exactly, and again after the file was reopened. The key with
    // its letters' case swapped holds a different value and must not disturb it.
    public static TheoryData<string, object> Values => new()
    {
        { "gold", 5 },
        { "gold", int.MinValue },
        { "gold", int.MaxValue },
        { "volume", 0.1f },
        { "volume", -0f },
        { "volume", float.Epsilon },
        { "volume", float.MaxValue },
        { "volume", float.NegativeInfinity },
        { "volume", float.NaN },
        { "name", "" },
        { "name", "Grüße, 狙撃 🎯\n\"quoted\"" },
        { "name", "x'); DROP TABLE settings; --" },
        { "", 1 },
        { "Level 3/Best Time", 12.25f },
        { "'; DELETE FROM settings; --", "key from outside" },
        { "Straße", "lower-case ß has no single upper-case letter" },
    };

    [Theory, MemberData(nameof(Values))]
    public void ValueReadsBackOnlyAsItsOwnTypeAndCaseSensitively(string key, object value)
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        // Equals the key itself when there are no letters to swap, as with the empty key; the
        // variant steps are then skipped.
        var variant = SwapCase(key);

        using (var store = new SqliteSettingsStore(db))
        {
            // The table holds plain objects, so the runtime type picks the setter; anything
            // neither int nor float is cast to string.
            Assert.True(value switch
            {
                int i => store.SetInt(key, i),
                float f => store.SetFloat(key, f),
                _ => store.SetString(key, (string)value),
            });
            // Without the guard, the empty key's value 1 would be overwritten by "variant" and the
            // check after it would fail.
            if (variant != key) Assert.True(store.SetString(variant, "variant"));
            Check(store);
        }
        // The first store is already disposed here, so these answers depend on what reached the
        // file.
        using (var reopened = new SqliteSettingsStore(db)) Check(reopened);

        // Run on both the writing and the reopened store, so the two must give identical answers.
        void Check(ISettingsStore s)
        {
            Assert.True(s.HasKey(key));
            Assert.Equal(value is int i ? i : NoInt, s.GetInt(key, NoInt));
            AssertSameFloat(value is float f ? f : NoFloat, s.GetFloat(key, NoFloat));
            Assert.Equal(value as string ?? NoString, s.GetString(key, NoString));
            if (variant != key) Assert.Equal("variant", s.GetString(variant, NoString));
        }
    }

    [Fact]
    public void ChangingTypeAndDeletingArePersisted()
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        using (var store = new SqliteSettingsStore(db))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            // Replaces the number under "a" with text; after reopening, GetInt must fall back to
            // its default instead of finding the old 1.
            store.SetString("a", "now text");
            store.DeleteKey("b");
            // Deleting a key that was never stored must pass quietly and leave the other keys
            // alone.
            store.DeleteKey("never-stored");
            Assert.False(store.HasKey("b"));
        }
        using (var store = new SqliteSettingsStore(db))
        {
            Assert.Equal(NoInt, store.GetInt("a", NoInt));
            Assert.Equal("now text", store.GetString("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal(3, store.GetInt("c"));
            // Checked at once on this store and again by the next one, which shows that the
            // clearing was persisted and not only applied in memory.
            store.DeleteAll();
            Assert.False(store.HasKey("c"));
        }
        using (var store = new SqliteSettingsStore(db))
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("c"));
            // The enclosing using disposes the store again at the end of the block, so a second
            // Dispose has to be harmless.
            store.Dispose();
            using var log = new LogCapture();
            // a late write after shutdown is refused, not thrown
            Assert.False(store.SetInt("late", 1));
            Assert.Contains(log.errors, e => e.message.Contains("'late'"));
        }
    }

    // ---------------- batches ----------------

    [Fact]
    public void ABatchIsStoredWholeOrNotAtAll()
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        using var log = new LogCapture();
        using (var store = new SqliteSettingsStore(db))
        {
            store.SetInt("gold", 10);
            store.SetString("gone", "soon");
            // Five operations on four keys: "gold" is set to 12 and then to 15. The batch counts
            // keys, hence 4, and the later value wins.
            var batch = new SettingsBatch().SetInt("gold", 12).SetFloat("rate", 0.5f).SetString("name", "ada").DeleteKey("gone").SetInt("gold", 15);
            Assert.Equal(4, batch.count);
            Assert.True(store.Commit(batch));
            Assert.Equal((15, 0.5f, "ada", false), (store.GetInt("gold"), store.GetFloat("rate"), store.GetString("name"), store.HasKey("gone")));

            // a statement that fails half-way through the batch: nothing of it is kept, in memory or on disk
            using (var other = OpenRaw(db))
                Exec(other, "CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END");
            // The trigger lives in the file's schema, so it still acts on the store's connection
            // after the raw one has closed. RAISE(ABORT) undoes only the failing statement and
            // leaves a transaction open, so "gold" and "name" return to their earlier values only
            // if the store rolls the whole batch back.
            Assert.False(store.Commit(new SettingsBatch().SetInt("gold", 99).SetString("name", "bob").SetInt("boom", 1)));
            // The message must name each key of the refused batch, in the order they were added,
            // not just the one that failed.
            Assert.Contains(log.errors, e => e.message.Contains("'gold', 'name', 'boom'") && e.message.Contains("earlier values stand"));
            Assert.Equal((15, "ada", false), (store.GetInt("gold"), store.GetString("name"), store.HasKey("boom")));

            // the store goes on: the next batch commits (one that need not wait for the disk too),
            // and one that changes nothing writes nothing
            Assert.True(store.Commit(new SettingsBatch { durable = false }.SetInt("gold", 18).SetString("name", "ada lovelace")));
            Assert.Equal((18, "ada lovelace"), (store.GetInt("gold"), store.GetString("name")));
            Assert.True(store.Commit(new SettingsBatch().SetInt("gold", 20)));
            // "gold" is already 20 and the other key does not exist; a batch without effect still
            // reports success.
            Assert.True(store.Commit(new SettingsBatch().SetInt("gold", 20).DeleteKey("never-stored")));
        }
        // Each value comes from the last batch that succeeded in setting it: "rate" from the
        // first, "name" from the non-durable one, "gold" from the 20.
        using (var reopened = new SqliteSettingsStore(db))
            Assert.Equal((20, 0.5f, "ada lovelace", false, false), (reopened.GetInt("gold"), reopened.GetFloat("rate"), reopened.GetString("name"), reopened.HasKey("boom"), reopened.HasKey("gone")));

        // The in-memory store must apply a batch with the same results, including the removal of a
        // key it held before.
        var memory = new MemorySettingsStore();
        memory.SetInt("gone", 1);
        Assert.True(memory.Commit(new SettingsBatch().SetInt("gold", 3).SetString("name", "ada").DeleteKey("gone")));
        Assert.Equal((3, "ada", false), (memory.GetInt("gold"), memory.GetString("name"), memory.HasKey("gone")));
    }

    // ---------------- damaged files ----------------

    public static TheoryData<string> DamagedKinds => new() { "garbage", "truncated", "truncated-with-wal", "zeros", "other-tables", "wrong-columns" };

    [Theory, MemberData(nameof(DamagedKinds))]
    public void DamagedFileIsMovedAsideUntouchedAndAFreshOneStarted(string kind)
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        MakeDamaged(kind, db);
        // Both snapshots must be taken before the store opens, because opening is what moves the
        // files away.
        var original = File.ReadAllBytes(db);
        var originalWal = File.Exists(db + "-wal") ? File.ReadAllBytes(db + "-wal") : null;

        using var log = new LogCapture();
        using (var store = new SqliteSettingsStore(db))
        {
            // The same store instance must be usable right after the move: it starts empty, gives
            // defaults and accepts writes.
            Assert.False(store.HasKey("gold"));
            Assert.Equal(7, store.GetInt("gold", 7));
            Assert.True(store.SetInt("gold", 3));
            Assert.NotNull(store.movedAsidePath);
        }

        // Single also fails when more than one database was moved aside.
        var aside = Assert.Single(AsideFiles(dir));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // the log beside it is kept as it was too, not folded into the damaged file
        if (originalWal != null) Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
        Assert.Contains(log.errors, e => e.message.Contains($"'{db}'") && e.message.Contains($"'{aside}'"));
        // Reads 3 from the usual path, so the write went into the fresh file and not into the one
        // set aside.
        using (var fresh = new SqliteSettingsStore(db)) Assert.Equal(3, fresh.GetInt("gold"));
    }

    [Fact]
    public void SecondDamagedFileDoesNotReplaceTheFirstOneMovedAside()
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        using var log = new LogCapture();
        File.WriteAllBytes(db, Garbage(1));
        // Opening alone triggers the move, so the store is disposed at once; that also releases
        // the path before the next garbage is written over the fresh file.
        new SqliteSettingsStore(db).Dispose();
        File.WriteAllBytes(db, Garbage(2));
        new SqliteSettingsStore(db).Dispose();

        // Directory order is not guaranteed, so the two files are recognised by content: seeds 1
        // and 2 give different bytes.
        var kept = AsideFiles(dir).Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, b => b.SequenceEqual(Garbage(1)));
        Assert.Contains(kept, b => b.SequenceEqual(Garbage(2)));
    }

    [Fact]
    public void LockedFileIsLeftAloneAndNotTakenForDamaged()
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        // This store must be closed before the raw connection changes the journal mode, since
        // SQLite can leave WAL mode only while no other connection has the file open.
        using (var store = new SqliteSettingsStore(db)) store.SetInt("gold", 10);

        using var log = new LogCapture();
        using (var other = OpenRaw(db))
        {
            // another program holds the file in rollback mode with a write lock, so nobody can read it
            Exec(other, "PRAGMA journal_mode = DELETE");
            // Has to follow the mode change, which SQLite does not allow inside a transaction. In
            // WAL mode an exclusive transaction would still let others read.
            Exec(other, "BEGIN EXCLUSIVE");
            // One second keeps the wait for the lock short; the store must then open unwritable
            // instead of throwing or moving the file.
            using var store = new SqliteSettingsStore(db, lockTimeoutSeconds: 1);
            Assert.False(store.isWritable);
            Assert.Null(store.movedAsidePath);
            Assert.False(store.SetInt("gold", 20));
        }
        Assert.Empty(AsideFiles(dir));
        Assert.Contains(log.errors, e => e.message.Contains("left as it is"));
        // Closing the raw connection dropped its lock without changing any data, so the earlier 10
        // is readable again.
        using (var store = new SqliteSettingsStore(db)) Assert.Equal(10, store.GetInt("gold"));
    }

    // ---------------- failed writes ----------------

    public static TheoryData<string> FailingWrites => new() { "SetInt", "SetFloat", "SetString", "DeleteKey", "DeleteAll", "Commit" };

    [Theory, MemberData(nameof(FailingWrites))]
    public void FailedWriteIsLoggedAndKeepsTheEarlierValues(string operation)
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        using var log = new LogCapture();
        using (var store = new SqliteSettingsStore(db, lockTimeoutSeconds: 1))
        {
            store.SetInt("gold", 10);
            store.SetString("name", "ada");
            using (var other = OpenRaw(db))
            {
                // works as root too, unlike taking away write permission
                Exec(other, "BEGIN EXCLUSIVE");
                // The two deletes are called without checking a result, so for them the log and
                // the surviving values are the evidence. An operation added to FailingWrites needs
                // a case here, or nothing is attempted and the log check fails.
                switch (operation)
                {
                    case "SetInt": Assert.False(store.SetInt("gold", 20)); break;
                    case "SetFloat": Assert.False(store.SetFloat("gold", 2f)); break;
                    case "SetString": Assert.False(store.SetString("gold", "twenty")); break;
                    case "DeleteKey": store.DeleteKey("gold"); break;
                    case "DeleteAll": store.DeleteAll(); break;
                    case "Commit": Assert.False(store.Commit(new SettingsBatch().SetInt("gold", 20).SetString("name", "bob"))); break;
                }
                // Every operation except DeleteAll touches "gold", so its quoted name must appear
                // in the error.
                Assert.Contains(log.errors, e => e.message.Contains(operation == "DeleteAll" ? "all settings" : "'gold'"));
                // Read while the other connection still holds its lock: a refused write must
                // neither block reading nor leave the new value in memory.
                Assert.Equal(10, store.GetInt("gold"));
                Assert.Equal("ada", store.GetString("name"));
            }
        }
        using (var reopened = new SqliteSettingsStore(db))
        {
            Assert.Equal(10, reopened.GetInt("gold"));
            Assert.Equal("ada", reopened.GetString("name"));
            // With the lock gone, writing works again, so the failure left no lasting mark on the
            // file.
            Assert.True(reopened.SetInt("gold", 30));
        }
    }

    // ---------------- paths ----------------

    [Theory]
    [InlineData("/srv/player-data", "/srv/player-data/stillshot")]
    [InlineData(null, "~/.local/share/stillshot")]
    [InlineData("", "~/.local/share/stillshot")]
    [InlineData("relative/data", "~/.local/share/stillshot")]
    public void DataDirectoryFollowsXdgDataHome(string? xdg, string expected)
    {
        // The variable belongs to the whole process, so its earlier value is put back in the
        // finally block even when the assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // "~" only marks the home folder in the test data and is expanded here. An unset,
            // empty or relative value leads to the default below home; only the absolute path is
            // taken over.
            Assert.Equal(expected.Replace("~", home), SettingsPaths.DefaultDataDirectory("stillshot"));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    [Fact]
    public void MissingDataFolderIsCreated()
    {
        using var dir = new TempFolder();
        // Neither "a" nor "b" exists yet, so two levels of folders have to be created before
        // SQLite can open the file.
        var db = SettingsPaths.DatabasePath(Path.Combine(dir.path, "a", "b"));
        using (var store = new SqliteSettingsStore(db)) Assert.True(store.SetInt("x", 1));
        Assert.True(File.Exists(db));
    }

    // ---------------- helpers ----------------

    static void MakeDamaged(string kind, string db)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(db, Garbage(7));
                break;
            case "zeros":
                // All zeros, not zero length: SQLite takes an empty file for a new database, but a
                // zeroed header is not a valid one.
                File.WriteAllBytes(db, new byte[16384]);
                break;
            case "truncated":
            case "truncated-with-wal":
                // 400 values of more than 100 characters make over 40,000 bytes of content, enough
                // for many pages, so that cutting the file in half really loses data.
                using (var store = new SqliteSettingsStore(db))
                    for (int i = 0; i < 400; i++) store.SetString($"key-{i}", new string('x', 100) + i);
                if (kind == "truncated-with-wal")
                {
                    // as after a crash: the last writes are still only in the -wal file
                    using var c = OpenRaw(db);
                    // Normally the last connection to close folds the log into the database and
                    // deletes it; this setting leaves the -wal file in place.
                    raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
                    Exec(c, "PRAGMA journal_mode = WAL");
                    Exec(c, "UPDATE settings SET value = 'changed' WHERE key = 'key-1'");
                }
                // Checks the preparation itself: a non-empty log must remain for
                // "truncated-with-wal" and none for "truncated", otherwise both cases would test
                // the same thing.
                Assert.Equal(kind == "truncated-with-wal", File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 0);
                var bytes = File.ReadAllBytes(db);
                // The first half keeps the SQLite header, so the file still looks like a database
                // at its start but lacks pages it refers to.
                File.WriteAllBytes(db, bytes[..(bytes.Length / 2)]);
                break;
            // A healthy database that belongs to something else: it has no settings table, and
            // must be set aside with its data intact.
            case "other-tables":
                using (var c = OpenRaw(db))
                    Exec(c, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ada', 12)");
                break;
            // The table name fits but the columns do not: the store's table has "key" and "value",
            // as the trigger and the update above use them.
            case "wrong-columns":
                using (var c = OpenRaw(db))
                    Exec(c, "CREATE TABLE settings (name TEXT PRIMARY KEY, data BLOB); INSERT INTO settings VALUES ('gold', x'01')");
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The same seed gives the same bytes again, so a test can rebuild the expected content instead
    /// of keeping it.
    /// </summary>
    static byte[] Garbage(int seed)
    {
        var b = new byte[8192];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Leaves out the -wal and -shm companions, so a damaged database moved together with its log
    /// counts once.
    /// </summary>
    static IEnumerable<string> AsideFiles(TempFolder dir)
        => Directory.GetFiles(dir.path, "settings.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    /// <summary>
    /// Pooling is off so that disposing really closes the file and ends its locks; a pooled
    /// connection would keep the handle open. The caller owns the connection.
    /// </summary>
    internal static SqliteConnection OpenRaw(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, as the table set-ups above do;
    /// all of them run.
    /// </summary>
    internal static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// "Level 3/Best Time" becomes "lEVEL 3/bEST tIME". Mapping goes character by character, so
    /// "Straße" becomes "sTRAßE", with the ß unchanged.
    /// </summary>
    static string SwapCase(string s)
        => string.Concat(s.Select(ch => char.IsUpper(ch) ? char.ToLowerInvariant(ch) : char.ToUpperInvariant(ch)));

    /// <summary>
    /// Compares bit patterns because -0f == 0f is true and would hide a lost sign. NaN has many bit
    /// patterns, so any NaN is accepted for it.
    /// </summary>
    static void AssertSameFloat(float expected, float actual)
    {
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual), $"expected NaN, got {actual}");
        else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }
}
