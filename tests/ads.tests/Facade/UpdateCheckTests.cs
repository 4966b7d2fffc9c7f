/*
 * Runs the real update check against a local TestServer and compares its decision with what the
 * facade exposes: the offer, the pause on open ads and the log lines. The server's Answer delegate
 * selects a document, an error or a late reply, and the fixture supplies the installed version,
 * the address and the timeout. Because the reply arrives outside the frame loop, the tests pump
 * frames until UpdateCheckResult is set before asserting anything.
 */
using Skyramp.Ads.Services;

namespace Skyramp.Tests.Facade;

/// <summary>The update check against a small document served on 127.0.0.1: when an update starts, and what is logged.</summary>
[Collection("Ravenquill")]
public sealed class UpdateCheckTests
{
    public enum Serve { Document, Error500, NoAnswer }

    /// <summary>
    /// The installed version is 1.3.0 in each row. 1.4 counts as newer although it has two parts,
    /// while 1.3 and 1.2.9 do not, and a priority of 5 does not force an older version through. A
    /// missing stalenessDays is logged as blank and a missing priority as 0.
    /// </summary>
    [Theory]
    [InlineData(Serve.Document, """{ "latestVersion": "1.4.0", "priority": 3, "stalenessDays": 5, "downloadUrl": "https://example.com/get" }""", UpdateDecision.Start, "Staneless Days: 5 and Priroty: 3")]
    [InlineData(Serve.Document, """{ "latestVersion": "1.4" }""", UpdateDecision.Start, "Staneless Days:  and Priroty: 0")]
    [InlineData(Serve.Document, """{ "latestVersion": "1.3.0" }""", UpdateDecision.UpToDate, "No update available.")]
    [InlineData(Serve.Document, """{ "latestVersion": "1.3" }""", UpdateDecision.UpToDate, "No update available.")]
    [InlineData(Serve.Document, """{ "latestVersion": "1.2.9", "priority": 5 }""", UpdateDecision.UpToDate, "No update available.")]
    [InlineData(Serve.Document, """{ "latestVersion": "2.0.0", "flexibleAllowed": false }""", UpdateDecision.NotAllowed, "flexible kind is not allowed")]
    [InlineData(Serve.Document, """{ "latestVersion": "soon" }""", UpdateDecision.CheckFailed, "App Update Check Failed with Error: no readable latestVersion")]
    [InlineData(Serve.Document, """[1, 2]""", UpdateDecision.CheckFailed, "App Update Check Failed with Error: not a JSON object")]
    [InlineData(Serve.Error500, "", UpdateDecision.CheckFailed, "App Update Check Failed with Error: the server answered 500")]
    [InlineData(Serve.NoAnswer, "", UpdateDecision.CheckFailed, "App Update Check Failed with Error: no answer within the timeout")]
    public void AnUpdateStartsOnlyWhenOneIsAvailable_AndTheFlexibleKindIsAllowed(Serve serve, string document, UpdateDecision decision, string line)
    {
        using var server = new TestServer();
        // The late reply is written after 3 seconds, well beyond the client's timeout of 0.5, so
        // the check has to give up by itself.
        server.Answer = serve switch
        {
            Serve.Error500 => c => TestServer.Write(c, 500, "down"),
            Serve.NoAnswer => c => Task.Delay(3000).ContinueWith(_ => TestServer.Write(c, 200, document)),
            _ => c => TestServer.Write(c, 200, document),
        };
        using var f = new AdFixture(appVersion: new Version(1, 3, 0),
            services: new ServiceSettings { UpdateCheckUrl = server.Url, UpdateCheckTimeoutSeconds = 0.5 });
        Assert.True(f.FramesUntil(() => f.Ads.UpdateCheckResult != null));
        Assert.Equal(decision, f.Ads.UpdateCheckResult!.Decision);
        Assert.True(f.Logged(line), line);
        // One flag predicts the offer, the log line and the pause, because the three must appear
        // together or not at all.
        var started = decision == UpdateDecision.Start;
        Assert.Equal(started, f.Ads.UpdateOffer != null);
        Assert.Equal(started, f.Logged("App Update Started."));
        Assert.Equal(started, f.Ads.pauseOpenAds);
        Assert.False(f.Logged("Update Failed with Error"));
        // Exactly one request is expected for the error and the timeout as well, so a failed check
        // is not retried.
        Assert.Equal(1, server.Hits);

        // The player's answer ends the offer and lifts the pause.
        Assert.False(f.Ads.CompleteUpdate(download: false));
        Assert.Null(f.Ads.UpdateOffer);
        // The pause is checked only after 9 seconds, so it may be lifted some time after the offer
        // ends.
        f.Seconds(9);
        Assert.False(f.Ads.pauseOpenAds);
    }

    [Fact]
    public void NothingIsFetched_WithForcedUpdatesOff_OrASecondTimeInARun()
    {
        using var server = new TestServer();
        server.Answer = c => TestServer.Write(c, 200, """{ "latestVersion": "9.0.0" }""");
        using var f = new AdFixture(init: false, appVersion: new Version(1, 0, 0), services: new ServiceSettings { UpdateCheckUrl = server.Url });
        // Turned off before initRavenquill runs, which is why the fixture was created without
        // init.
        f.Ads.EnableForceUpdate = false;
        f.Ads.initRavenquill(default, default, false);
        f.Seconds(1);
        Assert.Equal(0, server.Hits);

        f.Ads.EnableForceUpdate = true;
        f.Ads.startCheckingForAnUpdate();
        Assert.True(f.FramesUntil(() => f.Ads.UpdateCheckResult != null));
        // The first check has already finished here, so this call shows that a completed check
        // also blocks another one. The hit count covers the server's whole life.
        f.Ads.startCheckingForAnUpdate();
        f.Seconds(1);
        Assert.Equal(1, server.Hits);
    }
}
