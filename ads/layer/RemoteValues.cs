using System.Globalization;
using System.Text.Json;
using Skyramp.Ads.Services;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Layer;

/// <summary>
/// Remote values: fetched over HTTP (cached in the data folder), checked key by key, and laid under
/// remote-config.json in the data folder, a flat JSON object where a studio tries values out. A value that fails
/// its check keeps its default.
/// </summary>
public sealed class RemoteValues(RemoteConfig remote, MainThreadQueue mainThread, Action<string> log)
{
    public const string LocalFile = "remote-config.json";
    public const string AdsConfigKey = "AdsConfig", LTVKey = "LTVjson_Android";
    public const string LevelModesKey = "LevelModesAvailable", LevelProgressionKey = "LevelProgessionAvailable";

    /// <summary>The lifetime-value thresholds the layer ships with.</summary>
    public const string DefaultLTVjson = """{"ltvjson":{"AdLTV_OneDay_Top10Percent":0.035131999931763858,"AdLTV_OneDay_Top20Percent":0.013849999872036278,"AdLTV_OneDay_Top30Percent":0.0071549999993294477,"AdLTV_OneDay_Top40Percent":0.0039739999629091471,"AdLTV_OneDay_Top50Percent":0.0024639999028295279}}""";
    static readonly string[] LTVNames = ["AdLTV_OneDay_Top10Percent", "AdLTV_OneDay_Top20Percent", "AdLTV_OneDay_Top30Percent", "AdLTV_OneDay_Top40Percent", "AdLTV_OneDay_Top50Percent"];

    Dictionary<string, string> defaults = [];
    Dictionary<string, string> remoteDocument = [];
    Dictionary<string, string> localValues = [];
    Dictionary<string, string> valuesInForce = [];

    /// <summary>The LTV thresholds document in force: the remote one when it checks out, else the shipped one.</summary>
    public string LTVjson { get; private set; } = DefaultLTVjson;
    /// <summary>The remote values have been applied (fetched, cached or defaults) in this run.</summary>
    public bool Applied { get; private set; }
    /// <summary>The defaults are registered: from here on reads answer the values in force, before it the caller's default.</summary>
    public bool Ready { get; private set; }

    /// <summary>The game's hook to add defaults of its own keys, run when the defaults are registered.</summary>
    public Action<IDictionary<string, object>>? CustomDefaults { get; set; }
    /// <summary>The game's hook to read its remote values, run once the remote values are in force.</summary>
    public Action? GameLogicValues { get; set; }

