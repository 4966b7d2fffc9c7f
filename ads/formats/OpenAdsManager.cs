/*
 * Runs app-open ads and network start-up as flags worked off once per frame. Network callbacks
 * queue closures; Update drains them, then tests the flags in a fixed order: AdMob start, launch
 * logic, menu switch, show, preload, banners. At launch the path goes from StartOpenAdLogic
 * through InitMaxSDK and AfterOpenAdNetworkStarted to LoadOpenAds(true), then OnLoaded,
 * showOpenAds, Closed and RequestMenu, after which Update sets the menu scene. A resume enters at
 * checkForOpenAdsOnStateChanged and joins the same load and show steps. Ads must be assigned
 * before Start, which subscribes to the MAX events through it.
 */
using System.Globalization;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Starts the networks the document uses, asks for the first ads, decides the cold-start app-open ad by session
/// number, shows app-open ads at cold start and on a resume, and tells the facade when the splash may hand over
/// to the menu, once. Notifications only post work; the frame step acts on the flags in order.
/// </summary>
public sealed class OpenAdsManager : Behaviour
{
    /// <summary>Handed before the manager joins its object: the start-up chain and this manager each need the other.</summary>
    public OpenAdsContext Ads { get; set; } = null!;
    /// <summary>The gate and flags shared with the full-screen formats.</summary>
    public required AdShowState Shared { get; init; }

    /// <summary>
    /// Drained only by Update, so the handlers' work can touch the fields below without locks. A
    /// handler that changed a field directly would break that.
    /// </summary>
    readonly NotificationQueue notifications = new();

    /// <summary>
    /// Set when the network's callback is processed, not when the start is requested;
    /// admobSDKInitCallSent covers the time between the two.
    /// </summary>
    public bool AdmobSDKInitted { get; private set; }
    public bool MaxSDKInitted { get; private set; }
    public bool StartOpenAdLogic { get; set; }
    /// <summary>
    /// One-shot request that starts the networks without the launch logic; Update also marks the
    /// launch wait as over, so no cold-start ad is loaded.
    /// </summary>
    public bool InitSDKManually { get; set; }
    /// <summary>
    /// When true, a resume tries to show an ad already held and a new one is loaded after each
    /// close. When false, a resume loads its ad on demand.
    /// </summary>
    public bool preLoadOpenAd { get; set; }
    public bool ShowInterestitialOnResume { get; set; }
    public bool mainMenuSet { get; private set; }
    /// <summary>
    /// Label of the latest RequestMenu. The launch path with no ad due raises the menu flag
    /// directly and leaves this label as it was.
    /// </summary>
    public string menuCallingPlace { get; private set; } = "Default";
    /// <summary>InitMaxSDK has run: the networks were asked to start.</summary>
    public bool NetworksStarted { get; private set; }
    public bool isShowingOpenAd { get; private set; }
    /// <summary>
    /// The launch wait ran out, or the start was manual. It blocks a late cold-start ad, and the
    /// next showOpenAds clears it.
    /// </summary>
    public bool TimerOverForOpenAdToShow { get; private set; }
    /// <summary>
    /// Counts scheduled reloads since the last successful load; above 2 no more are scheduled until
    /// OnLoaded resets it to 0.
    /// </summary>
    public int OpenAdFailedCounter { get; private set; }
    /// <summary>
    /// The one AdMob ad held, owned here and destroyed when replaced, closed or failed to show. It
    /// stays null for MAX, whose ads are addressed by unit id.
    /// </summary>
    public IAdmobAd? appOpenAd { get; private set; }
    public float roll { get; private set; }
    /// <summary>
    /// Gives a number from 0 up to but not including 1, replaceable by the caller. With a sampling
    /// rate of 0.25, a draw of 0.3 skips the impression report and 0.25 still sends it.
    /// </summary>
    public Func<float> SampleDraw { get; set; } = () => Random.Shared.NextSingle();

    /// <summary>
    /// Update clears each request flag before acting on it, so a request raised during the action
    /// survives to a later step. admobSDKInitCallSent is different: it stays set once the AdMob
    /// start was called.
    /// </summary>
    bool shouldSetMainMenu, ShowOpenAd, loadOpenAdsForPreloading, showBanner, showBigBanner, startAdmobSDK, admobSDKInitCallSent;
    /// <summary>
    /// isStartOpenAd tells what the pending load is for, and isOpenAdLoading covers AdMob loads
    /// only. The two AdLoadCallSent flags limit each network's first loads to one round.
    /// </summary>
    bool isStartOpenAd, isOpenAdLoading, AdLoadCallSentForMax, AdLoadCallSentForAdmob, internalLoadOpenAdCallSent, logOnce;
    /// <summary>A resume asked for an ad; only then (or for a due cold-start ad) may a loaded ad be shown.</summary>
    bool resumeWaiting;
    /// <summary>
    /// Null means not running. The coroutines clear their own handle before they call RequestMenu,
    /// so it does not try to stop the coroutine it is called from.
    /// </summary>
    Routine? maxWaitTimer, delayedMenu;

