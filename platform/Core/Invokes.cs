namespace Skyramp.Platform.Core;

/// <summary>Delayed calls by method name, on scaled time, in the order they fall due.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Interval;
        public long Order;
    }

    readonly Engine engine;
    readonly List<Entry> entries = [];
    long order;

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Behaviour owner, string method, float delay, float interval)
    {
        if (MethodCache.Find(owner.GetType(), method, 0) == null)
            throw new MissingMethodException(owner.GetType().Name, method);
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Due = engine.Time.Time + Math.Max(0f, delay),
            Interval = interval,
            Order = order++,
        });
    }

    internal void Cancel(Behaviour owner, string? method) =>
        entries.RemoveAll(e => e.Owner == owner && (method == null || e.Method == method));

    internal bool IsPending(Behaviour owner, string method) => entries.Any(e => e.Owner == owner && e.Method == method);

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    /// <summary>Runs the calls that have fallen due; while the game is held only those of behaviours that run through a hold.</summary>
    internal void Run(bool held)
    {
        if (entries.Count == 0) return;
        var now = engine.Time.Time;
        var due = entries.Where(e => e.Due <= now + 1e-9 && (!held || e.Owner.RunsWhileGameHeld)).OrderBy(e => e.Due).ThenBy(e => e.Order).ToList();
        foreach (var e in due)
        {
            if (!entries.Contains(e)) continue; // cancelled by an earlier call this frame
            if (e.Interval > 0) e.Due += e.Interval; else entries.Remove(e);
            if (e.Owner.IsDestroyed) { entries.Remove(e); continue; }
            try { MethodCache.InvokeAction(e.Owner, e.Method); }
            catch (Exception ex) { engine.ReportError($"Invoke {e.Owner.GetType().Name}.{e.Method}", ex.InnerException ?? ex); }
        }
    }

    internal void Clear() => entries.Clear();
}
