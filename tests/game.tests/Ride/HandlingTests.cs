/*
 * Plays the bike through held keys and checks its pitch, wheel contacts and fork travel. Each test
 * places or rides the bike to a known state, holds or balances the lean keys step by step, and
 * judges the result by the signed roll and the crash flag. Keys stay held until released, so every
 * phase has to release what the next one must not have. Contact 3 is read as the front wheel and
 * contact 4 as the rear.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Physics;

namespace Skyramp.Tests.Ride;

/// <summary>How the bike answers the rider: lean, kickers and the forks.</summary>
[Collection("GlobalState")]
public class HandlingTests
{
    /// <summary>
    /// Brings an angle into the range -180 to 180, so leaning back is positive and forward
    /// negative: 350 gives -10, and -190 gives 170. Without it a slight nose-down pitch would read
    /// as nearly a full turn.
    /// </summary>
    static float Signed(float degrees)
    {
        var d = degrees % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void LeaningForwardHeldOverAKickerAtFullGas_Lands(int bike)
    {
        // The first of the 0.8 m kickers of the island rhythm section, at the speed its run-up gives.
        using var f = new RideFixture(level: 15, bike: bike);
        // The smallest X among the ramps is the first one the bike meets.
        var kicker = f.Engine.AllObjects.Where(o => o.Name == "Ramp").Min(o => o.Transform.Position.X);
        f.Game.Input.Hold(Key.Up);
        // The lean starts one unit before the kicker, so the run-up is made on gas alone.
        Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > kicker - 1, 60 * 6));
        f.Game.Input.Hold(Key.Right);
        var flew = false;
        var landed = f.Game.RunUntil(() =>
        {
            // Latched, because the bike must have left the ground once before being on it counts
            // as a landing.
            flew |= f.Bike.inAir;
            return f.Engine.Run.crash || (flew && f.Bike.body.Position.X > kicker + 12 && !f.Bike.inAir);
        }, 60 * 3);
        Assert.True(flew, "the kicker threw nothing");
        Assert.True(landed && !f.Engine.Run.crash, $"crashed at x = {f.Bike.body.Position.X:0.0}, roll {Signed(f.Bike.RollDegrees):0}");
        f.Game.Input.Release(Key.Right);
        f.Seconds(1);
        Assert.False(f.Engine.Run.crash, "the landing threw the rider");
        // Upright within 25 degrees either way a second later, so a landing that tips over
        // afterwards does not pass.
        Assert.InRange(Signed(f.Bike.RollDegrees), -25, 25);
    }

    [Theory]
    [InlineData(0, 0f)]    // from a standstill
    [InlineData(0, 0.6f)]  // rolling at walking pace and more
    [InlineData(6, 0.6f)]  // the strongest bike
    public void ALongLeanBackAtLowSpeedOnFlatGround_NeverLoops(int bike, float gasSeconds)
    {
        using var f = new RideFixture(bike: bike);
        f.PlaceBike(new Vector3(-15, 0.45f, 0));
        f.Settle(30);
        f.Game.Input.Hold(Key.Up);
        f.Seconds(gasSeconds);
        f.Game.Input.Release(Key.Up);
        f.Game.Input.Hold(Key.Left);
        // Keeps the peak of the 90 steps, since the bike may be level again by the time the lean
        // ends.
        var highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.Game.Step();
            highest = Math.Max(highest, Signed(f.Bike.RollDegrees));
        }
        f.Game.Input.Release(Key.Left);
        f.Seconds(2);
        Assert.InRange(highest, -5, 60);
        Assert.False(f.Engine.Run.crash);
        Assert.InRange(Signed(f.Bike.RollDegrees), -10, 10);
    }

    /// <summary>The bike at riding speed on a long flat stretch high above the level.</summary>
    static RideFixture AtSpeedOnTheFlat(int bike = 0)
    {
        // Returned with the gas still held; the caller releases the key if it needs to and
        // disposes the fixture.
        var f = new RideFixture(level: 2, bike: bike);
        f.Block(-50, 30, 1500, "Ground");
        f.PlaceBike(new Vector3(0, 30.45f, 0));
        f.Settle(30);
        f.Game.Input.Hold(Key.Up);
        f.Seconds(2);
        return f;
    }

    [Theory]
    [InlineData(Key.Up, Key.Left, 1)]     // gas and lean back: the front wheel comes up
    [InlineData(Key.Down, Key.Right, -1)] // brake and lean forward: the rear wheel comes up
    public void ALeanAtSpeedOnTheGround_LiftsAWheel(Key pedal, Key lean, int sign)
    {
        using var f = AtSpeedOnTheFlat();
        f.Game.Input.Release(Key.Up);
        f.Game.Input.Hold(pedal);
        f.Game.Input.Hold(lean);
        // The sign lets one test serve both directions: a forward pitch of -16 times -1 is 16 and
        // passes the 15-degree mark.
        var lifted = f.Game.RunUntil(() => sign * Signed(f.Bike.RollDegrees) > 15, 60);
        Assert.True(lifted, $"pitch {Signed(f.Bike.RollDegrees):0} after a second of the lean");
        var up = sign > 0 ? f.Bike.contacts[3] : f.Bike.contacts[4];
        Assert.False(up.Touching, "the wheel that should be up is on the ground");
        Assert.False(f.Engine.Run.crash);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void AWheelieIsHeldByBalancingTheLean_AndComesDownOnItsOwn(int bike)
    {
        using var f = AtSpeedOnTheFlat(bike);
        var onOneWheel = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            var pitch = Signed(f.Bike.RollDegrees);
            // A simple balancing rider: lean back below 20 degrees, forward above 30, and neither
            // in between, so the two keys are never held together.
            if (pitch < 20) f.Game.Input.Hold(Key.Left); else f.Game.Input.Release(Key.Left);
            if (pitch > 30) f.Game.Input.Hold(Key.Right); else f.Game.Input.Release(Key.Right);
            f.Game.Step();
            // Only steps with the front up and the rear down count, so time in the air adds
            // nothing.
            if (!f.Bike.contacts[3].Touching && f.Bike.contacts[4].Touching) onOneWheel += 1 / 60f;
        }
        Assert.False(f.Engine.Run.crash);
        Assert.True(onOneWheel > 6, $"only {onOneWheel:0.0} s of 8 on the rear wheel");
        f.Game.Input.Release(Key.Left);
        f.Game.Input.Release(Key.Right);
        // Both lean keys are up but the gas is still on, and the front wheel has 90 steps, a
        // second and a half, to come down.
        Assert.True(f.Game.RunUntil(() => f.Bike.contacts[3].Touching, 90), "let go, the front never came down");
        f.Seconds(1);
        Assert.False(f.Engine.Run.crash);
    }

    [Fact]
    public void TheForksWork_SaggingUnderTheRider_AndTakingALanding()
    {
        using var f = new RideFixture();
        var forks = f.Bike.GameObject.GetComponentsInChildren<SliderJoint>().ToArray();
        Assert.Equal(2, forks.Length);
        f.PlaceBike(new Vector3(-10, 0.45f, 0));
        // Two seconds of rest let the springs stop moving, so the sag read next is the static
        // load.
        f.Settle(120);
        // Compression as the forks slide in: the reading grows negative as a fork is pushed up.
        var sag = forks.Select(j => -j.Compression).ToArray();
        f.Lift(1.5f);
        var deepest = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.Game.Step();
            // Follows the deeper of the two forks through the drop and the rebound.
            deepest = Math.Max(deepest, forks.Max(j => -j.Compression));
        }
        Assert.All(sag, s => Assert.InRange(s, 0.015f, 0.06f));   // sitting in the travel, not on a stop
        // Measured beyond the larger resting sag: with a sag of 0.04 the landing must reach at
        // least 0.07.
        Assert.InRange(deepest - sag.Max(), 0.03f, 0.2f);       // a landing visibly uses more of it
    }
}
