using Skyramp.Platform.Store;

namespace Skyramp.Game.State;

/// <summary>Whether a player has a finished level behind them: until then no full-screen ad comes unasked.</summary>
public static class FirstLevel
{
    public const string FinishedKey = "FirstLevelFinished";

    /// <summary>A finish is stored from now on; a save from before that has one when it opened a second career level.</summary>
    public static bool Behind(PrefStore p) => p.GetInt(FinishedKey) == 1 || p.GetInt(GameConstants._unlockedLevel, 1) > 1;

    public static void Finished(PrefStore p) => p.SetInt(FinishedKey, 1);
}
