using Skyramp.Game;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>
/// The whole game without a window, on a manual clock at 60 frames a second: what headless runs,
/// the benchmark and the end-to-end tests drive.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    readonly bool ownsStore;

    public HeadlessGame(PrefStore? prefs = null, int seed = 1, string? dataDir = null, bool rethrowErrors = false)
    {
        ownsStore = prefs == null;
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
        Boot.Start(Engine);
    }

    public Engine Engine { get; }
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
        Engine.Dispose();
        if (ownsStore) Engine.Prefs.Dispose();
    }
}

/// <summary>What every run does first: the scenes, the class-wide state of a new process, the splash.</summary>
public static class Boot
{
    public static void Start(Engine engine)
    {
        GameScenes.Register(engine);
        GameScenes.ResetProcessState(engine);
        engine.Scenes.LoadScene(0);
        engine.Tick(); // the splash is built at the end of the first frame
    }
}
