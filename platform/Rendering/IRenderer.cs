using System.Numerics;

namespace Skyramp.Platform.Rendering;

/// <summary>
/// Drawing primitives. Only implementations of this interface talk to the graphics library, so everything
/// else runs the same without a window.
/// </summary>
public interface IRenderer : IDisposable
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>The window has the keyboard: false while the player is in another program.</summary>
    bool HasFocus => true;

    void BeginFrame(Color clear);
    void BeginWorld(CameraView camera, RenderSettings settings);
    void DrawMesh(Mesh mesh, Matrix4x4 world, Color color);
    void EndWorld();

    void DrawRect(RectF rect, Color color, float cornerRadius = 0);
    void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0);
    /// <summary>A pie slice; angles in degrees clockwise from twelve o'clock.</summary>
    void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color);
    /// <summary>A filled triangle; the corners may come in either winding.</summary>
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawText(string text, Vector2 position, float size, Color color, bool bold = false);
    Vector2 MeasureText(string text, float size, bool bold = false);
    /// <summary>Limits 2D drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();

    void EndFrame();
    /// <summary>Writes the next frame drawn to a PNG file.</summary>
    void TakeScreenshot(string path);

    /// <summary>Holds the screen saver and blanking off while true; answers whether this screen can be kept awake.</summary>
    bool KeepScreenAwake(bool awake) => false;

    /// <summary>Can keep a picture of the window as drawn so far (<see cref="HoldBackdrop"/>).</summary>
    bool CanHoldBackdrop => false;
    /// <summary>Keeps a picture of what the window shows so far this frame, in place of any held before; false when it cannot.</summary>
    bool HoldBackdrop() => false;
    /// <summary>
    /// Begins a frame with the held picture over the whole window, in place of <see cref="BeginFrame"/>'s clear;
    /// false, and nothing begun, when none is held or it no longer fits the window.
    /// </summary>
    bool BeginFrameFromBackdrop(Color clear) => false;
    /// <summary>Lets the held picture go.</summary>
    void ReleaseBackdrop() { }
}

/// <summary>
/// The headless renderer: draws nothing, measures text with the shipped font's advance widths, so a layout
/// checked without a window holds in it (a fixed advance stands in when the font files are missing).
/// </summary>
public sealed class NullRenderer(int width = 1280, int height = 720) : IRenderer
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    /// <summary>Set by a test to play the player switching to another program and back.</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>Set by a test to play a desktop that can keep its screen awake.</summary>
    public bool CanKeepScreenAwake { get; set; }
    /// <summary>Each request to keep the screen awake (true) or let it sleep (false), in order.</summary>
    public List<bool> KeepAwakeRequests { get; } = [];
    public int FramesDrawn { get; private set; }
    public int MeshesDrawn { get; private set; }
    /// <summary>Set by a test to hold pictures as the window does; off, every frame is drawn in full.</summary>
    public bool CanHoldBackdrop { get; set; }
    /// <summary>Pictures taken, and frames that drew one in place of what it shows.</summary>
    public int BackdropsHeld { get; private set; }
    public int HeldBackdropsDrawn { get; private set; }
    (int Width, int Height)? heldSize;

    public void BeginFrame(Color clear) => MeshesDrawn = 0;
    public void BeginWorld(CameraView camera, RenderSettings settings) { }
    public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) => MeshesDrawn++;
    public void EndWorld() { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) { }
    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        (bold ? Fonts.Value.Bold : Fonts.Value.Regular) is { } metrics
            ? new(metrics.Measure(text, size), size)
            : new(text.Length * size * 0.55f, size);

    static readonly Lazy<(Text.FontMetrics? Regular, Text.FontMetrics? Bold)> Fonts = new(() =>
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return (Text.FontMetrics.Load(Path.Combine(dir, "DejaVuSans.ttf"), Text.FontCodepoints.All),
                Text.FontMetrics.Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), Text.FontCodepoints.All));
    });
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void EndFrame() => FramesDrawn++;
    public void TakeScreenshot(string path) { }

    public bool KeepScreenAwake(bool awake)
    {
        KeepAwakeRequests.Add(awake);
        return CanKeepScreenAwake;
    }

    public bool HoldBackdrop()
    {
        if (!CanHoldBackdrop) return false;
        heldSize = (Width, Height);
        BackdropsHeld++;
        return true;
    }

    public bool BeginFrameFromBackdrop(Color clear)
    {
        if (heldSize != (Width, Height)) return false;
        BeginFrame(clear);
        HeldBackdropsDrawn++;
        return true;
    }

    public void ReleaseBackdrop() => heldSize = null;
    public void Dispose() { }
}
