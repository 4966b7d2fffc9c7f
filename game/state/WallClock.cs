using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>
/// The date and time of day, always in UTC, for everything that counts real days or real seconds
/// (energy refills, daily tasks). One per engine, so a test can move the calendar without touching the game clock.
/// </summary>
public sealed class WallClock
{
    /// <summary>Now in UTC; tests put their own clock here.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public DateTime Now => DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc);

    public static WallClock Of(Engine engine)
    {
        var c = engine.Get<WallClock>();
        if (c == null) engine.Set(c = new WallClock());
        return c;
    }
}
