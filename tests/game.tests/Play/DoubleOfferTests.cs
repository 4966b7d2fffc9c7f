/*
 * Takes a ride to its result panel and checks the count on the double-coins offer, once left to
 * run out and once stopped by the player's click. Finish returns with the panel just opened, so
 * the times in the tests are measured from that moment.
 */
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>The result panel's double-coins offer stands for a counted time.</summary>
public class DoubleOfferTests
{
    /// <summary>
    /// Ends the run by calling MissionComplete instead of riding to the flag. The panel does not
    /// open at once, hence the wait.
    /// </summary>
    static LevelPanels Finish(RideFixture f)
    {
        BodyTrigger.In(f.Engine)!.MissionComplete();
        Assert.True(f.Game.RunUntil(() => f.Level.Panels!.completePanel.ActiveSelf, 60 * 12));
        return f.Level.Panels!;
    }

    [Fact]
    public void TheOfferCountsDownAndIsWithdrawn_LeavingTheResultButtons()
    {
        using var f = new RideFixture(prefs: PrefStore.InMemory());
        var panels = Finish(f);
        var count = panels.doubleCountDown;
        f.Seconds(1.5f); // the count starts a second after the panel opens
        Assert.True(count.IsCountDown);
        // 3.2 s have now passed since the panel opened. Less the one second of delay, 2.2 s are
        // counted.
        f.Seconds(1.7f);
        Assert.Equal("7", count.CountDown_Text!.Content); // 7.8 s left, shown whole
        Assert.InRange(count.Filler!.Value, 7.7f, 7.9f);
        Assert.True(panels.doubleOffer.ActiveSelf);
        // Brings the total to 1.2 s more than DoubleOfferSeconds: the delay, the whole count and
        // 0.2 s to spare.
        f.Seconds(LevelPanels.DoubleOfferSeconds - 2);
        Assert.False(panels.doubleOffer.ActiveSelf);
        Assert.True(panels.completeButtons.ActiveSelf);
    }

    [Fact]
    public void AskingForTheDoubleStopsTheCount()
    {
        using var f = new RideFixture(prefs: PrefStore.InMemory());
        var panels = Finish(f);
        f.Seconds(2);
        var stopped = 0;
        panels.doubleCountDown.Stop_Timer += () => stopped++;
        panels.doubleOffer.FindChild("DOUBLECOINSButton")!.GetComponent<Skyramp.Platform.UI.Button>()!.Click();
        Assert.Equal(1, stopped);
        Assert.False(panels.doubleCountDown.IsCountDown);
    }
}
