using System.Numerics;
using Skyramp.Game.State;

namespace Skyramp.Tests.Ride;

/// <summary>A flip scores only when the bike comes down on its wheels: a tumble into a crash is no flip.</summary>
[Collection("GlobalState")]
public class FlipLandingTests
{
    [Theory]
    [InlineData(0f, 1.2f, false, 1)]   // a back flip, then down on the wheels
    [InlineData(180f, 2.4f, true, 0)]  // the same turn, then down on the rider's head
    public void AFlipCountsOnlyWhenItEndsOnTheWheels(float touchDownRoll, float height, bool crash, int counted)
    {
        using var f = new RideFixture(level: 2); // the first level forgives a crash and starts over
        var sky = new Vector3(20, 6, 0);
        f.Pose(sky, 0);
        f.Game.Step(3);
        for (int roll = 0; roll <= 360; roll += 6)
        {
            f.Pose(sky, roll);
            f.Game.Step();
        }
        Assert.Equal(1, f.Bike.PendingBackFlips);
        Assert.Equal(0, f.Engine.Run.bFlip); // turned, not yet landed
        f.Pose(new Vector3(20, height, 0), touchDownRoll);
        f.Seconds(2);
        Assert.Equal(crash, f.Engine.Run.crash);
        Assert.Equal(counted, f.Engine.Run.bFlip);
        Assert.Equal(counted * 100, f.Engine.Run.score);
        // A crash stores the run's totals at once: the tumble is not among them.
        if (crash) Assert.Equal(0, f.Prefs.GetInt(GameConstants._backFlips));
    }
}
