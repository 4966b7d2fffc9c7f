using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>
/// The procedural looks of the seven bikes and their rider. Every part is merged into a handful of
/// vertex-coloured meshes (one draw call each: body, rider, two forks, two wheels), and the meshes are
/// cached so that building a level again uploads nothing new to the graphics card.
/// </summary>
public static class BikeVisuals
{
    const float NominalRadius = 0.36f, NominalWheelbase = 1.4f;
    static readonly Color Tyre = new(34, 34, 37);

    /// <summary>The looks of bikes 0..6, in garage order.</summary>
    public static IReadOnlyList<BikeLook> Looks { get; } =
    [
        new("Rookie", Frame: new(246, 134, 30), Accent: new(244, 244, 238), Seat: new(40, 40, 46), Rim: new(200, 202, 208),
            RiderSuit: new(40, 108, 210), Helmet: new(252, 208, 44), Style: BikeStyle.Dirt),
        new("Streak", Frame: new(212, 28, 40), Accent: new(245, 245, 248), Seat: new(32, 32, 36), Rim: new(232, 182, 40),
            RiderSuit: new(44, 44, 52), Helmet: new(222, 36, 48), Style: BikeStyle.Sport),
        new("Longhorn", Frame: new(152, 28, 56), Accent: new(214, 216, 222), Seat: new(128, 74, 36), Rim: new(216, 218, 224),
            RiderSuit: new(128, 82, 48), Helmet: new(28, 28, 30), Style: BikeStyle.Chopper),
        new("Hopper", Frame: new(124, 206, 44), Accent: new(36, 36, 40), Seat: new(30, 30, 34), Rim: new(250, 206, 20),
            RiderSuit: new(236, 238, 240), Helmet: new(124, 206, 44), Style: BikeStyle.Trial),
        new("Dustdevil", Frame: new(216, 186, 128), Accent: new(66, 96, 72), Seat: new(96, 58, 32), Rim: new(190, 190, 196),
            RiderSuit: new(112, 122, 72), Helmet: new(232, 226, 210), Style: BikeStyle.Scrambler),
        new("Motard", Frame: new(36, 92, 224), Accent: new(255, 214, 0), Seat: new(28, 28, 34), Rim: new(244, 112, 20),
            RiderSuit: new(30, 40, 74), Helmet: new(248, 248, 250), Style: BikeStyle.Supermoto),
        new("Skyrocket", Frame: new(200, 210, 226), Accent: new(20, 204, 232), Seat: new(42, 42, 54), Rim: new(20, 204, 232),
            RiderSuit: new(34, 36, 52), Helmet: new(240, 244, 252), Style: BikeStyle.Rocket),
    ];

    sealed record BikeMeshes(Mesh Body, Mesh FrontFork, Mesh RearFork);

    static readonly Lock gate = new();
    static readonly Dictionary<(Color, Color), Mesh> wheels = [];
    static readonly Dictionary<(BikeLook, float, float), BikeMeshes> bikes = [];
    static readonly Dictionary<(BikeLook, float, float), Mesh> riders = [];

    /// <summary>
    /// Adds the look of a bike as mesh-only children of its five parts, each in its own part's space:
    /// body and rider on <paramref name="body"/>, lower legs on the front fork, swing arm on the rear fork,
    /// and a wheel mesh scaled to <paramref name="wheelRadius"/> on each axle.
    /// </summary>
    public static void Dress(GameObject body, GameObject frontFork, GameObject rearFork, GameObject frontWheel, GameObject rearWheel,
        BikeLook look, float wheelRadius, float wheelbase)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(frontFork);
        ArgumentNullException.ThrowIfNull(rearFork);
        ArgumentNullException.ThrowIfNull(frontWheel);
        ArgumentNullException.ThrowIfNull(rearWheel);
        ArgumentNullException.ThrowIfNull(look);
        if (!float.IsFinite(wheelRadius) || wheelRadius <= 0) throw new ArgumentOutOfRangeException(nameof(wheelRadius), wheelRadius, "must be positive");
        if (!float.IsFinite(wheelbase) || wheelbase <= 0) throw new ArgumentOutOfRangeException(nameof(wheelbase), wheelbase, "must be positive");

        var parts = BikeFor(look, wheelRadius, wheelbase);
        Attach(body, "Bike look", parts.Body);
        Attach(body, "Rider look", RiderFor(look, wheelRadius, wheelbase));
        Attach(frontFork, "Fork look", parts.FrontFork);
        Attach(rearFork, "Swing arm look", parts.RearFork);
        var wheel = Wheel(Tyre, look.Rim);
        Attach(frontWheel, "Wheel look", wheel, wheelRadius);
        Attach(rearWheel, "Wheel look", wheel, wheelRadius);
    }

    /// <summary>The rider alone, posed for the look's bike of standard size, in that bike's body space.</summary>
    public static GameObject Rider(GameObject parent, BikeLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        return Attach(parent, "Rider look", RiderFor(look, NominalRadius, NominalWheelbase));
    }

    /// <summary>A wheel of radius 1 facing along z: tyre, rim, hub and five spokes, in one mesh.</summary>
    public static Mesh Wheel(Color tyre, Color rim)
    {
        lock (gate)
        {
            if (!wheels.TryGetValue((tyre, rim), out var mesh)) wheels[(tyre, rim)] = mesh = BuildWheel(tyre, rim);
            return mesh;
        }
    }

    static GameObject Attach(GameObject parent, string name, Mesh mesh, float scale = 1)
    {
        var go = parent.Engine.CreateObject(name, parent);
        go.Layer = parent.Layer;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent(new MeshRenderer { Mesh = mesh });
        return go;
    }

    static BikeMeshes BikeFor(BikeLook look, float r, float wb)
    {
        lock (gate)
        {
            if (bikes.TryGetValue((look, r, wb), out var parts)) return parts;
            var rig = new Rig(look.Style, r, wb);
            parts = new BikeMeshes(BodyMesh.Build(rig, look), ForkMesh.Front(rig, look), ForkMesh.Rear(rig, look));
            bikes[(look, r, wb)] = parts;
            return parts;
        }
    }

    static Mesh RiderFor(BikeLook look, float r, float wb)
    {
        lock (gate)
        {
            if (!riders.TryGetValue((look, r, wb), out var mesh)) riders[(look, r, wb)] = mesh = RiderMesh.Build(new Rig(look.Style, r, wb), look);
            return mesh;
        }
    }

    static Mesh BuildWheel(Color tyre, Color rim)
    {
        var s = new Shapes();
        s.Ring(tyre, 0.855f, 0.145f, 0.125f, 40, 10, 2.6f);
        s.Ring(rim, 0.7f, 0.035f, 0.085f, 40, 8, 4f);
        s.Tube(Palette.Shade(rim, 0.7f), new(0, 0, -0.14f), new(0, 0, 0.14f), 0.13f, 0.13f, 14);
        // Five spokes: an odd count never looks the same after half a turn, so the spin always reads.
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5 + 0.3f;
            s.Box(rim, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.415f, new(0.29f, 0.034f, 0.03f), a);
        }
        return s.Build($"wheel {tyre.R:X2}{tyre.G:X2}{tyre.B:X2}/{rim.R:X2}{rim.G:X2}{rim.B:X2}");
    }
}

file static class Palette
{
    public static readonly Color Chrome = new(214, 216, 222), Silver = new(180, 184, 192), Metal = new(96, 98, 106),
        Dark = new(46, 46, 52), Black = new(30, 30, 34), Rubber = new(26, 26, 28), Glass = new(40, 50, 66),
        Lamp = new(255, 248, 210), TailLamp = new(230, 30, 30), Skin = new(226, 182, 142), Spring = new(236, 184, 30);

    public static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);
}

