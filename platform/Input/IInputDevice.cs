using System.Numerics;

namespace Skyramp.Platform.Input;

/// <summary>Raw input as sampled once at the start of a frame: what is held, where the pointer is.</summary>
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
}
