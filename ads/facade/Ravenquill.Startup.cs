using Skyramp.Ads.Config;

namespace Skyramp.Ads.Facade;

// Until the full start-up of the layer, the facade starts both networks itself and asks for the first ads
// as each comes up, on the main thread.
public sealed partial class Ravenquill
{
    void StartNetworks()
    {
        if (RVIntersOnAdmob) enabelRVInterAds();
        if (string.IsNullOrWhiteSpace(Settings.MaxSdkKey)) log("Max SDK not started: the settings have no SDK key.");
        else MaxNetwork.Initialize(Settings.MaxSdkKey, () => RunOnMainThread(OnMaxStarted));
        if (string.IsNullOrWhiteSpace(Settings.AdmobAppId)) log("Admob SDK not started: the settings have no app id.");
        else AdmobNetwork.Initialize(Settings.AdmobAppId, () => RunOnMainThread(OnAdmobStarted));
    }

    bool RVIntersOnAdmob => Reader.getPlceHolderObj(PlaceholderReader.RVInterPlaceholder)?.RVInter is { Enabled: true, Network: AdType.AdmobNetwork };

    void OnMaxStarted()
    {
        log("Max SDK Initted.");
        if (Reader.areInterMax)
        {
            log("Call sent to load Max Inter");
            Inters.loadInterestitials();
        }
        if (Reader.areRewardedMax)
        {
            log("Call sent to load Max RV");
            RV.loadRewardedVideoAds();
        }
    }

    void OnAdmobStarted()
    {
        log("Admob SDK Initted.");
        if (Reader.areInterAdmob)
        {
            log("Call sent to load Admob Inter");
            Inters.loadInterestitials();
        }
        if (Reader.areRewardedAdmob)
        {
            log("Call sent to load Admob RV");
            RV.loadRewardedVideoAds();
        }
        if (RVIntersOnAdmob)
        {
            log("Call sent to load Admob RV Inter");
            RVInter.loadAdmobRVInter();
        }
    }
}
