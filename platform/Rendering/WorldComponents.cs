using Skyramp.Platform.Core;

namespace Skyramp.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Cube;
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
}

/// <summary>The view the world is drawn from; the first active camera with the highest depth wins.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1500f;
    public int Depth { get; set; }
    /// <summary>Clear colour; the scene's sky colour when null.</summary>
    public Color? Background { get; set; }

    public CameraView View => new(Transform.Position, Transform.Position + Transform.Forward, Transform.Up, FieldOfView, NearClip, FarClip);
}
