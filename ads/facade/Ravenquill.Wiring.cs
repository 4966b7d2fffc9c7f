using System.Reflection;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

// Where the layer's services are made and handed what they use.
public sealed partial class Ravenquill
{
    void MakeServices()
    {
        var remoteConfig = new RemoteConfig(Settings.RemoteConfigUrl, SettingBounds.Seconds("RemoteConfigTimeoutSeconds", Settings.RemoteConfigTimeoutSeconds),
            Engine.DataDir == null ? null : Path.Combine(Engine.DataDir, RemoteConfig.CacheFileName), MainThread.Post, () => DateTime.UtcNow);
        Remote = new RemoteValues(remoteConfig, MainThread, Logger.Write);
        var run = Run = new RunRecord(Clock);
        Analytics = new AnalyticsHub(this, Settings, AnalyticsSwitches, Logger, Clock, Remote, () => run.Session, run.Mark, Events);
        var reports = Analytics.Reports;
        Loads = new LoadRecord(reports, MainThread, Clock);

        // The device's own answer: the studio's servers being down is not the player being offline, and the ad
        // networks answer for themselves.
        var device = Connectivity ?? (Settings.Online is { } online ? new FixedConnectivity(online) : new SystemConnectivity());
        var connection = Connection = new ConnectionService(device, Engine, MainThread, Clock, Logger.Write, reports.logEvent);

        PlayerConsent = new PlayerConsent(Consent ?? new StoredConsent(Engine, Settings.AskConsent), MainThread, Logger.Write);
        var (storeReview, storePage) = (StoreReview, Settings.Services.StorePageUrl);
        Review = new ReviewService(Engine.Prefs, () => storeReview ?? new StorePageReview(storePage), Shared, reports.isQualityPoor, Logger.Write, reports.logEvent);
        var version = AppVersion ?? Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0);
        Updates = new UpdateService(Settings.Services, version, MainThread, Shared, reports.isQualityPoor, Logger.Write);
        Reminders = new ReminderService(Engine.Prefs, Notifier ?? new NotifySend(), Clock, Logger.Write, (text, seconds) => Engine.UI.ShowToast(text, seconds));
    }

    /// <summary>The start-up chain, with the app-open manager it releases.</summary>
    void MakeStartup()
    {
        OpenAds = GameObject.AddComponent(new OpenAdsManager { Ads = this, Shared = Shared });
        var parts = new StartupParts(PlayerConsent, Remote, Analytics, Connection, Review, Updates, Shared, Switches, Reader, OpenAds, Run);
        var startup = Startup = new StartupService(this, parts, Logger, () => settings = settings.WithAdmobSampleUnits())
        {
            SplashSceneName = SplashSceneName,
            MainMenuSceneName = MainMenuSceneName,
        };
        Connection.BackOnline = () => startup.InitializeFirebase(true); // the start-up that found no network gets its networks now
        Banners = new BannerService(Connection, Analytics.Reports, Reader, Run, startup, Analytics.Buffer, Logger.Write);
        FullScreen = new FullScreenAds(this, new FullScreenParts(Inters, RV, RVInter, OpenAds, Connection, Analytics.Reports, Reader, startup, Switches, Shared, Banners), Logger);
    }

    /// <summary>The parts made on objects of their own, after the ad managers.</summary>
    void AddMirrors()
    {
        Analytics.AddMirrors(Settings, MainThread, Clock, Messaging);
        var connection = Connection;
        Analytics.ByteBrew.IsReachable = () => connection.IsReachable;
        PlayerConsent.ToAttribution = Analytics.Attribution.SetConsent;
    }
}
