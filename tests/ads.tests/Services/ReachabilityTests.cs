/*
 * Checks that reachability follows the system's answer until a probe has run, and the configured
 * addresses afterwards, using local ports of which one listens and one does not.
 */
using System.Net;
using System.Net.Sockets;
using Skyramp.Ads.Services;

namespace Skyramp.Tests.Services;

public sealed class ReachabilityTests
{
    /// <summary>
    /// Refresh reports through a callback, so this blocks until it comes; the 5 s limit turns a
    /// lost callback into a failure instead of a hang.
    /// </summary>
    static bool Probe(AddressReachability r)
    {
        using var done = new ManualResetEventSlim();
        r.Refresh(done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        return r.IsReachable;
    }

    [Fact]
    public void AnyConfiguredAddressAnsweringIsOnline_NoneAnsweringIsOffline_UntilProbedTheSystemDecides()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var open = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Binding a port and releasing it yields a number that nothing is listening on.
        var closedListener = new TcpListener(IPAddress.Loopback, 0);
        closedListener.Start();
        var closed = ((IPEndPoint)closedListener.LocalEndpoint).Port;
        closedListener.Stop();
        try
        {
            var timeout = TimeSpan.FromSeconds(0.5);
            // The system says offline and the dead address comes first, so only the second address
            // answering can turn the result to true.
            var both = AddressReachability.For([$"http://127.0.0.1:{closed}/config", $"http://127.0.0.1:{open}/collect"], timeout, new FixedConnectivity(false))!;
            Assert.False(both.IsReachable); // not probed yet: the system's answer
            Assert.True(Probe(both));

            var down = AddressReachability.For([$"http://127.0.0.1:{closed}/config", null, "file:///etc/passwd"], timeout, new FixedConnectivity(true))!;
            Assert.True(down.IsReachable);
            Assert.False(Probe(down));

            Assert.Null(AddressReachability.For([null, "", "ftp://example.com/x"], timeout)); // nothing of ours to probe
        }
        finally { listener.Stop(); }
    }
}
