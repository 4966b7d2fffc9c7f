using Skyramp.Ads.Services;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>The daily reminders: rescheduled once per run, fired on the desktop while the game runs.</summary>
public sealed class ReminderService(PrefStore prefs, IDesktopNotifier notifier, AdClock clock, Action<string> log, Action<string, float> toast)
{
    const double CheckEverySeconds = 30; // reminders are hours apart
    double nextCheck;

    public DailyNotifications? Notifications { get; private set; }

    public void Start()
    {
        if (Notifications != null) return;
        try
        {
            Notifications = new DailyNotifications(prefs, notifier, () => clock.UtcNow, log);
            if (Notifications.Start() is { } missed) toast(missed, 6f); // long enough to outlast the splash
        }
        catch (Exception e) { log("Notification: Exception in Scheduling..." + e.Message); }
    }

    public void Step()
    {
        if (Notifications == null || clock.Seconds < nextCheck) return;
        nextCheck = clock.Seconds + CheckEverySeconds;
        try { Notifications.Fire(); }
        catch (Exception e) { log("Notification: Exception in Scheduling..." + e.Message); }
    }
}
