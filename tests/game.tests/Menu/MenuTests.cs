/*
 * Drives the main menu of a headless game through its commands, keys and sliders, and checks which
 * panels are open, where the focus is and what is stored. Most tests start with Menu, which runs
 * the game to the menu scene; Reach then opens a screen and Shown reads back the open panels.
 * Preferences live in memory: a test seeds them before the game starts, or hands the same store to
 * a second game to play a restart. The steps between an action and its assertions give the menu
 * time to react. Time formats and web addresses are checked without a game.
 */
using System.Globalization;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Os;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Menu;

public class MenuTests
{
    /// <summary>
    /// Callers own the returned game and must dispose it. They pass their own store when they need
    /// to seed values before the start or read them afterwards; otherwise each game gets a fresh
    /// one.
    /// </summary>
    static HeadlessGame Menu(PrefStore? prefs = null)
    {
        var game = new HeadlessGame(prefs ?? PrefStore.InMemory(), rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The order here is the order of names in Shown's result, and each name needs a case in Panel,
    /// which throws for one it does not know.
    /// </summary>
    static readonly string[] PanelNames = ["main", "modes", "cards", "garage", "settings", "stats", "quit", "store"];

    static GameObject? Panel(MainMenu m, string name) => name switch
    {
        "main" => m.NewGamePanel,
        "modes" => m.ModeSelectionPanel,
        "cards" => m.levelSelection!.GameObject,
        "garage" => m.garagePanel,
        "settings" => m.settingPanel,
        "stats" => m.statsPanel,
        "quit" => m.QuitPanel,
        "store" => m.store,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Joins the names of the open panels, so a comparison with "main" also proves that the other
    /// seven are closed. Two open panels would give "main,store", none gives an empty string, and a
    /// panel that is null counts as closed.
    /// </summary>
    static string Shown(MainMenu m) => string.Join(",", PanelNames.Where(n => Panel(m, n) is { ActiveSelf: true }));

    /// <summary>Puts the menu where a player would be, the way a player gets there.</summary>
    static void Reach(HeadlessGame game, MainMenu m, string where)
    {
        switch (where)
        {
            case "main": break;
            case "garage": m.ShowGarage(); break;
            case "garage-for-level": m.ChooseLevel(GameConstants.CareerModeID, 1); break;
            // The modes screen lies behind the garage: the "garage" command given there leads on
            // to it when no level or race was chosen. It gets 70 steps, and two more below, where
            // the other screens need only the two.
            case "modes": m.ShowGarage(); game.Step(2); m.MainMenuButtons("garage"); game.Step(70); break;
            case "cards": m.OpenLevels(GameConstants.CareerModeID); break;
            case "settings": m.MainMenuButtons("setting"); break;
            case "stats": m.ShowStats(); break;
            case "quit": m.MainMenuButtons("back"); break;
            case "store": m.ShowStore(); break;
            default: throw new ArgumentException(where);
        }
        game.Step(2);
    }

    /// <summary>
    /// An empty expected value means that none of the eight tracked panels is open after the
    /// command. Unknown names and names in the wrong case must leave the main panel as it was.
    /// </summary>
    [Theory]
    // where the player is, command -> panels shown after
    [InlineData("main", "career", "cards")]
    [InlineData("main", "setting", "settings")]
    [InlineData("main", "quit", "main")]            // the dialog's NO: back to the main panel, never an empty screen
    [InlineData("quit", "quit", "main")]
    [InlineData("main", "close", "main")]
    [InlineData("main", "no such command", "main")]
    [InlineData("main", "Career", "main")]          // names are exact
    [InlineData("cards", "Modeback", "modes")]
    [InlineData("cards", "Impossibleback", "modes")]
    [InlineData("cards", "Levelback", "")]
    [InlineData("cards", "Nightback", "")]
    [InlineData("settings", "back", "main")]
    [InlineData("stats", "backMode", "main")]
    [InlineData("garage", "sound", "main")]
    public void Commands(string where, string command, string shown)
    {
        using var game = Menu();
        var m = MainMenu.In(game.Engine)!;
        Reach(game, m, where);
        m.MainMenuButtons(command);
        game.Step(2);
        Assert.Equal(shown, Shown(m));
        // This holds for the "quit" command too: it only closes the dialog, and "quitYes" is the
        // one that ends the game.
        Assert.False(game.Engine.QuitRequested);
    }

    [Theory]
    // where the player is -> panels shown after the back button
    [InlineData("main", "quit")]
    [InlineData("quit", "main")]
    [InlineData("garage", "main")]
    [InlineData("garage-for-level", "cards")]   // back from the bike for a level: that level's cards
    [InlineData("cards", "modes")]
    [InlineData("modes", "garage")]
    [InlineData("settings", "main")]
    [InlineData("stats", "main")]
    [InlineData("store", "main")]              // a dialog over the main panel closes first
    public void TheBackButton(string where, string shown)
    {
        using var game = Menu();
        var m = MainMenu.In(game.Engine)!;
        Reach(game, m, where);
        // Escape acts as the back button. Each row presses it once, so the store row proves that
        // the press closes the store without also opening the quit dialog.
        game.Input.Tap(Skyramp.Platform.Input.Key.Escape);
        game.Step(3);
        Assert.Equal(shown, Shown(m));
        Assert.False(game.Engine.QuitRequested);
    }

    [Theory]
    // unlocked career levels, where the player is -> the focus as the screen opens
    [InlineData(1, "main", "PLAY")]
    [InlineData(1, "garage", "RIDE")]
    [InlineData(1, "garage-for-level", "START")]
    [InlineData(1, "modes", "CAREER")]
    [InlineData(5, "cards", "5")]            // the newest open level
    [InlineData(16, "cards", "16")]          // on the island chapter's page
    [InlineData(1, "quit", "NO")]
    [InlineData(1, "store", "CLOSE")]        // never the video
    [InlineData(1, "settings", "VolumeSlider")]
    public void EachScreenOpensWithItsMainActionFocused(int unlocked, string where, string focused)
    {
        var prefs = PrefStore.InMemory();
        // The unlocked level is stored before the game starts, so the menu already finds it when
        // it opens its cards.
        prefs.SetInt(GameConstants._unlockedLevel, unlocked);
        using var game = Menu(prefs);
        Reach(game, MainMenu.In(game.Engine)!, where);
        var ui = game.Engine.UI;
        Assert.True(ui.FocusShown);
        // A focused control is known by the text of its label, or by its object's name when it has
        // none, as with VolumeSlider. With nothing focused both sides of the fallback are null and
        // the comparison fails.
        Assert.Equal(focused, ui.Focused?.GameObject.GetComponentInChildren<Platform.UI.Label>()?.Content ?? ui.Focused?.GameObject.Name);
    }

    [Fact]
    public void OnlyYesQuits()
    {
        using var game = Menu();
        MainMenu.In(game.Engine)!.MainMenuButtons("back");
        // The dialog stays open for a while to show that asking alone does not quit; "quitYes"
        // below then takes effect at once, without a step.
        game.Step(20);
        Assert.False(game.Engine.QuitRequested);
        MainMenu.In(game.Engine)!.MainMenuButtons("quitYes");
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void MusicPlaysUntilSwitchedOff_AndTheSwitchIsKept()
    {
        // One store serves two games in turn, the first disposed before the second starts, so the
        // second sees only what was saved. The stored key holds 1 for muted and 0 for playing;
        // sprite 0 is the "on" picture and sprite 1 the "off" one.
        var prefs = PrefStore.InMemory();
        using (var game = Menu(prefs))
        {
            var m = MainMenu.In(game.Engine)!;
            Assert.True(m.isMusic);
            Assert.True(m.MusicOnOffSprite[0].ActiveSelf);
            Assert.False(m.MusicOnOffSprite[1].ActiveSelf);
            Assert.False(game.Engine.Audio.Paused);
            m.MainMenuButtons("music");
            Assert.Equal(1, prefs.GetInt(GameConstants.MusicMutedKey));
            Assert.True(game.Engine.Audio.Paused);
            Assert.True(m.MusicOnOffSprite[1].ActiveSelf);
        }
        using (var game = Menu(prefs))
        {
            var m = MainMenu.In(game.Engine)!;
            Assert.False(m.isMusic);
            Assert.True(game.Engine.Audio.Paused);
            m.MainMenuButtons("music");
            Assert.Equal(0, prefs.GetInt(GameConstants.MusicMutedKey));
            Assert.False(game.Engine.Audio.Paused);
        }
    }

    [Fact]
    public void TheLanguageSwitchesEveryLabel_AndOnlyItsTwoChoicesAreTaken()
    {
        var prefs = PrefStore.InMemory();
        using var game = Menu(prefs);
        var m = MainMenu.In(game.Engine)!;
        var play = game.Engine.FindObjectsOfType<Skyramp.Platform.UI.Button>().Single(b => b.GameObject.Name == "PlayButton")
            .GameObject.FindChild("Label")!.GetComponent<Skyramp.Platform.UI.Label>()!;
        // Only 1 (English) and 2 (Arabic) are accepted. 0 and 3 lie just outside that range and
        // must neither store a language nor change a label.
        m.SetLanguange(0);
        m.SetLanguange(3);
        Assert.Equal("", prefs.GetString(GameConstants.currentLanguage));
        Assert.Equal("PLAY", play.Shown);
        m.SetLanguange(2);
        Assert.Equal("Arabic", prefs.GetString(GameConstants.currentLanguage));
        Assert.Equal("العب", play.Shown);
        // Content keeps the English source text while Shown carries the translation, which is what
        // lets the label return to "PLAY" below.
        Assert.Equal("PLAY", play.Content);
        m.RewardedVideoComplete();
        Assert.Equal("مبروك لك100 عملات معدنية!!!", m.congoratText!.Content);
        m.SetLanguange(1);
        Assert.Equal("PLAY", play.Shown);
    }

    /// <summary>
    /// Below a minute the seconds keep their fraction. From 60 on, the time is split into whole
    /// minutes and seconds with the fraction cut, not rounded: 125.9 is 2 × 60 + 5.9 and shows 5.
    /// The double spaces belong to the expected text.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "59.5 sec")]
    [InlineData(125.9f, "2  min  5  sec")]
    [InlineData(60f, "1  min  0  sec")]
    [InlineData(0f, "0 sec")]
    public void PlayTime(float seconds, string shown) => Assert.Equal(shown, MenuFormats.PlayTime(seconds));

    [Fact]
    public void TheStatsPanelShowsTheStoredFigures()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 1234567);
        prefs.SetFloat(GameConstants.InAirTime, 3.456f);
        prefs.SetFloat(GameConstants.HighScore, 812.6f);
        prefs.SetInt(GameConstants._backFlips, 12);
        using var game = Menu(prefs);
        var m = MainMenu.In(game.Engine)!;
        m.ShowStats();
        // The panel writes coins in the culture of the machine, so the expected text is built the
        // same way; the next line pins the grouping for one fixed culture.
        Assert.Equal(1234567.ToString("#,##0", CultureInfo.CurrentCulture), m.totalCoins!.Content);
        Assert.Equal("1,234,567", MenuFormats.Coins(1234567, CultureInfo.GetCultureInfo("en-US")));
        // Air time is rounded to two decimals (3.456 to 3.46) and the high score to whole metres
        // (812.6 to 813).
        Assert.Equal("3.46 sec.", m.maxAirTime!.Content);
        Assert.Equal("813 m", m.unlimitedHighScore!.Content);
        Assert.Equal("12", m.backFlips!.Content);
        Assert.True(m.statsPanel!.ActiveSelf);
        Assert.False(m.NewGamePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://store.skyramp.example/app/x", true)]
    [InlineData("http://skyramp.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        var seen = new List<Uri>();
        // The launcher is static, so it is swapped for one that only records addresses and put
        // back in the finally block even when an assertion fails. For a refused address Open must
        // return false and leave the launcher uncalled.
        var old = Links.Launcher;
        Links.Launcher = seen.Add;
        try
        {
            Assert.Equal(opened, Links.Open(address));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { Links.Launcher = old; }
    }

    [Fact]
    public void AVideoThatCannotBeShownIsToldOnce_AndChangesNothing()
    {
        var prefs = PrefStore.InMemory();
        using var game = Menu(prefs); // the headless networks never fill
        var m = MainMenu.In(game.Engine)!;
        m.ShowGarage();
        game.Step(2);
        m.BikeSelection(3);
        m.ShowBikeUnlockRewardVideo();
        game.Step(2);
        // The message could appear as a toast of the engine's UI or as the menu's own
        // notification, so both are counted. A sum of 1 rules out silence as well as telling the
        // player twice.
        var told = game.Engine.UI.ActiveToasts.Count(t => t == Skyramp.Ads.Facade.Ravenquill.NoVideoToast) + (m.notificationToast!.ActiveSelf ? 1 : 0);
        Assert.Equal(1, told);
        Assert.Equal(0, prefs.GetInt(GameConstants.BikeVideosWatchedKey(3)));
        Assert.Equal(0, prefs.GetInt(GameConstants.coins));
        Assert.True(m.LockBtn!.ActiveSelf);
    }

    /// <summary>
    /// The source is kept from before the reload, so the last assertion checks that the very same
    /// source is still playing, not merely that some music is.
    /// </summary>
    [Fact]
    public void TheMusicPlayerOfTheFirstMenuVisitKeepsPlaying_ALaterOneRemovesItself()
    {
        using var game = Menu();
        var first = Skyramp.Game.Menu.Sound.BGMusic.In(game.Engine)!;
        var source = first.musicSource!;
        Assert.True(source.IsPlaying);
        game.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        Assert.Same(first, Skyramp.Game.Menu.Sound.BGMusic.In(game.Engine));
        Assert.Single(game.Engine.FindObjectsOfType<Skyramp.Game.Menu.Sound.BGMusic>());
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheNextTrackComesWhenTheLastEnds_EvenWhileTheGameIsPaused()
    {
        using var game = Menu();
        var music = Skyramp.Game.Menu.Sound.BGMusic.In(game.Engine)!;
        var first = music.musicSource!.Clip;
        game.Engine.Time.TimeScale = 0;
        // Runs for the clip's length at sixty steps to a second, plus half a second to spare: a
        // clip of 10 seconds takes 630 steps. The time scale is 0 meanwhile, so the change of
        // track cannot depend on scaled game time.
        game.Step((int)(first!.Length * 60) + 30);
        Assert.NotSame(first, music.musicSource.Clip);
    }

    [Fact]
    public void MusicAndEffectsVolumesAreSeparate_StoredAndBackAtTheNextStart()
    {
        var prefs = PrefStore.InMemory();
        using (var game = Menu(prefs))
        {
            var m = MainMenu.In(game.Engine)!;
            // Setting a slider's value stores it straight away; no step is needed before the
            // preferences are read.
            m.VolumeSlider!.Value = 0.4f;
            m.EffectsVolumeSlider!.Value = 0.25f;
            Assert.Equal((0.4f, 0.25f), (prefs.GetFloat(GameConstants.MusicVolumeKey), prefs.GetFloat(GameConstants.EffectsVolumeKey)));
        }
        using var again = Menu(prefs);
        // Three seconds are 180 steps, so 200 leaves a margin; checked sooner, the source might
        // not have its stored volume yet.
        again.Step(200); // the music source is taken up after three seconds
        var menu = MainMenu.In(again.Engine)!;
        Assert.Equal((0.4f, 0.25f), (menu.VolumeSlider!.Value, menu.EffectsVolumeSlider!.Value));
        Assert.Equal(0.4f, Skyramp.Game.Menu.Sound.BGMusic.In(again.Engine)!.musicSource!.Volume);
        Assert.Equal(0.25f, MyAudioSettings.Of(again.Engine).EffectsVolume);
    }
}
