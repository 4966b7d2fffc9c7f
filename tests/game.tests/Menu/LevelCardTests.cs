/*
 * Covers which level cards are open, how a video or a finished level opens more, and what choosing
 * a card leads to. The theories call LevelCards and PlayerProgress directly on an in-memory store.
 * The other tests seed a store, start a headless game on it through the menu, and then read back
 * both the panels and the stored values. The stored count of unlocked levels drives nearly all of
 * it: its own card is the newest, and the one after it is next to unlock.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

public class LevelSelectionTests
{
    /// <summary>
    /// The stored count is first brought into 1 to limit, then the level is compared with it: lower
    /// is Open, equal is Newest, one above is NextToUnlock, and the rest is Locked. The limit wins
    /// over the "one above" rule: with 400 stored and a limit of 10 the count becomes 10, and level
    /// 11 is Locked, not NextToUnlock.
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
    /// The unlocked count is shown as a share of the mode's levels in whole percent: 1 of 29 is
    /// 3.4, shown as 3.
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
    /// A card opens only while it is exactly one above the stored count and within the mode, and a
    /// refusal leaves the count as it was. The Challenge row expects a refusal even though card 2
    /// directly follows level 1.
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
        Assert.Equal(opened, new PlayerProgress(p).UnlockForVideo(mode, card));
        Assert.Equal(after, p.GetInt(key));
    }

    /// <summary>
    /// Seed the prefs before calling this, since the game starts on them. The caller disposes the
    /// game.
    /// </summary>
    static HeadlessGame Menu(PrefStore prefs)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        return game;
    }

    [Fact]
    public void ChoosingALevelPlayedBeforeCountsATry_AndOnlyOpenCardsLeadToTheGarage()
    {
        var prefs = PrefStore.InMemory();
        // With 3 unlocked, level 2 is open and level 5 lies beyond even the next card to unlock.
        prefs.SetInt(GameConstants._unlockedImpossibleLevel, 3);
        // Marks level 2 as played, which is what makes choosing it count as another try.
        prefs.SetInt(GameConstants.ImpossibleLevelPlayedKey(2), 1);
        using var game = Menu(prefs);
        var menu = MainMenu.In(game.Engine)!;
        menu.OpenLevels(GameConstants.ImpossibleModeID);
        menu.ImpossibleLevelSelection(5); // locked
        game.Step(3);
        Assert.False(menu.garagePanel!.ActiveSelf);
        menu.ImpossibleLevelSelection(2);
        game.Step(3);
        Assert.Equal(2, prefs.GetInt(GameConstants.RetryCountKey(GameConstants.impossibleLevel, 2)));
        Assert.Equal(2, prefs.GetInt(GameConstants._selectedimpossibleLevel));
        Assert.Equal("impossiblemode", prefs.GetString(GameConstants.selectedModeByUser));
        Assert.True(menu.garagePanel.ActiveSelf);
        Assert.Equal("IMPOSSIBLE LEVEL 2", menu.garageTitle!.Content);
        menu.MainMenuButtons("garage");
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 150));
        Assert.Equal(GameConstants.ImpossibleModeID, game.Engine.Run.modeID);
    }

    [Fact]
    public void EveryThirdLevelAsksForARatingOnce_ThenStartsStraightAway()
    {
        var prefs = PrefStore.InMemory();
        // Level 6 is a multiple of three and, with 7 unlocked, an open card.
        prefs.SetInt(GameConstants._unlockedLevel, 7);
        prefs.SetInt(GameConstants.LevelPlayedKey(6), 1); // a replay: each real try counts one
        using var game = Menu(prefs);
        var menu = MainMenu.In(game.Engine)!;
        menu.OpenLevels(GameConstants.CareerModeID);
        menu.LevelSelection(6);
        game.Step(3);
        // This stored mark outlasts the dialog and keeps the question from coming up again on the
        // second tap.
        Assert.Equal(1, prefs.GetInt(GameConstants.showRateUs));
        Assert.True(menu.RateUsPanel_!.ActiveSelf);
        Assert.False(menu.garagePanel!.ActiveSelf);
        menu.NotNow();
        menu.LevelSelection(6); // the second tap skips the garage
        Assert.True(menu.LoadingPanel!.ActiveSelf);
        // The fallback of 1 is what a missing key would give, so reading 2 proves that a try was
        // stored. A second count for the second tap would make it 3.
        Assert.Equal(2, prefs.GetInt(GameConstants.RetryKey(GameConstants.CareerModeID, 6), 1)); // one try, not two
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 60));
    }

    [Fact]
    public void CareerHasADesertAndAnIslandChapter_OpeningOnTheNewestLevelsPage()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 12);
        // The first game is disposed before the second starts on the same prefs, so the island
        // opens through the stored count alone.
        using (var game = Menu(prefs))
        {
            var cards = MainMenu.In(game.Engine)!.levelSelection!;
            MainMenu.In(game.Engine)!.OpenLevels(GameConstants.CareerModeID);
            Assert.Equal((0, 0), (cards.chapter, cards.page));
            Assert.False(cards.islandTab.Interactable);   // level 12: the island stays shut
            // Asking for the shut island is ignored: the chapter stays 0 and no unlock is stored.
            cards.ShowChapter(1);
            Assert.Equal(0, cards.chapter);
            Assert.Equal(0, prefs.GetInt(GameConstants.islandLevelUnlock));
        }
        prefs.SetInt(GameConstants._unlockedLevel, 26);
        using (var game = Menu(prefs))
        {
            var cards = MainMenu.In(game.Engine)!.levelSelection!;
            MainMenu.In(game.Engine)!.OpenLevels(GameConstants.CareerModeID);
            Assert.Equal(1, prefs.GetInt(GameConstants.islandLevelUnlock));
            // Chapters and pages count from 0 and a page holds twelve cards. Island page 0 is
            // levels 13 to 24, so level 26 is on page 1 at index 1, after 25 at index 0.
            Assert.Equal((1, 1), (cards.chapter, cards.page)); // island, levels 25-29
            Assert.Equal("26", cards.cards[1].Number.Content);
            Assert.True(cards.cards[1].New.ActiveSelf);
            Assert.False(cards.cards[5].Button.GameObject.ActiveSelf); // no level 30
            // Turning past the end leaves the last page showing.
            cards.Turn(9);
            Assert.Equal(1, cards.page);
            cards.ShowChapter(0);
            Assert.Equal("CAREER: DESERT", cards.title.Content);
            Assert.Equal("12", cards.cards[11].Number.Content);
        }
    }

    [Fact]
    public void AFinishedLevelReopensItsCards_WithTheNewCardsUnlockAnimationOnce()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedLevel, 3);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        // Both flags must be set before the menu scene loads, because they make it open on the
        // level cards instead of its front page.
        game.Engine.Run.levelmodePlayed = true;
        game.Engine.Run.isLevelComplete = true;
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var cards = MainMenu.In(game.Engine)!.levelSelection!;
        Assert.True(cards.GameObject.ActiveSelf);
        // Index 2 is level 3, the newest with 3 unlocked. Its lock is still visible just after the
        // menu opens.
        Assert.True(cards.cards[2].Lock.ActiveSelf); // the new card's lock is on its way out
        // One and a half seconds, enough for the unlock animation to end and leave the card ready
        // to press.
        game.Step(90);
        Assert.False(cards.cards[2].Lock.ActiveSelf);
        Assert.True(cards.cards[2].Button.Interactable);
    }
}
