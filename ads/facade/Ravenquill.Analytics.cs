using System.Collections.Concurrent;
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Facade;

/// <summary>One report kept until attribution is ready: a show request, or a paid impression of either network.</summary>
public sealed record AdData(Status AdStatus, Format AdFormat, Ravenquill.Placeholders PlaceholderName, string SubPlaceholder, string network = "",
    AdmobAdValue? AdmobData = null, MaxAdInfo? MaxAdData = null)
{
    public AdData(Status status, Format format, Ravenquill.Placeholders placement, string sub, AdmobAdValue? admob, MaxAdInfo? max)
        : this(status, format, placement, sub, "", admob, max) { }
}

// The analytics side of the facade: the pipeline, the mirrors, the attribution buffer, the lifetime value,
// the day count and the time-of-day event.
public sealed partial class Ravenquill
{
    public const int MaxBufferedReports = 500;
    const string LtvKey = "userLevelLTV", FirstSessionKey = "FirstSessionDate";

    public bool EnableByteBrew { get; set; }
    public bool EnableAppsflyer { get; set; } = true;
    public bool logRequestsToAnalytics { get; set; } = true;
    public bool logBannersDataToAnalytics { get; set; } = true;

    public AnalyticsPipeline? Pipeline { get; private set; }
    public ByteBrewHelper? ByteBrew { get; private set; }
    public Ravenquill_AppsFlyer AppsFlyer { get; private set; } = null!;
    /// <summary>The push-token source; handed in by tests, otherwise a token kept in the data folder.</summary>
    public Services.IMessagingTokens? Messaging { get; init; }

    // The lifetime value: every paid impression is queued from wherever it is reported and booked, in order, in the frame step.
    readonly ConcurrentQueue<(double Value, string Format)> ltvQueue = new();
    public double userLevelLTV { get; private set; }
    public double previousOnedayAdRevenueCache { get; private set; }
    public string AdFormat { get; private set; } = "";

    readonly List<AdData> adDataList = [];
    bool bufferClosed;
    public IReadOnlyList<AdData> BufferedReports => adDataList;
    public int BufferDropped { get; private set; }

    IEventSink MakeEventSink()
    {
        if (Events != null) return Events;
        if (Settings.EventsFile is not { } path) return new MemoryEventSink();
        Pipeline = new AnalyticsPipeline(Path.GetDirectoryName(Path.GetFullPath(path))!, path, Settings.Analytics,
            m => Skyramp.Platform.Logging.Log.Warn("Ravenquill: " + m), session: () => SDKsessionNumber, gameTime: () => GameSeconds);
        return Pipeline;
    }

