/*
 * Shows, hides and reports AdMob banners, with one current view for each kind. A show call either
 * shows the kept view again or destroys it, creates a new one, attaches its events and starts the
 * load. The network's events do not act at once: they are posted to a queue that Update runs.
 * Placements, hide requests and shown flags live in Ads.Banners, where show calls, hide calls and
 * queued handlers meet. Load handlers that change this state first check that their view is still
 * the current one, so a late answer from a replaced view is only recorded.
 */
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// AdMob's three banner views: the simple banner, the double banner and the 300 x 250 big banner. A view is kept
/// after a hide and shown again when the next show asks for the same size and position; a hide that comes before
/// the load sticks, as the loaded notification hides the view again.
/// </summary>
public sealed class AdmobBanners : Behaviour, IBannerManager
{
    public required BannerContext Ads { get; init; }
    public required IAdmobBannerNetwork Network { get; init; }

    readonly NotificationQueue notifications = new();

    public IAdmobBannerView? SimplebannerView { get; private set; }
    public IAdmobBannerView? DoubleBannerView { get; private set; }
    public IAdmobBannerView? BigBannerView { get; private set; }
    /// <summary>Collapsible banners allowed by the document's switches; the facade holds the value the start-up put in force.</summary>
    public bool AreExpandableBanner { get => Ads.Switches.ExpandableBanners; set => Ads.Switches.ExpandableBanners = value; }
    public string LastError { get; private set; } = "";

    FirebaseManager Firebase => Ads.Reports;
    /// <summary>
    /// What the last new view was asked for, null until the first show; a show call compares its
    /// arguments with these to decide on reuse. The size kept is the requested one, before any swap
    /// for the adaptive size, so that an equal request matches. The big banner has one fixed size
    /// and needs only its position.
    /// </summary>
    AdmobAdSize? storedSize, storedDoubleSize;
    AdmobAdPosition? storedPosition, storedDoublePosition, storedBigPosition;

    protected override void Update() => notifications.Run(e => Ads.Logger.Write("Exception in a banner notification " + e.Message));

    /// <summary>
    /// These setters only change the shared values: a view already made stays as it is, and a show
    /// call that creates a view writes its own arguments over them.
    /// </summary>
    public void setAdmobSizeAndPositionForBanners(AdmobAdSize size, AdmobAdPosition position) => (Ads.Banners.AdmobBannerSize, Ads.Banners.AdmobBannerPosition) = (size, position);
    public void setAdmobSizeAndPositionForDoubleBanners(AdmobAdSize size, AdmobAdPosition position) => (Ads.Banners.AdmobDoubleBannerSize, Ads.Banners.AdmobDoubleBannerPosition) = (size, position);
    public void setBigBannerPosition(AdmobAdPosition position) => Ads.Banners.AdmobMRECPosition = position;

