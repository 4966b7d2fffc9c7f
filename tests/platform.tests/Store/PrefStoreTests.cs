/*
 * Pins down the everyday contract of PrefStore: typed reads with defaults, exact round trips,
 * deletes, skipped writes and use from several threads. Most tests fill a store, dispose it, and
 * open the same folder again, relying on Dispose to finish pending writes before the file is read.
 * A value is stored together with its kind, and both have to match for a read to return it. The
 * one test that looks at the disk without reopening watches the length of the write-ahead log.
 */
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Store;

public class PrefStoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadsOfAbsentKeysOrAnotherKindGiveTheDefault(bool onDisk)
    {
        using var dir = new TempDataDir();
        // No using here, because the variable is pointed at a second store later on; the test
        // disposes both by hand.
        var store = onDisk ? PrefStore.Open(dir.Path) : PrefStore.InMemory();
        Assert.Equal(onDisk ? dir.DbPath : null, store.FilePath);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // On disk the same checks run twice, before and after a reopen. An in-memory store has
        // nothing to reopen and leaves after the first pass.
        for (var pass = 0; pass < 2; pass++)
        {
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal(0f, store.GetFloat("absent"));
            Assert.Equal("", store.GetString("absent"));
            Assert.Equal(-1, store.GetInt("absent", -1));

            Assert.Equal(7, store.GetInt("i"));
            // No conversion between kinds: the stored int 7 read as a float gives the default, not
            // 7.
            Assert.Equal(-1f, store.GetFloat("i", -1f));
            Assert.Equal("d", store.GetString("i", "d"));
            Assert.Equal(2.5f, store.GetFloat("f"));
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.Equal("d", store.GetString("f", "d"));
            Assert.Equal("text", store.GetString("s"));
            Assert.Equal(-1, store.GetInt("s", -1));
            Assert.Equal(-1f, store.GetFloat("s", -1f));

            var snapshot = store.Snapshot();
            Assert.Equal(3, snapshot.Count);
            Assert.IsType<int>(snapshot["i"]);
            Assert.IsType<float>(snapshot["f"]);
            Assert.IsType<string>(snapshot["s"]);
            Assert.True(store.HasKey("i"));
            Assert.False(store.HasKey("absent"));

            if (!onDisk) break;
            // Kinds must come back from disk as they went in.
            store.Dispose();
            store = PrefStore.Open(dir.Path);
        }

        // A write replaces the kind too.
        store.SetString("i", "now text");
        // The int that used to be here is gone, so the read falls to the default 0 rather than the
        // old 7.
        Assert.Equal(0, store.GetInt("i"));
        Assert.Equal("now text", store.GetString("i"));
        store.Dispose();
    }

    [Fact]
    public void ValuesAndOddKeysSurviveReopenExactly()
    {
        var entries = new (string Key, object Value)[]
        {
            ("tenth", 0.1f),
            ("max", float.MaxValue),
            ("tiny", float.Epsilon),
            ("negative zero", -0f),
            ("nan", float.NaN),
            ("infinity", float.NegativeInfinity),
            ("int min", int.MinValue),
            ("int max", int.MaxValue),
            ("it's \"quoted\"", "it's \"quoted\" too"),
            ("x'); DROP TABLE prefs; --", 1),
            ("مفتاح عربي", "قيمة"),
            ("  spaced key  ", "line one\nline two"),
            ("", "empty key"),
            ("emoji 🚀", ""),
        };
        using var dir = new TempDataDir();
        using (var store = PrefStore.Open(dir.Path))
        {
            // This key appears again in the entries with the int 1. The later write must replace
            // both value and kind without adding a row, or the count below would be 15 instead of
            // 14.
            store.SetString("x'); DROP TABLE prefs; --", "first a string");
            foreach (var (key, value) in entries)
            {
                switch (value)
                {
                    case int i: store.SetInt(key, i); break;
                    case float f: store.SetFloat(key, f); break;
                    case string s: store.SetString(key, s); break;
                }
            }
        }

        using var reopened = PrefStore.Open(dir.Path);
        var snapshot = reopened.Snapshot();
        Assert.Equal(entries.Length, snapshot.Count);
        foreach (var (key, value) in entries)
        {
            Assert.True(snapshot.TryGetValue(key, out var back), $"missing key '{key}'");
            // Floats are compared by their bits, since ordinary equality treats -0 and 0 as the
            // same and would miss a lost sign.
            if (value is float f)
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Assert.IsType<float>(back)));
            else
                Assert.Equal(value, back);
        }
        Assert.Empty(dir.MovedAside());
    }

    [Fact]
    public void DeletesPersistAndDeletedKeysCanReturn()
    {
        using var dir = new TempDataDir();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetInt("gone", 1);
            store.SetInt("kept", 2);
            store.SetInt("back", 3);
            store.DeleteKey("gone");
            store.DeleteKey("back");
            // Deleting a key that was never stored must simply do nothing.
            store.DeleteKey("never there");
            // Set again after its delete and with another kind, so the order of the three
            // operations has to survive on the way to disk.
            store.SetFloat("back", 4f);
            Assert.False(store.HasKey("gone"));
            Assert.Equal(5, store.GetInt("gone", 5));
        }

        using var reopened = PrefStore.Open(dir.Path);
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Equal(4f, reopened.GetFloat("back"));
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void OnlyWritesThatChangeSomethingReachTheDisk()
    {
        using var dir = new TempDataDir();
        using var store = PrefStore.Open(dir.Path);
        store.SetInt("score", 10);
        store.SetFloat("volume", 0f);
        store.SetString("name", "ana");
        long WalLength()
        {
            // Writes happen in the background, so the length means something only once the queue
            // is empty.
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(5)));
            return new FileInfo(dir.DbPath + "-wal").Length;
        }
        var before = WalLength();

        for (var i = 0; i < 50; i++)
        {
            store.SetInt("score", 10);
            store.SetFloat("volume", 0f);
            store.SetString("name", "ana");
        }
        // The log grows when something is written, so an unchanged length after 150 repeated sets
        // shows that none of them reached SQLite.
        Assert.Equal(before, WalLength());

        // Same bits or nothing: -0 is a change, and so is the same number under another kind.
        store.SetFloat("volume", -0f);
        var afterNegativeZero = WalLength();
        Assert.True(afterNegativeZero > before);
        // The score was the int 10, so only its kind differs now.
        store.SetFloat("score", 10f);
        Assert.True(WalLength() > afterNegativeZero);
    }

    [Fact]
    public void WritesFromSeveralThreadsAllLand()
    {
        using var dir = new TempDataDir();
        using (var store = PrefStore.Open(dir.Path))
        {
            // Parallel.For returns when all four workers are done, so no thread is still writing
            // when the store is disposed.
            Parallel.For(0, 4, t =>
            {
                for (var i = 0; i < 200; i++)
                {
                    store.SetInt($"t{t}-{i}", i);
                    store.SetInt("shared", i);
                    // Reads a key this same worker wrote earlier, to mix reads with the other
                    // workers' writes; the value itself is not checked.
                    _ = store.GetInt($"t{t}-{i / 2}");
                }
            });
        }

        using var reopened = PrefStore.Open(dir.Path);
        // 4 workers times 200 keys of their own, plus the one shared key, makes 801.
        Assert.Equal(4 * 200 + 1, reopened.Snapshot().Count);
        Assert.Equal(199, reopened.GetInt("t3-199"));
    }
}
