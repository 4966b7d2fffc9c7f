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
    public required Ravenquill Ads { get; init; }
    public required IMaxBannerNetwork Network { get; init; }
    public required AdmobBanners Admob { get; init; }

    readonly NotificationQueue notifications = new();

    public bool isBannerLoaded { get; private set; }
    public bool isDoubleBannerLoaded { get; private set; }
    public bool showAdmobBannerOnMaxFailed { get; private set; }
    public bool showAdmobBigBannerOnMaxFailed { get; private set; }
    public string LastError { get; private set; } = "";
    /// <summary>The sampling draw is not used for banners: their impressions are never sampled.</summary>
    bool bannerCreated, doubleCreated;

    FirebaseManager Firebase => Ads.Firebase;
    string BannerUnit => Ads.Settings.MaxBannerUnitID;
    string DoubleUnit => Ads.Settings.MaxDoubleBannerUnitID;
    string MrecUnit => Ads.Settings.MaxMrectUnitID;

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

    protected override void Update()
    {
        notifications.Run(e => Ads.log("Exception in a banner notification " + e.Message));
        if (showAdmobBannerOnMaxFailed)
        {
            showAdmobBannerOnMaxFailed = false;
            Ads.log("Banner Ads Failed to Show for Max Trying Admob.");
            // The banner's own hide, not the big banner's: a hidden rectangle says nothing about this one.
            if (Ads.bannerHideCallSent) Ads.log("Tried to Show Admob Banner on Max Banner Fail but Hide Call is Already Sent.");
            else Admob.ShowBanner(Ads.AdmobBannerSize, Ads.AdmobBannerPosition, Ads.mBannerExpandable, Ads.SimpleBannerAdaptive);
        }
        if (showAdmobBigBannerOnMaxFailed)
        {
            showAdmobBigBannerOnMaxFailed = false;
            Ads.log("Big Banner Ads Failed to Show for Max Trying Admob.");
            if (Ads.bigBannerHideCallSent) Ads.log("Tried to Show Admob BigBanner on Max BigBanner Fail but Hide Call is Already Sent.");
            else Admob.showBigBanner(Ads.AdmobMRECPosition);
        }
    }

    void IBannerManager.ShowBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable, bool adaptive) =>
        ShowBanner(maxPosition, adaptive);

    void IBannerManager.showDoubleBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition) => ShowDoubleBanner(maxPosition);

    void IBannerManager.showBigBanner(AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition) => showBigBanner(maxPosition);

    public void ShowBanner(MaxBannerPosition bannerPosition, bool canBannerBeAdaptive)
    {
        Ads.bannerHideCallSent = false;
        if (bannerPosition == Ads.MaxBannerPosition && isBannerLoaded && bannerCreated)
        {
            Network.ShowBanner(BannerUnit);
            Ads.bannerBeingShown = true;
            Ads.log("Showing Previosly Loaded and Hidden Max Banner");
            return;
        }
        Ads.MaxBannerPosition = bannerPosition;
        if (!canBannerBeAdaptive) Ads.log("Showing Banner: Size Banner");
        Network.CreateBanner(BannerUnit, bannerPosition);
        bannerCreated = true;
        isBannerLoaded = false;
        Network.SetBannerExtraParameter(BannerUnit, "adaptive_banner", canBannerBeAdaptive ? "true" : "false");
        if (canBannerBeAdaptive) Ads.log("Showing Adaptive Banner");
        Network.ShowBanner(BannerUnit);
        Firebase.logMaxAdData(Status.AdRequest, Format.Banner, Ads.Placeholder_Banner, Ads.banner_subPlaceholder, null);
    }

    public void ShowDoubleBanner(MaxBannerPosition bannerPosition)
    {
        if (bannerPosition == Ads.MaxDoubleBannerPosition && isDoubleBannerLoaded && doubleCreated)
        {
            Network.ShowBanner(DoubleUnit);
            Ads.log("Showing Previosly Loaded and Hidden Max Double Banner");
            return;
        }
        Ads.log(string.Format(CultureInfo.InvariantCulture, "Creating New Double Banner on Max. {0} {1}", bannerPosition == Ads.MaxDoubleBannerPosition, isDoubleBannerLoaded));
        Network.CreateBanner(DoubleUnit, bannerPosition);
        doubleCreated = true;
        isDoubleBannerLoaded = false;
        Network.ShowBanner(DoubleUnit);
        Ads.MaxDoubleBannerPosition = bannerPosition;
    }

    public void showBigBanner(MaxAdViewPosition bigBannerPosition)
    {
        Ads.log("Creating and Showing New Max Big Banner");
        Ads.bigBannerHideCallSent = false;
        Ads.MaxMRECPosition = bigBannerPosition;
        if (!Ads.AdsSDKInitialized)
        {
            Ads.log("SDK is not Initialized. Make sure you have called init function.");
            return;
        }
        Firebase.logMaxAdData(Status.AdRequest, Format.MedRect, Ads.Placeholder_BigBanner, Ads.Bigbanner_subPlaceholder, null);
        Network.CreateMRec(MrecUnit, bigBannerPosition);
        Network.ShowMRec(MrecUnit);
    }

    public void hideBanner()
    {
        Ads.bannerHideCallSent = true;
        Ads.bannerBeingShown = false;
        Ads.log("Hiding Max BannerAds");
        try
        {
            if (isBannerLoaded) Network.HideBanner(BannerUnit);
            else
            {
                Network.DestroyBanner(BannerUnit);
                bannerCreated = false;
            }
        }
        catch (Exception e) { Ads.log("Exception while Hiding Max Banner: " + e.Message); }
    }

    public void hideDoubleBanner()
    {
        if (isDoubleBannerLoaded)
        {
            Network.HideBanner(DoubleUnit);
            Ads.log("Hiding Max Double Banner");
        }
        else
        {
            Network.DestroyBanner(DoubleUnit);
            doubleCreated = false;
            Ads.log("Destroying Max Double Banner");
        }
    }

    public void hideBigBanner()
    {
        Ads.bigBannerHideCallSent = true;
        Ads.BigbannerBeingShown = false;
        Ads.log("Destroying BigBannerAds: ");
        Network.DestroyMRec(MrecUnit);
    }

    void OnBannerLoaded(string unit, MaxAdInfo info)
    {
        if (unit == DoubleUnit)
        {
            isDoubleBannerLoaded = true;
            Ads.log("Max Double Banner Loaded event received Network: " + info.NetworkName);
            return;
        }
        Ads.bannerCalledBeforeInit = false;
        isBannerLoaded = true;
        LastError = "";
        Ads.log("Max Simple Banner Loaded event received Network: " + info.NetworkName);
        if (Ads.bannerHideCallSent)
        {
            Network.HideBanner(BannerUnit);
            Ads.bannerHideCallSent = false;
        }
        else Ads.bannerBeingShown = true;
    }

    void OnBannerFailed(string unit, MaxErrorInfo e)
    {
        if (unit == DoubleUnit)
        {
            isDoubleBannerLoaded = false;
            Ads.log("Max Double Banner Failed event received with message: " + e.Message);
            return;
        }
        LastError = e.Message;
        Ads.log("Max Simple Banner Failed event received with message: " + e.Message);
        isBannerLoaded = false;
        Firebase.logMaxAdData(Status.AdFailedToShow, Format.Banner, Ads.Placeholder_Banner, Ads.banner_subPlaceholder, null);
        if (Ads.ShowAdmobOnMaxFailOver)
        {
            Network.HideBanner(BannerUnit);
            showAdmobBannerOnMaxFailed = true;
        }
        else Ads.bannerBeingShown = false;
    }

    void OnMrecLoaded(MaxAdInfo info)
    {
        Ads.log("BigBannerHandleAdLoaded event received Network: " + info.NetworkName);
        LastError = "";
        if (Ads.bigBannerHideCallSent)
        {
            Network.DestroyMRec(MrecUnit);
            Ads.BigbannerBeingShown = false;
            Ads.bigBannerHideCallSent = false;
        }
        else Ads.BigbannerBeingShown = true;
    }

    void OnMrecFailed(MaxErrorInfo e)
    {
        LastError = e.Message;
        Ads.log("BigBannerHandleFailedToReceiveAd event received with message: " + e.Message);
        Firebase.logMaxAdData(Status.AdFailedToShow, Format.MedRect, Ads.Placeholder_BigBanner, Ads.Bigbanner_subPlaceholder, null);
        if (Ads.ShowAdmobOnMaxFailOver)
        {
            Network.DestroyMRec(MrecUnit);
            Ads.BigbannerBeingShown = false;
            showAdmobBigBannerOnMaxFailed = true;
        }
        else Ads.BigbannerBeingShown = false;
    }

    void Clicked(Format format, MaxAdInfo info)
    {
        Ads.log("BannerAd Clicked");
        Ads.pauseOpenAdsTemporarily();
        Ads.isBannerClicked = true;
        var (placement, sub) = format == Format.MedRect ? (Ads.Placeholder_BigBanner, Ads.Bigbanner_subPlaceholder) : (Ads.Placeholder_Banner, Ads.banner_subPlaceholder);
        Firebase.logMaxAdData(Status.AdClick, format, placement, sub, info);
    }

    void Paid(MaxAdInfo info, Format format)
    {
        var (placement, sub) = format == Format.MedRect ? (Ads.Placeholder_BigBanner, Ads.Bigbanner_subPlaceholder) : (Ads.Placeholder_Banner, Ads.banner_subPlaceholder);
        if (Ads.LogBannerDataToMMP)
        {
            if (Firebase.FirebaseOkToUse)
            {
                Ads.log("Firebase Sampled Data for Max is Disabled.");
                Firebase.logEventWithParameters("ad_impression",
                    ("ad_platform", "AppLovin"), ("ad_source", info.NetworkName), ("ad_unit_name", info.AdUnitIdentifier),
                    ("ad_format", info.AdFormat), ("value", info.Revenue), ("currency", "USD"));
                Ads.log("ad_impression Logged for Max Banners to Firebase");
                Firebase.logMaxAdData(Status.AdPaid, format, placement, sub, info);
            }
            else
            {
                Ads.log("ISSUES IN FIREBASE SDK While Logging ad_impression for Max Banners. Needs Investigation.");
                Ads.updateUserLevelLTV(info.Revenue, format.ToString());
            }
            Ads.Postbacks?.trackMaxRevenue(info, format);
            return;
        }
        try
        {
            Ads.log("Max Banners Data is Not Sent to Firebase or MMP because its Disabled.");
            Ads.AppsFlyer.PlainRevenue(info.NetworkName, "", info.Revenue, format);
            Ads.log("MMP Log Successful for Max " + (format == Format.MedRect ? "Sampled " : "") + "Data Logged with EventName ad_revenue and Format " + format + " and Revenue " + info.Revenue.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) { Ads.log("MMP LOG ERROR IN BANNER PAID EVENT. " + e.Message); }
        Ads.updateUserLevelLTV(info.Revenue, format.ToString());
    }
}
