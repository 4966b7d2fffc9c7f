using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu;

/// <summary>
/// The rider figure on a garage stand, with two moves: "Selected" (a little turn toward the viewer) and
/// "Charge" (the rider revs and pulls a wheelie before riding off to play). A cross-fade blends into a move.
/// </summary>
public sealed class GarageRider : Behaviour
{
    public const string Selected = "Selected", Charge = "Charge";
    public string State { get; private set; } = "";
    float stateTime, fade = 1, fadeTime;
    Quaternion from = Quaternion.Identity;

    public void CrossFade(string state, float seconds)
    {
        from = Transform.LocalRotation;
        State = state;
        stateTime = 0;
        fade = Math.Max(0.01f, seconds);
        fadeTime = 0;
    }

    protected override void Update()
    {
        if (State.Length == 0) return;
        stateTime += Time.DeltaTime;
        fadeTime += Time.DeltaTime;
        var target = State switch
        {
            // Charge: rear wheel down, nose up, with a shiver of the engine.
            Charge => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.Deg2Rad * (Math.Min(stateTime, 0.8f) / 0.8f * 18 + MathF.Sin(stateTime * 40) * 0.8f)),
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.Deg2Rad * 25 * MathF.Sin(Math.Min(stateTime, 1f) * MathF.PI)),
        };
        Transform.LocalRotation = Quaternion.Slerp(from, target, Math.Clamp(fadeTime / fade, 0, 1));
    }
}
