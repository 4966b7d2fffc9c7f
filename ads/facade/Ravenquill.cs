using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Core;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The ad and analytics layer as the game sees it: one object for the run, whose operations never throw to the
/// caller. It forwards each operation to the service that owns it; the services, the format managers and the
/// object kept across scenes that carries them are made by <see cref="AdLayerComposition"/>.
/// </summary>
public sealed partial class Ravenquill(AdServices services)
{
    public enum Placeholders
    {
        Default = 0, Menu = 1, Selection = 2, Selection1 = 3, LevelComplete = 4, LevelFailed = 5, GamePlay = 6,
        GamePlay1 = 7, AdBreak = 8, Revive = 9, Reward = 10, SkipLevel = 11, Shop = 12,
    }

    public const string sdkVersion = StartupService.SdkVersion;

    /// <summary>Wakes the layer's object: its managers wake and the start-up chain begins in the next frame. The splash calls it as it is built.</summary>
    public void Wake() => services.Object.SetActive(true);

    /// <summary>The layer's object has woken.</summary>
    public bool IsRunning => services.Host.Running;

    /// <summary>The object kept across scenes that carries the managers.</summary>
    public GameObject GameObject => services.Object;

    public string SplashSceneName { get => Startup.SplashSceneName; set => Startup.SplashSceneName = value; }
    public string MainMenuSceneName { get => Startup.MainMenuSceneName; set => Startup.MainMenuSceneName = value; }
    /// <summary>Print the layer's log lines; off unless the settings or the command line turn it on.</summary>
    public bool EnableLogs { get => Logger.Enabled; set => Logger.Enabled = value; }
    /// <summary>Keys, ad unit ids, logging and how the simulated networks behave, as in force now.</summary>
    public AdSettings Settings => services.Settings.Current;

    public PlaceholderReader Reader => services.Reader;
    public InterestitialsManager Inters => services.Inters;
    public RVManager RV => services.Rewarded;
    /// <summary>On its own object, switched on only when rewarded interstitials run on AdMob.</summary>
    public AdmobRVInter RVInter => services.RewardedInter;
    public AdSimulator? Simulator => services.Simulator;
    public IMaxNetwork MaxNetwork => services.MaxNetwork;
    public IAdmobNetwork AdmobNetwork => services.AdmobNetwork;
    public AdLog Logger => services.Logger;
    public MainThreadQueue MainThread => services.MainThread;
    public AdClock Clock => services.Clock;

    /// <summary>The game has called <see cref="initRavenquill"/>.</summary>
    public bool IsInitialised => AdsSDKInitialized;

    /// <summary>Queues work for the next frame step, on the main thread.</summary>
    public void RunOnMainThread(Action work) => MainThread.Post(work);

    public void log(string msg) => Logger.Write(msg);

    public void LogException(Exception? e, string? msg) => Logger.Exception(e, msg);

    /// <summary>The game's init call, once: from here on full-screen requests are answered.</summary>
    public void initRavenquill(AdmobAdPosition AdmobBannerPosition, MaxBannerPosition bannerPosition, bool isDefaultBannerAdaptive)
    {
        if (Startup.Init()) Banners.StartAt(AdmobBannerPosition, bannerPosition);
    }
}
