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
    public static int Run(Options o)
    {
        if (o.Window) return WindowBench.Run(o);
        if (o.Fleet is { } installs) return FleetBench.Run(installs, o.Seed ?? 1, Emit);
        if (StartToMenu(o) != 0) return 1;
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, o.Seed ?? 1);
        if (!game.RunUntilScene(SceneNames.MainMenu))
        {
            Console.Error.WriteLine("bench: the menu never appeared");
            return 1;
        }
        game.Step(120); // warm up

        var frames = new double[2000];
        for (int i = 0; i < frames.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Step();
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Emit("menu_frame_median", Median(frames), "us");
        Emit("menu_frame_p99", Percentile(frames, 0.99), "us");

        var loads = new double[30];
        for (int i = 0; i < loads.Length; i++)
        {
            var target = i % 2 == 0 ? SceneNames.GamePlay : SceneNames.MainMenu;
            var t = Stopwatch.GetTimestamp();
            game.Engine.Scenes.LoadScene(target);
            game.Step();
            loads[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (game.ActiveScene != target) { Console.Error.WriteLine($"bench: {target} did not load"); return 1; }
            game.Step(10);
        }
        Emit("scene_load_median", Median(loads), "ms");
        if (AnalyticsBench.Run(o, Emit) != 0) return 1;
        return Riding(o);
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
        if (Skyramp.Ads.Facade.Ravenquill.In(game.Engine) is { } ads)
            foreach (var (step, seconds) in ads.StartupTimeline)
                Console.WriteLine(JsonLine.Of(("name", "startup_step"), ("value", Math.Round(seconds, 3)), ("unit", "s"), ("step", step)));
        return 0;
    }

    /// <summary>
    /// A whole frame and a physics step while the autopilot rides the heaviest level of all modes; what the
    /// replay's recording costs a step and the ride frame without it; and what the ghost of that ride costs a frame.
    /// </summary>
    static int Riding(Options o)
    {
        var (mode, level, name) = Heaviest();
        Console.WriteLine(JsonLine.Of(("name", "ride_level"), ("value", $"{LevelCatalog.Folder(mode)}/{level}"), ("unit", name)));
        var dir = Skyramp.Platform.Os.SafeFile.MakeTemporaryFolder("skyramp-bench-"); // the ride's replay, the ghost's best
        try
        {
            // The first ride leaves the best run for the ghost and warms the code up; the measured rides follow, in turn.
            if (Ride(o, mode, level, dir, RideKind.Recording) == null) return 1;
            var bare = Ride(o, mode, level, dir, RideKind.NoRecording);
            var recorded = Ride(o, mode, level, dir, RideKind.Recording);
            if (recorded == null || bare == null) return 1;
            Emit("ride_level_objects", recorded.Objects, "objects");
            Emit("ride_frame_median", Median([.. recorded.Frames]), "us");
            Emit("ride_frame_p99", Percentile([.. recorded.Frames], 0.99), "us");
            Emit("physics_step_median", Median([.. recorded.Steps]), "us");
            Emit("physics_solver_median", Median([.. recorded.Solver]), "us");
            Emit("replay_record_step_median", Median([.. recorded.Extra]), "us");
            Emit("ride_frame_median_without_recording", Median([.. bare.Frames]), "us");
            if (!File.Exists(Game.Replays.ReplayShelf.BestPath(dir, mode, level)))
                Console.Error.WriteLine("bench: the ride did not finish, so it left no ghost to measure");
            else
            {
                var ghosted = Ride(o, mode, level, dir, RideKind.Ghost);
                if (ghosted == null) return 1;
                if (ghosted.Extra.Count == 0) { Console.Error.WriteLine("bench: the ghost never rode"); return 1; }
                Emit("ride_frame_median_with_ghost", Median([.. ghosted.Frames]), "us");
                Emit("ghost_frame_median", Median([.. ghosted.Extra]), "us");
                Emit("ghost_frame_worst", ghosted.Extra.Max(), "us");
            }
        }
        finally
        {
            try { Skyramp.Platform.Os.SafeFile.DeleteFolder(dir); } catch (IOException) { }
        }
        return Endless(o);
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
    static int Endless(Options o)
    {
        using var prefs = PrefStore.InMemory();
        using var game = new HeadlessGame(prefs, o.Seed ?? 1, options: new Options { Play = (GameConstants.EndlessModeID, 1), Autopilot = true });
        game.Step(240);
        var generator = game.Engine.FindObjectOfType<LevelGenerator>();
        if (generator == null) { Console.Error.WriteLine("bench: the endless track did not start"); return 1; }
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
        if (frames.Count < 100 || laying.Count == 0) { Console.Error.WriteLine("bench: the endless ride ended too soon"); return 1; }
        Emit("endless_distance", game.Engine.Run.currentScore, "m");
        Emit("endless_frame_median", Median([.. frames]), "us");
        Emit("endless_frame_p99", Percentile([.. frames], 0.99), "us");
        Emit("endless_frame_worst", frames.Max(), "us");
        Emit("endless_laying_frame_median", Median([.. laying]), "us");
        Emit("endless_laying_frame_worst", laying.Max(), "us");
        Emit("endless_pieces_laid", laying.Count, "pieces");
        return 0;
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

    static void Emit(string name, double value, string unit) =>
        Console.WriteLine(JsonLine.Of(("name", name), ("value", Math.Round(value, 3)), ("unit", unit)));

    internal static double Median(double[] v) => Percentile(v, 0.5);

    internal static double Percentile(double[] v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
