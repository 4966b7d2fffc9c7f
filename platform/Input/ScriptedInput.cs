using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>
/// Input set by a test or by the autopilot: hold and release keys and buttons, move and press the pointer.
/// Changes are seen at the next frame's poll, like a real device, and every press and release between two
/// polls is reported as an event, so a press and release before the next frame is a tap inside one frame.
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
    readonly List<InputEvent> pending = [];
    readonly List<InputEvent> events = [];

    public Vector2 MousePosition { get; set; } = new(-1, -1);
    public float MouseWheel { get; set; }
    public bool GamepadAvailable { get; set; }
    public IReadOnlyList<char> TypedCharacters => typedThisFrame;
    public IReadOnlyList<InputEvent> Events => events;

    public void Hold(Key key) { if (keys.Add(key)) pending.Add(InputEvent.Of(key, true)); }
    public void Release(Key key) { if (keys.Remove(key)) pending.Add(InputEvent.Of(key, false)); }
    public void Hold(GamepadButton button) { GamepadAvailable = true; if (pad.Add(button)) pending.Add(InputEvent.Of(button, true)); }
    public void Release(GamepadButton button) { if (pad.Remove(button)) pending.Add(InputEvent.Of(button, false)); }
    public void Hold(MouseButton button) { if (mouse.Add(button)) pending.Add(InputEvent.Of(button, true)); }
    public void Release(MouseButton button) { if (mouse.Remove(button)) pending.Add(InputEvent.Of(button, false)); }
    public void SetAxis(GamepadAxis axis, float value) { GamepadAvailable = true; axes[axis] = Math.Clamp(value, -1f, 1f); }

    public void ReleaseAll()
    {
        foreach (var k in keys.ToArray()) Release(k);
        foreach (var m in mouse.ToArray()) Release(m);
        foreach (var b in pad.ToArray()) Release(b);
        axes.Clear();
    }

    /// <summary>Holds a key for exactly one frame.</summary>
    public void Tap(Key key) => tapQueue.Add(key);

    /// <summary>Presses and lets go of a key before the next frame: a tap shorter than a frame.</summary>
    public void PressAndRelease(Key key) { Hold(key); Release(key); }

    public void PressAndRelease(GamepadButton button) { Hold(button); Release(button); }

    /// <summary>Presses and lets go of the left button at a point before the next frame.</summary>
    public void Click(Vector2 position)
    {
        MousePosition = position;
        Hold(MouseButton.Left);
        Release(MouseButton.Left);
    }

    public void Type(string text) => typed.AddRange(text);

    public void PointerDown(Vector2 position) { MousePosition = position; Hold(MouseButton.Left); }
    public void PointerMove(Vector2 position) => MousePosition = position;
    public void PointerUp() => Release(MouseButton.Left);

    public void Poll()
    {
        foreach (var k in releaseAfterPoll) Release(k);
        releaseAfterPoll.Clear();
        foreach (var k in tapQueue) { Hold(k); releaseAfterPoll.Add(k); }
        tapQueue.Clear();
        events.Clear();
        events.AddRange(pending);
        pending.Clear();
        typedThisFrame.Clear();
        typedThisFrame.AddRange(typed);
        typed.Clear();
    }

    public bool IsKeyHeld(Key key) => keys.Contains(key);
    public bool IsMouseHeld(MouseButton button) => mouse.Contains(button);
    public bool IsGamepadHeld(GamepadButton button) => pad.Contains(button);
    public float GamepadAxisValue(GamepadAxis axis) => axes.GetValueOrDefault(axis);
}
