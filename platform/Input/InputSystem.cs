using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>
/// What the game reads: keys, named axes and buttons, the pointer as a single touch, tilt and the back button,
/// merged over every attached device and sampled once per frame so a key press is seen by exactly one frame.
/// </summary>
public sealed class InputSystem
{
    const float DeadZone = 0.2f;
    readonly List<IInputDevice> devices = [];
    readonly HashSet<Key> held = [], heldBefore = [];
    readonly HashSet<GamepadButton> padHeld = [], padHeldBefore = [];
    readonly HashSet<MouseButton> mouseHeld = [], mouseHeldBefore = [];
    readonly Dictionary<string, (Key[] Keys, GamepadButton[] Pad)> buttons = new()
    {
        ["Submit"] = ([Key.Enter, Key.Space], [GamepadButton.South]),
        ["Cancel"] = ([Key.Escape, Key.Backspace], [GamepadButton.East, GamepadButton.Back]),
        ["Jump"] = ([Key.Space], [GamepadButton.South]),
        ["Pause"] = ([Key.Escape, Key.P], [GamepadButton.Start]),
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

    /// <summary>Samples every device; the engine calls it once at the start of each frame.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        heldBefore.Clear(); heldBefore.UnionWith(held);
        padHeldBefore.Clear(); padHeldBefore.UnionWith(padHeld);
        mouseHeldBefore.Clear(); mouseHeldBefore.UnionWith(mouseHeld);
        held.Clear(); padHeld.Clear(); mouseHeld.Clear(); typed.Clear();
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
        }
        MouseDelta = mouse.X >= 0 && lastMouse.X >= 0 ? mouse - lastMouse : Vector2.Zero;
        lastMouse = mouse;
        MousePosition = mouse;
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

    static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => held.Contains(key) && !heldBefore.Contains(key);
    public bool GetKeyUp(Key key) => !held.Contains(key) && heldBefore.Contains(key);

    public bool GetGamepad(GamepadButton b) => padHeld.Contains(b);
    public bool GetGamepadDown(GamepadButton b) => padHeld.Contains(b) && !padHeldBefore.Contains(b);
    public bool GetGamepadUp(GamepadButton b) => !padHeld.Contains(b) && padHeldBefore.Contains(b);

    public bool GetMouseButton(MouseButton b) => mouseHeld.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => mouseHeld.Contains(b) && !mouseHeldBefore.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => !mouseHeld.Contains(b) && mouseHeldBefore.Contains(b);

    /// <summary>Maps a named button to keys and game-pad buttons (replacing an existing mapping).</summary>
    public void MapButton(string name, Key[] keys, GamepadButton[] pad) => buttons[name] = (keys, pad);

    public bool GetButton(string name) => buttons.TryGetValue(name, out var m) && (m.Keys.Any(GetKey) || m.Pad.Any(GetGamepad));

    public bool GetButtonDown(string name) =>
        buttons.TryGetValue(name, out var m) && GetButton(name) && !(m.Keys.Any(heldBefore.Contains) || m.Pad.Any(padHeldBefore.Contains));

    public bool GetButtonUp(string name) =>
        buttons.TryGetValue(name, out var m) && !GetButton(name) && (m.Keys.Any(heldBefore.Contains) || m.Pad.Any(padHeldBefore.Contains));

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

    /// <summary>The pointer as a touch screen sees it: one touch while the left button is held, plus its release frame.</summary>
    public int TouchCount => GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
            : GetMouseButtonUp(MouseButton.Left) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    /// <summary>
    /// Device tilt as an accelerometer reading in g. On desktop the steering axis (keys or the left stick)
    /// stands in for tilting the phone left and right.
    /// </summary>
    public Vector3 Acceleration => new(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"), -1f);

    /// <summary>The phone's back button: Escape or the game-pad's back or east button, this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadDown(GamepadButton.Back) || GetGamepadDown(GamepadButton.East);
}
