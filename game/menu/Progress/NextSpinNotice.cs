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
    public required DailyEconomy Economy { get; init; }

    public static string Format(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "NEXT SPIN IN {0:00}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    protected override void Update()
    {
        var left = Economy.SecondsToNextSpin();
        var shown = left != null && !entry.ActiveSelf;
        if (left == null && !entry.ActiveSelf) entry.SetActive(true);
        text.GameObject.SetActive(shown);
        if (shown) text.Content = Format(left!.Value);
    }
}
