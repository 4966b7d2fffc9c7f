using System.Globalization;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Scenes;

namespace Skyramp.Ads.Layer;

/// <summary>
/// The start-up chain, from the splash to the menu: the session is counted, consent asked (with a fail-safe),
/// the remote values fetched (with a back-up timer), their switches put in force, the app-open logic released
/// and the menu handed over. Every step runs once per run; answers from other threads come back on the main thread.
/// </summary>
public sealed partial class StartupService
{
    const float ConsentFailSafeSeconds = 5f, FirebaseBackUpSeconds = 5f;
    public const string SdkVersion = "Ravenquill_5.3.5.2";

    readonly Behaviour host;
    readonly StartupParts parts;
    readonly AdLog logger;
    readonly Action useSampleUnits;

    enum Chain { NotStarted, Fetching, Applied }
    Chain chain;
    bool consentSettled, fetchWasInternetOff, menuActivated;
    Routine? consentFailSafe, firebaseBackUp;
    AsyncOperation? menuLoad;

    /// <param name="useSampleUnits">Switches the settings to the networks' sample ad units, for a document in test mode.</param>
    public StartupService(Behaviour host, StartupParts parts, AdLog logger, Action useSampleUnits)
    {
        this.host = host;
        this.parts = parts;
        this.logger = logger;
        this.useSampleUnits = useSampleUnits;
    }

    public string SplashSceneName { get; set; } = "Splash";
    public string MainMenuSceneName { get; set; } = "MainMenu";

    /// <summary>The game has made its init call: from here on full-screen requests are answered.</summary>
    public bool Initialised { get; set; }
    /// <summary>The game's hook for the moment the layer is initialised (and again when the auto banner is asked for).</summary>
    public Action? SDKInitSuccessCallback { get; set; }
    /// <summary>The platform's quality control; none where the game was put together without one.</summary>
    public IQualityControl? QualityControl { get; set; }
    public bool InitCallSent { get; set; }
    public DateTime StartTime { get; set; }
    public bool ConsentFailSafeApplied { get; private set; }
    /// <summary>Request for the frame step: start the remote-configuration chain.</summary>
    public bool StartFirebaseInitialization { get; private set; }
    /// <summary>Cleared when the app-open logic is released, which happens once per run.</summary>
    public bool CanCallStartUpScene { get; private set; } = true;
    public string CurrentActiveSceneName { get; private set; } = "";

    Engine Engine => host.Engine;
    void Log(string message) => logger.Write(message);
    void Mark(string step) => parts.Run.Mark(step);

    const string NotInitialisedMessage = "!!!!SDK is not Initialized. Make sure you have called init funtion.!!!";

    /// <summary>The developer guard: a request that needs the game's init call came before it.</summary>
    public void QuitBeforeInit()
    {
        Log(NotInitialisedMessage);
        Engine.Quit();
    }

    /// <summary>The game's init call, once; answers whether this call was the one.</summary>
    public bool Init()
    {
        if (Initialised) return false;
        Platform.Logging.Log.Info("SDK VERSION: " + SdkVersion);
        Mark("ad layer initialised by the game");
        if (parts.Switches.QualityControl) StartQualityControl();
        parts.Analytics.Reports.LogEventWithStringValueParameter("SDKInfo", "Version", SdkVersion);
        InitCallSent = true;
        Initialised = true;
        if (parts.Review.Enabled) parts.Review.Prepare();
        parts.Updates.StartCheck();
        RunInitSuccessCallback();
        return true;
    }

    void StartQualityControl()
    {
        if (QualityControl is not { } control)
        {
            Log("QualityControl is a phone class; this desktop build has none, so no quality control is started.");
            return;
        }
        try
        {
            control.Create();
            control.Start();
            Log("QC Started");
        }
        catch (Exception e) { Log("Exception While Starting QC " + e.Message); }
    }

    /// <summary>Runs the game's init hook; an error in it is the game's and is only logged.</summary>
    public void RunInitSuccessCallback()
    {
        if (SDKInitSuccessCallback is not { } callback) return;
        try { callback(); }
        catch (Exception e) { Log("Exception in SDKInitSuccessCallback " + e.Message); }
    }

    /// <summary>The tracking-permission answer: any status but 100 lets the remote-configuration chain start.</summary>
    public void ATTStatusRecieved(int status)
    {
        if (status != 100) RequestFirebaseInitialization();
        Log("ByeBrew Initiated...");
    }

