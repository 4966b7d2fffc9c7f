using System.Collections;
using System.Globalization;
using Skyramp.Platform.Core;

namespace Skyramp.Ads.Formats;

/// <summary>
/// What the full-screen formats share: when the last one was paid or closed (the interstitial gate counts from
/// there), whether one is on screen, and the pause of app-open ads while one is up and for 8 seconds after.
/// One object, handed to every manager, so no manager reaches into the facade for it.
/// </summary>
public sealed class AdShowState(Behaviour host, Func<DateTime> now, Action<string> log)
{
    public const float OpenAdsPauseSeconds = 8f;

    Routine? pauseLift;

    /// <summary>When the last full-screen ad was paid or closed: the interstitial time gate counts from here.</summary>
    public DateTime lastAdShownTime { get; set; }
    /// <summary>Seconds that must pass after a full-screen ad before the next interstitial.</summary>
    public int adTimerInter { get; set; } = 1;
    public bool AdShowingAtTheMoment { get; set; }
    public bool pauseOpenAds { get; set; }

    public DateTime Now => now();

    /// <summary>The gate; a stored 0 answers 1.</summary>
    public int getadTimerInter() => adTimerInter == 0 ? 1 : adTimerInter;

    /// <summary>A full-screen ad was paid or closed just now.</summary>
    public void StampShown() => lastAdShownTime = now();

    /// <summary>Opens the gate for the next interstitial: as if the last ad had been shown a whole gate ago.</summary>
    public void OpenGate() => lastAdShownTime -= TimeSpan.FromSeconds(getadTimerInter());

    /// <summary>More seconds than the gate have passed since the last full-screen ad.</summary>
    public bool canShowInterBecauseOfTimeCheck
    {
        get
        {
            var elapsed = (now() - lastAdShownTime).TotalSeconds;
            var result = elapsed > adTimerInter;
            log($"LastAdShow Time: {elapsed.ToString(CultureInfo.InvariantCulture)}/{adTimerInter} So Returning: {(result ? "True" : "False")}");
            return result;
        }
    }

    public void pauseOpenAdsTemporarily()
    {
        pauseOpenAds = true;
        log("Temporary OpenAds Paused Enabled");
    }

    /// <summary>Lifts the pause 8 seconds from now; a second call starts the 8 seconds again.</summary>
    public void enableOpenAdsWhichWereTemporarilyPaused()
    {
        log("Call sent to Enable Temporary OpenAds Paused");
        host.StopCoroutine(pauseLift);
        pauseLift = host.StartCoroutine(LiftPause());
    }

    IEnumerator LiftPause()
    {
        yield return new WaitForSeconds(OpenAdsPauseSeconds);
        pauseOpenAds = false;
        pauseLift = null;
        log("Temporary OpenAds Paused Disabled");
    }
}
