/*
 * Rides the last stretch of the desert finale and checks that a finished run is carried off by the
 * helicopter, while a run that has already crashed or failed is left alone. Both tests place the
 * bike by the FreezeTire object, then read the camera's lvlEnd flag, the craft's position and
 * whether the rider hangs under the craft in the transform tree.
 */
using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Physics;

namespace Skyramp.Tests.Ride;

/// <summary>The desert chapter's last level ends aboard a helicopter.</summary>
public class HeliEndingTests
{
    const int DesertFinale = 12;

    static bool Aboard(RideFixture f, Platform.Core.Transform craft)
    {
        // Climbs from the rider's parent to the root, so the craft counts at any depth above the
        // rider; a null parent ends the search.
        for (var t = f.Engine.FindWithTag("OurPlayer")!.Transform.Parent; t != null; t = t.Parent)
            if (t == craft) return true;
        return false;
    }

    [Fact]
    public void TheAutopilotRidesOntoTheDeck_CrossesTheFlag_AndIsFlownAway()
    {
        using var f = new RideFixture(level: DesertFinale, autopilot: true);
        var craft = f.Engine.FindWithTag("HeliEnding")!;
        // Read before the ride, because the craft climbs later and the final height check needs
        // the deck's starting level.
        var deckTop = craft.Transform.Position.Y;
        var hold = f.Engine.FindWithTag("FreezeTire")!.Transform.Position;
        f.PlaceBike(new Vector3(hold.X - 25, deckTop + 1, 0)); // past the last pit, on the final straight
        Assert.True(f.Game.RunUntil(() => f.Engine.Run.crash || f.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay, 60 * 15));
        Assert.False(f.Engine.Run.crash);
        Assert.Equal(GameConstants.gameComplete, f.Prefs.GetString(GameConstants.gameState));
        Assert.True(f.Level.FollowCamera!.lvlEnd);

        f.Seconds(4);
        // Bike and rider ride away with the craft, above the deck they stood on.
        Assert.True(Aboard(f, craft.Transform));
        Assert.True(f.Bike.body.IsKinematic);
        Assert.True(f.Bike.body.Position.Y > deckTop + 10, $"the bike is at y = {f.Bike.body.Position.Y:0.0}");
        Assert.False(f.Engine.Run.crash);
    }

    [Theory]
    // Which end came first -> the deck holds nobody and the craft stays
    [InlineData("crash")]
    [InlineData("failed")]
    public void AnEndedRunIsNeitherHeldNorFlownAway(string end)
    {
        using var f = new RideFixture(level: DesertFinale);
        var craft = f.Engine.FindWithTag("HeliEnding")!;
        var at = craft.Transform.Position;
        // Either ending is in force before the bike touches the deck, so the hold meets a run that
        // is already over.
        if (end == "crash") f.Engine.Run.crash = true;
        else f.Prefs.SetString(GameConstants.gameState, GameConstants.gamefail);
        var hold = f.Engine.FindWithTag("FreezeTire")!.Transform.Position;
        f.PlaceBike(new Vector3(hold.X, at.Y + 1, 0));
        f.Seconds(2);
        Assert.False(f.Level.FollowCamera!.lvlEnd);
        Assert.False(f.Bike.rearFork.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
        // Exact equality is meant: the craft must not have moved at all in the two seconds.
        Assert.Equal(at, craft.Transform.Position);
        Assert.False(Aboard(f, craft.Transform));
    }
}
