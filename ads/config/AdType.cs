/*
 * Holds the settings of one ad-type entry and the table that says which document keys may change
 * them. AdsConfigParser creates an entry with the defaults below, then walks the JSON object and
 * looks up each property name in Keys. The matching row checks the JSON type and range and either
 * writes through its setter or returns a reason, which the parser logs as a refusal. A refusal
 * therefore costs one value and not the whole entry. A new setting needs both a property with its
 * default and a row in Keys, since a name without a row is skipped silently.
 */
namespace Skyramp.Ads.Config;

/// <summary>
/// One ad-type entry of a placement record. Every entry carries every key; each part of the layer reads
/// only the keys that matter for that entry. A key the document leaves out keeps the default here.
/// </summary>
public sealed class AdType
{
    /// <summary>
    /// The first and last of these also serve as the accepted range of the Network key, so a
    /// document value of 3 is refused. A network numbered above 2 would need that range widened
    /// too.
    /// </summary>
    public const int NoNetwork = 0, MaxNetwork = 1, AdmobNetwork = 2;

    /// <summary>
    /// Starts false, so an entry that is absent or is not an object stays disabled. The number 1 is
    /// refused as well, because only JSON true or false counts.
    /// </summary>
    public bool Enabled { get; set; }
    /// <summary>1 AppLovin MAX, 2 AdMob; the show decisions send every value but 2 down the MAX path.</summary>
    public int Network { get; set; }
    public bool Adaptive { get; set; }
    public bool ExpandableBanner { get; set; }
    /// <summary>
    /// Zero or more; a negative number is refused and leaves 0.
    /// </summary>
    public int StartFromSession { get; set; }
    public bool ShowOnLaunch { get; set; }
    public bool ShowOnResume { get; set; }
    public bool PreLoadOpenAd { get; set; }
    public bool ShowInterestitialOnResume { get; set; }
    public int LaunchOpenAdSessionNumber { get; set; }
    public int ResumeOpenAdSessionNumber { get; set; }
    /// <summary>
    /// Starts true, so only an explicit false turns it off; null is refused and leaves it true.
    /// </summary>
    public bool SDKDoubleBannerAds { get; set; } = true;
    public bool SDKEnableQualityControl { get; set; }
    /// <summary>
    /// Accepts 0 to 86400. Zero is a valid value here, unlike for SDKAdBreakTimer.
    /// </summary>
    public int SDK_adTimerInter { get; set; } = 30;
    /// <summary>
    /// Accepts 0 to 60. Values beyond the range are refused, not clamped: 61 leaves 7, not 60.
    /// </summary>
    public int SDKmaxWaitToShowOpenAd { get; set; } = 7;
    /// <summary>
    /// Any 32-bit whole number passes, negatives included; 7.5 is refused.
    /// </summary>
    public int UserReviewLevelNo { get; set; } = 7;
    public bool SDKTestMode { get; set; }
    public bool ShowAdmobOnMaxFailOver { get; set; }
    public bool LogBannerDataToMMP { get; set; } = true;
    public bool ShowInterInsteadOfRV { get; set; }
    public bool EnableFBAnlyticsForAllMediaSources { get; set; }
    public bool AdmobAdsForGoogleAdsUsers { get; set; }
    public bool ResetAdTimerOnRV { get; set; } = true;
    /// <summary>
    /// Read independently of the rate: a document that gives only RevenueSamplingRate leaves this
    /// false.
    /// </summary>
    public bool RevenueSamplingEnabled { get; set; }
    /// <summary>
    /// Checked as a double against 0 to 1, both ends included, and only then narrowed to float;
    /// 1.01 is refused and leaves 0.6.
    /// </summary>
    public float RevenueSamplingRate { get; set; } = 0.6f;
    public bool SDKEnableNoInternetCheck { get; set; }
    public bool SDKEnableInAppReview { get; set; }
    public int ReviewDialogType { get; set; } = 2;
    public bool EnableNativeAds { get; set; }
    public bool DisableSDKOnLowMemory { get; set; }
    public bool SendRevDataToBB { get; set; }
    public bool EnableNativeAdsRevenuePostBack { get; set; } = true;
    public bool EnableQualityAdjuster { get; set; }
    public bool KeepCheckingQuality { get; set; }
    public bool ChangeResolution { get; set; }
    public bool SDKEnableAdBreak { get; set; }
    /// <summary>
    /// The lowest accepted value is 1, so 0 is refused and leaves 90.
    /// </summary>
    public int SDKAdBreakTimer { get; set; } = 90;
    public bool byPassCutomRateUsDialog { get; set; } = true;
    public bool SDKEnableForceUpdate { get; set; } = true;
    public int SDKAdsCounterForTracking { get; set; } = 3;
    public bool LogAFExtraEvents { get; set; }

    // The keys of the document, with what each accepts. Limits keep a wild value from stalling the layer:
    // a gate of more than a day or a network nobody knows is refused and the default kept.
    const int Day = 24 * 60 * 60;

