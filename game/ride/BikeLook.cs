using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>The family a bike's shape comes from; each reads differently in side view.</summary>
public enum BikeStyle { Dirt, Sport, Chopper, Trial, Scrambler, Supermoto, Rocket }

/// <summary>How one bike and its rider are painted and shaped.</summary>
/// <param name="Frame">Main paint: tank, bodywork, fenders.</param>
/// <param name="Accent">Second colour: plates, shrouds, stripes, fins.</param>
public sealed record BikeLook(string Name, Color Frame, Color Accent, Color Seat, Color Rim, Color RiderSuit, Color Helmet, BikeStyle Style);
