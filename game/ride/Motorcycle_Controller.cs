using System.Globalization;
using System.Numerics;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Physics;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Ride;

/// <summary>
/// The player's bike: turns input into wheel torques, lean torques, jumps and the nitro boost on its five
/// bodies, counts flips and air time, and drives the engine sound.
/// </summary>
public sealed class Motorcycle_Controller : Behaviour
{
    // The riding state lives in the engine's run state, where the contact handlers and the level read it.
    RunState? run;
    RunState Run => run ??= Engine.Run;
    public float NOS { get => Run.NOS; set => Run.NOS = value; }
    public bool crash { get => Run.crash; set => Run.crash = value; }
    public bool crashed { get => Run.crashed; set => Run.crashed = value; }
    public bool isControllable { get => Run.isControllable; set => Run.isControllable = value; }
    public bool TimerCompleted { get => Run.TimerCompleted; set => Run.TimerCompleted = value; }
    public int score { get => Run.score; set => Run.score = value; }
    public int bFlip { get => Run.bFlip; set => Run.bFlip = value; }
    public int fFlip { get => Run.fFlip; set => Run.fFlip = value; }

    // The five bodies and the per-bike settings, set by the bike builder.
    public Rigidbody body = null!, frontFork = null!, rearFork = null!, frontWheel = null!, rearWheel = null!;
    public required PlayerProgress Progress { get; init; }
    public HingeJoint? rearAxle;
    /// <summary>The contact trackers of the solid parts, set by the bike builder.</summary>
    public PartContacts[] contacts = [];
    public float speed = 60, speedUpgradeFactor = 1.12f, groundedWeightFactor = 20, groundedWeightUpgradeFactor = 1.1f;
    public float wheelieStrength = 15, wheelieUpgradeStrength = 1.1f, inAirRotationSpeed = 10;
    public int fig = 10;
    public float accerlation = 0.1f, deceleration = 0.5f, delayInAirTime = 0.5f, jumpImpulse = 40;
    public bool forMobile, is2D;
    public int bikeId;
    public HitGround[] hitGround = [new HitGround()];
    public Image? nosFillImage;

    // Run-time state.
    public bool accelerate, brake, left, right, leftORright;
    public bool isAccBtn, isBrakeBtn, isLeftBtn, isRightBtn;
    public bool isJump, isNos;
    public bool usingAccelerometer, onGround, inAir, upgrade;
    /// <summary>The brake upgrade: braking holds the front wheel too, not the locked rear alone.</summary>
    public bool brakesUpgraded;
    /// <summary>How fast the upgraded front brake takes the front wheel's spin away, per second.</summary>
    public const float FrontBrakeRate = 4f;
    public int bFlipInOneGo, fFlipInOneGo;
    public float inAirTemp, veliocity, pitch = 1f, NOSCounter;
    public AudioSource? audioSource;
    public RaycastHit? hit;

    /// <summary>Seconds of holding a lean in the air before it reaches its full strength.</summary>
    public const float AirLeanBuildUp = 0.8f;
    float airLean;
    readonly FlipDetector flips = new();
    bool jumpLatched;
    /// <summary>The tilt this physics step rides with, rounded as a replay keeps it; set by the ride's tape.</summary>
    public Vector2? TapeTilt;
    /// <summary>A jump is asked for in this physics step.</summary>
    public bool JumpAsked => isJump || jumpLatched;

    /// <summary>A replay decides the jump of this step, whatever the keys did.</summary>
    public void SetJumpFromTape(bool jump)
    {
        isJump = jump;
        jumpLatched = false;
    }
    float bestAirRecordedThisFlight = -1;

    /// <summary>The body's roll about the depth axis in degrees, 0..360, growing as the nose rises.</summary>
    public float RollDegrees
    {
        get
        {
            var right = Vector3.Transform(Vector3.UnitX, body.Rotation);
            var deg = MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
            return deg < 0 ? deg + 360 : deg;
        }
    }

    public bool FlipArmed => flips.Armed;

