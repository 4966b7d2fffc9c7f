using Skyramp.Ads.Layer;

namespace Skyramp.Quality;

/// <summary>
/// The desktop's quality control, which the ad layer starts when the game initialises it: from then on the
/// quality governor heeds the system's low-memory warning, whatever its own checking switches say.
/// </summary>
public sealed class QualityControl(QualityAdjuster governor) : IQualityControl
{
    // The governor is made with the game, before the ad layer: there is nothing left to make.
    public void Create() { }

    public void Start() => governor.WatchLowMemory();
}
