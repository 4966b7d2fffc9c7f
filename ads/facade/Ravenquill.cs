using System.Collections.Concurrent;
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Scenes;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The ad and analytics layer as the game sees it: one object, kept across scenes, whose operations never
/// throw to the caller. Until the ad networks are wired in it answers as a build without ads: no banners,
/// no interstitials, every rewarded request fails at once with the "no video" toast, remote values are the
/// caller's defaults and reports go to the log. It also hands the splash over to the menu.
/// </summary>
public sealed partial class Ravenquill : Behaviour
{
    public enum Placeholders
    {
        Default = 0, Menu = 1, Selection = 2, Selection1 = 3, LevelComplete = 4, LevelFailed = 5, GamePlay = 6,
        GamePlay1 = 7, AdBreak = 8, Revive = 9, Reward = 10, SkipLevel = 11, Shop = 12,
    }

    public const string NoVideoToast = "Rewarded Videos are Not Available. Check your internet connection.";

    static Ravenquill? instance;
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    AsyncOperation? menuLoad;
    bool menuActivated;
    bool logsDisabledNoticeShown;

    /// <summary>The live facade; set when the splash object wakes, never created on demand.</summary>
    public static Ravenquill? Instance => instance is { IsDestroyed: false } ? instance : null;

    // Settings of the scene object.
    public string SplashSceneName { get; set; } = "Splash";
    public string MainMenuSceneName { get; set; } = "MainMenu";
    public bool EnableLogs { get; set; }
    /// <summary>Seconds the splash stays up while the layer starts, before it decides no opening ad is due.</summary>
    public float StartupSeconds { get; set; } = 2f;

    public bool IsInitialised { get; private set; }

    protected override void Awake()
    {
        if (!KeepSingleAcrossScenes(ref instance)) return;
        LoadLocalRemoteValues(Engine.DataDir);
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (Scenes.ActiveScene?.Name != SplashSceneName) return;
        LoadSceneForMainMenu();
        StartCoroutine(DecideOpeningAd());
    }

    System.Collections.IEnumerator DecideOpeningAd()
    {
        yield return new WaitForSecondsRealtime(StartupSeconds);
        // No ad network is wired in, so no opening ad is ever due: release the menu.
        setMainmenuScene("NoOpenAdDue");
    }

