using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

/// <summary>The daily reminders: rescheduled once per run, fired on the desktop while the game runs.</summary>
public sealed partial class Ravenquill
{
    /// <summary>The desktop's notification service; tests hand one in.</summary>
    public IDesktopNotifier? Notifier { get; init; }
    public DailyNotifications? Notifications { get; private set; }
    double nextNotificationCheck;

    void StartNotifications()
    {
        if (Notifications != null) return;
        try
        {
            Notifications = new DailyNotifications(Engine.Prefs, Notifier ?? new NotifySend(), () => UtcNow, log);
            if (Notifications.Start() is { } missed) Engine.UI.ShowToast(missed, 6f); // long enough to outlast the splash
        }
        catch (Exception e) { log("Notification: Exception in Scheduling..." + e.Message); }
    }

    void NotificationStep()
    {
        if (Notifications == null || Time.UnscaledTime < nextNotificationCheck) return;
        nextNotificationCheck = Time.UnscaledTime + 30; // reminders are hours apart
        try { Notifications.Fire(); }
        catch (Exception e) { log("Notification: Exception in Scheduling..." + e.Message); }
    }
}
