using System.Text.Json;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Ads.Facade;

// Remote values: until remote configuration is fetched, a studio can set values in remote-config.json in
// the data folder (a flat JSON object); every other read answers the caller's default.
public sealed partial class Ravenquill
{
    public const string LocalRemoteFile = "remote-config.json";
    readonly Dictionary<string, JsonElement> remoteValues = [];

    /// <summary>Reads the local remote values; a broken file is logged and ignored, a second value of a name is logged and left out.</summary>
    public void LoadLocalRemoteValues(string dataDir)
    {
        remoteValues.Clear();
        var path = Path.Combine(dataDir, LocalRemoteFile);
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadText(path), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (!remoteValues.TryAdd(p.Name, p.Value.Clone())) Log.Warn($"Ravenquill: {LocalRemoteFile}: {p.Name} appears more than once; the first is used");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            remoteValues.Clear();
            Log.Warn($"Ravenquill: {path} ignored: {e.Message}");
        }
    }

    public bool getRemoteValuebool(string key, bool DefaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : DefaultValue;

    public long getRemoteLong(string key, long DefaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : DefaultValue;

    public double getValueDouble(string key, double DefaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : DefaultValue;

    public string getValueString(string key, string DefaultValue) =>
        remoteValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : DefaultValue;
}
