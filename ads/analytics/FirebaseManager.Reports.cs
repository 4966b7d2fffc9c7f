using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Analytics;

/// <summary>The device's quality as the graphics governor sees it; the governor provides it.</summary>
public interface IDeviceQuality
{
    bool AdjusterEnabled { get; }
    bool IsPoor { get; }
}

/// <summary>
/// The reporting hub of the ad layer: custom events, level progression, ad requests, show requests, clicks,
/// failures and paid impressions, each written as one report with its parameters in order. Ad reports carry
/// the level of the last progression report.
/// </summary>
public sealed partial class FirebaseManager(IEventSink sink, Action<string> log, Func<int> currentDay)
{
    public enum AdFormats { Banner = 0, MedRect = 1, OpenAd = 2, Interestitial = 3, RewardedVideo = 4, RewardedInterestitial = 5, NativeAds = 6 }

    public enum AdStatus { AdRequest = 0, AdClick = 1, AdPaid = 2, AdFailedToShow = 3, ShowAdRequested = 4, AdFailedToShowIsNull = 5 }

    const string NotApplicable = "N.A";

    /// <summary>Reports can be sent: the events file is there.</summary>
    public bool FirebaseOkToUse { get; set; } = true;
    public int currentLevelNumber { get; private set; } = -1;
    public string currentLevelType { get; private set; } = "Default";
    public string currentLevelStatus { get; private set; } = "Default";

    // Switches of the configuration document.
    public bool DisableSDKOnLowMemory { get; set; }
    public bool EnableNativeAds { get; set; }
    public bool SendRevDataToBB { get; set; }
    public bool EnableNativeAdsRevenuePostBack { get; set; } = true;

    public IDeviceQuality? Quality { get; set; }

    public bool isFirebaseOkToUse() => FirebaseOkToUse;

    /// <summary>Weak devices stop all ad and report work when the governor and the switch say so.</summary>
    public bool isQualityPoor()
    {
        if (Quality is not { AdjusterEnabled: true, IsPoor: true } || !DisableSDKOnLowMemory) return false;
        log("Device Quality Poor : SDK Working Stopped.");
        return true;
    }

    string CurrentDay => currentDay().ToString(System.Globalization.CultureInfo.InvariantCulture);

    void Send(string name, params EventParameter[] parameters)
    {
        if (isQualityPoor()) return;
        if (!FirebaseOkToUse)
        {
            log("[Firebase] Firebase is not ready for analytics logging.");
            return;
        }
        sink.Write(name, parameters);
    }

    public void logEvent(string eventName)
    {
        Send(eventName);
        log("[Firebase] Event Logged: " + eventName);
    }

    public void logEventWithIntValueParameter(string eventName, string parameterName, int parameterValue)
    {
        if (string.IsNullOrEmpty(parameterName)) { logEvent(eventName); return; }
        Send(eventName, (parameterName, parameterValue));
        log($"[Firebase] Parameterized Event Logged: {eventName} | {parameterName} = {parameterValue}");
    }

    public void LogEventWithStringValueParameter(string eventName, string parameterName, string parameterValue)
    {
        if (string.IsNullOrEmpty(parameterName) || string.IsNullOrEmpty(parameterValue)) { logEvent(eventName); return; }
        Send(eventName, (parameterName, parameterValue));
        log("[Firebase] Parameterized Event Logged: " + eventName + " | " + parameterName + " = " + parameterValue);
    }

    /// <summary>An event with its own parameters, such as "ad_impression".</summary>
    public void logEventWithParameters(string eventName, params EventParameter[] parameters) => Send(eventName, parameters);

    public void logLevelProgression(LevelStatus levelStatus, LevelType levelType, int LevelNumber, LevelFailReason levelFailReason)
    {
        if (isQualityPoor()) return;
        log($"ProgressionEvent::{levelStatus}:{levelType}:{LevelNumber}: {levelFailReason}");
        currentLevelNumber = LevelNumber;
        currentLevelStatus = levelStatus.ToString();
        currentLevelType = levelType.ToString();
        Send(levelStatus.ToString(), ("LevelType", levelType.ToString()), ("LevelNo", LevelNumber), ("LevelFailReason", levelFailReason.ToString()), ("CurrentDay", CurrentDay));
    }

    public void logAdmobData(AdStatus adStatus, AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, AdmobAdValue? admobData)
    {
        var paid = adStatus == AdStatus.AdPaid && admobData != null;
        Send(adStatus.ToString(),
            ("Placeholder", placeholderName.ToString()), ("SubPlaceholder", subPlaceholder), ("LevelNo", currentLevelNumber),
            ("AdSource", paid ? "Admob" : NotApplicable), ("AdPlatform", "Admob"), ("LevelType", currentLevelType),
            ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay),
            ("Currency", paid ? admobData!.CurrencyCode : NotApplicable),
            ("value", paid ? admobData!.ValueMicros / 1_000_000f : NotApplicable));
        log($"Admob Data Log Successful for Firebase for AdStatus {adStatus}: Placeholder: {placeholderName}: SubPlaceholder: {subPlaceholder}");
    }

    public void logMaxAdData(AdStatus adStatus, AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, MaxAdInfo? maxAdData)
    {
        var withoutPlacement = adStatus is AdStatus.AdRequest or AdStatus.AdFailedToShow;
        Send(adStatus.ToString(),
            ("Placeholder", withoutPlacement ? NotApplicable : placeholderName.ToString()),
            ("SubPlaceholder", withoutPlacement ? NotApplicable : subPlaceholder), ("LevelNo", currentLevelNumber),
            ("AdSource", maxAdData?.NetworkName ?? NotApplicable), ("AdPlatform", "Max"),
            ("AdUnitName", maxAdData?.AdUnitIdentifier ?? NotApplicable), ("Currency", "USD"), ("value", maxAdData?.Revenue ?? 0d),
            ("LevelType", currentLevelType), ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay));
        log($"Max Data Log Successful for Firebase for AdStatus {adStatus}: Placeholder: {placeholderName}: SubPlaceholder: {subPlaceholder}");
    }

    public void LogAdShowRequestedData(AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, string AdPlatform)
    {
        Send(nameof(AdStatus.ShowAdRequested),
            ("Placeholder", placeholderName.ToString()), ("SubPlaceholder", subPlaceholder), ("LevelNo", currentLevelNumber),
            ("LevelType", currentLevelType), ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay), ("AdPlatform", AdPlatform));
        log($"Data Log Successful for Firebase - AdStatus: {AdStatus.ShowAdRequested}, Placeholder: {placeholderName}, SubPlaceholder: {subPlaceholder} for Fomrat {adFormat} For AdPlatform {AdPlatform}");
    }

    public void logPowerUpUsage(PowerUpNames powerUpNameStandardized, string powerUpNameAsPerGame)
    {
        log($"PowerUp Used::: {powerUpNameStandardized} ::: {powerUpNameAsPerGame} " + $"LevelNo: {currentLevelNumber}, LevelType: {currentLevelType}");
        Send("PowerUpUsed", ("LevelType", currentLevelType), ("LevelNo", currentLevelNumber),
            ("StandardPowerUpName", powerUpNameStandardized.ToString()), ("GamePowerUpName", powerUpNameAsPerGame));
    }
}
