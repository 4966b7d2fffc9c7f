using System.Globalization;

namespace Skyramp.Ads.Facade;

/// <summary>
/// The range of every number in the ad settings. A settings file comes from a player's data folder or a studio's
/// hand, so a value outside its range is taken as the nearest bound (and said so), never used as it stands.
/// </summary>
public static class SettingBounds
{
    /// <summary>Range by setting path, as the settings file names it ("Services.UpdateCheckTimeoutSeconds").</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> Ranges = Build();

    static Dictionary<string, (double, double)> Build()
    {
        var r = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
        {
            ["RemoteConfigTimeoutSeconds"] = (0.5, 30),
            ["Analytics.OutboxMaxEvents"] = (100, 1_000_000),
            ["Attribution.DelaySeconds"] = (0, 600),
            ["ByteBrew.InitSeconds"] = (0, 60),
            ["Services.UpdateCheckTimeoutSeconds"] = (0.5, 30),
        };
        foreach (var network in new[] { "Max", "Admob" })
        {
            r[network + ".InitSeconds"] = (0, 60);
            r[network + ".LoadSeconds"] = (0, 600);
            r[network + ".FillRate"] = (0, 1);
            r[network + ".DisplayFailRate"] = (0, 1);
            r[network + ".ExpireSeconds"] = (0, 86400);
            r[network + ".RevenueUsd"] = (0, 100);
            r[network + ".BannerRevenueUsd"] = (0, 100);
            r[network + ".BannerFillRate"] = (0, 1);
            r[network + ".InterstitialCloseSeconds"] = (0, 60);
            r[network + ".VideoSeconds"] = (0.1, 120);
            r[network + ".VideoSkipSeconds"] = (0, 120);
            r[network + ".CloseRepeatedAfterSeconds"] = (0, 60);
        }
        return r;
    }

    /// <summary>The value within its range; a value that is not a number at all takes the lower bound.</summary>
    public static double Clamp(double value, double min, double max) => double.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    /// <summary>The setting of that path within its range.</summary>
    public static double Clamp(string path, double value)
    {
        var (min, max) = Ranges[path];
        return Clamp(value, min, max);
    }

    /// <summary>Seconds as a span, bounded first: <see cref="TimeSpan.FromSeconds(double)"/> throws on what a bad file can hold.</summary>
    public static TimeSpan Seconds(string path, double seconds) => TimeSpan.FromSeconds(Clamp(path, seconds));

    internal static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
