/*
 * Turns the game's level, ad and power-up reports into text-only events for the ByteBrew service
 * and passes them to the event sink. Public calls first check the ByteBrew switch; level, ad and
 * power-up events also wait for a simulated start-up, a deadline on the unscaled clock that either
 * Start or the first readiness check sets. Start also begins fetching the remote values, and a
 * coroutine repeats the attempt until the deadline has passed or the retries run out. Level
 * progression records the current level, its start time and its ad counts, and later ad and
 * power-up events read that state, so a level has to be reported before its ads for them to carry
 * its number.
 */
using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Analytics;

/// <summary>How the local ByteBrew service behaves: how long it takes to come up, and the remote values it serves.</summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record ByteBrewSettings
{
    /// <summary>
    /// Seconds from the start of the countdown until the service counts as up. The value is clamped
    /// where it is read, so the number in the settings need not be the one that takes effect.
    /// </summary>
    public double InitSeconds { get; set; } = 1;
    public Dictionary<string, string> RemoteValues { get; set; } = [];
}

/// <summary>
/// Repeats the layer's reports to ByteBrew: custom events, level progression with its time and the ads watched in
/// the level, ad data with revenue, show requests and power-ups, every value as text. It also fetches ByteBrew's
/// remote values, retrying while the service is still coming up. Sits switched off until the menu switch.
/// </summary>
public sealed class ByteBrewHelper : Behaviour
{
    const string Disabled = "Bytebrew is DISABLED from Ravenquill Prefab, Make sure you have enabled it before using";
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public required AdLog Logger { get; init; }
    public required AnalyticsSwitches Switches { get; init; }
    public required FirebaseManager Reports { get; init; }
    public required AdClock Clock { get; init; }
    public required PlayDays Days { get; init; }
    /// <summary>The device reports a network: while the service comes up, its remote values are asked for again.</summary>
    public Func<bool> IsReachable { get; set; } = () => true;
    public required IEventSink Sink { get; init; }
    public ByteBrewSettings Service { get; init; } = new();

    /// <summary>
    /// Ads paid for since the last LevelStart or ResetAds. Both counters go out as InterWatched and
    /// RVWatched when a level ends, and a LevelStart sets them back to zero.
    /// </summary>
    public int totalInterestitialAds { get; private set; }
    public int totalRewardedVideoAds { get; private set; }
    /// <summary>
    /// Number, type and status of the level last reported, kept until the next progression call. Ad
    /// events take their LevelNo and LevelType from here, so before the first report they carry 0
    /// and an empty type.
    /// </summary>
    public int currentLevelNumber { get; private set; }
    public string currentLevelType { get; private set; } = "";
    public string currentLevelStatus { get; private set; } = "";
    /// <summary>
    /// Set in Awake and again at each LevelStart; the base from which TimeTaken is measured.
    /// </summary>
    public DateTime LevelStartTime { get; private set; }
    /// <summary>
    /// Counts scheduled retries over the life of the helper and is not set back after a success.
    /// </summary>
    public int retryCounter { get; private set; }
    /// <summary>
    /// Run when the fetch succeeds, after RemoteValues has been filled. The fetch is not repeated
    /// after that, so a callback has to be registered before then to be called from here.
    /// </summary>
    public Action? customRemoteValuesMethod { get; set; }
    public IReadOnlyDictionary<string, string> RemoteValues { get; private set; } = new Dictionary<string, string>();
    /// <summary>
    /// The pending retry, or null when none is waiting; held so that a new attempt can cancel it
    /// and two retries never run side by side.
    /// </summary>
    Routine? CR_retryConfig;
    /// <summary>
    /// The moment on the unscaled clock when the service counts as up; null while no countdown has
    /// begun, which Ready treats as not up.
    /// </summary>
    double? initialisedAt;

    // The mirror's own prefix, but the layer's switch: without it these lines would flood a quiet console.
    void Say(string message)
    {
        if (Logger.Enabled) Log.Info("Ravenquill BB:: " + message);
    }

    /// <summary>
    /// The gate at the head of the public calls: answers whether ByteBrew is switched on and, if
    /// not, logs which call was turned away. The argument is appended to the message as it stands,
    /// hence the leading dots and spaces at the call sites.
    /// </summary>
    bool On(string what)
    {
        if (Switches.ByteBrewEnabled) return true;
        Say(Disabled + what);
        return false;
    }

    protected override void Awake()
    {
        if (!On(". Awake")) return;
        LevelStartTime = Clock.UtcNow;
    }

    protected override void Start()
    {
        if (!On(" Start.")) return;
        // The countdown has to be set before the fetch below, which asks Ready. With the default
        // of 1 second the first fetch finds the service not up, and the retry 3 seconds later
        // succeeds.
        initialisedAt = Time.UnscaledTime + Facade.SettingBounds.Clamp("ByteBrew.InitSeconds", Service.InitSeconds);
        fetchByteBrewRemoteConfig();
    }

