using Skyramp.Ads.Analytics;
using Skyramp.Ads.Facade;
using Skyramp.Ads.Formats;
using Skyramp.Ads.Layer;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Config;

/// <summary>Where the local copy of the ad configuration document lives: the one shipped with the game, and a studio's stand-in.</summary>
public sealed record LocalConfigFiles(string Shipped, string? StandIn)
{
    public const string StandInName = "ads-config.json";

    /// <summary>The shipped copy beside the game, and ads-config.json in the data folder.</summary>
    public static LocalConfigFiles For(string? dataDir) =>
        new(Path.Combine(AppContext.BaseDirectory, "assets", "ads", "AdsConfig.json"), dataDir == null ? null : Path.Combine(dataDir, StandInName));
}

/// <summary>
/// Holds the ad configuration document in force for the whole run, derives from it which networks load which
/// formats, and tells the rest of the layer which record applies to a placement. A document that cannot be
/// read never replaces the one in force.
/// </summary>
public sealed class PlaceholderReader
{
    public const string jsonFileName = "AdsConfig";
    public const string SimpleBannerPlaceHolder = "BannerAds";
    public const string MrectPlaceHolder = "Mrect";
    public const string DoubleBannerPlaceholder = "DoubleBanners";
    public const string OpenAdPlaceHolder = "OpenAds";
    public const string RVInterPlaceholder = "RVInters";
    public const string ConfigName = "Configs";

    readonly LocalConfigFiles files;
    readonly Targets to;
    Root? _root;

    /// <summary>The switches a local read puts in force, and the log.</summary>
    public sealed record Targets(AdSwitches Switches, AnalyticsSwitches Analytics, AdShowState Shared, ReviewService Review, UpdateService Updates,
        FirebaseManager Reports, Action<string> Log);

    public PlaceholderReader(LocalConfigFiles files, Targets targets)
    {
        this.files = files;
        to = targets;
    }

    /// <summary>The document in force; none until the first successful read.</summary>
    public Root? Document => _root;

    public bool isMaxEnabled { get; private set; }
    public bool isAdmobEnabled { get; private set; }
    public bool areRewardedAdmob { get; private set; }
    public bool areRewardedMax { get; private set; }
    public bool areInterAdmob { get; private set; }
    public bool areInterMax { get; private set; }

    /// <summary>
    /// Reads the local copy (the studio's stand-in in the data folder when there is one and it reads, else the
    /// shipped one), derives the network flags and applies the layer-wide switches. A copy that does not
    /// read leaves the document in force as it was.
    /// </summary>
    public void getfromFile()
    {
        foreach (var path in new[] { files.StandIn, files.Shipped })
        {
            if (path == null || !File.Exists(path) && !Directory.Exists(path)) continue;
            if (Use(ReadFile(path), Path.GetFileName(path)))
            {
                ApplyLocalSwitches();
                return;
            }
        }
    }

    /// <summary>A remote copy: in force when it reads; otherwise the document in force stays, or the local copy is read when there is none.</summary>
    public void setRemoteJson(string? jsonStrVal)
    {
        if (jsonStrVal == null || jsonStrVal.Length < 50)
        {
            log("Failed to Read Placeholder Json from Remote");
            return;
        }
        if (Use(AdsConfigParser.Parse(jsonStrVal), "the remote copy"))
        {
            log("Placeholder Json Read from Remote Successfully");
            return;
        }
        if (_root != null)
        {
            log("Unable to Read Remote Json for Placeholders. Keeping the document in force.");
            return;
        }
        log("Unable to Read Remote Json for Placeholders. Trying Local Now.");
        getfromFile();
    }

