using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// The player's counters as the game reads and adds to them: every stored number is held to its range when
/// read, and sums never wrap, whatever a damaged or edited store holds.
/// </summary>
public static class StoredCounters
{
    public const int MaxCoins = 999_999_999;
    public const int MaxCount = 99_999_999;
    /// <summary>No jump in any level lasts near this long; anything above is not a real air time.</summary>
    public const float MaxAirTime = 60f;
    /// <summary>A hundred years of play, in seconds.</summary>
    public const float MaxTimeSpent = 3.2e9f;

    public static int Coins(PrefStore p) => p.GetInt(GameConstants.coins, 0, 0, MaxCoins);

    /// <summary>Adds (or with a negative amount takes) coins, held between none and the most a balance may show.</summary>
    public static void AddCoins(PrefStore p, long amount) => p.SetInt(GameConstants.coins, (int)Math.Clamp(Coins(p) + amount, 0, MaxCoins));

    public static int Count(PrefStore p, string key) => p.GetInt(key, 0, 0, MaxCount);

    public static void AddCount(PrefStore p, string key, long amount) => p.SetInt(key, (int)Math.Clamp(Count(p, key) + amount, 0, MaxCount));

    public static float BestAirTime(PrefStore p) => Float(p, GameConstants.InAirTime, MaxAirTime);

    public static float TimeSpent(PrefStore p) => Float(p, GameConstants._timeSpent, MaxTimeSpent);

    public static void AddTimeSpent(PrefStore p, float seconds) =>
        p.SetFloat(GameConstants._timeSpent, Math.Clamp(TimeSpent(p) + (float.IsFinite(seconds) ? Math.Max(0, seconds) : 0), 0, MaxTimeSpent));

    static float Float(PrefStore p, string key, float max)
    {
        var v = p.GetFloat(key, 0f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, max) : 0f;
    }
}
