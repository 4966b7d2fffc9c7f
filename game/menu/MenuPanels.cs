/*
 * Creates the menu's panels under the canvas and connects their controls to MainMenu. Each public
 * method builds one group, stores what the menu needs later in MainMenu's fields, and leaves
 * showing and hiding to the menu's commands; panels other than the main one and the coin counter
 * start hidden. The scene calls these methods once the controller exists, since the click handlers
 * capture it. Dialog, Title, Lock and the local functions Card and Row keep sizes and styles
 * alike, and Modes hands over to ModeStrip for the entries above its cards.
 */
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>Builds the menu's panels and wires their controls to the menu controller.</summary>
public static partial class MenuPanels
{
    static readonly Color Grey = new(210, 214, 224);
    static readonly Color Gold = new(255, 196, 48);
    static readonly Color Dim = new(6, 10, 20, 200);

    /// <summary>
    /// Returns the full shade, hidden, and gives the box through the out parameter. Controls go
    /// into the box, but callers store the shade, because switching it shows or hides both
    /// together.
    /// </summary>
    static GameObject Dialog(GameObject canvas, string name, float w, float h, out GameObject box)
    {
        var shade = Ui.Panel(canvas, name, Dim);
        box = Ui.Panel(shade, "Box", Ui.DialogColor, Ui.Centered(0, 0, w, h), cornerRadius: 24);
        shade.SetActive(false);
        return shade;
    }

    static Label Title(GameObject parent, string text, float y = 40, float size = 44) =>
        Ui.Text(parent, "Title", text, size, Gold, Ui.At(0.5f, 0f, 0, y, 900, 64), bold: true);

    public static void Main(GameObject canvas, MainMenu m)
    {
        var main = Ui.Element(canvas, "NewGamePanel");
        // The logo and its tagline share one centred column, so a longer tagline in another language stays under the logo;
        // both sit below the menu's banner, which takes the top-left corner.
        var title = Ui.Text(main, "Title", "SKYRAMP", 84, Gold, Ui.At(0f, 0f, 40, 60, 420, 100), bold: true);
        title.Shadow = new Color(0, 0, 0, 160);
        Ui.Text(main, "Tagline", "STUNT BIKES", 28, Color.White, Ui.At(0f, 0f, 40, 156, 420, 40), bold: true);
        // The rows fill the 440 height from the top: PLAY is 96 high, the next starts at 116, and
        // the 70-high buttons then follow every 84, so the last ends at 368 + 70 = 438. Another
        // row needs a taller column.
        var column = Ui.Element(main, "Buttons", Ui.At(0f, 0.5f, 60, 70, 380, 440));
        Ui.Button(column, "PlayButton", "PLAY", m.ShowGarage, Ui.At(0f, 0f, 0, 0, 380, 96), fontSize: 44).FocusFirst = true;
        Ui.Button(column, "StoreButton", "STORE", m.ShowStore, Ui.At(0f, 0f, 0, 116, 380, 70), fontSize: 30);
        Ui.Button(column, "StatsButton", "STATS", m.ShowStats, Ui.At(0f, 0f, 0, 200, 380, 70), fontSize: 30);
        Ui.Button(column, "SettingsButton", "SETTINGS", () => m.MainMenuButtons("setting"), Ui.At(0f, 0f, 0, 284, 380, 70), fontSize: 30);
        Ui.Button(column, "QuitButton", "QUIT", () => m.MainMenuButtons("back"), Ui.At(0f, 0f, 0, 368, 380, 70), Grey, 30);

        var music = Ui.Button(main, "MusicButton", "", () => m.MainMenuButtons("music"), Ui.At(1f, 0f, -320, 110, 190, 56), Grey, 22);
        // Both captions lie on the same button, so only one should be active at a time. The order
        // matters to whoever indexes the array: 0 is ON, 1 is OFF.
        m.MusicOnOffSprite =
        [
            Ui.Text(music.GameObject, "On", "MUSIC ON", 20, Ui.ButtonText, bold: true).GameObject,
            Ui.Text(music.GameObject, "Off", "MUSIC OFF", 20, new Color(150, 40, 40), bold: true).GameObject,
        ];
        Ui.Button(main, "LanguageButton", "EN / عربي", m.ShowLanguagePanel, Ui.At(1f, 0f, -160, 110, 140, 56), Grey, 22);
        CrossPromotion(main);
        // Left active, unlike the other panels; the menu's Start also switches it on.
        m.NewGamePanel = main;
    }

