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
                Console.WriteLine(JsonSerializer.Serialize(new { name = "startup_step", value = Math.Round(seconds, 3), unit = "s", step }));
        return 0;
    }

    /// <summary>A whole frame and a physics step while the autopilot rides the heaviest level of all modes.</summary>
    static int Riding(Options o)
    {
        var (mode, level, name) = Heaviest();
        using var prefs = PrefStore.InMemory();
        // Past the intro fly-over, so the frames measured are frames of riding.
        prefs.SetInt(GameConstants.CutsceneShowedKey(level), 1);
        using var game = new HeadlessGame(prefs, o.Seed ?? 1, options: new Options { Play = (mode, level), Autopilot = true });
        game.Step(240);
        Console.WriteLine(JsonSerializer.Serialize(new { name = "ride_level", value = $"{LevelCatalog.Folder(mode)}/{level}", unit = name }));
        Emit("ride_level_objects", game.Engine.AllObjects.Count, "objects");
        var frames = new List<double>();
        var steps = new List<double>();
        var solver = new List<double>();
        for (int i = 0; i < 3000 && game.Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gamePlay; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Step();
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            steps.Add(game.Engine.Physics.LastStepMicroseconds);
            solver.Add(game.Engine.Physics.LastSolverMicroseconds);
        }
        if (frames.Count < 100) { Console.Error.WriteLine("bench: the ride ended too soon"); return 1; }
        Emit("ride_frame_median", Median([.. frames]), "us");
        Emit("ride_frame_p99", Percentile([.. frames], 0.99), "us");
        Emit("physics_step_median", Median([.. steps]), "us");
        Emit("physics_solver_median", Median([.. solver]), "us");
        return Endless(o);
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
        Console.WriteLine(JsonSerializer.Serialize(new { name, value = Math.Round(value, 3), unit }));

    internal static double Median(double[] v) => Percentile(v, 0.5);

    internal static double Percentile(double[] v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }
}
