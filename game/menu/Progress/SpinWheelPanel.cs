/*
 * Builds the daily spin pop-up, hidden, and wires its controls to SCDailyLoginSpin, which runs the
 * wheel and the payout. If the menu has a main panel, it also gets the entry button that opens the
 * pop-up and a count-down label in the same place. NextSpinNotice switches between those two,
 * reading the same DailyEconomy that the wheel pays through.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>Builds the spin wheel pop-up and its DAILY SPIN entry on the main panel.</summary>
public static class SpinWheelPanel
{
    public static SCDailyLoginSpin Build(GameObject canvas, MainMenu m, EnergyManager energy)
    {
        var shade = Ui.Panel(canvas, "SpinWheelPopup", new Color(6, 10, 20, 210));
        var spin = shade.AddComponent(new SCDailyLoginSpin { menu = m, Ads = m.Ads, PopupGUI = shade, Economy = DailyEconomy.Of(canvas.Engine), Wallet = Wallet.Of(canvas.Engine) });
        // Registered while building, so that SCDailyLoginSpin.In can look the wheel up through the
        // engine.
        canvas.Engine.Set(spin);
        var box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, 900, 600), cornerRadius: 24);
        Ui.Text(box, "Title", "DAILY SPIN", 44, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 40, 800, 60), bold: true);
        var wheel = Ui.Element(box, "Wheel", Ui.At(0f, 0.5f, 40, 20, 420, 420));
        spin.colorBg = wheel.AddComponent(new WheelGraphic
        {
            RaycastTarget = false,
            // Only the four drawn segments carry an amount: the wheel never promises what it cannot pay.
            Labels = [.. SCDailyLoginSpin.Prizes.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture))],
        });

        var side = Ui.Element(box, "Side", Ui.At(1f, 0.5f, -40, 20, 340, 440));
        var coins = Ui.Panel(side, "Coins", new Color(0, 0, 0, 140), Ui.At(0.5f, 0f, 0, 0, 260, 52), cornerRadius: 26);
        Ui.Panel(coins, "CoinIcon", new Color(255, 206, 60), Ui.At(0f, 0.5f, 12, 0, 32, 32), cornerRadius: 16);
        spin.coinsText = Ui.Text(coins, "CoinsText", "0", 28, Color.White, Ui.At(1f, 0.5f, -18, 0, 180, 44), TextAlign.Right, bold: true);
        spin.RewardeditemIcon = Ui.Text(side, "Prize", "", 44, new Color(255, 220, 90), Ui.At(0.5f, 0f, 0, 80, 320, 90), bold: true);
        // SPIN, COLLECT and the video button share one spot and size, and SCDailyLoginSpin shows
        // them in turn. Its OnEnable starts with COLLECT instead of SPIN if a prize is still
        // pending.
        spin.spinButton = Ui.Button(side, "SpinButton", "SPIN", spin.startAction, Ui.At(0.5f, 0f, 0, 190, 300, 86), fontSize: 40);
        spin.spinButton.FocusFirst = true;
        spin.RewardButton = Ui.Button(side, "CollectButton", "COLLECT", spin.CollectReward, Ui.At(0.5f, 0f, 0, 190, 300, 86), new Color(120, 230, 120), 36);
        spin.RewardButton.GameObject.SetActive(false);
        var video = Ui.Button(side, "WatchVideoButton", "SPIN AGAIN (VIDEO)", spin.CallWatchVideo, Ui.At(0.5f, 0f, 0, 190, 300, 86), new Color(120, 200, 255), 24);
        video.Spends = true;
        video.GameObject.SetActive(false);
        spin.WatchVideoButn = video;
        spin.closeBtn = Ui.Button(side, "CloseButton", "CLOSE", spin.closePopUpClicked, Ui.At(0.5f, 1f, 0, 0, 220, 64), new Color(210, 214, 224), 26);
        shade.SetActive(false);
        // An open pop-up uses up Back even in mid-spin: closePopUpClicked then does nothing, but
        // the step still returns true, so no other step acts on it.
        m.BackSteps.Add(() => { if (!shade.ActiveSelf) return false; spin.closePopUpClicked(); return true; });

        if (m.NewGamePanel is { } main)
        {
            var entry = Ui.Button(main, "DailySpinButton", "DAILY SPIN", spin.Open, Ui.At(1f, 0f, -30, 190, 290, 64), new Color(240, 120, 190), 26);
            spin.spinEntry = entry.GameObject;
            energy.spinWheel = entry.GameObject;
            var until = Ui.Text(main, "NextSpin", "", 22, new Color(240, 120, 190), Ui.At(1f, 0f, -30, 190, 290, 64), bold: true);
            until.GameObject.SetActive(false);
            // Placed on the main panel because CollectReward switches the entry off; this
            // component is what switches it on again once SecondsToNextSpin returns null.
            main.AddComponent(new NextSpinNotice { entry = entry.GameObject, text = until, Economy = spin.Economy });
        }
        return spin;
    }
}
