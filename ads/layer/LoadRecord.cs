using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Every load answer of every format on the record, whatever network stands behind the interfaces: the studio's
/// fill rates are worked out from these events, not from what a simulator says. Each unit's last answer is kept
/// for the mediation debugger.
/// </summary>
public sealed class LoadRecord(FirebaseManager reports, MainThreadQueue mainThread, AdClock clock)
{
    public sealed record UnitState(string Platform, string Format, string? Error, DateTime At);

    readonly Dictionary<string, UnitState> units = [];

    public IReadOnlyDictionary<string, UnitState> Units => units;

    /// <summary>Records the load answers of the Max network's formats.</summary>
    public void Watch(IMaxNetwork max)
    {
        Watch(max.Interstitials.Events, Format.Interestitial);
        Watch(max.RewardedAds.Events, Format.RewardedVideo);
        Watch(max.AppOpenAds.Events, Format.OpenAd);
        if (max is IMaxBannerNetwork banners)
        {
            Watch(banners.BannerEvents, Format.Banner);
            Watch(banners.MRecEvents, Format.MedRect);
        }
    }

    void Watch(MaxAdEvents events, Format format)
    {
        events.Loaded += (unit, _) => ReportLater("Max", format, unit, null);
        events.LoadFailed += (unit, e) => ReportLater("Max", format, unit, Reason(e.Message, e.Code));
    }

    static string Reason(string? message, int code) => string.IsNullOrWhiteSpace(message) ? "error " + code.ToString(CultureInfo.InvariantCulture) : message;

    /// <summary>The AdMob network as the full-screen managers load from it: each answer is recorded on its way back.</summary>
    public IAdmobNetwork Recorded(IAdmobNetwork admob) => new RecordedAdmobLoads(this, admob);

    /// <summary>An AdMob banner view's answer (its refreshes included); called on the main thread.</summary>
    public void AdmobBannerLoad(Format format, string unit, AdmobError? error) => Report("Admob", format, unit, error == null ? null : Reason(error.Message, error.Code));

    void ReportLater(string platform, Format format, string unit, string? error) => mainThread.Post(() => Report(platform, format, unit, error));

    void Report(string platform, Format format, string unit, string? error)
    {
        units[unit] = new UnitState(platform, format.ToString(), error, clock.UtcNow);
        if (reports.isQualityPoor()) return;
        reports.logEventWithParameters("AdLoadResult", ("AdPlatform", platform), ("AdFormat", format.ToString()), ("AdUnitName", unit),
            ("Result", error == null ? "loaded" : "failed"), ("Reason", error ?? ""));
    }

    sealed class RecordedAdmobLoads(LoadRecord record, IAdmobNetwork inner) : IAdmobNetwork
    {
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(string appId, Action initialized) => inner.Initialize(appId, initialized);
        public void LoadInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => inner.LoadInterstitial(adUnitId, Recorded(Format.Interestitial, adUnitId, completed));
        public void LoadRewarded(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => inner.LoadRewarded(adUnitId, Recorded(Format.RewardedVideo, adUnitId, completed));
        public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => inner.LoadRewardedInterstitial(adUnitId, Recorded(Format.RewardedInterestitial, adUnitId, completed));
        public void LoadAppOpen(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => inner.LoadAppOpen(adUnitId, Recorded(Format.OpenAd, adUnitId, completed));

        // The answer may come from any thread: the record is made on the main thread, the manager's own handling goes on as before.
        Action<IAdmobAd?, AdmobError?> Recorded(Format format, string unit, Action<IAdmobAd?, AdmobError?> completed) => (ad, error) =>
        {
            var reason = error != null ? Reason(error.Message, error.Code) : ad == null ? "no ad" : null;
            record.ReportLater("Admob", format, unit, reason);
            completed(ad, error);
        };
    }
}
