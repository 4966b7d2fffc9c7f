/*
 * Creates the EnergyManager and the views it drives: a bar on the main panel, if there is one, and
 * the energy store panel with its video button. Build hands the created images, labels and button
 * to the manager's fields, and the manager then does the drawing, countdown and opening. Cells and
 * HideAfter supply the segmented bars and the short flash on a refill.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>The energy bar on the main panel, and the energy panel it opens with its video for 10 units.</summary>
public static class EnergyPanel
{
    static readonly Color Cell = new(90, 220, 255);

    public static EnergyManager Build(GameObject canvas, MainMenu m)
    {
        var e = canvas.Engine;
        var energy = e.CreateObject("EnergyManager", canvas).AddComponent(new EnergyManager { menu = m, Ads = m.Ads, Economy = DailyEconomy.Of(e) });
        // Fills the engine slot that the manager's OnDestroy empties again.
        e.Set(energy);

        // Without a main panel these fields stay null, which the manager's drawing allows for.
        if (m.NewGamePanel is { } main)
        {
            var bar = Ui.Panel(main, "EnergyBar", new Color(0, 0, 0, 140), Ui.At(1f, 0f, -290, 30, 380, 56), cornerRadius: 28);
            Ui.Text(bar, "Label", "ENERGY", 18, Color.White, Ui.At(0f, 0.5f, 18, 0, 80, 30), TextAlign.Left, bold: true);
            // The cells stop short of the countdown's box: "FULL" is wider in some languages.
            energy.energyBarFiller = Cells(bar, Ui.At(0f, 0.5f, 104, 0, 130, 22));
            energy.remainingTime = Ui.Text(bar, "Countdown", "", 18, Color.White, Ui.At(1f, 0.5f, -62, 0, 80, 30), TextAlign.Right, bold: true);
            var plus = Ui.Button(bar, "EnergyStoreButton", "+", () => energy.ShowEnergyStorePanel(true), Ui.At(1f, 0.5f, -8, 0, 44, 44), Cell, 30);
            _ = plus;
            energy.energyAdditionAnimation = Ui.Panel(bar, "Added", new Color(120, 255, 140, 90), cornerRadius: 28);
            // The flash covers the whole bar, plus button included, and would otherwise take its
            // clicks.
            energy.energyAdditionAnimation.GetComponent<Image>()!.RaycastTarget = false;
            energy.energyAdditionAnimation.AddComponent<HideAfter>();
            // Starts hidden. The manager switches it on when the bar rises or a video pays, and
            // HideAfter switches it off after 0.6 seconds.
            energy.energyAdditionAnimation.SetActive(false);
        }

        var shade = Ui.Panel(canvas, "EnergyStorePanel", new Color(6, 10, 20, 200));
        var box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, 620, 400), cornerRadius: 24);
        Ui.Text(box, "Title", "ENERGY", 44, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 40, 560, 64), bold: true);
        energy.energyValue = Ui.Text(box, "Value", "", 40, Color.White, Ui.At(0.5f, 0f, 0, 96, 300, 50), bold: true);
        energy.storeBarFiller = Cells(box, Ui.At(0.5f, 0f, 0, 150, 460, 30));
        energy.StoreRemainingTime = Ui.Text(box, "Countdown", "", 24, Color.White, Ui.At(0.5f, 0f, 0, 188, 460, 32), bold: true);
        var video = Ui.Button(box, "WatchVideo", "WATCH A VIDEO: +10", energy.ShowRewardAd, Ui.At(0.5f, 1f, 0, -96, 380, 66), Cell, 26);
        video.Spends = true;
        energy.watchVideoToGetEngergy = video;
        Ui.Button(box, "Close", "CLOSE", () => energy.ShowEnergyStorePanel(false), Ui.At(0.5f, 1f, 0, -24, 220, 60), new Color(210, 214, 224), 26).FocusFirst = true;
        shade.SetActive(false);
        energy.energyStorePanel = shade;
        m.BackSteps.Add(() => { if (!shade.ActiveSelf) return false; energy.ShowEnergyStorePanel(false); return true; });
        return energy;
    }

    /// <summary>A bar drawn as ten cells: the fill runs over a row of gaps.</summary>
    static Image Cells(GameObject parent, Action<UIRect> place)
    {
        var fill = Ui.Bar(parent, "Cells", new Color(30, 36, 52), Cell, place);
        var track = fill.GameObject.Transform.Parent!.GameObject;
        for (int i = 1; i < 10; i++)
        {
            // Gap i stands at i tenths of the width, 3 units wide and full height, in the track's
            // own colour. The manager fills in whole tenths, so the fill ends on a gap: energy 47
            // gives 0.4, four lit cells.
            var gap = Ui.Panel(track, "Gap" + i, new Color(30, 36, 52), r => { r.AnchorMin = new(i / 10f, 0); r.AnchorMax = new(i / 10f, 1); r.SizeDelta = new(3, 0); });
            gap.GetComponent<Image>()!.RaycastTarget = false;
        }
        return fill;
    }

    /// <summary>A flash that puts itself away.</summary>
    sealed class HideAfter : Behaviour
    {
        protected override void OnEnable() => Invoke(Hide, 0.6f);
        public void Hide() => GameObject.SetActive(false);
    }
}
