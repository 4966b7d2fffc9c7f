using Skyramp.Ads.Facade;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The controller of a gameplay scene. Its class-wide fields carry a run's state between the menu and
/// gameplay scenes, and survive scene loads.
/// </summary>
public sealed class GamePlayDesign : Behaviour
{
    public static bool isInGamePlay;
    public static bool isLevelComplete;
    public static bool LevelPanel;
    public static bool isCheckPointCollected;
    public static float checkPointsPosition_x, checkPointsPosition_y, checkPointsPosition_z;
    public static readonly bool[] isStar = new bool[3];
    public static float timeS;
    public static int selectedlevelPlayedCounter;
    public static GamePlayDesign? instance;

    /// <summary>The controller of the loaded gameplay scene, if one is loaded.</summary>
    public static GamePlayDesign? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Back to the values of a new process (tests run many sessions in one).</summary>
    public static void ResetStatics()
    {
        isInGamePlay = isLevelComplete = LevelPanel = isCheckPointCollected = false;
        checkPointsPosition_x = checkPointsPosition_y = checkPointsPosition_z = 0;
        Array.Clear(isStar);
        timeS = 0;
        selectedlevelPlayedCounter = 0;
        instance = null;
    }

    public GameObject? LoadingPanel;
    public Label? levelNumber;

    protected override void Awake()
    {
        instance = this;
        isInGamePlay = true;
    }

    protected override void Start()
    {
        if (levelNumber != null) levelNumber.Content = LevelTitle();
        Ravenquill.Instance?.ShowBanner(Ravenquill.Placeholders.GamePlay, "GamePlay", AdmobAdSize.Banner, AdmobAdPosition.Top, MaxBannerPosition.TopCenter);
    }

    string LevelTitle()
    {
        var prefs = Engine.Prefs;
        return GameConstants.modeID switch
        {
            GameConstants.ImpossibleModeID => $"Impossible {GameConstants.ClampLevel(2, prefs.GetInt(GameConstants._selectedimpossibleLevel, 1))}",
            GameConstants.NightModeID => $"Night {GameConstants.ClampLevel(5, prefs.GetInt(GameConstants._selectednightLevel, 1))}",
            GameConstants.ChallengeModeID => $"Challenge {GameConstants.ClampLevel(3, prefs.GetInt(GameConstants._selectedChallangeLevel, 1))}",
            _ => $"Level {GameConstants.ClampLevel(1, prefs.GetInt(GameConstants._selectedLevel, 1))}",
        };
    }

    protected override void Update()
    {
        timeS += Time.DeltaTime;
        if (Input.BackPressed) home();
    }

    /// <summary>Leaves the level for the menu's main panel.</summary>
    public void home()
    {
        if (LoadingPanel is { ActiveSelf: true }) return;
        LevelPanel = true;
        LoadingPanel?.SetActive(true);
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
