using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Tests.App;

/// <summary>
/// The start in the real window: the consent question on the first start only, answered by keyboard; and a
/// return to the window during the menu, which shows a resume test ad when the document asks for one.
/// The pictures land in /tmp/skyramp-tour.
/// </summary>
[Collection("GlobalState")]
public class ConsentResumeTourTests
{
    const string Folder = "/tmp/skyramp-tour";
    /// <summary>
    /// Red, green and blue values that Screenshot.Near looks for in a picture; its result is
    /// compared with a minimum to tell that the thing was drawn.
    /// </summary>
    static readonly (byte, byte, byte) MenuButton = (255, 176, 32), TestAdBackdrop = (18, 24, 44);

    /// <summary>One start of the game in its window on a data folder, on a manual clock.</summary>
    sealed class Start : IDisposable
    {
        /// <summary>
        /// Game time moves only when Frames advances this clock, so waits are counted in frames and
        /// do not depend on the speed of the machine.
        /// </summary>
        readonly ManualClock clock = new();
        public readonly ScriptedInput Input = new();
        readonly RaylibRenderer renderer = new(1280, 720, "Skyramp start tour", vsync: false);
        readonly PrefStore prefs;
        public readonly Engine Engine;
        /// <summary>The consent question was on screen at some frame of this start.</summary>
        public bool ConsentAsked { get; private set; }

