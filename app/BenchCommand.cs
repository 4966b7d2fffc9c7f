using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>`skyramp bench`: headless performance figures, one JSON object per line.</summary>
public static class BenchCommand
{
    /// <summary>Two successive rounds within 5% of each other: the runtime has finished optimising what the round runs.</summary>
    static readonly Settling Settle = new(tolerance: 0.05, minRounds: 2, maxRounds: 8);

    public static int Run(Options o)
    {
        if (o.Window) return WindowBench.Run(o);
        if (o.Fleet is { } installs) return FleetBench.Run(installs, o.Seed ?? 1, Emit);
        // A start is measured cold, as a player's is: first, before anything else has run in this process.
        if (StartToMenu(o) != 0) return 1;
        var (mode, level, name) = Heaviest();
        var dir = Skyramp.Platform.Os.SafeFile.MakeTemporaryFolder("skyramp-bench-"); // the rides' replays, the ghost's best
        try
        {
            // The first ride leaves the best run the ghost rides against.
            for (int i = 0; i < Math.Max(1, o.WarmRides ?? 1); i++)
                if (Ride(o, mode, level, dir, RideKind.Recording) == null) return 1;
            if (o.WarmRides is { } warm) Emit("warm_rides", warm, "rides");

            // Every group rides in each round, so each round also warms what the others share; the rows all
            // come from the last round, measured after the code they run stopped getting faster.
            var ghost = File.Exists(Game.Replays.ReplayShelf.BestPath(dir, mode, level));
            if (!ghost) Console.Error.WriteLine("bench: the ride did not finish, so it left no ghost to measure");
            string[] compared = ghost
                ? [.. MenuCompared, .. AnalyticsCompared, .. RideCompared, "ride_frame_median_with_ghost", .. EndlessCompared]
                : [.. MenuCompared, .. AnalyticsCompared, .. RideCompared, .. EndlessCompared];
            var number = 0;
            var figures = Settled(() => Round(o, mode, level, dir, ghost, number++), compared);
            if (figures == null) return 1;
            foreach (var (figure, f) in figures)
            {
                if (figure == "ride_level_objects")
                    Console.WriteLine(JsonLine.Of(("name", "ride_level"), ("value", $"{LevelCatalog.Folder(mode)}/{level}"), ("unit", name)));
                Emit(figure, f.Value, f.Unit);
            }
            return 0;
        }
        finally
        {
            try { Skyramp.Platform.Os.SafeFile.DeleteFolder(dir); } catch (IOException) { }
        }
    }

    static readonly string[] MenuCompared = ["menu_frame_median", "level_load_median", "menu_load_median"];
    static readonly string[] AnalyticsCompared = ["menu_frame_with_3_reports_median", "menu_frame_without_reports_median"];
    static readonly string[] RideCompared = ["ride_frame_median", "ride_frame_median_without_recording", "physics_step_median"];
    static readonly string[] EndlessCompared = ["endless_frame_median"];

    /// <summary>One round of every group: the menu, analytics, the rides and the endless track.</summary>
    static OrderedDictionary<string, Figure>? Round(Options o, int mode, int level, string dir, bool ghost, int number)
    {
        var all = new OrderedDictionary<string, Figure>();
        foreach (var group in new Func<IReadOnlyDictionary<string, Figure>?>[]
        {
            () => Menu(o),
            () => Collect(e => AnalyticsBench.Run(o, e)),
            () => Riding(o, mode, level, dir, ghost, number),
            () => Endless(o),
        })
        {
            if (group() is not { } figures) return null;
            foreach (var (name, f) in figures) all[name] = f;
        }
        return all;
    }

    /// <summary>Rounds until they agree; prints how many it took. Null when a round failed.</summary>
    static IReadOnlyDictionary<string, Figure>? Settled(Func<IReadOnlyDictionary<string, Figure>?> round, string[] compared)
    {
        var outcome = Settle.Run(round, compared, (n, change, moved) =>
            Console.Error.WriteLine($"bench: round {n}: {(double.IsInfinity(change) ? "first" : $"{moved} moved {change:P1} from the last")}"));
        if (outcome == null) return null;
        Console.WriteLine(JsonLine.Of(("name", "settling"), ("value", outcome.Rounds), ("unit", "rounds"),
            ("settled", outcome.Settled), ("largest_change", double.IsFinite(outcome.LargestChange) ? Math.Round(outcome.LargestChange, 3) : null), ("tolerance", Settle.Tolerance)));
        if (!outcome.Settled) Console.Error.WriteLine($"bench: the figures still moved {outcome.LargestChange:P0} after {outcome.Rounds} rounds");
        return outcome.Figures;
    }

    /// <summary>The figures a round emits, by name, in the order emitted.</summary>
    static OrderedDictionary<string, Figure>? Collect(Func<Action<string, double, string>, int> round)
    {
        var figures = new OrderedDictionary<string, Figure>();
        return round((name, value, unit) => figures[name] = new Figure(value, unit)) == 0 ? figures : null;
    }

