/*
 * Checks when the game asks for a rating and what is reported about it. ShowRateUsDialog first
 * looks at the enabled flag, the stored review value and the level; then either the game's own
 * panel or, with the bypass set, the store review opens. Stub delegates take the place of the
 * panel and the browser, so the tests can count openings and force failures. The result must be
 * true only if something really opened.
 */
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;

namespace Skyramp.Tests.Facade;

[Collection("Ravenquill")]
public sealed class ReviewPromptTests
{
    /// <summary>
    /// Sets up a state in which level 7 is allowed to ask, so each test has to change only the
    /// condition it is about.
    /// </summary>
    static AdFixture Reviewing(IStoreReview? store = null, bool bypass = false)
    {
        var f = new AdFixture(storeReview: store);
        f.Loaded();
        f.Ads.EnableInAppReview = true;
        f.Ads.UserReviewLevelNo = 7;
        f.Ads.byPassCutomRateUsDialog = bypass;
        return f;
    }

    /// <summary>
    /// The first row meets all conditions and the others break one each. In the level message the
    /// level asked for comes first and the configured one second, as in 6/7.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 7, true, null)]
    [InlineData(true, 0, 6, false, "Level Not Matched.Rating Dialog will not be shown.6/7")]
    [InlineData(true, 1, 7, false, "Cannot Show Review, Already done by User.")]
    [InlineData(false, 0, 7, false, "Review System is Disabled.")]
    public void TheGamesOwnPanelOpensOnlyAtTheConfiguredLevel(bool enabled, int reviewed, int level, bool opens, string? line)
    {
        using var f = Reviewing();
        f.Ads.EnableInAppReview = enabled;
        f.Ads.setUserReviewValue(reviewed);
        var panelOpened = 0;
        f.Ads.RateUsDialog = () => { panelOpened++; return true; };
        Assert.Equal(opens, f.Ads.ShowRateUsDialog(level));
        Assert.Equal(opens ? 1 : 0, panelOpened);
        if (line != null) Assert.True(f.Logged(line), line);
    }

    [Fact]
    public void NoPanelToOpenIsNotReportedAsOpened()
    {
        // The level matches but RateUsDialog is not set, so the conditions pass and the answer
        // must still be false.
        using var f = Reviewing();
        Assert.False(f.Ads.ShowRateUsDialog(7));
    }

    [Fact]
    public void TheStorePageOpensOnce_WithItsEvent()
    {
        var opened = new List<Uri>();
        // The launcher records the address and returns true in place of starting a browser; the
        // bypass sends the request here and not to the game's own panel.
        using var f = Reviewing(new StorePageReview("https://store.example/skyramp", u => { opened.Add(u); return true; }), bypass: true);
        Assert.True(f.Ads.ShowRateUsDialog(7));
        Assert.True(f.Ads.pauseOpenAds); // the player comes back from the browser: no app-open ad then
        Assert.False(f.Ads.ShowRateUsDialog(7));
        Assert.Single(opened);
        Assert.Equal(1, f.Reports("inAppReviewDialogShown"));
        // Nine seconds is beyond the pause on app-open ads, which has to end by itself with no
        // further call.
        f.Seconds(9);
        Assert.False(f.Ads.pauseOpenAds);
    }

    /// <summary>
    /// The first two rows fail on the address, one for its scheme and one because there is none,
    /// before anything is launched. In the third the address is fine and the launcher throws. Only
    /// that one sends the failure event; the others leave just a log line.
    /// </summary>
    [Theory]
    [InlineData("ftp://store.example/skyramp", false, "inAppReviewDialog Error While Loading.: InvalidStoreAddress")]
    [InlineData(null, false, "inAppReviewDialog Error While Loading.: InvalidStoreAddress")]
    [InlineData("https://store.example/skyramp", true, "inAppReviewDialog Error While Showing..: LaunchFailed")]
    public void AFailedReviewIsReportedAsFailed_AndLeavesNoAppOpenPause(string? page, bool launchFails, string line)
    {
        using var f = Reviewing(new StorePageReview(page, _ => launchFails ? throw new IOException("no browser") : true), bypass: true);
        Assert.False(f.Ads.ShowRateUsDialog(7));
        Assert.False(f.Ads.pauseOpenAds);
        Assert.True(f.Logged(line), line);
        Assert.Equal(launchFails ? 1 : 0, f.Reports("inAppReviewDialogFailed"));
        Assert.Equal(0, f.Reports("inAppReviewDialogShown"));
    }
}
