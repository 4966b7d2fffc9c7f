/*
 * Checks where the ad layer meets its surroundings: other threads, remote reads before start-up,
 * scene changes, the saved session count and both ad networks. Time moves when a test steps the
 * fixture with Frames or Seconds, so each test makes a request, steps, and then reads the result.
 * The scene tests rely on the splash load staying pending until start-up releases it.
 */
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

[Collection("Ravenquill")]
public class RavenquillSeamTests
{
    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrameStep_OnTheMainThread()
    {
        using var f = new AdFixture();
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var t = new Thread(() => f.Ads.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the work has been posted before the next assertion, so a null there
        // means queued and not merely late.
        t.Join();
        Assert.Null(ranOn); // not inside the notification
        f.Frames(1);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void RemoteValuesAnswerTheCallersDefault_AndInitHappensOnce()
    {
        using var f = new AdFixture(init: false);
        Assert.True(f.Ads.getRemoteValuebool("LevelModesAvailable", true));
        Assert.Equal(7, f.Ads.getRemoteLong("x", 7));
        Assert.Equal(0.5, f.Ads.getValueDouble("x", 0.5));
        Assert.Equal("d", f.Ads.getValueString("AdsConfig", "d"));
        Assert.False(f.Ads.IsInitialised);
        // The two calls pass opposite positions. Top surviving, together with a single SDKInfo
        // report, shows that the second call is ignored as a whole.
        f.Ads.initRavenquill(Skyramp.Ads.Facade.AdmobAdPosition.Top, Skyramp.Ads.Facade.MaxBannerPosition.TopCenter, false);
        f.Ads.initRavenquill(Skyramp.Ads.Facade.AdmobAdPosition.Bottom, Skyramp.Ads.Facade.MaxBannerPosition.BottomCenter, true);
        Assert.True(f.Ads.IsInitialised);
        Assert.Equal(Skyramp.Ads.Facade.AdmobAdPosition.Top, f.Ads.AdmobBannerPosition);
        Assert.Single(f.ReportNames, n => n == "SDKInfo");
        Assert.False(f.Ads.ShowRateUsDialog(3));
    }

    [Fact]
    public void TheSplashHandsOverToTheMenuOnce_AfterStartUp()
    {
        // Two frames are few enough that the splash is still active with its load waiting.
        using var f = new AdFixture(frames: 2);
        var pending = f.Engine.Scenes.Pending;
        Assert.NotNull(pending);
        f.Ads.LoadSceneForMainMenu(); // a second request while one is pending changes nothing
        Assert.Same(pending, f.Engine.Scenes.Pending);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene!.Name);
        f.Frames(20);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        // With the menu already active, another release must not load it again. The single
        // AdLayerHost below shows that the layer was not doubled by the scene change either.
        f.Ads.setMainmenuScene("again");
        f.Frames(2);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Single(f.Engine.FindObjectsOfType<Skyramp.Ads.Layer.AdLayerHost>());
    }

    [Fact]
    public void ADirectLoadDuringTheSplashWins_AndTheLaterReleaseDoesNothing()
    {
        using var f = new AdFixture();
        f.Engine.Scenes.LoadScene("Level");
        // One frame makes the direct load take effect before the start-up wait ends, so the later
        // release finds the splash already gone.
        f.Frames(1);
        f.Frames(120); // past the start-up wait, which releases the menu
        Assert.Equal("Level", f.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void TheFirstRunIsSessionOne_AndEveryRunCountsOnce()
    {
        using var f = new AdFixture();
        Assert.Equal(1, f.Ads.SDKsessionNumber);
        // The count is read from the stored preferences as well, because the next run continues
        // from that value.
        Assert.Equal(1, f.Engine.Prefs.GetInt("SDKsessionNumber"));
    }

    [Fact]
    public void BothNetworksStart_AndTheFirstAdsOfEachFormatLoad()
    {
        // Interstitials and rewarded videos are given different networks, so one fixture needs
        // both to start. Fail-over additionally makes AdMob keep an interstitial although that
        // format is placed on MAX.
        using var f = new AdFixture(Docs.Build(inter: 1, rv: 2, failOver: true));
        f.Loaded();
        Assert.True(f.Ads.MaxNetwork.IsInitialized && f.Ads.AdmobNetwork.IsInitialized);
        Assert.True(f.Ads.isInterestitialAvailable(P.LevelComplete, false));
        Assert.True(f.Ads.isRewardedVideoAvailable(P.Reward, false));
        Assert.True(f.Ads.isRewardedInterestitialAvailble());
        Assert.True(f.Ads.Inters.AdmobAdAvailable, "fail-over keeps an AdMob interstitial too");
    }
}