/// <summary>
/// The key points of one bike in body space (origin at the frame's centre, axles at y = -0.05), shared by
/// the body, the forks and the rider so that hands meet the bars and feet the pegs.
/// </summary>
file sealed class Rig
{
    public const float AxleY = -0.05f;
    public readonly BikeStyle Style;
    public readonly float R, Xf, Xr, Rake, ForkLen, Slider, Lean;
    public readonly Vector2 Axis, Ahead, ForkTop, LowerClamp, Pivot;
    /// <summary>Right-hand (+z) grip and peg.</summary>
    public readonly Vector3 Grip, Peg;
    /// <summary>Centre of the rider's pelvis.</summary>
    public readonly Vector2 Hip;

    public Rig(BikeStyle style, float r, float wb)
    {
        Style = style;
        R = r;
        Xf = wb / 2;
        Xr = -wb / 2;
        var (rake, forkLen, grip, gripZ, hip, lean, peg, pivot) = style switch
        {
            BikeStyle.Sport => (23f, 0.62f, new Vector2(-0.09f, -0.02f), 0.28f, new Vector2(-0.22f, 0.40f), 36f, new Vector2(-0.26f, 0.08f), new Vector2(-0.16f, 0.04f)),
            BikeStyle.Chopper => (34f, 0.85f, new Vector2(-0.25f, 0.28f), 0.40f, new Vector2(-0.24f, 0.26f), -4f, new Vector2(0.30f, 0.0f), new Vector2(-0.22f, 0.0f)),
            BikeStyle.Trial => (22f, 0.72f, new Vector2(-0.08f, 0.16f), 0.38f, new Vector2(-0.1f, 0.54f), 25f, new Vector2(-0.05f, 0.02f), new Vector2(-0.15f, 0.04f)),
            BikeStyle.Scrambler => (26f, 0.72f, new Vector2(-0.10f, 0.12f), 0.37f, new Vector2(-0.24f, 0.45f), 12f, new Vector2(-0.08f, 0.0f), new Vector2(-0.18f, 0.04f)),
            BikeStyle.Supermoto => (25f, 0.72f, new Vector2(-0.08f, 0.12f), 0.36f, new Vector2(-0.2f, 0.44f), 28f, new Vector2(-0.10f, 0.02f), new Vector2(-0.17f, 0.05f)),
            BikeStyle.Rocket => (24f, 0.62f, new Vector2(-0.09f, -0.02f), 0.28f, new Vector2(-0.24f, 0.44f), 40f, new Vector2(-0.28f, 0.10f), new Vector2(-0.16f, 0.06f)),
            _ => (25f, 0.78f, new Vector2(-0.08f, 0.12f), 0.36f, new Vector2(-0.22f, 0.47f), 22f, new Vector2(-0.10f, 0.0f), new Vector2(-0.17f, 0.06f)),
        };
        Rake = rake * MathUtil.Deg2Rad;
        ForkLen = forkLen;
        // The lower legs must stay clear of the lower clamp over the whole suspension travel.
        Slider = forkLen - 0.36f;
        Axis = new Vector2(-MathF.Sin(Rake), MathF.Cos(Rake));
        Ahead = new Vector2(Axis.Y, -Axis.X);
        ForkTop = new Vector2(Xf, AxleY) + Axis * forkLen;
        LowerClamp = ForkTop - Axis * 0.13f;
        Grip = new Vector3(ForkTop + grip, gripZ);
        Hip = hip;
        Lean = lean * MathUtil.Deg2Rad;
        Peg = new Vector3(peg, 0.17f);
        Pivot = pivot;
    }

    public float Ground => AxleY - R;
    /// <summary>Height of the seat's top under the rider.</summary>
    public float SeatY => Hip.Y - 0.08f;
    public Vector2 FrontAxle => new(Xf, AxleY);
    public Vector2 RearAxle => new(Xr, AxleY);

    public static Vector3 P(Vector2 xy, float z = 0) => new(xy, z);
    public static Vector3 P(float x, float y, float z = 0) => new(x, y, z);
}

