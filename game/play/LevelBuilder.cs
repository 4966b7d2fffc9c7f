using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>What the gameplay controller needs to know of a built level.</summary>
public sealed record LevelInfo(LevelData Data, GameObject Root, Vector3 StartPoint, float FinishX);

/// <summary>Turns level data into scene objects: solid ground and ramps, triggers, and their looks.</summary>
public static class LevelBuilder
{
    public const float TrackDepth = 3f;

    sealed record Theme(Color Sky, Color Ground, Color Ramp, Color Fog, float FogDensity, Color Hills);

    static Theme ThemeOf(string name) => name switch
    {
        "island" => new(new(110, 190, 245), new(86, 170, 80), new(240, 200, 120), new(170, 215, 245), 0.004f, new(60, 140, 70)),
        "night" => new(new(10, 14, 34), new(60, 64, 80), new(120, 110, 150), new(16, 20, 40), 0.03f, new(24, 28, 48)),
        "sunset" => new(new(250, 170, 110), new(190, 120, 80), new(220, 90, 60), new(250, 180, 130), 0.006f, new(160, 90, 80)),
        _ => new(new(130, 185, 240), new(214, 170, 110), new(230, 120, 40), new(200, 215, 235), 0.004f, new(196, 140, 90)),
    };

    public static LevelInfo Build(Engine engine, LevelData data, GameObject? parent = null)
    {
        var theme = ThemeOf(data.Theme);
        var rs = engine.RenderSettings;
        rs.SkyColor = theme.Sky;
        rs.FogColor = theme.Fog;
        rs.FogDensity = theme.FogDensity;
        if (data.Theme == "night")
        {
            rs.Ambient = new Color(60, 66, 100);
            rs.SunColor = new Color(90, 100, 150);
        }
        var root = engine.CreateObject("Level " + data.Name, parent);
        float finishX = 0;
        foreach (var p in MergeGround(data.Pieces))
            if (Piece(root, p, theme) is { } x) finishX = x;
        Backdrop(root, data, theme);
        return new LevelInfo(data, root, new Vector3(data.StartX, data.StartY, 0), finishX);
    }


