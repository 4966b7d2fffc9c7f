using Skyramp.Platform.Core;
using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>The three upgrades a bike can have, each bought once.</summary>
public enum UpgradeKind { Engine, Brakes, Tyres }

/// <summary>A bike's four stat bars, 0..1 each.</summary>
public readonly record struct StatBars(float Acceleration, float TopSpeed, float Handling, float Grip);

/// <summary>
/// What the player has opened and achieved, under the stored keys: unlocked levels per mode, stars, lifetime
/// totals and bests, owned bikes and their upgrades. The only writer of those keys; counters are held to
/// their ranges here, whatever a damaged store holds.
/// </summary>
public sealed class PlayerProgress
{
    readonly PrefStore store;

    public PlayerProgress(PrefStore store) => this.store = store;

    public static PlayerProgress Of(Engine engine) =>
        engine.Get<PlayerProgress>() ?? throw new InvalidOperationException("The game's scenes are not registered on this engine.");

    // ---- Unlocks ----

    /// <summary>The unlock counter of a mode that has one (career, impossible, night, race), else null.</summary>
    public static string? UnlockedKey(int modeID) => modeID switch
    {
        GameConstants.CareerModeID => GameConstants._unlockedLevel,
        GameConstants.ImpossibleModeID => GameConstants._unlockedImpossibleLevel,
        GameConstants.NightModeID => GameConstants._unlockedNightLevel,
        GameConstants.RaceModeID => GameConstants._unlockedRacingLevel,
        _ => null,
    };

    static int Limit(int modeID) => modeID == GameConstants.RaceModeID ? GameConstants.maxRacingLevel : GameConstants.LevelCount(modeID);

    /// <summary>How many levels of the mode are open, within 1 and the mode's count.</summary>
    public int Unlocked(int modeID) =>
        UnlockedKey(modeID) is { } key ? Math.Clamp(store.GetInt(key, 1), 1, Limit(modeID)) : 1;

    /// <summary>A finished level opens the next one, when it was the newest and the mode has more.</summary>
    public void Completed(int modeID, int level)
    {
        if (UnlockedKey(modeID) is not { } key) return;
        var unlocked = store.GetInt(key, 1);
        if (level >= unlocked && unlocked < Limit(modeID)) store.SetInt(key, unlocked + 1);
    }

    /// <summary>A skipped level: the one after it is open, whatever was open before.</summary>
    public void Skipped(int modeID, int level)
    {
        if (UnlockedKey(modeID) is not { } key || level >= Limit(modeID)) return;
        if (level >= store.GetInt(key, 1)) store.SetInt(key, level + 1);
    }

    /// <summary>
    /// One more level for a watched video: the level the card asked for (the one after the newest), never
    /// past the mode's last, and nothing when that card is no longer next in line.
    /// </summary>
    public bool UnlockForVideo(int modeID, int cardLevel)
    {
        if (modeID is not (GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)) return false;
        var unlocked = Unlocked(modeID);
        if (cardLevel != unlocked + 1 || unlocked >= Limit(modeID)) return false;
        store.SetInt(UnlockedKey(modeID)!, unlocked + 1);
        return true;
    }

    /// <summary>Marks level n+1 of the mode as opened by completing level n; never past the mode's last level.</summary>
    public void MarkNextOpened(int modeID, int level)
    {
        if (modeID is not (GameConstants.CareerModeID or GameConstants.ImpossibleModeID or GameConstants.NightModeID)) return;
        if (level < GameConstants.LevelCount(modeID)) store.SetInt(GameConstants.ModeLevelUnlockedKey(modeID, level + 1), 1);
    }

    /// <summary>The career "next" button's markers: level 3 cleared gifts the second bike; level 5 on opens the challenges.</summary>
    public void LeftCareerLevel(int level)
    {
        if (level == 3) store.SetInt(GameConstants.levelFrothCleared, 1);
        else
        {
            store.SetInt(GameConstants.levelFrothCleared, 0);
            store.SetInt(GameConstants.unlockChallangeMode, level >= 5 ? 1 : 0);
        }
    }

    public bool LevelThreeCleared => store.GetInt(GameConstants.levelFrothCleared) == 1;

    /// <summary>Marks a one-time unlock (the challenge mode, the island chapter); true only the first time.</summary>
    public bool MarkChallengeModeUnlocked() => MarkOnce(GameConstants.challangeModeUnlocked);

    public bool MarkIslandUnlocked() => MarkOnce(GameConstants.islandLevelUnlock);

    bool MarkOnce(string key)
    {
        if (store.GetInt(key) == 1) return false;
        store.SetInt(key, 1);
        return true;
    }

    // ---- Stars ----

    public int Stars(int modeID, int level) => GameConstants.StarKey(modeID, level) is { } key ? store.GetInt(key, 0, 0, 3) : 0;

    /// <summary>The stars of a level's latest completion, in the modes that keep stars.</summary>
    public void SetStars(int modeID, int level, int stars)
    {
        if (GameConstants.StarKey(modeID, level) is { } key) store.SetInt(key, Math.Clamp(stars, 0, 3));
    }

