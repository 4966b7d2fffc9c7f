/*
 * Exercises camera passes and orthographic culling without a window. The first test runs an Engine
 * on a ManualClock with a Recorder as renderer: Tick draws the scene into the Recorder, whose
 * Passes list then tells how many world passes ran, in what order, with which view and how many
 * meshes. The second test skips the engine and asks FrustumCull.Outside directly about a sphere in
 * a top-down view.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;

namespace Skyramp.Tests.Rendering;

public class InsetCameraTests
{
    /// <summary>Counts the meshes each world pass draws.</summary>
    sealed class Recorder : IRenderer
    {
        /// <summary>
        /// Order in the list is draw order, so index 0 is the pass drawn first.
        /// </summary>
        public readonly List<(CameraView View, int Meshes)> Passes = [];
        public int Width => 1280;
        public int Height => 720;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        /// <summary>
        /// Clearing here keeps the list to one frame, which is what lets the test's second Tick be
        /// judged by its own passes.
        /// </summary>
        public void BeginFrame(Color clear) => Passes.Clear();
        public void BeginWorld(CameraView camera, RenderSettings settings) => Passes.Add((camera, 0));
        /// <summary>
        /// The tuple is a value, so the last entry is replaced with a copy whose count is one
        /// higher. A mesh drawn before BeginWorld would index an empty list and throw.
        /// </summary>
        public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) => Passes[^1] = Passes[^1] with { Meshes = Passes[^1].Meshes + 1 };
        public void EndWorld() { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) { }
        public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size / 2, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public void TakeScreenshot(string path) { }
        public void Dispose() { }
    }

    [Fact]
    public void ACornerCamera_DrawsAfterTheMainView_IntoItsRect_WithOnlyItsLayers()
    {
        var renderer = new Recorder();
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [new ScriptedInput()], RethrowErrors = true });
        // Two meshes on layer 0 and one on layer 10: the main camera should draw 3, while the
        // inset's mask ~(1 << 10) clears bit 10 and leaves 2.
        foreach (var layer in new[] { 0, 0, 10 })
            engine.CreateObject("Mesh").AddComponent(new MeshRenderer()).GameObject.Layer = layer;
        engine.CreateObject("Main").AddComponent(new Camera { Depth = 0 });
        var corner = new RectF(20, 160, 150, 250);
        // A higher depth must not make the corner camera the main one.
        var inset = engine.CreateObject("Map").AddComponent(new Camera { Depth = 5, Viewport = corner, OrthographicSize = 50, CullingMask = ~(1 << 10), Background = Color.Black });
        clock.Advance(1 / 60.0);
        engine.Tick();
        Assert.Equal(2, renderer.Passes.Count);
        Assert.Null(renderer.Passes[0].View.Viewport);
        Assert.Equal(3, renderer.Passes[0].Meshes);
        Assert.Equal((corner, 50f, Color.Black, 2), (renderer.Passes[1].View.Viewport, renderer.Passes[1].View.OrthoHeight, renderer.Passes[1].View.Background, renderer.Passes[1].Meshes));

        inset.Enabled = false;
        clock.Advance(1 / 60.0);
        engine.Tick();
        Assert.Single(renderer.Passes);
    }

    [Theory]
    // across, along, radius -> outside the 50 m tall, 30 m wide top-down picture
    [InlineData(0f, 0f, 0.5f, false)]
    [InlineData(0f, 24f, 0.5f, false)]
    [InlineData(0f, 26f, 0.5f, true)]
    [InlineData(0f, 26f, 2f, false)]  // a big one reaching in from beyond the edge
    [InlineData(16f, 0f, 0.5f, true)]
    [InlineData(14f, 0f, 0.5f, false)]
    public void AnOrthographicView_CullsByItsBox(float across, float along, float radius, bool outside)
    {
        // Up is X, so along runs up the picture and across runs sideways. Half the height is 25,
        // half the width 50 * 0.6 / 2 = 15. Along 26 with radius 0.5 starts at 25.5 and is
        // outside; with radius 2 it starts at 24 and is not.
        var view = new CameraView(new Vector3(0, 40, 0), Vector3.Zero, Vector3.UnitX, 60, 1, 90) { OrthoHeight = 50 };
        Assert.Equal(outside, FrustumCull.Outside(view, 0.6f, 90, new Vector3(along, 0, across), radius));
    }
}
