using Skyramp.Platform.Store;
using Skyramp.Platform.UI;

namespace Skyramp.Game.State;

/// <summary>
/// The player's language, English or Arabic, kept in "currentLanguage". Texts are written in English in the
/// code and translated as labels show them, so switching language changes every label at once.
/// </summary>
public static class Lang
{
    public const string English = "English";
    public const string Arabic = "Arabic";

    public static string Current { get; private set; } = English;
    public static bool IsArabic => Current == Arabic;

    /// <summary>Reads the stored language and makes labels translate through it.</summary>
    public static void Load(PrefStore prefs)
    {
        Label.Translator = T;
        Apply(prefs.GetString(GameConstants.currentLanguage, English) == Arabic ? Arabic : English);
    }

    /// <summary>Stores and applies a language; only the two known names are taken.</summary>
    public static bool Set(PrefStore prefs, string name)
    {
        if (name is not (English or Arabic)) return false;
        prefs.SetString(GameConstants.currentLanguage, name);
        Label.Translator = T;
        Apply(name);
        return true;
    }

    static void Apply(string name)
    {
        if (Current == name) return;
        Current = name;
        Label.LanguageChanged();
    }

    /// <summary>The text in the current language; text without a translation stays as it is.</summary>
    public static string T(string english)
    {
        if (!IsArabic || english.Length == 0) return english;
        if (ArabicTexts.Table.TryGetValue(english, out var arabic)) return arabic;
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
