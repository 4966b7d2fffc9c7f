namespace Skyramp.Game.State;

/// <summary>Scene names and their order in the build list (the menu must stay at position 1).</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string ChallengeLevels = "Challange_levels";
}
