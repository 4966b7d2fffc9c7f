using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;

namespace Skyramp.Tests.Ride;

/// <summary>Every shipped level of every mode can be ridden to its flag by the autopilot alone.</summary>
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

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheAutopilotReachesTheFinish_WithinTheTimeLimit_WithoutACrash_AndEarnsAStar(int mode, string folder, int level)
    {
        // Read straight from the folder: a broken file throws here with its problem, instead of the
        // game quietly falling back to the first career level.
        var file = LevelData.Load(Path.Combine(LevelCatalog.Root, folder, level + ".json"));
        using var f = new RideFixture(mode: mode, level: level, autopilot: true);
        var data = GamePlayDesign.In(f.Engine)!.Level!.Data;
        Assert.Equal(file.Name, data.Name);

        var crashed = false;
        string State() => f.Prefs.GetString(GameConstants.gameState);
        // The intro fly-over and the countdown come before the clock starts.
        var finished = f.Game.RunUntil(() =>
        {
            // A crash on the first career level respawns the rider, so it is caught as it happens.
            crashed |= f.Engine.Run.crash || State() == GameConstants.gamefail;
            return crashed || State() == GameConstants.gameComplete;
        }, (int)(data.TimeLimit + 20) * 60);

        var where = GamePlayDesign.In(f.Engine)?.Player is { IsDestroyed: false } bike ? $"x = {bike.body.Position.X:0.0}" : "no bike";
        Assert.False(crashed, $"{folder}/{level}: crashed at {where}");
        Assert.True(finished, $"{folder}/{level}: no finish, stopped at {where}, state {State()}");
        Assert.InRange(f.Engine.Run.timeS, 1, data.TimeLimit);
        Assert.True(f.Level._starTimerBarHandler!.gaindStar >= 1, $"{folder}/{level}: no star in {f.Engine.Run.timeS} s of {data.TimeLimit}");
    }
}
