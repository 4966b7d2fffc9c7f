/*
 * Measures what one screen of the game costs to draw, and is called by the window bench in a child
 * process per screen. A table pairs each screen's name with the start it needs and a delegate that
 * brings it up; the helpers below the table are the steps those delegates chain together. `RunOne`
 * fills a preference store, opens the window, boots the game, runs the delegate, and then ticks
 * the engine through a warm-up and a measured span. The store has to be filled before the window
 * opens, because the window's settings are read from it. The result is one JSON line whose form
 * the parent process relies on.
 */
using System.Diagnostics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Quality;

namespace Skyramp.App;

/// <summary>
/// The window's cost on each screen a player sees, at the automatic quality level: the menu and its panels,
/// the first start's consent question, a level's panels and its result, the test ads' pages, and a ride in
/// each mode. Each screen is measured in a process of its own, as a later start meets it (the renderer kind
/// known), except the consent question, which only a first start asks.
/// </summary>
static class ScreenBench
{
    /// <summary>
    /// Both spans are wall time, so the number of frames in them follows the frame rate: the
    /// measured span holds about 480 at 60 a second and 240 at 30.
    /// </summary>
    const double WarmupSeconds = 3;
    const double MeasuredSeconds = 8;

    /// <param name="Play">Straight into this level rather than the menu.</param>
    /// <param name="FirstStart">A save that has never been started: the consent question is asked.</param>
    /// <param name="Fill">The simulated networks fill, for the test ads' pages.</param>
    /// <param name="Open">Brings the screen up, given a way to run frames; false when it did not come.</param>
    sealed record Screen(string Name, Func<Engine, Action<int>, bool> Open, (int Mode, int Level)? Play = null, bool FirstStart = false, bool Fill = false);

    /// <summary>
    /// The names carry meaning. A "consent" prefix makes `RunOne` let the consent question be
    /// asked, and a "ride-" prefix makes the window bench measure again when the ride ended early.
    /// </summary>
    static readonly Screen[] Screens =
    [
        new("menu", (e, _) => Menu(e) != null),
        new("settings", (e, _) => Menu(e) is { } m && Only(m, m.settingPanel)),
        new("consent", (e, frames) => Until(e, frames, () => Ads.Services.ConsentDialog.Find(e) != null), FirstStart: true),
        new("consent-over-settings", (e, frames) => Menu(e) is { } m && Only(m, m.settingPanel) && Privacy(e, m, frames)),
        new("garage", (e, _) => Menu(e) is { } m && Only(m, null) && Do(m.ShowGarage)),
        new("modes", (e, _) => Menu(e) is { } m && Only(m, m.ModeSelectionPanel)),
        new("races", (e, _) => Menu(e) is { } m && Only(m, m.RaceSelectionPanel)),
        new("level-cards", (e, _) => Menu(e) is { } m && Only(m, null) && Do(() => m.OpenLevels(GameConstants.CareerModeID))),
        new("stats", (e, _) => Menu(e) is { } m && Only(m, null) && Do(m.ShowStats)),
        new("store", (e, _) => Menu(e) is { } m && Only(m, m.NewGamePanel) && Do(m.ShowStore)),
        new("quit", (e, _) => Menu(e) is { } m && Only(m, m.NewGamePanel) && Do(() => m.QuitPanel?.SetActive(true))),
        new("language", (e, _) => Menu(e) is { } m && Only(m, m.NewGamePanel) && Do(m.ShowLanguagePanel)),
        new("pause", (e, frames) => Started(e, frames) is { } l && Do(l.LevelPause), Play: (GameConstants.CareerModeID, 1)),
        new("revive", (e, frames) => Started(e, frames) is { Panels: { } p } && Do(() => p.ShowRetry(true)), Play: (GameConstants.CareerModeID, 1)),
        new("fail", (e, frames) => Started(e, frames) is { Panels: { } p } && Do(p.ShowFail), Play: (GameConstants.CareerModeID, 1)),
        new("result", (e, frames) => Started(e, frames) is { Panels: { } p } && Do(() =>
        {
            // The level has only just started, so the panel is given fixed figures, and gets them
            // before it opens.
            p.SetFigures(new RunFigures(1, GameConstants.CareerModeID, 3, 2, 48.3f, 3.47f, 3, 1250, 12345));
            p.OpenComplete();
        }), Play: (GameConstants.CareerModeID, 1)),
        new("ad-interstitial", (e, frames) => Started(e, frames) is { } l && Interstitial(e, l, frames), Play: (GameConstants.CareerModeID, 1), Fill: true),
        new("ad-video", (e, frames) => Started(e, frames) is { } l && Video(e, l, frames), Play: (GameConstants.CareerModeID, 1), Fill: true),
        new("ride-career", Riding, Play: (GameConstants.CareerModeID, 29)),
        new("ride-impossible", Riding, Play: (GameConstants.ImpossibleModeID, 1)),
        new("ride-night", Riding, Play: (GameConstants.NightModeID, 1)),
        // The first two challenges end inside the measured span on the autopilot.
        new("ride-challenge", Riding, Play: (GameConstants.ChallengeModeID, 3)),
        new("ride-endless", Riding, Play: (GameConstants.EndlessModeID, 1)),
        new("ride-race", Riding, Play: (GameConstants.RaceModeID, 1)),
    ];

