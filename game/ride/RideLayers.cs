namespace Skyramp.Game.Ride;

/// <summary>Physics layers of the riding scene: the bike's parts ignore each other and the rider.</summary>
public static class RideLayers
{
    public const int Default = 0;
    public const int Motorcycle = 8;
    public const int Ragdoll = 9;
    /// <summary>Backdrop meshes without colliders: hills, rocks, the sky.</summary>
    public const int Scenery = 10;

    public static void Define(Platform.Physics.PhysicsLayers layers)
    {
        layers.Define("Motorcycle", Motorcycle);
        layers.Define("Ragdoll", Ragdoll);
        // From the first physics step on: a bike's parts overlap at the axles and must never push each other.
        layers.IgnoreLayerCollision(Motorcycle, Ragdoll);
        layers.IgnoreLayerCollision(Motorcycle, Motorcycle);
    }
}