    static void CrossPromotion(GameObject main)
    {
        var promos = MenuLinks.Shipped.Promos;
        // No promos, which is also what an unreadable links file gives, means no card at all.
        if (promos.Length == 0) return;
        var card = Ui.Panel(main, "CrossPromotion", new Color(40, 60, 110), Ui.At(1f, 1f, -30, -30, 260, 120), cornerRadius: 18);
        var cp = card.AddComponent(new CpController { cpImageObject = card.GetComponent<Image>()!, promos = promos });
        card.AddComponent<Button>().OnClick += cp.OpenLink;
        Ui.Text(card, "More", "MORE GAMES", 18, new Color(255, 255, 255, 200), Ui.At(0.5f, 0f, 0, 22, 240, 26), bold: true);
        // The title label is made after the controller has been added to the card, so CpController
        // has no titleText yet at the moment it is added.
        cp.titleText = Ui.Text(card, "Game", "", 30, Color.White, Ui.At(0.5f, 0.5f, 0, 14, 240, 50), bold: true);
    }

    public static void Modes(GameObject canvas, MainMenu m)
    {
        var panel = Ui.Panel(canvas, "ModeSelectionPanel", new Color(14, 20, 40, 235));
        Title(panel, "CHOOSE A MODE", 50, 52);
        var progress = panel.AddComponent<ProgessionManger>();
        // Builds one mode card and returns its empty progress label, with the button and bar as
        // out values. Slots 0 to 3 are centred at x = -450, -150, 150 and 450; at 270 wide they
        // leave 30 between them, and the row stays centred. A fifth card would need a new start
        // and step.
        Label Card(string name, string text, Color color, Action click, int slot, out Button button, out Image bar)
        {
            button = Ui.Button(panel, name, text, click, Ui.At(0.5f, 0.5f, -450 + slot * 300, 10, 270, 300), color, 34);
            // Moves the button's own caption to the top, leaving the lower half for progress or
            // the lock.
            button.GameObject.FindChild("Label")!.GetComponent<UIRect>()!.At(new(0.5f, 0f), new(0, 90), new(260, 60));
            bar = Ui.Bar(button.GameObject, "ProgressBar", new Color(0, 0, 0, 70), new Color(255, 255, 255, 220), Ui.At(0.5f, 1f, 0, -30, 220, 18));
            return Ui.Text(button.GameObject, "Progress", "", 30, Ui.ButtonText, Ui.At(0.5f, 1f, 0, -64, 240, 44), bold: true);
        }
        progress.careerProgessionText = Card("CareerButton", "CAREER", Ui.ButtonColor, () => m.MainMenuButtons("career"), 0, out var career, out progress.careerProgessionBar);
        career.FocusFirst = true;
        progress.impossibleProgessionText = Card("ImpossibleButton", "IMPOSSIBLE", new Color(240, 110, 80), m.ShowImpossibleLevels, 1, out _, out progress.impossibleProgessionBar);
        progress.nightProgessionText = Card("NightButton", "NIGHT", new Color(150, 140, 250), m.ShowNightLevels, 2, out var night, out progress.nightProgessionBar);
        Card("ChallengeButton", "CHALLENGE", new Color(90, 210, 170), m.LoadChallangeLevel, 3, out var challenge, out var challengeBar);
        // The bar image handed back is a child of the bar, so its parent is switched off to hide
        // the track along with it. The card's progress label is not kept either and stays empty.
        challengeBar.GameObject.Transform.Parent!.GameObject.SetActive(false); // challenge levels are played in any order
        m.modeSelectionButton = challenge;
        m.modelockedImage = Lock(challenge.GameObject, "LOCKED", out _);
        // Night opens a while after the player first sees it, unless remote configuration opens every mode.
        var nightLock = Lock(night.GameObject, "OPENS IN", out var nightTime);
        // The card starts unusable and covered. The timer gets both the button and the lock
        // object, so the two can be released together.
        night.Interactable = false;
        var timer = night.GameObject.AddComponent(new Play.Timer { Ads = m.Ads, startTime = 10, modestr = "ModeUnlockTime", lockobj = nightLock, button = night, timerText = nightTime });
        _ = timer;
        ModeStrip(panel, m);
        Ui.Button(panel, "BackButton", "BACK", () => m.MainMenuButtons("back"), Ui.At(0f, 1f, 40, -30, 220, 76), Grey, 30);
        panel.SetActive(false);
        m.ModeSelectionPanel = panel;
    }

