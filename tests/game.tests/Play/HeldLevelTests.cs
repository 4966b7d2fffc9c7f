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
}
