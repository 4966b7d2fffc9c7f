using Skyramp.Platform.Core;

namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// The desktop stand-in for the phone's ad SDKs: runs the simulated networks' timers on real time, delivers
/// their notifications, and puts a shown full-screen ad on the screen. It keeps running while the ad holds the game.
/// </summary>
public sealed class AdSimulator : Behaviour
{
    readonly object gate = new();
    readonly List<(double Due, long Order, Action Work)> timers = [];
    readonly List<NotificationDispatcher> dispatchers = [];
    long order;

    public AdSimulator() => RunsWhileGameHeld = true;

    /// <summary>Real seconds since the game started; the networks' clock.</summary>
    public double Now => Engine.Time.UnscaledTime;

    /// <summary>The test ad on screen, if any.</summary>
    public TestAdScreen? Screen { get; private set; }

    internal void Register(NotificationDispatcher dispatcher) => dispatchers.Add(dispatcher);

    /// <summary>Runs work on the main thread once this many real seconds have passed.</summary>
    internal void After(double seconds, Action work)
    {
        lock (gate) timers.Add((Now + Math.Max(0, seconds), order++, work));
    }

    /// <summary>Puts a test ad on the screen; false while another is up.</summary>
    internal bool TryOpen(TestAdScreen.Request request, TestAdScreen.IListener listener)
    {
        if (Screen != null) return false;
        Screen = TestAdScreen.Open(Engine, request, listener, () => Screen = null);
        return true;
    }

    protected override void Update()
    {
        List<Action>? due = null;
        lock (gate)
        {
            var now = Now + 1e-9;
            var any = false;
            for (int i = 0; i < timers.Count && !any; i++) any = timers[i].Due <= now;
            if (any)
            {
                var ready = timers.Where(t => t.Due <= now).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
                timers.RemoveAll(t => t.Due <= now);
                due = ready.ConvertAll(t => t.Work);
            }
        }
        if (due != null) foreach (var work in due) work();
        foreach (var d in dispatchers) d.DeliverPending();
    }

    protected override void OnDestroy()
    {
        Screen?.Dismiss();
        foreach (var d in dispatchers) d.Dispose();
    }
}