    /// <summary>
    /// Names are matched exactly, case and spelling included, so altering a string here makes
    /// documents that use the old key fall back to the default. The parser stops at the first row
    /// with the name, so a second row for it would never run. A key repeated within an entry is
    /// applied each time: for SDKmaxWaitToShowOpenAd, 10 then 20 gives 20, while 10 then 90 keeps
    /// 10 because 90 is refused.
    /// </summary>
    internal static readonly AdTypeKey[] Keys =
    [
        AdTypeKey.Bool("Enabled", (t, v) => t.Enabled = v),
        AdTypeKey.Int("Network", (t, v) => t.Network = v, NoNetwork, AdmobNetwork),
        AdTypeKey.Bool("Adaptive", (t, v) => t.Adaptive = v),
        AdTypeKey.Bool("ExpandableBanner", (t, v) => t.ExpandableBanner = v),
        AdTypeKey.Int("StartFromSession", (t, v) => t.StartFromSession = v, 0, int.MaxValue),
        AdTypeKey.Bool("ShowOnLaunch", (t, v) => t.ShowOnLaunch = v),
        AdTypeKey.Bool("ShowOnResume", (t, v) => t.ShowOnResume = v),
        AdTypeKey.Bool("PreLoadOpenAd", (t, v) => t.PreLoadOpenAd = v),
        AdTypeKey.Bool("ShowInterestitialOnResume", (t, v) => t.ShowInterestitialOnResume = v),
        AdTypeKey.Int("LaunchOpenAdSessionNumber", (t, v) => t.LaunchOpenAdSessionNumber = v, 0, int.MaxValue),
        AdTypeKey.Int("ResumeOpenAdSessionNumber", (t, v) => t.ResumeOpenAdSessionNumber = v, 0, int.MaxValue),
        AdTypeKey.Bool("SDKDoubleBannerAds", (t, v) => t.SDKDoubleBannerAds = v),
        AdTypeKey.Bool("SDKEnableQualityControl", (t, v) => t.SDKEnableQualityControl = v),
        AdTypeKey.Int("SDK_adTimerInter", (t, v) => t.SDK_adTimerInter = v, 0, Day),
        AdTypeKey.Int("SDKmaxWaitToShowOpenAd", (t, v) => t.SDKmaxWaitToShowOpenAd = v, 0, 60),
        AdTypeKey.Int("UserReviewLevelNo", (t, v) => t.UserReviewLevelNo = v, int.MinValue, int.MaxValue),
        AdTypeKey.Bool("SDKTestMode", (t, v) => t.SDKTestMode = v),
        AdTypeKey.Bool("ShowAdmobOnMaxFailOver", (t, v) => t.ShowAdmobOnMaxFailOver = v),
        AdTypeKey.Bool("LogBannerDataToMMP", (t, v) => t.LogBannerDataToMMP = v),
        AdTypeKey.Bool("ShowInterInsteadOfRV", (t, v) => t.ShowInterInsteadOfRV = v),
        AdTypeKey.Bool("EnableFBAnlyticsForAllMediaSources", (t, v) => t.EnableFBAnlyticsForAllMediaSources = v),
        AdTypeKey.Bool("AdmobAdsForGoogleAdsUsers", (t, v) => t.AdmobAdsForGoogleAdsUsers = v),
        AdTypeKey.Bool("ResetAdTimerOnRV", (t, v) => t.ResetAdTimerOnRV = v),
        AdTypeKey.Bool("RevenueSamplingEnabled", (t, v) => t.RevenueSamplingEnabled = v),
        AdTypeKey.Float("RevenueSamplingRate", (t, v) => t.RevenueSamplingRate = v, 0f, 1f),
        AdTypeKey.Bool("SDKEnableNoInternetCheck", (t, v) => t.SDKEnableNoInternetCheck = v),
        AdTypeKey.Bool("SDKEnableInAppReview", (t, v) => t.SDKEnableInAppReview = v),
        AdTypeKey.Int("ReviewDialogType", (t, v) => t.ReviewDialogType = v, int.MinValue, int.MaxValue),
        AdTypeKey.Bool("EnableNativeAds", (t, v) => t.EnableNativeAds = v),
        AdTypeKey.Bool("DisableSDKOnLowMemory", (t, v) => t.DisableSDKOnLowMemory = v),
        AdTypeKey.Bool("SendRevDataToBB", (t, v) => t.SendRevDataToBB = v),
        AdTypeKey.Bool("EnableNativeAdsRevenuePostBack", (t, v) => t.EnableNativeAdsRevenuePostBack = v),
        AdTypeKey.Bool("EnableQualityAdjuster", (t, v) => t.EnableQualityAdjuster = v),
        AdTypeKey.Bool("KeepCheckingQuality", (t, v) => t.KeepCheckingQuality = v),
        AdTypeKey.Bool("ChangeResolution", (t, v) => t.ChangeResolution = v),
        AdTypeKey.Bool("SDKEnableAdBreak", (t, v) => t.SDKEnableAdBreak = v),
        AdTypeKey.Int("SDKAdBreakTimer", (t, v) => t.SDKAdBreakTimer = v, 1, Day),
        AdTypeKey.Bool("byPassCutomRateUsDialog", (t, v) => t.byPassCutomRateUsDialog = v),
        AdTypeKey.Bool("SDKEnableForceUpdate", (t, v) => t.SDKEnableForceUpdate = v),
        AdTypeKey.Int("SDKAdsCounterForTracking", (t, v) => t.SDKAdsCounterForTracking = v, int.MinValue, int.MaxValue),
        AdTypeKey.Bool("LogAFExtraEvents", (t, v) => t.LogAFExtraEvents = v),
    ];
}
