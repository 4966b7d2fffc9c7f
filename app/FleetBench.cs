/*
 * Measures how a whole fleet of analytics senders loads a server before, during and after an
 * outage, and checks that no event is lost. Run opens the outboxes and senders while the simulated
 * clock is held, then Play feeds them events from one thread and waits for them to drain.
 * Afterwards Report turns the server's request log and counters into figures. Every phase is an
 * offset from one start time, and the clock moves only when each thread that entered it is
 * waiting, so Enter and Exit calls must balance across Run and Play.
 */
using System.Diagnostics;
using Skyramp.Ads.Analytics;

namespace Skyramp.App;

/// <summary>
/// `bench --fleet N`: N installs in one process, each with its own outbox and its own real sender, against a local
/// collection server that fails for ten minutes and then recovers, dropping now and then an answer to a batch it
/// took. Time is simulated: the clock stands still while
/// any sender works and jumps when all of them wait, so forty minutes of a fleet take a minute or two.
/// </summary>
static class FleetBench
{
    /// <summary>
    /// Offsets from the start, which must stay in this order: Report divides by the gaps between
    /// them. Events go on for ten minutes after the outage ends, so recovery is measured under
    /// normal load.
    /// </summary>
    static readonly TimeSpan Warmup = TimeSpan.FromMinutes(1), OutageStart = TimeSpan.FromMinutes(5), OutageEnd = TimeSpan.FromMinutes(15),
        EventsEnd = TimeSpan.FromMinutes(25), Limit = TimeSpan.FromMinutes(60);
    /// <summary>An install in play reports about every five seconds.</summary>
    const double MeanEventGapSeconds = 5;

    public static int Run(int installs, int seed, Action<string, double, string> emit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-fleet-" + Guid.NewGuid().ToString("N")[..8]);
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var clock = new SimulatedSenderClock(start);
        var wall = Stopwatch.StartNew();
        long warnings = 0, outageWarnings = 0;
        var outboxes = new EventOutbox[installs];
        var senders = new OutboxSender[installs];
        try
        {
            using var server = new FleetServer(clock, start + OutageStart, start + OutageEnd);
            void Warn(string _)
            {
                // Senders may warn at the same moment from different threads, hence the
                // interlocked counts. The outage includes its first instant and excludes its last.
                Interlocked.Increment(ref warnings);
                var at = clock.UtcNow - start;
                if (at >= OutageStart && at < OutageEnd) Interlocked.Increment(ref outageWarnings);
            }
            // Matched by the Exit that Play calls after starting its thread, not by one in this
            // method.
            clock.Enter(); // time stands still until every install is up
            for (int i = 0; i < installs; i++)
            {
                outboxes[i] = EventOutbox.Open(Path.Combine(dir, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), 50_000, Warn)
                    ?? throw new IOException("an install's outbox cannot be opened in " + dir);
                // Gives each install its own jitter, repeatable for a seed: seed 1 gives 100003,
                // 100004 and so on. The factor exceeds the 10000 installs the command line allows,
                // so neighbouring seeds share no values.
                senders[i] = new OutboxSender(outboxes[i], new Uri(server.Url), null, Warn, clock: clock, jitterSeed: seed * 100_003 + i);
            }
            var made = Play(clock, start, outboxes, senders, seed);
            foreach (var s in senders) s.Dispose();
            var left = outboxes.Sum(o => o.Count);
            Report(server, start, installs, made, left, Interlocked.Read(ref warnings), Interlocked.Read(ref outageWarnings), emit);
            emit("fleet_wall", wall.Elapsed.TotalSeconds, "s");
            // Success needs empty outboxes, every event made taken by the server, and no more
            // duplicates than the lost answers explain. If those batches held 12 events, 12
            // duplicates pass and 13 fail.
            return left == 0 && server.Taken.Distinct == made && server.Taken.Duplicates <= server.LostAnswers.Events ? 0 : 1;
        }
        finally
        {
            // Entries are null when opening failed partway. After a normal run this is the
            // senders' second Dispose, so it must stay harmless to repeat.
            foreach (var s in senders) s?.Dispose();
            foreach (var o in outboxes) o?.Dispose();
            // Pooled connections can keep the database files open, so they are released before the
            // folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Skyramp.Platform.Os.SafeFile.DeleteFolder(dir); } catch (IOException) { }
        }
    }

