/*
 * Gives the simulated AdMob network its banners by wrapping a SimulatedBanner in each view and
 * translating its callbacks into the view's events. LoadAd records the request's extras on the
 * network, applies the collapsible choice and then starts the load.
 */
using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Networks.Simulated;

// AdMob banner views, drawn as test banners.
public sealed partial class SimulatedAdmobNetwork : IAdmobBannerNetwork
{
    public IAdmobBannerView CreateBannerView(string adUnitId, AdmobAdSize size, AdmobAdPosition position) => new BannerView(this, adUnitId, size, position);

    /// <summary>The extras of the last banner request, so one can see what was asked for.</summary>
    public IReadOnlyDictionary<string, string> LastBannerExtras { get; private set; } = new Dictionary<string, string>();

    /// <summary>
    /// Counts creations, so destroying a view does not lower it.
    /// </summary>
    public int BannerViewsCreated { get; private set; }

    sealed class BannerView : IAdmobBannerView
    {
        readonly SimulatedBanner banner;

        public BannerView(SimulatedAdmobNetwork net, string unit, AdmobAdSize size, AdmobAdPosition position)
        {
            net.BannerViewsCreated++;
            // The lambdas read the events when they fire, so handlers subscribed after
            // construction are still called. A click raises Opened and Closed back to back.
            // Payments turn dollars into millionths: 0.0025 becomes 2500.
            banner = new SimulatedBanner(net, net.Sim, net.Dispatcher, SimulatedNetworkLabels.Admob, unit,
                size == AdmobAdSize.MediumRectangle ? SimulatedBanner.MediumRectangle : SimulatedBanner.Size(size), SimulatedBanner.Anchor(position))
            {
                ShowOnLoad = true,
                OnLoaded = () => Loaded?.Invoke(),
                OnLoadFailed = (code, message) => LoadFailed?.Invoke(new AdmobError(code, message)),
                OnClicked = () => { Opened?.Invoke(); Closed?.Invoke(); },
                OnCollapsed = () => Closed?.Invoke(),
                OnPaid = usd => Paid?.Invoke(new AdmobAdValue((long)Math.Round(usd * 1_000_000), "USD", 1)),
            };
            this.net = net;
        }

        readonly SimulatedAdmobNetwork net;

        public bool IsVisible => banner.IsVisible;
        /// <summary>On screen as the expanded creative of a collapsible banner.</summary>
        public bool IsExpanded => banner.IsExpanded;

        public event Action? Loaded;
        public event Action<AdmobError>? LoadFailed;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<AdmobAdValue>? Paid;

        public void LoadAd(IReadOnlyDictionary<string, string> extras)
        {
            // Copied, so later changes to the caller's dictionary do not alter the record.
            net.LastBannerExtras = new Dictionary<string, string>(extras);
            // Set anew before each load: "top" or "bottom" is kept, while a missing key or other
            // value gives null, so an earlier choice does not carry over.
            banner.Collapsible = extras.GetValueOrDefault("collapsible") is "top" or "bottom" ? extras["collapsible"] : null;
            banner.Load();
        }

        public void Show() => banner.Show();
        public void Hide() => banner.Hide();
        public void Destroy() => banner.Destroy();
    }
}
