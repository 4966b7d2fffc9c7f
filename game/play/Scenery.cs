using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>
/// The world around the track, by theme, so each chapter and mode reads at a glance: desert mesas and cacti,
/// an island causeway over the sea with palms, red spires over a canyon at sunset, street lamps, a city and
/// a moon at night, grandstands round the challenge arena. Looks only, seeded by the level's name so a level
/// always looks the same, and gathered into a few meshes that are made once per level and kept.
/// </summary>
public static class Scenery
{
    static readonly Dictionary<string, (List<Mesh> World, List<Mesh> Sky)> Made = [];

    /// <param name="tight">The scenery spans the pieces and no more, so strips of it can be laid end to end.</param>
    public static GameObject Build(GameObject root, LevelData data, LevelTheme theme, bool tight = false)
    {
        // Thinner scenery on weaker machines; a level keeps one look per density.
        var density = Math.Clamp(root.Engine.Get<RenderQuality>()?.SceneryDensity ?? 1f, 0.1f, 1f);
        var meshes = Meshes(data, theme, tight, density);
        var holder = root.Engine.CreateObject("Scenery", root);
        foreach (var m in meshes.World)
        {
            var part = holder.Engine.CreateObject("SceneryPart", holder);
            part.Layer = RideLayers.Scenery; // left out of the race mini-map
            part.AddComponent(new MeshRenderer { Mesh = m });
        }
        if (meshes.Sky.Count == 0) return holder;
        var sky = root.Engine.CreateObject("Sky", root);
        sky.AddComponent<SkyFollow>();
        foreach (var m in meshes.Sky)
        {
            var part = sky.Engine.CreateObject("SkyPart", sky);
            part.Layer = RideLayers.Scenery;
            part.AddComponent(new MeshRenderer { Mesh = m });
        }
        return holder;
    }

    /// <summary>The meshes of a level's scenery, made once and kept; safe off the main thread.</summary>
    public static (List<Mesh> World, List<Mesh> Sky) Meshes(LevelData data, LevelTheme theme, bool tight = false, float density = 1f)
    {
        var key = Key(data) + (tight ? "|tight" : "") + "|" + density.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        lock (Made)
        {
            if (!Made.TryGetValue(key, out var meshes))
                Made[key] = meshes = Make(data, theme, tight, density);
            return meshes;
        }
    }

    /// <summary>The level's look and layout: a level edited by hand gets new scenery, an unchanged one its old meshes.</summary>
    static string Key(LevelData data)
    {
        var h = new HashCode();
        foreach (var p in data.Pieces) { h.Add(p.Type); h.Add(p.X); h.Add(p.Y); h.Add(p.Length); h.Add(p.Height); }
        return $"{data.Theme}|{data.Name}|{h.ToHashCode()}";
    }

    static (List<Mesh>, List<Mesh>) Make(LevelData data, LevelTheme theme, bool tight, float density)
    {
        var (before, after) = tight ? (0, 0) : (40, 60);
        var minX = data.Pieces.Count == 0 ? -40 : data.Pieces.Min(p => p.X) - before;
        var maxX = data.Pieces.Count == 0 ? 100 : data.Pieces.Max(p => p.End) + after;
        var s = new Span(minX, maxX, new Random(data.Name.Aggregate(17, (h, c) => h * 31 + c)), tight ? 0 : 300, density);
        // In strips along the track, so what lies out of view is not drawn.
        var world = new ShapeBatch(stripWidth: 30);
        var sky = new ShapeBatch();
        switch (theme.Name)
        {
            case "island": Island(world, s, theme); break;
            case "sunset": Sunset(world, s, theme); break;
            case "night": Night(world, sky, s, theme, data); break;
            case "stadium": Stadium(world, s, theme); break;
            default: Desert(world, s, theme); break;
        }
        return (world.Build("scenery"), sky.Build("sky"));
    }