    /// <summary>
    /// A first start to the interactive menu with no app-open ad due and no remote address: the game seconds on the
    /// manual clock, the real time it took, and each start-up step's moment.
    /// </summary>
    static int StartToMenu(Options o)
    {
        using var prefs = PrefStore.InMemory();
        var t = Stopwatch.GetTimestamp();
        using var game = new HeadlessGame(prefs, o.Seed ?? 1);
        if (!game.RunUntilScene(SceneNames.MainMenu, 60 * 30))
        {
            Console.Error.WriteLine("bench: the menu never appeared");
            return 1;
        }
        var wall = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Emit("start_to_menu", game.Engine.Time.UnscaledTime, "s");
        Emit("start_to_menu_wall", wall, "ms");
        foreach (var (step, seconds) in game.Ads.StartupTimeline)
            Console.WriteLine(JsonLine.Of(("name", "startup_step"), ("value", Math.Round(seconds, 3)), ("unit", "s"), ("step", step)));
        return 0;
    }

    /// <summary>A round of menu frames, then loads of the level and the menu in turn.</summary>
    static OrderedDictionary<string, Figure>? Menu(Options o)
    {
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, o.Seed ?? 1);
        if (!game.RunUntilScene(SceneNames.MainMenu))
        {
            Console.Error.WriteLine("bench: the menu never appeared");
            return null;
        }
        game.Step(120); // past the menu's opening

        var frames = new double[2000];
        for (int i = 0; i < frames.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Step();
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        var loads = new double[60]; // enough of each kind that a collection in one load does not move the median
        for (int i = 0; i < loads.Length; i++)
        {
            var target = i % 2 == 0 ? SceneNames.GamePlay : SceneNames.MainMenu;
            var t = Stopwatch.GetTimestamp();
            game.Engine.Scenes.LoadScene(target);
            game.Step();
            loads[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (game.ActiveScene != target) { Console.Error.WriteLine($"bench: {target} did not load"); return null; }
            game.Step(10);
        }
        return new OrderedDictionary<string, Figure>
        {
            ["menu_frame_median"] = new(Median(frames), "us"),
            ["menu_frame_p99"] = new(Percentile(frames, 0.99), "us"),
            ["scene_load_median"] = new(Median(loads), "ms"),
            // Each kind on its own: the median of both lies between two clusters and jumps from one to the other.
            ["level_load_median"] = new(Median([.. loads.Where((_, i) => i % 2 == 0)]), "ms"),
            ["menu_load_median"] = new(Median([.. loads.Where((_, i) => i % 2 == 1)]), "ms"),
        };
    }

    /// <summary>
    /// A whole frame and a physics step while the autopilot rides the heaviest level of all modes; what the
    /// replay's recording costs a step and the ride frame without it; and what the ghost of that ride costs a frame.
    /// Each round rides the three in a turned order, so no kind is always the one ridden first.
    /// </summary>
    static OrderedDictionary<string, Figure>? Riding(Options o, int mode, int level, string dir, bool ghost, int round)
    {
        RideKind[] kinds = ghost ? [RideKind.Recording, RideKind.NoRecording, RideKind.Ghost] : [RideKind.Recording, RideKind.NoRecording];
        var rides = new Dictionary<RideKind, RideFrames>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[(i + round) % kinds.Length];
            var r = Ride(o, mode, level, dir, kind);
            if (r == null) return null;
            if (kind == RideKind.Ghost && r.Extra.Count == 0) { Console.Error.WriteLine("bench: the ghost never rode"); return null; }
            rides[kind] = r;
        }
        var recorded = rides[RideKind.Recording];
        var figures = new OrderedDictionary<string, Figure>
        {
            ["ride_level_objects"] = new(recorded.Objects, "objects"),
            ["ride_frame_median"] = new(Median([.. recorded.Frames]), "us"),
            ["ride_frame_p99"] = new(Percentile([.. recorded.Frames], 0.99), "us"),
            ["physics_step_median"] = new(Median([.. recorded.Steps]), "us"),
            ["physics_solver_median"] = new(Median([.. recorded.Solver]), "us"),
            ["replay_record_step_median"] = new(Median([.. recorded.Extra]), "us"),
            ["ride_frame_median_without_recording"] = new(Median([.. rides[RideKind.NoRecording].Frames]), "us"),
        };
        if (rides.TryGetValue(RideKind.Ghost, out var ghosted))
        {
            figures["ride_frame_median_with_ghost"] = new(Median([.. ghosted.Frames]), "us");
            figures["ghost_frame_median"] = new(Median([.. ghosted.Extra]), "us");
            figures["ghost_frame_worst"] = new(ghosted.Extra.Max(), "us");
        }
        return figures;
    }

    enum RideKind { Recording, NoRecording, Ghost }

    sealed record RideFrames(int Objects, List<double> Frames, List<double> Steps, List<double> Solver, List<double> Extra);

