/*
 * Chooses the lighting shader, the size the 3D world is rendered at, and which meshes are worth
 * drawing. LoadPrograms builds three shader programs at start-up, and Apply later switches between
 * them through Use, which fills the fields that BeginWorld sends its sun and fog values through. A
 * full-window world pass runs from BeginScaledWorld to EndScaledWorld, with DrawMesh asking Culled
 * about each mesh in between. Culled depends on the view field, so BeginScaledWorld or BeginInset
 * must have set it first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;
using Color = Skyramp.Platform.Rendering.Color;
using Mesh = Skyramp.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>The quality side of the window: lighting program, world resolution, culling and frame cap.</summary>
public sealed unsafe partial class RaylibRenderer : IQualityRenderer
{
    readonly record struct LitProgram(Shader Shader, int SunDir, int SunColor, int Ambient, int ViewPos, int FogColor, int FogDensity);

    /// <summary>
    /// Bounding spheres in the mesh's own space. Culled fills an entry on first use and does not
    /// refresh it, so vertices changed later would still be tested against the old sphere.
    /// </summary>
    readonly Dictionary<Mesh, (Vector3 Center, float Radius)> bounds = [];
    LitProgram pixelLit, vertexLit, flatLit;
    RenderQuality quality = new();
    RenderTexture2D worldTarget;
    bool worldTargetMade, drawingToTarget;
    /// <summary>
    /// BeginFrame's clear colour, kept so the smaller world picture gets the same background as the
    /// window it will cover.
    /// </summary>
    Color frameClear;
    CameraView view;

    public string GpuName { get; private set; } = "";
    public bool IsSoftware => GpuKind.IsSoftware(GpuName);
    public bool HasMultisampling { get; }
    /// <summary>Meshes handed to the graphics library in the last frame, and meshes skipped as unseen.</summary>
    public int MeshesDrawn { get; private set; }
    public int MeshesCulled { get; private set; }
    /// <summary>Vertices of the meshes drawn in the last frame: what the vertex stage went through.</summary>
    public int VerticesDrawn { get; private set; }

    public void Apply(RenderQuality q)
    {
        quality = q.Clone();
        ReleaseBackdrop(); // drawn at the old quality
        // Per-pixel lighting wins when flat shading is also set; with neither, lighting is per
        // vertex.
        Use(quality.PerPixelLighting ? pixelLit : quality.FlatShading ? flatLit : vertexLit);
        pacer.TargetFrameRate = Math.Clamp(quality.TargetFrameRate, 10, 240);
    }

    void LoadPrograms()
    {
        pixelLit = Load(LitShader.Vertex, LitShader.Fragment);
        vertexLit = Load(LitShader.VertexLitVertex, LitShader.VertexLitFragment);
        flatLit = Load(LitShader.FlatVertex, LitShader.FlatFragment);
        Use(pixelLit);

        static LitProgram Load(string vs, string fs)
        {
            var s = RL.LoadShaderFromMemory(vs, fs);
            if (s.Locs == null)
            {
                // A driver that cannot build our program still draws with raylib's own, unlit.
                Log.Warn("The lit shader did not build; drawing unlit.");
                s = RL.LoadMaterialDefault().Shader;
                // Location -1 makes the uniform uploads in BeginWorld do nothing, so callers need
                // no separate unlit path.
                return new(s, -1, -1, -1, -1, -1, -1);
            }
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(s, "matNormal");
            return new(s, RL.GetShaderLocation(s, "sunDir"), RL.GetShaderLocation(s, "sunColor"), RL.GetShaderLocation(s, "ambient"),
                RL.GetShaderLocation(s, "viewPos"), RL.GetShaderLocation(s, "fogColor"), RL.GetShaderLocation(s, "fogDensity"));
        }
    }

    /// <summary>
    /// Uniform locations belong to one program, so they change together with the shader. BeginWorld
    /// alone uploads the values: a switch in the middle of a world pass would draw without them.
    /// </summary>
    void Use(LitProgram p)
    {
        shader = p.Shader;
        (locSunDir, locSunColor, locAmbient, locViewPos, locFogColor, locFogDensity) = (p.SunDir, p.SunColor, p.Ambient, p.ViewPos, p.FogColor, p.FogDensity);
        material.Shader = shader;
    }

    void UnloadPrograms()
    {
        RL.UnloadShader(pixelLit.Shader);
        RL.UnloadShader(vertexLit.Shader);
        RL.UnloadShader(flatLit.Shader);
        if (worldTargetMade) RL.UnloadRenderTexture(worldTarget);
        UnloadInset();
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    static string ReadGpuName()
    {
        const uint GlRenderer = 0x1F01;
        // Needs a current GL context, hence the call after InitWindow. A null pointer from the
        // driver also ends up as an empty name.
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"The graphics driver's name is unknown: {e.Message}");
            return "";
        }
    }

    /// <summary>Below full scale the world goes to a smaller picture that is stretched over the window.</summary>
    void BeginScaledWorld(CameraView v)
    {
        view = v;
        var scale = Math.Clamp(quality.ResolutionScale, 0.25f, 1f);
        // From 0.99 up the world is drawn straight into the window. At 0.5, a 1280x720 window gets
        // a 640x360 picture.
        drawingToTarget = scale < 0.99f;
        if (!drawingToTarget) return;
        int w = Math.Max(1, (int)(Width * scale)), h = Math.Max(1, (int)(Height * scale));
        if (!worldTargetMade || worldTarget.Texture.Width != w || worldTarget.Texture.Height != h)
        {
            if (worldTargetMade) RL.UnloadRenderTexture(worldTarget);
            worldTarget = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(worldTarget.Texture, TextureFilter.Bilinear);
            worldTargetMade = true;
        }
        RL.BeginTextureMode(worldTarget);
        // BeginFrame cleared only the window; this picture still holds the previous pass's colour
        // and depth.
        ClearAll(frameClear);
    }

    void EndScaledWorld()
    {
        if (!drawingToTarget) return;
        drawingToTarget = false;
        RL.EndTextureMode();
        var t = worldTarget.Texture;
        // The picture is opaque: stretched without blending, the software renderer need not read the window back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        // Flushes the quad while blending is still off; left in the batch, it would be drawn after
        // blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Behind the camera, outside the view or beyond the draw distance: not worth a draw call.</summary>
    bool Culled(Mesh mesh, Matrix4x4 world)
    {
        if (!bounds.TryGetValue(mesh, out var b)) bounds[mesh] = b = Bounds(mesh);
        var center = Vector3.Transform(b.Center, world);
        // Rows 1 to 3 hold the transformed axes, so the longest row is the largest scale: scaling
        // by (1, 3, 2) gives 3, and the sphere still covers the stretched mesh.
        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var culled = FrustumCull.Outside(view, ViewAspect, Math.Min(quality.DrawDistance, view.Far), center, b.Radius * scale);
        if (culled) MeshesCulled++;
        else MeshesDrawn++;
        return culled;
    }

    static (Vector3, float) Bounds(Mesh m)
    {
        switch (m.Kind)
        {
            // Half the unit cube's diagonal, 0.86603, rounded up so corners stay inside. These
            // fixed radii must match the shapes Upload generates.
            case MeshKind.Cube: return (Vector3.Zero, 0.8661f);
            case MeshKind.Sphere: return (Vector3.Zero, 0.5f);
            // Centred on the origin, because DrawMesh applies its half-unit shift only after
            // culling: radius 0.5 and half height 0.5 give 0.7071.
            case MeshKind.Cylinder: return (Vector3.Zero, 0.7072f);
            case MeshKind.Plane: return (Vector3.Zero, 0.7072f);
        }
        if (m.Vertices.Length == 0) return (Vector3.Zero, 0);
        Vector3 min = m.Vertices[0], max = m.Vertices[0];
        foreach (var v in m.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var c = (min + max) / 2;
        // The distance to a box corner encloses every vertex: a box from (0,0,0) to (2,2,2) gives
        // centre (1,1,1) and radius 1.732.
        return (c, Vector3.Distance(c, max));
    }
}
