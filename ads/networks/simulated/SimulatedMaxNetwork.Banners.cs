/*
 * Keeps one SimulatedBanner per ad unit, with banners and medium rectangles in separate
 * dictionaries. Creating one wires its callbacks to the shared event object of its format and
 * starts its load; showing, hiding and destroying look it up by unit and do nothing for an unknown
 * one. The banner itself decides when to draw, which needs both a finished load and a Show, in
 * either order.
 */
using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Networks.Simulated;

// MAX banners and medium rectangles, by ad unit, drawn as test banners.
public sealed partial class SimulatedMaxNetwork : IMaxBannerNetwork
{
    readonly Dictionary<string, SimulatedBanner> banners = [];
    readonly Dictionary<string, SimulatedBanner> mrecs = [];
    /// <summary>
    /// Held apart from the banners, so extras can be set before a banner exists and outlast its
    /// destruction.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> bannerExtras = [];

    public MaxAdEvents BannerEvents { get; } = new();
    public MaxAdEvents MRecEvents { get; } = new();

    /// <summary>
    /// A known unit returns the live dictionary, which shows later changes; an unknown one gets an
    /// empty dictionary that is not stored.
    /// </summary>
    public IReadOnlyDictionary<string, string> BannerExtras(string unit) => bannerExtras.TryGetValue(unit, out var e) ? e : new Dictionary<string, string>();

    SimulatedBanner Make(string unit, System.Numerics.Vector2 size, System.Numerics.Vector2 anchor, MaxAdEvents events, string format)
    {
        // Only the paid event passes a revenue; loaded and clicked report 0.
        MaxAdInfo Info(double revenue = 0) => new(SourceName, unit, format, revenue);
        return new SimulatedBanner(this, Sim, Dispatcher, SimulatedNetworkLabels.Max, unit, size, anchor)
        {
            OnLoaded = () => events.RaiseLoaded(unit, Info()),
            OnLoadFailed = (code, message) => events.RaiseLoadFailed(unit, new MaxErrorInfo(code, message, message)),
            OnClicked = () => events.RaiseClicked(unit, Info()),
            OnPaid = usd => events.RaiseRevenuePaid(unit, Info(usd)),
        };
    }

    public void CreateBanner(string adUnitId, MaxBannerPosition position)
    {
        // Destroying the old banner removes its view and makes it ignore a load answer still on
        // its way, so one unit never has two banners up.
        if (banners.Remove(adUnitId, out var old)) old.Destroy();
        var banner = Make(adUnitId, new(320, 50), SimulatedBanner.Anchor(position), BannerEvents, "BANNER");
        banners[adUnitId] = banner;
        banner.Load();
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (!bannerExtras.TryGetValue(adUnitId, out var e)) bannerExtras[adUnitId] = e = [];
        e[key] = value;
    }

    public void ShowBanner(string adUnitId)
    {
        if (banners.TryGetValue(adUnitId, out var b)) b.Show();
    }

    public void HideBanner(string adUnitId)
    {
        // The loaded ad is kept, so a later Show puts it up again without a second payment.
        if (banners.TryGetValue(adUnitId, out var b)) b.Hide();
    }

    public void DestroyBanner(string adUnitId)
    {
        if (banners.Remove(adUnitId, out var b)) b.Destroy();
    }

    public void CreateMRec(string adUnitId, MaxAdViewPosition position)
    {
        if (mrecs.Remove(adUnitId, out var old)) old.Destroy();
        var mrec = Make(adUnitId, SimulatedBanner.MediumRectangle, SimulatedBanner.Anchor(position), MRecEvents, "MREC");
        mrecs[adUnitId] = mrec;
        mrec.Load();
    }

    public void ShowMRec(string adUnitId)
    {
        if (mrecs.TryGetValue(adUnitId, out var m)) m.Show();
    }

    public void DestroyMRec(string adUnitId)
    {
        if (mrecs.Remove(adUnitId, out var m)) m.Destroy();
    }

    public bool IsBannerVisible(string unit) => banners.TryGetValue(unit, out var b) && b.IsVisible;
    /// <summary>
    /// False as well for a rectangle that was shown but is still loading.
    /// </summary>
    public bool IsMRecVisible(string unit) => mrecs.TryGetValue(unit, out var m) && m.IsVisible;
}
