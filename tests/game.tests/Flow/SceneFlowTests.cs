/*
 * Drives the headless game from splash to menu to level and back, with mouse, keyboard or Enter
 * alone, and checks the scenes, panels, stored keys and run state on the way. ToMenu gives a menu
 * that has started, ThroughTheGarageToCareerCardOne clicks on to a chosen level, and ToGo brings a
 * loaded level to the point where it can be ridden or paused. Nothing moves between calls to Step
 * or the RunUntil methods, so the step counts are part of each test. A second class checks the
 * notice shown when progress cannot be saved to disk.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Flow;

public class SceneFlowTests
{
    /// <summary>
    /// Keys that the menu should find must be in the store before this call, because the menu's
    /// start has already run when it returns.
    /// </summary>
    static HeadlessGame ToMenu(PrefStore? prefs = null)
    {
        var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.Equal(SceneNames.Splash, game.ActiveScene);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200), "the menu never came");
        game.Step(2); // the menu's Start
        return game;
    }

    static void Click(HeadlessGame game, Button button)
    {
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!;
        // Pointer positions are in window pixels while the rectangle is in canvas units: at a
        // scale of 0.5, a centre of (400, 300) is pressed at (200, 150).
        var at = button.GetComponent<UIRect>()!.Rect.Center * canvas.Scale;
        // Move, press and release get a step each, so the UI meets them in separate frames and in
        // the order a real mouse gives.
        game.Input.PointerMove(at);
        game.Step();
        game.Input.PointerDown(at);
        game.Step();
        game.Input.PointerUp();
        game.Step();
    }

    /// <summary>Past the intro camera and the countdown: the level runs and its HUD is up.</summary>
    static void ToGo(HeadlessGame game)
    {
        game.Step(2);
        // A level without an intro camera has null here and goes straight on to the countdown,
        // which is over once StartTimer drops below zero.
        GamePlayDesign.In(game.Engine)!.bikeCameraAnimation?.Skip();
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)!.StartTimer < 0, 600));
        game.Step(2);
    }

    /// <summary>PLAY, the bike, the mode, the card, the bike again for that level, START: the mouse all the way.</summary>
    static void ThroughTheGarageToCareerCardOne(HeadlessGame game)
    {
        var menu = MainMenu.In(game.Engine)!;
        Click(game, ButtonNamed(game, "PlayButton"));
        game.Step(2);
        Assert.True(menu.garagePanel!.ActiveSelf);
        Click(game, ButtonNamed(game, "SelectButton")); // RIDE
        game.Step(70);                                  // the rider revs for a second
        Assert.True(menu.ModeSelectionPanel!.ActiveSelf);
        Click(game, ButtonNamed(game, "CareerButton"));
        Assert.True(menu.levelSelection!.GameObject.ActiveSelf); // the career cards
        Click(game, ButtonNamed(game, "Card1"));
        game.Step(2);
        Assert.True(menu.garagePanel.ActiveSelf);
        Click(game, ButtonNamed(game, "SelectButton")); // START
        // Long enough for the rider's second of revving but short of the scene change, so callers
        // still find the menu active and must wait for the level themselves.
        game.Step(62);
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a test cannot click the wrong
    /// one of two unnoticed.
    /// </summary>
    static Button ButtonNamed(HeadlessGame game, string name) =>
        game.Engine.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name);

    [Fact]
    public void AFreshInstallGoesFromSplashToMenu_WhichWritesItsStartKeys()
    {
        using var game = ToMenu();
        var prefs = game.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("bike0"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt("TryingBike", -1));
        Assert.Equal(1, prefs.GetInt("NewUser"));
        Assert.True(game.Engine.Run.userSessionChecked);
        Assert.False(game.Engine.Run.isInGamePlay);
        Assert.Empty(game.Engine.Errors);
    }

    [Fact]
    public void TheMenuStartConsumesWhatARunLeftBehind()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("returnfromGameplay", 1);
        prefs.SetInt("TryingBike", 1);
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        // A new game is still on the splash, so these flags are in place before the menu loads, as
        // if a finished run had just ended.
        game.Engine.Run.isLevelComplete = true;
        game.Engine.Run.isCheckPointCollected = true;
        game.Engine.Run.isStar[1] = true;
        game.Engine.Run.levelmodePlayed = true;
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.In(game.Engine)!;
        Assert.True(menu.ReturnedFromGameplay);
        Assert.True(menu.garagePanel!.ActiveSelf); // "next": the garage first, for the next level
        Assert.Equal(0, prefs.GetInt("returnfromGameplay"));
        Assert.Equal(0, prefs.GetInt("TryingBike"));
        Assert.False(game.Engine.Run.isLevelComplete || game.Engine.Run.isCheckPointCollected || game.Engine.Run.isStar[1] || game.Engine.Run.levelmodePlayed);
    }

    [Fact]
    public void TheMouseStartsALevelThroughGarageModeAndCard_AndEscapeComesBack()
    {
        using var game = ToMenu();
        ThroughTheGarageToCareerCardOne(game);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene); // the routine waits half a second first
        Assert.True(MainMenu.In(game.Engine)!.LoadingPanel!.ActiveSelf);
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 60));
        Assert.Equal("levelmode", game.Engine.Prefs.GetString("SelectedModeByUser"));
        Assert.Equal(1, game.Engine.Run.modeID);
        game.Step(2);
        Assert.True(game.Engine.Run.isInGamePlay);
        Assert.Equal("Level 1/29", GamePlayDesign.In(game.Engine)!.levelNumber!.Content);

        ToGo(game);
        game.Input.Tap(Key.Escape); // back pauses a running level
        game.Step(2);
        Assert.Equal(0, game.Engine.Time.TimeScale);
        Click(game, ButtonNamed(game, "HOMEButton"));
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 5));
        game.Step(2);
        Assert.False(game.Engine.Run.isInGamePlay);
        Assert.Empty(game.Engine.Errors);
    }

    [Fact]
    public void EnterAloneGoesFromTheSplashToRidingALevel()
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true);
        var path = new List<string>();
        // Enter is pressed every 30 steps until the level can be ridden, with 60 taps as the limit
        // so that a lost focus ends in a failed assertion and not an endless loop.
        for (int taps = 0; taps < 60 && !(game.ActiveScene == SceneNames.GamePlay && game.Engine.Run.isControllable); taps++)
        {
            // Noted before the tap, so the path holds what Enter is about to act on. A label equal
            // to the last one noted is left out: three taps on PLAY give one entry.
            if (game.Engine.UI.Focused?.GameObject.GetComponentInChildren<Label>()?.Content is { Length: > 0 } label && path.LastOrDefault() != label) path.Add(label);
            game.Input.Tap(Key.Enter);
            game.Step(30);
        }
        Assert.Equal(SceneNames.GamePlay, game.ActiveScene);
        Assert.True(game.Engine.Run.isControllable, "not riding; focus went " + string.Join(" > ", path));
        Assert.Equal(["PLAY", "RIDE", "CAREER", "1", "START", "SKIP"], path); // the last skips the intro camera
        Assert.Empty(game.Engine.Errors);
    }

    [Fact]
    public void TheKeyboardAloneReachesTheChallengeLevels_AndTheMenuButtonReturns()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("UnlockedLevel", 8); // challenge is open from career level 8
        using var game = ToMenu(prefs);
        void Press(Key k) { game.Input.Tap(k); game.Step(2); }
        string? Focused() => game.Engine.UI.Focused?.GameObject.Name;
        Assert.Equal("PlayButton", Focused()); // the menu opens with its main action focused
        Press(Key.Enter);
        game.Step(2);
        // Walks the focus down until it reaches the button, so the test does not depend on how
        // many controls lie between; after 12 presses it gives up and the next assertion fails.
        for (int i = 0; i < 12 && Focused() != "SelectButton"; i++) Press(Key.Down);
        Assert.Equal("SelectButton", Focused());
        Press(Key.Enter);
        game.Step(70);
        Assert.True(MainMenu.In(game.Engine)!.ModeSelectionPanel!.ActiveSelf);
        for (int i = 0; i < 8 && Focused() != "ChallengeButton"; i++) Press(Key.Right);
        Assert.Equal("ChallengeButton", Focused());
        Press(Key.Enter);
        game.Step(2);
        for (int i = 0; i < 12 && Focused() != "SelectButton"; i++) Press(Key.Down);
        Press(Key.Enter);
        Assert.True(game.RunUntilScene(SceneNames.ChallengeLevels, 150));
        Assert.Equal("ChallangeMode", game.Engine.Prefs.GetString("SelectedModeByUser"));
        ToGo(game);
        Click(game, ButtonNamed(game, "PauseButton"));
        Assert.Equal(0, game.Engine.Time.TimeScale);
        Click(game, ButtonNamed(game, "HOMEButton"));
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 5));
        // Leaving from the pause must set time running again, or the menu would open frozen at the
        // scale of 0 checked above.
        Assert.Equal(1, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void AStoredLevelOutOfRangeIsClampedWhereItIsUsed()
    {
        // Both values lie outside their range, one on each side: level 400 must come out as 29,
        // the last one, and bike -3 as 0, the first.
        var prefs = PrefStore.InMemory();
        prefs.SetInt("userSelectedLevel", 400);
        prefs.SetInt("bikes", -3);
        using var game = ToMenu(prefs);
        Assert.Equal(0, game.Engine.Run.bikeIndex);
        MainMenu.In(game.Engine)!.PlayMode(GameConstants.CareerModeID);
        Assert.True(game.RunUntilScene(SceneNames.GamePlay, 60));
        game.Step(2);
        Assert.Equal("Level 29/29", GamePlayDesign.In(game.Engine)!.levelNumber!.Content);
    }

    [Fact]
    public void TheSameInputsGiveTheSameRun()
    {
        // Plays the same clicks in a new game with its own store and sums the run up as frame
        // count, game time and level timer. The R format writes the numbers so that they read back
        // exactly, so even a tiny drift between two runs changes the string.
        string Run()
        {
            using var game = ToMenu();
            ThroughTheGarageToCareerCardOne(game);
            game.RunUntilScene(SceneNames.GamePlay, 60);
            game.Step(30);
            return $"{game.Engine.Time.FrameCount} {game.Engine.Time.Time:R} {game.Engine.Run.timeS:R}";
        }
        Assert.Equal(Run(), Run());
    }
}

public class SaveNoticeTests
{
    [Fact]
    public void AStoreKeptInMemorySaysSoOnScreen_InEveryScene()
    {
        // A plain file sits where the store wants its folder, so the folder cannot be made and
        // Open falls back to memory. The random name keeps runs from meeting each other's file.
        var blocked = Path.Combine(Path.GetTempPath(), "skyramp-notice-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where the data folder should be");
        try
        {
            using var prefs = Skyramp.Platform.Store.PrefStore.Open(blocked);
            Assert.True(prefs.IsInMemoryFallback);
            using var game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1) });
            Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null, 30));
            game.Step(2);
            var notice = game.Engine.Single<SaveNotice>()!;
            Assert.StartsWith("Progress is kept in memory only", notice.Message);
            // The message alone does not prove that the player sees it, so a label that is active
            // along with its parents must show the text too.
            Assert.Contains(game.Engine.FindObjectsOfType<Skyramp.Platform.UI.Label>(), l => l.GameObject.ActiveInHierarchy && l.Content.StartsWith("Progress is kept", StringComparison.Ordinal));
        }
        finally { File.Delete(blocked); }

        // The counterpart: a store asked to live in memory is no fallback, so the notice exists
        // but has no message.
        using var saved = new HeadlessGame(Skyramp.Platform.Store.PrefStore.InMemory(), rethrowErrors: true);
        saved.Step(5);
        Assert.Null(saved.Engine.Single<SaveNotice>()!.Message);
    }
}
