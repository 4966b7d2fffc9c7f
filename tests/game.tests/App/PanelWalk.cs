/*
 * Steps the game through its menu, level and race screens and, separately, measures what a screen
 * shows. The walks are iterators: they set up a screen, run some frames through the caller's
 * delegate and yield the stop's name, and the screen stays as it is until the caller asks for the
 * next one. The order of stops matters, since each one clears or builds on what the last left
 * open. ScreenLayout.Read lists the visible labels and controls in drawing order, and Faults and
 * BannerFaults compare their boxes for text that does not fit, overlaps, and banners over controls
 * or the logo.
 */
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.App;

/// <summary>
/// Opens every screen of the menu, then every panel of a level, one at a time; the caller looks at each
/// stop (measures its labels, photographs it) before the walk moves on.
/// </summary>
static class PanelWalk
{
    /// <summary>A save that shows every kind of card and a four-digit coin count.</summary>
    public static void Seed(Platform.Store.PrefStore prefs, string language)
    {
        // The values decide which screens the walks can show, so they belong in the store before
        // the game starts reading it.
        prefs.SetString(GameConstants.currentLanguage, language);
        prefs.SetInt(GameConstants._unlockedLevel, 4);
        prefs.SetInt(GameConstants._unlockedImpossibleLevel, 2);
        prefs.SetInt(GameConstants._unlockedNightLevel, 2);
        prefs.SetInt("star0", 3);
        prefs.SetInt("star1", 1);
        prefs.SetInt(GameConstants.coins, 2202);
        // Marks the cutscenes of levels 1 to 29 as shown, so that none of them stands between the
        // walk and a level.
        for (int level = 1; level <= 29; level++) prefs.SetInt(GameConstants.CutsceneShowedKey(level), 1);
    }

    /// <summary>
    /// Nothing runs until the caller asks for the first stop, so the menu must exist by then and
    /// not when this is called. A caller that stops early leaves the current panel open.
    /// </summary>
    public static IEnumerable<string> Menu(Engine e, Action<int> frames)
    {
        var m = MainMenu.In(e)!;
        void Only(GameObject? panel) => m.ShowOnly(panel);
        // Shows a dialog the way a player sees it, over the main menu; a dialog that does not
        // exist throws instead of giving an empty stop.
        GameObject Dialog(GameObject? dialog) { Only(m.NewGamePanel); dialog!.SetActive(true); return dialog; }

        Only(m.NewGamePanel);
        frames(3);
        // The menu's banner, as every menu start after the ad layer's has it.
        var ads = m.Ads!;
        // The wait gives up quietly after 600 frames; if the ad layer is still not ready, the
        // banner check below is what fails.
        for (int i = 0; i < 600 && !ads.IsInitialised; i++) frames(1);
        ads.ShowBanner(Ravenquill.Placeholders.Menu, "Menu", AdmobAdSize.Banner, AdmobAdPosition.TopLeft, MaxBannerPosition.TopLeft);
        // A height under 100 tells this strip from the 300 x 250 banner, which is the same
        // component.
        Assert.True(AwaitBanner(e, frames, b => b.Size.Y < 100), "the menu's banner never showed");
        yield return "menu-main";
        Only(null);
        // The garage looks different when it was opened for a certain level, so this is set before
        // each ShowGarage and cleared afterwards, or the next garage would still be tied to that
        // level.
        m.garageFor = null;
        m.ShowGarage();
        frames(4);
        yield return "menu-garage";
        Only(null);
        m.garageFor = (GameConstants.CareerModeID, 4);
        m.ShowGarage();
        frames(4);
        yield return "menu-garage-for-level";
        m.garageFor = null;
        Only(m.ModeSelectionPanel);
        frames(3);
        yield return "menu-modes";
        Only(m.RaceSelectionPanel);
        frames(3);
        yield return "menu-races";
        Only(null);
        // The same garage again, this time for a race: the pair holds the mode and the number
        // within it.
        m.garageFor = (GameConstants.RaceModeID, 3);
        m.ShowGarage();
        frames(4);
        yield return "menu-garage-for-race";
        m.garageFor = null;
        foreach (var (mode, name) in new[] { (GameConstants.CareerModeID, "career"), (GameConstants.ImpossibleModeID, "impossible"), (GameConstants.NightModeID, "night") })
        {
            Only(null);
            m.OpenLevels(mode);
            frames(3);
            yield return "menu-cards-" + name;
        }
        Only(m.settingPanel);
        frames(2);
        yield return "menu-settings";
        // Opened on top of the settings, and put away by hand before the walk goes on.
        m.otherGamesPanel!.SetActive(true);
        frames(2);
        yield return "menu-more-games";
        m.otherGamesPanel.SetActive(false);
        Only(null);
        m.ShowStats();
        frames(2);
        yield return "menu-stats";
        Dialog(m.store);
        frames(2);
        yield return "menu-store";
        Dialog(m.QuitPanel);
        frames(2);
        yield return "menu-quit";
        Only(m.NewGamePanel);
        // The seeded 2202 coins cover the price of 1500, so the menu can ask for confirmation. The
        // action to run on a yes is empty, so the walk buys nothing.
        m.SpendCoins(1500, "BUY " + Game.Ride.BikeCatalog.Get(2).Name.ToUpperInvariant(), () => { });
        frames(2);
        yield return "menu-confirm-spend";
        Dialog(m.languageSelectionPanel);
        frames(2);
        yield return "menu-language";
        Dialog(m.RateUsPanel_);
        frames(2);
        yield return "menu-rate-us";
        Only(m.NewGamePanel);
        m.RewardedVideoComplete();
        frames(2);
        yield return "menu-coin-message";
        Dialog(m.notificationToast);
        frames(2);
        yield return "menu-toast";
        Only(m.LoadingPanel);
        frames(2);
        yield return "menu-loading";
        Only(m.NewGamePanel);

        // An update offered as a finished check offers it, in the menu's corner; LATER puts it away.
        ads.Updates.OnChecked(new UpdateResult(UpdateDecision.Start,
            new UpdateInfo(new Version(12, 40, 1), 3, 5, FlexibleAllowed: true, new Uri("https://example.com/skyramp")), null));
        frames(2);
        yield return "menu-update";
        ads.CompleteUpdate(false);
        frames(2);

        // The no-internet dialog over the menu, with the line its retry writes while still offline.
        ads.Connection.ShowDialog();
        frames(2);
        // The line is written straight into the dialog, because the walk has no real connection to
        // lose or retry.
        ads.NoInternetPanel!.Status.Content = NoInternetDialog.StillOffline;
        frames(2);
        yield return "menu-no-internet";
        ads.NoInternetPanel!.Status.Content = NoInternetDialog.NoSettingsProgram;
        frames(2);
        yield return "menu-no-internet-settings";
        // The dialog is closed again so that the menu is left clear when the walk ends.
        ads.disableNoInternetDialog();
        frames(2);
    }

