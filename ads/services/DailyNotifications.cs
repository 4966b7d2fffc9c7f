using System.Diagnostics;
using System.Globalization;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Services;

/// <summary>Real notifications on the desktop, when it has a service for them.</summary>
public interface IDesktopNotifier
{
    bool Available { get; }
    bool Send(string title, string text);
}

/// <summary>
/// notify-send on the session bus. The texts go as separate arguments, never through a shell, so nothing in
/// them is ever run.
/// </summary>
public sealed class NotifySend : IDesktopNotifier
{
    readonly string? program = Find("notify-send");

    public bool Available => program != null && HasSessionBus();

    public bool Send(string title, string text)
    {
        if (program == null) return false;
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--app-name", title, "--", title, text }) start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }

    static bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would run whatever sits in the working folder
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>One repeating reminder: its id, text, interval and when it is next due.</summary>
public sealed record Reminder(int Id, string Text, int Hours, DateTime DueUtc);

/// <summary>
/// The three daily reminders. Every start cancels them and schedules them again from now, so the first always
/// comes a day after the last start. With a desktop service the game fires them itself while it runs; without
/// one, a reminder that came due while the game was closed is shown in the game at the next start, once.
/// </summary>
public sealed class DailyNotifications(PrefStore prefs, IDesktopNotifier notifier, Func<DateTime> utcNow, Action<string> log)
{
    public const string Key = "DailyNotifications";
    public const int Day1NotificationID = 1234, Day3NotificationID = 4567, Day7NotificationID = 8910;

    public string D1NotificationText { get; init; } = "Your bike is warmed up. Come back for a ride!";
    public string D3NotificationText { get; init; } = "New stunts are waiting. Jump back in!";
    public string D7NotificationText { get; init; } = "We miss you! Your free daily spin is ready.";
    public string Title { get; init; } = "Skyramp";

    readonly List<Reminder> scheduled = [];
    public IReadOnlyList<Reminder> Scheduled => scheduled;

    /// <summary>The start: answers the reminder to show in the game (the longest one that came due), then reschedules all three.</summary>
    public string? Start()
    {
        var now = utcNow();
        var missed = notifier.Available ? null : Read().Where(r => r.DueUtc <= now).OrderByDescending(r => r.Hours).FirstOrDefault();
        CancelAll();
        Schedule(Day1NotificationID, D1NotificationText, 24, now);
        Schedule(Day3NotificationID, D3NotificationText, 72, now);
        Schedule(Day7NotificationID, D7NotificationText, 168, now);
        Save();
        return missed?.Text;
    }

    /// <summary>While the game runs: fires what is due on the desktop and moves it on by its interval.</summary>
    public int Fire()
    {
        if (scheduled.Count == 0 || !notifier.Available) return 0;
        var now = utcNow();
        var fired = 0;
        for (int i = 0; i < scheduled.Count; i++)
        {
            var r = scheduled[i];
            if (r.DueUtc > now) continue;
            if (notifier.Send(Title, r.Text)) fired++;
            var next = r.DueUtc;
            while (next <= now) next = next.AddHours(r.Hours);
            scheduled[i] = r with { DueUtc = next };
        }
        if (fired > 0) Save();
        return fired;
    }

    void CancelAll()
    {
        scheduled.Clear();
        prefs.DeleteKey(Key);
        log("Notification: Daily Notification Canceled.");
    }

    void Schedule(int id, string text, int hours, DateTime now)
    {
        scheduled.Add(new(id, text, hours, now.AddHours(hours)));
        log(string.Format(CultureInfo.InvariantCulture, "Notifications Scheduled with Text {0} and Delay {1}Hours", text, hours));
    }

    // Stored as "id|hours|due ticks" lines; only ids of ours are read back, and texts come from the game.
    void Save()
    {
        using var b = prefs.Batch();
        prefs.SetString(Key, string.Join(";", scheduled.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Id}|{r.Hours}|{r.DueUtc.Ticks}"))));
        b.Commit();
    }

    IEnumerable<Reminder> Read()
    {
        foreach (var part in prefs.GetString(Key, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split('|');
            if (f.Length != 3 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var hours)
                || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
                || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) continue;
            var text = id switch { Day1NotificationID => D1NotificationText, Day3NotificationID => D3NotificationText, Day7NotificationID => D7NotificationText, _ => null };
            if (text != null) yield return new(id, text, hours, new DateTime(ticks, DateTimeKind.Utc));
        }
    }
}
