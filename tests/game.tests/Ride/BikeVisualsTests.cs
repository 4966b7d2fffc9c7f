/*
 * Tests the meshes that BikeVisuals hangs on a bike's parts: their topology, size, outline,
 * sharing and colours, and finally the picture they make in a real window. Most tests build their
 * subject through Dressed, which lays out bare parts and has BikeVisuals dress them, then read the
 * result back through Triangles and Points as world-space corners. That works without a window
 * because the geometry is read from the mesh arrays. The measuring tests leave the bike's root at
 * the origin, so world coordinates can be compared directly with the wheel radius and wheelbase.
 * Only the last test places bikes elsewhere, and it judges them by pixels.
 */
using System.Numerics;
using Raylib_cs;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Color = Skyramp.Platform.Rendering.Color;
using Mesh = Skyramp.Platform.Rendering.Mesh;

namespace Skyramp.Tests.Ride;

[Collection("GlobalState")] // opens a window: one at a time
public class BikeVisualsTests
{
    /// <summary>The five parts of a bike at rest, placed as the bike builder places them, around a root at the origin.</summary>
    sealed record Bike(GameObject Root, GameObject Body, GameObject FrontFork, GameObject RearFork, GameObject FrontWheel, GameObject RearWheel, float Radius, float Wheelbase)
    {
        /// <summary>
        /// Holds the five parts without the root, so a test that walks this list checks the look
        /// hung on each part separately.
        /// </summary>
        public GameObject[] Parts => [Body, FrontFork, RearFork, FrontWheel, RearWheel];
        /// <summary>
        /// The axles sit 0.05 below the root, so a tyre's lowest point is one radius below that: a
        /// radius of 0.36 gives -0.41. The value ignores the root's own position and therefore only
        /// fits a bike built at the origin.
        /// </summary>
        public float Ground => -0.05f - Radius;
    }

    /// <summary>
    /// Takes the sizes from the catalogue and the look from BikeVisuals at the same index, so the
    /// two lists must stay in step. Parts are children of the root, which lets a single position
    /// move the whole bike.
    /// </summary>
    static Bike Dressed(Engine engine, int index, Vector3 at = default)
    {
        var settings = BikeCatalog.Get(index);
        float r = settings.WheelRadius, wb = settings.Wheelbase;
        var root = engine.CreateObject("Bike" + index);
        root.Transform.LocalPosition = at;
        GameObject Part(string name, float x, float y)
        {
            var go = engine.CreateObject(name, root);
            go.Transform.LocalPosition = new Vector3(x, y, 0);
            return go;
        }
        var bike = new Bike(root, Part("Body", 0, 0), Part("front fork", wb / 2, -0.05f), Part("rear fork", -wb / 2, -0.05f),
            Part("front wheel", wb / 2, -0.05f), Part("rear wheel", -wb / 2, -0.05f), r, wb);
        // The radius and wheelbase passed here are the ones used to place the parts above. Passing
        // different ones would shape the look for axles that are somewhere else.
        BikeVisuals.Dress(bike.Body, bike.FrontFork, bike.RearFork, bike.FrontWheel, bike.RearWheel, BikeVisuals.Looks[index], r, wb);
        return bike;
    }

    static Engine NewEngine() => new(new EngineOptions { RethrowErrors = true });

    /// <summary>
    /// The indices are written out, so a look added to the catalogue is not covered by these
    /// theories until its index is added here.
    /// </summary>
    public static TheoryData<int> Bikes => [0, 1, 2, 3, 4, 5, 6];

