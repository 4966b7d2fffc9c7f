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
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, 20);
                if (Math.Abs(c.R - 255) + Math.Abs(c.G - 214) + c.B < 60) n++;
            }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void ARevivePlaysATestVideo_AndAFailedLevelShowsATestInterstitial()
    {
        if (!WindowTests.Available("Ad tour")) return;
        var clock = new ManualClock();
        var input = new ScriptedInput();
        var renderer = new RaylibRenderer(1280, 720, "Skyramp ad tour", vsync: false);
        using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [input], Prefs = PrefStore.InMemory(), RethrowErrors = true });
        void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
        string Shot(string name)
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name + ".png");
            renderer.TakeScreenshot(path);
            Frames(1);
            return path;
        }
        void Close(bool toTheEnd)
        {
            var screen = Ravenquill.Instance!.Simulator!.Screen!;
            for (int i = 0; i < 60 * 30 && !(toTheEnd ? screen.RewardEarned : screen.CanClose); i++) Frames(1);
            var at = screen.CloseButton.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect.Center;
            input.PointerDown(at);
            Frames(1);
            input.PointerUp();
            Frames(3);
        }

        Boot.Start(engine, new Options { Play = (GameConstants.CareerModeID, 1) },
            AdSettings.Load(null).With(notifyFromWorkerThread: false, networks: n => n with { VideoSeconds = 3, InterstitialCloseSeconds = 1.5 }));
        for (int i = 0; i < 600 && !(GamePlayDesign.Instance?.StartTimer < 0); i++) Frames(1);
        Frames(60);
        var level = GamePlayDesign.Instance!;
        level.TryAgainPanel(0);
        Frames(5);
        level.GameButtonDesign("continue");
        Frames(60);
        Assert.True(BannerSamples(Shot("ad-1-revive-video")) > 200, "no test video drawn");
        Close(toTheEnd: true);
        Frames(10);
        Assert.NotSame(level, GamePlayDesign.Instance);

        Ravenquill.Instance!.lastAdShownTime -= TimeSpan.FromMinutes(1); // past the gate
        GamePlayDesign.Instance!.LevelFail(3f);
        Frames(60 * 2 + 30);
        Assert.True(BannerSamples(Shot("ad-2-fail-interstitial")) > 200, "no test interstitial drawn");
        Close(toTheEnd: false);
        Frames(60 * 2);
        Assert.Equal(0, BannerSamples(Shot("ad-3-fail-panel")));
        Assert.True(GamePlayDesign.Instance!.Panels!.failPanel.ActiveSelf);
    }

    [Fact]
    public void ChoosingALevelShowsATestInterstitial_AndClosingItGoesOnToTheLevel()
    {
        if (!WindowTests.Available("Ad tour")) return;
        var clock = new ManualClock();
        var input = new ScriptedInput();
        var renderer = new RaylibRenderer(1280, 720, "Skyramp ad tour", vsync: false);
        using var engine = new Engine(new EngineOptions { Clock = clock, Renderer = renderer, InputDevices = [input], Prefs = PrefStore.InMemory(), RethrowErrors = true });
        void Frames(int n) { for (int i = 0; i < n; i++) { clock.Advance(1.0 / 60); engine.Tick(); } }
        void Click(string name)
        {
            var b = engine.FindObjectsOfType<Platform.UI.Button>().Single(x => x.GameObject.Name == name && x.GameObject.ActiveInHierarchy);
            var at = b.GetComponent<Platform.UI.UIRect>()!.Rect.Center * b.GameObject.GetComponentInParent<Platform.UI.Canvas>()!.Scale;
            input.PointerMove(at);
            Frames(1);
            input.PointerDown(at);
            Frames(1);
            input.PointerUp();
            Frames(2);
        }
        Boot.Start(engine, new Options(),
            AdSettings.Load(null).With(enableLogs: true, notifyFromWorkerThread: false, networks: n => n with { InterstitialCloseSeconds = 1.5 }));
        for (int i = 0; i < 900 && Skyramp.Game.Menu.MainMenu.Instance == null; i++) Frames(1);
        Frames(30);
        Click("PlayButton");
        Frames(5);
        Click("SelectButton");
        Frames(70);
        Click("CareerButton");
        Click("Card1");
        Frames(5);
        Ravenquill.Instance!.lastAdShownTime -= TimeSpan.FromMinutes(1); // past the gate
        Assert.True(Skyramp.Game.Menu.MainMenu.Instance!.garagePanel!.ActiveSelf, "no garage for the level");
        Click("SelectButton");
        Frames(70);
        Assert.True(Skyramp.Game.Menu.MainMenu.Instance!.LoadingPanel!.ActiveSelf, "START did not start the level");
        var screen = Ravenquill.Instance!.Simulator!.Screen;
        Assert.NotNull(screen);
        Directory.CreateDirectory(Folder);
        renderer.TakeScreenshot(Path.Combine(Folder, "ad-4-level-choice-interstitial.png"));
        Frames(60 * 2);
        Assert.Equal(SceneNames.MainMenu, engine.Scenes.ActiveScene?.Name); // the level waits behind the ad
        Assert.True(screen!.CanClose);
        var at = screen.CloseButton.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect.Center;
        input.PointerDown(at);
        Frames(1);
        input.PointerUp();
        for (int i = 0; i < 120 && engine.Scenes.ActiveScene?.Name != SceneNames.GamePlay; i++) Frames(1);
        Assert.Equal(SceneNames.GamePlay, engine.Scenes.ActiveScene?.Name);
    }
}
