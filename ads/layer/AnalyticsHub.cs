using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;

namespace Skyramp.Ads.Layer;

/// <summary>
/// The analytics pipeline: the events sink, the reporting hub with its mirrors (attribution and ByteBrew), the
/// report buffer, the lifetime value and the day count. Attribution and ByteBrew sit on objects of their own,
/// under the host's object; the delayed push runs on the host's routines.
/// </summary>
public sealed class AnalyticsHub
{
    readonly Behaviour host;
    readonly AdLog logger;
    readonly RemoteValues remote;
    readonly Action<string> mark;
    bool servicesStopped;

    public AnalyticsHub(Behaviour host, AdSettings settings, AnalyticsSwitches switches, AdLog logger, AdClock clock, RemoteValues remote,
        Func<int> session, Action<string> mark, IEventSink? events = null)
    {
        this.host = host;
        this.logger = logger;
        this.remote = remote;
        this.mark = mark;
        Switches = switches;
        var engine = host.Engine;
        Sink = events ?? MakeEventSink(settings, session, clock);
        Days = new PlayDays(engine.Prefs, clock, logger.Write);
        Reports = new FirebaseManager(Sink, logger.Write, () => Days.Days);
        Value = new LifetimeValue(engine.Prefs, Reports, logger.Write);
        Buffer = new ReportBuffer(Reports, () => AttributionReady, logger.Write);

        // Before anything reports: only the remote switch or a Google install turn it on.
        Sink.SetCollectionEnabled(AnalyticsService.Firebase, false);
        switches.ByteBrewEnabled = settings.EnableByteBrew;
        switches.AttributionEnabled = settings.EnableAppsflyer;
        Reports.CustomLogsEnabled = () => CustomLogs;
        Reports.RevenueBooked = Value.Add;
    }

    /// <summary>Attribution and the ByteBrew mirror, on objects of their own.</summary>
    public void AddMirrors(AdSettings settings, MainThreadQueue mainThread, AdClock clock, IMessagingTokens? messaging)
    {
        var engine = host.Engine;
        Attribution = host.GameObject.AddComponent(new Ravenquill_AppsFlyer
        {
            Logger = logger,
            Switches = Switches,
            Reports = Reports,
            MainThread = mainThread,
            Sink = Sink,
            Service = settings.Attribution,
            Messaging = messaging ?? new LocalMessagingTokens(engine.DataDir),
            CollectionEnabled = SetCollectionEnabled,
            AttributionChanged = OnAttributionChanged,
        });
        Reports.LevelAchieved = Attribution.logAppsFlyerLevelAchieved;
        Buffer.Postbacks = Attribution;
        // Off until the menu switch, as the service starts only once the game is up.
        var mirror = engine.CreateObject("ByteBrewObj", host.GameObject);
        mirror.SetActive(false);
        ByteBrew = mirror.AddComponent(new ByteBrewHelper { Logger = logger, Switches = Switches, Reports = Reports, Clock = clock, Days = Days, Sink = Sink, Service = settings.ByteBrew });
    }

    public AnalyticsSwitches Switches { get; }
    /// <summary>Where the reports go: the events file of the data folder, or memory.</summary>
    public IEventSink Sink { get; }
    /// <summary>The events file's pipeline, when the reports go to a file.</summary>
    public AnalyticsPipeline? Pipeline { get; private set; }
    public FirebaseManager Reports { get; }
    public Ravenquill_AppsFlyer Attribution { get; private set; } = null!;
    public ByteBrewHelper ByteBrew { get; private set; } = null!;
    public ReportBuffer Buffer { get; }
    public LifetimeValue Value { get; }
    public PlayDays Days { get; }

    /// <summary>The game's own events are reported (the configuration document's switch).</summary>
    public bool CustomLogs { get; set; } = true;

    IEventSink MakeEventSink(AdSettings settings, Func<int> session, AdClock clock)
    {
        if (settings.EventsFile is not { } path) return new MemoryEventSink();
        Pipeline = new AnalyticsPipeline(Path.GetDirectoryName(Path.GetFullPath(path))!, path, settings.Analytics,
            m => Log.Warn("Ravenquill: " + m), session: session, gameTime: () => clock.Seconds);
        return Pipeline;
    }

    /// <summary>Whether analytics (Firebase) events are collected: off from the start, on for the installs the switch or attribution name.</summary>
    public bool CollectionEnabled { get; private set; }