/// <summary>The chassis, bodywork and controls, all in body space.</summary>
file static class BodyMesh
{
    public static Mesh Build(Rig g, BikeLook k)
    {
        var s = new Shapes();
        switch (g.Style)
        {
            case BikeStyle.Sport: Sport(s, g, k); break;
            case BikeStyle.Chopper: Chopper(s, g, k); break;
            case BikeStyle.Trial: Trial(s, g, k); break;
            case BikeStyle.Scrambler: Scrambler(s, g, k); break;
            case BikeStyle.Rocket: Rocket(s, g, k); break;
            default: Dirt(s, g, k, supermoto: g.Style == BikeStyle.Supermoto); break;
        }
        return s.Build($"bike {k.Name}");
    }

    static Vector3 P(Vector2 xy, float z = 0) => Rig.P(xy, z);
    static Vector3 P(float x, float y, float z = 0) => Rig.P(x, y, z);

    /// <summary>Steering head, clamps, upper fork tubes, bars and pegs: what every bike has.</summary>
    static void Controls(Shapes s, Rig g, Color frame, Color stanchion, Color bar, bool clipOns = false, float pegBar = 0)
    {
        s.Tube(frame, P(g.LowerClamp - g.Axis * 0.03f), P(g.ForkTop + g.Axis * 0.01f), 0.042f, 0.042f, 10);
        foreach (var c in new[] { g.ForkTop, g.LowerClamp })
            s.Box(Palette.Metal, P(c), new(0.045f, 0.022f, 0.12f), g.Rake);
        var bottom = g.FrontAxle + g.Axis * (g.Slider - 0.1f);
        foreach (var z in new[] { -0.085f, 0.085f })
            s.Tube(stanchion, P(g.ForkTop + g.Axis * 0.02f, z), P(bottom, z), 0.023f, 0.023f, 8);

        var grip = g.Grip;
        var left = grip with { Z = -grip.Z };
        if (clipOns)
        {
            foreach (var end in new[] { grip, left })
            {
                var root = P(g.ForkTop - g.Axis * 0.05f, MathF.Sign(end.Z) * 0.085f);
                s.Tube(bar, root, Vector3.Lerp(root, end, 0.6f), 0.016f, 0.016f, 6);
                s.Tube(Palette.Rubber, Vector3.Lerp(root, end, 0.55f), end + (end - root) * 0.1f, 0.021f, 0.021f, 8);
            }
        }
        else
        {
            var mid = P(g.ForkTop + new Vector2(0, 0.05f));
            if (g.Style == BikeStyle.Chopper)
            {
                // Ape hangers: straight up from the clamp, then back to the hands.
                var riseR = P(g.ForkTop.X - 0.02f, grip.Y + 0.06f, 0.2f);
                var riseL = riseR with { Z = -riseR.Z };
                s.Pipe(bar, Curve(10, left, riseL with { Y = riseL.Y + 0.04f }, P(mid.X, mid.Y - 0.02f, -0.1f)).Concat(Curve(10, P(mid.X, mid.Y - 0.02f, 0.1f), riseR with { Y = riseR.Y + 0.04f }, grip)).ToArray(), 0.016f);
            }
            else
                s.Pipe(bar, Curve(12, left, P(grip.X + 0.03f, grip.Y - 0.02f, -0.16f), P(mid.X, mid.Y, 0), P(grip.X + 0.03f, grip.Y - 0.02f, 0.16f), grip), 0.016f);
            foreach (var end in new[] { grip, left })
                s.Tube(Palette.Rubber, end - new Vector3(0, 0, MathF.Sign(end.Z) * 0.1f), end + new Vector3(0, 0, MathF.Sign(end.Z) * 0.015f), 0.021f, 0.021f, 8);
            s.Box(Palette.Metal, mid - new Vector3(0, 0.02f, 0), new(0.025f, 0.03f, 0.045f), g.Rake);
        }

        foreach (var z in new[] { -1f, 1f })
        {
            var peg = g.Peg with { Z = g.Peg.Z * z };
            s.Tube(Palette.Dark, peg with { Z = 0.09f * z }, peg with { Z = (g.Peg.Z + 0.04f) * z }, 0.018f, 0.018f, 6);
            if (pegBar > 0) s.Tube(frame, peg with { Z = 0.09f * z }, P(peg.X - pegBar, peg.Y - 0.03f, 0.07f * z), 0.015f, 0.015f, 6);
        }
    }

    /// <summary>A single cylinder (or a twin when <paramref name="twin"/>) with cooling fins.</summary>
    static void Engine(Shapes s, Vector2 at, float scale, Color body, Color top, Color cover, int fins = 3, bool twin = false)
    {
        float w = 0.11f * scale;
        s.Loft(body, [new(P(at, -w), 0.1f * scale, 0.15f * scale, 3.5f), new(P(at, w), 0.1f * scale, 0.15f * scale, 3.5f)], 16);
        s.Loft(cover, [new(P(at + new Vector2(0.02f, -0.01f) * scale, w), 0.075f * scale, 0.075f * scale), new(P(at + new Vector2(0.02f, -0.01f) * scale, w + 0.014f), 0.07f * scale, 0.07f * scale)], 14);
        const float tilt = -0.22f;
        var up = new Vector2(-MathF.Sin(tilt), MathF.Cos(tilt));
        var barrel = at + new Vector2(0.05f, 0) * scale + up * 0.17f * scale;
        s.Box(body, P(barrel), new Vector3(0.07f, 0.09f, twin ? 0.1f : 0.075f) * scale, tilt);
        for (int i = 0; i < fins; i++)
            s.Box(body, P(barrel + up * ((i - (fins - 1) / 2f) * 0.05f * scale)), new Vector3(0.088f, 0.008f, twin ? 0.11f : 0.09f) * scale, tilt);
        s.Box(top, P(barrel + up * 0.12f * scale), new Vector3(0.08f, 0.035f, twin ? 0.1f : 0.08f) * scale, tilt);
    }

    /// <summary>A flat panel facing <paramref name="facing"/>: number plates, side covers, badges.</summary>
    static void Plate(Shapes s, Color c, Vector3 at, Vector3 facing, float h, float w, float round = 2.6f, float thick = 0.006f)
    {
        facing = Vector3.Normalize(facing);
        s.Loft(c, [new(at - facing * thick, h, w, round), new(at + facing * thick, h, w, round)], 18);
    }

    /// <summary>A round headlight: a bucket with its lens toward +x.</summary>
    static void RoundLamp(Shapes s, Vector3 at, float radius, Color bucket)
    {
        s.Ellipsoid(bucket, at, Vector3.UnitX, radius * 0.85f, radius, radius, 6, 14);
        s.Loft(Palette.Lamp, [new(at + new Vector3(radius * 0.55f, 0, 0), radius * 0.88f, radius * 0.88f), new(at + new Vector3(radius * 0.72f, 0, 0), radius * 0.8f, radius * 0.8f)], 14);
    }

    /// <summary>Sections of a loft given as (x, top, half height, half width): the top edge is easier to design with.</summary>
    static Section[] Along(float round, params (float X, float Top, float H, float W)[] rows) =>
        rows.Select(r => new Section(P(r.X, r.Top - r.H), r.H, r.W, round)).ToArray();

    static Section[] Strip(IEnumerable<Vector3> path, float h, float w, float round = 3f) =>
        path.Select(p => new Section(p, h, w, round)).ToArray();

    static void Dirt(Shapes s, Rig g, BikeLook k, bool supermoto)
    {
        float seat = g.SeatY;
        var frame = supermoto ? Palette.Shade(k.Frame, 0.55f) : Palette.Silver;
        Controls(s, g, frame, supermoto ? new Color(230, 180, 50) : Palette.Chrome, Palette.Dark);

        // Cradle frame: spine to the seat, down tube round the engine, and a subframe under the seat.
        s.Tube(frame, P(g.LowerClamp + g.Axis * 0.05f), P(-0.1f, seat - 0.07f), 0.03f, 0.026f);
        s.Pipe(frame, Curve(8, P(g.LowerClamp), P(0.22f, 0.1f), P(0.14f, -0.12f)), 0.026f);
        foreach (var z in new[] { -0.06f, 0.06f })
        {
            s.Pipe(frame, [P(0.14f, -0.12f, z * 0.3f), P(-0.1f, -0.14f, z), P(g.Pivot.X - 0.04f, g.Pivot.Y, z), P(-0.12f, seat - 0.07f, z)], 0.02f);
            s.Tube(frame, P(-0.12f, seat - 0.07f, z), P(g.Xr + 0.22f, seat - 0.03f, z), 0.016f, 0.014f, 6);
            s.Tube(frame, P(g.Pivot + new Vector2(0, 0.05f), z), P(g.Xr + 0.3f, seat - 0.04f, z), 0.014f, 0.014f, 6);
        }
        s.Tube(Palette.Spring, P(g.Pivot.X + 0.03f, seat - 0.08f), P(g.Pivot.X - 0.06f, g.Pivot.Y + 0.07f), 0.032f, 0.03f);
        Engine(s, new Vector2(0, 0.02f), 1f, Palette.Metal, Palette.Silver, Palette.Shade(k.Accent, 0.8f));
        // Bash plate
        s.Box(Palette.Silver, P(0.02f, -0.11f), new(0.16f, 0.012f, 0.08f), 0.12f);

        // Tank, radiator shrouds and a long flat seat running up onto the tank.
        float tankX = g.LowerClamp.X - 0.06f;
        s.Loft(k.Frame, Along(2.4f, (tankX, g.LowerClamp.Y + 0.01f, 0.05f, 0.08f), (tankX - 0.08f, g.LowerClamp.Y + 0.03f, 0.09f, 0.14f),
            (tankX - 0.22f, g.LowerClamp.Y + 0.01f, 0.1f, 0.15f), (0.02f, seat + 0.08f, 0.08f, 0.13f), (-0.04f, seat + 0.05f, 0.04f, 0.1f)), 14);
        s.Box(Palette.Dark, P(0.24f, 0.31f), new(0.03f, 0.12f, 0.13f), -0.35f);
        foreach (var z in new[] { -0.15f, 0.15f })
            s.Loft(k.Frame, Strip(Curve(6, P(g.LowerClamp.X - 0.02f, g.LowerClamp.Y - 0.02f, z), P(0.26f, 0.4f, z), P(0.14f, 0.2f, z)), 0.085f, 0.012f, 4f), 8);
        s.Loft(k.Seat, Along(4f, (0.2f, seat + 0.14f, 0.02f, 0.05f), (0.08f, seat + 0.07f, 0.04f, 0.1f), (-0.15f, seat + 0.02f, 0.05f, 0.11f),
            (g.Xr + 0.24f, seat + 0.03f, 0.05f, 0.1f), (g.Xr + 0.13f, seat + 0.03f, 0.025f, 0.07f)), 14);

        // Side number plates under the seat; behind them the dirt bike's fender sweeps up, the supermoto
        // ends in a short street tail.
        foreach (var side in new[] { -1f, 1f })
        {
            // The supermoto's boards sit outboard of its cans so they stay in view.
            float z = side * (supermoto ? 0.205f : 0.13f);
            Plate(s, k.Accent, P(g.Xr + 0.33f, seat - 0.12f, z), Vector3.UnitZ, supermoto ? 0.13f : 0.1f, supermoto ? 0.2f : 0.15f);
            if (supermoto) s.Box(Palette.Black, P(g.Xr + 0.33f, seat - 0.12f, z + side * 0.008f), new(0.02f, 0.07f, 0.004f), 0.15f);
        }
        if (supermoto)
        {
            s.Loft(k.Frame, [new(P(-0.24f, seat - 0.05f), 0.05f, 0.1f, 3f), new(P(g.Xr + 0.1f, seat - 0.0f), 0.05f, 0.09f, 3f), new(P(g.Xr - 0.1f, seat + 0.03f), 0.025f, 0.06f, 3f)], 12);
            s.Ellipsoid(Palette.TailLamp, P(g.Xr - 0.08f, seat + 0.02f), Vector3.UnitX, 0.03f, 0.02f, 0.05f, 5, 10);
        }
        else
            s.Loft(k.Frame, Strip(Curve(10, P(-0.26f, seat - 0.04f), P(g.Xr + 0.1f, seat - 0.02f), P(g.Xr - 0.12f, seat + 0.02f), P(g.Xr - 0.3f, seat + 0.1f)), 0.013f, 0.1f), 10);

        // Front: a high fender under the clamp on the dirt bike (the supermoto has a low one on the fork),
        // and a number plate carrying a small lamp.
        if (!supermoto)
            s.Loft(k.Frame, Strip(Curve(10, P(g.LowerClamp + new Vector2(-0.16f, -0.07f)), P(g.LowerClamp + new Vector2(0.06f, -0.06f)),
                P(g.Xf + 0.16f, g.LowerClamp.Y - 0.1f), P(g.Xf + 0.34f, g.LowerClamp.Y - 0.07f)), 0.013f, 0.07f), 10);
        var plateAt = P(g.ForkTop + g.Ahead * 0.07f - g.Axis * 0.07f);
        if (supermoto)
        {
            // A deep number board wrapping round the forks, so it still shows side on.
            var d = P(g.Ahead);
            s.Loft(k.Accent, [new(plateAt - d * 0.06f, 0.1f, 0.1f, 3f), new(plateAt - d * 0.01f, 0.14f, 0.14f, 3f), new(plateAt + d * 0.01f, 0.13f, 0.13f, 3f)], 18);
            s.Box(Palette.Black, plateAt + d * 0.012f, new(0.004f, 0.07f, 0.02f), g.Rake);
        }
        else Plate(s, k.Accent, plateAt, P(g.Ahead), 0.1f, 0.11f);
        s.Ellipsoid(Palette.Lamp, plateAt + P(g.Ahead) * 0.012f - P(g.Axis) * 0.03f, P(g.Ahead), 0.015f, 0.03f, 0.04f, 4, 10);

        // Exhaust: header round the front of the engine into a silencer up under the seat; the supermoto
        // carries a pair of big cans high on both sides of its tail.
        s.Pipe(Palette.Chrome, Curve(14, P(0.1f, 0.3f, 0.07f), P(0.34f, 0.2f, 0.13f), P(0.04f, -0.14f, 0.15f), P(-0.24f, 0.1f, 0.14f)), 0.024f);
        foreach (var z in supermoto ? new[] { -0.15f, 0.15f } : [0.14f])
        {
            var start = P(-0.22f, 0.09f, z);
            var tail = supermoto ? P(g.Xr - 0.02f, seat + 0.0f, z) : P(g.Xr + 0.14f, seat - 0.05f, z * 0.93f);
            float h = supermoto ? 0.065f : 0.056f, w = supermoto ? 0.05f : 0.056f;
            s.Loft(supermoto ? Palette.Dark : Palette.Silver, [new(start, 0.03f, 0.03f), new(Vector3.Lerp(start, tail, 0.2f), h, w, 2.6f), new(Vector3.Lerp(start, tail, 0.95f), h, w, 2.6f), new(tail, h * 0.8f, w * 0.8f, 2.6f)], 12);
            s.Tube(Palette.Silver, tail, tail + Vector3.Normalize(tail - start) * 0.03f, 0.025f, 0.025f, 8);
        }
    }

    static void Trial(Shapes s, Rig g, BikeLook k)
    {
        Controls(s, g, Palette.Silver, Palette.Chrome, Palette.Dark);
        // Twin spar of flat aluminium beams straight from the head to the pivot: the frame is the look.
        foreach (var z in new[] { -0.07f, 0.07f })
            s.Loft(Palette.Silver, Strip(Curve(8, P(g.LowerClamp + g.Axis * 0.05f, z), P(0.1f, 0.36f, z), P(-0.08f, 0.24f, z), P(g.Pivot + new Vector2(0, 0.02f), z)), 0.045f, 0.014f, 4f), 8);
        s.Tube(Palette.Silver, P(g.LowerClamp), P(0.15f, -0.06f), 0.022f, 0.02f);
        Engine(s, new Vector2(0, 0.0f), 0.85f, Palette.Metal, Palette.Silver, Palette.Silver, fins: 2);
        s.Box(Palette.Silver, P(0.02f, -0.11f), new(0.19f, 0.01f, 0.08f), 0.1f);
        s.Tube(Palette.Spring, P(-0.08f, 0.3f), P(g.Pivot.X - 0.06f, g.Pivot.Y + 0.07f), 0.026f, 0.024f);
        // A small radiator behind the front wheel.
        s.Box(Palette.Dark, P(0.23f, 0.24f), new(0.02f, 0.08f, 0.09f), -0.3f);
        s.Box(k.Frame, P(0.25f, 0.28f), new(0.012f, 0.06f, 0.1f), -0.3f);

        // Tail unit with the seat pad on top: hardly a seat, the rider stands.
        s.Loft(k.Frame, Strip(Curve(10, P(-0.24f, 0.33f), P(-0.42f, 0.36f), P(g.Xr + 0.05f, 0.39f), P(g.Xr - 0.12f, 0.46f)), 0.025f, 0.085f), 12);
        s.Loft(k.Seat, Along(4f, (-0.4f, 0.39f, 0.012f, 0.05f), (-0.44f, 0.405f, 0.022f, 0.075f), (-0.6f, 0.42f, 0.022f, 0.075f), (-0.64f, 0.425f, 0.012f, 0.05f)), 12);
        s.Loft(k.Frame, Along(2.2f, (g.LowerClamp.X - 0.04f, g.LowerClamp.Y - 0.01f, 0.03f, 0.06f), (0.26f, 0.5f, 0.05f, 0.1f), (0.12f, 0.44f, 0.04f, 0.08f), (0.06f, 0.41f, 0.015f, 0.05f)), 12);
        var plateAt = P(g.ForkTop + g.Ahead * 0.06f - g.Axis * 0.08f);
        Plate(s, k.Frame, plateAt, P(g.Ahead), 0.07f, 0.08f);
        s.Ellipsoid(Palette.Lamp, plateAt + P(g.Ahead) * 0.01f, P(g.Ahead), 0.012f, 0.025f, 0.035f, 4, 10);

        // Exhaust round the front and up to a small silencer high at the back.
        s.Pipe(Palette.Chrome, Curve(14, P(0.08f, 0.26f, 0.06f), P(0.3f, 0.16f, 0.12f), P(0.0f, -0.12f, 0.14f), P(-0.22f, 0.16f, 0.14f)), 0.022f);
        var a = P(-0.2f, 0.15f, 0.14f);
        var b = P(g.Xr + 0.12f, 0.36f, 0.12f);
        s.Loft(Palette.Metal, [new(a, 0.025f, 0.025f), new(Vector3.Lerp(a, b, 0.3f), 0.045f, 0.045f), new(b, 0.045f, 0.045f)], 12);
    }

    static void Scrambler(Shapes s, Rig g, BikeLook k)
    {
        float seat = g.SeatY;
        var frame = Palette.Black;
        Controls(s, g, frame, Palette.Chrome, Palette.Chrome);
        // Double cradle in black tube.
        s.Tube(frame, P(g.LowerClamp + g.Axis * 0.06f), P(-0.22f, seat - 0.07f), 0.025f, 0.024f);
        foreach (var z in new[] { -0.06f, 0.06f })
        {
            s.Pipe(frame, [P(g.LowerClamp, z * 0.3f), P(0.25f, 0.05f, z), P(0.16f, -0.13f, z), P(-0.14f, -0.13f, z), P(g.Pivot, z), P(-0.22f, seat - 0.07f, z)], 0.022f);
            s.Tube(frame, P(-0.22f, seat - 0.07f, z), P(g.Xr + 0.1f, seat - 0.03f, z), 0.018f, 0.018f, 6);
        }
        Engine(s, new Vector2(0.0f, 0.0f), 1.05f, Palette.Silver, Palette.Chrome, Palette.Chrome, fins: 5, twin: true);

        // A round tank with a badge, a flat bench seat and a short fender with a round tail lamp.
        s.Loft(k.Frame, Along(2.2f, (0.37f, 0.54f, 0.03f, 0.05f), (0.32f, 0.58f, 0.08f, 0.12f), (0.18f, 0.6f, 0.1f, 0.16f), (0.04f, 0.57f, 0.1f, 0.15f), (-0.07f, 0.52f, 0.06f, 0.1f), (-0.1f, 0.5f, 0f, 0f)), 16);
        foreach (var z in new[] { -0.152f, 0.152f })
            Plate(s, k.Accent, P(0.15f, 0.52f, z), Vector3.UnitZ, 0.035f, 0.08f, 2.2f);
        s.Loft(k.Seat, Along(5f, (0.0f, seat + 0.06f, 0.03f, 0.08f), (-0.06f, seat + 0.07f, 0.05f, 0.12f), (g.Xr + 0.17f, seat + 0.07f, 0.05f, 0.12f), (g.Xr + 0.1f, seat + 0.06f, 0.03f, 0.09f)), 14);
        s.Loft(Palette.Chrome, Along(4f, (-0.06f, seat + 0.015f, 0.012f, 0.125f), (g.Xr + 0.14f, seat + 0.015f, 0.012f, 0.125f)), 10);
        foreach (var z in new[] { -0.11f, 0.11f })
            Plate(s, k.Accent, P(-0.2f, seat - 0.12f, z), Vector3.UnitZ, 0.075f, 0.1f, 2.4f);
        s.Loft(k.Frame, Strip(Curve(8, P(g.Xr + 0.22f, seat - 0.04f), P(g.Xr - 0.08f, seat - 0.0f), P(g.Xr - 0.27f, seat - 0.12f)), 0.012f, 0.09f), 10);
        s.Ellipsoid(Palette.TailLamp, P(g.Xr - 0.16f, seat - 0.02f), Vector3.UnitX, 0.035f, 0.035f, 0.035f, 6, 10);
        RoundLamp(s, P(g.ForkTop + g.Ahead * 0.1f - g.Axis * 0.09f), 0.085f, Palette.Chrome);

        // High pipes: two headers sweeping up the right side into one silencer with a heat shield.
        foreach (var dy in new[] { 0f, -0.05f })
            s.Pipe(Palette.Chrome, Curve(14, P(0.12f, 0.24f + dy, 0.06f), P(0.26f, 0.12f + dy, 0.14f), P(0.0f, 0.16f + dy, 0.16f), P(-0.26f, 0.28f + dy, 0.16f)), 0.022f);
        var a = P(-0.24f, 0.26f, 0.16f);
        var b = P(g.Xr + 0.02f, 0.36f, 0.15f);
        s.Loft(Palette.Chrome, [new(a, 0.03f, 0.03f), new(Vector3.Lerp(a, b, 0.12f), 0.045f, 0.045f), new(b, 0.045f, 0.045f)], 12);
        s.Box(Palette.Black, P(-0.12f, 0.25f, 0.205f), new(0.13f, 0.035f, 0.006f), 0.18f);
    }

    static void Sport(Shapes s, Rig g, BikeLook k)
    {
        float seat = g.SeatY;
        Controls(s, g, Palette.Dark, new Color(220, 176, 56), Palette.Dark, clipOns: true, pegBar: 0.06f);
        s.Box(Palette.Dark, P(0.06f, -0.06f), new(0.15f, 0.08f, 0.1f));
        // Side fairing over the engine with a contrasting belly, upper cowl with the lamps and screen.
        s.Loft(k.Frame, [new(P(0.35f, 0.3f), 0.16f, 0.17f, 2.6f), new(P(0.22f, 0.22f), 0.26f, 0.2f, 2.6f), new(P(0.05f, 0.15f), 0.27f, 0.2f, 2.6f),
            new(P(-0.1f, 0.15f), 0.2f, 0.17f, 2.6f), new(P(-0.18f, 0.18f), 0.1f, 0.12f, 2.6f), new(P(-0.21f, 0.2f), 0, 0)], 16);
        s.Loft(k.Accent, [new(P(0.33f, 0.06f), 0.04f, 0.172f, 2.6f), new(P(0.18f, -0.06f), 0.07f, 0.206f, 2.6f), new(P(0.0f, -0.07f), 0.06f, 0.206f, 2.6f),
            new(P(-0.12f, 0.0f), 0.04f, 0.16f, 2.6f)], 16);
        float nose = g.Xf + 0.13f;
        s.Loft(k.Frame, [new(P(nose, 0.47f), 0, 0), new(P(nose - 0.05f, 0.47f), 0.05f, 0.07f, 2.4f), new(P(nose - 0.15f, 0.47f), 0.1f, 0.15f, 2.4f),
            new(P(nose - 0.28f, 0.46f), 0.12f, 0.19f, 2.4f), new(P(nose - 0.42f, 0.43f), 0.14f, 0.2f, 2.4f)], 16);
        foreach (var z in new[] { -0.05f, 0.05f })
            s.Ellipsoid(Palette.Lamp, P(nose - 0.05f, 0.46f, z), Vector3.UnitX, 0.045f, 0.022f, 0.03f, 5, 10);
        s.Loft(Palette.Glass, Along(2.4f, (nose - 0.09f, 0.57f, 0.015f, 0.08f), (nose - 0.2f, 0.63f, 0.05f, 0.13f), (nose - 0.31f, 0.66f, 0.06f, 0.15f)), 12);
        foreach (var z in new[] { -0.2f, 0.2f })
            s.Box(Palette.Black, P(0.2f, 0.24f, z), new(0.09f, 0.018f, 0.012f), 0.55f);
        // Tank, thin seat and a tail rising to a point with the tail lamp.
        s.Loft(k.Frame, Along(2.4f, (0.4f, 0.58f, 0.06f, 0.12f), (0.28f, 0.6f, 0.1f, 0.17f), (0.12f, 0.57f, 0.1f, 0.17f), (-0.02f, seat + 0.07f, 0.07f, 0.13f), (-0.06f, seat + 0.04f, 0, 0)), 14);
        s.Loft(k.Seat, Along(4f, (-0.03f, seat + 0.04f, 0.03f, 0.1f), (-0.12f, seat + 0.02f, 0.04f, 0.12f), (-0.32f, seat + 0.04f, 0.04f, 0.11f), (-0.4f, seat + 0.07f, 0.03f, 0.08f)), 12);
        s.Loft(k.Frame, [new(P(-0.2f, seat - 0.03f), 0.08f, 0.13f, 2.6f), new(P(-0.42f, seat + 0.04f), 0.09f, 0.12f, 2.6f), new(P(-0.6f, seat + 0.13f), 0.07f, 0.09f, 2.6f),
            new(P(g.Xr - 0.02f, seat + 0.2f), 0.04f, 0.05f, 2.6f), new(P(g.Xr - 0.1f, seat + 0.23f), 0, 0)], 14);
        s.Loft(k.Accent, [new(P(-0.4f, seat + 0.03f), 0.02f, 0.123f, 2.6f), new(P(-0.6f, seat + 0.12f), 0.02f, 0.093f, 2.6f), new(P(g.Xr - 0.02f, seat + 0.19f), 0.012f, 0.053f, 2.6f)], 12);
        s.Ellipsoid(Palette.TailLamp, P(g.Xr - 0.06f, seat + 0.2f), Vector3.UnitX, 0.04f, 0.018f, 0.04f, 5, 10);
        // Header under the belly into a short can angled up under the tail.
        s.Pipe(Palette.Metal, Curve(8, P(0.1f, -0.1f, 0.08f), P(-0.05f, -0.14f, 0.12f), P(-0.2f, -0.02f, 0.14f)), 0.03f);
        var a = P(-0.18f, -0.01f, 0.14f);
        var b = P(-0.56f, 0.18f, 0.14f);
        s.Loft(Palette.Silver, [new(a, 0.035f, 0.035f), new(Vector3.Lerp(a, b, 0.15f), 0.06f, 0.07f), new(b, 0.06f, 0.07f)], 14);
        s.Tube(Palette.Dark, b, b + Vector3.Normalize(b - a) * 0.02f, 0.035f, 0.035f, 10);
    }

    static void Chopper(Shapes s, Rig g, BikeLook k)
    {
        float seat = g.SeatY;
        var frame = Palette.Black;
        Controls(s, g, frame, Palette.Chrome, Palette.Chrome, pegBar: 0.16f);
        // A long low frame: top tube from the raked neck down to the seat, rails under the engine.
        s.Pipe(frame, Curve(8, P(g.LowerClamp + g.Axis * 0.1f), P(0.0f, 0.5f), P(-0.26f, seat - 0.03f)), 0.026f);
        s.Pipe(frame, Curve(8, P(g.LowerClamp), P(0.22f, 0.12f), P(0.12f, -0.15f)), 0.027f);
        foreach (var z in new[] { -0.07f, 0.07f })
            s.Pipe(frame, [P(0.12f, -0.15f, z * 0.3f), P(-0.2f, -0.15f, z), P(g.Pivot, z), P(-0.28f, seat - 0.04f, z)], 0.022f);

        // V-twin: round case, two finned cylinders splayed fore and aft, the round air cleaner on the right.
        var e = new Vector2(-0.03f, -0.04f);
        s.Loft(Palette.Chrome, [new(P(e, -0.1f), 0.09f, 0.12f, 2.4f), new(P(e, 0.1f), 0.09f, 0.12f, 2.4f)], 16);
        foreach (var tilt in new[] { -0.42f, 0.42f })
        {
            var up = new Vector2(-MathF.Sin(tilt), MathF.Cos(tilt));
            var c = e + up * 0.17f;
            s.Box(Palette.Silver, P(c), new(0.055f, 0.09f, 0.06f), tilt);
            for (int i = -1; i <= 2; i++) s.Box(Palette.Silver, P(c + up * (i * 0.04f)), new(0.075f, 0.007f, 0.075f), tilt);
            s.Box(Palette.Chrome, P(c + up * 0.12f), new(0.065f, 0.03f, 0.065f), tilt);
        }
        s.Loft(Palette.Chrome, [new(P(e + new Vector2(0.0f, 0.2f), 0.09f), 0.075f, 0.075f), new(P(e + new Vector2(0.0f, 0.2f), 0.13f), 0.07f, 0.07f)], 16);

        // Teardrop tank high on the top tube, a scooped low seat, sissy bar.
        s.Loft(k.Frame, Along(2.2f, (0.3f, 0.53f, 0.03f, 0.05f), (0.22f, 0.57f, 0.08f, 0.12f), (0.06f, 0.55f, 0.09f, 0.14f), (-0.1f, 0.47f, 0.06f, 0.1f), (-0.16f, 0.43f, 0, 0)), 16);
        s.Loft(k.Seat, Along(4f, (-0.12f, seat + 0.07f, 0.03f, 0.07f), (-0.2f, seat + 0.04f, 0.045f, 0.13f), (-0.36f, seat + 0.07f, 0.05f, 0.14f), (-0.42f, seat + 0.12f, 0.035f, 0.1f)), 14);
        var bar = new[] { P(-0.38f, seat + 0.02f, 0.1f), P(-0.5f, seat + 0.44f, 0.08f), P(-0.52f, seat + 0.47f, 0f), P(-0.5f, seat + 0.44f, -0.08f), P(-0.38f, seat + 0.02f, -0.1f) };
        s.Pipe(Palette.Chrome, Curve(16, bar), 0.012f);
        s.Ellipsoid(k.Seat, P(-0.49f, seat + 0.34f), Vector3.UnitY, 0.06f, 0.025f, 0.07f, 6, 10);
        RoundLamp(s, P(g.ForkTop + g.Ahead * 0.1f - g.Axis * 0.16f), 0.095f, Palette.Chrome);

        // Two long drag pipes running low past the rear axle.
        s.Pipe(Palette.Chrome, Curve(14, P(0.1f, 0.12f, 0.06f), P(0.16f, -0.12f, 0.15f), P(-0.3f, -0.13f, 0.15f), P(g.Xr - 0.22f, -0.09f, 0.15f)), 0.026f);
        s.Pipe(Palette.Chrome, Curve(14, P(-0.12f, 0.14f, 0.06f), P(-0.2f, -0.02f, 0.17f), P(-0.4f, -0.04f, 0.17f), P(g.Xr - 0.18f, -0.02f, 0.16f)), 0.026f);
    }

    static void Rocket(Shapes s, Rig g, BikeLook k)
    {
        float seat = g.SeatY;
        Controls(s, g, Palette.Dark, Palette.Chrome, Palette.Dark, clipOns: true, pegBar: 0.06f);
        // One long fuselage from a bullet nose over the front wheel, dipping into a saddle, to the jet.
        float nose = g.Xf + 0.27f, jet = g.Xr + 0.05f;
        (float X, float Y, float H, float W)[] hull =
        [
            (nose, 0.42f, 0, 0), (nose - 0.1f, 0.44f, 0.06f, 0.06f), (g.Xf, 0.47f, 0.1f, 0.12f), (g.Xf - 0.25f, 0.43f, 0.16f, 0.18f),
            (0.2f, 0.32f, 0.22f, 0.2f), (-0.1f, 0.2f, 0.16f, 0.19f), (-0.45f, 0.36f, 0.12f, 0.15f), (jet, 0.45f, 0.11f, 0.13f),
        ];
        s.Loft(k.Frame, hull.Select(h => new Section(P(h.X, h.Y), h.H, h.W, 2.2f)).ToArray(), 18);
        s.Loft(k.Accent, hull[1..].Select(h => new Section(P(h.X, h.Y - h.H * 0.1f), h.H * 0.22f, h.W + 0.007f, 2.2f)).ToArray(), 18);
        s.Ellipsoid(Palette.Lamp, P(nose - 0.06f, 0.43f), Vector3.UnitX, 0.05f, 0.035f, 0.045f, 5, 12);
        foreach (var z in new[] { -0.18f, 0.18f })
            s.Ellipsoid(Palette.Black, P(0.3f, 0.26f, z), new Vector3(0.9f, -0.45f, 0), 0.12f, 0.045f, 0.03f, 6, 10);
        s.Ellipsoid(Palette.Glass, P(g.Xf - 0.2f, 0.57f), new Vector3(0.94f, 0.34f, 0), 0.17f, 0.045f, 0.1f, 6, 12);
        s.Loft(k.Seat, Along(4f, (-0.02f, seat + 0.03f, 0.02f, 0.08f), (-0.1f, seat + 0.03f, 0.03f, 0.12f), (-0.34f, seat + 0.05f, 0.03f, 0.12f), (-0.4f, seat + 0.08f, 0.02f, 0.08f)), 12);
        // Swept tail fin.
        s.Loft(k.Accent, Strip(Curve(6, P(-0.48f, 0.47f), P(-0.76f, 0.62f), P(-0.9f, 0.8f)), 0.1f, 0.012f, 4f)
            .Select((x, i) => x with { H = 0.2f - 0.026f * i }).ToArray(), 8);

        // Jet: flared nozzle, a glowing core and a two-tone flame.
        var axis = new Vector2(jet, 0.45f);
        s.Loft(Palette.Metal, [new(P(axis), 0.11f, 0.11f), new(P(axis.X - 0.08f, axis.Y), 0.1f, 0.1f), new(P(axis.X - 0.24f, axis.Y), 0.135f, 0.135f)], 16);
        s.Loft(new Color(255, 150, 40), [new(P(axis.X - 0.24f, axis.Y), 0.1f, 0.1f), new(P(axis.X - 0.26f, axis.Y), 0.09f, 0.09f)], 16);
        s.Loft(new Color(255, 128, 24), [new(P(axis.X - 0.24f, axis.Y), 0.1f, 0.1f), new(P(axis.X - 0.42f, axis.Y), 0.08f, 0.08f), new(P(axis.X - 0.66f, axis.Y), 0, 0)], 12);
        s.Loft(new Color(255, 232, 130), [new(P(axis.X - 0.25f, axis.Y), 0.065f, 0.065f), new(P(axis.X - 0.52f, axis.Y), 0.04f, 0.04f), new(P(axis.X - 0.76f, axis.Y), 0, 0)], 10);
    }

    /// <summary>Points along a Bézier curve through its control points (ends included).</summary>
    internal static Vector3[] Curve(int steps, params Vector3[] ctrl)
    {
        var pts = new Vector3[steps + 1];
        var work = new Vector3[ctrl.Length];
        for (int i = 0; i <= steps; i++)
        {
            Array.Copy(ctrl, work, ctrl.Length);
            float t = (float)i / steps;
            for (int n = ctrl.Length - 1; n > 0; n--)
                for (int j = 0; j < n; j++) work[j] = Vector3.Lerp(work[j], work[j + 1], t);
            pts[i] = work[0];
        }
        return pts;
    }
}

