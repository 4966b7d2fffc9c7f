using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// Names of every stored key the game shares, the fixed level counts, and the few flags that have to
/// outlive a scene load. Key strings are on disk in players' stores: never change one, typos included.
/// </summary>
public static class GameConstants
{
    // ---- Level counts ----

    public const int maxLevel = 29;
    public const int maxImpossibleLevel = 10;
    public const int maxNightLevel = 5;
    /// <summary>Size of the challenge star-timer table, not the number of challenge levels in the scene.</summary>
    public const int maxChallangeLevel = 3;
    public const int maxRacingLevel = 5;

    /// <summary>Number of bikes in the garage; bike indices are 0..BikeCount-1.</summary>
    public const int BikeCount = 7;

    // ---- Values of modeID ----

    /// <summary>Nothing chosen yet in this process.</summary>
    public const int NoModeID = 0;
    public const int CareerModeID = 1;
    public const int ImpossibleModeID = 2;
    public const int ChallengeModeID = 3;
    public const int EndlessModeID = 4;
    public const int NightModeID = 5;
    /// <summary>A race against computer riders; the race choice itself sets no mode, so the race cards set this one.</summary>
    public const int RaceModeID = 6;

    // ---- Mode names (values of "SelectedModeByUser") ----

    public const string levelmode = "levelmode";
    public const string impossiblemode = "impossiblemode";
    public const string nightmode = "nightmode";
    public const string challangeMode = "ChallangeMode";
    /// <summary>Also the suffix of the endless-mode retry counter.</summary>
    public const string unlimitedmode = "UnlimitedMode";
    public const string racingmode = "RacingMode";
    /// <summary>Suffix of a race's try counter.</summary>
    public const string racingLevel = "RacingLevel";

    // ---- Level state names (values of "GameState") ----

    public const string gamePlay = "GamePlay";
    public const string gameComplete = "GameComplete";
    public const string gamefail = "GameFail";
    /// <summary>Read default of "GameState" and "SelectedModeByUser".</summary>
    public const string defaultVal = "";

    // ---- Mode and level choice ----

    public const string selectedModeByUser = "SelectedModeByUser";
    public const string _selectedLevel = "userSelectedLevel";
    public const string _selectedimpossibleLevel = "userSelectedimpossibleLevel";
    public const string _selectednightLevel = "userSelectednightLevel";
    public const string _selectedChallangeLevel = "SelectedChallangeLevel";
    public const string _selectedRacingLevel = "userSelectedRacingLevel";
    public const string gameState = "GameState";

    // ---- Unlock progress ----

    public const string _unlockedLevel = "UnlockedLevel";
    public const string _unlockedImpossibleLevel = "UnlockedImpossibleLevel";
    public const string _unlockedNightLevel = "UnlockedNightLevel";
    public const string _unlockedRacingLevel = "UnlockedRacingLevel";
    public const string unlockChallangeMode = "unlockChallangeMode";
    public const string challangeModeUnlocked = "ChallangeModeUnlocked";
    public const string islandLevelUnlock = "IslandLevelUnlock";
    public const string levelFrothCleared = "LevelFrothCleared";
    public const string lastPlayedLevel = "LastPlayedLevel";
    public const string _unlockedMultiPlayer = "UnlockMultiPlayer";

    // ---- Parts of the per-level keys (use the helpers below to build them) ----

    public const string levelPlayed = "LevelPlayed";
    public const string challangeLevelPlayed = "challangeLevelPlayed";
    public const string impossibleLevelPlayed = "impossibleLevelPlayed";
    public const string nightLevelPlayed = "nightLevelPlayed";
    public const string reTryingCount = "ReTryingCount";
    /// <summary>Career retry suffix; also the start of the cutscene key.</summary>
    public const string level = "Level";
    public const string impossibleLevel = "impossibleLevel";
    public const string nightLevel = "nightLevel";
    public const string challangelevel = "challangelevel";
    public const string mode = "Mode";
    public const string _level_ = "_Level_";
    public const string CutsceneShowedSuffix = "CutsceneShowed";
    public const string CareerStarPrefix = "star";
    public const string ImpossibleStarPrefix = "Impossiblestar";
    public const string NightStarPrefix = "Nightstar";

    /// <summary>Endless runs restarted; the only retry counter without a level number.</summary>
    public const string EndlessRetryCountKey = reTryingCount + unlimitedmode;

    // ---- Coins, stars and statistics ----

