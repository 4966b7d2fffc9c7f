using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game;

/// <summary>The game's scenes in build-list order: splash first, the menu at position 1.</summary>
public static class GameScenes
{
    /// <summary>Registers the scenes and gives the engine a new run state and the owners of the player's progress.</summary>
    public static void Register(Engine engine)
    {
        engine.Set(new RunState(engine.Prefs));
        PlayerModels.Register(engine);
        engine.Scenes.Register(new SplashScene());
        engine.Scenes.Register(new MainMenuScene());
        engine.Scenes.Register(new GamePlayScene(SceneNames.ChallengeLevels, engine));
        engine.Scenes.Register(new GamePlayScene(SceneNames.GamePlay, engine)); // position 3: the race play-again target
    }
}
