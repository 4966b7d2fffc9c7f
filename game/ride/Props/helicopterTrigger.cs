/*
 * Two triggers answer a collider tagged BikeBody by starting an effect that then animates itself
 * in Update. helicopterTrigger activates and enables a HeliFlight, whose OnEnable sets it flying;
 * BlastEffectTrigger calls Blast.Play, which rewinds a timer and shows the object. The flight
 * stops moving above a height limit, and the blast hides its own object when its time is up.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>The rider passes: the helicopter lifts off.</summary>
public sealed class helicopterTrigger : Behaviour
{
    public HeliFlight? heliCopter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("BikeBody") || heliCopter == null) return;
        heliCopter.GameObject.SetActive(true);
        heliCopter.Enabled = true;
    }
}

/// <summary>A helicopter's flight: rotor spinning, rising and drifting ahead of the rider.</summary>
public sealed class HeliFlight : Behaviour
{
    public Transform? rotor;
    public Vector3 velocity = new(6, 3, 0);
    public bool flying;

    protected override void OnEnable() => flying = true;

    protected override void Update()
    {
        if (rotor != null) rotor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.Time * 25f);
        if (!flying) return;
        Transform.Position += velocity * Time.DeltaTime;
        // Only the movement stops above 60: the rotor is turned before the flying check, so it
        // keeps spinning.
        if (Transform.Position.Y > 60) flying = false;
    }
}

/// <summary>A blast goes off as the rider passes.</summary>
public sealed class BlastEffectTrigger : Behaviour
{
    public Blast? blastParticleAnimation;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("BikeBody")) EnableBlastParticles();
    }

    public void EnableBlastParticles() => blastParticleAnimation?.Play();
}

/// <summary>A fireball that swells and fades.</summary>
public sealed class Blast : Behaviour
{
    public float seconds = 0.8f, size = 4f;
    /// <summary>
    /// Negative means idle; Play sets it to 0 and Update puts it back to -1 at the end.
    /// </summary>
    float t = -1;

    public void Play()
    {
        t = 0;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.DeltaTime;
        var k = Math.Min(t / seconds, 1f);
        // With the defaults, 0.4 seconds in gives k = 0.5 and a scale of 2.2 on each axis.
        Transform.LocalScale = new Vector3(0.2f + size * k);
        if (GetComponent<Platform.Rendering.MeshRenderer>() is { } r)
            r.Color = Platform.Rendering.Color.Lerp(new(255, 200, 60), new(120, 40, 20), k);
        if (k >= 1) { t = -1; GameObject.SetActive(false); }
    }
}
