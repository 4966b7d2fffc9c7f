/*
 * Builds the ad layer's services and format managers and hands each what it needs. Wire runs the
 * sequence: MakeServices comes first, then the networks, the start-up chain, the format managers
 * and the full-screen service, with AddMirrors and AddBannerManagers near the end. The order
 * matters, because later constructors read properties that earlier steps have set. Where two
 * objects need each other, one is made first and given its context or callbacks afterwards.
 */
using System.Reflection;
using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;

namespace Skyramp.Ads.Facade;

// Where the layer's services are made and handed what they use; the facade only forwards to them.
public sealed partial class Ravenquill
{
    /// <summary>
    /// Reads Engine, Settings, Logger, MainThread, Shared and the switches without setting them, so
    /// they must be in place before the call.
    /// </summary>
    void Wire()
    {
        Clock = new AdClock(() => Time.UnscaledTime);
        // The interstitial gate counts from the last-shown stamp, so stamping it now makes the
        // first interstitial wait a full gate too; a default DateTime would leave the gate open at
        // once.
        lastAdShownTime = UtcNow;
        MakeServices();
        Reader = new PlaceholderReader(LocalConfigFiles.For(Engine.DataDir),
            new PlaceholderReader.Targets(Switches, AnalyticsSwitches, Shared, Review, Updates, Analytics.Reports, Logger.Write));
        // Made when at least one network was not supplied. The next two lines use it only in that
        // case, so Simulator! is not null there.
        if (Max == null || Admob == null) Simulator = GameObject.AddComponent<AdSimulator>();
        MaxNetwork = Max ?? Watch(new SimulatedMaxNetwork(Simulator!, Settings.Max, Engine.Seed));
        // The seed differs by one so that the two simulated networks do not start from the same
        // number: seed 7 gives MAX 7 and AdMob 8.
        AdmobNetwork = Admob ?? Watch(new SimulatedAdmobNetwork(Simulator!, Settings.Admob, Engine.Seed + 1));
        AdmobLoads = Loads.Recorded(AdmobNetwork);
        var max = MaxNetwork;
        PlayerConsent.ToAdNetwork = granted => max.SetUserConsent(granted, doNotSell: !granted);

        // The app-open manager is made here for the start-up chain, and joins the object after the other managers, as it always did.
        var openAds = new OpenAdsManager { Shared = Shared };
        // openAds goes in without its Ads context, which needs services that do not exist yet.
        // Nothing may use openAds.Ads before it is set further down.
        var parts = new StartupParts(PlayerConsent, Remote, Analytics, Connection, Review, Updates, Shared, Switches, Reader, openAds, Run);
        // The lambdas below capture this holder and read Current at each call, so a change of the
        // settings in force reaches the managers without new wiring.
        var inForce = settingsInForce;
        var startup = Startup = new StartupService(this, parts, Logger, inForce.UseSampleUnits)
        {
            SplashSceneName = SplashSceneName,
            MainMenuSceneName = MainMenuSceneName,
        };
        Connection.BackOnline = () => startup.InitializeFirebase(true); // the start-up that found no network gets its networks now

        var context = new ManagerContext
        {
            Logger = Logger,
            Reports = Analytics.Reports,
            Buffer = Analytics.Buffer,
            Reader = Reader,
            Settings = () => inForce.Current,
            Max = MaxNetwork,
            AdmobLoads = AdmobLoads,
            Run = Run,
            Switches = Switches,
            AnalyticsSwitches = AnalyticsSwitches,
            Startup = startup,
        };
        Inters = GameObject.AddComponent(new InterestitialsManager { Ads = context, Shared = Shared });
        RV = GameObject.AddComponent(new RVManager { Ads = context, Shared = Shared });
        var rvInterObject = Engine.CreateObject("RVInterObj", GameObject);
        // Switched off before the manager joins, so that AdmobRVInter arrives on an inactive
        // object.
        rvInterObject.SetActive(false);
        RVInter = rvInterObject.AddComponent(new AdmobRVInter { Ads = context, Shared = Shared });
        Remote.LoadLocal(Engine.DataDir);

        // Made before FullScreen and the app-open context, as both take it. AddBannerManagers
        // fills in its Admob and Max managers later.
        Banners = new BannerService(Connection, Analytics.Reports, Reader, Run, startup, Analytics.Buffer, Logger.Write);
        Banners.EnableBannerOnInit = bannerOnInit;
        startup.QualityControl = QualityControl;
        Analytics.AttributionAnswered = startup.TakeAttribution;
        // FirstLevelAhead asks the facade's callback at each call; with no callback set, the
        // comparison with true gives false.
        FullScreen = new FullScreenAds(this, new FullScreenParts(Inters, RV, RVInter, openAds, Connection, Analytics.Reports, Reader, startup, Switches, Shared, Banners), Logger)
        {
            SparesTheFirstLevel = Settings.FirstLevelWithoutFullScreenAd,
            FirstLevelAhead = () => this.FirstLevelAhead?.Invoke() == true,
        };
        openAds.Ads = new OpenAdsContext
        {
            Logger = Logger,
            Clock = Clock,
            Reports = Analytics.Reports,
            Buffer = Analytics.Buffer,
            AnalyticsSwitches = AnalyticsSwitches,
            Reader = Reader,
            Settings = () => inForce.Current,
            Max = MaxNetwork,
            Admob = AdmobNetwork,
            AdmobLoads = AdmobLoads,
            Consent = PlayerConsent,
            Connection = Connection,
            Run = Run,
            Switches = Switches,
            Startup = startup,
            Banners = Banners,
            FullScreen = FullScreen,
            Inters = Inters,
            Rewarded = RV,
            RewardedInter = RVInter,
        };
        OpenAds = GameObject.AddComponent(openAds);
        AddMirrors();
        AddBannerManagers(inForce);
        GameObject.AddComponent(new MediationDebugger
        {
            Ads = new DebuggerContext
            {
                Logger = Logger,
                Clock = Clock,
                MainThread = MainThread,
                Settings = () => inForce.Current,
                Max = MaxNetwork,
                Admob = AdmobNetwork,
                AdmobLoads = AdmobLoads,
                Startup = startup,
                Analytics = Analytics,
                Run = Run,
                Shared = Shared,
                Banners = Banners,
                Loads = Loads,
            },
        });
        Loads.Watch(MaxNetwork);
    }

