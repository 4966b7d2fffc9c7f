using Skyramp.Ads.Facade;
using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game;

/// <summary>The game's scenes in build-list order: splash first, the menu at position 1.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the scenes and gives the engine a new run state and the owners of the player's progress. The scenes
    /// hand <paramref name="ads"/> to the behaviours they build; without it the game runs with no ad layer.
    /// </summary>
    public static void Register(Engine engine, Ravenquill? ads = null)
    {
        engine.Set(new RunState(engine.Prefs));
        PlayerModels.Register(engine);
        engine.Scenes.Register(new SplashScene { Ads = ads });
        engine.Scenes.Register(new MainMenuScene { Ads = ads });
        engine.Scenes.Register(new GamePlayScene(SceneNames.ChallengeLevels, engine) { Ads = ads });
        engine.Scenes.Register(new GamePlayScene(SceneNames.GamePlay, engine) { Ads = ads }); // position 3: the race play-again target
    }
}
