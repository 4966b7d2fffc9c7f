/*
 * Tests remote values from the HTTP request to their effect in the game, with a local server that
 * can give good, slow, broken or oversized answers. The fixture fetches from the server's address
 * while UntilMenu steps frames until the menu scene is active. The tests then read the gate
 * seconds, a boolean value, the cache file and the server's hit count to tell whether remote,
 * cached or local values are in force. Local documents use a gate other than 45, the number that
 * marks the good remote document.
 */
using System.Net;
using System.Text;
using Skyramp.Ads.Services;

namespace Skyramp.Tests.Facade;

/// <summary>A small HTTP server on 127.0.0.1 that answers every request the way a test asks.</summary>
sealed class TestServer : IDisposable
{
    /// <summary>
    /// Not readonly, because the constructor replaces it whenever a port cannot be opened.
    /// </summary>
    HttpListener listener = new();
    public string Url { get; }
    /// <summary>
    /// Looked up anew for each request, so a test can change the answer while the server runs, as
    /// the cache test does when it switches to errors.
    /// </summary>
    public Func<HttpListenerContext, Task> Answer { get; set; } = c => Write(c, 200, "{}");
    /// <summary>
    /// A field and not a property, since Interlocked.Increment needs a reference to it. It is
    /// raised before the answer is written, so slow and failed answers count too.
    /// </summary>
    public int Hits;

    public TestServer()
    {
        // HttpListener cannot pick a free port by itself, so this starts at a random one and moves
        // up by one for each port that is refused. The loop has no condition and ends only at the
        // break after a successful start.
        for (var port = Random.Shared.Next(20000, 60000); ; port++)
        {
            try
            {
                listener.Prefixes.Clear();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                Url = $"http://127.0.0.1:{port}/config";
                break;
            }
            catch (HttpListenerException)
            {
                listener = new HttpListener(); // a failed start disposes the listener: the next port needs a fresh one
            }
        }
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping the listener in Dispose makes the waiting call throw, and that
                // exception is what ends this loop.
                try { c = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                Interlocked.Increment(ref Hits);
                // Each answer runs as its own task, so one that waits five seconds does not keep
                // the next request from being accepted.
                _ = Task.Run(async () =>
                {
                    // A client that has timed out may be gone when the body is written. The
                    // failure is dropped here, and the test judges only what the client made of
                    // the answer.
                    try { await Answer(c); } catch (Exception) { }
                });
            }
        });
    }

    public static async Task Write(HttpListenerContext c, int status, string body)
    {
        // The status goes out with the headers, so it has to be set before the first body byte is
        // written. Close then completes the response; without it the client would keep waiting for
        // the end.
        c.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}

