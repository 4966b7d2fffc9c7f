using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;

namespace Skyramp.Tests.Ride;

/// <summary>Every shipped level can be ridden to its flag by the autopilot alone.</summary>
[Collection("GlobalState")]
public class LevelRideTests
{
    [Theory]
    [InlineData(GameConstants.CareerModeID, "career", 1)]
    [InlineData(GameConstants.CareerModeID, "career", 2)]
    [InlineData(GameConstants.CareerModeID, "career", 3)]
    [InlineData(GameConstants.ImpossibleModeID, "impossible", 1)]
    [InlineData(GameConstants.ChallengeModeID, "challenge", 1)]
    [InlineData(GameConstants.ChallengeModeID, "challenge", 2)]
    [InlineData(GameConstants.ChallengeModeID, "challenge", 3)]
    [InlineData(GameConstants.NightModeID, "night", 1)]
    public void TheAutopilotReachesTheFinish_WithinTheTimeLimit_WithoutACrash(int mode, string folder, int level)
    {
        // Read straight from the folder: a broken file throws here with its problem, instead of the
        // game quietly falling back to the first career level.
        var file = LevelData.Load(Path.Combine(LevelCatalog.Root, folder, level + ".json"));
        using var f = new RideFixture(mode: mode, level: level, autopilot: true);
        var data = GamePlayDesign.Instance!.Level!.Data;
        Assert.Equal(file.Name, data.Name);

        var crashed = false;
        string State() => f.Prefs.GetString(GameConstants.gameState);
        // The intro fly-over and the countdown come before the clock starts.
        var finished = f.Game.RunUntil(() =>
        {
            // A crash on the first career level respawns the rider, so it is caught as it happens.
            crashed |= Motorcycle_Controller.crash || State() == GameConstants.gamefail;
            return crashed || State() == GameConstants.gameComplete;
        }, (int)(data.TimeLimit + 20) * 60);

        var where = GamePlayDesign.Instance?.Player is { IsDestroyed: false } bike ? $"x = {bike.body.Position.X:0.0}" : "no bike";
        Assert.False(crashed, $"{folder}/{level}: crashed at {where}");
        Assert.True(finished, $"{folder}/{level}: no finish, stopped at {where}, state {State()}");
        Assert.InRange(GamePlayDesign.timeS, 1, data.TimeLimit);
    }
}