    public void SetCollectionEnabled(bool enabled)
    {
        if (enabled != CollectionEnabled) logger.Write(enabled ? "Firebase Analytics collection is on." : "Firebase Analytics collection is off: analytics events are not collected.");
        CollectionEnabled = enabled;
        Sink.SetCollectionEnabled(AnalyticsService.Firebase, enabled);
    }

    public bool AttributionReady => Switches.AttributionEnabled && Attribution.isAppsFlyerInitialized && (!Switches.ByteBrewEnabled || ByteBrew.isByteBrewInitialized());

    /// <summary>Runs after each attribution answer, once the buffer has had it.</summary>
    public Action? AttributionAnswered { get; set; }

    void OnAttributionChanged()
    {
        if (Attribution.isAppsFlyerInitialized) Buffer.Push();
        else if (Attribution.ConversionFailed) Buffer.Close("conversion data failed");
        AttributionAnswered?.Invoke();
    }

    /// <summary>The session is counted: the stored revenue and day, the thresholds in force, attribution started.</summary>
    public void Start()
    {
        Value.Load();
        Days.Days = Days.Count();
        var ltvDocument = remote.ValueInForce(RemoteValues.LTVKey, "");
        if (ltvDocument.Length > 0) Reports.setLtvThresholds(ltvDocument);
        if (Switches.AttributionEnabled) Attribution.initAppsFlyer();
        else Buffer.Close("attribution is off");
        Days.LogGameStartTimeOfTheDay(Reports);
    }

    /// <summary>The game is up, by the menu or straight into play.</summary>
    public bool ServicesStarted { get; private set; }

    /// <summary>
    /// The game is up: ByteBrew starts, and the buffer is pushed in ten seconds whatever attribution does. The
    /// menu switch calls it; a start that goes straight into play has its host call it. Once per run.
    /// </summary>
    public void StartServices(string place)
    {
        if (ServicesStarted || servicesStopped) return;
        ServicesStarted = true;
        mark("services started (" + place + ")");
        try { PushAfter(10); }
        catch (Exception e) { logger.Write(string.Format(CultureInfo.InvariantCulture, "Issues in CallPushBufferDataAfterDelay with Error {0}", e.Message)); }
        if (!Switches.ByteBrewEnabled)
        {
            logger.Write("ByteBrew is Disabled from Ravenquill Prefab. If you intend to use it you must ENABLE it.");
            return;
        }
        ByteBrew.GameObject.SetActive(true);
        Reports.ByteBrew = ByteBrew; // the mirror runs from the moment its object exists
        if (byteBrewRemoteHook is { } hook && !byteBrewHookHandedOver)
        {
            byteBrewHookHandedOver = true;
            ByteBrew.setRemoteConfigOnSuccess(hook);
        }
    }

    Action? byteBrewRemoteHook;
    bool byteBrewHookHandedOver;

    /// <summary>
    /// The game's hook for its ByteBrew remote values: handed to the mirror now when it runs, else kept until the
    /// game is up and the mirror starts.
    /// </summary>
    public void SetByteBrewRemoteHook(Action hook)
    {
        if (!ServicesStarted)
        {
            byteBrewRemoteHook = hook;
            logger.Write("ByteBerewHelper Instance Was Null. Will Initialize it Later.");
            return;
        }
        if (!Switches.ByteBrewEnabled)
        {
            logger.Write("ByteBrew is Used but Disabled from Ravenquill Prefab. Enable it to avoid major issues.");
            return;
        }
        ByteBrew.setRemoteConfigOnSuccess(hook);
        byteBrewHookHandedOver = true;
    }

    /// <summary>Closes the buffer after <paramref name="delay"/> seconds.</summary>
    public void PushAfter(float delay) => host.StartCoroutine(PushRoutine(delay));

    System.Collections.IEnumerator PushRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        Buffer.Close("its time is up");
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
            Value.Book();
            Buffer.Close("the game is closing");
        }
        catch (Exception e) { logger.Write("Exception while closing the report buffer " + e.Message); }
        if (Pipeline == null || Pipeline.Flush(commitTime)) return true;
        Log.Warn("Ravenquill: reports made just before closing were not all committed in time");
        return false;
    }

    public void Destroy()
    {
        while (Value.HasQueued) Value.Book();
        Pipeline?.Dispose();
        Pipeline = null;
    }
}
