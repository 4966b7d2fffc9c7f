/*
 * Turns game and ad happenings into analytics events and hands them to the sink, which sees
 * Firebase reports only. A public method usually passes the device quality gate, mirrors the
 * happening to ByteBrew, applies the readiness and custom-log switches, then goes through Write,
 * which absorbs sink failures. Level progression leaves the current level behind as shared state,
 * and later ad and power-up reports copy it. Paid ads also book revenue, feed the run's
 * full-screen counter and sum, and send a per-format event. A separate path compares two lifetime
 * values with five thresholds and sends one event for each threshold crossed.
 */
using System.Globalization;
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
/// the level of the last progression report. Most reports are mirrored to ByteBrew and the attribution service
/// before the analytics checks, so those still run when analytics is not ready.
/// </summary>
public sealed partial class FirebaseManager(IEventSink sink, Action<string> log, Func<int> currentDay)
{
    /// <summary>
    /// The member names are sent as text in the reports and form event names such as BannerShown,
    /// so renaming a member changes what the collection side receives.
    /// </summary>
    public enum AdFormats { Banner = 0, MedRect = 1, OpenAd = 2, Interestitial = 3, RewardedVideo = 4, RewardedInterestitial = 5, NativeAds = 6 }

    /// <summary>
    /// The member name is the event name of an ad report: AdPaid is sent as an event called
    /// "AdPaid".
    /// </summary>
    public enum AdStatus { AdRequest = 0, AdClick = 1, AdPaid = 2, AdFailedToShow = 3, ShowAdRequested = 4, AdFailedToShowIsNull = 5 }

    /// <summary>
    /// Stands in a report field that has no value for this status, so the parameter list keeps its
    /// shape.
    /// </summary>
    const string NotApplicable = "N.A";
    /// <summary>
    /// Numbers turned into text use this culture, so a device set to a decimal comma still writes
    /// 0.5 and not 0,5.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Reports can be sent.</summary>
    public bool FirebaseOkToUse { get; set; } = true;
    /// <summary>
    /// Stays -1, with "Default" as type and status, until the first progression report that passes
    /// the quality gate; ad reports sent earlier carry those values.
    /// </summary>
    public int currentLevelNumber { get; private set; } = -1;
    public string currentLevelType { get; private set; } = "Default";
    public string currentLevelStatus { get; private set; } = "Default";

    // Switches of the configuration document and the facade.
    public bool DisableSDKOnLowMemory { get; set; }
    public bool EnableNativeAds { get; set; }
    public bool SendRevDataToBB { get; set; }
    public bool EnableNativeAdsRevenuePostBack { get; set; } = true;
    /// <summary>
    /// When false, logMaxAdData leaves out its AdRequest reports; the ByteBrew mirror has already
    /// run by then.
    /// </summary>
    public bool logAdRequests { get; set; } = true;
    /// <summary>
    /// When false, logMaxAdData leaves out its banner reports of every status, though a paid banner
    /// still sends BannerShown.
    /// </summary>
    public bool logBannerAdData { get; set; } = true;
    /// <summary>The facade's custom-event switch.</summary>
    public Func<bool> CustomLogsEnabled { get; set; } = () => true;

    // This run's paid full-screen impressions.
    public int IntersAndRVCounter { get; private set; }
    /// <summary>
    /// Running sum over the same impressions the counter counts, so both must change together.
    /// </summary>
    public double IntersAndRVRevenue { get; private set; }
    public string tempEventName { get; private set; } = "";

    // The lifetime-value thresholds, from the LTV document.
    public double LtvDay1Top10 { get; set; } = 0.035131999931763858;
    /// <summary>
    /// Each threshold is a lifetime value that counts as crossed when reached exactly;
    /// setLtvThresholds can replace it at run time.
    /// </summary>
    public double LtvDay1Top20 { get; set; } = 0.013849999872036278;
    public double LtvDay1Top30 { get; set; } = 0.0071549999993294477;
    public double LtvDay1Top40 { get; set; } = 0.0039739999629091471;
    public double LtvDay1Top50 { get; set; } = 0.0024639999028295279;

