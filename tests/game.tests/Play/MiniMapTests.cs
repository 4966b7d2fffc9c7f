using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

public class MiniMapTests
{
    [Theory]
    // roll about z (a flip), yaw about y -> heading
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]   // standing on its tail
    [InlineData(180f, 0f, 0f)]  // upside down in a loop: still heading the same way
    [InlineData(0f, 30f, 30f)]
    [InlineData(45f, -20f, -20f)]
    public void TheHeading_IsTheTurnAboutTheVertical_WhateverTheBikePitches(float roll, float yaw, float heading)
    {
        // The flip first, then the turn.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad);
        Assert.Equal(heading, MiniCamfollow.Heading(q), 2);
        var down = MiniCamfollow.LookDown(heading);
        Assert.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down), new Vector3Comparer());
        var ahead = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));
        Assert.Equal(ahead, Vector3.Transform(Vector3.UnitY, down), new Vector3Comparer());
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void TheMap_FollowsTheBikeFromAbove_InItsCorner_WithEveryRiderOnIt()
    {
        using var f = new RideFixture(mode: GameConstants.RaceModeID, level: 1, autopilot: true);
        var race = RacingGameplay.In(f.Engine)!;
        var map = race.miniMap!;
        f.Seconds(4);
        var bike = f.Bike.body.Transform;
        Assert.True(map.camera.Enabled);
        Assert.Equal(Color.Black, map.camera.Background);
        Assert.True(Vector3.Distance(bike.Position + map.offset, map.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, map.Transform.Forward) < 1e-3f);
        Assert.True(Vector3.Dot(map.Transform.Up, Vector3.UnitX) > 0.99f, "the way ahead is not up the map");

        // Drawn into the frame's own pixels, clear of the pause button above it and the pedals below.
        var canvas = map.canvas;
        var frame = map.frame.GetComponent<UIRect>()!.Rect;
        Assert.Equal(frame.Scaled(canvas.Scale), map.camera.Viewport);
        var pause = f.Level.Hud!.pause.GameObject.GetComponent<UIRect>()!.Rect;
        var pedal = f.Level.Hud.leanBack.GameObject.GetComponent<UIRect>()!.Rect;
        Assert.True(frame.Y > pause.Bottom && frame.Bottom < pedal.Y, $"{frame} against {pause} and {pedal}");

        // A dot per rider: one behind shows below the player's, one far ahead sits on the top edge.
        Assert.Equal(race.riders.Count, map.riders.Count);
        var you = map.you.At;
        var rider = race.riders[0];
        Assert.Equal(you.X, map.OnMap(bike.Position).X, 3);
        Assert.True(map.OnMap(bike.Position - new Vector3(10, 0, 0)).Y > you.Y + 0.15f);
        Assert.Equal(0.03f, map.OnMap(bike.Position + new Vector3(400, 0, 0)).Y, 3);
        Assert.Equal(map.OnMap(rider.Transform.Position), map.riders[0].Marker.At);

        // Gone with the HUD, as over the pause panel.
        f.Level.LevelPause();
        f.Game.Step(2);
        Assert.False(map.camera.Enabled);
    }

    [Fact]
    public void TheMap_WaitsForTheFlyOver()
    {
        using var game = new Skyramp.App.HeadlessGame(rethrowErrors: true, options: new Skyramp.App.Options { Play = (GameConstants.RaceModeID, 1) });
        Assert.True(game.RunUntil(() => RacingGameplay.In(game.Engine)?.miniMap != null, 600));
        game.Step(30);
        Assert.True(GamePlayDesign.In(game.Engine)!.isPlayingCutScene);
        Assert.False(RacingGameplay.In(game.Engine)!.miniMap!.camera.Enabled);
    }
}
