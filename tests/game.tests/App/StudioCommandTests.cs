using System.Text.Json;
using Skyramp.App;

namespace Skyramp.Tests.App;

/// <summary>`skyramp events` and `skyramp report` on the data folder of an autopilot run.</summary>
public class StudioCommandTests
{
    [Fact]
    public void TheStudioReadsWhatARunRecorded()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "ads-settings.json"), JsonSerializer.Serialize(new
        {
            Admob = new { BannerFillRate = 0.5 },
            // Analytics are collected for Google installs only (the shipped document does not collect them for all).
            Attribution = new { Status = "Non-organic", MediaSource = "googleadwords_int", DelaySeconds = 0 },
        }));
        var started = DateTime.UtcNow;
        Assert.Equal(0, AppProcess.Run("--headless", "--autopilot", "--play", "career:1", "--frames", "12000", "--data-dir", dir).Code);
        var ended = DateTime.UtcNow;
        // A headless ride of 200 game seconds takes a few real ones: its events carry the real time, in order, the game's clock beside it.
        var stamps = EventsCommand.Read(dir).Select(e => e.Time).ToList();
        Assert.All(stamps, t => Assert.InRange(t, started.AddSeconds(-1), ended.AddSeconds(1)));
        Assert.Equal(stamps.Order(), stamps);
        Assert.Contains(File.ReadLines(Path.Combine(dir, "events.jsonl")), l => l.Contains("\"gameTime\":1", StringComparison.Ordinal));

        // The level starts before attribution has answered, so before collection is on; its end is collected.
        // The mirror keeps its own copy of it, with its own parameters.
        var events = AppProcess.Run("events", "--data-dir", dir, "--name", "LevelComplete", "--service", "firebase");
        Assert.Equal(0, events.Code);
        var lines = events.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Contains("  LevelComplete  {\"LevelType\":\"Classic\",\"LevelNo\":1", l));
        // Banner revenue reaches attribution as the simulated banners pay, in real time: how many varies, the filter must not.
        var attribution = AppProcess.Run("events", "--data-dir", dir, "--service", "appsflyer").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(File.ReadLines(Path.Combine(dir, "events.jsonl")).Count(l => l.Contains("\"service\":\"appsflyer\"", StringComparison.Ordinal)), attribution.Length);
        Assert.All(attribution, l => Assert.Contains("appsflyer", l));
        Assert.Equal(2, AppProcess.Run("events", "--service", "mixpanel").Code);

        var png = Path.Combine(dir, "out", "r.png");
        var report = AppProcess.Run("report", "--data-dir", dir, "--out", png);
        Assert.Equal(0, report.Code);
        // A banner row with its load answers, and the picture.
        var banner = report.Out.Split('\n').Single(l => l.StartsWith("Admob    Banner", System.StringComparison.Ordinal));
        var cells = banner.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(int.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture) + int.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture) > 0, banner);
        Assert.Contains("lifetime value by session", report.Out);
        Assert.True(new FileInfo(png).Length > 10_000);
        Assert.Equal(1, AppProcess.Run("report", "--data-dir", AppProcess.TempDir()).Code);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
