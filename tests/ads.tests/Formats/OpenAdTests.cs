/*
 * Runs app-open ads and the timed ad break against the simulated networks. Each test builds an
 * AdFixture from a generated settings document, moves it on with Seconds or Frames, and then reads
 * the ad on screen, the active scene, the flags on Ads or the log. Values a test sets on Ads
 * itself, such as lastAdShownTime or AdBreakTimer, must be in place before the call that depends
 * on them.
 */
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Tests.Facade;

namespace Skyramp.Tests.Formats;

/// <summary>App-open ads: the cold start decided by session, resumes, and the backdrop that never stays up alone.</summary>
[Collection("Ravenquill")]
public class OpenAdTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ADueColdStartAdShowsOverTheSplash_AndClosingItLandsOnTheMenu(int network)
    {
        using var f = new AdFixture(StartupDocs.WithOpenAds(network, launch: true, launchSession: 1));
        f.Seconds(3);
        // The move to the menu waits for the ad, so the splash must still be the active scene
        // while the ad is up.
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(TestAdScreen.Kind.AppOpen, f.Screen?.AdKind);
        f.WatchAndClose();
        f.Frames(5);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.False(f.Ads.OpenAdBG);
        Assert.True(f.Ads.canShowInterBecauseOfTimeCheck); // the menu's first interstitial is free of the gate
    }

    [Theory]
    [InlineData(false, 1)] // not shown at launch at all: used to load and show one anyway
    [InlineData(true, 2)]  // shown from session 2 on; this is session 1
    public void NoAppOpenAdAppearsAtLaunchWhenNoneIsDue(bool launch, int launchSession)
    {
        // Resume ads are allowed from session 1 here, so the test also proves that a launch is not
        // taken for a return to the game.
        using var f = new AdFixture(StartupDocs.WithOpenAds(1, launch, resume: true, launchSession: launchSession, resumeSession: 1));
        f.Frames(3);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        // The screen is checked after each of the 600 steps, because one check at the end would
        // miss an ad that came and went.
        for (int i = 0; i < 600; i++)
        {
            f.Frames();
            Assert.Null(f.Screen);
        }
        Assert.False(f.Ads.OpenAdBG);
    }

    [Fact]
    public void AColdStartAdLaterThanTheWaitIsDropped_AndTheMenuCameAtTheWait()
    {
        // The ad needs 4 s to load but the splash waits only 2 s, so the load is sure to finish
        // after the menu has come.
        using var f = new AdFixture(StartupDocs.WithOpenAds(1, launch: true, wait: 2), max: AdFixture.Quick with { LoadSeconds = 4 });
        f.Seconds(2.2);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        // This brings the run to 6.2 s, past the 4 s load, so an empty screen means the late ad
        // was dropped and not merely still loading.
        f.Seconds(4);
        Assert.Null(f.Screen);
        Assert.False(f.Ads.OpenAdBG);
    }

    [Theory]
    [InlineData(false)] // the resume loads one
    [InlineData(true)]  // one is loaded already: used to leave the backdrop up with no ad
    public void AReturnToTheGameShowsAResumeAdOnMax_OneSecondLater(bool alreadyLoaded)
    {
        // With the launch ad off, an app-open ad seen later can only come from the resume.
        using var f = new AdFixture(StartupDocs.WithOpenAds(1, launch: false, resume: true, resumeSession: 1));
        f.Seconds(2);
        f.Ads.lastAdShownTime = f.Ads.UtcNow.AddMinutes(-1);
        if (alreadyLoaded)
        {
            f.Ads.MaxNetwork.AppOpenAds.Load(AdFixture.MaxOpenAd);
            f.Seconds(1);
            Assert.True(f.Ads.MaxNetwork.AppOpenAds.IsReady(AdFixture.MaxOpenAd));
        }
        f.Ads.ApplicationFocusChanged(true); // at launch: not a return
        // Losing focus and then regaining it is what makes a return; the gain above had no loss
        // before it.
        f.Ads.ApplicationFocusChanged(false);
        f.Ads.ApplicationFocusChanged(true);
        // The two checks fall 0.5 s and 2 s after the return, one on each side of the one-second
        // delay.
        f.Seconds(0.5);
        Assert.Null(f.Screen);
        f.Seconds(1.5);
        Assert.Equal(TestAdScreen.Kind.AppOpen, f.Screen?.AdKind);
        f.WatchAndClose();
        f.Frames(3);
        Assert.False(f.Ads.OpenAdBG);
    }

    [Fact]
    public void AReturnFromTheLayersOwnInterstitialShowsNothing_AndRestartsTheEightSecondPause()
    {
        using var f = new AdFixture(StartupDocs.WithOpenAds(1, launch: false, resume: true, resumeSession: 1));
        f.Seconds(3);
        Assert.True(f.Ads.ShowInterestitial(Skyramp.Ads.Facade.Ravenquill.Placeholders.LevelComplete, "t"));
        f.Ads.ApplicationFocusChanged(true);
        f.Ads.ApplicationFocusChanged(true); // back while the interstitial is still up
        // The screen cannot show the refusal, since the interstitial is on it, so the log line
        // proves that the return was noticed and turned down.
        Assert.True(f.Logged("Cannot Show Open Ads because they are Temporarily Disabled."));
        f.WatchAndClose();
        // The pause is still on 7 s after the close and gone at 8.5 s, which brackets the eight
        // seconds.
        f.Seconds(7);
        Assert.True(f.Ads.pauseOpenAds);
        f.Seconds(1.5);
        Assert.False(f.Ads.pauseOpenAds);
        Assert.Null(f.Screen);
    }
}

