/*
 * Keeps the settings of one simulated body and copies them to a Jitter2 RigidBody once there is
 * one. Enabling registers the component with Engine.Physics and disabling removes it. Body is
 * assigned from outside this class, and OnBodyCreated has to run after that; until then setters
 * only store their values, and velocities wait in the pending fields. With a body in place,
 * velocity and pose are read from it, while mass, drag and constraints stay here and Apply pushes
 * them again as a set.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Skyramp.Platform.Core;

namespace Skyramp.Platform.Physics;

/// <summary>
/// Puts its object under physics: the colliders on it and on its children move as one body, and the
/// object's transform follows the body after every physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool kinematic, useGravity = true;
    RigidbodyConstraints constraints;
    /// <summary>
    /// Velocities set before the body exists; the flags tell a stored zero from nothing stored.
    /// </summary>
    Vector3 pendingVelocity, pendingAngular;
    bool hasPendingVelocity, hasPendingAngular;

    internal RigidBody? Body;
    /// <summary>
    /// Teleport writes the same pose here as to the transform and the body, so all three agree
    /// after a jump.
    /// </summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>
    /// The floor of 0.0001 keeps zero and negative masses away from SetMassInertia.
    /// </summary>
    public float Mass { get => mass; set { mass = Math.Max(0.0001f, value); Apply(); } }
    /// <summary>Linear drag per second: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag { get => drag; set { drag = Math.Max(0, value); Apply(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0, value); Apply(); } }
    public bool UseGravity { get => useGravity; set { useGravity = value; Apply(); } }
    /// <summary>Moved by code only; pushes others but is not pushed.</summary>
    public bool IsKinematic { get => kinematic; set { if (kinematic == value) return; kinematic = value; Apply(); } }
    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; Apply(); } }
    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = Math.Max(0, value); }
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity
    {
        get => Body != null ? J.V(Body.Velocity) : (hasPendingVelocity ? pendingVelocity : Vector3.Zero);
        set
        {
            // A NaN or infinite value is ignored and the old velocity stays, so one bad sum cannot
            // spread through the simulation.
            if (!Vector3Finite(value)) return;
            if (Body != null) Body.Velocity = J.V(value);
            else { pendingVelocity = value; hasPendingVelocity = true; }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? J.V(Body.AngularVelocity) : (hasPendingAngular ? pendingAngular : Vector3.Zero);
        set
        {
            if (!Vector3Finite(value)) return;
            if (Body != null) Body.AngularVelocity = J.V(value);
            else { pendingAngular = value; hasPendingAngular = true; }
        }
    }

    /// <summary>
    /// The body's own pose, which can differ from the transform until the two are synchronised;
    /// without a body the transform answers.
    /// </summary>
    public Vector3 Position => Body != null ? J.V(Body.Position) : Transform.Position;
    public Quaternion Rotation => Body != null ? J.Q(Body.Orientation) : Transform.Rotation;

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    protected internal override void OnEnable() => Engine.Physics.Add(this);
    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>
    /// Needs Body set. Settings go in before the stored velocities, and clearing the flags makes
    /// each stored value apply to one body only.
    /// </summary>
    internal void OnBodyCreated()
    {
        Apply();
        if (hasPendingVelocity) Body!.Velocity = J.V(pendingVelocity);
        if (hasPendingAngular) Body!.AngularVelocity = J.V(pendingAngular);
        hasPendingVelocity = hasPendingAngular = false;
    }

    /// <summary>
    /// Does nothing without a body, so setters may call it at any time; OnBodyCreated catches up
    /// later.
    /// </summary>
    void Apply()
    {
        if (Body == null) return;
        Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Inertia is computed from the shapes, so a body that has none yet is skipped.
        if (!kinematic && Body.Shapes.Count > 0) Body.SetMassInertia(mass);
        Body.AffectedByGravity = useGravity;
        var dt = Engine.Time.FixedDeltaTime;
        // Jitter takes the fraction of velocity lost per step, and 1 - x/(1 + x) = 1/(1 + x). Drag
        // 1 with a 0.02 s step loses 0.02/1.02, about 0.0196, and keeps about 0.9804.
        Body.Damping = (Math.Clamp(drag * dt / (1 + drag * dt), 0f, 1f), Math.Clamp(angularDrag * dt / (1 + angularDrag * dt), 0f, 1f));
        // Starts from full freedom on every call, so clearing a constraint gives its axis back.
        var allowed = MotionAxes.All;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionX)) allowed &= ~MotionAxes.LinearX;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionY)) allowed &= ~MotionAxes.LinearY;
        if (constraints.HasFlag(RigidbodyConstraints.FreezePositionZ)) allowed &= ~MotionAxes.LinearZ;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationX)) allowed &= ~MotionAxes.AngularX;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationY)) allowed &= ~MotionAxes.AngularY;
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotationZ)) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
        Body.EnableCcd = ContinuousCollision;
    }

    /// <summary>
    /// A push without a body is dropped, not stored as a velocity would be.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || kinematic || !Vector3Finite(force)) return;
        var f = J.V(force);
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(f); break;
            // Multiplying by mass cancels the division in the solver: 3 m/s² on mass 2 becomes
            // force 6, which again accelerates it by 3.
            case ForceMode.Acceleration: Body.AddForce(f * mass); break;
            case ForceMode.Impulse: Body.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: Body.Velocity += f; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body == null || kinematic || !Vector3Finite(force)) return;
        var f = J.V(force);
        var p = J.V(worldPoint);
        Body.AddForce(f, p);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || kinematic || !Vector3Finite(torque)) return;
        var t = J.V(torque);
        switch (mode)
        {
            case ForceMode.Force: Body.Torque += t; break;
            // Adds one fixed step's worth of spin at once: 10 rad/s² over 0.02 s gives 0.2 rad/s.
            // Inertia plays no part.
            case ForceMode.Acceleration: Body.AngularVelocity += t * Engine.Time.FixedDeltaTime; break;
            // An angular impulse changes spin by the inverse inertia in world axes times the
            // impulse, so the same impulse turns a heavy or wide body less.
            case ForceMode.Impulse: Body.AngularVelocity += Jitter2.LinearMath.JVector.Transform(t, Body.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: Body.AngularVelocity += t; break;
        }
    }

    /// <summary>Places the body at once (a respawn), keeping or clearing its motion.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool keepVelocity = false)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        // The transform has already moved, so a teleport before the body exists still counts.
        if (Body == null) return;
        Body.Position = J.V(position);
        Body.Orientation = J.Q(rotation);
        SyncedPosition = position;
        SyncedRotation = rotation;
        if (!keepVelocity) { Body.Velocity = default; Body.AngularVelocity = default; }
    }

    static bool Vector3Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