    public const string coins = "coins";
    public const string _totalStarsEarned = "TotalStarsEarned";
    public const string _frontFlips = "FrontFlips";
    public const string _backFlips = "BackFlips";
    public const string _timeSpent = "TimeSpent";
    public const string InAirTime = "InAirTime";
    /// <summary>The stored best distance; <see cref="highScore"/> is its copy loaded at start.</summary>
    public const string HighScore = "highscore";
    /// <summary>Coins earned in the level just completed; the double-reward offer pays it again.</summary>
    public const string TotalRewardInLevelKey = "totalRewardInLevel";
    public const string totalLevels = "TotalLevels";
    public const string totalImpossibleLevels = "TotalImpossibleLevels";
    public const string totalNightLevels = "TotalNightLevels";

    // ---- Garage ----

    /// <summary>"bike" + i is 1 when bike i is owned. Not to be confused with the unused <see cref="bike"/>.</summary>
    public const string BikeOwnedPrefix = "bike";
    public const string BikeVideosWatchedSuffix = "VideosWatched";
    /// <summary>Written by the garage confirm, read into <see cref="bikeIndex"/> when the menu wakes.</summary>
    public const string ConfirmedBikeKey = "bikes";
    /// <summary>1 while the player rides a bike lent by the trial offer.</summary>
    public const string TryingBikeKey = "TryingBike";
    /// <summary>The bike to give back when a trial ride ends.</summary>
    public const string PreviousBikeKey = "PreviousBike";
    /// <summary>Highest career level after which the trial offer was shown; read with default 1.</summary>
    public const string TrialOfferLevelKey = "unlockedSimpleLevel";
    public const string currentBike = "CurrentBike";
    public const string upgrade = "Upgrade";
    public const string _break = "Break";
    public const string tyre = "Tyre";
    public const string accStatValue = "AccStatValue";
    public const string topSpeedStatValue = "TopStatValue";
    public const string handlingStatValue = "HandlingStatValue";
    public const string gripStatValue = "GripStatValue";

    // ---- Energy, daily spin and daily tasks ----

    public const string currentEnergy = "CurrentEnergy";
    public const string lastPlayedTime = "LastPlayedTime";
    public const string spinRewardFirstTime = "spinRewardFirstTime";
    public const string LastDateSaved = "LastDateSaved";
    public const string DaysPassedForDailyChallenges = "DaysPassedForDailyChallenges";
    public const string RandomTaskNoForDailyChallenges = "RandomTaskNoForDailyChallenges";
    public const string CollectedReward = "CollectedReward";

    // ---- Settings ----

    public const string currentLanguage = "currentLanguage";
    /// <summary>1 when the menu's music button has muted all audio.</summary>
    public const string MusicMutedKey = "music";
    public const string SfxKey = "SFX";
    public const string BackgroundSoundKey = "BackgroundSound";
    /// <summary>Volumes of the music and of the effects, 0 to 1.</summary>
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    /// <summary>Read by the crash handling; nothing in the game writes it.</summary>
    public const string VibrationKey = "vibration";

    // ---- Rate-us and flow markers ----

    public const string showRateUs = "ShowRateUs";
    public const string rateUsClicked = "RateUsClicked";
    /// <summary>Set when gameplay "next" goes back to the menu, which then opens the garage and clears it.</summary>
    public const string ReturnFromGameplayKey = "returnfromGameplay";
    /// <summary>Set when a level is restarted from gameplay; the start countdown resets the checkpoint and clears it.</summary>
    public const string RestartKey = "Restart";

    // ---- Ad pacing and first run ----

    public const string levelFailCycleCount = "levelFailCycleCount";
    /// <summary>Level-failed ad check counter, wraps at 2.</summary>
    public const string LevelFailedAdCounterKey = "counter";
    public const string newUser = "NewUser";

    // ---- Written by gameplay, never read back ----

    public const string lastimpossiblePlayedLevel = "LastimpossiblePlayedLevel";
    public const string lastnightPlayedLevel = "LastnightPlayedLevel";
    public const string NewBikeUnlockedKey = "NewBikeUnlocked";

    // ---- Remote configuration (booleans, default false) ----

    public const string remoteval_level_modes = "LevelModesAvailable";
    public const string remoteval_next_level_Progression = "LevelProgessionAvailable";

    // ---- Reserved: nothing reads these; kept so the names stay taken ----

