using System.Globalization;

namespace Skyramp.Game.Menu;

/// <summary>How the menu writes numbers and messages.</summary>
public static class MenuFormats
{
    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A coin balance with thousands separators in the player's culture: 1,234,567 in English ones.</summary>
    public static string Coins(int n, CultureInfo? culture = null) => n.ToString("#,##0", culture ?? CultureInfo.CurrentCulture);

    public static string AirTime(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " sec.";

    public static string Distance(float metres) => metres.ToString("0", CultureInfo.InvariantCulture) + " m";

    /// <summary>Play time: whole minutes and seconds from a minute on, the plain seconds below.</summary>
    public static string PlayTime(float t)
    {
        if (!float.IsFinite(t) || t < 0) t = 0;
        if (t < 60) return t.ToString(CultureInfo.InvariantCulture) + " sec";
        var s = (long)t;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + "  min  " + (s % 60).ToString(CultureInfo.InvariantCulture) + "  sec";
    }

    /// <summary>The coins-won message in the stored language; null for a language it has no text for.</summary>
    public static string? CoinMessage(string language, int n) => language switch
    {
        "Arabic" => "مبروك لك" + n.ToString(CultureInfo.InvariantCulture) + " عملات معدنية!!!",
        "English" => "Congratulations you got " + n.ToString(CultureInfo.InvariantCulture) + " coins!!!",
        _ => null,
    };
}
