/*
 * Plays the headless game with scripted keys, pad buttons and window focus, and checks what
 * pauses, resumes or stays as it was. The level tests start from Ride, which returns a game whose
 * countdown is over, and read the pause through Paused. Input and focus are only set between
 * steps, so an assertion needs at least one Step after the change it looks at.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Flow;

/// <summary>Short presses, the pause key and the window losing focus, as a player meets them.</summary>
[Collection("GlobalState")]
public class InputFlowTests
{
    /// <summary>
    /// Marks the first level's cutscene as already shown, then runs until the countdown is over.
    /// While no level exists the StartTimer comparison is on null, which is false, so the wait
    /// simply goes on. The caller disposes the game.
    /// </summary>
    static HeadlessGame Ride()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(1), 1);
        var game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1) });
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.StartTimer < 0, 600), "the countdown never ended");
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Asks for both the panel and stopped time, so a panel over a running game, or a frozen game
    /// without one, does not count as paused.
    /// </summary>
    static bool Paused(HeadlessGame game) =>
        GamePlayDesign.In(game.Engine)!.Panels!.pausePanel.ActiveSelf && game.Engine.Time.TimeScale == 0;

    [Fact]
    public void AnEnterShorterThanAFrameOnTheFocusedPlayActsOnce()
    {
        using var game = new HeadlessGame(rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var play = game.Engine.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "PlayButton");
        int clicks = 0;
        play.OnClick += () => clicks++;
        game.Engine.UI.Focus(play);
        // Down and up both happen before the next step, so the press must survive until a frame
        // reads it; three steps then show that it does not repeat.
        game.Input.PressAndRelease(Key.Enter);
        game.Step(3);
        Assert.Equal(1, clicks);
        Assert.True(MainMenu.In(game.Engine)!.garagePanel!.ActiveSelf);
    }

    [Fact]
    public void PAndThePadsStartPauseAndResume_EvenAsTapsInsideOneFrame()
    {
        using var game = Ride();
        var presses = new (string Name, Action Press)[]
        {
            ("P held a frame", () => game.Input.Tap(Key.P)),
            ("P inside a frame", () => game.Input.PressAndRelease(Key.P)),
            ("Start inside a frame", () => game.Input.PressAndRelease(GamepadButton.Start)),
            ("Escape", () => game.Input.Tap(Key.Escape)),
        };
        foreach (var (name, press) in presses)
        {
            // The same press is used to pause and to resume, so each entry must leave the level
            // running for the next one.
            press();
            game.Step(2);
            Assert.True(Paused(game), $"{name} did not pause");
            press();
            game.Step(2);
            Assert.False(GamePlayDesign.In(game.Engine)!.Panels!.pausePanel.ActiveSelf, $"{name} did not resume");
            Assert.Equal(1, game.Engine.Time.TimeScale);
        }
        Assert.Empty(game.Engine.Errors);
    }

    [Fact]
    public void LosingFocusMidRunPauses_ButNotAPausedOrEndedRun()
    {
        using var game = Ride();
        var level = GamePlayDesign.In(game.Engine)!;
        game.Renderer.HasFocus = false;
        game.Step();
        Assert.True(Paused(game));
        Assert.False(level.HUD!.ActiveSelf);
        game.Renderer.HasFocus = true; // coming back keeps the pause: the player resumes when ready
        game.Step(2);
        Assert.True(Paused(game));

        // Already paused: a second loss changes nothing (the pause panel stays, no other panel opens).
        game.Renderer.HasFocus = false;
        game.Step();
        Assert.True(Paused(game));
        // The window is still without focus here, and the resume holds: it is the moment of losing
        // focus that pauses, not the state of being without it.
        game.Input.Tap(Key.P);
        game.Step(2);
        Assert.False(Paused(game));

        level.LevelFail(0.01f);
        game.Step(30);
        Assert.True(level.Panels!.failPanel.ActiveSelf);
        // Focus has to come back for a step first, or setting it to false again would be no new
        // loss for the failed level to ignore.
        game.Renderer.HasFocus = true;
        game.Step();
        game.Renderer.HasFocus = false;
        game.Step(2);
        Assert.False(level.Panels.pausePanel.ActiveSelf);
    }

    [Fact]
    public void LosingFocusInTheMenuChangesNothing()
    {
        using var game = new HeadlessGame(rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        game.Renderer.HasFocus = false;
        game.Step(2);
        Assert.False(game.Engine.HasFocus);
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.True(MainMenu.In(game.Engine)!.NewGamePanel!.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
    }
}
