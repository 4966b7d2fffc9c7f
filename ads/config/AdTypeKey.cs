using System.Globalization;
using System.Text.Json;

namespace Skyramp.Ads.Config;

/// <summary>One key of an ad-type entry: its JSON type, the values it accepts and where a value goes.</summary>
internal sealed class AdTypeKey
{
    readonly Func<AdType, JsonElement, string?> read;

    AdTypeKey(string name, Func<AdType, JsonElement, string?> read)
    {
        Name = name;
        this.read = read;
    }

    public string Name { get; }

    /// <summary>Stores the value, or leaves the entry as it is and answers why the value was refused.</summary>
    public string? Apply(AdType target, JsonElement value) => read(target, value);

    public static AdTypeKey Bool(string name, Action<AdType, bool> set) => new(name, (t, v) =>
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "expected true or false, got " + Describe(v);
        set(t, v.GetBoolean());
        return null;
    });

    public static AdTypeKey Int(string name, Action<AdType, int> set, int min, int max) => new(name, (t, v) =>
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) return "expected a whole number, got " + Describe(v);
        if (n < min || n > max) return $"expected {min} to {max}, got {n}";
        set(t, n);
        return null;
    });

    public static AdTypeKey Float(string name, Action<AdType, float> set, float min, float max) => new(name, (t, v) =>
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return "expected a number, got " + Describe(v);
        if (d < min || d > max) return $"expected {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {d.ToString(CultureInfo.InvariantCulture)}";
        set(t, (float)d);
        return null;
    });

    /// <summary>A short picture of a refused value for the log: its kind and the start of its text.</summary>
    internal static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }
}
