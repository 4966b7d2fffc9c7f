using Skyramp.Ads.Config;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Facade;

// What the banner managers and the facade share about banners on screen.
public sealed partial class Ravenquill
{
    public AdmobAdSize AdmobDoubleBannerSize { get; set; } = AdmobAdSize.Banner;
    /// <summary>A hide was asked for and not yet superseded by a show; the loaded notification repeats it.</summary>
    public bool bannerHideCallSent { get; set; }
    public bool bigBannerHideCallSent { get; set; }
    public bool bannerCalledBeforeInit { get; set; }
    public bool isBannerClicked { get; set; }

    public bool SimpleBannerAdaptive => Reader.getPlceHolderObj(PlaceholderReader.SimpleBannerPlaceHolder)?.SimpleBanner.Adaptive == true;

    void AwakeBanners()
    {
        if (AdmobNetwork is IAdmobBannerNetwork admob)
        {
            var manager = GameObject.AddComponent(new AdmobBanners { Ads = this, Network = admob });
            AdmobBanners ??= manager;
            if (MaxNetwork is IMaxBannerNetwork max) MaxBanners ??= GameObject.AddComponent(new MaxBanners { Ads = this, Network = max, Admob = manager });
        }
    }
}
