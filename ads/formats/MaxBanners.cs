/*
 * Runs three MAX units: a simple banner, a double banner and a rectangle. The game's show and hide
 * calls act on the network at once, while network events are queued in Awake and handled in
 * Update, which then carries out any fallback to AdMob that a failure has asked for. The
 * positions, placements and hide flags live in Ads.Banners, and a hide flag decides what happens
 * to a load or failure that arrives after the game has hidden the ad. The double banner shares the
 * simple banner's events and is told apart by its unit ID; it has no hide flag and no fallback
 * here.
 */
using System.Globalization;
using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Networks;
using Skyramp.Platform.Core;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Formats;

/// <summary>
/// MAX banners and rectangles. A banner unit is created at its position and reused while loaded; a rectangle is
/// made anew for every show. When a simple banner or a rectangle fails to load and the document allows it, the
/// request goes to AdMob in the next frame step, unless the game has asked to hide it meanwhile.
/// </summary>
public sealed class MaxBanners : Behaviour, IBannerManager
{
    public required BannerContext Ads { get; init; }
    public required IMaxBannerNetwork Network { get; init; }
    public required AdmobBanners Admob { get; init; }

    readonly NotificationQueue notifications = new();

    /// <summary>
    /// True from a load until the unit is created again or fails. Hiding leaves it true, which is
    /// what lets a hidden banner be shown again without a new load.
    /// </summary>
    public bool isBannerLoaded { get; private set; }
    public bool isDoubleBannerLoaded { get; private set; }
    /// <summary>
    /// Set by OnBannerFailed and used up by Update, so the AdMob call is made outside the
    /// notification handler.
    /// </summary>
    public bool showAdmobBannerOnMaxFailed { get; private set; }
    public bool showAdmobBigBannerOnMaxFailed { get; private set; }
    /// <summary>
    /// Shared by the simple banner and the rectangle: a successful load of either one clears it,
    /// even if the other set it. The double banner does not touch it.
    /// </summary>
    public string LastError { get; private set; } = "";
    /// <summary>The sampling draw is not used for banners: their impressions are never sampled.</summary>
    bool bannerCreated, doubleCreated;

    FirebaseManager Firebase => Ads.Reports;
    string BannerUnit => Ads.Settings().MaxBannerUnitID;
    string DoubleUnit => Ads.Settings().MaxDoubleBannerUnitID;
    string MrecUnit => Ads.Settings().MaxMrectUnitID;

    /// <summary>
    /// Handlers only post, so state changes and network calls made in response happen in the frame
    /// step. The double banner's clicks and payments arrive through the banner events too, and are
    /// reported as Format.Banner under the simple banner's placement.
    /// </summary>
    protected override void Awake()
    {
        var b = Network.BannerEvents;
        b.Loaded += (unit, info) => notifications.Post(() => OnBannerLoaded(unit, info));
        b.LoadFailed += (unit, e) => notifications.Post(() => OnBannerFailed(unit, e));
        b.Clicked += (unit, info) => notifications.Post(() => Clicked(Format.Banner, info));
        b.RevenuePaid += (unit, info) => notifications.Post(() => Paid(info, Format.Banner));
        var m = Network.MRecEvents;
        m.Loaded += (unit, info) => notifications.Post(() => OnMrecLoaded(info));
        m.LoadFailed += (unit, e) => notifications.Post(() => OnMrecFailed(e));
        m.Clicked += (unit, info) => notifications.Post(() => Clicked(Format.MedRect, info));
        m.RevenuePaid += (unit, info) => notifications.Post(() => Paid(info, Format.MedRect));
    }