    /// <summary>The object's first frame: the menu starts loading behind the splash and the chain begins.</summary>
    public void Start()
    {
        CurrentActiveSceneName = Engine.Scenes.ActiveScene?.Name ?? "";
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        KeepScreenAwakeFor(CurrentActiveSceneName); // a start straight into a level
        if (CurrentActiveSceneName == SplashSceneName) LoadSceneForMainMenu();
        StartTime = parts.Shared.Now;
        parts.Reader.getfromFile();
        ResetRunState();
        host.StartCoroutine(SdkStartRoutine());
    }

    // The window ends the screen's hold when it closes.
    public void Stop() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        CurrentActiveSceneName = scene.Name;
        KeepScreenAwakeFor(scene.Name);
    }

    /// <summary>The frame step acts on the request once, however often it was set.</summary>
    public void Step()
    {
        if (!StartFirebaseInitialization) return;
        StartFirebaseInitialization = false;
        InitializeFirebase(false);
    }

    /// <summary>Until the remote document is applied these values hold, whatever the local document says.</summary>
    void ResetRunState()
    {
        var shared = parts.Shared;
        shared.AdShowingAtTheMoment = false;
        parts.Switches.QualityControl = true;
        shared.lastAdShownTime = shared.Now;
        shared.adTimerInter = 1;
        parts.Analytics.CustomLogs = true;
        parts.Analytics.Switches.TestMode = false;
        parts.Review.LevelNo = 3;
        parts.Switches.MaxWaitToShowOpenAd = 10;
        parts.Updates.Enabled = true;
    }

    System.Collections.IEnumerator SdkStartRoutine()
    {
        yield return new WaitForEndOfFrame();
        parts.Run.CountSession(Engine.Prefs);
        Mark("session " + parts.Run.Session.ToString(CultureInfo.InvariantCulture) + " counted");
        parts.Analytics.Start();
        if (!parts.Connection.IsReachable)
        {
            consentSettled = true; // no consent is asked offline
            StartFirebaseInitialization = true;
            yield break;
        }
        consentFailSafe = host.StartCoroutine(ConsentFailSafe());
        try { parts.Consent.Request(OnConsentFormShowing, OnConsentAnswered); }
        catch (Exception e) { OnConsentAnswered(new ConsentAnswer(ConsentStatus.Unknown, true, e.Message)); }
    }

    System.Collections.IEnumerator ConsentFailSafe()
    {
        yield return new WaitForSeconds(ConsentFailSafeSeconds);
        if (consentSettled) yield break;
        consentSettled = true;
        ConsentFailSafeApplied = true;
        StartFirebaseInitialization = true;
        Mark("consent fail-safe");
        Log("Consent Fail Safe Applied.");
    }

    /// <summary>The consent service did answer: the player is looking at the form, and the start waits for them.</summary>
    void OnConsentFormShowing()
    {
        if (consentSettled) return;
        host.StopCoroutine(consentFailSafe);
        Mark("consent form shown");
    }

    /// <summary>
    /// The first of the answer and the fail-safe decides, once. A refusal does not stop the start: the game goes
    /// on with consent denied, so the menu always comes.
    /// </summary>
    void OnConsentAnswered(ConsentAnswer answer)
    {
        if (consentSettled)
        {
            Log("Consent answer came after the start went on; it is stored for the next run.");
            return;
        }
        consentSettled = true;
        host.StopCoroutine(consentFailSafe);
        if (answer.Error != null) Log((answer.FormError ? "Consent form error " : "Error in OnConsentInfoUpdated ") + answer.Error);
        else
        {
            Log("LoadAndShowConsentFormIfRequired");
            parts.Consent.Take(answer);
        }
        Mark(parts.Consent.Granted ? "consent granted" : "consent denied");
        StartFirebaseInitialization = true;
    }

    /// <summary>Sets the request; the frame step acts on it once, however often it was set.</summary>
    public void RequestFirebaseInitialization() => StartFirebaseInitialization = true;

    /// <summary>
    /// The remote-configuration chain. It runs once: a second call while it runs does nothing, and a call after
    /// it completed (the no-internet dialog's retry) only starts the networks if they never started.
    /// </summary>
    public void InitializeFirebase(bool wasInternetOff)
    {
        Log("Call Sent to Initialize Firebase Method");
        if (chain == Chain.Fetching) return;
        var openAds = parts.OpenAds;
        if (chain == Chain.Applied)
        {
            if (wasInternetOff && !openAds.NetworksStarted) openAds.InitSDKManually = true;
            return;
        }
        if (!parts.Connection.IsReachable)
        {
            StartOpenAdLogic("Call from Default");
            return;
        }
        if (CanCallStartUpScene) StartBackUpTimer();
        Log(parts.Consent.Granted ? "Firebase Set with Permissions Granted." : "Firebase Set with Permissions Denied.");
        parts.Remote.RegisterDefaults();
        Mark("remote configuration started");
        chain = Chain.Fetching;
        fetchWasInternetOff = wasInternetOff;
        parts.Remote.Fetch(FetchComplete);
    }

    public void StartBackUpTimer()
    {
        host.StopCoroutine(firebaseBackUp);
        firebaseBackUp = host.StartCoroutine(FirebaseBackUp());
    }

    System.Collections.IEnumerator FirebaseBackUp()
    {
        yield return new WaitForSeconds(FirebaseBackUpSeconds);
        firebaseBackUp = null;
        Log("Firebase Fail Safe Applied.");
        StartOpenAdLogic("Call from Timer Logic");
    }

    void FetchComplete(IReadOnlyDictionary<string, string>? remoteDocument)
    {
        chain = Chain.Applied;
        parts.Remote.Use(remoteDocument);
        parts.Analytics.Reports.setLtvThresholds(parts.Remote.LTVjson);
        Mark("remote configuration applied");
        PutDocumentInForce();
        if (fetchWasInternetOff && !parts.OpenAds.NetworksStarted) parts.OpenAds.InitSDKManually = true;
    }

    /// <summary>Releases the app-open logic on its first call only: whichever of the remote values, a failure or the back-up comes first.</summary>
    public void StartOpenAdLogic(string msg)
    {
        if (CanCallStartUpScene)
        {
            parts.OpenAds.StartOpenAdLogic = true;
            CanCallStartUpScene = false;
            Mark("app-open logic released (" + msg + ")");
            Log("CanCallStartupScene from " + msg);
        }
        else Log("Cannot Call StartOpenAdLogic because of the check.: " + msg);
        host.StopCoroutine(firebaseBackUp);
        firebaseBackUp = null;
    }

    /// <summary>
    /// The install's attribution came in. The AdMob override depends on it, and the document was worked out
    /// before it came: work it out again, and let AdMob start or load what the override now sends to it.
    /// </summary>
    public void TakeAttribution()
    {
        var reader = parts.Reader;
        if (!parts.Analytics.Switches.MediaSourceGoogle || !parts.Switches.AdmobForGoogleInstalls || reader.Document == null) return;
        var (interWasAdmob, rewardedWasAdmob) = (reader.areInterAdmob, reader.areRewardedAdmob);
        reader.TraverseRoot(reader.Document);
        parts.OpenAds.TakeNewNetworkFlags(interWasAdmob, rewardedWasAdmob);
    }

    /// <summary>Starts loading the menu in the background with its activation held; a second call while one is pending does nothing.</summary>
    public void LoadSceneForMainMenu()
    {
        try
        {
            if (menuLoad is { IsDone: false })
            {
                Log("SceneSwitchasyncOperation is Not Null.");
                return;
            }
            if (menuActivated) return;
            menuLoad = Engine.Scenes.LoadSceneAsync(MainMenuSceneName);
            menuLoad.AllowSceneActivation = false;
            Log("Call sent to Load Main Menu Scene.");
        }
        catch (Exception e) { Log("Exception While Loading Main Menu " + e.Message); }
    }

    /// <summary>Lets the held menu load switch scenes, once, unless the menu is already up or another switch took over.</summary>
    public void SetMainMenuScene(string place)
    {
        if (Engine.Scenes.ActiveScene?.Name == MainMenuSceneName) { menuLoad = null; return; }
        // Offline with the check on, the no-internet dialog comes up over the menu about to open.
        parts.Connection.CheckForDialog();
        if (menuActivated) return;
        if (menuLoad == null)
        {
            Log("Setting Main Menu Error : SceneSwitchasyncOperation is Null from " + place);
            return;
        }
        if (menuLoad.IsCancelled) { menuLoad = null; return; }
        menuActivated = true;
        menuLoad.AllowSceneActivation = true;
        Mark("menu switch (" + place + ")");
        Log("Call sent to Show MainMenu from " + place);
        parts.Analytics.StartServices("menu switch");
    }
}
