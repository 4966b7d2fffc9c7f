/*
 * Plays the same seeded headless ride twice, first with default settings and then with the remote
 * config and collection addresses pointing at a closed local port, and compares how many banner
 * events each run recorded.
 */
using System.Net;
using System.Net.Sockets;
using Skyramp.Ads.Services;
using Skyramp.App;

namespace Skyramp.Tests.App;

/// <summary>The studio's own servers going down is not the player going offline.</summary>
public class StudioEndpointsDownTests
{
    /// <summary>
    /// Counts events of any name whose AdFormat is "Banner", so requests and load results count as
    /// well as impressions.
    /// </summary>
    static int BannerReports(string dir) =>
        EventsCommand.Read(dir).Count(e => e.Params.TryGetProperty("AdFormat", out var f) && f.GetString() == "Banner");

    [Fact]
    public void WithTheRemoteConfigAndCollectionAddressesDown_TheSameSeededRideShowsTheSameBanners()
    {
        // Port 0 lets the system pick a free port; its number can be read only once the listener
        // has started.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop(); // nothing answers there
        var counts = new List<int>();
        foreach (var down in new[] { false, true })
        {
            var dir = AppProcess.TempDir();
            if (down)
                File.WriteAllText(Path.Combine(dir, "ads-settings.json"),
                    $$"""{ "AskConsent": false, "RemoteConfigUrl": "http://127.0.0.1:{{port}}/config", "Analytics": { "CollectionUrl": "http://127.0.0.1:{{port}}/collect" } }""");
            var run = AppProcess.Run("--headless", "--autopilot", "--seed", "3", "--play", "career:1", "--frames", "4000", "--data-dir", dir);
            Assert.Equal(0, run.Code);
            counts.Add(BannerReports(dir));
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // Two rides without banners would also be equal, so a reachable network must yield at
        // least one; offline, only the equality is checked.
        if (new SystemConnectivity().IsReachable) Assert.True(counts[0] > 0, "no banner in the ride with every address up");
        Assert.Equal(counts[0], counts[1]);
    }
}
