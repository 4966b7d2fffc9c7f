using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// What the interstitial, rewarded and rewarded-interstitial managers share. Network notifications are only
/// posted, and handled in the frame step; reloads back off along one retry chain; the AdMob ad kept ready is
/// held apart once shown, so no reload destroys it on screen; and the request on screen ends exactly once, in
/// a later frame. Only the ad on screen can end it: a close or failure of an ad already let go, which a
/// network may repeat late, is ignored, so it never ends the next request.
/// </summary>
public abstract class FullScreenAdManager : Behaviour
{
    readonly PendingEnds ended = new();
    private protected readonly NotificationQueue notifications = new();
    private protected readonly RetryChain Retry;
    IAdmobAd? ready, onScreen;

    private protected FullScreenAdManager() => Retry = new RetryChain(this, Reload);

    /// <summary>Loads the format's next ad: what a scheduled retry calls.</summary>
    private protected abstract void Reload();

    public required ManagerContext Ads { get; init; }
    /// <summary>The gate and flags shared with the other full-screen formats.</summary>
    public required AdShowState Shared { get; init; }

    public int retryAttempt => Retry.Attempt;
    public double retryDelay => Retry.Delay;
    /// <summary>The request whose ad is on screen; kept only once a show call was made.</summary>
    public AdRequest? Showing { get; private set; }
    /// <summary>The last request handed in; reports made while nothing shows name its placement and label.</summary>
    public AdRequest Last { get; private set; } = AdRequest.None;
    public float roll { get; private set; }
    /// <summary>The revenue-sampling draw, 0 to 1.</summary>
    public Func<float> SampleDraw { get; set; } = () => Random.Shared.NextSingle();

    protected abstract Format AdFormat { get; }
    /// <summary>The format's name in error reports.</summary>
    protected abstract string What { get; }
    /// <summary>The format's MAX channel; none for a format that runs on AdMob only.</summary>
    private protected virtual IMaxFormat? MaxChannel => null;

    protected void log(string m) => Ads.Logger.Write(m);

    AdRequest Current => Showing ?? Last;
    protected void ReportAdmob(Status status, AdmobAdValue? value = null) =>
        Ads.Reports.logAdmobData(status, AdFormat, Current.Placement, Current.Label, value);
    protected void ReportMax(Status status, MaxAdInfo? info = null) =>
        Ads.Reports.logMaxAdData(status, AdFormat, Current.Placement, Current.Label, info);
    protected void ReportShowRequest(string platform) =>
        Ads.Reports.LogAdShowRequestedData(AdFormat, Current.Placement, Current.Label, platform);
    private protected void ReportImpression(MaxAdInfo info, MaxImpression.Messages messages) =>
        roll = MaxImpression.Report(Ads.Reports, Ads.AnalyticsSwitches, log, info, SampleDraw, messages);

    /// <summary>The frame step: requests ended in earlier frames reach the game first, then the notifications that came in since are handled.</summary>
    protected override void Update()
    {
        ended.EndDue();
        Step();
        notifications.Run(e => Engine.ReportError(What + " notification", e));
    }

    /// <summary>The format's own part of the frame step, between the ends and the notifications.</summary>
    private protected virtual void Step() { }

    // Requests

    /// <summary>Another request is on screen or still ending: a new one is refused.</summary>
    protected virtual bool Busy => Showing != null;

    /// <summary>A request comes in: the reports name it from now on.</summary>
    protected void Remember(AdRequest request) => Last = request;

    /// <summary>No other request is on screen; otherwise says so.</summary>
    protected bool Free()
    {
        if (!Busy) return true;
        log($"A {What.ToLowerInvariant()} is already on screen.");
        return false;
    }

    /// <summary>The request's ad is going on screen: it ends with that ad.</summary>
    protected void Begin(AdRequest request) => Showing = request;

    /// <summary>Ends the request on screen, in the next frame step: completed when it went well, failed otherwise.</summary>
    protected void End(bool ok)
    {
        if (Showing is not { } request) return;
        Showing = null;
        ended.Add(request.Callbacks, ok);
    }