    /// <summary>Makes each install's events at random gaps until the events end, then waits for the outboxes to empty.</summary>
    static long Play(SimulatedSenderClock clock, DateTime start, EventOutbox[] outboxes, OutboxSender[] senders, int seed)
    {
        long made = 0;
        var thread = new Thread(() =>
        {
            try
            {
                var random = new Random(seed);
                var due = new PriorityQueue<int, DateTime>();
                // Draws exponentially distributed gaps averaging five seconds: 0.5 gives about 3.5
                // s. NextDouble stays below 1, so the logarithm never sees zero.
                double Gap() => -Math.Log(1 - random.NextDouble()) * MeanEventGapSeconds;
                for (int i = 0; i < outboxes.Length; i++) due.Enqueue(i, start.AddSeconds(Gap()));
                using var never = new CancellationTokenSource();
                while (due.TryPeek(out _, out var next) && next < start + EventsEnd)
                {
                    var now = clock.UtcNow;
                    if (next > now) clock.Wait(next - now, null, never.Token);
                    now = clock.UtcNow;
                    while (due.TryPeek(out var i, out var at) && at <= now)
                    {
                        due.Dequeue();
                        // A tick is 100 ns, so this is microseconds since the Unix epoch.
                        var time = (now - DateTime.UnixEpoch).Ticks / 10;
                        outboxes[i].Add(Guid.NewGuid().ToString("N"), AnalyticsService.Firebase, "FleetEvent", "{}", time);
                        made++;
                        senders[i].Notify();
                        // Counted from when the event was due, not from now, so a late wake-up
                        // does not lower the rate. The queue keeps one entry per install.
                        due.Enqueue(i, at.AddSeconds(Gap()));
                    }
                }
                while (clock.UtcNow < start + Limit && outboxes.Any(o => o.Count > 0)) clock.Wait(TimeSpan.FromSeconds(5), null, never.Token);
            }
            finally { clock.Exit(); }
        })
        { Name = "fleet events", IsBackground = true };
        // Entered on the new thread's behalf before it starts, so the clock stays held when this
        // thread exits; the new thread's finally gives it back. Join then makes the count in made
        // final.
        clock.Enter();
        thread.Start();
        clock.Exit();
        thread.Join();
        return made;
    }

    static void Report(FleetServer server, DateTime start, int installs, long made, long left, long warnings, long outageWarnings, Action<string, double, string> emit)
    {
        var requests = server.Requests;
        double Seconds(TimeSpan t) => t.TotalSeconds;
        // Skips the first minute and averages the next four: 480 requests over 240 s are 2 a
        // second.
        var steady = requests.Count(r => r.At >= start + Warmup && r.At < start + OutageStart) / Seconds(OutageStart - Warmup);
        var outage = requests.Count(r => r.At >= start + OutageStart && r.At < start + OutageEnd) / (OutageEnd - OutageStart).TotalMinutes;
        // Groups by whole seconds since the start, so 900.2 s and 900.9 s count together. The
        // default of 0 keeps Max from throwing when no request came after the outage.
        var peak = requests.Where(r => r.At >= start + OutageEnd).GroupBy(r => (r.At - start).Ticks / TimeSpan.TicksPerSecond).Select(g => g.Count()).DefaultIfEmpty(0).Max();
        var (delivered, duplicates) = server.Taken;
        var (lostAnswers, mayRepeat) = server.LostAnswers;
        emit("fleet_installs", installs, "installs");
        emit("fleet_steady_requests_per_second", steady, "req/s");
        emit("fleet_outage_requests_per_minute", outage, "req/min");
        emit("fleet_outage_requests_per_minute_per_install", outage / installs, "req/min");
        emit("fleet_recovery_peak_requests_in_a_second", peak, "req/s");
        emit("fleet_recovery_peak_over_steady", steady > 0 ? peak / steady : 0, "x");
        emit("fleet_events_made", made, "events");
        emit("fleet_events_delivered", delivered, "events");
        emit("fleet_events_lost", made - delivered, "events");
        emit("fleet_answers_lost_after_taking", lostAnswers, "batches");
        emit("fleet_duplicates", duplicates, "events");
        // Only repeats that lost answers cannot explain: 15 duplicates against 12 give 3, and 10
        // give 0.
        emit("fleet_duplicates_beyond_resent_batches", Math.Max(0, duplicates - mayRepeat), "events");
        emit("fleet_events_left_in_outboxes", left, "events");
        emit("fleet_warnings", warnings, "lines");
        emit("fleet_warnings_during_outage_per_install", (double)outageWarnings / installs, "lines");
        emit("fleet_simulated_minutes", (requests.Count == 0 ? 0 : (requests.Max(r => r.At) - start).TotalMinutes), "min");
    }
}
