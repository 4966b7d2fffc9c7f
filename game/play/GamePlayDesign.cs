using System.Globalization;
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The controller of a gameplay scene: starts the chosen level with the chosen bike, runs the clock and the
/// HUD, and ends the run in the fail, revive or complete panels. Its class-wide fields carry a run's state
/// between the menu and gameplay scenes and across reloads.
/// </summary>
public sealed class GamePlayDesign : Behaviour
{
    public static bool isInGamePlay;
    public static bool isLevelComplete;
    public static bool LevelPanel;
    public static bool isCheckPointCollected;
    public static float checkPointsPosition_x, checkPointsPosition_y, checkPointsPosition_z;
    public static float CheckPoints;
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
        CheckPoints = 0;
        Array.Clear(isStar);
        timeS = 0;
        selectedlevelPlayedCounter = 0;
        instance = null;
    }

    // Scene references, set by the scene builder.
    public GameObject? LoadingPanel, HUD, map;
    public Hud? Hud;
    public LevelPanels? Panels;
    public Label? levelNumber, inAirText;
    public GameObject? inAirObject, backflipParticle, frontflipParticle;
    public FollowCamera? FollowCamera;
    public Motorcycle_Controller? Player;
    public LevelInfo? Level;

    public bool levelCompleted, levelFailed;
    public int collectedCoins;
    bool runEnded;

    public Vector3 StartPoint => Level?.StartPoint ?? Vector3.Zero;

    protected override void Awake()
    {
        instance = this;
        isInGamePlay = true;
        if (Hud != null)
        {
            HUD = Hud.GameObject;
            inAirText = Hud.inAirText;
            inAirObject = Hud.inAir;
            backflipParticle = Hud.backflip;
            frontflipParticle = Hud.frontflip;
            levelNumber = Hud.title;
        }
    }

    protected override void Start()
    {
        Engine.Prefs.SetString(GameConstants.gameState, GameConstants.gamePlay);
        Time.TimeScale = 1;
        if (levelNumber != null) levelNumber.Content = LevelTitle();
        if (Player != null)
        {
            if (isCheckPointCollected)
                Player.PlaceAt(new Vector3(checkPointsPosition_x, Math.Max(checkPointsPosition_y, StartPoint.Y) + Player.body.Position.Y - StartPoint.Y, 0));
            if (Hud != null) Player.nosFillImage = Hud.nosFill;
        }
        FollowCamera?.SnapToTarget();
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
        if (!runEnded && !BodyTrigger.finish) timeS += Time.DeltaTime;
        if (Hud != null)
        {
            var t = (int)timeS;
            Hud.clock.Content = $"{t / 60:00}:{t % 60:00}";
            Hud.coins.Content = Engine.Prefs.GetInt(GameConstants.coins).ToString(CultureInfo.InvariantCulture);
            if (Level != null && Player != null)
            {
                var span = Level.FinishX - StartPoint.X;
                var progress = span <= 0 ? 1 : Math.Clamp((Player.body.Position.X - StartPoint.X) / span, 0f, 1f);
                Hud.progressMarker.AnchorMin = Hud.progressMarker.AnchorMax = new Vector2(progress, 0.5f);
            }
        }
        if (Input.BackPressed) home();
        if (Input.GetKeyDown(Platform.Input.Key.N)) NosButton();
    }

    /// <summary>The bike the camera follows.</summary>
    public void FollowTarget(Transform target)
    {
        if (FollowCamera == null) return;
        FollowCamera.target = target;
        FollowCamera.SnapToTarget();
    }

    // Calls from the bike

    public void SetBackFlipTextCounter(string text) => ShowCallout(Hud?.backflip, Hud?.backflipText, text);
    public void SetFrontFlipTextCounter(string text) => ShowCallout(Hud?.frontflip, Hud?.frontflipText, text);

    void ShowCallout(GameObject? box, Label? label, string text)
    {
        if (box == null || label == null) return;
        box.SetActive(true);
        label.Content = text;
        CancelInvoke(nameof(DisableFlipImages));
        Invoke(nameof(DisableFlipImages), 1.6f);
    }

    public void DisableFlipImages()
    {
        backflipParticle?.SetActive(false);
        frontflipParticle?.SetActive(false);
    }

    public void ShowAirTime() => inAirObject?.SetActive(true);
    public void DisAbleAirTime() => inAirObject?.SetActive(false);

    public void ShowCheckpointBanner()
    {
        Hud?.checkpointBanner.SetActive(true);
        Invoke(nameof(HideCheckpointBanner), 2f);
    }

    public void HideCheckpointBanner() => Hud?.checkpointBanner.SetActive(false);

    // HUD buttons

    public void JumpButton()
    {
        if (Player != null) Player.isJump = true;
    }

    public void NosButton()
    {
        if (Player != null && !Player.isNos) Player.isNos = true;
    }

    public void LevelPause() => Panels?.Pause(true);

    public void LevelResume() => Panels?.Pause(false);

    // End of a run

    /// <summary>Fails the level after a delay. A run ends once: a second call, or one after the finish, does nothing.</summary>
    public void LevelFail(float delay)
    {
        if (runEnded || levelCompleted) return;
        runEnded = true;
        GameConstants.givingChanceCount = 0;
        Engine.Prefs.SetString(GameConstants.gameState, GameConstants.gamefail);
        BodyTrigger.finish = true;
        Invoke(nameof(Fail), Math.Max(0, delay));
        HUD?.SetActive(false);
        if (FollowCamera != null) FollowCamera.lvlEnd = true;
    }

    public void Fail()
    {
        levelFailed = true;
        Panels?.ShowFail();
        Ravenquill.Instance?.logLevelProgression(Ads.Analytics.FirebaseManager.LevelStatus.LevelFailed, GameConstants.GetMode(Engine.Prefs.GetString(GameConstants.selectedModeByUser)), CurrentLevelNumber(), Ads.Analytics.FirebaseManager.LevelFailReason.Collided);
    }

    /// <summary>The revive offer, after a delay; the run is not over until it is declined or runs out.</summary>
    public void TryAgainPanel(float delay)
    {
        if (runEnded || levelCompleted) return;
        Invoke(nameof(OpenRetry), Math.Max(0, delay));
    }

    public void OpenRetry() => Panels?.ShowRetry();

    public void SetNextLevelUnlock()
    {
        var p = Engine.Prefs;
        var mode = GameConstants.modeID;
        if (mode is not (GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)) return;
        var n = CurrentLevelNumber();
        if (n < GameConstants.LevelCount(mode)) p.SetInt(GameConstants.ModeLevelUnlockedKey(mode, n + 1), 1);
    }

    public void LevelComplete()
    {
        runEnded = true;
        levelCompleted = true;
        HUD?.SetActive(false);
    }

    public void ShowRunFigures(BodyTrigger run, int level) => Panels?.ShowComplete(run.total, level, Motorcycle_Controller.bFlip, Motorcycle_Controller.fFlip, timeS);

    /// <summary>The level number being played in the current mode.</summary>
    public int CurrentLevelNumber()
    {
        var p = Engine.Prefs;
        return GameConstants.modeID switch
        {
            GameConstants.ImpossibleModeID => GameConstants.ClampLevel(2, p.GetInt(GameConstants._selectedimpossibleLevel, 1)),
            GameConstants.NightModeID => GameConstants.ClampLevel(5, p.GetInt(GameConstants._selectednightLevel, 1)),
            GameConstants.ChallengeModeID => GameConstants.ClampLevel(3, p.GetInt(GameConstants._selectedChallangeLevel, 1)),
            _ => GameConstants.ClampLevel(1, p.GetInt(GameConstants._selectedLevel, 1)),
        };
    }

    /// <summary>Leaves the level for the menu's main panel.</summary>
    public void home()
    {
        if (LoadingPanel is { ActiveSelf: true }) return;
        Time.TimeScale = 1;
        LevelPanel = true;
        isCheckPointCollected = false;
        LoadingPanel?.SetActive(true);
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Plays the level again from its start.</summary>
    public void Restart()
    {
        Time.TimeScale = 1;
        isCheckPointCollected = false;
        Engine.Prefs.SetInt(GameConstants.RestartKey, 1);
        LoadingPanel?.SetActive(true);
        Scenes.ReloadActiveScene();
    }

    /// <summary>Back at the stored checkpoint, as the revive offer promises.</summary>
    public void Revive()
    {
        Time.TimeScale = 1;
        LoadingPanel?.SetActive(true);
        Scenes.ReloadActiveScene();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
