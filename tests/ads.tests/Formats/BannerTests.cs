/*
 * Drives banners through the public show and hide calls and inspects the simulated views, the
 * reports and the analytics events that result. A test builds a document naming the network for
 * each banner kind, lets the first loads finish, shows a banner, and steps time so that its load,
 * payment and any fail-over can happen. Hides may arrive before a load ends, so several tests
 * depend on the order of hide, show and step. The second class works the mediation debugger by key
 * and by button, including its return after an ad.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Networks.Simulated;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Formats;

/// <summary>Banners on both simulated networks: reuse, pending hides, collapsible requests, fail-over and revenue.</summary>
[Collection("Ravenquill")]
public class BannerTests
{
    /// <summary>
    /// Edits the built document by replacing exact text, so a change of spacing or values in
    /// Docs.Build would leave the defaults in place without an error. The banner entry also loses
    /// its StartFromSession of 3, which matters because a fresh fixture is in session 1.
    /// </summary>
    static string Doc(int network = 2, bool failOver = false, int mrect = 2) => Docs.Build(failOver: failOver)
        .Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }", $"\"SimpleBanner\": {{ \"Enabled\": true, \"Network\": {network} }}")
        .Replace("\"MedRect\": { \"Enabled\": true, \"Network\": 0 }", $"\"MedRect\": {{ \"Enabled\": true, \"Network\": {mrect} }}");

    static AdFixture Fixture(int network = 2, bool failOver = false, int mrect = 2, SimulatedNetworkSettings? max = null)
    {
        var f = new AdFixture(Doc(network, failOver, mrect), max: max, banners: true);
        f.Loaded(1);
        return f;
    }

    static SimulatedAdmobNetwork Admob(AdFixture f) => (SimulatedAdmobNetwork)f.Ads.AdmobNetwork;
    static AdmobBanners AdmobBanners(AdFixture f) => (AdmobBanners)f.Ads.AdmobBanners!;
    /// <summary>
    /// Searches the whole engine, so views from either network count, and hidden ones are left out.
    /// </summary>
    static TestBannerView[] Drawn(AdFixture f) => f.Engine.FindObjectsOfType<TestBannerView>().Where(v => v.Visible).ToArray();

    /// <summary>
    /// The given position reaches AdMob alone; the MAX position stays TopLeft whatever the caller
    /// passes.
    /// </summary>
    void Show(AdFixture f, AdmobAdPosition at = AdmobAdPosition.TopLeft) =>
        f.Ads.ShowBanner(P.GamePlay, "GamePlay", AdmobAdSize.Banner, at, MaxBannerPosition.TopLeft, true);

    [Fact]
    public void TheSameBannerShownTwiceIsOneView_DrawnAtItsCorner_AndPaidOncePerLoad()
    {
        using var f = Fixture();
        // The first show gets a second to load and be paid. The hide and second show then have to
        // reuse that view, which is why one view and one payment are expected at the end.
        Show(f);
        f.Seconds(1);
        f.Ads.hideBanner();
        Assert.Empty(Drawn(f));
        Show(f);
        f.Frames(2);
        Assert.Equal(1, Admob(f).BannerViewsCreated);
        var view = Assert.Single(Drawn(f));
        Assert.Equal((0f, 0f, 320f, 50f), (view.Rect.X, view.Rect.Y, view.Rect.Width, view.Rect.Height));
        Assert.Equal(1, f.Reports("AdPaid", "Admob"));
        Assert.Contains("BannerShown", f.ReportNames);
        Assert.True(f.Ads.userLevelLTV > 0);
    }

    [Fact]
    public void AHideBeforeTheLoadSticks_AndALaterShowClearsIt()
    {
        using var f = Fixture();
        Show(f);
        // No time passes between show and hide, so the load is still under way and the hide has to
        // be remembered until it ends.
        f.Ads.hideBanner();
        f.Seconds(1);
        Assert.Empty(Drawn(f));
        // The flag is cleared once the load has honoured the hide; left set, it would suppress the
        // next banner too.
        Assert.False(f.Ads.bannerHideCallSent);
        Show(f, AdmobAdPosition.BottomRight); // a new view, loaded without a pending hide
        f.Seconds(1);
        Assert.True(f.Ads.bannerBeingShown);
        Assert.Single(Drawn(f));
    }

    [Theory]
    [InlineData(AdmobAdPosition.BottomLeft, "bottom")]
    [InlineData(AdmobAdPosition.TopRight, "top")]
    [InlineData(AdmobAdPosition.Center, null)]
    public void ACollapsibleBannerAsksForItsEdge(AdmobAdPosition at, string? side)
    {
        using var f = Fixture();
        // Has to be set before the show, because the extras are put on the request made there.
        AdmobBanners(f).AreExpandableBanner = true;
        Show(f, at);
        // The centre touches neither edge, so the key is absent and the lookup gives null.
        Assert.Equal(side, Admob(f).LastBannerExtras.GetValueOrDefault("collapsible"));
    }

    [Theory]
    [InlineData("Configs", true, "bottom")]
    [InlineData("BannerAds", true, null)] // the banner record's flag is not the switch
    [InlineData("Configs", false, null)]
    public void TheCollapsibleSwitchComesFromTheLayerWideRecord(string record, bool caller, string? side)
    {
        // Puts the same flag either in the layer-wide record or in the banner's own. The first
        // yields "bottom" when the caller also asks for it; with the caller's argument false, even
        // the right record yields nothing.
        var doc = record == "Configs"
            ? Doc().Replace("\"Configs\": { \"Config\": {", "\"Configs\": { \"SimpleBanner\": { \"ExpandableBanner\": true }, \"Config\": {")
            : Doc().Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2 }", "\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"ExpandableBanner\": true }");
        using var f = new AdFixture(doc, banners: true);
        f.Loaded(1);
        f.Ads.ShowBanner(P.GamePlay, "GamePlay", AdmobAdSize.Banner, AdmobAdPosition.BottomLeft, MaxBannerPosition.BottomLeft, caller);
        Assert.Equal(side, Admob(f).LastBannerExtras.GetValueOrDefault("collapsible"));
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("the big banner", true)] // another banner's hide is not this one's
    [InlineData("the banner", false)]
    public void AMaxBannerThatFailsGoesToAdmobInTheNextFrame_UnlessItsOwnHideIsPending(string hidden, bool admobShown)
    {
        // The load error makes the MAX banner fail, which is what sets off the move to AdMob.
        using var f = Fixture(network: 1, failOver: true, max: AdFixture.Quick with { LoadError = "no fill" });
        f.Ads.ShowAdmobOnMaxFailOver = true;
        // Comes before the show so that the rectangle's hide is already pending when the banner
        // fails.
        if (hidden == "the big banner") f.Ads.hideBigBanner();
        Show(f);
        if (hidden == "the banner") f.Ads.bannerHideCallSent = true; // a hide the network's load did not stop
        f.Seconds(1.5);
        // The attempt is logged in all three cases, so the pending hide takes effect after this
        // line and before an AdMob view is created.
        Assert.True(f.Logged("Banner Ads Failed to Show for Max Trying Admob."));
        Assert.Equal(admobShown ? 1 : 0, Admob(f).BannerViewsCreated);
        Assert.Equal(admobShown ? 1 : 0, Drawn(f).Length);
    }

    [Fact]
    public void APaidMaxRectangleSendsItsImpression_ItsReport_AndItsPostback_AndIsGoneWhenHidden()
    {
        using var f = Fixture(mrect: 1);
        f.Ads.showBigBanner(P.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);
        f.Seconds(1);
        var view = Assert.Single(Drawn(f));
        // The screen is 1280 by 720, so a 300 by 250 rectangle in the bottom right corner starts
        // at 1280 - 300 = 980 and 720 - 250 = 470.
        Assert.Equal((980f, 470f, 300f, 250f), (view.Rect.X, view.Rect.Y, view.Rect.Width, view.Rect.Height));
        Assert.Contains("ad_impression", f.ReportNames);
        // Filters on the format parameter so that a payment for another ad kind cannot stand in
        // for the rectangle's.
        Assert.Single(f.Events.Events, e => e.Name == "AdPaid" && e.Parameters.Any(p => p.Name == "AdFormat" && (string)p.Value == "MedRect"));
        Assert.Contains(f.Events.All, e => e.Service == AnalyticsService.AppsFlyer && e.Name == "af_ad_revenue");
        f.Ads.hideBigBanner();
        f.Frames();
        Assert.Empty(Drawn(f));
    }

    [Fact]
    public void WithBannerDataKeptFromThePostbackAPaidAdmobBannerSendsOnlyThePlainEvent_AndStillCounts()
    {
        using var f = Fixture();
        // Turned off before the show, since the payment arrives during the second that follows.
        f.Ads.LogBannerDataToMMP = false;
        Show(f);
        f.Seconds(1);
        Assert.Equal(0, f.Reports("AdPaid"));
        // The uninstall token goes to the same service and has nothing to do with revenue, so it
        // is set aside before a single event is required.
        var plain = Assert.Single(f.Events.All, e => e.Service == AnalyticsService.AppsFlyer && e.Name != "af_uninstall_token");
        Assert.Equal("ad_revenue", plain.Name);
        // The revenue is sent as text with ten decimals, so a tiny amount is not written in
        // exponent form.
        Assert.Matches(@"^0\.\d{10}$", (string)plain.Parameters[0].Value);
        Assert.True(f.Ads.userLevelLTV > 0);
    }
}

/// <summary>The mediation debugger: a key opens it only where the settings allow it; each full-screen unit loads and shows from it.</summary>
[Collection("Ravenquill")]
public class MediationDebuggerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F8OpensTheDebuggerOnlyWhenTheSettingsAllowIt(bool allowed)
    {
        // Failing MAX while AdMob loads normally gives the panel one unit of each state to
        // describe.
        using var f = new AdFixture(Docs.Build(), max: AdFixture.Quick with { LoadError = "no fill" }, debugger: allowed);
        f.Loaded(2);
        f.Input.Tap(MediationDebugger.Toggle);
        f.Frames(2);
        var debugger = f.Ads.GameObject.GetComponent<MediationDebugger>()!;
        Assert.Equal(allowed, debugger.IsOpen);
        // With the key refused there is no open panel, and the remaining checks do not apply.
        if (!allowed) return;
        var text = debugger.Describe();
        Assert.Contains("MAX: initialised", text);
        Assert.Matches(@"Max Interestitial: failed: no fill", text);
        Assert.Matches(@"Admob RewardedInterestitial: loaded", text);
        Assert.Contains("interstitial gate:", text);
        Assert.Contains("last decisions:", text);
        f.Input.Tap(MediationDebugger.Toggle);
        f.Frames(2);
        Assert.False(debugger.IsOpen);
    }

    [Fact]
    public void EachFullScreenUnitLoadsAndShowsFromItsRow_AndThePanelComesBackAfterTheAd()
    {
        using var f = new AdFixture(Docs.Build(), debugger: true);
        f.Loaded(2);
        var debugger = f.Ads.GameObject.GetComponent<MediationDebugger>()!;
        debugger.SetOpen(true);
        f.Frames(2);
        // Rows with an empty unit id are left out. The order matters, as the test later takes the
        // first row to be the MAX interstitial.
        Assert.Equal(["Max Interestitial", "Max RewardedVideo", "Max OpenAd", "Admob Interestitial", "Admob RewardedVideo", "Admob RewardedInterestitial", "Admob OpenAd"],
            debugger.Units.Where(u => u.Unit.Unit.Length > 0).Select(u => u.Unit.Platform + " " + u.Unit.Format));
        // The keyboard starts on the panel.
        Assert.Same(debugger.Units[0].Load, f.Engine.UI.Focused);

        var admob = debugger.Units.Single(u => (u.Unit.Platform, u.Unit.Format.ToString()) == ("Admob", "Interestitial"));
        // Show is clicked before Load on purpose: the row must answer with a note and put nothing
        // on screen.
        admob.Show.Click();
        Assert.Equal("nothing loaded to show", admob.Unit.Note);
        admob.Load.Click();
        f.Loaded();
        Assert.True(admob.Unit.IsReady);
        admob.Show.Click();
        f.Frames(2);
        Assert.NotNull(f.Screen);
        Assert.False(debugger.IsOpen); // out of the ad's way
        f.WatchAndClose();
        // The panel needs a few frames after the close to reopen and put the focus back on the
        // button that was used.
        f.Frames(3);
        Assert.True(debugger.IsOpen);
        Assert.Same(admob.Show, f.Engine.UI.Focused);
        Assert.False(admob.Unit.IsReady); // an ad is shown once

        // A MAX unit is the network's channel the game's manager uses too: showing from here leaves it working.
        var max = debugger.Units[0];
        // Ready without a click on Load, because the game's manager had already filled this
        // channel.
        Assert.True(max.Unit.IsReady);
        max.Show.Click();
        f.Frames(2);
        f.WatchAndClose();
        f.Frames(3);
        Assert.True(debugger.IsOpen);
        f.Loaded();
        Assert.True(max.Unit.IsReady); // the manager loaded the next one

        var size = debugger.PanelSize;
        // The panel must leave 32 pixels of the 1280 by 720 screen free in each direction, so it
        // may be at most 1248 wide and 688 high.
        Assert.InRange(size.X, 300, 1280 - 32);
        Assert.InRange(size.Y, 200, 720 - 32);
    }
}