/// <summary>The sprung-less parts: fork lower legs with their fender, and the swing arm.</summary>
file static class ForkMesh
{
    static Vector3 P(Vector2 xy, float z = 0) => Rig.P(xy, z);

    /// <summary>In the front fork's space, origin at the front axle.</summary>
    public static Mesh Front(Rig g, BikeLook k)
    {
        var s = new Shapes();
        var leg = g.Style switch { BikeStyle.Chopper => Palette.Chrome, BikeStyle.Scrambler => Palette.Silver, _ => Palette.Dark };
        var top = g.Axis * g.Slider;
        foreach (var z in new[] { -0.085f, 0.085f })
        {
            s.Tube(leg, P(-g.Axis * 0.04f, z), P(top, z), 0.032f, 0.03f, 10);
            s.Box(leg, new Vector3(0, 0, z), new(0.035f, 0.045f, 0.022f), g.Rake);
            if (g.Style == BikeStyle.Scrambler)
            {
                // Rubber gaiters: a bellows over the top of each leg.
                var sections = Enumerable.Range(0, 9).Select(i => new Section(P(g.Axis * (g.Slider * 0.45f + i * 0.028f), z), i % 2 == 0 ? 0.036f : 0.03f, i % 2 == 0 ? 0.036f : 0.03f)).ToArray();
                s.Loft(Palette.Rubber, sections, 10);
            }
        }
        s.Tube(Palette.Metal, new(0, 0, -0.11f), new(0, 0, 0.11f), 0.02f, 0.02f, 8);
        // Brake caliper on the camera side, behind the leg.
        s.Box(Palette.Shade(k.Accent, 0.9f), P(new Vector2(-0.1f, 0.09f), 0.07f), new(0.035f, 0.05f, 0.014f), 0.6f);

        var (from, to, color) = g.Style switch
        {
            BikeStyle.Sport => (18f, 128f, k.Frame),
            BikeStyle.Supermoto => (22f, 118f, k.Frame),
            BikeStyle.Scrambler => (8f, 150f, k.Frame),
            BikeStyle.Rocket => (20f, 130f, k.Accent),
            BikeStyle.Trial => (40f, 118f, k.Frame),
            _ => (0f, 0f, k.Frame),
        };
        if (to > from) Fender(s, color, g.R + 0.04f, from, to, 0.075f);
        return s.Build($"fork {k.Name}");
    }

    /// <summary>In the rear fork's space, origin at the rear axle.</summary>
    public static Mesh Rear(Rig g, BikeLook k)
    {
        var s = new Shapes();
        var pivot = g.Pivot - g.RearAxle;
        var (arm, h) = g.Style switch
        {
            BikeStyle.Sport or BikeStyle.Rocket => (Palette.Metal, 0.06f),
            BikeStyle.Chopper or BikeStyle.Scrambler => (Palette.Black, 0.03f),
            _ => (Palette.Silver, 0.042f),
        };
        foreach (var z in new[] { -0.085f, 0.085f })
        {
            s.Loft(arm, [new(new Vector3(-0.05f, 0, z), h * 0.7f, 0.02f, 4f), new(P(pivot * 0.5f, z), h, 0.022f, 4f), new(P(pivot, z), h * 0.9f, 0.024f, 4f)], 10);
            s.Box(Palette.Metal, new Vector3(0, 0, z * 1.15f), new(0.03f, 0.025f, 0.012f));
        }
        s.Tube(arm, P(pivot, -0.1f), P(pivot, 0.1f), 0.026f, 0.026f, 10);
        s.Tube(Palette.Metal, new(0, 0, -0.11f), new(0, 0, 0.11f), 0.02f, 0.02f, 8);
        // The sprocket and chain show through the spokes on the far side.
        s.Loft(Palette.Dark, [new(new Vector3(0, 0, -0.1f), 0.13f, 0.13f), new(new Vector3(0, 0, -0.085f), 0.13f, 0.13f)], 16);

        var seatUnder = new Vector2(-0.3f, g.SeatY - 0.05f) - g.RearAxle;
        if (g.Style == BikeStyle.Chopper)
        {
            // Hardtail look: struts from the axle up under the seat, and a fender that hugs the tyre.
            foreach (var z in new[] { -0.075f, 0.075f })
                s.Tube(arm, new Vector3(0.01f, 0.02f, z), P(seatUnder, z), 0.02f, 0.02f, 8);
            Fender(s, k.Frame, g.R + 0.035f, 35f, 185f, 0.1f);
            s.Ellipsoid(Palette.TailLamp, P(new Vector2(-(g.R + 0.07f), 0.06f)), Vector3.UnitX, 0.03f, 0.025f, 0.04f, 5, 10);
        }
        if (g.Style == BikeStyle.Scrambler)
        {
            // Twin shocks with chrome springs from the swing arm up to the subframe.
            var upper = new Vector2(g.Xr + 0.16f, g.SeatY - 0.05f) - g.RearAxle;
            foreach (var z in new[] { -0.105f, 0.105f })
            {
                s.Tube(Palette.Black, new Vector3(0.06f, 0.03f, z), P(upper, z), 0.018f, 0.018f, 8);
                s.Tube(Palette.Chrome, P(Vector2.Lerp(new Vector2(0.06f, 0.03f), upper, 0.2f), z), P(Vector2.Lerp(new Vector2(0.06f, 0.03f), upper, 0.85f), z), 0.03f, 0.03f, 10);
            }
        }
        return s.Build($"swing arm {k.Name}");
    }

    /// <summary>A fender following the tyre between two angles (degrees from ahead, counter-clockwise).</summary>
    static void Fender(Shapes s, Color c, float radius, float fromDeg, float toDeg, float halfWidth)
    {
        int n = Math.Max(4, (int)((toDeg - fromDeg) / 10));
        var sections = new Section[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathUtil.Deg2Rad;
            sections[i] = new Section(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius, 0.012f, halfWidth, 3f);
        }
        s.Loft(c, sections, 10);
    }
}

