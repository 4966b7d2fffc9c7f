using System.Numerics;
using Skyramp.Game.State;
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
    /// <summary>Easing rates of the camera's height and heading (fraction per second).</summary>
    public float heightDamping = 6f, rotationDamping = 3f;
    /// <summary>The heading the camera turns to, degrees about the vertical: 0 looks square onto the track.</summary>
    public float wantedHeading;
    /// <summary>The camera's eased heading.</summary>
    public float heading;
    float height = float.NaN;
    /// <summary>The level has ended: the camera centres on the bike and draws back.</summary>
    public bool lvlEnd;
    /// <summary>How far it draws back at the end, per second after the first and at most.</summary>
    public float endDrift = 3f, endDriftMax = 5f;
    float endedFor, drift;
    /// <summary>How far below its height at a crash the camera may follow the wreck.</summary>
    public const float CrashDrop = 1.5f;
    float? crashFloor;

    public void SetLevelEnd() => lvlEnd = true;

    /// <summary>An offset from the bike turned by the eased heading about the vertical.</summary>
    Vector3 Turned(Vector3 o) => heading == 0 ? o : Vector3.Transform(o, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad));

    public void SnapToTarget()
    {
        if (target == null) return;
        heading = wantedHeading;
        height = target.Position.Y + offset.Y;
        Transform.Position = target.Position + Turned(offset);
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
        heading = ChaseEasing.Heading(heading, wantedHeading, rotationDamping, dt);
        var wanted = target.Position + Turned(desiredOffset);
        height = float.IsNaN(height) ? wanted.Y : ChaseEasing.Height(height, wanted.Y, heightDamping, dt);
        // A wreck that falls into a pit or through the track is watched from above: behind the revive offer
        // the camera would otherwise sink under the ground after it.
        if (Engine.Run.crash) height = Math.Max(height, crashFloor ??= height - CrashDrop);
        else crashFloor = null;
        var along = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.Position = new Vector3(along.X, height, along.Z);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(target.Position + look - Transform.Position), k);
    }
}
