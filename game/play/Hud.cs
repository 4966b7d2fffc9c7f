using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The in-level controls and read-outs: on-screen buttons for gas, brake, lean, jump and nitro (the mouse
/// works them as a finger would), the clock, coins, flip and air-time call-outs, the progress strip.
/// </summary>
public sealed class Hud : Behaviour
{
    public Selectable gas = null!, brake = null!, leanBack = null!, leanForward = null!, tiltGas = null!, tiltBrake = null!;
    public Button jump = null!, nitro = null!, pause = null!;
    public Label clock = null!, coins = null!, title = null!, backflipText = null!, frontflipText = null!, inAirText = null!, tryText = null!;
    public GameObject backflip = null!, frontflip = null!, inAir = null!, checkpointBanner = null!, respawnBanner = null!, controls = null!, tiltControls = null!;
    /// <summary>The ride is steered by tilt: the gas and brake layout stands in for the buttons.</summary>
    public bool TiltLayout;
    public Image nosFill = null!;
    public UIRect progressMarker = null!;
    /// <summary>
    /// Latch that mutes lean-back. Say the button is held when ReleaseLeft is called: isLeftBtn
    /// goes false though the press continues, the latch clears in the first Update that sees the
    /// button up, and the next press counts again.
    /// </summary>
    bool leftReleased;

    /// <summary>Lets go of the lean-back button as if the finger lifted (the finish takes control).</summary>
    public void ReleaseLeft() => leftReleased = true;

    protected override void Update()
    {
        // The on-screen controls cover the road: they are there for a player using the pointer as a finger, not
        // for one on the keys or a pad.
        var pointer = Input.PointerIsLastInput;
        if (controls.ActiveSelf != (pointer && !TiltLayout)) controls.SetActive(pointer && !TiltLayout);
        if (tiltControls.ActiveSelf != (pointer && TiltLayout)) tiltControls.SetActive(pointer && TiltLayout);
        var bike = GamePlayDesign.In(Engine)?.Player;
        if (bike == null) return;
        if (!leanBack.IsPressed) leftReleased = false;
        bike.isAccBtn = gas.IsPressed || tiltGas.IsPressed;
        bike.isBrakeBtn = brake.IsPressed || tiltBrake.IsPressed;
        bike.isLeftBtn = leanBack.IsPressed && !leftReleased;
        bike.isRightBtn = leanForward.IsPressed;
    }

    public static Hud Build(GameObject canvas, GamePlayDesign level)
    {
        var e = canvas.Engine;
        var root = Ui.Element(canvas, "HUD");
        var hud = root.AddComponent<Hud>();
        var shadow = new Color(0, 0, 0, 160);

        // Controls: child 0 the button layout, child 1 the tilt layout (gas and brake only).
        hud.controls = Ui.Element(root, "Controls");
        var tilt = hud.tiltControls = Ui.Element(root, "TiltControls");
        hud.tiltBrake = Hold(tilt, "Brake", "BRAKE", Ui.At(0f, 1f, 30, -30, 170, 140), new Color(230, 80, 70));
        hud.tiltGas = Hold(tilt, "Gas", "GAS", Ui.At(1f, 1f, -30, -30, 170, 140), new Color(90, 200, 90));
        tilt.SetActive(false);
        hud.leanBack = Hold(hud.controls, "LeanBack", "LEAN\nBACK", Ui.At(0f, 1f, 30, -30, 150, 130));
        hud.leanForward = Hold(hud.controls, "LeanForward", "LEAN\nFWD", Ui.At(0f, 1f, 200, -30, 150, 130));
        hud.brake = Hold(hud.controls, "Brake", "BRAKE", Ui.At(1f, 1f, -200, -30, 150, 130), new Color(230, 80, 70));
        hud.gas = Hold(hud.controls, "Gas", "GAS", Ui.At(1f, 1f, -30, -30, 150, 130), new Color(90, 200, 90));
        hud.jump = Ui.Button(hud.controls, "Jump", "JUMP", level.JumpButton, Ui.At(1f, 1f, -30, -180, 150, 70), new Color(120, 170, 255, 220), 26);
        hud.jump.Navigable = false;
        hud.nitro = Ui.Button(hud.controls, "Nitro", "NITRO", level.NosButton, Ui.At(1f, 1f, -200, -180, 150, 70), new Color(255, 120, 200, 220), 26);
        hud.nitro.Navigable = false;
        hud.pause = Ui.Button(root, "PauseButton", "II", level.LevelPause, Ui.At(0f, 0f, 20, 80, 64, 64), fontSize: 30); // under the top-left banner
        hud.pause.Navigable = false; // arrow keys ride the bike; they must not wander over the HUD
        hud.title = Ui.Text(root, "LevelNumber", "", 30, Color.White, Ui.At(0.5f, 0f, 0, 14, 500, 40), bold: true);
        hud.title.Shadow = shadow;
        hud.clock = Ui.Text(root, "GameTimer", "00:00", 34, new Color(255, 230, 120), Ui.At(0.5f, 0f, 0, 52, 300, 44), bold: true);
        hud.clock.Shadow = shadow;
        hud.tryText = Ui.Text(root, "TryNumber", "", 22, Color.White, Ui.At(0f, 0f, 100, 118, 200, 30), TextAlign.Left);
        hud.tryText.Shadow = shadow;
        var coinBox = Ui.Panel(root, "CoinBox", new Color(0, 0, 0, 130), Ui.At(1f, 0f, -20, 20, 190, 52), cornerRadius: 26);
        Ui.Panel(coinBox, "CoinIcon", new Color(255, 206, 60), Ui.At(0f, 0.5f, 10, 0, 32, 32), cornerRadius: 16);
        hud.coins = Ui.Text(coinBox, "Coins", "0", 28, Color.White, Ui.At(1f, 0.5f, -16, 0, 130, 44), TextAlign.Right, bold: true);

        var strip = Ui.Panel(root, "ProgressStrip", new Color(0, 0, 0, 110), Ui.At(0.5f, 0f, 0, 102, 520, 12), cornerRadius: 6);
        Ui.Panel(strip, "Flag", new Color(255, 255, 255), r => { r.AnchorMin = r.AnchorMax = new Vector2(1, 0.5f); r.SizeDelta = new Vector2(10, 24); }, cornerRadius: 2);
        var marker = Ui.Panel(strip, "Rider", new Color(255, 176, 32), r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f); r.SizeDelta = new Vector2(20, 20); }, cornerRadius: 10);
        hud.progressMarker = marker.GetComponent<UIRect>()!;

        hud.backflip = Ui.Panel(root, "BackFlip", new Color(20, 20, 40, 170), Ui.At(0.5f, 0.5f, -180, -120, 300, 70), cornerRadius: 20);
        Ui.Text(hud.backflip, "Caption", "BACK FLIP", 22, new Color(255, 214, 64), Ui.At(0.5f, 0f, 0, 4, 280, 28), bold: true);
        hud.backflipText = Ui.Text(hud.backflip, "Count", "x 1", 30, Color.White, Ui.At(0.5f, 1f, 0, -4, 280, 36), bold: true);
        hud.backflip.SetActive(false);
        hud.frontflip = Ui.Panel(root, "FrontFlip", new Color(20, 20, 40, 170), Ui.At(0.5f, 0.5f, 180, -120, 300, 70), cornerRadius: 20);
        Ui.Text(hud.frontflip, "Caption", "FRONT FLIP", 22, new Color(120, 220, 255), Ui.At(0.5f, 0f, 0, 4, 280, 28), bold: true);
        hud.frontflipText = Ui.Text(hud.frontflip, "Count", "x 1", 30, Color.White, Ui.At(0.5f, 1f, 0, -4, 280, 36), bold: true);
        hud.frontflip.SetActive(false);
        // Below the progress strip and above the flip call-outs, so the three can show at once.
        hud.inAir = Ui.Panel(root, "InAir", new Color(20, 20, 40, 170), Ui.At(0.5f, 0.5f, 0, -200, 240, 56), cornerRadius: 20);
        hud.inAirText = Ui.Text(hud.inAir, "AirTime", "0.00 s", 30, Color.White, bold: true);
        hud.inAir.SetActive(false);
        hud.checkpointBanner = Ui.Panel(root, "CheckpointBanner", new Color(40, 170, 80, 220), Ui.At(0.5f, 0.5f, 0, -40, 420, 70), cornerRadius: 20);
        Ui.Text(hud.checkpointBanner, "Text", "CHECKPOINT!", 36, Color.White, bold: true);
        hud.checkpointBanner.SetActive(false);
        hud.respawnBanner = Ui.Panel(root, "RespawnBanner", new Color(200, 70, 50, 225), Ui.At(0.5f, 0.5f, 0, -40, 560, 70), cornerRadius: 20);
        Ui.Text(hud.respawnBanner, "Text", "CRASHED! BACK TO THE START", 32, Color.White, bold: true);
        hud.respawnBanner.SetActive(false);

        hud.nosFill = Ui.Element(hud.nitro.GameObject, "Gauge", Ui.At(0.5f, 1f, 0, -6, 130, 8))
            .AddComponent(new Image { Color = new Color(255, 255, 255, 220), FillMethod = FillMethod.Horizontal, FillAmount = 1, CornerRadius = 4 });
        return hud;
    }

    /// <summary>A button that acts while it is held, like a finger on a phone.</summary>
    static HoldButton Hold(GameObject parent, string name, string label, Action<UIRect> place, Color? color = null)
    {
        var go = Ui.Panel(parent, name, (color ?? new Color(255, 255, 255)).WithAlpha(0.55f), place, cornerRadius: 24);
        Ui.Text(go, "Label", label, 26, Color.White, bold: true).Shadow = new Color(0, 0, 0, 140);
        return go.AddComponent(new HoldButton { Navigable = false });
    }
}

/// <summary>An on-screen control that counts as held while the pointer presses it.</summary>
public sealed class HoldButton : Selectable;