/// <summary>Remote values over HTTP: what each kind of answer leaves in force, in the cache, and when the menu comes.</summary>
[Collection("Ravenquill")]
public class RemoteConfigTests
{
    /// <summary>
    /// In seconds, and well below the five seconds of the slow answer, so that answer always
    /// arrives too late.
    /// </summary>
    const double Timeout = 1;
    static readonly string GoodAds = Docs.Build(gate: 45).Replace("\n", " ");
    /// <summary>
    /// Every value is a string, even the boolean, and AdsConfig is a whole JSON document packed
    /// into one string. The WrongTypes answer breaks this by sending AdsConfig as an object.
    /// </summary>
    static string Good => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["AdsConfig"] = GoodAds,
        ["LevelModesAvailable"] = "true",
    });

    public enum Answer { Good, Slow, Error500, Garbage, RedirectLoop, Empty, NotAnObject, Huge, WrongTypes, ShortAdsConfig }

    /// <summary>
    /// Error500 sends the good body, so only the status can cause its refusal. RedirectLoop points
    /// back to its own address. Huge is valid JSON of RemoteConfig.MaxBytes + 18 bytes: ten extra
    /// letters plus eight characters around them. WrongTypes and ShortAdsConfig are valid JSON
    /// objects whose contents are unusable, which separates a bad document from bad values in it.
    /// </summary>
    static Func<HttpListenerContext, Task> Serve(Answer a) => a switch
    {
        Answer.Good => c => TestServer.Write(c, 200, Good),
        Answer.Slow => async c => { await Task.Delay(5000); await TestServer.Write(c, 200, Good); }
        ,
        Answer.Error500 => c => TestServer.Write(c, 500, Good),
        Answer.Garbage => c => TestServer.Write(c, 200, "\u0001<html>{{{ not json"),
        Answer.RedirectLoop => c => { c.Response.Redirect(c.Request.Url!.ToString()); c.Response.Close(); return Task.CompletedTask; }
        ,
        Answer.Empty => c => TestServer.Write(c, 200, ""),
        Answer.NotAnObject => c => TestServer.Write(c, 200, "[\"AdsConfig\"]"),
        Answer.Huge => c => TestServer.Write(c, 200, "{\"x\":\"" + new string('x', RemoteConfig.MaxBytes + 10) + "\"}"),
        Answer.WrongTypes => c => TestServer.Write(c, 200, "{\"AdsConfig\": {\"Configs\": {}}, \"LevelModesAvailable\": \"maybe\", \"LTVjson_Android\": \"{\\\"ltvjson\\\": 1e999}\"}"),
        Answer.ShortAdsConfig => c => TestServer.Write(c, 200, "{\"AdsConfig\": \"{}\", \"LevelModesAvailable\": false}"),
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    /// <summary>Frames paced to real time, since the server answers on real time.</summary>
    static double UntilMenu(AdFixture f, double limitSeconds)
    {
        // Both the limit and the result are in engine time. Reaching the limit is not an error
        // here, so callers have to check the active scene themselves.
        var start = f.Engine.Time.Time;
        while (f.Engine.Scenes.ActiveScene?.Name != "MainMenu" && f.Engine.Time.Time - start < limitSeconds)
        {
            f.Frames();
            // About one frame at 60 per second. Without the pause the engine's clock would run
            // ahead of the server, and the timeout would pass before a good answer could arrive.
            Thread.Sleep(16);
        }
        return f.Engine.Time.Time - start;
    }

    /// <summary>
    /// The columns are the answer, the gate in force afterwards, the boolean read with a default of
    /// false, and whether a cache file exists. The last two rows show that caching depends on
    /// receiving a JSON object, not on its values being accepted: the file is written while the
    /// gate stays at the local 1.
    /// </summary>
    [Theory]
    [InlineData(Answer.Good, 45, true, true)]
    [InlineData(Answer.Slow, 1, false, false)]
    [InlineData(Answer.Error500, 1, false, false)]
    [InlineData(Answer.Garbage, 1, false, false)]
    [InlineData(Answer.RedirectLoop, 1, false, false)]
    [InlineData(Answer.Empty, 1, false, false)]
    [InlineData(Answer.NotAnObject, 1, false, false)]
    [InlineData(Answer.Huge, 1, false, false)]
    [InlineData(Answer.WrongTypes, 1, false, true)]     // a document, but none of its values pass
    [InlineData(Answer.ShortAdsConfig, 1, false, true)]
    public void EachAnswerLeavesTheRightDocumentInForce_AndTheMenuComesWithinTheTimeout(Answer answer, int gate, bool levelModes, bool cached)
    {
        using var server = new TestServer { Answer = Serve(answer) };
        // The local document has gate 1: only a good remote one changes it.
        using var f = new AdFixture(Docs.Build(gate: 1), remoteUrl: server.Url, remoteTimeout: Timeout, frames: 1, init: false);
        var took = UntilMenu(f, 10);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        // Allows 1 + 2 = 3 seconds. The wait above goes on to 10, so a late menu fails with its
        // measured time and not just with the wrong scene.
        Assert.True(took < Timeout + 2, $"the menu took {took:0.00} s");
        // The menu does not wait for the values for ever, so they may be applied after it appears.
        // This gives them up to 30 rounds of 50 ms and stops early once they are in.
        for (int i = 0; i < 30 && !f.Ads.RemoteValuesApplied; i++) { f.Frames(); Thread.Sleep(50); }
        Assert.Equal(gate, f.Ads.adTimerInter);
        Assert.Equal(levelModes, f.Ads.getRemoteValuebool("LevelModesAvailable", false));
        Assert.Equal(Skyramp.Ads.Facade.Ravenquill.DefaultLTVjson, f.Ads.LTVjson);
        Assert.Equal(cached, File.Exists(Path.Combine(f.DataDir, RemoteConfig.CacheFileName)));
    }

    [Fact]
    public void AGoodFetchIsCached_AFreshCacheFetchesNothing_AndAStaleOneWithTheServerDownKeepsTheLastGoodCopy()
    {
        using var server = new TestServer { Answer = Serve(Answer.Good) };
        // The folder is created here and shared by three fixtures in turn, because the cache has
        // to outlive the run that wrote it.
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-remote-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var f = new AdFixture(Docs.Build(gate: 1), remoteUrl: server.Url, remoteTimeout: Timeout, dataDir: dir, frames: 1, init: false)) UntilMenu(f, 10);
            Assert.Equal(1, server.Hits);
            using (var f = new AdFixture(Docs.Build(gate: 1), remoteUrl: server.Url, remoteTimeout: Timeout, dataDir: dir, frames: 1, init: false))
            {
                UntilMenu(f, 10);
                Assert.Equal(45, f.Ads.adTimerInter); // from the cache
            }
            // Still one hit after two runs, so the 45 read in the second came from the file
            // although the server was up.
            Assert.Equal(1, server.Hits);

            var cache = Path.Combine(dir, RemoteConfig.CacheFileName);
            // Makes the cache look old by changing the current year in its text to 2001. The
            // values stay as they were, so the next run finds a stale but readable copy.
            File.WriteAllText(cache, File.ReadAllText(cache).Replace(DateTime.UtcNow.Year.ToString(System.Globalization.CultureInfo.InvariantCulture), "2001"));
            server.Answer = Serve(Answer.Error500);
            using (var f = new AdFixture(Docs.Build(gate: 1), remoteUrl: server.Url, remoteTimeout: Timeout, dataDir: dir, frames: 1, init: false))
            {
                UntilMenu(f, 10);
                for (int i = 0; i < 30 && !f.Ads.RemoteValuesApplied; i++) { f.Frames(); Thread.Sleep(50); }
                Assert.Equal(45, f.Ads.adTimerInter);
                Assert.True(f.Ads.getRemoteValuebool("LevelModesAvailable", false));
            }
            // The second hit shows that the stale cache did cause a request. When that failed, the
            // old copy was used and not the local document with its gate of 1.
            Assert.Equal(2, server.Hits);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithNoAddressNothingIsFetched_AndTheLocalFileLaysOverTheRemoteValues()
    {
        using var f = new AdFixture(Docs.Build(gate: 7), frames: 1, init: false);
        // One value is a JSON true and the other the number 1; both must read as true below, where
        // the default passed is false.
        File.WriteAllText(Path.Combine(f.DataDir, "remote-config.json"), "{ \"LevelModesAvailable\": true, \"LevelProgessionAvailable\": 1 }");
        f.Ads.LoadLocalRemoteValues(f.DataDir);
        f.Seconds(2);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(7, f.Ads.adTimerInter);
        Assert.True(f.Ads.getRemoteValuebool("LevelModesAvailable", false));
        Assert.True(f.Ads.getRemoteValuebool("LevelProgessionAvailable", false));
        Assert.True(f.Logged("No remote address set"));
    }
}
