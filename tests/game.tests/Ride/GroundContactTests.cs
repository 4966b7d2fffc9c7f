using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;

namespace Skyramp.Tests.Ride;

/// <summary>What counts as ground, air and a bike that is down for good.</summary>
[Collection("GlobalState")]
public class GroundContactTests
{
    [Theory]
    // roll when dropped, crash expected
    [InlineData(180, true)] // flat on its back
    [InlineData(150, true)] // on its back, tipped onto the tail
    [InlineData(215, true)] // on its back, tipped onto the nose
    [InlineData(0, false)]  // standing on its wheels is no crash, however long
    public void ABikeLyingStillOnItsBack_IsACrashAfterAboutTwoSeconds_AndNeverFlies(float roll, bool crash)
    {
        using var f = new RideFixture();
        f.Block(6, 3, 8, "others"); // a deck the rider may touch without crashing
        f.PlaceBike(new Vector3(10, 4.3f, 0), roll);
        var crashedAt = -1f;
        var maxAir = 0f;
        for (int i = 0; i < 60 * 5 && crashedAt < 0; i++)
        {
            f.Game.Step();
            if (i > 60) maxAir = Math.Max(maxAir, f.Bike.inAirTemp); // past the drop onto the deck
            if (f.Engine.Run.crash) crashedAt = i / 60f;
        }
        if (crash) Assert.InRange(crashedAt, BodyTrigger.LyingDownSeconds, BodyTrigger.LyingDownSeconds + 1.5f);
        else Assert.Equal(-1, crashedAt);
        Assert.Equal(0, maxAir);
        Assert.Equal(0, f.Prefs.GetFloat(GameConstants.InAirTime));
        Assert.Equal((0, 0), (f.Engine.Run.bFlip, f.Engine.Run.fFlip));
    }

    [Fact]
    public void ABikeOnItsBackOnTheLiftDeck_IsACrash()
    {
        using var f = new RideFixture();
        var deck = f.Engine.AllObjects.First(o => o.Name == "Deck").Transform.Position;
        // Dropped onto the back end of the deck, short of the sensor that takes a bike aboard.
        f.PlaceBike(new Vector3(deck.X - 2.2f, deck.Y + 1.2f, 0), 180);
        Assert.True(f.Game.RunUntil(() => f.Engine.Run.crash, 60), "the rider sank into the deck without a crash");
    }

    [Fact]
    public void RidingTheLiftIsNoAirTime()
    {
        using var f = new RideFixture();
        var deck = f.Engine.AllObjects.First(o => o.Name == "Deck").Transform.Position;
        f.PlaceBike(new Vector3(deck.X - 6, 0.45f, 0));
        f.Game.Input.Hold(Key.Up);
        Assert.True(f.Game.RunUntil(() => f.Bike.body.IsKinematic, 60 * 4), "the lift never took the bike");
        f.Game.Input.Release(Key.Up);
        var maxAir = 0f;
        Assert.True(f.Game.RunUntil(() =>
        {
            maxAir = Math.Max(maxAir, f.Bike.inAirTemp);
            return !f.Bike.body.IsKinematic;
        }, 60 * 5), "the lift never let the bike go");
        f.Seconds(1);
        Assert.Equal(0, maxAir);
        Assert.Equal(0, f.Prefs.GetFloat(GameConstants.InAirTime));
    }

    public static TheoryData<int, float> BikesAndSteps()
    {
        var d = new TheoryData<int, float>();
        for (int bike = 0; bike < BikeCatalog.Count; bike++)
            foreach (var step in new[] { 0.02f, 1 / 60f }) d.Add(bike, step);
        return d;
    }

    [Theory]
    [MemberData(nameof(BikesAndSteps))]
    public void FullGasOnTheFirstLevel_EndsInAFinishOrACrash_InBoundedTime(int bike, float step)
    {
        using var f = new RideFixture(bike: bike, fixedStep: step);
        f.Game.Input.Hold(Key.Up);
        var ended = f.Game.RunUntil(() => f.Engine.Run.crash || f.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay, 60 * 40);
        Assert.True(ended, $"still riding after 40 s at x = {f.Bike.body.Position.X:0.0}, roll {f.Bike.RollDegrees:0}");
        // The test track's longest flight is well under two seconds.
        Assert.InRange(f.Prefs.GetFloat(GameConstants.InAirTime), 0, 2f);
    }
}
