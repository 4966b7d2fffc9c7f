using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>
/// Raw input as sampled once at the start of a frame: what is held, where the pointer is, and every press
/// and release that happened since the last poll, so a tap shorter than a frame is not lost.
/// </summary>
public interface IInputDevice
{
    void Poll();
    bool IsKeyHeld(Key key);
    bool IsMouseHeld(MouseButton button);
    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool GamepadAvailable { get; }
    bool IsGamepadHeld(GamepadButton button);
    float GamepadAxisValue(GamepadAxis axis);
    /// <summary>Characters typed this frame, for text fields.</summary>
    IReadOnlyList<char> TypedCharacters { get; }
    /// <summary>
    /// Presses and releases since the previous poll, in the order they happened. A device without events
    /// leaves this empty and its presses are read from what it holds.
    /// </summary>
    IReadOnlyList<InputEvent> Events => [];
}

public enum InputControl { Key, Mouse, Gamepad }

/// <summary>One press or release of a key, mouse button or game-pad button.</summary>
public readonly record struct InputEvent(InputControl Control, int Code, bool Pressed)
{
    public static InputEvent Of(Key key, bool pressed) => new(InputControl.Key, (int)key, pressed);
    public static InputEvent Of(MouseButton button, bool pressed) => new(InputControl.Mouse, (int)button, pressed);
    public static InputEvent Of(GamepadButton button, bool pressed) => new(InputControl.Gamepad, (int)button, pressed);
}

/// <summary>No input at all: the headless default.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll() { }
    public bool IsKeyHeld(Key key) => false;
    public bool IsMouseHeld(MouseButton button) => false;
    public Vector2 MousePosition => new(-1, -1);
    public float MouseWheel => 0;
    public bool GamepadAvailable => false;
    public bool IsGamepadHeld(GamepadButton button) => false;
    public float GamepadAxisValue(GamepadAxis axis) => 0;
    public IReadOnlyList<char> TypedCharacters => [];
    public IReadOnlyList<InputEvent> Events => [];
}