    /// <summary>Adds the level's stored stars to the lifetime total.</summary>
    public void CountStars(int modeID, int level)
    {
        if (GameConstants.StarKey(modeID, level) is not null) Add(GameConstants._totalStarsEarned, Stars(modeID, level));
    }

    public int TotalStars => StoredCounters.Count(store, GameConstants._totalStarsEarned);

    // ---- Totals and bests ----

    public int BackFlips => StoredCounters.Count(store, GameConstants._backFlips);
    public int FrontFlips => StoredCounters.Count(store, GameConstants._frontFlips);
    public float TimeSpent => StoredCounters.TimeSpent(store);
    public float BestAirTime => StoredCounters.BestAirTime(store);
    public float BestDistance => StoredCounters.Finite(store.GetFloat(GameConstants.HighScore, 0f));

    /// <summary>A ride's flips and time added to the lifetime totals.</summary>
    public void AddRide(int backFlips, int frontFlips, float seconds)
    {
        Add(GameConstants._backFlips, backFlips);
        Add(GameConstants._frontFlips, frontFlips);
        var s = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        store.SetFloat(GameConstants._timeSpent, Math.Clamp(TimeSpent + s, 0, StoredCounters.MaxTimeSpent));
    }

    /// <summary>Keeps a flight when it is the longest yet; true when it was.</summary>
    public bool RecordAirTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= BestAirTime) return false;
        store.SetFloat(GameConstants.InAirTime, Math.Min(seconds, StoredCounters.MaxAirTime));
        return true;
    }

    /// <summary>Keeps an endless run's distance when it is the longest yet; true when it was.</summary>
    public bool RecordDistance(float metres)
    {
        if (!float.IsFinite(metres) || metres <= BestDistance) return false;
        store.SetFloat(GameConstants.HighScore, metres);
        return true;
    }

    void Add(string key, long amount)
    {
        if (amount != 0) store.SetInt(key, (int)Math.Clamp(StoredCounters.Count(store, key) + amount, 0, StoredCounters.MaxCount));
    }

    // ---- Bikes ----

    /// <summary>The first bike is always the player's.</summary>
    public bool Owns(int bike) => bike == 0 || store.GetInt(GameConstants.BikeOwnedKey(bike)) == 1;

    public void Own(int bike) => store.SetInt(GameConstants.BikeOwnedKey(GameConstants.ClampBike(bike)), 1);

    /// <summary>A lent bike kept for a watched video: owned, and marked as newly unlocked.</summary>
    public void OwnLentBike(int bike)
    {
        Own(bike);
        store.SetInt(GameConstants.NewBikeUnlockedKey, 1);
    }

    public int VideosWatched(int bike) => store.GetInt(GameConstants.BikeVideosWatchedKey(bike), 0, 0, StoredCounters.MaxCount);

    /// <summary>Counts one more video toward a bike; returns the count.</summary>
    public int CountVideo(int bike)
    {
        var watched = VideosWatched(bike) + 1;
        store.SetInt(GameConstants.BikeVideosWatchedKey(bike), watched);
        return watched;
    }

    // ---- Upgrades ----

    public static string UpgradeKey(UpgradeKind kind, int bike) => kind switch
    {
        UpgradeKind.Engine => GameConstants.BikeUpgradeKey(bike),
        UpgradeKind.Brakes => GameConstants.BikeBrakeUpgradeKey(bike),
        _ => GameConstants.BikeTyreUpgradeKey(bike),
    };

    public bool HasUpgrade(UpgradeKind kind, int bike) => store.GetInt(UpgradeKey(kind, bike)) == 1;

    /// <summary>A bike's stat bars: what its upgrades stored, else the given configured values.</summary>
    public StatBars Stats(int bike, StatBars configured) => new(
        store.GetFloat(GameConstants.AccStatKey(bike), configured.Acceleration),
        store.GetFloat(GameConstants.TopSpeedStatKey(bike), configured.TopSpeed),
        store.GetFloat(GameConstants.HandlingStatKey(bike), configured.Handling),
        store.GetFloat(GameConstants.GripStatKey(bike), configured.Grip));

    /// <summary>Marks an upgrade bought and stores the bars it raised (only those: the others keep following the garage's values).</summary>
    public void Upgrade(UpgradeKind kind, int bike, StatBars raised)
    {
        store.SetInt(UpgradeKey(kind, bike), 1);
        if (kind == UpgradeKind.Engine)
        {
            store.SetFloat(GameConstants.AccStatKey(bike), raised.Acceleration);
            store.SetFloat(GameConstants.TopSpeedStatKey(bike), raised.TopSpeed);
            store.SetFloat(GameConstants.HandlingStatKey(bike), raised.Handling);
            store.SetFloat(GameConstants.GripStatKey(bike), raised.Grip);
        }
        else if (kind == UpgradeKind.Brakes) store.SetFloat(GameConstants.GripStatKey(bike), raised.Grip);
    }
}
