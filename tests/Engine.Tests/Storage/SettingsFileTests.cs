using Microsoft.Data.Sqlite;

namespace Kestrel.Tests.Storage;

/// <summary>How the settings file is kept on disk: durability and what goes aside with a damaged file.</summary>
public class SettingsFileTests
{
    [Fact]
    public void EveryWriteIsMadeWithFullSynchronousCommits()
    {
        using var dir = new TempFolder();
        using var store = new SqliteSettingsStore(dir.File("settings.db"));
        var field = typeof(SqliteSettingsStore).GetField("connection", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        Assert.NotNull(field);
        var connection = (SqliteConnection)field!.GetValue(store)!;
        using var query = connection.CreateCommand();
        query.CommandText = "PRAGMA synchronous";
        Assert.Equal(2L, query.ExecuteScalar()); // FULL
        query.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", query.ExecuteScalar());
    }

    [Fact]
    public void ADamagedFilesJournalGoesAsideWithIt()
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(db, garbage);
        var journal = new byte[512];
        new Random(8).NextBytes(journal);
        journal[0] = 0; // a journal whose header was zeroed, as a finished transaction leaves it: not replayed
        File.WriteAllBytes(db + "-journal", journal);

        using var log = new LogCapture();
        using var store = new SqliteSettingsStore(db);

        var aside = store.movedAsidePath!;
        Assert.NotNull(store.movedAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal(journal, File.ReadAllBytes(aside + "-journal"));
        Assert.False(File.Exists(db + "-journal")); // nothing stale is left beside the fresh file
        Assert.True(store.SetInt("fresh", 1));
    }
}
