/*
 * Puts broken documents where the ad layer reads its settings, placements and remote values, then
 * checks that loading goes on and a warning is logged. Settings are tested directly through
 * AdSettings.Load and compared as JSON snapshots; the other documents need a started layer, so an
 * AdFixture is built around them. A log sink registered in the constructor collects the warnings
 * and is removed in Dispose, because the log is shared by the whole process. Most checks therefore
 * look for a matching warning and do not count them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Ads.Facade;
using Skyramp.Platform.Logging;
using P = Skyramp.Ads.Facade.Ravenquill.Placeholders;

namespace Skyramp.Tests.Facade;

/// <summary>
/// Whatever sits in the data folder in place of the ad layer's documents, the layer starts: a bad value keeps
/// the value beneath it, a file that cannot be read is left out, and each is told as a warning even with logs off.
/// </summary>
[Collection("Ravenquill")]
public sealed class BadDocumentTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("skyramp-baddocs-").FullName;
    readonly WarningLog log = new();

    public BadDocumentTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, true);
    }

    sealed class WarningLog : ILogSink
    {
        readonly List<string> lines = [];
        /// <summary>
        /// Returns a copy made under the lock, so a test can go through it while another thread is
        /// still logging.
        /// </summary>
        public string[] Warnings { get { lock (lines) return [.. lines]; } }
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) lock (lines) lines.Add(message);
        }
    }

    /// <summary>
    /// The middle column lists what the file should still change; when it is empty, the shipped
    /// settings must come out untouched. Of a doubled name the first value counts, and a bad value
    /// does not stop its neighbours: LoadSeconds = 9 applies although FillRate beside it is
    /// refused.
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        // the data folder's ads-settings.json, what differs from the shipped settings (path=JSON; ...), the warning
        { """{ "EnableLogs": true, "EnableLogs": false }""", "EnableLogs=true", "EnableLogs appears more than once" },
        { """{ "Max": { "FillRate": 0.5, "FillRate": 0.1 } }""", "Max.FillRate=0.5", "Max.FillRate appears more than once" },
        { """{ "Max": null, "EnableLogs": true }""", "EnableLogs=true", "Max is null, not a set of settings" },
        { """{ "Admob": null }""", "", "Admob is null" },
        { """{ "Admob": [1, 2] }""", "", "Admob is a list" },
        { """{ "Max": { "FillRate": "lots", "LoadSeconds": 9 } }""", "Max.LoadSeconds=9", "Max.FillRate is a text, not a number" },
        { """{ "Max": { "FillRate": null } }""", "", "Max.FillRate is null" },
        { """{ "Max": { "LoadError": 3 } }""", "", "Max.LoadError is a number, not a text" },
        { """{ "Online": "maybe", "AdmobAppId": "local-app" }""", "AdmobAppId=\"local-app\"", "Online is a text, not true or false" },
        { """{ "MaxSdkKey": ["top-secret-key"] }""", "", "MaxSdkKey is a list, not a text" },
        { """{ "MaxSdkKey": null }""", "", "MaxSdkKey is null" },
        { """[ { "EnableLogs": true } ]""", "", "ignored: not a JSON object" },
        { """{ "EnableLogs": tru""", "", "ignored:" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void ABadSettingKeepsTheShippedValue_AndTheRestOfTheFileApplies(string text, string changes, string warning)
    {
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), text);
        // Loading from a folder also points the events file into that folder, which Load(null)
        // does not do, so the expected settings get the same path first.
        var expected = Snapshot(AdSettings.Load(null).With(eventsFile: Path.Combine(dir, AdSettings.EventsFileName)));
        foreach (var change in changes.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // "Max.FillRate=0.5" becomes the path Max, FillRate and the JSON value 0.5. The lookup
            // goes at most one object deep, and a value may contain neither '=' nor ';'.
            var (path, value) = (change.Split('=')[0].Split('.'), change.Split('=')[1]);
            var target = path.Length == 1 ? expected : expected[path[0]]!.AsObject();
            target[path[^1]] = JsonNode.Parse(value);
        }
        var loaded = AdSettings.Load(dir);
        // Comparing whole snapshots also catches a setting that changed without being listed in
        // the row; the loaded JSON is shown on failure.
        Assert.True(JsonNode.DeepEquals(expected, Snapshot(loaded)), Snapshot(loaded).ToJsonString());
        Assert.Contains(log.Warnings, l => l.StartsWith("Ravenquill: ", StringComparison.Ordinal) && l.Contains(warning));
        // A warning names the setting and the kind of value found, but must not quote a key,
        // whether refused or shipped.
        Assert.DoesNotContain(log.Warnings, l => l.Contains("top-secret") || l.Contains("sim-max-sdk-key"));
    }

    [Fact]
    public void WhatNoFileSetsKeepsItsDefault_DownToTheNestedSettings()
    {
        // One nested value is set, so its sibling LoadSeconds and the unrelated Services must both
        // still equal the defaults of a new AdSettings.
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """{ "Max": { "FillRate": 0.5 } }""");
        var loaded = Snapshot(AdSettings.Load(dir));
        var defaults = Snapshot(new AdSettings());
        Assert.True(JsonNode.DeepEquals(defaults["Services"], loaded["Services"]), loaded["Services"]?.ToJsonString());
        Assert.Equal(0.5, loaded["Max"]!["FillRate"]!.GetValue<double>());
        Assert.True(JsonNode.DeepEquals(defaults["Max"]!["LoadSeconds"], loaded["Max"]!["LoadSeconds"]));
    }

    static JsonObject Snapshot(AdSettings s) => JsonSerializer.SerializeToNode(s)!.AsObject();

    [Theory]
    [MemberData(nameof(BadFiles.SpecialData), MemberType = typeof(BadFiles))]
    public void ASpecialFileInPlaceOfTheSettingsIsLeftOut(string kind)
    {
        var path = Path.Combine(dir, AdSettings.FileName);
        BadFiles.Place(kind, path);
        var loaded = BadFiles.Within(path, () => AdSettings.Load(dir));
        // The key stands for the shipped settings as a whole: it matches only if loading fell back
        // to them.
        Assert.Equal(AdSettings.Load(null).MaxSdkKey, loaded.MaxSdkKey);
        Assert.Contains(log.Warnings, l => l.StartsWith($"Ravenquill: {path} ignored: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> SpecialDocuments()
    {
        var data = new TheoryData<string, string>();
        // Pairs each of the two documents with each special kind, so a kind added to
        // BadFiles.Special is tested for both.
        foreach (var file in new[] { "ads-config.json", Ravenquill.LocalRemoteFile })
            foreach (var kind in BadFiles.Special) data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialDocuments))]
    public void ASpecialFileInPlaceOfAStandInDocumentIsLeftOut_AndTheLayerStarts(string file, string kind)
    {
        // Filled in by the callback, since the fixture's data folder is known only while the
        // fixture is being built; the last check needs it afterwards.
        var path = "";
        using var f = BadFiles.Within(Path.Combine(dir, "unused"), () => new AdFixture(enableLogs: false, beforeStart: e =>
        {
            path = Path.Combine(e.DataDir, file);
            BadFiles.Place(kind, path);
        }));
        Assert.True(f.Ads.Reader.getPlceHolderObj(P.LevelComplete)!.Inter.Enabled); // the shipped placement document is in force
        Assert.False(f.Ads.getRemoteValuebool("LevelModesAvailable", false));
        // The two documents word their warnings differently: one form gives the full path, the
        // other only the name ads-config.json, so either is accepted.
        Assert.Contains(log.Warnings, l => l.Contains(path) || l.Contains("Ads config (ads-config.json) not used: unreadable"));
    }

    [Fact]
    public void RemoteValues_ASecondOfANameIsToldAndTheFirstKept_AndAFileThatIsNoObjectGivesDefaults()
    {
        using var f = new AdFixture(enableLogs: false, beforeStart: e => File.WriteAllText(Path.Combine(e.DataDir, Ravenquill.LocalRemoteFile),
            """{ "LevelModesAvailable": true, "LevelModesAvailable": false, "Gate": null }"""));
        Assert.True(f.Ads.getRemoteValuebool("LevelModesAvailable", false));
        // A null value counts as not set, so the caller's default of 7 comes back.
        Assert.Equal(7, f.Ads.getRemoteLong("Gate", 7));
        Assert.Contains(log.Warnings, l => l.Contains("LevelModesAvailable appears more than once"));

        File.WriteAllText(Path.Combine(f.DataDir, Ravenquill.LocalRemoteFile), """[ { "LevelModesAvailable": true } ]""");
        // Loading again replaces the earlier values even when the new file is refused: the name
        // that gave true above now gives the default.
        f.Ads.LoadLocalRemoteValues(f.DataDir);
        Assert.False(f.Ads.getRemoteValuebool("LevelModesAvailable", false));
        Assert.Contains(log.Warnings, l => l.Contains("ignored: not a JSON object"));
    }

    [Fact]
    public void ARefusedPlacementValueIsAWarningEvenWithLogsOff()
    {
        // Searching a list for a string needs an equal entry, so these two checks pin the full
        // wording of the warning, not just a part of it.
        using (new AdFixture("""{ "Menu": { "Inter": { "Enabled": "yes" } } }""", enableLogs: false))
            Assert.Contains("Ravenquill: Ads config (ads-config.json) refused Menu.Inter.Enabled: expected true or false, got \"yes\"; default kept", log.Warnings);
        // An empty list is valid JSON, so it is refused for its kind and not as unreadable text.
        using (new AdFixture("[]", enableLogs: false))
            Assert.Contains("Ravenquill: Ads config (ads-config.json) not used: not a JSON object but a list", log.Warnings);
    }
}
