using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.Ride;

/// <summary>The real game headless, started straight into a level on the manual clock.</summary>
sealed class RideFixture : IDisposable
{
    public readonly HeadlessGame Game;

    public RideFixture(int mode = GameConstants.CareerModeID, int level = 1, bool autopilot = false, PrefStore? prefs = null, float fixedStep = 0.02f, int? bike = null)
    {
        Game = new HeadlessGame(prefs, rethrowErrors: true, options: new Options { Play = (mode, level), Autopilot = autopilot, Bike = bike });
        Game.Engine.Time.FixedDeltaTime = fixedStep;
        Assert.True(Game.RunUntil(() => GamePlayDesign.In(Engine)?.Player != null, 10), "the level never started");
        Game.Step(2); // Start of every behaviour
        Level.bikeCameraAnimation?.Skip();
        Assert.True(Game.RunUntil(() => Engine.Run.isControllable && Level.StartTimer < 0, 600), "the countdown never ended");
        Settle();
    }

    public GamePlayDesign Level => GamePlayDesign.In(Engine)!;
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

    public void Dispose() => Game.Dispose();
}
