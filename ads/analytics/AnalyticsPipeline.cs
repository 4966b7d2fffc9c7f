using System.Collections.Concurrent;

namespace Skyramp.Ads.Analytics;

/// <summary>Where the analytics pipeline sends, how much it keeps.</summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record AnalyticsSettings
{
    /// <summary>The collection address (http or https); unset keeps the outbox local.</summary>
    public string? CollectionUrl { get; init; }
    /// <summary>The collection side's key; sent with each batch, never logged.</summary>
    public string? CollectionApiSecret { get; init; }
    /// <summary>Events the outbox holds at most; beyond it the oldest are dropped.</summary>
    public int OutboxMaxEvents { get; set; } = 50_000;
}

/// <summary>
/// The one road of every report of the three services: checked where it is made, then committed to the outbox by a
/// writer thread of its own, a few at a time in one transaction, so a frame never waits for the disk. An event is
/// acknowledged once committed: then, and only then, its line (with its sequence number and stable id) is written
/// to the events file and the sender may take it. Rejected events are counted and recorded but never queued: the
/// collection side would throw them away.
/// </summary>
public sealed class AnalyticsPipeline : IEventSink, IDisposable
{
    sealed record Pending(DateTime Time, double? GameTime, string Id, AnalyticsService Service, string Name, IReadOnlyList<EventParameter> Parameters, int Session,
        string? Problem, Action<int>? Answered, bool Collected = true);

    /// <summary>How far ahead of the clock a record may end and still be continued from (a stamp made a moment ago on a clock since set back).</summary>
    public static readonly TimeSpan MaxLeadOfRecord = TimeSpan.FromHours(1);

    readonly EventValidator validator;
    readonly Action<string> warn;
    readonly EventsFile file;
    readonly Func<DateTime> utcNow;
    readonly Func<double>? gameTime;
    readonly Func<int> session;
    readonly object stamping = new();
    DateTime lastStamp;
    readonly BlockingCollection<Pending> queue = new(new ConcurrentQueue<Pending>());
    readonly Thread writer;
    long written, queued, notCollected;
    volatile bool firebaseCollection = true;

    /// <summary>Analytics (Firebase) events dropped while their collection was off.</summary>
    public long NotCollected => Interlocked.Read(ref notCollected);
    public bool FirebaseCollectionEnabled => firebaseCollection;

    public EventOutbox? Outbox { get; }
    public OutboxSender? Sender { get; }

