using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Skyramp.Ads.Analytics;

/// <summary>
/// Sends the outbox to the collection address on a thread of its own, in batches of at most 25 events of one
/// service, each a POST whose body has the measurement protocol's shape. A batch leaves the outbox only after a
/// 2xx answer; a 4xx answer means the batch will never be taken, so it is logged and dropped; anything else
/// (no network, 5xx, 408, 429) is an outage: the sender backs off, doubling with jitter up to a minute, and new
/// events do not cut the wait short. An outage is told once when it starts and once when it ends.
/// </summary>
public sealed class OutboxSender : IDisposable
{
    public const int BatchSize = 25;
    public static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(60);
    /// <summary>Between two full batches: a backlog drains at 25 events a second, far above what a player makes.</summary>
    public static readonly TimeSpan DrainPause = TimeSpan.FromSeconds(1);

    readonly EventOutbox outbox;
    readonly Uri address;
    readonly string? apiSecret;
    readonly Action<string> log;
    readonly HttpClient http;
    readonly AutoResetEvent wake = new(false);
    readonly CancellationTokenSource stop = new();
    readonly Thread thread;
    readonly TimeSpan firstBackoff;
    readonly ISenderClock clock;
    readonly Random jitter;
    long sentBatches, droppedBatches, failedAttempts;

    /// <summary>The address must be an absolute http or https address; anything else is refused by <see cref="TryParseAddress"/>.</summary>
    public OutboxSender(EventOutbox outbox, Uri address, string? apiSecret, Action<string> log, TimeSpan? firstBackoff = null, HttpMessageHandler? handler = null,
        ISenderClock? clock = null, int? jitterSeed = null)
    {
        jitter = jitterSeed is { } seed ? new Random(seed) : new Random();
        this.clock = clock ?? RealSenderClock.Instance;
        this.outbox = outbox;
        this.address = address;
        this.apiSecret = string.IsNullOrWhiteSpace(apiSecret) ? null : apiSecret;
        this.log = log;
        this.firstBackoff = firstBackoff ?? TimeSpan.FromSeconds(2);
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(15);
        thread = new Thread(Run) { IsBackground = true, Name = "analytics sender" };
        this.clock.Enter();
        thread.Start();
    }

    public static Uri? TryParseAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    public long SentBatches => Interlocked.Read(ref sentBatches);
    public long DroppedBatches => Interlocked.Read(ref droppedBatches);
    public long FailedAttempts => Interlocked.Read(ref failedAttempts);

    /// <summary>New events are waiting: an idle sender sends at once; one backing off from an outage keeps its wait.</summary>
    public void Notify() => clock.Signal(wake);

    void Run()
    {
        try { RunLoop(); }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
        catch (Exception e) { log("Analytics sender stopped: " + e.Message); }
        finally { clock.Exit(); }
    }

    void RunLoop()
    {
        var backoff = firstBackoff;
        var failures = 0;
        var outageStart = DateTime.MinValue;
        while (!stop.IsCancellationRequested)
        {
            IReadOnlyList<OutboxEvent> batch;
            try { batch = outbox.Peek(BatchSize); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException or InvalidOperationException)
            {
                if (stop.IsCancellationRequested) return;
                log("Analytics sender cannot read the outbox: " + e.Message);
                Hold(MaxBackoff);
                continue;
            }
            if (batch.Count == 0)
            {
                clock.Wait(TimeSpan.FromSeconds(5), wake, stop.Token);
                continue;
            }
            var (outcome, why) = Post(batch);
            if (stop.IsCancellationRequested && outcome == Outcome.Retry) return;
            if (outcome == Outcome.Retry)
            {
                Interlocked.Increment(ref failedAttempts);
                if (failures++ == 0)
                {
                    outageStart = clock.UtcNow;
                    log($"Analytics collection unreachable ({why}); events are kept and sent once it answers");
                }
                // Full of jitter, so a fleet that lost the server at one moment does not come back at one moment.
                Hold(backoff / 2 + backoff / 2 * jitter.NextDouble());
                backoff = TimeSpan.FromTicks(Math.Min(MaxBackoff.Ticks, backoff.Ticks * 2));
                continue;
            }
            outbox.Remove(batch.Select(e => e.Seq));
            Interlocked.Increment(ref outcome == Outcome.Taken ? ref sentBatches : ref droppedBatches);
            if (failures > 0)
            {
                log(string.Create(CultureInfo.InvariantCulture,
                    $"Analytics collection answers again after {failures} failed tries over {(clock.UtcNow - outageStart).TotalSeconds:0} s; sending the {outbox.Count + batch.Count} events kept"));
                failures = 0;
                backoff = firstBackoff;
            }
            // A full batch means more are waiting: a pause between them keeps a backlog from arriving all at once.
            if (batch.Count == BatchSize) Hold(DrainPause);
        }
    }

    /// <summary>A wait that new events do not cut short.</summary>
    void Hold(TimeSpan t) => clock.Wait(t, null, stop.Token);

    enum Outcome { Taken, Refused, Retry }

    (Outcome, string?) Post(IReadOnlyList<OutboxEvent> batch)
    {
        var service = batch[0].Service.Key();
        try
        {
            using var content = new ByteArrayContent(Body(outbox.ClientId, batch));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var response = http.PostAsync(Target(service), content, stop.Token).GetAwaiter().GetResult();
            var code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return (Outcome.Taken, null);
            if (code is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
            {
                // Sending it again would get the same answer: drop it rather than block the queue for good.
                log($"Analytics batch of {batch.Count} {service} events refused with {code}; dropped (events {batch[0].Seq} to {batch[^1].Seq})");
                return (Outcome.Refused, null);
            }
            return (Outcome.Retry, "answered " + code.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return (Outcome.Retry, e.Message);
        }
    }

    // The secret travels in the query as the protocol asks, and is never written to the log.
    Uri Target(string service)
    {
        var query = "service=" + Uri.EscapeDataString(service);
        if (apiSecret != null) query += "&api_secret=" + Uri.EscapeDataString(apiSecret);
        var b = new UriBuilder(address);
        b.Query = string.IsNullOrEmpty(b.Query) || b.Query == "?" ? query : b.Query.TrimStart('?') + "&" + query;
        return b.Uri;
    }

    /// <summary>{"client_id", "timestamp_micros", "events": [{"name", "timestamp_micros", "params": {..., "event_id"}}]}.</summary>
    public static byte[] Body(string clientId, IReadOnlyList<OutboxEvent> batch)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("client_id", clientId);
            w.WriteNumber("timestamp_micros", batch[0].TimeMicros);
            w.WriteStartArray("events");
            foreach (var e in batch)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteNumber("timestamp_micros", e.TimeMicros);
                w.WritePropertyName("params");
                using (var doc = JsonDocument.Parse(e.ParamsJson))
                {
                    w.WriteStartObject();
                    foreach (var p in doc.RootElement.EnumerateObject()) p.WriteTo(w);
                    // Lets the collection side tell a re-sent event from a new one.
                    w.WriteString("event_id", e.Id);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join(TimeSpan.FromSeconds(3));
        http.Dispose();
        wake.Dispose();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"sender to {address.GetLeftPart(UriPartial.Path)}");
}
