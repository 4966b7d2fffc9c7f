using System.Diagnostics;

namespace Skyramp.Platform.Core;

/// <summary>
/// The one source of time for a running game. The window host reads a real clock; headless runs and
/// tests advance a manual one, so a minute of play can run in milliseconds and repeat exactly.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes backwards.</summary>
    double Now { get; }
}

/// <summary>Wall time from a stopwatch.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>Time that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
