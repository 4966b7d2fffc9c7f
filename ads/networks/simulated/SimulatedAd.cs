namespace Skyramp.Ads.Networks.Simulated;

/// <summary>One simulated ad between its load and its end: when it loaded, what it pays, whether it is spent.</summary>
internal sealed class SimulatedAd(string unit, double loadedAt, double revenueUsd)
{
    public string Unit { get; } = unit;
    public double LoadedAt { get; } = loadedAt;
    public double RevenueUsd { get; } = revenueUsd;
    public bool Spent { get; set; }

    public bool Expired(double now, SimulatedNetworkSettings s) => s.ExpireSeconds > 0 && now - LoadedAt > s.ExpireSeconds;
}
