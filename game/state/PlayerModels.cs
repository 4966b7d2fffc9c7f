using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>Makes the owners of the player's progress for an engine's store, once; scene builders hand them on.</summary>
public static class PlayerModels
{
    public static void Register(Engine engine)
    {
        var clock = WallClock.Of(engine);
        var wallet = new Wallet(engine.Prefs, clock);
        engine.Set(wallet);
        engine.Set(new PlayerProgress(engine.Prefs));
        engine.Set(new DailyEconomy(engine.Prefs, clock, wallet));
    }
}
