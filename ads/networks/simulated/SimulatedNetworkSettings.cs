namespace Skyramp.Ads.Networks.Simulated;

/// <summary>
/// How a simulated network behaves, so that tests and a curious player can make it fail: how often and how fast
/// loads answer, whether they answer at all, how shows fail, what an impression pays and in which order the
/// notifications come.
/// </summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record SimulatedNetworkSettings
{
    /// <summary>Seconds from the start call to the network being up.</summary>
    public double InitSeconds { get; set; } = 0.5;
    /// <summary>Seconds from a load to its answer.</summary>
    public double LoadSeconds { get; set; } = 1.5;
    /// <summary>Share of loads that get an ad (0 to 1); the rest answer "no fill".</summary>
    public double FillRate { get; set; } = 1;
    /// <summary>Every load fails with this message when set.</summary>
    public string? LoadError { get; init; }
    /// <summary>Loads are taken and never answered.</summary>
    public bool NeverAnswer { get; init; }
    /// <summary>Share of shows that fail to display (0 to 1).</summary>
    public double DisplayFailRate { get; init; }
    /// <summary>A loaded ad that waits longer than this can no longer be shown; 0 keeps it for good.</summary>
    public double ExpireSeconds { get; init; }
    /// <summary>Average pay of one impression in US dollars; each varies by up to half of it.</summary>
    public double RevenueUsd { get; set; } = 0.002;
    /// <summary>Average pay of one banner impression (each load that is seen) in US dollars.</summary>
    public double BannerRevenueUsd { get; set; } = 0.0002;
    /// <summary>Share of banner loads that get an ad; banners never hold the game, so a run with nobody to close an ad keeps them.</summary>
    public double BannerFillRate { get; set; } = 1;
    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public double InterstitialCloseSeconds { get; set; } = 3;
    /// <summary>A shown ad closes by itself once it may (a video after its reward): for runs with nobody to close it.</summary>
    public bool ClosesItself { get; init; }
    /// <summary>Length of a rewarded video; the reward is earned only at its end.</summary>
    public double VideoSeconds { get; set; } = 8;
    /// <summary>Seconds before a rewarded video can be skipped, giving up the reward.</summary>
    public double VideoSkipSeconds { get; set; } = 3;
    /// <summary>Notifications come from a worker thread, as a phone's ad SDK may send them; otherwise from the next frame step.</summary>
    public bool NotifyFromWorkerThread { get; init; }
    /// <summary>The paid impression comes before the ad reports itself on screen.</summary>
    public bool PaidBeforeDisplayed { get; init; }
    /// <summary>The reward comes after the ad has closed instead of before.</summary>
    public bool RewardAfterClose { get; init; }
    /// <summary>An AdMob ad's close is notified once more this many seconds later, as a flaky SDK may repeat it (0: once only).</summary>
    public double CloseRepeatedAfterSeconds { get; init; }

    /// <summary>Loads that never fill: what a run with nobody to close an ad uses.</summary>
    public static SimulatedNetworkSettings NoFill { get; } = new() { FillRate = 0 };

    /// <summary>The values with their ranges applied, so a wild setting cannot stall the game.</summary>
    public SimulatedNetworkSettings Sane() => this with
    {
        InitSeconds = Clamp(InitSeconds, 0, 60),
        LoadSeconds = Clamp(LoadSeconds, 0, 600),
        FillRate = Clamp(FillRate, 0, 1),
        DisplayFailRate = Clamp(DisplayFailRate, 0, 1),
        ExpireSeconds = Clamp(ExpireSeconds, 0, 86400),
        RevenueUsd = Clamp(RevenueUsd, 0, 100),
        BannerRevenueUsd = Clamp(BannerRevenueUsd, 0, 100),
        BannerFillRate = Clamp(BannerFillRate, 0, 1),
        InterstitialCloseSeconds = Clamp(InterstitialCloseSeconds, 0, 60),
        VideoSeconds = Clamp(VideoSeconds, 0.1, 120),
        VideoSkipSeconds = Clamp(VideoSkipSeconds, 0, 120),
        CloseRepeatedAfterSeconds = Clamp(CloseRepeatedAfterSeconds, 0, 60),
    };

    static double Clamp(double v, double min, double max) => double.IsFinite(v) ? Math.Clamp(v, min, max) : min;
}
