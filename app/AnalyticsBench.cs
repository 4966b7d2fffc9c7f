/*
 * Measures what analytics reporting costs, in two parts that share one temporary folder. The first
 * times event writes straight into a pipeline; the second runs a headless game in its menu and
 * compares frames with and without reports. Figures leave through the emit callback as they are
 * ready, but BenchCommand keeps them only if the result is 0, so a 1 discards the whole round.
 */
using System.Diagnostics;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>What an analytics event costs: from the call to its commit in the outbox, and in a frame of the menu.</summary>
static class AnalyticsBench
{
    public static int Run(Options o, Action<string, double, string> emit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyramp-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The block disposes the pipeline before the game below is given the same folder.
            using (var pipeline = new AnalyticsPipeline(dir, Path.Combine(dir, AdSettings.EventsFileName), new AnalyticsSettings(), _ => { }))
            {
                // Built once, outside the timed loops, so the figures leave out the cost of making
                // the parameters.
                EventParameter[] ps = [("Placeholder", "Menu"), ("SubPlaceholder", "Menu"), ("LevelNo", 3), ("AdPlatform", "Admob"), ("value", 0.0012)];
                var times = new double[5000];
                for (int i = 0; i < times.Length; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    pipeline.Write(AnalyticsService.Firebase, "AdPaid", ps);
                    times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                }
                emit("event_call_median", BenchCommand.Median(times), "us");
                // Percentile picks a sorted sample without interpolating: 0.99 * 4999 rounds to
                // index 4949 of the 5000.
                emit("event_call_p99", BenchCommand.Percentile(times, 0.99), "us");
                // From the first call to the last commit: what one event costs the writer, amortised.
                var all = Stopwatch.GetTimestamp();
                for (int i = 0; i < times.Length; i++) pipeline.Write(AnalyticsService.Firebase, "AdPaid", ps);
                // Write is timed alone above; here the wait for the commits has to fall inside the
                // measured span, so a flush that fails ends the run without a mean.
                if (!pipeline.Flush(TimeSpan.FromSeconds(60))) return 1;
                emit("event_to_outbox_committed_mean", Stopwatch.GetElapsedTime(all).TotalMicroseconds / times.Length, "us");
            }

            // The same menu frames, alternately with and without three reports, so drift hits both alike.
            using var prefs = PrefStore.InMemory();
            var settings = AdSettings.Load(dir).With(neverFill: true, notifyFromWorkerThread: false);
            using var game = new HeadlessGame(prefs, o.Seed ?? 1, dataDir: dir, ads: settings);
            if (!game.RunUntilScene(SceneNames.MainMenu)) return 1;
            game.Step(120);
            var ads = game.Ads;
            var with = new List<double>();
            var without = new List<double>();
            for (int i = 0; i < 4000; i++)
            {
                var reports = i % 2 == 0;
                // The clock starts before the reports, so a frame's time includes the three calls
                // as well as the step. Even frames report, giving 2000 samples of each kind.
                var t = Stopwatch.GetTimestamp();
                if (reports)
                {
                    ads.logEvent("BenchEvent");
                    ads.logEventWithIntValueParameter("BenchCoins", "amount", i);
                    ads.logEventWithStringValueParameter("BenchLabel", "label", "menu");
                }
                game.Step();
                (reports ? with : without).Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            }
            emit("menu_frame_with_3_reports_median", BenchCommand.Median([.. with]), "us");
            emit("menu_frame_without_reports_median", BenchCommand.Median([.. without]), "us");
            return 0;
        }
        finally
        {
            // The game and the preferences are scoped to the try block, so they are disposed
            // before the folder is deleted. An IOException here does not spoil figures already
            // measured.
            try { Skyramp.Platform.Os.SafeFile.DeleteFolder(dir); } catch (IOException) { }
        }
    }
}
