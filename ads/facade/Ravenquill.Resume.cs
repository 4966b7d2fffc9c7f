using Skyramp.Ads.Config;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Facade;

// Returns to the game: a resume may show an app-open ad (or an interstitial) unless the layer caused the leave
// itself. And the ad break: a timer that calls the game's function at a natural pause.
public sealed partial class Ravenquill
{
    int FocusCounter;
    Routine? resumeCheck, adBreakTimer;
    Action? adBreakCallBack;
    GameObject? openAdBackdrop;

    /// <summary>
    /// The backdrop drawn over the splash or the game while an app-open ad is coming; every path that ends
    /// without an ad on screen takes it away.
    /// </summary>
    public bool OpenAdBG
    {
        get => openAdBackdrop != null;
        set
        {
            if (value == OpenAdBG) return;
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

    protected override void OnApplicationFocus(bool hasFocus) => ApplicationFocusChanged(hasFocus);

    /// <summary>
    /// The app's focus changed: true when it comes back to the foreground. The engine calls this on every
    /// change; the first one (at launch) is not a return.
    /// </summary>
    public void ApplicationFocusChanged(bool focus)
    {
        try
        {
            if (FocusCounter < 1)
            {
                FocusCounter = 1;
                return;
            }
            if (!checkForInternetOnly()) return;
            if (!focus)
            {
                log("The App is in Bckground");
                return;
            }
            log("The App is No Longer in Bckground");
            if (!AdsSDKInitialized && !pauseOpenAds) return;
            if (pauseOpenAds)
            {
                log("Cannot Show Open Ads because they are Temporarily Disabled.");
                enableOpenAdsWhichWereTemporarilyPaused();
                return;
            }
            if (NewPlayersFirstLevel())
            {
                log("No Open Ads on resume before a new player's first level is behind them.");
                return;
            }
            log("Show OpenAds on State Changed.");
            var record = Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder);
            if (record == null)
            {
                log("OpenAds OnResume Json Object is Null. Check JSON");
                return;
            }
            if (!record.OpenAd.ShowOnResume)
            {
                log("OpenAds OnResume are Disabled from Json");
                return;
            }
            if (record.OpenAd.Network != AdType.AdmobNetwork)
            {
                StopCoroutine(resumeCheck);
                resumeCheck = StartCoroutine(ResumeAfterASecond());
                return;
            }
            if (isBannerClicked)
            {
                isBannerClicked = false;
                enableOpenAdsWhichWereTemporarilyPaused();
                return;
            }
            if (!OpenAds.ShowInterestitialOnResume) OpenAds.checkForOpenAdsOnStateChanged(true);
            else
            {
                ShowInterestitial(Placeholders.Revive, "OnResume", (Action?)null);
                log("Trying to Show Inter Ads onResume.");
            }
        }
        catch (Exception e) { log("Exception on focus change " + e.Message); }
    }

    System.Collections.IEnumerator ResumeAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        resumeCheck = null;
        if (AdsSDKInitialized && !pauseOpenAds) OpenAds.checkForOpenAdsOnStateChanged(true);
    }

    public bool getIfOpenAdsArePaused() => pauseOpenAds;
    public bool isOpenAdsPaused() => pauseOpenAds;

    public bool getShowMultipleOpenAds()
    {
        var record = Reader.getPlceHolderObj(PlaceholderReader.OpenAdPlaceHolder);
        if (record == null)
        {
            log("OpenAd Json Object is Null. Check JSON");
            return false;
        }
        if (record.OpenAd.ShowOnResume) return true;
        log("OpenAds are Disabled on Resume from Json");
        return false;
    }

    /// <summary>
    /// Calls the game's function every <see cref="AdBreakTimer"/> seconds of game time, or once. A second call
    /// replaces the first timer, and the function may stop the break from inside its own call.
    /// </summary>
    public void setAdBreakCallBack(Action YourAdBreakFuntion, bool runOnlyOnce)
    {
        if (!EnableAdBreak)
        {
            log("AdBreak is Disabled..Make sure it is enabled.");
            return;
        }
        StopCoroutine(adBreakTimer);
        adBreakCallBack = YourAdBreakFuntion;
        adBreakTimer = StartCoroutine(AdBreak(runOnlyOnce));
        log("AdBreak Started");
    }

    System.Collections.IEnumerator AdBreak(bool runOnlyOnce)
    {
        while (true)
        {
            yield return new WaitForSeconds(Math.Clamp(AdBreakTimer, MinAdBreakSeconds, MaxAdBreakSeconds));
            var me = adBreakTimer;
            try { adBreakCallBack?.Invoke(); }
            catch (Exception e) { Engine.ReportError("Ad break callback of the game", e); }
            if (adBreakTimer != me || adBreakCallBack == null) yield break; // stopped or replaced from inside the call
            if (runOnlyOnce)
            {
                adBreakTimer = null;
                log("AdBreak Set to Run Only Once.");
                yield break;
            }
            log("AdBreak Timer Restarted.");
        }
    }

    public void stopAdBreakLogic()
    {
        if (adBreakTimer == null)
        {
            log("AdBreak Coroutine is Null so there is nothing to Stop.");
            return;
        }
        StopCoroutine(adBreakTimer);
        adBreakTimer = null;
        adBreakCallBack = null;
        log("AdBreak Coroutine Stopped.");
    }

    /// <summary>An ad-break timer is running.</summary>
    public bool AdBreakRunning => adBreakTimer != null;
}
