/*
 * Drives a ride into its finish, revive, fail and pause panels and checks which button holds the
 * focus, and that keys or waiting do not cost the player coins or the offer. RideFixture supplies
 * the level, input and engine, while Focused reads the label of the focused control so that the
 * tests compare visible text. Prefs are filled before the fixture is built, and coins are read
 * back from the same store at the end.
 */
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

[Collection("GlobalState")]
public class PanelFocusTests
{
    /// <summary>
    /// Null means that nothing is focused or that the focused object has no label, which lets a
    /// test wait for the first non-null result.
    /// </summary>
    static string? Focused(RideFixture f) =>
        f.Engine.UI.Focused?.GameObject.GetComponentInChildren<Label>()?.Content;

    [Theory]
    // how the run stops -> the focus as its panel opens
    [InlineData("finish", "NEXT")]
    [InlineData("revive", "NO THANKS")]   // never the coins nor the video
    [InlineData("fail", "RESTART")]
    [InlineData("pause", "RESUME")]
    public void EachLevelPanelOpensWithItsMainActionFocused(string how, string focused)
    {
        using var f = new RideFixture();
        switch (how)
        {
            case "finish": BodyTrigger.In(f.Engine)!.MissionComplete(); break;
            case "revive": f.Level.TryAgainPanel(0); break;
            case "fail": f.Level.LevelFail(0); break;
            default: f.Level.LevelPause(); break;
        }
        // The panel need not open at once, so the run is stepped up to a limit until something
        // takes the focus.
        Assert.True(f.Game.RunUntil(() => Focused(f) != null, 600), "nothing took the focus");
        Assert.Equal(focused, Focused(f));
        Assert.True(f.Engine.UI.FocusShown);
    }

    [Fact]
    public void GasAndJumpHeldThroughACrashSpendNothingOnTheReviveOffer()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 1000);
        prefs.SetInt(GameConstants._selectedLevel, 2); // from level 2 on a crash after a checkpoint offers the revive
        using var f = new RideFixture(level: 2, prefs: prefs);
        f.Engine.Run.isCheckPointCollected = true;
        f.Game.Input.Hold(Key.Up);
        f.Game.Input.Hold(Key.Space);
        f.Seconds(0.5f);
        BodyTrigger.In(f.Engine)!.Crash();
        Assert.True(f.Game.RunUntil(() => f.Level.Panels!.RetryOpen, 300), "no revive offer");
        f.Seconds(1); // still holding both: they were the ride's, not answers to the panel
        Assert.Equal("NO THANKS", Focused(f));

        // Letting go and stepping once makes the following tap a new press instead of a
        // continuation of the hold.
        f.Game.Input.ReleaseAll();
        f.Game.Step();
        f.Game.Input.Tap(Key.Space); // one jump press after letting go
        f.Game.Step(3);
        Assert.Equal(1000, prefs.GetInt(GameConstants.coins));
    }

    [Fact]
    public void TheReviveCountdownHoldsWhileTheNotEnoughCoinsMessageIsUp()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 120);
        using var f = new RideFixture(prefs: prefs);
        f.Level.TryAgainPanel(0);
        f.Seconds(2);
        var panels = f.Level.Panels!;
        // With 120 coins stored, the click brings up the message instead of reviving the rider.
        f.Engine.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "500COINSButton").Click();
        f.Game.Step();
        Assert.True(panels.promptDialog.ActiveSelf);
        var left = panels.StartTimer;
        f.Seconds(15); // longer than the whole offer
        Assert.True(panels.RetryOpen);
        Assert.False(f.Level.levelFailed);
        Assert.Equal(left, panels.StartTimer);

        Assert.Equal("OK", Focused(f));
        f.Game.Input.Tap(Key.Enter);
        f.Game.Step(2);
        Assert.False(panels.promptDialog.ActiveSelf);
        // One second beyond the time left carries the countdown past zero, proving that it resumed
        // from where it was held.
        f.Seconds(left + 1); // then the rest of the offer runs out
        Assert.True(f.Level.levelFailed);
        Assert.Equal(120, prefs.GetInt(GameConstants.coins));
    }
}
