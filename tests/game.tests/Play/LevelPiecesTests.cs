/*
 * Rides or loads real levels to check two lights: the start signal, which changes from red to
 * green as the bike passes, and the headlight beam, which exists in night levels only. Both are
 * looked up in the running scene, by tag or by name.
 */
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Rendering;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>Pieces that exist for the look of a mode: the start light and the night's headlight.</summary>
public class LevelPiecesTests
{
    [Fact]
    public void TheStartLightTurnsGreenAsTheRiderPassesIt()
    {
        using var f = new RideFixture(mode: GameConstants.NightModeID, level: 2);
        var lamp = f.Engine.FindWithTag("greenlight")!.GetComponent<MeshRenderer>()!;
        // Colours are checked by range and not by exact value, so a change of shade passes while a
        // swap of red and green does not.
        Assert.True(lamp.Color.R > 200 && lamp.Color.G < 100, "the start light is not red before the start");
        f.Game.Input.Hold(Platform.Input.Key.Up);
        Assert.True(f.Game.RunUntil(() => f.Bike.body.Position.X > 8, 300));
        Assert.True(lamp.Color.G > 200 && lamp.Color.R < 100, $"the start light is {lamp.Color} after the rider passed");
    }

    [Theory]
    [InlineData(GameConstants.NightModeID, 1, true)]
    [InlineData(GameConstants.CareerModeID, 13, false)]
    public void OnlyNightLevelsLightTheBikesHeadlight(int mode, int level, bool lit)
    {
        using var f = new RideFixture(mode: mode, level: level);
        var beam = f.Engine.Find("HeadlightBeam");
        // In other modes the beam must be missing altogether, not just switched off.
        Assert.Equal(lit, beam != null);
        if (lit) Assert.Same(f.Bike.body.Transform, beam!.Transform.Parent); // it turns with the frame
    }
}
