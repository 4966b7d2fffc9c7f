using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>
/// The player's language, English or Arabic, kept in "currentLanguage". Texts are written in English in the
/// code and translated as labels show them, so switching language changes every label at once.
/// </summary>
public static class Lang
{
    public const string English = "English";
    public const string Arabic = "Arabic";

    /// <summary>Reads the stored language and makes the engine's labels show it.</summary>
    public static void Load(Engine engine) =>
        Apply(engine, engine.Prefs.GetString(GameConstants.currentLanguage, English) == Arabic ? Arabic : English);

    /// <summary>Stores and applies a language; only the two known names are taken.</summary>
    public static bool Set(Engine engine, string name)
    {
        if (name is not (English or Arabic)) return false;
        engine.Prefs.SetString(GameConstants.currentLanguage, name);
        Apply(engine, name);
        return true;
    }

    /// <summary>The language an engine's labels show.</summary>
    public static string Current(Engine engine) => engine.UI.Translator == null ? English : Arabic;

    static void Apply(Engine engine, string name)
    {
        if (Current(engine) == name) return;
        engine.UI.SetTranslator(name == Arabic ? ToArabic : null);
    }

    /// <summary>The text in Arabic; text without a translation stays as it is.</summary>
    public static string ToArabic(string english)
    {
        if (english.Length == 0) return english;
        if (ArabicTexts.Table.TryGetValue(english, out var arabic)) return arabic;
        if (ProgressArabicTexts.Table.TryGetValue(english, out arabic)) return arabic;
        if (ProgressArabicTexts.Task(english) is { } task) return task;
        // A text of several lines, each its own sentence or figure.
        if (english.Contains('\n')) return string.Join('\n', english.Split('\n').Select(ToArabic));
        foreach (var (pattern, replacement) in ArabicTexts.Patterns)
            if (pattern.IsMatch(english)) return pattern.Replace(english, replacement);
        // "LEVEL 12", "TRY #3": a known word followed by a number.
        var cut = english.LastIndexOf(' ');
        if (cut > 0 && ArabicTexts.Table.TryGetValue(english[..cut], out var head) && IsNumberish(english.AsSpan(cut + 1)))
            return head + " " + english[(cut + 1)..];
        return english;
    }

    static bool IsNumberish(ReadOnlySpan<char> s)
    {
        if (s.Length == 0) return false;
        foreach (var c in s) if (!(char.IsDigit(c) || c is '#' or '/' or ':' or '%' or ',' or '.')) return false;
        return true;
    }
}
