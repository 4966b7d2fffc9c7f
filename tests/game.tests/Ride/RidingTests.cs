using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

public class RidingTests
{
    [Theory]
    // Physics steps a second: at 50 and 60 three seconds of steps sum to a hair under 3, and a plain ">= 3"
    // would run the boost one step over; at 40 and 120 they land on or over 3.
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 40f)]
    [InlineData(1f / 120f)]
    public void TheNitroBoostEndsAfterThreeSeconds_AndResetsItsCounters(float step)
    {
        using var f = new RideFixture(fixedStep: step);
        var bike = f.Bike;
        var started = f.Engine.Time.FixedTime;
        bike.isNos = true;
        f.Seconds(1.5f);
        Assert.Equal(85, f.Engine.Run.NOS);
        Assert.Equal(85, bike.rearWheel.MaxAngularVelocity);
        Assert.InRange(bike.nosFillImage!.FillAmount, 0.4f, 0.6f);
        // One physics step a frame from here, so the step the boost ends in is seen.
        for (int i = 0; i < 400 && bike.isNos; i++)
        {
            f.Game.Clock.Advance(step);
            f.Engine.Tick();
        }
        Assert.False(bike.isNos);
        Assert.Equal(MathF.Round(3 / step), (float)Math.Round((f.Engine.Time.FixedTime - started) / step));
        Assert.Equal(0, bike.NOSCounter);
        Assert.Equal(1, f.Engine.Run.NOS);
        Assert.Equal(bike.speed, bike.rearWheel.MaxAngularVelocity);
        Assert.Equal(1, bike.nosFillImage.FillAmount);
    }

    [Fact]
    public void AJumpPressIsAppliedOnceWhateverTheFrameRate_AndOnlyOnTheGround()
    {
        using var f = new RideFixture();
        var g = f.Game;
        var bike = f.Bike;
        Assert.True(bike.onGround);
        // A short frame carries no physics step: the press must wait for the next one, not be lost.
        g.Input.Tap(Key.Space);
        g.Clock.Advance(0.001);
        g.Engine.Tick();
        g.Clock.Advance(0.001);
        g.Engine.Tick();
        // A long frame carries several steps: the press acts in the first only. The bike's vertical momentum
        // grows by one jump's impulse (one on each wheel), whatever gravity takes in the other steps.
        float Momentum() => bike.restOffsets.Keys.Sum(rb => rb.Mass * rb.Velocity.Y);
        // Taken while the press is still waiting, so the difference below holds the whole push.
        var before0 = Momentum();
        // At a fixed step of 0.02 s, 0.06 s holds about three physics steps in one tick.
        g.Clock.Advance(0.06);
        g.Engine.Tick();
        var once = 2 * bike.jumpImpulse;
        // A lost press would give a gain of about zero and one applied in two steps about twice
        // the expected value; both fall outside 0.7 to 1.3.
        Assert.InRange(Momentum() - before0, 0.7f * once, 1.3f * once);
        f.Seconds(0.3f);
        Assert.False(bike.onGround);
        // With no push, gravity alone must make the vertical speed smaller than this value.
        var before = bike.body.Velocity.Y;
        g.Input.Tap(Key.Space); // in the air: consumed, no push
        g.Step(2);
        Assert.False(bike.isJump);
        Assert.True(bike.body.Velocity.Y < before, "a jump in the air must not push");
    }

    [Fact]
    public void AirTimeCountsAfterTheGracePeriod_AndTheBestFlightIsStoredAtTouchDown()
    {
        using var f = new RideFixture();
        var bike = f.Bike;
        // Lift moves the bodies without telling the controller, so the controller has to notice
        // the flight by itself.
        f.Lift(5.5f); // a drop of about 1.06 s
        f.Seconds(0.3f);
        Assert.True(bike.inAir);
        Assert.Equal(0, bike.inAirTemp); // still in the grace period
        Assert.False(f.Level.inAirObject!.ActiveSelf);
        // 0.9 s after the lift the bike is still falling, and the grace period must be over.
        f.Seconds(0.6f);
        Assert.True(f.Level.inAirObject!.ActiveSelf);
        Assert.EndsWith(" s", f.Level.inAirText!.Content);
        f.Seconds(2f);
        Assert.True(bike.onGround);
        var best = f.Prefs.GetFloat(GameConstants.InAirTime);
        // Counting the whole fall would store about 1.06 s, which is above the range.
        Assert.InRange(best, 0.35f, 0.8f); // the flight less the grace period

        // A fall of 2 m lasts about 0.64 s, so it is shorter than the first flight even before the
        // grace period is taken off.
        f.Lift(2); // a short hop never lowers the record
        f.Seconds(2f);
        Assert.Equal(best, f.Prefs.GetFloat(GameConstants.InAirTime));
    }

    [Fact]
    public void TheBikeRidesTheTestTrackOnTheAutopilot_ToTheFinish()
    {
        using var f = new RideFixture(autopilot: true);
        // 60 * 90 frames allow ninety seconds of riding; RunUntil returns false when they run out,
        // and the message then tells where the bike stopped.
        var finished = f.Game.RunUntil(() => f.Prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete, 60 * 90);
        Assert.True(finished, $"stopped at x = {f.Bike.body.Position.X:0.0}, state {f.Prefs.GetString(GameConstants.gameState)}");
        Assert.True(f.Prefs.GetInt(GameConstants.coins) >= 40);
        Assert.Equal(2, f.Prefs.GetInt(GameConstants._unlockedLevel));
        Assert.Equal(f.Prefs.GetInt(GameConstants.coins), f.Prefs.GetInt(GameConstants.TotalRewardInLevelKey));
        Assert.True(f.Prefs.GetFloat(GameConstants._timeSpent) > 5);
        // A NaN height fails too, because NaN > -1 is false.
        foreach (var rb in new[] { f.Bike.body, f.Bike.frontWheel, f.Bike.rearWheel })
            Assert.True(float.IsFinite(rb.Position.X) && rb.Position.Y > -1, $"{rb.GameObject.Name} at {rb.Position}");
    }

    [Fact]
    public void AtTopSpeedWithNitroTheBikeGoesOverARamp_NeverThroughIt()
    {
        using var f = new RideFixture();
        // First takes the earliest match in object order, so another ramp placed past x = 50 could
        // change which one is tested.
        var ramp = f.Engine.AllObjects.First(o => o.Name == "Ramp" && o.Transform.Position.X > 50).Transform.Position; // the 2.2 m kicker
        f.PlaceBike(new Vector3(ramp.X - 30, 0.45f, 0));
        f.Game.Input.Hold(Platform.Input.Key.Up);
        f.Seconds(3f);
        f.Bike.isNos = true;
        var highest = 0f;
        // Ends after four seconds of frames, or sooner once the bike is 12 m past the ramp's
        // position.
        for (int i = 0; i < 240 && f.Bike.body.Position.X < ramp.X + 12; i++)
        {
            f.Game.Step();
            foreach (var rb in new[] { f.Bike.body, f.Bike.frontWheel, f.Bike.rearWheel })
                Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y), $"{rb.GameObject.Name} at {rb.Position}");
            // Only heights 5 to 9 m past the ramp's position count. A bike that never gets there
            // leaves highest at 0, so it fails the last check as well.
            if (f.Bike.body.Position.X > ramp.X + 5 && f.Bike.body.Position.X < ramp.X + 9) highest = Math.Max(highest, f.Bike.rearWheel.Position.Y);
        }
        Assert.True(highest > 1.8f, $"the rear wheel stayed at {highest:0.00} m over the ramp's top end: it went through");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryBikeRidesTheTrackToTheFinish(int bike)
    {
        // The test keeps the store itself, so that the wait below reads the same one the game
        // writes.
        var prefs = PrefStore.InMemory();
        using var f = new RideFixture(autopilot: true, prefs: prefs, bike: bike);
        // Without this check, an ignored bike option would let all seven cases ride the same bike
        // and still pass.
        Assert.Equal(bike, f.Bike.bikeId);
        Assert.True(f.Game.RunUntil(() => prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete, 60 * 90),
            $"bike {bike} stopped at x = {f.Bike.body.Position.X:0.0}, state {prefs.GetString(GameConstants.gameState)}");
    }

    [Fact]
    public void AnUpgradedBikeRidesStronger_InEveryMode()
    {
        float TopSpeed(bool upgraded, int mode)
        {
            var prefs = PrefStore.InMemory();
            if (upgraded) prefs.SetInt(GameConstants.BikeUpgradeKey(0), 1);
            using var f = new RideFixture(mode: mode, prefs: prefs);
            return f.Bike.speed;
        }
        Assert.True(TopSpeed(true, GameConstants.CareerModeID) > TopSpeed(false, GameConstants.CareerModeID));
        Assert.True(TopSpeed(true, GameConstants.ImpossibleModeID) > TopSpeed(false, GameConstants.ImpossibleModeID));
    }

    [Fact]
    public void AStarTouchedByBodyAndWheelsCountsOnce()
    {
        using var f = new RideFixture();
        var star = f.Engine.FindWithTag("star1")!;
        BodyTrigger.CollectStar(f.Engine, star, 0);
        // The same star again, as when a wheel follows the body into it: the count must stay at 1.
        BodyTrigger.CollectStar(f.Engine, star, 0);
        Assert.Equal(1, f.Engine.Run.Star);
        Assert.True(f.Engine.Run.isStar[0]);
    }

    [Theory]
    [InlineData(true, 1)]   // a revive at the checkpoint: the star stays taken, and is gone from the track
    [InlineData(false, 0)]  // a restart: a new try, every star back
    public void AStarTakenBeforeARevive_CannotBeTakenAgain(bool revive, int starsAfter)
    {
        using var f = new RideFixture();
        BodyTrigger.CollectStar(f.Engine, f.Engine.FindWithTag("star1")!, 0);
        f.Game.Step(1);
        // Kept because the old level already has a player; the wait below must end only when a
        // different level object has one.
        var before = f.Level;
        // The checkpoint flag is set by hand, since the bike has not ridden to one.
        if (revive) { f.Engine.Run.isCheckPointCollected = true; f.Level.ContinueRun(); }
        else f.Level.RestartButtonPressed("FailDialog");
        Assert.True(f.Game.RunUntil(() => GamePlayDesign.In(f.Engine) is { Player: not null } l && l != before, 300));
        f.Game.Step(2);
        Assert.Equal(starsAfter, f.Engine.Run.Star);
        Assert.Equal(!revive, f.Engine.FindWithTag("star1") != null);
    }
}
