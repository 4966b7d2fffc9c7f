using Skyramp.Game.Menu;
using Skyramp.Game.Play;
using Skyramp.Game.State;
using Skyramp.Platform.Core;

namespace Skyramp.Game;

/// <summary>The game's scenes in build-list order: splash first, the menu at position 1.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(new SplashScene());
        engine.Scenes.Register(new MainMenuScene());
        engine.Scenes.Register(new GamePlayScene(SceneNames.ChallengeLevels, engine));
        engine.Scenes.Register(new GamePlayScene(SceneNames.GamePlay, engine)); // position 3: the race play-again target
    }

    /// <summary>Resets every class-wide field to its start-of-process value and reads what the store seeds.</summary>
    public static void ResetProcessState(Engine engine)
    {
        GameConstants.Initialize(engine.Prefs);
        MainMenu.ResetStatics();
        GamePlayDesign.ResetStatics();
        Ride.Motorcycle_Controller.ResetStatics();
        Ride.BodyTrigger.ResetStatics();
        Ride.Checkpoint.ResetStatics();
        LoadLevel_splashScript.instance = null;
        LoadLevel_splashScript.is_showad = true;
    }
}
