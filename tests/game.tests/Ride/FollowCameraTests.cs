using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Ride;

[Collection("GlobalState")]
public class FollowCameraTests
{
    /// <summary>Whether a point is inside the camera's frame on a 16:9 screen, with a margin at the edges.</summary>
    static bool InFrame(Camera cam, Vector3 point)
    {
        var t = cam.Transform;
        var d = point - t.Position;
        var z = Vector3.Dot(d, t.Forward);
        if (z <= 0) return false;
        var half = MathF.Tan(cam.FieldOfView * MathF.PI / 360) * 0.9f;
        return MathF.Abs(Vector3.Dot(d, t.Up) / z) < half && MathF.Abs(Vector3.Dot(d, t.Right) / z) < half * 16 / 9;
    }

    [Fact]
    public void AfterACrashTheWreckStaysInTheFrame_AsItTumblesOn()
    {
        using var f = new RideFixture();
        f.Prefs.SetInt(GameConstants._selectedLevel, 5); // past the forgiving first level: a crash fails the run
        var cam = f.Engine.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        f.Game.Input.Hold(Key.Up);
        f.Seconds(2);
        BodyTrigger.In(f.Engine)!.Crash();
        // Thrown on along the track, as a wreck at speed goes.
        foreach (var rb in f.Bike.restOffsets.Keys) rb.Velocity += new Vector3(12, 4, 0);
        for (int i = 0; i < 6 * 60; i++)
        {
            f.Game.Step();
            Assert.True(InFrame(cam, f.Bike.body.Position), $"{i / 60f:0.00} s after the crash the wreck at {f.Bike.body.Position} is out of the frame");
        }
        Assert.True(f.Level.levelFailed);
    }

    /// <summary>A wreck falling through the track behind the revive offer is watched from above, never from under the ground.</summary>
    [Fact]
    public void BehindTheReviveOffer_TheCameraStaysAboveTheGround_AsTheWreckFalls()
    {
        using var f = new RideFixture();
        f.Prefs.SetInt(GameConstants._selectedLevel, 5);
        var cam = f.Engine.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        f.Game.Input.Hold(Key.Up);
        f.Seconds(1);
        f.Engine.Run.isCheckPointCollected = true; // a crash after a checkpoint offers the revive
        var before = cam.Transform.Position.Y;
        BodyTrigger.In(f.Engine)!.Crash();
        // Through the track and down, as a wreck in a pit goes.
        foreach (var part in f.Engine.FindObjectsOfType<Skyramp.Platform.Physics.Collider>().Where(c => c.GameObject.Layer is RideLayers.Motorcycle or RideLayers.Ragdoll)) part.Enabled = false;
        for (int i = 0; i < 4 * 60; i++)
        {
            f.Lift(-0.15f);
            f.Game.Step();
        }
        Assert.True(f.Level.Panels!.RetryOpen, "no revive offer");
        Assert.True(f.Bike.body.Position.Y < -10, $"the wreck is still at {f.Bike.body.Position.Y:0.0}");
        Assert.True(cam.Transform.Position.Y > before - FollowCamera.CrashDrop - 0.5f, $"the camera sank to {cam.Transform.Position.Y:0.0} from {before:0.0}");
    }
}
