/*
 * A trigger entry by a collider tagged Player notifies a FuelManager if one is found, then plays a
 * sound and switches the can off.
 */
using Skyramp.Game.Play;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>A fuel can: refills the gauge and is gone.</summary>
public sealed class FuelTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Engine.FindObjectOfType<FuelManager>()?.FuelPickedUp();
        GameSounds.Play(Engine, GameSounds.Checkpoint, 0.5f);
        GameObject.SetActive(false);
    }
}
