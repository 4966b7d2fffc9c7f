/*
 * Plays the garage menu headlessly against an in-memory store: buying, unlocking by video, riding
 * a lent bike once, dragging the view and confirming a large spend. Tests seed the store before
 * Garage boots the game, act through menu methods or simulated input, then check both the store
 * and the panels. Coins and ownership live in the store, while the bike on show and the bike to
 * ride live in the engine's Run, so many checks compare the two sides.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

public class GarageTests
{
    /// <summary>
    /// Opens the garage without choosing a bike, so the one on show is what the menu worked out
    /// from the store. Anything that should affect that choice has to be stored before this call.
    /// </summary>
    static HeadlessGame Garage(PrefStore prefs)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        MainMenu.In(game.Engine)!.ShowGarage();
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The rows rest on the menu's own prices: bike 1 leaves 5000 - 4000 = 1000 coins, and bike 2
    /// leaves 9000 - 8000 = 1000. In the gift row bike 3 is on show, but the purchase button hands
    /// over bike 1 and moves the show to it, so bike 3 stays unowned.
    /// </summary>
    [Theory]
    // coins, bike 1 owned, second-bike gift due, bike on show -> asked to confirm, coins after, shown bike owned, bike on show after, store opened
    [InlineData(5000, false, false, 1, true, 1000, true, 1, false)]
    [InlineData(3000, false, false, 1, false, 3000, false, 1, true)]   // too few coins: the store, nothing charged
    [InlineData(5000, true, false, 1, false, 5000, true, 1, false)]    // owned: never charged again
    [InlineData(0, false, true, 3, false, 0, false, 1, false)]         // the gift: bike 1 free, and on show
    [InlineData(9000, true, true, 2, true, 1000, true, 2, false)]      // gift taken already: buys the bike on show
    [InlineData(100, false, false, 0, false, 100, true, 0, false)]     // the first bike costs nothing
    public void Buying(int coins, bool ownsBike1, bool gift, int shown, bool asks, int coinsAfter, bool shownOwned, int shownAfter, bool storeOpened)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, coins);
        if (ownsBike1) prefs.SetInt(GameConstants.BikeOwnedKey(1), 1);
        // The gift is due while this is set and bike 1 is not owned; with both set, as in the
        // fifth row, the button is an ordinary purchase.
        if (gift) prefs.SetInt(GameConstants.levelFrothCleared, 1);
        using var game = Garage(prefs);
        var menu = MainMenu.In(game.Engine)!;
        menu.BikeSelection(shown);
        menu.MainMenuButtons("purchase");
        game.Step(2);
        Assert.Equal(asks, menu.confirmDialog!.ActiveSelf);
        if (asks)
        {
            Assert.Equal(coins, prefs.GetInt(GameConstants.coins)); // nothing spent before the answer
            menu.ConfirmSpend(true);
            game.Step(2);
        }
        Assert.Equal(coinsAfter, prefs.GetInt(GameConstants.coins));
        Assert.Equal(shownAfter, game.Engine.Run.bikeIndex);
        // The first bike counts as owned here even without a stored flag.
        Assert.Equal(shownOwned, prefs.GetInt(GameConstants.BikeOwnedKey(shown)) == 1 || shown == 0);
        Assert.Equal(storeOpened, menu.store!.ActiveSelf);
        // Judged on the bike shown at the end, not the one first selected: in the gift row the
        // buttons must follow bike 1, not bike 3.
        var rideable = prefs.GetInt(GameConstants.BikeOwnedKey(shownAfter)) == 1;
        Assert.Equal(rideable, menu.SelectBtn!.ActiveSelf);   // what is on screen is what a confirm rides
        Assert.Equal(!rideable, menu.LockBtn!.ActiveSelf);
        // Formatted with the current culture, so the thousands separator matches on whatever
        // machine runs the test.
        Assert.Equal(coinsAfter.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture), menu.coinsText!.Content);
    }

    /// <summary>
    /// From 0 with a target of 3, the first two videos pay 100 coins each and the third unlocks,
    /// leaving 200. From 5 the next count is 6, which an equality test against 3 would miss, so the
    /// unlock has to accept any count at or above the target.
    /// </summary>
    [Theory]
    // videos already counted, target -> completions until unlocked
    [InlineData(0, 3, 3)]
    [InlineData(5, 3, 1)]    // a count past the target unlocks at the next video instead of paying for ever
    public void VideosUnlockAtTheTarget_AndPayCoinsBefore(int watched, int target, int completionsToUnlock)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.BikeVideosWatchedKey(2), watched);
        using var game = Garage(prefs);
        var menu = MainMenu.In(game.Engine)!;
        // The target sits in slot 2 because the list is indexed by bike. The offer is swapped
        // before the bike is selected so that the selection already works with it.
        menu.offer = menu.offer with { VideosToWatch = [0, 3, target, 5, 6, 7, 8] };
        menu.BikeSelection(2);
        for (int i = 1; i <= completionsToUnlock; i++)
        {
            menu.UpdateBikeVideoAdComplete(2);
            var unlocked = i == completionsToUnlock;
            Assert.Equal(unlocked, prefs.GetInt(GameConstants.BikeOwnedKey(2)) == 1);
            Assert.Equal(unlocked ? "NEW BIKE UNLOCKED" : "Congratulations you got 100 coins!!!", menu.congoratText!.Content);
        }
        // The video that unlocks the bike pays nothing, hence one payment fewer than completions.
        Assert.Equal((completionsToUnlock - 1) * 100, prefs.GetInt(GameConstants.coins));
        Assert.False(menu.bikeButtons[2].GameObject.GetChild(0).ActiveSelf); // its lock icon is gone
        Assert.True(menu.SelectBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("next")]
    [InlineData("complete")]
    public void ALentBikeRidesOnce_AndIsNeverStored(string wayOut)
    {
        var prefs = PrefStore.InMemory();
        // Bike 2 is both owned and confirmed, which gives the menu a real bike to fall back to
        // after the loan of bike 4.
        prefs.SetInt(GameConstants.BikeOwnedKey(2), 1);
        prefs.SetInt(GameConstants.ConfirmedBikeKey, 2);
        using var game = Garage(prefs);
        var menu = MainMenu.In(game.Engine)!;
        menu.BikeSelection(4);
        menu.TryOnceVideoComplete(4);
        // The loan alone makes the bike selectable; ownership of bike 4 is never written, as the
        // end of the test checks.
        Assert.True(menu.SelectBtn!.ActiveSelf);
        menu.ChooseLevel(GameConstants.CareerModeID, 1);
        game.Step(2);
        menu.MainMenuButtons("garage");
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 150));
        Assert.Equal(4, game.Engine.Run.CurrentBike);               // the lent bike rides this level
        Assert.Equal(2, prefs.GetInt(GameConstants.ConfirmedBikeKey)); // but is not the player's bike
        game.Step(2);
        // Each way out leaves a different mark for the menu to find: two are flags on Run and one
        // is a stored key. The loan must end whichever of them is set.
        switch (wayOut)
        {
            case "home": game.Engine.Run.LevelPanel = true; break;
            case "next": prefs.SetInt(GameConstants.ReturnFromGameplayKey, 1); break;
            default: game.Engine.Run.isLevelComplete = true; break;
        }
        game.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 10));
        game.Step(3);
        // The bike to ride and the bike on show are separate fields, and both must return to 2.
        // The cleared TryOnce entry keeps the loan from being used again.
        Assert.Equal(2, game.Engine.Run.CurrentBike);
        Assert.Equal(2, game.Engine.Run.bikeIndex);
        Assert.Equal(0, prefs.GetInt(GameConstants.BikeOwnedKey(4)));
        Assert.False(MainMenu.In(game.Engine)!.TryOnce[4]);
    }

    [Fact]
    public void AStoredBikeThatIsNotOwnedIsNotTheMenusBike()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.ConfirmedBikeKey, 5); // written by an older build from a lent bike
        using var game = Garage(prefs);
        // A stored choice only counts when the bike is owned too; otherwise the menu falls back to
        // bike 0.
        Assert.Equal(0, game.Engine.Run.bikeIndex);
        Assert.Equal(0, game.Engine.Run.CurrentBike);
    }

    [Fact]
    public void ALongDragFadesTheGarageControls_AndReleaseBringsThemBack()
    {
        using var game = Garage(PrefStore.InMemory());
        var menu = MainMenu.In(game.Engine)!;
        var group = menu.garagePanel!.GetComponent<Skyramp.Platform.UI.CanvasGroup>()!;
        var rig = menu.showroom!.ActiveRig!;
        var before = rig.LocalRotation;
        // The pointer is placed and a frame stepped before the press, so the drag starts from a
        // known point and not with a jump.
        game.Input.PointerMove(new System.Numerics.Vector2(600, 300));
        game.Step();
        game.Input.PointerDown(new System.Numerics.Vector2(600, 300));
        // Moves 4 pixels a frame for 70 frames, from x = 600 to 600 + 69 * 4 = 876, with the
        // button held throughout.
        for (int i = 0; i < 70; i++) { game.Input.PointerMove(new System.Numerics.Vector2(600 + i * 4, 300)); game.Step(); }
        Assert.True(group.Alpha < 0.05f, $"alpha {group.Alpha}");
        Assert.NotEqual(before, rig.LocalRotation);
        game.Input.PointerUp();
        // The controls fade back over several frames, so the alpha is read only after 40 of them,
        // and with some slack.
        game.Step(40);
        Assert.True(group.Alpha > 0.95f, $"alpha {group.Alpha}");
    }

    /// <summary>
    /// The limit is exclusive: 500 coins are spent at once, 501 is the first price that asks.
    /// </summary>
    [Theory]
    // price of the bike on show -> asked to confirm
    [InlineData(500, false)]
    [InlineData(501, true)]
    [InlineData(22000, true)]
    public void ABigCoinSpendAsksFirst_WithTheFocusOnNo(int price, bool asks)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 30000);
        using var game = Garage(prefs);
        var menu = MainMenu.In(game.Engine)!;
        // Seven prices, one for each bike, with the tested one last at index 6. 30000 coins cover
        // the dearest row, so the store never gets in the way.
        menu.offer = menu.offer with { bikePrices = [0, 4000, 8000, 12000, 15000, 18000, price] };
        menu.BikeSelection(6);
        // Reads the label under the focused control, or null when nothing has focus.
        string? Focused() => game.Engine.UI.Focused?.GameObject.GetComponentInChildren<Platform.UI.Label>()?.Content;
        void Press(Platform.Input.Key k) { game.Input.Tap(k); game.Step(2); }
        bool Owned() => prefs.GetInt(GameConstants.BikeOwnedKey(6)) == 1;

        menu.MainMenuButtons("purchase");
        game.Step(2);
        Assert.Equal(asks, menu.confirmDialog!.ActiveSelf);
        // At 500 the purchase is already done: the bike is owned and 29500 coins remain, with no
        // dialog left to test.
        if (!asks)
        {
            Assert.True(Owned());
            Assert.Equal(30000 - price, prefs.GetInt(GameConstants.coins));
            return;
        }
        Assert.Contains(MenuFormats.Coins(price), menu.confirmText!.Content);
        Assert.Equal("NO", Focused());
        Press(Platform.Input.Key.Enter);           // NO
        Assert.False(menu.confirmDialog.ActiveSelf);
        // The question is asked again after each refusal, which shows that neither NO nor Escape
        // blocks a later purchase.
        menu.MainMenuButtons("purchase");
        game.Step(2);
        Press(Platform.Input.Key.Escape);          // back
        Assert.False(menu.confirmDialog.ActiveSelf);
        Assert.True(menu.garagePanel!.ActiveSelf); // back closed the question, not the garage
        Assert.False(Owned());
        Assert.Equal(30000, prefs.GetInt(GameConstants.coins));

        menu.MainMenuButtons("purchase");
        game.Step(2);
        // Focus starts on NO at each opening, so a single step to the right is needed before Enter
        // can spend anything.
        Press(Platform.Input.Key.Right);
        Assert.Equal("YES", Focused());
        Press(Platform.Input.Key.Enter);
        Assert.True(Owned());
        Assert.Equal(30000 - price, prefs.GetInt(GameConstants.coins));
    }
}
