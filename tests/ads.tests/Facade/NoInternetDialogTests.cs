using Skyramp.Ads.Facade;

namespace Skyramp.Tests.Facade;

public sealed class NoInternetDialogTests
{
    [Fact]
    public void OfflineWithTheCheckOnSlowsTheGame_RetryOfflineStays_RetryOnlineRestoresTheSpeedItFound()
    {
        foreach (var before in new[] { 0f, 1f, 0.5f })
        {
            using var f = new AdFixture();
            f.Engine.Prefs.SetInt(Ravenquill.EnableNoInternetCheckKey, 1);
            f.Network.IsReachable = false;
            f.Engine.Time.TimeScale = before; // 0: the ride is paused behind its pause panel
            Assert.False(f.Ads.checkForNoInternetDialog());
            Assert.False(f.Ads.checkForNoInternetDialog()); // a second request while it is up must not forget the first speed
            Assert.True(f.Ads.NoInternetDialogShown);
            Assert.Equal(0.1f, f.Engine.Time.TimeScale);

            Assert.False(f.Ads.RetryNoInternet());
            Assert.True(f.Ads.NoInternetDialogShown);

            f.Network.IsReachable = true;
            Assert.True(f.Ads.RetryNoInternet());
            Assert.False(f.Ads.NoInternetDialogShown);
            Assert.Equal(before, f.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void OfflineWithTheCheckOffGoesOn_WithoutADialog()
    {
        using var f = new AdFixture();
        f.Network.IsReachable = false;
        Assert.True(f.Ads.checkForNoInternetDialog());
        Assert.False(f.Ads.NoInternetDialogShown);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }
}
