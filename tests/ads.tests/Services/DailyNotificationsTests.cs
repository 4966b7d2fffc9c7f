/*
 * Checks how reminders are scheduled, kept between runs and delivered, either by a desktop
 * notifier or as the text that Start returns at the next launch. Game holds the store, the
 * notifier and the clock, while each call to Run builds a new DailyNotifications over them, which
 * stands for restarting the game. Tests move time by setting Now.
 */
using Skyramp.Ads.Services;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Services;

public sealed class DailyNotificationsTests
{
    sealed class Desktop(bool available) : IDesktopNotifier
    {
        public readonly List<string> Sent = [];
        public bool Available => available;
        public bool Send(string title, string text) { Sent.Add(text); return true; }
    }

    static readonly DateTime T0 = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock is passed as a lambda, so a later change to Now also reaches a run that already
    /// exists.
    /// </summary>
    sealed class Game(bool desktop)
    {
        public readonly PrefStore Prefs = PrefStore.InMemory();
        public readonly Desktop Notifier = new(desktop);
        public DateTime Now = T0;
        public DailyNotifications Run() => new(Prefs, Notifier, () => Now, _ => { });
    }

    [Fact]
    public void TwoStartsWithinAnHourLeaveExactlyThree_TheFirstADayAfterTheSecondStart()
    {
        var g = new Game(desktop: false);
        Assert.Null(g.Run().Start());
        g.Now = T0.AddMinutes(40);
        var second = g.Run();
        Assert.Null(second.Start());
        // Hours count from the second start. A first reminder left over from the first start would
        // be 23 h 20 min away and read as 23.
        Assert.Equal([(1234, 24), (4567, 72), (8910, 168)], second.Scheduled.Select(r => (r.Id, (int)(r.DueUtc - g.Now).TotalHours)));
    }

    [Fact]
    public void WithoutADesktopService_AReminderDueWhileClosedIsShownAtTheNextStart_Once()
    {
        var g = new Game(desktop: false);
        var first = g.Run();
        first.Start();
        g.Now = T0.AddHours(25);
        Assert.Equal(first.D1NotificationText, g.Run().Start());
        g.Now = T0.AddHours(26);
        Assert.Null(g.Run().Start()); // rescheduled from the last start: nothing is due again
        // The last good start was at 26 h, so the reminders fell due at 50, 98 and 194 h, all
        // before 226 h.
        g.Now = T0.AddHours(26 + 200);
        Assert.Equal(first.D7NotificationText, g.Run().Start()); // all three came due: the longest absence speaks
        g.Prefs.SetString(DailyNotifications.Key, "1234|24|x;junk;99|1|0");
        Assert.Null(g.Run().Start()); // a damaged record shows nothing and is replaced
        Assert.Equal(3, g.Prefs.GetString(DailyNotifications.Key).Split(';').Length);
    }

    [Fact]
    public void WithADesktopService_TheGameFiresEachDueReminderOnce_ThenAgainAfterItsInterval()
    {
        var g = new Game(desktop: true);
        var run = g.Run();
        Assert.Null(run.Start());
        g.Now = T0.AddHours(23);
        Assert.Equal(0, run.Fire());
        g.Now = T0.AddHours(24);
        Assert.Equal(1, run.Fire());
        Assert.Equal(0, run.Fire());
        g.Now = T0.AddHours(72);
        // The daily reminder last fired at 24 h and fires once here, although both 48 h and 72 h
        // have come, so the total is 2 and not 3.
        Assert.Equal(2, run.Fire()); // the daily one again, and the three-day one
        Assert.Equal([run.D1NotificationText, run.D1NotificationText, run.D3NotificationText], g.Notifier.Sent);
        g.Now = T0.AddHours(500);
        Assert.Null(g.Run().Start()); // fired on the desktop, so never shown again in the game
    }
}
