/*
 * Drives the rewarded video from load to payout through two flags, one for "reward reported" and
 * one for "video closed". loadRewardedVideoAds asks each enabled network that holds nothing, and
 * showRewardedVideoAds picks a network, clears the reward flag and starts the show. Network events
 * then only raise flags: the reward handlers raise the first, Closed raises the second and stamps
 * the time. Step reads both and ends the request, so reward and close may arrive in either order.
 * A display failure skips Step and ends the request directly. AdMob callbacks pass through the
 * notifications queue before they touch this state.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Keeps a rewarded video ready on each network the document uses for them, shows the one the placement names,
/// falls over from MAX to AdMob when allowed, and tells the game whether the reward was earned. A shown
/// request ends exactly once, in a later frame: completed when the network reported the reward (the video was
/// watched to its end), failed when the ad closed without it or could not be displayed.
/// </summary>
public sealed class RVManager() : FullScreenAdManager()
{
    /// <summary>Real seconds a closed video waits for a reward notification that comes after the close.</summary>
    public const double RewardGraceSeconds = 1.0;

    /// <summary>
    /// Unscaled engine time of the last close. It has meaning only while rewardedVideoAdClosed is
    /// true, and Closed sets the two together.
    /// </summary>
    double closedAt;

    /// <summary>The callbacks of the video on screen.</summary>
    public AdCallbacks? rewardedVideoAdCallbackAction => Showing?.Callbacks;
    /// <summary>
    /// Raised by the reward handler of either network, and lowered before each show and when Step
    /// pays out. On its own it ends nothing: Step also needs the close.
    /// </summary>
    public bool rewardedVideoAdisCompleted { get; private set; }
    /// <summary>
    /// True from the close until Step settles the request, so at most the grace period plus the
    /// frame that notices it.
    /// </summary>
    public bool rewardedVideoAdClosed { get; private set; }
    public IAdmobAd? rewardedVideoAd => ReadyAdmobAd;
    /// <summary>
    /// Raised when an AdMob video loads, lowered once it opens, is paid or fails to show. While it
    /// is true loadRewardedVideoAds asks AdMob for nothing, so a path that uses up the ad must
    /// lower it or no replacement is fetched.
    /// </summary>
    public bool isAdmobRVAvailable { get; private set; }

    protected override Format AdFormat => Format.RewardedVideo;
    protected override string What => "Rewarded video";
    private protected override IMaxFormat MaxChannel => Ads.Max.RewardedAds;
    /// <summary>
    /// A closed video still waiting for its reward counts as busy, because its request has not
    /// ended yet.
    /// </summary>
    protected override bool Busy => base.Busy || rewardedVideoAdClosed;
    PlaceholderReader Reader => Ads.Reader;
    FirebaseManager Firebase => Ads.Reports;
    /// <summary>
    /// Read anew on each use, since Settings() returns the settings in force at that moment; a kept
    /// copy could name an old unit.
    /// </summary>
    string MaxUnit => Ads.Settings().MaxRewardedVideoUnitID;

    /// <summary>A closed video ends its request: earned once the reward came, not earned when the grace runs out without it.</summary>
    private protected override void Step()
    {
        if (!rewardedVideoAdClosed) return;
        // The reward is tested before the time, so one that arrives just as the grace runs out
        // still counts. With a close at 100.0, a reward at 100.4 pays on the next step; with none,
        // the first step at 101.0 or later ends the request as not earned.
        if (rewardedVideoAdisCompleted)
        {
            // Both flags drop before End, so code that End leads to no longer sees this video as
            // closed and waiting.
            rewardedVideoAdClosed = rewardedVideoAdisCompleted = false;
            End(ok: true);
            log("Rewarded Video Ad is completed with CALLBACK.");
        }
        else if (Time.UnscaledTime - closedAt >= RewardGraceSeconds)
        {
            rewardedVideoAdClosed = false;
            End(ok: false);
            log("Rewarded Video Ad is not completed or callback is Null.");
        }
    }

    /// <summary>
    /// Shared ending of both networks' close events. It does not end the request, because the
    /// reward may still be on its way; Step decides that.
    /// </summary>
    void Closed()
    {
        StampTimerIfAsked();
        // The next video is requested at once, without waiting for the grace period to pass.
        loadRewardedVideoAds();
        Shared.AdShowingAtTheMoment = false;
        rewardedVideoAdClosed = true;
        closedAt = Time.UnscaledTime;
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
    }

    void StampTimerIfAsked()
    {
        if (Ads.Switches.ResetAdTimerOnRewarded) Shared.StampShown();
        else log("Not Reseting Ad Timer on Rewarded Ads");
    }

    // Loading

    private protected override void Reload() => loadRewardedVideoAds();

    public void loadRewardedVideoAds()
    {
        if (Ads.Switches.InterstitialInsteadOfRewarded)
        {
            log("Not Loading Rewarded Ads because Interestitials are to be Shown instead of Rewarded Ads.");
            return;
        }
        if (Firebase.isQualityPoor()) return;
        log("Loading Rewarded Ads.");
        if (Reader.areRewardedAdmob && !isAdmobRVAvailable)
        {
            ReportAdmob(Status.AdRequest);
            loadAdmobRewardedAds();
        }
        // While MAX is backing off, its scheduled reload is the only one.
        if (Reader.areRewardedMax && !MaxChannel.IsReady(MaxUnit) && !Retry.Pending)
        {
            ReportMax(Status.AdRequest);
            MaxChannel.Load(MaxUnit);
        }
        if (!Reader.areRewardedAdmob && !Reader.areRewardedMax) log("Rewarded Ads are Disabled: No Rewarded Ads will be Loaded or Displayed.");
    }

    public void loadAdmobRewardedAds()
    {
        ReleaseReady();
        // The answer is posted to the queue, so OnAdmobLoaded does not run inside the network's
        // own callback.
        Ads.AdmobLoads.LoadRewarded(Ads.Settings().AdmobRVideoID, (ad, error) => notifications.Post(() => OnAdmobLoaded(ad, error)));
    }

    void OnAdmobLoaded(IAdmobAd? ad, AdmobError? error)
    {
        log("Loading RewardedVideoAd");
        // A failed load leaves the availability flag unraised and schedules no retry; the next
        // loadRewardedVideoAds call asks again.
        if (ad == null || error != null)
        {
            log("HandleRewardedAdFailedToLoad event received with message: " + (error?.Message ?? "no ad"));
            return;
        }
        KeepReady(ad);
        isAdmobRVAvailable = true;
        log("HandleRewardedVideoAdLoaded event received with Network Admob.");
        ad.Opened += () => notifications.Post(() =>
        {
            log("HandleRewardedAdOpening event received for RV");
            isAdmobRVAvailable = false;
        });
        ad.Closed += () => notifications.Post(() =>
        {
            // When LetGo refuses the ad, the whole close is ignored. FailedToShow passes the same
            // gate.
            if (!LetGo(ad)) return;
            log("HandleRewardedVideoAdClosed event received");
            Closed();
        });
        ad.ImpressionRecorded += () => notifications.Post(() => log("HandleRewardedVideoAdImpressionRecorded event received"));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("HandleRewardedVideoAdClicked event received");
            ReportAdmob(Status.AdClick);
        });
        ad.FailedToShow += err => notifications.Post(() =>
        {
            if (!LetGo(ad)) return;
            log("HandleRewardedAdFailedToShow event received with message: " + err.Message);
            isAdmobRVAvailable = false;
            Shared.enableOpenAdsWhichWereTemporarilyPaused();
            // No grace here: a video that was never displayed has no reward to wait for.
            End(ok: false);
            loadRewardedVideoAds();
        });
        ad.Paid += value => notifications.Post(() =>
        {
            isAdmobRVAvailable = false;
            log("Admob Ad Paid.");
            Shared.AdShowingAtTheMoment = true;
            ReportAdmob(Status.AdPaid, value);
            Ads.Postbacks?.trackAdmobRevenue(value, Format.RewardedVideo);
        });
    }

    // MAX notifications

    protected override void OnMaxLoaded(MaxAdInfo info) => log("HandleRewardedVideoAdLoaded event received with Network:" + info.NetworkName);

    protected override void OnMaxLoadFailed(MaxErrorInfo error)
    {
        log("HandleRewardedAdFailedToLoad event received");
        // The wait grows with each attempt, 2 seconds and then 4. While it is pending,
        // loadRewardedVideoAds leaves MAX alone but may still ask AdMob.
        Retry.Schedule();
    }

    /// <summary>A hidden video counts as earned only when MAX reported the reward: a skipped video earns nothing.</summary>
    protected override void OnMaxHidden()
    {
        log("HandleRewardedVideoAdClosed event received");
        Closed();
    }

    protected override void OnMaxDisplayFailed(MaxErrorInfo error)
    {
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
        log("OnRewardedAdFailedToDisplayEvent");
        End(ok: false);
        loadRewardedVideoAds();
    }

    protected override void OnMaxReward() => rewardedVideoAdisCompleted = true;

    static readonly MaxImpression.Messages ImpressionMessages = new(
        "ad_impression NOT Logged for Max RV to Firebase due to Sampling",
        "ad_impression Logged for Max Rewarded to Firebase",
        "ISSUES IN FIREBASE SDK While Logging ad_impression for Max RV. Needs Investigation.");

    protected override void OnMaxRevenuePaid(MaxAdInfo info)
    {
        ReportImpression(info, ImpressionMessages);
        Shared.AdShowingAtTheMoment = true;
        Ads.Postbacks?.trackMaxRevenue(info, Format.RewardedVideo);
        ReportMax(Status.AdPaid, info);
    }

    // Asking and showing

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
        // Only the placement's own network is asked, and anything other than AdMob is treated as
        // MAX. The failover is not considered: with MAX empty, AdMob showable and
        // AdmobOnMaxFailOver on, this answers false although showRewardedVideoAds would succeed.
        if (record.RV.Network == AdType.AdmobNetwork ? AdmobShowable : MaxChannel.IsReady(MaxUnit)) return true;
        // The load only helps a later call; this one still answers false.
        if (loadNewRV) loadRewardedVideoAds();
        if (record.RV.Network == AdType.AdmobNetwork) log("Admob RewardedAd is Null");
        return false;
    }

    /// <summary>
    /// Shows a video for the request; true when a show call was made. On false nothing is kept: the caller ends
    /// the request at once.
    /// </summary>
    public bool showRewardedVideoAds(AdRequest request)
    {
        if (!Ads.Startup.Initialised)
        {
            log("SDK is not Initialized. Make sure you have called init function.");
            return false;
        }
        Remember(request);
        var placement = request.Placement;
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
        if (!Free()) return false;
        // Failover runs one way: a placement set to AdMob never tries MAX.
        if (record.RV.Network == AdType.AdmobNetwork)
        {
            if (AdmobShowable)
            {
                // Open ads are paused before the show call; Closed and the failure handlers resume
                // them, so a new way of ending a show must do so too.
                Shared.pauseOpenAdsTemporarily();
                ReportShowRequest("Admob");
                ShowVideo(request);
                return true;
            }
            log($"Admob RV Ad Failed to Show with issues isAdmobInterNull={rewardedVideoAd == null} AND AdmobCanShow = {AdmobShowable} And Admob Availbility is {isAdmobRVAvailable}");
            ReportAdmob(Status.AdFailedToShowIsNull);
            loadRewardedVideoAds();
            return false;
        }
        if (MaxChannel.IsReady(MaxUnit))
        {
            Shared.pauseOpenAdsTemporarily();
            ReportShowRequest("Max");
            // Begin comes before Show, so the request is already registered when the first MAX
            // notification is handled.
            Begin(request);
            rewardedVideoAdisCompleted = false; // a reward of an earlier video never counts for this one
            MaxChannel.Show(MaxUnit);
            return true;
        }
        ReportMax(Status.AdFailedToShowIsNull);
        loadRewardedVideoAds();
        log("Max RV Failed to Show.");
        // With failover off the request is refused here; the reload for a later try has already
        // been asked for.
        if (!Ads.Switches.AdmobOnMaxFailOver) return false;
        log($"Trying to Show Admob RV on Max RV Fail where rewardedVideoAd null value is {rewardedVideoAd == null} and  AdmobRVCanShow Value is {AdmobShowable} and AdmobRVAd Availability is {isAdmobRVAvailable}");
        if (AdmobShowable)
        {
            Shared.pauseOpenAdsTemporarily();
            ShowVideo(request);
            return true;
        }
        log("Admob RV Failed to Show on Max RV Fail");
        ReportAdmob(Status.AdFailedToShow);
        loadRewardedVideoAds();
        return false;
    }

    void ShowVideo(AdRequest request)
    {
        // Lowered before the show call, as lowering it afterwards could wipe out this video's own
        // reward.
        rewardedVideoAdisCompleted = false;
        ShowAdmob(request, _ => notifications.Post(() => rewardedVideoAdisCompleted = true));
    }
}
