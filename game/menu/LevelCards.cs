using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Game.Menu;

/// <summary>How a level card shows, from the mode's unlocked count.</summary>
public enum CardState
{
    /// <summary>Locked and not next in line.</summary>
    Locked,
    /// <summary>Locked, and the next level a completion or a video unlocks.</summary>
    NextToUnlock,
    /// <summary>Open and played before.</summary>
    Open,
    /// <summary>The newest open level.</summary>
    Newest,
}

/// <summary>The unlock rules of the level cards, kept apart from their look so they can be tested as a table.</summary>
public static class LevelCards
{
    /// <summary>The state of the card of level <paramref name="level"/> (1-based) when <paramref name="unlocked"/> levels are open.</summary>
    public static CardState State(int level, int unlocked, int limit)
    {
        unlocked = Math.Clamp(unlocked, 1, limit);
        if (level < 1 || level > limit) return CardState.Locked;
        if (level < unlocked) return CardState.Open;
        if (level == unlocked) return CardState.Newest;
        return level == unlocked + 1 ? CardState.NextToUnlock : CardState.Locked;
    }

    public static bool Playable(CardState s) => s is CardState.Open or CardState.Newest;

    public static (string UnlockedKey, string SelectedKey, int Limit) Keys(int modeID) => modeID switch
    {
        GameConstants.ImpossibleModeID => (GameConstants._unlockedImpossibleLevel, GameConstants._selectedimpossibleLevel, GameConstants.maxImpossibleLevel),
        GameConstants.NightModeID => (GameConstants._unlockedNightLevel, GameConstants._selectednightLevel, GameConstants.maxNightLevel),
        _ => (GameConstants._unlockedLevel, GameConstants._selectedLevel, GameConstants.maxLevel),
    };

    public static int Unlocked(PrefStore p, int modeID)
    {
        var (key, _, limit) = Keys(modeID);
        return Math.Clamp(p.GetInt(key, 1), 1, limit);
    }

    /// <summary>Share of the mode's levels open, as the menu shows it ("3 %", "100 %").</summary>
    public static string Progress(PrefStore p, int modeID)
    {
        var (_, _, limit) = Keys(modeID);
        var percent = Unlocked(p, modeID) * 100.0 / limit;
        return Math.Round(percent, MidpointRounding.AwayFromZero).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
