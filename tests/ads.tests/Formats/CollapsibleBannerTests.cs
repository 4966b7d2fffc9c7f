/*
 * Puts a collapsible AdMob banner on the screen together with ordinary game buttons and checks how
 * it opens, moves and collapses. Fixture turns the feature on in the document, Banner shows one
 * and waits for its load, and GameButton adds a button that the expanded banner must not cover.
 * The tests compare rectangles after a few frames, because the banner reacts to new buttons and to
 * input while frames run.
 */
using System.Numerics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Formats;

/// <summary>A collapsible AdMob banner on screen: it opens expanded, collapses by any input, and keeps off the game's buttons.</summary>
[Collection("Ravenquill")]
public class CollapsibleBannerTests
{
    /// <summary>
    /// Spans y 80 to 144, below a plain banner's 50 but in the way of an expanded one opening from
    /// the top left corner.
    /// </summary>
    static readonly RectF Pause = new(20, 80, 64, 64);

    static AdFixture Fixture()
    {
        // Drops the session limit and sets ExpandableBanner in the Configs record. Both edits need
        // exact matches, or the banner would stay plain without any error.
        var doc = Docs.Build()
            .Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }", "\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2 }")
            .Replace("\"Configs\": { \"Config\": {", "\"Configs\": { \"SimpleBanner\": { \"ExpandableBanner\": true }, \"Config\": {");
        var f = new AdFixture(doc, banners: true);
        f.Loaded(1);
        return f;
    }

    /// <summary>A game canvas under the banners with one button, as the HUD's pause button or a panel's main button.</summary>
    static Button GameButton(AdFixture f, RectF at, string name = "Pause")
    {
        var canvas = Ui.Canvas(f.Engine, "Game " + name, sortOrder: 10);
        return Ui.Button(canvas, name, name, () => { }, r => r.At(Vector2.Zero, new(at.X, at.Y), new(at.Width, at.Height)));
    }

    static TestBannerView Banner(AdFixture f, AdmobAdPosition at = AdmobAdPosition.TopLeft)
    {
        // The last argument allows the collapsible form. The position applies to AdMob only.
        f.Ads.ShowBanner(P.GamePlay, "GamePlay", AdmobAdSize.Banner, at, MaxBannerPosition.TopLeft, true);
        f.Seconds(1);
        return Assert.Single(f.Engine.FindObjectsOfType<TestBannerView>(), v => v.Visible);
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only touch do not overlap: a banner ending at
    /// y 80 is clear of a button starting at y 80.
    /// </summary>
    static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void ItOpensExpandedClearOfThePauseButton_AndAnyInputCollapsesIt(string by)
    {
        using var f = Fixture();
        GameButton(f, Pause);
        var view = Banner(f);
        Assert.True(view.Expanded);
        Assert.True(view.Rect.Height > 50 && view.Rect.Width > 320, $"expanded {view.Rect}");
        Assert.False(Overlaps(view.Rect, Pause), $"{view.Rect} covers the pause button");
        switch (by)
        {
            case "key": f.Input.PressAndRelease(TestBannerView.CollapseKey); break;
            case "pad": f.Input.PressAndRelease(TestBannerView.CollapseButton); break;
            default:
                // Single throws unless exactly one child button is named Collapse. The click goes
                // to the centre of its current rectangle, which moves with the banner.
                var tab = view.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Collapse").GameObject.GetComponent<UIRect>()!.Rect;
                f.Input.Click(tab.Center);
                break;
        }
        f.Frames(3);
        Assert.False(view.Expanded);
        // Collapsing returns the banner to the plain 320 by 50 at its own corner.
        Assert.Equal((0f, 0f, 320f, 50f), (view.Rect.X, view.Rect.Y, view.Rect.Width, view.Rect.Height));
        Assert.True(f.Logged("BannerHandleAdClosed event received"));
        Assert.Equal(0, f.Reports("AdClick", "Admob")); // collapsing is not a click on the ad
    }

    [Fact]
    public void APanelOpenedUnderTheExpandedBannerKeepsItsMainButtonUncovered_AndARefreshComesInPlain()
    {
        using var f = Fixture();
        var view = Banner(f, AdmobAdPosition.BottomLeft);
        Assert.True(view.Expanded);
        Assert.Equal(250, view.Rect.Height);
        // Spans y 560 to 620. At the bottom of a 720-high screen the banner would cover y 470 to
        // 720, so it has to move away to stay expanded.
        var next = new RectF(40, 560, 200, 60);
        GameButton(f, next, "Next");
        // A single frame must be enough for the banner to give way to a button that has just
        // appeared.
        f.Frames(1);
        Assert.True(view.Expanded);
        Assert.False(Overlaps(view.Rect, next), $"{view.Rect} covers the panel's button");
        var low = new RectF(40, 630, 200, 20); // too little room above the banner: it collapses
        GameButton(f, low, "Low");
        f.Frames(1);
        Assert.False(view.Expanded);
        // Once collapsed, the banner stays plain when new content loads, and it must still be
        // visible.
        f.Seconds(32); // past a refresh
        Assert.False(view.Expanded);
        Assert.True(view.Visible);
    }
}
