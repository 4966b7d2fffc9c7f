using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>Which day of play this is, counted from the first session, and the time of day the game started.</summary>
public sealed class PlayDays(PrefStore prefs, AdClock clock, Action<string> log)
{
    const string FirstSessionKey = "FirstSessionDate";

    public int Days { get; set; }

    DateTime LocalNow => clock.UtcNow.ToLocalTime();

    /// <summary>Days since the first session, which this call stamps when there was none.</summary>
    public int Count()
    {
        try
        {
            if (prefs.HasKey(FirstSessionKey))
            {
                var first = DateTime.ParseExact(prefs.GetString(FirstSessionKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                var days = Math.Max(0, (int)(LocalNow - first).TotalDays);
                log("User Play Day is " + days.ToString(CultureInfo.InvariantCulture));
                return days;
            }
            prefs.SetString(FirstSessionKey, LocalNow.ToString("o", CultureInfo.InvariantCulture));
            log("User Play Day is 0");
            return 0;
        }
        catch (FormatException e)
        {
            log("Exception in Day Calculation : " + e.Message);
            return 0;
        }
    }

    /// <summary>"GameStart_10_01_PM" for 10:00 to 12:59, ...: three-hour blocks named by the twelve-hour clock, the period that of the block's end.</summary>
    public static string TimeOfTheDayLabel(int hour)
    {
        var b = hour % 12 == 0 ? 12 : hour % 12;
        b -= (b - 1) % 3;
        var c = b == 10 ? 1 : b + 3;
        var start24 = ((hour - ((hour - 1) % 3 + 3) % 3) % 24 + 24) % 24;
        var suffix = (start24 + 3) % 24 >= 12 ? "PM" : "AM";
        return string.Format(CultureInfo.InvariantCulture, "GameStart_{0:D2}_{1:D2}_{2}", b, c, suffix);
    }

    public void LogGameStartTimeOfTheDay(FirebaseManager reports)
    {
        try
        {
            var label = TimeOfTheDayLabel(LocalNow.Hour);
            log("Game session started at: " + label);
            reports.logEvent("TimeOfTheDay_" + label);
        }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Exception while Logging TimeOfTheDay {0}", e.Message)); }
    }
}
