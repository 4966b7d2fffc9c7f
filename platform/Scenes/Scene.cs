using Skyramp.Platform.Core;

namespace Skyramp.Platform.Scenes;

/// <summary>One loaded scene: the objects its builder made. Replaced as a whole by the next switch.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// How a scene is made. <see cref="Prepare"/> may run on a worker thread during a background load (read files,
/// parse data; touch no objects); <see cref="Build"/> runs on the main thread when the scene is activated.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }
    public virtual object? Prepare() => null;
    public abstract void Build(SceneBuildContext context, object? prepared);
}

/// <summary>A scene made by a single delegate, for small scenes and tests.</summary>
public sealed class DelegateScene(string name, Action<SceneBuildContext> build) : SceneDefinition
{
    public override string Name { get; } = name;
    public override void Build(SceneBuildContext context, object? prepared) => build(context);
}

public sealed class SceneBuildContext
{
    internal SceneBuildContext(Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Engine Engine { get; }
    public Scene Scene { get; }

    public GameObject Create(string name, GameObject? parent = null) => Engine.CreateObject(name, parent);
}
