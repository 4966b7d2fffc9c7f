namespace Skyramp.Game.Ride;

/// <summary>
/// How the chase camera eases its heading and height: a fraction damping·Δt of the way each frame,
/// clamped to 0..1 so a long frame lands on the wanted value and never swings past it. A heading always
/// turns the shorter way round.
/// </summary>
public static class ChaseEasing
{
    /// <summary>The heading in degrees, 0..360, a frame nearer <paramref name="wanted"/> along the shorter arc.</summary>
    public static float Heading(float current, float wanted, float damping, float dt)
    {
        var diff = Wrap(wanted - current); // -180..180: the shorter way
        var eased = current + diff * Fraction(damping, dt);
        return Normalize(eased);
    }

    public static float Height(float current, float wanted, float damping, float dt) =>
        current + (wanted - current) * Fraction(damping, dt);

    public static float Fraction(float damping, float dt) => Math.Clamp(damping * dt, 0f, 1f);

    static float Wrap(float degrees)
    {
        var d = Normalize(degrees);
        return d > 180 ? d - 360 : d;
    }

    static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360 : d;
    }
}
