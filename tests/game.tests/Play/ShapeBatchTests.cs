using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Play;

/// <summary>Scenery gathered in strips along the track, so a renderer can leave out the strips it cannot see.</summary>
public class ShapeBatchTests
{
    static readonly Color Grey = new(128, 128, 128);

    static List<Mesh> Built(float stripWidth)
    {
        var b = new ShapeBatch(stripWidth);
        b.Box(new Vector3(5, 0, -10), Vector3.One, Grey);            // near, first strip
        b.Sphere(new Vector3(20, 0, -10), new Vector3(1), Grey);      // near, the same strip
        b.Card(new Vector3(100, 0, -10), 1, 1, Grey);                 // near, far along the track
        b.Cylinder(new Vector3(10, 0, -100), 1, 4, Grey);             // far back: strips four times as wide
        b.Box(new Vector3(90, 0, -100), Vector3.One, Grey);
        b.Box(new Vector3(50, -1, 0), new Vector3(500, 1, 100), Grey); // the ground plain: wider than any strip
        return b.Build("scenery");
    }

    static (float Min, float Max) Span(Mesh m) => (m.Vertices.Min(v => v.X), m.Vertices.Max(v => v.X));

    [Fact]
    public void ShapesAreGatheredByWhereTheyStandAlongTheTrack()
    {
        var strips = Built(30);
        Assert.Equal(4, strips.Count);
        var spans = strips.Select(Span).OrderBy(s => s.Max - s.Min).ToList();
        Assert.Equal((99.5f, 100.5f), spans[0]);
        Assert.Equal((4.5f, 21f), spans[1]);
        Assert.Equal((9f, 90.5f), spans[2]);
        Assert.Equal((-200f, 300f), spans[3]);
        // Nothing lost or doubled on the way.
        var whole = Built(0);
        Assert.Single(whole);
        Assert.Equal(whole[0].Vertices.Length, strips.Sum(m => m.Vertices.Length));
        Assert.Equal(whole[0].Indices.Length, strips.Sum(m => m.Indices.Length));
        Assert.All(strips, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1)));
    }
}
