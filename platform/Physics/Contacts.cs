using System.Numerics;

namespace Skyramp.Platform.Physics;

/// <summary>A touch between two solid colliders, as seen by one of them.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Core.GameObject GameObject => Collider.GameObject;
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }
    public Vector3 Point { get; init; }
    public float Penetration { get; init; }
    /// <summary>Velocity of this body relative to the other at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; init; }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

public enum ForceMode
{
    /// <summary>Continuous, scaled by mass and the step.</summary>
    Force,
    /// <summary>Continuous, ignoring mass.</summary>
    Acceleration,
    /// <summary>Instant, scaled by mass.</summary>
    Impulse,
    /// <summary>Instant, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
    /// <summary>Held to the ride plane: moves in x and y, turns about z.</summary>
    RidePlane = FreezePositionZ | FreezeRotationX | FreezeRotationY,
}

/// <summary>Named layers and which pairs of them collide.</summary>
public sealed class PhysicsLayers
{
    readonly string[] names = new string[32];
    readonly bool[,] ignore = new bool[32, 32];

    public PhysicsLayers()
    {
        names[0] = "Default";
        names[2] = "Ignore Raycast";
    }

    public int Define(string name, int index)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        names[index] = name;
        return index;
    }

    public int NameToLayer(string name) => Array.IndexOf(names, name);

    public string? LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    public int Mask(params string[] layerNames) =>
        layerNames.Select(NameToLayer).Where(i => i >= 0).Aggregate(0, (m, i) => m | (1 << i));

    public void IgnoreLayerCollision(int a, int b, bool ignored = true)
    {
        ignore[a, b] = ignored;
        ignore[b, a] = ignored;
    }

    public bool Collide(int a, int b) => !ignore[a & 31, b & 31];
}
