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
    public static int RunInWindow(Options o, Replay replay, ExitSignals? signals = null)
    {
        using var renderer = new RaylibRenderer(1280, 720, "Skyramp replay", placementFile: Path.Combine(o.ResolvedDataDir, WindowPlacement.FileName));
        var input = new RaylibInput(renderer.ToggleFullscreen);
        var verdict = Watch(renderer, input, replay, o.Frames, o.Screenshot, signals);
        if (signals?.ExitCode is { } code) return code;
        return verdict is { Passed: true } ? 0 : 1;
    }

    /// <summary>Runs the playback until the viewer is left; the window and its input stay the caller's.</summary>
    public static PlaybackVerdict? Watch(IRenderer window, IInputDevice device, Replay replay, int? frames = null, string? screenshot = null, ExitSignals? signals = null)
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
        // Stopped before the engine closes: declared after it.
        using var services = Boot.Start(engine, new Options { Play = (replay.Mode, replay.Level), Bike = replay.Bike },
            Ads.Facade.AdSettings.Load(null).With(neverFill: true, notifyFromWorkerThread: false, askConsent: false));
        engine.Run.isAcceleormeter = replay.UsesTilt;
        engine.Time.FixedDeltaTime = replay.FixedStep;
        var controls = new InputSystem(device);
        var real = new RealClock();
        var last = real.Now;
        var state = new ViewerState();
        controls.BeginFrame(0); // the key or click that opened the viewer is still down: it presses nothing here
        double afterEnd = 0;
        for (int frame = 1; ; frame++)
        {
            var now = real.Now;
            var dt = Math.Min(now - last, 0.1);
            last = now;
            controls.BeginFrame((float)dt);
            var tape = RideTape.In(engine);
            var verdict = tape?.Verdict;
            if (window.CloseRequested || signals?.Requested == true || state.Handle(controls, Bar(window, state, verdict != null)) == ViewerAction.Back) break;
            overlay.Bar = Bar(window, state, verdict != null);
            overlay.Focus = state.Focus;
            if (tape != null && GamePlayDesign.In(engine) is { FollowCamera: { } cam } level)
            {
                cam.ReplayView = true;
                // Nobody rides here: the touch controls would only sit under the viewer's own buttons.
                if (level.HUD is { } hud && hud.Transform.ChildCount > 1) { hud.GetChild(0).SetActive(false); hud.GetChild(1).SetActive(false); }
            }
            // After the end, a moment of the bike rolling out (in ridden time, so at any speed it ends before the
            // game's result panel, which is not the replay's), then the picture holds.
            if (verdict != null) { afterEnd += dt * state.Speed; state.Skipping = false; }
            var hold = state.Paused || (verdict != null && (!verdict.Passed || afterEnd > 1.5));
            overlay.Lines = Caption(replay, tape, verdict, state);
            if (frames is { } n && frame >= n && screenshot != null) window.TakeScreenshot(screenshot);
            clock.Advance(hold ? 0 : dt * state.Speed);
            engine.Tick();
            if (frames is { } m && frame >= m) return verdict;
        }
        // The game under the viewer would take a key still held for its own: the picture stays until it is let go.
        for (int i = 0; i < 60 && !window.CloseRequested && signals?.Requested != true && Held(controls); i++)
        {
            engine.Tick();
            controls.BeginFrame(0);
        }
        return RideTape.In(engine)?.Verdict;
    }

    static bool Held(InputSystem c) =>
        c.GetKey(Key.Escape) || c.GetKey(Key.Backspace) || c.GetKey(Key.Enter) || c.GetKey(Key.Space) || c.GetMouseButton(MouseButton.Left)
        || c.GetGamepad(GamepadButton.South) || c.GetGamepad(GamepadButton.East) || c.GetGamepad(GamepadButton.Back);

    enum ViewerAction { None, Pause, Slow, Fast, Skip, Back }

    /// <summary>A button of the viewer's bar, in window pixels.</summary>
    readonly record struct BarButton(ViewerAction Action, string Label, RectF Rect, bool Lit);

    /// <summary>What the viewer's controls have set: pause, slow motion, fast, skipping to the end; and which button has the focus.</summary>
    sealed class ViewerState
    {
        public bool Paused, Skipping;
        public float Rate = 1;
        public int Focus;
        /// <summary>Skipping runs the playback as fast as the engine steps it, so the end comes in a few seconds.</summary>
        public float Speed => Skipping ? 20f : Rate;

        /// <summary>Keys, mouse and pad: shortcuts, a focus that moves along the bar, and clicks on its buttons.</summary>
        public ViewerAction Handle(InputSystem c, BarButton[] bar)
        {
            if (c.BackPressed || c.GetKeyDown(Key.Backspace)) return ViewerAction.Back;
            var action = ViewerAction.None;
            if (c.GetKeyDown(Key.Space) || c.GetKeyDown(Key.P) || c.GetGamepadDown(GamepadButton.Start)) action = ViewerAction.Pause;
            else if (c.GetKeyDown(Key.S)) action = ViewerAction.Slow;
            else if (c.GetKeyDown(Key.F)) action = ViewerAction.Fast;
            else if (c.GetKeyDown(Key.E)) action = ViewerAction.Skip;
            var left = c.GetKeyDown(Key.Left) || c.GetGamepadDown(GamepadButton.DpadLeft) || (c.GetKeyDown(Key.Tab) && (c.GetKey(Key.LeftShift) || c.GetKey(Key.RightShift)));
            var right = c.GetKeyDown(Key.Right) || c.GetGamepadDown(GamepadButton.DpadRight) || (c.GetKeyDown(Key.Tab) && !left);
            if (left) Focus = (Focus + bar.Length - 1) % bar.Length;
            else if (right) Focus = (Focus + 1) % bar.Length;
            for (int i = 0; i < bar.Length; i++)
                if (bar[i].Rect.Contains(c.MousePosition))
                {
                    if (c.MouseDelta != System.Numerics.Vector2.Zero) Focus = i;
                    if (c.GetMouseButtonDown(MouseButton.Left)) { Focus = i; action = bar[i].Action; }
                }
            if (c.GetKeyDown(Key.Enter) || c.GetGamepadDown(GamepadButton.South)) action = bar[Math.Clamp(Focus, 0, bar.Length - 1)].Action;
            switch (action)
            {
                case ViewerAction.Pause: Paused = !Paused; break;
                case ViewerAction.Slow: Rate = Rate < 1 ? 1 : 0.25f; Skipping = false; break;
                case ViewerAction.Fast: Rate = Rate > 1 ? 1 : 4f; Skipping = false; break;
                case ViewerAction.Skip: Skipping = true; Paused = false; break;
            }
            return action;
        }
    }

    static BarButton[] Bar(IRenderer window, ViewerState s, bool ended)
    {
        (ViewerAction, string, bool)[] items =
        [
            (ViewerAction.Pause, s.Paused ? "PLAY" : "PAUSE", s.Paused),
            (ViewerAction.Slow, "SLOW", s.Rate < 1),
            (ViewerAction.Fast, "FAST", s.Rate > 1),
            (ViewerAction.Skip, "SKIP", s.Skipping && !ended),
            (ViewerAction.Back, "BACK", false),
        ];
        const float w = 150, h = 56, gap = 16;
        var x0 = (window.Width - (items.Length * w + (items.Length - 1) * gap)) / 2;
        var y = window.Height - h - 20;
        return [.. items.Select((it, i) => new BarButton(it.Item1, it.Item2, new RectF(x0 + i * (w + gap), y, w, h), it.Item3))];
    }

    static string[] Caption(Replay replay, RideTape? tape, PlaybackVerdict? verdict, ViewerState s)
    {
        // Counted from GO, as the ride's own clock on the HUD counts it.
        var t = tape == null ? 0 : Math.Max(0, Math.Min(tape.Step, replay.Result!.EndStep) - replay.Result.ControlStep) * replay.FixedStep;
        var state = s.Paused ? "PAUSED" : s.Skipping ? "SKIPPING" : s.Rate < 1 ? "SLOW MOTION" : s.Rate > 1 ? "FAST x4" : "";
        var head = $"REPLAY  {LevelCatalog.Folder(replay.Mode).ToUpperInvariant()} {replay.Level}   {t:0.00} s   {state}";
        var end = verdict switch
        {
            null => "Space pause   S slow motion   F fast   E skip to the end   Esc back",
            { Passed: true } => $"Checked: {ReplayCommand.Describe(replay, verdict.Recorded)}",
            _ => $"STOPPED: {verdict.Failure}",
        };
        return [head, end];
    }

    /// <summary>The window as the playback's engine sees it: drawn into, with the replay's caption on top, never closed by it.</summary>
    sealed class OverlayRenderer(IRenderer inner) : IRenderer
    {
        public string[] Lines = [];
        public BarButton[] Bar = [];
        public int Focus;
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
            // Above the button bar, where the ride's pedals were: the top belongs to the ride's own HUD and banner.
            var top = Height - 56 - 20 - 12 - 84;
            inner.DrawRect(new RectF(0, top, Width, 84), new Color(0, 0, 0, 170));
            for (int i = 0; i < Lines.Length; i++) inner.DrawText(Lines[i], new Vector2(20, top + 10 + 36 * i), i == 0 ? 30 : 24, i == 0 ? new Color(255, 214, 64) : Color.White, bold: i == 0);
            for (int i = 0; i < Bar.Length; i++)
            {
                var b = Bar[i];
                inner.DrawRect(b.Rect, b.Lit ? new Color(255, 176, 32) : new Color(20, 26, 44, 220), 14);
                if (i == Focus) inner.DrawRectOutline(b.Rect, Color.White, 4, 14);
                var size = inner.MeasureText(b.Label, 24, bold: true);
                inner.DrawText(b.Label, new Vector2(b.Rect.X + (b.Rect.Width - size.X) / 2, b.Rect.Y + (b.Rect.Height - size.Y) / 2), 24, Color.White, bold: true);
            }
            inner.EndFrame();
        }

        public void Dispose() { }
    }
}
