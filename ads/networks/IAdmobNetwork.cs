namespace Skyramp.Ads.Networks;

/// <summary>A paid impression as AdMob reports it: millionths of the currency unit.</summary>
public sealed record AdmobAdValue(long ValueMicros, string CurrencyCode, int Precision);

public sealed record AdmobError(int Code, string Message);

public sealed record AdmobReward(string Type, double Amount);

/// <summary>
/// The AdMob network as the layer uses it: started once, then each load hands over an ad object of its own,
/// which is shown once and then destroyed. Its notifications may arrive on any thread.
/// </summary>
public interface IAdmobNetwork
{
    bool IsInitialized { get; }
    /// <summary>Starts the network with the app id; <paramref name="initialized"/> follows once, from any thread.</summary>
    void Initialize(string appId, Action initialized);
    /// <summary>Loads an ad; the completion gets the ad, or an error.</summary>
    void LoadInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed);
    void LoadRewarded(string adUnitId, Action<IAdmobAd?, AdmobError?> completed);
    void LoadRewardedInterstitial(string adUnitId, Action<IAdmobAd?, AdmobError?> completed);
    void LoadAppOpen(string adUnitId, Action<IAdmobAd?, AdmobError?> completed);
}

/// <summary>One loaded AdMob ad and its notifications.</summary>
public interface IAdmobAd
{
    /// <summary>Still showable: loaded, not shown yet, not expired, not destroyed.</summary>
    bool CanShowAd();
    /// <summary>Shows the ad; a rewarded format reports the reward through <paramref name="rewardEarned"/>.</summary>
    void Show(Action<AdmobReward>? rewardEarned = null);
    void Destroy();
    /// <summary>A description of the response for diagnostics: which source served it.</summary>
    string ResponseInfo { get; }

    event Action? Opened;
    event Action? Closed;
    event Action<AdmobError>? FailedToShow;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdmobAdValue>? Paid;
}
