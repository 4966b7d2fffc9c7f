using Skyramp.Game.Replays;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

/// <summary>The first level forgives a crash: back to the start with a word on screen, and the run goes on.</summary>
[Collection("GlobalState")]
public class RespawnTests
{
    [Fact]
    public void ACrashOnTheFirstLevel_SaysSo_PaysEachCoinOnce_AndTheResultIsTheWholeRun()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-respawn-");
        try
        {
            using var prefs = PrefStore.InMemory();
            using var f = new RideFixture(prefs: prefs, dataDir: dir.FullName);
            f.Game.Input.Hold(Key.Up);
            Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > 11, 60 * 4), "never passed the first coins");

            // A lean back held at speed tips the bike over: a crash of the ride's own, which its replay repeats.
            f.Game.Input.Hold(Key.Up);
            f.Game.Input.Hold(Key.Left);
            Assert.True(f.Game.RunUntil(() => f.Engine.Run.crash, 60 * 10), $"the held lean never tipped the bike over, x = {f.Bike.body.Position.X:0.0}");
            f.Game.Input.Release(Key.Left);
            f.Game.Input.Release(Key.Up);
            Assert.True(f.Level.Hud!.respawnBanner.ActiveSelf, "the respawn is not announced");
            var coins = f.Level.collectedCoins;
            var balance = StoredCounters.Coins(prefs);
            Assert.True(coins > 0, "no coin picked up");
            var before = f.Engine.Run.timeS;
            f.Seconds(BodyTrigger.RespawnSeconds + 0.2f);
            Assert.False(f.Engine.Run.crash);
            Assert.True(f.Engine.Run.isControllable);
            Assert.InRange(f.Bike.body.Position.X, f.Level.StartPoint.X - 1, f.Level.StartPoint.X + 1);

            // Over the same stretch again: nothing there to take a second time.
            f.Game.Input.Hold(Key.Up);
            Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > 11, 60 * 4));
            Assert.Equal(coins, f.Level.collectedCoins);
            Assert.Equal(balance, StoredCounters.Coins(prefs));
            Assert.True(f.Engine.Run.timeS > before, "the clock started over");

            f.Game.Input.Release(Key.Up);
            f.Engine.Input.Attach(new Autopilot(f.Engine));
            Assert.True(f.Game.RunUntil(() => RideTape.In(f.Engine)?.Finished != null, 60 * 60), "the run was never finished");
            var tape = RideTape.In(f.Engine)!;
            Assert.Equal(RideOutcome.Finished, tape.Finished!.Result!.Outcome);
            Assert.NotNull(tape.File); // WATCH has a replay to play
            var rideSeconds = tape.Finished.Result.RideSeconds(tape.Finished.FixedStep);
            Assert.True(Math.Abs(rideSeconds - f.Engine.Run.timeS) <= 1.5f, $"replay {rideSeconds} s, clock {f.Engine.Run.timeS} s, before {before}");
            Assert.True(rideSeconds > before + BodyTrigger.RespawnSeconds, "the replay's time is the last attempt's only");
            // And WATCH plays it: the crash and the way back to the start come again, step for step.
            var verdict = Skyramp.App.ReplayCommand.Check(Replay.FromBytes(tape.Finished.ToBytes()), out _);
            Assert.True(verdict is { Passed: true }, verdict?.Failure ?? "no verdict");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
