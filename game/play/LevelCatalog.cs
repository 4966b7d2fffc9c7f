using System.Diagnostics.CodeAnalysis;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;

namespace Skyramp.Game.Play;

/// <summary>Where each mode's level files live: assets/levels/&lt;mode&gt;/&lt;number&gt;.json.</summary>
public static class LevelCatalog
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    static string? root;

    /// <summary>The folder the levels are read from: the shipped one unless a test points elsewhere. Setting it reads the time tables again.</summary>
    [AllowNull]
    public static string Root
    {
        get => root ?? Shipped;
        set
        {
            lock (Limits)
            {
                root = value;
                Limits.Clear();
            }
        }
    }

    public static string Folder(int modeID) => modeID switch
    {
        GameConstants.ImpossibleModeID => "impossible",
        GameConstants.NightModeID => "night",
        GameConstants.ChallengeModeID => "challenge",
        GameConstants.EndlessModeID => "endless",
        GameConstants.RaceModeID => "race",
        _ => "career",
    };

    public static string PathOf(int modeID, int level) => Path.Combine(Root, Folder(modeID), level + ".json");

    /// <summary>
    /// The level to play. A missing or broken file is logged with its name and the first career level, as built
    /// into the game, is played instead, so a bad file never stops the game. The first call also reads the time tables, so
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
        try
        {
            return LevelData.Load(PathOf(modeID, level));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Level {Folder(modeID)}/{level}: {e.Message}; the first career level is played in its place");
            return Fallback.Value;
        }
    }

    public const string FallbackResource = "Skyramp.Game.FallbackLevel.json";

    /// <summary>
    /// The first career level as it was built into the game, so the level played in place of a broken one cannot be
    /// broken by whatever happened to the files. The shipped level tests keep it readable.
    /// </summary>
    static readonly Lazy<LevelData> Fallback = new(() =>
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(FallbackResource)
            ?? throw new InvalidOperationException($"{FallbackResource} is not built into the game");
        using var reader = new StreamReader(stream);
        return LevelData.Parse(reader.ReadToEnd(), "career/1.json (built in)");
    });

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
