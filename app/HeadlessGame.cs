using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Game;
using Skyramp.Game.Menu;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Quality;

namespace Skyramp.App;

/// <summary>
/// The whole game without a window, on a manual clock at 60 frames a second: what headless runs,
/// the benchmark and the end-to-end tests drive.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    readonly bool ownsStore;

    /// <param name="ads">The ad layer's settings; unset, the networks never fill, since nobody is there to close an ad.</param>
    public HeadlessGame(PrefStore? prefs = null, int seed = 1, string? dataDir = null, bool rethrowErrors = false, Options? options = null, AdSettings? ads = null, bool? ownsStore = null)
    {
        this.ownsStore = ownsStore ?? prefs == null;
        Clock = new ManualClock();
        Input = new ScriptedInput();
        Renderer = new NullRenderer();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Renderer = Renderer,
            InputDevices = [Input],
            Prefs = prefs ?? PrefStore.InMemory(),
            DataDir = dataDir ?? Path.GetTempPath(),
            Seed = seed,
            BackgroundLoading = false,
            RethrowErrors = rethrowErrors,
        });
        // Nobody is there to answer a consent form.
        Services = Boot.Start(Engine, options, (ads ?? QuietAds(dataDir, options)).With(askConsent: false));
        // The shared temporary folder holds best runs of whoever rode there last: no ghost of theirs rides here.
        if (dataDir == null) Engine.Set<Game.Replays.GhostMaker>(null);
    }

    /// <summary>
    /// Headless runs repeat frame for frame: notifications come from the frame step. No ad fills, since nobody is
    /// there to close one, unless the run asks for ads that fill and close themselves after their length.
    /// </summary>
    static AdSettings QuietAds(string? dataDir, Options? options) =>
        AdSettings.Load(dataDir).With(enableLogs: options?.Verbose == true ? true : null, neverFill: options?.FillAds != true, notifyFromWorkerThread: false,
            networks: options?.FillAds == true ? n => n with { ClosesItself = true } : null);

    public Engine Engine { get; }
    public ServiceHost Services { get; }
    /// <summary>The ad layer the game was made with.</summary>
    public Ravenquill Ads => Services.Ads;
    public ManualClock Clock { get; }
    public ScriptedInput Input { get; }
    public NullRenderer Renderer { get; }
    public string? ActiveScene => Engine.Scenes.ActiveScene?.Name;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Tick();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool RunUntilScene(string name, int maxFrames = 6000) => RunUntil(() => ActiveScene == name, maxFrames);

    public void Dispose()
    {
        Services.Stop();
        Engine.Dispose();
        if (ownsStore) Engine.Prefs.Dispose();
    }
}

/// <summary>What every run does first: the game's composition root (the governor, the ad layer, the scenes and a new run state), then the splash.</summary>
public static class Boot
{
    /// <param name="ads">The ad layer's settings; unset, they are read for the engine's data folder.</param>
    /// <returns>The host that stops the run's services; the caller stops it on the way out.</returns>
    public static ServiceHost Start(Engine engine, Options? options = null, AdSettings? ads = null)
    {
        engine.Set(new Game.Replays.GhostMaker(GhostTracks.Make));
        var quality = QualityAdjuster.In(engine) ?? QualityAdjuster.Install(engine);
        engine.Set(new Platform.Os.DeviceMemory(quality.Readers.TotalMemoryMb()));
        // Made with the engine, after the governor (whose frame step comes first); it wakes with the splash.
        var layer = AdLayerComposition.Make(engine, ads ?? AdSettings.Load(engine.DataDir), new AdLayerInputs
        {
            SplashSceneName = SceneNames.Splash,
            MainMenuSceneName = SceneNames.MainMenu,
            FirstLevelAhead = () => !FirstLevel.Behind(engine.Prefs),
            QualityControl = new QualityControl(quality),
            EnableBannerOnInit = true,
        });
        // The game's own rating dialog, for every way in: the prompt comes at a level's end.
        layer.RateUsDialog = Game.Menu.Progress.RatePanels.Prompt(engine, layer);
        quality.Ads = layer;
        GameScenes.Register(engine, layer);
        var services = new ServiceHost(engine, layer);
        engine.Scenes.LoadScene(0);
        engine.Tick(); // the splash is built at the end of the first frame
        if (options == null) return services;
        if (options.Bike is { } bike) engine.Run.CurrentBike = bike;
        if (options.Autopilot) engine.Input.Attach(new Autopilot(engine));
        if (options.Play is { } play)
        {
            // Straight into the level: this load takes over from the splash's held menu load, so no menu switch
            // will start the services.
            engine.Scenes.LoadScene(LevelChoice.Store(engine, play.Mode, play.Level));
            services.StartedInPlay();
        }
        return services;
    }
}
