using System.Text.Json;

namespace Skyramp.Ads.Config;

/// <summary>What came of reading a document's text: the document, or why there is none, and what was refused inside it.</summary>
public sealed record AdsConfigParse(Root? Document, string? Failure, IReadOnlyList<string> Rejected, int RejectedCount);

/// <summary>
/// Reads the ad configuration document. The text comes from a file or from the network, so nothing in it is
/// trusted: a text that is empty, too big, not JSON, nested too deep or not an object gives no document; inside
/// a document, a record, entry or value of the wrong kind or beyond its limits is refused and its default kept.
/// Keys the layer does not know are ignored.
/// </summary>
public static class AdsConfigParser
{
    /// <summary>A real document is a few kilobytes; this is far beyond any, and quick to refuse.</summary>
    public const int MaxChars = 256 * 1024;
    /// <summary>Root, record, entry and value take four levels; anything much deeper is not a document.</summary>
    public const int MaxDepth = 16;
    /// <summary>Refusals listed one by one; beyond these only their number is kept.</summary>
    const int ListedRejections = 20;

    public static AdsConfigParse Parse(string? text)
    {
        var rejected = new List<string>();
        var count = 0;
        void Reject(string what)
        {
            if (++count <= ListedRejections) rejected.Add(what);
        }

        if (string.IsNullOrWhiteSpace(text)) return new(null, "the text is empty", rejected, 0);
        if (text.Length > MaxChars) return new(null, $"the text is {text.Length} characters, more than {MaxChars}", rejected, 0);
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            return new(null, "not JSON: " + e.Message, rejected, 0);
        }
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return new(null, "not a JSON object but " + AdTypeKey.Describe(json.RootElement), rejected, 0);
            var root = new Root();
            foreach (var p in json.RootElement.EnumerateObject())
            {
                if (root.Get(p.Name) == null) continue;
                root.Set(p.Name, ReadRecord(p.Name, p.Value, Reject));
            }
            return new(root, null, rejected, count);
        }
    }

    static Placeholder ReadRecord(string name, JsonElement value, Action<string> reject)
    {
        var record = new Placeholder();
        if (value.ValueKind != JsonValueKind.Object)
        {
            reject($"{name}: expected a record, got {AdTypeKey.Describe(value)}; defaults used");
            return record;
        }
        foreach (var p in value.EnumerateObject())
        {
            if (p.Name == "Name")
            {
                if (p.Value.ValueKind == JsonValueKind.String) record.Name = p.Value.GetString()!;
                else reject($"{name}.Name: expected a text, got {AdTypeKey.Describe(p.Value)}");
                continue;
            }
            foreach (var (key, _, set) in Placeholder.Entries)
                if (key == p.Name) set(record, ReadEntry($"{name}.{key}", p.Value, reject));
        }
        return record;
    }

    static AdType ReadEntry(string path, JsonElement value, Action<string> reject)
    {
        var entry = new AdType();
        if (value.ValueKind != JsonValueKind.Object)
        {
            reject($"{path}: expected an entry, got {AdTypeKey.Describe(value)}; defaults used");
            return entry;
        }
        foreach (var p in value.EnumerateObject())
        {
            foreach (var key in AdType.Keys)
            {
                if (key.Name != p.Name) continue;
                if (key.Apply(entry, p.Value) is { } why) reject($"{path}.{key.Name}: {why}; default kept");
                break;
            }
        }
        return entry;
    }
}
