using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;

namespace Skyramp.Ads.Facade;

// The layer's settings (put in force by the configuration document) and the state its parts share.
public sealed partial class Ravenquill
{
    /// <summary>The layer's clock: UTC, advanced by the engine's real time, so a test's manual clock drives it too.</summary>
    public DateTime UtcNow => Clock.UtcNow;

    /// <summary>Seconds of the engine's real time since the layer started.</summary>
    public double GameSeconds => Clock.Seconds;

    /// <summary>The gate and flags the full-screen managers share; handed to each of them.</summary>
    public AdShowState Shared => services.Shared;

    public DateTime lastAdShownTime { get => Shared.lastAdShownTime; set => Shared.lastAdShownTime = value; }
    public int adTimerInter { get => Shared.adTimerInter; set => Shared.adTimerInter = value; }
    public bool AdShowingAtTheMoment { get => Shared.AdShowingAtTheMoment; set => Shared.AdShowingAtTheMoment = value; }
    public bool pauseOpenAds { get => Shared.pauseOpenAds; set => Shared.pauseOpenAds = value; }

    /// <summary>The time gate; a stored 0 answers 1.</summary>
    public int getadTimerInter() => Shared.getadTimerInter();

    /// <summary>More seconds than the gate have passed since the last full-screen ad.</summary>
    public bool canShowInterBecauseOfTimeCheck => Shared.canShowInterBecauseOfTimeCheck;

    // App-open ads are paused while a full-screen ad is up, and for 8 seconds after it.

    public void pauseOpenAdsTemporarily() => Shared.pauseOpenAdsTemporarily();

    public void enableOpenAdsWhichWereTemporarilyPaused() => Shared.enableOpenAdsWhichWereTemporarilyPaused();
}
