using System.Numerics;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>
/// Many small coloured shapes gathered into a few meshes with per-vertex colours: scenery is drawn in a
/// handful of calls and costs a handful of objects, however much of it there is.
/// </summary>
public sealed class ShapeBatch
{
    /// <summary>Below the 16-bit index limit of one drawn mesh.</summary>
    const int MaxVertices = 60000;

    /// <summary>Shapes nearer the track than this (z) are gathered in narrower strips than those further back.</summary>
    const float FarZ = -40;

    readonly List<Part> parts = [];
    readonly Dictionary<(int Strip, bool Far), Part> strips = [];
    readonly float stripWidth;

    sealed record Part(List<Vector3> V, List<Vector3> N, List<Color> C, List<int> I)
    {
        public Part() : this([], [], [], []) { }
    }

    /// <param name="stripWidth">
    /// Above zero, shapes are gathered by where they stand along x, in strips this wide near the track and four
    /// times as wide further back, so the strips out of view are not drawn; a shape wider than its strip goes
    /// with the others that wide. Zero gathers everything together.
    /// </param>
    public ShapeBatch(float stripWidth = 0)
    {
        this.stripWidth = stripWidth;
    }

    public int VertexCount => parts.Sum(p => p.V.Count);

    /// <param name="reach">How far the shape reaches from its centre along x.</param>
    Part Room(int vertices, Vector3 center, float reach)
    {
        var key = (Strip: int.MinValue, Far: false);
        if (stripWidth > 0)
        {
            var far = center.Z < FarZ;
            var width = far ? stripWidth * 4 : stripWidth;
            if (reach <= width / 2) key = ((int)MathF.Floor(center.X / width), far);
        }
        if (!strips.TryGetValue(key, out var part) || part.V.Count + vertices > MaxVertices)
        {
            strips[key] = part = new Part();
            parts.Add(part);
        }
        return part;
    }

    static float Reach(Vector3 halfSize, Quaternion? rotation) => rotation is null ? MathF.Abs(halfSize.X) : halfSize.Length();

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size / 2;
        var p = Room(24, center, Reach(h, rotation));
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, ordered so the corners run counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dw = w * h;
            var first = p.V.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                p.V.Add(center + Vector3.Transform(c + du * a + dw * b, r));
                p.N.Add(Vector3.Transform(n, r));
                p.C.Add(color);
            }
            p.I.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
    }

    /// <summary>A cylinder along its local y, <paramref name="height"/> long, turned by <paramref name="rotation"/>.</summary>
    public void Cylinder(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int sides = 10)
    {
        var r = rotation ?? Quaternion.Identity;
        var p = Room(sides * 4 + 2 * (sides + 1), center, rotation is null ? radius : MathF.Max(radius, height / 2) * 1.42f);
        var top = new Vector3(0, height / 2, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var first = p.V.Count;
            foreach (var (d, y) in new[] { (d0, -1f), (d1, -1f), (d1, 1f), (d0, 1f) })
            {
                p.V.Add(center + Vector3.Transform(d * radius + top * y, r));
                p.N.Add(Vector3.Transform(d, r));
                p.C.Add(color);
            }
            p.I.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        foreach (var y in new[] { 1f, -1f })
        {
            var hub = p.V.Count;
            var n = Vector3.Transform(Vector3.UnitY * y, r);
            p.V.Add(center + Vector3.Transform(top * y, r)); p.N.Add(n); p.C.Add(color);
            for (int i = 0; i < sides; i++)
            {
                var a = i * MathF.Tau / sides;
                p.V.Add(center + Vector3.Transform(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * radius + top * y, r)); p.N.Add(n); p.C.Add(color);
            }
            for (int i = 0; i < sides; i++)
            {
                int a = hub + 1 + i, b = hub + 1 + (i + 1) % sides;
                if (y > 0) p.I.AddRange([hub, a, b]); else p.I.AddRange([hub, b, a]);
            }
        }
    }

    /// <summary>An ellipsoid with half axes <paramref name="radii"/>, turned by <paramref name="rotation"/>.</summary>
    public void Sphere(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null, int rings = 6, int segments = 10)
    {
        var r = rotation ?? Quaternion.Identity;
        var p = Room((rings + 1) * (segments + 1), center, Reach(radii, rotation));
        var first = p.V.Count;
        for (int i = 0; i <= rings; i++)
        {
            var lat = MathF.PI * i / rings - MathF.PI / 2;
            for (int j = 0; j <= segments; j++)
            {
                var lon = MathF.Tau * j / segments;
                var unit = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Sin(lon));
                p.V.Add(center + Vector3.Transform(unit * radii, r));
                p.N.Add(Vector3.Normalize(Vector3.Transform(unit / radii, r)));
                p.C.Add(color);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = first + i * (segments + 1) + j, b = a + segments + 1;
                p.I.AddRange([a, a + 1, b + 1, a, b + 1, b]);
            }
    }

    /// <summary>A flat rectangle facing +z (the camera's side), for things only ever seen from the front.</summary>
    public void Card(Vector3 center, float width, float height, Color color)
    {
        var p = Room(4, center, width / 2);
        var first = p.V.Count;
        foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            p.V.Add(center + new Vector3(a * width / 2, b * height / 2, 0));
            p.N.Add(Vector3.UnitZ);
            p.C.Add(color);
        }
        p.I.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    /// <summary>The gathered shapes as meshes, split to stay within one mesh's vertex limit.</summary>
    public List<Mesh> Build(string name) =>
        parts.Where(p => p.V.Count > 0)
            .Select((p, k) => Mesh.Custom(name + k, [.. p.V], [.. p.I], [.. p.N], [.. p.C]))
            .ToList();
}
