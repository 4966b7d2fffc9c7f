using System.Numerics;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Physics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>What the gameplay controller needs to know of a built level.</summary>
public sealed record LevelInfo(LevelData Data, GameObject Root, Vector3 StartPoint, float FinishX);

/// <summary>Turns level data into scene objects: solid ground and ramps, triggers, props, their looks and the scenery.</summary>
public static partial class LevelBuilder
{
    public const float TrackDepth = 3f;

    public static LevelInfo Build(Engine engine, LevelData data, GameObject? parent = null)
    {
        var theme = LevelTheme.Of(data.Theme);
        theme.Apply(engine.RenderSettings);
        var root = engine.CreateObject("Level " + data.Name, parent);
        root.AddComponent<ReadFileData>();
        float finishX = 0;
        foreach (var p in MergeGround(data.Pieces))
            if (Piece(root, p, theme) is { } x) finishX = x;
        Scenery.Build(root, data, theme);
        if (data.Theme == "night") root.AddComponent<Headlight>();
        return new LevelInfo(data, root, new Vector3(data.StartX, data.StartY, 0), finishX);
    }

    /// <summary>Builds one piece; answers the finish line's x for the finish.</summary>
    static float? Piece(GameObject root, LevelData.Piece p, LevelTheme theme)
    {
        float? finishX = null;
        var color = p.Color != null ? Color.FromHex(p.Color) : (Color?)null;
        switch (p.Type)
        {
            case "ground":
                Ground(root, p, theme, color);
                break;
            case "crumble":
                Crumble(root, p, color);
                break;
            case "block":
                // A beam to pass under is painted as a barrier, whatever colour the level gives it.
                var overhead = p.Y > 0.5f;
                Box(root, "Block", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y + p.Height / 2, 0), new Vector3(p.Length, p.Height, TrackDepth), overhead ? HazardYellow : color ?? theme.Block);
                HazardLook(root, p);
                break;
            case "container":
                Container(root, p, color);
                break;
            case "pipe":
                Pipe(root, p, color);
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
                // A pit in the ground reads as one: dark inside. Over the sea or a canyon the void says it already.
                if (theme.Name is "desert" or "night" or "stadium")
                    Box(root, "Pit", null, new Vector3(p.X + p.Length / 2, p.Y - 2.6f, 0), new Vector3(p.Length, 5, TrackDepth + 0.6f), Darker(theme.Side, 0.35f), solid: false);
                break;
            case "checkpoint":
                var post = Trigger(root, "CheckpointPost", "signal", new Vector3(p.X, p.Y + 3, 0), new Vector3(0.8f, 6, TrackDepth * 2));
                Visual(post, Mesh.Cylinder, new Vector3(0, -1.6f, -1.8f), new Vector3(0.15f, 2.8f, 0.15f), new Color(230, 230, 230));
                Visual(post, Mesh.Sphere, new Vector3(0, -0.1f, -1.8f), new Vector3(0.45f, 0.45f, 0.45f), new Color(255, 60, 40));
                Visual(post, Mesh.Cube, new Vector3(0.45f, -0.5f, -1.8f), new Vector3(0.8f, 0.45f, 0.05f), new Color(255, 210, 40));
                break;
            case "star":
                var star = Trigger(root, "Star" + p.N, "star" + p.N, new Vector3(p.X, p.Y + 1.2f, 0), new Vector3(0.9f, 0.9f, TrackDepth * 2));
                var gem = Visual(star, Mesh.Sphere, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.25f), LevelPanels.GemColor);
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
            case "deco":
                Box(root, "Deco", null, new Vector3(p.X + p.Length / 2, p.Y + p.Height / 2, -6), new Vector3(Math.Max(1, p.Length), Math.Max(1, p.Height), 2), color ?? Darker(theme.Side), solid: false);
                break;
            default:
                Prop(root, p, theme, color);
                break;
        }
        return finishX;
    }

    /// <summary>A slab of track: its body in the theme's side colour under a thin top surface.</summary>
    static void Ground(GameObject root, LevelData.Piece p, LevelTheme theme, Color? color)
    {
        var thick = Thick(p, theme);
        var top = color ?? theme.Top;
        Box(root, "Ground", p.Tag ?? "Ground", new Vector3(p.X + p.Length / 2, p.Y - thick / 2, 0), new Vector3(p.Length, thick, TrackDepth), color != null ? Darker(top) : theme.Side);
        // Looks only: a hair above the solid top and a hair wider, so no faces fight.
        Box(root, "GroundTop", null, new Vector3(p.X + p.Length / 2, p.Y - 0.1f + 0.012f, 0), new Vector3(p.Length, 0.2f, TrackDepth + 0.04f), top, solid: false);
        // At night a painted edge line keeps the road readable in the dark.
        if (theme.Name == "night")
            Box(root, "EdgeLine", null, new Vector3(p.X + p.Length / 2, p.Y - 0.06f, TrackDepth / 2 + 0.03f), new Vector3(p.Length, 0.09f, 0.03f), new Color(236, 226, 170), solid: false);
        Box(root, "Verge", null, new Vector3(p.X + p.Length / 2, p.Y - 0.02f, -TrackDepth), new Vector3(p.Length, 0.05f, TrackDepth), Darker(top), solid: false);
    }

    /// <summary>A slab's thickness: its height, else down to the theme's floor (at least 4 m).</summary>
    static float Thick(LevelData.Piece p, LevelTheme theme) => p.Height > 0 ? p.Height : Math.Max(4f, p.Y - theme.FloorY);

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
            if (last != null && last.Y == g.Y && last.Height == g.Height && last.Tag == g.Tag && last.Color == g.Color && g.X <= last.X + last.Length + 0.01f)
                merged[^1] = last with { Length = Math.Max(last.X + last.Length, g.X + g.Length) - last.X };
            else merged.Add(g);
        }
        return merged.Concat(pieces.Where(p => p.Type != "ground"));
    }

    static readonly Color HazardYellow = new(255, 204, 0), HazardBlack = new(24, 24, 24);

    /// <summary>
    /// A block is something to jump or to brake for: a sign on a post stands a few metres before it, and a
    /// beam to pass under wears yellow and black bands on the side the camera sees, so it reads from afar on
    /// any theme and by night.
    /// </summary>
    static void HazardLook(GameObject root, LevelData.Piece p)
    {
        var signAt = new Vector3(p.X - 6, p.Y > 0.5f ? 0 : p.Y, -TrackDepth / 2 - 0.4f);
        Shape(root, Mesh.Cylinder, signAt + new Vector3(0, 1.2f, 0), new Vector3(0.1f, 2.4f, 0.1f), new Color(90, 90, 90));
        Shape(root, Mesh.Cube, signAt + new Vector3(0, 2.6f, 0), new Vector3(1.35f, 1.35f, 0.06f), HazardBlack, MathF.PI / 4);
        Shape(root, Mesh.Cube, signAt + new Vector3(0, 2.6f, 0.04f), new Vector3(1.1f, 1.1f, 0.06f), HazardYellow, MathF.PI / 4);
        Shape(root, Mesh.Cube, signAt + new Vector3(0, 2.72f, 0.08f), new Vector3(0.12f, 0.48f, 0.02f), HazardBlack);
        Shape(root, Mesh.Cube, signAt + new Vector3(0, 2.36f, 0.08f), new Vector3(0.12f, 0.12f, 0.02f), HazardBlack);
        if (p.Y <= 0.5f) return;
        // Black bands over the yellow, on the face toward the camera and on top, where the chase view sees it.
        var bands = Math.Max(2, (int)MathF.Round(p.Length / 0.5f));
        var w = p.Length / bands;
        for (int i = 1; i < bands; i += 2)
        {
            var x = p.X + (i + 0.5f) * w;
            Shape(root, Mesh.Cube, new Vector3(x, p.Y + p.Height / 2, TrackDepth / 2 + 0.02f), new Vector3(w, p.Height, 0.02f), HazardBlack);
            Shape(root, Mesh.Cube, new Vector3(x, p.Y + p.Height + 0.01f, 0), new Vector3(w, 0.02f, TrackDepth), HazardBlack);
        }
    }

    internal static Color Darker(Color c, float k = 0.8f) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    internal static GameObject Box(GameObject parent, string name, string? tag, Vector3 center, Vector3 size, Color color, bool solid = true)
    {
        var go = parent.Engine.CreateObject(name, parent);
        if (tag != null) go.Tag = tag;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Color = color });
        if (solid) go.AddComponent(new BoxCollider { Friction = 0.9f });
        return go;
    }

    internal static GameObject Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var go = parent.Engine.CreateObject(name, parent);
        go.Tag = tag;
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return go;
    }

    internal static GameObject Visual(GameObject parent, Mesh mesh, Vector3 local, Vector3 scale, Color color)
    {
        var go = parent.Engine.CreateObject(parent.Name + "Look", parent);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return go;
    }

    /// <summary>A world-placed look without a collider, turned about z by <paramref name="tilt"/> radians.</summary>
    internal static GameObject Shape(GameObject parent, Mesh mesh, Vector3 at, Vector3 scale, Color color, float tilt = 0)
    {
        var go = parent.Engine.CreateObject("Scenery", parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        if (tilt != 0) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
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
            // The base sits below the ground's top, so a wheel meets only the slope, never an edge at its toe.
            const float sink = 0.3f;
            Vector2[] tri = rising
                ? [new(0, 0), new(0, -sink), new(length, -sink), new(length, height)]
                : [new(0, height), new(0, -sink), new(length, -sink), new(length, 0)];
            return Wedges[(length, height, rising, depth)] = Prism("wedge", tri, z);
        }
    }

    /// <summary>A convex outline in the x-y plane pushed out from -z to +z, every face turned outward.</summary>
    internal static Mesh Prism(string name, Vector2[] outline, float z)
    {
        var faces = new List<Vector3[]>();
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            faces.Add([V(outline[0], z), V(outline[i], z), V(outline[i + 1], z)]);
            faces.Add([V(outline[0], -z), V(outline[i + 1], -z), V(outline[i], -z)]);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (a == b) continue;
            faces.Add([V(a, z), V(a, -z), V(b, -z)]);
            faces.Add([V(a, z), V(b, -z), V(b, z)]);
        }
        var c2 = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Length;
        var centroid = new Vector3(c2, 0);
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
        return Mesh.Custom(name, vertices.ToArray(), indices.ToArray());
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
        // A wreck falling while the revive offer stands leaves the offer to decide.
        if (GamePlayDesign.In(Engine) is not { ReviveOffered: false } level) return;
        Engine.Run.Failed(FailCause.Fall);
        level.LevelFail(1);
    }
}
