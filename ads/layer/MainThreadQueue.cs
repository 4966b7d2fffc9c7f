using System.Collections.Concurrent;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Work for the next frame step. Network notifications may arrive on any thread; they only post here, so game
/// callbacks always run on the main thread, outside the notification.
/// </summary>
public sealed class MainThreadQueue(Action<string> log)
{
    readonly ConcurrentQueue<Action> work = new();

    public void Post(Action action) => work.Enqueue(action);

    /// <summary>Runs what was queued before this step; work queued while it runs waits for the next one.</summary>
    public void RunPending()
    {
        var n = work.Count;
        while (n-- > 0 && work.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { log("Exception in queued callback " + e.Message); }
        }
    }
}
