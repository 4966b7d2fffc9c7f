using Skyramp.Ads.Networks;
using Format = Skyramp.Ads.Analytics.FirebaseManager.AdFormats;
using Status = Skyramp.Ads.Analytics.FirebaseManager.AdStatus;

namespace Skyramp.Ads.Facade;

/// <summary>One report kept until attribution is ready: a show request, or a paid impression of either network.</summary>
public sealed record AdData(Status AdStatus, Format AdFormat, Ravenquill.Placeholders PlaceholderName, string SubPlaceholder, string network = "",
    AdmobAdValue? AdmobData = null, MaxAdInfo? MaxAdData = null)
{
    public AdData(Status status, Format format, Ravenquill.Placeholders placement, string sub, AdmobAdValue? admob, MaxAdInfo? max)
        : this(status, format, placement, sub, "", admob, max) { }
}
