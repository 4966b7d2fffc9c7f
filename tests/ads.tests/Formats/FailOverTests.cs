using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Formats;

/// <summary>A MAX placement whose MAX ad is missing tries AdMob when the document allows it.</summary>
[Collection("Ravenquill")]
public class FailOverTests
{
    [Theory]
    // video?, MAX fills, AdMob fills, fail-over -> network on screen (null: none), MAX "no ad" reports, AdMob "no ad" reports, show requests
    [InlineData(false, true, true, true, "AppLovin MAX", 0, 0, 1)]
    [InlineData(false, false, true, true, "AdMob", 1, 0, 0)]    // the fail-over show sends no show request
    [InlineData(false, false, false, true, null, 1, 1, 0)]
    [InlineData(false, false, true, false, null, 1, 0, 0)]
    [InlineData(true, true, true, true, "AppLovin MAX", 0, 0, 1)]
    [InlineData(true, false, true, true, "AdMob", 1, 0, 0)]
    [InlineData(true, false, false, true, null, 1, 1, 0)]
    [InlineData(true, false, true, false, null, 1, 0, 0)]
    public void FailOver(bool video, bool maxFills, bool admobFills, bool failOver, string? servedBy, int maxMissing, int admobMissing, int showRequests)
    {
        using var f = new AdFixture(Docs.Build(inter: 1, rv: 1, failOver: failOver, rvInterOn: false),
            max: AdFixture.Quick with { FillRate = maxFills ? 1 : 0 }, admob: AdFixture.Quick with { FillRate = admobFills ? 1 : 0 });
        f.Loaded();
        f.ForgetLog();
        int failed = 0;
        if (video) f.Ads.showRewardedVideoAds(P.Revive, "Continue", () => { }, () => failed++);
        else Assert.Equal(servedBy != null, f.Ads.ShowInterestitial(P.LevelFailed, "LevelFailed"));
        Assert.Equal(servedBy, f.Screen?.Network);
        Assert.Equal(maxMissing, f.Reports("AdFailedToShowIsNull", "Max"));
        Assert.Equal(admobMissing, f.Reports("AdFailedToShow", "Admob"));
        Assert.Equal(showRequests, f.Reports("ShowAdRequested"));
        if (video) Assert.Equal(servedBy == null ? 1 : 0, failed);
        Assert.Equal(failOver && !maxFills, f.Logged("FailOver") || f.Logged("on Max RV Fail"));
    }

    [Fact]
    public void TheShippedDocument_WithMaxDown_IsServedByAdmob()
    {
        using var f = new AdFixture(max: AdFixture.Quick with { LoadError = "the network is down" });
        f.Seconds(31); // the shipped gate counts from the start of the run
        Assert.True(f.Ads.ShowInterestitial(P.LevelComplete, "NoThanks"), string.Join("\n", f.LogLines));
        Assert.Equal("AdMob", f.Screen!.Network);
        f.WatchAndClose();
        int done = 0;
        f.Ads.showRewardedVideoAds(P.GamePlay, "Continue", () => done++);
        Assert.Equal("AdMob", f.Screen!.Network);
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal(1, done);
    }
}