    /// <summary>
    /// Null means that no governor is attached, and the device is then treated as good enough.
    /// </summary>
    public IDeviceQuality? Quality { get; set; }
    public ByteBrewHelper? ByteBrew { get; set; }
    /// <summary>The attribution side's level postback.</summary>
    public Action<LevelStatus, LevelType, int>? LevelAchieved { get; set; }
    /// <summary>Every paid impression's revenue (USD) and format name, booked into the lifetime value.</summary>
    public Action<double, string>? RevenueBooked { get; set; }

    public bool isFirebaseOkToUse() => FirebaseOkToUse;

    /// <summary>Weak devices stop all ad and report work when the governor and the switch say so.</summary>
    public bool isQualityPoor()
    {
        // Three things must hold at once to stop work: the governor's adjuster is on, it calls the
        // device poor, and DisableSDKOnLowMemory is set. A null Quality fails the pattern and
        // gives false.
        if (Quality is not { AdjusterEnabled: true, IsPoor: true } || !DisableSDKOnLowMemory) return false;
        log("Device Quality Poor : SDK Working Stopped.");
        return true;
    }

    /// <summary>
    /// Asks the day source anew for each report and sends the day as text, not as a number.
    /// </summary>
    string CurrentDay => currentDay().ToString(Invariant);

    /// <summary>
    /// Last step before the sink. It does not look at FirebaseOkToUse, so that decision belongs to
    /// the caller.
    /// </summary>
    void Write(string name, params EventParameter[] parameters)
    {
        // A sink that throws costs this one report and a log line; the exception does not reach
        // the game code that reported the event.
        try { sink.Write(AnalyticsService.Firebase, name, parameters); }
        catch (Exception e) { log("Firebase Exception while logging " + name + ": " + e.Message); }
    }

    /// <summary>A stand-alone event with readiness checked: custom events and the layer's own events.</summary>
    void Send(string name, params EventParameter[] parameters)
    {
        if (!FirebaseOkToUse)
        {
            log("[Firebase] Firebase is not ready for analytics logging.");
            return;
        }
        Write(name, parameters);
    }

    public void logEvent(string eventName)
    {
        if (isQualityPoor()) return;
        // Runs before the readiness test, so ByteBrew gets the event even while Firebase is not
        // ready.
        ByteBrew?.logEvent(eventName);
        if (!FirebaseOkToUse) { log("[Firebase] Firebase is not ready for analytics logging."); return; }
        Write(eventName);
        log("[Firebase] Event Logged: " + eventName);
    }

    public void logEventWithIntValueParameter(string eventName, string parameterName, int parameterValue)
    {
        if (isQualityPoor()) return;
        ByteBrew?.logCustomEvent(eventName, parameterName, parameterValue.ToString(Invariant));
        if (!FirebaseOkToUse) { log("[Firebase] Firebase is not ready for analytics logging."); return; }
        // Without a parameter name the value has nothing to hang on, so the bare event is sent
        // rather than nothing at all.
        if (string.IsNullOrEmpty(parameterName))
        {
            Write(eventName);
            log("[Firebase] Event Logged (without parameters): " + eventName);
            return;
        }
        Write(eventName, (parameterName, parameterValue));
        log($"[Firebase] Parameterized Event Logged: {eventName} | {parameterName} = {parameterValue.ToString(Invariant)}");
    }

    public void LogEventWithStringValueParameter(string eventName, string parameterName, string parameterValue)
    {
        if (isQualityPoor()) return;
        ByteBrew?.logCustomEvent(eventName, parameterName, parameterValue);
        if (!FirebaseOkToUse) { log("[Firebase] Firebase is not ready for analytics logging."); return; }
        // Here an empty value also reduces the report to the bare event, while the int variant
        // above only has to look at the name.
        if (string.IsNullOrEmpty(parameterName) || string.IsNullOrEmpty(parameterValue))
        {
            Write(eventName);
            log("[Firebase] Event Logged (without parameters): " + eventName);
            return;
        }
        Write(eventName, (parameterName, parameterValue));
        log("[Firebase] Parameterized Event Logged: " + eventName + " | " + parameterName + " = " + parameterValue);
    }

