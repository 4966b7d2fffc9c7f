using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;

namespace Skyramp.Game.Ride;

/// <summary>
/// An input source that rides like a steady player: full gas, and leaning to keep the bike's pitch with the
/// ground below (in the air, with the ground it will land on). Levels may add hints for hard spots: zones
/// where it holds a throttle, brakes, leans, jumps or keeps below a speed. It presses only the keys a player
/// would; all game logic runs as usual, and the hints reach nothing but these keys.
/// </summary>
public sealed class Autopilot(Engine engine) : IInputDevice
{
    readonly HashSet<Key> held = [];
    LevelData.Hint? lastJumpHint;
    /// <summary>How far the pitch may stray before the autopilot leans: wide on the ground, where a lean lifts a wheel.</summary>
    public float AirDeadBandDegrees { get; set; } = 5f;
    public float GroundDeadBandDegrees { get; set; } = 14f;

    public Vector2 MousePosition => new(-1, -1);
    public float MouseWheel => 0;
    public bool GamepadAvailable => false;
    public IReadOnlyList<char> TypedCharacters => [];
    public bool IsKeyHeld(Key key) => held.Contains(key);
    public bool IsMouseHeld(MouseButton button) => false;
    public bool IsGamepadHeld(GamepadButton button) => false;
    public float GamepadAxisValue(GamepadAxis axis) => 0;

    public void Poll()
    {
        held.Clear();
        var level = GamePlayDesign.In(engine);
        var bike = level?.Player;
        // It rides; it does not press through the opening fly-over, which any key would skip.
        if (level == null || bike == null || bike.IsDestroyed || level.levelCompleted || level.levelFailed || level.isPlayingCutScene)
        {
            lastJumpHint = null;
            return;
        }
        var x = bike.body.Position.X;
        var hint = HintAt(level.Level?.Data.Autopilot, x);
        // Out of the zone it jumped in: a restart or a revive that passes it again jumps again.
        if (hint != lastJumpHint) lastJumpHint = null;

        var throttle = hint?.Throttle ?? 1f;
        var tooFast = hint is { Speed: > 0 } s && bike.body.Velocity.X > s.Speed;
        if (hint?.Brake == true || (tooFast && bike.onGround)) held.Add(Key.Down);
        else if (throttle > 0.5f && !tooFast) held.Add(Key.Up);

        if (hint is { Jump: true } && hint != lastJumpHint && bike.onGround)
        {
            held.Add(Key.Space);
            lastJumpHint = hint;
        }

        if (hint is { Lean: not 0 } forced)
        {
            held.Add(forced.Lean > 0 ? Key.Right : Key.Left);
            return;
        }
        // Lean by where the pitch is heading, not only where it is, or a fast spin overshoots the landing.
        var spin = bike.body.AngularVelocity.Z * Platform.Core.MathUtil.Rad2Deg;
        var error = Signed(bike.RollDegrees - TargetSlope(level, bike)) + spin * (bike.onGround ? 0.1f : 0.3f);
        var band = bike.onGround ? GroundDeadBandDegrees : AirDeadBandDegrees;
        var lean = error > band ? Key.Right      // nose too high: lean forward
            : error < -band ? Key.Left           // nose too low: lean back
            : Key.None;
        // On the ground it trims the pitch in short presses, as a steady rider does: a held lean would lift a wheel.
        groundLeanFrames = lean != Key.None && bike.onGround ? groundLeanFrames + 1 : 0;
        if (groundLeanFrames > GroundLeanPressFrames) groundLeanFrames = -GroundLeanGapFrames;
        if (lean != Key.None && groundLeanFrames >= 0) held.Add(lean);
    }

    /// <summary>Frames of one trimming press on the ground, and of the gap after it.</summary>
    const int GroundLeanPressFrames = 13, GroundLeanGapFrames = 2;
    int groundLeanFrames;

    /// <summary>The first hint whose zone holds <paramref name="x"/>.</summary>
    static LevelData.Hint? HintAt(List<LevelData.Hint>? hints, float x)
    {
        if (hints == null) return null;
        foreach (var h in hints)
            if (x >= h.From && x <= h.To) return h;
        return null;
    }

    /// <summary>The slope in degrees of the ground under and ahead of the bike.</summary>
    static float TargetSlope(GamePlayDesign level, Motorcycle_Controller bike)
    {
        var physics = level.Engine.Physics;
        var mask = ~(1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll);
        var p = bike.body.Position;
        var ahead = bike.inAir ? Math.Clamp(bike.body.Velocity.X * 0.3f, 0.5f, 4f) : 0.6f;
        if (!physics.Raycast(p + new Vector3(ahead, 0.5f, 0), -Vector3.UnitY, out var hit, 30f, mask)) return 0;
        var slope = MathF.Atan2(-hit.Normal.X, hit.Normal.Y) * Platform.Core.MathUtil.Rad2Deg;
        return Math.Clamp(slope, -40f, 40f);
    }

    static float Signed(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}
