namespace Skyramp.Ads.Facade;

/// <summary>The no-internet dialog's part of the facade: the game slows behind it and gets its own speed back.</summary>
public sealed partial class Ravenquill
{
    const float NoInternetTimeScale = 0.1f;
    float scaleBeforeNoInternet = 1f;

    /// <summary>The dialog is up; the game runs at a tenth behind it.</summary>
    public bool NoInternetDialogShown { get; private set; }

    /// <summary>The dialog in the window while it is up.</summary>
    public NoInternetDialog? NoInternetPanel { get; private set; }

    void ShowNoInternetDialog()
    {
        log("Showing Internet Dialog.");
        if (!NoInternetDialogShown)
        {
            // Remember the speed it found: a paused ride must stay paused when the dialog goes.
            scaleBeforeNoInternet = Time.TimeScale;
            NoInternetDialogShown = true;
            NoInternetPanel = NoInternetDialog.Open(this);
        }
        Time.TimeScale = NoInternetTimeScale;
    }

    /// <summary>Retry found a network: the dialog goes and the game gets back the speed it had.</summary>
    public void disableNoInternetDialog()
    {
        if (!NoInternetDialogShown) return;
        NoInternetDialogShown = false;
        Time.TimeScale = scaleBeforeNoInternet;
        NoInternetPanel?.Close();
        NoInternetPanel = null;
    }

    /// <summary>The dialog's retry: still offline it stays up (the player is pointed at the network settings).</summary>
    public bool RetryNoInternet()
    {
        if (!checkForInternetOnly())
        {
            log("Still offline: open the network settings.");
            return false;
        }
        disableNoInternetDialog();
        InitializeFirebase(true); // the start-up that found no network gets its networks now
        return true;
    }

    /// <summary>Asks the network again; <paramref name="done"/> runs on the main thread.</summary>
    public void RefreshConnectivity(Action? done = null) => connectivity.Refresh(done == null ? null : () => RunOnMainThread(done));

    double nextConnectivityProbe;

    // Kept fresh in the background, so a request never waits for the network on the main thread.
    void ConnectivityStep()
    {
        if (Time.UnscaledTime < nextConnectivityProbe) return;
        nextConnectivityProbe = Time.UnscaledTime + 15;
        connectivity.Refresh();
    }

    /// <summary>The dialog's quit button.</summary>
    public void QuitNoInternet()
    {
        logEvent("AppQuitNoInternet");
        Engine.Quit();
    }
}
