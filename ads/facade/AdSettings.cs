using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Skyramp.Ads.Networks.Simulated;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The ad layer's own settings: whether it logs, the networks' SDK keys and ad unit ids, and how the simulated
/// networks behave. They come from ads-settings.json shipped with the game, over which the file of the same
/// name in the data folder lays its values. Keys and ids are secrets of the studio: they never go to the log.
/// </summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed class AdSettings
{
    public const string FileName = "ads-settings.json";
    public const string EventsFileName = "events.jsonl";

    public bool EnableLogs { get; init; }

    public string AdmobAppId { get; set; } = "";
    public string MaxSdkKey { get; set; } = "";
    public string AdmobInterID { get; set; } = "";
    public string AdmobRVideoID { get; set; } = "";
    public string AdmobRVInterID { get; set; } = "";
    public string MaxInterestitialUnitID { get; set; } = "";
    public string MaxRewardedVideoUnitID { get; set; } = "";
    public string AdmobOpenAdID { get; set; } = "";
    public string MaxOpenAdID { get; set; } = "";

    /// <summary>Where remote configuration is fetched from (http or https); unset, the cached or local values serve and nothing is fetched.</summary>
    public string? RemoteConfigUrl { get; init; }
    /// <summary>Seconds a remote fetch may take before the start goes on without it (0.5 to 30).</summary>
    public double RemoteConfigTimeoutSeconds { get; set; } = 4;
    /// <summary>Ask the player for consent in a dialog on the first start; off, runs without anyone to ask take it as not required.</summary>
    public bool AskConsent { get; set; } = true;
    /// <summary>A new player rides a first level without a full-screen ad: the game says when that level is behind them.</summary>
    public bool FirstLevelWithoutFullScreenAd { get; set; } = true;
    public string AdmobBannerID { get; set; } = "";
    public string AdmobDoubleBannerID { get; set; } = "";
    public string AdmobMrectID { get; set; } = "";
    public string MaxBannerUnitID { get; set; } = "";
    public string MaxDoubleBannerUnitID { get; set; } = "";
    public string MaxMrectUnitID { get; set; } = "";

    public bool EnableByteBrew { get; init; }
    public bool EnableAppsflyer { get; set; } = true;
    /// <summary>Where the analytics pipeline sends and how much its outbox keeps.</summary>
    public Analytics.AnalyticsSettings Analytics { get; set; } = new();
    /// <summary>What the local attribution service answers about this install.</summary>
    public Analytics.AttributionSettings Attribution { get; set; } = new();
    public Analytics.ByteBrewSettings ByteBrew { get; set; } = new();
    /// <summary>The store page, the update document and the reachability probe.</summary>
    public Services.ServiceSettings Services { get; set; } = new();
    /// <summary>The mediation debugger's key works.</summary>
    public bool EnableMediationDebugger { get; init; }

    /// <summary>Forces what the device reports about the network: false plays offline; unset asks the system.</summary>
    public bool? Online { get; init; }

    public SimulatedNetworkSettings Max { get; set; } = new();
    public SimulatedNetworkSettings Admob { get; set; } = new();

    /// <summary>Where reports go, one line each; unset keeps them in memory only.</summary>
    public string? EventsFile { get; init; }

    /// <summary>
    /// The shipped settings and the data folder's, read for a run that reports into that folder. A file that
    /// cannot be read, or a value of the wrong kind, is logged and left out, so the value beneath it stands.
    /// </summary>
    public static AdSettings Load(string? dataDir)
    {
        var node = ReadObject(Path.Combine(AppContext.BaseDirectory, "assets", "ads", FileName)) ?? new JsonObject();
        if (dataDir != null && ReadObject(Path.Combine(dataDir, FileName)) is { } local) Merge(node, local);
        AdSettings settings;
        try
        {
            settings = node.Deserialize(AdsJson.Default.AdSettings) ?? new AdSettings();
        }
        catch (JsonException e)
        {
            // Every value was read on its own already; this would be a setting whose type the check does not know.
            Log.Warn($"Ravenquill: {FileName} ignored: {e.Message}");
            settings = new AdSettings();
        }
        return dataDir == null ? settings : settings.With(eventsFile: Path.Combine(dataDir, EventsFileName));
    }

    /// <summary>The same settings with some changed: logs, the events file, how both networks behave.</summary>
    public AdSettings With(bool? enableLogs = null, string? eventsFile = null, bool neverFill = false, bool? online = null, bool? notifyFromWorkerThread = null,
        Func<SimulatedNetworkSettings, SimulatedNetworkSettings>? networks = null, bool? askConsent = null, string? remoteConfigUrl = null)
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
            AdmobOpenAdID = AdmobOpenAdID,
            MaxOpenAdID = MaxOpenAdID,
            RemoteConfigUrl = remoteConfigUrl ?? RemoteConfigUrl,
            RemoteConfigTimeoutSeconds = RemoteConfigTimeoutSeconds,
            AskConsent = askConsent ?? AskConsent,
            FirstLevelWithoutFullScreenAd = FirstLevelWithoutFullScreenAd,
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
            Services = Services,
            EnableMediationDebugger = EnableMediationDebugger,
            Online = online ?? Online,
            Max = Net(Max),
            Admob = Net(Admob),
            EventsFile = eventsFile ?? EventsFile,
        };
    }

    /// <summary>Test mode: AdMob's published sample units in place of the game's own.</summary>
    public AdSettings WithAdmobSampleUnits() => new()
    {
        EnableLogs = EnableLogs,
        AdmobAppId = AdmobAppId,
        MaxSdkKey = MaxSdkKey,
        AdmobInterID = "ca-app-pub-3940256099942544/1033173712",
        AdmobRVideoID = "ca-app-pub-3940256099942544/5224354917",
        AdmobRVInterID = "ca-app-pub-3940256099942544/5354046379",
        AdmobOpenAdID = "ca-app-pub-3940256099942544/9257395921",
        MaxInterestitialUnitID = MaxInterestitialUnitID,
        MaxRewardedVideoUnitID = MaxRewardedVideoUnitID,
        MaxOpenAdID = MaxOpenAdID,
        RemoteConfigUrl = RemoteConfigUrl,
        RemoteConfigTimeoutSeconds = RemoteConfigTimeoutSeconds,
        AskConsent = AskConsent,
        FirstLevelWithoutFullScreenAd = FirstLevelWithoutFullScreenAd,
        Online = Online,
        Services = Services,
        Max = Max,
        Admob = Admob,
        EventsFile = EventsFile,
    };

    static JsonObject? ReadObject(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            return Checked(doc.RootElement, AdsJson.Default.AdSettings, "", Path.GetFileName(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Ravenquill: {path} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The members of <paramref name="obj"/> that read as the setting of the same name, each on its own. A value
    /// of the wrong kind, a null where none is allowed, or a second member of a name is logged (by name only:
    /// values may be secrets) and left out. Unknown names are ignored.
    /// </summary>
    static JsonObject Checked(JsonElement obj, JsonTypeInfo type, string at, string file)
    {
        var kept = new JsonObject();
        var seen = new HashSet<string>();
        foreach (var p in obj.EnumerateObject())
        {
            var name = at + p.Name;
            if (!seen.Add(p.Name))
            {
                Log.Warn($"Ravenquill: {file}: {name} appears more than once; the first is used");
                continue;
            }
            if (type.Properties.FirstOrDefault(x => x.Name == p.Name) is not { Set: not null } property) continue;
            if (IsSection(property.PropertyType))
            {
                // Each value of a section on its own: one bad number must not take its neighbours with it.
                if (p.Value.ValueKind == JsonValueKind.Object) kept[p.Name] = Checked(p.Value, AdsJson.Default.GetTypeInfo(property.PropertyType)!, name + ".", file);
                else Log.Warn($"Ravenquill: {file}: {name} is {Kind(p.Value)}, not a set of settings; its defaults are kept");
                continue;
            }
            if (SettingBounds.Ranges.TryGetValue(name, out var range) && p.Value.ValueKind == JsonValueKind.Number)
            {
                if (Bounded(p.Value, range, property.PropertyType == typeof(int), name, file) is { } bounded) kept[p.Name] = bounded;
                continue;
            }
            if (Reads(p.Value, property)) kept[p.Name] = JsonNode.Parse(p.Value.GetRawText());
            else Log.Warn($"Ravenquill: {file}: {name} is {Kind(p.Value)}, not {Kind(property)}; the value beneath it is kept");
        }
        return kept;
    }

    static bool IsSection(Type t) => t == typeof(SimulatedNetworkSettings) || t == typeof(Analytics.AnalyticsSettings)
        || t == typeof(Analytics.AttributionSettings) || t == typeof(Analytics.ByteBrewSettings) || t == typeof(Services.ServiceSettings);

    /// <summary>A number within its range; one outside is taken as the nearest bound and named in the log.</summary>
    static JsonValue? Bounded(JsonElement value, (double Min, double Max) range, bool whole, string name, string file)
    {
        if (!value.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Log.Warn($"Ravenquill: {file}: {name} is not a usable number; the value beneath it is kept");
            return null;
        }
        var used = SettingBounds.Clamp(d, range.Min, range.Max);
        if (whole) used = Math.Round(used);
        if (used != d)
            Log.Warn($"Ravenquill: {file}: {name} is {SettingBounds.Text(d)}, outside {SettingBounds.Text(range.Min)} to {SettingBounds.Text(range.Max)}; {SettingBounds.Text(used)} is used");
        return whole ? JsonValue.Create((int)used) : JsonValue.Create(used);
    }

    static bool Reads(JsonElement value, JsonPropertyInfo property)
    {
        if (value.ValueKind == JsonValueKind.Null) return property.IsSetNullable;
        try
        {
            value.Deserialize(property.PropertyType, AdsJson.Default);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException) { return false; }
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    static string Kind(JsonPropertyInfo p) => (Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType) switch
    {
        var t when t == typeof(bool) => "true or false",
        var t when t == typeof(string) => "a text",
        _ => "a number",
    };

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
