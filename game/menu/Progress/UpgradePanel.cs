/*
 * Builds the hidden upgrade screen and hands its bars, price labels and buttons to BikeUpGrades,
 * which owns the upgrade actions. Open and Close swap this screen with the garage, so one is off
 * while the other is on. The way in is a button among the garage's actions, which UpgradeEntry
 * shows or hides to suit the selected bike.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>Builds the upgrade screen over the garage, and its UPGRADE button among the garage's actions.</summary>
public static class UpgradePanel
{
    static readonly Color Gold = new(255, 196, 48);
    static readonly Color Grey = new(210, 214, 224);

    public static BikeUpGrades Build(GameObject canvas, MainMenu m)
    {
        var panel = Ui.Element(canvas, "UpgradePanel");
        var up = panel.AddComponent(new BikeUpGrades { mainMenu = m, showroom = m.showroom, Wallet = m.Wallet, Progress = m.Progress });
        canvas.Engine.Set(up); // found before it is first shown
        var title = Ui.Text(panel, "Title", "UPGRADES", 40, Gold, Ui.At(0.5f, 0f, 0, 40, 700, 56), bold: true);
        title.Shadow = new Color(0, 0, 0, 160);
        var buttons = new List<Button>
        {
            Ui.Button(panel, "BackButton", "BACK", () => Close(m, up), Ui.At(0f, 0f, 30, GaragePanel.GarageBackTop, 180, 64), Grey, 28),
        };

        var stats = Ui.Panel(panel, "Stats", new Color(10, 14, 26, 200), Ui.At(0f, 0.5f, 40, -10, 420, 230), cornerRadius: 18);
        (Image Bar, Image Preview) Bar(string name, int i)
        {
            Ui.Text(stats, name, name, 22, Color.White, Ui.At(0f, 0f, 20, 20 + i * 50, 170, 34), TextAlign.Left, bold: true);
            // Ui.Bar gives back the fill, so the track is reached as its parent. The orange
            // current value goes on that same track, letting it be compared with the green preview
            // along one length.
            var preview = Ui.Bar(stats, name + "Bar", new Color(40, 44, 60), new Color(120, 230, 120), Ui.At(1f, 0f, -20, 26 + i * 50, 200, 22));
            var track = preview.GameObject.Transform.Parent!.GameObject;
            var fill = Ui.Element(track, "Current", r => r.Stretch(3)).AddComponent(new Image { Color = new Color(255, 176, 32), FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
            return (fill, preview);
        }
        (up.accerlationImage, up.accerlationPreview) = Bar("ACCELERATION", 0);
        (up.topSpeedImage, up.topSpeedPreview) = Bar("TOP SPEED", 1);
        (up.handlingImage, up.handlingPreview) = Bar("HANDLING", 2);
        (up.gripImage, up.gripPreview) = Bar("GRIP", 3);

        var box = Ui.Panel(panel, "Upgrades", new Color(10, 14, 26, 210), Ui.At(1f, 0.5f, -30, 10, 460, 380), cornerRadius: 18);
        Label Row(string name, int i, Action preview, Action buy, out Button show, out Button purchase)
        {
            // Rows start at 24, 140 and 256; the last button ends at 256 + 10 + 70 = 336, inside
            // the 380-high box. A fourth row would not fit.
            var y = 24 + i * 116;
            Ui.Text(box, name, name, 28, Color.White, Ui.At(0f, 0f, 24, y, 200, 40), TextAlign.Left, bold: true);
            var price = Ui.Text(box, name + "Price", "", 26, Gold, Ui.At(0f, 0f, 24, y + 44, 200, 36), TextAlign.Left, bold: true);
            show = Ui.Button(box, name + "Preview", "PREVIEW", preview, Ui.At(1f, 0f, -24, y + 10, 190, 70), fontSize: 26);
            // BUY lies exactly over PREVIEW and starts hidden, so a row first offers only its
            // preview.
            purchase = Ui.Button(box, name + "Buy", "BUY", buy, Ui.At(1f, 0f, -24, y + 10, 190, 70), new Color(120, 230, 120), 30);
            purchase.Spends = true;
            purchase.GameObject.SetActive(false);
            buttons.Add(show);
            buttons.Add(purchase);
            return price;
        }
        // The out arguments write straight into the fields of up, and the returned label is the
        // row's price, left empty here.
        up.engineCoins = Row("ENGINE", 0, up.PlayEngineUpgradeAnimation, up.UpgradeBike_Engine, out up.engineAnimationButton, out up.engineBuyButton);
        up.brakeCoins = Row("BRAKES", 1, up.PlayBrakeUpgradeAnimation, up.UpgradeBike_Brake, out up.breakAnimaitonButton, out up.brakeBuyButton);
        up.tireCoins = Row("TYRES", 2, up.PlayTireUpgradeAnimation, up.UpgradeBike_Tyre, out up.tireAnimationButton, out up.tireBuyButton);
        up.engineAnimationButton.FocusFirst = true;
        // Copied only after the three rows have added theirs: BACK plus a PREVIEW and a BUY per
        // row, seven in all.
        up.allButtons = [.. buttons];
        panel.SetActive(false);

        // The check on panel.ActiveSelf comes first, so Back never runs Close, and never brings up
        // the garage, while this screen is hidden.
        m.BackSteps.Add(() => panel.ActiveSelf && Close(m, up));
        if (m.garagePanel?.FindChild("Actions") is { } actions)
        {
            var open = Ui.Button(actions, "UpgradeButton", "UPGRADE", () => Open(m, up), Ui.At(1f, 1f, 0, -110, 300, 70), new Color(120, 200, 255), 28);
            // The watcher sits on the actions panel, since the button is the object it switches
            // off.
            actions.AddComponent(new UpgradeEntry { button = open.GameObject, menu = m });
        }
        return up;
    }

    public static void Open(MainMenu m, BikeUpGrades up)
    {
        m.garagePanel?.SetActive(false);
        up.GameObject.SetActive(true);
    }

    /// <summary>
    /// Returns false and changes nothing while a confirm or congratulation dialog is up, which
    /// passes Back on; a missing dialog counts as closed. Turning the garage on again also runs
    /// UnlockOnceOffer.OnEnable, so coming back counts as a new garage visit.
    /// </summary>
    static bool Close(MainMenu m, BikeUpGrades up)
    {
        if (m.confirmDialog is { ActiveSelf: true } || m.congoratDialog is { ActiveSelf: true }) return false; // those close first
        up.GameObject.SetActive(false);
        m.garagePanel?.SetActive(true);
        return true;
    }

    /// <summary>Upgrades are for a bike the player owns: the button shows only then.</summary>
    sealed class UpgradeEntry : Behaviour
    {
        public GameObject button = null!;
        public MainMenu menu = null!;

        protected override void Update()
        {
            var bike = Engine.Run.bikeIndex;
            // Bike 0 needs no stored value to count as owned; another bike needs a stored 1.
            var owned = bike == 0 || Engine.Prefs.GetInt(GameConstants.BikeOwnedKey(bike)) == 1;
            if (button.ActiveSelf != owned) button.SetActive(owned);
        }
    }
}
