using System.Globalization;
using Skyramp.Game.Play;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;
using Skyramp.Platform.Store;

namespace Skyramp.Game.Replays;

/// <summary>A level's best finished run: its time, its flips and its longest flight, each best on its own.</summary>
public readonly record struct LevelBest(float Time, int Flips, float AirTime)
{
    public bool Any => Time > 0;
}

/// <summary>What a finished run beat of the level's bests.</summary>
public readonly record struct NewBests(bool Time, bool Flips, bool AirTime)
{
    public bool Any => Time || Flips || AirTime;
}

/// <summary>
/// Where replays live in the data folder (replays/MODE-LEVEL/), the last few runs of each level and its best
/// one (the ghost rides that), and the per-level bests in the store.
/// </summary>
public static class ReplayShelf
{
    public const string Folder = "replays", BestFile = "best.skr", Extension = ".skr";
    /// <summary>Recent runs kept per level besides the best.</summary>
    public const int KeepRecent = 10;

    public static string LevelFolder(string dataDir, int mode, int level) =>
        Path.Combine(dataDir, Folder, $"{LevelCatalog.Folder(mode)}-{level.ToString(CultureInfo.InvariantCulture)}");

    public static string BestPath(string dataDir, int mode, int level) => Path.Combine(LevelFolder(dataDir, mode, level), BestFile);

    static string Key(string what, int mode, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"Best{what}_{mode}_{level}");

    public static LevelBest Best(PrefStore p, int mode, int level) => new(
        p.GetFloat(Key("Time", mode, level), 0), p.GetInt(Key("Flips", mode, level), 0, 0, int.MaxValue), p.GetFloat(Key("Air", mode, level), 0));

    /// <summary>Counts a finished run towards the level's bests, all in one write; failed runs count for nothing.</summary>
    public static NewBests Count(PrefStore p, Replay replay)
    {
        if (replay.Result is not { Outcome: RideOutcome.Finished } r) return default;
        var old = Best(p, replay.Mode, replay.Level);
        var time = r.RideSeconds(replay.FixedStep);
        var news = new NewBests(!old.Any || time < old.Time, r.BackFlips + r.FrontFlips > old.Flips, r.BestAirTime > old.AirTime);
        using var b = p.Batch();
        if (news.Time) p.SetFloat(Key("Time", replay.Mode, replay.Level), time);
        if (news.Flips) p.SetInt(Key("Flips", replay.Mode, replay.Level), r.BackFlips + r.FrontFlips);
        if (news.AirTime) p.SetFloat(Key("Air", replay.Mode, replay.Level), r.BestAirTime);
        b.Commit();
        return news;
    }

    /// <summary>Keeps a run's replay; a new best time also becomes the level's ghost. Returns the file, or null when it could not be written.</summary>
    public static string? Keep(Engine engine, Replay replay, NewBests news)
    {
        var dir = LevelFolder(engine.DataDir, replay.Mode, replay.Level);
        var file = Path.Combine(dir, replay.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Extension);
        var writing = file;
        try
        {
            replay.Save(file);
            if (news.Time) SafeFile.Copy(file, writing = Path.Combine(dir, BestFile), Replay.MaxFileBytes);
            foreach (var old in SafeFile.Files(dir, "*" + Extension).Where(f => Path.GetFileName(f) != BestFile)
                         .OrderByDescending(f => f, StringComparer.Ordinal).Skip(KeepRecent))
                SafeFile.Delete(old);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot keep the replay as {writing}: {e.Message}");
            return null;
        }
    }
}