    /// <summary>
    /// The interface carries positions for both networks; the MAX one is dropped here.
    /// </summary>
    void IBannerManager.ShowBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable, bool adaptive) =>
        ShowBanner(size, admobPosition, expandable, adaptive);

    void IBannerManager.showDoubleBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition) => showDoubleBanner(size, admobPosition);

    void IBannerManager.showBigBanner(AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition) => showBigBanner(admobPosition);

    public void ShowBanner(AdmobAdSize adSize, AdmobAdPosition bannerPosition, bool CanBannerBeCollapseAble, bool CanBannerBeAdaptive)
    {
        // Cleared first, so that only a hide made after this show counts. With show, hide, show
        // before the load, the last show wins and the loaded banner stays up.
        Ads.Banners.HideCallSent = false;
        // A banner hidden at Bottom comes back without a new request when Bottom and the same size
        // are asked for; asking for Top builds a new view.
        if (storedPosition == bannerPosition && storedSize == adSize && SimplebannerView != null)
        {
            SimplebannerView.Show();
            Ads.Banners.BannerShown = true;
            Ads.Logger.Write("Showing Previosly Loaded and Hidden Admob Banner");
            return;
        }
        Ads.Logger.Write("Creating and Showing New Admob Banner");
        storedPosition = Ads.Banners.AdmobBannerPosition = bannerPosition;
        storedSize = Ads.Banners.AdmobBannerSize = adSize;
        // The anchored adaptive size is the full screen width here.
        var size = CanBannerBeAdaptive ? AdmobAdSize.SmartBanner : adSize;
        Ads.Logger.Write(CanBannerBeAdaptive ? "Showing Adaptive Admob Banner" : "Showing Custom Size Admob Banner");
        SimplebannerView?.Destroy();
        var view = SimplebannerView = Network.CreateBannerView(Ads.Settings().AdmobBannerID, size, bannerPosition);
        var extras = new Dictionary<string, string>();
        if (CanBannerBeCollapseAble && AreExpandableBanner)
        {
            Ads.Logger.Write("Banners are Collapseable");
            // A centred banner has no edge, so CollapsibleSide returns null and the request goes
            // out without the extra.
            if (CollapsibleSide(bannerPosition) is { } side) extras["collapsible"] = side;
        }
        // Captured for the callbacks, so that a later settings change does not alter the unit
        // named in this view's load reports.
        var unit = Ads.Settings().AdmobBannerID;
        // The load is recorded before the view check: a replaced view's load did happen, but it
        // must not touch the state of its successor.
        view.Loaded += () => notifications.Post(() =>
        {
            Ads.Loads.AdmobBannerLoad(Format.Banner, unit, null);
            if (view == SimplebannerView) OnSimpleLoaded();
        });
        view.LoadFailed += e => notifications.Post(() =>
        {
            Ads.Loads.AdmobBannerLoad(Format.Banner, unit, e);
            if (view != SimplebannerView) return;
            LastError = e.Message;
            Ads.Logger.Write("Admob Banner Failed to Load event received with message: " + e.Message);
            Firebase.logAdmobData(Status.AdFailedToShow, Format.Banner, Ads.Banners.Placement, Ads.Banners.SubPlacement, null);
        });
        // An opened banner counts as a click, under the placement in force when the queue runs,
        // not when the event fired.
        view.Opened += () => notifications.Post(() => Clicked(Format.Banner, Ads.Banners.Placement, Ads.Banners.SubPlacement));
        view.Closed += () => notifications.Post(() => Ads.Logger.Write("BannerHandleAdClosed event received"));
        // There is no check for the current view here, so money from a replaced view still counts.
        view.Paid += v => notifications.Post(() => BannerPaid(v, Format.Banner));
        // Loading starts only after the handlers are attached; an answer that came at once would
        // otherwise find none.
        view.LoadAd(extras);
        Firebase.logAdmobData(Status.AdRequest, Format.Banner, Ads.Banners.Placement, Ads.Banners.SubPlacement, null);
    }

    /// <summary>"top" or "bottom" by the banner's edge; none in the centre.</summary>
    public static string? CollapsibleSide(AdmobAdPosition p) => p switch
    {
        AdmobAdPosition.Top or AdmobAdPosition.TopLeft or AdmobAdPosition.TopRight => "top",
        AdmobAdPosition.Bottom or AdmobAdPosition.BottomLeft or AdmobAdPosition.BottomRight => "bottom",
        _ => null,
    };

    /// <summary>
    /// Called only for the current view. If a hide came between the show and the load, HideCallSent
    /// is true: the view is hidden, the flag is used up and BannerShown stays false. Without a
    /// hide, this is where a new view's BannerShown becomes true.
    /// </summary>
    void OnSimpleLoaded()
    {
        Ads.Banners.CalledBeforeInit = false;
        LastError = "";
        if (Ads.Banners.HideCallSent)
        {
            SimplebannerView?.Hide();
            Ads.Banners.HideCallSent = false;
        }
        else Ads.Banners.BannerShown = true;
    }

    public void hideBanner()
    {
        // Set before the null check and even while a load is pending, because OnSimpleLoaded reads
        // it in a later Update.
        Ads.Banners.HideCallSent = true;
        Ads.Banners.BannerShown = false;
        if (SimplebannerView == null) return;
        SimplebannerView.Hide();
        Ads.Logger.Write("Hiding Simple BannerAds");
    }

    public void showDoubleBanner(AdmobAdSize adSize, AdmobAdPosition bannerPosition)
    {
        if (storedDoublePosition == bannerPosition && storedDoubleSize == adSize && DoubleBannerView != null)
        {
            DoubleBannerView.Show();
            Ads.Logger.Write("Showing Previosly Loaded and Hidden Double Banner");
            return;
        }
        Ads.Logger.Write("Creating and Showing New Double Banner");
        storedDoublePosition = Ads.Banners.AdmobDoubleBannerPosition = bannerPosition;
        storedDoubleSize = Ads.Banners.AdmobDoubleBannerSize = adSize;
        DoubleBannerView?.Destroy();
        // The adaptive choice comes from the placeholder object, not from the caller; if that
        // object is missing the result is false and the caller's size is used.
        var adaptive = Ads.Reader.getPlceHolderObj(PlaceholderReader.DoubleBannerPlaceholder)?.DoubleBanners.Adaptive == true;
        if (adaptive) Ads.Logger.Write("Showing Adaptive Double Banner");
        var unit = Ads.Settings().AdmobDoubleBannerID;
        var view = DoubleBannerView = Network.CreateBannerView(unit, adaptive ? AdmobAdSize.SmartBanner : adSize, bannerPosition);
        view.Loaded += () => notifications.Post(() => Ads.Loads.AdmobBannerLoad(Format.Banner, unit, null));
        view.LoadFailed += e => notifications.Post(() =>
        {
            Ads.Loads.AdmobBannerLoad(Format.Banner, unit, e);
            if (view != DoubleBannerView) return;
            Ads.Logger.Write("Double Banner Failed to Load With Error: " + e.Message);
            // With the field cleared, the next show with the same size and position fails the
            // reuse test, so it builds a new view and loads again. The local still holds the
            // failed view for Destroy.
            DoubleBannerView = null;
            view.Destroy();
        });
        // Its revenue counts as the simple banner's.
        view.Paid += v => notifications.Post(() => BannerPaid(v, Format.Banner));
        view.LoadAd(new Dictionary<string, string>());
    }

    public void hideDoubleBanner()
    {
        if (DoubleBannerView == null) return;
        DoubleBannerView.Hide();
        Ads.Logger.Write("Hiding Admob Double Banner");
    }

    public void showBigBanner(AdmobAdPosition bigBannerPosition)
    {
        Ads.Banners.BigHideCallSent = false;
        if (storedBigPosition == bigBannerPosition && BigBannerView != null)
        {
            BigBannerView.Show();
            Ads.Banners.BigBannerShown = true;
            Ads.Logger.Write("Showing Previosly Loaded and Hidden Big Banner");
            return;
        }
        Ads.Logger.Write("Creating and Showing New Big Banner");
        storedBigPosition = Ads.Banners.AdmobMRECPosition = bigBannerPosition;
        BigBannerView?.Destroy();
        var unit = Ads.Settings().AdmobMrectID;
        var view = BigBannerView = Network.CreateBannerView(unit, AdmobAdSize.MediumRectangle, bigBannerPosition);
        view.Loaded += () => notifications.Post(() =>
        {
            Ads.Loads.AdmobBannerLoad(Format.MedRect, unit, null);
            if (view != BigBannerView) return;
            Ads.Logger.Write("BigBannerHandleAdLoaded event received Network: AB");
            LastError = "";
            // Same rule as in OnSimpleLoaded, but with the big banner's own flags, so hiding one
            // kind does not affect the other.
            if (Ads.Banners.BigHideCallSent)
            {
                view.Hide();
                Ads.Banners.BigHideCallSent = false;
            }
            else Ads.Banners.BigBannerShown = true;
        });
        view.LoadFailed += e => notifications.Post(() =>
        {
            Ads.Loads.AdmobBannerLoad(Format.MedRect, unit, e);
            if (view != BigBannerView) return;
            LastError = e.Message;
            Ads.Logger.Write("BigBannerHandleFailedToReceiveAd event received with message: " + e.Message);
            Ads.Banners.BigBannerShown = false;
            Firebase.logAdmobData(Status.AdFailedToShow, Format.MedRect, Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement, null);
        });
        view.Opened += () => notifications.Post(() =>
        {
            Ads.Logger.Write("BigBannerHandleAdOpened event received");
            Clicked(Format.MedRect, Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement);
        });
        view.Closed += () => notifications.Post(() => Ads.Logger.Write("BannerHandleAdClosed event received"));
        view.Paid += v => notifications.Post(() => BannerPaid(v, Format.MedRect));
        view.LoadAd(new Dictionary<string, string>());
        Firebase.logAdmobData(Status.AdRequest, Format.MedRect, Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement, null);
    }

    public void hideBigBanner()
    {
        Ads.Banners.BigHideCallSent = true;
        Ads.Banners.BigBannerShown = false;
        BigBannerView?.Hide();
        Ads.Logger.Write("Hiding BigBannerAds: ");
    }

    void Clicked(Format format, Ravenquill.Placeholders placement, string sub)
    {
        Ads.Logger.Write("BannerAd Clicked");
        // Holds back app-open ads after the click. This call starts no timer: the pause stays
        // until it is cleared, for instance through enableOpenAdsWhichWereTemporarilyPaused, which
        // lifts it 8 seconds later.
        Ads.Shared.pauseOpenAdsTemporarily();
        Ads.Banners.Clicked = true;
        Firebase.logAdmobData(Status.AdClick, format, placement, sub, null);
    }

    /// <summary>
    /// Sends a payment down one of two paths, chosen by LogBannerDataToAttribution: when on, to the
    /// postbacks and the Firebase report; when off, to Ads.Attribution as plain revenue and to
    /// Ads.Value. The double banner's payments come in as Format.Banner and so carry the simple
    /// banner's placement.
    /// </summary>
    void BannerPaid(AdmobAdValue value, Format format)
    {
        var (placement, sub) = format == Format.MedRect ? (Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement) : (Ads.Banners.Placement, Ads.Banners.SubPlacement);
        // Micros are millionths: 2500 gives about 0.0025, worked out in single precision and then
        // widened to double. Nothing is converted, so the amount is in value.CurrencyCode.
        var usd = (double)(value.ValueMicros / 1_000_000f);
        if (Ads.Switches.LogBannerDataToAttribution)
        {
            Ads.Logger.Write((format == Format.MedRect ? "onBigBannerAdPaid " : "onBannerAdPaid ") + usd.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + value.CurrencyCode);
            Ads.Postbacks?.trackAdmobRevenue(value, format);
            Firebase.logAdmobData(Status.AdPaid, format, placement, sub, value);
            return;
        }
        // A failure in attribution is caught and logged, so that the revenue is still added to
        // Ads.Value below.
        try
        {
            Ads.Logger.Write("Admob Banners Data is Not Sent to MMP because its Disabled.");
            Ads.Attribution.PlainRevenue("AdMob", value.CurrencyCode, usd, format);
            Ads.Logger.Write("MMP Log Successful for Admob " + (format == Format.MedRect ? "Sampled " : "") + "Data Logged with EventName ad_revenue and Format " + format + " and Revenue " + usd.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) { Ads.Logger.Write("Exceltion while loggin Banner Data to MMP " + e.Message); }
        // No analytics report on this path, but the revenue was earned all the same.
        Ads.Value.Add(usd, format.ToString());
    }
}
