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

        public Run(PrefStore prefs)
        {
            // The shipped settings and document, with notifications from the frame step so the run repeats.
            Game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1) },
                ads: AdSettings.Load(null).With(notifyFromWorkerThread: false));
            Assert.True(Game.RunUntil(() => GamePlayDesign.In(Game.Engine)?.Player != null, 10));
            Game.Step(240); // the networks start and the first ads load
        }

        public GamePlayDesign Level => GamePlayDesign.In(Game.Engine)!;
        public TestAdScreen? Screen => Ravenquill.In(Game.Engine)!.Simulator!.Screen;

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
        var screen = Ravenquill.In(game.Engine)!.Simulator!.Screen;
        Assert.True(screen is { IsVideo: true });
        Assert.True(game.RunUntil(() => Ravenquill.In(game.Engine)!.Simulator!.Screen == null, 60 * 20));
        Assert.True(screen.RewardEarned);
        game.Step(10);
        Assert.NotEqual(level, GamePlayDesign.In(game.Engine)); // the reward revived the rider
        Assert.False(game.Engine.Hold.IsHeld);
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
