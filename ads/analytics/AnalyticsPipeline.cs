namespace Skyramp.Ads.Analytics;

/// <summary>Where the analytics pipeline sends, how much it keeps.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>The collection address (http or https); unset keeps the outbox local.</summary>
    public string? CollectionUrl { get; init; }
    /// <summary>The collection side's key; sent with each batch, never logged.</summary>
    public string? CollectionApiSecret { get; init; }
    /// <summary>Events the outbox holds at most; beyond it the oldest are dropped.</summary>
    public int OutboxMaxEvents { get; init; } = 50_000;
}

/// <summary>
/// The one road of every report of the three services: checked, committed to the outbox, written to the events
/// file for reading, and handed to the sender when a collection address is set. Rejected events are counted and
/// recorded but never queued: the collection side would throw them away.
/// </summary>
public sealed class AnalyticsPipeline : IEventSink, IDisposable
{
    readonly EventValidator validator;
    readonly EventsFile file;
    readonly Func<DateTime> utcNow;
    readonly Func<int> session;

    public EventOutbox? Outbox { get; }
    public OutboxSender? Sender { get; }

    public AnalyticsPipeline(string dataDir, string eventsFile, AnalyticsSettings settings, Action<string> warn, Func<DateTime>? utcNow = null, Func<int>? session = null)
    {
        validator = new EventValidator(warn);
        file = new EventsFile(eventsFile);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.session = session ?? (() => 0);
        Outbox = EventOutbox.Open(dataDir, settings.OutboxMaxEvents, warn);
        if (Outbox == null || string.IsNullOrWhiteSpace(settings.CollectionUrl)) return;
        if (OutboxSender.TryParseAddress(settings.CollectionUrl) is { } address)
            Sender = new OutboxSender(Outbox, address, settings.CollectionApiSecret, warn);
        else warn("Analytics collection address ignored: only an absolute http or https address is used");
    }

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters) => Write(AnalyticsService.Firebase, eventName, parameters);

    public void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters)
    {
        var now = utcNow();
        var problem = validator.Check(service, eventName, parameters);
        var id = Guid.CreateVersion7(now).ToString("N");
        var json = EventOutbox.ParamsJson(parameters);
        long seq = -1;
        if (problem != null) Outbox?.AddRejected(service, eventName, problem);
        else if (Outbox != null)
        {
            seq = Outbox.Add(id, service, eventName, json, (now - DateTime.UnixEpoch).Ticks / 10);
            Sender?.Notify();
        }
        file.WriteLine(EventsFile.Line(now, eventName, parameters, service, seq, id, session(), problem));
    }

    public void Dispose()
    {
        Sender?.Dispose();
        Outbox?.Dispose();
        file.Dispose();
    }
}
