using System.Numerics;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Scenes;

namespace Skyramp.Tests;

/// <summary>The facade is a process-wide single object, and its log is too: these tests run one at a time.</summary>
[CollectionDefinition("Ravenquill", DisableParallelization = true)]
public sealed class RavenquillCollection;

/// <summary>
/// The ad layer on a bare engine and a manual clock, with both simulated networks answering from the frame step:
/// the layer made as the game makes it, a splash scene that wakes it, a menu and a level. Logs are on and kept, reports kept in memory.
/// </summary>
sealed class AdFixture : IDisposable
{
    public const string MaxInter = "test-max-inter", MaxRewarded = "test-max-rv", AdmobInter = "test-admob-inter",
        AdmobRewarded = "test-admob-rv", AdmobRVInter = "test-admob-rvinter", MaxKey = "test-max-key", AdmobApp = "test-admob-app",
        MaxOpenAd = "test-max-open", AdmobOpenAd = "test-admob-open",
        AdmobBanner = "test-admob-banner", AdmobDouble = "test-admob-double", AdmobMrec = "test-admob-mrec",
        MaxBanner = "test-max-banner", MaxDouble = "test-max-double", MaxMrec = "test-max-mrec";

    public static readonly SimulatedNetworkSettings Quick = new()
    {
        InitSeconds = 0.1,
        LoadSeconds = 0.5,
        InterstitialCloseSeconds = 2,
        VideoSeconds = 5,
        VideoSkipSeconds = 1,
    };

    public readonly ManualClock Clock = new();
    public readonly ScriptedInput Input = new();
    public readonly Engine Engine;
    public readonly MemoryEventSink Events = new();
    public readonly MemoryLogSink Log = new();
    public readonly FixedConnectivity Network = new(true);
    public readonly string DataDir;
    readonly bool ownsDataDir;

