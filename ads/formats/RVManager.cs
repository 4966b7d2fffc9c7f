using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Keeps a rewarded video ready on each network the document uses for them, shows the one the placement names,
/// falls over from MAX to AdMob when allowed, and tells the game whether the reward was earned. A shown
/// request ends exactly once, in a later frame: completed when the network reported the reward (the video was
/// watched to its end), failed when the ad closed without it or could not be displayed.
/// </summary>
public sealed class RVManager : Behaviour
{
    /// <summary>Real seconds a closed video waits for a reward notification that comes after the close.</summary>
    public const double RewardGraceSeconds = 1.0;

    public required Ravenquill Ads { get; init; }

    readonly NotificationQueue notifications = new();
    readonly PendingEnds ended = new();

    /// <summary>The request of the video on screen, stored only when a show is made.</summary>
    public AdCallbacks? rewardedVideoAdCallbackAction { get; private set; }
    public bool rewardedVideoAdisCompleted { get; private set; }
    public bool rewardedVideoAdClosed { get; private set; }
    double closedAt;
    public IAdmobAd? rewardedVideoAd { get; private set; }
    IAdmobAd? showingAdmobAd;
    public bool isAdmobRVAvailable { get; private set; }
    readonly RetryChain maxRetry;
    public int retryAttempt => maxRetry.Attempt;
    public double retryDelay => maxRetry.Delay;

    public RVManager() => maxRetry = new RetryChain(this, nameof(loadRewardedVideoAds));
    public float roll { get; private set; }
    public Func<float> SampleDraw { get; set; } = () => Random.Shared.NextSingle();

    IMaxFormat Max => Ads.MaxNetwork.RewardedAds;
    PlaceholderReader Reader => Ads.Reader;
    FirebaseManager Firebase => Ads.Firebase;
    string MaxUnit => Ads.Settings.MaxRewardedVideoUnitID;
    void log(string m) => Ads.log(m);
    void Report(Status status, AdmobAdValue? value = null) => Firebase.logAdmobData(status, Format.RewardedVideo, Ads.Placeholder_RV, Ads.RV_subPlaceholder, value);
    void ReportMax(Status status, MaxAdInfo? info = null) => Firebase.logMaxAdData(status, Format.RewardedVideo, Ads.Placeholder_RV, Ads.RV_subPlaceholder, info);

    protected override void Start()
    {
        var e = Max.Events;
        e.Loaded += OnMaxLoaded;
        e.LoadFailed += OnMaxLoadFailed;
        e.Hidden += OnMaxHidden;
        e.DisplayFailed += OnMaxDisplayFailed;
        e.ReceivedReward += OnMaxReward;
        e.RevenuePaid += OnMaxRevenuePaid;
        e.Clicked += OnMaxClicked;
    }

    protected override void OnDestroy()
    {
        var e = Max.Events;
        e.Loaded -= OnMaxLoaded;
        e.LoadFailed -= OnMaxLoadFailed;
        e.Hidden -= OnMaxHidden;
        e.DisplayFailed -= OnMaxDisplayFailed;
        e.ReceivedReward -= OnMaxReward;
        e.RevenuePaid -= OnMaxRevenuePaid;
        e.Clicked -= OnMaxClicked;
    }

    /// <summary>
    /// The frame step: outcomes decided in earlier frames reach the game first, then the notifications that came
    /// in since are handled, so a callback never runs inside a notification.
    /// </summary>
    protected override void Update()
    {
        ended.EndDue();
        if (rewardedVideoAdClosed)
        {
            if (rewardedVideoAdisCompleted)
            {
                rewardedVideoAdClosed = rewardedVideoAdisCompleted = false;
                End(earned: true);
                log("Rewarded Video Ad is completed with CALLBACK.");
            }
            else if (Time.UnscaledTime - closedAt >= RewardGraceSeconds)
            {
                rewardedVideoAdClosed = false;
                End(earned: false);
                log("Rewarded Video Ad is not completed or callback is Null.");
            }
        }
        notifications.Run(e => Engine.ReportError("Rewarded notification", e));
    }

    void End(bool earned)
    {
        if (rewardedVideoAdCallbackAction is not { } request) return;
        rewardedVideoAdCallbackAction = null;
        ended.Add(request, earned);
    }

    void Closed()
    {
        rewardedVideoAdClosed = true;
        closedAt = Time.UnscaledTime;
    }

    // Loading

