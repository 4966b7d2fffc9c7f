/*
 * Puts together, in code, the dialogs that ask for a rating and the garage panel that offers a
 * locked bike for one ride. Build serves the menu: it keeps the dialog chooser on the menu and
 * adds the garage offer. Prompt serves the ad layer and makes the same dialogs on a canvas of its
 * own. Both go through Shell, which leaves a dialog hidden until RateUsOrientationManager.Show
 * turns one on, and the buttons answer through RateUsPanel.StarClicked. UnlockOnceOffer watches
 * the selected bike and switches UnlockOnceHandler's panel.
 */
using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu.Progress;

/// <summary>Builds the four rating dialogs with their chooser, and the one-time unlock offer over the garage.</summary>
public static class RatePanels
{
    static readonly Color Gold = new(255, 196, 48);
    static readonly Color Grey = new(210, 214, 224);

    public static RateUsOrientationManager Build(GameObject canvas, MainMenu m)
    {
        var chooser = Dialogs(canvas, m, m.Ads);
        m.RatingDialogs = chooser;
        UnlockOnce(m);
        return chooser;
    }

    /// <summary>
    /// The rating dialog the ad layer opens after the review level. The prompt comes at a level's end, so the
    /// dialog is built over whatever scene is up when it is asked for; it answers whether a dialog came up.
    /// </summary>
    public static Func<bool> Prompt(Engine engine, Ravenquill ads)
    {
        // The returned delegate captures this variable, so it outlives one call and still holds
        // the last canvas when the next prompt comes.
        GameObject? shown = null;
        return () =>
        {
            // Answering a dialog only deactivates its shade, so without this each prompt would
            // leave a canvas behind.
            if (shown != null) engine.Destroy(shown);
            shown = Ui.Canvas(engine, "RateUsPrompt", sortOrder: 9_000);
            // With no menu to pass, Shell registers no back step for these dialogs.
            return Dialogs(shown, null, ads).Show() != null;
        };
    }

    static RateUsOrientationManager Dialogs(GameObject canvas, MainMenu? m, Ravenquill? ads)
    {
        var chooser = Ui.Element(canvas, "RateUsDialogs").AddComponent(new RateUsOrientationManager { Ads = ads });
        // The size also picks the layout: Stars and Ask treat w > h as wide, so 680 by 360 gets
        // 96-unit stars and 440 by 560 gets 70-unit ones.
        chooser.LandscapeDialogType1 = Stars(canvas, m, ads, "LandscapeDialogType1", 680, 360);
        chooser.PortraitDialogType1 = Stars(canvas, m, ads, "PortraitDialogType1", 440, 560);
        chooser.LandscapeDialogType2 = Ask(canvas, m, ads, "LandscapeDialogType2", 640, 320);
        chooser.PortraitDialogType2 = Ask(canvas, m, ads, "PortraitDialogType2", 440, 520);
        return chooser;
    }

