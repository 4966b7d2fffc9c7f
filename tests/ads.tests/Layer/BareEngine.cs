/*
 * Gives layer tests a real engine on a manual clock, with a throwaway data folder and lists that
 * collect log lines and events. Time moves only through Frames, which steps the clock, the engine
 * and the main-thread queue together. Dispose shuts the engine down before it removes the folder.
 */
using Skyramp.Ads.Layer;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Layer;

/// <summary>An engine with nothing in it, for a service made alone: its prefs, its time and its UI, and a log to read.</summary>
sealed class BareEngine : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly Engine Engine;
    public readonly List<string> Lines = [];
    public readonly List<string> Events = [];
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyramp-layer-" + Guid.NewGuid().ToString("N")[..8]);

    public BareEngine()
    {
        Directory.CreateDirectory(dir);
        Engine = new Engine(new EngineOptions { Clock = Clock, DataDir = dir, RethrowErrors = true, Renderer = new NullRenderer() });
        MainThread = new MainThreadQueue(Lines.Add);
        AdClock = new AdClock(() => Engine.Time.UnscaledTime);
    }

    public MainThreadQueue MainThread { get; }
    public AdClock AdClock { get; }

    public void Frames(int n = 1)
    {
        // The clock moves first so the tick sees the new time; the queue runs last so work posted
        // during the tick is done in the same frame.
        for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); MainThread.RunPending(); }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
