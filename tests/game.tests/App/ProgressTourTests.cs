/*
 * Boots the game in a Raylib window on a hand-stepped clock, walks one session through its menu
 * panels and counts pixels of chosen colours in the saved pictures. The engine ticks only inside
 * Frames, so waits are counted in frames of a sixtieth of a second, not in real time. Shot draws
 * one more frame into a file named after the language and step, and Screenshot.Near counts the
 * matching samples in it. The steps share one engine and one menu, so their order matters: a panel
 * left open carries over into the next picture.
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

/// <summary>
/// Opens the upgrade, energy, spin wheel, daily tasks, sound and rating panels in the real window, in English
/// and Arabic, and photographs each. The pictures land in /tmp/skyramp-progress-tour.
/// </summary>
[Collection("GlobalState")]
public class ProgressTourTests
{
    const string Folder = "/tmp/skyramp-progress-tour";

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void EveryProgressPanelIsDrawn(string language)
    {
        WindowTests.Require("Progress tour");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.coins, 5000);
            prefs.SetFloat(GameConstants.currentEnergy, 47);
            // Whole seconds since year 1, zero-padded to 16 digits. It is the same moment as the
            // wall clock set below, so no time lies between the last play and now to alter the
            // stored energy of 47.
            prefs.SetString(GameConstants.lastPlayedTime, (new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc).Ticks / TimeSpan.TicksPerSecond).ToString("D16", System.Globalization.CultureInfo.InvariantCulture));
            prefs.SetString(GameConstants.currentLanguage, language);
            var clock = new ManualClock();
            var input = new ScriptedInput();
            var renderer = new RaylibRenderer(1280, 720, "Skyramp progress tour", vsync: false);
            using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [input], Prefs = prefs, RethrowErrors = true, Seed = 3 });
            var now = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
            // Pinned before Boot.Start, so the boot already sees this moment. It stays put while
            // the manual clock advances.
            WallClock.Of(engine).UtcNow = () => now;
            Boot.Start(engine, new Options(), Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false));
            void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
            string Shot(string name)
            {
                // The capture is requested first and the callback then draws the frame it takes,
                // so each shot also moves the game on by one frame.
                var path = Screenshot.Take(renderer, Path.Combine(Folder, $"{language}-{name}.png"), () => Frames(1));
                Assert.True(File.Exists(path), path);
                return path;
            }
            // Stops as soon as the menu exists, or after 1200 frames (20 game seconds). In the
            // second case the `!` below hides a null menu.
            for (int i = 0; i < 1200 && MainMenu.In(engine) == null; i++) Frames(1);
            Frames(60);
            var menu = MainMenu.In(engine)!;
            var energyBlue = ((byte)90, (byte)220, (byte)255);
            // Near looks at every fourth pixel each way, so one sample stands for about 16 pixels
            // and more than 20 samples means over 320 pixels of the bar's colour.
            Assert.True(Screenshot.Near(Shot("1-menu"), energyBlue) > 20, "the energy bar");

            EnergyManager.In(engine)!.ShowEnergyStorePanel(true);
            Frames(10);
            Assert.True(Screenshot.Near(Shot("2-energy"), energyBlue) > 100);
            menu.Back();

            // The three flips are reported before the panel is opened, so that the picture has a
            // finished task to show.
            DailyTaskManager.Of(engine).FlipsDone(3);
            engine.AllObjects.First(o => o.Name == "DailyTasksPanel").SetActive(true);
            Frames(10);
            Assert.True(Screenshot.Near(Shot("3-tasks"), (90, 220, 120)) > 20, "a finished task's full bar");
            menu.Back();

            var spin = SCDailyLoginSpin.In(engine)!;
            spin.Open();
            Frames(10);
            Shot("4-spin-open");
            spin.startAction();
            // Two thirds of a second catches the wheel mid-spin; the four further seconds below
            // let it settle before its colour is counted and the reward collected.
            Frames(40);
            Shot("4-spinning");
            Frames(60 * 4);
            Assert.True(Screenshot.Near(Shot("5-spin-settled"), (90, 200, 120)) > 100, "the wheel");
            spin.CollectReward();
            Frames(10);
            menu.Back();

            menu.ShowGarage();
            Frames(30);
            Shot("6-garage");
            UpgradePanel.Open(menu, BikeUpGrades.In(engine)!);
            Frames(10);
            BikeUpGrades.In(engine)!.PlayEngineUpgradeAnimation();
            Frames(70);
            Assert.True(Screenshot.Near(Shot("7-upgrade-preview"), (120, 230, 120)) > 20, "the preview bars");
            BikeUpGrades.In(engine)!.PlayTireUpgradeAnimation();
            Frames(50);
            Shot("8-tyre-show");
            Frames(120);
            menu.Back();
            menu.BikeSelection(3);
            Frames(30);
            Shot("9-unlock-once");
            menu.Back();
            Frames(10);

            menu.MainMenuButtons("setting");
            Frames(10);
            Shot("10-settings");
            menu.RateUS();
            Frames(10);
            Shot("11-rating-ask");
            menu.RatingDialogs!.Choose()!.SetActive(false);
            // The landscape dialog is switched on directly, so the last picture does not depend on
            // which dialog Choose returned.
            menu.RatingDialogs.LandscapeDialogType1!.SetActive(true);
            Frames(10);
            // Paints the fourth star by hand in the very colour counted below; no click or tap is
            // simulated here.
            menu.RatingDialogs.LandscapeDialogType1.GetComponent<RateUsPanel>()!.stars[3].Color = new(255, 200, 40);
            Frames(2);
            Assert.True(Screenshot.Near(Shot("12-rating-stars"), (255, 200, 40)) > 20, "the stars");
        });
    }
}
