using System.Reflection;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Networks;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;

namespace Skyramp.Ads.Layer;

/// <summary>What the ad layer is made with from outside: the parts a test hands in; each left unset is made from the settings.</summary>
public sealed class AdLayerInputs
{
    public IMaxNetwork? Max { get; init; }
    public IAdmobNetwork? Admob { get; init; }
    public IEventSink? Events { get; init; }
    public IConnectivity? Connectivity { get; init; }
    /// <summary>Unset, the stored answer or the dialog in the window.</summary>
    public IConsentService? Consent { get; init; }
    public IStoreReview? StoreReview { get; init; }
    /// <summary>The push-token source; unset, a token kept in the data folder.</summary>
    public IMessagingTokens? Messaging { get; init; }
    public IDesktopNotifier? Notifier { get; init; }
    /// <summary>The version being run; unset, the game's own (what <c>skyramp --version</c> prints).</summary>
    public Version? AppVersion { get; init; }

    public string SplashSceneName { get; init; } = "Splash";
    public string MainMenuSceneName { get; init; } = "MainMenu";
    /// <summary>Asked before a full-screen ad the player did not ask for: true while a new player's first level is not behind them.</summary>
    public Func<bool>? FirstLevelAhead { get; init; }
    /// <summary>The platform's quality control, started at the game's init call; the layer has none of its own.</summary>
    public IQualityControl? QualityControl { get; init; }
    /// <summary>Show the simple banner as soon as its network is up.</summary>
    public bool EnableBannerOnInit { get; init; }
}

/// <summary>
/// The one place the ad layer is made: its services, each handed what it uses, and the object kept across scenes
/// that carries the format managers, the mirrors and the debugger. The object stays asleep until <see cref="Ravenquill.Wake"/>,
/// which the splash calls as it is built.
/// </summary>
public static class AdLayerComposition
{
    public static Ravenquill Make(Engine engine, AdSettings settings, AdLayerInputs? inputs = null)
    {
        inputs ??= new AdLayerInputs();
        var logger = new AdLog();
        logger.Enabled |= settings.EnableLogs;
        var inForce = new SettingsInForce { Current = settings };
        var mainThread = new MainThreadQueue(logger.Write);
        var switches = new AdSwitches();
        var analyticsSwitches = new AnalyticsSwitches();
        var clock = new AdClock(() => engine.Time.UnscaledTime);

        var go = engine.CreateObject("Ravenquill");
        go.SetActive(false);
        engine.DontDestroyOnLoad(go);
        var host = go.AddComponent(new AdLayerHost());
        var shared = new AdShowState(host, () => clock.UtcNow, logger.Write);

        var remoteConfig = new RemoteConfig(settings.RemoteConfigUrl, SettingBounds.Seconds("RemoteConfigTimeoutSeconds", settings.RemoteConfigTimeoutSeconds),
            Path.Combine(engine.DataDir, RemoteConfig.CacheFileName), mainThread.Post, () => DateTime.UtcNow);
        var remote = new RemoteValues(remoteConfig, mainThread, logger.Write);
        var run = new RunRecord(clock);
        var analytics = new AnalyticsHub(host, settings, analyticsSwitches, logger, clock, remote, () => run.Session, run.Mark, inputs.Events);
        var reports = analytics.Reports;
        var loads = new LoadRecord(reports, mainThread, clock);

        // The device's own answer: the studio's servers being down is not the player being offline, and the ad
        // networks answer for themselves.
        var device = inputs.Connectivity ?? (settings.Online is { } online ? new FixedConnectivity(online) : new SystemConnectivity());
        var connection = new ConnectionService(device, engine, mainThread, clock, logger.Write, reports.logEvent);

        var consent = new PlayerConsent(inputs.Consent ?? new StoredConsent(engine, settings.AskConsent), mainThread, logger.Write);
        var (storeReview, storePage) = (inputs.StoreReview, settings.Services.StorePageUrl);
        var review = new ReviewService(engine.Prefs, () => storeReview ?? new StorePageReview(storePage), shared, reports.isQualityPoor, logger.Write, reports.logEvent);
        var version = inputs.AppVersion ?? Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0);
        var updates = new UpdateService(settings.Services, version, mainThread, shared, reports.isQualityPoor, logger.Write);
        var reminders = new ReminderService(engine.Prefs, inputs.Notifier ?? new NotifySend(), clock, logger.Write, (text, seconds) => engine.UI.ShowToast(text, seconds));

        var reader = new PlaceholderReader(LocalConfigFiles.For(engine.DataDir),
            new PlaceholderReader.Targets(switches, analyticsSwitches, shared, review, updates, reports, logger.Write));
        var simulator = inputs.Max == null || inputs.Admob == null ? go.AddComponent<AdSimulator>() : null;
        var maxNetwork = inputs.Max ?? Watch(new SimulatedMaxNetwork(simulator!, settings.Max, engine.Seed), logger);
        var admobNetwork = inputs.Admob ?? Watch(new SimulatedAdmobNetwork(simulator!, settings.Admob, engine.Seed + 1), logger);
        var admobLoads = loads.Recorded(admobNetwork);
        consent.ToAdNetwork = granted => maxNetwork.SetUserConsent(granted, doNotSell: !granted);