    public void loadRewardedVideoAds()
    {
        if (Ads.ShowInterInsteadOfRV)
        {
            log("Not Loading Rewarded Ads because Interestitials are to be Shown instead of Rewarded Ads.");
            return;
        }
        if (Firebase.isQualityPoor()) return;
        log("Loading Rewarded Ads.");
        if (Reader.areRewardedAdmob && !isAdmobRVAvailable)
        {
            Report(Status.AdRequest);
            loadAdmobRewardedAds();
        }
        // While MAX is backing off, its scheduled reload is the only one.
        if (Reader.areRewardedMax && !Max.IsReady(MaxUnit) && !maxRetry.Pending)
        {
            ReportMax(Status.AdRequest);
            Max.Load(MaxUnit);
        }
        if (!Reader.areRewardedAdmob && !Reader.areRewardedMax) log("Rewarded Ads are Disabled: No Rewarded Ads will be Loaded or Displayed.");
    }

    public void loadAdmobRewardedAds()
    {
        rewardedVideoAd?.Destroy(); // never the one on screen: that one is held apart while it shows
        rewardedVideoAd = null;
        Ads.AdmobLoads.LoadRewarded(Ads.Settings.AdmobRVideoID, (ad, error) => notifications.Post(() => OnAdmobLoaded(ad, error)));
    }

