/*
 * Follows a run from its end to the next try: the restart key, Escape through the revive offer and
 * the fail panel, and the hint that names the cause. Crashes are either triggered through
 * BodyTrigger or brought about by placing the bike somewhere deadly, and the tests then step
 * frames until the expected panel opens. A restart replaces the level object, so a test that goes
 * on riding has to tell the new one from the old. The class belongs to the GlobalState collection,
 * so xUnit does not run it in parallel with the other tests of that collection.
 */
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>From a crash to the next try: one key restarts at once, Escape goes back, the fail panel says what happened.</summary>
[Collection("GlobalState")]
public class RetryLoopTests
{
    public enum From { Ride, ReviveOffer, FailPanel }

    /// <summary>Ends the run by a crash on career 2: with a checkpoint taken it offers a revive, else it fails.</summary>
    static void Crash(RideFixture f, bool checkpoint)
    {
        // Set before the crash, because the crash reads it to choose between the offer and the
        // fail panel.
        f.Engine.Run.isCheckPointCollected = checkpoint;
        BodyTrigger.In(f.Engine)!.Crash();
    }

    [Theory]
    [InlineData(From.Ride)]
    [InlineData(From.ReviveOffer)]
    [InlineData(From.FailPanel)]
    public void TheRestartKey_RidesAgainFromTheStartWithinTwoSeconds(From from)
    {
        using var f = new RideFixture(level: 2);
        f.Game.Input.Hold(Key.Up);
        f.Seconds(1.5f);
        f.Game.Input.Release(Key.Up);
        // Kept to recognise the new ride: when R is pressed in mid-ride, the old level already
        // meets the other conditions below.
        var first = f.Level;
        var panels = first.Panels!;
        if (from != From.Ride)
        {
            Crash(f, checkpoint: from == From.ReviveOffer);
            // The panels open some time after the crash, so R is pressed only once the one under
            // test is up.
            Assert.True(f.Game.RunUntil(() => from == From.ReviveOffer ? panels.RetryOpen : panels.failPanel.ActiveSelf, 240), $"no {from}");
        }
        f.Game.Input.PressAndRelease(Key.R);
        var frames = 0;
        var riding = f.Game.RunUntil(() =>
        {
            frames++;
            // A ride counts as new when its level is another object, has started updating, and the
            // bike can be steered and is not crashed.
            return GamePlayDesign.In(f.Engine) is { startUpdate: true } level && level != first && f.Engine.Run.isControllable && !f.Engine.Run.crash;
        }, 600);
        Assert.True(riding, "no new ride");
        // At 60 frames a second, 120 frames are the two seconds promised. The wait itself allows
        // 600, so a slow restart fails here with its frame count.
        Assert.InRange(frames, 1, 120);
        // A cleared checkpoint and a bike within 1 of the start point show a true restart, not a
        // revive further along the track.
        Assert.False(f.Engine.Run.isCheckPointCollected);
        Assert.InRange(f.Bike.body.Position.X, f.Level.StartPoint.X - 1, f.Level.StartPoint.X + 1);
        Assert.Equal(GameConstants.gamePlay, f.Prefs.GetString(GameConstants.gameState));
    }

    [Fact]
    public void Escape_DeclinesTheReviveOffer_ThenLeavesTheFailPanelForTheMenu()
    {
        using var f = new RideFixture(level: 2);
        Crash(f, checkpoint: true);
        var panels = f.Level.Panels!;
        Assert.True(f.Game.RunUntil(() => panels.RetryOpen, 240));
        // The same key does two jobs in turn: the first press only swaps the offer for the fail
        // panel, and it takes a second one to reach the menu.
        f.Game.Input.PressAndRelease(Key.Escape);
        Assert.True(f.Game.RunUntil(() => panels.failPanel.ActiveSelf, 30), "Escape did not decline the offer");
        f.Game.Input.PressAndRelease(Key.Escape);
        Assert.True(f.Game.RunUntilScene(SceneNames.MainMenu, 120), "Escape on the fail panel did not go back");
    }

    [Fact]
    public void ThePadsBrakeButton_BrakesWithoutPausing()
    {
        using var f = new RideFixture(level: 2);
        f.Game.Input.Hold(GamepadButton.East);
        f.Game.Step(5);
        Assert.True(f.Bike.brake);
        // Shows that the button does not double as a pause or back key during a ride.
        Assert.False(f.Level.Panels!.pausePanel.ActiveSelf);
    }

    public static TheoryData<int, int, float, float, float, string> Causes => new()
    {
        // mode, level, bike x, y, roll: the ride ends there, and the panel names it
        { GameConstants.CareerModeID, 2, 20, 2.4f, 180, "You crashed." },
        { GameConstants.CareerModeID, 2, 45, 1.5f, 0, "Into the water." },
        { GameConstants.ImpossibleModeID, 5, 148.5f, 14.5f, 0, "A mine blew up." },
        { GameConstants.ImpossibleModeID, 5, 63, 9, 0, "You fell off the track." },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void TheFailPanelSaysWhatEndedTheRun(int mode, int level, float x, float y, float roll, string hint)
    {
        using var f = new RideFixture(mode: mode, level: level);
        // A roll of 180 puts the bike upside down, which gives the plain crash; the other cases
        // stand upright and fail because of where they are.
        f.PlaceBike(new Vector3(x, y, 0), roll);
        f.Game.Input.Hold(Key.Up);
        var panels = f.Level.Panels!;
        Assert.True(f.Game.RunUntil(() => panels.failPanel.ActiveSelf, 60 * 6), $"the run did not fail at x = {f.Bike.body.Position.X:0.0}");
        // Only the beginning is compared, so the hint may go on after naming the cause.
        Assert.StartsWith(hint, panels.failHint!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyTank_IsNamedOnTheFailPanel()
    {
        using var f = new RideFixture(level: 21);
        // Emptying the gauge's fill is enough to run the tank dry, which spares riding until the
        // fuel is gone. The level must have a FuelManager object, or First throws.
        f.Engine.AllObjects.First(o => o.Name == "FuelManager").GetComponent<FuelManager>()!.fuelBarFiller.FillAmount = 0;
        var panels = f.Level.Panels!;
        Assert.True(f.Game.RunUntil(() => panels.failPanel.ActiveSelf, 60 * 8));
        Assert.StartsWith("Out of fuel.", panels.failHint!.Content, StringComparison.Ordinal);
    }
}
