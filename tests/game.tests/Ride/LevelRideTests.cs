using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

/// <summary>
/// Every shipped level of every mode can be ridden to its flag by the autopilot alone, started as
/// `skyramp --headless --play MODE:LEVEL --autopilot` starts it: a fresh save, the opening fly-over, the
/// countdown, the game's own physics step. Each level is ridden once with the fly-over played out and once
/// skipped at each frame of the six over which frames and physics steps line up again, so no level is
/// finished only by one lucky phase of the steps.
/// </summary>
// A ride repeats exactly, but test.sh still gives this class a process of its own, so a failure here never
// depends on what ran before it.
[Trait("Process", "Own")]
public class LevelRideTests
{
    static readonly (int Mode, string Folder)[] Modes =
    [
        (GameConstants.CareerModeID, "career"), (GameConstants.ImpossibleModeID, "impossible"),
        (GameConstants.NightModeID, "night"), (GameConstants.ChallengeModeID, "challenge"),
    ];

    public static TheoryData<int, string, int> EveryLevel()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var (mode, folder) in Modes)
            for (int level = 1; level <= GameConstants.LevelCount(mode); level++) data.Add(mode, folder, level);
        return data;
    }

    /// <summary>Frames a physics step of 0.02 s takes to line up with 60 frames a second again.</summary>
    const int Phases = 6;

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheAutopilotReachesTheFinish_WithinTheTimeLimit_WithoutACrash_AndEarnsAStar(int mode, string folder, int level)
    {
        // Read straight from the folder: a broken file throws here with its problem, instead of the
        // game quietly falling back to the first career level.
        var file = LevelData.Load(Path.Combine(LevelCatalog.Root, folder, level + ".json"));
        for (int skipAt = -1; skipAt < Phases; skipAt++) Ride(mode, folder, level, file, skipAt);
    }

    /// <param name="skipAt">The frame the fly-over is skipped in; -1 plays it out.</param>
    static void Ride(int mode, string folder, int level, LevelData file, int skipAt)
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-ride-");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var options = CommandLine.Parse(["--headless", "--play", $"{folder}:{level}", "--autopilot", "--data-dir", dir.FullName]);
            using var prefs = PrefStore.InMemory();
            using var game = GameHost.StartHeadless(options, prefs, seed: 1);
            var crashed = false;
            string State() => prefs.GetString(GameConstants.gameState);
            GamePlayDesign? Level() => GamePlayDesign.In(game.Engine);
            Assert.True(game.RunUntil(() => Level()?.Player != null, 60), "the level never started");
            var data = Level()!.Level!.Data;
            Assert.Equal(file.Name, data.Name);
            Assert.Equal(mode, game.Engine.Run.modeID);
            if (skipAt >= 0)
            {
                game.Step(skipAt + 2);
                Level()!.bikeCameraAnimation?.Skip();
            }
            // The fly-over and the countdown come before the clock starts.
            var finished = game.RunUntil(() =>
            {
                crashed |= game.Engine.Run.crash || State() == GameConstants.gamefail;
                return crashed || State() == GameConstants.gameComplete;
            }, (int)(data.TimeLimit + 40) * 60);

            var run = $"{folder}/{level} ({(skipAt < 0 ? "fly-over played out" : $"fly-over skipped in frame {skipAt}")})";
            var where = Level()?.Player is { IsDestroyed: false } bike ? $"x = {bike.body.Position.X:0.0}" : "no bike";
            Assert.Empty(game.Engine.Errors);
            Assert.DoesNotContain(log.Lines, l => l.Contains("left the sane world", StringComparison.Ordinal));
            Assert.False(crashed, $"{run}: {game.Engine.Run.failCause} at {where}");
            Assert.True(finished, $"{run}: no finish, stopped at {where}, state {State()}");
            Assert.InRange(game.Engine.Run.timeS, 1, data.TimeLimit);
            Assert.True(Level()!._starTimerBarHandler!.gaindStar >= 1, $"{run}: no star in {game.Engine.Run.timeS} s of {data.TimeLimit}");
        }
        finally
        {
            Log.RemoveSink(log);
            dir.Delete(recursive: true);
        }
    }
}
