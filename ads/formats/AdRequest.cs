using Skyramp.Ads.Facade;

namespace Skyramp.Ads.Formats;

/// <summary>One full-screen request as the game made it: where, its free-text label, and what to run when it ends.</summary>
public sealed record AdRequest(Ravenquill.Placeholders Placement, string Label, AdCallbacks Callbacks)
{
    /// <summary>What load reports name before any request came: the placement and label every record starts with.</summary>
    public static AdRequest None { get; } = new(Ravenquill.Placeholders.Default, "Default", new AdCallbacks(null, null, _ => { }));
}
