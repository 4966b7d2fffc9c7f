/*
 * Photographs the garage from its normal view, from four close-ups and after Back, and compares
 * the pictures by sampled pixels. The test runs the game on a manual clock, where the local Frames
 * function moves time and Shot saves a picture and returns its path. Changed then gives the share
 * of samples that differ between two pictures, and the thresholds at the end decide whether the
 * camera really moved.
 */
using Raylib_cs;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.Menu.Progress;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.App;

/// <summary>The garage's close-up views in the real window; the pictures land in /tmp/skyramp-garage-views.</summary>
[Collection("GlobalState")]
public class GarageCameraWindowTests
{
    const string Folder = "/tmp/skyramp-garage-views";

    /// <summary>The share of sampled pixels that differ clearly between two pictures of the same size.</summary>
    static float Changed(string a, string b)
    {
        var (x, y) = (Raylib.LoadImage(a), Raylib.LoadImage(b));
        try
        {
            int n = 0, differ = 0;
            // Samples every sixth pixel both ways, which at 1280 by 720 is 214 by 120, or 25,680
            // points. The bounds come from the first picture, so the second must not be smaller.
            for (int j = 0; j < x.Height; j += 6)
                for (int i = 0; i < x.Width; i += 6, n++)
                {
                    var (p, q) = (Raylib.GetImageColor(x, i, j), Raylib.GetImageColor(y, i, j));
                    // The three channel differences are added up: 14 in each makes 42 and counts,
                    // 13 in each makes 39 and does not.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) differ++;
                }
            return differ / (float)n;
        }
        finally { Raylib.UnloadImage(x); Raylib.UnloadImage(y); }
    }

    [Fact]
    public void EachCloseUp_ShowsADifferentPicture_AndBackReturnsToTheWholeBike()
    {
        WindowTests.Require("Garage views");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.coins, 5000);
            var clock = new ManualClock();
            var input = new ScriptedInput();
            var renderer = new RaylibRenderer(1280, 720, "Skyramp garage views", vsync: false);
            // The fixed seed keeps the engine's random choices alike from run to run, so the
            // pictures can be compared with set thresholds.
            using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [input], Prefs = prefs, RethrowErrors = true, Seed = 3 });
            Boot.Start(engine, new Options(), Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false));
            void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
            string Shot(string name)
            {
                // The callback draws one more frame, because the picture is written with the
                // frame; the returned path is the one to check.
                var path = Screenshot.Take(renderer, Path.Combine(Folder, name + ".png"), () => Frames(1));
                Assert.True(File.Exists(path), path);
                return path;
            }
            // Gives the menu 1200 frames, 20 seconds of game time, to appear.
            for (int i = 0; i < 1200 && MainMenu.In(engine) == null; i++) Frames(1);
            Frames(30);
            var menu = MainMenu.In(engine)!;
            menu.ShowGarage();
            Frames(10);
            menu.BikeSelection(2);
            Frames(90);
            var up = BikeUpGrades.In(engine)!;
            UpgradePanel.Open(menu, up);
            Frames(70);
            var normal = Shot("0-normal");
            var views = CameraAnimationHandler.In(engine)!;
            var shots = new List<string>();
            // The order matters: each view is compared with the one before it, and the tyre view
            // comes last because the tyre show and the check of Back start from there.
            foreach (var (name, move) in new (string, Action)[]
            {
                ("1-handle", views.MoveTowardsHandleCamPos), ("2-body", views.MoveCameraToBodyCamPos),
                ("3-exhaust", views.MoveCameraToExhaustCamPos), ("4-tyre", views.MoveCameraToTireCamPos),
            })
            {
                move();
                // About 1.17 seconds of game time for the camera to reach its place before the
                // picture is taken.
                Frames(70);
                shots.Add(Shot(name));
            }
            up.PlayTireUpgradeAnimation();
            Frames(50);
            // This picture is not added to the list, so no threshold applies to it beyond the file
            // having been written.
            Shot("5-tyre-show");
            Frames(120);
            menu.Back();
            Frames(80);
            var back = Shot("6-back");
            foreach (var s in shots) Assert.True(Changed(normal, s) > 0.15f, $"{Path.GetFileName(s)} looks like the normal view");
            // Neighbouring close-ups need a change above 0.1, less than the 0.15 asked against the
            // normal view: a share of 0.12 passes here and would fail there.
            for (int i = 1; i < shots.Count; i++) Assert.True(Changed(shots[i - 1], shots[i]) > 0.1f, $"{Path.GetFileName(shots[i])} looks like the view before");
            Assert.True(Changed(shots[^1], back) > 0.15f, "back did not leave the tyre view");
        });
    }
}
