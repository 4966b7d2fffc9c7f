using Skyramp.Ads.Analytics;
using Skyramp.Ads.Layer;
using Skyramp.Ads.Networks;

namespace Skyramp.Ads.Formats;

/// <summary>The "ad_impression" report of a paid MAX impression, thinned by revenue sampling when the document asks for it.</summary>
internal static class MaxImpression
{
    public sealed record Messages(string NotLogged, string Logged, string FirebaseIssue);

    /// <summary>Reports the impression unless sampling draws it out; answers the draw (0 when there was none).</summary>
    public static float Report(FirebaseManager reports, AnalyticsSwitches switches, Action<string> log, MaxAdInfo info, Func<float> draw, Messages m)
    {
        if (!reports.FirebaseOkToUse)
        {
            log(m.FirebaseIssue);
            return 0;
        }
        float roll = 0;
        if (switches.RevenueSampling)
        {
            log("Firebase Sampled Data for Max is Enabled.");
            roll = draw();
            if (roll > switches.RevenueSamplingRate)
            {
                log(m.NotLogged);
                return roll;
            }
        }
        else log("Firebase Sampled Data for Max is Disabled.");
        reports.logEventWithParameters("ad_impression",
            ("ad_platform", "AppLovin"), ("ad_source", info.NetworkName), ("ad_unit_name", info.AdUnitIdentifier),
            ("ad_format", info.AdFormat), ("value", info.Revenue), ("currency", "USD"));
        log(m.Logged);
        return roll;
    }
}
