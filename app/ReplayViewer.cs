using System.Numerics;
using Skyramp.Game.Play;
using Skyramp.Game.Replays;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;

namespace Skyramp.App;

/// <summary>
/// Plays a replay in the window: a game of its own on an empty store, drawn into the player's window, with
/// its own wide camera, pause (Space), slow motion (S), fast forward (F) and Escape to leave. A playback that
/// leaves the recorded run is stopped where it is, with the reason on screen.
/// </summary>
public static class ReplayViewer
{
    public static int RunInWindow(Options o, Replay replay)
    {
        using var renderer = new RaylibRenderer(1280, 720, "Skyramp replay", placementFile: Path.Combine(o.ResolvedDataDir, WindowPlacement.FileName));
        var input = new RaylibInput(renderer.ToggleFullscreen);
        var verdict = Watch(renderer, input, replay, o.Frames, o.Screenshot);
        return verdict is { Passed: true } ? 0 : 1;
    }

    /// <summary>Runs the playback until the viewer is left; the window and its input stay the caller's.</summary>
    public static PlaybackVerdict? Watch(IRenderer window, IInputDevice device, Replay replay, int? frames = null, string? screenshot = null)
    {
        var overlay = new OverlayRenderer(window);
        using var prefs = PrefStore.InMemory();
        prefs.SetInt(GameConstants.CutsceneShowedKey(replay.Mode, replay.Level), 1);
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Renderer = overlay,
            Prefs = prefs,
            DataDir = Path.GetTempPath(),
            Seed = replay.Seed,
        });
        engine.Set(new PendingPlayback(replay));
        Boot.Start(engine, new Options { Play = (replay.Mode, replay.Level), Bike = replay.Bike },
            Ads.Facade.AdSettings.Load(null).With(neverFill: true, notifyFromWorkerThread: false, askConsent: false));
        engine.Run.isAcceleormeter = replay.UsesTilt;
        engine.Time.FixedDeltaTime = replay.FixedStep;
        var controls = new InputSystem(device);
        var real = new RealClock();
        var last = real.Now;
        float speed = 1;
        var paused = false;
        double afterEnd = 0;
        for (int frame = 1; ; frame++)
        {
            var now = real.Now;
            var dt = Math.Min(now - last, 0.1);
            last = now;
            controls.BeginFrame((float)dt);
            if (window.CloseRequested || controls.GetKeyDown(Key.Escape) || controls.GetKeyDown(Key.Backspace)) break;
            if (controls.GetKeyDown(Key.Space) || controls.GetKeyDown(Key.P)) paused = !paused;
            if (controls.GetKeyDown(Key.S)) speed = speed < 1 ? 1 : 0.25f;
            if (controls.GetKeyDown(Key.F)) speed = speed > 1 ? 1 : 4f;
            var tape = RideTape.In(engine);
            var verdict = tape?.Verdict;
            if (tape != null && GamePlayDesign.In(engine) is { FollowCamera: { } cam }) cam.ReplayView = true;
            // After the end, a moment of the bike rolling out, then the picture holds: the game's result panel is not the replay's.
            if (verdict != null) afterEnd += dt;
            var hold = paused || (verdict != null && (!verdict.Passed || afterEnd > 1.5));
            overlay.Lines = Caption(replay, tape, verdict, paused, speed);
            if (frames is { } n && frame >= n && screenshot != null) window.TakeScreenshot(screenshot);
            clock.Advance(hold ? 0 : dt * speed);
            engine.Tick();
            if (frames is { } m && frame >= m) return verdict;
        }
        return RideTape.In(engine)?.Verdict;
    }

    static string[] Caption(Replay replay, RideTape? tape, PlaybackVerdict? verdict, bool paused, float speed)
    {
        var t = tape == null ? 0 : tape.Step * replay.FixedStep;
        var state = paused ? "PAUSED" : speed < 1 ? "SLOW MOTION" : speed > 1 ? "FAST x4" : "";
        var head = $"REPLAY  {LevelCatalog.Folder(replay.Mode).ToUpperInvariant()} {replay.Level}   {t:0.00} s   {state}";
        var end = verdict switch
        {
            null => "Space pause   S slow motion   F fast   Esc back",
            { Passed: true } => $"Checked: {ReplayCommand.Describe(replay, verdict.Recorded)}",
            _ => $"STOPPED: {verdict.Failure}",
        };
        return [head, end];
    }

    /// <summary>The window as the playback's engine sees it: drawn into, with the replay's caption on top, never closed by it.</summary>
    sealed class OverlayRenderer(IRenderer inner) : IRenderer
    {
        public string[] Lines = [];
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool IsHeadless => inner.IsHeadless;
        public bool CloseRequested => inner.CloseRequested;
        public bool HasFocus => true;
        public void BeginFrame(Color clear) => inner.BeginFrame(clear);
        public void BeginWorld(CameraView camera, RenderSettings settings) => inner.BeginWorld(camera, settings);
        public void DrawMesh(Mesh mesh, Matrix4x4 world, Color color) => inner.DrawMesh(mesh, world, color);
        public void EndWorld() => inner.EndWorld();
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => inner.DrawRect(rect, color, cornerRadius);
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) => inner.DrawRectOutline(rect, color, thickness, cornerRadius);
        public void DrawSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) => inner.DrawSector(center, radius, startDegrees, endDegrees, color);
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => inner.DrawTriangle(a, b, c, color);
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => inner.DrawText(text, position, size, color, bold);
        public Vector2 MeasureText(string text, float size, bool bold = false) => inner.MeasureText(text, size, bold);
        public void PushClip(RectF rect) => inner.PushClip(rect);
        public void PopClip() => inner.PopClip();
        public void TakeScreenshot(string path) => inner.TakeScreenshot(path);

        public void EndFrame()
        {
            inner.DrawRect(new RectF(0, 0, Width, 84), new Color(0, 0, 0, 170));
            for (int i = 0; i < Lines.Length; i++) inner.DrawText(Lines[i], new Vector2(20, 10 + 36 * i), i == 0 ? 30 : 24, i == 0 ? new Color(255, 214, 64) : Color.White, bold: i == 0);
            inner.EndFrame();
        }

        public void Dispose() { }
    }
}
