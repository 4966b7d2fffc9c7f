using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu;

/// <summary>
/// The garage camera's close-up views of the bike on show: each move glides the view to its place over
/// <see cref="animationDelay"/> and turns the bike's platform to that view's heading in half a second.
/// A move asked for mid-glide starts from wherever the camera is by then.
/// </summary>
public sealed class CameraAnimationHandler : Behaviour
{
    public enum View { Normal, Handle, Body, Exhaust, Tire }

    /// <summary>A place for the view, in its rig's space.</summary>
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    public const float TurnSeconds = 0.5f;
    public const float HandleHeading = -75f, NormalHeading = -60f;

    public GarageShowroom? showroom;
    public float animationDelay = 1f;
    /// <summary>The view being moved and the platform being turned, those of the bike on show.</summary>
    public Transform? upgradeCamera, bikeParent;
    public View Current { get; private set; } = View.Normal;
    public bool Moving => IsRunning("camera") || IsRunning("platform");
    /// <summary>Whether the idle turn of the garage view runs; a close-up holds still.</summary>
    public bool PlatformTurning { get; private set; } = true;
    readonly HashSet<string> running = [];

    public static CameraAnimationHandler? In(Engine engine) => engine.Single<CameraAnimationHandler>();

    protected override void Awake() => Engine.Set(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<CameraAnimationHandler>() == this) Engine.Set<CameraAnimationHandler>(null);
    }

    bool IsRunning(string key) => running.Contains(key);

    public static float HeadingOf(View view) => view == View.Handle ? HandleHeading : NormalHeading;

    /// <summary>The platform's turn for a heading: negative headings bring the bike's front round toward the viewer.</summary>
    public static Quaternion PlatformRotation(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathUtil.Deg2Rad);

    public static float PlatformHeading(Transform platform)
    {
        var front = Vector3.Transform(Vector3.UnitX, platform.LocalRotation);
        return MathF.Atan2(front.Z, front.X) * MathUtil.Rad2Deg;
    }

    public void MoveTowardsHandleCamPos() => MoveTo(View.Handle);
    public void MoveCameraToNormalPos() => MoveTo(View.Normal);
    public void MoveCameraToBodyCamPos() => MoveTo(View.Body);
    public void MoveCameraToExhaustCamPos() => MoveTo(View.Exhaust);
    public void MoveCameraToTireCamPos() => MoveTo(View.Tire);

    /// <summary>The garage's slow idle turn on or off.</summary>
    public void RotatePlatForm(bool on) => PlatformTurning = on;

    public void MoveTo(View view, bool instant = false)
    {
        Current = view;
        RotatePlatForm(view == View.Normal);
        if (showroom is { } s && s.ActiveView is var i and >= 0)
        {
            upgradeCamera = s.VirtualCamera[i].Transform;
            bikeParent = s.platforms.Length > i ? s.platforms[i] : null;
        }
        if (upgradeCamera is not { } cam) return;
        var bike = showroom != null && showroom.ActiveView >= 0 ? showroom.ActiveView : 0;
        var heading = HeadingOf(view);
        var pose = PoseOf(view, bike, heading);
        var rig = cam.Parent;
        var (fromPos, fromRot) = (cam.LocalPosition, cam.LocalRotation);
        var rigFrom = rig?.LocalRotation ?? Quaternion.Identity;
        // The views are placed square to the stand: a rig the player had swung round comes back with the camera.
        void Place(float t)
        {
            cam.LocalPosition = Vector3.Lerp(fromPos, pose.Position, t);
            cam.LocalRotation = Quaternion.Slerp(fromRot, pose.Rotation, t);
            if (rig != null) rig.LocalRotation = Quaternion.Slerp(rigFrom, Quaternion.Identity, t);
        }
        Run("camera", instant ? 0 : animationDelay, Place);
        if (bikeParent is { } platform)
        {
            var turnFrom = platform.LocalRotation;
            var turnTo = PlatformRotation(heading);
            Run("platform", instant ? 0 : TurnSeconds, t => platform.LocalRotation = Quaternion.Slerp(turnFrom, turnTo, t));
        }
    }

    void Run(string key, float seconds, Action<float> set)
    {
        if (seconds <= 0)
        {
            Tween.Kill(this, key);
            running.Remove(key);
            set(1);
            return;
        }
        running.Add(key);
        Tween.To(this, key, 0, 1, seconds, t =>
        {
            set(t);
            if (t >= 1) running.Remove(key);
        }, unscaled: true);
    }

    /// <summary>Where each view sits for a bike, aimed at its part once the platform has turned to the view's heading.</summary>
    public static Pose PoseOf(View view, int bike, float heading)
    {
        if (view == View.Normal) return new(GarageShowroom.NormalViewPosition, MathUtil.LookRotation(-GarageShowroom.NormalViewPosition + GarageShowroom.NormalViewLook));
        var settings = BikeCatalog.Get(bike);
        var (r, half) = (settings.WheelRadius, settings.Wheelbase / 2);
        var (part, from, distance) = view switch
        {
            // Far enough back that the tallest bars and the front wheel below them stay in the picture.
            View.Handle => (new Vector3(half * 0.45f, r + 0.7f, 0), new Vector3(0.5f, 0.6f, -1f), 3.2f),
            View.Body => (new Vector3(0, r + 0.45f, 0), new Vector3(0.25f, 0.45f, -1f), 4f),
            View.Exhaust => (new Vector3(-half * 0.5f, r + 0.2f, -0.15f), new Vector3(-0.7f, 0.25f, -1f), 2.3f),
            // Low between the wheels, far enough back to watch both roll out in the tyre show.
            _ => (new Vector3(-half * 0.3f, r, 0), new Vector3(-0.3f, 0.15f, -1f), 3.6f),
        };
        var target = GarageShowroom.PlatformOffset + Vector3.Transform(part, PlatformRotation(heading));
        var position = target + Vector3.Normalize(from) * distance;
        return new(position, MathUtil.LookRotation(target - position));
    }
}
