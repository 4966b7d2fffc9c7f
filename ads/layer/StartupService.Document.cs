/*
 * Copies the configuration document into the live switches of the ad, review, update, connection
 * and analytics services, then releases the app-open logic. FetchComplete calls PutDocumentInForce
 * after handing the fetched values to the remote store, so the values read here are the ones in
 * force. The switches are written first, the summary is logged from them, and the sample-unit swap
 * and the release come last.
 */
using System.Globalization;
using Skyramp.Ads.Config;

namespace Skyramp.Ads.Layer;

// The configuration document's switches, put in force once the remote values are in.
public sealed partial class StartupService
{
    /// <summary>
    /// Overwrites the start values that ResetRunState set, such as an open-ad wait of 10 and review
    /// level 3.
    /// </summary>
    void PutDocumentInForce()
    {
        var adsJson = parts.Remote.ValueInForce(RemoteValues.AdsConfigKey, "");
        var reader = parts.Reader;
        // Text of 50 characters or fewer is passed over, and the reader keeps the document it
        // already has, if any.
        if (adsJson.Length > 50) reader.setRemoteJson(adsJson);
        // With no document a fresh AdType stands in, so each switch below is still assigned, from
        // that type's defaults, and no null check is needed.
        var c = reader.Document?.Configs.Config ?? new AdType();
        var open = reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder)?.OpenAd ?? new AdType();
        var s = parts.Switches;
        var analytics = parts.Analytics.Switches;
        var reports = parts.Analytics.Reports;
        var review = parts.Review;
        s.QualityControl = c.SDKEnableQualityControl;
        parts.Shared.adTimerInter = c.SDK_adTimerInter;
        // Held between 0 and the maximum: a configured -5 becomes 0.
        s.MaxWaitToShowOpenAd = Math.Clamp(c.SDKmaxWaitToShowOpenAd, 0, AdSwitches.MaxOpenAdWaitSeconds);
        review.LevelNo = c.UserReviewLevelNo;
        analytics.TestMode = c.SDKTestMode;
        parts.Connection.NoInternetCheckEnabled = c.SDKEnableNoInternetCheck;
        review.Enabled = c.SDKEnableInAppReview;
        analytics.AttributionExtraEvents = c.LogAFExtraEvents;
        s.AdBreak = c.SDKEnableAdBreak;
        s.AdBreakSeconds = Math.Clamp(c.SDKAdBreakTimer, AdSwitches.MinAdBreakSeconds, AdSwitches.MaxAdBreakSeconds);
        review.BypassCustomDialog = c.byPassCutomRateUsDialog;
        review.DialogType = c.ReviewDialogType;
        reports.EnableNativeAds = c.EnableNativeAds;
        s.QualityAdjuster = c.EnableQualityAdjuster;
        s.KeepCheckingQuality = c.KeepCheckingQuality;
        s.ChangeResolution = c.ChangeResolution;
        reports.DisableSDKOnLowMemory = c.DisableSDKOnLowMemory;
        reports.SendRevDataToBB = c.SendRevDataToBB;
        reports.EnableNativeAdsRevenuePostBack = c.EnableNativeAdsRevenuePostBack;
        // The collapsible switch lives with the layer-wide switches, not with the banner record.
        var banners = reader.Document?.Configs.SimpleBanner ?? new AdType();
        s.ExpandableBanners = banners.ExpandableBanner;
        parts.OpenAds.preLoadOpenAd = open.PreLoadOpenAd;
        parts.OpenAds.ShowInterestitialOnResume = open.ShowInterestitialOnResume;
        s.AdmobOnMaxFailOver = c.ShowAdmobOnMaxFailOver;
        analytics.RevenueSampling = c.RevenueSamplingEnabled;
        // Math.Clamp lets NaN through, so non-finite rates are caught first and become 1. Finite
        // ones are held to 0 to 1: 1.7 gives 1 and -0.2 gives 0.
        analytics.RevenueSamplingRate = float.IsFinite(c.RevenueSamplingRate) ? Math.Clamp(c.RevenueSamplingRate, 0f, 1f) : 1f;
        s.ResetAdTimerOnRewarded = c.ResetAdTimerOnRV;
        s.LogBannerDataToAttribution = c.LogBannerDataToMMP;
        s.InterstitialInsteadOfRewarded = c.ShowInterInsteadOfRV;
        // Only ever turns collection on; when the switch is off, the present collection state is
        // left alone.
        if (c.EnableFBAnlyticsForAllMediaSources) parts.Analytics.SetCollectionEnabled(true);
        Log(c.EnableFBAnlyticsForAllMediaSources ? "Firebase Analytics are Enabled for All Media Sources." : "Firebase Analytics are NOT Enabled for All Media Sources.");
        parts.Updates.Enabled = c.SDKEnableForceUpdate;
        Engine.Prefs.Save();
        parts.Remote.RunGameLogicValues();
        // Must follow the assignments above, because the summary reads most values back from the
        // services.
        Log(SummaryLine(c, banners, open));
        // Done before the release below, so the app-open logic is not let go by this method while
        // the settings still name the real ad units.
        if (analytics.TestMode) useSampleUnits();
        Log(s.QualityAdjuster ? "Quality Adjuster has Started." : "Quality Adjuster is Disabled.");
        if (parts.Consent.Granted) Log("Crashlytics Are Enabled.");
        parts.Shared.OpenGate(); // the first interstitial is not held by the gate
        // Also stops the back-up timer. If the fetch took longer than that timer's 5 seconds, say
        // 7, the logic was already released under the earlier values; this call then only logs
        // that, while the switches set above still take effect from here on.
        StartOpenAdLogic("Call from Default");
    }

    /// <summary>
    /// Shows what is in force rather than what was configured: a wait configured as -5 is logged as
    /// 0. The internet check, banner and open-ad entries are the exception and come straight from
    /// the document records.
    /// </summary>
    string SummaryLine(AdType c, AdType banners, AdType open)
    {
        static string B(bool v) => v ? "True" : "False";
        // The invariant culture keeps the decimal point the same on every machine, so 0.5 is never
        // written as 0,5.
        static string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        var s = parts.Switches;
        var analytics = parts.Analytics.Switches;
        var reports = parts.Analytics.Reports;
        var review = parts.Review;
        return "FirebaseFetchData RM :Complete:  TestMode:" + B(analytics.TestMode) + " QC: " + B(s.QualityControl) + " AdTimer: " + N(parts.Shared.getadTimerInter())
            + "S enableFirebaseLogs:" + B(parts.Analytics.CustomLogs) + " maxWaitToShowOpenAd:" + N(s.MaxWaitToShowOpenAd) + " EnableReview:" + B(review.Enabled)
            + " UserReviewLevelNo:" + N(review.LevelNo) + " ForceUpdate:" + B(parts.Updates.Enabled) + " EnableNoInternetCheck:" + B(c.SDKEnableNoInternetCheck)
            + " logAdRequests:" + B(reports.logAdRequests) + " EnableAdBreak:" + B(s.AdBreak) + " AdBreakTimer:" + N(s.AdBreakSeconds)
            + " ByPassDialog:" + B(review.BypassCustomDialog) + " LogExEventstraAf:" + B(analytics.AttributionExtraEvents) + " RDType:" + N(review.DialogType)
            + " ExpBanner:" + B(banners.ExpandableBanner) + " PreloadOA:" + B(open.PreLoadOpenAd) + " InterOnResume:" + B(open.ShowInterestitialOnResume)
            + " OAMaxWaitTime:" + N(s.MaxWaitToShowOpenAd) + " Adjuster:" + B(s.QualityAdjuster) + " AdjusterKeepCheckinfg:" + B(s.KeepCheckingQuality)
            + " ChangeResolution:" + B(s.ChangeResolution) + " DisableSDK:" + B(reports.DisableSDKOnLowMemory) + " SendRevDataToBB:" + B(reports.SendRevDataToBB)
            + " ShowAdmobOnMaxFailOver:" + B(s.AdmobOnMaxFailOver) + " EnableNativeAdsRevenuePostBack:" + B(reports.EnableNativeAdsRevenuePostBack)
            + " ResetAdTimerOnRV:" + B(s.ResetAdTimerOnRewarded) + " LogBannerDataToMMP:" + B(s.LogBannerDataToAttribution) + " ShowInterInsteadOfRV:" + B(s.InterstitialInsteadOfRewarded);
    }
}
