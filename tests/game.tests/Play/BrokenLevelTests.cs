using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Play;

/// <summary>
/// A broken level file, whatever is wrong with it, costs that level only: it is named in the log, the built-in
/// first career level is ridden in its place, and every other level of every mode reads as shipped.
/// </summary>
[Collection("GlobalState")]
public sealed class BrokenLevelTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("skyramp-levels-").FullName;
    readonly MemoryLogSink log = new();

    public BrokenLevelTests()
    {
        foreach (var file in Directory.GetFiles(LevelCatalog.Shipped, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(LevelCatalog.Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        LevelCatalog.Root = root;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        LevelCatalog.Root = null;
        Directory.Delete(root, true);
    }

    static string Shipped(int level) => File.ReadAllText(Path.Combine(LevelCatalog.Shipped, "career", level + ".json"));

    public static TheoryData<int, string, string> Broken => new()
    {
        // career level, what is done to its file, what the log says of it
        { 3, "cut short", "career/3.json: " },
        { 3, "\"pieces\": [ null,", "career/3.json: piece 0 is null" },
        { 3, "\"autopilot\": [ null,", "career/3.json: autopilot hint 0 is null" },
        { 3, "\"pieces\": [ { \"type\": \"variants\", \"sets\": [ [ null ] ] },", "career/3.json: piece 0 (variants): set 0, piece 0 is null" },
        { 3, BadFiles.Fifo, "career/3.json: cannot be read: not a regular file" },
        { 3, BadFiles.ZeroLink, "career/3.json: cannot be read: not a regular file" },
        { 3, BadFiles.Oversized, "career/3.json: cannot be read: larger than" },
        // The level played in place of a broken one is the built-in copy, so the first level breaking costs nothing more.
        { 1, "\"pieces\": [ null,", "career/1.json: piece 0 is null" },
        { 1, BadFiles.Fifo, "career/1.json: cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void OnlyTheBrokenLevelIsReplaced_ByTheBuiltInFirstLevel_AndItIsNamed(int level, string damage, string logged)
    {
        var path = Path.Combine(root, "career", level + ".json");
        if (BadFiles.Special.Contains(damage)) BadFiles.Place(damage, path);
        else if (damage == "cut short") File.WriteAllText(path, Shipped(level)[..200]);
        else File.WriteAllText(path, Shipped(level).Replace("\"" + damage.Split('"')[1] + "\": [", damage));
        var first = LevelData.Parse(Shipped(1), "career/1.json");

        using var game = BadFiles.Within(path, () =>
        {
            var g = new HeadlessGame(PrefStore.InMemory(), rethrowErrors: true, options: new Options { Play = (GameConstants.CareerModeID, level) });
            Assert.True(g.RunUntil(() => GamePlayDesign.In(g.Engine)?.Player != null, 10));
            return g;
        });
        Assert.Equal(first.Name, GamePlayDesign.In(game.Engine)!.Level!.Data.Name);
        Assert.Contains(log.Lines, l => l.StartsWith($"Level career/{level}: ", StringComparison.Ordinal) && l.Contains(logged));

        foreach (var mode in (int[])[GameConstants.CareerModeID, GameConstants.ImpossibleModeID, GameConstants.NightModeID, GameConstants.ChallengeModeID])
            for (int n = 1; n <= GameConstants.LevelCount(mode); n++)
            {
                if (mode == GameConstants.CareerModeID && n == level) continue;
                var folder = LevelCatalog.Folder(mode);
                Assert.Equal(LevelData.Load(Path.Combine(LevelCatalog.Shipped, folder, n + ".json")), LevelCatalog.Load(mode, n), LevelsAlike.Instance);
            }
        var limits = LevelCatalog.TimeLimits(GameConstants.CareerModeID);
        Assert.Equal((int)first.TimeLimit, limits[level - 1]);
        Assert.Equal((int)LevelData.Parse(Shipped(2), "2").TimeLimit, limits[1]);
    }

    /// <summary>Two readings of a level file are alike when their names, limits and pieces are.</summary>
    sealed class LevelsAlike : IEqualityComparer<LevelData>
    {
        public static readonly LevelsAlike Instance = new();
        public bool Equals(LevelData? a, LevelData? b) =>
            a != null && b != null && a.Name == b.Name && a.TimeLimit == b.TimeLimit && a.Pieces.Count == b.Pieces.Count && a.Pieces.SequenceEqual(b.Pieces, PieceAlike);
        public int GetHashCode(LevelData l) => l.Name.GetHashCode();
        static readonly EqualityComparer<LevelData.Piece> PieceAlike = EqualityComparer<LevelData.Piece>.Create((p, q) => p!.Type == q!.Type && p.X == q.X && p.Y == q.Y && p.Length == q.Length);
    }
}
