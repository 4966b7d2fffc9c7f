/*
 * Rides real levels that contain a crumbling bridge and watches the planks' heights. One test lets
 * the autopilot cross at speed and expects the planks to be gone behind it; the other sets the
 * bike down on a plank and expects the run to fail. Both collect the planks first, because a plank
 * may be destroyed later.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.State;

namespace Skyramp.Tests.Ride;

/// <summary>The crumbling bridges: planks hold until ridden, then drop.</summary>
public class CrumbleTests
{
    /// <summary>
    /// Planks share the Ground tag with other track pieces, so the name picks them out.
    /// </summary>
    static List<Platform.Core.GameObject> Planks(RideFixture f) =>
        [.. f.Engine.FindGameObjectsWithTag("Ground").Where(g => g.Name == "CrumblePlank")];

    [Theory]
    // mode, level, an x past its bridge
    [InlineData(GameConstants.CareerModeID, 6, 165)]
    [InlineData(GameConstants.NightModeID, 2, 113)]
    public void ARiderAtSpeedCrossesWhileThePlanksDropBehind(int mode, int level, float past)
    {
        using var f = new RideFixture(mode: mode, level: level, autopilot: true);
        var planks = Planks(f);
        Assert.Equal(4, planks.Count);
        var tops = planks.Select(p => p.Transform.Position.Y).ToList();
        Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > past || f.Level.RunEnded, 60 * 60));
        Assert.False(f.Level.RunEnded, "the rider did not make it across");
        // Time for the last plank ridden to drop more than 3 below the starting height.
        f.Seconds(2.5f);
        Assert.All(planks, p => Assert.True(p.IsDestroyed || p.Transform.Position.Y < tops[0] - 3, $"the plank at {p.Transform.Position} stayed up"));
    }

    [Fact]
    public void ARiderWhoStopsOnThePlanksFallsWithThem_AndTheLevelFails()
    {
        using var f = new RideFixture(level: 6);
        var planks = Planks(f);
        f.PlaceBike(new Vector3(planks[1].Transform.Position.X, 1.2f, 0));
        f.Seconds(0.2f);
        Assert.False(planks[1].IsDestroyed);
        Assert.InRange(planks[1].Transform.Position.Y, -0.3f, -0.15f); // held while first touched
        f.Seconds(4);
        // Relies on the search returning the bridge's first plank at index 0.
        Assert.True(planks[0].Transform.Position.Y > -0.3f, "a plank nobody touched fell"); // the bike was set down on the second
        Assert.Equal(GameConstants.gamefail, f.Prefs.GetString(GameConstants.gameState));
    }
}
