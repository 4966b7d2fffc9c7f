using Skyramp.Ads.Analytics;
using Skyramp.Ads.Services;
using Skyramp.App;
using Skyramp.Game.Replays;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Platform.Text;
using Skyramp.Quality;

namespace Skyramp.Tests.App;

/// <summary>
/// Every file the game and its commands touch, with each thing a machine can put in its place. Each is refused
/// at once with a message naming the file, and the game goes on without it; a hang fails the case instead of
/// hanging the run.
/// </summary>
[Collection("GlobalState")]
public sealed class FileDoorTests
{
    /// <summary>
    /// One file: where it lives in a data folder, the size that is too large for it, what the game does with it
    /// (answering "refused: ..." or "used: ..."), and the kinds it may take in its stride. A quiet file is one
    /// the game does without and says nothing of; the lock's refusal is told naming its data folder, by the start.
    /// </summary>
    sealed record GameFile(string Name, Func<string, string> PathIn, long TooLarge, Func<string, string, string> Use,
        string[] Takes, bool Quiet = false, bool NamesFile = true);

    /// <summary>
    /// For files that are written anew: an oversized or unreadable one in the way must still end in
    /// "used", while a kind not listed here must be refused.
    /// </summary>
    static readonly string[] Replaced = [BadFiles.Oversized, BadFiles.Unreadable];

    /// <summary>
    /// Names must be unique, because the test looks a row up with Single. The shifts turn mebibytes
    /// into bytes: 300L &lt;&lt; 20 is 314,572,800.
    /// </summary>
    static readonly GameFile[] Files =
    [
        new("best.skr, as the ghost", d => ReplayShelf.BestPath(d, GameConstants.CareerModeID, 1), 300L << 20, RideWithGhost, []),
        new("best.skr, for a new best", d => ReplayShelf.BestPath(d, GameConstants.CareerModeID, 1), 300L << 20, KeepNewBest, Replaced),
        new("a replay for skyramp replay", d => Path.Combine(d, "run.skr"), 300L << 20, ReplayCommandOn, []),
        new("prefs.db", d => Path.Combine(d, PrefStore.FileName), 100L << 20, OpenStore, []),
        new("prefs.db, for skyramp prefs", d => Path.Combine(d, PrefStore.FileName), 100L << 20, PrefsCommandOn, []),
        new("prefs.db-wal", d => Path.Combine(d, PrefStore.FileName + "-wal"), 100L << 20, OpenStore, []),
        new("analytics.db", d => Path.Combine(d, EventOutbox.FileName), 300L << 20, OpenOutbox, []),
        // An oversized log is rotated, not refused.
        new("skyramp.log", d => Path.Combine(d, "skyramp.log"), 300L << 20, StartTheGame, [BadFiles.Oversized]),
        new("events.jsonl, written", d => Path.Combine(d, "events.jsonl"), 300L << 20, WriteEvents, [BadFiles.Oversized]),
        new("events.jsonl, for skyramp events", d => Path.Combine(d, "events.jsonl"), 300L << 20, (d, p) => EventsFileCommand(d, "events"), []),
        new("events.jsonl, for skyramp report", d => Path.Combine(d, "events.jsonl"), 300L << 20, (d, p) => EventsFileCommand(d, "report"), []),
        new("the report's picture", d => Path.Combine(d, "report.png"), 0, DrawReport, Replaced),
        new("window.json, read", d => Path.Combine(d, WindowPlacement.FileName), 0, LoadPlacement, []),
        new("window.json, written", d => Path.Combine(d, WindowPlacement.FileName), 0, SavePlacement, Replaced),
        // Truncated to the process number it holds.
        new("skyramp.lock", d => Path.Combine(d, InstanceLock.FileName), 0, TakeLock, [BadFiles.Oversized], NamesFile: false),
        new("the remote values' cache", d => Path.Combine(d, RemoteConfig.CacheFileName), 0, ReadRemoteCache, [], Quiet: true),
        new("a font", d => Path.Combine(d, "font.ttf"), 20L << 20, MeasureFont, [], Quiet: true),
        new("meminfo", d => Path.Combine(d, "meminfo"), 0, FreeMemory, [], Quiet: true),
    ];

