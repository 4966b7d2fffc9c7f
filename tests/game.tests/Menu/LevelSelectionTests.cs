/*
 * Tests the level cards' rules, their paging and the way back through the menu. The rule tests
 * need only a store; the rest boot a headless game and reach the menu through MainMenu.Instance,
 * which is shared by the whole process.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

/// <summary>
/// Two games running at once would share MainMenu.Instance, so this class must stay in the
/// collection that does not run in parallel.
/// </summary>
[Collection("GlobalState")]
public class LevelSelectionTests
{
    /// <summary>
    /// Worked through: a count of 0 is raised to 1, so level 1 is Newest; a count of 400 is cut to
    /// the limit of 10, so level 10 is Newest and 11, being past the limit, is Locked instead of
    /// NextToUnlock.
    /// </summary>
    [Theory]
    // level, unlocked, limit -> state
    [InlineData(1, 1, 29, CardState.Newest)]          // a fresh install: level 1 is the newest
    [InlineData(2, 1, 29, CardState.NextToUnlock)]
    [InlineData(3, 1, 29, CardState.Locked)]
    [InlineData(4, 9, 29, CardState.Open)]
    [InlineData(29, 29, 29, CardState.Newest)]
    [InlineData(30, 29, 29, CardState.Locked)]        // past the mode's last level
    [InlineData(1, 0, 29, CardState.Newest)]          // a stored count below 1 counts as 1
    [InlineData(11, 400, 10, CardState.Locked)]
    [InlineData(10, 400, 10, CardState.Newest)]       // a stored count past the limit is the limit
    public void CardStates(int level, int unlocked, int limit, CardState expected) =>
        Assert.Equal(expected, LevelCards.State(level, unlocked, limit));

    /// <summary>
    /// The limits behind the percentages are 29 career levels and 10 impossible ones.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.CareerModeID, 1, "3 %")]
    [InlineData(GameConstants.CareerModeID, 29, "100 %")]
    [InlineData(GameConstants.ImpossibleModeID, 5, "50 %")]
    public void ProgressText(int mode, int unlocked, string expected)
    {
        var p = PrefStore.InMemory();
        p.SetInt(LevelCards.Keys(mode).UnlockedKey, unlocked);
        Assert.Equal(expected, LevelCards.Progress(p, mode));
    }

    /// <summary>
    /// The card passed in guards the unlock: with 6 levels open, a video asked for by card 5
    /// changes nothing, and the stored count stays as it was on every refusal.
    /// </summary>
    [Theory]
    // mode, unlocked, card that asked -> opened, unlocked after
    [InlineData(GameConstants.CareerModeID, 4, 5, true, 5)]
    [InlineData(GameConstants.CareerModeID, 6, 5, false, 6)]     // the card is no longer next: nothing more opens
    [InlineData(GameConstants.CareerModeID, 29, 30, false, 29)]
    [InlineData(GameConstants.NightModeID, 4, 5, true, 5)]
    [InlineData(GameConstants.ChallengeModeID, 1, 2, false, 1)]
    public void AVideoUnlockOpensTheCardThatAskedForIt(int mode, int unlocked, int card, bool opened, int after)
    {
        var p = PrefStore.InMemory();
        var key = LevelCards.Keys(mode).UnlockedKey;
        p.SetInt(key, unlocked);
        Assert.Equal(opened, LevelCards.UnlockFor(p, mode, card));
        Assert.Equal(after, p.GetInt(key));
    }

    [Fact]
    public void ChoosingALevelPlayedBeforeCountsATry_AndOnlyOpenCardsStartALevel()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedImpossibleLevel, 3);
        prefs.SetInt(GameConstants.ImpossibleLevelPlayedKey(2), 1);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.Instance!;
        menu.OpenLevels(GameConstants.ImpossibleModeID);
        menu.levelSelection!.Choose(5); // locked
        // Waits as many frames as the real start below is allowed, so still being in the menu
        // shows that the locked card did nothing.
        game.Step(60);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        menu.levelSelection.Choose(2);
        // The try is counted by the choice itself, before the level's scene is reached. Nothing
        // was stored before, which stands for one try, so the count becomes 2.
        Assert.Equal(2, prefs.GetInt(GameConstants.RetryCountKey(GameConstants.impossibleLevel, 2)));
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 60));
        Assert.Equal(2, prefs.GetInt(GameConstants._selectedimpossibleLevel));
        Assert.Equal("impossiblemode", prefs.GetString(GameConstants.selectedModeByUser));
    }

    [Fact]
    public void CardsOpenOnTheNewestLevelsPage_AndPagesStopAtTheModesEnds()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 14);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        MainMenu.Instance!.OpenLevels(GameConstants.CareerModeID);
        var sel = MainMenu.Instance.levelSelection!;
        // Pages hold 10 cards, so level 14 is on page 1, which starts at level 11, at index 3.
        Assert.Equal(1, sel.page);
        Assert.Equal("14", sel.cards[3].Number.Content);
        Assert.True(sel.cards[3].New.ActiveSelf);
        // Turns past either end stop there: 1 - 5 becomes page 0 and 0 + 9 becomes page 2, the
        // last of the three.
        sel.Turn(-5);
        Assert.Equal(0, sel.page);
        sel.Turn(9);
        Assert.Equal(2, sel.page);
        Assert.Equal("3 / 3", sel.pageText.Content);
        // The last page starts at level 21, so index 8 is level 29 and index 9 has no level to
        // show.
        Assert.Equal("29", sel.cards[8].Number.Content);
        Assert.False(sel.cards[9].Button.GameObject.ActiveSelf); // no level 30
    }

    [Fact]
    public void BackWalksFromTheCardsToTheMainPanelToTheQuitDialog_AndOnlyYesQuits()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.Instance!;
        // One frame held and one released, so that each call is seen as a new key press and not as
        // one long hold.
        void Back() { game.Input.Hold(Skyramp.Platform.Input.Key.Escape); game.Step(1); game.Input.Release(Skyramp.Platform.Input.Key.Escape); game.Step(1); }

        menu.OpenLevels(GameConstants.CareerModeID);
        Back();
        Assert.True(menu.mainPanel!.ActiveSelf);
        Assert.False(menu.quitPanel!.ActiveSelf);
        Back();
        Assert.True(menu.quitPanel.ActiveSelf);
        Assert.False(menu.mainPanel.ActiveSelf);
        // With the quit question open, back means no: it returns to the main panel and must not
        // request the quit.
        Back();
        Assert.True(menu.mainPanel.ActiveSelf);
        Assert.False(menu.quitPanel.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
        menu.AskQuit();
        menu.Quit();
        Assert.True(game.Engine.QuitRequested);
    }
}