    /// <param name="utcNow">The wall clock (UTC) events are stamped with; a game's own clock goes in <paramref name="gameTime"/>.</param>
    /// <param name="gameTime">Seconds of the game's clock, recorded beside the stamp where a run keeps one.</param>
    public AnalyticsPipeline(string dataDir, string eventsFile, AnalyticsSettings settings, Action<string> warn, Func<DateTime>? utcNow = null, Func<int>? session = null,
        Func<double>? gameTime = null)
    {
        validator = new EventValidator(warn);
        this.warn = warn;
        file = new EventsFile(eventsFile);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.gameTime = gameTime;
        this.session = session ?? (() => 0);
        // The record reads in time order: a new run goes on from where the last one ended, unless that end is
        // so far ahead that the clock it came from was plainly wrong.
        if (EventsFile.LastStamp(eventsFile) is { } end)
        {
            if (end - this.utcNow() <= MaxLeadOfRecord) lastStamp = end;
            else warn($"the events file ends at {end:yyyy-MM-ddTHH:mm:ssZ}, ahead of the clock; new events carry the clock's time");
        }
        Outbox = EventOutbox.Open(dataDir, (int)Facade.SettingBounds.Clamp("Analytics.OutboxMaxEvents", settings.OutboxMaxEvents), warn);
        writer = new Thread(Write) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
        if (Outbox == null || string.IsNullOrWhiteSpace(settings.CollectionUrl)) return;
        if (OutboxSender.TryParseAddress(settings.CollectionUrl) is { } address)
            Sender = new OutboxSender(Outbox, address, settings.CollectionApiSecret, warn);
        else warn("Analytics collection address ignored: only an absolute http or https address is used");
    }

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters) => Write(AnalyticsService.Firebase, eventName, parameters);

    public void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters) => Write(service, eventName, parameters, null);

    public void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters, Action<int>? answered)
    {
        // Collection off: the event never reaches the outbox, so nothing of it leaves the machine; the local
        // record still shows it, marked, for the studio's own reading.
        var collected = service != AnalyticsService.Firebase || firebaseCollection;
        if (!collected) Interlocked.Increment(ref notCollected);
        var problem = validator.Check(service, eventName, parameters);
        var game = gameTime?.Invoke();
        var values = parameters.ToArray();
        var number = session();
        if (queue.IsAddingCompleted)
        {
            answered?.Invoke(RequestStatus.NotStored);
            return;
        }
        // Stamped and queued together, so the record's order is its stamps' order even with several reporting threads.
        lock (stamping)
        {
            var now = utcNow();
            if (now < lastStamp) now = lastStamp; // a clock set back must not make the record run backwards
            lastStamp = now;
            Interlocked.Increment(ref queued);
            try { queue.Add(new Pending(now, game, Guid.CreateVersion7(now).ToString("N"), service, eventName, values, number, problem, answered, collected)); }
            catch (InvalidOperationException)
            {
                Interlocked.Decrement(ref queued);
                answered?.Invoke(RequestStatus.NotStored);
            }
        }
    }

    void Write()
    {
        // A thread of our own must never take the game down with it.
        try { WriteLoop(); }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
        catch (Exception e) { warn("Analytics writer stopped: " + e.Message); }
    }

    void WriteLoop()
    {
        var batch = new List<Pending>(256);
        var rows = new List<(string, AnalyticsService, string, string, long)>(256);
        var lines = new List<string>(256);
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < 256 && queue.TryTake(out var more)) batch.Add(more);
            rows.Clear();
            foreach (var e in batch)
                if (e.Problem == null && e.Collected) rows.Add((e.Id, e.Service, e.Name, EventOutbox.ParamsJson(e.Parameters), (e.Time - DateTime.UnixEpoch).Ticks / 10));
            var seqs = Outbox?.AddAll(rows) ?? [];
            var next = 0;
            lines.Clear();
            foreach (var e in batch)
            {
                long seq = -1;
                if (e.Problem != null) Outbox?.AddRejected(e.Service, e.Name, e.Problem);
                else if (e.Collected && next < seqs.Length) seq = seqs[next++];
                lines.Add(EventsFile.Line(e.Time, e.Name, e.Parameters, e.Service, seq, e.Id, e.Session, e.Problem, e.Collected, e.GameTime));
            }
            file.WriteLines(lines);
            Interlocked.Add(ref written, batch.Count);
            Sender?.Notify();
            next = 0;
            foreach (var e in batch)
            {
                var status = e.Problem != null ? RequestStatus.Refused : !e.Collected ? RequestStatus.NotStored : next < seqs.Length && seqs[next] >= 0 ? RequestStatus.Ok : RequestStatus.NotStored;
                if (e.Problem == null && e.Collected) next++;
                if (e.Answered == null) continue;
                try { e.Answered(status); }
                catch (Exception ex) { warn("A report's answer failed: " + ex.Message); }
            }
        }
    }

    public void SetCollectionEnabled(AnalyticsService service, bool enabled)
    {
        if (service == AnalyticsService.Firebase) firebaseCollection = enabled;
    }

    /// <summary>Waits until every event made so far is committed and on the record.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var target = Interlocked.Read(ref queued);
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (Interlocked.Read(ref written) < target)
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(10));
        Sender?.Dispose();
        Outbox?.Dispose();
        file.Dispose();
        queue.Dispose();
    }
}
