using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Analytics;

/// <summary>One analytics parameter: a name and a text, whole number or number.</summary>
public readonly record struct EventParameter(string Name, object Value)
{
    public static implicit operator EventParameter((string Name, object Value) p) => new(p.Name, p.Value);
}

/// <summary>
/// A parameter value the service it is sent to needs whole but nobody else may read: the outbox and the request
/// carry it whole, the events file, the log and the report only its last four characters.
/// </summary>
public sealed record SecretText(string Text)
{
    public string Masked => Text.Length == 0 ? "(none)" : "***" + Text[^Math.Min(4, Text.Length)..];

    public override string ToString() => Masked;
}

/// <summary>Where analytics reports go, one at a time.</summary>
public interface IEventSink
{
    /// <summary>A report to the analytics service (Firebase).</summary>
    void Write(string eventName, IReadOnlyList<EventParameter> parameters);

    /// <summary>A report to one of the three services; a sink that only knows analytics keeps only those.</summary>
    void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters)
    {
        if (service == AnalyticsService.Firebase) Write(eventName, parameters);
    }

    /// <summary>
    /// A report whose answer comes back later, possibly on another thread, as an HTTP status: 200 kept,
    /// 400 refused as malformed, 503 not stored. A sink that keeps everything answers 200 at once.
    /// </summary>
    void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters, Action<int> answered)
    {
        Write(service, eventName, parameters);
        answered(RequestStatus.Ok);
    }

    /// <summary>Switches one service's collection on or off; a sink kept only for reading (tests, no data folder) keeps everything.</summary>
    void SetCollectionEnabled(AnalyticsService service, bool enabled) { }
}

/// <summary>The answers a report gets, as the services' request responses carry them.</summary>
public static class RequestStatus
{
    public const int Ok = 200, Refused = 400, NotStored = 503;
}

/// <summary>Keeps the latest reports in memory: a run without a data folder, and tests.</summary>
public sealed class MemoryEventSink(int capacity = 10_000) : IEventSink
{
    readonly List<(AnalyticsService Service, string Name, IReadOnlyList<EventParameter> Parameters)> events = [];

    /// <summary>The analytics (Firebase) reports.</summary>
    public IReadOnlyList<(string Name, IReadOnlyList<EventParameter> Parameters)> Events
    {
        get { lock (events) return events.Where(e => e.Service == AnalyticsService.Firebase).Select(e => (e.Name, e.Parameters)).ToArray(); }
    }

    /// <summary>Every report, of all three services, in order.</summary>
    public IReadOnlyList<(AnalyticsService Service, string Name, IReadOnlyList<EventParameter> Parameters)> All { get { lock (events) return events.ToArray(); } }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public IEnumerable<string> NamesOf(AnalyticsService service) => All.Where(e => e.Service == service).Select(e => e.Name);

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters) => Write(AnalyticsService.Firebase, eventName, parameters);

    public void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters)
    {
        lock (events)
        {
            if (events.Count >= capacity) events.RemoveRange(0, events.Count - capacity + 1);
            events.Add((service, eventName, parameters.ToArray()));
        }
    }

    public void Clear()
    {
        lock (events) events.Clear();
    }
}

/// <summary>
/// Appends each report as one JSON line to a file in the data folder, for reading:
/// {"time":"...Z","service":"firebase","seq":12,"id":"...","session":3,"event":"AdPaid","params":{...}}.
/// A file that cannot be written drops lines rather than stopping the game. Capped as the log is: past the cap
/// the file becomes &lt;name&gt;.1 (one older copy) and a new one starts.
/// </summary>
public sealed class EventsFile(string path, long maxBytes = EventsFile.DefaultMaxBytes) : IEventSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    readonly object gate = new();
    StreamWriter? writer;
    bool broken;

    public string Path { get; } = path;

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters) => Write(AnalyticsService.Firebase, eventName, parameters);

    public void Write(AnalyticsService service, string eventName, IReadOnlyList<EventParameter> parameters) =>
        WriteLine(Line(DateTime.UtcNow, eventName, parameters, service));

    public void WriteLine(string line) => WriteLines([line]);

    /// <summary>Appends the lines and hands them to the system in one write.</summary>
    public void WriteLines(IEnumerable<string> lines)
    {
        lock (gate)
        {
            if (broken) return;
            try
            {
                writer ??= Open();
                writer.BaseStream.Seek(0, SeekOrigin.End); // after lines another writer added, never over them
                var all = lines as IReadOnlyCollection<string> ?? lines.ToArray();
                var bytes = all.Sum(l => (long)Encoding.UTF8.GetByteCount(l) + writer.NewLine.Length);
                if (writer.BaseStream.Length > 0 && writer.BaseStream.Length + bytes > maxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    SafeFile.Move(Path, Path + ".1", overwrite: true);
                    writer = Open();
                }
                foreach (var line in all) writer.WriteLine(line);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                Platform.Logging.Log.Warn($"Ravenquill: reports are no longer written to {Path}: {e.Message}");
            }
        }
    }

    /// <summary>The stamp of a file's last whole line, or null for a file that is missing, empty or ends unreadably.</summary>
    public static DateTime? LastStamp(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var tail = SafeFile.ReadTail(path, 8192);
            var lines = Encoding.UTF8.GetString(tail).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (int i = lines.Length - 1; i >= 0; i--)
            {
                try
                {
                    using var doc = JsonDocument.Parse(lines[i]);
                    if (doc.RootElement.TryGetProperty("time", out var t) && t.TryGetDateTime(out var stamp)) return stamp.ToUniversalTime();
                }
                catch (JsonException) { } // a line cut short by a killed process, or the cut start of the tail
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    StreamWriter Open()
    {
        SafeFile.EnsureFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var writer = new StreamWriter(SafeFile.OpenAppend(Path), new UTF8Encoding(false), 1 << 16);
        // A line a killed process cut short stays on its own: the first line of this run must not be glued to it.
        if (EndsMidLine(Path)) writer.WriteLine();
        return writer;
    }

    static bool EndsMidLine(string path) => SafeFile.ReadTail(path, 1) is [var last] && last != (byte)'\n';

    public static string Line(DateTime utc, string eventName, IReadOnlyList<EventParameter> parameters,
        AnalyticsService service = AnalyticsService.Firebase, long seq = -1, string? id = null, int session = 0, string? rejected = null, bool collected = true,
        double? gameTime = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            if (gameTime is { } g) w.WriteNumber("gameTime", Math.Round(g, 3));
            w.WriteString("service", service.Key());
            if (seq >= 0) w.WriteNumber("seq", seq);
            if (id != null) w.WriteString("id", id);
            if (session > 0) w.WriteNumber("session", session);
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var p in parameters) EventOutbox.WriteValue(w, p.Name, p.Value is SecretText secret ? secret.Masked : p.Value);
            w.WriteEndObject();
            if (rejected != null) w.WriteString("rejected", rejected);
            if (!collected) w.WriteBoolean("collected", false);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        lock (gate)
        {
            // Lines a full disk refused are still buffered and fail again here; they were reported when refused.
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            writer = null;
        }
    }
}
