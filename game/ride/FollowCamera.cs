using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>
/// The side-view chase camera: keeps the bike a little left of centre so the track ahead shows, rises
/// with it, and eases after it rather than jerking with every bump. When the run ends it keeps the bike,
/// or its wreck, in the frame and slowly draws back.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(3.5f, 1.8f, 11f);
    /// <summary>A replay's own camera: further back and higher, to see the whole jump.</summary>
    public bool ReplayView;
    public Vector3 lookAhead = new(3.5f, 0.6f, 0f);
    public float smoothing = 6f;
    /// <summary>The level has ended: the camera centres on the bike and draws back.</summary>
    public bool lvlEnd;
    /// <summary>How far it draws back at the end, per second after the first and at most.</summary>
    public float endDrift = 3f, endDriftMax = 5f;
    float endedFor, drift;

    public void SetLevelEnd() => lvlEnd = true;

    public void SnapToTarget()
    {
        if (target == null) return;
        Transform.Position = target.Position + offset;
        Transform.Rotation = MathUtil.LookRotation(target.Position + lookAhead - Transform.Position);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var dt = Time.UnscaledDeltaTime;
        var (desiredOffset, look) = (ReplayView ? new Vector3(offset.X + 2, offset.Y + 2.5f, offset.Z * 1.6f) : offset, lookAhead);
        if (lvlEnd)
        {
            // A wreck tumbles on after the crash: follow it, framed in the middle, so it shows beside the panel.
            endedFor += Time.DeltaTime;
            if (endedFor > 1) drift = Math.Min(endDriftMax, drift + endDrift * Time.DeltaTime);
            desiredOffset = new Vector3(0, offset.Y + drift * 0.3f, offset.Z + drift);
            look = new Vector3(0, lookAhead.Y, 0);
        }
        else endedFor = drift = 0;
        var k = 1 - MathF.Exp(-smoothing * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + desiredOffset, k);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(target.Position + look - Transform.Position), k);
    }
}
