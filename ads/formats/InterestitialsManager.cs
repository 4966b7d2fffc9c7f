/*
 * Loads, shows and accounts for interstitials from AdMob and MAX. loadInterestitials asks each
 * network the document uses, and the answers come back through the base class's notification
 * queue, which sets the availability flags in the frame step. ShowInterestitial checks the
 * placement's rules, pauses open ads and begins the request; the close or failure notification
 * then ends it, resumes open ads and arranges the next load. AdMob notifications are tied to their
 * ad object, while MAX ones come through the overridden OnMax methods. The flags in Shared are
 * common to the other full-screen formats, so each pause made before a show relies on a later
 * close or failure to lift it.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// Keeps an interstitial ready on each network the document uses for them, shows the one the placement names,
/// falls over from MAX to AdMob when the document allows it, and reloads with a growing delay after MAX failures.
/// A request that is shown ends exactly once, in a later frame: with its closed callback when the ad closes,
/// or with its failure when it cannot be displayed.
/// </summary>
public sealed class InterestitialsManager() : FullScreenAdManager()
{
    /// <summary>The callbacks of the interstitial on screen.</summary>
    public AdCallbacks? InterAdClosedCallBack => Showing?.Callbacks;
    public IAdmobAd? AdmobInterestitialAd => ReadyAdmobAd;
    /// <summary>
    /// Set from the load's answer and worked out again when the shown ad ends. ShowAdmob does not
    /// clear it, so it stays true while the ad is on screen and loadInterestitials asks for no
    /// further AdMob ad until then.
    /// </summary>
    public bool AdmobAdAvailable { get; private set; }
    /// <summary>
    /// In this class it gates loading and appears in the logs; whether an ad can be shown is asked
    /// of MaxChannel.IsReady instead.
    /// </summary>
    public bool MaxAdAvailable { get; private set; }
    public Placeholder? interTemp { get; private set; }

    protected override Format AdFormat => Format.Interestitial;
    protected override string What => "Interstitial";
    /// <summary>
    /// A non-null channel is what makes the base class subscribe its MAX handlers in Start and
    /// remove them in OnDestroy.
    /// </summary>
    private protected override IMaxFormat MaxChannel => Ads.Max.Interstitials;
    PlaceholderReader Reader => Ads.Reader;
    FirebaseManager Firebase => Ads.Reports;
    /// <summary>
    /// Read from the settings in force at each use, so a switch of ad units applies from the next
    /// load, check or show.
    /// </summary>
    string MaxUnit => Ads.Settings().MaxInterestitialUnitID;

    protected override void Start()
    {
        // The base method subscribes the MAX events; without this call no load, close or failure
        // from MAX would reach the class.
        base.Start();
        log("Max Callbacks Added.");
    }

    // Loading

    private protected override void Reload() => loadInterestitials();

    /// <summary>
    /// Asks each network only when the document uses it and no ad of its own is available, so it
    /// can be called after a close, after a refusal or from the retry chain. A poor-quality verdict
    /// stops both networks.
    /// </summary>
    public void loadInterestitials()
    {
        if (Firebase.isQualityPoor()) return;
        if (Reader.areInterAdmob && !AdmobAdAvailable)
        {
            ReportAdmob(Status.AdRequest);
            loadAdmobInterAd();
            log("Call Sent to Load Admob Inter 1");
        }
        // While MAX is backing off, its scheduled reload is the only one: a refused show must not start a second chain.
        if (Reader.areInterMax && !MaxAdAvailable && !Retry.Pending)
        {
            MaxChannel.Load(MaxUnit);
            ReportMax(Status.AdRequest);
            log("Call Sent to Load Max Inter 1");
        }
        log($" Load Inters: Are InterAdmob = {Reader.areInterAdmob} Admob Available  = {AdmobAdAvailable} Are InterMax = {Reader.areInterMax} Max Available  = {MaxAdAvailable} ");
    }

    /// <summary>
    /// Makes none of the checks of loadInterestitials: a ready ad is destroyed even if it was never
    /// shown. The one on screen is untouched, because ShowAdmob has moved it out of the ready slot.
    /// </summary>
    public void loadAdmobInterAd()
    {
        log("Trying to Load Admob Inter.");
        ReleaseReady();
        Ads.AdmobLoads.LoadInterstitial(Ads.Settings().AdmobInterID, (ad, error) => notifications.Post(() => OnAdmobLoaded(ad, error)));
    }

    void OnAdmobLoaded(IAdmobAd? ad, AdmobError? error)
    {
        log("Inside Trying to Load Admob Inter.");
        // An error counts as a failure even when an ad comes with it. No retry is scheduled here:
        // AdMob is asked again the next time loadInterestitials runs.
        if (ad == null || error != null)
        {
            log("AdmobInterHandleFailedToReceiveAd event received with message: " + (error?.Message ?? "no ad"));
            AdmobAdAvailable = false;
            return;
        }
        KeepReady(ad);
        AdmobAdAvailable = true;
        log("AdmobInterHandleAdLoaded event received");
        ad.Opened += () => notifications.Post(() => log("AdmobInterHandleAdOpening event received"));
        // The handler captures its own ad, so LetGo can tell the ad on screen from one already let
        // go.
        ad.Closed += () => notifications.Post(() => OnAdmobClosed(ad));
        ad.ImpressionRecorded += () => notifications.Post(() => log("AdmobInterHandleAdRecorded event received"));
        ad.Clicked += () => notifications.Post(() =>
        {
            log("AdmobInterHandleAdClicked event received");
            ReportAdmob(Status.AdClick);
        });
        ad.FailedToShow += err => notifications.Post(() => OnAdmobFailedToShow(ad, err));
        // Payment marks the ad as showing and stamps the time; OnAdmobClosed stamps again and
        // clears the mark.
        ad.Paid += value => notifications.Post(() =>
        {
            Shared.StampShown();
            Shared.AdShowingAtTheMoment = true;
            ReportAdmob(Status.AdPaid, value);
            Ads.Postbacks?.trackAdmobRevenue(value, Format.Interestitial);
        });
    }

    void OnAdmobClosed(IAdmobAd ad)
    {
        if (!LetGo(ad)) return;
        // The closed ad had left the ready slot when it was shown, so this is normally false. It
        // must be set before loadInterestitials, which would otherwise see the old true value and
        // skip AdMob.
        AdmobAdAvailable = ReadyAdmobAd != null;
        log("AdmobInterHandleAdClosed event received");
        Shared.StampShown();
        loadInterestitials();
        Shared.AdShowingAtTheMoment = false;
        // Only queues the closed callback; the game receives it at the start of a later frame
        // step, after open ads have been resumed below.
        End(ok: true);
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
    }

    /// <summary>A shown ad that failed to display is spent: it is let go and another is loaded, and the request ends as failed.</summary>
    void OnAdmobFailedToShow(IAdmobAd ad, AdmobError error)
    {
        if (!LetGo(ad)) return;
        log("AdmobInterHandleAdFailedToShowAd event received with error: " + error.Message);
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
        AdmobAdAvailable = ReadyAdmobAd != null;
        End(ok: false);
        loadInterestitials();
    }

    // MAX notifications

    protected override void OnMaxLoaded(MaxAdInfo info)
    {
        MaxAdAvailable = true;
        log("Max Inter Ad Loaded 1 with Network:" + info.NetworkName);
    }

    /// <summary>2, 4, 8, 16, 32, then 64 seconds of game time after each MAX failure; a pause holds the wait.</summary>
    protected override void OnMaxLoadFailed(MaxErrorInfo error)
    {
        log("InterHandleFailedToReceiveAd event received with message: " + error.Message);
        MaxAdAvailable = false;
        log("Max Inter Ad Load Failed 1");
        // When the wait is over the chain calls Reload, which runs loadInterestitials for both
        // networks, so AdMob gets another chance too.
        Retry.Schedule();
    }

    protected override void OnMaxDisplayed(MaxAdInfo info)
    {
        MaxAdAvailable = false;
        log("InterHandleAdOpening event received");
    }

    /// <summary>
    /// Ends the request as failed and reloads through the retry chain, not at once, so repeated
    /// display failures are spaced out.
    /// </summary>
    protected override void OnMaxDisplayFailed(MaxErrorInfo error)
    {
        log("Max Interestitial Failed to Show with Error " + error.AdLoadFailureInfo);
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
        MaxAdAvailable = false;
        End(ok: false);
        Retry.Schedule();
    }

    protected override void OnMaxHidden()
    {
        // Cleared before loadInterestitials at the end, which asks MAX for a new ad only while
        // this is false.
        MaxAdAvailable = false;
        log("InterHandleAdClosed event received");
        Shared.StampShown();
        Shared.AdShowingAtTheMoment = false;
        End(ok: true);
        Shared.enableOpenAdsWhichWereTemporarilyPaused();
        loadInterestitials();
    }

    static readonly MaxImpression.Messages ImpressionMessages = new(
        "ad_impression NOT Logged for Max Interestitial to Firebase due to Sampling",
        "ad_impression Logged for Max Interestitial to Firebase",
        "ISSUES IN FIREBASE SDK While Logging ad_impression for Max InterAds. Needs Investigation.");

    protected override void OnMaxRevenuePaid(MaxAdInfo info)
    {
        MaxAdAvailable = false;
        ReportImpression(info, ImpressionMessages);
        Shared.StampShown();
        Shared.AdShowingAtTheMoment = true;
        ReportMax(Status.AdPaid, info);
        Ads.Postbacks?.trackMaxRevenue(info, Format.Interestitial);
    }

    // Asking and showing

    public bool isInterestitialReadyToShow(Ravenquill.Placeholders placeholer, bool LoadNewInter)
    {
        interTemp = Reader.getPlceHolderObj(placeholer);
        // A placement missing from the document is never ready. A network other than AdMob is
        // treated as MAX, and the AdMob fallback is not counted, so false here does not rule out
        // that ShowInterestitial succeeds through it.
        var ready = interTemp != null && (interTemp.Inter.Network == AdType.AdmobNetwork ? AdmobShowable : MaxChannel.IsReady(MaxUnit));
        // The load answers in a later frame, so this call still returns false.
        if (!ready && LoadNewInter) loadInterestitials();
        return ready;
    }

    /// <summary>Shows an interstitial for the request; the request is kept, and later ended, only when a show call is made.</summary>
    public bool ShowInterestitial(AdRequest request)
    {
        // Comes before the checks, so reports made for a refused request carry its placement and
        // label.
        Remember(request);
        var placement = request.Placement;
        interTemp = Reader.getPlceHolderObj(placement);
        log("Trying to Show Interestitial.");
        if (interTemp == null)
        {
            log("Inter Json Object is Null. Check JSON");
            return false;
        }
        if (!interTemp.Inter.Enabled)
        {
            log("Inter are Disabled from Json for Placeholder: " + placement);
            return false;
        }
        // The start session itself is allowed: with StartFromSession 3, session 2 is refused and
        // session 3 passes.
        if (Ads.Run.Session < interTemp.Inter.StartFromSession)
        {
            log("Inters Cannot be Shown Due to Session Number. " + interTemp.Inter.StartFromSession + "/" + Ads.Run.Session);
            return false;
        }
        if (!Free()) return false;
        if (!Shared.canShowInterBecauseOfTimeCheck)
        {
            log("Cannot Show Ads because of time.");
            return false;
        }
        string AdmobState() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "isAdmobInterNull={0} AND AdmobCanShow = {1} Admob Availbility is {2}",
            ReadyAdmobAd == null, AdmobShowable, AdmobAdAvailable);
        if (interTemp.Inter.Network == AdType.AdmobNetwork)
        {
            if (AdmobShowable)
            {
                Shared.pauseOpenAdsTemporarily();
                ReportShowRequest("Admob");
                ShowAdmob(request);
                return true;
            }
            log("Admob Inter Ad Failed to Show with issues " + AdmobState());
            ReportAdmob(Status.AdFailedToShowIsNull);
            // The request was never begun, so no callback runs for it; the caller learns of the
            // refusal only from the false result.
            loadInterestitials();
            return false;
        }
        if (MaxChannel.IsReady(MaxUnit))
        {
            Shared.pauseOpenAdsTemporarily();
            ReportShowRequest("Max");
            // Without this, the later hidden or failed notification would find no request to end,
            // and Free would let a second one in.
            Begin(request);
            MaxChannel.Show(MaxUnit);
            return true;
        }
        log("Max Inter Ad Failed to Show.");
        ReportMax(Status.AdFailedToShowIsNull);
        // Asks for a new MAX ad before trying AdMob. While AdmobAdAvailable is true this leaves
        // the ready AdMob ad alone, so the fallback below can still show it.
        loadInterestitials();
        if (!Ads.Switches.AdmobOnMaxFailOver) return false;
        log("Trying to Show Admob on Max FailOver where AdmobInterAd is Null Value = " + (ReadyAdmobAd == null)
            + " And AdmobInterCanShow value is " + AdmobShowable + " and Admob Availbility is " + AdmobAdAvailable);
        if (AdmobShowable)
        {
            Shared.pauseOpenAdsTemporarily();
            ShowAdmob(request);
            return true;
        }
        log("Admob Inter Ad Failed to Show.");
        ReportAdmob(Status.AdFailedToShow);
        loadInterestitials();
        return false;
    }
}
