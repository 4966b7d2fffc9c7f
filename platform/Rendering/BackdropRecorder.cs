using System.Numerics;

namespace Skyramp.Platform.Rendering;

/// <summary>
/// Draws each frame through a renderer that can hold a picture, keeping what the frame drew. Where frames
/// begin with the same drawing (a level standing still behind its pause panel, the garage behind the level
/// cards), the renderer takes a picture of that part once and later frames draw the picture instead, in one
/// opaque pass, until the first call that differs: then the frame is drawn in full and the picture let go.
/// A software renderer pays for every pixel of every layer; the picture costs one.
/// </summary>
public sealed class BackdropRecorder : IRenderer
{
    IRenderer target = new NullRenderer();
    List<DrawCommand> commands = [], last = [];
    List<WorldPass> passes = [], lastPasses = [];
    // Whether a picture may be taken after each command: no world pass or clip is open there.
    readonly List<bool> closedAfter = [];
    readonly RenderSettings replayed = new();

    // Commands of the last frame that the held picture shows (0: none held), and where the last two frames
    // began alike: this frame takes its picture there when it begins alike too.
    int held, planned;
    bool matching, waiting, begun, passingThrough;
    Color frameClear;
    // Commands this frame drew from the picture rather than itself (0: none).
    int drawnFromHeld;
    int firstDifference;
    int openWorlds, openClips;
    // What this frame has drawn so far (Area), and the first command after which that is worth the window once
    // over: the picture costs about that much to draw, so a cheaper start is drawn as it is.
    float drawnArea;
    int worthFrom;

    /// <summary>This recorder drawing into <paramref name="renderer"/>, or the renderer itself when it cannot hold a picture.</summary>
    public IRenderer For(IRenderer renderer)
    {
        if (renderer.CanHoldBackdrop)
        {
            if (!ReferenceEquals(renderer, target)) Forget();
            target = renderer;
            return this;
        }
        Forget();
        return renderer;
    }

    void Forget()
    {
        held = planned = 0;
        last.Clear();
        lastPasses.Clear();
    }

    public int Width => target.Width;
    public int Height => target.Height;
    public bool IsHeadless => target.IsHeadless;
    public bool CloseRequested => target.CloseRequested;
    public bool HasFocus => target.HasFocus;
    public Vector2 MeasureText(string text, float size, bool bold = false) => target.MeasureText(text, size, bold);
    public void TakeScreenshot(string path) => target.TakeScreenshot(path);

    public void BeginFrame(Color clear)
    {
        commands.Clear();
        passes.Clear();
        closedAfter.Clear();
        matching = true;
        firstDifference = -1;
        waiting = held > 0;
        drawnFromHeld = 0;
        openWorlds = openClips = 0;
        passingThrough = false;
        drawnArea = 0;
        worthFrom = int.MaxValue;
        frameClear = clear;
        begun = false;
        // A frame that may start from the picture waits to see whether it does: then nothing need be cleared.
        if (!waiting) Begin();
        Add(new DrawCommand(DrawOp.Frame, clear, new RectF(0, 0, target.Width, target.Height)));
    }

    public void BeginWorld(CameraView camera, RenderSettings settings)
    {
        var pass = WorldPass.Of(camera, settings);
        var index = passes.Count;
        passes.Add(pass);
        // A view that moved since the last frame draws a different picture whatever its meshes do: a ride's
        // every frame. Its meshes go straight to the renderer, unkept, and the next frame draws them anew.
        var moved = index < lastPasses.Count && !pass.Matches(lastPasses[index]);
        Add(new DrawCommand(DrawOp.BeginWorld, Pass: index, Unkept: moved));
        passingThrough = moved && !waiting;
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color)
    {
        if (passingThrough) target.DrawMesh(mesh, world, color);
        else Add(new DrawCommand(DrawOp.Mesh, color, World: world, Item: mesh));
    }

