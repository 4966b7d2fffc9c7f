/*
 * Gives the engine tests a small engine whose time moves only when a test asks, and a behaviour
 * that records its calls. A test passes named scenes to TestEngine, drives it with Frame or
 * Frames, and compares the journal of its Recorders with the expected order.
 */
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Scenes;

namespace Skyramp.Tests.Core;

/// <summary>A bare engine on a manual clock, with scenes made of delegates.</summary>
sealed class TestEngine : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly ScriptedInput Input = new();
    public readonly Engine Engine;

    public TestEngine(params (string Name, Action<SceneBuildContext> Build)[] scenes)
    {
        Engine = new Engine(new EngineOptions { Clock = Clock, InputDevices = [Input], RethrowErrors = true });
        // Scenes are only registered here; the constructor loads none.
        foreach (var (name, build) in scenes) Engine.Scenes.Register(new DelegateScene(name, build));
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        // The clock must move before the tick, or the engine would see no time pass in this frame.
        Clock.Advance(seconds);
        Engine.Tick();
    }

    public void Frames(int n, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) Frame(seconds);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    /// <summary>
    /// Recorders write to one journal only after a test gives them the same list; calls before that
    /// land in their own.
    /// </summary>
    public List<string> Journal = [];
    /// <summary>
    /// Stands in front of each entry, as in "r.Awake"; recorders that share a journal need
    /// different values to be told apart.
    /// </summary>
    public string Id = "r";
    void Add(string what) => Journal.Add($"{Id}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    public void Ping() => Add("Ping");
}
