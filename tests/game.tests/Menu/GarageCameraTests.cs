/*
 * Checks where the garage's upgrade camera and bike platform stand during and after a move between
 * views. Each test opens the garage headless through Garage, starts a move on
 * CameraAnimationHandler or through the upgrade screen, and steps a counted number of frames at 60
 * to the second. AssertAt then compares the resting camera with the pose the handler computes for
 * that view and bike. The frame counts derive from the handler's animationDelay where they can, so
 * they follow a changed delay.
 */
using System.Numerics;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Store;
using View = Skyramp.Game.Menu.CameraAnimationHandler.View;

namespace Skyramp.Tests.Menu;

public class GarageCameraTests
{
    /// <summary>The menu's garage open on one bike.</summary>
    internal static HeadlessGame Garage(PrefStore prefs, int bike = 0)
    {
        // The caller owns the returned game and must dispose it. The steps between the calls let
        // each screen change take effect before the next one builds on it.
        var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        game.Step(2);
        var menu = MainMenu.In(game.Engine)!;
        menu.ShowGarage();
        game.Step(2);
        menu.BikeSelection(bike);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The dot product of two unit rotations is the cosine of half the angle between them: for a
    /// quarter turn it is 0.707, Acos gives 45 degrees, and doubling gives 90. Abs is needed
    /// because q and -q are the same rotation, and Min keeps a rounding excess above 1 from making
    /// Acos return NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;

    /// <summary>
    /// Position and rotation are compared in the camera parent's space, so this alone says nothing
    /// about how the parent is turned. The platform heading is compared to one decimal.
    /// </summary>
    static void AssertAt(CameraAnimationHandler views, View view, int bike)
    {
        var pose = CameraAnimationHandler.PoseOf(view, bike, CameraAnimationHandler.HeadingOf(view));
        var cam = views.upgradeCamera!;
        Assert.True(Vector3.Distance(pose.Position, cam.LocalPosition) < 1e-3f, $"{view}: at {cam.LocalPosition}, not {pose.Position}");
        Assert.True(Angle(pose.Rotation, cam.LocalRotation) < 0.1f);
        Assert.Equal(CameraAnimationHandler.HeadingOf(view), CameraAnimationHandler.PlatformHeading(views.bikeParent!), 1);
    }

    /// <summary>
    /// The names are looked up by reflection, so each must stay a public method without parameters.
    /// </summary>
    public static TheoryData<string, View, float> Moves => new()
    {
        // move -> view, platform heading
        { nameof(CameraAnimationHandler.MoveTowardsHandleCamPos), View.Handle, -75 },
        { nameof(CameraAnimationHandler.MoveCameraToBodyCamPos), View.Body, -60 },
        { nameof(CameraAnimationHandler.MoveCameraToExhaustCamPos), View.Exhaust, -60 },
        { nameof(CameraAnimationHandler.MoveCameraToTireCamPos), View.Tire, -60 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachMove_TurnsThePlatformInHalfASecond_AndReachesItsViewAfterTheDelay_ThenBackToNormal(string move, View view, float heading)
    {
        using var game = Garage(PrefStore.InMemory(), bike: 3);
        var views = CameraAnimationHandler.In(game.Engine)!;
        var menuCamera = MainMenu.In(game.Engine)!.showroom!.menuCamera!.Transform;
        // The garage had been turning its view round the bike: the close-up still sees its part.
        game.Step(90);
        // From the other heading, so there is a turn to watch.
        if (view != View.Handle) views.MoveTo(View.Handle, instant: true);
        typeof(CameraAnimationHandler).GetMethod(move)!.Invoke(views, null);
        Assert.Equal(view, views.Current);
        Assert.False(views.PlatformTurning);
        // Taken before any frame runs, so the next check proves that the camera has left its
        // starting point.
        var start = views.upgradeCamera!.LocalPosition;
        game.Step(15); // a quarter second: on the way, not there
        Assert.NotEqual(start, views.upgradeCamera.LocalPosition);
        Assert.NotEqual(heading, CameraAnimationHandler.PlatformHeading(views.bikeParent!), 1);
        // 15 + 16 = 31 frames, or 0.517 seconds. The platform must be done by then while the
        // camera is not, so animationDelay has to be longer than that.
        game.Step(16); // just past half a second: the platform is round, the camera still gliding
        Assert.Equal(heading, CameraAnimationHandler.PlatformHeading(views.bikeParent!), 1);
        Assert.True(views.Moving);
        // Takes off the 31 frames already run and adds one to get past the end. With a delay of
        // one second this is 60 - 31 + 1 = 30 more frames, 61 in all.
        game.Step((int)(views.animationDelay * 60) - 31 + 1);
        Assert.False(views.Moving);
        AssertAt(views, view, 3);
        // The parent must be back at no rotation, or a correct local pose would still look at the
        // wrong place.
        Assert.True(Quaternion.Identity.Equals(views.upgradeCamera.Parent!.LocalRotation) || Angle(Quaternion.Identity, views.upgradeCamera.Parent.LocalRotation) < 0.1f);
        game.Step(2);
        // What the player sees is the close-up itself, not a lagging glide after it.
        Assert.True(Vector3.Distance(menuCamera.Position, views.upgradeCamera.Position) < 1e-3f);

        views.MoveCameraToNormalPos();
        game.Step((int)(views.animationDelay * 60) + 1);
        AssertAt(views, View.Normal, 3);
        // The platform's own turning, stopped by the close-up, resumes in the normal view.
        Assert.True(views.PlatformTurning);
    }

    [Fact]
    public void AMoveMidGlide_StartsFromWhereTheCameraIs()
    {
        using var game = Garage(PrefStore.InMemory());
        var views = CameraAnimationHandler.In(game.Engine)!;
        views.MoveTowardsHandleCamPos();
        // A third of a second, which leaves the first glide unfinished when the second move
        // interrupts it.
        game.Step(20);
        var midway = views.upgradeCamera!.LocalPosition;
        var heading = CameraAnimationHandler.PlatformHeading(views.bikeParent!);
        views.MoveCameraToTireCamPos();
        game.Step(1);
        // One frame on from the midway point, not a jump back to the start or on to either end.
        Assert.True(Vector3.Distance(midway, views.upgradeCamera.LocalPosition) < 0.3f);
        // The platform too must carry on from its present heading, by at most 3 degrees in the one
        // frame.
        Assert.InRange(Math.Abs(CameraAnimationHandler.PlatformHeading(views.bikeParent!) - heading), 0, 3);
        game.Step((int)(views.animationDelay * 60) + 1);
        AssertAt(views, View.Tire, 0);
    }

    [Fact]
    public void TheUpgradePreviews_CloseInOnTheirPart_AndLeavingTheScreenGoesBackToTheWholeBike()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.coins, 10000);
        using var game = Garage(prefs);
        var menu = MainMenu.In(game.Engine)!;
        var up = BikeUpGrades.In(game.Engine)!;
        var views = CameraAnimationHandler.In(game.Engine)!;
        UpgradePanel.Open(menu, up);
        game.Step(2);
        // Brake and tire previews share the Tire view, so the trip back to Normal between them is
        // what makes the third case a real move.
        foreach (var (preview, view) in new (Action, View)[] { (up.PlayEngineUpgradeAnimation, View.Exhaust), (up.PlayBrakeUpgradeAnimation, View.Tire), (up.PlayTireUpgradeAnimation, View.Tire) })
        {
            preview();
            game.Step(70);
            Assert.Equal(view, views.Current);
            Assert.True(up.CameraMoved);
            // Back out of the screen, and in again for the next part.
            menu.Back();
            game.Step(70);
            Assert.False(up.GameObject.ActiveSelf);
            Assert.Equal(View.Normal, views.Current);
            AssertAt(views, View.Normal, 0);
            // Back has closed the upgrade screen, so it is opened again for the next preview to
            // start from.
            UpgradePanel.Open(menu, up);
            game.Step(2);
        }
    }
}
