using System.Globalization;
using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Scenes;

namespace Skyramp.Ads.Facade;

// The splash's start-up, in order: the session is counted, consent is asked (5 s at most), remote configuration
// is fetched and applied (5 s back-up), then the app-open logic starts the networks and hands over to the menu.
// Every step runs once per run; answers from other threads come back through the main-thread queue.
public sealed partial class Ravenquill
{
    const float ConsentFailSafeSeconds = 5f, FirebaseBackUpSeconds = 5f;

    /// <summary>The consent service; handed in by tests, otherwise the stored answer or the dialog in the window.</summary>
    public IConsentService? Consent { get; init; }
    public PlayerConsent PlayerConsent { get; private set; } = null!;

    public OpenAdsManager OpenAds { get; private set; } = null!;
    public bool isChildDirected { get => PlayerConsent.ChildDirected; set => PlayerConsent.ChildDirected = value; }
    public bool ConsentFailSafeApplied { get; private set; }
    /// <summary>Request for the frame step: start the remote-configuration chain.</summary>
    public bool StartFirebaseInitialization { get; private set; }
    /// <summary>Cleared when the app-open logic is released, which happens once per run.</summary>
    public bool canCallStartUpScene { get; private set; } = true;
    public string currentActiveSceneName { get; private set; } = "";

    enum Chain { NotStarted, Fetching, Applied }
    Chain chain;
    bool consentSettled, fetchWasInternetOff;
    Routine? consentFailSafe, firebaseBackUp;

    /// <summary>Each start-up step with its moment, in seconds of real time from the facade's start.</summary>
    public IReadOnlyList<(string Step, double Seconds)> StartupTimeline => timeline;
    readonly List<(string, double)> timeline = [];

    void Mark(string step) => timeline.Add((step, Clock.Seconds));

    void MakeStartupParts()
    {
        OpenAds = GameObject.AddComponent(new OpenAdsManager { Ads = this, Shared = Shared });
    }

    protected override void Start()
    {
        if (In(Engine) != this) return;
        currentActiveSceneName = Scenes.ActiveScene?.Name ?? "";
        Scenes.SceneLoaded += OnSceneLoaded;
        if (currentActiveSceneName == SplashSceneName) LoadSceneForMainMenu();
        SDKStartTime = UtcNow;
        Reader.getfromFile();
        ResetRunState();
        Reminders.Start();
        StartCoroutine(SdkStartRoutine());
    }

    void OnSceneLoaded(Scene scene) => currentActiveSceneName = scene.Name;

    /// <summary>Until the remote document is applied these values hold, whatever the local document says.</summary>
    void ResetRunState()
    {
        AdShowingAtTheMoment = false;
        EnableQualityControl = true;
        lastAdShownTime = UtcNow;
        adTimerInter = 1;
        enableFirebaseLogs = true;
        BigbannerBeingShown = bannerBeingShown = false;
        isTestModeEnabled = false;
        UserReviewLevelNo = 3;
        maxWaitToShowOpenAd = 10;
        EnableForceUpdate = true;
    }

    System.Collections.IEnumerator SdkStartRoutine()
    {
        yield return new WaitForEndOfFrame();
        CountSession();
        Mark("session " + SDKsessionNumber.ToString(CultureInfo.InvariantCulture) + " counted");
        Analytics.Start();
        if (!checkForInternetOnly())
        {
            consentSettled = true; // no consent is asked offline
            StartFirebaseInitialization = true;
            yield break;
        }
        consentFailSafe = StartCoroutine(ConsentFailSafe());
        try { PlayerConsent.Request(OnConsentFormShowing, OnConsentAnswered); }
        catch (Exception e) { OnConsentAnswered(new ConsentAnswer(ConsentStatus.Unknown, true, e.Message)); }
    }

    System.Collections.IEnumerator ConsentFailSafe()
    {
        yield return new WaitForSeconds(ConsentFailSafeSeconds);
        if (consentSettled) yield break;
        consentSettled = true;
        ConsentFailSafeApplied = true;
        StartFirebaseInitialization = true;
        Mark("consent fail-safe");
        log("Consent Fail Safe Applied.");
    }

    /// <summary>The consent service did answer: the player is looking at the form, and the start waits for them.</summary>
    void OnConsentFormShowing()
    {
        if (consentSettled) return;
        StopCoroutine(consentFailSafe);
        Mark("consent form shown");
    }

    /// <summary>
    /// The first of the answer and the fail-safe decides, once. A refusal does not stop the start: the game goes
    /// on with consent denied, so the menu always comes.
    /// </summary>
    void OnConsentAnswered(ConsentAnswer answer)
    {
        if (consentSettled)
        {
            log("Consent answer came after the start went on; it is stored for the next run.");
            return;
        }
        consentSettled = true;
        StopCoroutine(consentFailSafe);
        if (answer.Error != null) log((answer.FormError ? "Consent form error " : "Error in OnConsentInfoUpdated ") + answer.Error);
        else
        {
            log("LoadAndShowConsentFormIfRequired");
            PlayerConsent.Take(answer);
        }
        Mark(consentValue ? "consent granted" : "consent denied");
        StartFirebaseInitialization = true;
    }

