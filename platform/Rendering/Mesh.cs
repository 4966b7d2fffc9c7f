using System.Numerics;

namespace Skyramp.Platform.Rendering;

public enum MeshKind { Cube, Sphere, Cylinder, Plane, Custom }

/// <summary>
/// Geometry to draw. Primitives are unit sized (cube 1x1x1, sphere and cylinder of radius 0.5 and height 1
/// along y, plane 1x1 facing up) and take their size from the transform's scale; custom meshes carry their triangles.
/// </summary>
public sealed class Mesh
{
    Mesh(MeshKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public MeshKind Kind { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; private init; } = [];
    public Vector3[] Normals { get; private init; } = [];
    /// <summary>Per-vertex colours; empty means the renderer's colour alone.</summary>
    public Color[] Colors { get; private init; } = [];
    public int[] Indices { get; private init; } = [];

    public static readonly Mesh Cube = new(MeshKind.Cube, "cube");
    public static readonly Mesh Sphere = new(MeshKind.Sphere, "sphere");
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder, "cylinder");
    public static readonly Mesh Plane = new(MeshKind.Plane, "plane");

    /// <summary>A triangle mesh; normals are computed per face when not given.</summary>
    public static Mesh Custom(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form triangles.", nameof(indices));
        if (indices.Any(i => i < 0 || i >= vertices.Length)) throw new ArgumentException("Index out of range.", nameof(indices));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        return new Mesh(MeshKind.Custom, name)
        {
            Vertices = vertices,
            Indices = indices,
            Normals = normals ?? FlatNormals(vertices, indices),
            Colors = colors ?? [],
        };
    }

    static Vector3[] FlatNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        return n;
    }
}
