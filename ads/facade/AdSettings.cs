using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Logging;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The ad layer's own settings: whether it logs, the networks' SDK keys and ad unit ids, and how the simulated
/// networks behave. They come from ads-settings.json shipped with the game, over which the file of the same
/// name in the data folder lays its values. Keys and ids are secrets of the studio: they never go to the log.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads-settings.json";
    public const string EventsFileName = "events.jsonl";

    public bool EnableLogs { get; init; }

    public string AdmobAppId { get; init; } = "";
    public string MaxSdkKey { get; init; } = "";
    public string AdmobInterID { get; init; } = "";
    public string AdmobRVideoID { get; init; } = "";
    public string AdmobRVInterID { get; init; } = "";
    public string MaxInterestitialUnitID { get; init; } = "";
    public string MaxRewardedVideoUnitID { get; init; } = "";
    public string AdmobBannerID { get; init; } = "";
    public string AdmobDoubleBannerID { get; init; } = "";
    public string AdmobMrectID { get; init; } = "";
    public string MaxBannerUnitID { get; init; } = "";
    public string MaxDoubleBannerUnitID { get; init; } = "";
    public string MaxMrectUnitID { get; init; } = "";

    public bool EnableByteBrew { get; init; }
    public bool EnableAppsflyer { get; init; } = true;
    /// <summary>Where the analytics pipeline sends and how much its outbox keeps.</summary>
    public Analytics.AnalyticsSettings Analytics { get; init; } = new();
    /// <summary>What the local attribution service answers about this install.</summary>
    public Analytics.AttributionSettings Attribution { get; init; } = new();
    public Analytics.ByteBrewSettings ByteBrew { get; init; } = new();
    /// <summary>The mediation debugger's key works.</summary>
    public bool EnableMediationDebugger { get; init; }

    /// <summary>Forces what the device reports about the network: false plays offline; unset asks the system.</summary>
    public bool? Online { get; init; }

    public SimulatedNetworkSettings Max { get; init; } = new();
    public SimulatedNetworkSettings Admob { get; init; } = new();

    /// <summary>Where reports go, one line each; unset keeps them in memory only.</summary>
    public string? EventsFile { get; init; }

    /// <summary>The shipped settings and the data folder's, read for a run that reports into that folder.</summary>
    public static AdSettings Load(string? dataDir)
    {
        var node = ReadObject(Path.Combine(AppContext.BaseDirectory, "assets", "ads", FileName)) ?? new JsonObject();
        if (dataDir != null && ReadObject(Path.Combine(dataDir, FileName)) is { } local) Merge(node, local);
        AdSettings settings;
        try
        {
            settings = node.Deserialize<AdSettings>(Json) ?? new AdSettings();
        }
        catch (JsonException e)
        {
            Log.Warn($"Ravenquill: {FileName} ignored, a value has the wrong type: {e.Path}");
            settings = ReadObject(Path.Combine(AppContext.BaseDirectory, "assets", "ads", FileName))?.Deserialize<AdSettings>(Json) ?? new AdSettings();
        }
        return dataDir == null ? settings : settings.With(eventsFile: Path.Combine(dataDir, EventsFileName));
    }

    /// <summary>The same settings with some changed: logs, the events file, how both networks behave.</summary>
    public AdSettings With(bool? enableLogs = null, string? eventsFile = null, bool neverFill = false, bool? online = null, bool? notifyFromWorkerThread = null,
        Func<SimulatedNetworkSettings, SimulatedNetworkSettings>? networks = null)
    {
        SimulatedNetworkSettings Net(SimulatedNetworkSettings s)
        {
            if (neverFill) s = s with { FillRate = 0 };
            if (notifyFromWorkerThread is { } w) s = s with { NotifyFromWorkerThread = w };
            return networks?.Invoke(s) ?? s;
        }
        return new AdSettings
        {
            EnableLogs = enableLogs ?? EnableLogs,
            AdmobAppId = AdmobAppId,
            MaxSdkKey = MaxSdkKey,
            AdmobInterID = AdmobInterID,
            AdmobRVideoID = AdmobRVideoID,
            AdmobRVInterID = AdmobRVInterID,
            MaxInterestitialUnitID = MaxInterestitialUnitID,
            MaxRewardedVideoUnitID = MaxRewardedVideoUnitID,
            AdmobBannerID = AdmobBannerID,
            AdmobDoubleBannerID = AdmobDoubleBannerID,
            AdmobMrectID = AdmobMrectID,
            MaxBannerUnitID = MaxBannerUnitID,
            MaxDoubleBannerUnitID = MaxDoubleBannerUnitID,
            MaxMrectUnitID = MaxMrectUnitID,
            EnableByteBrew = EnableByteBrew,
            EnableAppsflyer = EnableAppsflyer,
            Analytics = Analytics,
            Attribution = Attribution,
            ByteBrew = ByteBrew,
            EnableMediationDebugger = EnableMediationDebugger,
            Online = online ?? Online,
            Max = Net(Max),
            Admob = Net(Admob),
            EventsFile = eventsFile ?? EventsFile,
        };
    }

    static readonly JsonSerializerOptions Json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static JsonObject? ReadObject(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            if (new FileInfo(path).Length > 1 << 20) throw new JsonException("the file is too large");
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 }) as JsonObject
                ?? throw new JsonException("not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Ravenquill: {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Lays <paramref name="over"/> onto <paramref name="under"/>, object by object.</summary>
    static void Merge(JsonObject under, JsonObject over)
    {
        foreach (var (key, value) in over.ToArray())
        {
            if (value is JsonObject o && under[key] is JsonObject u) Merge(u, o);
            else under[key] = value?.DeepClone();
        }
    }
}
