namespace Skyramp.Ads.Analytics;

/// <summary>
/// The time a sender waits by. The real one sleeps; a simulated one lets many senders in one process live through
/// hours of outage in seconds, each moving on only once every sender is waiting.
/// </summary>
public interface ISenderClock
{
    DateTime UtcNow { get; }

    /// <summary>A thread that waits by this clock starts; until it ends, time moves only while it waits.</summary>
    void Enter();

    /// <summary>The thread entered before ends.</summary>
    void Exit();

    /// <summary>Waits the span, or until <paramref name="wake"/> (when given) is signalled, or until <paramref name="stop"/>.</summary>
    void Wait(TimeSpan span, EventWaitHandle? wake, CancellationToken stop);

    /// <summary>Ends a wait on <paramref name="wake"/>, or makes the next one return at once.</summary>
    void Signal(EventWaitHandle wake);
}

public sealed class RealSenderClock : ISenderClock
{
    public static RealSenderClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;
    public void Enter() { }
    public void Exit() { }

    public void Wait(TimeSpan span, EventWaitHandle? wake, CancellationToken stop)
    {
        if (wake == null) stop.WaitHandle.WaitOne(span);
        else WaitHandle.WaitAny([wake, stop.WaitHandle], span);
    }

    public void Signal(EventWaitHandle wake) => wake.Set();
}

/// <summary>
/// Simulated time for many threads at once: it stands still while any entered thread runs, and when all of them
/// wait it jumps to the earliest wait's end. Work done between waits (a request to a local server, a write to
/// disk) therefore takes no simulated time at all.
/// </summary>
public sealed class SimulatedSenderClock(DateTime start) : ISenderClock
{
    sealed class Waiter(long due, EventWaitHandle? wake)
    {
        public readonly long Due = due;
        public readonly EventWaitHandle? Wake = wake;
        public readonly ManualResetEventSlim Go = new(false);
        public bool Released;
    }

    readonly object gate = new();
    readonly PriorityQueue<Waiter, long> queue = new();
    readonly Dictionary<EventWaitHandle, Waiter> byWake = [];
    long now = start.Ticks;
    int running;

    public DateTime UtcNow { get { lock (gate) return new DateTime(now, DateTimeKind.Utc); } }

    public void Enter()
    {
        lock (gate) running++;
    }

    public void Exit()
    {
        lock (gate)
        {
            running--;
            Advance();
        }
    }

    public void Wait(TimeSpan span, EventWaitHandle? wake, CancellationToken stop)
    {
        Waiter w;
        lock (gate)
        {
            if (wake != null && wake.WaitOne(0)) return;
            w = new Waiter(now + Math.Max(0, span.Ticks), wake);
            queue.Enqueue(w, w.Due);
            if (wake != null) byWake[wake] = w;
            running--;
            Advance();
        }
        try { w.Go.Wait(stop); }
        catch (OperationCanceledException)
        {
            lock (gate)
            {
                if (!w.Released) Release(w);
            }
        }
    }

    public void Signal(EventWaitHandle wake)
    {
        lock (gate)
        {
            if (byWake.TryGetValue(wake, out var w) && !w.Released) Release(w);
            else wake.Set();
        }
    }

    void Release(Waiter w)
    {
        w.Released = true;
        running++;
        if (w.Wake != null) byWake.Remove(w.Wake);
        w.Go.Set();
    }

    void Advance()
    {
        while (running == 0 && queue.TryDequeue(out var w, out var due))
        {
            if (w.Released) continue;
            now = Math.Max(now, due);
            Release(w);
            while (queue.TryPeek(out var next, out var d) && d <= now)
            {
                queue.Dequeue();
                if (!next.Released) Release(next);
            }
        }
    }
}
