using Skyramp.Game.State;

namespace Skyramp.Game.Play;

/// <summary>The fail panel's line on what went wrong and how to get past it.</summary>
public static class FailHints
{
    public static string For(FailCause cause) => cause switch
    {
        FailCause.Water => "Into the water. Take the ramp fast to clear it.",
        FailCause.Mine => "A mine blew up. Jump over the mines.",
        FailCause.Fall => "You fell off the track. Mind the edges.",
        FailCause.FuelOut => "Out of fuel. Pick up the cans on the way.",
        _ => "You crashed. Land on both wheels, head up.",
    };
}
