using System.Collections;
using Raylib_cs;
using Skyramp.Platform.Core;
using Skyramp.Platform.Raylib;
using Skyramp.Platform.UI;
using Color = Skyramp.Platform.Rendering.Color;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Window;

/// <summary>
/// The test ads in a real window: a level choice shows an interstitial drawn over the menu, closing it goes on
/// to the level, and a rewarded video is drawn with its progress. Pictures land in /tmp/skyramp-ads.
/// </summary>
[Collection("Ravenquill")]
public class TestAdWindowTests
{
    const string Folder = "/tmp/skyramp-ads";

    /// <summary>What the menu does on a level choice: the interstitial, then after a short wait the level.</summary>
    sealed class LevelChoice : Behaviour
    {
        public IEnumerator Choose(Skyramp.Ads.Facade.Ravenquill ads)
        {
            ads.ShowInterestitial(P.Selection, "ModeSelected");
            yield return new WaitForSeconds(0.5f);
            Scenes.LoadScene("Level");
        }
    }

    /// <summary>Reports the test skipped, not passed, when test.sh found no screen to open the window on.</summary>
    static void RequireWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("SKYRAMP_NO_WINDOW") == "1", "test.sh found no display and no Xvfb");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (./test.sh provides a virtual one)");
    }

    static string Shot(AdFixture f, RaylibRenderer r, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        r.TakeScreenshot(path);
        f.Frames();
        return path;
    }

    /// <summary>Samples of the test ad's yellow banner in the top strip of the picture.</summary>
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

    [SkippableFact]
    public void ALevelChoiceShowsATestInterstitial_ClosingItGoesOnToTheLevel_AndAVideoIsDrawnWithItsProgress()
    {
        RequireWindow();
        var renderer = new RaylibRenderer(1280, 720, "Skyramp test ads", vsync: false);
        using var f = new AdFixture(Docs.Build(inter: 1, rv: 2), renderer: renderer, beforeStart: e =>
            e.Scenes.Register(new Platform.Scenes.DelegateScene("Menu", ctx =>
            {
                var canvas = Ui.Canvas(ctx.Engine, "MenuCanvas");
                Ui.Panel(canvas, "Background", new Color(30, 90, 160));
                Ui.Text(canvas, "Title", "LEVELS", 80, Color.White, Ui.Centered(0, -200, 800, 100), bold: true);
                ctx.Create("choice").AddComponent<LevelChoice>();
            })));
        f.Engine.Scenes.LoadScene("Menu");
        f.Loaded();
        Assert.Equal(0, BannerSamples(Shot(f, renderer, "0-menu")));

        var choice = f.Engine.FindObjectOfType<LevelChoice>()!;
        choice.StartCoroutine(choice.Choose(f.Ads));
        f.Seconds(1);
        Assert.True(f.Engine.Hold.IsHeld);
        Assert.True(BannerSamples(Shot(f, renderer, "1-interstitial")) > 200, "no test ad banner drawn");
        Assert.Equal("Menu", f.Engine.Scenes.ActiveScene!.Name); // the level waits behind the ad
        f.WatchAndClose();
        Assert.True(BannerSamples(Shot(f, renderer, "2-after-close")) == 0, "the ad is still drawn");
        f.Seconds(1);
        Assert.Equal("Level", f.Engine.Scenes.ActiveScene!.Name);

        var earned = 0;
        f.Ads.showRewardedVideoAds(P.Reward, "DoubleReward", () => earned++);
        f.Seconds(2.5);
        Assert.True(BannerSamples(Shot(f, renderer, "3-video")) > 200);
        f.WatchAndClose();
        f.Frames(3);
        Assert.Equal(1, earned);
    }
}
