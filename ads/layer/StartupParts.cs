using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;

namespace Skyramp.Ads.Layer;

/// <summary>What the start-up chain works on: the services whose switches it puts in force, and the app-open manager it releases.</summary>
public sealed record StartupParts(
    PlayerConsent Consent,
    RemoteValues Remote,
    AnalyticsHub Analytics,
    ConnectionService Connection,
    ReviewService Review,
    UpdateService Updates,
    AdShowState Shared,
    AdSwitches Switches,
    PlaceholderReader Reader,
    OpenAdsManager OpenAds,
    RunRecord Run);
