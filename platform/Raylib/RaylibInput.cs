using System.Numerics;
using Raylib_cs;
using Skyramp.Platform.Input;
using PadAxis = Raylib_cs.GamepadAxis;
using PadButton = Raylib_cs.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and the first game-pad of the window. Key presses come from raylib's queue of pressed
/// keys, so a tap that starts and ends between two frames still counts; mouse clicks come from the X
/// server's raw input where there is one (<see cref="X11Clicks"/>), else from the button states at each
/// poll. Game-pads are polled by the window library itself, so their states are all there is. F11 and
/// Alt+Enter go to <c>toggleFullscreen</c> instead of the game.
/// </summary>
public sealed class RaylibInput(Action? toggleFullscreen = null) : IInputDevice, IDisposable
{
    static readonly Dictionary<Key, KeyboardKey> KeyMap = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.ToDictionary(p => p.Value, p => p.Key);
    static readonly Input.MouseButton[] Buttons = Enum.GetValues<Input.MouseButton>();
    static readonly Dictionary<Input.GamepadButton, PadButton> PadMap = new()
    {
        [Input.GamepadButton.South] = PadButton.RightFaceDown,
        [Input.GamepadButton.East] = PadButton.RightFaceRight,
        [Input.GamepadButton.West] = PadButton.RightFaceLeft,
        [Input.GamepadButton.North] = PadButton.RightFaceUp,
        [Input.GamepadButton.DpadUp] = PadButton.LeftFaceUp,
        [Input.GamepadButton.DpadDown] = PadButton.LeftFaceDown,
        [Input.GamepadButton.DpadLeft] = PadButton.LeftFaceLeft,
        [Input.GamepadButton.DpadRight] = PadButton.LeftFaceRight,
        [Input.GamepadButton.LeftShoulder] = PadButton.LeftTrigger1,
        [Input.GamepadButton.RightShoulder] = PadButton.RightTrigger1,
        [Input.GamepadButton.LeftTrigger] = PadButton.LeftTrigger2,
        [Input.GamepadButton.RightTrigger] = PadButton.RightTrigger2,
        [Input.GamepadButton.Back] = PadButton.MiddleLeft,
        [Input.GamepadButton.Start] = PadButton.MiddleRight,
    };

    readonly List<char> typed = [];
    readonly List<InputEvent> events = [];
    readonly List<Key> queued = [];
    HashSet<Key> keysBefore = [], keysNow = [];
    HashSet<Input.MouseButton> mouseBefore = [], mouseNow = [];
    readonly FullscreenShortcut fullscreen = new();
    readonly X11Clicks? clicks = X11Clicks.TryOpen();
    readonly List<(int Button, bool Pressed)> rawClicks = [];
    readonly HashSet<Input.MouseButton> disagreed = [];

