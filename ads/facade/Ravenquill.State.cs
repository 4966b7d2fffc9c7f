using System.Globalization;

namespace Skyramp.Ads.Facade;

// The layer's settings (put in force by the configuration document) and the state its parts share.
public sealed partial class Ravenquill
{
    double startUnscaled;
    readonly DateTime startUtc = DateTime.UtcNow;

    /// <summary>The layer's clock: UTC, advanced by the engine's real time, so a test's manual clock drives it too.</summary>
    public DateTime UtcNow => startUtc + TimeSpan.FromSeconds(Math.Max(0, Time.UnscaledTime - startUnscaled));

    // Set by the game's banner calls; used when banners are shown again later.
    public AdmobAdSize AdmobBannerSize { get; set; } = AdmobAdSize.Banner;
    public AdmobAdPosition AdmobBannerPosition { get; set; } = AdmobAdPosition.Top;
    public AdmobAdPosition AdmobDoubleBannerPosition { get; set; } = AdmobAdPosition.BottomLeft;
    public AdmobAdPosition AdmobMRECPosition { get; set; } = AdmobAdPosition.BottomLeft;
    public MaxBannerPosition MaxBannerPosition { get; set; } = MaxBannerPosition.TopCenter;
    public MaxBannerPosition MaxDoubleBannerPosition { get; set; } = MaxBannerPosition.TopRight;
    public MaxAdViewPosition MaxMRECPosition { get; set; } = MaxAdViewPosition.BottomLeft;

    // The last request of each format: placement and label, read by the managers and their reports.
    public Placeholders Placeholder_Banner { get; set; }
    public Placeholders Placeholder_BigBanner { get; set; }
    public Placeholders Placeholder_Inter { get; set; }
    public Placeholders Placeholder_RV { get; set; }
    public Placeholders Placeholder_RVInter { get; set; }
    public Placeholders Placeholder_OpenAd { get; set; }
    public string banner_subPlaceholder { get; set; } = "Default";
    public string Bigbanner_subPlaceholder { get; set; } = "Default";
    public string Inter_subPlaceholder { get; set; } = "Default";
    public string RV_subPlaceholder { get; set; } = "Default";
    public string RVInter_subPlaceholder { get; set; } = "Default";
    public bool mBannerExpandable { get; set; }

    public bool AdsSDKInitialized { get; set; }
    public bool SDKInitCallSent { get; set; }
    public int SDKsessionNumber { get; set; }
    public int UserDayPlayingTheGame { get; set; }
    /// <summary>When the last full-screen ad was paid or closed: the interstitial time gate counts from here.</summary>
    public DateTime lastAdShownTime { get; set; }
    public DateTime SDKStartTime { get; set; }
    /// <summary>Seconds that must pass after a full-screen ad before the next interstitial.</summary>
    public int adTimerInter { get; set; } = 1;
    public bool AdShowingAtTheMoment { get; set; }
    public bool EnableQualityControl { get; set; }
    public bool enableFirebaseLogs { get; set; } = true;
    public int UserReviewLevelNo { get; set; } = 3;
    public float maxWaitToShowOpenAd { get; set; } = 10;
    public bool isTestModeEnabled { get; set; }
    public bool ShowAdmobOnMaxFailOver { get; set; }
    public bool ResetAdTimerOnRV { get; set; } = true;
    public bool LogBannerDataToMMP { get; set; } = true;
    public bool ShowInterInsteadOfRV { get; set; }
    public bool RevenueSamplingEnabled { get; set; }
    public float RevenueSamplingRate { get; set; } = 0.6f;
    public bool EnableForceUpdate { get; set; } = true;
    public bool EnableAdBreak { get; set; }
    public int AdBreakTimer { get; set; } = 60;
    public bool byPassCutomRateUsDialog { get; set; }
    public bool LogAFExtraEvents { get; set; }
    public bool AdmobAdsForGoogleAdsUsers { get; set; }
    public bool isMediaSourceGoogle { get; set; }
    public bool consentValue { get; set; } = true;
    public bool pauseOpenAds { get; set; }
    public bool bannerBeingShown { get; set; }
    public bool BigbannerBeingShown { get; set; }

    /// <summary>The time gate; a stored 0 answers 1.</summary>
    public int getadTimerInter() => adTimerInter == 0 ? 1 : adTimerInter;
    public int getSessionNumber() => SDKsessionNumber;
    public float getRevenueSampleRate() => RevenueSamplingRate;
    public void setRevenueSamplingRate(float rate) => RevenueSamplingRate = rate;
    public bool getAdmobAdsForGoogleAdsUsers() => isMediaSourceGoogle && AdmobAdsForGoogleAdsUsers;

    public const string EnableNoInternetCheckKey = "EnableNoInternetCheck";

    public bool getEnableNoInternetCheck()
    {
        try { return Engine.Prefs.GetInt(EnableNoInternetCheckKey, 0) == 1; }
        catch (Exception e)
        {
            log(string.Format(CultureInfo.InvariantCulture, "Issue with Getting Internet Check. {0}", e.Message));
            return false;
        }
    }

    public void setEnableNoInternetCheck(bool value)
    {
        try { Engine.Prefs.SetInt(EnableNoInternetCheckKey, value ? 1 : 0); }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Issue with Getting Internet Check. {0}", e.Message)); }
    }

    /// <summary>More seconds than the gate have passed since the last full-screen ad.</summary>
    public bool canShowInterBecauseOfTimeCheck
    {
        get
        {
            var elapsed = (UtcNow - lastAdShownTime).TotalSeconds;
            var result = elapsed > adTimerInter;
            log($"LastAdShow Time: {elapsed.ToString(CultureInfo.InvariantCulture)}/{adTimerInter} So Returning: {(result ? "True" : "False")}");
            return result;
        }
    }

    const string SessionKey = "SDKsessionNumber";

    /// <summary>Counts this run as a session: the first run of the app is session 1.</summary>
    void CountSession()
    {
        SDKsessionNumber = Engine.Prefs.GetInt(SessionKey, SDKsessionNumber) + 1;
        Engine.Prefs.SetInt(SessionKey, SDKsessionNumber);
    }

    // App-open ads are paused while a full-screen ad is up, and for 8 seconds after it.

    Platform.Core.Routine? openAdsPauseLift;

    public void pauseOpenAdsTemporarily()
    {
        pauseOpenAds = true;
        log("Temporary OpenAds Paused Enabled");
    }

    public void enableOpenAdsWhichWereTemporarilyPaused()
    {
        log("Call sent to Enable Temporary OpenAds Paused");
        StopCoroutine(openAdsPauseLift);
        openAdsPauseLift = StartCoroutine(LiftOpenAdsPause());
    }

    System.Collections.IEnumerator LiftOpenAdsPause()
    {
        yield return new Platform.Core.WaitForSeconds(8f);
        pauseOpenAds = false;
        openAdsPauseLift = null;
        log("Temporary OpenAds Paused Disabled");
    }
}
