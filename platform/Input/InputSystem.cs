using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>
/// What the game reads: keys, named axes and buttons, the pointer as a single touch, tilt and the back button,
/// merged over every attached device and sampled once per frame. A press is seen by exactly one frame, the
/// frame of its event, even when the key was let go again before that frame began.
/// </summary>
public sealed class InputSystem
{
    const float DeadZone = 0.2f;
    readonly List<IInputDevice> devices = [];
    readonly HashSet<Key> held = [], heldBefore = [];
    readonly HashSet<GamepadButton> padHeld = [], padHeldBefore = [];
    readonly HashSet<MouseButton> mouseHeld = [], mouseHeldBefore = [];
    readonly HashSet<Key> keyDown = [], keyUp = [];
    readonly HashSet<GamepadButton> padDown = [], padUp = [];
    readonly HashSet<MouseButton> mouseDown = [], mouseUp = [];
    /// <summary>A click inside one frame began a touch last frame; it ends in this one.</summary>
    bool touchEndsNow, touchEndsNext;
    readonly Dictionary<string, (Key[] Keys, GamepadButton[] Pad)> buttons = new()
    {
        ["Submit"] = ([Key.Enter, Key.Space], [GamepadButton.South]),
        ["Cancel"] = ([Key.Escape, Key.Backspace], [GamepadButton.East, GamepadButton.Back]),
        ["Jump"] = ([Key.Space], [GamepadButton.South]),
        ["Pause"] = ([Key.Escape, Key.P], [GamepadButton.Start]),
        ["Restart"] = ([Key.R], [GamepadButton.North]),
    };
    readonly Dictionary<string, float> smoothed = [];
    Vector2 lastMouse;
    readonly List<char> typed = [];
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly MouseButton[] AllMouse = Enum.GetValues<MouseButton>();
    static readonly GamepadButton[] AllPad = Enum.GetValues<GamepadButton>();

    public InputSystem(params IInputDevice[] attached) => devices.AddRange(attached);

    public IReadOnlyList<IInputDevice> Devices => devices;
    public void Attach(IInputDevice device) { if (!devices.Contains(device)) devices.Add(device); }
    public void Detach(IInputDevice device) => devices.Remove(device);

