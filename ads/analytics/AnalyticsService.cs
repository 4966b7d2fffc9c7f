namespace Skyramp.Ads.Analytics;

/// <summary>The three services the layer reports to; each event in the outbox names one.</summary>
public enum AnalyticsService { Firebase, ByteBrew, AppsFlyer }

public static class AnalyticsServices
{
    /// <summary>The service's name in the record and on the wire.</summary>
    public static string Key(this AnalyticsService s) => s switch
    {
        AnalyticsService.ByteBrew => "bytebrew",
        AnalyticsService.AppsFlyer => "appsflyer",
        _ => "firebase",
    };

    public static AnalyticsService? Parse(string? key) => key?.ToLowerInvariant() switch
    {
        "firebase" => AnalyticsService.Firebase,
        "bytebrew" => AnalyticsService.ByteBrew,
        "appsflyer" => AnalyticsService.AppsFlyer,
        _ => null,
    };
}
