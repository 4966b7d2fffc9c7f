using System.Text.Json;
using Skyramp.Platform.Logging;

namespace Skyramp.Ads.Facade;

// Remote values: until remote configuration is fetched, a studio can set values in remote-config.json in
// the data folder (a flat JSON object); every other read answers the caller's default.
public sealed partial class Ravenquill
{
    public const string LocalRemoteFile = "remote-config.json";
    readonly Dictionary<string, JsonElement> remoteValues = [];

    /// <summary>Reads the local remote values; a broken file is logged and ignored.</summary>
    public void LoadLocalRemoteValues(string dataDir)
    {
        remoteValues.Clear();
        var path = Path.Combine(dataDir, LocalRemoteFile);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject()) remoteValues[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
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
