using System.Collections;
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>
/// On the rider's body collider: everything the body runs into is dispatched by its tag (checkpoints, stars,
/// stunt gates, the finish, water), and anything else is a crash. The crash rules choose between a free
/// respawn, the revive offer and a failed level, and store the run's totals.
/// </summary>
public sealed class BodyTrigger : Behaviour
{
    /// <summary>The ad layer; null in a game made without one.</summary>
    public Ravenquill? Ads { get; init; }
    public static BodyTrigger? In(Engine engine) => engine.Single<BodyTrigger>();

    RunState? run;
    RunState Run => run ??= Engine.Run;
    /// <summary>The run has ended: finish line, water or crash.</summary>
    public bool finish { get => Run.finish; set => Run.finish = value; }
    /// <summary>Stars taken in this run.</summary>
    public int Star { get => Run.Star; set => Run.Star = value; }

    public Motorcycle_Controller bike = null!;
    public required Wallet Wallet { get; init; }
    public required PlayerProgress Progress { get; init; }
    public int total;
    public float time, airTime;
    public int randomNumber = 3;
    public GameObject? GreenLight, heliEnding, Player;

    /// <summary>How long a bike may lie still on its back or side before the run counts it as a crash.</summary>
    public const float LyingDownSeconds = 2f;
    /// <summary>Seconds the bike has lain still on its back or side so far.</summary>
    public float lyingFor;

    Rigidbody[] Bodies => [bike.body, bike.frontFork, bike.rearFork, bike.frontWheel, bike.rearWheel];
    /// <summary>The stored level state: a run can end only while it reads "GamePlay".</summary>
    string State
    {
        get => Engine.Prefs.GetString(GameConstants.gameState);
        set => Engine.Prefs.SetString(GameConstants.gameState, value);
    }

    bool RunOn => State == GameConstants.gamePlay;

    protected override void Awake() => Engine.Set(this);

    protected override void OnEnable() => finish = false;