    // The AdMob ad: one kept ready, one on screen

    protected IAdmobAd? ReadyAdmobAd => ready;
    protected bool AdmobShowable => ready != null && ready.CanShowAd();

    /// <summary>Lets go of the ready ad before a new load; never the one on screen.</summary>
    protected void ReleaseReady()
    {
        ready?.Destroy();
        ready = null;
    }

    /// <summary>A load came back with an ad: it is the ready one now, and an earlier one never shown is let go.</summary>
    protected void KeepReady(IAdmobAd ad)
    {
        if (ready != ad) ready?.Destroy();
        ready = ad;
    }

    /// <summary>Shows the ready ad for the request; it is held apart while it shows.</summary>
    protected void ShowAdmob(AdRequest request, Action<AdmobReward>? rewardEarned = null)
    {
        Begin(request);
        onScreen = ready;
        ready = null;
        onScreen!.Show(rewardEarned);
    }

    /// <summary>
    /// The ad closed or failed: it is let go. True when it was the ad on screen; false for an ad already let go
    /// (a repeated notification), whose end is not this request's.
    /// </summary>
    protected bool LetGo(IAdmobAd ad)
    {
        var current = ad == onScreen;
        ad.Destroy();
        if (current) onScreen = null;
        if (ready == ad) ready = null;
        if (!current) log($"A late notification of a {What.ToLowerInvariant()} already closed; ignored.");
        return current;
    }

    // MAX notifications: posted from whatever thread they come on, handled in the frame step.

    protected override void Start()
    {
        if (MaxChannel?.Events is not { } e) return;
        e.Loaded += MaxLoaded;
        e.LoadFailed += MaxLoadFailed;
        e.Displayed += MaxDisplayed;
        e.DisplayFailed += MaxDisplayFailed;
        e.Clicked += MaxClicked;
        e.Hidden += MaxHidden;
        e.RevenuePaid += MaxRevenuePaid;
        e.ReceivedReward += MaxReward;
    }

    protected override void OnDestroy()
    {
        if (MaxChannel?.Events is not { } e) return;
        e.Loaded -= MaxLoaded;
        e.LoadFailed -= MaxLoadFailed;
        e.Displayed -= MaxDisplayed;
        e.DisplayFailed -= MaxDisplayFailed;
        e.Clicked -= MaxClicked;
        e.Hidden -= MaxHidden;
        e.RevenuePaid -= MaxRevenuePaid;
        e.ReceivedReward -= MaxReward;
    }

    void MaxLoaded(string unit, MaxAdInfo info) => notifications.Post(() => OnMaxLoaded(info));
    void MaxLoadFailed(string unit, MaxErrorInfo error) => notifications.Post(() => OnMaxLoadFailed(error));
    void MaxDisplayed(string unit, MaxAdInfo info) => notifications.Post(() => OnMaxDisplayed(info));
    void MaxDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => notifications.Post(() => OnMaxDisplayFailed(error));
    void MaxClicked(string unit, MaxAdInfo info) => notifications.Post(() => ReportMax(Status.AdClick, info));
    void MaxHidden(string unit, MaxAdInfo info) => notifications.Post(OnMaxHidden);
    void MaxRevenuePaid(string unit, MaxAdInfo info) => notifications.Post(() => OnMaxRevenuePaid(info));
    void MaxReward(string unit, MaxReward reward, MaxAdInfo info) => notifications.Post(OnMaxReward);

    protected virtual void OnMaxLoaded(MaxAdInfo info) { }
    protected virtual void OnMaxLoadFailed(MaxErrorInfo error) { }
    protected virtual void OnMaxDisplayed(MaxAdInfo info) { }
    protected virtual void OnMaxDisplayFailed(MaxErrorInfo error) { }
    protected virtual void OnMaxHidden() { }
    protected virtual void OnMaxRevenuePaid(MaxAdInfo info) { }
    protected virtual void OnMaxReward() { }
}