    /// <summary>Asks the player again (from the settings); <paramref name="answered"/> gets the consent in force on the main thread.</summary>
    public void ChangeConsent(Action<bool>? answered = null) => PlayerConsent.Change(answered);

    /// <summary>Sets the request; the frame step acts on it once, however often it was set.</summary>
    public void StartFirebaseInitializations() => StartFirebaseInitialization = true;

    /// <summary>
    /// The remote-configuration chain. It runs once: a second call while it runs does nothing, and a call after
    /// it completed (the no-internet dialog's retry) only starts the networks if they never started.
    /// </summary>
    public void InitializeFirebase(bool WasInternetOff)
    {
        log("Call Sent to Initialize Firebase Method");
        if (chain == Chain.Fetching) return;
        if (chain == Chain.Applied)
        {
            if (WasInternetOff && !OpenAds.NetworksStarted) OpenAds.InitSDKManually = true;
            return;
        }
        if (!checkForInternetOnly())
        {
            StartOpenAdLogic("Call from Default");
            return;
        }
        if (canCallStartUpScene) startFirebaseBackupCoroutine();
        log(consentValue ? "Firebase Set with Permissions Granted." : "Firebase Set with Permissions Denied.");
        Mark("remote configuration started");
        chain = Chain.Fetching;
        fetchWasInternetOff = WasInternetOff;
        Remote.Fetch(FetchComplete);
    }

    public void startFirebaseBackupCoroutine()
    {
        StopCoroutine(firebaseBackUp);
        firebaseBackUp = StartCoroutine(FirebaseBackUp());
    }

    System.Collections.IEnumerator FirebaseBackUp()
    {
        yield return new WaitForSeconds(FirebaseBackUpSeconds);
        firebaseBackUp = null;
        log("Firebase Fail Safe Applied.");
        StartOpenAdLogic("Call from Timer Logic");
    }

    void FetchComplete(IReadOnlyDictionary<string, string>? remoteDocument)
    {
        chain = Chain.Applied;
        Remote.Use(remoteDocument);
        Firebase.setLtvThresholds(LTVjson);
        Mark("remote configuration applied");
        setUpSDKAfterFBInit();
        if (fetchWasInternetOff && !OpenAds.NetworksStarted) OpenAds.InitSDKManually = true;
    }

    /// <summary>Releases the app-open logic on its first call only: whichever of the remote values, a failure or the back-up comes first.</summary>
    public void StartOpenAdLogic(string msg)
    {
        if (canCallStartUpScene)
        {
            OpenAds.StartOpenAdLogic = true;
            canCallStartUpScene = false;
            Mark("app-open logic released (" + msg + ")");
            log("CanCallStartupScene from " + msg);
        }
        else log("Cannot Call StartOpenAdLogic because of the check.: " + msg);
        StopCoroutine(firebaseBackUp);
        firebaseBackUp = null;
    }

