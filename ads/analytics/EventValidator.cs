using System.Collections.Concurrent;

namespace Skyramp.Ads.Analytics;

/// <summary>
/// Checks an event against what the collection side accepts (the measurement protocol's limits), at the moment
/// it is made, so a bad name shows up in our log rather than vanishing on the server. Each name is reported once.
/// </summary>
public sealed class EventValidator(Action<string> warn)
{
    public const int MaxNameLength = 40, MaxParameters = 25, MaxParameterNameLength = 40, MaxStringValueLength = 100;
    static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    readonly ConcurrentDictionary<string, byte> reported = new(StringComparer.Ordinal);

    /// <summary>Why the event would be rejected, or null when it is fine.</summary>
    public static string? Problem(string name, IReadOnlyList<EventParameter> parameters)
    {
        if (NameProblem(name) is { } n) return "event name " + n;
        if (parameters.Count > MaxParameters) return $"{parameters.Count} parameters, at most {MaxParameters}";
        foreach (var p in parameters)
        {
            if (NameProblem(p.Name) is { } pn) return $"parameter '{p.Name}': name {pn}";
            if (p.Value is string s && s.Length > MaxStringValueLength) return $"parameter '{p.Name}': value of {s.Length} characters, at most {MaxStringValueLength}";
        }
        return null;
    }

    static string? NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name.Length > MaxNameLength) return $"has {name.Length} characters, at most {MaxNameLength}";
        if (!char.IsAsciiLetter(name[0])) return "does not start with a letter";
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return $"has the character '{c}'";
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return $"uses the reserved prefix '{prefix}'";
        return null;
    }

    /// <summary>The problem, logged the first time this name has it.</summary>
    public string? Check(AnalyticsService service, string name, IReadOnlyList<EventParameter> parameters)
    {
        var problem = Problem(name, parameters);
        if (problem != null && reported.TryAdd(service.Key() + "/" + name, 0))
            warn($"Analytics event '{name}' ({service.Key()}) would be rejected: {problem}");
        return problem;
    }
}