    /// <summary>
    /// Notifications run first, so a failure handled here leads to its AdMob attempt in the same
    /// step, and a hide call made before this step is respected.
    /// </summary>
    protected override void Update()
    {
        notifications.Run(e => Ads.Logger.Write("Exception in a banner notification " + e.Message));
        if (showAdmobBannerOnMaxFailed)
        {
            // Cleared before the attempt, so one failure leads to one attempt, whatever its
            // outcome.
            showAdmobBannerOnMaxFailed = false;
            Ads.Logger.Write("Banner Ads Failed to Show for Max Trying Admob.");
            // The banner's own hide, not the big banner's: a hidden rectangle says nothing about this one.
            if (Ads.Banners.HideCallSent) Ads.Logger.Write("Tried to Show Admob Banner on Max Banner Fail but Hide Call is Already Sent.");
            else Admob.ShowBanner(Ads.Banners.AdmobBannerSize, Ads.Banners.AdmobBannerPosition, Ads.Banners.Expandable, Ads.Banners.SimpleBannerAdaptive);
        }
        if (showAdmobBigBannerOnMaxFailed)
        {
            showAdmobBigBannerOnMaxFailed = false;
            Ads.Logger.Write("Big Banner Ads Failed to Show for Max Trying Admob.");
            // The rectangle has its own hide flag; hiding the simple banner does not cancel this
            // fallback.
            if (Ads.Banners.BigHideCallSent) Ads.Logger.Write("Tried to Show Admob BigBanner on Max BigBanner Fail but Hide Call is Already Sent.");
            else Admob.showBigBanner(Ads.Banners.AdmobMRECPosition);
        }
    }

