/*
 * Feeds one ride a pointer move, a key, a mouse button and a pad button in turn, and checks that
 * the on-screen controls come and go with the kind of input used last. The order matters: each
 * step starts from the state the one before it left, so showing and hiding are both seen as
 * changes.
 */
using System.Numerics;
using Skyramp.Platform.Input;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>The on-screen pedals and lean buttons are for the pointer: keys and pads ride with a clear road.</summary>
[Collection("GlobalState")]
public class HudControlsTests
{
    [Fact]
    public void TheOnScreenControls_ShowWhileThePointerIsTheLastInput()
    {
        using var f = new RideFixture(level: 2);
        var controls = f.Level.Hud!.controls;
        Assert.False(controls.ActiveSelf); // nothing used yet
        // Two positions with frames between them give the game a movement to notice.
        f.Game.Input.MousePosition = new Vector2(600, 300);
        f.Game.Step(2);
        f.Game.Input.MousePosition = new Vector2(640, 320);
        f.Game.Step(2);
        Assert.True(controls.ActiveSelf, "the pointer moved, yet no controls");
        f.Game.Input.Hold(Key.Up);
        f.Game.Step(2);
        Assert.False(controls.ActiveSelf, "a key was pressed, yet the controls stay over the road");
        // Let go first, so that a held key cannot compete with the mouse button.
        f.Game.Input.Release(Key.Up);
        f.Game.Input.Hold(MouseButton.Left);
        f.Game.Step(2);
        Assert.True(controls.ActiveSelf);
        f.Game.Input.Release(MouseButton.Left);
        f.Game.Input.Hold(GamepadButton.West);
        f.Game.Step(2);
        Assert.False(controls.ActiveSelf, "a pad button was pressed, yet the controls stay");
    }
}
