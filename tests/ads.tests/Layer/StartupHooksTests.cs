/*
 * Follows the ad layer through its start-up and checks each point where control passes to
 * something else: a network, a banner, a game callback, the analytics mirror or the screen. Most
 * tests create an AdFixture with init set to false or with few frames, so that they can set a
 * switch or hook before start-up reaches it. They then run time forward and read the log, the
 * reports and the layer's public state. Order matters throughout: stored prefs go in before the
 * start, and hooks before the step that uses them.
 */
using System.Numerics;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Rendering;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Layer;

/// <summary>The start-up's hand-overs: the AdMob override after attribution, the auto banner, the game's hooks, the menu switch offline, the screen.</summary>
[Collection("Ravenquill")]
public class StartupHooksTests
{
    /// <summary>Full-screen formats on MAX; with the banners on MAX too AdMob has nothing to start for but the override.</summary>
    static string MaxFullScreen(bool overrideSwitch, int bannerNetwork) => Docs.Build(inter: 1, rv: 1, rvInter: 1)
        .Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }", "\"SimpleBanner\": { \"Enabled\": true, \"Network\": " + bannerNetwork + ", \"StartFromSession\": 3 }")
        .Replace("\"SDK_adTimerInter\": 0", "\"AdmobAdsForGoogleAdsUsers\": " + (overrideSwitch ? "true" : "false") + ", \"SDK_adTimerInter\": 0");

    /// <summary>
    /// The override needs both a Google media source and the switch. The third row lacks the switch
    /// and the fourth the source, and both stay on MAX. The first two rows differ in whether AdMob
    /// has to be started for the override or is already running for the banners.
    /// </summary>
    [Theory]
    // media source, override switch, banners' network (2: AdMob is up, without interstitials) -> every ad on AdMob
    [InlineData("googleadwords_int", true, 1, true)]
    [InlineData("googleadwords_int", true, 2, true)]
    [InlineData("googleadwords_int", false, 1, false)]
    [InlineData("unityads_int", true, 1, false)]
    public void AGoogleInstallAttributedAfterTheNetworksStarted_GetsItsAdsFromAdmob(string media, bool overrideSwitch, int bannerNetwork, bool onAdmob)
    {
        // The conversion data comes well after the document was worked out and the networks started.
        using var f = new AdFixture(MaxFullScreen(overrideSwitch, bannerNetwork), attribution: new AttributionSettings { Status = "Non-organic", MediaSource = media, DelaySeconds = 1.5 });
        // Half a second is well before the attribution at 1.5 seconds, so the next checks see the
        // networks as the document alone set them up.
        f.Seconds(0.5);
        Assert.True(f.Ads.OpenAds.MaxSDKInitted);
        Assert.Equal(bannerNetwork == 2, f.Ads.Reader.isAdmobEnabled);
        Assert.False(f.Ads.Reader.areInterAdmob);
        f.Loaded(3);
        Assert.Equal(onAdmob, f.Logged("OVERRIDNG ALL ADS TO ADMOB"));
        // AdMob ends up running for either of two reasons: the override started it, or the banners
        // had it up already.
        Assert.Equal(onAdmob || bannerNetwork == 2, f.Ads.OpenAds.AdmobSDKInitted);
        Assert.Equal(onAdmob, f.Ads.Reader.areInterAdmob && !f.Ads.Reader.areInterMax);
        Assert.True(f.Ads.ShowInterestitial(P.LevelComplete, "LevelComplete")); // from AdMob with the override, from MAX without
        f.Frames(2);
        Assert.NotNull(f.Screen);
        // The name on the shown ad proves where it came from; the reader's flags alone would not
        // show that the override reached the actual request.
        Assert.Equal(onAdmob ? "AdMob" : "AppLovin MAX", f.Screen!.Network);
    }

    [Fact]
    public void TheBigBannersShowRequestIsReportedAtOnce_WhileAttributionIsNotReady()
    {
        // Replace needs the exact text that Docs.Build writes. If that text changes, the document
        // comes back as it was and the big banner stays disabled.
        var doc = Docs.Build().Replace("\"MedRect\": { \"Enabled\": true, \"Network\": 0 }", "\"MedRect\": { \"Enabled\": true, \"Network\": 2 }");
        // With NeverAnswer attribution stays unready for the whole test, so a report that is
        // already out must have gone round the buffer.
        using var f = new AdFixture(doc, banners: true, attribution: new AttributionSettings { NeverAnswer = true });
        Assert.True(f.Ads.ShouldBufferReports);
        f.Ads.showBigBanner(P.LevelComplete, "LevelComplete", AdmobAdPosition.BottomRight, MaxAdViewPosition.BottomRight);
        Assert.Equal(1, f.Reports("ShowAdRequested"));
        Assert.Empty(f.Ads.BufferedReports);
    }

    /// <summary>
    /// The replacement also drops StartFromSession, so the banner is not held back to a later
    /// session.
    /// </summary>
    static string BannerDoc(int network) => Docs.Build()
        .Replace("\"SimpleBanner\": { \"Enabled\": true, \"Network\": 2, \"StartFromSession\": 3 }", $"\"SimpleBanner\": {{ \"Enabled\": true, \"Network\": {network} }}");

    [Theory]
    // banner network, shown on init -> a banner up before the game asked for one
    [InlineData(2, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, false, false)]
    public void TheSimpleBannerComesWithItsNetwork_WhenTheSettingsSaySo(int network, bool onInit, bool shown)
    {
        using var f = new AdFixture(BannerDoc(network), banners: true, frames: 1, init: false);
        var callbacks = 0;
        // Both the switch and the callback are set after a single frame, before the two seconds in
        // which the networks come up.
        f.Ads.EnableBannerOnInit = onInit;
        f.Ads.setSDKInitCallback(() => callbacks++);
        f.Seconds(2);
        Assert.Equal(shown, f.Ads.bannerBeingShown);
        Assert.Equal(shown, f.Engine.FindObjectsOfType<TestBannerView>().Any(v => v.Visible));
        // The two log lines exclude each other: one is written when the automatic banner is asked
        // for, the other when the settings hold it back.
        Assert.Equal(shown, f.Logged("Show Banner Called Before Init."));
        Assert.Equal(!shown, f.Logged("No Call sent to Show Auto Banners After SDK Inits."));
        // The game's own init call is left out here, so a callback that ran was set off by the
        // automatic banner.
        Assert.Equal(shown, callbacks > 0);
    }

    [Fact]
    public void TheInitHookRunsAtTheGamesInitCall_AndIsInitialisedSaysSo()
    {
        using var f = new AdFixture(init: false);
        var callbacks = 0;
        f.Ads.setSDKInitCallback(() => callbacks++);
        Assert.False(f.Ads.isSDKInitialized());
        // The second call is deliberate: the callback count below must stay at 1 however often the
        // game asks.
        f.Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
        f.Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
        Assert.True(f.Ads.isSDKInitialized());
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData(100, false)] // the status that does not start the chain
    [InlineData(3, true)]
    [InlineData(0, true)]
    public void TheTrackingAnswerStartsTheRemoteChain_UnlessItIs100(int status, bool requested)
    {
        using var f = new AdFixture();
        // The log line is expected for all three answers, so status 100 holds back just the remote
        // chain and not the rest of the handling.
        f.Ads.ATTStatusRecieved(status);
        Assert.Equal(requested, f.Ads.StartFirebaseInitialization);
        Assert.True(f.Logged("ByeBrew Initiated..."));
    }

    [Fact]
    public void AByteBrewHookGivenBeforeTheMenu_IsHandedOverWhenTheMirrorStarts()
    {
        // One frame is too early for the mirror to exist, so the hook has to be kept and handed
        // over later. InitSeconds of 0 lets the mirror answer within the two seconds run below.
        using var f = new AdFixture(byteBrew: new ByteBrewSettings { InitSeconds = 0 }, frames: 1, init: false);
        var pulled = 0;
        f.Ads.setByteFuntionsForGameLogic(() => pulled++);
        Assert.True(f.Logged("ByteBerewHelper Instance Was Null. Will Initialize it Later."));
        Assert.Equal(0, pulled);
        f.Seconds(2); // the menu switch starts the mirror, which fetches its values
        Assert.Equal(1, pulled);
    }

    [Fact]
    public void AByteBrewHookWithTheMirrorOff_IsRefusedWithAWarning()
    {
        using var f = new AdFixture();
        // Start-up writes its own notice that the mirror is off. The hook given afterwards has to
        // add a second, different warning, so both lines are checked.
        f.Seconds(1);
        Assert.True(f.Logged("ByteBrew is Disabled from Ravenquill Prefab. If you intend to use it you must ENABLE it."));
        f.Ads.setByteFuntionsForGameLogic(() => { });
        Assert.True(f.Logged("ByteBrew is Used but Disabled from Ravenquill Prefab. Enable it to avoid major issues."));
    }

    sealed class RecordingQualityControl : IQualityControl
    {
        public readonly List<string> Calls = [];
        public void Create() => Calls.Add("create");
        public void Start() => Calls.Add("start");
    }

    [Theory]
    // switch, a quality control handed in -> calls made, "QC Started"
    [InlineData(true, true, "create,start", true)]
    [InlineData(true, false, "", false)]
    [InlineData(false, true, "", false)]
    public void TheQualityControlStartsAtTheInitCall_WhenTheSwitchIsOn(bool on, bool handedIn, string calls, bool started)
    {
        var control = new RecordingQualityControl();
        using var f = new AdFixture(init: false, quality: handedIn ? control : null);
        f.Ads.EnableQualityControl = on;
        f.Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
        // The joined string also fixes the order, create before start. With no calls the empty
        // list joins to an empty string, which is what the last two rows expect.
        Assert.Equal(calls, string.Join(",", control.Calls));
        Assert.Equal(started, f.Logged("QC Started"));
        // The explanation is logged just when the switch asks for a control and none was handed
        // in; with the switch off, the missing control is of no interest.
        Assert.Equal(on && !handedIn, f.Logged("this desktop build has none, so no quality control is started"));
    }

    [Theory]
    // no-internet check stored on -> the dialog over the menu
    [InlineData(true)]
    [InlineData(false)]
    public void AnOfflineStart_ChecksForTheNoInternetDialogAtTheMenuSwitch(bool check)
    {
        // The pref is written before the layer starts, and frames: 0 leaves room to take the
        // network away before the first frame runs.
        using var f = new AdFixture(frames: 0, init: false, beforeStart: e => e.Prefs.SetInt(Ravenquill.EnableNoInternetCheckKey, check ? 1 : 0));
        f.Network.IsReachable = false;
        f.Seconds(1);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(check, f.Ads.NoInternetDialogShown);
        // The offline report does not depend on the stored check, which decides only about the
        // dialog.
        Assert.Equal(1, f.Reports("NoInternetConnection"));
    }

    [Theory]
    [InlineData(true, "Screen kept awake while the level plays.")]
    [InlineData(false, "This desktop offers no way to keep the screen awake: it may sleep during a ride.")]
    public void TheScreenIsKeptAwakeWhileALevelPlays_AndOnlyThen(bool canStayAwake, string said)
    {
        var screen = new NullRenderer { CanKeepScreenAwake = canStayAwake };
        using var f = new AdFixture(renderer: screen);
        f.Seconds(1);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene!.Name);
        Assert.Empty(screen.KeepAwakeRequests); // the splash and the menu keep the desktop's own timeout
        f.Engine.Scenes.LoadScene("Level");
        f.Frames(2);
        f.Engine.Scenes.LoadScene("MainMenu");
        f.Frames(2);
        // One request on entering the level and one on leaving it. The list is the same on a
        // desktop that cannot stay awake: the request is still made, and only the logged line
        // differs.
        Assert.Equal([true, false], screen.KeepAwakeRequests);
        Assert.Equal(1, f.LogLines.Count(l => l.Contains(said)));
    }
}
