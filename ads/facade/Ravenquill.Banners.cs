/*
 * Offers the banner operations under the names the game calls and passes them to BannerService,
 * which keeps the state. Show calls carry an AdMob and a MAX position side by side, so the caller
 * provides for either network. The service in turn holds one IBannerManager for each network, set
 * through AdmobBanners and MaxBanners. Sizes, positions, placements and flags are read and written
 * in the service on each access, so nothing here can go stale.
 */
using Skyramp.Ads.Layer;

namespace Skyramp.Ads.Facade;

// The banner service's operations and state, forwarded unchanged.
public sealed partial class Ravenquill
{
    public BannerService Banners => services.Banners;

    /// <summary>Show the simple banner as soon as its network is up.</summary>
    public bool EnableBannerOnInit { get => Banners.EnableBannerOnInit; set => Banners.EnableBannerOnInit = value; }

    /// <summary>
    /// No condition is checked here: whether a banner comes up at this point is left to the
    /// service.
    /// </summary>
    public void handleBannersAfterAdSDKsInit() => Banners.ShowAfterNetworkStarted();

    /// <summary>
    /// Null until a manager is assigned. AwakeBanners fills it with ??=, so a manager assigned
    /// earlier is kept.
    /// </summary>
    public IBannerManager? AdmobBanners { get => Banners.Admob; set => Banners.Admob = value; }
    /// <summary>
    /// AwakeBanners fills this only when both networks offer banners, because the MAX manager is
    /// given the AdMob one.
    /// </summary>
    public IBannerManager? MaxBanners { get => Banners.Max; set => Banners.Max = value; }

    /// <summary>
    /// Leaving out the last argument passes false, a banner that does not expand. Adaptive is not a
    /// parameter here, although IBannerManager.ShowBanner takes it.
    /// </summary>
    public void ShowBanner(Placeholders BannerAdPlaceholderName, string subPlaceholder, AdmobAdSize AdmobAdsize, AdmobAdPosition AdmobAdPosition, MaxBannerPosition bannerPosition, bool isBannerExpandable = false) =>
        Banners.ShowBanner(BannerAdPlaceholderName, subPlaceholder, AdmobAdsize, AdmobAdPosition, bannerPosition, isBannerExpandable);
    /// <summary>
    /// Takes no placeholder or sub-placeholder, unlike the simple and big banners, so this call
    /// brings no placement of its own.
    /// </summary>
    public void showSecondBanner(AdmobAdSize AdmobAdsize, AdmobAdPosition AdmobAdPosition, MaxBannerPosition bannerPosition) =>
        Banners.ShowSecondBanner(AdmobAdsize, AdmobAdPosition, bannerPosition);
    /// <summary>
    /// Has no size parameter, and its MAX position is a MaxAdViewPosition, not the
    /// MaxBannerPosition of the other two shows.
    /// </summary>
    public void showBigBanner(Placeholders BannerAdPlaceholderName, string subPlaceholder, AdmobAdPosition AdmobAdPosition, MaxAdViewPosition bannerPosition) =>
        Banners.ShowBigBanner(BannerAdPlaceholderName, subPlaceholder, AdmobAdPosition, bannerPosition);
    public void hideBanner() => Banners.HideBanner();
    public void hideSecondBanner() => Banners.HideSecondBanner();
    public void hideBigBanner() => Banners.HideBigBanner();
    public bool canShowDoubleBanners() => Banners.CanShowDoubleBanners;
    public bool SimpleBannerAdaptive => Banners.SimpleBannerAdaptive;

    /// <summary>
    /// Setting a size or position here only writes the value to the service; no show call is made
    /// from these properties.
    /// </summary>
    public AdmobAdSize AdmobBannerSize { get => Banners.AdmobBannerSize; set => Banners.AdmobBannerSize = value; }
    public AdmobAdSize AdmobDoubleBannerSize { get => Banners.AdmobDoubleBannerSize; set => Banners.AdmobDoubleBannerSize = value; }
    public AdmobAdPosition AdmobBannerPosition { get => Banners.AdmobBannerPosition; set => Banners.AdmobBannerPosition = value; }
    public AdmobAdPosition AdmobDoubleBannerPosition { get => Banners.AdmobDoubleBannerPosition; set => Banners.AdmobDoubleBannerPosition = value; }
    public AdmobAdPosition AdmobMRECPosition { get => Banners.AdmobMRECPosition; set => Banners.AdmobMRECPosition = value; }
    /// <summary>
    /// Shares its name with its type. C# still reads the name as the type where a type is expected,
    /// so the signatures above keep working.
    /// </summary>
    public MaxBannerPosition MaxBannerPosition { get => Banners.MaxBannerPosition; set => Banners.MaxBannerPosition = value; }
    public MaxBannerPosition MaxDoubleBannerPosition { get => Banners.MaxDoubleBannerPosition; set => Banners.MaxDoubleBannerPosition = value; }
    public MaxAdViewPosition MaxMRECPosition { get => Banners.MaxMRECPosition; set => Banners.MaxMRECPosition = value; }
    public Placeholders Placeholder_Banner { get => Banners.Placement; set => Banners.Placement = value; }
    public Placeholders Placeholder_BigBanner { get => Banners.BigPlacement; set => Banners.BigPlacement = value; }
    public string banner_subPlaceholder { get => Banners.SubPlacement; set => Banners.SubPlacement = value; }
    public string Bigbanner_subPlaceholder { get => Banners.BigSubPlacement; set => Banners.BigSubPlacement = value; }
    public bool mBannerExpandable { get => Banners.Expandable; set => Banners.Expandable = value; }
    /// <summary>
    /// Settable from outside the service. The debugger reads the same flag straight from
    /// BannerService, so a wrong write shows up there too.
    /// </summary>
    public bool bannerBeingShown { get => Banners.BannerShown; set => Banners.BannerShown = value; }
    public bool BigbannerBeingShown { get => Banners.BigBannerShown; set => Banners.BigBannerShown = value; }
    /// <summary>
    /// Independent of bannerBeingShown: the debugger prints both, and "banner shown False, hide
    /// pending True" is a pair it can display.
    /// </summary>
    public bool bannerHideCallSent { get => Banners.HideCallSent; set => Banners.HideCallSent = value; }
    public bool bigBannerHideCallSent { get => Banners.BigHideCallSent; set => Banners.BigHideCallSent = value; }
    public bool bannerCalledBeforeInit { get => Banners.CalledBeforeInit; set => Banners.CalledBeforeInit = value; }
    public bool isBannerClicked { get => Banners.Clicked; set => Banners.Clicked = value; }
}
