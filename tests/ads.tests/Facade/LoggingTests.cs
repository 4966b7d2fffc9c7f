/*
 * Runs a fixed sequence of ads through the fixture and reads the captured log lines afterwards,
 * once with logging off and once with it on. The off case expects a single notice. The on case
 * scans each line for the fixture's keys and unit ids. A separate test covers the settings loader,
 * where a file in the data folder is laid over the shipped values property by property.
 */
using Skyramp.Ads.Facade;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

/// <summary>Everything the layer says goes through its log: silent while logging is off, and never carrying a key or an ad unit id.</summary>
[Collection("Ravenquill")]
public class LoggingTests
{
    /// <summary>
    /// Takes an interstitial, a rewarded video and a rewarded interstitial through show and close.
    /// Loading comes first so there is something to show, and the last ad is closed early to
    /// exercise that path too. The closing five seconds let later log lines arrive before the
    /// caller reads them.
    /// </summary>
    static void AFullRun(AdFixture f)
    {
        f.Loaded();
        f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks");
        f.WatchAndClose();
        f.Ads.showRewardedVideoAds(P.Reward, "DoubleReward", () => { });
        f.WatchAndClose();
        f.Ads.showRVInter(P.Reward, "NOSBoost", () => { }, () => { });
        f.WatchAndClose(toTheEnd: false);
        f.Seconds(5);
    }

    [Fact]
    public void WithLogsOffOnlyTheOneNoticeIsPrinted()
    {
        using var f = new AdFixture(Docs.Build(inter: 2, rv: 1), enableLogs: false, byteBrew: new Skyramp.Ads.Analytics.ByteBrewSettings { InitSeconds = 0 });
        AFullRun(f);
        // Comparing the whole filtered list makes a second prefixed line fail just as a lost
        // notice would.
        Assert.Equal(["Ravenquill: All Logs are Disabled"], f.LogLines.Where(l => l.StartsWith("Ravenquill", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.LogLines, l => l.Contains("response", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void WithLogsOnNoLineCarriesAKeyOrAnAdUnitId()
    {
        using var f = new AdFixture(Docs.Build(inter: 2, rv: 1));
        AFullRun(f);
        // Proves that load responses were logged; with an empty log the loop below would pass
        // without checking anything.
        Assert.True(f.Logged("Rewarded interstitial ad loaded with response : "));
        string[] secrets = [AdFixture.MaxKey, AdFixture.AdmobApp, AdFixture.MaxInter, AdFixture.MaxRewarded, AdFixture.AdmobInter, AdFixture.AdmobRewarded, AdFixture.AdmobRVInter];
        foreach (var line in f.LogLines)
            Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedSettingsAreReadWithTheDataFoldersOnTop()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-settings-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var shipped = AdSettings.Load(null);
            Assert.False(shipped.EnableLogs);
            Assert.NotEmpty(shipped.MaxInterestitialUnitID);
            Assert.Equal(1.0, shipped.Max.FillRate);
            Assert.Null(shipped.EventsFile);
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """{ "EnableLogs": true, "Max": { "FillRate": 0.25 } }""");
            var local = AdSettings.Load(dir);
            Assert.True(local.EnableLogs);
            // The file names FillRate alone, so 0.25 comes from the folder while LoadSeconds keeps
            // its shipped value.
            Assert.Equal((0.25, shipped.Max.LoadSeconds), (local.Max.FillRate, local.Max.LoadSeconds));
            Assert.Equal(shipped.MaxInterestitialUnitID, local.MaxInterestitialUnitID);
            Assert.Equal(Path.Combine(dir, AdSettings.EventsFileName), local.EventsFile);
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """{ "Max": { "FillRate": "lots" } }""");
            Assert.Equal(1.0, AdSettings.Load(dir).Max.FillRate); // a wrong value: the shipped settings stand
        }
        finally { Directory.Delete(dir, true); }
    }
}
