using Skyramp.Platform.Core;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// The run shared by the menu, gameplay and riding scenes of one engine: what was chosen, what the ride is
/// doing and what the next scene must know. One object per engine, made when the game's scenes are
/// registered, so two games in one process (tests) never see each other's run.
/// </summary>
public sealed class RunState
{
    // Choice and progress across scenes.

    /// <summary>Mode of the level being chosen or played (the *ModeID constants). Choosing a race leaves it alone.</summary>
    public int modeID = GameConstants.NoModeID;
    /// <summary>Coins granted by one coin pickup.</summary>
    public int coinsPickUpAmount = 2;
    /// <summary>Last level number started in this run; drives the replay counter.</summary>
    public int previousLevelPlayed = -1;
    /// <summary>The player's place in the race in progress: 1 at the start, +1 per rider finishing first.</summary>
    public int aiBikes = 1;
    /// <summary>Automatic revives already granted by the early-level crash rule; cleared when a level fails.</summary>
    public int givingChanceCount;
    public int LevelFailCounter;
    /// <summary>Bike shown in the garage.</summary>
    public int bikeIndex;
    /// <summary>Endless-mode best distance as loaded at start.</summary>
    public float highScore;
    /// <summary>Endless-mode distance of the run in progress.</summary>
    public float currentScore;
    /// <summary>Nothing turns it off; while on, the menu unlocks the challenge-mode button.</summary>
    public bool EnableRemote_LevelModes = true;
    public bool MultiPlayerMode;
    /// <summary>The menu has already written "NewUser" in this run.</summary>
    public bool userSessionChecked;
    // A level of that mode was chosen; the next menu start reopens that mode's level selection.
    public bool levelmodePlayed, ImpossibleModePlayed, NightModePlayed;
    /// <summary>Arms the start countdown; set by the menu on entry and by the gameplay controller.</summary>
    public bool ThreeTwoOneCheck;

    /// <summary>The bike the gameplay scene activates.</summary>
    public int CurrentBike;
    public bool isAcceleormeter;
    /// <summary>The splash may show its ad once.</summary>
    public bool is_showad = true;

    // The level in play, kept across its reloads (revive, restart).

    public bool isInGamePlay, isLevelComplete, LevelPanel, isCheckPointCollected;
    public float checkPointsPosition_x, checkPointsPosition_y, checkPointsPosition_z;
    public float CheckPoints;
    public readonly bool[] isStar = new bool[3];
    public float timeS;
    public int selectedlevelPlayedCounter;
    /// <summary>The level restarts from the restart key: the next start skips the long countdown.</summary>
    public bool quickRestart;

    // The ride.

    public float NOS;
    public bool crash, crashed, isControllable = true, TimerCompleted;
    public int score, bFlip, fFlip;
    /// <summary>The run has ended: finish line, water or crash.</summary>
    public bool finish;
    /// <summary>A forgiven crash: the rider is on the way back to the start and the run goes on.</summary>
    public bool respawning;
    /// <summary>Stars taken in this run.</summary>
    public int Star;
    /// <summary>What ended this run short of the finish, once something did; the first cause stands.</summary>
    public FailCause? failCause;

    /// <summary>Notes what ended the run, unless something already had.</summary>
    public void Failed(FailCause cause) => failCause ??= cause;

    /// <summary>A new run: start values, and the stored high score.</summary>
    public RunState(PrefStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        highScore = prefs.GetFloat(GameConstants.HighScore, 0f);
    }

    /// <summary>The run state of an engine the game's scenes were registered on.</summary>
    public static RunState Of(Engine engine) =>
        engine.Get<RunState>() ?? throw new InvalidOperationException("The game's scenes are not registered on this engine.");

    /// <summary>A fresh ride: no crash, no flips, no nitro, the controls live.</summary>
    public void ResetRide()
    {
        NOS = 0;
        crash = crashed = respawning = false;
        isControllable = true;
        bFlip = fFlip = 0;
    }
}

/// <summary><c>engine.Run</c>: the run state, for behaviours and tests alike.</summary>
public static class RunStateAccess
{
    extension(Engine engine)
    {
        public RunState Run => RunState.Of(engine);
    }
}