    /// <summary>
    /// Both values are plain strings, which xUnit can serialize and so list as separate cases; a
    /// GameFile holds delegates and could not be passed that way.
    /// </summary>
    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var file in Files)
                foreach (var kind in BadFiles.All)
                    cases.Add(file.Name, kind);
            return cases;
        }
    }

    /// <summary>
    /// The words a refusal must contain, by kind, for a file that is not quiet. A new kind in
    /// BadFiles.All needs an entry here, or the lookup in Check throws KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<string, string> Reasons = new()
    {
        [BadFiles.Fifo] = "a named pipe",
        [BadFiles.ZeroLink] = "a device",
        [BadFiles.Folder] = "a folder",
        [BadFiles.Oversized] = "larger than",
        [BadFiles.Unreadable] = "permission",
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void WhatStandsInAFilesPlaceIsRefusedAtOnce_AndTheGameGoesOn(string name, string kind)
    {
        var file = Files.Single(f => f.Name == name);
        var dir = AppProcess.TempDir();
        // The folder is removed even when the check fails or is skipped, since Skip.If ends a case
        // by throwing.
        try { Check(file, kind, dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static void Check(GameFile file, string kind, string dir)
    {
        var path = file.PathIn(dir);
        // PathIn may name a file in a subfolder, so the parent is made first; this does nothing if
        // it already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        BadFiles.Place(kind, path, file.TooLarge);
        Skip.If(BadFiles.ReadableAnyway(kind, path), "running as root, who reads a file without permissions all the same");

        var log = new MemoryLogSink();
        Log.AddSink(log);
        string outcome;
        // The sink is registered with the static Log, so it is taken out even when the call
        // throws; otherwise it would go on collecting the lines of later cases.
        try { outcome = BadFiles.Within(path, () => file.Use(dir, path), seconds: 20); }
        finally { Log.RemoveSink(log); }

        // The answer alone is not enough: "refused: no ghost" gives neither a reason nor a file
        // name, so for that row both must come from the log.
        var told = outcome + "\n" + string.Join("\n", log.Lines);
        if (file.Takes.Contains(kind))
        {
            Assert.True(outcome.StartsWith("used", StringComparison.Ordinal), told);
            return;
        }
        Assert.True(outcome.StartsWith("refused", StringComparison.Ordinal), told);
        if (file.Quiet) return;
        Assert.Contains(Reasons[kind], told);
        // The whole file name is sought, so the row for prefs.db-wal is not satisfied by a message
        // that only names prefs.db.
        if (file.NamesFile) Assert.Contains(Path.GetFileName(path), told);
    }

    /// <summary>
    /// Rides level 1 on autopilot with the ghost preference set and the cutscene marked as shown.
    /// The ghost is judged only after the tape has passed step 120, so a missing one is not
    /// mistaken for a ride that has yet to start.
    /// </summary>
    static string RideWithGhost(string dir, string path)
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(GameConstants.CareerModeID, 1), 1);
        prefs.SetInt(GhostRide.PrefKey, 1);
        using var game = new HeadlessGame(prefs, dataDir: dir, rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true });
        RideTape? tape = null;
        // The first tape found is kept, as ??= stops looking once it has one. While there is none,
        // the pattern is false and the run goes on, up to the limit of 3000.
        Assert.True(game.RunUntil(() => (tape ??= RideTape.In(game.Engine)) is { Step: > 120 }, 3000), "the ride never got going");
        return tape!.Ghost == null ? "refused: no ghost" : "used: a ghost rides";
    }

    /// <summary>
    /// Offers a replay that is a new best in time only. When Keep returns something, the file is
    /// loaded again from the path, so "used" also needs a replay that can be read back from there.
    /// </summary>
    static string KeepNewBest(string dir, string path)
    {
        using var game = new HeadlessGame(PrefStore.InMemory(), dataDir: dir);
        var replay = new Replay { Mode = GameConstants.CareerModeID, Level = 1, Result = new RideResult(RideOutcome.Finished, 0, 0, 0, 0, 0, 0, 0) };
        return ReplayShelf.Keep(game.Engine, replay, new NewBests(Time: true, Flips: false, AirTime: false)) is null
            ? "refused: not kept"
            : $"used: {Replay.Load(path).Mode}";
    }

    static string ReplayCommandOn(string dir, string path)
    {
        var (code, _, err) = AppProcess.Run("replay", path, "--headless", "--data-dir", dir);
        // Both the exit code and the message are required. Any other failure comes back as "used"
        // with its code and text, which fails the case because this row takes no bad kind.
        return code == 1 && err.Contains("cannot read the replay", StringComparison.Ordinal) ? "refused: " + err : $"used: exit {code}: {err}";
    }

    static string OpenStore(string dir, string path)
    {
        using var store = PrefStore.Open(dir);
        // Open hands back a store in either case; a refusal shows as the in-memory fallback, whose
        // reason becomes the answer.
        return store.IsInMemoryFallback ? "refused: " + store.FallbackReason : "used";
    }

    static string PrefsCommandOn(string dir, string path)
    {
        var (code, output, err) = AppProcess.Run("prefs", "--data-dir", dir);
        // A refusal must print nothing on standard output, so a listing that comes with exit code
        // 1 does not count as one.
        return code == 1 && output == "" ? "refused: " + err : $"used: exit {code}: {output}";
    }

    static string OpenOutbox(string dir, string path)
    {
        var warnings = new List<string>();
        using var outbox = EventOutbox.Open(dir, 100, warnings.Add);
        return outbox == null ? "refused: " + string.Join("; ", warnings) : "used";
    }

    static string StartTheGame(string dir, string path)
    {
        var (code, _, err) = AppProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
        // The exit code is asserted first, because a log that cannot be written must not stop the
        // game: the 30 frames have to run to a clean end.
        Assert.True(code == 0, $"exit {code}: {err}");
        return err.Contains("cannot write the log", StringComparison.Ordinal) ? "refused: " + err : "used";
    }

    /// <summary>
    /// The answer is read from the log, through a sink of its own beside the one in Check. The
    /// events file is disposed before the sink is removed, so a line logged on closing is caught as
    /// well.
    /// </summary>
    static string WriteEvents(string dir, string path)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var events = new EventsFile(path);
            events.WriteLine("{}");
        }
        finally { Log.RemoveSink(log); }
        return log.Lines.FirstOrDefault(l => l.Contains("no longer written", StringComparison.Ordinal)) is { } said ? "refused: " + said : "used";
    }

    static string EventsFileCommand(string dir, string command)
    {
        var (code, _, err) = AppProcess.Run(command, "--data-dir", dir);
        return code == 1 && err.Contains("cannot read the events file", StringComparison.Ordinal) ? "refused: " + err : $"used: exit {code}: {err}";
    }

    static string DrawReport(string dir, string path)
    {
        // One good event gives the report something to draw, which leaves the picture's path as
        // the thing under test.
        File.WriteAllText(Path.Combine(dir, "events.jsonl"),
            "{\"time\":\"2026-01-01T00:00:00.000Z\",\"service\":\"firebase\",\"event\":\"AdRequest\",\"params\":{\"AdPlatform\":\"admob\",\"AdFormat\":\"banner\"}}\n");
        var (code, output, err) = AppProcess.Run("report", "--data-dir", dir, "--out", path);
        return code == 1 && err.Contains("cannot write the picture", StringComparison.Ordinal) ? "refused: " + err : $"used: exit {code}: {err}{output}";
    }

    /// <summary>
    /// Its width of 960 must stay different from the 1000 that SavePlacement writes, or a load that
    /// fell back to this default would pass for a saved placement.
    /// </summary>
    static readonly WindowPlacement DefaultWindow = new(960, 540);

    static string LoadPlacement(string dir, string path) =>
        WindowPlacement.Load(path, DefaultWindow) == DefaultWindow ? "refused: the default window" : "used";

    static string SavePlacement(string dir, string path)
    {
        new WindowPlacement(1000, 600).Save(path);
        // A named pipe passes File.Exists, so the answer rests on Load giving back the width 1000
        // and not the default's 960.
        return File.Exists(path) && !Directory.Exists(path) && WindowPlacement.Load(path, DefaultWindow).Width == 1000 ? "used" : "refused: not saved";
    }

    static string TakeLock(string dir, string path)
    {
        var (outcome, held) = InstanceLock.Take(dir, out var problem);
        // A refusal may bring no lock, hence the null check; a lock that was taken is let go
        // before the folder is deleted.
        held?.Dispose();
        return outcome == InstanceLock.Outcome.Held ? "used" : $"refused: {problem}";
    }

    static string ReadRemoteCache(string dir, string path) =>
        new RemoteConfig(null, TimeSpan.FromSeconds(1), path, a => a(), () => DateTime.UtcNow).ReadCache() is null ? "refused" : "used";

    static string MeasureFont(string dir, string path) => FontMetrics.Load(path, [65]) is null ? "refused" : "used";

    /// <summary>
    /// A negative number of megabytes is how the reader says it has no figure, so zero would count
    /// as used.
    /// </summary>
    static string FreeMemory(string dir, string path) => new LinuxDeviceReaders(path, dir).FreeMemoryMb() < 0 ? "refused" : "used";
}