    static Dictionary<Key, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        map[Key.Space] = KeyboardKey.Space; map[Key.Enter] = KeyboardKey.Enter; map[Key.Escape] = KeyboardKey.Escape;
        map[Key.Backspace] = KeyboardKey.Backspace; map[Key.Tab] = KeyboardKey.Tab;
        map[Key.Left] = KeyboardKey.Left; map[Key.Right] = KeyboardKey.Right; map[Key.Up] = KeyboardKey.Up; map[Key.Down] = KeyboardKey.Down;
        map[Key.LeftShift] = KeyboardKey.LeftShift; map[Key.RightShift] = KeyboardKey.RightShift;
        map[Key.LeftControl] = KeyboardKey.LeftControl; map[Key.RightControl] = KeyboardKey.RightControl;
        map[Key.LeftAlt] = KeyboardKey.LeftAlt; map[Key.RightAlt] = KeyboardKey.RightAlt;
        map[Key.PageUp] = KeyboardKey.PageUp; map[Key.PageDown] = KeyboardKey.PageDown; map[Key.Home] = KeyboardKey.Home; map[Key.End] = KeyboardKey.End;
        return map;
    }

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public bool GamepadAvailable { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;
    public IReadOnlyList<InputEvent> Events => events;

    public void Poll()
    {
        events.Clear();
        queued.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (FromRaylib.TryGetValue((KeyboardKey)k, out var key)) queued.Add(key);
        (keysBefore, keysNow) = (keysNow, keysBefore);
        keysNow.Clear();
        foreach (var (key, code) in KeyMap) if (RL.IsKeyDown(code)) keysNow.Add(key);
        PollEvents.Build(queued, keysBefore, keysNow, InputEvent.Of, events);

        (mouseBefore, mouseNow) = (mouseNow, mouseBefore);
        mouseNow.Clear();
        if (clicks == null)
        {
            // Without raw input a click that starts and ends between two polls is not seen; a hand's click
            // lasts several frames at 60 a second.
            foreach (var b in Buttons) if (RL.IsMouseButtonDown(ToRaylib(b))) mouseNow.Add(b);
            PollEvents.Build([], mouseBefore, mouseNow, InputEvent.Of, events);
        }
        else PollClicks();

        // Alt+Enter typed quickly may press and let go of both between two polls.
        static bool IsAlt(Key k) => k is Key.LeftAlt or Key.RightAlt;
        var alt = keysNow.Any(IsAlt) || keysBefore.Any(IsAlt) || queued.Any(IsAlt);
        if (fullscreen.Filter(events, alt)) toggleFullscreen?.Invoke();

        MousePosition = RL.IsWindowFocused() || RL.IsCursorOnScreen() ? RL.GetMousePosition() : new Vector2(-1, -1);
        MouseWheel = RL.GetMouseWheelMove();
        GamepadAvailable = RL.IsGamepadAvailable(0);
        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) typed.Add((char)c);
    }

    void PollClicks()
    {
        mouseNow.UnionWith(mouseBefore);
        rawClicks.Clear();
        clicks!.Read(rawClicks);
        // Raw input is the whole server's: a press is ours when it lands on our window while it has the keyboard.
        var ours = RL.IsWindowFocused() && RL.IsCursorOnScreen();
        foreach (var (code, pressed) in rawClicks)
        {
            var b = code switch { 1 => Input.MouseButton.Left, 3 => Input.MouseButton.Right, _ => Input.MouseButton.Middle };
            if (pressed ? ours && mouseNow.Add(b) : mouseNow.Remove(b)) events.Add(InputEvent.Of(b, pressed));
        }
        // The two sources may be a poll apart; after two polls of disagreement (a press that focused the
        // window, a release the server never sent us) the window's own state wins.
        foreach (var b in Buttons)
        {
            var down = RL.IsMouseButtonDown(ToRaylib(b));
            if (down == mouseNow.Contains(b)) { disagreed.Remove(b); continue; }
            if (disagreed.Add(b)) continue;
            disagreed.Remove(b);
            if (down) mouseNow.Add(b); else mouseNow.Remove(b);
            events.Add(InputEvent.Of(b, down));
        }
    }

    public void Dispose() => clicks?.Dispose();

    public bool IsKeyHeld(Key key) => keysNow.Contains(key) && !fullscreen.Hides(key);

    public bool IsMouseHeld(Input.MouseButton button) => mouseNow.Contains(button);

    static Raylib_cs.MouseButton ToRaylib(Input.MouseButton button) => button switch
    {
        Input.MouseButton.Right => Raylib_cs.MouseButton.Right,
        Input.MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };

    public bool IsGamepadHeld(Input.GamepadButton button) =>
        GamepadAvailable && PadMap.TryGetValue(button, out var b) && RL.IsGamepadButtonDown(0, b);

    public float GamepadAxisValue(Input.GamepadAxis axis) => !GamepadAvailable ? 0 : RL.GetGamepadAxisMovement(0, axis switch
    {
        Input.GamepadAxis.LeftX => PadAxis.LeftX,
        Input.GamepadAxis.LeftY => PadAxis.LeftY,
        Input.GamepadAxis.RightX => PadAxis.RightX,
        Input.GamepadAxis.RightY => PadAxis.RightY,
        Input.GamepadAxis.LeftTrigger => PadAxis.LeftTrigger,
        _ => PadAxis.RightTrigger,
    });
}