    /// <summary>Builds one piece; answers the finish line's x for the finish.</summary>
    static float? Piece(GameObject root, LevelData.Piece p, Theme theme)
    {
        float? finishX = null;
        var color = p.Color != null ? Color.FromHex(p.Color) : (Color?)null;
        switch (p.Type)
        {
            case "ground":
                Box(root, "Ground", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y - Thick(p) / 2, 0), new Vector3(p.Length, Thick(p), TrackDepth), color ?? theme.Ground);
                Box(root, "Verge", null, new Vector3(p.X + p.Length / 2, p.Y - 0.02f, -TrackDepth), new Vector3(p.Length, 0.05f, TrackDepth), Darker(color ?? theme.Ground), solid: false);
                break;
            case "block":
                Box(root, "Block", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y + p.Height / 2, 0), new Vector3(p.Length, p.Height, TrackDepth), color ?? new Color(40, 110, 170));
                break;
            case "ramp":
                Wedge(root, "Ramp", p.Tag ?? "Ground", new Vector2(p.X, p.Y), p.Length, p.Height, rising: true, color ?? theme.Ramp);
                break;
            case "downramp":
                Wedge(root, "Landing", p.Tag ?? "Ground", new Vector2(p.X, p.Y), p.Length, p.Height, rising: false, color ?? theme.Ramp);
                break;
            case "water":
                Trigger(root, "Water", "water", new Vector3(p.X + p.Length / 2, p.Y - 1.5f, 0), new Vector3(p.Length, 3, TrackDepth * 2));
                Box(root, "WaterSurface", null, new Vector3(p.X + p.Length / 2, p.Y - 0.6f, 0), new Vector3(p.Length, 0.1f, TrackDepth * 3), color ?? new Color(40, 120, 200, 220), solid: false);
                Box(root, "WaterBed", "Ground", new Vector3(p.X + p.Length / 2, p.Y - 4f, 0), new Vector3(p.Length + 2, 1, TrackDepth), new Color(30, 60, 90));
                break;
            case "fall":
                var zone = Trigger(root, "FallZone", "others", new Vector3(p.X + p.Length / 2, p.Y - 1, 0), new Vector3(p.Length, 2, TrackDepth * 2));
                zone.AddComponent<FailHandler>();
                break;
            case "checkpoint":
                var post = Trigger(root, "CheckpointPost", "signal", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.8f, 6, TrackDepth * 2));
                Visual(post, Mesh.Cylinder, new Vector3(0, -1.6f, -1.8f), new Vector3(0.15f, 2.8f, 0.15f), new Color(230, 230, 230));
                Visual(post, Mesh.Sphere, new Vector3(0, -0.1f, -1.8f), new Vector3(0.45f, 0.45f, 0.45f), new Color(255, 60, 40));
                Visual(post, Mesh.Cube, new Vector3(0.45f, -0.5f, -1.8f), new Vector3(0.8f, 0.45f, 0.05f), new Color(255, 210, 40));
                break;
            case "star":
                var star = Trigger(root, "Star" + p.N, "star" + p.N, new Vector3(p.X, p.Y + 1.2f, 0), new Vector3(0.9f, 0.9f, TrackDepth * 2));
                var gem = Visual(star, Mesh.Sphere, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.25f), new Color(255, 214, 40));
                gem.AddComponent<Spinner>();
                break;
            case "stunt":
                var gate = Trigger(root, "StuntGate", "Stunts", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                Visual(gate, Mesh.Cube, new Vector3(0, 2.8f, -1.6f), new Vector3(0.3f, 0.3f, 0.2f), new Color(255, 80, 200));
                Visual(gate, Mesh.Cube, new Vector3(0, 0, -1.6f), new Vector3(0.15f, 6, 0.15f), new Color(255, 80, 200));
                break;
            case "finish":
                finishX = p.X;
                var line = Trigger(root, "FinishLine", "Finish", new Vector3(p.X, p.Y + 4, 0), new Vector3(1, 8, TrackDepth * 2));
                for (int side = -1; side <= 1; side += 2)
                    Visual(line, Mesh.Cube, new Vector3(0, -1, side * 1.8f), new Vector3(0.3f, 6, 0.3f), new Color(240, 240, 240));
                for (int i = 0; i < 8; i++)
                    Visual(line, Mesh.Cube, new Vector3(0, 2.2f, -1.75f + i * 0.5f), new Vector3(0.32f, 0.5f, 0.5f), i % 2 == 0 ? Color.Black : Color.White);
                break;
            case "coin":
                for (int i = 0; i < Math.Max(1, p.N); i++)
                {
                    var coin = Trigger(root, "Coin", "Coin", new Vector3(p.X + i * 1.3f, p.Y + 1.0f, 0), new Vector3(0.8f, 0.8f, TrackDepth * 2));
                    coin.AddComponent<PickUp>();
                    // Only the look spins: a trigger that turns every frame would be moved in the physics world every step.
                    var spin = root.Engine.CreateObject("Spin", coin);
                    spin.AddComponent(new Spinner { degreesPerSecond = 180 });
                    var face = Visual(spin, Mesh.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), new Color(255, 200, 40));
                    face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                }
                break;
            case "fuel":
                var can = Trigger(root, "FuelCan", "others", new Vector3(p.X, p.Y + 0.9f, 0), new Vector3(0.9f, 1.2f, TrackDepth * 2));
                can.AddComponent<FuelTrigger>();
                var turn = root.Engine.CreateObject("Spin", can);
                turn.AddComponent(new Spinner { degreesPerSecond = 60 });
                Visual(turn, Mesh.Cube, Vector3.Zero, new Vector3(0.55f, 0.75f, 0.3f), new Color(220, 40, 40));
                Visual(turn, Mesh.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.12f, 0.12f), new Color(240, 240, 240));
                break;
            case "mine":
                var mine = Trigger(root, "LandMine", "others", new Vector3(p.X, p.Y + 0.2f, 0), new Vector3(0.9f, 0.5f, TrackDepth * 2));
                mine.AddComponent<landmines>();
                var boom = Visual(mine, Mesh.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), new Color(255, 170, 40));
                boom.AddComponent(new Blast { size = 5 }).Play();
                boom.SetActive(false);
                var body = Visual(mine, Mesh.Cylinder, new Vector3(0, -0.12f, 0), new Vector3(0.8f, 0.16f, 0.8f), new Color(50, 55, 45));
                Visual(body, Mesh.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.2f, 0.25f), new Color(255, 30, 30));
                break;
            case "lift":
                var platform = root.Engine.CreateObject("LiftPlatform", root);
                platform.Transform.Position = new Vector3(p.X + p.Length / 2, p.Y - 0.15f, 0);
                var deck = Box(platform, "Deck", "Ground", Vector3.Zero, new Vector3(p.Length, 0.3f, TrackDepth), color ?? new Color(120, 130, 150));
                deck.Transform.LocalPosition = Vector3.Zero;
                deck.Tag = "others";
                var front = Box(platform, "FrontStop", "others", Vector3.Zero, new Vector3(0.3f, 1.2f, TrackDepth), new Color(240, 200, 40));
                front.Transform.LocalPosition = new Vector3(p.Length / 2 - 0.15f, 0.75f, 0);
                front.SetActive(false);
                var back = Box(platform, "RearStop", "others", Vector3.Zero, new Vector3(0.3f, 1.2f, TrackDepth), new Color(240, 200, 40));
                back.Transform.LocalPosition = new Vector3(-p.Length / 2 - 0.3f, 0.75f, 0); // outside the deck: it must never appear inside the bike
                back.SetActive(false);
                // The bike is taken aboard only once it is wholly on the deck.
                var sensor = Trigger(platform, "LiftTrigger", "others", Vector3.Zero, new Vector3(Math.Max(0.5f, p.Length - 3.2f), 1.5f, TrackDepth * 2));
                sensor.Transform.LocalPosition = new Vector3(0.6f, 0.9f, 0);
                sensor.AddComponent(new PipeHeliLiftTrigger { platform = platform, frontCollider = front, rearCollider = back, rise = p.Height });
                break;
            case "helicopter":
                var heli = HelicopterLook(root, new Vector3(p.X + 12, p.Y + 6, -4));
                var heliTrigger = Trigger(root, "HeliTrigger", "HelicopterTrigger", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                heliTrigger.AddComponent(new helicopterTrigger { heliCopter = heli });
                break;
            case "blast":
                var fire = Visual(root, Mesh.Sphere, new Vector3(p.X + 3, p.Y + 1.5f, -3), Vector3.One, new Color(255, 170, 40));
                var blast = fire.AddComponent(new Blast { size = 6 });
                fire.SetActive(false);
                var blastTrigger = Trigger(root, "BlastTrigger", "others", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                blastTrigger.AddComponent(new BlastEffectTrigger { blastParticleAnimation = blast });
                break;
            case "surprise":
                var surprise = Box(root, "Surprise", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y + Math.Max(0.5f, p.Height) / 2, 0), new Vector3(Math.Max(1, p.Length), Math.Max(0.5f, p.Height), TrackDepth), color ?? new Color(150, 60, 160));
                surprise.SetActive(false);
                var prop = Trigger(root, "PropTrigger", "probTriggers", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.6f, 6, TrackDepth * 2));
                prop.AddComponent(new ProbEnabler { delay = p.Delay, probToEnable = surprise });
                break;
            case "variants":
                var group = root.Engine.CreateObject("Variants", root);
                var sets = new List<GameObject>();
                foreach (var set in p.Sets!)
                {
                    var holder = root.Engine.CreateObject("Variant", group);
                    foreach (var piece in set) Piece(holder, piece, theme);
                    holder.SetActive(false);
                    sets.Add(holder);
                }
                group.AddComponent(new StuntProps { propSets = [.. sets] });
                break;
            case "deco":
                Box(root, "Deco", null, new Vector3(p.X + p.Length / 2, p.Y + p.Height / 2, -6), new Vector3(Math.Max(1, p.Length), Math.Max(1, p.Height), 2), color ?? theme.Hills, solid: false);
                break;
        }
        return finishX;
    }

    static float Thick(LevelData.Piece p) => p.Height > 0 ? p.Height : 4f;

    static HeliFlight HelicopterLook(GameObject root, Vector3 at)
    {
        var heli = root.Engine.CreateObject("Helicopter", root);
        heli.Transform.Position = at;
        Visual(heli, Mesh.Sphere, Vector3.Zero, new Vector3(2.4f, 1.4f, 1.4f), new Color(40, 90, 60));
        Visual(heli, Mesh.Cube, new Vector3(-2.2f, 0.2f, 0), new Vector3(2.6f, 0.35f, 0.3f), new Color(40, 90, 60));
        Visual(heli, Mesh.Cube, new Vector3(-3.4f, 0.6f, 0), new Vector3(0.2f, 0.9f, 0.1f), new Color(230, 230, 230));
        Visual(heli, Mesh.Sphere, new Vector3(0.6f, 0.15f, 0.35f), new Vector3(0.9f, 0.7f, 0.9f), new Color(150, 210, 240));
        Visual(heli, Mesh.Cube, new Vector3(0, -0.95f, 0.5f), new Vector3(2.4f, 0.1f, 0.1f), new Color(40, 40, 40));
        Visual(heli, Mesh.Cube, new Vector3(0, -0.95f, -0.5f), new Vector3(2.4f, 0.1f, 0.1f), new Color(40, 40, 40));
        var rotor = root.Engine.CreateObject("Rotor", heli);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        Visual(rotor, Mesh.Cube, Vector3.Zero, new Vector3(5.5f, 0.05f, 0.25f), new Color(30, 30, 30));
        Visual(rotor, Mesh.Cube, Vector3.Zero, new Vector3(0.25f, 0.05f, 5.5f), new Color(30, 30, 30));
        var flight = heli.AddComponent(new HeliFlight { rotor = rotor.Transform });
        flight.Enabled = false;
        return flight;
    }

    /// <summary>
    /// Joins ground pieces that meet end to end at the same height into one, so a wheel never catches on
    /// the seam between two boxes.
    /// </summary>
    static IEnumerable<LevelData.Piece> MergeGround(List<LevelData.Piece> pieces)
    {
        var ground = pieces.Where(p => p.Type == "ground").OrderBy(p => p.X).ToList();
        var merged = new List<LevelData.Piece>();
        foreach (var g in ground)
        {
            var last = merged.Count > 0 ? merged[^1] : null;
            if (last != null && last.Y == g.Y && Thick(last) == Thick(g) && last.Tag == g.Tag && last.Color == g.Color && g.X <= last.X + last.Length + 0.01f)
                merged[^1] = last with { Length = Math.Max(last.X + last.Length, g.X + g.Length) - last.X };
            else merged.Add(g);
        }
        return merged.Concat(pieces.Where(p => p.Type != "ground"));
    }

    static Color Darker(Color c) => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A);

    /// <summary>Hills far behind the track, so the world has depth while the camera slides along.</summary>
    static void Backdrop(GameObject root, LevelData data, Theme theme)
    {
        var minX = data.Pieces.Count == 0 ? 0 : data.Pieces.Min(p => p.X) - 40;
        var maxX = data.Pieces.Count == 0 ? 100 : data.Pieces.Max(p => p.X + p.Length) + 60;
        var rng = new Random(data.Name.Aggregate(17, (h, c) => h * 31 + c));
        for (var x = minX; x < maxX; x += 18 + (float)rng.NextDouble() * 14)
        {
            var h = 6 + (float)rng.NextDouble() * 14;
            var hill = root.Engine.CreateObject("Hill", root);
            hill.Transform.Position = new Vector3(x, h / 2 - 3, -40 - (float)rng.NextDouble() * 25);
            hill.Transform.LocalScale = new Vector3(20 + (float)rng.NextDouble() * 20, h, 10);
            hill.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ((float)rng.NextDouble() - 0.5f) * 0.3f);
            hill.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Color = theme.Hills });
        }
        var floor = root.Engine.CreateObject("Plain", root);
        floor.Transform.Position = new Vector3((minX + maxX) / 2, -3.5f, -30);
        floor.Transform.LocalScale = new Vector3(maxX - minX + 200, 1, 60);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Color = Darker(theme.Ground) });
    }

    static GameObject Box(GameObject parent, string name, string? tag, Vector3 center, Vector3 size, Color color, bool solid = true)
    {
        var go = parent.Engine.CreateObject(name, parent);
        if (tag != null) go.Tag = tag;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Color = color });
        if (solid) go.AddComponent(new BoxCollider { Friction = 0.9f });
        return go;
    }

    static GameObject Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var go = parent.Engine.CreateObject(name, parent);
        go.Tag = tag;
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return go;
    }

    static GameObject Visual(GameObject parent, Mesh mesh, Vector3 local, Vector3 scale, Color color)
    {
        var go = parent.Engine.CreateObject(parent.Name + "Look", parent);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return go;
    }

    /// <summary>A wedge across the track: rising ends in a drop (a kicker), falling starts with a wall (a landing).</summary>
    static void Wedge(GameObject parent, string name, string tag, Vector2 at, float length, float height, bool rising, Color color)
    {
        var mesh = WedgeMesh(length, height, rising, TrackDepth - 0.04f); // a hair narrower than the ground, so no faces fight
        var go = parent.Engine.CreateObject(name, parent);
        go.Tag = tag;
        go.Transform.Position = new Vector3(at.X, at.Y, 0);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        go.AddComponent(new MeshCollider { Mesh = mesh, Friction = 0.9f });
    }

    static readonly Dictionary<(float, float, bool, float), Mesh> Wedges = [];

    public static Mesh WedgeMesh(float length, float height, bool rising, float depth)
    {
        lock (Wedges)
        {
            if (Wedges.TryGetValue((length, height, rising, depth), out var cached)) return cached;
            var z = depth / 2;
            // Cross-section: the slope from the ground up to the peak at x = length (rising) or down from x = 0 (falling).
            var peakX = rising ? length : 0;
            // The base sits below the ground's top, so a wheel meets only the slope, never an edge at its toe.
            const float sink = 0.3f;
            Vector2[] tri = rising
                ? [new(0, 0), new(0, -sink), new(length, -sink), new(length, height)]
                : [new(0, height), new(0, -sink), new(length, -sink), new(length, 0)];
            var faces = new List<Vector3[]>();
            for (int i = 1; i + 1 < tri.Length; i++)
            {
                faces.Add([V(tri[0], z), V(tri[i], z), V(tri[i + 1], z)]);
                faces.Add([V(tri[0], -z), V(tri[i + 1], -z), V(tri[i], -z)]);
            }
            for (int i = 0; i < tri.Length; i++)
            {
                var a = tri[i];
                var b = tri[(i + 1) % tri.Length];
                if (a == b) continue;
                faces.Add([V(a, z), V(a, -z), V(b, -z)]);
                faces.Add([V(a, z), V(b, -z), V(b, z)]);
            }
            var centroid = new Vector3(length / 2, (height - sink) / 3, 0);
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            foreach (var f in faces)
            {
                var n = Vector3.Cross(f[1] - f[0], f[2] - f[0]);
                if (n.LengthSquared() < 1e-10f) continue;
                var outward = Vector3.Dot(n, (f[0] + f[1] + f[2]) / 3 - centroid) > 0;
                var ordered = outward ? f : [f[0], f[2], f[1]];
                foreach (var v in ordered) { indices.Add(vertices.Count); vertices.Add(v); }
            }
            return Wedges[(length, height, rising, depth)] = Mesh.Custom("wedge", vertices.ToArray(), indices.ToArray());
        }
    }

    static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);
}

/// <summary>Turns a pickup slowly so it catches the eye.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 120;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Time.Time * degreesPerSecond * MathUtil.Deg2Rad));
}

/// <summary>A fall zone: the player's body falling in fails the level.</summary>
public sealed class FailHandler : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        // Only the rider's body ends the run; props and loose parts fall through unnoticed.
        if (!other.CompareTag("BikeBody")) return;
        GamePlayDesign.Instance?.LevelFail(1);
    }
}
