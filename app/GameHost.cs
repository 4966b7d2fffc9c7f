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
    public static int Run(Options o, PrefStore prefs)
    {
        var seed = o.Seed ?? Environment.TickCount;
        if (o.Headless) return RunHeadless(o, prefs, seed);

        var clock = new RealClock();
        SoftwareRenderer.Prepare(prefs.GetString(RenderQuality.RendererKindKey));
        var renderer = new RaylibRenderer(1280, 720, "Skyramp", multisampling: QualityPresets.MultisamplingAtOpen(
            prefs.GetString(RenderQuality.RendererKindKey), prefs.GetInt(RenderQuality.ChoiceKey), prefs.GetInt(RenderQuality.LastLevelKey)));
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Renderer = renderer,
            InputDevices = [new RaylibInput()],
            Audio = RaylibAudio.OpenOrSilent(() => clock.Now),
            Prefs = prefs,
            DataDir = o.ResolvedDataDir,
            Seed = seed,
            BackgroundLoading = true,
        });
        var ads = AdSettings.Load(o.ResolvedDataDir);
        Boot.Start(engine, o, o.Verbose ? ads.With(enableLogs: true) : ads);
        for (int frame = 1; ; frame++)
        {
            var closing = renderer.CloseRequested || engine.QuitRequested;
            var last = closing || (o.Frames is { } n && frame >= n);
            if (last && o.Screenshot != null) renderer.TakeScreenshot(o.Screenshot);
            engine.Tick();
            if (last) break;
        }
        prefs.Save();
        Log.Info("Skyramp closed.");
        return 0;
    }

    static int RunHeadless(Options o, PrefStore prefs, int seed)
    {
        using var game = new HeadlessGame(prefs, seed, o.ResolvedDataDir, options: o);
        for (int frame = 1; o.Frames == null || frame < o.Frames; frame++)
        {
            game.Step();
            if (game.Engine.QuitRequested) break;
        }
        prefs.Save();
        Log.Info($"Headless run ended after {game.Engine.Time.FrameCount} frames in scene '{game.ActiveScene}'.");
        return game.Engine.Errors.Count == 0 ? 0 : 1;
    }
}
