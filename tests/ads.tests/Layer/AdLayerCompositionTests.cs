/*
 * Checks that an ad layer built together with the engine stays idle until it is woken, then counts
 * its time from that moment. The one test registers two scenes on a BareEngine, runs frames while
 * the layer sleeps and then calls Wake. Loading the second scene afterwards shows that the layer's
 * object survives the change and follows the new scene's name.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;
using Skyramp.Platform.Scenes;

namespace Skyramp.Tests.Layer;

[Collection("Ravenquill")]
public class AdLayerCompositionTests
{
    [Fact]
    public void TheLayerMadeWithTheEngineSleepsUntilWoken_CountsItsTimeFromThere_AndOutlivesTheScene()
    {
        using var e = new BareEngine();
        e.Engine.Scenes.Register(new DelegateScene("Title", ctx => ctx.Create("title")));
        e.Engine.Scenes.Register(new DelegateScene("Next", ctx => ctx.Create("next")));
        var events = new MemoryEventSink();
        var ads = AdLayerComposition.Make(e.Engine, new AdSettings { AskConsent = false },
            new AdLayerInputs { Events = events, Connectivity = new FixedConnectivity(true) });
        Assert.Same(events, ads.EventSink);
        e.Engine.Scenes.LoadScene("Title");
        // At 1/60 second a frame this is two seconds, enough for GameSeconds to be visibly off if
        // it counted from the engine's start.
        e.Frames(120);
        Assert.False(ads.IsRunning);
        Assert.Equal("", ads.currentActiveSceneName); // the start-up chain has not begun

        ads.Wake();
        Assert.True(ads.IsRunning);
        Assert.Equal(0, ads.GameSeconds, 3); // the two seconds asleep do not count
        Assert.Equal(ads.UtcNow, ads.lastAdShownTime);
        e.Frames(1);
        Assert.Equal("Title", ads.currentActiveSceneName);

        e.Engine.Scenes.LoadScene("Next");
        e.Frames(2);
        Assert.False(ads.GameObject.IsDestroyed);
        Assert.Equal("Next", ads.currentActiveSceneName);
    }
}