    public static IEnumerable<string> Names => Screens.Select(s => s.Name);

    /// <summary>
    /// Lets a call without a result end an &amp;&amp; chain. The true means only that the call
    /// returned.
    /// </summary>
    static bool Do(Action a)
    {
        a();
        return true;
    }

    static bool Until(Engine e, Action<int> frames, Func<bool> shown)
    {
        // The limit is 1200 frames, not a time: 20 seconds at 60 a second, 40 at 30. The condition
        // is tested before each frame, so a screen already up costs none.
        for (int i = 0; i < 60 * 20 && !shown(); i++) frames(1);
        return shown();
    }

    static MainMenu? Menu(Engine e) => MainMenu.In(e);

    /// <summary>Only this panel of the menu open (none: the caller opens its own).</summary>
    static bool Only(MainMenu m, GameObject? panel)
    {
        m.ShowOnly(panel);
        return true;
    }

    static bool Privacy(Engine e, MainMenu m, Action<int> frames)
    {
        m.privacyChoices();
        return Until(e, frames, () => Ads.Services.ConsentDialog.Find(e) != null);
    }

    /// <summary>The level, once its countdown has run out.</summary>
    static GamePlayDesign? Started(Engine e, Action<int> frames)
    {
        // While no level exists the comparison with null is false, so this waits through loading
        // as well as the countdown.
        Until(e, frames, () => GamePlayDesign.In(e)?.StartTimer < 0);
        // Looked up afresh because the wait may have run out of frames; the caller then gets null
        // and the screen counts as not up.
        return GamePlayDesign.In(e) is { StartTimer: < 0 } level ? level : null;
    }

    static bool Riding(Engine e, Action<int> frames) => Started(e, frames) != null;

    /// <summary>A failed level's interstitial, past the gate that spaces them.</summary>
    static bool Interstitial(Engine e, GamePlayDesign level, Action<int> frames)
    {
        if (level.Ads is not { } ads) return false;
        // Has to precede `LevelFail`: it makes the last ad look a minute older by the time the
        // failure asks for one.
        ads.lastAdShownTime -= TimeSpan.FromMinutes(1);
        level.LevelFail(0.5f);
        return Until(e, frames, () => ads.Simulator?.Screen != null);
    }

    /// <summary>The video a revive plays.</summary>
    static bool Video(Engine e, GamePlayDesign level, Action<int> frames)
    {
        if (level.Ads is not { } ads) return false;
        level.TryAgainPanel(0);
        // The panel gets a few frames before its button is pressed.
        frames(5);
        level.GameButtonDesign("continue");
        return Until(e, frames, () => ads.Simulator?.Screen != null);
    }

