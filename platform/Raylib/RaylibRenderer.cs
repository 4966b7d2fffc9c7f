using System.Numerics;
using Raylib_cs;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Text;
using Color = Skyramp.Platform.Rendering.Color;
using Mesh = Skyramp.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Skyramp.Platform.Raylib;

/// <summary>The display refused a window: nothing can be drawn in this run.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Draws into a real window through raylib: lit meshes, rounded panels, TTF text with Arabic glyphs. The window
/// can go full screen (a borderless window over its monitor, so the monitor keeps its mode and switching
/// programs is instant) and, given a placement file, comes back at the next start where it was left.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer
{
    readonly Dictionary<Mesh, RlMesh> meshes = [];
    readonly Stack<RectF> clips = new();
    Font regular, bold;
    Shader shader;
    Material material;
    int locSunDir, locSunColor, locAmbient, locViewPos, locFogColor, locFogDensity;
    bool inWorld;
    readonly string? placementFile;
    WindowPlacement windowed;

    /// <param name="placementFile">Where the window's size, position and full-screen state are kept between runs.</param>
    /// <param name="multisampling">4x multisampling, fixed for the window's life: dear on a software renderer.</param>
    public RaylibRenderer(int width, int height, string title, bool vsync = true, string? placementFile = null, bool multisampling = true)
    {
        this.placementFile = placementFile;
        windowed = new WindowPlacement(width, height);
        if (placementFile != null) windowed = WindowPlacement.Load(placementFile, windowed);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Route();
        var flags = ConfigFlags.ResizableWindow;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        HasMultisampling = multisampling;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // raylib goes on to draw into a window that failed to open, and crashes.
        var probe = OperatingSystem.IsLinux() ? X11Clicks.Connect() : null;
        if (probe == IntPtr.Zero)
            throw new WindowUnavailableException($"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened");
        try { RL.InitWindow(windowed.Width, windowed.Height, title); }
        finally { if (probe is { } held) X11Clicks.Disconnect(held); }
        SetIcon(Path.Combine(AppContext.BaseDirectory, "assets", "icons"));
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back and pause)
        RL.SetTargetFPS(0); // the cap is ours (Present)
        RestorePlacement();
        LoadFonts();
        material = RL.LoadMaterialDefault();
        LoadPrograms();
        LoadFlatFill();
        GpuName = ReadGpuName();
    }

    /// <summary>
    /// The program's icons (every PNG the folder holds, up to 256 pixels a side) on the window, so the desktop
    /// shows the window as the program it is; the window manager picks the size it draws.
    /// </summary>
    static void SetIcon(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var images = new List<Image>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            var image = RL.LoadImage(file);
            if (image.Data == null) continue;
            if (image.Width > 256 || image.Height > 256)
            {
                RL.UnloadImage(image);
                continue;
            }
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only layout a window icon takes
            images.Add(image);
        }
        if (images.Count == 0)
        {
            Log.Warn($"No window icon in {folder}.");
            return;
        }
        var all = images.ToArray();
        fixed (Image* first = all) RL.SetWindowIcons(first, all.Length); // the window keeps its own copy
        foreach (var image in all) RL.UnloadImage(image);
    }

    void RestorePlacement()
    {
        if (windowed.X is { } x && windowed.Y is { } y && OnAMonitor(x, y)) RL.SetWindowPosition(x, y);
        var monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        // A window saved on a bigger monitor than this one would hang off its edges.
        if (mw > 0 && mh > 0 && (windowed.Width > mw || windowed.Height > mh))
            RL.SetWindowSize(Math.Min(windowed.Width, mw), Math.Min(windowed.Height, mh));
        windowed = Current(windowed.Fullscreen);
        if (windowed.Fullscreen) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Enough of the window's top edge to grab it lies on some monitor.</summary>
    static bool OnAMonitor(int x, int y)
    {
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (x + 100 > p.X && x < p.X + w - 100 && y >= p.Y && y < p.Y + h - 50) return true;
        }
        return false;
    }

    WindowPlacement Current(bool fullscreen)
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)pos.X, (int)pos.Y, fullscreen);
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Into or out of full screen (F11, Alt+Enter); the state is kept for the next start.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = Current(false);
        RL.ToggleBorderlessWindowed();
        windowed = windowed with { Fullscreen = IsFullscreen };
        SavePlacement();
        Log.Info(IsFullscreen ? "Full screen." : "Windowed.");
    }

    void SavePlacement()
    {
        if (!IsFullscreen) windowed = Current(false);
        if (placementFile != null) windowed.Save(placementFile);
    }

    void LoadFonts()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var codepoints = FontCodepoints.All;
        regular = Load(Path.Combine(dir, "DejaVuSans.ttf"));
        bold = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"));
        // Shapes keep raylib's own 1x1 texture rather than a white corner of this atlas: read without filtering,
        // it costs a software renderer far less per pixel, more than the draw calls a shared texture would save.

        Font Load(string path)
        {
            try
            {
                // Raylib opens the file itself: only a font file of a sane size gets that far.
                if (!SafeFile.CheckBeforeOpen(path, FontMetrics.MaxFileBytes)) throw new FileNotFoundException("missing");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Font {path} cannot be used ({e.Message}); using the built-in font (no Arabic).");
                return RL.GetFontDefault();
            }
            var f = RL.LoadFontEx(path, 48, codepoints, codepoints.Length);
            RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            return f;
        }
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool IsHeadless => false;
    public bool CloseRequested => RL.WindowShouldClose();
    public bool HasFocus => RL.IsWindowFocused();

    static RlColor C(Color c) => new(c.R, c.G, c.B, c.A);
    static Vector3 V(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        ClearAll(clear);
        depthStale = false;
        frameClear = clear;
        MeshesDrawn = MeshesCulled = VerticesDrawn = 0;
    }

    public void BeginWorld(CameraView view, RenderSettings s)
    {
        var cam = view.OrthoHeight > 0
            ? new Camera3D(view.Position, view.Target, view.Up, view.OrthoHeight, CameraProjection.Orthographic)
            : new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
        if (view.Viewport is { } inset) BeginInset(view, inset);
        else
        {
            ClearDepthIfStale();
            BeginScaledWorld(view);
        }
        RL.BeginMode3D(cam);
        var sun = Vector3.Normalize(s.SunDirection);
        RL.SetShaderValue(shader, locSunDir, sun, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locSunColor, V(s.SunColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locAmbient, V(s.Ambient), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locViewPos, view.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locFogColor, V(s.FogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locFogDensity, s.FogDensity, ShaderUniformDataType.Float);
        inWorld = true;
        BeginOpaque();
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color)
    {
        if (!inWorld) return;
        if (Culled(mesh, world)) return;
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = Upload(mesh);
        VerticesDrawn += gpu.VertexCount;
        if (mesh.Kind == MeshKind.Cylinder) world = Matrix4x4.CreateTranslation(0, -0.5f, 0) * world; // raylib's starts at its base
        Blend(color.A < 255 || Translucent(mesh));
        material.Maps[(int)MaterialMapIndex.Albedo].Color = C(color);
        // raylib takes column-vector matrices; System.Numerics builds row-vector ones.
        RL.DrawMesh(gpu, material, Matrix4x4.Transpose(world));
    }

    static RlMesh Upload(Mesh m)
    {
        switch (m.Kind)
        {
            case MeshKind.Cube: return RL.GenMeshCube(1, 1, 1);
            case MeshKind.Sphere: return RL.GenMeshSphere(0.5f, 16, 20);
            case MeshKind.Cylinder: return RL.GenMeshCylinder(0.5f, 1f, 24);
            case MeshKind.Plane: return RL.GenMeshPlane(1, 1, 1, 1);
        }
        var mesh = new RlMesh(m.Vertices.Length, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.Vertices.Length; i++) { v[i] = m.Vertices[i]; n[i] = m.Normals[i]; }
        for (int i = 0; i < m.Indices.Length; i++) idx[i] = checked((ushort)m.Indices[i]);
        if (m.Colors.Length > 0)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<RlColor>();
            for (int i = 0; i < m.Colors.Length; i++) c[i] = C(m.Colors[i]);
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void EndWorld()
    {
        if (!inWorld) return;
        EndOpaque();
        RL.EndMode3D();
        if (drawingInset) EndInset();
        else EndScaledWorld();
        inWorld = false;
    }

    public void DrawRect(RectF r, Color c, float radius = 0)
    {
        var flat = FlatFill(r);
        // An opaque fill drawn without blending reads nothing back, and a software renderer drops what it hides.
        var opaque = flat && c.A == 255;
        if (opaque) BeginOpaque();
        if (flat) RL.BeginShaderMode(flatFill);
        if (radius <= 0.5f) RL.DrawRectangleRec(R(r), C(c));
        else RL.DrawRectangleRounded(R(r), Roundness(r, radius), 8, C(c));
        if (flat) RL.EndShaderMode();
        if (opaque) EndOpaque();
    }

    public void DrawRectOutline(RectF r, Color c, float thickness, float radius = 0)
    {
        if (radius <= 0.5f) RL.DrawRectangleLinesEx(R(r), thickness, C(c));
        else RL.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 8, thickness, C(c));
    }

    static float Roundness(RectF r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.Width, r.Height)), 0f, 1f);

    public void DrawSector(Vector2 center, float radius, float start, float end, Color c) =>
        // raylib measures from three o'clock, counter-clockwise on screen; ours from twelve, clockwise.
        RL.DrawCircleSector(center, radius, start - 90, end - 90, Math.Max(8, (int)((end - start) / 6)), C(c));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib fills only counter-clockwise triangles as seen on screen (y down).
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, C(color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool isBold = false) =>
        RL.DrawTextEx(isBold ? bold : regular, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, size / 24f, C(color));

    public Vector2 MeasureText(string text, float size, bool isBold = false) =>
        RL.MeasureTextEx(isBold ? bold : regular, text, size, size / 24f);

    public void PushClip(RectF rect)
    {
        clips.Push(rect);
        RL.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        RL.EndScissorMode();
        if (clips.TryPeek(out var outer)) RL.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
    }

    string? screenshotPath;

    public void EndFrame()
    {
        if (screenshotPath != null)
        {
            // Read the frame before it is presented, so the picture is exactly what was drawn.
            var full = Path.GetFullPath(screenshotPath);
            screenshotPath = null;
            Rlgl.DrawRenderBatchActive(); // shapes and text wait in the batch until presented
            var image = RL.LoadImageFromScreen();
            try
            {
                SafeFile.EnsureFolder(Path.GetDirectoryName(full)!);
                SafeFile.CheckBeforeOpen(full, long.MaxValue); // raylib would wait on a pipe there, or fill a device
                if (!RL.ExportImage(image, full)) throw new IOException("the picture could not be written");
                Log.Info($"Screenshot written to {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot to {full} failed: {e.Message}");
            }
            finally { RL.UnloadImage(image); }
        }
        Present();
        screenSaver?.Tick();
    }

    /// <summary>Captures the next frame drawn.</summary>
    public void TakeScreenshot(string path) => screenshotPath = path;

    public void Dispose()
    {
        SavePlacement();
        // raylib keeps its window flags past CloseWindow; a window opened later in this process must start windowed.
        if (IsFullscreen) RL.ToggleBorderlessWindowed();
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        meshes.Clear();
        UnloadPrograms();
        UnloadFlatFill();
        UnloadBackdrop();
        RL.UnloadFont(regular);
        RL.UnloadFont(bold);
        RL.CloseWindow();
        CloseScreenSaverDisplay();
    }
}