    // The lock covers the card below its name (the progress there means nothing yet), so the name stays readable.
    static GameObject Lock(GameObject parent, string text, out Label detail)
    {
        // Anchored to the bottom at 270 by 150, it matches the card's width and half its 300
        // height. A change to the card size in Card has to be repeated here.
        var l = Ui.Panel(parent, "Lock", new Color(24, 28, 44), Ui.At(0.5f, 1f, 0, 0, 270, 150), cornerRadius: 14);
        Ui.Element(l, "Padlock", Ui.At(0.5f, 0f, 0, 12, 34, 34)).AddComponent(new Icon { Shape = IconShape.Padlock, Color = Color.White });
        Ui.Text(l, "Text", text, 26, Color.White, Ui.At(0.5f, 0f, 0, 50, 250, 36), bold: true);
        // The line below the lock's text is handed back for the caller to fill: Night gives it to
        // its timer, while Challenge discards it and it stays blank.
        detail = Ui.Text(l, "Detail", "", 34, Gold, Ui.At(0.5f, 0f, 0, 90, 250, 44), bold: true);
        return l;
    }

    public static void Settings(GameObject canvas, MainMenu m)
    {
        var panel = Ui.Panel(canvas, "SettingPanel", new Color(14, 20, 40, 235));
        Title(panel, "SETTINGS", 50, 52);
        // The name matters: privacyChoices finds its button by the path "Rows/PrivacyChoices" to
        // return the focus. Renaming either part raises no error there; the focus just stops
        // coming back. The 620 width holds two 300-wide buttons with 20 between, and the last row
        // ends at 400 + 64 = 464 of 470.
        var col = Ui.Element(panel, "Rows", Ui.Centered(0, 30, 620, 470));
        var audio = MyAudioSettings.Of(canvas.Engine);
        // Each label before its slider in reading order (mirrored in Arabic), clear of the slider's focus ring.
        var musicLabel = Ui.Text(col, "VolumeLabel", "MUSIC", 24, Color.White, Ui.At(0f, 0f, 0, 0, 120, 60), TextAlign.Left, bold: true);
        m.VolumeSlider = Ui.Slider(col, "VolumeSlider", Ui.At(0f, 0f, 138, 14, 160, 34), audio.MusicVolume);
        // Attached after the slider has been created with the stored volume, so building the panel
        // doesn't run the handler. The new value isn't passed on; SliderVolume takes no argument.
        m.VolumeSlider.OnValueChanged += _ => m.SliderVolume();
        var effectsLabel = Ui.Text(col, "EffectsVolumeLabel", "EFFECTS", 24, Color.White, Ui.At(1f, 0f, -178, 0, 130, 60), TextAlign.Left, bold: true);
        m.EffectsVolumeSlider = Ui.Slider(col, "EffectsVolumeSlider", Ui.At(1f, 0f, 0, 14, 160, 34), audio.EffectsVolume);
        // Labels and sliders need the mirror together: with only one of a pair mirrored, the label
        // would no longer sit before its slider.
        foreach (var part in new[] { musicLabel.GameObject, m.VolumeSlider.GameObject, effectsLabel.GameObject, m.EffectsVolumeSlider.GameObject })
            part.AddComponent<RightToLeftMirror>();
        m.EffectsVolumeSlider.OnValueChanged += _ => m.EffectsSliderVolume();
        Ui.Button(col, "MusicToggle", "MUSIC ON / OFF", () => m.MainMenuButtons("music"), Ui.At(0f, 0f, 0, 80, 620, 64), fontSize: 28);
        Ui.Button(col, "Language", "LANGUAGE", m.ShowLanguagePanel, Ui.At(0f, 0f, 0, 160, 620, 64), fontSize: 28);
        Ui.Button(col, "RateUs", "RATE US", () => m.MainMenuButtons("rateUs"), Ui.At(0f, 0f, 0, 240, 300, 64), fontSize: 28);
        // The other games' panel belongs to the canvas, not to the settings rows, and its button
        // activates it directly instead of through a menu command.
        var otherGames = OtherGamesPanel.Build(canvas, m);
        Ui.Button(col, "MoreGames", "MORE GAMES", () => otherGames.SetActive(true), Ui.At(1f, 0f, 0, 240, 300, 64), fontSize: 28);
        Ui.Button(col, "Privacy", "PRIVACY POLICY", m.privacy, Ui.At(0f, 0f, 0, 320, 300, 64), Grey, 26);
        Ui.Button(col, "PrivacyChoices", "PRIVACY CHOICES", m.privacyChoices, Ui.At(1f, 0f, 0, 320, 300, 64), Grey, 26);
        GraphicsChoice.Build(col, Ui.At(0f, 0f, 0, 400, 300, 64), Grey);
        GhostSwitch.Build(col, Ui.At(1f, 0f, 0, 400, 300, 64), Grey);
        Ui.Button(panel, "BackButton", "BACK", () => m.MainMenuButtons("back"), Ui.At(0f, 1f, 40, -30, 220, 76), Grey, 30);
        panel.SetActive(false);
        m.settingPanel = panel;
    }

