using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Networks;

/// <summary>AdMob banners: a view per unit, size and position, loaded with a request whose extras the network reads.</summary>
public interface IAdmobBannerNetwork
{
    IAdmobBannerView CreateBannerView(string adUnitId, AdmobAdSize size, AdmobAdPosition position);
}

/// <summary>One AdMob banner view; it refreshes itself while shown, and each load that is seen is paid.</summary>
public interface IAdmobBannerView
{
    void LoadAd(IReadOnlyDictionary<string, string> extras);
    void Show();
    void Hide();
    void Destroy();
    bool IsVisible { get; }

    event Action? Loaded;
    event Action<AdmobError>? LoadFailed;
    /// <summary>The user tapped the banner and its content opened.</summary>
    event Action? Opened;
    event Action? Closed;
    event Action<AdmobAdValue>? Paid;
}

/// <summary>MAX banners and medium rectangles, named by ad unit, with global notifications per kind.</summary>
public interface IMaxBannerNetwork
{
    void CreateBanner(string adUnitId, MaxBannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    void CreateMRec(string adUnitId, MaxAdViewPosition position);
    void ShowMRec(string adUnitId);
    void DestroyMRec(string adUnitId);
    /// <summary>Loaded, LoadFailed, Clicked and RevenuePaid of banners.</summary>
    MaxAdEvents BannerEvents { get; }
    /// <summary>The same four of medium rectangles.</summary>
    MaxAdEvents MRecEvents { get; }
}
