/*
 * Checks two small things on a level's panels: that the result panel's rate button opens the store
 * page and reports the click, and that the loading text gains its dots and then comes to rest. The
 * tests have nothing in common but the ride fixture they start from.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.Ride;
using Skyramp.Platform.Os;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;
using Skyramp.Tests.Ride;

namespace Skyramp.Tests.Play;

/// <summary>
/// Links.Launcher is static, so this class joins the collection whose classes do not run beside one
/// another.
/// </summary>
[Collection("GlobalState")]
public class LevelPanelLinksTests
{
    [Fact]
    public void TheResultPanelsRateButtonOpensTheGamesStorePage()
    {
        var seen = new List<Uri>();
        var old = Links.Launcher;
        // Catches the address in a list instead of opening a browser. The finally block puts the
        // old launcher back for later tests.
        Links.Launcher = seen.Add;
        try
        {
            using var f = new RideFixture(prefs: PrefStore.InMemory());
            BodyTrigger.In(f.Engine)!.MissionComplete();
            Assert.True(f.Game.RunUntil(() => f.Level.Panels!.completePanel.ActiveSelf, 60 * 12));
            f.Engine.Find("RateButton")!.GetComponent<Button>()!.Click();
            // Single both proves that one click opened one page and returns that page's address.
            Assert.Equal(MenuLinks.Shipped.StorePage, Assert.Single(seen).ToString());
            Assert.Contains(((MemoryEventSink)f.Game.Ads.EventSink).Events, e => e.Name == "RateUsNowClicked");
        }
        finally { Links.Launcher = old; }
    }

    [Fact]
    public void TheLoadingTextTicksForFiveSecondsThenRests()
    {
        using var f = new RideFixture();
        f.Level.LoadingPanel!.SetActive(true);
        f.Level.RewardedVideo();
        var text = f.Level.loading_text!;
        Assert.Equal("Loading", text.Content);
        f.Game.Step(13); // two ticks of 0.1 s
        Assert.Equal("Loading..", text.Content);
        // The full run of ticks is stepped on top of the two already seen, so the text must have
        // come to rest by now.
        f.Seconds(GamePlayDesign.LoadingTicks * 0.1f);
        var last = text.Content;
        f.Seconds(1);
        Assert.Equal(last, text.Content);
        Assert.StartsWith("Loading", last);
    }
}
