/*
 * Runs a small HTTP listener on a background thread, so that a test can send real requests to it
 * and then look at what arrived. Serve takes one request at a time: it parses the body, asks
 * Answer for a status, records a Batch and then sends the reply. The test thread reads Batches and
 * Taken, which work on a copy made under the list's lock. Requests arrive on another thread, so
 * tests wait with Until before they assert.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Skyramp.Tests;

/// <summary>
/// A collection server on 127.0.0.1 that records every batch it is sent and answers what the test asks:
/// by default 204, or whatever <see cref="Answer"/> picks for the n-th request (0-based).
/// </summary>
sealed class CollectionServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Thread thread;
    readonly List<Batch> batches = [];
    int requests;

    public sealed record Batch(int Status, string Query, string ClientId, IReadOnlyList<(string Name, string Id, JsonElement Params)> Events);

    /// <summary>
    /// The constructor has already started the serving thread when an object initializer sets this,
    /// so set it before the first request goes out.
    /// </summary>
    public Func<int, int> Answer { get; set; } = _ => 204;
    public string Url { get; }

    public CollectionServer()
    {
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/collect";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port; it is released again so that the
    /// listener can bind to the same number.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Every batch received, with the answer it got.</summary>
    public IReadOnlyList<Batch> Batches { get { lock (batches) return batches.ToArray(); } }

    /// <summary>Events of the batches that were taken (2xx).</summary>
    public IEnumerable<(string Name, string Id, JsonElement Params)> Taken => Batches.Where(b => b.Status is >= 200 and < 300).SelectMany(b => b.Events);

    void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // GetContext blocks until a request comes. Dispose stops the listener, which makes the
            // call throw, so these exceptions are the normal way out of the loop.
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try
            {
                using var reader = new StreamReader(ctx.Request.InputStream);
                // A body that is not JSON throws here, before Answer is asked: it gets a 400, is
                // not recorded and uses up no request number.
                var doc = JsonDocument.Parse(reader.ReadToEnd());
                var root = doc.RootElement;
                var events = root.GetProperty("events").EnumerateArray()
                    .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("params").GetProperty("event_id").GetString()!, e.GetProperty("params").Clone()))
                    .ToList();
                var status = Answer(Interlocked.Increment(ref requests) - 1);
                // Recorded before the response is closed, so a batch is already in the list when
                // its sender sees the answer.
                lock (batches) batches.Add(new Batch(status, ctx.Request.Url!.Query, root.GetProperty("client_id").GetString()!, events));
                ctx.Response.StatusCode = status;
            }
            catch (JsonException) { ctx.Response.StatusCode = 400; }
            ctx.Response.Close();
        }
    }

    /// <summary>Waits (real time) until the condition holds; false when it never does.</summary>
    public static bool Until(Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look, for a condition that became true during the final sleep.
        return condition();
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