    protected override void Update()
    {
        while (mainThreadQueue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { log("Exception in queued callback " + e.Message); }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Queues work for the next frame step. Network notifications may arrive on any thread; they only post
    /// here, so game callbacks always run on the main thread, outside the notification.
    /// </summary>
    public void RunOnMainThread(Action work) => mainThreadQueue.Enqueue(work);

    // Logging

    public void log(string message)
    {
        if (EnableLogs) Log.Info("Ravenquill: " + message);
        else if (!logsDisabledNoticeShown)
        {
            logsDisabledNoticeShown = true;
            Log.Info("Ravenquill: All Logs are Disabled");
        }
    }

    // Start-up

    public void initRavenquill(AdmobAdPosition admobBannerPosition, MaxBannerPosition maxBannerPosition, bool defaultBannerAdaptive)
    {
        if (IsInitialised) return;
        IsInitialised = true;
        log($"Initialised (banner at {admobBannerPosition}/{maxBannerPosition}, adaptive {defaultBannerAdaptive}); no ad network in this build.");
    }

    /// <summary>Starts loading the menu in the background with its activation held; a second call while one is pending does nothing.</summary>
    public void LoadSceneForMainMenu()
    {
        try
        {
            if (menuLoad is { IsDone: false }) return;
            if (menuActivated) return;
            menuLoad = Scenes.LoadSceneAsync(MainMenuSceneName);
            menuLoad.AllowSceneActivation = false;
            log("Main menu scene loading in the background.");
        }
        catch (Exception e) { log("Exception While Loading Main Menu " + e.Message); }
    }

    /// <summary>Lets the held menu load switch scenes, once, unless the menu is already up or another switch took over.</summary>
    public void setMainmenuScene(string place)
    {
        log("setMainmenuScene called from " + place);
        if (menuActivated || menuLoad == null) return;
        if (menuLoad.IsCancelled || Scenes.ActiveScene?.Name == MainMenuSceneName) { menuLoad = null; return; }
        menuActivated = true;
        menuLoad.AllowSceneActivation = true;
    }

    // Banners

    public void ShowBanner(Placeholders placeholder, string subPlaceholder, AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable = false) =>
        log($"Banner requested for {placeholder} ({subPlaceholder}); no banner in this build.");

    public void showBigBanner(Placeholders placeholder, string subPlaceholder, AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition) =>
        log($"Big banner requested for {placeholder} ({subPlaceholder}); no banner in this build.");

    public void hideBanner() => log("hideBanner");

    public void hideBigBanner() => log("hideBigBanner");

    public bool canShowDoubleBanners() => false;

    // Full-screen ads

    /// <summary>Answers whether a show call was made; the closed callback runs in a later frame after the ad closes, never when none was shown.</summary>
    public bool ShowInterestitial(Placeholders placeholder, string subPlaceholder, Action? interAdClosed = null)
    {
        log($"Interstitial requested for {placeholder} ({subPlaceholder}); none available.");
        return false;
    }

    /// <summary>With no video to show, the failed callback runs before this returns and the player sees the toast.</summary>
    public void showRewardedVideoAds(Placeholders placeholder, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null)
    {
        log("Trying to show ad for " + placeholder);
        FailRewarded(rewardedFailedCallback);
    }

    public void showRVInter(Placeholders placeholder, string subPlaceholder, Action? rewardedAdCompleted, Action? rewardedFailedCallback = null)
    {
        log($"Rewarded interstitial requested for {placeholder} ({subPlaceholder}).");
        FailRewarded(rewardedFailedCallback);
    }

    void FailRewarded(Action? failed)
    {
        try { failed?.Invoke(); }
        catch (Exception e) { log("Exception While Showing RVs " + e.Message); }
        ShowAndroidToastMessage(NoVideoToast);
    }

    public void ShowAndroidToastMessage(string message) => Engine.UI.ShowToast(message, 2f);

    public bool ShowRateUsDialog(int currentLevel) => false;

    // Reports

    public void logEvent(string eventName) => Report(eventName);

    public void logEventWithIntValueParameter(string eventName, string parameterName, int parameterValue) =>
        Report(eventName, (parameterName, parameterValue.ToString(CultureInfo.InvariantCulture)));

    public void logEventWithStringValueParameter(string eventName, string parameterName, string parameterValue) =>
        Report(eventName, (parameterName, parameterValue));

    public void logLevelProgression(FirebaseManager.LevelStatus levelStatus, FirebaseManager.LevelType levelType, int levelNumber, FirebaseManager.LevelFailReason levelFailReason) =>
        Report("level_progression", ("status", levelStatus.ToString()), ("type", levelType.ToString()),
            ("level", levelNumber.ToString(CultureInfo.InvariantCulture)), ("reason", levelFailReason.ToString()));

    public void logPowerUpUsage(FirebaseManager.PowerUpNames powerUpNameStandardized, string powerUpNameAsPerGame) =>
        Report("power_up", ("name", powerUpNameStandardized.ToString()), ("game_name", powerUpNameAsPerGame));

    static void Report(string name, params (string Key, string Value)[] parameters) =>
        Log.Info(parameters.Length == 0 ? $"Event {name}" : $"Event {name} " + string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value}")));

    // Remote values: until remote configuration is fetched, a studio can set values in remote-config.json in
    // the data folder (a flat JSON object); every other read answers the caller's default.

    public const string LocalRemoteFile = "remote-config.json";
    readonly Dictionary<string, System.Text.Json.JsonElement> remoteValues = [];

    /// <summary>Reads the local remote values; a broken file is logged and ignored.</summary>
    public void LoadLocalRemoteValues(string dataDir)
    {
        remoteValues.Clear();
        var path = Path.Combine(dataDir, LocalRemoteFile);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject()) remoteValues[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            Log.Warn($"Ravenquill: {path} ignored: {e.Message}");
        }
    }

    public bool getRemoteValuebool(string key, bool defaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False ? v.GetBoolean() : defaultValue;

    public long getRemoteLong(string key, long defaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt64(out var n) ? n : defaultValue;

    public double getValueDouble(string key, double defaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetDouble() : defaultValue;

    public string getValueString(string key, string defaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString()! : defaultValue;
}
