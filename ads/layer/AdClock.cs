namespace Skyramp.Ads.Layer;

/// <summary>The layer's clock: UTC, advanced by the engine's real time, so a test's manual clock drives it too.</summary>
public sealed class AdClock
{
    readonly Func<double> realSeconds;
    double start;
    readonly DateTime startUtc = DateTime.UtcNow;

    public AdClock(Func<double> realSeconds)
    {
        this.realSeconds = realSeconds;
        start = realSeconds();
    }

    /// <summary>Counts from now: the layer starts when its object wakes, which may be later than it was made.</summary>
    public void Restart() => start = realSeconds();

    /// <summary>Seconds of real time since the layer started: a headless run's manual clock runs far ahead of the wall clock.</summary>
    public double Seconds => Math.Max(0, realSeconds() - start);

    public DateTime UtcNow => startUtc + TimeSpan.FromSeconds(Seconds);
}
