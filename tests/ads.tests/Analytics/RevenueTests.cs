/*
 * Feeds paid impressions into the ad layer and checks the money kept and the events sent because
 * of it. Each impression adds to a running lifetime value, which is stored in the prefs and
 * compared with thresholds; full-screen ones also feed the AdsWatched counter, and AppsFlyer
 * postbacks are tested on their own. AdFixture builds a fresh layer per test, and its beforeStart
 * hook sets stored values before the layer reads them. The shared collection name keeps these
 * classes from running in parallel.
 */
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using F = Skyramp.Ads.Analytics.FirebaseManager;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Analytics;

/// <summary>The lifetime value, its thresholds, the campaign counters and the attribution postbacks.</summary>
[Collection("Ravenquill")]
public class RevenueTests
{
    /// <summary>
    /// Only the amount, in dollars, varies; the other fields are fixed because no test using this
    /// helper looks at them.
    /// </summary>
    static MaxAdInfo Max(double usd) => new("Simulator", "unit", "INTER", usd);

    static IEnumerable<(string Name, IReadOnlyList<EventParameter> Parameters)> Ltv(AdFixture f) => f.Events.Events.Where(e => e.Name.StartsWith("AdLTV_", System.StringComparison.Ordinal));

    /// <summary>
    /// Single also fails the test when a parameter is missing or sent twice.
    /// </summary>
    static object Param(IReadOnlyList<EventParameter> ps, string name) => ps.Single(p => p.Name == name).Value;

