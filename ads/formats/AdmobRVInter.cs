using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// AdMob rewarded interstitials: one kept loaded, shown on request, reloaded after every show with a growing
/// delay. A request ends exactly once, in a later frame: completed when the reward came, failed otherwise. A
/// loaded ad that can no longer be shown is let go, so it never blocks the next load.
/// </summary>
public sealed class AdmobRVInter : Behaviour
{
    public required Ravenquill Ads { get; init; }

    readonly NotificationQueue notifications = new();
    AdCallbacks? request;
    IAdmobAd? showingAd;
    bool loadInFlight;

    public IAdmobAd? rewardedInterstitialAd { get; private set; }
    /// <summary>A load is in flight, or a loaded ad waits to be shown: no other load starts.</summary>
    public bool CurrentlyTheAdIsBeingLoaded { get; private set; }
    public bool adRewarded { get; private set; }
    public bool adCompleted { get; private set; }
    public bool adFailed { get; private set; }
    public bool invokeLoadCall { get; private set; }
    readonly RetryChain reload;
    public int retryAttempt => reload.Attempt;
    public double retryDelay => reload.Delay;

    public AdmobRVInter() => reload = new RetryChain(this, nameof(loadAdmobRVInter));

    void log(string m) => Ads.log(m);
    void Report(Status status, AdmobAdValue? value = null) =>
        Ads.Firebase.logAdmobData(status, Format.RewardedInterestitial, Ads.Placeholder_RVInter, Ads.RVInter_subPlaceholder, value);

    /// <summary>The frame step: outcomes of earlier frames reach the game, a due reload is scheduled, then new notifications are handled.</summary>
    protected override void Update()
    {
        if (adCompleted)
        {
            adCompleted = false;
            EndRequest()?.Complete();
        }
        if (adFailed)
        {
            adFailed = false;
            EndRequest()?.Fail();
        }
        if (invokeLoadCall)
        {
            invokeLoadCall = false;
            invokeLoadAd();
        }
        notifications.Run(e => Engine.ReportError("Rewarded interstitial notification", e));
    }

    AdCallbacks? EndRequest()
    {
        var r = request;
        request = null;
        return r;
    }

    public void loadAdmobRVInter()
    {
        if (Ads.Firebase.isQualityPoor()) return;
        if (CurrentlyTheAdIsBeingLoaded)
        {
            if (loadInFlight || rewardedInterstitialAd?.CanShowAd() == true) return;
            LetGoOfSpentAd();
        }
        CurrentlyTheAdIsBeingLoaded = loadInFlight = true;
        Report(Status.AdRequest);
        rewardedInterstitialAd?.Destroy();
        rewardedInterstitialAd = null;
        Ads.AdmobLoads.LoadRewardedInterstitial(Ads.Settings.AdmobRVInterID, (ad, error) => notifications.Post(() => OnLoaded(ad, error)));
    }

    void OnLoaded(IAdmobAd? ad, AdmobError? error)
    {
        loadInFlight = false;
        if (ad == null || error != null)
        {
            log("rewarded interstitial ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            CurrentlyTheAdIsBeingLoaded = false;
            return;
        }
        log("Rewarded interstitial ad loaded with response : " + ad.ResponseInfo);
        rewardedInterstitialAd = ad;
        ad.Paid += value => notifications.Post(() =>
        {
            log($"Rewarded interstitial ad paid {value.ValueMicros / 1_000_000} {value.CurrencyCode}.");
            Ads.Postbacks?.trackAdmobRevenue(value, Format.RewardedInterestitial);
            Report(Status.AdPaid, value);
        });
        ad.ImpressionRecorded += () => notifications.Post(() => log("Admob Rewarded interstitial ad recorded an impression."));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("Rewarded interstitial ad was clicked.");
            Report(Status.AdClick);
        });
        ad.Opened += () => notifications.Post(() =>
        {
            CurrentlyTheAdIsBeingLoaded = false;
            Ads.pauseOpenAdsTemporarily();
        });
        ad.Closed += () => notifications.Post(() =>
        {
            Ads.enableOpenAdsWhichWereTemporarilyPaused();
            log("Rewarded interstitial ad full screen content closed.");
            if (adRewarded)
            {
                adRewarded = false;
                adCompleted = true;
            }
            else adFailed = true;
            CurrentlyTheAdIsBeingLoaded = false;
            invokeLoadCall = true;
            Forget(ad);
        });
        ad.FailedToShow += err => notifications.Post(() =>
        {
            CurrentlyTheAdIsBeingLoaded = false;
            adFailed = true;
            log("Rewarded interstitial ad failed to open full screen content with error : " + err);
            invokeLoadCall = true;
            Forget(ad);
        });
    }

    void Forget(IAdmobAd ad)
    {
        ad.Destroy();
        if (showingAd == ad) showingAd = null;
        if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
    }

    /// <summary>A loaded ad that can no longer be shown (expired, already used): let go, so a new one can load.</summary>
    void LetGoOfSpentAd()
    {
        if (rewardedInterstitialAd == null || rewardedInterstitialAd.CanShowAd()) return;
        rewardedInterstitialAd.Destroy();
        rewardedInterstitialAd = null;
        if (!loadInFlight) CurrentlyTheAdIsBeingLoaded = false;
    }

    public bool isRewardedIntertitialAvailable()
    {
        try { return rewardedInterstitialAd?.CanShowAd() == true; }
        catch (Exception) { return false; }
    }

    /// <summary>Shows the loaded ad for the request; either way the request ends in a later frame.</summary>
    public bool showAdmobRVInter(Ravenquill.Placeholders placeHolderName, AdCallbacks callbacks)
    {
        if (request != null && showingAd != null)
        {
            log("A rewarded interstitial is already on screen.");
            return false;
        }
        request = callbacks;
        if (isRewardedIntertitialAvailable())
        {
            Ads.Firebase.LogAdShowRequestedData(Format.RewardedInterestitial, placeHolderName, Ads.RVInter_subPlaceholder, "Admob");
            adRewarded = false;
            showingAd = rewardedInterstitialAd;
            rewardedInterstitialAd = null; // held apart while it shows, so no reload can destroy it
            showingAd!.Show(_ => notifications.Post(() => adRewarded = true));
            return true;
        }
        log("Admob RV Inter Failed to Show. Either it is Null of is not Able to Show. Trying to Load Again.");
        LetGoOfSpentAd();
        adFailed = true;
        invokeLoadCall = true;
        Report(Status.AdFailedToShow);
        return false;
    }

    /// <summary>Reloads after 2, 4, 8, 16, 32, then 64 seconds of game time; a pause holds the wait.</summary>
    public void invokeLoadAd() => reload.Schedule();
}
