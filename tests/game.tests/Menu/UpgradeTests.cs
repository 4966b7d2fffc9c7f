/*
 * Drives the garage's upgrade panel and the ride in headless games, to check what an upgrade
 * costs, what it stores and what it changes. Upgrades builds a garage with the panel open. The
 * tests share no state: each starts from its own in-memory PrefStore, puts coins, bought flags or
 * bike stats in it before the game is built, and checks the result in that store or on the panel.
 * The last test leaves the menu out and compares two rides that differ only in the bought flag.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Tests.Ride;
using Kind = Skyramp.Game.State.UpgradeKind;

namespace Skyramp.Tests.Menu;

public class UpgradeTests
{
    /// <summary>
    /// Opens the panel over the main menu that GarageCameraTests.Garage builds from the same store,
    /// then steps two frames before the test acts. The caller owns the game and disposes it.
    /// </summary>
    static HeadlessGame Upgrades(PrefStore prefs, int bike = 0)
    {
        var game = GarageCameraTests.Garage(prefs, bike);
        var menu = MainMenu.In(game.Engine)!;
        UpgradePanel.Open(menu, BikeUpGrades.In(game.Engine)!);
        game.Step(2);
        return game;
    }

    [Theory]
    // upgrade, coins, already bought -> coins after, bought after, message
    [InlineData(Kind.Engine, 1500, false, 0, true, "")]                                   // exactly the price: bought, nothing left
    [InlineData(Kind.Engine, 1499, false, 1499, false, "You dont have enough coins.")]
    [InlineData(Kind.Engine, 9000, true, 9000, true, "Your Bike is already Updated!!")]  // never charged twice
    [InlineData(Kind.Brakes, 900, false, 0, true, "")]
    [InlineData(Kind.Brakes, 100, false, 100, false, "YOU DONT HAVE ENOUGH COINS.")]
    [InlineData(Kind.Brakes, 5000, true, 5000, true, "BREAKE IS ALREADY UPDATED!!")]
    [InlineData(Kind.Tyres, 600, false, 0, true, "")]
    [InlineData(Kind.Tyres, 5000, true, 5000, true, "TIRES ARE ALREADY UPDATED!!")]
    public void Purchases(Kind kind, int coins, bool bought, int coinsAfter, bool boughtAfter, string message)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, coins);
        // Written for bike 0, the bike Upgrades takes by default and the one HasUpgrade is asked
        // about below.
        if (bought) prefs.SetInt(PlayerProgress.UpgradeKey(kind, 0), 1);
        using var game = Upgrades(prefs);
        var menu = MainMenu.In(game.Engine)!;
        var up = BikeUpGrades.In(game.Engine)!;
        Action buy = kind switch { Kind.Engine => up.UpgradeBike_Engine, Kind.Brakes => up.UpgradeBike_Brake, _ => up.UpgradeBike_Tyre };
        buy();
        game.Step(2);
        if (menu.confirmDialog!.ActiveSelf) menu.ConfirmSpend(true); // every upgrade costs more than a spend without asking
        game.Step(2);
        Assert.Equal(coinsAfter, prefs.GetInt(GameConstants.coins));
        Assert.Equal(boughtAfter, new PlayerProgress(prefs).HasUpgrade(kind, 0));
        // The message panel may open only for a refusal. A purchase that goes through has an empty
        // message in its row and must leave the panel closed.
        Assert.Equal(message != "", menu.congoratDialog!.ActiveSelf);
        if (message != "") Assert.Equal(message, menu.congoratText!.Content);
        var label = kind switch { Kind.Engine => up.engineCoins, Kind.Brakes => up.brakeCoins, _ => up.tireCoins };
        // The label follows the stored flag, not the outcome of this press: 1499 coins leave the
        // price standing, while a refusal because the engine is already bought still reads
        // UPDATED.
        Assert.Equal(boughtAfter ? "UPDATED" : MenuFormats.Coins(up.Cost(kind)), label!.Content);
    }

    [Fact]
    public void EngineThenBrakes_RaiseTheStoredStats_AndTheGarageShowsThem()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 10000);
        prefs.SetFloat(GameConstants.AccStatKey(0), 0.5f);
        prefs.SetFloat(GameConstants.TopSpeedStatKey(0), 0.6f);
        prefs.SetFloat(GameConstants.HandlingStatKey(0), 0.4f);
        prefs.SetFloat(GameConstants.GripStatKey(0), 0.7f);
        using var game = Upgrades(prefs);
        var up = BikeUpGrades.In(game.Engine)!;
        // Buy is called straight, without the confirm dialog, so both purchases are complete when
        // the next line runs.
        up.Buy(Kind.Engine, 0);
        up.Buy(Kind.Brakes, 0);
        // From the stored values, the two upgrades together add 0.15 to acceleration, 0.2 to top
        // speed, 0.1 to handling and 0.2 to grip. Four decimals are compared because float sums
        // are not exact.
        Assert.Equal(0.65f, prefs.GetFloat(GameConstants.AccStatKey(0)), 4);
        Assert.Equal(0.8f, prefs.GetFloat(GameConstants.TopSpeedStatKey(0)), 4);
        Assert.Equal(0.5f, prefs.GetFloat(GameConstants.HandlingStatKey(0)), 4);
        Assert.Equal(0.9f, prefs.GetFloat(GameConstants.GripStatKey(0)), 4); // raised twice, not capped
        Assert.Equal(10000 - 1500 - 900, prefs.GetInt(GameConstants.coins));
        // No frame is stepped after Buy, so the bar must already show the raised stat when Buy
        // returns.
        Assert.Equal(0.65f, up.accerlationImage!.FillAmount, 4);
    }

    [Fact]
    public void LeavingTheTyreShowEarly_PutsTheTyresBackOnTheBike()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 5000);
        using var game = Upgrades(prefs);
        var up = BikeUpGrades.In(game.Engine)!;
        var rider = up.showroom!.riders[0].GameObject;
        var wheels = new[] { rider.FindChild("rear wheel")!.Transform, rider.FindChild("front wheel")!.Transform };
        // ToArray fixes the positions now. A lazy query would read the moved wheels again at each
        // use and match them against themselves.
        var home = wheels.Select(w => w.LocalPosition).ToArray();
        up.PlayTireUpgradeAnimation();
        game.Step(40); // the tyres are on their way out
        Assert.True(up.TyreShowRunning);
        // Without this check the test would also pass if the show never moved a wheel.
        Assert.NotEqual(home[0], wheels[0].LocalPosition);
        game.Input.PressAndRelease(Key.Escape);
        game.Step(200);
        Assert.False(up.GameObject.ActiveSelf);
        // The comparison is exact, so the wheels must be set back to their places and not merely
        // eased near them.
        Assert.Equal(home, wheels.Select(w => w.LocalPosition).ToArray());
        Assert.True(up.allButtons.All(b => b.Interactable));
        Assert.Equal(5000, prefs.GetInt(GameConstants.coins)); // a preview never charges
    }

    /// <summary>
    /// The same level, the same input, in any mode: the engine carries the bike further in five seconds of gas,
    /// and the brakes stop it from that speed in less road.
    /// </summary>
    [Theory]
    [InlineData(Kind.Engine, GameConstants.CareerModeID)]
    [InlineData(Kind.Engine, GameConstants.ImpossibleModeID)]
    [InlineData(Kind.Engine, GameConstants.ChallengeModeID)]
    [InlineData(Kind.Brakes, GameConstants.CareerModeID)]
    [InlineData(Kind.Brakes, GameConstants.NightModeID)]
    public void APaidUpgradeChangesTheRide_InEveryMode(Kind kind, int mode)
    {
        // Returns metres: for the engine the distance covered on gas, for the brakes the road
        // needed to stop after 2.5 s of gas. Each call builds its own store and fixture, so
        // nothing carries over from the plain ride to the upgraded one.
        float Ride(bool upgraded)
        {
            var prefs = PrefStore.InMemory();
            if (upgraded) prefs.SetInt(PlayerProgress.UpgradeKey(kind, 0), 1);
            using var f = new RideFixture(mode: mode, prefs: prefs, bike: 0);
            var start = f.Bike.body.Position.X;
            f.Game.Input.Hold(Key.Up);
            f.Seconds(kind == Kind.Engine ? 5 : 2.5f);
            f.Game.Input.Release(Key.Up);
            if (kind == Kind.Engine) return f.Bike.body.Position.X - start;
            // A bike that hardly rolls stops in next to no road with or without the upgrade, so
            // the run must first reach a speed at which braking tells.
            Assert.True(f.Bike.body.Velocity.X > 8, $"only {f.Bike.body.Velocity.X:0.0} m/s before braking");
            var braking = f.Bike.body.Position.X;
            f.Game.Input.Hold(Key.Down);
            Assert.True(f.Game.RunUntil(() => f.Bike.body.Velocity.X < 0.5f, 600), "the bike never stopped");
            return f.Bike.body.Position.X - braking;
        }
        var plain = Ride(false);
        var upgraded = Ride(true);
        var figures = $"{kind} in mode {mode}: plain {plain:0.0} m, upgraded {upgraded:0.0} m";
        Console.WriteLine(figures);
        // The better ride is longer for the engine and shorter for the brakes. A plain 100 m must
        // become more than 103 m, and a plain 20 m of braking less than 17 m.
        if (kind == Kind.Engine) Assert.True(upgraded > plain * 1.03f, figures);
        else Assert.True(upgraded < plain * 0.85f, figures);
    }
}
