using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>
/// Input set by a test or by the autopilot: hold and release keys and buttons, move and press the pointer.
/// Changes are seen at the next frame's poll, like a real device.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly HashSet<Key> keys = [];
    readonly HashSet<MouseButton> mouse = [];
    readonly HashSet<GamepadButton> pad = [];
    readonly Dictionary<GamepadAxis, float> axes = [];
    readonly List<char> typed = [];
    readonly List<char> typedThisFrame = [];
    readonly List<Key> tapQueue = [];
    readonly List<Key> releaseAfterPoll = [];

    public Vector2 MousePosition { get; set; } = new(-1, -1);
    public float MouseWheel { get; set; }
    public bool GamepadAvailable { get; set; }
    public IReadOnlyList<char> TypedCharacters => typedThisFrame;

    public void Hold(Key key) => keys.Add(key);
    public void Release(Key key) => keys.Remove(key);
    public void Hold(GamepadButton button) { GamepadAvailable = true; pad.Add(button); }
    public void Release(GamepadButton button) => pad.Remove(button);
    public void SetAxis(GamepadAxis axis, float value) { GamepadAvailable = true; axes[axis] = Math.Clamp(value, -1f, 1f); }
    public void ReleaseAll() { keys.Clear(); mouse.Clear(); pad.Clear(); axes.Clear(); }

    /// <summary>Holds a key for exactly one frame.</summary>
    public void Tap(Key key) => tapQueue.Add(key);

    public void Type(string text) => typed.AddRange(text);

    public void PointerDown(Vector2 position) { MousePosition = position; mouse.Add(MouseButton.Left); }
    public void PointerMove(Vector2 position) => MousePosition = position;
    public void PointerUp() => mouse.Remove(MouseButton.Left);

    public void Poll()
    {
        foreach (var k in releaseAfterPoll) keys.Remove(k);
        releaseAfterPoll.Clear();
        foreach (var k in tapQueue) { keys.Add(k); releaseAfterPoll.Add(k); }
        tapQueue.Clear();
        typedThisFrame.Clear();
        typedThisFrame.AddRange(typed);
        typed.Clear();
    }

    public bool IsKeyHeld(Key key) => keys.Contains(key);
    public bool IsMouseHeld(MouseButton button) => mouse.Contains(button);
    public bool IsGamepadHeld(GamepadButton button) => pad.Contains(button);
    public float GamepadAxisValue(GamepadAxis axis) => axes.GetValueOrDefault(axis);
}
