/*
 * Runs small scenes through the physics world and checks positions, speeds and the contact
 * callbacks. Ground and Ball build the usual pieces, and a Journal on an object lists the trigger
 * and collision events it receives. A test places its objects, runs enough frames for the motion
 * to play out, then compares with ranges, as the solver's results are not exact. Gravity is
 * switched off where only the given velocity or spin should count.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Tests.Core;

namespace Skyramp.Tests.Physics;

public class PhysicsTests
{
    sealed class Journal : Behaviour
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Overwritten by each stay callback and kept out of Events, where the repeats would drown
        /// the single enter and exit entries.
        /// </summary>
        public Collision? LastStay;
        protected override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter " + other.GameObject.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.GameObject.Name);
        protected override void OnCollisionEnter(Collision c) => Events.Add("hit " + c.GameObject.Name);
        protected override void OnCollisionStay(Collision c) => LastStay = c;
        protected override void OnCollisionExit(Collision c) => Events.Add("left " + c.GameObject.Name);
    }

    static GameObject Ground(Engine e, float top = 0)
    {
        var g = e.CreateObject("ground");
        // The box is one unit high after scaling and is placed by its centre, so half a unit lower
        // puts its upper face at top.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.Transform.LocalScale = new Vector3(100, 1, 10);
        g.AddComponent<BoxCollider>();
        return g;
    }

    /// <summary>
    /// With a radius of 0.5 the ball rests with its centre 0.5 above the ground.
    /// </summary>
    static (GameObject Go, Rigidbody Rb, Journal J) Ball(Engine e, Vector3 at, string name = "ball")
    {
        var go = e.CreateObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent(new Rigidbody { Mass = 2 });
        go.AddComponent(new SphereCollider { Radius = 0.5f });
        return (go, rb, go.AddComponent<Journal>());
    }

    [Fact]
    public void ABallFallsOntoTheGround_ReportsTheHitOnce_AndRestsOnTop()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var (go, rb, j) = Ball(t.Engine, new Vector3(0, 3, 0));
        // Three seconds leave time for the fall of 2.5 units and for the ball to settle.
        t.Frames(180);
        Assert.Equal(["hit ground"], j.Events);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(j.LastStay!.Normal.Y > 0.9f, $"normal {j.LastStay.Normal} should point from the ground to the ball");
        Assert.InRange(rb.Velocity.Length(), 0, 0.05f);
    }

    [Fact]
    public void TriggersReportEnterAndExit_WithoutStoppingTheBody()
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;
        var gate = t.Engine.CreateObject("gate");
        gate.Transform.Position = new Vector3(5, 0, 0);
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 4, 4) });
        var gateJournal = gate.AddComponent<Journal>();
        var (_, rb, j) = Ball(t.Engine, Vector3.Zero);
        rb.Velocity = new Vector3(5, 0, 0);
        // At speed 5 for 2.5 s the ball covers about 12.5 units. It touches the gate, which spans
        // x 4.5 to 5.5, from x 4 to x 6, and ends beyond 10 only if nothing held it back.
        t.Frames(150);
        Assert.Equal(["trigger-enter gate", "trigger-exit gate"], j.Events);
        Assert.Equal(["trigger-enter ball", "trigger-exit ball"], gateJournal.Events);
        Assert.True(rb.Position.X > 10);
    }

    [Fact]
    public void LayersAndIgnoredPairsDoNotCollide_AndRaysRespectMasks()
    {
        using var t = new TestEngine();
        var layers = t.Engine.Physics.Layers;
        var bikeLayer = layers.Define("Motorcycle", 8);
        var ground = Ground(t.Engine);
        var (a, _, _) = Ball(t.Engine, new Vector3(0, 2, 0), "a");
        a.Layer = bikeLayer;
        // Layer 0 is the one the ground was left on. Ball a passes through by layer, ball b below
        // by a rule for its one pair of colliders.
        layers.IgnoreLayerCollision(bikeLayer, 0);
        var (b, _, _) = Ball(t.Engine, new Vector3(3, 2, 0), "b");
        t.Engine.Physics.IgnoreCollision(b.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        t.Frames(60);
        // The ground reaches from 0 down to -1, so a centre below -1 cannot be resting on it.
        Assert.True(a.Transform.Position.Y < -1 && b.Transform.Position.Y < -1, "both fall through the ground they ignore");

        Assert.True(t.Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        Assert.Equal(5f, hit.Distance, 2);
        // The ground is 5 units below the start of the ray, so a reach of 4 ends short of it.
        Assert.False(t.Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _, 4));
        // The mask is a set of bits, one for each layer; this one holds only the motorcycle layer,
        // so the ground is skipped.
        Assert.False(t.Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _, 10, layerMask: 1 << bikeLayer));
    }

    [Fact]
    public void RidePlaneBodiesStayInThePlane_AndTeleportsCarryTheBody()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var (go, rb, _) = Ball(t.Engine, new Vector3(0, 1, 0));
        rb.Constraints = RigidbodyConstraints.RidePlane;
        // The z part of the velocity and the x and y parts of the torque point out of the plane
        // and have to be dropped.
        rb.Velocity = new Vector3(2, 0, 3);
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        t.Frames(30);
        Assert.Equal(0f, go.Transform.Position.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X, 3);
        rb.Teleport(new Vector3(20, 3, 0), Quaternion.Identity);
        // The object's transform follows the teleported body once a frame has run.
        t.Frame();
        Assert.InRange(go.Transform.Position.X, 19.9f, 20.1f);
        go.Transform.Position = new Vector3(-5, 2, 0); // code moves the object: the body follows
        t.Frames(2);
        Assert.InRange(rb.Position.X, -5.1f, -4.9f);
    }

    [Fact]
    public void AngularSpeedIsCapped_AndAHingeLetsAWheelTurnOnlyAboutItsAxle()
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;
        var frame = t.Engine.CreateObject("frame");
        var frameRb = frame.AddComponent(new Rigidbody { Mass = 10 });
        frame.AddComponent(new BoxCollider { Size = new Vector3(2, 0.4f, 0.4f) });
        var wheel = t.Engine.CreateObject("wheel");
        wheel.Transform.Position = new Vector3(2, 0, 0);
        // The cap of 20 is far below the change of 100 applied later, so the limit has to act.
        var wheelRb = wheel.AddComponent(new Rigidbody { Mass = 1, MaxAngularVelocity = 20 });
        wheel.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 0.2f, Direction = Axis.Z, Flat = true });
        var hinge = wheel.AddComponent(new HingeJoint { ConnectedBody = frameRb, Axis = Vector3.UnitZ });
        t.Frame();
        wheelRb.AddTorque(new Vector3(0, 0, 100), ForceMode.VelocityChange);
        t.Frames(30);
        Assert.InRange(wheelRb.AngularVelocity.Z, 0, 20.01f);
        // The wheel starts 2 units from the frame, and the joint must keep it there while it
        // spins.
        Assert.InRange(Vector3.Distance(wheel.Transform.Position, frame.Transform.Position), 1.95f, 2.05f);
        hinge.Locked = true;
        t.Frames(10);
        // The locked pair may go on turning together, so the difference between the two spins is
        // checked and not the wheel's own.
        Assert.InRange(MathF.Abs(wheelRb.AngularVelocity.Z - frameRb.AngularVelocity.Z), 0, 0.5f);
    }

    [Fact]
    public void RemovingAColliderEndsItsContacts_AndDestroyedBodiesLeaveTheWorld()
    {
        using var t = new TestEngine();
        var ground = Ground(t.Engine);
        // The ball starts 0.1 above the surface, so twenty frames are enough for it to land and
        // make contact.
        var (go, _, j) = Ball(t.Engine, new Vector3(0, 0.6f, 0));
        t.Frames(20);
        // Taken before the collider is switched off, because the ground counts as a body too:
        // without its collider it leaves the world, and so does the destroyed ball, which makes
        // two fewer.
        var before = t.Engine.Physics.BodyCount;
        ground.GetComponent<Collider>()!.Enabled = false;
        t.Frames(2);
        Assert.Contains("left ground", j.Events);
        t.Engine.Destroy(go);
        t.Frames(2);
        Assert.Equal(before - 2, t.Engine.Physics.BodyCount);
    }
}
