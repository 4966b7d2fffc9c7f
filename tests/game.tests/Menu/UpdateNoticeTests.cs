using System.Net;
using System.Text;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

public class UpdateNoticeTests
{
    [Fact]
    public void AnAvailableUpdateIsNoticedInTheMenu_AndLaterPutsTheNoticeAway()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    var c = await listener.GetContextAsync();
                    var body = Encoding.UTF8.GetBytes("""{ "latestVersion": "999.1.0", "downloadUrl": "https://example.com/skyramp" }""");
                    await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
                catch (Exception) { return; }
            }
        });
        var ads = new AdSettings { Services = new ServiceSettings { UpdateCheckUrl = $"http://127.0.0.1:{port}/latest.json" } }
            .With(neverFill: true, online: true);
        using var game = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true, ads: ads);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var notice = game.Engine.FindObjectsOfType<UpdateNotice>().Single();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (notice.Box!.ActiveSelf == false && DateTime.UtcNow < until)
        {
            game.Step(1);
            Thread.Sleep(5);
        }
        Assert.True(notice.Box.ActiveSelf);
        Assert.Equal("999.1.0", notice.Version!.Content);
        Assert.True(notice.GetButton!.GameObject.ActiveSelf);

        notice.LaterButton!.Click();
        game.Step(2);
        Assert.False(notice.Box.ActiveSelf);
        Assert.Null(game.Ads.UpdateOffer);
    }
}
