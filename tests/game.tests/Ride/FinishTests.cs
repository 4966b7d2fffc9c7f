/*
 * Covers what happens at and after the finish line, and when a delayed prop may appear. The first
 * class lets the physics run: the bike must stop on the run-out, and a prop must wait for free
 * space. The second calls MissionComplete directly and reads the preference store straight
 * afterwards, without stepping the game, so whatever it checks must have been written during that
 * call.
 */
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
        // Taken at the step the state turns complete, so the 12 units allowed below are the
        // braking distance.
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
        // One second outlasts the delay of 0.5, so only the body in the way can still hold the
        // prop back.
        f.Seconds(1);
        Assert.False(prop.ActiveSelf); // the bike stands where it would appear
        prop.Transform.Position = body.Position + new Vector3(6, 0, 0);
        // A tenth of a second is shorter than the delay, so the prop must appear by a repeated
        // check of the space and not by a new wait.
        f.Seconds(0.1f);
        Assert.True(prop.ActiveSelf);
    }
}

public class RunOutcomeTests
{
    [Fact]
    public void TheFinishStoresTheWholeOutcomeAtOnce_StarsAndReportIncluded()
    {
        var prefs = Skyramp.Platform.Store.PrefStore.InMemory();
        using var f = new RideFixture(prefs: prefs);
        f.Engine.Run.timeS = 5; // a quick run: every star
        BodyTrigger.In(f.Engine)!.MissionComplete();
        // Nothing of the outcome waits for the result panel.
        Assert.Equal(GameConstants.gameComplete, prefs.GetString(GameConstants.gameState));
        // Finishing level 1 from an empty store opens level 2.
        Assert.Equal(2, prefs.GetInt(GameConstants._unlockedLevel));
        var stars = prefs.GetInt(GameConstants.StarKey(GameConstants.levelmode, 1)!);
        Assert.InRange(stars, 1, 3);
        // The store began empty, so the total must equal this level's stars, and the coins below
        // must equal this level's reward.
        Assert.Equal(stars, prefs.GetInt(GameConstants._totalStarsEarned));
        Assert.Equal(prefs.GetInt(GameConstants.TotalRewardInLevelKey), StoredCounters.Coins(prefs));
        var reports = (Skyramp.Ads.Analytics.MemoryEventSink)f.Game.Ads.EventSink;
        Assert.Contains(reports.Events, e => e.Name.Contains("LevelComplete", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows start above the coin limit, below zero or close to the cap, and pair that with air
    /// times that are huge, not a number or infinite.
    /// </summary>
    [Theory]
    // stored coins, stored best air time -> coins after a finish on the first level stay within range
    [InlineData(int.MaxValue, 2f)]
    [InlineData(0, 1e8f)]
    [InlineData(-500, float.NaN)]
    [InlineData(StoredCounters.MaxCoins - 10, float.PositiveInfinity)]
    public void StoredFiguresOutOfRangeNeitherWrapNorOverpay(int coins, float bestAir)
    {
        var prefs = Skyramp.Platform.Store.PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, coins);
        prefs.SetFloat(GameConstants.InAirTime, bestAir);
        using var f = new RideFixture(prefs: prefs);
        BodyTrigger.In(f.Engine)!.MissionComplete();
        var after = prefs.GetInt(GameConstants.coins);
        Assert.InRange(after, 0, StoredCounters.MaxCoins);
        // The air-time share is bounded by the capped figure, so even an infinite stored best
        // leaves the reward finite.
        Assert.InRange(prefs.GetInt(GameConstants.TotalRewardInLevelKey), 0, 40 + 100 + 3 + 20 * (int)StoredCounters.MaxAirTime + 100);
        // A start of 0 has room to grow, so it must end higher; a start at the cap may gain
        // nothing.
        if (coins is >= 0 and < 1000) Assert.True(after > coins, "the reward was lost");
    }
}
