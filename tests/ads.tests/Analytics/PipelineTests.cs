/*
 * Drives events through the whole analytics path: a pipeline validates each one, records it in
 * events.jsonl and queues the valid ones in the outbox, from which a sender posts batches to a
 * local CollectionServer. Each test has its own folder, so the outbox and the events file start
 * empty unless the test fills them. Delivery runs in the background, so tests call Flush and then
 * poll until the outbox count is 0 before reading what the server took. Tests that read the folder
 * afterwards dispose the pipeline first.
 */
using System.Globalization;
using System.Text.Json;
using Skyramp.Ads.Analytics;
using Skyramp.Platform.Logging;

namespace Skyramp.Tests.Analytics;

/// <summary>The outbox, the sender and the events file, against a collection server on 127.0.0.1.</summary>
public sealed class PipelineTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyramp-pipe-" + Guid.NewGuid().ToString("N")[..8]);
    readonly List<string> warnings = [];

    public PipelineTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException is swallowed so that a file still held open cannot fail a test whose
        // checks have passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a url the events stay queued. The warning callback takes a lock because a warning
    /// can arrive while the test's own thread is using the list.
    /// </summary>
    AnalyticsPipeline Pipeline(string? url = null, int capacity = 50_000, string? secret = null) =>
        new(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings { CollectionUrl = url, OutboxMaxEvents = capacity, CollectionApiSecret = secret },
            w => { lock (warnings) warnings.Add(w); });

    /// <summary>
    /// Values are boxed and keep their type, so a LevelNo of 1 and a LevelNo of "1" reach the
    /// server as a JSON number and a JSON text.
    /// </summary>
    static EventParameter[] P(params (string, object)[] p) => Array.ConvertAll(p, x => (EventParameter)x);

    string[] FileLines() => File.ReadAllLines(Path.Combine(dir, "events.jsonl"));

    [Fact]
    public void EventsGoInBatchesOfAtMost25_InTheProtocolShape_AndLeaveTheOutboxOnlyWhenTaken()
    {
        using var server = new CollectionServer();
        using var p = Pipeline(server.Url, secret: "s3cret");
        for (int i = 0; i < 60; i++) p.Write(AnalyticsService.Firebase, "LevelStart", P(("LevelNo", i), ("LevelType", "Classic")));
        // The text value "1" lets the number filter further down tell this event from the 60
        // Firebase ones.
        p.Write(AnalyticsService.ByteBrew, "LevelStart", P(("LevelNo", "1")));
        Assert.True(p.Flush());
        // The count reaches 0 only after the server has answered for the last batch, so the
        // batches can be read from here on.
        Assert.True(CollectionServer.Until(() => p.Outbox!.Count == 0));

        var batches = server.Batches;
        Assert.All(batches, b => Assert.InRange(b.Events.Count, 1, 25));
        Assert.Equal(61, batches.Sum(b => b.Events.Count));
        // A batch holds one service's events: the ByteBrew event, written last, travels alone in
        // the last batch although the Firebase batch before it may have had room.
        Assert.Contains("service=bytebrew", batches[^1].Query);
        Assert.All(batches.SkipLast(1), b => Assert.Contains("service=firebase", b.Query));
        Assert.Contains("api_secret=s3cret", batches[0].Query);
        Assert.Equal(Enumerable.Range(0, 60), server.Taken.Where(e => e.Name == "LevelStart" && e.Params.GetProperty("LevelNo").ValueKind == JsonValueKind.Number)
            .Select(e => e.Params.GetProperty("LevelNo").GetInt32()));
        Assert.Single(batches.Select(b => b.ClientId).Distinct());
        // Every event carries its own stable id, the same one the events file shows.
        var fileIds = FileLines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()).ToHashSet();
        // 61 distinct ids for 61 events shows that no id is used twice; the set comparison then
        // ties file and server together.
        Assert.Equal(61, fileIds.Count);
        Assert.True(fileIds.SetEquals(server.Taken.Select(e => e.Id)));
        // The secret belongs in the request's query, but must not leak into a warning.
        Assert.DoesNotContain(warnings, w => w.Contains("s3cret"));
    }

    [Fact]
    public void ANetworkThatFailsIsRetried_A4xxBatchIsDroppedOnce_AndNothingIsLost()
    {
        // n is the request's index from 0: two 503 answers, which call for a retry, then a 400,
        // which is final, then success.
        using var server = new CollectionServer { Answer = n => n switch { 0 or 1 => 503, 2 => 400, _ => 200 } };
        // Made without an address, this pipeline only supplies the outbox; the sender under test
        // is built by hand with a 20 ms retry delay. Disposal runs in reverse order, so the sender
        // stops before its outbox closes.
        using var p = new AnalyticsPipeline(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings(), w => warnings.Add(w));
        using var outbox = p.Outbox!;
        // All 30 events are queued before the sender exists, which makes the split certain: ids 0
        // to 24 in the first batch, 25 to 29 in the second.
        for (int i = 0; i < 30; i++) outbox.Add("id" + i, AnalyticsService.Firebase, "E", "{}", i);
        using var sender = new OutboxSender(outbox, new Uri(server.Url), null, w => { lock (warnings) warnings.Add(w); }, TimeSpan.FromMilliseconds(20));
        Assert.True(CollectionServer.Until(() => outbox.Count == 0));

        var b = server.Batches;
        Assert.Equal([503, 503, 400, 200], b.Select(x => x.Status));
        // The same first batch three times, then the refused one is gone for good and the rest goes.
        Assert.Equal(b[0].Events.Select(e => e.Id), b[2].Events.Select(e => e.Id));
        Assert.Equal(Enumerable.Range(25, 5).Select(i => "id" + i), b[3].Events.Select(e => e.Id));
        Assert.Equal(1, sender.DroppedBatches);
        lock (warnings) Assert.Contains(warnings, w => w.Contains("refused with 400; dropped"));
    }

    [Fact]
    public void WithoutAnAddressEventsStayInTheOutbox_WhichKeepsItsBound_AndSurvivesReopening()
    {
        // The pipeline is disposed at the end of this block, before the same folder is read and
        // opened again.
        using (var p = Pipeline(capacity: 100))
            for (int i = 0; i < 250; i++) p.Write(AnalyticsService.AppsFlyer, "ad_revenue", P(("i", i)));
        // The bound applies to the outbox alone; the events file keeps all 250 lines.
        Assert.Equal(250, FileLines().Length);
        var rejected = EventOutbox.ReadRejected(dir, out var waiting, out var dropped);
        Assert.Empty(rejected);
        // Trimming may go somewhat below the bound. With 95 waiting, 155 were dropped and the
        // oldest one left has sequence number 156.
        Assert.InRange(waiting, 90, 100);
        Assert.Equal(250 - waiting, dropped);
        Assert.Contains(warnings, w => w.Contains("outbox full"));
        using var again = EventOutbox.Open(dir, 100, _ => { })!;
        // The newest are the ones kept.
        Assert.Equal(250 - waiting + 1, again.Peek(1).Single().Seq);
    }

    /// <summary>
    /// The failing rows for length and count sit one past the limit: 41 characters and 26
    /// parameters. Digits and underscores are fine after the first letter, and GA_ is refused in
    /// upper case just as firebase_ is in lower case.
    /// </summary>
    [Theory]
    // name, parameters -> the reason's gist, or null when fine
    [InlineData("LevelComplete", 4, null)]
    [InlineData("TimeOfTheDay_GameStart_10_01_AM", 0, null)]
    [InlineData("1stEvent", 0, "does not start with a letter")]
    [InlineData("level-complete", 0, "has the character '-'")]
    [InlineData("firebase_open", 0, "reserved prefix")]
    [InlineData("GA_thing", 0, "reserved prefix")]
    [InlineData("AnEventNameThatIsMuchTooLongToBeAcceptedX", 0, "41 characters")]
    [InlineData("Many", 26, "26 parameters")]
    public void ValidationAtEmission(string name, int parameters, string? reason)
    {
        var ps = Enumerable.Range(0, parameters).Select(i => new EventParameter("p" + i, i)).ToArray();
        var problem = EventValidator.Problem(name, ps);
        if (reason == null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
    }

    [Fact]
    public void ARejectedEventIsLoggedOncePerName_CountedAndRecorded_ButNeverQueued()
    {
        using (var p = Pipeline())
        {
            for (int i = 0; i < 3; i++) p.Write(AnalyticsService.Firebase, "Bad-Name", P(("x", 1)));
            // A text value of 101 characters rejects this event only; the next one, with the same
            // name and a short value, is queued and is the single one waiting.
            p.Write(AnalyticsService.Firebase, "Fine", P(("long", new string('a', 101))));
            p.Write(AnalyticsService.Firebase, "Fine", P(("x", 1)));
        }
        Assert.Single(warnings, w => w.Contains("'Bad-Name'"));
        var rejected = EventOutbox.ReadRejected(dir, out var waiting, out _);
        Assert.Equal(1, waiting);
        Assert.Contains(rejected, r => r.Name == "Bad-Name" && r.Count == 3);
        Assert.Contains(rejected, r => r.Name == "Fine" && r.Reason.Contains("101 characters"));
        // Rejected events still get a line each in the events file: three for Bad-Name and one for
        // the long value, though Bad-Name is warned about once.
        Assert.Equal(4, FileLines().Count(l => l.Contains("\"rejected\"")));
    }

    [Fact]
    public void NumbersAreWrittenInTheInvariantCultureOnADecimalCommaLocale()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes 0,0123, which would break the JSON number. The old culture is restored in
        // the finally block so that it cannot leak into other tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var server = new CollectionServer();
            using (var p = Pipeline(server.Url))
            {
                p.Write(AnalyticsService.Firebase, "AdPaid", P(("value", 0.0123), ("Revenue", 0.5f)));
                Assert.True(p.Flush());
                Assert.True(CollectionServer.Until(() => p.Outbox!.Count == 0));
            }
            var line = FileLines().Single();
            Assert.Contains("\"value\":0.0123", line);
            Assert.Equal(0.0123, server.Taken.Single().Params.GetProperty("value").GetDouble());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    static DateTime Stamp(string line) => JsonDocument.Parse(line).RootElement.GetProperty("time").GetDateTime();

    [Fact]
    public void StampsAreTheWallClocksAndNeverGoBackwards_TheGamesClockIsAFieldOfItsOwn()
    {
        var t0 = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        // A wall clock set back mid-run; the game's clock far ahead of it, as a headless run's is.
        var clock = new Queue<DateTime>([t0, t0.AddSeconds(2), t0.AddSeconds(-30), t0.AddSeconds(3)]);
        double game = 0;
        // Each call adds 45 before returning, so 45, 90, 135, 180 also proves that the game clock
        // is read once per event.
        using (var p = new AnalyticsPipeline(dir, Path.Combine(dir, "events.jsonl"), new AnalyticsSettings(), _ => { }, () => clock.Dequeue(), gameTime: () => game += 45))
        {
            for (int i = 0; i < 4; i++) p.Write(AnalyticsService.Firebase, "E" + i, P());
            Assert.True(p.Flush());
        }
        var lines = FileLines();
        Assert.Equal([t0, t0.AddSeconds(2), t0.AddSeconds(2), t0.AddSeconds(3)], lines.Select(Stamp));
        Assert.Equal([45.0, 90, 135, 180], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("gameTime").GetDouble()));
    }

    [Theory]
    [InlineData(20, true)] // the last run's end, a little ahead of this clock: the record goes on from it
    [InlineData(2 * 3600, false)] // an end stamped by a clock that was plainly wrong: the clock's own time, and a warning
    public void ANewRunGoesOnFromTheRecordsEnd_UnlessThatEndIsFarAhead(int secondsAhead, bool continued)
    {
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        var path = Path.Combine(dir, "events.jsonl");
        // The unfinished last line has no readable stamp, so the record's end must come from the
        // line before it. The new event also has to start on a line of its own, or parsing the
        // last line below would fail.
        File.WriteAllText(path, EventsFile.Line(now.AddSeconds(secondsAhead), "Old", []) + "\n" + "{\"time\":\"2027-01-04T1"); // a line cut short at the end
        using (var p = new AnalyticsPipeline(dir, path, new AnalyticsSettings(), w => { lock (warnings) warnings.Add(w); }, () => now))
        {
            p.Write(AnalyticsService.Firebase, "New", P());
            Assert.True(p.Flush());
        }
        // With 20 seconds ahead the new stamp is 12:00:20, equal to the old end; with two hours
        // ahead it is 12:00:00, earlier than the line before it, and a warning says so.
        Assert.Equal(continued ? now.AddSeconds(secondsAhead) : now, Stamp(FileLines()[^1]));
        lock (warnings) Assert.Equal(!continued, warnings.Any(w => w.Contains("ahead of the clock")));
    }
}