    public static void Stats(GameObject canvas, MainMenu m)
    {
        var panel = Ui.Panel(canvas, "StatsPanel", new Color(14, 20, 40, 235));
        Title(panel, "STATISTICS", 50, 52);
        var box = Ui.Panel(panel, "Box", Ui.PanelColor, Ui.Centered(0, 10, 700, 470), cornerRadius: 20);
        // Adds one line and returns only the value label, which reads "0" until the menu writes to
        // it. Rows step by 62 from 30, so row 6 starts at 402 and ends at 452, inside the box's
        // 470; a row 7 would end at 514 and stick out.
        Label Row(string name, int i)
        {
            var label = Ui.Text(box, name + "Name", name, 28, Color.White, Ui.At(0f, 0f, 40, 30 + i * 62, 380, 50), TextAlign.Left, bold: true);
            var value = Ui.Text(box, name + "Value", "0", 30, Gold, Ui.At(1f, 0f, -40, 30 + i * 62, 260, 50), TextAlign.Right, bold: true);
            label.GameObject.AddComponent<RightToLeftMirror>();
            value.GameObject.AddComponent<RightToLeftMirror>();
            return value;
        }
        m.frontFlips = Row("FRONT FLIPS", 0);
        m.backFlips = Row("BACK FLIPS", 1);
        m.totalStars = Row("STARS", 2);
        m.totalCoins = Row("COINS", 3);
        m.maxAirTime = Row("BEST AIR TIME", 4);
        m.timeSpent = Row("TIME PLAYED", 5);
        m.unlimitedHighScore = Row("BEST DISTANCE", 6);
        Ui.Button(panel, "BackButton", "BACK", () => m.MainMenuButtons("back"), Ui.At(0f, 1f, 40, -30, 220, 76), Grey, 30);
        panel.SetActive(false);
        m.statsPanel = panel;
    }

