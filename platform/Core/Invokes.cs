namespace Skyramp.Platform.Core;

/// <summary>Delayed calls on scaled time, in the order they fall due. Two delegates of the same method on the same target are the same call.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Method;
        public double Due;
        public float Interval;
        public long Order;
    }

    readonly Engine engine;
    readonly List<Entry> entries = [];
    long order;

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Behaviour owner, Action method, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Due = engine.Time.Time + Math.Max(0f, delay),
            Interval = interval,
            Order = order++,
        });
    }

    internal void Cancel(Behaviour owner, Action? method) =>
        entries.RemoveAll(e => e.Owner == owner && (method == null || e.Method.Equals(method)));

    internal bool IsPending(Behaviour owner, Action method) => entries.Exists(e => e.Owner == owner && e.Method.Equals(method));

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
            try { e.Method(); }
            catch (Exception ex) { engine.ReportError($"Delayed call of {e.Owner.GetType().Name}", ex); }
        }
    }

    internal void Clear() => entries.Clear();
}
