using Skyramp.Ads.Analytics;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Services;
using F = Skyramp.Ads.Analytics.FirebaseManager;

namespace Skyramp.Tests.Analytics;

/// <summary>The attribution service's answers to each request, its own log lines, and the push token for uninstall measurement.</summary>
[Collection("Ravenquill")]
public class AttributionRequestTests
{
    static MaxAdInfo Paid(string network = "Simulator") => new(network, "u", "INTER", 0.002);

    const string Heard = "AppsFlyerOnRequestResponse status code ";

    [Fact]
    public void EachRequestIsAnsweredWithItsStatus_HeardOnlyWhileTheHandlerIsAttached()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-afreq-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        using var pipeline = new AnalyticsPipeline(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings(), _ => { });
        using var f = new AdFixture(dataDir: dir, sink: pipeline);
        var af = f.Ads.AppsFlyer;
        Assert.True(af.ResponseHandlerAttached);
        Assert.False(af.callbackNotSet);
        Assert.True(f.FramesUntil(() => f.Logged(Heard + "200"))); // the push token's registration

        f.ForgetLog();
        af.trackMaxRevenue(Paid(), F.AdFormats.Interestitial);
        // A network name longer than the collection side takes: refused, and said so, not reported as kept.
        af.trackMaxRevenue(Paid(new string('n', 150)), F.AdFormats.Interestitial);
        Assert.True(f.FramesUntil(() => f.Logged(Heard + "400")));
        Assert.Single(f.LogLines, l => l.EndsWith(Heard + "200", StringComparison.Ordinal));

        // Switched off, nobody listens; switched on again, the handler is back from the next frame step.
        af.Enabled = false;
        f.ForgetLog();
        af.trackMaxRevenue(Paid(), F.AdFormats.Interestitial);
        Assert.True(pipeline.Flush());
        f.Frames(3);
        Assert.False(f.Logged(Heard));
        af.Enabled = true;
        Assert.True(af.callbackNotSet);
        f.Frames();
        af.trackMaxRevenue(Paid(), F.AdFormats.Interestitial);
        Assert.True(f.FramesUntil(() => f.Logged(Heard + "200")));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheServicePrintsItsOwnLinesOnlyInTestMode(bool testMode)
    {
        using var f = new AdFixture(testMode: testMode);
        f.Seconds(1.5); // the conversion data comes
        Assert.True(f.Ads.AppsFlyer.isAppsFlyerInitialized);
        Assert.Equal(testMode, f.Logged("AppsFlyer: onConversionDataSuccess"));
        Assert.True(f.Logged("Ravenquill: AppsFlyerOnRequestResponse status code 200")); // the layer's own line follows its switch
    }

    [Fact]
    public void ThePushTokenIsRegisteredForUninstalls_TheSameEveryRun_AndNeverShownInFull()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-aftok-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string token;
        using var server = new CollectionServer();
        using (var pipeline = new AnalyticsPipeline(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings { CollectionUrl = server.Url }, _ => { }))
        using (var f = new AdFixture(dataDir: dir, testMode: true, sink: pipeline))
        {
            token = f.Ads.AppsFlyer.UninstallToken!;
            Assert.Matches("^[0-9a-f]{64}$", token);
            Assert.Equal(token, File.ReadAllText(Path.Combine(dir, LocalMessagingTokens.FileName)));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, LocalMessagingTokens.FileName)));
            Assert.True(pipeline.Flush());
            Assert.True(CollectionServer.Until(() => server.Taken.Any(e => e.Name == "af_uninstall_token")));
            // The attribution side gets it whole; it can do nothing with a masked one.
            Assert.Equal(token, server.Taken.Single(e => e.Name == "af_uninstall_token").Params.GetProperty("token").GetString());
            Assert.True(f.Logged("Uninstall token registered: ***" + token[^4..]));
            Assert.DoesNotContain(f.Log.Lines, l => l.Contains(token[..12], StringComparison.Ordinal));
        }
        var recorded = File.ReadAllLines(Path.Combine(dir, "events.jsonl"));
        Assert.Contains(recorded, l => l.Contains("\"token\":\"***" + token[^4..] + "\"", StringComparison.Ordinal));
        Assert.DoesNotContain(recorded, l => l.Contains(token[..12], StringComparison.Ordinal));
        using (var again = new AdFixture(dataDir: dir))
            Assert.Equal(token, again.Ads.AppsFlyer.UninstallToken);

        // A token file someone spoiled is replaced, not passed on.
        File.WriteAllText(Path.Combine(dir, LocalMessagingTokens.FileName), "../../etc/passwd");
        using (var spoiled = new AdFixture(dataDir: dir))
        {
            Assert.Matches("^[0-9a-f]{64}$", spoiled.Ads.AppsFlyer.UninstallToken!);
            Assert.NotEqual(token, spoiled.Ads.AppsFlyer.UninstallToken);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Analytics collection: off from the start, on only for Google installs or when the document says every install.</summary>
[Collection("Ravenquill")]
public class CollectionSwitchTests
{
    [Theory]
    // install source, media source, document switch -> analytics events collected
    [InlineData("Organic", null, false, false)]
    [InlineData("Non-organic", "facebook_ads", false, false)]
    [InlineData("Non-organic", "GoogleAdWords_int", false, true)]
    [InlineData("Organic", null, true, true)]
    public void AnalyticsEventsAreKeptAndSentOnlyWhileCollectionIsOn(string status, string? media, bool forAll, bool collected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-afcol-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        using var server = new CollectionServer();
        var doc = Docs.Build().Replace("\"Configs\": { \"Config\": { ", "\"Configs\": { \"Config\": { \"EnableFBAnlyticsForAllMediaSources\": " + (forAll ? "true" : "false") + ", ");
        using var pipeline = new AnalyticsPipeline(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings { CollectionUrl = server.Url }, _ => { });
        using (var f = new AdFixture(doc, dataDir: dir, sink: pipeline, attribution: new AttributionSettings { Status = status, MediaSource = media }))
        {
            f.Seconds(1.5); // the conversion data is in
            Assert.Equal(collected, f.Ads.AnalyticsCollectionEnabled);
            f.Ads.Firebase.logEvent("ProbeEvent");
            f.Ads.AppsFlyer.trackMaxRevenue(new MaxAdInfo("Simulator", "u", "INTER", 0.002), F.AdFormats.Interestitial);
            Assert.True(pipeline.Flush());
            Assert.True(CollectionServer.Until(() => pipeline.Outbox!.Count == 0));
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "events.jsonl"));
        // Kept on the local record either way, marked when it was not collected; only a collected one is sent.
        var probe = Assert.Single(lines, l => l.Contains("\"event\":\"ProbeEvent\"", StringComparison.Ordinal));
        Assert.Equal(collected, !probe.Contains("\"collected\":false", StringComparison.Ordinal));
        Assert.Equal(collected, server.Taken.Any(e => e.Name == "ProbeEvent"));
        // The switch is analytics' own: attribution's postbacks go either way.
        Assert.Contains(server.Taken, e => e.Name == "af_ad_revenue");
        if (!collected)
        {
            Assert.All(lines.Where(l => l.Contains("\"service\":\"firebase\"", StringComparison.Ordinal)), l => Assert.Contains("\"collected\":false", l, StringComparison.Ordinal));
            Assert.True(pipeline.NotCollected > 0);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
