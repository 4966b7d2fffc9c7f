/*
 * Runs one engine's rigid body simulation and reports touches to game components. Add and Remove
 * only register work; Realize later turns queued colliders, bodies and joints into Jitter2
 * objects, at the start of a step or raycast. Step then copies moved transforms into the bodies,
 * lets joints act, runs the solver, writes poses back and finally dispatches contacts. During the
 * solver run ContactRecorder fills the current table, which Dispatch compares with the previous
 * one to choose enter, stay or exit. The owners map leads from a Jitter2 shape back to its
 * collider, so it must change whenever shapes are added or removed.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;

namespace Skyramp.Platform.Physics;

/// <summary>
/// The physics of one engine over Jitter2: keeps bodies, shapes and joints in step with the components,
/// runs in the fixed step, writes poses back to transforms, and turns real contacts into enter/stay/exit
/// calls for triggers and collisions (Jitter2 has no triggers of its own).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// One touch per collider pair, however many shapes meet. A has the lower collider id, matching
    /// the order inside the dictionary key, so the normal's sign keeps one meaning from step to
    /// step.
    /// </summary>
    sealed class Contact
    {
        public required Collider A, B;
        public required RigidBodyShape ShapeA, ShapeB;
        public Vector3 NormalForA; // points from B toward A
        public Vector3 Point;
        public float Penetration;
        public bool Trigger;
        /// <summary>
        /// Steps this contact was carried on without a new report or a live arbiter. A freshly
        /// recorded contact starts at zero again.
        /// </summary>
        public int Missed;
    }

    readonly Engine engine;
    readonly World world;
    readonly HashSet<Collider> pending = [];
    readonly List<Collider> statics = [];
    readonly HashSet<Rigidbody> bodies = [];
    readonly List<PhysicsJoint> joints = [];
    /// <summary>
    /// Keyed by the shape actually added to the body, which may be a TransformedShape wrapper,
    /// because that is the object the filters and raycasts get back.
    /// </summary>
    readonly Dictionary<RigidBodyShape, Collider> owners = [];
    /// <summary>
    /// Holds collider ids in Key order, not references, so an entry outlasts disabling and enabling
    /// a collider.
    /// </summary>
    readonly HashSet<(int, int)> ignoredPairs = [];
    Dictionary<(int, int), Contact> current = [], previous = [];
    readonly HashSet<Rigidbody> reportedNonFinite = [];
    readonly JitterIds ids = new();

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        // Made inside ids.Run so that any ids the new world takes come from this world's own
        // numbering.
        World? made = null;
        // The regular solver takes the contacts in an order that differs from one process to the next, so the
        // same inputs step differently; replays and ghosts need the deterministic one, which sorts them first.
        ids.Run(() => made = new World
        {
            AllowDeactivation = false,
            SubstepCount = 1,
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        });
        world = made!;
        realize = RealizeNumbered;
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new ContactRecorder(this);
    }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Beyond these a body has been thrown out by a solver blow-up, not by play.</summary>
    public const float MaxSpeed = 300f, MaxDistance = 100_000f;

    public Vector3 Gravity
    {
        get => J.V(world.Gravity);
        set => world.Gravity = J.V(value);
    }

    /// <summary>
    /// Counts fixed bodies too: each collider made static has a body of its own.
    /// </summary>
    public int BodyCount => world.RigidBodies.Count;

    // Registration, from the components' enable and disable

    internal void Add(Collider c)
    {
        pending.Add(c);
    }

    internal void Remove(Collider c)
    {
        pending.Remove(c);
        Detach(c);
    }

    /// <summary>
    /// Only queues the work. The body itself is created by the next Realize, which also skips any
    /// queued collider that is inactive by then.
    /// </summary>
    internal void Add(Rigidbody rb)
    {
        bodies.Add(rb);
        // Colliders already standing as fixed shapes become part of the new body.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            Detach(c);
            pending.Add(c);
        }
    }

    internal void Remove(Rigidbody rb)
    {
        bodies.Remove(rb);
        // Joints go before the body they hang on. They stay in the list with Created false, so
        // Realize makes them again once both bodies exist.
        foreach (var j in joints) if (j.Own == rb || j.ConnectedBody == rb) j.Destroy(world);
        if (rb.Body != null)
        {
            foreach (var s in rb.Body.Shapes) owners.Remove(s);
            world.Remove(rb.Body);
            rb.Body = null;
        }
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            // Colliders held by another body, or not yet attached, are left alone. Those released
            // here are queued again and become fixed shapes or join another body.
            if (c.AttachedRigidbody != rb) continue;
            c.Shapes.Clear();
            c.AttachedRigidbody = null;
            if (c.IsActiveAndEnabled) pending.Add(c);
        }
    }

    internal void Add(PhysicsJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void Remove(PhysicsJoint j)
    {
        joints.Remove(j);
        j.Destroy(world);
    }

    /// <summary>Stops two colliders from touching each other (a rider and its own bike's frame).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = Key(a, b);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    static (int, int) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    /// <summary>
    /// Undoes AttachToBody or MakeStatic, and does nothing much for a collider that was never
    /// realized. Shapes leave a shared body one by one, while a static body belongs to this
    /// collider alone and is removed whole.
    /// </summary>
    void Detach(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            owners.Remove(s);
            if (s.RigidBody is { } body && body != c.StaticBody) body.RemoveShape(s);
        }
        c.Shapes.Clear();
        if (c.StaticBody != null)
        {
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            statics.Remove(c);
        }
        // With a shape gone, the inertia of the remaining ones is worked out afresh for the same
        // total mass. A body left with no shapes is skipped, as there is nothing to derive inertia
        // from.
        if (c.AttachedRigidbody is { Body: { } rbBody } rb && rbBody.Shapes.Count > 0 && !rb.IsKinematic) rbBody.SetMassInertia(rb.Mass);
        c.AttachedRigidbody = null;
    }

    /// <summary>Creates what the components asked for since the last step.</summary>
    void Realize() => ids.Run(realize);

    /// <summary>
    /// Kept in a field so that Realize, which runs on every step and raycast, does not allocate a
    /// new delegate each time.
    /// </summary>
    readonly Action realize;

    /// <summary>
    /// The order matters: colliders first, which create their bodies on demand, then bodies that
    /// have no collider, then joints, which need both bodies. Call it only through Realize, since
    /// everything created here must draw ids from this world's counter.
    /// </summary>
    void RealizeNumbered()
    {
        if (pending.Count > 0)
        {
            foreach (var c in pending.ToArray())
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                // Only the rigid body found here is considered; if it is disabled, the collider is
                // fixed in the world instead.
                var rb = c.GameObject.GetComponentInParent<Rigidbody>();
                if (rb is { IsActiveAndEnabled: true }) AttachToBody(c, rb);
                else MakeStatic(c);
            }
            pending.Clear();
        }
        foreach (var rb in bodies)
            if (rb.Body == null && rb.IsActiveAndEnabled) CreateBody(rb);
        foreach (var j in joints)
            if (!j.Created && j.IsActiveAndEnabled && j.Own?.Body != null && j.ConnectedBody?.Body != null) j.Create(world);
    }

    void CreateBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Position = J.V(rb.Transform.Position);
        body.Orientation = J.Q(rb.Transform.Rotation);
        body.Tag = rb;
        rb.Body = body;
        rb.SyncedPosition = rb.Transform.Position;
        rb.SyncedRotation = rb.Transform.Rotation;
        rb.OnBodyCreated();
    }

    /// <summary>
    /// Expresses the collider's pose in the body's frame. For a body at (10, 0, 0) turned 90
    /// degrees about z and a collider centre at (10, 1, 0), the world offset (0, 1, 0) turned back
    /// by the inverse gives relPos (1, 0, 0).
    /// </summary>
    void AttachToBody(Collider c, Rigidbody rb)
    {
        if (rb.Body == null) CreateBody(rb);
        var body = rb.Body!;
        var scale = Collider.LossyScale(c.Transform);
        var bodyRot = J.Q(body.Orientation);
        var inv = Quaternion.Inverse(bodyRot);
        var worldCenter = c.Transform.TransformPoint(c.Center);
        var relPos = Vector3.Transform(worldCenter - J.V(body.Position), inv);
        var relRot = Quaternion.Normalize(inv * c.Transform.Rotation);
        foreach (var raw in c.CreateShapes(scale))
        {
            // Skips the wrapper when the shape sits on the body's own frame: closer than 0.00001
            // units and turned by less than about half a degree. The absolute value is needed
            // because a quaternion and its negative are the same rotation.
            var shape = relPos.LengthSquared() < 1e-10f && MathF.Abs(relRot.W) > 0.99999f
                ? raw
                : new TransformedShape(raw, J.V(relPos), J.M(relRot));
            body.AddShape(shape);
            owners[shape] = c;
            c.Shapes.Add(shape);
        }
        // Friction and restitution belong to the whole body, so with several colliders the last
        // one attached decides.
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        c.AttachedRigidbody = rb;
        // Must follow the adding of shapes, since the inertia for the configured mass depends on
        // all of them.
        if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
    }

    void MakeStatic(Collider c)
    {
        // ToList matters: CreateShapes is lazy and would build new shapes on each enumeration, so
        // the owners map would not match the body. A collider that yields no shapes, such as a
        // mesh collider without a mesh, gets no body and is not tried again until it is queued
        // anew.
        var shapes = c.CreateShapes(Collider.LossyScale(c.Transform)).ToList();
        if (shapes.Count == 0) return;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        // The transform's own pose is stored, not the body's, which includes the centre offset;
        // StepInner compares it with the transform to notice a move.
        c.StaticPosition = c.Transform.Position;
        c.StaticRotation = c.Transform.Rotation;
        body.Position = J.V(c.Transform.TransformPoint(c.Center));
        body.Orientation = J.Q(c.StaticRotation);
        // Preserve skips the mass calculation, which a static body does not need.
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        foreach (var s in shapes) owners[s] = c;
        c.Shapes.AddRange(shapes);
        c.StaticBody = body;
        statics.Add(c);
    }

    // The step

    /// <summary>Cost of the last step and of the solver's part of it, for the benchmark.</summary>
    public double LastStepMicroseconds { get; private set; }
    /// <summary>
    /// Covers the whole of world.Step, so collision detection and the contact filters are included.
    /// </summary>
    public double LastSolverMicroseconds { get; private set; }

    public void Step(float dt)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { StepInner(dt); }
        finally { LastStepMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds; }
    }

    void StepInner(float dt)
    {
        Realize();
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            // Game code moved the object (a respawn, a lift): the body goes where the object is.
            var t = rb.Transform;
            if (t.Position != rb.SyncedPosition || t.Rotation != rb.SyncedRotation)
            {
                if (rb.IsKinematic) body.Velocity = J.V((t.Position - J.V(body.Position)) / dt);
                body.Position = J.V(t.Position);
                body.Orientation = J.Q(t.Rotation);
            }
            else if (rb.IsKinematic) body.Velocity = JVector.Zero;
        }
        // Only position and rotation are followed. Scale is baked into the shapes when they are
        // created.
        foreach (var c in statics)
        {
            if (c.StaticBody == null) continue;
            var t = c.Transform;
            if (t.Position == c.StaticPosition && t.Rotation == c.StaticRotation) continue;
            c.StaticPosition = t.Position;
            c.StaticRotation = t.Rotation;
            c.StaticBody.Position = J.V(t.TransformPoint(c.Center));
            c.StaticBody.Orientation = J.Q(t.Rotation);
        }
        // Runs after the poses are synced and before the solver, so that joint impulses count in
        // this step.
        foreach (var j in joints) if (j.Created) j.BeforeStep(dt);

        (previous, current) = (current, previous);
        // After the swap this is the table from two steps ago; it is emptied here and refilled by
        // ContactRecorder during world.Step.
        current.Clear();
        var solveStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // False keeps the step on the calling thread, which ContactRecorder relies on: it writes
        // to a plain dictionary without a lock.
        world.Step(dt, false);
        LastSolverMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(solveStart).TotalMicroseconds;

        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || rb.IsKinematic) continue;
            var pos = J.V(body.Position);
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z) || !float.IsFinite(body.Orientation.W)
                || pos.LengthSquared() > MaxDistance * MaxDistance || J.V(body.Velocity).LengthSquared() > MaxSpeed * MaxSpeed)
            {
                // Never let a solver blow-up reach the game: put the body back where it last was, at rest.
                if (reportedNonFinite.Add(rb)) Log.Error($"Physics: '{rb.GameObject.Name}' left the sane world; put back at rest.");
                body.Position = J.V(rb.SyncedPosition);
                body.Orientation = J.Q(rb.SyncedRotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            var w = body.AngularVelocity;
            var max = rb.MaxAngularVelocity;
            // Shortens the spin without changing its axis: with a limit of 50 and a length of 100,
            // the vector is halved.
            if (w.LengthSquared() > max * max) body.AngularVelocity = w * (max / w.Length());
            rb.Transform.Position = pos;
            rb.Transform.Rotation = J.Q(body.Orientation);
            // Read back from the transform rather than taken from pos, so that rounding in a
            // child's local pose is not mistaken for a move by game code in the next step's exact
            // comparison.
            rb.SyncedPosition = rb.Transform.Position;
            rb.SyncedRotation = rb.Transform.Rotation;
        }
        // Comes last so that handlers see the poses of this step.
        Dispatch();
    }

    // Contacts

    bool Filtered(Collider a, Collider b)
    {
        if (a == b || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return true;
        if (a.AttachedRigidbody != null && a.AttachedRigidbody == b.AttachedRigidbody) return true;
        if (!Layers.Collide(a.GameObject.Layer, b.GameObject.Layer)) return true;
        return ignoredPairs.Contains(Key(a, b));
    }

    sealed class PairFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!w.owners.TryGetValue(sa, out var ca) || !w.owners.TryGetValue(sb, out var cb)) return true;
            return !w.Filtered(ca, cb);
        }
    }

    sealed class ContactRecorder(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!w.owners.TryGetValue(a, out var ca) || !w.owners.TryGetValue(b, out var cb)) return true;
            var trigger = ca.IsTrigger || cb.IsTrigger;
            // A trigger reports only a real overlap; solid contacts count from touching on.
            if (penetration >= (trigger ? 0f : -0.01f))
            {
                var key = Key(ca, cb);
                // Of several reports for one pair the deepest is kept: 0.02 followed by 0.05
                // leaves the second.
                if (!w.current.TryGetValue(key, out var c) || c.Penetration < penetration || c.Missed > 0)
                {
                    var n = J.V(normal);
                    // Jitter2's normal points from A to B; keep it as seen by the lower id.
                    if (ca.Id > cb.Id) (ca, cb, a, b, n) = (cb, ca, b, a, -n);
                    w.current[key] = new Contact
                    {
                        A = ca,
                        B = cb,
                        ShapeA = a,
                        ShapeB = b,
                        NormalForA = -n,
                        Point = (J.V(pointA) + J.V(pointB)) / 2,
                        Penetration = penetration,
                        Trigger = trigger,
                    };
                }
            }
            // False discards the contact, so triggers are recorded above but never push anything.
            return !trigger;
        }
    }

    void Dispatch()
    {
        // A resting touch is kept by the solver's persistent contacts without a new detection every step;
        // while the pair's arbiter still holds a valid contact point, the touch goes on.
        foreach (var (key, c) in previous)
        {
            // Triggers are not carried on: the first step without a reported overlap sends their
            // exit.
            if (c.Trigger || current.ContainsKey(key)) continue;
            if (!c.A.IsActiveAndEnabled || !c.B.IsActiveAndEnabled || Filtered(c.A, c.B)) continue;
            // At zero distance a touch can drop out of the reports for a step; one missed step is forgiven.
            if (StillTouching(c.ShapeA, c.ShapeB) || c.Missed++ < 1) current[key] = c;
        }
        foreach (var (key, c) in current)
        {
            var kind = previous.ContainsKey(key) ? Phase.Stay : Phase.Enter;
            Send(c, kind);
        }
        foreach (var (key, c) in previous)
            if (!current.ContainsKey(key)) Send(c, Phase.Exit);
    }

    unsafe bool StillTouching(RigidBodyShape a, RigidBodyShape b)
    {
        // Arbiters are looked up by shape ids in ascending order, which can differ from the
        // collider order of A and B.
        var (id1, id2) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (!world.GetArbiter(id1, id2, out var arbiter) || arbiter == null) return false;
        return (arbiter.Handle.Data.UsageMask & 0xF) != 0;
    }

    /// <summary>
    /// The member names are joined into the callback name passed to SafeCall, so renaming one
    /// changes that label.
    /// </summary>
    enum Phase { Enter, Stay, Exit }

    void Send(Contact c, Phase phase)
    {
        Deliver(c.A, c.B, c.NormalForA, c, phase);
        Deliver(c.B, c.A, -c.NormalForA, c, phase);
    }

    readonly List<Behaviour> targets = [];

    void Deliver(Collider self, Collider other, Vector3 normal, Contact c, Phase phase)
    {
        // A collider disabled during a touch gets no exit itself, but the other side still does.
        if (self.IsDestroyed || !self.IsActiveAndEnabled) return;
        targets.Clear();
        // Targets are gathered before any call, so a handler may change the component list; the
        // enabled check is repeated below because an earlier handler may have switched a later one
        // off.
        foreach (var comp in self.GameObject.Components) if (comp is Behaviour b0) targets.Add(b0);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject)
            foreach (var comp in rb.GameObject.Components) if (comp is Behaviour b1) targets.Add(b1);
        if (targets.Count == 0) return;
        Collision? collision = null;
        if (!c.Trigger)
        {
            // Velocities are read after the solver has run, and a collider without a rigid body
            // counts as standing still.
            var vSelf = self.AttachedRigidbody?.GetPointVelocity(c.Point) ?? Vector3.Zero;
            var vOther = other.AttachedRigidbody?.GetPointVelocity(c.Point) ?? Vector3.Zero;
            collision = new Collision { Collider = other, Normal = normal, Point = c.Point, Penetration = c.Penetration, RelativeVelocity = vSelf - vOther };
        }
        foreach (var b in targets)
        {
            if (!b.IsActiveAndEnabled) continue;
            Action call = (c.Trigger, phase) switch
            {
                (true, Phase.Enter) => () => b.OnTriggerEnter(other),
                (true, Phase.Stay) => () => b.OnTriggerStay(other),
                (true, Phase.Exit) => () => b.OnTriggerExit(other),
                (false, Phase.Enter) => () => b.OnCollisionEnter(collision!),
                (false, Phase.Stay) => () => b.OnCollisionStay(collision!),
                _ => () => b.OnCollisionExit(collision!),
            };
            engine.SafeCall(b, $"{(c.Trigger ? "OnTrigger" : "OnCollision")}{phase}", call);
        }
    }

    // Queries

    /// <summary>The nearest solid collider along a ray, within a distance and a layer mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, int layerMask = ~0, bool hitTriggers = false)
    {
        // Lets the ray hit colliders enabled since the last step. Transform moves of existing ones
        // are copied only in StepInner.
        Realize();
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        // With unit length, lambda is the distance itself: direction (0, -2, 0) becomes (0, -1,
        // 0), and a lambda of 5 means 5 units.
        var dir = Vector3.Normalize(direction);
        bool Pre(IDynamicTreeProxy p) =>
            p is RigidBodyShape s && owners.TryGetValue(s, out var c) && c.IsActiveAndEnabled
            && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
        if (!world.DynamicTree.RayCast(J.V(origin), J.V(dir), maxDistance, Pre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out var collider)) return false;
        hit = new RaycastHit(collider, origin + dir * lambda, J.V(normal), lambda);
        return true;
    }

    public void Dispose() => world.Dispose();
}