    protected override void Start()
    {
        var level = GamePlayDesign.In(Engine);
        usingAccelerometer = Engine.Run.isAcceleormeter;
        if (level?.Hud is { } hud) hud.TiltLayout = usingAccelerometer;
        Run.ResetRide();
        isRightBtn = isJump = isAccBtn = isBrakeBtn = isLeftBtn = false;
        level?.FollowTarget(body.Transform);

        var physics = Engine.Physics;
        physics.Layers.IgnoreLayerCollision(RideLayers.Motorcycle, RideLayers.Ragdoll);
        physics.Layers.IgnoreLayerCollision(RideLayers.Motorcycle, RideLayers.Motorcycle);
        var bodyCollider = body.GetComponent<Collider>();
        if (bodyCollider != null)
            foreach (var w in new[] { frontWheel, rearWheel })
                if (w.GetComponent<Collider>() is { } wc) physics.IgnoreCollision(bodyCollider, wc);

        audioSource = body.GetComponent<AudioSource>();
        var prefs = Engine.Prefs;
        // What the garage sold rides in every mode, as its stat bars promise.
        upgrade = prefs.GetInt(GameConstants.BikeUpgradeKey(bikeId), 0) == 1;
        brakesUpgraded = prefs.GetInt(GameConstants.BikeBrakeUpgradeKey(bikeId), 0) == 1;
        if (upgrade)
        {
            speed *= speedUpgradeFactor;
            groundedWeightFactor *= groundedWeightUpgradeFactor;
            wheelieStrength *= wheelieUpgradeStrength;
        }
        frontWheel.MaxAngularVelocity = speed;
        rearWheel.MaxAngularVelocity = speed;
        flips.Reset();
    }

    protected override void Update()
    {
        // A jump asked for in this frame is kept for the next physics step, exactly once.
        if (Input.GetButtonDown("Jump")) jumpLatched = true;
        if (Engine.Run.finish || crash) return;
        var dt = Time.DeltaTime;
        if (isControllable)
        {
            ReadInput();
            if (accelerate)
            {
                var p = rearWheel.AngularVelocity.LengthSquared() / speed;
                pitch = 1 + 2 * dt * p;
            }
            else pitch -= 2 * dt;
            pitch = Math.Clamp(pitch, 0.5f, 1.8f);
        }
        pitch = Math.Clamp(pitch - 2 * dt, 0.5f, 1.8f);
        if (audioSource != null) audioSource.Pitch = pitch;
    }

    void ReadInput()
    {
        if (forMobile)
        {
            accelerate = brake = left = right = leftORright = false;
            if (usingAccelerometer)
            {
                var x = Input.Acceleration.X;
                if (x > 0.07f) { left = true; leftORright = true; }
                else if (x < -0.07f) right = true;
                leftORright = left || right;
            }
            return;
        }
        var h = Input.GetAxisRaw("Horizontal");
        var v = Input.GetAxisRaw("Vertical");
        leftORright = h != 0 || isLeftBtn || isRightBtn;
        right = h > 0 || isRightBtn;
        left = h < 0 || isLeftBtn;
        accelerate = v > 0 || isAccBtn || Input.GetGamepad(GamepadButton.West) || Input.PadAxis(GamepadAxis.RightTrigger) > 0.3f;
        brake = v < 0 || isBrakeBtn || Input.GetGamepad(GamepadButton.East) || Input.PadAxis(GamepadAxis.LeftTrigger) > 0.3f;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (Engine.Run.finish && !crash && !crashed) { BrakeToAStop(dt); return; }
        if (Engine.Run.finish || crashed) return;

        if (isJump || jumpLatched)
        {
            if (onGround)
            {
                frontWheel.AddForce(Vector3.UnitY * jumpImpulse, ForceMode.Impulse);
                rearWheel.AddForce(Vector3.UnitY * jumpImpulse, ForceMode.Impulse);
            }
            jumpLatched = false;
            isJump = false;
            Invoke(SetFalse, 0.1f);
        }

        var wasFlying = inAir;
        TrackFlight();

        if (!isControllable) return;

        // Judged by the state before this step's touch-down, so a flip completed as the wheels land still counts.
        if (!crash) CountFlips(wasFlying);
        SettleLanding(dt);

        if (isNos) Boost(dt);

        var depth = Vector3.UnitZ;
        if (accelerate)
        {
            if (rearAxle != null) rearAxle.Locked = false;
            rearWheel.AddTorque(-depth * speed * dt, ForceMode.Impulse);
            frontWheel.AddTorque(-depth * speed * dt, ForceMode.Impulse);
        }
        if (rearAxle != null) rearAxle.Locked = brake; // a locked rear wheel exactly while braking
        if (brake && brakesUpgraded) frontWheel.AngularVelocity *= Math.Clamp(1 - FrontBrakeRate * dt, 0f, 1f);

        Lean(dt);
        if (!usingAccelerometer) GroundEffects();
        AirTime(dt);
    }

