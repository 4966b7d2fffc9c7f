using System.Collections.Concurrent;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Network notifications may arrive on any thread: a handler only posts its work here, and the manager's frame
/// step does it on the main thread. Work posted while the step runs waits for the next one.
/// </summary>
internal sealed class NotificationQueue
{
    readonly ConcurrentQueue<Action> work = new();

    public void Post(Action a) => work.Enqueue(a);

    public void Run(Action<Exception> report)
    {
        var n = work.Count;
        while (n-- > 0 && work.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { report(e); }
        }
    }
}
