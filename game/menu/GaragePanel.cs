/*
 * Builds the garage screen as one tree of controls under the canvas and hands the parts that
 * change later to the MainMenu it is given, through that menu's fields. Control comes back the
 * other way: a click calls either MainMenuButtons with a command name or a MainMenu method
 * directly. The finished panel is hidden and stored in garagePanel, so opening the garage means
 * activating it. A GarageScroller on the same panel shares its canvas group, to fade all these
 * controls at once during a long drag.
 */
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>Builds the garage's controls over the showroom: bike chooser, stat bars, buy, videos, try and ride.</summary>
public static class GaragePanel
{
    /// <summary>The top of the garage's BACK, clear of the 50-unit banner above it.</summary>
    public const float GarageBackTop = 62;
    /// <summary>
    /// The title has its own copy of these three numbers, so a change here recolours the frames
    /// alone.
    /// </summary>
    public static readonly Color SelectedBikeFrame = new(255, 196, 48);

    /// <summary>
    /// Returns the same object that it stores in garagePanel, inactive. The MainMenu fields set
    /// here are overwritten without a check.
    /// </summary>
    public static GameObject Build(GameObject canvas, MainMenu m, Camera camera)
    {
        var panel = Ui.Element(canvas, "GaragePanel");
        var group = panel.AddComponent<CanvasGroup>();
        m.garageTitle = Ui.Text(panel, "Title", "CHOOSE YOUR BIKE", 40, new Color(255, 196, 48), Ui.At(0.5f, 0f, 0, 40, 700, 56), bold: true);
        m.garageTitle.Shadow = new Color(0, 0, 0, 160);
        // Below the menu's banner in the top-left corner.
        Ui.Button(panel, "BackButton", "BACK", () => m.MainMenuButtons("back"), Ui.At(0f, 0f, 30, GarageBackTop, 180, 64), new Color(210, 214, 224), 28);
        m.bikeName = Ui.Text(panel, "BikeName", "", 54, Color.White, Ui.At(0f, 0f, 40, 136, 520, 70), TextAlign.Left, bold: true);
        m.bikeName.Shadow = new Color(0, 0, 0, 160);

        // Rows are 50 units apart, so the four labels start at 20, 70, 120 and 170 and the last
        // ends at 204, inside the panel's 230. A fifth row would start at 220 and run out of it.
        // The bar begins 6 lower than its label because it is 12 units shorter, which centres it
        // on the text.
        var stats = Ui.Panel(panel, "Stats", new Color(10, 14, 26, 200), Ui.At(0f, 0.5f, 40, -10, 420, 230), cornerRadius: 18);
        Image Bar(string name, int i)
        {
            Ui.Text(stats, name, name, 22, Color.White, Ui.At(0f, 0f, 20, 20 + i * 50, 170, 34), TextAlign.Left, bold: true);
            return Ui.Bar(stats, name + "Bar", new Color(40, 44, 60), new Color(255, 176, 32), Ui.At(1f, 0f, -20, 26 + i * 50, 200, 22));
        }
        m.accerlationImage = Bar("ACCELERATION", 0);
        m.topSpeedImage = Bar("TOP SPEED", 1);
        m.handlingImage = Bar("HANDLING", 2);
        m.gripImage = Bar("GRIP", 3);

        // Seven slots of 96 units, each an 84-unit button with 6 units either side: the last
        // button starts at 582 and ends at 666 of the 672.
        var chooser = Ui.Element(panel, "Bikes", Ui.At(0f, 1f, 40, -36, 7 * 96, 84));
        var buttons = new List<Button>();
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            // The lambda needs its own copy: a for loop has a single variable, so capturing i
            // would make each button ask for BikeCatalog.Count once the loop is over.
            int bike = i;
            var b = Ui.Panel(chooser, "Bike" + (i + 1), Ui.ButtonColor, Ui.At(0f, 0.5f, i * 96 + 6, 0, 84, 84), cornerRadius: 14);
            var button = b.AddComponent(new Button { DisabledTint = Color.White }); // the bike on show stays bright
            button.OnClick += () => m.BikeSelection(bike);
            // Lock and Selected are created first, in this order, to hold child positions 0 and 1;
            // an element added before them would shift both.
            var lockIcon = Ui.Panel(b, "Lock", new Color(20, 20, 30, 170), cornerRadius: 14); // child 0
            Ui.Element(lockIcon, "Padlock", Ui.At(0.5f, 1f, 0, -6, 22, 22)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = Color.White });
            // The frame lies over the whole button, so its raycast is off and clicks still reach
            // the button beneath.
            var frame = Ui.Element(b, "Selected", r => r.Stretch(-5)); // child 1
            // Gold, not the focus ring's white: the bike on show and the keys' focus are two things, never two rings.
            frame.AddComponent(new Image { Color = new Color(0, 0, 0, 0), Outline = SelectedBikeFrame, OutlineThickness = 4, CornerRadius = 18, RaycastTarget = false });
            // The number sits high, clear of the padlock a locked bike shows below it.
            Ui.Text(b, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36, Ui.ButtonText, Ui.Centered(0, -10, 80, 50), bold: true);
            buttons.Add(button);
        }
        // Filled in catalogue order, so the index of a button here is the index of its bike.
        m.bikeButtons = [.. buttons];

        // The controls stack upward from the bottom right corner: ride or buy at 0, videos from
        // 100 to 170, try from 186 to 246 and the count from 256 to 300, within the 310 of the
        // holder. Ride and buy share one spot, so they overlap if both are active.
        var actions = Ui.Element(panel, "Actions", Ui.At(1f, 1f, -30, -30, 300, 310));
        var ride = Ui.Button(actions, "SelectButton", "RIDE", () => m.MainMenuButtons("garage"), Ui.At(1f, 1f, 0, 0, 300, 96), fontSize: 44);
        ride.FocusFirst = true;
        m.SelectBtn = ride.GameObject;
        var buy = Ui.Button(actions, "BuyButton", "", () => m.MainMenuButtons("purchase"), Ui.At(1f, 1f, 0, 0, 300, 84), fontSize: 30);
        // BUY moves to the left side of the button to leave the right side for the price, which is
        // a label of its own and can change without touching the word.
        buy.GameObject.FindChild("Label")!.GetComponent<Label>()!.Content = "BUY";
        buy.GameObject.FindChild("Label")!.GetComponent<UIRect>()!.At(new(0f, 0.5f), new(70, 0), new(120, 60));
        m.Price = Ui.Text(buy.GameObject, "Price", "0", 30, Ui.ButtonText, Ui.At(1f, 0.5f, -24, 0, 160, 60), TextAlign.Right, bold: true);
        buy.Spends = true;
        m.LockBtn = buy.GameObject;
        var video = Ui.Button(actions, "VideoButton", "UNLOCK WITH VIDEOS", m.ShowBikeUnlockRewardVideo, Ui.At(1f, 1f, 0, -100, 300, 70), new Color(120, 200, 255), 22);
        video.Spends = true;
        m.RewardVideoButton = video.GameObject;
        var tryOnce = Ui.Button(actions, "TryButton", "TRY ONCE (VIDEO)", m.TryBikeWithButton, Ui.At(1f, 1f, 0, -186, 300, 60), new Color(210, 214, 224), 22);
        tryOnce.Spends = true;
        m.TryBtn = tryOnce.GameObject;
        m.CountDownPanel = Ui.Panel(actions, "VideosLeft", new Color(10, 14, 26, 200), Ui.At(1f, 1f, 0, -256, 300, 44), cornerRadius: 14);
        Ui.Text(m.CountDownPanel, "Label", "VIDEOS LEFT", 20, Color.White, Ui.At(0f, 0.5f, 16, 0, 200, 30), TextAlign.Left, bold: true);
        m.VideosToWatchText = Ui.Text(m.CountDownPanel, "Count", "0", 28, new Color(120, 200, 255), Ui.At(1f, 0.5f, -16, 0, 80, 36), TextAlign.Right, bold: true);

        var scroller = panel.AddComponent(new GarageScroller { canvasGroup = group, targetCamera = camera });
        // Looked up at each use, since the active rig changes with the bike on show; a rig
        // captured here would leave drags turning one fixed stand.
        scroller.CameraParent = () => m.showroom?.ActiveRig;
        scroller.Active = () => panel.ActiveSelf;
        panel.SetActive(false);
        m.garagePanel = panel;
        return panel;
    }
}
