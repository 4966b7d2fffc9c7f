using Skyramp.Game.State;
using Skyramp.Platform.Logging;

namespace Skyramp.Game.Play;

/// <summary>Where each mode's level files live: assets/levels/&lt;mode&gt;/&lt;number&gt;.json.</summary>
public static class LevelCatalog
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static string Folder(int modeID) => modeID switch
    {
        GameConstants.ImpossibleModeID => "impossible",
        GameConstants.NightModeID => "night",
        GameConstants.ChallengeModeID => "challenge",
        GameConstants.EndlessModeID => "endless",
        _ => "career",
    };

    public static string PathOf(int modeID, int level) => Path.Combine(Root, Folder(modeID), level + ".json");

    /// <summary>
    /// The level to play. A missing or broken file is logged with its name and the first career level is
    /// played instead, so a bad file never stops the game. The first call also reads the time tables, so
    /// that work is done where the level is read (off the main thread in the window), not while the scene is built.
    /// </summary>
    public static LevelData Load(int modeID, int level)
    {
        var data = LoadOrFallback(modeID, level);
        foreach (var mode in (int[])[GameConstants.CareerModeID, GameConstants.ImpossibleModeID, GameConstants.NightModeID]) Table(mode);
        return data;
    }

    static LevelData LoadOrFallback(int modeID, int level)
    {
        var path = PathOf(modeID, level);
        try
        {
            return LevelData.Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"Level {Folder(modeID)}/{level}: {e.Message}");
            var fallback = PathOf(GameConstants.CareerModeID, 1);
            if (path == fallback) throw;
            return LevelData.Load(fallback);
        }
    }

    static readonly Dictionary<int, int[]> Limits = [];

    /// <summary>
    /// The time limit of every level of a mode in whole seconds, index = level number - 1, read once per
    /// process. A level that cannot be read has the limit of the level played in its place.
    /// </summary>
    public static int[] TimeLimits(int modeID) => (int[])Table(modeID).Clone();

    static int[] Table(int modeID)
    {
        lock (Limits)
        {
            if (!Limits.TryGetValue(modeID, out var table))
            {
                table = new int[GameConstants.LevelCount(modeID)];
                for (int i = 0; i < table.Length; i++) table[i] = (int)MathF.Round(LoadOrFallback(modeID, i + 1).TimeLimit);
                Limits[modeID] = table;
            }
            return table;
        }
    }
}
