/*
 * Plays one in-memory save through several game sessions and then audits the coins it recorded.
 * The sessions run in turn on the same PrefStore: a career ride, a crash with a paid revive, a
 * race, and a menu visit for the wheel, a bike, an upgrade and a daily task. Each session is
 * disposed before the next opens, so coins and ledger entries pass between them only through the
 * store. A last menu start then reads the ledger back and compares reasons, amounts and running
 * balances with the stored coins.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Progress;

/// <summary>A player's stretch of play on one save: every coin that moved is in the ledger, and the ledger adds up to the balance.</summary>
public class LedgerPlayTests
{
    static readonly DateTime T = new(2026, 7, 1, 18, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void RidesPurchasesTheWheelATaskARevivesAndARace_AllLandInTheLedger_WhichAddsUpToTheBalance()
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 6000); // a save from before the ledger

        using (var f = new RideFixture(autopilot: true, prefs: prefs))
        {
            Assert.True(f.Game.RunUntil(() => prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete, 60 * 90), "career 1 not finished");
            f.Seconds(3);
            // The grant is called directly and must leave an entry of its own, "career 1 double
            // reward", beside the one for the plain reward.
            f.Level.GrantDoubleReward();
        }

        using (var f = new RideFixture(prefs: prefs))
        {
            var post = f.Engine.FindWithTag("signal")!.Transform.Position;
            f.PlaceBike(new Vector3(post.X - 0.5f, 0.6f, 0));
            f.Seconds(0.5f);
            prefs.SetInt(GameConstants._selectedLevel, 5); // past the forgiving first level
            BodyTrigger.In(f.Engine)!.Crash();
            f.Seconds(2f);
            Assert.True(f.Level.Panels!.RetryOpen);
            f.Level.GameButtonDesign("continueBySpendingCoins");
            f.Game.Step(5);
            // Put back so that the later sessions on this store do not start with level 5
            // selected.
            prefs.SetInt(GameConstants._selectedLevel, 1);
        }

        using (var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1, autopilot: true, prefs: prefs))
            Assert.True(f.Game.RunUntil(() => RacingGameplay.In(f.Engine)!.PlayerHasFinished, 60 * 120), "race 1 not finished");

        using (var game = EnergyTests.Menu(prefs, () => T))
        {
            var entry = EnergyManager.In(game.Engine)!.spinWheel!;
            entry.GetComponent<Platform.UI.Button>()!.Click();
            game.Step(2);
            game.Input.PressAndRelease(Key.Enter);
            // Six seconds at 60 steps a second outlast the spin, so there is a settled prize to
            // collect.
            game.Step(60 * 6);
            SCDailyLoginSpin.In(game.Engine)!.CollectReward();
            SCDailyLoginSpin.In(game.Engine)!.closePopUpClicked();

            var menu = MainMenu.In(game.Engine)!;
            menu.ShowGarage();
            game.Step(2);
            menu.BikeSelection(1);
            menu.MainMenuButtons("purchase");
            game.Step(2);
            menu.ConfirmSpend(true);
            game.Step(2);
            Assert.True(PlayerProgress.Of(game.Engine).Owns(1));
            BikeUpGrades.In(game.Engine)!.Buy(UpgradeKind.Tyres, 0);

            var tasks = DailyTaskManager.Of(game.Engine);
            tasks.FlipsDone(20);
            // Index 2 is the flips task: its payout is the "task DoFlips" entry expected below,
            // and the 20 flips just reported are what complete it.
            Assert.True(tasks.CollectReward(2) > 0);
        }

        using var again = EnergyTests.Menu(prefs, () => T); // a later start finds nothing to correct
        var wallet = Wallet.Of(again.Engine);
        var entries = wallet.Ledger.Entries();
        var reasons = entries.Select(e => e.Reason).ToList();
        string[] expected = [Wallet.OpeningBalanceReason, "career 1 pickups", "career 1 reward", "career 1 double reward", "career 1 revive", "race 1 reward", "bike 1", "upgrade tyres bike 0", "spin", "task DoFlips"];
        foreach (var reason in expected) Assert.Contains(reason, reasons);
        // A correction is entered when the stored coins and the ledger disagree, so its absence
        // shows that no step above changed the balance without going through the wallet.
        Assert.DoesNotContain(Wallet.CorrectionReason, reasons);
        Assert.Equal(prefs.GetInt(GameConstants.coins), entries.Sum(e => e.Amount));
        // The chain is checked entry by entry because a right total could hide a wrong running
        // balance: the opening entry has amount 6000 and balance 6000, so 2 coins earned next must
        // read 6002. Starting from 0 holds only while the ledger has dropped nothing; otherwise
        // the start would be its dropped amount.
        long balance = 0;
        foreach (var e in entries)
        {
            balance += e.Amount;
            Assert.Equal(balance, e.Balance);
            Assert.Equal(DateTimeKind.Utc, e.Time.Kind);
        }
        Assert.Equal(prefs.GetInt(GameConstants.coins), LedgerCommand.Lines(prefs, T).Sum(l => l.Amount));
    }
}
