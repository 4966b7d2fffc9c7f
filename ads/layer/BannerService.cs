using Skyramp.Ads.Analytics;
using Skyramp.Ads.Config;
using Skyramp.Ads.Facade;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Banner requests: this service decides from the configuration document, the banner managers of the two
/// networks show. It also keeps what the managers share about banners on screen.
/// </summary>
public sealed class BannerService(ConnectionService connection, FirebaseManager reports, PlaceholderReader reader, RunRecord run, StartupService startup,
    ReportBuffer buffer, Action<string> log)
{
    /// <summary>The banner managers; until they are there a banner that may be shown is only logged.</summary>
    public IBannerManager? Admob { get; set; }
    public IBannerManager? Max { get; set; }

    // Set by the game's banner calls; used when banners are shown again later.
    public AdmobAdSize AdmobBannerSize { get; set; } = AdmobAdSize.Banner;
    public AdmobAdSize AdmobDoubleBannerSize { get; set; } = AdmobAdSize.Banner;
    public AdmobAdPosition AdmobBannerPosition { get; set; } = AdmobAdPosition.Top;
    public AdmobAdPosition AdmobDoubleBannerPosition { get; set; } = AdmobAdPosition.BottomLeft;
    public AdmobAdPosition AdmobMRECPosition { get; set; } = AdmobAdPosition.BottomLeft;
    public MaxBannerPosition MaxBannerPosition { get; set; } = MaxBannerPosition.TopCenter;
    public MaxBannerPosition MaxDoubleBannerPosition { get; set; } = MaxBannerPosition.TopRight;
    public MaxAdViewPosition MaxMRECPosition { get; set; } = MaxAdViewPosition.BottomLeft;

    // What the game last asked for.
    public Ravenquill.Placeholders Placement { get; set; }
    public Ravenquill.Placeholders BigPlacement { get; set; }
    public string SubPlacement { get; set; } = "Default";
    public string BigSubPlacement { get; set; } = "Default";
    public bool Expandable { get; set; }

    // On screen.
    public bool BannerShown { get; set; }
    public bool BigBannerShown { get; set; }
    /// <summary>A hide was asked for and not yet superseded by a show; the loaded notification repeats it.</summary>
    public bool HideCallSent { get; set; }
    public bool BigHideCallSent { get; set; }
    public bool CalledBeforeInit { get; set; }
    /// <summary>The player left through a banner: the return is not an app-open moment.</summary>
    public bool Clicked { get; set; }

    /// <summary>The positions of the game's init call, for banners shown before the game names its own.</summary>
    public void StartAt(AdmobAdPosition admobPosition, MaxBannerPosition maxPosition)
    {
        AdmobBannerPosition = admobPosition;
        MaxBannerPosition = maxPosition;
        AdmobBannerSize = AdmobAdSize.Banner;
    }

    public bool SimpleBannerAdaptive => reader.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner.Adaptive == true;

    IBannerManager? On(int network) => network == AdType.AdmobNetwork ? Admob : Max;

    static string Platform(int network) => network == AdType.AdmobNetwork ? "Admob" : "Max";

    public void ShowBanner(Ravenquill.Placeholders placement, string sub, AdmobAdSize admobSize, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable = false)
    {
        try
        {
            if (!connection.IsReachable)
            {
                log("No Internet to Show Banner Ads");
                return;
            }
            if (reports.isQualityPoor()) return;
            SubPlacement = sub;
            Placement = placement;
            Expandable = expandable;
            var entry = reader.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner;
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
            if (run.Session < entry.StartFromSession)
            {
                log("Banners Cannot be Shown Due to Session Number." + entry.StartFromSession + "/" + run.Session);
                return;
            }
            AdmobBannerSize = admobSize;
            AdmobBannerPosition = admobPosition;
            var manager = On(entry.Network);
            if (manager == null) log("Banner allowed for " + placement + "; no banner manager to show it.");
            manager?.ShowBanner(admobSize, admobPosition, maxPosition, expandable, entry.Adaptive);
            buffer.ShowRequested(Format.Banner, placement, sub, Platform(entry.Network));
        }
        catch (Exception e) { log("Exception While Showing Banner " + e.Message); }
    }

    public void ShowSecondBanner(AdmobAdSize admobSize, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition)
    {
        if (!connection.IsReachable)
        {
            log("No Internet to Show Double Banner Ads");
            return;
        }
        if (reports.isQualityPoor()) return;
        if (!CanShowDoubleBanners)
        {
            log("Double Banners Cant be Shown as they are Disabled.");
            return;
        }
        var entry = reader.getPlceHolderObj(PlaceholderReader.DoubleBannerPlaceholder)!.DoubleBanners;
        if (run.Session < entry.StartFromSession)
        {
            log("Double Banners Cannot be Shown Due to Session Number." + entry.StartFromSession + "/" + run.Session);
            return;
        }
        AdmobDoubleBannerPosition = admobPosition;
        On(entry.Network)?.showDoubleBanner(admobSize, admobPosition, maxPosition);
    }

    public void ShowBigBanner(Ravenquill.Placeholders placement, string sub, AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition)
    {
        try
        {
            if (!connection.IsReachable)
            {
                log("No Internet to Show MRect Banner Ads");
                return;
            }
            if (reports.isQualityPoor()) return;
            BigSubPlacement = sub;
            BigPlacement = placement;
            if (!startup.Initialised)
            {
                startup.QuitBeforeInit();
                return;
            }
            var entry = reader.getPlceHolderObj(PlaceholderReader.MrectPlaceHolder)?.MedRect;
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
            if (run.Session < entry.StartFromSession)
            {
                log("MedRect Cannot be Shown Due to Session Number.");
                return;
            }
            AdmobMRECPosition = admobPosition;
            var manager = On(entry.Network);
            if (manager == null) log("Big banner allowed for " + placement + "; no banner manager to show it.");
            manager?.showBigBanner(admobPosition, maxPosition);
            // Never buffered: the big banner's request is reported as it is made, attribution or not.
            reports.LogAdShowRequestedData(Format.MedRect, placement, sub, Platform(entry.Network));
        }
        catch (Exception e) { log("Exception While Showing BigBanner " + e.Message); }
    }

    /// <summary>Show the simple banner as soon as its network is up, before the game asks for one.</summary>
    public bool EnableBannerOnInit { get; set; }

    /// <summary>
    /// The network of the simple banner has just started: the banner the settings or an early request want comes
    /// up now, with the last request's placement. Answers whether one was asked for.
    /// </summary>
    public bool ShowAfterNetworkStarted()
    {
        if (!EnableBannerOnInit && !CalledBeforeInit || BannerShown)
        {
            log("No Call sent to Show Auto Banners After SDK Inits.");
            return false;
        }
        log("Show Banner Called Before Init.");
        ShowBanner(Placement, SubPlacement, AdmobBannerSize, AdmobBannerPosition, MaxBannerPosition, Expandable);
        startup.RunInitSuccessCallback();
        return true;
    }

    public void HideBanner()
    {
        Admob?.hideBanner();
        Max?.hideBanner();
    }

    public void HideSecondBanner()
    {
        Admob?.hideDoubleBanner();
        Max?.hideDoubleBanner();
    }

    public void HideBigBanner()
    {
        Admob?.hideBigBanner();
        Max?.hideBigBanner();
    }

    public bool CanShowDoubleBanners => reader.getPlceHolderObj(PlaceholderReader.DoubleBannerPlaceholder)?.DoubleBanners.Enabled ?? false;
}
