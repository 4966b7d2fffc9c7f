using System.Numerics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.Rendering;

public class BackdropTests
{
    /// <summary>Writes down what each frame asks of it; holds pictures unless told to refuse or to lose them.</summary>
    sealed class Recorder : IRenderer
    {
        public readonly List<string> Calls = [];
        public bool Refuses, Loses;
        public int Width { get; set; } = 1280;
        public int Height => 720;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public bool CanHoldBackdrop => true;
        public bool HoldBackdrop() => !Refuses;
        public bool BeginFrameFromBackdrop(Color clear)
        {
            if (Loses) return false;
            Calls.Clear();
            Calls.Add("held");
            return true;
        }

        public void BeginFrame(Color clear) => Calls.Clear();
        public void BeginWorld(CameraView camera, RenderSettings settings) => Calls.Add("world");
        public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) => Calls.Add("mesh");
        public void EndWorld() { }
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Calls.Add($"fill {color.A}");
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => Calls.Add(text);
        public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size / 2, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public void TakeScreenshot(string path) { }
        public void Dispose() { }
    }

    /// <summary>A mesh in view, and over it a shade and a dialog with a title, as a level's pause panel stands.</summary>
    sealed class Scene : IDisposable
    {
        public readonly Recorder Renderer = new();
        readonly ManualClock clock = new();
        public readonly Engine Engine;
        public readonly GameObject Mesh;
        public readonly Transform Camera;
        public readonly Image Shade;
        public readonly Label Title;

        public Scene()
        {
            Engine = new Engine(new EngineOptions { Clock = clock, Renderer = Renderer, InputDevices = [new ScriptedInput()], RethrowErrors = true });
            Mesh = Engine.CreateObject("Mesh");
            Mesh.AddComponent(new MeshRenderer());
            Mesh.Transform.Position = new Vector3(0, 0, 5);
            Camera = Engine.CreateObject("Camera").AddComponent(new Camera()).Transform;
            var canvas = Ui.Canvas(Engine, "Panel");
            Shade = Ui.Panel(canvas, "Shade", new Color(0, 0, 0, 150)).GetComponent<Image>()!;
            var box = Ui.Panel(Shade.GameObject, "Box", new Color(16, 22, 36, 255), Ui.Centered(0, 0, 600, 300));
            Title = Ui.Text(box, "Title", "PAUSED", 40, Color.White);
        }

        public void Frame()
        {
            clock.Advance(1 / 60.0);
            Engine.Tick();
        }

        public void Dispose() => Engine.Dispose();
    }

    public static TheoryData<string, string[]> StandingAndMoving => new()
    {
        // Nothing moves: the held picture is the whole frame.
        { "still", ["held"] },
        // The world moves: nothing is held, every frame is drawn in full.
        { "world moves", ["world", "mesh", "fill 150", "fill 255", "PAUSED"] },
        // The shade fades in over a world at rest: the world comes from the picture, the shade and the dialog are drawn over it.
        { "shade fades", ["held", "fill 151", "fill 255", "PAUSED"] },
        // Only the title changes: everything under it comes from the picture.
        { "title changes", ["held", "PAUSED 5"] },
        // A view easing to its place settles on two neighbouring values: the same pixels, still held.
        { "view wobbles in its last digit", ["held"] },
        // An opaque page hides the world: plain fills cost less than the picture would, so they are drawn.
        { "opaque page", ["fill 255", "fill 255", "PAUSED"] },
    };

    [Theory]
    [MemberData(nameof(StandingAndMoving))]
    public void OnlyWhatChangedSinceTheLastFramesIsDrawnAgain(string change, string[] lastFrame)
    {
        using var s = new Scene();
        for (int i = 0; i < 6; i++)
        {
            switch (change)
            {
                case "world moves": s.Mesh.Transform.Position += new Vector3(0.01f, 0, 0); break;
                case "shade fades": s.Shade.Color = new Color(0, 0, 0, (byte)(146 + i)); break;
                case "title changes": s.Title.Content = $"PAUSED {i}"; break;
                case "opaque page": s.Shade.Color = new Color(0, 0, 0, 255); break;
                case "view wobbles in its last digit": s.Camera.Position = new Vector3(0, i % 2 == 0 ? 1f : MathF.BitIncrement(1f), 0); break;
            }
            s.Frame();
        }
        Assert.Equal(lastFrame, s.Renderer.Calls);
    }

    [Fact]
    public void APictureThatNoLongerShowsTheFrame_IsDrawnOverInFull_AndHeldAgainOnceStill()
    {
        using var s = new Scene();
        string[] full = ["world", "mesh", "fill 150", "fill 255", "PAUSED"];
        for (int i = 0; i < 4; i++) s.Frame();
        Assert.Equal(["held"], s.Renderer.Calls);

        // Moved once: that frame is drawn anew, then held again after it has stood still.
        s.Mesh.Transform.Position += new Vector3(0.5f, 0, 0);
        s.Frame();
        Assert.Equal(full, s.Renderer.Calls);
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.Equal(["held"], s.Renderer.Calls);

        // The view moves for a while (a ride): each frame is drawn in full; once it stops, it is held again.
        for (int i = 0; i < 3; i++)
        {
            s.Camera.Position += new Vector3(0.1f, 0, 0);
            s.Frame();
            Assert.Equal(full, s.Renderer.Calls);
        }
        for (int i = 0; i < 4; i++) s.Frame();
        Assert.Equal(["held"], s.Renderer.Calls);

        // A wider window: the picture no longer fits, whatever else stayed.
        s.Renderer.Width = 1600;
        s.Frame();
        Assert.Equal(full, s.Renderer.Calls);

        // A picture the renderer lost (a change of quality) is never drawn; the frame is.
        for (int i = 0; i < 3; i++) s.Frame();
        s.Renderer.Loses = true;
        s.Frame();
        Assert.Equal(full, s.Renderer.Calls);
    }

    [Fact]
    public void AWorldCreepingByLessThanRoundingEachFrame_IsDrawnAgainOnceItHasMovedFromThePicture()
    {
        using var s = new Scene();
        for (int i = 0; i < 4; i++) s.Frame();
        Assert.Equal(["held"], s.Renderer.Calls);
        var redrawn = 0;
        for (int i = 0; i < 10; i++)
        {
            // Each step is within the rounding of the last frame, never of the picture for long.
            s.Mesh.Transform.Position += new Vector3(0, 0, 2e-6f);
            s.Frame();
            if (s.Renderer.Calls.Contains("mesh")) redrawn++;
        }
        // Drawn in full once it strays from the picture, then held again from where it got to.
        Assert.InRange(redrawn, 1, 9);
    }

    [Fact]
    public void ARendererThatCannotTakeThePicture_DrawsEveryFrameInFull()
    {
        using var s = new Scene();
        s.Renderer.Refuses = true;
        for (int i = 0; i < 6; i++) s.Frame();
        Assert.Equal(["world", "mesh", "fill 150", "fill 255", "PAUSED"], s.Renderer.Calls);
    }
}
