using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Skyramp.Platform.Core;

namespace Skyramp.Platform.Physics;

/// <summary>Ties this object's rigid body to another. Made once both bodies exist.</summary>
public abstract class PhysicsJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>The joint's axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    internal Rigidbody? Own => GameObject.GetComponent<Rigidbody>();
    internal bool Created { get; private protected set; }

    protected internal override void OnEnable() => Engine.Physics.Add(this);
    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    internal abstract void Create(World world);
    internal abstract void Destroy(World world);
    internal virtual void BeforeStep(float dt) { }

    protected Vector3 WorldAnchor => Transform.TransformPoint(Anchor);
    protected Vector3 WorldAxis => Vector3.Normalize(Vector3.Transform(Axis, Transform.Rotation));
}

/// <summary>Lets the body turn about one axis against the connected body (a wheel on its fork).</summary>
public sealed class HingeJoint : PhysicsJoint
{
    Jitter2.Dynamics.Constraints.HingeJoint? joint;

    /// <summary>Holds the relative turn at zero: a locked wheel still turns with its fork.</summary>
    public bool Locked { get; set; }

    internal override void Create(World world)
    {
        joint = new Jitter2.Dynamics.Constraints.HingeJoint(world, ConnectedBody!.Body!, Own!.Body!, J.V(WorldAnchor), J.V(WorldAxis), JointDrive.None);
        Created = true;
    }

    internal override void Destroy(World world)
    {
        if (joint != null && !world.IsDisposed) joint.Remove();
        joint = null;
        Created = false;
    }

    internal override void BeforeStep(float dt)
    {
        if (!Locked || Own?.Body is not { } own || ConnectedBody?.Body is not { } other) return;
        var axis = J.V(WorldAxis);
        var relative = own.AngularVelocity - other.AngularVelocity;
        own.AngularVelocity -= axis * Jitter2.LinearMath.JVector.Dot(relative, axis);
    }
}

/// <summary>
/// Lets the body slide along one axis against the connected body between limits, pushed back toward its
/// rest point by a spring with damping (a fork's suspension).
/// </summary>
public sealed class SliderJoint : PhysicsJoint
{
    PrismaticJoint? joint;
    float restOffset;

    public float Min { get; set; } = -0.1f;
    public float Max { get; set; } = 0.1f;
    public float Spring { get; set; }
    public float Damper { get; set; }

    internal override void Create(World world)
    {
        joint = new PrismaticJoint(world, ConnectedBody!.Body!, Own!.Body!, J.V(WorldAnchor), J.V(WorldAxis), new LinearLimit(Min, Max), JointDrive.None, true);
        restOffset = Offset();
        Created = true;
    }

    /// <summary>How far this body sits along the axis from the connected body.</summary>
    float Offset() => Vector3.Dot(Own!.Position - ConnectedBody!.Position, AxisNow());

    Vector3 AxisNow() => Vector3.Normalize(Vector3.Transform(Axis, Own!.Rotation));

    /// <summary>Current compression from the rest point, positive when pushed in against the axis.</summary>
    public float Compression => Created ? restOffset - Offset() : 0f;

    internal override void Destroy(World world)
    {
        if (joint != null && !world.IsDisposed) joint.Remove();
        joint = null;
        Created = false;
    }

    internal override void BeforeStep(float dt)
    {
        if (Spring <= 0 && Damper <= 0) return;
        var own = Own!;
        var other = ConnectedBody!;
        var axis = AxisNow();
        var x = Offset() - restOffset;
        // Sliding speed against the connected body at this point: a bike turning as a whole does not slide.
        var v = Vector3.Dot(own.Velocity - other.GetPointVelocity(own.Position), axis);
        // Applied as impulses now rather than as forces a step late: a late stiff spring pumps energy in.
        // The damper never removes more than the relative speed, so it cannot overshoot at any step length.
        var reduced = own.Mass * other.Mass / (own.Mass + other.Mass);
        var damping = Math.Clamp(-Damper * v * dt, -reduced * MathF.Abs(v), reduced * MathF.Abs(v));
        var impulse = axis * (-Spring * x * dt + damping);
        own.AddForce(impulse, ForceMode.Impulse);
        other.AddForce(-impulse, ForceMode.Impulse);
    }
}
