namespace Skyramp.Game.Ride;

/// <summary>
/// Counts flips from the body's roll angle (degrees about the depth axis, 0..360, growing as the nose goes up
/// and over the back). Passing an upside-down window arms a flip; reaching near-upright from there counts a
/// back flip (above 320) or a front flip (below 30). The path between two readings is walked in small steps,
/// so a fast spin that jumps over a 10-degree window in one step still arms and counts once. Only a turn made
/// in the air counts: while the bike touches anything the detector is disarmed, so a bike righted from its back
/// on a deck scores nothing.
/// </summary>
public sealed class FlipDetector
{
    const float MaxStep = 5f;
    float last = float.NaN;

    public bool Armed { get; private set; }

    /// <summary>Feeds the angle of this physics step; returns the flips completed since the last reading.</summary>
    public (int Back, int Front) Step(float z, bool airborne = true)
    {
        z = Wrap(z);
        if (!airborne)
        {
            Armed = false;
            last = z;
            return (0, 0);
        }
        if (float.IsNaN(last))
        {
            last = z;
            return Evaluate(z);
        }
        var delta = Wrap(z - last + 180f) - 180f; // shortest way round; a step never turns half a circle
        var n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(delta) / MaxStep));
        int back = 0, front = 0;
        for (int i = 1; i <= n; i++)
        {
            var (b, f) = Evaluate(Wrap(last + delta * i / n));
            back += b;
            front += f;
        }
        last = z;
        return (back, front);
    }

    /// <summary>Forgets the previous reading (a respawn teleports the bike).</summary>
    public void Reset() => last = float.NaN;

    (int, int) Evaluate(float z)
    {
        if (z is > 210 and < 220 or > 145 and < 155) Armed = true;
        if (z > 320 && Armed) { Armed = false; return (1, 0); }
        if (z < 30 && Armed) { Armed = false; return (0, 1); }
        return (0, 0);
    }

    static float Wrap(float d)
    {
        var r = d % 360f;
        return r < 0 ? r + 360f : r;
    }
}
