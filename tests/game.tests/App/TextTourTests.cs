/*
 * Walks one engine in a real window through the menu and then a career level, gathering faults at
 * each stop instead of failing at the first. The body runs on the shared window thread, where time
 * moves only when the local Frames function advances the manual clock. PanelWalk yields the name
 * of each stop once its screen is up, and Look photographs and checks it before the walk goes on.
 * The single assertion at the end lists the whole tour's faults together.
 */
using Skyramp.App;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Tests.Menu;

namespace Skyramp.Tests.App;

/// <summary>
/// Every screen in the real window, in both languages at two sizes, photographed to /tmp/skyramp-texts; each
/// label is measured with the real font against its box, and the headless measure must agree with it.
/// </summary>
[Collection("GlobalState")]
public class TextTourTests
{
    const string Folder = "/tmp/skyramp-texts";

    [SkippableTheory]
    [MemberData(nameof(TextFitTests.Screens), MemberType = typeof(TextFitTests))]
    public void EveryScreenFitsItsTextsInTheWindow(string language, int width, int height)
    {
        WindowTests.Require("Text tour");
        WindowThread.Run(() =>
        {
            Directory.CreateDirectory(Folder);
            var faults = new List<string>();
            var clock = new ManualClock();
            var renderer = new RaylibRenderer(width, height, "Skyramp texts", vsync: false);
            var prefs = PrefStore.InMemory();
            PanelWalk.Seed(prefs, language);
            using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [new ScriptedInput()], Prefs = prefs, RethrowErrors = true });
            // Clock and engine advance in lockstep, so 30 frames are half a second of game time
            // however slowly the window draws.
            void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
            void Look(string stop)
            {
                renderer.TakeScreenshot(Path.Combine(Folder, $"{stop}-{language}-{width}.png"));
                Frames(1);
                var layout = ScreenLayout.Read(engine);
                faults.AddRange(layout.Faults().Concat(layout.BannerFaults(engine)).Select(f => $"{stop}: {f}"));
                // The headless measure stands in for this one in the headless tests.
                var headless = new NullRenderer();
                foreach (var t in layout.Texts)
                    foreach (var (line, box) in t.Lines)
                    {
                        var guess = headless.MeasureText(line, t.Size, t.Label.Bold).X;
                        // The allowance is 2 px plus 2 % of the real width: a 200 px line may
                        // differ by 6 px.
                        if (MathF.Abs(guess - box.Width) > 2 + box.Width * 0.02f)
                            faults.Add($"{stop}: \"{line}\" measures {box.Width:0} px in the window, {guess:0} px headless");
                    }
            }

            Boot.Start(engine, new Options(), Skyramp.Ads.Facade.AdSettings.Load(null).With(neverFill: true, askConsent: false));
            // Stops as soon as the menu is active, and after 1200 frames, 20 seconds of game time,
            // at the latest.
            for (int i = 0; i < 1200 && engine.Scenes.ActiveScene?.Name != SceneNames.MainMenu; i++) Frames(1);
            Frames(30);
            foreach (var stop in PanelWalk.Menu(engine, Frames)) Look(stop);

            engine.Scenes.LoadScene(LevelChoice.Store(engine, GameConstants.CareerModeID, 2));
            for (int i = 0; i < 600 && GamePlayDesign.In(engine)?.Panels == null; i++) Frames(1);
            foreach (var stop in PanelWalk.Level(engine, Frames)) Look(stop);
            // Asserted only after both walks, so one failure message covers menu and level.
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        });
    }
}
