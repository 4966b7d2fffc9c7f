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

    /// <summary>Set for a picture-in-picture camera: the screen rectangle (pixels) it draws into, over the main view.</summary>
    public RectF? Viewport { get; set; }
    /// <summary>Metres the view spans from top to bottom when orthographic; 0 for perspective.</summary>
    public float OrthographicSize { get; set; }
    /// <summary>The object layers this camera draws, one bit each.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraView View => new(Transform.Position, Transform.Position + Transform.Forward, Transform.Up, FieldOfView, NearClip, FarClip)
    {
        Viewport = Viewport,
        OrthoHeight = OrthographicSize,
        Background = Background ?? Color.Black,
    };
}