    /// <summary>
    /// Logs exceptions from the network's handlers and returns the same network, so that the call
    /// fits on the right of ??. A supplied network does not pass through here.
    /// </summary>
    T Watch<T>(T network) where T : SimulatedNetworkBase
    {
        network.HandlerFailed += e => log("Exception in an ad notification " + e.Message);
        return network;
    }

    void MakeServices()
    {
        // The timeout is held to 0.5 to 30 seconds: 0 becomes 0.5 and 90 becomes 30. Without a
        // data folder the cache path is null.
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
        // The device is the supplied Connectivity if there is one, then a fixed answer if
        // Settings.Online holds a value, false included, and otherwise the system's.
        Connection = new ConnectionService(device, Engine, MainThread, Clock, Logger.Write, reports.logEvent);

        PlayerConsent = new PlayerConsent(Consent ?? new StoredConsent(Engine, Settings.AskConsent), MainThread, Logger.Write);
        // Copied to locals, so the review factory keeps the values of this moment. It makes a
        // StorePageReview only when called with no StoreReview supplied.
        var (storeReview, storePage) = (StoreReview, Settings.Services.StorePageUrl);
        Review = new ReviewService(Engine.Prefs, () => storeReview ?? new StorePageReview(storePage), Shared, reports.isQualityPoor, Logger.Write, reports.logEvent);
        // GetEntryAssembly can return null, so the version has a last fallback of 0.0.0.
        var version = AppVersion ?? Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0);
        Updates = new UpdateService(Settings.Services, version, MainThread, Shared, reports.isQualityPoor, Logger.Write);
        Reminders = new ReminderService(Engine.Prefs, Notifier ?? new NotifySend(), Clock, Logger.Write, (text, seconds) => Engine.UI.ShowToast(text, seconds));
    }

    /// <summary>The banner managers, on the facade's object, for networks that show banners.</summary>
    void AddBannerManagers(SettingsInForce inForce)
    {
        // Without AdMob banner support no manager is added, not even for MAX, because MaxBanners
        // takes the AdMob manager as its Admob.
        if (AdmobNetwork is not IAdmobBannerNetwork admob) return;
        var context = new BannerContext
        {
            Logger = Logger,
            Banners = Banners,
            Loads = Loads,
            Reports = Analytics.Reports,
            Attribution = Analytics.Attribution,
            Value = Analytics.Value,
            Buffer = Analytics.Buffer,
            Reader = Reader,
            Settings = () => inForce.Current,
            Shared = Shared,
            Switches = Switches,
            Startup = Startup,
        };
        var manager = GameObject.AddComponent(new AdmobBanners { Ads = context, Network = admob });
        // ??= keeps a banner manager that is already set. For MAX the right side is then skipped,
        // so no MaxBanners is built.
        Banners.Admob ??= manager;
        if (MaxNetwork is IMaxBannerNetwork max) Banners.Max ??= GameObject.AddComponent(new MaxBanners { Ads = context, Network = max, Admob = manager });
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
