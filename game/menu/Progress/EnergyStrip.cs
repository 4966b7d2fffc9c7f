/*
 * Adds a small read-only energy display to a level's panel. Add builds the strip and gives it the
 * shared DailyEconomy; the values are read when the strip is enabled and then stand still until it
 * is enabled again.
 */
using System.Globalization;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>The player's energy shown on a level's panel; the level only shows it, never spends it.</summary>
public sealed class EnergyStrip : Behaviour
{
    public required DailyEconomy Economy { get; init; }
    public Image? bar;
    public Label? value;

    public static void Add(GameObject parent)
    {
        var strip = Ui.Panel(parent, "Energy", new Color(0, 0, 0, 120), Ui.Centered(0, 36, 360, 44), cornerRadius: 22);
        var s = strip.AddComponent(new EnergyStrip { Economy = DailyEconomy.Of(parent.Engine) });
        Ui.Text(strip, "Label", "ENERGY", 18, Color.White, Ui.At(0f, 0.5f, 16, 0, 90, 30), TextAlign.Left, bold: true);
        s.bar = Ui.Bar(strip, "Cells", new Color(30, 36, 52), new Color(90, 220, 255), Ui.At(0f, 0.5f, 110, 0, 170, 20));
        s.value = Ui.Text(strip, "Value", "", 20, Color.White, Ui.At(1f, 0.5f, -16, 0, 60, 30), TextAlign.Right, bold: true);
    }

    protected override void OnEnable()
    {
        var e = Economy.EnergyNow;
        // Rounded down to whole tenths and capped at full: 47 fills 0.4 of the bar while the label
        // says 47, and 110 shows a full bar with 110 beside it.
        if (bar != null) bar.FillAmount = MathF.Floor(Math.Min(e, EnergyManager.Max) / 10) / 10;
        if (value != null) value.Content = ((int)e).ToString(CultureInfo.InvariantCulture);
    }
}
