/*
 * Checks that PrefStore keeps working, and keeps its data, when its file is broken, cannot be
 * created, refuses writes or loses its writer to a kill. Each test works in its own temporary
 * folder, causes the trouble from outside the store, then opens or uses the store and inspects
 * values, log lines and files set aside. Reopening the folder is the proof that data reached disk,
 * since the first store also answers from memory. The kill test runs a separate process, because
 * only a real process death skips the orderly shutdown.
 */
using System.Diagnostics;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Store;

public class PrefStoreRecoveryTests
{
    /// <summary>
    /// Each name selects a kind of damage in Break and is shown as the test case's name.
    /// </summary>
    public static TheoryData<string> BrokenFiles => ["garbage", "garbage with wal", "zeroed header", "foreign table"];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        using var dir = new TempDataDir();
        Break(dir, damage);
        // Taken before Open touches the folder, so the files set aside can be compared byte for
        // byte. The WAL copy is null when the damage leaves no such file, and its check is then
        // skipped.
        var original = File.ReadAllBytes(dir.DbPath);
        var originalWal = File.Exists(dir.DbPath + "-wal") ? File.ReadAllBytes(dir.DbPath + "-wal") : null;
        using var log = new LogCapture();

        using (var store = PrefStore.Open(dir.Path))
        {
            Assert.Equal(dir.DbPath, store.FilePath);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
        }

        // The search pattern also matches the -wal and -shm companions moved with the database, so
        // they are filtered out before requiring exactly one main file.
        var moved = Assert.Single(dir.MovedAside(), f => !f.EndsWith("-wal", System.StringComparison.Ordinal) && !f.EndsWith("-shm", System.StringComparison.Ordinal));
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        if (originalWal is not null) Assert.Equal(originalWal, File.ReadAllBytes(moved + "-wal"));
        Assert.True(log.Any(moved), "no log line names the moved file");

