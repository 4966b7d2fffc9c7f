using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyramp.Platform.Core;

namespace Skyramp.Platform.Physics;

/// <summary>
/// A shape that collides, or with <see cref="IsTrigger"/> only reports overlaps. It joins the rigid body on
/// its object or a parent; without one it is fixed in the world where its object stands.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal List<RigidBodyShape> Shapes = [];
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;

    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; }
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The shapes at the object's scale, around the local origin (the centre offset is added by the world).</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale);

    protected internal override void OnEnable() => Engine.Physics.Add(this);
    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    internal static Vector3 LossyScale(Transform t)
    {
        var s = Vector3.One;
        for (var p = t; p != null; p = p.Parent) s *= p.LocalScale;
        return Vector3.Abs(s);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var s = Vector3.Max(Size * scale, new Vector3(0.001f));
        yield return new BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        yield return new SphereShape(Math.Max(0.001f, Radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z))));
    }
}

public enum Axis { X, Y, Z }

/// <summary>A capsule or, with <see cref="Flat"/>, a cylinder (a wheel) along a local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Full length, end caps included for a capsule.</summary>
    public float Height { get; set; } = 2f;
    public Axis Direction { get; set; } = Axis.Y;
    public bool Flat { get; set; }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var (along, across) = Direction switch
        {
            Axis.X => (scale.X, Math.Max(scale.Y, scale.Z)),
            Axis.Z => (scale.Z, Math.Max(scale.X, scale.Y)),
            _ => (scale.Y, Math.Max(scale.X, scale.Z)),
        };
        var r = Math.Max(0.001f, Radius * across);
        var h = Math.Max(0.001f, Height * along);
        RigidBodyShape shape = Flat ? new CylinderShape(h, r) : new CapsuleShape(r, Math.Max(0f, h - 2 * r));
        var turn = Direction switch
        {
            Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        yield return turn == Quaternion.Identity ? shape : new TransformedShape(shape, JVector.Zero, J.M(turn));
    }
}

/// <summary>A fixed triangle mesh (ground pieces, ramps of any shape). Only for objects without a rigid body.</summary>
public sealed class MeshCollider : Collider
{
    public Rendering.Mesh? Mesh { get; set; }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        if (Mesh == null || Mesh.Indices.Length == 0) yield break;
        var vertices = Mesh.Vertices.Select(v => J.V(v * scale)).ToArray();
        var mesh = new TriangleMesh(vertices, Mesh.Indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) yield return new TriangleShape(mesh, i);
    }
}
