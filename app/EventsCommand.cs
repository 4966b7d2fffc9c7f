using System.Text.Json;
using Skyramp.Ads.Facade;

namespace Skyramp.App;

/// <summary>`skyramp events`: the recorded analytics events of a data folder, oldest first, optionally of one service or name.</summary>
public static class EventsCommand
{
    /// <summary>Far beyond what a player's sessions write, short of what would take minutes to read.</summary>
    public const long MaxFileBytes = 256L << 20;

    public sealed record Recorded(DateTime Time, string Service, string Event, int Session, JsonElement Params, string? Rejected, bool Collected = true);

    /// <summary>
    /// The events file's lines that parse, its older copy's first; a line cut short by a killed process is skipped.
    /// A file that cannot be read ends its part of the list where it is, with a message to <paramref name="refused"/>
    /// (standard error when none).
    /// </summary>
    public static IEnumerable<Recorded> Read(string dataDir, Action<string>? refused = null)
    {
        var path = Path.Combine(dataDir, AdSettings.EventsFileName);
        refused ??= message => Console.Error.WriteLine("skyramp: " + message);
        return ReadFile(path + ".1", refused).Concat(ReadFile(path, refused));
    }

    static IEnumerable<Recorded> ReadFile(string path, Action<string> refused)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) yield break;
        StreamReader reader;
        try { reader = new StreamReader(Skyramp.Platform.Os.SafeFile.OpenRead(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused($"cannot read the events file {path}: {e.Message}");
            yield break;
        }
        using var open = reader;
        while (NextLine(reader, path, refused) is { } line)
        {
            Recorded? r = null;
            try
            {
                var e = JsonDocument.Parse(line).RootElement;
                r = new Recorded(e.GetProperty("time").GetDateTime(), e.TryGetProperty("service", out var s) ? s.GetString() ?? "firebase" : "firebase",
                    e.GetProperty("event").GetString() ?? "", e.TryGetProperty("session", out var n) && n.TryGetInt32(out var session) ? session : 0,
                    e.GetProperty("params").Clone(), e.TryGetProperty("rejected", out var why) ? why.GetString() : null,
                    !(e.TryGetProperty("collected", out var c) && c.ValueKind == JsonValueKind.False));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
            if (r != null) yield return r;
        }
    }

    static string? NextLine(StreamReader reader, string path, Action<string> refused)
    {
        try { return reader.ReadLine(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused($"stopped reading the events file {path}: {e.Message}");
            return null;
        }
    }

    public static int Run(Options o, TextWriter output)
    {
        var dir = o.ResolvedDataDir;
        var any = false;
        string? problem = null;
        foreach (var e in Read(dir, message => problem = message))
        {
            if (o.Service != null && !e.Service.Equals(o.Service, StringComparison.OrdinalIgnoreCase)) continue;
            if (o.Name != null && !e.Event.Equals(o.Name, StringComparison.Ordinal)) continue;
            any = true;
            output.WriteLine($"{e.Time:yyyy-MM-ddTHH:mm:ss.fffZ}  {e.Service,-9}  {e.Event}  {e.Params.GetRawText()}{(e.Rejected != null ? "  (rejected: " + e.Rejected + ")" : "")}");
        }
        if (problem != null)
        {
            Console.Error.WriteLine("skyramp: " + problem);
            return 1;
        }
        if (!any) Console.Error.WriteLine($"skyramp: no events recorded in {dir}" + (o.Service != null || o.Name != null ? " that match" : ""));
        return 0;
    }
}
