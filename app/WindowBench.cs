using System.Diagnostics;
using System.Text.Json;
using Skyramp.Ads.Facade;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Quality;
using Level = Skyramp.Quality.QualityAdjuster.DeviceQualityLevel;

namespace Skyramp.App;

/// <summary>
/// `skyramp bench --window`: the real window riding the heaviest level on the autopilot, once per quality
/// level, and once as the window drew before the governor (4x multisampling, everything per pixel). Prints
/// frames a second and processor time per drawn frame, one JSON object per line.
/// </summary>
public static class WindowBench
{
    // Spans of riding rather than counts of frames, so a row capped at 30 a second rides the same stretch
    // of the level as one at 60 (twice the frames would carry it on into a crash or the finish panel).
    // The first ride only warms up (the runtime compiles its busy paths again, optimised, in its first
    // seconds); the level is then restarted and measured from its start, always over the same stretch.
    const double WarmupSeconds = 6;
    const double LeadInSeconds = 2;
    const double MeasuredSeconds = 10;
    const int Attempts = 3;

    /// <summary>Set for the child process that measures one row.</summary>
    const string RowVariable = "SKYRAMP_WINDOW_BENCH_ROW";

    public static int Run(Options o)
    {
        var rows = new List<(string Name, int Choice, bool? Msaa)> { ("unmanaged", (int)Level.UltraHigh, true), ("automatic", 0, null) };
        for (var l = Level.Poor; l <= Level.UltraHigh; l++) rows.Add((l.ToString(), (int)l, null));

        if (Environment.GetEnvironmentVariable(RowVariable) is { Length: > 0 } wanted)
        {
            var parts = wanted.Split('|');
            var kindGiven = parts.Length > 1 && parts[1].Length > 0 ? parts[1] : null;
            if (parts[0].StartsWith(ScreenPrefix, StringComparison.Ordinal))
            {
                var screen = ScreenBench.RunOne(o, parts[0][ScreenPrefix.Length..], kindGiven, o.Screenshot);
                if (screen == null) return 1;
                Console.WriteLine(screen);
                return 0;
            }
            var r = rows.FirstOrDefault(x => x.Name == parts[0]);
            if (r.Name == null) { Console.Error.WriteLine($"bench: no row '{parts[0]}'"); return 2; }
            var (mode, level, _) = BenchCommand.Heaviest();
            var row = RunOne(o, mode, level, r.Name, r.Choice, r.Msaa, kindGiven);
            if (row == null) return 1;
            Console.WriteLine(row.Value.Json);
            return 0;
        }

        // Each row in a fresh process: a window closed in this one leaves the driver's state behind and
        // would make the rows after it look dearer than they are.
        string? kind = null;
        foreach (var (name, _, _) in rows)
        {
            var line = Row(o, name, kind);
            if (line == null) return 1;
            Console.WriteLine(line);
            using var doc = JsonDocument.Parse(line);
            kind ??= GpuKind.IsSoftware(doc.RootElement.GetProperty("gpu").GetString() ?? "") ? "software" : "hardware";
        }
        foreach (var screen in ScreenBench.Names)
        {
            var line = Row(o, ScreenPrefix + screen, kind);
            if (line == null) return 1;
            Console.WriteLine(line);
        }
        return 0;
    }

    /// <summary>A row that measures one screen rather than a quality level.</summary>
    const string ScreenPrefix = "screen:";

