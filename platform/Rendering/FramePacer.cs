namespace Skyramp.Platform.Rendering;

/// <summary>
/// Keeps a window to its frame rate by sleeping, never spinning: a capped frame must not cost processor time
/// while it waits. Deadlines follow each other a period apart, so a wake-up a little late or early evens out
/// over the next frames; a frame later than a whole period starts a new schedule instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    double? deadline;

    /// <summary>Frames a second; 0 or less draws as fast as the machine goes.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Seconds to sleep at the end of a frame finished at <paramref name="now"/> (seconds on any steady clock).</summary>
    public double WaitAfterFrame(double now)
    {
        if (TargetFrameRate <= 0)
        {
            deadline = null;
            return 0;
        }
        var period = 1.0 / TargetFrameRate;
        var next = deadline + period ?? now;
        if (now - next > period) next = now;
        deadline = next;
        return Math.Max(0, next - now);
    }
}