    /// <summary>Measures one screen; the JSON line, or null when the screen never came up.</summary>
    public static string? RunOne(Options o, string name, string? kind, string? screenshot)
    {
        var screen = Screens.FirstOrDefault(s => s.Name == name);
        if (screen == null) { Console.Error.WriteLine($"bench: no screen '{name}'"); return null; }
        using var prefs = PrefStore.InMemory();
        // A first start leaves both keys unset, even when the caller knows the renderer kind.
        if (!screen.FirstStart)
        {
            if (kind != null) prefs.SetString(RenderQuality.RendererKindKey, kind);
            prefs.SetInt(Ads.Services.StoredConsent.Key, 1);
        }
        prefs.SetInt(GameConstants._unlockedLevel, 4);
        // Cutscenes are marked as shown so that they don't take the place of the ride. 29 is the
        // highest career level in the table; a higher one there needs this bound raised.
        for (int level = 1; level <= 29; level++) prefs.SetInt(GameConstants.CutsceneShowedKey(level), 1);
        foreach (var mode in new[] { GameConstants.ImpossibleModeID, GameConstants.NightModeID, GameConstants.ChallengeModeID, GameConstants.EndlessModeID, GameConstants.RaceModeID })
            for (int n = 1; n <= GameConstants.LevelCount(mode); n++) prefs.SetInt(GameConstants.CutsceneShowedKey(mode, n), 1);
        // Read back from the store rather than taken from `kind`, so a first start opens its
        // window without a known kind.
        var storedKind = prefs.GetString(RenderQuality.RendererKindKey);
        // As the game opens its window.
        SoftwareRenderer.Prepare(storedKind);
        var renderer = new RaylibRenderer(1280, 720, "Skyramp bench", vsync: false, multisampling: QualityPresets.MultisamplingAtOpen(storedKind, 0, 0));
        using var engine = new Engine(new EngineOptions
        {
            Clock = new RealClock(),
            Renderer = renderer,
            Prefs = prefs,
            DataDir = Path.GetTempPath(),
            Seed = o.Seed ?? 1,
            BackgroundLoading = true,
        });
        var options = new Options { Play = screen.Play, Autopilot = screen.Play != null, Seed = o.Seed ?? 1 };
        var ads = AdSettings.Load(null).With(neverFill: !screen.Fill, notifyFromWorkerThread: false, askConsent: screen.FirstStart || screen.Name.StartsWith("consent", StringComparison.Ordinal));
        // Declared after the engine, so it is disposed before it, also on the early return below.
        using var services = Boot.Start(engine, options, ads);
        void Frames(int n) { for (int i = 0; i < n; i++) engine.Tick(); }
        var loading = Stopwatch.StartNew();
        // Only menu screens wait here; the delegates of the others do their own waiting. If the
        // menu misses the 30 seconds, its delegate finds none and returns false.
        if (screen.Play == null && !screen.FirstStart)
            while (MainMenu.In(engine) == null && loading.Elapsed.TotalSeconds < 30) engine.Tick();
        Frames(30);
        if (!screen.Open(engine, Frames))
        {
            Console.Error.WriteLine($"bench: the screen '{name}' did not come up (scene {engine.Scenes.ActiveScene?.Name})");
            return null;
        }
        // Begins once the screen is up, so the warm-up runs the same code that is then measured.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmupSeconds) engine.Tick();

        var governor = QualityAdjuster.In(engine);
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var presented0 = PresentedFrames.Count();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        // The last tick can overrun the span, so the rates divide by the time really elapsed: 240
        // frames in 8.02 seconds give 29.9 fps, and 1200 ms of processor time gives 5 ms a frame
        // and a share of 0.15.
        while (wall.Elapsed.TotalSeconds < MeasuredSeconds)
        {
            engine.Tick();
            frames++;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        // `Process` caches what it has read; without this the second reading could repeat the
        // first. The time covers all threads, so the share can exceed 1.
        self.Refresh();
        var cpuMs = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        var presented = PresentedFrames.Count() - presented0;
        var play = GamePlayDesign.In(engine);
        // "name" has to stay first and begin with "window_", since the parent finds the line by
        // that text, and it looks for "riding":true in a ride's row. A missing or zero count of
        // presented frames gives null instead of a division.
        var line = JsonLine.Of(
            ("name", "window_screen"),
            ("screen", name),
            ("fps", Math.Round(frames / seconds, 1)),
            ("cpu_ms_per_frame", Math.Round(cpuMs / frames, 2)),
            ("presented_frames", presented),
            ("cpu_ms_per_presented_frame", presented is > 0 ? Math.Round(cpuMs / presented.Value, 2) : null),
            ("cpu_share", Math.Round(cpuMs / 1000 / seconds, 3)),
            ("target_fps", governor?.Applied.TargetFrameRate),
            ("governor_level", governor?.CurrentQuality.ToString()),
            ("drawing_threads", Environment.GetEnvironmentVariable("LP_NUM_THREADS")),
            ("gpu", renderer.GpuName),
            ("riding", screen.Play != null && play is { RunEnded: false, levelCompleted: false, levelFailed: false }));
        // Taken after the measured span, so its cost is not in the figures. For `shots/a.png` the
        // menu's picture is `shots/a-menu.png`.
        if (screenshot != null)
        {
            renderer.TakeScreenshot(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, $"{Path.GetFileNameWithoutExtension(screenshot)}-{name}.png"));
            engine.Tick();
        }
        services.Stop();
        return line;
    }
}
