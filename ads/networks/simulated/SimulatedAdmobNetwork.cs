/*
 * Turns each load request into an ad object of its own and plays that object on the simulator's
 * single test screen. A load goes through the base class's Answer, which applies the delay and the
 * fill dice, and its completion gets either an ad or an error. Showing an ad passes the ad itself
 * to the screen as listener, so the screen's calls come back to it and become its events.
 * Completions and events all go through the dispatcher, so a caller never hears back inside its
 * own call. Loads asked for before the network is initialized are answered with an error.
 */
namespace Skyramp.Ads.Networks.Simulated;

/// <summary>A desktop AdMob network: each load hands over an ad object after a delay, by settings, that shows as a test ad over the game.</summary>
public sealed partial class SimulatedAdmobNetwork(AdSimulator sim, SimulatedNetworkSettings settings, int seed) : SimulatedNetworkBase(sim, settings, seed), IAdmobNetwork
{
    public void Initialize(string appId, Action initialized) => Start(appId, initialized);

    public void LoadInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Load(adUnitId, TestAdScreen.Kind.Interstitial, completed);
    public void LoadRewarded(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Load(adUnitId, TestAdScreen.Kind.RewardedVideo, completed);
    public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Load(adUnitId, TestAdScreen.Kind.RewardedInterstitial, completed);
    public void LoadAppOpen(string adUnitId, Action<IAdmobAd?, AdmobError?> completed) => Load(adUnitId, TestAdScreen.Kind.AppOpen, completed);

    /// <summary>
    /// With the never-answer setting neither branch runs, so completed is not called at all.
    /// </summary>
    void Load(string unit, TestAdScreen.Kind kind, Action<IAdmobAd?, AdmobError?> completed) =>
        Answer(unit,
            ad =>
            {
                var loaded = new Ad(this, ad, kind);
                Dispatcher.Post(() => completed(loaded, null));
            },
            (code, message) => Dispatcher.Post(() => completed(null, new AdmobError(code, message))));

    sealed class Ad(SimulatedAdmobNetwork net, SimulatedAd ad, TestAdScreen.Kind kind) : IAdmobAd, TestAdScreen.IListener
    {
        bool destroyed;
        Action<AdmobReward>? rewardEarned;

        public event Action? Opened;
        public event Action? Closed;
        public event Action<AdmobError>? FailedToShow;
        public event Action? ImpressionRecorded;
        public event Action? Clicked;
        public event Action<AdmobAdValue>? Paid;

        public string ResponseInfo => "simulated response from the Simulator source, no mediation adapter";

        /// <summary>
        /// Age is checked on each call, so an ad that was showable a moment ago can turn false
        /// without any event; an expiry setting of zero or less turns ageing off.
        /// </summary>
        public bool CanShowAd() => !destroyed && !ad.Spent && !ad.Expired(net.Sim.Now, net.Settings);

        public void Show(Action<AdmobReward>? rewardEarned = null)
        {
            if (!CanShowAd())
            {
                // The message is picked when the notification is delivered, so an ad destroyed
                // between this call and the delivery reports that it was destroyed.
                Post(() => FailedToShow?.Invoke(new AdmobError(-1, destroyed ? "the ad was destroyed" : "the ad has already been shown or has expired")));
                return;
            }
            ad.Spent = true; // an ad shows once, whatever happens next
            this.rewardEarned = rewardEarned;
            var s = net.Settings;
            // The display dice come first, so a forced failure is used up without touching the
            // screen. TryOpen refuses while another test ad is up, and both cases report -3.
            if (net.DisplayFails() || !net.Sim.TryOpen(new(SimulatedNetworkLabels.Admob, kind, s.InterstitialCloseSeconds, s.VideoSeconds, s.VideoSkipSeconds, s.ClosesItself), this))
                Post(() => FailedToShow?.Invoke(new AdmobError(-3, "the ad could not be displayed")));
        }

        /// <summary>Destroying an ad on screen takes it away without another word, as a real SDK would drop it.</summary>
        public void Destroy()
        {
            destroyed = true;
            // The listener check keeps a late Destroy of an old ad from dismissing a screen that
            // belongs to another one.
            if (net.Sim.Screen is { } screen && screen.Listener == this) screen.Dismiss();
        }

        void Post(Action a) => net.Dispatcher.Post(a);

        /// <summary>
        /// Converts dollars to millionths: 0.0125 USD becomes 12500.
        /// </summary>
        AdmobAdValue Value => new((long)Math.Round(ad.RevenueUsd * 1_000_000), "USD", 1);

        void TestAdScreen.IListener.Shown()
        {
            var value = Value;
            if (net.Settings.PaidBeforeDisplayed) Post(() => Paid?.Invoke(value));
            Post(() => Opened?.Invoke());
            Post(() => ImpressionRecorded?.Invoke());
            if (!net.Settings.PaidBeforeDisplayed) Post(() => Paid?.Invoke(value));
        }

        void TestAdScreen.IListener.Clicked() => Post(() => Clicked?.Invoke());

        void TestAdScreen.IListener.RewardEarned()
        {
            if (!net.Settings.RewardAfterClose) Post(Reward);
        }

        /// <summary>
        /// The reward is posted from here or from RewardEarned, never both, because the two test
        /// the same setting in opposite ways. Here it is queued behind Closed, so a caller can see
        /// the close before it knows of the reward.
        /// </summary>
        void TestAdScreen.IListener.Closed(bool earned)
        {
            Post(() => Closed?.Invoke());
            if (earned && net.Settings.RewardAfterClose) Post(Reward);
            // A second Closed can be sent later, so handlers have to cope with hearing it twice
            // for one show.
            if (net.Settings.CloseRepeatedAfterSeconds > 0) net.Sim.After(net.Settings.CloseRepeatedAfterSeconds, () => Post(() => Closed?.Invoke()));
        }

        void Reward() => rewardEarned?.Invoke(new AdmobReward("coins", 1));
    }
}
