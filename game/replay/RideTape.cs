using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;

namespace Skyramp.Game.Replays;

/// <summary>A replay waiting to be played by the next gameplay scene of an engine.</summary>
public sealed class PendingPlayback(Replay replay)
{
    public Replay Replay { get; } = replay;
}

/// <summary>The player asked to watch a kept replay; the window host plays it.</summary>
public sealed record WatchRequest(string File);

/// <summary>Hung on an engine, the ride's tape keeps every step's hash of the bike's state (the determinism test).</summary>
public sealed class KeepStepHashes;

/// <summary>
/// The first behaviour of a gameplay scene, so it runs first in every physics step: it records what the rider
/// asked for in that step, or feeds a replay's input to the bike instead, and keeps a running hash of the bike's
/// state so a playback can prove it rides the same run.
/// </summary>
public sealed class RideTape : Behaviour
{
    public static RideTape? In(Engine engine) => engine.Single<RideTape>();

    public Motorcycle_Controller? bike;
    /// <summary>Seed of the level's random choices (which prop layout stands), kept in the replay.</summary>
    public int Seed { get; private set; }
    /// <summary>The replay being played; null while recording.</summary>
    public Replay? Playing { get; private set; }
    /// <summary>The run being recorded; null while playing, or when the run started from a checkpoint.</summary>
    public Replay? Recording { get; private set; }
    public int Step { get; private set; }
    public ulong Hash { get; private set; } = Fnv.Offset;
    /// <summary>Every step's hash of the bike's state, kept only when asked for (the determinism test).</summary>
    public List<ulong>? StepHashes { get; set; }
    /// <summary>Set once a playback has ended: null message means it ended as recorded.</summary>
    public PlaybackVerdict? Verdict { get; private set; }
    /// <summary>The run just recorded, once its end is settled; its file, and which bests it beat.</summary>
    public Replay? Finished { get; private set; }
    public string? File { get; private set; }
    public NewBests NewBests { get; private set; }
    /// <summary>The recorded run has ended and its result is known.</summary>
    public event Action<Replay>? Recorded;
    /// <summary>A physics step of the run begins: the bike is where the steps before it left it.</summary>
    public event Action? StepBegun;

    int controlStep = -1, endStep = -1;
    /// <summary>The step the recorded run got its controls (GO); -1 before.</summary>
    public int ControlStep => controlStep;
    ulong endHash;
    float bestAir;
    bool fromCheckpoint;

    protected override void Awake()
    {
        Engine.Set(this);
        Playing = Engine.Get<PendingPlayback>()?.Replay;
        Engine.Set<PendingPlayback>(null);
        Seed = Playing?.Seed ?? Engine.Random.Next();
        fromCheckpoint = Engine.Run.isCheckPointCollected;
        if (Engine.Get<KeepStepHashes>() != null) StepHashes = [];
    }

    /// <summary>The ghost riding beside this run, if the level has one.</summary>
    public GhostRide? Ghost { get; private set; }

