using Skyramp.Game.State;
using Skyramp.Platform.Input;

namespace Skyramp.Tests.Ride;

/// <summary>From the second career level on, and from the first night level, a level asks for more than a held throttle.</summary>
[Trait("Process", "Own")] // a ride's outcome: see LevelRideTests
public class SkillTests
{
    [Theory]
    [InlineData(GameConstants.CareerModeID, 2)] // a footbridge past a kicker: ease off or hit the beam
    [InlineData(GameConstants.CareerModeID, 3)] // the pontoon behind the mesa: full gas flies past it
    [InlineData(GameConstants.CareerModeID, 4)]
    [InlineData(GameConstants.CareerModeID, 5)] // a mine on the run-up: only the jump clears it
    [InlineData(GameConstants.CareerModeID, 6)]
    [InlineData(GameConstants.CareerModeID, 7)] // a mine on the run-up
    [InlineData(GameConstants.CareerModeID, 8)] // a mine where a full-gas jump lands, to be jumped after a slower landing
    [InlineData(GameConstants.CareerModeID, 9)] // a pool too wide for the kicker: jump off its lip
    [InlineData(GameConstants.CareerModeID, 10)] // a gantry past a kicker, then a mine on the flat: ease off, then jump
    [InlineData(GameConstants.CareerModeID, 11)] // a pit at the bottom too long for its kicker alone
    [InlineData(GameConstants.CareerModeID, 13)] // a footbridge close behind a table: ease off before the table
    [InlineData(GameConstants.CareerModeID, 14)] // a mine on the boardwalk
    [InlineData(GameConstants.CareerModeID, 15)] // a mine on the pipeline, then a lagoon to jump off the lip
    [InlineData(GameConstants.CareerModeID, 16)] // a stack taken flat out throws the bike over
    [InlineData(GameConstants.CareerModeID, 17)] // a footbridge, a mine, then the widest water off the lip
    [InlineData(GameConstants.CareerModeID, 19)] // a mine on the open sand among those past kickers
    [InlineData(GameConstants.CareerModeID, 21)] // a mine on the pipeline, then a lagoon off the lip, on a fuel gauge
    [InlineData(GameConstants.CareerModeID, 23)] // the last lagoon taken flat out lands the bike on its back
    [InlineData(GameConstants.CareerModeID, 24)] // a mine on the higher pad
    [InlineData(GameConstants.CareerModeID, 26)] // a mine on the rock, then a lagoon off the lip
    [InlineData(GameConstants.CareerModeID, 28)] // held gas tips the bike nose-down over the second sea
    [InlineData(GameConstants.CareerModeID, 29)]
    [InlineData(GameConstants.ImpossibleModeID, 2)]
    [InlineData(GameConstants.ImpossibleModeID, 5)] // a mine on the higher needle's top
    [InlineData(GameConstants.ImpossibleModeID, 6)] // a mine on the flat past the checkpoint
    [InlineData(GameConstants.ImpossibleModeID, 7)] // a gantry just past the drop off the boxes
    [InlineData(GameConstants.ImpossibleModeID, 8)] // the last void: jump off the kicker's lip
    [InlineData(GameConstants.NightModeID, 1)] // a footbridge past the pool
    [InlineData(GameConstants.NightModeID, 5)] // a mine on the deck past the lift, then a pit to jump off the lip
    [InlineData(GameConstants.ChallengeModeID, 2)]
    [InlineData(GameConstants.ChallengeModeID, 3)] // a mine on the flat, then a gantry past the last pool
    public void HoldingGasAloneDoesNotWin(int mode, int level)
    {
        using var f = new RideFixture(mode: mode, level: level);
        f.Game.Input.Hold(Key.Up);
        var ended = f.Game.RunUntil(() => f.Engine.Run.crash || f.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay, 60 * 60);
        Assert.True(ended, $"still riding at x = {f.Bike.body.Position.X:0.0}");
        Assert.NotEqual(GameConstants.gameComplete, f.Prefs.GetString(GameConstants.gameState));
    }
}
