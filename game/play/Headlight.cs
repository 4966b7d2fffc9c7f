using System.Numerics;
using Skyramp.Game.Ride;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Play;

/// <summary>
/// On night levels: the bike's headlight, a glowing lens and a pale beam that lights the track ahead. Made
/// at start, after the bike, and hung on the bike's frame so it turns with it; looks only.
/// </summary>
public sealed class Headlight : Behaviour
{
    public Vector3 lens = new(0.72f, 0.5f, 0);
    public float reach = 8.5f, spread = 1.7f, dip = 10f;
    public Color glow = new(255, 244, 196), beam = new(255, 238, 176, 56);

    public GameObject? Beam { get; private set; }

    protected override void Start()
    {
        var bike = Engine.FindWithTag("OurPlayer")?.GetComponent<Motorcycle_Controller>();
        if (bike == null) return;
        var frame = bike.body.GameObject;
        var lamp = Engine.CreateObject("HeadlightLens", frame);
        lamp.Transform.LocalPosition = lens;
        lamp.Transform.LocalScale = new Vector3(0.1f, 0.2f, 0.2f);
        lamp.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Color = glow });
        Beam = Engine.CreateObject("HeadlightBeam", frame);
        Beam.Transform.LocalPosition = lens;
        Beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -dip * MathUtil.Deg2Rad);
        // Flatter across the track than up and down, so the beam stays over the road.
        Beam.Transform.LocalScale = new Vector3(1, 1, 0.65f);
        Beam.AddComponent(new MeshRenderer { Mesh = Cone(reach, 0.1f, spread), Color = beam });
    }

    static readonly Dictionary<(float, float, float), Mesh> Cones = [];

    /// <summary>An open cone along +x from radius <paramref name="near"/> to <paramref name="far"/> at <paramref name="length"/>.</summary>
    public static Mesh Cone(float length, float near, float far)
    {
        lock (Cones)
        {
            if (Cones.TryGetValue((length, near, far), out var known)) return known;
            const int sides = 14;
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                var n0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
                var n1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
                var quad = new[] { n0 * near, new Vector3(length, 0, 0) + n0 * far, new Vector3(length, 0, 0) + n1 * far, n1 * near };
                // Outward faces: seen from outside the beam, which is where the camera always is.
                foreach (var k in new[] { 0, 2, 1, 0, 3, 2 }) { indices.Add(vertices.Count); vertices.Add(quad[k]); }
            }
            return Cones[(length, near, far)] = Mesh.Custom("beam", vertices.ToArray(), indices.ToArray());
        }
    }
}