/// <summary>The ad break: one timer, stoppable from its own call, never faster than its floor.</summary>
[Collection("Ravenquill")]
public class AdBreakTests
{
    /// <summary>
    /// The settings are spliced in by text replacement. If the built document stops containing this
    /// exact text, spacing included, Replace changes nothing and the break stays off.
    /// </summary>
    static AdFixture WithAdBreak(int seconds) =>
        new(Docs.Build().Replace("\"SDK_adTimerInter\": 0", $"\"SDK_adTimerInter\": 0, \"SDKEnableAdBreak\": true, \"SDKAdBreakTimer\": {seconds}"));

    [Fact]
    public void ASecondStartReplacesTheFirstTimer_AndTheCallbackCanStopTheBreak()
    {
        using var f = WithAdBreak(90);
        int first = 0, second = 0;
        f.Ads.setAdBreakCallBack(() => first++, false);
        f.Ads.setAdBreakCallBack(() => second++, false);
        // A 90 s timer fires at 90, 180 and 270 s, so 271 s holds three calls with a second to
        // spare.
        f.Seconds(271);
        Assert.Equal((0, 3), (first, second));
        f.Ads.setAdBreakCallBack(() => { second++; f.Ads.stopAdBreakLogic(); }, false);
        // Without the stop, 400 s would hold four calls, at 90, 180, 270 and 360 s; a total of 4
        // means only the first one ran.
        f.Seconds(400);
        Assert.Equal(4, second);
        Assert.False(f.Ads.AdBreakRunning);
    }

    [Fact]
    public void AnOffBreakOnlyLogs_AndAnExtremeTimerIsHeldToItsFloor()
    {
        using (var off = new AdFixture(Docs.Build()))
        {
            var calls = 0;
            off.Ads.setAdBreakCallBack(() => calls++, false);
            off.Seconds(200);
            Assert.Equal(0, calls);
            Assert.True(off.Logged("AdBreak is Disabled..Make sure it is enabled."));
        }
        using var f = WithAdBreak(1);
        f.Ads.AdBreakTimer = 0; // as if set directly: 0 would fire every frame
        var n = 0;
        f.Ads.setAdBreakCallBack(() => n++, false);
        // Three evenly spaced calls in 30 s put the interval above 7.5 s and at no more than 10 s,
        // whatever smaller value was asked for.
        f.Seconds(30);
        Assert.Equal(3, n);
    }
}
