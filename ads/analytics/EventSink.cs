using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skyramp.Ads.Analytics;

/// <summary>One analytics parameter: a name and a text, whole number or number.</summary>
public readonly record struct EventParameter(string Name, object Value)
{
    public static implicit operator EventParameter((string Name, object Value) p) => new(p.Name, p.Value);
}

/// <summary>Where analytics reports go, one at a time, on the main thread.</summary>
public interface IEventSink
{
    void Write(string eventName, IReadOnlyList<EventParameter> parameters);
}

/// <summary>Keeps the latest reports in memory: a run without a data folder, and tests.</summary>
public sealed class MemoryEventSink(int capacity = 10_000) : IEventSink
{
    readonly List<(string Name, IReadOnlyList<EventParameter> Parameters)> events = [];

    public IReadOnlyList<(string Name, IReadOnlyList<EventParameter> Parameters)> Events { get { lock (events) return events.ToArray(); } }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters)
    {
        lock (events)
        {
            if (events.Count >= capacity) events.RemoveRange(0, events.Count - capacity + 1);
            events.Add((eventName, parameters.ToArray()));
        }
    }

    public void Clear()
    {
        lock (events) events.Clear();
    }
}

/// <summary>
/// Appends each report as one JSON line to a file in the data folder:
/// {"time":"...Z","event":"AdPaid","params":{"Placeholder":"Menu",...}}. A file that cannot be written drops
/// reports rather than stopping the game.
/// </summary>
public sealed class EventsFile(string path) : IEventSink, IDisposable
{
    StreamWriter? writer;
    bool broken;

    public string Path { get; } = path;

    public void Write(string eventName, IReadOnlyList<EventParameter> parameters)
    {
        if (broken) return;
        try
        {
            writer ??= Open();
            writer.BaseStream.Seek(0, SeekOrigin.End); // after lines another writer added, never over them
            writer.WriteLine(Line(DateTime.UtcNow, eventName, parameters));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            Platform.Logging.Log.Warn($"Ravenquill: reports are no longer written to {Path}: {e.Message}");
        }
    }

    StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        return new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public static string Line(DateTime utc, string eventName, IReadOnlyList<EventParameter> parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Name, i); break;
                    case long l: w.WriteNumber(p.Name, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(p.Name, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
