using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>
/// The player's counters as the game reads them: every stored number is held to its range when read,
/// whatever a damaged or edited store holds. <see cref="Wallet"/> and <see cref="PlayerProgress"/> write them.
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

    public static int Count(PrefStore p, string key) => p.GetInt(key, 0, 0, MaxCount);

    public static float BestAirTime(PrefStore p) => Float(p, GameConstants.InAirTime, MaxAirTime);

    public static float TimeSpent(PrefStore p) => Float(p, GameConstants._timeSpent, MaxTimeSpent);

    /// <summary>A stored distance or time that is not a number reads as none.</summary>
    public static float Finite(float v) => float.IsFinite(v) ? Math.Max(0, v) : 0f;

    static float Float(PrefStore p, string key, float max)
    {
        var v = p.GetFloat(key, 0f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, max) : 0f;
    }
}
