/*
 * Covers when the rate-us prompt opens the store review and what it leaves behind. Make builds a
 * service whose checks all pass, and each case of the theory spoils one of them. The outcome is
 * read from four places: the return value, the fake store's launch count, the shared pauseOpenAds
 * flag and the reported events. A second test swaps the store for the game's own panel.
 */
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;

namespace Skyramp.Tests.Layer;

public class ReviewServiceTests
{
    sealed class FakeStore(string? prepareError = null, string? launchError = null) : IStoreReview
    {
        /// <summary>
        /// Counts attempts, failed ones included, so a launch that returned an error can be told
        /// from one that was not tried.
        /// </summary>
        public int Launches;
        public string? Prepare() => prepareError;
        public string? Launch()
        {
            Launches++;
            return launchError;
        }
    }

    sealed class Host : Behaviour;

    static (ReviewService Review, AdShowState Shared) Make(BareEngine e, IStoreReview store, bool qualityPoor = false)
    {
        // AdShowState needs a live behaviour to be built on, so an empty one is put in the engine.
        var host = e.Engine.CreateObject("host").AddComponent<Host>();
        var shared = new AdShowState(host, () => e.AdClock.UtcNow, e.Lines.Add);
        // With these values ShowRateUsDialog(3) gets through. BypassCustomDialog sends it straight
        // to the store; the panel test turns that off.
        return (new ReviewService(e.Engine.Prefs, () => store, shared, () => qualityPoor, e.Lines.Add, e.Events.Add) { Enabled = true, LevelNo = 3, BypassCustomDialog = true }, shared);
    }

    public enum Case { Opens, Disabled, AlreadyReviewed, OtherLevel, PoorDevice, PrepareFails, LaunchFails }

    /// <summary>
    /// A failed Prepare stops before the launch and reports nothing. A failed launch has used up
    /// the run's one attempt and reports its failure, yet leaves app-open ads unpaused because no
    /// review covered the game.
    /// </summary>
    [Theory]
    [InlineData(Case.Opens, true, 1, "inAppReviewDialogShown")]
    [InlineData(Case.Disabled, false, 0, null)]
    [InlineData(Case.AlreadyReviewed, false, 0, null)]
    [InlineData(Case.OtherLevel, false, 0, null)]
    [InlineData(Case.PoorDevice, false, 0, null)]
    [InlineData(Case.PrepareFails, false, 0, null)]
    [InlineData(Case.LaunchFails, false, 1, "inAppReviewDialogFailed")]
    public void TheStoreReviewOpensOnlyWhenEveryCheckPasses_AndOnlyAReviewThatOpenedPausesAppOpenAds(Case c, bool opened, int launches, string? reported)
    {
        using var e = new BareEngine();
        var store = new FakeStore(prepareError: c == Case.PrepareFails ? "no store" : null, launchError: c == Case.LaunchFails ? "no browser" : null);
        var (review, shared) = Make(e, store, qualityPoor: c == Case.PoorDevice);
        review.Enabled = c != Case.Disabled;
        if (c == Case.AlreadyReviewed) review.SetUserReviewValue(1);

        // The service is set for level 3, so asking with 4 is the wrong-level case.
        Assert.Equal(opened, review.ShowRateUsDialog(c == Case.OtherLevel ? 4 : 3));
        Assert.Equal(launches, store.Launches);
        Assert.Equal(opened, shared.pauseOpenAds);
        Assert.Equal(reported == null ? [] : [reported], e.Events);
        if (launches == 0) return;
        Assert.False(review.ShowStoreReview()); // launched once per run, whether it opened or not
        Assert.Equal(1, store.Launches);
    }

    [Fact]
    public void TheGamesOwnPanelAnswersForItself_AndAPanelThatThrowsIsNoPrompt()
    {
        using var e = new BareEngine();
        var (review, _) = Make(e, new FakeStore());
        review.BypassCustomDialog = false;
        review.RateUsDialog = () => true;
        Assert.True(review.ShowRateUsDialog(3));
        // The exception must end as a false result and a log line; the engine rethrows errors, but
        // this call does not go through it.
        review.RateUsDialog = () => throw new InvalidOperationException("no canvas");
        Assert.False(review.ShowRateUsDialog(3));
        Assert.Contains(e.Lines, l => l.Contains("no canvas"));
    }
}
