using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>
/// On each solid part of the bike: the solid things it touches right now. A bike is in the air only while no
/// part touches anything, so a wheel on a deck or a frame lying on it keeps it down.
/// </summary>
public sealed class PartContacts : Behaviour
{
    readonly HashSet<Collider> touching = [];

    public bool Touching
    {
        get
        {
            // A piece switched off or destroyed under the bike may never report its exit.
            touching.RemoveWhere(c => c.IsDestroyed || !c.IsActiveAndEnabled);
            return touching.Count > 0;
        }
    }

    protected override void OnCollisionEnter(Collision c) => touching.Add(c.Collider);

    protected override void OnCollisionStay(Collision c) => touching.Add(c.Collider);

    protected override void OnCollisionExit(Collision c) => touching.Remove(c.Collider);

    protected override void OnDisable() => touching.Clear();
}
