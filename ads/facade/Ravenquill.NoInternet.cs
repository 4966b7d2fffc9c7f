namespace Skyramp.Ads.Facade;

/// <summary>The no-internet dialog's part of the facade: the game slows behind it and gets its own speed back.</summary>
public sealed partial class Ravenquill
{
    const float NoInternetTimeScale = 0.1f;
    float scaleBeforeNoInternet = 1f;

    /// <summary>The dialog is up; the game runs at a tenth behind it.</summary>
    public bool NoInternetDialogShown { get; private set; }

    void ShowNoInternetDialog()
    {
        log("Showing Internet Dialog.");
        if (!NoInternetDialogShown)
        {
            // Remember the speed it found: a paused ride must stay paused when the dialog goes.
            scaleBeforeNoInternet = Time.TimeScale;
            NoInternetDialogShown = true;
        }
        Time.TimeScale = NoInternetTimeScale;
    }

    /// <summary>Retry found a network: the dialog goes and the game gets back the speed it had.</summary>
    public void disableNoInternetDialog()
    {
        if (!NoInternetDialogShown) return;
        NoInternetDialogShown = false;
        Time.TimeScale = scaleBeforeNoInternet;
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
        return true;
    }

    /// <summary>The dialog's quit button.</summary>
    public void QuitNoInternet()
    {
        logEvent("AppQuitNoInternet");
        Engine.Quit();
    }
}
