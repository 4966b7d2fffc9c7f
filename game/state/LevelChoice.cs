/*
 * Records a chosen mode and level in both the engine's run state and its stored preferences, then
 * returns a scene name; loading that scene is left to the caller.
 */
using Skyramp.Platform.Core;

namespace Skyramp.Game.State;

/// <summary>Writes the choice of a mode and level the way the level selection does, and names the scene that plays it.</summary>
public static class LevelChoice
{
    public static string Store(Engine engine, int modeID, int level)
    {
        var prefs = engine.Prefs;
        // Throws when the engine has no RunState, so in that case no preference has been written
        // yet.
        engine.Run.modeID = modeID;
        // Clamping comes before the write below, so the store receives the clamped level.
        level = GameConstants.ClampLevel(modeID, level);
        (string modeName, string? key, string scene) = modeID switch
        {
            GameConstants.ChallengeModeID => (GameConstants.challangeMode, GameConstants._selectedChallangeLevel, SceneNames.ChallengeLevels),
            GameConstants.EndlessModeID => (GameConstants.unlimitedmode, null, SceneNames.GamePlay),
            GameConstants.RaceModeID => (GameConstants.racingmode, GameConstants._selectedRacingLevel, SceneNames.GamePlay),
            GameConstants.ImpossibleModeID => (GameConstants.impossiblemode, GameConstants._selectedimpossibleLevel, SceneNames.GamePlay),
            GameConstants.NightModeID => (GameConstants.nightmode, GameConstants._selectednightLevel, SceneNames.GamePlay),
            _ => (GameConstants.levelmode, GameConstants._selectedLevel, SceneNames.GamePlay),
        };
        prefs.SetString(GameConstants.selectedModeByUser, modeName);
        // Endless mode has no level key, so its level is dropped and the other modes' stored
        // levels stay untouched.
        if (key != null) prefs.SetInt(key, level);
        prefs.SetInt(GameConstants.RestartKey, 0);
        return scene;
    }
}