    /// <summary>Frames until a banner that matches is on screen and stays there; false when none came.</summary>
    static bool AwaitBanner(Engine e, Action<int> frames, Func<Skyramp.Ads.Networks.Simulated.TestBannerView, bool> which)
    {
        // Asks the engine afresh on each call, because a banner can be replaced or hidden between
        // two frames.
        bool Shown() => e.ComponentsOf<Skyramp.Ads.Networks.Simulated.TestBannerView>().Any(b => b.Visible && which(b));
        for (int i = 0; i < 400; i++)
        {
            // A banner loaded after a hide was asked for shows for a frame and goes: only one that stays counts.
            if (Shown())
            {
                // A sighting is checked again ten frames later. One that has gone by then costs
                // eleven frames of the wait, and the search goes on.
                frames(10);
                if (Shown()) return true;
            }
            frames(1);
        }
        return false;
    }

    /// <summary>
    /// A level's panel stop, once with the 300 x 250 banner in each bottom corner: the game puts it in either,
    /// by mode and panel, over every panel that ends or pauses a ride.
    /// </summary>
    internal static IEnumerable<string> WithBigBanner(Engine e, Action<int> frames, string stop)
    {
        var ads = GamePlayDesign.In(e)!.Ads!;
        // The last value is the banner's horizontal anchor, 0 for left and 1 for right, and is
        // what proves that the banner on screen is in the corner asked for.
        foreach (var (admob, max, corner) in new[] { (AdmobAdPosition.BottomLeft, MaxAdViewPosition.BottomLeft, 0f), (AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight, 1f) })
        {
            // The previous corner's banner is taken down first, so the stop shows one big banner
            // and not two.
            ads.hideBigBanner();
            frames(1);
            ads.showBigBanner(Ravenquill.Placeholders.LevelFailed, "PanelWalk", admob, max);
            Assert.True(AwaitBanner(e, frames, b => b.Size.Y > 100 && b.Anchor.X == corner), $"{stop}: no big banner in the {(corner == 0 ? "left" : "right")} corner");
            // The left corner keeps the plain stop name and the right one gets a suffix, so
            // "level-fail" is followed by "level-fail-banner-right".
            yield return corner == 0 ? stop : stop + "-banner-right";
        }
        // Runs only when the caller asks for a stop after the right-hand one, as a foreach over
        // the whole walk does; otherwise the banner stays up.
        ads.hideBigBanner();
        frames(1);
    }

