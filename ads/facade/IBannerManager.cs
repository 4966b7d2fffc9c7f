namespace Skyramp.Ads.Facade;

/// <summary>One network's banners, as the facade hands its banner decisions over; the banner part of the layer provides them.</summary>
public interface IBannerManager
{
    void ShowBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition, bool expandable, bool adaptive);
    void showDoubleBanner(AdmobAdSize size, AdmobAdPosition admobPosition, MaxBannerPosition maxPosition);
    void showBigBanner(AdmobAdPosition admobPosition, MaxAdViewPosition maxPosition);
    void hideBanner();
    void hideDoubleBanner();
    void hideBigBanner();
}
