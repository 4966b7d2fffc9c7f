using Skyramp.Ads.Formats;

namespace Skyramp.Ads.Facade;

// The game's full-screen requests: each check that refuses ends the request at once; a request that reaches a
// manager and is shown ends there, in a later frame. A rewarded request always ends: with its reward or its failure.
public sealed partial class Ravenquill
{
    AdCallbacks Callbacks(Action? completed, Action? failed) => new(completed, failed, e => Engine.ReportError("Ad callback of the game", e));

    /// <summary>Answers whether a show call was made; the closed callback then runs once in a later frame, also when the ad fails to display.</summary>
    public bool ShowInterestitial(Placeholders placeHolderName, string subPlaceholder, Action? interAdClosed = null) =>
        ShowInterestitial(placeHolderName, subPlaceholder, Callbacks(interAdClosed, interAdClosed));

    bool ShowInterestitial(Placeholders placeHolderName, string subPlaceholder, AdCallbacks request)
    {
        try
        {
            if (!checkForNoInternetDialog())
            {
                log("No Internet to Show Inter Ads");
                return false;
            }
            if (Firebase.isQualityPoor()) return false;
            Inter_subPlaceholder = subPlaceholder;
            Placeholder_Inter = placeHolderName;
            if (!AdsSDKInitialized)
            {
                QuitBeforeInit();
                return false;
            }
            return Inters.ShowInterestitial(new AdRequest(placeHolderName, subPlaceholder, request));
        }
        catch (Exception e)
        {
            log("Exception While Showing Inter " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The completed callback runs once, in a later frame, when the video was watched to its end; otherwise the
    /// failed callback runs once: at once when no video could be shown (the player is told), later when it was
    /// skipped or failed to display.
    /// </summary>
    public void showRewardedVideoAds(Placeholders placeHolderName, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null)
    {
        var request = Callbacks(rewardedAdCompleted, rewardedFailedCallback);
        try
        {
            RV_subPlaceholder = subPlaceholder;
            Placeholder_RV = placeHolderName;
            log("Trying to show ad for " + placeHolderName);
            if (Refused(request, NoVideoToastOffline)) return;
            if (ShowInterInsteadOfRV)
            {
                log("Showing Interestitials Instead of Rewarded Videos.");
                Shared.OpenGate();
                // The interstitial stands in for the video: its close grants the reward, and no show is a failure.
                if (ShowInterestitial(placeHolderName, subPlaceholder, request)) return;
            }
            else if (RV.showRewardedVideoAds(new AdRequest(placeHolderName, subPlaceholder, request))) return;
            request.Fail();
            ShowAndroidToastMessage(NoVideoToast);
        }
        catch (Exception e)
        {
            log("Exception While Showing RVs " + e.Message);
            request.Fail();
        }
    }

    /// <summary>
    /// The checks every rewarded request passes first (the init call made, a capable device, a connection);
    /// a refused request fails at once, and offline the player is told with <paramref name="offlineToast"/>.
    /// </summary>
    bool Refused(AdCallbacks request, string offlineToast)
    {
        if (!SDKInitCallSent)
        {
            if (!AdsSDKInitialized) QuitBeforeInit();
            request.Fail();
            return true;
        }
        if (Firebase.isQualityPoor())
        {
            request.Fail();
            return true;
        }
        if (!checkForNoInternetDialog())
        {
            ShowAndroidToastMessage(offlineToast);
            request.Fail();
            return true;
        }
        return false;
    }

    /// <summary>The same contract for a rewarded interstitial; on AdMob its failure comes in a later frame.</summary>
    public void showRVInter(Placeholders placeHolderName, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null)
    {
        var request = Callbacks(rewardedAdCompleted, rewardedFailedCallback);
        try
        {
            RVInter_subPlaceholder = subPlaceholder;
            Placeholder_RVInter = placeHolderName;
            if (Refused(request, NoVideoToast)) return;
            var entry = Reader.getPlceHolderObj(Config.PlaceholderReader.RVInterPlaceholder)?.RVInter;
            if (entry is not { Enabled: true })
            {
                log("Rewarded Inters are Nor Admob or They are Not Enabled.");
                ShowAndroidToastMessage(NoVideoToast);
                request.Fail();
                return;
            }
            if (entry.Network == Config.AdType.AdmobNetwork)
            {
                enabelRVInterAds();
                if (!RVInter.showAdmobRVInter(new AdRequest(placeHolderName, subPlaceholder, request))) ShowAndroidToastMessage(NoVideoToastOffline);
                return;
            }
            showRewardedVideoAds(placeHolderName, subPlaceholder, rewardedAdCompleted, rewardedFailedCallback);
        }
        catch (Exception e)
        {
            log("Exception While Showing RV Inter " + e.Message);
            request.Fail();
        }
    }

    /// <summary>Switches on the rewarded-interstitial manager's object.</summary>
    public void enabelRVInterAds() => RVInter.GameObject.SetActive(true);

    public bool isInterestitialAvailable(Placeholders placeholder, bool reload) => Inters.isInterestitialReadyToShow(placeholder, reload);

    public bool isRewardedVideoAvailable(Placeholders placeholder, bool reload) => RV.isRewardedVideoAdAvailable(placeholder, reload);

    public bool isRewardedInterestitialAvailble() => RVInter.isRewardedIntertitialAvailable();
}
