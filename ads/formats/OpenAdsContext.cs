using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Formats;

/// <summary>
/// What the app-open manager is handed: it starts the networks, loads the other formats, shows the launch
/// banners and hands the splash to the menu, so it sees more of the layer than any other manager.
/// </summary>
public sealed class OpenAdsContext
{
    public required AdLog Logger { get; init; }
    public required AdClock Clock { get; init; }
    public required FirebaseManager Reports { get; init; }
    public required ReportBuffer Buffer { get; init; }
    public required AnalyticsSwitches AnalyticsSwitches { get; init; }
    public required PlaceholderReader Reader { get; init; }
    /// <summary>The settings in force.</summary>
    public required Func<AdSettings> Settings { get; init; }
    public required IMaxNetwork Max { get; init; }
    public required IAdmobNetwork Admob { get; init; }
    public required IAdmobNetwork AdmobLoads { get; init; }
    public required PlayerConsent Consent { get; init; }
    public required ConnectionService Connection { get; init; }
    public required RunRecord Run { get; init; }
    public required AdSwitches Switches { get; init; }
    public required StartupService Startup { get; init; }
    public required BannerService Banners { get; init; }
    public required FullScreenAds FullScreen { get; init; }
    public required InterestitialsManager Inters { get; init; }
    public required RVManager Rewarded { get; init; }
    public required AdmobRVInter RewardedInter { get; init; }

    public IRevenuePostbacks? Postbacks => Buffer.Postbacks;
}
