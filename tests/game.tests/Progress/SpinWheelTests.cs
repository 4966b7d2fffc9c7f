/*
 * Follows the daily wheel from the draw to the next day's offer. The draw is tested alone with
 * seeded generators; the rest runs as successive menu sessions on one store, where disposing a
 * game stands for quitting. A prize settled in the first session is collected in the second, and
 * that payout starts the 24-hour wait checked in the later ones. The clock is a delegate the test
 * controls, so stepping a game animates the wheel without bringing the next spin closer.
 */
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Progress;

public class SpinWheelTests
{
    static readonly DateTime T = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheSeededDrawGivesEachOfTheFourPrizesAQuarter_AndRepeats()
    {
        // Two generators with the same seed must stay in step, so each draw is compared with its
        // twin's.
        var a = new Random(42);
        var b = new Random(42);
        var counts = new int[7];
        for (int i = 0; i < 4000; i++)
        {
            var s = SCDailyLoginSpin.DrawSegment(a);
            Assert.Equal(s, SCDailyLoginSpin.DrawSegment(b));
            counts[s]++;
        }
        Assert.Equal(0, counts[0] + counts[5] + counts[6]); // segments 5 and 6 are never drawn
        // 4000 draws over four segments average 1000 each; the range allows 12 percent either way,
        // and the fixed seed makes the counts the same on each run.
        for (int s = 1; s <= 4; s++) Assert.InRange(counts[s], 880, 1120);
    }

    [Fact]
    public void ASpinSettlesOnItsSegment_PaysOnCollect_AndAPrizeLeftUncollectedWaits()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 50);
        int prize;
        using (var game = EnergyTests.Menu(prefs, () => T))
        {
            var spin = SCDailyLoginSpin.In(game.Engine)!;
            var entry = EnergyManager.In(game.Engine)!.spinWheel!;
            Assert.True(entry.ActiveSelf); // never paid: offered
            spin.random = new Random(7);
            // Repeats the wheel's first draw with the same seed. Next(1, 5) yields 1 to 4, and the
            // subtraction turns that into an index from 0 to 3 for StopAngles, Prizes and Labels:
            // a draw of 3 is index 2.
            var expected = new Random(7).Next(1, 5) - 1;
            entry.GetComponent<Platform.UI.Button>()!.Click();
            game.Step(2);
            game.Input.PressAndRelease(Key.Enter); // SPIN has the focus
            game.Step(30);
            Assert.True(spin.Spinning);
            Assert.False(spin.closeBtn!.Interactable);
            // With the 30 steps above this makes 5.5 seconds, by which time the wheel must have
            // stopped.
            game.Step(60 * 5);
            Assert.False(spin.Spinning);
            Assert.Equal(expected, spin.RewardedIndex);
            Assert.Equal(SCDailyLoginSpin.StopAngles[expected], spin.colorBg!.Angle, 3);
            Assert.True(spin.RewardButton!.GameObject.ActiveSelf);
            Assert.Equal(50, prefs.GetInt(GameConstants.coins)); // nothing paid before the tap
            prize = SCDailyLoginSpin.Prizes[expected];
            // The segment under the pointer reads the amount paid; the two never drawn read none.
            Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), spin.colorBg.Labels[expected]);
            Assert.Equal(SCDailyLoginSpin.Prizes.Count, spin.colorBg.Labels.Length);
        } // quit before collecting

        using (var game = EnergyTests.Menu(prefs, () => T))
        {
            var spin = SCDailyLoginSpin.In(game.Engine)!;
            spin.Open();
            game.Step(2);
            Assert.True(spin.RewardButton!.GameObject.ActiveSelf); // the prize waited
            game.Input.PressAndRelease(Key.Enter);
            game.Step(2);
            // 50 coins were stored at the start, so the sum shows that the prize was kept across
            // the restart and paid once.
            Assert.Equal(50 + prize, prefs.GetInt(GameConstants.coins));
            Assert.Equal(1, prefs.GetInt(GameConstants.spinRewardFirstTime));
            Assert.False(prefs.HasKey(DailyEconomy.PendingPrizeKey));
            Assert.True(spin.WatchVideoButn!.GameObject.ActiveSelf);
            Assert.False(EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
            spin.CollectReward(); // a second tap pays nothing
            Assert.Equal(50 + prize, prefs.GetInt(GameConstants.coins));
            spin.RewardedVideoComplete(); // the video's extra spin
            Assert.True(spin.spinButton!.GameObject.ActiveSelf);
        }

        // The lambda below captures this variable, not its value, so assigning it later moves the
        // clock of a game already running.
        var now = T.AddHours(23);
        using (var game = EnergyTests.Menu(prefs, () => now))
        {
            // Spent, the wheel's place on the menu says when the next spin comes, and gives it back when it is due.
            var entry = EnergyManager.In(game.Engine)!.spinWheel!;
            var notice = MainMenu.In(game.Engine)!.NewGamePanel!.FindChild("NextSpin")!.GetComponent<Platform.UI.Label>()!;
            game.Step(2);
            Assert.False(entry.ActiveSelf);
            Assert.True(notice.GameObject.ActiveSelf);
            // The payout was at T and the clock stands at T plus 23 hours, which leaves exactly
            // one hour of the 24; the two steps do not shorten it.
            Assert.Equal("NEXT SPIN IN 01:00:00", notice.Content);
            now = T.AddHours(24);
            game.Step(2);
            Assert.True(entry.ActiveSelf);
            Assert.False(notice.GameObject.ActiveSelf);
        }
        // A fresh start at exactly 24 hours must offer the wheel too, not only a menu that was
        // open when the wait ended.
        using (var game = EnergyTests.Menu(prefs, () => T.AddHours(24)))
            Assert.True(EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
    }
}