    /// <summary>Past the finish line the rider brakes hard, so the bike stops on the run-out instead of riding off the world.</summary>
    void BrakeToAStop(float dt)
    {
        if (rearAxle != null) rearAxle.Locked = true;
        var k = Math.Clamp(1 - 2.5f * dt, 0, 1);
        foreach (var rb in restOffsets.Keys)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X * k, v.Y, v.Z);
        }
        frontWheel.AngularVelocity *= k;
    }

    void Boost(float dt)
    {
        NOS = 85;
        rearWheel.MaxAngularVelocity = 85;
        rearWheel.AddTorque(-Vector3.UnitZ * 85 * dt, ForceMode.Impulse);
        if (rearAxle != null) rearAxle.Locked = false;
        if (nosFillImage != null) nosFillImage.FillAmount -= dt / 3f;
        NOSCounter += dt;
        // Counted in steps of dt, three seconds land a hair either side of 3: allow for it so the boost ends at any rate.
        if (NOSCounter >= 3f - dt * 0.01f)
        {
            NOSCounter = 0;
            NOS = 1;
            rearWheel.MaxAngularVelocity = speed;
            Log.Info("NosFalse");
            isNos = false;
            if (nosFillImage != null) nosFillImage.FillAmount = 1;
        }
    }

    void Lean(float dt)
    {
        if (usingAccelerometer)
        {
            var a = forMobile ? MathF.Abs(Tilt.Y) : -Tilt.X;
            var k = inAir ? inAirRotationSpeed : groundedWeightFactor;
            body.AddTorque(Vector3.UnitZ * (dt * a * k * 100));
            return;
        }
        var m = forMobile ? MathF.Abs(Tilt.X) : 1f;
        // In the air a lean builds up over the first part of a hold: a short one trims the pitch over a kicker,
        // a long one throws a flip.
        airLean = inAir && (left || right) ? Math.Min(1, airLean + dt / AirLeanBuildUp) : 0;
        var (kk, c) = inAir ? (inAirRotationSpeed * airLean, 80f) : (groundedWeightFactor, 100f);
        TrackOneWheel();
        if (!inAir) Wheelie();
        if (left)
        {
            if (veliocity > -0.5f) veliocity -= dt * accerlation;
            body.AddTorque(Vector3.UnitZ * (dt * m * kk * c * fig));
            if (!accelerate) rearWheel.AddTorque(Vector3.UnitZ * (200 * dt));
        }
        else if (right)
        {
            if (veliocity < 0.5f) veliocity += dt * accerlation;
            body.AddTorque(-Vector3.UnitZ * (dt * m * kk * c * fig));
            if (!accelerate) frontWheel.AddTorque(-Vector3.UnitZ * (200 * dt));
        }
        else if (veliocity > 0.01f) veliocity -= dt * deceleration;
        else if (veliocity < -0.01f) veliocity += dt * deceleration;
    }

    Vector2 Tilt => TapeTilt ?? new Vector2(Input.Acceleration.X, Input.Acceleration.Y);

    /// <summary>
    /// A wheelie begins when the lean lifts one wheel off the ground the bike rode on with both, and ends when
    /// both touch again or neither does. A landing on one wheel is no wheelie.
    /// </summary>
    void TrackOneWheel()
    {
        if (contacts.Length < 5) return;
        bool front = contacts[3].Touching, rear = contacts[4].Touching;
        if (inAir || !front && !rear || contacts[0].Touching || front && rear) onOneWheel = false;
        else if (frontTouched && rearTouched && (left || right && brake)) onOneWheel = true;
        frontTouched = front;
        rearTouched = rear;
    }

    /// <summary>Newton-metres of pitch per point of wheelie strength at full effect.</summary>
    public const float WheelieTorquePerStrength = 17.5f;
    /// <summary>Below this speed (m/s) a lean on the ground lifts nothing; the effect is full this much faster.</summary>
    public const float WheelieFromSpeed = 4f, WheelieFullOver = 4f;
    /// <summary>Newton-metre-seconds per radian a second that slow the pitch while the bike rides on one wheel.</summary>
    public const float WheelieDamping = 90f;
    /// <summary>Seconds a lean is held on the ground before it starts to lift a wheel, and then till it lifts with full strength.</summary>
    public const float WheelieHoldSeconds = 0.25f, WheelieRampSeconds = 0.2f;
    bool onOneWheel, frontTouched, rearTouched;
    float wheelieLeanHeld;
    bool OneWheelDown => contacts.Length == 5 && contacts[3].Touching != contacts[4].Touching && !contacts[0].Touching;

    /// <summary>A wheelie or a stoppie is under way: the lean lifted one wheel and the other carries the bike.</summary>
    public bool OnOneWheel => onOneWheel;

    /// <summary>
    /// On the ground at speed a lean pitches the whole bike about the tyre it rests on: back (with or without
    /// gas) lifts the front wheel, forward on the brake lifts the rear. The torque is more than the bike's
    /// weight can hold down but never more than a release lets it fall back from, so a wheelie is held by
    /// easing the lean on and off, and a lean held too long tips it over.
    /// </summary>
    void Wheelie()
    {
        // On one wheel the rider's weight shifts against the pitch, so a wheelie rises and falls at a pace a
        // player can answer.
        if (onOneWheel || (left || right) && OneWheelDown) body.AddTorque(-Vector3.UnitZ * (body.AngularVelocity.Z * WheelieDamping));
        // A held lean lifts a wheel; a short correction of the pitch does not. Once up, every touch of the lean counts.
        var leaning = left || right && brake;
        wheelieLeanHeld = leaning ? wheelieLeanHeld + Time.DeltaTime : 0;
        var speedNow = MathF.Abs(body.Velocity.X);
        var effect = Math.Clamp((speedNow - WheelieFromSpeed) / WheelieFullOver, 0f, 1f);
        if (!onOneWheel) effect *= Math.Clamp((wheelieLeanHeld - WheelieHoldSeconds) / WheelieRampSeconds, 0f, 1f);
        if (effect <= 0) return;
        var torque = wheelieStrength * WheelieTorquePerStrength * effect;
        if (left) body.AddTorque(Vector3.UnitZ * torque);
        else if (right && brake) body.AddTorque(-Vector3.UnitZ * torque);
    }

    void CountFlips(bool airborne)
    {
        var (back, front) = flips.Step(RollDegrees, airborne);
        var level = GamePlayDesign.In(Engine);
        for (int i = 0; i < back; i++) Flip(ref bFlipInOneGo, ref pendingBack, level, level?.backflipParticle, back: true);
        for (int i = 0; i < front; i++) Flip(ref fFlipInOneGo, ref pendingFront, level, level?.frontflipParticle, back: false);
    }

    void Flip(ref int inOneGo, ref int pending, GamePlayDesign? level, GameObject? effect, bool back)
    {
        inOneGo++;
        var text = "x " + inOneGo.ToString(CultureInfo.InvariantCulture);
        if (back) level?.SetBackFlipTextCounter(text); else level?.SetFrontFlipTextCounter(text);
        effect?.SetActive(true);
        GameSounds.PlayFlip(Engine);
        pending++;
    }

    /// <summary>Seconds a landing must stay on the wheels, rider unhurt, before its flips count.</summary>
    public const float LandingSettleSeconds = 0.4f;
    /// <summary>Flips turned in this flight, not yet landed.</summary>
    public int PendingBackFlips => pendingBack;
    public int PendingFrontFlips => pendingFront;
    int pendingBack, pendingFront;
    float landedFor = -1;

    /// <summary>
    /// A flip counts (run totals, score, tasks) only once the bike has come down on its wheels and stayed there
    /// with the rider unhurt; a tumble that ends in a crash, or on the frame, scores nothing.
    /// </summary>
    void SettleLanding(float dt)
    {
        if (pendingBack + pendingFront == 0) return;
        if (crash) { DropPendingFlips(); return; }
        if (inAir) { landedFor = -1; return; }
        var onWheels = contacts.Length < 5 || (!contacts[0].Touching && (contacts[3].Touching || contacts[4].Touching));
        var roll = RollDegrees;
        if (!onWheels || MathF.Min(roll, 360 - roll) > 60) { landedFor = -1; return; }
        landedFor = landedFor < 0 ? 0 : landedFor + dt;
        if (landedFor < LandingSettleSeconds) return;
        Run.bFlip += pendingBack;
        Run.fFlip += pendingFront;
        score += 100 * pendingBack + 150 * pendingFront;
        DailyTaskManager.Of(Engine).FlipsDone(pendingBack + pendingFront);
        DropPendingFlips();
    }

    void DropPendingFlips()
    {
        pendingBack = pendingFront = 0;
        landedFor = -1;
    }

    void GroundEffects()
    {
        if (Engine.Physics.Raycast(rearWheel.Position, -Vector3.UnitY, out var h, 0.6f, ~(1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll)))
        {
            hit = h;
            if (Engine.Run.modeID != GameConstants.CareerModeID) return;
            foreach (var entry in hitGround)
            {
                entry.grounded = h.Collider.CompareTag(entry.tag);
                if (!entry.grounded) continue;
                var v = body.Velocity.Length();
                entry.emitting = (v > 0.5f && accelerate) || (!crash && onGround && !inAir);
                entry.volume = Math.Min(v / 200f, 1f);
            }
        }
        else
        {
            hit = null;
            foreach (var entry in hitGround) entry.emitting = false;
        }
    }

    void AirTime(float dt)
    {
        var level = GamePlayDesign.In(Engine);
        if (inAir)
        {
            if (delayInAirTime > 0) { delayInAirTime -= dt; return; }
            inAirTemp += dt;
            if (level?.inAirText != null) level.inAirText.Content = inAirTemp.ToString("0.00", CultureInfo.InvariantCulture) + " s";
            if (level?.inAirObject is { ActiveSelf: false }) level.ShowAirTime();
        }
        else if (level?.inAirObject is { ActiveSelf: true })
        {
            level.DisAbleAirTime();
            inAirTemp = 0;
        }
    }

    public void SetFalse() => isJump = false;

    /// <summary>This run's longest flight, measured as the stored best is, at touch-down.</summary>
    public float RunBestAirTime { get; private set; }

    /// <summary>Keeps the longest flight in the store; called at touch-down before anything resets the counter.</summary>
    public void RecordBestAirTime()
    {
        if (inAirTemp <= 0 || inAirTemp == bestAirRecordedThisFlight) return;
        RunBestAirTime = Math.Max(RunBestAirTime, inAirTemp);
        Progress.RecordAirTime(inAirTemp);
        DailyTaskManager.Of(Engine).AirTime(inAirTemp - Math.Max(0, bestAirRecordedThisFlight)); // only what this flight adds
        bestAirRecordedThisFlight = inAirTemp;
    }

    /// <summary>
    /// Something of the bike rests on something solid, or a lift carries it: it is not flying. A frame lying on a
    /// deck with both wheels up must not count as air time.
    /// </summary>
    public bool Resting
    {
        get
        {
            if (body.IsKinematic) return true;
            foreach (var c in contacts) if (c.Touching) return true;
            return false;
        }
    }

    /// <summary>Takes off when nothing of the bike touches anything any more; lands when anything does.</summary>
    void TrackFlight()
    {
        if (Resting)
        {
            if (inAir) Land();
        }
        else if (!inAir) inAir = true;
    }

    void Land()
    {
        inAir = false;
        RecordBestAirTime();
        bFlipInOneGo = fFlipInOneGo = 0;
        delayInAirTime = 0.56f;
        bestAirRecordedThisFlight = -1;
    }

    /// <summary>The rear tyre touches something (every physics step of contact): the bike can jump.</summary>
    public void BikeIsOnGround() => onGround = true;

    /// <summary>The rear tyre left its contact.</summary>
    public void BikeIsNotOnGround() => onGround = false;

    /// <summary>Where each body sits relative to the frame when the bike stands upright; set by the builder.</summary>
    public readonly Dictionary<Rigidbody, Vector3> restOffsets = [];

    /// <summary>Stands the bike upright and at rest with its frame at a point (a checkpoint respawn).</summary>
    public void PlaceAt(Vector3 bodyPosition)
    {
        foreach (var (rb, offset) in restOffsets) rb.Teleport(bodyPosition + offset, Quaternion.Identity);
        flips.Reset();
        DropPendingFlips();
        onGround = inAir = false;
    }
}

/// <summary>One kind of surface the rear wheel raises dust from.</summary>
public sealed class HitGround
{
    public string tag = "street";
    public bool grounded;
    public bool emitting;
    public float volume;
}
