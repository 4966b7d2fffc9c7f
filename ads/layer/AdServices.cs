using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Core;

namespace Skyramp.Ads.Layer;

/// <summary>The ad layer's services and the managers on its kept object, as the composition made them.</summary>
public sealed class AdServices
{
    /// <summary>The object kept across scenes that carries the managers; it wakes with the splash.</summary>
    public required GameObject Object { get; init; }
    public required AdLayerHost Host { get; init; }

    public required AdLog Logger { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    public required AdClock Clock { get; init; }
    public required SettingsInForce Settings { get; init; }
    public required AdSwitches Switches { get; init; }
    public required AnalyticsSwitches AnalyticsSwitches { get; init; }
    public required AdShowState Shared { get; init; }

    public required RemoteValues Remote { get; init; }
    public required RunRecord Run { get; init; }
    public required AnalyticsHub Analytics { get; init; }
    public required LoadRecord Loads { get; init; }
    public required ConnectionService Connection { get; init; }
    public required PlayerConsent Consent { get; init; }
    public required ReviewService Review { get; init; }
    public required UpdateService Updates { get; init; }
    public required ReminderService Reminders { get; init; }
    public required PlaceholderReader Reader { get; init; }
    public required StartupService Startup { get; init; }
    public required BannerService Banners { get; init; }
    public required FullScreenAds FullScreen { get; init; }

    public required IMaxNetwork MaxNetwork { get; init; }
    public required IAdmobNetwork AdmobNetwork { get; init; }
    /// <summary>The AdMob network as the full-screen managers load from it: each answer is recorded on its way back.</summary>
    public required IAdmobNetwork AdmobLoads { get; init; }
    /// <summary>The simulated networks' screen, when either network is simulated.</summary>
    public AdSimulator? Simulator { get; init; }

    public required InterestitialsManager Inters { get; init; }
    public required RVManager Rewarded { get; init; }
    public required AdmobRVInter RewardedInter { get; init; }
    public required OpenAdsManager OpenAds { get; init; }
}
