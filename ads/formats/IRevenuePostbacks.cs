using Skyramp.Ads.Analytics;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Formats;

/// <summary>The attribution service's revenue postbacks for paid impressions; the attribution part of the layer provides them.</summary>
public interface IRevenuePostbacks
{
    void trackMaxRevenue(MaxAdInfo adInfo, FirebaseManager.AdFormats format);
    void trackAdmobRevenue(AdmobAdValue adValue, FirebaseManager.AdFormats format);
}
