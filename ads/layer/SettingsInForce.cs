using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Layer;

/// <summary>The ad settings in force: those the layer was made with, until a document in test mode switches them to the sample ad units.</summary>
public sealed class SettingsInForce
{
    public AdSettings Current { get; set; } = new();

    public void UseSampleUnits() => Current = Current.WithAdmobSampleUnits();
}
