namespace Skyramp.Ads.Services;

/// <summary>Where the small services talk to: the store page, the update document and how long its fetch may take.</summary>
// Properties with a default are settable, not init-only: the generated reader drops an init property's default when the file leaves it out.
public sealed record ServiceSettings
{
    /// <summary>The game's store page, opened for a review (http or https only).</summary>
    public string? StorePageUrl { get; init; }
    /// <summary>A small JSON document naming the latest version; unset, no update is ever checked.</summary>
    public string? UpdateCheckUrl { get; init; }
    public double UpdateCheckTimeoutSeconds { get; set; } = 5;
}
