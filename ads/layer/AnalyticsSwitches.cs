namespace Skyramp.Ads.Layer;

/// <summary>The switches the analytics parts read: from the settings and the configuration document, and what attribution learns.</summary>
public sealed class AnalyticsSwitches
{
    public bool AttributionEnabled { get; set; } = true;
    public bool ByteBrewEnabled { get; set; }
    /// <summary>Attribution also gets the ad-view and level events.</summary>
    public bool AttributionExtraEvents { get; set; }
    public bool RevenueSampling { get; set; }
    public float RevenueSamplingRate { get; set; } = 0.6f;
    /// <summary>Attribution named a Google campaign as this install's source.</summary>
    public bool MediaSourceGoogle { get; set; }
    public bool TestMode { get; set; }
}
