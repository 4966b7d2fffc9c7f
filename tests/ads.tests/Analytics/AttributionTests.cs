/*
 * Drives the ad layer through AdFixture and reads what reached the in-memory event sink, the
 * layer's report buffer and its log. Each test builds its own fixture, whose constructor has
 * already run six frames and initialised the layer, so the times below count from there. The clock
 * is manual: nothing ages or arrives between two calls unless Seconds runs frames, which makes the
 * waits exact. The attribution settings decide when, or whether, the conversion data comes, and
 * that in turn decides whether a report is buffered or sent at once.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using F = Skyramp.Ads.Analytics.FirebaseManager;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Analytics;

/// <summary>The report buffer until attribution is ready, the conversion data, consent, and the ByteBrew mirror.</summary>
[Collection("Ravenquill")]
public class AttributionTests
{
    /// <summary>
    /// Drops the start session of 3 so that the banner may be requested in a first session. Replace
    /// matches the exact text of Docs.Build; if the spacing there changes, it silently leaves the
    /// gate in place.
    /// </summary>
    static string Doc => Docs.Build().Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }", "\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2 }");

    void ShowBanner(AdFixture f) => f.Ads.ShowBanner(P.Menu, "Menu", AdmobAdSize.Banner, AdmobAdPosition.Top, MaxBannerPosition.TopCenter);

    /// <summary>
    /// Each time is the middle of a window: nothing may be reported 0.4 s before it, and the report
    /// must be out 0.2 s after it. For 1.2 that means silence at 0.8 s and one report by 1.4 s; for
    /// 10.1, silence at 9.7 s and one report by 10.3 s.
    /// </summary>
    [Theory]
    // how the conversion data goes -> seconds until the buffered show request is reported
    [InlineData("ready", 1.2)]
    [InlineData("fails", 1.2)]
    [InlineData("never", 10.1)] // ten seconds after the menu switch, a few frames into the start
    public void BufferedReportsArePushedWhenAttributionIsReady_FailsOrIsOverdue_AndLaterOnesGoStraight(string conversion, double seconds)
    {
        var attribution = conversion switch
        {
            "fails" => new AttributionSettings { Error = "timeout" },
            "never" => new AttributionSettings { NeverAnswer = true },
            _ => new AttributionSettings(),
        };
        using var f = new AdFixture(Doc, attribution: attribution);
        ShowBanner(f);
        Assert.Equal(0, f.Reports("ShowAdRequested"));
        // Zero reports alone would also hold if the request had been lost, so the buffer must show
        // it waiting.
        Assert.Single(f.Ads.BufferedReports);
        f.Seconds(seconds - 0.4);
        Assert.Equal(0, f.Reports("ShowAdRequested"));
        f.Seconds(0.6);
        Assert.Equal(1, f.Reports("ShowAdRequested"));
        Assert.Empty(f.Ads.BufferedReports);
        // No frame runs between this call and the check, so the second report can't have waited in
        // the buffer.
        ShowBanner(f);
        Assert.Equal(2, f.Reports("ShowAdRequested"));
    }

    [Fact]
    public void TheBufferIsBounded_OldestDroppedFirst()
    {
        using var f = new AdFixture(attribution: new AttributionSettings { NeverAnswer = true });
        // The loop runs no frames, so the overdue push can't empty the buffer midway. Entries n0
        // to n19 are pushed out by the last 20, which leaves n20 in front.
        for (int i = 0; i < Ravenquill.MaxBufferedReports + 20; i++)
            f.Ads.setBufferDataObjs(new AdData(F.AdStatus.ShowAdRequested, F.AdFormats.Banner, P.Menu, "n" + i, "Admob"));
        Assert.Equal(Ravenquill.MaxBufferedReports, f.Ads.BufferedReports.Count);
        Assert.Equal("n20", f.Ads.BufferedReports[0].SubPlaceholder);
        Assert.Equal(20, f.Ads.BufferDropped);
    }

    [Fact]
    public void ABufferedPaidAdmobEntryIsReportedWithItsOwnPlacement_AndPostedBack()
    {
        using var f = new AdFixture(attribution: new AttributionSettings { NeverAnswer = true });
        // The current interstitial placement is set to differ from the entry's own: a report that
        // read the layer's state instead of the entry would say LevelFailed, not Menu.
        f.Ads.Placeholder_Inter = P.LevelFailed;
        f.Ads.setBufferDataObjs(new AdData(F.AdStatus.AdPaid, F.AdFormats.OpenAd, P.Menu, "OpenAd", new AdmobAdValue(5000, "USD", 1), null));
        // Pushed by hand, because attribution never answers here and the test doesn't wait for the
        // timeout.
        f.Ads.pushBufferData();
        var paid = f.Events.Events.Single(e => e.Name == "AdPaid");
        Assert.Equal("Menu", paid.Parameters.Single(p => p.Name == "Placeholder").Value);
        Assert.Contains("af_ad_revenue", f.Events.NamesOf(AnalyticsService.AppsFlyer));
    }

    [Theory]
    [InlineData("Non-organic", "GoogleAdWords", true)]
    [InlineData("Non-organic", "unity", false)]
    [InlineData("Organic", null, false)]
    public void AConfiguredMediaSourceWithGoogleInItMarksTheInstall(string status, string? media, bool google)
    {
        using var f = new AdFixture(attribution: new AttributionSettings { Status = status, MediaSource = media, DelaySeconds = 0.2 });
        f.Seconds(0.5);
        // Checked first because the Google mark would also be false before any data came, and the
        // two negative cases would then prove nothing.
        Assert.True(f.Ads.AppsFlyer.isAppsFlyerInitialized);
        Assert.Equal(google, f.Ads.isMediaSourceGoogle);
    }

    [Fact]
    public void ConsentDataWaitsForTheAnswer_ARefusalInsideGdprSharesNothing_AndAChangeIsPassedOn()
    {
        using var f = new AdFixture(consent: new Skyramp.Tests.Facade.ScriptedConsent()); // a player who has not answered yet
        Assert.Null(f.Ads.AppsFlyer.Consent);
        f.Ads.OnConsentResult(gdprApplies: true, consentGiven: false);
        Assert.Equal((true, false), (f.Ads.AppsFlyer.Consent!.SubjectToGdpr, f.Ads.AppsFlyer.Consent.ConsentForDataUsage));
        f.Ads.OnConsentResult(gdprApplies: true, consentGiven: true);
        Assert.Equal((true, true), (f.Ads.AppsFlyer.Consent!.SubjectToGdpr, f.Ads.AppsFlyer.Consent.ConsentForDataUsage));
        // Outside GDPR the refusal does not count: the same false answer that gave no data usage
        // above now gives consent for it.
        f.Ads.OnConsentResult(gdprApplies: false, consentGiven: false);
        Assert.Equal((false, true), (f.Ads.AppsFlyer.Consent!.SubjectToGdpr, f.Ads.AppsFlyer.Consent.ConsentForDataUsage));
    }

    /// <summary>
    /// Takes the latest ByteBrew event of that name and throws if there is none.
    /// </summary>
    static IReadOnlyList<EventParameter> ByteBrewEvent(AdFixture f, string name) =>
        f.Events.All.Last(e => e.Service == AnalyticsService.ByteBrew && e.Name == name).Parameters;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // as shipped: the paid ads are not mirrored, but they are still counted for the level
    public void TheMirrorTimesALevelStartedBeforeByteBrewWasUp_AndCountsItsPaidAds(bool revenueToByteBrew)
    {
        using var f = new AdFixture(byteBrew: new ByteBrewSettings { InitSeconds = 3 });
        f.Ads.Firebase.SendRevDataToBB = revenueToByteBrew;
        f.Seconds(1); // the menu switch turns the mirror on; ByteBrew is not up yet
        // Starts the level about two seconds before ByteBrew is up. The event itself can't be
        // logged, but the level's timer must still start here.
        f.Ads.logLevelProgression(F.LevelStatus.LevelStart, F.LevelType.Classic, 5, F.LevelFailReason.NotApplicable);
        Assert.True(f.Logged("ByteBrew has issues cannot log Event logLevelProgression."));
        f.Seconds(5);
        var info = new MaxAdInfo("Simulator", "u", "INTER", 0.001);
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "a", info);
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "b", info);
        f.Ads.Firebase.logAdmobData(F.AdStatus.AdPaid, F.AdFormats.RewardedVideo, P.Menu, "c", new AdmobAdValue(1000, "USD", 1));
        // With the 5 s above, 42.5 s have passed since the level start. Timing from the moment
        // ByteBrew came up would give roughly 40.
        f.Seconds(37.5);
        f.Ads.logLevelProgression(F.LevelStatus.LevelComplete, F.LevelType.Classic, 5, F.LevelFailReason.NotApplicable);
        var done = ByteBrewEvent(f, "LevelComplete");
        Assert.Equal(["LevelNo", "LevelType", "TimeTaken", "InterWatched", "RVWatched", "CurrentDay", "MediaSourceIsGoogle"], done.Select(p => p.Name));
        Assert.Equal(42.5, double.Parse((string)done[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        // Two paid interstitials and one paid rewarded video, the same whether or not revenue is
        // mirrored. The values are strings, so the casts fail if their type changes.
        Assert.Equal(("2", "1", "False"), ((string)done[3].Value, (string)done[4].Value, (string)done[6].Value));
    }

    [Fact]
    public void WithoutRevenueDataForByteBrewAdReportsStayAway_ButProgressionAndCustomEventsGo()
    {
        using var f = new AdFixture(byteBrew: new ByteBrewSettings { InitSeconds = 0 });
        f.Seconds(1);
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdClick, F.AdFormats.Interestitial, P.Menu, "a", new MaxAdInfo("S", "u", "INTER", 0.001));
        f.Ads.logLevelProgression(F.LevelStatus.LevelStart, F.LevelType.Classic, 1, F.LevelFailReason.NotApplicable);
        f.Ads.logEventWithIntValueParameter("Coins", "amount", 5);
        // The click is missing because the revenue switch is still off. The comparison also fixes
        // the order of the other two events.
        Assert.Equal(["LevelStart", "Coins"], f.Events.NamesOf(AnalyticsService.ByteBrew).Where(n => n != "SDKInfo"));
        f.Ads.Firebase.SendRevDataToBB = true;
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdClick, F.AdFormats.Interestitial, P.Menu, "a", new MaxAdInfo("S", "u", "INTER", 0.001));
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdRequest, F.AdFormats.Interestitial, P.Menu, "a", null);
        // The click carries ad info and has 12 parameters; the request is logged with null info
        // and has 6.
        Assert.Equal(12, ByteBrewEvent(f, "AdClick").Count);
        Assert.Equal(6, ByteBrewEvent(f, "AdRequest").Count);
    }
}
