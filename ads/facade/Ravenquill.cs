using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Scenes;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The ad and analytics layer as the game sees it: one object, kept across scenes, whose operations never
/// throw to the caller. It decides every ad request from the configuration document and hands it to the
/// manager of the right format and network; the managers run the game's callbacks in a later frame. It also
/// hands the splash over to the menu.
/// </summary>
public sealed partial class Ravenquill : Behaviour
{
    public enum Placeholders
    {
        Default = 0, Menu = 1, Selection = 2, Selection1 = 3, LevelComplete = 4, LevelFailed = 5, GamePlay = 6,
        GamePlay1 = 7, AdBreak = 8, Revive = 9, Reward = 10, SkipLevel = 11, Shop = 12,
    }

    public const string sdkVersion = StartupService.SdkVersion;

    /// <summary>The live facade; set when the splash object wakes, never created on demand.</summary>
    public static Ravenquill? In(Engine engine) => engine.Single<Ravenquill>();

    // Settings of the scene object.
    public string SplashSceneName { get; set; } = "Splash";
    public string MainMenuSceneName { get; set; } = "MainMenu";
    /// <summary>Print the layer's log lines; off unless the settings or the command line turn it on.</summary>
    public bool EnableLogs { get => Logger.Enabled; set => Logger.Enabled = value; }
    /// <summary>Keys, ad unit ids, logging and how the simulated networks behave; the defaults have no ids, so nothing loads.</summary>
    public AdSettings Settings { get => settingsInForce.Current; init => settingsInForce.Current = value; }
    readonly SettingsInForce settingsInForce = new();

    // The layer's parts. Networks and reports may be handed in (tests); otherwise they are made from the settings.
    public IMaxNetwork? Max { get; init; }
    public IAdmobNetwork? Admob { get; init; }
    public IEventSink? Events { get; init; }
    public IConnectivity? Connectivity { get; init; }

    public PlaceholderReader Reader { get; private set; } = null!;
    public InterestitialsManager Inters { get; private set; } = null!;
    public RVManager RV { get; private set; } = null!;
    /// <summary>On its own object, switched on only when rewarded interstitials run on AdMob.</summary>
    public AdmobRVInter RVInter { get; private set; } = null!;
    public AdSimulator? Simulator { get; private set; }
    public IMaxNetwork MaxNetwork { get; private set; } = null!;
    public IAdmobNetwork AdmobNetwork { get; private set; } = null!;
    public AdLog Logger { get; }
    public MainThreadQueue MainThread { get; }
    public AdClock Clock { get; private set; } = null!;

    // Handed in by tests; otherwise made from the settings.
    public IStoreReview? StoreReview { get; init; }
    /// <summary>The push-token source; otherwise a token kept in the data folder.</summary>
    public IMessagingTokens? Messaging { get; init; }
    public IDesktopNotifier? Notifier { get; init; }
    /// <summary>The version being run; unset, the game's own (what <c>skyramp --version</c> prints).</summary>
    public Version? AppVersion { get; init; }

    /// <summary>The game has called <see cref="initRavenquill"/>.</summary>
    public bool IsInitialised => AdsSDKInitialized;

    protected override void Awake()
    {
        if (!KeepSingleAcrossScenes<Ravenquill>()) return;
        EnableLogs |= Settings.EnableLogs;
        Wire();
    }

    /// <summary>The frame step: work queued from other threads first, then the requests the start-up set.</summary>
    protected override void Update()
    {
        MainThread.RunPending();
        Startup.Step();
        updateUserLevelLTVOnMainThread();
        Review.Step();
        Reminders.Step();
        Connection.Step();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<Ravenquill>() != this) return;
        Engine.Set<Ravenquill>(null);
        Startup.Stop();
        Analytics.Destroy();
    }

    /// <summary>Queues work for the next frame step, on the main thread.</summary>
    public void RunOnMainThread(Action work) => MainThread.Post(work);

    public void log(string msg) => Logger.Write(msg);

    public void LogException(Exception? e, string? msg) => Logger.Exception(e, msg);

    /// <summary>The game's init call, once: from here on full-screen requests are answered.</summary>
    public void initRavenquill(AdmobAdPosition AdmobBannerPosition, MaxBannerPosition bannerPosition, bool isDefaultBannerAdaptive)
    {
        if (Startup.Init()) Banners.StartAt(AdmobBannerPosition, bannerPosition);
    }

    protected override void Start()
    {
        if (In(Engine) != this) return;
        BigbannerBeingShown = bannerBeingShown = false;
        Startup.Start();
        Reminders.Start();
    }

}
