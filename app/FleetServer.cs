using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Skyramp.Ads.Analytics;

namespace Skyramp.App;

/// <summary>
/// A collection server on 127.0.0.1 for the fleet bench: it answers 500 inside the outage and 204 outside it, by
/// the simulated clock, and keeps each request's moment and the ids of the events it took. For a while after the
/// outage one answer in fifty is lost after the batch was taken (a 502, as from a gateway), so re-sent batches show.
/// </summary>
sealed class FleetServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly ISenderClock clock;
    readonly DateTime outageStart, outageEnd, flakyEnd;
    int answers, lostAnswers, lostEvents;
    readonly List<(DateTime At, bool Taken)> requests = [];
    readonly Dictionary<string, int> taken = new(StringComparer.Ordinal);
    readonly Task serving;

    public string Url { get; }

    public FleetServer(ISenderClock clock, DateTime outageStart, DateTime outageEnd)
    {
        this.clock = clock;
        this.outageStart = outageStart;
        this.outageEnd = outageEnd;
        flakyEnd = outageEnd + TimeSpan.FromMinutes(5);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/collect";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    public IReadOnlyList<(DateTime At, bool Taken)> Requests { get { lock (requests) return requests.ToArray(); } }

    /// <summary>Batches taken whose answer was then dropped, and the events in them: the most that may come again.</summary>
    public (int Batches, int Events) LostAnswers { get { lock (requests) return (lostAnswers, lostEvents); } }

    /// <summary>Distinct events taken, and those taken more than once.</summary>
    public (int Distinct, int Duplicates) Taken
    {
        get { lock (requests) return (taken.Count, taken.Values.Sum(n => n - 1)); }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        try
        {
            var at = clock.UtcNow;
            var up = at < outageStart || at >= outageEnd;
            using var doc = JsonDocument.Parse(ctx.Request.InputStream);
            var lose = false;
            lock (requests)
            {
                requests.Add((at, up));
                if (up)
                {
                    var events = doc.RootElement.GetProperty("events");
                    foreach (var e in events.EnumerateArray())
                    {
                        var id = e.GetProperty("params").GetProperty("event_id").GetString()!;
                        taken[id] = taken.GetValueOrDefault(id) + 1;
                    }
                    lose = at >= outageEnd && at < flakyEnd && ++answers % 50 == 0;
                    if (lose)
                    {
                        lostAnswers++;
                        lostEvents += events.GetArrayLength();
                    }
                }
            }
            // A gateway that lost the answer of a batch its backend kept.
            ctx.Response.StatusCode = lose ? 502 : up ? 204 : 500;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or HttpListenerException or IOException)
        {
            ctx.Response.StatusCode = 400;
        }
        try { ctx.Response.Close(); }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
