/*
 * Plays one headless career run with both ad networks set to fill half of their loads, then checks
 * the fill-rate report against the events of that same run. Both JSON files must be in the data
 * folder before the child process starts, because the folder is how the run is configured. The
 * test counts the load answers itself and compares them with what ReportFigures.Summarise gives
 * for the same folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.App;

namespace Skyramp.Tests.App;

/// <summary>Every load answer of every format is on the record, and the studio's fill rates are worked out from it.</summary>
public class LoadRecordTests
{
    [Fact]
    public void TheReportsFillRatesAreTheRecordedFillsOverTheRecordedRequests_ForEveryNetworkAndFormat()
    {
        var dir = AppProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "ads-settings.json"), JsonSerializer.Serialize(new { Admob = new { BannerFillRate = 0.5, FillRate = 0.5 }, Max = new { FillRate = 0.5 } }));
        // App-open ads on at the cold start, so their loads are made too.
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(AppProcess.Dll)!, "assets", "ads", "AdsConfig.json")))!;
        var open = doc["OpenAds"]!["OpenAd"]!;
        (open["Enabled"], open["ShowOnLaunch"], open["ShowOnResume"], open["PreLoadOpenAd"]) = (true, true, true, true);
        (open["LaunchOpenAdSessionNumber"], open["ResumeOpenAdSessionNumber"]) = (0, 0);
        doc["Configs"]!["Config"]!["EnableFBAnlyticsForAllMediaSources"] = true; // the record is kept only while analytics are collected
        File.WriteAllText(Path.Combine(dir, "ads-config.json"), doc.ToJsonString());
        Assert.Equal(0, AppProcess.Run("--headless", "--autopilot", "--play", "career:1", "--frames", "6000", "--data-dir", dir).Code);

        // One entry for each network and format pair: four answers of which three say "loaded"
        // give Requests 4 and Fills 3, so the report's row must read 3 loaded, 1 failed and a rate
        // of 0.75.
        var answers = EventsCommand.Read(dir).Where(e => e.Event == "AdLoadResult")
            .GroupBy(e => (e.Params.GetProperty("AdPlatform").GetString()!, e.Params.GetProperty("AdFormat").GetString()!))
            .ToDictionary(g => g.Key, g => (Requests: g.Count(), Fills: g.Count(e => e.Params.GetProperty("Result").GetString() == "loaded")));
        foreach (var format in new[] { "Banner", "MedRect", "OpenAd", "Interestitial", "RewardedVideo" })
            Assert.True(answers.ContainsKey(("Admob", format)), "no AdMob " + format + " load on the record: " + string.Join(", ", answers.Keys));
        Assert.True(answers.ContainsKey(("Max", "Interestitial")));

        var rows = ReportFigures.Summarise(dir).Rows.ToDictionary(r => (r.Network, r.Format));
        foreach (var (key, (requests, fills)) in answers)
        {
            // A pair that is on the record but missing from the report throws here, so a forgotten
            // row fails the test too.
            var row = rows[key];
            Assert.Equal((fills, requests - fills), (row.Loaded, row.Failed));
            Assert.Equal((double)fills / requests, row.FillRate, 9);
        }
        // A folder that cannot be deleted does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