    /// <summary>
    /// The autopilot rides a level to its end: as the game does (recording its replay), with the tape switched
    /// off, or beside the ghost of the first ride. Extra holds the tape's time a step, or the ghost's a frame.
    /// </summary>
    static RideFrames? Ride(Options o, int mode, int level, string dir, RideKind kind)
    {
        using var prefs = PrefStore.InMemory();
        // Past the intro fly-over, so the frames measured are frames of riding.
        prefs.SetInt(GameConstants.CutsceneShowedKey(mode, level), 1);
        prefs.SetInt(Game.Replays.GhostRide.PrefKey, kind == RideKind.Ghost ? 1 : 0);
        using var game = new HeadlessGame(prefs, o.Seed ?? 1, dataDir: dir, options: new Options { Play = (mode, level), Autopilot = true });
        game.Step(240);
        var tape = Game.Replays.RideTape.In(game.Engine);
        if (tape == null) { Console.Error.WriteLine("bench: the ride has no tape"); return null; }
        if (kind == RideKind.NoRecording) tape.Enabled = false;
        if (kind == RideKind.Ghost)
        {
            // The worker plays the best run while the countdown runs; here the ride would outrun it.
            var track = System.Diagnostics.Stopwatch.StartNew();
            while (tape.Ghost?.Track is not { Complete: true } && track.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        }
        var r = new RideFrames(game.Engine.AllObjects.Count, [], [], [], []);
        for (int i = 0; i < 6000 && game.Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gamePlay; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Step();
            r.Frames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            r.Steps.Add(game.Engine.Physics.LastStepMicroseconds);
            r.Solver.Add(game.Engine.Physics.LastSolverMicroseconds);
            if (kind == RideKind.Recording) r.Extra.Add(tape.LastStepMicroseconds);
            if (kind == RideKind.Ghost && tape.Ghost is { Showing: true } g) r.Extra.Add(g.LastFrameMicroseconds);
        }
        // Let the finished run's replay be written before the next ride looks for it.
        game.RunUntil(() => kind != RideKind.Recording || tape.Finished != null || game.Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gamePlay, 600);
        if (r.Frames.Count < 100) { Console.Error.WriteLine("bench: the ride ended too soon"); return null; }
        return r;
    }

    /// <summary>The autopilot on the endless track: every frame, and the frames in which a piece was laid.</summary>
    static OrderedDictionary<string, Figure>? Endless(Options o)
    {
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, o.Seed ?? 1, options: new Options { Play = (GameConstants.EndlessModeID, 1), Autopilot = true });
        game.Step(240);
        var generator = game.Engine.FindObjectOfType<LevelGenerator>();
        if (generator == null) { Console.Error.WriteLine("bench: the endless track did not start"); return null; }
        var frames = new List<double>();
        var laying = new List<double>();
        for (int i = 0; i < 6000 && game.Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gamePlay; i++)
        {
            var laid = generator.laidCount;
            var t = Stopwatch.GetTimestamp();
            game.Step();
            var us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            frames.Add(us);
            if (generator.laidCount != laid) laying.Add(us);
        }
        if (frames.Count < 100 || laying.Count == 0) { Console.Error.WriteLine("bench: the endless ride ended too soon"); return null; }
        return new OrderedDictionary<string, Figure>
        {
            ["endless_distance"] = new(game.Engine.Run.currentScore, "m"),
            ["endless_frame_median"] = new(Median([.. frames]), "us"),
            ["endless_frame_p99"] = new(Percentile([.. frames], 0.99), "us"),
            ["endless_frame_worst"] = new(frames.Max(), "us"),
            ["endless_laying_frame_median"] = new(Median([.. laying]), "us"),
            ["endless_laying_frame_worst"] = new(laying.Max(), "us"),
            ["endless_pieces_laid"] = new(laying.Count, "pieces"),
        };
    }

    /// <summary>The level whose scene holds the most objects, found by loading every level of every mode.</summary>
    internal static (int Mode, int Level, string Name) Heaviest()
    {
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs);
        (int, int, string) best = (GameConstants.CareerModeID, 1, "");
        var most = -1;
        foreach (var mode in new[] { GameConstants.CareerModeID, GameConstants.ImpossibleModeID, GameConstants.NightModeID, GameConstants.ChallengeModeID })
            for (int n = 1; n <= GameConstants.LevelCount(mode); n++)
            {
                game.Engine.Scenes.LoadScene(LevelChoice.Store(game.Engine, mode, n));
                game.Step();
                var count = game.Engine.AllObjects.Count;
                if (count > most && GamePlayDesign.In(game.Engine)?.Level?.Data is { } data) { most = count; best = (mode, n, data.Name); }
            }
        return best;
    }

    static void EmitAll(IReadOnlyDictionary<string, Figure> figures)
    {
        foreach (var (name, f) in figures) Emit(name, f.Value, f.Unit);
    }

    static void Emit(string name, double value, string unit) =>
        Console.WriteLine(JsonLine.Of(("name", name), ("value", Math.Round(value, 3)), ("unit", unit)));

    internal static double Median(double[] v) => Percentile(v, 0.5);

    internal static double Percentile(double[] v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
