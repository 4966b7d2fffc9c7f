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
        Invoke(nameof(PlayAnimation), 0.35f);
    }

    public void PlayAnimation() => StartCoroutine(Lift());

    IEnumerator Lift()
    {
        var from = platform.Transform.Position;
        for (float t = 0; t < seconds; t += Time.DeltaTime) // held by a pause like the ride it carries
        {
            var k = t / seconds;
            platform.Transform.Position = from + new Vector3(0, rise * k * k * (3 - 2 * k), 0);
            yield return null;
        }
        platform.Transform.Position = from + new Vector3(0, rise, 0);
        yield return null;
        bodyTrigger?.KinematicRigidBodies(false);
        frontCollider?.SetActive(false);
    }
}