    /// <summary>Every triangle drawn under an object, in the root's space.</summary>
    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(GameObject under, Func<MeshRenderer, bool>? which = null)
    {
        // This is an iterator: nothing below runs, the mesh kind assertion included, until a
        // caller enumerates the result.
        foreach (var m in under.GetComponentsInChildren<MeshRenderer>())
        {
            if (which != null && !which(m)) continue;
            Assert.Equal(MeshKind.Custom, m.Mesh.Kind); // the silhouette and bounds below read vertices
            // Vertices go to world space, which matches the root's space only while the root is
            // unmoved and unrotated.
            var world = m.Transform.LocalToWorld;
            var v = m.Mesh.Vertices.Select(p => Vector3.Transform(p, world)).ToArray();
            var idx = m.Mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3) yield return (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
        }
    }

    /// <summary>
    /// A vertex shared by several triangles is returned once for each use. Minimums and maximums
    /// are unaffected, but averages are weighted towards densely meshed areas.
    /// </summary>
    static IEnumerable<Vector3> Points(GameObject under, Func<MeshRenderer, bool>? which = null) =>
        Triangles(under, which).SelectMany(t => new[] { t.A, t.B, t.C });

    /// <summary>
    /// Looks at the parent's name because the renderer sits on a child hung below the "front wheel"
    /// or "rear wheel" part. A renderer without a parent compares null with true and counts as no
    /// wheel.
    /// </summary>
    static bool IsWheel(MeshRenderer m) => m.Transform.Parent?.GameObject.Name.EndsWith("wheel", System.StringComparison.Ordinal) == true;

    [Theory, MemberData(nameof(Bikes))]
    public void EachBikeIsDressedWithMeshesOnly_AFewDrawCallsOnEveryPart(int index)
    {
        using var engine = NewEngine();
        var bike = Dressed(engine, index);
        foreach (var part in bike.Parts)
        {
            Assert.Empty(part.Components); // the part keeps its own components; the look hangs below it
            // Inactive objects are included so that a hidden component of another type cannot slip
            // past the type check.
            var added = part.Transform.Children.SelectMany(c => c.GameObject.GetComponentsInChildren<Component>(includeInactive: true)).ToList();
            Assert.NotEmpty(added);
            Assert.All(added, c => Assert.IsType<MeshRenderer>(c));
        }
        var renderers = bike.Root.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.InRange(renderers.Count, 5, 24); // each renderer is a draw call
        Assert.All(renderers, r => Assert.True(r.Visible && r.Color.A == 255));
        // The wheel mesh has a radius of 1, so its single child must be scaled by the bike's
        // radius on all three axes.
        foreach (var wheel in new[] { bike.FrontWheel, bike.RearWheel })
            Assert.Equal(new Vector3(bike.Radius), Assert.Single(wheel.Transform.Children).LocalScale);
    }

    /// <summary>
    /// Yields the meshes of the dressed bikes, then those of riders built on their own. The engine
    /// lives as long as the enumeration, so a caller that checks meshes inside its loop does so
    /// before the engine is disposed.
    /// </summary>
    static IEnumerable<Mesh> AllMeshes()
    {
        using var engine = NewEngine();
        for (int i = 0; i < BikeVisuals.Looks.Count; i++)
            foreach (var m in Dressed(engine, i).Root.GetComponentsInChildren<MeshRenderer>()) yield return m.Mesh;
        var parent = engine.CreateObject("Garage");
        foreach (var look in BikeVisuals.Looks) BikeVisuals.Rider(parent, look);
        foreach (var m in parent.GetComponentsInChildren<MeshRenderer>()) yield return m.Mesh;
    }