    /// <summary>
    /// Only the MAX position and the adaptive choice matter here; the AdMob size, AdMob position
    /// and expandable flag are dropped.
    /// </summary>
    void IBannerManager.ShowBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable, bool adaptive) =>
        ShowBanner(maxPosition, adaptive);

    void IBannerManager.showDoubleBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition) => ShowDoubleBanner(maxPosition);

    void IBannerManager.showBigBanner(AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition) => showBigBanner(maxPosition);

    public void ShowBanner(MaxBannerPosition bannerPosition, bool canBannerBeAdaptive)
    {
        // Withdraws an earlier hide, so a load that arrives after this call is shown and not
        // hidden.
        Ads.Banners.HideCallSent = false;
        // Both flags are needed. If a banner is hidden while still loading, hideBanner destroys it
        // and clears bannerCreated; a late load event may still set isBannerLoaded, but the next
        // show then creates the unit anew instead of showing a destroyed one.
        if (bannerPosition == Ads.Banners.MaxBannerPosition && isBannerLoaded && bannerCreated)
        {
            Network.ShowBanner(BannerUnit);
            Ads.Banners.BannerShown = true;
            Ads.Logger.Write("Showing Previosly Loaded and Hidden Max Banner");
            return;
        }
        Ads.Banners.MaxBannerPosition = bannerPosition;
        if (!canBannerBeAdaptive) Ads.Logger.Write("Showing Banner: Size Banner");
        // Reached for a first show, a new position or a unit not loaded. For example, a banner
        // loaded at the top and then hidden is reused for the top, but created again for the
        // bottom. The adaptive choice is applied only on this path.
        Network.CreateBanner(BannerUnit, bannerPosition);
        bannerCreated = true;
        // The new unit has nothing loaded yet; until its load event arrives, hideBanner destroys
        // it instead of hiding it.
        isBannerLoaded = false;
        Network.SetBannerExtraParameter(BannerUnit, "adaptive_banner", canBannerBeAdaptive ? "true" : "false");
        if (canBannerBeAdaptive) Ads.Logger.Write("Showing Adaptive Banner");
        Network.ShowBanner(BannerUnit);
        // Reported only when a unit is created; showing a loaded banner again is not a new
        // request.
        Firebase.logMaxAdData(Status.AdRequest, Format.Banner, Ads.Banners.Placement, Ads.Banners.SubPlacement, null);
    }

    public void ShowDoubleBanner(MaxBannerPosition bannerPosition)
    {
        // Same reuse rule as the simple banner: same position, loaded, and not destroyed since it
        // was created.
        if (bannerPosition == Ads.Banners.MaxDoubleBannerPosition && isDoubleBannerLoaded && doubleCreated)
        {
            Network.ShowBanner(DoubleUnit);
            Ads.Logger.Write("Showing Previosly Loaded and Hidden Max Double Banner");
            return;
        }
        Ads.Logger.Write(string.Format(CultureInfo.InvariantCulture, "Creating New Double Banner on Max. {0} {1}", bannerPosition == Ads.Banners.MaxDoubleBannerPosition, isDoubleBannerLoaded));
        Network.CreateBanner(DoubleUnit, bannerPosition);
        doubleCreated = true;
        isDoubleBannerLoaded = false;
        Network.ShowBanner(DoubleUnit);
        // Stored last because the log line above compares the new position with the previous one.
        Ads.Banners.MaxDoubleBannerPosition = bannerPosition;
    }

    public void showBigBanner(MaxAdViewPosition bigBannerPosition)
    {
        Ads.Logger.Write("Creating and Showing New Max Big Banner");
        // The hide flag and position are recorded before the startup check, so they change even
        // when the call then stops without creating anything.
        Ads.Banners.BigHideCallSent = false;
        Ads.Banners.MaxMRECPosition = bigBannerPosition;
        if (!Ads.Startup.Initialised)
        {
            Ads.Logger.Write("SDK is not Initialized. Make sure you have called init function.");
            return;
        }
        Firebase.logMaxAdData(Status.AdRequest, Format.MedRect, Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement, null);
        // No loaded rectangle is looked for: hideBigBanner destroys the unit, so each show starts
        // with a new one. BigBannerShown turns true only when the load event arrives.
        Network.CreateMRec(MrecUnit, bigBannerPosition);
        Network.ShowMRec(MrecUnit);
    }

    public void hideBanner()
    {
        // Stays set after this call, so a load already on its way is hidden by OnBannerLoaded, and
        // a failure already on its way does not bring up an AdMob banner.
        Ads.Banners.HideCallSent = true;
        Ads.Banners.BannerShown = false;
        Ads.Logger.Write("Hiding Max BannerAds");
        try
        {
            // A loaded banner is kept for reuse; one still loading is destroyed, and clearing
            // bannerCreated forces the next show to create it. An exception from the network is
            // logged and does not reach the caller.
            if (isBannerLoaded) Network.HideBanner(BannerUnit);
            else
            {
                Network.DestroyBanner(BannerUnit);
                bannerCreated = false;
            }
        }
        catch (Exception e) { Ads.Logger.Write("Exception while Hiding Max Banner: " + e.Message); }
    }

    /// <summary>
    /// Keeps a loaded unit for reuse and destroys one still loading, as hideBanner does, but
    /// records no hide request in the shared state.
    /// </summary>
    public void hideDoubleBanner()
    {
        if (isDoubleBannerLoaded)
        {
            Network.HideBanner(DoubleUnit);
            Ads.Logger.Write("Hiding Max Double Banner");
        }
        else
        {
            Network.DestroyBanner(DoubleUnit);
            doubleCreated = false;
            Ads.Logger.Write("Destroying Max Double Banner");
        }
    }

    public void hideBigBanner()
    {
        // Tells OnMrecLoaded to destroy a rectangle whose load arrives late, and Update to skip a
        // pending AdMob fallback.
        Ads.Banners.BigHideCallSent = true;
        Ads.Banners.BigBannerShown = false;
        Ads.Logger.Write("Destroying BigBannerAds: ");
        Network.DestroyMRec(MrecUnit);
    }

    void OnBannerLoaded(string unit, MaxAdInfo info)
    {
        // Both banner units report through the same events; anything that is not the double unit
        // is handled as the simple banner.
        if (unit == DoubleUnit)
        {
            isDoubleBannerLoaded = true;
            Ads.Logger.Write("Max Double Banner Loaded event received Network: " + info.NetworkName);
            return;
        }
        Ads.Banners.CalledBeforeInit = false;
        isBannerLoaded = true;
        LastError = "";
        Ads.Logger.Write("Max Simple Banner Loaded event received Network: " + info.NetworkName);
        // The game hid the banner while it was loading: the banner is hidden now and the request
        // counts as carried out. isBannerLoaded stays true.
        if (Ads.Banners.HideCallSent)
        {
            Network.HideBanner(BannerUnit);
            Ads.Banners.HideCallSent = false;
        }
        else Ads.Banners.BannerShown = true;
    }

    void OnBannerFailed(string unit, MaxErrorInfo e)
    {
        if (unit == DoubleUnit)
        {
            isDoubleBannerLoaded = false;
            Ads.Logger.Write("Max Double Banner Failed event received with message: " + e.Message);
            return;
        }
        LastError = e.Message;
        Ads.Logger.Write("Max Simple Banner Failed event received with message: " + e.Message);
        isBannerLoaded = false;
        Firebase.logMaxAdData(Status.AdFailedToShow, Format.Banner, Ads.Banners.Placement, Ads.Banners.SubPlacement, null);
        // The unit was told to show when it was created, so it is hidden before AdMob takes its
        // place. It is not destroyed, but isBannerLoaded is false, so the next ShowBanner creates
        // it again.
        if (Ads.Switches.AdmobOnMaxFailOver)
        {
            Network.HideBanner(BannerUnit);
            showAdmobBannerOnMaxFailed = true;
        }
        else Ads.Banners.BannerShown = false;
    }

    void OnMrecLoaded(MaxAdInfo info)
    {
        Ads.Logger.Write("BigBannerHandleAdLoaded event received Network: " + info.NetworkName);
        LastError = "";
        // A load that arrives after a hide is destroyed, not kept hidden, because rectangles are
        // not reused; the hide flag is then used up.
        if (Ads.Banners.BigHideCallSent)
        {
            Network.DestroyMRec(MrecUnit);
            Ads.Banners.BigBannerShown = false;
            Ads.Banners.BigHideCallSent = false;
        }
        else Ads.Banners.BigBannerShown = true;
    }

    void OnMrecFailed(MaxErrorInfo e)
    {
        LastError = e.Message;
        Ads.Logger.Write("BigBannerHandleFailedToReceiveAd event received with message: " + e.Message);
        Firebase.logMaxAdData(Status.AdFailedToShow, Format.MedRect, Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement, null);
        if (Ads.Switches.AdmobOnMaxFailOver)
        {
            // The failed rectangle is removed before Update asks AdMob for one, and BigBannerShown
            // goes false in either case.
            Network.DestroyMRec(MrecUnit);
            Ads.Banners.BigBannerShown = false;
            showAdmobBigBannerOnMaxFailed = true;
        }
        else Ads.Banners.BigBannerShown = false;
    }

    void Clicked(Format format, MaxAdInfo info)
    {
        Ads.Logger.Write("BannerAd Clicked");
        // Nothing in this class lifts the pause or clears Clicked; both belong to state shared
        // with the rest of the layer.
        Ads.Shared.pauseOpenAdsTemporarily();
        Ads.Banners.Clicked = true;
        var (placement, sub) = format == Format.MedRect ? (Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement) : (Ads.Banners.Placement, Ads.Banners.SubPlacement);
        Firebase.logMaxAdData(Status.AdClick, format, placement, sub, info);
    }

    /// <summary>
    /// Takes one of two routes. With the switch on, Firebase gets the impression and the revenue
    /// postback follows; with it off, only the attribution service gets plain revenue. This method
    /// adds to Ads.Value when Firebase cannot be used or when the switch is off.
    /// </summary>
    void Paid(MaxAdInfo info, Format format)
    {
        var (placement, sub) = format == Format.MedRect ? (Ads.Banners.BigPlacement, Ads.Banners.BigSubPlacement) : (Ads.Banners.Placement, Ads.Banners.SubPlacement);
        if (Ads.Switches.LogBannerDataToAttribution)
        {
            if (Firebase.FirebaseOkToUse)
            {
                Ads.Logger.Write("Firebase Sampled Data for Max is Disabled.");
                // Sent for each paid event without a sampling draw, unlike the full-screen
                // formats, which go through MaxImpression.Report.
                Firebase.logEventWithParameters("ad_impression",
                    ("ad_platform", "AppLovin"), ("ad_source", info.NetworkName), ("ad_unit_name", info.AdUnitIdentifier),
                    ("ad_format", info.AdFormat), ("value", info.Revenue), ("currency", "USD"));
                Ads.Logger.Write("ad_impression Logged for Max Banners to Firebase");
                Firebase.logMaxAdData(Status.AdPaid, format, placement, sub, info);
            }
            else
            {
                Ads.Logger.Write("ISSUES IN FIREBASE SDK While Logging ad_impression for Max Banners. Needs Investigation.");
                Ads.Value.Add(info.Revenue, format.ToString());
            }
            // Runs whether or not Firebase could be used, but only if a postback provider is
            // present.
            Ads.Postbacks?.trackMaxRevenue(info, format);
            return;
        }
        try
        {
            Ads.Logger.Write("Max Banners Data is Not Sent to Firebase or MMP because its Disabled.");
            Ads.Attribution.PlainRevenue(info.NetworkName, "", info.Revenue, format);
            Ads.Logger.Write("MMP Log Successful for Max " + (format == Format.MedRect ? "Sampled " : "") + "Data Logged with EventName ad_revenue and Format " + format + " and Revenue " + info.Revenue.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) { Ads.Logger.Write("MMP LOG ERROR IN BANNER PAID EVENT. " + e.Message); }
        // Outside the try block, so the revenue is counted even when the attribution call throws.
        Ads.Value.Add(info.Revenue, format.ToString());
    }
}
