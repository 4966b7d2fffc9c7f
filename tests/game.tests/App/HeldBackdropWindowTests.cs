using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Store;

namespace Skyramp.Tests.App;

/// <summary>The paused level in the real window, from the held picture and drawn in full; the pictures land in /tmp/skyramp-held.</summary>
[Collection("GlobalState")]
public class HeldBackdropWindowTests
{
    const string Folder = "/tmp/skyramp-held";

    [SkippableFact]
    public void ThePausedLevel_ComesFromItsPicture_LookingAsDrawnInFull_UntilItRidesOn()
    {
        WindowTests.Require("Held picture");
        WindowThread.Run(() =>
        {
            var prefs = PrefStore.InMemory();
            prefs.SetInt(GameConstants.CutsceneShowedKey(1), 1);
            var clock = new ManualClock();
            var renderer = new RaylibRenderer(1280, 720, "Skyramp held picture", vsync: false);
            using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [new ScriptedInput()], Prefs = prefs, RethrowErrors = true });
            Boot.Start(engine, new Options { Play = (GameConstants.CareerModeID, 1), Autopilot = true }, Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false));
            void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
            string Shot(string name) => Screenshot.Take(renderer, Path.Combine(Folder, name + ".png"), () => Frames(1));
            for (int i = 0; i < 900 && !(GamePlayDesign.In(engine)?.StartTimer < 0); i++) Frames(1);
            Frames(60);
            var level = GamePlayDesign.In(engine)!;

            level.LevelPause();
            Frames(240); // the camera eases on to the bike before the level stands still
            var drawn = renderer.HeldBackdropsDrawn;
            var held = Shot("1-held");
            Assert.Equal(drawn + 1, renderer.HeldBackdropsDrawn);
            // A picture let go (as a change of quality does) is never drawn: the frame is drawn in full.
            renderer.ReleaseBackdrop();
            var full = Shot("2-full");
            Assert.Equal(drawn + 1, renderer.HeldBackdropsDrawn);
            // Only edges may differ: a multisampled window's screenshot reads one sample a pixel, where the
            // picture holds their mean as the window shows it.
            Assert.True(Screenshot.Changed(held, full) < 0.01f, "the held picture does not look like the level drawn in full");
            Frames(5);
            Assert.True(renderer.HeldBackdropsDrawn > drawn + 1, "the level was not held again once still");

            level.LevelResume();
            Frames(30);
            drawn = renderer.HeldBackdropsDrawn;
            Frames(30);
            Assert.Equal(drawn, renderer.HeldBackdropsDrawn);
        });
    }
}
