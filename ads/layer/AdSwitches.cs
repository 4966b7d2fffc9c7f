namespace Skyramp.Ads.Layer;

/// <summary>The layer-wide switches of the ad side, put in force from the configuration document once the remote values are in.</summary>
public sealed class AdSwitches
{
    /// <summary>The longest the splash waits for a cold-start app-open ad; a wilder value would hold the menu back.</summary>
    public const float MaxOpenAdWaitSeconds = 30;
    /// <summary>The ad break's range: below 10 s it would fire almost every frame, above a day never.</summary>
    public const int MinAdBreakSeconds = 10, MaxAdBreakSeconds = 24 * 60 * 60;

    public bool QualityControl { get; set; }
    public float MaxWaitToShowOpenAd { get; set; } = 10;
    public bool AdmobOnMaxFailOver { get; set; }
    public bool ResetAdTimerOnRewarded { get; set; } = true;
    public bool LogBannerDataToAttribution { get; set; } = true;
    public bool InterstitialInsteadOfRewarded { get; set; }
    public bool AdBreak { get; set; }
    public int AdBreakSeconds { get; set; } = 60;
    public bool AdmobForGoogleInstalls { get; set; }
    public bool QualityAdjuster { get; set; }
    public bool KeepCheckingQuality { get; set; }
    public bool ChangeResolution { get; set; }
    public bool ExpandableBanners { get; set; }
}