    /// <summary>An event with its own parameters, such as "ad_impression".</summary>
    public void logEventWithParameters(string eventName, params EventParameter[] parameters)
    {
        // Only the quality gate is applied here; Send adds the readiness test, and there is no
        // ByteBrew mirror on this path.
        if (isQualityPoor()) return;
        Send(eventName, parameters);
    }

    /// <summary>
    /// Stores the level, informs the attribution side and ByteBrew, then sends an event named after
    /// the status. The first two steps do not depend on Firebase or on the custom-log switch.
    /// </summary>
    public void logLevelProgression(LevelStatus levelStatus, LevelType levelType, int LevelNumber, LevelFailReason levelFailReason)
    {
        if (isQualityPoor()) return;
        log($"ProgressionEvent::{levelStatus}:{levelType}:{LevelNumber.ToString(Invariant)}: {levelFailReason}");
        // Set before the callbacks and the switches, so ad reports carry the new level even when
        // the progression report itself is not sent. On a poor device the method has already
        // returned and the old level stays.
        currentLevelNumber = LevelNumber;
        currentLevelStatus = levelStatus.ToString();
        currentLevelType = levelType.ToString();
        LevelAchieved?.Invoke(levelStatus, levelType, LevelNumber);
        ByteBrew?.logLevelProgression(levelStatus, levelType, LevelNumber, levelFailReason);
        if (!FirebaseOkToUse) log("Firebase has issues cannot log Event, Cannot Log Progression Event to Firebase.");
        else if (CustomLogsEnabled())
            Write(levelStatus.ToString(), ("LevelType", levelType.ToString()), ("LevelNo", LevelNumber), ("LevelFailReason", levelFailReason.ToString()), ("CurrentDay", CurrentDay));
        else log("Firebase Custom Logs are Disabled, Cannot Log Progression Event to Firebase.");
    }

