/*
 * Turns a catalogue index and a ground point into a working bike of five rigid bodies under one
 * root object. Build creates the frame first, then the forks that slide on it, then the wheels
 * hinged to the forks, because each joint needs the body it connects to. The shared geometry hangs
 * on one origin, from which the axles and rest offsets are measured. Meshes are added once the
 * parts have their layers. The controller follows, and the handlers that refer back to it are
 * wired last.
 */
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;

namespace Skyramp.Game.Ride;

/// <summary>
/// Makes a ridable bike: frame with rider, two sprung forks and two wheels, each its own body held to the
/// ride plane, joined by sliders and axles, with the controller and contact handlers wired.
/// </summary>
public static class BikeBuilder
{
    /// <summary>
    /// Tilts only the front slider. The drawn fork takes its angle from the style table in
    /// BikeVisuals, so a change here does not move the mesh.
    /// </summary>
    const float Rake = 20f * MathUtil.Deg2Rad;
    // Room for the forks to work: the rider's weight alone takes about four centimetres, a landing the rest.
    const float SuspensionTravel = 0.11f, SuspensionTop = 0.03f;

    /// <summary>Builds bike <paramref name="index"/> with its wheels resting on the ground at <paramref name="groundPoint"/>.</summary>
    public static Motorcycle_Controller Build(Engine engine, int index, Vector3 groundPoint, GameObject? parent = null, Ravenquill? ads = null)
    {
        // Get clamps the index just as the look lookup below does, so settings and look stay a
        // matching pair: index 9 gives bike 6 in both.
        var s = BikeCatalog.Get(index);
        var look = BikeVisuals.Looks[Math.Clamp(index, 0, BikeVisuals.Looks.Count - 1)];
        var r = s.WheelRadius;
        var half = s.Wheelbase / 2;
        // The frame sits 0.05 above axle height, matching AxleY in the meshes' Rig. With a radius
        // of 0.36 on ground at 0, the origin is at 0.41 and the axles at 0.36, so the wheels just
        // touch.
        var origin = groundPoint + new Vector3(0, r + 0.05f, 0);

        var root = engine.CreateObject("Bike" + index, parent);
        root.Tag = "OurPlayer";

        var body = Part(engine, root, "Body", origin, s.BodyMass, 0.3f);
        body.GameObject.Tag = "Player";
        body.GameObject.AddComponent(new BoxCollider { Size = new Vector3(s.Wheelbase * 0.7f, 0.3f, 0.3f), Center = new Vector3(0, 0.15f, 0), Friction = 0.3f });
        body.GameObject.AddComponent(new AudioSource { Clip = GameSounds.Engine, Loop = true, Volume = 0.35f, PlayOnAwake = true });
        root.AddComponent<State.SoundSwitch>(); // engine and landings are effects

        var rider = engine.CreateObject("Rider", body.GameObject);
        rider.Tag = "BikeBody";
        // The ground rays of Autopilot and AiRider mask out this layer and the Motorcycle layer,
        // so they pass through a bike instead of taking it for track.
        rider.Layer = RideLayers.Ragdoll;
        // The rider's body where each style's rider is drawn: a tucked sport rider's head sits low and forward,
        // a chopper rider leans back.
        var head = HeadCenter(look.Style);
        // The torso is placed from the head, so one table entry moves both triggers. A sport head
        // at (0.12, 0.97) puts the capsule's centre at about (-0.08, 0.55).
        rider.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.2f, Height = 0.75f, Center = new Vector3(head.X * 0.6f - 0.15f, head.Y * 0.57f, 0) });
        rider.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.15f, Center = new Vector3(head.X, head.Y, 0) });

        var frontAxle = origin + new Vector3(half, -0.05f, 0);
        var rearAxle = origin + new Vector3(-half, -0.05f, 0);
        var frontFork = Part(engine, root, "front fork", frontAxle, 3f, 0.05f);
        frontFork.GameObject.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.3f, 0.1f), Center = new Vector3(-0.1f, 0.35f, 0) });
        // The slider lets the fork move up and back along the rake, about 0.34 back for each 0.94
        // up. The rear one below is vertical.
        frontFork.GameObject.AddComponent(new SliderJoint
        {
            ConnectedBody = body,
            Axis = new Vector3(-MathF.Sin(Rake), MathF.Cos(Rake), 0),
            Min = -SuspensionTravel,
            Max = SuspensionTop,
            Spring = s.SpringRate,
            Damper = s.Damping,
        });
        var rearFork = Part(engine, root, "rear fork", rearAxle, 3f, 0.05f);
        rearFork.GameObject.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.08f, 0.1f), Center = new Vector3(0.25f, 0.05f, 0) });
        rearFork.GameObject.AddComponent(new SliderJoint
        {
            ConnectedBody = body,
            Axis = Vector3.UnitY,
            Min = -SuspensionTravel,
            Max = SuspensionTop,
            Spring = s.SpringRate,
            Damper = s.Damping,
        });

        var frontWheel = Wheel(engine, root, "front wheel", frontAxle, s, frontFork, rear: false);
        var rearWheel = Wheel(engine, root, "rear wheel", rearAxle, s, rearFork, rear: true);

        // Each mesh object copies its parent's layer when attached, so the parts must have their
        // layers before this call.
        BikeVisuals.Dress(body.GameObject, frontFork.GameObject, rearFork.GameObject, frontWheel.GameObject, rearWheel.GameObject, look, r, s.Wheelbase);
        if (engine.Prefs.GetInt(State.GameConstants.BikeTyreUpgradeKey(index)) == 1)
            foreach (var w in new[] { frontWheel, rearWheel }) UpgradedTyres.Apply(w.GameObject, index, upgraded: true);

        var mc = root.AddComponent(new Motorcycle_Controller
        {
            Progress = State.PlayerProgress.Of(engine),
            body = body,
            frontFork = frontFork,
            rearFork = rearFork,
            frontWheel = frontWheel,
            rearWheel = rearWheel,
            rearAxle = rearWheel.GetComponent<HingeJoint>(),
            speed = s.Speed,
            speedUpgradeFactor = s.SpeedUpgradeFactor,
            groundedWeightFactor = s.GroundedWeightFactor,
            groundedWeightUpgradeFactor = s.GroundedWeightUpgradeFactor,
            wheelieStrength = s.WheelieStrength,
            wheelieUpgradeStrength = s.WheelieUpgradeStrength,
            inAirRotationSpeed = s.InAirRotationSpeed,
            fig = s.Fig,
            accerlation = s.Accerlation,
            deceleration = s.Deceleration,
            jumpImpulse = s.JumpImpulse,
            bikeId = index,
            hitGround = [new HitGround { tag = "Ground" }, new HitGround { tag = "dirt" }],
        });
        Rigidbody[] parts = [body, frontFork, rearFork, frontWheel, rearWheel];
        // Offsets are taken while the parts still stand in their built pose. With a wheelbase of
        // 1.4 the front wheel's is (0.7, -0.05, 0) and the frame's is zero.
        foreach (var rb in parts) mc.restOffsets[rb] = rb.Transform.Position - origin;
        mc.contacts = [.. parts.Select(rb => rb.GameObject.AddComponent<PartContacts>())];
        // Wheel adds these triggers before the controller exists, so their reference to it can
        // only be filled in here.
        foreach (var w in new[] { frontWheel, rearWheel }) w.GetComponent<WheelsTriggers>()!._mc = mc;
        rider.AddComponent(new BodyTrigger { bike = mc, Ads = ads, Wallet = State.Wallet.Of(engine), Progress = State.PlayerProgress.Of(engine) });
        root.AddComponent(new DustPuffs { bike = mc });
        return mc;
    }

    /// <summary>
    /// Head centre in body space, kept by hand in step with the pose RiderMesh derives from Rig's
    /// hip and lean. For Sport, hip (-0.22, 0.40) and a 36 degree lean put the drawn head at about
    /// (0.12, 0.97). Changing that pose means changing this table too, or the triggers leave the
    /// drawn rider.
    /// </summary>
    static Vector2 HeadCenter(BikeStyle style) => style switch
    {
        BikeStyle.Sport or BikeStyle.Rocket => new(0.12f, 0.97f),
        BikeStyle.Trial => new(0.10f, 1.16f),
        BikeStyle.Chopper => new(-0.24f, 0.93f),
        _ => new(0f, 1.10f),
    };

    static Rigidbody Part(Engine engine, GameObject root, string name, Vector3 at, float mass, float angularDrag)
    {
        var go = engine.CreateObject(name, root);
        go.Layer = RideLayers.Motorcycle;
        go.Transform.Position = at;
        return go.AddComponent(new Rigidbody
        {
            Mass = mass,
            AngularDrag = angularDrag,
            Constraints = RigidbodyConstraints.RidePlane,
            MaxAngularVelocity = 40,
        });
    }

    static Rigidbody Wheel(Engine engine, GameObject root, string name, Vector3 axle, BikeSettings s, Rigidbody fork, bool rear)
    {
        var rb = Part(engine, root, name, axle, s.WheelMass, 0.05f);
        // Replaces the cap of 40 set by Part, so the bike's speed setting limits wheel spin. At 60
        // radians a second and a radius of 0.36, rolling without slip tops out near 21.6 metres a
        // second.
        rb.MaxAngularVelocity = s.Speed;
        // A sphere held in the ride plane rolls like a wheel with one clean contact point.
        rb.GameObject.AddComponent(new SphereCollider { Radius = s.WheelRadius, Friction = 1.2f });
        // Hinged to the fork rather than the frame, so the wheel follows the suspension while it
        // spins. Build also hands the rear hinge to the controller as its rearAxle.
        rb.GameObject.AddComponent(new HingeJoint { ConnectedBody = fork, Axis = Vector3.UnitZ });
        rb.GameObject.AddComponent(new WheelsTriggers { rearTire = rear });
        rb.GameObject.AddComponent<Wheels>();
        return rb;
    }
}
