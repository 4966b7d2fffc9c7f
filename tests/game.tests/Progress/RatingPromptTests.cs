/*
 * Checks two points where the menu and the ride meet the ad layer, using whole headless games. The
 * first test finishes a career level without riding it, declines the double reward, and looks for
 * either the rating dialog or the ad event that takes its place. The second only starts the game
 * with ad settings and waits for a visible banner, asking for none itself.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.App;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

/// <summary>What the menu hands the ad layer: the game's own rating dialog, and a banner up with the first menu of a run.</summary>
public class RatingPromptTests
{
    [Theory]
    // level finished -> the game's rating dialog over the result, else the interstitial in its place
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void AtTheReviewLevel_TheGamesOwnRatingDialogComesOverTheResult(int level, bool rated)
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var ads = game.Ads;
        Assert.NotNull(ads.RateUsDialog);
        (ads.EnableInAppReview, ads.byPassCutomRateUsDialog, ads.UserReviewLevelNo) = (true, false, 3);

        game.Engine.Scenes.LoadScene(LevelChoice.Store(game.Engine, GameConstants.CareerModeID, level));
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null, 600));
        game.Step(2);
        var play = GamePlayDesign.In(game.Engine)!;
        // Ends the level directly, so no ride is needed; the complete panel then has up to 12
        // seconds to appear.
        BodyTrigger.In(game.Engine)!.MissionComplete();
        Assert.True(game.RunUntil(() => play.Panels!.completePanel.ActiveSelf, 60 * 12));
        play.NoDoubleReward();
        game.Step(1);

        // The search asks for an object active in the hierarchy, because the name alone could also
        // match a dialog that is present but hidden.
        var dialog = game.Engine.AllObjects.FirstOrDefault(o => o.Name == "LandscapeDialogType2" && o.ActiveInHierarchy);
        Assert.Equal(rated, dialog != null);
        var reports = (MemoryEventSink)ads.EventSink;
        // The two outcomes exclude each other: level 3 must show the dialog and report no
        // AvoidDoubleReward event, level 2 the reverse.
        Assert.Equal(!rated, reports.Events.Any(e => e.Parameters.Any(p => p.ToString()!.Contains("AvoidDoubleReward", StringComparison.Ordinal))));
        if (dialog == null) return;
        dialog.GetComponent<RateUsPanel>()!.StarClicked(-1); // LATER
        game.Step(30);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void TheFirstMenuOfARun_ShowsItsBannerOnceTheNetworkIsUp()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true, ads: AdSettings.Load(null).With(notifyFromWorkerThread: false));
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        Assert.True(game.RunUntil(() => game.Engine.FindObjectsOfType<TestBannerView>().Any(v => v.Visible), 60 * 5));
        Assert.True(game.Ads.bannerBeingShown);
    }
}