/// <summary>The rider posed on the bike: limbs solved so hands hold the grips and feet rest on the pegs.</summary>
file static class RiderMesh
{
    const float Torso = 0.47f, UpperArm = 0.29f, Forearm = 0.28f, Thigh = 0.43f, Shin = 0.42f;

    public static Mesh Build(Rig g, BikeLook k)
    {
        var s = new Shapes();
        var up = new Vector3(MathF.Sin(g.Lean), MathF.Cos(g.Lean), 0);
        var hip = Rig.P(g.Hip);
        var shoulder = hip + up * Torso;
        var legs = Palette.Shade(k.RiderSuit, 0.72f);
        var boots = g.Style is BikeStyle.Dirt or BikeStyle.Trial or BikeStyle.Supermoto ? new Color(236, 236, 236) : Palette.Black;
        var gloves = g.Style == BikeStyle.Chopper ? Palette.Black : Palette.Shade(k.Helmet, 0.85f);

        foreach (var side in new[] { -1f, 1f })
        {
            var hipJoint = hip + new Vector3(0, -0.02f, 0.1f * side);
            var ankle = new Vector3(g.Peg.X - 0.03f, g.Peg.Y + 0.07f, g.Peg.Z * side);
            var knee = Joint(hipJoint, ankle, Thigh, Shin, new Vector3(1, 0.3f, 0.25f * side));
            s.Capsule(legs, hipJoint, knee, 0.085f, 0.066f);
            s.Capsule(legs, knee, ankle, 0.062f, 0.05f);
            s.Capsule(boots, ankle, Vector3.Lerp(ankle, knee, 0.42f), 0.058f, 0.066f);
            s.Loft(boots, [new(ankle + new Vector3(-0.05f, -0.045f, 0), 0.04f, 0.045f, 4f), new(ankle + new Vector3(0.06f, -0.05f, 0), 0.035f, 0.045f, 4f), new(ankle + new Vector3(0.13f, -0.055f, 0), 0.022f, 0.035f, 4f)], 12);

            var shoulderJoint = shoulder + new Vector3(0, -0.03f, 0.18f * side);
            var hand = g.Grip with { Z = g.Grip.Z * side };
            var elbow = Joint(shoulderJoint, hand, UpperArm, Forearm, new Vector3(-0.35f, -1, 0.8f * side));
            s.Capsule(k.RiderSuit, shoulderJoint, elbow, 0.06f, 0.05f);
            s.Capsule(k.RiderSuit, elbow, hand, 0.05f, 0.04f);
            s.Ellipsoid(gloves, hand + new Vector3(0.005f, 0.01f, 0), Vector3.UnitZ, 0.05f, 0.045f, 0.042f, 6, 10);
        }

        // Torso lofted up the spine: hips, waist, chest, shoulders, rounded off at the neck.
        (float T, float Depth, float Width)[] torso = [(-0.06f, 0.075f, 0.1f), (0, 0.11f, 0.155f), (0.2f, 0.11f, 0.15f), (0.36f, 0.13f, 0.185f), (0.47f, 0.11f, 0.19f), (0.52f, 0.065f, 0.13f), (0.545f, 0, 0)];
        s.Loft(k.RiderSuit, torso.Select(t => new Section(hip + up * t.T, t.Depth, t.Width, 2.4f)).ToArray(), 14);
        s.Loft(legs, [new(hip + up * -0.07f, 0.08f, 0.12f, 2.4f), new(hip + up * 0.02f, 0.112f, 0.165f, 2.4f), new(hip + up * 0.1f, 0.105f, 0.158f, 2.4f)], 14);
        // A stripe across the chest in the helmet's colour ties rider and helmet together.
        s.Loft(k.Helmet, [new(hip + up * 0.3f, 0.127f, 0.178f, 2.4f), new(hip + up * 0.36f, 0.133f, 0.188f, 2.4f)], 14);

        var head = shoulder + up * 0.06f + new Vector3(0.03f, 0.14f, 0);
        s.Tube(Palette.Dark, shoulder, head - new Vector3(0, 0.06f, 0), 0.05f, 0.05f, 8);
        Helmet(s, g, k, head);
        return s.Build($"rider {k.Name}");
    }

    static void Helmet(Shapes s, Rig g, BikeLook k, Vector3 head)
    {
        var fwd = Vector3.UnitX;
        switch (g.Style)
        {
            case BikeStyle.Chopper:
                // Open face: the rider's face and dark glasses under a half shell.
                s.Ellipsoid(Palette.Skin, head + new Vector3(0.035f, -0.025f, 0), fwd, 0.11f, 0.12f, 0.105f, 8, 12);
                s.Ellipsoid(k.Helmet, head + new Vector3(-0.02f, 0.045f, 0), fwd, 0.145f, 0.115f, 0.13f, 8, 14);
                s.Box(Palette.Black, head + new Vector3(0.13f, 0.0f, 0), new(0.012f, 0.018f, 0.085f));
                s.Ellipsoid(new Color(90, 60, 40), head + new Vector3(0.09f, -0.1f, 0), fwd, 0.05f, 0.04f, 0.08f, 6, 10);
                break;
            case BikeStyle.Dirt or BikeStyle.Trial or BikeStyle.Supermoto or BikeStyle.Scrambler:
                // Off-road helmet: chin bar, goggles and a peak.
                var trim = Palette.Shade(k.Helmet, 0.8f);
                s.Ellipsoid(k.Helmet, head, fwd, 0.145f, 0.135f, 0.122f, 8, 14);
                s.Ellipsoid(trim, head + new Vector3(0.07f, -0.06f, 0), new Vector3(0.85f, -0.5f, 0), 0.09f, 0.055f, 0.095f, 6, 12);
                s.Ellipsoid(Palette.Glass, head + new Vector3(0.08f, 0.012f, 0), fwd, 0.075f, 0.048f, 0.118f, 6, 12);
                s.Loft(trim, [new(head + new Vector3(0.04f, 0.122f, 0), 0.014f, 0.09f, 3f), new(head + new Vector3(0.12f, 0.098f, 0), 0.014f, 0.11f, 3f), new(head + new Vector3(0.2f, 0.084f, 0), 0.01f, 0.09f, 3f)], 10);
                break;
            default:
                // Road helmet: smooth shell with a wide dark visor.
                s.Ellipsoid(k.Helmet, head, fwd, 0.155f, 0.14f, 0.128f, 8, 14);
                s.Ellipsoid(Palette.Glass, head + new Vector3(0.075f, 0.0f, 0), fwd, 0.085f, 0.058f, 0.112f, 6, 12);
                s.Loft(Palette.Shade(k.Helmet, 0.7f), [new(head + new Vector3(-0.1f, 0.11f, 0), 0.008f, 0.04f, 3f), new(head + new Vector3(-0.17f, 0.07f, 0), 0.012f, 0.05f, 3f)], 8);
                break;
        }
    }

    /// <summary>The middle joint of a two-bone limb from a to c, bent toward <paramref name="hint"/>.</summary>
    internal static Vector3 Joint(Vector3 a, Vector3 c, float l1, float l2, Vector3 hint)
    {
        var d = c - a;
        float len = d.Length();
        var dir = len > 1e-5f ? d / len : Vector3.UnitX;
        len = Math.Clamp(len, MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-3f);
        float along = (l1 * l1 - l2 * l2 + len * len) / (2 * len);
        float height = MathF.Sqrt(MathF.Max(l1 * l1 - along * along, 0));
        var perp = hint - Vector3.Dot(hint, dir) * dir;
        perp = perp.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(perp);
        return a + dir * along + perp * height;
    }
}

