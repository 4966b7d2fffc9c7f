using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;

namespace Skyramp.Game.Ride;

/// <summary>The tyre look a bike's tyre upgrade buys: a red-walled tread instead of the plain black one.</summary>
public static class UpgradedTyres
{
    static readonly Color Plain = new(34, 34, 37);
    static readonly Color Upgraded = new(200, 40, 32);

    /// <summary>Gives the wheel look under <paramref name="wheel"/> the plain or the upgraded tyre.</summary>
    public static void Apply(GameObject wheel, int bike, bool upgraded)
    {
        if (wheel.FindChild("Wheel look")?.GetComponent<MeshRenderer>() is not { } look) return;
        var rim = BikeVisuals.Looks[State.GameConstants.ClampBike(bike)].Rim;
        look.Mesh = BikeVisuals.Wheel(upgraded ? Upgraded : Plain, rim);
    }
}
