using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

public class RaceCardTests
{
    [Fact]
    public void TheRaceCards_OpenOnTheNewestRace_LockTheRest_AndLeadThroughTheGarageIntoTheRace()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedRacingLevel, 3);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.In(game.Engine)!;
        string? Focused() => game.Engine.UI.Focused?.GameObject.GetComponentInChildren<Platform.UI.Label>()?.Content;
        void Press(Key k) { game.Input.Tap(k); game.Step(2); }

        menu.ShowModeSelectionPanel(true);
        game.Step(2);
        menu.ShowRaces();
        game.Step(2);
        Assert.Equal("RACE 3", Focused());
        // Calls the menu directly instead of pressing a card, so the lock is checked in StartRace
        // itself: with three races unlocked, the fourth is refused.
        menu.StartRace(4); // locked
        game.Step(2);
        Assert.False(menu.garagePanel!.ActiveSelf);

        Press(Key.Left);
        Assert.Equal("RACE 2", Focused());
        Press(Key.Enter);
        Assert.True(menu.garagePanel.ActiveSelf);
        Assert.Equal("RACE 2", menu.garageTitle!.Content);
        Press(Key.Escape); // back to the race cards, not the levels
        Assert.True(menu.RaceSelectionPanel!.ActiveSelf);
        Press(Key.Escape);
        Assert.True(menu.ModeSelectionPanel!.ActiveSelf);

        menu.StartRace(2);
        // With a race chosen, the garage's own command starts it instead of leading to the modes
        // screen.
        menu.MainMenuButtons("garage");
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 300));
        Assert.True(game.RunUntil(() => RacingGameplay.In(game.Engine) != null, 60));
        Assert.Equal((GameConstants.RaceModeID, 2), (game.Engine.Run.modeID, RacingGameplay.In(game.Engine)!.race));
    }

    [Theory]
    // race, rated already, rating asked already -> what the tap opens
    [InlineData(2, false, false, "garage")]
    [InlineData(3, true, false, "garage")]
    [InlineData(3, false, false, "rating")]   // every third race asks for a rating first
    [InlineData(3, false, true, "race")]      // and the next tap rides at once
    public void ARaceCardAsksForAnInterstitial_AndEveryThirdRaceForARatingFirst(int race, bool rated, bool asked, string opens)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants._unlockedRacingLevel, 5);
        prefs.SetInt(FirstLevel.FinishedKey, 1); // a returning player: a new one's first level has no full-screen ad
        prefs.SetInt(GameConstants.rateUsClicked, rated ? 1 : 0);
        prefs.SetInt(GameConstants.showRateUs, asked ? 1 : 0);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.In(game.Engine)!;
        menu.ShowRaces();
        game.Step(2);
        menu.RacingLevelSelection(race);
        game.Step(2);
        var reports = (Skyramp.Ads.Analytics.MemoryEventSink)game.Ads.EventSink;
        Assert.Contains(reports.Events, e => e.Parameters.Any(p => p is { Name: "SubPlaceholder", Value: "RaceLevelSelection" }));
        Assert.Equal(opens == "garage", menu.garagePanel!.ActiveSelf);
        Assert.Equal(opens == "rating", menu.RateUsPanel_!.ActiveSelf);
        Assert.Equal(asked || opens == "rating" ? 1 : 0, prefs.GetInt(GameConstants.showRateUs));
        if (opens == "race")
        {
            Assert.True(game.RunUntil(() => RacingGameplay.In(game.Engine) != null, 300));
            Assert.Equal(race, RacingGameplay.In(game.Engine)!.race);
        }
    }

    [Fact]
    public void TheRacesCardOpensWithTheFifthCareerLevel_WithItsOpeningOnlyTheFirstTime()
    {
        var prefs = PrefStore.InMemory();
        MainMenu Modes(HeadlessGame game)
        {
            Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
            game.Step(2);
            var menu = MainMenu.In(game.Engine)!;
            menu.ShowModeSelectionPanel(true);
            game.Step(2);
            return menu;
        }
        prefs.SetInt(GameConstants._unlockedLevel, 4);
        using (var game = new HeadlessGame(prefs, rethrowErrors: true))
        {
            var menu = Modes(game);
            Assert.False(menu.multiPlayerButton!.Interactable);
            Assert.True(menu.multiplayerlockCard!.ActiveSelf);
            Assert.Equal(0, prefs.GetInt(GameConstants._unlockedMultiPlayer));
        }
        prefs.SetInt(GameConstants._unlockedLevel, 5);
        using (var game = new HeadlessGame(prefs, rethrowErrors: true))
        {
            var menu = Modes(game);
            Assert.Equal(1, prefs.GetInt(GameConstants._unlockedMultiPlayer));
            Assert.False(menu.multiPlayerButton!.Interactable); // the lock plays its opening first
            game.Step((int)(MainMenu.MultiPlayerOpeningSeconds * 60) + 5);
            Assert.True(menu.multiPlayerButton.Interactable);
            Assert.False(menu.multiplayerlockCard!.ActiveSelf);
        }
        using (var game = new HeadlessGame(prefs, rethrowErrors: true))
        {
            var menu = Modes(game);
            Assert.True(menu.multiPlayerButton!.Interactable);
            Assert.False(menu.multiplayerlockCard!.ActiveSelf);
        }
    }
}
