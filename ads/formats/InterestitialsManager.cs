using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Keeps an interstitial ready on each network the document uses for them, shows the one the placement names,
/// falls over from MAX to AdMob when the document allows it, and reloads with a growing delay after MAX failures.
/// A request that is shown ends exactly once, in a later frame: with its closed callback when the ad closes,
/// or with its failure when it cannot be displayed.
/// </summary>
public sealed class InterestitialsManager : Behaviour
{
    public required Ravenquill Ads { get; init; }

    readonly NotificationQueue notifications = new();
    readonly PendingEnds ended = new();

    /// <summary>The request of the interstitial on screen, stored only when a show is made.</summary>
    public AdCallbacks? InterAdClosedCallBack { get; private set; }
    readonly RetryChain maxRetry;
    public int retryAttempt => maxRetry.Attempt;
    public double retryDelay => maxRetry.Delay;
    public IAdmobAd? AdmobInterestitialAd { get; private set; }
    IAdmobAd? showingAdmobAd;
    public bool AdmobAdAvailable { get; private set; }
    public bool MaxAdAvailable { get; private set; }
    public float roll { get; private set; }
    public Placeholder? interTemp { get; private set; }
    /// <summary>The revenue-sampling draw, 0 to 1.</summary>
    public Func<float> SampleDraw { get; set; } = () => Random.Shared.NextSingle();

    IMaxFormat Max => Ads.MaxNetwork.Interstitials;
    PlaceholderReader Reader => Ads.Reader;
    FirebaseManager Firebase => Ads.Firebase;
    string MaxUnit => Ads.Settings.MaxInterestitialUnitID;

    public InterestitialsManager() => maxRetry = new RetryChain(this, nameof(loadInterestitials));
    void log(string m) => Ads.log(m);

    protected override void Start()
    {
        var e = Max.Events;
        e.Loaded += OnMaxLoaded;
        e.LoadFailed += OnMaxLoadFailed;
        e.Displayed += OnMaxDisplayed;
        e.Clicked += OnMaxClicked;
        e.Hidden += OnMaxHidden;
        e.DisplayFailed += OnMaxDisplayFailed;
        e.RevenuePaid += MaxOnAdRevenuePaidEvent;
        log("Max Callbacks Added.");
    }

    protected override void OnDestroy()
    {
        var e = Max.Events;
        e.Loaded -= OnMaxLoaded;
        e.LoadFailed -= OnMaxLoadFailed;
        e.Displayed -= OnMaxDisplayed;
        e.Clicked -= OnMaxClicked;
        e.Hidden -= OnMaxHidden;
        e.DisplayFailed -= OnMaxDisplayFailed;
        e.RevenuePaid -= MaxOnAdRevenuePaidEvent;
    }

    /// <summary>
    /// The frame step: first the requests that ended in earlier frames run their callbacks, then the
    /// notifications that came in since are handled, so a callback never runs inside a notification.
    /// </summary>
    protected override void Update()
    {
        ended.EndDue();
        notifications.Run(e => Engine.ReportError("Interstitial notification", e));
    }

    void End(bool shown)
    {
        if (InterAdClosedCallBack is not { } request) return;
        InterAdClosedCallBack = null;
        ended.Add(request, shown);
    }

    // Loading

    public void loadInterestitials()
    {
        if (Firebase.isQualityPoor()) return;
        if (Reader.areInterAdmob && !AdmobAdAvailable)
        {
            Firebase.logAdmobData(Status.AdRequest, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, null);
            loadAdmobInterAd();
            log("Call Sent to Load Admob Inter 1");
        }
        // While MAX is backing off, its scheduled reload is the only one: a refused show must not start a second chain.
        if (Reader.areInterMax && !MaxAdAvailable && !maxRetry.Pending)
        {
            Max.Load(MaxUnit);
            Firebase.logMaxAdData(Status.AdRequest, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, null);
            log("Call Sent to Load Max Inter 1");
        }
        log($" Load Inters: Are InterAdmob = {Reader.areInterAdmob} Admob Available  = {AdmobAdAvailable} Are InterMax = {Reader.areInterMax} Max Available  = {MaxAdAvailable} ");
    }

    public void loadAdmobInterAd()
    {
        log("Trying to Load Admob Inter.");
        AdmobInterestitialAd?.Destroy(); // never the one on screen: that one is held apart while it shows
        AdmobInterestitialAd = null;
        Ads.AdmobLoads.LoadInterstitial(Ads.Settings.AdmobInterID, (ad, error) => notifications.Post(() => OnAdmobLoaded(ad, error)));
    }