    /// <summary>The stretch of track the scenery covers; the ground plain reaches <c>Overhang</c> past it.</summary>
    readonly record struct Span(float Min, float Max, Random Rng, float Overhang, float Density)
    {
        public float Width => Max - Min;
        public float Mid => (Min + Max) / 2;
        public float Next(float from, float to) => from + (float)Rng.NextDouble() * (to - from);
        /// <summary>The gap to the next piece of scenery, widened where less is drawn.</summary>
        public float Step(float from, float to) => Next(from, to) / Density;
        public T Pick<T>(T[] from) => from[Rng.Next(from.Length)];
    }

    static Quaternion Tilt(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>The ground plain under and behind the track, and in front of it toward the camera.</summary>
    static void Plain(ShapeBatch b, Span s, LevelTheme theme, float back = 120, float front = 60) =>
        b.Box(new Vector3(s.Mid, theme.FloorY - 0.5f, (front - back) / 2), new Vector3(s.Width + s.Overhang, 1, back + front), theme.Floor);

    static void Desert(ShapeBatch b, Span s, LevelTheme theme)
    {
        Plain(b, s, theme, 160);
        var reds = new[] { new Color(188, 104, 66), new Color(166, 90, 58), new Color(200, 120, 76) };
        // Mesas far off, flat topped and banded.
        for (var x = s.Min - 80; x < s.Max + 80; x += s.Step(30, 55))
        {
            var h = s.Next(10, 26);
            var w = s.Next(14, 36);
            var z = s.Next(-150, -95);
            var c = s.Pick(reds);
            b.Box(new Vector3(x, theme.FloorY + h / 2, z), new Vector3(w, h, s.Next(12, 22)), c);
            b.Box(new Vector3(x, theme.FloorY + h * 0.55f, z + 0.2f), new Vector3(w + 0.3f, h * 0.08f, 12), LevelBuilder.Darker(c, 0.85f));
            b.Box(new Vector3(x, theme.FloorY + h + 0.4f, z), new Vector3(w * 0.92f, 0.8f, 10), LevelBuilder.Darker(c, 1.12f));
        }
        for (var x = s.Min; x < s.Max; x += s.Step(24, 40))
            b.Sphere(new Vector3(x, theme.FloorY, s.Next(-62, -32)), new Vector3(s.Next(13, 23), s.Next(3, 6), 8), new Color(222, 182, 120));
        // Cacti, rocks and dry bushes by the track.
        var cactus = new Color(62, 132, 70);
        for (var x = s.Min + 10; x < s.Max; x += s.Step(12, 24))
        {
            var z = s.Next(-17, -7);
            switch (s.Rng.Next(4))
            {
                case 0:
                    b.Sphere(new Vector3(x, theme.FloorY + 0.2f, z), new Vector3(s.Next(0.8f, 1.8f), s.Next(0.5f, 1.1f), 1), new Color(150, 120, 96));
                    continue;
                case 1:
                    b.Sphere(new Vector3(x, theme.FloorY + 0.3f, z), new Vector3(0.8f, 0.5f, 0.8f), new Color(150, 140, 80));
                    continue;
            }
            var h = s.Next(2.4f, 4.2f);
            b.Cylinder(new Vector3(x, theme.FloorY + h / 2, z), 0.28f, h, cactus);
            b.Sphere(new Vector3(x, theme.FloorY + h, z), new Vector3(0.28f, 0.2f, 0.28f), cactus);
            for (int side = -1; side <= 1; side += 2)
            {
                if (s.Rng.Next(3) == 0) continue;
                var armY = theme.FloorY + h * s.Next(0.4f, 0.65f);
                b.Box(new Vector3(x + side * 0.45f, armY, z), new Vector3(0.6f, 0.3f, 0.3f), cactus);
                b.Cylinder(new Vector3(x + side * 0.72f, armY + 0.55f, z), 0.17f, 1.2f, cactus);
            }
        }
    }

    static void Island(ShapeBatch b, Span s, LevelTheme theme)
    {
        // Sea all round the causeway, a beach behind it and green islands on the horizon.
        Plain(b, s, theme, 260, 80);
        b.Box(new Vector3(s.Mid, theme.FloorY - 0.3f, -10), new Vector3(s.Width + 60, 1, 11), new Color(236, 214, 160));
        for (var x = s.Min - 100; x < s.Max + 100; x += s.Step(50, 90))
        {
            var w = s.Next(15, 35);
            var z = s.Next(-170, -120);
            b.Sphere(new Vector3(x, theme.FloorY, z), new Vector3(w, s.Next(6, 13), 14), new Color(58, 136, 70));
            b.Sphere(new Vector3(x, theme.FloorY - 0.2f, z + 3), new Vector3(w * 1.15f, 1.4f, 16), new Color(232, 210, 156));
        }
        for (var x = s.Min + 6; x < s.Max; x += s.Step(14, 24)) Palm(b, s, new Vector3(x, theme.FloorY + 0.2f, s.Next(-13, -7)));
        // Buoys off the causeway and a few sails far out.
        for (var x = s.Min + 20; x < s.Max; x += s.Step(40, 70))
            b.Sphere(new Vector3(x, theme.FloorY, s.Next(8, 14)), new Vector3(0.4f), s.Rng.Next(2) == 0 ? new Color(240, 70, 50) : new Color(250, 250, 250));
        for (var x = s.Min; x < s.Max; x += s.Step(60, 110))
        {
            var z = s.Next(-90, -60);
            b.Box(new Vector3(x, theme.FloorY + 0.3f, z), new Vector3(4, 0.8f, 1.6f), new Color(250, 250, 250));
            b.Box(new Vector3(x + 0.3f, theme.FloorY + 2.8f, z), new Vector3(2.4f, 4f, 0.1f), new Color(255, 250, 236), Tilt(0.08f));
        }
    }

    static void Palm(ShapeBatch b, Span s, Vector3 foot)
    {
        var lean = s.Next(-0.25f, 0.25f);
        var trunk = new Color(140, 104, 70);
        var p = foot;
        for (int i = 0; i < 3; i++)
        {
            var dir = new Vector3(MathF.Sin(lean), MathF.Cos(lean), 0);
            b.Cylinder(p + dir * 1.1f, 0.21f - i * 0.03f, 2.3f, i % 2 == 0 ? trunk : LevelBuilder.Darker(trunk, 0.85f), Tilt(-lean), 8);
            p += dir * 2.2f;
            lean *= 1.35f;
        }
        var leaf = new Color(48, 150, 64);
        for (int i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 + s.Next(0, 0.5f);
            var o = new Vector3(MathF.Cos(a) * 1.3f, -0.35f, MathF.Sin(a) * 1.3f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            b.Sphere(p + o, new Vector3(1.5f, 0.1f, 0.42f), i % 2 == 0 ? leaf : LevelBuilder.Darker(leaf, 0.8f), turn, 4, 8);
        }
        b.Sphere(p + new Vector3(0, -0.2f, 0.2f), new Vector3(0.25f), new Color(110, 80, 40));
    }

    static void Sunset(ShapeBatch b, Span s, LevelTheme theme)
    {
        Plain(b, s, theme, 200, 60);
        // Far spires in shadow, near ones catching the low sun, all rising from the canyon floor.
        for (var x = s.Min - 80; x < s.Max + 80; x += s.Step(14, 30))
        {
            var h = s.Next(30, 62);
            var w = s.Next(4, 11);
            b.Box(new Vector3(x, theme.FloorY + h / 2, s.Next(-140, -80)), new Vector3(w, h, w), new Color(112, 56, 70));
        }
        for (var x = s.Min; x < s.Max; x += s.Step(20, 38))
        {
            var h = s.Next(26, 40);
            var w = s.Next(2.5f, 5);
            var z = s.Next(-40, -16);
            b.Box(new Vector3(x, theme.FloorY + h / 2, z), new Vector3(w, h, w), new Color(176, 88, 66));
            b.Box(new Vector3(x + 0.3f, theme.FloorY + h + 1, z), new Vector3(w * 0.6f, 2, w * 0.6f), new Color(196, 104, 72));
            b.Box(new Vector3(x, theme.FloorY + h * 0.7f, z + 0.1f), new Vector3(w + 0.2f, 0.8f, w), new Color(150, 74, 60));
        }
        // Needles in front of the track, far below it.
        for (var x = s.Min; x < s.Max; x += s.Step(30, 50))
        {
            var h = s.Next(12, 24);
            b.Box(new Vector3(x, theme.FloorY + h / 2, s.Next(14, 24)), new Vector3(3, h, 3), new Color(130, 62, 60));
        }
        b.Sphere(new Vector3(s.Mid, 14, -230), new Vector3(23), new Color(255, 226, 150));
    }

    static void Night(ShapeBatch b, ShapeBatch sky, Span s, LevelTheme theme, LevelData data)
    {
        Plain(b, s, theme, 140);
        for (var x = s.Min; x < s.Max; x += s.Step(20, 34))
            b.Sphere(new Vector3(x, theme.FloorY, s.Next(-52, -36)), new Vector3(s.Next(12, 20), s.Next(6, 16), 6), new Color(26, 32, 54));
        // A city on the horizon with lit windows.
        var window = new Color(255, 222, 130);
        for (var x = s.Min - 40; x < s.Max + 40; x += s.Step(8, 14))
        {
            var h = s.Next(10, 30);
            var w = s.Next(5, 9);
            var z = s.Next(-64, -58);
            b.Box(new Vector3(x, theme.FloorY + h / 2, z), new Vector3(w, h, 6), new Color(32, 36, 60));
            for (int i = 0; i < 6; i++)
                if (s.Rng.Next(3) != 0)
                    b.Card(new Vector3(x + s.Next(-w / 3, w / 3), theme.FloorY + s.Next(2, h - 1), z + 3.05f), 0.9f, 0.7f, window);
        }
        // Street lamps along the track, standing where there is track.
        var track = data.Pieces.Where(p => p.Type == "ground").ToList();
        for (var x = s.Min + 40; x < s.Max - 40; x += 24)
            if (track.FirstOrDefault(p => p.X <= x && p.End > x) is { } under)
                Lamp(b, new Vector3(x, under.Y, -LevelBuilder.TrackDepth / 2 - 0.6f), new Color(255, 226, 150));
        // The sky, placed from the camera: the moon high on the right, clear of the HUD, and the stars.
        sky.Sphere(new Vector3(48, 9, -70), new Vector3(3.8f), new Color(246, 244, 224), null, 10, 16);
        for (int i = 0; i < 60; i++)
            sky.Card(new Vector3(s.Next(-80, 80), s.Next(4, 36), s.Next(-60, -54)), 0.22f, 0.22f, new Color(236, 240, 255));
    }

    /// <summary>A street lamp: post, arm, glowing head and the pool of light on the track under it.</summary>
    public static void Lamp(ShapeBatch b, Vector3 foot, Color glow)
    {
        var post = new Color(40, 44, 52);
        b.Cylinder(foot + new Vector3(0, 2.4f, 0), 0.07f, 4.8f, post, null, 6);
        b.Box(foot + new Vector3(0.5f, 4.75f, 0.3f), new Vector3(1.2f, 0.12f, 0.12f), post);
        b.Sphere(foot + new Vector3(1.05f, 4.6f, 0.45f), new Vector3(0.25f, 0.16f, 0.25f), glow);
        b.Box(foot + new Vector3(1.05f, 0.03f, 1.75f), new Vector3(3.6f, 0.02f, 2.9f), LevelBuilder.Darker(glow, 0.55f));
    }

    static void Stadium(ShapeBatch b, Span s, LevelTheme theme)
    {
        Plain(b, s, theme, 80);
        var crowd = new[] { new Color(220, 60, 50), new Color(250, 210, 60), new Color(60, 110, 220), new Color(240, 240, 240), new Color(60, 170, 90), new Color(240, 130, 40) };
        var skin = new[] { new Color(240, 200, 160), new Color(200, 150, 110), new Color(140, 96, 66) };
        var seat = new Color(70, 76, 96);
        // A barrier wall with advertising boards, then the stand in tiers full of people, a roof over it.
        b.Box(new Vector3(s.Mid, theme.FloorY + 0.9f, -7), new Vector3(s.Width, 1.8f, 0.4f), new Color(230, 232, 236));
        var boards = new[] { new Color(230, 50, 50), new Color(40, 90, 200), new Color(250, 200, 40), new Color(30, 160, 90) };
        int n = 0;
        for (var x = s.Min + 3; x < s.Max; x += 8)
            b.Card(new Vector3(x, theme.FloorY + 0.9f, -6.78f), 7.4f, 1.3f, boards[n++ % boards.Length]);
        for (int tier = 0; tier < 5; tier++)
        {
            var y = theme.FloorY + 2.4f + tier * 1.6f;
            var z = -10 - tier * 2.2f;
            b.Box(new Vector3(s.Mid, y - 0.8f - tier * 0.8f, z), new Vector3(s.Width, 1.6f + tier * 1.6f, 2.2f), seat);
            b.Box(new Vector3(s.Mid, y + 0.02f, z + 1.05f), new Vector3(s.Width, 0.06f, 0.1f), new Color(210, 214, 224));
            for (var x = s.Min; x < s.Max; x += s.Step(0.55f, 1.1f))
            {
                var px = x;
                b.Card(new Vector3(px, y + 0.35f, z + 0.4f), 0.45f, 0.6f, s.Pick(crowd));
                b.Card(new Vector3(px, y + 0.8f, z + 0.41f), 0.26f, 0.28f, s.Pick(skin));
            }
        }
        b.Box(new Vector3(s.Mid, theme.FloorY + 11.6f, -15), new Vector3(s.Width, 0.4f, 14), new Color(210, 214, 224));
        for (var x = s.Min + 10; x < s.Max; x += 30)
            b.Box(new Vector3(x, theme.FloorY + 6, -21.5f), new Vector3(0.5f, 12, 0.5f), new Color(150, 154, 166));
        // Floodlight towers and flags along the roof.
        for (var x = s.Min + 30; x < s.Max; x += 70)
        {
            b.Box(new Vector3(x, theme.FloorY + 11, -30), new Vector3(0.6f, 22, 0.6f), new Color(90, 94, 104));
            b.Box(new Vector3(x, theme.FloorY + 22.5f, -29.5f), new Vector3(5, 2.6f, 0.4f), new Color(60, 62, 70));
            for (int i = 0; i < 6; i++)
                b.Card(new Vector3(x - 1.9f + (i % 3) * 1.9f, theme.FloorY + 22.0f + (i / 3) * 1.1f, -29.25f), 1.5f, 0.85f, new Color(255, 252, 226));
        }
        var flags = new[] { new Color(230, 50, 50), new Color(250, 250, 250), new Color(40, 90, 200) };
        for (var x = s.Min + 5; x < s.Max; x += 12)
        {
            b.Box(new Vector3(x, theme.FloorY + 13.2f, -9), new Vector3(0.08f, 3, 0.08f), new Color(200, 200, 200));
            b.Card(new Vector3(x + 0.6f, theme.FloorY + 14.2f, -9), 1.2f, 0.8f, s.Pick(flags));
        }
    }
}

/// <summary>Keeps a far-away group where the camera is, so it never slides past like near scenery.</summary>
public sealed class SkyFollow : Behaviour
{
    Camera? camera;

    protected override void LateUpdate()
    {
        if (camera == null || camera.IsDestroyed) camera = Engine.FindObjectOfType<Camera>();
        if (camera == null) return;
        var c = camera.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, 0);
    }
}
