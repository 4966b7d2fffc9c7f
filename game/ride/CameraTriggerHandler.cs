using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>
/// Keeps the chase camera's own easing rates so a crash can slacken them for a moment (the camera then
/// drifts after the tumbling wreck instead of jerking with every bounce) and put them back afterwards.
/// </summary>
public sealed class CameraTriggerHandler : Behaviour
{
    public FollowCamera? bikeCameraSmoothFllow;
    public float orginalHeightDamp, orginalRotDamp;
    public float impactHeightDamp = 1.5f, impactRotDamp = 1f;
    /// <summary>Seconds the slack rates last after an impact.</summary>
    public float impactSeconds = 1.5f;
    bool sawCrash;

    public bool InImpact => IsInvoking(RestoreDamping);

    protected override void OnEnable()
    {
        if (bikeCameraSmoothFllow is not { } cam) return;
        orginalHeightDamp = cam.heightDamping;
        orginalRotDamp = cam.rotationDamping;
        sawCrash = Engine.Run.crash;
    }

    protected override void OnDisable()
    {
        if (InImpact) { CancelInvoke(RestoreDamping); RestoreDamping(); }
    }

    protected override void Update()
    {
        var crash = Engine.Run.crash;
        if (crash && !sawCrash) Impact();
        sawCrash = crash;
    }

    /// <summary>Slack easing for a moment; a second impact within it only lengthens the moment.</summary>
    public void Impact()
    {
        if (bikeCameraSmoothFllow is not { } cam) return;
        cam.heightDamping = impactHeightDamp;
        cam.rotationDamping = impactRotDamp;
        CancelInvoke(RestoreDamping);
        Invoke(RestoreDamping, impactSeconds);
    }

    public void RestoreDamping()
    {
        if (bikeCameraSmoothFllow is not { } cam) return;
        cam.heightDamping = orginalHeightDamp;
        cam.rotationDamping = orginalRotDamp;
    }
}
