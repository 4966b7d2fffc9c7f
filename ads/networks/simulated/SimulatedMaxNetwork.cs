/*
 * Keeps at most one ready ad per ad unit in each of three full-screen formats and reports
 * everything through that format's shared event channel. Load asks the base class for an answer
 * and stores the ad; Show takes it out again and opens the simulator's test screen with a listener
 * made for that one show. The listener turns the screen's calls into events carrying the ad unit
 * and revenue. Events are posted to the dispatcher, so none is raised inside the call that caused
 * it.
 */
namespace Skyramp.Ads.Networks.Simulated;

/// <summary>A desktop MAX network: ads load after a delay, by settings, and show as test ads over the game.</summary>
public sealed partial class SimulatedMaxNetwork : SimulatedNetworkBase, IMaxNetwork
{
    const string SourceName = "Simulator";

    public SimulatedMaxNetwork(AdSimulator sim, SimulatedNetworkSettings settings, int seed) : base(sim, settings, seed)
    {
        Interstitials = new Format(this, "INTER", TestAdScreen.Kind.Interstitial);
        RewardedAds = new Format(this, "REWARDED", TestAdScreen.Kind.RewardedVideo);
        AppOpenAds = new Format(this, "APPOPEN", TestAdScreen.Kind.AppOpen);
    }

    public IMaxFormat Interstitials { get; }
    public IMaxFormat RewardedAds { get; }
    public IMaxFormat AppOpenAds { get; }

    /// <summary>
    /// A blank key is ignored by Start, and then the callback never comes.
    /// </summary>
    public void Initialize(string sdkKey, Action initialized) => Start(sdkKey, initialized);

    /// <summary>
    /// Null until SetUserConsent has been called, which tells an unanswered question from a
    /// refusal.
    /// </summary>
    public bool? HasUserConsent { get; private set; }
    public bool DoNotSell { get; private set; }

    public void SetUserConsent(bool hasUserConsent, bool doNotSell)
    {
        HasUserConsent = hasUserConsent;
        DoNotSell = doNotSell;
    }

    sealed class Format(SimulatedMaxNetwork net, string formatName, TestAdScreen.Kind kind) : IMaxFormat
    {
        readonly Dictionary<string, SimulatedAd> ready = [];
        readonly HashSet<string> loading = [];

        public SimulatedMaxNetwork Net => net;

        public MaxAdEvents Events { get; } = new();

        /// <summary>
        /// Loaded notifications leave the revenue at 0; the ad's real figure is first passed on
        /// when it is shown.
        /// </summary>
        MaxAdInfo Info(string unit, double revenue = 0) => new(SourceName, unit, formatName, revenue);

        public void Load(string adUnitId)
        {
            // A repeated request is dropped without a notification of its own, and the load under
            // way answers for both. If the settings make loads never answer, the unit stays in
            // this set and later loads are dropped too.
            if (!loading.Add(adUnitId)) return; // one load per ad unit at a time
            net.Answer(adUnitId,
                ad =>
                {
                    // Cleared before the notification is posted, so a handler that loads the same
                    // unit again is not refused.
                    loading.Remove(adUnitId);
                    // A newer ad replaces one still waiting for this unit.
                    ready[adUnitId] = ad;
                    net.Dispatcher.Post(() => Events.RaiseLoaded(adUnitId, Info(adUnitId)));
                },
                (code, message) =>
                {
                    loading.Remove(adUnitId);
                    net.Dispatcher.Post(() => Events.RaiseLoadFailed(adUnitId, new MaxErrorInfo(code, message, message)));
                });
        }

        /// <summary>
        /// More than a query: an expired ad is removed here, so the unit then needs a fresh load.
        /// </summary>
        public bool IsReady(string adUnitId)
        {
            if (!ready.TryGetValue(adUnitId, out var ad)) return false;
            if (!ad.Expired(net.Sim.Now, net.Settings)) return true;
            ready.Remove(adUnitId);
            return false;
        }

        public void Show(string adUnitId)
        {
            if (!IsReady(adUnitId))
            {
                Fail(adUnitId, -24, "the ad is not ready", 0);
                return;
            }
            var ad = ready[adUnitId];
            // Taken out before the display is tried, so a failed display also uses the ad up.
            ready.Remove(adUnitId);
            var info = Info(adUnitId, ad.RevenueUsd);
            var s = net.Settings;
            // A forced or rolled failure skips the screen; otherwise TryOpen fails while another
            // test ad is up. Both report -23, against -24 for having no ad.
            if (net.DisplayFails() || !net.Sim.TryOpen(new(SimulatedNetworkLabels.Max, kind, s.InterstitialCloseSeconds, s.VideoSeconds, s.VideoSkipSeconds, s.ClosesItself), new Listener(this, info)))
                Fail(adUnitId, -23, "the ad could not be displayed", ad.RevenueUsd);
        }

        void Fail(string unit, int code, string message, double revenue) =>
            net.Dispatcher.Post(() => Events.RaiseDisplayFailed(unit, new MaxErrorInfo(code, message, message), Info(unit, revenue)));

        /// <summary>
        /// The screen's calls name no ad unit, so each show gets a listener holding the info that
        /// every one of its events repeats.
        /// </summary>
        sealed class Listener(Format f, MaxAdInfo info) : TestAdScreen.IListener
        {
            void Post(Action a) => f.Net.Dispatcher.Post(a);

            public void Shown()
            {
                // The payment is queued on one side of Displayed or the other, once per show, so
                // callers can be tried with both orders.
                if (f.Net.Settings.PaidBeforeDisplayed) Post(() => f.Events.RaiseRevenuePaid(info.AdUnitIdentifier, info));
                Post(() => f.Events.RaiseDisplayed(info.AdUnitIdentifier, info));
                if (!f.Net.Settings.PaidBeforeDisplayed) Post(() => f.Events.RaiseRevenuePaid(info.AdUnitIdentifier, info));
            }

            public void Clicked() => Post(() => f.Events.RaiseClicked(info.AdUnitIdentifier, info));

            public void RewardEarned()
            {
                if (!f.Net.Settings.RewardAfterClose) Post(Reward);
            }

            /// <summary>
            /// With the reward-after-close setting, RewardEarned stays silent and the reward
            /// follows Hidden from here; a viewer who did not earn it gets Hidden alone.
            /// </summary>
            public void Closed(bool rewardEarned)
            {
                Post(() => f.Events.RaiseHidden(info.AdUnitIdentifier, info));
                if (rewardEarned && f.Net.Settings.RewardAfterClose) Post(Reward);
            }

            void Reward() => f.Events.RaiseReceivedReward(info.AdUnitIdentifier, new MaxReward("coins", 1), info);
        }
    }
}

/// <summary>How the test ads name their networks on screen.</summary>
internal static class SimulatedNetworkLabels
{
    public const string Max = "AppLovin MAX";
    public const string Admob = "AdMob";
}