        // The app-open manager is made here for the start-up chain, and joins the object after the other managers, as it always did.
        var openAds = new OpenAdsManager { Shared = shared };
        var parts = new StartupParts(consent, remote, analytics, connection, review, updates, shared, switches, reader, openAds, run);
        var startup = new StartupService(host, parts, logger, inForce.UseSampleUnits)
        {
            SplashSceneName = inputs.SplashSceneName,
            MainMenuSceneName = inputs.MainMenuSceneName,
        };
        connection.BackOnline = () => startup.InitializeFirebase(true); // the start-up that found no network gets its networks now

        var context = new ManagerContext
        {
            Logger = logger,
            Reports = reports,
            Buffer = analytics.Buffer,
            Reader = reader,
            Settings = () => inForce.Current,
            Max = maxNetwork,
            AdmobLoads = admobLoads,
            Run = run,
            Switches = switches,
            AnalyticsSwitches = analyticsSwitches,
            Startup = startup,
        };
        var inters = go.AddComponent(new InterestitialsManager { Ads = context, Shared = shared });
        var rewarded = go.AddComponent(new RVManager { Ads = context, Shared = shared });
        var rewardedInterObject = engine.CreateObject("RVInterObj", go);
        rewardedInterObject.SetActive(false);
        var rewardedInter = rewardedInterObject.AddComponent(new AdmobRVInter { Ads = context, Shared = shared });
        remote.LoadLocal(engine.DataDir);

        var banners = new BannerService(connection, reports, reader, run, startup, analytics.Buffer, logger.Write) { EnableBannerOnInit = inputs.EnableBannerOnInit };
        startup.QualityControl = inputs.QualityControl;
        analytics.AttributionAnswered = startup.TakeAttribution;
        var fullScreen = new FullScreenAds(host, new FullScreenParts(inters, rewarded, rewardedInter, openAds, connection, reports, reader, startup, switches, shared, banners), logger)
        {
            SparesTheFirstLevel = settings.FirstLevelWithoutFullScreenAd,
            FirstLevelAhead = inputs.FirstLevelAhead,
        };
        openAds.Ads = new OpenAdsContext
        {
            Logger = logger,
            Clock = clock,
            Reports = reports,
            Buffer = analytics.Buffer,
            AnalyticsSwitches = analyticsSwitches,
            Reader = reader,
            Settings = () => inForce.Current,
            Max = maxNetwork,
            Admob = admobNetwork,
            AdmobLoads = admobLoads,
            Consent = consent,
            Connection = connection,
            Run = run,
            Switches = switches,
            Startup = startup,
            Banners = banners,
            FullScreen = fullScreen,
            Inters = inters,
            Rewarded = rewarded,
            RewardedInter = rewardedInter,
        };
        go.AddComponent(openAds);

        // The parts made on objects of their own, after the ad managers.
        analytics.AddMirrors(settings, mainThread, clock, inputs.Messaging);
        analytics.ByteBrew.IsReachable = () => connection.IsReachable;
        consent.ToAttribution = analytics.Attribution.SetConsent;

        var services = new AdServices
        {
            Object = go,
            Host = host,
            Logger = logger,
            MainThread = mainThread,
            Clock = clock,
            Settings = inForce,
            Switches = switches,
            AnalyticsSwitches = analyticsSwitches,
            Shared = shared,
            Remote = remote,
            Run = run,
            Analytics = analytics,
            Loads = loads,
            Connection = connection,
            Consent = consent,
            Review = review,
            Updates = updates,
            Reminders = reminders,
            Reader = reader,
            Startup = startup,
            Banners = banners,
            FullScreen = fullScreen,
            MaxNetwork = maxNetwork,
            AdmobNetwork = admobNetwork,
            AdmobLoads = admobLoads,
            Simulator = simulator,
            Inters = inters,
            Rewarded = rewarded,
            RewardedInter = rewardedInter,
            OpenAds = openAds,
        };
        AddBannerManagers(services);
        go.AddComponent(new MediationDebugger
        {
            Ads = new DebuggerContext
            {
                Logger = logger,
                Clock = clock,
                MainThread = mainThread,
                Settings = () => inForce.Current,
                Max = maxNetwork,
                Admob = admobNetwork,
                AdmobLoads = admobLoads,
                Startup = startup,
                Analytics = analytics,
                Run = run,
                Shared = shared,
                Banners = banners,
                Loads = loads,
            },
        });
        loads.Watch(maxNetwork);
        host.Run(services);
        return new Ravenquill(services);
    }

    static T Watch<T>(T network, AdLog logger) where T : SimulatedNetworkBase
    {
        network.HandlerFailed += e => logger.Write("Exception in an ad notification " + e.Message);
        return network;
    }

    /// <summary>The banner managers, on the layer's object, for networks that show banners.</summary>
    static void AddBannerManagers(AdServices s)
    {
        if (s.AdmobNetwork is not IAdmobBannerNetwork admob) return;
        var inForce = s.Settings;
        var context = new BannerContext
        {
            Logger = s.Logger,
            Banners = s.Banners,
            Loads = s.Loads,
            Reports = s.Analytics.Reports,
            Attribution = s.Analytics.Attribution,
            Value = s.Analytics.Value,
            Buffer = s.Analytics.Buffer,
            Reader = s.Reader,
            Settings = () => inForce.Current,
            Shared = s.Shared,
            Switches = s.Switches,
            Startup = s.Startup,
        };
        var manager = s.Object.AddComponent(new AdmobBanners { Ads = context, Network = admob });
        s.Banners.Admob ??= manager;
        if (s.MaxNetwork is IMaxBannerNetwork max) s.Banners.Max ??= s.Object.AddComponent(new MaxBanners { Ads = context, Network = max, Admob = manager });
    }
}
