using Skyramp.Ads.Analytics;

namespace Skyramp.Tests.Analytics;

/// <summary>The sender through an outage of a local collection server, on simulated time.</summary>
public sealed class SenderBackoffTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyramp-backoff-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AnOutageBacksOffWithJitter_NewEventsNeverCutTheWait_OneWarningEachWay_AndNothingIsLost()
    {
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var clock = new SimulatedSenderClock(start);
        DateTime outageStart = start.AddMinutes(1), outageEnd = start.AddMinutes(11);
        var answeredAt = new List<DateTime>();
        using var server = new CollectionServer();
        var warnings = new List<string>[2];
        var outboxes = new EventOutbox[2];
        var senders = new OutboxSender[2];
        clock.Enter(); // this thread makes the events, and time stands still while it does
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var install = i;
                warnings[i] = [];
                outboxes[i] = EventOutbox.Open(Path.Combine(dir, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), 50_000, _ => { })!;
                senders[i] = new OutboxSender(outboxes[i], new Uri(server.Url + "?install=" + i), null, w => { lock (warnings[install]) warnings[install].Add(w); },
                    clock: clock, jitterSeed: i);
            }
            server.Answer = _ =>
            {
                var now = clock.UtcNow;
                lock (answeredAt) answeredAt.Add(now);
                return now >= outageStart && now < outageEnd ? 500 : 204;
            };
            // An event every half second from each install, as a busy player makes them, for twelve minutes.
            var made = 0;
            while (clock.UtcNow < start.AddMinutes(12))
            {
                for (int i = 0; i < 2; i++)
                {
                    outboxes[i].Add("e" + made++, AnalyticsService.Firebase, "E", "{}", 0);
                    senders[i].Notify();
                }
                clock.Wait(TimeSpan.FromSeconds(0.5), null, CancellationToken.None);
            }
            while (clock.UtcNow < start.AddMinutes(20) && outboxes.Any(o => o.Count > 0)) clock.Wait(TimeSpan.FromSeconds(1), null, CancellationToken.None);

            Assert.All(outboxes, o => Assert.Equal(0, o.Count));
            Assert.Equal(made, server.Taken.Select(e => e.Id).Distinct().Count());
            var failed = server.Batches.Select((b, n) => (b, At: answeredAt[n])).Where(x => x.b.Status == 500).GroupBy(x => x.b.Query).ToArray();
            Assert.Equal(2, failed.Length);
            foreach (var g in failed)
            {
                Assert.InRange(g.Count(), 6, 30); // ten minutes: a few tries a minute, not one for each of the 1200 new events
                var at = g.Select(x => x.At).ToArray();
                Assert.All(at.Skip(8).Zip(at.Skip(9)), p => Assert.InRange((p.Second - p.First).TotalSeconds, 30, 60));
            }
            // Both lost the server at the same moment; jitter keeps them from trying again together.
            Assert.True(failed[0].Select(x => x.At).Intersect(failed[1].Select(x => x.At)).Count() <= 1);
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(2, warnings[i].Count);
                Assert.Contains("unreachable (answered 500)", warnings[i][0]);
                Assert.Contains("answers again", warnings[i][1]);
            }
        }
        finally
        {
            clock.Exit();
            foreach (var s in senders) s?.Dispose();
            foreach (var o in outboxes) o?.Dispose();
        }
    }
}