    /// <summary>Registers the defaults (the shipped LTV document and the game's own), once per run; reads answer from then on.</summary>
    public void RegisterDefaults()
    {
        if (Ready) return;
        var map = new Dictionary<string, object>(StringComparer.Ordinal) { [LTVKey] = DefaultLTVjson };
        try { CustomDefaults?.Invoke(map); }
        catch (Exception e) { log("Custom Default Values Failed: " + e.Message); }
        log("Custom Default Values Set.");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
            texts[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
        defaults = texts;
        Ready = true;
        PutValuesInForce();
        log("Firebase is ready");
    }

    /// <summary>Runs the game's hook for its remote values; an error in it is logged and the start goes on.</summary>
    public void RunGameLogicValues()
    {
        try { GameLogicValues?.Invoke(); }
        catch (Exception e) { log("Game Logic Remote Values Failed: " + e.Message); }
    }

    /// <summary>Reads the local values; a broken file is logged and ignored, a second value of a name is logged and left out.</summary>
    public void LoadLocal(string dataDir)
    {
        localValues = [];
        var path = Path.Combine(dataDir, LocalFile);
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(SafeFile.ReadText(path, RemoteConfig.MaxBytes), new JsonDocumentOptions { MaxDepth = 64 });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
                var values = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (!values.TryAdd(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))
                        Log.Warn($"Ravenquill: {LocalFile}: {p.Name} appears more than once; the first is used");
                localValues = values;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warn($"Ravenquill: {path} ignored: {e.Message}");
                localValues = [];
            }
        }
        PutValuesInForce();
    }

    /// <summary>The fetch, or the cache while it is fresh; <paramref name="done"/> gets the document, or null for the defaults.</summary>
    public void Fetch(Action<IReadOnlyDictionary<string, string>?> done)
    {
        var cached = remote.ReadCache();
        if (!remote.HasAddress)
        {
            log(cached != null ? "No remote address set: the cached remote values serve." : "No remote address set: the local values serve.");
            mainThread.Post(() => done(cached?.Values));
            return;
        }
        if (cached is { } fresh && remote.CacheIsFresh(fresh.FetchedAt))
        {
            log("Remote values fetched less than 12 hours ago: the cache serves.");
            mainThread.Post(() => done(fresh.Values));
            return;
        }
        remote.Fetch(result =>
        {
            foreach (var r in result.Refused) log("Remote value refused: " + r);
            if (result.Values == null) log("Remote fetch failed: " + result.Failure + (cached != null ? "; the last good copy serves." : "; the defaults serve."));
            done(result.Values ?? cached?.Values);
        });
    }

    /// <summary>Takes a checked remote document: each known key must hold a value of its kind, or it keeps its default.</summary>
    public void Use(IReadOnlyDictionary<string, string>? values)
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values ?? new Dictionary<string, string>())
        {
            var refusal = key switch
            {
                AdsConfigKey when value.Length <= 50 => "is 50 characters or fewer",
                LTVKey when !ValidLTV(value) => "is not an LTV document of five numbers",
                LevelModesKey or LevelProgressionKey when ParseBool(value) == null => "is not true or false",
                _ => null,
            };
            if (refusal == null) kept[key] = value;
            else log($"Remote value {key} {refusal}; its default stays.");
        }
        remoteDocument = kept;
        Applied = true;
        PutValuesInForce();
    }

    void PutValuesInForce()
    {
        var all = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        foreach (var (k, v) in remoteDocument) all[k] = v;
        foreach (var (k, v) in localValues) all[k] = v;
        valuesInForce = all;
        LTVjson = all.TryGetValue(LTVKey, out var ltv) && ValidLTV(ltv) ? ltv : DefaultLTVjson;
    }

    static bool ValidLTV(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ltvjson", out var t) || t.ValueKind != JsonValueKind.Object) return false;
            return LTVNames.All(n => t.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d is >= 0 and < 1000);
        }
        catch (JsonException) { return false; }
    }

    static bool? ParseBool(string s) => s.Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => null,
    };

    /// <summary>The value in force for the layer's own use, whether or not the defaults are registered; never logged.</summary>
    public string ValueInForce(string key, string fallback) => valuesInForce.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        Read(key, fallback, "boolean ", v => ParseBool(v) ?? throw new FormatException($"'{v}' is not true or false"), b => b ? "True" : "False");

    public long GetLong(string key, long fallback) =>
        Read(key, fallback, "", v => long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"'{v}' is not a whole number"),
            n => n.ToString(CultureInfo.InvariantCulture));

    public double GetDouble(string key, double fallback) =>
        Read(key, fallback, "double ", v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : throw new FormatException($"'{v}' is not a number"),
            d => d.ToString(CultureInfo.InvariantCulture));

    public string GetString(string key, string fallback) => Read(key, fallback, "string ", v => v, v => v);

    /// <summary>
    /// A read for the game: the caller's default until the defaults are registered, and for a key that has no
    /// value or one that does not convert; every answer is logged.
    /// </summary>
    T Read<T>(string key, T fallback, string kind, Func<string, T> convert, Func<T, string> show)
    {
        if (!Ready)
        {
            log("Firebase not ready. Returning default value for key: " + key);
            return fallback;
        }
        if (!valuesInForce.TryGetValue(key, out var text))
        {
            log("No remote " + kind + "value for key: " + key + ". Returning default value.");
            return fallback;
        }
        try
        {
            var value = convert(text);
            log(string.Format(CultureInfo.InvariantCulture, "Retrieved remote {0}value for key: {1}. Value: {2}", kind, key, show(value)));
            return value;
        }
        catch (FormatException e)
        {
            log(string.Format(CultureInfo.InvariantCulture, "[Error] Exception while retrieving remote {0}value for key: {1}. Returning default value. Exception: {2}", kind, key, e.Message));
            return fallback;
        }
    }
}