    static (GameObject Shade, GameObject Box, RateUsPanel Panel) Shell(GameObject canvas, MainMenu? m, Ravenquill? ads, string name, float w, float h)
    {
        var shade = Ui.Panel(canvas, name, new Color(6, 10, 20, 200));
        // The component sits on the shade and its rateUsPanel stays unset, so DisableRateusPanel
        // hides the shade with the box inside it.
        var panel = shade.AddComponent(new RateUsPanel { Ads = ads });
        var box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, w, h), cornerRadius: 24);
        shade.SetActive(false);
        // Back acts like NOT NOW: -1 lights no star and stores nothing, and the dialog goes off
        // 0.3 seconds later. A hidden dialog returns false, which leaves Back to another step.
        m?.BackSteps.Add(() => { if (!shade.ActiveSelf) return false; panel.StarClicked(-1); return true; });
        return (shade, box, panel);
    }

    /// <summary>Type 1: five stars to tap.</summary>
    static GameObject Stars(GameObject canvas, MainMenu? m, Ravenquill? ads, string name, float w, float h)
    {
        var (shade, box, panel) = Shell(canvas, m, ads, name, w, h);
        var wide = w > h;
        Ui.Text(box, "Title", "ENJOYING SKYRAMP?", 38, Gold, Ui.At(0.5f, 0f, 0, 40, w - 40, 56), bold: true);
        Ui.Text(box, "Ask", "TAP A STAR TO RATE US", 24, Color.White, Ui.At(0.5f, 0f, 0, 100, w - 40, 40), bold: true);
        var size = wide ? 96f : 70f;
        var stars = new List<Graphic>();
        for (int i = 0; i < 5; i++)
        {
            // Each handler needs its own copy, since a lambda over i itself would see 5 after the
            // loop. Ids start at 0, so the test id > 2 in StarClicked means the fourth or fifth
            // star.
            var id = i;
            // Centres the row on the third star: at size 96 the offsets are -216, -108, 0, 108 and
            // 216.
            var x = (i - 2) * (size + 12);
            var b = Ui.Button(box, "Star" + (i + 1), "", () => panel.StarClicked(id), Ui.At(0.5f, 0f, x, wide ? 160 : 200, size, size), new Color(36, 42, 60), 20);
            if (i == 4) b.FocusFirst = true;
            stars.Add(Ui.Element(b.GameObject, "Star", r => r.Stretch(8)).AddComponent(new StarGraphic { RaycastTarget = false }));
        }
        // Handed over while the shade is off, so RateUsPanel.OnEnable has the stars to unlight
        // when the dialog is shown.
        panel.stars = [.. stars];
        Ui.Button(box, "NotNow", "NOT NOW", () => panel.StarClicked(-1), Ui.At(0.5f, 1f, 0, -24, 220, 56), Grey, 24);
        return shade;
    }

    /// <summary>Type 2: a plain question, rate now or later.</summary>
    static GameObject Ask(GameObject canvas, MainMenu? m, Ravenquill? ads, string name, float w, float h)
    {
        // This type leaves panel.stars empty, so StarClicked colours nothing. RATE NOW sends 4,
        // the id of a fifth star, and so takes the same path to the store page; LATER sends -1 and
        // only closes.
        var (shade, box, panel) = Shell(canvas, m, ads, name, w, h);
        var wide = w > h;
        Ui.Text(box, "Title", "LOVE SKYRAMP?", 40, Gold, Ui.At(0.5f, 0f, 0, 40, w - 40, 60), bold: true);
        var ask = Ui.Text(box, "Ask", "A RATING IN THE STORE HELPS US A LOT", 24, Color.White, Ui.At(0.5f, 0f, 0, 110, w - 60, 80), bold: true);
        ask.Wrap = true;
        if (wide)
        {
            Ui.Button(box, "Later", "LATER", () => panel.StarClicked(-1), Ui.At(0f, 1f, 40, -36, 240, 76), Grey, 28);
            Ui.Button(box, "RateNow", "RATE NOW", () => panel.StarClicked(4), Ui.At(1f, 1f, -40, -36, 240, 76), fontSize: 28).FocusFirst = true;
        }
        else
        {
            Ui.Button(box, "RateNow", "RATE NOW", () => panel.StarClicked(4), Ui.At(0.5f, 1f, 0, -120, 300, 76), fontSize: 28).FocusFirst = true;
            Ui.Button(box, "Later", "LATER", () => panel.StarClicked(-1), Ui.At(0.5f, 1f, 0, -30, 300, 70), Grey, 28);
        }
        return shade;
    }

    static void UnlockOnce(MainMenu m)
    {
        // A menu without a garage panel gets its rating dialogs but no offer.
        if (m.garagePanel is not { } garage) return;
        var offer = Ui.Panel(garage, "UnlockOncePanel", new Color(10, 14, 26, 220), Ui.At(1f, 0f, -30, 110, 320, 170), cornerRadius: 18);
        var handler = offer.AddComponent(new UnlockOnceHandler { menu = m, Ads = m.Ads });
        Ui.Text(offer, "Title", "RIDE IT ONCE FOR A VIDEO", 20, Gold, Ui.At(0.5f, 0f, 0, 14, 300, 30), bold: true);
        var ring = Ui.Element(offer, "Ring", Ui.At(0f, 0f, 20, 54, 70, 70));
        handler.imageToFill = ring.AddComponent(new Image { Color = new Color(120, 200, 255), FillMethod = FillMethod.Radial360, RaycastTarget = false });
        handler.countdownText = Ui.Text(ring, "Count", "5", 30, Color.White, bold: true);
        Ui.Button(offer, "WatchVideo", "WATCH", handler.WatchVideo, Ui.At(1f, 0f, -16, 50, 190, 60), new Color(120, 200, 255), 24).Spends = true;
        Ui.Button(offer, "NoThanks", "NO THANKS", handler.Close, Ui.At(1f, 1f, -16, -10, 190, 40), Grey, 18);
        offer.SetActive(false);
        // The watcher sits on the garage and not on the offer, so its OnEnable marks a new garage
        // visit rather than each showing of the offer.
        garage.AddComponent(new UnlockOnceOffer { offer = handler, menu = m });
    }

    /// <summary>Offers the ride once for each locked bike the player stops on, once per garage visit.</summary>
    sealed class UnlockOnceOffer : Behaviour
    {
        public UnlockOnceHandler offer = null!;
        public MainMenu menu = null!;
        readonly HashSet<int> offered = [];
        int shown = -1;

        /// <summary>
        /// Going back to -1 makes the next Update judge the current bike again, even if it is the
        /// one the last visit ended on.
        /// </summary>
        protected override void OnEnable()
        {
            offered.Clear();
            shown = -1;
        }

        protected override void Update()
        {
            var bike = Engine.Run.bikeIndex;
            if (bike == shown) return;
            shown = bike;
            // Bike 0 counts as owned without a stored value; another bike is locked unless its
            // stored value is 1 or a try-out is already granted in TryOnce.
            var locked = bike != 0 && Engine.Prefs.GetInt(GameConstants.BikeOwnedKey(bike)) != 1 && !menu.TryOnce[GameConstants.ClampBike(bike)];
            if (!locked) { offer.GameObject.SetActive(false); return; }
            if (!offered.Add(bike)) return;
            // Set before the panel comes on, because WatchVideo reads it to know which bike the
            // video unlocks.
            offer.bike = bike;
            // The panel may still be open for the previous bike; only a switch from off to on runs
            // UnlockOnceHandler.OnEnable.
            offer.GameObject.SetActive(false);
            offer.GameObject.SetActive(true); // the count-down starts again for this bike
        }
    }
}

/// <summary>A five-pointed star drawn from its points and a round middle, in its colour.</summary>
public sealed class StarGraphic : Graphic
{
    protected override void Draw(IRenderer r, RectF s, float scale, float alpha)
    {
        var c = Effective(alpha);
        var radius = Math.Min(s.Width, s.Height) / 2;
        for (int i = 0; i < 5; i++)
        {
            // Points are 72 degrees apart and 28 wide, starting at twelve o'clock: the second
            // spans 58 to 86. The half-radius disc below joins them.
            var mid = i * 72f;
            r.DrawSector(s.Center, radius, mid - 14, mid + 14, c);
        }
        r.DrawSector(s.Center, radius * 0.5f, 0, 360, c);
    }
}
