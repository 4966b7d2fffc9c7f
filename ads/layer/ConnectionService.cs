using System.Globalization;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Services;
using Skyramp.Platform.Core;
using Skyramp.Platform.Store;

namespace Skyramp.Ads.Layer;

/// <summary>
/// The device's connection as the layer sees it: probed in the background, so a request never waits for the
/// network on the main thread, and the no-internet dialog, behind which the game slows to a tenth and gets its
/// own speed back.
/// </summary>
public sealed class ConnectionService
{
    public const string EnableNoInternetCheckKey = "EnableNoInternetCheck";
    const float NoInternetTimeScale = 0.1f;
    const double ProbeEverySeconds = 15;

    readonly IConnectivity device;
    readonly Engine engine;
    readonly MainThreadQueue mainThread;
    readonly AdClock clock;
    readonly Action<string> log;
    readonly Action<string> logEvent;
    bool reportedOffline;
    double nextProbe;
    float scaleBeforeDialog = 1f;

    public ConnectionService(IConnectivity device, Engine engine, MainThreadQueue mainThread, AdClock clock, Action<string> log, Action<string> logEvent)
    {
        this.device = device;
        this.engine = engine;
        this.mainThread = mainThread;
        this.clock = clock;
        this.log = log;
        this.logEvent = logEvent;
    }

    /// <summary>Runs when the dialog's retry finds a network: the start-up that found none gets its networks now.</summary>
    public Action? BackOnline { get; set; }

    /// <summary>The device reports a network.</summary>
    public bool IsReachable => device.IsReachable;

    /// <summary>The dialog is up; the game runs at a tenth behind it.</summary>
    public bool DialogShown { get; private set; }

    /// <summary>The dialog in the window while it is up.</summary>
    public NoInternetDialog? Panel { get; private set; }

    public bool NoInternetCheckEnabled
    {
        get
        {
            try { return engine.Prefs.GetInt(EnableNoInternetCheckKey, 0) == 1; }
            catch (Exception e)
            {
                log(string.Format(CultureInfo.InvariantCulture, "Issue with Getting Internet Check. {0}", e.Message));
                return false;
            }
        }
        set
        {
            try { engine.Prefs.SetInt(EnableNoInternetCheckKey, value ? 1 : 0); }
            catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Issue with Getting Internet Check. {0}", e.Message)); }
        }
    }

    /// <summary>
    /// False only when the player must be told there is no connection (offline with the no-internet check on);
    /// offline with the check off the request goes on and finds no ad. The first offline check of a run is reported.
    /// </summary>
    public bool CheckForDialog()
    {
        if (IsReachable) return true;
        if (!reportedOffline)
        {
            reportedOffline = true;
            logEvent("NoInternetConnection");
        }
        if (!NoInternetCheckEnabled) return true;
        ShowDialog();
        return false;
    }

    public void ShowDialog()
    {
        log("Showing Internet Dialog.");
        if (!DialogShown)
        {
            // Remember the speed it found: a paused ride must stay paused when the dialog goes.
            scaleBeforeDialog = engine.Time.TimeScale;
            DialogShown = true;
            Panel = NoInternetDialog.Open(engine, this);
        }
        engine.Time.TimeScale = NoInternetTimeScale;
    }

    /// <summary>The dialog goes and the game gets back the speed it had.</summary>
    public void CloseDialog()
    {
        if (!DialogShown) return;
        DialogShown = false;
        engine.Time.TimeScale = scaleBeforeDialog;
        Panel?.Close();
        Panel = null;
    }

    /// <summary>The dialog's retry: still offline it stays up (the player is pointed at the network settings).</summary>
    public bool Retry()
    {
        if (!IsReachable)
        {
            log("Still offline: open the network settings.");
            return false;
        }
        CloseDialog();
        BackOnline?.Invoke();
        return true;
    }

    /// <summary>The dialog's quit button.</summary>
    public void Quit()
    {
        logEvent("AppQuitNoInternet");
        engine.Quit();
    }

    /// <summary>Asks the network again; <paramref name="done"/> runs on the main thread.</summary>
    public void Refresh(Action? done = null) => device.Refresh(done == null ? null : () => mainThread.Post(done));

    public void Step()
    {
        if (clock.Seconds < nextProbe) return;
        nextProbe = clock.Seconds + ProbeEverySeconds;
        device.Refresh();
    }
}
