/*
 * Crashes the bike and checks that the follow camera runs on the handler's impact damping until
 * impactSeconds have passed, then returns to the rates the handler copied when it was enabled.
 */
using Skyramp.Game.Ride;

namespace Skyramp.Tests.Ride;

public class CameraTriggerHandlerTests
{
    [Fact]
    public void ACrash_SlackensTheChaseCamera_ThenItsOwnRatesComeBack()
    {
        using var f = new RideFixture();
        var cam = f.Level.FollowCamera!;
        var handler = cam.GameObject.GetComponent<CameraTriggerHandler>()!;
        Assert.Same(cam, handler.bikeCameraSmoothFllow);
        Assert.Equal((cam.heightDamping, cam.rotationDamping), (handler.orginalHeightDamp, handler.orginalRotDamp));

        // Rates given to the camera before the handler is enabled are the ones it keeps.
        handler.Enabled = false;
        (cam.heightDamping, cam.rotationDamping) = (4.5f, 2.5f);
        handler.Enabled = true;
        Assert.Equal((4.5f, 2.5f), (handler.orginalHeightDamp, handler.orginalRotDamp));

        BodyTrigger.In(f.Engine)!.Crash();
        f.Game.Step(2);
        Assert.True(handler.InImpact);
        Assert.Equal((handler.impactHeightDamp, handler.impactRotDamp), (cam.heightDamping, cam.rotationDamping));
        // The extra 0.2 s carries the ride past the end of the impact, so the rates are read after
        // the handler has put them back.
        f.Seconds(handler.impactSeconds + 0.2f);
        Assert.False(handler.InImpact);
        Assert.Equal((4.5f, 2.5f), (cam.heightDamping, cam.rotationDamping));
    }
}