    /// <summary>
    /// Must be started as soon as the level exists, since the first stop is its countdown and that
    /// will not come again.
    /// </summary>
    public static IEnumerable<string> Level(Engine e, Action<int> frames)
    {
        var level = GamePlayDesign.In(e)!;
        var panels = level.Panels!;
        var hud = level.Hud!;
        frames(40);
        yield return "level-countdown";
        // The HUD stop is for a ride under way, so the walk waits for the start timer to fall
        // below zero, for 900 frames at most.
        for (int i = 0; i < 900 && !(level.StartTimer < 0); i++) frames(1);
        frames(30);
        // These call-outs come up at different moments of a ride; switching them all on shows
        // whether they fit beside each other. Only one frame passes before the stop, and they are
        // switched off straight after.
        foreach (var callout in new[] { hud.backflip, hud.frontflip, hud.inAir, hud.checkpointBanner }) callout.SetActive(true);
        frames(1);
        yield return "level-hud";
        foreach (var callout in new[] { hud.backflip, hud.frontflip, hud.inAir, hud.checkpointBanner }) callout.SetActive(false);

        // Panels are opened here out of the order of play, so whatever an earlier stop left open
        // has to be closed first or it would lie under the new one.
        void Only(Action open)
        {
            foreach (var p in new[] { panels.pausePanel, panels.failPanel, panels.retryPanel, panels.completePanel, panels.promptDialog,
                panels.tryBikeOffer, panels.tryBikeEnd, panels.bikeUnlocked, panels.levelCompleteSplash })
                p.SetActive(false);
            open();
            frames(3);
        }
        Only(level.LevelPause);
        foreach (var s in WithBigBanner(e, frames, "level-pause")) yield return s;
        // The level is set going again before the next panels, which belong to a ride that has
        // ended and not to a paused one.
        level.LevelResume();
        Only(() => panels.ShowRetry(true));
        foreach (var s in WithBigBanner(e, frames, "level-revive")) yield return s;
        // The prompt is shown with the revive offer beneath it, so both are opened in one step;
        // separate calls to Only would close the first.
        Only(() => { panels.ShowRetry(true); panels.ShowPrompt("You need 500 coins to continue."); });
        foreach (var s in WithBigBanner(e, frames, "level-prompt")) yield return s;
        Only(panels.ShowFail);
        foreach (var s in WithBigBanner(e, frames, "level-fail")) yield return s;
        // The splash is switched on directly and has a single stop, without the big banner.
        Only(() => panels.levelCompleteSplash.SetActive(true));
        yield return "level-finish";
        Only(() =>
        {
            // The figures go in before the panel opens, because opening it starts the count
            // towards the total.
            panels.SetFigures(new RunFigures(12, GameConstants.CareerModeID, 3, 2, 48.3f, 3.47f, 3, 1250, 12345));
            panels.OpenComplete();
        });
        frames(120); // the total counts up
        foreach (var s in WithBigBanner(e, frames, "level-result")) yield return s;
        Only(panels.ShowTryBikeOffer);
        foreach (var s in WithBigBanner(e, frames, "level-try-bike")) yield return s;
        Only(panels.ShowTryBikeEnd);
        foreach (var s in WithBigBanner(e, frames, "level-keep-bike")) yield return s;
        Only(panels.ShowBikeUnlocked);
        foreach (var s in WithBigBanner(e, frames, "level-bike-unlocked")) yield return s;
    }
}

/// <summary>
/// Works like PanelWalk, but needs a running race. The race has a GamePlayDesign too, which gives
/// the start timer here and the ad layer to WithBigBanner.
/// </summary>
static class RaceWalk
{
    /// <summary>A race's own screens: its HUD with the place and the wrong-way warning, then the result.</summary>
    public static IEnumerable<string> Race(Engine e, Action<int> frames)
    {
        var race = RacingGameplay.In(e)!;
        for (int i = 0; i < 900 && !(GamePlayDesign.In(e)!.StartTimer < 0); i++) frames(1);
        frames(30);
        // The warning is switched on by hand, so that it is on the HUD without anyone riding the
        // wrong way.
        race.wrongWay.SetActive(true);
        frames(1);
        yield return "race-hud";
        // The result is filled with figures and shown without a race being finished; the figures
        // go in first, so no frame shows it empty.
        race.result.SetFigures(5, RaceReward.For(4), 754.6f);
        race.result.GameObject.SetActive(true);
        frames(3);
        foreach (var s in PanelWalk.WithBigBanner(e, frames, "race-result")) yield return s;
    }
}