    IMaxFormat Max => Ads.Max.AppOpenAds;
    PlaceholderReader Reader => Ads.Reader;
    /// <summary>
    /// A missing record yields a fresh AdType, so callers read its defaults instead of testing for
    /// null.
    /// </summary>
    AdType OpenAd => Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd ?? new AdType();
    /// <summary>
    /// Chooses the branch throughout the class: any network value other than MaxNetwork takes the
    /// AdMob path.
    /// </summary>
    bool OnMax => OpenAd.Network == AdType.MaxNetwork;
    bool InSplash => Ads.Startup.CurrentActiveSceneName == Ads.Startup.SplashSceneName;
    int Session => Ads.Run.Session;
    string MaxUnit => Ads.Settings().MaxOpenAdID;
    void log(string m) => Ads.Logger.Write("OpenAdsManager: " + m);

    protected override void Start()
    {
        // These subscriptions are made once and serve every MAX app-open ad, whereas AdMob
        // handlers are attached to each ad object in OnAdmobLoaded.
        var e = Max.Events;
        e.Displayed += (u, i) => notifications.Post(() => OnMaxDisplayed(i));
        e.DisplayFailed += (u, err, i) => notifications.Post(() => OnMaxDisplayFailed(err));
        e.Hidden += (u, i) => notifications.Post(OnMaxHidden);
        e.LoadFailed += (u, err) => notifications.Post(() => OnMaxLoadFailed(err));
        e.Loaded += (u, i) => notifications.Post(OnLoaded);
        e.RevenuePaid += (u, i) => notifications.Post(() => OnMaxRevenuePaid(i)); // one post per impression, never merged
        e.Clicked += (u, i) => notifications.Post(() => Ads.Reports.logMaxAdData(Status.AdClick, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", i));
    }

    /// <summary>A cold-start app-open ad is due in this session: the document shows one at launch from this session on.</summary>
    public bool ColdStartDue
    {
        // Worked out and logged anew on each read. With a launch session number of 3, sessions 1
        // and 2 give false and session 3 onward gives true, provided ShowOnLaunch is set.
        get
        {
            var o = OpenAd;
            var due = o.ShowOnLaunch && Session >= o.LaunchOpenAdSessionNumber;
            log(due ? "Session Check Matched for OpenAds. Should Show OpenAds." : "OpenAds are Disabled because of Session Numbers.");
            return due;
        }
    }

    protected override void Update()
    {
        // Runs first so that flags raised by a notification are acted on in this same frame. An
        // exception in one notification is reported and the rest still run.
        notifications.Run(e => Engine.ReportError("App-open notification", e));
        if (startAdmobSDK)
        {
            startAdmobSDK = false;
            startAdmobSDKs();
        }
        // The early return leaves the remaining flags untouched until the next frame.
        if (InitSDKManually)
        {
            InitSDKManually = false;
            InitMaxSDK("InitSDK Manualy");
            TimerOverForOpenAdToShow = true;
            return;
        }
        if (StartOpenAdLogic)
        {
            log("StartOpenAdLogic Started.");
            StartOpenAdLogic = false;
            // Offline, the menu is requested at once and set further down in this same step; the
            // networks are still asked to start.
            if (!Ads.Connection.IsReachable)
            {
                log("Fail Safe for AppOpenAd No Internet.");
                RequestMenu("FailSafeAppOpenAd");
            }
            InitMaxSDK("StartOpenAdLogi");
            if (!ColdStartDue)
            {
                // No ad will hold the splash, so the menu switch below happens in this frame,
                // without waiting for a network.
                shouldSetMainMenu = true;
                SendStartTime();
            }
            else
            {
                Ads.FullScreen.OpenAdBackdrop = true;
                // The clamp turns a negative wait into 0 and cuts a long one to
                // MaxOpenAdWaitSeconds, so the configured value cannot hold the splash beyond that
                // limit.
                maxWaitTimer = StartCoroutine(MaxWaitToSwitchScenes(Math.Clamp(Ads.Switches.MaxWaitToShowOpenAd, 0, AdSwitches.MaxOpenAdWaitSeconds)));
            }
        }
        // mainMenuSet is never reset, which makes the switch happen once. A later RequestMenu only
        // leaves its flag raised, with no effect here.
        if (shouldSetMainMenu && !mainMenuSet)
        {
            shouldSetMainMenu = false;
            Ads.Startup.SetMainMenuScene(menuCallingPlace);
            mainMenuSet = true;
            // Catches up for networks that are already running; those that start later call the
            // same method themselves.
            loadIntersAndRVs();
        }
        if (ShowOpenAd)
        {
            ShowOpenAd = false;
            showOpenAds();
        }
        if (loadOpenAdsForPreloading)
        {
            loadOpenAdsForPreloading = false;
            // Passing false marks the ad as a preload, so once loaded it is held unless a resume
            // is waiting for it.
            LoadOpenAds(false);
        }
        if (showBanner)
        {
            showBanner = false;
            // Repeats the banner with the placement, size and position the banner service still
            // holds from its last use.
            Ads.Banners.ShowBanner(Ads.Banners.Placement, Ads.Banners.SubPlacement, Ads.Banners.AdmobBannerSize, Ads.Banners.AdmobBannerPosition, Ads.Banners.MaxBannerPosition, Ads.Banners.Expandable);
        }
        if (showBigBanner)
        {
            showBigBanner = false;
            Ads.Banners.ShowBigBanner(Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement, Ads.Banners.AdmobMRECPosition, Ads.Banners.MaxMRECPosition);
        }
    }

    /// <summary>Asks for the menu switch; the frame step makes it, once per run.</summary>
    void RequestMenu(string label)
    {
        menuCallingPlace = label;
        shouldSetMainMenu = true;
        // Ends the launch wait, since the menu is now on its way and a later timeout would replace
        // the label and mark the wait as over.
        StopCoroutine(maxWaitTimer);
        maxWaitTimer = null;
    }

    System.Collections.IEnumerator MaxWaitToSwitchScenes(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        maxWaitTimer = null;
        // The menu may have been reached by another route during the wait; then there is nothing
        // left to time out.
        if (!InSplash || mainMenuSet) yield break;
        log("Scene Switched after Waiting for Ad. " + seconds.ToString(CultureInfo.InvariantCulture) + " Secs");
        RequestMenu("MaxWaitToSwitchScenes");
        // Together with clearing isStartOpenAd, this keeps a cold-start ad that loads late from
        // appearing over the menu: OnLoaded holds it, and a show already requested is dropped by
        // showOpenAds.
        TimerOverForOpenAdToShow = true;
        isStartOpenAd = false;
        Ads.FullScreen.OpenAdBackdrop = false;
        SendStartTime();
    }

    System.Collections.IEnumerator DelayedLoadMenu()
    {
        yield return new WaitForSeconds(0.3f);
        delayedMenu = null;
        RequestMenu("DelayedLoadMenu");
    }

    void SendStartTime()
    {
        // Several paths end the launch phase, namely no ad due, the wait running out or the first
        // show attempt. Only the first to arrive is reported.
        if (logOnce) return;
        logOnce = true;
        // The cast drops the fraction, so 4.9 seconds is reported as 4.
        var n = (int)(Ads.Clock.UtcNow - Ads.Startup.StartTime).TotalSeconds;
        Ads.Reports.logEventWithIntValueParameter("SDKStartTime", "Seconds", n);
        log("SDK Start Time is " + n.ToString(CultureInfo.InvariantCulture));
    }

    // Network start-up

    public void InitMaxSDK(string callingPlace)
    {
        log("Init Max SDK Call Started from " + callingPlace);
        // Set before the early returns, so TakeNewNetworkFlags knows that start-up was requested
        // even when MAX is not used.
        NetworksStarted = true;
        if (Reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter is { Enabled: true, Network: AdType.AdmobNetwork }) Ads.FullScreen.EnableRewardedInter();
        // With MAX not in use or already up, AdMob is started directly. Otherwise AdMob waits for
        // OnMaxStarted, unless the MAX key is blank.
        if (!Reader.isMaxEnabled || Ads.Max.IsInitialized || MaxSDKInitted)
        {
            if (Reader.isAdmobEnabled) InitAdmobSDK(callingPlace);
            log("There is No Ad Enabled for Max therefore not initializing Max SDK.");
            return;
        }
        // Consent is handed over before Initialize so that it is in place when the SDK starts;
        // doNotSell is simply its opposite.
        Ads.Max.SetUserConsent(Ads.Consent.Granted, doNotSell: !Ads.Consent.Granted);
        if (string.IsNullOrWhiteSpace(Ads.Settings().MaxSdkKey))
        {
            log("Max SDK not started: the settings have no SDK key.");
            if (Reader.isAdmobEnabled) InitAdmobSDK(callingPlace);
            return;
        }
        Ads.Max.Initialize(Ads.Settings().MaxSdkKey, () => notifications.Post(OnMaxStarted));
    }

    void OnMaxStarted()
    {
        // A repeated callback must not run the first loads and the launch decision twice.
        if (MaxSDKInitted) return;
        if (Ads.AnalyticsSwitches.TestMode) log("Test mode: the mediation debugger would open here.");
        MaxSDKInitted = true;
        // Must come before loadIntersAndRVs: a cold-start load requested here sets
        // internalLoadOpenAdCallSent, which keeps FirstOpenAdLoad from asking again.
        if (OnMax) AfterOpenAdNetworkStarted();
        if (Reader.isAdmobEnabled) InitAdmobSDK("MaxStarted");
        else loadIntersAndRVs();
        Ads.Logger.Write("Max SDK Initted.");
    }

    /// <summary>The network of the app-open record is up: with no cold-start ad due the menu comes shortly, else the ad loads.</summary>
    void AfterOpenAdNetworkStarted()
    {
        if (!ColdStartDue)
        {
            SendStartTime();
            // Starts the delayed switch only if the menu is neither set, requested nor already
            // being waited for.
            if (!mainMenuSet && !shouldSetMainMenu && delayedMenu == null) delayedMenu = StartCoroutine(DelayedLoadMenu());
        }
        else if (!TimerOverForOpenAdToShow && InSplash)
        {
            LoadOpenAds(true);
            // Without this, FirstOpenAdLoad could call LoadOpenAds(false), which clears
            // isStartOpenAd; the cold-start ad would then load but not be shown.
            internalLoadOpenAdCallSent = true;
        }
    }

    /// <summary>
    /// The document's network flags changed after the networks were asked to start (the AdMob override came with
    /// the install's attribution): AdMob starts if it never did, or loads the formats it did not load before.
    /// </summary>
    public void TakeNewNetworkFlags(bool interWasAdmob, bool rewardedWasAdmob)
    {
        // Before the start there is nothing to correct, because start-up reads the flags in force
        // when it runs.
        if (!NetworksStarted || !Reader.isAdmobEnabled) return;
        if (!AdmobSDKInitted)
        {
            InitAdmobSDK("AdmobOverride");
            return;
        }
        if (!AdLoadCallSentForAdmob) return; // its first loads are still to come, with the new flags
        // Loads only a format that has just moved to AdMob. If it was false before and is true
        // now, it loads; if it was already true, its first load was sent earlier.
        if (Reader.areInterAdmob && !interWasAdmob) Ads.Inters.loadInterestitials();
        if (Reader.areRewardedAdmob && !rewardedWasAdmob) Ads.Rewarded.loadRewardedVideoAds();
    }

    public void InitAdmobSDK(string callPlace)
    {
        // Also reached by ordinary repeat calls, so the log text does not by itself mean that
        // AdMob is disabled.
        if (AdmobSDKInitted || admobSDKInitCallSent)
        {
            log(string.Format(CultureInfo.InvariantCulture, "There is No Ad Enabled for Admob therefore not initializing Admob SDK.{0} {1}", Reader.isAdmobEnabled, AdmobSDKInitted));
            return;
        }
        // Only raises a flag. A call from a notification is served in the same frame, one from the
        // launch logic in the next, because Update tests this flag between the two.
        startAdmobSDK = true;
    }

    void startAdmobSDKs()
    {
        log("Call Sent to Load Admob SDK.");
        // Returns before admobSDKInitCallSent is set, so a later InitAdmobSDK call can try again
        // once an app id is present.
        if (string.IsNullOrWhiteSpace(Ads.Settings().AdmobAppId))
        {
            Ads.Logger.Write("Admob SDK not started: the settings have no app id.");
            return;
        }
        admobSDKInitCallSent = true;
        Ads.Admob.Initialize(Ads.Settings().AdmobAppId, () => notifications.Post(() =>
        {
            if (AdmobSDKInitted) return;
            log("Inside Call Sent to Load Admob SDK");
            AdmobSDKInitted = true;
            // Same order as for MAX: the cold-start decision comes before the general loads, so
            // that the app-open ad is not requested twice.
            if (!OnMax) AfterOpenAdNetworkStarted();
            Ads.Logger.Write("Admob SDK Initted.");
            loadIntersAndRVs();
        }));
    }

    public void loadIntersAndRVs()
    {
        var o = OpenAd;
        // This method is called at the menu switch and as networks come up. Each network's block
        // runs on the first call that finds that network ready and is skipped afterwards.
        if (MaxSDKInitted && !AdLoadCallSentForMax)
        {
            if (Reader.areInterMax)
            {
                Ads.Logger.Write("Call sent to load Max Inter");
                Ads.Inters.loadInterestitials();
            }
            if (Reader.areRewardedMax)
            {
                Ads.Logger.Write("Call sent to load Max RV");
                Ads.Rewarded.loadRewardedVideoAds();
            }
            AdLoadCallSentForMax = true;
            if (BannerNetwork == AdType.MaxNetwork) Ads.Banners.ShowAfterNetworkStarted();
            else log("Cannot Show Max Banner Ads on SDK Init Because SimpleBanner.Network is " + BannerNetwork.ToString(CultureInfo.InvariantCulture));
            // Last in the block and only for the network that owns the app-open record, so the
            // other network's block does not load one.
            if (OnMax) FirstOpenAdLoad(o);
        }
        if (AdmobSDKInitted && !AdLoadCallSentForAdmob)
        {
            if (Reader.areInterAdmob)
            {
                Ads.Logger.Write("Call sent to load Admob Inter");
                Ads.Inters.loadInterestitials();
            }
            if (Reader.areRewardedAdmob)
            {
                Ads.Logger.Write("Call sent to load Admob RV");
                Ads.Rewarded.loadRewardedVideoAds();
            }
            if (Reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter is { Enabled: true, Network: AdType.AdmobNetwork })
            {
                Ads.Logger.Write("Call sent to load Admob RV Inter");
                Ads.RewardedInter.loadAdmobRVInter();
            }
            AdLoadCallSentForAdmob = true;
            if (!OnMax) FirstOpenAdLoad(o);
        }
        // AdMob banners may come as soon as any network is up: the banner manager waits for its own.
        if (!MaxSDKInitted && !AdmobSDKInitted) return;
        if (BannerNetwork == AdType.AdmobNetwork) Ads.Banners.ShowAfterNetworkStarted();
        else log("Cannot Show Admob Banner Ads on SDK Init Because SimpleBanner.Network is " + BannerNetwork.ToString(CultureInfo.InvariantCulture) + " instead of 2");
    }

    /// <summary>
    /// 0 when the document has no simple banner record.
    /// </summary>
    int BannerNetwork => Reader.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner.Network ?? 0;

    /// <summary>
    /// Only the network of the app-open record loads them. A cold-start ad is loaded when one is due and the splash
    /// still waits; otherwise an ad is preloaded for resumes when the document shows them from this session on.
    /// </summary>
    void FirstOpenAdLoad(AdType o)
    {
        if (internalLoadOpenAdCallSent) return;
        // With a resume session number of 2, session 1 loads nothing and session 2 preloads,
        // provided ShowOnResume and preLoadOpenAd are both set.
        if (!o.ShowOnResume || Session < o.ResumeOpenAdSessionNumber || !preLoadOpenAd)
        {
            log(string.Format(CultureInfo.InvariantCulture, "Not Loading AppOpenAd because MultipleOpenAds Value is {0} and Session to Show Open Ad Value is {1} or may be the call is alread sent with value {2}",
                o.ShowOnResume, Session >= o.ResumeOpenAdSessionNumber, internalLoadOpenAdCallSent));
            return;
        }
        internalLoadOpenAdCallSent = true;
        LoadOpenAds(false);
    }

    // Loading and showing

    public void LoadOpenAds(bool isStartUpOpenAd)
    {
        log("LOADING AppOpenAds");
        // Set before the checks below, so a load already in flight takes on the purpose of the
        // latest call: a preload can become the cold-start ad, or the reverse.
        isStartOpenAd = isStartUpOpenAd;
        if (Ads.Switches.QualityAdjuster && Ads.Reports.DisableSDKOnLowMemory && Ads.Reports.isQualityPoor())
        {
            log("Device Quality Poor : SDK Working Stopped.");
            Ads.FullScreen.OpenAdBackdrop = false;
            // No ad will arrive to release the splash, so the menu is requested here.
            if (isStartUpOpenAd) RequestMenu("QualityPoor");
            return;
        }
        if (OnMax)
        {
            log("Max AppOpenAd Logic Started.");
            if (Max.IsReady(MaxUnit))
            {
                log("Max AppOpenAd is Already Loaded and Ready to Show, Not Loading Again.");
                // A resume or cold start that finds the ad ready shows it now: no loaded notification will come.
                if (isStartOpenAd || resumeWaiting) ShowOpenAd = true;
                return;
            }
            Max.Load(MaxUnit);
            return;
        }
        if (isOpenAdLoading)
        {
            log("Admob AppOpenAd is Already Loaded or being Loaded and Ready to Show, Not Loading Again.");
            return;
        }
        // An ad already held raises no new loaded callback, so a waiting cold start or resume has
        // to be served from here.
        if (appOpenAd?.CanShowAd() == true)
        {
            if (isStartOpenAd || resumeWaiting) ShowOpenAd = true;
            return;
        }
        // Stays set until OnAdmobLoaded runs, so further calls in between do not start a second
        // load.
        isOpenAdLoading = true;
        Ads.AdmobLoads.LoadAppOpen(Ads.Settings().AdmobOpenAdID, (ad, error) => notifications.Post(() => OnAdmobLoaded(ad, error)));
        log("Loading Admob AppOpenAd!");
    }

    void OnAdmobLoaded(IAdmobAd? ad, AdmobError? error)
    {
        // Cleared on success and failure alike; otherwise no AdMob ad could be requested again.
        isOpenAdLoading = false;
        if (ad == null || error != null)
        {
            log("Admob AppOpenAd failed to load with error " + (error?.Message ?? "no ad"));
            LoadFailed("openAdLoadCallbackFailed");
            return;
        }
        Platform.Logging.Log.Info("Admob AppOpenAd loaded with response : " + ad.ResponseInfo);
        // The field holds one ad, so the previous one is released before its reference is
        // overwritten.
        appOpenAd?.Destroy();
        appOpenAd = ad;
        // Each handler captures this particular ad, so a late event from an older ad cannot
        // discard a newer one.
        ad.Opened += () => notifications.Post(() =>
        {
            isShowingOpenAd = true;
            log("Displayed AppOpenAd with Network AB");
        });
        ad.FailedToShow += err => notifications.Post(() =>
        {
            log("AppOpenAd failed to open with error " + err.Message);
            Ads.FullScreen.OpenAdBackdrop = false;
            if (InSplash) RequestMenu("OnAdFullScreenContentFailed");
            isShowingOpenAd = false;
            Forget(ad);
            PreloadRetry();
        });
        ad.Closed += () => notifications.Post(() =>
        {
            log("Closed AppOpenAd");
            Closed("OnAdFullScreenContentClosed");
            Forget(ad);
            if (preLoadOpenAd)
            {
                // Unlike the MAX path, this reload does not raise OpenAdFailedCounter.
                loadOpenAdsForPreloading = true;
                log("AppOpenAd Pre Loading is Enabled, Loading OpenAd");
            }
        });
        ad.Clicked += () => notifications.Post(() => Ads.Reports.logAdmobData(Status.AdClick, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", null));
        ad.ImpressionRecorded += () => notifications.Post(() => Platform.Logging.Log.Info("AppOpenAd recorded an impression."));
        ad.Paid += value => notifications.Post(() =>
        {
            Ads.Postbacks?.trackAdmobRevenue(value, Format.OpenAd);
            Ads.Reports.logAdmobData(Status.AdPaid, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", value);
        });
        // Comes after the handlers are attached, so they are in place before the ad can be shown.
        OnLoaded();
    }

    void Forget(IAdmobAd ad)
    {
        ad.Destroy();
        // Clears the field only if it still holds this ad; a replacement loaded meanwhile is kept.
        if (appOpenAd == ad) appOpenAd = null;
    }

    /// <summary>A loaded ad is shown only for a due cold start or a waiting resume; a preloaded one waits for the next resume.</summary>
    void OnLoaded()
    {
        OpenAdFailedCounter = 0;
        if (isStartOpenAd)
        {
            // Used up here, so that the next load is not taken for a cold-start ad as well.
            isStartOpenAd = false;
            ShowOpenAd = true;
        }
        else if (resumeWaiting) ShowOpenAd = true;
    }

    void OnMaxLoadFailed(MaxErrorInfo error)
    {
        log("Max AppOpenAd failed to load with error " + error.Message);
        LoadFailed("onOpenAdFailed");
        // Failures at counts 0, 1 and 2 each schedule a reload, so a first load gets three
        // retries. LoadFailed has already cleared the launch purpose, so an ad from a retry is
        // held as a preload.
        if (preLoadOpenAd && OpenAdFailedCounter <= 2)
        {
            loadOpenAdsForPreloading = true;
            log("OpenAd Pre Loading is Enabled, Loading OpenAd");
            OpenAdFailedCounter++;
        }
    }

    void LoadFailed(string label)
    {
        Ads.FullScreen.OpenAdBackdrop = false;
        resumeWaiting = false;
        // Must precede the reset below, which would hide that the failed load was the one the
        // splash waits for.
        if (InSplash && isStartOpenAd) RequestMenu(label);
        isStartOpenAd = false;
    }

    public void showOpenAds()
    {
        SendStartTime();
        // Copied and cleared at once, so a resume request counts for one attempt, whichever way
        // this method ends.
        var forResume = resumeWaiting;
        resumeWaiting = false;
        // A cold-start ad that arrives after the wait is not shown, but a resume may still use the
        // ad.
        if (TimerOverForOpenAdToShow && !forResume)
        {
            log("Timer Over For AppOpenAd To Show");
            TimerOverForOpenAdToShow = false;
            Ads.FullScreen.OpenAdBackdrop = false;
            return;
        }
        TimerOverForOpenAdToShow = false;
        if (Ads.Reports.isQualityPoor())
        {
            Ads.FullScreen.OpenAdBackdrop = false;
            return;
        }
        if (OnMax)
        {
            if (!Max.IsReady(MaxUnit))
            {
                log("Cannot Show AppOpenAd, Either its Null of Its Not Loaded.");
                Ads.FullScreen.OpenAdBackdrop = false;
                if (InSplash) RequestMenu("ShowOpenAd-MaxNotReady");
                // The resume request was consumed above, so the ad loaded here waits for the next
                // resume.
                if (preLoadOpenAd) LoadOpenAds(false);
                return;
            }
            log("AppOpenAd Show call Started.");
            if (isShowingOpenAd)
            {
                log("AppOpenAd Not Available, Already Showing. Returning.");
                return;
            }
            Ads.Reports.logMaxAdData(Status.AdRequest, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", null);
            HideBanners();
            Max.Show(MaxUnit);
            Ads.FullScreen.OpenAdBackdrop = true;
            Ads.Reports.LogAdShowRequestedData(Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAds", "Max");
            return;
        }
        // Reported before the readiness test, whereas the MAX branch reports after it; an AdMob
        // request in the data therefore does not imply that Show was called.
        Ads.Reports.logAdmobData(Status.AdRequest, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", null);
        if (appOpenAd == null || !appOpenAd.CanShowAd())
        {
            Ads.FullScreen.OpenAdBackdrop = false;
            log("AppOpenAd is not ready yet.");
            if (preLoadOpenAd) LoadOpenAds(false);
            return;
        }
        Ads.FullScreen.OpenAdBackdrop = true;
        HideBanners();
        appOpenAd.Show();
        Ads.Reports.LogAdShowRequestedData(Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAds", "Admob");
    }

    bool bannerWasShown, bigBannerWasShown;

    void HideBanners()
    {
        // Only banners that are visible now are remembered, so closing the ad does not bring up a
        // banner that was not showing.
        if (Ads.Banners.BannerShown)
        {
            bannerWasShown = true;
            Ads.Banners.HideBanner();
        }
        if (Ads.Banners.BigBannerShown)
        {
            bigBannerWasShown = true;
            Ads.Banners.HideBigBanner();
        }
    }

    void ReshowBanners()
    {
        // Raises flags instead of showing directly; Update handles them later in the same frame,
        // after any menu switch.
        if (bannerWasShown) { bannerWasShown = false; showBanner = true; }
        if (bigBannerWasShown) { bigBannerWasShown = false; showBigBanner = true; }
    }

    void PreloadRetry()
    {
        // Also used after a MAX ad closes. The count is then 0 and becomes 1, which leaves two
        // retries if that reload fails.
        if (!preLoadOpenAd || OpenAdFailedCounter > 2) return;
        loadOpenAdsForPreloading = true;
        log("OpenAd Pre Loading is Enabled, Loading OpenAd");
        OpenAdFailedCounter++;
    }

    void OnMaxDisplayed(MaxAdInfo info)
    {
        // During the splash the backdrop stays up until the ad closes or fails.
        if (!InSplash) Ads.FullScreen.OpenAdBackdrop = false;
        isShowingOpenAd = true;
        log("Displayed app open ad with network: " + info.NetworkName);
    }

    void OnMaxDisplayFailed(MaxErrorInfo error)
    {
        log("Max AppOpenAd failed to display with error " + error.Message);
        isShowingOpenAd = false;
        ReshowBanners();
        if (InSplash) RequestMenu("HandleAdFailedToPresentFullScreenContent");
        Ads.FullScreen.OpenAdBackdrop = false;
    }

    void OnMaxHidden()
    {
        log("Closed app open ad");
        Closed("HandleAdDidDismissFullScreenContent");
        PreloadRetry();
    }

    /// <summary>After a cold-start ad the first interstitial of the menu is free of the gate; after a resume ad the gate counts.</summary>
    void Closed(string label)
    {
        Ads.FullScreen.OpenAdBackdrop = false;
        isShowingOpenAd = false;
        ReshowBanners();
        if (InSplash)
        {
            RequestMenu(label);
            // Dates the last ad one full interval back. With an interval of 40 seconds the stamp
            // reads 40 seconds ago, so the interstitial gate is already open; the resume check
            // reads the same stamp.
            Shared.lastAdShownTime = Ads.Clock.UtcNow - TimeSpan.FromSeconds(Shared.getadTimerInter());
        }
        else Shared.StampShown();
    }

    static readonly MaxImpression.Messages ImpressionMessages = new(
        "ad_impression NOT Logged for Max OpenAds to Firebase due to Sampling",
        "ad_impression Logged for Max OpenAds to Firebase",
        "ISSUES IN FIREBASE SDK While Logging ad_impression for Max OpenAds. Needs Investigation.");

    void OnMaxRevenuePaid(MaxAdInfo info)
    {
        // Sampling affects only the ad_impression event; the postback and the paid-ad report below
        // go out for every paid impression.
        roll = MaxImpression.Report(Ads.Reports, Ads.AnalyticsSwitches, Ads.Logger.Write, info, SampleDraw, ImpressionMessages);
        Ads.Postbacks?.trackMaxRevenue(info, Format.OpenAd);
        Ads.Reports.logMaxAdData(Status.AdPaid, Format.OpenAd, Ads.FullScreen.OpenAdPlacement, "OpenAd", info);
    }

    // Resumes

    /// <summary>More than 30 seconds since the last full-screen ad, app-open ads not paused, and a session the document allows.</summary>
    public bool shouldShowOpenAdOnAppStateChanged
    {
        get
        {
            var since = (Ads.Clock.UtcNow - Shared.lastAdShownTime).TotalSeconds;
            log("Pause AppOpenAd Value is:" + (Shared.pauseOpenAds ? "True" : "False") + " & LastAdShow Time: " + since.ToString(CultureInfo.InvariantCulture));
            // The limit is strict: exactly 30 seconds is refused and 30.1 passes.
            return since > 30 && !Shared.pauseOpenAds && Session >= OpenAd.ResumeOpenAdSessionNumber;
        }
    }

    public void checkForOpenAdsOnStateChanged(bool focus)
    {
        if (Ads.Reports.isQualityPoor()) return;
        // The elapsed-time check, with its log line, is evaluated only if multiple app-open ads
        // are enabled.
        bool multiple = Ads.FullScreen.ShowMultipleOpenAds(), allowed = multiple && shouldShowOpenAdOnAppStateChanged, free = !Shared.AdShowingAtTheMoment;
        if (focus && allowed && free && !isShowingOpenAd)
        {
            Ads.FullScreen.OpenAdPlacement = Ravenquill.Placeholders.Revive;
            Ads.FullScreen.OpenAdBackdrop = true;
            TimerOverForOpenAdToShow = false;
            resumeWaiting = true;
            // With preloading, the held ad is shown by the frame step. Without it, a load starts
            // and OnLoaded shows the ad because resumeWaiting is set.
            if (preLoadOpenAd) ShowOpenAd = true;
            else LoadOpenAds(false);
            log("Showing AppOpenAd on State Changed with Preload Value " + (preLoadOpenAd ? "True" : "False"));
            return;
        }
        static string B(bool v) => v ? "True" : "False";
        log("Cannot Show AppOpenAd on State Changed." + B(multiple) + " : " + B(allowed) + " : " + B(free));
        // Reached on loss of focus too, not only when a resume is refused.
        Ads.FullScreen.OpenAdBackdrop = false;
    }
}
