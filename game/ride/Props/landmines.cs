using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>A land mine: the bike rolling over it blows up and the level fails, with no revive.</summary>
#pragma warning disable CS8981 // the name the level content knows it by
public sealed class landmines : Behaviour
#pragma warning restore CS8981
{
    public Collider? mineCollider;

    protected override void OnEnable() => mineCollider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Tag.Contains("Player")) return;
        // Only a live run can be ended by a mine: not after the finish, a crash or during a revive offer.
        var level = GamePlayDesign.In(Engine);
        if (level == null || Engine.Run.finish || Engine.Run.crash || level.RunEnded) return;
        if (Engine.Prefs.GetString(GameConstants.gameState) != GameConstants.gamePlay) return;
        Engine.Run.crash = true;
        Engine.Run.Failed(FailCause.Mine);
        if (mineCollider != null) mineCollider.Enabled = false;
        if (Transform.ChildCount > 0) GameObject.GetChild(0).SetActive(true);
        if (Transform.ChildCount > 1) Engine.Destroy(GameObject.GetChild(1), 0.25f);
        level.LevelFail(1);
        GameSounds.Play(Engine, GameSounds.Crash);
    }
}
