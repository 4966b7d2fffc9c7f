using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Formats;

/// <summary>What a full-screen manager is handed: the log, the reports, the document and the settings in force, the networks, and the layer's switches it reads.</summary>
public sealed class ManagerContext
{
    public required AdLog Logger { get; init; }
    public required FirebaseManager Reports { get; init; }
    /// <summary>Holds the attribution service's revenue postbacks.</summary>
    public required ReportBuffer Buffer { get; init; }
    public required PlaceholderReader Reader { get; init; }
    /// <summary>The settings in force: a document in test mode switches them to the sample ad units.</summary>
    public required Func<AdSettings> Settings { get; init; }
    public required IMaxNetwork Max { get; init; }
    /// <summary>The AdMob network as the managers load from it, every answer on the record.</summary>
    public required IAdmobNetwork AdmobLoads { get; init; }
    public required RunRecord Run { get; init; }
    public required AdSwitches Switches { get; init; }
    public required AnalyticsSwitches AnalyticsSwitches { get; init; }
    public required StartupService Startup { get; init; }

    public IRevenuePostbacks? Postbacks => Buffer.Postbacks;
}
