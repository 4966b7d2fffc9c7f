/*
 * Walks through the race cards by keyboard and by direct calls: the focus opens on the newest
 * unlocked race, a locked race does not open the garage, and Escape leads back one screen at a
 * time. The last part starts a race from the garage and checks that the run carries the chosen
 * mode and number.
 */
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
}
