using System.Collections;
using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// Keeps a menu mode locked until a moment fixed the first time its button is shown, unless remote
/// configuration opens all modes. The moment is stored in UTC, so a change of time zone or clock season
/// neither shortens nor lengthens the lock.
/// </summary>
public sealed class Timer : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public float startTime = 10;
    public string modestr = "ModeUnlockTime";
    public Label? timerText;
    public GameObject? lockobj;
    public Button? button;
    public DateTime dateTime;
    public TimeSpan timeSpan;
    public bool stopTimer;
    /// <summary>Now, in UTC; a test puts its own clock here.</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    protected override void OnEnable()
    {
        var p = Engine.Prefs;
        if (!p.HasKey(modestr)) p.SetString(modestr, UtcNow().AddMinutes(startTime).Ticks.ToString(CultureInfo.InvariantCulture));
        dateTime = long.TryParse(p.GetString(modestr), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks is > 0 and < 3155378975999999999
            ? new DateTime(ticks, DateTimeKind.Utc)
            : UtcNow(); // an unreadable moment opens the mode rather than locking it for ever
        timeSpan = dateTime - UtcNow();
        if (timeSpan <= TimeSpan.Zero) Open();
        else StartCoroutine(Tick());
        CheckIfAllModesAreAvailable();
    }

    public void CheckIfAllModesAreAvailable()
    {
        if (Ads?.getRemoteValuebool(GameConstants.remoteval_level_modes, false) == true) Open();
    }

    IEnumerator Tick()
    {
        while (true)
        {
            timeSpan = dateTime - UtcNow();
            if (timeSpan <= TimeSpan.Zero)
            {
                Open();
                stopTimer = true;
                yield break;
            }
            if (timerText != null) timerText.Content = Format(timeSpan);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The whole time left: hours when there are any, then minutes and seconds (1:30:00, 09:59).</summary>
    public static string Format(TimeSpan left)
    {
        var total = (long)Math.Ceiling(left.TotalSeconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s) : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }

    void Open()
    {
        lockobj?.SetActive(false);
        if (button != null) button.Interactable = true;
    }
}
