using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Flow;

/// <summary>The real game headless with both simulated networks filling: the test ads hold the game and pay what they promise.</summary>
public class AdFlowTests
{
    sealed class Run : IDisposable
    {
        public readonly HeadlessGame Game;

        /// <param name="newPlayer">No level finished yet: the first level rides without full-screen ads.</param>
        public Run(PrefStore prefs, bool newPlayer = false, AdSettings? ads = null)
        {
            if (!newPlayer) FirstLevel.Finished(prefs);
            // The shipped settings and document, with notifications from the frame step so the run repeats.
            Game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1) },
                ads: (ads ?? AdSettings.Load(null)).With(notifyFromWorkerThread: false));
            Assert.True(Game.RunUntil(() => GamePlayDesign.In(Game.Engine)?.Player != null, 10));
            Game.Step(240); // the networks start and the first ads load
        }

        public GamePlayDesign Level => GamePlayDesign.In(Game.Engine)!;
        public TestAdScreen? Screen => Game.Ads.Simulator!.Screen;

        /// <summary>Presses the test ad's close (or skip) button once it is offered, or once the video has ended.</summary>
        public void Close(bool watchToTheEnd)
        {
            var s = Screen!;
            Assert.True(Game.RunUntil(() => watchToTheEnd && s.IsVideo ? s.RewardEarned : s.CanClose, 60 * 30));
            var at = s.CloseButton.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect.Center;
            Game.Input.PointerDown(at);
            Game.Step();
            Game.Input.PointerUp();
            Game.Step(3);
            Assert.Null(Screen);
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReviveForAVideo_PlaysATestVideoThatHoldsTheGame_AndRevivesOnlyWhenWatchedToTheEnd(bool watched)
    {
        using var run = new Run(PrefStore.InMemory());
        var level = run.Level;
        level.TryAgainPanel(0);
        run.Game.Step(5);
        level.GameButtonDesign("continue");
        Assert.True(run.Screen is { IsVideo: true });
        var (time, bike) = (run.Game.Engine.Time.Time, level.Player!.body.Position);
        run.Game.Step(120);
        Assert.True(run.Game.Engine.Hold.IsHeld);
        Assert.Equal((time, bike), (run.Game.Engine.Time.Time, level.Player.body.Position)); // the game waits behind the ad
        run.Close(watched);
        run.Game.Step(10);
        Assert.Equal(watched, GamePlayDesign.In(run.Game.Engine) != level); // a revive reloads the level at its checkpoint
        Assert.False(run.Game.Engine.Hold.IsHeld);
    }

    [Fact]
    public void AHeadlessRunWithFillingAds_SeesTheVideoThrough_AndItClosesItselfAfterItsLength()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true,
            options: new Options { Headless = true, FillAds = true, Play = (GameConstants.CareerModeID, 1) });
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null, 10));
        game.Step(240);
        var level = GamePlayDesign.In(game.Engine)!;
        level.TryAgainPanel(0);
        game.Step(5);
        level.GameButtonDesign("continue");
        var screen = game.Ads.Simulator!.Screen;
        Assert.True(screen is { IsVideo: true });
        Assert.True(game.RunUntil(() => game.Ads.Simulator!.Screen == null, 60 * 20));
        Assert.True(screen.RewardEarned);
        game.Step(10);
        Assert.NotEqual(level, GamePlayDesign.In(game.Engine)); // the reward revived the rider
        Assert.False(game.Engine.Hold.IsHeld);
    }

    /// <summary>
    /// The keys during a video are the ad's: Escape before it may close and Enter on its skip do nothing to the
    /// game or the reward; the focus comes to the close button only once it closes with the reward.
    /// </summary>
    [Fact]
    public void DuringAVideo_TheKeysNeitherReachTheGame_NorThrowTheRewardAway()
    {
        using var run = new Run(PrefStore.InMemory());
        var level = run.Level;
        level.TryAgainPanel(0);
        run.Game.Step(5);
        level.GameButtonDesign("continue");
        var screen = run.Screen!;
        run.Game.Input.Tap(Platform.Input.Key.Escape);
        run.Game.Step(3);
        Assert.True(run.Game.RunUntil(() => screen.CanClose, 60 * 10));
        run.Game.Step(2);
        Assert.NotEqual(screen.CloseButton, run.Game.Engine.UI.Focused);
        run.Game.Input.Tap(Platform.Input.Key.Enter);
        run.Game.Step(3);
        Assert.Same(screen, run.Screen);
        Assert.True(run.Game.RunUntil(() => screen.RewardEarned, 60 * 30));
        run.Game.Step(2);
        Assert.Equal(screen.CloseButton, run.Game.Engine.UI.Focused);
        run.Game.Input.Tap(Platform.Input.Key.Enter);
        run.Game.Step(10);
        Assert.Null(run.Screen);
        Assert.NotSame(level, GamePlayDesign.In(run.Game.Engine)); // revived: the level reloads at its checkpoint
        Assert.False(level.Panels!.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDoubleRewardIsPaidOnlyForAVideoWatchedToTheEnd(bool watched)
    {
        var prefs = PrefStore.InMemory();
        using var run = new Run(prefs);
        BodyTrigger.In(run.Game.Engine)!.MissionComplete();
        Assert.True(run.Game.RunUntil(() => run.Level.Panels!.completePanel.ActiveSelf, 60 * 10));
        var coins = prefs.GetInt(GameConstants.coins);
        var reward = prefs.GetInt(GameConstants.TotalRewardInLevelKey);
        Assert.True(reward > 0);
        run.Level.GameButtonDesign("double");
        run.Close(watched);
        run.Game.Step(5);
        Assert.Equal(coins + (watched ? reward : 0), prefs.GetInt(GameConstants.coins));
    }

    /// <summary>
    /// A new player's first level brings no interstitial, unless the setting is off; a finish puts it behind them.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void ANewPlayersFirstLevel_HasNoInterstitial(bool newPlayer, bool firstLevelWithoutAd, bool interstitial)
    {
        var prefs = PrefStore.InMemory();
        var dir = Directory.CreateTempSubdirectory("skyramp-ads-").FullName;
        if (!firstLevelWithoutAd) File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{ \"FirstLevelWithoutFullScreenAd\": false }");
        var ads = AdSettings.Load(dir);
        using var run = new Run(prefs, newPlayer, ads);
        run.Game.Step(60 * 28); // past the 30-second gate of the shipped document
        run.Level.LevelFail(0.1f);
        run.Game.Step(60 * 2 + 5);
        Assert.Equal(interstitial, run.Screen != null);
        if (interstitial) run.Close(watchToTheEnd: false);
        Assert.True(run.Game.RunUntil(() => run.Level.Panels!.failPanel.ActiveSelf, 120));
        Assert.Equal(!newPlayer, FirstLevel.Behind(prefs)); // a failed level is not behind the player

        using var next = new Run(prefs, newPlayer);
        BodyTrigger.In(next.Game.Engine)!.MissionComplete();
        Assert.True(FirstLevel.Behind(prefs));
    }

    [Fact]
    public void AFailedLevelShowsATestInterstitialOnceTheGateHasPassed_AndThePanelsGoOnAfterIt()
    {
        using var run = new Run(PrefStore.InMemory());
        run.Game.Step(60 * 28); // past the 30-second gate of the shipped document
        run.Level.LevelFail(3f);
        run.Game.Step(60 * 2 + 5);
        Assert.True(run.Screen is { IsVideo: false });
        Assert.False(run.Level.Panels!.failPanel.ActiveSelf);
        run.Game.Step(60 * 2);
        Assert.False(run.Level.Panels.failPanel.ActiveSelf); // held: the panel's delay does not run
        run.Close(watchToTheEnd: false);
        Assert.True(run.Game.RunUntil(() => run.Level.Panels.failPanel.ActiveSelf, 120));
    }
}
