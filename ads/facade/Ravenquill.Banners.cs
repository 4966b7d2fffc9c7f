/*
 * Takes the game's requests to show or hide the simple, double and medium-rectangle banners, and
 * decides whether a show may go ahead. A show request passes the connection and device-quality
 * checks, then its placeholder entry's enabled flag and first session; a refusal just returns,
 * with no callback to the caller. The entry, not the caller, picks the network, and that network's
 * manager does the showing. Simple and medium-rectangle requests that pass are then reported
 * through ReportShowRequest, which may buffer them until attribution is ready. Hiding skips these
 * checks and goes to both managers.
 */
using Skyramp.Ads.Config;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Facade;

// Banner requests: the facade decides, the banner managers of the two networks show.
public sealed partial class Ravenquill
{
    /// <summary>The banner managers, once the banner part of the layer is there; until then a banner that may be shown is only logged.</summary>
    public IBannerManager? AdmobBanners { get; set; }
    /// <summary>
    /// AwakeBanners fills this only when both networks offer their banner interfaces, so it can
    /// stay null while AdmobBanners is set.
    /// </summary>
    public IBannerManager? MaxBanners { get; set; }

    /// <summary>
    /// Any value other than AdmobNetwork counts as MAX; the result is null while that network's
    /// manager is unset.
    /// </summary>
    IBannerManager? BannersOn(int network) => network == AdType.AdmobNetwork ? AdmobBanners : MaxBanners;

    /// <summary>
    /// Must split the networks as BannersOn does, or reports would name a network other than the
    /// one asked to show.
    /// </summary>
    static string Platform(int network) => network == AdType.AdmobNetwork ? "Admob" : "Max";

    public void ShowBanner(Placeholders BannerAdPlaceholderName, string subPlaceholder, AdmobAdSize AdmobAdsize, AdmobAdPosition AdmobAdPosition, MaxBannerPosition bannerPosition, bool isBannerExpandable = false)
    {
        // An exception from the manager is logged and stops here; the report after it is then
        // skipped.
        try
        {
            // Only asks the device, so being offline raises no dialog, unlike the full-screen
            // requests.
            if (!checkForInternetOnly())
            {
                log("No Internet to Show Banner Ads");
                return;
            }
            if (Firebase.isQualityPoor()) return;
            // Stored before the placeholder entry is read, so these fields change even when the
            // entry then refuses the banner.
            banner_subPlaceholder = subPlaceholder;
            Placeholder_Banner = BannerAdPlaceholderName;
            mBannerExpandable = isBannerExpandable;
            var entry = Reader.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner;
            if (entry == null)
            {
                log("Banners Json Object is Null. Check JSON");
                return;
            }
            if (!entry.Enabled)
            {
                log("Banners are Disabled from Json");
                return;
            }
            // The starting session itself is allowed: with StartFromSession 3, session 2 is
            // refused and session 3 passes.
            if (SDKsessionNumber < entry.StartFromSession)
            {
                log("Banners Cannot be Shown Due to Session Number." + entry.StartFromSession + "/" + SDKsessionNumber);
                return;
            }
            AdmobBannerSize = AdmobAdsize;
            this.AdmobBannerPosition = AdmobAdPosition;
            var manager = BannersOn(entry.Network);
            if (manager == null) log("Banner allowed for " + BannerAdPlaceholderName + "; no banner manager to show it.");
            // Adaptive comes from the entry, while size, positions and expandability come from the
            // caller.
            manager?.ShowBanner(AdmobAdsize, AdmobAdPosition, bannerPosition, isBannerExpandable, entry.Adaptive);
            // Reached without a manager too: it records an allowed request, not a displayed
            // banner.
            ReportShowRequest(Format.Banner, BannerAdPlaceholderName, subPlaceholder, Platform(entry.Network));
        }
        catch (Exception e) { log("Exception While Showing Banner " + e.Message); }
    }

    public void showSecondBanner(AdmobAdSize AdmobAdsize, AdmobAdPosition AdmobAdPosition, MaxBannerPosition bannerPosition)
    {
        if (!checkForInternetOnly())
        {
            log("No Internet to Show Double Banner Ads");
            return;
        }
        if (Firebase.isQualityPoor()) return;
        if (!canShowDoubleBanners())
        {
            log("Double Banners Cant be Shown as they are Disabled.");
            return;
        }
        // The null-forgiving mark relies on canShowDoubleBanners, which is false when the entry is
        // missing; keep that check first.
        var entry = Reader.getPlceHolderObj(PlaceholderReader.DoubleBannerPlaceholder)!.DoubleBanners;
        if (SDKsessionNumber < entry.StartFromSession)
        {
            log("Double Banners Cannot be Shown Due to Session Number." + entry.StartFromSession + "/" + SDKsessionNumber);
            return;
        }
        AdmobDoubleBannerPosition = AdmobAdPosition;
        BannersOn(entry.Network)?.showDoubleBanner(AdmobAdsize, AdmobAdPosition, bannerPosition);
    }

    public void showBigBanner(Placeholders BannerAdPlaceholderName, string subPlaceholder, AdmobAdPosition AdmobAdPosition, MaxAdViewPosition bannerPosition)
    {
        try
        {
            if (!checkForInternetOnly())
            {
                log("No Internet to Show MRect Banner Ads");
                return;
            }
            if (Firebase.isQualityPoor()) return;
            Bigbanner_subPlaceholder = subPlaceholder;
            Placeholder_BigBanner = BannerAdPlaceholderName;
            // Placement is already stored by now, so a call before initialisation still updates
            // it.
            if (!AdsSDKInitialized)
            {
                QuitBeforeInit();
                return;
            }
            var entry = Reader.getPlceHolderObj(PlaceholderReader.MrectPlaceHolder)?.MedRect;
            if (entry == null)
            {
                log("MedRect Json Object is Null. Check JSON");
                return;
            }
            if (!entry.Enabled)
            {
                log("MedRect are Disabled from Json");
                return;
            }
            if (SDKsessionNumber < entry.StartFromSession)
            {
                log("MedRect Cannot be Shown Due to Session Number.");
                return;
            }
            AdmobMRECPosition = AdmobAdPosition;
            var manager = BannersOn(entry.Network);
            if (manager == null) log("Big banner allowed for " + BannerAdPlaceholderName + "; no banner manager to show it.");
            manager?.showBigBanner(AdmobAdPosition, bannerPosition);
            ReportShowRequest(Format.MedRect, BannerAdPlaceholderName, subPlaceholder, Platform(entry.Network));
        }
        catch (Exception e) { log("Exception While Showing BigBanner " + e.Message); }
    }

    public void hideBanner()
    {
        // Which network showed the banner is not tracked here, so both are told to hide; a missing
        // manager is skipped.
        AdmobBanners?.hideBanner();
        MaxBanners?.hideBanner();
    }

    public void hideSecondBanner()
    {
        AdmobBanners?.hideDoubleBanner();
        MaxBanners?.hideDoubleBanner();
    }

    public void hideBigBanner()
    {
        AdmobBanners?.hideBigBanner();
        MaxBanners?.hideBigBanner();
    }

    /// <summary>
    /// Reads only the enabled flag; showSecondBanner tests the session separately, so true does not
    /// promise a banner.
    /// </summary>
    public bool canShowDoubleBanners() => Reader.getPlceHolderObj(PlaceholderReader.DoubleBannerPlaceholder)?.DoubleBanners.Enabled ?? false;
}
