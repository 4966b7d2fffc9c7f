namespace Skyramp.Ads.Layer;

/// <summary>
/// The platform side's quality control, started when the game initialises the ad layer (when the document
/// switches it on). Made where the game is put together: the ad layer knows no quality governor of its own.
/// </summary>
public interface IQualityControl
{
    void Create();
    void Start();
}
