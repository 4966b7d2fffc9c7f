/*
 * Forwards interstitial, rewarded, rewarded-interstitial, open-ad and ad-break calls to
 * FullScreenAds, and load answers to LoadRecord. Placements and sub-placements are stored in the
 * full-screen service, not here. AdMob full-screen loads go through AdmobLoads so that their
 * answers reach the record, while AdMob banner answers are reported by a separate call. The paused
 * state of open ads is the exception: it is read from the facade's own pauseOpenAds.
 */
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Facade;

// The full-screen service's operations and state, forwarded unchanged.
public sealed partial class Ravenquill
{
    /// <summary>
    /// Constants copied from the service at compile time, so callers can compare toast texts
    /// without holding a FullScreenAds.
    /// </summary>
    public const string NoVideoToast = FullScreenAds.NoVideoToast;
    public const string NoVideoToastOffline = FullScreenAds.NoVideoToastOffline;

    public FullScreenAds FullScreen => services.FullScreen;
    public LoadRecord Loads => services.Loads;

    /// <summary>Asked before a full-screen ad the player did not ask for: true while a new player's first level is not behind them.</summary>
    public Func<bool>? FirstLevelAhead { get => FullScreen.FirstLevelAhead; set => FullScreen.FirstLevelAhead = value; }

    /// <summary>
    /// The bool comes back at once from the service, whereas interAdClosed is an optional callback;
    /// a caller that passes none has only the return value to go by.
    /// </summary>
    public bool ShowInterestitial(Placeholders placeHolderName, string subPlaceholder, Action? interAdClosed = null) => FullScreen.ShowInterstitial(placeHolderName, subPlaceholder, interAdClosed);
    /// <summary>
    /// Returns nothing, so the outcome can reach the caller only through the callbacks. Both may be
    /// null, and the failure callback may be left out.
    /// </summary>
    public void showRewardedVideoAds(Placeholders placeHolderName, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null) =>
        FullScreen.ShowRewarded(placeHolderName, subPlaceholder, rewardedAdCompleted, rewardedFailedCallback);
    public void showRVInter(Placeholders placeHolderName, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null) =>
        FullScreen.ShowRewardedInter(placeHolderName, subPlaceholder, rewardedAdCompleted, rewardedFailedCallback);
    public void enabelRVInterAds() => FullScreen.EnableRewardedInter();
    /// <summary>
    /// The reload flag travels with the question, so this is not promised to be a pure query;
    /// isRewardedInterestitialAvailble has no such flag.
    /// </summary>
    public bool isInterestitialAvailable(Placeholders placeholder, bool reload) => FullScreen.InterstitialAvailable(placeholder, reload);
    public bool isRewardedVideoAvailable(Placeholders placeholder, bool reload) => FullScreen.RewardedAvailable(placeholder, reload);
    public bool isRewardedInterestitialAvailble() => FullScreen.RewardedInterAvailable();
    /// <summary>
    /// Passes the text to the service's Toast; nothing at this level depends on Android.
    /// </summary>
    public void ShowAndroidToastMessage(string message) => FullScreen.Toast(message);

    /// <summary>
    /// Each format has its own placement and sub-placement, except that open ads have no
    /// sub-placement property here.
    /// </summary>
    public Placeholders Placeholder_Inter { get => FullScreen.InterPlacement; set => FullScreen.InterPlacement = value; }
    public Placeholders Placeholder_RV { get => FullScreen.RewardedPlacement; set => FullScreen.RewardedPlacement = value; }
    public Placeholders Placeholder_RVInter { get => FullScreen.RewardedInterPlacement; set => FullScreen.RewardedInterPlacement = value; }
    public Placeholders Placeholder_OpenAd { get => FullScreen.OpenAdPlacement; set => FullScreen.OpenAdPlacement = value; }
    public string Inter_subPlaceholder { get => FullScreen.InterSub; set => FullScreen.InterSub = value; }
    public string RV_subPlaceholder { get => FullScreen.RewardedSub; set => FullScreen.RewardedSub = value; }
    public string RVInter_subPlaceholder { get => FullScreen.RewardedInterSub; set => FullScreen.RewardedInterSub = value; }

    // Returns to the game and the ad break
    public bool OpenAdBG { get => FullScreen.OpenAdBackdrop; set => FullScreen.OpenAdBackdrop = value; }
    public void ApplicationFocusChanged(bool focus) => FullScreen.FocusChanged(focus);
    /// <summary>
    /// Same value as isOpenAdsPaused under a second name; both must keep reading pauseOpenAds, or
    /// callers of the two would disagree.
    /// </summary>
    public bool getIfOpenAdsArePaused() => pauseOpenAds;
    public bool isOpenAdsPaused() => pauseOpenAds;
    public bool getShowMultipleOpenAds() => FullScreen.ShowMultipleOpenAds();
    /// <summary>
    /// Hands over both the callback and whether it runs only once; stopAdBreakLogic is the matching
    /// call to end the break logic.
    /// </summary>
    public void setAdBreakCallBack(Action YourAdBreakFuntion, bool runOnlyOnce) => FullScreen.SetAdBreak(YourAdBreakFuntion, runOnlyOnce);
    public void stopAdBreakLogic() => FullScreen.StopAdBreak();
    public bool AdBreakRunning => FullScreen.AdBreakRunning;

    // The load record
    /// <summary>The AdMob network as the full-screen managers load from it: each answer is recorded on its way back.</summary>
    public IAdmobNetwork AdmobLoads => services.AdmobLoads;
    /// <summary>
    /// Banner answers need this call because IAdmobNetwork's load methods cover only full-screen
    /// formats. A null error stands for a successful load, which the debugger prints as "loaded".
    /// </summary>
    internal void ReportAdmobBannerLoad(Format format, string unit, AdmobError? error) => Loads.AdmobBannerLoad(format, unit, error);
    /// <summary>
    /// Keyed by ad unit id. A unit with no answer yet has no entry, so look it up with TryGetValue;
    /// the debugger shows a miss as "not loaded yet".
    /// </summary>
    public IReadOnlyDictionary<string, LoadRecord.UnitState> UnitStates => Loads.Units;
}
