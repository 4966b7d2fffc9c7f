/*
 * Checks that one settings button steps the stored graphics choice, with 0 for automatic and 1 to
 * 5 for the levels, and that label, store and QualityAdjuster agree on it.
 */
using Skyramp.App;
using Skyramp.Game.Menu;
using Skyramp.Game.State;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.Store;
using Skyramp.Platform.UI;
using Skyramp.Quality;
using Level = Skyramp.Quality.QualityAdjuster.DeviceQualityLevel;

namespace Skyramp.Tests.Menu;

public class GraphicsChoiceTests
{
    [Fact]
    public void TheSettingsButtonCyclesAutomaticAndTheFiveLevels_StoredWhereTheGovernorReadsIt()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(RenderQuality.ChoiceKey, 9); // out of range reads as its highest, never as a sixth level
        using var game = new HeadlessGame(prefs, rethrowErrors: true);
        Assert.True(game.RunUntilScene(SceneNames.MainMenu, 1200));
        var menu = MainMenu.In(game.Engine)!;
        menu.MainMenuButtons("setting");
        game.Step(2);
        var button = menu.settingPanel!.FindChild("Rows/Graphics")!.GetComponent<Button>()!;
        string Shown() => button.GameObject.GetComponentInChildren<Label>()!.Content;
        Assert.Equal("GRAPHICS: ULTRA", Shown());

        // The stored 9 is read as 5 before the step, so the click wraps to 0 instead of storing
        // 10.
        button.Click();
        game.Step(2);
        Assert.Equal(0, prefs.GetInt(RenderQuality.ChoiceKey));
        Assert.Equal("GRAPHICS: AUTO", Shown());

        // Both clicks count though no frame runs between them: 0 to 1 to 2.
        button.Click();
        button.Click();
        game.Step(2);
        Assert.Equal(2, prefs.GetInt(RenderQuality.ChoiceKey));
        Assert.Equal("GRAPHICS: LOW", Shown());
        // Choice 2 is the level Low, as automatic takes up 0.
        Assert.Equal(Level.Low, QualityAdjuster.In(game.Engine)!.WantedLevel);
    }
}
