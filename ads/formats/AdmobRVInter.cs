using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// AdMob rewarded interstitials: one kept loaded, shown on request, reloaded after every show with a growing
/// delay. A request ends exactly once, in a later frame: completed when the reward came, failed otherwise. A
/// loaded ad that can no longer be shown is let go, so it never blocks the next load.
/// </summary>
public sealed class AdmobRVInter() : FullScreenAdManager()
{
    bool loadInFlight;

    public IAdmobAd? rewardedInterstitialAd => ReadyAdmobAd;
    /// <summary>A load is in flight, or a loaded ad waits to be shown: no other load starts.</summary>
    public bool CurrentlyTheAdIsBeingLoaded { get; private set; }
    public bool adRewarded { get; private set; }

    protected override Format AdFormat => Format.RewardedInterestitial;
    protected override string What => "Rewarded interstitial";

    private protected override void Reload() => loadAdmobRVInter();

    public void loadAdmobRVInter()
    {
        if (Ads.Reports.isQualityPoor()) return;
        if (CurrentlyTheAdIsBeingLoaded)
        {
            if (loadInFlight || rewardedInterstitialAd?.CanShowAd() == true) return;
            LetGoOfSpentAd();
        }
        CurrentlyTheAdIsBeingLoaded = loadInFlight = true;
        ReportAdmob(Status.AdRequest);
        ReleaseReady();
        Ads.AdmobLoads.LoadRewardedInterstitial(Ads.Settings().AdmobRVInterID, (ad, error) => notifications.Post(() => OnLoaded(ad, error)));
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
        KeepReady(ad);
        ad.Paid += value => notifications.Post(() =>
        {
            log($"Rewarded interstitial ad paid {value.ValueMicros / 1_000_000} {value.CurrencyCode}.");
            Ads.Postbacks?.trackAdmobRevenue(value, Format.RewardedInterestitial);
            ReportAdmob(Status.AdPaid, value);
        });
        ad.ImpressionRecorded += () => notifications.Post(() => log("Admob Rewarded interstitial ad recorded an impression."));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("Rewarded interstitial ad was clicked.");
            ReportAdmob(Status.AdClick);
        });
        ad.Opened += () => notifications.Post(() =>
        {
            CurrentlyTheAdIsBeingLoaded = false;
            Shared.pauseOpenAdsTemporarily();
        });
        ad.Closed += () => notifications.Post(() =>
        {
            if (!LetGo(ad)) return;
            Shared.enableOpenAdsWhichWereTemporarilyPaused();
            log("Rewarded interstitial ad full screen content closed.");
            End(ok: adRewarded);
            adRewarded = false;
            CurrentlyTheAdIsBeingLoaded = false;
            invokeLoadAd();
        });
        ad.FailedToShow += err => notifications.Post(() =>
        {
            if (!LetGo(ad)) return;
            CurrentlyTheAdIsBeingLoaded = false;
            End(ok: false);
            log("Rewarded interstitial ad failed to open full screen content with error : " + err);
            invokeLoadAd();
        });
    }

    /// <summary>A loaded ad that can no longer be shown (expired, already used): let go, so a new one can load.</summary>
    void LetGoOfSpentAd()
    {
        if (rewardedInterstitialAd == null || rewardedInterstitialAd.CanShowAd()) return;
        ReleaseReady();
        if (!loadInFlight) CurrentlyTheAdIsBeingLoaded = false;
    }

    public bool isRewardedIntertitialAvailable()
    {
        try { return rewardedInterstitialAd?.CanShowAd() == true; }
        catch (Exception) { return false; }
    }

    /// <summary>Shows the loaded ad for the request; either way the request ends in a later frame.</summary>
    public bool showAdmobRVInter(AdRequest request)
    {
        Remember(request);
        if (!Free()) return false;
        if (isRewardedIntertitialAvailable())
        {
            ReportShowRequest("Admob");
            adRewarded = false;
            ShowAdmob(request, _ => notifications.Post(() => adRewarded = true));
            return true;
        }
        log("Admob RV Inter Failed to Show. Either it is Null of is not Able to Show. Trying to Load Again.");
        LetGoOfSpentAd();
        Begin(request);
        End(ok: false);
        invokeLoadAd();
        ReportAdmob(Status.AdFailedToShow);
        return false;
    }

    /// <summary>Reloads after 2, 4, 8, 16, 32, then 64 seconds of game time; a pause holds the wait.</summary>
    public void invokeLoadAd() => Retry.Schedule();
}
