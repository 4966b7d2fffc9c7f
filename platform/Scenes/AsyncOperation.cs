using Skyramp.Platform.Core;

namespace Skyramp.Platform.Scenes;

/// <summary>
/// A scene load in the background. Progress stops at 0.9 while activation is held;
/// setting <see cref="AllowSceneActivation"/> lets the switch happen at the end of a frame.
/// A load taken over or cancelled by another switch is done and says so.
/// </summary>
public sealed class AsyncOperation : IWait
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool IsCancelled { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal bool Direct { get; set; }
    internal bool Prepared { get; set; }
    internal object? PreparedData { get; set; }
    internal Task<object?>? PrepareTask { get; set; }

    public event Action<AsyncOperation>? Completed;

    public bool KeepWaiting(GameTime time) => !IsDone;

    internal void Finish(bool cancelled)
    {
        if (IsDone) return;
        IsCancelled = cancelled;
        IsDone = true;
        if (!cancelled) Progress = 1f;
        Completed?.Invoke(this);
    }
}
