using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Facade;

/// <summary>What the mediation debugger reads: a view over the whole layer, so it is handed the services themselves.</summary>
public sealed class DebuggerContext
{
    public required AdLog Logger { get; init; }
    public required AdClock Clock { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    /// <summary>The settings in force.</summary>
    public required Func<AdSettings> Settings { get; init; }
    public required IMaxNetwork Max { get; init; }
    public required IAdmobNetwork Admob { get; init; }
    public required IAdmobNetwork AdmobLoads { get; init; }
    public required StartupService Startup { get; init; }
    public required AnalyticsHub Analytics { get; init; }
    public required RunRecord Run { get; init; }
    public required AdShowState Shared { get; init; }
    public required BannerService Banners { get; init; }
    public required LoadRecord Loads { get; init; }
}
