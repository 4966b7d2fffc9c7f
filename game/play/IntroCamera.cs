using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Play;

/// <summary>
/// The opening fly-over: on a level's first play, from above the finish back along the track to the bike;
/// before every race, round the starting grid so the riders show before the countdown. Then the chase
/// camera takes over. Any key, click or pad button skips it.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public float duration = 3.5f;
    /// <summary>The grid fly-over of a race takes longer: there is a row of riders to look at.</summary>
    public float raceDuration = 5f;
    GamePlayDesign? level;
    float t;
    bool playing, overGrid;

    public bool Playing => playing;
    public bool OverGrid => overGrid;
    public float Duration => overGrid ? raceDuration : duration;

    public void Play(GamePlayDesign owner)
    {
        level = owner;
        t = 0;
        playing = true;
        overGrid = RacingGameplay.In(Engine) != null;
        if (owner.FollowCamera != null) owner.FollowCamera.Enabled = false;
    }

    public void Skip()
    {
        if (!playing) return;
        playing = false;
        level?.ResetPlayCutscene();
    }

    protected override void LateUpdate()
    {
        if (!playing || level?.Level == null || level.Player == null) return;
        t += Time.UnscaledDeltaTime;
        var k = Math.Clamp(t / Duration, 0f, 1f);
        var ease = k * k * (3 - 2 * k);
        var bike = level.Player.body.Position;
        var chase = bike + (level.FollowCamera?.offset ?? new Vector3(3.5f, 1.8f, 11f));
        var chaseLook = bike + new Vector3(3.5f, 0.6f, 0);
        var (position, look) = overGrid ? GridPose(bike, chase, chaseLook, ease) : TrackPose(chase, chaseLook, ease);
        Transform.Position = position;
        Transform.Rotation = MathUtil.LookRotation(look - Transform.Position);
        if (k >= 1) Skip();
    }

    (Vector3, Vector3) TrackPose(Vector3 chase, Vector3 chaseLook, float ease)
    {
        var finishX = level!.Level!.FinishX;
        var from = new Vector3(finishX, 10, 22); // high and wide over the finish, then down to the bike
        return (Vector3.Lerp(from, chase, ease), Vector3.Lerp(new Vector3(finishX - 4, 1, 0), chaseLook, ease));
    }

    /// <summary>In front of the grid looking back at the riders, round its far side low, and in behind the player.</summary>
    (Vector3, Vector3) GridPose(Vector3 bike, Vector3 chase, Vector3 chaseLook, float ease)
    {
        var riders = RacingGameplay.In(Engine)?.riders;
        var back = riders is { Count: > 0 } ? riders.Min(r => r.X) : bike.X - 6;
        var centre = new Vector3((back + bike.X) / 2, bike.Y + 0.6f, 0);
        var span = Math.Max(6f, bike.X - back);
        var p0 = centre + new Vector3(span * 0.5f + 7, 5, 8);
        var p1 = centre + new Vector3(0, 10, 3);
        var p2 = centre + new Vector3(-span * 0.5f - 6, 3, 9);
        // Through the three grid views on one smooth curve, and on into the chase camera's place.
        var u = ease * 3;
        var position = u < 2 ? Bezier(p0, p1, p2, u / 2) : Vector3.Lerp(p2, chase, u - 2);
        var look = u < 2 ? centre : Vector3.Lerp(centre, chaseLook, u - 2);
        return (position, look);
    }

    static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float s) => (1 - s) * (1 - s) * a + 2 * (1 - s) * s * b + s * s * c;
}
