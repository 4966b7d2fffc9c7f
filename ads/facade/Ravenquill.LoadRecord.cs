using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Facade;

// Every load answer of every format on the record, whatever network stands behind the interfaces: the studio's
// fill rates are worked out from these events, not from what a simulator says.
public sealed partial class Ravenquill
{
    /// <summary>The AdMob network as the full-screen managers load from it: each answer is recorded on its way back.</summary>
    public IAdmobNetwork AdmobLoads => admobLoads ??= new RecordedAdmobLoads(this);
    IAdmobNetwork? admobLoads;

    void WatchLoadAnswers()
    {
        Watch(MaxNetwork.Interstitials.Events, Format.Interestitial);
        Watch(MaxNetwork.RewardedAds.Events, Format.RewardedVideo);
        Watch(MaxNetwork.AppOpenAds.Events, Format.OpenAd);
        if (MaxNetwork is IMaxBannerNetwork banners)
        {
            Watch(banners.BannerEvents, Format.Banner);
            Watch(banners.MRecEvents, Format.MedRect);
        }
    }

    void Watch(MaxAdEvents events, Format format)
    {
        events.Loaded += (unit, _) => RunOnMainThread(() => ReportLoadResult("Max", format, unit, null));
        events.LoadFailed += (unit, e) => RunOnMainThread(() => ReportLoadResult("Max", format, unit, Reason(e.Message, e.Code)));
    }

    static string Reason(string? message, int code) => string.IsNullOrWhiteSpace(message) ? "error " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) : message;

    /// <summary>An AdMob banner view's answer (its refreshes included); called on the main thread.</summary>
    internal void ReportAdmobBannerLoad(Format format, string unit, AdmobError? error) => ReportLoadResult("Admob", format, unit, error == null ? null : Reason(error.Message, error.Code));

    /// <summary>One load answer: on the record, and in the debugger's view of its ad unit.</summary>
    void ReportLoadResult(string platform, Format format, string unit, string? error)
    {
        unitStates[unit] = new UnitState(platform, format.ToString(), error, UtcNow);
        if (Firebase.isQualityPoor()) return;
        Firebase.logEventWithParameters("AdLoadResult", ("AdPlatform", platform), ("AdFormat", format.ToString()), ("AdUnitName", unit),
            ("Result", error == null ? "loaded" : "failed"), ("Reason", error ?? ""));
    }

    sealed class RecordedAdmobLoads(Ravenquill ads) : IAdmobNetwork
    {
        IAdmobNetwork Inner => ads.AdmobNetwork;
        public bool IsInitialized => Inner.IsInitialized;
        public void Initialize(string appId, Action initialized) => Inner.Initialize(appId, initialized);
        public void LoadInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Inner.LoadInterstitial(adUnitId, Recorded(Format.Interestitial, adUnitId, completed));
        public void LoadRewarded(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Inner.LoadRewarded(adUnitId, Recorded(Format.RewardedVideo, adUnitId, completed));
        public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Inner.LoadRewardedInterstitial(adUnitId, Recorded(Format.RewardedInterestitial, adUnitId, completed));
        public void LoadAppOpen(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Inner.LoadAppOpen(adUnitId, Recorded(Format.OpenAd, adUnitId, completed));

        // The answer may come from any thread: the record is made on the main thread, the manager's own handling goes on as before.
        Action<IAdmobAd?, AdmobError?> Recorded(Format format, string unit, Action<IAdmobAd?, AdmobError?> completed) => (ad, error) =>
        {
            var reason = error != null ? Reason(error.Message, error.Code) : ad == null ? "no ad" : null;
            ads.RunOnMainThread(() => ads.ReportLoadResult("Admob", format, unit, reason));
            completed(ad, error);
        };
    }
}
