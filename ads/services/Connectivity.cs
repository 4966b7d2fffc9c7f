using System.Net.NetworkInformation;

namespace Skyramp.Ads.Services;

/// <summary>Whether the device reports any network: what the ad requests check before they go on.</summary>
public interface IConnectivity
{
    bool IsReachable { get; }

    /// <summary>Checks again off the main thread; <paramref name="done"/> may run on a worker.</summary>
    void Refresh(Action? done = null) => done?.Invoke();
}

/// <summary>Asks the system whether any network interface is up.</summary>
public sealed class SystemConnectivity : IConnectivity
{
    public bool IsReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // unknown: let the networks find out
        }
    }
}

/// <summary>A fixed answer, for playing offline on purpose and for tests.</summary>
public sealed class FixedConnectivity(bool reachable) : IConnectivity
{
    public bool IsReachable { get; set; } = reachable;
}
