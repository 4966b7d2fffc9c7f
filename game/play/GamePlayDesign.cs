using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Play;

/// <summary>
/// The controller of a gameplay scene: starts the chosen level with the chosen bike (intro camera, then
/// 3-2-1-GO), runs the clock and the HUD, and ends the run in the fail, revive or complete panels. Its
/// class-wide fields carry a run's state between the menu and gameplay scenes and across reloads.
/// </summary>
public sealed partial class GamePlayDesign : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    /// <summary>The controller of the loaded gameplay scene of an engine, if one is loaded.</summary>
    public static GamePlayDesign? In(Engine engine) => engine.Single<GamePlayDesign>();

    // The run's level state lives in the engine's run state; these names read and write it.
    RunState? run;
    /// <summary>
    /// Fetched on first use and kept, while other methods go through Engine.Run directly. Both
    /// paths must reach the same object, so replacing Engine.Run while this controller lives would
    /// split the state.
    /// </summary>
    RunState Run => run ??= Engine.Run;
    public bool isInGamePlay { get => Run.isInGamePlay; set => Run.isInGamePlay = value; }
    public bool isLevelComplete { get => Run.isLevelComplete; set => Run.isLevelComplete = value; }
    public bool LevelPanel { get => Run.LevelPanel; set => Run.LevelPanel = value; }
    /// <summary>
    /// Decides whether a scene start is a revive: when true, OnEnable skips the intro and keeps the
    /// taken stars, and Start places the bike at the checkpoint without a countdown. ContinueRun
    /// leaves it set, while home, restart, skip and the next-level steps clear it before they load
    /// a scene.
    /// </summary>
    public bool isCheckPointCollected { get => Run.isCheckPointCollected; set => Run.isCheckPointCollected = value; }
    public float checkPointsPosition_x { get => Run.checkPointsPosition_x; set => Run.checkPointsPosition_x = value; }
    public float checkPointsPosition_y { get => Run.checkPointsPosition_y; set => Run.checkPointsPosition_y = value; }
    public float checkPointsPosition_z { get => Run.checkPointsPosition_z; set => Run.checkPointsPosition_z = value; }
    public float CheckPoints { get => Run.CheckPoints; set => Run.CheckPoints = value; }
    /// <summary>
    /// Entry i stands for the scene objects tagged "star" plus i + 1, so isStar[0] belongs to
    /// "star1".
    /// </summary>
    public bool[] isStar => Run.isStar;
    /// <summary>
    /// Whole seconds in spite of the type: Update rebuilds it from the minutes and seconds on the
    /// clock.
    /// </summary>
    public float timeS { get => Run.timeS; set => Run.timeS = value; }
    /// <summary>
    /// Starts in a row of the same level number, counted in Start. SkipAllowed wants at least 3.
    /// </summary>
    public int selectedlevelPlayedCounter { get => Run.selectedlevelPlayedCounter; set => Run.selectedlevelPlayedCounter = value; }

    // Scene references, set by the scene builder.
    public GameObject? LoadingPanel, HUD, map;
    public Hud? Hud;
    public LevelPanels? Panels;
    public StarTimerBarHandler? _starTimerBarHandler;
    public IntroCamera? bikeCameraAnimation;
    public Label? levelNumber, inAirText, TimerText;
    public GameObject? inAirObject, backflipParticle, frontflipParticle, StartingCutscene, cutSceneSkipButton;
    public FollowCamera? FollowCamera;
    public EndlessGameOver? EndlessPanel;
    public Motorcycle_Controller? Player;
    public required Wallet Wallet { get; init; }
    public required PlayerProgress Progress { get; init; }
    public LevelInfo? Level;

    // Level choice, read at creation.
    public int selectedLevel, selectedRacingLevel, selectedImpossibleLevel, selectedNightLevel, selectedChallangeLevel, selectedBike, retryingCount;
    public float StartTimer;
    public float GameStartTimer;
    public float delayInjump = 0.5f;
    public bool levelCompleted, levelFailed, lvlcomplete, isPlayingCutScene, threeTwoOneCalled, startUpdate, nowJump = true;
    public int collectedCoins;
    bool runEnded;
    /// <summary>This start came from the restart key: one short count, then GO.</summary>
    bool quickStart;
    /// <summary>This level is ridden on a lent bike.</summary>
    bool trialRide;

    public Vector3 StartPoint => Level?.StartPoint ?? Vector3.Zero;
    /// <summary>
    /// The mode as stored text, used for reports and the coin rule, while the level choice goes by
    /// the number in Engine.Run.modeID. Code that changes the mode has to keep the two in step.
    /// </summary>
    string Mode => Engine.Prefs.GetString(GameConstants.selectedModeByUser, GameConstants.levelmode);

    protected override void Awake()
    {
        isInGamePlay = true;
        // Registers this controller as the engine's current one; OnDestroy takes the entry out
        // again.
        Engine.Set(this);
        isLevelComplete = false;
        if (Hud != null)
        {
            HUD = Hud.GameObject;
            inAirText = Hud.inAirText;
            inAirObject = Hud.inAir;
            backflipParticle = Hud.backflip;
            frontflipParticle = Hud.frontflip;
            levelNumber = Hud.title;
        }
        var p = Engine.Prefs;
        // A missing key counts as level 1, and clamping comes before any use, so the keys and
        // titles below are built from a limited number.
        selectedLevel = GameConstants.ClampLevel(GameConstants.CareerModeID, p.GetInt(GameConstants._selectedLevel, 1));
        selectedImpossibleLevel = GameConstants.ClampLevel(GameConstants.ImpossibleModeID, p.GetInt(GameConstants._selectedimpossibleLevel, 1));
        selectedNightLevel = GameConstants.ClampLevel(GameConstants.NightModeID, p.GetInt(GameConstants._selectednightLevel, 1));
        selectedChallangeLevel = GameConstants.ClampLevel(GameConstants.ChallengeModeID, p.GetInt(GameConstants._selectedChallangeLevel, 1));
        selectedRacingLevel = GameConstants.ClampRacingLevel(p.GetInt(GameConstants._selectedRacingLevel, 1));
        p.SetInt(GameConstants.totalImpossibleLevels, GameConstants.maxImpossibleLevel);
        p.SetInt(GameConstants.totalNightLevels, GameConstants.maxNightLevel);
        p.SetInt(GameConstants.totalLevels, GameConstants.maxLevel);
        // Must come after the level choices above, because RetryKey picks its level through
        // SelectedLevel.
        retryingCount = p.GetInt(RetryKey(), 1);
        selectedBike = GameConstants.ClampBike(Engine.Run.CurrentBike);
        // Read once, here, on purpose for the order of a trial: StartBikeTrial sets the key and
        // then calls NextButtonFunction, which runs EndBikeTrial. As trialRide is still false in
        // that scene, the new loan survives, and it is given back only when a level started with
        // the key set is left.
        trialRide = p.GetInt(GameConstants.TryingBikeKey) == 1;
    }

    /// <summary>The try counter of the level being played.</summary>
    public string RetryKey() => GameConstants.RetryKey(Engine.Run.modeID, SelectedLevel());

    /// <summary>The level being played, in its mode's own numbering.</summary>
    int SelectedLevel() => Engine.Run.modeID switch
    {
        GameConstants.ImpossibleModeID => selectedImpossibleLevel,
        GameConstants.NightModeID => selectedNightLevel,
        GameConstants.ChallengeModeID => selectedChallangeLevel,
        GameConstants.RaceModeID => selectedRacingLevel,
        _ => selectedLevel,
    };

    protected override void OnEnable()
    {
        Engine.Run.failCause = null;
        KeepTakenStars();
        SetGpCoinCounter(0);
        var p = Engine.Prefs;
        p.SetInt(GameConstants.LevelPlayedKey(selectedLevel), 1);
        p.SetInt(GameConstants.ChallangeLevelPlayedKey(selectedChallangeLevel), 1);
        if (Engine.Run.modeID == GameConstants.ImpossibleModeID) p.SetInt(GameConstants.ImpossibleLevelPlayedKey(selectedImpossibleLevel), 1);
        if (Engine.Run.modeID == GameConstants.NightModeID) p.SetInt(GameConstants.NightLevelPlayedKey(selectedNightLevel), 1);

        var cutsceneKey = GameConstants.CutsceneShowedKey(Engine.Run.modeID, SelectedLevel());
        // A race always opens over its starting grid; other levels show their fly-over on the first play only.
        var seen = p.GetInt(cutsceneKey) == 1 && Engine.Run.modeID != GameConstants.RaceModeID;
        if (seen || isCheckPointCollected || bikeCameraAnimation == null) ResetPlayCutscene();
        else
        {
            p.SetInt(cutsceneKey, 1);
            isPlayingCutScene = true;
            HUD?.SetActive(false);
            cutSceneSkipButton?.SetActive(true);
            bikeCameraAnimation.Play(this);
        }
        threeTwoOneCalled = lvlcomplete = false;
        nowJump = true;
        p.SetString(GameConstants.gameState, GameConstants.gamePlay);
        Report(FirebaseManager.LevelStatus.LevelStart, FirebaseManager.LevelFailReason.NotApplicable);
    }

    /// <summary>
    /// A revive or respawn reloads the level at its checkpoint: the stars taken before stay taken and are not
    /// there to take again. Any other start is a new try with every star back.
    /// </summary>
    void KeepTakenStars()
    {
        if (!isCheckPointCollected)
        {
            Array.Clear(isStar);
            Engine.Run.Star = 0;
            return;
        }
        // With isStar[0] and isStar[2] set, the objects tagged "star1" and "star3" are destroyed
        // and "star2" stays to be collected.
        for (int i = 0; i < isStar.Length; i++)
            if (isStar[i])
                foreach (var star in Engine.FindGameObjectsWithTag("star" + (i + 1))) Engine.Destroy(star);
    }

    /// <summary>A progression report naming this mode's own level type and number.</summary>
    void Report(FirebaseManager.LevelStatus status, FirebaseManager.LevelFailReason reason) =>
        Ads?.logLevelProgression(status, GameConstants.GetMode(Mode), CurrentLevelNumber(), reason);

    /// <summary>Where the bike's frame stands at the start of the level; a forgiven crash puts it back there.</summary>
    public Vector3? StartBodyPosition { get; private set; }

    protected override void Start()
    {
        LevelPanel = false;
        Time.TimeScale = 1;
        var p = Engine.Prefs;
        StartBodyPosition = Player?.body.Position;
        if (isCheckPointCollected && Player != null)
        {
            var rise = Player.body.Position.Y - StartPoint.Y;
            Player.PlaceAt(new Vector3(checkPointsPosition_x, Math.Max(checkPointsPosition_y, StartPoint.Y) + rise, 0));
            StartTimer = -1;
            Platform.Logging.Log.Info("PlayerRevived");
        }
        else StartTimer = 3;
        if (p.GetInt(GameConstants.RestartKey) == 1)
        {
            checkPointsPosition_x = checkPointsPosition_y = checkPointsPosition_z = -1;
            p.SetInt(GameConstants.RestartKey, 0);
            // A player who asked for another go with one key gets it at once: a single count, then GO.
            quickStart = Engine.Run.quickRestart;
            StartTimer = quickStart ? 1 : 3;
        }
        Engine.Run.quickRestart = false;
        startUpdate = true;
        if (Player != null && Hud != null) Player.nosFillImage = Hud.nosFill;
        if (levelNumber != null) levelNumber.Content = LevelTitle();
        if (Hud != null)
            Hud.tryText.Content = Engine.Run.modeID == GameConstants.EndlessModeID
                ? "High Score " + LevelGenerator.ShowDistance(p.GetFloat(GameConstants.HighScore, 0f))
                : "Try # " + retryingCount.ToString(CultureInfo.InvariantCulture);

        if (Engine.Run.modeID is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)
        {
            var n = CurrentLevelNumber();
            if (n == Engine.Run.previousLevelPlayed) selectedlevelPlayedCounter++;
            else
            {
                Engine.Run.previousLevelPlayed = n;
                selectedlevelPlayedCounter = 1;
            }
        }
        // The bike waits for GO; a revive starts at once.
        Engine.Run.isControllable = StartTimer < 0;
        if (StartTimer < 0) HUD?.SetActive(true);
        FollowCamera?.SnapToTarget();
        Ads?.ShowBanner(Ravenquill.Placeholders.Menu, "GamePlay", AdmobAdSize.Banner, AdmobAdPosition.TopLeft, MaxBannerPosition.TopLeft);
    }

    string LevelTitle() => Engine.Run.modeID switch
    {
        GameConstants.ImpossibleModeID => $"Level {selectedImpossibleLevel}/{GameConstants.maxImpossibleLevel}",
        GameConstants.NightModeID => $"Level {selectedNightLevel}/{GameConstants.maxNightLevel}",
        GameConstants.ChallengeModeID => "Challenge Level",
        GameConstants.EndlessModeID => "Unlimited Track",
        GameConstants.RaceModeID => $"Race {selectedRacingLevel}/{GameConstants.maxRacingLevel}",
        _ => $"Level {selectedLevel}/{GameConstants.maxLevel}",
    };

    protected override void Update()
    {
        if (Input.GetButtonDown("Pause") || Input.GetGamepadDown(Platform.Input.GamepadButton.Back) || (Input.BackPressed && Panels is { AnyOpen: true })) BackButton();
        if (Input.GetButtonDown("Restart")) QuickRestart();
        if (Input.GetKeyDown(Platform.Input.Key.N)) NosButton();
        if (!startUpdate) return;
        if (isPlayingCutScene)
        {
            TimerText?.GameObject.SetActive(false);
            HUD?.SetActive(false);
            // Any press skips it, but the pause keys only pause.
            if (Input.AnyPressed && !Input.BackPressed && !Input.GetButtonDown("Pause") && Panels is not { AnyOpen: true }) bikeCameraAnimation?.Skip();
            return;
        }
        if (StartTimer > 0.5f && !threeTwoOneCalled)
        {
            threeTwoOneCalled = true;
            HUD?.SetActive(false);
            StartCoroutine(CountDown());
        }
        else if (StartTimer < 0 && !lvlcomplete)
        {
            TimerText?.GameObject.SetActive(false);
            if (!runEnded && HUD is { ActiveSelf: false } && !Panels!.AnyOpen) HUD.SetActive(true);
            // A forgiven crash stops no clock: the run's time is the whole ride's.
            if ((!Engine.Run.finish || Engine.Run.respawning) && !runEnded)
            {
                GameStartTimer += Time.DeltaTime;
                var minutes = (int)(GameStartTimer / 60);
                var seconds = (int)(GameStartTimer - 60 * minutes);
                timeS = 60 * minutes + seconds;
                if (Hud != null) Hud.clock.Content = ClockText(ShownRideSeconds());
            }
        }
        UpdateHud();
    }

    void UpdateHud()
    {
        if (Hud == null || Level == null || Player == null) return;
        var span = Level.FinishX - StartPoint.X;
        var progress = span <= 0 ? 1 : Math.Clamp((Player.body.Position.X - StartPoint.X) / span, 0f, 1f);
        Hud.progressMarker.AnchorMin = Hud.progressMarker.AnchorMax = new Vector2(progress, 0.5f);
        // The run's own pickups: the balance is on the menu, and in challenge mode it only moves at the finish.
        Hud.coins.Content = MenuFormats.Coins(collectedCoins);
    }

    /// <summary>
    /// The clock the HUD shows: the run's own, or in a playback the recorded steps since GO, so it agrees with
    /// the viewer at any speed, when the frames outrun the physics steps.
    /// </summary>
    float ShownRideSeconds() =>
        Replays.RideTape.In(Engine) is { Playing.Result: { } recorded } tape
            ? Math.Max(0, tape.Step - recorded.ControlStep) * Time.FixedDeltaTime
            : GameStartTimer;

    public static string ClockText(float seconds)
    {
        var minutes = (int)(seconds / 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, (int)(seconds - 60 * minutes));
    }

    /// <summary>3, 2, 1, GO! on real time; the bike is let go at GO.</summary>
    IEnumerator CountDown()
    {
        var banner = Engine.Run.ThreeTwoOneCheck && StartingCutscene != null;
        if (banner)
        {
            StartingCutscene!.SetActive(true);
            Engine.Run.ThreeTwoOneCheck = false;
        }
        TimerText?.GameObject.SetActive(true);
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.5f);
            if (TimerText != null) TimerText.Content = StartTimer.ToString("0", CultureInfo.InvariantCulture);
            GameSounds.Play(Engine, GameSounds.Count, 0.5f);
            StartTimer -= 1;
            if (StartTimer < 1) break;
        }
        yield return new WaitForSecondsRealtime(quickStart ? 0.3f : 0.9f);
        if (TimerText != null) TimerText.Content = "GO!";
        GameSounds.Play(Engine, GameSounds.Go, 0.7f);
        StartingCutscene?.SetActive(false);
        Engine.Run.isControllable = true;
        yield return new WaitForSecondsRealtime(0.5f);
        StartTimer = -1;
    }

    /// <summary>The intro camera has ended (played out or skipped).</summary>
    public void ResetPlayCutscene()
    {
        isPlayingCutScene = false;
        cutSceneSkipButton?.SetActive(false);
        if (FollowCamera != null) { FollowCamera.Enabled = true; FollowCamera.SnapToTarget(); }
        if (Level?.Data.Camera != null) Invoke(RePositionBikeCamera, 1f);
    }

    /// <summary>The level's own chase distance and height, once the view has settled behind the bike.</summary>
    public void RePositionBikeCamera()
    {
        if (FollowCamera == null || Level?.Data.Camera is not { } cam) return;
        // Only height and distance come from the level; the sideways offset keeps its value.
        FollowCamera.offset = FollowCamera.offset with { Y = cam.Height, Z = cam.Distance };
    }

    /// <summary>
    /// Escape, P or the pad's back or start: pauses a running level, or resumes a paused one; on the revive offer
    /// it declines, on the fail panel it goes home. The pad's B brakes in a ride, so it only works the panels.
    /// </summary>
    void BackButton()
    {
        if (Panels == null || LoadingPanel is { ActiveSelf: true }) return;
        if (Panels.pausePanel.ActiveSelf) LevelResume();
        else if (Panels.RetryOpen && !Panels.promptDialog.ActiveSelf) Panels.DeclineRetry();
        else if (Panels.failPanel.ActiveSelf) GameButtonDesign("FailHomePressed");
        else if (!Panels.AnyOpen && !runEnded) LevelPause();
    }

    /// <summary>
    /// R or the pad's Y: the level again from its start, at once, from the ride, the pause, the revive offer or
    /// the fail panel. A finished level keeps its result panel.
    /// </summary>
    public void QuickRestart()
    {
        if (levelCompleted || lvlcomplete || LoadingPanel is { ActiveSelf: true } || Scenes.Pending != null) return;
        if (Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete) return;
        Engine.Run.quickRestart = true;
        Engine.Run.finish = false;
        HideBanners();
        RestartFlow();
    }

    /// <summary>A player who switches to another program mid-run comes back to the pause panel, not to a crash.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // levelFailed is still false during the delay before Fail; LevelPause covers that gap with
        // its own runEnded check.
        if (!hasFocus && !levelCompleted && !levelFailed) LevelPause();
    }

    /// <summary>The bike the camera follows.</summary>
    public void FollowTarget(Transform target)
    {
        if (FollowCamera == null) return;
        FollowCamera.target = target;
        FollowCamera.SnapToTarget();
    }

    /// <summary>Coins picked up: shown at once, and stored at once outside challenge mode.</summary>
    public void SetGpCoinCounter(int amount)
    {
        if (Mode == GameConstants.challangeMode) return;
        Wallet.EarnInto(amount, $"{LevelCatalog.Folder(Engine.Run.modeID)} {CurrentLevelNumber()} pickups");
    }

    // Calls from the bike

    public void SetBackFlipTextCounter(string text) => ShowCallout(Hud?.backflip, Hud?.backflipText, text);
    public void SetFrontFlipTextCounter(string text) => ShowCallout(Hud?.frontflip, Hud?.frontflipText, text);

    void ShowCallout(GameObject? box, Label? label, string text)
    {
        if (box == null || label == null) return;
        box.SetActive(true);
        label.Content = text;
        CancelInvoke(DisableFlipImages);
        Invoke(DisableFlipImages, 1.6f);
    }

    public void DisableFlipImages()
    {
        backflipParticle?.SetActive(false);
        frontflipParticle?.SetActive(false);
    }

    public void ShowAirTime() => inAirObject?.SetActive(true);

    public void DisAbleAirTime()
    {
        // Leaves the air time readable for one more second; with the box already hidden there is
        // nothing to start.
        if (inAirObject is { ActiveSelf: true }) StartCoroutine(HideAirTimeLater());
    }

    IEnumerator HideAirTimeLater()
    {
        yield return new WaitForSecondsRealtime(1f);
        inAirObject?.SetActive(false);
    }

    public void ShowCheckpointBanner()
    {
        Hud?.checkpointBanner.SetActive(true);
        Invoke(HideCheckpointBanner, 2f);
    }

    public void HideCheckpointBanner() => Hud?.checkpointBanner.SetActive(false);

    /// <summary>A forgiven crash says so, while the rider is taken back to the start and a moment after.</summary>
    public void ShowRespawnBanner()
    {
        Hud?.respawnBanner.SetActive(true);
        CancelInvoke(HideRespawnBanner);
        Invoke(HideRespawnBanner, BodyTrigger.RespawnSeconds + 1.2f);
    }

    public void HideRespawnBanner() => Hud?.respawnBanner.SetActive(false);

    // HUD buttons

    public void JumpButton()
    {
        if (!nowJump || Player == null) return;
        nowJump = false;
        Player.isJump = true;
        Invoke(AllowJump, delayInjump);
    }

    public void AllowJump() => nowJump = true;

    /// <summary>Nitro costs a rewarded video; the boost starts when it has been watched.</summary>
    public void NosButton()
    {
        if (Player == null || Player.isNos || runEnded) return;
        Ads?.showRewardedVideoAds(Ravenquill.Placeholders.Reward, "NOSBoost", () => { if (Player != null) Player.isNos = true; });
    }

    /// <summary>Raised as the pause panel opens and as it closes: a mode adds its own steps.</summary>
    public event Action? Paused, Resumed;

    public void LevelPause()
    {
        if (Panels == null || runEnded || Panels.AnyOpen) return;
        HUD?.SetActive(false);
        Panels.pausePanel.SetActive(true);
        Paused?.Invoke();
        var ads = Ads;
        if (ads != null && !ads.canShowDoubleBanners()) ads.hideBanner();
        ads?.showBigBanner(Ravenquill.Placeholders.Menu, "LevelPause", AdmobAdPosition.BottomLeft, MaxAdViewPosition.BottomLeft);
        Time.TimeScale = 0;
    }

    public void LevelResume()
    {
        if (Panels == null) return;
        if (!Panels.pausePanel.ActiveSelf) return;
        Panels.pausePanel.SetActive(false);
        Resumed?.Invoke();
        HUD?.SetActive(true);
        var ads = Ads;
        ads?.hideBigBanner();
        if (ads != null && !ads.canShowDoubleBanners())
            ads.ShowBanner(Ravenquill.Placeholders.GamePlay, "LevelResume", AdmobAdSize.Banner, AdmobAdPosition.TopLeft, MaxBannerPosition.TopLeft);
        Time.TimeScale = 1;
    }

    /// <summary>The level number being played in the current mode.</summary>
    public int CurrentLevelNumber() => Engine.Run.modeID switch
    {
        GameConstants.ImpossibleModeID => selectedImpossibleLevel,
        GameConstants.NightModeID => selectedNightLevel,
        GameConstants.ChallengeModeID => selectedChallangeLevel,
        GameConstants.RaceModeID => selectedRacingLevel,
        _ => selectedLevel,
    };

    protected override void OnDestroy()
    {
        // Clears the entry only if it is still this controller, so one that has registered itself
        // in the meantime keeps its place.
        if (Engine.Get<GamePlayDesign>() == this) Engine.Set<GamePlayDesign>(null);
    }
}
