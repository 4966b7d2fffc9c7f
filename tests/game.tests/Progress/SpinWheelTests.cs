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
        var a = new SCDailyLoginSpin { random = new Random(42) };
        var b = new SCDailyLoginSpin { random = new Random(42) };
        var counts = new int[7];
        for (int i = 0; i < 4000; i++)
        {
            var s = a.DrawSegment();
            Assert.Equal(s, b.DrawSegment());
            counts[s]++;
        }
        Assert.Equal(0, counts[0] + counts[5] + counts[6]); // segments 5 and 6 are never drawn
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
            var expected = new Random(7).Next(1, 5) - 1;
            entry.GetComponent<Platform.UI.Button>()!.Click();
            game.Step(2);
            game.Input.PressAndRelease(Key.Enter); // SPIN has the focus
            game.Step(30);
            Assert.True(spin.Spinning);
            Assert.False(spin.closeBtn!.Interactable);
            game.Step(60 * 5);
            Assert.False(spin.Spinning);
            Assert.Equal(expected, spin.rewardedIndex);
            Assert.Equal(SCDailyLoginSpin.StopAngles[expected], spin.colorBg!.Angle, 3);
            Assert.True(spin.RewardButton!.GameObject.ActiveSelf);
            Assert.Equal(50, prefs.GetInt(GameConstants.coins)); // nothing paid before the tap
            prize = SCDailyLoginSpin.Prizes[expected];
            // The segment under the pointer reads the amount paid; the two never drawn read none.
            Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), spin.colorBg.Labels[expected]);
            Assert.Equal(SCDailyLoginSpin.Prizes.Length, spin.colorBg.Labels.Length);
        } // quit before collecting

        using (var game = EnergyTests.Menu(prefs, () => T))
        {
            var spin = SCDailyLoginSpin.In(game.Engine)!;
            spin.Open();
            game.Step(2);
            Assert.True(spin.RewardButton!.GameObject.ActiveSelf); // the prize waited
            game.Input.PressAndRelease(Key.Enter);
            game.Step(2);
            Assert.Equal(50 + prize, prefs.GetInt(GameConstants.coins));
            Assert.Equal(1, prefs.GetInt(GameConstants.spinRewardFirstTime));
            Assert.False(prefs.HasKey(SCDailyLoginSpin.PendingPrizeKey));
            Assert.True(spin.WatchVideoButn!.GameObject.ActiveSelf);
            Assert.False(EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
            spin.CollectReward(); // a second tap pays nothing
            Assert.Equal(50 + prize, prefs.GetInt(GameConstants.coins));
            spin.RewardedVideoComplete(); // the video's extra spin
            Assert.True(spin.spinButton!.GameObject.ActiveSelf);
        }

        using (var game = EnergyTests.Menu(prefs, () => T.AddHours(23)))
            Assert.False(EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
        using (var game = EnergyTests.Menu(prefs, () => T.AddHours(24)))
            Assert.True(EnergyManager.In(game.Engine)!.spinWheel!.ActiveSelf);
    }
}
