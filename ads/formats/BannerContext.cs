using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;

namespace Skyramp.Ads.Formats;

/// <summary>What a banner manager is handed: the banner service's shared state, the record, the reports and revenue, and the switches it reads.</summary>
public sealed class BannerContext
{
    public required AdLog Logger { get; init; }
    public required BannerService Banners { get; init; }
    public required LoadRecord Loads { get; init; }
    public required FirebaseManager Reports { get; init; }
    public required Ravenquill_AppsFlyer Attribution { get; init; }
    public required LifetimeValue Value { get; init; }
    public required ReportBuffer Buffer { get; init; }
    public required PlaceholderReader Reader { get; init; }
    /// <summary>The settings in force.</summary>
    public required Func<AdSettings> Settings { get; init; }
    public required AdShowState Shared { get; init; }
    public required AdSwitches Switches { get; init; }
    public required StartupService Startup { get; init; }

    public IRevenuePostbacks? Postbacks => Buffer.Postbacks;
}
