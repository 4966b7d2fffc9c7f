namespace Skyramp.Ads.Config;

/// <summary>A placement record of the ad configuration document: its name and eight ad-type entries, none ever missing.</summary>
public sealed class Placeholder
{
    /// <summary>Carried, never read.</summary>
    public string Name { get; set; } = "";
    public AdType Inter { get; set; } = new();
    public AdType RV { get; set; } = new();
    public AdType SimpleBanner { get; set; } = new();
    public AdType MedRect { get; set; } = new();
    public AdType DoubleBanners { get; set; } = new();
    public AdType OpenAd { get; set; } = new();
    public AdType RVInter { get; set; } = new();
    public AdType Config { get; set; } = new();

    /// <summary>The entries in document order, by key.</summary>
    internal static readonly (string Key, Func<Placeholder, AdType> Get, Action<Placeholder, AdType> Set)[] Entries =
    [
        ("Inter", p => p.Inter, (p, t) => p.Inter = t),
        ("RV", p => p.RV, (p, t) => p.RV = t),
        ("SimpleBanner", p => p.SimpleBanner, (p, t) => p.SimpleBanner = t),
        ("MedRect", p => p.MedRect, (p, t) => p.MedRect = t),
        ("DoubleBanners", p => p.DoubleBanners, (p, t) => p.DoubleBanners = t),
        ("OpenAd", p => p.OpenAd, (p, t) => p.OpenAd = t),
        ("RVInter", p => p.RVInter, (p, t) => p.RVInter = t),
        ("Config", p => p.Config, (p, t) => p.Config = t),
    ];
}
