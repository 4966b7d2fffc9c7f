/*
 * Drives whole rides through a crash and checks what the game makes of it: a free respawn, a
 * revive offer, a failed run or nothing. Each test builds a RideFixture, sets run flags and stored
 * preferences by hand, calls Crash on the bike's BodyTrigger or puts the bike over water, then
 * lets game time pass before reading the panels, counters and preferences. The preferences go in
 * before the fixture when the level must load with them, and after it when only the crash should
 * see them.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

public class CrashRuleTests
{
    public enum Outcome { Respawn, Revive, Fail, Nothing }

    [Theory]
    // mode, career level stored, checkpoint, state before, earlier crash, respawns so far -> outcome, totals stored
    [InlineData(1, 1, false, "GamePlay", false, 0, Outcome.Respawn, false)]   // the run goes on: its end stores it
    [InlineData(1, 1, false, "GamePlay", false, 50, Outcome.Fail, true)]      // the 51st crash in a row fails
    [InlineData(3, 1, false, "GamePlay", false, 0, Outcome.Fail, true)]       // a fresh career's forgiving never reaches challenges
    [InlineData(3, 1, true, "GamePlay", false, 0, Outcome.Revive, true)]
    [InlineData(1, 5, true, "GamePlay", false, 0, Outcome.Revive, true)]
    [InlineData(1, 5, false, "GamePlay", false, 0, Outcome.Fail, true)]
    [InlineData(2, 1, true, "GamePlay", false, 0, Outcome.Revive, true)]
    [InlineData(5, 1, false, "GamePlay", false, 0, Outcome.Fail, true)]
    [InlineData(1, 5, false, "GameComplete", false, 0, Outcome.Nothing, false)] // after the finish nothing fails
    [InlineData(1, 5, true, "GameFail", false, 0, Outcome.Revive, false)]
    [InlineData(1, 5, false, "GamePlay", true, 0, Outcome.Nothing, false)]     // only the first crash acts
    public void CrashOutcomes(int mode, int careerLevel, bool checkpoint, string state, bool crashedBefore, int respawns, Outcome expected, bool totals)
    {
        // The store is filled before the fixture is built, so the level loads with this career
        // level; modes other than 1 load level 1.
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._selectedLevel, careerLevel);
        using var f = new RideFixture(mode: mode, level: mode == 1 ? careerLevel : 1, prefs: prefs);
        f.Engine.Run.isCheckPointCollected = checkpoint;
        f.Engine.Run.givingChanceCount = respawns;
        // Two flips serve as a marker: they reach the stored back-flip total only if the crash
        // stores the run's totals, which is read back below as 2 or 0.
        f.Engine.Run.bFlip = 2;
        prefs.SetString(GameConstants.gameState, state);
        f.Engine.Run.crash = crashedBefore;

        // The level is held from before the crash, so the verdict reads the object the crash
        // happened in whatever f.Level returns later.
        var before = f.Level;
        BodyTrigger.In(f.Engine)!.Crash();
        f.Seconds(1.7f);

        // A respawn needs both a cleared crash flag and one more chance used. With 50 used the
        // count does not reach 51, so that row falls through to the panel and fail checks.
        var actual = !f.Engine.Run.crash && f.Engine.Run.givingChanceCount == respawns + 1 ? Outcome.Respawn // back on the road
            : before.Panels!.RetryOpen ? Outcome.Revive
            : before.levelFailed ? Outcome.Fail
            : Outcome.Nothing;
        Assert.Equal(expected, actual);
        Assert.Equal(totals ? 2 : 0, prefs.GetInt(GameConstants._backFlips));
        if (expected == Outcome.Respawn) Assert.Equal(respawns + 1, f.Engine.Run.givingChanceCount);
    }

    [Fact]
    public void TheFreeRespawnStartsOnTheRoad_WhereverTheCrashWas()
    {
        using var f = new RideFixture(prefs: PrefStore.InMemory());
        var start = f.Level.StartPoint;
        // The crash happens 20 along the track and 3 up, so the range of one unit around the start
        // can pass only if the bike was moved back.
        f.PlaceBike(new Vector3(start.X + 20, start.Y + 3, 0));
        BodyTrigger.In(f.Engine)!.Crash();
        Assert.True(f.Engine.Run.crash);
        Assert.True(f.Game.RunUntil(() => !f.Engine.Run.crash, 600), "no respawn");
        // Half a second at 60 steps a second lets the bike come to rest before its position is
        // judged.
        f.Game.Step(30);
        Assert.InRange(f.Bike.body.Position.X, start.X - 1, start.X + 1);
        Assert.InRange(f.Bike.body.Position.Y, start.Y - 0.5f, start.Y + 2f);
    }

    [Fact]
    public void ACheckpointRevivePutsTheBikeBackAtThePost()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 800);
        using var f = new RideFixture(prefs: prefs);
        var post = f.Engine.FindWithTag("signal")!.Transform.Position;
        f.PlaceBike(new Vector3(post.X - 0.5f, 0.6f, 0));
        f.Seconds(0.5f);
        Assert.True(f.Engine.Run.isCheckPointCollected);
        Assert.Equal(post.X, f.Engine.Run.checkPointsPosition_x);

        // Only the stored number changes here; the track already built stays as it is.
        prefs.SetInt(GameConstants._selectedLevel, 5); // past the forgiving first level
        BodyTrigger.In(f.Engine)!.Crash();
        f.Seconds(2f);
        Assert.True(f.Level.Panels!.RetryOpen);
        // Read after the crash, so the difference of 500 measures the purchase alone.
        var before = prefs.GetInt(GameConstants.coins);
        f.Level.GameButtonDesign("continueBySpendingCoins");
        Assert.Equal(before - 500, prefs.GetInt(GameConstants.coins));
        // The player is looked up anew at each step and may be null while the revive puts it back,
        // so a reference kept from before would not do.
        Assert.True(f.Game.RunUntil(() => GamePlayDesign.In(f.Engine)?.Player != null && GamePlayDesign.In(f.Engine)!.Player!.body.Position.X > post.X - 3, 30));
        f.Game.Step(3);
        Assert.InRange(GamePlayDesign.In(f.Engine)!.Player!.body.Position.X, post.X - 1, post.X + 1);
        Assert.Equal(GameConstants.gamePlay, prefs.GetString(GameConstants.gameState));
    }

    [Fact]
    public void WaterActsOnlyWhileTheRunIsOn()
    {
        using var f = new RideFixture();
        var water = f.Engine.FindWithTag("water")!.Transform.Position;
        // Both flags are set by hand without calling Crash, so a panel or failure seen afterwards
        // can only come from the water.
        f.Engine.Run.crash = true; // crashed first: the water must not reopen anything
        f.Engine.Run.finish = true;
        f.PlaceBike(new Vector3(water.X, water.Y + 1, 0));
        f.Seconds(2f);
        Assert.False(f.Level.Panels!.RetryOpen);
        Assert.False(f.Level.levelFailed);
    }
}