    protected override void Start()
    {
        // A run resumed at a checkpoint counts its steps from there: the ghost's would not line up with them.
        if (Playing == null && !fromCheckpoint && bike != null)
            Ghost = GhostRide.TryStart(Engine, this, Engine.Run.modeID, GamePlayDesign.In(Engine)?.CurrentLevelNumber() ?? 1);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<RideTape>() == this) Engine.Set<RideTape>(null);
    }

    /// <summary>Microseconds the tape took in the last physics step (the benchmark reads it).</summary>
    public double LastStepMicroseconds { get; private set; }

    protected override void FixedUpdate()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Tape();
        LastStepMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    void Tape()
    {
        if (bike == null || bike.IsDestroyed || Verdict != null) return;
        if (Step == 0) Begin(bike);
        StepBegun?.Invoke();
        var h = StateHash(bike);
        StepHashes?.Add(h);
        Hash = Fnv.Mix(Hash, h);
        if (Playing != null) PlayStep(bike, Playing);
        else RecordStep(bike);
        Step++;
    }

    void Begin(Motorcycle_Controller b)
    {
        if (Playing is { } p)
        {
            b.speed = p.Speed;
            b.groundedWeightFactor = p.GroundedWeight;
            b.wheelieStrength = p.Wheelie;
            b.upgrade = p.Upgraded;
            b.brakesUpgraded = p.BrakesUpgraded;
            b.usingAccelerometer = p.UsesTilt;
            b.frontWheel.MaxAngularVelocity = b.rearWheel.MaxAngularVelocity = p.Speed;
            return;
        }
        // A run resumed at a checkpoint did not ride from the start: there is nothing to prove with it.
        if (fromCheckpoint) return;
        Recording = new Replay
        {
            Mode = Engine.Run.modeID,
            Level = GamePlayDesign.In(Engine)?.CurrentLevelNumber() ?? 1,
            Bike = b.bikeId,
            Upgraded = b.upgrade,
            BrakesUpgraded = b.brakesUpgraded,
            UsesTilt = b.usingAccelerometer || b.forMobile,
            Seed = Seed,
            FixedStep = Time.FixedDeltaTime,
            Speed = b.speed,
            GroundedWeight = b.groundedWeightFactor,
            Wheelie = b.wheelieStrength,
        };
    }

    bool Ended => (Engine.Run.crash || Engine.Run.finish) && !Engine.Run.respawning;

    void RecordStep(Motorcycle_Controller b)
    {
        var tilt = new Vector2(Input.Acceleration.X, Input.Acceleration.Y);
        var step = new RideStep(Capture(b), RideStep.Quantise(tilt.X), RideStep.Quantise(tilt.Y));
        b.TapeTilt = new Vector2(RideStep.Expand(step.TiltX), RideStep.Expand(step.TiltY));
        if (Recording is not { } r) return;
        if (endStep < 0)
        {
            if (controlStep < 0 && b.isControllable) controlStep = Step;
            bestAir = Math.Max(bestAir, b.RunBestAirTime);
            if (Step % Replay.CheckEvery == 0) r.Checks.Add(Hash);
            if (Ended) { endStep = Step; endHash = Hash; }
            else r.Steps.Add(r.UsesTilt ? step : step with { TiltX = 0, TiltY = 0 });
        }
        if (endStep >= 0 && Decided() is { } outcome)
        {
            r.Result = Result(outcome, endHash);
            Recording = null;
            Finished = r;
            NewBests = ReplayShelf.Count(Engine.Prefs, r);
            File = ReplayShelf.Keep(Engine, r, NewBests);
            Recorded?.Invoke(r);
        }
    }

    /// <summary>How the run ended, once it is settled: a crash may still be revived, which makes a new run.</summary>
    RideOutcome? Decided()
    {
        var state = Engine.Prefs.GetString(GameConstants.gameState);
        if (state == GameConstants.gameComplete) return RideOutcome.Finished;
        if (state == GameConstants.gamefail) return RideOutcome.Failed;
        return null;
    }

    RideResult Result(RideOutcome outcome, ulong hash) =>
        new(outcome, endStep, Math.Max(0, controlStep), Engine.Run.bFlip, Engine.Run.fFlip, bestAir, StarsEarned(outcome), hash);

    /// <summary>The stars the run won (the bar's, as stored for the level), not the star pickups along the way.</summary>
    int StarsEarned(RideOutcome outcome) =>
        outcome == RideOutcome.Finished && GameConstants.StarKey(Engine.Run.modeID, GamePlayDesign.In(Engine)?.CurrentLevelNumber() ?? 1) != null
            ? GamePlayDesign.In(Engine)?._starTimerBarHandler?.gaindStar ?? 0
            : 0;

    RideBits Capture(Motorcycle_Controller b)
    {
        var bits = RideBits.None;
        if (b.accelerate) bits |= RideBits.Gas;
        if (b.brake) bits |= RideBits.Brake;
        if (b.left) bits |= RideBits.LeanBack;
        if (b.right) bits |= RideBits.LeanForward;
        if (b.JumpAsked) bits |= RideBits.Jump;
        if (b.isNos) bits |= RideBits.Nitro;
        if (b.isControllable) bits |= RideBits.Control;
        return bits;
    }

    void PlayStep(Motorcycle_Controller b, Replay p)
    {
        var result = p.Result!;
        if (Step % Replay.CheckEvery == 0 && Step <= result.EndStep)
        {
            var i = Step / Replay.CheckEvery;
            if (i < p.Checks.Count && p.Checks[i] != Hash) { Stop($"the replay went another way {Step * p.FixedStep:0.00} s into the level"); return; }
        }
        if (Step < result.EndStep && Ended)
        {
            Stop($"the run ended {(result.EndStep - Step) * p.FixedStep:0.00} s before the recorded end");
            return;
        }
        if (Step == result.EndStep)
        {
            var mine = Result(result.Outcome, Hash);
            var finished = Engine.Prefs.GetString(GameConstants.gameState) == GameConstants.gameComplete;
            if (!Ended) Stop("the recorded run ended here, but this one rides on");
            else if (finished != (result.Outcome == RideOutcome.Finished)) Stop("the run ended, but not as recorded");
            // Stars are not compared: they follow the star bar on the frame clock, which a window's run does not share.
            else if (mine.FinalHash != result.FinalHash || mine.BackFlips != result.BackFlips || mine.FrontFlips != result.FrontFlips)
                Stop("the run ended with other figures than recorded");
            else Verdict = new PlaybackVerdict(null, result);
            return;
        }
        bestAir = Math.Max(bestAir, b.RunBestAirTime);
        var s = p.Steps[Step];
        b.accelerate = s.Bits.HasFlag(RideBits.Gas);
        b.brake = s.Bits.HasFlag(RideBits.Brake);
        b.left = s.Bits.HasFlag(RideBits.LeanBack);
        b.right = s.Bits.HasFlag(RideBits.LeanForward);
        b.leftORright = b.left || b.right;
        b.SetJumpFromTape(s.Bits.HasFlag(RideBits.Jump));
        b.isNos = s.Bits.HasFlag(RideBits.Nitro);
        b.isControllable = s.Bits.HasFlag(RideBits.Control);
        b.TapeTilt = new Vector2(RideStep.Expand(s.TiltX), RideStep.Expand(s.TiltY));
    }

    /// <summary>A playback that leaves the recorded run stops where it is: it never shows an ending that was not ridden.</summary>
    void Stop(string why)
    {
        Verdict = new PlaybackVerdict(why, Playing!.Result!);
        Log.Warn($"Replay check failed: {why}");
        Time.TimeScale = 0;
    }

    /// <summary>The bits of every pose and speed of the bike's five bodies.</summary>
    public static ulong StateHash(Motorcycle_Controller b)
    {
        var h = Fnv.Offset;
        foreach (var rb in b.restOffsets.Keys)
        {
            h = Fnv.Mix(h, rb.Position);
            var q = rb.Rotation;
            h = Fnv.Mix(Fnv.Mix(Fnv.Mix(Fnv.Mix(h, q.X), q.Y), q.Z), q.W);
            h = Fnv.Mix(h, rb.Velocity);
            h = Fnv.Mix(h, rb.AngularVelocity);
        }
        return h;
    }
}

/// <summary>How a playback ended: <see cref="Failure"/> is null when it ended exactly as recorded.</summary>
public sealed record PlaybackVerdict(string? Failure, RideResult Recorded)
{
    public bool Passed => Failure == null;
}

/// <summary>FNV-1a over raw float bits: equal only when every bit is.</summary>
static class Fnv
{
    public const ulong Offset = 14695981039346656037;
    const ulong Prime = 1099511628211;

    public static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= Prime; }
        return h;
    }

    public static ulong Mix(ulong h, float f) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(f));

    public static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
