using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;

namespace Skyramp.Platform.Scenes;

/// <summary>
/// The one place that decides scene switches. At most one switch is pending: a newer request for another
/// scene cancels it (a background load never cancels a direct switch), and a request for the same scene
/// takes it over, so a held background load can never fire after a direct load has moved on.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly List<SceneDefinition> definitions = [];
    AsyncOperation? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<SceneDefinition> BuildList => definitions;
    /// <summary>The switch waiting to happen, if any.</summary>
    public AsyncOperation? Pending => pending;

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised just before a scene's objects are destroyed by a switch.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Adds a scene to the build list; its position there is its build index.</summary>
    public void Register(SceneDefinition definition)
    {
        if (definitions.Any(d => d.Name == definition.Name))
            throw new InvalidOperationException($"Scene '{definition.Name}' is registered twice.");
        definitions.Add(definition);
    }

    public bool Exists(string name) => definitions.Any(d => d.Name == name);

    public int IndexOf(string name) => definitions.FindIndex(d => d.Name == name);

    public string NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < definitions.Count
            ? definitions[buildIndex].Name
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at position {buildIndex}.");

    /// <summary>Switches at the end of this frame.</summary>
    public AsyncOperation LoadScene(string name)
    {
        var op = Request(name, direct: true);
        op.Direct = true;
        op.AllowSceneActivation = true;
        op.Prepared = op.Prepared || op.PrepareTask == null;
        return op;
    }

    public AsyncOperation LoadScene(int buildIndex) => LoadScene(NameAt(buildIndex));

    public AsyncOperation ReloadActiveScene() =>
        LoadScene(ActiveScene?.Name ?? throw new InvalidOperationException("No active scene."));

    /// <summary>Starts preparing a scene in the background; it switches once prepared and allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = Request(name, direct: false);
        if (op.IsDone) return op;
        if (!op.Prepared && op.PrepareTask == null && engine.BackgroundLoading)
        {
            var def = Definition(name);
            op.PrepareTask = Task.Run(def.Prepare);
        }
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(NameAt(buildIndex));

    AsyncOperation Request(string name, bool direct)
    {
        Definition(name); // unknown names fail at the call, not a frame later
        if (pending != null)
        {
            if (pending.SceneName == name) return pending;
            if (pending.Direct && !direct)
            {
                // A direct switch is already decided; a background load of another scene comes too late.
                var refused = new AsyncOperation(name);
                refused.Finish(cancelled: true);
                Log.Info($"Scene load of '{name}' refused: the switch to '{pending.SceneName}' is under way.");
                return refused;
            }
            Log.Info($"Scene load of '{pending.SceneName}' cancelled by a load of '{name}'.");
            pending.Finish(cancelled: true);
        }
        pending = new AsyncOperation(name);
        return pending;
    }

    SceneDefinition Definition(string name) =>
        definitions.FirstOrDefault(d => d.Name == name)
        ?? throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));

    /// <summary>Advances the pending load; switches when it is prepared and allowed. Called once per frame, at its end.</summary>
    internal void EndOfFrame()
    {
        var op = pending;
        if (op == null) return;
        if (!op.Prepared)
        {
            if (op.PrepareTask == null)
            {
                // Without background threads (headless runs) preparing takes exactly one frame, so runs repeat.
                op.PreparedData = RunPrepare(Definition(op.SceneName));
                op.Prepared = true;
            }
            else if (op.PrepareTask.IsCompleted)
            {
                op.PreparedData = op.PrepareTask.IsFaulted ? null : op.PrepareTask.Result;
                if (op.PrepareTask.IsFaulted)
                    engine.ReportError($"Preparing scene '{op.SceneName}'", op.PrepareTask.Exception!.GetBaseException());
                op.Prepared = true;
            }
            op.Progress = op.Prepared ? 0.9f : 0.45f;
            if (!op.Prepared) return;
        }
        op.Progress = Math.Max(op.Progress, 0.9f);
        if (!op.AllowSceneActivation) return;
        pending = null;
        Switch(op);
    }

    object? RunPrepare(SceneDefinition def)
    {
        try { return def.Prepare(); }
        catch (Exception e) { engine.ReportError($"Preparing scene '{def.Name}'", e); return null; }
    }

    void Switch(AsyncOperation op)
    {
        var def = Definition(op.SceneName);
        var old = ActiveScene;
        if (old != null)
        {
            SceneUnloading?.Invoke(old);
            engine.DestroySceneObjects(old);
            old.IsLoaded = false;
        }
        var scene = new Scene(def.Name, definitions.IndexOf(def));
        ActiveScene = scene;
        engine.BuildScene(scene, ctx => def.Build(ctx, op.PreparedData));
        scene.IsLoaded = true;
        Log.Info($"Scene '{scene.Name}' loaded.");
        op.Finish(cancelled: false);
        SceneLoaded?.Invoke(scene);
    }
}
