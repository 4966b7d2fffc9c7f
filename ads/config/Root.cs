using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Config;

/// <summary>
/// The ad configuration document: a record per placement, plus the banner, app-open, rewarded-interstitial
/// and layer-wide records. Every record exists; one the document leaves out holds only defaults.
/// </summary>
public sealed class Root
{
    /// <summary>The records by key, in document order: the thirteen placements first, by their value.</summary>
    public static readonly string[] RecordNames =
    [
        "Default", "Menu", "Selection", "Selection1", "LevelComplete", "LevelFailed", "GamePlay", "GamePlay1",
        "AdBreak", "Revive", "Reward", "SkipLevel", "Shop", "BannerAds", "OpenAds", "RVInters", "Configs",
    ];

    readonly Placeholder[] records = RecordNames.Select(_ => new Placeholder()).ToArray();

    public Placeholder Default { get => records[0]; set => records[0] = value; }
    public Placeholder BannerAds { get => Get("BannerAds")!; set => Set("BannerAds", value); }
    public Placeholder OpenAds { get => Get("OpenAds")!; set => Set("OpenAds", value); }
    public Placeholder RVInters { get => Get("RVInters")!; set => Set("RVInters", value); }
    public Placeholder Configs { get => Get("Configs")!; set => Set("Configs", value); }

    /// <summary>The record of a placement; a value outside the enumeration gets the "Default" record.</summary>
    public Placeholder this[Ravenquill.Placeholders placement] =>
        (int)placement is >= 0 and <= (int)Ravenquill.Placeholders.Shop ? records[(int)placement] : records[0];

    /// <summary>The record with this key, or none for a key the document does not define.</summary>
    public Placeholder? Get(string key)
    {
        var i = Array.IndexOf(RecordNames, key);
        return i < 0 ? null : records[i];
    }

    public void Set(string key, Placeholder record)
    {
        var i = Array.IndexOf(RecordNames, key);
        if (i < 0) throw new ArgumentException($"No record '{key}' in the document.", nameof(key));
        records[i] = record;
    }

    public IReadOnlyList<Placeholder> Records => records;
}
