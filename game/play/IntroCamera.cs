using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Play;

/// <summary>
/// The opening fly-over of a level's first play: from above the finish back along the track to the bike,
/// then the chase camera takes over. Any key skips it.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public float duration = 3.5f;
    GamePlayDesign? level;
    float t;
    bool playing;

    public bool Playing => playing;

    public void Play(GamePlayDesign owner)
    {
        level = owner;
        t = 0;
        playing = true;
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
        var k = Math.Clamp(t / duration, 0f, 1f);
        var ease = k * k * (3 - 2 * k);
        var from = new Vector3(level.Level.FinishX, 10, 22); // high and wide over the finish, then down to the bike
        var to = level.Player.body.Position + (level.FollowCamera?.offset ?? new Vector3(3.5f, 1.8f, 11f));
        Transform.Position = Vector3.Lerp(from, to, ease);
        var look = Vector3.Lerp(new Vector3(level.Level.FinishX - 4, 1, 0), level.Player.body.Position + new Vector3(3.5f, 0.6f, 0), ease);
        Transform.Rotation = MathUtil.LookRotation(look - Transform.Position);
        if (k >= 1) Skip();
    }
}
