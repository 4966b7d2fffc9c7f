using System.Text.Json;
using Skyramp.App;

namespace Skyramp.Tests.App;

public class CommandLineTests
{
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
    [InlineData("dance")]
    [InlineData("prefs", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("report", "--from", "2027-13-01")]
    [InlineData("report", "--from", "4 Jan 2027")]
    [InlineData("report", "--from", "2027-01-05", "--to", "2027-01-04")]
    [InlineData("events", "--from", "2027-01-04")]
    public void BadArgumentsAreRefused(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void GoodArgumentsAreRead()
    {
        var o = CommandLine.Parse(["--headless", "--frames=1200", "--data-dir", "/tmp/x", "--seed", "-4"]);
        Assert.Equal(new Options { Headless = true, Frames = 1200, DataDir = "/tmp/x", Seed = -4 }, o);
        Assert.Equal("prefs", CommandLine.Parse(["prefs", "--data-dir", "d"]).Command);
        var report = CommandLine.Parse(["report", "--data-dir", "/tmp/a", "--data-dir=/tmp/b", "--from", "2027-01-04", "--to=2027-01-04"]);
        Assert.Equal(["/tmp/a", "/tmp/b"], report.DataDirs);
        Assert.Equal((new DateOnly(2027, 1, 4), new DateOnly(2027, 1, 4)), (report.From, report.To));
    }

    [Fact]
    public void TheDataFolderFollowsXdg()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/skyramp", Options.DefaultDataDir());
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
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        Assert.True(File.Exists(Path.Combine(dir, "skyramp.log")));
    }

    [Fact]
    public void ACorruptStoreIsMovedAside_AndTheGameStartsFresh()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.db"), "this is not a database, it is a shopping list");
        var (code, _, err) = AppProcess.Run("--headless", "--frames", "600", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("moved it to", err);
        var kept = Directory.GetFiles(dir, "prefs.db.corrupt-*");
        Assert.Single(kept);
        Assert.Contains("shopping list", File.ReadAllText(kept[0]));
        var (_, json, _) = AppProcess.Run("prefs", "--data-dir", dir);
        Assert.Equal(1, JsonDocument.Parse(json).RootElement.GetProperty("bike0").GetInt32());
    }

    [Fact]
    public void PrefsJsonKeepsEachKind()
    {
        using var prefs = Skyramp.Platform.Store.PrefStore.InMemory();
        prefs.SetInt("b", 3);
        prefs.SetFloat("a", 1.5f);
        prefs.SetString("c", "عربي \"quoted\"");
        var doc = JsonDocument.Parse(PrefsCommand.ToJson(prefs)).RootElement;
        Assert.Equal(["a", "b", "c"], doc.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, doc.GetProperty("a").GetDouble());
        Assert.Equal(3, doc.GetProperty("b").GetInt32());
        Assert.Equal("عربي \"quoted\"", doc.GetProperty("c").GetString());
    }
}
