/*
 * Feeds scripted key, gamepad and pointer input to a real engine and checks what the game and the
 * UI see of it frame by frame. Fixture ties together a manual clock, the scripted device and a
 * canvas; a test queues input, calls Frame and reads the InputSystem or counts clicks. The last
 * two tests leave the engine out: one calls PollEvents.Build, which turns queued presses and held
 * keys into ordered events, the other FullscreenShortcut, which takes its own keys out of such a
 * list.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Input;

/// <summary>Presses and releases that start and end between two frames are still seen, once.</summary>
public class InputEventTests
{
    sealed class Fixture : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly ScriptedInput Device = new();
        public readonly Engine Engine;
        public readonly GameObject Canvas;
        public InputSystem Input => Engine.Input;

        public Fixture()
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, Renderer = new NullRenderer(1280, 720), InputDevices = [Device], RethrowErrors = true });
            Canvas = Ui.Canvas(Engine, "Canvas");
        }

        public void Frame(int n = 1)
        {
            // The clock moves before the tick, so each frame sees 1/60 s of new time.
            for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void ATapInsideOneFrameIsSeenByThatFrameOnly_ByEveryReader()
    {
        using var f = new Fixture();
        f.Frame();
        f.Device.PressAndRelease(Key.Enter);
        f.Device.PressAndRelease(GamepadButton.Start);
        // The click is read back below both as a mouse button and as a touch.
        f.Device.Click(new Vector2(100, 100));
        f.Frame();
        var i = f.Input;
        Assert.True(i.GetKeyDown(Key.Enter) && i.GetKeyUp(Key.Enter) && i.GetKey(Key.Enter)); // down for its frame
        // Enter also drives the named button Submit, and the gamepad's Start drives Pause, so both
        // layers have to see the tap.
        Assert.True(i.GetButtonDown("Submit") && i.GetButtonUp("Submit"));
        Assert.True(i.GetGamepadDown(GamepadButton.Start) && i.GetButtonDown("Pause"));
        Assert.True(i.GetMouseButtonDown(MouseButton.Left) && i.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Began, i.GetTouch(0).Phase);

        f.Frame();
        Assert.False(i.GetKey(Key.Enter) || i.GetKeyDown(Key.Enter) || i.GetKeyUp(Key.Enter) || i.GetButtonDown("Submit") || i.GetButtonUp("Submit"));
        Assert.False(i.GetGamepad(GamepadButton.Start) || i.GetGamepadDown(GamepadButton.Start) || i.GetMouseButton(MouseButton.Left) || i.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, i.GetTouch(0).Phase); // a touch has one phase a frame: it ends in the next
        f.Frame();
        Assert.Equal(0, i.TouchCount);
    }

    [Fact]
    public void AKeyLetGoAndPressedAgainInsideOneFrameIsAFreshPress()
    {
        using var f = new Fixture();
        f.Device.Hold(Key.Space);
        // The first frame carries the press; by the second the key is merely held, so Jump is no
        // longer reported as down.
        f.Frame(2);
        Assert.False(f.Input.GetButtonDown("Jump"));
        f.Device.Release(Key.Space);
        // Held before and held after: comparing the two states alone would show no change, so the
        // events in between have to count.
        f.Device.Hold(Key.Space);
        f.Frame();
        Assert.True(f.Input.GetKey(Key.Space) && f.Input.GetKeyDown(Key.Space) && f.Input.GetKeyUp(Key.Space));
        Assert.True(f.Input.GetButtonDown("Jump"));
        // The raw key reports both edges, but a named button reports up only if it is no longer
        // held when the frame is taken.
        Assert.False(f.Input.GetButtonUp("Jump")); // still held
    }

    [Fact]
    public void FiveOneFrameEntersOnAFocusedButtonAreFiveClicks_AndAOneFrameClickIsOne_AndAQuickArrowMovesFocus()
    {
        using var f = new Fixture();
        int clicks = 0;
        var button = Ui.Button(f.Canvas, "play", "PLAY", () => clicks++, Ui.Centered(0, 0, 200, 80));
        f.Frame();
        f.Engine.UI.Focus(button);
        for (int n = 0; n < 5; n++)
        {
            f.Device.PressAndRelease(Key.Enter);
            // Three frames for each press, so that a press wrongly seen again in a later frame
            // would push the count above five.
            f.Frame(3);
        }
        Assert.Equal(5, clicks);

        // The centre of the 1280 by 720 screen, where the button sits.
        f.Device.Click(new Vector2(640, 360));
        f.Frame(3);
        Assert.Equal(6, clicks);

        var below = Ui.Button(f.Canvas, "below", "STORE", () => { }, Ui.Centered(0, 150, 200, 80));
        f.Frame();
        f.Engine.UI.Focus(button);
        f.Device.PressAndRelease(Key.Down);
        f.Frame(3);
        Assert.Same(below, f.Engine.UI.Focused);
    }

    /// <summary>
    /// The queue holds presses only, so releases are worked out from the held sets. With A queued,
    /// held before and held now, a release must have come first, which gives -A +A. With B then A
    /// queued and only A held now, B gets its release right after its press: +B -B +A.
    /// </summary>
    public static TheoryData<Key[], Key[], Key[], string> PollCases => new()
    {
        // queued presses, held at the last poll, held now -> events (+ press, - release)
        { [Key.A], [], [], "+A -A" },                 // tapped between polls
        { [Key.A], [], [Key.A], "+A" },               // pressed and still held
        { [Key.A, Key.A], [], [], "+A -A +A -A" },    // two taps in one frame
        { [Key.A], [Key.A], [Key.A], "-A +A" },       // let go and pressed again
        { [], [Key.A], [], "-A" },                    // let go
        { [], [], [Key.B], "+B" },                    // held, but the queue missed it
        { [Key.B, Key.A], [], [Key.A], "+B -B +A" },  // order of the queue kept
    };

    [Theory, MemberData(nameof(PollCases))]
    public void EventsAreRebuiltFromTheQueueAndTheHeldState(Key[] queued, Key[] before, Key[] now, string expected)
    {
        var events = new List<InputEvent>();
        PollEvents.Build(queued, new HashSet<Key>(before), new HashSet<Key>(now), InputEvent.Of, events);
        Assert.Equal(expected, string.Join(' ', events.Select(e => (e.Pressed ? "+" : "-") + (Key)e.Code)));
    }

    [Fact]
    public void AltEnterAndF11AskForFullScreen_AndTheirEnterNeverReachesTheGame()
    {
        // The same instance is used throughout, because it remembers between calls that an Enter
        // was taken.
        var shortcut = new FullscreenShortcut();
        var events = new List<InputEvent> { InputEvent.Of(Key.Enter, true) };
        Assert.True(shortcut.Filter(events, altHeld: true));
        Assert.Empty(events);
        Assert.True(shortcut.Hides(Key.Enter)); // still down: not held for the game
        events.Add(InputEvent.Of(Key.Enter, false));
        // The release is removed too, or the game would see an Enter go up that never went down.
        // The result is false because a release asks for nothing.
        Assert.False(shortcut.Filter(events, altHeld: true));
        Assert.Empty(events);
        Assert.False(shortcut.Hides(Key.Enter));

        // Both F11 events are taken out; the Enter has to stay, since Alt is not held this time.
        events.AddRange([InputEvent.Of(Key.F11, true), InputEvent.Of(Key.F11, false), InputEvent.Of(Key.Enter, true)]);
        Assert.True(shortcut.Filter(events, altHeld: false));
        Assert.Equal([InputEvent.Of(Key.Enter, true)], events); // a plain Enter is the game's
    }
}
