using Skyramp.Ads.Layer;
using Skyramp.Platform.Core;

namespace Skyramp.Quality;

/// <summary>
/// The desktop's quality control, which the ad layer starts when the game initialises it: the quality governor
/// is put on its kept object if it is not there yet, and from then on it heeds the system's low-memory warning,
/// whatever its own checking switches say.
/// </summary>
public sealed class QualityControl(Engine engine) : IQualityControl
{
    public void Create()
    {
        if (QualityAdjuster.In(engine) == null) QualityAdjuster.Install(engine);
    }

    public void Start() => QualityAdjuster.In(engine)?.WatchLowMemory();
}