        public Start(string dataDir, bool askConsent = true)
        {
            prefs = PrefStore.Open(dataDir);
            Engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [Input], Prefs = prefs, DataDir = dataDir, RethrowErrors = true });
            Ads = Boot.Start(Engine, new Options(), AdSettings.Load(dataDir).With(askConsent: askConsent, notifyFromWorkerThread: false)).Ads;
        }

        public PrefStore Prefs => prefs;
        public Ravenquill Ads { get; }

        /// <summary>
        /// Looks for the consent dialog after each tick and latches the result, so a question that
        /// appeared for a single frame is still remembered by ConsentAsked.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                clock.Advance(1.0 / 60);
                Engine.Tick();
                ConsentAsked |= ConsentDialog.Find(Engine) != null;
            }
        }

        /// <summary>
        /// Tests the condition before each frame, so it runs none when the condition already holds.
        /// The final call catches one that became true on the last frame. The default limit is 60 *
        /// 15 = 900 frames, or 15 seconds of game time.
        /// </summary>
        public bool FramesUntil(Func<bool> done, int most = 60 * 15)
        {
            for (int i = 0; i < most && !done(); i++) Frames(1);
            return done();
        }

        /// <summary>The menu is up and has the keyboard: its main action is focused.</summary>
        public bool MenuReady => Engine.Scenes.ActiveScene?.Name == SceneNames.MainMenu && MainMenu.In(Engine) != null
            && Engine.UI.Focused is { } f && f.FocusFirst && f.GameObject.GetComponentInParent<Canvas>() is { } c && c.GameObject.Name != ConsentDialog.ObjectName;

        /// <summary>
        /// The three frames after the key give the interface time to act on it before the caller
        /// looks at the focus.
        /// </summary>
        public void Press(Key key)
        {
            Input.PressAndRelease(key);
            Frames(3);
        }

        /// <summary>
        /// Hands Screenshot.Take a one-frame step to run, so taking a picture can move the game on.
        /// </summary>
        public string Shot(string name) => Screenshot.Take(renderer, Path.Combine(Folder, name + ".png"), () => Frames(1));

        /// <summary>
        /// The engine goes first because it was given the store and may not outlive it.
        /// </summary>
        public void Dispose()
        {
            Engine.Dispose();
            prefs.Dispose();
        }
    }

    /// <summary>
    /// Unlike AppProcess.TempDir, this writes no ads-settings.json, so nothing in the folder
    /// switches the consent question off.
    /// </summary>
    static string NewDataDir() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "skyramp-start-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    [SkippableFact]
    public void TheConsentQuestionComesOnTheFirstStartOnly_AnsweredByKeyboardItLandsOnTheMenu()
    {
        WindowTests.Require("Start tour");
        WindowThread.Run(() =>
        {
            var dir = NewDataDir();
            try
            {
                // The inner block closes the first start, and with it the store, before the second
                // start opens the same folder.
                using (var first = new Start(dir))
                {
                    Assert.True(first.FramesUntil(() => ConsentDialog.Find(first.Engine) != null), "no consent question on the first start");
                    first.Frames(10);
                    var dialog = ConsentDialog.Find(first.Engine)!;
                    // The focus begins on the decline button, so Enter alone would refuse; Right
                    // has to move it to the agree button first.
                    Assert.Same(dialog.DeclineButton, first.Engine.UI.Focused);
                    var asked = first.Shot("start-1-consent");
                    Assert.Equal(SceneNames.Splash, first.Engine.Scenes.ActiveScene?.Name); // the menu waits for the answer
                    Assert.True(Screenshot.Near(asked, MenuButton) > 300, "the consent buttons are not drawn");

                    first.Press(Key.Right);
                    Assert.Same(dialog.AgreeButton, first.Engine.UI.Focused);
                    first.Press(Key.Enter);
                    Assert.True(first.FramesUntil(() => first.MenuReady), "the answer did not lead to the menu");
                    first.Frames(30);
                    Assert.Null(ConsentDialog.Find(first.Engine));
                    Assert.True(Screenshot.Near(first.Shot("start-2-menu-after-consent"), MenuButton) > 1000, "no menu buttons");
                    // The default of -1 tells a missing answer apart from a stored 0.
                    Assert.Equal(1, first.Prefs.GetInt(StoredConsent.Key, -1));
                    Assert.True(first.Ads.consentValue);
                }
                using var second = new Start(dir);
                Assert.True(second.FramesUntil(() => second.MenuReady), "the second start did not reach the menu");
                second.Frames(30);
                // ConsentAsked covers the frames since this start began, so a dialog that came and
                // went before the menu would fail here too.
                Assert.False(second.ConsentAsked, "the consent question came again on the second start");
                Assert.True(second.Ads.consentValue); // the stored answer is in force
                Assert.True(Screenshot.Near(second.Shot("start-3-second-start-menu"), MenuButton) > 1000, "no menu buttons");
            }
            finally { Directory.Delete(dir, recursive: true); }
        });
    }

    /// <summary>The shipped placement document with resume ads on MAX from the first session, as the data folder's stand-in.</summary>
    static void WriteResumeDocument(string dir)
    {
        var doc = JsonNode.Parse(File.ReadAllText(LocalConfigFiles.For(null).Shipped))!;
        var open = doc["OpenAds"]!["OpenAd"]!;
        open["Enabled"] = true;
        open["Network"] = 1;
        open["ShowOnLaunch"] = false;
        open["ShowOnResume"] = true;
        open["ResumeOpenAdSessionNumber"] = 1;
        File.WriteAllText(Path.Combine(dir, LocalConfigFiles.For(dir).StandIn!), doc.ToJsonString());
        // A player with a finished level: a new player's first level has no full-screen ad unasked.
        using var prefs = PrefStore.Open(dir);
        FirstLevel.Finished(prefs);
        prefs.Save();
    }

    [SkippableFact]
    public void AnAltTabAwayAndBackDuringTheMenuShowsAResumeTestAd_ClosingItReturnsToTheMenu()
    {
        WindowTests.Require("Start tour");
        WindowThread.Run(() =>
        {
            var dir = NewDataDir();
            try
            {
                // Has to come before the Start below, whose constructor loads the settings and
                // boots the game.
                WriteResumeDocument(dir);
                using var w = new Start(dir, askConsent: false);
                Assert.True(w.FramesUntil(() => w.MenuReady), "no menu");
                // Three seconds of game time in which a launch ad would have had its chance to
                // appear.
                w.Frames(60 * 3);
                Assert.Null(w.Ads.Simulator!.Screen); // no app-open ad at launch: none is due
                w.Ads.lastAdShownTime -= TimeSpan.FromMinutes(1); // a resume ad waits 30 s after the last full-screen ad

                // The focus change travels through the window system, so the engine learns of it
                // some frames later; up to 60 are allowed in each direction.
                X11Focus.Drop();
                Assert.True(w.FramesUntil(() => !w.Engine.HasFocus, 60), "the window did not lose its focus");
                // Half a second away from the window must not bring up the ad; it belongs to the
                // return.
                w.Frames(30);
                Assert.Null(w.Ads.Simulator.Screen);
                RL.SetWindowFocused();
                Assert.True(w.FramesUntil(() => w.Engine.HasFocus, 60), "the window did not get its focus back");
                Assert.True(w.FramesUntil(() => w.Ads.Simulator.Screen != null, 60 * 5), "no resume ad after the return");
                var screen = w.Ads.Simulator.Screen!;
                Assert.Equal(TestAdScreen.Kind.AppOpen, screen.AdKind);
                w.Frames(20);
                Assert.True(Screenshot.Near(w.Shot("start-4-resume-ad"), TestAdBackdrop) > 20_000, "the resume test ad is not drawn");

                // The ad refuses to close at first, so this waits up to 600 frames, ten seconds of
                // game time, for CanClose.
                Assert.True(w.FramesUntil(() => screen.CanClose, 60 * 10));
                w.Frames(2);
                // The button's rectangle is in canvas units and the pointer is in window pixels,
                // hence the scale: a centre at (600, 40) on a canvas scaled by 1.5 is clicked at
                // (900, 60).
                var at = screen.CloseButton.GetComponent<UIRect>()!.Rect.Center * screen.CloseButton.GameObject.GetComponentInParent<Canvas>()!.Scale;
                // Move, press and release fall in separate frames, so the interface sees the
                // pointer over the button before it goes down, and down before it goes up.
                w.Input.PointerMove(at);
                w.Frames(1);
                w.Input.PointerDown(at);
                w.Frames(1);
                w.Input.PointerUp();
                // Waits for the ad screen and its backdrop together, since one can be gone while
                // the other still covers the menu.
                Assert.True(w.FramesUntil(() => w.Ads.Simulator.Screen == null && !w.Ads.OpenAdBG, 60 * 2), "the ad or its backdrop stayed up");
                w.Frames(30);
                Assert.Equal(SceneNames.MainMenu, w.Engine.Scenes.ActiveScene?.Name);
                Assert.True(MainMenu.In(w.Engine)!.NewGamePanel!.ActiveSelf);
                Assert.True(w.MenuReady, "the menu lost its keyboard focus to the ad");
                Assert.True(Screenshot.Near(w.Shot("start-5-menu-after-resume-ad"), MenuButton) > 1000, "no menu buttons after the ad");
            }
            finally { Directory.Delete(dir, recursive: true); }
        });
    }

    /// <summary>
    /// Takes the keyboard focus away from the window, as switching to another program does: the window system
    /// tells the window it lost the focus, and the engine reads that as the game does.
    /// </summary>
    static class X11Focus
    {
        /// <summary>
        /// Xlib's window and time values are C longs, which are as wide as a pointer on 64-bit
        /// Linux, so IntPtr fits them.
        /// </summary>
        [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);
        [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// Opens its own short connection to the X server. The input focus belongs to the server
        /// and not to a connection, so a change made here reaches the game's window as well.
        /// </summary>
        public static void Drop()
        {
            // A null name makes Xlib use the DISPLAY variable; a null result means that no
            // connection was made.
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                XSetInputFocus(display, IntPtr.Zero, 0, IntPtr.Zero); // focus None, revert to none, now
                // Xlib buffers requests, so this sends the focus change and waits until the server
                // has handled it. The false keeps queued events.
                XSync(display, false);
            }
            finally { XCloseDisplay(display); }
        }
    }
}
