/*
 * Checks when a fill in the interface may spare the engine from drawing what lies under it. Each
 * case runs a single engine tick over a scene with a mesh, a camera, a lower canvas and a page on
 * a higher canvas, then reads back what a recording renderer was asked to draw. The world pass
 * count and the recorded fill colours together show whether the world and the lower canvas were
 * skipped.
 */
using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.UI;

public class WindowCoverTests
{
    /// <summary>Counts world passes and keeps the colour of every fill drawn.</summary>
    sealed class Recorder : IRenderer
    {
        public int WorldPasses;
        public readonly List<Color> Fills = [];
        public int Width => 1280;
        public int Height => 720;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        /// <summary>
        /// Clearing both records here makes them describe the latest frame alone, so the expected
        /// world pass count is 0 or 1 however many frames ran before.
        /// </summary>
        public void BeginFrame(Color clear) { WorldPasses = 0; Fills.Clear(); }
        public void BeginWorld(CameraView camera, RenderSettings settings) => WorldPasses++;
        public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) { }
        public void EndWorld() { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Fills.Add(color);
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

    /// <summary>
    /// These two colours differ from each other and from the page's own fill, so finding one among
    /// the recorded fills tells which panel was drawn.
    /// </summary>
    static readonly Color Under = new(10, 200, 10), Over = new(200, 10, 10);

    [Theory]
    // An opaque, square fill over the whole window: the world and the interface under it are not drawn.
    [InlineData(255, 0f, 1f, 1280, true)]
    // Anything that lets a pixel through keeps all of it drawn.
    [InlineData(254, 0f, 1f, 1280, false)]
    [InlineData(255, 12f, 1f, 1280, false)]
    [InlineData(255, 0f, 0.5f, 1280, false)]
    [InlineData(255, 0f, 1f, 1279, false)]
    public void OnlyAFillThatHidesEveryPixelSparesWhatLiesUnderIt(byte alpha, float radius, float groupAlpha, float width, bool hides)
    {
        var renderer = new Recorder();
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [new ScriptedInput()], RethrowErrors = true });
        engine.CreateObject("Mesh").AddComponent(new MeshRenderer());
        engine.CreateObject("Main").AddComponent(new Camera());
        // This panel lies well inside the page even at width 1279, yet that case still expects it
        // to be drawn: the rule asks for the whole window to be covered, not just this panel.
        Ui.Panel(Ui.Canvas(engine, "Menu"), "Panel", Under, Ui.Centered(0, 0, 400, 300));
        var top = Ui.Canvas(engine, "Page", sortOrder: 10);
        var page = Ui.Panel(top, "Page", new Color(18, 24, 44, alpha), Ui.At(0, 0, 0, 0, width, 720), cornerRadius: radius);
        page.AddComponent(new CanvasGroup { Alpha = groupAlpha });
        // Drawn on the same canvas as the page but after it, so it must appear in every case;
        // skipping may only reach what is below the covering fill.
        Ui.Panel(top, "Button", Over, Ui.Centered(0, 0, 200, 60));
        clock.Advance(1 / 60.0);
        engine.Tick();
        Assert.Equal(hides ? 0 : 1, renderer.WorldPasses);
        Assert.Equal(!hides, renderer.Fills.Contains(Under));
        Assert.Contains(Over, renderer.Fills);
    }
}
