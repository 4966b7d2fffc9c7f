using System.Numerics;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Ride;

/// <summary>
/// A computer rider in a race: a bike and rider driven along its lane of the track rather than by the bike
/// physics. It holds its pace on the flat, loses some on climbs, leaves a kicker in a ballistic hop and lands
/// back on the surface, so it reads as a rider on a bike without ever pushing the player's bike about.
/// </summary>
public sealed class AiRider : Behaviour
{
    public const float Gravity = 9.81f, Acceleration = 5f, Braking = 7f, SampleStep = 0.25f;

    public string RiderName = "";
    /// <summary>Cruising speed on the flat, metres a second.</summary>
    public float pace = 12;
    public float lane;
    public int look;
    public float startX, finishX;
    /// <summary>Top of the track along the lane, from startX - 5 in steps of <see cref="SampleStep"/>; NaN over a gap.</summary>
    public float[] surface = [];
    /// <summary>Height the surface is sampled from, well above anything on the track.</summary>
    public float topY = 120;
    public float wheelRadius = 0.36f;
    public Transform? frontWheel, rearWheel;

    public bool Released { get; private set; }
    public bool Finished { get; set; }
    public float X { get; private set; }
    public float Speed { get; private set; }
    public bool OnGround { get; private set; } = true;
    float y, vy, pitch, spin;
    private static readonly string[] sourceArray = new[] { "Body", "front fork", "rear fork", "front wheel", "rear wheel" };

    protected override void Start()
    {
        // The track's colliders are in the world by now, not yet while the scene is being built.
        if (surface.Length == 0) surface = SampleSurface(Engine, startX - 5, finishX + 60, lane, topY);
        X = startX;
        y = SurfaceAt(X) is var g && float.IsFinite(g) ? g : 0;
        Place();
    }

    public void Release() => Released = true;

    /// <summary>Stops the rider where it is (the race was left before it finished).</summary>
    public void Hold() => Released = false;

    protected override void FixedUpdate()
    {
        if (!Released) return;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        var target = Finished ? 0 : pace * Climb();
        Speed = Speed < target ? Math.Min(target, Speed + Acceleration * dt) : Math.Max(target, Speed - Braking * dt);
        var previousY = y;
        X += Speed * dt;
        var ground = SurfaceAt(X);
        if (OnGround)
        {
            if (!float.IsFinite(ground) || ground < y - 0.35f)
            {
                // Off the lip: the hop starts with the climb the rider had.
                OnGround = false;
                y += vy * dt;
            }
            else
            {
                y = ground;
                vy = (y - previousY) / dt;
            }
        }
        else
        {
            vy -= Gravity * dt;
            y += vy * dt;
            if (float.IsFinite(ground) && y <= ground)
            {
                y = ground;
                vy = 0;
                OnGround = true;
            }
            else if (y < -60) y = -60; // a lane with no ground at all never drops forever
        }
        var aim = OnGround ? MathF.Atan(Slope()) : MathF.Atan2(vy, Math.Max(Speed, 1)) * 0.6f;
        pitch += (aim - pitch) * Math.Min(1, 10 * dt);
        spin -= Speed * dt / wheelRadius;
        Place();
    }

    /// <summary>Share of the pace held here: uphill slows the rider, downhill gives a little back.</summary>
    float Climb() => OnGround ? Math.Clamp(1 - 0.6f * Slope(), 0.6f, 1.15f) : 1;

    float Slope()
    {
        var a = SurfaceAt(X - 0.7f);
        var b = SurfaceAt(X + 0.7f);
        return float.IsFinite(a) && float.IsFinite(b) ? Math.Clamp((b - a) / 1.4f, -1.5f, 1.5f) : 0;
    }

    public static float[] SampleSurface(Engine e, float from, float to, float lane, float topY)
    {
        var surface = new float[(int)MathF.Ceiling((to - from) / SampleStep) + 1];
        var mask = ~(1 << RideLayers.Motorcycle | 1 << RideLayers.Ragdoll);
        for (int i = 0; i < surface.Length; i++)
        {
            var origin = new Vector3(from + i * SampleStep, topY, lane);
            surface[i] = e.Physics.Raycast(origin, -Vector3.UnitY, out var hit, topY + 200, mask) ? hit.Point.Y : float.NaN;
        }
        return surface;
    }

    public float SurfaceAt(float x)
    {
        if (surface.Length == 0) return 0;
        var i = (int)MathF.Floor((x - (startX - 5)) / SampleStep);
        return surface[Math.Clamp(i, 0, surface.Length - 1)];
    }

    void Place()
    {
        Transform.Position = new Vector3(X, y, lane);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin);
        if (frontWheel != null) frontWheel.LocalRotation = turn;
        if (rearWheel != null) rearWheel.LocalRotation = turn;
    }

    /// <summary>A bike and rider of one look, no physics, its wheels on the root's ground line.</summary>
    public static (GameObject Root, Transform Front, Transform Rear) Figure(Engine e, string name, GameObject? parent, int look)
    {
        var settings = BikeCatalog.Get(Math.Clamp(look, 0, BikeVisuals.Looks.Count - 1));
        var root = e.CreateObject(name, parent);
        var parts = sourceArray.Select(n => e.CreateObject(n, root)).ToArray();
        var r = settings.WheelRadius;
        var half = settings.Wheelbase / 2;
        parts[0].Transform.LocalPosition = new Vector3(0, r + 0.05f, 0);
        parts[1].Transform.LocalPosition = parts[3].Transform.LocalPosition = new Vector3(half, r, 0);
        parts[2].Transform.LocalPosition = parts[4].Transform.LocalPosition = new Vector3(-half, r, 0);
        BikeVisuals.Dress(parts[0], parts[1], parts[2], parts[3], parts[4], BikeVisuals.Looks[Math.Clamp(look, 0, BikeVisuals.Looks.Count - 1)], r, settings.Wheelbase);
        return (root, parts[3].Transform, parts[4].Transform);
    }
}
