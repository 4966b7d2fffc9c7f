/*
 * Follows writes from memory to disk. A set shows in the store at once, while a background writer
 * carries it to SQLite later, so the tests compare the store's answers with rows read over a
 * second connection. That second connection also causes the trouble, by adding a trigger that
 * refuses a row or by holding the write lock. WaitForWrites separates the two views: true means
 * the disk has caught up, false that changes are still waiting.
 */
using System.Diagnostics;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Store;

/// <summary>How writes reach the disk: in batches, past a lock held elsewhere, and into a folder deleted meanwhile.</summary>
public class PrefStoreWriterTests
{
    /// <summary>
    /// An upper limit for slow machines, not a delay: a wait ends as soon as the writes are done.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Reads the table past the store's memory. Values are fetched as integers, so it suits tests
    /// that expect nothing but ints on disk.
    /// </summary>
    static Dictionary<string, long> OnDisk(TempDataDir dir)
    {
        using var conn = dir.Connect();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        var rows = new Dictionary<string, long>();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetInt64(1);
        return rows;
    }

    [Fact]
    public void ABatchReachesTheDiskWholeOrNotAtAll()
    {
        using var dir = new TempDataDir();
        using var store = PrefStore.Open(dir.Path);
        store.SetInt("coins", 100);
        Assert.True(store.WaitForWrites(Patience));

        // One row of the batch fails to write, as a full disk would midway.
        using (var other = dir.Connect())
            other.Run("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'stars' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        using (var batch = store.Batch())
        {
            store.SetInt("coins", 140);
            store.SetInt("stars", 3);
            store.SetInt("unlocked", 2);
            batch.Commit();
        }
        // The committed batch is visible in memory even though the disk refuses it.
        Assert.Equal(140, store.GetInt("coins"));
        Assert.False(store.WaitForWrites(TimeSpan.FromMilliseconds(300)));
        // Coins is still 100 although only the stars row was refused: had rows been written one by
        // one, 140 would be here.
        Assert.Equal(new Dictionary<string, long> { ["coins"] = 100 }, OnDisk(dir));

        using (var other = dir.Connect()) other.Run("DROP TRIGGER refuse");
        // The waiting batch is retried as a whole, so all three values arrive together.
        store.Save();
        Assert.True(store.WaitForWrites(Patience));
        Assert.Equal(new Dictionary<string, long> { ["coins"] = 140, ["stars"] = 3, ["unlocked"] = 2 }, OnDisk(dir));
    }

    [Fact]
    public void ABatchLeftWithoutCommitIsUndone_AndSoIsItsOuterBatch()
    {
        using var dir = new TempDataDir();
        using var store = PrefStore.Open(dir.Path);
        store.SetInt("coins", 100);
        store.SetInt("old", 1);

        using (store.Batch())
        {
            store.SetInt("coins", 0);
            store.DeleteKey("old");
            store.SetString("new", "x");
            // Inside the batch its own changes are visible. The default -1 shows that 0 is the
            // stored value and not a missing key.
            Assert.Equal(0, store.GetInt("coins", -1));
        }
        var outer = store.Batch();
        store.SetInt("coins", 5);
        using (store.Batch()) store.SetInt("stars", 1); // an inner batch that met an error
        // The inner batch ended without Commit, which dooms the outer one, including the coins set
        // before it began. The outer batch is never disposed here, so everything must be undone by
        // the time Commit has thrown.
        Assert.Throws<InvalidOperationException>(outer.Commit);

        Assert.True(store.WaitForWrites(Patience));
        var before = new Dictionary<string, object> { ["coins"] = 100, ["old"] = 1 };
        Assert.Equal(before, store.Snapshot());
        Assert.Equal(new Dictionary<string, long> { ["coins"] = 100, ["old"] = 1 }, OnDisk(dir));
    }

    [Fact]
    public void AnotherProgramHoldingTheLockNeverStallsAWrite_AndTheWritesLandInOrderAfterwards()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        using var store = PrefStore.Open(dir.Path);
        store.SetInt("coins", 1);
        Assert.True(store.WaitForWrites(Patience));

        using var other = dir.Connect();
        // BEGIN IMMEDIATE takes SQLite's write lock straight away and keeps it until the COMMIT
        // below.
        other.Run("BEGIN IMMEDIATE");
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("coins", i);
            store.SetInt($"k{i}", i);
        }
        store.Save();
        // Forty writes against a lock; each used to wait seconds for it.
        Assert.True(clock.ElapsedMilliseconds < 1000, $"the writes took {clock.ElapsedMilliseconds} ms");
        Assert.Equal(19, store.GetInt("coins"));
        Assert.False(store.WaitForWrites(TimeSpan.FromSeconds(1.5)));
        // The writer gives up on the lock after a second of its own; a loaded machine may take longer.
        for (var wait = Stopwatch.StartNew(); store.WriteTrouble is null && wait.Elapsed < Patience;) Thread.Sleep(20);
        Assert.NotNull(store.WriteTrouble);
        Assert.True(log.Any("locked by another program"), "the lock was not logged");

        other.Run("COMMIT");
        Assert.True(store.WaitForWrites(Patience));
        Assert.Null(store.WriteTrouble);
        var disk = OnDisk(dir);
        Assert.Equal(19, disk["coins"]);
        // k0 to k19 and coins make 21 rows; coins holds 19 only if its last write landed last.
        Assert.Equal(21, disk.Count);
    }

    [Fact]
    public void ADataFolderDeletedWhileRunningIsWrittenAgain()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetInt("coins", 5);
            store.SetString("name", "ana");
            Assert.True(store.WaitForWrites(Patience));

            Directory.Delete(dir.Path, recursive: true);
            store.SetInt("coins", 6);
            // The name was not set again after the deletion, yet it is expected back below, so the
            // rewrite has to restore the full contents and not just the changed coins.
            Assert.True(store.WaitForWrites(Patience));
            Assert.True(log.Any("had disappeared"), "the rewrite was not logged");
            store.SetInt("stars", 2);
        }

        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 6, ["name"] = "ana", ["stars"] = 2 }, reopened.Snapshot());
    }

    [Theory]
    [InlineData(50, 29)]  // past the last level
    [InlineData(-3, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(7, 7)]
    [InlineData(null, 1)] // absent: the default, itself held to the range
    public void ClampedReadsHoldAStoredCounterToItsRange(int? stored, int expected)
    {
        using var store = PrefStore.InMemory();
        if (stored is { } v) store.SetInt("UnlockedLevel", v);
        // Arguments are key, default, minimum, maximum. A stored 50 comes down to 29, -3 goes up
        // to 1, and an absent key gives the default 0, which is raised to 1.
        Assert.Equal(expected, store.GetInt("UnlockedLevel", 0, 1, 29));
        // A range whose minimum exceeds its maximum is refused whatever is stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.GetInt("UnlockedLevel", 1, 5, 4));
    }
}
