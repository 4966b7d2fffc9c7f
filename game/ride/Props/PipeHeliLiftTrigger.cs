using System.Collections;
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>A lift platform: the first time the bike rolls onto it, it carries the bike up and lets it ride off.</summary>
public sealed class PipeHeliLiftTrigger : Behaviour
{
    public GameObject platform = null!;
    public GameObject? frontCollider, rearCollider;
    public float rise = 4f, seconds = 2f;
    public BodyTrigger? bodyTrigger;
    public bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || !other.CompareTag("Player")) return;
        once = true;
        bodyTrigger = BodyTrigger.In(Engine);
        bodyTrigger?.KinematicRigidBodies(true);
        Engine.FindWithTag("OurPlayer")?.Transform.SetParent(platform.Transform);
        frontCollider?.SetActive(true);
        rearCollider?.SetActive(true);
        StartCoroutine(Lift());
    }

    // In physics steps, so the lift carries the bike the same way at any frame rate (and a pause holds it).
    IEnumerator Lift()
    {
        yield return Replays.FixedWait.Seconds(Time, 0.35f);
        var from = platform.Transform.Position;
        for (float t = 0; t < seconds; t += Time.FixedDeltaTime)
        {
            var k = t / seconds;
            platform.Transform.Position = from + new Vector3(0, rise * k * k * (3 - 2 * k), 0);
            yield return new WaitForFixedUpdate();
        }
        platform.Transform.Position = from + new Vector3(0, rise, 0);
        yield return new WaitForFixedUpdate();
        bodyTrigger?.KinematicRigidBodies(false);
        frontCollider?.SetActive(false);
    }
}
