using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

/// <summary>The real game headless, started straight into a level on the manual clock.</summary>
sealed class RideFixture : IDisposable
{
    public readonly HeadlessGame Game;

    public RideFixture(int mode = GameConstants.CareerModeID, int level = 1, bool autopilot = false, PrefStore? prefs = null, float fixedStep = 0.02f, int? bike = null, string? dataDir = null)
    {
        Game = new HeadlessGame(prefs, dataDir: dataDir, rethrowErrors: true, options: new Options { Play = (mode, level), Autopilot = autopilot, Bike = bike });
        Game.Engine.Time.FixedDeltaTime = fixedStep;
        Assert.True(Game.RunUntil(() => GamePlayDesign.In(Game.Engine)?.Player != null, 10), "the level never started");
        Game.Step(2); // Start of every behaviour
        Level.bikeCameraAnimation?.Skip();
        Assert.True(Game.RunUntil(() => Game.Engine.Run.isControllable && Level.StartTimer < 0, 600), "the countdown never ended");
        Settle();
    }

    public GamePlayDesign Level => GamePlayDesign.In(Game.Engine)!;
    public Motorcycle_Controller Bike => Level.Player!;
    public Platform.Core.Engine Engine => Game.Engine;
    public PrefStore Prefs => Game.Engine.Prefs;

    /// <summary>Lets the bike drop onto its wheels and the suspension settle.</summary>
    public void Settle(int frames = 60) => Game.Step(frames);

    public void Seconds(float s) => Game.Step((int)MathF.Round(s * 60));

    /// <summary>Lifts every body of the bike, as a jump would, without telling the controller.</summary>
    public void Lift(float metres)
    {
        foreach (var rb in Bike.restOffsets.Keys) rb.Teleport(rb.Position + new Vector3(0, metres, 0), rb.Rotation);
    }

    /// <summary>Moves the whole bike, upright and at rest, with its frame at a point.</summary>
    public void PlaceBike(Vector3 at) => Bike.PlaceAt(at);

    /// <summary>Moves the whole bike, at rest, with its frame at a point and turned by a roll (90: standing on its tail, 180: on its back).</summary>
    public void PlaceBike(Vector3 at, float rollDegrees)
    {
        Bike.PlaceAt(at);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180);
        foreach (var (rb, offset) in Bike.restOffsets)
        {
            rb.Teleport(at + Vector3.Transform(offset, turn), turn);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Holds the whole bike, as one piece, at a point and a roll without telling the controller (a turn in the air).</summary>
    public void Pose(Vector3 at, float rollDegrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180);
        foreach (var (rb, offset) in Bike.restOffsets)
        {
            rb.Teleport(at + Vector3.Transform(offset, turn), turn);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A solid block of the track with a tag, its top at <paramref name="top"/>.</summary>
    public GameObject Block(float x, float top, float length, string tag)
    {
        var go = Engine.CreateObject("TestBlock", Level.GameObject);
        go.Tag = tag;
        go.Transform.Position = new Vector3(x + length / 2, top - 0.5f, 0);
        go.Transform.LocalScale = new Vector3(length, 1, LevelBuilder.TrackDepth);
        go.AddComponent(new BoxCollider { Friction = 0.9f });
        return go;
    }

    public void Dispose() => Game.Dispose();
}