/// <summary>What a screen shows: every label drawn and every control, with their boxes in screen pixels.</summary>
sealed class ScreenLayout
{
    /// <summary>
    /// Box is the room the label has and Lines is where its text really falls, so comparing the two
    /// finds text that does not fit. Size is the font size after the canvas scale, in screen
    /// pixels.
    /// </summary>
    public sealed record Text(Label Label, string Path, RectF Box, List<(string Line, RectF Box)> Lines, float Size);

    public readonly List<Text> Texts = [];
    public readonly List<(Selectable Control, string Path, RectF Box)> Controls = [];

    /// <summary>
    /// Names are gathered from the object up to its root and then reversed, giving a path such as
    /// "Canvas/Panel/Title" for the fault messages.
    /// </summary>
    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Reads the layout of the last frame drawn; anything under a full-screen shade drawn later is left out.</summary>
    public static ScreenLayout Read(Engine e)
    {
        // The order of this list is the order of painting: a later entry lies over an earlier one.
        // The test for shades depends on it.
        var drawn = new List<(Graphic G, RectF Box, Canvas Canvas)>();
        // Lower sort orders come first, and canvases with the same order keep the order in which
        // the engine lists them.
        var canvases = e.ComponentsOf<Canvas>().Where(c => c.GameObject.ActiveInHierarchy).OrderBy(c => c.SortOrder).ToList();
        foreach (var canvas in canvases) Walk(canvas.GameObject, canvas, 1f, drawn);

        var layout = new ScreenLayout();
        for (int i = 0; i < drawn.Count; i++)
        {
            var (g, box, canvas) = drawn[i];
            // Looks only at what was drawn after this graphic, since nothing drawn earlier can
            // cover it.
            bool Shaded()
            {
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    var (over, overBox, overCanvas) = drawn[j];
                    // Only a whole Image can cover, not a label or a partly filled bar. IsAncestor
                    // also holds for an object and itself, so an Image on the label's own object
                    // does not count as hiding it.
                    if (over is not Image { FillMethod: FillMethod.None } img || IsAncestor(over.GameObject, g.GameObject)) continue;
                    // Two pixels of rounding are allowed: on a 1280 x 720 screen a shade of 1278 x
                    // 718 is still full.
                    var full = overBox.Width >= e.Renderer.Width - 2 && overBox.Height >= e.Renderer.Height - 2;
                    var hides = img.Color.A == 255 && overBox.X <= box.X && overBox.Y <= box.Y && overBox.Right >= box.Right && overBox.Bottom >= box.Bottom;
                    // Either a full-screen image of alpha 90 or more, which dims what is below
                    // enough to put it out of play, or an opaque one of any size that covers the
                    // whole box. A half-transparent panel over part of the screen hides nothing.
                    if (full && img.Color.A >= 90 || hides) return true;
                }
                return false;
            }
            if (Shaded()) continue;
            if (g is Label label && label.Shaped.Length > 0)
                layout.Texts.Add(new Text(label, PathOf(g.GameObject), box, label.Lines(e.Renderer, box, canvas.Scale), label.FontSize * canvas.Scale));
            // A control is listed once, with the box of its target graphic. With no target set,
            // the first visible graphic on its object stands for it, and the last test keeps the
            // others from adding it again.
            if (g.GameObject.GetComponent<Selectable>() is { } s && (s.TargetGraphic == null || s.TargetGraphic == g) && layout.Controls.All(c => c.Control != s))
                layout.Controls.Add((s, PathOf(g.GameObject), box));
        }
        return layout;
    }

    /// <summary>
    /// Climbs from the second object to its root, starting with that object itself, so equal
    /// arguments give true.
    /// </summary>
    static bool IsAncestor(GameObject a, GameObject of)
    {
        for (var t = of.Transform; t != null; t = t.Parent) if (t.GameObject == a) return true;
        return false;
    }

    /// <summary>
    /// Adds a parent before its children, which keeps the list in painting order. The alpha of
    /// nested groups multiplies on the way down: 0.1 inside 0.05 gives 0.005, and the whole branch
    /// is left out as invisible.
    /// </summary>
    static void Walk(GameObject go, Canvas canvas, float alpha, List<(Graphic, RectF, Canvas)> drawn)
    {
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.01f) return;
        // Boxes become screen pixels here. An object without a UIRect, or one that holds a canvas
        // itself, gets the bounds of the canvas.
        var rect = go.GetComponent<UIRect>() is { } ui && go.GetComponent<Canvas>() == null ? ui.Rect.Scaled(canvas.Scale) : canvas.Bounds.Scaled(canvas.Scale);
        // A fully transparent graphic is dropped unless it is a label.
        foreach (var c in go.Components)
            if (c is Graphic g && !g.IsDestroyed && (g.Color.A > 0 || g is Label)) drawn.Add((g, rect, canvas));
        // ActiveSelf is enough for a child, because the walk only gets here through parents that
        // are active.
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveSelf) Walk(child.GameObject, canvas, alpha, drawn);
    }

    /// <summary>
    /// Edges that only touch do not overlap: a box ending at x = 100 and one starting at x = 100
    /// are fine.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Every banner on screen over a control of the game or over its logo.</summary>
    public List<string> BannerFaults(Engine e)
    {
        // Banners are read live, while the controls and labels come from the moment of Read, so no
        // frame should pass between the two.
        var faults = new List<string>();
        foreach (var banner in e.ComponentsOf<Skyramp.Ads.Networks.Simulated.TestBannerView>().Where(b => b.Visible))
        {
            // A banner has a canvas of its own, and its box must be scaled by that one to be
            // comparable with the pixel boxes of the layout.
            var scale = banner.GameObject.GetComponent<Canvas>()!.Scale;
            var box = banner.Rect.Scaled(scale);
            var name = $"the {banner.Size.X:0}x{banner.Size.Y:0} banner";
            // Controls that belong to the banner itself are left out by the name at the root of
            // their path, and so are controls that cannot be used at the moment.
            foreach (var (control, path, controlBox) in Controls)
                if (!path.StartsWith("TestBanner", StringComparison.Ordinal) && control.Interactable && Overlap(box, controlBox))
                    faults.Add($"{name} covers control {path}");
            foreach (var t in Texts)
                if (t.Label.Content == "SKYRAMP" && Overlap(box, t.Box)) faults.Add($"{name} covers the logo {t.Path}");
        }
        return faults;
    }

    // The ink of a line: the font's caps and most descenders sit within this band of the line box.
    static RectF Ink(RectF line) => new(line.X + 1, line.Y + line.Height * 0.12f, Math.Max(0, line.Width - 2), line.Height * 0.8f);

    /// <summary>Everything wrong with the screen: text wider or taller than its box, texts over texts, controls over controls.</summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        foreach (var t in Texts)
        {
            foreach (var (line, box) in t.Lines)
                if (box.Width > t.Box.Width + 1)
                    faults.Add($"{t.Path}: \"{t.Label.Shown}\" is {box.Width:0} px wide in a box of {t.Box.Width:0}");
            // Measured from the top of the first line to the bottom of the last, so the gaps
            // between lines count. Two pixels are allowed for rounding, as one is for the width.
            var height = t.Lines.Count == 0 ? 0 : t.Lines[^1].Box.Bottom - t.Lines[0].Box.Y;
            if (height > t.Box.Height + 2)
                faults.Add($"{t.Path}: \"{t.Label.Shown}\" is {height:0} px tall in a box of {t.Box.Height:0}");
        }
        for (int i = 0; i < Texts.Count; i++)
            for (int j = i + 1; j < Texts.Count; j++)
                if (Texts[i].Lines.Any(a => Texts[j].Lines.Any(b => Overlap(Ink(a.Box), Ink(b.Box)))))
                    faults.Add($"\"{Texts[i].Label.Shown}\" ({Texts[i].Path}) overlaps \"{Texts[j].Label.Shown}\" ({Texts[j].Path})");
        // A control inside another one is meant to overlap it, so a pair is a fault only when
        // neither contains the other.
        for (int i = 0; i < Controls.Count; i++)
            for (int j = i + 1; j < Controls.Count; j++)
                if (Overlap(Controls[i].Box, Controls[j].Box) && !IsAncestor(Controls[i].Control.GameObject, Controls[j].Control.GameObject)
                    && !IsAncestor(Controls[j].Control.GameObject, Controls[i].Control.GameObject))
                    faults.Add($"control {Controls[i].Path} overlaps control {Controls[j].Path}");
        return faults;
    }
}
