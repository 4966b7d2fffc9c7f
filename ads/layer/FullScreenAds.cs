using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Skyramp.Platform.Core;

namespace Skyramp.Ads.Layer;

/// <summary>What the full-screen requests are decided with, and the managers that show them.</summary>
public sealed record FullScreenParts(
    InterestitialsManager Inters,
    RVManager Rewarded,
    AdmobRVInter RewardedInter,
    OpenAdsManager OpenAds,
    ConnectionService Connection,
    FirebaseManager Reports,
    PlaceholderReader Reader,
    StartupService Startup,
    AdSwitches Switches,
    AdShowState Shared,
    BannerService Banners);

/// <summary>
/// The game's full-screen requests: each check that refuses ends the request at once; a request that reaches a
/// manager and is shown ends there, in a later frame. A rewarded request always ends: with its reward or its failure.
/// </summary>
public sealed partial class FullScreenAds(Behaviour host, FullScreenParts parts, AdLog logger)
{
    public const string NoVideoToast = "Rewarded Videos are Not Available. Check your internet connection.";
    public const string NoVideoToastOffline = "Rewarded Videos are Not Available. Check your Internet Connection.";

    // What the game last asked for, per format. The managers get each request handed to them and never read these.
    public Ravenquill.Placeholders InterPlacement { get; set; }
    public Ravenquill.Placeholders RewardedPlacement { get; set; }
    public Ravenquill.Placeholders RewardedInterPlacement { get; set; }
    public Ravenquill.Placeholders OpenAdPlacement { get; set; }
    public string InterSub { get; set; } = "Default";
    public string RewardedSub { get; set; } = "Default";
    public string RewardedInterSub { get; set; } = "Default";

    /// <summary>Asked before a full-screen ad the player did not ask for: true while a new player's first level is not behind them.</summary>
    public Func<bool>? FirstLevelAhead { get; set; }
    /// <summary>Whether a new player's first level goes without full-screen ads (the settings' switch).</summary>
    public bool SparesTheFirstLevel { get; init; } = true;

    bool NewPlayersFirstLevel() => SparesTheFirstLevel && FirstLevelAhead?.Invoke() == true;

    Engine Engine => host.Engine;
    void Log(string message) => logger.Write(message);

    public void Toast(string message) => Engine.UI.ShowToast(message, 2f);

    AdCallbacks Callbacks(Action? completed, Action? failed) => new(completed, failed, e => Engine.ReportError("Ad callback of the game", e));

    /// <summary>Answers whether a show call was made; the closed callback then runs once in a later frame, also when the ad fails to display.</summary>
    public bool ShowInterstitial(Ravenquill.Placeholders placement, string sub, Action? closed = null) =>
        ShowInterstitial(placement, sub, Callbacks(closed, closed));

    bool ShowInterstitial(Ravenquill.Placeholders placement, string sub, AdCallbacks request)
    {
        try
        {
            if (!parts.Connection.CheckForDialog())
            {
                Log("No Internet to Show Inter Ads");
                return false;
            }
            if (parts.Reports.isQualityPoor()) return false;
            if (NewPlayersFirstLevel())
            {
                Log("No Inter Ads before a new player's first level is behind them.");
                return false;
            }
            InterSub = sub;
            InterPlacement = placement;
            if (!parts.Startup.Initialised)
            {
                parts.Startup.QuitBeforeInit();
                return false;
            }
            return parts.Inters.ShowInterestitial(new AdRequest(placement, sub, request));
        }
        catch (Exception e)
        {
            Log("Exception While Showing Inter " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The completed callback runs once, in a later frame, when the video was watched to its end; otherwise the
    /// failed callback runs once: at once when no video could be shown (the player is told), later when it was
    /// skipped or failed to display.
    /// </summary>
    public void ShowRewarded(Ravenquill.Placeholders placement, string sub, Action? completed, Action? failed = null)
    {
        var request = Callbacks(completed, failed);
        try
        {
            RewardedSub = sub;
            RewardedPlacement = placement;
            Log("Trying to show ad for " + placement);
            if (Refused(request, NoVideoToastOffline)) return;
            if (parts.Switches.InterstitialInsteadOfRewarded)
            {
                Log("Showing Interestitials Instead of Rewarded Videos.");
                parts.Shared.OpenGate();
                // The interstitial stands in for the video: its close grants the reward, and no show is a failure.
                if (ShowInterstitial(placement, sub, request)) return;
            }
            else if (parts.Rewarded.showRewardedVideoAds(new AdRequest(placement, sub, request))) return;
            request.Fail();
            Toast(NoVideoToast);
        }
        catch (Exception e)
        {
            Log("Exception While Showing RVs " + e.Message);
            request.Fail();
        }
    }

    /// <summary>
    /// The checks every rewarded request passes first (the init call made, a capable device, a connection);
    /// a refused request fails at once, and offline the player is told with <paramref name="offlineToast"/>.
    /// </summary>
    bool Refused(AdCallbacks request, string offlineToast)
    {
        if (!parts.Startup.InitCallSent)
        {
            if (!parts.Startup.Initialised) parts.Startup.QuitBeforeInit();
            request.Fail();
            return true;
        }
        if (parts.Reports.isQualityPoor())
        {
            request.Fail();
            return true;
        }
        if (!parts.Connection.CheckForDialog())
        {
            Toast(offlineToast);
            request.Fail();
            return true;
        }
        return false;
    }

    /// <summary>The same contract for a rewarded interstitial; on AdMob its failure comes in a later frame.</summary>
    public void ShowRewardedInter(Ravenquill.Placeholders placement, string sub, Action? completed, Action? failed = null)
    {
        var request = Callbacks(completed, failed);
        try
        {
            RewardedInterSub = sub;
            RewardedInterPlacement = placement;
            if (Refused(request, NoVideoToast)) return;
            var entry = parts.Reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter;
            if (entry is not { Enabled: true })
            {
                Log("Rewarded Inters are Nor Admob or They are Not Enabled.");
                Toast(NoVideoToast);
                request.Fail();
                return;
            }
            if (entry.Network == AdType.AdmobNetwork)
            {
                EnableRewardedInter();
                if (!parts.RewardedInter.showAdmobRVInter(new AdRequest(placement, sub, request))) Toast(NoVideoToastOffline);
                return;
            }
            ShowRewarded(placement, sub, completed, failed);
        }
        catch (Exception e)
        {
            Log("Exception While Showing RV Inter " + e.Message);
            request.Fail();
        }
    }

    /// <summary>Switches on the rewarded-interstitial manager's object.</summary>
    public void EnableRewardedInter() => parts.RewardedInter.GameObject.SetActive(true);

    public bool InterstitialAvailable(Ravenquill.Placeholders placement, bool reload) => parts.Inters.isInterestitialReadyToShow(placement, reload);
    public bool RewardedAvailable(Ravenquill.Placeholders placement, bool reload) => parts.Rewarded.isRewardedVideoAdAvailable(placement, reload);
    public bool RewardedInterAvailable() => parts.RewardedInter.isRewardedIntertitialAvailable();
}