    /// <summary>Pointer in window pixels.</summary>
    public Vector2 MousePosition { get; private set; } = new(-1, -1);
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool GamepadAvailable { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;
    /// <summary>
    /// The pointer was the last thing the player used: a mouse button or a move of the mouse came after the
    /// last key, pad button or stick. False until either is used.
    /// </summary>
    public bool PointerIsLastInput { get; private set; }

    /// <summary>Samples every device; the engine calls it once at the start of each frame.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        heldBefore.Clear(); heldBefore.UnionWith(held);
        padHeldBefore.Clear(); padHeldBefore.UnionWith(padHeld);
        mouseHeldBefore.Clear(); mouseHeldBefore.UnionWith(mouseHeld);
        held.Clear(); padHeld.Clear(); mouseHeld.Clear(); typed.Clear();
        keyDown.Clear(); keyUp.Clear(); padDown.Clear(); padUp.Clear(); mouseDown.Clear(); mouseUp.Clear();
        MouseWheel = 0;
        GamepadAvailable = false;
        var mouse = new Vector2(-1, -1);
        foreach (var d in devices)
        {
            d.Poll();
            foreach (var k in AllKeys) if (d.IsKeyHeld(k)) held.Add(k);
            foreach (var m in AllMouse) if (d.IsMouseHeld(m)) mouseHeld.Add(m);
            if (d.GamepadAvailable)
            {
                GamepadAvailable = true;
                foreach (var b in AllPad) if (d.IsGamepadHeld(b)) padHeld.Add(b);
            }
            if (d.MousePosition.X >= 0) mouse = d.MousePosition;
            MouseWheel += d.MouseWheel;
            typed.AddRange(d.TypedCharacters);
            foreach (var e in d.Events) Record(e, d.GamepadAvailable);
        }
        // Devices without events, and changes a device did not report, still count from what is held.
        foreach (var k in held) if (!heldBefore.Contains(k)) keyDown.Add(k);
        foreach (var k in heldBefore) if (!held.Contains(k)) keyUp.Add(k);
        foreach (var b in padHeld) if (!padHeldBefore.Contains(b)) padDown.Add(b);
        foreach (var b in padHeldBefore) if (!padHeld.Contains(b)) padUp.Add(b);
        foreach (var m in mouseHeld) if (!mouseHeldBefore.Contains(m)) mouseDown.Add(m);
        foreach (var m in mouseHeldBefore) if (!mouseHeld.Contains(m)) mouseUp.Add(m);
        touchEndsNow = touchEndsNext;
        touchEndsNext = mouseDown.Contains(MouseButton.Left) && !mouseHeld.Contains(MouseButton.Left);
        MouseDelta = mouse.X >= 0 && lastMouse.X >= 0 ? mouse - lastMouse : Vector2.Zero;
        lastMouse = mouse;
        MousePosition = mouse;
        // A twitch of a pixel or two as a hand rests on the desk does not take the screen back from the keys.
        if (keyDown.Count > 0 || padDown.Count > 0 || PadMoved()) PointerIsLastInput = false;
        if (mouseDown.Count > 0 || MouseDelta.LengthSquared() > 9f) PointerIsLastInput = true;
        foreach (var axis in new[] { "Horizontal", "Vertical" })
        {
            var raw = GetAxisRaw(axis);
            var current = smoothed.GetValueOrDefault(axis);
            // Keys ramp in and out over a third of a second instead of snapping; a reversal starts from zero.
            var rate = 3f * unscaledDelta;
            current = raw == 0f ? Toward(current, 0f, rate) : Toward(MathF.Sign(raw) != MathF.Sign(current) ? 0f : current, raw, rate);
            smoothed[axis] = current;
        }
    }

    void Record(InputEvent e, bool padAvailable)
    {
        switch (e.Control)
        {
            case InputControl.Key:
                (e.Pressed ? keyDown : keyUp).Add((Key)e.Code);
                break;
            case InputControl.Mouse:
                (e.Pressed ? mouseDown : mouseUp).Add((MouseButton)e.Code);
                break;
            case InputControl.Gamepad when padAvailable:
                (e.Pressed ? padDown : padUp).Add((GamepadButton)e.Code);
                break;
        }
    }

    // Triggers rest at -1 on some pads, so only a pull counts.
    bool PadMoved() => PadAxis(GamepadAxis.LeftX) != 0 || PadAxis(GamepadAxis.LeftY) != 0
        || PadAxis(GamepadAxis.LeftTrigger) > 0.3f || PadAxis(GamepadAxis.RightTrigger) > 0.3f;

    static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>Held now, or pressed during this frame: a tap inside one frame is down for that frame, as if held.</summary>
    public bool GetKey(Key key) => held.Contains(key) || keyDown.Contains(key);
    /// <summary>The key went down this frame (it may be up again already: a tap inside one frame).</summary>
    public bool GetKeyDown(Key key) => keyDown.Contains(key);
    public bool GetKeyUp(Key key) => keyUp.Contains(key);

    public bool GetGamepad(GamepadButton b) => padHeld.Contains(b) || padDown.Contains(b);
    public bool GetGamepadDown(GamepadButton b) => padDown.Contains(b);
    public bool GetGamepadUp(GamepadButton b) => padUp.Contains(b);

    public bool GetMouseButton(MouseButton b) => mouseHeld.Contains(b) || mouseDown.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => mouseDown.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => mouseUp.Contains(b);