    static string? Child(Options o, string row, string? kind)
    {
        var host = Environment.ProcessPath ?? "skyramp";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as `dotnet skyramp.dll`, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skyramp.dll"));
        psi.ArgumentList.Add("bench");
        psi.ArgumentList.Add("--window");
        if (o.Seed is { } seed) { psi.ArgumentList.Add("--seed"); psi.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        if (o.Screenshot is { } shot) { psi.ArgumentList.Add("--screenshot"); psi.ArgumentList.Add(shot); }
        psi.Environment[RowVariable] = row + "|" + kind;
        using var child = Process.Start(psi);
        if (child == null) { Console.Error.WriteLine("bench: could not start the measuring process"); return null; }
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("{\"name\":\"window_", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line == null) { Console.Error.WriteLine($"bench: the row '{row}' failed (exit {child.ExitCode})"); return null; }
        return line;
    }

    /// <summary>A row measured while the bike rode on: one whose ride crashed or finished inside the span is measured again.</summary>
    static string? Row(Options o, string row, string? kind)
    {
        for (int attempt = 1; ; attempt++)
        {
            var line = Child(o, row, kind);
            // A screen that is not a ride has nothing to end.
            var rides = !row.StartsWith(ScreenPrefix, StringComparison.Ordinal) || row.StartsWith(ScreenPrefix + "ride-", StringComparison.Ordinal);
            if (line == null || !rides || line.Contains("\"riding\":true", StringComparison.Ordinal)) return line;
            if (attempt == Attempts)
            {
                Console.Error.WriteLine($"bench: the ride of row '{row}' ended inside the measured span {Attempts} times");
                return null;
            }
            Console.Error.WriteLine($"bench: the ride of row '{row}' ended inside the measured span; measuring again");
        }
    }

    static (string Json, string Kind)? RunOne(Options o, int mode, int level, string name, int choice, bool? forceMsaa, string? kind)
    {
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(level), 1);
        prefs.SetInt(RenderQuality.ChoiceKey, choice);
        if (kind != null) prefs.SetString(RenderQuality.RendererKindKey, kind);
        var msaa = forceMsaa ?? QualityPresets.MultisamplingAtOpen(kind ?? "", choice, 0);
        // As the game opens its window; the window as it was before the governor did not choose its drawing threads.
        if (name != "unmanaged") SoftwareRenderer.Prepare(kind ?? "");
        var clock = new RealClock();
        var renderer = new RaylibRenderer(1280, 720, "Skyramp bench", vsync: false, multisampling: msaa);
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Renderer = renderer,
            Prefs = prefs,
            DataDir = Path.GetTempPath(),
            Seed = o.Seed ?? 1,
        });
        var options = new Options { Play = (mode, level), Autopilot = true, Seed = o.Seed ?? 1 };
        Boot.Start(engine, options, AdSettings.Load(null).With(neverFill: true, notifyFromWorkerThread: false, askConsent: false));
        var governor = QualityAdjuster.In(engine);
        if (name == "unmanaged" && governor != null)
        {
            governor.Enabled = false; // the window as it was: nothing governs it
            renderer.Apply(new RenderQuality { Multisampling = true, PerPixelLighting = true });
        }
        var loading = Stopwatch.StartNew();
        while (engine.Scenes.ActiveScene?.Name != SceneNames.GamePlay && loading.Elapsed.TotalSeconds < 30) engine.Tick();
        var rate = name == "unmanaged" ? 60 : Math.Clamp(governor?.Applied.TargetFrameRate ?? 60, 10, 240);
        int warmupFrames = (int)(WarmupSeconds * rate), leadInFrames = (int)(LeadInSeconds * rate), measuredFrames = (int)(MeasuredSeconds * rate);
        for (int i = 0; i < warmupFrames; i++) engine.Tick();
        var warmed = GamePlayDesign.In(engine);
        if (engine.Scenes.ActiveScene?.Name != SceneNames.GamePlay || warmed == null)
        {
            Console.Error.WriteLine($"bench: the level did not load ({engine.Scenes.ActiveScene?.Name})");
            return null;
        }
        warmed.RestartButtonPressed("");
        loading.Restart();
        while ((GamePlayDesign.In(engine) is not { } fresh || fresh == warmed) && loading.Elapsed.TotalSeconds < 30) engine.Tick();
        var play = GamePlayDesign.In(engine);
        if (play == null || play == warmed)
        {
            Console.Error.WriteLine("bench: the level did not restart");
            return null;
        }
        for (int i = 0; i < leadInFrames; i++) engine.Tick();

        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var presented0 = PresentedFrames.Count();
        var wall = Stopwatch.StartNew();
        var frameMs = new double[measuredFrames];
        long drawn = 0, culled = 0, vertices = 0;
        for (int i = 0; i < measuredFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            engine.Tick();
            frameMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            drawn += renderer.MeshesDrawn;
            culled += renderer.MeshesCulled;
            vertices += renderer.VerticesDrawn;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        var riding = GamePlayDesign.In(engine) == play && !play.RunEnded && !play.levelCompleted && !play.levelFailed;
        self.Refresh();
        var cpuMs = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        var presented = PresentedFrames.Count() - presented0;
        var applied = governor?.Applied ?? new RenderQuality();
        Array.Sort(frameMs);
        var json = JsonLine.Of(
            ("name", "window_ride"),
            ("quality", name),
            ("level", $"{LevelCatalog.Folder(mode)}/{level}"),
            ("fps", Math.Round(measuredFrames / seconds, 1)),
            ("cpu_ms_per_frame", Math.Round(cpuMs / measuredFrames, 2)),
            // Counted at the swap by the preloaded counter, as the reference game's frames are.
            ("presented_frames", presented),
            ("cpu_ms_per_presented_frame", presented is > 0 ? Math.Round(cpuMs / presented.Value, 2) : null),
            ("drawing_threads", Environment.GetEnvironmentVariable("LP_NUM_THREADS")),
            ("frame_ms_p99", Math.Round(frameMs[(int)(0.99 * (measuredFrames - 1))], 2)),
            ("target_fps", name == "unmanaged" ? 60 : applied.TargetFrameRate),
            ("multisampling", renderer.HasMultisampling),
            ("per_pixel_lighting", name == "unmanaged" || applied.PerPixelLighting),
            ("flat_shading", name != "unmanaged" && applied.FlatShading),
            ("resolution_scale", name == "unmanaged" ? 1 : applied.ResolutionScale),
            ("draw_calls", Math.Round(drawn / (double)measuredFrames, 1)),
            ("culled", Math.Round(culled / (double)measuredFrames, 1)),
            ("vertices", vertices / measuredFrames),
            ("governor_level", governor?.CurrentQuality.ToString()),
            ("gpu", renderer.GpuName),
            ("riding", riding));
        if (o.Screenshot is { } shot)
        {
            renderer.TakeScreenshot(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot))!, $"{Path.GetFileNameWithoutExtension(shot)}-{name}.png"));
            engine.Tick();
        }
        return (json, renderer.IsSoftware ? "software" : "hardware");
    }
}
