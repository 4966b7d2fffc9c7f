/*
 * Covers argument handling and the text commands at two levels. Parsing, the default data folder,
 * the ledger lines and the prefs JSON are called in process, while exit codes, console output and
 * files on disk are checked by running the built program through AppProcess. Tests that need saved
 * state make a fresh folder with AppProcess.TempDir and pass it to each run as --data-dir. They
 * then read the result with a separate prefs or ledger run, so the values they compare have been
 * through the disk and a second process.
 */
using System.Text.Json;
using Skyramp.App;
using Skyramp.Game.State;

namespace Skyramp.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// Besides unknown names, missing values and unreadable numbers, the cases hold rules about
    /// combinations: --headless and --screenshot exclude each other, prefs and ledger refuse
    /// options that belong to playing, prefs takes a single --data-dir, and a report range may not
    /// end before it starts.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--headless=no")]
    [InlineData("--autopilot=yes")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("prefs", "--headless")]
    [InlineData("ledger", "--play", "career:1")]
    [InlineData("dance")]
    [InlineData("prefs", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("report", "--from", "2027-13-01")]
    [InlineData("report", "--from", "4 Jan 2027")]
    [InlineData("report", "--from", "2027-01-05", "--to", "2027-01-04")]
    [InlineData("events", "--from", "2027-01-04")]
    [InlineData("bench", "--warm-rides", "0")]
    public void BadArgumentsAreRefused(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void GoodArgumentsAreRead()
    {
        // Mixes the "--name=value" and "--name value" forms. The -4 must be read as the seed's
        // value although it begins with a dash.
        var o = CommandLine.Parse(["--headless", "--frames=1200", "--data-dir", "/tmp/x", "--seed", "-4"]);
        // Comparing whole Options values also checks that options not given keep their defaults.
        Assert.Equal(new Options { Headless = true, Frames = 1200, DataDir = "/tmp/x", Seed = -4 }, o);
        Assert.Equal("prefs", CommandLine.Parse(["prefs", "--data-dir", "d"]).Command);
        var report = CommandLine.Parse(["report", "--data-dir", "/tmp/a", "--data-dir=/tmp/b", "--from", "2027-01-04", "--to=2027-01-04"]);
        // For report, a repeated --data-dir adds a folder and keeps the order given, where prefs
        // refuses the repeat.
        Assert.Equal(["/tmp/a", "/tmp/b"], report.DataDirs);
        // Equal dates make a valid one-day range; only a --to earlier than --from is refused.
        Assert.Equal((new DateOnly(2027, 1, 4), new DateOnly(2027, 1, 4)), (report.From, report.To));
    }

    [Fact]
    public void TheDataFolderFollowsXdg()
    {
        // The variable belongs to the whole test process, so its old value is put back in the
        // finally block even when an assertion fails. A null old value removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/skyramp", Options.DefaultDataDir());
            // The XDG rules accept only absolute paths, so a relative one is ignored and the
            // folder under the home is used. Only the ending is compared because the home differs
            // between machines.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/not/allowed");
            Assert.EndsWith("/.local/share/skyramp", Options.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void AnUnknownOptionExitsWithCodeTwoAndOneLine()
    {
        var (code, _, err) = AppProcess.Run("--fly");
        Assert.Equal(2, code);
        Assert.StartsWith("skyramp: unknown option '--fly'", err);
    }

    [Fact]
    public void AfterHeadlessRides_TheLedgerPrintsEveryCoinChange_AddingUpToTheBalance()
    {
        var dir = AppProcess.TempDir();
        // Both rides must finish on the same folder before the ledger is read, since the test
        // looks for the reward of each.
        Assert.Equal(0, AppProcess.Run("--headless", "--play", "career:1", "--autopilot", "--frames", "4000", "--data-dir", dir).Code);
        Assert.Equal(0, AppProcess.Run("--headless", "--play", "race:1", "--autopilot", "--frames", "6000", "--data-dir", dir).Code);
        var (code, output, _) = AppProcess.Run("ledger", "--data-dir", dir);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(lines, l => l.GetProperty("reason").GetString() == "career 1 reward");
        Assert.Contains(lines, l => l.GetProperty("reason").GetString() == "race 1 reward");
        foreach (var l in lines)
        {
            Assert.EndsWith("Z", l.GetProperty("time").GetString()); // UTC
            Assert.True(l.TryGetProperty("balance", out _));
        }
        var (_, json, _) = AppProcess.Run("prefs", "--data-dir", dir);
        var coins = JsonDocument.Parse(json).RootElement.GetProperty("coins").GetInt32();
        // The amounts sum to the stored coins only if no change is missing from the ledger,
        // including any balance held before the first entry.
        Assert.Equal(coins, lines.Sum(l => l.GetProperty("amount").GetInt64()));
        Assert.Equal(coins, lines[^1].GetProperty("balance").GetInt32());
    }

    [Theory]
    // coins before the ledger, changes, then coins set by hand (null: left alone) -> reasons printed
    [InlineData(500, 0, null, "opening balance")]                                     // a save from before the ledger, never started since
    [InlineData(0, 3, 999, "spin,spin,spin,balance changed outside the game")]        // edited since the last change
    [InlineData(0, CoinLedger.Capacity + 2, null, "2 older entries")]                 // the dropped ones print as one line of their sum
    public void TheLedgerCommandAddsUpWhateverTheStoreHolds(int opening, int changes, int? edited, string firstReasons)
    {
        using var store = Skyramp.Platform.Store.PrefStore.InMemory();
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        if (changes > 0)
        {
            // The clock stands still, so entries made here carry the exact time checked below.
            var w = new Wallet(store, new WallClock { UtcNow = () => now });
            for (int i = 0; i < changes; i++) w.Earn(10, "spin");
        }
        // Sets the stored coins without going through the wallet. In the second case three
        // earnings of 10 make 30 and the store then says 999, so a closing line of 969 has to make
        // up the difference. With null after earnings, the value written equals what was earned
        // and no correction is due.
        store.SetInt(GameConstants.coins, edited ?? (changes > 0 ? changes * 10 : opening));
        var lines = LedgerCommand.Lines(store, now).ToList();
        var reasons = firstReasons.Split(',');
        // Only the leading reasons are compared; in the capacity case a long run of "spin" lines
        // follows. Its first line stands for two dropped entries of 10, so it must carry 20 for
        // the sum below to hold.
        Assert.Equal(reasons, lines.Take(reasons.Length).Select(l => l.Reason));
        Assert.Equal(store.GetInt(GameConstants.coins), lines.Sum(l => l.Amount));
        var text = new StringWriter();
        LedgerCommand.Write(store, now, text);
        var first = JsonDocument.Parse(text.ToString().Split('\n')[0]).RootElement;
        Assert.Equal("2026-01-02T03:04:05Z", first.GetProperty("time").GetString());
        // The "dropped" property marks a line that sums up older entries, so it must be absent
        // from the first line in the other cases.
        Assert.Equal(firstReasons.StartsWith("2 older", StringComparison.Ordinal), first.TryGetProperty("dropped", out _));
    }

    [Fact]
    public void AHeadlessRunReachesTheMenu_AndPrefsShowsWhatItWrote()
    {
        var dir = AppProcess.TempDir();
        var (code, output, _) = AppProcess.Run("--headless", "--frames", "1200", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("Scene 'MainMenu' loaded.", output);
        var (pcode, json, _) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.Equal(0, pcode);
        var doc = JsonDocument.Parse(json).RootElement;
        Assert.Equal(1, doc.GetProperty("bike0").GetInt32());
        Assert.Equal(0, doc.GetProperty("TryingBike").GetInt32());
        var keys = doc.EnumerateObject().Select(p => p.Name).ToList();
        // Comparing the keys with their own sorted copy checks the order without fixing which keys
        // the game writes.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        Assert.True(File.Exists(Path.Combine(dir, "skyramp.log")));
    }

    [Fact]
    public void ACorruptStoreIsMovedAside_AndTheGameStartsFresh()
    {
        var dir = AppProcess.TempDir();
        // Plain text under the database's name makes opening the store fail on a file that does
        // exist.
        File.WriteAllText(Path.Combine(dir, "prefs.db"), "this is not a database, it is a shopping list");
        var (code, _, err) = AppProcess.Run("--headless", "--frames", "600", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("moved it to", err);
        // The moved file's name has a varying ending, hence the pattern. Exactly one match and the
        // old text inside show that the player's data was kept, not overwritten.
        var kept = Directory.GetFiles(dir, "prefs.db.corrupt-*");
        Assert.Single(kept);
        Assert.Contains("shopping list", File.ReadAllText(kept[0]));
        // A readable bike0 of 1, the same value a first run writes, shows that a new store took
        // the old one's place.
        var (_, json, _) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.Equal(1, JsonDocument.Parse(json).RootElement.GetProperty("bike0").GetInt32());
    }

    [Fact]
    public void PrefsJsonKeepsEachKind()
    {
        // The keys go in as b, a, c, so the sorted result cannot come from insertion order.
        using var prefs = Skyramp.Platform.Store.PrefStore.InMemory();
        prefs.SetInt("b", 3);
        prefs.SetFloat("a", 1.5f);
        // Quotes and non-Latin letters need correct JSON encoding. The test compares the parsed
        // value, so it accepts the letters either escaped or written as they are.
        prefs.SetString("c", "عربي \"quoted\"");
        var doc = JsonDocument.Parse(PrefsCommand.ToJson(prefs)).RootElement;
        Assert.Equal(["a", "b", "c"], doc.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, doc.GetProperty("a").GetDouble());
        Assert.Equal(3, doc.GetProperty("b").GetInt32());
        Assert.Equal("عربي \"quoted\"", doc.GetProperty("c").GetString());
    }
}