    /// <summary>Whether analytics (Firebase) events are collected: off from the start, on for the installs the switch or attribution name.</summary>
    public bool AnalyticsCollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (enabled != AnalyticsCollectionEnabled) log(enabled ? "Firebase Analytics collection is on." : "Firebase Analytics collection is off: analytics events are not collected.");
        AnalyticsCollectionEnabled = enabled;
        EventSink.SetCollectionEnabled(AnalyticsService.Firebase, enabled);
    }

    void AwakeAnalytics()
    {
        // Before anything reports: only the remote switch or a Google install turn it on.
        EventSink.SetCollectionEnabled(AnalyticsService.Firebase, false);
        EnableByteBrew = Settings.EnableByteBrew;
        EnableAppsflyer = Settings.EnableAppsflyer;
        Firebase.CustomLogsEnabled = () => enableFirebaseLogs;
        Firebase.logAdRequests = logRequestsToAnalytics;
        Firebase.logBannerAdData = logBannersDataToAnalytics;
        Firebase.RevenueBooked = updateUserLevelLTV;
        AppsFlyer = GameObject.AddComponent(new Ravenquill_AppsFlyer
        {
            Ads = this,
            Sink = EventSink,
            Service = Settings.Attribution,
            Messaging = Messaging ?? new Services.LocalMessagingTokens(Engine.DataDir),
        });
        Firebase.LevelAchieved = AppsFlyer.logAppsFlyerLevelAchieved;
        PlayerConsent.ToAttribution = AppsFlyer.SetConsent;
        Postbacks ??= AppsFlyer;
        // Off until the menu switch, as the service starts only once the game is up.
        var bb = Engine.CreateObject("ByteBrewObj", GameObject);
        bb.SetActive(false);
        ByteBrew = bb.AddComponent(new ByteBrewHelper { Ads = this, Sink = EventSink, Service = Settings.ByteBrew });
        AwakeBanners();
        GameObject.AddComponent(new MediationDebugger { Ads = this });
        WatchLoadAnswers();
    }

    public sealed record UnitState(string Platform, string Format, string? Error, DateTime At);

    readonly Dictionary<string, UnitState> unitStates = [];

    /// <summary>Each ad unit's last load answer, for the mediation debugger.</summary>
    public IReadOnlyDictionary<string, UnitState> UnitStates => unitStates;

    /// <summary>The layer's last log lines, kept whether or not logging is on.</summary>
    public IEnumerable<string> RecentDecisions => Logger.Recent;

    void StartAnalytics()
    {
        previousOnedayAdRevenueCache = userLevelLTV = Engine.Prefs.GetFloat(LtvKey, 0f);
        UserDayPlayingTheGame = CalculateDaysPlayingGame();
        var ltvDocument = getValueString("LTVjson_Android", "");
        if (ltvDocument.Length > 0) Firebase.setLtvThresholds(ltvDocument);
        if (EnableAppsflyer) AppsFlyer.initAppsFlyer();
        else CloseBuffer("attribution is off");
        LogGameStartTimeOfTheDay();
    }

    /// <summary>The game is up, by the menu or straight into play.</summary>
    public bool ServicesStarted { get; private set; }
    bool servicesStopped;

    /// <summary>
    /// The game is up: ByteBrew starts, and the buffer is pushed in ten seconds whatever attribution does. The
    /// menu switch calls it; a start that goes straight into play has its host call it. Once per run.
    /// </summary>
    public void StartServices(string place)
    {
        if (ServicesStarted || servicesStopped) return;
        ServicesStarted = true;
        Mark("services started (" + place + ")");
        try { CallPushBufferDataAfterDelay(10); }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Issues in CallPushBufferDataAfterDelay with Error {0}", e.Message)); }
        if (!EnableByteBrew || ByteBrew == null) return;
        ByteBrew.GameObject.SetActive(true);
        Firebase.ByteBrew = ByteBrew; // the mirror runs from the moment its object exists
    }

    /// <summary>
    /// The game is closing: revenue still queued is booked, what the buffer holds goes out, and the reports get at
    /// most <paramref name="commitTime"/> to reach the outbox. False when some had not by then.
    /// </summary>
    public bool StopServices(TimeSpan commitTime)
    {
        if (servicesStopped) return true;
        servicesStopped = true;
        try
        {
            updateUserLevelLTVOnMainThread();
            CloseBuffer("the game is closing");
        }
        catch (Exception e) { log("Exception while closing the report buffer " + e.Message); }
        if (Pipeline == null || Pipeline.Flush(commitTime)) return true;
        Skyramp.Platform.Logging.Log.Warn("Ravenquill: reports made just before closing were not all committed in time");
        return false;
    }

    void DestroyAnalytics()
    {
        while (!ltvQueue.IsEmpty) updateUserLevelLTVOnMainThread();
        Pipeline?.Dispose();
        Pipeline = null;
    }

    /// <summary>The consent answer (and any change of it), for the attribution service.</summary>
    public void OnConsentResult(bool gdprApplies, bool consentGiven) => AppsFlyer.SetConsent(gdprApplies, consentGiven);

    // Attribution and the buffer

    public bool isAttributionReady => EnableAppsflyer && AppsFlyer.isAppsFlyerInitialized && (!EnableByteBrew || ByteBrew?.isByteBrewInitialized() == true);

    /// <summary>Reports wait in the buffer only while attribution may still come; after that they go straight out.</summary>
    public bool ShouldBufferReports => !bufferClosed && !isAttributionReady;

    internal void OnAttributionChanged()
    {
        if (AppsFlyer.isAppsFlyerInitialized) pushBufferData();
        else if (AppsFlyer.ConversionFailed) CloseBuffer("conversion data failed");
    }

    void CloseBuffer(string why)
    {
        if (bufferClosed) return;
        log("Report buffer closed: " + why);
        pushBufferData();
        bufferClosed = true;
    }

    public void setBufferDataObjs(AdData obj)
    {
        if (!ShouldBufferReports)
        {
            Push(obj);
            return;
        }
        if (adDataList.Count >= MaxBufferedReports)
        {
            adDataList.RemoveAt(0);
            BufferDropped++;
            if (BufferDropped == 1 || BufferDropped % 100 == 0) log($"Buffer full ({MaxBufferedReports}): {BufferDropped} oldest reports dropped");
        }
        adDataList.Add(obj);
        log("Object Added to Buffer");
    }

    /// <summary>A show request: reported now when attribution is ready, else kept.</summary>
    internal void ReportShowRequest(Format format, Placeholders placement, string sub, string platform)
    {
        if (ShouldBufferReports) setBufferDataObjs(new AdData(Status.ShowAdRequested, format, placement, sub, platform));
        else Firebase.LogAdShowRequestedData(format, placement, sub, platform);
    }

    public void CallPushBufferDataAfterDelay(float delay) => StartCoroutine(PushAfter(delay));

    System.Collections.IEnumerator PushAfter(float delay)
    {
        yield return new Platform.Core.WaitForSeconds(delay);
        CloseBuffer("its time is up");
    }

    public void pushBufferData()
    {
        log(string.Format(CultureInfo.InvariantCulture, "Buffer Data List Size is {0}", adDataList.Count));
        var entries = adDataList.ToArray();
        adDataList.Clear();
        foreach (var entry in entries) Push(entry);
    }

    void Push(AdData entry)
    {
        try
        {
            if (entry.AdStatus == Status.ShowAdRequested)
            {
                log("Pushing Buffer Data for AdStatus ShowAdRequested");
                Firebase.LogAdShowRequestedData(entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.network);
                return;
            }
            log("Pushing Buffer Data for AdStatus AdPaid");
            log($"Buffer Ad Status: {entry.AdStatus}, Ad Format: {entry.AdFormat}, Placeholder: {entry.PlaceholderName}");
            if (entry.AdmobData != null && entry.MaxAdData == null)
            {
                Postbacks?.trackAdmobRevenue(entry.AdmobData, entry.AdFormat);
                Firebase.logAdmobData(entry.AdStatus, entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.AdmobData);
                log("Buffer Entry Admob Done");
            }
            else if (entry.MaxAdData != null && entry.AdmobData == null)
            {
                log("Buffer Entry Max Done");
                Postbacks?.trackMaxRevenue(entry.MaxAdData, entry.AdFormat);
                Firebase.logMaxAdData(entry.AdStatus, entry.AdFormat, entry.PlaceholderName, entry.SubPlaceholder, entry.MaxAdData);
            }
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Error while Logging Caches Data {0}", e.Message)); }
    }

    // Lifetime value

    /// <summary>Books a paid impression's revenue (USD); safe from any thread, carried out in the next frame step.</summary>
    public void updateUserLevelLTV(double value, string format)
    {
        if (!double.IsFinite(value) || value < 0) return;
        ltvQueue.Enqueue((value, format));
    }

    /// <summary>Books every queued impression, in order, each with its own threshold test.</summary>
    public void updateUserLevelLTVOnMainThread()
    {
        var stored = false;
        while (ltvQueue.TryDequeue(out var paid))
        {
            AdFormat = paid.Format;
            userLevelLTV = previousOnedayAdRevenueCache + paid.Value;
            LogTcpaFirebaseAdRevenueEvent(previousOnedayAdRevenueCache, userLevelLTV, paid.Format);
            log(string.Create(CultureInfo.InvariantCulture, $"*** {previousOnedayAdRevenueCache} : {paid.Value} : {userLevelLTV}"));
            previousOnedayAdRevenueCache = userLevelLTV;
            stored = true;
        }
        if (stored) Engine.Prefs.SetFloat(LtvKey, (float)userLevelLTV);
    }

    public void LogTcpaFirebaseAdRevenueEvent(double previousAdsLTV, double currentAdsLTV, string format) =>
        Firebase.LogLtvThresholds(previousAdsLTV, currentAdsLTV, format);

    // Days and the time of day

    DateTime LocalNow => UtcNow.ToLocalTime();

    public int CalculateDaysPlayingGame()
    {
        try
        {
            if (Engine.Prefs.HasKey(FirstSessionKey))
            {
                var first = DateTime.ParseExact(Engine.Prefs.GetString(FirstSessionKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                var days = Math.Max(0, (int)(LocalNow - first).TotalDays);
                log("User Play Day is " + days.ToString(CultureInfo.InvariantCulture));
                return days;
            }
            Engine.Prefs.SetString(FirstSessionKey, LocalNow.ToString("o", CultureInfo.InvariantCulture));
            log("User Play Day is 0");
            return 0;
        }
        catch (FormatException e)
        {
            log("Exception in Day Calculation : " + e.Message);
            return 0;
        }
    }

    /// <summary>"GameStart_10_01_PM" for 10:00 to 12:59, ...: three-hour blocks named by the twelve-hour clock, the period that of the block's end.</summary>
    public static string TimeOfTheDayLabel(int hour)
    {
        var b = hour % 12 == 0 ? 12 : hour % 12;
        b -= (b - 1) % 3;
        var c = b == 10 ? 1 : b + 3;
        var start24 = ((hour - ((hour - 1) % 3 + 3) % 3) % 24 + 24) % 24;
        var suffix = (start24 + 3) % 24 >= 12 ? "PM" : "AM";
        return string.Format(CultureInfo.InvariantCulture, "GameStart_{0:D2}_{1:D2}_{2}", b, c, suffix);
    }

    public void LogGameStartTimeOfTheDay()
    {
        try
        {
            var label = TimeOfTheDayLabel(LocalNow.Hour);
            log("Game session started at: " + label);
            Firebase.logEvent("TimeOfTheDay_" + label);
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Exception while Logging TimeOfTheDay {0}", e.Message)); }
    }
}