    [Fact]
    public void EveryMeshIsValid_AndMadeOfClosedOutwardFacingShells()
    {
        // Looks can share a mesh, and Distinct keeps the costly topology check from being repeated
        // on the same one.
        foreach (var mesh in AllMeshes().Distinct())
        {
            var v = mesh.Vertices;
            Assert.True(mesh.Kind == MeshKind.Custom, mesh.Name);
            // The upper bound keeps vertex indices within an unsigned 16-bit number.
            Assert.InRange(v.Length, 3, ushort.MaxValue);
            Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, mesh.Name);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, v.Length - 1));
            Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{mesh.Name}: {p}"));
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.Equal(v.Length, mesh.Colors.Length);

            // Weld by position so flat-shaded seams count as joined, then every edge must be walked once each way
            // (no holes, consistent winding) and every separate shell must enclose a positive volume (faces outward,
            // which matters: the renderer culls back faces).
            var key = v.Select(p => (X: (int)MathF.Round(p.X * 1e4f), Y: (int)MathF.Round(p.Y * 1e4f), Z: (int)MathF.Round(p.Z * 1e4f))).ToArray();
            var id = new Dictionary<(int, int, int), int>();
            // The count is read before the new key is stored, so the first position gets 0, the
            // next new one 1, and so on. ToArray has to run here, because the array of parents
            // below is sized from the filled dictionary.
            var weld = key.Select(k => id.TryGetValue(k, out var n) ? n : id[k] = id.Count).ToArray();
            var edges = new Dictionary<(int, int), int>();
            var parent = Enumerable.Range(0, id.Count).ToArray();
            // Finds the representative of a vertex's shell and shortens the path on the way back,
            // so later lookups are quick. Two welded vertices belong to the same shell exactly
            // when this returns the same number.
            int Find(int x) => parent[x] == x ? x : parent[x] = Find(parent[x]);
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = weld[mesh.Indices[t]], b = weld[mesh.Indices[t + 1]], c = weld[mesh.Indices[t + 2]];
                // The cross product's length is twice the triangle's area. It is taken from the
                // raw positions, not the welded ones, so the rounding cannot make a thin triangle
                // look collapsed.
                var area = Vector3.Cross(v[mesh.Indices[t + 1]] - v[mesh.Indices[t]], v[mesh.Indices[t + 2]] - v[mesh.Indices[t]]).Length();
                Assert.True(area > 1e-10f, $"{mesh.Name}: degenerate triangle {t / 3}");
                // Edges are counted by direction, and the two ends are merged into one shell, so
                // triangles joined through any welded vertex end up together.
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
                    parent[Find(p)] = Find(q);
                }
            }
            // Each direction must occur as often as its reverse. An edge walked once as (3, 7) and
            // once as (7, 3) passes; at a hole, (3, 7) has 1 against 0 and is reported. Comparing
            // counts also admits an edge shared by four triangles, two each way.
            var open = edges.Where(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value).Take(3).ToList();
            Assert.True(open.Count == 0, $"{mesh.Name}: unmatched edges {string.Join(", ", open.Select(e => $"{v[Array.IndexOf(weld, e.Key.Item1)]}->{v[Array.IndexOf(weld, e.Key.Item2)]}"))}");
            var volume = new Dictionary<int, double>();
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (v[mesh.Indices[t]], v[mesh.Indices[t + 1]], v[mesh.Indices[t + 2]]);
                int shell = Find(weld[mesh.Indices[t]]);
                // Adds the signed volume of the tetrahedron between the triangle and the mesh's
                // origin. Parts outside the shell cancel only when it is closed, so the edge check
                // must come first, and the shells must be fully merged before Find names them
                // here.
                volume[shell] = volume.GetValueOrDefault(shell) + Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
            Assert.All(volume.Values, vol => Assert.True(vol > 0, $"{mesh.Name}: a shell faces inward ({vol})"));
        }
    }

    [Theory, MemberData(nameof(Bikes))]
    public void EachBikeStandsOnItsWheels_AtARidersSize(int index)
    {
        using var engine = NewEngine();
        var bike = Dressed(engine, index);
        var wheels = Points(bike.Root, IsWheel).ToList();
        Assert.Equal(bike.Ground, wheels.Min(p => p.Y), 0.01f);
        // The wheels span the wheelbase plus one radius beyond each axle: 1.4 with a radius of
        // 0.36 gives 2.12.
        Assert.Equal(bike.Wheelbase + 2 * bike.Radius, wheels.Max(p => p.X) - wheels.Min(p => p.X), 0.02f);

        // Unlike IsWheel, this tests the renderer's own object name. Anything that is neither
        // wheel nor rider is counted as the bike itself, so renaming those objects would move
        // their points into the wrong group.
        bool IsRider(MeshRenderer m) => m.GameObject.Name.StartsWith("Rider", System.StringComparison.Ordinal);
        var bikeOnly = Points(bike.Root, m => !IsWheel(m) && !IsRider(m)).ToList();
        var rider = Points(bike.Root, IsRider).ToList();
        // Nothing but the tyres reaches the ground, with room to spare for the suspension.
        Assert.True(bikeOnly.Min(p => p.Y) > bike.Ground + 0.15f, $"lowest part {bikeOnly.Min(p => p.Y) - bike.Ground:F2} m above the ground");
        Assert.True(rider.Min(p => p.Y) > bike.Ground + 0.15f, "the rider's boots scrape the ground");
        var all = bikeOnly.Concat(rider).Concat(wheels).ToList();
        Assert.InRange(all.Max(p => p.X) - all.Min(p => p.X), 1.9f, 2.8f);
        Assert.InRange(bikeOnly.Max(p => p.Y) - bike.Ground, 0.95f, 1.45f);
        Assert.InRange(rider.Max(p => p.Y) - bike.Ground, 1.4f, 1.75f);
        // The rider sits over the bike, between the axles, not beside or in front of it.
        Assert.InRange(rider.Average(p => p.X), -bike.Wheelbase / 2, bike.Wheelbase / 4);
        Assert.InRange(rider.Average(p => p.Z), -0.02f, 0.02f);
    }

    /// <summary>
    /// Each Edge value tells on which side of an edge the point lies, and equal signs mean inside.
    /// Both signs are accepted because triangles on the far side appear with reversed winding. For
    /// (0,0), (1,0), (0,1) and the point (0.25,0.25) the values are 0.25, 0.5 and 0.25. Points on
    /// an edge count as inside.
    /// </summary>
    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Edge(Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float e0 = Edge(a, b), e1 = Edge(b, c), e2 = Edge(c, a);
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }

    /// <summary>Cells of a 4 cm grid that the side view of the whole bike covers.</summary>
    static HashSet<(int, int)> Silhouette(GameObject root)
    {
        const float cell = 0.04f;
        var cells = new HashSet<(int, int)>();
        foreach (var (a, b, c) in Triangles(root))
        {
            var (pa, pb, pc) = (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y));
            // Only cells within the triangle's bounding box are tried. Floor matters left of and
            // below the origin: -0.02 / 0.04 is -0.5, which belongs to cell -1, while a bare cast
            // would give 0.
            for (int x = (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X)) / cell); x <= (int)MathF.Floor(MathF.Max(pa.X, MathF.Max(pb.X, pc.X)) / cell); x++)
                for (int y = (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y)) / cell); y <= (int)MathF.Floor(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y)) / cell); y++)
                {
                    // A cell counts when its centre is covered, so a sliver that passes between
                    // centres adds nothing. The set absorbs cells hit by several triangles.
                    if (Inside(new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell), pa, pb, pc)) cells.Add((x, y));
                }
        }
        return cells;
    }

    [Fact]
    public void TheSevenLooksAreDistinctBikes_StartingWithADirtBike()
    {
        var looks = BikeVisuals.Looks;
        Assert.Equal(BikeCatalog.Count, looks.Count);
        Assert.Equal(BikeStyle.Dirt, looks[0].Style);
        // Comparing the sorted lists requires each style to be used exactly once, so a new style
        // needs a look of its own.
        Assert.Equal(Enum.GetValues<BikeStyle>().Order(), looks.Select(l => l.Style).Order());
        Assert.Equal(looks.Count, looks.Select(l => l.Name).Distinct().Count());
        // Told apart by the paint and the rider's kit, not just the shape.
        Assert.Equal(looks.Count, looks.Select(l => l.Frame).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => (l.RiderSuit, l.Helmet)).Distinct().Count());
        Assert.All(looks, l => Assert.NotEqual(l.Frame, l.Accent));

        // And by the shape: side on, any two bikes (with their riders) differ over a good part of their outline.
        using var engine = NewEngine();
        // All are dressed at the origin, so the outlines are compared with their roots on top of
        // each other.
        var outlines = Enumerable.Range(0, looks.Count).Select(i => Silhouette(Dressed(engine, i).Root)).ToArray();
        for (int i = 0; i < outlines.Length; i++)
            for (int j = i + 1; j < outlines.Length; j++)
            {
                var union = outlines[i].Union(outlines[j]).Count();
                var shared = outlines[i].Intersect(outlines[j]).Count();
                // The share of the combined outline that the two do not have in common: 350 shared
                // cells of 500 give 0.3 and pass, 420 give 0.16 and fail.
                var differing = 1 - (double)shared / union;
                Assert.True(differing > 0.2, $"{looks[i].Name} and {looks[j].Name} share {1 - differing:P0} of their outline");
            }
    }

    [Fact]
    public void MeshesAreBuiltOncePerLookAndSize_AndWheelsOncePerColour()
    {
        using var engine = NewEngine();
        Mesh[] MeshesOf(Bike b) => b.Root.GetComponentsInChildren<MeshRenderer>().Select(m => m.Mesh).ToArray();
        var first = MeshesOf(Dressed(engine, 2));
        var again = MeshesOf(Dressed(engine, 2));
        Assert.Equal(first, again); // a level rebuilt must not upload a second copy

        var tyre = new Color(30, 30, 30);
        // A wheel is requested by its colours alone; its size comes from the scale of the object
        // it hangs on.
        Assert.Same(BikeVisuals.Wheel(tyre, new Color(200, 0, 0)), BikeVisuals.Wheel(tyre, new Color(200, 0, 0)));
        Assert.NotSame(BikeVisuals.Wheel(tyre, new Color(200, 0, 0)), BikeVisuals.Wheel(tyre, new Color(0, 200, 0)));

        var bigger = engine.CreateObject("Bigger");
        var parts = Enumerable.Range(0, 5).Select(i => engine.CreateObject("part" + i, bigger)).ToArray();
        // The same look with another radius and wheelbase must not reuse the mesh built for the
        // catalogue's size.
        BikeVisuals.Dress(parts[0], parts[1], parts[2], parts[3], parts[4], BikeVisuals.Looks[2], 0.45f, 1.8f);
        Assert.NotSame(first.First(), parts[0].GetComponentsInChildren<MeshRenderer>().First().Mesh);
    }

    [Fact]
    public void TheWheelIsAUnitDiscFacingTheCamera_WithSpokesInTheRimColour()
    {
        var tyre = new Color(30, 30, 30);
        var rim = new Color(10, 200, 90);
        var wheel = BikeVisuals.Wheel(tyre, rim);
        var radial = wheel.Vertices.Select(p => new Vector2(p.X, p.Y).Length()).ToArray();
        Assert.Equal(1f, radial.Max(), 0.01f);
        // Doubling the largest distance from the middle plane gives the width in units of the
        // radius, so a wheel of radius 0.36 is about 0.07 to 0.12 wide.
        Assert.InRange(wheel.Vertices.Max(p => MathF.Abs(p.Z)) * 2, 0.2f, 0.32f);
        var colours = wheel.Colors.Distinct().ToList();
        Assert.Contains(tyre, colours);
        Assert.Contains(rim, colours);
        // Rim-coloured spokes cross a circle half way out, so the spin shows: count the runs of it they cover.
        var rimTriangles = Enumerable.Range(0, wheel.Indices.Length / 3).Select(t => wheel.Indices.AsSpan(t * 3, 3).ToArray())
            .Where(t => t.All(i => wheel.Colors[i] == rim)).Select(t => t.Select(i => new Vector2(wheel.Vertices[i].X, wheel.Vertices[i].Y)).ToArray()).ToList();
        var covered = Enumerable.Range(0, 360).Select(deg => new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * 0.45f)
            .Select(p => rimTriangles.Any(t => Inside(p, t[0], t[1], t[2]))).ToArray();
        // Counts the degrees where a covered run begins, meaning the degree before is uncovered.
        // The index wraps from 0 to 359, so a spoke lying across 0 degrees is counted once.
        var spokes = Enumerable.Range(0, 360).Count(i => covered[i] && !covered[(i + 359) % 360]);
        Assert.InRange(spokes, 5, 6);
    }

    [Fact]
    public void TheRiderAloneSitsUnderItsParent_HelmetAboveTheSeat()
    {
        using var engine = NewEngine();
        var garage = engine.CreateObject("Garage");
        foreach (var look in BikeVisuals.Looks)
        {
            // Riders pile up under the same garage, so the points are gathered from the returned
            // object and not from the parent.
            var rider = BikeVisuals.Rider(garage, look);
            Assert.Same(garage.Transform, rider.Transform.Parent);
            var points = Points(rider).ToList();
            Assert.InRange(points.Max(p => p.Y), 1.0f, 1.35f); // helmet top, in the bike's body space
            Assert.InRange(points.Min(p => p.Y), -0.15f, 0.15f); // boots on the pegs
            Assert.All(rider.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.IsType<MeshRenderer>(c));
        }
        var colours = BikeVisuals.Rider(garage, BikeVisuals.Looks[0]).GetComponentsInChildren<MeshRenderer>().SelectMany(m => m.Mesh.Colors).ToHashSet();
        Assert.Contains(BikeVisuals.Looks[0].RiderSuit, colours);
        Assert.Contains(BikeVisuals.Looks[0].Helmet, colours);
    }

    [Theory]
    [InlineData(0f, 1.4f)]
    [InlineData(-0.3f, 1.4f)]
    [InlineData(float.NaN, 1.4f)]
    [InlineData(float.PositiveInfinity, 1.4f)]
    [InlineData(0.36f, 0f)]
    [InlineData(0.36f, float.NaN)]
    public void DressRefusesSizesNoBikeHas(float radius, float wheelbase)
    {
        using var engine = NewEngine();
        var parts = Enumerable.Range(0, 5).Select(i => engine.CreateObject("part" + i)).ToArray();
        Assert.Throws<ArgumentOutOfRangeException>(() => BikeVisuals.Dress(parts[0], parts[1], parts[2], parts[3], parts[4], BikeVisuals.Looks[0], radius, wheelbase));
        // The sizes must be refused before anything is attached, so that a failed call leaves the
        // parts bare. The NaN cases matter because a plain "not above zero" comparison is false
        // for NaN.
        Assert.All(parts, p => Assert.Equal(0, p.Transform.ChildCount));
    }

    /// <summary>
    /// Draws all seven bikes in a real window and keeps the picture (the path is printed) for a person to look at;
    /// checks that each bike drew, in its own paint.
    /// </summary>
    const float EyeHeight = 0.3f, EyeDistance = 8.5f;

    [SkippableFact]
    public void AllSevenBikesDrawInTheWindow()
    {
        Skyramp.Tests.App.WindowTests.Require("Bike picture");
        Skyramp.Tests.App.WindowThread.Run(() =>
        {

            // A strong magenta, so that a pixel's distance from it tells bike from background.
            var backdrop = new Color(255, 0, 255);
            var path = Path.Combine(Path.GetTempPath(), "skyramp-bikes.png");
            var spots = new Vector3[7];
            var renderer = new RaylibRenderer(1280, 720, "Bikes", vsync: false);
            using (var engine = new Engine(new EngineOptions { Renderer = renderer, RethrowErrors = true }))
            {
                for (int i = 0; i < 7; i++)
                {
                    // Four bikes stand in the upper row at x = -4.65, -1.55, 1.55 and 4.65, and
                    // three in the lower row at -3.1, 0 and 3.1.
                    spots[i] = i < 4 ? new Vector3(i * 3.1f - 4.65f, 1.3f, 0) : new Vector3((i - 4) * 3.1f - 3.1f, -1.3f, 0);
                    var bike = Dressed(engine, i, spots[i]);
                    bike.FrontWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * i);
                    bike.RearWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.8f * i);
                }
                var eye = engine.CreateObject("Eye");
                eye.AddComponent(new Camera { Background = backdrop });
                eye.Transform.Position = new Vector3(0, EyeHeight, EyeDistance);
                eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0, -1));
                for (int f = 0; f < 3; f++)
                {
                    // The picture is requested before the last of three ticks, and the file is
                    // read only after the engine has been disposed.
                    if (f == 2) renderer.TakeScreenshot(path);
                    engine.Tick();
                }
            }
            Console.WriteLine($"Bike picture: {path}");

            var image = Raylib.LoadImage(path);
            try
            {
                // Half the window's height over the tangent of half a 60 degree vertical field of
                // view, about 623.5 pixels. It has to agree with the camera's field of view and
                // the 720 pixel height, or the boxes below miss the bikes.
                float focal = 360 / MathF.Tan(30 * MathF.PI / 180);
                // Lighting scales a colour but keeps its proportions on the side faces, so paint is found by chromaticity.
                static Vector3 Chroma(float r, float g, float b) => new Vector3(r, g, b) / MathF.Max(r + g + b, 1);
                for (int i = 0; i < 7; i++)
                {
                    var paint = BikeVisuals.Looks[i].Frame;
                    var paintChroma = Chroma(paint.R, paint.G, paint.B);
                    // Greyish paint has nearly equal proportions, much like other grey parts, so
                    // the paint count is required only when the strongest and weakest channels
                    // differ by more than 80.
                    bool saturated = Math.Max(paint.R, Math.Max(paint.G, paint.B)) - Math.Min(paint.R, Math.Min(paint.G, paint.B)) > 80;
                    // The screen box round bike i, from the camera's projection.
                    int cx = (int)(640 + spots[i].X / EyeDistance * focal), cy = (int)(360 - (spots[i].Y + 0.3f - EyeHeight) / EyeDistance * focal);
                    int drawn = 0, painted = 0;
                    // The box is centred 0.3 above the root. Bike 0 gives cx = 298 and cy = 264,
                    // so columns 178 to 416 and rows 184 to 322 are read at every second pixel,
                    // 8400 samples in all.
                    for (int y = cy - 80; y < cy + 60; y += 2)
                        for (int x = cx - 120; x < cx + 120; x += 2)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            if (Math.Abs(c.R - backdrop.R) + Math.Abs(c.G - backdrop.G) + Math.Abs(c.B - backdrop.B) < 60) continue;
                            drawn++;
                            var d = Chroma(c.R, c.G, c.B) - paintChroma;
                            // Paint of (200, 40, 40) lit at half strength reads (100, 20, 20), and
                            // both give proportions of about 0.71, 0.14 and 0.14. Very dark pixels
                            // are left out because a few levels of difference swing their
                            // proportions widely.
                            if (MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z) < 0.06f && c.R + c.G + c.B > 60) painted++;
                        }
                    Assert.True(drawn > 600, $"{BikeVisuals.Looks[i].Name} drew only {drawn} samples");
                    if (saturated) Assert.True(painted > 12, $"{BikeVisuals.Looks[i].Name} shows only {painted} samples of its paint");
                }
            }
            finally { Raylib.UnloadImage(image); }
        });
    }
}
