using System.Collections;
using Skyramp.Ads.Facade;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// The menu scene's controller. Every menu start resets what a run left behind, and a level is started
/// through <see cref="LoadLevel"/>.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The bike the gameplay scene activates.</summary>
    public static int CurrentBike;
    public static bool isAcceleormeter;
    public static MainMenu? instance;

    public static MainMenu? Instance => instance is { IsDestroyed: false } ? instance : null;

    public static void ResetStatics()
    {
        CurrentBike = 0;
        isAcceleormeter = false;
        instance = null;
    }

    public GameObject? mainPanel;
    public GameObject? loadingPanel;
    public GameObject? quitPanel;
    public Label? coinsText;
    public LevelSelection? levelSelection;
    public Label? careerProgress, impossibleProgress, nightProgress;

    /// <summary>What this menu start consumed, for the panels that later stages open from it.</summary>
    public bool ReturnedFromGameplay { get; private set; }
    public bool OpenLevelSelection { get; private set; }

    protected override void Awake()
    {
        instance = this;
        var ads = Ravenquill.Instance;
        if (ads is { IsInitialised: false }) ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
    }

    protected override void OnEnable()
    {
        GameConstants.bikeIndex = GameConstants.ClampBike(Engine.Prefs.GetInt(GameConstants.ConfirmedBikeKey, 0));
    }

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(GameConstants.TryingBikeKey, 0);
        prefs.SetInt(GameConstants.BikeOwnedKey(0), 1);
        if (!GameConstants.userSessionChecked)
        {
            GameConstants.userSessionChecked = true;
            prefs.SetInt(GameConstants.newUser, 1);
        }
        GamePlayDesign.isInGamePlay = false;
        Array.Clear(GamePlayDesign.isStar);
        GamePlayDesign.isCheckPointCollected = false;

        // Flags a finished run leaves for this menu start; each is read once.
        OpenLevelSelection = GameConstants.levelmodePlayed || GameConstants.ImpossibleModePlayed || GameConstants.NightModePlayed
            || GamePlayDesign.isLevelComplete;
        GameConstants.levelmodePlayed = GameConstants.ImpossibleModePlayed = GameConstants.NightModePlayed = false;
        GamePlayDesign.isLevelComplete = false;
        ReturnedFromGameplay = prefs.GetInt(GameConstants.ReturnFromGameplayKey, 0) == 1;
        prefs.SetInt(GameConstants.ReturnFromGameplayKey, 0);
        GamePlayDesign.LevelPanel = false;

        loadingPanel?.SetActive(false);
        mainPanel?.SetActive(true);
        RefreshCoins();
        RefreshProgress();
        // Back from a level of a mode: its cards again, so the next level is one tap away.
        if (OpenLevelSelection && GameConstants.modeID is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)
            OpenLevels(GameConstants.modeID);
        Ravenquill.Instance?.ShowBanner(Ravenquill.Placeholders.Menu, "Menu", AdmobAdSize.Banner, AdmobAdPosition.Top, MaxBannerPosition.TopCenter);
    }

    public void RefreshProgress()
    {
        var p = Engine.Prefs;
        if (careerProgress != null) careerProgress.Content = LevelCards.Progress(p, GameConstants.CareerModeID);
        if (impossibleProgress != null) impossibleProgress.Content = LevelCards.Progress(p, GameConstants.ImpossibleModeID);
        if (nightProgress != null) nightProgress.Content = LevelCards.Progress(p, GameConstants.NightModeID);
    }

    /// <summary>The cards of a mode, over the main panel.</summary>
    public void OpenLevels(int modeID)
    {
        if (levelSelection == null) return;
        mainPanel?.SetActive(false);
        levelSelection.Open(modeID);
    }

    public void BackToMain()
    {
        levelSelection?.Close();
        mainPanel?.SetActive(true);
        RefreshProgress();
    }

    protected override void Update()
    {
        if (!Input.BackPressed || loadingPanel is { ActiveSelf: true }) return;
        if (quitPanel is { ActiveSelf: true }) CancelQuit();
        else if (levelSelection is { GameObject.ActiveSelf: true }) BackToMain();
        else if (mainPanel is { ActiveSelf: true }) AskQuit();
    }

    public void RefreshCoins()
    {
        if (coinsText != null) coinsText.Content = Engine.Prefs.GetInt(GameConstants.coins, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Starts a level of a mode: stores the choice, then loads its gameplay scene.</summary>
    public void PlayMode(int modeID, int level = 0)
    {
        if (loadingPanel is { ActiveSelf: true }) return;
        var scene = LevelChoice.Store(Engine.Prefs, modeID, level > 0 ? level : Play.GamePlayScene.CurrentLevel(Engine, modeID));
        loadingPanel?.SetActive(true);
        mainPanel?.SetActive(false);
        levelSelection?.Close();
        StartCoroutine(LoadLevel(scene));
    }

    /// <summary>The menu's way into a gameplay scene: a short pause for the loading panel, then the load.</summary>
    public IEnumerator LoadLevel(string sceneToLoad)
    {
        yield return new WaitForSeconds(0.5f);
        var load = Scenes.LoadSceneAsync(sceneToLoad);
        while (!load.IsDone) yield return null;
    }

    /// <summary>The quit dialog over the main panel; nothing quits without a yes.</summary>
    public void AskQuit()
    {
        if (quitPanel == null || loadingPanel is { ActiveSelf: true }) return;
        mainPanel?.SetActive(false);
        quitPanel.SetActive(true);
    }

    public void CancelQuit()
    {
        quitPanel?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    public void Quit() => Engine.Quit();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