    public AdFixture(string? document = null, SimulatedNetworkSettings? max = null, SimulatedNetworkSettings? admob = null,
        bool init = true, bool enableLogs = true, IRenderer? renderer = null, Action<Engine>? beforeStart = null,
        string? remoteUrl = null, double remoteTimeout = 4, IConsentService? consent = null, string? dataDir = null, int frames = 6,
        bool banners = false, AttributionSettings? attribution = null, ByteBrewSettings? byteBrew = null, bool debugger = false,
        IStoreReview? storeReview = null, ServiceSettings? services = null, Version? appVersion = null,
        IEventSink? sink = null, bool testMode = false, Skyramp.Ads.Layer.IQualityControl? quality = null)
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "skyramp-ads-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(DataDir);
        if (document != null) File.WriteAllText(Path.Combine(DataDir, "ads-config.json"), document);
        Platform.Logging.Log.AddSink(Log);
        Engine = new Engine(new EngineOptions { Clock = Clock, InputDevices = [Input], DataDir = DataDir, RethrowErrors = true, Seed = 7, Renderer = renderer ?? new NullRenderer() });
        var settings = new AdSettings
        {
            EnableLogs = enableLogs,
            AdmobAppId = AdmobApp,
            MaxSdkKey = MaxKey,
            AdmobInterID = AdmobInter,
            AdmobRVideoID = AdmobRewarded,
            AdmobRVInterID = AdmobRVInter,
            MaxInterestitialUnitID = MaxInter,
            MaxRewardedVideoUnitID = MaxRewarded,
            AdmobOpenAdID = AdmobOpenAd,
            MaxOpenAdID = MaxOpenAd,
            Max = max ?? Quick,
            Admob = admob ?? Quick,
            AskConsent = false,
            RemoteConfigUrl = remoteUrl,
            RemoteConfigTimeoutSeconds = remoteTimeout,
            AdmobBannerID = banners ? AdmobBanner : "",
            AdmobDoubleBannerID = banners ? AdmobDouble : "",
            AdmobMrectID = banners ? AdmobMrec : "",
            MaxBannerUnitID = banners ? MaxBanner : "",
            MaxDoubleBannerUnitID = banners ? MaxDouble : "",
            MaxMrectUnitID = banners ? MaxMrec : "",
            Attribution = attribution ?? new(),
            EnableByteBrew = byteBrew != null,
            ByteBrew = byteBrew ?? new(),
            EnableMediationDebugger = debugger,
            Services = services ?? new(),
        };
        Engine.Scenes.Register(new DelegateScene("Splash", _ => Ads!.Wake()));
        Engine.Scenes.Register(new DelegateScene("MainMenu", ctx => ctx.Create("menu")));
        Engine.Scenes.Register(new DelegateScene("Level", ctx => ctx.Create("level")));
        beforeStart?.Invoke(Engine);
        Ads = AdLayerComposition.Make(Engine, settings,
            new AdLayerInputs { Events = sink ?? Events, Connectivity = Network, Consent = consent, StoreReview = storeReview, AppVersion = appVersion, QualityControl = quality });
        Ads.isTestModeEnabled = testMode;
        Engine.Scenes.LoadScene("Splash");
        Frames(frames); // built in the first frame, started in the second, the start-up chain done a few frames later
        if (init) Ads.initRavenquill(AdmobAdPosition.Top, MaxBannerPosition.TopCenter, false);
    }

    public readonly Ravenquill Ads;
    public TestAdScreen? Screen => Ads.Simulator!.Screen;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Engine.Tick(); }
    }

    /// <summary>Runs frames in real time until <paramref name="done"/> holds: for answers from worker threads.</summary>
    public bool FramesUntil(Func<bool> done, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Frames();
            Thread.Sleep(5);
        }
        return true;
    }

    public void Seconds(double s) => Frames((int)Math.Ceiling(s * 60 - 1e-6));

    /// <summary>Runs frames until both networks are up and their first ads are in.</summary>
    public void Loaded(double seconds = 3) => Seconds(seconds);

    /// <summary>Waits until the ad on screen offers its close (or, for a video, until it ends) and presses it with the pointer.</summary>
    public void WatchAndClose(bool toTheEnd = true)
    {
        var screen = Screen ?? throw new InvalidOperationException("no ad on screen");
        for (int i = 0; i < 60 * 60 && !(toTheEnd && screen.IsVideo ? screen.RewardEarned : screen.CanClose); i++) Frames();
        Frames();
        Click(screen.CloseButton);
    }

    /// <summary>Presses a button with the pointer, at its centre on a 1280 x 720 screen.</summary>
    public void Click(Platform.UI.Button button)
    {
        var rect = button.GameObject.GetComponent<Platform.UI.UIRect>()!.Rect;
        Input.PointerDown(rect.Center);
        Frames();
        Input.PointerUp();
        Frames();
    }

    int logFrom;

    /// <summary>Later checks of the log look only at what comes after this.</summary>
    public void ForgetLog() => logFrom = Log.Lines.Count;

    public IEnumerable<string> LogLines => Log.Lines.Skip(logFrom);

    public bool Logged(string fragment) => LogLines.Any(l => l.Contains(fragment));

    public IEnumerable<string> ReportNames => Events.Names;

    public int Reports(string name, string? platform = null) =>
        Events.Events.Count(e => e.Name == name && (platform == null || e.Parameters.Any(p => p.Name == "AdPlatform" && (string)p.Value == platform)));

    public void Dispose()
    {
        Engine.Dispose();
        Platform.Logging.Log.RemoveSink(Log);
        if (ownsDataDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Small documents for the tests: every placement on one network, with a few switches.</summary>
static class Docs
{
    internal static readonly string[] sourceArray = new[] { "Default", "Menu", "Selection", "Selection1", "LevelComplete", "LevelFailed", "GamePlay", "GamePlay1", "AdBreak", "Revive", "Reward", "SkipLevel" };

    public static string Build(int inter = 1, int rv = 1, bool failOver = false, int gate = 0, int rvInter = 2, bool rvInterOn = true,
        bool resetOnRV = true, int startSession = 0)
    {
        var placements = string.Join(",\n", sourceArray.Select(n => $$"""  "{{n}}": { "Name": "{{n}}", "Inter": { "Enabled": true, "Network": {{inter}}, "StartFromSession": {{startSession}} }, "RV": { "Enabled": true, "Network": {{rv}} } }"""));
        return $$"""
        {
        {{placements}},
          "Shop": { "Name": "Shop", "Inter": { "Enabled": false, "Network": {{inter}} }, "RV": { "Enabled": false, "Network": {{rv}} } },
          "BannerAds": { "SimpleBanner": { "Enabled": true, "Network": 2, "StartFromSession": 3 }, "MedRect": { "Enabled": true, "Network": 0 } },
          "RVInters": { "RVInter": { "Enabled": {{(rvInterOn ? "true" : "false")}}, "Network": {{rvInter}} } },
          "Configs": { "Config": { "SDK_adTimerInter": {{gate}}, "ShowAdmobOnMaxFailOver": {{(failOver ? "true" : "false")}},
            "ResetAdTimerOnRV": {{(resetOnRV ? "true" : "false")}} } }
        }
        """;
    }
}
