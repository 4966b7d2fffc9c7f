using System.Globalization;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>
/// Where the DAILY SPIN entry stands while the wheel is spent: when the next spin comes, counted down, and the
/// entry back in its place once it is due.
/// </summary>
public sealed class NextSpinNotice : Behaviour
{
    public GameObject entry = null!;
    public Label text = null!;

    /// <summary>Seconds until the wheel is offered again; null while it is offered.</summary>
    public static long? SecondsToNextSpin(Platform.Store.PrefStore p, long now)
    {
        if (EnergyManager.SpinWheelOffered(p, now)) return null;
        var paid = long.Parse(p.GetString(EnergyManager.SpinLastPayoutKey), NumberStyles.None, CultureInfo.InvariantCulture);
        // A clock set back before the payout waits a whole day from now, never longer.
        return Math.Clamp(paid + EnergyManager.Day - now, 1, EnergyManager.Day);
    }

    public static string Format(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "NEXT SPIN IN {0:00}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    protected override void Update()
    {
        var now = WallClock.Of(Engine).Now.Ticks / TimeSpan.TicksPerSecond;
        var left = SecondsToNextSpin(Engine.Prefs, now);
        var shown = left != null && !entry.ActiveSelf;
        if (left == null && !entry.ActiveSelf) entry.SetActive(true);
        text.GameObject.SetActive(shown);
        if (shown) text.Content = Format(left!.Value);
    }
}
