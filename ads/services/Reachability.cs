using System.Net.Sockets;

namespace Skyramp.Ads.Services;

/// <summary>
/// Whether the addresses the layer talks to (remote configuration, collection) answer at all: a TCP connection
/// to each, on a worker, with a short timeout. Any one answering counts as online. Until the first probe is in,
/// the system's own answer stands.
/// </summary>
public sealed class AddressReachability : IConnectivity
{
    readonly (string Host, int Port)[] targets;
    readonly TimeSpan timeout;
    readonly IConnectivity before;
    volatile int state = -1; // -1 not probed yet, 0 none answered, 1 one answered
    int probing;

    AddressReachability((string, int)[] targets, TimeSpan timeout, IConnectivity before)
    {
        this.targets = targets;
        this.timeout = timeout;
        this.before = before;
    }

    /// <summary>A probe of the web addresses among <paramref name="addresses"/>, or none when there is no such address.</summary>
    public static AddressReachability? For(IEnumerable<string?> addresses, TimeSpan timeout, IConnectivity? before = null)
    {
        var targets = addresses
            .Select(a => Uri.TryCreate(a, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null)
            .OfType<Uri>().Select(u => (u.IdnHost, u.Port)).Distinct().ToArray();
        var t = timeout < TimeSpan.FromSeconds(0.2) ? TimeSpan.FromSeconds(0.2) : timeout > TimeSpan.FromSeconds(10) ? TimeSpan.FromSeconds(10) : timeout;
        return targets.Length == 0 ? null : new AddressReachability(targets, t, before ?? new SystemConnectivity());
    }

    public bool IsReachable => state switch { 1 => true, 0 => false, _ => before.IsReachable };

    /// <summary>The last probe found nobody; not yet probed counts as not known.</summary>
    public bool? LastProbe => state switch { 1 => true, 0 => false, _ => null };

    public void Refresh(Action? done = null)
    {
        // One probe at a time; a second caller is answered when the one running ends.
        var waiting = done;
        lock (targets)
        {
            pending += waiting;
            if (Interlocked.Exchange(ref probing, 1) == 1) return;
        }
        _ = Task.Run(async () =>
        {
            var answered = await Task.WhenAll(targets.Select(t => Answers(t.Host, t.Port))).ConfigureAwait(false);
            state = answered.Any(a => a) ? 1 : 0;
            Action? callbacks;
            lock (targets)
            {
                callbacks = pending;
                pending = null;
                probing = 0;
            }
            callbacks?.Invoke();
        });
    }

    Action? pending;

    async Task<bool> Answers(string host, int port)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var tcp = new TcpClient();
        try
        {
            await tcp.ConnectAsync(host, port, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException) { return false; }
    }
}
