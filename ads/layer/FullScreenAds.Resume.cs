using Skyramp.Ads.Config;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Layer;

// Returns to the game: a resume may show an app-open ad (or an interstitial) unless the layer caused the leave
// itself. And the ad break: a timer that calls the game's function at a natural pause.
public sealed partial class FullScreenAds
{
    int focusCounter;
    Routine? resumeCheck, adBreakTimer;
    Action? adBreakCallBack;
    GameObject? openAdBackdrop;

    /// <summary>
    /// The backdrop drawn over the splash or the game while an app-open ad is coming; every path that ends
    /// without an ad on screen takes it away.
    /// </summary>
    public bool OpenAdBackdrop
    {
        get => openAdBackdrop != null;
        set
        {
            if (value == OpenAdBackdrop) return;
            if (!value)
            {
                Engine.Destroy(openAdBackdrop!);
                openAdBackdrop = null;
                return;
            }
            openAdBackdrop = Ui.Canvas(Engine, "OpenAdBG", sortOrder: 9_500);
            Engine.DontDestroyOnLoad(openAdBackdrop);
            Ui.Panel(openAdBackdrop, "Backdrop", new Color(10, 14, 28));
            Ui.Text(openAdBackdrop, "Text", "Loading...", 30, new Color(220, 228, 255), Ui.Centered(0, 0, 600, 50));
        }
    }

    /// <summary>
    /// The app's focus changed: true when it comes back to the foreground. The engine calls this on every
    /// change; the first one (at launch) is not a return.
    /// </summary>
    public void FocusChanged(bool focus)
    {
        try
        {
            if (focusCounter < 1)
            {
                focusCounter = 1;
                return;
            }
            if (!parts.Connection.IsReachable) return;
            if (!focus)
            {
                Log("The App is in Bckground");
                return;
            }
            Log("The App is No Longer in Bckground");
            var shared = parts.Shared;
            if (!parts.Startup.Initialised && !shared.pauseOpenAds) return;
            if (shared.pauseOpenAds)
            {
                Log("Cannot Show Open Ads because they are Temporarily Disabled.");
                shared.enableOpenAdsWhichWereTemporarilyPaused();
                return;
            }
            if (NewPlayersFirstLevel())
            {
                Log("No Open Ads on resume before a new player's first level is behind them.");
                return;
            }
            Log("Show OpenAds on State Changed.");
            var record = parts.Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder);
            if (record == null)
            {
                Log("OpenAds OnResume Json Object is Null. Check JSON");
                return;
            }
            if (!record.OpenAd.ShowOnResume)
            {
                Log("OpenAds OnResume are Disabled from Json");
                return;
            }
            if (record.OpenAd.Network != AdType.AdmobNetwork)
            {
                host.StopCoroutine(resumeCheck);
                resumeCheck = host.StartCoroutine(ResumeAfterASecond());
                return;
            }
            if (parts.Banners.Clicked)
            {
                parts.Banners.Clicked = false;
                shared.enableOpenAdsWhichWereTemporarilyPaused();
                return;
            }
            if (!parts.OpenAds.ShowInterestitialOnResume) parts.OpenAds.checkForOpenAdsOnStateChanged(true);
            else
            {
                ShowInterstitial(Facade.Ravenquill.Placeholders.Revive, "OnResume", (Action?)null);
                Log("Trying to Show Inter Ads onResume.");
            }
        }
        catch (Exception e) { Log("Exception on focus change " + e.Message); }
    }

    System.Collections.IEnumerator ResumeAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        resumeCheck = null;
        if (parts.Startup.Initialised && !parts.Shared.pauseOpenAds) parts.OpenAds.checkForOpenAdsOnStateChanged(true);
    }

    public bool ShowMultipleOpenAds()
    {
        var record = parts.Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder);
        if (record == null)
        {
            Log("OpenAd Json Object is Null. Check JSON");
            return false;
        }
        if (record.OpenAd.ShowOnResume) return true;
        Log("OpenAds are Disabled on Resume from Json");
        return false;
    }

    /// <summary>
    /// Calls the game's function every ad-break period of game time, or once. A second call replaces the first
    /// timer, and the function may stop the break from inside its own call.
    /// </summary>
    public void SetAdBreak(Action callback, bool runOnlyOnce)
    {
        if (!parts.Switches.AdBreak)
        {
            Log("AdBreak is Disabled..Make sure it is enabled.");
            return;
        }
        host.StopCoroutine(adBreakTimer);
        adBreakCallBack = callback;
        adBreakTimer = host.StartCoroutine(AdBreak(runOnlyOnce));
        Log("AdBreak Started");
    }

    System.Collections.IEnumerator AdBreak(bool runOnlyOnce)
    {
        while (true)
        {
            yield return new WaitForSeconds(Math.Clamp(parts.Switches.AdBreakSeconds, AdSwitches.MinAdBreakSeconds, AdSwitches.MaxAdBreakSeconds));
            var me = adBreakTimer;
            try { adBreakCallBack?.Invoke(); }
            catch (Exception e) { Engine.ReportError("Ad break callback of the game", e); }
            if (adBreakTimer != me || adBreakCallBack == null) yield break; // stopped or replaced from inside the call
            if (runOnlyOnce)
            {
                adBreakTimer = null;
                Log("AdBreak Set to Run Only Once.");
                yield break;
            }
            Log("AdBreak Timer Restarted.");
        }
    }

    public void StopAdBreak()
    {
        if (adBreakTimer == null)
        {
            Log("AdBreak Coroutine is Null so there is nothing to Stop.");
            return;
        }
        host.StopCoroutine(adBreakTimer);
        adBreakTimer = null;
        adBreakCallBack = null;
        Log("AdBreak Coroutine Stopped.");
    }

    /// <summary>An ad-break timer is running.</summary>
    public bool AdBreakRunning => adBreakTimer != null;
}
