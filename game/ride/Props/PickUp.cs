using System.Collections;
using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>A coin on the track: taken by the bike, it pays and flies off.</summary>
public sealed class PickUp : Behaviour
{
    public int coinAmount;
    /// <summary>0 is a coin; other kinds are scene content.</summary>
    public int pickType;
    bool taken;

    public bool Taken => taken;

    protected override void OnEnable() => coinAmount = Engine.Run.coinsPickUpAmount;

    protected override void OnTriggerEnter(Collider other)
    {
        // A coin pays once: its trigger goes dead as it is taken, for the whole fly-off.
        if (taken || pickType != 0 || !other.CompareTag("Player")) return;
        taken = true;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        var level = GamePlayDesign.In(Engine);
        if (level != null)
        {
            level.collectedCoins += coinAmount;
            DailyTaskManager.Of(Engine).CoinsPickedUp(coinAmount);
            level.SetGpCoinCounter(coinAmount);
        }
        GameSounds.Play(Engine, GameSounds.Coin, 0.6f);
        StartCoroutine(FlyOff());
        Engine.Destroy(GameObject, 3.5f);
    }

    IEnumerator FlyOff()
    {
        var start = Transform.Position;
        var scale = Transform.LocalScale;
        for (float t = 0; t < 2f; t += Time.DeltaTime)
        {
            var k = Math.Min(t / 0.5f, 1f);
            Transform.LocalScale = scale with { X = scale.X * (1 - 0.5f * k) };
            Transform.Position = start + new Vector3(20 * k, 20 * Math.Min(t / 2f, 1f), 0);
            yield return null;
        }
    }
}