    static AdsConfigParse ReadFile(string path)
    {
        try
        {
            return AdsConfigParser.Parse(SafeFile.ReadText(path, AdsConfigParser.MaxChars * 4));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, "unreadable: " + e.Message, [], 0);
        }
    }

    /// <summary>Puts a document in force when it reads. What was refused in it is always told, whether or not the layer logs.</summary>
    bool Use(AdsConfigParse parse, string source)
    {
        foreach (var r in parse.Rejected) warn($"Ads config ({source}) refused {r}");
        if (parse.RejectedCount > parse.Rejected.Count) warn($"Ads config ({source}) refused {parse.RejectedCount - parse.Rejected.Count} more values");
        if (parse.Document == null)
        {
            warn($"Ads config ({source}) not used: {parse.Failure}");
            return false;
        }
        _root = parse.Document;
        TraverseRoot(_root);
        return true;
    }

    /// <summary>Recomputes which networks load which formats from a document.</summary>
    public void TraverseRoot(Root? root)
    {
        if (root == null)
        {
            log("Root is null");
            return;
        }
        isMaxEnabled = isAdmobEnabled = areRewardedAdmob = areRewardedMax = areInterAdmob = areInterMax = false;
        var config = root.Configs.Config;
        if (config.AdmobAdsForGoogleAdsUsers)
        {
            to.Switches.AdmobForGoogleInstalls = true;
            log("Admob Override Enabled.");
        }
        else log("Admob Override Disabled.");
        var failOver = config.ShowAdmobOnMaxFailOver;
        foreach (var r in root.Records)
        {
            AdType[] servesMax = [r.OpenAd, r.Inter, r.RV, r.SimpleBanner, r.MedRect, r.DoubleBanners];
            if (servesMax.Any(e => e.Network == AdType.MaxNetwork)) isMaxEnabled = true;
            if (servesMax.Any(e => e.Network == AdType.AdmobNetwork) || r.RVInter.Network == AdType.AdmobNetwork) isAdmobEnabled = true;
            // Interstitials load whatever their Enabled says; rewarded videos only when enabled.
            if (r.Inter.Network == AdType.AdmobNetwork) areInterAdmob = true;
            else if (r.Inter.Network == AdType.MaxNetwork)
            {
                areInterMax = true;
                if (failOver) isAdmobEnabled = areInterAdmob = true;
            }
            if (r.RV.Enabled && r.RV.Network == AdType.AdmobNetwork) areRewardedAdmob = true;
            else if (r.RV.Enabled && r.RV.Network == AdType.MaxNetwork)
            {
                areRewardedMax = true;
                if (failOver) isAdmobEnabled = areRewardedAdmob = true;
            }
        }
        if (OverrideToAdmob)
        {
            isAdmobEnabled = areRewardedAdmob = areInterAdmob = true;
            isMaxEnabled = areRewardedMax = areInterMax = false;
            log("OVERRIDNG ALL ADS TO ADMOB");
        }
    }

    bool OverrideToAdmob => to.Analytics.MediaSourceGoogle && to.Switches.AdmobForGoogleInstalls;

    /// <summary>The record of a placement; the AdMob override, when in force, moves its interstitials and rewarded videos to AdMob for good.</summary>
    public Placeholder? getPlceHolderObj(Ravenquill.Placeholders placement)
    {
        if (_root == null) return null;
        var record = _root[placement];
        if (OverrideToAdmob)
        {
            record.Inter.Network = AdType.AdmobNetwork;
            record.RV.Network = AdType.AdmobNetwork;
        }
        return record;
    }

    /// <summary>The banner, app-open, rewarded-interstitial or switches record by name; none for any other name.</summary>
    public Placeholder? getPlceHolderObj(string name)
    {
        if (_root == null) return null;
        var record = name switch
        {
            SimpleBannerPlaceHolder or MrectPlaceHolder or DoubleBannerPlaceholder => _root.BannerAds,
            OpenAdPlaceHolder => _root.OpenAds,
            RVInterPlaceholder => _root.RVInters,
            ConfigName => _root.Configs,
            _ => null,
        };
        if (record == null || !OverrideToAdmob || name == ConfigName) return record;
        if (name == OpenAdPlaceHolder) record.OpenAd.Network = AdType.AdmobNetwork;
        else if (name == RVInterPlaceholder) record.RVInter.Network = AdType.AdmobNetwork;
        else record.SimpleBanner.Network = record.MedRect.Network = record.DoubleBanners.Network = AdType.AdmobNetwork;
        return record;
    }

    /// <summary>
    /// The layer-wide switches a local read puts in force. The parts of the layer that are not built yet
    /// (review prompt, quality governor, banners, app-open ads) read their own switches from the document.
    /// </summary>
    void ApplyLocalSwitches()
    {
        var c = _root!.Configs.Config;
        to.Switches.QualityControl = c.SDKEnableQualityControl;
        to.Shared.adTimerInter = c.SDK_adTimerInter;
        to.Switches.MaxWaitToShowOpenAd = c.SDKmaxWaitToShowOpenAd;
        to.Review.LevelNo = c.UserReviewLevelNo;
        to.Review.DialogType = c.ReviewDialogType;
        to.Reports.EnableNativeAds = c.EnableNativeAds;
        to.Reports.DisableSDKOnLowMemory = c.DisableSDKOnLowMemory;
        to.Reports.SendRevDataToBB = c.SendRevDataToBB;
        to.Reports.EnableNativeAdsRevenuePostBack = c.EnableNativeAdsRevenuePostBack;
        to.Switches.AdmobOnMaxFailOver = c.ShowAdmobOnMaxFailOver;
        to.Switches.ResetAdTimerOnRewarded = c.ResetAdTimerOnRV;
        to.Analytics.TestMode = c.SDKTestMode;
        to.Analytics.AttributionExtraEvents = c.LogAFExtraEvents;
        to.Switches.AdBreak = c.SDKEnableAdBreak;
        to.Switches.AdBreakSeconds = c.SDKAdBreakTimer;
        to.Review.BypassCustomDialog = c.byPassCutomRateUsDialog;
        to.Updates.Enabled = c.SDKEnableForceUpdate;
    }

    void log(string message) => to.Log(message);

    static void warn(string message) => Log.Warn("Ravenquill: " + message);
}
