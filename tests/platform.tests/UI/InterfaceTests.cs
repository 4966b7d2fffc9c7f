/*
 * Checks the interface layer, input and sound through an Engine that runs on a hand-moved clock
 * with scripted input and no window. A test changes the pointer, keys or stick on ScriptedInput,
 * then calls Frame, which advances the clock and ticks the engine, and afterwards reads the UI
 * objects, Engine.Input or the click counter. Changes take effect in a tick, so the order of input
 * calls and frames is part of what is tested. Ui.Centered counts from the middle of the 1280 x 720
 * screen with y downwards: (0, 100) is screen point (640, 460).
 */
using System.Numerics;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;
using Skyramp.Tests.Core;

namespace Skyramp.Tests.UI;

public class InterfaceTests
{
    sealed class Fixture : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly ScriptedInput Input = new();
        /// <summary>
        /// Kept in a field of its own type so that a test can change Width and Height between
        /// frames, as resizing a window would.
        /// </summary>
        public readonly NullRenderer Screen = new(1280, 720);
        public readonly Engine Engine;
        public readonly GameObject Canvas;
        public int Clicks;

        public Fixture()
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, Renderer = Screen, InputDevices = [Input], RethrowErrors = true });
            Canvas = Ui.Canvas(Engine, "Canvas");
        }

        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
        }

        /// <summary>
        /// Press and release fall in separate frames, so the engine sees the pointer go down over a
        /// control before it sees it come up.
        /// </summary>
        public void ClickAt(Vector2 screen)
        {
            Input.PointerDown(screen);
            Frame();
            Input.PointerUp();
            Frame();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void TheCanvasScalesWithTheWindow_AndAnchorsHoldTheirCorner()
    {
        using var f = new Fixture();
        // Anchored to the far corner: x is 1280 - 10 - 100 = 1170 and y is 720 - 10 - 50 = 660.
        var corner = Ui.Panel(f.Canvas, "corner", Color.White, Ui.At(1f, 1f, -10, -10, 100, 50)).GetComponent<UIRect>()!;
        f.Frame();
        Assert.Equal(new RectF(1170, 660, 100, 50), corner.Rect);
        f.Screen.Width = 2560; f.Screen.Height = 1440; // twice the reference: everything doubles
        f.Frame();
        Assert.Equal(2f, f.Canvas.GetComponent<Canvas>()!.Scale, 3);
        // Rect is in canvas units, not pixels: 2560 / 2 is still 1280 wide, so the numbers stay as
        // they were.
        Assert.Equal(new RectF(1170, 660, 100, 50), corner.Rect);
        f.Screen.Width = 1920; f.Screen.Height = 720; // wider: the corner still sits in the corner
        f.Frame();
        var c = f.Canvas.GetComponent<Canvas>()!;
        // 110 is the panel's width plus its margin. The scale is read back from the canvas, so the
        // check does not depend on how a changed aspect ratio is scaled.
        Assert.Equal(1920 / c.Scale - 110, corner.Rect.X, 2);
    }

    [Fact]
    public void APanelDrawnOverAButtonCatchesTheClick_AndKeyboardFocusSkipsTheCoveredButton()
    {
        using var f = new Fixture();
        // One button adds 1 and the other 10, so the total tells which of them fired.
        var under = Ui.Button(f.Canvas, "under", "A", () => f.Clicks++, Ui.Centered(0, 0, 200, 80));
        var free = Ui.Button(f.Canvas, "free", "B", () => f.Clicks += 10, Ui.Centered(0, 200, 200, 80));
        // Added last and 300 high, the dialog reaches 150 below the centre: it covers "under" but
        // ends short of "free", which starts at 160.
        var dialog = Ui.Panel(f.Canvas, "dialog", Ui.PanelColor, Ui.Centered(0, 0, 400, 300));
        f.Frame(2);
        f.ClickAt(new Vector2(640, 360));
        Assert.Equal(0, f.Clicks);
        f.Input.Tap(Key.Down);
        f.Frame(2);
        Assert.Same(free, f.Engine.UI.Focused);
        f.Input.Tap(Key.Enter);
        f.Frame(2);
        Assert.Equal(10, f.Clicks);

        // With the dialog gone the same click reaches "under", 10 + 1 = 11; once that is not
        // interactable the total stays at 11.
        dialog.SetActive(false);
        f.Frame();
        f.ClickAt(new Vector2(640, 360));
        Assert.Equal(11, f.Clicks);
        under.Interactable = false;
        f.ClickAt(new Vector2(640, 360));
        Assert.Equal(11, f.Clicks);
    }

    [Fact]
    public void APressThatLeavesTheButtonBeforeReleaseIsNoClick_AndSlidersFollowDragAndKeys()
    {
        using var f = new Fixture();
        Ui.Button(f.Canvas, "b", "B", () => f.Clicks++, Ui.Centered(0, -200, 200, 80));
        f.Frame();
        // (640, 160) is the middle of the button. The release happens at (10, 10), outside it, so
        // the press must be dropped.
        f.Input.PointerDown(new Vector2(640, 160));
        f.Frame();
        f.Input.PointerMove(new Vector2(10, 10));
        f.Frame();
        f.Input.PointerUp();
        f.Frame();
        Assert.Equal(0, f.Clicks);

        var slider = Ui.Slider(f.Canvas, "s", Ui.Centered(0, 100, 400, 40));
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        f.Frame();
        // The slider is 400 wide around x 640, so it runs from 440 to 840; x 740 is 300 / 400 =
        // 0.75 along.
        f.Input.PointerDown(new Vector2(440, 460)); // left end
        f.Frame();
        f.Input.PointerMove(new Vector2(740, 460)); // three quarters along
        f.Frame();
        f.Input.PointerUp();
        f.Frame();
        Assert.Equal(0.75f, slider.Value, 2);
        // Focus is set by hand so that the arrow key goes to the slider; one press adds 0.1.
        f.Engine.UI.Focus(slider);
        f.Input.Tap(Key.Right);
        f.Frame(2);
        Assert.Equal(0.85f, slider.Value, 2);
        // The silent setter must not raise OnValueChanged, so the last recorded change is still
        // the one from the key.
        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(0.85f, changes[^1], 2);
    }

    [Fact]
    public void KeysAreSeenByExactlyOneFrame_AndAxesCombineKeysAndStick()
    {
        using var f = new Fixture();
        var input = f.Engine.Input;
        // A tap is down for one frame and reported as up in the next, even though the test never
        // releases the key itself.
        f.Input.Tap(Key.Space);
        f.Frame();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetButtonDown("Jump"));
        f.Frame();
        Assert.False(input.GetKey(Key.Space) || input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyUp(Key.Space));

        f.Input.Hold(Key.Right);
        f.Frame();
        // The raw axis jumps to 1 at once, while the smoothed one has barely started after a
        // single frame.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.InRange(input.GetAxis("Horizontal"), 0.01f, 0.2f); // ramps in
        f.Input.Release(Key.Right);
        f.Input.SetAxis(GamepadAxis.LeftX, -0.1f); // inside the dead zone
        f.Frame();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        f.Input.SetAxis(GamepadAxis.LeftX, -0.8f);
        f.Input.Hold(GamepadButton.East);
        f.Frame();
        // Beyond the dead zone the stick's value comes through unscaled, and Acceleration.X
        // follows it too.
        Assert.Equal(-0.8f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.BackPressed);
        Assert.Equal(-0.8f, input.Acceleration.X);
    }

    [Fact]
    public void ThePointerIsOneTouch_WithItsPhases()
    {
        using var f = new Fixture();
        var input = f.Engine.Input;
        f.Frame();
        Assert.Equal(0, input.TouchCount);
        f.Input.PointerDown(new Vector2(100, 100));
        f.Frame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        f.Input.PointerMove(new Vector2(120, 100));
        f.Frame();
        // The delta is the movement since the previous frame: 120 - 100 = 20.
        Assert.Equal(new Vector2(20, 0), input.GetTouch(0).DeltaPosition);
        f.Input.PointerUp();
        f.Frame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // The ended touch is reported for one frame and is gone in the next.
        f.Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void WithoutASoundDeviceSoundsStillStartAndEndOnTime()
    {
        using var t = new TestEngine();
        // The clip must end somewhere between the 20th and the 40th frame, though no device is
        // there to play it.
        var source = t.Engine.CreateObject("speaker").AddComponent(new AudioSource { Clip = AudioClip.Tone("beep", 440, 0.5f) });
        Assert.False(t.Engine.Audio.IsReady);
        source.Play();
        t.Frames(20);
        Assert.True(source.IsPlaying);
        t.Frames(20);
        Assert.False(source.IsPlaying);
        source.Loop = true;
        source.Play();
        t.Frames(120);
        Assert.True(source.IsPlaying);
        // Deactivating the object stops even a looping source at once, with no frame in between.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }
}