    void OnAdmobLoaded(IAdmobAd? ad, AdmobError? error)
    {
        log("Inside Trying to Load Admob Inter.");
        if (ad == null || error != null)
        {
            log("AdmobInterHandleFailedToReceiveAd event received with message: " + (error?.Message ?? "no ad"));
            AdmobAdAvailable = false;
            return;
        }
        AdmobInterestitialAd?.Destroy(); // an earlier load's ad that was never shown
        AdmobInterestitialAd = ad;
        AdmobAdAvailable = true;
        log("AdmobInterHandleAdLoaded event received");
        ad.Opened += () => notifications.Post(() => log("AdmobInterHandleAdOpening event received"));
        ad.Closed += () => notifications.Post(() => OnAdmobClosed(ad));
        ad.ImpressionRecorded += () => notifications.Post(() => log("AdmobInterHandleAdRecorded event received"));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("AdmobInterHandleAdClicked event received");
            Firebase.logAdmobData(Status.AdClick, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, null);
        });
        ad.FailedToShow += err => notifications.Post(() => OnAdmobFailedToShow(ad, err));
        ad.Paid += value => notifications.Post(() =>
        {
            Ads.lastAdShownTime = Ads.UtcNow;
            Ads.AdShowingAtTheMoment = true;
            Firebase.logAdmobData(Status.AdPaid, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, value);
            Ads.Postbacks?.trackAdmobRevenue(value, Format.Interestitial);
        });
    }

    void OnAdmobClosed(IAdmobAd ad)
    {
        AdmobAdAvailable = AdmobInterestitialAd != null && AdmobInterestitialAd != ad;
        log("AdmobInterHandleAdClosed event received");
        Ads.lastAdShownTime = Ads.UtcNow;
        Forget(ad);
        loadInterestitials();
        Ads.AdShowingAtTheMoment = false;
        End(shown: true);
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
    }

    /// <summary>A shown ad that failed to display is spent: it is let go and another is loaded, and the request ends as failed.</summary>
    void OnAdmobFailedToShow(IAdmobAd ad, AdmobError error)
    {
        log("AdmobInterHandleAdFailedToShowAd event received with error: " + error.Message);
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
        AdmobAdAvailable = AdmobInterestitialAd != null && AdmobInterestitialAd != ad;
        Forget(ad);
        End(shown: false);
        loadInterestitials();
    }

    void Forget(IAdmobAd ad)
    {
        ad.Destroy();
        if (showingAdmobAd == ad) showingAdmobAd = null;
        if (AdmobInterestitialAd == ad) AdmobInterestitialAd = null;
    }

    // MAX notifications: posted from whatever thread they come on, handled in the frame step.

    void OnMaxLoaded(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        MaxAdAvailable = true;
        log("Max Inter Ad Loaded 1 with Network:" + info.NetworkName);
    });

    void OnMaxLoadFailed(string unit, MaxErrorInfo error) => notifications.Post(() =>
    {
        log("InterHandleFailedToReceiveAd event received with message: " + error.Message);
        MaxAdAvailable = false;
        log("Max Inter Ad Load Failed 1");
        RetryLater();
    });

    void OnMaxDisplayed(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        MaxAdAvailable = false;
        log("InterHandleAdOpening event received");
    });

    void OnMaxDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => notifications.Post(() =>
    {
        log("Max Interestitial Failed to Show with Error " + error.AdLoadFailureInfo);
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
        MaxAdAvailable = false;
        End(shown: false);
        RetryLater();
    });

    void OnMaxClicked(string unit, MaxAdInfo info) => notifications.Post(() =>
        Firebase.logMaxAdData(Status.AdClick, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, info));

    void OnMaxHidden(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        MaxAdAvailable = false;
        log("InterHandleAdClosed event received");
        Ads.lastAdShownTime = Ads.UtcNow;
        Ads.AdShowingAtTheMoment = false;
        End(shown: true);
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
        loadInterestitials();
    });

    static readonly MaxImpression.Messages ImpressionMessages = new(
        "ad_impression NOT Logged for Max Interestitial to Firebase due to Sampling",
        "ad_impression Logged for Max Interestitial to Firebase",
        "ISSUES IN FIREBASE SDK While Logging ad_impression for Max InterAds. Needs Investigation.");

    void MaxOnAdRevenuePaidEvent(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        MaxAdAvailable = false;
        roll = MaxImpression.Report(Ads, info, SampleDraw, ImpressionMessages);
        Ads.lastAdShownTime = Ads.UtcNow;
        Ads.AdShowingAtTheMoment = true;
        Firebase.logMaxAdData(Status.AdPaid, Format.Interestitial, Ads.Placeholder_Inter, Ads.Inter_subPlaceholder, info);
        Ads.Postbacks?.trackMaxRevenue(info, Format.Interestitial);
    });

    /// <summary>2, 4, 8, 16, 32, then 64 seconds of game time after each MAX failure; a pause holds the wait.</summary>
    void RetryLater() => maxRetry.Schedule();

    // Asking and showing

    bool AdmobShowable => AdmobInterestitialAd != null && AdmobInterestitialAd.CanShowAd();

    public bool isInterestitialReadyToShow(Ravenquill.Placeholders placeholer, bool LoadNewInter)
    {
        interTemp = Reader.getPlceHolderObj(placeholer);
        var ready = interTemp != null && (interTemp.Inter.Network == AdType.AdmobNetwork ? AdmobShowable : Max.IsReady(MaxUnit));
        if (!ready && LoadNewInter) loadInterestitials();
        return ready;
    }

    /// <summary>The game's request for the placement the facade recorded; true when a show call was made.</summary>
    public bool ShowInterestitial(Action? InterestitialAdClosedEvent) =>
        ShowInterestitial(new AdCallbacks(InterestitialAdClosedEvent, InterestitialAdClosedEvent, e => Engine.ReportError("Interstitial closed callback", e)));

    /// <summary>Shows an interstitial for the request; the request is kept, and later ended, only when a show call is made.</summary>
    public bool ShowInterestitial(AdCallbacks request)
    {
        var placement = Ads.Placeholder_Inter;
        interTemp = Reader.getPlceHolderObj(placement);
        log("Trying to Show Interestitial.");
        if (interTemp == null)
        {
            log("Inter Json Object is Null. Check JSON");
            return false;
        }
        if (!interTemp.Inter.Enabled)
        {
            log("Inter are Disabled from Json for Placeholder: " + placement);
            return false;
        }
        if (Ads.getSessionNumber() < interTemp.Inter.StartFromSession)
        {
            log("Inters Cannot be Shown Due to Session Number. " + interTemp.Inter.StartFromSession + "/" + Ads.SDKsessionNumber);
            return false;
        }
        if (InterAdClosedCallBack != null)
        {
            log("An interstitial is already on screen.");
            return false;
        }
        if (!Ads.canShowInterBecauseOfTimeCheck)
        {
            log("Cannot Show Ads because of time.");
            return false;
        }
        string AdmobState() => string.Format("isAdmobInterNull={0} AND AdmobCanShow = {1} Admob Availbility is {2}",
            AdmobInterestitialAd == null, AdmobShowable, AdmobAdAvailable);
        if (interTemp.Inter.Network == AdType.AdmobNetwork)
        {
            if (AdmobShowable)
            {
                Ads.pauseOpenAdsTemporarily();
                Firebase.LogAdShowRequestedData(Format.Interestitial, placement, Ads.Inter_subPlaceholder, "Admob");
                ShowAdmob(request);
                return true;
            }
            log("Admob Inter Ad Failed to Show with issues " + AdmobState());
            Firebase.logAdmobData(Status.AdFailedToShowIsNull, Format.Interestitial, placement, Ads.Inter_subPlaceholder, null);
            loadInterestitials();
            return false;
        }
        if (Max.IsReady(MaxUnit))
        {
            Ads.pauseOpenAdsTemporarily();
            Firebase.LogAdShowRequestedData(Format.Interestitial, placement, Ads.Inter_subPlaceholder, "Max");
            InterAdClosedCallBack = request;
            Max.Show(MaxUnit);
            return true;
        }
        log("Max Inter Ad Failed to Show.");
        Firebase.logMaxAdData(Status.AdFailedToShowIsNull, Format.Interestitial, placement, Ads.Inter_subPlaceholder, null);
        loadInterestitials();
        if (!Ads.ShowAdmobOnMaxFailOver) return false;
        log("Trying to Show Admob on Max FailOver where AdmobInterAd is Null Value = " + (AdmobInterestitialAd == null)
            + " And AdmobInterCanShow value is " + AdmobShowable + " and Admob Availbility is " + AdmobAdAvailable);
        if (AdmobShowable)
        {
            Ads.pauseOpenAdsTemporarily();
            ShowAdmob(request);
            return true;
        }
        log("Admob Inter Ad Failed to Show.");
        Firebase.logAdmobData(Status.AdFailedToShow, Format.Interestitial, placement, Ads.Inter_subPlaceholder, null);
        loadInterestitials();
        return false;
    }

    void ShowAdmob(AdCallbacks request)
    {
        InterAdClosedCallBack = request;
        showingAdmobAd = AdmobInterestitialAd;
        AdmobInterestitialAd = null; // held apart while it shows, so no reload can destroy it
        showingAdmobAd!.Show();
    }
}
