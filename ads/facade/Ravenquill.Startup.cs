/*
 * Puts the start-up chain, the player's consent, the run record and the layer-wide switches on the
 * facade. Members read and write the object in `services` that owns the value, so two names for
 * one value, such as AdsSDKInitialized and isSDKInitialized, can't drift apart. The exceptions to
 * plain forwarding are setFirebaseRemoteFuntionsForGameLogic, which fills two hooks in one call,
 * and getAdmobAdsForGoogleAdsUsers, which joins a switch with the install's media source.
 */
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

// The start-up chain's and the switches' operations, forwarded unchanged.
public sealed partial class Ravenquill
{
    public const float MaxOpenAdWaitSeconds = AdSwitches.MaxOpenAdWaitSeconds;
    /// <summary>
    /// The ad-break loop clamps its wait to this range, so a number outside it is pulled to the
    /// nearer end.
    /// </summary>
    public const int MinAdBreakSeconds = AdSwitches.MinAdBreakSeconds, MaxAdBreakSeconds = AdSwitches.MaxAdBreakSeconds;

    public PlayerConsent PlayerConsent => services.Consent;
    public StartupService Startup => services.Startup;
    public RunRecord Run => services.Run;
    public AdSwitches Switches => services.Switches;

    public OpenAdsManager OpenAds => services.OpenAds;
    public bool isChildDirected { get => PlayerConsent.ChildDirected; set => PlayerConsent.ChildDirected = value; }
    public bool consentValue { get => PlayerConsent.Granted; set => PlayerConsent.Granted = value; }
    public void ChangeConsent(Action<bool>? answered = null) => PlayerConsent.Change(answered);

    public bool ConsentFailSafeApplied => Startup.ConsentFailSafeApplied;
    public bool StartFirebaseInitialization => Startup.StartFirebaseInitialization;
    public bool canCallStartUpScene => Startup.CanCallStartUpScene;
    public string currentActiveSceneName => Startup.CurrentActiveSceneName;
    public IReadOnlyList<(string Step, double Seconds)> StartupTimeline => Run.Timeline;
    /// <summary>
    /// Settable, and it matters beyond start-up: while it is false, a return to the foreground
    /// starts no app-open ad.
    /// </summary>
    public bool AdsSDKInitialized { get => Startup.Initialised; set => Startup.Initialised = value; }
    public bool SDKInitCallSent { get => Startup.InitCallSent; set => Startup.InitCallSent = value; }
    /// <summary>
    /// The same number as getSessionNumber; writing it changes the run record itself.
    /// </summary>
    public int SDKsessionNumber { get => Run.Session; set => Run.Session = value; }
    public int getSessionNumber() => Run.Session;
    public DateTime SDKStartTime { get => Startup.StartTime; set => Startup.StartTime = value; }

    public void StartFirebaseInitializations() => Startup.RequestFirebaseInitialization();
    public void InitializeFirebase(bool WasInternetOff) => Startup.InitializeFirebase(WasInternetOff);
    public void startFirebaseBackupCoroutine() => Startup.StartBackUpTimer();
    public void StartOpenAdLogic(string msg) => Startup.StartOpenAdLogic(msg);
    public void LoadSceneForMainMenu() => Startup.LoadSceneForMainMenu();
    public void setMainmenuScene(string place) => Startup.SetMainMenuScene(place);
    public void ATTStatusRecieved(int status) => Startup.ATTStatusRecieved(status);

    // The game's hooks
    public Action? SDKInitSuccessCallback { get => Startup.SDKInitSuccessCallback; set => Startup.SDKInitSuccessCallback = value; }
    /// <summary>
    /// Writes the same slot as the property above, so the last callback set wins and null clears
    /// it.
    /// </summary>
    public void setSDKInitCallback(Action callback) => Startup.SDKInitSuccessCallback = callback;
    public bool isSDKInitialized() => Startup.Initialised;
    public void setByteFuntionsForGameLogic(Action PullGameLogicRemoteFuntion) => Analytics.SetByteBrewRemoteHook(PullGameLogicRemoteFuntion);
    /// <summary>
    /// Both hooks are written on every call, and null clears one. To change a single hook, pass the
    /// other again: calling with (null, f) drops an earlier customRemoteValuesFuntion.
    /// </summary>
    public void setFirebaseRemoteFuntionsForGameLogic(Action<IDictionary<string, object>>? customRemoteValuesFuntion, Action? PullGameLogicRemoteFuntion)
    {
        Remote.CustomDefaults = customRemoteValuesFuntion;
        Remote.GameLogicValues = PullGameLogicRemoteFuntion;
    }

    /// <summary>The platform's quality control, started at the game's init call; the layer has none of its own.</summary>
    public IQualityControl? QualityControl { get => Startup.QualityControl; set => Startup.QualityControl = value; }

    // The layer-wide switches
    public bool EnableQualityControl { get => Switches.QualityControl; set => Switches.QualityControl = value; }
    public float maxWaitToShowOpenAd { get => Switches.MaxWaitToShowOpenAd; set => Switches.MaxWaitToShowOpenAd = value; }
    public bool ShowAdmobOnMaxFailOver { get => Switches.AdmobOnMaxFailOver; set => Switches.AdmobOnMaxFailOver = value; }
    public bool ResetAdTimerOnRV { get => Switches.ResetAdTimerOnRewarded; set => Switches.ResetAdTimerOnRewarded = value; }
    public bool LogBannerDataToMMP { get => Switches.LogBannerDataToAttribution; set => Switches.LogBannerDataToAttribution = value; }
    public bool ShowInterInsteadOfRV { get => Switches.InterstitialInsteadOfRewarded; set => Switches.InterstitialInsteadOfRewarded = value; }
    /// <summary>
    /// setAdBreakCallBack reads this once, when it starts the timer. Switching it off later doesn't
    /// end a running break; stopAdBreakLogic does.
    /// </summary>
    public bool EnableAdBreak { get => Switches.AdBreak; set => Switches.AdBreak = value; }
    /// <summary>
    /// In seconds, with no range check at this point. The loop reads it afresh before each wait, so
    /// a change made during a wait counts from the next one.
    /// </summary>
    public int AdBreakTimer { get => Switches.AdBreakSeconds; set => Switches.AdBreakSeconds = value; }
    public bool AdmobAdsForGoogleAdsUsers { get => Switches.AdmobForGoogleInstalls; set => Switches.AdmobForGoogleInstalls = value; }
    /// <summary>
    /// Needs both: with the switch on but an install from another source the answer is false, as it
    /// is for a Google install with the switch off. Worked out on each call, so it follows later
    /// changes to either.
    /// </summary>
    public bool getAdmobAdsForGoogleAdsUsers() => isMediaSourceGoogle && AdmobAdsForGoogleAdsUsers;
    public bool EnableQualityAdjuster { get => Switches.QualityAdjuster; set => Switches.QualityAdjuster = value; }
    public bool KeepCheckingQuality { get => Switches.KeepCheckingQuality; set => Switches.KeepCheckingQuality = value; }
    public bool ChangeResolution { get => Switches.ChangeResolution; set => Switches.ChangeResolution = value; }
    public bool AreExpandableBanner { get => Switches.ExpandableBanners; set => Switches.ExpandableBanners = value; }
}
