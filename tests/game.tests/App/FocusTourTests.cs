/*
 * Walks the real window from the main menu to a level's result panel with Enter as the one key
 * pressed, and photographs six screens. Tour holds the clock, the scripted input, the renderer and
 * the engine, and game time moves only through its Frames method. Shot returns the focused
 * control's label with a figure from RingCover, which reads the saved picture back. The level is
 * ended by calling MissionComplete, and the shots are judged together at the end, so a wrong label
 * on an early screen does not keep the later pictures from being taken.
 */
using Raylib_cs;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Tests.App;

/// <summary>
/// The keyboard alone in the real window: each screen on the way into a level, and the result panel, is
/// photographed with its focus ring, which must be drawn around the focused control. Pictures: /tmp/skyramp-focus.
/// </summary>
[Collection("GlobalState")]
public class FocusTourTests
{
    const string Folder = "/tmp/skyramp-focus";

    sealed class Tour : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly ScriptedInput Input = new();
        public readonly RaylibRenderer Renderer = new(1280, 720, "Skyramp focus tour", vsync: false);
        public readonly Engine Engine;

        public Tour(PrefStore prefs)
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, Renderer = Renderer, InputDevices = [Input], Prefs = prefs, RethrowErrors = true });
            Boot.Start(Engine, new Options(), Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false));
        }

        public void Frames(int n)
        {
            // The clock moves before the tick, so each tick sees a new time, a sixtieth of a
            // second on.
            for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
        }

        public void Enter()
        {
            Input.Tap(Key.Enter);
            // 80 frames are about 1.33 seconds of game time, in which the next screen must have
            // opened and taken the focus.
            Frames(80);
        }

        /// <summary>Photographs the screen and tells how much of the focused control's top edge the ring covers.</summary>
        public (string? Focused, float Ring) Shot(string name)
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name + ".png");
            Renderer.TakeScreenshot(path);
            var focused = Engine.UI.Focused;
            var label = focused?.GameObject.GetComponentInChildren<Label>()?.Content;
            // The control's rectangle is scaled by its canvas to match the picture's pixels. With
            // nothing focused it stays null, and Shot then reports a ring of 0, which fails the
            // test.
            var rect = focused?.GetComponent<UIRect>()!.Rect.Scaled(focused.GameObject.GetComponentInParent<Canvas>()!.Scale);
            Frames(1); // the picture is written with the frame
            return (label, rect is { } r ? RingCover(path, r) : 0);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>Share of the columns along a rectangle's top edge with a near-white pixel just outside it.</summary>
    static float RingCover(string png, Skyramp.Platform.Rendering.RectF r)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int columns = 0, hits = 0;
            // Leaves out 24 pixels at each end. A control at x 100 and 200 wide is sampled from
            // 124 to below 276 in steps of 3, which makes 51 columns; one no wider than 48 has
            // none and yields 0.
            for (int x = (int)r.X + 24; x < (int)(r.X + r.Width) - 24; x += 3)
            {
                columns++;
                // Searches the 12 rows above the edge; one near-white pixel is enough, and the
                // break counts a column once.
                for (int y = (int)r.Y - 12; y < (int)r.Y; y++)
                {
                    var p = Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
                    if (p.R > 235 && p.G > 235 && p.B > 235) { hits++; break; }
                }
            }
            return columns == 0 ? 0 : hits / (float)columns;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void EveryScreenOnTheWayShowsItsFocus_AndSoDoesTheResult()
    {
        WindowTests.Require("Focus tour");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            // Level 2 is unlocked and its cutscene marked as shown, which goes with the card label
            // "2" expected below.
            prefs.SetInt(GameConstants._unlockedLevel, 2);
            prefs.SetInt(GameConstants.CutsceneShowedKey(2), 1);
            using var tour = new Tour(prefs);
            // Waits at most 1200 frames, 20 seconds of game time. If the menu never comes, the
            // loop still ends and the checks below fail.
            for (int i = 0; i < 1200 && tour.Engine.Scenes.ActiveScene?.Name != SceneNames.MainMenu; i++) tour.Frames(1);
            tour.Frames(30);
            var shots = new List<(string Screen, string? Focused, float Ring)>();
            void Take(string screen) { var (f, ring) = tour.Shot(screen); shots.Add((screen, f, ring)); }
            Take("1-menu");
            tour.Enter();
            Take("2-garage");
            tour.Enter();
            Take("3-modes");
            tour.Enter();
            Take("4-cards");
            tour.Enter();
            Take("5-garage-for-level");
            tour.Enter();
            // With no GamePlayDesign yet the comparison is false, so this waits both for the level
            // to load and for its start timer to drop below zero.
            for (int i = 0; i < 600 && !(GamePlayDesign.In(tour.Engine)?.StartTimer < 0); i++) tour.Frames(1);
            BodyTrigger.In(tour.Engine)!.MissionComplete();
            for (int i = 0; i < 600 && GamePlayDesign.In(tour.Engine)?.Panels?.completePanel.ActiveSelf != true; i++) tour.Frames(1);
            tour.Frames(90);
            Take("6-result");

            Assert.Equal(["PLAY", "RIDE", "CAREER", "2", "START", "NEXT"], shots.Select(s => s.Focused));
            foreach (var (screen, _, ring) in shots) Assert.True(ring > 0.8f, $"{screen}: the focus ring covers {ring:P0} of the top edge");
        });
    }
}
