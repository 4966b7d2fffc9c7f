using Skyramp.Game.State;
using Skyramp.Platform.Input;

namespace Skyramp.Tests.Ride;

/// <summary>From the third career level on, a level asks for more than a held throttle.</summary>
[Trait("Process", "Own")] // a ride's outcome: see LevelRideTests
public class SkillTests
{
    [Theory]
    [InlineData(3)] // the pontoon behind the mesa: full gas flies past it
    [InlineData(4)]
    public void HoldingGasAloneDoesNotWin(int level)
    {
        using var f = new RideFixture(level: level);
        f.Game.Input.Hold(Key.Up);
        var ended = f.Game.RunUntil(() => f.Engine.Run.crash || f.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay, 60 * 60);
        Assert.True(ended, $"still riding at x = {f.Bike.body.Position.X:0.0}");
        Assert.NotEqual(GameConstants.gameComplete, f.Prefs.GetString(GameConstants.gameState));
    }
}
