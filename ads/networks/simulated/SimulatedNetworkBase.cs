namespace Skyramp.Ads.Networks.Simulated;

/// <summary>What the simulated networks share: their settings, dice, the simulator and a dispatcher of their own.</summary>
public abstract class SimulatedNetworkBase
{
    private protected readonly AdSimulator Sim;
    private protected readonly SimulatedNetworkSettings Settings;
    private protected readonly NotificationDispatcher Dispatcher;
    readonly Random random;

    private protected SimulatedNetworkBase(AdSimulator sim, SimulatedNetworkSettings settings, int seed)
    {
        Sim = sim;
        Settings = settings.Sane();
        random = new Random(seed);
        Dispatcher = new NotificationDispatcher(Settings.NotifyFromWorkerThread);
        sim.Register(Dispatcher);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Raised when a notification handler throws; the network goes on.</summary>
    public event Action<Exception>? HandlerFailed
    {
        add => Dispatcher.HandlerFailed += value;
        remove => Dispatcher.HandlerFailed -= value;
    }

    private protected void Start(string key, Action initialized)
    {
        if (IsInitialized || string.IsNullOrWhiteSpace(key)) return; // a network without its key never comes up
        Sim.After(Settings.InitSeconds, () =>
        {
            IsInitialized = true;
            Dispatcher.Post(initialized);
        });
    }

    private protected bool Roll(double chance) => chance >= 1 || (chance > 0 && random.NextDouble() < chance);

    /// <summary>A load's answer after its delay: an ad, or the reason there is none; nothing at all when loads never answer.</summary>
    private protected void Answer(string unit, Action<SimulatedAd> filled, Action<int, string> failed, double? revenueUsd = null, double? fillRate = null)
    {
        if (!IsInitialized)
        {
            Sim.After(0, () => failed(-1, "the network is not started"));
            return;
        }
        if (string.IsNullOrWhiteSpace(unit))
        {
            Sim.After(0, () => failed(-2, "no ad unit configured"));
            return;
        }
        if (Settings.NeverAnswer) return;
        Sim.After(Settings.LoadSeconds, () =>
        {
            if (!string.IsNullOrEmpty(Settings.LoadError)) failed(2, Settings.LoadError);
            else if (!Roll(fillRate ?? Settings.FillRate)) failed(3, "no fill");
            else filled(new SimulatedAd(unit, Sim.Now, (revenueUsd ?? Settings.RevenueUsd) * (0.5 + random.NextDouble())));
        });
    }

    internal void AnswerBanner(string unit, Action<SimulatedAd> filled, Action<int, string> failed) => Answer(unit, filled, failed, Settings.BannerRevenueUsd, Settings.BannerFillRate);

    /// <summary>The next show fails to display, whatever the settings say.</summary>
    public bool FailNextDisplay { get; set; }

    private protected bool DisplayFails()
    {
        if (!FailNextDisplay) return Roll(Settings.DisplayFailRate);
        FailNextDisplay = false;
        return true;
    }
}
