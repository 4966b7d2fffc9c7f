using Skyramp.Ads.Facade;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Quality;

namespace Skyramp.App;

/// <summary>Runs the game in its window, or headless as fast as it goes.</summary>
public static class GameHost
{
    /// <param name="signals">Signals that close the game as its own quit does; unset, nothing but the game closes it.</param>
    public static int Run(Options o, PrefStore prefs, ExitSignals? signals = null)
    {
        var seed = o.Seed ?? Environment.TickCount;
        if (o.Headless) return RunHeadless(o, prefs, seed, signals);

        var started = DateTime.UtcNow.AddSeconds(-1); // file times may be coarser than the clock
        var clock = new RealClock();
        var (kind, choice, lastLevel) = (prefs.GetString(RenderQuality.RendererKindKey), prefs.GetInt(RenderQuality.ChoiceKey), prefs.GetInt(RenderQuality.LastLevelKey));
        SoftwareRenderer.Prepare(kind);
        var renderer = new RaylibRenderer(1280, 720, "Skyramp", placementFile: Path.Combine(o.ResolvedDataDir, WindowPlacement.FileName),
            multisampling: QualityPresets.MultisamplingAtOpen(kind, choice, lastLevel));
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Renderer = renderer,
            InputDevices = [new RaylibInput(renderer.ToggleFullscreen)],
            Audio = RaylibAudio.OpenOrSilent(() => clock.Now),
            Prefs = prefs,
            DataDir = o.ResolvedDataDir,
            Seed = seed,
            BackgroundLoading = true,
        });
        var ads = AdSettings.Load(o.ResolvedDataDir);
        using var services = Boot.Start(engine, o, o.Verbose ? ads.With(enableLogs: true) : ads);
        for (int frame = 1; ; frame++)
        {
            var closing = renderer.CloseRequested || engine.QuitRequested || signals?.Requested == true;
            var last = closing || (o.Frames is { } n && frame >= n);
            if (last && o.Screenshot != null) renderer.TakeScreenshot(o.Screenshot);
            engine.Tick();
            if (last) break;
            if (engine.Get<Game.Replays.WatchRequest>() is { } watch)
            {
                engine.Set<Game.Replays.WatchRequest>(null);
                WatchReplay(watch.File, renderer, engine, signals);
            }
        }
        // The window closes after this, with the engine, and keeps its place then.
        services.Stop();
        Log.Info("Skyramp closed.");
        if (o.Screenshot != null && !(File.Exists(o.Screenshot) && File.GetLastWriteTimeUtc(o.Screenshot) >= started))
        {
            Log.Error($"The screenshot {Path.GetFullPath(o.Screenshot)} could not be written");
            return 1;
        }
        return signals?.ExitCode ?? 0;
    }

    /// <summary>Plays a kept replay in the window, then the game goes on where it was.</summary>
    static void WatchReplay(string file, RaylibRenderer renderer, Engine engine, ExitSignals? signals)
    {
        try
        {
            var replay = Game.Replays.Replay.Load(file);
            if (engine.Input.Devices is [var device, ..]) ReplayViewer.Watch(renderer, device, replay, signals: signals);
        }
        catch (Game.Replays.ReplayException e)
        {
            engine.UI.ShowToast(e.Message);
        }
    }

    /// <summary>The headless game exactly as `skyramp --headless` starts it; the caller steps it.</summary>
    public static HeadlessGame StartHeadless(Options o, PrefStore prefs, int seed) => new(prefs, seed, o.ResolvedDataDir, options: o);

    static int RunHeadless(Options o, PrefStore prefs, int seed, ExitSignals? signals)
    {
        using var game = StartHeadless(o, prefs, seed);
        for (int frame = 1; o.Frames == null || frame < o.Frames; frame++)
        {
            game.Step();
            if (game.Engine.QuitRequested || signals?.Requested == true) break;
        }
        game.Services.Stop();
        Log.Info($"Headless run ended after {game.Engine.Time.FrameCount} frames in scene '{game.ActiveScene}'.");
        if (signals?.ExitCode is { } code) return code;
        return game.Engine.Errors.Count == 0 ? 0 : 1;
    }
}