    protected override void Start()
    {
        GreenLight = Engine.FindWithTag("greenlight");
        finish = false;
        heliEnding = Engine.FindWithTag("HeliEnding");
        Player = Engine.FindWithTag("OurPlayer");
        randomNumber = 3;
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BodyTrigger>() == this) Engine.Set<BodyTrigger>(null);
    }

    protected override void FixedUpdate()
    {
        if (finish || Engine.Run.crash || bike.body.IsKinematic || !LyingStill())
        {
            lyingFor = 0;
            return;
        }
        // A bike that came to rest upside down on something the rider does not touch would never end its run.
        lyingFor += Time.DeltaTime;
        if (lyingFor >= LyingDownSeconds) Crash();
    }

    bool LyingStill()
    {
        var roll = bike.RollDegrees;
        var fromUpright = MathF.Min(roll, 360 - roll);
        return fromUpright > 70 && bike.Resting && bike.body.Velocity.Length() < 1f && MathF.Abs(bike.body.AngularVelocity.Z) < 1.5f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        switch (tag)
        {
            case "FreezeTire": HelicopterEnding(); return;
            case "Finish": if (!Engine.Run.crash) MissionComplete(); return;
            case "fan" or "fan2" or "nos" or "Coin": return;
            case "pipe" when other is BoxCollider: return;
            case "TreeAnimationTrigger" or "AnimateProp" or "AnimatePro" or "CameraEffectTriggers" or "others" or "CageEndCol" or "HelicopterTrigger" or "Checkpoint":
                if (tag == "TreeAnimationTrigger") other.GameObject.SetActive(false);
                return;
            case "water": Water(); return;
            case "signal": CheckpointReached(other.GameObject); return;
            case "greenlight":
                if (GreenLight?.GetComponent<MeshRenderer>() is { } light) light.Color = new Color(60, 230, 90);
                return;
            case "probTriggers": other.GetComponent<ProbEnabler>()?.EnableProb(); return;
            case "star1": CollectStar(Engine, other.GameObject, 0); return;
            case "star2": CollectStar(Engine, other.GameObject, 1); return;
            case "star3": CollectStar(Engine, other.GameObject, 2); return;
            case "Stunts": StuntGate(other.GameObject); return;
            default: Crash(); return;
        }
    }

    /// <summary>A star counts once, however many parts of the bike touch it in the same step.</summary>
    public static void CollectStar(Engine engine, GameObject star, int index)
    {
        if (star.IsBeingDestroyed) return;
        GameSounds.Play(engine, GameSounds.Star);
        engine.Run.isStar[index] = true;
        engine.Destroy(star);
        engine.Run.Star++;
    }

    void HelicopterEnding()
    {
        // Only a run still going can end on the helicopter; a crashed rider stays down.
        if (finish || Engine.Run.crash || !RunOn) return;
        GamePlayDesign.In(Engine)?.FollowCamera?.SetLevelEnd();
        bike.rearWheel.IsKinematic = true;
        Invoke(freezetire, 0.1f);
        bike.frontFork.Constraints |= RigidbodyConstraints.FreezeRotation;
        bike.rearFork.Constraints |= RigidbodyConstraints.FreezeRotation;
        if (bike.audioSource != null) bike.audioSource.Pitch = 0.5f;
        heliEnding?.SetActive(true);
        Invoke(EnableVictoryRiders, 0.5f);
    }

    public void freezetire() => bike.rearWheel.IsKinematic = false;

    public void EnableVictoryRiders()
    {
        if (Engine.Run.modeID == GameConstants.ChallengeModeID || randomNumber is < 1 or > 3) return;
        heliEnding?.SetActive(true);
        // The craft leaves only with a finished run aboard: a rider held on the deck short of the flag still has to cross it.
        if (heliEnding?.GetComponent<HeliFlight>() is not { Enabled: false } flight || heliEnding.Transform.ChildCount < 2) return;
        if (!finish || Engine.Run.crash || State != GameConstants.gameComplete) return;
        KinematicRigidBodies(true);
        Player?.Transform.SetParent(heliEnding.Transform.GetChild(1));
        flight.Enabled = true;
    }

    void Water()
    {
        // Only the first touch of a live run counts; after a crash, a finish or a revive offer the water is inert.
        if (finish || Engine.Run.crash || !RunOn) return;
        finish = true;
        Engine.Run.crash = true;
        Engine.Run.Failed(FailCause.Water);
        var level = GamePlayDesign.In(Engine);
        if (Engine.Run.isCheckPointCollected)
        {
            level?.TryAgainPanel(0);
            return;
        }
        State = GameConstants.gamefail;
        level?.LevelFail(0.1f);
    }

    void CheckpointReached(GameObject post)
    {
        Engine.Run.isCheckPointCollected = true;
        GameSounds.Play(Engine, GameSounds.Checkpoint);
        var p = post.Transform.Position;
        var stored = new Vector3(Engine.Run.checkPointsPosition_x, Engine.Run.checkPointsPosition_y, Engine.Run.checkPointsPosition_z);
        if (p != stored) Invoke(PlayCheckPointVo, 1.2f);
        Engine.Run.CheckPoints = p.X;
        Engine.Run.checkPointsPosition_x = p.X;
        Engine.Run.checkPointsPosition_y = p.Y;
        Engine.Run.checkPointsPosition_z = p.Z;
        GamePlayDesign.In(Engine)?.ShowCheckpointBanner();
        Engine.Destroy(post, 0.5f);
    }

    public void PlayCheckPointVo() => GameSounds.Play(Engine, GameSounds.Checkpoint, 0.6f);

    void StuntGate(GameObject gate)
    {
        var level = GamePlayDesign.In(Engine);
        if (level != null && (level.levelCompleted || level.levelFailed)) return;
        if (bike.body.Velocity.Length() > 11)
        {
            Time.TimeScale = 0.5f;
            StartCoroutine(StuntRoutine());
        }
        gate.SetActive(false);
    }

    IEnumerator StuntRoutine()
    {
        yield return new WaitForSecondsRealtime(0.75f);
        GameSounds.PlayFlip(Engine);
        yield return new WaitForSecondsRealtime(1f);
        if (Time.TimeScale != 0) Time.TimeScale = 1; // a pause during the slow motion stays a pause
    }

    /// <summary>The rider hit something. Only the first crash of a run acts.</summary>
    public void Crash()
    {
        if (Engine.Run.crash) return;
        Engine.Run.crash = true;
        Engine.Run.Failed(FailCause.Crash);
        GameSounds.Play(Engine, GameSounds.Crash);
        PlaySound.In(Engine)?.PlayCrashSound();
        if (finish) return;
        finish = true;
        var prefs = Engine.Prefs;
        var level = GamePlayDesign.In(Engine);
        var career = prefs.GetInt(GameConstants._selectedLevel, 1);
        var mode = Engine.Run.modeID;
        bool bookkeeping;
        if (career >= 2) bookkeeping = ReviveOrFail(level);
        else if (mode == GameConstants.ImpossibleModeID)
            bookkeeping = prefs.GetInt(GameConstants._selectedimpossibleLevel, 1) >= 1 ? ReviveOrFail(level) : true;
        else if (mode == GameConstants.NightModeID)
            bookkeeping = prefs.GetInt(GameConstants._selectednightLevel, 1) >= 1 ? ReviveOrFail(level) : true;
        else if (mode == GameConstants.EndlessModeID || Engine.Run.givingChanceCount > 49) bookkeeping = PlainFail(level);
        else if (mode != GameConstants.CareerModeID) bookkeeping = ReviveOrFail(level); // only career 1 forgives
        else
        {
            // The first career level forgives: back to the start, and the run goes on. Its clock, its coins and
            // stars taken, its flips and its tape carry on, so the result and the replay are the whole run's.
            Engine.Run.givingChanceCount++;
            Engine.Run.respawning = true;
            level?.ShowRespawnBanner();
            StartCoroutine(Respawn(level));
            bookkeeping = false;
        }
        if (bookkeeping) StoreRunTotals();
    }

    bool ReviveOrFail(GamePlayDesign? level)
    {
        if (!Engine.Run.isCheckPointCollected) return PlainFail(level);
        level?.TryAgainPanel(1.5f);
        if (!RunOn) return false;
        State = GameConstants.gamefail;
        return true;
    }

    bool PlainFail(GamePlayDesign? level)
    {
        if (!RunOn) return false;
        State = GameConstants.gamefail;
        level?.LevelFail(1);
        return true;
    }

    /// <summary>Seconds the crash is shown before a forgiven rider is put back at the start.</summary>
    public const float RespawnSeconds = 1.5f;

    IEnumerator Respawn(GamePlayDesign? level)
    {
        yield return Replays.FixedWait.Seconds(Time, RespawnSeconds);
        if (!Engine.Run.respawning) yield break;
        bike.PlaceAt(level?.StartBodyPosition ?? bike.body.Position);
        if (bike.rearAxle != null) bike.rearAxle.Locked = false;
        lyingFor = 0;
        Engine.Run.crash = Engine.Run.crashed = false;
        finish = false;
        Engine.Run.isControllable = true;
        Engine.Run.respawning = false;
        level?.FollowCamera?.SnapToTarget();
    }

    void StoreRunTotals()
    {
        var p = Engine.Prefs;
        time = Engine.Run.timeS;
        using var outcome = p.Batch();
        Progress.AddRide(Engine.Run.bFlip, Engine.Run.fFlip, time);
        Wallet.Earn(total, $"{LevelCatalog.Folder(Engine.Run.modeID)} {GamePlayDesign.In(Engine)?.CurrentLevelNumber() ?? 0} run");
        outcome.Commit();
    }

    /// <summary>The finish line: unlock the next level, score the run, store it, and end the ride.</summary>
    public void MissionComplete()
    {
        var p = Engine.Prefs;
        var level = GamePlayDesign.In(Engine);
        var mode = Engine.Run.modeID;
        if (mode == GameConstants.RaceModeID)
        {
            RacingGameplay.In(Engine)?.PlayerFinished();
            return;
        }
        if (mode != GameConstants.ChallengeModeID)
        {
            heliEnding?.SetActive(true);
            Invoke(EnableVictoryRiders, 0.5f);
        }
        if (p.GetString(GameConstants.gameState) != GameConstants.gamePlay) return;
        Invoke(FinishState, 4f);
        // The whole outcome reaches the disk in one piece: a completed level always holds its unlock, stars and coins.
        using var outcome = p.Batch();
        p.SetString(GameConstants.gameState, GameConstants.gameComplete);
        finish = true;
        Engine.Run.isControllable = false;
        Ads?.hideBigBanner();

        var L = p.GetInt(GameConstants._selectedLevel, 1);
        if (mode == GameConstants.ImpossibleModeID) L = p.GetInt(GameConstants._selectedimpossibleLevel, 1);
        if (mode == GameConstants.NightModeID) L = p.GetInt(GameConstants._selectednightLevel, 1);
        if (mode is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID) Progress.Completed(mode, L);
        level?.SetNextLevelUnlock();
        level?.LevelComplete();

        var S = Star;
        time = Engine.Run.timeS;
        airTime = Progress.BestAirTime;
        Progress.AddRide(Engine.Run.bFlip, Engine.Run.fFlip, time);
        var collected = level?.collectedCoins ?? 0;
        total = RunReward(L, Engine.Run.bFlip + Engine.Run.fFlip, time, S, airTime, collected);
        // Pickups were paid as they were taken, except in challenge mode, where the finish pays them.
        var paidOnPickup = mode == GameConstants.ChallengeModeID ? 0 : collected;
        Wallet.Earn((long)total - paidOnPickup, $"{LevelCatalog.Folder(mode)} {LevelNumber(mode, L, level)} reward");
        p.SetInt(GameConstants.TotalRewardInLevelKey, total);
        outcome.Commit();
        level?.ReportCompletion();
        level?.ShowRunFigures(this, L);
    }

    /// <summary>Coins for a finished run.</summary>
    public static int RunReward(int level, int flips, float time, int stars, float airTime, int collectedCoins)
    {
        // In long arithmetic and held to a balance's range: no stored figure can wrap the sum.
        var air = float.IsFinite(airTime) ? Math.Clamp(airTime, 0f, StoredCounters.MaxAirTime) : 0f;
        var sum = 40L * level + 10L * flips + (time <= 20 ? 100 : 50) + stars + (long)MathF.Floor(20 * air) + collectedCoins;
        return (int)Math.Clamp(sum, 0, StoredCounters.MaxCoins);
    }

    /// <summary>The level a reward is for: the selected level in the modes that keep one, else the level in play.</summary>
    static int LevelNumber(int mode, int selected, GamePlayDesign? level) =>
        mode is GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID ? selected : level?.CurrentLevelNumber() ?? selected;

    public void FinishState()
    {
        if (GamePlayDesign.In(Engine)?.Hud is { } hud) hud.ReleaseLeft();
        Engine.Prefs.SetString(GameConstants.gameState, GameConstants.gameComplete);
        finish = true;
        Engine.Run.isControllable = false;
    }

    /// <summary>Freezes or frees the whole bike (a lift carries it; an empty tank holds it).</summary>
    public void KinematicRigidBodies(bool flag)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = !flag;
        foreach (var rb in Bodies) rb.IsKinematic = flag;
    }
}
