using System.Collections.Concurrent;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// Delivers a simulated network's notifications the way an ad SDK does: never inside the call that caused
/// them, in the order they were raised, either from the next frame step or from a worker thread of their own.
/// </summary>
public sealed class NotificationDispatcher : IDisposable
{
    readonly ConcurrentQueue<Action> nextFrame = new();
    readonly BlockingCollection<Action>? worker;
    readonly Thread? thread;

    public NotificationDispatcher(bool fromWorkerThread)
    {
        if (!fromWorkerThread) return;
        worker = [];
        thread = new Thread(() =>
        {
            foreach (var notify in worker.GetConsumingEnumerable()) Deliver(notify);
        })
        { IsBackground = true, Name = "simulated ad network" };
        thread.Start();
    }

    public bool FromWorkerThread => worker != null;

    /// <summary>Raised when a notification's handler throws; the network goes on.</summary>
    public event Action<Exception>? HandlerFailed;

    public void Post(Action notify)
    {
        if (worker == null) nextFrame.Enqueue(notify);
        else if (!worker.IsAddingCompleted) worker.Add(notify);
    }

    /// <summary>Delivers what was posted for the frame step; called once per frame on the main thread.</summary>
    public void DeliverPending()
    {
        var n = nextFrame.Count; // what is posted while delivering waits for the next frame
        while (n-- > 0 && nextFrame.TryDequeue(out var notify)) Deliver(notify);
    }

    void Deliver(Action notify)
    {
        try { notify(); }
        catch (Exception e) { HandlerFailed?.Invoke(e); }
    }

    public void Dispose()
    {
        if (worker == null) return;
        worker.CompleteAdding();
        thread!.Join(1000);
        worker.Dispose();
    }
}