    public const string unclockAnimationPlayed = "UnclockAnimationPlayed";
    public const string ImpossibleunclockAnimationPlayed = "ImpossibleUnclockAnimationPlayed";
    public const string RacingunclockAnimationPlayed = "RacingUnclockAnimationPlayed";
    public const string Time_Remaining = "TimeRemaining";
    public const string showEnergyStorePanel = "ShowEnergyStorePanel";
    public const string energyDetected = "EnergyDetected";
    public const string totalMultiPlayerTracks = "TotalMultiPlayerTracks";
    public const string levelCompleteCycleCount = "LevelCompleteCycleCount";
    public const string levelSelectionCycleCount = "LevelSelectionCycleCount";
    public const string spinRewardShowed = "spinRewardShowed";
    public const string languagePanelShowed = "languagePanelShowed";
    public const string bike = "Bike";
    public const string playerGender = "PlayerGender";
    public const string playernameforMp = "PlayerNameForMp";
    public const string playerExistonMp = "PlayerExistOnMp";
    public const string playeridforMp = "PlayerIDForMp";
    public const string PlayerJsonObject = "PlayerJsonObject";
    public const string MultiplayerTutorial = "MultiplayerTutorial";
    public const string MultiplayerPlayed = "MultiplayerPlayed";
    public const string MultiplayerWon = "MultiplayerWon";
    public const string SelectedCountry = "SelectedCountry";
    public const string defaultScriptableObjectSetting = "defaultScriptableObjectSetting";
    public const string showedUpgradeButtonTutorial = "ShowedUpgradeButtonTutorial";
    public const string unlimitedModeTimer = "unlimitedModeTimer";

    /// <summary>Analytics level type of a mode name; anything unrecognised, "" included, counts as a challenge.</summary>
    public static FirebaseManager.LevelType GetMode(string modeName)
    {
        if (modeName == levelmode) return FirebaseManager.LevelType.Classic;
        if (modeName == impossiblemode) return FirebaseManager.LevelType.Puzzle;
        if (modeName == nightmode) return FirebaseManager.LevelType.MetaGame;
        if (modeName == racingmode) return FirebaseManager.LevelType.Mode1;
        return FirebaseManager.LevelType.Challenge;
    }

    // ---- Composite keys ----
    // Numbers always go in as invariant decimal: plain concatenation would use the current culture,
    // and some cultures write a negative number with a different minus sign or a direction mark.

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Key(string prefix, int n) => prefix + Num(n);

    public static string Key(string a, string b, int n) => a + b + Num(n);

    public static string Key(string prefix, int n, string suffix) => prefix + Num(n) + suffix;

    public static string Key(string a, int m, string b, int n) => a + Num(m) + b + Num(n);

    /// <summary>"LevelPlayed" + n: set at a gameplay start while "userSelectedLevel" was n.</summary>
    public static string LevelPlayedKey(int n) => Key(levelPlayed, n);

    public static string ChallangeLevelPlayedKey(int n) => Key(challangeLevelPlayed, n);

    public static string ImpossibleLevelPlayedKey(int n) => Key(impossibleLevelPlayed, n);

    public static string NightLevelPlayedKey(int n) => Key(nightLevelPlayed, n);

    /// <summary>
    /// Try number of level n of a mode; <paramref name="modeSuffix"/> is <see cref="level"/>,
    /// <see cref="impossibleLevel"/>, <see cref="nightLevel"/> or <see cref="challangelevel"/>.
    /// Endless mode uses <see cref="EndlessRetryCountKey"/>.
    /// </summary>
    public static string RetryCountKey(string modeSuffix, int n) => Key(reTryingCount, modeSuffix, n);

    /// <summary>The try counter of level n of a mode.</summary>
    public static string RetryKey(int mode, int n) => mode switch
    {
        ImpossibleModeID => RetryCountKey(impossibleLevel, n),
        NightModeID => RetryCountKey(nightLevel, n),
        ChallengeModeID => RetryCountKey(challangelevel, n),
        EndlessModeID => EndlessRetryCountKey,
        RaceModeID => RetryCountKey(racingLevel, n),
        _ => RetryCountKey(level, n),
    };

    /// <summary>The played marker of level n of a mode.</summary>
    public static string PlayedKey(int mode, int n) => mode switch
    {
        ImpossibleModeID => ImpossibleLevelPlayedKey(n),
        NightModeID => NightLevelPlayedKey(n),
        ChallengeModeID => ChallangeLevelPlayedKey(n),
        _ => LevelPlayedKey(n),
    };

    /// <summary>Another go at a level played before counts one more try; a first go leaves the count at 1.</summary>
    public static void CountTry(PrefStore p, int mode, int n)
    {
        // Every endless or race restart counts: those modes keep no played marker.
        if (mode is EndlessModeID or RaceModeID) p.SetInt(RetryKey(mode, n), p.GetInt(RetryKey(mode, n), 1) + 1);
        else if (p.GetInt(PlayedKey(mode, n)) == 1) p.SetInt(RetryKey(mode, n), p.GetInt(RetryKey(mode, n), 1) + 1);
    }

