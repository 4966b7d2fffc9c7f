/*
 * Checks the side effects of a run's end: analytics events, the stored mark for a player already
 * seen, and where the fail banner stands. The first two tests trigger the ending directly on a
 * RideFixture and read the events from the game's MemoryEventSink. The banner test builds a
 * HeadlessGame itself, because it needs its own ad settings, and looks for the simulated banner
 * among the engine's objects.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>What the end of a run reports and stores besides its reward.</summary>
public class ResultReportsTests
{
    static MemoryEventSink Reports(RideFixture f) => (MemoryEventSink)f.Game.Ads.EventSink;

    [Theory]
    // mode, level -> chapter event at the finish
    [InlineData(GameConstants.CareerModeID, 12, "first_stage_cleared")]
    [InlineData(GameConstants.CareerModeID, 29, "second_stage_cleared")]
    [InlineData(GameConstants.CareerModeID, 11, null)]
    [InlineData(GameConstants.ChallengeModeID, 3, null)]
    public void AChapterEndIsReported_AndTheResultMarksThePlayerAsSeen(int mode, int level, string? expected)
    {
        var prefs = PrefStore.InMemory();
        using var f = new RideFixture(mode: mode, level: level, prefs: prefs);
        // The mission is completed by a direct call, without riding there. The complete panel
        // opens later, so the test waits up to 12 seconds for it before reading the events.
        BodyTrigger.In(f.Engine)!.MissionComplete();
        Assert.True(f.Game.RunUntil(() => f.Level.Panels!.completePanel.ActiveSelf, 60 * 12));
        var names = Reports(f).Events.Select(e => e.Name).ToList();
        // Both names are counted in each case, so career 12 must report the first stage once and
        // the second not at all. A null expectation matches neither and demands zero of both.
        foreach (var stage in new[] { "first_stage_cleared", "second_stage_cleared" })
            Assert.Equal(stage == expected ? 1 : 0, names.Count(n => n == stage));
        Assert.Equal(1, prefs.GetInt(GameConstants.newUser));
    }

    [Fact]
    public void TheReviveOfferIsReported()
    {
        using var f = new RideFixture();
        f.Level.TryAgainPanel(0);
        f.Game.Step(3);
        Assert.Single(Reports(f).Events, e => e.Name == "RevivePanel_Showed");
    }

    [Theory]
    // mode -> the fail banner's side (0 left, 1 right)
    [InlineData(GameConstants.CareerModeID, 0f)]
    [InlineData(GameConstants.EndlessModeID, 1f)]
    public void TheFailBannerSitsOnTheModesSide(int mode, float side)
    {
        // Worker-thread notifications are switched off, so the ad callbacks do not depend on
        // thread timing.
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true, options: new Options { Play = (mode, 1) },
            ads: AdSettings.Load(null).With(notifyFromWorkerThread: false));
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null, 10));
        game.Step(240);
        GamePlayDesign.In(game.Engine)!.LevelFail(0.5f);
        // The height filter picks out the large banner, as a lower one may be visible too. Its
        // anchor's X is the side: 0 for career, 1 for endless, with Y at 1 in both.
        Assert.True(game.RunUntil(() => game.Engine.FindObjectsOfType<TestBannerView>().Any(v => v.Visible && v.Size.Y > 200), 60 * 10));
        var banner = game.Engine.FindObjectsOfType<TestBannerView>().First(v => v.Visible && v.Size.Y > 200);
        Assert.Equal(new System.Numerics.Vector2(side, 1), banner.Anchor);
    }
}
