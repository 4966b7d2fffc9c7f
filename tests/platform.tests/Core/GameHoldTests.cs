/*
 * Checks what a hold freezes and what runs through it. Each test works an engine by a clock it
 * advances itself, takes a handle from Hold.Begin, ticks frames, then disposes the handle and
 * looks at what resumed. Behaviours run on through a hold only when RunsWhileGameHeld is set, and
 * a canvas takes input then only when ShownOverHold is set. The engine stays held until every
 * handle has been disposed, and TimeScale is left out of it, so a game's own slow motion survives.
 */
using System.Collections;
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Core;

public class GameHoldTests
{
    /// <summary>
    /// EveryFrame has no end, so Routine rises once inside StartCoroutine and once more at each
    /// resume; a count that stands still means the routine was not resumed.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Updates, LateUpdates, Routine, Invoked;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
        public IEnumerator EveryFrame() { while (true) { Routine++; yield return null; } }
        public void Fire() => Invoked++;
    }

    [Fact]
    public void AHoldStopsTheGameButNotWhatRunsThroughIt_AndTheGameGoesOnWhereItStopped()
    {
        using var t = new TestEngine(("level", _ => { }), ("next", _ => { }));
        var game = t.Engine.CreateObject("game").AddComponent<Counter>();
        var overlay = t.Engine.CreateObject("overlay").AddComponent(new Counter { RunsWhileGameHeld = true });
        var ball = t.Engine.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        var body = ball.AddComponent(new Rigidbody { Mass = 1 });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        game.StartCoroutine(game.EveryFrame());
        overlay.StartCoroutine(overlay.EveryFrame());
        game.Invoke(game.Fire, 0.1f);
        t.Engine.Time.TimeScale = 0.5f; // the game's own setting, which the hold leaves alone
        t.Frame();
        // Taken after one full frame, so the comparison below starts from a game already under way
        // and not from zeros.
        var (time, fixedTime, y, updates, routine) = (t.Engine.Time.Time, t.Engine.Time.FixedTime, body.Position.Y, game.Updates, game.Routine);
        var unscaled = t.Engine.Time.UnscaledTime;

        var hold = t.Engine.Hold.Begin();
        t.Engine.Scenes.LoadScene("next"); // asked for just as the hold begins
        t.Frames(60);
        Assert.True(t.Engine.Hold.IsHeld);
        // The delayed call needs 0.1 s of scaled time, 0.2 s at half speed or about 12 frames.
        // Sixty have passed, so a count of 0 shows that the hold stopped it.
        Assert.Equal((time, fixedTime, y, updates, routine, 0), (t.Engine.Time.Time, t.Engine.Time.FixedTime, body.Position.Y, game.Updates, game.Routine, game.Invoked));
        Assert.Equal(0, game.LateUpdates - updates);
        // One frame before the hold and 60 during it make 61; the routine also ran once inside
        // StartCoroutine, hence the lower bound.
        Assert.True(overlay.Updates >= 61 && overlay.LateUpdates >= 61 && overlay.Routine >= 61);
        Assert.True(t.Engine.Time.UnscaledTime - unscaled > 0.99, "real time runs on");
        // The load stays pending through the hold, and no scene was active before it.
        Assert.Null(t.Engine.Scenes.ActiveScene);
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);

        hold.Dispose();
        hold.Dispose(); // ending twice ends once
        t.Frame();
        Assert.False(t.Engine.Hold.IsHeld);
        Assert.Equal(updates + 1, game.Updates);
        Assert.Equal("next", t.Engine.Scenes.ActiveScene!.Name);
        Assert.True(t.Engine.Time.Time > time);
        // One frame at half speed gives about 0.008 s, less than a 0.02 s physics step, so several
        // are needed before the ball can fall.
        t.Frames(10);
        Assert.True(body.Position.Y < y, "physics steps again");
    }

    [Fact]
    public void HoldsNest_AndSoundIsMutedUntilTheLastEnds()
    {
        using var t = new TestEngine();
        t.Engine.Audio.MasterVolume = 0.8f;
        var a = t.Engine.Hold.Begin();
        // This second hold begins with the volume already at 0, yet 0.8 must be what comes back at
        // the end.
        var b = t.Engine.Hold.Begin();
        Assert.Equal(0f, t.Engine.Audio.MasterVolume);
        a.Dispose();
        // Disposing the same handle again must not use up the hold that b still has.
        a.Dispose();
        Assert.True(t.Engine.Hold.IsHeld);
        Assert.Equal(0f, t.Engine.Audio.MasterVolume);
        b.Dispose();
        Assert.False(t.Engine.Hold.IsHeld);
        Assert.Equal(0.8f, t.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void WhileHeldOnlyTheOverlaysCanvasTakesThePointerAndFocus()
    {
        using var t = new TestEngine();
        var screen = new NullRenderer();
        using var e = new Engine(new EngineOptions { Clock = t.Clock, Renderer = screen, InputDevices = [t.Input], RethrowErrors = true });
        void Frame() { t.Clock.Advance(1.0 / 60); e.Tick(); }
        int gameClicks = 0, overlayClicks = 0;
        // Sort order 5 puts the game's canvas above the overlay, so drawing order cannot be why
        // the overlay gets the input.
        var gameCanvas = Ui.Canvas(e, "game", sortOrder: 5);
        Ui.Button(gameCanvas, "Play", "PLAY", () => gameClicks++, Ui.Centered(0, 0, 200, 80));
        var overlayCanvas = Ui.Canvas(e, "overlay");
        overlayCanvas.GetComponent<Canvas>()!.ShownOverHold = true;
        var close = Ui.Button(overlayCanvas, "Close", "X", () => overlayClicks++, Ui.At(1f, 0f, -20, 20, 80, 80));
        close.RunsWhileGameHeld = true;
        Frame();

        t.Input.PointerDown(new Vector2(640, 360)); // a press on the game's button as the hold begins
        Frame();
        var hold = e.Hold.Begin();
        // The release falls inside the hold, so the press begun before it must not become a click.
        t.Input.PointerUp();
        Frame();
        t.Input.Hold(Skyramp.Platform.Input.Key.Tab);
        Frame();
        t.Input.Release(Skyramp.Platform.Input.Key.Tab);
        Assert.Same(close, e.UI.Focused); // the game's button, drawn above, is not reachable
        t.Input.PointerDown(new Vector2(640, 360));
        Frame();
        t.Input.PointerUp();
        Frame();
        Assert.Equal(0, gameClicks);
        // The Close button is 80 wide and ends 20 short of the right edge at 1280, so it spans
        // 1180 to 1260 and 20 to 100 down; this is its centre.
        t.Input.PointerDown(new Vector2(1220, 60));
        Frame();
        t.Input.PointerUp();
        Frame();
        Assert.Equal(1, overlayClicks);

        hold.Dispose();
        t.Input.PointerDown(new Vector2(640, 360));
        Frame();
        t.Input.PointerUp();
        Frame();
        Assert.Equal(1, gameClicks);
    }
}
