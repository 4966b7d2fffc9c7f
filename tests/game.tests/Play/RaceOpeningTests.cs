/*
 * Checks how a race opens on a headless game: a camera flies over the grid while the player and
 * riders are held, then a countdown runs, then the riders are released. Start brings the game to
 * the first race with the fly-over still playing, and AssertHeld states what must be true for as
 * long as it plays. The tests let the fly-over run out, skip it with an input, or pause it. Game
 * time moves only through Step and RunUntil, so a press needs steps after it before its effect can
 * be asserted.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Input;

namespace Skyramp.Tests.Play;

public class RaceOpeningTests
{
    static (HeadlessGame Game, GamePlayDesign Level, RacingGameplay Race) Start()
    {
        var game = new HeadlessGame(rethrowErrors: true, options: new Options { Play = (GameConstants.RaceModeID, 1) });
        // Waits for the player as well as the race, up to 600 frames, because the return below
        // treats both lookups as non-null.
        Assert.True(game.RunUntil(() => GamePlayDesign.In(game.Engine)?.Player != null && RacingGameplay.In(game.Engine) != null, 600));
        game.Step(2);
        return (game, GamePlayDesign.In(game.Engine)!, RacingGameplay.In(game.Engine)!);
    }

    static void AssertHeld(GamePlayDesign level, RacingGameplay race)
    {
        Assert.True(level.isPlayingCutScene);
        Assert.False(level.threeTwoOneCalled);
        Assert.False(race.RidersReleased);
        Assert.False(level.Engine.Run.isControllable);
        // The comparison is exact, so a held rider may not creep forward even slightly.
        Assert.All(race.riders, r => Assert.Equal(r.startX, r.X));
    }

    [Fact]
    public void TheRace_WaitsForTheGridFlyOver_ThenCountsDown()
    {
        var (game, level, race) = Start();
        using var _ = game;
        var intro = level.bikeCameraAnimation!;
        Assert.True(intro.Playing && intro.OverGrid);
        var seen = new List<Vector3>();
        // 240 frames is four seconds at 60 frames a second. The held state is checked before each
        // step, so an early release fails on the frame where it happens.
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            AssertHeld(level, race);
            seen.Add(intro.Transform.Position);
            game.Step();
        }
        // It moved round the grid rather than standing still.
        Assert.True(Vector3.Distance(seen[0], seen[^1]) > 5);
        Assert.True(game.RunUntil(() => !intro.Playing, 60 * 3));
        Assert.True(level.FollowCamera!.Enabled);
        Assert.True(game.RunUntil(() => race.RidersReleased, 60 * 6), "the riders were never let go");
        Assert.True(level.Engine.Run.isControllable);
    }

    public static TheoryData<string> Presses => ["key", "any letter", "click", "pad"];

    [Theory]
    [MemberData(nameof(Presses))]
    public void AnyKeyClickOrPadButton_SkipsTheFlyOver_AndTheCountdownFollows(string press)
    {
        var (game, level, race) = Start();
        using var _ = game;
        game.Step(30);
        AssertHeld(level, race);
        switch (press)
        {
            case "key": game.Input.PressAndRelease(Key.Enter); break;
            case "any letter": game.Input.PressAndRelease(Key.X); break;
            case "click": game.Input.Click(new Vector2(400, 300)); break;
            case "pad": game.Input.PressAndRelease(GamepadButton.West); break;
        }
        game.Step(2);
        // Taken once the skip has been handled, so the two seconds demanded below measure the
        // countdown alone; a skip that also cut the countdown short would fail there.
        var skipped = game.Engine.Time.UnscaledTime;
        Assert.False(level.bikeCameraAnimation!.Playing);
        Assert.False(level.isPlayingCutScene);
        Assert.False(race.RidersReleased);
        // The countdown still runs in full before anyone moves.
        Assert.True(game.RunUntil(() => race.RidersReleased, 60 * 6));
        Assert.True(game.Engine.Time.UnscaledTime - skipped > 2);
    }

    [Fact]
    public void ThePauseKey_PausesTheFlyOver_RatherThanSkippingIt()
    {
        var (game, level, race) = Start();
        using var _ = game;
        game.Input.PressAndRelease(Key.Escape);
        game.Step(2);
        Assert.True(level.Panels!.pausePanel.ActiveSelf);
        Assert.True(level.bikeCameraAnimation!.Playing);
        AssertHeld(level, race);
    }
}