    /// <summary>"Mode" + modeID + "_Level_" + n: level n of that mode was unlocked by completing level n-1.</summary>
    public static string ModeLevelUnlockedKey(int modeID, int n) => Key(mode, modeID, _level_, n);

    /// <summary>Intro camera of career level <paramref name="levelNumber"/> (1-based) has played. The key holds levelNumber-1.</summary>
    public static string CutsceneShowedKey(int levelNumber) => Key(level, levelNumber - 1, CutsceneShowedSuffix);

    /// <summary>
    /// Intro camera of level <paramref name="levelNumber"/> of a mode has played: the career key above for career
    /// levels, "Mode" + modeID + "Level" + (n-1) + "CutsceneShowed" for the others, so night 3 never marks career 3.
    /// </summary>
    public static string CutsceneShowedKey(int modeID, int levelNumber) =>
        modeID == CareerModeID ? CutsceneShowedKey(levelNumber) : Key(mode, modeID, level, levelNumber - 1) + CutsceneShowedSuffix;

    /// <summary>
    /// Stars of the latest completion of <paramref name="levelNumber"/> (1-based; the key holds levelNumber-1, so career
    /// level 1 is "star0"). Null for modes that keep no stars.
    /// </summary>
    public static string? StarKey(string modeName, int levelNumber) =>
        modeName == levelmode ? Key(CareerStarPrefix, levelNumber - 1)
        : modeName == impossiblemode ? Key(ImpossibleStarPrefix, levelNumber - 1)
        : modeName == nightmode ? Key(NightStarPrefix, levelNumber - 1)
        : null;

    /// <summary>Same as the mode-name overload, by <see cref="modeID"/>; null for modes other than 1, 2 and 5.</summary>
    public static string? StarKey(int modeID, int levelNumber) => modeID switch
    {
        CareerModeID => Key(CareerStarPrefix, levelNumber - 1),
        ImpossibleModeID => Key(ImpossibleStarPrefix, levelNumber - 1),
        NightModeID => Key(NightStarPrefix, levelNumber - 1),
        _ => null,
    };

    public static string BikeOwnedKey(int i) => Key(BikeOwnedPrefix, i);

    public static string BikeVideosWatchedKey(int i) => Key(BikeOwnedPrefix, i, BikeVideosWatchedSuffix);

    /// <summary>Engine upgrade of bike i.</summary>
    public static string BikeUpgradeKey(int i) => Key(currentBike, i, upgrade);

    public static string BikeBrakeUpgradeKey(int i) => Key(currentBike, i, upgrade + _break);

    public static string BikeTyreUpgradeKey(int i) => Key(currentBike, i, upgrade + tyre);

    public static string AccStatKey(int i) => Key(accStatValue, i);

    public static string TopSpeedStatKey(int i) => Key(topSpeedStatValue, i);

    public static string HandlingStatKey(int i) => Key(handlingStatValue, i);

    public static string GripStatKey(int i) => Key(gripStatValue, i);

    /// <summary>Progress of a daily task of that type on that day, e.g. "EarnCoins3".</summary>
    public static string DailyTaskKey(string taskType, int day) => Key(taskType, day);

    public static string DailyTaskCollectedKey(string taskType, int day) => Key(taskType, day, CollectedReward);

    // ---- Range guards ----
    // Writers keep levels and bikes in range, but an old or edited store may not; a stored value
    // used as an index goes through one of these first.

    /// <summary>Number of levels of a mode; 1 for modes without a level list, so a clamp always has a valid range.</summary>
    public static int LevelCount(int modeID) => modeID switch
    {
        CareerModeID => maxLevel,
        ImpossibleModeID => maxImpossibleLevel,
        NightModeID => maxNightLevel,
        ChallengeModeID => maxChallangeLevel,
        RaceModeID => maxRacingLevel,
        _ => 1,
    };

    /// <summary>A 1-based level number of a mode brought into 1..LevelCount(modeID).</summary>
    public static int ClampLevel(int modeID, int n) => Math.Clamp(n, 1, LevelCount(modeID));

    /// <summary>A 1-based race number brought into 1..maxRacingLevel.</summary>
    public static int ClampRacingLevel(int n) => Math.Clamp(n, 1, maxRacingLevel);

    public static int ClampBike(int i) => Math.Clamp(i, 0, BikeCount - 1);

    public static int ClampCount(int n) => Math.Max(0, n);
}