    void OnAdmobLoaded(IAdmobAd? ad, AdmobError? error)
    {
        log("Loading RewardedVideoAd");
        if (ad == null || error != null)
        {
            log("HandleRewardedAdFailedToLoad event received with message: " + (error?.Message ?? "no ad"));
            return;
        }
        rewardedVideoAd?.Destroy(); // an earlier load's ad that was never shown
        rewardedVideoAd = ad;
        isAdmobRVAvailable = true;
        log("HandleRewardedVideoAdLoaded event received with Network Admob.");
        ad.Opened += () => notifications.Post(() =>
        {
            log("HandleRewardedAdOpening event received for RV");
            isAdmobRVAvailable = false;
        });
        ad.Closed += () => notifications.Post(() =>
        {
            log("HandleRewardedVideoAdClosed event received");
            StampTimerIfAsked();
            Forget(ad);
            loadRewardedVideoAds();
            Ads.AdShowingAtTheMoment = false;
            Closed();
            Ads.enableOpenAdsWhichWereTemporarilyPaused();
        });
        ad.ImpressionRecorded += () => notifications.Post(() => log("HandleRewardedVideoAdImpressionRecorded event received"));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("HandleRewardedVideoAdClicked event received");
            Report(Status.AdClick);
        });
        ad.FailedToShow += err => notifications.Post(() =>
        {
            log("HandleRewardedAdFailedToShow event received with message: " + err.Message);
            isAdmobRVAvailable = false;
            Forget(ad);
            Ads.enableOpenAdsWhichWereTemporarilyPaused();
            End(earned: false);
            loadRewardedVideoAds();
        });
        ad.Paid += value => notifications.Post(() =>
        {
            isAdmobRVAvailable = false;
            log("Admob Ad Paid.");
            Ads.AdShowingAtTheMoment = true;
            Report(Status.AdPaid, value);
            Ads.Postbacks?.trackAdmobRevenue(value, Format.RewardedVideo);
        });
    }

    void Forget(IAdmobAd ad)
    {
        ad.Destroy();
        if (showingAdmobAd == ad) showingAdmobAd = null;
        if (rewardedVideoAd == ad) rewardedVideoAd = null;
    }

    void StampTimerIfAsked()
    {
        if (Ads.ResetAdTimerOnRV) Ads.lastAdShownTime = Ads.UtcNow;
        else log("Not Reseting Ad Timer on Rewarded Ads");
    }

    // MAX notifications

    void OnMaxLoaded(string unit, MaxAdInfo info) => notifications.Post(() => log("HandleRewardedVideoAdLoaded event received with Network:" + info.NetworkName));

    void OnMaxLoadFailed(string unit, MaxErrorInfo error) => notifications.Post(() =>
    {
        log("HandleRewardedAdFailedToLoad event received");
        maxRetry.Schedule();
    });

    /// <summary>A hidden video counts as earned only when MAX reported the reward: a skipped video earns nothing.</summary>
    void OnMaxHidden(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        log("HandleRewardedVideoAdClosed event received");
        StampTimerIfAsked();
        loadRewardedVideoAds();
        Ads.AdShowingAtTheMoment = false;
        Closed();
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
    });

    void OnMaxDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => notifications.Post(() =>
    {
        Ads.enableOpenAdsWhichWereTemporarilyPaused();
        log("OnRewardedAdFailedToDisplayEvent");
        End(earned: false);
        loadRewardedVideoAds();
    });

    void OnMaxReward(string unit, MaxReward reward, MaxAdInfo info) => notifications.Post(() => rewardedVideoAdisCompleted = true);

    static readonly MaxImpression.Messages ImpressionMessages = new(
        "ad_impression NOT Logged for Max RV to Firebase due to Sampling",
        "ad_impression Logged for Max Rewarded to Firebase",
        "ISSUES IN FIREBASE SDK While Logging ad_impression for Max RV. Needs Investigation.");

    void OnMaxRevenuePaid(string unit, MaxAdInfo info) => notifications.Post(() =>
    {
        roll = MaxImpression.Report(Ads, info, SampleDraw, ImpressionMessages);
        Ads.AdShowingAtTheMoment = true;
        Ads.Postbacks?.trackMaxRevenue(info, Format.RewardedVideo);
        ReportMax(Status.AdPaid, info);
    });

    void OnMaxClicked(string unit, MaxAdInfo info) => notifications.Post(() => ReportMax(Status.AdClick, info));

    // Asking and showing

    bool AdmobShowable => rewardedVideoAd != null && rewardedVideoAd.CanShowAd();

    public bool isRewardedVideoAdAvailable(Ravenquill.Placeholders placeholer, bool loadNewRV)
    {
        var record = Reader.getPlceHolderObj(placeholer);
        if (record == null)
        {
            log("RV Json Object is Null. Check JSON");
            return false;
        }
        if (!record.RV.Enabled)
        {
            log("RV are Disabled from Json for Placeholder: " + placeholer);
            return false;
        }
        if (record.RV.Network == AdType.AdmobNetwork ? AdmobShowable : Max.IsReady(MaxUnit)) return true;
        if (loadNewRV) loadRewardedVideoAds();
        if (record.RV.Network == AdType.AdmobNetwork) log("Admob RewardedAd is Null");
        return false;
    }

    /// <summary>
    /// Shows a video for the placement the facade recorded; true when a show call was made. On false nothing is
    /// kept: the caller ends the request at once.
    /// </summary>
    public bool showRewardedVideoAds(AdCallbacks request)
    {
        if (!Ads.AdsSDKInitialized)
        {
            log("SDK is not Initialized. Make sure you have called init function.");
            return false;
        }
        var placement = Ads.Placeholder_RV;
        var record = Reader.getPlceHolderObj(placement);
        if (record == null)
        {
            log("RV Json Object is Null. Check JSON");
            return false;
        }
        if (!record.RV.Enabled)
        {
            log("RV are Disabled from Json for Placeholder: " + placement);
            return false;
        }
        if (rewardedVideoAdCallbackAction != null || rewardedVideoAdClosed)
        {
            log("A rewarded video is already on screen.");
            return false;
        }
        if (record.RV.Network == AdType.AdmobNetwork)
        {
            if (AdmobShowable)
            {
                Ads.pauseOpenAdsTemporarily();
                Firebase.LogAdShowRequestedData(Format.RewardedVideo, placement, Ads.RV_subPlaceholder, "Admob");
                ShowAdmob(request);
                return true;
            }
            log($"Admob RV Ad Failed to Show with issues isAdmobInterNull={rewardedVideoAd == null} AND AdmobCanShow = {AdmobShowable} And Admob Availbility is {isAdmobRVAvailable}");
            Report(Status.AdFailedToShowIsNull);
            loadRewardedVideoAds();
            return false;
        }
        if (Max.IsReady(MaxUnit))
        {
            Ads.pauseOpenAdsTemporarily();
            Firebase.LogAdShowRequestedData(Format.RewardedVideo, placement, Ads.RV_subPlaceholder, "Max");
            Begin(request);
            Max.Show(MaxUnit);
            return true;
        }
        ReportMax(Status.AdFailedToShowIsNull);
        loadRewardedVideoAds();
        log("Max RV Failed to Show.");
        if (!Ads.ShowAdmobOnMaxFailOver) return false;
        log($"Trying to Show Admob RV on Max RV Fail where rewardedVideoAd null value is {rewardedVideoAd == null} and  AdmobRVCanShow Value is {AdmobShowable} and AdmobRVAd Availability is {isAdmobRVAvailable}");
        if (AdmobShowable)
        {
            Ads.pauseOpenAdsTemporarily();
            ShowAdmob(request);
            return true;
        }
        log("Admob RV Failed to Show on Max RV Fail");
        Report(Status.AdFailedToShow);
        loadRewardedVideoAds();
        return false;
    }

    void Begin(AdCallbacks request)
    {
        rewardedVideoAdCallbackAction = request;
        rewardedVideoAdisCompleted = false; // a reward of an earlier video never counts for this one
    }

    void ShowAdmob(AdCallbacks request)
    {
        Begin(request);
        showingAdmobAd = rewardedVideoAd;
        rewardedVideoAd = null; // held apart while it shows, so no reload can destroy it
        showingAdmobAd!.Show(_ => notifications.Post(() => rewardedVideoAdisCompleted = true));
    }
}
