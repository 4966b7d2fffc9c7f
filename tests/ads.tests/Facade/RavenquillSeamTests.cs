using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;
using Skyramp.Platform.Scenes;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

[Collection("Ravenquill")] // the facade is a process-wide single object
public class RavenquillSeamTests : IDisposable
{
    readonly ManualClock clock = new();
    readonly Engine engine;

    public RavenquillSeamTests()
    {
        engine = new Engine(new EngineOptions { Clock = clock, RethrowErrors = true });
        engine.Scenes.Register(new DelegateScene("Splash", ctx => ctx.Create("Ravenquill").AddComponent(new Ravenquill { StartupSeconds = 1f })));
        engine.Scenes.Register(new DelegateScene("MainMenu", ctx => ctx.Create("menu")));
        engine.Scenes.Register(new DelegateScene("GamePlay", ctx => ctx.Create("play")));
        engine.Scenes.LoadScene("Splash");
        Frames(2); // built at the end of the first frame, started in the second
    }

    public void Dispose() => engine.Dispose();

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); }
    }

    static Ravenquill Ads => Ravenquill.Instance!;

    [Fact]
    public void RewardedRequestsFailInsideTheCall_NeverComplete_AndTellThePlayer()
    {
        var events = new List<string>();
        Ads.showRewardedVideoAds(P.Revive, "Continue", () => events.Add("completed"), () => events.Add("failed"));
        Assert.Equal(["failed"], events);
        Assert.Contains(Ravenquill.NoVideoToast, engine.UI.ActiveToasts);
        Ads.showRVInter(P.Reward, "NOSBoost", () => events.Add("completed"), () => events.Add("failed"));
        Ads.showRewardedVideoAds(P.Reward, "FreeCoins", () => events.Add("completed")); // no failed callback given
        Frames(120);
        Assert.Equal(["failed", "failed"], events);
    }

    [Fact]
    public void InterstitialsAnswerNoShow_AndNeverCallBack()
    {
        var closed = 0;
        Assert.False(Ads.ShowInterestitial(P.LevelComplete, "LevelComplete", () => closed++));
        Frames(600);
        Assert.Equal(0, closed);
        Assert.False(Ads.canShowDoubleBanners());
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrameStep_OnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var t = new Thread(() => Ads.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        Assert.Null(ranOn); // not inside the notification
        Frames(1);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void RemoteValuesAnswerTheCallersDefault_AndInitHappensOnce()
    {
        Assert.True(Ads.getRemoteValuebool("LevelModesAvailable", true));
        Assert.Equal(7, Ads.getRemoteLong("x", 7));
        Assert.Equal(0.5, Ads.getValueDouble("x", 0.5));
        Assert.Equal("d", Ads.getValueString("AdsConfig", "d"));
        Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
        Ads.initRavenquill(AdmobAdPosition.Bottom, MaxBannerPosition.BottomCenter, true);
        Assert.True(Ads.IsInitialised);
        Assert.False(Ads.ShowRateUsDialog(3));
    }

    [Fact]
    public void TheSplashHandsOverToTheMenuOnce_AfterStartUp()
    {
        var pending = engine.Scenes.Pending;
        Assert.NotNull(pending);
        Ads.LoadSceneForMainMenu(); // a second request while one is pending changes nothing
        Assert.Same(pending, engine.Scenes.Pending);
        Frames(30);
        Assert.Equal("Splash", engine.Scenes.ActiveScene!.Name);
        Frames(40);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene!.Name);
        Ads.setMainmenuScene("again");
        Frames(2);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene!.Name);
        Assert.Single(engine.FindObjectsOfType<Ravenquill>());
    }

    [Fact]
    public void ADirectLoadDuringTheSplashWins_AndTheLaterReleaseDoesNothing()
    {
        engine.Scenes.LoadScene("GamePlay");
        Frames(1);
        Frames(120); // past the start-up wait, which releases the menu
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene!.Name);
    }
}