    [Fact]
    public void TwoPaidImpressionsInOneFrameAreBothBooked_InOrder_EachWithItsOwnThresholdTest()
    {
        using var f = new AdFixture();
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "a", Max(0.003));
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.RewardedVideo, P.Menu, "b", Max(0.002));
        f.Frames();
        Assert.Equal(0.005, f.Ads.userLevelLTV, 9);
        // The first event must carry 0.003 and the second 0.005. Had both impressions been added
        // before the thresholds were tested, both events would show 0.005 and the formats could be
        // mixed up.
        Assert.Equal([("AdLTV_OneDay_Top50Percent", 0.003, "Interestitial"), ("AdLTV_OneDay_Top40Percent", 0.005, "RewardedVideo")],
            Ltv(f).Select(e => (e.Name, Math.Round((double)Param(e.Parameters, "value"), 9), (string)Param(e.Parameters, "Format"))));
        // The pref is a float, so it is compared to 6 places, against 9 for the value in memory.
        Assert.Equal(0.005f, f.Engine.Prefs.GetFloat("userLevelLTV"), 6);
    }

    /// <summary>
    /// Row one goes from 0.09 to 0.11 and crosses only 0.1, as 0.05 and 0.08 were already behind
    /// it. Row two goes from 0.002 to 0.015 and crosses four limits at once, stopping short of
    /// 0.035. Row three makes 0.05 on paper, but 0.04 stored as a float is a shade less, so the sum
    /// stays just under the first limit.
    /// </summary>
    [Theory]
    // stored value, impression -> the threshold events, smallest first
    [InlineData(0.09, 0.02, "AdLTV_OneDay_Top30Percent")]
    [InlineData(0.002, 0.013, "AdLTV_OneDay_Top50Percent AdLTV_OneDay_Top40Percent AdLTV_OneDay_Top30Percent AdLTV_OneDay_Top20Percent")]
    [InlineData(0.04, 0.01, "")]
    public void ThresholdsCrossedByOneStep(double stored, double paid, string expected)
    {
        using var f = new AdFixture(beforeStart: e => e.Prefs.SetFloat("userLevelLTV", (float)stored));
        f.Ads.Firebase.setLtvThresholds("""{"ltvjson":{"AdLTV_OneDay_Top50Percent":0.05,"AdLTV_OneDay_Top40Percent":0.08,"AdLTV_OneDay_Top30Percent":0.1,"AdLTV_OneDay_Top20Percent":0.2,"AdLTV_OneDay_Top10Percent":0.5}}""");
        // Only the second row starts this low; its smaller limits replace the ones set just above.
        if (stored < 0.01) f.Ads.Firebase.setLtvThresholds("""{"ltvjson":{"AdLTV_OneDay_Top50Percent":0.0025,"AdLTV_OneDay_Top40Percent":0.004,"AdLTV_OneDay_Top30Percent":0.0072,"AdLTV_OneDay_Top20Percent":0.0139,"AdLTV_OneDay_Top10Percent":0.035}}""");
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "a", Max(paid));
        f.Frames();
        Assert.Equal(expected, string.Join(' ', Ltv(f).Select(e => e.Name)));
        // Events from one step all carry the value reached, not the limit each one crossed.
        Assert.All(Ltv(f), e => Assert.Equal((float)stored + paid, (double)Param(e.Parameters, "value"), 6));
    }

    [Fact]
    public void EveryPaidImpressionCountsWhateverHappensToItsReport()
    {
        using var f = new AdFixture();
        // Three switches are closed in turn: Firebase not usable, banner logging off, all Firebase
        // logs off. The amounts must add up regardless: 1000 AdMob micros are 0.001, and with
        // 0.002 and 0.004 that makes 0.007.
        f.Ads.Firebase.FirebaseOkToUse = false;
        f.Ads.Firebase.logAdmobData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "a", new AdmobAdValue(1000, "USD", 1));
        f.Ads.Firebase.FirebaseOkToUse = true;
        f.Ads.Firebase.logBannerAdData = false;
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Banner, P.Menu, "b", Max(0.002));
        f.Ads.enableFirebaseLogs = false;
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.RewardedVideo, P.Menu, "c", Max(0.004));
        f.Frames();
        Assert.Equal(0.007, f.Ads.userLevelLTV, 6);
        // The banner's stand-alone event runs before the filter; its AdPaid report does not.
        Assert.Contains("BannerShown", f.ReportNames);
        Assert.Equal(0, f.Reports("AdPaid"));
    }

    [Fact]
    public void AdsWatchedCountsOnlyFullScreenImpressions_FromTheThirdOn_WithTheRunningSum()
    {
        using var f = new AdFixture();
        // The banner and the open ad pay 0.5 each so that counting either by mistake would show at
        // once: the sum would be far above the expected 0.007.
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Banner, P.Menu, "", Max(0.5));
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.OpenAd, P.Menu, "", Max(0.5));
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.Interestitial, P.Menu, "", Max(0.001));
        f.Ads.Firebase.logAdmobData(F.AdStatus.AdPaid, F.AdFormats.RewardedVideo, P.Menu, "", new AdmobAdValue(2000, "USD", 1));
        Assert.DoesNotContain(f.ReportNames, n => n.StartsWith("AdsWatched_", System.StringComparison.Ordinal));
        // Third full-screen impression, across both networks: 0.001 + 0.002 + 0.004 = 0.007, sent
        // with the name AdsWatched_3.
        f.Ads.Firebase.logMaxAdData(F.AdStatus.AdPaid, F.AdFormats.RewardedInterestitial, P.Menu, "", Max(0.004));
        var e = Assert.Single(f.Events.Events, x => x.Name.StartsWith("AdsWatched_", System.StringComparison.Ordinal));
        Assert.Equal("AdsWatched_3", e.Name);
        Assert.Equal(["ad_format", "revenue_value", "currency", "value"], e.Parameters.Select(p => p.Name));
        Assert.Equal(0.007, (double)Param(e.Parameters, "value"), 6);
        Assert.Equal(["BannerShown", "OpenAdShown", "InterestitialShown", "RewardedVideoShown", "RewardedInterestitialShown"],
            f.ReportNames.Where(n => n.EndsWith("Shown", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void SampledOutPostbacksSendThePlainEvent_InTheInvariantCulture_AndOnlyAdmobAddsTheViewEvent()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new AdFixture();
            f.Ads.RevenueSamplingEnabled = true;
            f.Ads.LogAFExtraEvents = true;
            // A roll of 0.99 falls outside the sample and gives the plain ad_revenue; the 0.1
            // further down falls inside and gives af_ad_revenue.
            f.Ads.AppsFlyer.Roll = () => 0.99f;
            f.Ads.AppsFlyer.trackMaxRevenue(new MaxAdInfo("Simulator", "u", "INTER", 0.001234), F.AdFormats.Interestitial);
            f.Ads.AppsFlyer.trackAdmobRevenue(new AdmobAdValue(1234, "USD", 1), F.AdFormats.Interestitial);
            f.Ads.AppsFlyer.Roll = () => 0.1f;
            f.Ads.AppsFlyer.trackMaxRevenue(new MaxAdInfo("Simulator", "u", "BANNER", 0.001), F.AdFormats.Banner);
            var af = f.Events.All.Where(e => e.Service == AnalyticsService.AppsFlyer && e.Name != "af_uninstall_token").ToList();
            Assert.Equal(["ad_revenue", "ad_revenue", "af_ad_view", "af_ad_revenue"], af.Select(e => e.Name));
            // Revenue goes out as text with ten decimals and a point. 0.001234 dollars and 1234
            // micros are the same amount, so both networks must give the same text.
            Assert.Equal("0.0012340000", Param(af[0].Parameters, "af_revenue"));
            Assert.Equal("0.0012340000", Param(af[1].Parameters, "af_revenue"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// A window includes its first hour and not its last: 1 is already in 01_04, and 10 has left
    /// 07_10. The suffix fits the window's end, so 10 in the morning is PM and 22 in the evening is
    /// AM.
    /// </summary>
    [Theory]
    [InlineData(0, "GameStart_10_01_AM")]
    [InlineData(22, "GameStart_10_01_AM")]
    [InlineData(12, "GameStart_10_01_PM")]
    [InlineData(10, "GameStart_10_01_PM")]
    [InlineData(1, "GameStart_01_04_AM")]
    [InlineData(9, "GameStart_07_10_AM")]
    [InlineData(13, "GameStart_01_04_PM")]
    [InlineData(21, "GameStart_07_10_PM")]
    public void TimeOfTheDay(int hour, string label) => Assert.Equal(label, Ravenquill.TimeOfTheDayLabel(hour));

    [Fact]
    public void CurrentDayCountsWholeDaysFromTheFirstSession_AndABadStoredDateGivesDayZero()
    {
        // Three days and two hours ago counts as 3; the two spare hours keep the result clear of
        // the day boundary.
        var first = DateTime.Now.AddDays(-3).AddHours(-2).ToString("o", CultureInfo.InvariantCulture);
        using (var f = new AdFixture(beforeStart: e => e.Prefs.SetString("FirstSessionDate", first)))
        {
            Assert.Equal(3, f.Ads.UserDayPlayingTheGame);
            f.Ads.logLevelProgression(F.LevelStatus.LevelStart, F.LevelType.Classic, 1, F.LevelFailReason.NotApplicable);
            // The day is sent as text, not as a number.
            Assert.Equal("3", Param(f.Events.Events.Single(e => e.Name == "LevelStart").Parameters, "CurrentDay"));
        }
        using var g = new AdFixture(beforeStart: e => e.Prefs.SetString("FirstSessionDate", "not a date"));
        Assert.Equal(0, g.Ads.UserDayPlayingTheGame);
        // The unreadable date is caught and logged, so the layer still starts, on day 0.
        Assert.True(g.Logged("Exception in Day Calculation"));
    }
}
