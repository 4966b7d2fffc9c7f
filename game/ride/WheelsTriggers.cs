using System.Numerics;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>
/// On each wheel: the rear tyre tells the bike when it touches or leaves the ground and presses itself onto
/// the surface; landings thump by how long the bike flew; pipes and containers turn see-through as it passes.
/// </summary>
public sealed class WheelsTriggers : Behaviour
{
    public bool rearTire;
    public Motorcycle_Controller? _mc;
    public AudioClip bigHit = GameSounds.Thump, smallHit = GameSounds.Thump;
    public AudioSource? bigHitAudioS, smallHitAudioS;
    public Rigidbody? rb;

    protected override void Start()
    {
        bigHitAudioS = GameObject.AddComponent(new AudioSource { Clip = bigHit });
        smallHitAudioS = GameObject.AddComponent(new AudioSource { Clip = smallHit, Volume = 0.6f });
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnCollisionEnter(Collision c)
    {
        if (rearTire) Touch(c);
        if (_mc == null || bigHitAudioS == null || smallHitAudioS == null) return;
        if (bigHitAudioS.IsPlaying || smallHitAudioS.IsPlaying) return;
        if (_mc.inAirTemp > 1)
        {
            bigHitAudioS.Volume = (c.RelativeVelocity.Length() - 12) / 20 + 0.6f;
            bigHitAudioS.Play();
        }
        else if (_mc.inAirTemp > 0.2f) smallHitAudioS.Play();
        else return;
        // The flight just ended: keep its record before the counter starts again.
        _mc.RecordBestAirTime();
        _mc.inAirTemp = 0;
    }

    protected override void OnCollisionStay(Collision c)
    {
        if (rearTire) Touch(c);
    }

    void Touch(Collision c)
    {
        _mc?.BikeIsOnGround();
        var n = c.Normal;
        n = n.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(n);
        rb?.AddForce(-10 * n);
    }

    protected override void OnCollisionExit(Collision c)
    {
        if (rearTire && _mc != null) _mc.BikeIsNotOnGround();
    }

    protected override void OnTriggerEnter(Collider other) => SeeThrough.Set(other, true);

    protected override void OnTriggerExit(Collider other)
    {
        if (GameObject.Name == "rear wheel") SeeThrough.Set(other, false);
    }
}

/// <summary>On each wheel: collapsing ground pieces and the level's three stars.</summary>
public sealed class Wheels : Behaviour
{
    protected override void OnCollisionEnter(Collision c)
    {
        if (!c.GameObject.CompareTag("Ground") || c.Rigidbody == null) return;
        var piece = c.Rigidbody;
        StartCoroutine(Collapse(piece));
    }

    System.Collections.IEnumerator Collapse(Rigidbody piece)
    {
        yield return new WaitForSeconds(0.35f);
        if (piece.IsDestroyed) yield break;
        piece.Drag = 0;
        piece.AngularDrag = 0;
        piece.Constraints = RigidbodyConstraints.None;
        piece.IsKinematic = false;
        Engine.Destroy(piece.GameObject, 2f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("pipe")) SeeThrough.Set(other, true);
        var index = other.Tag switch { "star1" => 0, "star2" => 1, "star3" => 2, _ => -1 };
        if (index >= 0) BodyTrigger.CollectStar(Engine, other.GameObject, index);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (GameObject.Name == "rear wheel" && other.CompareTag("pipe")) SeeThrough.Set(other, false);
    }
}

/// <summary>Pipes and containers fade while the bike is inside them, so the rider stays visible.</summary>
static class SeeThrough
{
    public static void Set(Collider other, bool transparent)
    {
        if (!other.CompareTag("pipe") && !other.CompareTag("container")) return;
        var target = other.GameObject.Transform.Parent?.GameObject ?? other.GameObject;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>())
            r.Color = r.Color with { A = transparent ? (byte)90 : (byte)255 };
    }
}
