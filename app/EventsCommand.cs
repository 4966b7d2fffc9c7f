using System.Text.Json;
using Skyramp.Ads.Facade;

namespace Skyramp.App;

/// <summary>`skyramp events`: the recorded analytics events of a data folder, oldest first, optionally of one service or name.</summary>
public static class EventsCommand
{
    public sealed record Recorded(DateTime Time, string Service, string Event, int Session, JsonElement Params, string? Rejected, bool Collected = true);

    /// <summary>The events file's lines that parse, its older copy's first; a line cut short by a killed process is skipped.</summary>
    public static IEnumerable<Recorded> Read(string dataDir)
    {
        var path = Path.Combine(dataDir, AdSettings.EventsFileName);
        return ReadFile(path + ".1").Concat(ReadFile(path));
    }

    static IEnumerable<Recorded> ReadFile(string path)
    {
        if (!File.Exists(path)) yield break;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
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

    public static int Run(Options o, TextWriter output)
    {
        var dir = o.ResolvedDataDir;
        var any = false;
        foreach (var e in Read(dir))
        {
            if (o.Service != null && !e.Service.Equals(o.Service, StringComparison.OrdinalIgnoreCase)) continue;
            if (o.Name != null && !e.Event.Equals(o.Name, StringComparison.Ordinal)) continue;
            any = true;
            output.WriteLine($"{e.Time:yyyy-MM-ddTHH:mm:ss.fffZ}  {e.Service,-9}  {e.Event}  {e.Params.GetRawText()}{(e.Rejected != null ? "  (rejected: " + e.Rejected + ")" : "")}");
        }
        if (!any) Console.Error.WriteLine($"skyramp: no events recorded in {dir}" + (o.Service != null || o.Name != null ? " that match" : ""));
        return 0;
    }
}