    /// <summary>
    /// Books revenue first, then mirrors, then sends up to three events for a paid impression: the
    /// campaign count, the per-format event and the detailed report. The custom-log switch holds
    /// back only the last of them.
    /// </summary>
    public void logAdmobData(AdStatus adStatus, AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, AdmobAdValue? admobData)
    {
        // An AdPaid status without data is not treated as paid: nothing is booked and the fields
        // read "N.A", yet the campaign and format events below still run with revenue 0.
        var paid = adStatus == AdStatus.AdPaid && admobData != null;
        // Amounts arrive in millionths of a currency unit: 2500 micros become 0.0025. The division
        // is done in single precision and then widened, so the double may differ from the exact
        // quotient in its last digits.
        var revenue = paid ? (double)(admobData!.ValueMicros / 1_000_000f) : 0;
        // Revenue was earned whatever happens to the report below.
        if (paid) RevenueBooked?.Invoke(revenue, adFormat.ToString());
        if (isQualityPoor()) return;
        try
        {
            // Inside the try, so a failure in the mirror is only logged, but it also skips the
            // Firebase events that follow.
            ByteBrew?.logAdmobData(adStatus, adFormat, placeholderName.ToString(), subPlaceholder, admobData);
            // Returns before the campaign step, so an AdMob impression paid while Firebase is not
            // ready does not raise the run's counter.
            if (!FirebaseOkToUse)
            {
                log("Firebase has issues, cannot log event.");
                return;
            }
            if (adStatus == AdStatus.AdPaid)
            {
                logAdsEventsForCampaigns(adFormat, revenue);
                logStandAloneFormatEvents(adFormat, revenue);
            }
            if (!CustomLogsEnabled())
            {
                Platform.Logging.Log.Info("Firebase Custom Logs are Disabled. No Custom event will be logged.");
                return;
            }
            // The type of "value" depends on the case: a number for a paid impression, the text
            // "N.A" otherwise. A paid impression with an empty currency code still sends its
            // amount, with "N.A" as currency.
            Write(adStatus.ToString(),
                ("Placeholder", placeholderName.ToString()), ("SubPlaceholder", subPlaceholder), ("LevelNo", currentLevelNumber),
                ("AdSource", paid ? "Admob" : NotApplicable), ("AdPlatform", "Admob"), ("LevelType", currentLevelType),
                ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay),
                ("Currency", paid ? (string.IsNullOrEmpty(admobData!.CurrencyCode) ? NotApplicable : admobData.CurrencyCode) : NotApplicable),
                ("value", paid ? admobData!.ValueMicros / 1_000_000f : NotApplicable));
            log($"Admob Data Log Successful for Firebase for AdStatus {adStatus}: Placeholder: {placeholderName}: SubPlaceholder: {subPlaceholder}");
        }
        catch (Exception e) { log($"Firebase Exception while logging AdmobData: {e.Message} | AdStatus: {adStatus}"); }
    }

    public void logMaxAdData(AdStatus adStatus, AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, MaxAdInfo? maxAdData)
    {
        // Comes before the quality gate so that a poor device still books what it earned. It also
        // stands outside the try, so an exception from the subscriber reaches the caller.
        if (adStatus == AdStatus.AdPaid && maxAdData != null) RevenueBooked?.Invoke(maxAdData.Revenue, adFormat.ToString());
        if (isQualityPoor()) return;
        try
        {
            ByteBrew?.logMaxAdData(adStatus, adFormat, placeholderName.ToString(), subPlaceholder, maxAdData);
            // Comes before the readiness test, so a paid impression raises the run's counter even
            // when Firebase is not ready; the two helpers test readiness themselves before they
            // write. Missing data counts as revenue 0.
            if (adStatus == AdStatus.AdPaid)
            {
                logAdsEventsForCampaigns(adFormat, maxAdData?.Revenue ?? 0);
                logStandAloneFormatEvents(adFormat, maxAdData?.Revenue ?? 0);
            }
            if (!CustomLogsEnabled())
            {
                Platform.Logging.Log.Info("Firebase Custom Logs are Disabled. No Custom event will be logged.");
                return;
            }
            // Placed after the paid step on purpose of order: the switches thin out the detailed
            // reports but leave the campaign and format events alone.
            if ((adStatus == AdStatus.AdRequest && !logAdRequests) || (adFormat == AdFormats.Banner && !logBannerAdData))
            {
                log("Not logging ADREQUESTS and BannerData to Firebase");
                return;
            }
            if (!FirebaseOkToUse)
            {
                log("Firebase has issues cannot log Event.");
                return;
            }
            // Requests and failed shows are sent with "N.A" for both placement fields, whatever
            // the caller passed. AdFailedToShowIsNull is not in this group and keeps its
            // placement.
            var withoutPlacement = adStatus is AdStatus.AdRequest or AdStatus.AdFailedToShow;
            // Unlike the AdMob report, "value" is a number for every status: the revenue from the
            // data when there is some, otherwise 0.
            Write(adStatus.ToString(),
                ("Placeholder", withoutPlacement ? NotApplicable : placeholderName.ToString()),
                ("SubPlaceholder", withoutPlacement ? NotApplicable : subPlaceholder), ("LevelNo", currentLevelNumber),
                ("AdSource", maxAdData?.NetworkName ?? NotApplicable), ("AdPlatform", "Max"),
                ("AdUnitName", maxAdData?.AdUnitIdentifier ?? NotApplicable), ("Currency", "USD"), ("value", maxAdData?.Revenue ?? 0d),
                ("LevelType", currentLevelType), ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay));
            log($"Max Data Log Successful for Firebase for AdStatus {adStatus}: Placeholder: {placeholderName}: SubPlaceholder: {subPlaceholder}");
        }
        catch (Exception e) { log($"Firebase Exception while logging MaxData: {e.Message}"); }
    }

    /// <summary>
    /// Reports that the game asked for an ad, before any result is known, so it carries placement,
    /// level and platform but no revenue or ad source.
    /// </summary>
    public void LogAdShowRequestedData(AdFormats adFormat, Ravenquill.Placeholders placeholderName, string subPlaceholder, string AdPlatform)
    {
        if (isQualityPoor()) return;
        try
        {
            ByteBrew?.LogAdShowRequestedData(adFormat, placeholderName.ToString(), subPlaceholder, AdPlatform);
            if (!CustomLogsEnabled())
            {
                Platform.Logging.Log.Info("Firebase Custom Logs are Disabled. No Custom event will be logged.");
                return;
            }
            Write(nameof(AdStatus.ShowAdRequested),
                ("Placeholder", placeholderName.ToString()), ("SubPlaceholder", subPlaceholder), ("LevelNo", currentLevelNumber),
                ("LevelType", currentLevelType), ("AdFormat", adFormat.ToString()), ("CurrentDay", CurrentDay), ("AdPlatform", AdPlatform));
            log($"Data Log Successful for Firebase - AdStatus: {AdStatus.ShowAdRequested}, Placeholder: {placeholderName}, SubPlaceholder: {subPlaceholder} for Fomrat {adFormat} For AdPlatform {AdPlatform}");
        }
        catch (Exception e) { log($"Exception while logging AdmobData: {e.Message} | AdStatus: {AdStatus.ShowAdRequested}"); }
    }

    /// <summary>Counts paid full-screen impressions of the run; from the third on, each sends AdsWatched_N with the running sum.</summary>
    public void logAdsEventsForCampaigns(AdFormats adFormat, double revenue)
    {
        // Banners, medium rectangles, open ads and native ads leave the counter and the sum
        // untouched.
        if (adFormat is not (AdFormats.Interestitial or AdFormats.RewardedVideo or AdFormats.RewardedInterestitial)) return;
        IntersAndRVCounter++;
        IntersAndRVRevenue += revenue;
        // The counting above has already happened, so the first two impressions and those met
        // while not ready are still part of later sums. With revenues 0.01, 0.02 and 0.03 nothing
        // is sent twice, then AdsWatched_3 goes out with about 0.06.
        if (IntersAndRVCounter < 3 || !FirebaseOkToUse) return;
        Write("AdsWatched_" + IntersAndRVCounter.ToString(Invariant),
            ("ad_format", adFormat.ToString()), ("revenue_value", IntersAndRVRevenue), ("currency", "USD"), ("value", IntersAndRVRevenue));
        log(string.Format(Invariant, "Interestitial_Watched Called with Revenue {0} and Counter {1}", IntersAndRVRevenue, IntersAndRVCounter));
    }

    /// <summary>BannerShown, InterestitialShown, ...: one per paid impression of any format, with its own revenue.</summary>
    public void logStandAloneFormatEvents(AdFormats adFormat, double revenue)
    {
        // The name is the format's own spelling plus "Shown", so RewardedVideo gives
        // RewardedVideoShown. It is stored even if Firebase is not ready and nothing is written.
        tempEventName = adFormat + "Shown";
        if (FirebaseOkToUse)
            Write(tempEventName, ("levelType", currentLevelType), ("levelNo", currentLevelNumber), ("currency", "USD"), ("value", revenue));
        log("Stand alone Ad Event Logged with Name " + tempEventName);
    }

    public void logPowerUpUsage(PowerUpNames powerUpNameStandardized, string powerUpNameAsPerGame)
    {
        // Logged ahead of the quality gate, so the usage shows in the log even on a device where
        // reporting has stopped.
        log($"PowerUp Used::: {powerUpNameStandardized} ::: {powerUpNameAsPerGame} " + $"LevelNo: {currentLevelNumber.ToString(Invariant)}, LevelType: {currentLevelType}");
        if (isQualityPoor()) return;
        try
        {
            ByteBrew?.logPowerUpUsage(powerUpNameStandardized, powerUpNameAsPerGame);
            if (!CustomLogsEnabled()) Platform.Logging.Log.Info("Firebase Custom Logs are disabled. No custom event will be logged.");
            else if (FirebaseOkToUse)
                Write("PowerUpUsed", ("LevelType", currentLevelType), ("LevelNo", currentLevelNumber),
                    ("StandardPowerUpName", powerUpNameStandardized.ToString()), ("GamePowerUpName", powerUpNameAsPerGame));
            else log("Firebase has issues, cannot log event.");
        }
        catch (Exception e) { log($"Exception while logging PowerUp usage: {e.Message}"); }
    }

    /// <summary>The thresholds crossed from <paramref name="previous"/> to <paramref name="current"/>, smallest first.</summary>
    public IEnumerable<string> CrossedThresholds(double previous, double current)
    {
        // A threshold counts when the step starts below it and ends on or above it, so a next step
        // starting exactly there does not report it again. With the default values, a step from
        // 0.002 to 0.005 yields Top50 and Top40, but not Top30 at about 0.00715. Names come in the
        // order of this table, and a falling or unchanged value yields none.
        foreach (var (name, t) in new[]
        {
            ("AdLTV_OneDay_Top50Percent", LtvDay1Top50), ("AdLTV_OneDay_Top40Percent", LtvDay1Top40), ("AdLTV_OneDay_Top30Percent", LtvDay1Top30),
            ("AdLTV_OneDay_Top20Percent", LtvDay1Top20), ("AdLTV_OneDay_Top10Percent", LtvDay1Top10),
        })
            if (previous < t && current >= t) yield return name;
    }

    /// <summary>Sends the threshold events of one step of the lifetime value.</summary>
    public void LogLtvThresholds(double previous, double current, string format)
    {
        if (isQualityPoor()) return;
        // One large step can cross several thresholds, and each sends its own event with the same
        // value and format.
        foreach (var name in CrossedThresholds(previous, current))
        {
            if (!FirebaseOkToUse)
            {
                log("Firebase not Working.");
                // The crossing is not stored, so it is not sent later when Firebase becomes ready;
                // each crossed threshold leaves one log line.
                continue;
            }
            Write(name, ("value", current), ("Format", format));
            log("LTV Logged: " + current.ToString(Invariant) + ": With Event: : " + name);
        }
    }

    /// <summary>Reads the thresholds from the LTV document: {"ltvjson": {"AdLTV_OneDay_Top10Percent": 0.03, ...}}; keeps the old ones on a bad document.</summary>
    public bool setLtvThresholds(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            // A document without an "ltvjson" object returns false before any threshold is
            // touched.
            if (!doc.RootElement.TryGetProperty("ltvjson", out var l) || l.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            // A key that is absent keeps its present threshold, so a document may change just some
            // of them. Values are read in single precision, so 0.03 is stored as about
            // 0.0299999993, and a number too large for that becomes infinity and is turned down by
            // the finite test.
            double Read(string key, double old) => l.TryGetProperty(key, out var v) && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : old;
            LtvDay1Top10 = Read("AdLTV_OneDay_Top10Percent", LtvDay1Top10);
            LtvDay1Top20 = Read("AdLTV_OneDay_Top20Percent", LtvDay1Top20);
            LtvDay1Top30 = Read("AdLTV_OneDay_Top30Percent", LtvDay1Top30);
            LtvDay1Top40 = Read("AdLTV_OneDay_Top40Percent", LtvDay1Top40);
            LtvDay1Top50 = Read("AdLTV_OneDay_Top50Percent", LtvDay1Top50);
            // True means the document had the expected object, not that a threshold changed: an
            // empty "ltvjson" object also gives true.
            return true;
        }
        catch (System.Text.Json.JsonException e)
        {
            // Text that is not valid JSON fails in Parse, before the first assignment, so all five
            // thresholds stay as they were.
            log("LTV document ignored: " + e.Message);
            return false;
        }
    }
}
