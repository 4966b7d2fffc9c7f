using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class HeldLevelTests
{
    [Fact]
    public void ThePausedLevel_IsNotDrawnAgainWhileThePanelShows_AndIsOnceItRidesOn()
    {
        using var f = new RideFixture(level: 2);
        var window = f.Game.Renderer;
        window.CanHoldBackdrop = true;
        f.Seconds(1);
        Assert.True(window.MeshesDrawn > 0);

        f.Level.LevelPause();
        f.Seconds(4); // the camera eases on to the bike, then all stands still
        var held = window.HeldBackdropsDrawn;
        for (int i = 0; i < 60; i++)
        {
            f.Game.Step();
            Assert.Equal(0, window.MeshesDrawn);
        }
        Assert.Equal(held + 60, window.HeldBackdropsDrawn);

        f.Level.LevelResume();
        f.Game.Step();
        Assert.True(window.MeshesDrawn > 0, "the level rode on behind its old picture");
    }

    [Fact]
    public void BehindTheReviveOfferAndTheFailPanel_TheCrashStandsStill_AndTheRestartDrawsAgain()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._selectedLevel, 5); // past the forgiving first level
        using var f = new RideFixture(level: 5, prefs: prefs);
        f.Engine.Run.isCheckPointCollected = true; // a revive is offered
        var window = f.Game.Renderer;
        window.CanHoldBackdrop = true;
        f.Seconds(0.5f);
        BodyTrigger.In(f.Engine)!.Crash();
        Assert.True(f.Game.RunUntil(() => f.Level.Panels!.RetryOpen, 240));
        f.Game.Step(5); // the still world is taken, drawn alike twice, then held
        // The rider still tumbles and the pickups spin, unseen: the world is drawn again only when the
        // picture grows to take in more of the panel that settled over it.
        Assert.InRange(FramesDrawingTheWorld(f, 60), 0, 4);
        f.Level.Panels!.DeclineRetry();
        Assert.True(f.Game.RunUntil(() => f.Level.Panels.failPanel.ActiveSelf, 120));
        f.Game.Step(5);
        Assert.InRange(FramesDrawingTheWorld(f, 60), 0, 4);

        f.Level.RestartButtonPressed("LevelFailPanel");
        Assert.True(f.Game.RunUntil(() => GamePlayDesign.In(f.Engine)?.Player != null && !f.Engine.WorldStill && window.MeshesDrawn > 0, 240));
    }

    static int FramesDrawingTheWorld(RideFixture f, int frames)
    {
        var drawing = 0;
        for (int i = 0; i < frames; i++)
        {
            f.Game.Step();
            if (f.Game.Renderer.MeshesDrawn > 0) drawing++;
        }
        return drawing;
    }
}