    public void EndWorld()
    {
        passingThrough = false;
        Add(new DrawCommand(DrawOp.EndWorld));
    }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Add(new DrawCommand(DrawOp.Rect, color, rect, Radius: cornerRadius));

    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) =>
        Add(new DrawCommand(DrawOp.RectOutline, color, rect, Size: thickness, Radius: cornerRadius));

    public void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) =>
        Add(new DrawCommand(DrawOp.Sector, color, A: center, Size: radius, Start: startDegrees, End: endDegrees));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new DrawCommand(DrawOp.Triangle, color, A: a, B: b, C: c));

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) =>
        Add(new DrawCommand(DrawOp.Text, color, A: position, Item: text, Size: size, Bold: bold));

    public void PushClip(RectF rect) => Add(new DrawCommand(DrawOp.PushClip, Rect: rect));
    public void PopClip() => Add(new DrawCommand(DrawOp.PopClip));

    public void EndFrame()
    {
        if (waiting)
        {
            // The frame ended inside the picture: it shows more than this frame draws.
            waiting = false;
            Drop();
            Replay(0, commands.Count);
        }
        Begin();
        planned = Cut(matching ? commands.Count : firstDifference);
        KeepHeld();
        (commands, last) = (last, commands);
        (passes, lastPasses) = (lastPasses, passes);
        target.EndFrame();
    }

    public void Dispose() { }

    void Add(DrawCommand command)
    {
        var i = commands.Count;
        commands.Add(command);
        switch (command.Op)
        {
            case DrawOp.BeginWorld: openWorlds++; break;
            case DrawOp.EndWorld: openWorlds = Math.Max(0, openWorlds - 1); break;
            case DrawOp.PushClip: openClips++; break;
            case DrawOp.PopClip: openClips = Math.Max(0, openClips - 1); break;
        }
        closedAfter.Add(openWorlds == 0 && openClips == 0);
        drawnArea += Area(command);
        if (worthFrom == int.MaxValue && drawnArea >= (float)target.Width * target.Height) worthFrom = i + 1;
        if (matching && !SameAsLast(i))
        {
            matching = false;
            firstDifference = i;
        }
        if (waiting)
        {
            if (!matching)
            {
                waiting = false;
                Drop();
                Replay(0, i + 1);
            }
            else if (i + 1 == held)
            {
                waiting = false;
                if (target.BeginFrameFromBackdrop(frameClear))
                {
                    begun = true;
                    drawnFromHeld = held;
                }
                else
                {
                    Drop();
                    Replay(0, i + 1);
                }
            }
        }
        else Replay(i, i + 1);
        if (!waiting && matching && i + 1 == planned && planned > held)
        {
            if (target.HoldBackdrop()) held = planned;
            else Drop();
        }
    }

    bool SameAsLast(int i)
    {
        if (i >= last.Count) return false;
        var a = commands[i];
        var b = last[i];
        return a.Matches(b) && (a.Op != DrawOp.BeginWorld || passes[a.Pass].Matches(lastPasses[b.Pass]));
    }

    /// <summary>The last place at or before <paramref name="alike"/> commands where a picture is both possible and worth its cost; 0 for none.</summary>
    int Cut(int alike)
    {
        for (var at = Math.Min(alike, commands.Count); at >= 1 && at >= worthFrom; at--)
            if (closedAfter[at - 1]) return at;
        return 0;
    }

    /// <summary>
    /// The held part as the picture shows it, not as this frame nearly repeated it: the next frame is compared
    /// with the picture, so a view creeping by less than the rounding each frame is still caught once it shows.
    /// </summary>
    void KeepHeld()
    {
        var worlds = 0;
        for (var i = 0; i < drawnFromHeld; i++)
        {
            commands[i] = last[i];
            if (last[i].Op == DrawOp.BeginWorld) worlds++;
        }
        for (var i = 0; i < worlds; i++) passes[i] = lastPasses[i];
    }

    void Drop()
    {
        if (held > 0) target.ReleaseBackdrop();
        held = 0;
    }

    /// <summary>
    /// Roughly what a call costs, in pixels of the picture's own one textured pass: a world pass shades and
    /// tests depth at least twice over, an opaque fill reads nothing back and needs no texture.
    /// </summary>
    float Area(in DrawCommand c) => c.Op switch
    {
        DrawOp.BeginWorld => 2 * (passes[c.Pass].View.Viewport is { } inset ? inset.Width * inset.Height : (float)target.Width * target.Height),
        DrawOp.Rect => c.Rect.Width * c.Rect.Height * (c.Color.A == 255 ? 0.5f : 1f),
        DrawOp.Sector => MathF.PI * c.Size * c.Size * Math.Clamp((c.End - c.Start) / 360f, 0f, 1f),
        DrawOp.Text => c.Size * c.Size * 0.5f * ((string)c.Item!).Length,
        _ => 0,
    };

    void Begin()
    {
        if (begun) return;
        begun = true;
        target.BeginFrame(frameClear);
    }

    void Replay(int from, int to)
    {
        Begin();
        for (var i = from; i < to; i++)
        {
            var c = commands[i];
            switch (c.Op)
            {
                case DrawOp.Frame: break; // begun above
                case DrawOp.BeginWorld:
                    var pass = passes[c.Pass];
                    pass.CopyTo(replayed);
                    target.BeginWorld(pass.View, replayed);
                    break;
                case DrawOp.Mesh: target.DrawMesh((Mesh)c.Item!, c.World, c.Color); break;
                case DrawOp.EndWorld: target.EndWorld(); break;
                case DrawOp.Rect: target.DrawRect(c.Rect, c.Color, c.Radius); break;
                case DrawOp.RectOutline: target.DrawRectOutline(c.Rect, c.Color, c.Size, c.Radius); break;
                case DrawOp.Sector: target.DrawSector(c.A, c.Size, c.Start, c.End, c.Color); break;
                case DrawOp.Triangle: target.DrawTriangle(c.A, c.B, c.C, c.Color); break;
                case DrawOp.Text: target.DrawText((string)c.Item!, c.A, c.Size, c.Color, c.Bold); break;
                case DrawOp.PushClip: target.PushClip(c.Rect); break;
                case DrawOp.PopClip: target.PopClip(); break;
            }
        }
    }
}