    /// <summary>Maps a named button to keys and game-pad buttons (replacing an existing mapping).</summary>
    public void MapButton(string name, Key[] keys, GamepadButton[] pad) => buttons[name] = (keys, pad);

    public bool GetButton(string name) => buttons.TryGetValue(name, out var m) && (m.Keys.Any(GetKey) || m.Pad.Any(GetGamepad));

    /// <summary>One of the button's keys went down this frame while none of the others was already held.</summary>
    public bool GetButtonDown(string name) =>
        buttons.TryGetValue(name, out var m) && (m.Keys.Any(GetKeyDown) || m.Pad.Any(GetGamepadDown))
        && !m.Keys.Any(k => heldBefore.Contains(k) && !keyUp.Contains(k)) && !m.Pad.Any(b => padHeldBefore.Contains(b) && !padUp.Contains(b));

    /// <summary>The last held key of the button was let go this frame.</summary>
    public bool GetButtonUp(string name) =>
        buttons.TryGetValue(name, out var m) && !m.Keys.Any(held.Contains) && !m.Pad.Any(padHeld.Contains) && (m.Keys.Any(GetKeyUp) || m.Pad.Any(GetGamepadUp));

    /// <summary>"Horizontal" (A/D, arrows, left stick, d-pad) or "Vertical" (W/S, arrows, stick, d-pad), in -1..1.</summary>
    public float GetAxisRaw(string axis)
    {
        float keys, stick;
        switch (axis)
        {
            case "Horizontal":
                keys = (GetKey(Key.D) || GetKey(Key.Right) || GetGamepad(GamepadButton.DpadRight) ? 1 : 0)
                     - (GetKey(Key.A) || GetKey(Key.Left) || GetGamepad(GamepadButton.DpadLeft) ? 1 : 0);
                stick = PadAxis(GamepadAxis.LeftX);
                break;
            case "Vertical":
                keys = (GetKey(Key.W) || GetKey(Key.Up) || GetGamepad(GamepadButton.DpadUp) ? 1 : 0)
                     - (GetKey(Key.S) || GetKey(Key.Down) || GetGamepad(GamepadButton.DpadDown) ? 1 : 0);
                stick = -PadAxis(GamepadAxis.LeftY); // sticks report down as positive
                break;
            default:
                throw new ArgumentException($"Unknown axis '{axis}'.", nameof(axis));
        }
        return Math.Clamp(keys != 0 ? keys : stick, -1f, 1f);
    }

    public float GetAxis(string axis) => smoothed.TryGetValue(axis, out var v) ? v : GetAxisRaw(axis);

    /// <summary>A game-pad axis with its dead zone applied.</summary>
    public float PadAxis(GamepadAxis axis)
    {
        float v = 0;
        foreach (var d in devices) if (d.GamepadAvailable && MathF.Abs(d.GamepadAxisValue(axis)) > MathF.Abs(v)) v = d.GamepadAxisValue(axis);
        return MathF.Abs(v) < DeadZone ? 0f : v;
    }

    /// <summary>
    /// The pointer as a touch screen sees it: one touch while the left button is held, plus its release frame.
    /// A click inside one frame is a touch that begins in that frame and ends in the next.
    /// </summary>
    public int TouchCount =>
        GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) || touchEndsNow ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
            : GetMouseButtonUp(MouseButton.Left) || touchEndsNow ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    /// <summary>
    /// Device tilt as an accelerometer reading in g. On desktop the steering axis (keys or the left stick)
    /// stands in for tilting the phone left and right.
    /// </summary>
    public Vector3 Acceleration => new(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"), -1f);

    /// <summary>The phone's back button: Escape or the game-pad's back or east button, this frame.</summary>
    /// <summary>Any key, mouse button or pad button went down this frame.</summary>
    public bool AnyPressed => keyDown.Count > 0 || mouseDown.Count > 0 || padDown.Count > 0;

    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadDown(GamepadButton.Back) || GetGamepadDown(GamepadButton.East);
}