    bool Ready => initialisedAt is { } t && Time.UnscaledTime >= t;

    /// <summary>
    /// Not a pure question: when no countdown is running, as when the switch was off at Start, the
    /// first call begins one and answers false, even for a delay of zero. Later calls answer true
    /// once the deadline has passed.
    /// </summary>
    public bool isByteBrewInitialized()
    {
        if (!On(". isByteBrewInitialized")) return false;
        if (Ready) return true;
        initialisedAt ??= Time.UnscaledTime + Facade.SettingBounds.Clamp("ByteBrew.InitSeconds", Service.InitSeconds);
        return false;
    }

    public double TimeTakenInSeconds => (Clock.UtcNow - LevelStartTime).TotalSeconds;

    public void setRemoteConfigOnSuccess(Action callback)
    {
        if (!On(" setRemoteConfigOnSuccess.")) return;
        customRemoteValuesMethod = callback;
    }

    /// <summary>
    /// Runs from Start and then from each retry. The whole attempt sits in one try, so an exception
    /// from the registered callback is logged here and does not reach the caller; RemoteValues is
    /// already set by then.
    /// </summary>
    void fetchByteBrewRemoteConfig()
    {
        if (!Switches.ByteBrewEnabled) { Say("Bytebrew is DISABLED from Ravenquill Prefab. Enable it before using. FetchByteBrew"); return; }
        try
        {
            if (Ready)
            {
                Say("Fetching Byte Brew Remote Values");
                StopCoroutine(CR_retryConfig);
                CR_retryConfig = null;
                // A copy, so later changes to the settings' dictionary do not show through to
                // readers. It is assigned before the callback runs, because the callback may want
                // to read it.
                RemoteValues = new Dictionary<string, string>(Service.RemoteValues);
                RemoteConfigsUpdated();
                return;
            }
            Say("Remote fetch failed. Retrying...");
            // The counter is tested before it is raised, so values 0 to 10 pass and eleven retries
            // are allowed, roughly 33 seconds at 3 seconds each. An attempt made while unreachable
            // schedules nothing, which ends the chain.
            if (IsReachable() && retryCounter <= 10)
            {
                retryCounter++;
                StopCoroutine(CR_retryConfig);
                CR_retryConfig = StartCoroutine(RetryFetch());
            }
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in fetchByteBrewRemoteConfig: {0}", e.Message)); }
    }

    System.Collections.IEnumerator RetryFetch()
    {
        yield return new WaitForSeconds(3f);
        // Cleared first because the fetch stops whatever routine this field holds, and at this
        // point that would be the very routine making the call.
        CR_retryConfig = null;
        fetchByteBrewRemoteConfig();
    }

    void RemoteConfigsUpdated()
    {
        Say("Byte Brew Update Started");
        if (customRemoteValuesMethod != null) customRemoteValuesMethod();
        else Say("Bytebrew Remote Values are not set.");
        Say("Byte Brew Update End");
    }

    public void AdWatched(Format format)
    {
        if (!On(" AdWatched.")) return;
        // Rewarded interstitials count as rewarded videos. Banners and other formats leave both
        // counters alone.
        if (format is Format.RewardedVideo or Format.RewardedInterestitial) totalRewardedVideoAds++;
        else if (format == Format.Interestitial) totalInterestitialAds++;
    }

    public void ResetAds()
    {
        if (!On(". ResetAds")) return;
        totalInterestitialAds = totalRewardedVideoAds = 0;
    }

    /// <summary>
    /// The single way out to the sink. Values arrive here already turned into text, so the sink
    /// sees strings even for numbers such as LevelNo and Revenue.
    /// </summary>
    void Event(string name, params (string Key, string Value)[] values) =>
        Sink.Write(AnalyticsService.ByteBrew, name, Array.ConvertAll(values, v => new EventParameter(v.Key, v.Value)));

    string Day => Days.Days.ToString(Invariant);
    string Google => Switches.MediaSourceGoogle ? "True" : "False";
    /// <summary>
    /// Invariant formatting keeps the decimal point on every device: 1.5 is sent as "1.5", never as
    /// "1,5".
    /// </summary>
    static string Num(double d) => d.ToString(Invariant);
    static string Num(int i) => i.ToString(Invariant);

    public void logEvent(string name)
    {
        if (!On(". LogEvent")) return;
        // Needs the switch but not the readiness check, so plain and custom events go to the sink
        // even during the countdown.
        try { Event(name); }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB logEvent {0}", e.Message)); }
    }

    public void logCustomEvent(string name, string parameter, string value)
    {
        if (!On(". logCustomEvent")) return;
        try { Event(name, (parameter, value)); }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB logCustomEvent {0}", e.Message)); }
    }

    public void logLevelProgression(FirebaseManager.LevelStatus status, FirebaseManager.LevelType levelType, int levelNumber, FirebaseManager.LevelFailReason failReason)
    {
        if (!On(". loglevelProgression")) return;
        try
        {
            // The level's own bookkeeping comes first, so a level is timed and counted even while ByteBrew is not up yet.
            currentLevelNumber = levelNumber;
            currentLevelType = levelType.ToString();
            currentLevelStatus = status.ToString();
            // A new level restarts the clock and the ad counts before anything is sent. Other
            // statuses must leave them alone, since they report what has gathered since the start.
            if (status == FirebaseManager.LevelStatus.LevelStart)
            {
                LevelStartTime = Clock.UtcNow;
                ResetAds();
            }
            if (!isByteBrewInitialized())
            {
                Logger.Write("ByteBrew has issues cannot log Event logLevelProgression.");
                return;
            }
            var line = status + " : " + levelType + " : " + Num(levelNumber);
            if (status == FirebaseManager.LevelStatus.LevelStart)
                Event(status.ToString(), ("LevelNo", Num(levelNumber)), ("LevelType", currentLevelType), ("CurrentDay", Day), ("MediaSourceIsGoogle", Google));
            else
            {
                // Read once, so the event and the log line show the same time. A level started at
                // 10:00:00 and ended at 10:01:30 gives "90".
                var seconds = Num(TimeTakenInSeconds);
                var values = new List<(string, string)>
                {
                    ("LevelNo", Num(levelNumber)), ("LevelType", currentLevelType), ("TimeTaken", seconds),
                    ("InterWatched", Num(totalInterestitialAds)), ("RVWatched", Num(totalRewardedVideoAds)),
                };
                // The reason is sent for failures alone; for other statuses the argument is
                // ignored.
                if (status == FirebaseManager.LevelStatus.LevelFailed) values.Add(("FailReason", failReason.ToString()));
                values.Add(("CurrentDay", Day));
                values.Add(("MediaSourceIsGoogle", Google));
                Event(status.ToString(), [.. values]);
                // For a failed level 7 with one interstitial and two rewarded ads after 90
                // seconds, the line ends in " : 7 : 90Sec : 1INT : 2RV : " and the reason. Other
                // endings stop at "2RV".
                line += " : " + seconds + "Sec : " + Num(totalInterestitialAds) + "INT : " + Num(totalRewardedVideoAds)
                    + (status == FirebaseManager.LevelStatus.LevelFailed ? "RV : " + failReason : "RV");
            }
            Say(line);
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB LogProgression {0}", e.Message)); }
    }

    /// <summary>
    /// The gate for ad data: ByteBrew has to be on, the reports manager has to allow revenue data,
    /// and the countdown has to be over. An empty notReady text makes the last refusal silent.
    /// </summary>
    bool AdDataAllowed(string which, string notReady)
    {
        if (!Switches.ByteBrewEnabled || !Reports.SendRevDataToBB)
        {
            Say($"Cannot Log {which} to BB Either BB is Disabled {Switches.ByteBrewEnabled} or Rev Data to BB is Disabled {Reports.SendRevDataToBB}");
            return false;
        }
        if (isByteBrewInitialized()) return true;
        if (notReady.Length > 0) Logger.Write(notReady);
        return false;
    }

    /// <summary>
    /// Sends a second, shorter event for a paid ad. Formats without a type name here, rewarded
    /// interstitials among them, send nothing, although AdWatched has counted them.
    /// </summary>
    void Track(Format format, string provider, string unit, double revenue)
    {
        var type = format switch { Format.Banner => "Banner", Format.Interestitial => "Interstitial", Format.RewardedVideo => "Reward", _ => null };
        if (type != null) Event("AdTracked", ("AdType", type), ("AdProvider", provider), ("AdUnit", unit), ("Revenue", Num(revenue)));
    }

    public void logMaxAdData(Status status, Format format, string placement, string sub, MaxAdInfo? info)
    {
        // The level's ad counts go out with its progression, which the revenue switch does not gate.
        if (status == Status.AdPaid && info != null && Switches.ByteBrewEnabled) AdWatched(format);
        if (!AdDataAllowed("MaxData", "ByteBrew has issues cannot log Event logMaxAdData.")) return;
        try
        {
            // These statuses come without a loaded ad, so info is not read and may be null. Their
            // events leave out placement, ad source, revenue and day.
            if (status is Status.AdRequest or Status.AdFailedToShow or Status.AdFailedToShowIsNull)
                Event(status.ToString(), ("LevelNo", Num(currentLevelNumber)), ("AdPlatform", "Max"), ("Currency", "USD"),
                    ("LevelType", currentLevelType), ("AdFormat", format.ToString()), ("MediaSourceIsGoogle", Google));
            else if (info == null)
            {
                // Any other status describes a particular ad, so without info there is nothing to
                // report and both the event and the success line are skipped.
                Say("Critical Issue Found, Max Data is Null and AdStatus is not Requesting. Check Integration.");
                return;
            }
            else
                Event(status.ToString(), ("Placeholder", placement), ("SubPlaceholder", sub), ("LevelNo", Num(currentLevelNumber)),
                    ("AdSource", info.NetworkName), ("AdPlatform", "Max"), ("AdUnitName", info.AdUnitIdentifier), ("Currency", "USD"),
                    ("Revenue", Num(info.Revenue)), ("LevelType", currentLevelType), ("AdFormat", format.ToString()), ("CurrentDay", Day),
                    ("MediaSourceIsGoogle", Google));
            Say("Max Data Log Successful for ByteBrew for AdStatus " + status + ": Placeholder: " + placement + ": SubPlaceholder: " + sub);
            if (status == Status.AdPaid && info != null) Track(format, "AppLovinMax", info.NetworkName, info.Revenue);
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB LogMaxData {0}", e.Message)); }
    }

    public void logAdmobData(Status status, Format format, string placement, string sub, AdmobAdValue? value)
    {
        // Counted before the gate, so the level's totals stay right while revenue data is switched
        // off or the service is still coming up.
        if (status == Status.AdPaid && value != null && Switches.ByteBrewEnabled) AdWatched(format);
        if (!AdDataAllowed("AdmobData", "Bytebrew has issues cannot log Event logAdmobData.")) return;
        try
        {
            if (status == Status.AdPaid)
            {
                if (value == null) return;
                // Micros are millionths of a currency unit: 1,500,000 becomes 1.5. The currency
                // itself is taken from the value, not assumed.
                var revenue = (double)(value.ValueMicros / 1_000_000f);
                Event(status.ToString(), ("Placeholder", placement), ("SubPlaceholder", sub), ("LevelNo", Num(currentLevelNumber)),
                    ("AdPlatform", "Admob"), ("Currency", value.CurrencyCode), ("Revenue", Num(revenue)), ("LevelType", currentLevelType),
                    ("AdFormat", format.ToString()), ("CurrentDay", Day), ("MediaSourceIsGoogle", Google));
                Say("Admob Data Log Successful for ByteBrew for AdStatus " + status + ": Placeholder: " + placement + ": SubPlaceholder: " + sub);
                Track(format, "Admob", "N.A", revenue);
                return;
            }
            // Statuses other than AdPaid carry no revenue or currency, and value is not looked at,
            // so it may be null for them.
            Event(status.ToString(), ("Placeholder", placement), ("SubPlaceholder", sub), ("LevelNo", Num(currentLevelNumber)),
                ("LevelType", currentLevelType), ("AdFormat", format.ToString()), ("MediaSourceIsGoogle", Google));
            Say("Admob Data Log Successful for ByteBrew for AdStatus " + status + ": Placeholder: " + placement + ": SubPlaceholder: " + sub);
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB LogMaxData {0}", e.Message)); }
    }

    /// <summary>
    /// The sub-placement appears in the log line but not in the event. Being turned away before the
    /// service is up leaves no message, because the not-ready text is empty.
    /// </summary>
    public void LogAdShowRequestedData(Format format, string placement, string sub, string platform)
    {
        if (!AdDataAllowed("AdmobData", "")) return;
        try
        {
            Event(nameof(Status.ShowAdRequested), ("Placeholder", placement), ("LevelNo", Num(currentLevelNumber)), ("AdPlatform", platform),
                ("LevelType", currentLevelType), ("CurrentDay", Day), ("AdFormat", format.ToString()), ("MediaSourceIsGoogle", Google));
            Say("LogShowAdRequestedData Log Successful for ByteBrew for AdStatus ShowAdRequested: Placeholder: " + placement + ": SubPlaceholder: " + sub);
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB LogShowAdRequestedData {0}", e.Message)); }
    }

    public void logPowerUpUsage(FirebaseManager.PowerUpNames standard, string game)
    {
        if (!On(". logPowerUp")) return;
        try
        {
            // A power-up used during the countdown is logged and dropped, not kept for later. The
            // revenue switch plays no part here.
            if (!isByteBrewInitialized())
            {
                Logger.Write("Bytebrew has issues cannot log Event PowerUp.");
                return;
            }
            Event("PowerUpUsed", ("StandardPowerUpName", standard.ToString()), ("LevelNo", Num(currentLevelNumber)), ("LevelType", currentLevelType),
                ("GamePowerUpName", game), ("CurrentDay", Day), ("MediaSourceIsGoogle", Google));
        }
        catch (Exception e) { Say(string.Format(Invariant, "Error in BB LogPowerUp {0}", e.Message)); }
    }
}
