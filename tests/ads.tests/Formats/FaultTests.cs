using Skyramp.Ads.Networks.Simulated;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Formats;

/// <summary>Faults that would otherwise block ads for the rest of a run or run the wrong callback.</summary>
[Collection("Ravenquill")]
public class FaultTests
{
    [Fact]
    public void AfterAnAdmobInterstitialFailsToDisplay_TheNextOneStillShows()
    {
        using var f = new AdFixture(Docs.Build(inter: 2));
        f.Loaded();
        ((SimulatedNetworkBase)f.Ads.AdmobNetwork).FailNextDisplay = true;
        var closed = 0;
        Assert.True(f.Ads.ShowInterestitial(P.LevelFailed, "LevelFailed", () => closed++));
        f.Frames(3);
        Assert.Equal(1, closed);   // the failed show still ends its request
        Assert.Null(f.Ads.Inters.InterAdClosedCallBack);
        f.Seconds(2);                // the spent ad was let go and another loaded
        Assert.True(f.Ads.ShowInterestitial(P.LevelFailed, "LevelFailed", () => closed++));
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal(2, closed);
    }

    [Theory]
    [InlineData(true)]   // refused by the time gate
    [InlineData(false)]  // refused for lack of an ad
    public void ARefusedShowKeepsNoCallback_SoAnUnrelatedInterstitialNeverRunsIt(bool byTheGate)
    {
        using var f = new AdFixture(Docs.Build(inter: 1, gate: byTheGate ? 30 : 0), max: AdFixture.Quick with { NeverAnswer = !byTheGate });
        f.Loaded();
        if (byTheGate) f.Ads.lastAdShownTime = f.Ads.UtcNow; // a full-screen ad just closed
        int refused = 0, later = 0;
        Assert.False(f.Ads.ShowInterestitial(P.LevelFailed, "LevelFailed", () => refused++));
        if (byTheGate) f.Seconds(31);
        else
        {
            f.Ads.Reader.setRemoteJson(Docs.Build(inter: 2)); // MAX never answers: the later ad comes from AdMob
            f.Ads.Inters.loadInterestitials();
            f.Seconds(1);
        }
        Assert.True(f.Ads.ShowInterestitial(P.Menu, "LevelPause", () => later++));
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal((0, 1), (refused, later));
    }

    [Fact]
    public void AReloadDuringAVideoNeverDestroysTheVideoOnScreen()
    {
        using var f = new AdFixture(Docs.Build(rv: 2));
        f.Loaded();
        var earned = 0;
        f.Ads.showRewardedVideoAds(P.Revive, "Continue", () => earned++);
        f.Seconds(1);
        f.Ads.RV.loadRewardedVideoAds();
        f.Ads.RV.loadAdmobRewardedAds(); // even asked directly
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal(1, earned);
        Assert.True(f.Ads.isRewardedVideoAvailable(P.Revive, false), "the reload brought the next video");
    }

    [Fact]
    public void ALoadedRewardedInterstitialThatCannotBeShownIsLetGo_AndTheNextLoadComes()
    {
        using var f = new AdFixture(Docs.Build(), admob: AdFixture.Quick with { ExpireSeconds = 3 });
        f.Loaded(1);
        Assert.True(f.Ads.isRewardedInterestitialAvailble());
        f.Seconds(4); // it expires unshown
        Assert.False(f.Ads.isRewardedInterestitialAvailble());
        var (done, failed) = (0, 0);
        f.Ads.showRVInter(P.Reward, "NOSBoost", () => done++, () => failed++);
        f.Frames(2);
        Assert.Equal(1, failed);
        f.Seconds(3); // the reload after the first delay of the series
        Assert.True(f.Ads.isRewardedInterestitialAvailble(), "a spent ad blocked the next load");
        f.Ads.showRVInter(P.Reward, "NOSBoost", () => done++, () => failed++);
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal((1, 1), (done, failed));
    }

    [Fact]
    public void TwoRewardedInterstitialLoadsInARowStartOne()
    {
        using var f = new AdFixture(Docs.Build(), admob: AdFixture.Quick with { LoadSeconds = 5 });
        f.Loaded(1);
        var before = f.Reports("AdRequest", "Admob");
        f.Ads.RVInter.loadAdmobRVInter();
        f.Ads.RVInter.loadAdmobRVInter();
        Assert.Equal(before, f.Reports("AdRequest", "Admob"));
    }
}
