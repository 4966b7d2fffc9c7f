using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Tests.Ride;

public class FinishTests
{
    [Fact]
    public void PastTheFinishTheBikeBrakesToAStopOnTheRunOut()
    {
        using var f = new RideFixture(autopilot: true);
        var body = f.Bike.restOffsets.Keys.First();
        Assert.True(f.Game.RunUntil(() => f.Prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete, 7200), "no finish");
        var at = body.Position.X;
        f.Seconds(4);
        Assert.True(body.Velocity.Length() < 0.2f, $"still moving at {body.Velocity}");
        Assert.InRange(body.Position.X - at, 0, 12);
        Assert.True(body.Position.Y > -0.5f, "fell off the track");
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void ASurprisePropWaitsUntilNoBodyIsWhereItAppears()
    {
        using var f = new RideFixture();
        var prop = f.Engine.CreateObject("Surprise");
        prop.Transform.LocalScale = new Vector3(1.5f, 1.5f, 3);
        var body = f.Bike.restOffsets.Keys.First();
        prop.Transform.Position = body.Position;
        prop.SetActive(false);
        var enabler = f.Engine.CreateObject("PropTrigger").AddComponent(new ProbEnabler { delay = 0.5f, probToEnable = prop });
        enabler.EnableProb();
        f.Seconds(1);
        Assert.False(prop.ActiveSelf); // the bike stands where it would appear
        prop.Transform.Position = body.Position + new Vector3(6, 0, 0);
        f.Seconds(0.1f);
        Assert.True(prop.ActiveSelf);
    }
}