        // The fresh file must open normally: the value is still there, and the count of files set
        // aside stays at one instead of growing with each start.
        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(dir.MovedAside(), f => !f.EndsWith("-wal", System.StringComparison.Ordinal) && !f.EndsWith("-shm", System.StringComparison.Ordinal));
    }

    static void Break(TempDataDir dir, string damage)
    {
        var junk = new byte[10_000];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(42).NextBytes(junk);
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(dir.DbPath, junk);
                return;
            case "garbage with wal":
                File.WriteAllBytes(dir.DbPath, junk);
                File.WriteAllBytes(dir.DbPath + "-wal", junk[..5000]);
                return;
            case "foreign table":
                // A real database, but its prefs table has no key we could upsert on.
                using (var conn = dir.Connect())
                    conn.Run("CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')");
                return;
        }

        // A real store, big enough to span many pages, checkpointed into the main file.
        using (var store = PrefStore.Open(dir.Path))
        {
            for (var i = 0; i < 400; i++) store.SetString($"key{i}", new string('x', 200));
        }
        // Read only after the using block has disposed the store, so the rows are in the main file
        // and nothing holds it open for the write below.
        var bytes = File.ReadAllBytes(dir.DbPath);
        // SQLite's header is the first 100 bytes, so clearing 4096 removes it while leaving later
        // pages intact.
        if (damage == "zeroed header") Array.Clear(bytes, 0, 4096);
        else bytes = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(dir.DbPath, bytes);
    }

    [Fact]
    public void StoreThatCannotBeCreatedFallsBackToMemory()
    {
        using var dir = new TempDataDir();
        // A plain file used as a parent folder makes creating the data folder beneath it
        // impossible.
        var notAFolder = Path.Combine(dir.Path, "file");
        File.WriteAllText(notAFolder, "");
        Directory.CreateDirectory(dir.DbPath); // a folder where the file should be: nothing to move aside
        using var log = new LogCapture();

        // Two different failures: the folder cannot be made, or the folder exists but the database
        // path is taken by a directory. Both must end in a usable store with a null FilePath.
        foreach (var dataDir in new[] { Path.Combine(notAFolder, "data"), dir.Path })
        {
            using var store = PrefStore.Open(dataDir);
            Assert.Null(store.FilePath);
            store.SetString("name", "still works");
            // Save has no file to write to here, and must neither throw nor lose the value.
            store.Save();
            Assert.Equal("still works", store.GetString("name"));
            Assert.True(log.Any(dataDir), $"no log line names {dataDir}");
        }
        Assert.True(Directory.Exists(dir.DbPath));
        Assert.Empty(dir.MovedAside());
    }

    [Fact]
    public void FailedWriteStaysInMemoryAndSaveRetriesIt()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        using var store = PrefStore.Open(dir.Path);
        store.SetInt("coins", 1);
        store.SetInt("old", 1);

        // Every change to the table now fails inside SQLite, as a full disk would.
        using (var other = dir.Connect())
        {
            // RAISE(ABORT) undoes the statement and returns the text 'refused' as the error, which
            // the assertions on WriteTrouble and the log look for.
            foreach (var op in new[] { "INSERT", "UPDATE", "DELETE" })
                other.Run($"CREATE TRIGGER refuse_{op} BEFORE {op} ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
        }

        // One update, one insert and one delete, so each trigger is met. The calls must return
        // normally and reads must show the new state although the disk refuses it.
        store.SetInt("coins", 2);
        store.SetString("name", "ana");
        store.DeleteKey("old");
        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("ana", store.GetString("name"));
        Assert.False(store.HasKey("old"));
        // The writer thread meets the refusal; give it the time a loaded machine needs.
        Assert.False(store.WaitForWrites(TimeSpan.FromSeconds(2)));
        Assert.Contains("refused", store.WriteTrouble);
        Assert.True(log.Any("refused"), "the failed write was not logged");

        // The triggers must go before Save, or the retry would be refused again.
        using (var other = dir.Connect())
        {
            foreach (var op in new[] { "INSERT", "UPDATE", "DELETE" })
                other.Run($"DROP TRIGGER refuse_{op}");
        }
        store.Save();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(5)), "the writes did not resume");

        // Opened while the first store is still alive, so these values come from the file and not
        // from that store's memory.
        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.Equal("ana", reopened.GetString("name"));
        Assert.False(reopened.HasKey("old"));
    }

    [Fact]
    public void KilledWriterLosesNoWriteThatReturned()
    {
        using var dir = new TempDataDir();
        var printed = new List<string>();
        // Each run resumes after the last key on disk, so later kills land on a store with a live WAL.
        for (var run = 0; run < 3; run++)
        {
            // Keys accumulate over the runs, so each run waits for 300 new lines and then rechecks
            // the keys from earlier runs too.
            var count = printed.Count;
            using var killer = StartStoreKiller(dir.Path);
            while (printed.Count < count + 300)
            {
                var line = killer.StandardOutput.ReadLine();
                // A null line means the child closed its output, so it stopped before being
                // killed; its error text explains why.
                if (line is null) Assert.Fail($"storekiller ended early: {killer.StandardError.ReadToEnd()}");
                printed.Add(line);
            }
            killer.Kill();
            // Kill only requests the end; waiting makes sure the process is gone before the store
            // is opened.
            killer.WaitForExit();

            using var store = PrefStore.Open(dir.Path);
            // The number in a key is its value: k17 must hold 17. The default of -1 tells a
            // missing key from k0, whose value is 0.
            foreach (var key in printed)
                Assert.Equal(int.Parse(key[1..], System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key, -1));
            // Writes past the last printed key may have landed too, but only as an unbroken run from k0.
            var snapshot = store.Snapshot();
            // With five entries, k0 to k4 must all exist; a gap would make one lookup return null
            // and fail.
            for (var i = 0; i < snapshot.Count; i++)
                Assert.Equal(i, snapshot.GetValueOrDefault($"k{i}"));
            Assert.Empty(dir.MovedAside());
        }
    }

    static Process StartStoreKiller(string dataDir)
    {
        // Built beside this project by the reference in platform.tests.csproj: tests/storekiller/bin/<config>/<tfm>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = output.Name;
        var config = output.Parent!.Name;
        // Climbs from the framework folder through config, bin and the project folder to tests.
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "storekiller", "bin", config, tfm, "storekiller.dll");
        Assert.True(File.Exists(dll), $"storekiller not built at {dll}");

        // A dll needs the dotnet host to run it: the current process if it is that host, then the
        // environment variable, then whatever the path finds.
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(dataDir);
        return Process.Start(info)!;
    }
}