    public static void Dialogs(GameObject canvas, MainMenu m)
    {
        // The box variable is reused for each dialog below, so controls land in the box of the
        // latest Dialog call. Keep each group of lines under its own call, or buttons end up in
        // the wrong dialog.
        m.store = Dialog(canvas, "Store", 640, 430, out var box);
        Title(box, "COIN STORE");
        Ui.Text(box, "Offer", "WATCH A VIDEO FOR 300 FREE COINS", 26, Color.White, Ui.At(0.5f, 0f, 0, 130, 600, 50), bold: true);
        Ui.Button(box, "FreeCoins", "FREE COINS", m.StoreVideoCoinsAdButton, Ui.At(0.5f, 0f, 0, 220, 360, 80), fontSize: 32).Spends = true;
        Ui.Button(box, "Close", "CLOSE", () => m.ShowStoreDialog(false), Ui.At(0.5f, 1f, 0, -24, 220, 60), Grey, 26);

        m.QuitPanel = Dialog(canvas, "QuitPanel", 560, 300, out box);
        Ui.Text(box, "Question", "QUIT THE GAME?", 40, Color.White, Ui.At(0.5f, 0f, 0, 50, 500, 60), bold: true);
        // The command names are easy to mix up: "quit" is the NO answer and "quitYes" is the YES.
        Ui.Button(box, "NoButton", "NO", () => m.MainMenuButtons("quit"), Ui.At(0f, 1f, 40, -40, 220, 80), Grey, 34);
        Ui.Button(box, "YesButton", "YES", () => m.MainMenuButtons("quitYes"), Ui.At(1f, 1f, -40, -40, 220, 80), fontSize: 34);

        m.confirmDialog = Dialog(canvas, "ConfirmSpendDialog", 620, 320, out box);
        Title(box, "ARE YOU SURE?");
        // Empty until the menu fills in the question for the spend at hand. HideAllPanels clears
        // the pending spend as it hides this dialog, so a question doesn't outlive its screen.
        m.confirmText = Ui.Text(box, "Question", "", 30, Color.White, Ui.At(0.5f, 0f, 0, 120, 580, 80), bold: true);
        m.confirmText.Wrap = true;
        // NO takes the focus: a coin spend this big is never one stray key away.
        Ui.Button(box, "NoButton", "NO", () => m.ConfirmSpend(false), Ui.At(0f, 1f, 40, -40, 220, 80), Grey, 34).FocusFirst = true;
        Ui.Button(box, "YesButton", "YES", () => m.ConfirmSpend(true), Ui.At(1f, 1f, -40, -40, 220, 80), fontSize: 34).Spends = true;

        m.languageSelectionPanel = Dialog(canvas, "LanguagePanel", 560, 320, out box);
        Title(box, "LANGUAGE");
        // SetLanguange takes a number: 1 is sent for English and 2 for Arabic.
        Ui.Button(box, "English", "ENGLISH", () => m.SetLanguange(1), Ui.At(0.5f, 0f, 0, 140, 360, 70), fontSize: 30);
        Ui.Button(box, "Arabic", "العربية", () => m.SetLanguange(2), Ui.At(0.5f, 0f, 0, 230, 360, 70), fontSize: 30);

        m.RateUsPanel_ = Dialog(canvas, "RateUsPanel", 600, 320, out box);
        Title(box, "ENJOYING SKYRAMP?");
        Ui.Text(box, "Ask", "RATE US IN THE STORE", 28, Color.White, Ui.At(0.5f, 0f, 0, 120, 560, 50), bold: true);
        Ui.Button(box, "NotNow", "NOT NOW", m.NotNow, Ui.At(0f, 1f, 40, -40, 240, 76), Grey, 28);
        Ui.Button(box, "RateNow", "RATE NOW", m.RateNow, Ui.At(1f, 1f, -40, -40, 240, 76), fontSize: 28);

        m.congoratDialog = Dialog(canvas, "CongratulationDialog", 640, 300, out box);
        m.congoratText = Ui.Text(box, "Message", "", 32, Gold, Ui.At(0.5f, 0f, 0, 90, 600, 100), bold: true);
        m.congoratText.Wrap = true;
        // Hides the dialog without stopping a timed hide from ShowMessage. That timer then only
        // hides a hidden dialog, and ShowMessage cancels it before scheduling another, so it can't
        // cut the next message short.
        Ui.Button(box, "Ok", "OK", () => m.congoratDialog!.SetActive(false), Ui.At(0.5f, 1f, 0, -36, 220, 70), fontSize: 30);

        // HideAllPanels leaves the toast alone, so it can stay up while panels change; ShowOnly
        // hides it explicitly.
        var toast = Ui.Panel(canvas, "NotificationToast", new Color(0, 0, 0, 200), Ui.At(0.5f, 1f, 0, -120, 900, 60), cornerRadius: 30);
        var note = Ui.Text(toast, "Text", Ads.Facade.Ravenquill.NoVideoToast, 24, Color.White, bold: true);
        note.GetComponent<UIRect>()!.Stretch(10);
        toast.SetActive(false);
        m.notificationToast = toast;
        UpdateNotice.Build(canvas, m.Ads);

        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(10, 14, 26, 245));
        Ui.Text(loading, "LoadingText", "Loading...", 40, Color.White, bold: true);
        loading.SetActive(false);
        // More than a picture: while this panel is active the menu ignores the back button and
        // PlayMode returns at once, so a second load can't start that way. Start hides it again.
        m.LoadingPanel = loading;
    }

    public static void Coins(GameObject canvas, MainMenu m)
    {
        // The box itself isn't stored in the menu, so HideAllPanels and ShowOnly don't touch it
        // and the balance stays over the other panels. The text begins 240 - 20 - 170 = 50 from
        // the left, just past the icon, which ends at 48.
        var coinBox = Ui.Panel(canvas, "Coins", new Color(0, 0, 0, 140), Ui.At(1f, 0f, -30, 30, 240, 56), cornerRadius: 28);
        Ui.Panel(coinBox, "CoinIcon", new Color(255, 206, 60), Ui.At(0f, 0.5f, 12, 0, 36, 36), cornerRadius: 18);
        // RefreshCoins replaces the "0" with the wallet's balance, first when the menu starts.
        m.coinsText = Ui.Text(coinBox, "CoinsText", "0", 30, Color.White, Ui.At(1f, 0.5f, -20, 0, 170, 50), TextAlign.Right, bold: true);
    }
}
