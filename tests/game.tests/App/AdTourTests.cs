/*
 * Plays the game through its real window and judges the ads by the pixels of saved pictures.
 * AdWindow boots the game on a manual clock with scripted input; its Frames, Tap, Click and Close
 * methods are the only way time and input move. BannerSamples and Yellow then count test-ad yellow
 * in a picture, which tells whether an ad is drawn and where. Pixel checks are paired with checks
 * of game state, such as the active scene or panel, to show that the ad held the game and let it
 * go on.
 */
using Raylib_cs;
using Skyramp.Ads.Facade;
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.App;

/// <summary>
/// The real game in its window with both simulated networks filling: a revive for a video plays a test video
/// over the held level and revives at its end; a failed level's interstitial covers the fail panel until it
/// is closed. The pictures land in /tmp/skyramp-tour.
/// </summary>
[Collection("GlobalState")]
public class AdTourTests
{
    const string Folder = "/tmp/skyramp-tour";

    static int BannerSamples(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            // Every fourth pixel of row 20 gives 320 samples across the 1280 wide window, so the
            // tests' limit of 200 asks for yellow over more than 60 percent of the width.
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, 20);
                // The summed distance from the colour (255, 214, 0) must stay under 60, which
                // allows for blending: (250, 205, 10) differs by 24 and counts, while white
                // differs by 296 and does not.
                if (Math.Abs(c.R - 255) + Math.Abs(c.G - 214) + c.B < 60) n++;
            }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Test-banner yellow samples along row <paramref name="y"/> between two columns.</summary>
    static int Yellow(string png, int y, int x0, int x1)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            // The right edge is left out: columns 0 to 320 give 80 samples and 980 to 1280 give
            // 75, so a limit of 50 asks for about two thirds of the strip.
            for (int x = x0; x < x1; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - 255) + Math.Abs(c.G - 214) + c.B < 60) n++;
            }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void TheRunHasABannerAtTheTop_PauseAndLevelCompleteTheBigBanner_EachHiddenInTurn()
    {
        WindowTests.Require("Ad tour");
        WindowThread.Run(() =>
        {
            using var w = new AdWindow(new Options { Play = (GameConstants.CareerModeID, 1) });
            // Runs until the level's start countdown is below zero. While no level exists the
            // comparison with null is false, so the loop goes on; the 600 frames, ten seconds,
            // keep a broken start from hanging the test.
            for (int i = 0; i < 600 && !(GamePlayDesign.In(w.Engine)?.StartTimer < 0); i++) w.Frames(1);
            w.Frames(60 * 4);
            var level = GamePlayDesign.In(w.Engine)!;
            var run = w.Shot("banner-1-run");
            Assert.True(Yellow(run, 30, 0, 320) > 50, "no banner at the top during the run");
            // Each picture is checked for the banner that should be there and for the one that
            // should not, so two banners up at once would fail.
            Assert.Equal(0, Yellow(run, 600, 0, 300));

            level.LevelPause();
            w.Frames(60 * 3);
            var paused = w.Shot("banner-2-pause");
            Assert.True(Yellow(paused, 600, 0, 300) > 50, "no big banner at the bottom left on pause");
            Assert.Equal(0, Yellow(paused, 30, 0, 320));

            level.LevelResume();
            // Ten frames are enough here, against three seconds after the pause: the top banner
            // has to come back without a long wait.
            w.Frames(10);
            var resumed = w.Shot("banner-3-resumed");
            Assert.Equal(0, Yellow(resumed, 600, 0, 300));
            Assert.True(Yellow(resumed, 30, 0, 320) > 50, "the banner did not come back on resume");

            level.Complete();
            w.Frames(60 * 3);
            var complete = w.Shot("banner-4-complete");
            Assert.True(Yellow(complete, 600, 980, 1280) > 50, "no big banner at the bottom right on level complete");
            Assert.Equal(0, Yellow(complete, 30, 0, 320));
        });
    }

    /// <summary>The real game in its window on a manual clock, with both networks filling.</summary>
    sealed class AdWindow : IDisposable
    {
        readonly ManualClock clock = new();
        public readonly ScriptedInput Input = new();
        readonly RaylibRenderer renderer = new(1280, 720, "Skyramp ad tour", vsync: false);
        public readonly Engine Engine;
        public readonly Ravenquill Ads;

        public AdWindow(Options options)
        {
            // A player with a finished level: a new player's first level has no full-screen ad unasked.
            var prefs = PrefStore.InMemory();
            Skyramp.Game.State.FirstLevel.Finished(prefs);
            Engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [Input], Prefs = prefs, RethrowErrors = true });
            // Asking for consent is turned off so that no form stands in the way. A video lasts 3
            // seconds and an interstitial can be closed after 1.5, which the waits in the tests
            // are matched to.
            Ads = Boot.Start(Engine, options,
                AdSettings.Load(null).With(askConsent: false, notifyFromWorkerThread: false, networks: n => n with { VideoSeconds = 3, InterstitialCloseSeconds = 1.5 })).Ads;
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); Engine.Tick(); } }

        /// <summary>
        /// Taking a picture runs one more frame, so the game moves on by 1/60 second with each
        /// shot.
        /// </summary>
        public string Shot(string name) => Screenshot.Take(renderer, Path.Combine(Folder, name + ".png"), () => Frames(1));

        public void Tap(System.Numerics.Vector2 at)
        {
            // Move, press and release each get a frame of their own, because the game reads input
            // once per tick and could miss a press and release made within one.
            Input.PointerMove(at);
            Frames(1);
            Input.PointerDown(at);
            Frames(1);
            Input.PointerUp();
            Frames(2);
        }

        public void Click(string name)
        {
            // Hidden panels may hold buttons of the same name, so only active ones count. Single
            // throws if none or several are left, which stops a test that is on the wrong screen.
            var b = Engine.FindObjectsOfType<Platform.UI.Button>().Single(x => x.GameObject.Name == name && x.GameObject.ActiveInHierarchy);
            // The button's rectangle is in canvas units, and the canvas scale turns its centre
            // into the window position the pointer needs.
            Tap(b.GetComponent<Platform.UI.UIRect>()!.Rect.Center * b.GameObject.GetComponentInParent<Platform.UI.Canvas>()!.Scale);
        }

        /// <summary>Closes the test ad on screen once it lets itself be closed (a video: once watched to its end).</summary>
        public void Close(bool toTheEnd)
        {
            var screen = Ads.Simulator!.Screen!;
            // A video is waited for until its reward is earned, an interstitial only until it can
            // be closed. The limit is 1800 frames, or 30 seconds.
            for (int i = 0; i < 60 * 30 && !(toTheEnd ? screen.RewardEarned : screen.CanClose); i++) Frames(1);
            Tap(screen.CloseButton.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect.Center);
        }

        public void Dispose() => Engine.Dispose();
    }

    [SkippableFact]
    public void ARevivePlaysATestVideo_AndAFailedLevelShowsATestInterstitial()
    {
        WindowTests.Require("Ad tour");
        WindowThread.Run(() =>
        {
            // The window is created and disposed inside WindowThread.Run, so all of its drawing
            // stays there.
            using var w = new AdWindow(new Options { Play = (GameConstants.CareerModeID, 1) });
            for (int i = 0; i < 600 && !(GamePlayDesign.In(w.Engine)?.StartTimer < 0); i++) w.Frames(1);
            w.Frames(60);
            var level = GamePlayDesign.In(w.Engine)!;
            level.TryAgainPanel(0);
            w.Frames(5);
            level.GameButtonDesign("continue");
            w.Frames(60);
            Assert.True(BannerSamples(w.Shot("ad-1-revive-video")) > 200, "no test video drawn");
            w.Close(toTheEnd: true);
            w.Frames(10);
            // Reviving puts a new level object in place of the old one. The variable is stale from
            // here on, which is why the lines below look the level up again.
            Assert.NotSame(level, GamePlayDesign.In(w.Engine));

            w.Ads.lastAdShownTime -= TimeSpan.FromMinutes(1); // past the gate
            GamePlayDesign.In(w.Engine)!.LevelFail(3f);
            // These 150 frames are two and a half seconds, time for the fail sequence to reach its
            // interstitial.
            w.Frames(60 * 2 + 30);
            Assert.True(BannerSamples(w.Shot("ad-2-fail-interstitial")) > 200, "no test interstitial drawn");
            w.Close(toTheEnd: false);
            w.Frames(60 * 2);
            // The ad must be gone from the picture and the fail panel active: closing the ad
            // uncovers the panel and does not skip it.
            Assert.Equal(0, BannerSamples(w.Shot("ad-3-fail-panel")));
            Assert.True(GamePlayDesign.In(w.Engine)!.Panels!.failPanel.ActiveSelf);
        });
    }

    [SkippableFact]
    public void ChoosingALevelShowsATestInterstitial_AndClosingItGoesOnToTheLevel()
    {
        WindowTests.Require("Ad tour");
        WindowThread.Run(() =>
        {
            using var w = new AdWindow(new Options());
            // The menu comes up after the start scenes, so its presence is polled for at most 900
            // frames, or 15 seconds.
            for (int i = 0; i < 900 && Skyramp.Game.Menu.MainMenu.In(w.Engine) == null; i++) w.Frames(1);
            w.Frames(30);
            w.Click("PlayButton");
            w.Frames(5);
            w.Click("SelectButton");
            w.Frames(70);
            w.Click("CareerButton");
            w.Click("Card1");
            w.Frames(5);
            Assert.True(Skyramp.Game.Menu.MainMenu.In(w.Engine)!.garagePanel!.ActiveSelf, "no garage for the level");
            w.Ads.lastAdShownTime -= TimeSpan.FromMinutes(1); // past the gate
            w.Click("SelectButton");
            w.Frames(70); // the rider revs for a second first
            Assert.True(Skyramp.Game.Menu.MainMenu.In(w.Engine)!.LoadingPanel!.ActiveSelf, "START did not start the level");
            Assert.NotNull(w.Ads.Simulator!.Screen);
            Assert.True(BannerSamples(w.Shot("ad-4-level-choice-interstitial")) > 200, "no test interstitial drawn");
            // Two more seconds with the ad open show that the level load really waits for the
            // close and is not merely slow.
            w.Frames(60 * 2);
            Assert.Equal(SceneNames.MainMenu, w.Engine.Scenes.ActiveScene?.Name); // the level waits behind the ad
            w.Close(toTheEnd: false);
            // The load after closing takes an unknown number of frames, so it is polled for up to
            // two seconds; the check after the loop reports a level that did not come.
            for (int i = 0; i < 120 && w.Engine.Scenes.ActiveScene?.Name != SceneNames.GamePlay; i++) w.Frames(1);
            Assert.Equal(SceneNames.GamePlay, w.Engine.Scenes.ActiveScene?.Name);
        });
    }

    [SkippableFact]
    public void AGarageVideoWatchedToItsEndCountsTowardTheBike()
    {
        WindowTests.Require("Ad tour");
        WindowThread.Run(() =>
        {
            using var w = new AdWindow(new Options());
            for (int i = 0; i < 900 && Skyramp.Game.Menu.MainMenu.In(w.Engine) == null; i++) w.Frames(1);
            w.Frames(60 * 4); // the networks load their first ads
            w.Click("PlayButton");
            w.Frames(5);
            w.Click("Bike2");
            w.Click("VideoButton");
            w.Frames(30);
            Assert.True(BannerSamples(w.Shot("ad-5-garage-video")) > 200, "no test video drawn");
            // The video has to run until its reward is earned, since the count, the coins and the
            // dialog checked below all depend on that.
            w.Close(toTheEnd: true);
            w.Frames(10);
            var prefs = w.Engine.Prefs;
            // The second bike's button goes with key index 1, as the keys count bikes from zero.
            Assert.Equal(1, prefs.GetInt(GameConstants.BikeVideosWatchedKey(1)));
            Assert.Equal(100, prefs.GetInt(GameConstants.coins));
            Assert.True(Skyramp.Game.Menu.MainMenu.In(w.Engine)!.congoratDialog!.ActiveSelf);
            w.Shot("ad-6-garage-video-paid");
        });
    }
}
