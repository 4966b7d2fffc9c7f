/*
 * Follows requests for each ad format through the checks that come before a network is asked.
 * Arrange turns a Case into a fixture with one obstacle in place, and the table tests compare the
 * screen, callbacks, toasts, log and reports with the expected row. The later tests look at the
 * time gate: its exact limit, what restarts it, and what may pass it. Time moves only through the
 * fixture, so the seconds a test runs decide whether a gate has opened.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

/// <summary>Which requests go on to a network and which are refused, and what the refusal looks like.</summary>
[Collection("Ravenquill")]
public class ShowDecisionTests
{
    /// <summary>
    /// Ready has no obstacle and OfflineCheckOff has one that must not stop the ad; each of the
    /// other cases must lead to a refusal.
    /// </summary>
    public enum Case { Ready, OfflineCheckOn, OfflineCheckOff, PoorDevice, NotInitialised, Disabled, TooEarlySession, WithinGate, NoAd }

    sealed class PoorDevice : IDeviceQuality
    {
        public bool AdjusterEnabled => true;
        public bool IsPoor => true;
    }

    static AdFixture Arrange(Case c)
    {
        // A fixture starts in session 1, so a start session of 3 is too early and gives the 3/1 in
        // the log. The gate is 0 except in the case about it, which keeps it from hiding the other
        // reasons.
        var doc = Docs.Build(inter: 1, rv: 1, gate: c == Case.WithinGate ? 30 : 0, startSession: c == Case.TooEarlySession ? 3 : 0);
        // A fill rate of 0 makes the simulated Max network come back without an ad, while the
        // layer itself starts normally.
        var f = new AdFixture(doc, max: c == Case.NoAd ? AdFixture.Quick with { FillRate = 0 } : null, init: c != Case.NotInitialised);
        // Loading comes before the switch below, so the offline cases lose the network with ads
        // already in hand. That is why OfflineCheckOff can still show one.
        f.Loaded();
        switch (c)
        {
            case Case.OfflineCheckOn:
                f.Network.IsReachable = false;
                f.Ads.setEnableNoInternetCheck(true);
                break;
            case Case.OfflineCheckOff:
                f.Network.IsReachable = false;
                break;
            case Case.WithinGate:
                f.Ads.lastAdShownTime = f.Ads.UtcNow; // a full-screen ad just closed
                break;
            case Case.PoorDevice:
                f.Ads.Firebase.Quality = new PoorDevice();
                // The poor rating and this flag are set together, so the refusal is tested with
                // the low-memory stop turned on.
                f.Ads.Firebase.DisableSDKOnLowMemory = true;
                break;
        }
        // Drops the start-up lines, so a log line found later was written by the request under
        // test.
        f.ForgetLog();
        return f;
    }

    /// <summary>
    /// Shop is the placement used for the disabled case; the other cases share one that is enabled.
    /// </summary>
    static P PlacementFor(Case c) => c == Case.Disabled ? P.Shop : P.LevelComplete;

    [Theory]
    // the offline request with the check off goes on: the simulated network has its ad anyway
    [InlineData(Case.Ready, true, "ShowAdRequested")]
    [InlineData(Case.OfflineCheckOn, false, "No Internet to Show Inter Ads")]
    [InlineData(Case.OfflineCheckOff, true, "Trying to Show Interestitial.")]
    [InlineData(Case.PoorDevice, false, "Device Quality Poor : SDK Working Stopped.")]
    [InlineData(Case.NotInitialised, false, "!!!!SDK is not Initialized. Make sure you have called init funtion.!!!")]
    [InlineData(Case.Disabled, false, "Inter are Disabled from Json for Placeholder: Shop")]
    [InlineData(Case.TooEarlySession, false, "Inters Cannot be Shown Due to Session Number. 3/1")]
    [InlineData(Case.WithinGate, false, "Cannot Show Ads because of time.")]
    [InlineData(Case.NoAd, false, "Max Inter Ad Failed to Show.")]
    public void Interstitials(Case c, bool shown, string evidence)
    {
        using var f = Arrange(c);
        var closed = 0;
        Assert.Equal(shown, f.Ads.ShowInterestitial(PlacementFor(c), "Selection", () => closed++));
        // The evidence may be in either place: the Ready row names a report, while the other rows
        // quote log text.
        Assert.True(f.Logged(evidence) || f.ReportNames.Contains(evidence), $"no '{evidence}' in the log or the reports");
        Assert.Equal(shown, f.Screen != null);
        Assert.Equal(c == Case.NotInitialised, f.Engine.QuitRequested);
        // Shows the order of the checks. The offline and poor-device refusals come before the
        // placement is recorded and leave it at Default; the later refusals, such as a disabled
        // placement or a closed gate, find it already stored.
        Assert.Equal(c is Case.OfflineCheckOn or Case.PoorDevice ? P.Default : PlacementFor(c), f.Ads.Placeholder_Inter);
        if (c == Case.NoAd) Assert.Equal(1, f.Reports("AdFailedToShowIsNull", "Max"));
        if (shown) f.WatchAndClose();
        f.Seconds(1);
        // The close callback runs once for an ad that was shown and not at all for a refused one,
        // so a caller has to use the returned value to carry on after a refusal.
        Assert.Equal(shown ? 1 : 0, closed);
    }

    [Theory]
    // case -> a video shows, the failure runs at once, the toast
    [InlineData(Case.Ready, true, false, null)]
    [InlineData(Case.OfflineCheckOn, false, true, Ravenquill.NoVideoToastOffline)]
    [InlineData(Case.OfflineCheckOff, true, false, null)]
    [InlineData(Case.PoorDevice, false, true, null)]
    [InlineData(Case.NotInitialised, false, true, null)]
    [InlineData(Case.Disabled, false, true, Ravenquill.NoVideoToast)]
    [InlineData(Case.NoAd, false, true, Ravenquill.NoVideoToast)]
    public void RewardedVideos(Case c, bool shown, bool failedAtOnce, string? toast)
    {
        using var f = Arrange(c);
        int done = 0, failed = 0;
        f.Ads.showRewardedVideoAds(PlacementFor(c), "UnLockLevel", () => done++, () => failed++);
        Assert.Equal(shown, f.Screen != null);
        // Read before any frame has run, so a 1 here means that the failure callback ran inside
        // the call itself.
        Assert.Equal(failedAtOnce ? 1 : 0, failed);
        Assert.Equal(PlacementFor(c), f.Ads.Placeholder_RV); // recorded before any check
        if (toast != null) Assert.Contains(toast, f.Engine.UI.ActiveToasts);
        else Assert.Empty(f.Engine.UI.ActiveToasts);
        Assert.Equal(c == Case.NotInitialised, f.Engine.QuitRequested);
        if (shown) f.WatchAndClose();
        f.Seconds(2);
        // Two seconds later each request has ended in exactly one callback, success or failure,
        // and neither has come twice.
        Assert.Equal((shown ? 1 : 0, failedAtOnce ? 1 : 0), (done, failed));
    }

    [Theory]
    // document's rewarded interstitials: on, network -> an ad shows; the failure comes at once, or in a later frame
    [InlineData(true, 2, true, false, false)]
    [InlineData(false, 2, false, true, false)]
    [InlineData(true, 1, true, false, false)]   // not on AdMob: a rewarded video serves it
    public void RewardedInterstitials(bool on, int network, bool shown, bool failedAtOnce, bool failedLater)
    {
        using var f = new AdFixture(Docs.Build(rvInter: network, rvInterOn: on));
        f.Loaded();
        int done = 0, failed = 0;
        f.Ads.showRVInter(P.Reward, "NOSBoost", () => done++, () => failed++);
        Assert.Equal(shown, f.Screen != null);
        Assert.Equal(failedAtOnce ? 1 : 0, failed);
        // The names land in the fields for rewarded videos, which shows that the request was
        // passed on to that format.
        if (network == 1) Assert.Equal(("NOSBoost", P.Reward), (f.Ads.RV_subPlaceholder, f.Ads.Placeholder_RV));
        if (shown) f.WatchAndClose();
        f.Seconds(2);
        Assert.Equal((shown ? 1 : 0, failedAtOnce || failedLater ? 1 : 0), (done, failed));
    }

    [Fact]
    public void ARewardedInterstitialWithNoAdFailsInALaterFrame_AndReloadsAfterTheNextDelay()
    {
        // Only AdMob is left without ads, so the request is accepted but the rewarded interstitial
        // has nothing to show.
        using var f = new AdFixture(Docs.Build(), admob: AdFixture.Quick with { FillRate = 0 });
        f.Loaded();
        var failed = 0;
        f.Ads.showRVInter(P.Reward, "NOSBoost", () => { }, () => failed++);
        // Unlike a format switched off in the document, a missing ad does not call back inside the
        // request; callers must be ready for the failure to arrive frames later.
        Assert.Equal(0, failed);
        Assert.Contains(Ravenquill.NoVideoToastOffline, f.Engine.UI.ActiveToasts);
        f.Frames(2);
        Assert.Equal(1, failed);
        Assert.Equal(1, f.Ads.RVInter.retryAttempt);
        Assert.Equal(2, f.Ads.RVInter.retryDelay);
    }

    [Fact]
    public void TheTimeGateLetsThroughOnlyMoreThanItsSeconds()
    {
        using var f = new AdFixture(Docs.Build(gate: 30));
        // The limit is strict: exactly 30 seconds is refused and 30.001 passes. This relies on
        // UtcNow standing still between setting the time and checking it, as no frame runs in
        // between.
        f.Ads.lastAdShownTime = f.Ads.UtcNow - TimeSpan.FromSeconds(30);
        Assert.False(f.Ads.canShowInterBecauseOfTimeCheck);
        f.Ads.lastAdShownTime = f.Ads.UtcNow - TimeSpan.FromSeconds(30.001);
        Assert.True(f.Ads.canShowInterBecauseOfTimeCheck);
        f.Ads.adTimerInter = 0;
        // A stored 0 is read back as 1, so the getter does not hand out a gate of zero.
        Assert.Equal(1, f.Ads.getadTimerInter());
    }

    [Fact]
    public void ASecondInterstitialWithinTheGateIsRefused_AndOneAfterItShows()
    {
        using var f = new AdFixture(Docs.Build(gate: 30));
        f.Seconds(31); // the gate also counts from the start of the run
        Assert.True(f.Ads.ShowInterestitial(P.Selection, "ModeSelected"));
        f.WatchAndClose();
        // Only 20 of the 30 seconds have passed since the close, so the next request is refused.
        // The 11 seconds after it bring the total to 31, which opens the gate and also shows that
        // a refused request does not restart the count.
        f.Seconds(20);
        Assert.False(f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks"));
        Assert.True(f.Logged("Cannot Show Ads because of time."));
        f.Seconds(11);
        Assert.True(f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClosedVideoRestartsTheGateOnlyWhenTheDocumentSaysSo(bool reset)
    {
        using var f = new AdFixture(Docs.Build(gate: 30, resetOnRV: reset));
        f.Loaded();
        // Taken after loading and before the video, so a later value can only come from showing or
        // closing it.
        var before = f.Ads.lastAdShownTime;
        f.Ads.showRewardedVideoAds(P.Reward, "DoubleReward", () => { });
        f.WatchAndClose();
        f.Seconds(1);
        Assert.Equal(reset, f.Ads.lastAdShownTime > before);
        Assert.Equal(!reset, f.Logged("Not Reseting Ad Timer on Rewarded Ads"));
    }

    [Fact]
    public void InterstitialsInsteadOfVideos_PassTheGate_GrantOnClose_AndFailWhenNoneShows()
    {
        using var f = new AdFixture(Docs.Build(gate: 30), admob: AdFixture.Quick with { FillRate = 0 });
        // Set before loading, so that rewarded videos are not loaded at all; the log line below
        // confirms it.
        f.Ads.ShowInterInsteadOfRV = true;
        f.Loaded();
        Assert.True(f.Logged("Not Loading Rewarded Ads because Interestitials are to be Shown instead of Rewarded Ads."));
        int done = 0, failed = 0;
        f.Ads.showRewardedVideoAds(P.Revive, "Continue", () => done++, () => failed++);
        // The gate is 30 seconds and the run has not been given the 31 that other tests wait for,
        // yet the interstitial shows: one that replaces a video is not held back by the gate.
        Assert.Equal(TestAdScreen.Kind.Interstitial, f.Screen!.AdKind);
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal((1, 0), (done, failed));

        f.Ads.showRewardedVideoAds(P.Revive, "Continue", () => done++, () => failed++); // the interstitial is not back yet
        // The failure has already run when the call returns, and the success count from the first
        // request is unchanged.
        Assert.Equal((1, 1), (done, failed));
        Assert.Contains(Ravenquill.NoVideoToast, f.Engine.UI.ActiveToasts);
    }

    [Theory]
    // banner record: start session, network; offline -> the log line, the show-request report's platform
    [InlineData(3, 2, false, "Banners Cannot be Shown Due to Session Number.3/1", null)]
    [InlineData(0, 2, true, "No Internet to Show Banner Ads", null)]
    [InlineData(0, 2, false, "Creating and Showing New Admob Banner", "Admob")]
    [InlineData(0, 0, false, "Showing Banner: Size Banner", "Max")]
    public void Banners(int startSession, int network, bool offline, string evidence, string? platform)
    {
        // Edits the document by matching this exact text. If Docs.Build writes the record
        // differently the replacement does nothing and every row runs with the same banner
        // settings, so the two have to be changed together.
        var doc = Docs.Build().Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }",
            $"\"SimpleBanner\": {{ \"Enabled\": true, \"Network\": {network}, \"StartFromSession\": {startSession} }}");
        using var f = new AdFixture(doc);
        f.Network.IsReachable = !offline;
        f.Ads.ShowBanner(P.Menu, "Menu", AdmobAdSize.Banner, AdmobAdPosition.Top, MaxBannerPosition.TopCenter, true);
        Assert.True(f.Logged(evidence));
        f.Seconds(1.5); // the show request waits for attribution
        // Rows without a platform expect no show request at all. The others expect one, from the
        // network the record selects: 2 gives Admob and 0 gives Max.
        Assert.Equal(platform != null ? 1 : 0, f.Reports("ShowAdRequested", platform));
        // The placement and its options are stored even when the session number refuses the
        // banner, so this also holds for the first row.
        if (!offline) Assert.Equal((P.Menu, "Menu", true), (f.Ads.Placeholder_Banner, f.Ads.banner_subPlaceholder, f.Ads.mBannerExpandable));
        Assert.False(f.Ads.canShowDoubleBanners());
    }

    [Fact]
    public void ABigBannerBeforeTheInitCallQuits_AndOnTheOtherNetworkReportsMax()
    {
        // The first fixture has been asked to quit, so it is disposed of before a fresh one is
        // started for the second half.
        using (var f = new AdFixture(init: false))
        {
            f.Ads.showBigBanner(P.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);
            Assert.True(f.Engine.QuitRequested);
        }
        using var g = new AdFixture(Docs.Build());
        g.Ads.showBigBanner(P.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);
        g.Seconds(1.5);
        Assert.Equal(1, g.Reports("ShowAdRequested", "Max"));
    }
}
