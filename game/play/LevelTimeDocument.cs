using System.Globalization;
using System.Text.Json;

namespace Skyramp.Game.Play;

/// <summary>
/// A level time resource: one JSON object whose members "Level" + k + "_MaxTime_ForStar" (k = level
/// number - 1) hold a level's time limit in seconds, as a JSON integer or a string of one. Other members
/// are ignored. The whole document is checked before any value is used.
/// </summary>
public static class LevelTimeDocument
{
    public static string Key(int index) => "Level" + index.ToString(CultureInfo.InvariantCulture) + "_MaxTime_ForStar";

    /// <summary>The members of the document as text, or the reason it is not one JSON object of unique members.</summary>
    public static string? Members(string text, out JsonElement root, out Dictionary<string, string> members)
    {
        members = [];
        root = default;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { return $"it is not JSON: line {(e.LineNumber ?? 0) + 1}: {e.Message}"; }
        foreach (var m in root.EnumerateObject())
        {
            var value = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText();
            if (!members.TryAdd(m.Name, value)) return $"member {m.Name} appears twice";
        }
        return null;
    }

    /// <summary>
    /// The limits of levels 1..count from the members, or null with the first problem: a missing member, or a
    /// value that is not a positive whole number (the star bar divides by it).
    /// </summary>
    public static int[]? Limits(IReadOnlyDictionary<string, string> members, int count, out string? problem)
    {
        var limits = new int[Math.Max(0, count)];
        for (int k = 0; k < limits.Length; k++)
        {
            var key = Key(k);
            if (!members.TryGetValue(key, out var text))
            {
                problem = $"member {key} is missing";
                return null;
            }
            if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
            {
                problem = $"member {key} is '{text}', not a positive whole number of seconds";
                return null;
            }
            limits[k] = seconds;
        }
        problem = null;
        return limits;
    }
}
