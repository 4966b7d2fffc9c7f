using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>
/// The side-view chase camera: keeps the bike a little left of centre so the track ahead shows, rises
/// with it, and eases after it rather than jerking with every bump.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(3.5f, 1.8f, 11f);
    public Vector3 lookAhead = new(3.5f, 0.6f, 0f);
    public float smoothing = 6f;
    /// <summary>The level has ended: the camera holds where it is.</summary>
    public bool lvlEnd;

    public void SetLevelEnd() => lvlEnd = true;

    public void SnapToTarget()
    {
        if (target == null) return;
        Transform.Position = target.Position + offset;
        Transform.Rotation = MathUtil.LookRotation(target.Position + lookAhead - Transform.Position);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed || lvlEnd) return;
        var dt = Time.UnscaledDeltaTime;
        var k = 1 - MathF.Exp(-smoothing * dt);
        var desired = target.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, desired, k);
        var look = target.Position + lookAhead;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(look - Transform.Position), k);
    }
}