/// <summary>One cross-section of a loft: centre, half size across the path in its plane (H) and along the frame's side axis (W).</summary>
file readonly record struct Section(Vector3 At, float H, float W, float Round = 2f);

/// <summary>
/// Collects closed, outward-wound shells with per-vertex colours into one mesh. Every shape is a loft of
/// superellipse sections along a path, or a box, which is enough for tubes, tanks, fairings and people.
/// </summary>
file sealed class Shapes
{
    readonly List<Vector3> verts = [];
    readonly List<Color> colors = [];
    readonly List<int> tris = [];

    public Mesh Build(string name)
    {
        if (verts.Count > ushort.MaxValue) throw new InvalidOperationException($"{name}: {verts.Count} vertices is more than one draw can index.");
        return Mesh.Custom(name, [.. verts], [.. tris], null, [.. colors]);
    }

    int Vertex(Vector3 p, Color c)
    {
        verts.Add(p);
        colors.Add(c);
        return verts.Count - 1;
    }

    void Tri(int a, int b, int c)
    {
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>
    /// Sweeps sections along their centres. The side axis is z where the path allows (shapes drawn in the
    /// bike's plane), so W is the half width across the bike. Zero-size sections become pointed tips;
    /// open ends get flat caps.
    /// </summary>
    public void Loft(Color color, IReadOnlyList<Section> s, int sides = 12, bool closed = false)
    {
        int n = s.Count;
        if (n < 2) throw new ArgumentException("A loft needs two sections.", nameof(s));
        var first = new int[n];
        var tip = new bool[n];
        var frames = new (Vector3 N, Vector3 B)[n];
        var lastTangent = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var prev = s[closed ? (i + n - 1) % n : Math.Max(i - 1, 0)].At;
            var next = s[closed ? (i + 1) % n : Math.Min(i + 1, n - 1)].At;
            var t = next - prev;
            lastTangent = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : lastTangent;
            frames[i] = Frame(lastTangent);
            tip[i] = s[i].H < 1e-5f && s[i].W < 1e-5f;
            first[i] = verts.Count;
            if (tip[i]) Vertex(s[i].At, color);
            else for (int j = 0; j < sides; j++) Vertex(RingPoint(s[i], frames[i], j, sides), color);
        }
        for (int i = 0; i < (closed ? n : n - 1); i++)
        {
            int a = i, b = (i + 1) % n;
            if (tip[a] && tip[b]) continue;
            for (int j = 0; j < sides; j++)
            {
                int j1 = (j + 1) % sides;
                if (tip[a]) Tri(first[a], first[b] + j1, first[b] + j);
                else if (tip[b]) Tri(first[a] + j, first[a] + j1, first[b]);
                else
                {
                    Tri(first[a] + j, first[a] + j1, first[b] + j1);
                    Tri(first[a] + j, first[b] + j1, first[b] + j);
                }
            }
        }
        if (closed) return;
        if (!tip[0]) Cap(color, s[0], frames[0], sides, back: true);
        if (!tip[n - 1]) Cap(color, s[n - 1], frames[n - 1], sides, back: false);
    }

    void Cap(Color color, Section s, (Vector3 N, Vector3 B) frame, int sides, bool back)
    {
        int centre = Vertex(s.At, color);
        int ring = verts.Count;
        for (int j = 0; j < sides; j++) Vertex(RingPoint(s, frame, j, sides), color);
        for (int j = 0; j < sides; j++)
        {
            int j1 = (j + 1) % sides;
            if (back) Tri(centre, ring + j1, ring + j);
            else Tri(centre, ring + j, ring + j1);
        }
    }

    /// <summary>(N, B) completing the tangent to a right-handed frame (T, N, B), with B kept on z when it can be.</summary>
    static (Vector3 N, Vector3 B) Frame(Vector3 t)
    {
        var side = MathF.Abs(t.Z) > 0.95f ? Vector3.UnitX : Vector3.UnitZ;
        var b = Vector3.Normalize(side - Vector3.Dot(side, t) * t);
        return (Vector3.Cross(b, t), b);
    }

    static Vector3 RingPoint(Section s, (Vector3 N, Vector3 B) f, int j, int sides)
    {
        var (sin, cos) = MathF.SinCos(MathF.Tau * j / sides);
        float e = 2f / s.Round;
        return s.At + f.N * (s.H * MathF.CopySign(MathF.Pow(MathF.Abs(cos), e), cos)) + f.B * (s.W * MathF.CopySign(MathF.Pow(MathF.Abs(sin), e), sin));
    }

    public void Tube(Color c, Vector3 a, Vector3 b, float ra = 0.025f, float rb = 0.025f, int sides = 10) =>
        Loft(c, [new(a, ra, ra), new(b, rb, rb)], sides);

    public void Pipe(Color c, IReadOnlyList<Vector3> path, float r, int sides = 8) =>
        Loft(c, path.Select(p => new Section(p, r, r)).ToArray(), sides);

    /// <summary>A tapered rod with round ends, for limbs.</summary>
    public void Capsule(Color c, Vector3 a, Vector3 b, float ra, float rb, int sides = 10)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) { Ellipsoid(c, a, Vector3.UnitX, ra, ra, ra); return; }
        d = Vector3.Normalize(d);
        var s = new Section[8];
        for (int k = 0; k < 4; k++)
        {
            float phi = -MathF.PI / 2 + k * MathF.PI / 6;
            float size = k == 0 ? 0 : MathF.Cos(phi);
            s[k] = new Section(a + d * (ra * MathF.Sin(phi)), ra * size, ra * size);
            float phi2 = k * MathF.PI / 6;
            float size2 = k == 3 ? 0 : MathF.Cos(phi2);
            s[4 + k] = new Section(b + d * (rb * MathF.Sin(phi2)), rb * size2, rb * size2);
        }
        Loft(c, s, sides);
    }

    /// <summary>An ellipsoid with half length <paramref name="half"/> along <paramref name="axis"/>.</summary>
    public void Ellipsoid(Color c, Vector3 at, Vector3 axis, float half, float h, float w, int rings = 8, int sides = 12, float round = 2f)
    {
        axis = Vector3.Normalize(axis);
        var s = new Section[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * k / rings;
            float size = k == 0 || k == rings ? 0 : MathF.Cos(phi);
            s[k] = new Section(at + axis * (half * MathF.Sin(phi)), h * size, w * size, round);
        }
        Loft(c, s, sides);
    }

    /// <summary>A closed ring round the z axis: a tyre or a rim.</summary>
    public void Ring(Color c, float radius, float h, float w, int segments, int sides, float round)
    {
        var s = new Section[segments];
        for (int i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            s[i] = new Section(new Vector3(cos * radius, sin * radius, 0), h, w, round);
        }
        Loft(c, s, sides, closed: true);
    }

    /// <summary>A box with half sizes along its own axes, turned by <paramref name="angle"/> radians about z.</summary>
    public void Box(Color color, Vector3 c, Vector3 half, float angle = 0)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var x = new Vector3(cos, sin, 0) * half.X;
        var y = new Vector3(-sin, cos, 0) * half.Y;
        var z = Vector3.UnitZ * half.Z;
        Face(c + x, y, z);
        Face(c - x, z, y);
        Face(c + y, z, x);
        Face(c - y, x, z);
        Face(c + z, x, y);
        Face(c - z, y, x);

        void Face(Vector3 centre, Vector3 u, Vector3 v)
        {
            int i = Vertex(centre - u - v, color);
            Vertex(centre + u - v, color);
            Vertex(centre + u + v, color);
            Vertex(centre - u + v, color);
            Tri(i, i + 1, i + 2);
            Tri(i, i + 2, i + 3);
        }
    }
}