    /// <summary>Puts the document's switches in force once the remote values are in.</summary>
    void setUpSDKAfterFBInit()
    {
        var adsJson = getValueString(AdsConfigKey, "");
        if (adsJson.Length > 50) Reader.setRemoteJson(adsJson);
        var c = Reader.Document?.Configs.Config ?? new AdType();
        var open = Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd ?? new AdType();
        EnableQualityControl = c.SDKEnableQualityControl;
        adTimerInter = c.SDK_adTimerInter;
        maxWaitToShowOpenAd = Math.Clamp(c.SDKmaxWaitToShowOpenAd, 0, MaxOpenAdWaitSeconds);
        UserReviewLevelNo = c.UserReviewLevelNo;
        isTestModeEnabled = c.SDKTestMode;
        setEnableNoInternetCheck(c.SDKEnableNoInternetCheck);
        EnableInAppReview = c.SDKEnableInAppReview;
        LogAFExtraEvents = c.LogAFExtraEvents;
        EnableAdBreak = c.SDKEnableAdBreak;
        AdBreakTimer = Math.Clamp(c.SDKAdBreakTimer, MinAdBreakSeconds, MaxAdBreakSeconds);
        byPassCutomRateUsDialog = c.byPassCutomRateUsDialog;
        ReviewDialogType = c.ReviewDialogType;
        Firebase.EnableNativeAds = c.EnableNativeAds;
        EnableQualityAdjuster = c.EnableQualityAdjuster;
        KeepCheckingQuality = c.KeepCheckingQuality;
        ChangeResolution = c.ChangeResolution;
        Firebase.DisableSDKOnLowMemory = c.DisableSDKOnLowMemory;
        Firebase.SendRevDataToBB = c.SendRevDataToBB;
        Firebase.EnableNativeAdsRevenuePostBack = c.EnableNativeAdsRevenuePostBack;
        // The collapsible switch lives with the layer-wide switches, not with the banner record.
        var banners = Reader.Document?.Configs.SimpleBanner ?? new AdType();
        AreExpandableBanner = banners.ExpandableBanner;
        OpenAds.preLoadOpenAd = open.PreLoadOpenAd;
        OpenAds.ShowInterestitialOnResume = open.ShowInterestitialOnResume;
        ShowAdmobOnMaxFailOver = c.ShowAdmobOnMaxFailOver;
        RevenueSamplingEnabled = c.RevenueSamplingEnabled;
        RevenueSamplingRate = float.IsFinite(c.RevenueSamplingRate) ? Math.Clamp(c.RevenueSamplingRate, 0f, 1f) : 1f;
        ResetAdTimerOnRV = c.ResetAdTimerOnRV;
        LogBannerDataToMMP = c.LogBannerDataToMMP;
        ShowInterInsteadOfRV = c.ShowInterInsteadOfRV;
        if (c.EnableFBAnlyticsForAllMediaSources) SetAnalyticsCollectionEnabled(true);
        log(c.EnableFBAnlyticsForAllMediaSources ? "Firebase Analytics are Enabled for All Media Sources." : "Firebase Analytics are NOT Enabled for All Media Sources.");
        EnableForceUpdate = c.SDKEnableForceUpdate;
        Engine.Prefs.Save();
        log(SummaryLine(c, banners, open));
        if (isTestModeEnabled) settings = settings.WithAdmobSampleUnits();
        log(EnableQualityAdjuster ? "Quality Adjuster has Started." : "Quality Adjuster is Disabled.");
        if (consentValue) log("Crashlytics Are Enabled.");
        lastAdShownTime -= TimeSpan.FromSeconds(getadTimerInter()); // the first interstitial is not held by the gate
        StartOpenAdLogic("Call from Default");
    }

    string SummaryLine(AdType c, AdType banners, AdType open)
    {
        static string B(bool v) => v ? "True" : "False";
        static string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        return "FirebaseFetchData RM :Complete:  TestMode:" + B(isTestModeEnabled) + " QC: " + B(EnableQualityControl) + " AdTimer: " + N(getadTimerInter())
            + "S enableFirebaseLogs:" + B(enableFirebaseLogs) + " maxWaitToShowOpenAd:" + N(maxWaitToShowOpenAd) + " EnableReview:" + B(EnableInAppReview)
            + " UserReviewLevelNo:" + N(UserReviewLevelNo) + " ForceUpdate:" + B(EnableForceUpdate) + " EnableNoInternetCheck:" + B(c.SDKEnableNoInternetCheck)
            + " logAdRequests:" + B(true) + " EnableAdBreak:" + B(EnableAdBreak) + " AdBreakTimer:" + N(AdBreakTimer)
            + " ByPassDialog:" + B(byPassCutomRateUsDialog) + " LogExEventstraAf:" + B(LogAFExtraEvents) + " RDType:" + N(ReviewDialogType)
            + " ExpBanner:" + B(banners.ExpandableBanner) + " PreloadOA:" + B(open.PreLoadOpenAd) + " InterOnResume:" + B(open.ShowInterestitialOnResume)
            + " OAMaxWaitTime:" + N(maxWaitToShowOpenAd) + " Adjuster:" + B(EnableQualityAdjuster) + " AdjusterKeepCheckinfg:" + B(KeepCheckingQuality)
            + " ChangeResolution:" + B(ChangeResolution) + " DisableSDK:" + B(Firebase.DisableSDKOnLowMemory) + " SendRevDataToBB:" + B(Firebase.SendRevDataToBB)
            + " ShowAdmobOnMaxFailOver:" + B(ShowAdmobOnMaxFailOver) + " EnableNativeAdsRevenuePostBack:" + B(Firebase.EnableNativeAdsRevenuePostBack)
            + " ResetAdTimerOnRV:" + B(ResetAdTimerOnRV) + " LogBannerDataToMMP:" + B(LogBannerDataToMMP) + " ShowInterInsteadOfRV:" + B(ShowInterInsteadOfRV);
    }

    /// <summary>The longest the splash waits for a cold-start app-open ad; a wilder value would hold the menu back.</summary>
    public const float MaxOpenAdWaitSeconds = 30;
    /// <summary>The ad break's range: below 10 s it would fire almost every frame, above a day never.</summary>
    public const int MinAdBreakSeconds = 10, MaxAdBreakSeconds = 24 * 60 * 60;

    // Switches of other parts of the layer, in force from the remote values.
    public bool EnableQualityAdjuster { get; set; }
    public bool KeepCheckingQuality { get; set; }
    public bool ChangeResolution { get; set; }
    public bool AreExpandableBanner { get; set; }
}
