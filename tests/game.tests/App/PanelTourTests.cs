/*
 * Plays the game in a real window on a hand-driven clock and checks its panels by looking for
 * their colours in screenshots. Each test fills an in-memory store, builds a Tour on it, waits in
 * a bounded loop for the level or the menu to be ready, then opens panels through the game's own
 * objects and photographs them. The colour checks catch a panel that is active but not drawn,
 * while the pictures without a check are only left for a person to look at. All work runs inside
 * WindowThread.Run, and the steps of a test depend on each other, since each panel is reached from
 * the state the last one left.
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

namespace Skyramp.Tests.App;

/// <summary>
/// Rides a level in the real window, driven by scripted input, and photographs every panel a player meets:
/// the HUD, pause, the revive offer, the fail panel and the result. The pictures land in /tmp/skyramp-tour.
/// </summary>
[Collection("GlobalState")]
public class PanelTourTests
{
    const string Folder = "/tmp/skyramp-tour";

    /// <summary>
    /// Bundles the engine with the clock and input that drive it. Nothing moves unless Frames or
    /// Shot is called, so a test decides exactly how much game time passes between two steps.
    /// </summary>
    sealed class Tour : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly ScriptedInput Input = new();
        public readonly RaylibRenderer Renderer = new(1280, 720, "Skyramp tour", vsync: false);
        public readonly Engine Engine;

        public Tour(PrefStore prefs, Options options)
        {
            Engine = new Engine(new EngineOptions { Clock = Clock, Renderer = Renderer, InputDevices = [Input], Prefs = prefs, RethrowErrors = true });
            Boot.Start(Engine, options, Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false)); // no ad covers the panels
        }

        public void Frames(int n)
        {
            // Each tick is a sixtieth of a second of game time however long it takes to draw, so
            // Frames(120) is two seconds on any machine.
            for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
        }

        /// <summary>
        /// The picture is taken around one more tick, so every shot also moves the game on by a
        /// frame.
        /// </summary>
        public string Shot(string name) => Screenshot.Take(Renderer, Path.Combine(Folder, name + ".png"), () => Frames(1));

        public void Dispose() => Engine.Dispose();
    }

    [SkippableFact]
    public void EveryPanelOfALevelIsDrawn()
    {
        WindowTests.Require("Panel tour");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            // With the cutscene marked as shown, the level can go to its countdown without it.
            prefs.SetInt(GameConstants.CutsceneShowedKey(5), 1);
            prefs.SetInt(GameConstants._selectedLevel, 5); // a crash after the checkpoint offers the revive
            using var tour = new Tour(prefs, new Options { Play = (GameConstants.CareerModeID, 5), Autopilot = true });
            tour.Frames(100);
            var countdown = tour.Shot("1-countdown");
            // While there is no level yet the comparison with null is false, so the loop keeps
            // waiting; it stops when the timer falls below zero or after 600 frames, ten seconds
            // of game time.
            for (int i = 0; i < 600 && !(GamePlayDesign.In(tour.Engine)?.StartTimer < 0); i++) tour.Frames(1);
            tour.Frames(120);
            var keysOnly = tour.Shot("2-hud-keys");
            Assert.True(Screenshot.Near(keysOnly, (245, 125, 195)) < 20, "the on-screen buttons cover the road for a rider on the keys");
            // The pointer moves: the on-screen buttons are there for it.
            tour.Input.MousePosition = new System.Numerics.Vector2(600, 300);
            tour.Frames(1);
            // A second position with a tick between the two, so that the pointer is seen to move
            // and not merely to be somewhere.
            tour.Input.MousePosition = new System.Numerics.Vector2(640, 320);
            var hud = tour.Shot("2-hud");
            Assert.True(Screenshot.Near(hud, (245, 125, 195)) > 100, "the nitro button is missing from the HUD");

            GamePlayDesign.In(tour.Engine)!.LevelPause();
            tour.Frames(2);
            var pause = tour.Shot("3-pause");
            Assert.True(Screenshot.Near(pause, (255, 196, 48)) > 100, "no PAUSED title");
            GamePlayDesign.In(tour.Engine)!.LevelResume();

            // The flag is set by hand before the crash, because the crash is what leads to the
            // revive offer and the ride may not have reached a checkpoint by now.
            tour.Engine.Run.isCheckPointCollected = true;
            BodyTrigger.In(tour.Engine)!.Crash();
            tour.Frames(120);
            var retry = tour.Shot("4-revive");
            Assert.True(GamePlayDesign.In(tour.Engine)!.Panels!.RetryOpen);
            // Turning the revive down is what brings up the fail panel for the next picture.
            GamePlayDesign.In(tour.Engine)!.Panels!.DeclineRetry();
            tour.Frames(30);
            var fail = tour.Shot("5-fail");
            Assert.True(Screenshot.Near(fail, (255, 176, 32)) > 300, "no buttons on the fail panel");

            GamePlayDesign.In(tour.Engine)!.RestartButtonPressed("FailDialog");
            // The loop below waits for this same value, so one left over from earlier would end it
            // at once and the result would be photographed before the ride was over.
            Assert.True(tour.Engine.Prefs.GetString(GameConstants.gameState) != GameConstants.gameComplete);
            // The autopilot has 3600 frames, a minute of game time, to finish the restarted level;
            // a ride that takes longer shows up as a missing result panel further down.
            for (int i = 0; i < 60 * 60 && prefs.GetString(GameConstants.gameState) != GameConstants.gameComplete; i++) tour.Frames(1);
            // Six seconds for the result panel to open and fill before it is photographed.
            tour.Frames(60 * 6);
            var result = tour.Shot("6-result");
            Assert.True(GamePlayDesign.In(tour.Engine)!.Panels!.completePanel.ActiveSelf, "the result panel did not open");
            Assert.True(Screenshot.Near(result, (255, 214, 40)) > 50, "no stars on the result panel");
            Assert.True(File.Exists(countdown) && File.Exists(retry));

            // NEXT after level 5: straight on to level 6 (only every third level goes back to the menu).
            var finished = GamePlayDesign.In(tour.Engine)!;
            finished.NextButtonPressed("CompleteDialog");
            // The finished level can still be the one found for a while after NEXT, so the wait is
            // for a different object, and for one that already has its bike.
            for (int i = 0; i < 600 && !(GamePlayDesign.In(tour.Engine) is { Player: not null } next && next != finished); i++) tour.Frames(1);
            tour.Frames(40);
            tour.Shot("6b-next-level");
            Assert.Equal(6, GamePlayDesign.In(tour.Engine)!.CurrentLevelNumber());
        });
    }

    [SkippableFact]
    public void AFlipInTheAirIsCalledOut_AndABadLandingCrashes()
    {
        WindowTests.Require("Riding tour");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.CutsceneShowedKey(1), 1);
            // No autopilot here: the rider must answer only to the key held below.
            using var tour = new Tour(prefs, new Options { Play = (GameConstants.CareerModeID, 1) });
            for (int i = 0; i < 600 && !(GamePlayDesign.In(tour.Engine)?.StartTimer < 0); i++) tour.Frames(1);
            var bike = GamePlayDesign.In(tour.Engine)!.Player!;
            bike.PlaceAt(new System.Numerics.Vector3(30, 16, 0)); // high over the run-up: one flip and more before touch-down
            tour.Input.Hold(Key.Left);                            // lean back all the way down
            var hud = GamePlayDesign.In(tour.Engine)!.Hud!;
            // Stops on the first frame the call-out is up, so that the picture a few frames later
            // still catches it.
            for (int i = 0; i < 240 && !hud.backflip.ActiveSelf; i++) tour.Frames(1);
            Assert.True(bike.PendingBackFlips >= 1, "no back flip in a long lean");
            tour.Frames(4);
            var flip = tour.Shot("7-backflip");
            Assert.True(GamePlayDesign.In(tour.Engine)!.Hud!.backflip.ActiveSelf);
            Assert.True(Screenshot.Near(flip, (255, 214, 64)) > 10, "the BACK FLIP call-out is not drawn");
            // The lean is still held, so the bike comes down spinning; four seconds are allowed
            // for it to hit the ground.
            for (int i = 0; i < 240 && !tour.Engine.Run.crash; i++) tour.Frames(1);
            Assert.True(tour.Engine.Run.crash, "landing while spinning did not crash the rider");
            Assert.Equal(0, tour.Engine.Run.bFlip); // a flip that ends in a crash is no flip
            tour.Frames(10);
            tour.Shot("8-crash");
        });
    }

    [SkippableFact]
    public void EveryMenuPanelIsDrawn_InEnglishAndInArabic()
    {
        WindowTests.Require("Menu tour");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            // The save is filled before the game boots, so the menu finds its unlocked levels,
            // coins and stars from its first frame.
            prefs.SetInt(GameConstants._unlockedLevel, 14);
            prefs.SetInt(GameConstants.coins, 5200);
            prefs.SetInt(GameConstants.StarKey(GameConstants.CareerModeID, 1)!, 3);
            using var tour = new Tour(prefs, new Options());
            for (int i = 0; i < 900 && Skyramp.Game.Menu.MainMenu.In(tour.Engine) == null; i++) tour.Frames(1);
            tour.Frames(10);
            var m = Skyramp.Game.Menu.MainMenu.In(tour.Engine)!;
            // Closes the listed panels and the level cards before opening one, so no earlier panel
            // is left in the next picture. A panel the menu does not have is skipped, and null
            // leaves them all closed.
            void Only(GameObject? panel)
            {
                foreach (var p in new[] { m.NewGamePanel, m.ModeSelectionPanel, m.garagePanel, m.settingPanel, m.statsPanel, m.store, m.QuitPanel, m.languageSelectionPanel, m.RateUsPanel_, m.congoratDialog })
                    p?.SetActive(false);
                m.levelSelection!.Close();
                panel?.SetActive(true);
            }
            // Inside this test a call to Tour means this function, while "new Tour" still means
            // the class. The language is only a prefix for the file names; the caller must have
            // switched the menu to it first.
            void Tour(string lang)
            {
                Only(m.NewGamePanel);
                tour.Frames(3);
                var main = tour.Shot(lang + "-menu-main");
                Assert.True(Screenshot.Near(main, (255, 176, 32)) > 1000, "no menu buttons");
                m.ShowGarage();
                tour.Frames(40);
                var garage = tour.Shot(lang + "-menu-garage");
                Assert.True(Screenshot.Near(garage, (255, 176, 32)) > 500, "no garage controls");
                m.BikeSelection(3);
                tour.Frames(40);
                tour.Shot(lang + "-menu-garage-locked");
                m.ShowConfettiParticles();
                tour.Frames(30);
                tour.Shot(lang + "-menu-garage-confetti");
                // Back to the first bike, so the pass in the second language does not start from
                // the locked one.
                m.BikeSelection(0);
                Only(m.ModeSelectionPanel);
                tour.Frames(3);
                tour.Shot(lang + "-menu-modes");
                Only(null);
                m.OpenLevels(GameConstants.CareerModeID);
                tour.Frames(3);
                var cards = tour.Shot(lang + "-menu-cards-island");
                Assert.True(Screenshot.Near(cards, (255, 196, 48)) > 100, "no newest card");
                // The cards open on the chapter of the newest level, here the island with level 14
                // unlocked, so the desert has to be asked for.
                m.levelSelection!.ShowChapter(0);
                tour.Frames(3);
                tour.Shot(lang + "-menu-cards-desert");
                Only(null);
                m.OpenLevels(GameConstants.NightModeID);
                tour.Frames(3);
                tour.Shot(lang + "-menu-cards-night");
                Only(m.NewGamePanel);
                // Settings are opened through the menu's own button handler, where the panels in
                // the loop below are simply switched on.
                m.MainMenuButtons("setting");
                tour.Frames(3);
                tour.Shot(lang + "-menu-settings");
                Only(m.NewGamePanel);
                m.ShowStats();
                tour.Frames(3);
                tour.Shot(lang + "-menu-stats");
                foreach (var (name, panel) in new[] { ("store", m.store), ("language", m.languageSelectionPanel), ("rateus", m.RateUsPanel_), ("quit", m.QuitPanel) })
                {
                    Only(m.NewGamePanel);
                    panel!.SetActive(true);
                    tour.Frames(3);
                    tour.Shot(lang + "-menu-" + name);
                }
                Only(m.NewGamePanel);
                m.RewardedVideoComplete();
                tour.Frames(3);
                tour.Shot(lang + "-menu-congratulations");
            }
            Tour("en");
            // The number picks the menu's language and the text names the pictures; nothing ties
            // the two together, so they must be changed as a pair.
            m.SetLanguange(2);
            Tour("ar");
            m.SetLanguange(1);
        });
    }
}
