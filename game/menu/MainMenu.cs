using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu.Sound;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// The menu scene's controller: its panels, the button commands, the garage, the level choice and the way
/// back after a ride. The parts live in partial files by concern; this one holds the panels and the start.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public static MainMenu? In(Engine engine) => engine.Single<MainMenu>();
    public required Wallet Wallet { get; init; }
    public required PlayerProgress Progress { get; init; }

    /// <summary>The bike the gameplay scene activates (kept in the run state).</summary>
    public int CurrentBike { get => Engine.Run.CurrentBike; set => Engine.Run.CurrentBike = value; }
    public bool isAcceleormeter { get => Engine.Run.isAcceleormeter; set => Engine.Run.isAcceleormeter = value; }

    // Panels of the menu canvas.
    public GameObject? NewGamePanel, ModeSelectionPanel, garagePanel, SelectionSceneObjects, store, QuitPanel, settingPanel,
        statsPanel, LoadingPanel, languageSelectionPanel, RateUsPanel_, congoratDialog, notificationToast, confirmDialog;
    /// <summary>The mode chooser the back button returns to; the same panel the garage confirm opens.</summary>
    public GameObject? modeSelectionPanel => ModeSelectionPanel;
    public LevelCardView? levelSelection;
    public Label? coinsText, congoratText, confirmText;
    public GameObject[] MusicOnOffSprite = [];
    public Slider? VolumeSlider, EffectsVolumeSlider;
    public Label? frontFlips, backFlips, totalStars, totalCoins, timeSpent, maxAirTime, unlimitedHighScore;
    public GameObject? modelockedImage;
    public Button? modeSelectionButton, unlimitedModeCard;
    public GameObject? unlimitedModeCardlockedImage;

    public bool isMusic, isGarage, offerShowed;
    public int UnLockedLevel = 1, RacingUnlockedLevel = 1, ImpossibleUnlockedLevel = 1, NightUnlockedLevel = 1;

    /// <summary>What this menu start consumed, for tests and the panels it opened.</summary>
    public bool ReturnedFromGameplay { get; private set; }

    GameSoundsHandler? Sounds => GameSoundsHandler.In(Engine);

    protected override void Awake()
    {
        Engine.Set(this);
        var ads = Ads;
        if (ads is { IsInitialised: true })
            ads.ShowBanner(Ravenquill.Placeholders.Menu, "Menu", AdmobAdSize.Banner, AdmobAdPosition.TopLeft, MaxBannerPosition.TopLeft);
        else
            ads?.initRavenquill(AdmobAdPosition.TopLeft, MaxBannerPosition.TopLeft, false);
        Engine.Run.ThreeTwoOneCheck = true;
        var p = Engine.Prefs;
        UnLockedLevel = p.GetInt(GameConstants._unlockedLevel, 1);
        RacingUnlockedLevel = p.GetInt(GameConstants._unlockedRacingLevel, 1);
        ImpossibleUnlockedLevel = p.GetInt(GameConstants._unlockedImpossibleLevel, 1);
        NightUnlockedLevel = p.GetInt(GameConstants._unlockedNightLevel, 1);
        if (!Engine.Run.userSessionChecked)
        {
            p.SetInt(GameConstants.newUser, 1);
            Engine.Run.userSessionChecked = true;
        }
    }

    protected override void OnEnable()
    {
        Engine.Run.bikeIndex = OwnedOrFirst(Engine.Prefs.GetInt(GameConstants.ConfirmedBikeKey, 0));
        showroom?.Show(Engine.Run.bikeIndex);
        StartCoroutine(TakeMusicVolume());
    }

    IEnumerator TakeMusicVolume()
    {
        yield return new WaitForSeconds(3f);
        if (Sounds is { } s && Engine.FindWithTag("Music")?.GetComponent<Platform.Audio.AudioSource>() is { } music)
        {
            s.GPMusic = music;
            music.Volume = MyAudioSettings.Of(Engine).MusicVolume;
            VolumeSlider?.SetValueWithoutNotify(music.Volume);
        }
    }

    protected override void Start()
    {
        var p = Engine.Prefs;
        Progress.Own(0);
        ReturnedFromGameplay = p.GetInt(GameConstants.ReturnFromGameplayKey, 0) == 1;
        p.SetInt(GameConstants.ReturnFromGameplayKey, 0);
        if (ReturnedFromGameplay && LentBikePending(p))
        {
            // The bike lent at the end of a level rides the next one: the garage for it shows that bike.
            TryOnce[CurrentBike] = true;
            Engine.Run.bikeIndex = CurrentBike;
            showroom?.Show(CurrentBike);
        }
        else
        {
            // Otherwise a lent bike is never the bike of a new visit: the menu starts on the last bike the player owns.
            p.SetInt(GameConstants.TryingBikeKey, 0);
            CurrentBike = Engine.Run.bikeIndex;
        }
        LoadingPanel?.SetActive(false);
        NewGamePanel?.SetActive(true);

        var playedMode = Engine.Run.levelmodePlayed ? GameConstants.CareerModeID
            : Engine.Run.ImpossibleModePlayed ? GameConstants.ImpossibleModeID
            : Engine.Run.NightModePlayed ? GameConstants.NightModeID : 0;
        Engine.Run.levelmodePlayed = Engine.Run.ImpossibleModePlayed = Engine.Run.NightModePlayed = false;
        var completed = Engine.Run.isLevelComplete;
        Engine.Run.isLevelComplete = false;
        var home = Engine.Run.LevelPanel;
        Engine.Run.LevelPanel = false;

        Array.Clear(Engine.Run.isStar);
        RefreshCoins();
        Engine.Run.Star = 0;
        isGarage = false;
        Engine.Run.isCheckPointCollected = false;
        ApplyStoredMusic();
        Engine.Run.isInGamePlay = false;
        ChallengeModeCheck(withRemote: false);
        Invoke(RemoteValueEvent, 2f);

        if (ReturnedFromGameplay)
        {
            // "next": the next level is stored; the garage comes first, as after any level choice.
            var mode = Engine.Run.modeID is GameConstants.ImpossibleModeID or GameConstants.NightModeID or GameConstants.ChallengeModeID ? Engine.Run.modeID : GameConstants.CareerModeID;
            OpenGarageFor(mode, ChosenLevel(mode));
        }
        else if (playedMode != 0 && !home)
        {
            OpenLevels(playedMode);
            if (completed) levelSelection?.PlayUnlockAnimation();
        }
    }

    /// <summary>Challenge opens with the remote switch once remote values have had time to arrive.</summary>
    public void RemoteValueEvent() => ChallengeModeCheck(withRemote: true);

    protected override void Update()
    {
        // An owned bike on show never offers to be bought.
        if (Engine.Prefs.GetInt(GameConstants.BikeOwnedKey(Engine.Run.bikeIndex)) == 1) ShowOwnedButtons();
        if (Input.BackPressed && LoadingPanel is not { ActiveSelf: true }) Back();
    }

    public void UpdateCoinText() => RefreshCoins();

    public void RefreshCoins()
    {
        if (coinsText != null) coinsText.Content = MenuFormats.Coins(Wallet.Balance);
    }

    public void AddRewardCoin(int amount, string reason)
    {
        Wallet.Earn(amount, reason);
        RefreshCoins();
    }

    /// <summary>The menu's way into a gameplay scene: a short pause for the loading panel, then the load.</summary>
    public IEnumerator LoadLevel(string sceneToLoad)
    {
        yield return new WaitForSeconds(0.5f);
        var load = Scenes.LoadSceneAsync(sceneToLoad);
        while (!load.IsDone) yield return null;
    }

    /// <summary>Plays a mode's stored level straight away (the command line and the tests use it).</summary>
    public void PlayMode(int modeID, int level = 0)
    {
        if (LoadingPanel is { ActiveSelf: true }) return;
        var scene = LevelChoice.Store(Engine, modeID, level > 0 ? level : GamePlayScene.CurrentLevel(Engine, modeID));
        StartLoading(scene);
    }

    void StartLoading(string scene)
    {
        HideAllPanels();
        LoadingPanel?.SetActive(true);
        StartCoroutine(LoadLevel(scene));
    }

    /// <summary>Every panel of the menu put away, the toast, the loading panel and the showroom too, then <paramref name="panel"/> shown: one screen at a time, for the tours that picture each.</summary>
    public void ShowOnly(GameObject? panel)
    {
        HideAllPanels();
        notificationToast?.SetActive(false);
        LoadingPanel?.SetActive(false);
        SelectionSceneObjects?.SetActive(false);
        panel?.SetActive(true);
    }

    void HideAllPanels()
    {
        pendingSpend = null;
        foreach (var panel in new[] { NewGamePanel, ModeSelectionPanel, RaceSelectionPanel, garagePanel, store, QuitPanel, settingPanel, statsPanel, languageSelectionPanel, RateUsPanel_, congoratDialog, confirmDialog })
            panel?.SetActive(false);
        levelSelection?.Close();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<MainMenu>() == this) Engine.Set<MainMenu>(null);
    }
}
