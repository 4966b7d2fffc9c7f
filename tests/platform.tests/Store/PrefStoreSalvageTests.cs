/*
 * Builds half-broken database files by hand and checks what PrefStore recovers from them. One test
 * leaves an unfinished transaction with its rollback journal, which must be undone in place with
 * nothing set aside. The other damages pages of a closed store, which must yield its readable rows
 * in a new file while the damaged one is kept unchanged. Both reopen the folder at the end to show
 * that the result is on disk.
 */
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Store;

/// <summary>Stores that a crash or a bad disk left half-broken: what comes back, and what is kept aside.</summary>
public class PrefStoreSalvageTests
{
    /// <summary>
    /// Lets a test create the table directly through SQLite, without a PrefStore choosing the
    /// journal mode.
    /// </summary>
    const string Table = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    [Fact]
    public void AJournalLeftByAKilledFirstStartIsRolledBack_AndTheStoreStaysOnDisk()
    {
        using var source = new TempDataDir();
        using (var conn = source.Connect())
            conn.Run($"PRAGMA journal_mode = DELETE; {Table}; INSERT INTO prefs VALUES ('coins', 0, 7)");

        // A transaction big enough to spill into the file, copied while open: what a killed process leaves.
        using var dir = new TempDataDir();
        // A cache of two pages cannot hold 2000 rows of 200 characters, so SQLite writes
        // uncommitted pages into the main file and keeps the old ones in the journal.
        using (var writer = source.Connect())
        {
            writer.Run("PRAGMA cache_size = 2; BEGIN; "
                + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) "
                + "INSERT INTO prefs SELECT 'half' || i, 2, printf('%.200c', 'x') FROM n");
            Assert.True(File.Exists(source.DbPath + "-journal"));
            File.Copy(source.DbPath, dir.DbPath);
            File.Copy(source.DbPath + "-journal", dir.DbPath + "-journal");
            // Comes after both copies, because rolling back restores the source file and deletes
            // its journal.
            writer.Run("ROLLBACK");
        }

        using var log = new LogCapture();
        using (var store = PrefStore.Open(dir.Path))
        {
            Assert.False(store.IsInMemoryFallback, store.FallbackReason);
            Assert.Equal(dir.DbPath, store.FilePath);
            // Exact equality also proves that none of the uncommitted 'half' rows came through.
            Assert.Equal(new Dictionary<string, object> { ["coins"] = 7 }, store.Snapshot());
            store.SetInt("coins", 8);
        }
        Assert.False(File.Exists(dir.DbPath + "-journal"));
        Assert.Empty(dir.MovedAside());

        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(8, reopened.GetInt("coins"));
    }

    [Theory]
    // how the file is damaged, the fewest rows of 401 that must come back
    [InlineData("a page overwritten", 361)]
    [InlineData("cut in half", 100)]
    public void ADamagedStoreCostsOnlyTheRowsItLost_AndTheDamagedFileIsKept(string damage, int atLeast)
    {
        using var dir = new TempDataDir();
        const int Count = 400;
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetInt("coins", 1234);
            for (var i = 0; i < Count; i++) store.SetString($"key{i}", $"value {i} " + new string('x', 200));
        }
        var bytes = File.ReadAllBytes(dir.DbPath);
        // SQLite stores the page size big-endian at bytes 16 and 17: 0x10 and 0x00 give 4096.
        var pageSize = bytes[16] << 8 | bytes[17];
        var pages = bytes.Length / pageSize;
        if (damage == "cut in half") bytes = bytes[..(pageSize * (pages / 2))];
        else
        {
            var junk = new byte[pageSize];
            new Random(7).NextBytes(junk);
            // Overwrites one whole page in the middle, leaving the first page, with the header and
            // schema, readable.
            junk.CopyTo(bytes, pageSize * (pages / 2));
        }
        File.WriteAllBytes(dir.DbPath, bytes);

        using var log = new LogCapture();
        using (var store = PrefStore.Open(dir.Path))
        {
            // The upper limit is 401, the 400 keys plus coins; a floor of 361 allows 40 lost rows.
            var got = store.Snapshot();
            // The bad page held a few dozen rows at most; everything else comes back exactly.
            Assert.InRange(got.Count, atLeast, Count + 1);
            foreach (var (key, value) in got)
            {
                // Guards against altered values: "key17" must still carry "value 17" and its
                // padding.
                if (key == "coins") Assert.Equal(1234, value);
                else Assert.Equal($"value {key[3..]} " + new string('x', 200), value);
            }
            Assert.True(log.Any($"carried {got.Count} readable entries"), "the salvage was not logged");
        }

        var kept = Assert.Single(dir.MovedAside(), f => !f.EndsWith("-wal", System.StringComparison.Ordinal) && !f.EndsWith("-shm", System.StringComparison.Ordinal));
        // Salvaging must only read the damaged file, so it matches the bytes written above.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // Carried over to disk, not only into memory.
        using var reopened = PrefStore.Open(dir.Path);
        Assert.InRange(reopened.Snapshot().Count, atLeast, Count + 1);
    }
}
