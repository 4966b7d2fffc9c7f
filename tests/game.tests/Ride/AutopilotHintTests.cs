using Skyramp.Game.State;
using Skyramp.Platform.Input;

namespace Skyramp.Tests.Ride;

/// <summary>A level's autopilot hints steer the autopilot and nothing else: a player riding the same zone gets no input from them.</summary>
public class AutopilotHintTests
{
    [Theory]
    [InlineData(true, 0f, 14.5f)]   // the autopilot holds the zone's speed of 13 m/s
    [InlineData(false, 16f, 99f)]   // a player at full throttle is not slowed
    public void ASpeedZoneOnTheFirstStoneSlowsOnlyTheAutopilot(bool autopilot, float atLeast, float atMost)
    {
        // The third impossible level asks the autopilot to hold 13 m/s before each stepping stone, from x = 16.
        using var f = new RideFixture(mode: GameConstants.ImpossibleModeID, level: 3, autopilot: autopilot);
        Assert.Contains(f.Level.Level!.Data.Autopilot, h => h.From == 16 && h.Speed == 13);
        if (!autopilot) f.Game.Input.Hold(Key.Up);
        Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > 36, 600));
        Assert.InRange(f.Bike.body.Velocity.X, atLeast, atMost);
    }
}
