namespace Skyramp.Ads.Networks;

/// <summary>What the MAX network reports about a served ad.</summary>
public sealed record MaxAdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);

/// <summary>Why a MAX load or display failed.</summary>
public sealed record MaxErrorInfo(int Code, string Message, string AdLoadFailureInfo);

public sealed record MaxReward(string Label, int Amount);

/// <summary>
/// The AppLovin MAX network as the layer uses it: started once, then one global channel per full-screen format
/// whose ads are named by ad unit. Its notifications may arrive on any thread.
/// </summary>
public interface IMaxNetwork
{
    bool IsInitialized { get; }
    /// <summary>Starts the network with the SDK key; <paramref name="initialized"/> follows once, from any thread.</summary>
    void Initialize(string sdkKey, Action initialized);
    /// <summary>The player's consent, told before the start: has consent, and do not sell their data.</summary>
    void SetUserConsent(bool hasUserConsent, bool doNotSell);
    IMaxFormat Interstitials { get; }
    IMaxFormat RewardedAds { get; }
    IMaxFormat AppOpenAds { get; }
}

/// <summary>One full-screen format of MAX: load, ask, show, and the notifications of every ad of the format.</summary>
public interface IMaxFormat
{
    void Load(string adUnitId);
    bool IsReady(string adUnitId);
    void Show(string adUnitId);
    MaxAdEvents Events { get; }
}

/// <summary>The notifications of one MAX format, each with the ad unit it concerns.</summary>
public sealed class MaxAdEvents
{
    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxErrorInfo>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    /// <summary>Rewarded ads only: the viewer earned the reward.</summary>
    public event Action<string, MaxReward, MaxAdInfo>? ReceivedReward;

    // Raised by the network implementation.
    public void RaiseLoaded(string unit, MaxAdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, MaxErrorInfo error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, MaxAdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, MaxAdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseHidden(string unit, MaxAdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, MaxAdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, MaxReward reward, MaxAdInfo info) => ReceivedReward?.Invoke(unit, reward, info);
}
